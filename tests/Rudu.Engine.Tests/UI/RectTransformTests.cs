/*
 * Checks that anchors, pivot, size and position give the right rectangle, and that drawing, hit
 * testing and world coordinates agree with it. Expected values assume a canvas of 1080 x 1920. Two
 * spaces are in use: canvas rectangles and pointer positions have y down from the top-left corner,
 * while anchored positions, offsets and world positions have y up. A height is therefore flipped
 * with 1920 - y when going from one to the other.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Engine.Tests.UI;

public sealed class RectTransformTests : UiTestBase
{
    /// <summary>
    /// Worked example, "stretch inset": the anchors span the canvas, so the size is 1080 - 100 by
    /// 1920 - 200, or 980 x 1720. Centred, that starts at (50, 100). The position (10, -20) moves
    /// it right by 10 and down by 20, to (60, 120). For "bottom-right corner", x is 1080 - 20 - 100
    /// = 960 and y is 1920 - 30 - 50 = 1840.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, RectF> Cases => new()
    {
        // name, anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition, expected canvas rect (y down)
        { "centre", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), Vector2.Zero, new RectF(440, 910, 200, 100) },
        { "centre moved up-right", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100), new(100, 50), new RectF(540, 860, 200, 100) },
        { "pivot lower-left", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100), Vector2.Zero, new RectF(540, 860, 100, 100) },
        { "stretch full", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new RectF(0, 0, 1080, 1920) },
        { "stretch inset", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new(-100, -200), new(10, -20), new RectF(60, 120, 980, 1720) },
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(100, 50), new(20, -30), new RectF(20, 30, 100, 50) },
        { "bottom-right corner", new(1, 0), new(1, 0), new(1, 0), new(100, 50), new(-20, 30), new RectF(960, 1840, 100, 50) },
        { "top bar", new(0, 1), new(1, 1), new(0.5f, 1), new(-100, 200), new(0, -10), new RectF(50, 10, 980, 200) },
        { "left column", Vector2.Zero, new(0, 1), new(0, 0.5f), new(300, 0), Vector2.Zero, new RectF(0, 0, 300, 1920) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Anchors_pivot_and_size_place_the_rectangle(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 size, Vector2 pos, RectF expected)
    {
        var rt = Ui.Create(name, Root);
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        // Read before any frame has run, so the rectangle has to follow the property writes
        // directly.
        AssertRect(expected, rt.GetCanvasRect());
        Assert.Equal(expected.width, rt.rect.width, 3);
        Assert.Equal(expected.height, rt.rect.height, 3);

        // The drawn quad agrees: an image's call covers the same rectangle.
        rt.gameObject.AddComponent<Image>();
        Host.RunFrames(1);
        var call = Assert.Single(CallsFrom(rt.gameObject));
        // Origin is the pivot's offset inside the quad, so Position minus Origin is the top-left
        // corner. This holds only because nothing is rotated here.
        AssertRect(expected, new RectF(call.Position.X - call.Origin.X, call.Position.Y - call.Origin.Y, call.Size.X, call.Size.Y));
    }

    [Fact]
    public void Nested_rectangles_follow_the_parent_when_it_resizes()
    {
        var panel = Ui.Create("Panel", Root, new Vector2(400, 300));
        var child = Ui.Create("Child", panel.gameObject);
        // The arguments are left, top, right and bottom insets, as the offsets checked at the end
        // show: offsetMin holds left and bottom, offsetMax right and top with the sign turned.
        child.Stretch(10, 20, 30, 40);
        var corner = Ui.Create("Corner", panel.gameObject, new Vector2(50, 50));
        corner.anchorMin = corner.anchorMax = corner.pivot = new Vector2(1, 1);
        corner.anchoredPosition = Vector2.Zero;

        // The panel starts at (340, 810), so the child starts at (350, 830) and measures 400 - 40
        // by 300 - 60. Widening the panel to 600 moves its left edge to 240, and the insets stay
        // the same.
        AssertRect(new RectF(350, 830, 360, 240), child.GetCanvasRect());
        panel.sizeDelta = new Vector2(600, 300);
        AssertRect(new RectF(250, 830, 560, 240), child.GetCanvasRect());
        // Pinned to the panel's top-right corner, now at x = 840, so it starts at 840 - 50.
        AssertRect(new RectF(790, 810, 50, 50), corner.GetCanvasRect());
        Assert.Equal(new Vector2(10, 40), child.offsetMin);
        Assert.Equal(new Vector2(-30, -20), child.offsetMax);
    }

    [Fact]
    public void Offsets_and_size_with_current_anchors_round_trip()
    {
        var rt = Ui.Create("R", Root);
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0);
        rt.pivot = new Vector2(0.5f, 0);
        // The anchors lie along the bottom edge. The offsets give x from 40 to 1080 - 60 and y
        // from 100 to 300 upwards, so the top is 1920 - 300 = 1620 in canvas terms.
        rt.offsetMin = new Vector2(40, 100);
        rt.offsetMax = new Vector2(-60, 300);
        AssertRect(new RectF(40, 1620, 980, 200), rt.GetCanvasRect());
        // Horizontally the anchors are 1080 apart, vertically they coincide. The call has to give
        // the requested final size in both cases, although sizeDelta is relative to the anchor
        // span.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 500);
        Assert.Equal(500, rt.rect.width, 3);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 80);
        Assert.Equal(80, rt.rect.height, 3);
    }

    [Fact]
    public void Writing_position_or_localPosition_moves_the_anchored_position()
    {
        var panel = Ui.Create("Panel", Root, new Vector2(400, 400));
        panel.anchorMin = panel.anchorMax = new Vector2(0, 0);
        panel.pivot = Vector2.Zero;
        panel.anchoredPosition = new Vector2(100, 100);
        var item = Ui.Create("Item", panel.gameObject, new Vector2(50, 50));
        item.anchorMin = item.anchorMax = new Vector2(1, 1); // top-right of the panel

        // UI world space is canvas pixels with y up: the panel's top-right corner is at (500, 500).
        Assert.Equal(new Vector3(500, 500, 0), item.position);
        item.position = new Vector3(300, 200, 0);
        // Relative to the anchor at (500, 500): 300 - 500 and 200 - 500.
        Assert.Equal(new Vector2(-200, -300), item.anchoredPosition);
        item.localPosition = new Vector3(0, 0, 0); // the panel's pivot: its lower-left corner
        Assert.Equal(new Vector2(-400, -400), item.anchoredPosition);
        Host.RunFrames(1);
        // The item's centre is now at (100, 100) with y up, so its top edge is at 125, which is
        // 1920 - 125 = 1795 from the top.
        AssertRect(new RectF(75, 1795, 50, 50), item.GetCanvasRect());
        var corners = new Vector3[4];
        item.GetWorldCorners(corners);
        // Index 0 is the lower-left corner and index 2 the upper-right one.
        Assert.Equal(new Vector3(75, 75, 0), corners[0]);
        Assert.Equal(new Vector3(125, 125, 0), corners[2]);
    }

    [Fact]
    public void Scale_and_rotation_are_drawn_and_hit_tested()
    {
        var img = Box(Root, "Bar", new Vector2(200, 100));
        var rt = img.rectTransform!;
        rt.localEulerAngles = new Vector3(0, 0, 90);
        Host.RunFrames(1);
        var call = Assert.Single(CallsFrom(img.gameObject));
        // The sign turns because a counterclockwise angle with y up is a negative one in the
        // y-down space of the draw call.
        Assert.Equal(-90, call.Rotation, 3);
        Assert.Equal(Centre, call.Position);
        // Turned a quarter, the bar is 100 wide and 200 tall.
        Assert.Same(img.gameObject, Events.RaycastTop(Centre + new Vector2(0, -90)));
        Assert.Null(Events.RaycastTop(Centre + new Vector2(90, 0)));

        rt.localEulerAngles = Vector3.Zero;
        rt.localScale = new Vector3(2, 2, 1);
        Host.RunFrames(1);
        call = Assert.Single(CallsFrom(img.gameObject));
        Assert.Equal(new Vector2(400, 200), call.Size);
        Assert.Equal(new Vector2(200, 100), call.Origin);
        // Doubled, the bar reaches 200 sideways and 100 up and down, so (180, 90) is just inside
        // and 210 just outside. The unscaled bar would miss the first point.
        Assert.Same(img.gameObject, Events.RaycastTop(Centre + new Vector2(180, 90)));
        Assert.Null(Events.RaycastTop(Centre + new Vector2(210, 0)));
    }

    static void AssertRect(RectF expected, RectF actual)
    {
        // Compares with a tolerance of 0.01 per component, as anchor fractions and pivots bring in
        // float rounding.
        Assert.True(MathF.Abs(expected.x - actual.x) < 0.01f && MathF.Abs(expected.y - actual.y) < 0.01f
                    && MathF.Abs(expected.width - actual.width) < 0.01f && MathF.Abs(expected.height - actual.height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
