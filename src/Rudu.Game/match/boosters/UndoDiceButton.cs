using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// The undo booster: offered for a short time after the person's roll in computer and online matches; taken, it
/// pays <see cref="priceAmount"/> gems and the seat rolls again. The countdown ring fills over the offer's time.
/// </summary>
public sealed class UndoDiceButton : Component
{
    /// <summary>The gem price, always the price table's (<see cref="BoosterPrices"/>).</summary>
    public int priceAmount;
    public CanvasGroup? canvasGroup;
    public Button? button;
    /// <summary>True when the undo was taken, false when the offer ran out.</summary>
    public Action<bool>? OnAction;
    public Image? progressImage;
    public Label? priceText;

    bool _open;

    public bool IsOpen => _open;
    public bool Interactable => button?.interactable ?? false;
    public string PriceLabel => priceText?.text ?? "";

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        priceAmount = BoosterPrices.Of(GemsPurchaseType.UndoDice);
        if (button != null)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(() => OnButtonClick(true));
        }
    }

    /// <summary>At match start: shown (closed) in computer and online matches, hidden otherwise.</summary>
    public void SetActive(bool active)
    {
        priceAmount = BoosterPrices.Of(GemsPurchaseType.UndoDice);
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.blocksRaycasts = false;
        }
        _open = false;
        gameObject.SetActive(active);
    }

    /// <summary>Opens the offer for <paramref name="duration"/> seconds, or closes it (isActive false).</summary>
    public void SetEnable(bool isActive, Action<bool>? action, bool interactable, float duration)
    {
        priceAmount = BoosterPrices.Of(GemsPurchaseType.UndoDice);
        _open = isActive;
        if (canvasGroup != null)
        {
            canvasGroup.alpha = isActive ? 1f : 0f;
            canvasGroup.blocksRaycasts = isActive;
        }
        OnAction = action;
        if (priceText != null)
        {
            priceText.text = KMBFormat.ToKMBString(priceAmount);
            priceText.color = interactable ? Color.White : UiColors.Red;
        }
        if (button != null) button.interactable = interactable && isActive;
        if (progressImage != null)
        {
            progressImage.DOKill();
            progressImage.fillAmount = 0f;
        }
        if (isActive)
        {
            if (progressImage != null && gameObject.activeInHierarchy)
                progressImage.DOFillAmount(1f, Math.Max(0.01f, duration)).SetEase(Ease.Linear).OnComplete(() => OnButtonClick(false));
            return;
        }
        var stored = OnAction;
        OnAction = null;
        stored?.Invoke(false);
    }

    /// <summary>A tap (true) or the end of the countdown (false). The offer is closed before the answer is given.</summary>
    public void OnButtonClick(bool taken)
    {
        if (!_open) return;
        if (taken)
        {
            var wallet = PlayerDataManager.Instance;
            if (wallet == null || !wallet.IsEnoughCurrency(CurrencyType.GEMS, priceAmount))
            {
                Log.Info($"boosters: an undo costs {priceAmount} gems; the wallet holds {wallet?.GetCurrencyAmount(CurrencyType.GEMS) ?? 0}");
                if (button != null) button.interactable = false;
                if (priceText != null) priceText.color = UiColors.Red;
                return;
            }
        }
        var action = OnAction;
        OnAction = null;
        SetEnable(false, null, true, 2f);
        action?.Invoke(taken);
    }
}
