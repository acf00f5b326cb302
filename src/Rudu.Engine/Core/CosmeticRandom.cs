namespace Rudu.Engine;

/// <summary>
/// The draws that only change how the game looks or sounds: sound pitches, the die's tumble, the fly-to's scatter,
/// shakes, bursts, praise texts, the emoji and the pictures the search strip cycles through. They come from a stream
/// of their own, seeded from the run's seed beside <see cref="GameRandom"/>, so that they never shift the draws that
/// decide play: a seeded match rolls the same numbers whatever is shown or heard.
/// </summary>
public static class CosmeticRandom
{
    static Random? _rng;

    static CosmeticRandom() => StaticReset.Register(Reset);

    static Random Rng => _rng ??= new Random(unchecked(GameRandom.CurrentSeed * 31 + 0x5EED));

    /// <summary>Starts the stream again from the run's seed (done whenever <see cref="GameRandom"/> is seeded).</summary>
    internal static void Reset() => _rng = null;

    /// <summary>Integer in [min, max); min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Rng.Next(minInclusive, maxExclusive);

    /// <summary>Float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    /// <summary>Float in [0, 1).</summary>
    public static float Value => (float)Rng.NextDouble();
}
