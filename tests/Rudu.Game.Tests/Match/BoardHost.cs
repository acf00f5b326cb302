using System.Numerics;
using Rudu.Engine;
using Rudu.Game.Match;
using Rudu.Game.Match.GamePlay;

namespace Rudu.Game.Tests.Match;

/// <summary>
/// A headless host with a camera and one board, and seats made the way the match set-up makes them
/// (pawns under the board's holder at its pawn scale, initialised with their colour's track, then the seat).
/// </summary>
internal sealed class BoardHost : IDisposable
{
    public BoardHost(BoardType type = BoardType.FOUR_PLAYER, int seed = 42)
    {
        Host = new HeadlessHost(new HostOptions { Seed = seed });
        Log.Quiet = true;
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        Board = BoardBuilder.Build(type) ?? throw new InvalidOperationException($"no {type} board");
        Host.RunFrames(1);
    }

    public HeadlessHost Host { get; }
    public BoardManager Board { get; }
    public List<Player> Players { get; } = new();

    /// <summary>Seats for a selection (the board turns to it), in play order.</summary>
    public List<Player> Seat(SelectionData selection, bool battle = false, Func<int, bool>? computer = null)
    {
        Board.Init(Board.BoardImage?.sprite, battle);
        var seats = Board.GetBoardDatas(selection) ?? throw new InvalidOperationException("selection refused");
        for (int i = 0; i < seats.Count; i++)
        {
            var seat = seats[i];
            var track = Board.GetPointData(seat.pawnColor)!;
            var player = MatchObjects.NewPlayer(Board.transform);
            player.PlayerIndex = i;
            player.isBattleMode = battle;
            player.isQuickMode = selection.gameMode == GameMode.QUICK;
            player.PlayerData.SetAIPlayer(computer?.Invoke(i) ?? i != 0);
            var pawns = new List<Pawn>();
            for (int k = 0; k < 4; k++)
            {
                var pawn = MatchObjects.NewPawn(Board.PawnHolder);
                pawn.Setup(null, Board.PawnScaleSize);
                pawn.Init(k, seat.pawnColor, MatchArt.Pawn(seat.pawnColor), track.DeathPoints[k], track.MovePoints);
                pawn.ScalePawn(false, false);
                pawn.isBattleMode = battle;
                pawns.Add(pawn);
            }
            player.Init(seat.playerPosition, seat.pawnColor, pawns);
            player.SetPlayerGroup(seat.playerGroup);
            if (battle)
                foreach (var p in pawns) p.ForceMove(0);
            Players.Add(player);
        }
        Host.RunFrames(1);
        return Players;
    }

    public static Vector2 World(Transform t) => new(t.position.X, t.position.Y);

    /// <summary>Where a pawn is drawn on the canvas (its foot).</summary>
    public Vector2 Canvas(Pawn p) => Camera.main!.WorldToCanvasPoint(p.transform.position);

    public void Dispose()
    {
        Host.Dispose();
        Log.Quiet = false;
    }
}
