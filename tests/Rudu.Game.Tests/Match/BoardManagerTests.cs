/*
 * Checks how a built board serves a match: it seats a selection, turns so that the local colour
 * comes to the first seat, and finds the panels, houses and tracks that belong to a seat. Most
 * tests get a board from the Board helper, which builds and initialises it, and then call
 * GetBoardDatas, which picks the seats and sets the rotation that position lookups rely on.
 * FakePanel stands in for the seat and info panels and records what the board tells it. The last
 * tests cover the preview scene made from the same parts.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Game.Match;
using Rudu.Game.Match.GamePlay;
using static Rudu.Game.PawnColor;
using static Rudu.Game.PlayerPosition;

namespace Rudu.Game.Tests.Match;

public sealed class BoardManagerTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { Seed = 5 });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One class plays both panel roles. Each field keeps the last value the board sent, so a test
    /// reads the outcome after the calls, not their number.
    /// </summary>
    sealed class FakePanel(PlayerPosition position) : ISeatPanel, IBoardInfoPanel
    {
        public PlayerPosition playerPosition { get; } = position;
        public PawnColor pawnColor { get; init; } = PawnColor.NONE;
        public bool Shown, Flipped, Input;
        public PlayerData? Data;
        public void SetActive(bool active) => Shown = active;
        public void SetPlayer(PlayerData playerData) => Data = playerData;
        public void SetFlip(bool facingFarSide) => Flipped = facingFarSide;
        public void SetInputActive(bool active) => Input = active;
        public void HandActive(bool active) { }
    }

    /// <summary>
    /// Init has to follow Build before the board is used. The seats are left to the caller, because
    /// choosing them also turns the board.
    /// </summary>
    static BoardManager Board(BoardType type)
    {
        var b = BoardBuilder.Build(type)!;
        b.Init(b.BoardImage?.sprite, false);
        return b;
    }

    [Theory]
    [InlineData(BoardType.FOUR_PLAYER, 4, "TOP_LEFT TOP_RIGHT")]
    [InlineData(BoardType.SIX_PLAYER, 6, "TOP_LEFT TOP_CENTER TOP_RIGHT")]
    [InlineData(BoardType.FIVE_PLAYER, 5, "TOP_LEFT TOP_RIGHT")]
    public void Pass_and_play_turns_the_far_side_panels(BoardType type, int players, string flipped)
    {
        var board = Board(type);
        var seats = board.GetBoardDatas(new SelectionData(players, RED))!;
        var panels = seats.Select(s => new FakePanel(s.playerPosition)).ToList();
        board.PlayerUIList.AddRange(panels);
        // The panels are registered before this loop, as the board looks each one up by the
        // position in the player data.
        foreach (var s in seats)
            board.PlayerUiSetActive(true, new PlayerData { playerPosition = s.playerPosition, pawnColor = s.pawnColor }, true);
        Assert.All(panels, p => Assert.True(p.Shown));
        Assert.Equal(flipped, string.Join(" ", panels.Where(p => p.Flipped).Select(p => p.playerPosition)));

        // This single call names only the first seat, yet turning the far-side option off has to
        // set all the panels upright again.
        board.PlayerUiSetActive(true, new PlayerData { playerPosition = seats[0].playerPosition }, false);
        Assert.All(panels, p => Assert.False(p.Flipped));
        Assert.Same(panels[1], board.GetPlayerUI(seats[1].playerPosition, true));
        // Asking for the second seat's panel with true also switches its input on, and the first
        // seat's stays off.
        Assert.Equal(new[] { false, true }, panels.Take(2).Select(p => p.Input));
        // Without player data the call applies to all the seat panels and hides them.
        board.PlayerUiSetActive(false);
        Assert.All(panels, p => Assert.False(p.Shown));
    }

    [Fact]
    public void Info_panels_are_found_by_position_on_four_seats_and_by_the_seats_colour_elsewhere()
    {
        var four = Board(BoardType.FOUR_PLAYER);
        four.GetBoardDatas(new SelectionData(4, BLUE));
        var byPos = new FakePanel(TOP_RIGHT) { pawnColor = RED };
        four.BoardInfoes.Add(byPos);
        Assert.Same(byPos, four.GetBoardInfo(TOP_RIGHT));

        var six = Board(BoardType.SIX_PLAYER);
        var seats = six.GetBoardDatas(new SelectionData(6, PINK))!;
        // The panel's own position is deliberately not the one asked for, so it can be found only
        // through the colour of the seat at the top right.
        var byColour = new FakePanel(BOTTOM_CENTER) { pawnColor = seats.First(s => s.playerPosition == TOP_RIGHT).pawnColor };
        six.BoardInfoes.Add(byColour);
        Assert.Same(byColour, six.GetBoardInfo(TOP_RIGHT));
        Assert.Null(six.GetBoardInfo(PlayerPosition.NONE));
    }

    /// <summary>
    /// The angle is a whole number of arms: 90 degrees on four seats, 72 on five and 60 on six.
    /// Purple is three arms round, 3 x 72 = 216, and pink two, 2 x 60 = 120.
    /// </summary>
    [Theory]
    [InlineData(BoardType.FOUR_PLAYER, BLUE, 90f)]
    [InlineData(BoardType.FIVE_PLAYER, PURPLE, 216f)]
    [InlineData(BoardType.SIX_PLAYER, PINK, 120f)]
    [InlineData(BoardType.MINI, GREEN, 270f)]
    public void The_board_turns_so_the_local_house_sits_at_the_first_seat(BoardType type, PawnColor local, float angle)
    {
        var board = Board(type);
        int players = type switch { BoardType.FIVE_PLAYER => 5, BoardType.SIX_PLAYER => 6, _ => 4 };
        // The mini board also has four seats, so the selection needs the mini mode to match it.
        board.GetBoardDatas(new SelectionData(players, local) { gameMode = type == BoardType.MINI ? GameMode.MINI : GameMode.CLASSIC });
        Assert.Equal(angle, board.BoardRotationZ, 3);
        // Turned, the local colour's house is below the centre and left of the bottom arm; its start square is left of
        // the centre line at the bottom.
        var house = BoardHost.World(board.GetPawnHouse(local)!.transform);
        Assert.True(house.Y < 0 && house.X < 0, $"the {local} house is at {house}");
        var start = board.GetPointData(local)!.StartPoint.Position;
        Assert.True(start.Y < -2f && start.X < 0, $"the {local} start square is at {start}");
    }

    [Fact]
    public void A_refused_selection_gives_no_seats_and_leaves_the_board_unturned()
    {
        using var log = new LogRecorder();
        var board = Board(BoardType.FOUR_PLAYER);
        // Pink has no track on the four-seat board, and the next selection has too few players.
        // Both give null, which callers must check before seating anyone.
        Assert.Null(board.GetBoardDatas(new SelectionData(4, PINK)));
        Assert.Null(board.GetBoardDatas(new SelectionData(1, RED)));
        Assert.Equal(0f, board.BoardRotationZ);
        // The board keeps its own seat data after a refusal, so a valid selection can still
        // follow.
        Assert.Equal(4, board.BoardDatas.Count);
    }

    [Fact]
    public void A_track_comes_with_its_house_slots_and_the_boards_radii()
    {
        var board = Board(BoardType.SIX_PLAYER);
        var track = board.GetPointData(GREEN)!;
        Assert.Equal(board.GetPawnHouse(GREEN)!.DeathPoints, track.DeathPoints);
        // An open path on this board has 78 - 1 + 6 = 83 squares.
        Assert.Equal(83, track.MovePoints.Count);
        // The radius is copied from the board to each square, where it limits how far pawns
        // sharing the square may spread.
        Assert.All(track.MovePoints, p => Assert.Equal(board.activePawnRadius, p.activePawnRadius));
        Assert.Null(board.GetPointData(PawnColor.NONE));
        Assert.Null(Board(BoardType.FOUR_PLAYER).GetPointData(PINK));
    }

    [Fact]
    public void House_slots_hide_for_one_colour_or_all()
    {
        var board = Board(BoardType.FOUR_PLAYER);
        board.DeathPointsSetActive(false, BLUE);
        Assert.All(board.GetPawnHouse(BLUE)!.DeathPoints, p => Assert.False(p.gameObject.activeSelf));
        Assert.All(board.GetPawnHouse(RED)!.DeathPoints, p => Assert.True(p.gameObject.activeSelf));
        // NONE stands for all colours here, unlike in GetPointData, where it gives null.
        board.DeathPointsSetActive(false, PawnColor.NONE);
        Assert.All(board.PawnHouses.SelectMany(h => h.DeathPoints), p => Assert.False(p.gameObject.activeSelf));
    }

    [Theory]
    [InlineData(BoardType.FOUR_PLAYER)]
    [InlineData(BoardType.FIVE_PLAYER)]
    [InlineData(BoardType.SIX_PLAYER)]
    [InlineData(BoardType.MINI)]
    public void The_preview_stands_every_pawn_on_its_square(BoardType type)
    {
        var board = BoardPreview.Build(type, RED)!;
        _host.RunSeconds(0.5f);
        var pawns = board.GetComponentsInChildren<Pawn>();
        int seats = board.PointDatas.Count;
        Assert.Equal(seats * 4, pawns.Count);
        foreach (var p in pawns)
        {
            var square = p.currentPoint!;
            float d = Vector2.Distance(BoardHost.World(p.transform), square.Position);
            // Pawns that share a square stand off its centre, so the test allows the board's pawn
            // radius plus a little for rounding.
            Assert.True(d <= board.activePawnRadius + 0.001f, $"{p.name} stands {d} from its square");
        }
        // The preview covers the special places: each seat has one pawn on the first square of its
        // path and one on a home square, and red's third pawn shares its square with one other.
        Assert.Equal(seats, pawns.Count(p => p.PointIndex == 0));
        Assert.Equal(2, pawns.Single(p => p.PawnColor == RED && p.Index == 2).currentPoint!.Pawns.Count);
        Assert.Equal(seats, pawns.Count(p => p.currentPoint!.PointType == PointType.HOME));
        // Looks at what was really drawn in the last frame. Other sprites may use pawn textures
        // too, so the count is a lower bound, and draws without a texture are passed over.
        Assert.True(_host.Recorder.LastFrame.Count(c => c.Kind == DrawKind.Sprite && c.Texture?.Name?.StartsWith("pawn_") == true) >= pawns.Count);
    }

    [Fact]
    public void An_unknown_preview_board_boots_the_game_instead()
    {
        using var log = new LogRecorder();
        var options = HostOptions.Parse(new[] { "--board-preview", "seven" });
        // A false result tells the caller to go on with the normal boot, so a mistyped board name
        // costs only a warning.
        Assert.False(BoardPreview.TryBoot(_host.Runtime, options));
        Assert.True(log.Has("warn", "no board named 'seven'"));
        Assert.True(BoardPreview.TryBoot(_host.Runtime, HostOptions.Parse(new[] { "--board-preview", "mini" })));
        Assert.True(_host.Runtime.Scenes.IsLoaded(BoardPreview.SceneName));
    }
}
