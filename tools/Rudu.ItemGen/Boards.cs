/*
 * Paints a themed board picture on top of the positions the game uses, so that pawns stand on the
 * drawn squares. Layout.Read loads those positions from JSON, and a BoardPainter joins them with a
 * theme and a fixed scale from world units to pixels. Render then paints from back to front:
 * plate, field, motif, trays, ring squares, home stretches with their arrows, centre, and last the
 * house yards. The drawing methods take world units and convert them with P for points and L for
 * lengths, so a changed picture size scales everything alike.
 */
using System.Text.Json;
using SkiaSharp;
using Rudu.ArtKit;
using static Rudu.ArtKit.Draw;
using static Rudu.ArtKit.Files;

namespace Rudu.ItemGen;

/// <summary>The squares of one board as the game's board data places them (world units, centre 0, y up).</summary>
internal sealed class Layout
{
    /// <summary>
    /// The property names are lower case to match the JSON keys, which the serializer compares with
    /// case by default. Type 1 marks a ring square that gets a star. The angle is in degrees,
    /// counter-clockwise as seen on the board.
    /// </summary>
    public sealed class Square { public float x { get; set; } public float y { get; set; } public int type { get; set; } public float angle { get; set; } }
    /// <summary>
    /// Size is the full side of the yard. The slots are placed on the board as a whole, not
    /// relative to the house.
    /// </summary>
    public sealed class House { public float x { get; set; } public float y { get; set; } public float size { get; set; } public float angle { get; set; } public List<Square> slots { get; set; } = new(); }
    /// <summary>
    /// pawnColor picks the entry in the theme's Seats, and startIndex is a position in the ring.
    /// The home list needs at least one entry, and its last one is the finish, which gets no square
    /// of its own.
    /// </summary>
    public sealed class Track { public int pawnColor { get; set; } public int startIndex { get; set; } public List<Square> home { get; set; } = new(); public House house { get; set; } = new(); }

    public string name { get; set; } = "";
    public int boardType { get; set; }
    /// <summary>
    /// Four arms give a square plate, any other number a round one; the count also sets the width
    /// of the centre wedges.
    /// </summary>
    public int armCount { get; set; }
    public float squareSize { get; set; }
    public string image { get; set; } = "";
    public float pixelsPerUnit { get; set; }
    public List<Square> ring { get; set; } = new();
    public List<Track> tracks { get; set; } = new();

    /// <summary>
    /// Keys absent from the file leave the defaults above in place, so a misspelt key shows up as a
    /// zero or an empty list. Only a file holding a bare JSON null reaches the throw here;
    /// malformed text already fails in the serializer.
    /// </summary>
    public static Layout Read(string path) =>
        JsonSerializer.Deserialize<Layout>(File.ReadAllText(path)) ?? throw new InvalidDataException(path);
}

/// <summary>A board theme: the plate, the squares and the seat colours (in seat-colour order RED, BLUE, YELLOW, GREEN, PURPLE, PINK).</summary>
internal sealed record BoardTheme(
    string Id, string Name,
    string PlateTop, string PlateBottom, string Rim, string Field,
    string Square, string SquareEdge, string StarMark,
    string[] Seats, string Motif, string Medal);

/// <summary>Draws a themed board over the squares of the game's board data, so pawns land on the drawn squares.</summary>
internal sealed class BoardPainter
{
    readonly Layout _l;
    readonly BoardTheme _t;
    readonly float _worldW, _worldH, _s;
    readonly int _w, _h;

    /// <param name="worldWidth">World width of the picture (that of the game's own board picture).</param>
    public BoardPainter(Layout layout, BoardTheme theme, float worldWidth, float worldHeight, int pixelWidth)
    {
        _l = layout; _t = theme;
        _worldW = worldWidth; _worldH = worldHeight;
        _w = pixelWidth;
        // Pixels per world unit: a picture 1080 pixels wide for 10.8 units gives 100.
        _s = pixelWidth / worldWidth;
        // The height follows from the same scale, so squares stay square whatever the world size
        // is.
        _h = (int)Math.Round(worldHeight * _s);
    }

    /// <summary>
    /// Moves the origin from the middle to the top left corner and flips y. At 100 pixels per unit
    /// and 10.8 by 10.8 units, (0, 0) lands on (540, 540) and (1, 1) on (640, 440).
    /// </summary>
    SKPoint P(float x, float y) => new((x + _worldW / 2) * _s, (_worldH / 2 - y) * _s);
    float L(float units) => units * _s;

    /// <summary>
    /// Hands back the open surface, which the caller has to dispose. With battle set, the home
    /// squares become pale with a dot in the seat colour, and the medal grows and carries swords in
    /// place of a star.
    /// </summary>
    public SKSurface Render(bool battle)
    {
        var surface = Surface(_w, _h);
        var c = surface.Canvas;
        c.Clear(SKColors.Transparent);
        var centre = P(0, 0);
        // The plate is 10.4 units across whatever the layout says, so a world size below that cuts
        // off its edge.
        float plateHalf = L(5.2f);
        bool round = _l.armCount != 4;

        // Plate with its rim and field.
        using var plate = new SKPath();
        using var field = new SKPath();
        if (round)
        {
            plate.AddCircle(centre.X, centre.Y, plateHalf);
            field.AddCircle(centre.X, centre.Y, plateHalf * 0.94f);
        }
        else
        {
            plate.AddRoundRect(SKRect.Create(centre.X - plateHalf, centre.Y - plateHalf, plateHalf * 2, plateHalf * 2), L(0.45f), L(0.45f));
            float f = plateHalf * 0.945f;
            field.AddRoundRect(SKRect.Create(centre.X - f, centre.Y - f, f * 2, f * 2), L(0.32f), L(0.32f));
        }
        Layered(c, L(0.06f), L(0.08f), new SKColor(0, 0, 0, 90), () =>
        {
            using var pp = LinearFill(new SKPoint(0, centre.Y - plateHalf), new SKPoint(0, centre.Y + plateHalf), Hex(_t.PlateTop), Hex(_t.PlateBottom));
            c.DrawPath(plate, pp);
        });
        using (var rim = Stroke(Hex(_t.Rim), L(0.05f))) c.DrawPath(plate, rim);
        using (var fp = LinearFill(new SKPoint(0, centre.Y - plateHalf), new SKPoint(0, centre.Y + plateHalf),
                   Lighter(Hex(_t.Field), 0.08f), Darker(Hex(_t.Field), 0.04f))) c.DrawPath(field, fp);
        // The motifs are scattered over the whole square around the plate, so they are clipped to
        // the field. Save and Restore keep the clip from cutting what is drawn later.
        c.Save();
        c.ClipPath(field, SKClipOperation.Intersect, true);
        Motif(c, centre, plateHalf);
        c.Restore();

        // Trays are drawn at 1.06 of this size and squares at 0.9, so a rim of 0.08 shows on each
        // side. All trays come before any square, which keeps a tray from covering its neighbour's
        // square.
        float sq = _l.squareSize;
        // Arm beds: a soft tray under every square.
        using (var bed = Fill(A(Darker(Hex(_t.Field), 0.25f), 70)))
            foreach (var s in _l.ring.Concat(_l.tracks.SelectMany(t => t.home.Take(Math.Max(0, t.home.Count - 1)))))
                DrawSquare(c, s, sq * 1.06f, sq * 0.2f, bed, null);

        // Ring squares.
        var starts = _l.tracks.ToDictionary(t => t.startIndex, t => t);
        for (int i = 0; i < _l.ring.Count; i++)
        {
            var s = _l.ring[i];
            // A start square takes its owner's colour and a white star, whatever its type says.
            // Two tracks may not share a startIndex, because building the lookup throws on a
            // repeated key.
            if (starts.TryGetValue(i, out var owner))
            {
                var seat = Hex(_t.Seats[owner.pawnColor]);
                SquareFill(c, s, sq, seat);
                StarMark(c, s, sq, SKColors.White, Darker(seat, 0.35f));
            }
            else
            {
                SquareFill(c, s, sq, Hex(_t.Square));
                if (s.type == 1) StarMark(c, s, sq, Hex(_t.StarMark), Darker(Hex(_t.StarMark), 0.35f));
            }
        }

        // Home stretches (the last entry is the finish, under the centre).
        foreach (var t in _l.tracks)
        {
            var seat = Hex(_t.Seats[t.pawnColor]);
            // Stopping one short leaves out the finish; a track with a single home entry draws no
            // stretch.
            for (int k = 0; k < t.home.Count - 1; k++)
            {
                if (battle)
                {
                    // The paler squares keep the seat recognisable by the dot, which is drawn over
                    // the blend.
                    SquareFill(c, t.home[k], sq, Mix(Hex(_t.Square), seat, 0.18f));
                    using var dot = Fill(A(seat, 150));
                    var p = P(t.home[k].x, t.home[k].y);
                    c.DrawCircle(p, L(sq * 0.12f), dot);
                }
                else SquareFill(c, t.home[k], sq, seat);
            }
            // Entry arrow on the ring square that leads into the stretch.
            var first = t.home[0];
            // With a single home entry the step below is zero, and the ring square nearest to that
            // entry is taken.
            var next = t.home.Count > 1 ? t.home[1] : first;
            // Steps back from the first home square by the gap to the second: with home squares at
            // (0, -3) and (0, -2) it looks at (0, -4).
            float bx = first.x - (next.x - first.x), by = first.y - (next.y - first.y);
            // The nearest ring square is taken instead of an exact match, so small differences in
            // the board data do no harm. The ring must not be empty.
            var entry = _l.ring.OrderBy(s => (s.x - bx) * (s.x - bx) + (s.y - by) * (s.y - by)).First();
            Arrow(c, entry, first, sq, seat);
        }

        // Comes after the home stretches, so that the wedges cover their inner ends.
        Centre(c, centre, sq, battle);
        foreach (var t in _l.tracks) HouseYard(c, t, sq);
        return surface;
    }

    /// <summary>
    /// Relies on the caller's clip to stay within the field. A motif name without a case here draws
    /// nothing, which leaves the field plain.
    /// </summary>
    void Motif(SKCanvas c, SKPoint centre, float half)
    {
        var tint = A(Darker(Hex(_t.Field), 0.12f), 60);
        switch (_t.Motif)
        {
            case "waves":
                using (var p = Stroke(tint, L(0.05f)))
                    for (float y = centre.Y - half; y < centre.Y + half; y += L(0.55f))
                    {
                        using var path = new SKPath();
                        // Each curve goes on from the end of the one before, so the first is 0.3
                        // units long and the later ones 0.6, all bulging upwards.
                        path.MoveTo(centre.X - half, y);
                        for (float x = centre.X - half; x < centre.X + half; x += L(0.6f))
                            path.QuadTo(x + L(0.15f), y - L(0.12f), x + L(0.3f), y);
                        c.DrawPath(path, p);
                    }
                break;
            case "leaves":
                using (var p = Fill(tint))
                {
                    // A fixed seed puts the leaves in the same places on each run. Adding or
                    // moving a call on this generator shifts every leaf after it.
                    var rng = new Random(7);
                    for (int i = 0; i < 70; i++)
                    {
                        float x = centre.X - half + (float)rng.NextDouble() * half * 2, y = centre.Y - half + (float)rng.NextDouble() * half * 2;
                        c.Save();
                        c.Translate(x, y);
                        c.RotateDegrees(rng.Next(360));
                        using var leaf = new SKPath();
                        // Two curves from tip to tip make a leaf 0.32 units long and, as a curve
                        // reaches only halfway to its control point, 0.11 wide.
                        leaf.MoveTo(0, -L(0.16f));
                        leaf.QuadTo(L(0.11f), 0, 0, L(0.16f));
                        leaf.QuadTo(-L(0.11f), 0, 0, -L(0.16f));
                        c.DrawPath(leaf, p);
                        c.Restore();
                    }
                }
                break;
            case "dots":
                // Rows lie half a unit apart. Those whose distance from the centre, cut to a whole
                // number of rows, is odd start a quarter unit further right, which staggers the
                // dots.
                using (var p = Fill(tint))
                    for (float y = centre.Y - half; y < centre.Y + half; y += L(0.5f))
                        for (float x = centre.X - half + ((int)((y - centre.Y) / L(0.5f)) % 2 == 0 ? 0 : L(0.25f)); x < centre.X + half; x += L(0.5f))
                            c.DrawCircle(x, y, L(0.07f), p);
                break;
            case "stars":
            {
                var rng = new Random(11);
                for (int i = 0; i < 120; i++)
                {
                    float x = centre.X - half + (float)rng.NextDouble() * half * 2, y = centre.Y - half + (float)rng.NextDouble() * half * 2;
                    // The upper bound of Next is excluded, so the opacity runs from 40 to 139. The
                    // opacity is drawn before the radius, and swapping them would change the whole
                    // sky.
                    using var p = Fill(new SKColor(255, 255, 255, (byte)rng.Next(40, 140)));
                    c.DrawCircle(x, y, L(0.012f + (float)rng.NextDouble() * 0.03f), p);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Paints one flat rounded square; size and radius are in world units, and a null edge means no
    /// outline.
    /// </summary>
    void DrawSquare(SKCanvas c, Layout.Square s, float size, float radius, SKPaint fill, SKPaint? edge)
    {
        var p = P(s.x, s.y);
        c.Save();
        c.Translate(p.X, p.Y);
        // The canvas turns clockwise for positive angles while the layout counts the other way,
        // hence the minus. Moving to the centre first makes the square turn about its own middle.
        c.RotateDegrees(-s.angle);
        var r = SKRect.Create(-L(size) / 2, -L(size) / 2, L(size), L(size));
        c.DrawRoundRect(r, L(radius), L(radius), fill);
        if (edge != null) c.DrawRoundRect(r, L(radius), L(radius), edge);
        c.Restore();
    }

    void SquareFill(SKCanvas c, Layout.Square s, float sq, SKColor color)
    {
        // A tenth of the spacing is left free, so neighbouring squares do not touch.
        float size = sq * 0.9f;
        var p = P(s.x, s.y);
        c.Save();
        c.Translate(p.X, p.Y);
        c.RotateDegrees(-s.angle);
        var r = SKRect.Create(-L(size) / 2, -L(size) / 2, L(size), L(size));
        float rad = L(size * 0.16f);
        // The same shape 0.025 units lower, of which only a thin strip shows under the square once
        // the fill covers it.
        using (var shade = Fill(A(Darker(color, 0.5f), 60)))
            c.DrawRoundRect(new SKRect(r.Left, r.Top + L(0.025f), r.Right, r.Bottom + L(0.025f)), rad, rad, shade);
        using (var f = Fill(color))
            c.DrawRoundRect(r, rad, rad, f);
        // The light patch ends just above the middle, giving the square a raised look. The outline
        // comes last so that it lies over both.
        using (var gloss = Fill(A(SKColors.White, 56)))
            c.DrawRoundRect(new SKRect(r.Left + L(0.035f), r.Top + L(0.035f), r.Right - L(0.035f), r.MidY - L(0.01f)), rad * 0.7f, rad * 0.7f, gloss);
        using (var e = Stroke(A(Darker(color, 0.3f), 120), L(0.018f)))
            c.DrawRoundRect(r, rad, rad, e);
        c.Restore();
    }

    /// <summary>
    /// Drawn without the square's angle, so the stars stand upright on slanted arms too.
    /// </summary>
    void StarMark(SKCanvas c, Layout.Square s, float sq, SKColor fill, SKColor edge)
    {
        var p = P(s.x, s.y);
        using var star = Star(p.X, p.Y, L(sq * 0.3f), L(sq * 0.13f));
        using var f = Fill(fill);
        using var e = Stroke(edge, L(0.025f));
        c.DrawPath(star, f);
        c.DrawPath(star, e);
    }

    void Arrow(SKCanvas c, Layout.Square at, Layout.Square towards, float sq, SKColor color)
    {
        var p = P(at.x, at.y);
        var q = P(towards.x, towards.y);
        // Measured between pixel points, where y is already flipped, so the angle goes to
        // RotateDegrees without a minus. A target straight above gives -90, which turns the arrow
        // from right to up.
        float dir = (float)(Math.Atan2(q.Y - p.Y, q.X - p.X) * 180 / Math.PI);
        c.Save();
        c.Translate(p.X, p.Y);
        c.RotateDegrees(dir);
        float u = L(sq);
        // The arrow is outlined pointing right, with its tip at 0.3 of a square and its tail at
        // -0.28, so it fits inside the square it marks.
        using var path = Polygon(new[]
        {
            new SKPoint(0.3f * u, 0), new SKPoint(0.02f * u, -0.27f * u), new SKPoint(0.02f * u, -0.11f * u),
            new SKPoint(-0.28f * u, -0.11f * u), new SKPoint(-0.28f * u, 0.11f * u), new SKPoint(0.02f * u, 0.11f * u),
            new SKPoint(0.02f * u, 0.27f * u),
        });
        using var f = LinearFill(new SKPoint(0, -0.27f * u), new SKPoint(0, 0.27f * u), Lighter(color, 0.15f), Darker(color, 0.1f));
        using var e = Stroke(Darker(color, 0.4f), L(0.02f));
        c.DrawPath(path, f);
        c.DrawPath(path, e);
        c.Restore();
    }

    void Centre(SKCanvas c, SKPoint centre, float sq, bool battle)
    {
        int n = _l.armCount;
        // Chosen so that the outer edge of each wedge, 2R sin(180/n), is three squares long: R is
        // about 2.12 squares for four arms and 3 for six.
        float R = L(1.5f * sq / (float)Math.Sin(Math.PI / n));
        foreach (var t in _l.tracks)
        {
            // The first home square gives the direction of the arm as seen from the board's centre
            // at (0, 0), so the wedge turns with the data and not with the order of the tracks.
            var h = t.home[0];
            double arm = Math.Atan2(-h.y, h.x) * 180 / Math.PI; // screen angle (y down)
            // The wedge spans 360/n degrees around its arm: with four arms and one pointing down
            // at 90, from 45 to 135.
            var a = Polar(centre.X, centre.Y, R, arm - 180.0 / n);
            var b = Polar(centre.X, centre.Y, R, arm + 180.0 / n);
            var seat = Hex(_t.Seats[t.pawnColor]);
            using var tri = Polygon(new[] { centre, a, b });
            var mid = new SKPoint((a.X + b.X) / 2, (a.Y + b.Y) / 2);
            var fillColor = battle ? Mix(seat, Hex(_t.Square), 0.35f) : seat;
            using var f = Fill(fillColor);
            c.DrawPath(tri, f);
            using var e = Stroke(A(SKColors.White, 230), L(0.04f));
            c.DrawPath(tri, e);
        }
        // Medal in the middle.
        var medal = Hex(_t.Medal);
        // The medal is larger in battle to give the swords room.
        float mr = L(sq * (battle ? 0.62f : 0.45f));
        Layered(c, L(0.03f), L(0.04f), new SKColor(0, 0, 0, 90), () =>
        {
            // The light spot sits up and to the left of the middle, which makes the disc look
            // domed.
            using var m = RadialFill(new SKPoint(centre.X - mr * 0.3f, centre.Y - mr * 0.3f), mr * 1.4f, Lighter(medal, 0.35f), Darker(medal, 0.15f));
            c.DrawCircle(centre, mr, m);
        });
        using (var ring = Stroke(A(SKColors.White, 220), L(0.035f))) c.DrawCircle(centre, mr, ring);
        if (battle) Swords(c, centre, mr * 0.78f);
        else
        {
            using var star = Star(centre.X, centre.Y, mr * 0.55f, mr * 0.24f);
            using var sf = Fill(SKColors.White);
            c.DrawPath(star, sf);
        }
    }

    /// <summary>
    /// Draws the same sword twice, turned 45 degrees each way, to cross them. Nothing reaches
    /// beyond r, as the tip lies at 0.9 r and the grip ends at 0.85 r, so the caller's 0.78 of the
    /// medal radius keeps them inside it.
    /// </summary>
    static void Swords(SKCanvas c, SKPoint at, float r)
    {
        foreach (var deg in new[] { 45f, -45f })
        {
            c.Save();
            c.Translate(at.X, at.Y);
            c.RotateDegrees(deg);
            using var blade = Polygon(new[] { new SKPoint(-r * 0.09f, r * 0.45f), new SKPoint(-r * 0.09f, -r * 0.7f), new SKPoint(0, -r * 0.9f), new SKPoint(r * 0.09f, -r * 0.7f), new SKPoint(r * 0.09f, r * 0.45f) });
            using var bf = Fill(new SKColor(245, 247, 250));
            using var be = Stroke(new SKColor(90, 100, 120), r * 0.04f);
            c.DrawPath(blade, bf);
            c.DrawPath(blade, be);
            using var guard = Fill(new SKColor(120, 80, 40));
            c.DrawRoundRect(SKRect.Create(-r * 0.3f, r * 0.42f, r * 0.6f, r * 0.12f), r * 0.05f, r * 0.05f, guard);
            c.DrawRoundRect(SKRect.Create(-r * 0.07f, r * 0.5f, r * 0.14f, r * 0.35f), r * 0.05f, r * 0.05f, guard);
            c.Restore();
        }
    }

    /// <summary>
    /// Sizes the inner panel and the slot circles from the slots' own spacing, then draws the yard
    /// turned by the house angle and the slots on top.
    /// </summary>
    void HouseYard(SKCanvas c, Layout.Track t, float sq)
    {
        var h = t.house;
        var seat = Hex(_t.Seats[t.pawnColor]);
        var p = P(h.x, h.y);
        float size = L(h.size);
        // Becomes the smallest distance between two slots. Only a pair can lower it, so a house
        // needs at least two slots for the sizes below to make sense.
        float slotGap = float.MaxValue;
        for (int i = 0; i < h.slots.Count; i++)
            for (int j = i + 1; j < h.slots.Count; j++)
                slotGap = Math.Min(slotGap, (float)Math.Sqrt(Math.Pow(h.slots[i].x - h.slots[j].x, 2) + Math.Pow(h.slots[i].y - h.slots[j].y, 2)));
        // The farthest any slot lies from the house centre along x or y, in pixels, while slotGap
        // stays in world units until L converts it.
        float spread = 0;
        foreach (var s in h.slots) spread = Math.Max(spread, Math.Max(Math.Abs(L(s.x - h.x)), Math.Abs(L(s.y - h.y))));
        // Half the panel's side: the slots plus a margin, but at most 0.4 of the house. At 100
        // pixels per unit, slots at 0.8 either side and a house of 4 give min(80 + 72, 160) = 152;
        // a house of 3 gives 120.
        float inner = Math.Min(spread + L(slotGap) * 0.45f, size / 2 * 0.8f);
        // Keeps the circles apart and inside the panel. In that example the larger house gives
        // min(57.6, 66.2) = 57.6 pixels, the smaller min(57.6, 36.8) = 36.8.
        float slotR = Math.Min(L(slotGap) * 0.36f, (inner - spread) * 0.92f);
        // The lower limit wins in a tight house: 36.8 is raised to 44.8 there, so the slots stay
        // readable even if they run slightly over the panel's edge.
        slotR = Math.Max(slotR, L(slotGap) * 0.28f);

        c.Save();
        c.Translate(p.X, p.Y);
        c.RotateDegrees(-h.angle);
        var outer = SKRect.Create(-size / 2, -size / 2, size, size);
        float rad = size * 0.13f;
        Layered(c, L(0.05f), L(0.06f), new SKColor(0, 0, 0, 100), () =>
        {
            using var f = Fill(seat);
            c.DrawRoundRect(outer, rad, rad, f);
        });
        var band = new SKRect(outer.Left + size * 0.035f, outer.Top + size * 0.035f, outer.Right - size * 0.035f, outer.Bottom - size * 0.035f);
        using (var hi = Stroke(A(SKColors.White, 70), size * 0.025f)) c.DrawRoundRect(band, rad * 0.8f, rad * 0.8f, hi);
        using (var e = Stroke(Darker(seat, 0.3f), L(0.03f))) c.DrawRoundRect(outer, rad, rad, e);
        var panel = SKRect.Create(-inner, -inner, inner * 2, inner * 2);
        Layered(c, L(0.02f), L(0.025f), new SKColor(0, 0, 0, 70), () =>
        {
            using var pf = Fill(Hex(_t.Square));
            c.DrawRoundRect(panel, inner * 0.24f, inner * 0.24f, pf);
        });
        // The slots are board positions already, so the turned canvas has to be undone before they
        // are drawn; otherwise the angle would count twice.
        c.Restore();

        foreach (var s in h.slots)
        {
            var q = P(s.x, s.y);
            using var well = Fill(Lighter(seat, 0.6f));
            c.DrawCircle(q, slotR, well);
            using var ring = Stroke(seat, slotR * 0.22f);
            // Centred on 0.9 of the radius and 0.22 wide, the ring covers the well's edge from
            // 0.79 to 1.01.
            c.DrawCircle(q, slotR * 0.9f, ring);
            using var shine = Stroke(A(SKColors.White, 170), slotR * 0.1f);
            // Angles run clockwise from the right, so 80 degrees from 200 put the shine at the
            // upper left, the side the medal is lit from as well.
            c.DrawArc(SKRect.Create(q.X - slotR * 0.58f, q.Y - slotR * 0.58f, slotR * 1.16f, slotR * 1.16f), 200, 80, false, shine);
        }
    }
}
