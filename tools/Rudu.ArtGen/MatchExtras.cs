/*
 * Draws the match's extra art and hands each image to Output.Emit under a fixed name, with its
 * size and a callback that paints on the canvas. Generate is the entry point and runs the
 * one-image methods first, then Emojis, which walks Catalogue and paints one strip per entry. For
 * each frame, Bounce gives the offset and squash, and Face draws the head, picks the features by
 * mood and variant, and calls the small part painters such as Eyes, Grin and TearDrop. Face also
 * paints the still face on the emoji button. Motion comes from short tables indexed by frame
 * number, so a frame depends only on its FaceStyle.
 */
using Rudu.ArtKit;
using SkiaSharp;
using static Rudu.ArtKit.Draw;
using P = Rudu.ArtKit.Palette;

namespace Rudu.ArtGen;

/// <summary>
/// The match's extras: the two dice booster buttons with the ad badge, the emoji button and speech bubble, the
/// opponent-search card, and the emoji faces. Each emoji is a strip of square frames side by side
/// ("emoji_&lt;mood&gt;_&lt;n&gt;", <see cref="FrameSize"/> pixels per frame) that the game plays as a short loop.
/// </summary>
internal static class MatchExtras
{
    public const int FrameSize = 160;
    /// <summary>
    /// The tables in Bounce, Skin and Face hold four entries, one per frame. A larger count here
    /// makes their lookups throw an index error until each table is extended as well; a smaller one
    /// cuts the loops short.
    /// </summary>
    public const int Frames = 4;

    public static void Generate(Output o)
    {
        BoosterSix(o);
        BoosterUndo(o);
        AdBadge(o);
        EmojiButton(o);
        Bubble(o);
        SearchCard(o);
        SearchFrame(o);
        Emojis(o);
    }

    // ---------------------------------------------------------------- booster plates

    private static void Plate(SKCanvas c, SKRect r, Tone t, float radius)
    {
        // The plate is built in layers: shadow, a deep-toned slab, then a face inset by 4 on three
        // sides and 12 at the bottom. The extra 8 pixels of slab left below the face read as
        // thickness. The radius shrinks with each inset, by 4 and then by 10, so it must stay
        // above 10.
        using var shape = RoundRect(r, radius);
        Shadow(c, shape, 0, 6, 6, A(P.Shadow, 130));
        using (var p = Fill(t.Deep)) c.DrawPath(shape, p);
        using var face = RoundRect(r.Left + 4, r.Top + 4, r.Right - 4, r.Bottom - 12, radius - 4);
        using (var p = WithShader(Vertical(r.Top, r.Bottom - 12, [t.Light, t.Base, t.Dark], [0, 0.45f, 1]))) c.DrawPath(face, p);
        // The highlight covers the top 42 percent of the face height. For the plates here, 144
        // high from y 6, it runs from 15 to 6 + 128 * 0.42, about 59.8. The shader repeats the
        // same bounds so the fade ends exactly at the shape's lower edge.
        using var gloss = RoundRect(r.Left + 12, r.Top + 9, r.Right - 12, r.Top + (r.Height - 16) * 0.42f, radius - 10);
        using (var p = WithShader(Vertical(r.Top + 9, r.Top + (r.Height - 16) * 0.42f, [A(P.White, 120), A(P.White, 10)]))) c.DrawPath(gloss, p);
    }

    /// <summary>A small tilted die face with the given pips.</summary>
    private static void MiniDie(SKCanvas c, float cx, float cy, float size, int value, float angle)
    {
        c.Save();
        // Turning the canvas about the die's centre lets everything below use upright coordinates.
        // The Restore at the end is needed so that later drawing is not tilted too.
        c.RotateDegrees(angle, cx, cy);
        var r = new SKRect(cx - size / 2, cy - size / 2, cx + size / 2, cy + size / 2);
        using var body = RoundRect(r, size * 0.22f);
        Shadow(c, body, 0, 4, 4, A(P.Shadow, 120));
        using (var p = Fill(P.DiceEdge)) c.DrawPath(body, p);
        // The face stops 7 percent of the size short of the body's bottom, which leaves a strip of
        // the edge colour as the die's visible side.
        using var face = RoundRect(r.Left, r.Top, r.Right, r.Bottom - size * 0.07f, size * 0.22f);
        using (var p = WithShader(Vertical(r.Top, r.Bottom, [P.White, P.DiceSide]))) c.DrawPath(face, p);
        // Pips sit on a grid one quarter of the size from the centre. A die of size 74 gets a step
        // of 18.5 and a pip radius of about 6.3.
        float q = size * 0.25f, pr = size * 0.085f;
        // Only 6, 5 and 3 have their own layout; any other value falls through to a single centre
        // pip, so a new face value needs its own case here.
        var pts = value switch
        {
            6 => new[] { (-1f, -1f), (-1f, 0f), (-1f, 1f), (1f, -1f), (1f, 0f), (1f, 1f) },
            5 => new[] { (-1f, -1f), (1f, -1f), (0f, 0f), (-1f, 1f), (1f, 1f) },
            3 => new[] { (-1f, -1f), (0f, 0f), (1f, 1f) },
            _ => new[] { (0f, 0f) },
        };
        // The pips move up by 0.035 of the size, half of the 0.07 strip cut from the face, so they
        // are centred on the visible face and not on the whole body. A six gets red pips, other
        // values ink.
        using (var p = Fill(value == 6 ? P.Red.Base : P.Ink))
            foreach (var (x, y) in pts) c.DrawCircle(cx + x * q, cy - size * 0.035f + y * q, pr, p);
        c.Restore();
    }

    private static void BoosterSix(Output o) => o.Emit("booster_six", 160, 160, c =>
    {
        Plate(c, new SKRect(8, 6, 152, 150), P.Orange, 34);
        // Sparkles around the die.
        using (var p = Fill(A(P.Gold.Light, 235)))
        {
            // The stars go down before the die, so the die covers them wherever they overlap.
            using var s1 = Star(40, 36, 13, 4, 4);
            using var s2 = Star(126, 108, 10, 3, 4);
            c.DrawPath(s1, p);
            c.DrawPath(s2, p);
        }
        MiniDie(c, 82, 74, 74, 6, -12);
    });

    private static void BoosterUndo(Output o) => o.Emit("booster_undo", 160, 160, c =>
    {
        Plate(c, new SKRect(8, 6, 152, 150), P.Blue, 34);
        MiniDie(c, 86, 84, 54, 3, 10);
        // A round arrow turning back over the die.
        using (var p = Stroke(A(P.Shadow, 90), 13)) { using var a = Arc(80, 76, 44, 200, 250); c.Save(); c.Translate(0, 3); c.DrawPath(a, p); c.Restore(); }
        using (var p = Stroke(P.White, 12)) { using var a = Arc(80, 76, 44, 200, 250); c.DrawPath(a, p); }
        // Arrow head at the start of the arc (upper left), pointing back.
        double ang = 200 * Math.PI / 180;
        // The head is placed from the arc's own centre, radius and start angle, which gives about
        // (38.7, 61.0). If the arc's numbers change, change these as well or the head comes off
        // the line. Y grows downward, so 200 degrees is to the left and slightly above the centre.
        float hx = 80 + (float)Math.Cos(ang) * 44, hy = 76 + (float)Math.Sin(ang) * 44;
        using (var p = Soft(P.White, 4))
        {
            using var head = Poly(hx - 20, hy - 4, hx + 12, hy - 16, hx + 6, hy + 18);
            c.DrawPath(head, p);
        }
    });

    /// <summary>The "watch an ad" badge: a small screen with a play mark.</summary>
    private static void AdBadge(Output o) => o.Emit("booster_ad", 96, 96, c =>
    {
        using var body = RoundRect(8, 16, 88, 74, 12);
        Shadow(c, body, 0, 3, 3, A(P.Shadow, 120));
        using (var p = Fill(P.Gold.Deep)) c.DrawPath(body, p);
        using var face = RoundRect(11, 19, 85, 71, 10);
        using (var p = WithShader(Vertical(19, 71, [P.Gold.Light, P.Gold.Base]))) c.DrawPath(face, p);
        using (var p = Soft(P.White, 5))
        {
            // The triangle's centroid is at x 47.3, close to the screen's centre of 48, so the
            // mark looks centred even though its bounding box lies left of it.
            using var tri = Poly(40, 32, 40, 58, 62, 45);
            c.DrawPath(tri, p);
        }
        using (var p = Fill(P.Gold.Deep))
        {
            // This bar sits 2 pixels below the screen and serves as its foot.
            c.DrawRoundRect(new SKRect(30, 76, 66, 84), 4, 4, p);
        }
    });

    // ---------------------------------------------------------------- emoji menu and bubble

    private static void EmojiButton(Output o) => o.Emit("emoji_button", 140, 140, c =>
    {
        using var ring = Circle(70, 68, 62);
        Shadow(c, ring, 0, 5, 5, A(P.Shadow, 130));
        using (var p = Fill(P.Indigo)) c.DrawPath(ring, p);
        // The disc is smaller than the ring and centred 2 pixels higher, so the rim is 3 pixels
        // wide at the top and 7 at the bottom, giving the button a raised look.
        using (var p = WithShader(Vertical(10, 130, [P.Royal, P.Indigo]))) c.DrawCircle(70, 66, 57, p);
        // Frame 0 with a squash of 1 gives the resting pose of the grinning face, the same drawing
        // as the first frame of emoji_happy_0 at a smaller radius.
        Face(c, 70, 66, 42, new FaceStyle(Mood.Happy, 0, 0), 1f);
    });

    private static void Bubble(Output o) => o.Emit("emoji_bubble", 200, 200, c =>
    {
        using var path = new SKPath();
        path.AddRoundRect(new SKRect(12, 8, 188, 164), 56, 56);
        using var tail = Poly(64, 150, 96, 156, 58, 194);
        // The tail starts inside the rounded body, at y 150 against a bottom edge of 164, and is
        // merged into one outline. Shadow, fill and gradient then treat the bubble as a single
        // shape with no seam at the joint.
        using var all = path.Op(tail, SKPathOp.Union);
        Shadow(c, all, 0, 5, 5, A(P.Shadow, 120));
        using (var p = Fill(P.PlateLip)) c.DrawPath(all, p);
        c.Save();
        // The light copy is drawn 4 pixels higher than the lip-coloured one, so a thin lip stays
        // visible along the lower edges.
        c.Translate(0, -4);
        using (var p = WithShader(Vertical(8, 170, [P.White, P.White, P.PlateShade], [0, 0.5f, 1]))) c.DrawPath(all, p);
        c.Restore();
    });

    // ---------------------------------------------------------------- opponent search

    /// <summary>The card behind the scrolling avatars.</summary>
    private static void SearchCard(Output o) => o.Emit("search_card", 176, 176, c =>
    {
        using var r = RoundRect(6, 6, 170, 170, 40);
        using (var p = WithShader(Vertical(6, 170, [P.RoyalMid, P.IndigoDeep]))) c.DrawPath(r, p);
        using (var p = Stroke(A(P.White, 60), 3)) c.DrawPath(r, p);
    });

    /// <summary>The frame over the scrolling avatars: a plate with a round window, a gold ring and a searching glint.</summary>
    private static void SearchFrame(Output o) => o.Emit("search_frame", 176, 176, c =>
    {
        using var plate = RoundRect(2, 2, 174, 174, 40);
        using var hole = Circle(88, 88, 64);
        // Cutting the circle out of the plate leaves the window unpainted, so whatever is drawn
        // beneath the frame shows through it.
        using var body = plate.Op(hole, SKPathOp.Difference);
        using (var p = WithShader(Vertical(2, 174, [P.Indigo, P.IndigoDeep]))) c.DrawPath(body, p);
        InnerShadow(c, hole, 0, 1, A(P.Night, 0));
        // The ring hides the cut edge of the window. The gold stroke, 9 wide at radius 66, covers
        // radii 61.5 to 70.5, and the cut is at 64. The deeper stroke is wider and 1 pixel lower,
        // so it shows as an outline that is heavier at the bottom.
        using (var p = Stroke(P.Gold.Deep, 12)) c.DrawCircle(88, 89, 66, p);
        using (var p = Stroke(P.Gold.Base, 9)) c.DrawCircle(88, 88, 66, p);
        using (var p = Stroke(A(P.Gold.Light, 230), 3)) { using var a = Arc(88, 88, 68, 200, 80); c.DrawPath(a, p); }
        // A soft shade on the window's upper edge gives it depth.
        using (var p = Stroke(A(P.Night, 90), 10)) { using var a = Arc(88, 88, 58, 190, 160); c.DrawPath(a, p); }
        // Magnifier in the corner.
        using (var p = Fill(P.Gold.Deep)) c.DrawCircle(146, 146, 24, p);
        using (var p = Fill(P.Gold.Base)) c.DrawCircle(146, 144, 22, p);
        using (var p = Stroke(P.White, 5)) c.DrawCircle(142, 140, 9, p);
        // The handle starts about 9.9 pixels from the lens centre, inside the lens outline that
        // reaches 11.5, so the two strokes join without a gap.
        using (var p = Stroke(P.White, 6)) c.DrawLine(149, 147, 157, 155, p);
    });

    // ---------------------------------------------------------------- emoji faces

    internal enum Mood { Idle, Happy, Angry, Sad, Cry }

    /// <summary>One frame's look: the mood, the variant and the frame number.</summary>
    internal readonly record struct FaceStyle(Mood Mood, int Variant, int Frame);

    /// <summary>
    /// Each entry becomes one strip. The variant has no meaning of its own: Face, Skin and Bounce
    /// read it together with the mood, so a new entry also needs a matching branch there, or it
    /// takes that mood's fallback look.
    /// </summary>
    private static readonly (string name, Mood mood, int variant)[] Catalogue =
    [
        ("emoji_idle_0", Mood.Idle, 0),
        ("emoji_idle_1", Mood.Idle, 1),
        ("emoji_idle_2", Mood.Idle, 2),
        ("emoji_happy_0", Mood.Happy, 0),
        ("emoji_happy_1", Mood.Happy, 1),
        ("emoji_happy_2", Mood.Happy, 2),
        ("emoji_angry_0", Mood.Angry, 0),
        ("emoji_angry_1", Mood.Angry, 1),
        ("emoji_sad_0", Mood.Sad, 0),
        ("emoji_sad_1", Mood.Sad, 1),
        ("emoji_cry_0", Mood.Cry, 0),
        ("emoji_cry_1", Mood.Cry, 1),
    ];

    private static void Emojis(Output o)
    {
        foreach (var (name, mood, variant) in Catalogue)
        {
            o.Emit(name, FrameSize * Frames, FrameSize, c =>
            {
                for (int f = 0; f < Frames; f++)
                {
                    c.Save();
                    // The clip is set in strip coordinates, before the translation, and keeps
                    // shadows and moving parts from spilling into the neighbouring frame. Frame 2,
                    // for example, may only paint x 320 to 480. After the translation every frame
                    // draws as if its left edge were 0.
                    c.ClipRect(new SKRect(f * FrameSize, 0, (f + 1) * FrameSize, FrameSize));
                    c.Translate(f * FrameSize, 0);
                    var style = new FaceStyle(mood, variant, f);
                    // Bounce lifts a happy face by 7 pixels on frame 1 and flattens it to 0.96 as
                    // it lands on frame 3. Sad faces sink by up to 3 pixels, and the second crying
                    // face shakes on every other frame. Other faces stay at offset 0 and squash 1.
                    var (dy, squash) = Bounce(style);
                    Layered(c, 4, 3, A(P.Shadow, 110), () => Face(c, 80, 82 + dy, 64, style, squash));
                    c.Restore();
                }
            });
        }
    }

    /// <summary>Per-frame vertical offset and squash of the whole face.</summary>
    private static (float dy, float squash) Bounce(FaceStyle s) => s.Mood switch
    {
        Mood.Happy => (new[] { 0f, -7f, -3f, 2f }[s.Frame], new[] { 1f, 1.03f, 1f, 0.96f }[s.Frame]),
        Mood.Angry when s.Variant == 1 => (0f, 1f),
        Mood.Sad => (new[] { 0f, 1.5f, 3f, 1.5f }[s.Frame], 1f),
        Mood.Cry when s.Variant == 1 => (new[] { 0f, 2f, 0f, 2f }[s.Frame], new[] { 1f, 0.97f, 1f, 0.97f }[s.Frame]),
        _ => (0f, 1f),
    };

    /// <summary>
    /// Picks the light, middle and dark colours for the head's gradient. Angry faces blend from
    /// yellow towards red by t: a steady 0.75 for variant 0, and a pulse that peaks on frame 2 for
    /// variant 1. The second sad face gets a paler set, and everything else shares the last one.
    /// </summary>
    private static (SKColor light, SKColor mid, SKColor dark) Skin(FaceStyle s)
    {
        if (s.Mood == Mood.Angry)
        {
            // Furious faces flush redder frame by frame.
            float t = s.Variant == 1 ? new[] { 0.55f, 0.8f, 1f, 0.8f }[s.Frame] : 0.75f;
            return (Mix(new SKColor(0xFF, 0xD2, 0x5A), new SKColor(0xFF, 0x8A, 0x6A), t),
                    Mix(new SKColor(0xFF, 0xB0, 0x2A), new SKColor(0xF0, 0x44, 0x3A), t),
                    Mix(new SKColor(0xE0, 0x80, 0x10), new SKColor(0xA8, 0x1E, 0x22), t));
        }
        if (s.Mood == Mood.Sad && s.Variant == 1)
            return (new SKColor(0xFF, 0xE6, 0x8A), new SKColor(0xF6, 0xC4, 0x3A), new SKColor(0xC8, 0x8E, 0x1A));
        return (new SKColor(0xFF, 0xEA, 0x7A), new SKColor(0xFF, 0xC8, 0x2E), new SKColor(0xE0, 0x8E, 0x12));
    }

    private static readonly SKColor FaceInk = new(0x5A, 0x2E, 0x0C);
    private static readonly SKColor Tear = new(0x5C, 0xC8, 0xFF);
    private static readonly SKColor TearLight = new(0xC8, 0xEE, 0xFF);
    private static readonly SKColor Tongue = new(0xFF, 0x6E, 0x7A);
    private static readonly SKColor MouthDark = new(0x7A, 0x24, 0x1E);

    /// <summary>Draws one face of radius <paramref name="r"/> centred on (cx, cy).</summary>
    internal static void Face(SKCanvas c, float cx, float cy, float r, FaceStyle s, float squash)
    {
        // The frame number indexes four-entry tables below, so it must be 0 to 3.
        int f = s.Frame;
        c.Save();
        // From here the face is drawn around (0, 0) and nearly all sizes are fractions of r, which
        // lets the button's radius of 42 and the strips' 64 share one drawing. A few insets and
        // offsets are fixed pixels and do not scale.
        c.Translate(cx, cy);
        // The furious face shakes sideways. This comes before the scaling, so the shake keeps its
        // exact pixel distance.
        if (s.Mood == Mood.Angry && s.Variant == 1) c.Translate(new[] { -3f, 3f, -2f, 2f }[f], 0);
        // Width is divided by the squash and height multiplied by it, so the area stays the same:
        // 0.96 gives a face about 4 percent wider and 4 percent lower. The squash must not be
        // zero.
        c.Scale(1f / squash, squash);
        var (light, mid, dark) = Skin(s);
        // The rim disc is 2.5 larger and 2 pixels lower than the head, so it shows about 0.5
        // pixels at the top and 4.5 at the bottom.
        using (var p = Fill(Mix(dark, FaceInk, 0.35f))) c.DrawCircle(0, 2, r + 2.5f, p);
        using (var p = WithShader(Radial(-r * 0.3f, -r * 0.4f, r * 1.5f, [light, mid, dark], [0, 0.55f, 1]))) c.DrawCircle(0, 0, r, p);
        // Gloss.
        using (var p = WithShader(Vertical(-r, -r * 0.3f, [A(P.White, 150), A(P.White, 0)])))
            c.DrawOval(new SKRect(-r * 0.55f, -r * 0.92f, r * 0.35f, -r * 0.35f), p);

        float eyeY = -r * 0.12f, eyeX = r * 0.36f;
        using var ink = Fill(FaceInk);
        using var inkLine = Stroke(FaceInk, r * 0.09f);

        // Within a mood, the cases with a variant condition come before the plain one, which takes
        // all remaining variants. A mood without a case would leave a bare head.
        switch (s.Mood)
        {
            case Mood.Idle when s.Variant == 0:
            {
                // A calm smile that blinks.
                float open = new[] { 1f, 1f, 0.15f, 1f }[f];
                Eyes(c, eyeX, eyeY, r, open, 0);
                Cheeks(c, r, 70);
                // Arcs take a start angle and a sweep, with y downward. This one runs from 25 to
                // 155 degrees, through the bottom of the circle, and so smiles. The frowns further
                // down pass through 270, the top.
                using var m = Arc(0, r * 0.12f, r * 0.42f, 25, 130);
                c.DrawPath(m, inkLine);
                break;
            }
            case Mood.Idle when s.Variant == 2:
            {
                // Cool: dark glasses with a glint sweeping across and a sly half smile.
                Glasses(c, eyeX, eyeY, r, f);
                using var m = Arc(r * 0.08f, r * 0.1f, r * 0.36f, 30, 100);
                c.DrawPath(m, inkLine);
                break;
            }
            case Mood.Idle:
            {
                // Thinking: the eyes look around, one brow up, a flat little mouth.
                float look = new[] { -1f, -1f, 1f, 1f }[f] * r * 0.08f;
                Eyes(c, eyeX, eyeY, r, 1f, look);
                using (var p = Stroke(FaceInk, r * 0.08f))
                {
                    c.DrawLine(-eyeX - r * 0.16f, eyeY - r * 0.34f, -eyeX + r * 0.16f, eyeY - r * 0.3f, p);
                    using var brow = Arc(eyeX, eyeY - r * 0.2f, r * 0.2f, 200, 140);
                    c.DrawPath(brow, p);
                }
                using var m = Line(-r * 0.22f, r * 0.45f, r * 0.05f, r * 0.42f, r * 0.25f, r * 0.38f);
                c.DrawPath(m, inkLine);
                break;
            }
            case Mood.Happy when s.Variant == 0:
            {
                // Big grin with happy arcs for eyes.
                HappyEyes(c, eyeX, eyeY, r);
                Cheeks(c, r, 110);
                float open = new[] { 1f, 1.12f, 1f, 0.9f }[f];
                Grin(c, r, open);
                break;
            }
            case Mood.Happy when s.Variant == 2:
            {
                // In love: beating heart eyes and a wide smile.
                float beat = new[] { 1f, 1.18f, 1f, 1.1f }[f];
                Heart(c, -eyeX, eyeY, r * 0.22f * beat);
                Heart(c, eyeX, eyeY, r * 0.22f * beat);
                Cheeks(c, r, 120);
                using var m = Arc(0, r * 0.14f, r * 0.44f, 20, 140);
                using var wide = Stroke(FaceInk, r * 0.1f);
                c.DrawPath(m, wide);
                break;
            }
            case Mood.Happy:
            {
                // Laughing to tears: squeezed eyes, open mouth, tears bouncing off.
                using (var p = Stroke(FaceInk, r * 0.1f))
                {
                    c.DrawPath(Line(-eyeX - r * 0.18f, eyeY - r * 0.12f, -eyeX + r * 0.12f, eyeY, -eyeX - r * 0.18f, eyeY + r * 0.12f), p);
                    c.DrawPath(Line(eyeX + r * 0.18f, eyeY - r * 0.12f, eyeX - r * 0.12f, eyeY, eyeX + r * 0.18f, eyeY + r * 0.12f), p);
                }
                Grin(c, r, new[] { 1.1f, 0.95f, 1.1f, 0.95f }[f]);
                // The tears move outward by up to 0.1 of the radius and back again, so the loop
                // has no jump when it returns to frame 0.
                float ty = new[] { 0f, -0.08f, 0.05f, -0.04f }[f] * r;
                float tx = new[] { 0f, 0.05f, 0.1f, 0.05f }[f] * r;
                TearDrop(c, -r * 0.78f - tx, eyeY + ty, r * 0.16f, -35);
                TearDrop(c, r * 0.78f + tx, eyeY + ty, r * 0.16f, 35);
                break;
            }
            case Mood.Angry:
            {
                // Slanted brows, narrowed eyes and a tight frown; steam puffs rise on the calmer one.
                Eyes(c, eyeX, eyeY + r * 0.05f, r, 0.75f, 0);
                using (var p = Stroke(FaceInk, r * 0.13f))
                {
                    // The outer end of each brow is higher than the inner one, which makes the
                    // scowl. The sad and crying faces reverse the slope.
                    c.DrawLine(-eyeX - r * 0.22f, eyeY - r * 0.34f, -eyeX + r * 0.2f, eyeY - r * 0.16f, p);
                    c.DrawLine(eyeX + r * 0.22f, eyeY - r * 0.34f, eyeX - r * 0.2f, eyeY - r * 0.16f, p);
                }
                if (s.Variant == 0)
                {
                    using var m = Arc(0, r * 0.68f, r * 0.34f, 215, 110);
                    c.DrawPath(m, inkLine);
                    // Each frame the puffs climb by 0.07 of the radius, grow and fade. Alpha goes
                    // 240, 200, 160, 120, which stays within a byte for the four frames.
                    float rise = f * r * 0.07f;
                    byte alpha = (byte)(240 - f * 40);
                    Steam(c, -r * 0.8f, -r * 0.66f - rise, r * (0.12f + f * 0.02f), alpha);
                    Steam(c, r * 0.8f, -r * 0.66f - rise, r * (0.12f + f * 0.02f), alpha);
                }
                else
                {
                    // Gritted teeth.
                    var mouth = new SKRect(-r * 0.4f, r * 0.3f, r * 0.4f, r * 0.58f);
                    using (var p = Fill(MouthDark)) c.DrawRoundRect(mouth, r * 0.1f, r * 0.1f, p);
                    // The white is inset by 3 fixed pixels on each side, leaving a dark border. At
                    // radius 64 the mouth is about 17.9 high, so 11.9 of white remains; a radius
                    // below roughly 21 would leave none.
                    using (var p = Fill(P.White)) c.DrawRoundRect(new SKRect(mouth.Left + 3, mouth.Top + 3, mouth.Right - 3, mouth.Bottom - 3), r * 0.08f, r * 0.08f, p);
                    using (var p = Stroke(MouthDark, 2.5f))
                    {
                        c.DrawLine(mouth.Left + 3, mouth.MidY, mouth.Right - 3, mouth.MidY, p);
                        // Three uprights at the quarter points, together with the middle line,
                        // make two rows of four teeth.
                        for (int k = 1; k < 4; k++) c.DrawLine(mouth.Left + mouth.Width * k / 4, mouth.Top + 3, mouth.Left + mouth.Width * k / 4, mouth.Bottom - 3, p);
                    }
                    // A throbbing vein mark.
                    float vs = new[] { 0.8f, 1f, 1.15f, 1f }[f] * r * 0.16f;
                    using (var p = Stroke(new SKColor(0xB0, 0x10, 0x18), r * 0.06f))
                    {
                        float vx = r * 0.52f, vy = -r * 0.62f;
                        c.DrawLine(vx - vs, vy - vs * 0.2f, vx - vs * 0.2f, vy - vs * 0.2f, p);
                        c.DrawLine(vx - vs * 0.2f, vy - vs * 0.2f, vx - vs * 0.2f, vy - vs, p);
                        c.DrawLine(vx + vs, vy + vs * 0.2f, vx + vs * 0.2f, vy + vs * 0.2f, p);
                        c.DrawLine(vx + vs * 0.2f, vy + vs * 0.2f, vx + vs * 0.2f, vy + vs, p);
                    }
                }
                break;
            }
            case Mood.Sad:
            {
                Eyes(c, eyeX, eyeY + r * 0.06f, r, 0.85f, 0, down: true);
                using (var p = Stroke(FaceInk, r * 0.08f))
                {
                    c.DrawLine(-eyeX - r * 0.18f, eyeY - r * 0.18f, -eyeX + r * 0.16f, eyeY - r * 0.32f, p);
                    c.DrawLine(eyeX + r * 0.18f, eyeY - r * 0.18f, eyeX - r * 0.16f, eyeY - r * 0.32f, p);
                }
                using (var m = Arc(0, r * 0.74f, r * 0.36f, 220, 100)) c.DrawPath(m, inkLine);
                if (s.Variant == 1)
                {
                    // A sweat drop sliding down the temple.
                    float y = -r * 0.62f + f * r * 0.14f;
                    TearDrop(c, r * 0.74f, y, r * 0.15f, 0);
                }
                else
                {
                    // A single tear welling up and rolling.
                    float t = new[] { 0.1f, 0.35f, 0.7f, 1f }[f];
                    // The tear grows first and falls throughout. Its size reaches the full 0.14 of
                    // the radius once t passes 0.5, so the frames give 0.076, 0.116, 0.14 and
                    // 0.14. Only the left eye sheds it.
                    TearDrop(c, -eyeX, eyeY + r * 0.22f + t * r * 0.42f, r * (0.06f + 0.08f * Math.Min(1f, t * 2)), 0);
                }
                break;
            }
            case Mood.Cry:
            {
                // Shut eyes with streams of tears; the sobbing one opens its mouth wide.
                using (var p = Stroke(FaceInk, r * 0.09f))
                {
                    using var le = Arc(-eyeX, eyeY + r * 0.02f, r * 0.16f, 200, 140);
                    using var re = Arc(eyeX, eyeY + r * 0.02f, r * 0.16f, 200, 140);
                    c.DrawPath(le, p);
                    c.DrawPath(re, p);
                    c.DrawLine(-eyeX - r * 0.18f, eyeY - r * 0.26f, -eyeX + r * 0.16f, eyeY - r * 0.38f, p);
                    c.DrawLine(eyeX + r * 0.18f, eyeY - r * 0.26f, eyeX - r * 0.16f, eyeY - r * 0.38f, p);
                }
                // The streams are painted before the mouth, so the wide mouth of the sobbing face
                // covers their inner edges where they meet.
                Streams(c, eyeX, eyeY, r, f);
                if (s.Variant == 0)
                {
                    using var m = Arc(0, r * 0.72f, r * 0.3f, 215, 110);
                    c.DrawPath(m, inkLine);
                }
                else
                {
                    // The mouth opens wider on frames 1 and 3, the same frames on which Bounce
                    // lowers and flattens this face, so the sob moves as one. It grows evenly
                    // around its centre at half the radius below the middle.
                    float h = new[] { 0.34f, 0.42f, 0.34f, 0.42f }[f] * r;
                    var mouth = new SKRect(-r * 0.3f, r * 0.5f - h / 2, r * 0.3f, r * 0.5f + h / 2);
                    using (var p = Fill(MouthDark)) c.DrawOval(mouth, p);
                    using (var p = Fill(Tongue)) c.DrawOval(new SKRect(mouth.Left + r * 0.1f, mouth.MidY, mouth.Right - r * 0.1f, mouth.Bottom - 2), p);
                }
                break;
            }
        }
        c.Restore();
    }

    private static void Eyes(SKCanvas c, float ex, float ey, float r, float open, float look, bool down = false)
    {
        // The opening scales only the eye's height. At radius 64 a fully open eye is about 8.3
        // wide and 12.8 high, measured from its centre.
        float w = r * 0.13f, h = r * 0.2f * open;
        using var ink = Fill(FaceInk);
        foreach (float x in new[] { -ex, ex })
        {
            // Below this limit the oval would be a thin sliver, so a flat lid line replaces it and
            // the highlight is skipped.
            if (open < 0.3f)
            {
                using var lid = Stroke(FaceInk, r * 0.08f);
                c.DrawLine(x - w, ey, x + w, ey, lid);
                continue;
            }
            c.DrawOval(new SKRect(x - w, ey - h, x + w, ey + h), ink);
            using var shine = Fill(A(P.White, 235));
            // With down set, the highlight moves from 0.45 of the half height above the centre to
            // just below it, which gives a lowered gaze.
            c.DrawCircle(x + look - w * 0.3f, ey - h * 0.45f + (down ? h * 0.5f : 0), w * 0.38f, shine);
        }
    }

    private static void HappyEyes(SKCanvas c, float ex, float ey, float r)
    {
        using var p = Stroke(FaceInk, r * 0.1f);
        using var l = Arc(-ex, ey + r * 0.08f, r * 0.16f, 200, 140);
        using var rr = Arc(ex, ey + r * 0.08f, r * 0.16f, 200, 140);
        c.DrawPath(l, p);
        c.DrawPath(rr, p);
    }

    private static void Cheeks(SKCanvas c, float r, byte alpha)
    {
        using var p = Fill(new SKColor(0xFF, 0x6E, 0x5A, alpha));
        // The blur softens the blush into the skin, and its width follows the radius so small and
        // large faces look alike.
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.06f);
        c.DrawOval(new SKRect(-r * 0.74f, r * 0.08f, -r * 0.38f, r * 0.3f), p);
        c.DrawOval(new SKRect(r * 0.38f, r * 0.08f, r * 0.74f, r * 0.3f), p);
    }

    private static void Grin(SKCanvas c, float r, float open)
    {
        using var mouth = new SKPath();
        float top = r * 0.18f, w = r * 0.5f, depth = r * 0.5f * open;
        mouth.MoveTo(-w, top);
        // A cubic with both control points at 1.3 times the depth dips to 0.975 of it, so depth is
        // very nearly the real height of the mouth. At radius 64 and an opening of 1, the lowest
        // point is about 31 pixels below the lip line.
        mouth.CubicTo(-w * 0.8f, top + depth * 1.3f, w * 0.8f, top + depth * 1.3f, w, top);
        mouth.Close();
        using (var p = Fill(MouthDark)) c.DrawPath(mouth, p);
        c.Save();
        // Teeth and tongue are plain shapes larger than the mouth, and this clip trims them to it.
        // It must be lifted before the outline is stroked, or the outer half of that line would be
        // cut away.
        c.ClipPath(mouth, SKClipOperation.Intersect, true);
        using (var p = Fill(P.White)) c.DrawRect(new SKRect(-w, top - 2, w, top + depth * 0.28f), p);
        using (var p = Fill(Tongue)) c.DrawOval(new SKRect(-w * 0.5f, top + depth * 0.55f, w * 0.5f, top + depth * 1.3f), p);
        c.Restore();
        using (var p = Stroke(FaceInk, r * 0.05f)) c.DrawPath(mouth, p);
    }

    private static void TearDrop(SKCanvas c, float x, float y, float size, float angle)
    {
        c.Save();
        // The point (x, y) is the middle of the round part, with the tip 1.5 sizes above and the
        // bottom one size below. Rotation is about that point, so a positive angle leans the tip
        // to the right without moving the drop.
        c.RotateDegrees(angle, x, y);
        using var d = new SKPath();
        d.MoveTo(x, y - size * 1.5f);
        d.CubicTo(x + size * 1.1f, y - size * 0.2f, x + size, y + size, x, y + size);
        d.CubicTo(x - size, y + size, x - size * 1.1f, y - size * 0.2f, x, y - size * 1.5f);
        d.Close();
        using (var p = Fill(new SKColor(0x2A, 0x8C, 0xE0))) { c.Save(); c.Translate(0, 1.5f); c.DrawPath(d, p); c.Restore(); }
        using (var p = WithShader(Vertical(y - size * 1.5f, y + size, [TearLight, Tear]))) c.DrawPath(d, p);
        using (var p = Fill(A(P.White, 220))) c.DrawCircle(x - size * 0.35f, y + size * 0.05f, size * 0.22f, p);
        c.Restore();
    }

    /// <summary>Two streams of tears under the eyes with drops running down frame by frame.</summary>
    private static void Streams(SKCanvas c, float ex, float ey, float r, int frame)
    {
        foreach (float x in new[] { -ex, ex })
        {
            using (var p = WithShader(Vertical(ey, r * 0.95f, [A(Tear, 230), A(Tear, 120)])))
            {
                var band = new SKRect(x - r * 0.08f, ey + r * 0.12f, x + r * 0.08f, r * 0.9f);
                c.DrawRoundRect(band, r * 0.08f, r * 0.08f, p);
            }
            for (int k = 0; k < 2; k++)
            {
                // The two drops run half a path apart and advance a quarter per frame, wrapping at
                // the end. Frame 3 gives 0.75 and 0.25, and the next step returns to frame 0's
                // pair of 0 and 0.5, so the flow loops without a break.
                float t = ((frame + k * 2) % 4) / 4f;
                TearDrop(c, x, ey + r * 0.25f + t * r * 0.65f, r * 0.1f, 0);
            }
        }
    }

    private static void Heart(SKCanvas c, float x, float y, float size)
    {
        using var h = new SKPath();
        // The outline starts at the lower tip, goes up the left lobe to the notch at 0.45 sizes
        // above the centre, and returns down the right lobe.
        h.MoveTo(x, y + size * 0.95f);
        h.CubicTo(x - size * 1.6f, y - size * 0.1f, x - size * 0.8f, y - size * 1.25f, x, y - size * 0.45f);
        h.CubicTo(x + size * 0.8f, y - size * 1.25f, x + size * 1.6f, y - size * 0.1f, x, y + size * 0.95f);
        h.Close();
        using (var p = Fill(new SKColor(0x9E, 0x10, 0x2A))) { c.Save(); c.Translate(0, size * 0.12f); c.DrawPath(h, p); c.Restore(); }
        using (var p = WithShader(Vertical(y - size, y + size, [new SKColor(0xFF, 0x6A, 0x7E), new SKColor(0xE8, 0x1E, 0x3C)]))) c.DrawPath(h, p);
        using (var p = Fill(A(P.White, 210))) c.DrawCircle(x - size * 0.45f, y - size * 0.35f, size * 0.2f, p);
    }

    private static void Glasses(SKCanvas c, float ex, float ey, float r, int frame)
    {
        var lens = SKColors.Black.WithAlpha(240);
        // One bar across the face, drawn before the lenses, serves as both the arms and the
        // bridge, because the lenses cover the rest of it.
        using (var p = Stroke(new SKColor(0x1A, 0x1A, 0x24), r * 0.08f)) c.DrawLine(-r * 0.92f, ey - r * 0.08f, r * 0.92f, ey - r * 0.08f, p);
        foreach (float x in new[] { -ex, ex })
        {
            var lensRect = new SKRect(x - r * 0.34f, ey - r * 0.14f, x + r * 0.34f, ey + r * 0.2f);
            using (var p = WithShader(Vertical(lensRect.Top, lensRect.Bottom, [new SKColor(0x3A, 0x3E, 0x5A), lens]))) c.DrawRoundRect(lensRect, r * 0.14f, r * 0.14f, p);
            // The glint sweeps left to right over the frames.
            float gx = lensRect.Left + lensRect.Width * (0.15f + 0.25f * frame);
            c.Save();
            c.ClipRect(lensRect);
            using (var p = Stroke(A(P.White, 170), r * 0.07f)) c.DrawLine(gx, lensRect.Bottom, gx + r * 0.18f, lensRect.Top, p);
            c.Restore();
        }
    }

    private static void Steam(SKCanvas c, float x, float y, float size, byte alpha)
    {
        // The three circles share one translucent paint, so the puff is denser where they overlap.
        using var p = Fill(new SKColor(0xFF, 0xFF, 0xFF, alpha));
        c.DrawCircle(x, y, size, p);
        c.DrawCircle(x - size * 0.8f, y + size * 0.5f, size * 0.75f, p);
        c.DrawCircle(x + size * 0.8f, y + size * 0.55f, size * 0.7f, p);
    }
}
