using System.Collections;
using System.Runtime.CompilerServices;

namespace Rudu.Game.Match;

/// <summary>
/// A small list of pawns for the rules' per-roll work (legal moves, the computer's working lists): clearing it
/// is free, and membership is by reference.
/// </summary>
/// <remarks>
/// A set can also stand for the pawns of another set chosen by a bit mask (<see cref="PickFrom"/>: the legal moves
/// among a seat's unfinished pawns). Its count is known at once; the pawns themselves are copied in the first time
/// anyone looks at them or changes either set. The rules' own play only counts the legal moves and picks from the
/// mask, so on most rolls nothing is copied.
/// </remarks>
public sealed class PawnSet : IList<PawnState>, IReadOnlyList<PawnState>
{
    PawnState[] _items;
    int _count;

    // The set this one picks from (kept between picks, so a new pick stores no reference), the bits it picks and
    // whether they are still to be copied in; and on the other side, the set picking from this one.
    PawnSet? _pickSource;
    int _pickMask;
    bool _pending;
    PawnSet? _pickedBy;

    public PawnSet(int capacity = 4) => _items = new PawnState[Math.Max(1, capacity)];

    public int Count => _count;
    public bool IsReadOnly => false;

    public PawnState this[int index]
    {
        get
        {
            Resolve();
            if ((uint)index >= (uint)_count) OutOfRange();
            return _items[index];
        }
        set
        {
            Resolve();
            Changing();
            if ((uint)index >= (uint)_count) OutOfRange();
            _items[index] = value;
        }
    }

    /// <summary>The pawns of the set, for the rules' own loops.</summary>
    internal ReadOnlySpan<PawnState> Span
    {
        get
        {
            Resolve();
            return new(_items, 0, _count);
        }
    }

    /// <summary>
    /// Makes this set the pawns of <paramref name="source"/> whose bits are set in <paramref name="mask"/> (bit i for
    /// the source's pawn i, at most 31 pawns), in the source's order. The pawns are copied in when first needed; a
    /// change to the source before that copies them in first, so the set always holds what the source had here.
    /// </summary>
    internal void PickFrom(PawnSet source, int mask)
    {
        mask &= source._count >= 31 ? int.MaxValue : (1 << source._count) - 1;
        if (ReferenceEquals(source, this))
        {
            Resolve();
            Keep(mask);
            return;
        }
        Changing();
        // One set at a time waits on a source: another one still waiting takes its pawns now.
        var waiting = source._pickedBy;
        if (waiting != null && !ReferenceEquals(waiting, this))
        {
            waiting.Resolve();
            source._pickedBy = this;
        }
        else if (waiting == null)
        {
            source._pickedBy = this;
        }
        if (!ReferenceEquals(_pickSource, source)) _pickSource = source;
        _pickMask = mask;
        _count = System.Numerics.BitOperations.PopCount((uint)mask);
        _pending = true;
    }

    /// <summary>
    /// For a pick not copied in yet: the source's pawns and the bits of this set's pawns among them (in order, so the
    /// k-th set bit is this set's pawn k). False when the set holds its pawns itself.
    /// </summary>
    internal bool TryGetPick(out ReadOnlySpan<PawnState> source, out int mask)
    {
        if (!_pending)
        {
            source = default;
            mask = 0;
            return false;
        }
        source = _pickSource!.Span;
        mask = _pickMask;
        return true;
    }

    /// <summary>Copies in the pawns of a pick still waiting.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Resolve()
    {
        if (_pending) Fill();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void Fill()
    {
        _pending = false;
        var source = _pickSource!;
        source.Resolve();
        var from = source._items;
        int mask = _pickMask;
        if (_items.Length < _count) _items = new PawnState[Math.Max(_count, _items.Length * 2)];
        int n = 0;
        for (int m = mask; m != 0; m &= m - 1)
            _items[n++] = from[System.Numerics.BitOperations.TrailingZeroCount(m)];
        _count = n;
    }

    /// <summary>Before this set changes: a set still waiting to copy from it copies now.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Changing()
    {
        if (_pickedBy is { _pending: true } waiting && ReferenceEquals(waiting._pickSource, this)) waiting.Fill();
    }

    /// <summary>Keeps only the pawns whose bits are set, in order.</summary>
    void Keep(int mask)
    {
        Changing();
        int n = 0;
        for (int m = mask; m != 0; m &= m - 1)
            _items[n++] = _items[System.Numerics.BitOperations.TrailingZeroCount(m)];
        for (int i = n; i < _count; i++) _items[i] = null!;
        _count = n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(PawnState item)
    {
        Resolve();
        Changing();
        var items = _items;
        int n = _count;
        if ((uint)n < (uint)items.Length)
        {
            items[n] = item;
            _count = n + 1;
            return;
        }
        Grow(item);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    void Grow(PawnState item)
    {
        Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = item;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static void OutOfRange() => throw new ArgumentOutOfRangeException("index");

    public void AddRange(IEnumerable<PawnState> items)
    {
        foreach (var p in items) Add(p);
    }

    public void AddRange(PawnSet items)
    {
        items.Resolve();
        for (int i = 0; i < items._count; i++) Add(items._items[i]);
    }

    /// <summary>Empties the set (the slots are reused).</summary>
    public void Clear()
    {
        Changing();
        _pending = false;
        _count = 0;
    }

    public int IndexOf(PawnState item)
    {
        var items = Span;
        for (int i = 0; i < items.Length; i++)
            if (ReferenceEquals(items[i], item)) return i;
        return -1;
    }

    public bool Contains(PawnState item) => IndexOf(item) >= 0;

    public void Insert(int index, PawnState item)
    {
        Resolve();
        Changing();
        if ((uint)index > (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        Array.Copy(_items, index, _items, index + 1, _count - index);
        _items[index] = item;
        _count++;
    }

    public void RemoveAt(int index)
    {
        Resolve();
        Changing();
        if ((uint)index >= (uint)_count) OutOfRange();
        var items = _items;
        int last = --_count;
        for (int i = index; i < last; i++) items[i] = items[i + 1];
        items[last] = null!;
    }

    public bool Remove(PawnState item)
    {
        int i = IndexOf(item);
        if (i < 0) return false;
        RemoveAt(i);
        return true;
    }

    public void CopyTo(PawnState[] array, int arrayIndex)
    {
        Resolve();
        Array.Copy(_items, 0, array, arrayIndex, _count);
    }

    public Enumerator GetEnumerator()
    {
        Resolve();
        return new(this);
    }
    IEnumerator<PawnState> IEnumerable<PawnState>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<PawnState>
    {
        readonly PawnSet _set;
        int _i;

        internal Enumerator(PawnSet set)
        {
            _set = set;
            _i = -1;
        }

        public PawnState Current => _set._items[_i];
        object IEnumerator.Current => Current;
        public bool MoveNext() => ++_i < _set._count;
        public void Reset() => _i = -1;
        public void Dispose() { }
    }
}
