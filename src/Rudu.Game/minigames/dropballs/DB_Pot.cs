using System.Globalization;
using System.Numerics;
using Rudu.Engine.Physics;

namespace Rudu.Game.MiniGames.DropBalls;

/// <summary>
/// The pot: a basket with a trigger inside. Coloured balls that enter count towards the level's goal and sink the
/// pot a little (its walls grow by as much, so the rim stays where it was); a grey ball that enters fails the level.
/// </summary>
public sealed class DB_Pot : DropBallsObject
{
    public const string GreyBallName = DropBallsNames.GreyBall;
    public const string PottedBallName = DropBallsNames.PottedBall;
    public const string ColoredBallName = DropBallsNames.ColoredBall;

    readonly List<PhysicsCollider> _basket = new();
    PhysicsCollider? _trigger;

    public DB_Pot(DropBallsSimulation sim, Vector2 position) : base(sim, DropBallsNames.Pot)
    {
        var body = sim.World.CreateBody(BodyKind.Static, position, 0f, this);
        Body = body;
        Active = true;
        StartPos = position;
        colliderInitialLengthY = DropBallsTemplates.PotWallHeight;
        ColliderLengthY = colliderInitialLengthY;
        float halfInner = DropBallsTemplates.PotInnerWidth * 0.5f, wall = DropBallsTemplates.PotWall;
        BasketMeshCollider = body.AddBox(halfInner + wall, wall * 0.5f, new Vector2(0f, -wall * 0.5f), friction: 0.4f);
        _basket.Add(BasketMeshCollider);
        BuildWalls();
        float th = DropBallsTemplates.PotTriggerHeight;
        _trigger = body.AddBox(halfInner - 0.01f, th * 0.5f, new Vector2(0f, th * 0.5f), sensor: true);
        LabelPosition = position;
    }

    public int PottedBallCount { get; private set; }

    /// <summary>Where the pot stood when the level was built.</summary>
    public Vector2 StartPos { get; internal set; }

    /// <summary>Potted share of the goal, count ÷ goal.</summary>
    public float PottingPercentage { get; private set; }

    /// <summary>The label on the pot: the share as a whole percentage.</summary>
    public string PercentageText { get; private set; } = "0%";

    /// <summary>Where the label stands: on the pot, or where it was left when a bomb blew the pot away.</summary>
    public Vector2 LabelPosition { get; private set; }

    public PhysicsCollider BasketMeshCollider { get; }

    public readonly float colliderInitialLengthY;

    /// <summary>Height of the pot's walls now.</summary>
    public float ColliderLengthY { get; private set; }

    public bool DestroyedByBomb { get; private set; }

    /// <summary>Raised after a coloured ball was counted.</summary>
    public event Action? Potted;

    List<PhysicsCollider> _walls = new();

    void BuildWalls()
    {
        if (Body == null) return;
        foreach (var w in _walls) { Body.RemoveCollider(w); _basket.Remove(w); }
        _walls = new List<PhysicsCollider>();
        float halfInner = DropBallsTemplates.PotInnerWidth * 0.5f, wall = DropBallsTemplates.PotWall, h = ColliderLengthY;
        // The floor moves down with the pot; the walls reach from it up to the same rim.
        _walls.Add(Body.AddBox(wall * 0.5f, h * 0.5f, new Vector2(-(halfInner + wall * 0.5f), h * 0.5f), friction: 0.4f));
        _walls.Add(Body.AddBox(wall * 0.5f, h * 0.5f, new Vector2(halfInner + wall * 0.5f, h * 0.5f), friction: 0.4f));
        _basket.AddRange(_walls);
    }

    protected internal override void OnTriggerEnter(DropBallsObject other, PhysicsCollider sensor)
    {
        if (!ReferenceEquals(sensor, _trigger) || DestroyedByBomb) return;
        switch (other.Name)
        {
            case GreyBallName:
                other.Name = PottedBallName;
                other.SwitchOff();
                Sim.OnLevelFailed("grey ball in the pot");
                break;
            case ColoredBallName:
                other.Name = PottedBallName;
                PottedBallCount++;
                if (other is DB_Ball ball)
                {
                    ball.HasBallMaterial = false;
                    ball.Body?.SetRestitution(0f);
                }
                else other.Body?.SetRestitution(0f);
                OnAnyBallPotted();
                if (PottedBallCount == Sim.LevelManager.TotalBallCountInLevel) Sim.OnLevelComplete();
                break;
        }
    }

    public void OnAnyBallPotted()
    {
        int total = Sim.LevelManager.TotalBallCountInLevel;
        PottingPercentage = total > 0 ? PottedBallCount / (float)total : 0f;
        var now = StartPos - new Vector2(0f, PottingPercentage * DropBallsTemplates.PotSink);
        if (Body != null) Body.Position = now;
        ColliderLengthY = colliderInitialLengthY + Vector2.Distance(StartPos, now);
        BuildWalls();
        LabelPosition = now;
        PercentageText = ((int)(PottingPercentage * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        Potted?.Invoke();
    }

    /// <summary>A bomb went off on the pot: the basket is switched off and the pot is blown away; the level fails.</summary>
    public void BeDestroyedByBomb()
    {
        if (DestroyedByBomb || Body == null) return;
        DestroyedByBomb = true;
        foreach (var c in _basket) c.Enabled = false;
        if (_trigger != null) _trigger.Enabled = false;
        LabelPosition = Position;
        Body.Kind = BodyKind.Dynamic;
        Body.Velocity = new Vector2(0.4f, 2.5f);
        Body.AngularVelocity = -4f;
        Sim.OnLevelFailed("the pot was blown up");
    }
}
