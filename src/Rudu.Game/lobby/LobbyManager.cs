using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.InventorySystem;
using Rudu.Game.Match;

namespace Rudu.Game.Lobby;

/// <summary>
/// The lobby's hub: it wires the scene when it starts (header, tab bar, play buttons, popups) and owns three roads:
/// the tab road (a tab shows its panel and hides the others), the play road (a play button opens the set-up popup,
/// whose selection goes to the match hand-off, or to the match save service for a continue) and the credit
/// road (<see cref="AddCurrency"/> credits the wallet and flies icons to the header's counter).
/// </summary>
public sealed class LobbyManager : Component
{
    public const int FlyIconCount = 20;
    public const float CountUpSeconds = 0.3f;

    public static LobbyManager? Instance;

    public Button? freeCoinButton;
    public Button? settingButton;
    public Button? rateUsButton;
    public NavSystemController? navSystemController;
    public MainMenu? mainMenu;
    public SelectionMenu? selectionMenu;
    public UI.PlayerProfile? playerProfile;
    public SpawnSystem? spawner;
    /// <summary>The pages of the tabs other than Home and the spin wheel (inventory, game hub, shop).</summary>
    public List<NavTabMenu> tabPages = new();
    public FreeCoinMenu? freeCoinMenu;
    /// <summary>The spin-wheel screen, the page of tab Other.</summary>
    public SpringWheelManager? springWheelManager;
    /// <summary>The game hub, the page of the GameHub tab.</summary>
    public MiniGames.MiniGameHubMenu? gameHubMenu;

    PlayerDataManager? _data;
    RateUsMenu? _rateUs;
    ShopManager? _shop;
    bool _started;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        _started = true;
        if (playerProfile != null)
        {
            foreach (var c in playerProfile.currencies)
                if (c != null) c.OnButtonClicked += OnCurrencyClicked;
            playerProfile.OnButtonClicked += OnProfileButtonClicked;
        }
        freeCoinMenu?.SetActive(false, null);
        freeCoinButton?.onClick.AddListener(OpenFreeCoins);
        if (freeCoinMenu != null)
        {
            freeCoinMenu.Init();
            freeCoinMenu.OnFreeCoinCollectEvent += AddCurrency;
        }
        if (gameHubMenu != null) gameHubMenu.OnBackButtonEvent += OnGameHubToLobbyBackEvent;
        if (GameplayHelper.Instance != null) GameplayHelper.Instance.internetCheckActive = false;
        _data = PlayerDataManager.Instance;
        if (_data != null) _data.OnProfileUpdate += OnProfileUpdate;
        InventoryManager.Find()?.SetupInventoryData();
        AddListener();
        _rateUs = RateUsMenu.Instance;
        if (_rateUs != null)
        {
            _rateUs.Hide(0f);
            _rateUs.OnSubmitButtonClicked += OnRateSubmit;
        }
        if (selectionMenu != null) selectionMenu.OnMenuShowEvent += OnSelectionMenuShow;
        if (_data != null) _data.OnCurrencyUpdateEvent += OnCurrencyUpdate;
        _shop = ShopManager.Instance;
        if (_shop != null) _shop.OnPurchaseGifts += OnShopPurchaseGifts;

        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Log.Info($"lobby shown {since.TotalMilliseconds:0} ms after start");
        Runtime.Current.MarkOnScreen("lobby");
        LoadingMenu.Hide();

        if (navSystemController != null) navSystemController.OnTabUpdateEvent += OnNavTabUpdateEvent;
        // Back from a mini-game the lobby opens on its game hub; otherwise on Home.
        if (MiniGames.MiniGameController.gameHubMenuActive)
        {
            OnNavTabUpdateEvent(NavButtonType.GameHub);
            navSystemController?.ButtonSetActive(NavButtonType.GameHub, 0.2f);
        }
        else
        {
            navSystemController?.ButtonSetActive(NavButtonType.Home, 0.2f);
            OnNavTabUpdateEvent(NavButtonType.Home);
        }
        MiniGames.MiniGameController.gameHubMenuActive = false;
        PlayerRepository.Instance?.OnLoadData();
        Tweens.DelayedCall(0.5f, () => { if (IsAlive) OnProfileUpdate(); }).SetTarget(this);
        Tweens.DelayedCall(0.3f, LogTabPoints).SetTarget(this); // once the bar has its layout

        Tweens.DelayedCall(0.3f, () => { if (IsAlive) freeCoinMenu?.AlertCheck(); }).SetTarget(this);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (!_started) return;
        if (_rateUs != null) _rateUs.OnSubmitButtonClicked -= OnRateSubmit;
        if (freeCoinMenu != null) freeCoinMenu.OnFreeCoinCollectEvent -= AddCurrency;
        if (gameHubMenu != null) gameHubMenu.OnBackButtonEvent -= OnGameHubToLobbyBackEvent;
        if (playerProfile != null) playerProfile.OnButtonClicked -= OnProfileButtonClicked;
        if (_data != null)
        {
            _data.OnProfileUpdate -= OnProfileUpdate;
            _data.OnCurrencyUpdateEvent -= OnCurrencyUpdate;
        }
        if (_shop != null) _shop.OnPurchaseGifts -= OnShopPurchaseGifts;
    }

    /// <summary>The lobby's settings and rate-us buttons.</summary>
    public void AddListener()
    {
        settingButton?.onClick.AddListener(() =>
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            ShowSettings();
        });
        rateUsButton?.onClick.AddListener(() =>
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            if (RateUsMenu.Instance is { } r) r.Show();
            else Log.Warn("lobby: no rate-us popup in the shell");
        });
    }

    /// <summary>The settings popup with the lobby's button group.</summary>
    public static void ShowSettings()
    {
        if (global::RuduVexa.Common.SettingMenu.Instance == null) Log.Warn("lobby: no settings popup in the shell");
        else global::RuduVexa.Common.SettingMenu.Show(false);
    }

    void OpenFreeCoins()
    {
        SettingManager.Play(AudioType.BUTTON_CLICK);
        freeCoinMenu?.SetActive(true, null);
    }

    // ---------------------------------------------------------------- tabs

    public void OnNavTabUpdateEvent(NavButtonType buttonType)
    {
        MainMenuShow(buttonType == NavButtonType.Home);
        if (gameHubMenu != null)
        {
            if (buttonType == NavButtonType.GameHub) gameHubMenu.Show(0.3f);
            else gameHubMenu.Hide(0.2f);
        }
        foreach (var page in tabPages)
        {
            if (page == null) continue;
            if (page.buttonType == buttonType) page.Select();
            else page.Unselect();
        }
        if (springWheelManager != null)
        {
            if (buttonType == NavButtonType.Other) springWheelManager.Show();
            else springWheelManager.Hide();
        }
    }

    /// <summary>Hides every mini-game menu; true puts the hub in place of the home panel, false the home panel back.</summary>
    public void GameHubMenuShow(bool isShow)
    {
        MiniGames.MiniGameController.Instance?.HideAllMenu();
        if (isShow) mainMenu?.Hide(0f);
        else mainMenu?.Show(0f);
        if (gameHubMenu == null) return;
        if (isShow) gameHubMenu.Show(0.3f);
        else gameHubMenu.Hide(0.2f);
    }

    /// <summary>The hub's back button: the home panel returns at once and the hub fades out; the bar keeps the GameHub tab.</summary>
    public void OnGameHubToLobbyBackEvent() => GameHubMenuShow(false);

    /// <summary>Where the tab buttons sit on the canvas, for testers driving the window.</summary>
    void LogTabPoints()
    {
        if (!IsAlive || navSystemController == null) return;
        Log.Tap("lobby: tabs " + string.Join("; ", navSystemController.buttons.Where(b => b != null)
            .Select(b => MiniGames.TapPoints.At(b.buttonType.ToString(), b.transform))));
    }

    /// <summary>True fades the home panel in over 0.3 s, false out over 0.2 s.</summary>
    public void MainMenuShow(bool active)
    {
        if (mainMenu == null) return;
        if (active) mainMenu.Show(0.3f);
        else mainMenu.Hide(0.2f);
    }

    public void OnSelectionMenuShow(bool isActive)
    {
        MainMenuShow(!isActive);
        navSystemController?.Show(!isActive);
    }

    // ---------------------------------------------------------------- play road

    /// <summary>A play button: opens the set-up popup for the opponent type, with the continue choice when a match of it is saved.</summary>
    public void OnGamePlay(PlayerType playerType)
    {
        SettingManager.Play(AudioType.BUTTON_CLICK);
        if (playerType == PlayerType.NONE) return;
        if (playerType == PlayerType.FRIENDS)
        {
            // Nothing can set up or play a friends match: say so instead of opening an empty popup.
            Log.Warn("lobby: a friends match cannot be set up; refused");
            ToastMessage.Show(SelectionMenu.ToastFriends, ToastMessage.Refusal, 2f);
            return;
        }
        if (selectionMenu == null || selectionMenu.IsOpen) return;
        if (SceneController.Instance is { IsChanging: true }) return;
        bool lastGame = false;
        if (playerType == PlayerType.ONLINE)
        {
            if (!GameplayHelper.ConnectionAvailable) return; // it has shown its toast
        }
        else
        {
            var save = GameplaySaveManager.GetOrCreate();
            lastGame = save.LoadActive(playerType) && save.LoadData(playerType);
        }
        mainMenu?.Hide(0.2f);
        selectionMenu.Show(playerType, OnGameStart, lastGame);
    }

    /// <summary>
    /// The start of a match: a continue goes at once to the match save service, a new match to the match hand-off,
    /// which passes the game-start interstitial first. Both then take the same road onto the board.
    /// </summary>
    public void OnGameStart(SelectionData data)
    {
        SettingManager.Play(AudioType.BUTTON_CLICK);
        if (data.loadLastGame)
        {
            GameStart(data);
            return;
        }
        MatchHandOff.Start(data, MatchRoad.FromLobby);
    }

    /// <summary>The start after the interstitial; a continue asks the match save service to start its saved match.</summary>
    public void GameStart(SelectionData data)
    {
        if (!data.loadLastGame)
        {
            MatchHandOff.Load(data, MatchRoad.FromLobby);
            return;
        }
        MiniGames.MiniGameController.gameHubMenuActive = false;
        Tweens.KillAll(complete: true);
        if (!GameplaySaveManager.GetOrCreate().LoadGame(data.playerType))
        {
            Log.Warn($"lobby: the saved {data.playerType} match could not be continued");
            ToastMessage.Show("The saved match could not be loaded", ToastMessage.Refusal, 2f);
            selectionMenu?.Hide();
        }
    }

    // ---------------------------------------------------------------- credit road

    /// <summary>
    /// Credits a reward and flies icons of its currency from <paramref name="target"/> to the header's counter; when
    /// they land the counter counts up to what the wallet then holds. Without a counter the credit still stands.
    /// </summary>
    public void AddCurrency(CurrencyType currencyType, int amount, Transform? target)
    {
        var data = PlayerDataManager.Instance;
        if (data == null)
        {
            Log.Warn($"lobby: no player data service; {amount} {currencyType} not credited");
            return;
        }
        var counter = playerProfile?.GetCurrencyUI(currencyType);
        data.AddCurrency(currencyType, amount);
        if (counter == null) return;
        var end = counter.icon?.transform ?? counter.transform;
        var start = target?.position ?? end.position;
        void Land()
        {
            if (counter.IsAlive) counter.SetAmount(PlayerDataManager.Instance?.GetCurrencyAmount(currencyType) ?? counter.amount, CountUpSeconds);
        }
        if (spawner == null)
        {
            Land();
            return;
        }
        spawner.Move(currencyType, FlyIconCount, start, end.position, Land);
    }

    /// <summary>The shop's gifts: coins and gems fly from the gift's picture; other kinds are not credited here.</summary>
    public void OnShopPurchaseGifts(List<PurchaseGift> gifts)
    {
        foreach (var g in gifts)
        {
            if (g == null) continue;
            if (g.purchaseGiftType == PurchaseGiftType.Gems) AddCurrency(CurrencyType.GEMS, g.amount, g.GetIconTransform());
            else if (g.purchaseGiftType == PurchaseGiftType.Coin) AddCurrency(CurrencyType.COIN, g.amount, g.GetIconTransform());
        }
    }

    /// <summary>Debits show at once; credits are left to the fly-to; NONE refreshes every counter.</summary>
    public void OnCurrencyUpdate(CurrencyType currencyType, int amount, int totalAmount, bool isAdded)
    {
        if (playerProfile == null) return;
        if (currencyType == CurrencyType.NONE)
        {
            foreach (var c in playerProfile.currencies)
                c?.SetAmount(PlayerDataManager.Instance?.GetCurrencyAmount(c.currencyType) ?? 0, 0f);
            return;
        }
        if (isAdded) return;
        playerProfile.GetCurrencyUI(currencyType)?.SetAmount(totalAmount, 0f);
    }

    /// <summary>The COIN counter opens the free-coin popup; other counters do nothing.</summary>
    public void OnCurrencyClicked(CurrencyType currencyType)
    {
        if (currencyType == CurrencyType.COIN) freeCoinMenu?.SetActive(true, null);
    }

    // ---------------------------------------------------------------- profile and rating

    public void OnProfileUpdate()
    {
        var data = PlayerDataManager.Instance;
        if (data != null && playerProfile != null) playerProfile.Setup(data.GetProfileViewInfo((string?)null));
    }

    public void OnProfileButtonClicked() => PlayerDataManager.Instance?.PlayerProfileView(null, true);

    /// <summary>Five stars (index 4) open the store's rating page; fewer, or none (-1), the feedback page.</summary>
    public void OnRateSubmit(int rate) => UrlManager.Open(RateLink(rate));

    public static UrlType RateLink(int rate) => rate > 3 ? UrlType.RATE_US : UrlType.RATE_US_FEEDBACK;
}
