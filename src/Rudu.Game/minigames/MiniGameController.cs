using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Game.Ads;

namespace Rudu.Game.MiniGames;

/// <summary>
/// The shell's one controller of every mini-game: it opens a game from the lobby's hub, reloads the game's scene for a
/// retry or the next level, hears the registered manager's level start, win and loss (analytics, the mini-game
/// interstitial, the in-game bar and the level-end panel) and takes the player back to the lobby's hub.
/// </summary>
public sealed class MiniGameController : Component
{
    public const string QuitTitle = "Quit Game";
    public const string QuitMessage = "Are You Sure You Want To \n Leave The Game ?";
    public const string AnalyticsEvent = "mini_game";

    public static MiniGameController? Instance;

    /// <summary>True tells the next lobby start to open on its game-hub tab (read and cleared by the lobby).</summary>
    public static bool gameHubMenuActive;

    static MiniGameController() => StaticReset.Register(() => { Instance = null; gameHubMenuActive = false; });

    public MiniGameEndMenu? gameEndMenu;
    public MiniGameplayMenu? gameplayMenu;
    /// <summary>The games in hub order.</summary>
    public List<MiniGameInfo> gameInfos = new();
    /// <summary>The manager of the loaded game scene (the last one registered).</summary>
    public IMiniGameManager? currentMiniGameManager;
    /// <summary>The open game; none while the lobby is the content scene.</summary>
    public MiniGameInfo? currentMiniGameInfo;

    public event Action<IMiniGameManager>? OnLevelStartEvent;
    public event Action<IMiniGameManager>? OnLevelCompleteEvent;
    public event Action<IMiniGameManager>? OnLevelFailvent;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        HideAllMenu();
        if (gameplayMenu != null)
        {
            gameplayMenu.backButton?.onClick.AddListener(OnBackButtonClicked);
            gameplayMenu.reloadButton?.onClick.AddListener(ReloadGame);
        }
        gameHubMenuActive = false;
        if (GameplayHelper.Instance != null) GameplayHelper.Instance.internetCheckActive = false;
        Runtime.Current.Scenes.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        if (Runtime.HasCurrent) Runtime.Current.Scenes.sceneLoaded -= OnSceneLoaded;
    }

    // ---------------------------------------------------------------- registration

    /// <summary>Registers a game's manager with the shell's controller; without a controller the game runs unregistered (logged).</summary>
    public static void GameAwake(IMiniGameManager? manager)
    {
        var c = Live();
        if (c == null)
        {
            Log.Warn($"mini-game: no controller in the shell; {manager?.GetType().Name ?? "manager"} runs unregistered");
            return;
        }
        c.SetupMiniGameManager(manager);
    }

    public void SetupMiniGameManager(IMiniGameManager? manager)
    {
        if (manager == null) return;
        // The scene being replaced may still report (its unload finishes a frame later): never credit the new game with it.
        if (currentMiniGameManager != null && !ReferenceEquals(currentMiniGameManager, manager)) Detach(currentMiniGameManager);
        currentMiniGameManager = manager;
        Detach(manager);
        manager.OnLevelStartEvent += OnLevelStart;
        manager.OnLevelCompleteEvent += OnLevelComplete;
        manager.OnLevelFailEvent += OnLevelFail;
        manager.SetupGame(currentMiniGameInfo);
    }

    void Detach(IMiniGameManager m)
    {
        m.OnLevelStartEvent -= OnLevelStart;
        m.OnLevelCompleteEvent -= OnLevelComplete;
        m.OnLevelFailEvent -= OnLevelFail;
    }

    static MiniGameController? Live() => Instance is { IsAlive: true } c ? c : null;

    // ---------------------------------------------------------------- opening and reloading

    /// <summary>A hub button: opens the game's scene in place of whatever content scene is loaded.</summary>
    public void OpenGame(MiniGameInfo? info)
    {
        if (info == null) return;
        if (!info.IsAvailable)
        {
            Log.Warn($"mini-game: {info} has no scene yet; not opened");
            return;
        }
        if (SceneController.Instance is { IsChanging: true })
        {
            Log.Warn($"mini-game: a scene change is running; {info} not opened");
            return;
        }
        if (!GameplayHelper.ConnectionAvailable) return; // it has shown its toast
        if (GameplayHelper.Instance != null) GameplayHelper.Instance.internetCheckActive = true;
        gameplayMenu?.Hide();
        gameHubMenuActive = false;
        KillGameTweens(complete: true);
        KillGameTweens(complete: false);
        currentMiniGameInfo = info;
        // Whatever content is loaded (the lobby, or a game a return path left behind) goes: never two content scenes.
        UnloadContentScenes();
        MiniGameCamera.Restore();
        Log.Info($"mini-game: opening {info}");
        SceneController.ForceLoadScene(info.sceneName, null, true);
    }

    /// <summary>Opens the first game whose scene has that name; nothing when none does.</summary>
    public void OpenGameBySceneName(string sceneName)
    {
        var info = GetGameInfoBySceneName(sceneName);
        if (info != null) OpenGame(info);
    }

    public MiniGameInfo? GetGameInfoBySceneName(string sceneName) => gameInfos.FirstOrDefault(i => i != null && i.sceneName == sceneName);

    /// <summary>The end panel's Next: moves the counters on and reloads, only with a connection. Returns whether it went on.</summary>
    public bool LoadNextLevel()
    {
        if (!NetworkConnection.IsAvailable)
        {
            ToastMessage.Show(GameplayHelper.ToastNoInternet, ToastMessage.Warning, 2f);
            return false;
        }
        currentMiniGameManager?.NextLevel();
        ReloadGame();
        return true;
    }

    /// <summary>The bar's reload and the end panel's Retry: the game's scene is built afresh and plays what its counters name.</summary>
    public void ReloadGame()
    {
        gameplayMenu?.Hide();
        var info = currentMiniGameInfo;
        if (info == null) return;
        KillGameTweens(complete: false);
        MiniGameCamera.Restore();
        SceneController.ForceUnloadScene(info.sceneName, null, true);
        SceneController.ForceLoadScene(info.sceneName, null, true);
    }

    /// <summary>The bar's back button: asks, then returns to the lobby on its game-hub tab.</summary>
    public void OnBackButtonClicked()
    {
        SettingManager.Play(AudioType.BUTTON_CLICK);
        ConfirmationMenu.ShowMessage(QuitTitle, QuitMessage, ReturnToHub, ConfirmationMenu.HideMessage, null, null, true);
    }

    /// <summary>Leaves the game for the lobby's game hub without asking (the back dialog's Yes; a game with nothing to play).</summary>
    public void ReturnToHub()
    {
        gameHubMenuActive = true;
        currentMiniGameInfo = null;
        KillGameTweens(complete: false);
        ConfirmationMenu.HideMessage();
        HideAllMenu();
        LoadingMenu.Show();
        SceneController.LoadScene(SceneType.LOBBY, null, null);
        if (GameplayHelper.Instance != null) GameplayHelper.Instance.internetCheckActive = false;
    }

    public void HideAllMenu()
    {
        gameEndMenu?.Hide(0.2f);
        gameplayMenu?.Hide();
    }

    // ---------------------------------------------------------------- level reports

    void OnLevelStart()
    {
        var m = currentMiniGameManager;
        gameEndMenu?.Hide(0f);
        if (m != null) OnLevelStartEvent?.Invoke(m);
        if (m != null) gameplayMenu?.Setup(m.IncrementalGameLevel);
        LevelProgressionLogEvent(LevelProgressionType.Start);
    }

    void OnLevelComplete()
    {
        var m = currentMiniGameManager;
        LevelProgressionLogEvent(LevelProgressionType.Complete);
        if (m != null) OnLevelCompleteEvent?.Invoke(m);
        if (m != null && AdsSystem.Instance is { IsAlive: true } ads)
            ads.ShowMiniGameInterstitialAd(m.IncrementalGameLevel, m.GameKey, null);
        // The interstitial's answer never holds the panel back.
        gameEndMenu?.Show(true, () => LoadNextLevel(), gameEndMenu.showDelay);
    }

    void OnLevelFail()
    {
        var m = currentMiniGameManager;
        LevelProgressionLogEvent(LevelProgressionType.Fail);
        if (m != null) OnLevelFailvent?.Invoke(m);
        gameEndMenu?.Show(false, ReloadGame, gameEndMenu.showDelay);
    }

    public void LevelProgressionLogEvent(LevelProgressionType type)
    {
        var m = currentMiniGameManager;
        var info = currentMiniGameInfo;
        if (m == null || info == null) return;
        AnalyticsManager.LogEvent(AnalyticsEvent, new Dictionary<string, object>
        {
            ["event_key"] = info.gameKey,
            ["progression_type"] = type.ToString().ToLowerInvariant(),
            ["level"] = m.IncrementalGameLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
    }

    // ---------------------------------------------------------------- scenes and tweens

    /// <summary>A lobby loaded by any road (the back dialog, the offline dialog, the boot) means no game is open.</summary>
    void OnSceneLoaded(Scene scene)
    {
        var lobby = SceneController.Instance?.sceneData?.GetSceneName(SceneType.LOBBY) ?? SceneNames.Lobby;
        if (!gameInfos.Any(i => i != null && i.sceneName == scene.Name)) MiniGameCamera.Restore(); // any scene but a game's
        if (scene.Name != lobby || currentMiniGameInfo == null) return;
        Log.Info($"mini-game: the lobby was loaded while {currentMiniGameInfo} was open; the game is closed");
        currentMiniGameInfo = null;
        if (GameplayHelper.Instance != null) GameplayHelper.Instance.internetCheckActive = false;
    }

    /// <summary>Whether a scene is content (anything but the shell).</summary>
    public static bool IsContentScene(Scene? scene) => scene != null && !scene.IsPersistent && scene.Name != GameApp.ShellScene;

    static void UnloadContentScenes()
    {
        var scenes = Runtime.Current.Scenes;
        foreach (var s in scenes.LoadedScenes.ToArray())
            if (IsContentScene(s)) scenes.UnloadNow(s);
    }

    /// <summary>
    /// Kills the tweens of the content scene and of the bar and the end panel; the shell's own (a toast's hide,
    /// the counters' count-up, the overlay) play on. Tweens without a target are the shell's: tie a game's tweens
    /// to one of its objects (SetTarget) so they stop here.
    /// </summary>
    public static int KillGameTweens(bool complete)
    {
        var c = Live();
        GameObject? bar = c?.gameplayMenu?.gameObject, panel = c?.gameEndMenu?.gameObject;
        return Tweens.KillWhere(t =>
        {
            var go = t.TargetObject;
            if (go == null) return false;
            return IsContentScene(go.Scene) || IsUnder(go, bar) || IsUnder(go, panel);
        }, complete);
    }

    static bool IsUnder(GameObject go, GameObject? root)
    {
        if (root == null) return false;
        for (var g = go; g != null; g = g.Parent)
            if (ReferenceEquals(g, root)) return true;
        return false;
    }
}
