/*
 * Paints a whole board into one square picture and saves it as a full-colour PNG. Render runs the
 * layers from the bottom up: the plate, a house for each track, the arms with their squares, then
 * the centre, so later layers cover earlier ones where they meet. Positions come from the board in
 * world units and pass through P and Rot into pixels, while line widths, insets and shadows are
 * mostly fractions of the cell size, so the look scales with the picture. The fields are set once
 * in the constructor and only read after that.
 */
using Rudu.ArtKit;
using SkiaSharp;

namespace Rudu.BoardGen;

/// <summary>Draws a board's picture from its geometry, so every square is drawn exactly where the data puts it.</summary>
internal sealed class BoardArt
{
    readonly Board b;
    readonly int size;
    /// <summary>
    /// Pixels per world unit, and the side of one square in pixels.
    /// </summary>
    readonly float ppu, cell;

    public BoardArt(Board board)
    {
        b = board;
        size = board.ImageSize;
        ppu = (float)board.PixelsPerUnit;
        cell = (float)(board.CellSize * board.PixelsPerUnit);
    }

    /// <summary>
    /// World (0, 0) lands in the middle of the picture, and Y is flipped because pixels count
    /// downwards. With size 1000 and ppu 50, world (2, 3) becomes pixel (600, 350).
    /// </summary>
    SKPoint P(V w) => new((float)(size / 2.0 + w.X * ppu), (float)(size / 2.0 - w.Y * ppu));

    /// <summary>Pixel rotation (clockwise) of a world angle (counter-clockwise).</summary>
    static float Rot(double worldDeg) => (float)-worldDeg;

    public void Render(string path)
    {
        using var surface = Files.Surface(size, size);
        var c = surface.Canvas;
        DrawPlate(c);
        foreach (var t in b.Tracks) DrawHouse(c, t);
        DrawArms(c);
        DrawCentre(c);
        c.Flush();
        Files.SavePng(surface, path);
    }

    // ---------------------------------------------------------------- plate

    SKPath PlatePath(float inset)
    {
        // PlateExtent is measured from the centre, so it serves as the radius of a round plate and
        // as half the side of a square one. The inset is in pixels, and the caller disposes the
        // path.
        var centre = new SKPoint(size / 2f, size / 2f);
        float ext = (float)(b.PlateExtent * ppu) - inset;
        if (!b.SquarePlate) return Draw.Circle(centre, ext);
        var p = new SKPath();
        // Corners tighten at half the rate of the inset: 0.7 of a cell at the outer edge, 0.55 on
        // a path inset by 0.3.
        float r = cell * 0.7f - inset * 0.5f;
        p.AddRoundRect(new SKRect(centre.X - ext, centre.Y - ext, centre.X + ext, centre.Y + ext), r, r);
        return p;
    }

    /// <summary>
    /// Builds the plate from nested outlines of PlatePath. The rim colour fills the full shape
    /// first, and the surface laid over it leaves a band 0.3 of a cell wide. The lip is a stroke
    /// around the whole outline, covering 0.015 to 0.065 of a cell inside the edge, so it stays
    /// within that band.
    /// </summary>
    void DrawPlate(SKCanvas c)
    {
        using var outer = PlatePath(0);
        Draw.Shadow(c, outer, 0, cell * 0.1f, cell * 0.12f, Palette.Shadow.WithAlpha(150));
        var bounds = outer.Bounds;
        using (var rim = Draw.WithShader(Draw.Linear(new SKPoint(bounds.Left, bounds.Top), new SKPoint(bounds.Right, bounds.Bottom),
                   new[] { Palette.RimLight, Palette.RimDark })))
            c.DrawPath(outer, rim);
        // A thin light lip on the rim's upper edge.
        using (var lip = Draw.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 70), cell * 0.05f))
        using (var lipPath = PlatePath(cell * 0.04f))
            c.DrawPath(lipPath, lip);

        using var surfacePath = PlatePath(cell * 0.3f);
        var sb = surfacePath.Bounds;
        using (var surface = Draw.WithShader(Draw.Linear(new SKPoint(0, sb.Top), new SKPoint(0, sb.Bottom),
                   new[] { Palette.Surface, Palette.SurfaceShade })))
            c.DrawPath(surfacePath, surface);
        Draw.InnerShadow(c, surfacePath, cell * 0.06f, cell * 0.08f, Palette.Shadow.WithAlpha(110));
    }

    // ---------------------------------------------------------------- houses

    void DrawHouse(SKCanvas c, Track t)
    {
        var tone = Seats.Tone(t.Color);
        var h = t.House;
        var centre = P(h.At);
        float rot = Rot(h.Angle);
        // Trims the house by 0.08 of a cell on each side on a square plate and by 0.03 on a round
        // one.
        float side = (float)(h.Size * ppu) - cell * (b.SquarePlate ? 0.16f : 0.06f);
        float radius = cell * (b.SquarePlate ? 0.55f : 0.45f);
        using var yard = Draw.RotSquare(centre, side, radius, rot);
        Draw.Shadow(c, yard, 0, cell * 0.05f, cell * 0.06f, Palette.Shadow.WithAlpha(90));
        // The gradients run over the upright bounding box, not along the turned sides, so the
        // light comes from the picture's top left at whatever angle the house stands.
        var yb = yard.Bounds;
        using (var fill = Draw.WithShader(Draw.Linear(new SKPoint(yb.Left, yb.Top), new SKPoint(yb.Right, yb.Bottom),
                   new[] { tone.Light, tone.Base, tone.Dark }, new[] { 0f, 0.45f, 1f })))
            c.DrawPath(yard, fill);
        using (var edge = Draw.Stroke(tone.Deep.WithAlpha(150), cell * 0.04f))
            c.DrawPath(yard, edge);
        // A soft gloss over the yard's upper half.
        using (var gloss = Draw.WithShader(Draw.Linear(new SKPoint(0, yb.Top), new SKPoint(0, yb.MidY),
                   new[] { new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0) })))
        {
            // The gloss is a plain rectangle over the box's upper half, so it is clipped to the
            // yard to keep it off the corners. Restore lifts the clip before the panel and its
            // shadow are drawn.
            c.Save();
            c.ClipPath(yard, SKClipOperation.Intersect, true);
            c.DrawRect(new SKRect(yb.Left, yb.Top, yb.Right, yb.MidY), gloss);
            c.Restore();
        }

        float panelSide = side * (b.SquarePlate ? 0.68f : 0.8f);
        using var panel = Draw.RotSquare(centre, panelSide, radius * 0.8f, rot);
        Draw.Shadow(c, panel, 0, cell * 0.04f, cell * 0.05f, tone.Deep.WithAlpha(120));
        using (var white = Draw.Fill(new SKColor(0xFD, 0xFD, 0xFF)))
            c.DrawPath(panel, white);
        Draw.InnerShadow(c, panel, cell * 0.04f, cell * 0.05f, tone.Deep.WithAlpha(60));

        foreach (var s in h.Slots) DrawSlot(c, P(s), (float)(h.SlotRadius * ppu), tone);
    }

    /// <summary>
    /// Draws a coloured ring with a paler well inside it. The well's radius is 0.74 of r, leaving a
    /// ring 0.26 of r wide.
    /// </summary>
    void DrawSlot(SKCanvas c, SKPoint at, float r, Tone tone)
    {
        using var ring = Draw.Circle(at, r);
        using (var body = Draw.WithShader(Draw.Linear(new SKPoint(at.X, at.Y - r), new SKPoint(at.X, at.Y + r),
                   new[] { tone.Base, tone.Dark })))
            c.DrawPath(ring, body);
        using var well = Draw.Circle(at, r * 0.74f);
        using (var fill = Draw.Fill(Draw.Mix(tone.Light, SKColors.White, 0.55f)))
            c.DrawPath(well, fill);
        Draw.InnerShadow(c, well, r * 0.12f, r * 0.12f, tone.Deep.WithAlpha(110));
        // The shine sits near the middle of the ring, covering 0.84 to 0.92 of r. Skia measures
        // angles clockwise from the right, so 200 to 290 degrees is the upper left and just past
        // the top.
        using (var shine = Draw.Stroke(new SKColor(255, 255, 255, 120), r * 0.08f))
            c.DrawArc(new SKRect(at.X - r * 0.88f, at.Y - r * 0.88f, at.X + r * 0.88f, at.Y + r * 0.88f), 200, 90, false, shine);
    }

    // ---------------------------------------------------------------- arms and squares

    void DrawArms(SKCanvas c)
    {
        // The grid colour under the squares shows as their thin borders.
        using var grid = Draw.Fill(Palette.Grid);
        for (int k = 0; k < b.Arms; k++)
        {
            // The middle of the arm's strip, reached from the centre of its first cell. With
            // ArmLength 6 the step is (6 - 1) / 2 = 2.5 cells.
            var mid = b.CellAt(k, 0, 0) + (V.Dir(b.ArmAngle(k)) * ((b.ArmLength - 1) / 2.0 * b.CellSize));
            // The strip spans three lanes, and the extra 0.06 of a cell lets the grid colour show
            // 0.03 beyond the squares' area on each side.
            float along = b.ArmLength * cell + cell * 0.06f, across = 3 * cell + cell * 0.06f;
            c.Save();
            var m = P(mid);
            c.Translate(m.X, m.Y);
            c.RotateDegrees(Rot(b.ArmAngle(k)));
            var rect = new SKRect(-along / 2, -across / 2, along / 2, across / 2);
            using (var path = new SKPath())
            {
                path.AddRoundRect(rect, cell * 0.12f, cell * 0.12f);
                Draw.Shadow(c, path, 0, 0, cell * 0.05f, Palette.Shadow.WithAlpha(60));
                c.DrawPath(path, grid);
            }
            // Must come before the squares are drawn, since they are placed in picture pixels and
            // not in the arm's turned frame.
            c.Restore();
        }

        // ToDictionary throws on a repeated key, so no two tracks may share a StartIndex, nor an
        // EntryIndex.
        var starts = b.Tracks.ToDictionary(t => t.StartIndex);
        var entries = b.Tracks.ToDictionary(t => t.EntryIndex);
        for (int i = 0; i < b.Ring.Count; i++)
        {
            var sq = b.Ring[i];
            // A start square takes precedence: it gets its seat colour and a white star, and
            // neither the grey star nor an entry arrow is considered for it.
            if (starts.TryGetValue(i, out var own))
            {
                DrawColourCell(c, sq, Seats.Tone(own.Color));
                DrawStar(c, sq, SKColors.White, Seats.Tone(own.Color).Deep.WithAlpha(120));
            }
            else
            {
                DrawWhiteCell(c, sq);
                if (sq.Kind == Kind.STAR) DrawStar(c, sq, Palette.StarGrey, Palette.StarGreyDark);
                // The half turn points the arrow back along the arm. For an arm at 90 degrees,
                // which is up in the picture, the arrow points down.
                if (entries.TryGetValue(i, out var entry)) DrawArrow(c, sq, b.ArmAngle(entry.Arm) + 180, Seats.Tone(entry.Color));
            }
        }
        // The last cell of Home is left out and gets no square here.
        foreach (var t in b.Tracks)
            for (int i = 0; i < t.Home.Count - 1; i++)
                DrawColourCell(c, t.Home[i], Seats.Tone(t.Color));
    }

    /// <summary>
    /// The inset is taken from each side. At the 0.045 used by the callers, a square is 0.91 of a
    /// cell wide, so neighbours one cell apart show a grid line of 0.09 between them.
    /// </summary>
    SKPath CellPath(Cell sq, float inset)
    {
        float side = cell - inset * 2;
        return Draw.RotSquare(P(sq.At), side, cell * 0.12f, Rot(sq.Angle));
    }

    void DrawWhiteCell(SKCanvas c, Cell sq)
    {
        using var path = CellPath(sq, cell * 0.045f);
        var pb = path.Bounds;
        using var fill = Draw.WithShader(Draw.Linear(new SKPoint(0, pb.Top), new SKPoint(0, pb.Bottom),
            new[] { Palette.CellTop, Palette.CellBottom }));
        c.DrawPath(path, fill);
    }

    void DrawColourCell(SKCanvas c, Cell sq, Tone tone)
    {
        using var path = CellPath(sq, cell * 0.045f);
        var pb = path.Bounds;
        using (var fill = Draw.WithShader(Draw.Linear(new SKPoint(pb.Left, pb.Top), new SKPoint(pb.Right, pb.Bottom),
                   new[] { tone.Light, tone.Base, tone.Dark }, new[] { 0f, 0.5f, 1f })))
            c.DrawPath(path, fill);
        // Clipped for the same reason as the gloss on the houses: the rectangle would otherwise
        // spill past the rounded or turned corners.
        using (var gloss = Draw.WithShader(Draw.Linear(new SKPoint(0, pb.Top), new SKPoint(0, pb.MidY),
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
        using var star = Draw.Star(at.X, at.Y + cell * 0.02f, cell * 0.34f, cell * 0.15f, rotationDeg: Rot(sq.Angle + 180));
        Draw.Shadow(c, star, 0, cell * 0.03f, cell * 0.025f, Palette.Shadow.WithAlpha(60));
        using (var f = Draw.Fill(fillColor)) c.DrawPath(star, f);
        using (var s = Draw.Stroke(edge, cell * 0.035f)) c.DrawPath(star, s);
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
        // The outline is laid out pointing right around the square's centre, and the canvas
        // rotation aims it. Tip and tail lie 0.3 of a cell from the centre, the head is 0.56 wide
        // and the shaft 0.24.
        arrow.MoveTo(s * 0.3f, 0);
        arrow.LineTo(-s * 0.06f, -s * 0.28f);
        arrow.LineTo(-s * 0.06f, -s * 0.12f);
        arrow.LineTo(-s * 0.3f, -s * 0.12f);
        arrow.LineTo(-s * 0.3f, s * 0.12f);
        arrow.LineTo(-s * 0.06f, s * 0.12f);
        arrow.LineTo(-s * 0.06f, s * 0.28f);
        arrow.Close();
        using (var f = Draw.Fill(tone.Base)) c.DrawPath(arrow, f);
        using (var e = Draw.Stroke(tone.Deep.WithAlpha(140), s * 0.03f)) c.DrawPath(arrow, e);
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
        using (var g = Draw.Fill(Palette.Grid)) c.DrawPath(poly, g);

        // Each arm gets a triangle from the centre to two neighbouring corners. Tracks is indexed
        // by arm number here, so it needs at least as many entries as there are arms, in the same
        // order.
        for (int k = 0; k < b.Arms; k++)
        {
            var tone = Seats.Tone(b.Tracks[k].Color);
            // Adding Arms first keeps the index from going negative at k = 0: with four arms, (0 -
            // 1 + 4) % 4 is 3, the last corner.
            var a = P(b.CentreCorner((k - 1 + b.Arms) % b.Arms));
            var z = P(b.CentreCorner(k));
            using var tri = new SKPath();
            tri.MoveTo(centre);
            tri.LineTo(a);
            tri.LineTo(z);
            tri.Close();
            // The gradient starts at the middle of the outer edge in the base colour and lightens
            // towards the centre.
            var mid = new SKPoint((a.X + z.X) / 2, (a.Y + z.Y) / 2);
            using (var fill = Draw.WithShader(Draw.Linear(mid, centre, new[] { tone.Base, tone.Light })))
                c.DrawPath(tri, fill);
            using (var edge = Draw.Stroke(SKColors.White, cell * 0.06f))
                c.DrawPath(tri, edge);
        }

        // A gold medallion where the home stretches meet.
        float r = cell * (b.Arms == 4 ? 0.42f : 0.55f);
        using var disc = Draw.Circle(centre, r);
        Draw.Shadow(c, disc, 0, cell * 0.04f, cell * 0.05f, Palette.Shadow.WithAlpha(120));
        // Drawn after the shadow and before the gold, so just 0.05 of a cell of white remains as a
        // border around the disc.
        using (var ring = Draw.Fill(SKColors.White)) c.DrawCircle(centre, r + cell * 0.05f, ring);
        // The highlight's centre is moved up and left, matching the light on the plate and houses.
        using (var fill = Draw.WithShader(Draw.Radial(new SKPoint(centre.X - r * 0.3f, centre.Y - r * 0.35f), r * 1.4f,
                   new[] { Palette.Gold.Light, Palette.Gold.Base, Palette.Gold.Dark })))
            c.DrawPath(disc, fill);
        using var star = Draw.Star(centre.X, centre.Y + r * 0.05f, r * 0.62f, r * 0.27f);
        using (var f = Draw.Fill(SKColors.White)) c.DrawPath(star, f);
        using (var e = Draw.Stroke(Palette.Gold.Dark, cell * 0.03f)) c.DrawPath(star, e);
    }
}
