using System.Diagnostics.CodeAnalysis;
using StbImageSharp;

namespace Rudu.Engine.Imaging;

/// <summary>Decoded pixels: <see cref="Width"/> x <see cref="Height"/>, four bytes (R, G, B, A) per pixel, rows top to bottom.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// How large a picture may be: its width and height, and its pixel count, measured from the header before anything
/// is decoded, so that no picture (however small its file) can make the decoder allocate more than
/// <see cref="MaxPixels"/> x 4 bytes.
/// </summary>
public readonly record struct ImageLimits(int MaxSide, long MaxPixels)
{
    /// <summary>The game's own art: the largest shipped picture is about 1600 x 1600.</summary>
    public static readonly ImageLimits Art = new(4096, 8L * 1024 * 1024);

    /// <summary>Item pictures from the asset host, drawn a few hundred pixels wide: at most 16 MB of pixels.</summary>
    public static readonly ImageLimits Downloaded = new(2048, 4L * 1024 * 1024);
}

/// <summary>
/// Turns PNG and JPEG bytes into RGBA pixels with a managed decoder. Bad input (null, empty, truncated, corrupt,
/// another format, absurd dimensions) is reported through the return value and an error text, never by throwing.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Largest accepted width or height.</summary>
    public const int MaxDimension = 8192;

    static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryDecode(byte[]? bytes, [MaybeNullWhen(false)] out DecodedImage image, out string? error) =>
        TryDecode(bytes, ImageLimits.Art, out image, out error);

    /// <summary>Decodes within <paramref name="limits"/>: a larger picture is refused from its header, before decoding.</summary>
    public static bool TryDecode(byte[]? bytes, ImageLimits limits, [MaybeNullWhen(false)] out DecodedImage image, out string? error)
    {
        image = null;
        if (bytes == null || bytes.Length == 0)
        {
            error = "no image data";
            return false;
        }
        bool jpeg = IsJpeg(bytes);
        if (!IsPng(bytes) && !jpeg)
        {
            error = "not a PNG or JPEG image";
            return false;
        }
        // The decoder makes up pixels for a JPEG that stops early; a cut-off download must be an error instead.
        if (jpeg && !JpegIsComplete(bytes))
        {
            error = "truncated JPEG (no image data or no end marker)";
            return false;
        }
        // Likewise a PNG whose chunks stop early is refused before the decoder sees it.
        if (!jpeg && PngProblem(bytes) is string pngProblem)
        {
            error = pngProblem;
            return false;
        }

        // The common kinds of PNG are decoded a row at a time (far less memory); the general decoder takes the rest,
        // and any file the row decoder finds fault with, so that it reports the fault as it always has.
        if (!jpeg && PngRows.TryDecode(bytes, limits, out int rowsWidth, out int rowsHeight) is { } rows)
        {
            image = new DecodedImage(rowsWidth, rowsHeight, rows);
            error = null;
            return true;
        }

        try
        {
            // Read the header first so an absurd size is refused before anything is allocated for it.
            ImageInfo? info = ImageInfo.FromStream(new BoundedReadStream(bytes));
            if (info == null)
            {
                error = "unreadable image header";
                return false;
            }
            if (!SizeOk(info.Value.Width, info.Value.Height, limits, out error)) return false;

            var result = ImageResult.FromStream(new BoundedReadStream(bytes), ColorComponents.RedGreenBlueAlpha);
            if (result?.Data == null)
            {
                error = "the image could not be decoded";
                return false;
            }
            if (!SizeOk(result.Width, result.Height, limits, out error)) return false;
            if (result.Data.Length != (long)result.Width * result.Height * 4)
            {
                error = $"decoder returned {result.Data.Length} bytes for {result.Width}x{result.Height} pixels";
                return false;
            }

            image = new DecodedImage(result.Width, result.Height, result.Data);
            error = null;
            return true;
        }
        catch (Exception ex)
        {
            // The decoder reports corrupt and truncated data with assorted exception types; all mean "bad image".
            error = $"corrupt image ({ex.Message})";
            image = null;
            return false;
        }
    }

    /// <summary>
    /// Whether the bytes are a whole picture within <paramref name="limits"/>, as <see cref="TryDecode(byte[], ImageLimits, out DecodedImage, out string)"/>
    /// would find, and its size. A PNG the row decoder takes is decoded row by row without keeping the pixels; any
    /// other picture is decoded whole, and <paramref name="decodedBytes"/> says how many bytes of pixels that made (now garbage).
    /// </summary>
    public static bool TryCheck(byte[]? bytes, ImageLimits limits, out int width, out int height, out long decodedBytes, out string? error)
    {
        decodedBytes = 0;
        error = null;
        if (bytes != null && IsPng(bytes) && PngProblem(bytes) == null && PngRows.TryCheck(bytes, limits, out width, out height)) return true;
        width = height = 0;
        if (!TryDecode(bytes, limits, out var image, out error)) return false;
        (width, height, decodedBytes) = (image.Width, image.Height, image.Rgba.LongLength);
        return true;
    }

    /// <summary>
    /// The picture halved (<see cref="HalvingRows"/>) as it is decoded, for a PNG the row decoder takes, so that the
    /// full-size pixels are never held; <paramref name="width"/> and <paramref name="height"/> are the picture's own
    /// size. False, with nothing reported, for any other picture or any fault: <see cref="TryDecode(byte[], ImageLimits, out DecodedImage, out string)"/>
    /// decodes it whole or says what is wrong.
    /// </summary>
    /// <param name="allocate">Given the half size, the array to decode into (the pixels at its start; it may be longer, to
    /// hold more after them); by default one of just that size.</param>
    public static bool TryDecodeHalved(byte[]? bytes, ImageLimits limits, out int width, out int height, [MaybeNullWhen(false)] out DecodedImage half,
        Func<int, int, byte[]>? allocate = null)
    {
        half = null;
        width = height = 0;
        if (bytes == null || !IsPng(bytes) || PngProblem(bytes) != null) return false;
        if (PngRows.TryDecode(bytes, limits, out width, out height, halved: true, allocate) is not { } rows) return false;
        var (w, h) = HalvingRows.HalfSize(width, height);
        half = new DecodedImage(w, h, rows);
        return true;
    }

    static bool SizeOk(int width, int height, ImageLimits limits, out string? error)
    {
        int side = Math.Min(limits.MaxSide, MaxDimension);
        if (width <= 0 || height <= 0 || width > side || height > side)
        {
            error = $"image size {width}x{height} is outside 1..{side}";
            return false;
        }
        if ((long)width * height > limits.MaxPixels)
        {
            error = $"image size {width}x{height} is over {limits.MaxPixels} pixels";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>
    /// The decoder's view of the bytes. The decoder skips segments by seeking and detects the end by comparing the
    /// position with the length, so a segment length pointing past the end of a truncated file would leave it reading
    /// zeros forever. Here a seek never goes past the end, and reading on and on past the end fails.
    /// </summary>
    internal sealed class BoundedReadStream(byte[] data) : Stream
    {
        /// <summary>Reads at the end tolerated before the data is declared truncated.</summary>
        public const int MaxReadsPastEnd = 1024;

        long _position;
        int _readsPastEnd;

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => data.Length;

        public override long Position
        {
            get => _position;
            set => _position = Math.Clamp(value, 0, data.Length);
        }

        public override int ReadByte()
        {
            if (_position >= data.Length) { PastEnd(); return -1; }
            return data[_position++];
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            int n = (int)Math.Min(buffer.Length, data.Length - _position);
            if (n <= 0)
            {
                if (buffer.Length > 0) PastEnd();
                return 0;
            }
            data.AsSpan((int)_position, n).CopyTo(buffer);
            _position += n;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin)
        {
            Position = origin switch
            {
                SeekOrigin.Begin => offset,
                SeekOrigin.Current => _position + offset,
                _ => data.Length + offset,
            };
            return _position;
        }

        void PastEnd()
        {
            if (++_readsPastEnd > MaxReadsPastEnd) throw new InvalidDataException("the image data ends early");
        }

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Walks the JPEG segments up to the first scan and checks that an end-of-image marker follows it
    /// (inside scan data a 0xFF byte is always followed by 0x00 or a restart marker, so FF D9 is the real end).
    /// </summary>
    internal static bool JpegIsComplete(byte[] b)
    {
        int i = 2;
        while (i < b.Length)
        {
            if (b[i] != 0xFF) return false;
            while (i < b.Length && b[i] == 0xFF) i++;
            if (i >= b.Length) return false;
            byte marker = b[i++];
            if (marker == 0xD9) return false;                              // ends before any scan
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD7) continue; // markers without a length
            if (i + 2 > b.Length) return false;
            int length = (b[i] << 8) | b[i + 1];
            if (length < 2 || i + length > b.Length) return false;
            i += length;
            if (marker == 0xDA)
            {
                for (int j = i; j + 1 < b.Length; j++)
                    if (b[j] == 0xFF && b[j + 1] == 0xD9) return true;
                return false;
            }
        }
        return false;
    }

    /// <summary>
    /// Checks PNG or JPEG bytes without decoding the pixels and gives the image's size: the format, a whole file
    /// (a PNG's chunks through IEND with their checksums, a JPEG's end marker after its scan) and the dimensions.
    /// For files that are decoded later, when first needed.
    /// </summary>
    public static bool TryReadSize(byte[]? bytes, out int width, out int height, out string? error) =>
        TryReadSize(bytes, ImageLimits.Art, out width, out height, out error);

    /// <summary>As <see cref="TryReadSize(byte[], out int, out int, out string)"/>, refusing a picture beyond <paramref name="limits"/>.</summary>
    public static bool TryReadSize(byte[]? bytes, ImageLimits limits, out int width, out int height, out string? error)
    {
        width = height = 0;
        if (bytes == null || bytes.Length == 0) { error = "no image data"; return false; }
        bool jpeg = IsJpeg(bytes), png = IsPng(bytes);
        if (!png && !jpeg) { error = "not a PNG or JPEG image"; return false; }
        if (jpeg && !JpegIsComplete(bytes)) { error = "truncated JPEG (no image data or no end marker)"; return false; }
        if (png && PngProblem(bytes) is string problem) { error = problem; return false; }
        try
        {
            ImageInfo? info = ImageInfo.FromStream(new BoundedReadStream(bytes));
            if (info == null) { error = "unreadable image header"; return false; }
            if (!SizeOk(info.Value.Width, info.Value.Height, limits, out error)) return false;
            width = info.Value.Width;
            height = info.Value.Height;
            return true;
        }
        catch (Exception ex)
        {
            error = $"corrupt image ({ex.Message})";
            return false;
        }
    }

    /// <summary>Why the PNG's chunk list is not whole (a cut-off chunk, a bad checksum, no image data or no end), or null.</summary>
    internal static string? PngProblem(byte[] b)
    {
        int i = PngSignature.Length;
        bool data = false;
        while (true)
        {
            if (i + 12 > b.Length) return "truncated PNG (no end chunk)";
            long length = (uint)(b[i] << 24 | b[i + 1] << 16 | b[i + 2] << 8 | b[i + 3]);
            if (length > int.MaxValue || i + 12 + length > b.Length) return "truncated PNG (a chunk is cut off)";
            int type = i + 4, end = type + 4 + (int)length;
            // The chunk's type and data under the standard CRC-32 (the library's is vectorised: every picture the
            // game shows is checked whole before it is used).
            uint crc = System.IO.Hashing.Crc32.HashToUInt32(b.AsSpan(type, end - type));
            uint stored = (uint)(b[end] << 24 | b[end + 1] << 16 | b[end + 2] << 8 | b[end + 3]);
            if (crc != stored) return "corrupt PNG (a chunk's checksum does not match)";
            var name = System.Text.Encoding.ASCII.GetString(b, type, 4);
            if (name == "IDAT") data = true;
            if (name == "IEND") return data ? null : "PNG without image data";
            i = end + 4;
        }
    }

    static bool IsPng(byte[] b) => b.AsSpan().StartsWith(PngSignature);
    static bool IsJpeg(byte[] b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
}
