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
        ContentScenes[SceneNames.Lobby] = Lobby.LobbyScene.Build;
        ContentScenes[UiGallery.SceneName] = UiGallery.Build;
        Match.BoardScenes.RegisterInto(ContentScenes);
        MiniGames.MiniGameScenes.RegisterInto(ContentScenes); // every game's IMiniGameScene
    }

    public static void Boot(Runtime runtime, HostOptions options)
    {
        Rudu.Engine.Json.JsonConvention.AddGenerated(BootJsonContext.Default);
        runtime.TargetFrameRate = 60;
        runtime.VSync = false;
        // --board-preview four|five|six|mini shows one board with pawns laid out, for screenshots.
        if (Match.BoardPreview.TryBoot(runtime, options)) return;
        PlatformSetup.Configure(options);
        Ads.AdsSystem.Configure(options); // --ads fill|nofill, --ads-fast, --ad-demo rewarded|interstitial
        InGameDebugManager.Configure(options); // --tester: tester rows in matches; --debug: the log console (` key)
        Lobby.ShellPopups.Configure(options); // --show-popup profile|settings|rateus (tester)
        Lobby.SetUpTester.Configure(options); // --open-setup computer,4,GREEN,QUICK (tester)
        MiniGames.WaterSort.GameManager.Configure(options); // --slow-pour (tester)
        MiniGames.TileConnect.TileConnectTester.Configure(options); // --tile-connect-size 5x8 (tester)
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
        services.AddComponent<NotificationManager>();
        services.AddComponent<StoreReviewManager>();
        services.AddComponent<StoreUpdateManager>();
        Ads.AdsSystem.Build(services);

        PlayerServices.Install(services);

        var scenes = new GameObject("SceneController");
        scenes.AddComponent<SceneController>();

        LoadingMenu.Build();
        ShellServices.Build();
        InGameDebugManager.Build();
        MiniGames.MiniGameViews.BuildShell(); // the mini-game controller, its bar and end panel, the tile picture sets
        Lobby.ShellPopups.Build(); // settings, rate-us and profile popups and the link manager outlive the lobby
        Match.BoardHud.SettingsHandler = () => global::RuduVexa.Common.SettingMenu.Show(true); // the match's settings button

        // The gallery stands in for the boot road: no overlay wait, no lobby.
        if (!_uiGallery) new GameObject("CommonManager").AddComponent<CommonManager>();
    }
}
