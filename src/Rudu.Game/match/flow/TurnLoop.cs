/*
 * Drives a match turn by turn. PlayerTurn picks the seat at currentPlayerIndex, obtains its roll
 * and hands it to DiceRolling, which gives the seat's panel the number and a callback and then
 * decides who starts the die. When the die settles, the callback passes the roll to the seat's
 * rules and may open a timed undo offer. OnPlayerTurnEnd closes that offer, moves the index on
 * unless the seat plays again, and schedules the next PlayerTurn. Wins, ranking and the battle
 * clock work on the same seat lists, and isGameOver stops delayed steps.
 */
using System.Collections;
using Rudu.Engine;

namespace Rudu.Game.Match;

using GamePlay;

public sealed partial class GameplayManager
{
    /// <summary>
    /// These handles are kept so that a newer turn, computer roll or undo offer can stop the
    /// delayed step of an earlier one.
    /// </summary>
    Coroutine? _nextTurn;
    Coroutine? _computerRoll;
    Coroutine? _undoOffer;
    /// <summary>The seat's counters as they were before the rules took the current roll (restored by an undo).</summary>
    (int move, int six, int extra, int notSix, bool kill, bool win) _beforeRoll;
    bool _undoOpen;
    /// <summary>
    /// UndoDice copies this into lastDiceNumber, so the withdrawn roll reaches GetRemoteDiceNumber
    /// when the seat rolls again.
    /// </summary>
    int _undoRoll;

    /// <summary>Whether the undo offer is open for the current roll.</summary>
    public bool UndoOfferOpen => _undoOpen;

    /// <summary>The gem price of taking a roll back.</summary>
    public int UndoPrice => BoosterPrices.Of(GemsPurchaseType.UndoDice);

    public PlayerUI? CurrentPanel => PanelOf(currentPlayer) as PlayerUI;

    // ---------------------------------------------------------------- a turn

    public void PlayerTurn()
    {
        // Usually reached through a delayed coroutine, so the match may have ended since the turn
        // was scheduled.
        if (isGameOver || activePlayers.Count == 0) return;
        boardManager?.AllHandDeactivate();
        if (currentPlayerIndex < 0 || currentPlayerIndex >= activePlayers.Count) currentPlayerIndex = 0;
        currentPlayer = activePlayers[currentPlayerIndex];
        diceSixActive = false;
        boardManager?.SetActivePawnHouse(currentPlayer.PawnColor, true);
        // turnRound counts the turns of seat 0, and a repeated turn or a roll taken back counts
        // again because both come through here.
        if (currentPlayer.PlayerIndex == 0)
        {
            turnRound++;
            currentPlayer.PawnsInputDeactivate();
            MatchSounds.Play(AudioType.PLAYER_TURN);
            // Hands seat 0 back to the human once autoplay is off. While autoplay is on the
            // computer flag stays, so the takeover lasts across turns.
            if (!autoPlayActive && selectionData!.playerType != PlayerType.PVP) SetComputerPlayed(currentPlayer, false);
            OfferDiceSix(currentPlayer);
        }
        // The number is settled before the die starts to turn; the animation merely shows it.
        int roll = GameplayHelper.GetRemoteDiceNumber(currentPlayer, winColor, selectionData, lastDiceNumber);
        DiceRolling(roll, !currentPlayer.AI);
    }

    public void DiceRolling(int diceNumber) => DiceRolling(diceNumber, false);

    public void DiceRolling(int diceNumber, bool inputActive)
    {
        if (currentPlayer == null || boardManager == null) return;
        if (boardManager.GetPlayerUI(currentPlayer.PlayerPosition, true) is not PlayerUI ui) return;
        // The panel gets the number and both callbacks before any branch below calls DiceRolling
        // on it. The branches differ in who starts the die and when.
        ui.SetupDiceNumber(diceRollingDuration, diceNumber, OnStartRolling, DiceRollingEndAndDiceUndoCheck);
        bool online = selectionData!.playerType == PlayerType.ONLINE;
        if (currentPlayer.AI || (autoPlayActive && currentPlayer.PlayerIndex == 0))
        {
            if (!online)
            {
                ui.DiceRolling();
                return;
            }
            ui.StartWaitingTimer(turnWaitingTime, null);
            // Stops an earlier delayed roll. The new wait is 0.5 to 3 seconds divided by DevSpeed,
            // with a divisor of at least 1: a speed of 4 gives 0.125 to 0.75 seconds, a speed of
            // 0.5 changes nothing.
            StopCoroutine(_computerRoll);
            // An online opponent thinks in real time; the development speed-up shortens that too.
            _computerRoll = StartCoroutine(After(GameRandom.Range(0.5f, 3f) / MathF.Max(1f, DevSpeed), true, () =>
            {
                // Checked again after the wait, since the match may be over or the die already
                // rolled by then.
                if (!isGameOver && ui.onDiceRollingEndAction != null && !ui.isDiceRollingComplete) ui.DiceRolling();
            }));
            return;
        }
        // A human seat without input rolls at once; the one-argument overload ends up here.
        if (!inputActive)
        {
            ui.DiceRolling();
            ui.HandInputActive(false);
            return;
        }
        ui.HandInputActive(true);
        var tap = ui.TapPoint;
        Log.Tap($"match: {currentPlayer.PlayerData.PlayerName} to roll, die at {tap.X:0},{tap.Y:0}");
        if (online) ui.StartWaitingTimer(turnWaitingTime, () => AutoPlayOnRoll(ui));
    }

    void AutoPlayOnRoll(PlayerUI ui)
    {
        // A tap switches handActive off before rolling, so a timer that expires late finds nothing
        // to do.
        if (isGameOver || currentPlayer == null || currentPlayer.PlayerIndex != 0 || !ui.handActive) return;
        StartAutoPlay(ui);
        ui.HandInputActive(false);
        ui.DiceRolling();
    }

    void StartAutoPlay(PlayerUI ui)
    {
        // Stays set until a tap in OnStartRolling clears it.
        autoPlayActive = true;
        DiceSixOff();
        SetComputerPlayed(currentPlayer!, true);
        ui.BotActive(true);
        ToastMessage.Show(ToastAutoPlayOn, ToastMessage.Refusal, 1f);
    }

    static void SetComputerPlayed(Player p, bool ai)
    {
        // The flag is held both in the player data and in the rules, and the two have to agree.
        p.PlayerData.SetAIPlayer(ai);
        p.Rules.AI = ai;
    }

    /// <summary>A tap on a seat's die (or a shake).</summary>
    public void OnStartRolling(PlayerUI playerUI)
    {
        if (isGameOver || currentPlayer == null || playerUI == null) return;
        var ui = CurrentPanel;
        // With several people on one device, whichever seat is current may tap its own die. The
        // other modes accept taps on the local seat's panel alone.
        if (selectionData!.playerType == PlayerType.PVP)
        {
            if (ui == playerUI && !currentPlayer.AI && playerUI.handActive)
            {
                playerUI.HandInputActive(false);
                playerUI.DiceRolling();
            }
            return;
        }
        if (playerUI.playerPosition != PlayerPosition) return;
        var me = GetPlayer(0);
        // A tap during online autoplay just ends autoplay and does not roll. The computer flag is
        // left alone here; PlayerTurn clears it at seat 0's next turn, so a turn under way is
        // finished by the computer.
        if (autoPlayActive && me != null && me.AI && selectionData.playerType == PlayerType.ONLINE)
        {
            autoPlayActive = false;
            playerUI.BotActive(false);
            ToastMessage.Show(ToastAutoPlayOff, ToastMessage.Success, 1f);
            return;
        }
        if (currentPlayer.AI || !playerUI.handActive || ui != playerUI) return;
        DiceSixOff();
        playerUI.ResetWaitingTimer();
        // Input goes off before the die starts, so a second tap fails the handActive check.
        playerUI.HandInputActive(false);
        playerUI.DiceRolling();
    }

    public void OnShakeToRoll()
    {
        if (!gameplaySettingData.shakeToRoll || currentPlayer == null || boardManager == null) return;
        // A shake takes the same path as a tap, so every check there applies to it as well.
        if (CurrentPanel is PlayerUI ui) OnStartRolling(ui);
    }

    /// <summary>The die has settled on <paramref name="diceNumber"/>.</summary>
    public void DiceRollingEndAndDiceUndoCheck(int diceNumber)
    {
        if (isGameOver || currentPlayer == null) return;
        var seat = currentPlayer;
        // These cases get no undo offer, so a forced end or a single movable pawn is played
        // immediately.
        if (seat.PlayerIndex != 0 || selectionData!.playerType == PlayerType.PVP || seat.AI || diceSixActive)
        {
            DiceRollingCompleted(diceNumber);
            if (seat == currentPlayer && !seat.isTurnComplete && (seat.IsForceTurnEnd || seat.ActivePawns.Count == 1)) seat.ForcePawnMove();
            return;
        }
        DiceRollingCompleted(diceNumber);
        // Handing over the roll may already have finished the turn, which leaves nothing to undo.
        if (seat != currentPlayer || seat.isTurnComplete) return;
        // A forced turn end waits half as long: 4 seconds would become 2. The forced move is held
        // back until UndoTimeout runs, otherwise there would be nothing left to take back.
        OpenUndoOffer(seat, diceNumber, seat.IsForceTurnEnd ? undoDiceTime / 2f : undoDiceTime);
    }

    public void DiceRollingCompleted(int diceNumber)
    {
        var seat = currentPlayer!;
        DiceSixOff();
        boardManager?.SetActivePawnHouse(seat.PawnColor, false);
        var r = seat.Rules;
        // Must be read before seat.PlayerTurn applies the roll; read afterwards, an undo would
        // restore counters that include the withdrawn roll.
        _beforeRoll = (r.PawnMoveCount, r.sixDiceCount, r.extraTurnCount, r.NotSixDiceCount, r.isPawnKillTurn, r.isPawnWinTurn);
        seat.PlayerTurn(diceNumber);
    }

    void OpenUndoOffer(Player seat, int roll, float seconds)
    {
        _undoOpen = true;
        _undoRoll = roll;
        // An older timeout left running could close the new offer too early.
        StopCoroutine(_undoOffer);
        _undoOffer = StartCoroutine(UndoTimeout(seat, seconds));
        UndoButtonOpen(seconds);
    }

    IEnumerator UndoTimeout(Player seat, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        if (!_undoOpen || seat != currentPlayer) yield break;
        _undoOpen = false;
        // With no forced end, the seat simply goes on choosing a pawn without the undo.
        if (seat.IsForceTurnEnd) seat.ForcePawnMove();
    }

    void CloseUndoOffer()
    {
        _undoOpen = false;
        // Stopping the timeout also drops the forced move it would have made, so the caller has to
        // carry the turn on: by rolling again, moving a pawn or ending it.
        StopCoroutine(_undoOffer);
        _undoOffer = null;
        UndoButtonClose();
    }

    /// <summary>Takes the current roll back (the undo booster): the gems are paid and the seat rolls again. False when not possible.</summary>
    public bool UndoDice()
    {
        var seat = currentPlayer;
        var wallet = PlayerDataManager.Instance;
        int price = UndoPrice;
        // Both refusals come before any change, so false leaves the gems, the offer and the turn
        // as they were. A picked pawn or a finished turn rules out the undo.
        if (!_undoOpen || seat == null || isGameOver || seat.CurrentPawn != null || seat.isTurnComplete) return false;
        if (wallet == null || !wallet.IsEnoughCurrency(CurrencyType.GEMS, price)) return false;
        CloseUndoOffer();
        lastDiceNumber = _undoRoll;
        wallet.SubCurrency(CurrencyType.GEMS, price);
        AnalyticsManager.LogEvent("dice_undo", selectionData!.gameMode + "_" + selectionData.playerCount);
        seat.PawnsInputDeactivate();
        var r = seat.Rules;
        (r.PawnMoveCount, r.sixDiceCount, r.extraTurnCount, r.NotSixDiceCount, r.isPawnKillTurn, r.isPawnWinTurn) = _beforeRoll;
        // The pawns listed here were offered for the withdrawn roll.
        seat.inputActivePawns.Clear();
        // currentPlayerIndex has not moved, so the same seat rolls again.
        PlayerTurn();
        return true;
    }

    /// <summary>Pawns were offered (true) or one was picked (false) by the seat.</summary>
    public void OnPawnMoveActiveEvent(int playerIndex, bool isActive)
    {
        if (playerIndex != 0 || currentPlayer == null || currentPlayer.PlayerIndex != 0 || currentPlayer.AI) return;
        var ui = CurrentPanel;
        if (isActive && Camera.main is { } cam)
            foreach (var p in currentPlayer.inputActivePawns)
            {
                var at = cam.WorldToCanvasPoint(p.transform.position);
                Log.Tap($"match: pawn {p.PawnColor}_{p.m_Index} offered at {at.X:0},{at.Y - 20:0}, {p.DistanceCount} to go");
            }
        if (isActive && selectionData!.playerType == PlayerType.ONLINE)
        {
            ui?.StartWaitingTimer(turnWaitingTime, () =>
            {
                // The timer may expire after a pawn was picked or the turn ended; a second move
                // must not follow.
                if (isGameOver || currentPlayer == null || currentPlayer.PlayerIndex != 0 || currentPlayer.CurrentPawn != null || currentPlayer.isTurnComplete) return;
                if (ui != null) StartAutoPlay(ui);
                CloseUndoOffer();
                currentPlayer.AIPawnMove();
            });
            return;
        }
        // Reached on a pick, and also on an offer outside online play. Once a pawn is picked, the
        // roll can no longer be taken back.
        ui?.ResetWaitingTimer();
        CloseUndoOffer();
    }

    // ---------------------------------------------------------------- end of a roll

    public void OnPlayerTurnEnd(int playerIndex, bool isReturn)
    {
        // A seat that is no longer the current one has nothing to end.
        if (currentPlayer == null || playerIndex != currentPlayer.PlayerIndex) return;
        // Keeps a roll remembered by an undo from leaking into the next turn.
        lastDiceNumber = -1;
        CloseUndoOffer();
        var seat = currentPlayer;
        CurrentPanel?.ResetWaitingTimer();
        PlayerBoardInfoUpdate(seat, false);
        if (seat.IsDone && !playerWinners.Contains(seat))
        {
            // PlayerWinner removes the seat and steps the index back, so NextPlayer is still
            // needed to land on the following seat.
            PlayerWinner(seat);
            NextPlayer();
        }
        else if (!isReturn) NextPlayer();
        // PlayerWinner may have ended the match, and then no further turn is scheduled or saved.
        if (isGameOver) return;
        StopCoroutine(_nextTurn);
        _nextTurn = StartCoroutine(After(nextTurnDeltaTime, false, PlayerTurn));
        OnPlayerTurnCompleted?.Invoke();
        if (selectionData!.playerType is PlayerType.COMPUTER or PlayerType.PVP) GameplaySaveManager.GetOrCreate().SaveData();
    }

    public void NextPlayer()
    {
        currentPlayerIndex++;
        if (currentPlayerIndex >= activePlayers.Count || currentPlayerIndex < 0) currentPlayerIndex = 0;
    }

    public void PlayerWinner(int index) => PlayerWinner(activePlayers.FirstOrDefault(p => p.PlayerIndex == index));

    public void PlayerWinner(Player? player)
    {
        if (player == null || playerWinners.Contains(player)) return;
        // Worked out before the player joins playerWinners, or the player would count as their own
        // teammate.
        bool teammateDone = player.PlayerGroup != PlayerGroup.NONE && playerWinners.Any(p => p.PlayerGroup == player.PlayerGroup);
        playerWinners.Add(player);
        boardManager?.DeathPointsSetActive(false, player.PawnColor);
        player.winPosition = playerWinners.Count;
        player.CompletePercent = 100f;
        player.isWinner = true;
        PlayerBoardInfoUpdate(player, true);

        int at = activePlayers.IndexOf(player);
        activePlayers.Remove(player);
        // Makes up for the removed entry. With A, B, C and index 1, B's win leaves A, C and index
        // 0, and NextPlayer then reaches C. If A wins at index 0, the index becomes -1, wraps to
        // the last seat, and NextPlayer wraps on to B.
        if (at >= 0 && at <= currentPlayerIndex) currentPlayerIndex--;
        if (currentPlayerIndex >= activePlayers.Count) currentPlayerIndex = 0;
        if (currentPlayerIndex < 0) currentPlayerIndex = activePlayers.Count - 1;

        if (activePlayers.Count > 0)
        {
            var pool = new List<Player>(activePlayers);
            ShuffleList.Shuffle(pool);
            // A random remaining seat becomes winColor, which PlayerTurn passes on when it asks
            // for a roll.
            winColor = pool[GameRandom.Range(0, pool.Count)].PawnColor;
        }

        var s = selectionData!;
        if (teammateDone)
        {
            groupWinners.Add(player.PlayerGroup);
            playerGroups.Remove(player.PlayerGroup);
            // Four seats end with the first completed team, six with the second.
            if ((s.playerCount == 4 && groupWinners.Count >= 1) || (s.playerCount == 6 && groupWinners.Count >= 2))
            {
                GameOver();
                return;
            }
        }
        // Without teams, play stops when at most one seat remains, or against the computer as soon
        // as seat 0 finishes.
        if (!s.isTeam && (activePlayers.Count <= 1 || (s.playerType == PlayerType.COMPUTER && player.PlayerIndex == 0)))
        {
            GameOver();
            return;
        }
        // A team match with every seat done but one team short still ends.
        if (s.isTeam && activePlayers.Count == 0)
        {
            GameOver();
            return;
        }
        if (s.playerType == PlayerType.COMPUTER) Ads.AdsSystem.ShowInterstitialAd(AdPlacementType.PlayerWin, totalGameOverCount, null);
        if (s.playerType == PlayerType.ONLINE && !s.isTeam && s.gameMode != GameMode.BATTLE && s.playerCount > 2
            && player.PlayerIndex == 0 && activePlayers.Count > 0)
            ForceGameOver();
    }

    public void OnPlayerPawnWinner(PawnColor color)
    {
        boardManager?.PawnWinParticlePlay();
        MatchSounds.Play(AudioType.WIN_PAWN);
    }

    public void OnCompletePercentUpdate(PawnColor color, float percent)
    {
        if (boardManager == null) return;
        // Refreshes the plates of all active seats from their own stored percentage, whichever
        // seat reported the change.
        foreach (var p in activePlayers)
            (boardManager.GetBoardInfo(p.PlayerPosition) as BoardInfo)?.SetCompletePercent(p.CompletePercent);
    }

    public void OnPlayerPawnKillEvent(PawnColor color, int killCount)
    {
        if (killCount > 0) Log.Info($"match: {color} captured a pawn ({killCount})");
        if (selectionData?.gameMode != GameMode.BATTLE) return;
        var ordered = GameUtility.GetPlayersOderByKills(activePlayers);
        for (int i = 0; i < ordered.Count; i++)
        {
            // In battle mode places follow the kill ranking and are renumbered from 1 after each
            // report, instead of waiting for a seat to finish.
            ordered[i].winPosition = i + 1;
            PlayerBoardInfoUpdate(ordered[i], false);
        }
    }

    public void PlayerBoardInfoUpdate(Player player, bool positionUpdated)
    {
        if (player == null) return;
        var ui = PanelOf(player) as PlayerUI;
        var plate = boardManager?.GetBoardInfo(player.PlayerPosition) as BoardInfo;
        int place = selectionData!.isTeam ? player.teamWinPosition : player.winPosition;
        if (positionUpdated)
        {
            ui?.SetPlace(place);
            plate?.SetPosition(place);
            player.ScalePawns(false, true);
        }
        if (plate == null) return;
        if (selectionData.gameMode == GameMode.BATTLE) plate.SetBattleInfo(player.winPosition, player.PawnKillCount);
        plate.SetCompletePercent(player.CompletePercent);
    }

    IEnumerator PlayTimeCounter()
    {
        while (!isGameOver)
        {
            yield return new WaitForSeconds(1f);
            // The match may end during the wait, and that second is then not counted.
            if (isGameOver) yield break;
            playTime += 1f;
            // Ends below zero, not at zero: with 120 seconds the clock shows 0 at 120 and the
            // match ends at 121.
            if (selectionData!.gameMode == GameMode.BATTLE && battleMarchTime - playTime < 0)
            {
                GameOver();
                yield break;
            }
            if (selectionData.gameMode == GameMode.BATTLE) boardManager?.boardTimer?.SetTime(battleMarchTime - playTime);
        }
    }

    /// <summary>Seconds left on the battle clock.</summary>
    public float BattleTimeLeft => battleMarchTime - playTime;

    /// <summary>
    /// Searches allPlayers, so seats that have already finished are still found; no match or no
    /// instance gives NONE.
    /// </summary>
    public static PlayerPosition GetPlayerPositionToPawnColor(PawnColor pawnColor) =>
        Instance?.allPlayers.FirstOrDefault(p => p.PawnColor == pawnColor)?.PlayerPosition ?? PlayerPosition.NONE;

    public static PawnColor GetPawnColorToPlayerPosition(PlayerPosition position) =>
        Instance?.allPlayers.FirstOrDefault(p => p.PlayerPosition == position)?.PawnColor ?? PawnColor.NONE;

    public PlayerPosition GetRandomPosition(PlayerPosition without)
    {
        // Draws from seats still playing, leaving out seat 0 and the given position; NONE when
        // nobody is left.
        var pool = activePlayers.Where(p => p.PlayerIndex != 0 && p.PlayerPosition != without).ToList();
        return pool.Count == 0 ? PlayerPosition.NONE : pool[GameRandom.Range(0, pool.Count)].PlayerPosition;
    }
}
