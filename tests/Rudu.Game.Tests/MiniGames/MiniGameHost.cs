using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.Tweens;
using Rudu.Game.MiniGames;
using Rudu.Game.Tests.MatchFlow;
using Rudu.Platform;

namespace Rudu.Game.Tests.MiniGames;

/// <summary>A game manager the test drives: it starts its level when the scene starts, and wins or loses when told.</summary>
public sealed class ProbeGameManager : IMiniGameManager
{
    public static ProbeGameManager? Instance;
    public int LevelAtStart = -1;

    protected override void Awake()
    {
        Instance = this;
        AwakeGame();
    }

    protected override void Start()
    {
        LevelAtStart = GameLevel;
        LevelStart();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public override void NextLevel()
    {
        GameLevel += 1;
        base.NextLevel();
    }

    public void Win() => LevelComplete();
    public void Lose() => LevelFail();
}

/// <summary>
/// The whole game booted to the lobby on the headless host, with two probe games added to the controller's list
/// (their scenes hold a <see cref="ProbeGameManager"/> and a spinning object with an endless tween).
/// </summary>
internal sealed class MiniGameHost : IDisposable
{
    public const string ProbeKey = "probe_game";
    public const string OtherKey = "other_game";
    public readonly MatchHost Match;
    public readonly List<string> Events = new();
    public readonly List<Dictionary<string, object>?> EventData = new();

    public MiniGameHost(int seed = 5, string? dataDir = null)
    {
        Match = new MatchHost(seed, dataDir, step: 1f / 60f);
        foreach (var key in new[] { ProbeKey, OtherKey })
        {
            string scene = "Scene_" + key;
            Host.Runtime.Scenes.Register(scene, _ =>
            {
                var go = new GameObject("ProbeGame");
                go.AddComponent<ProbeGameManager>();
                var spinner = new GameObject("Spinner", go);
                Engine.Tweens.TransformTweens.DORotate(spinner.transform, new System.Numerics.Vector3(0, 0, 360), 1f).SetLoops(-1);
            });
            Controller.gameInfos.Add(new MiniGameInfo { gameName = key, gameKey = key, sceneName = scene });
        }
        AnalyticsManager.OnLogEvent += (name, data) => { Events.Add(name); EventData.Add(data); };
    }

    public HeadlessHost Host => Match.Host;
    public static MiniGameController Controller => MiniGameController.Instance!;
    public static MiniGameInfo Info(string key) => Controller.gameInfos.Single(i => i.gameKey == key);

    /// <summary>Opens a game by the controller and waits for its manager to report its first level.</summary>
    public ProbeGameManager Open(string key = ProbeKey)
    {
        var before = ProbeGameManager.Instance;
        Controller.OpenGame(Info(key));
        return WaitForLevel(before);
    }

    /// <summary>Waits for a manager other than <paramref name="before"/> to report its first level.</summary>
    public ProbeGameManager WaitForLevel(ProbeGameManager? before)
    {
        Host.RunUntil(() => ProbeGameManager.Instance is { LevelAtStart: >= 0 } m && m != before && m.IsAlive, 5f, "the game's first level");
        Host.RunSeconds(0.4f);
        return ProbeGameManager.Instance!;
    }

    public int ContentScenes => Host.Runtime.Scenes.LoadedScenes.Count(s => MiniGameController.IsContentScene(s));

    /// <summary>Turns the connection off or on, the way the monitor reports it.</summary>
    public static void SetOnline(bool online)
    {
        PlatformServices.Connectivity.Mode = online ? ConnectivityMode.Always : ConnectivityMode.Offline;
        NetworkConnection.UpdateConnection(online);
    }

    public int Count(string name, string key, string value) =>
        Events.Select((e, i) => (e, d: EventData[i])).Count(x => x.e == name && x.d != null && x.d.TryGetValue(key, out var v) && Equals(v, value));

    public void Dispose()
    {
        SetOnline(true);
        Match.Dispose();
    }
}
