/*
 * Covers the rules that decide a DropBalls level: balls counted in the pot, colour spreading to
 * grey balls, big balls, pools, the bounce, and the ways to win or fail. Each test builds a small
 * level, starts it and either steps the physics until something happens or calls a rule directly.
 * A ball's name decides how it counts and can change during play, so tests pick balls by
 * PooledAsColoured, which tells the pool they came from. Several goals are set out of reach on
 * purpose, so that a win cannot hide the rule being tested.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Game.MiniGames.DropBalls;
using static Rudu.Game.Tests.DropBalls.Fixture;

namespace Rudu.Game.Tests.DropBalls;

public class RulesTests
{
    // Inside the pot's trigger from the first step: the floor is at −1.92 once built, the trigger reaches 0.42 above it.
    const float InPotY = PotFloorY + 0.2f;

    [Fact]
    public void A_grey_ball_that_took_the_coloured_name_counts_in_the_pot_before_its_colour_shows()
    {
        var level = Level(goal: 1);
        level.GreyBallSpawnInfo = new[] { Heap(0f, InPotY) };
        using var sim = Start(level);
        var ball = sim.Balls.Single();
        // Passing the ball itself stands for a touch by a coloured one: the name changes at once,
        // the visible colour only after the waiting interval.
        ball.BecomeColorized(ball);
        Assert.Equal("cb", ball.Name);
        Assert.False(ball.ColourShown);

        sim.Step();

        Assert.Equal(1, sim.Pot.PottedBallCount);
        Assert.Equal(DropBallsResult.Won, sim.Result);
        Assert.False(ball.ColourShown);
        // Shows that the win came before the colour could have appeared, so counting goes by name
        // and not by looks.
        Assert.True(sim.Time < DB_BallManager.ColorizingWaitInterval);
    }

    [Fact]
    public void The_level_is_won_once_and_a_grey_ball_potted_after_it_is_switched_off_without_changing_the_result()
    {
        var level = Level(goal: 1);
        level.ColoredBallSpawnInfo = new[] { Heap(0f, InPotY) };
        // Starts a whole unit higher than the coloured ball, so it reaches the pot only after the
        // level is won.
        level.GreyBallSpawnInfo = new[] { Heap(0.2f, PotFloorY + 1.2f) };
        using var sim = Start(level);
        int wins = 0, fails = 0;
        // Subscribed before the first step, so no event is missed; counting the calls proves that
        // the win is reported once.
        sim.LevelCompleted += () => wins++;
        sim.LevelFailed += _ => fails++;
        var grey = sim.Balls.Single(b => !b.PooledAsColoured);

        Assert.True(RunUntil(sim, () => !grey.Active, 3f));

        Assert.Equal((1, 0), (wins, fails));
        Assert.Equal(DropBallsResult.Won, sim.Result);
        // Still the grey name, so it was switched off as a grey ball and had not taken the colour
        // on the way.
        Assert.Equal("pb", grey.Name);
        Assert.True(sim.PinPuller.isTouchLocked);
    }

    [Fact]
    public void A_grey_ball_in_the_pot_fails_the_level_and_is_switched_off()
    {
        // A goal of 3 with no coloured ball leaves failure as the only possible result.
        var level = Level(goal: 3);
        level.GreyBallSpawnInfo = new[] { Heap(0f, InPotY) };
        using var sim = Start(level);
        sim.Step();
        Assert.Equal(DropBallsResult.Failed, sim.Result);
        Assert.False(sim.Balls.Single().Active);
        Assert.Equal(0, sim.Pot.PottedBallCount);
    }

    [Fact]
    public void Colour_spreads_through_touching_grey_balls_one_ring_every_interval()
    {
        // Only 20 balls exist, so the level cannot be won while the colour spreads.
        var level = Level(goal: 30);
        // A grey heap on a shelf, and one coloured ball dropped onto it.
        level.BlockInfos = new[] { Box(0f, 0.5f, 0.8f, 0.1f), Box(-0.4f, 0.9f, 0.08f, 0.9f), Box(0.4f, 0.9f, 0.08f, 0.9f) };
        level.GreyBallSpawnInfo = new[] { Heap(0f, 0.8f, 19) };
        level.ColoredBallSpawnInfo = new[] { Heap(0f, 1.6f, 1) };
        using var sim = Start(level);
        var greys = sim.Balls.Where(b => !b.PooledAsColoured).ToList();
        Assert.True(RunUntil(sim, () => greys.Any(g => g.Name == "cb"), 2f));
        // The moment a grey ball first took the coloured name; the earliest visible change must
        // come one interval later.
        float first = sim.Time;
        Fixture.RunFor(sim, 3f);
        var coloured = greys.Where(g => g.ColourShown).ToList();
        Assert.True(coloured.Count > greys.Count / 2, $"only {coloured.Count} of {greys.Count} grey balls took the colour");
        // Balls coloured in the same ring share a start time, so the number of distinct times
        // counts the rings.
        var shown = coloured.Select(g => g.ParticleStartTime).Distinct().Count();
        Assert.True(shown >= 3, "the colour should reach the heap ring after ring");
        Assert.All(coloured, g => Assert.Equal("cb", g.Name));
        Assert.True(coloured.Min(g => g.ParticleStartTime) >= first + DB_BallManager.ColorizingWaitInterval - 1e-3f);
    }

    [Theory]
    [InlineData(0f, DropBallsResult.Won, null)]     // above the pot: counts as one coloured ball
    [InlineData(1.4f, DropBallsResult.Failed, "ground")]
    public void A_big_ball_counts_once_in_the_pot_and_fails_the_level_on_the_ground(float x, DropBallsResult result, string? reason)
    {
        var level = Level(goal: 1);
        level.BigBallSpawnInfo = new[] { Heap(x, PotFloorY + 0.9f) };
        using var sim = Start(level);
        Assert.True(RunUntil(sim, () => sim.Result != DropBallsResult.None, 3f));
        Assert.Equal(result, sim.Result);
        Assert.Equal(reason, sim.FailReason);
        // A win needs a count of one, matching the goal. After a failure the ground's collider is
        // off.
        if (result == DropBallsResult.Won) Assert.Equal(1, sim.Pot.PottedBallCount);
        else Assert.False(sim.Ground.ColliderEnabled);
    }

    [Fact]
    public void A_big_ball_on_a_spike_bursts_into_the_balls_it_holds_from_the_coloured_pool()
    {
        var level = Level(goal: 7);
        level.BigBallSpawnInfo = new[] { Heap(0f, 1.2f) };
        // Slightly off the ball's centre line but still beneath it, so the falling ball lands on
        // the spike.
        level.SpikeInfos = new[] { new SpikeInfo { SpikePosition = new Vector2(0.03f, 0.2f) } };
        using var sim = Start(level);
        var big = sim.BigBalls.Single();
        Assert.True(RunUntil(sim, () => big.Burst, 2f));
        Assert.False(big.Active);
        // The level has no coloured heap, so every active coloured ball must have come out of the
        // burst.
        Assert.Equal(DropBallsLevels.BigBallChildren, sim.Balls.Count(b => b.Active && b.PooledAsColoured));
        // The pool index has moved on by the same number, so a later spawn would not hand out
        // these balls again.
        Assert.Equal(DropBallsLevels.BigBallChildren, sim.LevelManager.coloredBallIndex);
        Assert.All(sim.Balls, b => Assert.InRange(b.Scale, DB_BallManager.BallMinSize, DB_BallManager.BallMaxSize));
    }

    /// <summary>
    /// The share is cut to a whole number for the label but not for the sinking, which is 0.3 times
    /// the share: 3 of 8 is 37.5%, shown as 37%, and sinks 0.3 × 0.375 = 0.1125.
    /// </summary>
    [Theory]
    [InlineData(3, 8, "37%", 0.1125f)]
    [InlineData(1, 3, "33%", 0.1f)]
    [InlineData(8, 8, "100%", 0.3f)]
    [InlineData(2, 1, "200%", 0.6f)]   // balls after the win keep counting
    public void The_pot_label_shows_the_whole_percentage_and_the_pot_sinks_with_it(int potted, int goal, string label, float sink)
    {
        var level = Level(goal);
        level.ColoredBallSpawnInfo = new[] { Heap(0f, 2f, potted) };
        using var sim = Start(level);
        var start = sim.Pot.StartPos;
        // The trigger is called by hand without stepping, so the heap's fall has no influence on
        // the count.
        foreach (var ball in sim.Balls) sim.Pot.OnTriggerEnter(ball, PotTrigger(sim));
        Assert.Equal(potted, sim.Pot.PottedBallCount);
        Assert.Equal(label, sim.Pot.PercentageText);
        Assert.Equal(start.Y - sink, sim.Pot.Position.Y, 4);
        // The pot's collider grows by exactly the distance the pot sinks.
        Assert.Equal(sim.Pot.colliderInitialLengthY + sink, sim.Pot.ColliderLengthY, 4);
    }

    /// <summary>
    /// Finds the pot's one sensor; Single throws if there is none or more than one.
    /// </summary>
    static Rudu.Engine.Physics.PhysicsCollider PotTrigger(DropBallsSimulation sim) =>
        sim.Pot.Body!.Colliders.Single(c => c.IsSensor);

    [Fact]
    public void The_default_pot_stands_at_its_place_moved_down_by_half_a_unit()
    {
        using var sim = Start(Level());
        Assert.Equal(0f, sim.Pot.StartPos.X, 5);
        Assert.Equal(-1.92f, sim.Pot.StartPos.Y, 5);
        Assert.Equal(sim.Pot.StartPos.Y, sim.Pot.Position.Y, 4);
    }

    [Fact]
    public void A_pool_that_runs_out_grows_from_its_template_with_one_log_line()
    {
        var lines = new List<string>();
        var old = Log.Sink;
        // Must be in place before Start, which spawns the heaps and so writes the log lines.
        Log.Sink = (_, m) => lines.Add(m);
        try
        {
            var level = Level(goal: 60);
            // The second heap crosses the pool's limit of 50 partway, so ten balls have to be
            // added but only one line may be logged.
            level.ColoredBallSpawnInfo = new[] { Heap(0f, 1.5f, 30), Heap(0f, 0f, 30) };
            level.GreyBallSpawnInfo = new[] { Heap(1f, 1f, DB_LevelManager.GreyPoolSize + 5) };
            using var sim = Start(level);
            Assert.Equal(60, sim.Balls.Count(b => b.Active && b.PooledAsColoured));
            Assert.Equal(DB_LevelManager.GreyPoolSize + 5, sim.Balls.Count(b => b.Active && !b.PooledAsColoured));
            Assert.Equal(60, sim.LevelManager.ColoredBalls.Count);
            Assert.Single(lines, l => l.Contains("coloured ball pool of 50 ran out"));
            Assert.Single(lines, l => l.Contains($"grey ball pool of {DB_LevelManager.GreyPoolSize} ran out"));
        }
        finally { Log.Sink = old; }
    }

    [Fact]
    public void A_heap_is_laid_on_a_hexagonal_grid_so_no_two_balls_overlap()
    {
        // 61 places are the centre and four full rings: 1 + 6 + 12 + 18 + 24.
        var places = Enumerable.Range(0, 61).Select(DropBallsTemplates.HeapOffset).ToList();
        Assert.Equal(Vector2.Zero, places[0]);
        for (int i = 0; i < places.Count; i++)
            for (int j = i + 1; j < places.Count; j++)
                Assert.True(Vector2.Distance(places[i], places[j]) >= DB_BallManager.BallMaxSize, $"balls {i} and {j} overlap");
        // Rings fill outwards: the first seven sit within one spacing of the centre.
        Assert.All(places.Take(7), p => Assert.True(p.Length() <= DB_BallManager.BallMaxSize + DropBallsTemplates.HeapGap + 1e-4f));
    }

    [Fact]
    public void Every_level_bounces_the_same_from_its_own_start_value_whatever_ran_before()
    {
        // Runs a complete simulation of its own and records the bounciness, 150 heights and the
        // bounciness again.
        float[] Trace()
        {
            var level = Level(goal: 1);
            level.ColoredBallSpawnInfo = new[] { Heap(1.2f, 2f) };
            level.BlockInfos = new[] { Box(1.2f, -0.5f, 0.6f, 0.1f) };
            using var sim = Start(level, seed: 3);
            var ball = sim.Balls.Single();
            var trace = new List<float> { ball.Body!.Colliders[0].Restitution };
            for (int i = 0; i < 150; i++) { sim.Step(); trace.Add(ball.Position.Y); }
            trace.Add(ball.Body!.Colliders[0].Restitution);
            return trace.ToArray();
        }
        var first = Trace();
        var second = Trace();
        Assert.Equal(DB_BallManager.StartBounciness, first[0]);
        // The ball's bounciness changes during the run, so a value kept between runs would give
        // the second one a different start.
        Assert.Equal(DB_BallManager.BallBounciness, first[^1]);
        // Compared without tolerance: the same seed must give exactly the same floats.
        Assert.Equal(first, second);
    }

    [Fact]
    public void A_simulation_disposed_while_another_runs_leaves_the_other_world_alone()
    {
        var level = Level(goal: 1);
        level.ColoredBallSpawnInfo = new[] { Heap(1.2f, 2f, 5) };
        // Not in a using statement, because it has to be disposed midway while the other
        // simulation is alive.
        var old = Start(level);
        using var next = Start(level);
        var before = next.Balls.Select(b => b.Position).ToArray();
        old.Dispose();
        Fixture.RunFor(next, 0.5f);
        Assert.All(next.Balls, b => Assert.True(b.Active && b.Body is { IsRemoved: false }));
        // Every ball must have fallen, which shows that the second world is really stepping and
        // not merely still there.
        Assert.All(next.Balls.Zip(before), p => Assert.True(p.First.Position.Y < p.Second.Y));
        Assert.True(old.World.IsDisposed);
        // A disposed simulation runs no step, however much time it is given.
        Assert.Equal(0, old.Advance(1f));
    }

    [Fact]
    public void No_game_time_runs_no_step()
    {
        using var sim = Start(Level());
        Assert.Equal(0, sim.Advance(0f));
        Assert.Equal(0f, sim.Time);
        Assert.Equal(6, sim.Advance(0.1f));
        // Long frames are capped, so five seconds at once do not turn into hundreds of steps.
        Assert.Equal(DropBallsSimulation.MaxStepsPerAdvance, sim.Advance(5f));
    }

    [Fact]
    public void With_every_pin_pulled_and_everything_at_rest_short_of_the_goal_the_level_fails_after_two_seconds()
    {
        var level = Level(goal: 5);
        // A ledge beside the pot, on which the only ball comes to rest without touching the ground
        // or being counted.
        level.BlockInfos = new[] { Box(1.2f, 0f, 0.8f, 0.1f) };
        level.ColoredBallSpawnInfo = new[] { Heap(1.2f, 0.3f, 1) };
        level.PinInfos = new[] { new PinInfo { PinPosition = new Vector2(-1f, 2f), XScale = 0.5f } };
        using var sim = Start(level);
        Fixture.RunFor(sim, 3f);
        Assert.Equal(DropBallsResult.None, sim.Result);   // a pin still in place: the player may still act
        DropBallsReplay.Swipe(sim, sim.Pins[0]);
        Assert.True(RunUntil(sim, () => sim.Result != DropBallsResult.None, 6f));
        Assert.Equal("stuck", sim.FailReason);
        // The pull happens at 3 s and the slide lasts 10/7 s, so rest begins at about 4.43 s; the
        // stuck time is counted from there and not from the pull.
        float restFrom = 3f + 10f / 7f;   // the pin's slide ends, and nothing else moves
        Assert.InRange(sim.ResultTime, restFrom + DropBallsSimulation.StuckSeconds - 0.05f, restFrom + DropBallsSimulation.StuckSeconds + 0.2f);
    }
}
