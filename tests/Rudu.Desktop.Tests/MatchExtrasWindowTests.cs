using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// An online match in a real window: the opponent search, the six booster priced in gems
/// on the person's turn, and an emoji sent from the menu to the person's bubble, each checked on a screenshot.
/// </summary>
public sealed class MatchExtrasWindowTests : IDisposable
{
    static readonly (byte, byte, byte) Gold = (0xFF, 0xC2, 0x2E);
    static readonly (byte, byte, byte) Orange = (0xFF, 0x96, 0x1C);
    static readonly (byte, byte, byte) White = (0xFF, 0xFF, 0xFF);

    readonly ITestOutputHelper _out;
    InteractiveGame? _game;

    public MatchExtrasWindowTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _game?.Dispose();

    static int Count(Screenshot s, int cx0, int cy0, int cx1, int cy1, (byte, byte, byte) colour, int tolerance) =>
        s.Count(cx0 / 2, cy0 / 2, cx1 / 2, cy1 / 2, colour, tolerance);

    Screenshot Shot(string name) => Screenshot.Load(_game!.Shot(name));

    string LogText() => _game!.Log();

    void WaitFor(string text, double seconds)
    {
        _game!.WaitFor(text, seconds);
        Assert.Contains(text, LogText());
    }

    [WindowFact]
    public void An_online_match_searches_offers_the_six_for_gems_and_shows_a_sent_emoji()
    {
        _game = InteractiveGame.Start("extras", _out, null, "--seed", "3");
        if (_game == null) return;

        WaitFor("lobby shown", 60);
        _game.WaitStill("lobby shown");
        // The lobby's online play button, then a four-seat match from its set-up popup.
        _game.Tap(LobbyLog.WaitPoint(LogText, "lobby: play", "ONLINE"));
        const string open = "set-up: ONLINE open";
        WaitFor(open, 15);
        _game.WaitStill(open);
        _game.Tap(LobbyLog.WaitPoint(LogText, open, "4p"));
        _game.Tap(LobbyLog.WaitPoint(LogText, open, "PLAY"));
        WaitFor("search: 3 opponents", 30);
        // The gold ring of the search card shows where the top-left opponent's picture was; the centre plate reads in gold too.
        // The search's cards fly in: pictures until both are up.
        var search = Waits.ShotUntil(() => Shot("search"), s => Count(s, 70, 130, 240, 300, Gold, 90) > 150 && Count(s, 280, 880, 800, 1040, Gold, 90) > 100);
        int ring = Count(search, 70, 130, 240, 300, Gold, 90);
        int plate = Count(search, 280, 880, 800, 1040, Gold, 90);
        _out.WriteLine($"search: ring {ring} px, plate {plate} px");
        Assert.True(ring > 150, $"no search card at the top-left seat ({ring} gold px)");
        Assert.True(plate > 100, $"no search plate over the board ({plate} gold px)");

        // The person's first turn: the six button in gems beside the die.
        var rollRe = new Regex(@"match: (\S+) to roll, die at (\d+),(\d+)");
        Waits.Try(() => rollRe.IsMatch(LogText()), 40, () => _game.HasExited);
        Assert.Matches(rollRe, LogText());
        // The six slides in beside the die and the search card leaves: pictures until both have happened.
        var turn = Waits.ShotUntil(() => Shot("turn"), s => Count(s, 424, 1544, 532, 1652, Orange, 80) > 300 && Count(s, 70, 130, 240, 300, Gold, 90) < ring / 4);
        int six = Count(turn, 424, 1544, 532, 1652, Orange, 80);
        int ringAfter = Count(turn, 70, 130, 240, 300, Gold, 90);
        _out.WriteLine($"turn: six {six} px, top-left gold {ringAfter} px");
        Assert.True(six > 300, $"no six booster beside the person's die ({six} orange px)");
        Assert.True(ringAfter < ring / 4, "the search card is still up after the search");

        // Open the emoji menu (between the top seats) and send the first face.
        int whiteBefore = Count(turn, 120, 1320, 270, 1470, White, 40);
        _game.Tap((540, 222));
        _game.WaitStill(Waits.Clicked);
        var menu = Shot("emoji-menu");
        _game.Tap((386, 346));
        // The bubble pops up over the person's picture: pictures until it is there.
        var bubble = Waits.ShotUntil(() => Shot("emoji-bubble"), s => Count(s, 120, 1320, 270, 1470, White, 40) > whiteBefore + 600);
        int whiteAfter = Count(bubble, 120, 1320, 270, 1470, White, 40);
        _out.WriteLine($"bubble: white {whiteBefore} -> {whiteAfter} px; menu colours {menu.DistinctColours()}");
        Assert.True(whiteAfter > whiteBefore + 600, "no emoji bubble over the person's picture");
        Assert.DoesNotContain("[error]", LogText());
    }
}
