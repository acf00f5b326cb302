using System.Diagnostics.CodeAnalysis;
using StbImageSharp;

namespace Rudu.Engine.Imaging;

/// <summary>Decoded pixels: <see cref="Width"/> x <see cref="Height"/>, four bytes (R, G, B, A) per pixel, rows top to bottom.</summary>
public sealed record DecodedImage(int Width, int Height, byte[] Rgba);

/// <summary>
/// Turns PNG and JPEG bytes into RGBA pixels with a managed decoder. Bad input (null, empty, truncated, corrupt,
/// another format, absurd dimensions) is reported through the return value and an error text, never by throwing.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Largest accepted width or height.</summary>
    public const int MaxDimension = 8192;

    static readonly byte[] PngSignature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool TryDecode(byte[]? bytes, [MaybeNullWhen(false)] out DecodedImage image, out string? error)
    {
        image = null;
        if (bytes == null || bytes.Length == 0)
        {
            error = "no image data";
            return false;
        }
        if (!IsPng(bytes) && !IsJpeg(bytes))
        {
            error = "not a PNG or JPEG image";
            return false;
        }

        try
        {
            // Read the header first so an absurd size is refused before anything is allocated for it.
            ImageInfo? info;
            using (var header = new MemoryStream(bytes, writable: false))
                info = ImageInfo.FromStream(header);
            if (info == null)
            {
                error = "unreadable image header";
                return false;
            }
            if (!SizeOk(info.Value.Width, info.Value.Height, out error)) return false;

            var result = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            if (result?.Data == null)
            {
                error = "the image could not be decoded";
                return false;
            }
            if (!SizeOk(result.Width, result.Height, out error)) return false;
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

    static bool SizeOk(int width, int height, out string? error)
    {
        if (width <= 0 || height <= 0 || width > MaxDimension || height > MaxDimension)
        {
            error = $"image size {width}x{height} is outside 1..{MaxDimension}";
            return false;
        }
        error = null;
        return true;
    }

    static bool IsPng(byte[] b) => b.AsSpan().StartsWith(PngSignature);
    static bool IsJpeg(byte[] b) => b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF;
}
