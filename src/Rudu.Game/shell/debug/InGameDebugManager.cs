using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Match;

namespace Rudu.Game;

/// <summary>
/// Decides whether the debug and tester tools are on and puts them up. The debug mode (a debug build, or
/// <c>--debug</c>) offers the log console (<see cref="DebugConsole"/>). The tester mode (<c>--tester</c> on the
/// command line, never anything a player can set) adds, in every board scene, a row of die buttons that set the
/// current seat's waiting die to a number and a row of winner buttons that declare a seat finished.
/// <para>
/// A match in which a tester button was used is a forced match (<see cref="IsForcedMatch"/>): its end counts and
/// pays nothing, no match counters, no statistics, no prize. The result screen asks the same question before it
/// credits anything.
/// </para>
/// </summary>
public sealed class InGameDebugManager : Component
{
    public const string TesterFlag = "tester";
    public const string DebugFlag = "debug";

    public static InGameDebugManager? Instance;

    static bool _configuredTester;
    static bool _configuredDebug;

    /// <summary>Whether --debug was given on the command line (a debug build alone does not set it).</summary>
    public static bool DebugFlagGiven { get; private set; }
    static GameplayManager? _forced;

    static InGameDebugManager() => StaticReset.Register(() => { _forced = null; _configuredTester = false; _configuredDebug = false; DebugFlagGiven = false; });

    /// <summary>A debug build, or the --debug flag: the log console is there.</summary>
    public bool debugModeActive;
    /// <summary>The --tester flag: the board scenes get the tester rows.</summary>
    public bool testerModeActive;

    GameplayManager? _rowsFor;

    public bool InGameDebugActive => debugModeActive || testerModeActive;

    /// <summary>The tester rows of the current board scene, once built.</summary>
    public GameObject? Rows { get; private set; }

    public static bool DebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    /// <summary>Reads the flags from the command line (the boot calls it before the shell is built).</summary>
    public static void Configure(HostOptions options)
    {
        _configuredTester = options.Extra.ContainsKey(TesterFlag);
        DebugFlagGiven = options.Extra.ContainsKey(DebugFlag);
        _configuredDebug = DebugBuild || DebugFlagGiven;
        // From the boot on, so the console shows the start-up lines too.
        if (_configuredTester || _configuredDebug) LogBuffer.Listen();
        if (_configuredTester) Log.Info("tester tools on: matches driven by them count and pay nothing");
    }

    protected override bool WantsUpdate => true;

    protected override void Awake()
    {
        Instance = this;
        debugModeActive = _configuredDebug;
        testerModeActive = _configuredTester;
        if (InGameDebugActive) DebugConsole.Build(gameObject);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (!testerModeActive) return;
        var m = GameplayManager.Instance;
        if (m == null || m == _rowsFor || !m.IsAlive || !m.IsStarted) return;
        _rowsFor = m;
        Rows = BuildRows(m);
    }

    // ---------------------------------------------------------------- forced matches

    /// <summary>Whether a tester tool drove <paramref name="match"/>: its end then counts and pays nothing.</summary>
    public static bool IsForcedMatch(GameplayManager? match) => match != null && ReferenceEquals(_forced, match);

    internal static void MarkForced(GameplayManager match)
    {
        if (ReferenceEquals(_forced, match)) return;
        _forced = match;
        Log.Info("tester: this match was forced by a tester button; its end counts and pays nothing");
    }

    // ---------------------------------------------------------------- the rows

    public const float ButtonSize = 64f;
    public const float ButtonGap = 8f;
    public const float CaptionWidth = 76f;

    /// <summary>
    /// The two tester rows side by side in the banner ad's strip along the bottom edge of the board scene, over the
    /// banner (they go with the match's scene), so they hide none of the match's own buttons, panels or squares.
    /// </summary>
    static GameObject BuildRows(GameplayManager m)
    {
        var canvas = Ui.CreateCanvas("TesterRows", Rudu.Platform.Ads.LocalAdBanner.SortingOrder + 10, m.gameObject);
        var root = canvas.gameObject;
        Row(root, "DieRow", "Die", true, 6, left: true);
        Row(root, "WinnerRow", "Win", false, Math.Clamp(m.selectionData?.playerCount ?? 6, 1, 6), left: false);
        return root;
    }

    static void Row(GameObject parent, string name, string caption, bool dice, int shown, bool left)
    {
        var row = Ui.Create(name, parent);
        var corner = new Vector2(left ? 0 : 1, 0);
        row.anchorMin = row.anchorMax = corner;
        row.pivot = new Vector2(left ? 0 : 1, 0.5f);
        row.sizeDelta = new Vector2(CaptionWidth + shown * (ButtonSize + ButtonGap) + 4, ButtonSize + 12);
        row.anchoredPosition = new Vector2(left ? 12 : -12, Rudu.Platform.Ads.LocalAdBanner.Height / 2f);
        var plate = row.gameObject.AddComponent<Image>();
        plate.color = UiColors.Night.WithAlpha(0.7f);
        plate.cornerRadius = 18f;
        var label = Ui.Label(row.gameObject, "Caption", caption, 30f, UiColors.Gold, TextAnchor.MiddleCenter, new Vector2(CaptionWidth, ButtonSize), bold: true);
        label.rectTransform!.anchorMin = label.rectTransform.anchorMax = new Vector2(0, 0.5f);
        label.rectTransform.pivot = new Vector2(0, 0.5f);
        label.rectTransform.anchoredPosition = new Vector2(2, 0);
        var rowButtons = row.gameObject.AddComponent<InGameDebugButton>();
        rowButtons.isDiceNumber = dice;
        for (int i = 0; i < 6; i++)
        {
            // Plain rounded plates: the button art's slices are made for larger buttons.
            var plateImage = Ui.Image(row.gameObject, (dice ? "Die" : "Win") + (i + 1), null, new Vector2(ButtonSize, ButtonSize),
                dice ? UiColors.Blue : UiColors.Orange, 14f);
            var b = plateImage.gameObject.AddComponent<Button>();
            b.targetGraphic = plateImage;
            var rt = plateImage.rectTransform!;
            rt.anchorMin = rt.anchorMax = new Vector2(0, 0.5f);
            rt.pivot = new Vector2(0, 0.5f);
            rt.anchoredPosition = new Vector2(CaptionWidth + i * (ButtonSize + ButtonGap), 0);
            Ui.Label(b.gameObject, "Text", "", 36f, Color.White, TextAnchor.MiddleCenter, bold: true);
            rowButtons.buttons.Add(b);
        }
    }

    public static InGameDebugManager Build(GameObject? parent = null) =>
        new GameObject("InGameDebugManager", parent).AddComponent<InGameDebugManager>();
}

/// <summary>
/// One row of tester buttons in a board scene: die numbers 1 to 6 (<see cref="isDiceNumber"/>), or one winner
/// button per seat of the match. Off (its object inactive) unless the debug tools are on.
/// </summary>
public sealed class InGameDebugButton : Component
{
    public bool isDiceNumber;
    public readonly List<Button> buttons = new();

    protected override bool WantsUpdate => false;

    /// <summary>The buttons shown (die row: 6; winner row: the match's seat count).</summary>
    public int Shown { get; private set; }

    protected override void Start()
    {
        var tools = InGameDebugManager.Instance;
        if (tools == null || !tools.testerModeActive)
        {
            gameObject.SetActive(false);
            return;
        }
        int count = isDiceNumber ? 6 : GameplayManager.Instance?.selectionData?.playerCount ?? Lobby.SelectionManager.GetSelectionData()?.playerCount ?? 0;
        Shown = Math.Min(count, buttons.Count);
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            b.gameObject.SetActive(i < count);
            if (i >= count) continue;
            var label = b.gameObject.Children.Count > 0 ? b.gameObject.Children[0].GetComponent<Label>() : null;
            if (label != null) label.text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            int index = i;
            b.onClick.AddListener(() => OnButtonClicked(index));
        }
        // Where the buttons sit on the canvas, for testers driving the window.
        var at = buttons.Take(Shown).Select((b, i) =>
        {
            var c = (b.transform as RectTransform)?.GetCanvasCenter() ?? Vector2.Zero;
            return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{i + 1} at {c.X:0},{c.Y:0}");
        });
        Log.Tap($"tester: {(isDiceNumber ? "die" : "winner")} row; " + string.Join("; ", at));
    }

    /// <summary>
    /// Die row: the current seat's waiting die rolls <paramref name="index"/> + 1. Winner row: the button hides and the
    /// seat with that index is declared finished. Either marks the match forced. Ignored, with a log line, when the
    /// match is not at a point where it can take it (see <see cref="TesterActions"/>).
    /// </summary>
    public void OnButtonClicked(int index)
    {
        var m = GameplayManager.Instance;
        if (m == null) return;
        if (isDiceNumber)
        {
            TesterActions.SetDie(m, index + 1);
            return;
        }
        if (TesterActions.DeclareWinner(m, index) && index < buttons.Count) buttons[index].gameObject.SetActive(false);
    }
}
