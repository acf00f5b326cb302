/*
 * Builds a match on a board scene and holds the state that the turn loop and the closing work on.
 * Start takes the back key and calls Setup, which connects the settings and hands over to
 * BoardSetup; that picks the selection, refuses an unplayable one, prepares the board and waits
 * briefly before GameStart. GameStart charges an online entry fee, has GameSetup create the
 * players and pawns, and then launches the clock, the side features and the first turn. A failure
 * on the way ends in SetupFailed, which returns to the lobby. The player lists, selectionData and
 * isGameOver are shared by all these stages, so their order matters.
 */
using System.Collections;
using Rudu.Engine;
using Rudu.Engine.Storage;

namespace Rudu.Game.Match;

using GamePlay;

/// <summary>The result screen's buttons and answers.</summary>
public enum GameOverButtonType { NONE = 0, Lobby = 1, PlayAgain = 2, Collect = 3, CollectMulti = 4, Refund = 5, Watch = 6 }

/// <summary>
/// The match controller of a board scene: sets the match up from the selection, runs the turn loop until the
/// ranking is decided, and closes the match (counters, statistics, the saved match, the result screen).
/// </summary>
public sealed partial class GameplayManager : Component
{
    /// <summary>
    /// The three keys name stored counters; renaming one makes its counter read as 0 again.
    /// </summary>
    public const string TotalGameOverKey = "totalGameOverCount";
    public const string PlayerWinKey = "playerWinCount";
    public const string PlayerLossKey = "playerLossCount";
    public const string ToastAutoPlayOn = "Input Disable! \nAuto Play On";
    public const string ToastAutoPlayOff = "Input Enable!\nWaiting Next Turn";
    public const string ToastNotEnoughCoins = "Not Enough Coins";
    public const string ToastSetupFailed = "The match could not be set up";
    public const string QuitTitle = "Quit Game";
    public const string QuitMessage = "Are You Sure You Want To \n Leave The Game ?";

    /// <summary>
    /// Static fields outlive the component, so their clearing is registered once, when the type is
    /// first used.
    /// </summary>
    static GameplayManager()
    {
        StaticReset.Register(() =>
        {
            Instance = null;
            statiSelectionData = null;
            isAgainPlay = false;
            isForceLobbyBack = false;
            ResultHandler = null;
        });
    }

    public static GameplayManager? Instance;

    /// <summary>The board HUD's top menu (lobby and settings buttons, match texts, background).</summary>
    public GameplayController? gameplayController;
    /// <summary>The praise text of the board HUD.</summary>
    public FeelText? feelText;

    public SelectionData? selectionData;
    /// <summary>
    /// Survives the scene reload of a replay, where a new component starts with no selection of its
    /// own.
    /// </summary>
    public static SelectionData? statiSelectionData;
    /// <summary>
    /// Length of a battle in seconds, despite being looked up in minutes; 0 in the other modes.
    /// </summary>
    public int battleMarchTime;
    public float playTime;
    public int turnRound;
    public PawnColor winColor = PawnColor.NONE;
    public Transform? m_PlayerHolder;
    public IBoardManager? boardManager;
    public int currentPlayerIndex;
    public Player? currentPlayer;
    /// <summary>
    /// A separate copy of activePlayers taken at the end of GameSetup, so changes to one list don't
    /// alter the other. Lookups of the person's seat go through this one and find nothing until
    /// then.
    /// </summary>
    public List<Player> allPlayers = new();
    public List<Player> activePlayers = new();
    /// <summary>
    /// Ordered by place, first place at index 0. Battle replaces the whole list with one sorted by
    /// kills.
    /// </summary>
    public List<Player> playerWinners = new();
    public List<PlayerGroup> groupWinners = new();
    public List<PlayerGroup> playerGroups = new();
    public List<PlayerData> winnerPlayerDatas = new();
    public List<PlayerGroupData> winPlayerGroupDatas = new();
    public float nextTurnDeltaTime = 0.3f;
    /// <summary>
    /// True until GameSetup begins, so the back key and the end-of-match calls do nothing on a
    /// board that has no match yet.
    /// </summary>
    public bool isGameOver = true;
    public bool isPlayerWinner;
    public static bool isAgainPlay;
    public static bool isForceLobbyBack;
    /// <summary>
    /// This match's own copy of the settings, overwritten field by field when the player changes
    /// them.
    /// </summary>
    public GameplaySettingData gameplaySettingData = new();
    public bool diceSixActive;
    public bool autoPlayActive;
    public float turnWaitingTime = 10f;
    public float undoDiceTime = 3f;
    public int lastDiceNumber = -1;
    public List<Pawn> allPawns = new();

    public event Action<float>? OnPawnMoveSpeedEvent;
    public event Action<bool>? OnPawnHintEvent;
    public event Action? OnGameStartEvent;
    public event Action? OnGameEndEvent;
    public event Action? OnPlayerTurnCompleted;

    /// <summary>
    /// Opens the result screen: the ranking, the answer callback, whether the person won, the selection and whether
    /// the end was forced (the watch choice). Without a handler the built-in result panel opens.
    /// </summary>
    public static Action<List<PlayerData>, Action<GameOverButtonType>, bool, SelectionData, bool>? ResultHandler;

    /// <summary>True once the set-up has produced seats; false for a refused or failed set-up.</summary>
    public bool IsStarted { get; private set; }
    /// <summary>The match was resumed from a save (its start was counted when it first began).</summary>
    public bool IsResumed { get; private set; }
    /// <summary>Number of times the full end ran its counting (once per match).</summary>
    public int EndCountedTimes { get; private set; }
    /// <summary>Number of times the result screen was asked for.</summary>
    public int ResultShownTimes { get; private set; }
    /// <summary>
    /// True after an early end even though isGameOver may still be false and the computer seats
    /// play on.
    /// </summary>
    public bool IsForcedEnd { get; private set; }

    // ---------------------------------------------------------------- counters

    public static int totalGameOverCount { get => Preferences.GetInt(TotalGameOverKey, 0); set => Preferences.SetInt(TotalGameOverKey, value); }
    /// <summary>
    /// Wins in a row, not a total: a loss to computer or online opponents sets it back to 0.
    /// </summary>
    public static int playerWinCount { get => Preferences.GetInt(PlayerWinKey, 0); set => Preferences.SetInt(PlayerWinKey, value); }
    public static int playerLossCount { get => Preferences.GetInt(PlayerLossKey, 0); set => Preferences.SetInt(PlayerLossKey, value); }

    /// <summary>The extra spins of the die: 0 with instant rolls, else 1 to 3.</summary>
    /// <summary>Steps of the die's tumble: none with instant rolls. It only looks, so it draws from the look-only stream.</summary>
    public int diceRollingDuration => gameplaySettingData.instantRoll ? 0 : CosmeticRandom.Range(1, 4);

    /// <summary>The screen position of the local player's seat (PlayerIndex 0).</summary>
    public PlayerPosition PlayerPosition => allPlayers.FirstOrDefault(p => p.PlayerIndex == 0)?.PlayerPosition ?? PlayerPosition.NONE;

    protected override bool WantsUpdate => true;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // A newer manager may already have taken the static slot in its Awake; it must not be
        // wiped by the old one's destruction.
        if (Instance == this) Instance = null;
        var helper = GameplaySettingHelper.Instance;
        if (helper != null) helper.OnValueChanged -= OnGameplaySettingValueChanged;
        // The event is static and would keep this manager referenced and called after its scene is
        // gone.
        ShakeDetector.OnDeviceShakeEvent -= OnShakeToRoll;
        ShakeDetector.SetActive(false);
        if (gameplayController != null) gameplayController.OnLobbyMenu -= OnLobbyMenu;
        // Destruction can happen with no current runtime, and then the router is not touched.
        if (Runtime.HasCurrent) Rudu.Engine.UI.BackKeyRouter.Current.Remove(OnBack);
    }

    protected override void Start()
    {
        // The match takes the back key from the bottom of the stack: whatever opens over it later (a dialog, an
        // ad, the emoji menu, the result screen) gets the press first.
        Rudu.Engine.UI.BackKeyRouter.Current.Push(OnBack);
        Setup();
    }

    /// <summary>The back key during play opens the quit dialog.</summary>
    bool OnBack()
    {
        // Not under the emoji menu, nor under the result screen of an early end (the match plays on behind it).
        if (isGameOver || !IsStarted || emojiManager is { IsMenuOpen: true } || GameOverMenu.Instance is { isShow: true }) return false;
        OnLobbyMenu();
        return true;
    }

    /// <summary>
    /// A development aid: RUDU_MATCH_SPEED (for example 8) plays the match that many times faster (game time), so a
    /// whole match can be watched or tested in a window in a couple of minutes. Unset: normal speed.
    /// </summary>
    public static float DevSpeed => float.TryParse(Environment.GetEnvironmentVariable("RUDU_MATCH_SPEED"), System.Globalization.NumberStyles.Float,
        System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0 && v <= 50 ? v : 0f;

    /// <summary>
    /// Negative means not read yet, so the environment is asked only once; 0 afterwards means
    /// normal speed.
    /// </summary>
    float _devSpeed = -1f;

    protected override void Update()
    {
        if (_devSpeed < 0) _devSpeed = DevSpeed;
        // A time scale of 0 is a pause and is left alone. Any other value is overwritten on each
        // update during play, so with a speed of 8 the scale is 8 until the match ends and 1 after
        // that.
        if (_devSpeed > 0 && Time.timeScale != 0f && !isGameOver) Time.timeScale = _devSpeed;
        else if (_devSpeed > 0 && isGameOver && Time.timeScale != 0f) Time.timeScale = 1f;
    }

    // ---------------------------------------------------------------- set-up

    public void Setup()
    {
        isForceLobbyBack = false;
        // Setup is to run once per component, from Start: this handler and the settings one are
        // added without being removed first, and OnDestroy takes off one of each.
        if (gameplayController != null) gameplayController.OnLobbyMenu += OnLobbyMenu;
        var helper = GameplaySettingHelper.Instance;
        if (helper != null)
        {
            helper.OnValueChanged += OnGameplaySettingValueChanged;
            Copy(helper.gameplaySettingData, gameplaySettingData);
        }
        // Removing before adding keeps a single subscription; removing a handler that isn't there
        // does nothing.
        ShakeDetector.OnDeviceShakeEvent -= OnShakeToRoll;
        ShakeDetector.OnDeviceShakeEvent += OnShakeToRoll;
        // No pawn has subscribed yet, so this call mainly switches shake detection. GameSetup
        // repeats it once the pawns listen.
        UpdateGameplaySetting();
        BoardSetup();
    }

    /// <summary>
    /// Copies the values into the existing object. A new setting reaches the match only if it is
    /// added here.
    /// </summary>
    static void Copy(GameplaySettingData from, GameplaySettingData to)
    {
        to.shakeToRoll = from.shakeToRoll;
        to.instantRoll = from.instantRoll;
        to.hintActive = from.hintActive;
        to.moveSpeed = from.moveSpeed;
    }

    public void OnGameplaySettingValueChanged(GameplaySettingData data)
    {
        // Null keeps the present values, which are then announced again.
        if (data != null) Copy(data, gameplaySettingData);
        UpdateGameplaySetting();
    }

    public void UpdateGameplaySetting()
    {
        OnPawnHintEvent?.Invoke(gameplaySettingData.hintActive);
        OnPawnMoveSpeedEvent?.Invoke(gameplaySettingData.moveSpeed);
        ShakeDetector.SetActive(gameplaySettingData.shakeToRoll);
        // Each call draws a new tumble length unless rolls are instant, and only the panel of the
        // seat to move receives it.
        if (currentPlayer != null && PanelOf(currentPlayer) is PlayerUI ui) ui.SetDiceDuration(diceRollingDuration);
    }

    void BoardSetup()
    {
        // A board assigned beforehand wins, then the controller's, then one found by search.
        boardManager ??= gameplayController?.GetBoardManager() ?? IBoardManager.Find();
        // A replay takes the last selection; a fresh match asks the lobby and stores the answer
        // for the next replay.
        if (isAgainPlay) selectionData = statiSelectionData;
        else
        {
            selectionData = Lobby.SelectionManager.GetSelectionData();
            statiSelectionData = selectionData;
        }
        // Used up at once, so the next board scene reads the lobby's selection unless another
        // replay is asked for.
        isAgainPlay = false;

        // The code below relies on this check for a non-null board and selection.
        string? refusal = SetupRefusal(selectionData, boardManager);
        if (refusal != null)
        {
            SetupFailed(refusal);
            return;
        }

        var art = AssetsManager.Instance?.GetBoardSprite(boardManager!.BoardType, selectionData!.gameMode == GameMode.BATTLE);
        // Without art for this board type and mode, the sprite already on the board is used.
        var sprite = art?.board ?? boardManager!.BoardImage?.sprite;
        boardManager!.Init(sprite, selectionData!.gameMode == GameMode.BATTLE);
        gameplayController?.SetBackground(art?.background);
        // Counted in game time, so the start waits while the time scale is 0.
        StartCoroutine(After(0.1f, false, GameStart));
    }

    /// <summary>Why a selection cannot be played on the board, or null when it can.</summary>
    public static string? SetupRefusal(SelectionData? s, IBoardManager? board)
    {
        // The first failed test gives the reason, so the null checks must stay ahead of the reads.
        // Accepted are 2 to 6 seats and 1 to 4 pawns: 4 seats with 5 pawns each return "5 pawns
        // per seat".
        if (board == null) return "no board in the scene";
        if (s == null) return "no selection";
        if (s.playerCount < 2 || s.playerCount > 6) return $"{s.playerCount} seats";
        if (s.selectionPlayers == null || s.selectionPlayers.Count < 2) return "fewer than 2 named seats";
        if (s.playerType is not (PlayerType.COMPUTER or PlayerType.PVP or PlayerType.ONLINE)) return $"opponent type {s.playerType} cannot be played";
        if (s.pawnCount < 1 || s.pawnCount > 4) return $"{s.pawnCount} pawns per seat";
        return null;
    }

    /// <summary>A set-up that cannot go on: logged, a red toast, and back to the lobby (never a stuck overlay).</summary>
    void SetupFailed(string why, string toast = ToastSetupFailed)
    {
        Log.Warn($"match set-up refused: {why}");
        // GameSetup may already have set this to false before failing; setting it back keeps the
        // back key and GameOver from acting on a half-built match.
        isGameOver = true;
        IsStarted = false;
        ToastMessage.Show(toast, ToastMessage.Refusal, 2f);
        BackToLobby();
    }

    static void BackToLobby()
    {
        // With neither a scene controller nor the system scene loaded there is no way to the
        // lobby, so only the loading overlay is removed.
        if (SceneController.Instance == null && !Runtime.Current.Scenes.IsLoaded(SceneNames.System))
        {
            LoadingMenu.Hide();
            return;
        }
        LoadingMenu.Show();
        SceneController.LoadScene(SceneType.LOBBY, null, null);
    }

    /// <summary>
    /// Runs the action once after the wait. Real time goes on during a pause and ignores DevSpeed;
    /// game time follows the time scale. StopAllCoroutines cancels either kind.
    /// </summary>
    IEnumerator After(float seconds, bool realtime, Action action)
    {
        if (realtime) yield return new WaitForSecondsRealtime(seconds);
        else yield return new WaitForSeconds(seconds);
        action();
    }

    public void GameStart()
    {
        var s = selectionData!;
        var save = GameplaySaveManager.Instance;
        // A match started without the continue choice drops a pending resume.
        if (!s.loadLastGame && save != null && save.gameLoadActive) save.gameLoadActive = false;
        // The "or" belongs to the type pattern, so all conditions hold together and an online
        // match is never resumed.
        IsResumed = s.loadLastGame && save != null && save.gameLoadActive && s.playerType is PlayerType.COMPUTER or PlayerType.PVP;

        if (s.playerType == PlayerType.ONLINE && GameplayHelper.ConnectionAvailable)
        {
            var wallet = PlayerDataManager.Instance;
            // Checked before any player is created. A fee above 0 that passes also proves the
            // wallet exists, which the deduction below depends on.
            if (s.entryFeeAmount > 0 && (wallet == null || !wallet.IsEnoughCurrency(CurrencyType.COIN, s.entryFeeAmount)))
            {
                SetupFailed($"entry fee {s.entryFeeAmount} not covered by the wallet", ToastNotEnoughCoins);
                return;
            }
            // The connection watch covers only the match itself; both ways of ending switch it
            // off.
            if (GameplayHelper.Instance != null) GameplayHelper.Instance.internetCheckActive = true;
            if (s.entryFeeAmount > 0 && ResultPreview.Running) Log.Info($"result preview: the entry fee {s.entryFeeAmount} is not taken");
            else if (s.entryFeeAmount > 0) wallet!.SubCurrency(CurrencyType.COIN, s.entryFeeAmount);
            AnalyticsManager.LogEvent("player_online", s.entryFeeAmount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        isAgainPlay = false;
        if (!GameSetup())
        {
            SetupFailed("the board could not seat the selection");
            return;
        }
        // Set only after the seats exist, since GameOver, ForceGameOver and the back key all test
        // it.
        IsStarted = true;
        GameUtility.BoardInfoFlip(activePlayers, boardManager!, s);
        // Quick starts each seat with two pawns on the first step of the track. Battle asks for
        // four, the largest pawn count allowed, so a seat with three simply has all three placed.
        if (s.gameMode == GameMode.QUICK) GameUtility.PawnForceMove(activePlayers, 0, 2);
        else if (s.gameMode == GameMode.BATTLE) GameUtility.PawnForceMove(activePlayers, 0, 4);
        // Minutes become seconds: 5 gives 300. The built-in tuning is used when no helper exists.
        battleMarchTime = s.gameMode == GameMode.BATTLE ? (GameplayHelper.Instance?.GetMatchTime(s.playerCount) ?? GameplayTuningDefaults.Data().battleMarchData.GetMatchTime(s.playerCount)) * 60 : 0;
        if (boardManager!.boardTimer is { } clock)
        {
            clock.SetActive(s.gameMode == GameMode.BATTLE);
            // Shows what is left rather than the full length: with 300 seconds and 40 already
            // played, 260.
            if (s.gameMode == GameMode.BATTLE) clock.SetTime(battleMarchTime - playTime);
        }
        StartCoroutine(PlayTimeCounter());

        // A resumed match was logged when it first began, so its start isn't logged again.
        if (!IsResumed)
        {
            AnalyticsManager.LevelLogEvent(GameplayStatus.START, totalGameOverCount.ToString(System.Globalization.CultureInfo.InvariantCulture),
                (s.playerType == PlayerType.PVP ? "pvp" : "computer") + "_" + s.playerCount);
            AnalyticsManager.GameStartLogEvent(s);
            if (s.playerType == PlayerType.COMPUTER)
                AnalyticsManager.ButtonLogEvent("play_color_" + s.pawnColor.ToString().ToLowerInvariant() + "_" + s.playerCount);
        }
        BoostersSetup(s);
        EmojiSetup(s);
        gameplayController?.SetGameplayInfo(s);
        LoadingMenu.Hide();
        OnGameStartEvent?.Invoke();
        // Only these two opponent types are saved, matching the types whose save GameEnd deletes.
        if (s.playerType is PlayerType.COMPUTER or PlayerType.PVP) GameplaySaveManager.GetOrCreate().SetGameplayManager(this);
        // The same selection object is kept for replays, which would otherwise ask to resume
        // again. IsResumed already holds the answer for this match.
        s.loadLastGame = false;
        // A result preview's match is for the screen alone: it is not counted as played.
        if (!IsResumed && !ResultPreview.Running) PlayerDataManager.Instance?.GameInfoUpdate(GetGameplayInfo(false));
        // A new online match shows the opponent search first and passes the first turn as its
        // continuation; the others go straight to the turn. Real time lets this happen even at a
        // time scale of 0.
        StartCoroutine(After(0.1f, true, s.playerType == PlayerType.ONLINE && !IsResumed ? () => PlayerSearching(PlayerTurn) : PlayerTurn));
    }

    bool GameSetup()
    {
        var s = selectionData!;
        var board = boardManager!;
        isGameOver = false;
        // No seats for the selection means failure, reported by GameStart through SetupFailed.
        var seats = board.GetBoardDatas(s);
        if (seats == null || seats.Count == 0) return false;
        // Six seats form three teams; any other team match has two.
        if (s.isTeam)
            playerGroups = s.playerCount == 6
                ? new List<PlayerGroup> { PlayerGroup.TEAM_A, PlayerGroup.TEAM_B, PlayerGroup.TEAM_C }
                : new List<PlayerGroup> { PlayerGroup.TEAM_A, PlayerGroup.TEAM_B };
        var infos = PlayerDataManager.Instance?.GetPlayerInfos(s.playerCount, s.playerType) ?? new List<PlayerInfo>();
        var assets = AssetsManager.Instance;
        bool pvp = s.playerType == PlayerType.PVP;
        for (int i = 0; i < seats.Count; i++)
        {
            var seat = seats[i];
            // The info list may be shorter than the seats; a blank entry then leads to the
            // fallback names and pictures below.
            var info = i < infos.Count ? infos[i] : new PlayerInfo();
            var player = assets != null ? assets.GetNewPlayer() : MatchObjects.NewPlayer();
            player.transform.SetParent(m_PlayerHolder ?? transform);
            player.OnPawnKillEvent += OnPlayerPawnKillEvent;
            player.OnCompletePercentUpdate += OnCompletePercentUpdate;
            player.OnPlayerPawnWinner += OnPlayerPawnWinner;
            player.OnPlayerTurnEnd += OnPlayerTurnEnd;
            player.OnPawnMoveActiveEvent += OnPawnMoveActiveEvent;

            string name;
            bool ai;
            switch (s.playerType)
            {
                case PlayerType.COMPUTER:
                    // Seat 0 is the person and every other seat is played by the computer.
                    ai = i != 0;
                    name = i == 0 ? "YOU" : seat.pawnColor.ToString();
                    player.PlayerData.profilePicture = assets?.GetAvatar(info.avatarId, ai) ?? BuiltIn.Avatar();
                    break;
                case PlayerType.PVP:
                    ai = false;
                    // Names are matched by colour rather than by position, since board seats need
                    // not follow the order of the selection. A missing or empty name becomes the
                    // colour's name.
                    var named = s.selectionPlayers.FirstOrDefault(p => p != null && p.color == seat.pawnColor)?.name;
                    name = string.IsNullOrEmpty(named) ? seat.pawnColor.ToString() : named;
                    player.PlayerData.profilePicture = assets?.GetAvatar(info.avatarId, false) ?? BuiltIn.Avatar();
                    break;
                default:
                    // Online is what remains here, because SetupRefusal lets only three opponent
                    // types through. Seats after the first are computer-played under the names
                    // from the player infos.
                    ai = i != 0;
                    name = string.IsNullOrEmpty(info.playerName) ? (i == 0 ? "YOU" : seat.pawnColor.ToString()) : info.playerName;
                    player.PlayerData.profilePicture = assets?.GetAvatar(info.avatarId, false) ?? BuiltIn.Avatar();
                    break;
            }
            player.PlayerData.SetAIPlayer(ai);
            player.PlayerData.SetPlayerName(name);
            var icon = assets?.GetPawnIcon(info.pawnId, seat.pawnColor) ?? MatchArt.Pawn(seat.pawnColor);
            player.PlayerData.pawnIcon = icon;
            player.PlayerData.frameIcon = assets?.GetFrame(info.frameId) ?? BuiltIn.Frame();
            // Without an entry for the die, the player data keeps the sprites it came with.
            if (assets?.GetDiceInfo(info.diceId) != null)
            {
                player.PlayerData.idleSprite = assets.GetDiceIdle(info.diceId);
                player.PlayerData.baseMap = assets.GetDiceTexture(info.diceId);
            }
            player.PlayerData.playerIndex = i;
            // Index 0 marks the person in HumanWon, GetWinColor and PlayerPosition, so the
            // numbering has to follow the seat order.
            player.PlayerIndex = i;
            player.isQuickMode = s.gameMode == GameMode.QUICK;
            player.isBattleMode = s.gameMode == GameMode.BATTLE;

            var track = board.GetPointData(seat.pawnColor);
            if (track == null) return false;
            var pawns = new List<Pawn>();
            for (int k = 0; k < s.pawnCount; k++)
            {
                var pawn = AssetsManager.m_PawnTemplate(board.PawnHolder);
                pawn.Setup(board.PawnHolder, board.PawnScaleSize);
                // A track with fewer death points than pawns gives the extra pawns null instead of
                // throwing.
                pawn.Init(k, seat.pawnColor, icon, track.DeathPoints.ElementAtOrDefault(k), track.MovePoints);
                pawn.ScalePawn(false, false);
                pawn.playerGroup = seat.playerGroup;
                pawn.isBattleMode = player.isBattleMode;
                // Pawns learn speed and hint changes through these events; their first values come
                // from the UpdateGameplaySetting call at the end.
                OnPawnMoveSpeedEvent += pawn.OnMoveSpeedUpdate;
                OnPawnHintEvent += pawn.OnHintActive;
                pawn.SetHintColor(MatchColors.Of(seat.pawnColor));
                pawns.Add(pawn);
                allPawns.Add(pawn);
            }
            player.Init(seat.playerPosition, seat.pawnColor, pawns);
            player.SetPlayerGroup(seat.playerGroup);
            activePlayers.Add(player);
            board.PlayerUiSetActive(true, player.PlayerData, pvp);
            if (s.isTeam)
            {
                string label = seat.playerGroup switch { PlayerGroup.TEAM_A => " (A)", PlayerGroup.TEAM_B => " (B)", PlayerGroup.TEAM_C => " (C)", _ => "" };
                // The panel was filled with the plain name above, so the team label goes into both
                // the data and the panel: "YOU" in team A becomes "YOU (A)".
                player.PlayerData.SetPlayerName(name + label);
                if (PanelOf(player) is PlayerUI panel)
                {
                    panel.SetGroupColor(MatchColors.Of(seat.pawnColor));
                    panel.SetName(player.PlayerData.PlayerName);
                }
            }
            // Comes after the team label, so the plate is given the final name.
            BoardHud.SeatPlate(board, player.PlayerData, player.isBattleMode);
        }
        // Battle is played with the death points hidden; the other modes show them.
        board.DeathPointsSetActive(s.gameMode != GameMode.BATTLE, PawnColor.NONE);
        // Needs the complete seat list. Against the computer, the person's colour is chosen while
        // no match has been counted yet, or once the losses in a row reach a drawn limit;
        // otherwise it is a random seat's colour.
        winColor = GameUtility.GetWinColor(activePlayers, s.playerType, totalGameOverCount, playerLossCount);
        board.OnProfileViewEvent += OnProfileViewEvent;
        allPlayers = new List<Player>(activePlayers);
        UpdateGameplaySetting();
        return true;
    }

    public void OnProfileViewEvent(PlayerPosition playerPosition) { }

    /// <summary>
    /// Null when there is no player, no board or no panel at that seat's position, so callers test
    /// the result.
    /// </summary>
    public ISeatPanel? PanelOf(Player? p) =>
        p == null || boardManager == null ? null : boardManager.PlayerUIList.FirstOrDefault(x => x.playerPosition == p.PlayerPosition);

    /// <summary>
    /// A snapshot of the present values. At the end of a match it must be taken after CountEnd, or
    /// it would carry the old win streak; before the seats exist, captures read as 0.
    /// </summary>
    public RuduVexa.GameplayInfo GetGameplayInfo(bool gameOver) => new()
    {
        selectionData = selectionData!,
        winner = isPlayerWinner,
        playerWinCount = playerWinCount,
        pawnsCaptured = allPlayers.FirstOrDefault(p => p.PlayerIndex == 0)?.PlayerData.pawnKillCount ?? 0,
        winColor = winColor,
        isGameOver = gameOver,
        matchTime = playTime,
    };

    /// <summary>
    /// Searches by PlayerIndex, not by list position, and gives null for an index no seat has.
    /// </summary>
    public Player? GetPlayer(int index) => allPlayers.FirstOrDefault(p => p.PlayerIndex == index);
}
