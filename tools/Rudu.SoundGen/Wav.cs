/*
 * Turns floating-point samples into the bytes of a WAV file in two steps. Normalise comes first
 * and maps doubles of any scale to 16-bit values; Encode then puts a 44-byte header in front of
 * them. Neither keeps state, and the sample rate matters only to Encode, which records it without
 * resampling.
 */
using System.Buffers.Binary;

namespace Rudu.SoundGen;

/// <summary>Writes 16-bit PCM mono WAV files.</summary>
internal static class Wav
{
    public static byte[] Encode(short[] samples, int sampleRate)
    {
        const int headerSize = 44;
        // Two bytes a sample: 3 samples give 6 data bytes and a 50-byte file.
        int dataSize = samples.Length * 2;
        var bytes = new byte[headerSize + dataSize];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own 8-byte tag and size field, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataSize);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);           // fmt chunk size
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);            // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);            // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2); // byte rate
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);            // block align
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);           // bits per sample
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataSize);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(s[(headerSize + i * 2)..], samples[i]);
        }
        return bytes;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peakDb"/> dBFS and quantises to 16 bits.</summary>
    public static short[] Normalise(double[] x, double peakDb)
    {
        double peak = 0;
        foreach (double v in x)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }
        // Silent or empty input has peak 0; a gain of 0 avoids dividing by it and yields zeros.
        double gain = peak > 0 ? Math.Pow(10, peakDb / 20) / peak : 0;
        var o = new short[x.Length];
        for (int i = 0; i < x.Length; i++)
        {
            // With a peak of 0.5 and -12 dB the gain is about 0.502, so the loudest sample becomes
            // 8231.
            o[i] = (short)Math.Clamp(Math.Round(x[i] * gain * 32767), -32767, 32767);
        }
        return o;
    }
}
