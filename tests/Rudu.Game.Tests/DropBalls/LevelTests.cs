/*
 * Checks level data before and while it becomes a simulation: which levels are refused and why,
 * how a folder is loaded, which level index is built, and how block shapes are found and placed.
 * The refusal tests start from one playable level and spoil a single thing, so the reason found
 * can come only from that change. The block test builds a real simulation, while the others call
 * the loading and lookup methods directly.
 */
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Game.MiniGames.DropBalls;
using static Rudu.Game.Tests.DropBalls.Fixture;

namespace Rudu.Game.Tests.DropBalls;

public class LevelTests
{
    /// <summary>
    /// Builds a new level on each call, because the cases alter it in place. It can yield 14
    /// coloured balls: 4 coloured, 3 grey that may take the colour, and 7 from the big ball.
    /// </summary>
    static LevelDataHolderScript Playable() => new()
    {
        PinInfos = new[] { new PinInfo { XScale = 1f } },
        ColoredBallSpawnInfo = new[] { Heap(0f, 1f, 4) },
        GreyBallSpawnInfo = new[] { Heap(0f, 2f, 3) },
        BigBallSpawnInfo = new[] { Heap(1f, 2f) },
        TotalBallCount = 5,
    };

    /// <summary>
    /// Each row holds a label for the test runner, the one change to make, and a fragment of the
    /// expected reason, or null when the level must be accepted. The two goal rows sit on either
    /// side of the limit: 14 passes and 15 is refused.
    /// </summary>
    public static TheoryData<string, Action<LevelDataHolderScript>, string?> Checks => new()
    {
        { "playable", _ => { }, null },
        { "goal at the most that can be coloured", l => l.TotalBallCount = 4 + 3 + DropBallsLevels.BigBallChildren, null },
        { "goal above it", l => l.TotalBallCount = 4 + 3 + DropBallsLevels.BigBallChildren + 1, "above the 14 balls" },
        { "goal of 0", l => l.TotalBallCount = 0, "not above 0" },
        { "unknown shape", l => l.BlockInfos = new[] { new BlockInfo { BlockPrefab = "star" } }, "unknown block shape 'star'" },
        { "no pins", l => l.PinInfos = Array.Empty<PinInfo>(), "no pins" },
        { "a pin of no length", l => l.PinInfos[0].XScale = 0f, "a pin has" },
        { "a missing pin", l => l.PinInfos = new PinInfo[] { null! }, "a pin has" },
        { "a flat block", l => l.BlockInfos = new[] { new BlockInfo { BlockPrefab = "box", BlockScale = new(1f, 0f, 1f) } }, "cannot be built" },
        { "a heap at no number", l => l.ColoredBallSpawnInfo[0].SpawnPosition = new(float.NaN, 0f), "a heap has no place" },
        { "a negative heap", l => l.GreyBallSpawnInfo[0].TotalBallsToSpawn = -2, "heap of -2" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_level_is_refused_at_load_when_it_cannot_be_played(string _, Action<LevelDataHolderScript> change, string? reason)
    {
        var level = Playable();
        change(level);
        // Check returns null for a playable level and otherwise a text saying what is wrong.
        var found = DropBallsLevels.Check(level);
        if (reason == null) Assert.Null(found);
        else Assert.Contains(reason, found);
    }

    [Fact]
    public void A_folder_loads_its_good_levels_in_name_order_and_skips_bad_ones_with_a_log_line()
    {
        var dir = Directory.CreateTempSubdirectory("dropballs").FullName;
        var lines = new List<string>();
        // The sink is static and shared with other code, so the old one is kept and put back in
        // the finally block even when an assertion fails.
        var old = Log.Sink;
        Log.Sink = (_, m) => lines.Add(m);
        try
        {
            var good = Playable();
            var badShape = Playable();
            badShape.BlockInfos = new[] { new BlockInfo { BlockPrefab = "hexagon" } };
            // Written before level_01 so that the order of the result must come from the names and
            // not from the order of creation.
            File.WriteAllText(Path.Combine(dir, "level_02.json"), JsonConvention.Serialize(good));
            File.WriteAllText(Path.Combine(dir, "level_01.json"), JsonConvention.Serialize(good));
            File.WriteAllText(Path.Combine(dir, "level_03.json"), JsonConvention.Serialize(badShape));
            // Text that cannot be parsed must cost only this one file; the good levels still load.
            File.WriteAllText(Path.Combine(dir, "level_04.json"), "{ not json");
            var levels = DropBallsLevels.LoadFolder(dir);
            Assert.Equal(new[] { "level_01", "level_02" }, levels.Select(l => l.Name).ToArray());
            Assert.Contains(lines, l => l.Contains("level_03 skipped: unknown block shape 'hexagon'"));
            Assert.Contains(lines, l => l.Contains("level_04 skipped"));
        }
        finally
        {
            Log.Sink = old;
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(3, 30, 3, 3)]      // a level that exists is built
    [InlineData(30, 30, 10, 29)]   // past the end: drawn from the eleventh on
    [InlineData(99, 12, 10, 11)]
    [InlineData(10, 10, 0, 9)]     // ten levels or fewer: the whole list
    [InlineData(5, 4, 0, 3)]
    public void The_level_built_is_the_one_asked_for_or_past_the_end_a_drawn_one(int asked, int count, int low, int high)
    {
        // Collects the indices chosen over 400 draws. With at most 20 candidates, as for 10 to 29,
        // that is enough to reach both ends, and the fixed seed makes the outcome the same on
        // every run.
        var drawn = new HashSet<int>();
        var rng = new Random(1);
        for (int i = 0; i < 400; i++)
            drawn.Add(DropBallsLevels.ChooseIndex(asked, count, (a, b) => rng.Next(a, b)));
        // Both bounds are inclusive here, although rng.Next excludes its upper one: a list of 30
        // must reach index 29 and never 30. When the level exists, low equals high and nothing may
        // vary.
        Assert.Equal(low, drawn.Min());
        Assert.Equal(high, drawn.Max());
    }

    [Fact]
    public void Blocks_named_by_shape_take_the_position_turn_and_scale_the_level_gives()
    {
        var level = Level();
        level.BlockInfos = new[]
        {
            new BlockInfo { BlockPrefab = "ramp", BlockPosition = new(0.5f, 1f), BlockRotation = new(0, 180, 30), BlockScale = new(2f, 0.5f, 1f) },
        };
        using var sim = Start(level);
        var block = sim.Blocks.Single();
        Assert.Equal("ramp", block.Name);
        Assert.Equal(0.5f, block.Position.X, 4);
        // Given as 1 and built at 0.5, because the whole level is placed half a unit lower.
        Assert.Equal(0.5f, block.Position.Y, 4);
        // Only the turn about z becomes the block's rotation, in radians; the turn about y goes
        // into the outline instead.
        Assert.Equal(30f * MathF.PI / 180f, block.Rotation, 4);
        // Turned 180 degrees about y: the wedge is mirrored and rises to the left.
        var xs = block.Outline[0].Select(p => p.X).ToArray();
        // The outline is relative to the block's own centre, with the scale applied but neither
        // position nor z rotation: a width of 2 gives −1 to 1 even though the block stands at x =
        // 0.5.
        Assert.Equal(new[] { -1f, 1f }, new[] { xs.Min(), xs.Max() });
        Assert.Contains(block.Outline[0], p => p.X == -1f && p.Y == 0.25f);
    }

    [Fact]
    public void The_first_template_with_the_shape_id_is_found_and_the_last_when_none_has_it()
    {
        var shapes = BlockShapes.All;
        Assert.Same(shapes[2], BlockShapes.GetBlockPrefabOfGameObject(shapes, new Shape { ShapeID = 2 }));
        // An unknown id falls back to the last template; only an empty list gives null.
        Assert.Same(shapes[^1], BlockShapes.GetBlockPrefabOfGameObject(shapes, new Shape { ShapeID = 77 }));
        Assert.Null(BlockShapes.GetBlockPrefabOfGameObject(Array.Empty<Shape>(), new Shape { ShapeID = 0 }));
    }
}
