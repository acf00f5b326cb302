/*
 * Checks the order of events between choosing a match and its board scene loading. Each test
 * brings the game to the point just before a start, calls Watch to reset the counters and
 * subscribe to the analytics and scene events, then triggers the start. OnLoadStart records the
 * interstitial count, the stored selection and the overlay at the moment the first load begins, so
 * the tests can tell what happened before the load from what happened later. Dispose unsubscribes,
 * since these events are static and outlive the test.
 */
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Engine.Storage;
using Rudu.Game.Ads;
using Rudu.Game.Lobby;
using Rudu.Game.Match;
using Rudu.Platform.Ads;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>
/// Every way onto a board takes the one hand-off: the lobby's Play, its continue of a saved match, the result
/// screen's Play Again and the direct start of tools and tests store the selection, pass (or skip) the game-start
/// interstitial and raise the overlay before the board scene loads, and the match then plays what was stored.
/// </summary>
public sealed class MatchHandOffTests : IDisposable
{
    MatchHost? _h;
    int _interstitials;
    int _loads;
    (int interstitials, SelectionData? stored, bool overlay)? _atLoad;

    public void Dispose()
    {
        // Removing a handler that was not added does nothing, so this also holds for a test that
        // stopped before Watch.
        AnalyticsManager.OnLogEvent -= OnEvent;
        SceneController.onStartEvent -= OnLoadStart;
        _h?.Dispose();
    }

    void OnEvent(string name, Dictionary<string, object>? data)
    {
        // The value is typed as object, so Equals compares the text where == would compare
        // references.
        if (name == "ad_interstitial_request" && data != null && data.TryGetValue("event_key", out var key) && "gamestart".Equals(key)) _interstitials++;
    }

    /// <summary>What stood when the board scene began to load (the first load after <see cref="Watch"/>).</summary>
    void OnLoadStart()
    {
        _loads++;
        // Only the first load fills the record; later loads still raise the counter and so show up
        // in the tests.
        _atLoad ??= (_interstitials, SelectionManager.GetSelectionData(), LoadingMenu.isActive);
    }

    /// <summary>
    /// Call it once, after the preparation: matches started earlier then stay out of the counts,
    /// and a second call would subscribe twice and double them.
    /// </summary>
    void Watch()
    {
        _interstitials = 0;
        _loads = 0;
        _atLoad = null;
        AnalyticsManager.OnLogEvent += OnEvent;
        SceneController.onStartEvent += OnLoadStart;
    }

    MatchHost H => _h!;

    /// <summary>
    /// The save is compared as text, so a change in any serialised field shows up.
    /// </summary>
    static string SavedMatch() => JsonConvention.Serialize(SaveStore.Load<GameplaySaveData>(GameplaySaveManager.GetDataKey(PlayerType.COMPUTER)));

    /// <summary>A computer match with one written turn, quit through the dialog: the lobby then offers to continue it.</summary>
    void SaveAndQuit()
    {
        var m = H.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        // Both conditions are needed: a completed round, and the file that the lobby's continue
        // relies on.
        H.Play(() => m.turnRound >= 1 && SaveStore.Exists(GameplaySaveManager.GetDataKey(PlayerType.COMPUTER)), 120, "a saved turn");
        m.OnLobbyMenu();
        H.Host.RunSeconds(0.5f);
        H.Host.Click(ConfirmationMenu.DefaultSuccessLabel);
        H.Host.RunUntil(MatchHost.InLobby, 30, "the lobby after quitting");
        H.Host.RunSeconds(1f);
    }

    public static TheoryData<string, int, bool> Roads => new()
    {
        // road, game-start interstitials asked, the match is a resumed one
        { "lobby play", 1, false },
        { "lobby continue", 1, true },
        { "play again", 0, false },
        { "direct", 0, false },
    };

    [Theory]
    [MemberData(nameof(Roads))]
    public void Every_start_stores_the_selection_and_passes_its_gate_behind_the_overlay_before_the_board_loads(string road, int interstitials, bool resumed)
    {
        _h = new MatchHost(31);
        GameplayManager? previous = null;
        // The start is kept as a delegate, so each road can prepare first and only the start
        // itself runs under Watch.
        Action go;
        switch (road)
        {
            case "lobby play":
                H.OpenSetUp(PlayerType.COMPUTER);
                go = () => H.Host.Click(SelectionMenuView.PlayLabel);
                break;
            case "lobby continue":
                SaveAndQuit();
                H.OpenSetUp(PlayerType.COMPUTER);
                go = () => H.Host.Click(SelectionMenuView.ContinueLabel);
                break;
            case "play again":
                previous = H.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
                // The answer is handed straight to the running match, without playing it to its
                // result screen.
                go = () => previous!.OnPlayAgain(GameOverButtonType.PlayAgain);
                break;
            default:
                go = () => LobbyMatchButtons.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
                break;
        }
        var storedBefore = SelectionManager.GetSelectionData();

        Watch();
        go();
        // For play again the old manager already has a current player and would end this wait at
        // once, hence the comparison with previous.
        H.Host.RunUntil(() => GameplayManager.Instance is { IsStarted: true, currentPlayer: not null } g && g != previous, 40, "the first turn");
        var m = GameplayManager.Instance!;
        H.Host.RunSeconds(1f);

        Assert.NotNull(_atLoad);
        var (asked, stored, overlay) = _atLoad!.Value;
        // The count taken at load time and the final count further down must agree, so the request
        // came before the load and none followed it.
        Assert.Equal(interstitials, asked);
        // The same object is required, not an equal one: the match must play the very selection
        // that was stored when loading began.
        Assert.Same(m.selectionData, stored);
        Assert.True(overlay);
        Assert.Equal(1, _loads);
        Assert.Equal(interstitials, _interstitials);
        Assert.Same(m.selectionData, SelectionManager.GetSelectionData());
        // Play again reuses the selection of the match before it instead of building a new one.
        if (road == "play again") Assert.Same(storedBefore, m.selectionData);
        Assert.Equal(resumed, m.IsResumed);
        Assert.False(GameplaySaveManager.GetOrCreate().gameLoadActive);
        Assert.False(LoadingMenu.isActive);
        Assert.Equal(SceneController.Instance!.sceneData!.GetSceneName(BoardScenes.SceneFor(m.selectionData!)), SceneController.Instance.currentSceneName);
    }

    public static TheoryData<string> InterstitialAnswers => new() { "skipped by the match count", "failed to show", "shown and closed" };

    [Theory]
    [MemberData(nameof(InterstitialAnswers))]
    public void The_lobby_road_goes_on_to_the_board_whatever_the_interstitial_answers(string answer)
    {
        _h = new MatchHost(33);
        var ads = AdsSystem.Instance!;
        var network = (LocalAdNetwork)AdMediation.Service;
        var rules = ads.adsData!;
        // A level of 1000 lies far above the matches played on this fresh host, so the
        // interstitial is skipped; 0 removes that condition.
        rules.gameStartInterstitialLevel = answer == "skipped by the match count" ? 1000 : 0;
        rules.initialGapTime = rules.interstitialGapTime = rules.rewardInterstitialGapTime = 0; // no wait since the start
        if (answer == "failed to show") network.Settings.FailNextShows = 1;
        // Without a loaded ad the other two cases would not reach the show they are about; the
        // skipped case needs none.
        if (answer != "skipped by the match count") H.Host.RunUntil(() => ads.IsLoadAds(AdsType.INTERSTITIAL), 20, "an interstitial ready to show");
        H.OpenSetUp(PlayerType.COMPUTER);
        Watch();
        H.Host.Click(SelectionMenuView.PlayLabel);
        if (answer == "shown and closed")
        {
            H.Host.RunUntil(() => network.OpenAd != null, 10, "the interstitial");
            // While the ad is open the board must not have begun to load, so nothing has been
            // recorded yet.
            Assert.Null(_atLoad);
            // The close button comes after its configured delay; the extra half second makes sure
            // it can be clicked.
            H.Host.RunSeconds(network.Settings.CloseButtonDelay + 0.5f);
            H.Host.Click("Close");
        }
        H.Host.RunUntil(() => GameplayManager.Instance is { IsStarted: true, currentPlayer: not null }, 40, "the first turn");
        // The request is logged once for each of the three answers, including the one where no ad
        // is shown.
        Assert.Equal(1, _interstitials);
        Assert.Equal(1, _loads);
        Assert.Null(network.OpenAd);
        Assert.Same(GameplayManager.Instance!.selectionData, SelectionManager.GetSelectionData());
    }

    [Fact]
    public void A_continue_whose_rewarded_ad_fails_stays_in_the_lobby_with_nothing_charged_asked_or_loaded()
    {
        _h = new MatchHost(35);
        SaveAndQuit();
        var wallet = PlayerDataManager.Instance!;
        // Coins and gems are read as one pair, so a charge in either currency fails the later
        // comparison.
        var owned = (wallet.GetCurrencyAmount(CurrencyType.COIN), wallet.GetCurrencyAmount(CurrencyType.GEMS));
        var stored = SelectionManager.GetSelectionData();
        string saved = SavedMatch();

        var menu = H.OpenSetUp(PlayerType.COMPUTER);
        Watch();
        ((LocalAdNetwork)AdMediation.Service).Settings.FailNextShows = 1;
        H.Host.Click(SelectionMenuView.ContinueLabel);
        // There is no event to wait for when nothing should happen, so a fixed time gives a wrong
        // load the chance to show itself.
        H.Host.RunSeconds(6f);

        Assert.True(MatchHost.InLobby());
        Assert.True(menu.IsOpen);
        Assert.Equal(0, _interstitials);
        Assert.Equal(0, _loads);
        Assert.False(GameplaySaveManager.GetOrCreate().gameLoadActive);
        // A failed continue must leave the earlier selection object in place, not store the one it
        // was about to use.
        Assert.Same(stored, SelectionManager.GetSelectionData());
        Assert.Equal(owned, (wallet.GetCurrencyAmount(CurrencyType.COIN), wallet.GetCurrencyAmount(CurrencyType.GEMS)));
        Assert.Equal(saved, SavedMatch());
    }
}
