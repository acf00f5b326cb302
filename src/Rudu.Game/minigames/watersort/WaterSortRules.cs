namespace Rudu.Game.MiniGames.WaterSort;

/// <summary>
/// The rules of water sort on plain lists of colour ids (bottom first), shared by the game, the tests and the level
/// generator: which pour is allowed, how much it moves, and when a level is won.
/// </summary>
public static class WaterSortRules
{
    public const int Capacity = 4;

    /// <summary>A pour is allowed into an empty tube, or onto the same colour in a tube that is not full.</summary>
    public static bool CanPour(IReadOnlyList<int> from, IReadOnlyList<int> to) =>
        from.Count > 0 && to.Count < Capacity && (to.Count == 0 || to[^1] == from[^1]);

    /// <summary>The length of the top run of equal colour.</summary>
    public static int TopRun(IReadOnlyList<int> tube)
    {
        if (tube.Count == 0) return 0;
        int n = 1;
        while (n < tube.Count && tube[^(n + 1)] == tube[^1]) n++;
        return n;
    }

    /// <summary>Units a pour moves: the top run, or as much of it as fits.</summary>
    public static int PourAmount(IReadOnlyList<int> from, IReadOnlyList<int> to) =>
        CanPour(from, to) ? Math.Min(TopRun(from), Capacity - to.Count) : 0;

    /// <summary>Pours tube <paramref name="from"/> into <paramref name="to"/>; false (and nothing changes) when the rule refuses.</summary>
    public static bool Pour(IList<List<int>> tubes, int from, int to)
    {
        if (from == to || from < 0 || to < 0 || from >= tubes.Count || to >= tubes.Count) return false;
        int n = PourAmount(tubes[from], tubes[to]);
        if (n == 0) return false;
        int color = tubes[from][^1];
        tubes[from].RemoveRange(tubes[from].Count - n, n);
        for (int i = 0; i < n; i++) tubes[to].Add(color);
        return true;
    }

    /// <summary>The win: every tube empty or of one colour, and every colour in one tube only (fullness does not count).</summary>
    public static bool IsSolved(IEnumerable<IReadOnlyList<int>> tubes)
    {
        var seen = new HashSet<int>();
        foreach (var t in tubes)
        {
            if (t.Count == 0) continue;
            for (int i = 1; i < t.Count; i++)
                if (t[i] != t[0]) return false;
            if (!seen.Add(t[0])) return false;
        }
        return true;
    }

    public static List<List<int>> Copy(Level level) => (level.map ?? new()).Select(c => (c.values ?? new()).ToList()).ToList();
}
