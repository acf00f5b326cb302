using System.Diagnostics;
using System.Globalization;
using Rudu.Game.MiniGames.TileMatch;

namespace Rudu.Benchmarks;

/// <summary>
/// The tile-match solver on the largest shipped layout: 100 seeded deals (the offline proof's seeds), each solved
/// with the search the game runs when a level starts, and each dealt the way the game deals it (re-dealt until one
/// is proven). Prints the median and the worst of the 100 seeds.
/// </summary>
public static class TileMatchSolverTimings
{
    public static int Run(string[] args)
    {
        var levels = TileMatchLevels.LoadAll();
        int index = Enumerable.Range(0, levels.Count).OrderByDescending(i => levels[i]?.totalCount ?? 0).First();
        var layout = TileLayout.Build(levels[index]!.layers);
        var proof = LayoutProof.Load(index);
        int pictures = proof?.pictures ?? 24;
        var solver = new TileMatchSolver(layout);
        Console.WriteLine($"level {index + 1}: {layout.Tiles.Count} tiles, {layout.LayerCount} layers, {pictures} pictures");

        // warm-up
        for (int seed = 1; seed <= 5; seed++) solver.Solve(TileDeal.Seeded(layout.Tiles.Count, pictures, seed)!, TileMatchDealer.RunTimeNodeCap);

        var solve = new List<double>();
        int solved = 0;
        var sw = new Stopwatch();
        for (int seed = 1; seed <= 100; seed++)
        {
            var types = TileDeal.Seeded(layout.Tiles.Count, pictures, seed)!;
            sw.Restart();
            var r = solver.Solve(types, TileMatchDealer.RunTimeNodeCap);
            sw.Stop();
            solve.Add(sw.Elapsed.TotalMilliseconds);
            if (r.Solved) solved++;
        }
        var deal = new List<double>();
        int constructed = 0;
        for (int seed = 1; seed <= 100; seed++)
        {
            var rng = new Random(seed);
            sw.Restart();
            var d = TileMatchDealer.Deal(layout, pictures, rng.Next);
            sw.Stop();
            deal.Add(sw.Elapsed.TotalMilliseconds);
            if (d!.Constructed) constructed++;
        }
        Console.WriteLine(Line($"one search (cap {TileMatchDealer.RunTimeNodeCap:N0} positions), {solved}/100 proven", solve));
        Console.WriteLine(Line($"level-start deal (up to {TileMatchDealer.MaxAttempts} deals), {constructed}/100 built", deal));
        return 0;
    }

    static string Line(string what, List<double> ms)
    {
        var sorted = ms.OrderBy(x => x).ToList();
        double median = (sorted[49] + sorted[50]) / 2;
        return string.Create(CultureInfo.InvariantCulture, $"{what}: median {median:0.00} ms, worst {sorted[^1]:0.00} ms");
    }
}
