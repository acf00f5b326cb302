/*
 * Plays turns with real Player and Pawn objects on a BoardHost, whose clock the tests advance
 * themselves. A typical test seats the players, puts pawns in place with ForceMove, starts a roll
 * with PlayerTurn or a single walk with Move, and runs the host until a callback reports the end.
 * It then compares path indexes, drawn positions, events and the sound cues caught by CueRecorder.
 * Callbacks must be attached before the roll starts, because some moves end inside the call that
 * starts them.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Game.Match;
using Rudu.Game.Match.GamePlay;
using static Rudu.Game.PawnColor;

namespace Rudu.Game.Tests.Match;

/// <summary>Whole rolls on the headless host: the seat's rules with the pawns' animated moves.</summary>
public sealed class HeadlessTurnTests : IDisposable
{
    readonly BoardHost _b = new();
    readonly CueRecorder _cues = new();

    /// <summary>
    /// The recorder goes first and puts back the sound handler it found, while the host still
    /// exists.
    /// </summary>
    public void Dispose()
    {
        _cues.Dispose();
        _b.Dispose();
    }

    /// <summary>
    /// Compares the drawn place with the square's centre, so it only holds for a pawn standing
    /// alone whose animation has settled.
    /// </summary>
    static void AssertAt(Pawn pawn, Point square, float tolerance = 0.001f) =>
        Assert.True(Vector2.Distance(BoardHost.World(pawn.transform), square.Position) <= tolerance,
            $"{pawn.name} at {BoardHost.World(pawn.transform)}, its square at {square.Position}");

    [Fact]
    public void A_computer_roll_moves_captures_sends_the_victim_home_and_rolls_again()
    {
        var seats = _b.Seat(new SelectionData(2, RED));
        Player red = seats[0], yellow = seats[1];
        red.PlayerData.SetAIPlayer(true);
        var mover = red.allPawns[0];
        var victim = yellow.allPawns[0];
        // The two paths start 26 squares apart on a ring of 52, so red's 12 is yellow's 12 + 26 =
        // 38.
        mover.ForceMove(10);
        // Two squares ahead of the mover on the ring: red's index 12 is yellow's index 38.
        victim.ForceMove(38);
        Assert.Same(mover.GetMovePoint(2), victim.currentPoint);

        var ends = new List<(int seat, bool again)>();
        var kills = new List<int>();
        red.OnPlayerTurnEnd += (i, again) => ends.Add((i, again));
        red.OnPawnKillEvent += (_, n) => kills.Add(n);
        red.PlayerTurn(2);
        _b.Host.RunUntil(() => ends.Count > 0, 10f, "the turn end");
        // The extra half second gives a stray second turn end time to show up in the list, and
        // lets the pawns settle before their positions are compared.
        _b.Host.RunSeconds(0.5f);

        // The roll was a 2, so the second turn comes from the capture and not from a six.
        Assert.Equal(new[] { (0, true) }, ends);
        Assert.Equal(new[] { 1 }, kills);
        Assert.Equal(12, mover.PointIndex);
        Assert.Equal(-1, victim.PointIndex);
        Assert.True(victim.IsDeath);
        Assert.Same(victim.DeathPoint, victim.currentPoint);
        AssertAt(mover, mover.currentPoint!);
        AssertAt(victim, victim.DeathPoint!);
        // One cue per square walked, so a roll of 2 gives two. MISS_DICE stays silent because the
        // turn is not passed on.
        Assert.Equal(2, _cues.Count(AudioType.MOVE_PAWN));
        Assert.Equal(1, _cues.Count(AudioType.DEATH_PAWN));
        Assert.All(_cues.Cues.Where(c => c.cue == AudioType.MOVE_PAWN), c => Assert.InRange(c.pitch, 0.5f, 0.8f));
        Assert.Equal(0, _cues.Count(AudioType.MISS_DICE));
        Assert.Equal(0, red.extraTurnCount);
    }

    [Fact]
    public void A_person_taps_an_offered_pawn_which_walks_and_the_turn_passes()
    {
        var seats = _b.Seat(new SelectionData(2, RED));
        var me = seats[0];
        var pawn = me.allPawns[0];
        pawn.ForceMove(4);
        var ends = new List<bool>();
        var offers = new List<bool>();
        me.OnPlayerTurnEnd += (_, again) => ends.Add(again);
        me.OnPawnMoveActiveEvent += (_, active) => offers.Add(active);

        me.PlayerTurn(3);
        Assert.Equal(new[] { true }, offers);
        Assert.True(pawn.InputActive);
        _b.Host.RunSeconds(0.4f);
        Assert.True(pawn.MarkerVisible);

        // The click lands 20 units away from the pawn's own canvas point, so it relies on the tap
        // area reaching that far.
        _b.Host.Click(_b.Canvas(pawn) + new Vector2(0, -20));
        // The offer is withdrawn by the click itself, before the clock moves again, so a second
        // tap finds no open input.
        Assert.Equal(new[] { true, false }, offers);
        Assert.False(pawn.InputActive);
        _b.Host.RunUntil(() => ends.Count > 0, 5f, "the turn end");
        Assert.Equal(new[] { false }, ends);
        Assert.Equal(7, pawn.PointIndex);
        Assert.Equal(1, _cues.Count(AudioType.MISS_DICE));
        _b.Host.RunSeconds(0.4f);
        AssertAt(pawn, pawn.currentPoint!);
        // Progress counts steps over all four pawns: 7 of 56 * 4 = 224 is 3.125 percent, with the
        // three pawns in the house adding nothing.
        Assert.Equal(100f * 7 / (56 * 4), me.CompletePercent, 3);
    }

    [Fact]
    public void A_person_who_cannot_play_the_roll_waits_for_the_forced_end()
    {
        var me = _b.Seat(new SelectionData(2, RED))[0];
        var ends = new List<bool>();
        me.OnPlayerTurnEnd += (_, again) => ends.Add(again);
        // All four pawns are in the house and a 3 brings none out, so there is nothing to offer.
        me.PlayerTurn(3);
        Assert.True(me.IsForceTurnEnd);
        _b.Host.RunSeconds(1f);
        // Time alone must not end the turn; it waits for ForcePawnMove.
        Assert.Empty(ends);
        me.ForcePawnMove();
        // The repeated call must have no effect: one turn end and one cue are expected for both
        // calls.
        me.ForcePawnMove();
        Assert.Equal(new[] { false }, ends);
        Assert.Equal(1, _cues.Count(AudioType.MISS_DICE));
    }

    [Fact]
    public void A_six_takes_a_pawn_out_of_the_house_with_the_start_cue()
    {
        var me = _b.Seat(new SelectionData(2, RED))[0];
        var ends = new List<bool>();
        me.OnPlayerTurnEnd += (_, again) => ends.Add(again);
        me.PlayerTurn(6);
        // All four pawns can leave on a six, and they are offered in seat order, so entry 2 is
        // allPawns[2].
        Assert.Equal(4, me.inputActivePawns.Count);
        me.inputActivePawns[2].Tap();
        _b.Host.RunUntil(() => ends.Count > 0, 5f, "the turn end");
        Assert.Equal(new[] { true }, ends);
        var moved = me.allPawns[2];
        // Leaving the house uses up the whole six: the pawn stops on index 0 and does not walk on.
        Assert.Equal(0, moved.PointIndex);
        Assert.False(moved.IsDeath);
        Assert.Equal(1, _cues.Count(AudioType.START_PAWN));
        _b.Host.RunSeconds(0.4f);
        AssertAt(moved, moved.MovePoints[0]);
    }

    [Fact]
    public void Two_pawns_on_one_square_are_offered_once_and_spread_on_a_small_ring()
    {
        var me = _b.Seat(new SelectionData(2, RED))[0];
        me.allPawns[0].ForceMove(8);
        me.allPawns[1].ForceMove(8);
        var square = me.allPawns[0].currentPoint!;
        // Positions are read without running the clock, so ForceMove must lay out the shared
        // square at once: both pawns at the default radius, on opposite sides, at three quarters
        // of their size.
        var a = BoardHost.World(me.allPawns[0].transform) - square.Position;
        var b = BoardHost.World(me.allPawns[1].transform) - square.Position;
        Assert.Equal(_b.Board.defaultPawnRadius, a.Length(), 3);
        Assert.Equal(-a.X, b.X, 3);
        Assert.Equal(0.75f, me.allPawns[0].transform.localScale.X, 3);

        me.PlayerTurn(3);
        // Either pawn would make the same move, so only one of the two is offered.
        Assert.Single(me.inputActivePawns);
        // Moving one pawn away must also re-centre and enlarge the one left behind, again without
        // any time passing.
        me.allPawns[0].ForceMove(9);
        AssertAt(me.allPawns[1], square);
        Assert.Equal(1f, me.allPawns[1].transform.localScale.X, 3);
    }

    [Fact]
    public void A_pawn_two_from_its_finish_finishes_with_a_two()
    {
        var seats = _b.Seat(new SelectionData(2, RED), computer: _ => true);
        var red = seats[0];
        var p = red.allPawns[0];
        p.ForceMove(p.TotalMoveCount - 2);
        // Null means the move has not reported yet, which keeps a missing callback apart from a
        // move that ended without a win.
        bool? isWin = null;
        p.Move(2, (_, w) => isWin = w);
        _b.Host.RunUntil(() => isWin != null, 5f, "the move");
        Assert.True(isWin);
        Assert.Equal(p.TotalMoveCount, p.PointIndex);
        Assert.Same(p.MovePoints[^1], p.currentPoint);
    }

    [Fact]
    public void On_a_closed_loop_the_last_square_steps_to_the_first()
    {
        var red = _b.Seat(new SelectionData(2, RED), battle: true)[0];
        var p = red.allPawns[0];
        // In battle mode the path is the bare ring without a home stretch, so index 51 is followed
        // by 0 and not by a finish.
        Assert.Equal(52, p.MovePoints.Count);
        p.ForceMove(51);
        bool done = false;
        p.Move(1, (_, _) => done = true);
        _b.Host.RunUntil(() => done, 5f, "the move");
        Assert.Equal(0, p.PointIndex);
    }

    [Theory]
    [InlineData(10, 0.03f)]
    [InlineData(20, 0.02f)]
    [InlineData(40, 0.01f)]
    public void A_captured_pawn_walks_back_faster_from_further_along(int index, float perSquare)
    {
        var red = _b.Seat(new SelectionData(2, RED))[0];
        var p = red.allPawns[0];
        p.ForceMove(index);
        // PawnDeath is called directly here, so the test sets the flag that a captured pawn
        // carries.
        p.IsDeath = true;
        bool back = false;
        float start = Time.time;
        p.PawnDeath(() => back = true);
        _b.Host.RunUntil(() => back, 10f, "the walk back");
        Assert.Equal(perSquare, p.backMoveDuration);
        float took = Time.time - start;
        // The walk costs one step time per square plus a fixed 0.2 s: from index 10 that is 10 *
        // 0.03 + 0.2 = 0.5 s. The margins allow for the clock advancing in frames.
        Assert.InRange(took, index * perSquare + 0.2f - 0.04f, index * perSquare + 0.2f + 0.1f);
        Assert.Equal(-1, p.PointIndex);
        Assert.Same(p.DeathPoint, p.currentPoint);
    }

    [Theory]
    [InlineData(1f, 0.54f)]
    [InlineData(0.5f, 0.27f)]
    [InlineData(0f, 0f)]
    public void The_move_speed_scales_the_step_times(float speed, float expected)
    {
        var red = _b.Seat(new SelectionData(2, RED))[0];
        var p = red.allPawns[0];
        p.ForceMove(5);
        // The value multiplies the step time, so a smaller one is faster: six steps of 0.09 s make
        // 0.54 s at 1 and 0.27 s at 0.5.
        p.OnMoveSpeedUpdate(speed);
        bool done = false;
        float start = Time.time;
        p.Move(6, (_, _) => done = true);
        // At speed 0 the walk can end inside Move, and then there is nothing left to wait for.
        if (!done) _b.Host.RunUntil(() => done, 5f, "the move");
        Assert.InRange(Time.time - start, expected - 0.01f, expected + 0.06f);
        Assert.Equal(11, p.PointIndex);
    }

    [Fact]
    public void At_the_end_only_pawns_within_five_of_their_finish_stay_visible()
    {
        var red = _b.Seat(new SelectionData(2, RED))[0];
        // With a finish at 56 these are indexes 51 and 50, one on each side of the limit. The
        // third pawn is checked from inside its house.
        red.allPawns[0].ForceMove(red.allPawns[0].TotalMoveCount - 5);
        red.allPawns[1].ForceMove(red.allPawns[1].TotalMoveCount - 6);
        red.GameOver();
        _b.Host.RunSeconds(0.5f);
        Assert.Equal(1f, red.allPawns[0].transform.localScale.X, 3);
        Assert.Equal(0f, red.allPawns[1].transform.localScale.X, 3);
        Assert.Equal(0f, red.allPawns[2].transform.localScale.X, 3);
    }

    [Fact]
    public void Init_replaces_the_path_and_a_saved_index_beyond_it_is_clamped()
    {
        var red = _b.Seat(new SelectionData(2, RED))[0];
        var p = red.allPawns[0];
        var track = _b.Board.GetPointData(RED)!;
        p.Init(0, RED, null, p.DeathPoint, track.MovePoints);
        // The seat had already given this pawn a path, so a count of 57 shows that Init replaces
        // it; appending would have doubled it.
        Assert.Equal(57, p.MovePoints.Count);
        Assert.Equal(56, p.TotalMoveCount);
        using var log = new LogRecorder();
        // Both the move count and a forced index are cut to 56, the last index of the path.
        p.TotalMoveCount = 999;
        Assert.Equal(56, p.TotalMoveCount);
        p.ForceMove(500);
        Assert.Equal(56, p.PointIndex);
        Assert.Same(track.MovePoints[56], p.currentPoint);
        Assert.True(log.Has("warn", "clamped"));
    }

    [Fact]
    public void The_hint_tints_the_square_a_roll_reaches()
    {
        var me = _b.Seat(new SelectionData(2, RED))[0];
        var p = me.allPawns[0];
        p.ForceMove(3);
        p.hintActive = true;
        p.SetHintColor(MatchColors.Of(RED));
        me.PlayerTurn(4);
        // From index 3 a roll of 4 reaches 7; the tint appears with the offer and goes when input
        // is switched off.
        Assert.Same(p.MovePoints[7], p.hintPoint);
        Assert.Equal(0.5f, p.MovePoints[7].HighlightAlpha);
        p.SetInputActive(false, 0);
        Assert.Null(p.hintPoint);
        Assert.Equal(0f, p.MovePoints[7].HighlightAlpha);
    }

    [Fact]
    public void The_playing_seats_house_pulses_and_the_others_do_not()
    {
        _b.Seat(new SelectionData(4, RED));
        _b.Board.SetActivePawnHouse(BLUE, true);
        _b.Host.RunSeconds(0.25f);
        Assert.InRange(_b.Board.GetPawnHouse(BLUE)!.BackgroundAlpha, 0.2f, 0.4f);
        // Nothing switches blue off explicitly: making red active must do that and bring blue's
        // background back to exactly 0.
        _b.Board.SetActivePawnHouse(RED, true);
        _b.Host.RunSeconds(0.5f);
        Assert.Equal(0f, _b.Board.GetPawnHouse(BLUE)!.BackgroundAlpha);
        Assert.InRange(_b.Board.GetPawnHouse(RED)!.BackgroundAlpha, 0.5f, 0.6f);
    }
}
