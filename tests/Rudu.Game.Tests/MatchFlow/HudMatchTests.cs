/*
 * Checks what the board HUD and the result screen show against the state of the match behind them.
 * Each test boots a MatchHost with a fixed seed, starts a selection and lets the scripted person
 * play until a condition holds, then compares label texts with the same formatting helpers applied
 * to the live values. The online test also follows the coin balance from entry fee to prize, and
 * on through a second result screen when the match ended early for the person.
 */
using Rudu.Engine;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>The board HUD and the result screen in whole matches started from the lobby.</summary>
public sealed class HudMatchTests : IDisposable
{
    MatchHost? _h;

    /// <summary>
    /// Call it once per test: Dispose only reaches the host stored last.
    /// </summary>
    MatchHost Boot(int seed) => _h = new MatchHost(seed);

    public void Dispose() => _h?.Dispose();

    /// <summary>Closes an open full-screen house ad with its close button once that shows; always false.</summary>
    static bool CloseAd(MatchHost h)
    {
        // The false result lets a wait condition call this with || on each frame: the ad gets
        // closed as a side effect and the wait goes on.
        if ((Rudu.Platform.Ads.AdMediation.Service as Rudu.Platform.Ads.LocalAdNetwork)?.OpenAd == null) return false;
        var close = h.Host.Runtime.Scenes.LoadedScenes.SelectMany(sc => sc.Roots).FirstOrDefault(g => g.name == "DemoAd")?
            .GetComponentsInChildren<Rudu.Engine.UI.Button>().FirstOrDefault(b => b.gameObject.name == "Close");
        // The button may exist before it is active; until then nothing is clicked and a later
        // frame tries again.
        if (close != null && close.gameObject.activeInHierarchy) h.Host.Click(close.gameObject.Path);
        return false;
    }

    /// <summary>
    /// Plates are found by board position, not by seat index, so the player is looked up first.
    /// </summary>
    static BoardInfo PlateOf(GameplayManager m, int index) =>
        (BoardInfo)m.boardManager!.GetBoardInfo(m.GetPlayer(index)!.PlayerPosition)!;

    [Fact]
    public void A_battle_match_shows_its_clock_plates_and_menu_and_the_result_hides_the_menu()
    {
        var h = Boot(4);
        var m = h.Start(LobbyMatchButtons.Selection(2, PlayerType.COMPUTER, GameMode.BATTLE));
        var clock = m.boardManager!.boardTimer!;
        Assert.True(clock.gameObject.activeSelf);
        Assert.Equal("05m:00s", clock.timerText!.text);
        Assert.Equal("COMPUTER ", m.gameplayController!.playerTypeText!.text);
        Assert.Equal("BATTLE MODE", m.gameplayController.gameModeText!.text);

        var mine = PlateOf(m, 0);
        Assert.Equal("YOU", mine.PlayerNameText!.text);
        Assert.True(mine.battleInfo!.gameObject.activeSelf);
        // In battle mode the plate shows its battle info in place of the completion percentage.
        Assert.False(mine.CompletePercentText!.gameObject.activeSelf);

        h.Play(() => m.playTime >= 10f, 60, "ten seconds of play");
        // No frame runs between the wait and this line, so the label must already match the time
        // left.
        Assert.Equal(BoardHud.ClockText(m.BattleTimeLeft), clock.timerText.text);

        // The limit of 400 s leaves room for the 301 s a battle lasts.
        h.PlayToEnd(400);
        h.Host.RunSeconds(1f);
        var menu = GameOverMenu.Instance!;
        Assert.True(menu.isShow);
        Assert.Equal(0f, m.gameplayController.topMenu!.alpha);
        // Every seat's plate shows its final place.
        foreach (var p in m.allPlayers)
            Assert.Equal(BoardHud.PlaceText(p.winPosition), PlateOf(m, p.PlayerIndex).PositionText!.text);
        Assert.Equal(new[] { GameOverButtonType.Lobby, GameOverButtonType.PlayAgain },
            menu.buttons.Where(b => b.gameObject.activeSelf).Select(b => b.type));
    }

    [Fact]
    public void A_classic_match_keeps_each_plates_progress_in_step_with_its_seat()
    {
        var h = Boot(6);
        var m = h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        Assert.False(m.boardManager!.boardTimer!.gameObject.activeSelf);
        h.Play(() => m.allPlayers.Any(p => p.CompletePercent > 5f), 300, "some progress");
        // Only Play taps for the person; RunSeconds just lets frames pass, here so that the labels
        // can catch up with the seats.
        h.Host.RunSeconds(0.5f);
        foreach (var p in m.activePlayers)
            Assert.Equal(BoardHud.PercentText(p.CompletePercent), PlateOf(m, p.PlayerIndex).CompletePercentText!.text);
    }

    [Fact]
    public void An_online_match_pays_the_persons_prize_once_through_the_result_screen()
    {
        var h = Boot(8);
        var wallet = PlayerDataManager.Instance!;
        // Read before the start, so that the entry fee falls inside the measured difference.
        int before = wallet.GetCurrencyAmount(CurrencyType.COIN);
        var s = LobbyMatchButtons.Selection(4, PlayerType.ONLINE);
        var m = h.Start(s);
        h.Play(() => m.ResultShownTimes > 0 || CloseAd(h), 3600, "the person's result");
        h.Host.RunSeconds(3.5f);
        var menu = GameOverMenu.Instance!;
        int rank = menu.playerRank;
        Assert.InRange(rank, 1, 4);
        // Ranks start at 1 and the amounts at index 0, so rank 1 reads winAmounts[0].
        int prize = s.winAmounts[rank - 1];
        // Only the fee is gone so far: with 1000 coins and a fee of 100 the wallet holds 900 until
        // a button is pressed.
        Assert.Equal(before - s.entryFeeAmount, wallet.GetCurrencyAmount(CurrencyType.COIN));
        // The back key does not open the quit dialog over the result screen.
        h.Host.PressKey(Key.Escape);
        h.Host.RunSeconds(0.5f);
        Assert.False(ConfirmationMenu.Instance?.IsShown ?? false);

        // Take the base prize (or, last, leave with nothing).
        var collect = menu.Button(GameOverButtonType.Collect)!;
        if (collect.gameObject.activeSelf) h.Host.Click(GameOverBuilder.CollectLabel);
        else
        {
            prize = 0;
            h.Host.Click(GameOverBuilder.LobbyLabel);
        }
        h.Host.RunSeconds(3f);
        Assert.Equal(before - s.entryFeeAmount + prize, wallet.GetCurrencyAmount(CurrencyType.COIN));
        // Without a forced end there is nobody left to watch, and the lobby answer closes the
        // test.
        if (!m.IsForcedEnd)
        {
            Assert.Equal(GameOverButtonType.Lobby, menu.LastAnswer);
            return;
        }

        // An early end: watch the others finish; the final screen pays nothing more.
        h.Host.Click(GameOverBuilder.WatchLabel);
        h.Host.RunSeconds(1f);
        Assert.Equal(1f, m.gameplayController!.topMenu!.alpha, 2);
        // The counter already stands at 1 from the early result, so the final screen is the one
        // that takes it past 1.
        h.Play(() => m.ResultShownTimes > 1 || CloseAd(h), 3600, "the final result");
        h.Host.RunSeconds(3.5f);
        Assert.Equal(new[] { GameOverButtonType.Lobby, GameOverButtonType.PlayAgain },
            menu.buttons.Where(b => b.gameObject.activeSelf).Select(b => b.type));
        // The same sum as after the first screen, which shows that the second one added nothing.
        Assert.Equal(before - s.entryFeeAmount + prize, wallet.GetCurrencyAmount(CurrencyType.COIN));
    }
}
