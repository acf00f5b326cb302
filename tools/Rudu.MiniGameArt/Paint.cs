/*
 * Provides Skia paints, colour arithmetic and path builders, together with Glossy, which combines
 * them into a finished shape. The helpers keep no state: each call returns a new paint, path or
 * colour, and the caller owns the Skia objects. Glossy uses the shadow, gradient, stroke and shade
 * helpers in a fixed order, from the shadow at the back to the highlight in front.
 */
using SkiaSharp;

namespace Rudu.MiniGameArt;

/// <summary>
/// The receiver of the call chooses the folder and provides the canvas; draw only paints on it.
/// </summary>
internal delegate void Emitter(string relative, int w, int h, Action<SKCanvas> draw);

/// <summary>Paints and small shapes shared by the pictures.</summary>
internal static class P
{
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    /// <summary>
    /// Round caps extend a line by half its width at both ends.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float w) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> over the rectangle.</summary>
    public static SKPaint Gradient(SKRect r, SKColor top, SKColor bottom) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Fill,
        Shader = SKShader.CreateLinearGradient(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), new[] { top, bottom }, SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Parse throws on text that isn't a colour, so a typing error stops the run.
    /// </summary>
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    /// <summary>
    /// Moves each channel the fraction k towards 255 and drops the decimals: 100 with k = 0.35
    /// gives 154. Keep k between 0 and 1; alpha is unchanged.
    /// </summary>
    public static SKColor Lighter(SKColor c, float k) =>
        new((byte)(c.Red + (255 - c.Red) * k), (byte)(c.Green + (255 - c.Green) * k), (byte)(c.Blue + (255 - c.Blue) * k), c.Alpha);

    /// <summary>
    /// Scales each channel towards 0, so 101 with k = 0.25 gives 75.
    /// </summary>
    public static SKColor Darker(SKColor c, float k) =>
        new((byte)(c.Red * (1 - k)), (byte)(c.Green * (1 - k)), (byte)(c.Blue * (1 - k)), c.Alpha);

    /// <summary>A soft drop shadow under what is drawn next (call, draw, then dispose the returned paint's filter).</summary>
    public static SKPaint Shadow(float blur = 4f, float dy = 4f) => new()
    {
        IsAntialias = true,
        ImageFilter = SKImageFilter.CreateDropShadow(0, dy, blur, blur, new SKColor(0, 0, 30, 90)),
    };

    /// <summary>
    /// Canvas y grows downwards, so the default of -90 degrees puts the first corner at the top.
    /// </summary>
    public static SKPath Polygon(float cx, float cy, float r, int sides, float rotation = -90f)
    {
        var p = new SKPath();
        for (int i = 0; i < sides; i++)
        {
            float a = (rotation + i * 360f / sides) * MathF.PI / 180f;
            var pt = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Here inner is a fraction of r, not a length. Five points make ten corners, 36 degrees apart,
    /// with the even ones on the outer radius.
    /// </summary>
    public static SKPath Star(float cx, float cy, float r, float inner, int points = 5)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float a = (-90f + i * 180f / points) * MathF.PI / 180f;
            float rr = i % 2 == 0 ? r : r * inner;
            var pt = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Runs from the bottom tip up the left side to the dent at cy - 0.45 r, then mirrors back.
    /// </summary>
    public static SKPath Heart(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + r * 0.9f);
        p.CubicTo(cx - r * 1.4f, cy - r * 0.1f, cx - r * 0.7f, cy - r * 1.05f, cx, cy - r * 0.45f);
        p.CubicTo(cx + r * 0.7f, cy - r * 1.05f, cx + r * 1.4f, cy - r * 0.1f, cx, cy + r * 0.9f);
        p.Close();
        return p;
    }

    /// <summary>Fills a path with a lit gradient, a darker rim and a gloss highlight: the look of every picture.</summary>
    public static void Glossy(SKCanvas c, SKPath path, SKColor color)
    {
        // Bounds takes in the curves' control points, so for a heart this box is wider than the
        // visible shape, and the gradient, rim width and highlight follow the box.
        var b = path.Bounds;
        using (var sh = Shadow()) { c.SaveLayer(sh); c.DrawPath(path, Fill(color)); c.Restore(); }
        c.DrawPath(path, Gradient(b, Lighter(color, 0.35f), Darker(color, 0.18f)));
        // The rim grows with the shape but never falls below 2, which applies up to a width of
        // about 57.
        c.DrawPath(path, Stroke(Darker(color, 0.35f), MathF.Max(2f, b.Width * 0.035f)));
        c.Save();
        // Keeps the highlight from spilling over narrow or pointed shapes.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        var gloss = new SKRect(b.Left + b.Width * 0.18f, b.Top + b.Height * 0.06f, b.Right - b.Width * 0.3f, b.Top + b.Height * 0.42f);
        c.DrawOval(gloss, Fill(new SKColor(255, 255, 255, 80)));
        c.Restore();
    }
}
