using System.Diagnostics;
using System.Globalization;
using Rudu.Engine;

namespace Rudu.Benchmarks;

/// <summary>
/// Whole animated computer matches on the headless host, timed with a stopwatch (a frame's cost depends on what
/// happens in it, so a micro-benchmark harness does not fit): the per-frame cost of a 6-seat match (mean and 99th
/// percentile of host frames, update and draw list) and the wall time of a whole 4-seat match, for a few host set-ups.
/// Run: <c>dotnet run -c Release --project benchmarks/Rudu.Benchmarks -- match [--matches N]</c>.
/// </summary>
public static class MatchTimings
{
    public const double FrameTargetMs = 0.5;
    public const double MatchTargetMs = 200;

    sealed record Setup(string Name, int Fps, bool Draw, bool Sync, bool InMemory = false);

    /// <summary>A memory-backed folder for the data (Linux), when there is one.</summary>
    static string? MemoryRoot => Directory.Exists("/dev/shm") ? "/dev/shm" : null;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static int Run(string[] args)
    {
        int matches = Arg(args, "--matches", 3);
        Console.WriteLine($"headless match timings, {matches} seeded matches per line");

        // Warm-up: the first match pays the JIT and the asset loads.
        using (var warm = new MatchDriver(1, 1f / 60f)) { var m = warm.Start(4); warm.PlayToEnd(m, 6000); }

        foreach (var s in new[]
                 {
                     new Setup("60 fps, drawn, saves synced", 60, true, true),
                     new Setup("60 fps, drawn, saves not synced", 60, true, false),
                     new Setup("60 fps, update only, saves not synced", 60, false, false),
                     new Setup("60 fps, drawn, data in memory", 60, true, false, true),
                 })
            Frames(s, 6, matches);

        foreach (var s in new[]
                 {
                     new Setup("60 fps, drawn, saves synced", 60, true, true),
                     new Setup("10 fps, drawn, saves synced", 10, true, true),
                     new Setup("10 fps, drawn, saves not synced", 10, true, false),
                     new Setup("10 fps, update only, saves not synced", 10, false, false),
                     new Setup("5 fps, update only, saves not synced", 5, false, false),
                     new Setup("10 fps, drawn, data in memory", 10, true, false, true),
                     new Setup("10 fps, update only, data in memory", 10, false, false, true),
                 })
            WholeMatch(s, 4, matches);
        return 0;
    }

    static void Frames(Setup s, int seats, int matches)
    {
        var frames = new List<double>();
        double play = 0;
        using (var d = new MatchDriver(600, 1f / s.Fps, s.Draw, s.Sync, s.InMemory ? MemoryRoot : null))
        {
            for (int i = 0; i < matches; i++)
            {
                GameRandom.Seed(600 + i);
                var m = d.Start(seats);
                play += d.PlayToEnd(m, 8000, t => frames.Add(t * 1000.0 / Stopwatch.Frequency)) / (double)s.Fps;
                d.ToLobby(m);
            }
        }
        frames.Sort();
        double mean = frames.Average(), p99 = frames[(int)(frames.Count * 0.99)];
        Console.WriteLine(string.Create(Inv,
            $"{seats} seats per frame [{s.Name}]: mean {mean:0.000} ms, p99 {p99:0.000} ms, max {frames[^1]:0.0} ms over {frames.Count} frames ({play / matches:0} s of play a match); target {FrameTargetMs} ms: {(mean <= FrameTargetMs && p99 <= FrameTargetMs ? "met" : "not met")}"));
    }

    static void WholeMatch(Setup s, int seats, int matches)
    {
        var walls = new List<double>();
        double play = 0;
        using (var d = new MatchDriver(400, 1f / s.Fps, s.Draw, s.Sync, s.InMemory ? MemoryRoot : null))
        {
            for (int i = 0; i < matches; i++)
            {
                GameRandom.Seed(400 + i);
                var m = d.Start(seats);
                var sw = Stopwatch.StartNew();
                play += d.PlayToEnd(m, 8000) / (double)s.Fps;
                walls.Add(sw.Elapsed.TotalMilliseconds);
                d.ToLobby(m);
            }
        }
        double mean = walls.Average();
        Console.WriteLine(string.Create(Inv,
            $"{seats} seats whole match [{s.Name}]: mean {mean:0} ms (min {walls.Min():0}, max {walls.Max():0}) for {play / matches:0} s of play, {mean / (play / matches * s.Fps) * 1000:0.0} us a frame; target {MatchTargetMs} ms: {(mean <= MatchTargetMs ? "met" : "not met")}"));
    }

    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, Inv, out var v) && v > 0 ? v : fallback;
    }
}
