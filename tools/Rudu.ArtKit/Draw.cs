using SkiaSharp;

namespace Rudu.ArtKit;

/// <summary>The paints, gradients, shapes, shadows and colour sums every generator draws with.</summary>
public static class Draw
{
    // ---- paints ----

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

    public static SKPaint WithShader(SKShader shader, SKPaintStyle style = SKPaintStyle.Fill) =>
        new() { IsAntialias = true, Style = style, Shader = shader };

    // ---- gradients ----

    public static SKShader Vertical(float y0, float y1, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), colors, pos, SKShaderTileMode.Clamp);

    public static SKShader Linear(SKPoint a, SKPoint b, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateLinearGradient(a, b, colors, pos, SKShaderTileMode.Clamp);

    public static SKShader Radial(float cx, float cy, float r, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, colors, pos, SKShaderTileMode.Clamp);

    public static SKShader Radial(SKPoint c, float r, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateRadialGradient(c, r, colors, pos, SKShaderTileMode.Clamp);

    public static SKPaint LinearFill(SKPoint a, SKPoint b, SKColor from, SKColor to) => WithShader(Linear(a, b, [from, to]));

    public static SKPaint LinearFill(SKPoint a, SKPoint b, SKColor[] colors, float[]? pos = null) => WithShader(Linear(a, b, colors, pos));

    /// <summary>A fill running from <paramref name="top"/> to <paramref name="bottom"/> down the rectangle.</summary>
    public static SKPaint VerticalFill(SKRect r, SKColor top, SKColor bottom) =>
        LinearFill(new SKPoint(r.MidX, r.Top), new SKPoint(r.MidX, r.Bottom), top, bottom);

    public static SKPaint RadialFill(SKPoint c, float r, SKColor from, SKColor to) => WithShader(Radial(c, r, [from, to]));

    public static SKPaint RadialFill(SKPoint c, float r, SKColor[] colors, float[]? pos) => WithShader(Radial(c, r, colors, pos));

    // ---- shapes ----

    public static SKPath RoundRect(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    public static SKPath RoundRect(float l, float t, float r, float b, float radius) => RoundRect(new SKRect(l, t, r, b), radius);

    /// <summary>A rounded square of side <paramref name="side"/> centred on a point and turned clockwise by <paramref name="rotDeg"/>.</summary>
    public static SKPath RotSquare(SKPoint c, float side, float radius, float rotDeg)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(-side / 2, -side / 2, side / 2, side / 2), radius, radius);
        p.Transform(SKMatrix.CreateRotationDegrees(rotDeg).PostConcat(SKMatrix.CreateTranslation(c.X, c.Y)));
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Circle(SKPoint c, float r) => Circle(c.X, c.Y, r);

    /// <summary>A closed polygon through the points given as x, y pairs.</summary>
    public static SKPath Poly(params float[] xy)
    {
        var p = Line(xy);
        p.Close();
        return p;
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

    /// <summary>A regular polygon of <paramref name="sides"/> corners on a circle; the first corner at <paramref name="rotationDeg"/> (-90 is straight up).</summary>
    public static SKPath RegularPolygon(float cx, float cy, float r, int sides, float rotationDeg = -90f) =>
        Polygon(Enumerable.Range(0, sides).Select(i => Polar(cx, cy, r, rotationDeg + i * 360.0 / sides)));

    /// <summary>An open line through the points given as x, y pairs.</summary>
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

    /// <summary>A star with <paramref name="points"/> tips; the first tip points straight up, turned clockwise by <paramref name="rotationDeg"/>.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = 0) =>
        Polygon(Enumerable.Range(0, points * 2).Select(i => Polar(cx, cy, i % 2 == 0 ? outer : inner, -90 + rotationDeg + i * 180.0 / points)));

    public static SKPath Heart(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy + r * 0.9f);
        p.CubicTo(cx - r * 1.4f, cy - r * 0.1f, cx - r * 0.7f, cy - r * 1.05f, cx, cy - r * 0.45f);
        p.CubicTo(cx + r * 0.7f, cy - r * 1.05f, cx + r * 1.4f, cy - r * 0.1f, cx, cy + r * 0.9f);
        p.Close();
        return p;
    }

    public static SKPath Arc(float cx, float cy, float r, float startDeg, float sweepDeg)
    {
        var p = new SKPath();
        p.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), startDeg, sweepDeg);
        return p;
    }

    /// <summary>The point at <paramref name="r"/> from the centre in the direction <paramref name="deg"/> (0 is right, 90 down).</summary>
    public static SKPoint Polar(float cx, float cy, float r, double deg)
    {
        double a = deg * Math.PI / 180;
        return new SKPoint(cx + (float)(Math.Cos(a) * r), cy + (float)(Math.Sin(a) * r));
    }

    // ---- shadows and layers ----

    /// <summary>Soft blurred copy of a shape, offset, used as a drop shadow.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float sigma, SKColor color)
    {
        using var paint = Fill(color);
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, paint);
        c.Restore();
    }

    /// <summary>Shadow cast inside a shape by its upper edge.</summary>
    public static void InnerShadow(SKCanvas c, SKPath path, float dy, float sigma, SKColor color)
    {
        var b = path.Bounds;
        b.Inflate(sigma * 4 + Math.Abs(dy) + 4, sigma * 4 + Math.Abs(dy) + 4);
        using var outer = new SKPath();
        outer.AddRect(b);
        using var ring = outer.Op(path, SKPathOp.Difference);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        Shadow(c, ring, 0, dy, sigma, color);
        c.Restore();
    }

    /// <summary>A layer paint that lays a soft drop shadow under everything drawn into the layer.</summary>
    public static SKPaint ShadowLayer(float dy, float sigma, SKColor shadow) => new()
    {
        IsAntialias = true,
        ImageFilter = SKImageFilter.CreateDropShadow(0, dy, sigma, sigma, shadow),
    };

    /// <summary>Draws into a layer and composites it with a soft drop shadow under everything drawn.</summary>
    public static void Layered(SKCanvas c, float dy, float sigma, SKColor shadow, Action draw)
    {
        using var paint = ShadowLayer(dy, sigma, shadow);
        c.SaveLayer(paint);
        draw();
        c.Restore();
    }

    /// <summary>
    /// Fills a path with a lit gradient, a darker rim and a gloss highlight over a soft drop shadow: the look of the
    /// mini-games' pictures.
    /// </summary>
    public static void Glossy(SKCanvas c, SKPath path, SKColor color)
    {
        var b = path.Bounds;
        using (var sh = ShadowLayer(4, 4, new SKColor(0, 0, 30, 90)))
        {
            c.SaveLayer(sh);
            using var body = Fill(color);
            c.DrawPath(path, body);
            c.Restore();
        }
        using (var lit = VerticalFill(b, Lighter(color, 0.35f), Darker(color, 0.18f))) c.DrawPath(path, lit);
        using (var rim = Stroke(Darker(color, 0.35f), MathF.Max(2f, b.Width * 0.035f))) c.DrawPath(path, rim);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        var gloss = new SKRect(b.Left + b.Width * 0.18f, b.Top + b.Height * 0.06f, b.Right - b.Width * 0.3f, b.Top + b.Height * 0.42f);
        using (var shine = Fill(new SKColor(255, 255, 255, 80))) c.DrawOval(gloss, shine);
        c.Restore();
    }

    // ---- colours ----

    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static SKColor A(SKColor c, byte alpha) => c.WithAlpha(alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>The colour moved <paramref name="t"/> of the way to white; its alpha kept.</summary>
    public static SKColor Lighter(SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);

    /// <summary>The colour moved <paramref name="t"/> of the way to black; its alpha kept.</summary>
    public static SKColor Darker(SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);
}

/// <summary>Fixed-seed xorshift generator, so regenerating gives the same image.</summary>
public sealed class Rng(ulong seed)
{
    private ulong state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    public ulong Next()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (float)((Next() >> 40) / (double)(1UL << 24));

    public float Range(float lo, float hi) => lo + (hi - lo) * Float();

    public int Int(int lo, int hiExclusive) => lo + (int)(Next() % (ulong)(hiExclusive - lo));
}
