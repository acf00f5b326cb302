/*
 * Provides the sample-level tools for rendering sound: a seeded random source, a second-order
 * filter and a mix buffer. Track's voice methods turn seconds into sample indices, compute an
 * envelope and a waveform per sample, and sum the result through Add, so voices can overlap in any
 * order. Noise pulls samples from a caller's Rng through a caller's Biquad, and both carry state
 * from one call to the next. Fade multiplies the finished mix and therefore belongs after the
 * voices.
 */
namespace Rudu.SoundGen;

/// <summary>Fixed-seed xorshift generator, so every run renders the same samples.</summary>
internal sealed class Rng(ulong seed)
{
    /// <summary>
    /// Must never be zero, because shifts and XORs of zero stay zero; a zero seed is replaced by a
    /// constant.
    /// </summary>
    private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Float() => (Next() >> 11) / (double)(1UL << 53);

    /// <summary>
    /// Uses up one draw. A Float of 0.5 between 0.55 and 1.0 gives 0.775.
    /// </summary>
    public double Range(double lo, double hi) => lo + (hi - lo) * Float();

    /// <summary>Uniform noise in [-1, 1).</summary>
    public double Noise() => Float() * 2 - 1;
}

/// <summary>RBJ biquad filter, direct form I.</summary>
internal sealed class Biquad
{
    /// <summary>
    /// The b and a values are coefficients already divided by a0; the x and y values are the last
    /// two inputs and outputs. That history belongs to one signal, so use a separate filter for
    /// each stream.
    /// </summary>
    private double b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public static Biquad BandPass(double rate, double freq, double q)
    {
        var f = new Biquad();
        f.SetBandPass(rate, freq, q);
        return f;
    }

    public static Biquad LowPass(double rate, double freq, double q = 0.7071)
    {
        var f = new Biquad();
        f.SetLowPass(rate, freq, q);
        return f;
    }

    /// <summary>
    /// Shares its feedback terms a1 and a2 with the low-pass. The b terms sum to zero, so a
    /// constant input dies out to nothing.
    /// </summary>
    public static Biquad HighPass(double rate, double freq, double q = 0.7071)
    {
        double w = 2 * Math.PI * freq / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
        return new Biquad
        {
            b0 = (1 + cos) / 2 / a0,
            b1 = -(1 + cos) / a0,
            b2 = (1 + cos) / 2 / a0,
            a1 = -2 * cos / a0,
            a2 = (1 - alpha) / a0,
        };
    }

    /// <summary>
    /// Replaces only the coefficients and keeps the history, so it may be called between samples to
    /// sweep the band. The gain is 1 at freq, and a larger q narrows the band. Keep freq between 0
    /// and half the rate, and q above zero.
    /// </summary>
    public void SetBandPass(double rate, double freq, double q)
    {
        double w = 2 * Math.PI * freq / rate, alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
        b0 = alpha / a0;
        b1 = 0;
        b2 = -alpha / a0;
        a1 = -2 * Math.Cos(w) / a0;
        a2 = (1 - alpha) / a0;
    }

    /// <summary>
    /// Leaves the history alone as well. The b terms sum to 1 + a1 + a2, so very low frequencies
    /// pass at unchanged level.
    /// </summary>
    public void SetLowPass(double rate, double freq, double q)
    {
        double w = 2 * Math.PI * freq / rate, cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
        b0 = (1 - cos) / 2 / a0;
        b1 = (1 - cos) / a0;
        b2 = (1 - cos) / 2 / a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    /// <summary>
    /// Call once per sample, in order. The older values are shifted first; moving x1 or y1 earlier
    /// would overwrite what x2 and y2 still need.
    /// </summary>
    public double Process(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }
}

/// <summary>A mono mix buffer with the building blocks the cues are made of.</summary>
internal sealed class Track(int rate, double seconds)
{
    public int Rate { get; } = rate;

    /// <summary>
    /// The length is fixed at creation: 0.05 s at 44100 gives 2205 samples. Sums are not limited,
    /// so loud overlaps can exceed 1.
    /// </summary>
    public double[] Data { get; } = new double[(int)Math.Round(rate * seconds)];

    /// <summary>When set, sound past the end wraps to the start, so the buffer loops seamlessly.</summary>
    public bool Circular { get; init; }

    /// <summary>
    /// The double remainder is needed because C# keeps the sign: with 100 samples, -5 becomes 95
    /// and 205 becomes 5. Without Circular, indices outside the buffer are dropped, so a voice may
    /// run past the end.
    /// </summary>
    public void Add(int i, double v)
    {
        if (Circular)
        {
            Data[((i % Data.Length) + Data.Length) % Data.Length] += v;
        }
        else if (i >= 0 && i < Data.Length)
        {
            Data[i] += v;
        }
    }

    /// <summary>Sum of harmonic partials (ratio, amplitude, decay seconds) with a short attack.</summary>
    public void Tone(double start, double freq, double amp, double length, double attack,
        params (double Ratio, double Amp, double Decay)[] partials)
    {
        int i0 = (int)Math.Round(start * Rate), n = (int)Math.Round(length * Rate);
        // The last 20 ms, or a quarter of a shorter note, ramp down to zero so the end does not
        // click.
        double release = Math.Min(0.02, length / 4);
        foreach (var (ratio, pa, decay) in partials)
        {
            double f = freq * ratio;
            // A partial at or above half the sample rate cannot be represented and would sound as
            // a wrong, lower pitch.
            if (f >= Rate / 2.0)
            {
                continue;
            }
            double w = 2 * Math.PI * f / Rate;
            for (int k = 0; k < n; k++)
            {
                double t = k / (double)Rate;
                double env = Math.Min(1, t / attack) * Math.Exp(-t / decay) * Math.Min(1, (length - t) / release);
                Add(i0 + k, amp * pa * env * Math.Sin(w * k));
            }
        }
    }

    /// <summary>
    /// Higher partials are weaker and fade sooner: a decay of 0.35 gives about 0.19, 0.12 and 0.07
    /// for the upper three. The 4.16 ratio is slightly off a whole number, which adds a metallic
    /// edge.
    /// </summary>
    public void Bell(double start, double freq, double amp, double decay, double length) =>
        Tone(start, freq, amp, length, 0.003,
            (1, 1, decay), (2, 0.38, decay * 0.55), (3, 0.16, decay * 0.35), (4.16, 0.07, decay * 0.2));

    /// <summary>
    /// Has fewer overtones than Bell, and they fade faster, so the tone is rounder.
    /// </summary>
    public void Pluck(double start, double freq, double amp, double decay, double length) =>
        Tone(start, freq, amp, length, 0.004,
            (1, 1, decay), (2, 0.3, decay * 0.4), (3, 0.12, decay * 0.25));

    /// <summary>Sine whose pitch glides exponentially from f0 to f1 over the note.</summary>
    public void Glide(double start, double f0, double f1, double amp, double length, double attack, double decay,
        double harmonic2 = 0, double harmonic3 = 0)
    {
        int i0 = (int)Math.Round(start * Rate), n = (int)Math.Round(length * Rate);
        double phase = 0;
        double release = Math.Min(0.015, length / 4);
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)Rate;
            // Equal times give equal pitch ratios: 620 to 140 passes about 295 at the midpoint,
            // not 380. Both frequencies must be above zero.
            double f = f0 * Math.Pow(f1 / f0, t / length);
            // Summing the phase step by step keeps the wave continuous while the frequency
            // changes.
            phase += 2 * Math.PI * f / Rate;
            double env = Math.Min(1, t / attack) * Math.Exp(-t / decay) * Math.Min(1, (length - t) / release);
            double v = Math.Sin(phase) + harmonic2 * Math.Sin(2 * phase) + harmonic3 * Math.Sin(3 * phase);
            Add(i0 + k, amp * env * v);
        }
    }

    /// <summary>Filtered noise burst.</summary>
    public void Noise(double start, double length, double amp, double attack, double decay, Biquad filter, Rng rng)
    {
        // One random draw is used per sample, so changing the length also shifts the values a
        // caller later takes from the same rng.
        int i0 = (int)Math.Round(start * Rate), n = (int)Math.Round(length * Rate);
        double release = Math.Min(0.01, length / 4);
        for (int k = 0; k < n; k++)
        {
            double t = k / (double)Rate;
            double env = Math.Min(1, t / attack) * Math.Exp(-t / decay) * Math.Min(1, (length - t) / release);
            Add(i0 + k, amp * env * filter.Process(rng.Noise()));
        }
    }

    /// <summary>Short linear fades so the file starts and ends on silence.</summary>
    public void Fade(double inSeconds, double outSeconds)
    {
        // A duration of zero gives a count of zero and its loop is skipped, so there is no
        // division by zero. Otherwise the outermost sample is multiplied by 0 and the factor rises
        // linearly inwards.
        int a = (int)(inSeconds * Rate), b = (int)(outSeconds * Rate);
        for (int k = 0; k < a && k < Data.Length; k++)
        {
            Data[k] *= k / (double)a;
        }
        for (int k = 0; k < b && k < Data.Length; k++)
        {
            Data[Data.Length - 1 - k] *= k / (double)b;
        }
    }
}
