using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rudu.Benchmarks;

/// <summary>
/// Start-up of the game against a bare Raylib-cs window of the same size (`startup [--runs N] [--second-start]
/// [--quit-after S]`, run from anywhere inside the repository).
///
/// It builds the game and the bare window once, then runs them in turns, N times each (default 7): the bare window
/// (benchmarks/Rudu.BareWindow, Release, 540x960) and the game with the README's own command,
/// `dotnet run --project src/Rudu.Desktop -- --data-dir FRESH --quit-after S`. Both go through `dotnet run`, and both
/// count from their own process's start (the launcher's up-to-date check is not counted): the bare window prints
/// "first frame N ms after start"; the game logs the same words, then "lobby on screen N ms after start" once the
/// frame with the lobby's first screen has been presented. It prints each run, the medians, and the ratios
/// game first frame / bare first frame and lobby on screen / bare first frame.
///
/// Every game run gets a data folder of its own: an empty one (a first start), or with --second-start a copy of the
/// folder one earlier run left behind (a second start of the day, which opens on the daily bonus popup).
/// It runs under the current DISPLAY; with none it starts Xvfb (540x960x24) for the whole comparison.
///
/// Run it with `dotnet run -c Release --project benchmarks/Rudu.Benchmarks -- startup` (add `--second-start` for the
/// second start of a day, `--runs N` for more turns). The goals: game first frame at most 1.5x the bare window's,
/// lobby on screen at most 4x the bare window's first frame.
///
/// Measured on the shared 15-core machine while other developers built and tested (load average 80-100, so every
/// figure is slower than on a quiet machine; the ratios come from runs taken in turns), llvmpipe under Xvfb,
/// 5 runs in turns, medians; "before" is the code this benchmark first ran on:
///
///   start         code     bare first   game first   lobby on screen   first / bare   lobby / bare
///   first start   before      325 ms     2,034 ms       2,802 ms           6.26x          8.62x
///   first start   after       386 ms       512 ms       1,875 ms           1.33x          4.86x
///   second start  before      377 ms     1,562 ms       2,283 ms           4.14x          6.06x
///   second start  after       295 ms       370 ms       1,699 ms           1.25x          5.76x
///
/// On a quieter machine (load 3-30, 7 runs) before was 235 / 1,302 / 1,755 ms (5.54x, 7.47x) on a first start and
/// 224 / 1,268 / 1,787 ms (5.66x, 7.98x) on a second. What is left of the lobby's time is mostly the first draws of
/// the loading screen and of the lobby (picture decoding and mipmaps on the main thread, about 300 + 130-300 ms).
/// </summary>
public static class StartupComparison
{
    static readonly Regex FirstFrame = new(@"first frame (\d+) ms after start", RegexOptions.CultureInvariant);
    static readonly Regex LobbyOnScreen = new(@"lobby on screen (\d+) ms after start", RegexOptions.CultureInvariant);

    public static int Run(string[] args)
    {
        int runs = 7;
        double quitAfter = 3;
        bool secondStart = false;
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--runs" when i + 1 < args.Length: runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--quit-after" when i + 1 < args.Length: quitAfter = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--second-start": secondStart = true; break;
                default: Console.Error.WriteLine($"startup: unknown option {args[i]}"); return 2;
            }
        }
        if (runs < 1) { Console.Error.WriteLine("startup: --runs needs at least 1"); return 2; }

        var root = RepositoryRoot();
        if (root == null) { Console.Error.WriteLine("startup: run it from inside the repository (no Rudu.sln found above here)"); return 2; }

        using var display = DisplayScope.Open();
        if (display == null) return 2;

        Console.WriteLine("startup: building the game and the bare window once");
        if (!Build(root, "src/Rudu.Desktop") || !Build(root, "benchmarks/Rudu.BareWindow", "-c", "Release")) return 1;

        var scratch = Directory.CreateTempSubdirectory("rudu-startup-");
        try
        {
            string? template = null;
            if (secondStart)
            {
                // One first start leaves the folder every second start is copied from.
                template = Path.Combine(scratch.FullName, "first-start");
                var seed = RunGame(root, display.Name, template, quitAfter);
                if (seed.Lobby == null) { Console.Error.WriteLine("startup: the run that prepares the data folder never showed the lobby"); return 1; }
            }

            var bare = new List<double>();
            var first = new List<double>();
            var lobby = new List<double>();
            for (int r = 0; r < runs; r++)
            {
                var b = RunBare(root, display.Name);
                var dir = Path.Combine(scratch.FullName, $"run{r}");
                if (template != null) CopyFolder(template, dir);
                var g = RunGame(root, display.Name, dir, quitAfter);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {r + 1}: bare first frame {Show(b)}, game first frame {Show(g.First)}, lobby on screen {Show(g.Lobby)}"));
                if (b is double bv) bare.Add(bv);
                if (g.First is double fv) first.Add(fv);
                if (g.Lobby is double lv) lobby.Add(lv);
            }
            if (bare.Count == 0 || first.Count == 0 || lobby.Count == 0)
            {
                Console.Error.WriteLine("startup: some runs gave no figure (see above)");
                return 1;
            }
            double mb = Median(bare), mf = Median(first), ml = Median(lobby);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"startup ({(secondStart ? "second start" : "first start")}, {runs} runs in turns, medians): bare first frame {mb:0} ms, game first frame {mf:0} ms, lobby on screen {ml:0} ms"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"startup ratios: first frame {mf / mb:0.00}x bare (goal 1.5x), lobby {ml / mb:0.00}x bare first frame (goal 4x)"));
            return 0;
        }
        finally
        {
            try { scratch.Delete(true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static string Show(double? ms) => ms is double v ? string.Create(CultureInfo.InvariantCulture, $"{v:0} ms") : "none";

    static double Median(List<double> values)
    {
        var s = values.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
    }

    static string? RepositoryRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Rudu.sln"))) return d.FullName;
        return null;
    }

    static bool Build(string root, string project, params string[] extra)
    {
        var psi = Dotnet(root, "build", project, "-v", "q", "-nologo");
        foreach (var a in extra) psi.ArgumentList.Add(a);
        var (code, output) = RunToEnd(psi, TimeSpan.FromMinutes(10));
        if (code == 0) return true;
        Console.Error.WriteLine($"startup: building {project} failed:\n{output}");
        return false;
    }

    static double? RunBare(string root, string display)
    {
        var psi = Dotnet(root, "run", "--project", "benchmarks/Rudu.BareWindow", "-c", "Release", "--no-build", "--", "--seconds", "1");
        psi.Environment["DISPLAY"] = display;
        var (_, output) = RunToEnd(psi, TimeSpan.FromMinutes(1));
        return Find(FirstFrame, output);
    }

    static (double? First, double? Lobby) RunGame(string root, string display, string dataDir, double quitAfter)
    {
        // The README's command as it stands; its up-to-date check finds nothing to build after the first build.
        var psi = Dotnet(root, "run", "--project", "src/Rudu.Desktop", "--",
            "--data-dir", dataDir, "--quit-after", quitAfter.ToString(CultureInfo.InvariantCulture));
        psi.Environment["DISPLAY"] = display;
        var (_, output) = RunToEnd(psi, TimeSpan.FromMinutes(2));
        var result = (Find(FirstFrame, output), Find(LobbyOnScreen, output));
        if (result.Item1 == null || result.Item2 == null)
            Console.Error.WriteLine("startup: a game run gave no figure; its output:\n" + output);
        return result;
    }

    static double? Find(Regex mark, string output)
    {
        var m = mark.Match(output);
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : null;
    }

    static ProcessStartInfo Dotnet(string root, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>Runs to the end (killed after <paramref name="limit"/>); returns the exit code and both streams.</summary>
    static (int Code, string Output) RunToEnd(ProcessStartInfo psi, TimeSpan limit)
    {
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{psi.FileName} did not start");
        var text = new System.Text.StringBuilder();
        void Add(string? line) { if (line != null) lock (text) text.AppendLine(line); }
        p.OutputDataReceived += (_, e) => Add(e.Data);
        p.ErrorDataReceived += (_, e) => Add(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(limit))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            Add($"(stopped after {limit.TotalSeconds:0} s)");
        }
        p.WaitForExit();
        lock (text) return (p.ExitCode, text.ToString());
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>The X display the runs use: the current one, or an Xvfb of the game's size started for them.</summary>
    sealed class DisplayScope : IDisposable
    {
        readonly Process? _server;
        public string Name { get; }

        DisplayScope(string name, Process? server) { Name = name; _server = server; }

        public static DisplayScope? Open()
        {
            var current = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(current)) return new DisplayScope(current, null);
            var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // -displayfd picks a free display number and writes it on standard output.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "540x960x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            Process p;
            try { p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start"); }
            catch (System.ComponentModel.Win32Exception e)
            {
                Console.Error.WriteLine($"startup: no DISPLAY and Xvfb could not be started ({e.Message})");
                return null;
            }
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var read = p.StandardOutput.ReadLineAsync();
            if (!read.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(read.Result))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                Console.Error.WriteLine("startup: Xvfb did not report a display within 15 s");
                return null;
            }
            Console.WriteLine($"startup: no DISPLAY, running under Xvfb :{read.Result.Trim()} (540x960x24)");
            return new DisplayScope(":" + read.Result.Trim(), p);
        }

        public void Dispose()
        {
            if (_server == null) return;
            try { if (!_server.HasExited) _server.Kill(); } catch (InvalidOperationException) { }
            _server.WaitForExit(5000);
            _server.Dispose();
        }
    }
}
