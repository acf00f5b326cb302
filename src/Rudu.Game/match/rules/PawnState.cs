using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>Another colour's pawn seen from a pawn, and how many squares along the observer's path it stands.</summary>
public readonly record struct NearbyEntry(PawnState Pawn, int Distance);

/// <summary>What one step of a move did.</summary>
public enum StepResult
{
    /// <summary>No steps were left: the move ends as a plain arrival.</summary>
    Arrived,
    /// <summary>The pawn moved on one square.</summary>
    Stepped,
    /// <summary>The pawn reached the finish square.</summary>
    Finished,
}

/// <summary>
/// The rules' view of one pawn: where it is on its colour's path, which square holds it, and the steps of a move.
/// The <see cref="Pawn"/> component animates these same steps; <see cref="MoveNow"/> runs them at once.
/// </summary>
public sealed class PawnState
{
    public const int NearbyRange = 10;

    PointState[] _path = Array.Empty<PointState>();
    // Path squares from this index on are the colour's own home stretch, where no other colour stands.
    int _ownFrom;

    public PawnState(PawnColor color = PawnColor.RED, int index = -1)
    {
        Color = color;
        Index = index;
    }

    /// <summary>Number of the pawn within its seat, from 0.</summary>
    public int Index { get; set; }
    PawnColor _color;

    public PawnColor Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            // The square it stands on keeps a summary of the colours on it.
            Current?.RefreshColors();
        }
    }
    /// <summary>The seat's team.</summary>
    public PlayerGroup Group { get; set; }
    /// <summary>The path is a closed loop (BATTLE).</summary>
    public bool IsBattleMode { get; set; }

    /// <summary>In its house, or being sent there.</summary>
    public bool IsDeath { get; set; }
    /// <summary>Index on the path; -1 in the house.</summary>
    public int PointIndex { get; set; } = -1;
    /// <summary>Steps left in the current move.</summary>
    public int MoveCount { get; set; }
    int _totalMoveCount = -1;

    /// <summary>
    /// Index of the finish square (path length minus 1); -1 before initialisation. Once the pawn has a path, a value
    /// that does not match it (a damaged save) is refused with a log line.
    /// </summary>
    public int TotalMoveCount
    {
        get => _totalMoveCount;
        set
        {
            if (_path.Length > 0 && value != _path.Length - 1)
            {
                Log.Warn($"pawn {Color}_{Index}: last index {value} does not match its path of {_path.Length}; kept {_path.Length - 1}");
                return;
            }
            _totalMoveCount = value;
        }
    }

    /// <summary>The square the pawn stands on (kept after it leaves, until it lands elsewhere).</summary>
    public PointState? Current { get; internal set; }
    /// <summary>Its slot in its house.</summary>
    public PointState? HouseSlot { get; set; }
    public IReadOnlyList<PointState> Path => _path;

    /// <summary>The path itself, for the rules' own loops; never changed after <see cref="Init"/>.</summary>
    internal PointState[] PathArray => _path;

    // Made when first asked for: the rules' own play never needs them, and without them the pawns lie closer together.
    List<NearbyEntry>? _forwardNearby, _backwardNearby;

    public List<NearbyEntry> ForwardNearby => _forwardNearby ??= new(4);
    public List<NearbyEntry> BackwardNearby => _backwardNearby ??= new(4);

    /// <summary>The component that shows this pawn, if any.</summary>
    public object? View { get; set; }

    /// <summary>Squares left to the finish (one more than the path's last index for a pawn in the house).</summary>
    public int DistanceCount => TotalMoveCount - PointIndex;

    /// <summary>Squares that would be left after moving <paramref name="diceNumber"/>; 0 means the move ends on the finish.</summary>
    public int GetDistanceCount(int diceNumber) => TotalMoveCount - PointIndex - diceNumber;

    /// <summary>Stands on a square of its path (not in the house).</summary>
    public bool OnPath => PointIndex >= 0 && PointIndex < _path.Length;

    /// <summary>Sets the pawn's number, colour, house slot and path (replacing any earlier path).</summary>
    public void Init(int index, PawnColor color, PointState? houseSlot, IReadOnlyList<PointState> path)
    {
        // A pawn re-initialised leaves the square of its old path first.
        LeaveSquare();
        Current = null;
        Index = index;
        Color = color;
        HouseSlot = houseSlot;
        // Seats of one colour share a path array that nobody changes; any other list is copied.
        _path = path is PointState[] shared ? shared : path.ToArray();
        _totalMoveCount = _path.Length - 1;
        _ownFrom = _path.Length;
        while (_ownFrom > 0 && _path[_ownFrom - 1].Type == PointType.HOME) _ownFrom--;
    }

    /// <summary>Blank state: off its squares, no path, no slot.</summary>
    public void Clear()
    {
        Current?.Remove(this);
        HouseSlot?.Remove(this);
        Current = null;
        HouseSlot = null;
        _path = Array.Empty<PointState>();
        _ownFrom = 0;
        Index = -1;
        Color = PawnColor.RED;
        _totalMoveCount = -1;
        PointIndex = -1;
        MoveCount = 0;
        IsDeath = false;
        _forwardNearby?.Clear();
        _backwardNearby?.Clear();
    }

    /// <summary>Path square <c>PointIndex + steps</c>, or null beyond the path.</summary>
    public PointState? GetMovePoint(int steps)
    {
        int i = PointIndex + steps;
        return i >= 0 && i < _path.Length ? _path[i] : null;
    }

    /// <summary>Takes the pawn off the square it stands on.</summary>
    public void LeaveSquare() => Current?.Remove(this);

    /// <summary>Puts the pawn in its house slot: index -1, in the house.</summary>
    public void PlaceInHouse()
    {
        LeaveSquare();
        PointIndex = -1;
        MoveCount = 0;
        IsDeath = true;
        if (HouseSlot != null) HouseSlot.Add(this);
        else Current = null;
    }

    /// <summary>
    /// Places the pawn without a move (resume, and the start of QUICK and BATTLE matches): a negative index is the
    /// house; an index beyond the path (a damaged save) is clamped onto the path with a log line.
    /// </summary>
    public void ForcePlace(int index)
    {
        if (index < 0 || _path.Length == 0)
        {
            if (index >= 0) Log.Warn($"pawn {Color}_{Index} has no path; placed in its house");
            PlaceInHouse();
            return;
        }
        if (index > _path.Length - 1)
        {
            Log.Warn($"pawn {Color}_{Index}: index {index} is beyond its path (last {_path.Length - 1}); clamped");
            index = _path.Length - 1;
        }
        PointIndex = index;
        MoveCount = 0;
        IsDeath = false;
        LeaveSquare();
        _path[index].Add(this);
    }

    /// <summary>
    /// Starts a move of <paramref name="moveCount"/> squares. From the house the pawn goes to path square 0 whatever the
    /// roll (returns true; the move is then a plain arrival there). On the path it leaves its square and has
    /// <paramref name="moveCount"/> steps to walk.
    /// </summary>
    public bool BeginMove(int moveCount)
    {
        LeaveSquare();
        if (IsDeath)
        {
            PointIndex = 0;
            MoveCount = 1;
            IsDeath = false;
            return true;
        }
        MoveCount = moveCount;
        return false;
    }

    /// <summary>One step of a move: see <see cref="StepResult"/>.</summary>
    public StepResult Step()
    {
        if (MoveCount <= 0) return StepResult.Arrived;
        PointIndex++;
        if (IsBattleMode)
        {
            if (PointIndex >= _path.Length) PointIndex = 0;
        }
        else if (PointIndex >= TotalMoveCount)
        {
            PointIndex = TotalMoveCount;
            return StepResult.Finished;
        }
        MoveCount--;
        return StepResult.Stepped;
    }

    /// <summary>Lands on the square at <see cref="PointIndex"/> and returns it.</summary>
    public PointState? Land()
    {
        if (!OnPath) return null;
        var p = _path[PointIndex];
        p.Add(this);
        return p;
    }

    /// <summary>A whole move at once: the square it ends on and whether it finished.</summary>
    public PointState? MoveNow(int moveCount, out bool isWin)
    {
        isWin = false;
        if (BeginMove(moveCount)) return Land();
        // The same end as stepping one square at a time (see Step), in one go.
        if (MoveCount > 0)
        {
            int to = PointIndex + MoveCount;
            if (IsBattleMode)
            {
                if (_path.Length > 0) to %= _path.Length;
            }
            else if (to >= TotalMoveCount)
            {
                to = TotalMoveCount;
                isWin = true;
            }
            PointIndex = to;
            MoveCount = 0;
        }
        return Land();
    }

    /// <summary>
    /// Where the walk back after a capture ends: the house on an open path, path square 0 on a closed loop
    /// (the pawn then stays in play).
    /// </summary>
    public void SendBackNow()
    {
        LeaveSquare();
        if (IsBattleMode && _path.Length > 0)
        {
            PointIndex = 0;
            MoveCount = 0;
            IsDeath = false;
            _path[0].Add(this);
        }
        else
        {
            PlaceInHouse();
        }
    }

    /// <summary>Refreshes the lists of other colours' pawns 1 to 10 squares ahead of and behind it on its path.</summary>
    public void NearbyPawnsUpdate()
    {
        ForwardNearby.Clear();
        BackwardNearby.Clear();
        if (PointIndex < 0) return;
        for (int d = 1; d <= NearbyRange; d++)
        {
            int ahead = PointIndex + d;
            if (ahead < _path.Length) Collect(_path[ahead], d, ForwardNearby);
            int behind = PointIndex - d;
            if (behind >= 0) Collect(_path[behind], d, BackwardNearby);
        }
    }

    void Collect(PointState point, int distance, List<NearbyEntry> into)
    {
        var pawns = point.Pawns;
        for (int i = 0; i < pawns.Count; i++)
            if (pawns[i].Color != Color) into.Add(new NearbyEntry(pawns[i], distance));
    }

    /// <summary>
    /// Whether another colour's pawn stands <paramref name="minDistance"/> to 10 squares ahead: what the forward list
    /// refreshed at the start of the roll says, computed from the squares themselves.
    /// </summary>
    public bool HasForwardNearbyAtLeast(int minDistance)
    {
        if (PointIndex < 0) return false;
        int from = PointIndex + Math.Max(1, minDistance);
        int to = Math.Min(PointIndex + NearbyRange, _ownFrom - 1);
        if (to < from) return false;
        // The colours of the whole stretch together: the squares are few, and one test at the end costs less than one on each.
        int seen = 0;
        foreach (var square in new ReadOnlySpan<PointState>(_path, from, to - from + 1)) seen |= square.ColorMask;
        return (seen & ~PointState.ColorBit(Color)) != 0;
    }

    public override string ToString() => $"Pawn {Color}_{Index} at {PointIndex}";
}
