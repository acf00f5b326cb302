using Rudu.Engine;

namespace Rudu.Game.Match;

using GamePlay;

/// <summary>
/// A board with every seat's pawns laid out for a look at the geometry: one pawn of each colour on its start square,
/// one on its home stretch, the others in the house, two colours sharing a square, the first seat's house
/// highlighted and one of its pawns offered with the move hint.
/// </summary>
public static class BoardPreview
{
    public const string SceneName = "BoardPreview";

    /// <summary>Reads a board name as given on the command line: four, five, six or mini.</summary>
    public static bool TryParse(string? name, out BoardType type)
    {
        type = (name ?? "").Trim().ToLowerInvariant() switch
        {
            "four" or "4" => BoardType.FOUR_PLAYER,
            "five" or "5" => BoardType.FIVE_PLAYER,
            "six" or "6" => BoardType.SIX_PLAYER,
            "mini" => BoardType.MINI,
            _ => BoardType.NONE,
        };
        return type != BoardType.NONE;
    }

    /// <summary>Registers the preview scene for a board.</summary>
    public static void Register(Runtime runtime, BoardType type, PawnColor localColor = PawnColor.RED) =>
        runtime.Scenes.Register(SceneName, _ => Build(type, localColor));

    /// <summary>
    /// With the option <c>--board-preview four|five|six|mini</c> (and optionally <c>--preview-color BLUE</c>),
    /// boots a camera and the preview of that board instead of the game, and returns true. Without the option,
    /// or with a board name it does not know (logged), returns false and the game boots as usual.
    /// </summary>
    public static bool TryBoot(Runtime runtime, HostOptions options)
    {
        if (!options.Extra.TryGetValue("board-preview", out var name)) return false;
        if (!TryParse(name, out var type))
        {
            Log.Warn($"board preview: no board named '{name}' (four, five, six or mini); starting the game");
            return false;
        }
        var color = PawnColor.RED;
        if (options.Extra.TryGetValue("preview-color", out var c) && !Enum.TryParse(c, true, out color))
        {
            Log.Warn($"board preview: no colour '{c}'; using RED");
            color = PawnColor.RED;
        }
        runtime.Scenes.Register("PreviewShell", _ =>
        {
            var cam = new GameObject("Main Camera").AddComponent<Camera>();
            cam.orthographicSize = 9.6f;
            cam.backgroundColor = Color.FromHex("#141a40");
        });
        Register(runtime, type, color);
        runtime.Scenes.LoadScene("PreviewShell");
        runtime.Scenes.LoadScene(SceneName);
        return true;
    }

    /// <summary>Builds the preview; null (with a log line) when the board cannot be built.</summary>
    public static BoardManager? Build(BoardType type, PawnColor localColor = PawnColor.RED, GameObject? parent = null)
    {
        var board = BoardBuilder.Build(type, parent);
        if (board == null) return null;
        int count = type switch { BoardType.FIVE_PLAYER => 5, BoardType.SIX_PLAYER => 6, _ => 4 };
        var selection = new SelectionData(count, localColor) { gameMode = type == BoardType.MINI ? GameMode.MINI : GameMode.CLASSIC };
        board.Init(board.BoardImage?.sprite, false);
        var seats = board.GetBoardDatas(selection);
        if (seats == null) return board;

        var players = new List<Player>();
        for (int i = 0; i < seats.Count; i++)
        {
            var seat = seats[i];
            var track = board.GetPointData(seat.pawnColor);
            if (track == null) continue;
            var player = MatchObjects.NewPlayer(board.transform);
            player.PlayerIndex = i;
            player.PlayerData.SetPlayerName(seat.pawnColor.ToString());
            player.PlayerData.SetAIPlayer(i != 0);
            var pawns = new List<Pawn>();
            for (int k = 0; k < 4; k++)
            {
                var pawn = MatchObjects.NewPawn(board.PawnHolder);
                pawn.Setup(null, board.PawnScaleSize);
                pawn.Init(k, seat.pawnColor, MatchArt.Pawn(seat.pawnColor), track.DeathPoints.ElementAtOrDefault(k), track.MovePoints);
                pawn.SetHintColor(MatchColors.Of(seat.pawnColor));
                pawns.Add(pawn);
            }
            player.Init(seat.playerPosition, seat.pawnColor, pawns);
            pawns[0].ForceMove(0);
            pawns[1].ForceMove(pawns[1].TotalMoveCount - 1 - i % 3);
            players.Add(player);
        }

        if (players.Count > 1)
        {
            // The first seat's third pawn shares the second seat's start square.
            int perArm = (board.lastPointIndex + 1) / Math.Max(1, board.PointDatas.Count);
            players[0].allPawns[2].ForceMove(perArm);
            board.SetActivePawnHouse(players[0].PawnColor, true);
            var offered = players[0].allPawns[0];
            offered.hintActive = true;
            offered.SetInputActive(true, 4);
        }
        return board;
    }
}
