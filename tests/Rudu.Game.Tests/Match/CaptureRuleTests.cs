/*
 * Pins down which pawn, if any, a red arrival takes from a square. The tests fill a PointState
 * with pawns, ask CaptureRule.GetKillablePawn for the victim and compare its colour or identity.
 * Nothing walks a path here: the arriving pawn is only a colour, plus a team in the last test.
 * Tests where chance can decide the pick seed GameRandom first, since that generator is shared
 * state.
 */
using Rudu.Engine;
using Rudu.Game.Match;
using static Rudu.Game.PawnColor;

namespace Rudu.Game.Tests.Match;

public class CaptureRuleTests
{
    /// <summary>
    /// Pawns go on in argument order, so the first colour given is the earliest arrival and ends up
    /// at Pawns[0].
    /// </summary>
    static PointState Square(PointType type, params PawnColor[] standing)
    {
        var sq = new PointState(0, type);
        int i = 0;
        foreach (var c in standing) sq.Add(new PawnState(c, i++));
        return sq;
    }

    /// <summary>
    /// On an ordinary square one or three of a foreign colour lose a pawn while two protect each
    /// other, so BLUE, GREEN, BLUE gives up GREEN. An expected NONE stands for a null pick.
    /// </summary>
    [Theory]
    [InlineData(PointType.NONE, new[] { BLUE }, BLUE)]
    [InlineData(PointType.NONE, new[] { BLUE, BLUE }, NONE)]
    [InlineData(PointType.NONE, new[] { BLUE, GREEN, BLUE }, GREEN)]
    [InlineData(PointType.NONE, new[] { GREEN, GREEN, GREEN }, GREEN)]
    [InlineData(PointType.NONE, new[] { RED }, NONE)]
    [InlineData(PointType.NONE, new[] { RED, RED, RED }, NONE)]
    [InlineData(PointType.NONE, new[] { RED, YELLOW, YELLOW }, NONE)]
    [InlineData(PointType.STAR, new[] { BLUE }, NONE)]
    [InlineData(PointType.HOME, new[] { BLUE }, NONE)]
    [InlineData(PointType.DEATH, new[] { BLUE }, NONE)]
    [InlineData(PointType.NONE, new PawnColor[0], NONE)]
    public void A_red_arrival_captures(PointType type, PawnColor[] standing, PawnColor victim)
    {
        var sq = Square(type, standing);
        var got = CaptureRule.GetKillablePawn(sq, RED);
        Assert.Equal(victim, got?.Color ?? NONE);
    }

    [Fact]
    public void The_squares_colour_summary_follows_arrivals_departures_and_colour_changes()
    {
        var sq = new PointState(0, PointType.NONE);
        var blue = new PawnState(BLUE, 0);
        var colourless = new PawnState(NONE, 1);
        sq.Add(blue);
        Assert.True(sq.HasOtherColor(RED));
        Assert.Same(blue, CaptureRule.GetKillablePawn(sq, RED));
        // The pawn turns red where it stands: a red arrival no longer finds anyone to take.
        blue.Color = RED;
        Assert.False(sq.HasOtherColor(RED));
        Assert.Null(CaptureRule.GetKillablePawn(sq, RED));
        sq.Remove(blue);
        Assert.False(sq.HasOtherColor(RED));
        // A lone pawn without a colour is still another colour than the mover's, and is taken.
        sq.Add(colourless);
        Assert.True(sq.HasOtherColor(RED));
        Assert.Same(colourless, CaptureRule.GetKillablePawn(sq, RED));
    }

    [Fact]
    public void Of_three_of_one_colour_the_earliest_arrival_is_taken()
    {
        // The two blues form a pair and are passed over, which leaves the three greens; the first
        // of them stands at index 0.
        var sq = Square(PointType.NONE, GREEN, BLUE, GREEN, GREEN, BLUE);
        Assert.Same(sq.Pawns[0], CaptureRule.GetKillablePawn(sq, RED));
    }

    [Fact]
    public void Two_lone_pawns_of_different_colours_are_taken_at_random()
    {
        GameRandom.Seed(7);
        var sq = Square(PointType.NONE, BLUE, GREEN);
        // With 200 draws, an even choice would practically never miss one of the two colours.
        var seen = Enumerable.Range(0, 200).Select(_ => CaptureRule.GetKillablePawn(sq, RED)!.Color).ToHashSet();
        Assert.Equal(new HashSet<PawnColor> { BLUE, GREEN }, seen);
    }

    [Fact]
    public void A_lone_teammate_beside_a_lone_enemy_never_saves_the_enemy()
    {
        // Both pawns stand alone, so without the team check the pick could fall on either; 200
        // repeats would expose that.
        GameRandom.Seed(11);
        var sq = new PointState(0, PointType.NONE);
        sq.Add(new PawnState(YELLOW) { Group = PlayerGroup.TEAM_A });
        sq.Add(new PawnState(BLUE) { Group = PlayerGroup.TEAM_B });
        for (int i = 0; i < 200; i++)
            Assert.Equal(BLUE, CaptureRule.GetKillablePawn(sq, RED, PlayerGroup.TEAM_A)!.Color);
        // Alone, the teammate is never taken.
        var mate = new PointState(1, PointType.NONE);
        mate.Add(new PawnState(YELLOW) { Group = PlayerGroup.TEAM_A });
        Assert.Null(CaptureRule.GetKillablePawn(mate, RED, PlayerGroup.TEAM_A));
    }
}
