using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Physics;

namespace Rudu.Game.MiniGames.DropBalls;

/// <summary>Object names the rules compare.</summary>
public static class DropBallsNames
{
    public const string GreyBall = "b";
    public const string ColoredBall = "cb";
    public const string PottedBall = "pb";
    public const string Bomb = "bm";
    public const string Spike = "sp";
    public const string Pot = "pt";
    public const string Pin = "pin";
    public const string Ground = "ground";
}

/// <summary>Something of a drop-balls level: its kind is its name, compared as text.</summary>
public abstract class DropBallsObject
{
    protected DropBallsObject(DropBallsSimulation sim, string name)
    {
        Sim = sim;
        Name = name;
    }

    public DropBallsSimulation Sim { get; }
    public string Name { get; set; }

    /// <summary>Switched on and in play.</summary>
    public bool Active { get; protected internal set; }

    public PhysicsBody? Body { get; protected internal set; }

    public Vector2 Position => Body is { IsRemoved: false } b ? b.Position : _lastPosition;
    public float Rotation => Body is { IsRemoved: false } b ? b.Rotation : _lastRotation;

    Vector2 _lastPosition;
    float _lastRotation;

    /// <summary>Switches the object off: its body leaves the simulation and it is no longer drawn.</summary>
    public virtual void SwitchOff()
    {
        if (Body is { IsRemoved: false } b)
        {
            _lastPosition = b.Position;
            _lastRotation = b.Rotation;
            b.Remove();
        }
        Active = false;
    }

    /// <summary>Called by the simulation for each solid collider this object's body began touching.</summary>
    protected internal virtual void OnContact(DropBallsObject other) { }

    /// <summary>Called when another object's collider entered one of this object's sensors.</summary>
    protected internal virtual void OnTriggerEnter(DropBallsObject other, PhysicsCollider sensor) { }

    public override string ToString() => $"{GetType().Name} '{Name}' at {Position}";
}

/// <summary>A small ball: grey ("b"), coloured ("cb") or potted ("pb").</summary>
public sealed class DB_Ball : DropBallsObject
{
    public const string GreyBallName = DropBallsNames.GreyBall;
    public const string ColoredBallName = DropBallsNames.ColoredBall;

    public DB_Ball(DropBallsSimulation sim, string name, bool pooledAsColoured) : base(sim, name)
    {
        ColourShown = pooledAsColoured;
        PooledAsColoured = pooledAsColoured;
    }

    /// <summary>Which pool the ball came from.</summary>
    public bool PooledAsColoured { get; }

    /// <summary>Diameter in game units.</summary>
    public float Scale { get; private set; }

    /// <summary>Radius of the neighbourhood the colour spreads to: the scale ÷ 1.7.</summary>
    public float SphereOverlapRadius { get; private set; }

    /// <summary>The ball is drawn in the coloured look (a grey ball shows it 0.14 s after it took the name).</summary>
    public bool ColourShown { get; private set; }

    /// <summary>Game time at which the colouring effect last started, or NaN.</summary>
    public float ParticleStartTime { get; private set; } = float.NaN;

    /// <summary>Places the ball and switches it on.</summary>
    internal void SwitchOn(Vector2 position, float scale)
    {
        if (Active) SwitchOff();
        Scale = scale;
        SphereOverlapRadius = scale / 1.7f;
        var body = Sim.World.CreateBody(BodyKind.Dynamic, position, 0f, this);
        body.AddCircle(scale * 0.5f, default, DropBallsTemplates.BallDensity, DropBallsTemplates.BallFriction,
            Sim.BallManager.CurrentBounciness);
        Body = body;
        Active = true;
        HasBallMaterial = true;
    }

    /// <summary>False once the pot has taken the ball's bouncy material away.</summary>
    public bool HasBallMaterial { get; internal set; }

    protected internal override void OnContact(DropBallsObject other)
    {
        if (Name == GreyBallName && other.Name == ColoredBallName) BecomeColorized(this);
    }

    /// <summary>
    /// Takes the coloured name at once, then after the colouring interval shows the colour and passes it on to the
    /// grey balls around. <paramref name="runner"/> is the ball whose routine waits; the wait ends with it.
    /// </summary>
    public void BecomeColorized(DB_Ball runner)
    {
        if (!Active || Name == ColoredBallName) return;
        Name = ColoredBallName;
        Sim.Schedule(DB_BallManager.ColorizingWaitInterval, runner, () =>
        {
            if (!Active) return;
            ColourShown = true;
            PlayParticle();
            Sim.NotifyColoured(this);
            OnBecomeColorized();
        });
    }

    public void OnBecomeColorized()
    {
        if (!Active || Body == null) return;
        foreach (var c in Sim.World.OverlapCircle(Position, SphereOverlapRadius, 20))
            if (c.Tag is DB_Ball other && !ReferenceEquals(other, this) && other.Name == GreyBallName)
                other.BecomeColorized(this);
    }

    public void PlayParticle() => ParticleStartTime = Sim.Time;

    public override void SwitchOff()
    {
        base.SwitchOff();
        Sim.CancelRoutines(this);
    }
}

/// <summary>A big coloured ball that bursts on a spike into the small balls it holds.</summary>
public sealed class DB_BigBall : DropBallsObject
{
    public const float ExplosionForce = 3f;
    public const string SpikeName = DropBallsNames.Spike;

    public DB_BigBall(DropBallsSimulation sim, Vector2 position) : base(sim, DropBallsNames.ColoredBall)
    {
        BallPositions = DropBallsTemplates.BigBallPositions();
        var body = sim.World.CreateBody(BodyKind.Dynamic, position, 0f, this);
        body.AddCircle(Scale * 0.5f, default, DropBallsTemplates.BallDensity, DropBallsTemplates.BallFriction,
            sim.BallManager.CurrentBounciness);
        Body = body;
        Active = true;
    }

    public float Scale => DropBallsTemplates.BigBallScale;
    public Vector2[] BallPositions { get; }
    public bool Burst { get; private set; }

    protected internal override void OnContact(DropBallsObject other)
    {
        if (!Burst && other.Name == SpikeName) SpawnBalls();
    }

    /// <summary>Bursts: the held balls come from the coloured pool at the child places and are blown apart.</summary>
    public void SpawnBalls()
    {
        if (Burst || Body == null) return;
        Burst = true;
        var centre = Position;
        var placed = new List<PhysicsBody>();
        foreach (var local in BallPositions)
        {
            var ball = Sim.LevelManager.PlaceColored(Body.WorldPoint(local));
            if (ball.Body != null) placed.Add(ball.Body);
        }
        foreach (var b in placed) AddExplosionForce(b, centre);
        SwitchOff();
        Sim.NotifyBurst(this);
    }

    void AddExplosionForce(PhysicsBody body, Vector2 centre) =>
        PhysicsWorld.Blast(body, centre, ExplosionForce * DropBallsTemplates.BlastSpeedPerForce, Scale * 0.5f + 0.01f);
}

/// <summary>A bomb: warms up on touching a ball, a bomb, the pot or a spike, then explodes.</summary>
public sealed class DB_Bomb : DropBallsObject
{
    public DB_Bomb(DropBallsSimulation sim, Vector2 position) : base(sim, DropBallsNames.Bomb)
    {
        var body = sim.World.CreateBody(BodyKind.Dynamic, position, 0f, this);
        body.AddCircle(DropBallsTemplates.BombScale * 0.5f, default, 2f, 0.4f, 0f);
        body.AngularDamping = DropBallsTemplates.BombAngularDamping;
        Body = body;
        Active = true;
        body.AngularVelocity = DropBallsTemplates.BombSpin;
    }

    /// <summary>True from the start of the warm-up.</summary>
    public bool isDestroyed { get; private set; }

    /// <summary>Name of the last object touched before the warm-up.</summary>
    public string OtherName { get; private set; } = "";

    public float WarmUpStartTime { get; private set; } = float.NaN;
    public bool Exploded { get; private set; }

    /// <summary>0 before the warm-up, rising to 1 when the bomb explodes.</summary>
    public float WarmProgress => float.IsNaN(WarmUpStartTime) ? 0f
        : Math.Clamp((Sim.Time - WarmUpStartTime) / DropBallsTemplates.BombWarmUpSeconds, 0f, 1f);

    protected internal override void OnContact(DropBallsObject other)
    {
        if (isDestroyed) return;
        OtherName = other.Name;
        if (OtherName.Length > 2) return;
        switch (OtherName)
        {
            case DropBallsNames.Bomb:
            case DropBallsNames.ColoredBall:
            case DropBallsNames.GreyBall:
            case DropBallsNames.Pot:
            case DropBallsNames.Spike:
                WarmUp();
                break;
        }
    }

    public void WarmUp()
    {
        if (isDestroyed || !Active) return;
        isDestroyed = true;
        WarmUpStartTime = Sim.Time;
        Sim.Schedule(DropBallsTemplates.BombWarmUpSeconds, this, Explode);
    }

    public void Explode()
    {
        if (Exploded || !Active) return;
        Exploded = true;
        var at = Position;
        if (OtherName == DropBallsNames.Pot)
        {
            Sim.Pot.BeDestroyedByBomb();
        }
        else
        {
            var listed = new List<DropBallsObject>();
            foreach (var c in Sim.World.OverlapCircle(at, DropBallsTemplates.BombListRadius, DropBallsTemplates.BombListMax))
                if (c.Tag is DropBallsObject o && !listed.Contains(o)) listed.Add(o);
            bool failed = CheckObjectsToDestroy(listed);
            foreach (var o in listed)
                if (o.Name is DropBallsNames.ColoredBall or DropBallsNames.GreyBall && o.Body != null)
                    PhysicsWorld.Blast(o.Body, at, DropBallsTemplates.BombBlastForce * DropBallsTemplates.BlastSpeedPerForce,
                        DropBallsTemplates.BombBlastRadius);
            if (failed) Sim.Log($"a bomb went off with a ball in its sight at {Fmt(at)}");
        }
        Sim.AddBlastEffect(at);
        SwitchOff();
    }

    /// <summary>Sets off the bombs around and reports whether a ball was in the blast's sight.</summary>
    public bool CheckObjectsToDestroy(List<DropBallsObject> listed)
    {
        bool failed = false;
        var at = Position;
        foreach (var o in listed)
        {
            if (o is DB_Bomb other && !ReferenceEquals(other, this))
            {
                other.WarmUp();
                continue;
            }
            var d = o.Position - at;
            if (MathF.Abs(d.X) > DropBallsTemplates.BombSightRange || MathF.Abs(d.Y) > DropBallsTemplates.BombSightRange) continue;
            var hit = Sim.World.RayCastFirst(at, o.Position, Body);
            if (hit?.Tag is DropBallsObject first && first.Name is DropBallsNames.ColoredBall or DropBallsNames.GreyBall
                && o.Body is { Kind: BodyKind.Dynamic })
                failed = true;
        }
        if (failed) Sim.OnLevelFailed("bomb");
        return failed;
    }

    static string Fmt(Vector2 v) => FormattableString.Invariant($"({v.X:0.00}, {v.Y:0.00})");
}

/// <summary>A row of spikes; big balls burst on it.</summary>
public sealed class DB_Spike : DropBallsObject
{
    public DB_Spike(DropBallsSimulation sim, Vector2 position) : base(sim, DropBallsNames.Spike)
    {
        var body = sim.World.CreateBody(BodyKind.Static, position, 0f, this);
        float w = DropBallsTemplates.SpikeWidth / DropBallsTemplates.SpikeTeeth, h = DropBallsTemplates.SpikeHeight;
        float left = -DropBallsTemplates.SpikeWidth * 0.5f;
        for (int i = 0; i < DropBallsTemplates.SpikeTeeth; i++)
        {
            float x0 = left + i * w;
            body.AddPolygon(new[] { new Vector2(x0, 0f), new Vector2(x0 + w, 0f), new Vector2(x0 + w * 0.5f, h) }, 1f, 0.4f);
        }
        Body = body;
        Active = true;
    }
}

/// <summary>A block made from a shape template; it keeps the template's name.</summary>
public sealed class DB_Block : DropBallsObject
{
    public DB_Block(DropBallsSimulation sim, Shape shape, Vector2 position, Vector3 rotation, Vector3 scale) : base(sim, shape.Name)
    {
        ShapeName = shape.Name;
        float sx = scale.X * MirrorSign(rotation.Y), sy = scale.Y * MirrorSign(rotation.X);
        FlipX = sx < 0f;
        FlipY = sy < 0f;
        Size = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        float angle = rotation.Z * MathF.PI / 180f;
        var body = sim.World.CreateBody(BodyKind.Static, position, angle, this);
        var outline = new List<Vector2[]>();
        foreach (var part in shape.Parts)
        {
            var pts = new Vector2[part.Length];
            for (int i = 0; i < part.Length; i++) pts[i] = new Vector2(part[i].X * sx, part[i].Y * sy);
            if (sx * sy < 0f) Array.Reverse(pts);
            body.AddPolygon(pts, 1f, 0.15f);
            outline.Add(pts);
        }
        Outline = outline;
        Body = body;
        Active = true;
    }

    public string ShapeName { get; }

    /// <summary>The template's size after scaling, and whether it is mirrored left to right or top to bottom.</summary>
    public Vector2 Size { get; }
    public bool FlipX { get; }
    public bool FlipY { get; }

    /// <summary>The block's convex parts in its own frame (scaled and mirrored).</summary>
    public IReadOnlyList<Vector2[]> Outline { get; }

    /// <summary>A turn of about 180 degrees about x or y mirrors the block in the plane.</summary>
    static float MirrorSign(float degrees) => MathF.Cos(degrees * MathF.PI / 180f) < 0f ? -1f : 1f;
}

/// <summary>The ground trigger: a ball that reaches it fails the level.</summary>
public sealed class DB_Ground : DropBallsObject
{
    readonly PhysicsCollider _box;

    public DB_Ground(DropBallsSimulation sim) : base(sim, DropBallsNames.Ground)
    {
        var body = sim.World.CreateBody(BodyKind.Static,
            new Vector2(0f, DropBallsTemplates.GroundTop - DropBallsTemplates.GroundHalfHeight), 0f, this);
        _box = body.AddBox(DropBallsTemplates.GroundHalfWidth, DropBallsTemplates.GroundHalfHeight, sensor: true);
        Body = body;
        Active = true;
    }

    public bool ColliderEnabled => _box.Enabled;

    protected internal override void OnTriggerEnter(DropBallsObject other, PhysicsCollider sensor)
    {
        if (!_box.Enabled) return;
        if (other.Name is DropBallsNames.GreyBall or DropBallsNames.ColoredBall)
        {
            _box.Enabled = false;
            Sim.OnLevelFailed("ground");
        }
    }
}

/// <summary>The ball manager: ball sizes and the bounciness of the balls' shared material.</summary>
public sealed class DB_BallManager
{
    public const float BallBounciness = 0.8f;
    public const float ColorizingWaitInterval = 0.14f;
    public const float BallMaxSize = 0.196f;
    public const float BallMinSize = 0.08f;

    /// <summary>The balls' bounciness at the start of every level, before it rises to <see cref="BallBounciness"/>.</summary>
    public const float StartBounciness = 0f;

    /// <summary>Seconds into the level at which the balls start to bounce.</summary>
    public const float BounceDelay = 1f;

    readonly DropBallsSimulation _sim;

    internal DB_BallManager(DropBallsSimulation sim) { _sim = sim; }

    /// <summary>The bounciness the ball material holds now (each level starts from its own value).</summary>
    public float CurrentBounciness { get; private set; } = StartBounciness;

    internal void Start() => _sim.Schedule(BounceDelay, null, () => SetBounciness(BallBounciness));

    public float GetRandomScale() => _sim.RandomRange(BallMinSize, BallMaxSize);

    void SetBounciness(float value)
    {
        CurrentBounciness = value;
        foreach (var b in _sim.Balls)
            if (b.Active && b.HasBallMaterial) b.Body?.SetRestitution(value);
        foreach (var b in _sim.BigBalls)
            if (b.Active && b.Name != DropBallsNames.PottedBall) b.Body?.SetRestitution(value);
    }
}
