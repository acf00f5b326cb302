/*
 * Checks water sort's rules, tube layout, level parsing and shipped levels with no scene running.
 * WaterSortSolutions reads the level files and the stored solutions as two lists in the same play
 * order, so index i means the same level in both; the scene tests use them as well. The rule tests
 * work on small hand-made tubes. The tests on shipped levels compare three sources with each
 * other: the stored move lists, the rules that replay them and the solver that finds its own way.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Engine.Storage;
using Rudu.Game.MiniGames;
using Rudu.Game.MiniGames.WaterSort;

namespace Rudu.Game.Tests.MiniGames;

/// <summary>The stored solutions beside the level files: one entry per shipped level, in play order.</summary>
public sealed class WaterSortSolutions
{
    /// <summary>
    /// Entry i belongs to level i of ShippedLevels; the tests pair them by position and not by the
    /// number in the entry.
    /// </summary>
    public List<Entry> levels = new();

    public sealed class Entry
    {
        public string file = "";
        public int no;
        public int colors;
        public int optimal;
        /// <summary>
        /// Each move is a pair of tube indices counted from 0, the tube poured from and then the
        /// tube poured into.
        /// </summary>
        public List<List<int>> moves = new();
    }

    public static WaterSortSolutions Load() =>
        JsonConvention.Deserialize<WaterSortSolutions>(File.ReadAllText(MiniGameData.PathOf(MiniGameCatalogue.WaterSort, "solutions.json")))!;

    public static List<Level> ShippedLevels()
    {
        var all = new List<Level>();
        // The order of DefaultFiles makes the play order, so changing it would part the levels
        // from their solutions. Parse leaves out bad levels, which would shift the later ones too;
        // the count of 60 in the tests guards against that.
        foreach (var f in LevelManager.DefaultFiles)
            all.AddRange(LevelManager.Parse(File.ReadAllText(MiniGameData.PathOf(MiniGameCatalogue.WaterSort, f)), f, LiquidColors.Count));
        return all;
    }
}

/// <summary>Water sort's rules, layout and shipped levels, without a scene.</summary>
public sealed class WaterSortRuleTests
{
    static Level L(params int[][] tubes) => new() { no = 1, map = tubes.Select(t => new LevelColumn { values = t.ToList() }).ToList() };

    /// <summary>
    /// Only neighbours of equal colour join into a run: 2,2,0,1 gives a run of two and two singles,
    /// while 1,0,1,0 stays as four runs although it has two colours.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 2, 0, 1 }, "2:2 0:1 1:1")]
    [InlineData(new[] { 3, 3, 3, 3 }, "3:4")]
    [InlineData(new[] { 1, 0, 1, 0 }, "1:1 0:1 1:1 0:1")]
    [InlineData(new int[0], "")]
    public void A_column_reads_as_runs_of_equal_colour_bottom_first(int[] values, string runs) =>
        Assert.Equal(runs, string.Join(" ", Level.GetLiquidDatas(new LevelColumn { values = values.ToList() }).Select(r => $"{r.groupId}:{r.value}")));

    /// <summary>
    /// The width is counted in tube spacings. Six tubes in one row take 6, two tubes are held at
    /// the minimum of 4, and in the two-row cases it is the longer row plus one, so 13 tubes in
    /// rows of 7 and 6 take 8.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 2 }, 4)]       // the minimum width: four spacings
    [InlineData(6, new[] { 6 }, 6)]
    [InlineData(7, new[] { 4, 3 }, 5)]
    [InlineData(8, new[] { 4, 4 }, 5)]
    [InlineData(13, new[] { 7, 6 }, 8)]
    public void Up_to_six_tubes_stand_in_one_row_and_more_in_two_with_the_larger_half_on_top(int count, int[] rows, float widthInSpacings)
    {
        const float d = 1.5f;
        // The centre is away from the origin and the spacing isn't 1, so a layout that ignored
        // either of them would fail.
        var pos = GameManager.Layout(count, d, new Vector2(2, 1), 3f, 16f / 9f, out float width);
        Assert.Equal(widthInSpacings * d, width, 4);
        var ys = pos.Select(p => p.Y).Distinct().OrderByDescending(y => y).ToList();
        // The heights are sorted from the top down, so the first count is the top row, which must
        // hold the larger half when the number is odd.
        Assert.Equal(rows, ys.Select(y => pos.Count(p => p.Y == y)));
        Assert.Equal(pos.Take(rows[0]).Select(p => p.X).OrderBy(x => x), pos.Take(rows[0]).Select(p => p.X)); // left to right
        foreach (var y in ys)
        {
            var row = pos.Where(p => p.Y == y).Select(p => p.X).ToList();
            Assert.Equal(2f, row.Average(), 4); // centred on the manager
            for (int i = 1; i < row.Count; i++) Assert.Equal(d, row[i] - row[i - 1], 4);
        }
        // Two rows stand apart by width times 16/9, divided by 3: for 7 tubes the width is 5 x 1.5
        // = 7.5 and the gap about 4.44. A single row stands 3 below the centre, at 1 - 3 = -2.
        if (rows.Length == 2) Assert.Equal(width * 16f / 9f / 3f, ys[0] - ys[1], 3);
        else Assert.Equal(1f - 3f, ys[0], 4);
    }

    [Fact]
    public void Pour_rules_move_the_top_run_or_what_fits()
    {
        // The tubes are changed in place and carry over from one check to the next: tube 1 is full
        // only because of the first pour, and tube 3 holds a 0 only because of the later one.
        var t = new List<List<int>> { new() { 1, 2, 2, 2 }, new() { 2, 2 }, new() { 0 }, new() };
        Assert.True(WaterSortRules.Pour(t, 0, 1));
        Assert.Equal(new[] { 1, 2 }, t[0]);        // 3 units onto 2: 2 move, 1 stays
        Assert.Equal(new[] { 2, 2, 2, 2 }, t[1]);
        Assert.False(WaterSortRules.Pour(t, 0, 1)); // full
        Assert.False(WaterSortRules.Pour(t, 0, 2)); // another colour on top
        Assert.True(WaterSortRules.Pour(t, 2, 3));  // into an empty tube
        // Tube 3 now holds one unit and has room, so the refusal comes from pouring a tube into
        // itself.
        Assert.False(WaterSortRules.Pour(t, 3, 3));
    }

    [Fact]
    public void The_win_needs_one_colour_a_tube_and_each_colour_in_one_tube_whatever_the_fullness()
    {
        // Colour 0 has only two units in its tube, and the board still counts as solved.
        Assert.True(WaterSortRules.IsSolved(new[] { new[] { 1, 1, 1, 1 }, new[] { 0, 0 }, new int[0] }));
        Assert.False(WaterSortRules.IsSolved(new[] { new[] { 1, 1 }, new[] { 1, 1 }, new int[0] })); // 2 + 2 of one colour
        Assert.False(WaterSortRules.IsSolved(new[] { new[] { 1, 0 }, new int[0] }));
    }

    [Fact]
    public void A_level_is_checked_on_load_and_a_bad_one_or_a_bad_file_is_skipped()
    {
        // Check returns null for a sound level and otherwise a message naming the trouble. With 12
        // colours the valid ids are 0 to 11.
        Assert.Null(LevelManager.Check(L(new[] { 0, 1, 0, 1 }, new[] { 1, 0, 1, 0 }, new int[0]), 12));
        Assert.Contains("holds 5", LevelManager.Check(L(new[] { 0, 0, 0, 0, 0 }), 12));
        Assert.Contains("unknown colour 12", LevelManager.Check(L(new[] { 12 }), 12));
        Assert.Contains("unknown colour -1", LevelManager.Check(L(new[] { -1 }), 12));
        // Neither tube is over its limit here; the 3 + 2 = 5 units of colour 3 across both tubes
        // are what is refused.
        Assert.Contains("more than 4", LevelManager.Check(L(new[] { 3, 3, 3 }, new[] { 3, 3 }), 12));
        Assert.Contains("no tubes", LevelManager.Check(new Level { no = 1 }, 12));

        var text = "{\"levels\":[{\"no\":1,\"map\":[{\"values\":[0,0,0,0,0]}]},{\"no\":2,\"map\":[{\"values\":[1,0]},{\"values\":[0,1]}]}]}";
        // The first level has five units in a tube and is dropped alone; the second, from the same
        // text, is kept.
        Assert.Equal(new[] { 2 }, LevelManager.Parse(text, "t.json", 12).Select(l => l.no));
        // Text that isn't JSON, or is JSON of the wrong shape, gives an empty list and no
        // exception, so the other files can still load.
        Assert.Empty(LevelManager.Parse("{ not json", "bad.json", 12));
        Assert.Empty(LevelManager.Parse("[1,2,3]", "array.json", 12));
    }

    [Fact]
    public void The_shipped_levels_are_sound_ordered_by_their_optimal_length_and_none_starts_sorted()
    {
        var levels = WaterSortSolutions.ShippedLevels();
        var sol = WaterSortSolutions.Load().levels;
        Assert.Equal(60, levels.Count);
        Assert.Equal(levels.Count, sol.Count);
        for (int f = 0; f < 3; f++)
            Assert.Equal(20, sol.Count(s => s.file == LevelManager.DefaultFiles[f]));
        // Comparing the list with its own sorted copy proves that the lengths never fall from one
        // level to the next; equal neighbours are allowed.
        Assert.Equal(sol.Select(s => s.optimal).OrderBy(x => x), sol.Select(s => s.optimal));
        Assert.InRange(sol[0].colors, 3, 5);
        Assert.InRange(sol.Max(s => s.colors), 10, 12);
        Assert.True(levels.Last().map.Count > 6); // two rows at the end
        for (int i = 0; i < levels.Count; i++)
        {
            var tubes = WaterSortRules.Copy(levels[i]);
            Assert.False(WaterSortRules.IsSolved(tubes), $"level {i} starts sorted");
            Assert.Equal(2, tubes.Count(t => t.Count == 0));
            var units = tubes.SelectMany(t => t).GroupBy(u => u).ToList();
            Assert.Equal(sol[i].colors, units.Count);
            // Four units of a colour fill exactly one tube, so each colour can end up in a tube of
            // its own.
            Assert.All(units, g => Assert.Equal(4, g.Count()));
        }
    }

    [Fact]
    public void The_solver_finds_no_shipped_level_sorted_and_solves_each_in_its_stored_number_of_moves()
    {
        var levels = WaterSortSolutions.ShippedLevels();
        var sol = WaterSortSolutions.Load().levels;
        for (int i = 0; i < levels.Count; i++)
        {
            var tubes = WaterSortRules.Copy(levels[i]).Select(t => (IReadOnlyList<int>)t).ToList();
            var r = Rudu.WaterSortGen.Solver.Solve(tubes);
            Assert.True(r.Solved, $"level {i} unsolved");
            Assert.NotEmpty(r.Moves); // a sorted start would need no move
            // Only the number of moves is compared, as a level can have several equally short
            // solutions.
            Assert.Equal(sol[i].optimal, r.Moves.Count);
        }
        // And the solver does tell a sorted arrangement.
        Assert.True(Rudu.WaterSortGen.Solver.IsSolved(new ushort[] { 0x1111, 0x2222, 0 }));
        // 0x11 stands in two entries, so this isn't sorted, just as a colour split over two tubes
        // isn't.
        Assert.False(Rudu.WaterSortGen.Solver.IsSolved(new ushort[] { 0x11, 0x11, 0x2222 }));
    }

    [Fact]
    public void Every_shipped_level_replays_its_move_list_to_a_win_by_the_rules()
    {
        var levels = WaterSortSolutions.ShippedLevels();
        var sol = WaterSortSolutions.Load().levels;
        for (int i = 0; i < levels.Count; i++)
        {
            // Pour changes the lists it is given, so the replay works on a copy of the level.
            var tubes = WaterSortRules.Copy(levels[i]);
            Assert.Equal(sol[i].optimal, sol[i].moves.Count);
            foreach (var m in sol[i].moves)
            {
                // The board must be unsolved before each move and solved after the last, so a list
                // with needless moves after the win fails.
                Assert.False(WaterSortRules.IsSolved(tubes), $"level {i} won before its last move");
                Assert.True(WaterSortRules.Pour(tubes, m[0], m[1]), $"level {i}: move {m[0]}->{m[1]} refused");
            }
            Assert.True(WaterSortRules.IsSolved(tubes), $"level {i} not won by its moves");
        }
    }
}
