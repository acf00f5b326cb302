using Rudu.Engine;

namespace Rudu.Game.Match;

/// <summary>
/// The draws of the emoji (which face, which seat answers, when). They come from a stream of their own, seeded from
/// the run's seed, so that the faces shown never shift the dice of a match: a seeded match rolls the same numbers
/// whatever the emoji do.
/// </summary>
public static class EmojiRandom
{
    static Random? _rng;

    static EmojiRandom() => StaticReset.Register(() => _rng = null);

    static Random Rng => _rng ??= new Random(unchecked(GameRandom.CurrentSeed * 31 + 0x5EED));

    /// <summary>Integer in [min, max); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Rng.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    /// <summary>Float in [0, 1).</summary>
    public static float Value => (float)Rng.NextDouble();
}
