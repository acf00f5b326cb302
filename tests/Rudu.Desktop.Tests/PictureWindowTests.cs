using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// Pictures in a real window: decoded off the main thread and shown together once ready, the lobby's freed when a
/// 6-seat match takes over and decoded again on the way home.
/// </summary>
public sealed class PictureWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    RoadGame? _game;

    public PictureWindowTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _game?.Dispose();

    static bool Tool(string name) => File.Exists("/usr/bin/" + name) || File.Exists("/usr/local/bin/" + name);

    static readonly Regex Released = new(@"pictures released after a scene change: (\d+) \(([\d.]+) MB\)");

    [WindowFact]
    public void The_lobbys_pictures_are_freed_when_a_six_seat_match_takes_over_and_come_back_on_the_way_home()
    {
        if (!Tool("Xvfb") || !Tool("xdotool") || !Tool("import"))
        {
            _out.WriteLine("not run: needs Xvfb, xdotool and ImageMagick's import");
            return;
        }
        _game = new RoadGame(_out, GameProcess.NewWorkDir("pictures-scene"), new(), new[] { "--seed", "3", "--open-setup", "computer,6" });
        var g = _game;
        int mark = g.Mark();
        g.WaitFor("lobby shown", mark, 60);
        g.WaitFor("pictures ready", mark, 30);
        const string setup = "set-up: COMPUTER open";
        g.WaitFor(setup, mark, 30);
        var lobby = g.Shot("1-lobby-setup");
        Assert.True(lobby.DistinctColours() > 50, "the lobby is blank");

        // PLAY once the set-up popup has slid in.
        var play = g.Point(mark, setup, "PLAY");
        g.WaitStill(mark, setup);
        int start = g.Mark();
        g.Tap(play);
        g.WaitFor("lobby: starting COMPUTER match: 6 seats", start, Waits.Bound);
        g.WaitFor("match: ", start, 40);
        g.WaitFor("pictures released after a scene change", start, 20);
        var freed = Released.Match(g.Since(start));
        int count = int.Parse(freed.Groups[1].Value, CultureInfo.InvariantCulture);
        _out.WriteLine($"freed {count} pictures, {freed.Groups[2].Value} MB");
        Assert.True(count > 0);
        g.WaitFor("pictures ready", start, 20);
        Assert.True(g.Shot("2-match").DistinctColours() > 50, "the board is blank");

        // Home through the quit dialog: the lobby's pictures are decoded again and drawn.
        int quit = g.Mark();
        const string dialog = "dialog: Quit Game open";
        // The board takes the back key once its first turn is up.
        g.WaitFor(" to roll", start, 40);
        g.Key("Escape", dialog, quit);
        g.Tap(g.Point(quit, dialog, "YES"));
        g.WaitThroughAds("lobby shown", quit, 30);
        int home = g.Mark();
        g.WaitFor("pictures ready", home, 20);
        g.DismissDailyBonus(quit);
        var back = g.Shot("3-lobby-again");
        Assert.True(back.DistinctColours() > 50, "the lobby is blank after the match");
        // The lobby's background picture (beside the title, clear of buttons) is drawn again: its blue, not the plain clear colour.
        var c = back.At(30, 330);
        _out.WriteLine($"background beside the title: {c}");
        Assert.True(c.B > 150 && c.B > c.R + 60, $"the lobby's background is {c}");
        Assert.DoesNotContain("[error]", g.Log);
    }
}
