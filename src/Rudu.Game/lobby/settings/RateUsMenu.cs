/*
 * Runs the rate-us popup and reports the chosen star through OnSubmitButtonClicked. Build
 * assembles the canvas with five RateStart components and leaves that canvas inactive; Start then
 * connects the stars and buttons. A tapped star raises its index, which the menu keeps in
 * currentStar and turns into lit stars, and Submit hands that number on without closing the popup.
 * Show and Hide move the same panel and backdrop, so both stop the tweens still running there
 * before they begin. The menu component sits on the canvas's parent, so switching the canvas off
 * leaves the menu itself active.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Lobby;

/// <summary>
/// The rate-us popup: the player lights one to five stars and submits; the lobby then opens the store page or the
/// feedback address. The panel slides up from below the screen (its vertical pivot runs from 2 to 0) over a dimmed
/// backdrop, and slides back down when it closes. It lives in the shell.
/// </summary>
public sealed class RateUsMenu : Component
{
    public const string FileName = "rate_us.json";
    public const float BackdropAlpha = 0.8f;
    public const float BackdropSeconds = 0.1f;
    public const float SlideSeconds = 0.2f;
    public const float ShownPivot = 0f;
    /// <summary>
    /// With the 770 high panel that Build makes, pivot 2 puts the panel's top edge 385 - 2 * 770 =
    /// -1155 from the screen's middle. That hides it on canvases up to 2310 high.
    /// </summary>
    public const float HiddenPivot = 2f;
    public const float NotNowSeconds = 0.2f;

    /// <summary>
    /// Set in Awake, so the menu created last holds it.
    /// </summary>
    public static RateUsMenu? Instance;

    public Canvas? canvas;
    public CanvasGroup? canvasGroup;
    public Image? background;
    /// <summary>The panel, moved by its vertical pivot.</summary>
    public RectTransform? popupPanel;
    public Button? submitButton;
    public Button? notNowButton;
    public List<RateStart> starts = new();
    /// <summary>One label per star.</summary>
    public List<string> starNames = new();
    /// <summary>Index of the highest lit star; -1 for none.</summary>
    public int currentStar = -1;

    /// <summary>Submit: the index of the highest lit star (-1 when none is lit).</summary>
    public event Action<int>? OnSubmitButtonClicked;

    /// <summary>
    /// One stored delegate, so that RemoveBack hands the router the same one Show pushed. It is
    /// null until the first Show.
    /// </summary>
    Func<bool>? _back;
    /// <summary>
    /// Turns false as soon as Hide begins, while the panel may still be sliding out, so it does not
    /// tell whether the canvas is visible.
    /// </summary>
    bool _open;

    public bool IsOpen => _open;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        // Build fills the lists after AddComponent, so this wiring belongs in Start and not in
        // Awake. A star without a matching label gets an empty one.
        for (int i = 0; i < starts.Count; i++)
        {
            var star = starts[i];
            if (star == null) continue;
            star.SetData(i, i < starNames.Count ? starNames[i] ?? "" : "");
            star.OnButtonClicked += OnButtonClicked;
            star.SetActive(false);
        }
        submitButton?.onClick.AddListener(Submit);
        notNowButton?.onClick.AddListener(NotNow);
    }

    protected override void OnDestroy()
    {
        foreach (var star in starts)
            if (star != null) star.OnButtonClicked -= OnButtonClicked;
        submitButton?.onClick.RemoveListener(Submit);
        notNowButton?.onClick.RemoveListener(NotNow);
        RemoveBack();
        // A newer menu may have taken the slot in its Awake; that one must not be cleared.
        if (Instance == this) Instance = null;
    }

    void Submit()
    {
        SettingManager.Play(AudioType.BUTTON_CLICK);
        // Raises -1 when the player lit nothing, so subscribers have to handle that value. Closing
        // the popup is left to them too.
        OnSubmitButtonClicked?.Invoke(currentStar);
    }

    void NotNow()
    {
        SettingManager.Play(AudioType.BUTTON_CLICK);
        Hide(NotNowSeconds);
    }

    /// <summary>Opens the popup with no star lit; it takes input once the panel has arrived.</summary>
    public void Show()
    {
        SetActive(true);
        // Clears the stars left over from an earlier opening and sets currentStar back to -1.
        OnButtonClicked(-1);
        _open = true;
        _back ??= OnBack;
        BackKeyRouter.Current.Push(_back);
        var g = canvasGroup;
        if (g != null)
        {
            g.DOKill();
            // Full opacity can come at once, because the panel still waits below the screen and
            // the backdrop has its own fade.
            g.alpha = 1f;
            g.interactable = false;
            g.blocksRaycasts = true; // nothing under the arriving panel takes a tap either
        }
        if (background != null)
        {
            background.DOKill();
            background.DOFade(BackdropAlpha, BackdropSeconds).SetUpdate(true);
        }
        // Without a panel there is no arrival to wait for, so input opens right away.
        if (popupPanel == null)
        {
            if (g != null) g.interactable = true;
            return;
        }
        // Also drops the completion callback of a Hide still in progress, which would otherwise
        // switch the canvas off under the reopened popup. The slide then starts from wherever the
        // pivot stands.
        popupPanel.DOKill();
        popupPanel.DOPivotY(ShownPivot, SlideSeconds).SetUpdate(true).OnComplete(() =>
        {
            if (g == null) return;
            g.interactable = true;
            g.blocksRaycasts = true;
        });
    }

    /// <summary>Closes the popup over <paramref name="duration"/> seconds (0: at once).</summary>
    public void Hide(float duration)
    {
        // NaN, infinite and negative durations count as 0, which closes the popup without tweens.
        if (!float.IsFinite(duration) || duration < 0f) duration = 0f;
        _open = false;
        RemoveBack();
        var g = canvasGroup;
        // Buttons go dead at once, but blocksRaycasts stays on until Closed, so taps during the
        // slide do not reach the lobby beneath.
        if (g != null) g.interactable = false;
        // The common end of the three ways out: no panel, zero duration, and a finished slide. The
        // canvas is switched off last, after its group is reset.
        void Closed()
        {
            if (g != null)
            {
                g.alpha = 0f;
                g.interactable = false;
                g.blocksRaycasts = false;
            }
            SetActive(false);
        }
        if (background != null)
        {
            background.DOKill();
            if (duration <= 0f) background.color = background.color.WithAlpha(0f);
            else background.DOFade(0f, duration).SetUpdate(true);
        }
        if (popupPanel == null)
        {
            Closed();
            return;
        }
        // Stops an arrival still under way, so its callback cannot make the group interactable
        // again while the popup closes.
        popupPanel.DOKill();
        if (duration <= 0f)
        {
            // The pivot has to be set by hand here, or the next Show would find the panel already
            // in place and have nothing to slide.
            popupPanel.pivot = popupPanel.pivot with { Y = HiddenPivot };
            Closed();
            return;
        }
        popupPanel.DOPivotY(HiddenPivot, duration).SetUpdate(true).OnComplete(Closed);
    }

    /// <summary>Lights stars 0 to <paramref name="index"/> and no others.</summary>
    public void OnButtonClicked(int index)
    {
        // Index 2 lights stars 0, 1 and 2; a later tap on star 0 dims the other two; -1 fails i <=
        // index for all of them and lights none.
        currentStar = index;
        for (int i = 0; i < starts.Count; i++) starts[i]?.SetActive(i <= index);
    }

    /// <summary>Activates or deactivates the popup's canvas.</summary>
    public void SetActive(bool active) => canvas?.gameObject.SetActive(active);

    bool OnBack()
    {
        // The result tells the router whether the key was used: false when the popup is already
        // closing or closed, true when this call closed it.
        if (!_open) return false;
        Hide(NotNowSeconds);
        return true;
    }

    void RemoveBack()
    {
        // OnDestroy also comes through here, possibly when no runtime is current any more; the
        // router is not touched then.
        if (_back != null && Runtime.HasCurrent) BackKeyRouter.Current.Remove(_back);
    }

    // ---------------------------------------------------------------- building

    /// <summary>The authored star labels.</summary>
    public sealed class RateUsFile
    {
        /// <summary>
        /// These initial values stand when the asset cannot be read or leaves a field out.
        /// </summary>
        public string title = "Rate Us";
        public string message = "";
        public List<string> starNames = new();
    }

    static readonly string[] FallbackNames = { "1", "2", "3", "4", "5" };

    /// <summary>Builds the popup hidden (panel below the screen), on its own canvas on the popup layer.</summary>
    public static RateUsMenu Build(GameObject? parent = null)
    {
        var file = PlayerServices.ReadAsset<RateUsFile>(FileName) ?? new RateUsFile();
        // A null label becomes an empty one and is not dropped, so the labels after it keep their
        // stars.
        var names = (file.starNames ?? new List<string>()).Select(n => n ?? "").ToList();
        if (names.Count < 5)
        {
            Log.Warn($"rate us: {FileName} has {names.Count} star labels for 5 stars; the rest show their number");
            // Fills up from the first missing position: with three labels in the file, stars 4 and
            // 5 show "4" and "5". Labels beyond the fifth stay in the list but have no star.
            for (int i = names.Count; i < 5; i++) names.Add(FallbackNames[i]);
        }

        var holder = new GameObject("RateUsMenu", parent);
        var menu = holder.AddComponent<RateUsMenu>();
        // The canvas becomes a child of the holder, and SetActive switches this child alone.
        var canvas = Ui.CreateCanvas("RateUsCanvas", UiLayers.Popups, holder);
        var go = canvas.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        var bg = ShellArt.Backdrop(go, "Background");
        // The first Show fades from the current alpha, so the backdrop has to start clear.
        bg.color = bg.color.WithAlpha(0f);

        // The height feeds both the position and the pivot travel: with pivot 0 and an offset of
        // -385 the panel spans -385 to 385 around the middle.
        var size = new Vector2(940, 770);
        var panel = ShellArt.Panel(go, "Panel", size);
        var prt = panel.rectTransform!;
        // Anchored at the middle with its bottom edge half a panel below it: pivot 0 centres it on the screen,
        // pivot 2 puts it below the bottom edge.
        prt.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, HiddenPivot), new Vector2(0, -size.Y / 2), size);
        ShellArt.Header(panel.gameObject, "Header", size.X, out _, string.IsNullOrEmpty(file.title) ? "Rate Us" : file.title);

        var content = Ui.Create("Content", panel.gameObject);
        content.Stretch(40, ShellArt.HeaderHeight + 40, 40, 40);
        var c = content.gameObject;
        var msg = Ui.Label(c, "Message", file.message ?? "", 44f, UiColors.Ink, TextAnchor.MiddleCenter, bold: true);
        // The message takes the top 130 of the content and the star card starts at 150, which
        // leaves a gap of 20.
        PopupArt.TopRow(msg.rectTransform!, 0, 130);
        msg.resizeTextForBestFit = true;
        msg.resizeTextMinSize = 30;
        msg.resizeTextMaxSize = 44;

        var row = PopupArt.Card(c, "Stars", 150, 250);
        // Anchors fall at 0.1, 0.3, 0.5, 0.7 and 0.9 of the card's width. The content is 940 - 80
        // = 860 wide, so a star 160 wide has a slot of 172.
        for (int i = 0; i < 5; i++)
        {
            var star = RateStart.Build(row.gameObject, "Star" + (i + 1));
            ((RectTransform)star.transform).Place(new Vector2((i + 0.5f) / 5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160, 230));
            menu.starts.Add(star);
        }
        menu.starNames = names;

        // The two buttons are centred 205 to either side of the middle. Being 380 wide, they span
        // -395 to -15 and 15 to 395, a gap of 30.
        var notNow = ShellArt.PressButton(c, "NotNow", "Not Now", new Vector2(380, 136), "button_grey", 50f);
        ((RectTransform)notNow.transform).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-205, 6), new Vector2(380, 136));
        var submit = ShellArt.PressButton(c, "Submit", "Submit", new Vector2(380, 136), "button_green", 50f);
        ((RectTransform)submit.transform).Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(205, 6), new Vector2(380, 136));

        menu.canvas = canvas;
        menu.canvasGroup = group;
        menu.background = bg;
        menu.popupPanel = prt;
        menu.submitButton = submit;
        menu.notNowButton = notNow;
        // Last step: the popup stays out of sight until Show activates the canvas.
        go.SetActive(false);
        return menu;
    }
}

/// <summary>One star of the rate-us popup: a dim star, the lit star over it, and its label.</summary>
public sealed class RateStart : Component
{
    public static readonly Color DimStar = new(0.7f, 0.75f, 0.92f, 1f);

    public Button? button;
    public Image? background;
    /// <summary>The lit star.</summary>
    public Image? starImage;
    public Label? nameText;
    /// <summary>Its place from 0.</summary>
    public int index;

    public event Action<int>? OnButtonClicked;

    protected override bool WantsUpdate => false;

    protected override void Start() => button?.onClick.AddListener(Clicked);

    protected override void OnDestroy() => button?.onClick.RemoveListener(Clicked);

    void Clicked()
    {
        SettingManager.Play(AudioType.BUTTON_CLICK);
        // Sends the position given by SetData; until that has run, a star reports 0.
        OnButtonClicked?.Invoke(index);
    }

    public void SetData(int index, string name)
    {
        this.index = index;
        if (nameText != null) nameText.text = name ?? "";
    }

    /// <summary>Shows or hides the lit star.</summary>
    public void SetActive(bool isActive) => starImage?.gameObject.SetActive(isActive);

    /// <summary>
    /// Reads the lit star's own active flag, so it keeps its answer while the whole popup is
    /// hidden.
    /// </summary>
    public bool IsLit => starImage != null && starImage.gameObject.activeSelf;

    public static RateStart Build(GameObject parent, string name)
    {
        var root = Ui.Create(name, parent, new Vector2(160, 230));
        // A clear image over the full 160 by 230 area receives the taps, so the label and the
        // space around the star count as part of the button.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var b = root.gameObject.AddComponent<Button>();
        b.targetGraphic = hit;
        b.transition = Selectable.Transition.None;
        var dim = Ui.Image(root.gameObject, "Background", "star", new Vector2(144, 144), DimStar, 72);
        // The dim star uses a grey version of the sprite, which DimStar then tints. Without a
        // sprite there is nothing to convert.
        if (dim.sprite != null) dim.sprite = UI.GreyPicture.Of(dim.sprite);
        dim.color = DimStar;
        dim.raycastTarget = false;
        dim.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -8), new Vector2(144, 144));
        // Lies inside the dim star and stretches over it, so the two stay aligned when the dim
        // star moves or scales. Gold is passed only when the star sprite cannot be loaded.
        var lit = Ui.Image(dim.gameObject, "Star", "star", new Vector2(144, 144), UiSprites.Load("star") == null ? UiColors.Gold : null, 72);
        lit.raycastTarget = false;
        lit.rectTransform!.Stretch();
        var label = Ui.Label(root.gameObject, "Name", "", 30f, UiColors.Ink, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 8), new Vector2(170, 60));
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 20;
        label.resizeTextMaxSize = 30;
        var effect = root.gameObject.AddComponent<ButtonEffect>();
        // The effect acts on the dim star, and with it on the lit star inside; the label hangs on
        // the root and is not part of it.
        effect.holder = dim.transform;
        var star = root.gameObject.AddComponent<RateStart>();
        star.button = b;
        star.background = dim;
        star.starImage = lit;
        star.nameText = label;
        return star;
    }
}
