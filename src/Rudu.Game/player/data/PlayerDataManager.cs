using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Game.InventorySystem;

namespace Rudu.Game
{
    /// <summary>One seat's identity for a new match; a null item id means the kind's default item.</summary>
    public sealed class PlayerInfo
    {
        public string playerName = null!;
        public string playerId = null!;
        public string avatarId = null!;
        public string frameId = null!;
        public string pawnId = null!;
        public string diceId = null!;
        public string boardId = null!;
    }

    /// <summary>The player as shown by the lobby header, the profile popup and the result screen.</summary>
    public struct ProfileViewInfo
    {
        public string playerName;
        public Sprite? playerPhoto;
        public Sprite? photoFrame;
        public Sprite? flagIcon;
        public float maxValue;
        public float minValue;
        public float currentValue;
        public List<CurrencyInfo> currencyInfos;
    }

    /// <summary>Name lists for generated opponents.</summary>
    public sealed class NameData
    {
        public List<string> female = new();
        public List<string> male = new();
        public List<string> surnames = new();
    }

    /// <summary>The name lists of generated online opponents.</summary>
    public sealed class PlayerNameData
    {
        public string nameJson = "";
        public NameData nameData = new();

        /// <summary><see cref="nameData"/> becomes the record in <see cref="nameJson"/> (kept as it is when that text is not a name record).</summary>
        public void Load()
        {
            if (JsonConvention.TryDeserialize<NameData>(nameJson, out var parsed) && parsed != null) nameData = parsed;
            else Log.Warn("player names: the name text is not a name record; keeping the lists");
        }

        /// <summary>
        /// <paramref name="count"/> names "First Last": no first name and no surname repeats within one call while the
        /// lists last; a list shorter than the count is dealt out again (reshuffled) instead of running dry.
        /// </summary>
        public List<string> GetNames(bool isMale, int count)
        {
            var result = new List<string>();
            if (count <= 0) return result;
            var firstSource = Clean(isMale ? nameData?.male : nameData?.female);
            var lastSource = Clean(nameData?.surnames);
            if (firstSource.Count == 0) firstSource.Add(isMale ? "Player" : "Guest");
            var firsts = new List<string>();
            var lasts = new List<string>();
            for (int i = 0; i < count; i++)
            {
                if (firsts.Count == 0) Refill(firsts, firstSource);
                var first = Take(firsts);
                string name = first;
                if (lastSource.Count > 0)
                {
                    if (lasts.Count == 0) Refill(lasts, lastSource);
                    name = first + " " + Take(lasts);
                }
                result.Add(name);
            }
            return result;
        }

        static List<string> Clean(List<string>? list) =>
            list == null ? new List<string>() : list.Where(s => !string.IsNullOrWhiteSpace(s)).Select(s => s.Trim()).ToList();

        static void Refill(List<string> into, List<string> source)
        {
            into.AddRange(source);
            ShuffleList.Shuffle(into);
        }

        static string Take(List<string> from)
        {
            int i = GameRandom.Range(0, from.Count);
            var s = from[i];
            from.RemoveAt(i);
            return s;
        }
    }

    /// <summary>The profile popup as the player data service drives it (the lobby's popup implements it).</summary>
    public interface IPlayerProfileMenu
    {
        event Action<InventoryType, string>? OnItemSelected;
        event Action<string>? OnNameChanged;
        void Setup(ProfileViewInfo view, IReadOnlyList<KeyValuePair<string, string>> statistics);
        void Show();
    }

    /// <summary>
    /// The front of the saved profile for the rest of the game: the wallet with its change event, the profile views,
    /// item payments, match statistics, renaming, and the seats of a new match.
    /// </summary>
    public sealed class PlayerDataManager : Component
    {
        /// <summary>(currency, amount credited or debited, new total, credit); NONE asks every counter to refresh.</summary>
        public delegate void CurrencyUpdate(CurrencyType type, int amount, int totalAmount, bool isAdded);

        public const string OnlinePlayerId = "aaa";
        public const string PassAndPlayId = "---";

        public static PlayerDataManager? Instance;

        public PlayerNameData playerNameData = new();
        /// <summary>The shown currencies with their icons; amounts follow the wallet.</summary>
        public List<CurrencyInfo> currencyInfos = new();

        public event Action? OnProfileUpdate;
        public event CurrencyUpdate? OnCurrencyUpdateEvent;

        public PlayerRepository? playerRepository;
        public IPlayerProfileMenu? playerProfileMenu;
        public InventoryManager? inventoryManager;

        bool _subscribedMenu, _subscribedHub;

        protected override bool WantsUpdate => false;

        protected override void Awake() => Instance = this;

        protected override void Start()
        {
            playerRepository ??= PlayerRepository.Instance ?? Runtime.Current.Scenes.FindObjectOfType<PlayerRepository>();
            playerProfileMenu ??= Runtime.Current.Scenes.FindObjectOfType<IPlayerProfileMenu>();
            inventoryManager ??= InventoryManager.Find();
            if (playerProfileMenu != null) SubscribeMenu(playerProfileMenu);
            if (inventoryManager != null)
            {
                inventoryManager.OnInventoryChanged += OnInventoryChanged;
                inventoryManager.OnItemPurchase += OnItemPurchase;
                inventoryManager.OnLogEvent += OnLogEvent;
                _subscribedHub = true;
            }
            UpdateCurrencyInfo(CurrencyType.NONE);
        }

        /// <summary>
        /// Takes the profile popup to drive (its rename and item choices), or lets it go with null. A popup that lives
        /// in a content scene calls this when it starts and again with null when it is destroyed, since it does not
        /// exist yet when this service starts.
        /// </summary>
        public void SetProfileMenu(IPlayerProfileMenu? menu)
        {
            if (ReferenceEquals(menu, playerProfileMenu) && (_subscribedMenu || menu == null)) return;
            UnsubscribeMenu();
            playerProfileMenu = menu;
            if (menu != null) SubscribeMenu(menu);
        }

        void SubscribeMenu(IPlayerProfileMenu menu)
        {
            menu.OnItemSelected += OnItemSelected;
            menu.OnNameChanged += OnNameChanged;
            _subscribedMenu = true;
        }

        void UnsubscribeMenu()
        {
            if (_subscribedMenu && playerProfileMenu != null)
            {
                playerProfileMenu.OnItemSelected -= OnItemSelected;
                playerProfileMenu.OnNameChanged -= OnNameChanged;
            }
            _subscribedMenu = false;
        }

        protected override void OnDestroy()
        {
            UnsubscribeMenu();
            if (_subscribedHub && inventoryManager != null)
            {
                inventoryManager.OnInventoryChanged -= OnInventoryChanged;
                inventoryManager.OnItemPurchase -= OnItemPurchase;
                inventoryManager.OnLogEvent -= OnLogEvent;
            }
            _subscribedMenu = _subscribedHub = false;
            if (Instance == this) Instance = null;
        }

        PlayerRepository? Repo => playerRepository ??= PlayerRepository.Instance;

        InventoryManager? Hub => inventoryManager ??= InventoryManager.Find();

        // ---------------------------------------------------------------- wallet

        public int GetCurrencyAmount(CurrencyType type) => Repo?.player?.currency?.GetAmount(type) ?? 0;

        public bool IsEnoughCurrency(CurrencyType type, int amount) => GetCurrencyAmount(type) >= amount;

        /// <summary>Credits the wallet, saves, refreshes the display entry and raises the change. An amount of 0 or less is refused.</summary>
        public void AddCurrency(CurrencyType type, int amount)
        {
            if (!CheckChange(type, amount, "credit")) return;
            var player = Repo!.player;
            (player.currency ??= new CurrencyData()).AddAmount(type, amount);
            Repo.UpdatePlayerData();
            UpdateCurrencyInfo(type);
            OnCurrencyUpdateEvent?.Invoke(type, amount, GetCurrencyAmount(type), true);
        }

        /// <summary>Debits the wallet (no floor at 0: callers check first), saves, refreshes and raises. An amount of 0 or less is refused.</summary>
        public void SubCurrency(CurrencyType type, int amount)
        {
            if (!CheckChange(type, amount, "debit")) return;
            var player = Repo!.player;
            (player.currency ??= new CurrencyData()).SubAmount(type, amount);
            Repo.UpdatePlayerData();
            UpdateCurrencyInfo(type);
            OnCurrencyUpdateEvent?.Invoke(type, amount, GetCurrencyAmount(type), false);
        }

        bool CheckChange(CurrencyType type, int amount, string what)
        {
            if (amount <= 0)
            {
                Log.Warn($"wallet: refused a {what} of {amount} {type}: amounts must be above 0");
                return false;
            }
            if (type == CurrencyType.NONE || !Enum.IsDefined(type))
            {
                Log.Warn($"wallet: refused a {what} of an unknown currency {(int)type}");
                return false;
            }
            if (Repo?.player == null || !Repo.IsPlayerExists)
            {
                Log.Warn($"wallet: refused a {what} of {amount} {type}: no player is loaded");
                return false;
            }
            return true;
        }

        public CurrencyInfo GetCurrencyInfo(CurrencyType type) =>
            new(type, GetCurrencyAmount(type), currencyInfos.FirstOrDefault(c => c != null && c.currencyType == type)?.icon);

        /// <summary>NONE refreshes every display entry; another type the first entry of that type.</summary>
        public void UpdateCurrencyInfo(CurrencyType type)
        {
            if (type == CurrencyType.NONE)
            {
                foreach (var c in currencyInfos)
                    if (c != null) c.amount = GetCurrencyAmount(c.currencyType);
                return;
            }
            var entry = currencyInfos.FirstOrDefault(c => c != null && c.currencyType == type);
            if (entry != null) entry.amount = GetCurrencyAmount(type);
        }

        // ---------------------------------------------------------------- profile

        public Profile.Player? GetPlayer(string? playerId) => Repo?.player;

        public ProfileViewInfo GetProfileViewInfo(string? playerId) => GetProfileViewInfo(Repo?.player);

        public ProfileViewInfo GetProfileViewInfo(Profile.Player? player)
        {
            var hub = Hub;
            var wallet = player?.currency?.currencyInfos ?? new List<CurrencyInfo>();
            return new ProfileViewInfo
            {
                playerName = player?.name ?? "",
                playerPhoto = hub?.GetSelectedItem(InventoryType.AVATAR)?.preview,
                photoFrame = hub?.GetSelectedItem(InventoryType.FRAME)?.preview,
                flagIcon = null,
                maxValue = 0,
                minValue = 0,
                currentValue = 0,
                currencyInfos = new List<CurrencyInfo>(wallet.Where(c => c != null)),
            };
        }

        /// <summary>Builds the local player's view into the profile popup and shows it when asked.</summary>
        public void PlayerProfileView(string? playerId, bool isShow)
        {
            var menu = playerProfileMenu ??= Runtime.Current.Scenes.FindObjectOfType<IPlayerProfileMenu>();
            if (menu == null)
            {
                Log.Warn("profile: no profile popup to show");
                return;
            }
            var player = Repo?.player;
            menu.Setup(GetProfileViewInfo(player), (player?.gameplayInfo ?? new Profile.GameplayInfo()).Data);
            if (isShow) menu.Show();
        }

        /// <summary>Match statistics: counted as played at the start, as won at a won end; pass-and-play is not counted.</summary>
        public void GameInfoUpdate(RuduVexa.GameplayInfo g)
        {
            if (g?.selectionData == null)
            {
                Log.Warn("statistics: ignored a match summary without its selection");
                return;
            }
            if (g.selectionData.playerType == PlayerType.PVP) return;
            var player = Repo?.player;
            if (player == null || !Repo!.IsPlayerExists) return;
            int v = !g.isGameOver ? 0 : g.winner ? 1 : -1;
            var stats = player.gameplayInfo ??= new Profile.GameplayInfo();
            stats.UpdateData(Profile.GameplayInfo.UpdateType.WIN_STREAK, g.playerWinCount);
            stats.UpdateData(Profile.GameplayInfo.UpdateType.PAWNS_CAPTURED, g.pawnsCaptured);
            stats.UpdateData(Profile.GameplayInfo.UpdateType.TOTAL_MATCH, v);
            if (g.selectionData.isTeam) stats.UpdateData(Profile.GameplayInfo.UpdateType.TEAM_MATCH, v);
            var size = g.selectionData.playerCount switch
            {
                2 => Profile.GameplayInfo.UpdateType.TWO_PLAYERS_MATCH,
                3 => Profile.GameplayInfo.UpdateType.THREE_PLAYERS_MATCH,
                4 => Profile.GameplayInfo.UpdateType.FOUR_PLAYERS_MATCH,
                5 => Profile.GameplayInfo.UpdateType.FIVE_PLAYERS_MATCH,
                6 => Profile.GameplayInfo.UpdateType.SIX_PLAYERS_MATCH,
                _ => Profile.GameplayInfo.UpdateType.NONE,
            };
            stats.UpdateData(size, v);
            Repo.UpdatePlayerData(player);
        }

        /// <summary>The seats of a new match: the local player first, then the opponents of the match's kind.</summary>
        public List<PlayerInfo> GetPlayerInfos(int playerCount, PlayerType playerType)
        {
            var list = new List<PlayerInfo>();
            var hub = Hub;
            var player = Repo?.player;
            var inventory = Repo?.GetInventorySaveData();
            string? Equipped(InventoryType t) => inventory?.GetCurrentInventoryItem(t, PurchaseType.EQUIPPED)?.itemId;
            var local = new PlayerInfo
            {
                playerId = PlayerRepository.PlayerId,
                playerName = player?.name!,
                avatarId = Equipped(InventoryType.AVATAR)!,
                frameId = Equipped(InventoryType.FRAME)!,
                pawnId = Equipped(InventoryType.PAWN)!,
                diceId = Equipped(InventoryType.DICE)!,
                boardId = Equipped(InventoryType.BOARD)!,
            };
            list.Add(local);
            int others = Math.Max(0, playerCount - 1);

            switch (playerType)
            {
                case PlayerType.ONLINE:
                {
                    var candidates = new List<PlayerInfo>();
                    foreach (var name in playerNameData.GetNames(false, 5))
                        candidates.Add(Generated(hub, name, AvatarType.Female));
                    foreach (var name in playerNameData.GetNames(true, 5))
                        candidates.Add(Generated(hub, name, AvatarType.Male));
                    ShuffleList.Shuffle(candidates);
                    list.AddRange(candidates.Take(others));
                    break;
                }
                case PlayerType.PVP:
                    for (int i = 0; i < others; i++)
                        list.Add(new PlayerInfo
                        {
                            playerId = PassAndPlayId,
                            avatarId = hub?.GetItemId(InventoryType.AVATAR, 0)!,
                            frameId = hub?.GetItemId(InventoryType.FRAME, 0)!,
                            pawnId = local.pawnId,
                            diceId = local.diceId,
                            boardId = local.boardId,
                        });
                    break;
                case PlayerType.COMPUTER:
                    for (int i = 0; i < others; i++)
                        list.Add(new PlayerInfo
                        {
                            playerId = OnlinePlayerId,
                            avatarId = hub?.GetItemId(InventoryType.AVATAR, 0)!,
                            frameId = hub?.GetItemId(InventoryType.FRAME, 0)!,
                            pawnId = hub?.GetItemId(InventoryType.PAWN, 0)!,
                            diceId = hub?.GetItemId(InventoryType.DICE, 0)!,
                            boardId = hub?.GetItemId(InventoryType.BOARD, 0)!,
                        });
                    break;
            }
            return list;
        }

        PlayerInfo Generated(InventoryManager? hub, string name, AvatarType gender) => new()
        {
            playerId = OnlinePlayerId,
            playerName = name,
            avatarId = RandomAvatar(hub, gender)!,
            frameId = hub?.GetItemId(InventoryType.FRAME, -1)!,
            pawnId = hub?.GetItemId(InventoryType.PAWN, -1)!,
            diceId = hub?.GetItemId(InventoryType.DICE, -1)!,
            boardId = hub?.GetItemId(InventoryType.BOARD, -1)!,
        };

        /// <summary>The id of a random available avatar of that gender, or null when there is none.</summary>
        public static string? RandomAvatar(InventoryManager? hub, AvatarType gender)
        {
            if (hub == null) return null;
            var pool = hub.GetItemDataList(InventoryType.AVATAR)
                .OfType<AvatarItemData>()
                .Where(a => a.avatarType == gender && a.IsAvailable())
                .ToList();
            // The pool depends on which pictures have downloaded: a look-only draw, so play never depends on it.
            return pool.Count == 0 ? null : pool[CosmeticRandom.Range(0, pool.Count)].saveInfo.itemId;
        }

        // ---------------------------------------------------------------- handlers

        void OnItemSelected(InventoryType type, string itemId)
        {
            Hub?.ItemUpgrade(type, itemId);
            PlayerProfileView(null, false);
            OnProfileUpdate?.Invoke();
        }

        void OnNameChanged(string name)
        {
            var player = Repo?.player;
            if (name == null || player == null || !Repo!.IsPlayerExists || name == player.name) return;
            player.name = name;
            Repo.UpdatePlayerData(player);
            PlayerProfileView(null, false);
            OnProfileUpdate?.Invoke();
        }

        void OnInventoryChanged(InventorySaveData data)
        {
            Repo?.InventoryUpdate(data);
            OnProfileUpdate?.Invoke();
        }

        /// <summary>
        /// Answers a payment request: ADS through a rewarded ad, COIN and GEMS from the wallet (a red toast and false
        /// when it holds too little), any other kind true at once. A negative price is refused.
        /// </summary>
        public void OnItemPurchase(PurchaseType purchaseType, int amount, Action<bool>? callback)
        {
            switch (purchaseType)
            {
                case PurchaseType.ADS:
                    PlayerUiSeams.ShowRewarded(AdPlacementType.InventoryPurchase, shown => callback?.Invoke(shown));
                    return;
                case PurchaseType.COIN:
                case PurchaseType.GEMS:
                {
                    var currency = purchaseType == PurchaseType.GEMS ? CurrencyType.GEMS : CurrencyType.COIN;
                    if (amount < 0)
                    {
                        Log.Warn($"wallet: refused a purchase at a negative price ({amount} {currency})");
                        callback?.Invoke(false);
                        return;
                    }
                    if (IsEnoughCurrency(currency, amount))
                    {
                        if (amount > 0) SubCurrency(currency, amount);
                        callback?.Invoke(true);
                    }
                    else
                    {
                        PlayerUiSeams.ShowToast("Not Enough " + (currency == CurrencyType.GEMS ? "Gems" : "Coins"), Color.Red, 2f);
                        callback?.Invoke(false);
                    }
                    return;
                }
                default:
                    callback?.Invoke(true);
                    return;
            }
        }

        void OnLogEvent(InventoryType type, string itemName, PurchaseType purchaseType, int count) =>
            AnalyticsManager.InventoryLogEvent(type, itemName, purchaseType, count);
    }

    /// <summary>
    /// Where the player data service shows toasts and asks for rewarded ads until the shell's toast and the ad
    /// facade are wired: the defaults log the toast and answer a rewarded request with "not shown".
    /// The lead sets <c>ShowToastHandler = ToastMessage.Show</c> and <c>ShowRewardedHandler = AdsSystem.ShowRewardedAd</c>.
    /// </summary>
    public static class PlayerUiSeams
    {
        static PlayerUiSeams() => StaticReset.Register(() => { ShowToastHandler = null; ShowRewardedHandler = null; });

        public static Action<string, Color, float>? ShowToastHandler;
        public static Action<AdPlacementType, Action<bool>>? ShowRewardedHandler;

        public static void ShowToast(string text, Color color, float seconds)
        {
            if (ShowToastHandler != null) ShowToastHandler(text, color, seconds);
            else Log.Info($"toast ({seconds:0.#} s): {text}");
        }

        public static void ShowRewarded(AdPlacementType placement, Action<bool> onResult)
        {
            if (ShowRewardedHandler != null) ShowRewardedHandler(placement, onResult);
            else
            {
                Log.Info($"rewarded ad at {placement}: no ad service; not shown");
                onResult(false);
            }
        }
    }
}
