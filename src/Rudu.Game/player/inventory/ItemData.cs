using Rudu.Engine;

namespace Rudu.Game.InventorySystem;

/// <summary>
/// One catalogue item: its default record (<see cref="info"/>), its live record (<see cref="saveInfo"/>, which every
/// query reads) and its images. Images come from the item's folder on the asset host through the image cache, or,
/// for items whose images ship with the game, from the files named in <see cref="shippedImages"/>.
/// Loads of one item never overlap: a load asked for while another runs waits for it (or, when it only reads the
/// cache, joins it).
/// </summary>
public class ItemData
{
    /// <summary>The default record of the item, as authored.</summary>
    public ItemInfo info = new();
    /// <summary>The live record: a copy of <see cref="info"/> at first, then merged with the stored and remote records.</summary>
    public ItemInfo saveInfo = new();
    public Sprite? preview;

    /// <summary>Image name to file under assets/, for images that ship with the game (version 0 items).</summary>
    public Dictionary<string, string> shippedImages = new(StringComparer.Ordinal);

    Task<bool>? _load;
    bool _loadFetches;
    int _misses;

    // ---------------------------------------------------------------- overridable

    /// <summary>Nothing uses it; every kind answers the type's default.</summary>
    public virtual T? GetResource<T>() => default;

    /// <summary>The base rule: the preview is present.</summary>
    public virtual bool IsDownloadComplete() => preview != null;

    /// <summary>The image names of this kind, in load order, with their format.</summary>
    protected virtual IEnumerable<(string name, bool isPng)> ImageNames()
    {
        yield return ("preview", true);
    }

    /// <summary>Keeps a loaded image in its place; false for a name this kind does not have.</summary>
    protected virtual bool SetImage(string name, Sprite sprite)
    {
        if (name != "preview") return false;
        preview = sprite;
        return true;
    }

    /// <summary>Derives the kind's settings from the live record (avatar gender, board background); run at every init and load.</summary>
    protected virtual void ReadRecordExtras() { }

    // ---------------------------------------------------------------- records

    /// <summary>The live record becomes a copy of the default record.</summary>
    public void Init()
    {
        saveInfo = new ItemInfo(info);
        ReadRecordExtras();
    }

    /// <summary>The live record becomes a copy of <paramref name="record"/> with its new-version flag set to <paramref name="isNew"/>.</summary>
    public void Init(ItemInfo record, bool isNew)
    {
        saveInfo = new ItemInfo(record, isNew);
        ReadRecordExtras();
    }

    public ItemInfo ItemInfo => saveInfo;

    /// <summary>Replaces the live record by <paramref name="record"/> itself.</summary>
    public void SetInfo(ItemInfo record)
    {
        saveInfo = record;
        ReadRecordExtras();
    }

    /// <summary>Merges <paramref name="record"/> into the live record.</summary>
    public void UpdateInfo(ItemInfo record)
    {
        (saveInfo ??= new ItemInfo()).UpdateInfo(record);
        ReadRecordExtras();
    }

    /// <summary>Switched on and with all its images.</summary>
    public bool IsAvailable() => saveInfo is { status: true } && IsDownloadComplete();

    /// <summary>The item has images on the host that it still lacks, or a newer set of them.</summary>
    public bool IsDownloadAvailable()
    {
        if (saveInfo == null || saveInfo.version <= 0) return false;
        if (saveInfo.isNewVersion) return true;
        return !IsDownloadComplete();
    }

    /// <summary>The default folder: inventory/inventorysystem.iteminfo/ and the item's id.</summary>
    public string FolderPath => "inventory/" + RecordTypeName + "/" + info?.itemId;

    /// <summary>The lower-cased name of the record type, namespace and class: "inventorysystem.iteminfo".</summary>
    public static readonly string RecordTypeName = (typeof(ItemInfo).Namespace!.Split('.')[^1] + "." + nameof(InventorySystem.ItemInfo)).ToLowerInvariant();

    // ---------------------------------------------------------------- loading

    /// <summary>
    /// The download policy: only items with images on the host (version above 0, downloaded source); a new version
    /// is fetched from the host, otherwise the cache is read first and the host asked only for what is missing.
    /// The new-version flag is cleared once every image of the new set has arrived.
    /// </summary>
    public async Task Download()
    {
        var record = saveInfo;
        if (record == null || record.version <= 0 || !record.downloadStatus) return;
        bool canFetch = InventoryLoader.CanFetch();
        if (record.isNewVersion)
        {
            if (!canFetch)
            {
                // Show what the cache holds until the new set can be fetched.
                await LoadAsync(false);
                return;
            }
            if (await LoadAsync(true) && IsDownloadComplete()) ClearNewVersion();
            return;
        }
        await LoadAsync(false);
        if (!IsDownloadComplete() && canFetch) await LoadAsync(true);
    }

    /// <summary>Loads the item's images: from the cache only, or (<paramref name="isDownloadable"/>) from the host.</summary>
    public Task Download(bool isDownloadable) => LoadAsync(isDownloadable);

    /// <summary>Reads the item's images from the cache without waiting; items without host images do nothing.</summary>
    public void ForceDownload()
    {
        if (saveInfo == null || saveInfo.version < 1) return;
        var t = LoadAsync(false);
        _ = t.ContinueWith(x => Log.Error($"inventory: {saveInfo} could not be read from the cache: {x.Exception?.GetBaseException().Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
    }

    /// <summary>One load at a time; true when every image of the load arrived.</summary>
    internal Task<bool> LoadAsync(bool isDownloadable)
    {
        var running = _load;
        if (running != null && !running.IsCompleted)
        {
            // A cache read adds nothing to a load that is already running: join it.
            if (!isDownloadable) return running;
            if (_loadFetches) return running;
        }
        var next = Chain(running, isDownloadable);
        _load = next;
        _loadFetches = isDownloadable;
        return next;
    }

    async Task<bool> Chain(Task? before, bool isDownloadable)
    {
        if (before != null)
        {
            try { await before; }
            catch (Exception) { /* that load's own caller saw its failure */ }
        }
        _misses = 0;
        BeforeLoad();
        await LoadImages(isDownloadable);
        return _misses == 0;
    }

    /// <summary>Prepares the image slots before a load (board sizes, pawn colours).</summary>
    protected virtual void BeforeLoad() => ReadRecordExtras();

    /// <summary>Loads every image of the kind in order; a missing one leaves its place as it was and the load goes on.</summary>
    protected virtual async Task LoadImages(bool isDownloadable)
    {
        foreach (var (name, isPng) in ImageNames())
        {
            var sprite = await GetSprite(name, isDownloadable, isPng);
            if (sprite != null) SetImage(name, sprite);
        }
    }

    /// <summary>The item's image called <paramref name="name"/> from its folder, or null.</summary>
    public async Task<Sprite?> GetSprite(string name, bool isDownloadable, bool isPng)
    {
        var folder = !string.IsNullOrEmpty(saveInfo?.folderPath) ? saveInfo!.folderPath : FolderPath;
        var sprite = await InventoryLoader.GetSprite(folder + "/" + name, isDownloadable, isPng);
        if (sprite == null) _misses++;
        return sprite;
    }

    /// <summary>Loads the images that ship with the game; missing files are logged and leave their place empty.</summary>
    public void LoadShippedImages()
    {
        ReadRecordExtras();
        BeforeLoad();
        foreach (var (name, file) in shippedImages)
        {
            var sprite = ShippedImages.Load(file);
            if (sprite == null) continue;
            if (!SetImage(name, sprite)) Log.Warn($"inventory: {info} has no image called '{name}'");
        }
    }

    /// <summary>The new set has arrived: the live record and the player's stored record stop asking for it.</summary>
    void ClearNewVersion()
    {
        saveInfo.isNewVersion = false;
        var stored = InventoryManager.Find()?.saveData?.GetInventoryItem(saveInfo.type, saveInfo.itemId);
        if (stored != null && !ReferenceEquals(stored, saveInfo) && stored.version <= saveInfo.version) stored.isNewVersion = false;
    }

    public override string ToString() => saveInfo?.ToString() ?? info?.ToString() ?? GetType().Name;
}

/// <summary>The catalogue of one kind: its items as authored and the live list used at run time.</summary>
public sealed class InventoryData
{
    public InventoryType type;
    /// <summary>The kind has a tab in the inventory screens.</summary>
    public bool isActive = true;
    public Sprite? icon;
    /// <summary>The items as authored, in display order.</summary>
    public List<ItemData> items = new();
    /// <summary>The live list: the authored items, then the items only the remote catalogue knows.</summary>
    public List<ItemData> Items { get; } = new();

    public void Init()
    {
        Items.Clear();
        Items.AddRange(items);
    }

    public void Clear() => Items.Clear();

    /// <summary>The first live item with that id (available or not), or null.</summary>
    public ItemData? GetItemData(string? itemId)
    {
        foreach (var i in Items)
            if (i?.saveInfo != null && string.Equals(i.saveInfo.itemId, itemId, StringComparison.Ordinal)) return i;
        return null;
    }

    /// <summary>One of the available items, chosen uniformly; null when none is available.</summary>
    public ItemData? GetRandomItem()
    {
        var available = Items.Where(i => i != null && i.IsAvailable()).ToList();
        // What is available depends on the downloads: a look-only draw, so play never depends on it.
        return available.Count == 0 ? null : available[CosmeticRandom.Range(0, available.Count)];
    }

    public void AddItemData(ItemData item) => Items.Add(item);
}

/// <summary>Decodes images shipped under assets/ once per process; every caller shares the one texture of a file.</summary>
public static class ShippedImages
{
    // One texture per file: every sprite of the same picture shares it, so it is decoded and uploaded once.
    static readonly Dictionary<string, (DateTime stamp, long length, Texture texture)> Cache = new(StringComparer.Ordinal);

    public static Sprite? Load(string relative)
    {
        if (string.IsNullOrEmpty(relative)) return null;
        var path = AssetPaths.Resolve(relative);
        try
        {
            var fi = new FileInfo(path);
            if (!fi.Exists)
            {
                Log.Warn($"inventory: the shipped image '{relative}' is missing");
                return null;
            }
            Texture texture;
            lock (Cache)
            {
                if (!Cache.TryGetValue(path, out var entry) || entry.stamp != fi.LastWriteTimeUtc || entry.length != fi.Length)
                {
                    var t = Texture.Load(path);
                    if (t == null) return null;
                    entry = (fi.LastWriteTimeUtc, fi.Length, t);
                    Cache[path] = entry;
                }
                texture = entry.texture;
            }
            return new Sprite(texture, pivot: new System.Numerics.Vector2(0.5f, 0.5f));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"inventory: the shipped image '{relative}' could not be read: {e.Message}");
            return null;
        }
    }
}
