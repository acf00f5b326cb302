
namespace Rudu.Game.Match;

/// <summary>
/// Direct match starts without the lobby's set-up popup, for tools and tests: a selection built in one call and
/// its board scene loaded.
/// </summary>
public static class LobbyMatchButtons
{
    /// <summary>A selection with every seat named by its colour; the local player is RED.</summary>
    public static SelectionData Selection(int seats, PlayerType type, GameMode mode = GameMode.CLASSIC, bool team = false, PawnColor color = PawnColor.RED)
    {
        var s = new SelectionData(seats, color) { playerType = type, gameMode = mode, isTeam = team };
        var board = mode == GameMode.MINI ? BoardType.MINI : BoardDataHelper.BoardForCount(seats);
        var cycle = BoardDataHelper.GetColorCycle(board);
        var seating = BoardDataHelper.GetPlayerBoardData(seats, color, team)?.BoardDatas;
        foreach (var c in seating?.Select(d => d.pawnColor) ?? cycle.Take(seats))
            s.selectionPlayers.Add(new SelectionPlayer(c, c.ToString()));
        if (type == PlayerType.ONLINE)
        {
            s.entryFeeAmount = 100;
            // 60, 25 and 10 % of the pot to the first three places.
            int[] shares = { 60, 25, 10 };
            s.winAmounts = Enumerable.Range(0, seats).Select(i => i < shares.Length ? s.entryFeeAmount * seats * shares[i] / 100 : 0).ToList();
        }
        return s;
    }

    /// <summary>Stores the selection and loads its board scene behind the loading overlay (the hand-off's direct road).</summary>
    public static void Start(SelectionData selection) => MatchHandOff.Start(selection, MatchRoad.Direct);
}
