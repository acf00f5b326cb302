using SkiaSharp;
using static Rudu.ArtKit.Draw;
using P = Rudu.ArtKit.Palette;

namespace Rudu.ArtKit;

/// <summary>
/// The pictures several screens share, each drawn one way only: the gold coin, the cut gem, the gold star and the
/// trophy. The coin, star and gem are placed by centre and size; the trophy fills a 128-unit square.
/// </summary>
public static class Emblems
{
    /// <summary>A gold coin seen face on, a star stamped in, radius <paramref name="r"/>.</summary>
    public static void Coin(SKCanvas c, float cx, float cy, float r)
    {
        var g = P.Gold;
        using (var p = Fill(g.Deep))
        {
            c.DrawCircle(cx, cy + r * 0.08f, r * 1.04f, p);
        }
        using (var p = Fill(g.Dark))
        {
            c.DrawCircle(cx, cy + r * 0.08f, r * 0.96f, p);
        }
        using (var p = WithShader(Vertical(cy - r, cy + r, [g.Light, g.Base, Mix(g.Base, g.Dark, 0.3f)], [0, 0.5f, 1])))
        {
            c.DrawCircle(cx, cy, r * 0.96f, p);
        }
        using (var p = Stroke(A(g.Dark, 200), r * 0.07f))
        {
            c.DrawCircle(cx, cy, r * 0.76f, p);
        }
        using (var p = WithShader(Vertical(cy - r * 0.7f, cy + r * 0.7f, [Mix(g.Base, g.Dark, 0.2f), g.Base, g.Light])))
        {
            c.DrawCircle(cx, cy, r * 0.72f, p);
        }
        using var star = Star(cx, cy + r * 0.02f, r * 0.46f, r * 0.2f);
        using (var p = Soft(g.Dark, r * 0.08f))
        {
            c.Save();
            c.Translate(0, r * 0.05f);
            c.DrawPath(star, p);
            c.Restore();
        }
        using (var p = Soft(g.Light, r * 0.08f))
        {
            c.DrawPath(star, p);
        }
        // Shine on the upper left of the rim.
        using (var p = Stroke(A(P.White, 170), r * 0.09f))
        {
            using var arc = Arc(cx, cy, r * 0.86f, 200, 60);
            c.DrawPath(arc, p);
        }
        using (var p = Fill(A(P.White, 200)))
        {
            c.DrawCircle(cx + r * 0.52f, cy - r * 0.6f, r * 0.06f, p);
        }
    }

    /// <summary>
    /// The cut gem, <paramref name="width"/> across its girdle, centred on (<paramref name="cx"/>, <paramref name="cy"/>):
    /// a cyan crown over a green pavilion, with two sparkles.
    /// </summary>
    public static void Gem(SKCanvas c, float cx, float cy, float width)
    {
        // Drawn on a 128 square where the girdle spans 14..114 and the stone 20..114 from top to tip.
        float k = width / 100f;
        c.Save();
        c.Translate(cx - 64 * k, cy - 67 * k);
        c.Scale(k, k);
        SKPoint a = new(14, 48), b = new(38, 20), cc = new(90, 20), d = new(114, 48);
        SKPoint e = new(46, 48), f = new(82, 48), t = new(64, 114), top = new(64, 20);
        void Face(SKColor col, params SKPoint[] pts)
        {
            using var path = new SKPath();
            path.AddPoly(pts, true);
            using var p = Fill(col);
            using var seam = Stroke(col, 1.2f);
            c.DrawPath(path, p);
            c.DrawPath(path, seam);
        }
        using var outline = new SKPath();
        outline.AddPoly([a, b, cc, d, t], true);
        using (var p = Soft(P.GemDeep, 9))
        {
            c.DrawPath(outline, p);
        }
        Face(P.GemTable, b, top, f, e);
        Face(Mix(P.GemTable, P.GemLight, 0.5f), top, cc, f);
        Face(P.GemLight, a, b, e);
        Face(P.GemCyan, cc, d, f);
        Face(P.GemGreen, a, e, t);
        Face(Mix(P.GemGreen, P.GemCyan, 0.45f), e, f, t);
        Face(P.GemMid, f, d, t);
        // Light seams along the girdle and table edge.
        using (var p = Stroke(A(P.White, 120), 2))
        {
            using var girdle = Line(a.X + 3, a.Y, d.X - 3, d.Y);
            c.DrawPath(girdle, p);
        }
        using (var p = Stroke(A(P.White, 200), 2.5f))
        {
            using var edge = Line(b.X + 2, b.Y + 1, 62, 21);
            c.DrawPath(edge, p);
        }
        using (var p = Fill(A(P.GemDark, 90)))
        {
            using var shade = new SKPath();
            shade.AddPoly([f, d, t], true);
            c.DrawPath(shade, p);
        }
        Sparkle(c, 36, 38, 11);
        Sparkle(c, 92, 70, 6);
        c.Restore();
    }

    /// <summary>A small white four-point glint.</summary>
    public static void Sparkle(SKCanvas c, float x, float y, float r)
    {
        using var s = Star(x, y, r, r * 0.22f, 4);
        using var p = Fill(A(P.White, 235));
        c.DrawPath(s, p);
    }

    /// <summary>A faceted gold star of radius <paramref name="r"/>.</summary>
    public static void GoldStar(SKCanvas c, float cx, float cy, float r)
    {
        var g = P.Gold;
        using var star = Star(cx, cy, r, r * 0.47f);
        using (var p = Soft(g.Deep, r * 0.26f))
        {
            c.DrawPath(star, p);
        }
        using (var p = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.StrokeAndFill,
            StrokeWidth = r * 0.12f,
            StrokeJoin = SKStrokeJoin.Round,
            Shader = Vertical(cy - r, cy + r * 0.8f, [g.Light, g.Base, g.Dark], [0.1f, 0.55f, 1]),
        })
        {
            c.DrawPath(star, p);
        }
        // Upper left facet catches the light.
        using var hi = Star(cx - r * 0.04f, cy - r * 0.06f, r * 0.62f, r * 0.28f);
        using (var p = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.StrokeAndFill,
            StrokeWidth = r * 0.08f,
            StrokeJoin = SKStrokeJoin.Round,
            Shader = SKShader.CreateLinearGradient(new SKPoint(cx - r * 0.6f, cy - r * 0.7f), new SKPoint(cx + r * 0.2f, cy + r * 0.3f),
                [A(P.White, 120), A(P.White, 40), A(P.White, 0)], [0, 0.55f, 1], SKShaderTileMode.Clamp),
        })
        {
            c.DrawPath(hi, p);
        }
    }

    /// <summary>
    /// A trophy cup on a stem and plinth in the metal <paramref name="g"/>, filling a 128-unit square (the cup's
    /// bowl spans 16..82 from the top); <paramref name="emblem"/> then draws what the bowl carries (a star, a place number).
    /// </summary>
    public static void Trophy(SKCanvas c, Tone g, Action<SKCanvas> emblem)
    {
        using var cup = new SKPath();
        cup.MoveTo(30, 16);
        cup.LineTo(98, 16);
        cup.LineTo(96, 44);
        cup.CubicTo(94, 72, 80, 82, 64, 82);
        cup.CubicTo(48, 82, 34, 72, 32, 44);
        cup.Close();
        using var handles = new SKPath();
        handles.MoveTo(33, 26); handles.CubicTo(8, 24, 8, 62, 40, 64);
        handles.MoveTo(95, 26); handles.CubicTo(120, 24, 120, 62, 88, 64);
        using var stem = RoundRect(56, 78, 72, 96, 3);
        using var baseTop = RoundRect(42, 92, 86, 104, 4);
        using var plinth = RoundRect(32, 102, 96, 116, 5);

        // Outline pass, then the metal.
        using (var p = Stroke(g.Deep, 13))
        {
            c.DrawPath(handles, p);
        }
        using (var p = Soft(g.Deep, 8))
        {
            c.DrawPath(cup, p);
            c.DrawPath(stem, p);
            c.DrawPath(baseTop, p);
            c.DrawPath(plinth, p);
        }
        using (var p = Stroke(g.Dark, 6))
        {
            c.DrawPath(handles, p);
        }
        using (var p = WithShader(Vertical(78, 116, [g.Base, g.Dark])))
        {
            c.DrawPath(stem, p);
            c.DrawPath(baseTop, p);
        }
        using (var p = WithShader(Vertical(102, 116, [g.Dark, Mix(g.Dark, g.Deep, 0.4f)])))
        {
            c.DrawPath(plinth, p);
        }
        using (var p = WithShader(Vertical(16, 82, [g.Light, g.Base, g.Dark], [0, 0.45f, 1])))
        {
            c.DrawPath(cup, p);
        }
        using (var p = Fill(A(P.White, 120)))
        {
            using var shine = RoundRect(38, 22, 46, 58, 4);
            c.DrawPath(shine, p);
        }
        emblem(c);
    }
}
