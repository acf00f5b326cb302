/*
 * Tests the renderer's geometry through its static methods. RadialFan writes the outline of a
 * partly filled quad into a buffer, and its points are judged by angle, edge and turning
 * direction. QuadPoint maps a corner of a draw call to its position, compared before and after
 * Normalize and under rotation.
 */
using System.Numerics;
using Rudu.Engine;

namespace Rudu.Desktop.Tests;

public class RendererGeometryTests
{
    /// <summary>
    /// Degrees about the centre (0.5, 0.5), growing clockwise on screen because y points down;
    /// adding 360 before the remainder lifts Atan2's negative results into 0 to 360.
    /// </summary>
    static float AngleOf(Vector2 uv) => (MathF.Atan2(uv.Y - 0.5f, uv.X - 0.5f) * 180f / MathF.PI + 360f) % 360f;

    static bool OnSquareEdge(Vector2 p) =>
        MathF.Abs(p.X) < 1e-4f || MathF.Abs(p.X - 1) < 1e-4f || MathF.Abs(p.Y) < 1e-4f || MathF.Abs(p.Y - 1) < 1e-4f;

    /// <summary>
    /// The end angle is the start plus (clockwise) or minus 360 times the amount, wrapped: 270 +
    /// 0.7 * 360 = 522 gives 162.
    /// </summary>
    [Theory]
    // origin (0 bottom, 1 right, 2 top, 3 left), clockwise, amount, start angle, end angle (degrees, y down)
    [InlineData(0, true, 0.25f, 90f, 180f)]
    [InlineData(2, true, 0.7f, 270f, 162f)]
    [InlineData(0, false, 0.3f, 90f, 342f)]
    [InlineData(1, true, 0.5f, 0f, 180f)]
    [InlineData(3, false, 0.125f, 180f, 135f)]
    [InlineData(2, false, 0.99f, 270f, 273.6f)]
    public void Radial_fill_outline_runs_from_its_origin_through_the_amount_along_the_quad(int origin, bool cw, float amount, float start, float end)
    {
        var pts = new Vector2[8];
        int n = RaylibRenderer.RadialFan(origin, cw, amount, pts);
        // The two ends plus at most four corners between them; 0.99 from the top passes all four.
        Assert.InRange(n, 2, 6);
        Assert.Equal(start, AngleOf(pts[0]), 2);
        Assert.Equal(end, AngleOf(pts[n - 1]), 2);
        for (int i = 0; i < n; i++) Assert.True(OnSquareEdge(pts[i]), $"point {pts[i]} is not on the quad's edge");
        // consecutive points share an edge, so each fan triangle stays inside the quad
        for (int i = 0; i + 1 < n; i++)
        {
            var a = pts[i]; var b = pts[i + 1];
            bool shared = (MathF.Abs(a.X - b.X) < 1e-4f && (MathF.Abs(a.X) < 1e-4f || MathF.Abs(a.X - 1) < 1e-4f))
                       || (MathF.Abs(a.Y - b.Y) < 1e-4f && (MathF.Abs(a.Y) < 1e-4f || MathF.Abs(a.Y - 1) < 1e-4f));
            Assert.True(shared, $"{a} and {b} are on different edges");
        }
        // the outline turns one way only
        for (int i = 0; i + 1 < n; i++)
        {
            // A counter-clockwise step from 90 to 45 first reads 315 and is mirrored to 45; a
            // repeated point gives 0 and fails.
            float d = (AngleOf(pts[i + 1]) - AngleOf(pts[i]) + 360f) % 360f;
            if (!cw) d = (360f - d) % 360f;
            Assert.InRange(d, 0.001f, 180f);
        }
    }

    [Fact]
    public void A_quad_with_negative_size_is_the_same_quad_flipped()
    {
        var c = new DrawCall { Position = new(100, 100), Size = new(-40, 20), Origin = new(10, 5) };
        var before = new[] { RaylibRenderer.QuadPoint(c, 0, 0), RaylibRenderer.QuadPoint(c, 1, 1) };
        RaylibRenderer.Normalize(ref c);
        Assert.Equal(new Vector2(40, 20), c.Size);
        Assert.True(c.FlipX);
        Assert.False(c.FlipY);
        // Only x was flipped, so the corner read at (0, 0) before Normalize is now at (1, 0).
        var after = new[] { RaylibRenderer.QuadPoint(c, 1, 0), RaylibRenderer.QuadPoint(c, 0, 1) };
        Assert.Equal(before, after);
    }

    [Fact]
    public void Quad_points_turn_clockwise_on_screen_about_the_pivot()
    {
        var c = new DrawCall { Position = new(0, 0), Size = new(10, 10), Origin = new(0, 0), Rotation = 90 };
        // the quad's right-hand corner (10, 0) turns down to (0, 10) on a y-down screen
        var p = RaylibRenderer.QuadPoint(c, 1, 0);
        Assert.InRange(Vector2.Distance(p, new Vector2(0, 10)), 0, 1e-4f);
    }
}
