/*
 * Paints the game's pawns, dice and small seat-coloured pictures with code alone, at fixed pixel
 * sizes. Each public drawing method makes a new surface, clears it, paints from back to front and
 * returns it, leaving disposal to the caller. Pawns.Draw lays down a shadow and hands the canvas
 * to one style method, which starts with the common Base. Dice.Idle and Dice.Texture both go
 * through Face, which draws in a unit square that the canvas matrix stretches into place. The two
 * Preview methods compose finished images on a disc, so the pieces must be rendered before them.
 * The only shared state is read-only tables and constants.
 */
using SkiaSharp;
using Rudu.ArtKit;
using static Rudu.ArtKit.Draw;
using static Rudu.ArtKit.Files;

namespace Rudu.ItemGen;

/// <summary>The seat colours in seat-colour order with their names as the image files use them.</summary>
internal static class Seats
{
    public static readonly (string name, string hex)[] All =
    {
        ("RED", "#e53935"), ("BLUE", "#1e88e5"), ("YELLOW", "#fbc02d"),
        ("GREEN", "#43a047"), ("PURPLE", "#8e24aa"), ("PINK", "#ec407a"),
    };
}

/// <summary>
/// Pawn pieces, 128 px square. The piece stands on the point 26% above the picture's bottom (where the game puts
/// a pawn's foot), so every style stands on its square like the default pawn.
/// </summary>
internal static class Pawns
{
    public const int N = 128;
    /// <summary>
    /// 128 x 0.74 = 94.72, the y on which shadow, base and stems are anchored. The heads use
    /// absolute coordinates, so changing this value alone stretches or shortens the stems and
    /// leaves the heads where they are.
    /// </summary>
    const float Foot = N * 0.74f;

    /// <summary>
    /// An unknown style raises no error: the switch matches nothing and the picture holds only the
    /// contact shadow.
    /// </summary>
    public static SKSurface Draw(string style, SKColor body)
    {
        var s = Surface(N, N);
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        // Contact shadow.
        using (var sh = RadialFill(new SKPoint(64, Foot + 4), 34, A(SKColors.Black, 90), A(SKColors.Black, 0)))
            c.DrawOval(new SKRect(30, Foot - 6, 98, Foot + 14), sh);
        switch (style)
        {
            case "crystal": Crystal(c, body); break;
            case "bubble": Bubble(c, body); break;
            case "crown": Crown(c, body); break;
            case "star": StarPiece(c, body); break;
        }
        return s;
    }

    /// <summary>
    /// Shades across x only, from light at the left edge through the pure colour at 45% to dark at
    /// the right, which makes flat shapes look round. Pass the shape's own left and right edges, or
    /// the bands will sit off centre.
    /// </summary>
    static SKPaint Body(SKColor col, float left, float right) =>
        LinearFill(new SKPoint(left, 0), new SKPoint(right, 0), new[] { Lighter(col, 0.35f), col, Darker(col, 0.28f) }, new[] { 0f, 0.45f, 1f });

    /// <summary>
    /// Builds a short round plinth centred on x 64. The darker oval lies 4 px lower and is painted
    /// first, so only its lower rim shows below the top oval.
    /// </summary>
    static void Base(SKCanvas c, SKColor col, float width, float height)
    {
        var r = new SKRect(64 - width / 2, Foot - height / 2, 64 + width / 2, Foot + height / 2);
        using (var side = Body(Darker(col, 0.1f), r.Left, r.Right)) c.DrawOval(new SKRect(r.Left, r.Top + 4, r.Right, r.Bottom + 4), side);
        using (var top = Body(col, r.Left, r.Right)) c.DrawOval(r, top);
        // The outline's box reaches from the top of the upper oval to the bottom of the lower one,
        // so one stroke encloses both.
        using (var e = Stroke(Darker(col, 0.45f), 1.6f)) c.DrawOval(new SKRect(r.Left, r.Top, r.Right, r.Bottom + 4), e);
        // Sweeps 80 degrees clockwise from 190, which is the upper left quarter, matching the
        // light side of Body.
        using (var hl = Stroke(A(SKColors.White, 110), 1.6f)) c.DrawArc(new SKRect(r.Left + 4, r.Top + 2, r.Right - 4, r.Bottom - 1), 190, 80, false, hl);
    }

    static void Crystal(SKCanvas c, SKColor col)
    {
        Base(c, col, 56, 16);
        // Stem.
        using (var stem = Polygon(new[] { new SKPoint(56, Foot - 2), new SKPoint(60, 62), new SKPoint(68, 62), new SKPoint(72, Foot - 2) }))
        using (var p = Body(col, 56, 72)) c.DrawPath(stem, p);
        // Gem: a cut stone with facets.
        var top = new SKPoint(64, 10);
        var l = new SKPoint(38, 36); var r = new SKPoint(90, 36);
        var bl = new SKPoint(50, 58); var br = new SKPoint(78, 58); var b = new SKPoint(64, 70);
        var tl = new SKPoint(50, 22); var tr = new SKPoint(78, 22);
        // A positive shade lightens the colour and a negative one darkens it by the same amount
        // without the sign: -0.25 becomes Darker by 0.25.
        void Facet(SKPoint[] pts, float shade)
        {
            using var path = Polygon(pts);
            using var f = Fill(shade >= 0 ? Lighter(col, shade) : Darker(col, -shade));
            c.DrawPath(path, f);
        }
        // The six facets share the point (64, 36) and together fill the eight-cornered outline
        // without gaps. Shades fall from upper left to lower right to suggest one light. Move a
        // corner through its variable, so that the facets and the outline stay matched.
        Facet(new[] { tl, top, tr, new SKPoint(64, 36) }, 0.55f);
        Facet(new[] { l, tl, new SKPoint(64, 36) }, 0.3f);
        Facet(new[] { tr, r, new SKPoint(64, 36) }, -0.1f);
        Facet(new[] { l, new SKPoint(64, 36), bl }, 0.1f);
        Facet(new[] { new SKPoint(64, 36), r, br }, -0.25f);
        Facet(new[] { bl, new SKPoint(64, 36), br, b }, -0.05f);
        // Lists the outer corners clockwise from the top. The stroke comes after the facets so
        // that it covers their outer edges.
        using var outline = Polygon(new[] { top, tr, r, br, b, bl, l, tl });
        using (var e = Stroke(Darker(col, 0.5f), 1.8f)) c.DrawPath(outline, e);
        using (var spark = Star(54, 24, 6, 1.6f, 4, 90)) using (var w = Fill(A(SKColors.White, 230))) c.DrawPath(spark, w);
    }

    static void Bubble(SKCanvas c, SKColor col)
    {
        Base(c, col, 60, 18);
        // The neck stops at y 70, inside the ball, which reaches down to 44 + 28 = 72 and is
        // painted over it.
        using (var neck = Polygon(new[] { new SKPoint(52, Foot - 4), new SKPoint(58, 70), new SKPoint(70, 70), new SKPoint(76, Foot - 4) }))
        using (var p = Body(col, 52, 76)) c.DrawPath(neck, p);
        // The gradient centre sits up and left of the ball's centre (64, 44), so the bright spot
        // looks lit from that side. The ball's far edge is about 45 px from it, just past the
        // radius of 44, so full dark is reached only at the lower right rim.
        using (var ball = RadialFill(new SKPoint(54, 30), 44, new[] { Lighter(col, 0.55f), col, Darker(col, 0.35f) }, new[] { 0f, 0.5f, 1f }))
            c.DrawCircle(64, 44, 28, ball);
        using (var e = Stroke(Darker(col, 0.5f), 1.8f)) c.DrawCircle(64, 44, 28, e);
        using (var hl = Fill(A(SKColors.White, 200))) c.DrawOval(new SKRect(46, 24, 62, 34), hl);
        using (var hl2 = Fill(A(SKColors.White, 120))) c.DrawCircle(70, 28, 3, hl2);
    }

    static void Crown(SKCanvas c, SKColor col)
    {
        Base(c, col, 62, 18);
        using (var body = new SKPath())
        {
            body.MoveTo(44, Foot - 2);
            body.CubicTo(48, 70, 54, 62, 54, 50);
            body.LineTo(74, 50);
            body.CubicTo(74, 62, 80, 70, 84, Foot - 2);
            body.Close();
            using var p = Body(col, 44, 84);
            c.DrawPath(body, p);
            using var e = Stroke(Darker(col, 0.5f), 1.6f);
            c.DrawPath(body, e);
        }
        // Collar.
        using (var collar = Body(Lighter(col, 0.1f), 46, 82)) c.DrawRoundRect(SKRect.Create(46, 46, 36, 8), 4, 4, collar);
        // Crown.
        var gold = Palette.Gold.Base;
        using (var crown = Polygon(new[] { new SKPoint(44, 46), new SKPoint(42, 20), new SKPoint(53, 32), new SKPoint(64, 12), new SKPoint(75, 32), new SKPoint(86, 20), new SKPoint(84, 46) }))
        {
            using var p = LinearFill(new SKPoint(42, 0), new SKPoint(86, 0), new[] { Lighter(gold, 0.4f), gold, Darker(gold, 0.3f) }, new[] { 0f, 0.5f, 1f });
            c.DrawPath(crown, p);
            using var e = Stroke(Darker(gold, 0.5f), 1.6f);
            c.DrawPath(crown, e);
        }
        using (var jewel = Fill(col)) { c.DrawCircle(64, 36, 4.5f, jewel); }
        // These three centres repeat the crown's tip corners above, so change them together.
        using (var tip = Fill(Lighter(gold, 0.3f))) { c.DrawCircle(42, 20, 3, tip); c.DrawCircle(64, 12, 3.5f, tip); c.DrawCircle(86, 20, 3, tip); }
    }

    static void StarPiece(SKCanvas c, SKColor col)
    {
        Base(c, col, 54, 16);
        using (var stem = Polygon(new[] { new SKPoint(56, Foot - 2), new SKPoint(59, 60), new SKPoint(69, 60), new SKPoint(72, Foot - 2) }))
        using (var p = Body(col, 56, 72)) c.DrawPath(stem, p);
        // The star is painted after the stem, whose top at y 60 runs up behind it. The inner star
        // has the same centre and half of both radii (16 and 7 against 32 and 14), which keeps the
        // two parallel.
        using var star = Star(64, 38, 32, 14);
        using (var f = RadialFill(new SKPoint(56, 28), 40, Lighter(col, 0.5f), Darker(col, 0.15f))) c.DrawPath(star, f);
        using (var e = Stroke(Darker(col, 0.5f), 2f)) c.DrawPath(star, e);
        using var inner = Star(64, 38, 16, 7);
        using (var f2 = Fill(A(SKColors.White, 90))) c.DrawPath(inner, f2);
        // A friendly face.
        using (var eye = Fill(Darker(col, 0.7f))) { c.DrawCircle(58, 38, 2.4f, eye); c.DrawCircle(70, 38, 2.4f, eye); }
        // The arc runs from 20 to 160 degrees through the bottom of its box, so the mouth curves
        // upwards at both ends.
        using (var smile = Stroke(Darker(col, 0.7f), 1.8f)) c.DrawArc(SKRect.Create(59, 39, 10, 7), 20, 140, false, smile);
    }

    /// <summary>Three pawns of a set side by side on a soft disc (256 px).</summary>
    public static SKSurface Preview(Func<int, SKImage> pawn, SKColor disc)
    {
        var s = Surface(256, 256);
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        using (var bg = RadialFill(new SKPoint(128, 118), 128, Lighter(disc, 0.5f), disc)) c.DrawCircle(128, 128, 124, bg);
        using (var ring = Stroke(A(SKColors.White, 160), 4)) c.DrawCircle(128, 128, 120, ring);
        var sampling = new SKSamplingOptions(SKCubicResampler.Mitchell);
        // Pawns 1 and 2 stand left and right as mirror images about x 128. Pawn 0 is drawn last
        // and larger, 140 px against 110, so it overlaps both and reads as the front one.
        using (var a = pawn(1)) c.DrawImage(a, SKRect.Create(20, 60, 110, 110), sampling);
        using (var b = pawn(2)) c.DrawImage(b, SKRect.Create(126, 60, 110, 110), sampling);
        using (var m = pawn(0)) c.DrawImage(m, SKRect.Create(58, 70, 140, 140), sampling);
        return s;
    }
}

/// <summary>Dice: the idle three-quarter picture (160 px) and the face texture (a 3 x 2 atlas of faces 1 to 6, 128 px each).</summary>
internal static class Dice
{
    /// <summary>
    /// Holds colours as hex strings, parsed at each use. Edge serves as the face outline, the
    /// silhouette behind the idle die and the background of the texture; OnePip colours only the
    /// single pip of face 1.
    /// </summary>
    public sealed record Style(string Body, string Edge, string Pip, string OnePip);

    /// <summary>
    /// Indexed by value - 1. Cells count row by row through a 3 x 3 grid, from 0 at top left to 8
    /// at bottom right, with 4 in the middle; face 2 uses cells 2 and 6, top right and bottom left.
    /// </summary>
    static readonly int[][] Pips =
    {
        new[] { 4 }, new[] { 2, 6 }, new[] { 2, 4, 6 }, new[] { 0, 2, 6, 8 }, new[] { 0, 2, 4, 6, 8 }, new[] { 0, 2, 3, 5, 6, 8 },
    };

    /// <summary>
    /// Draws in a unit square, so the caller must set a matrix first, and radii and stroke widths
    /// are fractions of a face: 0.025 is 3.2 px at 128 px. The value must be 1 to 6, or the Pips
    /// lookup throws.
    /// </summary>
    static void Face(SKCanvas c, Style st, int value, float shade)
    {
        var body = shade >= 0 ? Lighter(Hex(st.Body), shade) : Darker(Hex(st.Body), -shade);
        using (var f = LinearFill(new SKPoint(0, 0), new SKPoint(1, 1), Lighter(body, 0.12f), Darker(body, 0.06f)))
            c.DrawRoundRect(new SKRect(0.03f, 0.03f, 0.97f, 0.97f), 0.16f, 0.16f, f);
        using (var e = Stroke(Hex(st.Edge), 0.025f)) c.DrawRoundRect(new SKRect(0.03f, 0.03f, 0.97f, 0.97f), 0.16f, 0.16f, e);
        var pip = Hex(value == 1 ? st.OnePip : st.Pip);
        float r = value == 1 ? 0.12f : 0.085f;
        foreach (var cell in Pips[value - 1])
        {
            // Column is cell % 3 and row is cell / 3. Cell 5 gives column 2, row 1, so x = 0.24 +
            // 0.52 = 0.76 and y = 0.5.
            float x = 0.24f + (cell % 3) * 0.26f, y = 0.24f + (cell / 3) * 0.26f;
            using var dark = Fill(Darker(pip, 0.35f));
            // Sits 0.01 lower than the pip and goes first, leaving a thin dark crescent under it.
            c.DrawCircle(x, y + 0.01f, r, dark);
            using var p = RadialFill(new SKPoint(x - r * 0.3f, y - r * 0.3f), r * 1.6f, Lighter(pip, 0.3f), pip);
            c.DrawCircle(x, y, r, p);
        }
    }

    public static SKSurface Idle(Style st)
    {
        const int N = 160;
        var s = Surface(N, N);
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        var centre = new SKPoint(80, 84);
        float R = 62;
        // The cube's outline is a regular hexagon: six corners at distance R, 60 degrees apart,
        // with the near cube corner at its centre. Top is (80, 22), and ul is about (26.3, 53).
        var top = new SKPoint(centre.X, centre.Y - R);
        var ul = Polar(centre.X, centre.Y, R, 210); var ur = Polar(centre.X, centre.Y, R, 330);
        var bl = Polar(centre.X, centre.Y, R, 150); var br = Polar(centre.X, centre.Y, R, 30);
        var bottom = new SKPoint(centre.X, centre.Y + R);
        Layered(c, 5, 6, new SKColor(0, 0, 0, 90), () =>
        {
            // The faces are inset and have round corners, so this hexagon in the edge colour fills
            // the gaps between them and must go down first.
            using var hex = Polygon(new[] { top, ur, br, bottom, bl, ul });
            using var f = Fill(Hex(st.Edge));
            c.DrawPath(hex, f);
        });
        void Mapped(SKPoint o, SKPoint u, SKPoint v, int value, float shade)
        {
            c.Save();
            // Sends (0, 0) to o, (1, 0) to u and (0, 1) to v; the fourth corner follows as u + v -
            // o. For the top face that is top + centre - ul = ur, so three corners are enough to
            // place each face.
            var m = new SKMatrix(u.X - o.X, v.X - o.X, o.X, u.Y - o.Y, v.Y - o.Y, o.Y, 0, 0, 1);
            c.Concat(in m);
            Face(c, st, value, shade);
            c.Restore();
        }
        Mapped(ul, top, centre, 1, 0.12f);      // top face: corners ul, top, ur, centre
        Mapped(ul, centre, bl, 3, -0.02f);      // left face
        Mapped(centre, ur, bottom, 5, -0.14f);  // right face
        return s;
    }

    public static SKSurface Texture(Style st)
    {
        var s = Surface(384, 256, opaque: true);
        var c = s.Canvas;
        // The rounded faces do not reach the corners of their cells, so the edge colour shows
        // there and the atlas has no transparent pixels.
        c.Clear(Hex(st.Edge));
        for (int v = 1; v <= 6; v++)
        {
            c.Save();
            // Value 5 gives column 1, row 1, so its cell starts at (128, 128). Translate must come
            // before Scale, or the offsets would be multiplied by 128 as well.
            c.Translate(((v - 1) % 3) * 128, ((v - 1) / 3) * 128);
            c.Scale(128, 128);
            // Shade 0 for all six, so no face is painted lighter or darker than another.
            Face(c, st, v, 0);
            c.Restore();
        }
        return s;
    }

    /// <summary>The idle die on a soft disc (160 px).</summary>
    public static SKSurface Preview(SKImage idle, SKColor disc)
    {
        var s = Surface(160, 160);
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        using (var bg = RadialFill(new SKPoint(80, 72), 80, Lighter(disc, 0.55f), disc)) c.DrawCircle(80, 80, 78, bg);
        c.DrawImage(idle, SKRect.Create(16, 14, 128, 128), new SKSamplingOptions(SKCubicResampler.Mitchell));
        return s;
    }
}

/// <summary>Small per-colour pieces of the resolver: house holders, battle badges and swords.</summary>
internal static class Pieces
{
    /// <summary>A 128 px house: a rounded tile in the colour with four slots.</summary>
    public static SKSurface Holder(SKColor col)
    {
        var s = Surface(128, 128);
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        Layered(c, 3, 3, new SKColor(0, 0, 0, 90), () =>
        {
            using var f = LinearFill(new SKPoint(0, 6), new SKPoint(0, 122), Lighter(col, 0.2f), Darker(col, 0.1f));
            c.DrawRoundRect(SKRect.Create(6, 6, 116, 116), 18, 18, f);
        });
        using (var panel = Fill(new SKColor(250, 251, 255))) c.DrawRoundRect(SKRect.Create(24, 24, 80, 80), 14, 14, panel);
        // The slot centres lie 18 px either side of the tile's centre at 64. Each ring covers
        // radii 10.25 to 13.75, which hides the rim of the well at 13.
        foreach (var (x, y) in new[] { (46f, 46f), (82f, 46f), (46f, 82f), (82f, 82f) })
        {
            using var well = Fill(Lighter(col, 0.6f));
            c.DrawCircle(x, y, 13, well);
            using var ring = Stroke(col, 3.5f);
            c.DrawCircle(x, y, 12, ring);
        }
        return s;
    }

    /// <summary>A 96 px shield in the colour with a star.</summary>
    public static SKSurface Badge(SKColor col)
    {
        var s = Surface(96, 96);
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        // Drawn clockwise from the top middle and mirrored about x 48; Close adds the upper left
        // edge. The path lives outside the callback because the white outline below uses it again.
        using var shield = new SKPath();
        shield.MoveTo(48, 6);
        shield.LineTo(86, 18);
        shield.CubicTo(86, 56, 70, 78, 48, 90);
        shield.CubicTo(26, 78, 10, 56, 10, 18);
        shield.Close();
        Layered(c, 2, 2, new SKColor(0, 0, 0, 100), () =>
        {
            using var f = LinearFill(new SKPoint(10, 0), new SKPoint(86, 0), new[] { Lighter(col, 0.3f), col, Darker(col, 0.25f) }, new[] { 0f, 0.5f, 1f });
            c.DrawPath(shield, f);
        });
        using (var e = Stroke(SKColors.White, 4)) c.DrawPath(shield, e);
        using var star = Star(48, 44, 20, 8.5f);
        using (var w = Fill(SKColors.White)) c.DrawPath(star, w);
        return s;
    }

    /// <summary>A 96 px disc in the colour with two crossed swords.</summary>
    public static SKSurface Swords(SKColor col)
    {
        var s = Surface(96, 96);
        var c = s.Canvas;
        c.Clear(SKColors.Transparent);
        using (var disc = RadialFill(new SKPoint(40, 36), 60, Lighter(col, 0.3f), Darker(col, 0.15f))) c.DrawCircle(48, 48, 42, disc);
        using (var e = Stroke(SKColors.White, 3.5f)) c.DrawCircle(48, 48, 42, e);
        // Both swords come from the same upright drawing around (0, 0), moved to the disc's centre
        // and then turned, so they cross at (48, 48). The first leans right; the second leans left
        // and lies on top. Save and Restore keep one turn from adding to the next.
        foreach (var deg in new[] { 45f, -45f })
        {
            c.Save();
            c.Translate(48, 48);
            c.RotateDegrees(deg);
            // The tip is 31 px from the crossing and the grip ends at 29, so both stay inside the
            // 42 px disc at any angle.
            using var blade = Polygon(new[] { new SKPoint(-3.5f, 14), new SKPoint(-3.5f, -24), new SKPoint(0, -31), new SKPoint(3.5f, -24), new SKPoint(3.5f, 14) });
            using var bf = Fill(new SKColor(246, 248, 252));
            c.DrawPath(blade, bf);
            using var be = Stroke(new SKColor(80, 90, 110), 1.2f);
            c.DrawPath(blade, be);
            using var hilt = Fill(new SKColor(255, 202, 40));
            // Starts at y 13 while the blade ends at 14, so the guard covers the blade's lower
            // edge.
            c.DrawRoundRect(SKRect.Create(-10, 13, 20, 4.5f), 2, 2, hilt);
            using var grip = Fill(new SKColor(121, 85, 72));
            c.DrawRoundRect(SKRect.Create(-2.5f, 17, 5, 12), 2, 2, grip);
            c.Restore();
        }
        return s;
    }
}
