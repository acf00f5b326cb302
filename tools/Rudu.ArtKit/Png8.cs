/*
 * Turns a bitmap into the bytes of a paletted PNG, or gives null when the pixel copy fails or the
 * colour loss is too large. Encode counts the colours and uses them as they are when they fit in
 * 256 entries; otherwise MedianCut builds a first palette and Refine moves its entries towards the
 * colours they stand for. Pixels are then matched through Nearest, and the error is judged before
 * a byte is written. Chunk and BE frame the output. A colour travels as one uint, red in the low
 * byte and alpha in the high one.
 */
using System.IO.Compression;
using SkiaSharp;

namespace Rudu.ArtKit;

/// <summary>
/// A paletted PNG writer: the picture is reduced to at most 256 colours (alpha included) by median cut, then written
/// as colour type 3 with its transparency chunk. Flat drawn art loses nothing visible and shrinks several times.
/// Returns null when the reduction would show (a large average error), so the caller writes a full-colour PNG.
/// </summary>
public static class Png8
{
    public static byte[]? Encode(SKBitmap source, double maxMeanError = 12.0)
    {
        int w = source.Width, h = source.Height;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var un = new SKBitmap(info);
        if (!source.CopyTo(un, SKColorType.Rgba8888)) return null;
        var px = un.Bytes;

        // Histogram of colours, transparent ones folded into one.
        var hist = new Dictionary<uint, int>();
        for (int i = 0; i < w * h; i++)
        {
            uint c = Key(px, i * 4);
            hist[c] = hist.TryGetValue(c, out var n) ? n + 1 : 1;
        }
        // Asking for 255 colours leaves a slot for the transparent entry 0, which both reduction
        // steps skip and the next line adds.
        var palette = hist.Count <= 256 ? hist.Keys.ToList() : Refine(hist, MedianCut(hist, 255), 8);
        if (!palette.Contains(0u)) palette.Insert(0, 0u);
        // Reached with exactly 256 colours and no transparent one: the insert makes 257, the last
        // is dropped, and its pixels go to the nearest colour left. Indices must fit a byte.
        if (palette.Count > 256) palette.RemoveAt(palette.Count - 1);
        // Opaque entries last so the transparency chunk stays short.
        palette = palette.OrderBy(c => (c >> 24) == 255 ? 1 : 0).ToList();

        // Remembers the index found for each distinct colour, so the palette search runs once per
        // colour rather than once per pixel.
        var map = new Dictionary<uint, byte>();
        var indices = new byte[w * h];
        double err = 0;
        for (int i = 0; i < w * h; i++)
        {
            uint c = Key(px, i * 4);
            if (!map.TryGetValue(c, out var idx))
            {
                idx = (byte)Nearest(palette, c);
                map[c] = idx;
            }
            indices[i] = idx;
            err += Dist(c, palette[idx]);
        }
        // Root of the mean squared distance over the whole picture. If a quarter of the pixels are
        // off by 24 in one channel, the mean is 576 / 4 = 144 and the result 12, which the default
        // limit still accepts.
        double rms = Math.Sqrt(err / (w * h));
        if (Environment.GetEnvironmentVariable("ITEMGEN_DEBUG") != null) Console.WriteLine($"  png8 {w}x{h}: {hist.Count} colours, rms {rms:0.00}");
        // With ITEMGEN_FORCE8 set, the palette is kept however large the error.
        if (rms > maxMeanError && Environment.GetEnvironmentVariable("ITEMGEN_FORCE8") == null) return null;

        using var o = new MemoryStream();
        o.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)w); BE(ihdr, 4, (uint)h);
        ihdr[8] = 8; ihdr[9] = 3;
        Chunk(o, "IHDR", ihdr);
        var plte = new byte[palette.Count * 3];
        // The tRNS chunk lists alphas from entry 0 up, and readers take entries past its end as
        // opaque. Three translucent entries sorted to the front therefore need just three bytes.
        int lastAlpha = -1;
        for (int i = 0; i < palette.Count; i++)
        {
            var c = palette[i];
            plte[i * 3] = (byte)c; plte[i * 3 + 1] = (byte)(c >> 8); plte[i * 3 + 2] = (byte)(c >> 16);
            if ((c >> 24) != 255) lastAlpha = i;
        }
        Chunk(o, "PLTE", plte);
        if (lastAlpha >= 0)
        {
            var trns = new byte[lastAlpha + 1];
            for (int i = 0; i <= lastAlpha; i++) trns[i] = (byte)(palette[i] >> 24);
            Chunk(o, "tRNS", trns);
        }
        // Each row starts with filter byte 0, meaning its indices are stored unfiltered. The
        // compressor must be disposed before raw is read, because its last block and checksum are
        // written then.
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (int y = 0; y < h; y++)
                {
                    z.WriteByte(0);
                    z.Write(indices, y * w, w);
                }
            }
            Chunk(o, "IDAT", raw.ToArray());
        }
        Chunk(o, "IEND", Array.Empty<byte>());
        return o.ToArray();
    }

    /// <summary>
    /// Packs four bytes as R, G, B, A from the low end, so opaque red is 0xFF0000FF. Alpha 0 gives
    /// 0 whatever the other bytes hold, which makes invisible pixels count as one colour.
    /// </summary>
    static uint Key(byte[] px, int at)
    {
        byte a = px[at + 3];
        if (a == 0) return 0;
        return (uint)(px[at] | px[at + 1] << 8 | px[at + 2] << 16 | a << 24);
    }

    /// <summary>
    /// Squared distance with alpha weighted like the colour channels; at most 4 * 255 * 255 =
    /// 260100, well inside an int.
    /// </summary>
    static double Dist(uint a, uint b)
    {
        int dr = (int)(a & 255) - (int)(b & 255);
        int dg = (int)(a >> 8 & 255) - (int)(b >> 8 & 255);
        int db = (int)(a >> 16 & 255) - (int)(b >> 16 & 255);
        int da = (int)(a >> 24) - (int)(b >> 24);
        return dr * dr + dg * dg + db * db + da * da;
    }

    /// <summary>
    /// On a tie the lower index wins, as only a strictly smaller distance replaces the best.
    /// </summary>
    static int Nearest(List<uint> palette, uint c)
    {
        int best = 0;
        double bestD = double.MaxValue;
        for (int i = 0; i < palette.Count; i++)
        {
            double d = Dist(c, palette[i]);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>
    /// Splits the box with the highest score until there are count boxes or none can be split. The
    /// score is the widest channel range times the root of the pixel count: range 40 over 100
    /// pixels (400) goes before range 10 over 900 (300). A box of one colour scores 0 and is left
    /// whole.
    /// </summary>
    static List<uint> MedianCut(Dictionary<uint, int> hist, int count)
    {
        var boxes = new List<(List<(uint c, int n)> box, double score, int channel)>();
        void AddBox(List<(uint c, int n)> box)
        {
            double best = 0; int channel = 0;
            if (box.Count >= 2)
            {
                long weight = 0;
                foreach (var (_, n) in box) weight += n;
                for (int ch = 0; ch < 4; ch++)
                {
                    int lo = 255, hi = 0;
                    foreach (var (c, _) in box) { int v = (int)(c >> (ch * 8) & 255); if (v < lo) lo = v; if (v > hi) hi = v; }
                    double score = (hi - lo) * Math.Sqrt(weight);
                    if (score > best) { best = score; channel = ch; }
                }
            }
            boxes.Add((box, best, channel));
        }
        AddBox(hist.Where(kv => kv.Key != 0).Select(kv => (kv.Key, kv.Value)).ToList());
        while (boxes.Count < count)
        {
            int pick = -1; double bestScore = 0;
            for (int b = 0; b < boxes.Count; b++)
                if (boxes[b].score > bestScore) { bestScore = boxes[b].score; pick = b; }
            if (pick < 0) break;
            var (box, _, channel) = boxes[pick];
            var sorted = box.OrderBy(e => e.c >> (channel * 8) & 255).ToList();
            // Cuts where half the pixels are reached, keeping both sides non-empty. Counts 3, 2, 3
            // cut after the second colour (5 * 2 >= 8); for 1, 1, 6 the loop ends without a hit
            // and cut stays 1.
            long total = sorted.Sum(e => (long)e.n), acc = 0;
            int cut = 1;
            for (int i = 0; i < sorted.Count - 1; i++)
            {
                acc += sorted[i].n;
                if (acc * 2 >= total) { cut = i + 1; break; }
            }
            boxes.RemoveAt(pick);
            AddBox(sorted.GetRange(0, cut));
            AddBox(sorted.GetRange(cut, sorted.Count - cut));
        }
        var palette = new List<uint>();
        foreach (var (box, _, _) in boxes)
        {
            if (box.Count == 0) continue;
            double r = 0, g = 0, b = 0, a = 0, n = 0;
            foreach (var (c, k) in box) { r += (c & 255) * k; g += (c >> 8 & 255) * k; b += (c >> 16 & 255) * k; a += (c >> 24) * k; n += k; }
            palette.Add((uint)Math.Round(r / n) | (uint)Math.Round(g / n) << 8 | (uint)Math.Round(b / n) << 16 | (uint)Math.Round(a / n) << 24);
        }
        return palette.Distinct().ToList();
    }

    /// <summary>A few k-means rounds over the distinct colours, weighted by their counts.</summary>
    static List<uint> Refine(Dictionary<uint, int> hist, List<uint> palette, int rounds)
    {
        var colours = hist.Where(kv => kv.Key != 0).ToArray();
        for (int round = 0; round < rounds; round++)
        {
            // Sums are gathered against the palette as it stood when the round began; entries
            // change only afterwards.
            var sum = new double[palette.Count, 5];
            foreach (var (c, n) in colours)
            {
                int i = Nearest(palette, c);
                sum[i, 0] += (c & 255) * (double)n; sum[i, 1] += (c >> 8 & 255) * (double)n;
                sum[i, 2] += (c >> 16 & 255) * (double)n; sum[i, 3] += (c >> 24) * (double)n; sum[i, 4] += n;
            }
            for (int i = 0; i < palette.Count; i++)
            {
                double n = sum[i, 4];
                // An entry that attracted no colour keeps its value, which also avoids dividing by
                // zero.
                if (n <= 0) continue;
                palette[i] = (uint)Math.Round(sum[i, 0] / n) | (uint)Math.Round(sum[i, 1] / n) << 8
                             | (uint)Math.Round(sum[i, 2] / n) << 16 | (uint)Math.Round(sum[i, 3] / n) << 24;
            }
        }
        return palette.Distinct().ToList();
    }

    /// <summary>
    /// The CRC-32 remainder of each byte value, low bit first, as PNG checksums use it.
    /// </summary>
    static readonly uint[] Crc = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>
    /// Writes length, type, data and checksum. The length counts the data alone, while the checksum
    /// covers the type as well.
    /// </summary>
    static void Chunk(Stream o, string type, byte[] data)
    {
        var len = new byte[4];
        BE(len, 0, (uint)data.Length);
        o.Write(len);
        var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        o.Write(td);
        uint c = 0xFFFFFFFF;
        foreach (var b in td) c = Crc[(c ^ b) & 0xFF] ^ (c >> 8);
        var crc = new byte[4];
        BE(crc, 0, c ^ 0xFFFFFFFF);
        o.Write(crc);
    }

    /// <summary>
    /// Stores v with its high byte first, as PNG requires: 258 becomes 0, 0, 1, 2.
    /// </summary>
    static void BE(byte[] a, int at, uint v)
    {
        a[at] = (byte)(v >> 24); a[at + 1] = (byte)(v >> 16); a[at + 2] = (byte)(v >> 8); a[at + 3] = (byte)v;
    }
}
