using SkiaSharp;

namespace Rudu.BoardGen;

/// <summary>Draws a board's picture from its geometry, so every square is drawn exactly where the data puts it.</summary>
internal sealed class BoardArt
{
    readonly Board b;
    readonly int size;
    readonly float ppu, cell;

    public BoardArt(Board board)
    {
        b = board;
        size = board.ImageSize;
        ppu = (float)board.PixelsPerUnit;
        cell = (float)(board.CellSize * board.PixelsPerUnit);
    }

    SKPoint P(V w) => new((float)(size / 2.0 + w.X * ppu), (float)(size / 2.0 - w.Y * ppu));

    /// <summary>Pixel rotation (clockwise) of a world angle (counter-clockwise).</summary>
    static float Rot(double worldDeg) => (float)-worldDeg;

    public void Render(string path)
    {
        var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        DrawPlate(c);
        foreach (var t in b.Tracks) DrawHouse(c, t);
        DrawArms(c);
        DrawCentre(c);
        c.Flush();
        Paint.Save(surface, path);
    }

    // ---------------------------------------------------------------- plate

    SKPath PlatePath(float inset)
    {
        var centre = new SKPoint(size / 2f, size / 2f);
        float ext = (float)(b.PlateExtent * ppu) - inset;
        if (!b.SquarePlate) return Paint.Circle(centre, ext);
        var p = new SKPath();
        float r = cell * 0.7f - inset * 0.5f;
        p.AddRoundRect(new SKRect(centre.X - ext, centre.Y - ext, centre.X + ext, centre.Y + ext), r, r);
        return p;
    }

    void DrawPlate(SKCanvas c)
    {
        using var outer = PlatePath(0);
        Paint.Shadow(c, outer, 0, cell * 0.1f, cell * 0.12f, Palette.Shadow.WithAlpha(150));
        var bounds = outer.Bounds;
        using (var rim = Paint.Shader(Paint.Linear(new SKPoint(bounds.Left, bounds.Top), new SKPoint(bounds.Right, bounds.Bottom),
                   new[] { Palette.RimLight, Palette.RimDark })))
            c.DrawPath(outer, rim);
        // A thin light lip on the rim's upper edge.
        using (var lip = Paint.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 70), cell * 0.05f))
        using (var lipPath = PlatePath(cell * 0.04f))
            c.DrawPath(lipPath, lip);

        using var surfacePath = PlatePath(cell * 0.3f);
        var sb = surfacePath.Bounds;
        using (var surface = Paint.Shader(Paint.Linear(new SKPoint(0, sb.Top), new SKPoint(0, sb.Bottom),
                   new[] { Palette.Surface, Palette.SurfaceShade })))
            c.DrawPath(surfacePath, surface);
        Paint.InnerShadow(c, surfacePath, cell * 0.06f, cell * 0.08f, Palette.Shadow.WithAlpha(110));
    }

    // ---------------------------------------------------------------- houses

    void DrawHouse(SKCanvas c, Track t)
    {
        var tone = Palette.Of(t.Color);
        var h = t.House;
        var centre = P(h.At);
        float rot = Rot(h.Angle);
        float side = (float)(h.Size * ppu) - cell * (b.SquarePlate ? 0.16f : 0.06f);
        float radius = cell * (b.SquarePlate ? 0.55f : 0.45f);
        using var yard = Paint.RotSquare(centre, side, radius, rot);
        Paint.Shadow(c, yard, 0, cell * 0.05f, cell * 0.06f, Palette.Shadow.WithAlpha(90));
        var yb = yard.Bounds;
        using (var fill = Paint.Shader(Paint.Linear(new SKPoint(yb.Left, yb.Top), new SKPoint(yb.Right, yb.Bottom),
                   new[] { tone.Light, tone.Base, tone.Dark }, new[] { 0f, 0.45f, 1f })))
            c.DrawPath(yard, fill);
        using (var edge = Paint.Stroke(tone.Deep.WithAlpha(150), cell * 0.04f))
            c.DrawPath(yard, edge);
        // A soft gloss over the yard's upper half.
        using (var gloss = Paint.Shader(Paint.Linear(new SKPoint(0, yb.Top), new SKPoint(0, yb.MidY),
                   new[] { new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0) })))
        {
            c.Save();
            c.ClipPath(yard, SKClipOperation.Intersect, true);
            c.DrawRect(new SKRect(yb.Left, yb.Top, yb.Right, yb.MidY), gloss);
            c.Restore();
        }

        float panelSide = side * (b.SquarePlate ? 0.68f : 0.8f);
        using var panel = Paint.RotSquare(centre, panelSide, radius * 0.8f, rot);
        Paint.Shadow(c, panel, 0, cell * 0.04f, cell * 0.05f, tone.Deep.WithAlpha(120));
        using (var white = Paint.Fill(new SKColor(0xFD, 0xFD, 0xFF)))
            c.DrawPath(panel, white);
        Paint.InnerShadow(c, panel, cell * 0.04f, cell * 0.05f, tone.Deep.WithAlpha(60));

        foreach (var s in h.Slots) DrawSlot(c, P(s), (float)(h.SlotRadius * ppu), tone);
    }

    void DrawSlot(SKCanvas c, SKPoint at, float r, Tone tone)
    {
        using var ring = Paint.Circle(at, r);
        using (var body = Paint.Shader(Paint.Linear(new SKPoint(at.X, at.Y - r), new SKPoint(at.X, at.Y + r),
                   new[] { tone.Base, tone.Dark })))
            c.DrawPath(ring, body);
        using var well = Paint.Circle(at, r * 0.74f);
        using (var fill = Paint.Fill(Palette.Mix(tone.Light, SKColors.White, 0.55f)))
            c.DrawPath(well, fill);
        Paint.InnerShadow(c, well, r * 0.12f, r * 0.12f, tone.Deep.WithAlpha(110));
        using (var shine = Paint.Stroke(new SKColor(255, 255, 255, 120), r * 0.08f))
            c.DrawArc(new SKRect(at.X - r * 0.88f, at.Y - r * 0.88f, at.X + r * 0.88f, at.Y + r * 0.88f), 200, 90, false, shine);
    }

    // ---------------------------------------------------------------- arms and squares

    void DrawArms(SKCanvas c)
    {
        // The grid colour under the squares shows as their thin borders.
        using var grid = Paint.Fill(Palette.Grid);
        for (int k = 0; k < b.Arms; k++)
        {
            var mid = b.CellAt(k, 0, 0) + (V.Dir(b.ArmAngle(k)) * ((b.ArmLength - 1) / 2.0 * b.CellSize));
            float along = b.ArmLength * cell + cell * 0.06f, across = 3 * cell + cell * 0.06f;
            c.Save();
            var m = P(mid);
            c.Translate(m.X, m.Y);
            c.RotateDegrees(Rot(b.ArmAngle(k)));
            var rect = new SKRect(-along / 2, -across / 2, along / 2, across / 2);
            using (var path = new SKPath())
            {
                path.AddRoundRect(rect, cell * 0.12f, cell * 0.12f);
                Paint.Shadow(c, path, 0, 0, cell * 0.05f, Palette.Shadow.WithAlpha(60));
                c.DrawPath(path, grid);
            }
            c.Restore();
        }

        var starts = b.Tracks.ToDictionary(t => t.StartIndex);
        var entries = b.Tracks.ToDictionary(t => t.EntryIndex);
        for (int i = 0; i < b.Ring.Count; i++)
        {
            var sq = b.Ring[i];
            if (starts.TryGetValue(i, out var own))
            {
                DrawColourCell(c, sq, Palette.Of(own.Color));
                DrawStar(c, sq, SKColors.White, Palette.Of(own.Color).Deep.WithAlpha(120));
            }
            else
            {
                DrawWhiteCell(c, sq);
                if (sq.Kind == Kind.STAR) DrawStar(c, sq, Palette.StarGrey, Palette.StarGreyDark);
                if (entries.TryGetValue(i, out var entry)) DrawArrow(c, sq, b.ArmAngle(entry.Arm) + 180, Palette.Of(entry.Color));
            }
        }
        foreach (var t in b.Tracks)
            for (int i = 0; i < t.Home.Count - 1; i++)
                DrawColourCell(c, t.Home[i], Palette.Of(t.Color));
    }

    SKPath CellPath(Cell sq, float inset)
    {
        float side = cell - inset * 2;
        return Paint.RotSquare(P(sq.At), side, cell * 0.12f, Rot(sq.Angle));
    }

    void DrawWhiteCell(SKCanvas c, Cell sq)
    {
        using var path = CellPath(sq, cell * 0.045f);
        var pb = path.Bounds;
        using var fill = Paint.Shader(Paint.Linear(new SKPoint(0, pb.Top), new SKPoint(0, pb.Bottom),
            new[] { Palette.CellTop, Palette.CellBottom }));
        c.DrawPath(path, fill);
    }

    void DrawColourCell(SKCanvas c, Cell sq, Tone tone)
    {
        using var path = CellPath(sq, cell * 0.045f);
        var pb = path.Bounds;
        using (var fill = Paint.Shader(Paint.Linear(new SKPoint(pb.Left, pb.Top), new SKPoint(pb.Right, pb.Bottom),
                   new[] { tone.Light, tone.Base, tone.Dark }, new[] { 0f, 0.5f, 1f })))
            c.DrawPath(path, fill);
        using (var gloss = Paint.Shader(Paint.Linear(new SKPoint(0, pb.Top), new SKPoint(0, pb.MidY),
                   new[] { new SKColor(255, 255, 255, 80), new SKColor(255, 255, 255, 0) })))
        {
            c.Save();
            c.ClipPath(path, SKClipOperation.Intersect, true);
            c.DrawRect(new SKRect(pb.Left, pb.Top, pb.Right, pb.MidY), gloss);
            c.Restore();
        }
    }

    void DrawStar(SKCanvas c, Cell sq, SKColor fillColor, SKColor edge)
    {
        var at = P(sq.At);
        using var star = Paint.Star(at.X, at.Y + cell * 0.02f, cell * 0.34f, cell * 0.15f, Rot(sq.Angle + 180));
        Paint.Shadow(c, star, 0, cell * 0.03f, cell * 0.025f, Palette.Shadow.WithAlpha(60));
        using (var f = Paint.Fill(fillColor)) c.DrawPath(star, f);
        using (var s = Paint.Stroke(edge, cell * 0.035f)) c.DrawPath(star, s);
    }

    /// <summary>An arrow pointing along <paramref name="worldDeg"/> into the colour's home stretch.</summary>
    void DrawArrow(SKCanvas c, Cell sq, double worldDeg, Tone tone)
    {
        var at = P(sq.At);
        c.Save();
        c.Translate(at.X, at.Y);
        c.RotateDegrees(Rot(worldDeg));
        float s = cell;
        using var arrow = new SKPath();
        arrow.MoveTo(s * 0.3f, 0);
        arrow.LineTo(-s * 0.06f, -s * 0.28f);
        arrow.LineTo(-s * 0.06f, -s * 0.12f);
        arrow.LineTo(-s * 0.3f, -s * 0.12f);
        arrow.LineTo(-s * 0.3f, s * 0.12f);
        arrow.LineTo(-s * 0.06f, s * 0.12f);
        arrow.LineTo(-s * 0.06f, s * 0.28f);
        arrow.Close();
        using (var f = Paint.Fill(tone.Base)) c.DrawPath(arrow, f);
        using (var e = Paint.Stroke(tone.Deep.WithAlpha(140), s * 0.03f)) c.DrawPath(arrow, e);
        c.Restore();
    }

    // ---------------------------------------------------------------- centre

    void DrawCentre(SKCanvas c)
    {
        var centre = P(new V(0, 0));
        using var poly = new SKPath();
        for (int k = 0; k < b.Arms; k++)
        {
            var p = P(b.CentreCorner(k));
            if (k == 0) poly.MoveTo(p);
            else poly.LineTo(p);
        }
        poly.Close();
        using (var g = Paint.Fill(Palette.Grid)) c.DrawPath(poly, g);

        for (int k = 0; k < b.Arms; k++)
        {
            var tone = Palette.Of(b.Tracks[k].Color);
            var a = P(b.CentreCorner((k - 1 + b.Arms) % b.Arms));
            var z = P(b.CentreCorner(k));
            using var tri = new SKPath();
            tri.MoveTo(centre);
            tri.LineTo(a);
            tri.LineTo(z);
            tri.Close();
            var mid = new SKPoint((a.X + z.X) / 2, (a.Y + z.Y) / 2);
            using (var fill = Paint.Shader(Paint.Linear(mid, centre, new[] { tone.Base, tone.Light })))
                c.DrawPath(tri, fill);
            using (var edge = Paint.Stroke(SKColors.White, cell * 0.06f))
                c.DrawPath(tri, edge);
        }

        // A gold medallion where the home stretches meet.
        float r = cell * (b.Arms == 4 ? 0.42f : 0.55f);
        using var disc = Paint.Circle(centre, r);
        Paint.Shadow(c, disc, 0, cell * 0.04f, cell * 0.05f, Palette.Shadow.WithAlpha(120));
        using (var ring = Paint.Fill(SKColors.White)) c.DrawCircle(centre, r + cell * 0.05f, ring);
        using (var fill = Paint.Shader(Paint.Radial(new SKPoint(centre.X - r * 0.3f, centre.Y - r * 0.35f), r * 1.4f,
                   new[] { Palette.GoldLight, Palette.Gold, Palette.GoldDark })))
            c.DrawPath(disc, fill);
        using var star = Paint.Star(centre.X, centre.Y + r * 0.05f, r * 0.62f, r * 0.27f);
        using (var f = Paint.Fill(SKColors.White)) c.DrawPath(star, f);
        using (var e = Paint.Stroke(Palette.GoldDark, cell * 0.03f)) c.DrawPath(star, e);
    }
}
