using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Platform;

namespace Rudu.Game.InventorySystem;

/// <summary>
/// Brings the player and the catalogue up at start: default inventory, device-id login, the remote catalogue merged
/// into the stored inventory, the merged records pushed into the catalogue items (adding items only the remote
/// knows) and saved. Owns the download queue that fetches item images one item at a time, and is the one path
/// through which items reach the image cache.
/// </summary>
public sealed class InventoryLoader : Component
{
    public const string RemoteKey = "inventory_data";
    public const string TestRemoteKey = "inventory_data_test";

    public PlayerLogin? playerLogin;
    public InventoryManager? inventoryManager;
    /// <summary>Read the test catalogue key instead of the normal one.</summary>
    public bool isTestKey;
    /// <summary>The loader's working copy of the inventory document.</summary>
    public InventorySaveData saveData = new();
    /// <summary>Text of the last development export.</summary>
    public string inventoryJsonData = null!;

    /// <summary>The download queue was built this run.</summary>
    public static bool isDownloadStartd;
    /// <summary>Position in the queue.</summary>
    public static int downloadIndex;
    /// <summary>The queue.</summary>
    public static List<ItemData> downloadItemDatas = new();

    /// <summary>Raised on the main thread each time the download queue has finished with an item.</summary>
    public static event Action<ItemData>? OnItemDownloaded;

    /// <summary>Tells the listeners that the queue has finished with <paramref name="item"/>.</summary>
    public static void ItemDownloaded(ItemData item)
    {
        try { OnItemDownloaded?.Invoke(item); }
        catch (Exception e) { Log.Error($"inventory: a download listener failed: {e}"); }
    }

    static InventoryLoader() => StaticReset.Register(() =>
    {
        OnItemDownloaded = null;
        isDownloadStartd = false;
        downloadIndex = 0;
        downloadItemDatas = new List<ItemData>();
    });

    /// <summary>The start-up sequence; completed once the inventory is installed and saved.</summary>
    public Task? StartupTask { get; private set; }

    public string InventoryRemoteKey => isTestKey ? TestRemoteKey : RemoteKey;

    protected override bool WantsUpdate => false;

    InventoryManager Hub => inventoryManager ??= InventoryManager.Find()
        ?? throw new InvalidOperationException("InventoryLoader: no InventoryManager in the scene");

    PlayerRepository Repository => PlayerRepository.Instance ?? Runtime.Current.Scenes.FindObjectOfType<PlayerRepository>()
        ?? throw new InvalidOperationException("InventoryLoader: no PlayerRepository in the scene");

    protected override void Start() => StartupTask = RunStartup();

    async Task RunStartup()
    {
        try
        {
            playerLogin ??= Runtime.Current.Scenes.FindObjectOfType<PlayerLogin>();
            if (playerLogin == null) throw new InvalidOperationException("InventoryLoader: no PlayerLogin in the scene");
            DefaultDataInit();
            await playerLogin.LoginWithDeviceId();
            await LoadData();
            UpdateInventory();
        }
        catch (Exception e)
        {
            Log.Error($"inventory: the start-up stopped: {e}");
            throw;
        }
    }

    /// <summary>The hub, the new-player template and the current player get the default inventory where they have none.</summary>
    public void DefaultDataInit()
    {
        var hub = Hub;
        hub.saveData = new InventorySaveData(hub.GetDefaultData());
        if (playerLogin != null && playerLogin._playerDefault is { } template && template.playerInventory is not { HasGroups: true })
            template.playerInventory = hub.GetDefaultData();
        var current = Repository.player;
        if (current != null && current.playerInventory is not { HasGroups: true })
            current.playerInventory = hub.GetDefaultData();
    }

    /// <summary>The player's inventory, merged with the remote catalogue when there is one, installed in the hub.</summary>
    public async Task LoadData()
    {
        var hub = Hub;
        var working = new InventorySaveData(GetPlayerSaveData());
        saveData = working;
        hub.saveData = working;

        var remote = await ReadRemoteCatalogue();
        if (remote != null)
        {
            if (!string.IsNullOrEmpty(remote.hostUrl)) SpriteLoader.hostUrl = remote.hostUrl;
            UpdateSaveData(working, remote);
            hub.SaveData(new InventorySaveData(working));
            Repository.InventoryUpdate(new InventorySaveData(working));
            saveData = new InventorySaveData(working);
        }
        else
        {
            hub.SaveData(working);
        }
    }

    async Task<InventorySaveData?> ReadRemoteCatalogue()
    {
        if (RemoteManager.Instance == null && !RemoteManager.IsFetchCompleted)
        {
            Log.Warn("inventory: no remote configuration service; using the stored inventory");
            return null;
        }
        InventorySaveData? remote;
        try { remote = await RemoteManager.LoadAsync<InventorySaveData>(InventoryRemoteKey); }
        catch (Exception e)
        {
            Log.Error($"inventory: the catalogue '{InventoryRemoteKey}' could not be read: {e.Message}");
            return null;
        }
        if (remote == null) Log.Info($"inventory: no catalogue under '{InventoryRemoteKey}'; using the stored inventory");
        return remote?.Sanitize($"the catalogue '{InventoryRemoteKey}'");
    }

    /// <summary>The current player's inventory when it holds a group, else the default one.</summary>
    public InventorySaveData GetPlayerSaveData()
    {
        var stored = Repository.player?.playerInventory;
        return stored is { HasGroups: true } ? stored : Hub.GetDefaultData();
    }

    /// <summary>
    /// Merges every record of <paramref name="newData"/> into <paramref name="coreData"/>, groups and records in
    /// order. A record that the catalogue sends as in use counts as owned but not in use unless the player already
    /// uses that very item, so a kind never ends up with two items in use.
    /// </summary>
    public static void UpdateSaveData(InventorySaveData coreData, InventorySaveData newData)
    {
        if (coreData == null || newData?.itemData == null) return;
        foreach (var group in newData.itemData)
        {
            if (group?.items == null) continue;
            foreach (var record in group.items)
            {
                if (record == null) continue;
                var incoming = record;
                if (record.purchaseType == PurchaseType.EQUIPPED)
                {
                    var own = coreData.GetInventoryItem(record.type, record.itemId);
                    if (own?.purchaseType != PurchaseType.EQUIPPED)
                    {
                        incoming = new ItemInfo(record) { purchaseType = PurchaseType.EQUIPE, sortIndex = record.sortIndex };
                        Log.Info($"inventory: the catalogue marks {record} in use; the player uses another item, so it counts as owned");
                    }
                }
                coreData.UpdateItemInfo(incoming);
            }
        }
    }

    /// <summary>
    /// Pushes the working document into the catalogue items: known items take the merged record (and the player's
    /// progress on it) and read their images from the cache; unknown ones become new items of their kind. Then the
    /// change is announced and saved.
    /// </summary>
    public void UpdateInventory()
    {
        var hub = Hub;
        foreach (var group in saveData.itemData ?? new List<InventoryItemSaveData>())
        {
            if (group?.items == null) continue;
            var catalogue = hub.GetInventoryData(group.type);
            if (catalogue == null) continue;
            foreach (var record in group.items)
            {
                if (record == null) continue;
                var item = catalogue.GetItemData(record.itemId);
                if (item != null)
                {
                    item.UpdateInfo(record);
                    // The document is the player's own: its progress is the item's progress.
                    item.saveInfo.currentAmount = record.currentAmount;
                    item.ForceDownload();
                }
                else
                {
                    item = GetItemData(record);
                    catalogue.AddItemData(item);
                    item.ForceDownload();
                }
            }
        }
        try { hub.InventoryChanged(); }
        catch (Exception e) { Log.Error($"inventory: a change listener failed: {e}"); }
        Repository.InventoryUpdate();
    }

    // ---------------------------------------------------------------- images

    /// <summary>True when images may be fetched: a host is set and, for a web host, the connection is up.</summary>
    public static bool CanFetch()
    {
        var host = SpriteLoader.hostUrl;
        if (string.IsNullOrEmpty(host)) return false;
        if (LocalAssetHost.IsLocal(host)) return true;
        if (NetworkConnection.Instance != null) return NetworkConnection.IsAvailable;
        return PlatformServices.Connectivity.Mode != ConnectivityMode.Offline;
    }

    /// <summary>An item image through the image cache; a fetch is not tried without a host or a connection.</summary>
    public static async Task<Sprite?> GetSprite(string path, bool isDownloadable, bool isPng)
    {
        if (isDownloadable && !CanFetch())
        {
            Log.Info($"inventory: '{path}' not fetched: no asset host or no connection");
            return null;
        }
        return await SpriteLoader.GetSprite(path, isDownloadable, isPng);
    }

    /// <summary>A new item of the record's kind whose live record is a copy of it.</summary>
    public static ItemData GetItemData(ItemInfo record)
    {
        ItemData item = record?.type switch
        {
            InventoryType.BOARD => new BoardItemData(),
            InventoryType.PAWN => new PawnItemData(),
            InventoryType.DICE => new DiceItemData(),
            InventoryType.FRAME => new FrameItemData(),
            InventoryType.AVATAR => new AvatarItemData(),
            _ => new ItemData(),
        };
        if (record == null) return item;
        item.info = new ItemInfo(record);
        item.Init(record, record.isNewVersion);
        return item;
    }

    // ---------------------------------------------------------------- download queue

    /// <summary>
    /// On the first call of the run, queues every item that has images to fetch and fetches them one item at a
    /// time; an item that fails is logged and the queue goes on. Every call ends by announcing the inventory.
    /// </summary>
    public static async Task StartDownloading()
    {
        var hub = InventoryManager.Find();
        if (hub == null) return;
        try
        {
            if (!isDownloadStartd)
            {
                isDownloadStartd = true;
                downloadItemDatas = new List<ItemData>();
                foreach (var catalogue in hub.inventoryData)
                {
                    if (catalogue == null) continue;
                    foreach (var item in catalogue.Items)
                    {
                        if (item == null || !item.IsDownloadAvailable()) continue;
                        item.ForceDownload();
                        downloadItemDatas.Add(item);
                    }
                }
                downloadIndex = 0;
                await ItemDownloading();
            }
        }
        catch (Exception e)
        {
            Log.Error($"inventory: the download queue stopped: {e}");
        }
        finally
        {
            try { hub.InventoryChanged(); }
            catch (Exception e) { Log.Error($"inventory: a change listener failed: {e}"); }
        }
    }

    static async Task ItemDownloading()
    {
        var queue = downloadItemDatas;
        while (downloadIndex < queue.Count)
        {
            var item = queue[downloadIndex];
            // With storage or memory short the queue stops at its first picture (one warning, not one a picture);
            // what is left is fetched at a later start.
            if (item.IsDownloadAvailable() && !StorageChecker.IsFree)
            {
                Log.Warn($"inventory: storage or memory is short; {queue.Count - downloadIndex} picture download(s) wait for a later start");
                return;
            }
            try
            {
                if (item.IsDownloadAvailable()) await item.Download();
            }
            catch (Exception e)
            {
                Log.Error($"inventory: {item} could not be downloaded: {e.Message}");
            }
            downloadIndex++;
            ItemDownloaded(item);
        }
    }

    /// <summary>Development export: the remote catalogue with every record marked as downloaded, kept as JSON text.</summary>
    public async Task GetInventoryJsonData()
    {
        var remote = await RemoteManager.LoadAsync<InventorySaveData>(InventoryRemoteKey);
        if (remote == null) return;
        var copy = JsonConvention.Deserialize<InventorySaveData>(JsonConvention.Serialize(remote));
        foreach (var g in copy?.itemData ?? new List<InventoryItemSaveData>())
            foreach (var i in g?.items ?? new List<ItemInfo>())
                if (i != null) i.downloadStatus = true;
        inventoryJsonData = JsonConvention.Serialize(copy);
    }
}
