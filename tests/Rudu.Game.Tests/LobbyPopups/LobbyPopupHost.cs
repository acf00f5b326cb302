using Rudu.Engine;
using Rudu.Game.InventorySystem;
using Rudu.Game.Lobby;
using Rudu.Game.Tests.Services;
using Rudu.Platform;

namespace Rudu.Game.Tests.LobbyPopups;

/// <summary>
/// The real game booted headless to the lobby on a data folder of its own (kept across restarts), with links
/// recorded instead of opened and log lines collected.
/// </summary>
public abstract class LobbyPopupTestBase : IDisposable
{
    protected readonly string DataDir = Path.Combine(Path.GetTempPath(), "rudu-popups-" + Guid.NewGuid().ToString("N")[..10]);
    protected HeadlessHost Host = null!;
    protected RecordingLinkOpener Links = null!;
    protected readonly List<string> LogLines = new();
    readonly Action<string, string>? _oldSink = Log.Sink;

    protected LobbyPopupTestBase()
    {
        Log.Sink = (level, msg) => { lock (LogLines) LogLines.Add(level + ": " + msg); };
        Boot();
    }

    /// <summary>Starts the game (again, on the same data folder) and waits for the lobby and the loaded player.</summary>
    protected void Boot()
    {
        Host?.Dispose();
        Host = new HeadlessHost(new HostOptions { Seed = 5, DataDir = DataDir });
        PlatformServices.Device = new FakeDevice();
        Links = new RecordingLinkOpener();
        UrlManager.Opener = Links;
        Host.Boot(GameApp.Boot);
        Host.Pump(() => SceneController.Instance?.currentSceneName == SceneNames.Lobby
                        && Host.Runtime.Scenes.IsLoaded(SceneNames.Lobby)
                        && PlayerRepository.Instance?.IsPlayerExists == true
                        && Host.Runtime.Scenes.FindObjectOfType<InventoryLoader>()?.StartupTask is { IsCompleted: true }, 20, "the lobby with the player");
        Host.RunSeconds(1f);
    }

    protected void Seconds(float s) => Host.RunSeconds(s);

    public virtual void Dispose()
    {
        Host.Dispose();
        Log.Sink = _oldSink;
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}
