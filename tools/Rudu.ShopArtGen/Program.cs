/*
 * Paints ten square PNGs by handing a drawing callback per picture to Write, which passes it a
 * canvas through Files.WritePng. Main checks the target folder, then runs the pictures one after
 * another; no state passes between them. The coin and gem pictures are built from Coin and GemAt,
 * which lay a shadow and then the emblem, while the other four begin with Plate and paint their
 * motif on top. Drawing order is the only layering, so a shadow has to come before its shape and
 * back items before front ones.
 */
using Rudu.ArtKit;
using SkiaSharp;
using static Rudu.ArtKit.Draw;

namespace Rudu.ShopArtGen;

/// <summary>
/// Draws the shop's gift pictures, the cross-promotion icons and the app icon that reminders carry, into
/// assets/art/ui. Everything is placed by fixed numbers, so a second run writes the same bytes.
/// </summary>
public static class Program
{
    /// <summary>
    /// Width and height of every picture in pixels. Only Rounded and Plate compute from it; the
    /// motifs use literal coordinates meant for 256, so changing it alone would not rescale them.
    /// </summary>
    const int Size = 256;

    static readonly SKColor ShopArtShadow = A(Palette.Shadow, 110);

    /// <summary>
    /// The first argument names the assets folder; without one, "assets" is resolved against the
    /// current directory. Returns 0 when all pictures are written and 1 when the folder is missing.
    /// </summary>
    public static int Main(string[] args)
    {
        var assets = args.Length > 0 ? args[0] : "assets";
        var dir = Path.Combine(assets, "art", "ui");
        // The folder is not created here: a missing one most likely means a wrong working
        // directory, so the run stops before anything is written.
        if (!Directory.Exists(dir))
        {
            Console.Error.WriteLine($"no folder {dir}; run from the repository root or give the assets folder");
            return 1;
        }
        Write(dir, "shop_coins_small", c => Coins(c, 1));
        Write(dir, "shop_coins_medium", c => Coins(c, 2));
        Write(dir, "shop_coins_large", c => Coins(c, 3));
        Write(dir, "shop_gems_small", c => Gems(c, 1));
        Write(dir, "shop_gems_medium", c => Gems(c, 2));
        Write(dir, "shop_gems_large", c => Gems(c, 3));
        Write(dir, "crosspromo_0", TileGarden);
        Write(dir, "crosspromo_1", PourPuzzle);
        Write(dir, "crosspromo_2", MarbleDrop);
        Write(dir, "icon_0", AppIcon);
        return 0;
    }

    /// <summary>
    /// Takes the name without its extension. The path is printed after WritePng returns, so a
    /// printed line stands for a finished picture.
    /// </summary>
    static void Write(string dir, string name, Action<SKCanvas> draw)
    {
        var path = Path.Combine(dir, name + ".png");
        Files.WritePng(path, Size, Size, draw);
        Console.WriteLine(path);
    }

    /// <summary>
    /// Call this before filling the same path, otherwise the shadow lands on top of the shape.
    /// </summary>
    static void Soft(SKCanvas c, SKPath path) => Shadow(c, path, 0, 7, 6, ShopArtShadow);

    /// <summary>The game's gold coin over a soft shadow.</summary>
    static void Coin(SKCanvas c, float x, float y, float r)
    {
        // The shadow outline sits lower and is slightly larger than the coin: for r = 80 its
        // centre is 6.4 pixels further down and its radius is 83.2.
        using var edge = Circle(x, y + r * 0.08f, r * 1.04f);
        Soft(c, edge);
        Emblems.Coin(c, x, y, r);
    }

    /// <summary>
    /// Any size other than 1 or 2 falls through to the heap. Coins are listed back to front, since
    /// later ones cover earlier ones.
    /// </summary>
    static void Coins(SKCanvas c, int size)
    {
        // A single coin, a small stack with a second coin, or a heap of five.
        if (size == 1) { Coin(c, 128, 132, 80); return; }
        if (size == 2)
        {
            Coin(c, 96, 148, 62);
            Coin(c, 160, 120, 66);
            return;
        }
        // The bottom row goes first so that the two upper coins and their shadows overlap it.
        Coin(c, 70, 170, 50);
        Coin(c, 186, 170, 50);
        Coin(c, 128, 176, 54);
        Coin(c, 98, 112, 54);
        Coin(c, 160, 100, 58);
    }

    /// <summary>The game's cut gem, <paramref name="w"/> across, over a soft shadow.</summary>
    static void GemAt(SKCanvas c, float x, float y, float w)
    {
        // The outline is laid out for a gem 100 wide and scaled by k: w = 170 gives k = 1.7, so it
        // reaches 85 pixels to each side. It shapes only the shadow and should keep matching the
        // silhouette that Emblems.Gem draws.
        float k = w / 100f;
        using var outline = Poly(x - 50 * k, y - 19 * k, x - 26 * k, y - 47 * k, x + 26 * k, y - 47 * k, x + 50 * k, y - 19 * k, x, y + 47 * k);
        Soft(c, outline);
        Emblems.Gem(c, x, y, w);
    }

    /// <summary>
    /// Works like Coins: sizes 1 and 2 return early, and any other value draws three gems with the
    /// largest last, in front.
    /// </summary>
    static void Gems(SKCanvas c, int size)
    {
        if (size == 1) { GemAt(c, 128, 128, 170); return; }
        if (size == 2)
        {
            GemAt(c, 92, 150, 120);
            GemAt(c, 162, 118, 135);
            return;
        }
        GemAt(c, 70, 170, 100);
        GemAt(c, 186, 170, 100);
        GemAt(c, 128, 112, 140);
    }

    /// <summary>
    /// Insets the square equally on all sides: 14 leaves 14 to 242. The caller owns the returned
    /// path and must dispose it.
    /// </summary>
    static SKPath Rounded(float inset, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(inset, inset, Size - inset, Size - inset), radius, radius);
        return p;
    }

    /// <summary>
    /// Covers most of the canvas, so it has to be the first thing a picture draws. The gradient's
    /// end points repeat the inset of 14, so both colours are reached exactly at the plate's edges;
    /// change them together. The 6-pixel border is centred on the edge and reaches 3 pixels outside
    /// it.
    /// </summary>
    static void Plate(SKCanvas c, SKColor top, SKColor bottom)
    {
        using var plate = Rounded(14, 48);
        Soft(c, plate);
        using (var g = LinearFill(new SKPoint(0, 14), new SKPoint(0, Size - 14), top, bottom)) c.DrawPath(plate, g);
        using (var s = Stroke(new SKColor(255, 255, 255, 120), 6)) c.DrawPath(plate, s);
    }

    static void TileGarden(SKCanvas c)
    {
        Plate(c, new SKColor(0x7D, 0xE0, 0x6E), new SKColor(0x2E, 0x9B, 0x3E));
        var colors = new[] { new SKColor(0xFF, 0xF4, 0xD6), new SKColor(0xFF, 0xE0, 0xB0), new SKColor(0xFF, 0xEC, 0xC4) };
        for (int i = 0; i < 3; i++)
        {
            // Each tile steps 22 right and 26 down over the previous one; the last covers 102 to
            // 212 across and 122 to 232 down.
            float x = 58 + i * 22, y = 70 + i * 26;
            var r = new SKRect(x, y, x + 110, y + 110);
            using var path = new SKPath();
            path.AddRoundRect(r, 18, 18);
            Soft(c, path);
            using (var f = Fill(colors[i])) c.DrawPath(path, f);
            using (var s = Stroke(new SKColor(0xC8, 0x9A, 0x5A), 4)) c.DrawPath(path, s);
        }
        // A leaf on the top tile.
        using var leaf = new SKPath();
        // Both curves and their control points stay inside the last tile, so moving the tiles
        // means moving the leaf too.
        leaf.MoveTo(148, 210); leaf.CubicTo(110, 180, 130, 140, 170, 140); leaf.CubicTo(182, 180, 170, 200, 148, 210); leaf.Close();
        using (var f = Fill(new SKColor(0x3F, 0xC4, 0x3C))) c.DrawPath(leaf, f);
        using (var s = Stroke(new SKColor(0x1F, 0x7A, 0x2A), 4)) c.DrawLine(150, 205, 166, 150, s);
    }

    static void PourPuzzle(SKCanvas c)
    {
        Plate(c, new SKColor(0xB8, 0x8C, 0xFF), new SKColor(0x6A, 0x3C, 0xD8));
        var liquids = new[] { Palette.Red.Base, Palette.Gold.Base, Palette.Blue.Base };
        for (int t = 0; t < 2; t++)
        {
            float x = 70 + t * 70;
            var glass = new SKRect(x, 56, x + 50, 206);
            for (int l = 0; l < 3; l++)
            {
                // Shifting the colour by the tube number makes the tubes differ: from the bottom,
                // the first holds red, gold, blue and the second gold, blue, red.
                using var f = Fill(liquids[(l + t) % 3]);
                c.DrawRect(new SKRect(x + 4, 200 - (l + 1) * 44, x + 46, 200 - l * 44), f);
            }
            // Stroked after the liquid, so the outline runs over the square lower corners of the
            // bottom band.
            using var tube = new SKPath();
            tube.AddRoundRect(glass, 22, 22);
            using (var s = Stroke(new SKColor(255, 255, 255, 230), 6)) c.DrawPath(tube, s);
        }
        using (var drop = Fill(new SKColor(0x3C, 0x8E, 0xFF))) c.DrawCircle(196, 92, 14, drop);
    }

    static void MarbleDrop(SKCanvas c)
    {
        Plate(c, new SKColor(0xFF, 0xB0, 0x5C), new SKColor(0xE0, 0x62, 0x1C));
        var balls = new (float x, float y, SKColor color)[]
        {
            (92, 176, new SKColor(0xF0, 0x44, 0x3A)), (150, 180, new SKColor(0x3C, 0x8E, 0xFF)),
            (120, 126, new SKColor(0x3F, 0xC4, 0x3C)), (176, 120, new SKColor(0xFF, 0xE0, 0x4C)),
        };
        foreach (var (x, y, color) in balls)
        {
            using var path = new SKPath();
            path.AddCircle(x, y, 30);
            Soft(c, path);
            // The highlight is centred up and left of the ball. White blends into the ball's
            // colour by 35% of the radius, 14 pixels out, and stays that colour beyond, because
            // the last two stops are equal for these opaque colours.
            using (var g = new SKPaint
            {
                IsAntialias = true,
                Shader = SKShader.CreateRadialGradient(new SKPoint(x - 10, y - 12), 40, new[] { SKColors.White, color, color.WithAlpha(255) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp),
            }) c.DrawPath(path, g);
        }
        using (var s = Stroke(new SKColor(255, 255, 255, 200), 8)) c.DrawLine(72, 64, 184, 64, s);
    }

    static void AppIcon(SKCanvas c)
    {
        Plate(c, Palette.Royal, Palette.IndigoDeep);
        // A die with six pips, and a gold pawn beside it.
        var die = new SKRect(46, 70, 150, 174);
        // The shadow and the white face share one path; the pips follow in two columns placed
        // evenly around the die's centre at (98, 122).
        using (var dp = new SKPath())
        {
            dp.AddRoundRect(die, 22, 22);
            Soft(c, dp);
            using (var f = Fill(SKColors.White)) c.DrawPath(dp, f);
        }
        using (var pip = Fill(Palette.Indigo))
            foreach (var (px, py) in new[] { (72f, 96f), (72f, 122f), (72f, 148f), (124f, 96f), (124f, 122f), (124f, 148f) })
                c.DrawCircle(px, py, 10, pip);
        // Head and body form one path, so a single shadow call and one gradient, from the head's
        // top at 66 to the foot at 206, cover both. The base is drawn last to overlap the foot.
        using var pawn = new SKPath();
        pawn.AddCircle(186, 92, 26);
        pawn.MoveTo(160, 206); pawn.LineTo(168, 132); pawn.LineTo(204, 132); pawn.LineTo(212, 206); pawn.Close();
        Soft(c, pawn);
        using (var g = LinearFill(new SKPoint(0, 66), new SKPoint(0, 206), Palette.Gold.Light, Palette.Gold.Dark)) c.DrawPath(pawn, g);
        using (var basePlate = Fill(Palette.Gold.Dark)) c.DrawRoundRect(new SKRect(150, 196, 222, 214), 8, 8, basePlate);
    }
}
