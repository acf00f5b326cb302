/*
 * Draws the six front-on dice faces, a cube seen from one corner and a gold ring frame, each
 * emitted as a separate image. Face and Idle both finish in DrawPips, which reads pip centres on a
 * 0..100 square and lets a matrix place them, so one table serves flat and slanted faces alike.
 * Depth comes from paint order: shadow, darker base shape, lit surface, then highlights.
 */
using Rudu.ArtKit;
using SkiaSharp;
using static Rudu.ArtKit.Draw;
using P = Rudu.ArtKit.Palette;

namespace Rudu.ArtGen;

/// <summary>Dice faces 1 to 6, a three-quarter view die and the default avatar frame.</summary>
internal static class Dice
{
    /// <summary>
    /// Sets the canvas only. Face and Idle use fixed coordinates made for 160, so changing this
    /// alone does not scale the drawing.
    /// </summary>
    private const int FaceSize = 160;

    /// <summary>Pip centres on a 0..100 face, per value.</summary>
    private static readonly (float X, float Y)[][] Pips =
    [
        [],
        [(50, 50)],
        [(27, 27), (73, 73)],
        [(27, 27), (50, 50), (73, 73)],
        [(27, 27), (73, 27), (27, 73), (73, 73)],
        [(27, 27), (73, 27), (50, 50), (27, 73), (73, 73)],
        [(27, 25), (73, 25), (27, 50), (73, 50), (27, 75), (73, 75)],
    ];

    public static void Generate(Output o)
    {
        for (int v = 1; v <= 6; v++)
        {
            // A for loop has one shared variable, so the lambda captures this copy; a callback run
            // after the loop would otherwise see 7.
            int value = v;
            o.Emit($"dice_{value}", FaceSize, FaceSize, c => Face(c, value));
        }
        o.Emit("dice_idle", FaceSize, FaceSize, Idle);
        o.Emit("avatar_frame_default", 256, 256, Frame);
    }

    private static void Face(SKCanvas c, int value)
    {
        var face = new SKRect(12, 8, 148, 142);
        const float radius = 30;
        // Reaches 8 px below the face, and that strip stays visible as the side of the die.
        using var whole = RoundRect(face.Left, face.Top, face.Right, face.Bottom + 8, radius);
        Shadow(c, whole, 0, 5, 5, A(P.Shadow, 120));
        using (var p = WithShader(Vertical(face.Top, face.Bottom + 8, [P.DiceSide, P.DiceEdge, Mix(P.DiceEdge, P.Ink, 0.15f)], [0, 0.7f, 1])))
        {
            c.DrawPath(whole, p);
        }
        using var top = RoundRect(face, radius);
        using (var p = WithShader(Radial(face.Left + 52, face.Top + 40, 130, [P.White, P.White, P.PlateShade, P.DiceSide], [0, 0.3f, 0.75f, 1])))
        {
            c.DrawPath(top, p);
        }
        using (var p = Stroke(A(P.White, 220), 2))
        {
            // The radius shrinks by the same 2 px as the inset, which keeps the corner curves
            // concentric.
            using var rim = RoundRect(face.Left + 2, face.Top + 2, face.Right - 2, face.Bottom - 2, radius - 2);
            c.DrawPath(rim, p);
        }
        // Maps the 0..100 square onto the 136x134 face: scales are 1.36 and 1.34, so the pip at
        // (50, 50) lands at (80, 75).
        var m = SKMatrix.CreateScaleTranslation(face.Width / 100f, face.Height / 100f, face.Left, face.Top);
        DrawPips(c, value, m, value == 1 ? 15 : 10.5f);
    }

    /// <summary>Concave pips: dark with a lit lower lip, drawn through a face matrix.</summary>
    private static void DrawPips(SKCanvas c, int value, SKMatrix faceToCanvas, float r)
    {
        // A single pip is red; the other values use dark ink.
        var ink = value == 1 ? P.Red : new Tone(new(0x3A, 0x40, 0x84), P.Ink, new(0x10, 0x12, 0x36), new(0x08, 0x09, 0x20));
        c.Save();
        // Gradient coordinates below go through this matrix too, so positions and radii are all in
        // face units.
        c.Concat(faceToCanvas);
        // The table's empty first row lets the value serve as the index; anything above 6 is out
        // of range.
        foreach (var (x, y) in Pips[value])
        {
            using (var p = Fill(A(P.White, 230)))
            {
                // Lower by 1.2 and larger by 0.6, this disc sticks out 1.8 below the pip and not
                // at all at its top, leaving a lit crescent.
                c.DrawCircle(x, y + 1.2f, r + 0.6f, p);
            }
            using (var p = WithShader(Vertical(y - r, y + r, [ink.Deep, ink.Dark, ink.Base], [0, 0.45f, 1])))
            {
                c.DrawCircle(x, y, r, p);
            }
            using (var p = WithShader(Radial(x, y + r * 0.35f, r, [A(ink.Light, 120), A(ink.Light, 0)])))
            {
                c.DrawCircle(x, y, r, p);
            }
        }
        c.Restore();
    }

    private static void Idle(SKCanvas c)
    {
        // Isometric cube: three faces mapped from a 0..100 square.
        SKPoint topV = new(80, 14), left = new(24, 46), right = new(136, 46), mid = new(80, 78);
        // The vertical edges are all 64 px long: 46 to 110 at the sides, 78 to 142 in the middle.
        SKPoint leftB = new(24, 110), rightB = new(136, 110), bottom = new(80, 142);

        using (var ground = new SKPath())
        {
            ground.AddOval(new SKRect(26, 124, 134, 154));
            Shadow(c, ground, 0, 0, 7, A(P.Shadow, 110));
        }
        using var hex = new SKPath();
        // Backing silhouette. The faces are inset and rounded, so this colour shows through as the
        // edges between them; the 22 px stroke adds 11 px outside and rounds the corners.
        hex.AddPoly([topV, right, rightB, bottom, leftB, left], true);
        using (var p = Soft(P.DiceEdge, 22))
        {
            c.DrawPath(hex, p);
        }

        // Affine map sending (0, 0) to o, (100, 0) to u and (0, 100) to v. For the top face (50,
        // 50) gives x = 80 + 28 - 28 = 80 and y = 14 + 16 + 16 = 46, its centre.
        static SKMatrix Map(SKPoint o, SKPoint u, SKPoint v) => new(
            (u.X - o.X) / 100f, (v.X - o.X) / 100f, o.X,
            (u.Y - o.Y) / 100f, (v.Y - o.Y) / 100f, o.Y,
            0, 0, 1);

        var topM = Map(topV, right, left);
        var leftM = Map(left, mid, leftB);
        var rightM = Map(mid, right, bottom);

        void FaceAt(SKMatrix m, SKColor a, SKColor b, int value)
        {
            c.Save();
            c.Concat(m);
            using var shape = RoundRect(3, 3, 97, 97, 20);
            using var p = WithShader(SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(100, 100), [a, b], null, SKShaderTileMode.Clamp));
            c.DrawPath(shape, p);
            // Restore before drawing the pips, because DrawPips applies the same matrix itself and
            // it would otherwise count twice.
            c.Restore();
            DrawPips(c, value, m, value == 1 ? 16 : 11.5f);
        }

        // The faces darken from top to left to right, so the light seems to come from above left.
        FaceAt(topM, P.White, P.PlateShade, 1);
        FaceAt(leftM, P.PlateShade, P.DiceSide, 5);
        FaceAt(rightM, P.DiceSide, Mix(P.DiceSide, P.DiceEdge, 0.8f), 3);

        // Soft light along the top edges.
        using var rim = Stroke(A(P.White, 200), 2.5f);
        using var edge = Line(left.X + 8, left.Y - 2, topV.X, topV.Y - 3, right.X - 8, right.Y - 2);
        c.DrawPath(edge, rim);
    }

    private static void Frame(SKCanvas c)
    {
        var g = P.Gold;
        const float cx = 128, cy = 128, outer = 122, inner = 100;
        using var ring = new SKPath();
        ring.AddCircle(cx, cy, outer);
        ring.AddCircle(cx, cy, inner, SKPathDirection.CounterClockwise);
        // Even-odd filling leaves the inner circle open, so the avatar area stays transparent.
        ring.FillType = SKPathFillType.EvenOdd;
        Shadow(c, ring, 0, 3, 3, A(P.Shadow, 120));
        using (var p = Fill(g.Deep))
        {
            c.DrawPath(ring, p);
        }
        using var body = new SKPath();
        // Inset by 3.5 px on both edges, which leaves the deep gold below visible as an outline.
        body.AddCircle(cx, cy, outer - 3.5f);
        body.AddCircle(cx, cy, inner + 3.5f, SKPathDirection.CounterClockwise);
        body.FillType = SKPathFillType.EvenOdd;
        using (var p = WithShader(SKShader.CreateLinearGradient(new SKPoint(60, 10), new SKPoint(196, 246),
                   [g.Light, g.Base, g.Dark, g.Base], [0, 0.35f, 0.75f, 1], SKShaderTileMode.Clamp)))
        {
            c.DrawPath(body, p);
        }
        // Groove around the middle of the band.
        using (var p = Stroke(A(g.Deep, 140), 2.5f))
        {
            c.DrawCircle(cx, cy, 110.5f, p);
        }
        using (var p = Stroke(A(g.Light, 200), 1.5f))
        {
            // Sits 2 px outside the dark line, so the pair reads as one engraved groove.
            c.DrawCircle(cx, cy, 112.5f, p);
        }
        using (var p = Stroke(A(P.White, 150), 5))
        {
            // Angles run clockwise from three o'clock, so 200 to 255 degrees puts the glint at the
            // upper left.
            using var arc = Arc(cx, cy, 116, 200, 55);
            c.DrawPath(arc, p);
        }
        // Four studs on the band.
        for (int i = 0; i < 4; i++)
        {
            // Subtracting 90 starts at the top: the first stud is at (128, 17), then right, bottom
            // and left.
            double a = (i * 90 - 90) * Math.PI / 180;
            float x = cx + (float)(Math.Cos(a) * 111), y = cy + (float)(Math.Sin(a) * 111);
            using var stud = Star(x, y, 10, 4.2f, 4);
            using var d = Soft(g.Deep, 3);
            // The wider dark stroke goes first and leaves about 1 px showing around the white
            // star.
            c.DrawPath(stud, d);
            using var l = Soft(P.White, 1);
            c.DrawPath(stud, l);
        }
    }
}
