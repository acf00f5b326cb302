using System.Numerics;

namespace Rudu.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport: drag it (with inertia after release), or turn the mouse
/// wheel. Beyond its bounds the content either stretches and springs back (<see cref="MovementType.Elastic"/>),
/// stops at the edge (<see cref="MovementType.Clamped"/>) or moves freely. Runs on unscaled time.
/// The viewport (this object's rectangle when not set) should carry a <see cref="RectMask2D"/> or <see cref="Mask"/>.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted, Elastic, Clamped }

    public RectTransform? content;
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Spring time (seconds) of the elastic pull-back.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the velocity left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>Canvas pixels per wheel step.</summary>
    public float scrollSensitivity = 80f;
    public UiEvent<Vector2> onValueChanged { get; set; } = new();

    Vector2 _velocity;
    bool _dragging;
    bool _scrolling;
    Vector2 _pointerStartLocal;
    Vector2 _contentStartPosition;
    Vector2 _prevPosition;
    bool _hasPrev;
    // The content's local position when last looked at while faded out (NaN: looked at in full since).
    Vector3 _hiddenLocal = new(float.NaN);
    // bounds in viewport space: (min, max)
    Vector2 _viewMin, _viewMax, _contentMin, _contentMax;

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool dragging => _dragging;

    RectTransform? viewRect => viewport ?? transform as RectTransform;

    protected internal override void OnDisable()
    {
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---------------- bounds ----------------

    void UpdateBounds()
    {
        var view = viewRect;
        if (view == null || content == null) { _viewMin = _viewMax = _contentMin = _contentMax = Vector2.Zero; return; }
        // The view's chain is brought up to date once; its size and matrix come from that one walk.
        var vr = RectTransform.RectOf(view.SyncChain(), view.pivot);
        _viewMin = new Vector2(vr.x, vr.y);
        _viewMax = new Vector2(vr.xMax, vr.yMax);

        var vm = RectTransform.UiMatrixOf(view);
        // The content sits under the view: its chain is brought up to date from the view down, the view's own part
        // already being done (the same sums and products as a walk from the canvas root).
        Matrix4x4 cm;
        RectF cr;
        if (content.TrySyncBelow(view, vr.size, vm, out var contentSize, out var below))
        {
            cm = below;
            cr = RectTransform.RectOf(contentSize, content.pivot);
        }
        else
        {
            cm = content.CanvasMatrix();
            cr = content.rect;
        }
        if (!Matrix4x4.Invert(vm, out var inv)) inv = Matrix4x4.Identity;
        var rel = cm * inv;
        var a = Vector2.Transform(new Vector2(cr.x, cr.y), rel);
        var b = Vector2.Transform(new Vector2(cr.xMax, cr.yMax), rel);
        var c = Vector2.Transform(new Vector2(cr.x, cr.yMax), rel);
        var d = Vector2.Transform(new Vector2(cr.xMax, cr.y), rel);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));

        // Content smaller than the view behaves as if it were the view's size, placed by its pivot.
        var size = max - min;
        var center = (min + max) / 2;
        var viewSize = _viewMax - _viewMin;
        var excess = viewSize - size;
        var pivot = content.pivot;
        if (excess.X > 0) { center.X -= excess.X * (pivot.X - 0.5f); size.X = viewSize.X; }
        if (excess.Y > 0) { center.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = viewSize.Y; }
        _contentMin = center - size / 2;
        _contentMax = center + size / 2;
    }

    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentMin + delta;
        var max = _contentMax + delta;
        if (horizontal)
        {
            float maxOffset = _viewMax.X - max.X;
            float minOffset = _viewMin.X - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (vertical)
        {
            float maxOffset = _viewMax.Y - max.Y;
            float minOffset = _viewMin.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var cur = content.anchoredPosition;
        if (!horizontal) position.X = cur.X;
        if (!vertical) position.Y = cur.Y;
        if (position == cur) return;
        content.anchoredPosition = position;
        UpdateBounds();
    }

    // ---------------- events ----------------

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null || viewRect is not { } view) return;
        UpdateBounds();
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.position, out _pointerStartLocal)) return;
        _contentStartPosition = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !isActiveAndEnabled || content == null || viewRect is not { } view) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view, eventData.position, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var viewSize = _viewMax - _viewMin;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, viewSize.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, viewSize.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || content == null) return;
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // A wheel turned up (positive) shows what is above: the content moves down.
        delta.Y *= -1;
        if (vertical && !horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        if (eventData.IsScrolling()) _scrolling = true;
        var position = content.anchoredPosition + delta * scrollSensitivity;
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    // ---------------- motion ----------------

    protected internal override void LateUpdate()
    {
        if (content == null) return;
        // At rest under a group faded out to nothing, the view shows nothing and nothing moves it: the bounds are
        // measured (and any spring-back started) in the frame the group shows again.
        if (!_dragging && !_scrolling && _velocity == Vector2.Zero && UnderFadedOutGroup())
        {
            // Moved from code meanwhile? Only a change of the content's local position can tell (reading the
            // anchored position walks the whole chain of sizes).
            var lp = content.localPosition;
            if (lp != _hiddenLocal)
            {
                _hiddenLocal = lp;
                NoteMoves();
            }
            return;
        }
        _hiddenLocal = new Vector3(float.NaN);
        UpdateBounds();
        float dt = Runtime.Current.Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (dt > 0 && !_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Ax.Get(offset, axis);
                float vel = Ax.Get(_velocity, axis);
                float pos = Ax.Get(position, axis);
                if (movementType == MovementType.Elastic && off != 0)
                {
                    float smooth = _scrolling ? elasticity * 3f : elasticity;
                    float target = pos + off;
                    pos = SmoothDamp(pos, target, ref vel, MathF.Max(1e-4f, smooth), dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    // The spring's tail crawls once its speed is cut: settle exactly when under half a pixel.
                    if (vel == 0 && MathF.Abs(target - pos) < 0.5f) pos = target;
                }
                else if (inertia)
                {
                    vel *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(vel) < 1) vel = 0;
                    pos += vel * dt;
                }
                else vel = 0;
                Ax.Set(ref position, axis, pos);
                Ax.Set(ref _velocity, axis, vel);
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.anchoredPosition);
                position += offset;
                // Stopping at an edge kills the motion along that axis.
                if (offset.X != 0) _velocity.X = 0;
                if (offset.Y != 0) _velocity.Y = 0;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0 && _hasPrev)
        {
            var newVelocity = (content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (_scrolling && CalculateOffset(Vector2.Zero) == Vector2.Zero) _scrolling = false;
        NoteMoves();
    }

    /// <summary>Tells the listeners when the content has moved since the last frame (by scrolling or from code).</summary>
    void NoteMoves()
    {
        var now = content!.anchoredPosition;
        if (!_hasPrev || now != _prevPosition)
        {
            if (_hasPrev) onValueChanged.Invoke(normalizedPosition);
            _prevPosition = now;
            _hasPrev = true;
        }
    }

    bool UnderFadedOutGroup()
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            var go = t.gameObject;
            if (go.canvasGroups > 0 && UiWalker.FadedOut(go)) return true;
        }
        return false;
    }

    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = dt > 0 ? (output - target) / dt : 0;
        }
        return output;
    }

    // ---------------- normalized position ----------------

    /// <summary>0 at the left or bottom end of the content, 1 at the right or top end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    float GetNormalized(int axis)
    {
        UpdateBounds();
        float cs = Ax.Get(_contentMax - _contentMin, axis), vs = Ax.Get(_viewMax - _viewMin, axis);
        float cmin = Ax.Get(_contentMin, axis), vmin = Ax.Get(_viewMin, axis);
        if (cs <= vs || Mathf.Approximately(cs, vs)) return vmin > cmin ? 1 : 0;
        return (vmin - cmin) / (cs - vs);
    }

    void SetNormalized(float value, int axis)
    {
        if (content == null) return;
        UpdateBounds();
        float hidden = Ax.Get(_contentMax - _contentMin, axis) - Ax.Get(_viewMax - _viewMin, axis);
        float wantMin = Ax.Get(_viewMin, axis) - value * hidden;
        float delta = wantMin - Ax.Get(_contentMin, axis);
        if (MathF.Abs(delta) < 0.001f) return;
        var pos = content.anchoredPosition;
        Ax.Set(ref pos, axis, Ax.Get(pos, axis) + delta);
        content.anchoredPosition = pos;
        Ax.Set(ref _velocity, axis, 0);
        UpdateBounds();
    }
}
