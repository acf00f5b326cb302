using System.Numerics;
using Rudu.Engine;

namespace Rudu.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    // window,       scale,   canvas pixels in the window
    [InlineData(540, 960, 0.5f, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 1f, 0, 0, 1080, 1920)]
    [InlineData(800, 600, 0.3125f, 231, 0, 338, 600)]   // bars left and right
    [InlineData(540, 1200, 0.5f, 0, 120, 540, 960)]     // bars above and below
    [InlineData(1000, 1000, 0.5208333f, 218, 0, 564, 1000)]
    public void Canvas_is_scaled_to_fit_and_centred(int w, int h, float scale, int x, int y, int cw, int ch)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new PixelRect(x, y, cw, ch), box.CanvasPixels);
        // centred: the bars on both sides differ by at most a pixel
        var c = box.CanvasPixels;
        Assert.InRange(Math.Abs(c.X - (w - c.Right)), 0, 1);
        Assert.InRange(Math.Abs(c.Y - (h - c.Bottom)), 0, 1);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(333, 1777)]
    public void Window_and_canvas_points_map_back_and_forth(int w, int h)
    {
        var box = Letterbox.For(w, h);
        foreach (var p in new[] { Vector2.Zero, new Vector2(1080, 1920), new Vector2(540, 960), new Vector2(17.5f, 1234) })
        {
            var back = box.WindowToCanvas(box.CanvasToWindow(p));
            Assert.InRange(Vector2.Distance(p, back), 0, 0.01f);
        }
        // the window's centre is the canvas centre
        var centre = box.WindowToCanvas(new Vector2(w / 2f, h / 2f));
        Assert.InRange(Vector2.Distance(centre, new Vector2(540, 960)), 0, 0.01f);
    }

    [Fact]
    public void A_point_in_a_side_bar_is_off_the_canvas()
    {
        var box = Letterbox.For(800, 600);
        var p = box.WindowToCanvas(new Vector2(100, 300));
        Assert.True(p.X < 0);
        Assert.False(new RectF(0, 0, 1080, 1920).Contains(p));
    }

    [Fact]
    public void Clip_rectangles_become_whole_window_pixels_inside_the_window()
    {
        var box = Letterbox.For(540, 960);
        Assert.Equal(new PixelRect(50, 100, 100, 50), box.ToWindowPixels(new RectF(100, 200, 200, 100)));
        // a rectangle partly off the canvas is cut to the window
        Assert.Equal(new PixelRect(0, 0, 25, 960), box.ToWindowPixels(new RectF(-500, -10, 550, 5000)));
        // odd edges grow outward to whole pixels
        Assert.Equal(new PixelRect(0, 0, 2, 2), box.ToWindowPixels(new RectF(1, 1, 2, 2)));
        // an empty clip stays empty
        Assert.Equal(0, box.ToWindowPixels(new RectF(100, 100, 0, 0)).Width);
    }

    [Fact]
    public void Nested_clips_intersect()
    {
        var a = new PixelRect(0, 0, 100, 100);
        Assert.Equal(new PixelRect(50, 60, 50, 40), PixelRect.Intersect(a, new PixelRect(50, 60, 200, 200)));
        Assert.Equal(0, PixelRect.Intersect(a, new PixelRect(200, 200, 10, 10)).Width);
    }
}
