using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rudu.Engine;

/// <summary>
/// A generator that gives exactly the numbers of <c>new System.Random(seed)</c> (the subtractive generator that
/// class uses when it is given a seed), for a match simulated on its own: the match holds one and passes it down,
/// so a draw is a plain call with no thread lookup and no virtual dispatch, and <see cref="Reseed"/> starts the
/// stream again without allocating. The game itself keeps drawing from <see cref="GameRandom"/>.
/// </summary>
public sealed class SeededRandom
{
    const int Big = int.MaxValue;
    const int SeedBase = 161803398;
    const int Slots = 56;

    // Slots 1 to 55 hold the state; 0 is unused, as in the generator's usual description.
    readonly int[] _state = new int[Slots];
    int _next;
    int _nextLagged;

    public SeededRandom(int seed) => Reseed(seed);

    /// <summary>The stream starts again as a new generator of this seed would.</summary>
    public void Reseed(int seed)
    {
        var s = _state;
        int mj = SeedBase - (seed == int.MinValue ? int.MaxValue : Math.Abs(seed));
        s[55] = mj;
        int mk = 1;
        int ii = 0;
        for (int i = 1; i < 55; i++)
        {
            ii += 21;
            if (ii >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            // The wrap below zero without a branch: it goes either way about half the time.
            mk += (mk >> 31) & Big;
            mj = s[ii];
        }
        // Four passes of s[i] -= s[1 + (i + 30) mod 55]: slots 1 to 24 take from 32 to 55, slots 25 to 55 from 1 to 31,
        // each already updated in the same pass when it comes before i, as in one loop.
        for (int k = 1; k < 5; k++)
        {
            for (int i = 1; i < 25; i++)
            {
                int v = s[i] - s[i + 31];
                s[i] = v + ((v >> 31) & Big);
            }
            for (int i = 25; i < Slots; i++)
            {
                int v = s[i] - s[i - 24];
                s[i] = v + ((v >> 31) & Big);
            }
        }
        _next = 0;
        _nextLagged = 21;
    }

    int Sample()
    {
        int next = _next + 1;
        if (next >= Slots) next = 1;
        int lagged = _nextLagged + 1;
        if (lagged >= Slots) lagged = 1;
        // Both indexes stay within 1 to 55 by construction, so the slots are read without bounds checks.
        ref int s = ref MemoryMarshal.GetArrayDataReference(_state);
        int v = Unsafe.Add(ref s, next) - Unsafe.Add(ref s, lagged);
        if (v == Big) v--;
        // The wrap below zero without a branch: it goes either way about half the time.
        v += (v >> 31) & Big;
        Unsafe.Add(ref s, next) = v;
        _next = next;
        _nextLagged = lagged;
        return v;
    }

    double Unit() => Sample() * (1.0 / Big);

    /// <summary>Integer in [0, int.MaxValue).</summary>
    public int Next() => Sample();

    /// <summary>Integer in [0, maxExclusive); 0 when the range is empty.</summary>
    public int Next(int maxExclusive)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxExclusive);
        return (int)(Unit() * maxExclusive);
    }

    /// <summary>Integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public int Next(int minInclusive, int maxExclusive)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(minInclusive, maxExclusive);
        long range = (long)maxExclusive - minInclusive;
        if (range <= int.MaxValue) return (int)(Unit() * range) + minInclusive;
        return (int)((long)(WideUnit() * range) + minInclusive);
    }

    /// <summary>Integer in [0, <paramref name="count"/>): the same number as <c>Next(0, count)</c>, by a shorter way.</summary>
    public int Below(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return (int)(Unit() * count);
    }

    /// <summary>Double in [0, 1).</summary>
    public double NextDouble() => Unit();

    /// <summary>A finer unit for ranges wider than int.MaxValue: two samples, the second giving the sign.</summary>
    double WideUnit()
    {
        int result = Sample();
        if (Sample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2 * (uint)int.MaxValue - 1;
        return d;
    }
}
