/*
 * Composes two images from sprites that Output already holds, so the sprites have to be emitted
 * first; a missing name makes Output.Get throw. ContactSheet lays out the emitted items in a grid,
 * while Mockup places chosen ones at fixed positions and stretches the sliced ones through Nine.
 * Both write through Save straight to the given path, bypassing Emit, so the results never join
 * Output.Items or the slice file.
 */
using Rudu.ArtKit;
using SkiaSharp;
using static Rudu.ArtKit.Draw;
using P = Rudu.ArtKit.Palette;

namespace Rudu.ArtGen;

/// <summary>Review images (never written into assets): a contact sheet and a lobby mock-up.</summary>
internal static class Preview
{
    private static readonly SKTypeface Face = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold);

    public static void ContactSheet(Output o, string path)
    {
        const int cell = 170, label = 22, cols = 10;
        // The lobby background is left out of the grid because it gets its own column on the
        // right.
        var items = o.Items.Where(i => i.Name != "background_lobby").ToList();
        // Rounds up, so a partly filled last row still counts: 23 items give (23 + 9) / 10 = 3
        // rows.
        int rows = (items.Count + cols - 1) / cols;
        const int bgW = 270;
        // The minimum of 480 leaves room for the background column, whose picture is 260 px wide
        // and about 462 high, even when there are few rows.
        int w = cols * cell + bgW, h = Math.Max(rows * (cell + label), 480);
        Save(path, w, h, c =>
        {
            c.Clear(new SKColor(0x30, 0x30, 0x48));
            using var font = new SKFont(Face, 12);
            using var text = Fill(SKColors.White);
            for (int i = 0; i < items.Count; i++)
            {
                // Items fill the grid row by row: i = 23 lands in column 3 of row 2, at x = 510
                // and y = 384.
                int x = (i % cols) * cell, y = (i / cols) * (cell + label);
                // Half light, half dark so white and translucent images both read.
                using (var dark = Fill(P.RoyalMid))
                {
                    c.DrawRect(x + 2, y + 2, cell - 4, cell - 4, dark);
                }
                // The light strip covers only the bottom quarter, from 127.5 px down to the same
                // 168 px edge as the dark area.
                using (var light = Fill(new SKColor(0xB8, 0xC0, 0xD8)))
                {
                    c.DrawRect(x + 2, y + cell * 0.75f, cell - 4, cell * 0.25f - 2, light);
                }
                var img = items[i].Image;
                // Fits the longer side into 154 px and, capped at 1, never enlarges. The 780 by
                // 180 ribbon shrinks to about 154 by 36, while a 96 px sprite keeps its size.
                float s = Math.Min(1f, (cell - 16f) / Math.Max(img.Width, img.Height));
                float dw = img.Width * s, dh = img.Height * s;
                c.DrawImage(img, SKRect.Create(x + (cell - dw) / 2, y + (cell - dh) / 2, dw, dh), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                c.DrawText(items[i].Name, x + 4, y + cell + 15, font, text);
            }
            var bg = o.Get("background_lobby").Image;
            c.DrawImage(bg, SKRect.Create(cols * cell + 5, 5, bgW - 10, (bgW - 10) * 1920f / 1080f), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        });
    }

    public static void Mockup(Output o, string path)
    {
        const float s = 0.5f;
        Save(path, 540, 960, c =>
        {
            // The positions below are in 1080 by 1920 units; this halves them onto the 540 by 960
            // image.
            c.Scale(s);
            c.DrawImage(o.Get("background_lobby").Image, 0, 0);
            using var font = new SKFont(Face, 44);
            using var small = new SKFont(Face, 34);
            using var white = Fill(SKColors.White);
            using var ink = Fill(P.Ink);

            // Top bar with currency counters.
            Nine(c, o, "panel_dark", new SKRect(40, 60, 500, 150));
            c.DrawImage(o.Get("coin").Image, new SKRect(44, 57, 140, 153));
            c.DrawText("12.5K", 150, 122, font, white);
            Nine(c, o, "panel_dark", new SKRect(560, 60, 960, 150));
            c.DrawImage(o.Get("gem").Image, new SKRect(564, 57, 660, 153));
            c.DrawText("340", 670, 122, font, white);
            c.DrawImage(o.Get("settings").Image, new SKRect(970, 60, 1060, 150));

            c.DrawImage(o.Get("avatar_frame_default").Image, new SKRect(420, 220, 660, 460));
            c.DrawImage(o.Get("user").Image, new SKRect(470, 270, 610, 410));
            c.DrawImage(o.Get("dice_idle").Image, new SKRect(120, 260, 320, 460));
            c.DrawImage(o.Get("trophy").Image, new SKRect(780, 280, 920, 420));

            // Settings-style panel.
            Nine(c, o, "panel_rounded", new SKRect(90, 520, 990, 1300));
            c.DrawImage(o.Get("close").Image, new SKRect(900, 500, 1000, 600));
            c.DrawText("Settings", 400, 620, font, ink);
            (string Icon, string Label, bool On)[] rows = [("sound_on", "Sound", true), ("music_off", "Music", false), ("vibration", "Vibration", true)];
            for (int i = 0; i < rows.Length; i++)
            {
                float y = 680 + i * 110;
                // SrcIn keeps the icon's alpha but replaces its colours with the tint, so any
                // shading inside the icon is lost.
                using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(P.RoyalMid, SKBlendMode.SrcIn) };
                c.DrawImage(o.Get(rows[i].Icon).Image, new SKRect(160, y, 240, y + 80), tint);
                c.DrawText(rows[i].Label, 270, y + 55, small, ink);
                c.DrawImage(o.Get(rows[i].On ? "toggle_bg_on" : "toggle_bg_off").Image, new SKRect(730, y + 4, 858, y + 76));
                // The knob is 64 units wide: on, it spans 796 to 860 at the right end of the 730
                // to 858 track; off, 736 to 800 at the left.
                float kx = rows[i].On ? 798 : 738;
                c.DrawImage(o.Get("toggle_knob").Image, new SKRect(kx - 2, y + 6, kx + 62, y + 70));
            }
            Nine(c, o, "slider_track", new SKRect(160, 1020, 920, 1068));
            Nine(c, o, "slider_fill", new SKRect(160, 1020, 600, 1068));
            // The knob is centred on x 596, close to the fill's right end at 600, so it hides that
            // end.
            c.DrawImage(o.Get("slider_knob").Image, new SKRect(560, 1008, 632, 1080));
            Nine(c, o, "button_green", new SKRect(150, 1120, 520, 1260));
            c.DrawText("PLAY", 270, 1192, font, white);
            Nine(c, o, "button_orange", new SKRect(560, 1120, 930, 1260));
            c.DrawText("SHOP", 680, 1192, font, white);

            Nine(c, o, "progress_bar_bg", new SKRect(140, 1360, 940, 1416));
            Nine(c, o, "progress_bar_fill", new SKRect(140, 1360, 700, 1416));
            Nine(c, o, "button_blue", new SKRect(140, 1450, 520, 1580));
            Nine(c, o, "button_red", new SKRect(560, 1450, 760, 1580));
            Nine(c, o, "button_grey", new SKRect(790, 1450, 940, 1580));
            Nine(c, o, "toast_plate", new SKRect(240, 1600, 840, 1690));
            using var toastText = Fill(P.Ink);
            c.DrawText("Not enough coins", 380, 1658, small, toastText);

            // Tab bar.
            Nine(c, o, "panel_dark", new SKRect(0, 1730, 1080, 1960));
            string[] tabs = ["tab_home", "tab_inventory", "tab_gamehub", "tab_shop", "tab_spinwheel", "tab_freecoin"];
            for (int i = 0; i < tabs.Length; i++)
            {
                float x = 30 + i * 175;
                // Modulate multiplies the colours, so unlike SrcIn above it keeps the icon's
                // shading. Only the first tab gets gold, as the selected one.
                using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(i == 0 ? P.Gold.Base : new SKColor(0xB0, 0xC0, 0xFF), SKBlendMode.Modulate) };
                c.DrawImage(o.Get(tabs[i]).Image, new SKRect(x + 20, 1760, x + 130, 1870), tint);
            }
            c.DrawImage(o.Get("badge").Image, new SKRect(290, 1752, 338, 1800));
        });
    }

    private static void Nine(SKCanvas c, Output o, string name, SKRect dst)
    {
        var g = o.Get(name);
        var s = g.Slice ?? throw new InvalidOperationException(name + " has no slice");
        // Turns border insets into the rectangle of the stretchable centre: hud_pill, 192 by 96
        // with insets 48, 47, 48, 47, gives 48, 47, 144, 49. Corners keep their source size in
        // canvas units, so dst should be at least as large as the insets together.
        var center = new SKRectI(s.L, s.T, g.Image.Width - s.R, g.Image.Height - s.B);
        c.DrawImageNinePatch(g.Image, center, dst, SKFilterMode.Linear);
    }

    private static void Save(string path, int w, int h, Action<SKCanvas> draw) => Files.WritePng(path, w, h, draw);
}
