/*
 * Draws the pawn for a seat, the selection ring and the yard halo, each on its own square surface
 * that is then saved as a PNG. The methods share no state and can run in any order. Within each
 * one the drawing order matters, since later shapes cover earlier ones. Pawn measures its parts
 * from the middle column and from FootY, and takes its ramp from Seats.Tone, while the other two
 * use fixed whites and golds that suit whichever seat is playing.
 */
using Rudu.ArtKit;
using SkiaSharp;

namespace Rudu.BoardGen;

/// <summary>The pawn pictures, the selection marker and the yard glow.</summary>
internal static class PawnArt
{
    /// <summary>Side of a pawn picture in pixels.</summary>
    public const int Size = 128;
    /// <summary>Where the pawn's foot is, from the top of the picture (the game stands the pawn there).</summary>
    public const float FootY = 98f;

    /// <summary>A glossy pin-shaped pawn: a round foot, a waisted cone, a collar and a ball head, with a white outline and a soft shadow.</summary>
    public static void Pawn(Seat seat, string path)
    {
        // Throws for an undefined seat before a surface is created or a file written.
        var tone = Seats.Tone(seat);
        using var surface = Files.Surface(Size, Size);
        var c = surface.Canvas;
        float cx = Size / 2f;

        // Ground shadow.
        using (var sh = Draw.Fill(Palette.Shadow.WithAlpha(110)))
        {
            // The oval spans y 100 to 118 while the foot ends at 111, so the shadow shows below
            // it. Three sigmas of blur add about 10 px, which still ends inside the 128 px
            // picture.
            sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3.2f);
            c.DrawOval(new SKRect(cx - 33, FootY + 2, cx + 35, FootY + 20), sh);
        }

        using var foot = new SKPath();
        foot.AddOval(new SKRect(cx - 31, FootY - 9, cx + 31, FootY + 13));
        using var body = new SKPath();
        // The cone starts 29 px either side of the middle, inside the foot's oval, and narrows to
        // 11 px at y 52. The collar (y 45 to 57) hides that flat top, and the head (y 8 to 52)
        // overlaps the collar, so no gap opens between the parts.
        body.MoveTo(cx - 29, FootY + 1);
        body.CubicTo(cx - 22, FootY - 14, cx - 14, FootY - 30, cx - 11, FootY - 46);
        body.LineTo(cx + 11, FootY - 46);
        body.CubicTo(cx + 14, FootY - 30, cx + 22, FootY - 14, cx + 29, FootY + 1);
        body.Close();
        using var collar = new SKPath();
        collar.AddOval(new SKRect(cx - 17, FootY - 53, cx + 17, FootY - 41));
        using var head = new SKPath();
        float hy = FootY - 68, hr = 22;
        head.AddCircle(cx, hy, hr);

        using var silhouette = new SKPath();
        silhouette.AddPath(foot);
        // Merging the parts leaves only the outer contour to stroke; outlining them singly would
        // draw lines across the joins. The white stroke reaches 3.75 px outwards and the dark one
        // over it 1.3 px, leaving about 2.45 px of white. The part fills drawn afterwards cover
        // the inner halves.
        using (var u1 = silhouette.Op(body, SKPathOp.Union))
        using (var u2 = u1.Op(collar, SKPathOp.Union))
        using (var u3 = u2.Op(head, SKPathOp.Union))
        {
            using (var white = Draw.Stroke(SKColors.White, 7.5f)) c.DrawPath(u3, white);
            using (var deep = Draw.Stroke(tone.Deep, 2.6f)) c.DrawPath(u3, deep);
        }

        // Foot: a dark rim with a lighter top face.
        using (var f = Draw.WithShader(Draw.Linear(new SKPoint(cx - 31, 0), new SKPoint(cx + 31, 0),
                   new[] { tone.Dark, tone.Base, tone.Light, tone.Base, tone.Deep }, new[] { 0f, 0.25f, 0.42f, 0.7f, 1f })))
            c.DrawPath(foot, f);
        // This oval ends at y 104 and the foot at 111, so the darker foot stays visible as a rim,
        // mostly along the front.
        using (var top = Draw.WithShader(Draw.Linear(new SKPoint(cx - 28, 0), new SKPoint(cx + 28, 0),
                   new[] { tone.Base, tone.Light, tone.Base, tone.Dark }, new[] { 0f, 0.35f, 0.7f, 1f })))
            c.DrawOval(new SKRect(cx - 27, FootY - 8, cx + 27, FootY + 6), top);

        // Body: a cylinder's shading, light from the upper left.
        using (var bf = Draw.WithShader(Draw.Linear(new SKPoint(cx - 29, 0), new SKPoint(cx + 29, 0),
                   new[] { tone.Dark, tone.Base, tone.Light, tone.Base, tone.Dark, tone.Deep }, new[] { 0f, 0.2f, 0.38f, 0.62f, 0.88f, 1f })))
            c.DrawPath(body, bf);
        using (var cf = Draw.WithShader(Draw.Linear(new SKPoint(cx - 17, 0), new SKPoint(cx + 17, 0),
                   new[] { tone.Dark, tone.Light, tone.Base, tone.Deep }, new[] { 0f, 0.35f, 0.7f, 1f })))
            c.DrawPath(collar, cf);
        using (var edge = Draw.Stroke(tone.Deep.WithAlpha(120), 1.2f)) c.DrawPath(collar, edge);

        // Head: a ball lit from the upper left.
        using (var hf = Draw.WithShader(Draw.Radial(new SKPoint(cx - 8, hy - 9), hr * 1.55f,
                   new[] { Draw.Mix(tone.Light, SKColors.White, 0.35f), tone.Light, tone.Base, tone.Dark, tone.Deep },
                   new[] { 0f, 0.22f, 0.55f, 0.85f, 1f })))
            c.DrawPath(head, hf);

        // Speculars.
        using (var spec = Draw.Fill(new SKColor(255, 255, 255, 215)))
        {
            // The pivot is the highlight's own centre, so it tilts 32 degrees anticlockwise
            // without moving. Restore comes before the small dot, whose position is given in
            // untilted coordinates.
            c.Save();
            c.RotateDegrees(-32, cx - 9, hy - 10);
            c.DrawOval(new SKRect(cx - 17, hy - 15, cx - 1, hy - 5), spec);
            c.Restore();
        }
        using (var dot = Draw.Fill(new SKColor(255, 255, 255, 240))) c.DrawCircle(cx + 7, hy - 14, 2.2f, dot);
        using (var streak = Draw.WithShader(Draw.Linear(new SKPoint(0, FootY - 44), new SKPoint(0, FootY - 4),
                   new[] { new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 20) })))
        using (var sp = new SKPath())
        {
            // The streak follows the cone's left flank and widens from 4 px to 6 px. It stays
            // inside the body, whose edge runs from 11 px to 29 px left of the middle.
            sp.MoveTo(cx - 8, FootY - 44);
            sp.CubicTo(cx - 11, FootY - 30, cx - 16, FootY - 16, cx - 21, FootY - 4);
            sp.LineTo(cx - 15, FootY - 4);
            sp.CubicTo(cx - 11, FootY - 16, cx - 7, FootY - 30, cx - 4, FootY - 44);
            sp.Close();
            c.DrawPath(sp, streak);
        }
        c.Flush();
        Files.SavePng(surface, path);
    }

    /// <summary>The ring under a selectable pawn: a dashed white ring with a warm glow.</summary>
    public static void Marker(string path)
    {
        const int s = 256;
        using var surface = Files.Surface(s, s);
        var c = surface.Canvas;
        var centre = new SKPoint(s / 2f, s / 2f);
        // The glow is clear out to 0.62 × 122, about 76 px, peaks at about 98 px, which is the
        // radius of the dashes, and is gone at 122. The pawn's place in the middle stays untinted.
        using (var glow = Draw.WithShader(Draw.Radial(centre, 122, new[]
               { new SKColor(255, 236, 140, 0), new SKColor(255, 220, 90, 0), new SKColor(255, 214, 80, 150), new SKColor(255, 214, 80, 0) },
               new[] { 0f, 0.62f, 0.8f, 1f })))
            c.DrawCircle(centre, 124, glow);
        using var ring = Draw.Stroke(SKColors.White, 13);
        ring.StrokeCap = SKStrokeCap.Round;
        const int dashes = 10;
        for (int i = 0; i < dashes; i++)
        {
            float start = i * 360f / dashes;
            // Each of the ten 36 degree steps draws an arc of about 21 degrees. The round caps add
            // some 4 degrees at either end, so raising the 0.58 share soon closes the gaps.
            c.DrawArc(new SKRect(centre.X - 98, centre.Y - 98, centre.X + 98, centre.Y + 98), start, 360f / dashes * 0.58f, false, ring);
        }
        using var inner = Draw.Stroke(new SKColor(255, 200, 60, 220), 4);
        // This line covers radii 82 to 86, clear of the dashes, whose inner edge is at 91.5.
        c.DrawCircle(centre, 84, inner);
        c.Flush();
        Files.SavePng(surface, path);
    }

    /// <summary>The glow shown pulsing over the yard whose seat is playing: a white rounded-square outline with a halo.</summary>
    public static void YardGlow(string path)
    {
        const int s = 256;
        using var surface = Files.Surface(s, s);
        var c = surface.Canvas;
        // The 22 px inset holds the outer 9 px of the halo stroke and leaves 13 px for its blur to
        // fade.
        var rect = new SKRect(22, 22, s - 22, s - 22);
        using (var halo = Draw.Stroke(new SKColor(255, 255, 255, 200), 18))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7);
            c.DrawRoundRect(rect, 34, 34, halo);
        }
        using (var line = Draw.Stroke(SKColors.White, 7)) c.DrawRoundRect(rect, 34, 34, line);
        // The faint fill, about a quarter opaque, tints the whole yard, so the pulse is not
        // limited to the outline.
        using (var wash = Draw.Fill(new SKColor(255, 255, 255, 60))) c.DrawRoundRect(rect, 34, 34, wash);
        c.Flush();
        Files.SavePng(surface, path);
    }
}
