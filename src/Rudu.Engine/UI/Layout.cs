/*
 * Computes sizes and positions for UI rectangles that are arranged by groups or fitted to their
 * content. A change calls LayoutRebuilder.MarkLayoutForRebuild, which climbs to the outermost
 * group in an unbroken chain of parents and queues it with the event system. Rebuild then walks
 * that tree twice, first for widths and then for heights, each time parent before child.
 * Controllers read sizes through LayoutUtility, which asks the layout elements on an object; a
 * LayoutGroup answers by measuring its own children, so sizes flow up while positions flow down.
 * The shared stamp in LayoutRebuilder tells groups when their cached sizes are out of date.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rudu.Engine.UI;

/// <summary>Something with a minimum, preferred and flexible size for layout groups to read (negative: no opinion).</summary>
public interface ILayoutElement
{
    /// <summary>
    /// LayoutUtility reads the size properties without calling this first, so an element that
    /// computes its sizes must bring them up to date in the getters, as LayoutGroup does through
    /// EnsureInput.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Among the layout elements of one object, the highest priority with a value wins.</summary>
    int layoutPriority { get; }
}

/// <summary>Sets the size or position of rectangles during a layout rebuild: horizontally first, then vertically.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own rectangle (runs before the groups on the same object).</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>Reads layout sizes off an object's layout elements.</summary>
public static class LayoutUtility
{
    const int MinW = 0, PrefW = 1, FlexW = 2, MinH = 3, PrefH = 4, FlexH = 5;

    /// <summary>
    /// Axis 0 is horizontal and any other value is taken as vertical.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Property(rect, MinW, 0);
    /// <summary>
    /// Preferred is raised to at least the minimum, so a minimum of 50 and a preferred of 30 give
    /// 50. Layout code relies on this order when it blends between the two.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Property(rect, MinW, 0), Property(rect, PrefW, 0));
    public static float GetFlexibleWidth(RectTransform rect) => Property(rect, FlexW, 0);
    public static float GetMinHeight(RectTransform rect) => Property(rect, MinH, 0);
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Property(rect, MinH, 0), Property(rect, PrefH, 0));
    public static float GetFlexibleHeight(RectTransform rect) => Property(rect, FlexH, 0);

    /// <summary>
    /// Finds one size among the enabled elements of an object. The highest priority that offers a
    /// usable value wins, and equal priorities give the larger value. If a group at priority 0
    /// prefers 80 and a LayoutElement at priority 1 says 120, the result is 120; if the
    /// LayoutElement holds -1, it is 80.
    /// </summary>
    static float Property(RectTransform rect, int which, float fallback)
    {
        float result = fallback;
        int maxPriority = int.MinValue;
        var comps = rect.gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].isActiveAndEnabled) continue;
            int pr = e.layoutPriority;
            if (pr < maxPriority) continue;
            float v = which switch
            {
                MinW => e.minWidth, PrefW => e.preferredWidth, FlexW => e.flexibleWidth,
                MinH => e.minHeight, PrefH => e.preferredHeight, _ => e.flexibleHeight,
            };
            // Skipped before maxPriority is raised, so an element without an opinion does not hide
            // the lower-priority ones.
            if (v < 0 || !float.IsFinite(v)) continue;
            if (pr > maxPriority) { result = v; maxPriority = pr; }
            else if (v > result) result = v;
        }
        return result;
    }
}

/// <summary>Overrides the sizes layout groups read for this object (-1 leaves a value to the other elements), or takes it out of layout.</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    bool _ignore;
    /// <summary>
    /// A negative value means no opinion, so a new LayoutElement changes nothing until a size is
    /// set.
    /// </summary>
    float _minW = -1, _minH = -1, _prefW = -1, _prefH = -1, _flexW = -1, _flexH = -1;
    /// <summary>
    /// One above the 0 that LayoutGroup reports, so explicit sizes override measured ones by
    /// default.
    /// </summary>
    int _priority = 1;

    public bool ignoreLayout { get => _ignore; set { if (_ignore == value) return; _ignore = value; Dirty(); } }
    public float minWidth { get => _minW; set { _minW = value; Dirty(); } }
    public float minHeight { get => _minH; set { _minH = value; Dirty(); } }
    public float preferredWidth { get => _prefW; set { _prefW = value; Dirty(); } }
    public float preferredHeight { get => _prefH; set { _prefH = value; Dirty(); } }
    public float flexibleWidth { get => _flexW; set { _flexW = value; Dirty(); } }
    public float flexibleHeight { get => _flexH; set { _flexH = value; Dirty(); } }
    public int layoutPriority { get => _priority; set { _priority = value; Dirty(); } }

    /// <summary>
    /// Nothing to compute, because the sizes are stored as given.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected internal override bool WantsUpdate => false;
    protected internal override void OnEnable() => Dirty();
    /// <summary>
    /// A disabled element is skipped when sizes are read, so the layout has to run again without
    /// its values.
    /// </summary>
    protected internal override void OnDisable() => Dirty();

    void Dirty()
    {
        if (gameObject?.transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }
}

/// <summary>
/// Rebuilds layouts. A change to something a layout depends on (a child added, removed, activated or resized,
/// a label's text, a group setting) marks the outermost layout group above it; the marked layouts are rebuilt
/// once, before the event system reads the UI and before the canvas draws. A static UI is never laid out again.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// A depth count rather than a flag, because a controller may force a nested rebuild. While it
    /// is above 0 new marks are dropped; otherwise each child that a group moves could queue the
    /// layout again.
    /// </summary>
    static int _rebuilding;
    /// <summary>
    /// Starts at 1 so that it differs from the 0 in a new group's _calcStamp, which makes the first
    /// size read compute.
    /// </summary>
    static int _stamp = 1;

    /// <summary>Changes with each phase of a rebuild, so cached group sizes are computed once per phase.</summary>
    internal static int Stamp => _stamp;
    internal static bool IsRebuilding => _rebuilding > 0;

    /// <summary>Marks the layout that contains <paramref name="rect"/> to be rebuilt before the next event pass or draw.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        // Besides changes made during a rebuild, this drops marks made with no current runtime or
        // for a transform that has no object.
        if (rect == null || _rebuilding > 0 || !Runtime.HasCurrent || rect.gameObject == null) return;
        var root = rect;
        // Climbs while each parent has an enabled group. For an item in a vertical group inside a
        // horizontal group on a plain panel, the root is the horizontal group. A plain object
        // between two groups ends the climb, so the outer one is not marked.
        for (var p = rect.gameObject.Parent?.transform as RectTransform; p != null && HasGroup(p.gameObject); p = p.gameObject.Parent?.transform as RectTransform)
            root = p;
        // With no group above it and no controller of its own, the rectangle has nothing to lay
        // out.
        if (root == rect && !HasController(rect.gameObject)) return;
        EventSystem.For(Runtime.Current).QueueLayout(root);
    }

    /// <summary>Lays out <paramref name="layoutRoot"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        // Works at once and starts exactly at the given root; unlike a mark, it does not climb to
        // the groups above.
        ArgumentNullException.ThrowIfNull(layoutRoot);
        layoutRoot.SyncChain();
        Rebuild(layoutRoot);
    }

    internal static bool HasGroup(GameObject go)
    {
        if (go.layoutGroups == 0) return false; // the only layout groups are LayoutGroups, which the object counts
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup && comps[i].isActiveAndEnabled) return true;
        return false;
    }

    static bool HasController(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && comps[i].isActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Runs the horizontal pass over the whole tree before the vertical one, because heights can
    /// depend on final widths, as in a grid whose column count comes from its width.
    /// </summary>
    internal static void Rebuild(RectTransform root)
    {
        if (root.gameObject.IsDestroyed || !root.gameObject.activeInHierarchy) return;
        _rebuilding++;
        try
        {
            // The stamp moves on before each pass so that groups measure again in it, and once
            // more after the last so that later readers do not get sizes cached midway through the
            // rebuild.
            _stamp++;
            Control(root.gameObject, horizontal: true);
            _stamp++;
            Control(root.gameObject, horizontal: false);
            _stamp++;
        }
        finally { _rebuilding--; }
    }

    /// <summary>
    /// Handles an object fully before its children, so a nested group already has its final size on
    /// this axis when it places its own children.
    /// </summary>
    static void Control(GameObject go, bool horizontal)
    {
        var comps = go.Components;
        int n = comps.Count;
        // Controllers that size their own rectangle come first. A ContentSizeFitter beside a
        // VerticalLayoutGroup sets the height from the group's preferred size, and the group then
        // places its children within that height.
        for (int i = 0; i < n; i++)
            if (comps[i] is ILayoutSelfController c && comps[i].isActiveAndEnabled) Run(c, horizontal);
        for (int i = 0; i < n; i++)
            if (comps[i] is ILayoutController c && c is not ILayoutSelfController && comps[i].isActiveAndEnabled) Run(c, horizontal);
        var ch = go.Children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i].activeInHierarchy && !ch[i].IsDestroyed) Control(ch[i], horizontal);
    }

    /// <summary>
    /// A controller that throws is logged and passed over, so the rest of the tree is still laid
    /// out.
    /// </summary>
    static void Run(ILayoutController c, bool horizontal)
    {
        try
        {
            if (horizontal) c.SetLayoutHorizontal();
            else c.SetLayoutVertical();
        }
        catch (Exception e) { Log.Error($"layout of {c} failed: {e}"); }
    }
}

/// <summary>Base of the layout groups: padding, child alignment, the list of laid-out children and cached sizes.</summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup
{
    RectOffset _padding = new();
    TextAnchor _childAlignment = TextAnchor.UpperLeft;
    protected readonly List<RectTransform> rectChildren = new();

    /// <summary>
    /// Results of the last measurement, indexed by axis: 0 for width, 1 for height.
    /// </summary>
    readonly float[] _totalMin = new float[2], _totalPreferred = new float[2], _totalFlexible = new float[2];
    /// <summary>
    /// The rebuild stamp under which each axis was last measured.
    /// </summary>
    readonly int[] _calcStamp = new int[2];
    /// <summary>
    /// Hash of the padding and children as they were at the end of the last layout, compared by
    /// CheckForChanges.
    /// </summary>
    int _signature;
    /// <summary>
    /// NaN does not equal any size, so the first CheckForChanges marks a group that has not been
    /// laid out.
    /// </summary>
    Vector2 _laidOutSize = new(float.NaN, float.NaN);

    public RectOffset padding
    {
        get => _padding;
        // Marks without comparing, since the same RectOffset may come back with changed contents.
        // Null gives a new RectOffset.
        set { _padding = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set { if (_childAlignment == value) return; _childAlignment = value; SetDirty(); }
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"layout group on '{gameObject.name}' needs a RectTransform");

    protected internal override bool WantsUpdate => false;
    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable()
    {
        // Forgets the last layout, so the group counts as changed when it is enabled again.
        _laidOutSize = new Vector2(float.NaN, float.NaN);
        SetDirty();
    }

    protected void SetDirty()
    {
        if (gameObject?.transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>
    /// For settings of derived groups: stores the value and marks the layout only if it differs, so
    /// assigning the same value each frame costs no rebuild.
    /// </summary>
    protected void SetProperty<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirty();
    }

    // ---------------- change detection ----------------

    int ComputeSignature()
    {
        unchecked
        {
            // Reads the padding's contents, so editing a RectOffset in place is noticed even
            // though the padding setter did not run.
            int h = 17 + _padding.version * 31 + _padding.left * 7 + _padding.right * 11 + _padding.top * 13 + _padding.bottom * 19;
            var ch = gameObject.Children;
            int k = 0;
            for (int i = 0; i < ch.Count; i++)
            {
                var c = ch[i];
                // These tests must match CollectChildren, so that a child entering or leaving the
                // laid-out list changes the hash.
                if (!c.activeInHierarchy || c.IsDestroyed || c.transform is not RectTransform) continue;
                if (IsIgnored(c)) continue;
                // Multiplying at each step makes the hash depend on order, so swapping two
                // children counts as a change. The size of a child is not part of it.
                h = h * 31 + RuntimeHelpers.GetHashCode(c) + ++k;
            }
            return h * 31 + k;
        }
    }

    /// <summary>Called by the canvas each frame: marks the layout when the children or the group's size changed.</summary>
    internal void CheckForChanges(Vector2 size)
    {
        if (size != _laidOutSize || ComputeSignature() != _signature) SetDirty();
    }

    static bool IsIgnored(GameObject go)
    {
        var comps = go.Components;
        // Checks enabled alone, because callers have already left out children that are not
        // active.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement le && le.enabled && le.ignoreLayout) return true;
        return false;
    }

    /// <summary>
    /// Fills the shared list in child order. Inactive, destroyed and ignored children are left out,
    /// so they take no space and no spacing.
    /// </summary>
    protected void CollectChildren()
    {
        rectChildren.Clear();
        var ch = gameObject.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (!c.activeInHierarchy || c.IsDestroyed || c.transform is not RectTransform rt) continue;
            if (IsIgnored(c)) continue;
            rectChildren.Add(rt);
        }
    }

    // ---------------- layout element ----------------

    void EnsureInput(int axis)
    {
        if (_calcStamp[axis] == LayoutRebuilder.Stamp) return;
        // Stored before the calculation, so a read of this group's sizes from within it returns
        // instead of recursing.
        _calcStamp[axis] = LayoutRebuilder.Stamp;
        CollectChildren();
        if (axis == 0) CalculateLayoutInputHorizontal();
        else CalculateLayoutInputVertical();
    }

    public abstract void CalculateLayoutInputHorizontal();
    public abstract void CalculateLayoutInputVertical();

    public float minWidth { get { EnsureInput(0); return _totalMin[0]; } }
    public float preferredWidth { get { EnsureInput(0); return _totalPreferred[0]; } }
    public float flexibleWidth { get { EnsureInput(0); return _totalFlexible[0]; } }
    public float minHeight { get { EnsureInput(1); return _totalMin[1]; } }
    public float preferredHeight { get { EnsureInput(1); return _totalPreferred[1]; } }
    public float flexibleHeight { get { EnsureInput(1); return _totalFlexible[1]; } }
    /// <summary>
    /// The lowest rank used here, so a LayoutElement on the same object overrides the measured
    /// sizes by default.
    /// </summary>
    public int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => _totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => _totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => _totalFlexible[axis];

    /// <summary>
    /// Derived groups hand in their totals here, padding included. A negative flexible size means
    /// the group has no opinion.
    /// </summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        _totalMin[axis] = totalMin;
        _totalPreferred[axis] = totalPreferred;
        _totalFlexible[axis] = totalFlexible;
    }

    // ---------------- controller ----------------

    public void SetLayoutHorizontal()
    {
        EnsureInput(0);
        // EnsureInput may return from its cache without touching the list, so the children are
        // collected again before they are placed.
        CollectChildren();
        SetLayout(0);
    }

    public void SetLayoutVertical()
    {
        EnsureInput(1);
        CollectChildren();
        SetLayout(1);
        // Recorded only after the vertical pass, when both axes are final; these are the values
        // CheckForChanges compares with.
        _laidOutSize = rectTransform.Size;
        _signature = ComputeSignature();
    }

    protected abstract void SetLayout(int axis);

    // ---------------- helpers ----------------

    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>
    /// Distance from the left or top edge to where the content starts. In a 200-wide group with
    /// padding 10 on both sides and 100 of content, the surplus is 80, and centre alignment gives
    /// 10 + 40 = 50.
    /// </summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = Ax.Get(rectTransform.Size, axis);
        // Negative when the content is too large. Start alignment then overflows only at the far
        // end, while centre alignment splits the overflow between both ends.
        float surplus = available - required;
        // The anchor's number is read as row * 3 + column, each halved: a value of 5 gives 1
        // across and 0.5 down.
        float alignment = GetAlignmentOnAxis(axis);
        return (axis == 0 ? _padding.left : _padding.top) + surplus * alignment;
    }

    /// <summary>Places a child <paramref name="pos"/> pixels from the left (axis 0) or top (axis 1) edge with the given size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size) =>
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    /// <summary>Places a child <paramref name="pos"/> pixels from the left or top edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos) =>
        rect.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, Ax.Get(rect.sizeDelta, axis));
}

/// <summary>
/// Lays children out in a row or a column. Defaults follow the usual UI toolkit: the group controls the
/// children's sizes and expands them to share the free space; turn <c>childControl*</c> and
/// <c>childForceExpand*</c> off to keep the children's own sizes.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    float _spacing;
    bool _expandW = true, _expandH = true, _controlW = true, _controlH = true, _reverse;

    public float spacing { get => _spacing; set => SetProperty(ref _spacing, value); }
    public bool childForceExpandWidth { get => _expandW; set => SetProperty(ref _expandW, value); }
    public bool childForceExpandHeight { get => _expandH; set => SetProperty(ref _expandH, value); }
    public bool childControlWidth { get => _controlW; set => SetProperty(ref _controlW, value); }
    public bool childControlHeight { get => _controlH; set => SetProperty(ref _controlH, value); }
    public bool reverseArrangement { get => _reverse; set => SetProperty(ref _reverse, value); }

    protected abstract bool IsVertical { get; }

    public override void CalculateLayoutInputHorizontal() => CalcAlongAxis(0);
    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1);
    protected override void SetLayout(int axis) => SetChildrenAlongAxis(axis);

    /// <summary>
    /// Gives the sizes of the cell a child is placed in. An uncontrolled child keeps its sizeDelta,
    /// which then serves as both minimum and preferred.
    /// </summary>
    void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            min = Ax.Get(child.sizeDelta, axis);
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Gives the child at least one share of the free space. This holds for uncontrolled
        // children too: the cell grows and the child is aligned inside it.
        if (forceExpand) flexible = MathF.Max(flexible, 1);
    }

    void CalcAlongAxis(int axis)
    {
        float combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        bool control = axis == 0 ? _controlW : _controlH;
        bool expand = axis == 0 ? _expandW : _expandH;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0;
        // True when the axis runs across the line of children, such as the width of a vertical
        // group. Across the line the largest child decides; along it the sizes add up.
        bool alongOther = IsVertical ^ (axis == 1);
        foreach (var child in rectChildren)
        {
            GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
            if (alongOther)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(pref + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flex, totalFlexible);
            }
            else
            {
                // Each child brings one spacing, and the extra one is taken off after the loop.
                // Children of 30 and 50 with spacing 10 and total padding 20 give 20 + 40 + 60 -
                // 10 = 110.
                totalMin += min + _spacing;
                totalPreferred += pref + _spacing;
                totalFlexible += flex;
            }
        }
        // An empty group has added no spacing, so its size stays at the padding.
        if (!alongOther && rectChildren.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>
    /// Places the children on one axis from the totals measured by CalcAlongAxis, so EnsureInput
    /// must have run for this axis first.
    /// </summary>
    void SetChildrenAlongAxis(int axis)
    {
        float size = Ax.Get(rectTransform.Size, axis);
        bool control = axis == 0 ? _controlW : _controlH;
        bool expand = axis == 0 ? _expandW : _expandH;
        float alignmentOnAxis = GetAlignmentOnAxis(axis);
        bool alongOther = IsVertical ^ (axis == 1);
        int count = rectChildren.Count;
        if (alongOther)
        {
            float innerSize = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int k = 0; k < count; k++)
            {
                var child = rectChildren[k];
                GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
                // A flexible child fills the inner space, while others stop at their preferred
                // size. With 180 inside a 200-wide group, a child preferring 60 gets 180 or 60.
                // The inner Max calls keep the upper bound from falling below min, which would
                // make Math.Clamp throw.
                float required = Math.Clamp(innerSize, min, flex > 0 ? MathF.Max(min, size) : MathF.Max(min, pref));
                float start = GetStartOffset(axis, required);
                if (control) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    // Aligns the unchanged child inside its cell: a 60-wide child in a 180-wide
                    // cell starts 60 in when centred.
                    float offsetInCell = (required - Ax.Get(child.sizeDelta, axis)) * alignmentOnAxis;
                    SetChildAlongAxis(child, axis, start + offsetInCell);
                }
            }
        }
        else
        {
            float pos = axis == 0 ? padding.left : padding.top;
            float itemFlexibleMultiplier = 0;
            float surplus = size - GetTotalPreferredSize(axis);
            if (surplus > 0)
            {
                // Without flexible children the spare space stays empty and the whole run is
                // shifted by the alignment. GetStartOffset adds the padding itself, so it is taken
                // off the total first.
                if (GetTotalFlexibleSize(axis) == 0)
                    pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
                else if (GetTotalFlexibleSize(axis) > 0)
                    itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
            // How far the children grow from minimum (0) to preferred (1). Totals of 100 and 200
            // in a size of 150 give 0.5, so a child of 20 to 60 gets 40. Below the minimum total
            // it stays 0, so children keep their minimum and overflow.
            float minMaxLerp = 0;
            // Equal totals would divide by zero. The blend then makes no difference, as each
            // child's minimum equals its preferred size.
            if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
                minMaxLerp = Mathf.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
            for (int k = 0; k < count; k++)
            {
                // Reversing changes the order in which children are taken, while positions still
                // run from the left or top edge.
                var child = rectChildren[_reverse ? count - 1 - k : k];
                GetChildSizes(child, axis, control, expand, out float min, out float pref, out float flex);
                float childSize = Mathf.LerpUnclamped(min, pref, minMaxLerp) + flex * itemFlexibleMultiplier;
                if (control) SetChildAlongAxis(child, axis, pos, childSize);
                else
                {
                    float offsetInCell = (childSize - Ax.Get(child.sizeDelta, axis)) * alignmentOnAxis;
                    SetChildAlongAxis(child, axis, pos + offsetInCell);
                }
                // Advances by the cell, not by the child's own size, so uncontrolled children keep
                // even shares of the free space.
                pos += childSize + _spacing;
            }
        }
    }
}

/// <summary>Lays children out left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => false;
}

/// <summary>Lays children out top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Lays children out in cells of <see cref="cellSize"/>, row by row (or column by column), sizing each child to its cell.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers matter: SetLayout reads value % 2 as right and value / 2 as lower, so LowerRight
    /// (3) sets both.
    /// </summary>
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    Corner _startCorner = Corner.UpperLeft;
    Axis _startAxis = Axis.Horizontal;
    Vector2 _cellSize = new(100, 100);
    Vector2 _spacing;
    Constraint _constraint = Constraint.Flexible;
    int _constraintCount = 2;

    public Corner startCorner { get => _startCorner; set => SetProperty(ref _startCorner, value); }
    public Axis startAxis { get => _startAxis; set => SetProperty(ref _startAxis, value); }
    public Vector2 cellSize { get => _cellSize; set => SetProperty(ref _cellSize, value); }
    public Vector2 spacing { get => _spacing; set => SetProperty(ref _spacing, value); }
    public Constraint constraint { get => _constraint; set => SetProperty(ref _constraint, value); }
    /// <summary>
    /// Kept at 1 or more because the cell counts are divided by it.
    /// </summary>
    public int constraintCount { get => _constraintCount; set => SetProperty(ref _constraintCount, Math.Max(1, value)); }

    public override void CalculateLayoutInputHorizontal()
    {
        int minColumns, preferredColumns;
        int n = rectChildren.Count;
        if (_constraint == Constraint.FixedColumnCount) minColumns = preferredColumns = _constraintCount;
        else if (_constraint == Constraint.FixedRowCount) minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else
        {
            // A flexible grid can shrink to one column but prefers to be about square: 10 children
            // ask for 4 columns.
            minColumns = 1;
            preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
        }
        SetLayoutInputForAxis(
            padding.horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding.horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int minRows;
        int n = rectChildren.Count;
        if (_constraint == Constraint.FixedColumnCount) minRows = (int)MathF.Ceiling(n / (float)_constraintCount - 0.001f);
        else if (_constraint == Constraint.FixedRowCount) minRows = _constraintCount;
        else
        {
            // Relies on the width already being final, which holds in the vertical pass of a
            // rebuild.
            float width = rectTransform.Size.X;
            // One spacing is added because the last column has no gap after it. Cells of 100 with
            // spacing 20 in a width of 340 give 360 / 120 = 3 columns; 7 children then need 3 rows
            // and a height of 3 * 120 - 20 = 340.
            int cellCountX = Math.Max(1, (int)MathF.Floor((width - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            minRows = (int)MathF.Ceiling(n / (float)cellCountX);
        }
        float minSpace = padding.vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        // Minimum and preferred are the same, since the row count is already settled and rows do
        // not shrink.
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    protected override void SetLayout(int axis)
    {
        // Both axes are placed in the vertical pass, once the width is final.
        if (axis == 0)
        {
            foreach (var rt in rectChildren)
            {
                // Pinning both anchors to the top left corner makes sizeDelta the child's actual
                // size, whatever the size of the grid.
                rt.anchorMin = new Vector2(0, 1);
                rt.anchorMax = new Vector2(0, 1);
                rt.sizeDelta = _cellSize;
            }
            return;
        }
        var size = rectTransform.Size;
        int count = rectChildren.Count;
        int cellCountX = 1, cellCountY = 1;
        if (_constraint == Constraint.FixedColumnCount)
        {
            cellCountX = _constraintCount;
            // Integer division rounded up: 7 children in 3 columns give 2 full rows and one more.
            if (count > cellCountX) cellCountY = count / cellCountX + (count % cellCountX > 0 ? 1 : 0);
        }
        else if (_constraint == Constraint.FixedRowCount)
        {
            cellCountY = _constraintCount;
            if (count > cellCountY) cellCountX = count / cellCountY + (count % cellCountY > 0 ? 1 : 0);
        }
        else
        {
            // Cells that take no room would divide by zero or less, so the count becomes unlimited
            // and everything falls on one line; the clamps below bring it back to the number of
            // children.
            cellCountX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
            cellCountY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
        }
        int cornerX = (int)_startCorner % 2;
        int cornerY = (int)_startCorner / 2;
        int cellsPerMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // Columns really used, not those that would fit, so the alignment works on the filled
            // block. With room for 8 columns and only 3 children, this is 3.
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellCountX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis)));
        }
        // Size of the filled block with gaps only between cells: 3 columns of 100 with spacing 20
        // take 340.
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int px, py;
            // Fills along the start axis first. With 3 cells per row, child 5 lands in column 2 of
            // row 1.
            if (_startAxis == Axis.Horizontal) { px = i % cellsPerMainAxis; py = i / cellsPerMainAxis; }
            else { px = i / cellsPerMainAxis; py = i % cellsPerMainAxis; }
            // Starting from the right or bottom mirrors the cell within the used block, so with 3
            // columns, column 2 becomes column 0.
            if (cornerX == 1) px = actualX - 1 - px;
            if (cornerY == 1) py = actualY - 1 - py;
            SetChildAlongAxis(rectChildren[i], 0, start.X + (_cellSize.X + _spacing.X) * px, _cellSize.X);
            SetChildAlongAxis(rectChildren[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * py, _cellSize.Y);
        }
    }
}

/// <summary>Sizes its own rectangle to its minimum or preferred layout size (a list's content growing with its items, a label growing with its text).</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    FitMode _h = FitMode.Unconstrained, _v = FitMode.Unconstrained;

    public FitMode horizontalFit { get => _h; set { if (_h == value) return; _h = value; Dirty(); } }
    public FitMode verticalFit { get => _v; set { if (_v == value) return; _v = value; Dirty(); } }

    protected internal override bool WantsUpdate => false;
    protected internal override void OnEnable() => Dirty();
    /// <summary>
    /// The fitted size stays after the fitter is disabled, because no earlier size is stored here;
    /// the mark lets groups above lay out again.
    /// </summary>
    protected internal override void OnDisable() => Dirty();

    void Dirty()
    {
        if (gameObject?.transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public void SetLayoutHorizontal() => Fit(0);
    public void SetLayoutVertical() => Fit(1);

    /// <summary>
    /// Sets one side of the rectangle from the object's own layout elements. In the vertical pass
    /// the width is already final, so a grid on the same object reports the height for its real
    /// column count.
    /// </summary>
    void Fit(int axis)
    {
        var mode = axis == 0 ? _h : _v;
        if (mode == FitMode.Unconstrained || transform is not RectTransform rt) return;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        // The cast relies on RectTransform.Axis numbering its axes as the layout code does, with 0
        // for horizontal and 1 for vertical.
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
