using System.Numerics;

namespace Rudu.Engine.Tweens;

/// <summary>
/// Building blocks for shortcut methods on any component or object: the tween gets the object as its target
/// (so it dies with it and is found by Kill), and the static getter and setter allocate nothing.
/// </summary>
public static class TweenTargetExtensions
{
    public static Tweener<T> TweenTo<TTarget, T>(this TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T endValue, float duration)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.Create(new TargetAccessor<TTarget, T>(target, getter, setter), endValue, duration, target);
    }

    /// <summary>Tweens the alpha of a colour property only.</summary>
    public static Tweener<float> TweenAlpha<TTarget>(this TTarget target, Func<TTarget, Color> getter, Action<TTarget, Color> setter, float endAlpha, float duration)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.Create(new TargetAccessor<TTarget, float>(target, x => getter(x).a, (x, a) => setter(x, getter(x).WithAlpha(a))), endAlpha, duration, target);
    }

    public static Tweener<Vector3> TweenPunch<TTarget>(this TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter,
        Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.Track(new PunchTweener(new TargetAccessor<TTarget, Vector3>(target, getter, setter), punch, duration, vibrato, elasticity), target);
    }

    public static Tweener<Vector3> TweenShake<TTarget>(this TTarget target, Func<TTarget, Vector3> getter, Action<TTarget, Vector3> setter,
        float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.Track(new ShakeTweener(new TargetAccessor<TTarget, Vector3>(target, getter, setter), duration, strength, vibrato, randomness, fadeOut), target);
    }

    internal static Tweener<T> Snap<T>(this Tweener<T> t, bool snapping)
    {
        t.snapping = snapping;
        return t;
    }
}

/// <summary>Finding the tweens of a component (they target it when made by its shortcuts).</summary>
public static class ComponentTweens
{
    /// <summary>Kills the tweens targeting this component; see <see cref="Tweens.Kill"/>.</summary>
    public static int DOKill(this Component c, bool complete = false) => Tweens.Kill(c, complete);

    public static int DOComplete(this Component c) => Tweens.Complete(c);
    public static int DOPause(this Component c) => Tweens.Pause(c);
    public static int DOPlay(this Component c) => Tweens.Play(c);
}

/// <summary>Tween shortcuts of <see cref="Transform"/>. World y is up; rotations are Euler degrees.</summary>
public static class TransformTweens
{
    // ---- moves ----

    public static Tweener<Vector3> DOMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        t.TweenTo(static x => x.position, static (x, v) => x.position = v, endValue, duration).Snap(snapping);

    public static Tweener<float> DOMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        t.TweenTo(static x => x.position.X, static (x, v) => { var p = x.position; p.X = v; x.position = p; }, endValue, duration).Snap(snapping);

    public static Tweener<float> DOMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        t.TweenTo(static x => x.position.Y, static (x, v) => { var p = x.position; p.Y = v; x.position = p; }, endValue, duration).Snap(snapping);

    public static Tweener<float> DOMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        t.TweenTo(static x => x.position.Z, static (x, v) => { var p = x.position; p.Z = v; x.position = p; }, endValue, duration).Snap(snapping);

    public static Tweener<Vector3> DOLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false) =>
        t.TweenTo(static x => x.localPosition, static (x, v) => x.localPosition = v, endValue, duration).Snap(snapping);

    public static Tweener<float> DOLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false) =>
        t.TweenTo(static x => x.localPosition.X, static (x, v) => { var p = x.localPosition; p.X = v; x.localPosition = p; }, endValue, duration).Snap(snapping);

    public static Tweener<float> DOLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false) =>
        t.TweenTo(static x => x.localPosition.Y, static (x, v) => { var p = x.localPosition; p.Y = v; x.localPosition = p; }, endValue, duration).Snap(snapping);

    public static Tweener<float> DOLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false) =>
        t.TweenTo(static x => x.localPosition.Z, static (x, v) => { var p = x.localPosition; p.Z = v; x.localPosition = p; }, endValue, duration).Snap(snapping);

    /// <summary>Moves to <paramref name="endValue"/> in <paramref name="numJumps"/> hops that rise <paramref name="jumpPower"/> above the straight line.</summary>
    public static Tweener<Vector3> DOJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Tweens.Track(new JumpTweener(World(t), endValue, jumpPower, numJumps, duration), t).Snap(snapping);

    public static Tweener<Vector3> DOLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false) =>
        Tweens.Track(new JumpTweener(Local(t), endValue, jumpPower, numJumps, duration), t).Snap(snapping);

    /// <summary>Moves through the waypoints (from where the transform is when the tween starts) at an even speed.</summary>
    public static Tweener<Vector3> DOPath(this Transform t, IReadOnlyList<Vector3> path, float duration, PathType pathType = PathType.CatmullRom)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Tweens.Track(new PathTweener(World(t), path, duration, pathType), t);
    }

    public static Tweener<Vector3> DOLocalPath(this Transform t, IReadOnlyList<Vector3> path, float duration, PathType pathType = PathType.CatmullRom)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Tweens.Track(new PathTweener(Local(t), path, duration, pathType), t);
    }

    // ---- scale ----

    public static Tweener<Vector3> DOScale(this Transform t, Vector3 endValue, float duration) =>
        t.TweenTo(static x => x.localScale, static (x, v) => x.localScale = v, endValue, duration);

    public static Tweener<Vector3> DOScale(this Transform t, float endValue, float duration) =>
        t.DOScale(new Vector3(endValue, endValue, endValue), duration);

    public static Tweener<float> DOScaleX(this Transform t, float endValue, float duration) =>
        t.TweenTo(static x => x.localScale.X, static (x, v) => { var s = x.localScale; s.X = v; x.localScale = s; }, endValue, duration);

    public static Tweener<float> DOScaleY(this Transform t, float endValue, float duration) =>
        t.TweenTo(static x => x.localScale.Y, static (x, v) => { var s = x.localScale; s.Y = v; x.localScale = s; }, endValue, duration);

    // ---- rotation ----

    /// <summary>Rotates to world Euler angles.</summary>
    public static Tweener<Vector3> DORotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.Track(new RotateTweener(new TargetAccessor<Transform, Vector3>(t, static x => x.eulerAngles, static (x, v) => x.eulerAngles = v), endValue, duration, mode), t);

    /// <summary>Rotates to local Euler angles (<see cref="RotateMode.LocalAxisAdd"/>: by them).</summary>
    public static Tweener<Vector3> DOLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Tweens.Track(new RotateTweener(new TargetAccessor<Transform, Vector3>(t, static x => x.localEulerAngles, static (x, v) => x.localEulerAngles = v), endValue, duration, mode), t);

    // ---- punch and shake ----

    /// <summary>
    /// Punches the local position towards +<paramref name="punch"/> and back in decaying swings, ending where it was.
    /// vibrato = swings per second; elasticity 0..1 = how far it swings past the start on the way back.
    /// </summary>
    public static Tweener<Vector3> DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snapping = false) =>
        t.TweenPunch(static x => x.localPosition, static (x, v) => x.localPosition = v, punch, duration, vibrato, elasticity).Snap(snapping);

    public static Tweener<Vector3> DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        t.TweenPunch(static x => x.localScale, static (x, v) => x.localScale = v, punch, duration, vibrato, elasticity);

    public static Tweener<Vector3> DOPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        t.TweenPunch(static x => x.localEulerAngles, static (x, v) => x.localEulerAngles = v, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the local position in the x/y plane by up to <paramref name="strength"/> and brings it back.</summary>
    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.DOShakePosition(duration, new Vector3(strength, strength, 0f), vibrato, randomness, snapping, fadeOut);

    public static Tweener<Vector3> DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool snapping = false, bool fadeOut = true) =>
        t.TweenShake(static x => x.localPosition, static (x, v) => x.localPosition = v, duration, strength, vibrato, randomness, fadeOut).Snap(snapping);

    /// <summary>Shakes the x/y scale by up to <paramref name="strength"/> and brings it back.</summary>
    public static Tweener<Vector3> DOShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakeScale(duration, new Vector3(strength, strength, 0f), vibrato, randomness, fadeOut);

    public static Tweener<Vector3> DOShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShake(static x => x.localScale, static (x, v) => x.localScale = v, duration, strength, vibrato, randomness, fadeOut);

    /// <summary>Shakes the rotation in the screen plane (about z) by up to <paramref name="strength"/> degrees and brings it back.</summary>
    public static Tweener<Vector3> DOShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DOShakeRotation(duration, new Vector3(0f, 0f, strength), vibrato, randomness, fadeOut);

    public static Tweener<Vector3> DOShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.TweenShake(static x => x.localEulerAngles, static (x, v) => x.localEulerAngles = v, duration, strength, vibrato, randomness, fadeOut);

    static TargetAccessor<Transform, Vector3> World(Transform t) => new(t, static x => x.position, static (x, v) => x.position = v);
    static TargetAccessor<Transform, Vector3> Local(Transform t) => new(t, static x => x.localPosition, static (x, v) => x.localPosition = v);
}

/// <summary>Tween shortcuts of the world drawables (sprites, shapes, texts).</summary>
public static class RendererTweens
{
    /// <summary>Fades the colour's alpha.</summary>
    public static Tweener<float> DOFade(this WorldRenderer r, float endValue, float duration) =>
        r.TweenTo(static x => x.color.a, static (x, v) => x.color.a = v, endValue, duration);

    public static Tweener<Color> DOColor(this WorldRenderer r, Color endValue, float duration) =>
        r.TweenTo(static x => x.color, static (x, v) => x.color = v, endValue, duration);
}
