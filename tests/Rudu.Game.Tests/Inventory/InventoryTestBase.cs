using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.InventorySystem;
using Rudu.Game.Lobby;
using Rudu.Game.Lobby.Inventory;
using Rudu.Game.Tests.LobbyPopups;

namespace Rudu.Game.Tests.Inventory;

/// <summary>
/// The real game booted headless to the lobby, with the catalogue's downloads finished, the toasts recorded and
/// the rewarded ads held open until the test answers them.
/// </summary>
public abstract class InventoryTestBase : LobbyPopupTestBase
{
    protected readonly List<string> Toasts = new();
    /// <summary>The rewarded ads asked for and not yet answered.</summary>
    protected readonly List<Action<bool>> OpenAds = new();
    /// <summary>The placements of the rewarded ads asked for.</summary>
    protected readonly List<AdPlacementType> AdPlacements = new();
    protected readonly List<(InventoryType type, string name, PurchaseType state, int count)> Events = new();

    protected InventoryTestBase() => AfterBoot();

    protected void Restart()
    {
        Boot();
        AfterBoot();
    }

    void AfterBoot()
    {
        Host.RunUntil(() => Controller.DownloadTask is { IsCompleted: true }, 20, "the download queue");
        Host.RunFrames(2);
        PlayerUiSeams.ShowToastHandler = (text, color, seconds) => Toasts.Add($"{text}|{Hex(color)}|{seconds:0.##}");
        PlayerUiSeams.ShowRewardedHandler = (placement, answer) =>
        {
            AdPlacements.Add(placement);
            OpenAds.Add(answer);
        };
        Events.Clear();
        Hub.OnLogEvent += (t, n, p, c) => Events.Add((t, n, p, c));
    }

    static string Hex(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"#{r:x2}{g:x2}{b:x2}{a:x2}";
    }

    protected static InventoryManager Hub => InventoryManager.Instance!;
    protected InventoryController Controller => Host.Runtime.Scenes.FindObjectOfType<InventoryController>()!;
    protected InventoryMenu Menu => Controller.inventoryMenu!;
    protected static ItemPreviewMenu Preview => ItemPreviewMenu.Instance!;
    protected static InventorySaveData Doc => Hub.saveData;
    protected static PlayerDataManager Data => PlayerDataManager.Instance!;
    protected static int Coins => Data.GetCurrencyAmount(CurrencyType.COIN);

    protected static ItemInfo Record(InventoryType type, string id) => Doc.GetInventoryItem(type, id)!;
    protected static ItemData Item(InventoryType type, string id) => Hub.GetInventoryData(type)!.GetItemData(id)!;

    /// <summary>The ITEMS tab pressed on the tab bar, and the screen faded in.</summary>
    protected void OpenItems()
    {
        NavSystemController.Instance!.ButtonClicked(NavButtonType.Inventory);
        Seconds(0.4f);
    }

    protected void SetCoins(int amount)
    {
        var have = Coins;
        if (amount > have) Data.AddCurrency(CurrencyType.COIN, amount - have);
        else if (amount < have) Data.SubCurrency(CurrencyType.COIN, have - amount);
    }

    protected void Tap(Component? target)
    {
        Assert.NotNull(target);
        Host.Click(((RectTransform)target!.transform).GetCanvasCenter());
    }

    /// <summary>A real click on the action button of the card of that item.</summary>
    protected void TapAction(InventoryType type, string id) => Tap(Menu.GetItem(type, id)!.bottomButton);

    protected void TapPicture(InventoryType type, string id) => Tap(Menu.GetItem(type, id)!.itemButton);

    /// <summary>The ids of a page's cards in the order they are shown.</summary>
    protected List<string> Shown(InventoryType type) =>
        Menu.GetInventoryTab(type)!.holder!.gameObject.Children
            .Select(c => c.GetComponent<InventoryItemUI>()).Where(c => c != null).Select(c => c!.itemId).ToList();

    protected static InventoryItemUI Widget(GameObject parent, string id, int sortIndex, PurchaseType state)
    {
        var w = new GameObject(id, parent).AddComponent<InventoryItemUI>();
        w.itemId = id;
        w.sortIndex = sortIndex;
        w.purchaseType = state;
        return w;
    }

    protected static Vector2 Center(Component c) => ((RectTransform)c.transform).GetCanvasCenter();
}
