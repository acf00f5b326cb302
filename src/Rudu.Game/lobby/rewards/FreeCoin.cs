/*
 * Runs a daily ladder of coin rewards in a lobby popup, with progress held in the preferences so
 * it survives a restart. Build creates the canvas with one slot per amount, Init then loads the
 * progress and wires the presses, and SetActive opens or closes the popup. A press travels from
 * the look's button through the slot's event to OnCollect, which pays at once or after a rewarded
 * ad. Paying raises an event, advances the stored index and redraws the slots from it, so that
 * index alone decides what each slot shows.
 */
using System.Globalization;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.UI;
using Rudu.Game.Ads;

namespace Rudu.Game.Lobby;

/// <summary>The look of a ladder slot.</summary>
public enum FreeCoinStatus
{
    /// <summary>
    /// The value a slot's Status has before its first Setup; no look is built for it.
    /// </summary>
    None = 0,
    Lock = 1,
    /// <summary>The slot to collect now.</summary>
    Unlock = 2,
    /// <summary>Collected today.</summary>
    Complete = 3,
}

/// <summary>The ladder's amounts and its place on it, kept in the preferences.</summary>
public sealed class FreeCoinData
{
    /// <summary>
    /// Saved progress is found by these two keys, so renaming either one loses the player's place
    /// and starts the ladder again.
    /// </summary>
    public const string IndexKey = "free_coin_index";
    public const string LastDayKey = "free_coin_last_date";
    /// <summary>The stored day text: 05_03_2025.</summary>
    public const string DayFormat = "dd_MM_yyyy";

    /// <summary>
    /// One amount per slot, in ladder order; Index points into this list.
    /// </summary>
    public List<int> amounts = new();

    /// <summary>The next slot to collect (the number collected since the last reset).</summary>
    public int Index
    {
        // Read from the preferences at each access, not cached; with nothing saved it gives 0, the
        // first slot.
        get => Preferences.GetInt(IndexKey, 0);
        set => Preferences.SetInt(IndexKey, value);
    }

    /// <summary>The day of the last reset, as <see cref="ToDayString"/>.</summary>
    public string LastDayString
    {
        get => Preferences.GetString(LastDayKey, "");
        set => Preferences.SetString(LastDayKey, value);
    }

    /// <summary>
    /// Worked out anew at each read. It must use the format LoadData parses with, or the stored day
    /// would be unreadable and the ladder would restart at every load.
    /// </summary>
    public static string ToDayString => DateClock.FormatDay(DateClock.Today, DayFormat);

    /// <summary>
    /// With five amounts, indexes 0 to 4 can be collected; 5 means the whole ladder is done until
    /// the next reset.
    /// </summary>
    public bool IsAvailable => Index >= 0 && Index < amounts.Count;

    /// <summary>
    /// Starts the ladder again on a day later than the stored one, or when the stored day is missing or unreadable.
    /// A clock moved back keeps the ladder where it is.
    /// </summary>
    public void LoadData()
    {
        var stored = LastDayString;
        if (!DateClock.TryParseDay(stored, out var day, DayFormat))
        {
            // An absent day is normal on a first run and resets without a log line; only text that
            // fails to parse is worth a warning.
            if (!string.IsNullOrEmpty(stored)) Log.Warn($"free coins: the stored day '{stored}' is unreadable; the ladder starts again");
            ResetData();
            return;
        }
        // A day stored yesterday gives 1 and resets; the same day gives 0 and keeps the progress.
        if (DateClock.DaysBetween(day, DateClock.Today) > 0) ResetData();
    }

    public void ResetData()
    {
        // The day saved is that of the reset, not of a collection, so a ladder left untouched
        // still counts as today's.
        LastDayString = ToDayString;
        Index = 0;
    }

    /// <summary>
    /// Has no upper limit of its own: the caller checks IsAvailable first. Collecting the last of
    /// five slots moves 4 to 5, which ends the ladder.
    /// </summary>
    public void IndexIncrement() => Index += 1;

    public int GetAmount()
    {
        // Read once, so the range check and the lookup use the same value; outside the range the
        // amount is 0.
        int i = Index;
        return i >= 0 && i < amounts.Count ? amounts[i] : 0;
    }
}

/// <summary>One look of a slot.</summary>
public sealed class FreeCoinItemInfo : Component
{
    public FreeCoinStatus status;
    public Image? backgroundImage;
    public Label? amountText;
    public Image? coinIcon;
    public Button? button;
    public GameObject? adsHolder;
    public GameObject? freeHolder;

    protected override bool WantsUpdate => false;

    /// <summary>
    /// Tests the state this look stands for, which BuildSlot sets once, not the present state of
    /// the slot.
    /// </summary>
    public bool IsButtonActive => status == FreeCoinStatus.Unlock;

    /// <summary>For the open look: one live press that runs <paramref name="action"/>, with the ad or the free mark.</summary>
    public void SetupButton(bool isAds, Action action)
    {
        if (!IsButtonActive || button == null) return;
        var b = button;
        // An earlier press leaves the button off, so each setup has to switch it on again.
        b.interactable = true;
        adsHolder?.SetActive(isAds);
        freeHolder?.SetActive(!isAds);
        // Setup runs on every opening and after every collection; without this, listeners would
        // pile up and one press would run several actions.
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(() =>
        {
            if (!b.interactable) return;
            // Switched off before the action runs, so a second quick press stops at the check
            // above and cannot collect twice.
            b.interactable = false;
            SettingManager.Play(AudioType.BUTTON_CLICK);
            action();
        });
    }
}

/// <summary>One slot of the ladder.</summary>
public sealed class FreeCoinItem : Component
{
    public List<FreeCoinItemInfo> itemInfos = new();
    /// <summary>
    /// Where the coins fly from; Setup points it at the coin icon of the look being shown.
    /// </summary>
    public Transform? target;
    /// <summary>(start point of the coins, paid by ad)</summary>
    public event Action<Transform?, bool>? OnCollectEvent;

    public FreeCoinStatus Status { get; private set; }

    protected override bool WantsUpdate => false;

    public void Setup(FreeCoinStatus status, int amount, bool isAds)
    {
        Status = status;
        foreach (var look in itemInfos)
        {
            // Shows the look that matches the status and hides the others, which are then skipped
            // and keep their old text.
            bool on = look.status == status;
            look.gameObject.SetActive(on);
            if (!on) continue;
            if (look.coinIcon != null) target = look.coinIcon.transform;
            if (look.amountText != null) look.amountText.text = KMBFormat.ToKMBString(amount);
            // The target is read when the press happens, while isAds is fixed at setup. Looks
            // other than Unlock return from SetupButton without wiring anything.
            look.SetupButton(isAds, () => OnCollectEvent?.Invoke(target, isAds));
        }
    }
}

/// <summary>
/// The free-coin popup: a daily ladder of coin rewards collected one after the other; the first slot is free, every
/// later one pays after a rewarded ad. The ladder starts again on the first lobby start of a later day.
/// </summary>
public sealed class FreeCoinMenu : PopupMenu
{
    public Button? closeButton;
    public List<FreeCoinItem> items = new();
    public FreeCoinData freeCoinData = new();
    /// <summary>
    /// The popup's open state as last requested; SetActive and the back-key handler both decide by
    /// it.
    /// </summary>
    public bool menuActive;

    public event Action<CurrencyType, int, Transform?>? OnFreeCoinCollectEvent;

    /// <summary>
    /// _adPending is true from the ad request until its callback, and blocks further collecting
    /// meanwhile.
    /// </summary>
    bool _initialised, _adPending;
    /// <summary>
    /// Kept in a field because removing the handler from the router needs the same delegate that
    /// was pushed.
    /// </summary>
    Func<bool>? _back;

    public void Init()
    {
        // Runs on every call, ahead of the guard, so a later lobby start can reset the ladder
        // while the listeners below are added only once.
        freeCoinData.LoadData();
        if (_initialised) return;
        _initialised = true;
        closeButton?.onClick.AddListener(() =>
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            SetActive(false, null);
        });
        // Subscribes only the slots present now, so Build must have filled the list before the
        // first Init.
        foreach (var item in items)
            if (item != null) item.OnCollectEvent += OnCollect;
    }

    protected override void OnDestroy()
    {
        // Takes the handler off the router so that it does not outlive the menu; skipped when no
        // runtime is left to ask.
        if (_back != null && Runtime.HasCurrent) BackKeyRouter.Current.Remove(_back);
    }

    public override void SetActive(bool isActive, Action? onComplete)
    {
        // A repeated request changes nothing, and its onComplete is not called.
        if (isActive == menuActive) return;
        menuActive = isActive;
        _back ??= () =>
        {
            // False reports the back press as not handled here, true as used up by closing the
            // popup.
            if (!menuActive) return false;
            SetActive(false, null);
            return true;
        };
        if (Runtime.HasCurrent)
        {
            // Removing before pushing keeps the handler on the router at most once, and reopening
            // puts it on anew.
            BackKeyRouter.Current.Remove(_back);
            if (isActive) BackKeyRouter.Current.Push(_back);
        }
        if (isActive)
        {
            // Refreshes the slots before the base class shows them. It does not check the day;
            // that happens in Init.
            Setup();
            SettingManager.Play(AudioType.POPUP_MENU);
            Log.Info($"free coins: opened at slot {freeCoinData.Index} of {freeCoinData.amounts.Count}");
        }
        base.SetActive(isActive, onComplete);
    }

    /// <summary>Refreshes every slot: collected ones Complete, the next Unlock, the rest Lock.</summary>
    public void Setup()
    {
        int index = freeCoinData.Index;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] == null) continue;
            if (i < freeCoinData.amounts.Count)
            {
                // With index 2 of five, slots 0 and 1 are Complete, 2 is Unlock, 3 and 4 are Lock;
                // with index 5 all are Complete.
                var status = i == index ? FreeCoinStatus.Unlock : i < index ? FreeCoinStatus.Complete : FreeCoinStatus.Lock;
                // The last argument marks payment by ad: false for slot 0 alone.
                items[i].Setup(status, freeCoinData.amounts[i], i != 0);
            }
            else items[i].Setup(FreeCoinStatus.Lock, 0, false);
        }
        AlertCheck();
    }

    public void OnCollect(Transform? target, bool isAds)
    {
        if (target == null || !freeCoinData.IsAvailable || _adPending) return;
        int amount = freeCoinData.GetAmount();
        // Remembered before the ad starts, because Init may reset the ladder while it plays; the
        // callback compares the two.
        int index = freeCoinData.Index;
        if (!isAds)
        {
            AddFreeCoin(target, amount);
            return;
        }
        // Set before the request, so a callback that comes back immediately still finds it set and
        // clears it last.
        _adPending = true;
        AdsSystem.ShowRewardedAd(AdPlacementType.LobbyFreeCoin, shown =>
        {
            // Cleared first, whatever the outcome, so an ad that was not shown does not block
            // later attempts.
            _adPending = false;
            // Only a shown ad pays, and only for the slot it was asked for.
            if (!shown || !IsAlive || freeCoinData.Index != index) return;
            AddFreeCoin(target, amount);
        });
    }

    public void AddFreeCoin(Transform? target, int amount)
    {
        // Only announces the reward; adding coins to a balance is left to the subscribers. The
        // index moves afterwards, and Setup comes last so that it draws the new state.
        OnFreeCoinCollectEvent?.Invoke(CurrencyType.COIN, amount, target);
        AnalyticsManager.LogEvent("free_coin", amount.ToString(CultureInfo.InvariantCulture));
        freeCoinData.IndexIncrement();
        // The index has already advanced, hence the minus one to name the slot just collected.
        Log.Info($"free coins: slot {freeCoinData.Index - 1} collected, {amount} coins");
        Setup();
    }

    /// <summary>The FreeCoin badge shows while a slot can still be collected today.</summary>
    public void AlertCheck() => AlertManager.Show(AlertType.FreeCoin, freeCoinData.IsAvailable);

    // ---------------------------------------------------------------- look

    public const float SlotWidth = 168f, SlotHeight = 330f, SlotGap = 14f;

    /// <summary>
    /// Creates the popup without loading progress or wiring presses; the caller still has to run
    /// Init.
    /// </summary>
    public static FreeCoinMenu Build(GameObject? parent, RewardsData data)
    {
        var canvas = Ui.CreateCanvas("FreeCoinMenu", UiLayers.Popups, parent);
        var go = canvas.gameObject;
        var menu = go.AddComponent<FreeCoinMenu>();
        // A copy, so later changes to the ladder's list leave the authored data alone.
        menu.freeCoinData.amounts = new List<int>(data.freeCoinAmounts);
        var size = new Vector2(1000, 740);
        PopupArt.Frame(menu, go, "FREE COINS", size, out var content, out var close);
        menu.closeButton = close;
        var note = Ui.Label(content.gameObject, "Note", "A new ladder of coins every day", 40f, UiColors.Ink, TextAnchor.MiddleCenter, bold: true);
        PopupArt.TopRow(note.rectTransform!, 0, 70);

        int n = data.freeCoinAmounts.Count;
        float rowWidth = n * SlotWidth + (n - 1) * SlotGap;
        // Five slots take 5 * 168 + 4 * 14 = 896 and keep full size; six take 1078 and shrink to
        // about 0.83 to fit 900.
        float scale = rowWidth > 900f ? 900f / rowWidth : 1f;
        for (int i = 0; i < n; i++)
        {
            var item = BuildSlot(content.gameObject, i);
            var rt = (RectTransform)item.transform;
            // Centres the row: with five slots the first sits at x = -364, each next one 182
            // further, and the third at 0. The offsets are scaled here because localScale shrinks
            // only the slot itself.
            rt.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
                new Vector2((-rowWidth / 2 + SlotWidth / 2 + i * (SlotWidth + SlotGap)) * scale, -110), new Vector2(SlotWidth, SlotHeight));
            rt.localScale = new Vector3(scale, scale, 1);
            menu.items.Add(item);
        }
        return menu;
    }

    /// <summary>
    /// One entry per state a slot can show, with its plate sprite; BuildSlot makes a look from
    /// each.
    /// </summary>
    static readonly (FreeCoinStatus status, string plate)[] Looks =
    {
        (FreeCoinStatus.Lock, "reward_slot_locked"),
        (FreeCoinStatus.Unlock, "reward_slot_open"),
        (FreeCoinStatus.Complete, "reward_slot_done"),
    };

    static FreeCoinItem BuildSlot(GameObject parent, int index)
    {
        var root = Ui.Create("FreeCoinSlot" + index.ToString(CultureInfo.InvariantCulture), parent, new Vector2(SlotWidth, SlotHeight));
        var item = root.gameObject.AddComponent<FreeCoinItem>();
        foreach (var (status, plate) in Looks)
        {
            var look = Ui.CreateStretched(status.ToString(), root.gameObject);
            var info = look.gameObject.AddComponent<FreeCoinItemInfo>();
            info.status = status;
            // A fill colour is passed only when the sprite cannot be loaded, so the plate stays
            // visible without its art.
            var bg = Ui.Image(look.gameObject, "Background", plate, Vector2.Zero, UiSprites.Load(plate) == null ? PopupArt.CardColor : null, 28);
            bg.rectTransform!.Stretch();
            // Decorative images take no pointer hits, which leaves the presses to the button.
            bg.raycastTarget = false;
            info.backgroundImage = bg;
            var icon = Ui.Image(look.gameObject, "Coin", "coin", new Vector2(100, 100), UiSprites.Load("coin") == null ? UiColors.Gold : null, 50);
            icon.raycastTarget = false;
            icon.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -80), new Vector2(100, 100));
            // Dims the coin on locked and collected slots so the open one stands out.
            if (status != FreeCoinStatus.Unlock) icon.color = Color.White.WithAlpha(0.55f);
            info.coinIcon = icon;
            var amount = Ui.Label(look.gameObject, "Amount", "", 46f, status == FreeCoinStatus.Unlock ? Color.White : UiColors.Muted, TextAnchor.MiddleCenter, bold: true);
            amount.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -172), new Vector2(SlotWidth - 12, 60));
            info.amountText = amount;
            switch (status)
            {
                case FreeCoinStatus.Unlock:
                {
                    var b = ShellArt.PressButton(look.gameObject, "Collect", "", new Vector2(SlotWidth - 20, 96), "button_green", 40f);
                    b.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 14), new Vector2(SlotWidth - 20, 96));
                    // The free label and the ad icon share the button; SetupButton shows one and
                    // hides the other.
                    var free = Ui.Label(b.gameObject, "Free", "FREE", 40f, Color.White, TextAnchor.MiddleCenter, bold: true);
                    free.rectTransform!.Stretch(8, 4, 8, 14);
                    var ads = Ui.Image(b.gameObject, "Ad", "booster_ad", new Vector2(70, 70), UiSprites.Load("booster_ad") == null ? UiColors.Orange : null, 35);
                    ads.raycastTarget = false;
                    ads.rectTransform!.anchoredPosition = new Vector2(0, 4);
                    info.button = b;
                    info.freeHolder = free.gameObject;
                    info.adsHolder = ads.gameObject;
                    break;
                }
                case FreeCoinStatus.Complete:
                {
                    var check = Ui.Image(look.gameObject, "Check", "check", new Vector2(84, 84), UiColors.Green, 42);
                    check.raycastTarget = false;
                    check.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 62), new Vector2(84, 84));
                    break;
                }
                default:
                {
                    var padlock = Ui.Image(look.gameObject, "Lock", "lock", new Vector2(76, 76), UiColors.Muted, 38);
                    padlock.raycastTarget = false;
                    padlock.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 62), new Vector2(76, 76));
                    break;
                }
            }
            item.itemInfos.Add(info);
            // A new slot looks locked until the first Setup picks the look for its real state.
            look.gameObject.SetActive(status == FreeCoinStatus.Lock);
        }
        return item;
    }
}
