using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Physics;

namespace Rudu.Game.MiniGames.DropBalls;

public enum DropBallsResult { None, Won, Failed }

/// <summary>
/// One drop-balls level in play: its own physics world, the objects the level builder made, the rules that act on
/// their contacts, and the level's one result. Advanced from the game clock in fixed steps; runs the same headless
/// and in the window. Disposing it disposes its world, and nothing it did touches another level's world.
/// </summary>
public sealed class DropBallsSimulation : IDisposable
{
    readonly List<(float At, long Order, object? Owner, Action Run)> _timers = new();
    long _timerOrder;
    float _accumulator;
    float _restSeconds;

    public DropBallsSimulation(Func<float, float, float>? randomRange = null, Func<int, int, int>? randomIndex = null)
    {
        RandomRange = randomRange ?? GameRandom.Range;
        RandomIndex = randomIndex ?? GameRandom.Range;
        World = new PhysicsWorld(new Vector2(0f, DropBallsTemplates.Gravity), 10f, FixedStep, DropBallsTemplates.BounceThreshold);
        World.ContactBegan += OnContactBegan;
        BallManager = new DB_BallManager(this);
        LevelManager = new DB_LevelManager(this);
        PinPuller = new DB_PinPuller();
        Ground = new DB_Ground(this);
    }

    public const float FixedStep = 1f / 60f;

    /// <summary>Most fixed steps one <see cref="Advance"/> takes (a long stall is not caught up all at once).</summary>
    public const int MaxStepsPerAdvance = 8;

    /// <summary>Seconds every body must stay at rest, with every pin pulled, before a level short of its goal fails.</summary>
    public const float StuckSeconds = 2f;

    public PhysicsWorld World { get; }
    public Func<float, float, float> RandomRange { get; }
    public Func<int, int, int> RandomIndex { get; }

    public DB_BallManager BallManager { get; }
    public DB_LevelManager LevelManager { get; }
    public DB_PinPuller PinPuller { get; }
    public DB_Ground Ground { get; }
    public DB_Pot Pot { get; internal set; } = null!;

    public List<DB_Ball> Balls { get; } = new();
    public List<DB_BigBall> BigBalls { get; } = new();
    public List<DB_Bomb> Bombs { get; } = new();
    public List<DB_Spike> Spikes { get; } = new();
    public List<DB_Block> Blocks { get; } = new();
    public List<DB_Pin> Pins => PinPuller.Pins;

    /// <summary>Blast effects: where and when each started.</summary>
    public List<(Vector2 At, float Time)> BlastEffects { get; } = new();

    /// <summary>Seconds of play simulated.</summary>
    public float Time { get; private set; }

    public bool isMatchCompleted { get; private set; }
    public DropBallsResult Result { get; private set; }
    public string? FailReason { get; private set; }
    public float ResultTime { get; private set; } = float.NaN;

    public event Action? LevelCompleted;
    public event Action<string>? LevelFailed;
    public event Action<DB_Pin>? PinPulled;
    public event Action<DB_BigBall>? BigBallBurst;
    /// <summary>Raised when a grey ball shows its new colour.</summary>
    public event Action? Coloured;

    bool _started;

    /// <summary>Builds a level into this simulation and starts the ball manager's timing.</summary>
    public void Build(LevelDataHolderScript level)
    {
        if (_started) throw new InvalidOperationException("a level is already built");
        _started = true;
        LevelManager.Build(level);
        BallManager.Start();
    }

    /// <summary>Builds level <paramref name="levelIndex"/> of a list (past its end a drawn one); false for an empty list.</summary>
    public bool LoadLevel(IReadOnlyList<LevelDataHolderScript> levels, int levelIndex)
    {
        int chosen = DropBallsLevels.ChooseIndex(levelIndex, levels.Count, RandomIndex);
        if (chosen < 0) return false;
        LevelManager.BuiltLevelIndex = chosen;
        Build(levels[chosen]);
        return true;
    }

    /// <summary>Runs as many fixed steps as <paramref name="deltaTime"/> of game time holds (none while it is 0).</summary>
    public int Advance(float deltaTime)
    {
        if (World.IsDisposed || deltaTime <= 0f) return 0;
        _accumulator += deltaTime;
        int steps = 0;
        while (_accumulator >= FixedStep - 1e-6f && steps < MaxStepsPerAdvance)
        {
            _accumulator -= FixedStep;
            Step();
            steps++;
        }
        if (steps == MaxStepsPerAdvance && _accumulator > FixedStep) _accumulator = 0f;
        return steps;
    }

    /// <summary>One fixed step: pins move, the world steps, contacts act, timers run, the level's state is checked.</summary>
    public void Step()
    {
        if (World.IsDisposed) return;
        foreach (var pin in Pins) pin.BeforeStep(FixedStep);
        // Contacts of the step happen at its end.
        Time += FixedStep;
        World.Step();
        RunTimers();
        SweepOutOfWorld();
        CheckStuck();
    }

    /// <summary>Runs <paramref name="run"/> after <paramref name="delay"/> seconds of play, unless its owner is switched off first.</summary>
    public void Schedule(float delay, object? owner, Action run) =>
        _timers.Add((Time + delay, _timerOrder++, owner, run));

    internal void CancelRoutines(object owner) => _timers.RemoveAll(t => ReferenceEquals(t.Owner, owner));

    public int PendingTimers => _timers.Count;

    void RunTimers()
    {
        while (true)
        {
            int best = -1;
            for (int i = 0; i < _timers.Count; i++)
            {
                var t = _timers[i];
                if (t.At > Time + 1e-5f) continue;
                if (best < 0 || t.At < _timers[best].At || (t.At == _timers[best].At && t.Order < _timers[best].Order)) best = i;
            }
            if (best < 0) return;
            var due = _timers[best];
            _timers.RemoveAt(best);
            if (due.Owner is DropBallsObject { Active: false }) continue;
            due.Run();
            if (World.IsDisposed) return;
        }
    }

    void OnContactBegan(PhysicsCollider a, PhysicsCollider b)
    {
        if (a.Body.Tag is not DropBallsObject oa || b.Body.Tag is not DropBallsObject ob) return;
        if (a.IsSensor || b.IsSensor)
        {
            if (a.IsSensor && !b.IsSensor && oa.Active) oa.OnTriggerEnter(ob, a);
            if (b.IsSensor && !a.IsSensor && ob.Active) ob.OnTriggerEnter(oa, b);
            return;
        }
        if (oa.Active && ob.Active) oa.OnContact(ob);
        if (oa.Active && ob.Active) ob.OnContact(oa);
    }

    void SweepOutOfWorld()
    {
        foreach (var b in Balls)
            if (b.Active && b.Position.Y < DropBallsTemplates.OutOfWorldY) b.SwitchOff();
        foreach (var b in Bombs)
            if (b.Active && b.Position.Y < DropBallsTemplates.OutOfWorldY) b.SwitchOff();
        foreach (var b in BigBalls)
            if (b.Active && b.Position.Y < DropBallsTemplates.OutOfWorldY) b.SwitchOff();
        if (Pot is { DestroyedByBomb: true, Active: true } && Pot.Position.Y < DropBallsTemplates.OutOfWorldY) Pot.SwitchOff();
    }

    /// <summary>
    /// With every pin pulled, nothing waiting and every body at rest for <see cref="StuckSeconds"/>, a level still short
    /// of its goal can no longer be won: it fails, so every level ends with a result.
    /// </summary>
    void CheckStuck()
    {
        if (isMatchCompleted || !AllPinsPulled || _timers.Count > 0 || !AllAtRest())
        {
            _restSeconds = 0f;
            return;
        }
        _restSeconds += FixedStep;
        if (_restSeconds >= StuckSeconds)
        {
            Log($"every ball is at rest short of the goal ({Pot.PottedBallCount} of {LevelManager.TotalBallCountInLevel})");
            OnLevelFailed("stuck");
        }
    }

    /// <summary>A body slower than this (game units per second) counts as at rest.</summary>
    public const float RestSpeed = 0.1f;

    public bool AllPinsPulled
    {
        get
        {
            foreach (var p in Pins) if (!p.isUnpinned || p.IsSliding) return false;
            return true;
        }
    }

    bool AllAtRest()
    {
        foreach (var body in World.Bodies)
        {
            if (body.Kind != BodyKind.Dynamic || !body.Enabled || !body.Awake) continue;
            // Speed alone: a ball turning on the spot, or rolling to and fro in the pot's floor, changes nothing.
            if (body.Velocity.LengthSquared() > RestSpeed * RestSpeed) return false;
        }
        return true;
    }

    public void OnLevelComplete()
    {
        if (isMatchCompleted) return;
        isMatchCompleted = true;
        PinPuller.isTouchLocked = true;
        Result = DropBallsResult.Won;
        ResultTime = Time;
        LevelCompleted?.Invoke();
    }

    public void OnLevelFailed(string reason)
    {
        if (isMatchCompleted) return;
        isMatchCompleted = true;
        PinPuller.isTouchLocked = true;
        Result = DropBallsResult.Failed;
        FailReason = reason;
        ResultTime = Time;
        LevelFailed?.Invoke(reason);
    }

    internal void NotifyPinPulled(DB_Pin pin) => PinPulled?.Invoke(pin);
    internal void NotifyColoured(DB_Ball ball) => Coloured?.Invoke();
    internal void NotifyBurst(DB_BigBall big) => BigBallBurst?.Invoke(big);
    internal void AddBlastEffect(Vector2 at) => BlastEffects.Add((at, Time));

    internal void Log(string line) => Rudu.Engine.Log.Info("drop balls: " + line);

    public void Dispose()
    {
        _timers.Clear();
        World.Dispose();
    }
}

/// <summary>Builds a level into its simulation and hands out the pooled balls.</summary>
public sealed class DB_LevelManager
{
    readonly DropBallsSimulation _sim;
    bool _colouredGrowLogged, _greyGrowLogged;

    /// <summary>Balls the scene holds ready in each pool.</summary>
    public const int ColoredPoolSize = 50;
    public const int GreyPoolSize = 40;

    internal DB_LevelManager(DropBallsSimulation sim)
    {
        _sim = sim;
        for (int i = 0; i < ColoredPoolSize; i++) ColoredBalls.Add(new DB_Ball(sim, DB_Ball.ColoredBallName, true));
        for (int i = 0; i < GreyPoolSize; i++) GreyBalls.Add(new DB_Ball(sim, DB_Ball.GreyBallName, false));
    }

    public List<DB_Ball> ColoredBalls { get; } = new();
    public List<DB_Ball> GreyBalls { get; } = new();
    public int coloredBallIndex { get; private set; }
    public int greyBallIndex { get; private set; }
    public int TotalBallCountInLevel { get; private set; }
    public int BuiltLevelIndex { get; internal set; } = -1;

    public float RandomBallScale() => _sim.RandomRange(DB_BallManager.BallMinSize, DB_BallManager.BallMaxSize);

    /// <summary>The next ball of the coloured pool; a pool that runs out grows from its template.</summary>
    public DB_Ball GetColoredBall()
    {
        if (coloredBallIndex >= ColoredBalls.Count)
        {
            if (!_colouredGrowLogged)
                Rudu.Engine.Log.Warn($"drop balls: the coloured ball pool of {ColoredBalls.Count} ran out; it grows from its template");
            _colouredGrowLogged = true;
            ColoredBalls.Add(new DB_Ball(_sim, DB_Ball.ColoredBallName, true));
        }
        return ColoredBalls[coloredBallIndex++];
    }

    /// <summary>The next ball of the grey pool; a pool that runs out grows from its template.</summary>
    public DB_Ball GetGreyBall()
    {
        if (greyBallIndex >= GreyBalls.Count)
        {
            if (!_greyGrowLogged)
                Rudu.Engine.Log.Warn($"drop balls: the grey ball pool of {GreyBalls.Count} ran out; it grows from its template");
            _greyGrowLogged = true;
            GreyBalls.Add(new DB_Ball(_sim, DB_Ball.GreyBallName, false));
        }
        return GreyBalls[greyBallIndex++];
    }

    internal void Build(LevelDataHolderScript level)
    {
        var off = DropBallsTemplates.BuildOffset;
        coloredBallIndex = 0;
        greyBallIndex = 0;
        foreach (var b in level.BlockInfos)
        {
            var shape = BlockShapes.Find(b.BlockPrefab) ?? throw new InvalidDataException($"unknown block shape '{b.BlockPrefab}'");
            _sim.Blocks.Add(new DB_Block(_sim, shape, b.BlockPosition + off, b.BlockRotation, b.BlockScale));
        }
        foreach (var p in level.PinInfos)
            _sim.Pins.Add(new DB_Pin(_sim, p.PinPosition + off, p.ZRotation, p.XScale));
        foreach (var heap in level.ColoredBallSpawnInfo)
            for (int i = 0; i < heap.TotalBallsToSpawn; i++)
                Place(GetColoredBall(), heap.SpawnPosition + off + DropBallsTemplates.HeapOffset(i));
        foreach (var heap in level.GreyBallSpawnInfo)
            for (int i = 0; i < heap.TotalBallsToSpawn; i++)
                Place(GetGreyBall(), heap.SpawnPosition + off + DropBallsTemplates.HeapOffset(i));
        foreach (var big in level.BigBallSpawnInfo)
            _sim.BigBalls.Add(new DB_BigBall(_sim, big.SpawnPosition + off));
        foreach (var s in level.SpikeInfos)
            _sim.Spikes.Add(new DB_Spike(_sim, s.SpikePosition + off));
        foreach (var b in level.BombSpawnPosition)
            _sim.Bombs.Add(new DB_Bomb(_sim, new Vector2(b.X, b.Y) + off));
        var potAt = new Vector2(level.PotPosition.X, level.PotPosition.Y) + off;
        _sim.Pot = new DB_Pot(_sim, potAt) { StartPos = potAt };
        TotalBallCountInLevel = level.TotalBallCount;
    }

    /// <summary>Takes the next coloured ball and places it (a bursting big ball's balls).</summary>
    internal DB_Ball PlaceColored(Vector2 at)
    {
        var ball = GetColoredBall();
        Place(ball, at);
        return ball;
    }

    void Place(DB_Ball ball, Vector2 at)
    {
        ball.SwitchOn(at, RandomBallScale());
        if (!_sim.Balls.Contains(ball)) _sim.Balls.Add(ball);
    }
}
