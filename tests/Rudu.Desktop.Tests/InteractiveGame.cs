using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// The game in its 540x960 window on an X screen of exactly that size, so that the window sits at the screen's
/// origin: driven with real mouse clicks and keys (xdotool), photographed with ImageMagick's import, its log read
/// as it runs. The 1080x1920 canvas shows at half size, so canvas points are halved for the mouse.
/// </summary>
public sealed class InteractiveGame : IDisposable
{
    readonly ITestOutputHelper _out;
    readonly StringBuilder _log = new();
    Process? _xvfb, _game;
    string _display = "";

    public string Dir { get; }

    InteractiveGame(string dir, ITestOutputHelper output)
    {
        Dir = dir;
        _out = output;
    }

    static bool Tool(string name) => File.Exists("/usr/bin/" + name) || File.Exists("/usr/local/bin/" + name);

    /// <summary>
    /// Starts a screen of its own and the game on it with a fresh data folder; null (with the reason written to the
    /// test output) when Xvfb, xdotool or import is missing.
    /// </summary>
    public static InteractiveGame? Start(string name, ITestOutputHelper output, IReadOnlyDictionary<string, string>? environment, params string[] options)
    {
        if (!Tool("Xvfb") || !Tool("xdotool") || !Tool("import"))
        {
            output.WriteLine("not run: needs Xvfb, xdotool and ImageMagick's import");
            return null;
        }
        var game = new InteractiveGame(GameProcess.NewWorkDir(name), output);
        try
        {
            game.StartScreen();
            game.StartGame(environment, options);
        }
        catch
        {
            game.Dispose();
            throw;
        }
        return game;
    }

    void StartScreen()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // -displayfd picks a free display number and writes it on standard output; -noreset keeps the server up
        // when its first client (the game's display probe) disconnects.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "540x960x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var number = _xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(number.Result))
            throw new InvalidOperationException("Xvfb did not report its display number");
        _display = ":" + number.Result.Trim();
    }

    void StartGame(IReadOnlyDictionary<string, string>? environment, string[] options) =>
        _game = LoggedGame.Start(Dir, _display, environment, options, _log);

    /// <summary>Ends the game and starts it again on the same data folder and screen, with a fresh log.</summary>
    public void Restart(IReadOnlyDictionary<string, string>? environment, params string[] options)
    {
        LoggedGame.Stop(_game);
        lock (_log) _log.Clear();
        StartGame(environment, options);
    }

    public bool HasExited => _game is not { HasExited: false };

    /// <summary>Everything the game has logged so far.</summary>
    public string Log() { lock (_log) return _log.ToString(); }

    /// <summary>Where the log stands now: <see cref="Since"/> reads only what comes after it.</summary>
    public int Mark() { lock (_log) return _log.Length; }

    /// <summary>What the game logged after <paramref name="mark"/>.</summary>
    public string Since(int mark) { lock (_log) return _log.ToString(mark, _log.Length - mark); }

    /// <summary>Waits until the log holds <paramref name="text"/> (or the game ends); true when it does.</summary>
    public bool WaitFor(string text, double seconds) => Waits.Try(() => Log().Contains(text), seconds, () => HasExited);

    /// <summary>Waits until the animations after the last line holding <paramref name="after"/> are over ("tweens: still").</summary>
    public void WaitStill(string after, double seconds = Waits.Bound) => Waits.UntilStill(Log, after, seconds);

    /// <summary>
    /// Clicks a control at a canvas point and waits until the game reports that it took it (<paramref name="confirm"/>,
    /// "ui: click" by default); a press the busy window did not see is made again, up to three times.
    /// </summary>
    public void Tap((float X, float Y) canvas, string confirm = Waits.Clicked)
    {
        if (!TryTap(canvas, confirm)) throw new TimeoutException($"three presses at {canvas.X:0},{canvas.Y:0} brought no '{confirm.Trim()}' line");
    }

    /// <summary>As <see cref="Tap"/>, but false when no press was confirmed.</summary>
    public bool TryTap((float X, float Y) canvas, string confirm = Waits.Clicked)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int mark = Mark();
            Click(canvas);
            if (Waits.Try(() => Since(mark).Contains(confirm, StringComparison.Ordinal), 8, () => HasExited)) return true;
        }
        return false;
    }

    /// <summary>Runs one X client (xdotool, import) against this screen and returns what it printed.</summary>
    public string Run(string file, params string[] args) => LoggedGame.RunClient(_display, file, args);

    /// <summary>A press held for a few frames at a canvas point (the window polls the button once a frame).</summary>
    public void Click(float canvasX, float canvasY)
    {
        int x = (int)MathF.Round(canvasX / 2f), y = (int)MathF.Round(canvasY / 2f);
        // The pointer rests before the press and the press is held a few frames, so a slow frame sees both at this point.
        Run("xdotool", "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.05", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
    }

    public void Click((float X, float Y) canvas) => Click(canvas.X, canvas.Y);

    /// <summary>Presses one key by its X name (Escape, Return, BackSpace...), held for a few frames: a press and release within one frame would not be seen.</summary>
    public void Key(string name) => Run("xdotool", "keydown", name, "sleep", "0.1", "keyup", name);

    /// <summary>Types text into whatever has the keyboard focus.</summary>
    public void Type(string text) => Run("xdotool", "type", "--delay", "60", text);

    /// <summary>Writes the window to <c>name.png</c> in the test's folder and returns its path.</summary>
    public string Shot(string name)
    {
        var path = Path.Combine(Dir, name + ".png");
        Run("import", "-window", "root", "-crop", "540x960+0+0", path);
        _out.WriteLine($"screenshot {path}");
        return path;
    }

    public void Dispose()
    {
        LoggedGame.Stop(_game);
        LoggedGame.Stop(_xvfb);
        var log = Log();
        _out.WriteLine(log.Length > 4000 ? log[^4000..] : log);
    }
}
