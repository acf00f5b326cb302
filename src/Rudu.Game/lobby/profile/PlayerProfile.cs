using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Lobby.UI;

/// <summary>
/// The profile header: the player's picture in its frame, the flag, the name, the level bar and the currency
/// counters. It sits at the top of the lobby, inside the profile popup and on the result screen, and shows what it
/// was last given; a tap on its picture and name raises <see cref="OnButtonClicked"/>.
/// </summary>
public sealed class PlayerProfile : Component
{
    public const float Height = 196f;
    /// <summary>Width of the picture-and-name card; the counters take the right-hand side.</summary>
    public const float CardWidth = 470f;

    /// <summary>The tappable area (picture and name).</summary>
    public Button? button;
    public Image? playerPhoto;
    public Image? photoFrame;
    public Image? flagIcon;
    public Label? playerNameText;
    public ProgressionBar? levelProgression;
    /// <summary>One counter per shown currency.</summary>
    public List<CurrencyUI> currencies = new();

    public event Action? OnButtonClicked;

    protected override bool WantsUpdate => false;

    protected override void Start() => button?.onClick.AddListener(Clicked);

    protected override void OnDestroy() => button?.onClick.RemoveListener(Clicked);

    void Clicked() => OnButtonClicked?.Invoke();

    /// <summary>Fills the header; a missing picture keeps the old one, an empty name keeps the old name.</summary>
    public void Setup(ProfileViewInfo viewInfo)
    {
        if (viewInfo.playerPhoto != null && playerPhoto != null) playerPhoto.sprite = RoundPicture.Of(viewInfo.playerPhoto);
        if (viewInfo.photoFrame != null && photoFrame != null) photoFrame.sprite = viewInfo.photoFrame;
        if (viewInfo.flagIcon != null && flagIcon != null)
        {
            flagIcon.sprite = viewInfo.flagIcon;
            flagIcon.enabled = true;
        }
        if (!string.IsNullOrEmpty(viewInfo.playerName) && playerNameText != null) playerNameText.text = viewInfo.playerName;
        levelProgression?.Set(viewInfo.minValue, viewInfo.maxValue, viewInfo.currentValue);
        foreach (var info in viewInfo.currencyInfos ?? new List<CurrencyInfo>())
        {
            if (info == null) continue;
            GetCurrencyUI(info.currencyType)?.SetAmount(info.amount, 0f);
        }
    }

    /// <summary>The first counter of that currency, or null.</summary>
    public CurrencyUI? GetCurrencyUI(CurrencyType type) => currencies.FirstOrDefault(c => c != null && c.currencyType == type);

    // ---------------------------------------------------------------- building

    /// <summary>
    /// Builds the header across the top of <paramref name="parent"/> (full width, <see cref="Height"/> tall): the
    /// framed picture, the flag, the name and level bar on the left, the coin and gem counters on the right.
    /// </summary>
    public static PlayerProfile Build(GameObject parent) => Build(parent, true);

    /// <summary>The header, with or without its currency counters.</summary>
    public static PlayerProfile Build(GameObject parent, bool withCurrencies)
    {
        var root = Ui.Create("PlayerProfile", parent);
        root.anchorMin = new Vector2(0, 1);
        root.anchorMax = new Vector2(1, 1);
        root.pivot = new Vector2(0.5f, 1);
        root.sizeDelta = new Vector2(0, Height);
        root.anchoredPosition = Vector2.Zero;
        var go = root.gameObject;
        var header = go.AddComponent<PlayerProfile>();

        // The tappable card: picture and name.
        var card = Ui.Image(go, "ProfileButton", "rounded_square", new Vector2(CardWidth, 164), UiColors.IndigoDeep.WithAlpha(0.55f), 82);
        card.color = UiColors.IndigoDeep.WithAlpha(0.55f);
        card.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(CardWidth, 164));
        var b = card.gameObject.AddComponent<Button>();
        b.targetGraphic = card;
        b.transition = Selectable.Transition.None;
        card.gameObject.AddComponent<ButtonEffect>().downScale = 0.96f;
        header.button = b;

        var picture = Ui.Create("Picture", card.gameObject, new Vector2(176, 176));
        picture.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(-6, 0), new Vector2(176, 176));
        var disc = picture.gameObject.AddComponent<RoundedBox>();
        disc.shape = RoundedBox.Shape.Ellipse;
        disc.color = UiColors.Royal;
        disc.raycastTarget = false;
        var user = UiSprites.Load("user");
        var photo = Ui.Image(picture.gameObject, "Photo", null, new Vector2(150, 150), Color.White, 75);
        photo.sprite = user;
        photo.preserveAspect = true;
        photo.circular = true;
        photo.raycastTarget = false;
        var frame = Ui.Image(picture.gameObject, "Frame", "avatar_frame_default", new Vector2(176, 176));
        frame.raycastTarget = false;
        frame.preserveAspect = true;
        var flag = Ui.Image(picture.gameObject, "Flag", null, new Vector2(64, 44), Color.White, 8);
        flag.rectTransform!.Place(new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(-14, 18), new Vector2(64, 44));
        flag.raycastTarget = false;
        flag.enabled = false; // until a flag is given
        header.playerPhoto = photo;
        header.photoFrame = frame;
        header.flagIcon = flag;

        var name = Ui.Label(card.gameObject, "PlayerName", "Player", 50f, Color.White, TextAnchor.MiddleLeft, bold: true);
        name.rectTransform!.Stretch(188, 22, 30, 82);
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 30;
        name.resizeTextMaxSize = 50;
        name.horizontalOverflow = HorizontalWrapMode.Overflow;
        var shade = name.gameObject.AddComponent<Shadow>();
        shade.effectColor = new Color(0, 0, 0.1f, 0.45f);
        shade.effectDistance = new Vector2(0, -3);
        header.playerNameText = name;

        var bar = ProgressionBar.Build(card.gameObject, new Vector2(CardWidth - 226, 30));
        ((RectTransform)bar.transform).Place(new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(196, 48), new Vector2(CardWidth - 226, 30));
        header.levelProgression = bar;

        if (withCurrencies)
        {
            header.currencies.Add(Counter(go, "Coins", CurrencyType.COIN, "coin", new Vector2(-310, 0)));
            header.currencies.Add(Counter(go, "Gems", CurrencyType.GEMS, "gem", new Vector2(-30, 0)));
        }
        return header;
    }

    /// <summary>One counter: a pill with the currency's icon, the amount and a plus; the whole pill is its button.</summary>
    public static CurrencyUI Counter(GameObject parent, string name, CurrencyType type, string icon, Vector2 fromRight)
    {
        var size = new Vector2(236, 84);
        var pill = Ui.Image(parent, name, "slider_track", size, UiColors.IndigoDeep, 42);
        pill.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), fromRight, size);
        var b = pill.gameObject.AddComponent<Button>();
        b.targetGraphic = pill;
        b.transition = Selectable.Transition.None;
        pill.gameObject.AddComponent<ButtonEffect>().isSound = true;
        var amount = Ui.Label(pill.gameObject, "Amount", "0", 46f, Color.White, TextAnchor.MiddleCenter, bold: true);
        amount.rectTransform!.Stretch(80, 4, 62, 8);
        amount.resizeTextForBestFit = true;
        amount.resizeTextMinSize = 28;
        amount.resizeTextMaxSize = 46;
        var ic = Ui.Image(pill.gameObject, "Icon", icon, new Vector2(96, 96));
        ic.raycastTarget = false;
        ic.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(28, 2), new Vector2(96, 96));
        var plus = Ui.Image(pill.gameObject, "Add", "circle", new Vector2(60, 60), UiColors.Green, 30);
        plus.color = UiColors.Green;
        plus.raycastTarget = false;
        plus.rectTransform!.Place(new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-34, 0), new Vector2(60, 60));
        var cross = Ui.Image(plus.gameObject, "Plus", "plus", new Vector2(38, 38));
        cross.raycastTarget = false;

        var ui = pill.gameObject.AddComponent<CurrencyUI>();
        ui.button = b;
        ui.icon = ic;
        ui.amountText = amount;
        ui.currencyType = type;
        return ui;
    }
}

/// <summary>A labelled progress bar (the level bar of the header); its two labels keep their designed text.</summary>
public sealed class ProgressionBar : Component
{
    public Label? otherText;
    public Label? progressText;
    public Slider? slider;

    protected override bool WantsUpdate => false;

    /// <summary>Sets the bar's range and value; a range that is empty or not finite shows an empty bar.</summary>
    public void Set(float min, float max, float value)
    {
        if (slider == null) return;
        if (!float.IsFinite(min) || !float.IsFinite(max) || !float.IsFinite(value) || max <= min)
        {
            slider.minValue = 0f;
            slider.maxValue = 1f;
            slider.SetValueWithoutNotify(0f);
            return;
        }
        slider.minValue = min;
        slider.maxValue = max;
        slider.SetValueWithoutNotify(Math.Clamp(value, min, max));
    }

    public static ProgressionBar Build(GameObject parent, Vector2 size)
    {
        const float tag = 54f;
        var root = Ui.Create("LevelProgression", parent, size);
        var other = Ui.Label(root.gameObject, "OtherText", "LV", 30f, UiColors.Gold, TextAnchor.MiddleLeft, bold: true);
        other.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(tag, size.Y + 8));
        var barSize = new Vector2(size.X - tag, size.Y);
        var s = Ui.Slider(root.gameObject, "Slider", barSize, 0f, 1f, 0f);
        ((RectTransform)s.transform).Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, barSize);
        s.interactable = false;
        if (s.handleRect != null) s.handleRect.gameObject.SetActive(false);
        var progress = Ui.Label(s.gameObject, "ProgressText", "XP", 22f, Color.White.WithAlpha(0.8f), TextAnchor.MiddleRight, bold: true);
        progress.rectTransform!.Stretch(0, 0, 14, 2);
        var bar = root.gameObject.AddComponent<ProgressionBar>();
        bar.slider = s;
        bar.otherText = other;
        bar.progressText = progress;
        return bar;
    }
}

/// <summary>Grey copies of pictures (the unlit stars), made once per picture.</summary>
public static class GreyPicture
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, Sprite> Cache = new();

    /// <summary>A copy of the whole texture of <paramref name="source"/> in grey (its light, alpha kept), on the same rectangle.</summary>
    public static Sprite Of(Sprite source)
    {
        if (Cache.TryGetValue(source, out var grey)) return grey;
        var tex = source.texture;
        if (tex.Pixels.Length < tex.Width * tex.Height * 4) return source;
        var px = new byte[tex.Width * tex.Height * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            // Lifted towards white so a dark outline stays soft on a light card.
            float l = 0.299f * tex.Pixels[i] + 0.587f * tex.Pixels[i + 1] + 0.114f * tex.Pixels[i + 2];
            byte v = (byte)Math.Clamp(90f + l * 0.65f, 0f, 255f);
            px[i] = px[i + 1] = px[i + 2] = v;
            px[i + 3] = tex.Pixels[i + 3];
        }
        grey = new Sprite(new Texture(tex.Name + "_grey", tex.Width, tex.Height, px), source.rect, source.pivot, source.pixelsPerUnit, source.border, source.name + "_grey");
        Cache.AddOrUpdate(source, grey);
        return grey;
    }
}

/// <summary>Round copies of square pictures (avatars), made once per picture.</summary>
public static class RoundPicture
{
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Sprite, Sprite> Cache = new();

    /// <summary>A copy of <paramref name="source"/> cut to the largest circle, with a soft edge.</summary>
    public static Sprite Of(Sprite source)
    {
        if (Cache.TryGetValue(source, out var round)) return round;
        var tex = source.texture;
        var r = source.rect;
        int x0 = (int)MathF.Round(r.x), y0 = (int)MathF.Round(r.y), w = (int)MathF.Round(r.width), h = (int)MathF.Round(r.height);
        if (w <= 0 || h <= 0 || x0 < 0 || y0 < 0 || x0 + w > tex.Width || y0 + h > tex.Height || tex.Pixels.Length < tex.Width * tex.Height * 4)
            return source;
        var px = new byte[w * h * 4];
        float cx = w / 2f, cy = h / 2f, rad = MathF.Min(w, h) / 2f;
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int si = ((y0 + y) * tex.Width + x0 + x) * 4, di = (y * w + x) * 4;
            float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
            float cover = Math.Clamp(rad - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
            px[di] = tex.Pixels[si];
            px[di + 1] = tex.Pixels[si + 1];
            px[di + 2] = tex.Pixels[si + 2];
            px[di + 3] = (byte)(tex.Pixels[si + 3] * cover);
        }
        round = new Sprite(new Texture(tex.Name + "_round", w, h, px), pivot: source.pivot, pixelsPerUnit: source.pixelsPerUnit, name: source.name + "_round");
        Cache.AddOrUpdate(source, round);
        return round;
    }
}
