using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// An online match in a real window under its own Xvfb display: the opponent search, the six booster priced in gems
/// on the person's turn, and an emoji sent from the menu to the person's bubble, each checked on a screenshot.
/// </summary>
public sealed class MatchExtrasWindowTests : IDisposable
{
    static readonly (byte, byte, byte) Gold = (0xFF, 0xC2, 0x2E);
    static readonly (byte, byte, byte) Orange = (0xFF, 0x96, 0x1C);
    static readonly (byte, byte, byte) White = (0xFF, 0xFF, 0xFF);

    readonly ITestOutputHelper _out;
    Process? _xvfb, _game;
    readonly StringBuilder _log = new();
    readonly string _dir = GameProcess.NewWorkDir("extras");
    string _display = "";

    public MatchExtrasWindowTests(ITestOutputHelper output) { _out = output; }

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

    /// <summary>A click at a canvas point (the 540x960 window shows the canvas at half size).</summary>
    void Click(float canvasX, float canvasY) =>
        Run("xdotool", "mousemove", ((int)MathF.Round(canvasX / 2f)).ToString(), ((int)MathF.Round(canvasY / 2f)).ToString(), "mousedown", "1", "sleep", "0.08", "mouseup", "1");

    void Tap((float X, float Y) canvas) => Click(canvas.X, canvas.Y);

    Screenshot Shot(string name)
    {
        var path = Path.Combine(_dir, name + ".png");
        Run("import", "-window", "root", "-crop", "540x960+0+0", path);
        _out.WriteLine($"screenshot {path}");
        return Screenshot.Load(path);
    }

    string LogText() { lock (_log) return _log.ToString(); }

    void WaitFor(string text, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!LogText().Contains(text) && sw.Elapsed.TotalSeconds < seconds) Thread.Sleep(50);
        Assert.Contains(text, LogText());
    }

    /// <summary>Pixels of a window rectangle given in canvas pixels.</summary>
    static int Count(Screenshot s, int cx0, int cy0, int cx1, int cy1, (byte, byte, byte) colour, int tolerance) =>
        s.Count(cx0 / 2, cy0 / 2, cx1 / 2, cy1 / 2, colour, tolerance);

    [WindowFact]
    public void An_online_match_searches_offers_the_six_for_gems_and_shows_a_sent_emoji()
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

        WaitFor("lobby shown", 60);
        Thread.Sleep(1500);
        // The lobby's online play button, then a four-seat match from its set-up popup.
        Tap(LobbyLog.WaitPoint(LogText, "lobby: play", "ONLINE"));
        const string open = "set-up: ONLINE open";
        WaitFor(open, 15);
        Thread.Sleep(600);
        Tap(LobbyLog.WaitPoint(LogText, open, "4p"));
        Thread.Sleep(300);
        Tap(LobbyLog.WaitPoint(LogText, open, "PLAY"));
        WaitFor("search: 3 opponents", 30);
        Thread.Sleep(500);
        var search = Shot("search");
        // The gold ring of the search card shows where the top-left opponent's picture was; the centre plate reads in gold too.
        int ring = Count(search, 70, 130, 240, 300, Gold, 90);
        int plate = Count(search, 280, 880, 800, 1040, Gold, 90);
        _out.WriteLine($"search: ring {ring} px, plate {plate} px");
        Assert.True(ring > 150, $"no search card at the top-left seat ({ring} gold px)");
        Assert.True(plate > 100, $"no search plate over the board ({plate} gold px)");

        // The person's first turn: the six button in gems beside the die.
        var rollRe = new Regex(@"match: (\S+) to roll, die at (\d+),(\d+)");
        var sw = Stopwatch.StartNew();
        while (!rollRe.IsMatch(LogText()) && sw.Elapsed.TotalSeconds < 40) Thread.Sleep(50);
        Assert.Matches(rollRe, LogText());
        Thread.Sleep(600);
        var turn = Shot("turn");
        int six = Count(turn, 424, 1544, 532, 1652, Orange, 80);
        int ringAfter = Count(turn, 70, 130, 240, 300, Gold, 90);
        _out.WriteLine($"turn: six {six} px, top-left gold {ringAfter} px");
        Assert.True(six > 300, $"no six booster beside the person's die ({six} orange px)");
        Assert.True(ringAfter < ring / 4, "the search card is still up after the search");

        // Open the emoji menu (between the top seats) and send the first face.
        int whiteBefore = Count(turn, 120, 1320, 270, 1470, White, 40);
        Click(540, 222);
        Thread.Sleep(900);
        var menu = Shot("emoji-menu");
        Click(386, 346);
        Thread.Sleep(700);
        var bubble = Shot("emoji-bubble");
        int whiteAfter = Count(bubble, 120, 1320, 270, 1470, White, 40);
        _out.WriteLine($"bubble: white {whiteBefore} -> {whiteAfter} px; menu colours {menu.DistinctColours()}");
        Assert.True(whiteAfter > whiteBefore + 600, "no emoji bubble over the person's picture");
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
        _out.WriteLine(LogText().Length > 3000 ? LogText()[^3000..] : LogText());
    }
}
