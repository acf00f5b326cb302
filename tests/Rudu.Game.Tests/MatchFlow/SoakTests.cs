using Rudu.Engine;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>
/// Many seeded matches over every board, mode, opponent type and team choice, with a person who taps at once,
/// late or never. CI runs a slice; the whole soak runs with
/// <c>RUDU_SOAK=2000 dotnet test tests/Rudu.Game.Tests --filter FullyQualifiedName~SoakTests</c>
/// (the number is the match count; the wall time per match is printed).
/// </summary>
public sealed class SoakTests
{
    public sealed record Case(int Seats, GameMode Mode, PlayerType Type, bool Team, HumanStyle Style);

    public static List<Case> Cases()
    {
        var list = new List<Case>();
        var styles = new[] { HumanStyle.Prompt, HumanStyle.Late, HumanStyle.Never };
        int k = 0;
        foreach (var type in new[] { PlayerType.COMPUTER, PlayerType.PVP, PlayerType.ONLINE })
        {
            foreach (int seats in new[] { 2, 3, 4, 5, 6 })
                foreach (var mode in new[] { GameMode.CLASSIC, GameMode.BATTLE, GameMode.QUICK })
                    foreach (bool team in seats is 4 or 6 ? new[] { false, true } : new[] { false })
                        list.Add(new Case(seats, mode, type, team, styles[k++ % 3]));
            list.Add(new Case(4, GameMode.MINI, type, false, styles[k++ % 3]));
            list.Add(new Case(4, GameMode.MINI, type, true, styles[k++ % 3]));
        }
        return list;
    }

    [Fact]
    public void Every_match_ends_with_a_complete_unique_ranking_and_counts_once()
    {
        var all = Cases();
        int count = int.TryParse(Environment.GetEnvironmentVariable("RUDU_SOAK"), out var n) && n > 0 ? n : 10;
        // The CI slice takes every board and opponent type once: a spread over the table.
        var picks = Enumerable.Range(0, count).Select(i => all[(i * 37) % all.Count]).ToList();
        using var h = new MatchHost(1000, step: 1f / 10f);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < picks.Count; i++)
        {
            var c = picks[i];
            GameRandom.Seed(1000 + i);
            // Only an online match plays on for a person who never taps (auto play); elsewhere they tap late.
            h.Style = c.Style == HumanStyle.Never && c.Type != PlayerType.ONLINE ? HumanStyle.Late : c.Style;
            h.LateSeconds = 3f;
            int before = MatchHost.Pref(GameplayManager.TotalGameOverKey);
            var m = h.Start(LobbyMatchButtons.Selection(c.Seats, c.Type, c.Mode, c.Team));
            string what = $"match {i} {c}";
            try { h.PlayToEnd(4000); }
            catch (HostTimeoutException)
            {
                var cp = m.currentPlayer;
                var ui = m.CurrentPanel;
                throw new Xunit.Sdk.XunitException($"{what} stuck: over={m.isGameOver} shown={m.ResultShownTimes} seat={cp?.PlayerIndex} ai={cp?.AI} hand={ui?.handActive} rolled={ui?.isDiceRollingComplete} end={ui?.onDiceRollingEndAction != null} turnDone={cp?.isTurnComplete} moving={cp?.CurrentPawn != null} offered={cp?.inputActivePawns.Count} active={cp?.ActivePawns.Count} winners={m.playerWinners.Count} activeSeats={m.activePlayers.Count} play={m.playTime}");
            }
            Assert.True(m.isGameOver, what);
            var ranks = m.winnerPlayerDatas.Select(d => d.playerIndex).ToList();
            Assert.True(ranks.Count == c.Seats && ranks.Distinct().Count() == c.Seats, $"{what}: ranking {string.Join(",", ranks)}");
            Assert.True(MatchHost.Pref(GameplayManager.TotalGameOverKey) == before + 1, $"{what}: the match was counted {MatchHost.Pref(GameplayManager.TotalGameOverKey) - before} times");
            foreach (var seat in m.allPlayers.Where(p => !m.playerWinners.Contains(p) || !p.isWinner))
                foreach (var pawn in seat.allPawns)
                    Assert.True(pawn.PointIndex < 0 || pawn.currentPoint == null || pawn.currentPoint == pawn.GetMovePoint(0),
                        $"{what}: {pawn.name} at {pawn.PointIndex} is not on its square");
            Assert.False(Rudu.Engine.Storage.SaveStore.Exists(GameplaySaveManager.GetDataKey(c.Type)), $"{what}: save left behind");
            m.OnPlayAgain(GameOverButtonType.Lobby);
            h.Host.RunUntil(MatchHost.InLobby, 30, "the lobby");
            h.Host.RunSeconds(0.5f);
        }
        Console.WriteLine($"soak: {picks.Count} matches, {sw.ElapsedMilliseconds / Math.Max(1, picks.Count)} ms wall per match");
    }
}
