/*
 * Draws a fixed set of sprites with Skia and hands each to Output.Emit under the name that becomes
 * its file name and lookup key. Generate is the entry point and calls the private drawing methods,
 * which share no state beyond the Output passed in. Each drawing runs in a callback on a canvas of
 * the stated pixel size and paints from back to front, so the order of blocks decides what covers
 * what. Sprites meant to stretch also pass a Slice, whose insets have to clear the rounded
 * corners. Colours read through P come from the palette in Rudu.ArtKit.
 */
using Rudu.ArtKit;
using SkiaSharp;
using static Rudu.ArtKit.Draw;
using P = Rudu.ArtKit.Palette;

namespace Rudu.ArtGen;

/// <summary>
/// The board HUD and the result screen: round menu buttons, pills and seat plates, the battle stopwatch, swords and
/// badge, the board background, the result pane, rows, team blocks, ribbon, light rays, trophies and the ad badge.
/// </summary>
internal static class MatchScreens
{

    /// <summary>
    /// The calls don't depend on each other, but their order becomes the order of Output.Items, and
    /// so of the contact sheet cells and the slice file entries. Names must stay unique, because
    /// Output.Get returns the first match.
    /// </summary>
    public static void Generate(Output o)
    {
        HudButton(o);
        Pill(o, "hud_pill", 192, 96, A(P.Night, 205), A(P.IndigoDeep, 225), A(P.White, 60));
        Pill(o, "info_plate", 132, 66, A(P.Night, 215), A(P.IndigoDeep, 235), A(P.White, 30));
        PillRim(o, "info_strip", 132, 66);
        PlaceRing(o);
        Stopwatch(o);
        StopwatchHand(o);
        Swords(o);
        Badge(o);
        BoardBackground(o);
        ResultPane(o);
        Row(o, "result_row", A(P.White, 34), A(P.White, 14), A(P.White, 70));
        RowMe(o);
        Row(o, "result_team", A(P.Royal, 90), A(P.RoyalMid, 70), A(P.White, 60));
        Ribbon(o);
        Rays(o);
        Trophy(o, "trophy_1", P.Gold, "1");
        Trophy(o, "trophy_2", P.Silver, "2");
        Trophy(o, "trophy_3", P.Bronze, "3");
        AdBadge(o);
    }

    /// <summary>
    /// Falls back to the default typeface when the lookup gives null, so the glyph shapes depend on
    /// the fonts installed where this runs. Each call creates a new font, which the caller has to
    /// dispose.
    /// </summary>
    private static SKFont Bold(float size) => new(SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default, size);

    private static void Centred(SKCanvas c, string text, float cx, float baseline, float size, SKPaint paint)
    {
        using var font = Bold(size);
        // Half the measured width is taken off cx, so the text is centred sideways only. The
        // baseline is the line the digits stand on, not their middle, so a new size needs a new
        // baseline too.
        float w = font.MeasureText(text);
        c.DrawText(text, cx - w / 2, baseline, font, paint);
    }

    private static void HudButton(Output o)
    {
        o.Emit("hud_button", 128, 128, c =>
        {
            // The discs are offset to make a raised edge: the outline ends at y 118, the middle
            // disc at 116 and the lit face at 110, which leaves a 6 px lip below the face. At the
            // top the face starts at 10 and hides the middle disc, which starts at 16.
            using var outline = Circle(64, 62, 56);
            Shadow(c, outline, 0, 5, 5, A(P.Shadow, 130));
            using (var p = Fill(new SKColor(0x14, 0x2E, 0x84)))
            {
                c.DrawCircle(64, 62, 56, p);
            }
            using (var p = Fill(new SKColor(0x23, 0x58, 0xD0)))
            {
                c.DrawCircle(64, 66, 50, p);
            }
            using (var p = WithShader(Vertical(12, 110, [new SKColor(0x84, 0xC4, 0xFF), P.Royal, P.RoyalMid], [0, 0.5f, 1])))
            {
                c.DrawCircle(64, 60, 50, p);
            }
            // The white fades to alpha 10 at y 60, just past the gloss shape's lower edge at 58,
            // so the highlight ends without a hard step.
            using (var p = WithShader(Vertical(12, 60, [A(P.White, 150), A(P.White, 10)])))
            {
                using var gloss = RoundRect(26, 14, 102, 58, 26);
                c.DrawPath(gloss, p);
            }
            using (var p = Stroke(A(P.White, 90), 2.5f))
            {
                c.DrawCircle(64, 60, 49, p);
            }
        });
    }

    private static void Pill(Output o, string name, int w, int h, SKColor top, SKColor bottom, SKColor rim)
    {
        // A radius of half the height makes both ends full semicircles. Each path's radius shrinks
        // by the same amount as its inset, which keeps rim and fill parallel: for h = 96 the fill
        // has radius 47 over a height of 94, the rim 45.5 over 91.
        float r = h / 2f;
        // The slice keeps the round ends whole and leaves a thin band to stretch vertically: 192
        // by 96 gives insets 48, 47, 48, 47 and a centre 96 wide and 2 high. Using h / 2 for top
        // and bottom as well would leave a centre of zero height.
        o.Emit(name, w, h, c =>
        {
            using var shape = RoundRect(1, 1, w - 1, h - 1, r - 1);
            using (var p = WithShader(Vertical(0, h, [top, bottom])))
            {
                c.DrawPath(shape, p);
            }
            using var inner = RoundRect(2.5f, 2.5f, w - 2.5f, h - 2.5f, r - 2.5f);
            using (var p = Stroke(rim, 2.5f))
            {
                c.DrawPath(inner, p);
            }
        }, new Slice(h / 2, h / 2 - 1, h / 2, h / 2 - 1));
    }

    /// <summary>A white rim with a thicker left cap, tinted with the seat colour.</summary>
    private static void PillRim(Output o, string name, int w, int h)
    {
        float r = h / 2f;
        o.Emit(name, w, h, c =>
        {
            using var rim = RoundRect(2.5f, 2.5f, w - 2.5f, h - 2.5f, r - 2.5f);
            // The 4 px stroke is centred 2.5 px in, so it spans 0.5 to 4.5 px and the image edge
            // doesn't cut it. Its width is the same at both caps. Pure white takes on a
            // multiplying tint exactly.
            using (var p = Stroke(P.White, 4f))
            {
                c.DrawPath(rim, p);
            }
        }, new Slice(h / 2, h / 2 - 1, h / 2, h / 2 - 1));
    }

    private static void PlaceRing(Output o)
    {
        o.Emit("place_ring", 96, 96, c =>
        {
            // Radius 43 plus half the stroke reaches 45.5 of the 48 px available, so the ring
            // isn't clipped.
            using (var p = Stroke(A(P.White, 230), 5))
            {
                c.DrawCircle(48, 48, 43, p);
            }
            using (var p = WithShader(Vertical(6, 48, [A(P.White, 120), A(P.White, 0)])))
            {
                using var gloss = RoundRect(20, 8, 76, 40, 18);
                c.DrawPath(gloss, p);
            }
        });
    }

    private static void Stopwatch(Output o)
    {
        o.Emit("stopwatch", 128, 128, c => Layered(c, 3, 2.5f, A(P.Shadow, 110), () =>
        {
            // Crown and side button.
            using (var p = WithShader(Vertical(4, 22, [P.Gold.Light, P.Gold.Dark])))
            {
                using var crown = RoundRect(52, 4, 76, 20, 5);
                c.DrawPath(crown, p);
                using var stem = RoundRect(59, 16, 69, 28, 2);
                c.DrawPath(stem, p);
                c.Save();
                // The side button is drawn upright above the case, then swung 40 degrees clockwise
                // about the dial centre so that it still points outwards. Crown, stem and button
                // are painted before the case discs, which cover their inner ends.
                c.RotateDegrees(40, 64, 70);
                using var side = RoundRect(58, 12, 70, 26, 3);
                c.DrawPath(side, p);
                c.Restore();
            }
            // Radii 52, 48 and 40 around one centre leave a 4 px dark outline and an 8 px gold
            // bezel outside the face.
            using (var p = Fill(P.Gold.Deep))
            {
                c.DrawCircle(64, 70, 52, p);
            }
            using (var p = WithShader(Vertical(20, 122, [P.Gold.Light, P.Gold.Base, P.Gold.Dark])))
            {
                c.DrawCircle(64, 70, 48, p);
            }
            using (var p = WithShader(Radial(64, 62, 46, [P.White, new SKColor(0xE6, 0xEB, 0xF8)])))
            {
                c.DrawCircle(64, 70, 40, p);
            }
            using (var p = Stroke(P.Ink, 3))
            {
                for (int i = 0; i < 12; i++)
                {
                    // Angles run clockwise from twelve o'clock, hence sine for x and negative
                    // cosine for y. Every third tick is 8 px long instead of 4: i = 0 runs from
                    // (64, 35) to (64, 43), i = 3 from (99, 70) to (91, 70).
                    double a = i * Math.PI / 6;
                    float len = i % 3 == 0 ? 8 : 4;
                    float x0 = 64 + (float)Math.Sin(a) * 35, y0 = 70 - (float)Math.Cos(a) * 35;
                    float x1 = 64 + (float)Math.Sin(a) * (35 - len), y1 = 70 - (float)Math.Cos(a) * (35 - len);
                    c.DrawLine(x0, y0, x1, y1, p);
                }
            }
        }));
    }

    /// <summary>The hand alone, pointing up from the image centre (it turns about the centre).</summary>
    private static void StopwatchHand(Output o)
    {
        // The pivot is (64, 64), while the dial of the stopwatch sprite is centred on (64, 70), so
        // laying the hand over it at source scale needs a 6 px shift down. The hand is 34 px long
        // and stays inside the ticks' outer radius of 35.
        o.Emit("stopwatch_hand", 128, 128, c =>
        {
            using (var p = Fill(new SKColor(0xE8, 0x2E, 0x2A)))
            {
                using var hand = Poly(60, 64, 64, 30, 68, 64);
                c.DrawPath(hand, p);
                c.DrawCircle(64, 64, 7, p);
            }
            using (var p = Fill(P.White))
            {
                c.DrawCircle(64, 64, 2.5f, p);
            }
        });
    }

    private static void Swords(Output o)
    {
        o.Emit("battle_swords", 128, 128, c => Layered(c, 3, 2.5f, A(P.Shadow, 120), () =>
        {
            // One upright sword is drawn twice, turned about the image centre; the one at -45
            // degrees comes last and lies on top. Without the restore at the end of each pass the
            // rotations would add up, and the second sword would stand at 45 - 45 = 0 degrees.
            foreach (var angle in new[] { 45f, -45f })
            {
                c.Save();
                c.RotateDegrees(angle, 64, 64);
                using (var p = WithShader(Vertical(10, 90, [P.White, P.Silver.Base, P.Silver.Dark])))
                {
                    using var blade = Poly(58, 92, 58, 22, 64, 8, 70, 22, 70, 92);
                    c.DrawPath(blade, p);
                }
                using (var p = Stroke(P.Silver.Deep, 2))
                {
                    using var blade = Poly(58, 92, 58, 22, 64, 8, 70, 22, 70, 92);
                    c.DrawPath(blade, p);
                }
                using (var p = WithShader(Vertical(90, 100, [P.Gold.Light, P.Gold.Dark])))
                {
                    using var guard = RoundRect(44, 90, 84, 100, 4);
                    c.DrawPath(guard, p);
                }
                using (var p = Fill(new SKColor(0x7A, 0x3E, 0x1C)))
                {
                    using var grip = RoundRect(59, 100, 69, 118, 3);
                    c.DrawPath(grip, p);
                }
                using (var p = Fill(P.Gold.Base))
                {
                    c.DrawCircle(64, 120, 6, p);
                }
                c.Restore();
            }
        }));
    }

    private static void Badge(Output o)
    {
        o.Emit("battle_badge", 112, 128, c => Layered(c, 3, 2.5f, A(P.Shadow, 120), () =>
        {
            // The same path serves as outline, gold border and white field. Its last curve ends at
            // the starting point (56, 6), so closing it adds no visible edge.
            using var shield = new SKPath();
            shield.MoveTo(56, 6);
            shield.CubicTo(76, 16, 92, 18, 104, 16);
            shield.CubicTo(106, 70, 90, 104, 56, 122);
            shield.CubicTo(22, 104, 6, 70, 8, 16);
            shield.CubicTo(20, 18, 36, 16, 56, 6);
            shield.Close();
            using (var p = Fill(P.Gold.Deep))
            {
                c.DrawPath(shield, p);
            }
            c.Save();
            // Scaling about a point inside the shield insets it without building a second path.
            // The top edge moves from y 6 to about 13.8 here and to 22.2 at the 0.7 scale below.
            // The gradient is scaled with the canvas, so its 6 to 122 range still spans the whole
            // shield.
            c.Scale(0.86f, 0.86f, 56, 62);
            using (var p = WithShader(Vertical(6, 122, [P.Gold.Light, P.Gold.Base, P.Gold.Dark])))
            {
                c.DrawPath(shield, p);
            }
            c.Restore();
            c.Save();
            c.Scale(0.7f, 0.7f, 56, 60);
            using (var p = Fill(P.White))
            {
                c.DrawPath(shield, p);
            }
            c.Restore();
        }));
    }

    private static void BoardBackground(Output o)
    {
        const int w = 540, h = 960;
        o.Emit("board_background", w, h, c =>
        {
            using (var p = WithShader(Vertical(0, h, [new SKColor(0x1E, 0x2C, 0x8C), P.Indigo, P.IndigoDeep, P.Night], [0, 0.35f, 0.75f, 1])))
            {
                c.DrawRect(0, 0, w, h, p);
            }
            using (var p = WithShader(Radial(w / 2f, h * 0.46f, w * 0.9f, [A(P.Royal, 120), A(P.Royal, 0)])))
            {
                c.DrawRect(0, 0, w, h, p);
            }
            // A faint lattice of diamonds.
            using (var p = Stroke(A(P.White, 14), 1.5f))
            {
                // Starting at -h and running to w + h lets the 45 degree lines reach both lower
                // corners: the line from x = -960 going right arrives at x = 0 on the bottom edge.
                // A narrower range would leave bare triangles at the sides.
                for (int i = -h; i < w + h; i += 48)
                {
                    c.DrawLine(i, 0, i + h, h, p);
                    c.DrawLine(i, 0, i - h, h, p);
                }
            }
            // The fixed seed ties the dots to one sequence. Position, radius and alpha are drawn
            // from it in turn, so adding, removing or reordering a call moves the dots that
            // follow.
            var rng = new Rng(113);
            for (int i = 0; i < 70; i++)
            {
                float x = rng.Range(0, w), y = rng.Range(0, h), r = rng.Range(0.8f, 2.2f);
                using var p = Fill(A(P.White, (byte)rng.Int(30, 110)));
                c.DrawCircle(x, y, r, p);
            }
            // The vignette stays clear up to 60 percent of its 672 px radius, about 403 px, so the
            // middle of the side edges at 270 px is untouched. A corner lies about 551 px out and
            // gets an alpha near 82.
            using (var p = WithShader(Radial(w / 2f, h / 2f, h * 0.7f, [A(P.Night, 0), A(P.Night, 0), A(P.Night, 150)], [0, 0.6f, 1])))
            {
                c.DrawRect(0, 0, w, h, p);
            }
        }, opaque: true);
    }

    private static void ResultPane(Output o)
    {
        const int size = 256;
        // The 14 px margin leaves room for the shadow. It lies inside the slice insets, so a
        // stretched pane shows its gold edge 14 px inside the target rectangle.
        var body = new SKRect(14, 14, 242, 242);
        o.Emit("result_pane", size, size, c =>
        {
            using var shape = RoundRect(body, 48);
            Shadow(c, shape, 0, 8, 10, A(SKColors.Black, 140));
            using (var p = WithShader(Vertical(body.Top, body.Bottom, [P.Gold.Light, P.Gold.Dark])))
            {
                c.DrawPath(shape, p);
            }
            // The 7 px inset leaves the gold underneath visible as a frame. This corner ends at 14
            // + 7 + 42 = 63 px and the outer one at 62, both within the 72 px slice; a larger
            // radius or inset must stay below that, or the corners will distort.
            using var inner = RoundRect(body.Left + 7, body.Top + 7, body.Right - 7, body.Bottom - 7, 42);
            using (var p = WithShader(Vertical(body.Top, body.Bottom, [P.RoyalMid, P.Indigo, P.IndigoDeep], [0, 0.4f, 1])))
            {
                c.DrawPath(inner, p);
            }
            InnerShadow(c, inner, 5, 6, A(P.Night, 150));
            using var rim = RoundRect(body.Left + 9, body.Top + 9, body.Right - 9, body.Bottom - 9, 40);
            using (var p = Stroke(A(P.White, 50), 2))
            {
                c.DrawPath(rim, p);
            }
        }, new Slice(72, 72, 72, 72));
    }

    private static void Row(Output o, string name, SKColor top, SKColor bottom, SKColor rim)
    {
        const int w = 128, h = 96;
        o.Emit(name, w, h, c =>
        {
            using var shape = RoundRect(2, 2, w - 2, h - 2, 30);
            using (var p = WithShader(Vertical(0, h, [top, bottom])))
            {
                c.DrawPath(shape, p);
            }
            c.Save();
            // The clip limits the rim to the upper half, as a light from above. Its edge at y 48
            // falls in the stretching band between 36 and 60, so the point where the rim stops
            // moves with the height of the row. The corners end at 32 px, inside the 36 px insets.
            c.ClipRect(new SKRect(0, 0, w, h / 2f));
            using var inner = RoundRect(3.5f, 3.5f, w - 3.5f, h - 3.5f, 28.5f);
            using (var p = Stroke(rim, 2))
            {
                c.DrawPath(inner, p);
            }
            c.Restore();
        }, new Slice(36, 36, 36, 36));
    }

    private static void RowMe(Output o)
    {
        const int w = 128, h = 96;
        o.Emit("result_row_me", w, h, c =>
        {
            using var shape = RoundRect(3, 3, w - 3, h - 3, 30);
            using (var p = WithShader(Vertical(0, h, [A(P.Gold.Base, 90), A(P.Gold.Dark, 60)])))
            {
                c.DrawPath(shape, p);
            }
            // This stroke is centred on the fill's edge and covers 0.5 to 5.5 px, while the inner
            // line covers 6 to 8 px, so the two stay apart as separate lines.
            using (var p = Stroke(P.Gold.Base, 5))
            {
                c.DrawPath(shape, p);
            }
            using var inner = RoundRect(7, 7, w - 7, h - 7, 26);
            using (var p = Stroke(A(P.Gold.Light, 160), 2))
            {
                c.DrawPath(inner, p);
            }
        }, new Slice(36, 36, 36, 36));
    }

    private static void Ribbon(Output o)
    {
        const int w = 780, h = 180;
        var red = P.Red;
        o.Emit("result_ribbon", w, h, c => Layered(c, 5, 4, A(P.Shadow, 140), () =>
        {
            // Tails behind the band.
            foreach (var side in new[] { -1, 1 })
            {
                // The sign of side mirrors the tail. On the left it runs from x 8 to 120 with its
                // notch at 8 + 34 = 42; on the right from 772 to 660 with the notch at 738.
                float x0 = side < 0 ? 8 : w - 8, x1 = side < 0 ? 120 : w - 120;
                using var tail = Poly(x0, 70, x1, 70, x1, 150, x0, 150, x0 + side * -34, 110);
                using var p = WithShader(Vertical(70, 150, [red.Dark, red.Deep]));
                c.DrawPath(tail, p);
                // The dark triangle reaches from the tail's inner end to the band's end at x 80 or
                // 700, and reads as cloth folding behind. The band is painted later and has to
                // cover its top edge.
                using var fold = Poly(x1, 150, x1 + side * 40, 130, x1, 130);
                using var fp = Fill(A(SKColors.Black, 110));
                c.DrawPath(fold, fp);
            }
            using var band = new SKPath();
            // Both curves rise 13 px at the middle, half of the control point's 26 px offset, so
            // the band keeps a height of 92 px along its whole length. Change the two control
            // points together.
            band.MoveTo(80, 40);
            band.QuadTo(w / 2f, 14, w - 80, 40);
            band.LineTo(w - 80, 132);
            band.QuadTo(w / 2f, 106, 80, 132);
            band.Close();
            using (var p = Fill(red.Deep))
            {
                // The same path in the deepest red, moved 4 px down, shows below the band as its
                // thickness once the band is painted over it.
                c.Save();
                c.Translate(0, 4);
                c.DrawPath(band, p);
                c.Restore();
            }
            using (var p = WithShader(Vertical(20, 132, [red.Light, red.Base, red.Dark], [0, 0.45f, 1])))
            {
                c.DrawPath(band, p);
            }
            using (var p = Stroke(P.Gold.Base, 5))
            {
                // The gold lines repeat the band's curves 8 px inside its edges, so they need to
                // move along with the band's control points.
                using var topEdge = new SKPath();
                topEdge.MoveTo(84, 48);
                topEdge.QuadTo(w / 2f, 22, w - 84, 48);
                c.DrawPath(topEdge, p);
                using var bottomEdge = new SKPath();
                bottomEdge.MoveTo(84, 124);
                bottomEdge.QuadTo(w / 2f, 98, w - 84, 124);
                c.DrawPath(bottomEdge, p);
            }
            foreach (var x in new[] { 150f, w - 150f })
                using (var s = Star(x, 84, 18, 8))
                using (var p = Fill(P.Gold.Light))
                    c.DrawPath(s, p);
        }));
    }

    private static void Rays(Output o)
    {
        const int size = 512;
        o.Emit("result_rays", size, size, c =>
        {
            using (var p = WithShader(Radial(size / 2f, size / 2f, size / 2f, [A(P.Gold.Light, 150), A(P.Gold.Base, 60), A(P.Gold.Base, 0)], [0, 0.45f, 1])))
            {
                for (int i = 0; i < 16; i++)
                {
                    c.Save();
                    // Sixteen steps of 22.5 degrees fill the circle. Each ray is about 15 degrees
                    // wide, which leaves gaps of roughly 7. The gradient is centred on the pivot
                    // and reaches alpha 0 at 256 px, so the rays fade out before their flat ends.
                    c.RotateDegrees(i * 22.5f, size / 2f, size / 2f);
                    using var ray = Poly(size / 2f, size / 2f, size / 2f - 34, 0, size / 2f + 34, 0);
                    c.DrawPath(ray, p);
                    c.Restore();
                }
            }
            using (var p = WithShader(Radial(size / 2f, size / 2f, size * 0.3f, [A(P.White, 110), A(P.White, 0)])))
            {
                c.DrawCircle(size / 2f, size / 2f, size * 0.3f, p);
            }
        });
    }

    private static void Trophy(Output o, string name, Tone g, string number)
    {
        o.Emit(name, 160, 160, c => Layered(c, 4, 3, A(P.Shadow, 130), () =>
        {
            // The scale maps a 128 unit drawing onto the 160 px image, so x = 64 in the callback
            // below stands for the middle.
            c.Scale(1.25f, 1.25f);
            Emblems.Trophy(c, g, cup =>
            {
                // The digit is painted first in the deep tone, 1 unit right and 3 down, then in
                // white, which leaves a dark edge at the lower right.
                using (var p = Fill(g.Deep))
                {
                    Centred(cup, number, 65, 63, 40, p);
                }
                using (var p = Fill(P.White))
                {
                    Centred(cup, number, 64, 60, 40, p);
                }
            });
        }));
    }

    private static void AdBadge(Output o)
    {
        o.Emit("ad_badge", 96, 96, c => Layered(c, 3, 2.5f, A(P.Shadow, 120), () =>
        {
            // The face sits 2 px higher than this disc, so the dark edge is 2 px thick at the top
            // and 6 px at the bottom.
            using (var p = Fill(P.Red.Deep))
            {
                c.DrawCircle(48, 48, 42, p);
            }
            using (var p = WithShader(Vertical(8, 88, [P.Red.Light, P.Red.Base, P.Red.Dark])))
            {
                c.DrawCircle(48, 46, 38, p);
            }
            using (var p = Fill(P.White))
            {
                // The triangle's centroid is (38 + 68 + 38) / 3 = 48, the disc's centre, though
                // its bounding box is centred on 53; centring the box would make it look shifted
                // left.
                using var play = Poly(38, 28, 68, 46, 38, 64);
                c.DrawPath(play, p);
            }
        }));
    }
}
