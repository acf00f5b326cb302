/*
 * Synthesises each cue from nothing into a new mono Track and returns it to the caller. A cue
 * picks a length, layers tones, bells, glides and filtered noise at chosen start times, and ends
 * with Fade, which scales what is already in the buffer and so has to come last. MissDice and
 * PopupMenu also write samples straight into Data, and GameOver uses the local Brass voice. Random
 * parts take a new Rng with a constant seed, so a cue renders the same way on each run, provided
 * the order of its draws is kept.
 */
namespace Rudu.SoundGen;

/// <summary>The short interface and game cues.</summary>
internal static class Cues
{
    /// <summary>
    /// Samples per second for the tracks and their filters; a filter built with another rate would
    /// be tuned to the wrong frequency.
    /// </summary>
    public const int Rate = 44100;

    /// <summary>
    /// Equal temperament with note 69 at 440 Hz; twelve steps double the frequency, so 81 gives 880
    /// and 60 about 261.6.
    /// </summary>
    public static double Hz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    // Note numbers used below.
    private const int C4 = 60, E4 = 64, G4 = 67, C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, B5 = 83, C6 = 84, D6 = 86, E6 = 88, G6 = 91, A6 = 93, C7 = 96;

    /// <summary>Gentle two-tone bell: your turn.</summary>
    public static Track PlayerTurn()
    {
        // The second bell starts at 0.14 and lasts 0.8, ending at 0.94, just inside the buffer. It
        // enters while the first is still ringing.
        var t = new Track(Rate, 0.95);
        t.Bell(0.0, Hz(E5), 0.8, 0.35, 0.5);
        t.Bell(0.14, Hz(A5), 1.0, 0.42, 0.8);
        t.Fade(0, 0.05);
        return t;
    }

    /// <summary>Descending bonk: a pawn is captured.</summary>
    public static Track DeathPawn()
    {
        var t = new Track(Rate, 0.55);
        t.Glide(0.0, 620, 140, 1.0, 0.5, 0.002, 0.22, 0.35, 0.12);
        // A quieter glide starting an octave below the first adds weight and dies away sooner.
        t.Glide(0.0, 310, 80, 0.5, 0.4, 0.002, 0.15);
        var rng = new Rng(0xD0_0B);
        t.Noise(0, 0.03, 0.35, 0.0005, 0.008, Biquad.BandPass(Rate, 900, 1.2), rng);
        t.Fade(0, 0.04);
        return t;
    }

    /// <summary>Rising chime arpeggio: a pawn reaches home.</summary>
    public static Track WinPawn()
    {
        var t = new Track(Rate, 1.3);
        int[] notes = [C5, E5, G5, C6, E6];
        for (int i = 0; i < notes.Length; i++)
        {
            // Later notes are shortened by their start time so all end together at 1.3 s: the
            // fifth starts at 0.34 and lasts 0.96.
            double len = 1.3 - i * 0.085;
            t.Bell(i * 0.085, Hz(notes[i]), 0.75 + i * 0.06, 0.3 + i * 0.05, len);
        }
        t.Bell(notes.Length * 0.085, Hz(G6), 0.35, 0.35, 1.3 - notes.Length * 0.085);
        t.Fade(0, 0.08);
        return t;
    }

    /// <summary>Soft wooden tock: one pawn step.</summary>
    public static Track MovePawn()
    {
        var t = new Track(Rate, 0.1);
        // The overtone ratios are not whole numbers and the higher ones die faster, which gives a
        // knock and not a clear note.
        t.Tone(0, 720, 1.0, 0.1, 0.0008, (1, 1, 0.022), (2.32, 0.35, 0.011), (4.1, 0.12, 0.006));
        t.Glide(0, 260, 200, 0.35, 0.1, 0.001, 0.03);
        var rng = new Rng(0x70C);
        t.Noise(0, 0.012, 0.25, 0.0003, 0.003, Biquad.BandPass(Rate, 2400, 1.5), rng);
        t.Fade(0, 0.01);
        return t;
    }

    /// <summary>Bright pop: a pawn leaves the yard.</summary>
    public static Track StartPawn()
    {
        var t = new Track(Rate, 0.28);
        t.Glide(0, 380, 1250, 1.0, 0.09, 0.001, 0.06, 0.25);
        // Enters before the 0.09 s glide has finished and ends exactly with the buffer, at 0.05 +
        // 0.23 = 0.28.
        t.Bell(0.05, Hz(G6), 0.45, 0.08, 0.23);
        var rng = new Rng(0x909);
        t.Noise(0, 0.015, 0.3, 0.0003, 0.004, Biquad.BandPass(Rate, 3000, 1.0), rng);
        t.Fade(0, 0.02);
        return t;
    }

    /// <summary>Dice rattle: two dice tumbling, each a run of short filtered clicks that spread out as it settles.</summary>
    public static Track RollingDice()
    {
        var t = new Track(Rate, 0.85);
        // Both dice and the noise samples draw from this one generator, so adding, removing or
        // reordering a draw changes every click after it.
        var rng = new Rng(0xD1CE);
        for (int die = 0; die < 2; die++)
        {
            // The second die starts 18 ms later and is quieter, so the two runs do not coincide.
            double time = 0.004 + die * 0.018, gap = 0.03;
            double level = die == 0 ? 1.0 : 0.7;
            // Clicks last at most 0.04 s, so one starting just before 0.74 still ends ahead of the
            // closing fade.
            while (time < 0.74)
            {
                double amp = level * rng.Range(0.55, 1.0) * (1 - time * 0.7);
                double freq = rng.Range(1800, 3800);
                t.Noise(time, 0.022, amp, 0.0003, rng.Range(0.003, 0.007), Biquad.BandPass(Rate, freq, 2.5), rng);
                t.Tone(time, rng.Range(800, 1400), amp * 0.25, 0.04, 0.0005, (1, 1, 0.009), (2.7, 0.4, 0.004));
                time += gap * rng.Range(0.6, 1.5);
                // The basic gap grows by 18% per click, 30 ms, then 35.4, then 41.8, before the
                // random factor; this growth also brings the loop to its end.
                gap *= 1.18;
            }
        }
        t.Fade(0.001, 0.02);
        return t;
    }

    /// <summary>Low soft buzz: nothing to move.</summary>
    public static Track MissDice()
    {
        var t = new Track(Rate, 0.4);
        int n = t.Data.Length;
        var lp = Biquad.LowPass(Rate, 480, 0.8);
        double phase = 0;
        for (int k = 0; k < n; k++)
        {
            double s = k / (double)Rate;
            double f = 118 - 14 * s;
            // Phase counts cycles and is accumulated, so the slow drop from 118 Hz to about 112 Hz
            // never makes the wave jump.
            phase += f / Rate;
            // Maps the phase to a sawtooth between -1 and 1: 0.25 gives 0.5, and 0.75 gives -0.5.
            double saw = 2 * (phase - Math.Floor(phase + 0.5));
            // The factors are a 20 ms attack, a decay, a linear release over the last 0.1 s, and a
            // 12 Hz wobble between 0.7 and 1.
            double env = Math.Min(1, s / 0.02) * Math.Exp(-s / 0.18) * Math.Min(1, (0.4 - s) / 0.1) * (0.85 + 0.15 * Math.Sin(2 * Math.PI * 12 * s));
            t.Data[k] = lp.Process(saw) * env;
        }
        t.Fade(0, 0.01);
        return t;
    }

    /// <summary>Tiny tick: any button.</summary>
    public static Track ButtonClick()
    {
        var t = new Track(Rate, 0.05);
        t.Tone(0, 1900, 1.0, 0.05, 0.0004, (1, 1, 0.006), (2.4, 0.3, 0.003));
        var rng = new Rng(0xC11C);
        t.Noise(0, 0.008, 0.35, 0.0002, 0.0015, Biquad.BandPass(Rate, 5000, 1.0), rng);
        t.Fade(0, 0.005);
        return t;
    }

    /// <summary>Little fanfare: the match is over.</summary>
    public static Track GameOver()
    {
        var t = new Track(Rate, 1.5);
        (double At, int Note, double Len)[] melody = [(0, G4, 0.14), (0.15, C5, 0.14), (0.3, E5, 0.14), (0.45, G5, 1.0)];
        // Brass sounds 0.12 s beyond the given length, so the short notes overlap the next one.
        // The voices starting at 0.45 would run to 1.57 s; Add drops what lies past the buffer and
        // Fade brings the rest to zero.
        foreach (var (at, note, len) in melody)
        {
            Brass(t, at, Hz(note), 0.8, len);
        }
        // Supporting chord under the last note.
        Brass(t, 0.45, Hz(C4), 0.35, 1.0);
        Brass(t, 0.45, Hz(E4), 0.3, 1.0);
        Brass(t, 0.45, Hz(C5), 0.3, 1.0);
        t.Bell(0.45, Hz(C7), 0.12, 0.4, 1.0);
        t.Fade(0, 0.05);
        return t;
    }

    /// <summary>Additive brass-like voice: brightness opens on the attack, then a light vibrato.</summary>
    private static void Brass(Track t, double start, double freq, double amp, double length)
    {
        int i0 = (int)Math.Round(start * t.Rate), n = (int)Math.Round((length + 0.12) * t.Rate);
        double phase = 0;
        for (int k = 0; k < n; k++)
        {
            double s = k / (double)t.Rate;
            // Vibrato waits 0.15 s, then grows over 0.2 s to a pitch swing of 0.4% either way.
            double vib = s > 0.15 ? 0.004 * Math.Sin(2 * Math.PI * 5.5 * s) * Math.Min(1, (s - 0.15) / 0.2) : 0;
            phase += 2 * Math.PI * freq * (1 + vib) / t.Rate;
            // Opens over 40 ms, then settles towards 0.65. A higher value weakens the upper
            // harmonics less: at 0.65 the second is scaled by exp(-0.75), about 0.47, on top of
            // its 1/h share.
            double bright = Math.Min(1, s / 0.04) * (0.65 + 0.35 * Math.Exp(-s / 0.15));
            double v = 0;
            // Harmonics at or above half the sample rate are left out, as they would fold back as
            // false tones.
            for (int h = 1; h <= 8 && freq * h < t.Rate / 2.0; h++)
            {
                v += Math.Sin(h * phase) / h * Math.Exp(-(h - 1) * (1.4 - bright));
            }
            // The level sinks to 0.75 by the end of the note and the release starts from that same
            // 0.75, so there is no step between the two.
            double env = Math.Min(1, s / 0.025) * (s < length ? 1 - 0.25 * (s / length) : 0.75 * Math.Max(0, 1 - (s - length) / 0.12));
            t.Add(i0 + k, amp * 0.5 * env * v);
        }
    }

    /// <summary>Soft whoosh into a pop: a popup opens.</summary>
    public static Track PopupMenu()
    {
        var t = new Track(Rate, 0.3);
        var rng = new Rng(0x7090);
        var bp = new Biquad();
        const double whoosh = 0.16;
        int n = (int)(whoosh * Rate);
        for (int k = 0; k < n; k++)
        {
            double s = k / (double)Rate;
            // Retuned for every sample while the filter keeps its history, which gives a smooth
            // sweep. The rise is exponential: from 400 Hz through about 1095 halfway towards 3000.
            bp.SetBandPass(Rate, 400 * Math.Pow(3000 / 400.0, s / whoosh), 1.4);
            double env = Math.Sin(Math.PI * s / whoosh);
            t.Data[k] += 0.6 * env * env * bp.Process(rng.Noise());
        }
        // The pop starts at 0.12, while the whoosh is still fading out, which joins the two
        // sounds.
        t.Glide(0.12, 450, 1150, 1.0, 0.07, 0.001, 0.03, 0.2);
        t.Bell(0.14, Hz(E6), 0.25, 0.05, 0.14);
        t.Fade(0, 0.02);
        return t;
    }

    /// <summary>Bright two-note ding: coins.</summary>
    public static Track Coin()
    {
        var t = new Track(Rate, 0.6);
        t.Bell(0, Hz(B5), 0.7, 0.07, 0.09);
        // Starts 15 ms before the first bell ends, so no gap is heard between the notes.
        t.Bell(0.075, Hz(E6), 1.0, 0.22, 0.52);
        t.Fade(0, 0.04);
        return t;
    }

    /// <summary>Short click: one tick of the spinning wheel.</summary>
    public static Track SpringWheel()
    {
        var t = new Track(Rate, 0.06);
        t.Tone(0, 1250, 0.8, 0.06, 0.0003, (1, 1, 0.009), (3.1, 0.5, 0.004));
        var rng = new Rng(0x5917);
        t.Noise(0, 0.01, 0.6, 0.0002, 0.002, Biquad.BandPass(Rate, 3800, 1.4), rng);
        t.Fade(0, 0.006);
        return t;
    }

    /// <summary>Quick ding: one coin collected.</summary>
    public static Track CoinCollect()
    {
        var t = new Track(Rate, 0.3);
        t.Bell(0, Hz(E6), 1.0, 0.1, 0.3);
        // Doubling the frequency raises B5 by an octave, a note the constants above do not name.
        t.Bell(0, Hz(B5) * 2, 0.2, 0.05, 0.2);
        t.Fade(0, 0.03);
        return t;
    }

    /// <summary>Shimmering cascade of high dings: a burst of coins.</summary>
    public static Track CoinBurst()
    {
        var t = new Track(Rate, 1.3);
        var rng = new Rng(0xB0257);
        int[] scale = [C6, D6, E6, G6, A6, C7];
        for (int i = 0; i < 16; i++)
        {
            double at = i * 0.05 + rng.Range(0, 0.02);
            // Float stays below 1, so the index runs from 0 to 5 and cannot pass the end of the
            // scale.
            int note = scale[(int)(rng.Float() * scale.Length)];
            // Later dings get quieter: the falling factor goes from 1 at the first to about 0.32
            // at the sixteenth.
            double amp = 0.55 * (1 - i / 22.0) * rng.Range(0.7, 1.0);
            t.Bell(at, Hz(note), amp, 0.12, Math.Min(0.4, 1.3 - at));
        }
        t.Noise(0, 1.0, 0.07, 0.04, 0.3, Biquad.BandPass(Rate, 9000, 0.8), rng);
        t.Fade(0, 0.06);
        return t;
    }
}
