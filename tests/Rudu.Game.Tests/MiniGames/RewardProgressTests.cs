/*
 * Checks the reward bar that fills by one step per won level and opens a gift at ten. A test seeds
 * the saved map of steps, wins a level with Win, and then reads the bar, the player's gems and the
 * map as stored. Seeding comes before the game is opened and won, so that the bar starts from the
 * saved count. A step reaches storage when Next is tapped, while collecting the gift sets the
 * count back to 0 and moves on by itself. Rewarded ads are replaced by a delegate that answers at
 * once, so no real ad is involved.
 */
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game.MiniGames;

namespace Rudu.Game.Tests.MiniGames;

/// <summary>The reward bar of the level-end panel on the booted game: steps per game, the gift, its collection and its storage.</summary>
public sealed class RewardProgressTests : IDisposable
{
    readonly MiniGameHost _g = new();
    readonly List<Rudu.Game.AdPlacementType> _ads = new();
    /// <summary>
    /// The delegate reads this when it is called, so a test may still change it after the
    /// constructor has run.
    /// </summary>
    bool _adShown = true;

    /// <summary>
    /// The field initialisers have already booted the game when this body runs. The hook is static,
    /// so each test's constructor points it at that test's own list and answer.
    /// </summary>
    public RewardProgressTests() =>
        MiniGameRewardProgress.RewardedAd = (placement, answer) =>
        {
            _ads.Add(placement);
            answer(_adShown);
        };

    public void Dispose() => _g.Dispose();

    HeadlessHost Host => _g.Host;
    static MiniGameEndMenu End => MiniGameHost.Controller.gameEndMenu!;
    static MiniGameRewardProgress Bar => End.rewardProgress!;
    static int Gems => PlayerDataManager.Instance!.GetCurrencyAmount(CurrencyType.GEMS);

    /// <summary>
    /// One map holds the steps of all games by game key, and saving replaces the whole map. A test
    /// must therefore include the other games' entries it wants to find later.
    /// </summary>
    static void Save(Dictionary<string, int> map) => SaveStore.Save(MiniGameRewardProgress.SaveKey, map);
    /// <summary>
    /// Reads back from the store and not from the bar, so it shows what was really persisted.
    /// </summary>
    static Dictionary<string, int> Saved() => SaveStore.Load<Dictionary<string, int>>(MiniGameRewardProgress.SaveKey)!;

    /// <summary>Wins the open game's level and waits for the bar to settle: Next shown, or the gift open.</summary>
    ProbeGameManager Win(ProbeGameManager m)
    {
        m.Win();
        // Both endings must be accepted: when the gift opens, Next stays at scale 0, and waiting
        // for Next alone would time out.
        Host.RunUntil(() => End.IsRevealed && (Bar.isComplete || (End.nextButton!.interactable && End.nextButton.transform.localScale.X >= 0.99f)), 5f, "the bar's step");
        return m;
    }

    /// <summary>
    /// The buttons have to be grown and the gift menu has to take raycasts, or a click would come
    /// too early to count.
    /// </summary>
    void WaitForGiftButtons() =>
        Host.RunUntil(() => Bar.collectButton!.transform.localScale.X >= 0.99f && Bar.rewardMenu!.blocksRaycasts, 5f, "the gift's buttons");

    [Fact]
    public void A_first_win_moves_the_bar_from_0_to_1_and_Next_saves_it_for_that_game_only()
    {
        Save(new() { [MiniGameHost.OtherKey] = 7 });
        var m = Win(_g.Open());
        Assert.Equal("1/10", Bar.progressText!.text);
        Assert.Equal(1f, Bar.progressSlider!.value);
        Assert.False(Bar.isComplete);
        Assert.Equal(7, Saved()[MiniGameHost.OtherKey]); // nothing saved before Next
        Assert.False(Saved().ContainsKey(MiniGameHost.ProbeKey));
        Host.Click(End.nextButton!.rectTransform!.GetCanvasCenter());
        _g.WaitForLevel(m);
        // Next adds the probe's 1 and leaves the other game's 7 alone, so the map is merged and
        // not written anew.
        Assert.Equal(new Dictionary<string, int> { [MiniGameHost.OtherKey] = 7, [MiniGameHost.ProbeKey] = 1 }, Saved());
    }

    /// <summary>
    /// The plain collection pays 10 without an ad; the doubled one pays 20 after one ad.
    /// </summary>
    [Theory]
    [InlineData(false, true, 10)]
    [InlineData(true, true, 20)]
    public void Nine_saved_steps_and_a_win_open_the_gift_and_collecting_pays_starts_again_at_0_and_goes_on(bool doubled, bool adShown, int paid)
    {
        _adShown = adShown;
        // 9 saved steps and this win make 10, which fills the bar.
        Save(new() { [MiniGameHost.ProbeKey] = 9, [MiniGameHost.OtherKey] = 4 });
        var m = Win(_g.Open());
        Assert.True(Bar.isComplete);
        Assert.Equal("10/10", Bar.progressText!.text);
        Assert.Equal(0f, End.nextButton!.transform.localScale.X); // no Next while the gift is open
        WaitForGiftButtons();
        int before = Gems;
        Host.Click((doubled ? Bar.collect2xButton! : Bar.collectButton!).rectTransform!.GetCanvasCenter());
        var next = _g.WaitForLevel(m); // the next level starts by itself
        Assert.Equal(before + paid, Gems);
        Assert.Equal(doubled ? new[] { Rudu.Game.AdPlacementType.MiniGame2xGems } : Array.Empty<Rudu.Game.AdPlacementType>(), _ads);
        // Stays 0 although a won level was left behind: the win that filled the bar is spent on
        // the gift and does not count towards the next one.
        Assert.Equal(0, Saved()[MiniGameHost.ProbeKey]);
        Assert.Equal(4, Saved()[MiniGameHost.OtherKey]);
        Assert.Equal("0/10", Bar.progressText.text);
        Assert.Equal((1, 2), (next.GameLevel, next.IncrementalGameLevel));
    }

    [Fact]
    public void The_doubled_collection_without_the_ad_pays_nothing_and_leaves_both_buttons_usable()
    {
        _adShown = false;
        Save(new() { [MiniGameHost.ProbeKey] = 9 });
        var m = Win(_g.Open());
        WaitForGiftButtons();
        int before = Gems;
        Host.Click(Bar.collect2xButton!.rectTransform!.GetCanvasCenter());
        // Time enough for a wrong payment or an automatic Next to show itself, if the refused ad
        // had caused one.
        Host.RunSeconds(2f);
        Assert.Equal(before, Gems);
        Assert.True(Bar.isComplete);
        Assert.True(Bar.collect2xButton.interactable && Bar.collectButton!.interactable);
        // The same manager means that the level has not moved on, so the gift can still be
        // collected.
        Assert.Same(m, ProbeGameManager.Instance);
        Host.Click(Bar.collectButton.rectTransform!.GetCanvasCenter()); // the plain collection still pays
        _g.WaitForLevel(m);
        Assert.Equal(before + 10, Gems);
    }

    [Fact]
    public void A_gift_collected_offline_pays_keeps_the_level_and_Next_comes_back_with_the_connection()
    {
        Save(new() { [MiniGameHost.ProbeKey] = 9 });
        var m = Win(_g.Open());
        WaitForGiftButtons();
        GameplayHelper.Instance!.internetCheckActive = false; // the panel alone, without the watchdog's dialog
        MiniGameHost.SetOnline(false);
        int before = Gems;
        Host.Click(Bar.collectButton!.rectTransform!.GetCanvasCenter());
        // Covers the payment and the automatic Next that follows it, which fails for want of a
        // connection.
        Host.RunSeconds(3f);
        Assert.Equal(before + 10, Gems);
        Assert.Same(m, ProbeGameManager.Instance);              // the automatic Next could not go on
        Assert.Equal((0, 1), (m.GameLevel, m.IncrementalGameLevel));
        Assert.True(End.isShow && End.IsWaitingForConnection);
        // The reset is stored with the payment, not with the next level, so a game left at this
        // point does not offer the same gift again.
        Assert.Equal(0, Saved()[MiniGameHost.ProbeKey]);
        MiniGameHost.SetOnline(true);
        Host.RunUntil(() => End.nextButton!.interactable && End.nextButton.transform.localScale.X >= 0.99f, 3f, "Next");
        Host.Click(End.nextButton!.rectTransform!.GetCanvasCenter());
        var next = _g.WaitForLevel(m);
        Assert.Equal((1, 2), (next.GameLevel, next.IncrementalGameLevel));
        Assert.Equal(before + 10, Gems); // paid once
    }

    [Fact]
    public void A_corrupt_progress_file_keeps_the_other_games_steps_from_the_backup()
    {
        // Two saves are needed, because the backup is the version that the second save replaces.
        // The differing numbers show later which copy was read.
        Save(new() { [MiniGameHost.OtherKey] = 5, [MiniGameHost.ProbeKey] = 2 });
        Save(new() { [MiniGameHost.OtherKey] = 6, [MiniGameHost.ProbeKey] = 3 }); // the first copy is now the backup
        File.WriteAllText(SaveStore.Current.PathFor(MiniGameRewardProgress.SaveKey), "{ not json");
        var m = Win(_g.Open());
        // The main copy would have given 4/10 and an empty map 1/10, so 3/10 can only come from
        // the backup.
        Assert.Equal("3/10", Bar.progressText!.text); // the backup's 2, and this win
        Host.Click(End.nextButton!.rectTransform!.GetCanvasCenter());
        _g.WaitForLevel(m);
        // 5 and not 6, so this entry came from the backup too. Had the damaged map been read as
        // empty, saving the probe's step would have wiped it.
        Assert.Equal(5, Saved()[MiniGameHost.OtherKey]);
        Assert.Equal(3, Saved()[MiniGameHost.ProbeKey]);
    }

    [Fact]
    public void A_negative_count_reads_as_0_and_a_step_kept_while_storage_was_short_is_not_undone()
    {
        Save(new() { [MiniGameHost.ProbeKey] = -4 });
        var m = Win(_g.Open());
        // -4 is raised to 0 before the step is added; counting on from -4 would give -3.
        Assert.Equal("1/10", Bar.progressText!.text);
        StorageChecker.Instance!.ApplyThresholds(int.MaxValue, 0); // no room: the map is kept in memory only
        // The guard's warning may come up at any moment (the lobby's picture downloads ask it too, on their own
        // clock): the player closes it and taps NEXT again until the next level starts.
        var before = m;
        // Taps at most five times and stops once a manager other than the old one has started its
        // level. A moment with no manager, between two scenes, counts as not there yet.
        for (int tap = 0; tap < 5 && ProbeGameManager.Instance is var now && (now == before || now is not { LevelAtStart: >= 0, IsAlive: true }); tap++)
        {
            Host.RunSeconds(0.3f);
            if (ConfirmationMenu.Instance is { IsShown: true }) ConfirmationMenu.HideMessage();
            Host.RunSeconds(0.3f);
            // Next is tapped only while it is on screen, since the panel may already have gone
            // with the level change.
            if (End.nextButton!.gameObject.activeInHierarchy) Host.Click(End.nextButton.rectTransform!.GetCanvasCenter());
            Host.RunSeconds(0.5f);
        }
        m = _g.WaitForLevel(before);
        // The stored map still has the old value, which shows that the step was really kept out of
        // storage.
        Assert.Equal(-4, Saved()[MiniGameHost.ProbeKey]);
        Win(m);
        // 1 in memory and this win make 2. Reading the stored -4 again would have put the bar back
        // to 1/10.
        Assert.Equal("2/10", Bar.progressText.text); // the step in memory stands
    }

    [Fact]
    public void A_game_without_an_entry_starts_at_0_whatever_the_previous_game_had()
    {
        Save(new() { [MiniGameHost.ProbeKey] = 6 });
        var m = Win(_g.Open());
        Assert.Equal("7/10", Bar.progressText!.text);
        // Opened straight from the first game's end panel, so the bar still holds 7 at this point.
        // Carrying that over would show 8/10 and not 1/10.
        var other = _g.Open(MiniGameHost.OtherKey);
        Win(other);
        Assert.Equal("1/10", Bar.progressText.text);
        _ = m;
    }

    [Fact]
    public void Without_an_open_game_a_completion_adds_no_step()
    {
        var m = _g.Open();
        // The game's scene keeps running; only the controller's record of it is taken away, which
        // is where the bar gets its key.
        MiniGameHost.Controller.currentMiniGameInfo = null;
        Bar.Load();
        Bar.Progress(0f, null);
        Host.RunSeconds(1f);
        // With no key there is no game to credit, so the count must stay 0 even after the second
        // has passed.
        Assert.Equal(0, Bar.currentProgress);
        Assert.Equal("", Bar.gameKey);
        _ = m;
    }
}
