using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// The draws that only change the look: the emoji (which face, which seat answers, when) and the pictures the
/// search strip cycles through on a real-time clock. They come from a stream of their own, seeded from the run's
/// seed, so that they never shift the dice of a match: a seeded match rolls the same numbers whatever is shown.
/// </summary>
public static class CosmeticRandom
{
    static Random? _rng;

    static CosmeticRandom() => StaticReset.Register(() => _rng = null);

    static Random Rng => _rng ??= new Random(unchecked(GameRandom.CurrentSeed * 31 + 0x5EED));

    /// <summary>Integer in [min, max); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Rng.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    /// <summary>Float in [0, 1).</summary>
    public static float Value => (float)Rng.NextDouble();
}
