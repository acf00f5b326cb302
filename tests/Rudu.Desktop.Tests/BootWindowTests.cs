/*
 * Starts the game as its own process for each screenshot and judges the run by its exit code, its
 * output and the gold pixels where the loading bar sits. Both tests go through one helper that
 * bounds the run and records its output; the pixel count then tells the overlay from the lobby.
 */
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>The boot in a real window: the loading overlay with its bar, then the lobby.</summary>
public class BootWindowTests
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    static readonly (byte, byte, byte) BarGold = (255, 194, 46);

    readonly ITestOutputHelper _out;
    public BootWindowTests(ITestOutputHelper output) { _out = output; }

    GameRun Run(string dir, params string[] options)
    {
        var run = GameProcess.Run(dir, Bound, options);
        // Written before the caller asserts anything, so a failing test still shows what the game
        // printed.
        _out.WriteLine(run.ToString());
        return run;
    }

    // The loading bar sits 640 canvas pixels below the centre: y = 800 of a 540x960 window.
    static int GoldInBar(Screenshot s) => s.Count(60, 785, 480, 815, BarGold, 70);

    [WindowFact]
    public void Launch_shows_the_loading_overlay_then_the_lobby()
    {
        var dir = GameProcess.NewWorkDir("boot");
        var loading = Path.Combine(dir, "loading.png");
        // The early shot has to land while the bar is up; the second run's later one, at 2.5, has
        // to land after the overlay has gone.
        var run = Run(dir, "--screenshot", loading, "--after", "0.3");
        Assert.Equal(0, run.ExitCode);
        var first = Screenshot.Load(loading);
        Assert.True(GoldInBar(first) > 40, $"no progress bar in {loading}");

        var lobby = Path.Combine(dir, "lobby.png");
        run = Run(dir, "--screenshot", lobby, "--after", "2.5");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("lobby shown", run.Output);
        Assert.DoesNotContain("[error]", run.Output);
        var second = Screenshot.Load(lobby);
        // Fewer than 10 rather than zero leaves room for a few stray gold-like pixels in the
        // lobby, still well below the 40 that count as a bar.
        Assert.True(GoldInBar(second) < 10, $"the overlay is still up in {lobby}");
    }

    [WindowFact]
    public void A_missing_remote_document_still_reaches_the_lobby()
    {
        var dir = GameProcess.NewWorkDir("boot-missing");
        var png = Path.Combine(dir, "lobby.png");
        // The test never creates no-such.json, so the option names a document that cannot be read.
        var run = Run(dir, "--remote-config", Path.Combine(dir, "no-such.json"), "--screenshot", png, "--after", "2.5");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("lobby shown", run.Output);
    }
}
