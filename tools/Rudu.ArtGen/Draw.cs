/*
 * Supplies the paints, gradients and paths that drawing code combines, shadow helpers that draw on
 * the canvas, and a small repeatable random generator. The factory methods return new SkiaSharp
 * objects, which the caller must dispose. InnerShadow builds on Shadow, and the shadow helpers
 * pair each canvas save with a restore. Draw keeps no state of its own; an Rng holds a single
 * 64-bit word that moves on with each number taken.
 */
using SkiaSharp;

namespace Rudu.ArtGen;

/// <summary>Small drawing helpers shared by every generator.</summary>
internal static class Draw
{
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint Stroke(SKColor c, float width, SKStrokeCap cap = SKStrokeCap.Round) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        Color = c,
        StrokeWidth = width,
        StrokeCap = cap,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>Fill that also strokes with round joins, which softens the corners of a polygon.</summary>
    public static SKPaint Soft(SKColor c, float round) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.StrokeAndFill,
        Color = c,
        StrokeWidth = round,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>
    /// Erases what it covers to transparent, so its colour is irrelevant. Within a saved layer it
    /// cuts only that layer, not the canvas beneath.
    /// </summary>
    public static SKPaint Clear() => new() { IsAntialias = true, Style = SKPaintStyle.Fill, BlendMode = SKBlendMode.Clear };

    public static SKPaint ClearStroke(float width) => new()
    {
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
        BlendMode = SKBlendMode.Clear,
    };

    /// <summary>
    /// Only y matters, as both points share x = 0. Null positions space the colours evenly,
    /// otherwise one position per colour is needed; clamping extends the end colours past y0 and
    /// y1.
    /// </summary>
    public static SKShader Vertical(float y0, float y1, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, pos, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float r, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, pos, SKShaderTileMode.Clamp);

    /// <summary>
    /// The colour comes from the shader, so transparency has to be put into the gradient's stops.
    /// </summary>
    public static SKPaint WithShader(SKShader shader, SKPaintStyle style = SKPaintStyle.Fill) =>
        new() { IsAntialias = true, Style = style, Shader = shader };

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath RoundRect(float l, float t, float r, float b, float radius) => RoundRect(new SKRect(l, t, r, b), radius);

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    /// <summary>
    /// Takes x, y pairs. An empty list or a coordinate without its partner throws an index error.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Like Poly but left open, so a stroke gets caps at both ends.
    /// </summary>
    public static SKPath Line(params float[] xy)
    {
        var p = new SKPath();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i < xy.Length; i += 2)
        {
            p.LineTo(xy[i], xy[i + 1]);
        }
        return p;
    }

    /// <summary>A star with <paramref name="points"/> tips; the first tip points straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = 0)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Zero degrees points right and y grows downward, hence -90 for up. With 5 points the
            // step is 36 degrees, and even steps use the outer radius, odd ones the inner.
            double a = (-90 + rotationDeg + i * 180.0 / points) * Math.PI / 180;
            float r = i % 2 == 0 ? outer : inner;
            float x = cx + (float)(Math.Cos(a) * r);
            float y = cy + (float)(Math.Sin(a) * r);
            if (i == 0)
            {
                p.MoveTo(x, y);
            }
            else
            {
                p.LineTo(x, y);
            }
        }
        p.Close();
        return p;
    }

    /// <summary>
    /// Degrees run clockwise from three o'clock. The path is an open curve with no lines to the
    /// centre.
    /// </summary>
    public static SKPath Arc(float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        var p = new SKPath();
        p.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg);
        return p;
    }

    /// <summary>Soft blurred copy of a shape, offset, used as a drop shadow.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float sigma, SKColor color)
    {
        using var paint = Fill(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        c.Save();
        // Moves the canvas instead of the path, so the caller's path is unchanged and can be drawn
        // again on top.
        c.Translate(dx, dy);
        c.DrawPath(path, paint);
        c.Restore();
    }

    /// <summary>Shadow cast inside a shape by its upper edge.</summary>
    public static void InnerShadow(SKCanvas c, SKPath path, float dy, float sigma, SKColor color)
    {
        var b = path.Bounds;
        // Pushes the frame's outer edge far enough away that its blur and offset stay out of the
        // shape: sigma 3 and dy 4 grow it by 16.
        b.Inflate(sigma * 4 + Math.Abs(dy), sigma * 4 + Math.Abs(dy));
        using var outer = new SKPath();
        outer.AddRect(b);
        using var ring = outer.Op(path, SKPathOp.Difference);
        c.Save();
        // The shifted frame with the shape cut out of it casts the shadow; this clip keeps only
        // what falls inside the shape.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        Shadow(c, ring, 0, dy, sigma, color);
        c.Restore();
    }

    /// <summary>Draws into a layer and composites it with a soft drop shadow under everything drawn.</summary>
    public static void Layered(SKCanvas c, float dy, float sigma, SKColor shadow, Action draw)
    {
        using var paint = new SKPaint
        {
            ImageFilter = SKImageFilter.CreateDropShadow(0, dy, sigma, sigma, shadow),
        };
        // The filter runs on Restore over the finished layer, so overlapping parts cast one joint
        // shadow and erased holes cast none.
        c.SaveLayer(paint);
        draw();
        c.Restore();
    }

    /// <summary>
    /// Replaces the alpha; it does not multiply the one already there.
    /// </summary>
    public static SKColor A(SKColor c, byte alpha) => c.WithAlpha(alpha);

    /// <summary>
    /// Blends each channel, alpha included: t = 0 gives a, t = 1 gives b, and 100 to 200 at 0.35
    /// gives 135. Keep t within 0..1 so the results fit a byte.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
}

/// <summary>Fixed-seed xorshift generator, so regenerating gives the same image.</summary>
internal sealed class Rng(ulong seed)
{
    /// <summary>
    /// Zero would stay zero under shifts and xors, so that seed is replaced.
    /// </summary>
    private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong Next()
    {
        // The shift amounts and their order define the sequence; changing them changes every image
        // that uses it.
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (float)((Next() >> 40) / (double)(1UL << 24));

    /// <summary>
    /// Float stays below 1. For -40 to 40, a draw of 0.25 gives -20.
    /// </summary>
    public float Range(float lo, float hi) => lo + (hi - lo) * Float();

    /// <summary>
    /// The remainder picks the offset: Int(14, 26) has a span of 12 and returns 14 to 25.
    /// hiExclusive must be greater than lo, since an equal value divides by zero.
    /// </summary>
    public int Int(int lo, int hiExclusive) => lo + (int)(Next() % (ulong)(hiExclusive - lo));
}
