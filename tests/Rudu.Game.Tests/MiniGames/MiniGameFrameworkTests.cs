/*
 * Checks the controller's handling of a mini-game from opening to leaving, using probe managers
 * that win or lose on command. A test usually opens a game, reports a result or presses a button,
 * runs the host, and then reads the menus, the saved counters and the recorded analytics events.
 * The controller, the ads system and the confirmation dialog are singletons, and the counters live
 * in Preferences, so they outlast the scene in which a manager lives. After a scene change the old
 * manager must be handed to WaitForLevel, which recognises the new one by its being a different
 * object.
 */
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.Ads;
using Rudu.Game.Lobby;
using Rudu.Game.MiniGames;

namespace Rudu.Game.Tests.MiniGames;

/// <summary>The mini-game controller on the booted game: opening, counters, reports, reload, back, and its mended roads.</summary>
public sealed class MiniGameFrameworkTests : IDisposable
{
    readonly MiniGameHost _g = new();

    public void Dispose() => _g.Dispose();

    HeadlessHost Host => _g.Host;
    /// <summary>
    /// Looked up at each use and not cached. Once a test has destroyed the controller this is null,
    /// and Bar and End, which go through it, cannot be used either.
    /// </summary>
    static MiniGameController C => MiniGameHost.Controller;
    static MiniGameplayMenu Bar => C.gameplayMenu!;
    static MiniGameEndMenu End => C.gameEndMenu!;

    /// <summary>
    /// 7 is padded to 07, 10 is the first level that needs no padding, and 123 shows that longer
    /// numbers are not cut.
    /// </summary>
    [Theory]
    [InlineData(1, "Level : 01")]
    [InlineData(7, "Level : 07")]
    [InlineData(10, "Level : 10")]
    [InlineData(123, "Level : 123")]
    public void The_bar_writes_the_level_with_at_least_two_digits(int level, string text) =>
        Assert.Equal(text, MiniGameplayMenu.LevelLabel(level));

    [Fact]
    public void A_fresh_game_plays_level_0_shows_level_01_and_keeps_its_counters_under_its_own_keys()
    {
        var m = _g.Open();
        // Two counters run side by side: GameLevel counts from 0 and IncrementalGameLevel from 1.
        Assert.Equal((0, 1), (m.GameLevel, m.IncrementalGameLevel));
        Assert.Equal(0, m.LevelAtStart);
        Assert.Equal("Level : 01", Bar.levelText!.text);
        Assert.True(Bar.IsShown);
        Assert.True(Host.HasText("Level : 01"));
        Assert.Equal(1, _g.Count(MiniGameController.AnalyticsEvent, "progression_type", "start"));
        // Only one event carries the probe's key so far, so opening logs the start and no other
        // progression event for this game.
        Assert.Equal(1, _g.Count(MiniGameController.AnalyticsEvent, "event_key", MiniGameHost.ProbeKey));

        m.NextLevel();
        // The default of -9 tells a missing key from a stored value. The probe raises GameLevel
        // from 0 to 1 itself, and its base call raises the other counter from 1 to 2.
        Assert.Equal(1, Preferences.GetInt("probe_game_mini_game_level", -9));
        Assert.Equal(2, Preferences.GetInt("probe_game_mini_game_incremental_Level", -9));
        Assert.False(Preferences.HasKey("_mini_game_level"));
    }

    [Fact]
    public void A_manager_without_info_uses_the_bare_keys_and_a_negative_saved_level_reads_as_0()
    {
        var m = _g.Open();
        m.SetupGame(null);
        Assert.Equal("", m.GameKey);
        m.IncrementalGameLevel = 4;
        Assert.Equal(4, Preferences.GetInt("_mini_game_incremental_Level"));
        // Written straight to the store, past the property, because the rule under test is how a
        // bad stored value is read.
        Preferences.SetInt("_mini_game_level", -3);
        Assert.Equal(0, m.GameLevel);
    }

    /// <summary>
    /// Levels 3 and 6 divide by three and ask; 2 and 4 lie on either side of 3 and must not.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(6, true)]
    public void A_won_level_asks_for_the_interstitial_every_third_level_from_3_under_the_game_key(int level, bool asked)
    {
        var m = _g.Open();
        // Puts known ad data into the singleton, so that the level alone decides the outcome.
        AdsSystem.Instance!.adsData = AdsDefaults.Data();
        // Set before the win, because the completion reads this counter to decide whether to ask.
        m.IncrementalGameLevel = level;
        m.Win();
        Host.RunSeconds(1.5f);
        Assert.Equal(asked ? 1 : 0, _g.Count("ad_interstitial_request", "event_key", MiniGameHost.ProbeKey));
        Assert.True(End.IsRevealed); // whatever the answer, the panel opens
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(6, true)]
    public void A_device_short_of_memory_asks_every_sixth_level(int level, bool asked)
    {
        var m = _g.Open();
        var d = AdsDefaults.Data();
        // A result other than null means that a row matched and was applied to d. The interval
        // then goes from three to six, which is why level 3 no longer asks and level 6 does.
        Assert.NotNull(d.Setup(null, 4096, 100, 33)); // the low-memory row
        AdsSystem.Instance!.adsData = d;
        m.IncrementalGameLevel = level;
        m.Win();
        Host.RunSeconds(1f);
        Assert.Equal(asked ? 1 : 0, _g.Count("ad_interstitial_request", "event_key", MiniGameHost.ProbeKey));
    }

    [Fact]
    public void An_interval_of_0_never_asks()
    {
        var m = _g.Open();
        var d = AdsDefaults.Data();
        // Zero turns the request off. It has to be caught before a remainder is taken, since an
        // integer remainder by zero throws in C#.
        d.miniGameEndInterstitialLevel = 0;
        AdsSystem.Instance!.adsData = d;
        foreach (var level in new[] { 3, 6, 9 })
        {
            m.IncrementalGameLevel = level;
            // The panel of the previous win is still up, so it is hidden at once and the next win
            // starts from a closed panel.
            End.Hide(0f);
            m.Win();
            Host.RunSeconds(0.2f);
        }
        Assert.Equal(0, _g.Count("ad_interstitial_request", "event_key", MiniGameHost.ProbeKey));
    }

    [Fact]
    public void Retry_after_a_loss_keeps_the_counters_and_logs_one_start_for_the_new_scene()
    {
        var m = _g.Open();
        m.GameLevel = 2;
        m.IncrementalGameLevel = 5;
        m.Lose();
        // The button grows in after the panel opens. The click is aimed at its centre, so the test
        // waits until it accepts input and is practically full size; 0.99 leaves room for
        // rounding.
        Host.RunUntil(() => End.IsRevealed && End.retryButton!.interactable && End.retryButton.transform.localScale.X >= 0.99f, 3f, "the retry button");
        Assert.False(End.levelCompleteHolder!.activeSelf);
        Assert.Equal(1, _g.Count(MiniGameController.AnalyticsEvent, "progression_type", "fail"));
        // Counted before the click, so the later comparison sees the retry's own start only and
        // would catch a second one.
        int starts = _g.Count(MiniGameController.AnalyticsEvent, "progression_type", "start");
        Host.Click(End.retryButton!.rectTransform!.GetCanvasCenter());
        var again = _g.WaitForLevel(m);
        Assert.NotSame(m, again);
        // The manager is a new object, so 2 and 5 can only have come from the saved counters.
        Assert.Equal((2, 5), (again.GameLevel, again.IncrementalGameLevel));
        Assert.Equal(2, again.LevelAtStart);
        Assert.Equal(starts + 1, _g.Count(MiniGameController.AnalyticsEvent, "progression_type", "start"));
        Assert.False(End.isShow);
        Assert.Equal(1, _g.ContentScenes);
    }

    [Fact]
    public void Back_asks_first_no_keeps_the_game_running_and_yes_returns_to_the_lobby_on_the_hub()
    {
        var m = _g.Open();
        Host.Click(Bar.backButton!.rectTransform!.GetCanvasCenter());
        Host.RunSeconds(0.5f);
        Assert.True(ConfirmationMenu.Instance!.IsShown);
        Assert.True(Host.HasText(MiniGameController.QuitTitle));
        Host.Click("NO");
        Host.RunSeconds(0.5f);
        Assert.False(ConfirmationMenu.Instance.IsShown);
        Assert.True(m.IsAlive);
        Assert.True(Bar.IsShown);
        // The controller still holds the same info object, so asking to leave has not closed
        // anything yet.
        Assert.Same(MiniGameHost.Info(MiniGameHost.ProbeKey), C.currentMiniGameInfo);

        Host.PressKey(Key.Escape); // the back key is the bar's back button
        Host.RunSeconds(0.5f);
        Assert.True(ConfirmationMenu.Instance.IsShown);
        Host.Click("YES");
        Host.RunUntil(MatchFlow.MatchHost.InLobby, 10f, "the lobby");
        Host.RunSeconds(0.5f);
        Assert.Null(C.currentMiniGameInfo);
        Assert.False(MiniGameController.gameHubMenuActive); // read and cleared by the lobby
        var lobby = LobbyManager.Instance!;
        Assert.Equal(NavButtonType.GameHub, lobby.navSystemController!.Selected);
        Assert.True(lobby.gameHubMenu!.isShow);
        Assert.Equal(0f, lobby.mainMenu!.canvasGroup!.alpha);
        Assert.False(Bar.IsShown);
        // The lobby counts as a content scene too, so 1 means that the game's scene is gone.
        Assert.Equal(1, _g.ContentScenes);
    }

    [Fact]
    public void Opening_reload_and_back_stop_the_games_tweens_but_never_the_shells()
    {
        var m = _g.Open();
        // The two shell tweens last 30 and 50 seconds, far longer than the test, so one found
        // inactive was stopped and had not simply run out.
        var toastDelay = Tweens.DelayedCall(30f, () => { }).SetTarget(ToastMessage.Instance!);
        var shellLoop = ToastMessage.Instance!.transform.DOScale(1f, 50f);
        // More than the two made here, so the game's own tweens are running as well and there is
        // something to stop.
        Assert.True(Tweens.TotalActive > 2);
        C.ReloadGame();
        var second = _g.WaitForLevel(m);
        Assert.True(toastDelay.IsActive() && shellLoop.IsActive());
        C.OpenGame(MiniGameHost.Info(MiniGameHost.OtherKey));
        _g.WaitForLevel(second);
        Assert.True(toastDelay.IsActive() && shellLoop.IsActive());
        // Taken from the second game, since the earlier spinners went with their scenes. The
        // reference is kept so that its transform can still be asked about after the game is left.
        var spinner = Host.Runtime.Scenes.FindObjectOfType<ProbeGameManager>()!.gameObject.Find("Spinner")!;
        Assert.True(Tweens.IsTweening(spinner.transform));
        C.OnBackButtonClicked();
        Host.RunSeconds(0.3f);
        Host.Click("YES");
        // Asserted straight after the click, without waiting for the lobby: the game's tweens must
        // already be stopped when leaving begins.
        Assert.True(toastDelay.IsActive() && shellLoop.IsActive());
        Assert.False(Tweens.IsTweening(spinner.transform));
        _ = m;
    }

    [Fact]
    public void After_the_offline_dialog_returns_to_the_lobby_the_next_game_leaves_exactly_one_content_scene()
    {
        _g.Open();
        // This sets the platform's mode and also reports the change. The watchdog then raises its
        // dialog within the half second that follows.
        MiniGameHost.SetOnline(false);
        Host.RunSeconds(0.5f);
        Assert.True(ConfirmationMenu.Instance!.IsShown);
        Assert.True(Host.HasText(GameplayHelper.OfflineTitle));
        Host.Click(GameplayHelper.OfflineLobby);
        Host.RunUntil(MatchFlow.MatchHost.InLobby, 10f, "the lobby");
        // The dialog's way to the lobby does not pass through the bar's back button, yet it must
        // clear the current game in the same way.
        Assert.Null(C.currentMiniGameInfo);
        // The connection has to be back before the next opening, because an offline OpenGame is
        // refused.
        MiniGameHost.SetOnline(true);
        Host.RunSeconds(0.3f);
        _g.Open(MiniGameHost.OtherKey);
        Host.RunFrames(3);
        // A scene left over from the first game, or a lobby still loaded, would make this 2.
        Assert.Equal(1, _g.ContentScenes);
        Assert.False(Host.Runtime.Scenes.IsLoaded(SceneNames.Lobby));
        Assert.Equal(MiniGameHost.OtherKey, ProbeGameManager.Instance!.GameKey);
    }

    [Fact]
    public void Opening_offline_shows_the_toast_and_changes_nothing()
    {
        MiniGameHost.SetOnline(false);
        C.OpenGame(MiniGameHost.Info(MiniGameHost.ProbeKey));
        Host.RunSeconds(0.3f);
        // The toast text is trimmed and searched for as a part, so white space around it does not
        // matter.
        Assert.True(Host.HasText(GameplayHelper.ToastNoInternet.Trim(), contains: true));
        Assert.Null(C.currentMiniGameInfo);
        Assert.True(Host.Runtime.Scenes.IsLoaded(SceneNames.Lobby));
    }

    [Fact]
    public void Next_offline_keeps_the_counters_and_the_panel_and_Next_comes_back_with_the_connection()
    {
        var m = _g.Open();
        m.Win();
        Host.RunUntil(() => End.IsRevealed && End.nextButton!.interactable && End.nextButton.transform.localScale.X >= 0.99f, 4f, "the Next button");
        GameplayHelper.Instance!.internetCheckActive = false; // the panel alone, without the watchdog's dialog over it
        MiniGameHost.SetOnline(false);
        Host.Click(End.nextButton!.rectTransform!.GetCanvasCenter());
        Host.RunSeconds(0.3f);
        Assert.True(End.IsWaitingForConnection);
        Assert.True(Host.HasText(GameplayHelper.ToastNoInternet.Trim(), contains: true));
        // The connection is checked before the counters move. Were it the other way round, each
        // failed tap on Next would skip a level.
        Assert.Equal((0, 1), (m.GameLevel, m.IncrementalGameLevel));
        Assert.True(m.IsAlive);
        Assert.True(End.isShow && End.IsWaitingForConnection);
        // While waiting, the button takes no input; the returning connection enables it again and
        // the player has to tap once more.
        Assert.False(End.nextButton.interactable);
        MiniGameHost.SetOnline(true);
        Host.RunSeconds(0.5f);
        Assert.True(End.nextButton.interactable);
        Host.Click(End.nextButton.rectTransform!.GetCanvasCenter());
        var next = _g.WaitForLevel(m);
        Assert.Equal((1, 2), (next.GameLevel, next.IncrementalGameLevel));
        Assert.Equal("Level : 02", Bar.levelText!.text);
    }

    [Fact]
    public void A_late_report_of_a_replaced_scene_is_not_credited_to_the_new_one()
    {
        var old = _g.Open();
        C.ReloadGame();
        var fresh = _g.WaitForLevel(old);
        // A baseline, so that a completion credited to the fresh scene would show as one more
        // event.
        int completes = _g.Count(MiniGameController.AnalyticsEvent, "progression_type", "complete");
        old.Win(); // destroyed, but its event still fires
        Host.RunSeconds(1f);
        Assert.Equal(completes, _g.Count(MiniGameController.AnalyticsEvent, "progression_type", "complete"));
        Assert.False(End.isShow);
        // The controller must compare the reporting manager with its current one, because the old
        // object can still raise its event after its scene has gone.
        Assert.Same(fresh, C.currentMiniGameManager);
    }

    [Fact]
    public void Without_a_controller_a_manager_logs_and_runs_unregistered()
    {
        C.gameObject.SetActive(false);
        GameObject.Destroy(C.gameObject);
        // The frames let the destruction take effect before Instance is read.
        Host.RunFrames(2);
        Assert.Null(MiniGameController.Instance);
        var go = new GameObject("Orphan");
        var m = go.AddComponent<ProbeGameManager>();
        Host.RunFrames(2);
        // With no controller to hand over an info, the key stays empty, and the manager still goes
        // through its start and its win.
        Assert.Equal("", m.GameKey);
        m.Win(); // nobody listens; nothing breaks
        Host.RunFrames(2);
    }

    [Fact]
    public void DeleteData_removes_only_that_games_keys_and_refuses_without_a_key()
    {
        var m = _g.Open();
        m.GameLevel = 3;
        m.IncrementalGameLevel = 9;
        // Two neighbours that must survive: a key with the same ending but another game's prefix,
        // and a plain setting. Deleting by ending, or clearing the whole store, would lose one of
        // them.
        Preferences.SetInt("other_game_mini_game_level", 4);
        Preferences.SetInt("sound", 1);
        Assert.True(m.DeleteData());
        Assert.False(Preferences.HasKey("probe_game_mini_game_level"));
        Assert.False(Preferences.HasKey("probe_game_mini_game_incremental_Level"));
        Assert.Equal(4, Preferences.GetInt("other_game_mini_game_level"));
        Assert.Equal(1, Preferences.GetInt("sound"));
        m.SetupGame(null);
        // Without a game key there is no prefix to say whose data is meant, so the call answers
        // false and leaves the store as it was.
        Assert.False(m.DeleteData());
        Assert.Equal(4, Preferences.GetInt("other_game_mini_game_level"));
        Assert.Equal(1, Preferences.GetInt("sound"));
    }
}
