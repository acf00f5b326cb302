using System.Numerics;
using System.Text;
using Raylib_cs;
using Rudu.Engine;

namespace Rudu.Desktop;

/// <summary>One loaded font: the Raylib font and the glyph advances to measure with.</summary>
public sealed unsafe class FontFace
{
    readonly Dictionary<int, float> _advance = new();
    readonly float _fallbackAdvance;

    FontFace(Font font, bool isTtf, bool fakeBold, string source)
    {
        Font = font;
        IsTtf = isTtf;
        FakeBold = fakeBold;
        Source = source;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float adv = g.AdvanceX > 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
            _advance[g.Value] = adv;
        }
        _fallbackAdvance = _advance.TryGetValue('?', out var q) ? q : font.BaseSize * 0.5f;
    }

    public Font Font { get; }
    /// <summary>Loaded from a TTF file (false: Raylib's built-in bitmap font).</summary>
    public bool IsTtf { get; }
    /// <summary>No bold file was found: bold text is drawn twice, a hair apart.</summary>
    public bool FakeBold { get; }
    /// <summary>The file it came from, or "raylib default".</summary>
    public string Source { get; }

    /// <summary>Extra space after each glyph, in the units of <paramref name="fontSize"/>. Raylib's own bitmap font needs some.</summary>
    public float Spacing(float fontSize) => IsTtf ? 0f : fontSize / 10f;

    /// <summary>Width of one line (no line breaks) at <paramref name="fontSize"/>.</summary>
    public float LineWidth(ReadOnlySpan<char> line, float fontSize)
    {
        if (line.IsEmpty) return 0;
        float sum = 0;
        int count = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            sum += _advance.TryGetValue(rune.Value, out var a) ? a : _fallbackAdvance;
            count++;
        }
        float w = sum * fontSize / Math.Max(1, Font.BaseSize) + (count - 1) * Spacing(fontSize);
        if (FakeBold) w += fontSize * FontSet.FakeBoldOffset;
        return w;
    }

    /// <summary>Uploads a rasterised atlas and makes the font of it. Needs the window.</summary>
    internal static FontFace FromAtlas(FontAtlas a, bool fakeBold)
    {
        var tex = UploadAtlas(a.Atlas);
        Raylib.UnloadImage(a.Atlas);
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        // Lean towards the sharper mipmap level: small text stays crisp instead of going soft.
        if (tex.Mipmaps > 1) Rlgl.TextureParameters(tex.Id, Rlgl.TEXTURE_MIPMAP_BIAS_RATIO, -60);
        var f = new Font
        {
            BaseSize = a.Size, GlyphCount = a.Count, GlyphPadding = FontAtlas.Padding,
            Texture = tex, Recs = a.Recs, Glyphs = a.Glyphs,
        };
        return new FontFace(f, isTtf: true, fakeBold, a.Path);
    }

    /// <summary>
    /// An alpha-only atlas (<see cref="FontAtlas.KeepAlphaOnly"/>) goes up as one channel drawn white with that alpha;
    /// where the GL cannot draw it so, as grey and alpha again.
    /// </summary>
    static Texture2D UploadAtlas(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayscale) return Raylib.LoadTextureFromImage(atlas);
        var tex = Raylib.LoadTextureFromImage(atlas);
        if (tex.Id != 0 && GlSwizzle.TryAlphaOnly(tex.Id)) return tex;
        if (tex.Id != 0) Raylib.UnloadTexture(tex);
        long pixels = FontAtlas.PixelCount(atlas);
        var both = new byte[2 * pixels];
        byte* alpha = (byte*)atlas.Data;
        for (long i = 0; i < pixels; i++)
        {
            both[2 * i] = 255;
            both[2 * i + 1] = alpha[i];
        }
        fixed (byte* p = both)
        {
            var img = atlas with { Data = p, Format = PixelFormat.UncompressedGrayAlpha };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    internal static FontFace RaylibDefault(bool fakeBold) => new(Raylib.GetFontDefault(), isTtf: false, fakeBold, "raylib default");

    /// <summary>The same glyphs, drawn bold by a second pass.</summary>
    internal FontFace AsFakeBold() => new(Font, IsTtf, fakeBold: true, Source);
}

/// <summary>Glyphs of a TTF rasterised into an atlas image, not yet on the GPU (no window needed).</summary>
internal sealed unsafe class FontAtlas
{
    public const int Padding = 4;

    public required string Path;
    public required int Size;
    public required int Count;
    public required GlyphInfo* Glyphs;
    public required Rectangle* Recs;
    public required Image Atlas;
    /// <summary>Size of the atlas (kept for the log once the image has gone to the GPU).</summary>
    public int AtlasWidth, AtlasHeight;

    /// <summary>Reads and rasterises a font file; null (with a log line) when it is not a usable font.</summary>
    public static FontAtlas? Rasterise(string path, int size, int[] codepoints)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"font '{path}' could not be read: {e.Message}");
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
            glyphs = Raylib.LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
        if (glyphs == null)
        {
            Log.Warn($"font '{path}' is not a font Raylib can read");
            return null;
        }
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        if (atlas.Data == null || recs == null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            Log.Warn($"font '{path}' could not be laid out");
            return null;
        }
        // Drawing reads the atlas, the rectangles and the glyphs' metrics, never a glyph's own bitmap: those go now
        // rather than at exit (a few hundred small images per face).
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
        // Text is mostly drawn smaller than the atlas: mipmaps keep small sizes smooth. Made here, off the
        // main thread, so the upload only copies them.
        Raylib.ImageMipmaps(&atlas);
        KeepAlphaOnly(ref atlas);
        return new FontAtlas { Path = path, Size = size, Count = codepoints.Length, Glyphs = glyphs, Recs = recs, Atlas = atlas, AtlasWidth = atlas.Width, AtlasHeight = atlas.Height };
    }

    /// <summary>Pixels of an image with all its levels.</summary>
    internal static long PixelCount(Image image)
    {
        long pixels = 0;
        int w = image.Width, h = image.Height;
        for (int level = 0; level < Math.Max(1, image.Mipmaps); level++)
        {
            pixels += (long)w * h;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return pixels;
    }

    /// <summary>
    /// Every pixel of a glyph atlas is white; only its alpha differs. The grey-and-alpha image (every level) becomes
    /// its alpha bytes alone, in place: half the memory on the CPU and on the GPU (<see cref="FontFace.FromAtlas"/>
    /// draws it as white with that alpha).
    /// </summary>
    internal static void KeepAlphaOnly(ref Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null) return;
        long pixels = FontAtlas.PixelCount(atlas);
        byte* d = (byte*)atlas.Data;
        for (long i = 0; i < pixels; i++) d[i] = d[2 * i + 1];
        atlas.Format = PixelFormat.UncompressedGrayscale;
    }
}

/// <summary>
/// Lets a one-channel texture be drawn as white with that channel as alpha (texture swizzle, OpenGL 3.3 and later),
/// through the system's GL library; where that is not there, <see cref="TryAlphaOnly"/> says no and the caller
/// uploads grey and alpha instead.
/// </summary>
internal static unsafe class GlSwizzle
{
    const uint Texture2D = 0x0DE1, TextureSwizzleRgba = 0x8E46;
    const int One = 1, Red = 0x1903;
    static bool _looked;
    static delegate* unmanaged<uint, uint, void> _bindTexture;
    static delegate* unmanaged<uint, uint, int*, void> _texParameteriv;

    static bool Available()
    {
        if (_looked) return _bindTexture != null && _texParameteriv != null;
        _looked = true;
        var version = Rlgl.GetVersion();
        if (version != GlVersion.OpenGl33 && version != GlVersion.OpenGl43) return false;
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib)) continue;
            if (System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glBindTexture", out var bind)
                && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glTexParameteriv", out var param))
            {
                _bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
                _texParameteriv = (delegate* unmanaged<uint, uint, int*, void>)param;
                return true;
            }
        }
        return false;
    }

    /// <summary>Makes <paramref name="texture"/> (one channel) sample as (1, 1, 1, channel); false when the GL cannot.</summary>
    public static bool TryAlphaOnly(uint texture)
    {
        if (!Available()) return false;
        int* swizzle = stackalloc int[] { One, One, One, Red };
        _bindTexture(Texture2D, texture);
        _texParameteriv(Texture2D, TextureSwizzleRgba, swizzle);
        _bindTexture(Texture2D, 0);
        return true;
    }
}

/// <summary>Font files rasterised off the main thread while the window opens.</summary>
internal sealed record PreparedFonts(FontAtlas? Regular, FontAtlas? Bold);

/// <summary>
/// The regular and bold faces. Also the engine's text measurer, so layouts measure with the font the window draws.
/// Sizes and results are canvas pixels.
/// </summary>
public sealed class FontSet : ITextMeasurer, IDisposable
{
    /// <summary>Atlas size the glyphs are rasterised at; text is scaled from it.</summary>
    public const int AtlasSize = 80;
    /// <summary>Line height as a multiple of the font size (the same as the headless estimate).</summary>
    public const float LineHeight = 1.2f;
    /// <summary>Horizontal offset of the second pass of a fake bold, as a fraction of the font size.</summary>
    public const float FakeBoldOffset = 0.035f;

    public FontSet(FontFace regular, FontFace bold)
    {
        Regular = regular;
        Bold = bold;
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>Finds and rasterises the font files (any thread, no window needed).</summary>
    internal static PreparedFonts Prepare(FontFiles files)
    {
        var cps = Codepoints();
        var bold = files.Bold != null ? Task.Run(() => FontAtlas.Rasterise(files.Bold, AtlasSize, cps)) : Task.FromResult<FontAtlas?>(null);
        var regular = files.Regular != null ? FontAtlas.Rasterise(files.Regular, AtlasSize, cps) : null;
        return new PreparedFonts(regular, bold.GetAwaiter().GetResult());
    }

    /// <summary>Makes the faces of the prepared atlases, falling back to Raylib's own font. Needs the window.</summary>
    internal static FontSet Load(PreparedFonts prepared)
    {
        FontFace regular, bold;
        if (prepared.Regular != null) regular = FontFace.FromAtlas(prepared.Regular, fakeBold: false);
        else
        {
            Log.Warn("no TTF font found; drawing text with Raylib's built-in font");
            regular = FontFace.RaylibDefault(fakeBold: false);
        }
        bold = prepared.Bold != null ? FontFace.FromAtlas(prepared.Bold, fakeBold: false) : regular.AsFakeBold();
        Log.Info($"fonts: {regular.Source}, bold {bold.Source}{(bold.FakeBold ? " (drawn bold)" : "")}; atlas {AtlasText(prepared.Regular)}, bold {AtlasText(prepared.Bold)}");
        return new FontSet(regular, bold);
    }

    static string AtlasText(FontAtlas? a) => a == null ? "none" : FormattableString.Invariant($"{a.AtlasWidth}x{a.AtlasHeight}");

    /// <summary>ASCII, Latin-1, Latin Extended-A and the few symbols the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(400);
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 383; c++) list.Add(c);
        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x25B6, 0x25C0, 0x2605, 0x2606,
            0x2665, 0x2713, 0x2714, 0x2715, 0x2716,
        ]);
        return list.ToArray();
    }

    public Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return Vector2.Zero;
        var face = Face(bold);
        float w = 0;
        int lines = 0;
        var rest = text.AsSpan();
        while (true)
        {
            int nl = rest.IndexOf('\n');
            var line = nl < 0 ? rest : rest[..nl];
            w = MathF.Max(w, face.LineWidth(line.TrimEnd('\r'), fontSize));
            lines++;
            if (nl < 0) break;
            rest = rest[(nl + 1)..];
        }
        return new Vector2(w, lines * fontSize * LineHeight);
    }

    public void Dispose()
    {
        if (Regular.IsTtf) Raylib.UnloadFont(Regular.Font);
        if (Bold.IsTtf && Bold.Font.Texture.Id != Regular.Font.Texture.Id) Raylib.UnloadFont(Bold.Font);
    }
}
