using Rudu.Engine;
using Rudu.Game.Match;

namespace Rudu.Game;

/// <summary>
/// What the tester buttons do to a running match, through the match controller's own calls. Each acts only where
/// the turn loop can take it, so a button never leaves a match stuck or a finished seat playing on: the die only
/// while the current seat's die waits for its tap; a winner only for a seat still playing, and for the current seat
/// only while its die waits (its turn then passes on as after a finished seat's last move).
/// </summary>
public static class TesterActions
{
    /// <summary>Rolls <paramref name="number"/> (1 to 6) on the current seat's waiting die. False, with a log line, when no die waits.</summary>
    public static bool SetDie(GameplayManager m, int number)
    {
        if (number is < 1 or > 6) { Log.Warn($"tester die: {number} is not a die number"); return false; }
        if (!Waiting(m, out var ui))
        {
            Log.Info($"tester die {number}: ignored, the current seat's die is not waiting for a roll");
            return false;
        }
        InGameDebugManager.MarkForced(m);
        ui!.ResetWaitingTimer();
        ui.HandInputActive(false);
        Log.Info($"tester die: {m.currentPlayer!.PlayerData.PlayerName} rolls {number}");
        m.DiceRolling(number);
        return true;
    }

    /// <summary>Declares the seat with <paramref name="seatIndex"/> finished. False, with a log line, when it cannot be now.</summary>
    public static bool DeclareWinner(GameplayManager m, int seatIndex)
    {
        if (m.isGameOver || !m.IsStarted) return false;
        var seat = m.activePlayers.FirstOrDefault(p => p.PlayerIndex == seatIndex);
        if (seat == null)
        {
            Log.Info($"tester winner {seatIndex + 1}: ignored, no seat {seatIndex + 1} still playing");
            return false;
        }
        bool current = seat == m.currentPlayer;
        PlayerUI? ui = null;
        if (current && !Waiting(m, out ui))
        {
            Log.Info($"tester winner {seatIndex + 1}: ignored while that seat's turn is under way; press it while its die waits or in another seat's turn");
            return false;
        }
        InGameDebugManager.MarkForced(m);
        Log.Info($"tester winner: {seat.PlayerData.PlayerName} declared finished");
        if (current)
        {
            ui!.ResetWaitingTimer();
            ui.HandInputActive(false);
        }
        m.PlayerWinner(seat);
        if (!m.isGameOver && current)
        {
            m.NextPlayer();
            m.PlayerTurn();
        }
        return true;
    }

    /// <summary>The current seat's die is set up and waits for a tap (a person's turn before the roll).</summary>
    static bool Waiting(GameplayManager m, out PlayerUI? ui)
    {
        ui = m.CurrentPanel;
        return !m.isGameOver && m.currentPlayer is { AI: false } && ui != null && ui.handActive
            && ui.onDiceRollingEndAction != null && !ui.isDiceRollingComplete;
    }
}
