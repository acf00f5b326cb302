using System.Numerics;
using Rudu.Engine;
using Rudu.Game.MiniGames;

namespace Rudu.Game.MiniGames.DropBalls;

/// <summary>The drop-balls scene: the camera, the game manager and the view of its level.</summary>
public sealed class DropBallsScene : IMiniGameScene
{
    public string GameKey => MiniGameCatalogue.DropBalls;

    public void Build(Scene scene)
    {
        var root = new GameObject("DropBalls");
        root.AddComponent<DB_CameraFitter>();
        root.AddComponent<DropBallsView>();
        root.AddComponent<DB_GameManager>();
    }
}

/// <summary>
/// Frames the play area: always the same width of the world across, whatever the window's shape, so a level looks
/// the same on every screen.
/// </summary>
public sealed class DB_CameraFitter : Component
{
    public static DB_CameraFitter? instance;

    /// <summary>World units shown across the screen.</summary>
    public const float ViewWidth = 3.8f;

    /// <summary>The middle of the view; the top strip of the bar covers the first unit or so.</summary>
    public static readonly Vector2 ViewCentre = new(0f, 0.28f);

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        instance = this;
        UpdateFOV();
    }

    public void UpdateFOV()
    {
        MiniGameCamera.FitWidth(ViewWidth, ViewCentre);
        MiniGameCamera.SetBackground(new Color(0.08f, 0.1f, 0.2f, 1f));
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}

/// <summary>
/// The drop-balls game manager: builds the level <see cref="IMiniGameManager.GameLevel"/> into its own simulation,
/// feeds it the pointer and the game clock, and reports the level's one result to the framework.
/// </summary>
public sealed class DB_GameManager : IMiniGameManager
{
    public static DB_GameManager? instance;

    /// <summary>Set at every failure; kept for the lobby's return.</summary>
    public static bool isRetry;
    public static int matchCompleteCount;

    static DB_GameManager() => StaticReset.Register(() => { instance = null; isRetry = false; matchCompleteCount = 0; });

    public DropBallsSimulation? Simulation { get; private set; }
    public List<LoadedLevel> Levels { get; private set; } = new();
    public LoadedLevel? CurrentLevel { get; private set; }

    public bool isMatchCompleted => Simulation?.isMatchCompleted ?? false;
    public int LevelCount => Levels.Count;

    protected override void Awake()
    {
        instance = this;
        AwakeGame();
    }

    protected override void Start() => OnLevelStart();

    /// <summary>Builds the level (past the last one, a drawn one) and raises the level start.</summary>
    public void OnLevelStart()
    {
        Levels = DropBallsLevels.LoadShipped();
        if (Levels.Count == 0)
        {
            Log.Error("drop balls: no playable level; back to the games");
            ToastMessage.Show("No levels to play", ToastMessage.Refusal, 2f);
            MiniGameController.Instance?.ReturnToHub();
            return;
        }
        var sim = new DropBallsSimulation();
        sim.LoadLevel(Levels.Select(l => l.Data).ToList(), GameLevel);
        CurrentLevel = Levels[sim.LevelManager.BuiltLevelIndex];
        Simulation = sim;
        sim.LevelCompleted += OnLevelComplete;
        sim.LevelFailed += OnLevelFailed;
        sim.PinPulled += pin => Log.Info($"drop balls: pin {sim.Pins.IndexOf(pin)} pulled");
        sim.Pot.Potted += () => Log.Info($"drop balls: potted {sim.Pot.PottedBallCount} of {sim.LevelManager.TotalBallCountInLevel} ({sim.Pot.PercentageText})");
        bool colourLogged = false;
        sim.Coloured += () =>
        {
            if (colourLogged) return;
            colourLogged = true;
            Log.Info("drop balls: a grey ball took the colour");
        };
        GetComponent<DropBallsView>()?.Bind(sim);
        LogPinGrips(sim);
        Log.Info($"drop balls: {CurrentLevel.Name} built (game level {GameLevel}), goal {sim.LevelManager.TotalBallCountInLevel}");
        LevelStart();
    }

    /// <summary>Where each pin can be gripped and swiped, in canvas points (for testers and window tests).</summary>
    static void LogPinGrips(DropBallsSimulation sim)
    {
        if (Camera.main is not { } cam) return;
        for (int i = 0; i < sim.Pins.Count; i++)
        {
            var pin = sim.Pins[i];
            var from = WorldTap.ToCanvas(pin.Position - pin.Right * (pin.BarLength * 0.5f), cam);
            var to = WorldTap.ToCanvas(pin.Position - pin.Right * (pin.BarLength * 0.5f) + pin.Right * 0.6f, cam);
            Log.Tap(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"drop balls: pin {i} grip at {from.X:0},{from.Y:0} swipe to {to.X:0},{to.Y:0}"));
        }
    }

    protected override void Update()
    {
        var sim = Simulation;
        if (sim == null) return;
        if (!sim.PinPuller.isTouchLocked && Runtime.HasCurrent && Camera.main is { } cam)
        {
            var input = Runtime.Current.Input;
            var world = WorldTap.ToWorld(input.PointerPosition, cam);
            sim.PinPuller.HandleMouseInput(input.PointerPressed, input.PointerReleased, world, input.PointerPressed && input.PointerOverUI);
        }
        sim.Advance(Time.deltaTime);
    }

    public void OnLevelComplete()
    {
        matchCompleteCount++;
        Log.Info($"drop balls: level won at {Simulation?.Time:0.0}s");
        LevelComplete();
    }

    public void OnLevelFailed(string reason)
    {
        isRetry = true;
        Log.Info($"drop balls: level failed ({reason})");
        LevelFail();
    }

    public override void NextLevel()
    {
        if (GameLevel < LevelCount) GameLevel += 1;
        base.NextLevel();
    }

    /// <summary>Clears what a run of levels kept, on the way back to the lobby.</summary>
    public static void OnReturningToLobby()
    {
        isRetry = false;
        matchCompleteCount = 0;
    }

    protected override void OnDestroy()
    {
        Simulation?.Dispose();
        Simulation = null;
        if (instance == this) instance = null;
    }
}
