/*
 * Checks the data side of the tile match: grids of characters become boards, and the tests read
 * back tile positions, cover lists, fairness problems, parsed levels, dealt types and the chosen
 * layout. Layer turns cell coordinates into a LayerData, and TileLayout.Build turns a stack of
 * them, bottom layer first, into the tiles and the parallel CoveredBy lists that the geometry
 * tests inspect. The deal and level choice tests draw from seeded random sources, so a failure
 * repeats. The load test replaces the static Log.Sink and sets it back to null at its end.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Game.MiniGames.TileMatch;

namespace Rudu.Game.Tests.MiniGames.TileMatch;

/// <summary>Board geometry, covers, level data checks, dealing and the level choice, without a runtime.</summary>
public sealed class TileLayoutTests
{
    /// <summary>A layer of <paramref name="sx"/> by <paramref name="sy"/> cells holding tiles at the given cells.</summary>
    internal static LayerData Layer(int sx, int sy, params (int x, int y)[] cells)
    {
        // Rows are the outer array, so a cell is written as rows[y][x]: in a 3 by 2 layer, cell
        // (2, 1) is the last character of the second string.
        var rows = Enumerable.Range(0, sy).Select(_ => new char[sx]).ToArray();
        foreach (var r in rows) Array.Fill(r, '.');
        foreach (var (x, y) in cells) rows[y][x] = '#';
        return new LayerData(rows.Select(r => new string(r)).ToArray());
    }

    // a 3x3 bottom layer with one tile in the middle, and the tile above it placed on a layer of the given size
    [Theory]
    [InlineData(3, 3, 1, 1, true)]   // straight above
    [InlineData(3, 3, 2, 1, true)]   // 0.75 to the right
    [InlineData(3, 3, 1, 0, true)]   // 0.75 up
    [InlineData(3, 3, 1, 2, true)]   // 0.75 down
    [InlineData(3, 3, 2, 2, false)]  // (0.75, 0.75): about 1.06 away
    [InlineData(3, 3, 0, 0, false)]
    [InlineData(2, 2, 0, 0, true)]   // (0.375, 0.375) on a half-shifted layer
    [InlineData(4, 3, 0, 1, false)]  // 1.125 to the left
    public void A_tile_of_the_next_layer_covers_within_the_cover_distance(int sx, int sy, int x, int y, bool covers)
    {
        // Cells are 0.75 apart and each layer is centred by its own size. Cell (0, 0) of a 2 by 2
        // layer is therefore 0.375 off the middle on both axes, about 0.53 away, while x = 0 of a
        // 4-wide layer is 1.5 * 0.75 = 1.125 off.
        var layout = TileLayout.Build(new[] { Layer(3, 3, (1, 1)), Layer(sx, sy, (x, y)) });
        var lower = layout.Tiles.Single(t => t.Layer == 0);
        // CoveredBy runs parallel to Tiles, so the covers are looked up by the tile's place in
        // that list, which is not its layer number.
        int lowerIndex = layout.Tiles.ToList().IndexOf(lower);
        Assert.Equal(covers, layout.CoveredBy[lowerIndex].Count == 1);
    }

    [Fact]
    public void Only_the_next_layer_covers()
    {
        var layout = TileLayout.Build(new[] { Layer(3, 3, (1, 1)), Layer(3, 3, (0, 0)), Layer(3, 3, (1, 1)) });
        // board order is top layer first: the top tile, the middle one, the bottom one
        Assert.Equal(2, layout.Tiles[0].Layer);
        // The top tile is straight above the bottom one but two layers up, and the middle tile at
        // (-0.75, 0.75) is about 1.06 from both, so no pair counts.
        Assert.Empty(layout.CoveredBy[2]);
        Assert.Empty(layout.CoveredBy[1]);
        Assert.Empty(layout.CoveredBy[0]);
    }

    [Fact]
    public void A_seven_by_nine_layer_is_centred_half_a_tile_apart_with_y_growing_downwards()
    {
        var all = Enumerable.Range(0, 7).SelectMany(x => Enumerable.Range(0, 9).Select(y => (x, y))).ToArray();
        var layout = TileLayout.Build(new[] { Layer(7, 9, all) });
        Assert.Equal(63, layout.Tiles.Count);
        Assert.Equal(-2.25f, layout.Tiles.Min(t => t.Position.X), 4);
        Assert.Equal(2.25f, layout.Tiles.Max(t => t.Position.X), 4);
        // Row counts along x and Column along y: row 0, column 0 of 7 by 9 gives x = (0 - 3) *
        // 0.75 = -2.25 and y = (4 - 0) * 0.75 = 3.
        Assert.Equal(3.0f, layout.Tiles.Single(t => t.Row == 0 && t.Column == 0).Position.Y, 4);
        Assert.Equal(-3.0f, layout.Tiles.Single(t => t.Row == 0 && t.Column == 8).Position.Y, 4);
        Assert.Equal(new Vector2(0.75f, 2.25f), layout.Tiles.Single(t => t.Row == 4 && t.Column == 1).Position);
    }

    [Theory]
    [InlineData(new[] { "##" }, null, "overlap")]
    [InlineData(new[] { "#.#" }, null, null)]
    [InlineData(new[] { "#..", "...", "..#" }, new[] { "...", ".#.", "..." }, "rests on no tile")]
    [InlineData(new[] { "#..", "...", "..#" }, new[] { "....", "....", "...#", "...." }, null)]
    [InlineData(new[] { "#.." }, new[] { "#.." }, null)]
    public void A_layout_with_overlapping_or_floating_tiles_is_not_fair(string[] bottom, string[]? top, string? problem)
    {
        var layers = new List<LayerData> { new(bottom) };
        if (top != null) layers.Add(new LayerData(top));
        // A null result means fair. In the 4 by 4 case the upper tile is at (1.125, -0.375), about
        // 0.53 from the lower one at (0.75, -0.75), so it has support.
        var found = TileLayout.Build(layers).Problem();
        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void A_level_whose_tiles_are_not_whole_triples_is_refused_at_load_with_a_log_line()
    {
        var lines = new List<string>();
        // The sink is static, so the finally below must clear it or later tests would go on
        // writing to this list.
        Log.Sink = (level, msg) => lines.Add(level + ": " + msg);
        try
        {
            // The stated total agrees with the four cells, so it is the triple rule that refuses
            // the level: 4 leaves a remainder of 1.
            Assert.Null(TileMatchLevels.Parse("{\"totalCount\": 4, \"layers\": [{\"grid\": [\"#.#.\", \"....\", \"#.#.\"]}]}", "four"));
            Assert.Contains(lines, l => l.StartsWith("error") && l.Contains("four") && l.Contains("triples"));
            Assert.Null(TileMatchLevels.Parse("{ not json", "broken"));
            Assert.Null(TileMatchLevels.Parse("{\"layers\": []}", "empty"));
        }
        finally { Log.Sink = null; }
    }

    [Fact]
    public void Miscounted_level_is_recounted_and_then_judged_by_its_cells()
    {
        // The grid holds 3 + 2 = 5 tiles, so the stated 6 does not save it. The next one holds 6
        // although it states 5, and loads with the total corrected.
        Assert.Null(TileMatchLevels.Parse("{\"totalCount\": 6, \"layers\": [{\"grid\": [\"#.#.#\", \".....\", \"#.#..\"]}]}"));
        var ok = TileMatchLevels.Parse("{\"totalCount\": 5, \"layers\": [{\"grid\": [\"#.#.#\", \".....\", \"#.#.#\"]}]}");
        Assert.Equal(6, ok!.totalCount);
    }

    [Theory]
    [InlineData(9, 0)]
    [InlineData(10, 24)]
    [InlineData(0, 24)]
    public void Nothing_is_dealt_without_pictures_or_whole_triples(int tiles, int pictures)
    {
        Assert.Null(TileDeal.Deal(tiles, pictures, new Random(1).Next));
    }

    [Fact]
    public void A_deal_gives_every_picture_in_whole_triples_and_replays_from_its_seed()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            var types = TileDeal.Seeded(60, 5, seed)!;
            // 60 tiles make 20 triples over 5 pictures, so pictures repeat across triples and a
            // group may hold 3, 6, 9 or more.
            Assert.All(types.GroupBy(t => t), g => Assert.Equal(0, g.Count() % 3));
            Assert.All(types, t => Assert.InRange(t, 0, 4));
            Assert.Equal(types, TileDeal.Seeded(60, 5, seed));
        }
    }

    [Fact]
    public void Level_nineteen_of_twenty_plays_layout_nineteen_and_past_the_end_the_draw_skips_the_first_three()
    {
        var rng = new Random(19);
        // Layouts are indexed from 0, so level 19 is the last of 20 and level 20 is the first past
        // the end.
        Assert.Equal(19, LevelChoice.Pick(19, 20, rng.Next));
        var drawn = Enumerable.Range(0, 200).Select(_ => LevelChoice.Pick(20, 20, rng.Next)).ToList();
        Assert.All(drawn, d => Assert.InRange(d, 3, 19));
        // Both ends of the range must turn up, which catches an upper bound that is off by one.
        Assert.Contains(3, drawn);
        Assert.Contains(19, drawn);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    [InlineData(1)]
    public void With_three_layouts_or_fewer_the_draw_past_the_end_uses_them_all(int count)
    {
        var rng = new Random(3);
        var drawn = Enumerable.Range(0, 100).Select(_ => LevelChoice.Pick(count + 5, count, rng.Next)).ToHashSet();
        // Skipping the first three would leave nothing to draw here, so each index from 0 to count
        // - 1 has to appear. With no layouts at all the answer is -1.
        Assert.Equal(Enumerable.Range(0, count).ToHashSet(), drawn);
        Assert.Equal(-1, LevelChoice.Pick(0, 0, rng.Next));
    }
}
