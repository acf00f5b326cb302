/*
 * Runs the game as a process of its own and judges it from outside, by exit code, captured output,
 * crash log and the pixels of a screenshot. The tests get a work directory from GameProcess, and
 * most go through Run, which logs the result before anything is asserted. The letterbox tests
 * share AssertLetterboxed, which compares the picture with the bounds Letterbox computes. The
 * draw-call test samples chosen points of a demo page and reports the wrong ones together.
 */
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>The real executable in a real window (a virtual display when there is no screen).</summary>
public class WindowTests
{
    /// <summary>
    /// Handed to GameProcess as the limit for one run. The longest delay asked for here is 1.5, so
    /// nearly all of it is slack for a slow start.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    /// <summary>
    /// Taken from the renderer's own constant, so a new bar colour needs no change here. It is a
    /// tuple because that is what Screenshot.At is compared with.
    /// </summary>
    static readonly (byte, byte, byte) Bar = (RaylibRenderer.BarColor.R, RaylibRenderer.BarColor.G, RaylibRenderer.BarColor.B);

    readonly ITestOutputHelper _out;
    public WindowTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Logs the run before returning it, so a failed assertion in the caller still has the game's
    /// output beside it.
    /// </summary>
    GameRun Run(string dir, params string[] options)
    {
        var run = GameProcess.Run(dir, Bound, options);
        _out.WriteLine(run.ToString());
        return run;
    }

    [WindowFact]
    public void Starts_draws_the_shell_writes_a_screenshot_and_quits_cleanly()
    {
        var dir = GameProcess.NewWorkDir("shell");
        var png = Path.Combine(dir, "shots", "shell.png");
        var run = Run(dir, "--screenshot", png, "--after", "1.5");

        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("[error]", run.Output);
        var shot = Screenshot.Load(png);
        // No --size is passed, so this also pins the default window size.
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        // a background and text, not one flat colour: the title's anti-aliased edges alone give many shades
        Assert.True(shot.DistinctColours() > 20, $"only {shot.DistinctColours()} colours in {png}");
        // the canvas fills the portrait window: no bars
        Assert.NotEqual(Bar, shot.At(2, 480));
        // Column 537 mirrors column 2 from the right edge (539 - 2), so a bar on either side is
        // caught.
        Assert.NotEqual(Bar, shot.At(537, 480));
    }

    [WindowFact]
    public void Quit_after_ends_the_game_with_exit_code_0()
    {
        var dir = GameProcess.NewWorkDir("quit");
        var run = Run(dir, "--quit-after", "1");
        Assert.Equal(0, run.ExitCode);
        // Without this line in the output, exit code 0 could also come from a game that quit
        // before it drew anything.
        Assert.Contains("first frame", run.Output);
        Assert.DoesNotContain("[error]", run.Output);
    }

    [WindowFact]
    public void A_landscape_window_letterboxes_the_canvas_between_bars()
    {
        var dir = GameProcess.NewWorkDir("size");
        var png = Path.Combine(dir, "size.png");
        var run = Run(dir, "--size", "800x600", "--screenshot", png, "--after", "1");

        Assert.Equal(0, run.ExitCode);
        var shot = Screenshot.Load(png);
        Assert.Equal((800, 600), (shot.Width, shot.Height));
        AssertLetterboxed(shot);
    }

    [WindowFact]
    public void Resizing_the_running_window_letterboxes_to_the_new_size()
    {
        var dir = GameProcess.NewWorkDir("resize");
        var png = Path.Combine(dir, "resized.png");
        // The resize at 0.3 comes well before the screenshot at 1.5, which leaves time for frames
        // at the new size.
        var run = Run(dir, "--resize-to", "800x600", "--resize-at", "0.3", "--screenshot", png, "--after", "1.5");

        Assert.Equal(0, run.ExitCode);
        var shot = Screenshot.Load(png);
        Assert.Equal((800, 600), (shot.Width, shot.Height));
        AssertLetterboxed(shot);
    }

    /// <summary>
    /// Takes the expected canvas from Letterbox, so it checks that the drawn pixels agree with that
    /// calculation. For 800x600 a 9:16 canvas is 600 * 9 / 16 = 337.5 wide, which leaves bars of
    /// about 231 pixels on each side.
    /// </summary>
    static void AssertLetterboxed(Screenshot shot)
    {
        var canvas = Letterbox.For(shot.Width, shot.Height).CanvasPixels;
        // A canvas starting at 1 would make barPixels 0, and the two bar checks would pass as 0
        // equals 0.
        Assert.True(canvas.X > 100, "the test needs side bars");
        // both bars are all bar colour, the canvas between them is not
        int barPixels = canvas.X - 1;
        // The expected total fits only if Count leaves out its right and bottom bounds. The column
        // next to the canvas is skipped, as a fractional edge may blend there.
        Assert.Equal(barPixels * shot.Height, shot.Count(0, 0, barPixels, shot.Height, Bar, 0));
        // Uses the left bar's width, so it holds only when the canvas is centred.
        Assert.Equal(barPixels * shot.Height, shot.Count(canvas.Right + 1, 0, canvas.Right + 1 + barPixels, shot.Height, Bar, 0));
        // One pixel of exactly the bar colour fails this, so the screen shown here must not use
        // that colour.
        Assert.Equal(0, shot.Count(canvas.X + 2, 0, canvas.Right - 2, shot.Height, Bar, 0));
    }

    /// <summary>
    /// A plain Fact, because WindowFact would skip the very case under test. On systems other than
    /// Linux it returns early and counts as passed, not skipped.
    /// </summary>
    [Fact]
    public void With_no_display_it_says_so_and_exits_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux()) return; // the check is for X11 systems
        var dir = GameProcess.NewWorkDir("nodisplay");
        var run = GameProcess.RunWithoutDisplay(dir, Bound, "--quit-after", "1");
        _out.WriteLine(run.ToString());
        Assert.Equal(DesktopHost.ExitNoWindow, run.ExitCode);
        Assert.Contains("DISPLAY is not set", run.Output);
    }

    [WindowFact]
    public void An_unhandled_exception_writes_crash_log_and_exits_non_zero()
    {
        var dir = GameProcess.NewWorkDir("crash");
        var run = Run(dir, "--crash-test");

        Assert.Equal(DesktopHost.ExitCrash, run.ExitCode);
        // Looked for in the data folder the run reports, not in the work directory.
        var log = Path.Combine(run.DataDir, "crash.log");
        Assert.True(File.Exists(log), "no crash.log in the data folder");
        Assert.Contains("crash test", File.ReadAllText(log));
    }

    /// <summary>
    /// The renderer check page: each kind of draw call is sampled where it must (and must not) have drawn.
    /// Points are canvas pixels; the window is 540x960, half the canvas.
    /// </summary>
    [WindowFact]
    public void Every_kind_of_draw_call_lands_where_it_should()
    {
        var dir = GameProcess.NewWorkDir("demo");
        var png = Path.Combine(dir, "demo.png");
        var run = Run(dir, "--demo-drawcalls", "--screenshot", png, "--after", "1");
        Assert.Equal(0, run.ExitCode);
        var shot = Screenshot.Load(png);

        var bg = (0x20, 0x24, 0x30);
        var blue = (120, 190, 240);
        var red = (230, 40, 40);
        var green = (40, 200, 70);
        var failures = new List<string>();
        // Halves the canvas point to get the window pixel, so (120, 140) reads pixel (60, 70). A
        // distance up to 40 counts as the same colour; with same: false the pixel must be further
        // away than that. Misses are collected, so one run of the game shows them all.
        void Expect(string what, float cx, float cy, (int r, int g, int b) colour, bool same = true)
        {
            var px = shot.At((int)(cx / 2), (int)(cy / 2));
            int d = Screenshot.Distance(px, ((byte)colour.r, (byte)colour.g, (byte)colour.b));
            if (same ? d > 40 : d <= 40) failures.Add($"{what} at ({cx}, {cy}): {px} is {(same ? "not" : "")} {colour}");
        }

        // sprites: red top-left, green top-right; mirrored top-bottom; mirrored left-right and turned 30 degrees clockwise
        Expect("sprite red corner", 120, 140, red);
        Expect("sprite green corner", 240, 140, green);
        Expect("flipY red corner now bottom-left", 840, 260, red);
        Expect("flipY top-left now blue", 840, 140, blue);
        Expect("flipX+30deg red corner", 622, 178, red);
        // nine-slice: corner, edge, centre
        Expect("9-slice centre", 200, 520, (250, 250, 250));
        Expect("9-slice border drawn 1.5x wide", 62, 496, (250, 210, 60));
        // fills
        Expect("fill from left, inside", 590, 470, blue);
        Expect("fill from left, past the amount", 620, 470, bg);
        Expect("fill from right, past the amount", 530, 570, bg);
        Expect("fill from right, inside", 560, 570, blue);
        Expect("fill up, inside", 880, 600, blue);
        Expect("fill up, above the amount", 880, 540, blue, same: false);
        // radial 70% clockwise from the top leaves the upper-left open; 30% anticlockwise from the bottom covers the lower-right
        Expect("radial cw upper-left open", 150, 760, bg);
        // 70% is 252 degrees: clockwise from the top this sample lies at 135 and the lower-left at
        // 225, both inside, while the upper-left at 315 is outside.
        Expect("radial cw lower-right", 270, 880, blue);
        Expect("radial cw lower-left", 150, 880, blue);
        // 30% is 108 degrees: anticlockwise from the bottom this sample lies at 45, inside, while
        // the upper-right at 135 and the lower-left at 315 are outside.
        Expect("radial ccw lower-right", 500, 880, blue);
        Expect("radial ccw lower-left open", 380, 880, bg);
        Expect("radial ccw upper-right open", 500, 760, bg);
        // a square turned 45 degrees is a diamond
        Expect("diamond point", 760, 820, (0xe0, 0x48, 0x48));
        Expect("diamond cut corner", 740, 880, bg);
        Expect("rounded rect centre", 920, 820, (0x48, 0xc0, 0x70));
        // ellipse turned 20 degrees clockwise
        Expect("ellipse along its turned axis", 290, 1150, (0xf0, 0xc0, 0x40));
        Expect("ellipse unturned corner", 300, 1070, bg);
        Expect("ring hole", 440, 1110, bg);
        Expect("ring band", 520, 1110, (0x60, 0xa0, 0xff));
        // This point and the next mirror each other about (660, 1110), both about 75 from it, so
        // only the arc's angles can tell them apart.
        Expect("arc open quarter", 607, 1057, bg);
        Expect("arc band", 713, 1163, (0xff, 0x80, 0xc0));
        // nested clips
        Expect("outer clip cuts the ellipse", 40, 1690, bg);
        Expect("inside the outer clip", 80, 1690, (0x30, 0x50, 0xa0));
        Expect("bar inside both clips", 400, 1690, (0xf0, 0x80, 0x30));
        // The ellipse's colour here shows that the inner clip cut the bar at a place the outer
        // clip leaves open.
        Expect("bar cut by the inner clip", 250, 1690, (0x30, 0x50, 0xa0));
        Expect("bar cut by the outer clip", 600, 1690, bg);
        // A pop must bring the outer clip back, not end clipping: in this row x = 700 stays empty
        // while x = 100 is drawn.
        Expect("after one pop, outer clip still cuts", 700, 1570, bg);
        Expect("after one pop, inside outer", 100, 1570, (0x80, 0xf0, 0x80));
        Expect("after both pops nothing cuts", 1000, 1870, (0xf0, 0xf0, 0x80));
        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\n(see {png})");

        // text sits where it is aligned within its box
        var white = ((byte)255, (byte)255, (byte)255);
        // Counts near-white pixels in a box given in canvas pixels. The tolerance of 120 lets the
        // blended edges of thin glyphs count as ink.
        int Ink(int x0, int y0, int x1, int y1) => shot.Count(x0 / 2, y0 / 2, x1 / 2, y1 / 2, white, 120);
        Assert.True(Ink(40, 1290, 190, 1390) > 20, "top-left text is not in the top-left of its box");
        // The text box spans (40, 1290) to (340, 1490); the quarter diagonally opposite the text
        // must be empty, so text drawn in the wrong corner fails.
        Assert.Equal(0, Ink(190, 1390, 340, 1490));
        Assert.True(Ink(890, 1390, 1040, 1490) > 20, "bottom-right text is not in the bottom-right of its box");
        Assert.Equal(0, Ink(740, 1290, 890, 1390));
        Assert.True(Ink(440, 1340, 690, 1440) > 20, "centred text is not in the middle of its box");
        // The top 30 canvas pixels must stay empty, which text aligned to the top of the box would
        // break.
        Assert.Equal(0, Ink(390, 1290, 690, 1320));
    }
}
