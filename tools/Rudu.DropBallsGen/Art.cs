/*
 * Draws the mini-game's pictures in code and writes each as a PNG. Write is the entry point: it
 * passes a name, a pixel size and a drawing callback to Save, which hands them to the shared file
 * writer. Ball, Glow and Plank are reused with different colours, while the other painters each
 * serve one kind of picture. The big ball's circles and the block outlines come from the game's
 * own DropBallsTemplates and BlockShapes, so a change there alters the pictures at the next run.
 */
using Rudu.Game.MiniGames.DropBalls;
using Rudu.ArtKit;
using SkiaSharp;
using static Rudu.ArtKit.Draw;

namespace Rudu.DropBallsGen;

/// <summary>
/// The drop-balls pictures (assets/art/minigames/drop_balls/): balls, big ball, bomb and its glow, spike, pin bar and
/// knob, the block shapes, the pot's parts, the colouring sparkle, the blast and the backdrop.
/// </summary>
static class Art
{
    /// <summary>
    /// Relative to the assets folder that Write receives.
    /// </summary>
    public const string Folder = "art/minigames/drop_balls";

    // The game's colours, from the shared palette.
    static readonly SKColor Coloured = Palette.BallColoured, ColouredDark = Palette.BallColouredDark;
    static readonly SKColor Grey = Palette.BallGrey, GreyDark = Palette.BallGreyDark;
    static readonly SKColor Wood = Palette.Wood, WoodDark = Palette.WoodDark, WoodLight = Palette.WoodLight;
    static readonly SKColor Pot = Palette.Pot, PotDark = Palette.PotDark;

    public static void Write(string assets)
    {
        string dir = Path.Combine(assets, Folder);
        Directory.CreateDirectory(dir);
        // Ball, Glow and Plank are told their size, but the other painters have coordinates fixed
        // for the size given in this list. Changing a size here means changing the painter too, or
        // the drawing will be cropped or fill only part of the picture.
        Save(dir, "ball_colour", 128, 128, c => Ball(c, 128, Coloured, ColouredDark));
        Save(dir, "ball_grey", 128, 128, c => Ball(c, 128, Grey, GreyDark));
        Save(dir, "ball_big", 256, 256, BigBall);
        Save(dir, "bomb", 160, 160, Bomb);
        Save(dir, "bomb_glow", 160, 160, c => Glow(c, 160, new SKColor(0xff, 0x40, 0x20)));
        Save(dir, "spike", 128, 128, Spike);
        Save(dir, "pin_bar", 256, 40, PinBar);
        Save(dir, "pin_knob", 96, 96, PinKnob);
        // Nine-slice pieces: 32 px with 8 px borders, stretched to any size.
        Save(dir, "pot_part", 32, 32, c => Plank(c, 32, 32, Pot, PotDark, 7));
        // The two colours are partly transparent, so what lies behind shows through the fill;
        // Plank still draws the outline opaque.
        Save(dir, "pot_back", 32, 32, c => Plank(c, 32, 32, new SKColor(0x5a, 0x1e, 0x24, 200), new SKColor(0x3a, 0x10, 0x18, 200), 7));
        Save(dir, "sparkle", 128, 128, Sparkle);
        Save(dir, "blast", 256, 256, Blast);
        Save(dir, "background", 540, 960, Background);
        // One picture per shape the game defines, named after it, so renaming a shape renames its
        // file.
        foreach (var shape in BlockShapes.All)
        {
            // The box is a stretchable plank. Its corner radius of 6 plus the outline's 1.5 px
            // inset ends at 7.5 px, inside the 8 px border, so stretching leaves the corners
            // undistorted. The other shapes have no such borders and are drawn whole.
            if (shape.Name == "box") Save(dir, "block_box", 32, 32, c => Plank(c, 32, 32, WoodLight, WoodDark, 6));
            else Save(dir, "block_" + shape.Name, 128, 128, c => Block(c, shape));
        }
    }

    static void Save(string dir, string name, int w, int h, Action<SKCanvas> draw) =>
        Files.WritePng(Path.Combine(dir, name + ".png"), w, h, draw);

    static void Ball(SKCanvas c, float size, SKColor light, SKColor dark)
    {
        // At size 128 the radius is about 59, which leaves a margin of about 5 px; the shadow,
        // moved down by just under 4 px, still fits.
        float r = size * 0.46f, cx = size / 2f, cy = size / 2f;
        using var shadow = Fill(new SKColor(0, 0, 0, 60));
        c.DrawCircle(cx + size * 0.02f, cy + size * 0.03f, r, shadow);
        using var body = Fill(light);
        // The gradient's centre lies up and to the left, about 0.53 r from the middle, so the far
        // rim is about 1.53 r away. A gradient radius of 1.6 r thus brings the lower right rim
        // almost to the full dark colour. The shader replaces the paint's own colour.
        body.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.35f, cy - r * 0.4f), r * 1.6f,
            new[] { light.WithAlpha(255), light, dark }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(cx, cy, r, body);
        using var shine = Fill(new SKColor(255, 255, 255, 170));
        c.DrawOval(new SKRect(cx - r * 0.55f, cy - r * 0.7f, cx - r * 0.05f, cy - r * 0.35f), shine);
    }

    static void BigBall(SKCanvas c)
    {
        // The size must equal the 256 px canvas, because the circles below are placed relative to
        // the same middle, 128.
        Ball(c, 256, new SKColor(0x9b, 0x6c, 0xf5), new SKColor(0x4c, 0x28, 0xb0));
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = new SKColor(255, 255, 255, 90) };
        // Dividing by BigBallScale turns a position into a fraction of the picture's width. A
        // position a quarter of the scale right and up lands at 128 + 64 = 192 across and 128 - 64
        // = 64 down; y is subtracted because canvas y grows downwards.
        foreach (var p in DropBallsTemplates.BigBallPositions())
            c.DrawCircle(128 + p.X / DropBallsTemplates.BigBallScale * 256f, 128 - p.Y / DropBallsTemplates.BigBallScale * 256f, 20, ring);
    }

    static void Bomb(SKCanvas c)
    {
        Ball(c, 160, new SKColor(0x4a, 0x50, 0x66), new SKColor(0x12, 0x14, 0x20));
        using var cap = Fill(new SKColor(0x80, 0x86, 0x96));
        c.DrawRoundRect(new SKRect(66, 8, 94, 24), 4, 4, cap);
        using var fuse = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = new SKColor(0xd8, 0xb0, 0x70), StrokeCap = SKStrokeCap.Round };
        using var path = new SKPath();
        // The control point is above the picture, but the curve only climbs to y 2.8, so the 5 px
        // stroke just stays inside the top edge.
        path.MoveTo(80, 10); path.QuadTo(92, -2, 104, 6);
        c.DrawPath(path, fuse);
        using var spark = Fill(new SKColor(0xff, 0xd0, 0x40));
        c.DrawCircle(106, 6, 6, spark);
        using var skull = Fill(new SKColor(255, 255, 255, 60));
        // A plain translucent disc, 6 px below the middle of the ball.
        c.DrawCircle(80, 86, 18, skull);
    }

    static void Glow(SKCanvas c, float size, SKColor colour)
    {
        using var p = Fill(colour);
        // The alpha falls to zero exactly at the circle's rim, so the glow has no visible edge.
        // Pass an opaque colour, as the paint's alpha multiplies the gradient's.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2, size / 2), size / 2,
            new[] { colour.WithAlpha(230), colour.WithAlpha(150), colour.WithAlpha(0) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(size / 2, size / 2, size / 2, p);
    }

    static void Spike(SKCanvas c)
    {
        using var path = new SKPath();
        // The 4 px margins leave room for the outer 2 px of the outline; the tip points up. The
        // gradient runs from left to right, so the right flank is the dark one.
        path.MoveTo(6, 124); path.LineTo(64, 4); path.LineTo(122, 124); path.Close();
        using var body = Fill(SKColors.Silver);
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(128, 0),
            new[] { new SKColor(0xf4, 0xf6, 0xfa), new SKColor(0xa0, 0xa8, 0xb8), new SKColor(0x60, 0x66, 0x78) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        c.DrawPath(path, body);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = new SKColor(0x40, 0x44, 0x52), StrokeJoin = SKStrokeJoin.Round };
        c.DrawPath(path, edge);
    }

    static void PinBar(SKCanvas c)
    {
        var rect = new SKRect(2, 4, 254, 36);
        using var body = Fill(Palette.Gold.Base);
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, 36),
            new[] { Palette.Gold.Light, Palette.Gold.Base, Palette.Gold.Dark }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRoundRect(rect, 14, 14, body);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0x8a, 0x58, 0x08) };
        c.DrawRoundRect(rect, 14, 14, edge);
    }

    static void PinKnob(SKCanvas c)
    {
        using var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 16, Color = Palette.Gold.Base };
        ring.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 96),
            new[] { Palette.Gold.Light, Palette.Gold.Base, Palette.Gold.Dark }, null, SKShaderTileMode.Clamp);
        // A 16 px stroke at radius 36 covers radii 28 to 44, and the middle stays transparent. The
        // two thin circles below trace exactly those borders, so all three radii and the width
        // must change together.
        c.DrawCircle(48, 48, 36, ring);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3, Color = new SKColor(0x8a, 0x58, 0x08) };
        c.DrawCircle(48, 48, 44, edge);
        c.DrawCircle(48, 48, 28, edge);
    }

    static void Plank(SKCanvas c, int w, int h, SKColor light, SKColor dark, float round)
    {
        var rect = new SKRect(1, 1, w - 1, h - 1);
        using var body = Fill(light);
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, h), new[] { light, dark }, null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(rect, round, round, body);
        // The outline is forced opaque even when the fill is not. It covers the span from 0.5 to
        // 2.5 px from the edge and so hides the rim of the fill, which lies at 1 px.
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2, Color = dark.WithAlpha(255) };
        c.DrawRoundRect(new SKRect(1.5f, 1.5f, w - 1.5f, h - 1.5f), round, round, edge);
    }

    static void Block(SKCanvas c, Shape shape)
    {
        using var body = Fill(Wood);
        body.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 128), new[] { WoodLight, Wood, WoodDark }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        using var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, Color = WoodDark, StrokeJoin = SKStrokeJoin.Round };
        // One gradient spans the whole picture, so the shading runs on unbroken from part to part.
        // Each part is filled and outlined in turn, and a later one covers an earlier one where
        // they overlap.
        foreach (var part in shape.Parts)
        {
            using var path = new SKPath();
            for (int i = 0; i < part.Length; i++)
            {
                // Shape coordinates are centred on zero with y up: the point (0.5, 0.5) becomes
                // (126, 2), and -0.5 to 0.5 fills the picture but for 2 px on each side.
                var p = new SKPoint(64 + part[i].X * 124f, 64 - part[i].Y * 124f);
                if (i == 0) path.MoveTo(p); else path.LineTo(p);
            }
            path.Close();
            c.DrawPath(path, body);
            c.DrawPath(path, edge);
        }
    }

    static void Sparkle(SKCanvas c)
    {
        using var p = Fill(SKColors.White);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            // Even steps are the long rays along the axes, odd ones the short diagonals. Each ray
            // is a thin triangle whose base corners sit 0.2 radians either side of it, 12 px from
            // the middle.
            float len = i % 2 == 0 ? 60 : 38;
            using var path = new SKPath();
            path.MoveTo(64 + MathF.Cos(a) * len, 64 + MathF.Sin(a) * len);
            path.LineTo(64 + MathF.Cos(a + 0.2f) * 12, 64 + MathF.Sin(a + 0.2f) * 12);
            path.LineTo(64 + MathF.Cos(a - 0.2f) * 12, 64 + MathF.Sin(a - 0.2f) * 12);
            path.Close();
            c.DrawPath(path, p);
        }
        c.DrawCircle(64, 64, 10, p);
    }

    static void Blast(SKCanvas c)
    {
        Glow(c, 256, new SKColor(0xff, 0x90, 0x20));
        using var p = Fill(new SKColor(0xff, 0xe0, 0x60, 230));
        using var path = new SKPath();
        for (int i = 0; i < 24; i++)
        {
            // The 24 corners are 15 degrees apart and alternate between 120 and 70 px, giving one
            // closed star of 12 points. It is drawn over the glow, which shows between the points.
            float a = i * MathF.PI / 12f, r = i % 2 == 0 ? 120 : 70;
            var pt = new SKPoint(128 + MathF.Cos(a) * r, 128 + MathF.Sin(a) * r);
            if (i == 0) path.MoveTo(pt); else path.LineTo(pt);
        }
        path.Close();
        c.DrawPath(path, p);
        using var core = Fill(new SKColor(255, 255, 255, 220));
        c.DrawCircle(128, 128, 40, core);
    }

    static void Background(SKCanvas c)
    {
        using var p = Fill(SKColors.Black);
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 960),
            new[] { new SKColor(0x2b, 0x3a, 0x6e), new SKColor(0x1c, 0x24, 0x4a), new SKColor(0x14, 0x18, 0x30) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRect(0, 0, 540, 960, p);
        // The fixed seed repeats the same dots on each run, so the file does not change
        // needlessly. Each dot draws its alpha, x, y and radius in that order; reordering or
        // adding a call shifts all later dots. Next excludes its upper bound, so alpha runs from 8
        // to 25 and the radius from 6 to 39.
        var rng = new Random(19);
        for (int i = 0; i < 40; i++)
        {
            using var dot = Fill(new SKColor(255, 255, 255, (byte)rng.Next(8, 26)));
            c.DrawCircle(rng.Next(0, 540), rng.Next(0, 960), rng.Next(6, 40), dot);
        }
    }
}
