using System.Diagnostics;
using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game;
using Rudu.Game.MiniGames;
using Rudu.Game.MiniGames.DropBalls;

namespace Rudu.Benchmarks;

/// <summary>
/// Drop balls, timed with a stopwatch while the balls fall (a step's cost depends on how many bodies touch, so each
/// run is a replay of the same seconds of play):
/// the physics step of the level with the most bodies, on its own, from the first pull until 3 s later; and one
/// host frame (update and draw list) of the whole game with that level open in its scene, over the same seconds.
/// Run: <c>dotnet run -c Release --project benchmarks/Rudu.Benchmarks -- dropballs [--runs N]</c>.
/// </summary>
public static class DropBallsTimings
{
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        int runs = 5;
        int k = Array.IndexOf(args, "--runs");
        if (k >= 0 && k + 1 < args.Length) runs = int.Parse(args[k + 1], Inv);
        Log.Quiet = true;
        var levels = DropBallsLevels.LoadShipped();
        var book = SolutionBook.LoadShipped();
        int largest = 0, most = 0;
        for (int i = 0; i < levels.Count; i++)
        {
            using var sim = DropBallsReplay.Start(levels[i].Data, 1);
            if (sim.World.Bodies.Count > most) { most = sim.World.Bodies.Count; largest = i; }
        }
        var level = levels[largest];
        var steps = book.For(level.Name)!.Steps;
        Console.WriteLine($"drop balls: {level.Name} has the most bodies ({most}); {runs} runs a line");

        // Physics step alone.
        var times = new List<double>();
        for (int r = 0; r <= runs; r++)
        {
            using var sim = DropBallsReplay.Start(level.Data, r + 1);
            while (sim.Time < steps[0].Delay) sim.Step();
            foreach (var s in steps) DropBallsReplay.Swipe(sim, sim.Pins[s.Pin]);
            var sw = new Stopwatch();
            for (int i = 0; i < 180; i++)
            {
                sw.Restart();
                sim.Step();
                if (r > 0) times.Add(sw.Elapsed.TotalMilliseconds);   // run 0 warms up
            }
        }
        Report("physics step (1/60 s), all pins pulled, balls falling", times);

        // Whole host frames with the level's scene open.
        var frames = new List<double>();
        for (int r = 0; r <= runs; r++)
        {
            var dir = Directory.CreateTempSubdirectory("rudu-dropballs-bench").FullName;
            try
            {
                using var host = new HeadlessHost(new HostOptions { Seed = r + 1, DataDir = dir, Ads = "nofill" });
                host.Boot(GameApp.Boot);
                host.RunUntil(() => Runtime.Current.Scenes.IsLoaded("Lobby") && !LoadingMenu.isActive, 30f, "the lobby");
                host.RunSeconds(0.5f);
                Preferences.SetInt(MiniGameCatalogue.DropBalls + IMiniGameManager.LevelKeySuffix, largest);
                var c = MiniGameController.Instance!;
                c.OpenGame(c.gameInfos.Single(i => i.gameKey == MiniGameCatalogue.DropBalls));
                host.RunUntil(() => DB_GameManager.instance?.Simulation != null, 5f, "the level");
                var sim = DB_GameManager.instance!.Simulation!;
                host.RunUntil(() => sim.Time >= steps[0].Delay, 5f, "the first pull");
                foreach (var s in steps) DropBallsReplay.Swipe(sim, sim.Pins[s.Pin]);
                var sw = new Stopwatch();
                for (int i = 0; i < 180; i++)
                {
                    sw.Restart();
                    host.RunFrames(1);
                    if (r > 0) frames.Add(sw.Elapsed.TotalMilliseconds);
                }
            }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }
        Report("host frame (update and draw list), the scene open, balls falling", frames);
        return 0;
    }

    static void Report(string what, List<double> ms)
    {
        ms.Sort();
        double mean = ms.Average(), p99 = ms[(int)(ms.Count * 0.99)], max = ms[^1];
        Console.WriteLine(string.Create(Inv, $"{what}: mean {mean:0.000} ms, p99 {p99:0.000} ms, max {max:0.000} ms over {ms.Count} samples"));
    }
}
