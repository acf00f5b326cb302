using SkiaSharp;

namespace Rudu.ArtKit;

/// <summary>Drawing surfaces and the picture files written from them (PNG at full quality, paletted PNG, JPEG).</summary>
public static class Files
{
    /// <summary>A cleared RGBA surface; <paramref name="opaque"/> for pictures with no transparency.</summary>
    public static SKSurface Surface(int w, int h, bool opaque = false)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        var surface = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot create a {w}x{h} surface");
        surface.Canvas.Clear(SKColors.Transparent);
        return surface;
    }

    /// <summary>Draws a <paramref name="w"/> x <paramref name="h"/> picture and returns it.</summary>
    public static SKImage Render(int w, int h, Action<SKCanvas> draw, bool opaque = false)
    {
        using var surface = Surface(w, h, opaque);
        draw(surface.Canvas);
        surface.Canvas.Flush();
        return surface.Snapshot();
    }

    /// <summary>Writes the picture as a PNG, making its folder when needed.</summary>
    public static void WritePng(SKImage image, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>Draws a picture and writes it as a PNG.</summary>
    public static void WritePng(string path, int w, int h, Action<SKCanvas> draw)
    {
        using var image = Render(w, h, draw);
        WritePng(image, path);
    }

    /// <summary>
    /// Writes the surface as a PNG; with <paramref name="indexed"/> as a paletted PNG where the reduction to 256
    /// colours does not show (<see cref="Png8"/>), else in full colour.
    /// </summary>
    public static void SavePng(SKSurface s, string path, bool indexed = false)
    {
        using var img = s.Snapshot();
        if (indexed)
        {
            using var bmp = SKBitmap.FromImage(img);
            var bytes = Png8.Encode(bmp);
            if (bytes != null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                File.WriteAllBytes(path, bytes);
                return;
            }
        }
        WritePng(img, path);
    }

    /// <summary>Writes the surface as a JPEG, flattened on white (JPEG has no alpha).</summary>
    public static void SaveJpg(SKSurface s, string path, int quality = 86)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var img = s.Snapshot();
        using var flat = Surface(img.Width, img.Height, opaque: true);
        flat.Canvas.Clear(SKColors.White);
        flat.Canvas.DrawImage(img, 0, 0);
        using var snap = flat.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Jpeg, quality);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>A picture file decoded, or null when there is none.</summary>
    public static SKImage? LoadImage(string path)
    {
        if (!File.Exists(path)) return null;
        using var data = SKData.Create(path);
        return SKImage.FromEncodedData(data);
    }
}
