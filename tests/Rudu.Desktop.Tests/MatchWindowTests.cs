using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// A 4-seat computer match in a real window under its own Xvfb display, started from the lobby and played with
/// real mouse clicks (xdotool) on the die and on the offered pawns, with screenshots of a roll, a capture and the end.
/// The match runs at RUDU_MATCH_SPEED=8 so it ends in a couple of minutes.
/// </summary>
public sealed class MatchWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    Process? _xvfb, _game;
    readonly StringBuilder _log = new();
    readonly string _dir = GameProcess.NewWorkDir("match");
    string _display = "";

    public MatchWindowTests(ITestOutputHelper output) { _out = output; }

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

    void Click(float canvasX, float canvasY)
    {
        // The 540x960 window shows the 1080x1920 canvas at half size, at the origin of the bare X screen.
        int x = (int)MathF.Round(canvasX / 2f), y = (int)MathF.Round(canvasY / 2f);
        // A press held for a few frames: the window polls the button once a frame.
        Run("xdotool", "mousemove", x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.08", "mouseup", "1");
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
    public void A_computer_match_started_from_the_lobby_is_played_with_clicks_to_its_end()
    {
        if (!Tool("Xvfb") || !Tool("xdotool") || !Tool("import"))
        {
            _out.WriteLine("not run: needs Xvfb, xdotool and ImageMagick's import");
            return;
        }
        _display = ":" + (140 + Environment.ProcessId % 50);
        _xvfb = Process.Start(new ProcessStartInfo("Xvfb", $"{_display} -screen 0 540x960x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true })!;
        Thread.Sleep(1000);

        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = _dir };
        foreach (var a in new[] { GameProcess.GameDll(), "--data-dir", Path.Combine(_dir, "data"), "--seed", "2" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        psi.Environment["RUDU_NO_AUDIO"] = "1";
        psi.Environment["RUDU_MATCH_SPEED"] = "8";
        _game = new Process { StartInfo = psi };
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        _game.Start();
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();

        var sw = Stopwatch.StartNew();
        while (!LogText().Contains("lobby shown") && sw.Elapsed.TotalSeconds < 60) Thread.Sleep(200);
        Assert.Contains("lobby shown", LogText());
        Thread.Sleep(1500);
        Shot("lobby");
        // The computer play button, four players in the set-up popup, then its Play button.
        var play = LobbyLog.WaitPoint(LogText, "lobby: play", "COMPUTER");
        Click(play.X, play.Y);
        const string open = "set-up: COMPUTER open";
        LobbyLog.WaitFor(LogText, open);
        Thread.Sleep(600);
        foreach (var choice in new[] { "4p", "PLAY" })
        {
            var at = LobbyLog.WaitPoint(LogText, open, choice);
            Click(at.X, at.Y);
            Thread.Sleep(250);
        }

        var rollRe = new Regex(@"match: YOU to roll, die at (\d+),(\d+)");
        var pawnRe = new Regex(@"match: pawn RED_\d offered at (-?\d+),(-?\d+)");
        int seen = 0, rolls = 0;
        string? rollShot = null, captureShot = null;
        while (sw.Elapsed.TotalSeconds < 400 && !_game.HasExited)
        {
            var text = LogText();
            if (text.Contains("match: result shown")) break;
            var lines = text.Split('\n');
            for (; seen < lines.Length - 1; seen++)
            {
                var line = lines[seen];
                var r = rollRe.Match(line);
                if (r.Success)
                {
                    Thread.Sleep(150);
                    Click(float.Parse(r.Groups[1].Value), float.Parse(r.Groups[2].Value));
                    rolls++;
                    if (rolls == 3 && rollShot == null)
                    {
                        Thread.Sleep(60);
                        rollShot = Shot("roll");
                    }
                    continue;
                }
                var p = pawnRe.Match(line);
                if (p.Success)
                {
                    Thread.Sleep(100);
                    Click(float.Parse(p.Groups[1].Value), float.Parse(p.Groups[2].Value));
                    continue;
                }
                if (captureShot == null && line.Contains("captured a pawn"))
                {
                    Thread.Sleep(100);
                    captureShot = Shot("capture");
                }
            }
            Thread.Sleep(50);
        }
        _out.WriteLine($"{rolls} rolls clicked in {sw.Elapsed.TotalSeconds:0} s");
        Assert.Contains("match: result shown", LogText());
        Thread.Sleep(1500);
        var end = Shot("end");
        Assert.NotNull(rollShot);
        Assert.NotNull(captureShot);
        Assert.True(rolls > 5, $"only {rolls} rolls");
        var s = Screenshot.Load(end);
        Assert.True(s.DistinctColours() > 50, "the end screen is blank");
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
