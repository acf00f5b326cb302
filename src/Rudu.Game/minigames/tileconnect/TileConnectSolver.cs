namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>One removal of a solution: the two cells (row, column) of an equal pair.</summary>
public readonly record struct TilePair(int row1, int column1, int row2, int column2);

/// <summary>
/// Decides whether a board can be cleared. Two equal tiles connect when they are side by side or when both touch the
/// same empty region (empty cells and the ring). Removing a pair only turns tiles into empty cells, so regions only grow
/// and a pair that connects keeps connecting: taking any connectable pair never spoils a board, and a greedy remover
/// clears every board that can be cleared.
/// </summary>
/// <remarks>The grid is indexed [row, column] over the whole grid, the ring included; -1 is an empty cell, 0 or more a tile's picture.</remarks>
public static class TileConnectSolver
{
    public static bool CanClear(int[,] types) => Solve(types) != null;

    /// <summary>The removals that clear the board, in order; null when the board gets stuck. The input is left unchanged.</summary>
    public static List<TilePair>? Solve(int[,] types)
    {
        var g = (int[,])types.Clone();
        var moves = new List<TilePair>();
        while (true)
        {
            var pair = FindPair(g, out bool anyTile);
            if (pair == null) return anyTile ? null : moves;
            var p = pair.Value;
            g[p.row1, p.column1] = -1;
            g[p.row2, p.column2] = -1;
            moves.Add(p);
        }
    }

    /// <summary>A connectable equal pair (the first by row-major order of its first tile), or null.</summary>
    public static TilePair? FindPair(int[,] types) => FindPair(types, out _);

    static TilePair? FindPair(int[,] g, out bool anyTile)
    {
        int rows = g.GetLength(0), cols = g.GetLength(1);
        var region = LabelRegions(g);
        var byType = new Dictionary<int, List<(int r, int c)>>();
        anyTile = false;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                int t = g[r, c];
                if (t < 0) continue;
                anyTile = true;
                if (!byType.TryGetValue(t, out var list)) byType[t] = list = new();
                list.Add((r, c));
            }

        TilePair? best = null;
        int bestKey = int.MaxValue;
        Span<int> ra = stackalloc int[4];
        Span<int> rb = stackalloc int[4];
        foreach (var list in byType.Values)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i];
                int key = a.r * cols + a.c;
                if (key >= bestKey) continue;
                int na = Touching(region, a.r, a.c, ra);
                for (int j = i + 1; j < list.Count; j++)
                {
                    var b = list[j];
                    if (!Connects(region, a, b, ra[..na], rb)) continue;
                    best = new TilePair(a.r, a.c, b.r, b.c);
                    bestKey = key;
                    break;
                }
            }
        }
        return best;
    }

    /// <summary>Whether the tiles at a and b (of equal pictures) connect on this board.</summary>
    public static bool Connects(int[,] types, int row1, int column1, int row2, int column2)
    {
        var region = LabelRegions(types);
        Span<int> ra = stackalloc int[4];
        Span<int> rb = stackalloc int[4];
        int na = Touching(region, row1, column1, ra);
        return Connects(region, (row1, column1), (row2, column2), ra[..na], rb);
    }

    static bool Connects(int[,] region, (int r, int c) a, (int r, int c) b, ReadOnlySpan<int> ra, Span<int> rb)
    {
        if (Math.Abs(a.r - b.r) + Math.Abs(a.c - b.c) == 1) return true;
        int nb = Touching(region, b.r, b.c, rb);
        foreach (var x in ra)
            for (int k = 0; k < nb; k++)
                if (rb[k] == x) return true;
        return false;
    }

    /// <summary>The labels of the empty regions beside a cell (each once).</summary>
    static int Touching(int[,] region, int r, int c, Span<int> into)
    {
        int n = 0;
        void Add(int rr, int cc, Span<int> s)
        {
            if (rr < 0 || cc < 0 || rr >= region.GetLength(0) || cc >= region.GetLength(1)) return;
            int id = region[rr, cc];
            if (id < 0) return;
            for (int k = 0; k < n; k++) if (s[k] == id) return;
            s[n++] = id;
        }
        Add(r - 1, c, into);
        Add(r + 1, c, into);
        Add(r, c - 1, into);
        Add(r, c + 1, into);
        return n;
    }

    /// <summary>Numbers the empty regions (4-neighbour flood fill); tiles get -1.</summary>
    static int[,] LabelRegions(int[,] g)
    {
        int rows = g.GetLength(0), cols = g.GetLength(1);
        var region = new int[rows, cols];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                region[r, c] = -1;
        var stack = new Stack<(int r, int c)>();
        int next = 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                if (g[r, c] >= 0 || region[r, c] >= 0) continue;
                int id = next++;
                region[r, c] = id;
                stack.Push((r, c));
                while (stack.Count > 0)
                {
                    var (cr, cc) = stack.Pop();
                    Visit(cr - 1, cc); Visit(cr + 1, cc); Visit(cr, cc - 1); Visit(cr, cc + 1);
                }

                void Visit(int vr, int vc)
                {
                    if (vr < 0 || vc < 0 || vr >= rows || vc >= cols) return;
                    if (g[vr, vc] >= 0 || region[vr, vc] >= 0) return;
                    region[vr, vc] = id;
                    stack.Push((vr, vc));
                }
            }
        return region;
    }
}
