using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>The local ad network in a real window: a rewarded ad and an interstitial on screen, with game time stopped.</summary>
public class AdWindowTests
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    static readonly Regex OpenLine = new(@"ad demo: (\w+) open, game time ([0-9.]+), time scale ([0-9.]+), real time ([0-9.]+)", RegexOptions.Compiled);

    readonly ITestOutputHelper _out;
    public AdWindowTests(ITestOutputHelper output) { _out = output; }

    GameRun Run(string dir, params string[] options)
    {
        var run = GameProcess.Run(dir, Bound, options);
        _out.WriteLine(run.ToString());
        return run;
    }

    /// <summary>The game and real times logged while the ad was open: game time must not move while real time does.</summary>
    static void AssertGameTimeStoodStill(GameRun run, string kind)
    {
        var samples = OpenLine.Matches(run.Output).Where(m => m.Groups[1].Value == kind)
            .Select(m => (game: double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                          scale: double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                          real: double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)))
            .ToList();
        Assert.True(samples.Count >= 3, $"the {kind} ad was not open long enough to sample");
        Assert.All(samples, s => Assert.Equal(samples[0].game, s.game));
        Assert.All(samples, s => Assert.Equal(0, s.scale));
        Assert.True(samples[^1].real - samples[0].real >= 1.0, "real time did not go on");
    }

    [WindowFact]
    public void A_rewarded_ad_counts_down_over_the_lobby_with_game_time_stopped()
    {
        var dir = GameProcess.NewWorkDir("ad-rewarded");
        var png = Path.Combine(dir, "rewarded.png");
        var run = Run(dir, "--ad-demo", "rewarded", "--screenshot", png, "--after", "5");
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("[error]", run.Output);
        Assert.Contains("ad demo: requesting a rewarded ad", run.Output);
        AssertGameTimeStoodStill(run, "rewarded");

        var shot = Screenshot.Load(png);
        // the white card in the upper half, the gold countdown ring and bar below it
        Assert.True(shot.Count(80, 150, 460, 560, (255, 255, 255), 40) > 20_000, $"no card in {png}");
        Assert.True(shot.Count(200, 630, 340, 770, (255, 194, 46), 90) > 500, $"no countdown ring in {png}");
        Assert.True(shot.DistinctColours() > 500);
    }

    [WindowFact]
    public void An_interstitial_covers_the_window_and_offers_its_close_button_after_the_delay()
    {
        var dir = GameProcess.NewWorkDir("ad-interstitial");
        var png = Path.Combine(dir, "interstitial.png");
        var run = Run(dir, "--ad-demo", "interstitial", "--screenshot", png, "--after", "9");
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("[error]", run.Output);
        AssertGameTimeStoodStill(run, "interstitial");

        var shot = Screenshot.Load(png);
        // the gold headline, the green call to action and the red close button in the top-right corner
        Assert.True(shot.Count(40, 420, 500, 480, (255, 194, 46), 90) > 2000, $"no headline in {png}");
        Assert.True(shot.Count(110, 730, 430, 800, (63, 196, 60), 90) > 5000, $"no call to action in {png}");
        Assert.True(shot.Count(460, 25, 515, 80, (240, 68, 58), 100) > 300, $"no close button in {png}");
    }

    [WindowFact]
    public void Without_fill_no_ad_opens_and_the_demo_says_why()
    {
        var dir = GameProcess.NewWorkDir("ad-nofill");
        var run = Run(dir, "--ads", "nofill", "--ad-demo", "rewarded", "--ads-fast", "--quit-after", "4");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("ads: local network, no fill, fast", run.Output);
        Assert.DoesNotContain("rewarded open", run.Output);
    }
}
