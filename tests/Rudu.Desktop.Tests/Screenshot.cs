/*
 * Loads a screenshot file into decoded RGBA bytes and answers questions about its pixels, so that
 * tests can judge what a window shows by colour counts. Load fails the test itself when the file
 * is missing or cannot be decoded.
 */
using Rudu.Engine.Imaging;

namespace Rudu.Desktop.Tests;

/// <summary>A decoded screenshot with pixel look-ups.</summary>
public sealed class Screenshot
{
    readonly DecodedImage _img;

    Screenshot(DecodedImage img, string path) { _img = img; Path = path; }

    public string Path { get; }
    public int Width => _img.Width;
    public int Height => _img.Height;

    public static Screenshot Load(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        Assert.True(ImageDecoder.TryDecode(File.ReadAllBytes(path), out var img, out var err), $"screenshot {path} is not a PNG: {err}");
        return new Screenshot(img!, path);
    }

    public (byte R, byte G, byte B) At(int x, int y)
    {
        // Rows lie one after another, four bytes a pixel; x must stay below Width, or the next row
        // is read.
        int i = (y * Width + x) * 4;
        return (_img.Rgba[i], _img.Rgba[i + 1], _img.Rgba[i + 2]);
    }

    /// <summary>
    /// Sum of the three channel differences, from 0 (equal) to 765 (black against white).
    /// </summary>
    public static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    public int DistinctColours()
    {
        // Each colour is packed into one int as the set's key; alpha is left out.
        var set = new HashSet<int>();
        for (int i = 0; i < Width * Height; i++)
            set.Add(_img.Rgba[i * 4] << 16 | _img.Rgba[i * 4 + 1] << 8 | _img.Rgba[i * 4 + 2]);
        return set.Count;
    }

    /// <summary>How many pixels of the window rectangle are within <paramref name="tolerance"/> of a colour.</summary>
    public int Count(int x0, int y0, int x1, int y1, (byte R, byte G, byte B) colour, int tolerance)
    {
        // The rectangle is clipped to the image, and x1 and y1 are exclusive.
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (Distance(At(x, y), colour) <= tolerance) n++;
        return n;
    }
}
