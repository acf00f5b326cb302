/*
 * Runs a daily reward calendar: a saved cycle of dated slots, the popup that draws them and the
 * component that pays them out. Build creates the views and the manager, which must subscribe
 * before the popup's Start, because Start loads the cycle and may announce today's slot at once. A
 * press on a collect button goes from DailyBonusSystem through OnBonusCollectEvent to
 * DailyBonusManager, which may play an ad first, then calls BonusCollected to mark and save the
 * slot, and last credits the currency. The live state is currentBonusData, todayDate and
 * todayDailyBonusInfo, and Load is the method that reads the date again.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Serialization;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.Ads;

namespace Rudu.Game.Lobby;

/// <summary>
/// The status is stored with each saved slot, so changing names or numbers here can change how an
/// existing save is read. None has no look of its own: a slot with it is drawn with every look
/// hidden.
/// </summary>
public enum BonusStatus
{
    None = 0,
    Lock = 1,
    Unlock = 2,
    Complete = 3,
}

/// <summary>One calendar slot of the daily bonus.</summary>
public sealed class DailyBonusInfo
{
    public string name = "Day";
    /// <summary>
    /// Doubles as the number of days after the start of the cycle: index 2 in a cycle begun on 30
    /// March falls on 1 April.
    /// </summary>
    public int index;
    public BonusStatus bonusStatus;
    /// <summary>
    /// Identifies the slot: both the slot and its view are looked up by this date, not by position
    /// in a list.
    /// </summary>
    public DayDate targetDate = new();
    /// <summary>For example "05 March 2024".</summary>
    public string dateName = "";
    public CurrencyType currencyType;
    public int amount;
    /// <summary>
    /// Not written to the save; Setup fills it again from the configured days.
    /// </summary>
    [JsonIgnore]
    public Sprite? icon;
}

/// <summary>The configured days of the bonus, in order; entry i is named "Day i".</summary>
public sealed class DailyBonusData
{
    public List<DailyBonusInfo> bonusInfos = new();

    /// <summary>
    /// Turns the configured rewards into slots without dates or a status; SetupNewDailyBonusData
    /// adds those when a cycle starts. Counting begins at 0, so the first entry is named "Day 0".
    /// </summary>
    public static DailyBonusData From(IEnumerable<RewardAmountData> days)
    {
        var d = new DailyBonusData();
        int i = 0;
        foreach (var day in days)
        {
            d.bonusInfos.Add(new DailyBonusInfo
            {
                name = "Day " + i.ToString(CultureInfo.InvariantCulture),
                index = i,
                currencyType = day.Currency,
                amount = day.amount,
                icon = UiSprites.Load(day.Currency == CurrencyType.GEMS ? "gem" : "coin"),
            });
            i++;
        }
        return d;
    }

    /// <summary>
    /// Searches by the stored index rather than list position, and gives null when no entry has it.
    /// </summary>
    public Sprite? GetIcon(int index) => bonusInfos.FirstOrDefault(b => b.index == index)?.icon;
}

/// <summary>The saved calendar: the day it was created or last collected, and one slot per configured day.</summary>
public sealed class DailyBonusSaveData
{
    /// <summary>
    /// Load measures the gap to today from this date, and creating a cycle sets it too, so a player
    /// who has collected nothing yet still has the following day before the cycle is dropped.
    /// </summary>
    public DayDate lastDayDate = new();
    public List<DailyBonusInfo> bonusInfos = new();
}

/// <summary>One look of a slot (one per status).</summary>
public sealed class DailyBonusItemInfo
{
    public BonusStatus bonusStatus;
    public GameObject? root;
    public Image? backgroundImage;
    public Image? iconImage;
    public Label? dayCountText;
    public Label? dateText;
    public Label? amountText;
}

/// <summary>The view of one calendar slot.</summary>
public sealed class DailyBonusItem : Component
{
    /// <summary>
    /// Holds one look per status in Looks; Setup shows the one that matches and hides the others.
    /// </summary>
    public List<DailyBonusItemInfo> itemInfos = new();
    public DayDate targetDate = new();
    /// <summary>Where collected currency flies from.</summary>
    public Transform? target;

    protected override bool WantsUpdate => false;

    /// <summary>
    /// Fills only the look that matches the slot's status, so it must run again after each status
    /// change. The date is stored first because CanCollect and CollectBonus find this view through
    /// it.
    /// </summary>
    public void Setup(DailyBonusInfo info)
    {
        targetDate = new DayDate(info.targetDate);
        foreach (var look in itemInfos)
        {
            bool on = look.bonusStatus == info.bonusStatus;
            look.root?.SetActive(on);
            if (!on) continue;
            // A slot without an icon keeps the picture the look was built with.
            if (look.iconImage != null && info.icon != null) look.iconImage.sprite = info.icon;
            if (look.dayCountText != null) look.dayCountText.text = info.name;
            if (look.dateText != null) look.dateText.text = GetShortDate(info.dateName);
            if (look.amountText != null) look.amountText.text = KMBFormat.ToKMBString(info.amount);
            // The target follows the visible look, so currency starts from the icon on screen, or
            // from the look's root when there is no icon.
            target = look.iconImage?.transform ?? look.root?.transform;
        }
    }

    /// <summary>"05 March 2024" as "05 Mar 2024" (the month's first three letters as read); other texts unchanged.</summary>
    public static string GetShortDate(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var parts = text.Split(' ');
        // Exactly three parts are needed; a month name containing a space gives more, and the full
        // text is then shown.
        if (parts.Length != 3) return text;
        // Cutting by text elements keeps a letter and its combining accents together, where a cut
        // by char could split them.
        var month = new StringInfo(parts[1]);
        string shortMonth = month.LengthInTextElements > 3 ? month.SubstringByTextElements(0, 3) : parts[1];
        return parts[0] + " " + shortMonth + " " + parts[2];
    }
}

/// <summary>
/// The daily bonus calendar popup. A cycle starts on a day with one slot per configured day; each day the player may
/// collect that day's slot once (doubled after a rewarded ad). Missing a day, or the end of the cycle, starts a new
/// one. Days are calendar days of the device clock, counted by the calendar.
/// </summary>
public sealed class DailyBonusSystem : PopupMenu
{
    public const string Key = "daily_bonus_data";

    public DailyBonusData dailyBonusData = new();
    public DailyBonusSaveData dailyBonusSaveData = new();
    public string dailyBonusKey = Key;
    public DayDate todayDate = new();
    public Button? collectButton;
    public Button? collectButton2x;
    public Button? closeButton;
    public List<DailyBonusItem> items = new();
    /// <summary>
    /// Null when no slot carries today's date, and also after Load starts a new cycle, until Setup
    /// looks it up.
    /// </summary>
    public DailyBonusInfo? todayDailyBonusInfo;
    public DailyBonusSaveData? currentBonusData;
    public bool isDebug;
    public DayDate debugToDay = new();

    public event Action? OnBonusAvailableEvent;
    public event Action<CurrencyType, int, Transform?, bool>? OnBonusCollectEvent;

    /// <summary>
    /// Kept in a field because the router needs the same delegate for removal as was pushed.
    /// </summary>
    Func<bool>? _back;
    bool _open;

    public bool IsOpen => _open;

    /// <summary>
    /// Listeners are added here and not in Init, so the calendar can be reloaded without a press
    /// being handled twice.
    /// </summary>
    protected override void Start()
    {
        collectButton?.onClick.AddListener(() =>
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            CollectBonus(false);
        });
        collectButton2x?.onClick.AddListener(() =>
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            CollectBonus(true);
        });
        closeButton?.onClick.AddListener(() =>
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            ShowMenu(false);
        });
        Load();
        Setup();
    }

    protected override void OnDestroy()
    {
        // Without this the router would keep a handler that leads to a destroyed popup.
        if (_back != null && Runtime.HasCurrent) BackKeyRouter.Current.Remove(_back);
    }

    /// <summary>
    /// Reads the date and the save again and redraws; it can raise OnBonusAvailableEvent again
    /// while today's slot is still open.
    /// </summary>
    public void Init()
    {
        Load();
        Setup();
    }

    public void ShowMenu(bool isShow)
    {
        if (_open && !isShow) Log.Info("daily bonus: closed");
        _open = isShow;
        // Created on first use and reused afterwards. It returns false while the popup is closed
        // and true once it has closed it.
        _back ??= () =>
        {
            if (!_open) return false;
            ShowMenu(false);
            return true;
        };
        if (Runtime.HasCurrent)
        {
            // Removing before pushing keeps a single entry in the router even when the popup is
            // opened twice in a row.
            BackKeyRouter.Current.Remove(_back);
            if (isShow) BackKeyRouter.Current.Push(_back);
        }
        if (isShow) Show(null);
        else Hide(null);
    }

    // ---------------------------------------------------------------- days

    /// <summary>Today (plus <paramref name="days"/> when above 0) on the device clock, or the debug day.</summary>
    public DayDate GetToDayDate(int days)
    {
        // The debug day counts only with isDebug on; an empty or unreadable one falls back to the
        // device clock.
        var baseDay = isDebug && debugToDay.IsNotEmpty() ? ToDateOnly(debugToDay) ?? DateClock.Today : DateClock.Today;
        return ToDayDate(days > 0 ? baseDay.AddDays(days) : baseDay);
    }

    /// <summary>Calendar days from <paramref name="end"/> to <paramref name="start"/> (negative when start is earlier); int.MaxValue when either is not a real day.</summary>
    public static int GetDayCount(DayDate start, DayDate end)
    {
        var s = ToDateOnly(start);
        var e = ToDateOnly(end);
        if (s == null || e == null) return int.MaxValue;
        return DateClock.DaysBetween(e.Value, s.Value);
    }

    public static DateOnly? ToDateOnly(DayDate? d)
    {
        if (d == null || !d.IsNotEmpty()) return null;
        var t = d.GetDateTime();
        // DateTime.MinValue is taken as the sign of a date that could not be formed, so it becomes
        // null instead of 1 January of year 1.
        return t == DateTime.MinValue ? null : DateOnly.FromDateTime(t);
    }

    public static DayDate ToDayDate(DateOnly d) => new(d.ToDateTime(TimeOnly.MinValue));

    /// <summary>"05 March 2024": two-digit day, the Gregorian month's name in the device language, the year.</summary>
    public static string GetDateName(DayDate date) =>
        date.day.ToString("00", CultureInfo.InvariantCulture) + " " + date.MonthName() + " " + date.year.ToString(CultureInfo.InvariantCulture);

    public DailyBonusInfo? GetDailyBonusInfo(DayDate date) => currentBonusData?.bonusInfos.FirstOrDefault(b => b != null && b.targetDate.IsSame(date));

    public DailyBonusItem? GetDailyBonusItem(DayDate date) => items.FirstOrDefault(i => i != null && i.targetDate.IsSame(date));

    // ---------------------------------------------------------------- cycle

    public void SetupNewDailyBonusData()
    {
        currentBonusData = new DailyBonusSaveData();
        var today = ToDateOnly(todayDate) ?? DateClock.Today;
        foreach (var entry in dailyBonusData.bonusInfos)
        {
            int i = entry.index;
            var day = ToDayDate(today.AddDays(i));
            currentBonusData.bonusInfos.Add(new DailyBonusInfo
            {
                name = entry.name,
                index = entry.index,
                amount = entry.amount,
                currencyType = entry.currencyType,
                icon = dailyBonusData.GetIcon(entry.index),
                dateName = GetDateName(day),
                targetDate = day,
                bonusStatus = i == 0 ? BonusStatus.Unlock : BonusStatus.Lock,
            });
        }
        currentBonusData.lastDayDate = new DayDate(todayDate);
        Log.Info($"daily bonus: a new cycle of {currentBonusData.bonusInfos.Count} days starts {todayDate}");
        SaveData();
    }

    /// <summary>
    /// Keeps the saved cycle when it has the configured number of slots and its last day is at most
    /// one day back; every other case ends in a new cycle. A kept cycle also keeps its saved
    /// amounts and currencies, so changed rewards with the same number of days apply from the next
    /// cycle.
    /// </summary>
    public void Load()
    {
        currentBonusData = null;
        todayDailyBonusInfo = null;
        todayDate = GetToDayDate(0);
        if (RewardMemory.TryLoad<DailyBonusSaveData>(dailyBonusKey, out var saved) && saved != null)
        {
            saved.bonusInfos ??= new();
            // Null entries go before the count is compared, so a save with one null among seven
            // counts as six and is replaced if seven are configured.
            saved.bonusInfos.RemoveAll(b => b == null);
            // With a last day of 5 March, opening on 6 March gives 1 and the cycle goes on;
            // opening on 7 March gives 2 and it starts over. A clock set back gives a negative
            // number, which also keeps the cycle.
            int days = GetDayCount(todayDate, saved.lastDayDate ?? new DayDate());
            if (saved.bonusInfos.Count != dailyBonusData.bonusInfos.Count)
                Log.Info($"daily bonus: the saved cycle has {saved.bonusInfos.Count} days, the calendar {dailyBonusData.bonusInfos.Count}; a new cycle starts");
            else if (days == int.MaxValue)
                Log.Warn("daily bonus: the saved cycle has no readable last day; a new cycle starts");
            else if (days <= 1)
            {
                currentBonusData = saved;
                todayDailyBonusInfo = GetDailyBonusInfo(todayDate);
                // Changes the slot in memory only; nothing needs saving, since each load works it
                // out again. A Complete slot is left alone, so a restart on the same day does not
                // reopen it.
                if (todayDailyBonusInfo is { bonusStatus: BonusStatus.Lock }) todayDailyBonusInfo.bonusStatus = BonusStatus.Unlock;
                return;
            }
        }
        SetupNewDailyBonusData();
    }

    /// <summary>
    /// Draws the slots, then announces today's if it can be collected. The drawing must come first,
    /// because CanCollect looks for a view by the date that drawing gives it.
    /// </summary>
    public void Setup()
    {
        if (currentBonusData == null) return;
        for (int i = 0; i < items.Count; i++)
        {
            // Views without a slot stay as they are; slots without a view are not drawn and cannot
            // be collected.
            if (i >= currentBonusData.bonusInfos.Count || items[i] == null) continue;
            var slot = currentBonusData.bonusInfos[i];
            slot.icon = dailyBonusData.GetIcon(i);
            items[i].Setup(slot);
        }
        // The calendar is drawn even for a player who is not yet eligible; only the lookup and
        // announcement are skipped.
        if (!IsAvailable()) return;
        todayDailyBonusInfo = GetDailyBonusInfo(todayDate);
        if (CanCollect()) OnBonusAvailableEvent?.Invoke();
    }

    /// <summary>Whether collecting today's slot would succeed now (its slot is open, it has a view and a collector).</summary>
    public bool CanCollect() =>
        todayDailyBonusInfo is { bonusStatus: BonusStatus.Unlock } t && GetDailyBonusItem(t.targetDate) != null && OnBonusCollectEvent != null;

    /// <summary>The player exists and this is not the very first session (or a match was played in it).</summary>
    public static bool IsAvailable()
    {
        // Missing game or play info counts as 0. A first session with no match gives false; one
        // finished match or a second session gives true.
        var repo = PlayerRepository.Instance;
        if (repo == null || !repo.IsPlayerExists) return false;
        var p = repo.player;
        return (p.userGameInfo?.sessionCount ?? 0) > 1 || (p.gameplayInfo?.totalPlayedMatch ?? 0) > 0;
    }

    /// <summary>
    /// Only passes the request on, with the plain amount even for 2x: the listener doubles it and
    /// must call BonusCollected, as nothing is marked here.
    /// </summary>
    public void CollectBonus(bool is2x)
    {
        if (!CanCollect()) return;
        var t = todayDailyBonusInfo!;
        var item = GetDailyBonusItem(t.targetDate)!;
        OnBonusCollectEvent?.Invoke(t.currencyType, t.amount, item.target, is2x);
    }

    public void BonusCollected()
    {
        // Uses the date of the last Load, not the clock, so a popup left open past midnight marks
        // the slot it was showing.
        var slot = currentBonusData?.bonusInfos.FirstOrDefault(b => b.targetDate.IsSame(todayDate));
        if (slot == null) return;
        slot.bonusStatus = BonusStatus.Complete;
        // Moving the last day to today makes tomorrow's gap 1, which lets the cycle continue.
        currentBonusData!.lastDayDate = new DayDate(todayDate);
        SaveData();
        // Redraws the slot as complete; CanCollect is now false, so the bonus is not announced a
        // second time.
        Setup();
    }

    public void SaveData()
    {
        if (currentBonusData != null) RewardMemory.Save(dailyBonusKey, currentBonusData);
    }

    // ---------------------------------------------------------------- debug aids

    public void NextDay()
    {
        // Steps the debug day on by one, from the device's today if none is set, and reloads. Two
        // steps without collecting make a gap of 2 and so start a new cycle.
        if (!isDebug) return;
        var d = ToDateOnly(debugToDay) ?? DateClock.Today;
        debugToDay = ToDayDate(d.AddDays(1));
        Load();
        Setup();
    }

    /// <summary>Clears every preference and saved entry; only with the debug tools on (--debug).</summary>
    public void DeleteData()
    {
        if (!InGameDebugManager.DebugFlagGiven)
        {
            Log.Warn("daily bonus: deleting all data needs the debug tools (--debug); refused");
            return;
        }
        Preferences.DeleteAll();
        // The try surrounds the whole loop, so the first file that fails ends the deletion, while
        // the steps after it still run.
        try
        {
            foreach (var f in Directory.EnumerateFiles(SaveStore.Current.Folder)) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"daily bonus: saved entries could not all be deleted: {e.Message}");
        }
        RewardMemory.Clear();
        dailyBonusSaveData = new DailyBonusSaveData();
        Log.Warn("daily bonus: every preference and saved entry deleted (debug)");
    }

    // ---------------------------------------------------------------- look

    public const float SlotWidth = 214f, SlotHeight = 300f, SlotGap = 20f;

    /// <summary>The popup on its own canvas with the manager that opens it, hidden.</summary>
    public static DailyBonusSystem Build(GameObject? parent, RewardsData data)
    {
        var canvas = Ui.CreateCanvas("DailyBonus", UiLayers.Popups, parent);
        var go = canvas.gameObject;
        var popup = go.AddComponent<DailyBonusSystem>();
        // Must be set before Start, because Load compares the saved slot count with this list.
        popup.dailyBonusData = DailyBonusData.From(data.bonusDays);
        var size = new Vector2(1000, 1120);
        PopupArt.Frame(popup, go, "DAILY BONUS", size, out var content, out var close);
        popup.closeButton = close;

        var note = Ui.Label(content.gameObject, "Note", "Come back every day for a bigger reward!", 40f, UiColors.Ink, TextAnchor.MiddleCenter, bold: true);
        PopupArt.TopRow(note.rectTransform!, 0, 70);

        // Runs on across the rows, so each view's place in items matches the slot Setup gives it.
        // Building stops when the configured days run out, even in mid-row.
        int index = 0;
        float top = 100;
        foreach (int rowCount in data.bonusRows)
        {
            // Centres each row: four slots take 4 * 214 + 3 * 20 = 916, so their centres lie at
            // -351, -117, 117 and 351 from the middle.
            float rowWidth = rowCount * SlotWidth + (rowCount - 1) * SlotGap;
            for (int c = 0; c < rowCount && index < popup.dailyBonusData.bonusInfos.Count; c++, index++)
            {
                var item = BuildSlot(content.gameObject, index);
                ((RectTransform)item.transform).Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
                    new Vector2(-rowWidth / 2 + SlotWidth / 2 + c * (SlotWidth + SlotGap), -top), new Vector2(SlotWidth, SlotHeight));
                popup.items.Add(item);
            }
            top += SlotHeight + SlotGap;
        }

        var collect = ShellArt.PressButton(content.gameObject, "Collect", "COLLECT", new Vector2(400, 150), "button_green", 56f);
        collect.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-215, 10), new Vector2(400, 150));
        var twice = ShellArt.PressButton(content.gameObject, "Collect2x", "", new Vector2(400, 150), "button_orange", 56f);
        twice.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(215, 10), new Vector2(400, 150));
        var ad = Ui.Image(twice.gameObject, "AdIcon", "booster_ad", new Vector2(84, 84), UiSprites.Load("booster_ad") == null ? UiColors.Orange : null, 42);
        ad.raycastTarget = false;
        ad.rectTransform!.Place(new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(80, 6), new Vector2(84, 84));
        var label = Ui.Label(twice.gameObject, "Text", "2X", 60f, Color.White, TextAnchor.MiddleCenter, bold: true);
        label.rectTransform!.Stretch(130, 6, 24, 16);
        label.gameObject.AddComponent<Shadow>().effectColor = new Color(0, 0, 0, 0.35f);
        popup.collectButton = collect;
        popup.collectButton2x = twice;

        // The popup reference has to be set before Attach, since Subscribe does nothing while it
        // is null.
        var manager = go.AddComponent<DailyBonusManager>();
        manager.dailyBonusSystem = popup;
        manager.Attach();
        return popup;
    }

    /// <summary>
    /// BuildSlot makes one look for each row here, so a new status needs an entry to be visible at
    /// all.
    /// </summary>
    static readonly (BonusStatus status, string plate, Color ink)[] Looks =
    {
        (BonusStatus.Lock, "reward_slot_locked", UiColors.Muted),
        (BonusStatus.Unlock, "reward_slot_open", Color.White),
        (BonusStatus.Complete, "reward_slot_done", UiColors.Muted),
    };

    static DailyBonusItem BuildSlot(GameObject parent, int index)
    {
        var root = Ui.Create("BonusDay" + index.ToString(CultureInfo.InvariantCulture), parent, new Vector2(SlotWidth, SlotHeight));
        var item = root.gameObject.AddComponent<DailyBonusItem>();
        // All looks are built up front and stacked in the same place, so a status change only
        // switches which one is active.
        foreach (var (status, plate, ink) in Looks)
        {
            var look = Ui.CreateStretched(status.ToString(), root.gameObject);
            var bg = Ui.Image(look.gameObject, "Background", plate, Vector2.Zero, UiSprites.Load(plate) == null ? PopupArt.CardColor : null, 28);
            bg.rectTransform!.Stretch();
            bg.raycastTarget = false;
            var day = Ui.Label(look.gameObject, "Day", "", 36f, status == BonusStatus.Unlock ? Color.White : ink, TextAnchor.MiddleCenter, bold: true);
            PopupArt.TopRow(day.rectTransform!, 10, 50);
            var icon = Ui.Image(look.gameObject, "Icon", "coin", new Vector2(104, 104), UiSprites.Load("coin") == null ? UiColors.Gold : null, 52);
            icon.raycastTarget = false;
            icon.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(104, 104));
            var amount = Ui.Label(look.gameObject, "Amount", "", 44f, ink, TextAnchor.MiddleCenter, bold: true);
            amount.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 64), new Vector2(SlotWidth - 16, 54));
            var date = Ui.Label(look.gameObject, "Date", "", 26f, ink, TextAnchor.MiddleCenter);
            date.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(SlotWidth - 16, 40));
            date.resizeTextForBestFit = true;
            date.resizeTextMinSize = 16;
            date.resizeTextMaxSize = 26;
            if (status == BonusStatus.Lock) icon.color = Color.White.WithAlpha(0.55f);
            if (status == BonusStatus.Complete)
            {
                icon.color = Color.White.WithAlpha(0.5f);
                var check = Ui.Image(look.gameObject, "Check", "check", new Vector2(96, 96), UiSprites.Load("check") == null ? UiColors.Green : UiColors.Green, 48);
                check.raycastTarget = false;
                check.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 22), new Vector2(96, 96));
            }
            item.itemInfos.Add(new DailyBonusItemInfo
            {
                bonusStatus = status,
                root = look.gameObject,
                backgroundImage = bg,
                iconImage = icon,
                dayCountText = day,
                dateText = date,
                amountText = amount,
            });
            // Shows the locked look until Setup applies the real status.
            look.gameObject.SetActive(status == BonusStatus.Lock);
        }
        return item;
    }
}

/// <summary>
/// Opens the daily bonus when it announces today's slot and pays a collection: the analytics event, the 2x ad when
/// asked, the calendar marked and saved, then the wallet credited with the coins flying from the slot.
/// </summary>
public sealed class DailyBonusManager : Component
{
    public const float HideDelay = 0.8f;

    public DailyBonusSystem? dailyBonusSystem;
    /// <summary>The popup is open for an uncollected bonus.</summary>
    public bool isActive;

    /// <summary>
    /// _adPending blocks both collect buttons while an ad runs; _subscribed records that the
    /// handlers are attached.
    /// </summary>
    bool _adPending, _subscribed;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        isActive = false;
        Subscribe();
    }

    /// <summary>Listens to the popup (before it first runs, so its first announcement is heard).</summary>
    public void Attach() => Subscribe();

    void Subscribe()
    {
        // Awake, Attach and Start all come here. A second subscription would run the collect
        // handler twice for one press and pay twice.
        if (_subscribed || dailyBonusSystem == null) return;
        _subscribed = true;
        dailyBonusSystem.OnBonusAvailableEvent += OnBonusAvailable;
        dailyBonusSystem.OnBonusCollectEvent += OnBonusCollect;
    }

    protected override void Start()
    {
        Subscribe();
        // The popup's Start may already have announced a bonus and opened the menu; isActive keeps
        // this from closing it again.
        if (!isActive) dailyBonusSystem?.ShowMenu(false);
    }

    protected override void OnDestroy()
    {
        if (!_subscribed || dailyBonusSystem == null) return;
        dailyBonusSystem.OnBonusAvailableEvent -= OnBonusAvailable;
        dailyBonusSystem.OnBonusCollectEvent -= OnBonusCollect;
    }

    void OnBonusAvailable()
    {
        if (dailyBonusSystem == null) return;
        dailyBonusSystem.ShowMenu(true);
        isActive = true;
        SettingManager.Play(AudioType.POPUP_MENU);
        Log.Info($"daily bonus: today's slot {dailyBonusSystem.todayDailyBonusInfo?.index} offered");
    }

    void OnBonusCollect(CurrencyType type, int amount, Transform? target, bool is2x)
    {
        if (_adPending || dailyBonusSystem == null) return;
        int index = dailyBonusSystem.todayDailyBonusInfo?.index ?? 0;
        // Logged before the ad, so it counts requests to collect, including those where the ad is
        // not completed.
        AnalyticsManager.LogEvent("daily_bonus_collect", "day_" + index.ToString("00", CultureInfo.InvariantCulture));
        if (!is2x)
        {
            Pay(type, amount, target);
            return;
        }
        // Set before the call so that a callback that runs immediately still leaves it false.
        _adPending = true;
        AdsSystem.ShowRewardedAd(AdPlacementType.DailyBonus2x, shown =>
        {
            _adPending = false;
            // An ad that was not shown pays nothing and leaves the slot open, so the player can
            // try again.
            if (!shown || !IsAlive) return;
            // Today's slot may have been collected while the ad played; pay only when it is still open.
            if (dailyBonusSystem.todayDailyBonusInfo is not { bonusStatus: BonusStatus.Unlock }) return;
            Pay(type, amount * 2, target);
        });
    }

    void Pay(CurrencyType type, int amount, Transform? target)
    {
        var popup = dailyBonusSystem!;
        isActive = false;
        // The slot is marked and saved before the wallet is credited, so a further press finds it
        // complete and pays nothing.
        popup.BonusCollected();
        var lobby = LobbyManager.Instance;
        if (lobby != null && lobby.IsAlive) lobby.AddCurrency(type, amount, target);
        else PlayerDataManager.Instance?.AddCurrency(type, amount);
        Log.Info($"daily bonus: collected {amount} {type}");
        // Leaves the completed slot in view for 0.8 seconds before closing. The popup may be
        // destroyed in that time, hence the check.
        Tweens.DelayedCall(HideDelay, () => { if (popup.IsAlive) popup.ShowMenu(false); }).SetTarget(this);
    }
}
