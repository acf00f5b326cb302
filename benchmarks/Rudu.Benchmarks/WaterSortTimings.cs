/*
 * Reads the shipped water sort levels into one list and gives it to two measurements, each of
 * which prints a single summary line. The solver is timed on its own first; then a headless host
 * boots the game and replays a stored solution frame by frame. A level's position in the list is
 * its identity throughout: it picks the level through the preferences, picks the solution from the
 * solutions file and, plus one, is the number printed. The order in which the level files are read
 * must therefore match the order of the stored solutions.
 */
using System.Diagnostics;
using System.Globalization;
using Rudu.Engine;
using Rudu.Game;
using Rudu.Game.MiniGames;
using Rudu.Game.MiniGames.WaterSort;
using Rudu.WaterSortGen;

namespace Rudu.Benchmarks;

/// <summary>
/// Water sort, timed with a stopwatch: the optimal solver on every shipped level (median and worst over the levels,
/// each level's time the best of a few runs), and the cost of a host frame while a tube pours (the whole game
/// booted headless, the largest shipped level open, pours played one after another along its stored moves).
/// Run: <c>dotnet run -c Release --project benchmarks/Rudu.Benchmarks -- watersort [--runs N]</c>.
/// </summary>
public static class WaterSortTimings
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        int runs = 5;
        // Starts at 1 to skip the command word. A trailing --runs with no value is ignored, and
        // the last of several wins.
        for (int i = 1; i + 1 < args.Length; i++)
            if (args[i] == "--runs") runs = int.Parse(args[i + 1], Inv);
        Log.Quiet = true;
        var levels = new List<Level>();
        foreach (var f in LevelManager.DefaultFiles)
            levels.AddRange(LevelManager.Parse(File.ReadAllText(Path.Combine(AssetsRoot(), "minigames", "water_sort", f)), f, LiquidColors.Count));
        Solvers(levels, runs);
        PourFrames(levels);
        return 0;
    }

    static string AssetsRoot()
    {
        // Climbs from the program's own folder to the marker file, so the result does not depend
        // on the working directory. Past the root, Parent is null and the loop ends.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "assets", ".assets-root"))) return Path.Combine(d.FullName, "assets");
        throw new DirectoryNotFoundException("assets/");
    }

    static void Solvers(List<Level> levels, int runs)
    {
        Solver.Solve(WaterSortRules.Copy(levels[^1])); // warm-up
        var times = new List<(int index, double ms, int moves, long nodes)>();
        for (int i = 0; i < levels.Count; i++)
        {
            // Copied outside the stopwatch, so only Solve is timed; all runs of a level share this
            // copy.
            var tubes = WaterSortRules.Copy(levels[i]).Select(t => (IReadOnlyList<int>)t).ToList();
            double best = double.MaxValue;
            Solver.Result? r = null;
            for (int k = 0; k < runs; k++)
            {
                var sw = Stopwatch.StartNew();
                r = Solver.Solve(tubes);
                sw.Stop();
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            times.Add((i, best, r!.Moves.Count, r.Expanded));
        }
        var sorted = times.OrderBy(t => t.ms).ToList();
        // With an even count this is the upper of the two middle entries: of 4 levels, index 2,
        // the third fastest.
        var median = sorted[sorted.Count / 2];
        var worst = sorted[^1];
        Console.WriteLine(string.Create(Inv, $"solver over {levels.Count} shipped levels (best of {runs} runs each): median {median.ms:0.000} ms, worst {worst.ms:0.000} ms (level {worst.index + 1}: {worst.moves} moves, {worst.nodes} nodes), total {times.Sum(t => t.ms):0.0} ms"));
    }

    static void PourFrames(List<Level> levels)
    {
        var dir = Path.Combine(Path.GetTempPath(), "rudu-bench-ws-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        try
        {
            using var host = new HeadlessHost(new HostOptions { Seed = 9, DataDir = dir });
            host.Boot(GameApp.Boot);
            host.RunUntil(() => SceneController.Instance?.currentSceneName == SceneNames.Lobby && !LoadingMenu.isActive, 30f, "the lobby");
            // The sort is stable, so a tie goes to the earliest level: tube counts 5, 9, 9 give
            // index 1.
            int biggest = Enumerable.Range(0, levels.Count).OrderByDescending(i => levels[i].map.Count).First();
            var solutions = Rudu.Engine.Json.JsonConvention.Deserialize<SolutionFile>(File.ReadAllText(Path.Combine(AssetsRoot(), "minigames", "water_sort", "solutions.json")))!;
            var c = MiniGameController.Instance!;
            var info = c.gameInfos.Single(i => i.gameKey == MiniGameCatalogue.WaterSort);
            var frames = new List<double>();
            // Round 0 opens the game and warms it up unrecorded; rounds 1 and 2 reload it and are
            // counted.
            for (int rep = 0; rep < 3; rep++)
            {
                Rudu.Engine.Storage.Preferences.SetInt("water_sort" + IMiniGameManager.LevelKeySuffix, biggest);
                // Remembered so that the wait below cannot be satisfied by the previous round's
                // manager, which may still be playing.
                var before = GameManager.Instance;
                if (rep == 0) c.OpenGame(info); else c.ReloadGame();
                host.RunUntil(() => GameManager.Instance is { CurrentState: State.Playing } m && m != before, 10f, "the level");
                host.RunSeconds(0.5f);
                var gm = GameManager.Instance!;
                foreach (var mv in solutions.levels[biggest].moves)
                {
                    gm.OnClickHolder(gm.Holders[mv[0]]);
                    gm.OnClickHolder(gm.Holders[mv[1]]);
                    // Steps until the pour ends, so the next pair of clicks meets a settled board.
                    while (gm.IsTransfer)
                    {
                        long t0 = Stopwatch.GetTimestamp();
                        host.RunFrames(1);
                        if (rep > 0) frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                    }
                }
            }
            frames.Sort();
            // The times are sorted by now, so p99 is a position: of 500 frames, index 495.
            Console.WriteLine(string.Create(Inv, $"frame while pouring ({levels[biggest].map.Count} tubes, 60 fps steps, update and draw list): mean {frames.Average():0.000} ms, p99 {frames[(int)(frames.Count * 0.99)]:0.000} ms, max {frames[^1]:0.000} ms over {frames.Count} frames"));
        }
        finally
        {
            // The host is declared inside the try, so it is disposed before its data folder goes.
            // A failed delete only leaves the folder behind.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    public sealed class SolutionFile
    {
        public List<Entry> levels = new();

        public sealed class Entry
        {
            /// <summary>
            /// Each move is a pair of tube indexes: source, then target.
            /// </summary>
            public List<List<int>> moves = new();
        }
    }
}
