using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.RegularExpressions;

namespace Rudu.Benchmarks;

// Frame and CPU at the 60 fps cap: the game against a bare Raylib-cs window drawing as many textured quads.
//
//   dotnet run -c Release --project benchmarks/Rudu.Benchmarks -- frame [--rounds 5] [--seconds 8] [--warm-up 4]
//        [--screens lobby,match] [--before PATH/Rudu.dll] [--game PATH/Rudu.dll] [--quads N] [--no-build]
//
// Each round runs, one after the other: the game on the lobby (then, with --before, another build of the game, e.g.
// one of main, on the same screen, so "before" and "after" meet the same load), then the bare window
// (benchmarks/Rudu.BareWindow --quads N, all quads from one texture, covering 2.5 windows); then the same for a 6-seat
// computer match (--open-setup computer,6 and a click on PLAY where the set-up popup logs it). N is the number of
// pieces the game drew a frame on that screen (its "renderer:" log line), unless --quads gives it. Every run is a fresh process with a fresh data folder, in a 540x960 window; Xvfb is
// started on a free display when there is no DISPLAY.
//
// What is measured, after the warm-up, over --seconds: the CPU the whole process takes (utime + stime of
// /proc/<pid>/stat, all threads, so the software GL driver's threads count) as a percentage of one core, and the frame
// rate (the game's --frame-log; the bare window's own frame count). The game's GL draws and scissor changes a frame
// come from its "renderer:" line (a build without that line shows "-"). Printed: each run, then per screen the
// medians and the ratio game CPU / bare CPU, and the same for CPU milliseconds a frame (which stays fair when a loaded
// machine keeps a run under the cap). The goal is a ratio of at most 2 on both screens.
//
// Measured on 2026-12-27 in one run (15 cores shared with other developers' builds and tests, load average 75-100, so
// nothing held the 60 fps cap and CPU % says little: CPU ms a frame is the figure; Xvfb + Mesa llvmpipe; 5 rounds of
// 8 s after 4 s, medians; before = main's build, after = the planned renderer; the same textures in both):
//
//   screen            bare window          before (main)                after
//   lobby (95 pieces) 22.8 ms/frame 42 fps 76.3 ms/frame = 3.35x 12 fps  63.8 ms/frame = 2.80x 17 fps
//   6-seat match      23.2 ms/frame 42 fps 61.1 ms/frame = 2.63x 16 fps  50.9 ms/frame = 2.19x 20 fps
//
// An earlier run at load 20-30 gave lobby 2.78x -> 2.40x and match 2.35x -> 2.04x. GL draws and scissor changes a
// frame (the renderer's own count; --batching off counts the order given): lobby 61 -> 49 draws and 34 -> 1 scissor
// changes, lobby with the set-up popup 74 -> 46 and 23 -> 1, 6-seat match 130 -> 75 and 23 -> 1.
public static class FrameComparison
{
    internal const int Width = 540, Height = 960;

    sealed record RunResult(string Screen, string Who, double Cpu, double Fps, string Draws, string Scissors, int Drawn)
    {
        /// <summary>CPU milliseconds a frame (all threads): the same work whether or not a loaded machine holds the cap.</summary>
        public double MsPerFrame => Cpu / 100 * 1000 / Fps;
    }

    public static int Run(string[] args)
    {
        int rounds = 5, quads = 0;
        double seconds = 8, warmUp = 4;
        string? before = null, game = null;
        bool build = true;
        var screens = new[] { "lobby", "match" };
        for (int i = 1; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--rounds": rounds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--warm-up": warmUp = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--screens": screens = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries); break;
                case "--before": before = Path.GetFullPath(Next()); break;
                case "--game": game = Path.GetFullPath(Next()); break;
                case "--quads": quads = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                case "--no-build": build = false; break;
                default: Console.Error.WriteLine($"frame: unknown option {args[i]}"); return 2;
            }
        }
        foreach (var s in screens)
            if (s is not ("lobby" or "match")) { Console.Error.WriteLine($"frame: unknown screen '{s}' (lobby, match)"); return 2; }

        if (!Builds("frame", build, ref game, before, out var bare)) return 2;

        using var display = VirtualDisplay.Start();
        Console.WriteLine($"frame: {rounds} rounds, {warmUp:0.#} s warm-up, {seconds:0.#} s measured a run, {Width}x{Height}, display {display.Name}{(display.Started ? " (Xvfb started)" : "")}");
        Console.WriteLine($"game {game}{(before != null ? $"\nbefore {before}" : "")}");

        var results = new List<RunResult>();
        var quadsFor = screens.ToDictionary(s => s, _ => quads);
        for (int round = 1; round <= rounds; round++)
        {
            foreach (var screen in screens)
            {
                var after = RunGame(display.Name, game, screen, warmUp, seconds, "after");
                Report(round, after, results);
                if (quads == 0 && after.Drawn > 0) quadsFor[screen] = after.Drawn;
                if (before != null) Report(round, RunGame(display.Name, before, screen, warmUp, seconds, "before"), results);
                Report(round, RunBare(display.Name, bare, screen, quadsFor[screen] > 0 ? quadsFor[screen] : 145, warmUp, seconds), results);
            }
        }

        Console.WriteLine();
        Console.WriteLine("medians (CPU in % of one core; ratio = game CPU / bare CPU with as many quads):");
        foreach (var screen in screens)
        {
            var bareRuns = results.Where(r => r.Screen == screen && r.Who.StartsWith("bare", StringComparison.Ordinal)).ToList();
            double bareCpu = Median(bareRuns.Select(r => r.Cpu)), bareMs = Median(bareRuns.Select(r => r.MsPerFrame));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {screen,-6} bare window ({bareRuns.LastOrDefault()?.Who}): CPU {bareCpu:0}%, {Median(bareRuns.Select(r => r.Fps)):0.0} fps, {bareMs:0.0} CPU ms a frame"));
            foreach (var who in new[] { "before", "after" })
            {
                var runs = results.Where(r => r.Screen == screen && r.Who == who).ToList();
                if (runs.Count == 0) continue;
                double cpu = Median(runs.Select(r => r.Cpu)), ms = Median(runs.Select(r => r.MsPerFrame));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {screen,-6} game {who,-6}: CPU {cpu:0}% = {cpu / bareCpu:0.00}x bare, {Median(runs.Select(r => r.Fps)):0.0} fps, {ms:0.0} CPU ms a frame = {ms / bareMs:0.00}x bare, GL draws {runs[^1].Draws}, scissor changes {runs[^1].Scissors} a frame"));
            }
        }
        return 0;
    }

    static void Report(int round, RunResult r, List<RunResult> results)
    {
        results.Add(r);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"round {round} {r.Screen,-6} {r.Who,-14} CPU {r.Cpu,5:0}%  {r.Fps,5:0.0} fps  {r.MsPerFrame,5:0.0} ms/frame  GL draws {r.Draws,5}  scissor {r.Scissors,4}  drawn {r.Drawn}"));
    }

    static double Median(IEnumerable<double> values)
    {
        var v = values.Where(double.IsFinite).OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    // ---------- runs ----------

    static RunResult RunBare(string display, string dll, string screen, int quads, double warmUp, double seconds)
    {
        using var p = LoggedProcess.Start(display, dll, "--size", $"{Width}x{Height}", "--quads", quads.ToString(CultureInfo.InvariantCulture),
            "--seconds", (warmUp + seconds + 2).ToString(CultureInfo.InvariantCulture));
        if (!p.WaitFor("first frame", 30)) throw new InvalidOperationException("the bare window showed no frame:\n" + p.Output);
        double cpu = MeasureCpu(p, warmUp, seconds);
        p.WaitForExit(30);
        var m = Regex.Match(p.Output, @"(\d+) frames in ([\d.]+) s");
        double fps = m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) / double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : double.NaN;
        return new RunResult(screen, $"bare {quads} quads", cpu, fps, "-", "-", quads);
    }

    static RunResult RunGame(string display, string dll, string screen, double warmUp, double seconds, string who)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"rudu-frame-{Environment.ProcessId}-{Guid.NewGuid():N}"[..40]);
        Directory.CreateDirectory(dir);
        try
        {
            var frameLog = Path.Combine(dir, "frames.tsv");
            // --log-taps: the set-up popup writes where its PLAY button is (an older build without the option ignores it).
            var options = new List<string> { "--data-dir", Path.Combine(dir, "data"), "--log-taps", "--seed", "3", "--size", $"{Width}x{Height}", "--frame-log", frameLog };
            if (screen == "match") options.AddRange(["--open-setup", "computer,6"]);
            using var p = LoggedProcess.Start(display, dll, options.ToArray());
            if (!p.WaitFor("lobby shown", 60)) throw new InvalidOperationException("the lobby did not show:\n" + p.Output);
            if (screen == "match") StartMatch(display, p);
            double cpu = MeasureCpu(p, warmUp, seconds);
            p.Stop();
            var (draws, scissors, drawn) = RendererLine(p.Output);
            return new RunResult(screen, who, cpu, FrameRate(frameLog, seconds), draws, scissors, drawn);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>Presses PLAY in the set-up popup (it slides in: pressed until the lobby says the match starts), then waits for the first turn.</summary>
    internal static void StartMatch(string display, LoggedProcess p)
    {
        const string open = "set-up: COMPUTER open";
        if (!p.WaitFor(open, 30)) throw new InvalidOperationException("the set-up popup did not open:\n" + p.Output);
        var m = Regex.Match(p.Output[p.Output.IndexOf(open, StringComparison.Ordinal)..], @"PLAY at (\d+),(\d+)");
        if (!m.Success) throw new InvalidOperationException("the set-up popup logged no PLAY point:\n" + p.Output);
        float k = Width / 1080f;
        string x = ((int)MathF.Round(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * k)).ToString(CultureInfo.InvariantCulture);
        string y = ((int)MathF.Round(int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) * k)).ToString(CultureInfo.InvariantCulture);
        for (int tries = 0; tries < 20 && !p.Output.Contains("lobby: starting COMPUTER match", StringComparison.Ordinal); tries++)
        {
            Xdotool(display, "mousemove", x, y, "mousedown", "1", "sleep", "0.08", "mouseup", "1");
            p.WaitFor("lobby: starting COMPUTER match", 1);
        }
        if (!p.WaitFor("match: YOU to roll", 60)) throw new InvalidOperationException("the match did not start:\n" + p.Output);
    }

    static void Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var x = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
        x.WaitForExit(10000);
    }

    /// <summary>CPU of the whole process over <paramref name="seconds"/> after <paramref name="warmUp"/>, in % of one core.</summary>
    static double MeasureCpu(LoggedProcess p, double warmUp, double seconds)
    {
        Thread.Sleep(TimeSpan.FromSeconds(warmUp));
        var (t0, w0) = (CpuTicks(p.Id), Stopwatch.GetTimestamp());
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        var (t1, w1) = (CpuTicks(p.Id), Stopwatch.GetTimestamp());
        if (t0 < 0 || t1 < 0) return double.NaN;
        double wall = (w1 - w0) / (double)Stopwatch.Frequency;
        return (t1 - t0) / (double)ClockTicks / wall * 100;
    }

    /// <summary>Clock ticks a second of /proc's times (USER_HZ: 100 on Linux).</summary>
    const int ClockTicks = 100;

    /// <summary>utime + stime of the process (all its threads), in clock ticks; -1 when it is gone.</summary>
    static long CpuTicks(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The command name may hold spaces and brackets: the fields that follow start after the last ')'.
            var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // f[0] is field 3 (state): utime and stime are fields 14 and 15.
            return long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
        }
        catch (IOException) { return -1; }
    }

    /// <summary>Frames a second over the last <paramref name="seconds"/> of the game's frame log.</summary>
    static double FrameRate(string frameLog, double seconds)
    {
        if (!File.Exists(frameLog)) return double.NaN;
        var t = new List<double>();
        foreach (var line in File.ReadLines(frameLog).Skip(1))
        {
            int tab = line.IndexOf('\t');
            if (tab > 0 && double.TryParse(line.AsSpan(0, tab), NumberStyles.Float, CultureInfo.InvariantCulture, out var s)) t.Add(s);
        }
        if (t.Count < 2) return double.NaN;
        double end = t[^1], start = end - seconds;
        int n = t.Count(x => x > start);
        return n / seconds;
    }

    /// <summary>GL draws, scissor changes and pieces drawn a frame from the game's "renderer:" line; "-" from a build without it.</summary>
    static (string Draws, string Scissors, int Drawn) RendererLine(string output)
    {
        var m = Regex.Match(output, @"renderer[^:\n]*: \d+ draw calls, (\d+) drawn, ([\d.]+) GL draws, ([\d.]+) scissor changes");
        return m.Success ? (m.Groups[2].Value, m.Groups[3].Value, int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)) : ("-", "-", 0);
    }

    /// <summary>
    /// Builds the game and the bare window in Release (unless told not to) and finds their assemblies: the game's own
    /// build unless <paramref name="game"/> names another. False, with a line on standard error, when one is missing.
    /// </summary>
    internal static bool Builds(string mode, bool build, [System.Diagnostics.CodeAnalysis.NotNull] ref string? game, string? before, out string bare)
    {
        var root = RepoRoot();
        if (build)
        {
            Build(Path.Combine(root, "src", "Rudu.Desktop"));
            Build(Path.Combine(root, "benchmarks", "Rudu.BareWindow"));
        }
        game ??= Path.Combine(root, "src", "Rudu.Desktop", "bin", "Release", "net10.0", "Rudu.dll");
        bare = Path.Combine(root, "benchmarks", "Rudu.BareWindow", "bin", "Release", "net10.0", "Rudu.BareWindow.dll");
        foreach (var f in new[] { game, bare, before })
            if (f != null && !File.Exists(f)) { Console.Error.WriteLine($"{mode}: {f} is not built"); return false; }
        return true;
    }

    internal static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rudu.sln"))) return d.FullName;
        throw new InvalidOperationException("run from the repository (Rudu.sln not found above " + AppContext.BaseDirectory + ")");
    }

    internal static void Build(string project)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", project, "-c", "Release", "-v", "q", "-nologo" }) psi.ArgumentList.Add(a);
        using var b = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        var output = b.StandardOutput.ReadToEndAsync();
        var errors = b.StandardError.ReadToEndAsync();
        b.WaitForExit();
        if (b.ExitCode != 0) throw new InvalidOperationException($"building {project} failed:\n{output.Result}{errors.Result}");
    }

    // ---------- processes and the display ----------

    /// <summary>A `dotnet DLL` process whose output is collected as it runs.</summary>
    internal sealed class LoggedProcess : IDisposable
    {
        readonly Process _p;
        readonly StringBuilder _out = new();

        LoggedProcess(Process p)
        {
            _p = p;
            p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.AppendLine(e.Data); };
            p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.AppendLine(e.Data); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }

        public static LoggedProcess Start(string display, string dll, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
            psi.ArgumentList.Add(dll);
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display;
            psi.WorkingDirectory = Path.GetDirectoryName(dll)!;
            return new LoggedProcess(Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start"));
        }

        public int Id => _p.Id;

        public string Output { get { lock (_out) return _out.ToString(); } }

        /// <summary>Waits until the output holds <paramref name="text"/> or the process ends, at most <paramref name="seconds"/>.</summary>
        public bool WaitFor(string text, double seconds)
        {
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed.TotalSeconds < seconds)
            {
                if (Output.Contains(text, StringComparison.Ordinal)) return true;
                if (_p.HasExited) break;
                Thread.Sleep(50);
            }
            return Output.Contains(text, StringComparison.Ordinal);
        }

        public void WaitForExit(double seconds)
        {
            if (!_p.WaitForExit(TimeSpan.FromSeconds(seconds))) _p.Kill(true);
            _p.WaitForExit();
        }

        /// <summary>Asks the game to quit as the desktop would (SIGTERM: it saves and logs its counts), then waits.</summary>
        public void Stop()
        {
            if (!_p.HasExited) _ = kill(_p.Id, 15);
            WaitForExit(30);
        }

        public void Dispose()
        {
            if (!_p.HasExited) { try { _p.Kill(true); } catch (InvalidOperationException) { } }
            _p.Dispose();
        }

        [DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int sig);
    }

    /// <summary>The display to run on: DISPLAY when set, else an Xvfb started on a free display number (stopped on dispose).</summary>
    internal sealed class VirtualDisplay : IDisposable
    {
        readonly Process? _xvfb;

        VirtualDisplay(string name, Process? xvfb) { Name = name; _xvfb = xvfb; }

        public string Name { get; }
        public bool Started => _xvfb != null;

        public static VirtualDisplay Start()
        {
            var current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current)) return new VirtualDisplay(current, null);
            for (int n = 140; n < 240; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
                var psi = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { $":{n}", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
                var x = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
                var sw = Stopwatch.StartNew();
                while (!File.Exists($"/tmp/.X11-unix/X{n}") && !x.HasExited && sw.Elapsed.TotalSeconds < 10) Thread.Sleep(50);
                if (File.Exists($"/tmp/.X11-unix/X{n}") && !x.HasExited) return new VirtualDisplay($":{n}", x);
                if (!x.HasExited) x.Kill();
                x.Dispose();
            }
            throw new InvalidOperationException("no free display for Xvfb");
        }

        public void Dispose()
        {
            if (_xvfb == null) return;
            if (!_xvfb.HasExited) _xvfb.Kill();
            _xvfb.WaitForExit();
            _xvfb.Dispose();
        }
    }
}
