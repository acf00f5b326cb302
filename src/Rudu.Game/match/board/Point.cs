using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// A square of the board. Pawns stand on it in arrival order and it spreads them on a small ring when several share it.
/// Its kind and pawn list live in its <see cref="State"/>, which the rules read; this component lays the pawns out and
/// shows the square's highlight (the move hint).
/// </summary>
public sealed class Point : Component
{
    public float activePawnRadius = 0.12f;
    public float defaultPawnRadius = 0.05f;
    /// <summary>The square's highlight, taken from the square's own object before its first frame when not set.</summary>
    public ShapeRenderer? pointImage;

    Color _tint = Color.White;
    bool _highlightSet;

    public Point() => State = new PointState(0, PointType.NONE) { View = this };

    /// <summary>The square as the rules see it.</summary>
    public PointState State { get; }

    public PointType m_PointType { get => State.Type; set => State.Type = value; }
    public PointType PointType => State.Type;

    /// <summary>The pawns on the square, in arrival order (a new list each time).</summary>
    public IReadOnlyList<Pawn> Pawns
    {
        get
        {
            var list = new List<Pawn>(State.PawnCount);
            foreach (var s in State.Pawns)
                if (s.View is Pawn p) list.Add(p);
            return list;
        }
    }

    /// <summary>Position among its siblings; the ring squares are laid out in ring order, so this is the ring index.</summary>
    public int Index => transform.GetSiblingIndex();

    /// <summary>World position of the square.</summary>
    public Vector2 Position
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
    }

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        pointImage ??= gameObject.GetComponentInChildren<ShapeRenderer>(includeInactive: true);
        // A hint shown before the square's first frame stays.
        if (!_highlightSet) ColorSetActive(false);
    }

    /// <summary>Puts the pawn on the square (once) and lays the square out.</summary>
    public void AddPawn(Pawn pawn, float duration)
    {
        State.Add(pawn.State);
        UpdatePosition(false, duration);
    }

    /// <summary>Takes the pawn off the square (its current-square reference stays) and lays the square out.</summary>
    public void RemovePawn(Pawn pawn, float duration)
    {
        State.Remove(pawn.State);
        UpdatePosition(false, duration);
    }

    /// <summary>
    /// Lays out the square's pawns: one alone at the centre at scale 1; several spread evenly on a ring of the active
    /// or default radius at scale 0.75. Moves over <paramref name="duration"/> seconds, or at once.
    /// </summary>
    public void UpdatePosition(bool isActive, float duration)
    {
        var pawns = State.Pawns;
        int n = pawns.Count;
        if (n == 0) return;
        var c = Position;
        if (n == 1)
        {
            (pawns[0].View as Pawn)?.LayoutTo(new Vector3(c.X, c.Y, 0f), 1f, duration);
            return;
        }
        float r = isActive ? activePawnRadius : defaultPawnRadius;
        for (int i = 0; i < n; i++)
        {
            float a = 2f * MathF.PI * i / n;
            (pawns[i].View as Pawn)?.LayoutTo(new Vector3(c.X + r * MathF.Cos(a), c.Y + r * MathF.Sin(a), 0f), 0.75f, duration);
        }
    }

    public void SetRadius(float activePawnRadius, float defaultPawnRadius)
    {
        this.activePawnRadius = activePawnRadius;
        this.defaultPawnRadius = defaultPawnRadius;
    }

    /// <summary>Shows or hides the highlight: a house slot always shows it fully, any other square at half opacity when active.</summary>
    public void ColorSetActive(bool active)
    {
        _highlightSet = true;
        if (pointImage == null) return;
        float alpha = State.Type == PointType.DEATH ? 1f : active ? 0.5f : 0f;
        pointImage.color = _tint.WithAlpha(alpha);
    }

    /// <summary>Tints the highlight (white on a home square, whose own colour is the colour's) and shows it.</summary>
    public void ColorSetActive(Color color)
    {
        _tint = State.Type == PointType.HOME ? Color.White : color.WithAlpha(1f);
        ColorSetActive(true);
    }

    /// <summary>The pawn an arrival of <paramref name="pawnColor"/> would capture here, or null.</summary>
    public Pawn? GetKillablePawn(PawnColor pawnColor) => CaptureRule.GetKillablePawn(State, pawnColor)?.View as Pawn;

    /// <summary>The highlight's current opacity (0 when hidden).</summary>
    public float HighlightAlpha => pointImage?.color.a ?? 0f;
}
