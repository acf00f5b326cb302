/*
 * Checks the level data, the deals made from it and the order in which levels are played. The
 * shipped levels are loaded once and shared; each layout is dealt on a BoardManager, solved by
 * TileConnectSolver on a type grid and then replayed through tile presses, so solver and board
 * must agree on the path rule. Bad documents are parsed under a LogRecorder, which lets the tests
 * look for the warning. GameRandom is seeded before each deal or choice so that results repeat.
 */
using Rudu.Engine;
using Rudu.Game.MiniGames.TileConnect;
using Rudu.Game.Tests.Match;

namespace Rudu.Game.Tests.TileConnect;

public class LevelTests
{
    /// <summary>
    /// Static because Layouts, itself static, reads it to list the test cases before any test
    /// object exists.
    /// </summary>
    static readonly TileConnectLevels Shipped = TileConnectLevels.Load();

    [Fact]
    public void The_shipped_boards_are_even_within_the_shape_check_and_at_most_10_by_13()
    {
        Assert.InRange(Shipped.boardDatas.Count, 18, 24);
        Assert.All(Shipped.boardDatas, b =>
        {
            Assert.True(BoardData.IsEven(b.GetCount()), b.name);
            // x is the column count and y the row count; the cast keeps the division from dropping
            // the fraction.
            Assert.InRange(b.x / (float)b.y, 0.75f, 1.5f);
            Assert.True(b.x <= 10 && b.y <= 13, b.name);
            Assert.True(b.RatioValid(), b.name);
            // RatioValid() answers true while this field stays false, so the field does not tell
            // whether the shape was accepted.
            Assert.False(b.isRatioValid);
            Assert.Equal(b.GetCount(), b.cellCount);
        });
        // The stored sizes must match the generated list in content and order, so the generator
        // and the shipped data have to change together.
        Assert.Equal(TileConnectLevels.GenerateBoardSize(), Shipped.boardSizes);
        Assert.InRange(Shipped.loopStartBoardLevel, 0, Shipped.boardDatas.Count - 1);
        Assert.Equal(10, Shipped.timerLimit);
        using var log = new LogRecorder();
        Assert.Equal(0, Shipped.CheckBoardRatio());
        // The first board is the smallest, so a new player starts easy.
        Assert.Equal(Shipped.boardDatas.Min(b => b.GetCount()), Shipped.boardDatas[0].GetCount());
    }

    [Fact]
    public void The_generated_size_list_is_the_28_even_sizes_in_shape()
    {
        var sizes = TileConnectLevels.GenerateBoardSize();
        Assert.Equal(28, sizes.Count);
        // Sizes are ordered by x, then by y. 4 by 6 is absent because 4 / 6 is about 0.67, below
        // 0.75, and 5 by 5 because 25 cells cannot be split into pairs.
        Assert.Equal(new[] { new BoardSize(3, 4), new(4, 4), new(4, 5), new(5, 4), new(5, 6), new(6, 4) }, sizes.Take(6));
        Assert.Equal(new BoardSize(10, 13), sizes[^1]);
    }

    /// <summary>
    /// A case carries only a kind and an index, and the test looks the layout up in the shared
    /// data.
    /// </summary>
    public static IEnumerable<object[]> Layouts()
    {
        for (int i = 0; i < Shipped.boardDatas.Count; i++) yield return new object[] { "board", i };
        for (int i = 0; i < Shipped.boardSizes.Count; i++) yield return new object[] { "size", i };
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_shipped_layout_clears_for_20_seeds_by_the_boards_own_path_rule(string kind, int index)
    {
        using var log = new LogRecorder();
        var pictures = TcBoards.Pictures(24);
        for (int seed = 0; seed < 20; seed++)
        {
            // The factor is far larger than any index, so no two pairs of seed and index share a
            // random sequence: seed 2 with index 3 gives 15841.
            GameRandom.Seed(seed * 7919 + index);
            var b = new BoardManager();
            if (kind == "board")
            {
                var data = Shipped.boardDatas[index];
                // SetupBoard takes rows first, so y goes before x.
                b.SetupBoard(data.y, data.x);
                Assert.True(b.GenerateBoardTiles(pictures, data));
                // Integer division rounds down to an even count, since tiles are dealt in pairs.
                Assert.Equal(data.GetCount() / 2 * 2, b.TileCount);
            }
            else
            {
                var size = Shipped.boardSizes[index];
                b.SetupBoard(size.y, size.x);
                Assert.True(b.GenerateBoardTiles(pictures));
                Assert.Equal(size.x * size.y, b.TileCount);
            }

            var moves = TileConnectSolver.Solve(b.TypeGrid());
            Assert.NotNull(moves);
            // Replay the solution through presses: the board itself must accept every pair.
            foreach (var m in moves!)
            {
                // A fresh list for each move, so Single() below proves that the two presses gave
                // exactly one answer. The handler is removed again before the next move brings its
                // own list.
                var answers = new List<List<Cell>>();
                b.OnTileConnectEvent += answers.Add;
                b.GetCell(m.row1, m.column1)!.tile!.Press();
                b.GetCell(m.row2, m.column2)!.tile!.Press();
                b.OnTileConnectEvent -= answers.Add;
                // An accepted pair reports its path, which holds at least the two end cells; a
                // shorter answer means the pair was refused.
                Assert.True(answers.Single().Count >= 2, $"seed {seed}: {m} refused");
                // The presses alone do not clear the pair. It has to be destroyed before the next
                // move, which may need the freed cells.
                b.DestroyTiles();
            }
            Assert.Equal(0, b.TileCount);
        }
        Assert.False(log.Has("warn", "no clearable deal"));
    }

    /// <summary>
    /// Each bad entry is dropped on its own: in the first case the ragged board goes and the 2 by 2
    /// board stays. Text that is not JSON gives empty lists, not an exception.
    /// </summary>
    [Theory]
    // a document -> boards kept, sizes kept, the log line
    [InlineData("""{"boardDatas":[{"rows":["##","##"]},{"rows":["##","#"]}]}""", 1, 0, "rows of different lengths")]
    [InlineData("""{"boardDatas":[{"rows":["#x"]}]}""", 0, 0, "a mark other than")]
    [InlineData("""{"boardDatas":[{"rows":["#."]}]}""", 0, 0, "fewer than two")]
    [InlineData("""{"boardDatas":[{"rows":["###########","###########"]}]}""", 0, 0, "larger than")]
    [InlineData("""{"boardDatas":[{"rows":[]}]}""", 0, 0, "has no rows")]
    [InlineData("""{"boardSizes":[{"x":4,"y":4},{"x":0,"y":4},{"x":1,"y":1}]}""", 0, 1, "cannot be played")]
    [InlineData("""{"timerLimit":0,"boardSizes":[{"x":4,"y":4}]}""", 0, 1, "not positive")]
    [InlineData("""not json""", 0, 0, "not a levels document")]
    public void A_bad_board_or_size_is_skipped_with_a_log_line(string json, int boards, int sizes, string line)
    {
        using var log = new LogRecorder();
        var levels = TileConnectLevels.Parse(json);
        Assert.Equal(boards, levels.boardDatas.Count);
        Assert.Equal(sizes, levels.boardSizes.Count);
        // Holds for a limit of 0 and for documents that give none, so users of the limit can count
        // on a positive number.
        Assert.True(levels.timerLimit > 0);
        Assert.True(log.Has("warn", line), string.Join("\n", log.Lines));
    }

    [Fact]
    public void A_missing_levels_file_reads_as_no_levels()
    {
        using var log = new LogRecorder();
        var levels = TileConnectLevels.Load("/nonexistent/levels.json");
        Assert.Empty(levels.boardDatas);
        Assert.Empty(levels.boardSizes);
        Assert.True(log.Has("warn", "not read"));
    }
}

/// <summary>
/// Covers LevelOrder, where Choose picks a level from the two counters and Next returns the
/// counters for the following one.
/// </summary>
public class LevelOrderTests
{
    static readonly BoardSize[] TwoSizes = { new(3, 4), new(4, 4) };

    [Fact]
    public void Three_boards_and_two_sizes_play_in_order_then_mix_with_the_counters_held()
    {
        GameRandom.Seed(21);
        int boardLevel = 0, sizeIndex = 0;
        var seen = new List<LevelChoice>();
        for (int level = 1; level <= 200; level++)
        {
            var choice = LevelOrder.Choose(boardLevel, sizeIndex, 3, TwoSizes, 1);
            seen.Add(choice);
            (boardLevel, sizeIndex) = LevelOrder.Next(boardLevel, sizeIndex, 3, TwoSizes.Length);
        }

        // Boards 0 to 2 come first, then both sizes, and only then does the random mix begin.
        Assert.Equal(new[] { LevelChoice.Designed(0), LevelChoice.Designed(1), LevelChoice.Designed(2), LevelChoice.Sized(TwoSizes[0]), LevelChoice.Sized(TwoSizes[1]) }, seen.Take(5));
        // Once everything has been played the counters stay at the two list lengths, however many
        // levels follow.
        Assert.Equal((3, 2), (boardLevel, sizeIndex));
        var loop = seen.Skip(5).ToList();
        int designed = loop.Count(c => c.IsDesigned);
        // 195 picks remain after the first five, and the range is centred on half of them, about
        // 97.
        Assert.InRange(designed, 70, 125);
        // The loop starts at board 1, so board 0 does not come back in the mix.
        Assert.All(loop.Where(c => c.IsDesigned), c => Assert.InRange(c.boardIndex, 1, 2));
        Assert.Contains(loop, c => c.IsDesigned && c.boardIndex == 1);
        Assert.Contains(loop, c => c.IsDesigned && c.boardIndex == 2);
        Assert.Contains(loop, c => c.IsSized && c.size == TwoSizes[0]);
        Assert.Contains(loop, c => c.IsSized && c.size == TwoSizes[1]);
    }

    [Theory]
    // boardLevel, sizeIndex, boards, sizes, loop start -> what may be played
    [InlineData(0, 0, 0, 2, 0, "size0")]
    [InlineData(5, 0, 3, 0, 0, "board")]
    [InlineData(0, 0, 0, 0, 0, "none")]
    [InlineData(-4, -2, 3, 2, 0, "board0")]
    [InlineData(3, 9, 3, 0, 7, "board2")]
    [InlineData(3, 2, 3, 2, -5, "any")]
    public void Out_of_range_counters_and_empty_lists_are_clamped_or_skipped(int boardLevel, int sizeIndex, int boards, int sizes, int loopStart, string expected)
    {
        var list = TwoSizes.Take(sizes).ToList();
        // Several seeds are tried because a choice in the mix is random and one seed could miss a
        // bad pick.
        for (int seed = 0; seed < 20; seed++)
        {
            GameRandom.Seed(seed);
            var c = LevelOrder.Choose(boardLevel, sizeIndex, boards, list, loopStart);
            // Negative counters count as 0, which gives board 0. A loop start of 7 with three
            // boards falls back to the last one, board 2, and with both lists empty the choice is
            // none.
            switch (expected)
            {
                case "size0": Assert.Equal(LevelChoice.Sized(TwoSizes[0]), c); break;
                case "board": Assert.True(c.IsDesigned && c.boardIndex < boards); break;
                case "none": Assert.True(c.IsNone); break;
                case "board0": Assert.Equal(LevelChoice.Designed(0), c); break;
                case "board2": Assert.Equal(LevelChoice.Designed(2), c); break;
                default: Assert.True((c.IsDesigned && c.boardIndex < boards) || (c.IsSized && list.Contains(c.size))); break;
            }
        }
        // With no boards the size counter moves at once; with all boards played and no sizes
        // nothing moves.
        Assert.Equal((0, 1), LevelOrder.Next(0, 0, 0, 2));
        Assert.Equal((3, 0), LevelOrder.Next(3, 0, 3, 0));
    }
}
