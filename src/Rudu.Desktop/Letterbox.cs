using System.Numerics;
using Rudu.Engine;

namespace Rudu.Desktop;

/// <summary>A pixel rectangle in the window (x right, y down).</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        int x0 = Math.Max(a.X, b.X), y0 = Math.Max(a.Y, b.Y);
        int x1 = Math.Min(a.Right, b.Right), y1 = Math.Min(a.Bottom, b.Bottom);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}

/// <summary>
/// How the 1080x1920 reference canvas sits in a window: scaled uniformly to fit, centred, with bars on the
/// two sides that are left over.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int WindowWidth, int WindowHeight)
{
    public const float CanvasWidth = RenderContext.CanvasWidth;
    public const float CanvasHeight = RenderContext.CanvasHeight;

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        int w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float s = MathF.Min(w / CanvasWidth, h / CanvasHeight);
        return new Letterbox(s, (w - CanvasWidth * s) / 2f, (h - CanvasHeight * s) / 2f, w, h);
    }

    public Vector2 Offset => new(OffsetX, OffsetY);

    public Vector2 WindowToCanvas(Vector2 window) => (window - Offset) / Scale;

    public Vector2 CanvasToWindow(Vector2 canvas) => Offset + canvas * Scale;

    /// <summary>The whole pixels of the window that a canvas rectangle touches, cut to the window.</summary>
    public PixelRect ToWindowPixels(RectF canvas)
    {
        float x0 = OffsetX + canvas.x * Scale, y0 = OffsetY + canvas.y * Scale;
        float x1 = OffsetX + canvas.xMax * Scale, y1 = OffsetY + canvas.yMax * Scale;
        // A small tolerance keeps exact edges from growing by a pixel through rounding noise.
        int ix0 = (int)MathF.Floor(x0 + 0.001f), iy0 = (int)MathF.Floor(y0 + 0.001f);
        int ix1 = (int)MathF.Ceiling(x1 - 0.001f), iy1 = (int)MathF.Ceiling(y1 - 0.001f);
        var r = new PixelRect(ix0, iy0, Math.Max(0, ix1 - ix0), Math.Max(0, iy1 - iy0));
        return PixelRect.Intersect(r, new PixelRect(0, 0, WindowWidth, WindowHeight));
    }

    /// <summary>The window pixels the canvas covers.</summary>
    public PixelRect CanvasPixels => ToWindowPixels(new RectF(0, 0, CanvasWidth, CanvasHeight));
}
