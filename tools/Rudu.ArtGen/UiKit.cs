/*
 * Paints plates and controls in code and hands each to Output.Emit as a name, a pixel size, a
 * drawing callback and, for pieces that stretch, slice margins. Generate runs the piece methods;
 * Trough, Fillbar, Knob and TogglePill hold drawing that more than one piece shares. Callbacks
 * paint back to front, usually shadow, dark edge, lit face, then gloss or rim, so moving a step
 * hides or exposes another. Coordinates are image pixels, and body, radius and slice margins are
 * separate numbers that have to be changed together.
 */
using Rudu.ArtKit;
using SkiaSharp;
using static Rudu.ArtKit.Draw;
using P = Rudu.ArtKit.Palette;

namespace Rudu.ArtGen;

/// <summary>Panels, buttons, bars, toggles and the other stretchable pieces of the interface.</summary>
internal static class UiKit
{
    // One corner radius family keeps every plate looking related.
    private const float PanelRadius = 40;
    private const float ButtonRadius = 38;

    public static void Generate(Output o)
    {
        Panel(o);
        PanelDark(o);
        Button(o, "button_green", P.Green);
        Button(o, "button_orange", P.Orange);
        Button(o, "button_blue", P.Blue);
        Button(o, "button_red", P.Red);
        Button(o, "button_grey", P.Grey);
        Backdrop(o);
        Toast(o);
        Bars(o);
        Toggles(o);
        Badge(o);
        Basics(o);
    }

    private static void Panel(Output o)
    {
        const int size = 256;
        // The space below the body is 34 pixels against 18 above, because the shadow is moved down
        // 8 and its sigma of 9 spreads it about 27 further.
        var body = new SKRect(24, 18, 232, 222);
        o.Emit("panel_rounded", size, size, c =>
        {
            using var shape = RoundRect(body, PanelRadius);
            Shadow(c, shape, 0, 8, 9, A(P.Shadow, 110));
            using (var lip = Fill(P.PlateLip))
            {
                c.DrawPath(shape, lip);
            }
            // The face stops 7 pixels above the body's bottom (215 against 222), leaving the lip
            // colour visible as a thin edge below. The rim sits 2 inside this face on each side,
            // hence its bottom offset of 9 and its smaller radius, which keeps the curves
            // parallel.
            using var face = RoundRect(body.Left, body.Top, body.Right, body.Bottom - 7, PanelRadius);
            using (var paint = WithShader(Vertical(body.Top, body.Bottom - 7, [P.White, P.White, P.PlateShade], [0, 0.35f, 1])))
            {
                c.DrawPath(face, paint);
            }
            using var rim = RoundRect(body.Left + 2, body.Top + 2, body.Right - 2, body.Bottom - 9, PanelRadius - 2);
            using (var paint = Stroke(A(P.White, 230), 2))
            {
                c.DrawPath(rim, paint);
            }
        }, new Slice(64, 60, 64, 76));
    }

    private static void PanelDark(Output o)
    {
        const int size = 256;
        var body = new SKRect(12, 12, 244, 244);
        o.Emit("panel_dark", size, size, c =>
        {
            using var shape = RoundRect(body, PanelRadius);
            using (var paint = WithShader(Vertical(body.Top, body.Bottom, [A(P.IndigoDeep, 205), A(P.Night, 220)])))
            {
                c.DrawPath(shape, paint);
            }
            InnerShadow(c, shape, 4, 6, A(P.Night, 120));
            // Insetting by half the 3-pixel stroke puts the stroke's outer edge exactly on the
            // plate's edge. The slice of 54 clears the corner, which ends at 12 + 40 = 52.
            using var rim = RoundRect(body.Left + 1.5f, body.Top + 1.5f, body.Right - 1.5f, body.Bottom - 1.5f, PanelRadius - 1.5f);
            using (var paint = Stroke(A(P.White, 40), 3))
            {
                c.DrawPath(rim, paint);
            }
        }, new Slice(54, 54, 54, 54));
    }

    /// <summary>Glossy button: dark outline, bevel lip at the bottom, gradient face, gloss on the upper half.</summary>
    private static void Button(Output o, string name, Tone t)
    {
        const int w = 224, h = 168;
        var face = new SKRect(14, 10, 210, 134);
        const float bevel = 12;
        o.Emit(name, w, h, c => DrawButton(c, face, bevel, ButtonRadius, t), new Slice(54, 50, 54, 74));
    }

    /// <summary>
    /// Builds the button from nested rounded rectangles derived from face, which is the top surface
    /// only: the bevel adds height below it and the outline 3 pixels around both. Callers must
    /// leave room for these and the shadow; in Button the outline ends at 134 + 12 + 3 = 149 of
    /// 168. Keep the radius above 8, since the gloss uses radius - 8.
    /// </summary>
    public static void DrawButton(SKCanvas c, SKRect face, float bevel, float radius, Tone t)
    {
        var whole = new SKRect(face.Left, face.Top, face.Right, face.Bottom + bevel);
        using var outline = RoundRect(whole.Left - 3, whole.Top - 3, whole.Right + 3, whole.Bottom + 3, radius + 3);
        Shadow(c, outline, 0, 5, 5, A(P.Shadow, 120));
        using (var paint = Fill(t.Deep))
        {
            c.DrawPath(outline, paint);
        }
        using var lip = RoundRect(whole, radius);
        using (var paint = WithShader(Vertical(whole.Top, whole.Bottom, [t.Dark, Mix(t.Dark, t.Deep, 0.35f)])))
        {
            c.DrawPath(lip, paint);
        }
        using var top = RoundRect(face, radius);
        using (var paint = WithShader(Vertical(face.Top, face.Bottom, [t.Light, t.Base, Mix(t.Base, t.Dark, 0.25f)], [0, 0.55f, 1])))
        {
            c.DrawPath(top, paint);
        }
        // Gloss band across the upper part of the face, kept inside the top border of the slice.
        var glossRect = new SKRect(face.Left + 8, face.Top + 5, face.Right - 8, face.Top + 42);
        // For Button this asks for a radius of 30 on a band 37 high; Skia scales oversized radii
        // to fit, so the ends become half circles of 18.5.
        using var gloss = RoundRect(glossRect, radius - 8);
        using (var paint = WithShader(Vertical(glossRect.Top, glossRect.Bottom, [A(P.White, 150), A(P.White, 25)])))
        {
            c.DrawPath(gloss, paint);
        }
        // Thin light rim along the top edge.
        c.Save();
        // The rim path runs round the whole face, and the clip keeps only the part down to where
        // the top corners end. Restore lifts the clip again so later drawing on the canvas is
        // unaffected.
        c.ClipRect(new SKRect(face.Left - 2, face.Top - 2, face.Right + 2, face.Top + radius));
        using var rim = RoundRect(face.Left + 1.5f, face.Top + 1.5f, face.Right - 1.5f, face.Bottom - 1.5f, radius - 1.5f);
        using (var paint = Stroke(A(P.White, 110), 2.5f))
        {
            c.DrawPath(rim, paint);
        }
        c.Restore();
    }

    private static void Backdrop(Output o)
    {
        const int size = 128;
        o.Emit("backdrop", size, size, c =>
        {
            // The lower corners lie about 96 from the centre, past the radius of 92, where the
            // clamped gradient holds its last colour. Alpha rises from 150 to 225 outwards, so
            // what lies behind is dimmed most at the edges.
            using var paint = WithShader(Radial(64, 56, 92,
                [A(P.RoyalMid, 150), A(P.IndigoDeep, 190), A(P.Night, 225)], [0, 0.6f, 1]));
            c.DrawRect(0, 0, size, size, paint);
        });
    }

    private static void Toast(Output o)
    {
        const int w = 192, h = 112;
        var body = new SKRect(16, 12, 176, 92);
        o.Emit("toast_plate", w, h, c =>
        {
            using var shape = RoundRect(body, 36);
            Shadow(c, shape, 0, 6, 6, A(P.Shadow, 110));
            using (var paint = WithShader(Vertical(body.Top, body.Bottom, [P.White, P.PlateShade])))
            {
                c.DrawPath(shape, paint);
            }
            using var rim = RoundRect(body.Left + 1.5f, body.Top + 1.5f, body.Right - 1.5f, body.Bottom - 1.5f, 34.5f);
            using (var paint = Stroke(A(P.PlateLip, 200), 3))
            {
                c.DrawPath(rim, paint);
            }
        }, new Slice(56, 48, 56, 56));
    }

    private static void Bars(Output o)
    {
        // Slider: track and fill share one geometry so the fill can be laid over the track.
        var track = new SKRect(4, 6, 156, 42);
        // The radius is half the 36-pixel height, which gives round ends. The margins of 24 and 22
        // use 46 of the 48 rows, so just two rows stretch when the bar grows taller.
        o.Emit("slider_track", 160, 48, c => Trough(c, track, 18), new Slice(24, 24, 24, 22));
        o.Emit("slider_fill", 160, 48, c => Fillbar(c, track, 18, P.Gold), new Slice(24, 24, 24, 22));
        var bar = new SKRect(4, 6, 156, 50);
        o.Emit("progress_bar_bg", 160, 56, c => Trough(c, bar, 22), new Slice(28, 28, 28, 26));
        o.Emit("progress_bar_fill", 160, 56, c => Fillbar(c, bar, 22, P.Green), new Slice(28, 28, 28, 26));

        o.Emit("slider_knob", 72, 72, c =>
        {
            Knob(c, 36, 34, 26);
            using var dot = Fill(P.Gold.Base);
            using var ring = Stroke(P.Gold.Dark, 2);
            c.DrawCircle(36, 34, 9, dot);
            c.DrawCircle(36, 34, 9, ring);
        });
    }

    private static void Trough(SKCanvas c, SKRect r, float radius)
    {
        using var shape = RoundRect(r, radius);
        using (var paint = WithShader(Vertical(r.Top, r.Bottom, [P.Night, P.IndigoDeep])))
        {
            c.DrawPath(shape, paint);
        }
        InnerShadow(c, shape, 3, 3, A(SKColors.Black, 150));
        // Light catch along the lower edge.
        c.Save();
        c.ClipRect(new SKRect(r.Left, r.MidY, r.Right, r.Bottom + 2));
        using var rim = RoundRect(r.Left + 1, r.Top + 1, r.Right - 1, r.Bottom - 1, radius - 1);
        using (var paint = Stroke(A(P.Royal, 170), 2))
        {
            c.DrawPath(rim, paint);
        }
        c.Restore();
    }

    private static void Fillbar(SKCanvas c, SKRect r, float radius, Tone t)
    {
        using var shape = RoundRect(r, radius);
        using (var paint = Fill(t.Dark))
        {
            c.DrawPath(shape, paint);
        }
        // The dark shape shows 2 pixels at the top and sides and 4 at the bottom, giving the bar a
        // thicker lower edge. It fills the same rectangle as the matching Trough, so a full bar
        // covers its track.
        var face = new SKRect(r.Left + 2, r.Top + 2, r.Right - 2, r.Bottom - 4);
        using var top = RoundRect(face, radius - 2);
        using (var paint = WithShader(Vertical(face.Top, face.Bottom, [t.Light, t.Base])))
        {
            c.DrawPath(top, paint);
        }
        var glossRect = new SKRect(face.Left + 6, face.Top + 3, face.Right - 6, face.MidY);
        using var gloss = RoundRect(glossRect, glossRect.Height / 2);
        using (var paint = WithShader(Vertical(glossRect.Top, glossRect.Bottom, [A(P.White, 150), A(P.White, 30)])))
        {
            c.DrawPath(gloss, paint);
        }
    }

    private static void Knob(SKCanvas c, float cx, float cy, float r)
    {
        using var disc = Circle(cx, cy, r);
        Shadow(c, disc, 0, 3, 3, A(P.Shadow, 130));
        using (var paint = Fill(P.PlateLip))
        {
            c.DrawPath(disc, paint);
        }
        using (var paint = WithShader(Vertical(cy - r, cy + r, [P.White, P.PlateShade])))
        {
            // Raised 1.5 and 2 smaller in radius than the disc, the face leaves 0.5 of lip colour
            // at the top and 3.5 at the bottom, which reads as thickness.
            c.DrawCircle(cx, cy - 1.5f, r - 2, paint);
        }
    }

    private static void Toggles(Output o)
    {
        var r = new SKRect(4, 6, 124, 66);
        o.Emit("toggle_bg_on", 128, 72, c => TogglePill(c, r, P.Green));
        o.Emit("toggle_bg_off", 128, 72, c => TogglePill(c, r, new Tone(new(0x6A, 0x70, 0xA8), new(0x4A, 0x4F, 0x8C), new(0x33, 0x36, 0x6C), P.IndigoDeep)));
        o.Emit("toggle_knob", 64, 64, c => Knob(c, 32, 31, 25));
    }

    private static void TogglePill(SKCanvas c, SKRect r, Tone t)
    {
        using var shape = RoundRect(r, r.Height / 2);
        using (var paint = Fill(t.Deep))
        {
            c.DrawPath(shape, paint);
        }
        var inner = new SKRect(r.Left + 2.5f, r.Top + 2.5f, r.Right - 2.5f, r.Bottom - 2.5f);
        using var face = RoundRect(inner, inner.Height / 2);
        // The gradient runs dark to light, the reverse of DrawButton, so together with the inner
        // shadow the pill looks sunken instead of raised.
        using (var paint = WithShader(Vertical(inner.Top, inner.Bottom, [t.Dark, t.Base, t.Light], [0, 0.55f, 1])))
        {
            c.DrawPath(face, paint);
        }
        InnerShadow(c, face, 3, 3, A(SKColors.Black, 110));
    }

    private static void Badge(Output o)
    {
        o.Emit("badge", 64, 64, c =>
        {
            using var outer = Circle(32, 31, 27);
            Shadow(c, outer, 0, 2, 2.5f, A(P.Shadow, 140));
            using (var paint = Fill(P.White))
            {
                c.DrawPath(outer, paint);
            }
            using (var paint = WithShader(Vertical(9, 53, [P.Red.Light, P.Red.Base, P.Red.Dark], [0, 0.5f, 1])))
            {
                // The red disc is 5 smaller in radius than the white one, which leaves the white
                // ring; its gradient spans exactly 31 - 22 = 9 to 31 + 22 = 53.
                c.DrawCircle(32, 31, 22, paint);
            }
            using (var paint = WithShader(Vertical(11, 30, [A(P.White, 150), A(P.White, 10)])))
            {
                c.DrawOval(new SKRect(19, 12, 45, 30), paint);
            }
        });
    }

    private static void Basics(Output o)
    {
        o.Emit("circle", 128, 128, c =>
        {
            using var paint = Fill(P.White);
            c.DrawCircle(64, 64, 63.5f, paint);
        });
        o.Emit("rounded_square", 128, 128, c =>
        {
            using var paint = Fill(P.White);
            c.DrawRoundRect(new SKRect(0.5f, 0.5f, 127.5f, 127.5f), 28, 28, paint);
        }, new Slice(32, 32, 32, 32));
        o.Emit("glow", 256, 256, c =>
        {
            // Gaussian-like falloff sampled into gradient stops.
            const int n = 12;
            var cols = new SKColor[n + 1];
            var pos = new float[n + 1];
            for (int i = 0; i <= n; i++)
            {
                float x = i / (float)n;
                pos[i] = x;
                // The Gaussian alone would end at exp(-4.2), about 0.015 or alpha 4, and the
                // clamped shader would carry that into the corners as a faint square. The factor 1
                // - x * x brings it to exactly 0 at the rim. Halfway, x = 0.5 gives 0.35 * 0.75 =
                // 0.26, alpha 67.
                double a = Math.Exp(-x * x * 4.2) * (1 - x * x);
                cols[i] = A(P.White, (byte)Math.Round(255 * a));
            }
            using var paint = WithShader(Radial(128, 128, 128, cols, pos));
            c.DrawRect(0, 0, 256, 256, paint);
        });
    }
}
