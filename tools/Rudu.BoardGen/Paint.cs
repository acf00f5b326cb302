/*
 * Supplies seat colour ramps, fixed colours and SkiaSharp helpers for building paints, gradients,
 * shapes and shadows. Palette holds only values and colour arithmetic, while Paint turns colours
 * and sizes into objects that the caller owns and must dispose. The shadow methods build on one
 * another: InnerShadow cuts a frame around a shape and passes it to Shadow, which gets its paint
 * from Fill. Both pair Save with Restore, so the canvas comes back with the matrix and clip it
 * had.
 */
using SkiaSharp;

namespace Rudu.BoardGen;

/// <summary>A colour ramp: highlight, body, shade and outline.</summary>
internal readonly record struct Tone(SKColor Light, SKColor Base, SKColor Dark, SKColor Deep);

internal static class Palette
{
    /// <summary>
    /// An undefined seat gets a neutral white-to-black ramp here, whereas Seats.Tone throws for it;
    /// a seat added to the enum without an arm here would therefore be drawn in grey with no error.
    /// </summary>
    public static Tone Of(Seat s) => s switch
    {
        Seat.RED => new(new(0xFF, 0x86, 0x78), new(0xEF, 0x3B, 0x36), new(0xB8, 0x22, 0x26), new(0x78, 0x10, 0x18)),
        Seat.BLUE => new(new(0x86, 0xC0, 0xFF), new(0x2F, 0x7C, 0xF6), new(0x1E, 0x52, 0xC4), new(0x12, 0x2C, 0x7E)),
        Seat.YELLOW => new(new(0xFF, 0xE8, 0x7A), new(0xFF, 0xC2, 0x1C), new(0xE0, 0x8E, 0x06), new(0x95, 0x55, 0x04)),
        Seat.GREEN => new(new(0x86, 0xE8, 0x86), new(0x2F, 0xB5, 0x52), new(0x1D, 0x85, 0x3A), new(0x0F, 0x52, 0x22)),
        Seat.PURPLE => new(new(0xCE, 0x93, 0xF7), new(0x9B, 0x3F, 0xD8), new(0x6E, 0x24, 0xA8), new(0x43, 0x12, 0x6C)),
        Seat.PINK => new(new(0xFF, 0x9C, 0xCB), new(0xF2, 0x47, 0x9B), new(0xC1, 0x25, 0x72), new(0x7E, 0x12, 0x48)),
        _ => new(SKColors.White, SKColors.Gray, SKColors.DarkGray, SKColors.Black),
    };

    public static readonly SKColor Ink = new(0x1E, 0x22, 0x52);
    public static readonly SKColor Grid = new(0xB9, 0xC2, 0xDB);
    public static readonly SKColor CellTop = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor CellBottom = new(0xEE, 0xF1, 0xF8);
    public static readonly SKColor StarGrey = new(0xA4, 0xAD, 0xC6);
    public static readonly SKColor StarGreyDark = new(0x7B, 0x84, 0x9F);
    public static readonly SKColor RimLight = new(0x4A, 0x62, 0xE0);
    public static readonly SKColor RimDark = new(0x1E, 0x1C, 0x7A);
    public static readonly SKColor Surface = new(0xF6, 0xF7, 0xFC);
    public static readonly SKColor SurfaceShade = new(0xE4, 0xE8, 0xF4);
    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x3A);
    public static readonly SKColor GoldLight = new(0xFF, 0xEC, 0x9A);
    public static readonly SKColor GoldDark = new(0xD0, 0x82, 0x10);
    public static readonly SKColor Shadow = new(0x08, 0x06, 0x28);

    /// <summary>
    /// Interpolates each channel, alpha included: t = 0 gives a, t = 1 gives b, and 100 towards 200
    /// at 0.25 gives 125. Keep t within 0 to 1, because the byte casts do not clamp.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
        (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
        (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
        (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
}

internal static class Paint
{
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    /// <summary>
    /// The width straddles the path, half on each side, and the round caps lengthen an open line by
    /// half the width at both ends.
    /// </summary>
    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = width,
        StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
    };

    public static SKPaint Shader(SKShader s) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = s };

    /// <summary>
    /// With pos null the colours are spread evenly; otherwise it needs one position per colour.
    /// Clamp carries the end colours on past a and b.
    /// </summary>
    public static SKShader Linear(SKPoint a, SKPoint b, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateLinearGradient(a, b, colors, pos, SKShaderTileMode.Clamp);

    public static SKShader Radial(SKPoint c, float r, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateRadialGradient(c, r, colors, pos, SKShaderTileMode.Clamp);

    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float sigma, SKColor color)
    {
        // The blur softens the fill by sigma, and the offset moves the canvas rather than the
        // path, so the caller can go on to draw the same path in place.
        using var p = Fill(color);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    /// <summary>A shadow cast inside a shape by its upper edge.</summary>
    public static void InnerShadow(SKCanvas c, SKPath path, float dy, float sigma, SKColor color)
    {
        // The margin keeps the blurred outer rim of the frame away from the shape: sigma 5 and dy
        // 3 give 20 + 3 + 4 = 27 on each side. Bounds is a struct copy, so inflating it leaves the
        // path alone.
        var b = path.Bounds;
        b.Inflate(sigma * 4 + Math.Abs(dy) + 4, sigma * 4 + Math.Abs(dy) + 4);
        using var outer = new SKPath();
        outer.AddRect(b);
        // What remains is a frame with a hole in the form of the shape. Moved down by a positive
        // dy, its blurred shadow enters the hole along the upper edge, and the clip hides all that
        // falls outside.
        using var ring = outer.Op(path, SKPathOp.Difference);
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        Shadow(c, ring, 0, dy, sigma, color);
        c.Restore();
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, float rotationDeg = 0, int points = 5)
    {
        var p = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            // Corners alternate between the two radii, 180/points degrees apart: with five points
            // that is 36 degrees, starting at -90, which is straight up because y grows downwards.
            double a = (-90 + rotationDeg + i * 180.0 / points) * Math.PI / 180;
            float r = i % 2 == 0 ? outer : inner;
            float x = cx + (float)(Math.Cos(a) * r), y = cy + (float)(Math.Sin(a) * r);
            if (i == 0) p.MoveTo(x, y);
            else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    /// <summary>A rounded square of side <paramref name="side"/> centred on a point and turned clockwise by <paramref name="rotDeg"/> (pixel space).</summary>
    public static SKPath RotSquare(SKPoint c, float side, float radius, float rotDeg)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(-side / 2, -side / 2, side / 2, side / 2), radius, radius);
        // The square is built around the origin, so rotating first turns it about its own centre;
        // translating first would swing it around the canvas origin.
        p.Transform(SKMatrix.CreateRotationDegrees(rotDeg).PostConcat(SKMatrix.CreateTranslation(c.X, c.Y)));
        return p;
    }

    public static SKPath Circle(SKPoint c, float r)
    {
        var p = new SKPath();
        p.AddCircle(c.X, c.Y, r);
        return p;
    }

    public static void Save(SKSurface surface, string path)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // File.Create does not make missing folders, so the folder comes first; an existing
        // picture is replaced.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = File.Create(path);
        data.SaveTo(f);
    }
}
