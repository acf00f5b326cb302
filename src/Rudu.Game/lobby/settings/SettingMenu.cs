/*
 * Builds the settings popup in code and runs it from opening to closing. Build creates the object
 * tree and fills the fields, and Start then wires the close button and the switches and leaves the
 * popup hidden, so the fields must be filled before Start. Show finds the live popup through
 * Instance and hands over to Open, which refreshes the switches, picks the button group and
 * registers a back-key handler; Hide undoes this for every way of closing. A flipped switch goes
 * through OnToggleButtonValueChanged to SettingManager and then to its icon. The open flag and the
 * back delegate are shared by Open, Hide and OnBack.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game;
using Rudu.Game.Lobby;

namespace RuduVexa.Common;

/// <summary>
/// The settings popup of the lobby and the match: the sound, music and vibration switches of the settings
/// service, the app version, and one of two button groups (links in the lobby, a resume button in a match).
/// It lives in the shell, so both scenes reach it through <see cref="Instance"/>.
/// </summary>
public sealed class SettingMenu : PopupMenu
{
    /// <summary>
    /// Set in Awake and cleared in OnDestroy only while it still points at the destroyed popup, so
    /// the late destruction of an older popup can't wipe out a newer one.
    /// </summary>
    public static SettingMenu? Instance;

    /// <summary>True when the popup opens, false when it closes.</summary>
    public static event Action<bool>? OnMenuShowEvent;

    /// <summary>
    /// Static subscribers would outlive the objects that added them; the registered reset drops
    /// them all at once.
    /// </summary>
    static SettingMenu() => StaticReset.Register(() => OnMenuShowEvent = null);

    public Button? closeButton;
    /// <summary>The popup's own canvas (on the popup layer).</summary>
    public Canvas? canvas;
    public Label? versionText;
    /// <summary>One switch per setting.</summary>
    public List<ToggleButton> toggleButtons = new();
    public GameObject? lobbyButtonHolder;
    public GameObject? gameplayButtonHolder;

    /// <summary>The icon beside each switch, changed with its state where there is an "off" picture.</summary>
    internal readonly Dictionary<SettingType, Image> switchIcons = new();

    /// <summary>
    /// Created by the first Open and then kept, so that Push and Remove are given the same
    /// delegate. Null means the popup has never been opened and there is nothing to remove.
    /// </summary>
    Func<bool>? _back;
    bool _open;

    public bool IsOpen => _open;

    protected override void Awake() => Instance = this;

    /// <summary>
    /// The switches are subscribed only here, so one added to toggleButtons after Start would
    /// change without its value being stored.
    /// </summary>
    protected override void Start()
    {
        closeButton?.onClick.AddListener(Hide);
        foreach (var t in toggleButtons)
            if (t != null) t.OnValueChanged += OnToggleButtonValueChanged;
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.interactable = false;
            canvasGroup.blocksRaycasts = false;
        }
        canvas?.gameObject.SetActive(false);
        SettingMenuUpdate();
    }

    protected override void OnDestroy()
    {
        foreach (var t in toggleButtons)
            if (t != null) t.OnValueChanged -= OnToggleButtonValueChanged;
        // A popup destroyed while open would otherwise leave the router holding a handler of a
        // dead object.
        RemoveBack();
        if (Instance == this) Instance = null;
    }

    /// <summary>Opens the popup with the match's button group when <paramref name="isGameplay"/>, else the lobby's; nothing without a popup.</summary>
    public static void Show(bool isGameplay)
    {
        var m = Instance;
        if (m == null || !m.IsAlive)
        {
            Log.Info("settings popup: none in the scene");
            return;
        }
        m.Open(isGameplay);
    }

    void Open(bool isGameplay)
    {
        // Listeners hear of the opening before the canvas is active, and of the closing only after
        // SetActive(false) has been called in Hide.
        OnMenuShowEvent?.Invoke(true);
        SettingManager.Play(AudioType.POPUP_MENU);
        canvas?.gameObject.SetActive(true);
        // Stored values are read again at each opening, so a setting changed elsewhere since the
        // last one shows correctly.
        SettingMenuUpdate();
        // Both groups sit at the same height in the panel, so exactly one may be active.
        gameplayButtonHolder?.SetActive(isGameplay);
        lobbyButtonHolder?.SetActive(!isGameplay);
        _open = true;
        _back ??= OnBack;
        BackKeyRouter.Current.Push(_back);
        // A match passes no callback because the lobby group, whose positions would be logged, is
        // hidden there.
        SetActive(true, isGameplay ? null : LogLobbyButtons);
    }

    /// <summary>Where the lobby group's buttons ended up, for testers driving the window.</summary>
    void LogLobbyButtons()
    {
        if (lobbyButtonHolder == null) return;
        var points = lobbyButtonHolder.Children
            .Where(c => c.GetComponent<Button>() != null && c.transform is RectTransform)
            .Select(c =>
            {
                var p = ((RectTransform)c.transform).GetCanvasCenter();
                // Coordinates are rounded to whole numbers in a culture-independent form: a centre
                // of 412.6, 1033.2 is logged as "413,1033".
                return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{c.name} at {p.X:0},{p.Y:0}");
            });
        Log.Tap("settings: lobby buttons " + string.Join("; ", points));
    }

    /// <summary>The close button: closes the popup.</summary>
    public void Hide()
    {
        // The close button, the Resume button and the back key all end here, so work needed on
        // closing belongs in this method.
        SettingManager.Play(AudioType.BUTTON_CLICK);
        _open = false;
        RemoveBack();
        SetActive(false, null);
        OnMenuShowEvent?.Invoke(false);
    }

    /// <summary>
    /// Leaves the press alone and returns false while the popup is closed; otherwise closes it and
    /// returns true.
    /// </summary>
    bool OnBack()
    {
        if (!_open) return false;
        Hide();
        return true;
    }

    void RemoveBack()
    {
        // OnDestroy also comes through here, possibly when no runtime is current, and the router
        // is then left untouched.
        if (_back != null && Runtime.HasCurrent) BackKeyRouter.Current.Remove(_back);
    }

    /// <summary>Each switch shows its stored value (in the settings service's order); the version line is refreshed.</summary>
    public void SettingMenuUpdate()
    {
        var service = SettingManager.Instance;
        if (service != null)
        {
            // Rows without a matching switch are skipped, and a switch without a row keeps the
            // value it was built with.
            foreach (var row in service.settingDatas)
            {
                if (row == null) continue;
                var toggle = toggleButtons.FirstOrDefault(t => t != null && t.settingType == row.settingType);
                toggle?.Init(row.IsOn);
            }
        }
        if (versionText != null) versionText.text = "v " + AppVersion;
    }

    public void OnToggleButtonValueChanged(SettingType settingType, bool isOn)
    {
        SettingManager.UpdateSettingData(settingType, isOn);
        ShowSwitchIcon(settingType, isOn);
    }

    /// <summary>
    /// Sound and music swap pictures, while a type without an "off" picture is dimmed instead:
    /// SOUND off loads "sound_off", VIBRATION off gets a null name and so half opacity. A type with
    /// no registered icon is ignored.
    /// </summary>
    void ShowSwitchIcon(SettingType type, bool isOn)
    {
        if (!switchIcons.TryGetValue(type, out var icon)) return;
        var sprite = type switch
        {
            SettingType.SOUND => isOn ? "sound_on" : "sound_off",
            SettingType.MUSIC => isOn ? "music_on" : "music_off",
            _ => null,
        };
        if (sprite != null) icon.sprite = UiSprites.Load(sprite);
        else icon.color = isOn ? Color.White : Color.White.WithAlpha(0.5f);
    }

    /// <summary>The game's version (major.minor.build).</summary>
    public static string AppVersion
    {
        get
        {
            // Build is -1 when the version has only two parts, hence the Max: 2.5 gives "2.5.0".
            var v = typeof(SettingMenu).Assembly.GetName().Version;
            return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
        }
    }

    // ---------------------------------------------------------------- building

    static readonly (SettingType type, string text, string icon)[] Switches =
    {
        (SettingType.SOUND, "Sound", "sound_on"),
        (SettingType.MUSIC, "Music", "music_on"),
        (SettingType.VIBRATION, "Vibration", "vibration"),
    };

    /// <summary>
    /// The order sets the place in a two-column grid: even indexes go left, odd ones right, and
    /// index / 2 is the row. Index 3 lands right in row 1. Share and More Games occupy row 2, so a
    /// fifth link would cover Share.
    /// </summary>
    static readonly (UrlType type, string text, string sprite)[] LobbyLinks =
    {
        (UrlType.ABOUT_US, "About Us", "button_blue"),
        (UrlType.JOIN_FACEBOOK, "Join Us", "button_blue"),
        (UrlType.PRIVACY_POLICY, "Privacy Policy", "button_orange"),
        (UrlType.TERMS_OF_SERVICE, "Terms of Service", "button_orange"),
    };

    /// <summary>Builds the popup hidden, on its own canvas on the popup layer, under <paramref name="parent"/>.</summary>
    public static SettingMenu Build(GameObject? parent = null)
    {
        var holder = new GameObject("SettingMenu", parent);
        var menu = holder.AddComponent<SettingMenu>();
        menu.ignoreTimeScale = true;
        var canvas = Ui.CreateCanvas("SettingMenuCanvas", UiLayers.Popups, holder);
        menu.canvas = canvas;
        var size = new Vector2(880, 1200);
        var panel = PopupArt.Frame(menu, canvas.gameObject, "Settings", size, out var content, out var close);
        menu.closeButton = close;
        var c = content.gameObject;

        // Three rows of 132 plus 12 above and below make 420; the rows start at 12, 144 and 276.
        // The 3 is written out here and in groupTop, so both must change with the number of
        // Switches.
        var card = PopupArt.Card(c, "Switches", 0, 3 * 132 + 24);
        float top = 12;
        foreach (var (type, text, icon) in Switches)
        {
            menu.SwitchRow(card.gameObject, type, text, icon, top);
            top += 132;
        }

        // The card's 420 plus a gap of 40 puts either button group at 460.
        float groupTop = 3 * 132 + 24 + 40;
        var lobby = Ui.Create("LobbyButtons", c);
        PopupArt.TopRow(lobby, groupTop, 3 * 150);
        for (int i = 0; i < LobbyLinks.Length; i++)
        {
            var (type, text, sprite) = LobbyLinks[i];
            var b = ShellArt.PressButton(lobby.gameObject, text.Replace(" ", ""), text, new Vector2(384, 124), sprite, 40f);
            ((RectTransform)b.transform).Place(new Vector2(i % 2 == 0 ? 0f : 1f, 1f), new Vector2(i % 2 == 0 ? 0f : 1f, 1f),
                new Vector2(0, -(i / 2) * 148), new Vector2(384, 124));
            if (b.GetComponentInChildren<Label>() is { } caption) caption.horizontalOverflow = HorizontalWrapMode.Overflow; // one line, shrunk to fit
            // The button is built without a click callback; this component receives the link type
            // and the button instead.
            var link = b.gameObject.AddComponent<OpenURLButton>();
            link.type = type;
            link.Button = b;
        }
        // Share and the other games.
        var share = ShellArt.PressButton(lobby.gameObject, "Share", "SHARE", new Vector2(384, 124), "button_green", 40f, () =>
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            // Looked up at the press, not while building, so the popup can be built without a
            // share service.
            if (ShareManager.Instance is { } s) s.GameShare();
            else Log.Warn("settings: no share service in the shell");
        });
        ((RectTransform)share.transform).Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0, -2 * 148), new Vector2(384, 124));
        var more = ShellArt.PressButton(lobby.gameObject, "MoreGames", "MORE GAMES", new Vector2(384, 124), "button_green", 40f, () =>
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            global::CrossPromo.CrossPromoManager.OpenPanel();
        });
        ((RectTransform)more.transform).Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(0, -2 * 148), new Vector2(384, 124));
        menu.lobbyButtonHolder = lobby.gameObject;

        var match = Ui.Create("GameplayButtons", c);
        PopupArt.TopRow(match, groupTop, 2 * 150);
        // Resuming is just closing: listeners get the same OnMenuShowEvent(false) as from the
        // close button.
        var resume = ShellArt.PressButton(match.gameObject, "Resume", "Resume", new Vector2(560, 140), "button_green", 56f, menu.Hide);
        ((RectTransform)resume.transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(560, 140));
        menu.gameplayButtonHolder = match.gameObject;
        match.gameObject.SetActive(false);

        var version = Ui.Label(c, "Version", "v " + AppVersion, 36f, UiColors.Muted, TextAnchor.MiddleCenter, bold: true);
        version.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 0), new Vector2(600, 56));
        menu.versionText = version;
        _ = panel;
        return menu;
    }

    /// <summary>
    /// Adds one row to the card and registers its icon in switchIcons and its switch in
    /// toggleButtons, which the update and event methods rely on. It must run before Start, which
    /// subscribes to the listed switches.
    /// </summary>
    void SwitchRow(GameObject card, SettingType type, string text, string icon, float top)
    {
        var row = Ui.Create(text + "Row", card);
        PopupArt.TopRow(row, top, 132, 32);
        var disc = Ui.Image(row.gameObject, "IconDisc", "circle", new Vector2(96, 96), UiColors.Royal, 48);
        disc.color = UiColors.Royal;
        disc.raycastTarget = false;
        disc.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(96, 96));
        var ic = Ui.Image(disc.gameObject, "Icon", icon, new Vector2(60, 60));
        ic.raycastTarget = false;
        switchIcons[type] = ic;
        var label = Ui.Label(row.gameObject, "Label", text, 50f, UiColors.Ink, TextAnchor.MiddleLeft, bold: true);
        // The insets keep the text clear of its neighbours: 124 passes the 96-wide disc with 28 to
        // spare, 230 the 204-wide switch with 26.
        label.rectTransform!.Stretch(124, 0, 230, 0);
        var t = ToggleButton.Build(row.gameObject, "Switch", type, SettingManager.IsOn(type), new Vector2(204, 108));
        ((RectTransform)t.transform).Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(204, 108));
        toggleButtons.Add(t);
    }
}
