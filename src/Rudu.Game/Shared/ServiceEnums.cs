namespace Rudu.Game.InventorySystem;

/// <summary>How an inventory item is obtained, or its ownership state, held in each item record.</summary>
public enum PurchaseType
{
    NONE = 0,
    ADS = 1,
    TASK = 2,
    COIN = 3,
    GEMS = 4,
    LOCK = 5,
    EQUIPPED = 6,
    EQUIPE = 7,
    EVENT = 8,
}
