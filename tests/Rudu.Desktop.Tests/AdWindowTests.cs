using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>The local ad network in a real window: a rewarded ad and an interstitial on screen, with game time stopped.</summary>
public class AdWindowTests
{
    static readonly Regex OpenLine = new(@"ad demo: (\w+) open, game time ([0-9.]+), time scale ([0-9.]+), real time ([0-9.]+)", RegexOptions.Compiled);

    readonly ITestOutputHelper _out;
    public AdWindowTests(ITestOutputHelper output) { _out = output; }

    static bool Tool(string name) => File.Exists("/usr/bin/" + name) || File.Exists("/usr/local/bin/" + name);

    /// <summary>The game on the shared virtual display with the given options; null (said in the output) without the X tools.</summary>
    RoadGame? Start(string name, params string[] options)
    {
        if (!Tool("Xvfb") || !Tool("xdotool") || !Tool("import"))
        {
            _out.WriteLine("not run: needs Xvfb, xdotool and ImageMagick's import");
            return null;
        }
        return new RoadGame(_out, GameProcess.NewWorkDir(name), new(), options);
    }

    static List<(double game, double scale, double real)> Samples(string log, string kind) =>
        OpenLine.Matches(log).Where(m => m.Groups[1].Value == kind)
            .Select(m => (game: double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                          scale: double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                          real: double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)))
            .ToList();

    /// <summary>The ad has been open long enough to sample: three lines over a second of real time.</summary>
    static bool Sampled(string log, string kind)
    {
        var s = Samples(log, kind);
        return s.Count >= 3 && s[^1].real - s[0].real >= 1.0;
    }

    /// <summary>The game and real times logged while the ad was open: game time must not move while real time does.</summary>
    static void AssertGameTimeStoodStill(string log, string kind)
    {
        var samples = Samples(log, kind);
        Assert.True(samples.Count >= 3, $"the {kind} ad was not open long enough to sample");
        Assert.All(samples, s => Assert.Equal(samples[0].game, s.game));
        Assert.All(samples, s => Assert.Equal(0, s.scale));
        Assert.True(samples[^1].real - samples[0].real >= 1.0, "real time did not go on");
    }

    /// <summary>Once the <paramref name="kind"/> ad has been open over a second of real time: its picture, with game time checked to have stood still.</summary>
    static Screenshot ShotOfOpenAd(RoadGame g, string kind)
    {
        g.Until(() => Sampled(g.Log, kind), 60, $"the {kind} ad open over a second of real time");
        var shot = g.Shot(kind);
        Assert.False(g.HasExited, "the game ended with the ad open");
        Assert.DoesNotContain("[error]", g.Log);
        AssertGameTimeStoodStill(g.Log, kind);
        return shot;
    }

    [WindowFact]
    public void A_rewarded_ad_counts_down_over_the_lobby_with_game_time_stopped()
    {
        using var g = Start("ad-rewarded", "--ad-demo", "rewarded");
        if (g == null) return;
        g.WaitFor("ad demo: requesting a rewarded ad", 0, 60);
        var shot = ShotOfOpenAd(g, "rewarded");

        // the white card in the upper half, the gold countdown ring and bar below it
        Assert.True(shot.Count(80, 150, 460, 560, (255, 255, 255), 40) > 20_000, "no card on the rewarded ad");
        Assert.True(shot.Count(200, 630, 340, 770, (255, 194, 46), 90) > 500, "no countdown ring on the rewarded ad");
        Assert.True(shot.DistinctColours() > 500);
    }

    [WindowFact]
    public void An_interstitial_covers_the_window_and_offers_its_close_button_after_the_delay()
    {
        using var g = Start("ad-interstitial", "--ad-demo", "interstitial");
        if (g == null) return;
        g.WaitFor("ad demo: requesting an interstitial", 0, 60);
        // The close button comes after the delay; the ad was open and sampled meanwhile.
        g.WaitFor("ads: interstitial close at", 0, 60);
        g.WaitStill(0, "ads: interstitial close at");
        var shot = ShotOfOpenAd(g, "interstitial");

        // the gold headline, the green call to action and the red close button in the top-right corner
        Assert.True(shot.Count(40, 420, 500, 480, (255, 194, 46), 90) > 2000, "no headline on the interstitial");
        Assert.True(shot.Count(110, 730, 430, 800, (63, 196, 60), 90) > 5000, "no call to action on the interstitial");
        Assert.True(shot.Count(460, 25, 515, 80, (240, 68, 58), 100) > 300, "no close button on the interstitial");
    }

    [WindowFact]
    public void Without_fill_no_ad_opens_and_the_demo_says_why()
    {
        using var g = Start("ad-nofill", "--ads", "nofill", "--ad-demo", "rewarded", "--ads-fast");
        if (g == null) return;
        g.WaitFor("ads: local network, no fill, fast", 0, 60);
        // The demo waits for an ad that never fills, then says so.
        g.WaitFor("ad demo: no rewarded ad became ready", 0, 60);
        Assert.DoesNotContain("rewarded open", g.Log);
        Assert.DoesNotContain("[error]", g.Log);
    }
}
