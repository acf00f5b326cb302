/*
 * Computes Vector3 tweens whose value is more than a plain start-to-end blend: Euler rotation,
 * hops, waypoint paths, punches and shakes. Constructors store the settings and bring unusable
 * ones into range. AfterValues then needs startValue in place, because it derives the change, path
 * points or shake offsets from it, so it has to run before ValueAt. ValueAt turns the progress e
 * into a value without changing any state, so it can be asked for any time in any order. Its
 * atStart and atEnd flags bypass the arithmetic, so the ends are exact whatever the ease or
 * rounding gives.
 */
using System.Numerics;

namespace Rudu.Engine.Tweens;

/// <summary>Euler angles in degrees, reaching the end the way the <see cref="RotateMode"/> says; lands on the given angles.</summary>
internal sealed class RotateTweener : Tweener<Vector3>
{
    readonly RotateMode _mode;

    public RotateTweener(TweenAccessor<Vector3> accessor, Vector3 endValue, float duration, RotateMode mode)
        : base(accessor, endValue, duration)
    {
        _mode = mode;
        // Marks the angles as an amount to add; AfterValues then leaves the change whole, so
        // adding 720 turns twice.
        if (mode == RotateMode.LocalAxisAdd) isRelative = true;
    }

    /// <summary>
    /// Shortens only the change and leaves endValue alone. From 350 to 10 the change of -340
    /// becomes 20, so the tween runs up towards 370 and its last step writes the requested 10.
    /// </summary>
    internal override void AfterValues()
    {
        if (_mode == RotateMode.Fast && !isRelative)
            changeValue = new Vector3(Shortest(changeValue.X), Shortest(changeValue.Y), Shortest(changeValue.Z));
    }

    /// <summary>
    /// Wraps a difference into the range above -180 up to and including 180. The remainder keeps
    /// its sign, hence both branches: 270 gives -90, -270 gives 90, and -180 gives 180, so a half
    /// turn always goes the positive way.
    /// </summary>
    static float Shortest(float delta)
    {
        float d = delta % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    internal override Vector3 ValueAt(float e, bool atStart, bool atEnd) =>
        atEnd ? endValue : atStart ? startValue : startValue + changeValue * e;
}

/// <summary>Moves to the end while hopping up along y a number of times.</summary>
internal sealed class JumpTweener : Tweener<Vector3>
{
    readonly float _power;
    readonly int _jumps;

    public JumpTweener(TweenAccessor<Vector3> accessor, Vector3 endValue, float jumpPower, int numJumps, float duration)
        : base(accessor, endValue, duration)
    {
        _power = float.IsFinite(jumpPower) ? jumpPower : 0f;
        // Zero or negative counts become one hop.
        _jumps = Math.Max(1, numJumps);
    }

    internal override bool SupportsFrom => false;

    internal override Vector3 ValueAt(float e, bool atStart, bool atEnd)
    {
        if (atEnd) return endValue;
        if (atStart) return startValue;
        var p = startValue + changeValue * e;
        // Clamped for the hop only: an ease that overshoots still carries the straight line past
        // the end, but adds no extra hop there.
        float hops = Math.Clamp(e, 0f, 1f) * _jumps;
        float phase = hops - MathF.Floor(hops);
        // The parabola 4 * phase * (1 - phase) is 0 at both ends of a hop and 1 in its middle.
        // With two jumps, e = 0.25 gives hops = 0.5 and the full power; e = 0.5 gives phase 0, a
        // landing.
        p.Y += _power * 4f * phase * (1f - phase);
        return p;
    }
}

/// <summary>Moves at an even speed through waypoints from where the target is, along straight lines or a Catmull-Rom curve.</summary>
internal sealed class PathTweener : Tweener<Vector3>
{
    const int SamplesPerSegment = 16;
    readonly Vector3[] _waypoints;
    readonly PathType _type;
    Vector3[] _points = Array.Empty<Vector3>();
    float[] _lengths = Array.Empty<float>(); // cumulative length at each point

    public PathTweener(TweenAccessor<Vector3> accessor, IReadOnlyList<Vector3> waypoints, float duration, PathType type)
        : base(accessor, waypoints.Count > 0 ? waypoints[^1] : default, duration)
    {
        // Copied, so later changes to the caller's list don't alter the path.
        _waypoints = waypoints.ToArray();
        _type = type;
    }

    internal override bool SupportsFrom => false;

    /// <summary>
    /// Builds the polyline and its cumulative lengths, which ValueAt needs for even speed.
    /// </summary>
    internal override void AfterValues()
    {
        var nodes = new List<Vector3>(_waypoints.Length + 1) { startValue };
        foreach (var w in _waypoints)
        {
            // Relative waypoints are offsets from the start, not from the previous waypoint.
            var p = isRelative ? startValue + w : w;
            // Skips a point equal to the one before it, which would add a segment of no length.
            if (p != nodes[^1]) nodes.Add(p);
        }
        endValue = _waypoints.Length > 0 ? (isRelative ? startValue + _waypoints[^1] : _waypoints[^1]) : startValue;
        changeValue = endValue - startValue;

        // Two nodes or fewer have no bend to curve, so they stay straight.
        if (_type == PathType.Linear || nodes.Count < 3) _points = nodes.ToArray();
        else
        {
            var pts = new List<Vector3>((nodes.Count - 1) * SamplesPerSegment + 1) { nodes[0] };
            for (int i = 0; i < nodes.Count - 1; i++)
            {
                // The first and last segments lack an outer neighbour, so the end node stands in
                // for it.
                var p0 = nodes[Math.Max(0, i - 1)];
                var p1 = nodes[i];
                var p2 = nodes[i + 1];
                var p3 = nodes[Math.Min(nodes.Count - 1, i + 2)];
                // Starts at 1 because the previous segment already added its end point, and uses
                // p2 itself for the last sample so the curve meets the waypoint exactly. Three
                // nodes give 2 * 16 + 1 = 33 points.
                for (int s = 1; s <= SamplesPerSegment; s++)
                    pts.Add(s == SamplesPerSegment ? p2 : CatmullRom(p0, p1, p2, p3, s / (float)SamplesPerSegment));
            }
            _points = pts.ToArray();
        }
        _lengths = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
    }

    static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    internal override Vector3 ValueAt(float e, bool atStart, bool atEnd)
    {
        if (atEnd) return endValue;
        if (atStart || _points.Length < 2) return startValue;
        float total = _lengths[^1];
        if (total <= 0f) return startValue;
        float dist = Math.Clamp(e, 0f, 1f) * total;
        // Finds the segment by distance travelled. A miss returns the complement of the next
        // larger index: with lengths 0, 4, 10 and e = 0.7, dist is 7, hi becomes 2 and f is (7 -
        // 4) / 6 = 0.5.
        int hi = Array.BinarySearch(_lengths, dist);
        if (hi < 0) hi = ~hi;
        if (hi <= 0) return _points[0];
        if (hi >= _points.Length) return _points[^1];
        float seg = _lengths[hi] - _lengths[hi - 1];
        float f = seg > 0f ? (dist - _lengths[hi - 1]) / seg : 1f;
        return Vector3.Lerp(_points[hi - 1], _points[hi], f);
    }
}

/// <summary>
/// Swings from the start towards start + punch and back in decaying swings, ending where it started.
/// vibrato = swings per second; elasticity (0..1) = how far the swings go past the start on the way back.
/// </summary>
internal sealed class PunchTweener : Tweener<Vector3>
{
    readonly int _swings;
    readonly float _elasticity;

    public PunchTweener(TweenAccessor<Vector3> accessor, Vector3 punch, float duration, int vibrato, float elasticity)
        : base(accessor, punch, duration)
    {
        // Counts half waves, at least two so there is one swing out and one back. A vibrato of 10
        // over 0.5 seconds gives 5.
        _swings = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * this.duration));
        _elasticity = float.IsFinite(elasticity) ? Math.Clamp(elasticity, 0f, 1f) : 1f;
    }

    internal override bool SupportsFrom => false;

    internal override void AfterValues()
    {
        // The punch ends at its start, so endValue no longer holds the punch vector; ValueAt reads
        // that from endArg.
        endValue = startValue;
        changeValue = Vector3.Zero;
    }

    internal override Vector3 IncrementStep => Vector3.Zero;

    internal override Vector3 ValueAt(float e, bool atStart, bool atEnd)
    {
        if (atStart || atEnd) return startValue;
        float t = Math.Clamp(e, 0f, 1f);
        float wave = MathF.Sin(t * MathF.PI * _swings);
        // Negative half waves are the swings past the start, the only ones elasticity scales. With
        // 5 swings and elasticity 0.5, t = 0.1 gives 0.9 of the punch and t = 0.3 gives -1 * 0.5 *
        // 0.7 = -0.35.
        if (wave < 0f) wave *= _elasticity;
        return startValue + endArg * (wave * (1f - t));
    }
}

/// <summary>
/// Shakes around the start through random points (vibrato = points per second, each turning about 180 degrees
/// from the last, give or take <c>randomness</c> degrees), weaker towards the end when fading out, ending at the start.
/// The random points come from <see cref="GameRandom"/> when the shake starts.
/// </summary>
internal sealed class ShakeTweener : Tweener<Vector3>
{
    readonly Vector3 _strength;
    readonly int _points;
    readonly float _randomness;
    readonly bool _fadeOut;
    Vector3[] _offsets = Array.Empty<Vector3>();

    public ShakeTweener(TweenAccessor<Vector3> accessor, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(accessor, default, duration)
    {
        _strength = strength;
        _points = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * this.duration));
        _randomness = float.IsFinite(randomness) ? Math.Clamp(randomness, 0f, 180f) : 90f;
        _fadeOut = fadeOut;
    }

    internal override bool SupportsFrom => false;

    internal override void AfterValues()
    {
        endValue = startValue;
        changeValue = Vector3.Zero;
        // One more entry than points; the first and last stay zero, so the shake leaves from and
        // returns to the start.
        _offsets = new Vector3[_points + 1];
        float angle = CosmeticRandom.Range(0f, 360f);
        for (int i = 1; i < _points; i++)
        {
            // With 5 points, the fading amounts for i = 1 to 4 are 1, 0.8, 0.6 and 0.4.
            float amount = _fadeOut ? 1f - (i - 1) / (float)_points : 1f;
            float rad = angle * Mathf.Deg2Rad;
            // The angle only steers x and y, so z changes sides at every point by itself.
            float z = (i % 2 == 1 ? 1f : -1f) * CosmeticRandom.Range(0.5f, 1f);
            _offsets[i] = new Vector3(MathF.Cos(rad) * _strength.X, MathF.Sin(rad) * _strength.Y, z * _strength.Z) * amount;
            angle += 180f + CosmeticRandom.Range(-_randomness, _randomness);
        }
    }

    internal override Vector3 IncrementStep => Vector3.Zero;

    internal override Vector3 ValueAt(float e, bool atStart, bool atEnd)
    {
        if (atStart || atEnd || _offsets.Length < 2) return startValue;
        float x = Math.Clamp(e, 0f, 1f) * _points;
        // The cap keeps k + 1 inside the array at e = 1. With 10 points, e = 0.37 gives x = 3.7,
        // which is 70% of the way from offset 3 to offset 4.
        int k = Math.Min(_points - 1, (int)x);
        return startValue + Vector3.Lerp(_offsets[k], _offsets[k + 1], x - k);
    }
}
