using Rudu.Engine;

namespace Rudu.Game.InventorySystem;

/// <summary>
/// The shell's way into the cosmetic catalogue and the player's current inventory document: lookups by kind and
/// id, the item in use per kind, item ids for generated seats, and the inventory events between the loader, the
/// inventory screens, the profile popup and the player data service.
/// </summary>
public sealed class InventoryManager : Component
{
    public static InventoryManager? Instance;

    /// <summary>The catalogues, one per kind, in tab order.</summary>
    public List<InventoryData> inventoryData = new();

    /// <summary>The current inventory document.</summary>
    public InventorySaveData saveData = new();

    public event Action<InventorySaveData>? OnInventoryChanged;
    public event Action<List<InventoryData>, InventorySaveData>? OnLoadInventoryData;
    public event Action<PurchaseType, int, Action<bool>?>? OnItemPurchase;
    public event Action<InventoryType, string>? OnItemUpgrade;
    public event Action<InventoryType, string, PurchaseType, int>? OnLogEvent;
    public event Action<InventoryType, string, bool>? OnItemPreviewEvent;

    public List<InventoryData> InventoryData => inventoryData;

    protected override bool WantsUpdate => false;

    /// <summary>The hub: <see cref="Instance"/>, else the one in the loaded scenes.</summary>
    public static InventoryManager? Find() =>
        Instance != null && Instance.IsAlive ? Instance
        : Runtime.HasCurrent ? Runtime.Current.Scenes.FindObjectOfType<InventoryManager>() : null;

    protected override void Awake()
    {
        Instance = this;
        InitCatalogues();
    }

    /// <summary>Fills every catalogue's live list and resets every item's live record to its default.</summary>
    public void InitCatalogues()
    {
        foreach (var catalogue in inventoryData)
        {
            if (catalogue == null) continue;
            catalogue.Init();
            foreach (var item in catalogue.Items) item?.Init();
        }
    }

    protected override void OnApplicationQuit() => Clear();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---------------------------------------------------------------- lookups

    public InventoryData? GetInventoryData(InventoryType type) => inventoryData.FirstOrDefault(c => c != null && c.type == type);

    public List<ItemData> GetItemDataList(InventoryType type) => GetInventoryData(type)?.Items ?? new List<ItemData>();

    /// <summary>The item with that id when it exists and is available.</summary>
    public ItemData? GetItemData(InventoryType type, string? itemId)
    {
        var item = GetInventoryData(type)?.GetItemData(itemId);
        return item != null && item.IsAvailable() ? item : null;
    }

    public ItemData? GetItemById(InventoryType type, string? itemId) => saveData == null ? null : GetItemData(type, itemId);

    /// <summary>The equipped item when it is available, else the catalogue's first item (available or not).</summary>
    public ItemData? GetSelectedItem(InventoryType type)
    {
        if (saveData == null) return null;
        var catalogue = GetInventoryData(type);
        if (catalogue == null || catalogue.Items.Count == 0) return null;
        var equipped = saveData.GetCurrentInventoryItem(type, PurchaseType.EQUIPPED);
        if (equipped != null)
        {
            var item = GetItemData(type, equipped.itemId);
            if (item != null) return item;
        }
        return catalogue.Items[0];
    }

    /// <summary>An item id for a generated seat: with a negative index a random available item, else the item at that place.</summary>
    public string? GetItemId(InventoryType type, int index)
    {
        var catalogue = GetInventoryData(type);
        if (catalogue == null || catalogue.Items.Count == 0) return null;
        if (index < 0) return catalogue.GetRandomItem()?.saveInfo?.itemId;
        if (index >= catalogue.Items.Count) return null;
        return catalogue.Items[index]?.saveInfo?.itemId;
    }

    /// <summary>A new document with one group per catalogue holding the items' live records (shared, not copied).</summary>
    public InventorySaveData GetDefaultData()
    {
        var doc = new InventorySaveData { hostUrl = null! };
        foreach (var catalogue in inventoryData)
        {
            if (catalogue == null) continue;
            var group = new InventoryItemSaveData(catalogue.type);
            foreach (var item in catalogue.Items)
                if (item?.saveInfo != null) group.items.Add(item.saveInfo);
            doc.itemData.Add(group);
        }
        return doc;
    }

    // ---------------------------------------------------------------- document

    /// <summary>Installs <paramref name="data"/> and copies its records into the catalogue items that are available.</summary>
    public void SaveData(InventorySaveData data)
    {
        saveData = data ?? new InventorySaveData();
        foreach (var group in saveData.itemData ?? new List<InventoryItemSaveData>())
        {
            if (group?.items == null) continue;
            foreach (var record in group.items)
            {
                if (record == null) continue;
                var item = GetItemData(group.type, record.itemId);
                item?.Init(record, item.info?.isNewVersion ?? false);
            }
        }
    }

    // ---------------------------------------------------------------- events

    public void SetupInventoryData() => OnLoadInventoryData?.Invoke(inventoryData, saveData);

    public void InventoryChanged() => OnInventoryChanged?.Invoke(saveData);

    public void ItemUpgrade(InventoryType type, string itemId) => OnItemUpgrade?.Invoke(type, itemId);

    public void ItemPreview(InventoryType type, string itemId) => OnItemPreviewEvent?.Invoke(type, itemId, true);

    /// <summary>Raises the payment request; false when nobody listens (so nobody will answer it).</summary>
    public bool ItemPurchase(PurchaseType purchaseType, int amount, Action<bool>? callback)
    {
        var handler = OnItemPurchase;
        if (handler == null) return false;
        handler(purchaseType, amount, callback);
        return true;
    }

    /// <summary>Raises the analytics event with the name lower-cased and its spaces replaced by "_"; an empty name is ignored.</summary>
    public void LogEvent(InventoryType type, string? itemName, PurchaseType purchaseType, int count)
    {
        if (string.IsNullOrEmpty(itemName)) return;
        OnLogEvent?.Invoke(type, itemName.Replace(' ', '_').ToLowerInvariant(), purchaseType, count);
    }

    /// <summary>Empties every catalogue's live list (the app quits).</summary>
    public void Clear()
    {
        foreach (var c in inventoryData) c?.Clear();
    }
}
