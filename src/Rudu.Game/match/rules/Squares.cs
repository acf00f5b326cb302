using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>Kind of square.</summary>
public enum PointType
{
    /// <summary>An ordinary ring square, the only kind on which a capture happens.</summary>
    NONE = 0,
    /// <summary>A safe ring square.</summary>
    STAR = 1,
    /// <summary>A square of a colour's home stretch.</summary>
    HOME = 2,
    /// <summary>A slot inside a colour's house.</summary>
    DEATH = 3,
}

/// <summary>
/// The rules' view of one square: its kind and the pawns standing on it, in arrival order.
/// The <see cref="Point"/> component draws it; the rules never need a scene.
/// </summary>
public sealed class PointState
{
    static readonly PawnState[] NoSlots = Array.Empty<PawnState>();

    // The pawns standing here, valid up to _count, kept in the square itself (no list object between) because the
    // rules look at squares more than at anything else; the slots are made when the first pawn arrives.
    PawnState[] _items = NoSlots;
    int _count;
    int _colorMask;
    // All bits on an ordinary square, none elsewhere: the colour summary masked by it says who could be captured here.
    int _captureFilter;
    PointType _type;
    PawnView? _view;

    public PointState(int index, PointType type)
    {
        Index = index;
        Type = type;
    }

    /// <summary>Ring index for ring squares; position in its list otherwise.</summary>
    public int Index { get; internal set; }

    public PointType Type
    {
        get => _type;
        set
        {
            _type = value;
            _captureFilter = value == PointType.NONE ? -1 : 0;
        }
    }

    /// <summary>Pawns on the square, earliest arrival first (a live view).</summary>
    public IReadOnlyList<PawnState> Pawns => _view ??= new PawnView(this);

    /// <summary>The same pawns, for the rules' own loops.</summary>
    internal ReadOnlySpan<PawnState> PawnSpan => new(_items, 0, _count);

    public int PawnCount => _count;

    /// <summary>The component that shows this square, if any.</summary>
    public object? View { get; set; }

    /// <summary>Puts a pawn on the square (once) and makes it the pawn's current square.</summary>
    public void Add(PawnState pawn)
    {
        pawn.Current = this;
        var items = _items;
        int n = _count;
        if (n == 0 && items.Length != 0)
        {
            // The usual case: a pawn arrives on an empty square.
            items[0] = pawn;
            _count = 1;
            _colorMask = Bit(pawn.Color);
            return;
        }
        if (IndexOf(pawn) >= 0) return;
        if ((uint)n >= (uint)items.Length)
        {
            items = new PawnState[Math.Max(4, items.Length * 2)];
            Array.Copy(_items, items, n);
            _items = items;
        }
        items[n] = pawn;
        _count = n + 1;
        _colorMask |= Bit(pawn.Color);
    }

    /// <summary>Takes a pawn off the square; the pawn keeps its current-square reference.</summary>
    public bool Remove(PawnState pawn)
    {
        var items = _items;
        if (_count == 1 && ReferenceEquals(items[0], pawn))
        {
            // The usual case: the square's only pawn leaves.
            items[0] = null!;
            _count = 0;
            _colorMask = 0;
            return true;
        }
        int i = IndexOf(pawn);
        if (i < 0) return false;
        int last = --_count;
        for (int k = i; k < last; k++) items[k] = items[k + 1];
        items[last] = null!;
        RefreshColors();
        return true;
    }

    /// <summary>Recomputes which colours stand here (after a pawn left or changed colour).</summary>
    internal void RefreshColors()
    {
        int mask = 0;
        foreach (var p in PawnSpan) mask |= Bit(p.Color);
        _colorMask = mask;
    }

    // One bit per colour, NONE included (bit 0), so that every pawn shows in the summary; a value beyond the colours
    // takes the last bit.
    static int Bit(PawnColor c) => 1 << Math.Min((int)((uint)c + 1), 31);

    public bool Contains(PawnState pawn) => IndexOf(pawn) >= 0;

    int IndexOf(PawnState pawn)
    {
        var items = PawnSpan;
        for (int i = 0; i < items.Length; i++)
            if (ReferenceEquals(items[i], pawn)) return i;
        return -1;
    }

    /// <summary>Whether a pawn of another colour than <paramref name="color"/> stands here.</summary>
    public bool HasOtherColor(PawnColor color) => (_colorMask & ~Bit(color)) != 0;

    /// <summary>One bit per colour standing here (see <see cref="ColorBit"/>).</summary>
    internal int ColorMask => _colorMask;

    /// <summary>All bits on an ordinary square (where captures happen), none on any other kind.</summary>
    internal int CaptureFilter => _captureFilter;

    /// <summary>The colours standing here when the square is an ordinary one (where captures happen); 0 elsewhere.</summary>
    internal int CaptureColorMask => _colorMask & _captureFilter;

    internal static int ColorBit(PawnColor c) => Bit(c);

    public override string ToString() => $"{Type} square {Index} ({_count} pawns)";

    /// <summary>The list view of a square's pawns.</summary>
    sealed class PawnView : IReadOnlyList<PawnState>
    {
        readonly PointState _point;

        public PawnView(PointState point) => _point = point;

        public int Count => _point._count;

        public PawnState this[int index]
        {
            get
            {
                if ((uint)index >= (uint)_point._count) throw new ArgumentOutOfRangeException(nameof(index));
                return _point._items[index];
            }
        }

        public IEnumerator<PawnState> GetEnumerator()
        {
            for (int i = 0; i < _point._count; i++) yield return _point._items[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>
/// Which pawn, if any, a pawn arriving on a square captures. Only an ordinary square captures; the square's pawns
/// are grouped by colour and a random one of the groups with an odd number of pawns (other than the mover's
/// colour, and other than the mover's teammates) gives up its earliest arrival. Two of one colour form a block.
/// </summary>
public static class CaptureRule
{
    const int Colors = 6;

    /// <param name="point">The square the mover ends on.</param>
    /// <param name="mover">The arriving pawn's colour; its own group is never chosen.</param>
    /// <param name="moverTeam">The mover's team: groups of its teammates are dropped before the choice. NONE drops nothing.</param>
    /// <param name="random">The generator of the choice among several groups; null for <see cref="GameRandom"/>.</param>
    public static PawnState? GetKillablePawn(PointState point, PawnColor mover, PlayerGroup moverTeam = PlayerGroup.NONE, SeededRandom? random = null)
    {
        // Only an ordinary square with another colour on it can give a pawn up (and only then can the rule draw).
        if ((point.CaptureColorMask & ~PointState.ColorBit(mover)) == 0) return null;
        var pawns = point.PawnSpan;
        int n = pawns.Length;
        if (n == 0) return null;
        if (n == 1)
        {
            var only = pawns[0];
            return only.Color != mover && (moverTeam == PlayerGroup.NONE || only.Group != moverTeam) ? only : null;
        }

        return AmongGroups(pawns, mover, moverTeam, random);
    }

    // Each colour's group: its size and its earliest arrival. The groups that qualify are collected in colour order;
    // a uniform pick among them is the same as taking the first qualifying group of a shuffled order.
    static PawnState? AmongGroups(ReadOnlySpan<PawnState> pawns, PawnColor mover, PlayerGroup moverTeam, SeededRandom? random)
    {
        int n = pawns.Length;
        Span<int> candidates = stackalloc int[Colors];
        int k = 0;
        int seen = 0;
        for (int i = 0; i < n; i++)
        {
            int c = (int)pawns[i].Color;
            if ((uint)c >= Colors || (seen & (1 << c)) != 0) continue;
            seen |= 1 << c;
            if (c == (int)mover) continue;
            var head = pawns[i];
            if (moverTeam != PlayerGroup.NONE && head.Group == moverTeam) continue;
            int size = 1;
            for (int j = i + 1; j < n; j++)
                if ((int)pawns[j].Color == c) size++;
            if ((size & 1) == 1) candidates[k++] = i;
        }
        if (k == 0) return null;
        return pawns[candidates[k == 1 ? 0 : random != null ? random.Below(k) : GameRandom.Range(0, k)]];
    }
}

/// <summary>How a colour's walking path is built from the ring, its start square and its home stretch.</summary>
public static class BoardPaths
{
    /// <summary>
    /// The path of a colour: from the start square round the ring. Open (every mode but BATTLE): every ring square but
    /// the one just before the start, then the home stretch, whose last square is the finish. Closed (BATTLE): the whole
    /// ring once, from the start square.
    /// </summary>
    /// <param name="ring">Ring squares in ring order; <c>lastPointIndex</c> is <c>ring.Count - 1</c>.</param>
    public static List<T> Build<T>(IReadOnlyList<T> ring, int startIndex, IReadOnlyList<T> home, bool closed)
    {
        int last = ring.Count - 1;
        var path = new List<T>(ring.Count + home.Count);
        if (last < 0) return path;
        int s = Math.Clamp(startIndex, 0, last);
        for (int i = 0; i < last; i++)
        {
            if (s > last) s = 0;
            path.Add(ring[s]);
            s++;
        }
        if (closed)
        {
            if (s > last) s = 0;
            path.Add(ring[s]);
        }
        else
        {
            path.AddRange(home);
        }
        return path;
    }
}
