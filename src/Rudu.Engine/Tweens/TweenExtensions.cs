namespace Rudu.Engine.Tweens;

/// <summary>Chained settings and callbacks of tweens; each returns the tween itself with its own type.</summary>
public static class TweenExtensions
{
    public static T SetEase<T>(this T t, Ease ease) where T : Tween
    {
        t.ease = ease;
        t.customEase = null;
        return t;
    }

    /// <summary>With an overshoot: how far back eases go past the end (default 1.70158), the elastic amplitude, or the number of flashes.</summary>
    public static T SetEase<T>(this T t, Ease ease, float overshoot) where T : Tween
    {
        t.ease = ease;
        t.customEase = null;
        t.overshoot = overshoot;
        return t;
    }

    /// <summary>With an amplitude (or overshoot, or flash count) and a period (elastic period, or flash damping -1..1).</summary>
    public static T SetEase<T>(this T t, Ease ease, float amplitude, float period) where T : Tween
    {
        t.ease = ease;
        t.customEase = null;
        t.overshoot = amplitude;
        t.period = period;
        return t;
    }

    /// <summary>A custom ease curve: linear progress 0..1 in, eased progress out (the tween still lands exactly on its end).</summary>
    public static T SetEase<T>(this T t, Func<float, float> curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        t.customEase = curve;
        return t;
    }

    /// <summary>Seconds to wait before starting (inside a sequence: how much later on its timeline the tween starts).</summary>
    public static T SetDelay<T>(this T t, float delay) where T : Tween
    {
        if (t.started) Log.Warn($"SetDelay on {t}, which has already started, applies from its next restart");
        t.delay = float.IsFinite(delay) && delay > 0f ? delay : 0f;
        return t;
    }

    /// <summary>Number of loops; -1 (or any negative number) loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops) where T : Tween => SetLoops(t, loops, t.loopType);

    public static T SetLoops<T>(this T t, int loops, LoopType loopType) where T : Tween
    {
        if (loops == 0) loops = 1;
        if (loops < 0 && t.parent != null)
        {
            Log.Warn($"{t} is in a sequence, which cannot hold endless loops: it plays once");
            loops = 1;
        }
        t.loops = loops < 0 ? -1 : loops;
        t.loopType = loopType;
        return t;
    }

    /// <summary><paramref name="isIndependentUpdate"/> true: plays on real time, also while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T t, bool isIndependentUpdate) where T : Tween
    {
        t.unscaled = isIndependentUpdate;
        return t;
    }

    /// <summary>Every update kind runs in the tween pass of the frame; only the clock choice has an effect.</summary>
    public static T SetUpdate<T>(this T t, UpdateType updateType, bool isIndependentUpdate = false) where T : Tween
    {
        _ = updateType;
        t.unscaled = isIndependentUpdate;
        return t;
    }

    public static T SetId<T>(this T t, object? id) where T : Tween
    {
        t.SetIdInternal(id);
        return t;
    }

    /// <summary>The target that <see cref="Tweens.Kill"/> finds the tween by; a Component or GameObject target also ends the tween when destroyed.</summary>
    public static T SetTarget<T>(this T t, object? target) where T : Tween
    {
        t.SetTargetInternal(target);
        return t;
    }

    /// <summary>Whether the tween is killed when it completes (default true). Keep it alive to restart it.</summary>
    public static T SetAutoKill<T>(this T t, bool autoKill = true) where T : Tween
    {
        t.autoKill = autoKill;
        return t;
    }

    /// <summary>The end value is an offset from the start value (for a path: the waypoints are).</summary>
    public static T SetRelative<T>(this T t, bool isRelative = true) where T : Tweener
    {
        if (t.started) Log.Warn($"SetRelative on {t}, which has already started, has no effect");
        else t.isRelative = isRelative;
        return t;
    }

    public static T SetTimeScale<T>(this T t, float timeScale) where T : Tween
    {
        t.TimeScale = float.IsFinite(timeScale) && timeScale > 0f ? timeScale : 0f;
        return t;
    }

    /// <summary>Fires once, when the tween begins after its delay.</summary>
    public static T OnStart<T>(this T t, Action? action) where T : Tween
    {
        t.onStart = action;
        return t;
    }

    /// <summary>Fires every frame the tween moves, after the values are set.</summary>
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween
    {
        t.onUpdate = action;
        return t;
    }

    /// <summary>Fires at the end of every loop.</summary>
    public static T OnStepComplete<T>(this T t, Action? action) where T : Tween
    {
        t.onStepComplete = action;
        return t;
    }

    /// <summary>Fires once when the last loop ends (never for endless loops, never when killed).</summary>
    public static T OnComplete<T>(this T t, Action? action) where T : Tween
    {
        t.onComplete = action;
        return t;
    }

    /// <summary>Fires when the tween is killed, also by auto-kill after completing (not when its target was destroyed).</summary>
    public static T OnKill<T>(this T t, Action? action) where T : Tween
    {
        t.onKill = action;
        return t;
    }

    /// <summary>Stops the tween's clock where it is.</summary>
    public static T Pause<T>(this T t) where T : Tween
    {
        t.SetPlaying(false);
        return t;
    }

    /// <summary>Resumes a paused tween.</summary>
    public static T Play<T>(this T t) where T : Tween
    {
        t.SetPlaying(true);
        return t;
    }

    public static T TogglePause<T>(this T t) where T : Tween
    {
        t.SetPlaying(!t.playing);
        return t;
    }
}
