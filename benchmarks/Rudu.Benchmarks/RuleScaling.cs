using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Rudu.Engine;
using Rudu.Game;
using Rudu.Game.Match;

namespace Rudu.Benchmarks;

/// <summary>
/// The rule engine on 1, 4 and 8 threads (`rules [--games N] [--rounds R] [--threads 1,4,8] [--warm MS]`): each thread plays its share of 4-seat
/// computer matches with a generator and a die of its own, so the games are the same whatever thread plays them. The
/// thread counts are measured in turns, R rounds of 1, 4 and 8 (so a burst of load on a shared machine falls on every
/// count alike); each line gives games a second and the total rolls, which must not change with the thread count, and
/// the closing lines the medians and the ratios of the medians.
/// </summary>
public static class RuleScaling
{
    public const double OneThreadGoal = 25_000;
    public const double EightThreadGoal = 6;

    /// <summary>The rolls of the default 20,000 games before the rule engine was made cheaper; they must not change.</summary>
    public const long ReferenceRolls = 9_589_650;

    static readonly int[] DefaultThreadCounts = { 1, 4, 8 };

    /// <summary>The median rate of a thread count over the rounds; Rolls is the same in every round or the line says DIFFERENT.</summary>
    sealed record Line(int Threads, double Rate, long Rolls, bool SameRolls);

    [ModuleInitializer]
    internal static void Register() =>
        BenchModes.Add(new BenchMode("rules", "the rule engine on 1, 4 and 8 threads", Run, Short));

    public static int Run(string[] args)
    {
        int games = 20000, rounds = 5;
        int[] threads = DefaultThreadCounts;
        int warmMs = 1500;
        for (int i = 1; i + 1 < args.Length; i++)
        {
            if (args[i] == "--games") games = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--rounds") rounds = Math.Max(1, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
            if (args[i] == "--warm") warmMs = Math.Max(0, int.Parse(args[i + 1], CultureInfo.InvariantCulture));
            if (args[i] == "--threads") threads = args[i + 1].Split(',').Select(t => Math.Max(1, int.Parse(t, CultureInfo.InvariantCulture))).ToArray();
        }
        Measure(games, rounds, threads, warmMs);
        return 0;
    }

    static IReadOnlyList<Figure> Short()
    {
        var lines = Measure(20000, 5, DefaultThreadCounts, 1500);
        var one = lines[0];
        var figures = new List<Figure>();
        foreach (var l in lines)
        {
            bool same = l.SameRolls && l.Rolls == one.Rolls;
            string value = string.Create(CultureInfo.InvariantCulture, $"median {l.Rate / 1000:0.0}k games/s, {l.Rolls:N0} rolls{(same ? "" : " (DIFFERENT)")}");
            figures.Add(l.Threads == 1
                ? new Figure("rules", "1 thread (5 rounds of 1, 4, 8 in turns)", value, string.Create(CultureInfo.InvariantCulture, $"rolls before: {ReferenceRolls:N0}"),
                    string.Create(CultureInfo.InvariantCulture, $"at least {OneThreadGoal / 1000:0}k games/s, the same rolls"), l.Rate >= OneThreadGoal && l.Rolls == ReferenceRolls && same)
                : new Figure("rules", $"{l.Threads} threads", value + string.Create(CultureInfo.InvariantCulture, $", {l.Rate / one.Rate:0.0}x"), "1 thread",
                    l.Threads == 8 ? string.Create(CultureInfo.InvariantCulture, $"at least {EightThreadGoal:0}x, the same rolls") : "the same rolls",
                    same && (l.Threads != 8 || l.Rate / one.Rate >= EightThreadGoal)));
        }
        return figures;
    }

    static List<Line> Measure(int games, int rounds, int[] threadCounts, int warmMs)
    {
        var layout = BoardLayouts.Load(BoardType.FOUR_PLAYER) ?? throw new InvalidOperationException("the four-seat board data is missing from assets/boards/");
        var seating = BoardDataHelper.GetPlayerBoardData(4, PawnColor.RED, false)!.BoardDatas;
        // Warm-up on every thread count: long enough for the JIT to finish its optimised code, so every line is steady play.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < warmMs)
            foreach (int threads in threadCounts) Once(layout, seating, 500, threads);
        var rates = threadCounts.ToDictionary(t => t, _ => new List<double>());
        long? reference = null;
        bool same = true;
        for (int r = 1; r <= rounds; r++)
        {
            foreach (int threads in threadCounts)
            {
                var (rate, rolls) = Once(layout, seating, games, threads);
                reference ??= rolls;
                same &= rolls == reference;
                rates[threads].Add(rate);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"rules, round {r}, {threads} thread(s): {rate:0} games/s, {rolls} rolls{(rolls == reference ? "" : " (DIFFERENT from the first line)")}"));
            }
        }
        var lines = new List<Line>();
        foreach (int threads in threadCounts)
            lines.Add(new Line(threads, Median(rates[threads]), reference!.Value, same));
        var first = lines[0];
        foreach (var l in lines)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rules, median of {rounds}, {l.Threads} thread(s): {l.Rate:0} games/s{(l == first ? "" : $", {l.Rate / first.Rate:0.00}x {first.Threads} thread(s)")}, {l.Rolls} rolls{(same ? "" : " (DIFFERENT between lines)")}"));
        return lines;
    }

    /// <summary>The games split in equal shares over the threads: games a second and the total rolls.</summary>
    static (double Rate, long Rolls) Once(Rudu.Game.Match.BoardLayout layout, IReadOnlyList<Rudu.Game.Match.GamePlay.BoardData> seating, int games, int threads)
    {
        var sw = Stopwatch.StartNew();
        var parts = new long[threads];
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            int from = games * t / threads, to = games * (t + 1) / threads;
            parts[t] = Play(layout, seating, from, to);
        });
        sw.Stop();
        return (games / sw.Elapsed.TotalSeconds, parts.Sum());
    }

    static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int n = sorted.Count;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    /// <summary>
    /// Games [from, to), each seeded by its number: its generator and its die depend on nothing else. The thread's
    /// match and generator are reused from game to game (a reseed gives the stream of a new generator of that seed).
    /// </summary>
    static long Play(Rudu.Game.Match.BoardLayout layout, IReadOnlyList<Rudu.Game.Match.GamePlay.BoardData> seating, int from, int to)
    {
        var random = new SeededRandom(0);
        var match = new RulesMatch(new BoardModel(layout, false), seating, GameMode.CLASSIC) { Random = random };
        long rolls = 0;
        for (int g = from; g < to; g++) rolls += PlayGame(match, random, g);
        return rolls;
    }

    // One game a call: the method is called often enough for the JIT to replace it with its optimised code early,
    // instead of leaving a long loop in its first code.
    static int PlayGame(RulesMatch match, SeededRandom random, int g)
    {
        random.Reseed(20260601 + g);
        ulong die = 0x9E3779B97F4A7C15UL ^ (ulong)g;
        match.Restart();
        while (!match.IsGameOver)
        {
            die ^= die << 13;
            die ^= die >> 7;
            die ^= die << 17;
            match.PlayRoll(1 + (int)((die >> 33) % 6));
        }
        return match.Rolls;
    }
}
