/*
 * Generates the faces of the tile games as numbered pictures in three sets, plus one icon per set.
 * Generate loops over the variants of each set, passes the emitter a drawing callback for each,
 * and returns the set names with their counts, which the program writes to sets.json. Gem, Critter
 * and Nature each paint one face from a variant number and a colour choice, using the art kit's
 * glossy fill for the main shapes. The numbering follows the loop order, so reordering a colour
 * table or a case changes which picture a file name holds.
 */
using Rudu.ArtKit;
using SkiaSharp;

namespace Rudu.MiniGameArt;

/// <summary>Three picture sets of 24 faces each, all 128 x 128: gems, critters and nature.</summary>
internal static class Tiles
{
    /// <summary>
    /// The painters use fixed coordinates around x = 64, so this value can't be changed alone.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The order sets the numbers: each colour fills a run of eight tiles, and the first one also
    /// colours the set's icon.
    /// </summary>
    static readonly SKColor[] GemColors = { Draw.Hex("#E8384F"), Draw.Hex("#2F7BEA"), Draw.Hex("#2DBE60") };
    static readonly SKColor[] CritterColors =
    {
        Draw.Hex("#F4A340"), Draw.Hex("#8E6BE8"), Draw.Hex("#F06AA8"), Draw.Hex("#4FB3E8"),
        Draw.Hex("#7BC74D"), Draw.Hex("#B58463"), Draw.Hex("#9AA3B5"), Draw.Hex("#F2D04B"),
    };

    /// <summary>
    /// The emitter is called for each face and icon, but the counts cover only the faces, 24 per
    /// set.
    /// </summary>
    public static List<(string name, int count)> Generate(Emitter emit)
    {
        var sets = new List<(string, int)>();
        // Gems: eight cuts in three colours.
        int i = 0;
        // The number is colour index times 8 plus shape, so the star (6) in the second colour is
        // tile_14.
        foreach (var color in GemColors)
            for (int shape = 0; shape < 8; shape++, i++)
            {
                // A for variable is shared by all its iterations, so a lambda holding shape itself
                // would see the final 8 if it ran after the loop. The copy gives each callback its
                // own value.
                int s = shape;
                var col = color;
                emit($"tiles/gems/tile_{i:00}", Size, Size, c => Gem(c, s, col));
            }
        // The same drawing as tile_06: the star in the first colour.
        emit("tiles/gems/icon", Size, Size, c => Gem(c, 6, GemColors[0]));
        // At this point i is the number of tiles emitted, 3 x 8 = 24.
        sets.Add(("gems", i));

        // Critters: eight colours, each with round, pointed and long ears.
        i = 0;
        // The numbering restarts for each set. Here it is colour index times 3 plus ears, so
        // tile_04 is the second colour with pointed ears.
        foreach (var color in CritterColors)
            for (int ears = 0; ears < 3; ears++, i++)
            {
                int e = ears;
                var col = color;
                emit($"tiles/critters/tile_{i:00}", Size, Size, c => Critter(c, e, col));
            }
        emit("tiles/critters/icon", Size, Size, c => Critter(c, 1, CritterColors[0]));
        sets.Add(("critters", i));

        // Nature: twelve things, each in a warm and a cool tint.
        i = 0;
        // The tint is the outer loop, so tiles 00 to 11 are warm and 12 to 23 cool, and the two
        // versions of a thing lie 12 apart: the leaf is 01 and 13.
        for (int tint = 0; tint < 2; tint++)
            for (int thing = 0; thing < 12; thing++, i++)
            {
                int t = thing, w = tint;
                emit($"tiles/nature/tile_{i:00}", Size, Size, c => Nature(c, t, w == 1));
            }
        emit("tiles/nature/icon", Size, Size, c => Nature(c, 1, false));
        sets.Add(("nature", i));
        return sets;
    }

    /// <summary>
    /// Shape selects the cut from 0 to 6, and any other number gives the heart.
    /// </summary>
    static void Gem(SKCanvas c, int shape, SKColor color)
    {
        // The factors on r below size each cut separately, as the same radius covers a different
        // area in a circle, a square or a star.
        const float cx = 64, cy = 66, r = 48;
        var path = shape switch
        {
            0 => Draw.Circle(cx, cy, r * 0.92f),
            1 => Rounded(new SKRect(cx - r * 0.8f, cy - r * 0.8f, cx + r * 0.8f, cy + r * 0.8f), 14),
            2 => Draw.RegularPolygon(cx, cy + 6, r, 3),
            3 => Draw.RegularPolygon(cx, cy, r, 4),
            4 => Draw.RegularPolygon(cx, cy, r * 0.95f, 5),
            5 => Draw.RegularPolygon(cx, cy, r * 0.95f, 6, 0),
            6 => Draw.Star(cx, cy + 2, r, r * 0.48f),
            _ => Draw.Heart(cx, cy, r * 0.95f),
        };
        Draw.Glossy(c, path, color);
        // A facet line across the middle reads as a cut stone.
        c.Save();
        // The facet line spans the full width of 2r, so without the clip it would stick out beside
        // narrow cuts such as the heart's lower half.
        c.ClipPath(path, SKClipOperation.Intersect, true);
        c.DrawLine(cx - r, cy + 4, cx + r, cy + 4, Draw.Stroke(new SKColor(255, 255, 255, 50), 3));
        c.Restore();
    }

    static SKPath Rounded(SKRect r, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(r, radius, radius);
        return p;
    }

    /// <summary>
    /// Paints from back to front: ears, head, muzzle, then the features. Only the ears differ
    /// between variants; the shades for nose and muzzle are derived from the one body colour.
    /// </summary>
    static void Critter(SKCanvas c, int ears, SKColor color)
    {
        const float cx = 64, cy = 72;
        var dark = Draw.Darker(color, 0.3f);
        var inner = Draw.Lighter(color, 0.55f);
        // Ears behind the head.
        foreach (int side in new[] { -1, 1 })
        {
            // Both paths are built for one side at a time, with side mirroring x about the middle
            // of the head. Ear takes the body colour, inside the lighter one.
            SKPath ear;
            SKPath inside;
            switch (ears)
            {
                case 0:
                    // The ear's centre is about 45 from the head's centre and its radius is 16, so
                    // it reaches some 11 units into the head of radius 40, which hides the join.
                    ear = Draw.Circle(cx + side * 30, cy - 34, 16);
                    inside = Draw.Circle(cx + side * 30, cy - 34, 8);
                    break;
                case 1:
                    ear = Tri(cx + side * 14, cy - 30, cx + side * 42, cy - 24, cx + side * 34, cy - 60);
                    inside = Tri(cx + side * 22, cy - 32, cx + side * 37, cy - 28, cx + side * 33, cy - 48);
                    break;
                default:
                    // Covers ears = 2 and any other value. The oval's lower end at cy - 24 lies
                    // well inside the head.
                    ear = new SKPath();
                    ear.AddOval(new SKRect(cx + side * 20 - 10, cy - 78, cx + side * 20 + 10, cy - 24));
                    inside = new SKPath();
                    inside.AddOval(new SKRect(cx + side * 20 - 5, cy - 70, cx + side * 20 + 5, cy - 34));
                    break;
            }
            Draw.Glossy(c, ear, color);
            c.DrawPath(inside, Draw.Fill(inner));
        }
        // Must follow the ears, whose inner ends it covers.
        Draw.Glossy(c, Draw.Circle(cx, cy, 40), color);
        // Face: muzzle, eyes with a glint, nose.
        c.DrawOval(new SKRect(cx - 20, cy + 2, cx + 20, cy + 30), Draw.Fill(inner));
        foreach (int side in new[] { -1, 1 })
        {
            c.DrawCircle(cx + side * 15, cy - 6, 6.5f, Draw.Fill(Draw.Hex("#1E2252")));
            // The glint is shifted by +2 in both eyes rather than mirrored, so the light seems to
            // come from one side.
            c.DrawCircle(cx + side * 15 + 2, cy - 8, 2.2f, Draw.Fill(SKColors.White));
            c.DrawCircle(cx + side * 27, cy + 10, 5, Draw.Fill(new SKColor(255, 120, 150, 110)));
        }
        c.DrawOval(new SKRect(cx - 6, cy + 6, cx + 6, cy + 13), Draw.Fill(dark));
        using var mouth = new SKPath();
        mouth.MoveTo(cx - 7, cy + 19);
        // A quadratic curve goes only halfway to its control point, so the smile is deepest at cy
        // + 22, still on the muzzle that ends at cy + 30.
        mouth.QuadTo(cx, cy + 25, cx + 7, cy + 19);
        c.DrawPath(mouth, Draw.Stroke(dark, 2.5f));
    }

    static SKPath Tri(float x0, float y0, float x1, float y1, float x2, float y2)
    {
        var p = new SKPath();
        p.MoveTo(x0, y0);
        p.LineTo(x1, y1);
        p.LineTo(x2, y2);
        p.Close();
        return p;
    }

    /// <summary>
    /// Draws one of twelve things by number, with 11 and above falling to the apple. Only colours
    /// taken through Pick change with the tint; trunk, stems and the flower's centre look the same
    /// in both.
    /// </summary>
    static void Nature(SKCanvas c, int thing, bool cool)
    {
        SKColor Pick(string warm, string coolHex) => Draw.Hex(cool ? coolHex : warm);
        const float cx = 64, cy = 64;
        switch (thing)
        {
            case 0: // sun
            {
                var col = Pick("#FFB321", "#FFD95C");
                for (int k = 0; k < 8; k++)
                {
                    // Eight rays, 45 degrees apart, run from radius 34 to 52 and so start 6 units
                    // outside the disc of radius 28.
                    float a = k * MathF.PI / 4;
                    c.DrawLine(cx + 34 * MathF.Cos(a), cy + 34 * MathF.Sin(a), cx + 52 * MathF.Cos(a), cy + 52 * MathF.Sin(a), Draw.Stroke(Draw.Darker(col, 0.1f), 9));
                }
                Draw.Glossy(c, Draw.Circle(cx, cy, 28), col);
                break;
            }
            case 1: // leaf
            {
                var p = new SKPath();
                p.MoveTo(cx - 40, cy + 40);
                p.CubicTo(cx - 44, cy - 20, cx + 10, cy - 50, cx + 44, cy - 44);
                p.CubicTo(cx + 44, cy + 8, cx + 8, cy + 46, cx - 40, cy + 40);
                p.Close();
                var col = Pick("#5DBB3F", "#2BA79A");
                Draw.Glossy(c, p, col);
                // The vein stops at 30 of the 44 units towards the tip, so it doesn't cut through
                // the point.
                c.DrawLine(cx - 40, cy + 40, cx + 30, cy - 30, Draw.Stroke(Draw.Darker(col, 0.35f), 4));
                break;
            }
            case 2: // flower
            {
                var col = Pick("#F0588C", "#A070F0");
                for (int k = 0; k < 5; k++)
                {
                    // Petals start at the top and follow every 72 degrees. Their centres are about
                    // 31 apart with radius 20, so neighbours overlap and the later petal lies on
                    // top; the centre disc then covers where they meet.
                    float a = (-90 + k * 72) * MathF.PI / 180;
                    Draw.Glossy(c, Draw.Circle(cx + 26 * MathF.Cos(a), cy + 26 * MathF.Sin(a), 20), col);
                }
                Draw.Glossy(c, Draw.Circle(cx, cy, 16), Draw.Hex("#FFD23A"));
                break;
            }
            case 3: // drop
            {
                var p = new SKPath();
                p.MoveTo(cx, cy - 50);
                p.CubicTo(cx + 20, cy - 20, cx + 40, cy, cx + 40, cy + 18);
                // The arc belongs to a circle of radius 40 around (cx, cy + 18). It starts at its
                // right end, just where the curve before it stops, and sweeps through the bottom
                // to the left, so the outline stays unbroken.
                p.ArcTo(new SKRect(cx - 40, cy - 22, cx + 40, cy + 58), 0, 180, false);
                p.CubicTo(cx - 40, cy, cx - 20, cy - 20, cx, cy - 50);
                p.Close();
                Draw.Glossy(c, p, Pick("#3B8CF0", "#35C9E8"));
                break;
            }
            case 4: // snowflake
            {
                var col = Pick("#6FB4F5", "#9FD8FF");
                for (int k = 0; k < 6; k++)
                {
                    float a = k * MathF.PI / 3;
                    float ex = cx + 48 * MathF.Cos(a), ey = cy + 48 * MathF.Sin(a);
                    // The darker line, 9 wide, lies under one of 5, which leaves a 2 unit edge on
                    // each side of the arm.
                    c.DrawLine(cx, cy, ex, ey, Draw.Stroke(Draw.Darker(col, 0.25f), 9));
                    c.DrawLine(cx, cy, ex, ey, Draw.Stroke(col, 5));
                    float mx = cx + 30 * MathF.Cos(a), my = cy + 30 * MathF.Sin(a);
                    for (int s = -1; s <= 1; s += 2)
                    {
                        // The two twigs leave the arm at radius 30, each turned 0.7 radians, about
                        // 40 degrees, away from its direction.
                        float b = a + s * 0.7f;
                        c.DrawLine(mx, my, mx + 14 * MathF.Cos(b), my + 14 * MathF.Sin(b), Draw.Stroke(col, 5));
                    }
                }
                break;
            }
            case 5: // bolt
            {
                var p = new SKPath();
                p.MoveTo(cx + 8, cy - 54);
                p.LineTo(cx - 30, cy + 6);
                p.LineTo(cx - 2, cy + 6);
                p.LineTo(cx - 12, cy + 54);
                p.LineTo(cx + 32, cy - 10);
                p.LineTo(cx + 4, cy - 10);
                p.Close();
                Draw.Glossy(c, p, Pick("#FFC21A", "#F5E14A"));
                break;
            }
            case 6: // mushroom
            {
                c.DrawRoundRect(new SKRect(cx - 16, cy, cx + 16, cy + 48), 10, 10, Draw.Fill(Draw.Hex("#F3E6D0")));
                c.DrawRoundRect(new SKRect(cx - 16, cy, cx + 16, cy + 48), 10, 10, Draw.Stroke(Draw.Hex("#B59C78"), 3));
                var cap = new SKPath();
                // The upper half of the oval makes the dome, and Close adds the flat underside.
                cap.AddArc(new SKRect(cx - 50, cy - 46, cx + 50, cy + 26), 180, 180);
                cap.Close();
                var col = Pick("#E8453C", "#7A5BE0");
                Draw.Glossy(c, cap, col);
                foreach (var (dx, dy, r) in new[] { (-24f, -14f, 8f), (8f, -26f, 7f), (26f, -6f, 6f) })
                    c.DrawCircle(cx + dx, cy + dy, r, Draw.Fill(new SKColor(255, 255, 255, 220)));
                break;
            }
            case 7: // tree
            {
                c.DrawRect(new SKRect(cx - 8, cy + 20, cx + 8, cy + 54), Draw.Fill(Draw.Hex("#9A6A3E")));
                var col = Pick("#3FAE4A", "#2E9C7C");
                Draw.Glossy(c, Draw.RegularPolygon(cx, cy - 8, 50, 3), col);
                break;
            }
            case 8: // cherries
            {
                var col = Pick("#E0283E", "#7A48D8");
                // Both stems end inside their fruit and are painted first, so the cherries hide
                // the lower ends; they meet at (cx + 6, cy - 44).
                c.DrawLine(cx - 18, cy + 14, cx + 6, cy - 44, Draw.Stroke(Draw.Hex("#4E8C2F"), 5));
                c.DrawLine(cx + 22, cy + 18, cx + 6, cy - 44, Draw.Stroke(Draw.Hex("#4E8C2F"), 5));
                Draw.Glossy(c, Draw.Circle(cx - 20, cy + 26, 20), col);
                Draw.Glossy(c, Draw.Circle(cx + 22, cy + 30, 20), col);
                break;
            }
            case 9: // moon
            {
                var outer = Draw.Circle(cx, cy, 46);
                var bite = Draw.Circle(cx + 24, cy - 14, 38);
                // Subtracting the second circle leaves a crescent. Its centre is about 28 away and
                // its radius 38, so it reaches 66 from the middle, past the outer radius of 46,
                // and opens the upper right side.
                using var moon = outer.Op(bite, SKPathOp.Difference);
                Draw.Glossy(c, moon, Pick("#F5C542", "#C9D4F0"));
                break;
            }
            case 10: // cloud
            {
                var p = new SKPath();
                p.AddCircle(cx - 24, cy + 8, 22);
                p.AddCircle(cx + 2, cy - 10, 28);
                p.AddCircle(cx + 28, cy + 8, 22);
                p.AddRoundRect(new SKRect(cx - 46, cy + 4, cx + 50, cy + 30), 13, 13);
                // Simplify merges the overlapping circles and the base into one outline. Without
                // it the glossy rim would also trace the edges inside the cloud, which is what the
                // fallback to p shows if Simplify returns null.
                using var u = p.Simplify();
                Draw.Glossy(c, u ?? p, Pick("#F2F5FF", "#B9D8F8"));
                break;
            }
            default: // apple
            {
                var p = new SKPath();
                p.MoveTo(cx, cy - 24);
                // The outline starts in the dent at the top, runs down the right side to the notch
                // at cy + 42, and returns with the same numbers mirrored.
                p.CubicTo(cx + 30, cy - 46, cx + 56, cy - 10, cx + 40, cy + 26);
                p.CubicTo(cx + 28, cy + 52, cx + 8, cy + 50, cx, cy + 42);
                p.CubicTo(cx - 8, cy + 50, cx - 28, cy + 52, cx - 40, cy + 26);
                p.CubicTo(cx - 56, cy - 10, cx - 30, cy - 46, cx, cy - 24);
                p.Close();
                Draw.Glossy(c, p, Pick("#E8402E", "#8CCB3A"));
                // The stem rises from the dent and is drawn after the body, so its foot stays
                // visible.
                c.DrawLine(cx, cy - 24, cx + 6, cy - 48, Draw.Stroke(Draw.Hex("#7A4E2A"), 5));
                var leaf = new SKPath();
                leaf.AddOval(new SKRect(cx + 6, cy - 50, cx + 30, cy - 38));
                c.DrawPath(leaf, Draw.Fill(Draw.Hex("#4FA83A")));
                break;
            }
        }
    }
}
