/*
 * Draws avatars, robots and avatar frames as 256 px surfaces from fixed coordinates centred on x =
 * 128. Faces.Draw paints a Person from back to front, with Hair and Extra choosing shapes by name,
 * and Faces.Robot does the same for a robot whose shape follows from a number. Frames.Draw builds
 * a ring around an open centre and decorates it by style, using Gem and Heart. Paint order carries
 * the design, since later shapes hide the edges of earlier ones, so steps can't be swapped freely.
 * The three public drawing methods return a surface that the caller must dispose.
 */
using SkiaSharp;
using Rudu.ArtKit;
using static Rudu.ArtKit.Draw;
using static Rudu.ArtKit.Files;

namespace Rudu.ItemGen;

/// <summary>A person avatar: colours and features.</summary>
internal sealed record Person(string Disc, string Skin, string Hair, string Shirt, string HairStyle, bool Female,
    string Extra = "", string Eyes = "#3b2a20");

/// <summary>Friendly drawn avatars, 256 px, filling the square with the disc colour so any round mask or frame fits.</summary>
internal static class Faces
{
    /// <summary>
    /// The drawing code uses absolute positions for this size, so changing the number alone would
    /// crop the picture or leave empty space instead of scaling it.
    /// </summary>
    public const int N = 256;

    /// <summary>
    /// Paints the whole square, so it has to run before anything else in Draw and Robot.
    /// </summary>
    static void Disc(SKCanvas c, SKColor disc)
    {
        using var bg = RadialFill(new SKPoint(128, 96), 200, new[] { Lighter(disc, 0.45f), disc, Darker(disc, 0.18f) }, new[] { 0f, 0.55f, 1f });
        c.DrawRect(0, 0, N, N, bg);
        using var rays = Fill(A(SKColors.White, 22));
        // Steps over every second 30 degree slot, which gives six rays with equal gaps: 0 to 30,
        // 60 to 90 and so on. The length of 260 px reaches past the farthest corner, about 194 px
        // from the ray centre, so the outer ends are never seen.
        for (int i = 0; i < 12; i += 2)
        {
            using var ray = Polygon(new[] { new SKPoint(128, 110), Polar(128, 110, 260, i * 30), Polar(128, 110, 260, i * 30 + 30) });
            c.DrawPath(ray, rays);
        }
    }

    /// <summary>
    /// Works from back to front: disc, back hair, body, neck, head, front hair, face, extra. An
    /// unknown hair style or extra draws nothing and raises no error.
    /// </summary>
    public static SKSurface Draw(Person p)
    {
        var s = Surface(N, N, opaque: true);
        var c = s.Canvas;
        var skin = Hex(p.Skin); var hair = Hex(p.Hair); var shirt = Hex(p.Shirt);
        Disc(c, Hex(p.Disc));

        // Long hair falls behind the shoulders.
        if (p.HairStyle is "long" or "ponytail" or "curly")
        {
            // Slightly darker than the front hair, so the part behind the head reads as further
            // back. It must come before the body and head, which cover most of it.
            using var back = Fill(Darker(hair, 0.08f));
            if (p.HairStyle == "curly")
                foreach (var (x, y, r) in new[] { (80f, 120f, 30f), (176f, 120f, 30f), (74f, 160f, 28f), (182f, 160f, 28f), (92f, 84f, 32f), (164f, 84f, 32f), (128f, 64f, 38f) })
                    c.DrawCircle(x, y, r, back);
            else
                c.DrawRoundRect(SKRect.Create(70, 70, 116, 130), 50, 50, back);
        }

        // Shoulders and neck.
        using (var body = new SKPath())
        {
            // The outline starts and ends on y = 256, so the closing line lies on the bottom edge
            // of the picture and the shoulders seem to run on below it.
            body.MoveTo(36, 256);
            body.CubicTo(40, 196, 84, 186, 128, 186);
            body.CubicTo(172, 186, 216, 196, 220, 256);
            body.Close();
            using var f = LinearFill(new SKPoint(0, 186), new SKPoint(0, 256), Lighter(shirt, 0.15f), Darker(shirt, 0.1f));
            c.DrawPath(body, f);
        }
        // Spans y 160 to 196. Coming after the body it covers the top of the shirt at 186, and
        // coming before the head it has its upper end hidden by the chin, which reaches 174.
        using (var neck = Fill(Darker(skin, 0.1f))) c.DrawRoundRect(SKRect.Create(110, 160, 36, 36), 12, 12, neck);
        using (var collar = Fill(Lighter(shirt, 0.35f)))
        {
            // Six points outline a V-shaped band: the outer tip is at y = 210 and the inner one at
            // 198, so the strip is 12 px high in the middle.
            using var v = Polygon(new[] { new SKPoint(108, 188), new SKPoint(128, 210), new SKPoint(148, 188), new SKPoint(140, 186), new SKPoint(128, 198), new SKPoint(116, 186) });
            c.DrawPath(v, collar);
        }

        // Head and ears.
        using (var ear = Fill(Darker(skin, 0.05f))) { c.DrawOval(SKRect.Create(70, 108, 22, 32), ear); c.DrawOval(SKRect.Create(164, 108, 22, 32), ear); }
        // Painted over the ears. The head spans x 78 to 178 and the ears 70 to 186, so about 8 px
        // of each ear stays visible at the widest point.
        using (var head = RadialFill(new SKPoint(112, 100), 90, Lighter(skin, 0.15f), Darker(skin, 0.06f))) c.DrawOval(SKRect.Create(78, 62, 100, 112), head);

        // Placed after the head so that the hairline covers the forehead, and before the face so
        // that a fringe can't hide eyes or brows.
        Hair(c, p.HairStyle, hair);

        // Face.
        var eye = Hex(p.Eyes);
        using (var white = Fill(SKColors.White)) { c.DrawOval(SKRect.Create(97, 110, 22, 20), white); c.DrawOval(SKRect.Create(137, 110, 22, 20), white); }
        // The order white, iris, shine matters because each is smaller than the one below it. The
        // left and right shapes are the same, shifted by 40 px.
        using (var iris = Fill(eye)) { c.DrawCircle(109, 121, 7, iris); c.DrawCircle(149, 121, 7, iris); }
        using (var shine = Fill(SKColors.White)) { c.DrawCircle(111, 118, 2.4f, shine); c.DrawCircle(151, 118, 2.4f, shine); }
        // The flag adds an outward lash to each eye and, below, thins the brows from 4.5 to 3 px.
        // Nothing else in the drawing depends on it.
        if (p.Female)
            using (var lash = Stroke(Darker(hair, 0.3f), 2.6f)) { c.DrawLine(98, 112, 93, 107, lash); c.DrawLine(158, 112, 163, 107, lash); }
        using (var brow = Stroke(Darker(hair, 0.15f), p.Female ? 3f : 4.5f))
        {
            // Angles run clockwise from three o'clock, so 270 is the top. The left brow covers 200
            // to 330 and the right one 210 to 340, which are mirror images: 540 - 330 = 210 and
            // 540 - 200 = 340. Changing one start angle means changing the other to match.
            c.DrawArc(SKRect.Create(96, 98, 24, 10), 200, 130, false, brow);
            c.DrawArc(SKRect.Create(136, 98, 24, 10), 210, 130, false, brow);
        }
        // Going from 20 to 160 degrees passes through 90, the bottom of the oval, so the arc
        // curves downwards like a small smile.
        using (var nose = Stroke(Darker(skin, 0.22f), 3f)) c.DrawArc(SKRect.Create(121, 128, 14, 12), 20, 140, false, nose);
        using (var blush = Fill(A(Hex("#ff6f91"), 70))) { c.DrawOval(SKRect.Create(88, 136, 22, 12), blush); c.DrawOval(SKRect.Create(146, 136, 22, 12), blush); }
        using (var mouth = new SKPath())
        {
            // Two curves between the same corners form a crescent. Halfway along, the lower one is
            // at y = 158 and the upper one at 152, so the mouth is 6 px open in the middle and
            // closes to a point at both ends.
            mouth.MoveTo(110, 148);
            mouth.QuadTo(128, 168, 146, 148);
            mouth.QuadTo(128, 156, 110, 148);
            using var m = Fill(Hex("#b23a48"));
            c.DrawPath(mouth, m);
            using var teeth = Fill(SKColors.White);
            // A 3 px strip along the upper lip, painted after the mouth so that it shows.
            c.DrawRect(SKRect.Create(118, 150, 20, 3), teeth);
        }

        // Comes last because glasses and the helmet have to lie over the finished face, and
        // headwear over the hair.
        Extra(c, p.Extra, hair);
        return s;
    }

    /// <summary>
    /// Draws the hair in front of the head. Most styles only fill the path, which is painted after
    /// the switch; "curly" draws circles itself and returns, and "bald" returns at once. A name
    /// without a case leaves the path empty, so nothing appears.
    /// </summary>
    static void Hair(SKCanvas c, string style, SKColor hair)
    {
        // The gradient is tied to the canvas, lightest at y = 50 and plain hair colour from 120
        // down, so the pieces painted with it blend where they overlap.
        using var f = LinearFill(new SKPoint(0, 50), new SKPoint(0, 120), Lighter(hair, 0.15f), hair);
        using var path = new SKPath();
        switch (style)
        {
            case "short":
                // Runs up one side, over the crown and back along the forehead to its starting
                // point. At x 76 to 180 it is about 2 px wider than the head on both sides, so no
                // skin shows outside the hair.
                path.MoveTo(76, 112);
                path.CubicTo(70, 60, 110, 48, 134, 52);
                path.CubicTo(168, 54, 188, 76, 180, 112);
                path.CubicTo(172, 92, 158, 84, 140, 86);
                path.CubicTo(122, 96, 100, 84, 96, 80);
                path.CubicTo(88, 90, 82, 98, 76, 112);
                break;
            case "spiky":
                path.MoveTo(76, 110);
                path.LineTo(74, 70); path.LineTo(92, 78); path.LineTo(96, 48); path.LineTo(114, 66); path.LineTo(128, 40);
                path.LineTo(142, 66); path.LineTo(160, 48); path.LineTo(164, 78); path.LineTo(182, 70); path.LineTo(180, 110);
                path.CubicTo(170, 90, 150, 86, 128, 88);
                path.CubicTo(106, 86, 86, 90, 76, 110);
                break;
            case "long":
            // Shares the cap of "long"; the tail itself is added after the cap has been painted.
            case "ponytail":
                path.MoveTo(74, 124);
                path.CubicTo(66, 62, 112, 50, 130, 52);
                path.CubicTo(170, 54, 192, 84, 182, 124);
                path.CubicTo(176, 100, 160, 84, 128, 80);
                path.CubicTo(110, 92, 92, 96, 74, 124);
                break;
            case "bun":
                // The bun covers y 26 to 70 and the cap starts at 56, so drawing the bun first
                // lets the cap overlap its lower part.
                c.DrawCircle(128, 48, 22, f);
                path.MoveTo(76, 114);
                path.CubicTo(72, 64, 110, 56, 128, 56);
                path.CubicTo(150, 56, 186, 64, 180, 114);
                path.CubicTo(170, 88, 150, 80, 128, 80);
                path.CubicTo(106, 80, 86, 88, 76, 114);
                break;
            case "curly":
                foreach (var (x, y, r) in new[] { (92f, 84f, 18f), (110f, 70f, 20f), (132f, 64f, 21f), (154f, 72f, 20f), (170f, 90f, 17f), (84f, 102f, 14f), (176f, 104f, 14f) })
                    c.DrawCircle(x, y, r, f);
                // Leaves early because the circles are already painted and the path is empty.
                return;
            case "bald":
                return;
        }
        c.DrawPath(path, f);
        if (style == "ponytail")
        {
            // Hangs on the right side only and starts inside the cap. The tie is painted last,
            // over the spot where the two meet.
            using var tail = new SKPath();
            tail.MoveTo(172, 78);
            tail.CubicTo(214, 80, 212, 150, 190, 176);
            tail.CubicTo(198, 140, 190, 104, 168, 96);
            tail.Close();
            c.DrawPath(tail, f);
            using var tie = Fill(Hex("#ff5c8a"));
            c.DrawCircle(176, 82, 7, tie);
        }
    }

    /// <summary>
    /// Draws at most one accessory. There is no default case, so the empty string of a Person
    /// without an extra leaves the picture untouched.
    /// </summary>
    static void Extra(SKCanvas c, string extra, SKColor hair)
    {
        switch (extra)
        {
            case "glasses":
            {
                using var frame = Stroke(Hex("#2d2d3a"), 4);
                // The lenses are centred on (108, 120) and (148, 120), the same centres as the eye
                // whites in Draw, so moving the eyes means moving these too.
                c.DrawRoundRect(SKRect.Create(92, 106, 32, 28), 9, 9, frame);
                c.DrawRoundRect(SKRect.Create(132, 106, 32, 28), 9, 9, frame);
                c.DrawLine(124, 116, 132, 116, frame);
                using var glint = Stroke(A(SKColors.White, 150), 2.5f);
                c.DrawLine(98, 126, 106, 112, glint);
                c.DrawLine(138, 126, 146, 112, glint);
                break;
            }
            case "cap":
            {
                var cap = Hex("#e53935");
                using var dome = new SKPath();
                dome.MoveTo(76, 92);
                // With its ends at y = 92 and both control points at 40, the curve peaks at (92 +
                // 3 * 40 + 3 * 40 + 92) / 8 = 53. The button at y = 52 sits on that peak.
                dome.CubicTo(76, 40, 180, 40, 180, 92);
                dome.Close();
                using var f = LinearFill(new SKPoint(0, 48), new SKPoint(0, 92), Lighter(cap, 0.2f), cap);
                c.DrawPath(dome, f);
                using var brim = Fill(Darker(cap, 0.2f));
                // Reaches 18 px past the dome on the right but only 6 px on the left, which makes
                // the cap look turned to the side.
                c.DrawRoundRect(SKRect.Create(70, 86, 128, 14), 7, 7, brim);
                using var button = Fill(Lighter(cap, 0.4f));
                c.DrawCircle(128, 52, 5, button);
                break;
            }
            case "crown":
            {
                var gold = Palette.Gold.Base;
                // Three spikes on a straight base at y = 76. The path is used twice, first filled
                // and then outlined, and the stones go on top.
                using var crown = Polygon(new[] { new SKPoint(88, 76), new SKPoint(84, 30), new SKPoint(106, 52), new SKPoint(128, 22), new SKPoint(150, 52), new SKPoint(172, 30), new SKPoint(168, 76) });
                using var f = LinearFill(new SKPoint(84, 0), new SKPoint(172, 0), new[] { Lighter(gold, 0.4f), gold, Darker(gold, 0.25f) }, new[] { 0f, 0.5f, 1f });
                c.DrawPath(crown, f);
                using var e = Stroke(Darker(gold, 0.45f), 2.5f);
                c.DrawPath(crown, e);
                using var ruby = Fill(Hex("#e0245e"));
                c.DrawCircle(128, 62, 7, ruby);
                using var sapphire = Fill(Hex("#2f80ed"));
                c.DrawCircle(104, 66, 5, sapphire); c.DrawCircle(152, 66, 5, sapphire);
                break;
            }
            case "tiara":
            {
                var silver = Hex("#e8ecf5");
                using var band = Stroke(silver, 5);
                // Sweeps from 200 to 340 degrees over the top of the oval, whose highest point is
                // y = 58. The peak below has its base at 62, so it joins the band without a gap.
                c.DrawArc(SKRect.Create(86, 58, 84, 40), 200, 140, false, band);
                using var peak = Polygon(new[] { new SKPoint(116, 62), new SKPoint(128, 36), new SKPoint(140, 62) });
                using var f = Fill(silver);
                c.DrawPath(peak, f);
                using var gem = Fill(Hex("#b388ff"));
                c.DrawCircle(128, 54, 6, gem);
                using var spark = Star(100, 50, 6, 1.8f, 4, 90);
                using var w = Fill(SKColors.White);
                c.DrawPath(spark, w);
                break;
            }
            case "headband":
            {
                using var band = Fill(Hex("#ffd54f"));
                c.DrawRoundRect(SKRect.Create(78, 80, 100, 12), 6, 6, band);
                using var knot = Fill(Hex("#ffb300"));
                c.DrawCircle(176, 86, 8, knot);
                break;
            }
            case "helmet":
            {
                using var ring = Stroke(A(SKColors.White, 235), 12);
                // The 12 px stroke reaches 6 px to either side of this oval. The rim therefore
                // follows an oval 6 px larger all round and the glass one 6 px smaller; a new
                // stroke width needs both adjusted by half the change.
                c.DrawOval(SKRect.Create(62, 46, 132, 140), ring);
                using var rim = Stroke(Hex("#9aa7c7"), 3);
                c.DrawOval(SKRect.Create(56, 40, 144, 152), rim);
                // A low alpha of 50 tints the face without hiding it.
                using var glass = Fill(A(Hex("#9fd8ff"), 50));
                c.DrawOval(SKRect.Create(68, 52, 120, 128), glass);
                using var glint = Stroke(A(SKColors.White, 170), 5);
                c.DrawArc(SKRect.Create(78, 60, 100, 110), 200, 50, false, glint);
                using var antenna = Fill(Hex("#ff5252"));
                c.DrawCircle(190, 52, 7, antenna);
                break;
            }
        }
    }

    /// <summary>A friendly robot for a computer opponent.</summary>
    public static SKSurface Robot(string disc, string metal, string eyes, int variant)
    {
        // The variant is read by remainder: 2 for the antennas, 3 for the head corners, 4 for the
        // eyes. Combinations repeat only after 12 values. Variant 7, for example, gets two
        // antennas, the squarer head and star eyes.
        var s = Surface(N, N, opaque: true);
        var c = s.Canvas;
        Disc(c, Hex(disc));
        var m = Hex(metal);
        var eye = Hex(eyes);
        // Body.
        using (var body = LinearFill(new SKPoint(0, 190), new SKPoint(0, 256), Lighter(m, 0.1f), Darker(m, 0.2f)))
            c.DrawRoundRect(SKRect.Create(60, 196, 136, 80), 26, 26, body);
        using (var plate = Fill(Darker(m, 0.25f))) c.DrawRoundRect(SKRect.Create(100, 214, 56, 22), 8, 8, plate);
        using (var light = Fill(eye)) { c.DrawCircle(114, 225, 4, light); c.DrawCircle(128, 225, 4, light); c.DrawCircle(142, 225, 4, light); }
        // Overlaps the body by 4 px at the bottom and the head by 4 px at the top. The head is
        // painted later and hides the upper end.
        using (var neck = Fill(Darker(m, 0.3f))) c.DrawRect(SKRect.Create(112, 176, 32, 24), neck);

        // Antenna.
        using (var stick = Stroke(Darker(m, 0.35f), 5))
        {
            // The sticks end just inside the head, whose top is at y = 56, so the head must be
            // drawn after them to hide their feet.
            if (variant % 2 == 0) c.DrawLine(128, 58, 128, 30, stick);
            else { c.DrawLine(104, 60, 92, 32, stick); c.DrawLine(152, 60, 164, 32, stick); }
        }
        using (var bulb = RadialFill(new SKPoint(126, 26), 12, Lighter(eye, 0.5f), eye))
        {
            if (variant % 2 == 0) c.DrawCircle(128, 28, 9, bulb);
            else { c.DrawCircle(92, 30, 7, bulb); c.DrawCircle(164, 30, 7, bulb); }
        }

        // Head: rounded box, or a dome.
        var headRect = SKRect.Create(64, 56, 128, 124);
        Layered(c, 4, 6, new SKColor(0, 0, 0, 70), () =>
        {
            using var head = LinearFill(new SKPoint(0, 56), new SKPoint(0, 180), Lighter(m, 0.3f), Darker(m, 0.1f));
            // A corner radius of 60 is almost half the head's height of 124, so the sides become
            // nearly round; 30 keeps a box shape.
            c.DrawRoundRect(headRect, variant % 3 == 0 ? 60 : 30, variant % 3 == 0 ? 60 : 30, head);
        });
        // Drawn after the head so that the bolts overlap its sides by 4 px rather than
        // disappearing behind them.
        using (var bolt = Fill(Darker(m, 0.3f))) { c.DrawRoundRect(SKRect.Create(52, 100, 16, 36), 6, 6, bolt); c.DrawRoundRect(SKRect.Create(188, 100, 16, 36), 6, 6, bolt); }
        // Face screen.
        var screen = SKRect.Create(80, 82, 96, 72);
        using (var sc = Fill(Hex("#1d2340"))) c.DrawRoundRect(screen, 18, 18, sc);
        using (var glow = Fill(eye))
        {
            // The four eye shapes are centred on x = 106 and 150, which mirror each other around
            // 128. The highlights drawn afterwards have fixed places, so a new shape should keep
            // these centres.
            switch (variant % 4)
            {
                case 0: c.DrawCircle(106, 112, 11, glow); c.DrawCircle(150, 112, 11, glow); break;
                case 1: c.DrawRoundRect(SKRect.Create(94, 104, 24, 14), 7, 7, glow); c.DrawRoundRect(SKRect.Create(138, 104, 24, 14), 7, 7, glow); break;
                case 2:
                    // The only eyes drawn as lines, so they need their own stroke instead of the
                    // shared fill. The arcs pass over the top, which reads as happily closed eyes.
                    using (var arc = Stroke(eye, 6)) { c.DrawArc(SKRect.Create(94, 104, 24, 18), 200, 140, false, arc); c.DrawArc(SKRect.Create(138, 104, 24, 18), 200, 140, false, arc); }
                    break;
                default:
                    using (var st = Star(106, 112, 12, 5)) c.DrawPath(st, glow);
                    using (var st2 = Star(150, 112, 12, 5)) c.DrawPath(st2, glow);
                    break;
            }
        }
        using (var shine = Fill(A(SKColors.White, 200))) { c.DrawCircle(110, 108, 3, shine); c.DrawCircle(154, 108, 3, shine); }
        using (var smile = Stroke(eye, 5)) c.DrawArc(SKRect.Create(110, 124, 36, 20), 20, 140, false, smile);
        using (var cheek = Fill(A(Hex("#ff7aa2"), 140))) { c.DrawCircle(90, 140, 6, cheek); c.DrawCircle(166, 140, 6, cheek); }
        return s;
    }
}

/// <summary>Ornate avatar frames, 256 px rings with a clear centre of radius 100 px (like the default frame).</summary>
internal static class Frames
{
    public const int N = 256;
    /// <summary>
    /// The band is 22 px wide and its middle line lies at (100 + 122) / 2 = 111, where most
    /// ornaments are placed. A 256 px picture leaves 6 px outside the outer edge for shadow and
    /// overhang.
    /// </summary>
    const float Inner = 100, Outer = 122;

    /// <summary>
    /// Picks a palette, then either draws the glowing neon ring and returns, or draws a metal ring
    /// and adds the ornaments of the style. A name without its own entry gets the neon colours on a
    /// plain metal ring.
    /// </summary>
    public static SKSurface Draw(string style)
    {
        var s = Surface(N, N);
        var c = s.Canvas;
        // The centre has to stay see-through because the avatar is meant to show inside the ring.
        c.Clear(SKColors.Transparent);
        var (light, mid, dark, accent) = style switch
        {
            "gold" => (Hex("#fff2b3"), Hex("#f4b400"), Hex("#9c6b00"), Hex("#e53935")),
            "silver" => (Hex("#ffffff"), Hex("#c4cad6"), Hex("#6d7686"), Hex("#4fc3f7")),
            "laurel" => (Hex("#fff6c2"), Hex("#e2b23a"), Hex("#8a6212"), Hex("#43a047")),
            "royal" => (Hex("#e9d7ff"), Hex("#8e44d8"), Hex("#3f1670"), Palette.Gold.Base),
            "rose" => (Hex("#ffe3e8"), Hex("#f08ca0"), Hex("#a3475c"), Hex("#ff4d79")),
            _ => (Hex("#e0fbff"), Hex("#22d3ee"), Hex("#0e5d7a"), Hex("#ff4fd8")),
        };
        var centre = new SKPoint(128, 128);

        if (style == "neon")
        {
            // Goes from wide and faint to narrow and strong, so the strokes add up to a glow that
            // fades outwards. The thin light core must follow them to stay crisp.
            foreach (var (w, a) in new[] { (26f, (byte)40), (16f, (byte)80), (8f, (byte)200) })
            {
                using var glow = Stroke(A(mid, a), w);
                c.DrawCircle(centre, (Inner + Outer) / 2, glow);
            }
            using var core = Stroke(light, 3);
            c.DrawCircle(centre, (Inner + Outer) / 2, core);
            foreach (var (w, a) in new[] { (10f, (byte)60), (4f, (byte)220) })
            {
                using var glow2 = Stroke(A(accent, a), w);
                c.DrawCircle(centre, Outer + 2, glow2);
            }
            for (int i = 0; i < 8; i++)
            {
                // Subtracting 90 puts the first dot at the top. Even dots, at the top, right,
                // bottom and left, are larger and light; the four between them use the accent
                // colour.
                var p = Polar(128, 128, (Inner + Outer) / 2, i * 45 - 90);
                using var dot = Fill(i % 2 == 0 ? light : accent);
                c.DrawCircle(p, i % 2 == 0 ? 5 : 3.5f, dot);
            }
            return s;
        }

        Layered(c, 3, 4, new SKColor(0, 0, 0, 110), () =>
        {
            // With the even-odd rule the area inside both circles counts as outside, which leaves
            // the hole. Under the default rule the two circles would fill to a solid disc and
            // cover the avatar.
            using var band = new SKPath { FillType = SKPathFillType.EvenOdd };
            band.AddCircle(128, 128, Outer);
            band.AddCircle(128, 128, Inner);
            using var metal = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateSweepGradient(centre, new[] { light, mid, dark, mid, light, mid, dark, mid, light }, null),
            };
            c.DrawPath(band, metal);
        });
        using (var e = Stroke(dark, 2.5f)) { c.DrawCircle(centre, Outer, e); c.DrawCircle(centre, Inner, e); }
        using (var groove = Stroke(A(light, 200), 2)) c.DrawCircle(centre, (Inner + Outer) / 2, groove);

        switch (style)
        {
            case "gold":
                for (int i = 0; i < 24; i++)
                {
                    // Twenty-four beads at 15 degree steps. Every sixth one is larger and falls on
                    // 0, 90, 180 or 270 degrees, where the gems are then set on top.
                    var p = Polar(128, 128, (Inner + Outer) / 2, i * 15);
                    using var bead = RadialFill(new SKPoint(p.X - 1.5f, p.Y - 1.5f), 6, light, mid);
                    c.DrawCircle(p, i % 6 == 0 ? 6.5f : 3.6f, bead);
                }
                foreach (var deg in new[] { -90.0, 0, 90, 180 }) Gem(c, Polar(128, 128, (Inner + Outer) / 2, deg), 9, accent);
                break;
            case "silver":
                for (int i = 0; i < 12; i++)
                {
                    // Twelve stars from the top in 30 degree steps; those with i = 0, 3, 6 and 9
                    // are larger and in the accent colour, at the top, right, bottom and left.
                    using var star = Star(Polar(128, 128, (Inner + Outer) / 2, i * 30 - 90).X, Polar(128, 128, (Inner + Outer) / 2, i * 30 - 90).Y, i % 3 == 0 ? 8 : 5, i % 3 == 0 ? 3.4f : 2.2f);
                    using var f = Fill(i % 3 == 0 ? accent : SKColors.White);
                    c.DrawPath(star, f);
                }
                break;
            case "laurel":
                for (int side = -1; side <= 1; side += 2)
                    for (int i = 0; i < 8; i++)
                    {
                        // Angle 90 is the bottom. The two branches start 16 degrees to either side
                        // of it and climb to 16 + 7 * 19 = 149 degrees, which leaves 62 degrees
                        // open at the top.
                        double deg = 90 + side * (16 + i * 19);
                        // Puts one leaf on the inner side (radius 106) and one on the outer side
                        // (radius 116), tilted in opposite directions so that they form a pair.
                        foreach (var (offset, tilt) in new[] { (-5f, -34f), (5f, 34f) })
                        {
                            var p = Polar(128, 128, (Inner + Outer) / 2 + offset, deg);
                            // The leaf is defined around the origin, then moved and turned into
                            // place. Without the matching Restore the transforms would pile up
                            // from leaf to leaf.
                            c.Save();
                            c.Translate(p.X, p.Y);
                            // Multiplying the tilt by side makes the left branch mirror the right
                            // one; this works because the leaf looks the same after a half turn.
                            c.RotateDegrees((float)deg + side * tilt);
                            using var leaf = new SKPath();
                            leaf.MoveTo(0, -13); leaf.QuadTo(9, 0, 0, 13); leaf.QuadTo(-9, 0, 0, -13);
                            using var lf = Fill(offset < 0 ? accent : Lighter(accent, 0.18f));
                            c.DrawPath(leaf, lf);
                            using var edge = Stroke(Darker(accent, 0.35f), 1.2f);
                            c.DrawPath(leaf, edge);
                            using var vein = Stroke(Lighter(accent, 0.45f), 1.2f);
                            c.DrawLine(0, -9, 0, 9, vein);
                            c.Restore();
                        }
                    }
                using (var bow = Fill(Hex("#e53935")))
                {
                    // Centred at y = 128 + 111 - 2 = 237, in the gap between the lower ends of the
                    // branches.
                    c.DrawCircle(128, 128 + (Inner + Outer) / 2 - 2, 8, bow);
                    using var tails = Polygon(new[] { new SKPoint(123, 234), new SKPoint(116, 248), new SKPoint(125, 245), new SKPoint(128, 237), new SKPoint(131, 245), new SKPoint(140, 248), new SKPoint(133, 234) });
                    c.DrawPath(tails, bow);
                }
                break;
            case "royal":
                for (int i = 0; i < 16; i++)
                {
                    // Sixteen studs at 22.5 degree steps, alternating in size and colour. The one
                    // at the top (i = 12) is covered by the crown, so the crown has to come
                    // afterwards.
                    var p = Polar(128, 128, (Inner + Outer) / 2, i * 22.5);
                    using var stud = Fill(i % 2 == 0 ? accent : light);
                    c.DrawCircle(p, i % 2 == 0 ? 4.5f : 2.5f, stud);
                }
                using (var crown = Polygon(new[] { new SKPoint(100, 30), new SKPoint(96, 2), new SKPoint(112, 16), new SKPoint(128, -2), new SKPoint(144, 16), new SKPoint(160, 2), new SKPoint(156, 30) }))
                {
                    c.Save();
                    // Moves the crown, its outline and its gem down together. The middle spike is
                    // defined at y = -2 and would be cut off by the picture's edge; shifted by 6
                    // it lands at 4.
                    c.Translate(0, 6);
                    using var f = LinearFill(new SKPoint(96, 0), new SKPoint(160, 0), new[] { Lighter(accent, 0.4f), accent, Darker(accent, 0.3f) }, new[] { 0f, 0.5f, 1f });
                    Layered(c, 2, 2, new SKColor(0, 0, 0, 100), () => c.DrawPath(crown, f));
                    using var e = Stroke(Darker(accent, 0.45f), 2);
                    c.DrawPath(crown, e);
                    Gem(c, new SKPoint(128, 20), 5, Hex("#e0245e"));
                    c.Restore();
                }
                break;
            case "rose":
                for (int i = 0; i < 10; i++)
                {
                    // Ten hearts at 36 degree steps from the top. The count is even, so large
                    // accent hearts and small light ones alternate all the way round without two
                    // alike meeting.
                    var p = Polar(128, 128, (Inner + Outer) / 2, i * 36 - 90);
                    Heart(c, p, i % 2 == 0 ? 8 : 5.5f, i % 2 == 0 ? accent : light);
                }
                break;
        }
        return s;
    }

    /// <summary>
    /// Draws a diamond whose corners lie r from p, so it is 2r wide and high. The light spot is set
    /// 0.3r up and to the left to suggest a cut stone, and the outline goes on last to keep its
    /// edge sharp.
    /// </summary>
    static void Gem(SKCanvas c, SKPoint p, float r, SKColor col)
    {
        using var d = Polygon(new[] { new SKPoint(p.X, p.Y - r), new SKPoint(p.X + r, p.Y), new SKPoint(p.X, p.Y + r), new SKPoint(p.X - r, p.Y) });
        using var f = RadialFill(new SKPoint(p.X - r * 0.3f, p.Y - r * 0.3f), r * 1.5f, Lighter(col, 0.5f), Darker(col, 0.1f));
        c.DrawPath(d, f);
        using var e = Stroke(Darker(col, 0.5f), 1.5f);
        c.DrawPath(d, e);
    }

    /// <summary>
    /// Two mirrored curves run from the tip, r below p, to the notch, half of r above it, and back.
    /// With r = 8 the tip is 8 px below the point and the notch 4 px above. Nothing is rotated, so
    /// hearts stand upright wherever they sit on the ring.
    /// </summary>
    static void Heart(SKCanvas c, SKPoint p, float r, SKColor col)
    {
        using var h = new SKPath();
        h.MoveTo(p.X, p.Y + r);
        h.CubicTo(p.X - r * 1.6f, p.Y - r * 0.2f, p.X - r * 0.8f, p.Y - r * 1.4f, p.X, p.Y - r * 0.5f);
        h.CubicTo(p.X + r * 0.8f, p.Y - r * 1.4f, p.X + r * 1.6f, p.Y - r * 0.2f, p.X, p.Y + r);
        using var f = Fill(col);
        c.DrawPath(h, f);
        using var e = Stroke(Darker(col, 0.4f), 1.2f);
        c.DrawPath(h, e);
    }
}
