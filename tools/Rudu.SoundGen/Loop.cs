namespace Rudu.SoundGen;

/// <summary>The calm lobby and match music: a seamless loop of eight bars in C major.</summary>
internal static class Loop
{
    public const int Rate = 22050;
    private const int Bpm = 90;
    private const int Beats = 32;

    // 90 BPM at 22050 Hz gives exactly 14700 samples a beat, so the loop is a whole number of beats.
    private const int SamplesPerBeat = Rate * 60 / Bpm;
    private const double Beat = 60.0 / Bpm;

    private static double Hz(int midi) => Cues.Hz(midi);

    /// <summary>Chords of two bars each: root for the bass, then the pad voicing.</summary>
    private static readonly (int Bass, int[] Pad, int[] Arp)[] Progression =
    [
        (36, [48, 60, 64, 67], [72, 76, 79, 84]),  // C
        (33, [45, 60, 64, 69], [69, 72, 76, 81]),  // Am
        (29, [41, 60, 65, 69], [65, 69, 72, 77]),  // F
        (31, [43, 59, 62, 67], [67, 71, 74, 79]),  // G
    ];

    public static double[] Render()
    {
        var dry = new Track(Rate, Beats * SamplesPerBeat / (double)Rate) { Circular = true };
        var arp = new Track(Rate, Beats * SamplesPerBeat / (double)Rate) { Circular = true };
        if (dry.Data.Length != Beats * SamplesPerBeat)
        {
            throw new InvalidOperationException("loop length is not a whole number of beats");
        }
        for (int c = 0; c < Progression.Length; c++)
        {
            var (bass, pad, notes) = Progression[c];
            double start = c * 8 * Beat;
            foreach (int n in pad)
            {
                Pad(dry, start, Hz(n), n == pad[0] ? 0.16 : 0.11, 8 * Beat);
            }
            for (int bar = 0; bar < 2; bar++)
            {
                double barStart = start + bar * 4 * Beat;
                dry.Pluck(barStart, Hz(bass), 0.32, 0.7, 1.6);
                dry.Pluck(barStart + 2 * Beat, Hz(bass), 0.22, 0.6, 1.3);
                // Up-and-down pattern in the first bar, a sparser answer in the second.
                int[] pattern = bar == 0 ? [0, 1, 2, 3, 2, 1, 2, 1] : [3, 2, 1, 2, 0, -1, 1, -1];
                for (int s = 0; s < pattern.Length; s++)
                {
                    if (pattern[s] < 0)
                    {
                        continue;
                    }
                    double vel = s % 2 == 0 ? 0.2 : 0.14;
                    arp.Pluck(barStart + s * Beat / 2, Hz(notes[pattern[s]]), vel, 0.38, 1.2);
                }
            }
        }
        // Soft dotted-eighth echo on the arpeggio, wrapped around the loop.
        int d = SamplesPerBeat * 3 / 4;
        int len = dry.Data.Length;
        var mix = new double[len];
        for (int i = 0; i < len; i++)
        {
            double v = dry.Data[i] + arp.Data[i];
            double g = 0.32;
            for (int k = 1; k <= 4; k++, g *= 0.45)
            {
                v += g * arp.Data[((i - k * d) % len + len) % len];
            }
            mix[i] = v;
        }
        return StartAtZeroCrossing(mix);
    }

    private static void Pad(Track t, double start, double freq, double amp, double hold)
    {
        const double attack = 1.4, release = 1.8;
        int i0 = (int)Math.Round(start * Rate), n = (int)Math.Round((hold + release) * Rate);
        double w1 = 2 * Math.PI * freq * 1.002 / Rate, w2 = 2 * Math.PI * freq * 0.998 / Rate;
        for (int k = 0; k < n; k++)
        {
            double s = k / (double)Rate;
            double env = s < attack ? 0.5 - 0.5 * Math.Cos(Math.PI * s / attack)
                : s < hold ? 1
                : 0.5 + 0.5 * Math.Cos(Math.PI * (s - hold) / release);
            double v = Math.Sin(w1 * k) + Math.Sin(w2 * k) + 0.25 * Math.Sin(2 * w1 * k);
            t.Add(i0 + k, amp * 0.5 * env * v);
        }
    }

    /// <summary>
    /// Rotates the circular mix so it begins on a rising zero crossing close to the downbeat:
    /// the last sample is then just below zero and runs straight on into the first.
    /// </summary>
    private static double[] StartAtZeroCrossing(double[] x)
    {
        int len = x.Length, best = 0;
        double bestScore = double.MaxValue;
        for (int off = -400; off <= 400; off++)
        {
            int i = (off + len) % len, prev = (i - 1 + len) % len;
            if (x[prev] < 0 && x[i] >= 0)
            {
                double score = Math.Abs(x[i]) + Math.Abs(x[prev]) + Math.Abs(off) * 1e-6;
                if (score < bestScore)
                {
                    bestScore = score;
                    best = i;
                }
            }
        }
        var o = new double[len];
        for (int k = 0; k < len; k++)
        {
            o[k] = x[(best + k) % len];
        }
        return o;
    }
}
