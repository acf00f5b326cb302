/*
 * Draws and runs the house ads: a banner strip, and a full screen that shows either an
 * interstitial or a rewarded ad. Build puts a view on a canvas of its own under the given parent;
 * Show or one of the Open methods then takes an AdCreative with its callbacks and creates the
 * objects for that ad. The banner does no work per frame, while the full screen adds up unscaled
 * time in Update and passes it to the tick of the open kind. Its fields serve one ad at a time:
 * Begin and Clear reset them, and a null `_kind` means no ad is open.
 */
using System.Globalization;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Platform.Ads;

/// <summary>One house ad of the local network: what it promotes, with which art.</summary>
public sealed record AdCreative(string Key, string Title, string Tagline, string Icon, Color Plate, string[] Items, string Button);

/// <summary>The house ads, shown in turn.</summary>
public static class Creatives
{
    /// <summary>
    /// Pick walks this array in order, so the order here is the order of showing. It must keep at
    /// least one entry, since Pick divides by its length. Icon and Items hold sprite names; a name
    /// that does not load is drawn as a plain coloured shape instead (see AdArt.Fallback).
    /// </summary>
    public static readonly AdCreative[] All =
    {
        new("rudu_puzzles", "RUDU PUZZLES", "Tile match, water sort, tile connect and drop balls, all in one!",
            "tab_gamehub", UiColors.Royal, ["star", "trophy", "gem"], "PLAY NOW"),
        new("daily_spin", "DAILY SPIN", "Spin the wheel every day for free coins and shiny gems!",
            "tab_spinwheel", UiColors.Orange, ["coin", "gem", "coin"], "SPIN NOW"),
        new("new_looks", "NEW LOOKS", "Fresh pawns, dice and boards are waiting in the shop!",
            "tab_shop", UiColors.Green, ["star", "gem", "trophy"], "OPEN SHOP"),
    };

    /// <summary>
    /// Turns a running count into an index by wrapping it round the array. The second modulo keeps
    /// a negative count in range: with three ads, 4 gives index 1, and -1 gives (-1 + 3) % 3 = 2,
    /// the last one.
    /// </summary>
    public static AdCreative Pick(int impressions) => All[(impressions % All.Length + All.Length) % All.Length];
}

/// <summary>A ring drawn over its rectangle, filled clockwise from the top by <see cref="fillAmount"/>.</summary>
public sealed class ProgressRing : Graphic
{
    /// <summary>
    /// Stays within 0 to 1 because the setter is the one place that writes it. It starts full, so a
    /// ring whose fill is never set, such as the rewarded countdown's track, is drawn as a whole
    /// circle.
    /// </summary>
    float _fill = 1f;

    /// <summary>
    /// A ring is decoration, so the pointer passes through it to whatever lies beneath.
    /// </summary>
    public ProgressRing() { raycastTarget = false; }

    /// <summary>
    /// Width of the line in the same local units as the rectangle; Populate scales it together with
    /// the radius.
    /// </summary>
    public float thickness = 20f;

    public float fillAmount
    {
        get => _fill;
        // The finite test comes first because Math.Clamp passes NaN through. NaN and both
        // infinities become 0, so a broken ratio hides the ring and does not reach the draw call.
        set => _fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>
    /// Emits at most one draw call: nothing when the colour is fully transparent, the fill is zero,
    /// the rectangle has no area or the node is not visible.
    /// </summary>
    protected override void Populate(RenderContext ctx, in UiNode node)
    {
        var col = DrawColor(node);
        if (col.a <= 0f || _fill <= 0f) return;
        var local = node.LocalRect;
        if (local.width <= 0f || local.height <= 0f || !node.IsVisible(local)) return;
        // The smaller scale is used for both radius and thickness, so uneven scaling keeps the
        // ring round and within its rectangle. A 216 x 216 ring of thickness 20 at scale 0.5 gets
        // radius 54 and thickness 10.
        float scale = MathF.Min(node.ScaleX, node.ScaleY);
        var call = new DrawCall
        {
            Kind = DrawKind.Ring,
            Color = col,
            Radius = MathF.Min(local.width, local.height) / 2 * scale,
            Thickness = thickness * scale,
            Source0 = gameObject,
        };
        // A full ring needs no fill settings. A partial one is cut radially: 0.25 covers the
        // quarter from twelve to three o'clock.
        if (_fill < 1f)
        {
            call.Fill = FillMethod.Radial360;
            call.FillAmount = _fill;
            call.FillOrigin = (int)Image.Origin360.Top;
            call.FillClockwise = true;
        }
        node.Place(ref call, local);
        ctx.Add(call);
    }
}

/// <summary>Small builders shared by the two views.</summary>
internal static class AdArt
{
    /// <summary>
    /// Picks the tint for an image that may lack its sprite. Art that loads is tinted white so it
    /// keeps its own colours; otherwise the given colour makes the bare shape visible.
    /// </summary>
    public static Color Fallback(string sprite, Color color) => UiSprites.Load(sprite) == null ? color : Color.White;

    /// <summary>
    /// Moves the rectangle relative to the anchors it already has, and returns the same object so
    /// that calls can be chained.
    /// </summary>
    public static RectTransform At(this RectTransform rt, float x, float y)
    {
        rt.anchoredPosition = new Vector2(x, y);
        return rt;
    }

    /// <summary>The gold "AD" tag every ad carries.</summary>
    public static void AdTag(GameObject parent, string caption, Vector2 anchor, Vector2 position)
    {
        // The pivot (0, 1) makes `position` the top left corner of the tag, whichever anchor the
        // caller passes.
        var tag = Ui.Image(parent, "AdTag", null, new Vector2(96, 60), UiColors.Gold, 18);
        tag.raycastTarget = false;
        tag.rectTransform!.Place(anchor, new Vector2(0, 1), position, new Vector2(96, 60));
        Ui.Label(tag.gameObject, "Text", "AD", 36, UiColors.Ink, TextAnchor.MiddleCenter, bold: true);
        // A null or empty caption leaves the gold tag standing alone.
        if (string.IsNullOrEmpty(caption)) return;
        var cap = Ui.Label(parent, "AdCaption", caption, 36, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleLeft, new Vector2(560, 60));
        // 116 is the tag's width of 96 plus a gap of 20, so both numbers change together.
        cap.rectTransform!.Place(anchor, new Vector2(0, 1), position + new Vector2(116, 0), new Vector2(560, 60));
    }

    /// <summary>A big round plate with the creative's icon, over a soft glow.</summary>
    public static void Hero(GameObject parent, AdCreative c, float size, Vector2 at)
    {
        // The layers are created from back to front: glow, lip, plate, ring, icon. Changing the
        // order would cover one with another. Their sizes are fractions of `size`, so the whole
        // plate scales with that one number.
        var glow = Ui.Image(parent, "Glow", "glow", new Vector2(size * 2.6f, size * 2.6f), new Color(1f, 0.9f, 0.55f, 0.45f), size * 1.3f);
        glow.raycastTarget = false;
        glow.rectTransform!.At(at.X, at.Y);
        var lip = Ui.Image(parent, "PlateLip", "circle", new Vector2(size, size), Darker(c.Plate, 0.65f), size / 2);
        lip.raycastTarget = false;
        // The darker disc has the plate's size but sits 4.5% of it lower, so just a thin crescent
        // shows beneath, like a raised edge. At size 460 that is 20.7 units.
        lip.rectTransform!.At(at.X, at.Y - size * 0.045f);
        var plate = Ui.Image(parent, "Plate", "circle", new Vector2(size, size), c.Plate, size / 2);
        plate.raycastTarget = false;
        plate.rectTransform!.At(at.X, at.Y);
        var ring = Ui.Create("Ring", parent, new Vector2(size * 0.9f, size * 0.9f)).At(at.X, at.Y);
        var r = ring.gameObject.AddComponent<ProgressRing>();
        r.color = new Color(1, 1, 1, 0.35f);
        r.thickness = size * 0.025f;
        var icon = Ui.Image(parent, "Icon", c.Icon, new Vector2(size * 0.58f, size * 0.58f), Fallback(c.Icon, Color.White), size * 0.29f);
        icon.raycastTarget = false;
        icon.rectTransform!.At(at.X, at.Y);
    }

    /// <summary>A row of three small prize icons.</summary>
    public static void Items(GameObject parent, AdCreative c, float size, float spacing, Vector2 at)
    {
        for (int i = 0; i < c.Items.Length; i++)
        {
            // Centres the row on `at.X` for any number of items; `spacing` runs from centre to
            // centre. Three items at 190 land at -190, 0 and 190, and two would land at -95 and
            // 95.
            float x = at.X + (i - (c.Items.Length - 1) / 2f) * spacing;
            var img = Ui.Image(parent, "Item" + i.ToString(CultureInfo.InvariantCulture), c.Items[i], new Vector2(size, size), Fallback(c.Items[i], UiColors.Gold), size / 2);
            img.raycastTarget = false;
            img.rectTransform!.At(x, at.Y);
        }
    }

    /// <summary>
    /// Scales the three colour channels and keeps alpha, so a translucent colour stays as
    /// translucent. Nothing is clamped here: `k` belongs between 0 and 1.
    /// </summary>
    public static Color Darker(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);
}

/// <summary>The banner: a strip of our own art along the bottom of the window, above the content and the shell bars.</summary>
public sealed class LocalAdBanner : Component
{
    /// <summary>Height of the strip in canvas pixels (of the 1920 reference); screens keep their bottom this much clear.</summary>
    public const float Height = 150f;

    /// <summary>The banner's canvas layer: over the shell bars, under popups and dialogs.</summary>
    public const int SortingOrder = UiLayers.Shell + 50;

    /// <summary>
    /// The strip on screen, or null when there is none. Show builds a new one for each call, while
    /// the canvas that holds it stays.
    /// </summary>
    GameObject? _strip;
    /// <summary>
    /// Both click paths, the strip and its button, read this field at the moment of the click, so a
    /// click that arrives after Hide finds null and does nothing.
    /// </summary>
    Action? _onClick;

    /// <summary>
    /// The destroyed check matters because the strip can be destroyed by something other than Hide,
    /// and the field would then still point to it.
    /// </summary>
    public bool IsShown => _strip is { IsDestroyed: false } s && s.activeSelf;

    protected override bool WantsUpdate => false;

    internal static LocalAdBanner Build(GameObject parent)
    {
        var canvas = Ui.CreateCanvas("AdBannerCanvas", SortingOrder, parent);
        return canvas.gameObject.AddComponent<LocalAdBanner>();
    }

    public void Show(AdCreative c, BannerPosition position, Action onClick)
    {
        // Must come before the new callback is stored, because Hide clears `_onClick`. It also
        // removes an earlier strip, so calling Show again replaces the banner.
        Hide();
        _onClick = onClick;
        bool top = position == BannerPosition.Top;
        var strip = Ui.Create("Banner", gameObject);
        // Anchor and pivot share the same edge, so the strip lies flush against the top or bottom
        // and extends inwards by Height.
        strip.Place(new Vector2(0.5f, top ? 1 : 0), new Vector2(0.5f, top ? 1 : 0), Vector2.Zero, new Vector2(RenderContext.CanvasWidth, Height));
        _strip = strip.gameObject;

        var plate = strip.gameObject.AddComponent<Image>();
        plate.color = UiColors.IndigoDeep;
        var button = strip.gameObject.AddComponent<Button>();
        button.targetGraphic = plate;
        button.onClick.AddListener(() => _onClick?.Invoke());

        var edge = Ui.Image(strip.gameObject, "Edge", null, new Vector2(0, 6), UiColors.Gold, 0);
        edge.raycastTarget = false;
        // The gold line goes on the side that faces the content: the upper edge of a bottom
        // banner, the lower edge of a top one.
        edge.rectTransform!.Place(new Vector2(0.5f, top ? 0 : 1), new Vector2(0.5f, top ? 0 : 1), Vector2.Zero, new Vector2(RenderContext.CanvasWidth, 6));

        var plateIcon = Ui.Image(strip.gameObject, "IconPlate", "rounded_square", new Vector2(112, 112), c.Plate, 24);
        plateIcon.raycastTarget = false;
        // The row is laid out by hand from the left: the plate spans 24 to 136, the tag 156 to
        // 220, the title starts at 234 and the tagline spans 156 to 746. The button takes the last
        // 274 units on the right, so the texts stay clear of it while the canvas is at least 1020
        // wide. Widening one piece means moving its neighbours.
        plateIcon.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, -3), new Vector2(112, 112));
        var icon = Ui.Image(plateIcon.gameObject, "Icon", c.Icon, new Vector2(76, 76), AdArt.Fallback(c.Icon, Color.White), 38);
        icon.raycastTarget = false;

        var tag = Ui.Image(strip.gameObject, "AdTag", null, new Vector2(64, 38), UiColors.Gold, 12);
        tag.raycastTarget = false;
        tag.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(156, 24), new Vector2(64, 38));
        Ui.Label(tag.gameObject, "Text", "AD", 24, UiColors.Ink, TextAnchor.MiddleCenter, bold: true);
        var title = Ui.Label(strip.gameObject, "Title", c.Title, 46, UiColors.Gold, TextAnchor.MiddleLeft, new Vector2(480, 56), bold: true);
        title.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(234, 24), new Vector2(480, 56));
        var line = Ui.Label(strip.gameObject, "Tagline", c.Tagline, 30, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleLeft, new Vector2(590, 50));
        line.resizeTextForBestFit = true;
        line.resizeTextMinSize = 20;
        line.horizontalOverflow = HorizontalWrapMode.Overflow;
        line.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(156, -30), new Vector2(590, 50));

        var cta = Ui.Button(strip.gameObject, "Open", c.Button, new Vector2(250, 100), () => _onClick?.Invoke(), "button_green", 36);
        ((RectTransform)cta.transform).Place(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(250, 100));
    }

    public void Hide()
    {
        // Switched off before it is destroyed, so the strip stops showing and taking clicks at
        // once, whenever the destruction itself takes effect. With no strip this does nothing, so
        // Hide may be called repeatedly.
        if (_strip != null && !_strip.IsDestroyed)
        {
            _strip.SetActive(false);
            GameObject.Destroy(_strip);
        }
        _strip = null;
        _onClick = null;
    }
}

/// <summary>
/// The full-screen ads: an interstitial (our art, a call-to-action button and a close button that appears after a
/// short delay) and a rewarded ad (a countdown ring and bar, a skip button, then a "reward earned" card). It covers
/// the whole canvas above the ad blocker, takes every tap and the back key, and runs on real time.
/// </summary>
public sealed class LocalAdFullScreen : Component
{
    /// <summary>Above the ad blocker, below the toasts.</summary>
    public const int SortingOrder = UiLayers.AdBlocker + 10;

    GameObject? _content;
    /// <summary>
    /// Created once and kept, so that the delegate handed to Remove is the same one that was
    /// pushed.
    /// </summary>
    Func<bool>? _backHandler;

    // state of the open ad
    AdUnit? _kind;
    /// <summary>
    /// Counted in unscaled time from the opening of the ad, so a paused or slowed game does not
    /// hold the ad up.
    /// </summary>
    float _elapsed;
    float _closeDelay;
    /// <summary>
    /// For the rewarded ad. The first two are measured from the opening, the third from
    /// `_rewardedAt`, when the countdown ended.
    /// </summary>
    float _rewardSeconds, _skipDelay, _cardSeconds;
    /// <summary>
    /// Turns true once, when the countdown ends. From then on skipping is refused and the tick just
    /// waits for the card's time to pass.
    /// </summary>
    bool _rewarded;
    float _rewardedAt;
    /// <summary>
    /// Each is copied and cleared before it is invoked, so it runs at most once per ad.
    /// </summary>
    Action? _onClosed, _onReward;

    // parts that move
    GameObject? _closeButton, _skipButton, _countdown;
    Label? _countdownText;
    ProgressRing? _countdownRing, _bigRing;
    Label? _bigNumber, _status;
    Image? _bar;
    GameObject? _rewardCard;

    public AdUnit? OpenKind => _kind;

    /// <summary>Real seconds the open ad has been on screen.</summary>
    public float OpenSeconds => _elapsed;

    internal static LocalAdFullScreen Build(GameObject parent)
    {
        var canvas = Ui.CreateCanvas("AdFullScreenCanvas", SortingOrder, parent);
        var view = canvas.gameObject.AddComponent<LocalAdFullScreen>();
        return view;
    }

    /// <summary>
    /// The router is shared and holds a reference to this view's handler, so the handler has to be
    /// taken off when the view goes away.
    /// </summary>
    protected override void OnDestroy() => RemoveBackHandler();

    // ---------------------------------------------------------------- opening

    public void OpenInterstitial(AdCreative c, float closeDelay, Action onClick, Action onClosed)
    {
        // Must run first: it wipes the state of the previous ad and creates `_content`, which
        // everything below is attached to.
        Begin(AdUnit.Interstitial, onClosed);
        _closeDelay = closeDelay;
        var root = _content!;
        Background(root, 0.15f);
        AdArt.AdTag(root, "Sponsored by Rudu", new Vector2(0, 1), new Vector2(60, -60));

        AdArt.Hero(root, c, 460, new Vector2(0, 400));
        Headline(root, c, 60);
        var pill = Ui.Image(root, "ItemsPlate", null, new Vector2(640, 170), new Color(0.04f, 0.03f, 0.18f, 0.3f), 85);
        pill.raycastTarget = false;
        pill.rectTransform!.At(0, -320);
        AdArt.Items(root, c, 124, 190, new Vector2(0, -320));

        var cta = Ui.Button(root, "CallToAction", c.Button, new Vector2(680, 200), onClick, "button_green", 72);
        ((RectTransform)cta.transform).At(0, -580);
        var hint = Ui.Label(root, "Hint", "Free to play \u2022 No purchase needed", 38, new Color(1, 1, 1, 0.7f), TextAnchor.MiddleCenter, new Vector2(900, 60));
        hint.rectTransform!.At(0, -740);

        // the countdown in place of the close button, then the button
        _countdown = Ui.Create("CloseCountdown", root).gameObject;
        var crt = (RectTransform)_countdown.transform;
        crt.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-50, -50), new Vector2(110, 110));
        var disc = Ui.Image(_countdown, "Disc", "circle", new Vector2(110, 110), new Color(0.04f, 0.03f, 0.18f, 0.55f), 55);
        disc.raycastTarget = false;
        var ringRt = Ui.Create("Ring", _countdown, new Vector2(98, 98));
        _countdownRing = ringRt.gameObject.AddComponent<ProgressRing>();
        _countdownRing.color = UiColors.Gold;
        _countdownRing.thickness = 9;
        _countdownText = Ui.Label(_countdown, "Seconds", Seconds(closeDelay), 48, Color.White, TextAnchor.MiddleCenter, bold: true);

        var close = Ui.IconButton(root, "Close", "close", new Vector2(120, 120), Close);
        ((RectTransform)close.transform).Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-45, -45), new Vector2(120, 120));
        _closeButton = close.gameObject;
        // The button and the countdown share a centre, 105 units in from the top right corner, and
        // take turns: a delay of zero or less shows the button from the start, a longer one shows
        // the countdown until TickInterstitial swaps them.
        _closeButton.SetActive(closeDelay <= 0f);
        _countdown.SetActive(closeDelay > 0f);
    }

    public void OpenRewarded(AdCreative c, float rewardSeconds, float skipDelay, float cardSeconds, Action onClick, Action onReward, Action onClosed)
    {
        Begin(AdUnit.RewardedVideo, onClosed);
        // Set after Begin, which resets this field to null.
        _onReward = onReward;
        // A negative length counts as zero, and the reward is then given on the first tick.
        _rewardSeconds = Math.Max(0f, rewardSeconds);
        _skipDelay = skipDelay;
        _cardSeconds = cardSeconds;
        var root = _content!;
        Background(root, 0.3f);
        AdArt.AdTag(root, "Rewarded video", new Vector2(0, 1), new Vector2(60, -60));

        var skip = Ui.Button(root, "Skip", "SKIP", new Vector2(230, 110), Skip, "button_grey", 44);
        ((RectTransform)skip.transform).Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-50, -45), new Vector2(230, 110));
        _skipButton = skip.gameObject;
        _skipButton.SetActive(skipDelay <= 0f);

        // the card: what the reward is for, and the creative
        var card = Ui.Panel(root, "Card", new Vector2(920, 1000));
        card.raycastTarget = false;
        card.rectTransform!.At(0, 250);
        var head = Ui.Label(card.gameObject, "Header", "Watch to earn your reward", 52, UiColors.Indigo, TextAnchor.MiddleCenter, new Vector2(820, 80), bold: true);
        head.rectTransform!.At(0, 400);
        var rule = Ui.Image(card.gameObject, "Rule", null, new Vector2(700, 6), UiColors.PlateLip, 3);
        rule.raycastTarget = false;
        rule.rectTransform!.At(0, 340);
        AdArt.Hero(card.gameObject, c, 330, new Vector2(0, 130));
        var title = Ui.Label(card.gameObject, "Title", c.Title, 92, UiColors.Royal, TextAnchor.MiddleCenter, new Vector2(840, 120), bold: true);
        title.rectTransform!.At(0, -130);
        var tagline = Ui.Label(card.gameObject, "Tagline", c.Tagline, 44, UiColors.Ink, TextAnchor.MiddleCenter, new Vector2(780, 150));
        tagline.rectTransform!.At(0, -265);
        AdArt.Items(card.gameObject, c, 96, 150, new Vector2(0, -395));

        // the countdown
        var timer = Ui.Create("Countdown", root, new Vector2(240, 240)).At(0, -440);
        var disc = Ui.Image(timer.gameObject, "Disc", "circle", new Vector2(240, 240), new Color(0.04f, 0.03f, 0.18f, 0.6f), 120);
        disc.raycastTarget = false;
        var track = Ui.Create("Track", timer.gameObject, new Vector2(216, 216)).gameObject.AddComponent<ProgressRing>();
        track.color = new Color(1, 1, 1, 0.18f);
        track.thickness = 20;
        _bigRing = Ui.Create("Ring", timer.gameObject, new Vector2(216, 216)).gameObject.AddComponent<ProgressRing>();
        _bigRing.color = UiColors.Gold;
        _bigRing.thickness = 20;
        _bigNumber = Ui.Label(timer.gameObject, "Seconds", Seconds(_rewardSeconds), 110, Color.White, TextAnchor.MiddleCenter, bold: true);
        _status = Ui.Label(root, "Status", "Your reward is on its way...", 44, Color.White, TextAnchor.MiddleCenter, new Vector2(900, 70));
        _status.rectTransform!.At(0, -620);

        var barBack = Ui.Image(root, "ProgressBack", "slider_track", new Vector2(860, 44), AdArt.Fallback("slider_track", UiColors.IndigoDeep), 22);
        barBack.raycastTarget = false;
        barBack.rectTransform!.At(0, -710);
        _bar = Ui.Image(barBack.gameObject, "Fill", "slider_fill", Vector2.Zero, AdArt.Fallback("slider_fill", UiColors.Gold), 22);
        _bar.raycastTarget = false;
        _bar.preserveAspect = false;
        _bar.rectTransform!.anchorMin = Vector2.Zero;
        // The fill's width comes from its anchors alone: with a zero sizeDelta, anchorMax.x is the
        // filled share of the track. SetBar moves that value, and the bar starts hidden at 0.
        _bar.rectTransform.anchorMax = new Vector2(0f, 1f);
        _bar.rectTransform.sizeDelta = Vector2.Zero;
        _bar.rectTransform.anchoredPosition = Vector2.Zero;
        _bar.gameObject.SetActive(false);

        var learn = Ui.Button(root, "LearnMore", "LEARN MORE", new Vector2(380, 110), onClick, "button_blue", 40);
        ((RectTransform)learn.transform).Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(380, 110));
    }

    void Begin(AdUnit kind, Action onClosed)
    {
        // Drops whatever ad is still open, along with its callbacks, and takes the back handler
        // off, so the push below leaves it registered once.
        Clear();
        _kind = kind;
        _elapsed = 0f;
        _rewarded = false;
        _onClosed = onClosed;
        _onReward = null;
        _content = Ui.CreateStretched("Ad", gameObject).gameObject;
        // the whole screen takes the pointer, so nothing under the ad can be pressed
        var catcher = _content.AddComponent<Image>();
        catcher.color = UiColors.Night;
        _backHandler ??= OnBack;
        BackKeyRouter.Current.Push(_backHandler);
    }

    static void Background(GameObject root, float shade)
    {
        var bg = Ui.Image(root, "Background", "background_lobby", Vector2.Zero, AdArt.Fallback("background_lobby", UiColors.Indigo), 0);
        bg.preserveAspect = false;
        bg.raycastTarget = false;
        bg.rectTransform!.Stretch();
        // A shade of zero or less leaves the picture undimmed.
        if (shade <= 0f) return;
        var dim = Ui.Image(root, "Shade", null, Vector2.Zero, new Color(0.04f, 0.03f, 0.18f, shade), 0);
        dim.raycastTarget = false;
        dim.rectTransform!.Stretch();
    }

    static void Headline(GameObject root, AdCreative c, float y)
    {
        var title = Ui.Label(root, "Title", c.Title, 128, UiColors.Gold, TextAnchor.MiddleCenter, new Vector2(1000, 170), bold: true);
        title.rectTransform!.At(0, y);
        var sh = title.gameObject.AddComponent<Shadow>();
        sh.effectColor = new Color(0.04f, 0.03f, 0.18f, 0.6f);
        sh.effectDistance = new Vector2(0, -6);
        var tagline = Ui.Label(root, "Tagline", c.Tagline, 54, Color.White, TextAnchor.MiddleCenter, new Vector2(900, 150));
        tagline.rectTransform!.At(0, y - 160);
    }

    /// <summary>
    /// Rounds up, so a countdown shows 1 during its last second and 0 only at the end: 2.3 gives 3.
    /// The small slack absorbs float error, so 3.00005 gives 3 and not 4. Negative input counts as
    /// 0.
    /// </summary>
    static int WholeSeconds(float s) => (int)MathF.Ceiling(Math.Max(0f, s) - 1e-4f);

    static string Seconds(float s) => WholeSeconds(s).ToString(CultureInfo.InvariantCulture);

    /// <summary>Sets a countdown label only when its whole second changes (no new text every frame).</summary>
    static void ShowSeconds(Label? label, float s)
    {
        if (label == null) return;
        int whole = WholeSeconds(s);
        // The label's own text is the record of what is shown, so no extra field has to be reset
        // between ads. With 4.2 and then 4.1 seconds left both round to 5, and the second call
        // leaves the text alone.
        if (label.text.Length > 0 && int.TryParse(label.text, NumberStyles.None, CultureInfo.InvariantCulture, out int shown) && shown == whole) return;
        label.text = whole.ToString(CultureInfo.InvariantCulture);
    }

    // ---------------------------------------------------------------- running

    protected override void Update()
    {
        // Between ads the component stays alive but idle.
        if (_kind == null) return;
        _elapsed += Time.unscaledDeltaTime;
        if (_kind == AdUnit.Interstitial) TickInterstitial();
        else TickRewarded();
    }

    void TickInterstitial()
    {
        // Once the close button is visible there is nothing left to count; the ad then stays until
        // it is closed by the button, the back key or Dismiss.
        if (_closeButton == null || _closeButton.activeSelf) return;
        float left = _closeDelay - _elapsed;
        if (left <= 0f)
        {
            _countdown?.SetActive(false);
            _closeButton.SetActive(true);
            // Where the button sits on the canvas, for testers driving the window.
            var c = ((RectTransform)_closeButton.transform).GetCanvasCenter();
            Log.Tap(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"ads: interstitial close at {c.X:0},{c.Y:0}"));
            return;
        }
        ShowSeconds(_countdownText, left);
        // The ring empties as time passes: with a delay of 5 and 2 seconds gone, 3 / 5 fills 0.6
        // of it. The lower bound on the divisor rules out a division by zero.
        if (_countdownRing != null) _countdownRing.fillAmount = left / Math.Max(0.001f, _closeDelay);
    }

    void TickRewarded()
    {
        // Runs before the reward step, which hides the button again, so a long frame that passes
        // both times at once ends with no skip button.
        if (_skipButton != null && !_rewarded && !_skipButton.activeSelf && _elapsed >= _skipDelay) _skipButton.SetActive(true);
        if (_rewarded)
        {
            // This is first tested on the tick after the reward, so the card survives at least
            // until then, even with a card time of zero.
            if (_elapsed - _rewardedAt >= _cardSeconds) Close();
            return;
        }
        float left = _rewardSeconds - _elapsed;
        // A zero length counts as finished and avoids dividing by zero. After 2.5 of 10 seconds
        // `done` is 0.25: the ring shows the remaining 0.75 and the bar the elapsed 0.25.
        float done = _rewardSeconds <= 0f ? 1f : Math.Clamp(_elapsed / _rewardSeconds, 0f, 1f);
        if (_bigRing != null) _bigRing.fillAmount = 1f - done;
        SetBar(done);
        ShowSeconds(_bigNumber, left);
        if (left > 0f) return;

        // Everything from here on happens once per ad, as the flag sends later ticks into the
        // branch above.
        _rewarded = true;
        _rewardedAt = _elapsed;
        _skipButton?.SetActive(false);
        SetBar(1f);
        if (_bigRing != null) { _bigRing.fillAmount = 1f; _bigRing.color = UiColors.Green; }
        if (_bigNumber != null) _bigNumber.text = "";
        // Attached to the ring's parent, the countdown disc, so the check mark takes the place of
        // the number just blanked.
        var check = Ui.Image(_bigRing!.gameObject.Parent!, "Check", "check", new Vector2(120, 120), AdArt.Fallback("check", Color.White), 60);
        check.raycastTarget = false;
        if (_status != null)
        {
            _status.text = "Reward earned!";
            _status.color = UiColors.Gold;
            _status.bold = true;
            _status.fontSize = 60;
        }
        _rewardCard = check.gameObject;
        // The callback comes last, after the screen has been updated and the field cleared. It may
        // therefore dismiss this ad or open another, as no later step here touches the fields it
        // would change.
        var reward = _onReward;
        _onReward = null;
        reward?.Invoke();
    }

    void SetBar(float done)
    {
        if (_bar == null) return;
        // the fill grows from the left; below its rounded ends' width it is not drawn
        const float width = 860f, ends = 48f;
        // The width must match that of ProgressBack. At 5% the fill would be 43 units wide and
        // stays hidden; at 6% it is 51.6 and appears.
        bool visible = done * width >= ends;
        if (_bar.gameObject.activeSelf != visible) _bar.gameObject.SetActive(visible);
        if (visible) _bar.rectTransform!.anchorMax = new Vector2(done, 1f);
    }

    // ---------------------------------------------------------------- closing

    void Skip()
    {
        // Refused once the reward is earned, so a skip always closes an ad whose reward callback
        // has not run.
        if (_kind != AdUnit.RewardedVideo || _rewarded) return;
        Close();
    }

    bool OnBack()
    {
        // False tells the router that the key was not handled here. With an ad open the key closes
        // it only while the matching button is visible, so it cannot cut a delay short; otherwise
        // it is swallowed.
        if (_kind == null) return false;
        if (_kind == AdUnit.Interstitial && _closeButton is { activeSelf: true }) Close();
        else if (_kind == AdUnit.RewardedVideo && _skipButton is { activeSelf: true }) Skip();
        return true; // the back key never reaches the game under an ad
    }

    /// <summary>Closes the open ad (a rewarded ad without its reward unless it was already granted).</summary>
    public void Dismiss()
    {
        // Unlike the buttons and the back key, this ignores the delays. With no ad open it does
        // nothing.
        if (_kind != null) Close();
    }

    void Close()
    {
        if (_kind == null) return;
        // The callback is copied before Clear wipes it and invoked after, when no ad is open any
        // more, so it can open the next ad at once without that one being wiped. A second Close
        // finds `_kind` null and returns.
        var closed = _onClosed;
        Clear();
        closed?.Invoke();
    }

    void Clear()
    {
        // Resets the view without invoking any callback; Close does that itself. It also runs when
        // no ad is open, since Begin calls it each time.
        _kind = null;
        _onClosed = null;
        _onReward = null;
        RemoveBackHandler();
        if (_content != null && !_content.IsDestroyed)
        {
            _content.SetActive(false);
            GameObject.Destroy(_content);
        }
        _content = null;
        // The widgets are children of `_content` and go with it, so these references are dropped
        // too, which keeps later ticks from touching destroyed objects.
        _closeButton = _skipButton = _countdown = _rewardCard = null;
        _countdownText = _bigNumber = _status = null;
        _countdownRing = _bigRing = null;
        _bar = null;
    }

    void RemoveBackHandler()
    {
        // The router is asked for only while a runtime is current, as OnDestroy can also reach
        // this point. The delegate itself is kept for the next ad.
        if (_backHandler != null && Runtime.HasCurrent) BackKeyRouter.Current.Remove(_backHandler);
    }
}
