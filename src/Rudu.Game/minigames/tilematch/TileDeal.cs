namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>
/// Deals pictures to a board: the tiles are shuffled, then each run of three in that order gets one picture index
/// drawn from the whole set (a picture may go to several triples). Types are returned by board index.
/// </summary>
public static class TileDeal
{
    /// <summary>
    /// The picture index of each tile, or null when nothing can be dealt fairly: no pictures, no tiles, or a tile
    /// count that is not a whole number of triples. <paramref name="range"/> draws an int in [min, max).
    /// </summary>
    public static int[]? Deal(int tileCount, int pictureCount, Func<int, int, int> range)
    {
        ArgumentNullException.ThrowIfNull(range);
        if (pictureCount <= 0 || tileCount <= 0 || tileCount % 3 != 0) return null;
        var order = Enumerable.Range(0, tileCount).ToArray();
        // the same walk as ShuffleList.Shuffle, so a seeded run deals the same board either way
        for (int n = order.Length; n > 1;)
        {
            int k = range(0, n);
            n--;
            (order[k], order[n]) = (order[n], order[k]);
        }
        var types = new int[tileCount];
        for (int t = 0; t < tileCount / 3; t++)
        {
            int picture = range(0, pictureCount);
            for (int j = 0; j < 3; j++) types[order[t * 3 + j]] = picture;
        }
        return types;
    }

    /// <summary>The deal of a seeded stream of its own (the offline checks and the generator use these).</summary>
    public static int[]? Seeded(int tileCount, int pictureCount, int seed)
    {
        var rng = new Random(seed);
        return Deal(tileCount, pictureCount, rng.Next);
    }

    /// <summary>
    /// A deal that is clear by construction: the tiles are taken in a random order that only ever takes a free
    /// tile, and each run of three in that order shares one picture, so that order clears the board with at most
    /// two tiles in the tray. Returns the types and that order.
    /// </summary>
    public static (int[] types, int[] taps)? Constructed(TileLayout layout, int pictureCount, Func<int, int, int> range)
    {
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(range);
        int n = layout.Tiles.Count;
        if (pictureCount <= 0 || n == 0 || n % 3 != 0) return null;
        var taken = new bool[n];
        var taps = new int[n];
        var free = new List<int>();
        for (int step = 0; step < n; step++)
        {
            free.Clear();
            for (int i = 0; i < n; i++)
                if (!taken[i] && layout.CoveredBy[i].All(c => taken[c])) free.Add(i);
            int pick = free[range(0, free.Count)];
            taken[pick] = true;
            taps[step] = pick;
        }
        var types = new int[n];
        for (int t = 0; t < n / 3; t++)
        {
            int picture = range(0, pictureCount);
            for (int j = 0; j < 3; j++) types[taps[t * 3 + j]] = picture;
        }
        return (types, taps);
    }
}
