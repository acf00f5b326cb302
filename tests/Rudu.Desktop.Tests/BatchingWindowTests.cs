using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// Batched drawing against drawing every call in the order given, on the same frames (<c>--batching check</c>: the
/// renderer reads a batched frame back, draws the same calls again in order and logs the pixels that differ).
/// </summary>
public class BatchingWindowTests : IDisposable
{
    static readonly Regex CheckLine = new(@"batching check: frame \d+, (\d+) pieces, (\d+) of (\d+) pixels differ");

    readonly ITestOutputHelper _out;
    InteractiveGame? _game;

    public BatchingWindowTests(ITestOutputHelper output) { _out = output; }

    public void Dispose()
    {
        if (_game != null) _out.WriteLine(_game.Log());
        _game?.Dispose();
    }

    string LogText() => _game!.Log();

    /// <summary>Waits until <paramref name="count"/> checks have been logged after <paramref name="after"/> and returns them.</summary>
    List<Match> WaitForChecks(string after, int count)
    {
        List<Match> checks = new();
        Waits.Try(() =>
        {
            var text = LogText();
            int from = text.IndexOf(after, StringComparison.Ordinal);
            if (from >= 0) checks = CheckLine.Matches(text[from..]).ToList();
            return checks.Count >= count;
        }, Waits.Bound, () => _game!.HasExited);
        Assert.True(checks.Count >= count, $"{checks.Count} batching checks after '{after}', waited for {count}");
        return checks;
    }

    static void AssertSamePixels(IEnumerable<Match> checks)
    {
        foreach (var m in checks)
        {
            Assert.True(int.Parse(m.Groups[1].Value) > 0, $"nothing was drawn: {m.Value}");
            Assert.True(m.Groups[2].Value == "0", m.Value);
        }
    }

    /// <summary>The renderer check page (every kind of call, turned, flipped, nested clips) in a window at half size and in one with bars.</summary>
    [WindowTheory]
    [InlineData("540x960")]
    [InlineData("480x960")]
    public void The_check_page_draws_the_same_pixels_batched_as_in_order(string size)
    {
        _game = InteractiveGame.Start("batch-demo", _out, null, "--demo-drawcalls", "--batching", "check", "--size", size);
        if (_game == null) return;
        AssertSamePixels(WaitForChecks("first frame", 3));
        Assert.DoesNotContain("[error]", LogText());
    }

    /// <summary>The lobby with its set-up popup over it, then a 6-seat match: the screens with the most pieces and clips.</summary>
    [WindowFact]
    public void The_lobby_popup_and_a_six_seat_match_draw_the_same_pixels_batched_as_in_order()
    {
        _game = InteractiveGame.Start("batch-match", _out, null, "--seed", "3", "--batching", "check", "--open-setup", "computer,6");
        if (_game == null) return;
        const string open = "set-up: COMPUTER open";
        var play = LobbyLog.WaitPoint(LogText, open, "PLAY");
        AssertSamePixels(WaitForChecks(open, 3));

        Waits.UntilStill(LogText, open);
        _game.Tap(play);
        Assert.True(_game.WaitFor("lobby: starting COMPUTER match", Waits.Bound), "PLAY did not start the match");
        Assert.True(_game.WaitFor("match: YOU to roll", 60), "the match did not reach its first turn");
        AssertSamePixels(WaitForChecks("match: YOU to roll", 3));
        Assert.DoesNotContain("[error]", LogText());
    }
}
