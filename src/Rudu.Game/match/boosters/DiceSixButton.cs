using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Ads;

namespace Rudu.Game.Match;

/// <summary>
/// The buy-a-six booster of the person at the device: free after a rewarded ad against the computer, for gems
/// online. The turn loop arms it at the start of each of the person's turns (<see cref="GetDiceSixNumber"/>) and
/// answers a success by rolling a six at once. It exists only when the remote tuning switches it on, never in
/// pass-and-play.
/// </summary>
public sealed class DiceSixButton : Component
{
    public const string FreeText = "FREE";

    public CanvasGroup? canvasGroup;
    public Button? button;
    public Label? countText;
    public Image? background;
    public Image? iconImage;
    public Image? countImage;
    public Color activeColor = Color.White;
    public Color deactivateColor = UiColors.Red;
    /// <summary>The answer of the current turn: true when a six was bought. Set per turn.</summary>
    public Action<bool>? OnDiceSixSuccessEvent;
    /// <summary>The six is paid with a rewarded ad (computer matches); otherwise with gems.</summary>
    public bool adsModeActive;
    public int gemsCost;
    public PlayerDataManager? playerDataManager;
    public GameplayHelper? gameplayHelper;
    /// <summary>The booster exists in this match.</summary>
    public bool isActive;

    bool _enabled;
    bool _waitingForAd;

    /// <summary>Whether a tap is taken now.</summary>
    public bool IsEnabled => _enabled;
    public string CountLabel => countText?.text ?? "";
    public float Opacity => canvasGroup?.alpha ?? 0f;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        playerDataManager = PlayerDataManager.Instance;
        gameplayHelper = GameplayHelper.Instance;
        if (button != null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(OnDiceSixButton);
        }
    }

    PlayerDataManager? Wallet => playerDataManager is { IsAlive: true } ? playerDataManager : playerDataManager = PlayerDataManager.Instance;

    /// <summary>Set up at match start: <paramref name="active"/> is the remote switch (false in pass-and-play), <paramref name="isAds"/> the match is not online.</summary>
    public void Setup(bool active, bool isAds)
    {
        isActive = active;
        gameObject.SetActive(active);
        if (active)
        {
            adsModeActive = isAds;
            if (isAds)
            {
                if (countText != null)
                {
                    countText.text = FreeText;
                    countText.color = activeColor;
                }
                if (iconImage != null) iconImage.sprite = UiSprites.Load("booster_ad");
            }
            else
            {
                gemsCost = BoosterPrices.Of(GemsPurchaseType.SixDice);
                if (iconImage != null) iconImage.sprite = UiSprites.Load("gem");
                IsGemsAvailable();
            }
        }
        _enabled = true;
        ButtonSetEnable(false);
    }

    /// <summary>At the start of each of the person's turns: keeps the answer for this turn and enables the button when <paramref name="isEnable"/>.</summary>
    public void GetDiceSixNumber(Action<bool>? onSuccess, bool isEnable)
    {
        OnDiceSixSuccessEvent = onSuccess;
        _waitingForAd = false;
        ButtonSetEnable(isEnable);
    }

    /// <summary>Writes the price, red when the wallet cannot pay it, and answers whether it can.</summary>
    public bool IsGemsAvailable()
    {
        gemsCost = BoosterPrices.Of(GemsPurchaseType.SixDice);
        bool enough = Wallet?.IsEnoughCurrency(CurrencyType.GEMS, gemsCost) == true;
        if (countText != null)
        {
            countText.text = KMBFormat.ToKMBString(gemsCost);
            countText.color = enough ? activeColor : deactivateColor;
        }
        return enough;
    }

    public void ButtonSetEnable(bool on)
    {
        if (!isActive) return;
        if (!adsModeActive) on &= IsGemsAvailable();
        _enabled = on;
        if (canvasGroup != null)
        {
            canvasGroup.alpha = on ? 1f : 0.5f;
            canvasGroup.blocksRaycasts = on;
            canvasGroup.interactable = on;
        }
        if (button != null) button.interactable = on;
        // The price stays readable (dimmed with the button, red when gems are short), so the person always sees
        // what the six costs and why it is off.
        if (countImage != null) countImage.gameObject.SetActive(true);
    }

    public void OnDiceSixButton()
    {
        AnalyticsManager.ButtonLogEvent("get_dice_six");
        if (!isActive || !_enabled || _waitingForAd) return;
        var answer = OnDiceSixSuccessEvent;
        if (adsModeActive)
        {
            ButtonSetEnable(false);
            _waitingForAd = true;
            AdsSystem.ShowRewardedAd(AdPlacementType.SixDiceRoll, shown =>
            {
                _waitingForAd = false;
                if (!IsAlive) return;
                if (shown)
                {
                    OnDiceSixSuccessEvent = null;
                    answer?.Invoke(true);
                    AnalyticsManager.LogEvent("dice_six", "ads");
                }
                else answer?.Invoke(false);
            });
            return;
        }
        // The wallet is checked at the tap (it may have changed since the button was enabled), and the button is
        // off before anything is charged, so a second tap in the same frame cannot buy twice.
        var wallet = Wallet;
        gemsCost = BoosterPrices.Of(GemsPurchaseType.SixDice);
        if (wallet == null || !wallet.IsEnoughCurrency(CurrencyType.GEMS, gemsCost))
        {
            Log.Info($"boosters: a six costs {gemsCost} gems; the wallet holds {wallet?.GetCurrencyAmount(CurrencyType.GEMS) ?? 0}");
            ButtonSetEnable(false);
            return;
        }
        ButtonSetEnable(false);
        OnDiceSixSuccessEvent = null;
        if (gemsCost > 0) wallet.SubCurrency(CurrencyType.GEMS, gemsCost);
        answer?.Invoke(true);
        AnalyticsManager.LogEvent("dice_six", "gems");
    }
}
