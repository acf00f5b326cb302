/*
 * Tests the solver against its own replay: Solve searches for taps that clear a deal, and Replay
 * plays taps by the tray rules and returns null on success or a text naming the fault. Small
 * hand-made boards pin down the rules and the search limits. The shipped layouts are then checked
 * with stored solutions, which fit only if TileDeal.Seeded still gives the same types for the same
 * tile count, picture count and seed. The last tests cover the dealer used at run time, including
 * its fallback when no search succeeds.
 */
using Rudu.Engine;
using Rudu.Game.MiniGames.TileMatch;

namespace Rudu.Game.Tests.MiniGames.TileMatch;

/// <summary>The tray simulation and the search, on small boards and on every shipped layout.</summary>
public sealed class TileMatchSolverTests
{
    /// <summary>
    /// Tiles stand on even cells with a gap between them, so none overlap and all are free from the
    /// start; tap i is simply the i-th tile of the row.
    /// </summary>
    static TileLayout Flat(int count) =>
        TileLayout.Build(new[] { TileLayoutTests.Layer(count * 2, 1, Enumerable.Range(0, count).Select(i => (i * 2, 0)).ToArray()) });

    [Theory]
    // types of a one-layer board, the taps, and what the replay says
    [InlineData(new[] { 0, 0, 0 }, new[] { 0, 1, 2 }, null)]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 0, 0 }, new[] { 0, 1, 2, 3, 4, 5, 6 }, "full")]
    [InlineData(new[] { 0, 0, 0, 1, 1, 1 }, new[] { 0, 1, 2 }, "3 tile(s) left")]
    [InlineData(new[] { 0, 1, 0, 1, 0, 1 }, new[] { 0, 1, 2, 3, 4, 5 }, null)]
    [InlineData(new[] { 0, 0, 0 }, new[] { 0, 0 }, "twice")]
    public void The_replay_plays_the_tray_rules(int[] types, int[] taps, string? fault)
    {
        // Taps that end early are a fault too: after 0, 1, 2 on A A A B B B the tray is empty but
        // three tiles are still on the board.
        var why = TileMatchSolver.Replay(Flat(types.Length), types, taps);
        if (fault == null) Assert.Null(why);
        else Assert.Contains(fault, why);
    }

    [Fact]
    public void A_seventh_tile_that_completes_a_triple_does_not_fill_the_tray()
    {
        // A A B C D E then A: the triple leaves, four remain
        var types = new[] { 0, 0, 1, 2, 3, 4, 0, 1, 1, 2, 2, 3, 3, 4, 4 };
        var taps = Enumerable.Range(0, types.Length).ToArray();
        // The seventh tap leaves B C D E in the tray. Each following pair then completes a triple,
        // so the tray never holds more than five again before it empties.
        Assert.Null(TileMatchSolver.Replay(Flat(types.Length), types, taps));
    }

    [Fact]
    public void The_search_waits_for_covered_pairs_and_reports_a_board_that_cannot_clear()
    {
        // three tiles in a row, each under a tile of the layer above
        var layout = TileLayout.Build(new[] { new LayerData("#.#.#"), new LayerData("#.#.#") });
        // Both layers have the same grid, so each top tile covers just the one below it. Indices 0
        // to 2 are the top row and 3 to 5 the bottom row.
        var solver = new TileMatchSolver(layout);
        // top A B A over bottom B A B: taking A, A first leaves B B B free
        var types = new[] { 0, 1, 0, 1, 0, 1 };
        var r = solver.Solve(types);
        Assert.True(r.Solved);
        Assert.Null(TileMatchSolver.Replay(layout, types, r.Taps));
        // with room for two tiles the tray must never hold two pictures at once: top A B C cannot start
        var stuck = new TileMatchSolver(layout, capacity: 3).Solve(new[] { 0, 1, 2, 0, 1, 2 });
        Assert.False(stuck.Solved);
        // Unsolved with CapReached false means the search ran out of positions, which is a real
        // answer and not an early stop.
        Assert.False(stuck.CapReached);
        // Top A A B lies over A B B. Taps 0 and 1 free the third A at index 3, which clears the
        // tray, and then 2, 4 and 5 clear the B tiles, so three slots are enough.
        var tight = new TileMatchSolver(layout, capacity: 3).Solve(new[] { 0, 0, 1, 0, 1, 1 });
        Assert.True(tight.Solved);
    }

    [Fact]
    public void The_node_cap_stops_a_search()
    {
        var layout = TileLayout.Build(TileMatchLevels.LoadAll().Last()!.layers);
        var types = TileDeal.Seeded(layout.Tiles.Count, 24, 1)!;
        // Five positions are far too few for a layout of this size, so the search must report that
        // it stopped at the cap.
        var r = new TileMatchSolver(layout).Solve(types, nodeCap: 5);
        Assert.False(r.Solved);
        Assert.True(r.CapReached);
    }

    /// <summary>
    /// Only the index is passed, so each layout shows up as a separate case and a failure points to
    /// its level.
    /// </summary>
    public static IEnumerable<object[]> ShippedLevels() =>
        Enumerable.Range(0, TileMatchLevels.LoadAll().Count).Select(i => new object[] { i });

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_layout_is_fair_and_its_stored_solutions_clear_at_least_95_of_100_deals(int index)
    {
        var data = TileMatchLevels.LoadAll()[index];
        Assert.NotNull(data);
        var layout = TileLayout.Build(data!.layers);
        Assert.Null(layout.Problem());
        Assert.Equal(0, layout.Tiles.Count % 3);
        var proof = LayoutProof.Load(index);
        Assert.NotNull(proof);
        // Stored taps are tile indices of this layout, so a changed grid needs new proofs. This
        // count catches added or removed tiles before the replays do.
        Assert.Equal(layout.Tiles.Count, proof!.tiles);
        Assert.Equal(LayoutProof.DealCount, proof.solutions.Count);
        int solved = 0;
        for (int seed = 1; seed <= LayoutProof.DealCount; seed++)
        {
            // Seeds start at 1 and the list at 0. An entry of zero length holds no solution and is
            // skipped, which lowers the solved count checked at the end.
            var taps = proof.solutions[seed - 1];
            if (taps.Length == 0) continue;
            // The deal is made again from its seed and not stored, so a change to how Seeded draws
            // would make the stored taps play a different board.
            var types = TileDeal.Seeded(layout.Tiles.Count, proof.pictures, seed)!;
            Assert.Null(TileMatchSolver.Replay(layout, types, LayoutProof.Decode(taps)));
            solved++;
        }
        Assert.True(solved >= LayoutProof.RequiredSolved, $"level {index + 1}: {solved}/100 deals proven");
    }

    [Fact]
    public void The_shipped_levels_grow_from_small_two_layer_boards_to_big_stacks_dealt_from_the_picture_sets()
    {
        var levels = TileMatchLevels.LoadAll();
        Assert.InRange(levels.Count, 25, 35);
        Assert.All(levels, Assert.NotNull);
        Assert.Equal(2, levels[0]!.layers.Count);
        Assert.InRange(levels[0]!.totalCount, 18, 24);
        Assert.InRange(levels[^1]!.layers.Count, 5, 6);
        Assert.InRange(levels.Max(l => l!.totalCount), 90, 120);
        Assert.All(levels, l => Assert.True(l!.totalCount <= 128));
        // the proofs were made with as many pictures as each shipped set holds
        var sets = Rudu.Game.MiniGames.TileInfoManager.LoadSets();
        Assert.NotEmpty(sets);
        // The picture count is an input of Seeded. A set of another size would be dealt boards
        // that the stored taps were never checked on.
        Assert.All(sets, s => Assert.Equal(LayoutProof.Load(0)!.pictures, s.sprites.Count));
    }

    [Fact]
    public void The_live_search_finds_the_stored_deals_of_sampled_levels_within_the_offline_cap()
    {
        var levels = TileMatchLevels.LoadAll();
        // The first, middle and last levels stand in for the whole range, since a live search
        // costs far more than a replay.
        foreach (int index in new[] { 0, levels.Count / 2, levels.Count - 1 })
        {
            var layout = TileLayout.Build(levels[index]!.layers);
            var proof = LayoutProof.Load(index)!;
            // One solver serves all three seeds of a layout, so Solve must not carry anything over
            // from one deal to the next.
            var solver = new TileMatchSolver(layout);
            foreach (int seed in new[] { 1, 50, 100 })
            {
                if (proof.solutions[seed - 1].Length == 0) continue;
                var types = TileDeal.Seeded(layout.Tiles.Count, proof.pictures, seed)!;
                var r = solver.Solve(types, nodeCap: 2_000_000);
                Assert.True(r.Solved, $"level {index + 1} seed {seed}");
                Assert.Null(TileMatchSolver.Replay(layout, types, r.Taps));
            }
        }
    }

    [Fact]
    public void The_run_time_deal_of_the_biggest_layout_is_proven_for_twenty_seeds()
    {
        var levels = TileMatchLevels.LoadAll();
        var biggest = levels.OrderByDescending(l => l!.totalCount).First()!;
        var layout = TileLayout.Build(biggest.layers);
        for (int seed = 1; seed <= 20; seed++)
        {
            // The dealer draws from the shared GameRandom here, so seeding it before each deal is
            // what makes a failing seed repeatable.
            GameRandom.Seed(seed);
            var deal = TileMatchDealer.Deal(layout, 24, GameRandom.Range);
            Assert.NotNull(deal);
            Assert.Null(TileMatchSolver.Replay(layout, deal!.Types, deal.Taps));
            Assert.All(deal.Types.GroupBy(t => t), g => Assert.Equal(0, g.Count() % 3));
        }
    }

    [Fact]
    public void When_no_deal_is_proven_the_dealer_logs_and_deals_one_that_clears_by_construction()
    {
        var lines = new List<string>();
        Log.Sink = (level, msg) => lines.Add(level + ": " + msg);
        try
        {
            var layout = TileLayout.Build(TileMatchLevels.LoadAll().Last()!.layers);
            // a search allowed one position proves nothing, so every try fails
            var deal = TileMatchDealer.Deal(layout, 24, new Random(4).Next, attempts: 3, nodeCap: 1);
            Assert.NotNull(deal);
            // Constructed marks a deal from the fallback. It still carries its taps, and they must
            // pass the same replay as a searched deal.
            Assert.True(deal!.Constructed);
            Assert.Null(TileMatchSolver.Replay(layout, deal.Types, deal.Taps));
            Assert.Contains(lines, l => l.StartsWith("warn") && l.Contains("none of 3 deals"));
            // The fallback does not help without pictures: zero of them gives null and not an
            // empty deal.
            Assert.Null(TileMatchDealer.Deal(layout, 0, new Random(4).Next));
        }
        finally { Log.Sink = null; }
    }
}
