using System.Globalization;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using TweenLib = Rudu.Engine.Tweens.Tweens;

namespace Rudu.Game.Match;

/// <summary>
/// The board scene's top menu: the lobby and settings buttons, the opponent type and mode of the match, and the
/// board background behind everything. The match controller subscribes its quit dialog to <see cref="OnLobbyMenu"/>.
/// </summary>
public sealed class GameplayController : Component
{
    public const float FadeSeconds = 0.3f;

    public IBoardManager? boardManager;
    public Button? LobbyButton;
    public Button? gameplaySettingButton;
    public Button? gameplayPlayerModifyButton;
    public Label? playerTypeText;
    public Label? gameModeText;
    public CanvasGroup? topMenu;
    /// <summary>The picture behind the board (a world sprite on the background layer).</summary>
    public SpriteRenderer? gameplayBackground;
    public PlayerModifyManager? playerModifyManager;

    /// <summary>The lobby button was pressed.</summary>
    public event Action? OnLobbyMenu;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        boardManager ??= IBoardManager.Find();
        ShowTopMenu(true);
        LobbyButton?.onClick.AddListener(LobbyClicked);
        gameplaySettingButton?.onClick.AddListener(SettingsClicked);
        if (gameplayPlayerModifyButton != null && playerModifyManager != null)
            gameplayPlayerModifyButton.onClick.AddListener(playerModifyManager.ModifyButtonLicked);
    }

    protected override void OnDestroy()
    {
        if (topMenu != null) TweenLib.Kill(topMenu);
    }

    void LobbyClicked()
    {
        OnLobbyMenu?.Invoke();
        AnalyticsManager.ButtonLogEvent("game_play_lobby");
    }

    void SettingsClicked()
    {
        MatchSounds.Play(AudioType.BUTTON_CLICK);
        BoardHud.OpenSettings();
    }

    public IBoardManager? GetBoardManager() => boardManager ??= IBoardManager.Find();

    /// <summary>The opponent type and mode texts of a selection.</summary>
    public void SetGameplayInfo(SelectionData? selection)
    {
        if (selection == null) return;
        if (playerTypeText != null) playerTypeText.text = BoardHud.PlayerTypeText(selection);
        if (gameModeText != null) gameModeText.text = BoardHud.GameModeText(selection.gameMode);
    }

    /// <summary>Fades the top menu in (taking input) or out (ignoring it).</summary>
    public void ShowTopMenu(bool show)
    {
        if (topMenu == null) return;
        TweenLib.Kill(topMenu);
        topMenu.interactable = show;
        topMenu.blocksRaycasts = show;
        topMenu.DOFade(show ? 1f : 0f, FadeSeconds).SetTarget(topMenu);
    }

    /// <summary>Sets the picture behind the board; nothing without a picture or a background object.</summary>
    public void SetBackground(Sprite? sprite)
    {
        if (sprite == null || gameplayBackground == null) return;
        gameplayBackground.sprite = sprite;
        BoardHud.CoverView(gameplayBackground);
    }
}

/// <summary>The battle part of a seat's info plate: its live place and its captures.</summary>
public sealed class BattleInfo : Component
{
    public Image? badgeIcon;
    public Image? battleIcon;
    public Label? positionText;
    public Label? killCountText;

    protected override bool WantsUpdate => false;

    public void SetInfo(int positionIndex, int killCount)
    {
        if (positionText != null) positionText.text = killCount <= 0 ? "-" : StringUtility.GetText(positionIndex);
        if (killCountText != null) killCountText.text = Math.Max(0, killCount).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Takes the colour's battle pictures when the asset resolver has them.</summary>
    public void SetColor(PawnColor color)
    {
        var set = AssetsManager.Instance?.GetBattleSpriteData(color);
        if (set == null) return;
        if (badgeIcon != null && set.badgeIcon != null) badgeIcon.sprite = set.badgeIcon;
        if (battleIcon != null && set.battleIcon != null) battleIcon.sprite = set.battleIcon;
    }
}

/// <summary>One seat's info plate: name, progress, finishing place and, in battle, the battle part.</summary>
public sealed class BoardInfo : Component, IBoardInfoPanel
{
    public CanvasGroup? canvasGroup;
    public PlayerPosition m_PlayerPosition;
    public PawnColor m_PawnColor;
    public Label? PlayerNameText;
    public Label? PositionText;
    public Label? CompletePercentText;
    public Image? positionBackground;
    /// <summary>The coloured edge of the plate (takes the seat colour).</summary>
    public Image? colorStrip;
    public BattleInfo? battleInfo;

    public PlayerPosition playerPosition => m_PlayerPosition;
    public PawnColor pawnColor => m_PawnColor;

    protected override bool WantsUpdate => false;

    public void SetPlayerName(string name, PawnColor color)
    {
        m_PawnColor = color;
        var tint = SeatTint(color);
        if (positionBackground != null) positionBackground.color = tint;
        if (colorStrip != null) colorStrip.color = tint;
        if (CompletePercentText != null && (battleInfo == null || !battleInfo.gameObject.activeSelf)) CompletePercentText.gameObject.SetActive(true);
        if (PlayerNameText != null)
        {
            PlayerNameText.gameObject.SetActive(true);
            PlayerNameText.text = name ?? "";
        }
        SetCompletePercent(0f);
    }

    /// <summary>The team-background colour of a seat colour; the seat colour itself when none is designed.</summary>
    static Color SeatTint(PawnColor color)
    {
        var designed = AssetsManager.Instance?.GetGroupBackgroundColor(color).color ?? Color.Clear;
        return designed.a > 0f ? designed : MatchColors.Of(color);
    }

    public void SetCompletePercent(float percent)
    {
        if (CompletePercentText != null) CompletePercentText.text = BoardHud.PercentText(percent);
    }

    /// <summary>Shows the finishing place: "WIN" for 0 or less, else "1st", "2nd", ...</summary>
    public void SetPosition(int position)
    {
        if (positionBackground != null) positionBackground.gameObject.SetActive(true);
        if (PositionText != null) PositionText.text = BoardHud.PlaceText(position);
    }

    /// <summary>
    /// Turns the plate to face the far side of the device (or back). The whole plate turns, not only its texts, so
    /// that the far-side reader sees the place, name and progress in their reading order.
    /// </summary>
    public void SetFlip(bool isFlip) => transform.localScale = isFlip ? new Vector3(-1, -1, 1) : Vector3.One;

    public void SetBattleInfo(int positionIndex, int killCount)
    {
        if (battleInfo == null || !battleInfo.gameObject.activeSelf) return;
        battleInfo.SetInfo(positionIndex, killCount);
    }

    /// <summary>Shows the battle part instead of the progress, or the progress instead.</summary>
    public void BattleInfoSetActive(bool active)
    {
        if (battleInfo == null) return;
        battleInfo.gameObject.SetActive(active);
        if (CompletePercentText != null) CompletePercentText.gameObject.SetActive(!active);
        if (active) battleInfo.SetInfo(0, 0);
        // The battle part takes more of the plate than the percentage: the name gives way.
        if (PlayerNameText?.rectTransform is { } n)
        {
            n.sizeDelta = new Vector2(active ? 86 : 140, n.sizeDelta.Y);
            n.anchoredPosition = new Vector2(active ? -49 : -22, n.anchoredPosition.Y);
        }
    }

    /// <summary>The plate's opacity: 1 shown, 0 hidden (the opponent search hides the plates).</summary>
    public void SetActive(bool active)
    {
        if (canvasGroup != null) canvasGroup.alpha = active ? 1f : 0f;
    }
}

/// <summary>The battle clock: a stopwatch with a turning hand and the time left.</summary>
public sealed class BoardTimer : Component
{
    /// <summary>At this many seconds left or fewer the time takes the ending colour.</summary>
    public const float EndingSeconds = 30f;

    public Transform? stopwatch;
    public Transform? stopwatchArrow;
    public Label? timerText;
    public Color defaultColor = Color.White;
    public Color endingColor = Color.White;
    /// <summary>Raised when the clock is shown or hidden (the top menu makes room for it).</summary>
    public event Action<bool>? OnActiveChanged;

    Tween? _spin;

    protected override bool WantsUpdate => false;

    protected override void OnDestroy() => _spin?.Kill();

    public void SetActive(bool active)
    {
        gameObject.SetActive(active);
        _spin?.Kill();
        _spin = null;
        if (stopwatchArrow != null)
        {
            TweenLib.Kill(stopwatchArrow);
            if (active)
            {
                stopwatchArrow.localEulerAngles = Vector3.Zero;
                // Clockwise on screen: the canvas turns counter-clockwise for positive angles.
                _spin = stopwatchArrow.DOLocalRotate(new Vector3(0, 0, -360f), 2f, RotateMode.FastBeyond360)
                    .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetTarget(stopwatchArrow);
            }
        }
        OnActiveChanged?.Invoke(active);
    }

    /// <summary>Shows the time left as "MMm:SSs" in the default colour, or the ending colour in the last 30 seconds.</summary>
    public void SetTime(float seconds)
    {
        if (timerText == null) return;
        timerText.text = BoardHud.ClockText(seconds);
        timerText.color = seconds <= EndingSeconds ? endingColor : defaultColor;
    }
}

/// <summary>A short praise that pops up over the board in a seat's colour.</summary>
public sealed class FeelText : Component
{
    public static readonly string[] Praises = { "super", "Good", "Awesome", "excellent", "nice", "great", "amazing", "Nice work", "superb", "good Job" };

    public sealed class FeelTextData
    {
        public PawnColor ColorType;
        public Color DisplayColor;
    }

    public Label? messageText;
    public Image? background;
    public CanvasGroup? canvasGroup;
    public PawnColor pawnColor;
    public List<FeelTextData> feelTextData = new();

    Tween? _delay;

    protected override bool WantsUpdate => false;

    protected override void OnDestroy()
    {
        _delay?.Kill();
        TweenLib.Kill(this);
    }

    public void Show(PawnColor color, float delay)
    {
        pawnColor = color;
        _delay?.Kill();
        _delay = TweenLib.DelayedCall(delay, Pop, ignoreTimeScale: false).SetTarget(this);
    }

    void Pop()
    {
        if (!IsAlive) return;
        var list = new List<string>(Praises);
        if (messageText != null && list.Count > 0) messageText.text = list[CosmeticRandom.Range(0, list.Count)];
        var entry = feelTextData.FirstOrDefault(d => d != null && d.ColorType == pawnColor);
        if (entry == null) Log.Warn($"praise: no display colour for {pawnColor}");
        else if (background != null) background.color = entry.DisplayColor;
        var body = messageText != null ? messageText.transform.parent ?? messageText.transform : transform;
        TweenLib.Kill(body);
        body.localScale = Vector3.Zero;
        if (canvasGroup != null)
        {
            TweenLib.Kill(canvasGroup);
            canvasGroup.DOFade(0.5f, 0.08f).SetTarget(canvasGroup);
            canvasGroup.DOFade(0f, 0.1f).SetDelay(0.5f).SetTarget(canvasGroup);
        }
        body.DOScale(1f, 0.15f).SetEase(Ease.OutBack).SetTarget(body);
    }
}

/// <summary>The edit mode over the seat panels (a design aid switched from the top menu).</summary>
public sealed class PlayerModifyManager : Component
{
    public bool isModifyActive;
    public IBoardManager? boardManager;

    protected override bool WantsUpdate => false;

    public void ModifyButtonLicked()
    {
        isModifyActive = !isModifyActive;
        var board = boardManager ??= IBoardManager.Find();
        if (board == null) return;
        foreach (var panel in board.PlayerUIList)
            if (panel is PlayerUI ui) ui.SetActiveModifyMode(isModifyActive, OnPlayerModifyAction);
    }

    public void OnPlayerModifyAction(PlayerUI playerUI) => Log.Info("OnPlayerModifyAction : " + playerUI);
}

/// <summary>
/// Builds the board HUD of a board scene (top menu, background, one info plate per seat position, the battle clock
/// and the praise text) and holds its texts and the settings seam.
/// </summary>
public static class BoardHud
{
    public const string LobbyButtonName = "LobbyButton";
    public const string SettingsButtonName = "SettingsButton";

    static BoardHud() => StaticReset.Register(() => SettingsHandler = null);

    /// <summary>
    /// What the settings button opens (the settings popup, shown in its in-match form). Without one the button
    /// only logs that there is nothing to open.
    /// </summary>
    public static Action? SettingsHandler;

    internal static void OpenSettings()
    {
        if (SettingsHandler != null) SettingsHandler();
        else Log.Info("board: no settings popup to open");
    }

    // ---------------------------------------------------------------- texts

    public static string PlayerTypeText(SelectionData s)
    {
        string text = s.playerType switch
        {
            PlayerType.COMPUTER => "COMPUTER ",
            PlayerType.PVP => "PLAYER VS PLAYER ",
            PlayerType.ONLINE => "ONLINE ",
            PlayerType.FRIENDS => "FRIENDS  ",
            _ => "",
        };
        return s.isTeam ? text + "  (Team)" : text;
    }

    public static string GameModeText(GameMode mode) => mode switch
    {
        GameMode.CLASSIC => "CLASSIC MODE",
        GameMode.BATTLE => "BATTLE MODE",
        GameMode.QUICK => "QUICK MODE",
        GameMode.MINI => "MINI MODE",
        _ => "",
    };

    /// <summary>"0%" for 0 or less, else one decimal and "%", the same on every machine ("12.5%").</summary>
    public static string PercentText(float percent) =>
        !(percent > 0f) ? "0%" : percent.ToString("N1", CultureInfo.InvariantCulture) + "%";

    /// <summary>"WIN" for a place of 0 or less, else the ordinal.</summary>
    public static string PlaceText(int place) => place <= 0 ? "WIN" : StringUtility.GetText(place);

    /// <summary>Whole minutes and the seconds left over: 125 s read "02m:05s", 3725 s "62m:05s"; below 0 reads 0.</summary>
    public static string ClockText(float seconds)
    {
        int total = float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Floor(seconds) : 0;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}m:{1:D2}s", total / 60, total % 60);
    }

    // ---------------------------------------------------------------- layout

    public static readonly Vector2 PlateSize = new(320, 60);
    public static readonly Color EndingColor = Color.FromHex("#FF5A4E");

    /// <summary>
    /// Centre of a seat's info plate (canvas centre, y up), on the board side of the seat panel: in the gap under a
    /// top panel, and as a tab over the top edge of a bottom panel (the foot of the screen is kept for the banner).
    /// </summary>
    public static Vector2 PlateAnchor(PlayerPosition p, bool threeAcross)
    {
        var panel = SeatPanels.Anchor(p, threeAcross);
        bool top = p is PlayerPosition.TOP_LEFT or PlayerPosition.TOP_RIGHT or PlayerPosition.TOP_CENTER;
        float half = SeatPanels.PanelSize.Y / 2;
        return top ? new Vector2(panel.X, panel.Y - half - PlateSize.Y / 2 - 10) : new Vector2(panel.X, panel.Y + half + 4);
    }

    /// <summary>Stretches a background sprite over the camera's whole view.</summary>
    internal static void CoverView(SpriteRenderer r)
    {
        var cam = Camera.main;
        float h = (cam?.orthographicSize ?? 9.6f) * 2f;
        float w = h * RenderContext.CanvasWidth / RenderContext.CanvasHeight;
        var s = r.sprite;
        if (s == null) { r.size = new Vector2(w, h); return; }
        // Cover: keep the picture's shape, fill both directions.
        float aspect = s.rect.width / Math.Max(1f, s.rect.height);
        r.size = w / h > aspect ? new Vector2(w, w / aspect) : new Vector2(h * aspect, h);
    }

    /// <summary>The built HUD of one board scene.</summary>
    public sealed class Parts
    {
        public GameplayController controller = null!;
        public BoardTimer timer = null!;
        public FeelText feelText = null!;
        public List<BoardInfo> plates = new();
    }

    /// <summary>
    /// Builds the HUD under <paramref name="root"/> (the scene's gameplay object) for a board: the world background,
    /// a canvas with the top menu, the clock and the praise, and a plate per seat position (per colour on the five- and
    /// six-seat boards, placed when the seat is known).
    /// </summary>
    public static Parts Build(GameObject root, BoardType type, IBoardManager? board)
    {
        var parts = new Parts();
        var bgObject = new GameObject("GameplayBackground", root);
        var bg = bgObject.AddComponent<SpriteRenderer>();
        bg.sortingLayerName = "Background";
        bg.sprite = UiSprites.Load("board_background");
        CoverView(bg);

        var canvas = Ui.CreateCanvas("BoardHud", UiLayers.Content + 5, root);
        var croot = canvas.gameObject;

        // The plates, under the seat panels.
        // Over the seat panels: the bottom plates overlap the top edge of their panels.
        var plateCanvas = Ui.CreateCanvas("BoardPlates", UiLayers.Content + 12, root);
        var plateHolder = Ui.CreateStretched("Plates", plateCanvas.gameObject);
        bool three = type is BoardType.FIVE_PLAYER or BoardType.SIX_PLAYER;
        if (three)
        {
            foreach (var color in BoardDataHelper.GetColorCycle(type))
                parts.plates.Add(BuildPlate(plateHolder.gameObject, PlayerPosition.NONE, color, Vector2.Zero));
        }
        else
        {
            foreach (var p in SeatPanels.Positions(type))
                parts.plates.Add(BuildPlate(plateHolder.gameObject, p, PawnColor.NONE, PlateAnchor(p, false)));
        }
        foreach (var plate in parts.plates) plate.gameObject.SetActive(false);

        // The top menu.
        var menuRt = Ui.Create("TopMenu", croot, new Vector2(1080, 120));
        menuRt.anchoredPosition = new Vector2(0, 960 - 66);
        var menu = menuRt.gameObject.AddComponent<CanvasGroup>();
        menu.alpha = 0f;
        var lobby = RoundButton(menuRt.gameObject, LobbyButtonName, "back", new Vector2(-472, 0));
        var settings = RoundButton(menuRt.gameObject, SettingsButtonName, "settings", new Vector2(472, 0));

        var info = Ui.Image(menuRt.gameObject, "ModePlate", "hud_pill", new Vector2(480, 96), UiSprites.Load("hud_pill") == null ? UiColors.IndigoDeep : null, 48f);
        info.raycastTarget = false;
        var typeText = Ui.Label(info.gameObject, "PlayerType", "", 34f, Color.White, TextAnchor.MiddleCenter, new Vector2(440, 44), bold: true);
        typeText.rectTransform!.anchoredPosition = new Vector2(0, 16);
        typeText.resizeTextForBestFit = true;
        typeText.resizeTextMinSize = 20;
        var modeText = Ui.Label(info.gameObject, "GameMode", "", 26f, UiColors.Gold, TextAnchor.MiddleCenter, new Vector2(440, 34), bold: true);
        modeText.rectTransform!.anchoredPosition = new Vector2(0, -20);

        // The battle clock, beside the mode plate.
        var clockRt = Ui.Create("BoardTimer", menuRt.gameObject, new Vector2(300, 96));
        clockRt.anchoredPosition = new Vector2(200, 0);
        var clockPlate = Ui.Image(clockRt.gameObject, "Plate", "hud_pill", new Vector2(300, 96), UiSprites.Load("hud_pill") == null ? UiColors.IndigoDeep : null, 48f);
        clockPlate.raycastTarget = false;
        var watchRt = Ui.Create("Stopwatch", clockRt.gameObject, new Vector2(84, 84));
        watchRt.anchoredPosition = new Vector2(-100, 2);
        var watchImg = Ui.Image(watchRt.gameObject, "Body", "stopwatch", new Vector2(84, 84), UiSprites.Load("stopwatch") == null ? Color.White : null, 42f);
        watchImg.raycastTarget = false;
        var arrowRt = Ui.Create("Arrow", watchRt.gameObject, new Vector2(84, 84));
        arrowRt.anchoredPosition = new Vector2(0, -4);
        var arrowImg = Ui.Image(arrowRt.gameObject, "Hand", "stopwatch_hand", new Vector2(84, 84), UiSprites.Load("stopwatch_hand") == null ? UiColors.Red : null, 4f);
        arrowImg.raycastTarget = false;
        var time = Ui.Label(clockRt.gameObject, "Time", "00m:00s", 40f, Color.White, TextAnchor.MiddleCenter, new Vector2(190, 60), bold: true);
        time.rectTransform!.anchoredPosition = new Vector2(40, 0);
        var timer = clockRt.gameObject.AddComponent<BoardTimer>();
        timer.stopwatch = watchRt;
        timer.stopwatchArrow = arrowRt;
        timer.timerText = time;
        timer.defaultColor = Color.White;
        timer.endingColor = EndingColor;
        timer.OnActiveChanged += on =>
        {
            // With the clock the mode plate moves left to make room.
            info.rectTransform!.anchoredPosition = new Vector2(on ? -150 : 0, 0);
            info.rectTransform.sizeDelta = new Vector2(on ? 380 : 480, 96);
            typeText.rectTransform!.sizeDelta = new Vector2(on ? 350 : 440, 44);
        };
        clockRt.gameObject.SetActive(false);

        // The praise text over the board.
        var feelRt = Ui.Create("FeelText", croot, new Vector2(420, 110));
        feelRt.anchoredPosition = new Vector2(0, 0);
        var feelGroup = feelRt.gameObject.AddComponent<CanvasGroup>();
        feelGroup.alpha = 0f;
        feelGroup.blocksRaycasts = false;
        var feelBody = Ui.Create("Body", feelRt.gameObject, new Vector2(420, 110));
        var feelBg = Ui.Image(feelBody.gameObject, "Background", "hud_pill", new Vector2(420, 110), UiSprites.Load("hud_pill") == null ? UiColors.Royal : null, 55f);
        feelBg.raycastTarget = false;
        var feelLabel = Ui.Label(feelBody.gameObject, "Message", "", 60f, Color.White, TextAnchor.MiddleCenter, new Vector2(400, 100), bold: true);
        feelLabel.gameObject.AddComponent<Outline>().effectColor = new Color(0, 0, 0, 0.45f);
        var feel = feelRt.gameObject.AddComponent<FeelText>();
        feel.messageText = feelLabel;
        feel.background = feelBg;
        feel.canvasGroup = feelGroup;
        foreach (PawnColor c in Enum.GetValues<PawnColor>())
            if (c != PawnColor.NONE) feel.feelTextData.Add(new FeelText.FeelTextData { ColorType = c, DisplayColor = MatchColors.Of(c) });

        var modify = croot.AddComponent<PlayerModifyManager>();
        modify.boardManager = board;
        var controller = root.AddComponent<GameplayController>();
        controller.boardManager = board;
        controller.LobbyButton = lobby;
        controller.gameplaySettingButton = settings;
        controller.playerTypeText = typeText;
        controller.gameModeText = modeText;
        controller.topMenu = menu;
        controller.gameplayBackground = bg;
        controller.playerModifyManager = modify;

        parts.controller = controller;
        parts.timer = timer;
        parts.feelText = feel;
        if (board != null)
        {
            foreach (var plate in parts.plates) board.BoardInfoes.Add(plate);
            board.boardTimer = timer;
        }
        return parts;
    }

    static Button RoundButton(GameObject parent, string name, string icon, Vector2 at)
    {
        var plate = Ui.Image(parent, name, "hud_button", new Vector2(104, 104), UiSprites.Load("hud_button") == null ? UiColors.Royal : null, 52f);
        plate.rectTransform!.anchoredPosition = at;
        var glyph = Ui.Image(plate.gameObject, "Icon", icon, new Vector2(60, 60), UiSprites.Load(icon) == null ? Color.White : null, 30f);
        glyph.raycastTarget = false;
        glyph.rectTransform!.anchoredPosition = new Vector2(0, 3);
        var b = plate.gameObject.AddComponent<Button>();
        b.targetGraphic = plate;
        plate.gameObject.AddComponent<ButtonEffect>();
        return b;
    }

    static BoardInfo BuildPlate(GameObject parent, PlayerPosition position, PawnColor color, Vector2 at)
    {
        var rt = Ui.Create("BoardInfo " + (position != PlayerPosition.NONE ? position.ToString() : color.ToString()), parent, PlateSize);
        rt.anchoredPosition = at;
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var plate = Ui.Image(rt.gameObject, "Plate", "info_plate", PlateSize, UiSprites.Load("info_plate") == null ? new Color(0.05f, 0.04f, 0.2f, 0.85f) : null, PlateSize.Y / 2);
        plate.raycastTarget = false;
        var strip = Ui.Image(rt.gameObject, "Strip", "info_strip", PlateSize, UiSprites.Load("info_strip") == null ? Color.White : null, PlateSize.Y / 2);
        strip.raycastTarget = false;

        float h = PlateSize.Y;
        var placeBg = Ui.Image(rt.gameObject, "PositionBackground", "circle", new Vector2(h + 8, h + 8), Color.White, (h + 8) / 2);
        placeBg.raycastTarget = false;
        placeBg.rectTransform!.anchoredPosition = new Vector2(-PlateSize.X / 2 + h / 2, 0);
        var ring = Ui.Image(placeBg.gameObject, "Ring", "place_ring", new Vector2(h + 8, h + 8), UiSprites.Load("place_ring") == null ? Color.Clear : null, (h + 8) / 2);
        ring.raycastTarget = false;
        var place = Ui.Label(placeBg.gameObject, "Position", "", 26f, Color.White, TextAnchor.MiddleCenter, new Vector2(h + 4, h), bold: true);
        place.gameObject.AddComponent<Shadow>().effectColor = new Color(0, 0, 0, 0.45f);
        placeBg.gameObject.SetActive(false);

        var name = Ui.Label(rt.gameObject, "PlayerName", "", 30f, Color.White, TextAnchor.MiddleLeft, new Vector2(140, h - 8), bold: true);
        name.rectTransform!.anchoredPosition = new Vector2(-22, 0);
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 18;
        var percent = Ui.Label(rt.gameObject, "CompletePercent", "0%", 28f, UiColors.Gold, TextAnchor.MiddleRight, new Vector2(104, h - 8), bold: true);
        percent.rectTransform!.anchoredPosition = new Vector2(98, 0);
        // "100.0%" keeps to one line.
        percent.horizontalOverflow = HorizontalWrapMode.Overflow;

        // The battle part: the live place on a badge and the captures beside swords.
        var battleRt = Ui.Create("BattleInfo", rt.gameObject, new Vector2(PlateSize.X, h));
        var badge = Ui.Image(battleRt.gameObject, "BadgeIcon", "battle_badge", new Vector2(40, 46), UiSprites.Load("battle_badge") == null ? UiColors.Gold : null, 12f);
        badge.raycastTarget = false;
        badge.rectTransform!.anchoredPosition = new Vector2(14, 0);
        var badgeText = Ui.Label(battleRt.gameObject, "Position", "-", 24f, Color.White, TextAnchor.MiddleLeft, new Vector2(50, h - 10), bold: true);
        badgeText.rectTransform!.anchoredPosition = new Vector2(63, 0);
        var sword = Ui.Image(battleRt.gameObject, "BattleIcon", "battle_swords", new Vector2(38, 38), UiSprites.Load("battle_swords") == null ? UiColors.Red : null, 10f);
        sword.raycastTarget = false;
        sword.rectTransform!.anchoredPosition = new Vector2(106, 0);
        var kills = Ui.Label(battleRt.gameObject, "KillCount", "0", 28f, Color.White, TextAnchor.MiddleLeft, new Vector2(32, h - 10), bold: true);
        kills.rectTransform!.anchoredPosition = new Vector2(142, 0);
        var battle = battleRt.gameObject.AddComponent<BattleInfo>();
        battle.badgeIcon = badge;
        battle.battleIcon = sword;
        battle.positionText = badgeText;
        battle.killCountText = kills;
        battleRt.gameObject.SetActive(false);

        var infoC = rt.gameObject.AddComponent<BoardInfo>();
        infoC.canvasGroup = group;
        infoC.m_PlayerPosition = position;
        infoC.m_PawnColor = color;
        infoC.PlayerNameText = name;
        infoC.PositionText = place;
        infoC.CompletePercentText = percent;
        infoC.positionBackground = placeBg;
        infoC.colorStrip = strip;
        infoC.battleInfo = battle;
        return infoC;
    }

    /// <summary>
    /// Fills a seat's plate at match start: shown under the seat's panel, with the name and colour, and its battle part
    /// in battle mode. Nothing without a plate.
    /// </summary>
    public static void SeatPlate(IBoardManager board, PlayerData data, bool isBattle)
    {
        if (board.GetBoardInfo(data.playerPosition) is not BoardInfo plate) return;
        plate.gameObject.SetActive(true);
        if (plate.m_PlayerPosition == PlayerPosition.NONE || board.BoardType is BoardType.FIVE_PLAYER or BoardType.SIX_PLAYER)
            ((RectTransform)plate.transform).anchoredPosition = PlateAnchor(data.playerPosition, board.BoardType is BoardType.FIVE_PLAYER or BoardType.SIX_PLAYER);
        plate.SetPlayerName(data.PlayerName, data.pawnColor);
        plate.BattleInfoSetActive(isBattle);
        plate.battleInfo?.SetColor(data.pawnColor);
    }
}
