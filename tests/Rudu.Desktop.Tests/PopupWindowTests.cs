/*
 * Checks each popup by counting pixels of known colours. A test has Shoot run a separate game
 * process for one popup and load the picture it leaves, then gives Expect a count and a minimum
 * for several fixed rectangles. The rectangles fit only a 540x960 picture, so Shoot checks the
 * size before anything is counted. Moving or recolouring a popup's controls means changing the
 * rectangles, colours or minimums here too.
 */
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// The shell's lobby popups in a real window, opened with the tester option --show-popup once the lobby shows, and
/// captured as screenshots under the test output folder. Points are window pixels of the 540x960 window.
/// </summary>
public class PopupWindowTests
{
    /// <summary>
    /// Time limit for one game run; it has to cover start-up, the popup opening and the --after
    /// wait.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    static readonly (byte, byte, byte) Green = (63, 195, 60);
    static readonly (byte, byte, byte) Royal = (53, 91, 232);
    static readonly (byte, byte, byte) StatsRow = (219, 230, 252);
    static readonly (byte, byte, byte) Orange = (255, 160, 40);
    static readonly (byte, byte, byte) LitStar = (255, 204, 77);
    static readonly (byte, byte, byte) UnlitStar = (163, 175, 215);

    readonly ITestOutputHelper _out;
    public PopupWindowTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// The popup's name is also used for the work folder and the picture file, so it must be valid
    /// in a file name. The run's output is logged before the assertions, so a failed run can still
    /// be read.
    /// </summary>
    Screenshot Shoot(string popup)
    {
        var dir = GameProcess.NewWorkDir("popup-" + popup);
        var png = Path.Combine(dir, popup + ".png");
        var run = GameProcess.Run(dir, Bound, "--show-popup", popup, "--screenshot", png, "--after", "5");
        _out.WriteLine(run.ToString());
        _out.WriteLine($"screenshot: {png}");
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("[error]", run.Output);
        var shot = Screenshot.Load(png);
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        return shot;
    }

    /// <summary>
    /// Logs every count first, then gathers all the short ones into one assertion, so a single run
    /// shows each area that is off. A count equal to its minimum passes.
    /// </summary>
    void Expect(Screenshot shot, params (string what, int count, int min)[] checks)
    {
        foreach (var (what, n, _) in checks) _out.WriteLine($"{what}: {n} pixels");
        var failures = checks.Where(c => c.count < c.min).Select(c => $"{c.what}: {c.count} pixels, expected at least {c.min}").ToList();
        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\n(see {shot.Path})");
    }

    [WindowFact]
    public void The_profile_popup_shows_the_statistics_and_the_open_name_editor()
    {
        var shot = Shoot("profile-edit");
        // Minimums lie well below the full area, leaving room for text and edges: the statistics
        // rectangle is 450 by 495, or 222,750 pixels, and 60,000 must match.
        Expect(shot,
            ("statistics rows", shot.Count(45, 335, 495, 830, StatsRow, 12), 60000),
            ("selected Stats tab", shot.Count(48, 272, 115, 318, Royal, 40), 1500),
            ("name box edge", shot.Count(298, 180, 440, 240, Royal, 40), 300),
            ("done button", shot.Count(445, 185, 500, 240, Green, 60), 1200));
    }

    [WindowFact]
    public void The_settings_popup_shows_its_switches_and_the_lobby_links()
    {
        var shot = Shoot("settings");
        Expect(shot,
            ("sound and music on", shot.Count(352, 283, 450, 397, Green, 60), 1900),
            ("link buttons", shot.Count(75, 570, 465, 627, Orange, 80), 3500),
            ("share and more games", shot.Count(75, 652, 465, 697, Green, 80), 3500));
    }

    [WindowFact]
    public void The_rate_us_popup_shows_four_lit_stars_and_one_unlit()
    {
        var shot = Shoot("rateus");
        // The star rectangles do not overlap (x 60 to 392, then 405 to 480), so a lit fifth star
        // cannot add to the first count.
        Expect(shot,
            ("lit stars", shot.Count(60, 455, 392, 525, LitStar, 70), 3000),
            ("unlit star", shot.Count(405, 455, 480, 525, UnlitStar, 40), 700),
            ("submit", shot.Count(285, 588, 460, 637, Green, 60), 3000));
    }
}
