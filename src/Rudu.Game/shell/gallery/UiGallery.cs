/*
 * Lays out a fixed showcase screen in code and then brings it to life with a short scripted
 * sequence. The static Build makes the canvas, attaches the component and runs the section
 * builders, which store the controls needed later in the component's fields. Start then launches a
 * coroutine that sets the switches, raises the badge, toast, popup and dialog, and moves the list
 * and slider a frame later. The popup's shown callback focuses the name field and starts a second
 * coroutine that types into it. Switch clicks go through one handler that stores the setting and
 * restyles that row's icon.
 */
using System.Globalization;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game;

/// <summary>
/// The UI gallery (run the game with --ui-gallery): one screen that puts the shell's interface elements on show
/// together, live: the currency bar with a pulsing badge, a toast, the settings popup with its switches, speed
/// slider and a name being typed, a scrolled leaderboard, and a confirmation dialog over a screen of its own.
/// The dialog is a second dialog built into a frame; the shell's own dialog stays the one the game uses.
/// </summary>
public sealed class UiGallery : Component
{
    public const string SceneName = "UiGallery";
    /// <summary>
    /// Twelve characters, so it fits the name field's limit of 16; a longer name has to stay within
    /// that limit or the limit must grow with it.
    /// </summary>
    public const string TypedName = "Captain Rudu";

    /// <summary>
    /// This and the four fields below stay null until the instance builders run, so the coroutines
    /// and the callback test them before use.
    /// </summary>
    InputField? _nameField;
    ScrollRect? _list;
    Slider? _speed;
    PopupMenu? _popup;
    ConfirmationMenu? _dialog;
    readonly List<ToggleButton> _switches = new();
    /// <summary>
    /// Keyed by setting type so that OnSwitch can find the icon beside the switch that changed; a
    /// second row of the same type would replace the first one's entry.
    /// </summary>
    readonly Dictionary<SettingType, Image> _switchIcons = new();

    /// <summary>
    /// No per-frame update is needed: the timed work runs in coroutines and the rest answers
    /// callbacks.
    /// </summary>
    protected override bool WantsUpdate => false;

    /// <summary>
    /// Runs after Build has filled the fields, because Build finishes its synchronous work right
    /// after adding the component.
    /// </summary>
    protected override void Start()
    {
        LoadingMenu.Hide();
        StartCoroutine(Present());
    }

    System.Collections.IEnumerator Present()
    {
        yield return null; // everything has started (badges subscribe, switches take clicks)

        // Reads the stored settings again, so the switches show the current values rather than
        // those read while the rows were built.
        foreach (var s in _switches) s.Init(SettingManager.IsOn(s.settingType));
        // Uses the same alert type as the badge built on the shop disc, which must already be
        // listening; hence the frame's wait above.
        AlertManager.Show(AlertType.Shop, true);
        ToastMessage.Show("Not Enough Coins", ToastMessage.Warning, 600f);
        // Typing is started from the callback and not here, so the field gets focus only once the
        // popup reports that it is shown.
        _popup?.SetActive(true, OnPopupShown);
        // Both choices merely hide the dialog, so nothing is left or charged. The arguments are
        // evaluated only when the dialog exists, which is why _dialog.Hide needs no null test of
        // its own.
        _dialog?.Open("Leave Match?", "You will lose your entry fee of 500 coins.", _dialog.Hide, _dialog.Hide, null, null, true);

        // The list and slider are moved a frame after the popup and dialog are opened, not in the
        // same step.
        yield return null;
        // A position between the two ends, so the list appears scrolled part of the way.
        if (_list != null) _list.verticalNormalizedPosition = 0.62f;
        if (_speed != null) _speed.value = 1.3f;
    }

    void OnPopupShown()
    {
        if (_nameField == null) return;
        _nameField.caretBlinkRate = 0f; // a steady caret, so every capture shows it
        // The field must be active before typing starts, since the characters go to the input
        // system and not directly to this field.
        _nameField.ActivateInputField();
        StartCoroutine(TypeName());
    }

    /// <summary>Types the name through the input system, one character a frame, as a keyboard would.</summary>
    System.Collections.IEnumerator TypeName()
    {
        var rt = Runtime.Current;
        foreach (var c in TypedName)
        {
            // Declared inside the loop, so the posted callback holds its own character even though
            // it runs after this step has yielded.
            string s = c.ToString();
            // Posted work runs at the start of the next frame, before the field reads its typed text.
            rt.MainThread.Post(_ => rt.Input.Type(s), null);
            // Paces the typing in real time: twelve characters at 0.06 s take at least 0.72 s.
            yield return new WaitForSecondsRealtime(0.06f);
        }
    }

    // ---------------- building ----------------

    static float Y(float fromTop) => RenderContext.CanvasHeight / 2 - fromTop;
    /// <summary>
    /// Like Y above, turns a distance from the canvas edge into an offset from its centre, with y
    /// pointing up. On a canvas 1080 units wide, X(324) gives 324 - 540 = -216.
    /// </summary>
    static float X(float fromLeft) => fromLeft - RenderContext.CanvasWidth / 2;

    /// <summary>
    /// The component is added before the sections because three of the builders are instance
    /// methods that fill its fields. The background is created first and the sections follow as
    /// later children of the same root.
    /// </summary>
    public static void Build(Scene scene)
    {
        _ = scene;
        var canvas = Ui.CreateCanvas("GalleryCanvas", UiLayers.Content);
        var root = canvas.gameObject;
        var gallery = root.AddComponent<UiGallery>();

        // The indigo colour is passed only if the art fails to load. The zero size does not
        // matter, as the image is stretched over the root below.
        var bg = Ui.Image(root, "Background", "background_lobby", Vector2.Zero, UiSprites.Load("background_lobby") == null ? UiColors.Indigo : null, 0);
        bg.preserveAspect = false;
        bg.raycastTarget = false;
        bg.rectTransform!.Stretch();

        BuildHeader(root);
        gallery.BuildSettings(root);
        gallery.BuildLeaderboard(root);
        gallery.BuildDialogFrame(root);
    }

    static void BuildHeader(GameObject root)
    {
        var bar = Ui.Create("Header", root);
        bar.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(1040, 140));

        Pill(bar.gameObject, "Coins", "coin", KMBFormat.ToKMBString(12500), new Vector2(-350, 0));
        Pill(bar.gameObject, "Gems", "gem", "85", new Vector2(-20, 0));

        var shop = Ui.Image(bar.gameObject, "Shop", "circle", new Vector2(124, 124), UiColors.Orange, 62);
        // Set again after creation, so the disc is tinted whether or not its sprite was found.
        shop.color = UiColors.Orange;
        shop.rectTransform!.anchoredPosition = new Vector2(300, 0);
        var shopButton = shop.gameObject.AddComponent<Button>();
        shopButton.targetGraphic = shop;
        shop.gameObject.AddComponent<ButtonEffect>().isSound = true;
        var cart = Ui.Image(shop.gameObject, "Icon", "tab_shop", new Vector2(78, 78));
        cart.raycastTarget = false;
        AlertHolder.Build(shop.gameObject, AlertType.Shop, "1", 58f);

        var settings = Ui.Image(bar.gameObject, "Settings", "circle", new Vector2(124, 124), UiColors.Royal, 62);
        settings.color = UiColors.Royal;
        settings.rectTransform!.anchoredPosition = new Vector2(450, 0);
        var gear = Ui.Image(settings.gameObject, "Icon", "settings", new Vector2(80, 80));
        gear.raycastTarget = false;
    }

    /// <summary>
    /// Builds one currency counter centred at the given offset in the bar. The icon's centre lies
    /// 14 units inside the left edge, so with a width of 108 it runs from -40 to 68, and the amount
    /// starts at 70 to clear it.
    /// </summary>
    static void Pill(GameObject parent, string name, string icon, string amount, Vector2 at)
    {
        var pill = Ui.Image(parent, name, "slider_track", new Vector2(290, 84), UiColors.IndigoDeep, 42);
        pill.rectTransform!.anchoredPosition = at;
        pill.raycastTarget = false;
        var label = Ui.Label(pill.gameObject, "Amount", amount, 50f, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform!.Stretch(70, 4, 60, 8);
        var ic = Ui.Image(pill.gameObject, "Icon", icon, new Vector2(108, 108));
        ic.raycastTarget = false;
        ic.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(14, 2), new Vector2(108, 108));
        var plus = Ui.Image(pill.gameObject, "Add", "circle", new Vector2(64, 64), UiColors.Green, 32);
        plus.color = UiColors.Green;
        plus.raycastTarget = false;
        plus.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-36, 0), new Vector2(64, 64));
        var cross = Ui.Image(plus.gameObject, "Plus", "plus", new Vector2(40, 40));
        cross.raycastTarget = false;
    }

    /// <summary>
    /// Vertical layout, measured from the canvas top: the two cards span 336 to 336 + 870 = 1206,
    /// and the dialog frame starts at 1232, leaving a gap of 26. Change the three values together.
    /// </summary>
    const float CardsTop = 336f;
    const float CardsHeight = 870f;
    const float FrameTop = 1232f;

    void BuildSettings(GameObject root)
    {
        var size = new Vector2(600, CardsHeight);
        var popup = PopupMenu.Build<PopupMenu>(root, "SettingsPopup", "Settings", size, out var content, backdrop: false);
        // The position is that of the panel's centre, so half the size is added to its left and
        // top edges: 24 + 300 = 324 across and 336 + 435 = 771 down.
        popup.popupPanel!.rectTransform!.anchoredPosition = new Vector2(X(24 + size.X / 2), Y(CardsTop + size.Y / 2));
        _popup = popup;
        var c = content.gameObject;

        // Running distance from the top of the content. The switches sit at 0, 108 and 216, the
        // speed row at 340, its slider centred at 430, the name label at 484 and the name field at
        // 550.
        float top = 0;
        Switch(c, SettingType.SOUND, "Sound", "sound_on", top);
        // The assignment yields the new value, so the row is placed at the already advanced
        // offset.
        Switch(c, SettingType.MUSIC, "Music", "music_on", top += 108);
        Switch(c, SettingType.VIBRATION, "Vibration", "vibration", top += 108);

        top += 124;
        var speedLabel = Ui.Label(c, "SpeedLabel", "Pawn Speed", 44f, UiColors.Ink, TextAnchor.MiddleLeft, bold: true);
        TopRow(speedLabel.rectTransform!, top, 56);
        var hint = Ui.Label(c, "SpeedHint", "Slow - Fast", 32f, UiColors.Muted, TextAnchor.MiddleRight);
        TopRow(hint.rectTransform!, top, 56);
        // Starts at 1 within the helper's speed range; Present later moves it to 1.3.
        var slider = Ui.Slider(c, "SpeedSlider", new Vector2(480, 44), GameplaySettingHelper.MinMoveSpeed, GameplaySettingHelper.MaxMoveSpeed, 1f);
        ((RectTransform)slider.transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -(top + 90)), new Vector2(480, 44));
        var helper = c.AddComponent<GameplaySettingHelper>();
        helper.speedSlider = slider;
        _speed = slider;

        top += 144;
        var nameLabel = Ui.Label(c, "NameLabel", "Player Name", 44f, UiColors.Ink, TextAnchor.MiddleLeft, bold: true);
        TopRow(nameLabel.rectTransform!, top, 56);
        var field = Ui.InputField(c, "NameField", new Vector2(520, 104), "Enter your name", 46f);
        field.characterLimit = 16;
        ((RectTransform)field.transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -(top + 66)), new Vector2(520, 104));
        if (field.targetGraphic is Image plate) plate.color = new Color(0.9f, 0.93f, 1f, 1f);
        field.caretColor = UiColors.Royal;
        _nameField = field;
    }

    /// <summary>
    /// Pins a rectangle to the parent's top edge at full width: with the anchors at both sides, a
    /// width delta of 0 means as wide as the parent. The offset is negated because y points up, so
    /// top = 108 becomes -108.
    /// </summary>
    static void TopRow(RectTransform rt, float top, float height)
    {
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(0, height);
        rt.anchoredPosition = new Vector2(0, -top);
    }

    void Switch(GameObject content, SettingType type, string text, string icon, float top)
    {
        var row = Ui.Create(text + "Row", content);
        TopRow(row, top, 108);
        var disc = Ui.Image(row.gameObject, "IconDisc", "circle", new Vector2(88, 88), UiColors.Royal, 44);
        disc.color = UiColors.Royal;
        disc.raycastTarget = false;
        disc.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(88, 88));
        var ic = Ui.Image(disc.gameObject, "Icon", icon, new Vector2(56, 56));
        ic.raycastTarget = false;
        // Stored before the handler is attached below, so a change finds its icon.
        _switchIcons[type] = ic;
        var label = Ui.Label(row.gameObject, "Label", text, 46f, UiColors.Ink, TextAnchor.MiddleLeft, bold: true);
        // The insets keep the text between the 88-wide disc on the left and the 192-wide switch on
        // the right; best fit then shrinks long text down to size 32.
        label.rectTransform!.Stretch(106, 0, 196, 0);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 32;
        label.resizeTextMaxSize = 46;
        var t = ToggleButton.Build(row.gameObject, "Switch", type, SettingManager.IsOn(type), new Vector2(192, 104));
        ((RectTransform)t.transform).Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(192, 104));
        t.OnValueChanged += OnSwitch;
        _switches.Add(t);
    }

    /// <summary>
    /// Stores the setting first, so it is kept even when no icon is registered for the type.
    /// </summary>
    void OnSwitch(SettingType type, bool isOn)
    {
        SettingManager.UpdateSettingData(type, isOn);
        if (!_switchIcons.TryGetValue(type, out var ic)) return;
        string? sprite = type switch
        {
            SettingType.SOUND => isOn ? "sound_on" : "sound_off",
            SettingType.MUSIC => isOn ? "music_on" : "music_off",
            _ => null,
        };
        if (sprite != null) ic.sprite = UiSprites.Load(sprite);
        // An icon with an off sprite stays white, as the sprite itself shows the state. One
        // without, such as vibration, keeps its picture and fades to 55 % when off.
        ic.color = isOn || sprite != null ? Color.White : new Color(1, 1, 1, 0.55f);
    }

    /// <summary>
    /// Keep these in descending order of coins: the rank is taken from the index and nothing sorts
    /// them.
    /// </summary>
    static readonly (string name, int coins)[] Leaders =
    {
        ("Asha", 48210), ("Mateo", 39650), ("Yuki", 31400), ("Omar", 27980), ("Lena", 22150),
        ("Ravi", 18700), ("Sofia", 15320), ("Kwame", 12040), ("Ines", 9860), ("Theo", 7400),
    };

    void BuildLeaderboard(GameObject root)
    {
        var size = new Vector2(412, CardsHeight);
        var card = ShellArt.Panel(root, "Leaderboard", size);
        // The card starts at 644, 20 units right of the settings card, which ends at 24 + 600 =
        // 624, and ends at 1056.
        card.rectTransform!.anchoredPosition = new Vector2(X(644 + size.X / 2), Y(CardsTop + size.Y / 2));
        ShellArt.Header(card.gameObject, "Header", size.X, out _, "Leaders");

        // Ten rows of 112 with nine gaps of 12 need 1228 units, more than the 870-high card, so
        // the list has something to scroll.
        var viewSize = new Vector2(size.X - 52, size.Y - ShellArt.HeaderHeight - 92);
        var list = Ui.ScrollView(card.gameObject, "List", viewSize, vertical: true, stackContent: true, spacing: 12f);
        ((RectTransform)list.transform).anchoredPosition = new Vector2(0, -(ShellArt.HeaderHeight + 20) / 2 + 4);
        var contentGo = list.content!.gameObject;
        if (contentGo.GetComponent<VerticalLayoutGroup>() is { } v) v.padding = new RectOffset(0, 0, 6, 6);

        for (int i = 0; i < Leaders.Length; i++)
        {
            var (name, coins) = Leaders[i];
            // Indexes 0 to 2 get a star with dark digits, the others a blue disc with white ones;
            // only index 0 also gets the golden row.
            bool podium = i < 3;
            var row = Ui.Image(contentGo, "Row" + (i + 1), "rounded_square", new Vector2(viewSize.X - 6, 112),
                i == 0 ? new Color(1f, 0.93f, 0.68f, 1f) : new Color(0.9f, 0.93f, 1f, 1f), 24);
            var rank = Ui.Image(row.gameObject, "Rank", podium ? "star" : "circle", new Vector2(76, 76), podium ? null : UiColors.Royal, 38);
            if (!podium) rank.color = UiColors.Royal;
            rank.raycastTarget = false;
            rank.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(76, 76));
            var n = Ui.Label(rank.gameObject, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), 32f, podium ? UiColors.Ink : Color.White, TextAnchor.MiddleCenter, bold: true);
            // The extra inset of 10 shifts the digit off the star's centre; a disc needs none.
            n.rectTransform!.Stretch(0, podium ? 10 : 0, 0, 0);
            var who = Ui.Label(row.gameObject, "Name", name, 40f, UiColors.Ink, TextAnchor.MiddleLeft, bold: true);
            who.rectTransform!.Stretch(104, 8, 12, 52);
            var coin = Ui.Image(row.gameObject, "Coin", "coin", new Vector2(38, 38));
            coin.raycastTarget = false;
            coin.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(104, -24), new Vector2(38, 38));
            var amount = Ui.Label(row.gameObject, "Coins", KMBFormat.ToKMBString(coins), 32f, UiColors.Muted, TextAnchor.MiddleLeft, bold: true);
            amount.rectTransform!.Stretch(150, 58, 12, 6);
            row.gameObject.AddComponent<ScrollRectItemVisibility>();
        }
        _list = list;
    }

    void BuildDialogFrame(GameObject root)
    {
        var size = new Vector2(1032, 664);
        var frame = Ui.Image(root, "DialogFrame", "rounded_square", size, Color.White, 32);
        frame.color = new Color(0.85f, 0.89f, 1f, 1f);
        frame.rectTransform!.anchoredPosition = new Vector2(0, Y(FrameTop + size.Y / 2));

        var window = Ui.CreateStretched("Screen", frame.gameObject, 12);
        window.gameObject.AddComponent<RectMask2D>();

        // The dialog opens over a screen of its own, shown at 70 % so the whole panel fits the frame.
        const float scale = 0.7f;
        // Sized so that scaling brings it back to the window: 1032 x 664 less 12 on each side is
        // 1008 x 640, and divided by 0.7 it is about 1440 x 914. Children are therefore placed in
        // unscaled units.
        var stage = Ui.Create("Stage", window.gameObject, (size - new Vector2(24, 24)) / scale);
        stage.localScale = new Vector3(scale, scale, 1);
        var scr = Ui.Image(stage.gameObject, "Backdrop Screen", "background_lobby", Vector2.Zero, UiColors.Indigo, 0);
        scr.preserveAspect = false;
        scr.raycastTarget = false;
        scr.rectTransform!.Stretch();
        var dice = Ui.Image(stage.gameObject, "Dice", "dice_6", new Vector2(260, 260));
        dice.raycastTarget = false;
        dice.rectTransform!.anchoredPosition = new Vector2(-520, 250);
        var trophy = Ui.Image(stage.gameObject, "Trophy", "trophy", new Vector2(240, 240));
        trophy.raycastTarget = false;
        trophy.rectTransform!.anchoredPosition = new Vector2(540, -250);

        // Read before Build and put back after it, so the shared instance is unchanged by the
        // second dialog, even if it was null. The gallery reaches its own dialog through the
        // field.
        var shellDialog = ConfirmationMenu.Instance;
        _dialog = ConfirmationMenu.Build(stage.gameObject);
        ConfirmationMenu.Instance = shellDialog; // the game keeps using the shell's dialog
    }
}
