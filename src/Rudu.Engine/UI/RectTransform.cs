using System.Numerics;

namespace Rudu.Engine.UI;

/// <summary>Where text or children sit inside a rectangle.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Padding inside a layout group, in canvas pixels.</summary>
public sealed class RectOffset
{
    int _left, _right, _top, _bottom;
    internal int version;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { _left = left; _right = right; _top = top; _bottom = bottom; }

    public int left { get => _left; set { _left = value; version++; } }
    public int right { get => _right; set { _right = value; version++; } }
    public int top { get => _top; set { _top = value; version++; } }
    public int bottom { get => _bottom; set { _bottom = value; version++; } }
    public int horizontal => _left + _right;
    public int vertical => _top + _bottom;

    public override string ToString() => $"RectOffset(l {_left}, r {_right}, t {_top}, b {_bottom})";
}

/// <summary>
/// The transform of a UI object: a rectangle placed relative to its parent's rectangle by anchors, a pivot,
/// a size delta and an anchored position.
/// <para>
/// Coordinates follow the usual UI convention: x grows right and y grows <b>up</b>; anchors and pivot are
/// fractions of the parent's rectangle with (0,0) its lower-left corner. UI world space (what
/// <see cref="Transform.position"/> and <see cref="GetWorldCorners"/> report) is canvas pixels of the
/// 1080x1920 reference measured from the lower-left corner with y up; the pointer and draw calls use canvas
/// pixels with y down (see <see cref="RectTransformUtility"/> to convert).
/// </para>
/// <para>
/// <see cref="Transform.localPosition"/> is kept as the pivot's position relative to the parent's pivot, so
/// code that moves UI objects through <c>localPosition</c> or <c>position</c> (tweens, drag code) works:
/// such a write is taken into <see cref="anchoredPosition"/> the next time the rectangle is read or laid out.
/// <see cref="Transform.localScale"/> and <see cref="Transform.localEulerAngles"/> are honoured when drawing
/// and hit testing; they do not change <see cref="rect"/>.
/// </para>
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    static readonly Vector2 Half = new(0.5f, 0.5f);
    internal static Vector2 CanvasSize => new(RenderContext.CanvasWidth, RenderContext.CanvasHeight);

    Vector2 _anchorMin = Half, _anchorMax = Half, _pivot = Half;
    Vector2 _sizeDelta = new(100, 100);
    Vector2 _anchored;
    Vector2 _pushed; // the localPosition we last wrote; a different value means someone else moved us

    /// <summary>Set by a root <see cref="Canvas"/> on this object: the rectangle then fills the reference canvas.</summary>
    internal Canvas? rootCanvas;

    protected internal override bool WantsUpdate => false;

    protected internal override void OnEnable() => LayoutRebuilder.MarkLayoutForRebuild(this);
    protected internal override void OnDisable()
    {
        LayoutRebuilder.MarkLayoutForRebuild(this);
        if (gameObject.Parent?.transform is RectTransform p) LayoutRebuilder.MarkLayoutForRebuild(p);
    }

    internal bool IsCanvasRoot => rootCanvas != null && rootCanvas.isActiveAndEnabled;

    // ---------------- the rectangle's definition ----------------

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; SyncSelf(); _anchorMin = value; Changed(); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; SyncSelf(); _anchorMax = value; Changed(); }
    }

    /// <summary>The point the rectangle turns and scales about, as a fraction of its size. Changing it keeps <see cref="anchoredPosition"/>, so the rectangle moves.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; SyncSelf(); _pivot = value; Changed(); }
    }

    /// <summary>Size minus the part given by the anchors (the plain size when both anchors are the same point).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; SyncSelf(); _sizeDelta = value; Changed(); }
    }

    /// <summary>The pivot's position relative to the anchor reference point, in canvas pixels (y up).</summary>
    public Vector2 anchoredPosition
    {
        get { SyncSelf(); return _anchored; }
        set
        {
            _pushed = new Vector2(localPosition.X, localPosition.Y); // this write wins over any earlier localPosition write
            _anchored = value;
            SyncSelf();
        }
    }

    public Vector3 anchoredPosition3D
    {
        get { var a = anchoredPosition; return new Vector3(a, localPosition.Z); }
        set { anchoredPosition = new Vector2(value.X, value.Y); var lp = localPosition; localPosition = new Vector3(lp.X, lp.Y, value.Z); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get { var a = anchoredPosition; return a - _sizeDelta * _pivot; }
        set
        {
            var a = anchoredPosition;
            var offset = value - (a - _sizeDelta * _pivot);
            SetSizeAndPosition(_sizeDelta - offset, a + offset * (Vector2.One - _pivot));
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get { var a = anchoredPosition; return a + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            var a = anchoredPosition;
            var offset = value - (a + _sizeDelta * (Vector2.One - _pivot));
            SetSizeAndPosition(_sizeDelta + offset, a + offset * _pivot);
        }
    }

    void SetSizeAndPosition(Vector2 size, Vector2 anchored)
    {
        bool sizeChanged = size != _sizeDelta;
        _pushed = new Vector2(localPosition.X, localPosition.Y);
        _sizeDelta = size;
        _anchored = anchored;
        SyncSelf();
        if (sizeChanged) LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    void Changed()
    {
        var lp = localPosition;
        _pushed = new Vector2(lp.X, lp.Y);
        SyncSelf();
        LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    // ---------------- computed ----------------

    /// <summary>The rectangle in its own space: relative to the pivot, y up (x, y is the lower-left corner).</summary>
    public RectF rect
    {
        get
        {
            var s = ComputeSize();
            return new RectF(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The rectangle's size in canvas pixels.</summary>
    public Vector2 Size => ComputeSize();

    internal Vector2 ComputeSize()
    {
        if (IsCanvasRoot) return CanvasSize;
        ParentGeometry(out var ps, out _);
        return ps * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    void ParentGeometry(out Vector2 size, out Vector2 pivot)
    {
        var p = gameObject.Parent?.transform;
        if (p is RectTransform prt) { size = prt.ComputeSize(); pivot = prt._pivot; }
        else { size = PlainParentSize(p); pivot = Half; }
    }

    static Vector2 PlainParentSize(Transform? p)
    {
        if (p == null) return Vector2.Zero;
        var c = p.gameObject.GetComponent<Canvas>();
        return c != null && c.isActiveAndEnabled && c.isRootCanvas ? CanvasSize : Vector2.Zero;
    }

    Vector2 Offset(Vector2 parentSize, Vector2 parentPivot) =>
        -parentPivot * parentSize + parentSize * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);

    /// <summary>
    /// Reconciles localPosition with the anchored position for the given parent rectangle and returns this
    /// rectangle's size. Called top-down by the canvas each frame.
    /// </summary>
    internal Vector2 Sync(Vector2 parentSize, Vector2 parentPivot)
    {
        if (IsCanvasRoot) return ApplyCanvasRoot();
        var off = Offset(parentSize, parentPivot);
        var lp = localPosition;
        if (lp.X != _pushed.X || lp.Y != _pushed.Y) _anchored = new Vector2(lp.X, lp.Y) - off;
        var want = _anchored + off;
        if (want.X != lp.X || want.Y != lp.Y) localPosition = new Vector3(want.X, want.Y, lp.Z);
        _pushed = want;
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    Vector2 ApplyCanvasRoot()
    {
        var s = CanvasSize;
        _anchorMin = _anchorMax = _pivot = Half;
        _sizeDelta = s;
        _anchored = s / 2;
        var lp = localPosition;
        if (lp.X != _anchored.X || lp.Y != _anchored.Y) localPosition = new Vector3(_anchored.X, _anchored.Y, lp.Z);
        _pushed = _anchored;
        return s;
    }

    Vector2 SyncSelf()
    {
        if (IsCanvasRoot) return ApplyCanvasRoot();
        ParentGeometry(out var ps, out var pp);
        return Sync(ps, pp);
    }

    /// <summary>Brings this rectangle and its ancestors' localPositions up to date; returns this rectangle's size.</summary>
    internal Vector2 SyncChain()
    {
        if (IsCanvasRoot) return ApplyCanvasRoot();
        var p = gameObject.Parent?.transform;
        if (p is RectTransform prt) return Sync(prt.SyncChain(), prt._pivot);
        if (p?.parent is RectTransform grand) grand.SyncChain();
        return Sync(PlainParentSize(p), Half);
    }

    /// <summary>The rectangle of a given size around a pivot, in its own space (as <see cref="rect"/>).</summary>
    internal static RectF RectOf(Vector2 size, Vector2 pivot) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    [ThreadStatic] static List<RectTransform>? _path;

    /// <summary>
    /// For a rectangle under <paramref name="ancestor"/> whose size and <see cref="CanvasMatrix"/> are known: brings
    /// the chain below the ancestor up to date and gives this rectangle's size and canvas matrix, computed as
    /// <see cref="SyncChain"/> and <see cref="CanvasMatrix"/> do (the same operations in the same order, so the same
    /// values). False, with nothing done, when this is not under the ancestor through plain UI rectangles.
    /// </summary>
    internal bool TrySyncBelow(RectTransform ancestor, Vector2 ancestorSize, in Matrix4x4 ancestorMatrix, out Vector2 size, out Matrix4x4 matrix)
    {
        size = default;
        matrix = default;
        var path = _path ??= new List<RectTransform>();
        path.Clear();
        Transform? t = this;
        while (t != ancestor)
        {
            if (t is not RectTransform rt || rt.IsCanvasRoot) return false;
            path.Add(rt);
            t = t.parent;
            if (t == null) return false;
        }
        size = ancestorSize;
        matrix = ancestorMatrix;
        var pivot = ancestor._pivot;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            var rt = path[i];
            size = rt.Sync(size, pivot);
            pivot = rt._pivot;
            matrix = rt.LocalMatrix * matrix;
        }
        path.Clear();
        return true;
    }

    /// <summary>Local rect space (relative to the pivot, y up) to UI world space (canvas pixels, y up).</summary>
    internal Matrix4x4 CanvasMatrix()
    {
        SyncChain();
        return UiMatrixOf(this);
    }

    internal static Matrix4x4 UiMatrixOf(Transform t)
    {
        if (t is RectTransform { IsCanvasRoot: true }) return Matrix4x4.CreateTranslation(RenderContext.CanvasWidth / 2, RenderContext.CanvasHeight / 2, 0);
        if (t is not RectTransform)
        {
            var c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.isActiveAndEnabled && c.isRootCanvas)
                return Matrix4x4.CreateTranslation(RenderContext.CanvasWidth / 2, RenderContext.CanvasHeight / 2, 0);
        }
        var m = t.LocalMatrix;
        var p = t.parent;
        return p == null ? m : m * UiMatrixOf(p);
    }

    // ---------------- placing helpers ----------------

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        ParentGeometry(out var ps, out _);
        int i = (int)axis;
        var sd = _sizeDelta;
        Ax.Set(ref sd, i, size - Ax.Get(ps, i) * (Ax.Get(_anchorMax, i) - Ax.Get(_anchorMin, i)));
        sizeDelta = sd;
    }

    /// <summary>Anchors the rectangle to one edge of its parent, <paramref name="inset"/> pixels in, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float a = end ? 1f : 0f;
        var min = _anchorMin; Ax.Set(ref min, axis, a);
        var max = _anchorMax; Ax.Set(ref max, axis, a);
        var sd = _sizeDelta; Ax.Set(ref sd, axis, size);
        var pos = anchoredPosition;
        float p = Ax.Get(_pivot, axis);
        Ax.Set(ref pos, axis, end ? -inset - size * (1f - p) : inset + size * p);
        bool changed = min != _anchorMin || max != _anchorMax || sd != _sizeDelta;
        _pushed = new Vector2(localPosition.X, localPosition.Y);
        _anchorMin = min; _anchorMax = max; _sizeDelta = sd; _anchored = pos;
        SyncSelf();
        if (changed) LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    /// <summary>Anchors and pivot at one point of the parent, with a position and a size.</summary>
    public void Place(Vector2 anchor, Vector2 pivotPoint, Vector2 position, Vector2 size)
    {
        bool changed = anchor != _anchorMin || anchor != _anchorMax || pivotPoint != _pivot || size != _sizeDelta;
        _pushed = new Vector2(localPosition.X, localPosition.Y);
        _anchorMin = _anchorMax = anchor; _pivot = pivotPoint; _sizeDelta = size; _anchored = position;
        SyncSelf();
        if (changed) LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    /// <summary>Stretches over the parent, with insets from each edge in canvas pixels.</summary>
    public void Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        // With anchors 0..1: offsetMin = (left, bottom), offsetMax = (-right, -top).
        var sd = new Vector2(-(left + right), -(top + bottom));
        var anchored = new Vector2(left, bottom) + sd * _pivot;
        bool changed = _anchorMin != Vector2.Zero || _anchorMax != Vector2.One || sd != _sizeDelta;
        _pushed = new Vector2(localPosition.X, localPosition.Y);
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = sd; _anchored = anchored;
        SyncSelf();
        if (changed) LayoutRebuilder.MarkLayoutForRebuild(this);
    }

    /// <summary>Corners in local rect space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetLocalCorners(Vector3[] fourCorners)
    {
        if (fourCorners is not { Length: >= 4 }) throw new ArgumentException("needs an array of four corners", nameof(fourCorners));
        var r = rect;
        fourCorners[0] = new Vector3(r.x, r.y, 0);
        fourCorners[1] = new Vector3(r.x, r.yMax, 0);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0);
        fourCorners[3] = new Vector3(r.xMax, r.y, 0);
    }

    /// <summary>Corners in UI world space (canvas pixels, y up): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] fourCorners)
    {
        GetLocalCorners(fourCorners);
        var m = CanvasMatrix();
        for (int i = 0; i < 4; i++) fourCorners[i] = Vector3.Transform(fourCorners[i], m) with { Z = 0 };
    }

    /// <summary>The rectangle's bounding box in canvas pixels with y down (pointer and draw-call space).</summary>
    public RectF GetCanvasRect()
    {
        var m = CanvasMatrix();
        var r = rect;
        return UiNode.Bounds(m, r);
    }

    /// <summary>The centre of the rectangle in canvas pixels with y down.</summary>
    public Vector2 GetCanvasCenter()
    {
        var m = CanvasMatrix();
        var r = rect;
        return UiNode.ToCanvas(m, r.center);
    }

    /// <summary>Brings <see cref="Transform.localPosition"/> of this rectangle and its ancestors up to date with their anchors now.</summary>
    public void ForceUpdateRectTransforms() => SyncChain();

    public override string ToString() => $"RectTransform on '{gameObject?.name}'";
}

/// <summary>Conversions between the pointer's canvas space (y down) and UI rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>The point in the rectangle's local space (relative to its pivot, y up) under a canvas point; false when the transform cannot be inverted.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        _ = cam;
        return UiNode.TryToLocal(rect.CanvasMatrix(), screenPoint, out localPoint);
    }

    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, null, out localPoint);

    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
    {
        if (!ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local)) return false;
        return UiNode.Inside(rect.rect, local);
    }

    /// <summary>The canvas point (y down) of a world point: UI world space when <paramref name="cam"/> is null, else the camera's world.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint) =>
        cam != null ? cam.WorldToCanvasPoint(worldPoint) : new Vector2(worldPoint.X, RenderContext.CanvasHeight - worldPoint.Y);

    /// <summary>The UI world point (canvas pixels, y up) of a canvas point (y down).</summary>
    public static Vector3 CanvasToUiWorld(Vector2 canvasPoint) => new(canvasPoint.X, RenderContext.CanvasHeight - canvasPoint.Y, 0);

    public static Vector2 UiWorldToCanvas(Vector3 world) => new(world.X, RenderContext.CanvasHeight - world.Y);

    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector3 worldPoint)
    {
        _ = rect; _ = cam;
        worldPoint = CanvasToUiWorld(screenPoint);
        return true;
    }
}

/// <summary>Indexing a vector by axis (0 = x, 1 = y).</summary>
internal static class Ax
{
    public static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    public static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }
}
