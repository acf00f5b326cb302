/*
 * Closes a match and carries the player on to a replay, to watching or to the lobby. GameOver
 * ranks every seat, settles who won, counts the match and half a second later goes through GameEnd
 * to an ad and the result screen. ForceGameOver does the same for the finished seats alone and
 * leaves isGameOver false, so play continues and GameOver can still come later. The _counted flag
 * keeps the two from counting one match twice. OnPlayAgain takes the result screen's answer, while
 * OnLobbyMenu and ForceLobbyBack leave a match that is still running.
 */
using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using TweenLib = Rudu.Engine.Tweens.Tweens;

namespace Rudu.Game.Match;

using GamePlay;

public sealed partial class GameplayManager
{
    /// <summary>The counting of this match (counters, analytics, statistics) has been done.</summary>
    bool _counted;

    /// <summary>The normal end: ranks, counts once, then <see cref="GameEnd"/> 0.5 s later. Runs once per match.</summary>
    public void GameOver()
    {
        // isGameOver starts out true and turns false in GameSetup, so this also refuses a call
        // before the seats exist.
        if (isGameOver || !IsStarted) return;
        BoostersOff();
        EmojiShow(false);
        isPlayerWinner = false;
        foreach (var p in allPlayers) p.GameOver();
        boardManager?.DeathPointsSetActive(false, PawnColor.NONE);
        winnerPlayerDatas.Clear();
        winPlayerGroupDatas.Clear();
        isGameOver = true;
        // A match a tester button drove counts and pays nothing.
        bool count = !_counted && !InGameDebugManager.IsForcedMatch(this);
        if (count) totalGameOverCount++;

        var s = selectionData!;
        // Seats that already finished keep their places and the rest follow by progress: with C
        // finished, A at 40 percent and B at 70, the order is C, B, A.
        foreach (var p in activePlayers.OrderByDescending(p => p.CompletePercent).ToList())
            if (!playerWinners.Contains(p)) playerWinners.Add(p);
        // Battle ignores the finishing order except for ties, which the kill sort leaves as they
        // stood.
        if (s.gameMode == GameMode.BATTLE) playerWinners = GameUtility.GetPlayersOderByKills(playerWinners);

        if (!s.isTeam)
        {
            RankWinners();
        }
        else
        {
            // Teams that finished come first; the others follow in the order of playerGroups.
            foreach (var g in playerGroups) if (!groupWinners.Contains(g)) groupWinners.Add(g);
            foreach (var g in groupWinners)
                winPlayerGroupDatas.Add(new PlayerGroupData { playerGroup = g, players = playerWinners.Where(p => p.PlayerGroup == g).ToList() });
            if (s.gameMode == GameMode.BATTLE)
                winPlayerGroupDatas = winPlayerGroupDatas.OrderByDescending(g => g.totalKillCount).ToList();
            // Members of a team share one rank, so both seats of the second team get 2. Only the
            // first team in the list is marked as winner.
            for (int t = 0; t < winPlayerGroupDatas.Count; t++)
            {
                winPlayerGroupDatas[t].isWinner = t == 0;
                foreach (var seat in winPlayerGroupDatas[t].players)
                {
                    seat.teamWinPosition = t + 1;
                    seat.PlayerData.playerRank = t + 1;
                    PlayerBoardInfoUpdate(seat, true);
                    if (!winnerPlayerDatas.Contains(seat.PlayerData)) winnerPlayerDatas.Add(seat.PlayerData);
                }
            }
        }
        // Has to follow the ranking, which HumanWon reads, and precede CountEnd, which turns the
        // answer into win and loss streaks.
        isPlayerWinner = HumanWon();
        if (count) CountEnd();
        StartCoroutine(After(0.5f, false, () => GameEnd(count)));
    }

    bool HumanWon()
    {
        var s = selectionData!;
        // Several people share the device in pass-and-play, so the end always counts as won.
        if (s.playerType == PlayerType.PVP) return true;
        if (s.isTeam && groupWinners.Count > 0)
        {
            var me = playerWinners.FirstOrDefault(p => p.PlayerIndex == 0);
            if (me == null) return false;
            // In battle the teams are ranked by kills: the winner is the first team of that ranking.
            var first = s.gameMode == GameMode.BATTLE && winPlayerGroupDatas.Count > 0 ? winPlayerGroupDatas[0].playerGroup : groupWinners[0];
            return me.PlayerGroup == first;
        }
        return playerWinners.Count > 0 && playerWinners[0].PlayerIndex == 0;
    }

    void CountEnd()
    {
        _counted = true;
        EndCountedTimes++;
        var s = selectionData!;
        AnalyticsManager.LevelLogEvent(GameplayStatus.COMPLETE, totalGameOverCount.ToString(CultureInfo.InvariantCulture),
            s.playerType.ToString().ToLowerInvariant() + "_" + s.playerCount);
        // Whole seconds, with halves going to the even number: 90.5 gives 90 and 91.5 gives 92.
        AnalyticsManager.GameEndLogEvent(s, MathF.Round(playTime, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture));
        AssetsManager.Instance?.ResetAvatar();
        // Losses in a row: after two, another loss makes 3 and a win sets 0. GetWinColor reads the
        // value when a later match is set up.
        playerLossCount = isPlayerWinner ? 0 : playerLossCount + 1;
        // Pass-and-play leaves the win streak untouched, since its end is a win by definition.
        if (s.playerType is PlayerType.COMPUTER or PlayerType.ONLINE) playerWinCount = isPlayerWinner ? playerWinCount + 1 : 0;
    }

    void GameEnd(bool counted)
    {
        // Runs after CountEnd, so the info carries the updated win streak.
        if (counted) PlayerDataManager.Instance?.GameInfoUpdate(GetGameplayInfo(true));
        if (GameplayHelper.Instance != null) GameplayHelper.Instance.internetCheckActive = false;
        Ads.AdsSystem.ShowInterstitialAd(AdPlacementType.GameEnd, totalGameOverCount, _ =>
        {
            SettingManager.Instance?.ResumeAudio();
            OpenResult(false);
        });
        // Raised once the ad call returns, whether or not its callback has opened the result yet.
        OnGameEndEvent?.Invoke();
        var s = selectionData!;
        // A finished match must not be offered for resuming, so its save goes.
        if (s.playerType is PlayerType.COMPUTER or PlayerType.PVP) GameplaySaveManager.GetOrCreate().DeleteData(s.playerType);
    }

    /// <summary>Gives each seat of <see cref="playerWinners"/> its place, in order, and lists its data once.</summary>
    void RankWinners()
    {
        for (int i = 0; i < playerWinners.Count; i++)
        {
            var seat = playerWinners[i];
            seat.winPosition = i + 1;
            PlayerBoardInfoUpdate(seat, true);
            var data = seat.PlayerData;
            data.playerRank = i + 1;
            if (!winnerPlayerDatas.Contains(data)) winnerPlayerDatas.Add(data);
        }
    }

    /// <summary>
    /// The early end of an online match the person has finished while computer seats play on: ranks the finished
    /// seats, counts the match once and opens the result with its watch choice. Only while the match is not over.
    /// </summary>
    public void ForceGameOver()
    {
        // Testing _counted as well stops a second early end, since isGameOver stays false after
        // the first.
        if (isGameOver || !IsStarted || _counted) return;
        IsForcedEnd = true;
        BoostersOff();
        EmojiShow(false);
        isPlayerWinner = false;
        bool count = !InGameDebugManager.IsForcedMatch(this);
        if (count) totalGameOverCount++;
        // Only seats that have finished are ranked; those still playing get their places from the
        // later GameOver.
        foreach (var p in activePlayers.OrderByDescending(p => p.CompletePercent).ToList())
            if (p.isWinner && !playerWinners.Contains(p)) playerWinners.Add(p);
        RankWinners();
        isPlayerWinner = playerWinners.Count > 0 && playerWinners[0].PlayerIndex == 0;
        if (count)
        {
            CountEnd();
            PlayerDataManager.Instance?.GameInfoUpdate(GetGameplayInfo(true));
        }
        if (GameplayHelper.Instance != null) GameplayHelper.Instance.internetCheckActive = false;
        Ads.AdsSystem.ShowInterstitialAd(AdPlacementType.GameEnd, totalGameOverCount, _ =>
        {
            SettingManager.Instance?.ResumeAudio();
            OpenResult(true);
        });
    }

    void OpenResult(bool forced)
    {
        ResultShownTimes++;
        Log.Info($"match: result shown, winner {(winnerPlayerDatas.Count > 0 ? winnerPlayerDatas[0].PlayerName : "none")}");
        gameplayController?.ShowTopMenu(false);
        var handler = ResultHandler ?? GameOverMenu.Open;
        // Hands over a copy of the ranking, because after an early end a later GameOver clears and
        // refills winnerPlayerDatas while the result may still hold it.
        handler(new List<PlayerData>(winnerPlayerDatas), OnPlayAgain, isPlayerWinner, selectionData!, forced);
    }

    /// <summary>The result screen's answer.</summary>
    public void OnPlayAgain(GameOverButtonType type)
    {
        // Watching returns before the clean-up below, which would stop the coroutines the running
        // match depends on.
        if (type == GameOverButtonType.Watch)
        {
            EmojiShow(true);
            // The result screen has faded itself out; the board's menu comes back for watching.
            gameplayController?.ShowTopMenu(true);
            return;
        }
        foreach (var p in allPlayers) p.ResetPlayer();
        GameOverMenu.Instance?.Hide(null);
        // BoardSetup reads this flag in the next board scene to reuse the last selection.
        isAgainPlay = type == GameOverButtonType.PlayAgain;
        // Stops this component's pending waits, so no delayed action fires while the scene is
        // being left.
        StopAllCoroutines();
        TweenLib.KillAll(true);
        if (type == GameOverButtonType.PlayAgain)
        {
            AnalyticsManager.ButtonLogEvent("game_over_again");
            MatchHandOff.Replay();
        }
        else
        {
            LoadingMenu.Show();
            AnalyticsManager.ButtonLogEvent("game_over_lobby");
            SceneController.LoadScene(SceneType.LOBBY, null, null);
        }
    }

    /// <summary>The quit dialog.</summary>
    public void OnLobbyMenu()
    {
        if (isGameOver) return;
        MatchSounds.Play(AudioType.BUTTON_CLICK);
        ConfirmationMenu.ShowMessage(QuitTitle, QuitMessage, () =>
        {
            isForceLobbyBack = true;
            ConfirmationMenu.HideMessage();
            ForceLobbyBack();
        }, ConfirmationMenu.HideMessage);
    }

    /// <summary>Back to the lobby after a confirmed quit: the saved match stays, nothing is counted.</summary>
    public void ForceLobbyBack()
    {
        TweenLib.KillAll(false);
        Ads.AdsSystem.ShowInterstitialAd(AdPlacementType.LobbyBack, totalGameOverCount, _ =>
        {
            // Cleared in the ad's callback, just before the lobby load begins.
            isForceLobbyBack = false;
            var t = LoadingMenu.ShowLoading(1f);
            // With no loading tween to wait for, the lobby load starts at once.
            if (t != null) t.OnComplete(() => SceneController.ForceLobbyLoad(null));
            else SceneController.ForceLobbyLoad(null);
        });
    }
}
