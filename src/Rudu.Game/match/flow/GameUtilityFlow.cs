using Rudu.Engine;

namespace Rudu.Game.Match;

using GamePlay;

public static partial class GameUtility
{
    /// <summary>
    /// The info plates stand upright on the screen under the seat panels; like the panels, those of the far-side
    /// seats of a pass-and-play match turn to face across the device.
    /// </summary>
    public static void BoardInfoFlip(List<Player> players, IBoardManager boardManager, SelectionData selectionData)
    {
        if (boardManager == null || selectionData == null) return;
        foreach (var p in players)
        {
            if (boardManager.GetBoardInfo(p.PlayerPosition) is not BoardInfo info) continue;
            bool far = selectionData.playerType == PlayerType.PVP && boardManager is BoardManager b && b.IsFarSide(p.PlayerPosition);
            info.SetFlip(far);
        }
    }

    /// <summary>Places each seat's first <paramref name="pawnCount"/> unfinished pawns at <paramref name="moveIndex"/> at once.</summary>
    public static void PawnForceMove(List<Player> players, int moveIndex, int pawnCount)
    {
        foreach (var p in players)
            foreach (var pawn in p.currentPawns.ToList().Take(pawnCount))
                pawn.ForceMove(moveIndex);
    }

    /// <summary>The colour the dice favour in a new match. The seat list is never reordered (shuffles run on copies).</summary>
    public static PawnColor GetWinColor(List<Player> players, PlayerType playerType, int totalGameOverCount, int playerLossCount)
    {
        if (players == null || players.Count == 0) return PawnColor.NONE;
        var local = players.FirstOrDefault(p => p.PlayerIndex == 0) ?? players[0];
        if (playerType == PlayerType.COMPUTER && totalGameOverCount <= 0) return local.PawnColor;
        var data = GameplayHelper.CurrentData;
        int min = data?.minPlayerWinRange ?? 0, max = data?.maxPlayerWinRange ?? 0;
        int d = max > min ? GameRandom.Range(min, max) : min;
        if (playerType == PlayerType.COMPUTER && playerLossCount >= d) return local.PawnColor;
        var seats = new List<Player>(players);
        ShuffleList.Shuffle(seats);
        var colors = seats.Select(p => p.PawnColor).ToList();
        ShuffleList.Shuffle(colors);
        return colors[GameRandom.Range(0, colors.Count)];
    }

    public static int GetDiceNumber(Player currentPlayer, PawnColor winColor, SelectionData selectionData, int ignoreNumber) =>
        GameplayHelper.GetRemoteDiceNumber(currentPlayer, winColor, selectionData, ignoreNumber);

    /// <summary>A new list ordered by captures, most first; ties keep their order.</summary>
    public static List<Player> GetPlayersOderByKills(List<Player> activePlayers)
    {
        var list = new List<Player>(activePlayers);
        for (int i = 0; i < list.Count; i++)
        {
            int best = i;
            for (int j = i + 1; j < list.Count; j++)
                if (list[j].PawnKillCount > list[best].PawnKillCount) best = j;
            if (best != i)
            {
                // Keep ties in order: move the best one up rather than swapping it.
                var b = list[best];
                list.RemoveAt(best);
                list.Insert(i, b);
            }
        }
        return list;
    }
}
