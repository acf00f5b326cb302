using System.Numerics;

namespace Rudu.Engine.Tweens;

/// <summary>A tween of one value, read once when it starts and written every frame it plays.</summary>
public abstract class Tweener : Tween
{
    internal bool isRelative;

    private protected Tweener() : base(TweenSettings.DefaultEase) { }
}

/// <summary>A tween of one value of type <typeparamref name="T"/> (float, int, Vector2, Vector3 or Color).</summary>
public class Tweener<T> : Tweener
{
    internal readonly TweenAccessor<T> accessor;
    internal readonly TweenOps<T> ops;
    internal T startValue = default!, endValue = default!, changeValue = default!;
    internal T endArg;  // the end as given: absolute, or an offset for a relative tween
    internal bool snapping; // values rounded to whole numbers
    bool _fromApplied;

    internal Tweener(TweenAccessor<T> accessor, T endValue, float duration)
    {
        this.accessor = accessor;
        ops = TweenOps<T>.Default ?? throw new NotSupportedException($"tweens of {typeof(T).Name} are not supported");
        endArg = endValue;
        this.endValue = endValue;
        this.duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
    }

    /// <summary>The value the tween starts from (known once it started, or after <see cref="From(bool)"/>).</summary>
    public T StartValue => startValue;

    /// <summary>The value the tween ends on (for relative tweens known once started).</summary>
    public T EndValue => _fromApplied || started ? endValue : endArg;

    /// <summary>
    /// Plays backwards: the target jumps now to the given end value (or to the current value plus it, when relative)
    /// and tweens back to where it was.
    /// </summary>
    public Tweener<T> From(bool isRelative = false)
    {
        if (!CanSetFrom()) return this;
        var current = accessor.Get();
        startValue = isRelative ? ops.Add(current, endArg) : endArg;
        endValue = current;
        _fromApplied = true;
        accessor.Set(startValue);
        return this;
    }

    /// <summary>Starts from <paramref name="fromValue"/> (or the current value plus it, when relative) instead of the current value.</summary>
    public Tweener<T> From(T fromValue, bool setImmediately = true, bool isRelative = false)
    {
        if (!CanSetFrom()) return this;
        var current = accessor.Get();
        startValue = isRelative ? ops.Add(current, fromValue) : fromValue;
        endValue = this.isRelative ? ops.Add(current, endArg) : endArg;
        _fromApplied = true;
        if (setImmediately) accessor.Set(startValue);
        return this;
    }

    bool CanSetFrom()
    {
        if (started || killed)
        {
            Log.Warn($"From ignored on {this}: it has already started");
            return false;
        }
        if (!SupportsFrom)
        {
            Log.Warn($"From ignored on {this}: this kind of tween always starts where its target is");
            return false;
        }
        return true;
    }

    internal virtual bool SupportsFrom => true;

    internal override bool Startup()
    {
        if (!_fromApplied)
        {
            startValue = accessor.Get();
            endValue = isRelative ? ops.Add(startValue, endArg) : endArg;
        }
        changeValue = ops.Sub(endValue, startValue);
        AfterValues();
        return true;
    }

    /// <summary>Hook for tweens that shape their values once the start is known.</summary>
    internal virtual void AfterValues() { }

    internal override void Render(int loop, float pos, bool silent)
    {
        float t = duration > 0f ? pos / duration : 1f;
        if (loopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        bool atStart = false, atEnd = false;
        float e = 0f;
        if (t >= 1f)
        {
            if (EaseEndFactor >= 1f) atEnd = true;
            else atStart = true;
        }
        else if (t <= 0f) atStart = true;
        else e = EaseAt(t);
        var v = ValueAt(e, atStart, atEnd);
        if (loopType == LoopType.Incremental && loop > 0) v = ops.Add(v, ops.Scale(IncrementStep, loop));
        if (snapping) v = ops.Round(v);
        accessor.Set(v);
    }

    /// <summary>The value at eased progress <paramref name="e"/>; the exact start and end values at the ends.</summary>
    internal virtual T ValueAt(float e, bool atStart, bool atEnd) =>
        atEnd ? endValue : atStart ? startValue : ops.Lerp(startValue, endValue, e);

    /// <summary>What each incremental loop adds.</summary>
    internal virtual T IncrementStep => changeValue;
}

/// <summary>Reads and writes the tweened value.</summary>
internal abstract class TweenAccessor<T>
{
    public abstract T Get();
    public abstract void Set(T value);
}

internal sealed class FuncAccessor<T>(Func<T> getter, Action<T> setter) : TweenAccessor<T>
{
    public override T Get() => getter();
    public override void Set(T value) => setter(value);
}

/// <summary>Accessor over a target with static (non-capturing) getter and setter, so a shortcut allocates only this object.</summary>
internal sealed class TargetAccessor<TTarget, T>(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter) : TweenAccessor<T>
{
    public override T Get() => getter(target);
    public override void Set(T value) => setter(target, value);
}

/// <summary>Arithmetic of a tweenable type.</summary>
internal abstract class TweenOps<T>
{
    public static readonly TweenOps<T>? Default = (TweenOps<T>?)Resolve();

    static object? Resolve()
    {
        if (typeof(T) == typeof(float)) return new FloatOps();
        if (typeof(T) == typeof(int)) return new IntOps();
        if (typeof(T) == typeof(Vector2)) return new Vector2Ops();
        if (typeof(T) == typeof(Vector3)) return new Vector3Ops();
        if (typeof(T) == typeof(Color)) return new ColorOps();
        return null;
    }

    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Sub(T a, T b);
    public abstract T Scale(T a, int k);
    public abstract T Round(T a);
}

internal sealed class FloatOps : TweenOps<float>
{
    public override float Lerp(float a, float b, float t) => a + (b - a) * t;
    public override float Add(float a, float b) => a + b;
    public override float Sub(float a, float b) => a - b;
    public override float Scale(float a, int k) => a * k;
    public override float Round(float a) => MathF.Round(a);
}

internal sealed class IntOps : TweenOps<int>
{
    public override int Lerp(int a, int b, float t)
    {
        double v = Math.Round(a + ((double)b - a) * t, MidpointRounding.AwayFromZero);
        return v >= int.MaxValue ? int.MaxValue : v <= int.MinValue ? int.MinValue : (int)v;
    }

    public override int Add(int a, int b) => unchecked(a + b);
    public override int Sub(int a, int b) => unchecked(a - b);
    public override int Scale(int a, int k) => unchecked(a * k);
    public override int Round(int a) => a;
}

internal sealed class Vector2Ops : TweenOps<Vector2>
{
    public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public override Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public override Vector2 Scale(Vector2 a, int k) => a * k;
    public override Vector2 Round(Vector2 a) => new(MathF.Round(a.X), MathF.Round(a.Y));
}

internal sealed class Vector3Ops : TweenOps<Vector3>
{
    public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public override Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public override Vector3 Scale(Vector3 a, int k) => a * k;
    public override Vector3 Round(Vector3 a) => new(MathF.Round(a.X), MathF.Round(a.Y), MathF.Round(a.Z));
}

internal sealed class ColorOps : TweenOps<Color>
{
    public override Color Lerp(Color a, Color b, float t) => Color.LerpUnclamped(a, b, t);
    public override Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    public override Color Sub(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public override Color Scale(Color a, int k) => new(a.r * k, a.g * k, a.b * k, a.a * k);
    public override Color Round(Color a) => a;
}
