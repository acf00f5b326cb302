/*
 * Renders the artwork of the inventory screen to PNG files with Skia, from shapes and colours held
 * in code. Draw is the entry point: it walks the Looks table for a card and a plate per look, the
 * KindIcons table for the kind buttons, then makes the stage. Card, Holder, Icon and Stage each
 * return a new surface that Draw saves and disposes. The remaining methods paint onto a canvas
 * they are given and keep no state, so the pictures don't depend on each other.
 */
using SkiaSharp;
using Rudu.ArtKit;
using static Rudu.ArtKit.Draw;
using static Rudu.ArtKit.Files;

namespace Rudu.ItemGen;

/// <summary>
/// The inventory screen's own art, into assets/inventory/screens/: the item card and picture plate per look
/// (locked grey with a lock, to buy white and blue, owned white and green, in use gold with a check), the kind
/// icons of the kind buttons and the preview popup's stage.
/// </summary>
internal static class Screens
{
    /// <summary>
    /// All positions in Card and Holder derive from these sizes, apart from fixed margins, radii
    /// and stroke widths, which don't scale with them.
    /// </summary>
    const int CardW = 320, CardH = 470, HolderW = 268, HolderH = 236;

    /// <summary>
    /// Colours stay as hex text until a picture is drawn. A null Badge means no check mark, and
    /// Lock switches on both the card's hatching and the plate's padlock.
    /// </summary>
    sealed record Look(string Name, string Top, string Bottom, string Rim, string HolderTop, string HolderBottom, string? Badge, bool Lock);

    /// <summary>
    /// Name goes straight into the file names, so "lock" yields card_lock.png and holder_lock.png;
    /// renaming an entry renames its two files.
    /// </summary>
    static readonly Look[] Looks =
    {
        new("lock", "#d9dce6", "#b7bccb", "#8d93a8", "#c6cad6", "#a9aebe", null, true),
        new("unlock", "#ffffff", "#e3e9fb", "#6f8cf0", "#eef2ff", "#cdd8fa", null, false),
        new("selected", "#fff1b8", "#ffc93c", "#e39a12", "#fff8dc", "#ffe08a", "#2fae3b", false),
        new("unselected", "#ffffff", "#e0f6e0", "#48b54a", "#f1fbef", "#cdeec9", null, false),
    };

    /// <summary>
    /// Inside this class the plain name Draw means this method, so the art kit's helpers are called
    /// unqualified through the static using.
    /// </summary>
    public static void Draw(string assets)
    {
        string dir = Path.Combine(assets, "inventory", "screens");
        foreach (var look in Looks)
        {
            using (var s = Card(look)) SavePng(s, Path.Combine(dir, $"card_{look.Name}.png"), indexed: true);
            using (var s = Holder(look)) SavePng(s, Path.Combine(dir, $"holder_{look.Name}.png"), indexed: true);
        }
        // A new kind needs only a table entry and its painter; "board" becomes kind_board.png.
        foreach (var (name, draw) in KindIcons)
            using (var s = Icon(draw)) SavePng(s, Path.Combine(dir, $"kind_{name}.png"), indexed: true);
        using (var s = Stage()) SavePng(s, Path.Combine(dir, "preview_frame.png"), indexed: true);
        Console.WriteLine("inventory screens");
    }

    /// <summary>
    /// The caller owns the returned surface and must dispose it.
    /// </summary>
    static SKSurface Card(Look l)
    {
        var s = Surface(CardW, CardH);
        var c = s.Canvas;
        // The margin is 4 above and 10 below, which leaves more room under the card than over it.
        var r = new SKRect(6, 4, CardW - 6, CardH - 10);
        Layered(c, 4, 5, new SKColor(0, 0, 0, 90), () =>
        {
            using var fill = LinearFill(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom), Hex(l.Top), Hex(l.Bottom));
            c.DrawRoundRect(r, 34, 34, fill);
        });
        // A stroke straddles its path, so a 6 wide rim inset by 3 covers exactly the outer 6
        // units. The corner radius drops by the same 3, from 34 to 31, to stay parallel to the
        // edge. The shine, 3 wide at inset 9, covers 7.5 to 10.5 and leaves a thin gap of fill
        // beside the rim.
        using (var rim = Stroke(Hex(l.Rim), 6)) c.DrawRoundRect(Inset(r, 3), 31, 31, rim);
        using (var shine = Stroke(A(SKColors.White, 150), 3)) c.DrawRoundRect(Inset(r, 9), 26, 26, shine);
        if (l.Lock)
        {
            // Diagonal hatching says "not yet".
            c.Save();
            using var clip = new SKPath();
            clip.AddRoundRect(Inset(r, 8), 28, 28);
            // The clip keeps the hatching off the rim and lasts until Restore.
            c.ClipPath(clip, antialias: true);
            using var hatch = Stroke(A(SKColors.White, 60), 10);
            // Each line climbs at 45 degrees from (x, 470) to (x + 470, 0). Starting at x = -470
            // lets the first one end in the top left corner, so that side has no bare patch; lines
            // starting beyond the right edge fall outside the clip.
            for (int x = -CardH; x < CardW + CardH; x += 34) c.DrawLine(x, CardH, x + CardH, 0, hatch);
            c.Restore();
        }
        return s;
    }

    /// <summary>
    /// HolderTop is the colour at the centre of a radial fill and HolderBottom the one at its rim,
    /// in spite of their names.
    /// </summary>
    static SKSurface Holder(Look l)
    {
        var s = Surface(HolderW, HolderH);
        var c = s.Canvas;
        var r = new SKRect(2, 2, HolderW - 2, HolderH - 2);
        using (var fill = RadialFill(new SKPoint(HolderW / 2f, HolderH * 0.42f), HolderW * 0.7f, Hex(l.HolderTop), Hex(l.HolderBottom)))
            c.DrawRoundRect(r, 28, 28, fill);
        using (var edge = Stroke(A(Hex(l.Rim), 120), 3)) c.DrawRoundRect(Inset(r, 1.5f), 27, 27, edge);
        // The marks sit in the plate's corner, where the picture leaves room.
        if (l.Lock) DrawLock(c, HolderW - 30, 34, 18, Hex("#6b7186"));
        // Padlock and badge use nearly the same spot, so a look that had both would show them on
        // top of each other.
        if (l.Badge != null) DrawCheckBadge(c, HolderW - 28, 28, 22, Hex(l.Badge));
        return s;
    }

    /// <summary>
    /// Shrinks the rectangle by d on each side, so width and height lose 2d. Corner radii are
    /// separate, and callers reduce them themselves.
    /// </summary>
    static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);

    /// <summary>
    /// All measures are multiples of size around (cx, cy). At size 18 and cy 34 the padlock reaches
    /// from about y = 12 to y = 51.
    /// </summary>
    static void DrawLock(SKCanvas c, float cx, float cy, float size, SKColor color)
    {
        using var body = Fill(color);
        using var shackle = Stroke(color, size * 0.28f);
        // Starting at 180 degrees and sweeping 180 draws the upper half of the oval. Its ends lie
        // at cy - 0.5 size, exactly where the two legs begin.
        c.DrawArc(new SKRect(cx - size * 0.55f, cy - size * 1.1f, cx + size * 0.55f, cy + size * 0.1f), 180, 180, false, shackle);
        c.DrawLine(cx - size * 0.55f, cy - size * 0.5f, cx - size * 0.55f, cy - size * 0.1f, shackle);
        c.DrawLine(cx + size * 0.55f, cy - size * 0.5f, cx + size * 0.55f, cy - size * 0.1f, shackle);
        // Painted after the legs, because they run 0.1 size into the body and their ends must be
        // covered.
        c.DrawRoundRect(new SKRect(cx - size * 0.85f, cy - size * 0.2f, cx + size * 0.85f, cy + size * 0.95f), size * 0.2f, size * 0.2f, body);
        using var hole = Fill(A(SKColors.White, 220));
        c.DrawCircle(cx, cy + size * 0.3f, size * 0.16f, hole);
    }

    static void DrawCheckBadge(SKCanvas c, float cx, float cy, float r, SKColor color)
    {
        Layered(c, 2, 3, new SKColor(0, 0, 0, 80), () => { using var f = Fill(color); c.DrawCircle(cx, cy, r, f); });
        // Radius r - 2 with a width of 4 puts the ring's outer edge on the edge of the disc.
        using (var ring = Stroke(SKColors.White, 4)) c.DrawCircle(cx, cy, r - 2, ring);
        using var tick = Stroke(SKColors.White, r * 0.26f);
        tick.StrokeCap = SKStrokeCap.Round;
        tick.StrokeJoin = SKStrokeJoin.Round;
        using var path = new SKPath();
        // With r = 22 at (240, 28) the tick runs through about (230, 28), (238, 36) and (251, 21).
        path.MoveTo(cx - r * 0.45f, cy + r * 0.02f);
        path.LineTo(cx - r * 0.1f, cy + r * 0.36f);
        path.LineTo(cx + r * 0.48f, cy - r * 0.32f);
        c.DrawPath(path, tick);
    }

    // ---------------------------------------------------------------- kind icons (128 px, full colour)

    static readonly (string name, Action<SKCanvas> draw)[] KindIcons =
    {
        ("board", BoardIcon),
        ("pawn", PawnIcon),
        ("dice", DiceIcon),
        ("avatar", AvatarIcon),
        ("frame", FrameIcon),
    };

    /// <summary>
    /// The painters use fixed coordinates for a 128 x 128 canvas, so changing this size would not
    /// scale them.
    /// </summary>
    static SKSurface Icon(Action<SKCanvas> draw)
    {
        var s = Surface(128, 128);
        Layered(s.Canvas, 3, 3, new SKColor(0, 0, 0, 90), () => draw(s.Canvas));
        return s;
    }

    static void BoardIcon(SKCanvas c)
    {
        var r = new SKRect(14, 14, 114, 114);
        using (var plate = Fill(Hex("#fffaf0"))) c.DrawRoundRect(r, 14, 14, plate);
        string[] seats = { "#ef5350", "#1e88e5", "#2bb673", "#ffc107" };
        // The order is top left, top right, bottom left, bottom right, and it pairs with seats by
        // index.
        var corners = new[] { new SKRect(14, 14, 54, 54), new SKRect(74, 14, 114, 54), new SKRect(14, 74, 54, 114), new SKRect(74, 74, 114, 114) };
        for (int i = 0; i < 4; i++)
        {
            using var f = Fill(Hex(seats[i]));
            c.DrawRoundRect(corners[i], 10, 10, f);
            using var w = Fill(SKColors.White);
            c.DrawCircle(corners[i].MidX, corners[i].MidY, 9, w);
        }
        using (var star = Fill(Palette.Gold.Base)) c.DrawPath(Star(64, 64, 14, 6), star);
        // The rim comes last because the corner squares, with radius 10 against the plate's 14,
        // poke about 1.7 units past its curve; half the stroke, 2 units, hides that.
        using var rim = Stroke(Hex("#3b2a6b"), 4);
        c.DrawRoundRect(r, 14, 14, rim);
    }

    static void PawnIcon(SKCanvas c)
    {
        var col = Hex("#3c8eff");
        using var body = LinearFill(new SKPoint(40, 20), new SKPoint(90, 110), Lighter(col, 0.35f), Darker(col, 0.2f));
        using var path = new SKPath();
        path.MoveTo(64, 50);
        path.CubicTo(88, 70, 92, 96, 96, 108);
        path.LineTo(32, 108);
        // Mirrors the right side about x = 64: control points 88 and 92 become 40 and 36.
        path.CubicTo(36, 96, 40, 70, 64, 50);
        path.Close();
        c.DrawPath(path, body);
        c.DrawCircle(64, 40, 22, body);
        using var hi = Fill(A(SKColors.White, 140));
        c.DrawCircle(56, 32, 7, hi);
        using var base_ = Fill(Darker(col, 0.35f));
        c.DrawRoundRect(new SKRect(26, 102, 102, 116), 7, 7, base_);
    }

    static void DiceIcon(SKCanvas c)
    {
        var r = new SKRect(20, 20, 108, 108);
        using (var f = LinearFill(new SKPoint(20, 20), new SKPoint(108, 108), SKColors.White, Hex("#dfe4f2"))) c.DrawRoundRect(r, 20, 20, f);
        using (var rim = Stroke(Hex("#b5bdd6"), 3)) c.DrawRoundRect(r, 20, 20, rim);
        using var pip = Fill(Hex("#e53935"));
        foreach (var (x, y) in new[] { (42f, 42f), (86f, 42f), (64f, 64f), (42f, 86f), (86f, 86f) }) c.DrawCircle(x, y, 8, pip);
    }

    static void AvatarIcon(SKCanvas c)
    {
        using (var disc = Fill(Hex("#ffb74d"))) c.DrawCircle(64, 64, 48, disc);
        using var skin = Fill(Hex("#ffe0c2"));
        c.DrawCircle(64, 54, 20, skin);
        c.Save();
        using var clip = new SKPath();
        clip.AddCircle(64, 64, 48);
        // The shirt's oval reaches y = 130 while the disc ends at 112, so it is cut to the disc.
        // Restore must come before the hair to lift the clip.
        c.ClipPath(clip, antialias: true);
        using var shirt = Fill(Hex("#5c6bc0"));
        c.DrawOval(new SKRect(30, 80, 98, 130), shirt);
        c.Restore();
        using var hair = Fill(Hex("#5d4037"));
        c.DrawArc(new SKRect(44, 32, 84, 66), 180, 180, true, hair);
    }

    static void FrameIcon(SKCanvas c)
    {
        using var ring = Stroke(Palette.Gold.Base, 14);
        c.DrawCircle(64, 64, 40, ring);
        // The gold ring spans radii 33 to 47, so this thin line at 32 traces its inner edge.
        using var inner = Stroke(Hex("#e39a12"), 3);
        c.DrawCircle(64, 64, 32, inner);
        using var gem = Fill(Hex("#e53935"));
        c.DrawPath(Star(64, 22, 14, 7), gem);
        using var dots = Fill(Hex("#fff3c4"));
        foreach (var deg in new[] { 30.0, 150.0, 210.0, 330.0 })
        {
            var p = Polar(64, 64, 40, deg);
            c.DrawCircle(p.X, p.Y, 4, dots);
        }
    }

    /// <summary>The preview popup's stage: a deep spotlight plate (864 x 1160) with a soft gold rim.</summary>
    static SKSurface Stage()
    {
        const int w = 432, h = 580;
        var s = Surface(w, h);
        var c = s.Canvas;
        var r = new SKRect(3, 3, w - 3, h - 3);
        using (var f = LinearFill(new SKPoint(0, 0), new SKPoint(0, h), new[] { Hex("#2a2d8f"), Hex("#1a1660"), Hex("#100c3e") }, new[] { 0f, 0.6f, 1f }))
            c.DrawRoundRect(r, 26, 26, f);
        // Both stops share one colour and only the alpha falls to 0, so the glow fades into the
        // plate without a visible edge.
        using (var glow = RadialFill(new SKPoint(w / 2f, h * 0.42f), w * 0.62f, A(Hex("#7d8cff"), 120), A(Hex("#7d8cff"), 0)))
            c.DrawRoundRect(r, 26, 26, glow);
        for (int i = 0; i < 14; i++)
        {
            // Position, size and brightness all come from i, so each run gives the same sparks.
            // For i = 5 the radius is 230, the angle about 135.6, the alpha 70 and the dot radius
            // 4. Nothing clips the sparks to the plate.
            var p = Polar(w / 2f, h * 0.42f, 150 + (i % 3) * 40, i * 360.0 / 14 + 7);
            using var spark = Fill(A(SKColors.White, (byte)(50 + (i % 4) * 20)));
            c.DrawCircle(p.X, p.Y, 2 + i % 3, spark);
        }
        using (var rim = Stroke(Palette.Gold.Base, 4)) c.DrawRoundRect(Inset(r, 2), 24, 24, rim);
        return s;
    }
}
