using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Rudu.Benchmarks;

/// <summary>
/// The rule engine of this build against another build's, in one process (`rules-against DIR [--pairs 400]
/// [--games 100]`, DIR a checkout whose benchmarks are built in Release): the other build's benchmark is loaded in a
/// load context of its own, and the two play the same games in alternation, each pair in the other order than the one
/// before. The load of a shared machine comes and goes over seconds and so falls on both alike; separate runs of
/// one build differ by up to a third on the development machine, while this gives about 1.00 for a build against
/// itself.
/// </summary>
public static class RulesAgainst
{
    [ModuleInitializer]
    internal static void Register() =>
        BenchModes.Add(new BenchMode("rules-against", "the rule engine of this build against another checkout's, in one process", Run));

    public static int Run(string[] args)
    {
        string? other = null;
        int pairs = 400, games = 100;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--pairs" && i + 1 < args.Length) pairs = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--games" && i + 1 < args.Length) games = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (!args[i].StartsWith('-')) other = args[i];
        }
        string? otherDll = other == null ? null : Path.Combine(Path.GetFullPath(other), "benchmarks", "Rudu.Benchmarks", "bin", "Release", "net10.0", "Rudu.Benchmarks.dll");
        if (otherDll == null || !File.Exists(otherDll))
        {
            Console.Error.WriteLine($"rules-against: give a checkout whose benchmarks are built in Release (no {otherDll ?? "checkout given"})");
            return 2;
        }
        var players = new[] { Player.Load(otherDll, "other"), Player.This() };
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 3000)
            foreach (var p in players) p.Play(games);
        var times = new[] { new List<double>(pairs), new List<double>(pairs) };
        var rolls = new long[2];
        for (int pair = 0; pair < pairs; pair++)
        {
            for (int k = 0; k < 2; k++)
            {
                int i = (pair + k) % 2;
                var sw = Stopwatch.StartNew();
                rolls[i] += players[i].Play(games);
                times[i].Add(sw.Elapsed.TotalMilliseconds);
            }
        }
        var ratios = times[0].Zip(times[1], (a, b) => a / b).OrderBy(r => r).ToList();
        for (int i = 0; i < 2; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rules-against, {(i == 0 ? other : "this build")}: median {Median(times[i]):0.000} ms a round of {games} games = {games / Median(times[i]) * 1000:0} games/s, {rolls[i]} rolls"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"rules-against, this build's speed / the other's, median of {pairs} pairs: {ratios[ratios.Count / 2]:0.000} (quartiles {ratios[ratios.Count / 4]:0.000}-{ratios[3 * ratios.Count / 4]:0.000}){(rolls[0] == rolls[1] ? "" : ", the rolls DIFFER")}"));
        return rolls[0] == rolls[1] ? 0 : 1;
    }

    static double Median(List<double> v)
    {
        var s = v.OrderBy(x => x).ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    /// <summary>One build's one-thread play of the benchmark's games 0 to n-1, through its own `RuleScaling.Once`.</summary>
    sealed class Player
    {
        readonly MethodInfo _once;
        readonly object _layout, _seating;

        Player(Assembly bench, Assembly game)
        {
            _once = bench.GetType("Rudu.Benchmarks.RuleScaling")!.GetMethod("Once", BindingFlags.NonPublic | BindingFlags.Static)
                ?? throw new InvalidOperationException("that build's benchmark has no RuleScaling.Once");
            var boardType = game.GetType("Rudu.Game.BoardType")!;
            var pawnColor = game.GetType("Rudu.Game.PawnColor")!;
            _layout = game.GetType("Rudu.Game.Match.BoardLayouts")!.GetMethod("Load", BindingFlags.Public | BindingFlags.Static)!
                .Invoke(null, [Enum.Parse(boardType, "FOUR_PLAYER")]) ?? throw new InvalidOperationException("the four-seat board data is missing");
            var helper = game.GetTypes().First(t => t.Name == "BoardDataHelper");
            var data = helper.GetMethod("GetPlayerBoardData", BindingFlags.Public | BindingFlags.Static)!.Invoke(null, [4, Enum.Parse(pawnColor, "RED"), false])!;
            _seating = data.GetType().GetProperty("BoardDatas")?.GetValue(data) ?? data.GetType().GetField("BoardDatas")!.GetValue(data)!;
        }

        public static Player This() => new(typeof(RuleScaling).Assembly, typeof(Rudu.Game.Match.RulesMatch).Assembly);

        public static Player Load(string benchDll, string name)
        {
            var context = new Context(benchDll, name);
            var bench = context.LoadFromAssemblyPath(benchDll);
            return new Player(bench, context.LoadFromAssemblyName(new AssemblyName("Rudu.Game")));
        }

        public long Play(int games)
        {
            var result = _once.Invoke(null, [_layout, _seating, games, 1])!;
            return (long)result.GetType().GetField("Item2")!.GetValue(result)!;
        }

        sealed class Context(string mainPath, string name) : AssemblyLoadContext(name)
        {
            readonly AssemblyDependencyResolver _resolver = new(mainPath);

            protected override Assembly? Load(AssemblyName assemblyName) =>
                _resolver.ResolveAssemblyToPath(assemblyName) is { } path ? LoadFromAssemblyPath(path) : null;
        }
    }
}
