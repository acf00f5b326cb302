/*
 * Drives the full-screen loading overlay through static calls, so callers need no reference to the
 * component. Show, Hide and ShowLoading look up the live overlay through Find and do nothing when
 * it or its canvas group is missing. The shared flag isActive changes as soon as one of them acts,
 * ahead of any fade, and it gates SetLoading, which SceneController.onProgressEvent feeds once
 * Start has run. Build creates the controls and wires them into the fields the static calls use.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game;

/// <summary>
/// The loading overlay: a full-screen panel with a label and a 0..100 progress slider that blocks all
/// input while it is shown. Fades run on game time.
/// </summary>
public class LoadingMenu : Component
{
    public static LoadingMenu? Instance;

    /// <summary>The overlay is shown or being shown.</summary>
    public static bool isActive;

    public CanvasGroup? canvasGroup;
    public Label? loadingText;
    public Slider? progressSlider;

    /// <summary>The label's text before any progress is reported.</summary>
    public const string DesignText = "Loading...";

    /// <summary>
    /// An explicit static constructor runs before the first use of a static member, so the reset is
    /// registered before isActive can be set.
    /// </summary>
    static LoadingMenu() => StaticReset.Register(() => isActive = false);

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void Start() => SceneController.onProgressEvent += SetLoading;

    protected override void OnDestroy()
    {
        // The event is static and would otherwise keep calling into a destroyed overlay.
        SceneController.onProgressEvent -= SetLoading;
        // Another overlay may have taken Instance since; SetLoading reads it directly, so it must
        // not be cleared here.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Reuses the cached overlay only while it is alive; otherwise it searches the scenes, inactive
    /// objects included, and caches the result. A null result is searched for again on the next
    /// call.
    /// </summary>
    static LoadingMenu? Find() =>
        Instance is { IsAlive: true } ? Instance : Instance = Runtime.Current.Scenes.FindObjectOfType<LoadingMenu>(includeInactive: true);

    public static void Show() => Show(0f, null, 0f);

    /// <summary>
    /// The delay counts only together with a fade: Show(0f, f, 2f) shows the panel and calls f
    /// before returning. With no overlay, onComplete is not called.
    /// </summary>
    public static void Show(float duration, Action? onComplete, float delay)
    {
        var m = Find();
        if (m?.canvasGroup == null) return;
        isActive = true;
        var g = m.canvasGroup;
        // Input is blocked before the fade starts, so nothing beneath a half-transparent panel can
        // be pressed.
        g.blocksRaycasts = true;
        // A Hide still fading would otherwise go on pulling alpha towards 0.
        g.DOKill();
        m.SetSlider(0);
        if (duration > 0f)
        {
            g.DOFade(1f, duration).SetDelay(delay).OnComplete(() => onComplete?.Invoke());
        }
        else
        {
            g.alpha = 1f;
            onComplete?.Invoke();
        }
    }

    public static void Hide() => Hide(0f, null, 0f);

    public static void Hide(float duration, Action? onComplete, float delay)
    {
        var m = Find();
        if (m?.canvasGroup == null) return;
        // Cleared at the start of the fade, so SetLoading ignores progress from here on, while
        // input stays blocked until Done.
        isActive = false;
        var g = m.canvasGroup;
        g.DOKill();
        void Done()
        {
            onComplete?.Invoke();
            // onComplete has just run and may have called Show again; isActive is then true and
            // the input block must stay.
            if (!isActive) g.blocksRaycasts = false;
        }
        // A delay alone still takes the tween path: Hide(0f, f, 0.5f) waits, while Hide(0f, f, 0f)
        // finishes before returning.
        if (duration <= 0f && delay <= 0f)
        {
            g.alpha = 0f;
            Done();
            return;
        }
        g.DOFade(0f, duration).SetDelay(delay).OnComplete(Done);
    }

    /// <summary>Shows the overlay and returns the tween that runs the slider from 0 to 100 over <paramref name="duration"/>.</summary>
    public static Tween? ShowLoading(float duration)
    {
        var m = Find();
        if (m?.canvasGroup == null || m.progressSlider == null) return null;
        isActive = true;
        // Also stops an earlier run of the bar, so two tweens never compete for the slider.
        m.SetSlider(0);
        m.canvasGroup.blocksRaycasts = true;
        m.canvasGroup.DOFade(1f, 0.1f);
        return m.progressSlider.DOValue(100f, duration).SetEase(Ease.Linear);
    }

    /// <summary>
    /// Takes whole percent, the same 0..100 scale as the slider.
    /// </summary>
    public static void SetLoading(int progress)
    {
        if (!isActive) return;
        var m = Instance;
        if (m == null) return;
        if (m.loadingText != null) m.loadingText.text = ProgressText(progress);
        if (m.progressSlider != null) m.progressSlider.value = progress;
    }

    public static string ProgressText(int progress) =>
        "Loading " + progress.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// The tween is killed before the value is written; a running one would overwrite it on its
    /// next step.
    /// </summary>
    void SetSlider(float value)
    {
        if (progressSlider == null) return;
        progressSlider.DOKill();
        progressSlider.value = value;
    }

    /// <summary>Builds the overlay under the shell: background art, the title, the label and the bar.</summary>
    public static LoadingMenu Build(GameObject? parent = null)
    {
        var canvas = Ui.CreateCanvas("LoadingCanvas", UiLayers.LoadingOverlay, parent);
        var root = canvas.gameObject;
        var group = root.AddComponent<CanvasGroup>();

        // The Indigo tint is used only when the sprite cannot be loaded, so the panel still has a
        // background colour.
        var bg = Ui.Image(root, "Background", "background_lobby", Vector2.Zero, UiSprites.Load("background_lobby") == null ? UiColors.Indigo : null, 0);
        bg.preserveAspect = false;
        bg.rectTransform!.Stretch();

        var glow = Ui.Image(root, "Glow", "glow", new Vector2(1000, 1000), new Color(1f, 0.85f, 0.45f, 0.35f), 500);
        glow.raycastTarget = false;
        glow.rectTransform!.anchoredPosition = new Vector2(0, 260);

        var dice = Ui.Image(root, "Dice", "dice_idle", new Vector2(300, 300));
        dice.raycastTarget = false;
        dice.rectTransform!.anchoredPosition = new Vector2(0, 380);

        var title = Ui.Label(root, "Title", "Rudu", 190f, UiColors.Gold, TextAnchor.MiddleCenter, new Vector2(1000, 240), bold: true);
        title.raycastTarget = false;
        title.rectTransform!.anchoredPosition = new Vector2(0, 60);

        var tagline = Ui.Label(root, "Tagline", "Roll, race and capture", 54f, Color.White, TextAnchor.MiddleCenter, new Vector2(1000, 80));
        tagline.raycastTarget = false;
        tagline.rectTransform!.anchoredPosition = new Vector2(0, -90);

        var slider = Ui.Slider(root, "Progress", new Vector2(760, 56), 0f, 100f, 0f);
        // The bar only displays progress: code moves it, the player cannot, and its handle is
        // hidden below.
        slider.interactable = false;
        ((RectTransform)slider.transform).anchoredPosition = new Vector2(0, -640);
        if (slider.handleRect != null) slider.handleRect.gameObject.SetActive(false);

        var label = Ui.Label(root, "LoadingText", DesignText, 48f, Color.White, TextAnchor.MiddleCenter, new Vector2(760, 80), bold: true);
        label.raycastTarget = false;
        label.rectTransform!.anchoredPosition = new Vector2(0, -560);

        // Awake and Start do not read these three fields, so they can be assigned after the
        // component is added.
        var menu = root.AddComponent<LoadingMenu>();
        menu.canvasGroup = group;
        menu.loadingText = label;
        menu.progressSlider = slider;
        return menu;
    }
}
