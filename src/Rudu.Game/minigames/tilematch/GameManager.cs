using System.Globalization;
using System.Numerics;
using System.Text;
using Rudu.Engine;

namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>
/// The tile match's manager: picks the level, builds and deals the board, sends taps to the tray, and turns a
/// cleared board into a completed level and a full tray into a failed one.
/// </summary>
public sealed class GameManager : IMiniGameManager
{
    static GameManager() => StaticReset.Register(() => Instance = null);

    public static GameManager? Instance { get; private set; }

    public GameplayMenu? gameplayMenu;
    public BoardManager? boardManager;
    public MatchManager? matchManager;
    public StarManager? starManager;
    public List<BoardData> boardData = new();
    public bool debugMode;
    public int debugLevel;
    public bool gameOver;

    /// <summary>Where the board may sit (world units): its centre and the largest width and height it may take.</summary>
    public Vector2 boardCenter = new(0, 1.0f);
    public Vector2 boardMaxSize = new(9.4f, 9.6f);

    /// <summary>The deal of the level being played and the taps that clear it.</summary>
    public ProvenDeal? CurrentDeal { get; private set; }
    /// <summary>The level asset being played (-1 before the level starts).</summary>
    public int CurrentLayout { get; private set; } = -1;

    protected override void Awake()
    {
        Instance = this;
        AwakeGame();
    }

    protected override void Start()
    {
        if (matchManager != null)
        {
            matchManager.OnMatchingPointFullEvent += OnMatchingPointFullEvent;
            matchManager.OnTileLanded += OnTileLanded;
        }
        if (boardManager != null) boardManager.OnBoardClearEvent += OnBoardClearEvent;
        LevelStart();
    }

    protected override void OnDestroy()
    {
        if (matchManager != null)
        {
            matchManager.OnMatchingPointFullEvent -= OnMatchingPointFullEvent;
            matchManager.OnTileLanded -= OnTileLanded;
        }
        if (boardManager != null) boardManager.OnBoardClearEvent -= OnBoardClearEvent;
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (gameOver || boardManager == null) return;
        var tile = WorldTap.PressedTarget<Tile>();
        if (tile != null && boardManager.allTiles.Contains(tile)) tile.OnPressed();
    }

    public new void LevelStart()
    {
        gameOver = false;
        if (boardManager == null || matchManager == null) return;
        var layers = GetBoardLayerData(debugMode ? debugLevel : GameLevel);
        if (layers == null)
        {
            Log.Error("tile match: no playable level; back to the hub");
            ToastMessage.Show("Levels could not be loaded", Color.Red, 2f);
            MiniGameController.Instance?.ReturnToHub();
            return;
        }
        boardManager.SetupBoard(layers, OnTileSelectedEvent, matchManager.CanTake);
        var sprites = TileInfoManager.Get().GetSprites();
        var layout = TileLayout.Build(layers, boardManager.tileSize);
        var deal = TileMatchDealer.Deal(layout, sprites.Count, GameRandom.Range);
        if (deal == null || !boardManager.SetupTiles(sprites, deal.Types))
        {
            ToastMessage.Show("Tiles could not be dealt", Color.Red, 2f);
            MiniGameController.Instance?.ReturnToHub();
            return;
        }
        CurrentDeal = deal;
        boardManager.CheckTiles();
        FitBoard(layout);
        LogSolution(deal);
        base.LevelStart();
    }

    /// <summary>The layers of the level asset that level index <paramref name="index"/> plays, or null when there are none.</summary>
    public List<LayerData>? GetBoardLayerData(int index)
    {
        int pick = LevelChoice.Pick(index, boardData.Count, GameRandom.Range);
        CurrentLayout = pick;
        return pick < 0 ? null : boardData[pick].layers;
    }

    public override void NextLevel()
    {
        if (GameLevel < boardData.Count) GameLevel += 1;
        base.NextLevel();
    }

    public void LevelComplete(bool isSuccess)
    {
        if (isSuccess)
        {
            boardManager?.BoardClearParticlePlay();
            base.LevelComplete();
        }
        else base.LevelFail();
    }

    void OnTileSelectedEvent(Tile tile) => matchManager?.OnTileSelected(tile);

    void OnTileLanded(Tile tile) => Log.Info($"tile match: landed {tile.name}, tray {matchManager?.selectedTiles.Count ?? 0}");

    void OnMatchingPointFullEvent()
    {
        gameOver = true;
        Log.Info("tile match: the tray is full");
        LevelFail();
    }

    void OnBoardClearEvent()
    {
        gameOver = true;
        Log.Info("tile match: the board is clear");
        LevelComplete(true);
    }

    /// <summary>Shrinks the board to fit its area (never grows it) and centres it there.</summary>
    void FitBoard(TileLayout layout)
    {
        var holder = boardManager!.holder ?? boardManager.transform;
        var (minX, minY, maxX, maxY) = layout.Bounds();
        float w = maxX - minX, h = maxY - minY;
        float scale = MathF.Min(1f, MathF.Min(boardMaxSize.X / MathF.Max(w, 0.01f), boardMaxSize.Y / MathF.Max(h, 0.01f)));
        holder.localScale = new Vector3(scale, scale, 1);
        var mid = new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f) * scale;
        holder.localPosition = new Vector3(boardCenter.X - mid.X, boardCenter.Y - mid.Y, 0);
    }

    /// <summary>Where to tap, step by step, to clear this deal: canvas points of the 1080x1920 reference.</summary>
    public List<Vector2> SolutionCanvasPoints()
    {
        var points = new List<Vector2>();
        var cam = Camera.main;
        if (CurrentDeal == null || boardManager == null || cam == null) return points;
        foreach (int i in CurrentDeal.Taps)
        {
            var p = boardManager.allTiles[i].transform.position;
            points.Add(WorldTap.ToCanvas(new Vector2(p.X, p.Y), cam));
        }
        return points;
    }

    void LogSolution(ProvenDeal deal)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"tile match: level {CurrentLayout + 1} seed {GameRandom.CurrentSeed}, {boardManager!.allTiles.Count} tiles, ");
        sb.Append(deal.Constructed ? "built deal" : $"deal {deal.Attempts} proven");
        // each step as canvas x,y and the picture there, so a tester can click the level clear
        sb.Append("; solution (canvas x,y:picture):");
        var points = SolutionCanvasPoints();
        for (int k = 0; k < points.Count; k++)
            sb.Append(CultureInfo.InvariantCulture, $" {points[k].X:0},{points[k].Y:0}:{deal.Types[deal.Taps[k]]}");
        Log.Info(sb.ToString());
    }
}
