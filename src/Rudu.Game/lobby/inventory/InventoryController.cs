using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.InventorySystem;

namespace Rudu.Game.Lobby.Inventory;

/// <summary>
/// The lobby's inventory tab: it builds the inventory screen when the hub announces the catalogue, keeps every card
/// in step with the player's inventory document, sends picture taps to the preview and action taps to a payment
/// request, and runs the ownership rules (buy, unlock by ads or steps, equip with exactly one item in use per
/// kind). Every change is written into the hub's document, logged and announced; the player data service saves it.
/// </summary>
public sealed class InventoryController : Component
{
    public InventoryMenu? inventoryMenu;
    public Button? backButton;
    /// <summary>A payment request is waiting for its answer.</summary>
    public bool isPurchasing;
    /// <summary>The preview popup; <see cref="ItemPreviewMenu.Instance"/> when not set.</summary>
    public ItemPreviewMenu? previewMenu;

    InventoryManager? _hub;
    bool _subscribed;
    Func<bool>? _back;

    /// <summary>The download queue has run and the screen has been refreshed after it.</summary>
    public Task? DownloadTask { get; private set; }

    ItemPreviewMenu? Preview => previewMenu != null && previewMenu.IsAlive ? previewMenu : ItemPreviewMenu.Instance;

    InventoryMenu? _wiredMenu;
    Button? _wiredBack;

    protected override void Awake()
    {
        _hub = InventoryManager.Find();
        if (_hub != null)
        {
            _hub.OnLoadInventoryData += OnInventoryLoad;
            _hub.OnItemUpgrade += OnHubItemUpgrade;
            _hub.OnItemPreviewEvent += OnItemClicked;
            _subscribed = true;
        }
        InventoryLoader.OnItemDownloaded += OnItemDownloaded;
        Wire();
    }

    /// <summary>The screen's taps and the back button; a controller added to a live object gets them after its creation, so this runs at its start too.</summary>
    void Wire()
    {
        if (inventoryMenu != null && _wiredMenu == null)
        {
            _wiredMenu = inventoryMenu;
            inventoryMenu.OnItemClickedEvent += OnItemClicked;
        }
        if (backButton != null && _wiredBack == null)
        {
            _wiredBack = backButton;
            backButton.onClick.AddListener(Back);
        }
    }

    protected override void Start()
    {
        Wire();
        var done = new TaskCompletionSource();
        DownloadTask = done.Task;
        StartCoroutine(Download(done));
    }

    (System.Numerics.Vector2 inventory, System.Numerics.Vector2 home, System.Numerics.Vector2 profile) _seen, _logged = (new(-1), new(-1), new(-1));
    int _still;

    /// <summary>Says where the tab bar's Inventory and Home buttons are each time they come to rest somewhere new (the banner lifts the bar).</summary>
    protected override void Update()
    {
        var bar = NavSystemController.Instance;
        if (bar == null || !bar.IsAlive) return;
        var now = (Point(bar.Get(NavButtonType.Inventory)), Point(bar.Get(NavButtonType.Home)), Point(LobbyManager.Instance?.playerProfile?.button));
        if (now != _seen)
        {
            _seen = now;
            _still = 0;
            return;
        }
        if (++_still != 10 || now == _logged) return;
        _logged = now;
        Log.Tap(string.Create(CultureInfo.InvariantCulture,
            $"inventory: tab Inventory at {now.Item1.X:0},{now.Item1.Y:0}; tab Home at {now.Item2.X:0},{now.Item2.Y:0}; profile at {now.Item3.X:0},{now.Item3.Y:0}"));
    }

    static System.Numerics.Vector2 Point(Component? c) => c?.transform is RectTransform rt ? rt.GetCanvasCenter() : System.Numerics.Vector2.Zero;



    /// <summary>
    /// Once the start-up loader has merged the remote catalogue (which adds the items to download), runs the
    /// download queue; then every item that has become available gets its card.
    /// </summary>
    System.Collections.IEnumerator Download(TaskCompletionSource done)
    {
        var loader = Runtime.Current.Scenes.FindObjectOfType<InventoryLoader>();
        while (loader != null && loader.IsAlive && loader.StartupTask is not { IsCompleted: true }) yield return null;
        var queue = InventoryLoader.StartDownloading();
        while (!queue.IsCompleted) yield return null;
        if (queue.IsFaulted) Log.Error($"inventory: the download queue failed: {queue.Exception?.GetBaseException().Message}");
        RefreshAvailable();
        Log.Info($"inventory: downloads done, {InventoryLoader.downloadItemDatas.Count} item(s) queued");
        done.TrySetResult();
    }

    protected override void OnDestroy()
    {
        if (_subscribed && _hub != null)
        {
            _hub.OnLoadInventoryData -= OnInventoryLoad;
            _hub.OnItemUpgrade -= OnHubItemUpgrade;
            _hub.OnItemPreviewEvent -= OnItemClicked;
        }
        _subscribed = false;
        if (_wiredMenu != null) _wiredMenu.OnItemClickedEvent -= OnItemClicked;
        InventoryLoader.OnItemDownloaded -= OnItemDownloaded;
        RemoveBack();
    }

    InventoryManager? Hub => _hub != null && _hub.IsAlive ? _hub : _hub = InventoryManager.Find();

    InventorySaveData? Document => Hub?.saveData;

    // ---------------------------------------------------------------- showing

    public void Show()
    {
        UpdateSaveData();
        inventoryMenu?.Show();
        _back ??= OnBackKey;
        if (Runtime.HasCurrent) BackKeyRouter.Current.Push(_back);
        Tweens.DelayedCall(InventoryMenu.ShowSeconds + 0.1f, LogScreen).SetTarget(this);
    }

    /// <summary>One line with the page shown, its cards in display order and where their buttons are (for testers' tools).</summary>
    void LogScreen()
    {
        var menu = inventoryMenu;
        if (!IsAlive || menu is not { IsShown: true }) return;
        var tab = menu.GetInventoryTab(menu.currentInventoryType);
        var cards = tab?.holder?.gameObject.Children.Select(c => c.GetComponent<InventoryItemUI>()).Where(c => c != null).Select(c => c!).ToList()
                    ?? new List<InventoryItemUI>();
        var line = new System.Text.StringBuilder();
        line.Append("inventory: shown ").Append(menu.currentInventoryType).Append(": ").Append(string.Join(", ", cards.Select(c => c.itemId)));
        void Point(string name, Component? at)
        {
            if (at?.transform is not RectTransform rt) return;
            var p = rt.GetCanvasCenter();
            line.Append(string.Create(CultureInfo.InvariantCulture, $"; {name} at {p.X:0},{p.Y:0}"));
        }
        foreach (var c in cards)
        {
            Point(c.itemId + " picture", c.itemButton);
            Point(c.itemId + " action", c.bottomButton);
        }
        foreach (var b in menu.buttons) Point(b.type + " kind", b);
        Point("back", backButton);
        Log.Tap(line.ToString());
    }

    public void Hide()
    {
        RemoveBack();
        if (inventoryMenu is { IsShown: true }) Log.Info("inventory: hidden");
        inventoryMenu?.Hide();
    }

    /// <summary>Back (the button or the back key) is a press on the Home tab: the tab bar and the pages follow it.</summary>
    public void Back()
    {
        var bar = NavSystemController.Instance;
        if (bar != null && bar.IsAlive && bar.Get(NavButtonType.Home) != null)
        {
            bar.ButtonClicked(NavButtonType.Home);
            return;
        }
        SettingManager.Play(AudioType.BUTTON_CLICK);
        Hide();
        LobbyManager.Instance?.MainMenuShow(true);
    }

    bool OnBackKey()
    {
        if (inventoryMenu is not { IsShown: true }) return false;
        if (Preview is { IsOpen: true }) return false; // the preview above takes it
        Back();
        return true;
    }

    void RemoveBack()
    {
        if (_back != null && Runtime.HasCurrent) BackKeyRouter.Current.Remove(_back);
    }

    /// <summary>Refreshes every card from the document's records.</summary>
    public void UpdateSaveData()
    {
        var doc = Document;
        var hub = Hub;
        if (doc?.itemData == null || inventoryMenu == null || hub == null) return;
        foreach (var group in doc.itemData)
        {
            if (group?.items == null) continue;
            foreach (var record in group.items)
                if (record != null) inventoryMenu.UpdateItem(record, hub.GetItemData(group.type, record.itemId));
        }
    }

    public void OnInventoryLoad(List<InventoryData> inventoryData, InventorySaveData? saveData)
    {
        inventoryMenu?.SetupMenu(inventoryData);
        if (saveData != null) UpdateSaveData();
    }

    /// <summary>An item's pictures have arrived: its card is added or refreshed.</summary>
    void OnItemDownloaded(ItemData item)
    {
        if (!IsAlive || item?.saveInfo == null || inventoryMenu == null) return;
        var record = GetItemInfo(item.saveInfo.type, item.saveInfo.itemId) ?? item.saveInfo;
        inventoryMenu.UpdateItem(record, item);
    }

    /// <summary>Every available catalogue item gets its card (or its card's refresh).</summary>
    void RefreshAvailable()
    {
        var hub = Hub;
        if (hub == null || inventoryMenu is not { IsBuilt: true }) return;
        foreach (var catalogue in hub.inventoryData)
        {
            if (catalogue == null) continue;
            foreach (var item in catalogue.Items)
                if (item?.saveInfo != null && item.IsAvailable()) OnItemDownloaded(item);
        }
    }

    // ---------------------------------------------------------------- lookups

    /// <summary>The document's record of that item, else the catalogue item's live record, else null.</summary>
    public ItemInfo? GetItemInfo(InventoryType type, string? itemId)
    {
        var own = Document?.GetInventoryItem(type, itemId);
        if (own != null) return own;
        return Hub?.GetInventoryData(type)?.GetItemData(itemId)?.saveInfo;
    }

    /// <summary>The item in use of that kind: the document's, else the first catalogue item whose live record is in use.</summary>
    public ItemInfo? GetCurrentItemInfo(InventoryType type)
    {
        var own = Document?.GetCurrentInventoryItem(type, PurchaseType.EQUIPPED);
        if (own != null) return own;
        return GetInventoryData(type)?.Items.FirstOrDefault(i => i?.saveInfo?.purchaseType == PurchaseType.EQUIPPED)?.saveInfo;
    }

    public InventoryData? GetInventoryData(InventoryType type) => Hub?.GetInventoryData(type);

    // ---------------------------------------------------------------- taps

    public void OnItemClicked(InventoryType type, string itemId, bool isPreview)
    {
        var record = GetItemInfo(type, itemId);
        if (record == null) return;
        SettingManager.Play(AudioType.BUTTON_CLICK);
        if (!isPreview)
        {
            ItemPurchase(record);
            return;
        }
        var preview = Preview;
        var item = Hub?.GetItemData(type, itemId) ?? GetInventoryData(type)?.GetItemData(itemId);
        if (preview == null || item == null) return;
        preview.Setup(item);
        preview.UpdateItem(record);
        preview.ShowItem(() =>
        {
            var current = GetItemInfo(type, itemId);
            if (current != null) ItemPurchase(current);
        });
    }

    /// <summary>
    /// Asks for payment of <paramref name="record"/> (nothing while a request is open, or for an item in use or
    /// locked); on a yes the item takes its ownership step. A request that nobody can answer is a no at once.
    /// </summary>
    public void ItemPurchase(ItemInfo record)
    {
        if (record == null || isPurchasing) return;
        if (record.purchaseType is PurchaseType.EQUIPPED or PurchaseType.LOCK) return;
        var hub = Hub;
        var type = record.type;
        var id = record.itemId;
        isPurchasing = true;
        bool answered = false;
        void Answer(bool ok)
        {
            if (answered) return; // one answer per request
            answered = true;
            isPurchasing = false;
            if (!ok)
            {
                Log.Info($"inventory: {type} {id} not paid; it stays {GetItemInfo(type, id)?.purchaseType}");
                return;
            }
            if (!IsAlive) return;
            OnItemUpgrade(type, id);
            var preview = Preview;
            var now = GetItemInfo(type, id);
            if (preview != null && now != null && preview.Shown.type == type && preview.Shown.itemId == id) preview.UpdateItem(now);
        }
        if (hub == null || !hub.ItemPurchase(record.purchaseType, record.targetAmount, Answer))
        {
            Log.Warn($"inventory: nothing answers the payment of {record}; refused");
            Answer(false);
        }
    }

    /// <summary>The hub asks for an upgrade (an owned item chosen in the profile popup): only an owned item is equipped.</summary>
    void OnHubItemUpgrade(InventoryType type, string itemId)
    {
        var record = GetItemInfo(type, itemId);
        if (record == null) return;
        if (record.purchaseType != PurchaseType.EQUIPE)
        {
            Log.Warn($"inventory: an upgrade of {record} was asked for outside a purchase; only an owned item can be equipped that way");
            return;
        }
        UpgradeItem(record);
    }

    /// <summary>The ownership step after a paid request: ads and steps count one more, then the state rule.</summary>
    public void OnItemUpgrade(InventoryType type, string itemId)
    {
        var record = GetItemInfo(type, itemId);
        if (record == null) return;
        if (record.purchaseType is PurchaseType.ADS or PurchaseType.TASK) record.currentAmount++;
        UpgradeItem(record);
    }

    public void UpgradeItem(ItemInfo record)
    {
        var type = record.type;
        var previous = GetCurrentItemInfo(type);
        UpgradeItemInfo(record, -1);
        var changed = new List<ItemInfo>();
        if (record.purchaseType == PurchaseType.EQUIPPED)
        {
            // Exactly one item in use per kind: every other one of the document and of the catalogue is owned again.
            var others = new List<ItemInfo>();
            if (previous != null && !ReferenceEquals(previous, record)) others.Add(previous);
            foreach (var r in Document?.GetGroup(type)?.items ?? new List<ItemInfo>())
                if (r != null && r.purchaseType == PurchaseType.EQUIPPED && !ReferenceEquals(r, record) && !others.Contains(r)) others.Add(r);
            foreach (var item in GetInventoryData(type)?.Items ?? new List<ItemData>())
            {
                var live = item?.saveInfo;
                if (live != null && live.purchaseType == PurchaseType.EQUIPPED && !ReferenceEquals(live, record)
                    && !string.Equals(live.itemId, record.itemId, StringComparison.Ordinal))
                    live.purchaseType = PurchaseType.EQUIPE;
            }
            foreach (var other in others)
            {
                other.purchaseType = PurchaseType.EQUIPE;
                SaveData(other);
                changed.Add(other);
            }
        }
        SaveData(record);
        changed.Insert(0, record);
        foreach (var r in changed)
        {
            SyncLive(r);
            inventoryMenu?.UpdateItem(r, null);
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"inventory: {type} {record.itemId} now {record.purchaseType} ({record.currentAmount}/{record.targetAmount})"));
        Hub?.LogEvent(type, record.itemName, record.purchaseType, record.currentAmount);
        Hub?.InventoryChanged();
    }

    /// <summary>The state rule: progress reaching its target, a payment or an equip moves the record on.</summary>
    public static void UpgradeItemInfo(ItemInfo record, int amount)
    {
        switch (record.purchaseType)
        {
            case PurchaseType.ADS:
            case PurchaseType.TASK:
                if (record.currentAmount >= record.targetAmount) record.purchaseType = PurchaseType.EQUIPE;
                break;
            case PurchaseType.COIN:
            case PurchaseType.GEMS:
                record.purchaseType = PurchaseType.EQUIPE;
                break;
            case PurchaseType.LOCK:
                if (amount >= 0 && record.currentAmount >= amount) record.purchaseType = PurchaseType.EQUIPE;
                break;
            case PurchaseType.EQUIPE:
                record.purchaseType = PurchaseType.EQUIPPED;
                break;
        }
    }

    /// <summary>
    /// Writes <paramref name="record"/> into the document: it replaces the entry of its id in the kind's first
    /// group, and an item the document does not hold yet is appended (its group created when missing), so an item
    /// paid for is never lost.
    /// </summary>
    public void SaveData(ItemInfo record)
    {
        var doc = Document;
        if (doc == null || record == null) return;
        var group = doc.GetGroup(record.type);
        if (group == null)
        {
            group = new InventoryItemSaveData(record.type);
            (doc.itemData ??= new List<InventoryItemSaveData>()).Add(group);
        }
        group.items ??= new List<ItemInfo>();
        int at = group.items.FindIndex(i => i != null && string.Equals(i.itemId, record.itemId, StringComparison.Ordinal));
        if (at >= 0) group.items[at] = record;
        else group.items.Add(record);
    }

    /// <summary>The catalogue item's live record follows the document's record.</summary>
    void SyncLive(ItemInfo record)
    {
        var live = GetInventoryData(record.type)?.GetItemData(record.itemId)?.saveInfo;
        if (live == null || ReferenceEquals(live, record)) return;
        live.purchaseType = record.purchaseType;
        live.currentAmount = record.currentAmount;
        live.targetAmount = record.targetAmount;
    }
}
