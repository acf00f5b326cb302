using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>Reads the tap points the lobby and its set-up popup log when they open.</summary>
public static class LobbyLog
{
    /// <summary>The canvas point of <paramref name="name"/> in the last line that <paramref name="prefix"/> starts, waiting up to <paramref name="seconds"/>.</summary>
    public static (float X, float Y) WaitPoint(Func<string> log, string prefix, string name, double seconds = 15)
    {
        var re = new Regex(Regex.Escape(prefix) + @"[^\n]*?(?:^|[ ;:])" + Regex.Escape(name) + @" at (\d+),(\d+)", RegexOptions.Multiline);
        var sw = Stopwatch.StartNew();
        while (true)
        {
            var all = re.Matches(log());
            if (all.Count > 0)
            {
                var m = all[^1];
                return (float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            }
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"no '{prefix} ... {name} at x,y' line in the log within {seconds} s");
            Thread.Sleep(100);
        }
    }

    public static void WaitFor(Func<string> log, string text, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        while (!log().Contains(text, StringComparison.Ordinal))
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"'{text}' not in the log within {seconds} s");
            Thread.Sleep(100);
        }
    }
}

/// <summary>
/// The lobby in a real window under its own Xvfb display, driven with real mouse clicks (xdotool): the computer
/// play button, the set-up popup's choices (4 players, GREEN, QUICK) and its Play button, up to the match's first
/// roll; with screenshots of the lobby, the popup and the board.
/// </summary>
public sealed class LobbyWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    Process? _xvfb, _game;
    readonly StringBuilder _log = new();
    readonly string _dir = GameProcess.NewWorkDir("lobby");
    string _display = "";

    public LobbyWindowTests(ITestOutputHelper output) { _out = output; }

    static bool Tool(string name) => File.Exists("/usr/bin/" + name) || File.Exists("/usr/local/bin/" + name);

    string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        string o = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
        return o.Trim();
    }

    /// <summary>A held press at a canvas point (the 540x960 window shows the canvas at half size).</summary>
    void Click((float X, float Y) canvas)
    {
        int x = (int)MathF.Round(canvas.X / 2f), y = (int)MathF.Round(canvas.Y / 2f);
        Run("xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "mousedown", "1", "sleep", "0.08", "mouseup", "1");
        Thread.Sleep(250);
    }

    string Shot(string name)
    {
        var path = Path.Combine(_dir, name + ".png");
        Run("import", "-window", "root", "-crop", "540x960+0+0", path);
        _out.WriteLine($"screenshot {path}");
        return path;
    }

    string LogText() { lock (_log) return _log.ToString(); }

    [WindowFact]
    public void The_computer_set_up_is_chosen_with_clicks_and_starts_a_four_seat_green_quick_match()
    {
        if (!Tool("Xvfb") || !Tool("xdotool") || !Tool("import"))
        {
            _out.WriteLine("not run: needs Xvfb, xdotool and ImageMagick's import");
            return;
        }
        _display = ":" + (190 + Environment.ProcessId % 50);
        _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{_display} -screen 0 540x960x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true })!;
        Thread.Sleep(1000);

        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir };
        foreach (var a in new[] { GameProcess.GameDll(), "--data-dir", Path.Combine(_dir, "data"), "--seed", "3" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        psi.Environment["RUDU_NO_AUDIO"] = "1";
        _game = new Process { StartInfo = psi };
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        _game.Start();
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();

        LobbyLog.WaitFor(LogText, "lobby shown", 60);
        Thread.Sleep(1500);
        var lobby = Screenshot.Load(Shot("lobby"));
        Assert.True(lobby.DistinctColours() > 50, "the lobby is blank");

        Click(LobbyLog.WaitPoint(LogText, "lobby: play", "COMPUTER"));
        const string open = "set-up: COMPUTER open";
        LobbyLog.WaitFor(LogText, open);
        Thread.Sleep(600);
        foreach (var choice in new[] { "4p", "GREEN", "QUICK" }) Click(LobbyLog.WaitPoint(LogText, open, choice));
        Thread.Sleep(400);
        Shot("setup");
        Click(LobbyLog.WaitPoint(LogText, open, "PLAY"));

        LobbyLog.WaitFor(LogText, "lobby: starting COMPUTER match: 4 seats, GREEN, QUICK");
        LobbyLog.WaitFor(LogText, "match: YOU to roll", 30);
        Thread.Sleep(800);
        var board = Screenshot.Load(Shot("match"));
        Assert.True(board.DistinctColours() > 50, "the board is blank");
        Assert.DoesNotContain("[error]", LogText());
    }

    public void Dispose()
    {
        foreach (var p in new[] { _game, _xvfb })
        {
            if (p == null) continue;
            try { if (!p.HasExited) p.Kill(entireProcessTree: true); p.WaitForExit(3000); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        _out.WriteLine(LogText().Length > 4000 ? LogText()[^4000..] : LogText());
    }
}
