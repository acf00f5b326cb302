/*
 * Paints the hub's game icons and the gift as vector drawings, each handed to an emitter callback
 * that supplies the canvas and stores the result. Generate is the entry point and fixes each
 * picture's relative name and size. The four game icons start with Plate, which lays the
 * background, and then paint their motif over it; two of them build that motif from Tile. Later
 * shapes cover earlier ones, so the order of the calls is part of each picture.
 */
using Rudu.ArtKit;
using SkiaSharp;

namespace Rudu.MiniGameArt;

/// <summary>Writes one picture of the given size at a path under the mini-games' art folder.</summary>
internal delegate void Emitter(string relative, int w, int h, Action<SKCanvas> draw);

/// <summary>The hub's game icons (256 x 256 on a rounded plate) and the reward bar's gift.</summary>
internal static class Icons
{
    /// <summary>
    /// Only the canvas and the plate follow this value; the motifs use fixed coordinates made for
    /// 256.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// Names carry no extension, since the program's emitter appends ".png" and the root folder.
    /// The gift has its own 160 x 160 canvas and no plate.
    /// </summary>
    public static void Generate(Emitter emit)
    {
        emit("icons/tile_match", Size, Size, TileMatch);
        emit("icons/water_sort", Size, Size, WaterSort);
        emit("icons/tile_connect", Size, Size, TileConnect);
        emit("icons/drop_balls", Size, Size, DropBalls);
        emit("gift", 160, 160, Gift);
    }

    static void Plate(SKCanvas c, string top, string bottom)
    {
        var r = new SKRect(10, 10, Size - 10, Size - 10);
        // The layer's paint is applied when Restore runs, so the paint must live until then. The
        // flat shape inside only serves to cast the shadow; the gradient plate covers it next.
        using (var sh = Draw.ShadowLayer(6, 6, new SKColor(0, 0, 30, 90))) { c.SaveLayer(sh); c.DrawRoundRect(r, 48, 48, Draw.Fill(Draw.Hex(bottom))); c.Restore(); }
        c.DrawRoundRect(r, 48, 48, Draw.VerticalFill(r, Draw.Hex(top), Draw.Hex(bottom)));
        c.DrawRoundRect(r, 48, 48, Draw.Stroke(new SKColor(255, 255, 255, 150), 5));
    }

    /// <summary>
    /// Draws the tile body and then calls picture with the face rectangle, so the picture lies on
    /// top. The lip takes 8 units below r, which callers must leave free.
    /// </summary>
    static void Tile(SKCanvas c, SKRect r, SKColor face, Action<SKCanvas, SKRect> picture)
    {
        using (var sh = Draw.ShadowLayer(6, 4, new SKColor(0, 0, 30, 90))) { c.SaveLayer(sh); c.DrawRoundRect(r, 16, 16, Draw.Fill(Draw.Hex("#D9C7A6"))); c.Restore(); }
        var lip = new SKRect(r.Left, r.Top + 8, r.Right, r.Bottom + 8);
        c.DrawRoundRect(lip, 16, 16, Draw.Fill(Draw.Hex("#C8AE82")));
        c.DrawRoundRect(r, 16, 16, Draw.Fill(face));
        c.DrawRoundRect(r, 16, 16, Draw.Stroke(Draw.Hex("#B89A6A"), 3));
        picture(c, r);
    }

    static void TileMatch(SKCanvas c)
    {
        Plate(c, "#FFB54A", "#F07A1C");
        var face = Draw.Hex("#FFF6E4");
        Tile(c, new SKRect(30, 40, 120, 130), face, (cv, r) => Draw.Glossy(cv, Draw.Heart(r.MidX, r.MidY, 30), Draw.Hex("#E8384F")));
        Tile(c, new SKRect(136, 40, 226, 130), face, (cv, r) => Draw.Glossy(cv, Draw.Heart(r.MidX, r.MidY, 30), Draw.Hex("#E8384F")));
        // Starts at y = 126 while the upper tiles reach 138 with their lips, so it has to be drawn
        // last to lie over them.
        Tile(c, new SKRect(83, 126, 173, 216), face, (cv, r) => Draw.Glossy(cv, Draw.Heart(r.MidX, r.MidY, 30), Draw.Hex("#E8384F")));
    }

    static void WaterSort(SKCanvas c)
    {
        Plate(c, "#5FC8FF", "#2F6FEA");
        string[][] tubes = { new[] { "#F0443A", "#FFC22E", "#3FC43C" }, new[] { "#3FC43C", "#F0443A", "#FFC22E" }, new[] { "#FFC22E", "#FFC22E", "#F0443A" } };
        for (int t = 0; t < 3; t++)
        {
            float x = 52 + t * 60, top = 52, bottom = 212, w = 44;
            var glass = new SKRect(x, top, x + w, bottom);
            var clip = new SKPath();
            clip.AddRoundRect(glass, w / 2, w / 2);
            c.Save();
            // Cuts the square-cornered liquid layers to the rounded tube.
            c.ClipPath(clip, SKClipOperation.Intersect, true);
            c.DrawRect(glass, Draw.Fill(new SKColor(255, 255, 255, 60)));
            // A quarter of the height left after 20 units of headroom: (212 - 52 - 20) / 4 = 35.
            // Three layers fill 105, so the liquid ends at y = 107 and the top of the tube stays
            // empty.
            float unit = (bottom - top - 20) / 4f;
            for (int k = 0; k < 3; k++)
            {
                var col = Draw.Hex(tubes[t][k]);
                // Layer k = 0 lies at the bottom, so each colour list reads from the bottom up.
                var layer = new SKRect(x, bottom - (k + 1) * unit, x + w, bottom - k * unit);
                c.DrawRect(layer, Draw.VerticalFill(layer, Draw.Lighter(col, 0.2f), Draw.Darker(col, 0.1f)));
            }
            c.DrawRect(new SKRect(x + 6, top + 10, x + 13, bottom - 20), Draw.Fill(new SKColor(255, 255, 255, 90)));
            // The clip must go before the outline, or the outer half of its stroke would be cut
            // away.
            c.Restore();
            c.DrawRoundRect(glass, w / 2, w / 2, Draw.Stroke(SKColors.White, 5));
            c.DrawRoundRect(new SKRect(x - 6, top - 6, x + w + 6, top + 6), 6, 6, Draw.Fill(SKColors.White));
        }
    }

    static void TileConnect(SKCanvas c)
    {
        Plate(c, "#8C7BFF", "#5A3FD8");
        var face = Draw.Hex("#FFF6E4");
        var a = new SKRect(34, 46, 114, 126);
        var b = new SKRect(142, 130, 222, 210);
        using var path = new SKPath();
        path.MoveTo(a.MidX, a.Bottom);
        // The bend at y = 170 is the middle height of tile b, so the line meets the centre of its
        // left edge. The tiles are painted afterwards and cover the ends.
        path.LineTo(a.MidX, 170);
        path.LineTo(b.Left, 170);
        c.DrawPath(path, Draw.Stroke(Draw.Hex("#FFE14D"), 12));
        c.DrawPath(path, Draw.Stroke(SKColors.White, 4));
        Tile(c, a, face, (cv, r) => Draw.Glossy(cv, Draw.Star(r.MidX, r.MidY + 2, 28, 28 * 0.48f), Draw.Hex("#2F7BEA")));
        Tile(c, b, face, (cv, r) => Draw.Glossy(cv, Draw.Star(r.MidX, r.MidY + 2, 28, 28 * 0.48f), Draw.Hex("#2F7BEA")));
    }

    static void DropBalls(SKCanvas c)
    {
        Plate(c, "#6FE07A", "#22A34A");
        // A cup at the bottom and balls falling into it past two pins.
        var cup = new SKPath();
        cup.MoveTo(58, 150);
        cup.LineTo(198, 150);
        cup.LineTo(182, 222);
        cup.LineTo(74, 222);
        cup.Close();
        Draw.Glossy(c, cup, Draw.Hex("#F5F7FF"));
        c.DrawLine(70, 104, 120, 118, Draw.Stroke(Draw.Hex("#FFD23A"), 10));
        c.DrawLine(186, 84, 140, 100, Draw.Stroke(Draw.Hex("#FFD23A"), 10));
        // Drawn after the cup, so the balls at y = 176 and 184 show in front of it instead of
        // being hidden.
        foreach (var (x, y, col) in new[] { (96f, 62f, "#F0443A"), (150f, 46f, "#3C8EFF"), (124f, 136f, "#FF961C"), (104f, 176f, "#E455D8"), (150f, 184f, "#3C8EFF") })
        {
            var ball = new SKPath();
            ball.AddCircle(x, y, 17);
            Draw.Glossy(c, ball, Draw.Hex(col));
        }
    }

    static void Gift(SKCanvas c)
    {
        var box = new SKRect(24, 66, 136, 148);
        var lid = new SKRect(16, 46, 144, 76);
        var red = Draw.Hex("#F0443A");
        var boxPath = new SKPath();
        boxPath.AddRoundRect(box, 10, 10);
        Draw.Glossy(c, boxPath, red);
        var lidPath = new SKPath();
        lidPath.AddRoundRect(lid, 10, 10);
        // The lid overlaps the top 10 units of the box, so it follows the box, and the ribbon then
        // crosses both.
        Draw.Glossy(c, lidPath, Draw.Lighter(red, 0.1f));
        var gold = Palette.Gold.Base;
        c.DrawRect(new SKRect(70, 46, 90, 148), Draw.Fill(gold));
        c.DrawRect(new SKRect(70, 46, 90, 148), Draw.Stroke(Draw.Darker(gold, 0.25f), 2));
        // The sign s mirrors one loop about x = 80, the middle of the ribbon.
        foreach (int s in new[] { -1, 1 })
        {
            var bow = new SKPath();
            bow.MoveTo(80, 46);
            bow.CubicTo(80 + s * 10, 10, 80 + s * 52, 16, 80 + s * 10, 46);
            bow.Close();
            Draw.Glossy(c, bow, gold);
        }
    }
}
