/*
 * Runs the shop's tiles once they have been put in ShopDatas: it loads the cooldown settings,
 * wires each tile's events and keeps prices and the tab badge up to date. A press goes through
 * OnTileClick, which pays at once, waits for an ad or charges through Pay; the tile then reports
 * its gifts to OnGiftList, which logs them and passes them on. The flag currentActiveShop, set by
 * tab changes, decides whether balance changes refresh prices and whether the badge may change.
 * Start must run after the tiles are added, because handlers are attached there.
 */
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.Ads;
using Rudu.Game.IAP;

namespace Rudu.Game.Lobby;

/// <summary>
/// The shop on the lobby's Shop tab: free gifts, gifts for rewarded ads and gifts for coins or gems. A tile that pays
/// hands its gifts to <see cref="OnPurchaseGifts"/> (the lobby credits them with flying icons). The Shop tab's badge is
/// on exactly when a Free or Ads tile has no running cooldown while another tab is selected.
/// </summary>
public sealed class ShopManager : Component
{
    public const string key = "shop_timer_data";
    public const string ToastNotEnoughCoin = "Not Enough Coin";
    public const string ToastNotEnoughGems = "Not Enough Gems";
    public const float FadeSeconds = 0.5f;
    public static readonly Color WarningColor = Color.FromHex("#FF4D4D");

    public static ShopManager? Instance;

    /// <summary>
    /// Fill this before Start runs, since a tile added later gets no handlers or cooldown minutes.
    /// Null entries are skipped.
    /// </summary>
    public List<ShopData> ShopDatas = new();
    public CanvasGroup? shopPanel;
    public Action<List<PurchaseGift>>? OnPurchaseGifts;
    public PlayerDataManager? PD;
    /// <summary>
    /// False until the first tab event names the Shop tab, so at startup the badge is worked out as
    /// if another tab were selected.
    /// </summary>
    public bool currentActiveShop;
    public ShopTimer ShopTimer = new();
    public Transform? LastTappedButtonTransform;

    NavSystemController? _nav;
    /// <summary>
    /// Lets OnDestroy skip the unsubscribing when Start never ran.
    /// </summary>
    bool _started;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    /// <summary>Sets the shop up before its first frame, so no press can come before it is ready.</summary>
    protected override void Start()
    {
        _started = true;
        PD = PlayerDataManager.Instance;
        if (PD != null) PD.OnCurrencyUpdateEvent += OnCurrencyUpdate;
        _nav = NavSystemController.Instance;
        if (_nav != null) _nav.OnTabUpdateEvent += OnTabUpdate;
        ShopTimer = ShopTimer.Checked(RemoteManager.Load<ShopTimer>(key));
        foreach (var tile in ShopDatas) tile?.SetTimerValue(ShopTimer.minutes);
        InitTiles();
        // Cooldowns restart after InitTiles has attached the handlers, so a timer that finishes
        // straight away still reaches OnTileTimerFinished.
        foreach (var tile in ShopDatas)
            if (tile != null && tile.IsStartTimer) tile.RestartTimer();
        // The check inside InitTiles ran before the cooldowns were restarted, so readiness is read
        // again.
        CheckAlert();
        // The tab's badge starts listening in this same frame; say it again once it does.
        Tweens.DelayedCall(0.05f, () => { if (IsAlive) CheckAlert(); }).SetTarget(this);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (!_started) return;
        if (PD != null) PD.OnCurrencyUpdateEvent -= OnCurrencyUpdate;
        if (_nav != null) _nav.OnTabUpdateEvent -= OnTabUpdate;
        foreach (var tile in ShopDatas)
        {
            if (tile == null) continue;
            tile.OnClickButton -= OnTileClick;
            tile.OnGiftList -= OnGiftList;
            tile.OnOtherTimerFinished -= OnTileTimerFinished;
        }
    }

    void InitTiles()
    {
        foreach (var tile in ShopDatas)
        {
            if (tile == null) continue;
            tile.Init(Held(tile.purchaseType));
            tile.OnClickButton += OnTileClick;
        }
        CheckAlert();
        // A second pass, after all tiles are initialised: a gift or timer event raised during Init
        // does not reach this manager.
        foreach (var tile in ShopDatas)
        {
            if (tile == null) continue;
            tile.OnGiftList += OnGiftList;
            tile.OnOtherTimerFinished += OnTileTimerFinished;
        }
    }

    /// <summary>
    /// Balance that a tile's price is compared with; Free and Ads tiles get 0, and so does every
    /// tile when there is no player data.
    /// </summary>
    int Held(PurchaseType type) => type switch
    {
        PurchaseType.Coin => PD?.GetCurrencyAmount(CurrencyType.COIN) ?? 0,
        PurchaseType.Gems => PD?.GetCurrencyAmount(CurrencyType.GEMS) ?? 0,
        _ => 0,
    };

    public void RefreshPrices()
    {
        foreach (var tile in ShopDatas) tile?.UpdateCoinAmount(Held(tile.purchaseType));
    }

    void OnTileClick(ShopData tile)
    {
        LastTappedButtonTransform = tile.transform;
        RefreshPrices();
        switch (tile.purchaseType)
        {
            case PurchaseType.Free:
                tile.GiveGiftAmount(true);
                break;
            case PurchaseType.Ads:
                AdsSystem.ShowRewardedAd(AdPlacementType.SixDiceRoll, shown =>
                {
                    // The ad reports back later, and the tile may have been destroyed by then.
                    if (!tile.IsAlive) return;
                    if (shown)
                    {
                        // Counted before GiveGiftAmount, so that call already sees this view. An
                        // ad that was not shown adds nothing and just releases the tile.
                        tile.TotalShowRv += 1;
                        tile.GiveGiftAmount(true);
                        Log.Info($"shop: {tile.ProductIdType} ad watched, reads {tile.PriceText}");
                    }
                    else tile.Release();
                });
                break;
            case PurchaseType.Coin:
                Pay(tile, CurrencyType.COIN, ToastNotEnoughCoin);
                break;
            case PurchaseType.Gems:
                Pay(tile, CurrencyType.GEMS, ToastNotEnoughGems);
                break;
        }
    }

    /// <summary>
    /// Charges first and pays out second. A balance equal to the price is enough: with a price of
    /// 500, holding 500 pays and leaves 0, while 499 is refused with a toast and nothing is taken.
    /// Without player data the purchase is refused, whatever the price.
    /// </summary>
    void Pay(ShopData tile, CurrencyType currency, string toast)
    {
        var held = PD?.GetCurrencyAmount(currency) ?? 0;
        if (PD != null && held >= tile.purchaseAmount)
        {
            PD.SubCurrency(currency, tile.purchaseAmount);
            tile.GiveGiftAmount(true);
            return;
        }
        Log.Info($"shop: not enough {currency} for {tile.ProductIdType} ({held} of {tile.purchaseAmount})");
        ToastMessage.Show(toast, ToastMessage.Refusal, 2f);
        tile.UpdateCoinAmount(held);
    }

    void OnGiftList(List<PurchaseGift> gifts, ShopData tile)
    {
        Log.Info($"shop: {tile.ProductIdType} paid {string.Join(", ", gifts.Where(g => g != null).Select(g => $"{g.amount} {g.purchaseGiftType}"))}");
        AnalyticsManager.LogEvent("shop_purchased", new Dictionary<string, object>
        {
            ["product_id"] = tile.ProductIdType.ToString(),
            ["purchase_type"] = tile.purchaseType.ToString(),
        });
        // Listeners receive the list as the tile sent it, including null entries that the log line
        // above filters out.
        OnPurchaseGifts?.Invoke(gifts);
        CheckAlert();
    }

    void OnTileTimerFinished(ShopData tile) => CheckAlert();

    void OnTabUpdate(NavButtonType type)
    {
        if (type == NavButtonType.Shop)
        {
            currentActiveShop = true;
            RefreshPrices();
            // The badge is switched off directly because CheckAlert returns early once the flag is
            // true. In the other branch the flag must be cleared before CheckAlert for the same
            // reason.
            AlertManager.Show(AlertType.Shop, false);
        }
        else
        {
            currentActiveShop = false;
            CheckAlert();
        }
    }

    /// <summary>While another tab is selected, the Shop badge is on exactly when a Free or Ads tile is ready.</summary>
    public void CheckAlert()
    {
        if (currentActiveShop) return;
        AlertManager.Show(AlertType.Shop, ShopDatas.Any(t => t != null && t.IsReady));
    }

    /// <summary>
    /// Ignores the reported amounts and reads the balances again through Held. Changes made while
    /// another tab is selected can be skipped, as OnTabUpdate refreshes the prices when the shop
    /// opens.
    /// </summary>
    void OnCurrencyUpdate(CurrencyType type, int amount, int total, bool isAdded)
    {
        if (!currentActiveShop) return;
        if (type is CurrencyType.COIN or CurrencyType.GEMS or CurrencyType.NONE) RefreshPrices();
    }

    /// <summary>
    /// Input comes on only when the 0.5 second fade completes. DOKill first stops a fade-out that
    /// is still running, so two fades do not pull on the same alpha.
    /// </summary>
    public void ShowPanel()
    {
        if (shopPanel == null) return;
        shopPanel.DOKill();
        shopPanel.DOFade(1f, FadeSeconds).OnComplete(() =>
        {
            shopPanel.interactable = true;
            shopPanel.blocksRaycasts = true;
            Log.Tap("shop: shown; " + string.Join("; ", ShopDatas.Where(t => t?.actionButton != null).Select(t =>
            {
                var p = ((RectTransform)t.actionButton!.transform).GetCanvasCenter();
                return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{t.ProductIdType} at {p.X:0},{p.Y:0}");
            })));
        });
    }

    public void HidePanel()
    {
        if (shopPanel == null) return;
        shopPanel.DOKill();
        // Input stops at once, so a press on a fading tile cannot land.
        shopPanel.interactable = false;
        shopPanel.blocksRaycasts = false;
        shopPanel.DOFade(0f, FadeSeconds);
    }
}
