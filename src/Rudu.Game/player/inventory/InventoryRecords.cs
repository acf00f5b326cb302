using System.Text.Json.Serialization;
using Rudu.Engine;

namespace Rudu.Game.InventorySystem;

/// <summary>
/// One cosmetic item record: the same shape in the remote catalogue, in the player's stored inventory and in the
/// live catalogue. Stored as JSON with these member names in this order; enumerations as integers.
/// </summary>
public sealed class ItemInfo
{
    /// <summary>The item is switched on; an item that is off is never available.</summary>
    public bool status;
    public InventoryType type;
    /// <summary>Unique within its kind; compared exactly (case-sensitive).</summary>
    public string itemId = null!;
    /// <summary>Position in the screens' lists; 0 means not given.</summary>
    public int sortIndex;
    public string itemName = null!;
    /// <summary>Second label of the item's tile.</summary>
    public string typeName = null!;
    /// <summary>Price kind while not owned; ownership state once owned.</summary>
    public PurchaseType purchaseType;
    /// <summary>Price in coins or gems, or the ads or steps needed.</summary>
    public int targetAmount;
    /// <summary>Ads watched or steps done so far.</summary>
    public int currentAmount;
    /// <summary>Version of the item's image set on the asset host; 0: no downloadable images.</summary>
    public int version;
    /// <summary>Folder of the images on the host and in the cache; empty: the item's default folder.</summary>
    public string folderPath = null!;
    /// <summary>Kind-specific extra: an avatar's gender or role, "true" for a board with its own background.</summary>
    public string otherInfo = null!;
    /// <summary>The images come from the asset host (true) or ship with the game (false).</summary>
    public bool downloadStatus;
    /// <summary>A newer image set is waiting to be fetched.</summary>
    public bool isNewVersion;

    public ItemInfo() { }

    /// <summary>A copy; names, folder and extra only when given, the sort index only when above 0.</summary>
    public ItemInfo(ItemInfo? other)
    {
        if (other == null) return;
        itemId = other.itemId;
        type = other.type;
        purchaseType = other.purchaseType;
        targetAmount = other.targetAmount;
        currentAmount = other.currentAmount;
        version = other.version;
        status = other.status;
        downloadStatus = other.downloadStatus;
        isNewVersion = other.isNewVersion;
        if (other.sortIndex > 0) sortIndex = other.sortIndex;
        if (!string.IsNullOrEmpty(other.itemName)) itemName = other.itemName;
        if (!string.IsNullOrEmpty(other.typeName)) typeName = other.typeName;
        if (!string.IsNullOrEmpty(other.folderPath)) folderPath = other.folderPath;
        if (!string.IsNullOrEmpty(other.otherInfo)) otherInfo = other.otherInfo;
    }

    /// <summary>As the copy, with <see cref="isNewVersion"/> set to <paramref name="isNew"/>.</summary>
    public ItemInfo(ItemInfo? other, bool isNew) : this(other)
    {
        isNewVersion = isNew;
    }

    [JsonIgnore]
    public bool IsNewVersion => isNewVersion;

    /// <summary>Owned or out of every price rule: a merge never re-prices such a record.</summary>
    public static bool IsSettled(PurchaseType p) => p is PurchaseType.NONE or PurchaseType.EQUIPPED or PurchaseType.EQUIPE;

    /// <summary>
    /// Merges a newer description of this item into this record without losing ownership or progress: identity,
    /// switch and download source come from <paramref name="other"/>; names, folder and extra only when given;
    /// the price only while this record is unsettled and has no progress; progress stays local; a higher version
    /// marks the images as needing a fetch. A pending fetch is never forgotten by a merge: the flag is cleared
    /// only once the new images have arrived.
    /// </summary>
    public void UpdateInfo(ItemInfo? other)
    {
        if (other == null) return;
        itemId = other.itemId;
        type = other.type;
        status = other.status;
        if (other.sortIndex > 0) sortIndex = other.sortIndex;
        downloadStatus = other.downloadStatus;
        isNewVersion = isNewVersion || other.isNewVersion;
        if (!string.IsNullOrEmpty(other.itemName)) itemName = other.itemName;
        if (!string.IsNullOrEmpty(other.typeName)) typeName = other.typeName;
        if (!string.IsNullOrEmpty(other.folderPath)) folderPath = other.folderPath;
        if (!string.IsNullOrEmpty(other.otherInfo)) otherInfo = other.otherInfo;

        if (!IsSettled(purchaseType) && currentAmount <= 0)
        {
            purchaseType = other.purchaseType;
            if (!IsSettled(other.purchaseType) && other.currentAmount <= 0) targetAmount = other.targetAmount;
        }

        if (other.version > version)
        {
            version = other.version;
            isNewVersion = true;
        }
    }

    public override string ToString() => $"{type} '{itemId}' ({purchaseType}, v{version})";
}

/// <summary>The items of one kind.</summary>
public sealed class InventoryItemSaveData
{
    public InventoryType type = InventoryType.NONE;
    public List<ItemInfo> items = new();

    public InventoryItemSaveData() { }

    public InventoryItemSaveData(InventoryType type) { this.type = type; }

    /// <summary>The first record with that id, or null.</summary>
    public ItemInfo? GetItemInfo(string? itemId)
    {
        if (items == null) return null;
        foreach (var i in items)
            if (i != null && string.Equals(i.itemId, itemId, StringComparison.Ordinal)) return i;
        return null;
    }

    /// <summary>Appends without checking for an existing id.</summary>
    public void AddItemInfo(ItemInfo info) => (items ??= new()).Add(info);
}

/// <summary>
/// The inventory document: the asset host and the items grouped by kind. When a kind occurs twice, only its first
/// group is ever found. The copying constructor shares the groups (and so every record) with the copied document.
/// </summary>
public sealed class InventorySaveData
{
    /// <summary>Base address of the asset host; the catalogue carries it, the profile's copy does not use it.</summary>
    public string hostUrl = null!;
    public List<InventoryItemSaveData> itemData = new();

    public InventorySaveData() { }

    /// <summary>A new list of the same groups (shared, not copied), and the same host.</summary>
    public InventorySaveData(InventorySaveData? other)
    {
        if (other == null) return;
        hostUrl = other.hostUrl;
        if (other.itemData != null) itemData = new List<InventoryItemSaveData>(other.itemData);
    }

    /// <summary>True when the document holds at least one group.</summary>
    [JsonIgnore]
    public bool HasGroups => itemData is { Count: > 0 };

    /// <summary>The first group of that kind, or null.</summary>
    public InventoryItemSaveData? GetGroup(InventoryType type)
    {
        if (itemData == null) return null;
        foreach (var g in itemData)
            if (g != null && g.type == type) return g;
        return null;
    }

    public ItemInfo? GetInventoryItem(InventoryType type, string? itemId) => GetGroup(type)?.GetItemInfo(itemId);

    /// <summary>The first record of that kind in that state; with EQUIPPED, the item in use.</summary>
    public ItemInfo? GetCurrentInventoryItem(InventoryType type, PurchaseType purchaseType)
    {
        var g = GetGroup(type);
        if (g?.items == null) return null;
        foreach (var i in g.items)
            if (i != null && i.purchaseType == purchaseType) return i;
        return null;
    }

    /// <summary>
    /// Merges one incoming record: into the stored record of that kind and id when there is one, else appended
    /// (as a new version) to the kind's group, which is created at the end when missing.
    /// </summary>
    public void UpdateItemInfo(ItemInfo? incoming)
    {
        if (incoming == null) return;
        var group = GetGroup(incoming.type);
        var own = group?.GetItemInfo(incoming.itemId);
        if (own != null)
        {
            own.UpdateInfo(incoming);
            return;
        }
        if (group == null)
        {
            group = new InventoryItemSaveData(incoming.type);
            (itemData ??= new()).Add(group);
        }
        group.AddItemInfo(new ItemInfo(incoming, true));
    }

    /// <summary>
    /// Makes a document read from outside safe to use: missing lists become empty, missing groups and records are
    /// dropped, and groups or records of kinds or states this build does not know are dropped with a log line.
    /// </summary>
    public InventorySaveData Sanitize(string source)
    {
        var groups = itemData ?? new List<InventoryItemSaveData>();
        var kept = new List<InventoryItemSaveData>(groups.Count);
        foreach (var g in groups)
        {
            if (g == null) continue;
            if (!Enum.IsDefined(g.type))
            {
                Log.Warn($"{source}: skipped a group of unknown kind {(int)g.type}");
                continue;
            }
            var items = new List<ItemInfo>(g.items?.Count ?? 0);
            foreach (var i in g.items ?? new List<ItemInfo>())
            {
                if (i == null) continue;
                if (!Enum.IsDefined(i.type) || !Enum.IsDefined(i.purchaseType))
                {
                    Log.Warn($"{source}: skipped item '{i.itemId}' with unknown kind {(int)i.type} or state {(int)i.purchaseType}");
                    continue;
                }
                if (string.IsNullOrEmpty(i.itemId))
                {
                    Log.Warn($"{source}: skipped a {i.type} item without an id");
                    continue;
                }
                items.Add(i);
            }
            g.items = items;
            kept.Add(g);
        }
        itemData = kept;
        return this;
    }
}
