using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>One colour's track: its start square, house slots, home stretch (ending with the finish) and walking path.</summary>
public sealed class PointData
{
    public PawnColor PawnColor;
    /// <summary>The ring square where the colour's path begins.</summary>
    public Point StartPoint = null!;
    /// <summary>The colour's house slots, one per pawn.</summary>
    public List<Point> DeathPoints = new();
    /// <summary>The home stretch in walking order, ending with the finish square.</summary>
    public List<Point> HomePoints = new();
    /// <summary>The whole path a pawn of this colour walks, built by the board.</summary>
    public List<Point> MovePoints = new();

    /// <summary>Gives both spread radii to the start square, every house slot, home square and path square.</summary>
    public void SetRadius(float activePawnRadius, float defaultPawnRadius)
    {
        StartPoint?.SetRadius(activePawnRadius, defaultPawnRadius);
        foreach (var p in DeathPoints) p.SetRadius(activePawnRadius, defaultPawnRadius);
        foreach (var p in HomePoints) p.SetRadius(activePawnRadius, defaultPawnRadius);
        foreach (var p in MovePoints) p.SetRadius(activePawnRadius, defaultPawnRadius);
    }
}

/// <summary>Another colour's pawn seen from a pawn, 1 to 10 squares along the observer's path.</summary>
public sealed class NearbyPawnData
{
    public Pawn Pawn;
    public int Distance;

    public NearbyPawnData(Pawn pawn, int distance)
    {
        Pawn = pawn;
        Distance = distance;
    }
}

/// <summary>A colour's house: its slots and the panel whose pulsing shows whose turn it is.</summary>
public sealed class PawnHouse : Component
{
    public PawnColor PawnColor;
    /// <summary>The highlight panel over the yard.</summary>
    public SpriteRenderer? Background;
    public List<Point> DeathPoints = new();
    /// <summary>The highlight is running.</summary>
    public bool activeTween;

    float _time;
    Color _baseColor = Color.White;

    /// <summary>Stops the highlight and clears it; when <paramref name="active"/>, pulses it 0 to 0.6 and back every 0.5 s without end.</summary>
    public void SetActive(bool active)
    {
        activeTween = active;
        _time = 0f;
        SetAlpha(0f);
    }

    /// <summary>The highlight's current opacity.</summary>
    public float BackgroundAlpha => Background?.color.a ?? 0f;

    protected override void Awake()
    {
        if (Background != null) _baseColor = Background.color.WithAlpha(1f);
        SetAlpha(0f);
    }

    protected override void Update()
    {
        if (!activeTween) return;
        _time += Time.deltaTime;
        SetAlpha(0.6f * Motion.PingPong(_time, 0.5f));
    }

    void SetAlpha(float a)
    {
        if (Background != null) Background.color = _baseColor.WithAlpha(a);
    }
}
