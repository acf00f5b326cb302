using System.Buffers.Binary;
using System.IO.Compression;

namespace Rudu.Engine.Imaging;

/// <summary>
/// Decodes the PNGs the game's art is made of (8 bits a sample, RGBA, RGB or a palette with or without
/// transparency, not interlaced) a row at a time straight into the RGBA result, so that decoding a picture holds
/// its result and two rows, not the whole inflated file and a second copy of the pixels as well. Anything else
/// (other depths, grey, interlacing, a colour key) is left to the general decoder: <see cref="TryDecode"/> says no,
/// as it does for any fault in the data, and the general decoder then decodes the file or reports what is wrong.
/// The pixels are the same as the general decoder's (no gamma or colour profile is applied by either).
/// </summary>
internal static class PngRows
{
    const int HeaderLength = 13;

    /// <summary>
    /// The RGBA pixels of a PNG of the kinds above whose chunks have already been checked whole; null otherwise.
    /// <paramref name="width"/> and <paramref name="height"/> are the picture's own size. With <paramref name="halved"/>
    /// the pixels are the picture halved as its rows are decoded (<see cref="HalvingRows"/>, of
    /// <see cref="HalvingRows.HalfSize"/>): the full-size pixels are never held.
    /// </summary>
    /// <param name="allocate">Halved: given the half size, the array to write the half picture to the start of (at
    /// least that large; by default one of just that size).</param>
    public static byte[]? TryDecode(byte[] png, ImageLimits limits, out int width, out int height, bool halved = false,
        Func<int, int, byte[]>? allocate = null) =>
        Run(png, limits, out width, out height, halved ? Output.Halved : Output.Whole, allocate);

    /// <summary>
    /// Whether a PNG of the kinds above decodes whole, found by decoding every row without keeping any: what a decode
    /// would find wrong, this finds wrong, holding two rows.
    /// </summary>
    public static bool TryCheck(byte[] png, ImageLimits limits, out int width, out int height) =>
        Run(png, limits, out width, out height, Output.None, null) != null;

    enum Output { Whole, Halved, None }

    static byte[]? Run(byte[] png, ImageLimits limits, out int width, out int height, Output output, Func<int, int, byte[]>? allocate)
    {
        width = height = 0;
        try { return Decode(png, limits, out width, out height, output, allocate); }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException)
        {
            return null;
        }
    }

    static byte[]? Decode(byte[] png, ImageLimits limits, out int width, out int height, Output output, Func<int, int, byte[]>? allocate)
    {
        width = height = 0;
        int i = 8;
        int colorType = -1;
        byte[]? palette = null;
        int paletteCount = 0;
        var idat = new List<(int Offset, int Length)>();
        while (i + 12 <= png.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(i));
            if (length < 0 || i + 12 + (long)length > png.Length) return null;
            var type = png.AsSpan(i + 4, 4);
            int data = i + 8;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length != HeaderLength || colorType >= 0) return null;
                width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(data));
                height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(data + 4));
                int depth = png[data + 8];
                colorType = png[data + 9];
                // Compression, filter method, interlacing.
                if (depth != 8 || png[data + 10] != 0 || png[data + 11] != 0 || png[data + 12] != 0) return null;
                if (colorType is not (2 or 3 or 6)) return null;
                if (width <= 0 || height <= 0 || width > Math.Min(limits.MaxSide, ImageDecoder.MaxDimension)
                    || height > Math.Min(limits.MaxSide, ImageDecoder.MaxDimension) || (long)width * height > limits.MaxPixels) return null;
            }
            else if (colorType < 0) return null;
            else if (type.SequenceEqual("PLTE"u8))
            {
                if (length % 3 != 0 || length / 3 > 256 || idat.Count > 0) return null;
                paletteCount = length / 3;
                palette = new byte[256 * 4];
                for (int p = 0; p < paletteCount; p++)
                {
                    palette[p * 4] = png[data + p * 3];
                    palette[p * 4 + 1] = png[data + p * 3 + 1];
                    palette[p * 4 + 2] = png[data + p * 3 + 2];
                    palette[p * 4 + 3] = 255;
                }
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                // A colour key on RGB is the general decoder's to apply.
                if (colorType != 3 || palette == null || length > paletteCount || idat.Count > 0) return null;
                for (int p = 0; p < length; p++) palette[p * 4 + 3] = png[data + p];
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Add((data, length));
            else if (type.SequenceEqual("IEND"u8)) break;
            i = data + length + 4;
        }
        if (colorType < 0 || idat.Count == 0 || (colorType == 3 && palette == null)) return null;

        int channels = colorType switch { 6 => 4, 2 => 3, _ => 1 };
        int stride = width * channels;
        // Halved or only checked, the full-size pixels are only ever one row.
        HalvingRows? halving = null;
        if (output == Output.Halved)
        {
            var (hw, hh) = HalvingRows.HalfSize(width, height);
            halving = new HalvingRows(width, height, allocate?.Invoke(hw, hh));
        }
        bool whole = output == Output.Whole;
        var rgba = whole ? new byte[(long)width * height * 4] : new byte[width * 4];
        var row = new byte[stride + 1];
        var prior = new byte[stride];
        using var z = new ZLibStream(new ChunkStream(png, idat), CompressionMode.Decompress);
        for (int y = 0; y < height; y++)
        {
            z.ReadExactly(row);
            var cur = row.AsSpan(1);
            Unfilter(row[0], cur, prior, channels);
            var outRow = whole ? rgba.AsSpan(y * width * 4, width * 4) : rgba.AsSpan();
            switch (colorType)
            {
                case 6: cur.CopyTo(outRow); break;
                case 2:
                    for (int x = 0; x < width; x++)
                    {
                        outRow[x * 4] = cur[x * 3];
                        outRow[x * 4 + 1] = cur[x * 3 + 1];
                        outRow[x * 4 + 2] = cur[x * 3 + 2];
                        outRow[x * 4 + 3] = 255;
                    }
                    break;
                default:
                    for (int x = 0; x < width; x++)
                    {
                        int p = cur[x];
                        if (p >= paletteCount) return null;
                        palette.AsSpan(p * 4, 4).CopyTo(outRow.Slice(x * 4, 4));
                    }
                    break;
            }
            cur.CopyTo(prior);
            halving?.Add(outRow);
        }
        return halving?.Result ?? rgba;
    }

    /// <summary>Undoes a row's filter in place; <paramref name="prior"/> is the row above, unfiltered (zeros above the first).</summary>
    internal static void Unfilter(byte filter, Span<byte> cur, ReadOnlySpan<byte> prior, int bpp)
    {
        int n = cur.Length;
        switch (filter)
        {
            case 0: break;
            case 1:
                for (int x = bpp; x < n; x++) cur[x] += cur[x - bpp];
                break;
            case 2:
                for (int x = 0; x < n; x++) cur[x] += prior[x];
                break;
            case 3:
                for (int x = 0; x < bpp; x++) cur[x] += (byte)(prior[x] >> 1);
                for (int x = bpp; x < n; x++) cur[x] += (byte)((cur[x - bpp] + prior[x]) >> 1);
                break;
            case 4:
                for (int x = 0; x < bpp; x++) cur[x] += prior[x];
                for (int x = bpp; x < n; x++) cur[x] += Paeth(cur[x - bpp], prior[x], prior[x - bpp]);
                break;
            default: throw new InvalidDataException($"unknown PNG row filter {filter}");
        }
    }

    static byte Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>The image data chunks read one after another, without copying them together.</summary>
    sealed class ChunkStream(byte[] png, List<(int Offset, int Length)> chunks) : Stream
    {
        int _chunk, _at;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_chunk < chunks.Count && _at >= chunks[_chunk].Length) { _chunk++; _at = 0; }
            if (_chunk >= chunks.Count || buffer.Length == 0) return 0;
            var (offset, length) = chunks[_chunk];
            int n = Math.Min(buffer.Length, length - _at);
            png.AsSpan(offset + _at, n).CopyTo(buffer);
            _at += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
