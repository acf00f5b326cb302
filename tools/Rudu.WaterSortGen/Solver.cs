using Rudu.Game.MiniGames.WaterSort;

namespace Rudu.WaterSortGen;

/// <summary>
/// An optimal water-sort solver: A* over tube arrangements, tubes compared as a sorted multiset (the order of the
/// tubes does not change what can be done), pours counted as moves. The estimate is the number of runs of equal
/// colour beyond one per colour: a pour joins at most two runs, so it never overestimates and the first solution
/// found is a shortest one. Moves are (from, to) indices into the level's own tube order.
/// </summary>
public static class Solver
{
    public sealed record Result(bool Solved, List<(int from, int to)> Moves, long Expanded, bool GaveUp);

    // A tube is up to four colour ids packed in nibbles (id + 1; 0 = no unit), bottom in the lowest nibble.
    static ushort Pack(IReadOnlyList<int> units)
    {
        int code = 0;
        for (int i = 0; i < units.Count; i++) code |= (units[i] + 1) << (4 * i);
        return (ushort)code;
    }

    static int Count(ushort t)
    {
        int n = 0;
        while (t != 0) { n++; t >>= 4; }
        return n;
    }

    static int Top(ushort t, int count) => ((t >> (4 * (count - 1))) & 0xF) - 1;

    static int Runs(ushort t)
    {
        int runs = 0, last = -1;
        while (t != 0)
        {
            int c = t & 0xF;
            if (c != last) runs++;
            last = c;
            t >>= 4;
        }
        return runs;
    }

    static int TopRun(ushort t, int count)
    {
        int top = Top(t, count), n = 0;
        for (int i = count - 1; i >= 0 && ((t >> (4 * i)) & 0xF) - 1 == top; i--) n++;
        return n;
    }

    readonly record struct Key(ulong A, ulong B, ulong C, ulong D);

    static Key KeyOf(ushort[] tubes)
    {
        Span<ushort> s = stackalloc ushort[16];
        for (int i = 0; i < tubes.Length; i++) s[i] = tubes[i];
        s[..tubes.Length].Sort();
        return new Key(Word(s, 0), Word(s, 1), Word(s, 2), Word(s, 3));
    }

    static ulong Word(Span<ushort> s, int k) =>
        s[k * 4] | ((ulong)s[k * 4 + 1] << 16) | ((ulong)s[k * 4 + 2] << 32) | ((ulong)s[k * 4 + 3] << 48);

    static int Estimate(ushort[] tubes, int colors)
    {
        int runs = 0;
        foreach (var t in tubes) runs += Runs(t);
        return runs - colors;
    }

    public static bool IsSolved(ushort[] tubes)
    {
        int seen = 0;
        foreach (var t in tubes)
        {
            if (t == 0) continue;
            if (Runs(t) != 1) return false;
            int bit = 1 << (t & 0xF);
            if ((seen & bit) != 0) return false;
            seen |= bit;
        }
        return true;
    }

    sealed class Node
    {
        public required ushort[] Tubes;
        public Node? Parent;
        public int From, To, G;
    }

    public static Result Solve(IReadOnlyList<IReadOnlyList<int>> level, long maxExpanded = 3_000_000)
    {
        if (level.Count > 16) throw new ArgumentException("at most 16 tubes");
        var start = level.Select(Pack).ToArray();
        int colors = level.SelectMany(t => t).Distinct().Count();
        var best = new Dictionary<Key, int>();
        var open = new PriorityQueue<Node, (int f, int negG)>();
        var root = new Node { Tubes = start, From = -1, To = -1, G = 0 };
        open.Enqueue(root, (Estimate(start, colors), 0));
        best[KeyOf(start)] = 0;
        long expanded = 0;
        // A start that is already won still needs a pour before the game sees the win: search on past it.
        bool startSolved = IsSolved(start);
        while (open.TryDequeue(out var node, out _))
        {
            if (best.TryGetValue(KeyOf(node.Tubes), out int g) && g < node.G) continue;
            if (node.G > 0 && IsSolved(node.Tubes)) return new Result(true, Path(node), expanded, false);
            if (++expanded > maxExpanded) return new Result(false, new(), expanded, true);
            var tubes = node.Tubes;
            for (int a = 0; a < tubes.Length; a++)
            {
                ushort from = tubes[a];
                if (from == 0) continue;
                int fc = Count(from), top = Top(from, fc), run = TopRun(from, fc);
                bool uniform = run == fc;
                bool triedEmpty = false;
                for (int b = 0; b < tubes.Length; b++)
                {
                    if (a == b) continue;
                    ushort to = tubes[b];
                    int tc = Count(to);
                    if (tc >= WaterSortRules.Capacity) continue;
                    if (tc == 0)
                    {
                        // One empty target is as good as another; a whole one-colour tube into an empty one changes nothing.
                        if (triedEmpty || (uniform && !startSolved)) continue;
                        triedEmpty = true;
                    }
                    else if (Top(to, tc) != top) continue;
                    int n = Math.Min(run, WaterSortRules.Capacity - tc);
                    var next = (ushort[])tubes.Clone();
                    int keep = fc - n;
                    next[a] = (ushort)(keep == 0 ? 0 : from & ((1 << (4 * keep)) - 1));
                    int add = to;
                    for (int i = 0; i < n; i++) add |= (top + 1) << (4 * (tc + i));
                    next[b] = (ushort)add;
                    var key = KeyOf(next);
                    int ng = node.G + 1;
                    if (best.TryGetValue(key, out int seen) && seen <= ng) continue;
                    best[key] = ng;
                    open.Enqueue(new Node { Tubes = next, Parent = node, From = a, To = b, G = ng }, (ng + Estimate(next, colors), -ng));
                }
            }
        }
        return new Result(false, new(), expanded, false);
    }

    static List<(int, int)> Path(Node n)
    {
        var list = new List<(int, int)>();
        for (var x = n; x.Parent != null; x = x.Parent) list.Add((x.From, x.To));
        list.Reverse();
        return list;
    }
}
