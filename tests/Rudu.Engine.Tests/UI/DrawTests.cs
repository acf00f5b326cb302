/*
 * Checks what the UI hands to the renderer: order, colour, clipping, geometry and text of the
 * recorded draw calls, plus the memory that drawing costs. A test builds objects under Root, runs
 * a frame so the canvas emits its calls, then picks them out of Frame or through CallsFrom by the
 * object that caused them. Changes to a component show up in the calls only after another frame.
 * The base canvas is 1080 by 1920 with its centre at (540, 960) and y running down, whereas
 * anchored positions and effect offsets run up.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Engine.Tests.UI;

public sealed class DrawTests : UiTestBase
{
    [Fact]
    public void Canvas_draws_in_hierarchy_order_and_skips_inactive_objects()
    {
        var a = Box(Root, "A", new Vector2(100, 100));
        var a1 = Box(a.gameObject, "A1", new Vector2(50, 50));
        var b = Box(Root, "B", new Vector2(100, 100));
        var hidden = Box(Root, "Hidden", new Vector2(100, 100));
        // Two ways of hiding are covered: an inactive object here, and a disabled graphic on an
        // active object below. Neither may leave a draw call.
        hidden.gameObject.SetActive(false);
        var off = Box(Root, "Off", new Vector2(100, 100));
        off.enabled = false;
        Host.RunFrames(1);
        var order = Frame.Where(c => c.Source0 != null).Select(c => c.Source0!.name).ToArray();
        Assert.Equal(new[] { "A", "A1", "B" }, order);

        // A higher canvas draws after a lower one, whatever order they were made in.
        var top = Ui.CreateCanvas("Top", UiLayers.Toasts);
        Box(top.gameObject, "Toast", new Vector2(100, 100));
        // One below the content layer puts this canvas under the base one, although it is created
        // last.
        var under = Ui.CreateCanvas("Under", UiLayers.Content - 1);
        Box(under.gameObject, "Floor", new Vector2(100, 100));
        Host.RunFrames(1);
        order = Frame.Where(c => c.Source0 != null).Select(c => c.Source0!.name).ToArray();
        Assert.Equal(new[] { "Floor", "A", "A1", "B", "Toast" }, order);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_into_every_call_below()
    {
        var panel = Box(Root, "Panel", new Vector2(400, 400), color: new Color(1, 1, 1, 0.8f));
        // Alphas multiply down the tree. The panel gets 0.8 * 0.5 = 0.4, the label 1 * 0.5 * 0.5 =
        // 0.25, and the icon 0.5 * 0.25 = 0.125 with its colour channels untouched.
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Ui.Create("Inner", panel.gameObject, new Vector2(200, 200));
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = Ui.Label(inner.gameObject, "Title", "WINNER", 40, new Color(1, 0, 0, 1));
        var icon = Box(inner.gameObject, "Icon", new Vector2(50, 50), color: new Color(0, 1, 0, 0.5f));
        var free = label.gameObject.AddComponent<CanvasGroup>();
        free.ignoreParentGroups = true;
        free.alpha = 1f;
        // Disabled, the group must count for nothing, neither its own alpha nor its cut from the
        // parents.
        free.enabled = false;
        Host.RunFrames(1);
        Assert.Equal(0.4f, CallsFrom(panel.gameObject).Single().Color.a, 4);
        Assert.Equal(0.25f, CallsFrom(label.gameObject).Single().Color.a, 4);
        Assert.Equal(new Color(0, 1, 0, 0.125f), CallsFrom(icon.gameObject).Single().Color);
        Assert.True(Host.HasText("WINNER"));

        free.enabled = true; // a group that ignores its parents starts again from its own alpha
        Host.RunFrames(1);
        Assert.Equal(1f, CallsFrom(label.gameObject).Single().Color.a, 4);

        panel.GetComponent<CanvasGroup>()!.alpha = 0f;
        // With the label's own group off again, it inherits the panel's zero; left on, it would
        // still draw at full alpha.
        free.enabled = false;
        Host.RunFrames(1);
        Assert.Empty(CallsFrom(label.gameObject)); // fully transparent: nothing drawn
    }

    [Fact]
    public void Mask_wraps_children_in_clip_calls_and_nested_masks_intersect()
    {
        var outer = Box(Root, "Outer", new Vector2(400, 400));
        outer.gameObject.AddComponent<Mask>();
        // Has a mask but no graphic, so it adds clip calls and no draw of its own. It is taller
        // than the outer mask to make the intersection visible.
        var inner = Ui.Create("Inner", outer.gameObject, new Vector2(200, 600));
        inner.gameObject.AddComponent<RectMask2D>();
        var leaf = Box(inner.gameObject, "Leaf", new Vector2(100, 100));
        var after = Box(Root, "After", new Vector2(10, 10));
        Host.RunFrames(1);
        // Clip calls are listed by kind and the rest by object name, giving one readable sequence
        // of both.
        var seq = Frame.Select(c => c.Kind == DrawKind.PushClip || c.Kind == DrawKind.PopClip ? c.Kind.ToString() : c.Source0!.name).ToArray();
        Assert.Equal(new[] { "Outer", "PushClip", "PushClip", "Leaf", "PopClip", "PopClip", "After" }, seq);
        var clips = Frame.Where(c => c.Kind is DrawKind.PushClip or DrawKind.PopClip).ToArray();
        // The outer box spans 540 - 200 = 340 and 960 - 200 = 760. The inner one would run from y
        // = 660 to 1260 but is cut to 760 to 1160. Each PopClip carries the clip that applies
        // after it.
        Assert.Equal(new RectF(340, 760, 400, 400), clips[0].Clip);
        Assert.Equal(new RectF(440, 760, 200, 400), clips[1].Clip);          // inner mask cut by the outer one
        Assert.Equal(new RectF(340, 760, 400, 400), clips[2].Clip);          // back to the outer clip
        Assert.Equal(new RectF(0, 0, 1080, 1920), clips[3].Clip);            // back to the whole canvas

        outer.GetComponent<Mask>()!.showMaskGraphic = false;
        Host.RunFrames(1);
        Assert.DoesNotContain(CallsFrom(outer.gameObject), c => c.Kind is not (DrawKind.PushClip or DrawKind.PopClip));
        // The point (690, 1110) lies inside the outer box but beside the inner one, so only the
        // mask's own graphic can answer.
        Assert.Same(outer.gameObject, Events.RaycastTop(Centre + new Vector2(150, 150))); // the hidden mask graphic still blocks
        _ = leaf; _ = after;
    }

    [Fact]
    public void Image_types_fill_the_draw_call()
    {
        // Four bytes per pixel, so the array must be width * height * 4 long.
        var tex = new Texture("t", 64, 32, new byte[64 * 32 * 4]);
        var sprite = new Sprite(tex, border: new Borders(8, 8, 8, 8));
        var img = Box(Root, "Img", new Vector2(300, 100));
        img.sprite = sprite;
        img.type = Image.Type.Sliced;
        Host.RunFrames(1);
        var c = CallsFrom(img.gameObject).Single();
        Assert.Equal(DrawKind.Sprite, c.Kind);
        Assert.Equal(new Borders(8, 8, 8, 8), c.Slice);
        Assert.Equal(1f, c.SliceScale, 4);
        Assert.Equal(new Vector2(300, 100), c.Size);

        img.type = Image.Type.Filled;
        img.fillMethod = FillMethod.Radial360;
        img.fillOrigin = (int)Image.Origin360.Top;
        img.fillAmount = 0.25f;
        img.fillClockwise = false;
        Host.RunFrames(1);
        c = CallsFrom(img.gameObject).Single();
        // Origin360.Top has the value 2, which is what the call carries as its fill origin.
        Assert.Equal((FillMethod.Radial360, 0.25f, 2, false), (c.Fill, c.FillAmount, c.FillOrigin, c.FillClockwise));
        // The sprite still has borders, but they reach the call only for the sliced type.
        Assert.True(c.Slice.IsZero);
        // An empty fill produces no call at all, not a call with zero size.
        img.fillAmount = 0;
        Host.RunFrames(1);
        Assert.Empty(CallsFrom(img.gameObject));

        // Simple with preserved aspect: a 2:1 sprite in a 300x300 box is 300x150, centred.
        img.type = Image.Type.Simple;
        img.preserveAspect = true;
        img.rectTransform!.sizeDelta = new Vector2(300, 300);
        Host.RunFrames(1);
        c = CallsFrom(img.gameObject).Single();
        Assert.Equal(new Vector2(300, 150), c.Size);
        // The origin is half the drawn size, 150 by 75, which keeps the picture centred in its
        // box.
        Assert.Equal(new Vector2(150, 75), c.Origin);
        // Takes the size from the sprite, here the whole 64 by 32 texture, and applies at once
        // without a frame.
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), img.rectTransform.sizeDelta);

        // No sprite: a plain or rounded box in the image's colour.
        img.sprite = null;
        img.cornerRadius = 20;
        Host.RunFrames(1);
        c = CallsFrom(img.gameObject).Single();
        Assert.Equal((DrawKind.RoundedRect, 20f), (c.Kind, c.Radius));
    }

    [Fact]
    public void Label_wraps_breaks_lines_fits_and_truncates()
    {
        // Headless text is measured at 0.58 x size per character and 1.2 x size per line.
        var label = Ui.Label(Root, "L", "hello world again", 40, size: new Vector2(200, 400));
        Host.RunFrames(1);
        // A character is 0.58 * 40 = 23.2 wide, so eight fit into 200. "hello world" has eleven,
        // so each word gets its own line.
        Assert.Equal("hello\nworld\nagain", CallsFrom(label.gameObject).Single().Text);
        Assert.Equal(3 * 48, label.preferredHeight, 3);

        // A line break in the text is kept, and wrapping then works within each part: "two three"
        // would be 208.8 wide.
        label.text = "one\ntwo three four";
        Assert.Equal("one\ntwo\nthree\nfour", label.displayedText);

        label.text = "abcdefghijklmnop";                 // one word wider than the line breaks between letters
        // Checks the width of each piece, with a little room for rounding; the next check shows
        // that no letter was lost or repeated.
        Assert.All(label.displayedText.Split('\n'), l => Assert.True(l.Length * 0.58f * 40 <= 200.01f, l));
        Assert.Equal("abcdefghijklmnop", label.displayedText.Replace("\n", ""));

        label.wrapping = false;
        label.text = "abcdefghij";                       // 232 wide at size 40, 197 at size 34
        label.resizeTextForBestFit = true;
        // The largest whole size that fits: 10 * 0.58 * 34 = 197.2, while 35 would need 203. The
        // properties of the label recompute on reading, so no frame is needed until the draw call
        // is checked.
        Assert.Equal(34f, label.displayedFontSize);
        Host.RunFrames(1);
        Assert.Equal(34f, CallsFrom(label.gameObject).Single().FontSize);

        label.resizeTextForBestFit = false;
        label.wrapping = true;
        label.text = "hello world again";
        label.verticalOverflow = VerticalWrapMode.Truncate;
        // Lines are 48 high, so a height of 100 holds two (96) and the third is dropped.
        label.rectTransform!.sizeDelta = new Vector2(200, 100);
        Assert.Equal("hello\nworld", label.displayedText);
        label.rectTransform.sizeDelta = new Vector2(200, 10);  // never drops the first line
        Assert.Equal("hello", label.displayedText);

        label.alignment = TextAnchor.LowerRight;
        Host.RunFrames(1);
        var call = CallsFrom(label.gameObject).Single();
        Assert.Equal((TextAlign.Right, TextVAlign.Bottom), (call.Align, call.VAlign));
    }

    [Fact]
    public void Shadows_draw_an_offset_copy_underneath()
    {
        var label = Ui.Label(Root, "L", "Hi", 40, new Color(1, 1, 1, 0.5f), size: new Vector2(200, 100));
        var sh = label.gameObject.AddComponent<Shadow>();
        sh.effectColor = new Color(0, 0, 0, 0.8f);
        sh.effectDistance = new Vector2(3, -4);
        Host.RunFrames(1);
        var calls = CallsFrom(label.gameObject).ToArray();
        Assert.Equal(2, calls.Length);
        // The shadow comes first in the list and so lies underneath. Its distance of -4 points
        // down, which is +4 on the canvas.
        Assert.Equal(calls[1].Position + new Vector2(3, 4), calls[0].Position);
        // The shadow's alpha is scaled by the label's: 0.8 * 0.5 = 0.4.
        Assert.Equal(new Color(0, 0, 0, 0.4f), calls[0].Color);
    }

    [Fact]
    public void A_static_ui_draws_and_hit_tests_without_allocating()
    {
        var panel = Ui.Panel(Root, "Panel", new Vector2(800, 1200));
        var list = Ui.ScrollView(panel.gameObject, "List", new Vector2(700, 900));
        for (int i = 0; i < 20; i++)
        {
            var b = Ui.Button(list.content!.gameObject, $"Row{i}", $"Row {i}", new Vector2(600, 120));
            b.gameObject.AddComponent<Outline>();
        }
        Ui.Toggle(panel.gameObject, "Toggle").rectTransform!.anchoredPosition = new Vector2(0, 500);
        Ui.Slider(panel.gameObject, "Slider", new Vector2(500, 40)).rectTransform!.anchoredPosition = new Vector2(0, -500);
        var grp = panel.gameObject.AddComponent<CanvasGroup>();
        grp.alpha = 0.9f;
        // Lets the new objects start and lay themselves out before anything is measured.
        Host.RunFrames(3);

        var ctx = new RenderContext();
        // Emitting once ahead of the measurement gives the reference call count and lets first-use
        // work happen outside the counted rounds.
        Canvas.Emit(ctx);
        int calls = ctx.Calls.Count;
        Assert.True(calls > 40);
        var es = Events;
        In.SetPointer(Centre, false);   // hovering a row
        // The first tick notices that the pointer has arrived over a row, so that one-time change
        // is not measured.
        es.Tick(Host.Runtime);
        // Rounds of 50 frames until one makes nothing: while the runtime swaps recompiled code in for the methods a
        // round calls, it allocates a little on the calling thread (never with tiered compilation off). Garbage the
        // UI makes itself comes in every round and fails the test.
        long allocated = -1;
        // The start value of -1 lets the loop in. One round with no allocation ends it, and at
        // most five are tried.
        for (int round = 0; round < 5 && allocated != 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++)
            {
                // Without clearing, calls would pile up over the frames; with it, the final count
                // is that of a single frame and must equal the reference.
                ctx.Calls.Clear();
                es.Tick(Host.Runtime);
                Canvas.Emit(ctx);
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
        Assert.Equal(calls, ctx.Calls.Count);
    }
}

/// <summary>
/// Covers the circular flag of an image: the mesh it produces with a picture, and the ordinary
/// shapes drawn when the flag or the picture is absent.
/// </summary>
public sealed class CircularImageTests : UiTestBase
{
    /// <summary>
    /// The circle has radius 100 in a square whose half diagonal is 141.4, so its nearest point to
    /// a corner is 41.4 away. That is why the corner check at the end uses 40.
    /// </summary>
    [Fact]
    public void A_circular_picture_is_cropped_to_its_inscribed_circle_with_the_texture_mapped_over_the_square()
    {
        var tex = new Texture("avatar", 128, 128, new byte[128 * 128 * 4]);
        var img = Box(Root, "Avatar", new Vector2(200, 200), new Vector2(100, -50));
        img.sprite = new Sprite(tex);
        img.circular = true;
        Host.RunFrames(1);

        var call = CallsFrom(img.gameObject).Single();
        Assert.Equal(DrawKind.Mesh, call.Kind);
        Assert.Same(tex, call.Texture);
        var v = call.MeshVertices.ToArray();
        // Asks for at least 96 vertices, so that the outline is fine enough to pass for round.
        Assert.True(v.Length >= 3 * 32, $"{v.Length} vertices");
        var centre = Centre + new Vector2(100, 50); // canvas y runs down
        foreach (var p in v)
        {
            float r = Vector2.Distance(p.Position, centre);
            Assert.True(r <= 100.01f, $"a vertex {r:0.00} from the centre is outside the circle");
            // The texture is laid over the whole square: a point's uv follows its place in it.
            var expected = (p.Position - (centre - new Vector2(100, 100))) / 200f;
            // For example, the centre (640, 1010) less the square's corner (540, 910) is (100,
            // 100), which over 200 gives a uv of (0.5, 0.5).
            Assert.Equal(expected.X, p.UV.X, 3);
            Assert.Equal(expected.Y, p.UV.Y, 3);
        }
        // Nothing reaches the square's corners.
        Assert.All(v, p => Assert.True(Vector2.Distance(p.Position, centre - new Vector2(100, 100)) > 40f));
    }

    [Fact]
    public void Without_the_flag_or_without_a_picture_an_image_draws_as_before()
    {
        var tex = new Texture("avatar", 64, 64, new byte[64 * 64 * 4]);
        var square = Box(Root, "Square", new Vector2(100, 100));
        square.sprite = new Sprite(tex);
        var empty = Box(Root, "Empty", new Vector2(100, 100));
        // With no sprite there is nothing to crop, so the flag is ignored and the corner radius
        // shapes the box; 50 on a box of 100 already rounds it fully.
        empty.circular = true;
        empty.cornerRadius = 50f;
        Host.RunFrames(1);
        Assert.Equal(DrawKind.Sprite, CallsFrom(square.gameObject).Single().Kind);
        Assert.Equal(DrawKind.RoundedRect, CallsFrom(empty.gameObject).Single().Kind);
    }
}
