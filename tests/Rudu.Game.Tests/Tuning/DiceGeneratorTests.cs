/*
 * Checks the dice generator's steering by rolling many times on small hand-built boards and
 * counting the faces. DiceBoard supplies seats whose pawns are forced onto chosen squares, Flat
 * gives a tuning record in which only the named settings are on, and Roll joins the two for one
 * throw. A steer that is certain is checked on each roll; where chance remains, the counts must
 * fall within a range around the expected share. Seeding GameRandom makes those counts repeatable.
 */
using Rudu.Engine;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.Tuning;

/// <summary>A ring board of plain squares with open (or closed) paths, and seats on it.</summary>
internal sealed class DiceBoard
{
    /// <summary>
    /// Each seat's path is built from this one list, so pawns that are to meet must come from seats
    /// of the same DiceBoard.
    /// </summary>
    public readonly List<PointState> Ring;
    readonly bool _closed;

    public DiceBoard(int ringCount = 52, bool closed = false)
    {
        Ring = Enumerable.Range(0, ringCount).Select(i => new PointState(i, PointType.NONE)).ToList();
        _closed = closed;
    }

    /// <summary>
    /// ForcePlace takes a position on the seat's own path. On the ring that is square (start +
    /// position) mod 52: start 13 and position 47 give 60 - 52 = 8. One flag sets battle mode on
    /// the path, the seat and the pawns, so the three agree. Pawns begin in their house until a
    /// test places them.
    /// </summary>
    public SeatRules Seat(PawnColor color, int start, int pawns = 4)
    {
        var home = Enumerable.Range(0, 6).Select(i => new PointState(i, PointType.HOME)).ToList();
        var path = BoardPaths.Build(Ring, start, home, _closed);
        var seat = new SeatRules(color) { isBattleMode = _closed };
        var list = new List<PawnState>();
        for (int i = 0; i < pawns; i++)
        {
            var p = new PawnState(color, i) { IsBattleMode = _closed };
            p.Init(i, color, new PointState(i, PointType.DEATH), path);
            p.PlaceInHouse();
            list.Add(p);
        }
        seat.SetPawns(list);
        return seat;
    }
}

public sealed class DiceGeneratorTests
{
    /// <summary>
    /// With all values at 0 the steers and the pity range are off, so a test sees only the effect
    /// of the setting it passes.
    /// </summary>
    static DiceNumberData Flat(int kill = 0, int safe = 0, int win = 0, int battle = 0, int min = 0, int max = 0) => new()
    {
        pawnKillPercentage = kill,
        pawnSafePercentage = safe,
        pawnWinPercentage = win,
        battleKillPercentage = battle,
        minSixDiceRange = min,
        maxSixDiceRange = max,
    };

    /// <summary>
    /// win is the favoured seat, which need not be the roller. ignore is the number taken back, and
    /// -1 excludes none.
    /// </summary>
    static int Roll(DiceNumberData bias, SeatRules seat, PawnColor win, int ignore = -1, GameMode mode = GameMode.CLASSIC) =>
        DiceGenerator.Roll(bias, new DiceSituation().From(seat, seat.Color, win, mode), ignore);

    /// <summary>
    /// Seven slots let the face be its own index. Slot 0 exists only to catch a wrong 0, and a roll
    /// above 6 or below 0 throws.
    /// </summary>
    static int[] Counts(int rolls, Func<int> roll)
    {
        var counts = new int[7];
        for (int i = 0; i < rolls; i++) counts[roll()]++;
        return counts;
    }

    /// <summary>
    /// -1 and 0 both leave six faces with 10,000 rolls expected for each; a real face leaves five
    /// with 12,000 each.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 2)]
    [InlineData(5, 3)]
    [InlineData(1, 4)]
    [InlineData(6, 5)]
    public void With_every_nudge_off_rolls_are_uniform_and_never_the_number_taken_back(int ignore, int seed)
    {
        GameRandom.Seed(seed);
        var board = new DiceBoard();
        var seat = board.Seat(PawnColor.RED, 0);
        seat.currentPawns[0].ForcePlace(10);
        var other = board.Seat(PawnColor.BLUE, 26);
        other.currentPawns[0].ForcePlace(20); // 36 squares on: 26 ahead on the ring, well beyond 6
        const int n = 60_000;
        var counts = Counts(n, () => Roll(Flat(), seat, PawnColor.BLUE, ignore));

        var faces = Enumerable.Range(1, 6).Where(f => f != ignore).ToList();
        if (ignore >= 1) Assert.Equal(0, counts[ignore]);
        double expected = (double)n / faces.Count;
        // Each face adds its squared distance from the expected count, divided by that count. For
        // 12,000 expected and 12,120 seen that is 14,400 / 12,000 = 1.2.
        double chi = faces.Sum(f => (counts[f] - expected) * (counts[f] - expected) / expected);
        // chi-square critical values at p = 0.001: 20.52 for 5 degrees of freedom, 18.47 for 4
        double critical = faces.Count == 6 ? 20.52 : 18.47;
        Assert.True(chi < critical, $"chi-square {chi:0.00} over {string.Join(",", counts.Skip(1))}");
    }

    [Fact]
    public void After_three_rolls_that_were_not_a_six_a_pity_range_of_3_to_4_gives_a_six()
    {
        GameRandom.Seed(7);
        var seat = new DiceBoard().Seat(PawnColor.RED, 0);
        foreach (int r in new[] { 6, 2, 3 }) seat.BeginRoll(r); // the six restarts the count
        Assert.Equal(2, seat.NotSixDiceCount);
        var bias = Flat(min: 3, max: 4);
        var early = Counts(600, () => Roll(bias, seat, PawnColor.NONE));
        // Unsteered rolls give about 100 sixes in 600, so a limit of 200 leaves room for chance
        // but would catch a forced six.
        Assert.True(early[6] < 200, "two non-sixes are not enough yet");

        seat.BeginRoll(1);
        // The count is 3 and not 603: Roll only reads it, and BeginRoll is what advances it.
        // Having reached the range's minimum, it turns each further roll into a six.
        Assert.Equal(3, seat.NotSixDiceCount);
        for (int i = 0; i < 200; i++) Assert.Equal(6, Roll(bias, seat, PawnColor.NONE));
    }

    [Fact]
    public void In_battle_a_sure_capture_steer_lands_on_the_enemy_even_when_it_is_the_number_taken_back()
    {
        var board = new DiceBoard(closed: true);
        var seat = board.Seat(PawnColor.RED, 0, pawns: 1);
        seat.currentPawns[0].ForcePlace(10);
        var enemy = board.Seat(PawnColor.GREEN, 30, pawns: 1);
        enemy.currentPawns[0].ForcePlace(36); // ring square 14: 4 ahead of ring square 10
        // A new seed per pass shows that the result does not hang on one lucky sequence. Even
        // passes take back the very 4 that captures, odd ones take back nothing, and both must
        // give 4.
        for (int s = 0; s < 300; s++)
        {
            GameRandom.Seed(s);
            Assert.Equal(4, Roll(Flat(battle: 100), seat, PawnColor.NONE, ignore: s % 2 == 0 ? 4 : -1, mode: GameMode.BATTLE));
        }
    }

    [Fact]
    public void A_sure_home_steer_brings_a_pawn_3_from_its_finish_home_and_ignores_one_6_away()
    {
        GameRandom.Seed(5);
        var board = new DiceBoard();
        var seat = board.Seat(PawnColor.YELLOW, 13, pawns: 2);
        var near = seat.currentPawns[0];
        near.ForcePlace(near.TotalMoveCount - 3);
        for (int i = 0; i < 300; i++) Assert.Equal(3, Roll(Flat(win: 100), seat, PawnColor.NONE));

        // From six squares away the steer does not act even at 100 percent, so the rolls are
        // uniform again: 6,000 rolls give about 1,000 per face.
        near.ForcePlace(near.TotalMoveCount - 6);
        var counts = Counts(6000, () => Roll(Flat(win: 100), seat, PawnColor.NONE));
        Assert.All(Enumerable.Range(1, 6), f => Assert.InRange(counts[f], 800, 1200));
    }

    [Fact]
    public void A_capture_steer_aims_at_a_pawn_ahead_and_the_favoured_seat_is_never_shielded()
    {
        GameRandom.Seed(9);
        var board = new DiceBoard();
        var seat = board.Seat(PawnColor.RED, 0, pawns: 1);
        seat.currentPawns[0].ForcePlace(5);
        var prey = board.Seat(PawnColor.BLUE, 13, pawns: 1);
        // Red stands on square 5 and the prey on 8, so only a 3 captures. Passing RED as the
        // favoured seat makes roller and favourite the same, the case in which safe: 100 must have
        // no effect.
        prey.currentPawns[0].ForcePlace(47); // ring square 8: 3 ahead
        // the roller is favoured: a full shield setting does not apply to it
        for (int i = 0; i < 300; i++) Assert.Equal(3, Roll(Flat(kill: 100, safe: 100), seat, PawnColor.RED));
    }

    [Theory]
    [InlineData(100, 0, 0)]      // always turned aside
    [InlineData(0, 40, 360)]     // "at most 0" still turns 1 in 100 aside
    public void Another_seat_capturing_a_favoured_pawn_is_turned_aside_one_percent_more_often_than_set(int safe, int minMoved, int maxMoved)
    {
        GameRandom.Seed(13);
        var board = new DiceBoard();
        var seat = board.Seat(PawnColor.RED, 0, pawns: 1);
        seat.currentPawns[0].ForcePlace(5);
        var favoured = board.Seat(PawnColor.BLUE, 13, pawns: 1);
        favoured.currentPawns[0].ForcePlace(47); // 3 ahead
        const int n = 20_000;
        var counts = Counts(n, () => Roll(Flat(kill: 100, safe: safe), seat, PawnColor.BLUE));
        // With the capture steer at 100 percent each roll would be a 3, so the rolls that are not
        // a 3 are the ones turned aside. At a setting of 0 about 1 percent of 20,000, or 200, are
        // expected, in the middle of 40 to 360. At 100 no 3 may remain, and the two bounds are not
        // used.
        int moved = n - counts[3];
        if (safe == 100) Assert.Equal(0, counts[3]);
        else Assert.InRange(moved, minMoved, maxMoved);
    }

    [Fact]
    public void A_steer_onto_the_number_taken_back_is_rolled_again_over_all_six()
    {
        GameRandom.Seed(21);
        var board = new DiceBoard();
        var seat = board.Seat(PawnColor.RED, 0, pawns: 1);
        seat.currentPawns[0].ForcePlace(5);
        var prey = board.Seat(PawnColor.GREEN, 39, pawns: 1);
        prey.currentPawns[0].ForcePlace(23); // ring square 10: 5 ahead
        // The capture needs the 5 that was taken back. The new roll does not exclude it, so all
        // six faces, the 5 included, come to about 2,000 each. In battle mode the capture would
        // stand instead.
        var counts = Counts(12_000, () => Roll(Flat(kill: 100), seat, PawnColor.NONE, ignore: 5));
        Assert.All(Enumerable.Range(1, 6), f => Assert.InRange(counts[f], 1700, 2300));
    }

    [Fact]
    public void Rolls_through_the_service_use_the_live_tuning_and_stay_on_the_die()
    {
        var board = new DiceBoard();
        var seat = board.Seat(PawnColor.RED, 0);
        // Two steps from the finish only a 2 brings the pawn home, so the home setting of 100
        // percent shows as a constant 2.
        seat.currentPawns[0].ForcePlace(seat.currentPawns[0].TotalMoveCount - 2);
        using var host = new HeadlessHost(new HostOptions { Seed = 4 });
        var helper = new GameObject("Tuning").AddComponent<GameplayHelper>();
        helper.data.normalDiceData.pawnWinPercentage = 100;
        var selection = new SelectionData(4, PawnColor.RED) { gameMode = GameMode.CLASSIC };
        // BLUE is favoured while red rolls, so the normal record applies. It was changed after the
        // helper was created, which shows that the values are read at the time of the roll.
        for (int i = 0; i < 100; i++) Assert.Equal(2, GameplayHelper.GetRemoteDiceNumber(seat, PawnColor.BLUE, selection, -1));
        // the favoured seat's record has its own settings
        helper.data.winDiceData = Flat();
        // Red is now the favourite and its record is flat: about 100 twos in 600 are expected,
        // where the normal record would have given 600. A null selection and an ignore of 0 are
        // accepted here.
        var counts = Counts(600, () => GameplayHelper.GetRemoteDiceNumber(seat, PawnColor.RED, null, 0));
        Assert.True(counts[2] < 200);
        Assert.Equal(0, counts[0]);
    }
}
