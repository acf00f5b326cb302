/*
 * Drives single seats through rolls on a ring of 52 points, with red entering at ring 1 and blue
 * at ring 14, and checks what a roll allows, captures and earns. Tests place pawns with ForcePlace
 * where they need them, then play a roll with InstantTurn.PlayRoll or ask the seat directly, and
 * read the result together with the seat's counters. PointIndex counts along the pawn's own path:
 * -1 is the house, 0 the entry point and TotalMoveCount the finish. On the ring, a pawn's point is
 * its colour's start plus that index.
 */
using Rudu.Engine;
using Rudu.Game.Match;
using static Rudu.Game.PawnColor;

namespace Rudu.Game.Tests.Match;

public class TurnRulesTests
{
    readonly List<PointState> _ring;
    readonly Dictionary<PawnColor, RulesFixture.Track> _tracks;

    public TurnRulesTests()
    {
        // xUnit builds a new instance for each test, so each one starts from the same random seed
        // and a fresh board.
        GameRandom.Seed(1234);
        (_ring, _tracks) = RulesFixture.Board(52, 6, false, new[] { 1, 9, 14, 22 }, (RED, 1), (BLUE, 14));
    }

    SeatRules Red(int pawns = 4, bool ai = true, PlayerGroup group = PlayerGroup.NONE) => RulesFixture.Seat(_tracks[RED], pawns, ai, group);

    static PawnState? First(SeatRules s) => s.ActivePawns.FirstOrDefault();

    [Fact]
    public void Roll_6_with_every_pawn_in_the_house_makes_all_legal_and_rolls_again()
    {
        using var cues = new CueRecorder();
        var seat = Red();
        var o = InstantTurn.PlayRoll(seat, 6, First);
        Assert.Equal(4, seat.ActivePawns.Count);
        Assert.True(o.Moved);
        // A six brings a pawn out onto its entry point; it does not also walk six points.
        Assert.Equal(0, o.Pawn!.PointIndex);
        Assert.Same(_tracks[RED].Path[0], o.Pawn.Current);
        Assert.True(o.RollAgain);
        Assert.Equal(0, cues.Count(AudioType.MISS_DICE));
    }

    [Fact]
    public void Roll_3_with_every_pawn_in_the_house_moves_nothing_and_misses()
    {
        using var cues = new CueRecorder();
        var seat = Red();
        var o = InstantTurn.PlayRoll(seat, 3);
        Assert.Empty(seat.ActivePawns);
        Assert.True(seat.IsForceTurnEnd);
        Assert.False(o.Moved);
        Assert.False(o.RollAgain);
        Assert.Equal(1, cues.Count(AudioType.MISS_DICE));
        Assert.All(seat.allPawns, p => Assert.Equal(-1, p.PointIndex));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    public void A_pawn_4_from_its_finish_moves_only_the_exact_roll_or_less(int roll, bool legal)
    {
        var seat = Red(2);
        var near = seat.allPawns[0];
        near.ForcePlace(near.TotalMoveCount - 4);
        var list = new PawnSet();
        seat.GetActivePawns(roll, list);
        // Asks about this pawn alone, because on a six the other one, still in the house, is legal
        // too and the set is not empty.
        Assert.Equal(legal, list.Contains(near));
    }

    /// <summary>
    /// A distance of six could be covered exactly, yet it is refused when this is the seat's last
    /// unfinished pawn; at seven the six is an ordinary move.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void The_last_pawn_within_six_of_its_finish_never_moves_on_a_six(int distance, bool legal)
    {
        var seat = Red(4);
        foreach (var p in seat.allPawns.Skip(1))
        {
            p.ForcePlace(p.TotalMoveCount);
            seat.PawnFinished(p);
        }
        var last = seat.allPawns[0];
        last.ForcePlace(last.TotalMoveCount - distance);
        var list = new PawnSet();
        seat.GetActivePawns(6, list);
        Assert.Equal(legal, list.Contains(last));
    }

    [Fact]
    public void A_third_six_with_two_legal_pawns_moves_nothing_and_passes()
    {
        using var cues = new CueRecorder();
        var seat = Red();
        seat.allPawns[0].ForcePlace(10);
        seat.allPawns[1].ForcePlace(20);
        // Two sixes are already counted, so the six below is the third.
        seat.sixDiceCount = 2;
        // ToList copies the indices now; a lazy query would be read after the roll and compare the
        // new positions with themselves.
        var before = seat.allPawns.Select(p => p.PointIndex).ToList();
        var o = InstantTurn.PlayRoll(seat, 6);
        Assert.False(o.Moved);
        Assert.False(o.RollAgain);
        Assert.Equal(before, seat.allPawns.Select(p => p.PointIndex));
        Assert.Equal(0, seat.sixDiceCount);
        Assert.Equal(1, cues.Count(AudioType.MISS_DICE));
    }

    [Fact]
    public void A_person_with_one_legal_pawn_on_a_third_six_moves_it_and_the_turn_passes()
    {
        // Not a computer seat, and a single pawn: here the third six is still played, 10 + 6 = 16,
        // but it earns no further roll.
        var seat = Red(1, ai: false);
        seat.allPawns[0].ForcePlace(10);
        seat.sixDiceCount = 2;
        var o = InstantTurn.PlayRoll(seat, 6);
        Assert.True(o.Moved);
        Assert.Equal(16, seat.allPawns[0].PointIndex);
        Assert.False(o.RollAgain);
    }

    [Fact]
    public void A_capture_on_a_2_gives_one_roll_again()
    {
        using var cues = new CueRecorder();
        var seat = Red();
        var mover = seat.allPawns[0];
        var blue = RulesFixture.Seat(_tracks[BLUE]);
        var victim = blue.allPawns[0];
        victim.ForcePlace(1); // ring 15 (blue starts at 14)
        mover.ForcePlace(12); // ring 13 (red starts at 1)
        // The mover goes from index 12 to 14, which is ring 1 + 14 = 15, where blue's pawn stands.
        var o = InstantTurn.PlayRoll(seat, 2, s => mover);
        Assert.Same(victim, o.Victim);
        Assert.Equal(-1, victim.PointIndex);
        Assert.True(victim.IsDeath);
        Assert.Same(_tracks[BLUE].Slots[0], victim.Current);
        Assert.Equal(1, seat.pawnKillCount);
        Assert.True(o.RollAgain);
        // The earned roll is already spent by the RollAgain answer, so nothing is left over for
        // the 3 that follows.
        Assert.Equal(0, seat.extraTurnCount);
        var next = InstantTurn.PlayRoll(seat, 3, s => mover);
        Assert.False(next.RollAgain);
    }

    [Fact]
    public void A_capture_on_a_six_gives_two_further_rolls()
    {
        var seat = Red();
        var mover = seat.allPawns[0];
        mover.ForcePlace(12); // ring 13
        var blue = RulesFixture.Seat(_tracks[BLUE]);
        blue.allPawns[0].ForcePlace(5); // ring 19 = red index 18
        var o = InstantTurn.PlayRoll(seat, 6, s => mover);
        Assert.NotNull(o.Victim);
        Assert.True(o.RollAgain);
        Assert.Equal(0, seat.sixDiceCount);
        // One of the two rolls was handed out through RollAgain; this counter holds the other.
        Assert.Equal(1, seat.extraTurnCount);
        // The next roll is certainly the seat's; if it is not a six the seat rolls once more, then passes.
        Assert.True(InstantTurn.PlayRoll(seat, 3, s => mover).RollAgain);
        Assert.False(InstantTurn.PlayRoll(seat, 3, s => mover).RollAgain);
    }

    [Fact]
    public void An_earned_roll_is_lost_when_that_roll_has_no_legal_move()
    {
        var seat = Red(1);
        // Set by hand as if earned before; a roll with no legal move clears it instead of spending
        // it on another try.
        seat.extraTurnCount = 1;
        // Its only pawn is in the house: a 3 cannot be played.
        var o = InstantTurn.PlayRoll(seat, 3);
        Assert.False(o.RollAgain);
        Assert.Equal(0, seat.extraTurnCount);
    }

    [Fact]
    public void A_finish_earns_a_roll_and_leaves_the_unfinished_list()
    {
        var seat = Red(2);
        var p = seat.allPawns[0];
        p.ForcePlace(p.TotalMoveCount - 2);
        var o = InstantTurn.PlayRoll(seat, 2, s => p);
        Assert.True(o.Finished);
        Assert.True(o.RollAgain);
        Assert.DoesNotContain(p, seat.currentPawns);
        Assert.Same(_tracks[RED].Home[^1], p.Current);
        Assert.Equal(p.TotalMoveCount, p.PointIndex);
    }

    [Fact]
    public void In_a_team_match_landing_on_a_teammates_lone_pawn_captures_nothing()
    {
        using var cues = new CueRecorder();
        var seat = Red(group: PlayerGroup.TEAM_A);
        var mover = seat.allPawns[0];
        mover.ForcePlace(12);
        var mate = RulesFixture.Seat(_tracks[BLUE], group: PlayerGroup.TEAM_A);
        mate.allPawns[0].ForcePlace(1); // ring 15 = red index 14
        var o = InstantTurn.PlayRoll(seat, 2, s => mover);
        Assert.Null(o.Victim);
        Assert.False(o.RollAgain);
        Assert.Equal(1, mate.allPawns[0].PointIndex);
        Assert.Equal(2, _ring[15].Pawns.Count);
        // The cue sounds even though a pawn moved, because the roll earned nothing and the turn
        // passes.
        Assert.Equal(1, cues.Count(AudioType.MISS_DICE));
    }

    [Fact]
    public void The_turn_ends_once_per_roll()
    {
        var seat = Red();
        seat.BeginRoll(3);
        // BeginRoll allows one turn end; the first call takes it and a repeated call is refused,
        // so one roll cannot pass the turn twice.
        Assert.True(seat.TryEndTurn(out _));
        Assert.False(seat.TryEndTurn(out _));
    }

    [Fact]
    public void Progress_counts_walked_squares_over_all_paths()
    {
        var seat = Red(2);
        Assert.Equal(0f, seat.CompletePercent());
        seat.allPawns[0].ForcePlace(56);
        // The other pawn is still at -1 in the house and counts as 0, giving 56 of 112 points;
        // counted as -1 it would fall short of 50.
        Assert.Equal(50f, seat.CompletePercent());
        seat.allPawns[1].ForcePlace(56);
        Assert.Equal(100f, seat.CompletePercent());
    }
}
