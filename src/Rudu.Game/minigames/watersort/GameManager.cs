using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.MiniGames.WaterSort;

public enum State
{
    None = 0,
    Playing = 1,
    Over = 2,
}

/// <summary>A pour that could be undone (kept for the record; the game offers no undo).</summary>
public struct MoveData
{
    public Holder FromHolder;
    public Holder ToHolder;
    public Liquid Liquid;
}

/// <summary>
/// The water-sort game of one scene: picks the level its counters name, lays its tubes out (one row up to six,
/// two rows above), frames the camera on them, handles taps (lift, put down, pour) and tells the controller of the win.
/// </summary>
public sealed class GameManager : IMiniGameManager
{
    public const string ToastNoLevels = "No water-sort levels to play";

    public static GameManager? Instance;

    /// <summary>Tester option --slow-pour: every tube movement four times slower, to photograph a pour.</summary>
    public const string SlowPourFlag = "slow-pour";
    public static float SpeedFactor = 1f;

    static GameManager() => StaticReset.Register(() => SpeedFactor = 1f);

    public static void Configure(HostOptions options) => SpeedFactor = options.Extra.ContainsKey(SlowPourFlag) ? 0.25f : 1f;
    public static event Action? LevelCompleted;

    public LevelManager? LevelManager;
    public float offsetPosY = 2f;
    public float _minXDistanceBetweenHolders = 1.2f;
    /// <summary>The tubes' scale in the world (their pictures are drawn in the tube's own units).</summary>
    public float holderScale = 0.5f;
    public GameObject? gameplayHolder;
    public Level Level;
    public List<Holder> _holders = new();
    public Stack<MoveData> _undoStack = new();
    public State CurrentState = State.None;
    public bool IsTransfer;

    /// <summary>The index of the level being played, in the joined list of every file's levels.</summary>
    public int LevelIndex { get; private set; } = -1;

    public bool HaveUndo => _undoStack.Count > 0;
    public IReadOnlyList<Holder> Holders => _holders;

    protected override bool WantsUpdate => true;

    protected override void Awake()
    {
        Instance = this;
        AwakeGame();
    }

    protected override void Start()
    {
        var levels = LevelManager?.levels ?? new List<Level>();
        if (levels.Count == 0)
        {
            Log.Warn("water sort: no level to play; back to the hub");
            ToastMessage.Show(ToastNoLevels, ToastMessage.Refusal, 2f);
            if (MiniGameController.Instance is { IsAlive: true } c) c.ReturnToHub();
            return;
        }
        int n = levels.Count;
        LevelIndex = GameLevel < n ? GameLevel : GameRandom.Range(0, n);
        Level = levels[LevelIndex];
        LoadLevel();
        CurrentState = State.Playing;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void LoadLevel(LoadGameData data)
    {
        Level = data.Level;
        LoadLevel();
        CurrentState = State.Playing;
    }

    public void LoadLevel()
    {
        var map = Level.map ?? new List<LevelColumn>();
        var positions = PositionsForHolders(map.Count, out float width);
        var p = transform.position;
        float height = MiniGameCamera.FitWidth(width, new Vector2(p.X, p.Y));
        var parent = gameplayHolder ?? gameObject;
        var back = new GameObject("Background", parent).AddComponent<SpriteRenderer>();
        back.sprite = MiniGameArt.Sprite("water_sort/background");
        back.size = new Vector2(width, height);
        back.sortingLayerName = "Background";
        back.sortingOrder = -10;
        back.transform.position = new Vector3(p.X, p.Y, 0);
        for (int i = 0; i < map.Count; i++)
        {
            var h = Holder.Create(parent, parent, $"Holder {i}");
            h.transform.localScale = new Vector3(holderScale, holderScale, 1);
            h.transform.position = new Vector3(positions[i], 0);
            h.moveSpeed *= SpeedFactor;
            h.Init(Level.GetLiquidDatas(map[i]));
            _holders.Add(h);
        }
        foreach (var row in positions.GroupBy(q => q.Y))
        {
            // A shelf under each row of tubes.
            var xs = row.Select(q => q.X).ToList();
            var shelf = new GameObject("Shelf", parent).AddComponent<ShapeRenderer>();
            shelf.shape = ShapeKind.RoundedRect;
            shelf.size = new Vector2(xs.Max() - xs.Min() + _minXDistanceBetweenHolders * 0.9f, 0.22f);
            shelf.radius = 0.11f;
            shelf.color = new Color(0.55f, 0.65f, 0.95f, 0.35f);
            shelf.sortingLayerName = "Background";
            shelf.transform.position = new Vector3((xs.Max() + xs.Min()) / 2, row.Key - 0.12f, 0);
        }
        LevelStart();
        LogTubes();
    }

    /// <summary>Tube positions around the manager, and the width that must be visible.</summary>
    public List<Vector2> PositionsForHolders(int count, out float expectWidth)
    {
        var p = transform.position;
        return Layout(count, _minXDistanceBetweenHolders, new Vector2(p.X, p.Y), offsetPosY, MiniGameCamera.Aspect, out expectWidth);
    }

    /// <summary>
    /// One row up to six tubes; from seven on, two rows (the top one takes the larger half). <paramref name="heightOverWidth"/>
    /// is the screen's height over its width. The visible width is at least four spacings.
    /// </summary>
    public static List<Vector2> Layout(int count, float d, Vector2 origin, float offsetPosY, float heightOverWidth, out float width)
    {
        var list = new List<Vector2>(count);
        width = 4 * d;
        if (count <= 6)
        {
            width = MathF.Max(width, count * d);
            for (int i = 0; i < count; i++) list.Add(new Vector2(origin.X - (count - 1) * 0.5f * d + i * d, origin.Y - offsetPosY));
            return list;
        }
        int t = (int)MathF.Ceiling(count * 0.5f), b = count - t;
        width = MathF.Max(width, (t + 1) * d);
        float h = width * heightOverWidth;
        for (int i = 0; i < t; i++) list.Add(new Vector2(origin.X - (t - 1) * 0.5f * d + i * d, origin.Y + h / 6 - offsetPosY));
        for (int j = 0; j < b; j++) list.Add(new Vector2(origin.X - (b - 1) * 0.5f * d + j * d, origin.Y - h / 6 - offsetPosY));
        return list;
    }

    /// <summary>Where each tube sits on the canvas (the middle of its glass), for testers driving the window.</summary>
    void LogTubes()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var parts = _holders.Select((h, i) =>
        {
            var w = Vector3.Transform(new Vector3(0, Holder.LipHeight / 2, 0), h.transform.localToWorldMatrix);
            return TapPoints.At($"tube {i}", WorldTap.ToCanvas(new Vector2(w.X, w.Y), cam));
        });
        Log.Tap($"water sort: level {IncrementalGameLevel} (file level {LevelIndex + 1}) ready; " + string.Join("; ", parts));
    }

    protected override void Update()
    {
        if (CurrentState != State.Playing) return;
        var holder = WorldTap.PressedTarget<Holder>();
        // Only this scene's tubes: the copy being replaced lingers for a frame.
        if (holder != null && _holders.Contains(holder)) OnClickHolder(holder);
    }

    /// <summary>The tap rule: lift, put down, pour onto the same colour or into an empty tube, or swap the lifted tube.</summary>
    public void OnClickHolder(Holder holder)
    {
        if (IsTransfer || CurrentState != State.Playing) return;
        var pending = _holders.FirstOrDefault(h => h.IsPending);
        if (pending != null && pending != holder)
        {
            var top = pending.TopLiquid;
            if (top != null && (holder.TopLiquid == null || (holder.TopLiquid.GroupId == top.GroupId && !holder.IsFull)))
            {
                IsTransfer = true;
                int a = _holders.IndexOf(pending), b = _holders.IndexOf(holder);
                Log.Info($"water sort: pour {a}->{b}");
                StartCoroutine(SimpleCoroutine.CoroutineEnumerator(pending.MoveAndTransferLiquid(holder, CheckAndGameOver), () =>
                {
                    IsTransfer = false;
                    Log.Info($"water sort: pour {a}->{b} done");
                }));
                return;
            }
            pending.ClearPending();
            holder.StartPending();
            return;
        }
        if (holder.Liquids.Count == 0) return;
        if (holder.IsPending) holder.ClearPending();
        else holder.StartPending();
    }

    /// <summary>The win test, run when a pour's liquid has moved.</summary>
    public void CheckAndGameOver()
    {
        if (!WaterSortRules.IsSolved(_holders.Select(h => (IReadOnlyList<int>)h.Units()))) return;
        if (CurrentState != State.Playing) return;
        CurrentState = State.Over;
        Log.Info($"water sort: level {IncrementalGameLevel} solved");
        LevelCompleted?.Invoke();
        LevelComplete();
    }

    public void OverTheGame()
    {
        if (CurrentState != State.Playing) return;
        CurrentState = State.Over;
        LevelComplete();
    }

    public override void NextLevel()
    {
        int count = LevelManager?.levels.Count ?? 0;
        if (GameLevel < count) GameLevel += 1;
        base.NextLevel();
    }
}
