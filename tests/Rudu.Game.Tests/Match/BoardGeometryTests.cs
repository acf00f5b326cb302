/*
 * Checks the board's shape without playing on it: how a pawn's path is put together from ring and
 * home squares, and whether the board files hold sound data. The first tests build small rule
 * boards through RulesFixture and compare whole paths. The middle ones load each real layout from
 * the shared Boards table and measure its squares, house slots and picture. The last feeds broken
 * text to the parser and expects null and an error line.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Imaging;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.Match;

public class BoardGeometryTests
{
    /// <summary>
    /// An open path leaves out one ring square and adds the home row: 52 - 1 + 6 = 57. A closed one
    /// is the ring alone, so the home length does not count.
    /// </summary>
    [Theory]
    [InlineData(52, 6, false, 57)]
    [InlineData(52, 6, true, 52)]
    [InlineData(36, 4, false, 39)]
    [InlineData(78, 6, false, 83)]
    public void Path_length_open_and_closed(int ring, int home, bool closed, int length)
    {
        var (_, tracks) = RulesFixture.Board(ring, home, closed, null, (PawnColor.RED, 1));
        Assert.Equal(length, tracks[PawnColor.RED].Path.Count);
    }

    [Fact]
    public void A_start_at_40_walks_40_to_51_then_0_to_38_then_home()
    {
        var (ring, tracks) = RulesFixture.Board(52, 6, false, null, (PawnColor.GREEN, 40));
        var t = tracks[PawnColor.GREEN];
        // Twelve squares from 40 to 51, then 39 from 0 to 38, then home. Square 39, just behind
        // the start, is the one an open path skips.
        var expected = Enumerable.Range(40, 12).Concat(Enumerable.Range(0, 39)).Select(i => ring[i]).Concat(t.Home);
        Assert.Equal(expected, t.Path);
        Assert.Same(t.Home[^1], t.Path[^1]);
    }

    [Fact]
    public void A_closed_loop_is_the_whole_ring_once_from_the_start()
    {
        var (ring, tracks) = RulesFixture.Board(52, 6, true, null, (PawnColor.GREEN, 40));
        // The closed loop also takes square 39, hence 40 squares after the wrap, and has no home
        // row.
        var expected = Enumerable.Range(40, 12).Concat(Enumerable.Range(0, 40)).Select(i => ring[i]);
        Assert.Equal(expected, tracks[PawnColor.GREEN].Path);
    }

    /// <summary>
    /// The columns are board type, ring squares, home squares per colour and seats.
    /// </summary>
    public static TheoryData<BoardType, int, int, int> Boards => new()
    {
        { BoardType.FOUR_PLAYER, 52, 6, 4 },
        { BoardType.FIVE_PLAYER, 65, 6, 5 },
        { BoardType.SIX_PLAYER, 78, 6, 6 },
        { BoardType.MINI, 36, 4, 4 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void Board_data_loads_with_its_sizes_colours_and_safe_squares(BoardType type, int ring, int home, int seats)
    {
        var b = BoardLayouts.Load(type);
        Assert.NotNull(b);
        Assert.Equal(type, b!.boardType);
        Assert.Equal(ring, b.ring.Count);
        // The order counts as well as the set: tracks must be stored in the colour cycle, since
        // the loop below works out each start from its place in the list.
        Assert.Equal(BoardDataHelper.GetColorCycle(type), b.tracks.Select(t => t.pawnColor));
        int perArm = ring / seats;
        int starOffset = type == BoardType.MINI ? 5 : 8;
        var stars = new HashSet<int>();
        for (int k = 0; k < seats; k++)
        {
            var t = b.tracks[k];
            // Starts lie one arm apart, from square 1. With 52 squares and four seats an arm is
            // 13, giving 1, 14, 27 and 40.
            Assert.Equal(k * perArm + 1, t.startIndex);
            Assert.Equal(home, t.home.Count);
            Assert.Equal(4, t.house.slots.Count);
            stars.Add(t.startIndex);
            stars.Add((t.startIndex + starOffset) % ring);
        }
        // Comparing full lists catches a star too many as well as one missing. The four-seat board
        // has them on the starts and on 9, 22, 35 and 48.
        Assert.Equal(stars.OrderBy(i => i), Enumerable.Range(0, ring).Where(i => b.ring[i].type == PointType.STAR));
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Every_path_steps_between_neighbouring_squares(BoardType type, int ring, int home, int seats)
    {
        _ = (ring, home, seats);
        var b = BoardLayouts.Load(type)!;
        foreach (bool closed in new[] { false, true })
        {
            foreach (var t in b.tracks)
            {
                var squares = BoardPaths.Build(b.ring, t.startIndex, t.home, closed);
                for (int i = 1; i < squares.Count; i++)
                {
                    float d = Vector2.Distance(new(squares[i - 1].x, squares[i - 1].y), new(squares[i].x, squares[i].y));
                    // Distances are in squares: a diagonal step is about 1.41 and passes, while
                    // skipping a square on a straight run gives 2 and fails.
                    Assert.InRange(d / b.squareSize, 0.95f, 1.5f);
                }
                if (closed)
                {
                    // The loop closes: its last square is next to its first.
                    float back = Vector2.Distance(new(squares[^1].x, squares[^1].y), new(squares[0].x, squares[0].y));
                    Assert.InRange(back / b.squareSize, 0.95f, 1.5f);
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Boards))]
    public void Squares_do_not_overlap_and_lie_on_the_picture(BoardType type, int ring, int home, int seats)
    {
        // The shared table passes sizes this test does not need; the discard marks them as used.
        _ = (ring, home, seats);
        var b = BoardLayouts.Load(type)!;
        var all = b.ring.Concat(b.tracks.SelectMany(t => t.home)).Select(s => new Vector2(s.x, s.y)).ToList();
        for (int i = 0; i < all.Count; i++)
            for (int j = i + 1; j < all.Count; j++)
                Assert.True(Vector2.Distance(all[i], all[j]) > b.squareSize * 0.9f, $"squares {i} and {j} overlap");
        var slots = b.tracks.SelectMany(t => t.house.slots).Select(s => new Vector2(s.x, s.y)).ToList();
        foreach (var s in slots)
            Assert.All(all, p => Assert.True(Vector2.Distance(p, s) > b.squareSize, "a house slot lies on a square"));

        Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(AssetPaths.Resolve(b.image)), out var img, out var err), err);
        // Coordinates are measured from the centre of the picture, so half its width in world
        // units is the limit; the next check for a square picture lets one limit serve both axes.
        float half = img!.Width / b.pixelsPerUnit / 2f;
        Assert.Equal(img.Width, img.Height);
        Assert.All(all.Concat(slots), p => Assert.True(MathF.Abs(p.X) < half && MathF.Abs(p.Y) < half));
    }

    /// <summary>
    /// The cases are empty text, broken JSON, empty lists, a start index of 9 on a ring of four
    /// squares, and two tracks of the same colour.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ not json")]
    [InlineData("{ \"ring\": [], \"tracks\": [] }")]
    [InlineData("{ \"squareSize\": 1, \"ring\": [{},{},{},{}], \"tracks\": [ { \"pawnColor\": 0, \"startIndex\": 9, \"home\": [{}], \"house\": { \"slots\": [{},{},{},{}] } }, { \"pawnColor\": 1, \"home\": [{}], \"house\": { \"slots\": [{},{},{},{}] } } ] }")]
    [InlineData("{ \"squareSize\": 1, \"ring\": [{},{},{},{}], \"tracks\": [ { \"pawnColor\": 0, \"home\": [{}], \"house\": { \"slots\": [{},{},{},{}] } }, { \"pawnColor\": 0, \"home\": [{}], \"house\": { \"slots\": [{},{},{},{}] } } ] }")]
    public void Unusable_board_data_is_refused_with_a_log_line(string json)
    {
        using var log = new LogRecorder();
        Assert.Null(BoardLayouts.Parse(json, "test board"));
        Assert.Contains(log.Lines, l => l.level == "error" && l.msg.Contains("test board"));
    }
}
