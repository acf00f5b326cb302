using System.Diagnostics;
using System.Text;

namespace Rudu.Desktop.Tests;

public enum DisplayKind { None, Current, Xvfb }

/// <summary>What a run of the game left behind.</summary>
public sealed record GameRun(int ExitCode, string Output, TimeSpan Elapsed, string DataDir)
{
    public override string ToString() => $"exit {ExitCode} after {Elapsed.TotalSeconds:0.0} s\n{Output}";
}

/// <summary>Starts the built game (Rudu.dll) in a window, with a fresh data folder, and waits for it to end.</summary>
public static class GameProcess
{
    static readonly Lazy<DisplayKind> _display = new(FindDisplay);

    public static DisplayKind Display => _display.Value;

    static DisplayKind FindDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return DisplayKind.Current;
        return OnPath("Xvfb") != null ? DisplayKind.Xvfb : DisplayKind.None;
    }

    static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The game's Rudu.dll: beside the tests, else in the desktop project's own output folder.</summary>
    public static string GameDll()
    {
        var here = AppContext.BaseDirectory;
        if (File.Exists(Path.Combine(here, "Rudu.dll")) && File.Exists(Path.Combine(here, "Rudu.runtimeconfig.json")))
            return Path.Combine(here, "Rudu.dll");
        // tests/Rudu.Desktop.Tests/bin/<Configuration>/<tfm>/ -> src/Rudu.Desktop/bin/<Configuration>/<tfm>/
        var tfm = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar));
        var config = tfm.Parent!;
        var root = config.Parent!.Parent!.Parent!.Parent!;
        var dll = Path.Combine(root.FullName, "src", "Rudu.Desktop", "bin", config.Name, tfm.Name, "Rudu.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"the game is not built: {dll}");
        return dll;
    }

    /// <summary>A new empty folder for one test's files, under the test output folder (not the source tree).</summary>
    public static string NewWorkDir(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "TestResults", "window", $"{name}-{Guid.NewGuid():N}"[..(name.Length + 9)]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>Runs the game with the given options and a fresh --data-dir; kills it if it outlives <paramref name="timeout"/>.</summary>
    public static GameRun Run(string workDir, TimeSpan timeout, params string[] options) => Run(workDir, timeout, withDisplay: true, options);

    /// <summary>Runs the game with no display at all (DISPLAY and WAYLAND_DISPLAY removed, no virtual one).</summary>
    public static GameRun RunWithoutDisplay(string workDir, TimeSpan timeout, params string[] options) => Run(workDir, timeout, withDisplay: false, options);

    static GameRun Run(string workDir, TimeSpan timeout, bool withDisplay, string[] options)
    {
        var dataDir = Path.Combine(workDir, "data");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";

        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = workDir,
        };
        var args = new List<string>();
        psi.FileName = dotnet;
        if (withDisplay && Display == DisplayKind.Xvfb) psi.Environment["DISPLAY"] = VirtualDisplay.Get();
        args.Add(GameDll());
        args.AddRange(["--data-dir", dataDir, "--log-taps"]);
        args.AddRange(options);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["RUDU_NO_AUDIO"] = "1";
        // A test's game never reaches the desktop's real notifications (nor leaves a reminder helper behind).
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        if (!withDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }

        var output = new StringBuilder();
        var sw = Stopwatch.StartNew();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit(5000);
            throw new TimeoutException($"the game did not quit within {timeout.TotalSeconds} s:\n{output}");
        }
        p.WaitForExit(); // drain the output
        sw.Stop();
        lock (output) return new GameRun(p.ExitCode, output.ToString(), sw.Elapsed, dataDir);
    }
}

/// <summary>
/// The game started on an X display and left running, every line it logs collected as it comes; and the X clients
/// (xdotool, import) that drive and photograph it on the same display.
/// </summary>
static class LoggedGame
{
    /// <summary>Starts the built game with a fresh data folder under <paramref name="workDir"/>, its output appended to <paramref name="log"/>.</summary>
    public static Process Start(string workDir, string display, IReadOnlyDictionary<string, string>? environment, IEnumerable<string> options, StringBuilder log)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = workDir };
        foreach (var a in new[] { GameProcess.GameDll(), "--data-dir", Path.Combine(workDir, "data"), "--log-taps" }.Concat(options)) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["RUDU_NO_AUDIO"] = "1";
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        var game = new Process { StartInfo = psi };
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
        game.Start();
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        return game;
    }

    /// <summary>Runs one X client against <paramref name="display"/> and returns what it printed.</summary>
    public static string RunClient(string display, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string o = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return o.Trim();
    }

    /// <summary>Ends the game (and anything it started) if it still runs.</summary>
    public static void Stop(Process? game)
    {
        if (game == null) return;
        try { if (!game.HasExited) game.Kill(entireProcessTree: true); game.WaitForExit(3000); } catch (InvalidOperationException) { }
        game.Dispose();
    }
}

/// <summary>
/// One virtual X server for the whole test run, started on the first window test and stopped when the run ends.
/// (Starting the game under xvfb-run each time was slower, and xvfb-run's own clean-up errors replaced the game's exit code.)
/// </summary>
static class VirtualDisplay
{
    static readonly object Gate = new();
    static string? _display;
    static Process? _server;

    public static string Get()
    {
        lock (Gate)
        {
            if (_display != null && _server is { HasExited: false }) return _display;
            var psi = new ProcessStartInfo("Xvfb")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // -displayfd picks a free display number and writes it on the given descriptor (1: standard output).
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            var read = p.StandardOutput.ReadLineAsync();
            if (!read.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(read.Result))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                throw new InvalidOperationException("Xvfb did not report a display within 15 s");
            }
            _server = p;
            _display = ":" + read.Result.Trim();
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return _display;
        }
    }

    static void Stop()
    {
        lock (Gate)
        {
            try { if (_server is { HasExited: false }) _server.Kill(); } catch (InvalidOperationException) { }
            _server = null;
            _display = null;
        }
    }
}
