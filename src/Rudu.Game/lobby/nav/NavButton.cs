/*
 * Builds one tab of the lobby's bottom bar and animates it between its selected and resting looks.
 * NavSystemController.Build creates the tabs through Build and listens to OnButtonClicked. A click
 * here changes nothing by itself: Clicked only reports the tab's type, and the controller answers
 * by calling Show on each tab with its new state and width. Show then drives the parts that Build
 * stored in the fields, skipping those that are null.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Lobby;

/// <summary>
/// One tab button of the bar. Selected, it is wider, its highlight and caption fade in and its icon rises to
/// <see cref="iconPosY"/> and grows to <see cref="iconScale"/>; unselected, only the icon shows, at rest.
/// </summary>
public sealed class NavButton : Component
{
    /// <summary>
    /// The controller matches tabs by this value, so two buttons with the same type would light up
    /// together; a click on a None tab is ignored there.
    /// </summary>
    public NavButtonType buttonType;
    public RectTransform? rectTransform;
    public Button? button;
    /// <summary>Opacity group of the selected background.</summary>
    public CanvasGroup? background;
    /// <summary>Opacity group of the caption.</summary>
    public CanvasGroup? nameText;
    public Image? icon;
    /// <summary>Local height of the icon when selected.</summary>
    public float iconPosY = 60f;
    /// <summary>Icon scale when selected.</summary>
    public float iconScale = 1.4f;

    public event Action<NavButtonType>? OnButtonClicked;

    /// <summary>Whether the button was last shown selected.</summary>
    public bool IsShown { get; private set; }

    protected override bool WantsUpdate => false;

    /// <summary>
    /// Reads the button field once, so it must be set before Start runs and stay the same until
    /// OnDestroy, which removes the listener from whatever the field holds then.
    /// </summary>
    protected override void Start() => button?.onClick.AddListener(Clicked);

    protected override void OnDestroy() => button?.onClick.RemoveListener(Clicked);

    void Clicked() => OnButtonClicked?.Invoke(buttonType);

    /// <summary>
    /// The caller works out sizeX so that the tabs fill the bar: with a 1080 bar, five tabs and a
    /// selected width of 250, the others get (1080 - 250) / 4 = 207.5. A duration of zero or less
    /// applies the look at once.
    /// </summary>
    public void Show(bool show, float sizeX, float duration)
    {
        // Set before any tween ends, so the controller's Selected names the new tab while the
        // animation still runs.
        IsShown = show;
        float bg = show ? 1f : 0f, label = show ? 1f : 0f, y = show ? iconPosY : 0f, scale = show ? iconScale : 1f;
        var rt = rectTransform;
        var iconT = icon?.transform;
        if (duration > 0f)
        {
            if (rt != null)
            {
                // A second press during the animation must replace the running tween, or both
                // would write the size; the new one starts from the current width.
                rt.DOKill();
                rt.DOSizeDelta(new Vector2(sizeX, rt.sizeDelta.Y), duration);
            }
            if (background != null) { background.DOKill(); background.DOFade(bg, duration); }
            if (nameText != null) { nameText.DOKill(); nameText.DOFade(label, duration); }
            if (iconT != null)
            {
                // One kill ahead of both tweens: another between them would cancel the move just
                // started.
                iconT.DOKill();
                iconT.DOLocalMoveY(y, duration);
                iconT.DOScale(scale, duration);
            }
            return;
        }
        // The kills matter here too, since a tween still running would overwrite the values set
        // directly.
        if (rt != null) { rt.DOKill(); rt.sizeDelta = new Vector2(sizeX, rt.sizeDelta.Y); }
        if (background != null) { background.DOKill(); background.alpha = bg; }
        if (nameText != null) { nameText.DOKill(); nameText.alpha = label; }
        if (iconT != null)
        {
            iconT.DOKill();
            var p = iconT.localPosition;
            iconT.localPosition = new Vector3(p.X, y, p.Z);
            iconT.localScale = new Vector3(scale, scale, scale);
        }
    }

    /// <summary>The badge each tab shows, if any.</summary>
    public static AlertType AlertFor(NavButtonType type) => type switch
    {
        NavButtonType.Shop => AlertType.Shop,
        NavButtonType.Inventory => AlertType.Inventory,
        NavButtonType.GameHub => AlertType.GameHub,
        NavButtonType.Other => AlertType.SpinWheel,
        _ => AlertType.None,
    };

    /// <summary>A tab button <paramref name="height"/> tall: highlight, icon, caption and badge.</summary>
    public static NavButton Build(GameObject parent, NavButtonType type, string label, string icon, float height)
    {
        // The width of 200 holds only until the first Show; the height is kept from then on.
        var root = Ui.Create("Tab" + type, parent, new Vector2(200, height));
        var go = root.gameObject;
        var hit = go.AddComponent<Image>();
        // An invisible image makes the whole tab clickable, which is why the glow, plate, icon and
        // caption group are kept out of raycasts.
        hit.color = Color.Clear;
        var b = go.AddComponent<Button>();
        b.targetGraphic = hit;
        b.transition = Selectable.Transition.None;

        var bgRoot = Ui.Create("Selected", go);
        bgRoot.Stretch(8, 18, 8, 14);
        var bgGroup = bgRoot.gameObject.AddComponent<CanvasGroup>();
        // Starts hidden, as the caption does, to agree with IsShown being false before the first
        // Show.
        bgGroup.alpha = 0f;
        bgGroup.blocksRaycasts = false;
        var glow = Ui.Image(bgRoot.gameObject, "Glow", "glow", new Vector2(300, 300), UiColors.Gold.WithAlpha(0.55f), 150f);
        glow.raycastTarget = false;
        glow.rectTransform!.anchoredPosition = new Vector2(0, 40);
        var plate = Ui.Image(bgRoot.gameObject, "Plate", "button_blue", Vector2.Zero, UiSprites.Load("button_blue") == null ? UiColors.Royal : null, 36f);
        plate.preserveAspect = false;
        plate.raycastTarget = false;
        plate.rectTransform!.Stretch();

        var iconImg = Ui.Image(go, "Icon", icon, new Vector2(96, 96), UiSprites.Load(icon) == null ? UiColors.Plate : null, 20f);
        iconImg.raycastTarget = false;
        iconImg.rectTransform!.anchoredPosition = Vector2.Zero;
        var shade = iconImg.gameObject.AddComponent<Shadow>();
        shade.effectColor = new Color(0, 0, 0.1f, 0.35f);
        shade.effectDistance = new Vector2(0, -4);
        var alert = AlertFor(type);
        // Built on the icon's object, so the badge rises and grows with the icon.
        if (alert != AlertType.None) AlertHolder.Build(iconImg.gameObject, alert, "!", 44f);

        var caption = Ui.Create("Caption", go);
        caption.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(240, 56));
        var captionGroup = caption.gameObject.AddComponent<CanvasGroup>();
        captionGroup.alpha = 0f;
        captionGroup.blocksRaycasts = false;
        var text = Ui.Label(caption.gameObject, "Text", label, 38f, Color.White, TextAnchor.MiddleCenter, bold: true);
        var ts = text.gameObject.AddComponent<Shadow>();
        ts.effectColor = new Color(0, 0, 0.1f, 0.5f);
        ts.effectDistance = new Vector2(0, -3);

        var nav = go.AddComponent<NavButton>();
        nav.buttonType = type;
        nav.rectTransform = root;
        nav.button = b;
        nav.background = bgGroup;
        nav.nameText = captionGroup;
        nav.icon = iconImg;
        return nav;
    }
}
