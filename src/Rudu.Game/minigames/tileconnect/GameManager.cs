using System.Globalization;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.Tweens;

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>
/// The tile-connect scene's manager: picks the level's board (designed boards first, then the listed sizes, then a mix),
/// frames it, runs its countdown and answers every pair through <see cref="TileConnectRound"/>, and reports the win and
/// the loss to the mini-game controller. Keeps its own two counters beside the framework's level number.
/// </summary>
public sealed class GameManager : IMiniGameManager
{
    public const string BoardLevelSuffix = "_board_level";
    public const string BoardSizeIndexSuffix = "_boardSizeIndex";

    /// <summary>Shown when there is no board to play.</summary>
    public const string NoLevelsToast = "No Levels Available !";

    public static GameManager? Instance;

    public BoardManager boardManager = new();
    public BoardView? boardView;
    public DrawManager? drawManager;
    public UIManager? uiManager;

    public TileConnectLevels levels = new();
    public TileConnectRound round = null!;

    /// <summary>What this scene plays (set by <see cref="LevelStart"/>).</summary>
    public LevelChoice Choice { get; private set; } = LevelChoice.None;

    public List<BoardSize> boardSizes => levels.boardSizes;
    public List<BoardData> boardDatas => levels.boardDatas;
    public int loopStartBoardLevel => levels.loopStartBoardLevel;
    public int timerLimit => levels.timerLimit;
    public int playTime => round.playTime;
    public bool isGameOver => round.isGameOver;

    /// <summary>Index of the next designed board (preference).</summary>
    public int boardLevel
    {
        get => Preferences.GetInt(GameKey + BoardLevelSuffix, 0);
        set => Preferences.SetInt(GameKey + BoardLevelSuffix, value);
    }

    /// <summary>Index of the next listed size (preference).</summary>
    public int boardSizeIndex
    {
        get => Preferences.GetInt(GameKey + BoardSizeIndexSuffix, 0);
        set => Preferences.SetInt(GameKey + BoardSizeIndexSuffix, value);
    }

    protected override void Awake()
    {
        Instance = this;
        AwakeGame();
        levels = TileConnectLevels.Load();
        round = new TileConnectRound(boardManager);
        round.OnDrawPath += DrawConnection;
        round.OnHideLine += () => drawManager?.HideLine();
        round.OnTimerText += t => uiManager?.timerUI?.SetText(t);
        round.OnLevelComplete += LevelComplete;
        round.OnLevelFail += LevelFail;
        boardManager.OnTileSelected += t => Log.Info($"tile connect: tile {t.cell?.row},{t.cell?.column} selected");
        boardManager.OnTileConnectEvent += cells => Log.Info(cells.Count > 0
            ? $"tile connect: pair connects over {cells.Count} cells, line drawn"
            : "tile connect: pair refused, the board shakes");
        round.OnHideLine += () => Log.Info($"tile connect: pair removed, {boardManager.TileCount} tiles left");
        boardManager.otherSprites = () =>
        {
            var sets = TileInfoManager.Get();
            return sets.tileInfos.Count >= 2 ? sets.GetRandomSprites() : null;
        };
    }

    protected override void Start() => LevelStart();

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Chooses and builds the level's board, starts the countdown, then reports the start.</summary>
    public override void LevelStart()
    {
        round.timerLimit = levels.timerLimit;

        Choice = TileConnectTester.ForcedSize is { } forced
            ? LevelChoice.Sized(forced)
            : LevelOrder.Choose(boardLevel, boardSizeIndex, boardDatas.Count, boardSizes, loopStartBoardLevel);
        bool loaded = Choice.IsDesigned ? LoadLevel(boardDatas[Choice.boardIndex]) : Choice.IsSized && LoadLevel(Choice.size);
        if (!loaded)
        {
            Log.Warn("tile connect: nothing to play; back to the hub");
            ToastMessage.Show(NoLevelsToast, ToastMessage.Warning, 2f);
            MiniGameController.Instance?.ReturnToHub();
            return;
        }

        ResetGamePlay();
        base.LevelStart();
        LogTapPoints();
    }

    public bool LoadLevel(BoardData boardData)
    {
        Log.Info($"tile connect: designed board {Choice.boardIndex} '{boardData.name}' {boardData.x}x{boardData.y}");
        SetupBoard(boardData.y, boardData.x);
        return boardManager.GenerateBoardTiles(TileInfoManager.Get().GetSprites(), boardData);
    }

    public bool LoadLevel(BoardSize boardSize)
    {
        Log.Info($"tile connect: random board {boardSize}");
        SetupBoard(boardSize.y, boardSize.x);
        return boardManager.GenerateBoardTiles(TileInfoManager.Get().GetSprites());
    }

    void SetupBoard(int rows, int columns)
    {
        CameraManager.Setup(columns * 10 + 20, boardView != null ? boardView.transform.position : Vector3.Zero);
        boardManager.SetupBoard(rows, columns);
    }

    public LevelChoice GetBoardData() => Choice;

    public void ResetGamePlay() => round.ResetGamePlay();

    protected override void Update() => round.Tick(Time.deltaTime, Time.unscaledDeltaTime);

    void DrawConnection(List<Cell> cells) => drawManager?.DrawPath(GetCellTransforms(cells));

    /// <summary>The world positions of the cells in path order (ring cells at their pulled-in places).</summary>
    public List<Vector3> GetCellTransforms(List<Cell> cells)
    {
        var origin = boardView != null ? boardView.transform.position : Vector3.Zero;
        return cells.Select(c => c.Position + origin).ToList();
    }

    /// <summary>The win: the board takes no more input and the controller shows the completed panel.</summary>
    public override void LevelComplete()
    {
        round.GameOver(true);
        Log.Info("tile connect: board cleared");
        base.LevelComplete();
    }

    public override void SubtractCurrency(int costAmount) => base.SubtractCurrency(costAmount);

    public override void NextLevel()
    {
        var (b, s) = LevelOrder.Next(boardLevel, boardSizeIndex, boardDatas.Count, boardSizes.Count);
        boardLevel = b;
        boardSizeIndex = s;
        base.NextLevel();
    }

    public void GameOver(bool over) => round.GameOver(over);

    /// <summary>Where every tile sits on the canvas, for testers driving the window.</summary>
    public void LogTapPoints()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var parts = new List<string>();
        var origin = boardView != null ? boardView.transform.position : Vector3.Zero;
        foreach (var t in boardManager.allTiles)
        {
            if (t.cell == null) continue;
            var c = cam.WorldToCanvasPoint(t.cell.Position + origin);
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{t.cell.row},{t.cell.column}={t.type}@{c.X:0},{c.Y:0}"));
        }
        Log.Info($"tile connect: {boardManager.width}x{boardManager.height} timer {round.TimerText} tiles " + string.Join(" ", parts));
    }
}

/// <summary>Frames the board: exactly <c>size</c> world units across a portrait screen.</summary>
public static class CameraManager
{
    /// <summary>Canvas pixels the play area's centre lies below the canvas centre (clear of the bar above and the banner below).</summary>
    public const float CentreDrop = 70f;

    public static float CalculateSize(float size) => 0.5f * MathF.Max(size, size * MiniGameCamera.Aspect);

    public static void Setup(float size, Vector3 boardCentre)
    {
        float ppu = RenderContext.CanvasWidth / size;
        MiniGameCamera.FitWidth(size, new Vector2(boardCentre.X, boardCentre.Y + CentreDrop / ppu));
    }
}
