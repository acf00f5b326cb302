using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// A 4-seat computer match in a real window, started from the lobby and played with
/// real mouse clicks (xdotool) on the die and on the offered pawns, with screenshots of a roll, a capture and the end.
/// The match runs at RUDU_MATCH_SPEED=8 so it ends in a couple of minutes.
/// </summary>
public sealed class MatchWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    InteractiveGame? _game;

    public MatchWindowTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _game?.Dispose();

    string Shot(string name) => _game!.Shot(name);

    string LogText() => _game!.Log();

    [WindowFact]
    public void A_computer_match_started_from_the_lobby_is_played_with_clicks_to_its_end()
    {
        _game = InteractiveGame.Start("match", _out, new Dictionary<string, string> { ["RUDU_MATCH_SPEED"] = "8" }, "--seed", "2");
        if (_game == null) return;

        var sw = Stopwatch.StartNew();
        Assert.True(_game.WaitFor("lobby shown", 60), "the lobby did not show within 60 s");
        _game.WaitStill("lobby shown");
        Shot("lobby");
        // The computer play button, four players in the set-up popup, then its Play button.
        _game.Tap(LobbyLog.WaitPoint(LogText, "lobby: play", "COMPUTER"));
        const string open = "set-up: COMPUTER open";
        LobbyLog.WaitFor(LogText, open);
        _game.WaitStill(open);
        foreach (var choice in new[] { "4p", "PLAY" }) _game.Tap(LobbyLog.WaitPoint(LogText, open, choice));

        var rollRe = new Regex(@"match: YOU to roll, die at (\d+),(\d+)");
        var pawnRe = new Regex(@"match: pawn (RED_\d) offered at (-?\d+),(-?\d+)");
        int seen = 0, rolls = 0;
        bool pawnPicked = true;
        string? rollShot = null, captureShot = null;
        while (sw.Elapsed.TotalSeconds < 400 && !_game.HasExited)
        {
            var text = LogText();
            if (text.Contains("match: result shown")) break;
            var lines = text.Split('\n');
            for (; seen < lines.Length - 1; seen++)
            {
                var line = lines[seen];
                var r = rollRe.Match(line);
                if (r.Success)
                {
                    // The die takes the press itself: "ui: press" on it.
                    _game.Tap((float.Parse(r.Groups[1].Value), float.Parse(r.Groups[2].Value)), Waits.Press);
                    rolls++;
                    pawnPicked = false;
                    if (rolls == 3 && rollShot == null) rollShot = Shot("roll");
                    continue;
                }
                var p = pawnRe.Match(line);
                // The first offered pawn of the roll is taken; the others of its batch are no longer offered once it moves.
                if (p.Success && !pawnPicked)
                {
                    pawnPicked = true;
                    _game.TryTap((float.Parse(p.Groups[2].Value), float.Parse(p.Groups[3].Value)), $"match: pawn {p.Groups[1].Value} tapped");
                    continue;
                }
                // A picture of the moment of a capture: nothing is read from it but that it was taken.
                if (captureShot == null && line.Contains("captured a pawn")) captureShot = Shot("capture");
            }
            // The next line the match writes.
            Waits.Try(() => LogText().Length != text.Length, 1);
        }
        _out.WriteLine($"{rolls} rolls clicked in {sw.Elapsed.TotalSeconds:0} s");
        Assert.Contains("match: result shown", LogText());
        _game.WaitStill("match: result shown");
        var end = Shot("end");
        Assert.NotNull(rollShot);
        Assert.NotNull(captureShot);
        Assert.True(rolls > 5, $"only {rolls} rolls");
        var s = Screenshot.Load(end);
        Assert.True(s.DistinctColours() > 50, "the end screen is blank");
        Assert.DoesNotContain("[error]", LogText());
    }
}
