using System.Numerics;
using Rudu.Engine.Tweens;

namespace Rudu.Engine.UI;

/// <summary>
/// Tween shortcuts of the UI components. Each tween targets its component, so it dies with it and
/// <c>DOKill()</c> on the component finds it. Scale, rotation and world moves of UI objects use the
/// <see cref="Transform"/> shortcuts (a RectTransform takes <c>position</c> writes into its anchored position).
/// </summary>
public static class UiTweens
{
    // ---- graphics (images, labels, shapes) ----

    /// <summary>Fades the colour's alpha.</summary>
    public static Tweener<float> DOFade(this Graphic g, float endValue, float duration) =>
        g.TweenTo(static x => x.color.a, static (x, v) => x.color = x.color.WithAlpha(v), endValue, duration);

    public static Tweener<Color> DOColor(this Graphic g, Color endValue, float duration) =>
        g.TweenTo(static x => x.color, static (x, v) => x.color = v, endValue, duration);

    public static Tweener<float> DOFillAmount(this Image i, float endValue, float duration) =>
        i.TweenTo(static x => x.fillAmount, static (x, v) => x.fillAmount = v, Mathf.Clamp01(endValue), duration);

    // ---- groups and controls ----

    public static Tweener<float> DOFade(this CanvasGroup g, float endValue, float duration) =>
        g.TweenTo(static x => x.alpha, static (x, v) => x.alpha = v, endValue, duration);

    public static Tweener<float> DOValue(this Slider s, float endValue, float duration, bool snapping = false) =>
        s.TweenTo(static x => x.value, static (x, v) => x.value = v, endValue, duration).Snap(snapping);

    // ---- rect transforms ----

    public static Tweener<Vector2> DOAnchorPos(this RectTransform r, Vector2 endValue, float duration, bool snapping = false) =>
        r.TweenTo(static x => x.anchoredPosition, static (x, v) => x.anchoredPosition = v, endValue, duration).Snap(snapping);

    public static Tweener<float> DOAnchorPosX(this RectTransform r, float endValue, float duration, bool snapping = false) =>
        r.TweenTo(static x => x.anchoredPosition.X, static (x, v) => x.anchoredPosition = x.anchoredPosition with { X = v }, endValue, duration).Snap(snapping);

    public static Tweener<float> DOAnchorPosY(this RectTransform r, float endValue, float duration, bool snapping = false) =>
        r.TweenTo(static x => x.anchoredPosition.Y, static (x, v) => x.anchoredPosition = x.anchoredPosition with { Y = v }, endValue, duration).Snap(snapping);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform r, Vector2 endValue, float duration, bool snapping = false) =>
        r.TweenTo(static x => x.sizeDelta, static (x, v) => x.sizeDelta = v, endValue, duration).Snap(snapping);

    public static Tweener<Vector2> DOPivot(this RectTransform r, Vector2 endValue, float duration) =>
        r.TweenTo(static x => x.pivot, static (x, v) => x.pivot = v, endValue, duration);

    public static Tweener<float> DOPivotX(this RectTransform r, float endValue, float duration) =>
        r.TweenTo(static x => x.pivot.X, static (x, v) => x.pivot = x.pivot with { X = v }, endValue, duration);

    public static Tweener<float> DOPivotY(this RectTransform r, float endValue, float duration) =>
        r.TweenTo(static x => x.pivot.Y, static (x, v) => x.pivot = x.pivot with { Y = v }, endValue, duration);

    /// <summary>Punches the anchored position towards +<paramref name="punch"/> and back.</summary>
    public static Tweener<Vector3> DOPunchAnchorPos(this RectTransform r, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        r.TweenPunch(static x => new Vector3(x.anchoredPosition, 0), static (x, v) => x.anchoredPosition = new Vector2(v.X, v.Y), new Vector3(punch, 0), duration, vibrato, elasticity);

    /// <summary>Shakes the anchored position by up to <paramref name="strength"/> pixels and brings it back.</summary>
    public static Tweener<Vector3> DOShakeAnchorPos(this RectTransform r, float duration, float strength = 40f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        r.TweenShake(static x => new Vector3(x.anchoredPosition, 0), static (x, v) => x.anchoredPosition = new Vector2(v.X, v.Y), duration, new Vector3(strength, strength, 0), vibrato, randomness, fadeOut);
}
