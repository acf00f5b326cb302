/*
 * Checks that FontAtlas strips an atlas to one alpha byte per pixel, first on a small image with
 * known bytes, then on a face rasterised from a font found on the machine. The first test pins
 * down the byte order across levels; the second looks at the state a rasterised atlas is left in.
 * Both work on native memory through pointers, so each releases it in a finally block, even when
 * an assertion fails.
 */
using Raylib_cs;

namespace Rudu.Desktop.Tests;

public unsafe class FontAtlasTests
{
    [Fact]
    public void An_atlas_keeps_only_the_alpha_of_every_level_in_order()
    {
        // 4x2 grey-and-alpha with one more level (2x1): grey 255 everywhere, alpha counting up.
        const int levels = 2, pixels = 4 * 2 + 2 * 1;
        var data = (byte*)Raylib.MemAlloc(2 * pixels);
        // Alphas run from 10 to 19. Pixel 8, the first of the 2x1 level, has its alpha 18 at byte
        // 17, and it must end at byte 8.
        for (int i = 0; i < pixels; i++) { data[2 * i] = 255; data[2 * i + 1] = (byte)(10 + i); }
        var image = new Image { Data = data, Width = 4, Height = 2, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
        try
        {
            Assert.Equal(pixels, FontAtlas.PixelCount(image));
            FontAtlas.KeepAlphaOnly(ref image);
            Assert.Equal(PixelFormat.UncompressedGrayscale, image.Format);
            // Reads through the pointer taken before the call, so the packing has to happen in the
            // same buffer.
            for (int i = 0; i < pixels; i++) Assert.Equal(10 + i, data[i]);
            // Another format is left as it is.
            FontAtlas.KeepAlphaOnly(ref image);
            // A second packing would move byte 1 to byte 0 and give 11 here.
            Assert.Equal(10, data[0]);
            Assert.Equal(11, data[1]);
        }
        finally { Raylib.UnloadImage(image); }
    }

    [Fact]
    public void A_rasterised_face_holds_an_alpha_atlas_and_no_glyph_bitmaps()
    {
        var files = FontLocator.Find();
        Assert.True(files.Regular != null, "no TTF font on this machine (the window tests need one too)");
        var atlas = FontAtlas.Rasterise(files.Regular, FontSet.AtlasSize, FontSet.Codepoints());
        Assert.NotNull(atlas);
        try
        {
            Assert.Equal(PixelFormat.UncompressedGrayscale, atlas.Atlas.Format);
            Assert.True(atlas.Atlas.Mipmaps > 1);
            Assert.Equal((atlas.Atlas.Width, atlas.Atlas.Height), (atlas.AtlasWidth, atlas.AtlasHeight));
            int inked = 0;
            for (int i = 0; i < atlas.Count; i++)
            {
                Assert.True(atlas.Glyphs[i].Image.Data == null, $"glyph {i} still holds its bitmap");
                if (atlas.Recs[i].Width > 0) inked++;
            }
            // Some characters, such as a space, draw nothing, so only more than half need a
            // rectangle with width.
            Assert.True(inked > atlas.Count / 2);
            // Some of the atlas is ink (alpha above zero), not all of it.
            var alpha = new ReadOnlySpan<byte>(atlas.Atlas.Data, atlas.AtlasWidth * atlas.AtlasHeight);
            // The span covers the full-size level only, at one byte per pixel.
            Assert.Contains(alpha.ToArray(), a => a == 255);
            Assert.Contains(alpha.ToArray(), a => a == 0);
        }
        finally
        {
            Raylib.UnloadImage(atlas.Atlas);
            Raylib.UnloadFontData(atlas.Glyphs, atlas.Count);
            Raylib.MemFree(atlas.Recs);
        }
    }
}
