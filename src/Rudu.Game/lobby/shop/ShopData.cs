using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Tomrel.Timer;

namespace Rudu.Game.IAP
{
    /// <summary>A shop tile's offer kind.</summary>
    public enum PurchaseType
    {
        Free = 0,
        Ads = 1,
        Coin = 2,
        Gems = 4,
    }
}

namespace Rudu.Game.Lobby
{
    using Rudu.Game.IAP;

    public enum PurchaseGiftType
    {
        None = 0,
        Coin = 1,
        Gems = 2,
        Dice = 3,
        Pawn = 4,
        Board = 5,
        Avatar = 6,
        Frame = 7,
    }

    /// <summary>A shop tile's identifier; its lower-cased name forms the tile's preference keys.</summary>
    public enum ProductIdType
    {
        None = 0,
        lv_gems_rv_pack_1 = 12,
        lv_gems_rv_pack_2 = 13,
        lv_gems_rv_pack_3 = 14,
        lv_coin_rv_pack_1 = 15,
        lv_coin_rv_pack_2 = 16,
        lv_coin_rv_pack_3 = 17,
        lv_coin_gems_pack_1 = 18,
        lv_coin_gems_pack_2 = 19,
        lv_coin_gems_pack_3 = 20,
    }

    /// <summary>The record of remote key "shop_timer_data": the cooldown of every timed tile.</summary>
    [Serializable]
    public sealed class ShopTimer
    {
        public const int DefaultMinutes = 1440;
        public const int MaxMinutes = 30 * 24 * 60;

        public string remoteKey = ShopManager.key;
        public int minutes = DefaultMinutes;

        /// <summary>The record with a usable length: missing, 0 or less, or over 30 days gives 1440 (logged).</summary>
        public static ShopTimer Checked(ShopTimer? record)
        {
            if (record == null) return new ShopTimer();
            if (record.minutes <= 0 || record.minutes > MaxMinutes)
            {
                Log.Warn($"shop: cooldown of {record.minutes} minutes is not between 1 and {MaxMinutes}; {DefaultMinutes} is used");
                record.minutes = DefaultMinutes;
            }
            return record;
        }
    }

    /// <summary>The view of one gift: its amount and picture.</summary>
    public sealed class StoreShopGiftItem : Component
    {
        public Label? giftText;
        public Image? giftShowImage;

        protected override bool WantsUpdate => false;

        public void Init(string text, Sprite? picture)
        {
            if (giftText != null) giftText.text = text;
            if (giftShowImage != null && picture != null) giftShowImage.sprite = picture;
        }

        public Transform? GetIconTransform() => giftShowImage?.transform ?? transform;
    }

    /// <summary>One gift of a tile.</summary>
    [Serializable]
    public sealed class PurchaseGift
    {
        public PurchaseGiftType purchaseGiftType;
        public bool isSymbol;
        public string symbol = "";
        public int amount;
        public Sprite? giftShowSprite;
        public event Action<PurchaseGiftType, int>? OnGiveGift;
        public StoreShopGiftItem? StoreShopGiftItem;

        public string Text => isSymbol && !string.IsNullOrEmpty(symbol)
            ? string.Format(CultureInfo.InvariantCulture, "{0}{1}", symbol, amount)
            : amount.ToString(CultureInfo.InvariantCulture);

        public void Init() => StoreShopGiftItem?.Init(Text, giftShowSprite);

        public void GiveGift() => OnGiveGift?.Invoke(purchaseGiftType, amount);

        public Transform? GetIconTransform() => StoreShopGiftItem?.GetIconTransform();
    }

    /// <summary>A tile's price badge.</summary>
    public sealed class ShopIconType : Component
    {
        public CanvasGroup? canvasGroup;
        public Image? image;
        public Sprite? sprite;
        public Label? text;
        /// <summary>The colour of a price the player cannot pay.</summary>
        public Color color = ShopManager.WarningColor;

        protected override bool WantsUpdate => false;

        public void Init(string currentPrice, string orginalPrice, string currentAmount)
        {
            if (image != null && sprite != null) image.sprite = sprite;
            if (text == null) return;
            if (!string.IsNullOrEmpty(currentAmount))
            {
                bool over = int.TryParse(currentPrice, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price)
                    && int.TryParse(currentAmount, NumberStyles.Integer, CultureInfo.InvariantCulture, out var held)
                    && price > held;
                text.color = over ? color : Color.White;
            }
            text.text = currentPrice;
        }

        public void SetCanvas(bool status)
        {
            if (canvasGroup == null) return;
            canvasGroup.alpha = status ? 1f : 0f;
            canvasGroup.interactable = status;
            canvasGroup.blocksRaycasts = status;
        }
    }

    /// <summary>
    /// One shop tile: its kind, price and gifts, its cooldown (a timer group) and its badge. A tile is usable only
    /// while no cooldown runs and, for Coin and Gems tiles, while the player holds the price.
    /// </summary>
    public sealed class ShopData : Component
    {
        public const float ReadyAgainSeconds = 1f;

        public ProductIdType ProductIdType;
        public Button? actionButton;
        public event Action<ShopData>? OnClickButton;
        public PurchaseType purchaseType;
        public ShopIconType? IGC;
        public int purchaseAmount;
        public bool isTimer;
        public GroupSystemTimer timer = new();
        public CanvasGroup? timerHolder;
        public CanvasGroup? buttonHolder;
        public int totalNeedRv = 1;
        public AlertHolder? _alertHolder;
        public string currencyType = "";
        public event Action<ShopData>? OnOtherTimerFinished;
        public List<PurchaseGift> purchaseGifts = new();
        public event Action<List<PurchaseGift>, ShopData>? OnGiftList;
        /// <summary>The ads watched toward the gift, for tiles that need several (shown during the cooldown too).</summary>
        public Label? adProgressText;
        /// <summary>The tile's heading (authored).</summary>
        public Label? titleText;

        bool _wired, _refused, _initialised, _affordable = true;
        int _held;

        string Id => ProductIdType.ToString().ToLowerInvariant();

        public bool IsStartTimer
        {
            get => Preferences.GetInt("start_timer_" + Id, 0) == 1;
            set => Preferences.SetInt("start_timer_" + Id, value ? 1 : 0);
        }

        public int TotalShowRv
        {
            get => Preferences.GetInt("rv_show_" + Id, 0);
            set => Preferences.SetInt("rv_show_" + Id, value);
        }

        /// <summary>Whether the tile's cooldown runs now.</summary>
        public bool CooldownRunning => isTimer && IsStartTimer;

        /// <summary>Free and Ads tiles carry the ready badge.</summary>
        public bool IsGiftTile => purchaseType is PurchaseType.Free or PurchaseType.Ads;

        /// <summary>A Free or Ads tile that can be taken now.</summary>
        public bool IsReady => IsGiftTile && !_refused && !CooldownRunning;

        /// <summary>Whether a press pays now: no cooldown, and the price held for Coin and Gems tiles.</summary>
        public bool Usable => actionButton != null && actionButton.interactable && _affordable;

        /// <summary>Whether the button takes presses (an unaffordable price still answers with a toast).</summary>
        public bool Pressable => actionButton != null && actionButton.interactable;

        /// <summary>The timer save name: the lower-cased identifier and "_timer".</summary>
        public string TimerName => Id + "_timer";

        protected override bool WantsUpdate => false;

        protected override void Start() => Wire();

        /// <summary>Once: the button, the gift views, the badge and the cooldown's end.</summary>
        public void Wire()
        {
            if (_wired) return;
            _wired = true;
            actionButton?.onClick.AddListener(ButtonClick);
            foreach (var g in purchaseGifts) g?.Init();
            if (purchaseType == PurchaseType.Free && !isTimer)
            {
                // A free gift without a cooldown could be taken every second.
                _refused = true;
                Log.Warn($"shop: free tile {ProductIdType} has no cooldown; it is disabled");
            }
            ShowBadge(IsReady);
            timer.saveFileName = TimerName;
            foreach (var t in timer.timers)
                if (t != null) t.OnTimeFinished += OnTimerFinished;
        }

        protected override void OnDestroy()
        {
            actionButton?.onClick.RemoveListener(ButtonClick);
            foreach (var t in timer.timers)
                if (t != null) t.OnTimeFinished -= OnTimerFinished;
        }

        public void Init(int currentAmount)
        {
            Wire();
            _initialised = true;
            IGC?.SetCanvas(true);
            currencyType = purchaseType.ToString();
            ShowCooldown(CooldownRunning);
            UpdateCoinAmount(currentAmount);
        }

        /// <summary>The price label and whether the button is usable, for what the player holds.</summary>
        public void UpdateCoinAmount(int currentAmount)
        {
            _held = currentAmount;
            switch (purchaseType)
            {
                case PurchaseType.Free:
                    IGC?.Init("Free", "", "");
                    SetUsable(!_refused && !CooldownRunning);
                    break;
                case PurchaseType.Ads:
                    InitAdsPrice();
                    SetUsable(!CooldownRunning);
                    break;
                case PurchaseType.Coin:
                case PurchaseType.Gems:
                    IGC?.Init(purchaseAmount.ToString(CultureInfo.InvariantCulture), "", currentAmount.ToString(CultureInfo.InvariantCulture));
                    // A wallet change never re-enables a tile in its cooldown. Short of the price the button still
                    // takes a press, which the shop answers with its "not enough" toast and no debit.
                    _affordable = currentAmount >= purchaseAmount;
                    SetUsable(!CooldownRunning);
                    break;
            }
        }

        public void InitAdsPrice()
        {
            int need = Math.Max(1, totalNeedRv);
            var count = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", TotalShowRv, need);
            IGC?.Init(need == 1 ? "Free" : count, "", "");
            if (adProgressText != null) adProgressText.text = count;
        }

        public void ButtonClick()
        {
            if (!Pressable || !_initialised) return;
            SettingManager.Play(AudioType.BUTTON_CLICK);
            SetUsable(false);
            if (IsReady) ShowBadge(true);
            OnClickButton?.Invoke(this);
        }

        /// <summary>The button is usable again (an ad that was not shown).</summary>
        public void Release() => UpdateCoinAmount(_held);

        public void GiveGiftAmount(bool isList)
        {
            StartTimer();
            if (purchaseType == PurchaseType.Ads)
            {
                int need = Math.Max(1, totalNeedRv);
                if (TotalShowRv < need)
                {
                    // Not paid yet: the count shows, and without a cooldown the tile comes back for the next ad.
                    InitAdsPrice();
                    ReadyAgainLater();
                    return;
                }
                TotalShowRv = 0;
                InitAdsPrice();
            }
            ReadyAgainLater();
            if (isList) OnGiftList?.Invoke(purchaseGifts, this);
            else foreach (var g in purchaseGifts) g?.GiveGift();
        }

        void ReadyAgainLater()
        {
            if (CooldownRunning) return;
            Tweens.DelayedCall(ReadyAgainSeconds, () =>
            {
                if (IsAlive && !CooldownRunning) UpdateCoinAmount(_held);
            }, ignoreTimeScale: true).SetTarget(this);
        }

        /// <summary>Starts the cooldown when the tile has one; the button stays unusable while it runs.</summary>
        public void StartTimer()
        {
            if (!isTimer) return;
            IsStartTimer = true;
            ShowCooldown(true);
            ShowBadge(false);
            timer.saveFileName = TimerName;
            timer.StartTimer();
            SetUsable(false);
            if (CooldownRunning)
                Tweens.DelayedCall(0.1f, () => { if (IsAlive && CooldownRunning) Log.Info($"shop: {ProductIdType} cooldown shows {TimerText}"); }).SetTarget(this);
        }

        /// <summary>Resumes a cooldown saved by an earlier run.</summary>
        public void RestartTimer() => StartTimer();

        public void SetTimerValue(int minutes)
        {
            timer.minutes = minutes;
            timer.Init();
        }

        void OnTimerFinished()
        {
            if (!IsStartTimer && !isTimer) return;
            IsStartTimer = false;
            OnOtherTimerFinished?.Invoke(this);
            ShowBadge(IsReady);
            ShowCooldown(false);
            UpdateCoinAmount(_held);
        }

        void ShowCooldown(bool on)
        {
            SetGroup(buttonHolder, !on);
            SetGroup(timerHolder, on);
            // The ad count stands in for the hidden price while the cooldown runs.
            adProgressText?.transform.parent?.gameObject.SetActive(on);
        }

        static void SetGroup(CanvasGroup? g, bool on)
        {
            if (g == null) return;
            g.alpha = on ? 1f : 0f;
            g.interactable = on;
            g.blocksRaycasts = on;
        }

        void ShowBadge(bool on)
        {
            if (_alertHolder == null) return;
            if (on && IsGiftTile) { if (!_alertHolder.isShow) _alertHolder.Show(); }
            else if (_alertHolder.isShow || (_alertHolder.holder?.activeSelf ?? false)) _alertHolder.Hide();
        }

        void SetUsable(bool on)
        {
            if (actionButton != null) actionButton.interactable = on && !_refused;
        }

        /// <summary>The cooldown text shown now ("" without a timer).</summary>
        public string TimerText => timer.timers.FirstOrDefault()?.Text ?? "";

        /// <summary>The price text shown now.</summary>
        public string PriceText => IGC?.text?.text ?? "";
    }
}
