/*
 * Runs PhysicsWorld through small scenes made with the Floor and Ball helpers and checks motion,
 * contact events, ray and overlap queries, bounce, repeatability, disposal and blasts. Time moves
 * only through Step, a sixtieth of a second per call, so the tests turn seconds into step counts
 * and compare with simple formulas. ContactBegan handlers run after the step that found the
 * contact, which is what lets a handler remove a body. Bodies belong to their world and count as
 * removed once it is disposed.
 */
using System.Numerics;
using Rudu.Engine.Physics;

namespace Rudu.Engine.Tests.Physics;

public class PhysicsWorldTests
{
    static PhysicsWorld World() => new(new Vector2(0f, -9.81f));

    /// <summary>
    /// The box sizes are half extents, so the surface lies 0.05 above y.
    /// </summary>
    static PhysicsBody Floor(PhysicsWorld w, float y = 0f)
    {
        var b = w.CreateBody(BodyKind.Static, new Vector2(0f, y), 0f, "floor");
        b.AddBox(5f, 0.05f);
        return b;
    }

    static PhysicsBody Ball(PhysicsWorld w, Vector2 at, float radius = 0.05f, string tag = "ball", float restitution = 0f)
    {
        var b = w.CreateBody(BodyKind.Dynamic, at, 0f, tag);
        b.AddCircle(radius, restitution: restitution);
        return b;
    }

    [Fact]
    public void A_ball_falls_in_game_units_and_comes_to_rest_on_a_floor()
    {
        using var w = World();
        Floor(w);
        var ball = Ball(w, new Vector2(0f, 1f));
        for (int i = 0; i < 12; i++) w.Step();
        // 0.2 s of free fall: about g t^2 / 2 = 0.196 units.
        Assert.InRange(1f - ball.Position.Y, 0.17f, 0.23f);
        for (int i = 0; i < 240; i++) w.Step();
        // Floor surface at 0.05 plus the ball's radius of 0.05, compared to one decimal.
        Assert.Equal(0.1f, ball.Position.Y, 1);
        Assert.True(ball.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Contacts_that_begin_in_a_step_are_reported_after_it_when_bodies_can_be_removed()
    {
        using var w = World();
        Floor(w);
        var sensor = w.CreateBody(BodyKind.Static, new Vector2(2f, 0.5f), 0f, "sensor");
        // Spans 0.2 to 0.8 in height, straight below ball b, which reaches it well within the 90
        // steps; ball a falls on bare floor.
        sensor.AddBox(0.3f, 0.3f, sensor: true);
        var a = Ball(w, new Vector2(0f, 0.2f), tag: "a");
        var b = Ball(w, new Vector2(2f, 1.5f), tag: "b");
        var seen = new List<(object?, object?, bool)>();
        w.ContactBegan += (x, y) =>
        {
            Assert.False(w.IsDisposed);
            seen.Add((x.Tag, y.Tag, x.IsSensor || y.IsSensor));
            // The order of the two colliders is not relied on, so both are checked, here and in
            // the asserts below.
            if (ReferenceEquals(x.Body, b) || ReferenceEquals(y.Body, b)) b.Remove();   // allowed here
        };
        for (int i = 0; i < 90; i++) w.Step();
        Assert.Contains(seen, s => (s.Item1 as string == "a" || s.Item2 as string == "a") && !s.Item3);
        Assert.Contains(seen, s => (s.Item1 as string == "b" || s.Item2 as string == "b") && s.Item3);
        Assert.True(b.IsRemoved);
        Assert.DoesNotContain(b, w.Bodies);
    }

    [Fact]
    public void A_ray_stops_at_the_first_solid_collider_passing_sensors_its_source_and_what_it_starts_in()
    {
        using var w = World();
        // The ray starts inside this ball, so a hit on the source would show up at once. Beyond it
        // along the ray come the sensor, the wall and the target.
        var source = Ball(w, Vector2.Zero, 0.2f, "source");
        var sensor = w.CreateBody(BodyKind.Static, new Vector2(0.5f, 0f), 0f, "sensor");
        sensor.AddBox(0.1f, 0.5f, sensor: true);
        var wall = w.CreateBody(BodyKind.Static, new Vector2(1f, 0f), 0f, "wall");
        wall.AddBox(0.05f, 0.5f);
        var target = Ball(w, new Vector2(1.5f, 0f), 0.1f, "target");
        Assert.Equal("wall", w.RayCastFirst(Vector2.Zero, target.Position, source)?.Tag);
        wall.Colliders[0].Enabled = false;
        Assert.Equal("target", w.RayCastFirst(Vector2.Zero, target.Position, source)?.Tag);
        // A ray of no length hits nothing, even though it lies inside the source.
        Assert.Null(w.RayCastFirst(Vector2.Zero, Vector2.Zero, source));
    }

    [Fact]
    public void An_overlap_query_tests_circles_exactly_and_caps_its_count()
    {
        using var w = World();
        // Touches the query circle exactly, and touching counts as overlap.
        var near = Ball(w, new Vector2(0.25f, 0f), 0.05f, "near");    // reaches to 0.2 from the centre
        var far = Ball(w, new Vector2(0.27f, 0.0f), 0.05f, "far");     // nearest point 0.22 away
        var diag = Ball(w, new Vector2(0.17f, 0.17f), 0.05f, "diag");  // in the box, 0.19 away: listed
        // Its centre is 0.283 away, so its nearest point is 0.233 away, although its bounding box
        // overlaps the query's; this catches a query that stops at boxes.
        var corner = Ball(w, new Vector2(0.2f, 0.2f), 0.05f, "corner");// in the box's corner, 0.233 away: not
        var found = w.OverlapCircle(Vector2.Zero, 0.2f).Select(c => c.Tag).ToList();
        Assert.Contains("near", found);
        Assert.Contains("diag", found);
        Assert.DoesNotContain("far", found);
        Assert.DoesNotContain("corner", found);
        // Two balls qualify, near and diag, so the cap is what brings the result down to one.
        Assert.Single(w.OverlapCircle(Vector2.Zero, 0.2f, max: 1));
        near.Colliders[0].Enabled = false;
        Assert.DoesNotContain("near", w.OverlapCircle(Vector2.Zero, 0.2f).Select(c => c.Tag));
    }

    [Theory]
    [InlineData(0.8f, 0f, 0.4f)]     // a bouncy ball on a dead floor: the average
    [InlineData(0f, 0f, 0f)]
    public void Bounciness_of_a_pair_is_the_average_of_the_two_surfaces(float ball, float floor, float expected)
    {
        using var w = World();
        var f = Floor(w);
        f.SetRestitution(floor);
        var b = Ball(w, new Vector2(0f, 1.05f), restitution: ball);
        float lowest = float.MaxValue, upSpeed = 0f;
        for (int i = 0; i < 90; i++)
        {
            var before = b.Velocity.Y;
            w.Step();
            // Catches the step in which a fall faster than 1 turns into a rise, and keeps the
            // speeds on either side of it. If no bounce comes, upSpeed stays 0, which is what the
            // dead pair expects.
            if (before < -1f && b.Velocity.Y > 0f) { upSpeed = b.Velocity.Y; lowest = before; break; }
        }
        // The ratio of rising to falling speed is the bounciness: a landing at 4.3 that leaves at
        // about 1.7 gives 0.4.
        if (expected == 0f) Assert.Equal(0f, upSpeed);
        else Assert.Equal(expected, upSpeed / -lowest, 1);
    }

    [Fact]
    public void The_same_world_stepped_twice_gives_the_same_motion()
    {
        float[] Run()
        {
            using var w = World();
            Floor(w);
            // Six columns and five rows, 0.11 apart for balls 0.1 wide, so they start without
            // touching. The integer division gives the row: ball 13 is in column 1, row 2, at
            // about (-0.19, 0.52).
            for (int i = 0; i < 30; i++) Ball(w, new Vector2((i % 6) * 0.11f - 0.3f, 0.3f + i / 6 * 0.11f), 0.05f, restitution: 0.5f);
            for (int i = 0; i < 200; i++) w.Step();
            return w.Bodies.Where(b => b.Kind == BodyKind.Dynamic).SelectMany(b => new[] { b.Position.X, b.Position.Y }).ToArray();
        }
        // Exact equality with no tolerance: a pile of colliding balls magnifies the smallest
        // difference in order or rounding.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_disposed_world_drops_its_bodies_and_refuses_to_step()
    {
        var w = World();
        var ball = Ball(w, Vector2.Zero);
        // A second world, stepped after the first is gone, shows that disposal does not reach
        // beyond its own bodies.
        var other = World();
        var kept = Ball(other, Vector2.Zero);
        w.Dispose();
        Assert.True(ball.IsRemoved);
        Assert.Throws<ObjectDisposedException>(() => w.Step());
        ball.Position = Vector2.One;   // a late write to a body of a gone world is ignored
        other.Step();
        Assert.False(kept.IsRemoved);
        Assert.True(kept.Position.Y < 0f);
        other.Dispose();
    }

    [Fact]
    public void A_blast_pushes_dynamic_bodies_away_with_a_linear_fall_off()
    {
        using var w = World();
        var close = Ball(w, new Vector2(0.5f, 0f));
        var edge = Ball(w, new Vector2(0f, 1.5f));
        var outside = Ball(w, new Vector2(-2.5f, 0f));
        // The speed given is strength * (1 - distance / radius), pointing away from the centre: 10
        // * (1 - 0.5 / 2) = 7.5 and 10 * (1 - 1.5 / 2) = 2.5, while at 2.5, past the radius,
        // nothing happens. It shows in Velocity at once, without a step.
        foreach (var b in new[] { close, edge, outside }) PhysicsWorld.Blast(b, Vector2.Zero, 10f, 2f);
        Assert.Equal(new Vector2(7.5f, 0f), close.Velocity);
        Assert.Equal(2.5f, edge.Velocity.Y, 4);
        Assert.Equal(Vector2.Zero, outside.Velocity);
    }
}
