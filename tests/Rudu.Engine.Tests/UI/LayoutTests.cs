/*
 * Checks that layout groups and size fitters place and size their children, and that a rebuild
 * happens when it is needed and not otherwise. Tests of pure arithmetic call
 * LayoutRebuilder.ForceRebuildLayoutImmediate and compare rectangles at once. Tests of change
 * detection only run frames through Host, so they pass only if the engine notices the change by
 * itself. Rel turns canvas rectangles into offsets from the parent's top-left corner, which lets
 * expected values be worked out from padding, sizes and spacing.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Engine.Tests.UI;

public sealed class LayoutTests : UiTestBase
{
    /// <summary>A child's rectangle relative to its parent's top-left corner (y down): x, y, width, height.</summary>
    static (float x, float y, float w, float h) Rel(RectTransform child)
    {
        // Parent and child are both read in canvas space and subtracted, so the result doesn't
        // depend on anchors or pivot. The parent must be a RectTransform, or the cast throws.
        // Rounding to two decimals lets tests compare the tuples exactly.
        var p = ((RectTransform)child.parent!).GetCanvasRect();
        var c = child.GetCanvasRect();
        return (MathF.Round(c.x - p.x, 2), MathF.Round(c.y - p.y, 2), MathF.Round(c.width, 2), MathF.Round(c.height, 2));
    }

    RectTransform Parent(Vector2 size) => Ui.Create("Parent", Root, size);

    static RectTransform Child(RectTransform parent, string name, Vector2 size)
    {
        var rt = Ui.Create(name, parent.gameObject, size);
        rt.gameObject.AddComponent<Image>();
        return rt;
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 10f)]
    [InlineData(TextAnchor.UpperCenter, 145f)]
    [InlineData(TextAnchor.UpperRight, 280f)]
    public void Vertical_group_stacks_children_with_padding_spacing_and_alignment(TextAnchor align, float firstX)
    {
        // Across, padding is 10 left and 20 right, leaving 370 of 400 for the 100 wide child A.
        // Left gives 10, centre 10 + 270 / 2 = 145, right 400 - 20 - 100 = 280.
        var parent = Parent(new Vector2(400, 1000));
        var g = parent.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(10, 20, 30, 40);
        g.spacing = 15;
        g.childAlignment = align;
        // With control and expansion both off, children keep their own sizes and only their
        // positions are set.
        g.childControlWidth = g.childControlHeight = false;
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        var a = Child(parent, "A", new Vector2(100, 50));
        var b = Child(parent, "B", new Vector2(120, 60));
        var c = Child(parent, "C", new Vector2(80, 40));
        LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
        Assert.Equal((firstX, 30f, 100f, 50f), Rel(a));
        // Top padding 30 + height 50 + spacing 15 = 95; then 95 + 60 + 15 = 170.
        Assert.Equal(95f, Rel(b).y);
        Assert.Equal(170f, Rel(c).y);
        // Top padding, the three heights with two gaps between them, and bottom padding: 250 in
        // all, independent of the parent's 1000.
        Assert.Equal(30 + 50 + 15 + 60 + 15 + 40 + 40, g.preferredHeight, 3);
    }

    [Fact]
    public void Horizontal_group_by_default_sizes_children_to_share_the_space()
    {
        var parent = Parent(new Vector2(620, 100));
        var g = parent.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.spacing = 10;
        // The 50 x 50 sizes are there to be overridden: by default the group sets both width and
        // height. Two gaps of 10 leave 600 of 620, so each child gets 200 and the full height of
        // 100.
        var kids = Enumerable.Range(0, 3).Select(i => Child(parent, $"K{i}", new Vector2(50, 50))).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
        Assert.Equal(new[] { (0f, 0f, 200f, 100f), (210f, 0f, 200f, 100f), (420f, 0f, 200f, 100f) }, kids.Select(Rel));

        // A preferred width from a layout element, flexible space shared by the rest.
        var le = kids[0].gameObject.AddComponent<LayoutElement>();
        le.preferredWidth = 300;
        le.flexibleWidth = 0;
        // Expansion is off so that only the flexible widths share out the spare room. 620 - 20 for
        // gaps - 300 preferred leaves 300, split 1 : 1 into 150 each.
        g.childForceExpandWidth = false;
        kids[1].gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        kids[2].gameObject.AddComponent<LayoutElement>().flexibleWidth = 1;
        LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
        Assert.Equal(new[] { (0f, 0f, 300f, 100f), (310f, 0f, 150f, 100f), (470f, 0f, 150f, 100f) }, kids.Select(Rel));
    }

    [Fact]
    public void Grid_places_cells_in_rows_with_a_column_count()
    {
        var parent = Parent(new Vector2(400, 400));
        var g = parent.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 80);
        g.spacing = new Vector2(10, 20);
        g.padding = new RectOffset(5, 0, 7, 0);
        g.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        g.constraintCount = 3;
        // Five cells in three columns leave the second row partly filled. The children's own 10 x
        // 10 size must give way to cellSize.
        var cells = Enumerable.Range(0, 5).Select(i => Child(parent, $"C{i}", new Vector2(10, 10))).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(parent);
        // One step is cell plus spacing: 100 + 10 across and 80 + 20 down, starting at the padding
        // (5, 7). Cell 4 is in column 1, row 1, so it lies at (115, 107).
        for (int i = 0; i < 5; i++)
            Assert.Equal((5f + 110 * (i % 3), 7f + 100 * (i / 3), 100f, 80f), Rel(cells[i]));
        Assert.Equal(7 + 80 + 20 + 80, g.preferredHeight, 3);
    }

    [Fact]
    public void Layouts_rebuild_when_children_are_added_removed_activated_or_resized()
    {
        var parent = Parent(new Vector2(400, 1000));
        var g = parent.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 10;
        g.childControlWidth = g.childControlHeight = false;
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        var a = Child(parent, "A", new Vector2(100, 100));
        var b = Child(parent, "B", new Vector2(100, 100));
        // From here on nothing forces a rebuild. Each step changes one thing about the children,
        // runs frames and reads the new positions.
        Host.RunFrames(1);
        Assert.Equal(110f, Rel(b).y);

        // An inactive child takes neither height nor spacing, so B moves up to 0.
        a.gameObject.SetActive(false);
        Host.RunFrames(1);
        Assert.Equal(0f, Rel(b).y);

        a.gameObject.SetActive(true);
        a.sizeDelta = new Vector2(100, 200);
        Host.RunFrames(1);
        Assert.Equal(210f, Rel(b).y);

        var c = Child(parent, "C", new Vector2(100, 100));
        // C goes in front, so the order is now C, A, B, and A starts at 100 + 10.
        c.SetAsFirstSibling();
        Host.RunFrames(1);
        Assert.Equal(0f, Rel(c).y);
        Assert.Equal(110f, Rel(a).y);

        // Reparenting a child into the group (without activation changes) is noticed too.
        var stray = Child((RectTransform)Root.transform, "Stray", new Vector2(100, 50));
        Host.RunFrames(1);
        stray.SetParent(parent, false);
        Host.RunFrames(1);
        // C, A and B take 100, 200 and 100, each followed by a gap of 10, which puts Stray at 430.
        Assert.Equal(110f + 210f + 100f + 10f, Rel(stray).y);

        GameObject.Destroy(c.gameObject);
        // Two frames leave room for the removal itself and for the layout that follows from it.
        Host.RunFrames(2);
        Assert.Equal(0f, Rel(a).y);

        // Ignored children keep their place.
        var ignored = Child(parent, "Ignored", new Vector2(100, 100));
        ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        ignored.anchoredPosition = new Vector2(123, 0);
        Host.RunFrames(1);
        Assert.Equal(new Vector2(123, 0), ignored.anchoredPosition);
    }

    [Fact]
    public void A_group_swapped_for_another_on_the_same_object_still_notices_a_child_moved_in()
    {
        var parent = Parent(new Vector2(400, 400));
        var a = Child(parent, "A", new Vector2(100, 50));
        var first = parent.gameObject.AddComponent<VerticalLayoutGroup>();
        first.childControlWidth = first.childControlHeight = false;
        first.childForceExpandWidth = first.childForceExpandHeight = false;
        Host.RunFrames(2);
        // The first group gets frames to settle before it is destroyed, and its removal gets
        // frames too, so the second group starts on an object that has already had one group come
        // and go.
        Component.Destroy(first);
        Host.RunFrames(2);

        var second = parent.gameObject.AddComponent<HorizontalLayoutGroup>();
        second.childControlWidth = second.childControlHeight = false;
        second.childForceExpandWidth = second.childForceExpandHeight = false;
        second.spacing = 10;
        Host.RunFrames(2);
        Assert.Equal(0f, Rel(a).x);

        // Moved in without any activation change: only the frame's own check of the group sees it.
        var stray = Child((RectTransform)Root.transform, "Stray", new Vector2(80, 50));
        Host.RunFrames(1);
        stray.SetParent(parent, false);
        Host.RunFrames(2);
        // Placed after A: 100 wide plus a gap of 10. Its y of 0 shows that the horizontal group
        // did the placing, as a vertical one would have put it under A.
        Assert.Equal(110f, Rel(stray).x);
        Assert.Equal(0f, Rel(stray).y);
    }

    [Fact]
    public void Content_size_fitter_grows_content_with_its_items_and_labels_with_their_text()
    {
        var content = Parent(new Vector2(400, 10));
        // With the pivot on the top edge, added height extends the content downwards.
        content.pivot = new Vector2(0.5f, 1);
        var g = content.gameObject.AddComponent<VerticalLayoutGroup>();
        g.padding = new RectOffset(0, 0, 20, 20);
        g.spacing = 10;
        g.childControlWidth = g.childControlHeight = false;
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        var fit = content.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) Child(content, $"Item{i}", new Vector2(300, 100));
        LayoutRebuilder.ForceRebuildLayoutImmediate(content);
        // Padding 20 + 20, four items of 100 and three gaps of 10 make 470. A fifth item adds 110,
        // giving 580, this time noticed by the frame and not forced.
        Assert.Equal(40 + 400 + 30, content.rect.height, 3);

        Child(content, "Item4", new Vector2(300, 100));
        Host.RunFrames(1);
        Assert.Equal(40 + 500 + 40, content.rect.height, 3);

        // A wrapping label sized by a fitter: taller as its text gets longer, same width.
        var label = Ui.Label(Root, "Text", "short", 40, size: new Vector2(300, 10));
        var lf = label.gameObject.AddComponent<ContentSizeFitter>();
        lf.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        Host.RunFrames(1);
        // Height of a single line, used as the unit below so that the test doesn't rely on exact
        // font metrics.
        float one = label.rectTransform!.rect.height;
        label.text = "a much longer text that wraps onto several lines";
        Host.RunFrames(1);
        Assert.True(label.rectTransform.rect.height >= 3 * one, $"{label.rectTransform.rect.height} vs {one}");
        // Only verticalFit was set, so the width given at creation stays and the text has to wrap
        // in it.
        Assert.Equal(300, label.rectTransform.rect.width, 3);
    }

    [Fact]
    public void A_static_ui_is_not_laid_out_again()
    {
        var parent = Parent(new Vector2(400, 1000));
        var g = parent.gameObject.AddComponent<VerticalLayoutGroup>();
        // Sits on the same object as the group, so it is called along with it whenever that object
        // is laid out.
        var counter = parent.gameObject.AddComponent<CountingController>();
        Child(parent, "A", new Vector2(100, 100));
        Child(parent, "B", new Vector2(100, 100));
        Host.RunFrames(3);
        // Taken after the first frames, because the initial build may need more than one run. What
        // counts is that 30 idle frames add none and that one change of spacing adds exactly one.
        int after = counter.Runs;
        Assert.True(after > 0);
        Host.RunFrames(30);
        Assert.Equal(after, counter.Runs);
        g.spacing = 5;
        Host.RunFrames(3);
        Assert.Equal(after + 1, counter.Runs);
    }

    sealed class CountingController : Component, ILayoutController
    {
        public int Runs;
        protected internal override bool WantsUpdate => false;
        /// <summary>
        /// Only the horizontal pass counts, so a rebuild that makes both passes adds one and not
        /// two.
        /// </summary>
        public void SetLayoutHorizontal() => Runs++;
        public void SetLayoutVertical() { }
    }

    /// <summary>Runs an action once, in the late update of the next frame (after the frame's layout check).</summary>
    sealed class LateOnce : Component
    {
        public Action? Do;

        protected internal override void LateUpdate()
        {
            var d = Do;
            // Cleared before the call, so the action runs once, and a test can tell from a null Do
            // that it has run.
            Do = null;
            d?.Invoke();
        }
    }

    /// <summary>
    /// Each name selects a way to make the list visible again in the switch of the test below. The
    /// last one has no case of its own there and falls to the default arm.
    /// </summary>
    public static TheoryData<string> Reveals => new() { "alpha", "group disabled", "group removed", "inner group ignores it" };

    [Theory]
    [MemberData(nameof(Reveals))]
    public void A_layout_faded_out_is_left_alone_and_is_up_to_date_in_the_frame_it_shows(string reveal)
    {
        var panel = Parent(new Vector2(400, 1000));
        var fade = panel.gameObject.AddComponent<CanvasGroup>();
        var list = Child(panel, "List", new Vector2(400, 1000));
        // Needed for the last reveal only: a group of its own lets the list step out of the faded
        // parent group.
        var inner = list.gameObject.AddComponent<CanvasGroup>();
        var g = list.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 10;
        g.childControlWidth = g.childControlHeight = false;
        g.childForceExpandWidth = g.childForceExpandHeight = false;
        var a = Child(list, "A", new Vector2(100, 100));
        var b = Child(list, "B", new Vector2(100, 100));
        Host.RunFrames(1);
        Assert.Equal(110f, Rel(b).y);

        // Faded out, a change that only the per-frame check notices (padding) waits: nothing of it shows.
        fade.alpha = 0;
        Host.RunFrames(1);
        // Changes the padding object in place, without assigning g.padding, so the group's setter
        // isn't involved.
        g.padding.top = 40;
        Host.RunFrames(2);
        Assert.Equal(110f, Rel(b).y);

        // Shown late in a frame (after that frame's check), it is laid out before the frame is drawn.
        var late = Root.AddComponent<LateOnce>();
        late.Do = reveal switch
        {
            "alpha" => () => fade.alpha = 0.05f,
            "group disabled" => () => fade.enabled = false,
            "group removed" => () => Component.Destroy(fade),
            _ => () => inner.ignoreParentGroups = true,
        };
        Host.RunFrames(1);
        // Proves that the reveal happened within this one frame. B must then be at 40 + 100 + 10 =
        // 150 with no further frame run.
        Assert.Null(late.Do);
        Assert.Equal(150f, Rel(b).y);
    }
}
