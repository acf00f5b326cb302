using Rudu.Engine;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>
/// Many seeded matches over every board, mode, opponent type and team choice, with a person who taps at once,
/// late or never. CI runs a slice; the whole soak runs with
/// <c>RUDU_SOAK=2000 dotnet test tests/Rudu.Game.Tests --filter FullyQualifiedName~SoakTests</c>
/// (the number is the match count; the wall time per match is printed). RUDU_SOAK_SHARD=k/n (k from 1 to n) runs
/// only every n-th of those matches, starting with the k-th, so n processes share the soak; each match keeps its
/// case and seed (the stored counters it starts from are those of its own shard's earlier matches).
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
        var shard = SoakShard.Parse(Environment.GetEnvironmentVariable(SoakShard.Variable));
        var run = Enumerable.Range(0, count).Where(shard.Takes).ToList();
        using var h = new MatchHost(1000, step: 1f / 10f);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        foreach (int i in run)
        {
            var c = picks[i];
            GameRandom.Seed(1000 + i);
            // Only an online match plays on for a person who never taps (auto play); elsewhere they tap late.
            h.Style = c.Style == HumanStyle.Never && c.Type != PlayerType.ONLINE ? HumanStyle.Late : c.Style;
            h.LateSeconds = 3f;
            int before = MatchHost.Pref(GameplayManager.TotalGameOverKey);
            // Losing online matches drains the wallet; the soak keeps the fee affordable so every match is played.
            var wallet = PlayerDataManager.Instance!;
            if (wallet.GetCurrencyAmount(CurrencyType.COIN) < 1000) wallet.AddCurrency(CurrencyType.COIN, 10_000);
            var m = h.Start(LobbyMatchButtons.Selection(c.Seats, c.Type, c.Mode, c.Team));
            string what = $"match {i} {c}";
            try { h.PlayToEnd(20000); }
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
        Console.WriteLine($"soak{shard}: {run.Count} of {picks.Count} matches, {sw.ElapsedMilliseconds / Math.Max(1, run.Count)} ms wall per match");
    }
}

/// <summary>One process's share of the soak: match i runs in shard k of n when i % n == k - 1.</summary>
public readonly record struct SoakShard(int K, int N)
{
    public const string Variable = "RUDU_SOAK_SHARD";

    public static readonly SoakShard Whole = new(1, 1);

    public bool Takes(int match) => match % N == K - 1;

    /// <summary>"k/n" with 1 &lt;= k &lt;= n; unset or empty is the whole soak. Anything else is refused (a mistyped shard must not quietly run everything).</summary>
    public static SoakShard Parse(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return Whole;
        var parts = value.Split('/');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int k)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            && n >= 1 && k >= 1 && k <= n)
            return new SoakShard(k, n);
        throw new ArgumentException($"{Variable}='{value}' is not a shard: use k/n with 1 <= k <= n, for example 2/4");
    }

    public override string ToString() => N == 1 ? "" : $" shard {K}/{N}";
}

public sealed class SoakShardTests
{
    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData("", 1, 1)]
    [InlineData("1/1", 1, 1)]
    [InlineData("3/4", 3, 4)]
    [InlineData("4/4", 4, 4)]
    public void Reads_a_shard(string? value, int k, int n) => Assert.Equal(new SoakShard(k, n), SoakShard.Parse(value));

    [Theory]
    [InlineData("0/4")]
    [InlineData("5/4")]
    [InlineData("1/0")]
    [InlineData("-1/4")]
    [InlineData("2")]
    [InlineData("a/b")]
    [InlineData("1/2/3")]
    public void Refuses_what_is_not_a_shard(string value) => Assert.Throws<ArgumentException>(() => SoakShard.Parse(value));

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_shards_of_a_soak_take_every_match_exactly_once(int n)
    {
        var taken = Enumerable.Range(1, n).SelectMany(k => Enumerable.Range(0, 2000).Where(new SoakShard(k, n).Takes)).ToList();
        Assert.Equal(Enumerable.Range(0, 2000), taken.Order());
    }
}
