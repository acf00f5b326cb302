using System.Diagnostics;
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Engine.Storage;
using Rudu.Game.InventorySystem;
using Rudu.Game.Tests.Services;
using Rudu.Platform;

namespace Rudu.Game.Tests.Players;

/// <summary>
/// A headless host on a data folder of its own that survives restarts (a new host on the same folder), with the
/// shell's analytics and remote configuration services on a remote document the test writes.
/// </summary>
public abstract class PlayerTestBase : IDisposable
{
    protected readonly string Root;
    protected readonly string DataDir;
    protected HeadlessHost Host = null!;
    protected readonly List<string> Toasts = new();
    protected Func<AdPlacementType, bool> AdAnswer = _ => false;
    readonly List<IDisposable> _owned = new();

    protected PlayerTestBase()
    {
        Root = Path.Combine(Path.GetTempPath(), "rudu-player-" + Guid.NewGuid().ToString("N")[..10]);
        DataDir = Path.Combine(Root, "data");
        Directory.CreateDirectory(DataDir);
        StartHost();
    }

    /// <summary>A new host (a restart) on the same data folder.</summary>
    protected void StartHost(DateTime? now = null)
    {
        Host?.Dispose();
        Host = new HeadlessHost(new HostOptions { DataDir = DataDir, Seed = 1234 });
        if (now.HasValue) Host.DeviceClock.Now = now.Value;
        PlatformServices.Device = new FakeDevice();
        PlayerUiSeams.ShowToastHandler = (text, color, seconds) => Toasts.Add($"{text}|{Hex(color)}|{seconds:0.##}");
        PlayerUiSeams.ShowRewardedHandler = (placement, answer) => answer(AdAnswer(placement));
    }

    static string Hex(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return $"#{r:x2}{g:x2}{b:x2}{a:x2}";
    }

    protected T Own<T>(T d) where T : IDisposable
    {
        _owned.Add(d);
        return d;
    }

    /// <summary>Writes a remote-configuration document and makes it the source of the next boot.</summary>
    protected void RemoteDocument(string json)
    {
        var path = Path.Combine(Root, "remote.json");
        File.WriteAllText(path, json);
        PlatformServices.RemoteConfig = new JsonDocumentRemoteConfig(path);
    }

    /// <summary>A remote document whose "inventory_data" is <paramref name="catalogue"/>.</summary>
    protected void RemoteCatalogue(InventorySaveData? catalogue, string key = "inventory_data") =>
        RemoteDocument(catalogue == null ? "{}" : $"{{ \"{key}\": {JsonConvention.Serialize(catalogue)} }}");

    /// <summary>The shell's services as the boot builds them; waits for the player and inventory start-up to end.</summary>
    protected GameObject Boot(bool isTestKey = false, bool wait = true)
    {
        var services = new GameObject("Services");
        services.AddComponent<AnalyticsManager>();
        services.AddComponent<AnalyticsServiceSdk>();
        services.AddComponent<RemoteManager>();
        var player = PlayerServices.Install(null, isTestKey);
        if (wait) WaitStartup();
        return player;
    }

    protected InventoryLoader Loader => Host.Runtime.Scenes.FindObjectOfType<InventoryLoader>()!;
    protected InventoryManager Hub => InventoryManager.Instance!;
    protected PlayerRepository Repo => PlayerRepository.Instance!;
    protected PlayerDataManager Data => PlayerDataManager.Instance!;
    protected AssetsManager Assets => AssetsManager.Instance!;

    protected void WaitStartup()
    {
        Host.RunFrames(1);
        Pump(() => Loader.StartupTask is { IsCompleted: true }, 15, "the inventory start-up");
        Loader.StartupTask!.GetAwaiter().GetResult();
    }

    protected void Pump(Func<bool> done, double realSeconds = 15, string what = "the condition") => Host.Pump(done, realSeconds, what);

    protected T Await<T>(Task<T> task, double realSeconds = 20)
    {
        Pump(() => task.IsCompleted, realSeconds, "the task");
        return task.GetAwaiter().GetResult();
    }

    protected void Await(Task task, double realSeconds = 20)
    {
        Pump(() => task.IsCompleted, realSeconds, "the task");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs a few frames so that cache reads started without waiting have finished.</summary>
    protected void Settle(Func<bool>? until = null)
    {
        if (until != null) Pump(until, 15, "the cache reads");
        Host.RunFrames(5);
    }

    public virtual void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
        Host?.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }

    // ---------------------------------------------------------------- records

    protected static ItemInfo Item(InventoryType type, string id, PurchaseType p = PurchaseType.COIN, int target = 100,
        int current = 0, int version = 0, bool download = false, string? other = null, int sort = 0, string? name = null) => new()
    {
        status = true, type = type, itemId = id, purchaseType = p, targetAmount = target, currentAmount = current,
        version = version, downloadStatus = download, otherInfo = other!, sortIndex = sort, itemName = name ?? id, typeName = type.ToString(),
    };

    protected static InventorySaveData Doc(string? host, params ItemInfo[] items)
    {
        var doc = new InventorySaveData { hostUrl = host! };
        foreach (var i in items) doc.UpdateItemInfo(new ItemInfo(i));
        foreach (var g in doc.itemData) foreach (var i in g.items) i.isNewVersion = false;
        return doc;
    }

    /// <summary>The shipped local asset host folder under assets/.</summary>
    protected static string AssetHostFolder => AssetPaths.Resolve("asset_host");
}
