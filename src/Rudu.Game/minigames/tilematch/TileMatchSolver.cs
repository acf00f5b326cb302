namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>What a search found: the taps that clear the board (board indices, in order), or none.</summary>
public readonly record struct SolveResult(bool Solved, IReadOnlyList<int> Taps, int Nodes, bool CapReached);

/// <summary>
/// Plays a dealt board with the tray's rules and searches for a way to clear it: depth first, the most promising
/// tap first, with a memo of the positions already found dead and a cap on the positions looked at. A position is
/// the set of tiles taken: the tray then holds, of each picture, the taken count modulo 3, because a new tile goes
/// next to its equals and three equal tiles leave at once.
/// </summary>
public sealed class TileMatchSolver
{
    public const int DefaultCapacity = 7;
    public const int DefaultNodeCap = 200_000;

    readonly TileLayout _layout;
    readonly int _capacity;
    readonly int _n;
    readonly UInt128[] _coverMask;
    readonly bool[] _coversSomething;

    public TileMatchSolver(TileLayout layout, int capacity = DefaultCapacity)
    {
        ArgumentNullException.ThrowIfNull(layout);
        _layout = layout;
        _capacity = capacity;
        _n = layout.Tiles.Count;
        if (_n > 128) throw new ArgumentException($"a board of {_n} tiles is more than the solver takes (128)");
        _coverMask = new UInt128[_n];
        _coversSomething = new bool[_n];
        for (int i = 0; i < _n; i++)
            foreach (int c in layout.CoveredBy[i])
            {
                _coverMask[i] |= UInt128.One << c;
                _coversSomething[c] = true;
            }
    }

    public SolveResult Solve(IReadOnlyList<int> types, int nodeCap = DefaultNodeCap)
    {
        ArgumentNullException.ThrowIfNull(types);
        if (types.Count != _n) throw new ArgumentException("one type per tile is needed");
        var search = new Search(this, Dense(types), nodeCap);
        bool ok = _n % 3 == 0 && search.Run();
        return new SolveResult(ok, ok ? search.Path.ToArray() : Array.Empty<int>(), search.Nodes, search.CapReached);
    }

    static int[] Dense(IReadOnlyList<int> types)
    {
        var map = new Dictionary<int, int>();
        var dense = new int[types.Count];
        for (int i = 0; i < types.Count; i++)
        {
            if (!map.TryGetValue(types[i], out int d)) map[types[i]] = d = map.Count;
            dense[i] = d;
        }
        return dense;
    }

    /// <summary>
    /// Plays <paramref name="taps"/> on the dealt board one after another, each landing before the next: null when
    /// they clear the board, else why not (a covered or repeated tile, a full tray, tiles left).
    /// </summary>
    public static string? Replay(TileLayout layout, IReadOnlyList<int> types, IReadOnlyList<int> taps, int capacity = DefaultCapacity)
    {
        int n = layout.Tiles.Count;
        var taken = new bool[n];
        var tray = new List<int>();
        for (int s = 0; s < taps.Count; s++)
        {
            int t = taps[s];
            if (t < 0 || t >= n) return $"tap {s} names no tile ({t})";
            if (taken[t]) return $"tap {s} takes tile {t} twice";
            if (layout.CoveredBy[t].Any(c => !taken[c])) return $"tap {s} takes covered tile {t}";
            taken[t] = true;
            int last = tray.LastIndexOf(types[t]);
            tray.Insert(last + 1, types[t]);
            for (int i = 1; i < tray.Count - 1; i++)
                if (tray[i - 1] == tray[i] && tray[i] == tray[i + 1])
                {
                    tray.RemoveRange(i - 1, 3);
                    break;
                }
            if (tray.Count >= capacity) return $"the tray is full after tap {s}";
        }
        if (taken.Any(x => !x)) return $"{taken.Count(x => !x)} tile(s) left on the board";
        return null;
    }

    sealed class Search(TileMatchSolver s, int[] types, int nodeCap)
    {
        readonly HashSet<UInt128> _dead = new();
        readonly int[] _counts = new int[types.Length == 0 ? 1 : types.Max() + 1];
        public readonly List<int> Path = new();
        public int Nodes;
        public bool CapReached;

        public bool Run() => Dfs(UInt128.Zero, 0);

        bool Dfs(UInt128 taken, int trayCount)
        {
            if (Path.Count == s._n) return true;
            if (++Nodes > nodeCap)
            {
                CapReached = true;
                return false;
            }
            if (_dead.Contains(taken)) return false;

            Span<int> cand = stackalloc int[s._n];
            Span<int> score = stackalloc int[s._n];
            int m = 0;
            ulong leafTypesSeen0 = 0, leafTypesSeen1 = 0;
            for (int i = 0; i < s._n; i++)
            {
                var bit = UInt128.One << i;
                if ((taken & bit) != 0 || (s._coverMask[i] & ~taken) != 0) continue;
                int ty = types[i];
                int c = _counts[ty];
                int after = c == 2 ? trayCount - 2 : trayCount + 1;
                if (after >= s._capacity) continue;
                // free tiles of one picture that uncover nothing are interchangeable: try one of them
                if (!s._coversSomething[i])
                {
                    ref ulong seen = ref ty < 64 ? ref leafTypesSeen0 : ref leafTypesSeen1;
                    ulong tb = 1UL << (ty & 63);
                    if ((seen & tb) != 0) continue;
                    seen |= tb;
                }
                cand[m] = i;
                score[m] = (c == 2 ? 1000 : c == 1 ? 400 : 0) + (s._coversSomething[i] ? 20 : 0) + SameFree(taken, i, ty) * 60;
                m++;
            }
            // most promising first (insertion sort: the lists are short)
            for (int a = 1; a < m; a++)
            {
                int ci = cand[a], sc = score[a], b = a - 1;
                while (b >= 0 && score[b] < sc)
                {
                    cand[b + 1] = cand[b];
                    score[b + 1] = score[b];
                    b--;
                }
                cand[b + 1] = ci;
                score[b + 1] = sc;
            }
            for (int k = 0; k < m; k++)
            {
                int i = cand[k];
                int ty = types[i];
                int c = _counts[ty];
                _counts[ty] = (c + 1) % 3;
                Path.Add(i);
                if (Dfs(taken | (UInt128.One << i), c == 2 ? trayCount - 2 : trayCount + 1)) return true;
                Path.RemoveAt(Path.Count - 1);
                _counts[ty] = c;
                if (CapReached) return false;
            }
            _dead.Add(taken);
            return false;
        }

        int SameFree(UInt128 taken, int self, int ty)
        {
            int k = 0;
            for (int j = 0; j < s._n; j++)
            {
                if (j == self || types[j] != ty) continue;
                if ((taken & (UInt128.One << j)) != 0 || (s._coverMask[j] & ~taken) != 0) continue;
                k++;
            }
            return Math.Min(k, 2);
        }
    }
}
