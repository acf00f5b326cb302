using System.Diagnostics;
using System.Globalization;
using Rudu.Engine;
using Rudu.Game;
using Rudu.Game.Match;

namespace Rudu.Benchmarks;

/// <summary>
/// The rule engine on 1, 4 and 8 threads (`rules [--games N]`): each thread plays its share of 4-seat computer
/// matches with a generator and a die of its own, so the games are the same whatever thread plays them; the line
/// gives games a second and the total rolls, which must not change with the thread count.
/// </summary>
public static class RuleScaling
{
    public static int Run(string[] args)
    {
        int games = 20000;
        for (int i = 1; i + 1 < args.Length; i++)
            if (args[i] == "--games") games = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        var layout = BoardLayouts.Load(BoardType.FOUR_PLAYER) ?? throw new InvalidOperationException("the four-seat board data is missing from assets/boards/");
        var seating = BoardDataHelper.GetPlayerBoardData(4, PawnColor.RED, false)!.BoardDatas;
        Play(layout, seating, 0, 200); // warm-up
        long? reference = null;
        foreach (int threads in new[] { 1, 4, 8 })
        {
            long rolls = 0;
            var sw = Stopwatch.StartNew();
            var parts = new long[threads];
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                int from = games * t / threads, to = games * (t + 1) / threads;
                parts[t] = Play(layout, seating, from, to);
            });
            sw.Stop();
            rolls = parts.Sum();
            reference ??= rolls;
            double rate = games / sw.Elapsed.TotalSeconds;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rules, {threads} thread(s): {rate:0} games/s, {rolls} rolls{(rolls == reference ? "" : " (DIFFERENT from one thread)")}"));
        }
        return 0;
    }

    /// <summary>Games [from, to), each seeded by its number: its generator and its die depend on nothing else.</summary>
    static long Play(Rudu.Game.Match.BoardLayout layout, IReadOnlyList<Rudu.Game.Match.GamePlay.BoardData> seating, int from, int to)
    {
        var match = new RulesMatch(new BoardModel(layout, false), seating, GameMode.CLASSIC);
        long rolls = 0;
        for (int g = from; g < to; g++)
        {
            using var random = GameRandom.Local(20260601 + g);
            ulong die = 0x9E3779B97F4A7C15UL ^ (ulong)g;
            int Roll()
            {
                die ^= die << 13;
                die ^= die >> 7;
                die ^= die << 17;
                return 1 + (int)((die >> 33) % 6);
            }
            match.Restart();
            match.PlayToEnd(Roll);
            rolls += match.Rolls;
        }
        return rolls;
    }
}
