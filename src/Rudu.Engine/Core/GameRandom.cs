namespace Rudu.Engine;

/// <summary>
/// The one shared random generator of the run, for every draw that decides play. Seeded once (from the clock, or
/// from --seed / a test), so that a seeded run replays exactly. What only looks or sounds draws from
/// <see cref="CosmeticRandom"/> instead.
/// </summary>
public static class GameRandom
{
    static Random _rng = new(Environment.TickCount);

    // A simulation that plays matches on several threads at once gives each its own generator (see Local); the
    // game itself only ever draws from the shared one, on its main thread.
    [ThreadStatic] static Random? _local;

    static Random Rng => _local ?? _rng;

    public static int CurrentSeed { get; private set; }

    /// <summary>Number of draws since the last seed; lets a test check that nothing was drawn.</summary>
    public static long Draws { get; private set; }

    /// <summary>
    /// Until the scope is disposed, this thread draws from a generator of its own seeded with
    /// <paramref name="seed"/> (the shared one and its <see cref="Draws"/> are left alone): a match simulated on a
    /// worker thread plays the same whatever runs beside it.
    /// </summary>
    public static IDisposable Local(int seed)
    {
        var scope = new LocalScope(_local);
        _local = new Random(seed);
        return scope;
    }

    sealed class LocalScope(Random? previous) : IDisposable
    {
        bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _local = previous;
        }
    }

    static void Count()
    {
        if (_local == null) Draws++;
    }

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
        // The rules draw here several times a roll: the thread's generator is looked up once.
        var rng = _local;
        if (rng == null)
        {
            Draws++;
            rng = _rng;
        }
        if (maxExclusive <= minInclusive) return minInclusive;
        return rng.Next(minInclusive, maxExclusive);
    }

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max)
    {
        Count();
        return min + (float)Rng.NextDouble() * (max - min);
    }

    /// <summary>Float in [0, 1).</summary>
    public static float Value
    {
        get { Count(); return (float)Rng.NextDouble(); }
    }

    public static double NextDouble() { Count(); return Rng.NextDouble(); }
}
