namespace Rudu.Engine;

/// <summary>
/// The one shared random generator of the run, for every draw that decides play. Seeded once (from the clock, or
/// from --seed / a test), so that a seeded run replays exactly. What only looks or sounds draws from
/// <see cref="CosmeticRandom"/> instead.
/// </summary>
public static class GameRandom
{
    static Random _rng = new(Environment.TickCount);

    public static int CurrentSeed { get; private set; }

    /// <summary>Number of draws since the last seed; lets a test check that nothing was drawn.</summary>
    public static long Draws { get; private set; }

    public static void Seed(int seed)
    {
        CurrentSeed = seed;
        _rng = new Random(seed);
        Draws = 0;
        CosmeticRandom.Reset();
    }

    /// <summary>Integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        Draws++;
        if (maxExclusive <= minInclusive) return minInclusive;
        return _rng.Next(minInclusive, maxExclusive);
    }

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max)
    {
        Draws++;
        return min + (float)_rng.NextDouble() * (max - min);
    }

    /// <summary>Float in [0, 1).</summary>
    public static float Value
    {
        get { Draws++; return (float)_rng.NextDouble(); }
    }

    public static double NextDouble() { Draws++; return _rng.NextDouble(); }
}
