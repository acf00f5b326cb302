/*
 * Plays matches from start to result on a headless host and checks turn order, ranking, win and
 * loss counters, and the saved match. MatchFlowTests boots a host per test with a seed chosen for
 * it, since the seed decides how the dice and so the match run; MatchGuardTests shares one seed
 * for set-ups that are refused and calls that must be ignored. Play drives the scripted person
 * frame by frame until a condition holds, while RunSeconds and RunUntil only let time pass. The
 * resume test takes a snapshot, quits, continues from the lobby and compares the new manager with
 * it.
 */
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game.Match;
using static Rudu.Game.Tests.MatchFlow.MatchHost;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>Whole matches on the headless host, started from the lobby and played with scripted taps.</summary>
public sealed class MatchFlowTests : IDisposable
{
    MatchHost? _h;

    MatchHost Boot(int seed, string? dir = null)
    {
        // The game is reached through static instances, so an earlier host is closed before the
        // next one boots. With no folder given, MatchHost makes and deletes its own; a folder
        // passed in stays the caller's to delete.
        _h?.Dispose();
        return _h = new MatchHost(seed, dir);
    }

    public void Dispose() => _h?.Dispose();

    static string Key(PlayerType t) => GameplaySaveManager.GetDataKey(t);

    [Fact]
    public void A_four_seat_computer_match_the_person_wins_counts_once_and_deletes_the_save()
    {
        var h = Boot(3); // a seed whose match the person wins
        var m = h.StartFromLobby(PlayerType.COMPUTER, _ => h.Host.Click("4p"));
        Assert.Equal(new[] { "YOU", "BLUE", "YELLOW", "GREEN" }, m.allPlayers.Select(p => p.PlayerData.PlayerName));
        Assert.Equal(new[] { false, true, true, true }, m.allPlayers.Select(p => p.AI));
        // Waiting for seat 1 in a later round means that turns have been completed, so a save must
        // have been written.
        h.Play(() => m.turnRound >= 2 && m.currentPlayer?.PlayerIndex == 1, 120, "two turns");
        Assert.True(SaveStore.Exists(Key(PlayerType.COMPUTER)));
        h.PlayToEnd();
        // FindIndex gives -1 for a missing seat, so a reported rank of 0 means the person is not
        // in the results at all.
        Assert.True(m.isPlayerWinner, $"the person ranked {m.winnerPlayerDatas.FindIndex(d => d.playerIndex == 0) + 1}");
        Assert.Equal(0, m.winnerPlayerDatas[0].playerIndex);
        Assert.Equal(1, m.winnerPlayerDatas[0].playerRank);
        Assert.Equal(1, Pref(GameplayManager.PlayerWinKey));
        Assert.Equal(0, Pref(GameplayManager.PlayerLossKey));
        Assert.Equal(1, Pref(GameplayManager.TotalGameOverKey));
        Assert.False(SaveStore.Exists(Key(PlayerType.COMPUTER)));
        Assert.Equal(1, m.EndCountedTimes);
        Assert.Equal(1, m.ResultShownTimes);
        // Four distinct indices show that each seat was ranked and none was listed twice.
        Assert.Equal(4, m.winnerPlayerDatas.Select(d => d.playerIndex).Distinct().Count());
        // A later stray end does nothing more.
        m.GameOver();
        m.ForceGameOver();
        // Four seconds give a delayed second result time to appear before the counters are read
        // again.
        h.Host.RunSeconds(4f);
        Assert.Equal(1, Pref(GameplayManager.TotalGameOverKey));
        Assert.Equal(1, m.ResultShownTimes);
    }

    [Fact]
    public void A_four_seat_pass_and_play_match_ends_at_the_third_finisher()
    {
        var h = Boot(5);
        var m = h.Start(LobbyMatchButtons.Selection(4, PlayerType.PVP));
        // With no computer seats the scripted person taps for all four, which is what moves this
        // match along.
        Assert.All(m.allPlayers, p => Assert.False(p.AI));
        var finishers = new List<int>();
        h.Play(() => m.playerWinners.Count >= 1, 3000, "the first finisher");
        int first = m.playerWinners[0].PlayerIndex;
        Assert.False(m.isGameOver);
        h.Play(() => m.playerWinners.Count >= 2, 3000, "the second finisher");
        Assert.False(m.isGameOver);
        // A finisher leaves the active list, so the turn no longer comes round to that seat.
        Assert.DoesNotContain(m.activePlayers, p => p.PlayerIndex == first);
        h.PlayToEnd();
        // The third finish also places the last seat, hence four winners, while that seat alone
        // remains in the active list.
        Assert.Equal(4, m.playerWinners.Count);
        Assert.Single(m.activePlayers);
        Assert.True(m.isPlayerWinner);
        // The winner flag is set here, yet a pass-and-play match counts as neither a win nor a
        // loss.
        Assert.Equal(0, Pref(GameplayManager.PlayerWinKey));
        Assert.Equal(0, Pref(GameplayManager.PlayerLossKey));
        Assert.False(SaveStore.Exists(Key(PlayerType.PVP)));
        Assert.Equal(new[] { 1, 2, 3, 4 }, m.winnerPlayerDatas.Select(d => d.playerRank));
    }

    [Fact]
    public void An_online_person_who_never_taps_is_put_on_auto_play_after_ten_seconds()
    {
        var h = Boot(3);
        h.Style = HumanStyle.Never;
        var m = h.Start(LobbyMatchButtons.Selection(4, PlayerType.ONLINE));
        // The measurement starts only once the die is offered to the person, so earlier turns do
        // not count towards the wait.
        h.Play(() => m.currentPlayer?.PlayerIndex == 0 && m.CurrentPanel is { handActive: true }, 120, "the person's turn");
        float t0 = Time.time;
        Assert.True(m.CurrentPanel!.TimerRunning);
        h.Play(() => m.autoPlayActive, 30, "auto play");
        float waited = Time.time - t0;
        // Time moves in steps of 1/15 s, so the ten seconds can only be met to within a few
        // frames.
        Assert.InRange(waited, 9.8f, 10.3f);
        Assert.True(m.GetPlayer(0)!.AI);
        // The turn may have moved on when auto play starts, so the bot mark is accepted on the
        // current panel or on the person's own.
        Assert.True(m.CurrentPanel!.BotVisible || m.PanelOf(m.GetPlayer(0)) is PlayerUI { BotVisible: true });
        var toast = ToastMessage.Instance!;
        Assert.Equal(GameplayManager.ToastAutoPlayOn, toast.messageText!.text);
        Assert.Equal(ToastMessage.Refusal, toast.messageText.color);
        // The match goes on by itself.
        int round = m.turnRound;
        // Strictly more than round + 1 asks for two further rounds: from round 3 the wait ends at
        // 5.
        h.Play(() => m.turnRound > round + 1, 200, "two more turns of the person on auto play");
    }

    [Fact]
    public void A_five_minute_battle_ends_at_301_seconds_ranked_by_kills()
    {
        var h = Boot(4);
        var m = h.Start(LobbyMatchButtons.Selection(2, PlayerType.COMPUTER, GameMode.BATTLE));
        Assert.Equal(300, m.battleMarchTime);
        h.PlayToEnd(400);
        // The clock is compared exactly: the match ends one second after the 300 s limit.
        Assert.Equal(301f, m.playTime);
        var kills = m.playerWinners.Select(p => p.PawnKillCount).ToList();
        // Sorting the list again must leave it unchanged; equal kill counts pass in either order.
        Assert.Equal(kills.OrderByDescending(k => k), kills);
        Assert.Equal(new[] { 1, 2 }, m.winnerPlayerDatas.Select(d => d.playerRank));
    }

    [Fact]
    public void Three_turns_then_quit_then_continue_restores_every_pawn_the_counters_and_the_next_seat()
    {
        // The test owns this folder, so its name is unique and the finally block deletes it.
        string dir = Path.Combine(Path.GetTempPath(), "rudu-resume-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var h = Boot(9, dir);
            var m = h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
            // Stopping while the die waits for the person means that no pawn is on the move when
            // the snapshot is taken.
            h.Play(() => m.turnRound >= 3 && m.currentPlayer?.PlayerIndex == 0 && m.CurrentPanel is { handActive: true }, 300, "three turns");
            var save = GameplaySaveManager.Instance!;
            var before = save.saveData!;
            // Values are copied into tuples, so the list does not change when the pawns do.
            var pawns = m.allPawns.Select(p => (p.PawnColor, p.m_Index, p.PointIndex)).ToList();
            var counters = m.allPlayers.Select(p => (p.sixDiceCount, p.extraTurnCount, p.NotSixDiceCount, p.PawnKillCount)).ToList();
            int next = m.currentPlayerIndex, round = m.turnRound;
            int total = Pref(GameplayManager.TotalGameOverKey);

            // Quit through the dialog.
            m.OnLobbyMenu();
            h.Host.RunSeconds(0.5f);
            h.Host.Click(ConfirmationMenu.DefaultSuccessLabel);
            h.Host.RunUntil(InLobby, 30, "the lobby after quitting");
            h.Host.RunSeconds(1);
            // Leaving through the dialog keeps the match open and so must not count as a finished
            // game.
            Assert.Equal(total, Pref(GameplayManager.TotalGameOverKey));
            Assert.True(GameplaySaveManager.Instance!.LoadActive(PlayerType.COMPUTER));

            // Continue from the lobby: the computer play button, then the set-up popup's continue (after its rewarded ad).
            Assert.Null(GameplaySaveManager.Validate(SaveStore.Load<GameplaySaveData>(Key(PlayerType.COMPUTER))!, PlayerType.COMPUTER));
            h.Host.RunSeconds(1);
            h.OpenSetUp(PlayerType.COMPUTER);
            h.Host.Click(Lobby.SelectionMenuView.ContinueLabel);
            // The old manager could still be the static instance, so a different object is
            // required before its state is read.
            h.Host.RunUntil(() => GameplayManager.Instance is { IsStarted: true } g && g != m && g.currentPlayer != null, 30, "the resumed match");
            var r = GameplayManager.Instance!;
            Assert.True(r.IsResumed);
            Assert.Equal(pawns, r.allPawns.Select(p => (p.PawnColor, p.m_Index, p.PointIndex)).ToList());
            Assert.Equal(counters, r.allPlayers.Select(p => (p.sixDiceCount, p.extraTurnCount, p.NotSixDiceCount, p.PawnKillCount)).ToList());
            Assert.Equal(next, r.currentPlayerIndex);
            Assert.Equal(r.activePlayers[next], r.currentPlayer);
            Assert.True(r.turnRound >= round);
            Assert.Equal(before.playTime, r.playTime, 0.01);
            // Both resume flags must be used up, or the next fresh start would load this save
            // again.
            Assert.False(GameplaySaveManager.Instance!.gameLoadActive);
            Assert.False(r.selectionData!.loadLastGame);
        }
        finally
        {
            // The host is closed before its folder is deleted, and clearing the field keeps
            // Dispose from closing it a second time.
            _h?.Dispose();
            _h = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}

/// <summary>Set-ups that cannot be played go back to the lobby with a red toast, and turn-loop guards.</summary>
public sealed class MatchGuardTests : IDisposable
{
    readonly MatchHost _h = new(13);

    public void Dispose() => _h.Dispose();

    [Theory]
    [InlineData(PlayerType.FRIENDS, 4)]
    [InlineData(PlayerType.COMPUTER, 1)]
    public void A_refused_set_up_shows_a_toast_and_returns_to_the_lobby(PlayerType type, int seats)
    {
        // The helper is given a valid computer set-up, which is then overwritten: for one seat it
        // builds two and playerCount becomes 1. The refusal thus comes from starting the match,
        // not from building the selection.
        var s = LobbyMatchButtons.Selection(Math.Max(2, seats), PlayerType.COMPUTER);
        s.playerType = type;
        s.playerCount = seats;
        LobbyMatchButtons.Start(s);
        // The host's own Start would wait for a first turn that a refused set-up does not reach,
        // so this waits for the lobby.
        _h.Host.RunUntil(() => SceneController.Instance!.currentSceneName == SceneNames.Lobby && MatchHost.InLobby(), 20, "the lobby again");
        Assert.Equal(GameplayManager.ToastSetupFailed, ToastMessage.Instance!.messageText!.text);
        Assert.Equal(ToastMessage.Refusal, ToastMessage.Instance.messageText.color);
        Assert.False(LoadingMenu.isActive);
    }

    [Fact]
    public void A_turn_end_of_a_seat_that_is_not_current_is_ignored_and_a_new_match_drops_a_pending_resume()
    {
        var save = GameplaySaveManager.GetOrCreate();
        // Marks a resume as pending, as though a continue had been asked for, just before a fresh
        // match starts.
        save.gameLoadActive = true;
        var m = _h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        Assert.False(save.gameLoadActive);
        Assert.False(m.IsResumed);
        _h.Play(() => m.currentPlayer?.PlayerIndex == 0 && m.CurrentPanel is { handActive: true }, 60, "the person's turn");
        int index = m.currentPlayerIndex;
        // Seat 2 reports its end while the person's seat 0 is current; index and tap hand must
        // both stay as they were.
        m.OnPlayerTurnEnd(2, false);
        Assert.Equal(index, m.currentPlayerIndex);
        Assert.True(m.CurrentPanel!.handActive);
    }

    [Fact]
    public void Escape_goes_first_to_what_opened_over_the_match_then_to_the_quit_dialog()
    {
        var h = _h;
        var m = h.Start(LobbyMatchButtons.Selection(2, PlayerType.COMPUTER));
        // An overlay opened during play (an ad, a popup) takes the back key through the router.
        int taken = 0;
        // Returning true tells the router that the key was used, so it goes no further. The
        // delegate is kept in a local because Remove needs the same one.
        Func<bool> overlay = () => { taken++; return true; };
        Rudu.Engine.UI.BackKeyRouter.Current.Push(overlay);
        h.Host.PressKey(Rudu.Engine.Key.Escape);
        h.Host.RunFrames(3);
        Assert.Equal(1, taken);
        Assert.False(h.Host.HasText(GameplayManager.QuitTitle));

        Rudu.Engine.UI.BackKeyRouter.Current.Remove(overlay);
        h.Host.PressKey(Rudu.Engine.Key.Escape);
        h.Host.RunFrames(3);
        Assert.True(h.Host.HasText(GameplayManager.QuitTitle));
        Assert.False(m.isGameOver);
    }
}
