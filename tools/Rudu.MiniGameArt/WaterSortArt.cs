using Rudu.ArtKit;
using SkiaSharp;

namespace Rudu.MiniGameArt;

/// <summary>
/// The water-sort tube: the glass (drawn over the liquid), its back (drawn behind), and the white layer cap that
/// rounds the bottom layer (tinted by the game). 100 pixels a world unit; the tube is 1 x 4.6 units with its origin
/// at the inside bottom, 0.2 units above the picture's lower edge.
/// </summary>
internal static class WaterSortArt
{
    public const int W = 100, H = 460;
    const float Inner = 76, Wall = (W - Inner) / 2f;

    public static void Generate(Emitter emit)
    {
        emit("water_sort/tube_back", W, H, Back);
        emit("water_sort/tube_glass", W, H, Glass);
        emit("water_sort/cap", 76, 40, Cap);
        emit("water_sort/body", 8, 8, c => c.Clear(SKColors.White));
        emit("water_sort/background", 540, 960, Background);
    }

    /// <summary>Deep blue, lighter at the top, with a few faint bubbles rising.</summary>
    static void Background(SKCanvas c)
    {
        var r = new SKRect(0, 0, 540, 960);
        c.DrawRect(r, Draw.VerticalFill(r, Draw.Hex("#2C4596"), Draw.Hex("#121A45")));
        using var glow = new SKPaint
        {
            IsAntialias = true,
            Shader = SKShader.CreateRadialGradient(new SKPoint(270, 380), 420, new[] { new SKColor(120, 170, 255, 60), new SKColor(120, 170, 255, 0) }, SKShaderTileMode.Clamp),
        };
        c.DrawRect(r, glow);
        var rng = new Random(7);
        for (int i = 0; i < 38; i++)
        {
            float x = (float)rng.NextDouble() * 540, y = (float)rng.NextDouble() * 960, rad = 4 + (float)rng.NextDouble() * 16;
            c.DrawCircle(x, y, rad, Draw.Stroke(new SKColor(255, 255, 255, (byte)(18 + rng.Next(22))), 2));
            c.DrawCircle(x - rad * 0.35f, y - rad * 0.35f, rad * 0.22f, Draw.Fill(new SKColor(255, 255, 255, 30)));
        }
    }

    static SKRect Outline => new(Wall / 2 + 2, 14, W - Wall / 2 - 2, H - 6);

    static void Back(SKCanvas c)
    {
        var r = Outline;
        c.DrawRoundRect(r, r.Width / 2, r.Width / 2, Draw.Fill(new SKColor(255, 255, 255, 38)));
    }

    static void Glass(SKCanvas c)
    {
        var r = Outline;
        c.DrawRoundRect(r, r.Width / 2, r.Width / 2, Draw.Stroke(new SKColor(235, 245, 255, 230), 7));
        // Rim and two highlights.
        c.DrawRoundRect(new SKRect(2, 4, W - 2, 24), 10, 10, Draw.Fill(new SKColor(240, 248, 255, 240)));
        c.DrawRoundRect(new SKRect(2, 4, W - 2, 24), 10, 10, Draw.Stroke(new SKColor(150, 170, 210, 200), 2));
        c.DrawRoundRect(new SKRect(r.Left + 12, 40, r.Left + 22, H - 80), 5, 5, Draw.Fill(new SKColor(255, 255, 255, 110)));
        c.DrawRoundRect(new SKRect(r.Right - 18, 60, r.Right - 13, H / 2f), 3, 3, Draw.Fill(new SKColor(255, 255, 255, 60)));
    }

    static void Cap(SKCanvas c)
    {
        // The lower half of a rounded end: flat at the top, round at the bottom.
        var path = new SKPath();
        path.MoveTo(0, 0);
        path.LineTo(76, 0);
        path.ArcTo(new SKRect(0, -38, 76, 38), 0, 180, false);
        path.Close();
        c.DrawPath(path, Draw.Fill(SKColors.White));
    }
}
