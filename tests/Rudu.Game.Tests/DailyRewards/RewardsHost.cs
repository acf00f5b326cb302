using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Lobby;
using Rudu.Game.Tests.MatchFlow;

namespace Rudu.Game.Tests.DailyRewards;

/// <summary>
/// The whole game on the headless host, started on a chosen device time (and zone) in a data folder that can be
/// shared by several starts, with the analytics events it sent.
/// </summary>
internal sealed class RewardsHost : IDisposable
{
    public RewardsHost(string dataDir, DateTime wallTime, string ads = "fill", TimeZoneInfo? zone = null, int seed = 5, params string[] flags)
    {
        DataDir = dataDir;
        Log.Quiet = true;
        var options = new HostOptions { Seed = seed, DataDir = dataDir, Ads = ads };
        options.Extra["ads-fast"] = "";
        foreach (var f in flags) options.Extra[f] = "";
        Host = new HeadlessHost(options, 1f / 30f);
        Host.DeviceClock.Zone = zone;
        Host.DeviceClock.Now = wallTime;
        Host.SyncWrites = false;
        AnalyticsManager.OnLogEvent += OnEvent;
        Host.Boot(GameApp.Boot);
        Host.RunUntil(MatchHost.InLobby, 20f, "the lobby");
        Host.RunSeconds(1f);
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public readonly List<(string name, string value)> Events = new();

    void OnEvent(string name, Dictionary<string, object>? data) =>
        Events.Add((name, data != null && data.TryGetValue("event_key", out var v) ? v?.ToString() ?? "" : ""));

    public static LobbyManager Lobby => LobbyManager.Instance!;
    public static FreeCoinMenu FreeCoins => Lobby.freeCoinMenu!;
    public static SpringWheelManager Wheel => Lobby.springWheelManager!;
    public static DailyBonusSystem Bonus =>
        Runtime.Current.Scenes.FindObjectOfType<DailyBonusSystem>() ?? throw new InvalidOperationException("no daily bonus in the lobby");
    public static DailyBonusManager BonusManager => Bonus.GetComponent<DailyBonusManager>()!;

    public int Coins => PlayerDataManager.Instance!.GetCurrencyAmount(CurrencyType.COIN);
    public int Gems => PlayerDataManager.Instance!.GetCurrencyAmount(CurrencyType.GEMS);

    /// <summary>Whether the badge of <paramref name="type"/> shows on some holder of the lobby.</summary>
    public static bool Badge(AlertType type) =>
        Runtime.Current.Scenes.AllScenes().SelectMany(s => s.Roots).SelectMany(r => r.GetComponentsInChildren<AlertHolder>(true))
            .Any(h => h.type == type && h.isShow);

    /// <summary>Starts the lobby again (what a return from a match does) on the current clock.</summary>
    public void ReloadLobby()
    {
        SceneController.LoadScene(SceneType.LOBBY, null, null);
        Host.RunFrames(2);
        Host.RunUntil(() => MatchHost.InLobby() && LobbyManager.Instance is { IsAlive: true }, 20f, "the lobby again");
        Host.RunSeconds(1f);
    }

    /// <summary>Sets the wall clock and starts the lobby again.</summary>
    public void LobbyOn(DateTime wallTime)
    {
        Host.DeviceClock.Now = wallTime;
        ReloadLobby();
    }

    /// <summary>Makes the resource guard report the storage as full.</summary>
    public static void StorageLow() => StorageChecker.Instance!.ApplyThresholds(int.MaxValue, 0);

    /// <summary>
    /// Clicks <paramref name="pathOrLabel"/> and lets <paramref name="settle"/> seconds pass, again while the click did
    /// not do its work (<paramref name="done"/>) and a warning got in its way. With storage short, the lobby's picture
    /// downloads ask the resource guard on their own threads' time, and its warning can come up on the frame the
    /// button is pressed: the release then falls on the warning's backdrop, which closes it, and the button never
    /// hears the click. A player would press again; so does this, after closing a warning still up. At most four tries.
    /// </summary>
    public void ClickPastWarning(string pathOrLabel, Func<bool> done, float settle)
    {
        for (int attempt = 0; attempt < 4; attempt++)
        {
            if (ConfirmationMenu.Instance is { IsShown: true }) ConfirmationMenu.HideMessage();
            int opened = 0;
            void OnShown(bool shown) { if (shown) opened++; }
            ConfirmationMenu.OnMenuShowEvent += OnShown;
            try
            {
                Host.Click(pathOrLabel);
                Host.RunSeconds(settle);
            }
            finally { ConfirmationMenu.OnMenuShowEvent -= OnShown; }
            if (done()) return;
            if (opened == 0 && ConfirmationMenu.Instance is not { IsShown: true }) return;
        }
    }

    public void Dispose()
    {
        AnalyticsManager.OnLogEvent -= OnEvent;
        Host.Dispose();
        Log.Quiet = false;
    }
}

/// <summary>A scratch data folder shared by the starts of one test.</summary>
internal sealed class DataFolderFixture : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rudu-rewards-" + Guid.NewGuid().ToString("N")[..8]);

    public DataFolderFixture() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
