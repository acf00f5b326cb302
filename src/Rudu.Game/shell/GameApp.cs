using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Platform;

namespace Rudu.Game;

/// <summary>The game's entry point for both hosts: registers the scenes and loads the shell.</summary>
public static class GameApp
{
    public const string ShellScene = SceneNames.System;

    /// <summary>Command-line flag (--ui-gallery): boot the shell, then show the UI gallery instead of going to the lobby.</summary>
    public const string UiGalleryFlag = "ui-gallery";

    static bool _uiGallery;

    /// <summary>Builders of the content scenes by engine scene name; each subsystem adds its own.</summary>
    public static readonly Dictionary<string, Action<Scene>> ContentScenes = new(StringComparer.Ordinal);

    static GameApp() => RegisterDefaults();

    static void RegisterDefaults()
    {
        ContentScenes[SceneNames.Lobby] = LobbyPlaceholder.Build;
        ContentScenes[UiGallery.SceneName] = UiGallery.Build;
        Match.BoardScenes.RegisterInto(ContentScenes);
    }

    public static void Boot(Runtime runtime, HostOptions options)
    {
        runtime.TargetFrameRate = 60;
        runtime.VSync = false;
        // --board-preview four|five|six|mini shows one board with pawns laid out, for screenshots.
        if (Match.BoardPreview.TryBoot(runtime, options)) return;
        PlatformSetup.Configure(options);
        Ads.AdsSystem.Configure(options); // --ads fill|nofill, --ads-fast, --ad-demo rewarded|interstitial
        runtime.Scenes.Register(ShellScene, BuildShell);
        foreach (var (name, builder) in ContentScenes) runtime.Scenes.Register(name, builder);
        _uiGallery = options.Extra.ContainsKey(UiGalleryFlag);
        runtime.Scenes.LoadScene(ShellScene);
        Match.ResultPreview.Arm(runtime, options); // --result-preview 1..4 opens the result screen over an online match
        if (_uiGallery) runtime.Scenes.LoadScene(UiGallery.SceneName);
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
        services.AddComponent<GameplayHelper>();
        Ads.AdsSystem.Build(services);

        PlayerServices.Install(services);

        var scenes = new GameObject("SceneController");
        scenes.AddComponent<SceneController>();

        LoadingMenu.Build();
        ShellServices.Build();

        // The gallery stands in for the boot road: no overlay wait, no lobby.
        if (!_uiGallery) new GameObject("CommonManager").AddComponent<CommonManager>();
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
        Match.LobbyMatchButtons.Build(root);
        root.AddComponent<LobbyPlaceholder>();
    }
}
