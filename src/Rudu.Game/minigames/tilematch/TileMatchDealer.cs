using Rudu.Engine;

namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>A deal handed to the player, with the taps that prove it can be cleared.</summary>
public sealed record ProvenDeal(int[] Types, IReadOnlyList<int> Taps, int Attempts, bool Constructed);

/// <summary>
/// Deals a board the player can clear: each random deal is checked by the solver and dealt again when no way
/// through is found, a bounded number of times; after that (logged) the board gets a deal built along a random
/// order of free tiles, which clears by construction.
/// </summary>
public static class TileMatchDealer
{
    public const int MaxAttempts = 8;
    /// <summary>Positions the solver may look at per deal while a level starts (a few tens of milliseconds).</summary>
    public const int RunTimeNodeCap = 60_000;

    public static ProvenDeal? Deal(TileLayout layout, int pictureCount, Func<int, int, int> range, int attempts = MaxAttempts, int nodeCap = RunTimeNodeCap)
    {
        int n = layout.Tiles.Count;
        if (pictureCount <= 0)
        {
            Log.Error("tile match: the picture set is empty; no deal");
            return null;
        }
        if (n == 0 || n % 3 != 0)
        {
            Log.Error($"tile match: a board of {n} tiles cannot be dealt in triples");
            return null;
        }
        var solver = new TileMatchSolver(layout);
        for (int a = 1; a <= attempts; a++)
        {
            var types = TileDeal.Deal(n, pictureCount, range)!;
            var r = solver.Solve(types, nodeCap);
            if (r.Solved) return new ProvenDeal(types, r.Taps, a, false);
        }
        Log.Warn($"tile match: none of {attempts} deals of this {n}-tile board was proven; dealing one that clears by construction");
        var (ctypes, taps) = TileDeal.Constructed(layout, pictureCount, range)!.Value;
        return new ProvenDeal(ctypes, taps, attempts, true);
    }
}

/// <summary>Which level asset a level number plays.</summary>
public static class LevelChoice
{
    /// <summary>The first levels never come back in the random draw past the end.</summary>
    public const int FirstRepeated = 3;

    /// <summary>
    /// <paramref name="index"/> while it names a level; past the last level a level drawn from
    /// [3, count), or from the whole range when there are 3 levels or fewer; -1 when there are none.
    /// </summary>
    public static int Pick(int index, int count, Func<int, int, int> range)
    {
        if (count <= 0) return -1;
        if (index >= 0 && index < count) return index;
        return count > FirstRepeated ? range(FirstRepeated, count) : range(0, count);
    }
}
