using Rudu.ArtKit;
using SkiaSharp;
using static Rudu.ArtKit.Draw;
using P = Rudu.ArtKit.Palette;

namespace Rudu.ArtGen;

/// <summary>
/// The daily rewards: the wheel's rim with its bulbs, hub and pointer, and the reward slot plates of the free-coin
/// ladder and the daily bonus calendar (open, locked, collected). The wheel's coloured slices are drawn by the game
/// from the white disc, so any number of pieces fits the rim.
/// </summary>
internal static class DailyRewards
{
    public static void Generate(Output o)
    {
        Rim(o);
        Hub(o);
        Pointer(o);
        Slot(o, "reward_slot_open", P.Orange, bright: true);
        Slot(o, "reward_slot_locked", P.Grey, bright: false);
        Slot(o, "reward_slot_done", P.Green, bright: false);
    }

    /// <summary>A gold ring with 24 bulbs and a thin inner shadow; the centre is transparent (inner radius 470 of 512).</summary>
    private static void Rim(Output o) => o.Emit("wheel_rim", 1024, 1024, c =>
    {
        const float cx = 512, cy = 512, outer = 506, inner = 472;
        using var ring = new SKPath();
        ring.AddCircle(cx, cy, outer);
        ring.AddCircle(cx, cy, inner, SKPathDirection.CounterClockwise);
        ring.FillType = SKPathFillType.EvenOdd;
        Shadow(c, ring, 0, 8, 8, A(P.Shadow, 140));
        using (var p = WithShader(Radial(cx, cy, outer, [P.Gold.Dark, P.Gold.Base, P.Gold.Light, P.Gold.Dark], [0.90f, 0.94f, 0.97f, 1f])))
            c.DrawPath(ring, p);
        using (var p = Stroke(P.Gold.Deep, 5)) { c.DrawCircle(cx, cy, outer - 2, p); c.DrawCircle(cx, cy, inner + 1, p); }
        // the shadow the rim casts on the slices
        using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 26, Color = A(P.Night, 70), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8) })
            c.DrawCircle(cx, cy, inner - 10, p);
        for (int i = 0; i < 24; i++)
        {
            double a = i * Math.PI * 2 / 24;
            float bx = cx + (float)Math.Sin(a) * (outer + inner) / 2, by = cy - (float)Math.Cos(a) * (outer + inner) / 2;
            bool lit = i % 2 == 0;
            using (var glow = new SKPaint { IsAntialias = true, Color = A(lit ? P.White : P.Gold.Light, 150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6) })
                c.DrawCircle(bx, by, 13, glow);
            using (var p = WithShader(Radial(bx - 3, by - 3, 11, [P.White, lit ? new SKColor(0xFF, 0xF6, 0xD0) : P.Gold.Light, lit ? P.Gold.Base : P.Gold.Dark])))
                c.DrawCircle(bx, by, 10, p);
        }
    });

    /// <summary>A domed gold hub with a star.</summary>
    private static void Hub(Output o) => o.Emit("wheel_hub", 256, 256, c =>
    {
        using var disc = Circle(128, 124, 112);
        Shadow(c, disc, 0, 8, 8, A(P.Shadow, 150));
        using (var p = Fill(P.Gold.Deep)) c.DrawPath(disc, p);
        using (var p = WithShader(Radial(104, 96, 120, [P.Gold.Light, P.Gold.Base, P.Gold.Dark]))) c.DrawCircle(128, 122, 104, p);
        using (var p = Stroke(A(P.White, 170), 4)) c.DrawCircle(128, 122, 96, p);
        using var star = Star(128, 124, 60, 26, 5, 0);
        using (var p = Fill(P.Gold.Deep)) { c.Save(); c.Translate(0, 4); c.DrawPath(star, p); c.Restore(); }
        using (var p = WithShader(Vertical(64, 184, [P.White, new SKColor(0xFF, 0xF1, 0xB8)]))) c.DrawPath(star, p);
    });

    /// <summary>A red pointer hanging from a gold pin, its tip down (the pin sits at 78% of its height from the bottom).</summary>
    private static void Pointer(Output o) => o.Emit("wheel_pointer", 192, 240, c =>
    {
        using var body = Poly(96, 228, 30, 92, 162, 92);
        using var head = Circle(96, 70, 62);
        using var shape = new SKPath();
        shape.AddPath(body);
        shape.AddPath(head);
        Shadow(c, shape, 0, 6, 6, A(P.Shadow, 150));
        using (var p = Fill(P.Red.Deep)) c.DrawPath(shape, p);
        using var inBody = Poly(96, 212, 42, 96, 150, 96);
        using (var p = WithShader(Vertical(12, 212, [P.Red.Light, P.Red.Base, P.Red.Dark]))) { c.DrawPath(inBody, p); c.DrawCircle(96, 70, 54, p); }
        using (var p = WithShader(Radial(88, 60, 30, [P.Gold.Light, P.Gold.Base, P.Gold.Dark]))) c.DrawCircle(96, 70, 26, p);
        using (var p = Stroke(P.Gold.Deep, 3)) c.DrawCircle(96, 70, 26, p);
        using (var p = Fill(A(P.White, 120))) c.DrawOval(new SKRect(58, 26, 110, 48), p);
    });

    /// <summary>A slot plate (nine-sliced): a tinted rounded card with a lip; the open one glows warm.</summary>
    private static void Slot(Output o, string name, Tone t, bool bright) => o.Emit(name, 160, 200, c =>
    {
        var r = new SKRect(10, 8, 150, 188);
        using var shape = RoundRect(r, 30);
        Shadow(c, shape, 0, 5, 6, A(P.Shadow, (byte)(bright ? 150 : 90)));
        using (var p = Fill(bright ? t.Deep : t.Dark)) c.DrawPath(shape, p);
        using var face = RoundRect(r.Left + 4, r.Top + 4, r.Right - 4, r.Bottom - 10, 26);
        var top = bright ? t.Light : Mix(t.Light, P.White, 0.6f);
        var bottom = bright ? t.Dark : Mix(t.Base, P.White, 0.35f);
        using (var p = WithShader(Vertical(r.Top, r.Bottom - 10, [top, bright ? t.Base : Mix(t.Light, P.White, 0.3f), bottom], [0, 0.5f, 1]))) c.DrawPath(face, p);
        using var gloss = RoundRect(r.Left + 12, r.Top + 10, r.Right - 12, r.Top + 60, 20);
        using (var p = WithShader(Vertical(r.Top + 10, r.Top + 60, [A(P.White, (byte)(bright ? 120 : 90)), A(P.White, 0)]))) c.DrawPath(gloss, p);
        using (var p = Stroke(A(P.White, 200), 3)) c.DrawPath(face, p);
    }, new Slice(44, 44, 44, 52));
}
