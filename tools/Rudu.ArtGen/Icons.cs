/*
 * Draws a set of 128x128 icons, each emitted under its own name, with coordinates written directly
 * in that space. Generate pairs names with drawing methods, and Icon runs each one inside
 * Draw.Layered, so a finished icon gets one drop shadow. The layer also makes holes work: methods
 * paint white, erase with clearing paints, and may paint again, so the order of calls decides what
 * is cut and what survives. Coin, gem, star and trophy take their artwork from Emblems.
 */
using Rudu.ArtKit;
using SkiaSharp;
using static Rudu.ArtKit.Draw;
using P = Rudu.ArtKit.Palette;

namespace Rudu.ArtGen;

/// <summary>128x128 icons. Most are white so they can be tinted; coin, gem, close, star and trophy are in full colour.</summary>
internal static class Icons
{
    /// <summary>
    /// Sets the canvas only; the coordinates in the methods below are fixed and do not follow it.
    /// </summary>
    private const int Size = 128;
    private static readonly SKColor IconShadow = A(P.Shadow, 90);

    public static void Generate(Output o)
    {
        Icon(o, "coin", Coin);
        Icon(o, "gem", Gem);
        Icon(o, "settings", Settings);
        Icon(o, "back", Back);
        Icon(o, "close", Close);
        // The lambda fixes the flag, so the on and off versions share one method and stay alike.
        Icon(o, "sound_on", c => Sound(c, true));
        Icon(o, "sound_off", c => Sound(c, false));
        Icon(o, "music_on", c => Music(c, true));
        Icon(o, "music_off", c => Music(c, false));
        Icon(o, "vibration", Vibration);
        Icon(o, "lock", Lock);
        Icon(o, "check", Check);
        Icon(o, "star", c => Emblems.GoldStar(c, 64, 66, 54));
        Icon(o, "trophy", Trophy);
        Icon(o, "tab_home", Home);
        Icon(o, "tab_inventory", Chest);
        Icon(o, "tab_gamehub", Gamepad);
        Icon(o, "tab_shop", Cart);
        Icon(o, "tab_spinwheel", Wheel);
        Icon(o, "tab_freecoin", CoinStack);
        Icon(o, "plus", c => Bars(c, true));
        Icon(o, "minus", c => Bars(c, false));
        Icon(o, "info", Info);
        Icon(o, "user", User);
        Icon(o, "play", Play);
        Icon(o, "timer", Timer);
        Icon(o, "share", Share);
        Icon(o, "refresh", Refresh);
    }

    /// <summary>
    /// The inner lambda runs while the layer is open. The shadow falls 3 px down with a blur of 2.5
    /// and follows the outline left after any erasing.
    /// </summary>
    private static void Icon(Output o, string name, Action<SKCanvas> body) =>
        o.Emit(name, Size, Size, c => Layered(c, 3, 2.5f, IconShadow, () => body(c)));

    /// <summary>
    /// Creates a new paint on each access, so a method takes it once into a using variable and
    /// reuses that.
    /// </summary>
    private static SKPaint W => Fill(P.White);

    // ---- full colour ----

    private static void Coin(SKCanvas c) => Emblems.Coin(c, 64, 60, 52);

    private static void Gem(SKCanvas c) => Emblems.Gem(c, 64, 67, 100);

    private static void Close(SKCanvas c)
    {
        var red = P.Red;
        using (var p = Fill(red.Deep))
        {
            c.DrawCircle(64, 64, 54, p);
        }
        using (var p = Fill(red.Dark))
        {
            // The darker disc ends at y = 116 and the bright one at 110, so a 6 px lip shows at
            // the bottom; the 54 px disc underneath forms the outline.
            c.DrawCircle(64, 66, 50, p);
        }
        using (var p = WithShader(Vertical(14, 108, [red.Light, red.Base, red.Base], [0, 0.5f, 1])))
        {
            c.DrawCircle(64, 62, 48, p);
        }
        using (var p = WithShader(Vertical(16, 60, [A(P.White, 130), A(P.White, 10)])))
        {
            c.DrawOval(new SKRect(32, 18, 96, 56), p);
        }
        using (var p = Stroke(A(red.Deep, 120), 16))
        {
            // The same cross as the white one, 3 px lower and slightly wider, drawn first as its
            // shade.
            using var x = new SKPath();
            x.MoveTo(46, 47); x.LineTo(82, 83); x.MoveTo(82, 47); x.LineTo(46, 83);
            c.DrawPath(x, p);
        }
        using (var p = Stroke(P.White, 15))
        {
            using var x = new SKPath();
            x.MoveTo(46, 44); x.LineTo(82, 80); x.MoveTo(82, 44); x.LineTo(46, 80);
            c.DrawPath(x, p);
        }
    }

    /// <summary>
    /// Emblems.Trophy draws the cup and takes this callback for the decoration on it.
    /// </summary>
    private static void Trophy(SKCanvas c) => Emblems.Trophy(c, P.Gold, cup =>
    {
        using var star = Star(68, 45, 15, 7);
        using (var p = Soft(P.Gold.Dark, 3))
        {
            cup.DrawPath(star, p);
        }
        using (var p = Soft(P.Gold.Light, 2))
        {
            cup.Save();
            // Lifts the light star by 1.5 px so the dark one stays visible along its lower edges.
            cup.Translate(0, -1.5f);
            cup.DrawPath(star, p);
            cup.Restore();
        }
    });

    // ---- white, tintable ----

    private static void Settings(SKCanvas c)
    {
        // Not a using variable, because the loop replaces it: each union returns a new path and
        // the previous one is disposed by hand.
        var gear = Circle(64, 64, 38);
        for (int i = 0; i < 8; i++)
        {
            using var tooth = RoundRect(55, 10, 73, 40, 5);
            // The tooth is built at the top, centred on x = 64, then turned about the icon's
            // centre in 45 degree steps.
            tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45, 64, 64));
            var next = gear.Op(tooth, SKPathOp.Union);
            gear.Dispose();
            gear = next;
        }
        using var hole = Circle(64, 64, 16);
        // The hole is cut from the path itself, before stroking. The 3 px stroke then narrows its
        // radius from 16 to 14.5.
        using var ring = gear.Op(hole, SKPathOp.Difference);
        gear.Dispose();
        using var p = Soft(P.White, 3);
        c.DrawPath(ring, p);
    }

    private static void Back(SKCanvas c)
    {
        using var p = Stroke(P.White, 18);
        using var path = new SKPath();
        // The shaft stops at x = 34, short of the tip at 30, so its round cap stays under the
        // arrowhead.
        path.MoveTo(100, 64); path.LineTo(34, 64);
        path.MoveTo(62, 32); path.LineTo(30, 64); path.LineTo(62, 96);
        c.DrawPath(path, p);
    }

    /// <summary>
    /// dx is added to every x, so the speaker can move sideways without changing shape.
    /// </summary>
    private static void Speaker(SKCanvas c, float dx)
    {
        using var body = Poly(18 + dx, 48, 36 + dx, 48, 60 + dx, 26, 60 + dx, 102, 36 + dx, 80, 18 + dx, 80);
        using var p = Soft(P.White, 10);
        c.DrawPath(body, p);
    }

    private static void Sound(SKCanvas c, bool on)
    {
        if (on)
        {
            Speaker(c, 0);
            using var p = Stroke(P.White, 9);
            // Sweeps are twice the start angle with the sign reversed, which centres both waves on
            // the direction straight right.
            using var a1 = Arc(62, 64, 20, -48, 96);
            using var a2 = Arc(62, 64, 38, -50, 100);
            c.DrawPath(a1, p);
            c.DrawPath(a2, p);
        }
        else
        {
            // Moved 2 px left to make room for the cross.
            Speaker(c, -2);
            using var p = Stroke(P.White, 10);
            using var x = new SKPath();
            x.MoveTo(78, 48); x.LineTo(108, 80); x.MoveTo(108, 48); x.LineTo(78, 80);
            c.DrawPath(x, p);
        }
    }

    private static void Note(SKCanvas c)
    {
        using var w = W;
        c.Save();
        // Each note head turns about its own centre, here (42, 92), so it tilts without moving.
        c.RotateDegrees(-22, 42, 92);
        c.DrawOval(new SKRect(27, 81, 57, 103), w);
        c.Restore();
        c.Save();
        c.RotateDegrees(-22, 90, 82);
        c.DrawOval(new SKRect(75, 71, 105, 93), w);
        c.Restore();
        // Butt caps give square ends. The 8 px stems span x = 49..57 and 97..105, flush with the
        // beam's ends, and their tops lie hidden inside the beam.
        using var stems = Stroke(P.White, 8, SKStrokeCap.Butt);
        using var s = new SKPath();
        s.MoveTo(53, 90); s.LineTo(53, 36);
        s.MoveTo(101, 80); s.LineTo(101, 26);
        c.DrawPath(s, stems);
        using var beam = Poly(49, 30, 105, 18, 105, 36, 49, 48);
        using var bp = Soft(P.White, 4);
        c.DrawPath(beam, bp);
    }

    private static void Music(SKCanvas c, bool on)
    {
        Note(c);
        if (!on)
        {
            // Erases a 24 px band first, then draws the 10 px slash in it, leaving a 7 px gap on
            // both sides. In the other order the slash would be erased.
            using var gap = ClearStroke(24);
            using var slash = Line(20, 20, 108, 108);
            c.DrawPath(slash, gap);
            using var p = Stroke(P.White, 10);
            c.DrawPath(slash, p);
        }
    }

    private static void Vibration(SKCanvas c)
    {
        using (var body = RoundRect(42, 16, 86, 112, 12))
        using (var w = W)
        {
            c.DrawPath(body, w);
        }
        using (var screen = RoundRect(49, 27, 79, 92, 4))
        using (var clear = Clear())
        {
            // Screen and button become transparent holes, so they keep showing the background when
            // the icon is tinted.
            c.DrawPath(screen, clear);
            c.DrawCircle(64, 102, 4.5f, clear);
        }
        using var p = Stroke(P.White, 7);
        using var zig = new SKPath();
        zig.MoveTo(30, 42); zig.LineTo(22, 53); zig.LineTo(30, 64); zig.LineTo(22, 75); zig.LineTo(30, 86);
        // Mirror image of the left zigzag about x = 64: 30 becomes 98 and 22 becomes 106.
        zig.MoveTo(98, 42); zig.LineTo(106, 53); zig.LineTo(98, 64); zig.LineTo(106, 75); zig.LineTo(98, 86);
        c.DrawPath(zig, p);
    }

    private static void Lock(SKCanvas c)
    {
        using (var p = Stroke(P.White, 12, SKStrokeCap.Butt))
        using (var shackle = new SKPath())
        {
            shackle.MoveTo(42, 64);
            shackle.LineTo(42, 46);
            // Half circle of radius 22 over the top, starting at (42, 46) where the line ends and
            // finishing at (86, 46).
            shackle.ArcTo(new SKRect(42, 24, 86, 68), 180, 180, false);
            shackle.LineTo(86, 64);
            c.DrawPath(shackle, p);
        }
        // Starts at y = 56 while the shackle runs to 64, so the flat ends of the shackle are
        // covered.
        using (var body = RoundRect(28, 56, 100, 112, 14))
        using (var w = W)
        {
            c.DrawPath(body, w);
        }
        using var clear = Clear();
        // Circle and slot overlap between y = 80 and 87, which joins them into one keyhole.
        c.DrawCircle(64, 79, 8, clear);
        using var slot = RoundRect(60, 80, 68, 98, 3);
        c.DrawPath(slot, clear);
    }

    private static void Check(SKCanvas c)
    {
        using var p = Stroke(P.White, 20);
        using var path = Line(28, 66, 54, 92, 102, 38);
        c.DrawPath(path, p);
    }

    private static void Home(SKCanvas c)
    {
        using var house = Poly(64, 18, 110, 58, 98, 58, 98, 106, 30, 106, 30, 58, 18, 58);
        using var chimney = RoundRect(82, 24, 96, 50, 3);
        using var w = Soft(P.White, 8);
        c.DrawPath(chimney, w);
        c.DrawPath(house, w);
        using var clear = Clear();
        using var door = RoundRect(53, 74, 75, 120, 9);
        c.Save();
        // Stops the erasing at y = 102. The stroked wall reaches 110, so an 8 px sill remains and
        // the door's rounded lower corners, which lie further down, never show.
        c.ClipRect(new SKRect(0, 0, 128, 102));
        c.DrawPath(door, clear);
        c.Restore();
    }

    private static void Chest(SKCanvas c)
    {
        using var w = W;
        using var lid = new SKPath();
        lid.MoveTo(20, 60);
        lid.LineTo(20, 44);
        lid.CubicTo(20, 30, 30, 24, 42, 24);
        lid.LineTo(86, 24);
        lid.CubicTo(98, 24, 108, 30, 108, 44);
        lid.LineTo(108, 60);
        lid.Close();
        c.DrawPath(lid, w);
        // Begins 4 px below the lid, and that gap is the line between lid and body.
        using var body = RoundRect(20, 64, 108, 108, 8);
        c.DrawPath(body, w);
        using var clear = Clear();
        // Straps.
        c.DrawRect(36, 20, 5, 92, clear);
        c.DrawRect(87, 20, 5, 92, clear);
        // Lock plate with a gap around it.
        using var gap = RoundRect(50, 48, 78, 80, 7);
        // White, erase, white, erase: this cut is 4 px larger than the plate on each side, and the
        // keyhole is cut after the plate is painted.
        c.DrawPath(gap, clear);
        using var plate = RoundRect(54, 52, 74, 76, 4);
        c.DrawPath(plate, w);
        c.DrawCircle(64, 62, 3.5f, clear);
        c.DrawRect(62.5f, 62, 3, 8, clear);
    }

    private static void Gamepad(SKCanvas c)
    {
        using var body = RoundRect(14, 38, 114, 84, 23);
        using var gl = Circle(34, 82, 20);
        using var gr = Circle(94, 82, 20);
        // Joins the grips to the body as one outline, so the pad is filled in a single draw with
        // no inner edges.
        using var u1 = body.Op(gl, SKPathOp.Union);
        using var pad = u1.Op(gr, SKPathOp.Union);
        using var w = W;
        c.DrawPath(pad, w);
        using var clear = Clear();
        using var h = RoundRect(24, 56, 50, 66, 2.5f);
        using var v = RoundRect(32, 48, 42, 74, 2.5f);
        // Both bars centre on (37, 61) and together form the direction cross.
        c.DrawPath(h, clear);
        c.DrawPath(v, clear);
        c.DrawCircle(86, 66, 6.5f, clear);
        c.DrawCircle(100, 54, 6.5f, clear);
    }

    private static void Cart(SKCanvas c)
    {
        using var basket = Poly(32, 38, 108, 38, 98, 76, 42, 76);
        using var w = Soft(P.White, 8);
        c.DrawPath(basket, w);
        // Slats are cut after the basket and before the handle line, so the line stays whole. The
        // outer two lean inward by 2 px to follow the basket's taper.
        using var clear = ClearStroke(4.5f);
        using var slats = new SKPath();
        slats.MoveTo(55, 47); slats.LineTo(57, 67);
        slats.MoveTo(71, 47); slats.LineTo(71, 67);
        slats.MoveTo(87, 47); slats.LineTo(85, 67);
        c.DrawPath(slats, clear);
        using var handle = Stroke(P.White, 9);
        using var path = Line(12, 24, 26, 24, 42, 86, 100, 86);
        c.DrawPath(path, handle);
        using var fill = W;
        c.DrawCircle(50, 104, 9, fill);
        c.DrawCircle(92, 104, 9, fill);
    }

    private static void Wheel(SKCanvas c)
    {
        const float cx = 64, cy = 68;
        using var rim = Stroke(P.White, 8);
        c.DrawCircle(cx, cy, 44, rim);
        for (int i = 0; i < 8; i++)
        {
            using var wedge = new SKPath();
            wedge.MoveTo(cx, cy);
            // Without the 22.5 degree shift a boundary would sit at the top. With it, wedge 7 runs
            // from 247.5 to 292.5 degrees and the pointer meets its middle.
            wedge.ArcTo(new SKRect(cx - 36, cy - 36, cx + 36, cy + 36), i * 45 - 90 + 22.5f, 45, false);
            wedge.Close();
            // Alternate wedges differ only in alpha, so the contrast survives tinting.
            using var p = Fill(A(P.White, (byte)(i % 2 == 0 ? 255 : 120)));
            c.DrawPath(wedge, p);
        }
        using var clear = Clear();
        // Erases to radius 13 before the hub of radius 8 is painted, leaving a 5 px ring.
        c.DrawCircle(cx, cy, 13, clear);
        using var hub = W;
        c.DrawCircle(cx, cy, 8, hub);
        // Pointer over the top of the rim.
        using var gap = Poly(50, 6, 78, 6, 64, 34);
        // The stroke widens the erased triangle by 6 px and the pointer's own widens it by 3, so a
        // 3 px gap separates pointer and wheel.
        using var gapPaint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 12, StrokeJoin = SKStrokeJoin.Round, BlendMode = SKBlendMode.Clear };
        c.DrawPath(gap, gapPaint);
        using var pointer = Soft(P.White, 6);
        c.DrawPath(gap, pointer);
    }

    private static void CoinStack(SKCanvas c)
    {
        using var w = W;
        using var clear = Clear();
        using var gapLine = ClearStroke(4);
        // Stack of flat coins, bottom first; each coin clears a thin gap over the one below it.
        const float l = 12, r = 70, half = 9, thick = 11;
        for (int i = 0; i < 4; i++)
        {
            // Top faces are centred at y = 94, 78, 62 and 46. Going upward lets each coin overlap
            // the one painted before it.
            float y = 94 - i * 16;
            if (i > 0)
            {
                using var gap = new SKPath();
                // Lower half of the coin's bottom edge, moved down 2 px so the cut falls on the
                // coin below. The first coin has none below and skips this.
                gap.AddArc(new SKRect(l, y + thick - half + 2, r, y + thick + half + 2), 0, 180);
                c.DrawPath(gap, gapLine);
            }
            using var coin = new SKPath();
            coin.AddOval(new SKRect(l, y - half, r, y + half));
            coin.AddRect(new SKRect(l, y, r, y + thick));
            coin.AddOval(new SKRect(l, y + thick - half, r, y + thick + half));
            // Merges the two ovals and the rectangle between them into one outline.
            using var whole = coin.Simplify();
            c.DrawPath(whole, w);
        }
        using var rim = ClearStroke(3);
        // 46 is the y of the last coin in the loop (94 - 3 * 16); change it together with the
        // count or spacing.
        c.DrawOval(new SKRect(l + 9, 46 - 5, r - 9, 46 + 5), rim);
        // Big coin leaning at the front.
        c.DrawCircle(88, 80, 32, clear);
        // Painted inside the cleared disc of radius 32, so a 5 px gap sets the coin off from the
        // stack.
        c.DrawCircle(88, 80, 27, w);
        using var inner = ClearStroke(4);
        c.DrawCircle(88, 80, 19, inner);
        using var star = Star(88, 81, 11, 5);
        c.DrawPath(star, clear);
    }

    private static void Bars(SKCanvas c, bool plus)
    {
        using var p = Stroke(P.White, 22);
        using var path = new SKPath();
        path.MoveTo(30, 64); path.LineTo(98, 64);
        if (plus)
        {
            // Only the plus gets the upright; the horizontal bar is common to both, so they line
            // up when placed side by side.
            path.MoveTo(64, 30); path.LineTo(64, 98);
        }
        c.DrawPath(path, p);
    }

    private static void Info(SKCanvas c)
    {
        using var w = W;
        c.DrawCircle(64, 64, 50, w);
        using var clear = Clear();
        c.DrawCircle(64, 38, 8.5f, clear);
        using var bar = RoundRect(56, 54, 72, 96, 5);
        // The bar starts at y = 54 and the dot ends at 46.5, so 7.5 px of white separates them.
        c.DrawPath(bar, clear);
    }

    private static void User(SKCanvas c)
    {
        using var w = W;
        using var body = new SKPath();
        body.MoveTo(20, 110);
        body.CubicTo(20, 82, 40, 70, 64, 70);
        body.CubicTo(88, 70, 108, 82, 108, 110);
        body.Close();
        using var soft = Soft(P.White, 8);
        c.DrawPath(body, soft);
        using var clear = Clear();
        // Cuts a circle of radius 30 out of the shoulders, then the head of radius 24 goes in,
        // leaving a 6 px gap. The shoulders must be painted before this.
        c.DrawCircle(64, 44, 30, clear);
        c.DrawCircle(64, 44, 24, w);
    }

    private static void Play(SKCanvas c)
    {
        using var tri = Poly(40, 26, 40, 102, 102, 64);
        // The stroke adds 8 px all round and rounds the corners, so the tip reaches x = 110, not
        // 102.
        using var p = Soft(P.White, 16);
        c.DrawPath(tri, p);
    }

    private static void Timer(SKCanvas c)
    {
        using var ring = Stroke(P.White, 10);
        c.DrawCircle(64, 70, 40, ring);
        using var w = W;
        using var button = RoundRect(52, 10, 76, 22, 4);
        c.DrawPath(button, w);
        c.DrawRect(59, 18, 10, 14, w);
        using var knob = RoundRect(-5, -4, 5, 4, 2);
        c.Save();
        c.RotateDegrees(45, 64, 70);
        // The knob is built around the origin, placed 48 px above the dial's centre, then turned
        // 45 degrees clockwise about it, ending near (98, 36). Swapping these two calls would put
        // it elsewhere.
        c.Translate(64, 22);
        c.DrawPath(knob, w);
        c.Restore();
        using var hands = Stroke(P.White, 8);
        // One line through the centre (64, 70) makes both hands, and the dot drawn next covers the
        // bend.
        using var path = Line(64, 44, 64, 70, 82, 82);
        c.DrawPath(path, hands);
        c.DrawCircle(64, 70, 6, w);
    }

    private static void Share(SKCanvas c)
    {
        using var lines = Stroke(P.White, 8);
        using var path = new SKPath();
        path.MoveTo(88, 32); path.LineTo(38, 64); path.LineTo(88, 96);
        c.DrawPath(path, lines);
        using var w = W;
        // The discs go over the line ends and the bend, hiding the joints.
        c.DrawCircle(90, 32, 16, w);
        c.DrawCircle(36, 64, 16, w);
        c.DrawCircle(90, 96, 16, w);
    }

    private static void Refresh(SKCanvas c)
    {
        const float cx = 64, cy = 66, r = 38, start = 0, sweep = 275;
        using var arc = Arc(cx, cy, r, start, sweep);
        using var p = Stroke(P.White, 13);
        c.DrawPath(arc, p);
        // Angle where the arc stops, 275 degrees, which puts the end near (67.3, 28.1), just right
        // of the top.
        double th = (start + sweep) * Math.PI / 180;
        float ex = cx + (float)(Math.Cos(th) * r), ey = cy + (float)(Math.Sin(th) * r);
        // (tx, ty) is the direction of travel at the arc's end and (nx, ny) points outward from
        // the centre; both have length 1, so the factors below are pixels.
        float tx = -(float)Math.Sin(th), ty = (float)Math.Cos(th);
        float nx = (float)Math.Cos(th), ny = (float)Math.Sin(th);
        // Tip 20 px ahead of the arc's end, base 4 px behind it and 18 px to each side. Since it
        // is computed from the angle, the head follows changes to start or sweep.
        using var head = Poly(
            ex + tx * 20, ey + ty * 20,
            ex - tx * 4 + nx * 18, ey - ty * 4 + ny * 18,
            ex - tx * 4 - nx * 18, ey - ty * 4 - ny * 18);
        using var hp = Soft(P.White, 6);
        c.DrawPath(head, hp);
    }
}
