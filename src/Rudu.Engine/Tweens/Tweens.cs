// The tween library of the engine.
//
//   transform.DOMove(target, 0.4f).SetEase(Ease.OutBack).OnComplete(Arrive);
//   var s = Tweens.Sequence().Append(panel.DOScale(1f, 0.3f)).AppendInterval(3f).AppendCallback(Hide);
//   yield return s.WaitForCompletion();
//   Tweens.Kill(transform);  // or transform.DOKill()
//
// Tweens are created through Tweens.To(...) or the DO... shortcuts, configured with the chained settings of
// TweenExtensions (SetEase, SetDelay, SetLoops, SetUpdate, SetId, SetTarget, OnStart/OnUpdate/OnComplete/OnKill, ...)
// and played by the TweenManager frame system of the runtime. A tween whose target (a Component or GameObject) is
// destroyed is killed silently on the next frame. Tweens not given an ease use TweenSettings.DefaultEase (OutQuad).
//
// Adding a shortcut for another component type (UI images, labels, canvas groups, sliders, rect transforms...) takes
// one line in the component's own folder: TweenTo sets the component as the target, so the tween dies with it and
// Kill/DOKill by component finds it, and the static getter and setter allocate nothing:
//
//   public static Tweener<float> DOFade(this CanvasGroup g, float endValue, float duration) =>
//       g.TweenTo(static x => x.alpha, static (x, v) => x.alpha = v, endValue, duration);
//   public static Tweener<Vector2> DOAnchorPos(this RectTransform r, Vector2 endValue, float duration) =>
//       r.TweenTo(static x => x.anchoredPosition, static (x, v) => x.anchoredPosition = v, endValue, duration);
//   public static Tweener<float> DOFade(this Image i, float endValue, float duration) =>
//       i.TweenAlpha(static x => x.color, static (x, c) => x.color = c, endValue, duration);
//   public static Tweener<Vector3> DOPunchScale(this RectTransform r, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1) =>
//       r.TweenPunch(static x => x.localScale, static (x, v) => x.localScale = v, punch, duration, vibrato, elasticity);
//
// (TweenTo, TweenAlpha, TweenPunch and TweenShake are in Shortcuts.cs; DOKill/DOComplete work on any component.)
//
// Values of type float, int, Vector2, Vector3 and Color can be tweened. Note for code inside the Rudu.Engine.*
// namespaces: there the name "Tweens" means this namespace, so call the static class through the extension methods
// above or through an alias declared after the file's namespace line (using TweenLib = Rudu.Engine.Tweens.Tweens;).

using System.Numerics;

namespace Rudu.Engine.Tweens;

/// <summary>Creates tweens and sequences, and finds, kills and completes them by target or id.</summary>
public static class Tweens
{
    static Runtime? _cachedRuntime;
    static TweenManager? _cachedManager;

    static Tweens() => StaticReset.Register(static () => { _cachedRuntime = null; _cachedManager = null; });

    /// <summary>The tween manager of the current runtime.</summary>
    public static TweenManager Manager
    {
        get
        {
            var rt = Runtime.Current;
            if (!ReferenceEquals(rt, _cachedRuntime) || _cachedManager == null)
            {
                _cachedManager = rt.GetOrAddSystem<TweenManager>();
                _cachedRuntime = rt;
            }
            return _cachedManager;
        }
    }

    internal static TTween Track<TTween>(TTween tween, object? target = null) where TTween : Tween
    {
        if (target != null) tween.SetTargetInternal(target);
        Manager.Add(tween);
        return tween;
    }

    internal static Tweener<T> Create<T>(TweenAccessor<T> accessor, T endValue, float duration, object? target = null) =>
        Track(new Tweener<T>(accessor, endValue, duration), target);

    // ---- generic tweens ----

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Create(Accessor(getter, setter), endValue, duration);

    public static Tweener<int> To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Create(Accessor(getter, setter), endValue, duration);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Create(Accessor(getter, setter), endValue, duration);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Create(Accessor(getter, setter), endValue, duration);

    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Create(Accessor(getter, setter), endValue, duration);

    /// <summary>Tweens only the alpha of a colour value.</summary>
    public static Tweener<float> ToAlpha(Func<Color> getter, Action<Color> setter, float endAlpha, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return Create(new FuncAccessor<float>(() => getter().a, a => setter(getter().WithAlpha(a))), endAlpha, duration);
    }

    /// <summary>A value tween with nothing behind it: <paramref name="onVirtualUpdate"/> receives the value every frame.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> onVirtualUpdate)
    {
        ArgumentNullException.ThrowIfNull(onVirtualUpdate);
        var box = new StrongBox<float>(from);
        return Create(new FuncAccessor<float>(() => box.Value, v => { box.Value = v; onVirtualUpdate(v); }), to, duration);
    }

    /// <summary>Punches a value towards value + <paramref name="punch"/> and back, in decaying swings (see TransformTweens.DOPunchPosition).</summary>
    public static Tweener<Vector3> Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Track(new PunchTweener(Accessor(getter, setter), punch, duration, vibrato, elasticity));

    /// <summary>Shakes a value randomly around where it is and brings it back (see TransformTweens.DOShakePosition).</summary>
    public static Tweener<Vector3> Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Track(new ShakeTweener(Accessor(getter, setter), duration, strength, vibrato, randomness, fadeOut));

    static FuncAccessor<T> Accessor<T>(Func<T> getter, Action<T> setter)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return new FuncAccessor<T>(getter, setter);
    }

    /// <summary>
    /// Calls <paramref name="callback"/> after <paramref name="delay"/> seconds. Delayed calls run on unscaled time
    /// by default, so they also fire while the game is paused with a time scale of 0.
    /// </summary>
    public static Tween DelayedCall(float delay, Action callback, bool ignoreTimeScale = true)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = Sequence().AppendInterval(delay).AppendCallback(callback);
        s.unscaled = ignoreTimeScale;
        return s;
    }

    /// <summary>An empty sequence to fill with Append, Join, Insert and callbacks before the next frame.</summary>
    public static Sequence Sequence() => Track(new Sequence());

    // ---- finding and ending ----

    /// <summary>Kills every tween whose target or id matches, also tweens still waiting out their delay. Returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false) => Manager.Kill(targetOrId, complete);

    /// <summary>Kills every tween. No completion fires unless <paramref name="complete"/> is set (OnKill does fire).</summary>
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);

    /// <summary>Kills the tweens that <paramref name="match"/> picks (see <see cref="TweenManager.KillWhere"/>).</summary>
    public static int KillWhere(Func<Tween, bool> match, bool complete = false) => Manager.KillWhere(match, complete);

    /// <summary>
    /// Completes every finite tween, each completion firing exactly once. Endless tweens are skipped and keep playing
    /// (they have no end to jump to); tweens created by the completions are left to play.
    /// </summary>
    public static int CompleteAll() => Manager.CompleteAll();

    /// <summary>Completes the finite tweens whose target or id matches.</summary>
    public static int Complete(object targetOrId) => Manager.Complete(targetOrId);

    public static int Pause(object targetOrId) => Manager.Pause(targetOrId);
    public static int Play(object targetOrId) => Manager.Play(targetOrId);

    public static bool IsTweening(object targetOrId, bool alsoCheckIfPlaying = false) => Manager.IsTweening(targetOrId, alsoCheckIfPlaying);

    /// <summary>Tweens that are live, not paused and not complete.</summary>
    public static int TotalPlaying => Manager.TotalPlaying;

    /// <summary>Live tweens, paused and completed ones included.</summary>
    public static int TotalActive => Manager.TotalActive;

    sealed class StrongBox<T>(T value)
    {
        public T Value = value;
    }
}
