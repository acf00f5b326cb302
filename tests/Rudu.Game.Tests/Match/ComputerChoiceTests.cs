/*
 * Checks which pawn the computer plays for a given roll, at the level of rules without animation.
 * The constructor lays out a 52-square ring with red and blue tracks, and Pick starts a roll on a
 * seat and passes its legal pawns to ComputerChoice. Because the choice is partly random, tests
 * loop over many seeds and demand either the same answer from all of them or a share within
 * bounds. The board lives through the whole loop, so pawns must leave their squares before the
 * next seed places new ones.
 */
using Rudu.Engine;
using Rudu.Game.Match;
using static Rudu.Game.PawnColor;

namespace Rudu.Game.Tests.Match;

public class ComputerChoiceTests
{
    readonly List<PointState> _ring;
    readonly Dictionary<PawnColor, RulesFixture.Track> _tracks;

    /// <summary>
    /// Red starts on ring square 1, so red index n is ring square n + 1 while on the ring. The
    /// stars at 30 to 33 are therefore red's indexes 29 to 32, which the tests use as safe places.
    /// </summary>
    public ComputerChoiceTests()
    {
        (_ring, _tracks) = RulesFixture.Board(52, 6, false, new[] { 1, 9, 14, 22, 30, 31, 32, 33 }, (RED, 1), (BLUE, 14));
    }

    SeatRules Red(bool quick = false, bool battle = false) => RulesFixture.Seat(_tracks[RED], 4, true, quick: quick, battle: battle);

    /// <summary>
    /// BeginRoll has to come first, because ActivePawns is read for the roll it starts.
    /// </summary>
    PawnState? Pick(SeatRules seat, int roll)
    {
        seat.BeginRoll(roll);
        return ComputerChoice.GetAiSelectedPawn(seat, seat.ActivePawns);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_single_legal_pawn_is_always_taken(bool quick, bool battle)
    {
        for (int seed = 0; seed < 300; seed++)
        {
            GameRandom.Seed(seed);
            var seat = RulesFixture.Seat(_tracks[RED], 1, true, quick: quick, battle: battle);
            // Places run from 2 to 41 and rolls from 1 to 6, so the furthest target is 47, short
            // of the finish at 56, and the lone pawn can move.
            seat.allPawns[0].ForcePlace(seed % 40 + 2);
            Assert.Same(seat.allPawns[0], Pick(seat, seed % 6 + 1));
        }
    }

    [Fact]
    public void A_classic_seat_rolling_2_always_takes_the_capture()
    {
        var blue = RulesFixture.Seat(_tracks[BLUE]);
        blue.allPawns[0].ForcePlace(4); // ring 18 = red index 17
        for (int seed = 0; seed < 300; seed++)
        {
            GameRandom.Seed(seed);
            var seat = Red();
            seat.allPawns[0].ForcePlace(5);
            seat.allPawns[1].ForcePlace(15); // two before the blue pawn
            seat.allPawns[2].ForcePlace(25);
            Assert.Same(seat.allPawns[1], Pick(seat, 2));
            // Red() builds new pawns for each seed, and old ones left standing would crowd the
            // squares. The blue pawn stays, since Pick only chooses and captures nothing.
            foreach (var p in seat.allPawns) p.LeaveSquare();
        }
    }

    [Fact]
    public void A_classic_seat_rolling_6_with_two_pawns_in_the_house_leaves_the_house_at_least_half_the_time()
    {
        int fromHouse = 0;
        const int runs = 600;
        for (int seed = 0; seed < runs; seed++)
        {
            GameRandom.Seed(seed);
            var seat = Red();
            seat.allPawns[0].ForcePlace(29); // on a star: safe
            seat.allPawns[1].ForcePlace(30);
            // A negative index means the chosen pawn is still in its house.
            if (Pick(seat, 6)!.PointIndex < 0) fromHouse++;
            foreach (var p in seat.allPawns) p.LeaveSquare();
        }
        Assert.InRange(fromHouse, runs / 2, runs);
    }

    [Fact]
    public void A_pawn_that_would_finish_is_taken()
    {
        for (int seed = 0; seed < 100; seed++)
        {
            GameRandom.Seed(seed);
            var seat = Red();
            seat.allPawns[0].ForcePlace(53); // 3 from the finish
            seat.allPawns[1].ForcePlace(30);
            seat.allPawns[2].ForcePlace(31);
            Assert.Same(seat.allPawns[0], Pick(seat, 3));
            foreach (var p in seat.allPawns) p.LeaveSquare();
        }
    }

    [Fact]
    public void Pawns_all_on_safe_squares_with_nothing_to_chase_go_least_advanced_four_times_in_five()
    {
        int least = 0, most = 0;
        const int runs = 2000;
        for (int seed = 0; seed < runs; seed++)
        {
            GameRandom.Seed(seed);
            var seat = Red();
            // The pawns at 29 and 32 are the two extremes; the pair on 31 must never be picked,
            // which the sum below proves.
            seat.allPawns[0].ForcePlace(29);
            seat.allPawns[1].ForcePlace(31);
            seat.allPawns[2].ForcePlace(31);
            seat.allPawns[3].ForcePlace(32);
            var pick = Pick(seat, 2);
            if (pick == seat.allPawns[0]) least++;
            else if (pick == seat.allPawns[3]) most++;
            foreach (var p in seat.allPawns) p.LeaveSquare();
        }
        Assert.Equal(runs, least + most);
        // The band is 0.8 plus or minus 0.04, over four standard deviations for 2000 runs.
        Assert.InRange(least / (double)runs, 0.76, 0.84);
    }

    [Fact]
    public void The_capture_forecast_for_a_pawn_leaving_its_house_looks_at_its_start_square()
    {
        var seat = Red();
        var path = _tracks[RED].Path;
        // A pawn in the house has index -1, so adding the roll of 6 would wrongly point at index
        // 5.
        var house = seat.allPawns[0];
        // An enemy five squares along would be the square reached by counting the roll from the house: not where the pawn lands.
        RulesFixture.Stand(path[5], BLUE);
        Assert.False(ComputerChoice.WouldCapture(seat, house, 6));
        // An enemy on an ordinary start square is where it lands.
        var (_, plain) = RulesFixture.Board(52, 6, false, null, (RED, 1));
        // The shared board has a star on red's start square, where nobody is taken, hence a second
        // board without stars.
        var seat2 = RulesFixture.Seat(plain[RED]);
        RulesFixture.Stand(plain[RED].Path[0], BLUE);
        Assert.True(ComputerChoice.WouldCapture(seat2, seat2.allPawns[0], 6));
    }

    [Fact]
    public void No_legal_pawn_gives_no_pick()
    {
        GameRandom.Seed(3);
        var seat = Red();
        Assert.Null(Pick(seat, 3));
    }
}
