using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// The result screen of an online match in a real window under its own Xvfb display (--result-preview puts the
/// person third): a screenshot of the rows and buttons, then a real click on COLLECT pays the third prize and
/// goes back to the lobby.
/// </summary>
public sealed class ResultWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    Process? _xvfb, _game;
    readonly StringBuilder _log = new();
    readonly string _dir = GameProcess.NewWorkDir("result");
    string _display = "";

    public ResultWindowTests(ITestOutputHelper output) { _out = output; }

    static bool Tool(string name) => File.Exists("/usr/bin/" + name) || File.Exists("/usr/local/bin/" + name);

    void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit(10000);
    }

    /// <summary>A click at a point of the 1080x1920 canvas, shown at half size in the 540x960 window.</summary>
    void Click(float canvasX, float canvasY) =>
        Run("xdotool", "mousemove", ((int)(canvasX / 2)).ToString(), ((int)(canvasY / 2)).ToString(), "mousedown", "1", "sleep", "0.08", "mouseup", "1");

    string Shot(string name)
    {
        var path = Path.Combine(_dir, name + ".png");
        Run("import", "-window", "root", "-crop", "540x960+0+0", path);
        _out.WriteLine($"screenshot {path}");
        return path;
    }

    string LogText() { lock (_log) return _log.ToString(); }

    bool WaitFor(string text, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!LogText().Contains(text) && sw.Elapsed.TotalSeconds < seconds && _game is { HasExited: false }) Thread.Sleep(100);
        return LogText().Contains(text);
    }

    [WindowFact]
    public void The_third_place_result_shows_its_rows_and_a_click_on_collect_pays_and_returns_to_the_lobby()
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
        foreach (var a in new[] { GameProcess.GameDll(), "--data-dir", Path.Combine(_dir, "data"), "--seed", "2", "--result-preview", "3" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        psi.Environment["RUDU_NO_AUDIO"] = "1";
        _game = new Process { StartInfo = psi };
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_log) _log.AppendLine(e.Data); };
        _game.Start();
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();

        Assert.True(WaitFor("result preview: the person at place 3", 30), LogText());
        // The opening animation, then the input delay.
        Thread.Sleep(3500);
        var shot = Screenshot.Load(Shot("result"));
        Assert.True(shot.DistinctColours() > 200, "the result screen is blank");
        // The gold trophy of the first row and the green COLLECT button (half-size window coordinates).
        Assert.True(shot.Count(62, 372, 108, 418, (0xFF, 0xC2, 0x2E), 70) > 40, "no gold trophy on the first row");
        Assert.True(shot.Count(40, 810, 260, 860, (0x3F, 0xC4, 0x3C), 60) > 800, "no green collect button");

        // COLLECT sits in the left slot of the button bar.
        Click(300, 960 + 710);
        Assert.True(WaitFor("result: 40 coins credited", 10), LogText());
        Assert.True(WaitFor("result: answered Lobby", 10), LogText());
        Assert.True(WaitFor("lobby shown", 20), LogText());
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
