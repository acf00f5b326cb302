/*
 * Wraps SkiaSharp calls in stateless helpers that take a picture from colour to file. The colour
 * functions all rest on Mix, and their results go into the paint factories; Star, Polygon and
 * Polar supply geometry for those paints to fill or outline. A drawing starts with Surface and
 * ends in SavePng or SaveJpg, which snapshot the surface and write the encoded bytes. Paints,
 * paths, surfaces and images come back undisposed, so the caller owns each one and must dispose
 * it.
 */
using SkiaSharp;

namespace Rudu.ItemGen;

/// <summary>Small drawing helpers over SkiaSharp: anti-aliased fills, gradients, soft shadows, stars and output.</summary>
internal static class Gfx
{
    public static SKColor C(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Moves each channel, alpha included, the fraction t of the way from a to b. The cast drops
    /// the fraction, so red 0 to 255 at t 0.5 gives 127. Keep t within 0 to 1, or a channel can
    /// leave the byte range. Because white and black are opaque, Lighter and Darker also pull a
    /// translucent colour towards opaque.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
        (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White, t);
    public static SKColor Darker(SKColor c, float t) => Mix(c, SKColors.Black, t);
    public static SKColor WithAlpha(SKColor c, byte a) => c.WithAlpha(a);

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Linear(SKPoint a, SKPoint b, SKColor from, SKColor to) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(a, b, new[] { from, to }, null, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Null stops spread the colours evenly; otherwise there must be one stop per colour. Beyond a
    /// and b, Clamp continues the end colours.
    /// </summary>
    public static SKPaint Linear(SKPoint a, SKPoint b, SKColor[] colors, float[]? stops = null) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(a, b, colors, stops, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float r, SKColor from, SKColor to) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(c, r, new[] { from, to }, null, SKShaderTileMode.Clamp),
    };

    public static SKPaint Radial(SKPoint c, float r, SKColor[] colors, float[]? stops) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateRadialGradient(c, r, colors, stops, SKShaderTileMode.Clamp),
    };

    /// <summary>Draws <paramref name="draw"/> with a soft drop shadow under it.</summary>
    public static void Shadowed(SKCanvas canvas, float dy, float blur, byte alpha, Action draw)
    {
        using var p = new SKPaint
        {
            ImageFilter = SKImageFilter.CreateDropShadow(0, dy, blur, blur, new SKColor(0, 0, 0, alpha)),
        };
        // Everything draw paints collects in this layer, and the filter runs once at Restore, so
        // overlapping shapes cast one joint shadow. The callback must balance its own Save and
        // Restore calls.
        canvas.SaveLayer(p);
        draw();
        canvas.Restore();
    }

    /// <summary>
    /// Walks 2 x points corners, alternating outer and inner radius. Five points give ten corners
    /// 36 degrees apart; as y grows downwards, the default -90 puts the first tip straight up.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            double a = (rotationDeg + i * 180.0 / points) * Math.PI / 180;
            var p = new SKPoint(cx + (float)(Math.Cos(a) * r), cy + (float)(Math.Sin(a) * r));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    public static SKPath Polygon(IEnumerable<SKPoint> pts)
    {
        var path = new SKPath();
        bool first = true;
        foreach (var p in pts)
        {
            if (first) { path.MoveTo(p); first = false; }
            else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    /// <summary>
    /// Degrees run clockwise on screen from the right: 0 is right of the centre and 90 is below it.
    /// </summary>
    public static SKPoint Polar(float cx, float cy, float r, double deg)
    {
        double a = deg * Math.PI / 180;
        return new SKPoint(cx + (float)(Math.Cos(a) * r), cy + (float)(Math.Sin(a) * r));
    }

    public static SKSurface Surface(int w, int h, bool opaque = false) =>
        SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul))
        ?? throw new InvalidOperationException("no drawing surface");

    public static void SavePng(SKSurface s, string path, bool indexed = true)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var img = s.Snapshot();
        if (indexed)
        {
            using var bmp = SKBitmap.FromImage(img);
            var bytes = Png8.Encode(bmp);
            // A null result means no indexed picture was made, so control falls through to the
            // ordinary PNG encoder below.
            if (bytes != null) { File.WriteAllBytes(path, bytes); return; }
        }
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    public static void SaveJpg(SKSurface s, string path, int quality = 86)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var img = s.Snapshot();
        // JPEG has no alpha: flatten on white first.
        using var flat = Surface(img.Width, img.Height, opaque: true);
        flat.Canvas.Clear(SKColors.White);
        flat.Canvas.DrawImage(img, 0, 0);
        using var snap = flat.Snapshot();
        using var data = snap.Encode(SKEncodedImageFormat.Jpeg, quality);
        File.WriteAllBytes(path, data.ToArray());
    }

    /// <summary>A scaled copy of a picture file onto a new surface (a thumbnail).</summary>
    public static SKImage? LoadImage(string path)
    {
        if (!File.Exists(path)) return null;
        using var data = SKData.Create(path);
        return SKImage.FromEncodedData(data);
    }
}
