/*
 * Offers the player a six in exchange for watching an ad, and reports which button was tapped.
 * Build creates the layout once, wires the fields and leaves the panel hidden; Show then animates
 * it in and binds both buttons to the caller's callback. A tap only plays the click sound and
 * answers, so closing the panel takes a separate call to Hide.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>A stand-alone offer of the six booster: "watch an ad for a six" with a turning wheel of light behind the die.</summary>
public sealed class DiceSixPopupPanel : Component
{
    public const string Title = "ROLL A SIX!";
    public const string WatchLabel = "WATCH AD";

    public RotationLoop? wheelRotationLoop;
    public CanvasGroup? canvasGroup;
    public RectTransform? popupPanel;
    public Button? watchAdButton;
    public Button? closeButton;

    protected override bool WantsUpdate => false;

    /// <summary>
    /// The callback gets true as soon as the watch button is tapped, before any ad has played, and
    /// false from the close button. With a null callback the buttons still click but answer nobody.
    /// </summary>
    public void Show(Action<bool>? onAdShowSuccess)
    {
        wheelRotationLoop?.StopRotation();
        wheelRotationLoop?.StartRotation();
        if (popupPanel != null)
        {
            // A scale tween left from an earlier Show would fight the new one, so it is killed
            // before the scale restarts at zero.
            popupPanel.DOKill();
            popupPanel.localScale = Vector3.Zero;
            popupPanel.DOScale(1f, 0.2f).SetEase(Ease.OutBack);
        }
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 1f;
            canvasGroup.blocksRaycasts = true;
        }
        Bind(watchAdButton, () => onAdShowSuccess?.Invoke(true));
        Bind(closeButton, () => onAdShowSuccess?.Invoke(false));
    }

    static void Bind(Button? b, Action answer)
    {
        if (b == null) return;
        // Each Show binds again; without this, callbacks from earlier offers would also fire on
        // one tap.
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() =>
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            answer();
        });
    }

    public void Hide()
    {
        if (canvasGroup != null)
        {
            // The object stays active and is only made transparent and untouchable, so Show can
            // bring it back through the same two values.
            canvasGroup.alpha = 0f;
            canvasGroup.blocksRaycasts = false;
        }
        wheelRotationLoop?.StopRotation();
    }

    /// <summary>Builds the (hidden) panel on a canvas of its own.</summary>
    public static DiceSixPopupPanel Build(GameObject parent)
    {
        var root = Ui.CreateStretched("DiceSixPopupPanel", parent);
        var group = root.gameObject.AddComponent<CanvasGroup>();
        Ui.Backdrop(root.gameObject);
        var panel = Ui.Panel(root.gameObject, "Panel", new Vector2(720, 760));
        var title = Ui.Label(panel.gameObject, "Title", Title, 64f, UiColors.Ink, TextAnchor.MiddleCenter, new Vector2(640, 90), bold: true);
        title.rectTransform!.anchoredPosition = new Vector2(0, 290);
        var glow = Ui.Image(panel.gameObject, "Wheel", "glow", new Vector2(420, 420), UiColors.Gold.WithAlpha(0.8f), 210f);
        glow.raycastTarget = false;
        glow.rectTransform!.anchoredPosition = new Vector2(0, 30);
        var wheel = glow.gameObject.AddComponent<RotationLoop>();
        wheel.duration = 4f;
        var die = Ui.Image(panel.gameObject, "Six", "booster_six", new Vector2(240, 240));
        die.raycastTarget = false;
        die.rectTransform!.anchoredPosition = new Vector2(0, 30);
        var watch = Ui.Button(panel.gameObject, "Watch", WatchLabel, new Vector2(420, 130), null, "button_green", 52f);
        watch.rectTransform!.anchoredPosition = new Vector2(0, -270);
        var close = Ui.IconButton(panel.gameObject, "Close", "close", new Vector2(96, 96));
        close.rectTransform!.anchoredPosition = new Vector2(330, 350);
        var p = root.gameObject.AddComponent<DiceSixPopupPanel>();
        p.wheelRotationLoop = wheel;
        p.canvasGroup = group;
        p.popupPanel = panel.rectTransform;
        p.watchAdButton = watch;
        p.closeButton = close;
        // Must follow the canvasGroup assignment: Hide skips a null group, which would leave the
        // new panel visible.
        p.Hide();
        return p;
    }
}
