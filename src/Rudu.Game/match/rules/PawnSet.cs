using System.Collections;
using System.Runtime.CompilerServices;

namespace Rudu.Game.Match;

/// <summary>
/// A small list of pawns for the rules' per-roll work (legal moves, the computer's working lists): clearing it
/// is free, and membership is by reference.
/// </summary>
public sealed class PawnSet : IList<PawnState>, IReadOnlyList<PawnState>
{
    PawnState[] _items;
    int _count;

    public PawnSet(int capacity = 4) => _items = new PawnState[Math.Max(1, capacity)];

    public int Count => _count;
    public bool IsReadOnly => false;

    public PawnState this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) OutOfRange();
            return _items[index];
        }
        set
        {
            if ((uint)index >= (uint)_count) OutOfRange();
            _items[index] = value;
        }
    }

    /// <summary>The slots behind the set, valid up to <see cref="Count"/>, for the rules' own loops.</summary>
    internal PawnState[] Items => _items;

    /// <summary>The pawns of the set, for the rules' own loops.</summary>
    internal ReadOnlySpan<PawnState> Span => new(_items, 0, _count);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Add(PawnState item)
    {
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
        for (int i = 0; i < items._count; i++) Add(items._items[i]);
    }

    /// <summary>Room for <paramref name="capacity"/> pawns: the slots array itself (cheaper to store into than a span), to write before <see cref="SetCount"/>.</summary>
    internal PawnState[] Reserve(int capacity)
    {
        if (_items.Length < capacity) Array.Resize(ref _items, Math.Max(capacity, _items.Length * 2));
        return _items;
    }

    /// <summary>Takes the first <paramref name="count"/> slots as the set's pawns (after writing them through <see cref="Reserve"/>).</summary>
    internal void SetCount(int count)
    {
        if ((uint)count > (uint)_items.Length) OutOfRange();
        _count = count;
    }

    /// <summary>Empties the set (the slots are reused).</summary>
    public void Clear() => _count = 0;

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
        if ((uint)index > (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        Array.Copy(_items, index, _items, index + 1, _count - index);
        _items[index] = item;
        _count++;
    }

    public void RemoveAt(int index)
    {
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

    public void CopyTo(PawnState[] array, int arrayIndex) => Array.Copy(_items, 0, array, arrayIndex, _count);

    public Enumerator GetEnumerator() => new(this);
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
