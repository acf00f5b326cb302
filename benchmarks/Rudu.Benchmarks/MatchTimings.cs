using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Rudu.Engine;

namespace Rudu.Benchmarks;

/// <summary>
/// Whole animated computer matches on the headless host, timed with a stopwatch (a frame's cost depends on what
/// happens in it, so a micro-benchmark harness does not fit): the per-frame cost of a 6-seat match (mean and 99th
/// percentile of host frames, update and draw list) and the wall time of a whole 4-seat match, for a few host set-ups.
/// Run: <c>dotnet run -c Release --project benchmarks/Rudu.Benchmarks -- match [--matches N] [--only TEXT]</c>.
/// </summary>
public static class MatchTimings
{
    public const double FrameTargetMs = 0.5;

    /// <summary>A whole 4-seat match at 1/10 s steps, update only, data in memory.</summary>
    public const double MatchTargetMs = 100;

    /// <summary>The same match before the per-frame walks and the turn-end save were made cheaper (the issue's figure).</summary>
    public const string MatchBefore = "229 ms (190-267)";

    sealed record Setup(string Name, int Fps, bool Draw, bool Sync, bool InMemory = false);

    sealed record FrameResult(string Line, double Mean, double P99, double Max, int Frames, double PlaySeconds);

    sealed record MatchResult(string Line, double Median, double Cpu, double Mean, double Min, double Max, double PlaySeconds, int Frames, double IdleMedian);

    [ModuleInitializer]
    internal static void Register() =>
        BenchModes.Add(new BenchMode("match", "whole computer matches on the headless host", Run, Short));

    /// <summary>A memory-backed folder for the data (Linux), when there is one.</summary>
    static string? MemoryRoot => Directory.Exists("/dev/shm") ? "/dev/shm" : null;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    static readonly Setup[] FrameSetups =
    {
        new("60 fps, drawn, saves synced", 60, true, true),
        new("60 fps, drawn, saves not synced", 60, true, false),
        new("60 fps, update only, saves not synced", 60, false, false),
        new("60 fps, drawn, data in memory", 60, true, false, true),
    };

    static readonly Setup[] MatchSetups =
    {
        new("60 fps, drawn, saves synced", 60, true, true),
        new("10 fps, drawn, saves synced", 10, true, true),
        new("10 fps, drawn, saves not synced", 10, true, false),
        new("10 fps, update only, saves not synced", 10, false, false),
        new("5 fps, update only, saves not synced", 5, false, false),
        new("10 fps, drawn, data in memory", 10, true, false, true),
        new("10 fps, update only, data in memory", 10, false, false, true),
    };

    public static int Run(string[] args)
    {
        int matches = Arg(args, "--matches", 3);
        int oi = Array.IndexOf(args, "--only");
        string? only = oi >= 0 && oi + 1 < args.Length ? args[oi + 1] : null;
        Console.WriteLine($"headless match timings, {matches} seeded matches per line");
        WarmUp();
        foreach (var s in FrameSetups)
            if (only == null || FrameLine(s, 6).Contains(only, StringComparison.Ordinal)) Print(Frames(s, 6, matches));
        foreach (var s in MatchSetups)
            if (only == null || MatchLine(s, 4).Contains(only, StringComparison.Ordinal)) Print(WholeMatch(s, 4, matches, idleAnchor: s.InMemory && !s.Draw));
        return 0;
    }

    /// <summary>The lines measured against goals, 5 to 25 matches each for a steady median (the update-only line, cheap and the most sensitive to a busy machine, 25): the short form of <c>all</c>.</summary>
    static IReadOnlyList<Figure> Short()
    {
        WarmUp();
        var frame = Frames(FrameSetups[3], 6, 3);
        Print(frame);
        var drawn = WholeMatch(MatchSetups[5], 4, 5, idleAnchor: false);
        Print(drawn);
        var whole = WholeMatch(MatchSetups[6], 4, 25, idleAnchor: true);
        Print(whole);
        return new[]
        {
            new Figure("match", frame.Line, F($"mean {frame.Mean:0.000} ms, p99 {frame.P99:0.000} ms"), "-", F($"at most {FrameTargetMs} ms"),
                frame.Mean <= FrameTargetMs && frame.P99 <= FrameTargetMs),
            new Figure("match", drawn.Line, F($"median {drawn.Median:0} ms"), "-", "-", null),
            new Figure("match", whole.Line, F($"median {whole.Median:0} ms ({whole.Cpu:0} ms CPU), {whole.Median / Math.Max(1e-9, whole.IdleMedian):0.0}x the idle lobby"),
                F($"the same {whole.Frames} frames in the lobby: {whole.IdleMedian:0} ms; before: {MatchBefore}"), F($"at most {MatchTargetMs} ms"), whole.Median <= MatchTargetMs),
        };
    }

    static string F(FormattableString s) => s.ToString(Inv);

    static void WarmUp()
    {
        // The first match pays the JIT and the asset loads.
        using var warm = new MatchDriver(1, 1f / 60f);
        var m = warm.Start(4);
        warm.PlayToEnd(m, 6000);
    }

    static string FrameLine(Setup s, int seats) => $"{seats} seats per frame [{s.Name}]";
    static string MatchLine(Setup s, int seats) => $"{seats} seats whole match [{s.Name}]";

    static void Print(FrameResult r) => Console.WriteLine(string.Create(Inv,
        $"{r.Line}: mean {r.Mean:0.000} ms, p99 {r.P99:0.000} ms, max {r.Max:0.0} ms over {r.Frames} frames ({r.PlaySeconds:0} s of play a match); target {FrameTargetMs} ms: {(r.Mean <= FrameTargetMs && r.P99 <= FrameTargetMs ? "met" : "not met")}"));

    static void Print(MatchResult r) => Console.WriteLine(string.Create(Inv,
        $"{r.Line}: median {r.Median:0} ms ({(r.Cpu >= 0 ? r.Cpu.ToString("0", Inv) : "?")} ms of the thread's CPU), mean {r.Mean:0} ms (min {r.Min:0}, max {r.Max:0}) for {r.PlaySeconds:0} s of play, {r.Mean / Math.Max(1, r.Frames) * 1000:0.0} us a frame{(r.IdleMedian > 0 ? string.Create(Inv, $"; the lobby alone for as many frames: {r.IdleMedian:0.0} ms") : "")}"));

    static FrameResult Frames(Setup s, int seats, int matches)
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
        return new FrameResult(FrameLine(s, seats), mean, p99, frames[^1], frames.Count, play / matches);
    }

    static MatchResult WholeMatch(Setup s, int seats, int matches, bool idleAnchor)
    {
        var walls = new List<double>();
        var cpus = new List<double>();
        var idles = new List<double>();
        double play = 0;
        int frames = 0;
        using (var d = new MatchDriver(400, 1f / s.Fps, s.Draw, s.Sync, s.InMemory ? MemoryRoot : null))
        {
            for (int i = 0; i < matches; i++)
            {
                GameRandom.Seed(400 + i);
                var m = d.Start(seats);
                double cpu0 = ThreadCpuMs();
                var sw = Stopwatch.StartNew();
                int n = d.PlayToEnd(m, 8000);
                // The turn-end saves are written off the main thread: the match is done once the last has landed.
                Rudu.Engine.Storage.BackgroundSaves.Flush();
                walls.Add(sw.Elapsed.TotalMilliseconds);
                cpus.Add(ThreadCpuMs() - cpu0);
                play += n / (double)s.Fps;
                frames += n;
                d.ToLobby(m);
                if (idleAnchor)
                {
                    // The anchor of the same run: as many frames of the same host with the lobby alone on screen.
                    var idle = Stopwatch.StartNew();
                    d.Host.RunFrames(n);
                    idles.Add(idle.Elapsed.TotalMilliseconds);
                }
            }
        }
        return new MatchResult(MatchLine(s, seats), Median(walls), Median(cpus), walls.Average(), walls.Min(), walls.Max(),
            play / matches, frames / matches, idles.Count > 0 ? Median(idles) : 0);
    }

    static double Median(List<double> xs)
    {
        var s = xs.OrderBy(x => x).ToList();
        return s.Count == 0 ? double.NaN : s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    /// <summary>CPU time of the calling thread in ms (Linux), so a loaded machine's waits stay out of a figure; -1 elsewhere.</summary>
    internal static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try { return ClockGetTime(3 /* CLOCK_THREAD_CPUTIME_ID */, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : -1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, Inv, out var v) && v > 0 ? v : fallback;
    }
}
