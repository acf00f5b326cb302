using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game;

/// <summary>
/// The one-line banner of the shell: it fades in, slides down from the top edge, stays for the given time and
/// slides back out. A new toast replaces the one on screen at once (there is no queue). It takes no input.
/// The slide moves the banner's vertical pivot between <see cref="hidePivot"/> (above the screen) and
/// <see cref="showPivot"/> (on screen). All its tweens run on game time.
/// </summary>
public sealed class ToastMessage : Component
{
    /// <summary>Refusals and failures.</summary>
    public static readonly Color Refusal = new(1f, 0f, 0f, 1f);
    /// <summary>Warnings.</summary>
    public static readonly Color Warning = new(1f, 0.92156863f, 0.015686275f, 1f);
    /// <summary>Input returns to the player.</summary>
    public static readonly Color Success = new(0f, 1f, 0f, 1f);

    public const float FadeInSeconds = 0.2f;
    public const float SlideDelaySeconds = 0.1f;
    public const float SlideInSeconds = 0.3f;
    public const float SlideOutSeconds = 0.1f;

    public static ToastMessage? Instance;

    public CanvasGroup? canvasGroup;
    /// <summary>The banner's rectangle, moved by its vertical pivot.</summary>
    public RectTransform? holder;
    public Label? messageText;
    public float showPivot = 2.1f;
    public float hidePivot = -0.15f;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows a toast for <paramref name="duration"/> seconds, replacing any toast on screen.</summary>
    public static void Show(string messageInfo, Color color, float duration)
    {
        var t = Instance;
        if (t == null || !t.IsAlive)
        {
            Log.Info($"toast (no toast in the scene): {messageInfo}");
            return;
        }
        t.Display(messageInfo, color, duration);
    }

    public void Display(string messageInfo, Color color, float duration)
    {
        if (messageText != null)
        {
            messageText.text = messageInfo ?? "";
            messageText.color = color;
        }
        if (holder == null || canvasGroup == null) return;
        if (!float.IsFinite(duration) || duration < 0f) duration = 0f;

        // Cut off a toast still on screen, with its scheduled slide-out.
        holder.DOKill();
        canvasGroup.DOKill();
        var h = holder;
        var g = canvasGroup;
        h.pivot = h.pivot with { Y = hidePivot };
        g.DOFade(1f, FadeInSeconds);
        h.DOPivotY(showPivot, SlideInSeconds).SetDelay(SlideDelaySeconds).OnComplete(() =>
        {
            h.DOPivotY(hidePivot, SlideOutSeconds).SetDelay(duration);
            g.DOFade(0f, SlideOutSeconds).SetDelay(duration);
        });
    }

    /// <summary>Builds the toast on its own canvas on the toast layer, hidden.</summary>
    public static ToastMessage Build(GameObject? parent = null)
    {
        var canvas = Ui.CreateCanvas("ToastMessage", UiLayers.Toasts, parent);
        var go = canvas.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;

        var toast = go.AddComponent<ToastMessage>();
        var size = new Vector2(900, 150);
        var holder = Ui.Create("Holder", go, size);
        holder.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, toast.hidePivot), Vector2.Zero, size);

        var plate = Ui.Image(holder.gameObject, "Plate", "toast_plate", Vector2.Zero, UiColors.IndigoDeep, 48f);
        if (plate.sprite != null) plate.color = new Color(0.16f, 0.14f, 0.46f, 0.96f);
        plate.raycastTarget = false;
        plate.rectTransform!.Stretch();
        var shade = plate.gameObject.AddComponent<Shadow>();
        shade.effectColor = new Color(0f, 0f, 0.1f, 0.35f);
        shade.effectDistance = new Vector2(0, -8);

        var label = Ui.Label(holder.gameObject, "Message", "", 50f, Warning, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform!.Stretch(48, 14, 48, 18);
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = 28;
        label.resizeTextMaxSize = 50;
        var outline = label.gameObject.AddComponent<Shadow>();
        outline.effectColor = new Color(0f, 0f, 0f, 0.55f);
        outline.effectDistance = new Vector2(0, -3);

        toast.canvasGroup = group;
        toast.holder = holder;
        toast.messageText = label;
        return toast;
    }
}
