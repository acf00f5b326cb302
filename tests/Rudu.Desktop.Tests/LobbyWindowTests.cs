using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>Reads the tap points the lobby and its set-up popup log when they open.</summary>
public static class LobbyLog
{
    /// <summary>The canvas point of <paramref name="name"/> in the last line that <paramref name="prefix"/> starts, waiting up to <paramref name="seconds"/>.</summary>
    public static (float X, float Y) WaitPoint(Func<string> log, string prefix, string name, double seconds = 15)
    {
        var re = new Regex(Regex.Escape(prefix) + @"[^\n]*?(?:^|[ ;:])" + Regex.Escape(name) + @" at (\d+),(\d+)", RegexOptions.Multiline);
        Match? last = null;
        if (!Waits.Try(() => (last = re.Matches(log()).LastOrDefault()) != null, seconds))
            throw new TimeoutException($"no '{prefix} ... {name} at x,y' line in the log within {seconds} s");
        return (float.Parse(last!.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    public static void WaitFor(Func<string> log, string text, double seconds = 20) =>
        Waits.Until(() => log().Contains(text, StringComparison.Ordinal), seconds, $"'{text}' in the log");
}

/// <summary>
/// The lobby in a real window, driven with real mouse clicks (xdotool): the computer play button, the set-up
/// popup's choices (4 players, GREEN, QUICK) and its Play button, up to the match's first roll; with screenshots
/// of the lobby, the popup and the board.
/// </summary>
public sealed class LobbyWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    InteractiveGame? _game;

    public LobbyWindowTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _game?.Dispose();

    [WindowFact]
    public void The_computer_set_up_is_chosen_with_clicks_and_starts_a_four_seat_green_quick_match()
    {
        _game = InteractiveGame.Start("lobby", _out, null, "--seed", "3");
        if (_game == null) return;
        var g = _game;

        LobbyLog.WaitFor(g.Log, "lobby shown", 60);
        g.WaitStill("lobby shown");
        var lobby = Screenshot.Load(g.Shot("lobby"));
        Assert.True(lobby.DistinctColours() > 50, "the lobby is blank");

        g.Tap(LobbyLog.WaitPoint(g.Log, "lobby: play", "COMPUTER"));
        const string open = "set-up: COMPUTER open";
        LobbyLog.WaitFor(g.Log, open);
        g.WaitStill(open);
        foreach (var choice in new[] { "4p", "GREEN", "QUICK" }) g.Tap(LobbyLog.WaitPoint(g.Log, open, choice));
        g.WaitStill(Waits.Clicked);
        g.Shot("setup");
        g.Tap(LobbyLog.WaitPoint(g.Log, open, "PLAY"));

        LobbyLog.WaitFor(g.Log, "lobby: starting COMPUTER match: 4 seats, GREEN, QUICK");
        LobbyLog.WaitFor(g.Log, "match: YOU to roll", 30);
        g.WaitStill("match: YOU to roll");
        var board = Screenshot.Load(g.Shot("match"));
        Assert.True(board.DistinctColours() > 50, "the board is blank");
        Assert.DoesNotContain("[error]", g.Log());
    }
}
