/*
 * Draws one moment of a running simulation as a flat picture, so a layout can be judged without
 * the game. Save only reads the simulation, and Solver.Preview calls it again and again while it
 * steps one. World positions pass through one local mapping to pixels, and shapes are painted from
 * back to front: blocks, pins, spikes, pot, balls, big balls, bombs, then a status line. One paint
 * object is shared by all of them, so each shape sets its colour before it draws.
 */
using System.Numerics;
using Rudu.Engine.Physics;
using Rudu.Game.MiniGames.DropBalls;
using Rudu.ArtKit;
using SkiaSharp;

namespace Rudu.DropBallsGen;

/// <summary>Draws a simulation's state into a PNG, to review level layouts.</summary>
static class Preview
{
    /// <summary>
    /// Width and height should keep the 9:16 ratio of the defaults, because the scale comes from
    /// the width alone and another ratio shows more or less of the level's height.
    /// </summary>
    public static void Save(DropBallsSimulation sim, string path, int w = 540, int h = 960)
    {
        using var surface = SKSurface.Create(new SKImageInfo(w, h));
        var c = surface.Canvas;
        c.Clear(new SKColor(0x22, 0x2a, 0x44));
        // The picture is 3.6 world units wide: 150 pixels per unit at 540 wide, 75 at 270.
        float ppu = w / 3.6f;
        // World y points up and picture y down, hence the minus. Height 0.2 lies in the middle, so
        // a 540 by 960 picture covers y from -3.0 to 3.4.
        SKPoint P(Vector2 v) => new(w / 2f + v.X * ppu, h / 2f - (v.Y - 0.2f) * ppu);
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        // Outline points are local to the body, and WorldPoint turns and moves them to where the
        // body is now. Each part is closed and filled as a polygon of its own.
        void Body(PhysicsBody? b, SKColor col, IReadOnlyList<Vector2[]>? outline)
        {
            // A block without a body or an outline is left out of the picture.
            if (b == null || outline == null) return;
            fill.Color = col;
            foreach (var part in outline)
            {
                using var path = new SKPath();
                for (int i = 0; i < part.Length; i++) { var pt = P(b.WorldPoint(part[i])); if (i == 0) path.MoveTo(pt); else path.LineTo(pt); }
                path.Close();
                c.DrawPath(path, fill);
            }
        }
        foreach (var bl in sim.Blocks) Body(bl.Body, new SKColor(0x8a, 0x6a, 0x4a), bl.Outline);
        foreach (var pin in sim.Pins)
        {
            // A pin's position is the end it is pulled by, and the bar runs back from there
            // against its Right direction, as LevelBuilder.Pin lays it out.
            var a = P(pin.Position); var e = P(pin.Position - pin.Right * pin.BarLength);
            fill.Color = pin.isUnpinned ? SKColors.Gray : SKColors.Gold; fill.StrokeWidth = DropBallsTemplates.PinThickness * ppu;
            // The shared paint goes back to Fill at once, otherwise the spikes, pot and balls
            // after it would be drawn as thick outlines.
            fill.Style = SKPaintStyle.Stroke; c.DrawLine(a, e, fill); fill.Style = SKPaintStyle.Fill;
        }
        // A plain box stands in for the spike, 0.42 units wide, with its bottom edge on the
        // spike's position and reaching 0.2 up.
        foreach (var s in sim.Spikes) { fill.Color = SKColors.Silver; var p = P(s.Position); c.DrawRect(p.X - 0.21f * ppu, p.Y - 0.2f * ppu, 0.42f * ppu, 0.2f * ppu, fill); }
        var pot = sim.Pot;
        fill.Color = new SKColor(0xd0, 0x50, 0x50);
        var pp = P(pot.Position);
        // The box reaches from ColliderLengthY above the pot's position to 0.07 below it, and 0.62
        // to either side.
        c.DrawRect(pp.X - 0.62f * ppu, pp.Y - pot.ColliderLengthY * ppu, 1.24f * ppu, pot.ColliderLengthY * ppu + 0.07f * ppu, fill);
        foreach (var ball in sim.Balls)
        {
            if (!ball.Active) continue;
            // The ball's name picks the shade within each state, so balls of different kinds can
            // still be told apart after colouring.
            fill.Color = ball.ColourShown ? (ball.Name == "pb" ? SKColors.Orange : SKColors.DeepSkyBlue) : (ball.Name == "cb" ? SKColors.LightBlue : SKColors.LightGray);
            // Scale is used as the diameter, hence the half.
            c.DrawCircle(P(ball.Position), ball.Scale * 0.5f * ppu, fill);
        }
        foreach (var big in sim.BigBalls) if (big.Active) { fill.Color = SKColors.MediumPurple; c.DrawCircle(P(big.Position), big.Scale * 0.5f * ppu, fill); }
        foreach (var bomb in sim.Bombs) if (bomb.Active) { fill.Color = bomb.isDestroyed ? SKColors.Red : SKColors.Black; c.DrawCircle(P(bomb.Position), DropBallsTemplates.BombScale * 0.5f * ppu, fill); }
        using var text = new SKFont { Size = 28 };
        fill.Color = SKColors.White;
        c.DrawText($"{pot.PercentageText} t={sim.Time:0.0} {sim.Result} {sim.FailReason}", 10, 40, text, fill);
        using var img = surface.Snapshot();
        Files.WritePng(img, path);
    }
}
