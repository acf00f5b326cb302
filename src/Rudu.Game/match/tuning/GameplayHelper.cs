using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Game.Match;

namespace Rudu.Game
{
    /// <summary>
    /// The match-tuning service of the shell: the remote "gameplay_helper" record, every dice roll of a match, the
    /// battle clock's length, the gem prices of the dice boosters, and the connection watchdog of online matches and
    /// mini-games (<see cref="internetCheckActive"/>). It publishes itself in <see cref="Instance"/> at creation and
    /// lives for the whole run.
    /// </summary>
    public sealed class GameplayHelper : Component
    {
        public const string ToastNoInternet = "Internet Not Available ! ";
        public const string OfflineTitle = "OFFLINE";
        public const string OfflineMessage = "Need Internet Connection to play online.";
        public const string OfflineLobby = "Lobby";
        public const string OfflineRetry = "Retry";

        /// <summary>The yellow of the warning toasts (255, 235, 4).</summary>
        public static readonly Color WarningColor = new(1f, 235f / 255f, 4f / 255f, 1f);

        static readonly GameplayHelperData _fallback = GameplayTuningDefaults.Data();
        static readonly DiceSituation _situation = new();
        static bool _warnedNoInstance;

        static GameplayHelper() => StaticReset.Register(() => { Instance = null; _warnedNoInstance = false; });

        public static GameplayHelper? Instance { get; private set; }

        /// <summary>The remote-configuration key of the record.</summary>
        public string gameplayHelperKey = "gameplay_helper";

        /// <summary>The gem price of each booster.</summary>
        public List<GemsPurchaseInfo> gemsPurchaseInfos = GameplayTuningDefaults.GemsPurchaseInfos();

        /// <summary>The tuning in force: the scene's defaults until the remote record has been read.</summary>
        public GameplayHelperData data = GameplayTuningDefaults.Data();

        /// <summary>While true a lost connection raises the offline dialog.</summary>
        public bool internetCheckActive;

        /// <summary>The JSON text of <see cref="data"/>, written by <see cref="JSON_LOG"/>.</summary>
        public string jsonLogData = "";

        bool _subscribed;

        /// <summary>True once the remote record has been read (or found missing).</summary>
        public bool IsLoaded { get; private set; }

        protected override bool WantsUpdate => false;

        protected override void Awake() => Instance = this;

        protected override void Start() => _ = LoadTuningAsync();

        protected override void OnDestroy()
        {
            if (_subscribed) NetworkConnection.OnConnectionEvent -= OnConnectionEvent;
            _subscribed = false;
            if (Instance == this) Instance = null;
        }

        async Task LoadTuningAsync()
        {
            NetworkConnection.OnConnectionEvent += OnConnectionEvent;
            _subscribed = true;
            try
            {
                var remote = await RemoteRecord.LoadOverDefaultsAsync(gameplayHelperKey, data);
                if (!IsAlive) return;
                if (remote != null) data = remote.Sanitize(gameplayHelperKey);
                else Log.Warn($"{gameplayHelperKey}: no record; the built-in tuning stays");
                var guard = StorageChecker.Instance;
                if (guard != null && data != null) guard.ApplyThresholds(data.miniStorageSize, data.miniRAMSize);
            }
            catch (Exception e)
            {
                Log.Error($"{gameplayHelperKey}: the tuning could not be read: {e.Message}; the built-in tuning stays");
            }
            finally
            {
                IsLoaded = true;
            }
        }

        /// <summary>The tuning of the running instance, or the built-in one when there is none.</summary>
        public static GameplayHelperData CurrentData
        {
            get
            {
                var live = Instance;
                if (live is { IsAlive: true } && live.data != null) return live.data;
                if (!_warnedNoInstance)
                {
                    _warnedNoInstance = true;
                    Log.Warn("no GameplayHelper in the scene: the dice use the built-in tuning");
                }
                return _fallback;
            }
        }

        // ---------------------------------------------------------------- dice

        /// <summary>
        /// The next roll, 1 to 6, of <paramref name="currentPlayer"/>: the turn loop's call for every roll.
        /// <paramref name="ignoreNumber"/> is the roll just taken back by the undo booster (-1 or 0 for none).
        /// </summary>
        public static int GetRemoteDiceNumber(Match.GamePlay.Player currentPlayer, PawnColor winColor, SelectionData? selectionData, int ignoreNumber)
        {
            ArgumentNullException.ThrowIfNull(currentPlayer);
            return GetRemoteDiceNumber(currentPlayer.Rules, currentPlayer.PawnColor, winColor, selectionData, ignoreNumber);
        }

        /// <summary>The same roll for a seat of the turn rules alone (simulations and tests).</summary>
        public static int GetRemoteDiceNumber(SeatRules seat, PawnColor winColor, SelectionData? selectionData, int ignoreNumber) =>
            GetRemoteDiceNumber(seat, seat.Color, winColor, selectionData, ignoreNumber);

        static int GetRemoteDiceNumber(SeatRules seat, PawnColor seatColor, PawnColor winColor, SelectionData? selectionData, int ignoreNumber)
        {
            ArgumentNullException.ThrowIfNull(seat);
            var tuning = CurrentData;
            var mode = selectionData?.gameMode ?? GameMode.CLASSIC;
            var situation = _situation.From(seat, seatColor, winColor, mode);
            var bias = tuning.GetDiceData(seatColor == winColor) ?? new DiceNumberData();
            return DiceGenerator.Roll(bias, situation, ignoreNumber);
        }

        public static int GetDiceNumber(Match.GamePlay.Player currentPlayer, PawnColor winColor, SelectionData? selectionData, int ignoreNumber) =>
            GetRemoteDiceNumber(currentPlayer, winColor, selectionData, ignoreNumber);

        // ---------------------------------------------------------------- lookups

        /// <summary>Battle minutes for 2 to 6 seats; 0 for any other count.</summary>
        public int GetMatchTime(int playerCount) => data?.battleMarchData?.GetMatchTime(playerCount) ?? 0;

        /// <summary>
        /// The gem price of a booster: the first entry of that type. A scene without one falls back to the built-in
        /// price (logged), so a booster is never free by mistake; <see cref="GemsPurchaseType.None"/> costs 0.
        /// </summary>
        public int GetPurchaseAmount(GemsPurchaseType type)
        {
            foreach (var info in gemsPurchaseInfos ?? new List<GemsPurchaseInfo>())
                if (info != null && info.type == type) return Math.Max(0, info.amount);
            if (type == GemsPurchaseType.None) return 0;
            foreach (var info in GameplayTuningDefaults.GemsPurchaseInfos())
                if (info.type == type)
                {
                    Log.Warn($"no gem price for {type} in the scene; using the built-in {info.amount}");
                    return info.amount;
                }
            return 0;
        }

        public int GetDiceSixLimit() => data?.diceSixLimit ?? 0;

        /// <summary>Writes the JSON text of <see cref="data"/> into <see cref="jsonLogData"/> (an inspection aid).</summary>
        public void JSON_LOG() => jsonLogData = JsonConvention.Serialize(data, indented: true);

        // ---------------------------------------------------------------- connection

        /// <summary>
        /// True when the connectivity monitor's last result is "available"; otherwise shows the yellow toast
        /// "Internet Not Available ! " for 2 seconds and returns false.
        /// </summary>
        public static bool ConnectionAvailable
        {
            get
            {
                if (NetworkConnection.IsAvailable) return true;
                ToastMessage.Show(ToastNoInternet, WarningColor, 2f);
                return false;
            }
        }

        public void InternetCheck(bool active) => internetCheckActive = active;

        /// <summary>The watchdog: while <see cref="internetCheckActive"/>, a lost connection raises the offline dialog and a regained one hides it.</summary>
        public void OnConnectionEvent(bool connected)
        {
            if (!internetCheckActive) return;
            var menu = ConfirmationMenu.Instance;
            if (connected)
            {
                if (menu?.backgroundButton != null) menu.backgroundButton.interactable = true;
                ConfirmationMenu.HideMessage();
                return;
            }
            if (menu?.backgroundButton != null) menu.backgroundButton.interactable = false;
            ConfirmationMenu.ShowMessage(OfflineTitle, OfflineMessage, OnOfflineLobby, OnOfflineRetry, OfflineLobby, OfflineRetry, false);
        }

        void OnOfflineLobby()
        {
            var menu = ConfirmationMenu.Instance;
            if (menu?.backgroundButton != null) menu.backgroundButton.interactable = true;
            ConfirmationMenu.HideMessage();
            LoadingMenu.Show();
            SceneController.LoadScene(SceneType.LOBBY, () => LoadingMenu.Hide(), null);
        }

        void OnOfflineRetry()
        {
            ConfirmationMenu.HideMessage();
            OnConnectionEvent(NetworkConnection.IsAvailable);
        }
    }
}
