using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Platform;

namespace Rudu.Game;

/// <summary>The game's entry point for both hosts: registers the scenes and loads the shell.</summary>
public static class GameApp
{
    public const string ShellScene = SceneNames.System;

    /// <summary>Builders of the content scenes by engine scene name; each subsystem adds its own.</summary>
    public static readonly Dictionary<string, Action<Scene>> ContentScenes = new(StringComparer.Ordinal);

    static GameApp() => RegisterDefaults();

    static void RegisterDefaults()
    {
        ContentScenes[SceneNames.Lobby] = LobbyPlaceholder.Build;
    }

    public static void Boot(Runtime runtime, HostOptions options)
    {
        runtime.TargetFrameRate = 60;
        runtime.VSync = false;
        PlatformSetup.Configure(options);
        runtime.Scenes.Register(ShellScene, BuildShell);
        foreach (var (name, builder) in ContentScenes) runtime.Scenes.Register(name, builder);
        runtime.Scenes.LoadScene(ShellScene);
    }

    /// <summary>The persistent shell: the camera, the long-lived services and the loading overlay.</summary>
    static void BuildShell(Scene scene)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        cam.backgroundColor = Color.FromHex("#141a40");

        var services = new GameObject("Services");
        services.AddComponent<AnalyticsManager>();
        services.AddComponent<AnalyticsServiceSdk>();
        services.AddComponent<DesignEventAnalytics>();
        services.AddComponent<RemoteManager>();
        services.AddComponent<StorageChecker>();
        services.AddComponent<NetworkConnection>();

        var scenes = new GameObject("SceneController");
        scenes.AddComponent<SceneController>();

        LoadingMenu.Build();

        new GameObject("CommonManager").AddComponent<CommonManager>();
    }
}

/// <summary>The lobby until its own screens exist: the game's name on the lobby background.</summary>
public class LobbyPlaceholder : Component
{
    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Log.Info($"lobby shown {since.TotalMilliseconds:0} ms after start");
        LoadingMenu.Hide(0.3f, null, 0f);
    }

    public static void Build(Scene scene)
    {
        var canvas = Ui.CreateCanvas("LobbyCanvas", UiLayers.Content);
        var root = canvas.gameObject;
        var bg = Ui.Image(root, "Background", "background_lobby", Vector2.Zero, UiSprites.Load("background_lobby") == null ? UiColors.Indigo : null, 0);
        bg.preserveAspect = false;
        bg.rectTransform!.Stretch();
        var title = Ui.Label(root, "Title", "Rudu", 200f, UiColors.Gold, TextAnchor.MiddleCenter, new Vector2(1000, 260), bold: true);
        title.rectTransform!.anchoredPosition = new Vector2(0, 200);
        var sub = Ui.Label(root, "Subtitle", "Lobby", 64f, Color.White, TextAnchor.MiddleCenter, new Vector2(1000, 100));
        sub.rectTransform!.anchoredPosition = new Vector2(0, 20);
        root.AddComponent<LobbyPlaceholder>();
    }
}
