/*
 * Checks the tween shortcuts on transforms and sprites: rotation, jump, path, punch, shake, and
 * kill or complete by component. Tests run on a headless host at 60 frames a second with mostly
 * linear easing, so the expected place at a frame can be worked out by hand. Where the way matters
 * as well as the end, an OnUpdate callback records extremes or a trail while the host runs, and
 * the checks read them afterwards. Runs often go a frame or more past the duration, so the final
 * value can be compared exactly.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;

namespace Rudu.Engine.Tests.Tweens;

// Inside this namespace "Tweens" would name the namespace itself.
using Tweens = Rudu.Engine.Tweens.Tweens;

public sealed class ShortcutTests : IDisposable
{
    /// <summary>
    /// The shake test draws random numbers twice on this one host, so it reseeds by itself and does
    /// not lean on this seed.
    /// </summary>
    readonly HeadlessHost _host = new(new HostOptions { Seed = 7 }, step: 1f / 60f);
    public void Dispose() => _host.Dispose();

    static Transform NewTransform() => new GameObject("t").transform;

    /// <summary>
    /// atHalf is the start plus half the turn. From 350 to 10 the short way is +20, so half is 350
    /// + 10 = 360, and the angle is read back without being wrapped to 0.
    /// </summary>
    [Theory]
    [InlineData(RotateMode.Fast, 0f, 270f, -45f)]          // the short way: back through -90
    [InlineData(RotateMode.Fast, 350f, 10f, 360f)]         // across the wrap
    [InlineData(RotateMode.FastBeyond360, 0f, 720f, 360f)] // all the way round twice
    [InlineData(RotateMode.LocalAxisAdd, 30f, 90f, 75f)]   // by 90
    public void Rotation_modes_choose_the_way_round(RotateMode mode, float from, float to, float atHalf)
    {
        var tr = NewTransform();
        tr.localEulerAngles = new Vector3(0, 0, from);
        tr.DOLocalRotate(new Vector3(0, 0, to), 1f, mode).SetEase(Ease.Linear);
        _host.RunFrames(30);
        Assert.Equal(atHalf, tr.localEulerAngles.Z, 2);
        _host.RunFrames(30);
        // The angle finishes on the number as given: 270, even though the short way ran through
        // negative angles.
        Assert.Equal(mode == RotateMode.LocalAxisAdd ? from + to : to, tr.localEulerAngles.Z);
    }

    [Fact]
    public void World_rotation_lands_on_the_given_angles_under_a_rotated_parent()
    {
        var parent = NewTransform();
        parent.localEulerAngles = new Vector3(0, 0, 40f);
        var child = new GameObject("c", parent.gameObject).transform;
        child.DORotate(new Vector3(0, 0, 100f), 0.5f);
        // The turn takes 30 frames; one more makes sure that it is over.
        _host.RunFrames(31);
        Assert.Equal(100f, child.eulerAngles.Z, 2);
        // The parent already gives 40 of the 100 degrees, which leaves 60 for the child's own
        // angle.
        Assert.Equal(60f, child.localEulerAngles.Z, 2);
    }

    [Fact]
    public void A_jump_rises_above_the_straight_line_between_hops()
    {
        var tr = NewTransform();
        float highest = float.MinValue;
        // Starts at the largest value so that the check fails if frame 30 is not reached.
        float lowestBetween = float.MaxValue;
        int frame = 0;
        tr.DOJump(new Vector3(4f, 0f, 0f), 2f, 2, 1f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            frame++;
            highest = MathF.Max(highest, tr.position.Y);
            if (frame == 30) lowestBetween = tr.position.Y; // the landing between the two hops
        });
        // Two hops in 1 s last 0.5 s each, so the first peaks at 0.25 s (frame 15), a quarter of
        // the way to X = 4.
        _host.RunFrames(15);
        Assert.Equal(new Vector3(1f, 2f, 0f), tr.position, new Near(0.01f)); // top of the first hop
        _host.RunFrames(50);
        Assert.Equal(2f, highest, 2);
        Assert.Equal(0f, lowestBetween, 2);
        Assert.Equal(new Vector3(4f, 0f, 0f), tr.position);
    }

    [Theory]
    [InlineData(PathType.CatmullRom)]
    [InlineData(PathType.Linear)]
    public void A_path_passes_through_every_waypoint_at_an_even_speed(PathType type)
    {
        var tr = NewTransform();
        var path = new[] { new Vector3(2, 0, 0), new Vector3(2, 2, 0), new Vector3(0, 2, 0) };
        // Holds the smallest distance seen to each waypoint. It starts at the largest float so
        // that the first update replaces it.
        var closest = new float[path.Length];
        Array.Fill(closest, float.MaxValue);
        var trail = new List<Vector3>();
        tr.DOPath(path, 2f, type).SetEase(Ease.Linear).OnUpdate(() =>
        {
            for (int i = 0; i < path.Length; i++) closest[i] = MathF.Min(closest[i], Vector3.Distance(tr.position, path[i]));
            trail.Add(tr.position);
        });
        _host.RunFrames(130);
        // On the straight path 6 units in 120 frames make steps of 0.05, so a frame seldom falls
        // right on a waypoint; 0.06 leaves room for that.
        Assert.All(closest, d => Assert.True(d < 0.06f, $"missed a waypoint by {d}"));
        Assert.Equal(path[^1], tr.position);
        if (type == PathType.Linear)
        {
            // Three legs of equal length: a third of the time for each.
            Assert.True(Vector3.Distance(trail[39], path[0]) < 1e-3f);
            Assert.True(Vector3.Distance(trail[79], path[1]) < 1e-3f);
        }
        else
        {
            // Equal steps in a spline's parameter do not give equal distances, so the curve is
            // checked by how far it moves from frame to frame. The count stops at 120, the frames
            // in 2 s, because later entries would not belong to the move.
            var steps = new List<float>();
            for (int i = 1; i < 120; i++) steps.Add(Vector3.Distance(trail[i - 1], trail[i]));
            Assert.True(steps.Max() / steps.Min() < 1.25f, $"speed varies from {steps.Min()} to {steps.Max()}");
        }
    }

    [Fact]
    public void A_local_path_follows_the_parent()
    {
        var parent = NewTransform();
        parent.position = new Vector3(10, 0, 0);
        var child = new GameObject("c", parent.gameObject).transform;
        child.DOLocalPath(new[] { new Vector3(0, 1, 0), new Vector3(1, 1, 0) }, 0.5f);
        _host.RunFrames(31);
        Assert.Equal(new Vector3(1, 1, 0), child.localPosition);
        // The path is given in the parent's space: the parent's (10, 0, 0) plus the last point (1,
        // 1, 0).
        Assert.Equal(new Vector3(11, 1, 0), child.position);
    }

    [Fact]
    public void Punches_swing_towards_the_punch_and_settle_back()
    {
        var tr = NewTransform();
        tr.localScale = Vector3.One;
        float most = 0f, least = 0f;
        tr.DOPunchScale(new Vector3(0.5f, 0.5f, 0f), 1f, vibrato: 6, elasticity: 0.5f).SetEase(Ease.Linear).OnUpdate(() =>
        {
            // Measured from the resting scale of 1, so positive is towards the punch and negative
            // is past the start on the way back.
            most = MathF.Max(most, tr.localScale.X - 1f);
            least = MathF.Min(least, tr.localScale.X - 1f);
        });
        _host.RunFrames(61);
        // The first swing must come close to the full punch of 0.5 without going over it.
        Assert.InRange(most, 0.4f, 0.5f);
        Assert.InRange(least, -0.25f, -0.1f); // the way back goes past the start by at most elasticity x punch
        Assert.Equal(Vector3.One, tr.localScale);
    }

    [Fact]
    public void Shakes_stay_within_their_strength_replay_with_the_seed_and_return()
    {
        // Each run reseeds and uses a new transform at the same place, so equal trails show that
        // the shake takes its randomness from GameRandom. The 31 frames outlast the 0.5 s shake,
        // so the first run has ended before the second reseeds.
        List<Vector3> Run()
        {
            GameRandom.Seed(42);
            var tr = NewTransform();
            tr.localPosition = new Vector3(5, 5, 0);
            var trail = new List<Vector3>();
            tr.DOShakePosition(0.5f, 0.3f, vibrato: 20).OnUpdate(() => trail.Add(tr.localPosition));
            _host.RunFrames(31);
            Assert.Equal(new Vector3(5, 5, 0), tr.localPosition);
            return trail;
        }
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        // The small excess over 0.3 allows for rounding; the Z test keeps the shake in the plane.
        Assert.All(first, p => Assert.True(Vector3.Distance(p, new Vector3(5, 5, 0)) <= 0.3001f && p.Z == 0f));
        // Without a lower bound, a shake that hardly moved would also pass.
        Assert.True(first.Max(p => Vector3.Distance(p, new Vector3(5, 5, 0))) > 0.15f);

        var rot = NewTransform();
        rot.DOShakeRotation(0.5f, 20f);
        // 10 of 30 frames, so the rotation is still shaking when it is read.
        _host.RunFrames(10);
        Assert.NotEqual(0f, rot.localEulerAngles.Z);
        Assert.Equal(0f, rot.localEulerAngles.X);
    }

    [Fact]
    public void Component_kill_finds_the_tweens_of_its_shortcuts()
    {
        var tr = NewTransform();
        var sprite = tr.gameObject.AddComponent<SpriteRenderer>();
        tr.DOMoveX(1f, 1f);
        tr.DOScale(2f, 1f);
        sprite.DOFade(0f, 1f);
        // The two transform tweens go, while the fade lives on: its target is the sprite, although
        // both sit on one object.
        Assert.Equal(2, tr.DOKill());
        Assert.True(Tweens.IsTweening(sprite));
        Assert.Equal(1, sprite.DOComplete());
        Assert.Equal(0f, sprite.color.a);
    }

    /// <summary>
    /// The tolerance is passed in because the top of a jump is matched more loosely than other
    /// positions might be.
    /// </summary>
    sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}
