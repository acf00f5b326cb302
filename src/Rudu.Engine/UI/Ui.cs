using System.Numerics;

namespace Rudu.Engine.UI;

/// <summary>The interface palette (matching the generated art), used for text and for plain shapes when art is missing.</summary>
public static class UiColors
{
    public static readonly Color Ink = Color.FromHex("#1E2252");
    public static readonly Color White = Color.White;
    public static readonly Color Plate = Color.FromHex("#EAEFFA");
    public static readonly Color PlateLip = Color.FromHex("#C4CEEA");
    public static readonly Color Royal = Color.FromHex("#355BE8");
    public static readonly Color Indigo = Color.FromHex("#241F86");
    public static readonly Color IndigoDeep = Color.FromHex("#151052");
    public static readonly Color Night = Color.FromHex("#0B082E");
    public static readonly Color Gold = Color.FromHex("#FFC22E");
    public static readonly Color Green = Color.FromHex("#3FC43C");
    public static readonly Color Orange = Color.FromHex("#FF961C");
    public static readonly Color Red = Color.FromHex("#F0443A");
    public static readonly Color Blue = Color.FromHex("#3C8EFF");
    public static readonly Color Grey = Color.FromHex("#A7AEBE");
    public static readonly Color Muted = Color.FromHex("#7A80A0");
    public static readonly Color Backdrop = new(0.04f, 0.03f, 0.18f, 0.72f);
}

/// <summary>
/// Builds UI objects. Every element is a <see cref="GameObject"/> with a <see cref="RectTransform"/>;
/// controls get the generated art from <see cref="UiSprites"/> and fall back to plain rounded shapes in the
/// palette when an image is missing. Sizes are canvas pixels; new elements are centred on their parent.
/// </summary>
public static class Ui
{
    /// <summary>A new UI object under <paramref name="parent"/> (at the scene root when null).</summary>
    public static RectTransform Create(string name, GameObject? parent = null) =>
        (RectTransform)GameObject.Create<RectTransform>(name, parent).transform;

    public static RectTransform Create(string name, Component parent) => Create(name, parent.gameObject);

    /// <summary>A new UI object with a size, centred on its parent.</summary>
    public static RectTransform Create(string name, GameObject? parent, Vector2 size)
    {
        var rt = Create(name, parent);
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A new UI object stretched over its parent.</summary>
    public static RectTransform CreateStretched(string name, GameObject parent, float inset = 0)
    {
        var rt = Create(name, parent);
        rt.Stretch(inset, inset, inset, inset);
        return rt;
    }

    /// <summary>A root canvas filling the 1080x1920 reference, on one of the <see cref="UiLayers"/>.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = UiLayers.Content, GameObject? parent = null)
    {
        var rt = Create(name, parent);
        var c = rt.gameObject.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    static Sprite? Art(string? name) => string.IsNullOrEmpty(name) ? null : UiSprites.Load(name);

    /// <summary>An image of the named art (sliced when it has borders); without art, a rounded shape in <paramref name="color"/>.</summary>
    public static Image Image(GameObject parent, string name, string? sprite, Vector2 size, Color? color = null, float fallbackRadius = 24f)
    {
        var rt = Create(name, parent, size);
        var img = rt.gameObject.AddComponent<Image>();
        var s = Art(sprite);
        img.sprite = s;
        img.type = s != null && !s.border.IsZero ? UI.Image.Type.Sliced : UI.Image.Type.Simple;
        img.preserveAspect = s != null && s.border.IsZero;
        img.cornerRadius = s == null ? fallbackRadius : 0;
        img.color = color ?? Color.White;
        return img;
    }

    /// <summary>A label stretched over its parent, or centred with <paramref name="size"/> when given.</summary>
    public static Label Label(GameObject parent, string name, string text, float fontSize = 40f, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? size = null, bool bold = false)
    {
        var rt = Create(name, parent);
        if (size.HasValue) rt.sizeDelta = size.Value;
        else rt.Stretch();
        var l = rt.gameObject.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.color = color ?? UiColors.Ink;
        l.alignment = alignment;
        l.bold = bold;
        return l;
    }

    /// <summary>A panel plate (nine-sliced art, or a rounded box).</summary>
    public static Image Panel(GameObject parent, string name, Vector2 size, string sprite = "panel_rounded") =>
        Image(parent, name, sprite, size, UiSprites.Load(sprite) == null ? UiColors.Plate : null, 40f);

    /// <summary>A full-screen translucent backdrop that takes the pointer (put it first under a dialog).</summary>
    public static Image Backdrop(GameObject parent, string name = "Backdrop")
    {
        var rt = CreateStretched(name, parent);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = UiColors.Backdrop;
        return img;
    }

    static Color ButtonFallback(string sprite) => sprite switch
    {
        "button_orange" => UiColors.Orange,
        "button_red" => UiColors.Red,
        "button_blue" => UiColors.Blue,
        "button_grey" => UiColors.Grey,
        _ => UiColors.Green,
    };

    /// <summary>A button with a caption (white bold text with a soft shadow) on one of the button plates.</summary>
    public static Button Button(GameObject parent, string name, string text, Vector2 size, Action? onClick = null,
        string sprite = "button_green", float fontSize = 48f)
    {
        var bg = Image(parent, name, sprite, size, UiSprites.Load(sprite) == null ? ButtonFallback(sprite) : null, 36f);
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        if (!string.IsNullOrEmpty(text))
        {
            var label = Label(bg.gameObject, "Text", text, fontSize, Color.White, TextAnchor.MiddleCenter, bold: true);
            // The plate's lip is at the bottom: keep the caption on the face.
            label.rectTransform!.Stretch(24, 6, 24, 14);
            label.resizeTextForBestFit = true;
            label.resizeTextMinSize = 20;
            var sh = label.gameObject.AddComponent<Shadow>();
            sh.effectColor = new Color(0, 0, 0, 0.35f);
            sh.effectDistance = new Vector2(0, -3);
        }
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A button showing an icon (white icons can be tinted with <paramref name="tint"/>).</summary>
    public static Button IconButton(GameObject parent, string name, string icon, Vector2 size, Action? onClick = null, Color? tint = null)
    {
        var img = Image(parent, name, icon, size, tint ?? (UiSprites.Load(icon) == null ? UiColors.Royal : Color.White), size.X / 2);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>An on/off switch: a track (off art), the on track as the toggle graphic, and a knob that moves to the side of the state.</summary>
    public static Toggle Toggle(GameObject parent, string name, bool isOn = false, Vector2? size = null)
    {
        var sz = size ?? new Vector2(128, 72);
        var track = Image(parent, name, "toggle_bg_off", sz, UiSprites.Load("toggle_bg_off") == null ? UiColors.Grey : null, sz.Y / 2);
        track.preserveAspect = false;
        var on = Image(track.gameObject, "On", "toggle_bg_on", sz, UiSprites.Load("toggle_bg_on") == null ? UiColors.Green : null, sz.Y / 2);
        on.preserveAspect = false;
        on.raycastTarget = false;
        on.rectTransform!.Stretch();
        float k = sz.Y * 64f / 72f;
        var knob = Image(track.gameObject, "Knob", "toggle_knob", new Vector2(k, k), UiSprites.Load("toggle_knob") == null ? Color.White : null, k / 2);
        knob.raycastTarget = false;
        var t = track.gameObject.AddComponent<Toggle>();
        t.targetGraphic = track;
        t.graphic = on;
        var krt = knob.rectTransform!;
        void Place(bool v)
        {
            float edge = (sz.Y - k) / 2 + k / 2;
            krt.Place(new Vector2(v ? 1 : 0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(v ? -edge : edge, 0), new Vector2(k, k));
        }
        t.SetIsOnWithoutNotify(isOn);
        on.canvasRenderer.SetAlpha(isOn ? 1f : 0f); // the first state shows at once
        Place(isOn);
        t.onValueChanged.AddListener(Place);
        return t;
    }

    /// <summary>A horizontal slider: track, fill and knob.</summary>
    public static Slider Slider(GameObject parent, string name, Vector2 size, float min = 0f, float max = 1f, float value = 0f)
    {
        var root = Create(name, parent, size);
        var track = Image(root.gameObject, "Background", "slider_track", Vector2.Zero, UiSprites.Load("slider_track") == null ? UiColors.IndigoDeep : null, size.Y / 2);
        track.rectTransform!.Stretch();
        // The knob's centre runs over the slide area (inset by half the height at each end); the fill ends under it.
        float r = size.Y / 2;
        var fillArea = Create("Fill Area", root.gameObject);
        fillArea.Stretch(0, 0, 2 * r, 0);
        var fill = Image(fillArea.gameObject, "Fill", "slider_fill", Vector2.Zero, UiSprites.Load("slider_fill") == null ? UiColors.Gold : null, r);
        fill.raycastTarget = false;
        var frt = fill.rectTransform!;
        frt.anchorMin = Vector2.Zero;
        frt.anchorMax = new Vector2(0, 1);
        frt.sizeDelta = Vector2.Zero;
        frt.anchoredPosition = Vector2.Zero;
        frt.offsetMax = new Vector2(r, 0);
        var handleArea = Create("Handle Slide Area", root.gameObject);
        handleArea.Stretch(r, 0, r, 0);
        float k = size.Y * 1.5f;
        var handle = Image(handleArea.gameObject, "Handle", "slider_knob", new Vector2(k, k), UiSprites.Load("slider_knob") == null ? Color.White : null, k / 2);
        var s = root.gameObject.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        s.fillRect = frt;
        s.handleRect = handle.rectTransform;
        return s;
    }

    /// <summary>A one-line text box on a white plate, with a grey placeholder.</summary>
    public static InputField InputField(GameObject parent, string name, Vector2 size, string placeholder = "", float fontSize = 44f)
    {
        var bg = Image(parent, name, "rounded_square", size, UiSprites.Load("rounded_square") == null ? Color.White : null, 24f);
        var area = Create("Text Area", bg.gameObject);
        area.Stretch(28, 8, 28, 8);
        area.gameObject.AddComponent<RectMask2D>();
        var ph = Label(area.gameObject, "Placeholder", placeholder, fontSize, UiColors.Muted, TextAnchor.MiddleLeft);
        ph.horizontalOverflow = HorizontalWrapMode.Overflow;
        var text = Label(area.gameObject, "Text", "", fontSize, UiColors.Ink, TextAnchor.MiddleLeft);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.textComponent = text;
        f.placeholder = ph;
        return f;
    }

    /// <summary>
    /// A scroll view: a viewport that clips (<see cref="RectMask2D"/>) and a content rectangle anchored to the
    /// top (vertical) or left (horizontal). With <paramref name="stackContent"/> the content stacks its children
    /// with <paramref name="spacing"/> and grows to fit them.
    /// </summary>
    public static ScrollRect ScrollView(GameObject parent, string name, Vector2 size, bool vertical = true, bool stackContent = true, float spacing = 16f)
    {
        var root = Create(name, parent, size);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Clear; // takes the pointer between items
        var viewport = Create("Viewport", root.gameObject);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Create("Content", viewport.gameObject);
        if (vertical)
        {
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = new Vector2(0, size.Y);
        }
        else
        {
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = new Vector2(size.X, 0);
        }
        content.anchoredPosition = Vector2.Zero;
        var sr = root.gameObject.AddComponent<ScrollRect>();
        sr.viewport = viewport;
        sr.content = content;
        sr.vertical = vertical;
        sr.horizontal = !vertical;
        if (stackContent)
        {
            HorizontalOrVerticalLayoutGroup g = vertical ? content.gameObject.AddComponent<VerticalLayoutGroup>() : content.gameObject.AddComponent<HorizontalLayoutGroup>();
            g.spacing = spacing;
            g.childControlWidth = false;
            g.childControlHeight = false;
            g.childForceExpandWidth = false;
            g.childForceExpandHeight = false;
            g.childAlignment = vertical ? TextAnchor.UpperCenter : TextAnchor.MiddleLeft;
            var fit = content.gameObject.AddComponent<ContentSizeFitter>();
            if (vertical) fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
            else fit.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        }
        return sr;
    }
}
