/*
 * Turns the shop's JSON file into the Shop tab's page. ShopLayout.Load reads the file and keeps
 * the tiles that pass Valid; ShopPage.Build then lays them out in a grid, calling Tile for each
 * and adding the result to a ShopManager on the same page object. Tile parses the enum names
 * without a fallback, so entries should have been through Load first. The page starts invisible
 * and without input, and the tab's selected and unselected events fade it in and out through the
 * manager.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Engine.UI;
using Rudu.Game.IAP;
using Tomrel.Timer;

namespace Rudu.Game.Lobby;

/// <summary>One authored gift of a tile.</summary>
public sealed class ShopGiftEntry
{
    /// <summary>Coin or Gems (other kinds are shown but never credited).</summary>
    public string giftType = "";
    /// <summary>
    /// Must be above 0, or Valid removes the gift from its tile.
    /// </summary>
    public int amount;
    public bool isSymbol;
    public string symbol = "";
}

/// <summary>One authored tile.</summary>
public sealed class ShopTileEntry
{
    /// <summary>
    /// Must name a defined ProductIdType other than None, or the tile is dropped. It also becomes
    /// part of the tile object's name.
    /// </summary>
    public string productId = "";
    /// <summary>Free, Ads, Coin or Gems.</summary>
    public string purchaseType = "";
    public string title = "";
    /// <summary>Picture of the gift under assets/art/ui.</summary>
    public string picture = "";
    /// <summary>
    /// Must be above 0 for Coin and Gems tiles; for Free and Ads tiles the value is not checked.
    /// </summary>
    public int purchaseAmount;
    public bool isTimer;
    /// <summary>
    /// Stays 1 when the file leaves it out, and a value below 1 drops the tile. Above 1, an Ads
    /// tile also gets a progress pill.
    /// </summary>
    public int totalNeedRv = 1;
    public List<ShopGiftEntry> gifts = new();
}

/// <summary>The shop's authored tiles (assets/shop.json).</summary>
public sealed class ShopLayout
{
    public const string FileName = "shop.json";

    public List<ShopTileEntry> tiles = new();

    /// <summary>The usable tiles of the file; a bad tile is dropped with a log line, a missing file leaves the shop empty.</summary>
    public static ShopLayout Load(string relative = FileName)
    {
        ShopLayout? layout = null;
        try
        {
            var path = AssetPaths.Resolve(relative);
            if (!File.Exists(path)) Log.Warn($"shop: {relative} not found; the shop has no tiles");
            else if (!JsonConvention.TryDeserialize(File.ReadAllText(path), out layout) || layout == null)
                Log.Warn($"shop: {relative} is not a shop document; the shop has no tiles");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"shop: {relative} is unreadable ({e.Message}); the shop has no tiles");
        }
        // A file that is absent, unreadable or not a shop document ends up here without a layout,
        // so callers get an empty shop instead of null or one of the caught exceptions.
        layout ??= new ShopLayout();
        // ToList runs Valid here, once per tile. That matters because Valid also logs and trims
        // the gift lists, which a lazy query would repeat on each pass.
        layout.tiles = (layout.tiles ?? new()).Where(Valid).ToList();
        return layout;
    }

    /// <summary>
    /// Decides whether a tile is kept and, as a side effect, replaces its gift list with the usable
    /// gifts.
    /// </summary>
    static bool Valid(ShopTileEntry? t)
    {
        if (t == null) return false;
        // TryParse also accepts numbers written as text, so IsDefined is needed to turn away a
        // number that matches no member. The price rule depends on the kind: a Coin tile with
        // amount 0 is dropped, a Free tile with 0 is kept.
        bool ok = Enum.TryParse<ProductIdType>(t.productId, out var id) && id != ProductIdType.None && Enum.IsDefined(id)
            && Enum.TryParse<PurchaseType>(t.purchaseType, out var kind) && Enum.IsDefined(kind)
            && (kind is not (PurchaseType.Coin or PurchaseType.Gems) || t.purchaseAmount > 0)
            && t.totalNeedRv >= 1;
        if (!ok) Log.Warn($"shop: tile '{t.productId}' ({t.purchaseType}) dropped");
        // Gifts of an unknown type or with an amount of 0 or less go without a log line. They do
        // not affect the result, so a tile can be kept with no gifts left.
        t.gifts = (t.gifts ?? new()).Where(g => g != null && Enum.TryParse<PurchaseGiftType>(g.giftType, out _) && g.amount > 0).ToList();
        return ok;
    }
}

/// <summary>Builds the Shop tab's page: a heading and a grid of tiles, with the shop manager that runs them.</summary>
public static class ShopPage
{
    /// <summary>
    /// With Gap this gives the grid's step: 340 across and 400 down.
    /// </summary>
    public static readonly Vector2 TileSize = new(320, 380);
    public const float Gap = 20f;
    public const int Columns = 3;

    public static NavTabMenu Build(GameObject parent, ShopLayout layout)
    {
        var root = Ui.CreateStretched("PageShop", parent);
        var go = root.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        // Hidden and deaf to input until the tab is selected and ShowPanel has finished its fade.
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;

        var heading = Ui.Label(go, "Title", "SHOP", 84f, UiColors.Gold, TextAnchor.MiddleCenter, new Vector2(900, 120), bold: true);
        heading.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(900, 120));
        var outline = heading.gameObject.AddComponent<Outline>();
        outline.effectColor = UiColors.IndigoDeep;
        outline.effectDistance = new Vector2(4, 4);

        var grid = Ui.Create("Tiles", go);
        // Room for 3 columns and 3 rows, 1020 by 1200. It starts 150 below the top, just under the
        // heading, which ends at 140.
        grid.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(Columns * (TileSize.X + Gap), 3 * (TileSize.Y + Gap)));

        var manager = go.AddComponent<ShopManager>();
        manager.shopPanel = group;
        for (int i = 0; i < layout.tiles.Count; i++)
        {
            var tile = Tile(grid.gameObject, layout.tiles[i]);
            // Fills row by row, with columns centred on the grid's middle. Index 2 is column 2,
            // row 0, at x 340 and y 0; index 4 is column 1, row 1, at x 0 and y -400.
            int col = i % Columns, row = i / Columns;
            ((RectTransform)tile.transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
                new Vector2((col - (Columns - 1) / 2f) * (TileSize.X + Gap), -row * (TileSize.Y + Gap)), TileSize);
            manager.ShopDatas.Add(tile);
        }

        var page = go.AddComponent<NavTabMenu>();
        page.buttonType = NavButtonType.Shop;
        // These two events only fade the panel. The manager learns of tab changes for the badge
        // and prices separately, from NavSystemController.
        page.OnSelectedEvent += manager.ShowPanel;
        page.OnUnselectedEvent += manager.HidePanel;
        return page;
    }

    static string PlateFor(PurchaseType kind) => kind switch
    {
        PurchaseType.Free => "button_green",
        PurchaseType.Ads => "button_orange",
        _ => "button_blue",
    };

    /// <summary>
    /// Null for Free, in which case Tile adds no icon and the price text takes the full width.
    /// </summary>
    static string? PriceIcon(PurchaseType kind) => kind switch
    {
        PurchaseType.Ads => "ad_badge",
        PurchaseType.Coin => "coin",
        PurchaseType.Gems => "gem",
        _ => null,
    };

    /// <summary>One tile: plate, heading, gifts, the buy button with its price and the countdown in its place.</summary>
    public static ShopData Tile(GameObject parent, ShopTileEntry e)
    {
        // Parse throws on an unknown name, here and for the product and gift types below; Valid
        // has already removed such entries from a loaded layout.
        var kind = Enum.Parse<PurchaseType>(e.purchaseType);
        var plate = Ui.Panel(parent, "Tile_" + e.productId, TileSize);
        var go = plate.gameObject;

        var title = Ui.Label(go, "Title", e.title, 40f, UiColors.Ink, TextAnchor.MiddleCenter, new Vector2(TileSize.X - 30, 60), bold: true);
        title.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -18), new Vector2(TileSize.X - 30, 60));
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 24;

        var data = go.AddComponent<ShopData>();
        data.ProductIdType = Enum.Parse<ProductIdType>(e.productId);
        data.purchaseType = kind;
        data.purchaseAmount = e.purchaseAmount;
        data.isTimer = e.isTimer;
        data.totalNeedRv = e.totalNeedRv;
        data.titleText = title;

        var glow = Ui.Image(go, "Glow", "glow", new Vector2(230, 230), UiColors.Gold.WithAlpha(0.45f), 120f);
        // Decoration is taken out of raycasts, here and below, so that it does not catch presses.
        glow.raycastTarget = false;
        glow.rectTransform!.anchoredPosition = new Vector2(0, 50);
        int n = Math.Max(1, e.gifts.Count);
        for (int i = 0; i < e.gifts.Count; i++)
        {
            var g = e.gifts[i];
            var type = Enum.Parse<PurchaseGiftType>(g.giftType);
            var view = Ui.Create("Gift" + i, go, new Vector2(TileSize.X / n, 200));
            // Gifts share the tile's width evenly around its centre. One gift sits at x 0; two get
            // 160 each and sit at -80 and 80.
            view.anchoredPosition = new Vector2((i - (n - 1) / 2f) * (TileSize.X / n), 25);
            // A picture set on the tile is used for all its gifts. Without one, a Gems gift shows
            // the gem and any other type the coin.
            var pic = string.IsNullOrEmpty(e.picture) ? (type == PurchaseGiftType.Gems ? "gem" : "coin") : e.picture;
            var img = Ui.Image(view.gameObject, "Picture", pic, new Vector2(140, 140), null, 70f);
            img.raycastTarget = false;
            img.rectTransform!.anchoredPosition = new Vector2(0, 28);
            var amount = Ui.Label(view.gameObject, "Amount", "", 54f, UiColors.Ink, TextAnchor.MiddleCenter, new Vector2(TileSize.X / n, 64), bold: true);
            amount.rectTransform!.anchoredPosition = new Vector2(0, -70);
            var item = view.gameObject.AddComponent<StoreShopGiftItem>();
            item.giftText = amount;
            item.giftShowImage = img;
            // The gift carries both its data and the view built above, so whoever holds the gift
            // can reach its label and picture. The amount label is still empty at this point.
            data.purchaseGifts.Add(new PurchaseGift
            {
                purchaseGiftType = type,
                amount = g.amount,
                isSymbol = g.isSymbol,
                symbol = g.symbol ?? "",
                giftShowSprite = UiSprites.Load(pic),
                StoreShopGiftItem = item,
            });
        }

        // The buy button with its price badge.
        var buttonHolder = Ui.Create("ButtonHolder", go, new Vector2(TileSize.X - 40, 100));
        buttonHolder.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 18), new Vector2(TileSize.X - 40, 100));
        // The button and the countdown each sit under a CanvasGroup of their own, so one can be
        // hidden and blocked as a whole while the other is shown.
        data.buttonHolder = buttonHolder.gameObject.AddComponent<CanvasGroup>();
        // The button's own caption stays empty because the price is a separate label placed over
        // it, next to an optional icon.
        var button = ShellArt.PressButton(buttonHolder.gameObject, "Buy", "", new Vector2(TileSize.X - 40, 100), PlateFor(kind), 48f);
        data.actionButton = button;
        var price = Ui.Create("Price", button.gameObject);
        price.Stretch(16, 6, 16, 14);
        var icon = PriceIcon(kind);
        var igc = price.gameObject.AddComponent<ShopIconType>();
        igc.canvasGroup = price.gameObject.AddComponent<CanvasGroup>();
        float textLeft = 0;
        if (icon != null)
        {
            var pi = Ui.Image(price.gameObject, "Icon", icon, new Vector2(64, 64), null, 32f);
            pi.raycastTarget = false;
            pi.rectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(64, 64));
            igc.image = pi;
            igc.sprite = UiSprites.Load(icon);
            // Moves the left edge of the price text over to make room for the icon, which is 64
            // wide and starts at 8.
            textLeft = 70;
        }
        var priceText = Ui.Label(price.gameObject, "Text", "", 48f, Color.White, TextAnchor.MiddleCenter, bold: true);
        priceText.rectTransform!.Stretch(textLeft, 0, 0, 0);
        priceText.raycastTarget = false;
        var shade = priceText.gameObject.AddComponent<Outline>();
        shade.effectColor = new Color(0, 0, 0, 0.45f);
        shade.effectDistance = new Vector2(2, 2);
        igc.text = priceText;
        igc.color = ShopManager.WarningColor;
        data.IGC = igc;

        // The countdown, shown in the button's place while the cooldown runs.
        var timerHolder = Ui.Image(go, "TimerHolder", "rounded_square", new Vector2(TileSize.X - 40, 92), UiColors.IndigoDeep, 30f);
        timerHolder.color = UiColors.IndigoDeep.WithAlpha(0.9f);
        timerHolder.raycastTarget = false;
        // Spans 22 to 114 from the tile's bottom, within the 18 to 118 of the button it stands in
        // for.
        timerHolder.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(TileSize.X - 40, 92));
        var tg = timerHolder.gameObject.AddComponent<CanvasGroup>();
        tg.alpha = 0f;
        tg.interactable = false;
        tg.blocksRaycasts = false;
        data.timerHolder = tg;
        var clock = Ui.Image(timerHolder.gameObject, "Icon", "timer", new Vector2(46, 46), Color.White, 23f);
        clock.raycastTarget = false;
        clock.rectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(46, 46));
        var timeText = Ui.Label(timerHolder.gameObject, "Time", "", 34f, Color.White, TextAnchor.MiddleCenter, bold: true);
        timeText.rectTransform!.Stretch(58, 0, 6, 0);
        timeText.horizontalOverflow = HorizontalWrapMode.Overflow;
        timeText.raycastTarget = false;
        timeText.resizeTextForBestFit = true;
        timeText.resizeTextMinSize = 22;
        var popup = timerHolder.gameObject.AddComponent<PopupTimer>();
        popup.timerText = timeText;
        // Registers the label with the tile's timer, which is how the countdown text is reached;
        // the label itself is created empty.
        data.timer.timers.Add(popup);

        // Other tiles get no pill, so their adProgressText is left unassigned and code using it
        // must allow for that.
        if (kind == PurchaseType.Ads && e.totalNeedRv > 1)
        {
            // The ads watched toward the gift, also in view while the cooldown hides the price.
            var pill = Ui.Image(go, "AdProgress", "rounded_square", new Vector2(96, 50), UiColors.Orange, 25f);
            pill.color = UiColors.Orange;
            pill.raycastTarget = false;
            pill.rectTransform!.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-14, -80), new Vector2(96, 50));
            var count = Ui.Label(pill.gameObject, "Count", "", 32f, Color.White, TextAnchor.MiddleCenter, bold: true);
            count.raycastTarget = false;
            data.adProgressText = count;
        }
        // Built with AlertType.None, since the Shop type is what ShopManager.CheckAlert switches
        // for the tab's badge; this one belongs to the single tile.
        data._alertHolder = AlertHolder.Build(go, AlertType.None, "!", 60f);
        return data;
    }
}
