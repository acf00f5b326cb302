using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// The result screen of an online match in a real window (--result-preview puts the person third): a screenshot
/// of the rows and buttons, then a real click on COLLECT goes back to the lobby (a preview pays nothing: it never
/// touches the player's wallet).
/// </summary>
public sealed class ResultWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    InteractiveGame? _game;

    public ResultWindowTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _game?.Dispose();

    [WindowFact]
    public void The_third_place_result_shows_its_rows_and_a_click_on_collect_returns_to_the_lobby_without_paying()
    {
        _game = InteractiveGame.Start("result", _out, null, "--seed", "2", "--result-preview", "3");
        if (_game == null) return;
        var g = _game;

        Assert.True(g.WaitFor("result preview: the person at place 3", 30), g.Log());
        // The opening animation, then the input delay: the buttons are ready and every animation is over.
        Assert.True(g.WaitFor("result: buttons ready", 30), g.Log());
        g.WaitStill("result: buttons ready");
        var shot = Screenshot.Load(g.Shot("result"));
        Assert.True(shot.DistinctColours() > 200, "the result screen is blank");
        // The gold trophy of the first row and the green COLLECT button (half-size window coordinates).
        Assert.True(shot.Count(62, 372, 108, 418, (0xFF, 0xC2, 0x2E), 70) > 40, "no gold trophy on the first row");
        Assert.True(shot.Count(40, 810, 260, 860, (0x3F, 0xC4, 0x3C), 60) > 800, "no green collect button");

        // COLLECT sits in the left slot of the button bar.
        g.Tap((300, 960 + 710));
        Assert.True(g.WaitFor("pays nothing (40 coins not credited)", 10), g.Log());
        Assert.True(g.WaitFor("result: answered Lobby", 10), g.Log());
        Assert.True(g.WaitFor("lobby shown", 20), g.Log());
        Assert.DoesNotContain("[error]", g.Log());
    }
}
