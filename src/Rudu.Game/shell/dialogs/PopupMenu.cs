using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game;

/// <summary>
/// The common show and hide of the game's popups (free coins, daily bonus, profile, item preview, settings):
/// the backdrop fades in, the panel scales in with an overshoot, and the popup fades to full opacity; it takes
/// input once that fade has ended, and gives it up when the fade-out has ended. The popup's object stays active
/// in both states. A popup without <see cref="canvasGroup"/> never runs its completions.
/// </summary>
public class PopupMenu : Component
{
    public const float BackdropAlpha = 0.8f;
    public const float ScaleSeconds = 0.2f;
    public const float FadeSeconds = 0.1f;

    /// <summary>Opacity group of the popup.</summary>
    public CanvasGroup? canvasGroup;
    /// <summary>Dimmed backdrop, optional.</summary>
    public Image? backgroundImage;
    /// <summary>The panel plate that scales in, optional.</summary>
    public Image? popupPanel;
    /// <summary>The popup's tweens run on real time (they also play while the game is paused).</summary>
    public bool ignoreTimeScale;

    protected override bool WantsUpdate => false;

    /// <summary>Shows (or hides) the popup; when it is done the popup's object is active and <paramref name="onComplete"/> runs.</summary>
    public virtual void SetActive(bool isActive, Action? onComplete)
    {
        void Done()
        {
            if (canvasGroup != null) canvasGroup.gameObject.SetActive(true);
            onComplete?.Invoke();
        }
        // A popup opened from an inactive object is activated first, so its opening is seen.
        if (isActive && canvasGroup != null) canvasGroup.gameObject.SetActive(true);
        if (isActive) Show(Done);
        else Hide(Done);
    }

    public virtual void Show(Action? action)
    {
        if (backgroundImage != null)
        {
            backgroundImage.DOKill();
            backgroundImage.color = backgroundImage.color.WithAlpha(0f);
            backgroundImage.DOFade(BackdropAlpha, ScaleSeconds).SetUpdate(ignoreTimeScale);
        }
        if (popupPanel != null)
        {
            var t = popupPanel.transform;
            t.DOKill();
            t.localScale = Vector3.Zero;
            t.DOScale(1f, ScaleSeconds).SetEase(Ease.OutBack).SetUpdate(ignoreTimeScale);
        }
        if (canvasGroup != null)
        {
            var g = canvasGroup;
            g.DOFade(1f, FadeSeconds).SetUpdate(ignoreTimeScale).OnComplete(() =>
            {
                g.interactable = true;
                g.blocksRaycasts = true;
                action?.Invoke();
            });
        }
    }

    public virtual void Hide(Action? action)
    {
        if (canvasGroup == null) return;
        var g = canvasGroup;
        g.DOFade(0f, FadeSeconds).SetUpdate(ignoreTimeScale).OnComplete(() =>
        {
            g.interactable = false;
            g.blocksRaycasts = false;
            action?.Invoke();
        });
    }

    /// <summary>
    /// Builds a hidden popup of type <typeparamref name="T"/> under <paramref name="parent"/>: an optional backdrop,
    /// a panel of <paramref name="panelSize"/> with a title band and a close button that hides it.
    /// <paramref name="content"/> is the panel area below the title band.
    /// </summary>
    public static T Build<T>(GameObject parent, string name, string title, Vector2 panelSize, out RectTransform content,
        bool backdrop = true, bool closeButton = true) where T : PopupMenu, new()
    {
        var root = Ui.CreateStretched(name, parent);
        var go = root.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;

        Image? bg = null;
        if (backdrop)
        {
            bg = ShellArt.Backdrop(go, "Background");
            bg.color = bg.color.WithAlpha(0f);
        }
        var panel = ShellArt.Panel(go, "Panel", panelSize);
        ShellArt.Header(panel.gameObject, "Header", panelSize.X, out _, title);
        content = Ui.Create("Content", panel.gameObject);
        content.Stretch(40, ShellArt.HeaderHeight + 44, 40, 48);

        var popup = go.AddComponent<T>();
        popup.canvasGroup = group;
        popup.backgroundImage = bg;
        popup.popupPanel = panel;
        if (closeButton)
        {
            var close = ShellArt.IconButton(panel.gameObject, "Close", "close", new Vector2(104, 104), () => popup.SetActive(false, null));
            close.rectTransform!.Place(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-34, -30), new Vector2(104, 104));
        }
        return popup;
    }
}
