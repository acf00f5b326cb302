/*
 * Runs the end of a match, from showing the ranking to telling the caller what the person chose.
 * Open finds or builds the screen and calls Show, which works out place and prize, fills rows or
 * team blocks, sets up the fitting buttons and starts a chain of delayed steps that ends by
 * enabling input. A press arrives in OnButtonAction, which may run an advert, credit coins through
 * CollectCoins, and finish in Answer, which calls the caller's callback after a short delay. The
 * static _paidMatch outlives a single screen, so reopening the result of the same match cannot pay
 * it again.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using TweenLib = Rudu.Engine.Tweens.Tweens;

namespace Rudu.Game.Match;

/// <summary>
/// The result screen of a board scene: the ranked seats with trophies and prizes, the person's header with the coin
/// counter, and the buttons that fit the match and the person's place. It pays the online prize (directly, doubled
/// after a rewarded ad, or with the entry fee refunded after one) once per match and answers with a
/// <see cref="GameOverButtonType"/>.
/// </summary>
public sealed class GameOverMenu : Component
{
    public const string Title = "WINNER";
    /// <summary>Game seconds after the opening before the buttons take input.</summary>
    public const float InputDelaySeconds = 2.5f;
    /// <summary>Real seconds between a choice and the answer.</summary>
    public const float AnswerDelaySeconds = 0.5f;
    /// <summary>
    /// The number of coins in the animation is fixed and has no relation to the amount paid.
    /// </summary>
    public const int FlyingCoins = 20;

    public static GameOverMenu? Instance;

    /// <summary>Shows a rewarded ad and answers whether it was shown; the ad service unless replaced.</summary>
    public static Action<AdPlacementType, Action<bool>> RewardedAd = DefaultRewarded;

    /// <summary>The match whose prize has been paid (the controller, or the selection without one).</summary>
    static object? _paidMatch;

    /// <summary>
    /// Puts the static state back to its starting values when StaticReset runs. A new static field
    /// that must not leak into the next run belongs in this list too.
    /// </summary>
    static GameOverMenu() => StaticReset.Register(() =>
    {
        Instance = null;
        RewardedAd = DefaultRewarded;
        _paidMatch = null;
    });

    static void DefaultRewarded(AdPlacementType placement, Action<bool> answer) => Ads.AdsSystem.ShowRewardedAd(placement, answer);

    // scene references
    public CanvasGroup? playerInfoCanvasGroup;
    public Image? playerPhoto;
    public Image? playerFrame;
    public Label? playerNameText;
    public SpawnSystem? spawnSystem;
    public Canvas? canvas;
    public Label? winAndLoseText;
    public CanvasGroup? m_CanvasGroup;
    /// <summary>The win pane (the animated object).</summary>
    public RectTransform? m_Pane;
    public List<GameOverProfile> m_GameOverProfiles = new();
    public List<GameOverTeamProfile> m_GameOverTeamProfiles = new();
    /// <summary>
    /// Show activates either this list or teamPlayerList, according to the selection's isTeam.
    /// </summary>
    public GameObject? PlayerList;
    public GameObject? teamPlayerList;
    public List<GameOverButton> buttons = new();
    public CurrencyUI? currencyUI;
    /// <summary>Row height and the pane's fixed parts, for fitting the pane to the shown rows.</summary>
    public float rowPitch = 128f, teamPitch = 300f, paneChrome = 300f;

    // state
    public bool IsWinner;
    /// <summary>
    /// Seats used for the buttons and the pane's pivot: the match's seat count after a forced end,
    /// otherwise the number of ranked players.
    /// </summary>
    public int playerCount = 2;
    public event Action<GameOverButtonType>? onButtonClick;
    /// <summary>
    /// True from Show until Hide or the choice of Watch. While it is false, button presses and the
    /// back key do nothing here.
    /// </summary>
    public bool isShow;
    /// <summary>
    /// Second gate for presses, opened only when the input delay of the opening has passed.
    /// </summary>
    public bool isButtonSetActive;
    /// <summary>
    /// The balance shown in the header. It is read from the wallet on opening and raised when the
    /// flying coins land, so it can lag behind the wallet during the flight.
    /// </summary>
    public int currentAmount;
    /// <summary>
    /// The prize for the person's place, zero when the place is unknown or has no entry in the
    /// prize list.
    /// </summary>
    public int winAmount;
    public int entryFeeAmount;
    public bool IsForceGameOver;
    /// <summary>
    /// Set by choosing Watch and left alone by Show, so the next opening of this screen offers
    /// Lobby and Play Again instead of a payout.
    /// </summary>
    public bool IsMatchWatch;
    public bool AlreadyCollectMulti;
    /// <summary>
    /// Counts from 1, in teams for team matches; 0 means the person is not in the ranking.
    /// </summary>
    public int playerRank;
    public SelectionData? selectionData;

    /// <summary>The last answer given (for the tests and the log).</summary>
    public GameOverButtonType LastAnswer { get; private set; }
    /// <summary>Coins this screen has credited to the wallet.</summary>
    public int PaidCoins { get; private set; }

    /// <summary>
    /// Delayed calls started by Later, kept so that a reopening or the end of the screen can cancel
    /// them. Finished ones stay listed until KillPending empties the list.
    /// </summary>
    readonly List<Tween> _pending = new();

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A newer screen may have taken over Instance already, so it is cleared only if it still
        // points here.
        if (Instance == this) Instance = null;
        BackKeyRouter.Current.Remove(OnBack);
        KillPending();
        if (m_CanvasGroup != null) TweenLib.Kill(m_CanvasGroup);
        if (m_Pane != null) TweenLib.Kill(m_Pane);
    }

    void KillPending()
    {
        foreach (var t in _pending) t.Kill();
        _pending.Clear();
    }

    /// <summary>
    /// Runs an action after a delay, in real time if asked, else in game time. The IsAlive check
    /// stops an action from touching a screen that was destroyed while it waited.
    /// </summary>
    Tween Later(float seconds, bool realtime, Action action)
    {
        var t = TweenLib.DelayedCall(seconds, () => { if (IsAlive) action(); }, ignoreTimeScale: realtime);
        _pending.Add(t);
        return t;
    }

    /// <summary>Opens the screen of the board scene (one is built when the scene has none).</summary>
    public static void Open(List<PlayerData> playerDatas, Action<GameOverButtonType> onAction, bool isWinPlane, SelectionData selectionData, bool isForceGameOver)
    {
        // An instance that is no longer alive counts as missing, so a fresh screen is built under
        // the scene root.
        var menu = Instance != null && Instance.IsAlive ? Instance : GameOverBuilder.Build(null);
        menu.Show(playerDatas, onAction, isWinPlane, selectionData, isForceGameOver);
    }

    /// <summary>Switches the screen's canvas on or off.</summary>
    public void SetActive(bool active)
    {
        if (canvas != null) canvas.gameObject.SetActive(active);
    }

    public void ButtonSetActive(bool active) => isButtonSetActive = active;

    /// <summary>The pane's vertical pivot for a number of seats.</summary>
    public static float GetPanePivotY(int count) => count switch
    {
        2 or 3 => 0.6f,
        4 or 5 => 0.5f,
        _ => 0.45f,
    };

    /// <summary>The person's place: its team's place (index / 2 + 1) in team matches, else its position plus 1; 0 when absent.</summary>
    public static int RankOf(List<PlayerData> ranked, bool isTeam)
    {
        // The person is the entry with playerIndex 0. The list must be sorted by place with team
        // mates next to each other: in a team match, positions 2 and 3 both give 2 / 2 + 1 = 2.
        int at = ranked.FindIndex(d => d.playerIndex == 0);
        if (at < 0) return 0;
        return isTeam ? at / 2 + 1 : at + 1;
    }

    /// <summary>The buttons a result offers, with the coins each shows (the doubled collect already doubled).</summary>
    public static (GameOverButtonType type, int coins)[] ButtonsFor(SelectionData s, int rank, int count, int prize, bool afterWatch)
    {
        var lobbyAgain = new[] { (GameOverButtonType.Lobby, 0), (GameOverButtonType.PlayAgain, 0) };
        var collect = new[] { (GameOverButtonType.Collect, prize), (GameOverButtonType.CollectMulti, prize * 2) };
        var refundFee = new[] { (GameOverButtonType.Lobby, 0), (GameOverButtonType.Refund, s.entryFeeAmount) };
        // Coins are at stake only in online matches, and not again once the payout has been made
        // or the person has gone on to watch.
        if (s.playerType != PlayerType.ONLINE || afterWatch) return lobbyAgain;
        // With two sides there is a winner and a loser, and a team match is treated the same way
        // even with three teams: first place collects, the others may win back the entry fee.
        if (s.isTeam || count <= 2) return rank == 1 ? collect : refundFee;
        // In larger matches the first two places collect. With a prize of 300 that offers 300, or
        // 600 after an advert.
        if (rank is 1 or 2) return collect;
        // A middle place can take its prize as it is or add the entry fee by advert: third of four
        // with a prize of 50 and a fee of 100 sees 50 and 150. Last place, or a rank of 0, falls
        // through to the plain refund.
        if (rank > 2 && rank < count) return new[] { (GameOverButtonType.Collect, prize), (GameOverButtonType.Refund, prize + s.entryFeeAmount) };
        return refundFee;
    }

    /// <summary>
    /// Identifies the match by object, not by value. The controller is preferred; the selection
    /// stands in when there is none.
    /// </summary>
    object? CurrentMatch => (object?)GameplayManager.Instance ?? selectionData;

    /// <summary>Whether this match's prize has been paid already (through any screen opening of it).</summary>
    public bool PrizePaid => _paidMatch != null && ReferenceEquals(_paidMatch, CurrentMatch);

    // ---------------------------------------------------------------- show

    public void Show(List<PlayerData> playerDatas, Action<GameOverButtonType> onAction, bool isWinPlane, SelectionData? selection, bool isForceGameOver)
    {
        // Drops steps left over from an earlier opening, including an answer that has not been
        // delivered yet.
        KillPending();
        isButtonSetActive = false;
        SetActive(true);
        selectionData = selection;
        // Assignment replaces earlier listeners, so a reused screen does not call the previous
        // caller.
        onButtonClick = onAction;
        if (selection == null)
        {
            // Nothing can be filled: rather than leave an empty screen over the board, go back to the lobby.
            Log.Warn("result: no selection to show; answering Lobby");
            // The callback was stored above, so the caller still gets this answer after the usual
            // delay.
            Answer(GameOverButtonType.Lobby);
            return;
        }
        // A missing list is treated as an empty one: the rank becomes 0, the prize 0, and single
        // seats appear as undecided.
        playerDatas ??= new List<PlayerData>();
        currencyUI ??= GetComponentInChildren<CurrencyUI>();

        bool team = selection.isTeam;
        if (PlayerList != null) PlayerList.SetActive(!team);
        if (teamPlayerList != null) teamPlayerList.SetActive(team);

        IsForceGameOver = isForceGameOver;
        // After a forced end the ranking may hold fewer players than there are seats, so the seats
        // are counted from the selection.
        playerCount = isForceGameOver ? selection.playerCount : playerDatas.Count;
        playerRank = RankOf(playerDatas, team);
        var amounts = selection.winAmounts ?? new List<int>();
        // Ranks start at 1 and the list at 0. With amounts 500 and 200, rank 2 wins 200 and rank 3
        // wins 0; a negative entry also becomes 0.
        winAmount = playerRank >= 1 && playerRank - 1 < amounts.Count ? Math.Max(0, amounts[playerRank - 1]) : 0;
        isShow = true;
        IsWinner = isWinPlane;
        entryFeeAmount = Math.Max(0, selection.entryFeeAmount);

        SettingManager.Play(AudioType.GAME_OVER);
        if (winAndLoseText != null) winAndLoseText.text = Title;

        // Filling comes before sizing because both methods return the pane height that fits what
        // they showed.
        float paneHeight = team ? FillTeams(playerDatas, selection) : FillRows(playerDatas, selection);
        if (m_Pane != null)
        {
            m_Pane.sizeDelta = new Vector2(m_Pane.sizeDelta.X, paneHeight);
            m_Pane.pivot = new Vector2(0.5f, GetPanePivotY(playerCount));
        }
        FillHeader();

        // Opening: the pane pops in, then the buttons wake up.
        if (m_CanvasGroup != null)
        {
            // A fade still running from before would keep writing alpha after the reset below, so
            // it is stopped first.
            TweenLib.Kill(m_CanvasGroup);
            m_CanvasGroup.alpha = 0f;
            m_CanvasGroup.interactable = false;
            m_CanvasGroup.blocksRaycasts = false;
        }
        if (m_Pane != null) m_Pane.gameObject.SetActive(false);
        // Three nested waits: the pane is activated after 0.1 real seconds, fades and pops in
        // after another 0.1, and input opens 2.5 game seconds later. That last wait follows the
        // time scale, so buttons stay locked while game time stands still.
        Later(0.1f, true, () =>
        {
            if (m_Pane != null) m_Pane.gameObject.SetActive(true);
            Later(0.1f, true, () =>
            {
                m_CanvasGroup?.DOFade(1f, 0.3f).SetTarget(m_CanvasGroup);
                ShowWin();
                Later(InputDelaySeconds, false, () =>
                {
                    if (m_CanvasGroup != null)
                    {
                        m_CanvasGroup.interactable = true;
                        m_CanvasGroup.blocksRaycasts = true;
                    }
                    isButtonSetActive = true;
                    LogTapPoints();
                });
            });
        });

        // Relies on the rank, seat count and prize worked out above. The buttons can be set up now
        // because the group still blocks input.
        SetupButtons();
        // Paired with the removals in Hide, OnDestroy and the Watch choice; another way of closing
        // the screen has to remove the handler as well.
        BackKeyRouter.Current.Push(OnBack);
    }

    /// <summary>The back key on the open screen: the Lobby button when it is offered and ready, else nothing (a payout is never skipped).</summary>
    bool OnBack()
    {
        if (!isShow) return false;
        var lobby = Button(GameOverButtonType.Lobby);
        // The pattern also rejects a button without a canvas group. When Collect is on offer
        // instead of Lobby, the key is answered with true but changes nothing.
        if (isButtonSetActive && lobby != null && lobby.gameObject.activeInHierarchy && lobby.canvasGroup is { interactable: true })
            OnButtonAction(lobby);
        return true;
    }

    /// <summary>
    /// Shows one row per seat and returns the pane height for them. With four seats and two
    /// results, rows 1 and 2 are filled, 3 and 4 are marked undecided and the rest are hidden.
    /// </summary>
    float FillRows(List<PlayerData> datas, SelectionData s)
    {
        bool pvp = s.playerType == PlayerType.PVP;
        int shown = 0;
        for (int i = 0; i < m_GameOverProfiles.Count; i++)
        {
            var row = m_GameOverProfiles[i];
            bool used = i < s.playerCount;
            row.gameObject.SetActive(used);
            if (!used) continue;
            shown++;
            if (i >= datas.Count)
            {
                row.Undecided(i + 1);
                row.SetTrophy(i, false);
                continue;
            }
            var d = datas[i];
            row.Fill(d, i + 1);
            // In a PVP match seat 0 gets no highlight of its own.
            row.SetTrophy(i, d.playerIndex == 0 && !pvp);
            row.SetPrize(Prize(s, i));
        }
        LayOut(m_GameOverProfiles.Where(r => r.gameObject.activeSelf).Select(r => (RectTransform)r.transform).ToList(), rowPitch);
        return paneChrome + shown * rowPitch;
    }

    /// <summary>
    /// Fills one block per team from neighbouring pairs in the ranking and returns the pane height
    /// for the blocks shown.
    /// </summary>
    float FillTeams(List<PlayerData> datas, SelectionData s)
    {
        bool pvp = s.playerType == PlayerType.PVP;
        bool battle = s.gameMode == GameMode.BATTLE;
        int shown = 0;
        for (int t = 0; t < m_GameOverTeamProfiles.Count; t++)
        {
            var block = m_GameOverTeamProfiles[t];
            // Two blocks are shown whatever the list holds; the third needs exactly six results.
            bool used = t < 2 || datas.Count == 6;
            block.gameObject.SetActive(used);
            if (!used) continue;
            shown++;
            // Block 1 takes positions 2 and 3. Past the end of the list the result is empty, which
            // leaves the team name blank, the kills at 0 and the member rows blanked.
            var members = datas.Skip(t * 2).Take(2).ToList();
            if (block.teamText != null) block.teamText.text = members.Count > 0 ? StringUtility.GetGroupText(members[0].playerGroup) : "";
            if (block.killText != null)
            {
                block.killText.gameObject.SetActive(battle);
                block.killText.text = "Kills - " + members.Sum(m => m.pawnKillCount);
            }
            // The first three places are told by their trophy, so a written place would start with
            // the fourth.
            if (block.positionText != null) block.positionText.text = t < 3 ? "" : StringUtility.GetText(t + 1);
            for (int k = 0; k < block.profiles.Count; k++)
            {
                var row = block.profiles[k];
                if (k >= members.Count)
                {
                    row.Blank();
                    continue;
                }
                row.Fill(members[k], t + 1);
                // Fill was given the team's place, so the member's own place and trophy are
                // cleared again; the block's heading shows them for the pair.
                if (row.positionText != null) row.positionText.text = "";
                if (row.trophyImage != null) row.trophyImage.gameObject.SetActive(false);
                if (row.playerBackgroundImage != null) row.playerBackgroundImage.gameObject.SetActive(members[k].playerIndex == 0 && !pvp);
                // The prize is looked up by team, so both members show the same full amount and
                // not a share of it.
                row.SetPrize(Prize(s, t));
            }
            block.SetTrophy(t, members.Any(m => m.playerIndex == 0) && !pvp);
        }
        LayOut(m_GameOverTeamProfiles.Where(b => b.gameObject.activeSelf).Select(b => (RectTransform)b.transform).ToList(), teamPitch);
        return paneChrome + shown * teamPitch;
    }

    /// <summary>
    /// Returns -1 where the list has no entry, which keeps "no prize known" apart from a prize of
    /// 0.
    /// </summary>
    static int Prize(SelectionData s, int index) =>
        s.winAmounts != null && index >= 0 && index < s.winAmounts.Count ? s.winAmounts[index] : -1;

    /// <summary>Stacks the shown rows under the title, centred in the list area.</summary>
    static void LayOut(List<RectTransform> items, float pitch)
    {
        // Half the total spread puts the stack's middle at zero. Four rows at a pitch of 128 start
        // at 192 and go on to 64, -64 and -192; a single row sits at 0.
        float top = (items.Count - 1) * pitch / 2f;
        for (int i = 0; i < items.Count; i++) items[i].anchoredPosition = new Vector2(0, top - i * pitch);
    }

    void FillHeader()
    {
        var service = PlayerDataManager.Instance;
        if (service != null)
        {
            var view = service.GetProfileViewInfo((string?)null);
            if (playerNameText != null) playerNameText.text = string.IsNullOrEmpty(view.playerName) ? "YOU" : view.playerName;
            if (playerPhoto != null && view.playerPhoto != null) playerPhoto.sprite = view.playerPhoto;
            if (playerFrame != null && view.photoFrame != null) playerFrame.sprite = view.photoFrame;
        }
        // Without the player data service the balance counts as 0, and the name and pictures keep
        // what the header already had.
        currentAmount = service?.GetCurrencyAmount(CurrencyType.COIN) ?? 0;
        currencyUI?.SetAmount(currentAmount, 0f);
        if (playerInfoCanvasGroup != null)
        {
            playerInfoCanvasGroup.alpha = 1f;
            playerInfoCanvasGroup.interactable = true;
        }
    }

    void ShowWin()
    {
        if (m_Pane == null) return;
        // Stops a closing animation that may still be running, since both would write the same
        // scale.
        TweenLib.Kill(m_Pane);
        m_Pane.localScale = new Vector3(0.7f, 0.7f, 1f);
        m_Pane.DOScale(1f, 0.35f).SetEase(Ease.OutBack).SetTarget(m_Pane);
    }

    void HideWin()
    {
        if (m_Pane == null || !m_Pane.gameObject.activeInHierarchy) return;
        TweenLib.Kill(m_Pane);
        m_Pane.DOScale(0.8f, 0.2f).SetEase(Ease.InBack).SetTarget(m_Pane);
    }

    void SetupButtons()
    {
        // Everything is withdrawn first, so a button from an earlier opening cannot remain beside
        // the new pair.
        foreach (var b in buttons) b.Setup(false, 0);
        var s = selectionData!;
        // A match already paid is handled like one being watched, which keeps the payout buttons
        // from coming back on a second opening.
        bool afterWatch = IsMatchWatch || PrizePaid;
        foreach (var (type, coins) in ButtonsFor(s, playerRank, playerCount, winAmount, afterWatch))
        {
            var b = Button(type);
            if (b == null)
            {
                Log.Warn($"result: no {type} button on the screen");
                continue;
            }
            // The doubled collect doubles what it is given, once.
            b.Setup(true, type == GameOverButtonType.CollectMulti ? coins / 2 : coins);
        }
    }

    /// <summary>Where the offered buttons sit on the canvas, for testers driving the window.</summary>
    void LogTapPoints()
    {
        // Lists only buttons that are active at the moment of the call, so it has to run after
        // they have been set up and placed.
        var parts = buttons.Where(b => b != null && b.gameObject.activeInHierarchy).Select(b =>
        {
            var c = (b.rectTransform ?? b.transform as RectTransform)?.GetCanvasCenter() ?? Vector2.Zero;
            return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{b.type} at {c.X:0},{c.Y:0}");
        });
        Log.Tap("result: buttons ready; " + string.Join("; ", parts));
    }

    public GameOverButton? Button(GameOverButtonType type) => buttons.FirstOrDefault(b => b != null && b.type == type);

    // ---------------------------------------------------------------- answers

    /// <summary>A button was pressed: input stops, then the payout or the answer for its type.</summary>
    public void OnButtonAction(GameOverButton button)
    {
        if (button == null || !isShow || !isButtonSetActive) return;
        // Stops input before anything is paid or requested, so a quick second press cannot start
        // another action. Apart from a later Setup, input returns only through Rewarded, when the
        // advert was not shown.
        SetButtonsInput(false);
        switch (button.type)
        {
            case GameOverButtonType.PlayAgain:
                Answer(GameOverButtonType.PlayAgain);
                break;
            case GameOverButtonType.Collect:
                AlreadyCollectMulti = false;
                CollectCoins(button, LobbyOrWatch);
                break;
            // Nothing is credited unless the advert was shown. The amount paid is the button's
            // own, already doubled: a prize of 200 pays 400.
            case GameOverButtonType.CollectMulti:
                Rewarded(AdPlacementType.RuduGameEnd2xReawrd, () => CollectCoins(button, () =>
                {
                    AlreadyCollectMulti = true;
                    LobbyOrWatch();
                }));
                break;
            case GameOverButtonType.Refund:
                Rewarded(AdPlacementType.RuduGameEndRefundCoin, () => CollectCoins(button, () =>
                {
                    // Last place goes straight to the lobby without the offer to watch: rank 4 of
                    // 4 seats leaves, while rank 3 goes on to LobbyOrWatch.
                    if (playerRank == selectionData!.playerCount) Answer(GameOverButtonType.Lobby);
                    else LobbyOrWatch();
                }));
                break;
            case GameOverButtonType.Watch:
                if (m_CanvasGroup != null)
                {
                    m_CanvasGroup.interactable = false;
                    m_CanvasGroup.blocksRaycasts = false;
                    TweenLib.Kill(m_CanvasGroup);
                    m_CanvasGroup.DOFade(0f, 0.1f).SetTarget(m_CanvasGroup);
                }
                if (playerInfoCanvasGroup != null) playerInfoCanvasGroup.alpha = 0f;
                // Watching only fades the screen out, leaving the canvas active. Clearing isShow
                // and removing the back handler hand the controls back to the game.
                IsMatchWatch = true;
                isShow = false;
                BackKeyRouter.Current.Remove(OnBack);
                Answer(GameOverButtonType.Watch);
                break;
            default:
                Answer(GameOverButtonType.Lobby);
                break;
        }
    }

    void SetButtonsInput(bool active)
    {
        foreach (var b in buttons)
            if (b != null && b.gameObject.activeSelf) b.SetInputActive(active);
    }

    void Rewarded(AdPlacementType placement, Action onShown)
    {
        // Belongs to this one request, so two requests cannot be mistaken for each other.
        bool answered = false;
        RewardedAd(placement, shown =>
        {
            // One answer per request; a late second one is ignored.
            if (answered || !IsAlive) return;
            answered = true;
            if (shown) onShown();
            else SetButtonsInput(true);
        });
    }

    /// <summary>Credits the button's coins once per match, flies coins to the counter, then runs <paramref name="then"/>.</summary>
    void CollectCoins(GameOverButton button, Action then)
    {
        int amount = button.coinAmount;
        if (PrizePaid)
        {
            Log.Warn("result: this match's prize has been paid already; nothing more is credited");
            then();
            return;
        }
        // Marked before the checks below, so a payout of 0 or a tester-forced match also counts as
        // settled and cannot be collected later.
        _paidMatch = CurrentMatch;
        if (amount > 0 && InGameDebugManager.IsForcedMatch(GameplayManager.Instance))
        {
            // A result forced by the tester tools pays nothing.
            Log.Info($"result: a tester-forced match pays nothing ({amount} coins not credited)");
            then();
            return;
        }
        if (amount <= 0)
        {
            then();
            return;
        }
        var wallet = PlayerDataManager.Instance;
        // A missing wallet is only logged. The steps go on, because the buttons are already locked
        // and the person still needs a way out.
        if (wallet == null) Log.Warn($"result: no wallet to credit {amount} coins");
        else
        {
            // The wallet is credited before the animation starts, so the coins are kept even if
            // the screen goes away while they fly.
            wallet.AddCurrency(CurrencyType.COIN, amount);
            PaidCoins += amount;
            Log.Info($"result: {amount} coins credited, {wallet.GetCurrencyAmount(CurrencyType.COIN)} held");
        }
        var from = button.coinIcon != null ? button.coinIcon.transform.position : button.transform.position;
        // Without a counter icon the target is the starting point, so the coins stay where they
        // are.
        var to = currencyUI?.icon != null ? currencyUI.icon.transform.position : from;
        // Brings the header up to the wallet, for example from 1000 to 1200 for 200 coins, and
        // only then continues. If the screen was destroyed during the flight, the following step
        // is dropped.
        void Arrived()
        {
            if (!IsAlive) return;
            currencyUI?.SetAmount(currentAmount + amount, 0.3f);
            currentAmount += amount;
            then();
        }
        if (spawnSystem != null) spawnSystem.Move(CurrencyType.COIN, FlyingCoins, from, to, Arrived);
        else Arrived();
    }

    /// <summary>After a payout: Lobby and Watch slide in for an early end, else the answer is Lobby.</summary>
    void LobbyOrWatch()
    {
        // A match that ended normally has nothing left to watch.
        if (!IsForceGameOver)
        {
            Answer(GameOverButtonType.Lobby);
            return;
        }
        // The payout buttons share the two slots with Lobby and Watch, so they are removed first.
        foreach (var t in new[] { GameOverButtonType.Collect, GameOverButtonType.CollectMulti, GameOverButtonType.Refund })
        {
            var b = Button(t);
            if (b != null && b.gameObject.activeSelf) b.Hide(0f);
        }
        var lobby = Button(GameOverButtonType.Lobby);
        lobby?.Setup(true, 0);
        lobby?.Show(2f, 0.3f);
        var watch = Button(GameOverButtonType.Watch);
        watch?.Setup(true, 0);
        watch?.Show(-2f, 0.3f);
        // The wait matters because LogTapPoints reads where the buttons are at that moment, and
        // these have only just begun to move.
        Later(0.6f, true, LogTapPoints);
    }

    /// <summary>
    /// Records the choice at once but calls back half a real second later, even with game time
    /// stopped. Hide does not cancel the wait; another Show does.
    /// </summary>
    void Answer(GameOverButtonType type)
    {
        LastAnswer = type;
        Log.Info($"result: answered {type}");
        Later(AnswerDelaySeconds, true, () => onButtonClick?.Invoke(type));
    }

    /// <summary>Closes the screen (the argument is not used).</summary>
    public void Hide(Action? action)
    {
        isShow = false;
        BackKeyRouter.Current.Remove(OnBack);
        isButtonSetActive = false;
        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.interactable = false;
            m_CanvasGroup.blocksRaycasts = false;
        }
        // Shrinks the pane but leaves the canvas active; SetActive(false) is what takes the screen
        // away.
        HideWin();
    }
}
