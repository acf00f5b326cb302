using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.Ads;

namespace Rudu.Game.MiniGames;

/// <summary>
/// The reward bar of the level-end panel: each completed level moves the current game's bar one step; at
/// <see cref="maxProgress"/> a gift opens that pays <see cref="rewardAmount"/> gems (twice that after a rewarded ad)
/// and the bar starts again. Steps are kept per game key in the save entry "mini_game_reward_progress".
/// </summary>
public sealed class MiniGameRewardProgress : Component
{
    public const string SaveKey = "mini_game_reward_progress";
    public const int GemIcons = 10;

    public int maxProgress = 10;
    public int currentProgress;
    public int rewardAmount = 10;
    public Slider? progressSlider;
    public Label? progressText;
    public CanvasGroup? rewardMenu;
    public Image? giftIcon;
    public Label? rewardAmountText;
    public Button? collect2xButton;
    public Button? collectButton;
    public Dictionary<string, int> miniGameProgress = new(StringComparer.Ordinal);
    public string gameKey = "";
    public string saveKey = SaveKey;
    public Vector3 giftInitPositon;
    public CurrencyHolder? currencyHolder;
    public SpawnSystem? spawnSystem;
    public bool isComplete;
    public Action<bool>? progressAction;

    /// <summary>How the doubled collection asks for its rewarded ad (the ad facade; tests answer it themselves).</summary>
    public static Action<AdPlacementType, Action<bool>> RewardedAd = DefaultRewardedAd;

    static void DefaultRewardedAd(AdPlacementType placement, Action<bool> answer) => AdsSystem.ShowRewardedAd(placement, answer);

    static MiniGameRewardProgress() => StaticReset.Register(() => RewardedAd = DefaultRewardedAd);

    bool _loadedOnce;
    bool isShowing => progressAction != null;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (giftIcon != null) giftInitPositon = giftIcon.transform.localPosition;
        collect2xButton?.onClick.AddListener(() => OnCollectButtonClick(true));
        collectButton?.onClick.AddListener(() => OnCollectButtonClick(false));
    }

    Transform? Badge => rewardAmountText?.gameObject.Parent?.transform;

    public void ResetRewardMenu()
    {
        if (giftIcon != null) giftIcon.transform.DOKill();
        if (Badge != null) Badge.DOKill();
        if (collect2xButton != null) collect2xButton.transform.DOKill();
        if (collectButton != null) collectButton.transform.DOKill();
        if (rewardMenu != null)
        {
            rewardMenu.DOKill();
            rewardMenu.alpha = 0f;
            rewardMenu.interactable = false;
            rewardMenu.blocksRaycasts = false;
        }
        if (giftIcon != null)
        {
            giftIcon.transform.localPosition = giftInitPositon;
            giftIcon.transform.localScale = Vector3.One;
        }
        if (Badge != null) Badge.localScale = Vector3.Zero;
        if (collect2xButton != null) collect2xButton.transform.localScale = Vector3.Zero;
        if (collectButton != null) collectButton.transform.localScale = Vector3.Zero;
        if (rewardAmountText != null) rewardAmountText.text = Text(rewardAmount);
    }

    /// <summary>
    /// Called each time the end panel opens: resets the gift and reads the current game's steps. The saved map is read
    /// once a run; after that the map in memory is what counts (a step kept while storage was short is not undone).
    /// </summary>
    public void Load()
    {
        ResetRewardMenu();
        currencyHolder?.OnCurrencyUpdate(CurrencyType.NONE, 0, 0, false);
        if (!_loadedOnce)
        {
            _loadedOnce = true;
            if (SaveStore.Exists(saveKey))
            {
                // The store moves an unreadable copy aside and falls back on its backup, so other games keep their steps.
                if (SaveStore.TryLoad<Dictionary<string, int>>(saveKey, out var map) && map != null)
                    miniGameProgress = new Dictionary<string, int>(map, StringComparer.Ordinal);
                else Log.Warn($"reward progress: {saveKey} could not be read; keeping the steps in memory");
            }
        }
        var info = MiniGameController.Instance?.currentMiniGameInfo;
        gameKey = info?.gameKey ?? "";
        currentProgress = gameKey.Length > 0 && miniGameProgress.TryGetValue(gameKey, out var steps) ? Math.Max(0, steps) : 0;
        if (progressSlider != null)
        {
            progressSlider.minValue = 0;
            progressSlider.maxValue = maxProgress;
            UpdateProgressUI(0f, 0f);
        }
    }

    /// <summary>A completed level: one step more (none when no game is open).</summary>
    public void Progress(float delay, Action<bool>? action)
    {
        progressAction = action;
        if (gameKey.Length == 0)
        {
            Log.Warn("reward progress: no current game; no step");
            UpdateProgressUI(0f, 0f);
            return;
        }
        progressSlider?.SetValueWithoutNotify(currentProgress);
        currentProgress += 1;
        UpdateProgressUI(0.3f, delay);
    }

    public void UpdateProgressUI(float duration, float delay)
    {
        if (duration > 0f && progressSlider != null)
        {
            progressSlider.DOKill();
            progressSlider.DOValue(currentProgress, duration).SetDelay(delay).OnComplete(() =>
            {
                SetLabel();
                if (currentProgress >= maxProgress) Complete();
                else progressAction?.Invoke(false);
            });
            return;
        }
        progressSlider?.SetValueWithoutNotify(currentProgress);
        SetLabel();
        if (duration > 0f && currentProgress >= maxProgress) Complete();
        else progressAction?.Invoke(false);
    }

    void SetLabel()
    {
        if (progressText != null) progressText.text = $"{Text(currentProgress)}/{Text(maxProgress)}";
        if (isShowing) Log.Info($"reward: {gameKey} bar {Text(currentProgress)}/{Text(maxProgress)}");
    }

    static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The gift opens: it rises, grows, and the amount and the two collect buttons come in.</summary>
    public void Complete()
    {
        if (isComplete) return;
        isComplete = true;
        if (giftIcon == null)
        {
            Opened();
            return;
        }
        giftIcon.transform.DOLocalMove(new Vector3(0, 300, 0), 0.3f).OnComplete(Opened);
    }

    void Opened()
    {
        if (collect2xButton != null) collect2xButton.interactable = true;
        if (collectButton != null) collectButton.interactable = true;
        giftIcon?.transform.DOScale(3f, 0.2f).SetEase(Ease.OutBack);
        if (rewardMenu != null)
        {
            rewardMenu.interactable = true;
            rewardMenu.DOFade(1f, 0.1f).SetDelay(0.3f);
        }
        Badge?.DOScale(1f, 0.2f).SetDelay(0.5f).SetEase(Ease.OutBack);
        collect2xButton?.transform.DOScale(1f, 0.2f).SetDelay(0.8f).SetEase(Ease.OutBack);
        var last = collectButton?.transform.DOScale(1f, 0.2f).SetDelay(2f).SetEase(Ease.OutBack);
        if (last != null) last.OnComplete(TakeInput);
        else TakeInput();
    }

    void TakeInput()
    {
        if (rewardMenu != null) rewardMenu.blocksRaycasts = true;
        Log.Tap($"reward: gift open; {TapPoints.At(MiniGameViews.Collect2xLabel, collect2xButton?.transform)}; {TapPoints.At(MiniGameViews.CollectLabel, collectButton?.transform)}");
    }

    public void OnCollectButtonClick(bool is2x)
    {
        SettingManager.Play(AudioType.BUTTON_CLICK);
        if (!is2x)
        {
            CollectReward(false);
            return;
        }
        RewardedAd(AdPlacementType.MiniGame2xGems, shown =>
        {
            if (shown && IsAlive) CollectReward(true);
        });
    }

    public void CollectReward() => CollectReward(true);

    public void CollectReward(bool is2x)
    {
        if (!isComplete) return; // a second press after the gift was taken pays nothing
        int amount = rewardAmount * (is2x ? 2 : 1);
        if (collect2xButton != null) collect2xButton.interactable = false;
        if (collectButton != null) collectButton.interactable = false;
        if (!is2x)
        {
            MoveGems(amount, () => Tweens.DelayedCall(0.3f, Hide).SetTarget(this), 0f);
            return;
        }
        var badge = Badge;
        void Doubled()
        {
            if (rewardAmountText != null) rewardAmountText.text = Text(amount);
            MoveGems(amount, () => Tweens.DelayedCall(0.5f, Hide).SetTarget(this), 0.3f);
        }
        if (badge == null) Doubled();
        else badge.DOPunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.2f, 10, 1f).SetDelay(0.3f).SetEase(Ease.OutBack).OnComplete(Doubled);
    }

    bool _paying;

    public void MoveGems(int amount, Action? action, float delay)
    {
        if (_paying) return;
        _paying = true;
        void Pay()
        {
            _paying = false;
            PlayerDataManager.Instance?.AddCurrency(CurrencyType.GEMS, amount);
            action?.Invoke();
        }
        Tweens.DelayedCall(delay, () =>
        {
            var from = Badge?.position ?? transform.position;
            var to = currencyHolder?.GetTarget(CurrencyType.GEMS);
            if (spawnSystem != null && to != null) spawnSystem.Move(CurrencyType.GEMS, GemIcons, from, to.position, Pay);
            else Pay();
        }).SetTarget(this);
    }

    /// <summary>The gift is taken: the bar starts again at 0, the panel's pending Next runs, and the count is saved.</summary>
    public void Hide()
    {
        currentProgress = 0;
        ResetRewardMenu();
        var action = progressAction;
        progressAction = null; // the 0 drawn now is not a new "goal not reached" report
        UpdateProgressUI(0f, 0f);
        progressAction = action;
        if (rewardMenu != null)
        {
            rewardMenu.DOFade(0f, 0.1f);
            rewardMenu.blocksRaycasts = false;
        }
        isComplete = false;
        progressAction?.Invoke(true);
        SaveData();
    }

    public void SaveData()
    {
        if (gameKey.Length == 0) return;
        miniGameProgress[gameKey] = currentProgress;
        if (StorageChecker.IsFree) SaveStore.TrySave(saveKey, miniGameProgress);
        else Log.Warn("reward progress: storage is short; the steps are kept in memory only");
    }
}
