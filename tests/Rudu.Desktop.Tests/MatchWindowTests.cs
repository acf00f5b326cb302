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

    void Click(float canvasX, float canvasY) => _game!.Click(canvasX, canvasY);

    string Shot(string name) => _game!.Shot(name);

    string LogText() => _game!.Log();

    [WindowFact]
    public void A_computer_match_started_from_the_lobby_is_played_with_clicks_to_its_end()
    {
        _game = InteractiveGame.Start("match", _out, new Dictionary<string, string> { ["RUDU_MATCH_SPEED"] = "8" }, "--seed", "2");
        if (_game == null) return;

        var sw = Stopwatch.StartNew();
        while (!LogText().Contains("lobby shown") && sw.Elapsed.TotalSeconds < 60) Thread.Sleep(200);
        Assert.Contains("lobby shown", LogText());
        Thread.Sleep(1500);
        Shot("lobby");
        // The computer play button, four players in the set-up popup, then its Play button.
        var play = LobbyLog.WaitPoint(LogText, "lobby: play", "COMPUTER");
        Click(play.X, play.Y);
        const string open = "set-up: COMPUTER open";
        LobbyLog.WaitFor(LogText, open);
        Thread.Sleep(600);
        foreach (var choice in new[] { "4p", "PLAY" })
        {
            var at = LobbyLog.WaitPoint(LogText, open, choice);
            Click(at.X, at.Y);
            Thread.Sleep(250);
        }

        var rollRe = new Regex(@"match: YOU to roll, die at (\d+),(\d+)");
        var pawnRe = new Regex(@"match: pawn RED_\d offered at (-?\d+),(-?\d+)");
        int seen = 0, rolls = 0;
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
                    Thread.Sleep(150);
                    Click(float.Parse(r.Groups[1].Value), float.Parse(r.Groups[2].Value));
                    rolls++;
                    if (rolls == 3 && rollShot == null)
                    {
                        Thread.Sleep(60);
                        rollShot = Shot("roll");
                    }
                    continue;
                }
                var p = pawnRe.Match(line);
                if (p.Success)
                {
                    Thread.Sleep(100);
                    Click(float.Parse(p.Groups[1].Value), float.Parse(p.Groups[2].Value));
                    continue;
                }
                if (captureShot == null && line.Contains("captured a pawn"))
                {
                    Thread.Sleep(100);
                    captureShot = Shot("capture");
                }
            }
            Thread.Sleep(50);
        }
        _out.WriteLine($"{rolls} rolls clicked in {sw.Elapsed.TotalSeconds:0} s");
        Assert.Contains("match: result shown", LogText());
        Thread.Sleep(1500);
        var end = Shot("end");
        Assert.NotNull(rollShot);
        Assert.NotNull(captureShot);
        Assert.True(rolls > 5, $"only {rolls} rolls");
        var s = Screenshot.Load(end);
        Assert.True(s.DistinctColours() > 50, "the end screen is blank");
        Assert.DoesNotContain("[error]", LogText());
    }
}
