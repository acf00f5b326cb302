using Rudu.Engine;
using Rudu.Engine.Json;

namespace Rudu.Game.Lobby;

/// <summary>One play button of a play-button section.</summary>
public sealed class PlayButtonData
{
    /// <summary>The opponent type it starts, by name (COMPUTER, PVP, ONLINE).</summary>
    public string playerType = "";
    public string title = "";
    public string subtitle = "";
    /// <summary>Icon art under assets/art/ui.</summary>
    public string icon = "";
    /// <summary>Plate art (a nine-sliced button).</summary>
    public string plate = "button_green";
    /// <summary>Centre relative to the home panel's centre, canvas pixels, y up.</summary>
    public float x, y;
    public float width = 460, height = 300;
}

/// <summary>One layout of the play buttons.</summary>
public sealed class PlayButtonSectionData
{
    /// <summary>GridFour, GridThree, CenterLine or Scroll.</summary>
    public string sectionType = "";
    public List<PlayButtonData> buttons = new();
}

/// <summary>One tab of the bottom bar.</summary>
public sealed class TabData
{
    /// <summary>Home, Inventory, GameHub, Shop or Other.</summary>
    public string buttonType = "";
    public string label = "";
    public string icon = "";
}

/// <summary>One mode button of the set-up popup.</summary>
public sealed class ModeData
{
    public string gameMode = "";
    public string label = "";
}

/// <summary>One title of the set-up popup by opponent type.</summary>
public sealed class TitleData
{
    public string playerType = "";
    public string title = "";
}

/// <summary>
/// The lobby's authored scene values (assets/lobby.json): which play-button layout is shown and its buttons, the
/// tabs of the bar, the set-up popup's titles and modes, and the entry-fee steps. A missing or unreadable file,
/// or a bad entry, falls back to the built-in values with a log line.
/// </summary>
public sealed class LobbyLayout
{
    public const string FileName = "lobby.json";

    public string gameplaySectionType = "GridThree";
    public float selectedTabWidth = 250f;
    public List<TabData> tabs = new();
    public List<PlayButtonSectionData> sections = new();
    public List<TitleData> setupTitles = new();
    public List<ModeData> modes = new();
    public List<int> entryFees = new();

    public static readonly int[] DefaultFees = { 100, 250, 500, 1000, 2500, 5000, 10000 };

    public GameplaySectionType SectionType =>
        Enum.TryParse<GameplaySectionType>(gameplaySectionType, out var t) && Enum.IsDefined(t) ? t : GameplaySectionType.GridThree;

    /// <summary>Reads the file under assets/, or the built-in layout when it is missing or bad.</summary>
    public static LobbyLayout Load(string relative = FileName)
    {
        LobbyLayout? layout = null;
        try
        {
            var path = AssetPaths.Resolve(relative);
            if (!File.Exists(path)) Log.Warn($"lobby layout {relative} not found; the built-in layout is used");
            else if (!JsonConvention.TryDeserialize(File.ReadAllText(path), out layout) || layout == null)
                Log.Warn($"lobby layout {relative} is not a layout document; the built-in layout is used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"lobby layout {relative} is unreadable ({e.Message}); the built-in layout is used");
        }
        return Checked(layout ?? new LobbyLayout());
    }

    /// <summary>Drops bad entries and fills what is missing from the built-in layout.</summary>
    public static LobbyLayout Checked(LobbyLayout l)
    {
        var d = BuiltIn();
        l.tabs = (l.tabs ?? new()).Where(t => t != null && Enum.TryParse<NavButtonType>(t.buttonType, out var b) && b != NavButtonType.None).ToList();
        if (l.tabs.Count < 2)
        {
            Log.Warn("lobby layout: fewer than 2 usable tabs; the built-in tabs are used");
            l.tabs = d.tabs;
        }
        if (!(l.selectedTabWidth > 0 && l.selectedTabWidth < 1080)) l.selectedTabWidth = d.selectedTabWidth;
        l.sections = (l.sections ?? new()).Where(s => s != null && Enum.TryParse<GameplaySectionType>(s.sectionType, out _)).ToList();
        foreach (var s in l.sections)
            s.buttons = (s.buttons ?? new()).Where(b =>
            {
                bool ok = b != null && Enum.TryParse<PlayerType>(b.playerType, out var p) && p != PlayerType.NONE && p != PlayerType.FRIENDS
                    && b.width > 0 && b.height > 0;
                if (!ok && b != null) Log.Warn($"lobby layout: play button '{b.title}' ({b.playerType}) dropped");
                return ok;
            }).ToList();
        if (!l.sections.Any(s => s.sectionType == l.SectionType.ToString() && s.buttons.Count > 0))
        {
            Log.Warn($"lobby layout: no play buttons for {l.gameplaySectionType}; the built-in buttons are used");
            l.gameplaySectionType = d.gameplaySectionType;
            l.sections.RemoveAll(s => s.sectionType == d.gameplaySectionType);
            l.sections.AddRange(d.sections);
        }
        l.setupTitles = (l.setupTitles ?? new()).Where(t => t != null && Enum.TryParse<PlayerType>(t.playerType, out _)).ToList();
        if (l.setupTitles.Count == 0) l.setupTitles = d.setupTitles;
        l.modes = (l.modes ?? new()).Where(m => m != null && Enum.TryParse<GameMode>(m.gameMode, out var g) && g != GameMode.NONE).ToList();
        if (l.modes.Count == 0) l.modes = d.modes;
        l.entryFees = Lobby.SelectionEntryFee.ValidateFees(l.entryFees, DefaultFees);
        return l;
    }

    /// <summary>The layout the game falls back to.</summary>
    public static LobbyLayout BuiltIn() => new()
    {
        gameplaySectionType = "GridThree",
        selectedTabWidth = 250f,
        tabs =
        {
            new TabData { buttonType = "Shop", label = "SHOP", icon = "tab_shop" },
            new TabData { buttonType = "Inventory", label = "ITEMS", icon = "tab_inventory" },
            new TabData { buttonType = "Home", label = "HOME", icon = "tab_home" },
            new TabData { buttonType = "GameHub", label = "GAMES", icon = "tab_gamehub" },
            new TabData { buttonType = "Other", label = "SPIN", icon = "tab_spinwheel" },
        },
        sections =
        {
            new PlayButtonSectionData
            {
                sectionType = "GridThree",
                buttons =
                {
                    new PlayButtonData { playerType = "ONLINE", title = "PLAY ONLINE", subtitle = "Win coins", icon = "trophy", plate = "button_orange", x = 0, y = 190, width = 940, height = 340 },
                    new PlayButtonData { playerType = "COMPUTER", title = "COMPUTER", subtitle = "Play offline", icon = "dice_6", plate = "button_blue", x = -240, y = -200, width = 460, height = 380 },
                    new PlayButtonData { playerType = "PVP", title = "PASS & PLAY", subtitle = "Friends on one device", icon = "user", plate = "button_green", x = 240, y = -200, width = 460, height = 380 },
                },
            },
        },
        setupTitles =
        {
            new TitleData { playerType = "COMPUTER", title = "VS COMPUTER" },
            new TitleData { playerType = "PVP", title = "PASS & PLAY" },
            new TitleData { playerType = "ONLINE", title = "PLAY ONLINE" },
        },
        modes =
        {
            new ModeData { gameMode = "CLASSIC", label = "CLASSIC" },
            new ModeData { gameMode = "QUICK", label = "QUICK" },
            new ModeData { gameMode = "BATTLE", label = "BATTLE" },
            new ModeData { gameMode = "MINI", label = "MINI" },
        },
        entryFees = new List<int>(DefaultFees),
    };
}
