/*
 * Paints the 1080x1920 lobby picture from back to front: a vertical gradient, a radial light, a
 * fan of rays, a scatter of faint dice and stars, then a darkening vignette. Generate passes Lobby
 * on as the drawing callback, and Lobby decides the layer order. The layers share only the canvas.
 * The scatter takes its numbers from a fixed-seed Rng, so its layout repeats from run to run.
 */
using Rudu.ArtKit;
using SkiaSharp;
using static Rudu.ArtKit.Draw;
using P = Rudu.ArtKit.Palette;

namespace Rudu.ArtGen;

/// <summary>The full-screen lobby background.</summary>
internal static class Background
{
    public const int Width = 1080, Height = 1920;

    public static void Generate(Output o) => o.Emit("background_lobby", Width, Height, Lobby, opaque: true);

    private static void Lobby(SKCanvas c)
    {
        using (var p = WithShader(Vertical(0, Height, [P.Royal, P.RoyalMid, P.Indigo, P.IndigoDeep], [0, 0.35f, 0.7f, 1])))
        {
            c.DrawRect(0, 0, Width, Height, p);
        }
        // Soft light behind the upper middle, where the title sits.
        using (var p = WithShader(Radial(Width / 2f, 620, 980, [A(new SKColor(0x7F, 0xB2, 0xFF), 90), A(new SKColor(0x7F, 0xB2, 0xFF), 0)])))
        {
            c.DrawRect(0, 0, Width, Height, p);
        }
        // Same centre as the light above, so the rays seem to come out of it.
        Rays(c, Width / 2f, 620);
        Pattern(c);
        // Vignette.
        using (var p = WithShader(Radial(Width / 2f, Height * 0.45f, 1250, [A(P.Night, 0), A(P.Night, 0), A(P.Night, 150)], [0, 0.55f, 1])))
        {
            // Alpha stays 0 out to 0.55 * 1250 = 687.5 px, then climbs. The farthest corners lie
            // about 1186 px from the centre, so it peaks near 133, not 150.
            c.DrawRect(0, 0, Width, Height, p);
        }
    }

    private static void Rays(SKCanvas c, float cx, float cy)
    {
        const int n = 18;
        using var path = new SKPath();
        for (int i = 0; i < n; i++)
        {
            // Each ray fills half of its 360 / 18 = 20 degree step: ray 0 spans 0 to 10 degrees,
            // ray 1 spans 20 to 30.
            double a0 = (i * 360.0 / n) * Math.PI / 180, a1 = ((i + 0.5) * 360.0 / n) * Math.PI / 180;
            path.MoveTo(cx, cy);
            // 2400 exceeds the roughly 1408 px to the farthest corner, so the wedge ends stay off
            // the canvas.
            path.LineTo(cx + (float)Math.Cos(a0) * 2400, cy + (float)Math.Sin(a0) * 2400);
            path.LineTo(cx + (float)Math.Cos(a1) * 2400, cy + (float)Math.Sin(a1) * 2400);
            path.Close();
        }
        using var p = WithShader(Radial(cx, cy, 1300, [A(P.White, 17), A(P.White, 7), A(P.White, 0)], [0, 0.5f, 1]));
        c.DrawPath(path, p);
    }

    /// <summary>Faint dice and stars on a jittered grid.</summary>
    private static void Pattern(SKCanvas c)
    {
        // Every cell draws from this one sequence, so adding, removing or reordering a call below
        // shifts all later items.
        var rng = new Rng(0x5275_6475UL);
        const float cell = 180;
        // Gives 7 columns and 11 rows; the extra one covers the part cell left at the right and
        // bottom edges.
        int cols = (int)(Width / cell) + 1, rows = (int)(Height / cell) + 1;
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < cols; col++)
            {
                // Odd rows start half a cell (90 px) further right, like bricks, which hides the
                // grid.
                float x = (col + (row % 2 == 0 ? 0.25f : 0.75f)) * cell + rng.Range(-40, 40);
                float y = (row + 0.5f) * cell + rng.Range(-40, 40);
                float rot = rng.Range(-35, 35);
                float size = rng.Range(44, 80);
                byte alpha = (byte)rng.Int(14, 26);
                int kind = rng.Int(0, 10);
                c.Save();
                c.Translate(x, y);
                c.RotateDegrees(rot);
                // Of ten equally spaced kinds, 0 to 4 give a die, 5 to 8 a five-pointed star and 9
                // a four-pointed sparkle.
                if (kind < 5)
                {
                    Die(c, size, alpha, 1 + rng.Int(0, 6));
                }
                else if (kind < 9)
                {
                    using var star = Star(0, 0, size * 0.5f, size * 0.22f);
                    using var p = Soft(A(P.White, alpha), size * 0.08f);
                    c.DrawPath(star, p);
                }
                else
                {
                    using var sp = Star(0, 0, size * 0.35f, size * 0.07f, 4);
                    using var p = Fill(A(P.White, (byte)(alpha + 10)));
                    c.DrawPath(sp, p);
                }
                c.Restore();
            }
        }
    }

    private static void Die(SKCanvas c, float size, byte alpha, int value)
    {
        // Drawn around the origin; the caller has already moved and turned the canvas.
        float h = size / 2;
        using var outline = RoundRect(-h, -h, h, h, size * 0.22f);
        using var p = Stroke(A(P.White, alpha), size * 0.07f);
        c.DrawPath(outline, p);
        float o = size * 0.25f, r = size * 0.075f;
        (float, float)[] pips = value switch
        {
            1 => [(0, 0)],
            2 => [(-o, -o), (o, o)],
            3 => [(-o, -o), (0, 0), (o, o)],
            4 => [(-o, -o), (o, -o), (-o, o), (o, o)],
            5 => [(-o, -o), (o, -o), (0, 0), (-o, o), (o, o)],
            _ => [(-o, -o), (o, -o), (-o, 0), (o, 0), (-o, o), (o, o)],
        };
        using var f = Fill(A(P.White, alpha));
        foreach (var (x, y) in pips)
        {
            c.DrawCircle(x, y, r, f);
        }
    }
}
