using System.Globalization;
using static Rudu.Benchmarks.FrameComparison;

namespace Rudu.Benchmarks;

// Peak resident memory of a 6-seat computer match against a bare Raylib-cs window of the same size.
//
//   dotnet run -c Release --project benchmarks/Rudu.Benchmarks -- memory [--runs 5] [--seconds 15]
//        [--before PATH/Rudu.dll] [--game PATH/Rudu.dll] [--no-build]
//
// Each turn runs, one after the other: the game (Release build, 540x960, a fresh data folder, --open-setup
// computer,6 and a click on PLAY where the set-up popup logs it, then --seconds of the match after the first turn
// starts), with --before another build of the game the same way, then the bare window (benchmarks/Rudu.BareWindow,
// clearing only) for as long. At the end of each run it reads the process's /proc status: VmHWM, the peak resident
// memory since start (loading included), and VmRSS, resident now. Printed: each run, the medians, and the ratios
// game / bare window. The goal: the match's peak at most 200 MB under Xvfb and Mesa llvmpipe.
//
// Measured on 2026-12-27 (quiet machine, 5 turns, medians): bare window 108 MB; main before the memory changes
// peak 228 MB (2.11x), resident 214 MB; after them peak 211 MB (1.95x), resident 200 MB; after the next ones peak
// 187 MB (1.73x), resident 184 MB (benchmarks/README.md).
public static class MemoryComparison
{
    sealed record Sample(string Who, double PeakMb, double ResidentMb);

    public static int Run(string[] args)
    {
        int runs = 5;
        double seconds = 15;
        string? before = null, game = null;
        bool build = true;
        for (int i = 1; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--runs": runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--before": before = Path.GetFullPath(Next()); break;
                case "--game": game = Path.GetFullPath(Next()); break;
                case "--no-build": build = false; break;
                default: Console.Error.WriteLine($"memory: unknown option {args[i]}"); return 2;
            }
        }
        if (runs < 1) { Console.Error.WriteLine("memory: --runs needs at least 1"); return 2; }

        if (!FrameComparison.Builds("memory", build, ref game, before, out var bare)) return 2;

        using var display = VirtualDisplay.Start();
        Console.WriteLine($"memory: {runs} turns, {seconds:0.#} s of match a run, {Width}x{Height}, display {display.Name}{(display.Started ? " (Xvfb started)" : "")}");
        Console.WriteLine($"game {game}{(before != null ? $"\nbefore {before}" : "")}");

        var samples = new List<Sample>();
        void Show(int turn, Sample s)
        {
            samples.Add(s);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"turn {turn} {s.Who,-6} peak {s.PeakMb,4:0} MB, resident {s.ResidentMb,4:0} MB"));
        }
        for (int turn = 1; turn <= runs; turn++)
        {
            Show(turn, RunGame(display.Name, game, seconds, "after"));
            if (before != null) Show(turn, RunGame(display.Name, before, seconds, "before"));
            Show(turn, RunBare(display.Name, bare, seconds));
        }

        double Median(string who, Func<Sample, double> f)
        {
            var v = samples.Where(s => s.Who == who).Select(f).Order().ToArray();
            return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
        }
        double barePeak = Median("bare", s => s.PeakMb), bareResident = Median("bare", s => s.ResidentMb);
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"medians of {runs} turns: bare window peak {barePeak:0} MB, resident {bareResident:0} MB"));
        foreach (var who in new[] { "before", "after" })
        {
            if (!samples.Any(s => s.Who == who)) continue;
            double peak = Median(who, s => s.PeakMb), resident = Median(who, s => s.ResidentMb);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  6-seat match {who,-6}: peak {peak:0} MB = {peak / barePeak:0.00}x bare (goal 200 MB: {(peak <= 200 ? "met" : "not met")}), resident {resident:0} MB = {resident / bareResident:0.00}x bare; {peak - barePeak:0} MB above the bare window"));
        }
        return 0;
    }

    static Sample RunGame(string display, string dll, double seconds, string who)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"rudu-memory-{Environment.ProcessId}-{Guid.NewGuid():N}"[..40]);
        Directory.CreateDirectory(dir);
        try
        {
            using var p = LoggedProcess.Start(display, dll, "--data-dir", Path.Combine(dir, "data"), "--log-taps", "--seed", "3",
                "--size", $"{Width}x{Height}", "--open-setup", "computer,6");
            if (!p.WaitFor("lobby shown", 60)) throw new InvalidOperationException("the lobby did not show:\n" + p.Output);
            StartMatch(display, p);
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            var (peak, resident) = Status(p.Id);
            p.Stop();
            return new Sample(who, peak, resident);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static Sample RunBare(string display, string dll, double seconds)
    {
        using var p = LoggedProcess.Start(display, dll, "--size", $"{Width}x{Height}", "--seconds", (seconds + 5).ToString(CultureInfo.InvariantCulture));
        if (!p.WaitFor("first frame", 30)) throw new InvalidOperationException("the bare window showed no frame:\n" + p.Output);
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var (peak, resident) = Status(p.Id);
        p.WaitForExit(30);
        return new Sample("bare", peak, resident);
    }

    /// <summary>VmHWM and VmRSS of a process, in MB.</summary>
    static (double Peak, double Resident) Status(int pid)
    {
        double peak = double.NaN, resident = double.NaN;
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            static double Mb(string l) => double.Parse(l.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Mb(line);
            else if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) resident = Mb(line);
        }
        return (peak, resident);
    }
}
