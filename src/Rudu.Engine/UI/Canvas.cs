using System.Numerics;

namespace Rudu.Engine.UI;

/// <summary>
/// The fixed stacking order of the game's canvases (<see cref="Canvas.sortingOrder"/>), lowest drawn first:
/// <list type="number">
/// <item><see cref="Content"/>: the content scene's own screens (lobby, board HUD, mini-games).</item>
/// <item><see cref="Shell"/>: persistent shell bars that sit over every content scene (currency bar, banner space).</item>
/// <item><see cref="Popups"/>: panels opened over a screen (settings, shop, rewards).</item>
/// <item><see cref="Dialogs"/>: confirmation dialogs, which may be raised from a popup and must sit above it.</item>
/// <item><see cref="LoadingOverlay"/>: covers everything while a scene changes, including dialogs the old scene left open.</item>
/// <item><see cref="AdBlocker"/>: the full-screen ad and its input blocker; an interstitial can show during a scene change, so above loading.</item>
/// <item><see cref="Toasts"/>: short messages ("reward granted", "no ad available") that must stay readable over an ad or loading screen; they take no input.</item>
/// <item><see cref="DebugConsole"/>: the tester's console, above all.</item>
/// </list>
/// </summary>
public static class UiLayers
{
    public const int Content = 0;
    public const int Shell = 100;
    public const int Popups = 200;
    public const int Dialogs = 300;
    public const int LoadingOverlay = 400;
    public const int AdBlocker = 500;
    public const int Toasts = 600;
    public const int DebugConsole = 1000;
}

/// <summary>
/// A screen-space canvas at the 1080x1920 reference (the host scales it into the window). Each frame it lays
/// out what is dirty and draws its subtree in hierarchy order: an object's graphics, then its children.
/// Inactive objects are skipped, canvas-group alpha multiplies into everything below, masks clip children.
/// A canvas under another canvas is drawn as part of it. Canvases stack by <see cref="sortingOrder"/>
/// (see <see cref="UiLayers"/>), then by the order the frame reaches them.
/// </summary>
public sealed class Canvas : Component, IRenderRoot
{
    int _sortingOrder;
    internal int drawSeq;

    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    public RenderOrder RenderOrder => new(RenderOrder.CanvasGroup, _sortingOrder, 0);

    public RectTransform? rectTransform => transform as RectTransform;
    public Vector2 referenceResolution => RectTransform.CanvasSize;
    /// <summary>Canvas pixels per reference pixel: always 1, the host scales the whole canvas.</summary>
    public float scaleFactor => 1f;

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var p = gameObject.Parent; p != null; p = p.Parent)
            {
                var c = p.GetComponent<Canvas>();
                if (c != null && c.isActiveAndEnabled) return false;
            }
            return true;
        }
    }

    public Canvas rootCanvas
    {
        get
        {
            var top = this;
            for (var p = gameObject.Parent; p != null; p = p.Parent)
            {
                var c = p.GetComponent<Canvas>();
                if (c != null && c.isActiveAndEnabled) top = c;
            }
            return top;
        }
    }

    protected internal override bool WantsUpdate => false;

    protected internal override void OnEnable()
    {
        EventSystem.For(Runtime.Current).Register(this);
        RefreshRoot();
    }

    protected internal override void OnDisable()
    {
        EventSystem.For(Runtime.Current).Unregister(this);
        if (transform is RectTransform rt && rt.rootCanvas == this) rt.rootCanvas = null;
    }

    /// <summary>Notes whether this is a root canvas; a root canvas's own rectangle is the reference, centred at (540, 960).</summary>
    internal void RefreshRoot()
    {
        bool root = isRootCanvas;
        if (transform is not RectTransform rt)
        {
            if (root)
            {
                var lp = transform.localPosition;
                if (lp.X != RenderContext.CanvasWidth / 2 || lp.Y != RenderContext.CanvasHeight / 2)
                    transform.localPosition = new Vector3(RenderContext.CanvasWidth / 2, RenderContext.CanvasHeight / 2, lp.Z);
            }
            return;
        }
        if (root)
        {
            rt.rootCanvas = this;
            rt.SyncChain();
        }
        else if (rt.rootCanvas == this) rt.rootCanvas = null;
    }

    public void Emit(RenderContext ctx)
    {
        var es = EventSystem.For(Runtime.Current);
        RefreshRoot();
        es.PrepareFrame();
        drawSeq = es.NextDrawSeq();
        if (!isRootCanvas) return;
        var node = RootNode();
        UiWalker.Draw(gameObject, node, ctx);
    }

    internal UiNode RootNode()
    {
        var n = UiNode.Root();
        UiWalker.ApplyGroups(gameObject, ref n);
        return n;
    }

    /// <summary>Lays out everything that is dirty on every canvas now.</summary>
    public static void ForceUpdateCanvases() => EventSystem.For(Runtime.Current).PrepareFrame();

    public override string ToString() => $"Canvas '{gameObject?.name}' ({_sortingOrder})";
}

/// <summary>
/// Fades and gates a subtree: <see cref="alpha"/> multiplies into every graphic below (nested groups
/// multiply), <see cref="interactable"/> false disables the selectables below, <see cref="blocksRaycasts"/>
/// false lets the pointer pass through the subtree to what is behind it.
/// </summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    bool _interactable = true;
    bool _ignoreParentGroups;

    /// <summary>
    /// Counts the moments a faded-out subtree may show again (alpha up from 0, a group of alpha 0 disabled or
    /// removed, a group told to ignore the ones above it). The per-frame layout check leaves faded-out subtrees
    /// alone and walks again, within the same frame, when this changes.
    /// </summary>
    internal static int Reveals;

    /// <summary>Groups alive that ignore the groups above them: while there are any, a subtree under alpha 0 may still show.</summary>
    internal static int IgnoringParents;

    // A new run starts with no groups at all.
    static CanvasGroup() => StaticReset.Register(() => IgnoringParents = 0);

    public float alpha
    {
        get => _alpha;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            if (_alpha == 0f && v != 0f) Reveals++;
            _alpha = v;
        }
    }

    /// <summary>Whether nothing below shows: enabled, alive and at alpha 0 (and no group alive ignores the ones above it).</summary>
    internal bool HidesSubtree => _alpha == 0f && enabled && !destroyed && IgnoringParents == 0;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            NotifySelectables();
        }
    }

    public bool blocksRaycasts = true;

    /// <summary>When true, groups above this one are ignored (alpha and flags start again here).</summary>
    public bool ignoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            IgnoringParents += value ? 1 : -1;
            Reveals++;
        }
    }

    protected internal override bool WantsUpdate => false;
    protected internal override void OnEnable() => NotifySelectables();

    protected internal override void OnDisable()
    {
        if (_alpha == 0f) Reveals++;
        NotifySelectables();
    }

    protected internal override void OnDestroy()
    {
        if (_alpha == 0f) Reveals++;
        if (_ignoreParentGroups)
        {
            _ignoreParentGroups = false;
            IgnoringParents--;
        }
    }

    void NotifySelectables()
    {
        if (gameObject == null || !gameObject.activeInHierarchy) return;
        foreach (var s in gameObject.GetComponentsInChildren<Selectable>()) s.OnCanvasGroupChanged();
    }
}

/// <summary>Clips children to this object's rectangle (its bounding box on the canvas) and draws its own graphic.</summary>
public sealed class Mask : Component
{
    /// <summary>When false, the graphic on the mask's object is not drawn (it still takes the pointer).</summary>
    public bool showMaskGraphic = true;
    protected internal override bool WantsUpdate => false;
}

/// <summary>Clips children to this object's rectangle, without needing a graphic.</summary>
public sealed class RectMask2D : Component
{
    protected internal override bool WantsUpdate => false;
}

/// <summary>Something drawn after an object's children (the caret of an input field).</summary>
internal interface IUiOverlay
{
    void EmitOverlay(RenderContext ctx, in UiNode node);
}

/// <summary>
/// The per-frame walks over a canvas subtree. Draw: an object's graphics, then (clipped by its mask) its
/// children in order, then its overlays. Raycast: the reverse, so the last drawn is hit first.
/// <para>
/// Clip calls: <see cref="DrawKind.PushClip"/> carries the new clip in <see cref="DrawCall.Clip"/> (already
/// intersected with any outer clip); the matching <see cref="DrawKind.PopClip"/> carries the clip to go back
/// to (the whole canvas when none), so a renderer may either keep a stack or set the scissor from the call.
/// </para>
/// </summary>
internal static class UiWalker
{
    static readonly Vector2 Half = new(0.5f, 0.5f);
    static readonly RectF WholeCanvas = new(0, 0, RenderContext.CanvasWidth, RenderContext.CanvasHeight);

    public static void ApplyGroups(GameObject go, ref UiNode n)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not CanvasGroup g || !g.enabled) continue;
            if (g.ignoreParentGroups)
            {
                n.Alpha = g.alpha;
                n.Interactable = g.interactable;
                n.BlocksRaycasts = g.blocksRaycasts;
            }
            else
            {
                n.Alpha *= g.alpha;
                n.Interactable &= g.interactable;
                n.BlocksRaycasts &= g.blocksRaycasts;
            }
        }
    }

    public static void MakeChild(in UiNode parent, GameObject child, out UiNode n)
    {
        n = parent;
        var t = child.transform;
        if (t is RectTransform rt)
        {
            n.Size = rt.Sync(parent.Size, parent.Pivot);
            n.Pivot = rt.pivot;
        }
        else
        {
            n.Size = Vector2.Zero;
            n.Pivot = Half;
        }
        n.World = t.LocalMatrix * parent.World;
        ApplyGroups(child, ref n);
    }

    static bool Clips(GameObject go, out bool hideGraphic)
    {
        hideGraphic = false;
        bool clips = false;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Mask m && m.enabled) { clips = true; if (!m.showMaskGraphic) hideGraphic = true; }
            else if (comps[i] is RectMask2D r && r.enabled) clips = true;
        }
        return clips;
    }

    /// <summary>Brings localPositions up to date and lets layout groups notice changed children or size.</summary>
    public static void CheckLayouts(GameObject go, in UiNode node) => CheckLayouts(go, node.Size, node.Pivot);

    // Only the size and pivot of a node matter here, so the walk carries those two rather than whole nodes.
    static void CheckLayouts(GameObject go, Vector2 size, Vector2 pivot)
    {
        // A subtree faded out to nothing is left as it is: it shows nothing, its rectangles bring themselves up to
        // date when read or drawn, and the walk runs again in the same frame when it may show (CanvasGroup.Reveals).
        if (go.canvasGroups > 0 && FadedOut(go)) return;
        if (go.layoutGroups > 0)
        {
            var comps = go.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is LayoutGroup g && g.enabled) g.CheckForChanges(size);
        }
        var ch = go.ChildList;
        for (int i = 0; i < ch.Count; i++)
        {
            var c = ch[i];
            if (!c.activeInHierarchy || c.IsDestroyed) continue;
            if (c.transform is RectTransform rt) CheckLayouts(c, rt.Sync(size, pivot), rt.pivot);
            else CheckLayouts(c, Vector2.Zero, Half);
        }
    }

    internal static bool FadedOut(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.HidesSubtree) return true;
        return false;
    }

    public static void Draw(GameObject go, in UiNode node, RenderContext ctx)
    {
        bool clips = Clips(go, out bool hideGraphic);
        var comps = go.ComponentList;
        if (!hideGraphic)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.enabled && g.IsAlive)
                {
                    try { g.EmitInto(ctx, node); }
                    catch (Exception e) { Log.Error($"drawing {g} failed: {e.Message}"); }
                }
            }
        }

        var children = go.ChildList;
        if (children.Count > 0)
        {
            UiNode inner = node;
            if (clips)
            {
                var r = node.CanvasBounds(node.LocalRect);
                inner.Clip = node.Clipped ? RectF.Intersect(node.Clip, r) : r;
                inner.Clipped = true;
                ctx.Add(new DrawCall { Kind = DrawKind.PushClip, Clip = inner.Clip, Source0 = go });
            }
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (!c.activeInHierarchy || c.IsDestroyed) continue;
                MakeChild(inner, c, out var cn);
                Draw(c, cn, ctx);
            }
            if (clips) ctx.Add(new DrawCall { Kind = DrawKind.PopClip, Clip = node.Clipped ? node.Clip : WholeCanvas, Source0 = go });
        }

        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IUiOverlay o && comps[i].isActiveAndEnabled) o.EmitOverlay(ctx, node);
    }

    /// <summary>The topmost object in the subtree with a raycast target under the canvas point.</summary>
    public static GameObject? Raycast(GameObject go, in UiNode node, Vector2 p)
    {
        bool clips = Clips(go, out _);
        var children = go.ChildList;
        if (children.Count > 0)
        {
            UiNode inner = node;
            bool skip = false;
            if (clips)
            {
                var r = node.CanvasBounds(node.LocalRect);
                inner.Clip = node.Clipped ? RectF.Intersect(node.Clip, r) : r;
                inner.Clipped = true;
                skip = !ClipContains(inner.Clip, p);
            }
            if (!skip)
            {
                for (int i = children.Count - 1; i >= 0; i--)
                {
                    var c = children[i];
                    if (!c.activeInHierarchy || c.IsDestroyed) continue;
                    MakeChild(inner, c, out var cn);
                    var hit = Raycast(c, cn, p);
                    if (hit != null) return hit;
                }
            }
        }
        if (!node.BlocksRaycasts || (node.Clipped && !ClipContains(node.Clip, p))) return null;
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.enabled && g.raycastTarget && g.IsAlive && g.IsRaycastHit(node, p)) return go;
        return null;
    }

    static bool ClipContains(RectF r, Vector2 p) => p.X >= r.x && p.X <= r.xMax && p.Y >= r.y && p.Y <= r.yMax;

    static readonly List<GameObject> _chain = new();

    /// <summary>Computes the node of <paramref name="target"/> by walking down from its root canvas; false when it is not on an active canvas.</summary>
    public static bool TryGetNode(GameObject target, out UiNode node)
    {
        node = default;
        if (target.IsDestroyed || !target.activeInHierarchy) return false;
        Canvas? canvas = null;
        GameObject? rootGo = null;
        for (var g = target; g != null; g = g.Parent)
        {
            var c = g.GetComponent<Canvas>();
            if (c != null && c.isActiveAndEnabled) { canvas = c; rootGo = g; }
        }
        if (canvas == null || rootGo == null) return false;
        node = canvas.RootNode();
        _chain.Clear();
        for (var g = target; g != rootGo; g = g!.Parent) _chain.Add(g!);
        var prev = rootGo;
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            if (Clips(prev, out _))
            {
                var r = node.CanvasBounds(node.LocalRect);
                node.Clip = node.Clipped ? RectF.Intersect(node.Clip, r) : r;
                node.Clipped = true;
            }
            MakeChild(node, _chain[i], out var cn);
            node = cn;
            prev = _chain[i];
        }
        _chain.Clear();
        return true;
    }
}
