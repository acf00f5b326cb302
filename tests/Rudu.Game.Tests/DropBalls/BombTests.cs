/*
 * Exercises the bomb rules of the DropBalls simulation: what lights a bomb, how long it burns, and
 * what its blast does to other bombs, balls and the pot. Most tests put bombs on a raised floor,
 * start the level without spin, then light a bomb through WarmUp, OnContact or a real fall and
 * step until it explodes. Throughout, isDestroyed means the warm-up has begun, while Exploded
 * means the blast has happened.
 */
using System.Numerics;
using Rudu.Game.MiniGames.DropBalls;
using static Rudu.Game.Tests.DropBalls.Fixture;

namespace Rudu.Game.Tests.DropBalls;

public class BombTests
{
    // A flat floor across the play area.
    static LevelDataHolderScript Floor(int goal = 5)
    {
        var level = Level(goal);
        // The slab's top is at 1.05 in level coordinates, far above the pot's floor at −1.42, so
        // bombs resting on it touch neither pot nor ground.
        level.BlockInfos = new[] { Box(0f, 1f, 3.4f, 0.1f) };
        return level;
    }

    /// <summary>Starts a level with its bombs' starting spin taken away, so they stay where they were put.</summary>
    static DropBallsSimulation StartStill(LevelDataHolderScript level)
    {
        var sim = Start(level);
        // Must happen before the first step, or the spin would roll the bombs and spoil the
        // distances the tests rely on.
        foreach (var b in sim.Bombs) b.Body!.AngularVelocity = 0f;
        return sim;
    }

    /// <summary>
    /// Level coordinates, 0.15 above the slab's top; the simulation reports positions 0.5 lower, so
    /// tests compare distances and not absolute heights.
    /// </summary>
    static Vector3 OnFloor(float x) => new(x, 1.2f, 0f);

    [Fact]
    public void A_blast_sets_off_a_bomb_one_and_a_half_units_away_which_explodes_after_its_own_warm_up()
    {
        var level = Floor();
        level.BombSpawnPosition = new[] { OnFloor(-1.0f), OnFloor(0.5f) };
        using var sim = StartStill(level);
        RunFor(sim, 0.5f);
        var (first, second) = (sim.Bombs[0], sim.Bombs[1]);
        // Half a second of resting on the floor must light neither bomb, otherwise the timing
        // below would start too early.
        Assert.False(first.isDestroyed || second.isDestroyed);
        Assert.Equal(1.5f, Vector2.Distance(first.Position, second.Position), 1);

        float lit = sim.Time;
        first.WarmUp();
        Assert.True(RunUntil(sim, () => first.Exploded, 2f));
        Assert.Equal(lit + 1.1f, sim.Time, 1);
        Assert.True(second.isDestroyed);
        // The second warm-up starts in the very step of the first blast, so the two delays add up:
        // 1.1 s for the first, 2.2 s for the second, both counted from lit.
        Assert.Equal(sim.Time, second.WarmUpStartTime, 3);
        Assert.False(second.Exploded);
        Assert.True(RunUntil(sim, () => second.Exploded, 2f));
        Assert.Equal(lit + 2.2f, sim.Time, 1);
        // Blasts alone give no result here, because the level holds no ball that could be hit.
        Assert.Equal(DropBallsResult.None, sim.Result);
        Assert.Equal(2, sim.BlastEffects.Count);
    }

    [Theory]
    [InlineData(1.0f, false, true)]    // in the open, within 1.5: the level fails
    [InlineData(1.0f, true, false)]    // a wall between the bomb and the ball shields it
    [InlineData(1.75f, false, false)]  // listed (within 2) but beyond 1.5: only pushed
    public void A_bomb_fails_the_level_only_with_a_ball_in_its_sight(float distance, bool wall, bool fails)
    {
        var level = Floor(goal: 3);
        level.BombSpawnPosition = new[] { OnFloor(-1.25f) };
        level.ColoredBallSpawnInfo = new[] { Heap(-1.25f + distance, 1.2f) };
        // The wall stands halfway: for a distance of 1 the bomb is at −1.25, the ball at −0.25 and
        // the wall at −0.75. It spans 1.05 to 1.95 in height, so it stands on the floor and leaves
        // no gap beneath.
        if (wall) level.BlockInfos = level.BlockInfos.Append(Box(-1.25f + distance / 2f, 1.5f, 0.1f, 0.9f)).ToArray();
        using var sim = StartStill(level);
        RunFor(sim, 0.5f);
        var ball = sim.Balls.Single();
        // Taken after settling, so the movement measured later comes from the blast and not from
        // the fall.
        var at = ball.Position;
        sim.Bombs[0].WarmUp();
        Assert.True(RunUntil(sim, () => sim.Bombs[0].Exploded, 2f));
        Assert.Equal(fails ? DropBallsResult.Failed : DropBallsResult.None, sim.Result);
        if (fails) Assert.Equal("bomb", sim.FailReason);
        // The push shows in the position only after one more step, since the loop stops in the
        // step of the explosion.
        if (!wall) { sim.Step(); Assert.True(Vector2.Distance(ball.Position, at) > 0.01f, "the blast should push the ball"); }
    }

    [Theory]
    [InlineData("box", false)]
    [InlineData("cb", true)]
    [InlineData("b", true)]
    [InlineData("bm", true)]
    [InlineData("sp", true)]
    [InlineData("pt", true)]
    [InlineData("pb", false)]
    [InlineData("pin", false)]
    public void A_bomb_warms_up_only_on_touching_a_ball_a_bomb_a_spike_or_the_pot(string touched, bool warms)
    {
        var level = Floor();
        level.BombSpawnPosition = new[] { OnFloor(0f) };
        using var sim = StartStill(level);
        var bomb = sim.Bombs[0];
        var other = sim.Blocks[0];
        // Contact is judged by the other body's name, so renaming the floor block covers every
        // case without building each kind of object.
        other.Name = touched;
        bomb.OnContact(other);
        Assert.Equal(warms, bomb.isDestroyed);
        // The name is recorded even when the touch does not light the bomb, as with "box".
        Assert.Equal(touched, bomb.OtherName);
    }

    [Fact]
    public void A_bomb_that_warmed_up_on_a_ball_explodes_as_a_bomb_even_if_it_then_touches_the_pot()
    {
        var level = Floor();
        level.BombSpawnPosition = new[] { OnFloor(0f) };
        level.ColoredBallSpawnInfo = new[] { Heap(1.4f, 1.2f) };
        using var sim = StartStill(level);
        var bomb = sim.Bombs[0];
        bomb.OnContact(sim.Balls[0]);
        // The bomb is already burning, so this second contact must not replace "cb"; the recorded
        // name decides at the explosion whether the pot is blown up.
        bomb.OnContact(sim.Pot);
        Assert.Equal("cb", bomb.OtherName);
        Assert.True(RunUntil(sim, () => bomb.Exploded, 2f));
        Assert.False(sim.Pot.DestroyedByBomb);
    }

    [Fact]
    public void A_bomb_that_warmed_up_on_the_pot_blows_the_pot_away_and_fails_the_level()
    {
        var level = Level(goal: 3);
        // With no floor in this level the bomb drops into the pot, and a real physics contact
        // lights it.
        level.BombSpawnPosition = new[] { new Vector3(0.2f, PotFloorY + 0.9f, 0f) };
        using var sim = StartStill(level);
        var bomb = sim.Bombs[0];
        Assert.True(RunUntil(sim, () => bomb.isDestroyed, 2f));
        Assert.Equal("pt", bomb.OtherName);
        // Touching the pot only starts the warm-up; the level fails at the explosion.
        Assert.Equal(DropBallsResult.None, sim.Result);
        Assert.True(RunUntil(sim, () => bomb.Exploded, 2f));
        Assert.True(sim.Pot.DestroyedByBomb);
        Assert.Equal(DropBallsResult.Failed, sim.Result);
        Assert.Equal("the pot was blown up", sim.FailReason);
        // The pot's colliders are switched off too, so nothing can rest on it or be caught by it
        // afterwards.
        Assert.All(sim.Pot.Body!.Colliders, c => Assert.False(c.Enabled));
    }

    [Fact]
    public void A_bomb_set_off_by_another_never_blows_up_the_pot()
    {
        var level = Floor();
        // The bombs are 1.25 apart, within the 1.5 at which a blast lights another bomb.
        level.BombSpawnPosition = new[] { OnFloor(-1.0f), OnFloor(0.25f) };
        using var sim = StartStill(level);
        RunFor(sim, 0.3f);
        sim.Bombs[0].WarmUp();
        // Three seconds leave room for both warm-ups, about 2.2 s together.
        Assert.True(RunUntil(sim, () => sim.Bombs[1].Exploded, 3f));
        Assert.NotEqual("pt", sim.Bombs[1].OtherName);
        Assert.False(sim.Pot.DestroyedByBomb);
    }
}
