/*
 * Promotes other games from the lobby, from a remotely configured record to a panel of tiles that
 * open links. CrossPromoDataManager fetches the record and holds it. The first OpenPanel call
 * builds CrossPromoManager, which takes the record held at that moment and makes one CrossGame
 * tile per entry. Showing and hiding then travel as a signal through the analytics hub back to
 * OnCrossPromo, or go there directly when there is no hub. The record's isActive flag gates the
 * tiles and both fades.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game;
using Rudu.Game.Lobby;

namespace CrossPromo;

/// <summary>The record of remote key "cross_promo": the other games the panel lists.</summary>
[Serializable]
public sealed class CrossGames
{
    public string remoteKey = "";
    /// <summary>
    /// False until a record says otherwise, and while it is false no tiles are made and Show and
    /// Hide return at once.
    /// </summary>
    public bool isActive;
    public int versionCode;
    public List<CrossGameData> crossGameData = new();
}

[Serializable]
public sealed class CrossGameData
{
    public string gameName = "";
    public string gameUrl = "";
    public string gameIconUrl = "";
}

/// <summary>Loads the cross-promotion record once remote configuration is ready and keeps the highest version seen.</summary>
public sealed class CrossPromoDataManager : Component
{
    public const string crossPromoKey = "cross_promo";
    public const string VersionCodeKey = "cross_version_code";

    /// <summary>
    /// Set in Start, so it is null before that; a panel set up in the meantime gets no tiles and
    /// keeps its inactive default record.
    /// </summary>
    public static CrossPromoDataManager? Instance;

    /// <summary>
    /// Also passed to the load as its default value. A loaded record replaces this object and does
    /// not edit it, so whoever took the earlier one keeps it unchanged.
    /// </summary>
    public CrossGames crossGames = new();

    protected override bool WantsUpdate => false;

    public static int VersionCode
    {
        get => Preferences.GetInt(VersionCodeKey, 0);
        set => Preferences.SetInt(VersionCodeKey, value);
    }

    protected override void Start()
    {
        Instance = this;
        RemoteManager.OnRemoteInitialized += OnRemoteInitialized;
        // Covers the case where remote configuration was ready before this component started, when
        // the event alone would be missed.
        if (RemoteManager.Initialized) OnRemoteInitialized();
    }

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep calling this component after its
        // destruction.
        RemoteManager.OnRemoteInitialized -= OnRemoteInitialized;
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Being async void, it gives the caller nothing to await, so exceptions are caught and logged
    /// here. A failed load leaves the held record as it was.
    /// </summary>
    public async void OnRemoteInitialized()
    {
        try
        {
            var record = await RemoteManager.LoadAsync(crossPromoKey, crossGames);
            // The component may have been destroyed while the load was awaited.
            if (!IsAlive) return;
            if (record != null)
            {
                // A missing list becomes an empty one and null entries are removed, because the
                // tile loop reads each entry without checking it.
                record.crossGameData = (record.crossGameData ?? new()).Where(g => g != null).ToList();
                crossGames = record;
            }
            // Also runs when no record came; the held one then counts, and its default version of
            // 0 cannot lower the stored number.
            KeepVersion(crossGames.versionCode);
        }
        catch (Exception e)
        {
            Log.Error($"cross promotion: the '{crossPromoKey}' record could not be loaded: {e.Message}");
        }
    }

    /// <summary>The stored version becomes <paramref name="versionCode"/> only when that is higher.</summary>
    public static void KeepVersion(int versionCode)
    {
        // With 5 stored, 3 and 5 write nothing and 7 is written.
        if (VersionCode < versionCode) VersionCode = versionCode;
    }
}

/// <summary>One promoted game's tile: its name and icon; a press opens its address.</summary>
public sealed class CrossGame : Component
{
    public Button? actionButton;
    public Label? gameName;
    public Image? gameIcon;
    public Sprite? gameIconSprite;
    public CrossGameData? crossGameData;
    public event Action<CrossGameData>? OnGameClick;

    protected override bool WantsUpdate => false;

    /// <summary>
    /// The tile factory sets actionButton only after adding this component, so hooking the press
    /// any earlier could find no button.
    /// </summary>
    protected override void Start() => actionButton?.onClick.AddListener(OpenUrl);

    /// <summary>
    /// Clears every listener on the button, including those added by other code.
    /// </summary>
    protected override void OnDestroy() => actionButton?.onClick.RemoveAllListeners();

    /// <summary>
    /// Call it after the label, image and sprite fields are set; a field still null is skipped, and
    /// a null sprite leaves the image as it was built.
    /// </summary>
    public void InitializeGame(CrossGameData data, Texture? placeHolder)
    {
        crossGameData = data;
        if (gameName != null) gameName.text = data.gameName;
        if (gameIcon != null && gameIconSprite != null) gameIcon.sprite = gameIconSprite;
    }

    /// <summary>The event name of a game: "cross_promo_" and its name lower-cased, every blank an underscore.</summary>
    public static string EventName(string name) =>
        "cross_promo_" + string.Concat((name ?? "").ToLowerInvariant().Select(c => char.IsWhiteSpace(c) ? '_' : c));

    public void OpenUrl()
    {
        var data = crossGameData;
        if (data == null) return;
        SettingManager.Play(AudioType.BUTTON_CLICK);
        // Logged before the address is checked, so a press counts even when the link is refused. A
        // game called "Star Maze" is logged as cross_promo_star_maze.
        AnalyticsManager.LogEvent(EventName(data.gameName), "");
        var address = LinkAddress.Parse(data.gameUrl, out var reason);
        if (address == null) Log.Warn($"cross promotion: '{data.gameName}' address '{data.gameUrl}' not opened: {reason}");
        else UrlManager.Opener.Open(address);
        // Raised whether or not the address could be opened.
        OnGameClick?.Invoke(data);
    }
}

/// <summary>
/// The MORE GAMES panel: one tile per promoted game, built from the record held when the panel is created. It shows
/// and hides with the analytics hub's cross-promotion signal, which its MORE GAMES and close buttons raise.
/// </summary>
public sealed class CrossPromoManager : Component
{
    public const float FadeSeconds = 0.3f;

    public static CrossPromoManager? Instance;

    public CrossGames crossGames = new();
    /// <summary>
    /// Makes an empty tile under the given parent. It must be set before SetUp runs, or no tiles
    /// are built.
    /// </summary>
    public Func<GameObject, CrossGame>? crossGame;
    public Transform? holder;
    public Texture? placeHolderImage;
    public CanvasGroup? promoCanvas;
    public Button? closeButton;
    public readonly List<CrossGame> Tiles = new();

    /// <summary>
    /// The hub subscribed to, kept so that OnDestroy unsubscribes from that same object.
    /// </summary>
    AnalyticsManager? _hub;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (Instance != null && Instance != this && Instance.IsAlive) GameObject.Destroy(Instance.gameObject);
        else
        {
            Instance = this;
            GameObject.DontDestroyOnLoad(gameObject);
        }
    }

    /// <summary>
    /// SetUp is reached both from OpenPanel and from Start; the flag keeps the second call from
    /// doubling the tiles and the subscription.
    /// </summary>
    bool _setUp;

    protected override void Start() => SetUp();

    /// <summary>Once, as soon as its fields are set: the tiles and the analytics hub's show and hide signal.</summary>
    void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        InitCrossPromo();
        _hub = AnalyticsManager.Instance;
        if (_hub != null) _hub.OnCrossPromo += OnCrossPromo;
        closeButton?.onClick.AddListener(() =>
        {
            // Closing through the hub raises the same signal that opened the panel, and it comes
            // back to OnCrossPromo, which hides it.
            if (_hub != null) _hub.CrossPromo(false);
            else OnCrossPromo(false);
        });
    }

    protected override void OnDestroy()
    {
        if (_hub != null) _hub.OnCrossPromo -= OnCrossPromo;
        _hub = null;
        closeButton?.onClick.RemoveAllListeners();
        // Cleared only by its current holder, so a panel destroyed late does not wipe the
        // reference to another one.
        if (Instance == this) Instance = null;
    }

    public void InitCrossPromo()
    {
        var data = CrossPromoDataManager.Instance;
        if (data == null || holder == null || crossGame == null) return;
        // Taken once, at creation: a record that arrives later does not change a panel already
        // built.
        crossGames = data.crossGames;
        if (!crossGames.isActive) return;
        foreach (var entry in crossGames.crossGameData)
        {
            var tile = crossGame(holder.gameObject);
            tile.gameObject.name = entry.gameName;
            tile.InitializeGame(entry, placeHolderImage);
            Tiles.Add(tile);
        }
        // Places the tiles at once, without waiting for a later layout pass.
        if (holder is RectTransform rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }

    public void OnCrossPromo(bool status)
    {
        Log.Info("Cross Promo");
        if (status) Show(FadeSeconds);
        else Hide(FadeSeconds);
    }

    public void Show(float duration)
    {
        if (!crossGames.isActive || promoCanvas == null) return;
        var g = promoCanvas;
        // Stops a fade still running, so that two fades do not pull the alpha in opposite
        // directions.
        g.DOKill();
        // Unscaled time lets the fade run while the game is paused. Input is switched on only when
        // the fade ends, so a half-visible panel takes no presses.
        g.DOFade(1f, duration).SetUpdate(true).OnComplete(() =>
        {
            g.interactable = true;
            g.blocksRaycasts = true;
            Log.Tap($"cross promotion: panel shown with {Tiles.Count} games; " + string.Join("; ", Tiles.Select(t =>
            {
                var p = ((RectTransform)t.transform).GetCanvasCenter();
                return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t.gameObject.name} at {p.X:0},{p.Y:0}");
            })) + string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"; Close at {(closeButton?.transform as RectTransform)?.GetCanvasCenter().X ?? 0:0},{(closeButton?.transform as RectTransform)?.GetCanvasCenter().Y ?? 0:0}"));
        });
    }

    public void Hide(float duration)
    {
        if (!crossGames.isActive || promoCanvas == null) return;
        var g = promoCanvas;
        // Must come before input is switched off: the completion of a Show still fading in would
        // turn it on again.
        g.DOKill();
        g.interactable = false;
        g.blocksRaycasts = false;
        g.DOFade(0f, duration).SetUpdate(true);
    }

    /// <summary>The MORE GAMES button: the panel is created on first use (the record has arrived by then) and shown.</summary>
    public static void OpenPanel()
    {
        // SetUp is called here and not left to Start, because the signal raised just below would
        // otherwise find no subscriber and the first press would show nothing.
        if (Instance == null || !Instance.IsAlive) Build().SetUp();
        var hub = AnalyticsManager.Instance;
        if (hub != null) hub.CrossPromo(true);
        else Instance?.OnCrossPromo(true);
    }

    static readonly string[] Icons = { "crosspromo_0", "crosspromo_1", "crosspromo_2" };

    /// <summary>The panel on its own canvas above the popups, hidden, with its tile template.</summary>
    public static CrossPromoManager Build(GameObject? parent = null)
    {
        var canvas = Ui.CreateCanvas("CrossPromoCanvas", UiLayers.Popups + 5, parent);
        var root = canvas.gameObject;
        var group = root.AddComponent<CanvasGroup>();
        // Hidden by transparency while the object stays active, so the raycast block must be off
        // too; otherwise the invisible backdrop would swallow presses meant for the lobby.
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        Ui.Backdrop(root, "Backdrop");
        var panel = Ui.Panel(root, "Panel", new Vector2(860, 1180));
        var title = Ui.Label(panel.gameObject, "Title", "MORE GAMES", 72f, UiColors.Ink, TextAnchor.MiddleCenter, new Vector2(760, 110), bold: true);
        title.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(760, 110));
        var close = ShellArt.IconButton(panel.gameObject, "Close", "close", new Vector2(110, 110));
        ((RectTransform)close.transform).Place(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-30, -30), new Vector2(110, 110));

        var list = Ui.Create("Games", panel.gameObject);
        // The side insets leave 760 of the panel's 860, the width of a tile. The top inset of 170
        // clears the title, which ends at 140, and leaves 960 in height: three tiles of 280 with
        // two gaps of 30 take 900.
        list.Stretch(50, 170, 50, 50);
        var layout = list.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 30;
        layout.childControlWidth = true;
        // Tiles keep their own height of 280; only their width is set by the list.
        layout.childControlHeight = false;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.UpperCenter;

        var m = root.AddComponent<CrossPromoManager>();
        m.promoCanvas = group;
        m.holder = list;
        m.closeButton = close;
        // Captured by the factory below, so it counts on from tile to tile: the first three take
        // icons 0, 1 and 2, and the fourth starts again at 0.
        int made = 0;
        m.crossGame = parentGo =>
        {
            var icon = Icons[made++ % Icons.Length];
            var plate = Ui.Image(parentGo, "Game", "button_blue", new Vector2(760, 280), UiColors.Royal, 40f);
            var b = plate.gameObject.AddComponent<Button>();
            b.targetGraphic = plate;
            // The effect's own sound is off because CrossGame.OpenUrl plays the click.
            plate.gameObject.AddComponent<ButtonEffect>().isSound = false;
            var pic = Ui.Image(plate.gameObject, "Icon", icon, new Vector2(210, 210), null, 40f);
            pic.raycastTarget = false;
            pic.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(30, 6), new Vector2(210, 210));
            var name = Ui.Label(plate.gameObject, "Name", "", 60f, Color.White, TextAnchor.MiddleLeft, bold: true);
            // The left inset clears the icon: 30 of margin, 210 of picture and 30 of gap make 270.
            name.rectTransform!.Stretch(270, 0, 30, 20);
            name.raycastTarget = false;
            var tile = plate.gameObject.AddComponent<CrossGame>();
            tile.actionButton = b;
            tile.gameName = name;
            tile.gameIcon = pic;
            tile.gameIconSprite = UiSprites.Load(icon);
            return tile;
        };
        return m;
    }
}
