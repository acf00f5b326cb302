/*
 * Assembles the lobby's object tree in code and hands the finished pieces to the two components
 * that run it. Build reads the layout data first, because the tabs, the play-button sections and
 * the bar are all made from it. BuildHome and LobbyButtons return their sections and buttons
 * through out parameters, and Build stores these in the fields of LobbyManager and LobbyController
 * once everything exists. Configured names that match no enum value are skipped, so a bad entry
 * costs one tab, section or button and not the scene. The class itself holds no state.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Lobby;

/// <summary>
/// Builds the lobby scene: the background, the profile header with its counters and the lobby buttons, the home
/// panel with the play buttons, the empty pages of the tabs still to come, the bottom tab bar, the set-up popup and
/// the fly-to layer, with the hub that wires them when the scene starts.
/// </summary>
public static class LobbyScene
{
    /// <summary>
    /// Used twice in Build: as the height of the tab bar and as the bottom inset of the content
    /// area. One constant keeps the pages ending exactly where the bar begins.
    /// </summary>
    public const float BarHeight = 210f;

    public static void Build(Scene scene)
    {
        var layout = LobbyLayout.Load();
        var canvas = Ui.CreateCanvas("LobbyCanvas", UiLayers.Content);
        var root = canvas.gameObject;
        root.AddComponent<SelectionManager>();

        // The indigo tint is passed only when the background sprite cannot be loaded; a loaded
        // picture gets null and so no tint.
        var bg = Ui.Image(root, "Background", "background_lobby", Vector2.Zero, UiSprites.Load("background_lobby") == null ? UiColors.Indigo : null, 0);
        bg.preserveAspect = false;
        bg.rectTransform!.Stretch();

        // Home panel and the other tabs' pages share the area between the header and the bar.
        var content = Ui.Create("Content", root);
        // The insets run left, top, right, bottom, so the pages start under the header and stop
        // above the bar.
        content.Stretch(0, UI.PlayerProfile.Height, 0, BarHeight);
        var home = BuildHome(content.gameObject, layout, out var sections);
        // Loaded once and shared by the wheel, the free-coin menu and the daily bonus, so the
        // three work from the same reward data.
        var rewards = RewardsData.Load();
        var pages = new List<NavTabMenu>();
        // Stays null when no tab of type Other is configured. The wheel is handed to the manager
        // in its own field and is not added to the pages list.
        SpringWheelManager? wheel = null;
        foreach (var t in layout.tabs)
        {
            // Skips names the enum does not know, and Home, whose panel BuildHome has already
            // made.
            if (!Enum.TryParse<NavButtonType>(t.buttonType, out var type) || type == NavButtonType.Home) continue;
            if (type == NavButtonType.GameHub) continue; // the game hub below
            if (type == NavButtonType.Inventory) pages.Add(Inventory.InventoryScreen.Build(content.gameObject, type));
            else if (type == NavButtonType.Shop) pages.Add(ShopPage.Build(content.gameObject, ShopLayout.Load()));
            else if (type == NavButtonType.Other) wheel = SpringWheelManager.Build(content.gameObject, rewards);
            else pages.Add(NavTabMenu.BuildEmpty(content.gameObject, type, t.label, t.icon));
        }

        var gameHub = MiniGames.MiniGameViews.BuildHub(content.gameObject);
        var header = UI.PlayerProfile.Build(root);
        var side = LobbyButtons(root, out var freeCoin, out var settings, out var rate);

        // The bar gets the whole tab list, including the entries the loop above passed over, such
        // as Home and the game hub.
        var bar = NavSystemController.Build(root, layout.tabs, layout.selectedTabWidth, BarHeight);
        var menu = SelectionMenuView.Build(null, layout);
        var freeCoinMenu = FreeCoinMenu.Build(null, rewards);
        DailyBonusSystem.Build(null, rewards);
        var spawner = SpawnSystem.Build();

        // The fields are filled after AddComponent returns, so LobbyManager cannot read them while
        // it is being added; its wiring has to wait until the scene starts.
        var manager = root.AddComponent<LobbyManager>();
        manager.freeCoinButton = freeCoin;
        manager.settingButton = settings;
        manager.rateUsButton = rate;
        manager.navSystemController = bar;
        manager.mainMenu = home;
        manager.selectionMenu = menu;
        manager.playerProfile = header;
        manager.spawner = spawner;
        manager.tabPages = pages;
        manager.freeCoinMenu = freeCoinMenu;
        manager.springWheelManager = wheel;
        manager.gameHubMenu = gameHub;
        _ = side;

        var controller = root.AddComponent<LobbyController>();
        controller.gameplaySectionType = layout.SectionType;
        controller.lobbyManager = manager;
        controller.gameplayButtonSections = sections;
        SetUpTester.AttachTo(root);
    }

    /// <summary>The home panel: the game's name and every play-button section (the controller shows the configured one).</summary>
    static MainMenu BuildHome(GameObject parent, LobbyLayout layout, out List<GameplayButtonSection> sections)
    {
        var panel = Ui.CreateStretched("MainMenu", parent);
        var go = panel.gameObject;
        var group = go.AddComponent<CanvasGroup>();

        var logo = Ui.Create("Logo", go, new Vector2(1000, 300));
        // Hangs from the top centre: 150 down and 300 tall, so the logo box ends 450 below the
        // panel's top.
        logo.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -150), new Vector2(1000, 300));
        var glow = Ui.Image(logo.gameObject, "Glow", "glow", new Vector2(900, 420), UiColors.Gold.WithAlpha(0.35f), 200f);
        glow.raycastTarget = false;
        var title = Ui.Label(logo.gameObject, "Title", "RUDU", 230f, UiColors.Gold, TextAnchor.MiddleCenter, bold: true);
        var outline = title.gameObject.AddComponent<Outline>();
        outline.effectColor = UiColors.IndigoDeep;
        outline.effectDistance = new Vector2(5, 5);
        var shade = title.gameObject.AddComponent<Shadow>();
        shade.effectColor = new Color(0.02f, 0.02f, 0.15f, 0.6f);
        shade.effectDistance = new Vector2(0, -14);
        var tag = Ui.Label(logo.gameObject, "Tagline", "Roll · Race · Capture", 48f, Color.White.WithAlpha(0.92f), TextAnchor.MiddleCenter, new Vector2(900, 70), bold: true);
        tag.rectTransform!.anchoredPosition = new Vector2(0, -150);

        sections = new List<GameplayButtonSection>();
        var area = Ui.Create("PlayButtons", go);
        // The top inset of 520 leaves 70 free under the logo box, which ends at 450.
        area.Stretch(0, 520, 0, 40);
        // With the banner ad along the bottom the tab bar rises by its height; the buttons make part of that room.
        area.gameObject.AddComponent<BannerClearance>().lift = 90f;
        foreach (var s in layout.sections)
        {
            // An unknown section type drops the whole section, so the list handed to the
            // controller can be shorter than the configured one.
            if (!Enum.TryParse<GameplaySectionType>(s.sectionType, out var type)) continue;
            var holder = Ui.CreateStretched("Section" + type, area.gameObject);
            var section = holder.gameObject.AddComponent<GameplayButtonSection>();
            section.sectionType = type;
            // A button with an unknown player type is left out while its section stays, so a
            // section can end up with no buttons.
            foreach (var b in s.buttons)
                if (Enum.TryParse<PlayerType>(b.playerType, out var p))
                    section.gamePlayButtons.Add(GamePlayButton.Build(holder.gameObject, b, p));
            // Every section starts hidden; they all fill the same area and would otherwise lie on
            // top of each other.
            holder.gameObject.SetActive(false);
            sections.Add(section);
        }

        var menu = go.AddComponent<MainMenu>();
        menu.canvasGroup = group;
        return menu;
    }

    /// <summary>Round buttons under the header: free coins at the left, rate-us and settings at the right.</summary>
    static GameObject LobbyButtons(GameObject root, out Button freeCoin, out Button settings, out Button rate)
    {
        var row = Ui.Create("LobbyButtons", root);
        // Anchored to both top corners with a width delta of 0, the row is as wide as the canvas
        // at any screen size, and the left and right buttons keep to their edges.
        row.anchorMin = new Vector2(0, 1);
        row.anchorMax = new Vector2(1, 1);
        row.pivot = new Vector2(0.5f, 1);
        row.sizeDelta = new Vector2(0, 130);
        // The pivot is the row's top edge, so this puts the row 6 below the header.
        row.anchoredPosition = new Vector2(0, -UI.PlayerProfile.Height - 6);
        freeCoin = Round(row.gameObject, "FreeCoin", "tab_freecoin", UiColors.Orange, new Vector2(0, 0.5f), new Vector2(90, 0), "FREE");
        AlertHolder.Build(freeCoin.gameObject, AlertType.FreeCoin, "!", 44f);
        settings = Round(row.gameObject, "Settings", "settings", UiColors.Royal, new Vector2(1, 0.5f), new Vector2(-90, 0), null);
        // Its centre is 140 from that of the settings button; with discs 116 wide, 24 stays free
        // between them.
        rate = Round(row.gameObject, "RateUs", "star", UiColors.Royal, new Vector2(1, 0.5f), new Vector2(-230, 0), null);
        return row.gameObject;
    }

    /// <summary>
    /// The anchor picks the edge of the row, and the offset runs from there to the disc's centre:
    /// 90 from the left edge puts the disc between 32 and 148.
    /// </summary>
    static Button Round(GameObject parent, string name, string icon, Color plate, Vector2 anchor, Vector2 at, string? caption)
    {
        var disc = Ui.Image(parent, name, "circle", new Vector2(116, 116), plate, 58f);
        disc.color = plate;
        disc.rectTransform!.Place(anchor, new Vector2(0.5f, 0.5f), at, new Vector2(116, 116));
        var ring = disc.gameObject.AddComponent<Outline>();
        ring.effectColor = Color.White.WithAlpha(0.85f);
        ring.effectDistance = new Vector2(3, 3);
        var b = disc.gameObject.AddComponent<Button>();
        b.targetGraphic = disc;
        disc.gameObject.AddComponent<ButtonEffect>().isSound = false; // the handlers play the click
        var img = Ui.Image(disc.gameObject, "Icon", icon, new Vector2(78, 78), Color.White, 16f);
        // The icon lets the pointer through, so a press on it lands on the disc that carries the
        // button.
        img.raycastTarget = false;
        if (caption != null)
        {
            var l = Ui.Label(disc.gameObject, "Caption", caption, 30f, Color.White, TextAnchor.MiddleCenter, new Vector2(140, 44), bold: true);
            // Centred 6 below the disc's bottom edge and 44 tall, the caption overlaps the disc by
            // 16 and hangs 28 beneath it.
            l.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(140, 44));
            var o = l.gameObject.AddComponent<Outline>();
            o.effectColor = UiColors.IndigoDeep;
            o.effectDistance = new Vector2(2, 2);
        }
        return b;
    }
}
