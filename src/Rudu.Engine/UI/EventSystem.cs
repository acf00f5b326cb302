using System.Numerics;

namespace Rudu.Engine.UI;

/// <summary>
/// The UI's per-frame system, one per runtime (created with the first canvas, or by <see cref="For"/>).
/// Each frame it lays out what is dirty, runs the back key, then finds the topmost raycast target under the
/// pointer across canvases (highest <see cref="Canvas.sortingOrder"/> first, then the one drawn last) and
/// sends pointer events to it or to its nearest ancestor that handles them: enter/exit as the pointer moves,
/// down and up, click when press and release land on the same handler without the pointer travelling beyond
/// <see cref="pixelDragThreshold"/>, begin-drag/drag/end-drag past the threshold, and scroll for the wheel.
/// It sets <see cref="InputState.PointerOverUI"/>, also before the next frame's updates, so world input read
/// in <c>Update</c> sees the pointer's UI state for that frame.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    readonly Runtime _runtime;
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _order = new();
    readonly List<RectTransform> _layoutQueue = new();
    readonly HashSet<RectTransform> _queued = new();
    readonly List<Graphic> _fades = new();
    readonly List<GameObject> _enterChain = new();
    readonly PointerEventData _pointer = new();
    readonly SendOrPostCallback _earlyHover;
    int _drawSeq;
    int _preparedFrame = -1;
    int _preparedReveals;
    bool _earlyPosted;
    Vector2 _lastPointer = new(-1, -1);
    GameObject? _selected;
    GameObject? _lastPressed;

    EventSystem(Runtime runtime)
    {
        _runtime = runtime;
        BackKeys = new BackKeyRouter();
        Locator = new UiLocator(this);
        _earlyHover = _ => { _earlyPosted = false; EarlyHover(); };
    }

    /// <summary>The event system of a runtime, created (and registered as its <see cref="IUiLocator"/>) on first use.</summary>
    public static EventSystem For(Runtime runtime)
    {
        var es = runtime.GetService<EventSystem>();
        if (es != null) return es;
        es = new EventSystem(runtime);
        runtime.AddSystem(es);
        runtime.SetService<IUiLocator>(es.Locator);
        return es;
    }

    public static EventSystem current => For(Runtime.Current);

    /// <summary>Runs after tweens (which move UI) so hit tests see this frame's positions.</summary>
    public int Order => 100;

    /// <summary>Canvas pixels the pointer may travel from the press before it is a drag (and no longer a click).</summary>
    public float pixelDragThreshold = 20f;

    public BackKeyRouter BackKeys { get; }
    internal UiLocator Locator { get; }
    public IReadOnlyList<Canvas> Canvases => _canvases;
    public PointerEventData pointer => _pointer;

    public GameObject? currentSelectedGameObject => _selected is { IsDestroyed: false } ? _selected : null;

    /// <summary>Moves the selection (an input field's focus) to <paramref name="go"/>, telling the old and new selection.</summary>
    public void SetSelectedGameObject(GameObject? go)
    {
        if (_selected == go) return;
        var old = _selected;
        _selected = go;
        if (old != null && !old.IsDestroyed) ExecuteEvents.Execute(old, _pointer, ExecuteEvents.deselectHandler);
        if (go != null && _selected == go) ExecuteEvents.Execute(go, _pointer, ExecuteEvents.selectHandler);
    }

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
        c.drawSeq = NextDrawSeq();
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    internal int NextDrawSeq() => ++_drawSeq;

    internal void AddFade(Graphic g) => _fades.Add(g);

    /// <summary>Colour cross-fades (a button waking up, a press tint) still under way.</summary>
    internal bool Fading => _fades.Count > 0;

    internal void QueueLayout(RectTransform root)
    {
        if (_queued.Add(root)) _layoutQueue.Add(root);
    }

    // ---------------- per frame ----------------

    /// <summary>Lets layout groups notice changes and rebuilds the marked layouts (once a frame unless more was marked).</summary>
    internal void PrepareFrame()
    {
        int frame = _runtime.Clock.FrameCount;
        int reveals = CanvasGroup.Reveals;
        if (_preparedFrame != frame || _preparedReveals != reveals)
        {
            _preparedFrame = frame;
            _preparedReveals = reveals;
            foreach (var c in _canvases)
            {
                if (!c.isActiveAndEnabled) continue;
                c.RefreshRoot();
                if (!c.isRootCanvas) continue;
                var root = c.RootNode();
                UiWalker.CheckLayouts(c.gameObject, root);
            }
        }
        FlushLayouts();
    }

    internal void FlushLayouts()
    {
        for (int i = 0; i < _layoutQueue.Count; i++)
        {
            var rt = _layoutQueue[i];
            if (rt.IsAlive && rt.gameObject.activeInHierarchy) LayoutRebuilder.Rebuild(rt);
        }
        _layoutQueue.Clear();
        _queued.Clear();
    }

    public void Tick(Runtime runtime)
    {
        var input = runtime.Input;
        TickFades(runtime.Clock);
        PrepareFrame();
        BackKeys.Process(input);
        ProcessPointer(input);
        if (!_earlyPosted)
        {
            _earlyPosted = true;
            runtime.MainThread.Post(_earlyHover, null);
        }
    }

    void TickFades(Clock clock)
    {
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            var g = _fades[i];
            if (!g.IsAlive || !g.TickFade(clock.DeltaTime, clock.UnscaledDeltaTime))
            {
                g.fading = false;
                g.fadeListed = false;
                _fades.RemoveAt(i);
            }
        }
    }

    void EarlyHover()
    {
        if (!Runtime.HasCurrent || Runtime.Current != _runtime) return;
        var p = _runtime.Input.PointerPosition;
        _runtime.Input.PointerOverUI = OnCanvas(p) && RaycastTop(p) != null;
    }

    static bool OnCanvas(Vector2 p) => p.X >= 0 && p.Y >= 0 && p.X <= RenderContext.CanvasWidth && p.Y <= RenderContext.CanvasHeight;

    /// <summary>Root canvases in hit order: highest sorting order first, then the one drawn last.</summary>
    internal List<Canvas> CanvasesTopFirst()
    {
        _order.Clear();
        foreach (var c in _canvases)
            if (c.isActiveAndEnabled && c.isRootCanvas) _order.Add(c);
        // Insertion sort: few canvases, no allocation.
        for (int i = 1; i < _order.Count; i++)
        {
            var x = _order[i];
            int j = i - 1;
            while (j >= 0 && Above(x, _order[j])) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = x;
        }
        return _order;
    }

    static bool Above(Canvas a, Canvas b) =>
        a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a.drawSeq > b.drawSeq;

    /// <summary>The object with the topmost raycast target under a canvas point (y down), or null.</summary>
    public GameObject? RaycastTop(Vector2 canvasPoint)
    {
        if (!OnCanvas(canvasPoint)) return null;
        foreach (var c in CanvasesTopFirst())
        {
            var root = c.RootNode();
            var hit = UiWalker.Raycast(c.gameObject, root, canvasPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Whether the pointer is over a raycast target now.</summary>
    public bool IsPointerOverGameObject() => RaycastTop(_runtime.Input.PointerPosition) != null;

    void ProcessPointer(InputState input)
    {
        var e = _pointer;
        var p = input.PointerPosition;
        var hit = OnCanvas(p) ? RaycastTop(p) : null;
        input.PointerOverUI = hit != null;

        e.delta = OnCanvas(p) && OnCanvas(_lastPointer) ? p - _lastPointer : Vector2.Zero;
        _lastPointer = p;
        e.position = p;
        e.scrollDelta = Vector2.Zero;
        e.pointerCurrentRaycast = new RaycastResult { gameObject = hit, screenPosition = p };
        e.used = false;

        // Hover: while pressed, the pointer still enters and leaves objects (a pressed button goes back to normal when left).
        HandleEnterExit(e, hit);

        if (input.PointerPressed) Press(e, hit);

        if (input.PointerHeld && !input.PointerPressed) ProcessDrag(e);
        if (input.PointerReleased) Release(e, hit);

        if (input.Wheel != 0 && hit != null)
        {
            e.scrollDelta = new Vector2(0, input.Wheel);
            ExecuteEvents.ExecuteHierarchy(hit, e, ExecuteEvents.scrollHandler);
        }
    }

    void Press(PointerEventData e, GameObject? hit)
    {
        e.eligibleForClick = true;
        e.delta = Vector2.Zero;
        e.dragging = false;
        e.useDragThreshold = true;
        e.pressPosition = e.position;
        e.pointerPressRaycast = e.pointerCurrentRaycast;

        // A press away from the selection (an input field) deselects it.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (selectable != currentSelectedGameObject) SetSelectedGameObject(null);

        var pressed = ExecuteEvents.ExecuteHierarchy(hit, e, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        float now = _runtime.Clock.UnscaledTime;
        if (pressed != null && pressed == _lastPressed && now - e.clickTime < 0.3f) e.clickCount++;
        else e.clickCount = 1;
        e.clickTime = now;
        _lastPressed = pressed;
        e.pointerPress = pressed;
        e.rawPointerPress = hit;
        if (pressed != null) Log.Tap($"ui: press {pressed.name}");
        e.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (e.pointerDrag != null) ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.initializePotentialDrag);
    }

    void ProcessDrag(PointerEventData e)
    {
        bool beyond = (e.position - e.pressPosition).LengthSquared() >= pixelDragThreshold * pixelDragThreshold;
        if (beyond) e.eligibleForClick = false;
        if (e.pointerDrag == null || !e.IsPointerMoving()) return;
        if (!e.dragging && (!e.useDragThreshold || beyond))
        {
            ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.beginDragHandler);
            e.dragging = true;
        }
        if (!e.dragging) return;
        if (e.pointerPress != e.pointerDrag && e.pointerPress != null)
        {
            // The drag takes over: the pressed control is released and will not click.
            ExecuteEvents.Execute(e.pointerPress, e, ExecuteEvents.pointerUpHandler);
            e.eligibleForClick = false;
            e.pointerPress = null;
            e.rawPointerPress = null;
        }
        ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.dragHandler);
    }

    void Release(PointerEventData e, GameObject? hit)
    {
        if (e.pointerPress != null) ExecuteEvents.Execute(e.pointerPress, e, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (e.pointerPress != null && e.pointerPress == clickHandler && e.eligibleForClick)
        {
            Log.Tap($"ui: click {e.pointerPress.name}");
            ExecuteEvents.Execute(e.pointerPress, e, ExecuteEvents.pointerClickHandler);
        }
        if (e.pointerDrag != null && e.dragging) ExecuteEvents.Execute(e.pointerDrag, e, ExecuteEvents.endDragHandler);
        e.eligibleForClick = false;
        e.pointerPress = null;
        e.rawPointerPress = null;
        e.dragging = false;
        e.pointerDrag = null;
    }

    void HandleEnterExit(PointerEventData e, GameObject? target)
    {
        var hovered = e.hovered;
        // Drop hovered objects that died or went inactive, telling nobody (they cannot take events).
        for (int i = hovered.Count - 1; i >= 0; i--)
            if (hovered[i].IsDestroyed || !hovered[i].activeInHierarchy) hovered.RemoveAt(i);
        if (e.pointerEnter != null && (e.pointerEnter.IsDestroyed || !e.pointerEnter.activeInHierarchy)) e.pointerEnter = null;

        if (target == null || e.pointerEnter == null)
        {
            for (int i = hovered.Count - 1; i >= 0; i--) ExecuteEvents.Execute(hovered[i], e, ExecuteEvents.pointerExitHandler);
            hovered.Clear();
            e.pointerEnter = null;
            if (target == null) return;
        }
        if (e.pointerEnter == target) return;

        var common = CommonRoot(e.pointerEnter, target);
        if (e.pointerEnter != null)
        {
            for (var t = e.pointerEnter; t != null && t != common; t = t.Parent)
            {
                ExecuteEvents.Execute(t, e, ExecuteEvents.pointerExitHandler);
                hovered.Remove(t);
            }
        }
        e.pointerEnter = target;
        _enterChain.Clear();
        for (var t = target; t != null && t != common; t = t.Parent) _enterChain.Add(t);
        for (int i = _enterChain.Count - 1; i >= 0; i--)
        {
            ExecuteEvents.Execute(_enterChain[i], e, ExecuteEvents.pointerEnterHandler);
            hovered.Add(_enterChain[i]);
        }
        _enterChain.Clear();
    }

    static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a == null || b == null) return null;
        for (var x = a; x != null; x = x.Parent)
            for (var y = b; y != null; y = y.Parent)
                if (x == y) return x;
        return null;
    }
}

/// <summary>
/// The back key (Escape). Handlers form a stack: on a press the topmost handler runs first and the press
/// stops at the first that returns true, so one press acts once; the press is then marked in
/// <see cref="InputState.BackConsumed"/>. Dialogs push a handler when shown and remove it when hidden.
/// The router runs in the event system's pass, after component updates: code that reads Escape itself in
/// <c>Update</c> should set <see cref="InputState.BackConsumed"/> when it acts.
/// </summary>
public sealed class BackKeyRouter
{
    readonly List<Func<bool>> _handlers = new();

    public int Count => _handlers.Count;

    /// <summary>The router of the current runtime.</summary>
    public static BackKeyRouter Current => EventSystem.For(Runtime.Current).BackKeys;

    /// <summary>Puts a handler on top. It returns true when it used the press.</summary>
    public void Push(Func<bool> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _handlers.Remove(handler);
        _handlers.Add(handler);
    }

    public void Remove(Func<bool> handler) => _handlers.Remove(handler);

    public bool Contains(Func<bool> handler) => _handlers.Contains(handler);

    /// <summary>Offers a back press to the handlers from the top; true when one used it.</summary>
    public bool Dispatch()
    {
        var snapshot = _handlers.ToArray();
        for (int i = snapshot.Length - 1; i >= 0; i--)
        {
            bool used;
            try { used = snapshot[i](); }
            catch (Exception e)
            {
                Log.Error($"back key handler failed: {e}");
                used = true;
            }
            if (used) return true;
        }
        return false;
    }

    internal void Process(InputState input)
    {
        if (!input.GetKeyDown(Key.Escape) || input.BackConsumed || _handlers.Count == 0) return;
        if (Dispatch()) input.BackConsumed = true;
    }
}

/// <summary>A component that takes the back key while it is enabled (topmost when enabled last) and runs <see cref="onBack"/>.</summary>
public sealed class BackKeyListener : Component
{
    Func<bool>? _handler;

    public UiEvent onBack { get; set; } = new();

    protected internal override bool WantsUpdate => false;

    protected internal override void OnEnable()
    {
        _handler ??= () => { onBack.Invoke(); return true; };
        BackKeyRouter.Current.Push(_handler);
    }

    protected internal override void OnDisable()
    {
        if (_handler != null && Runtime.HasCurrent) BackKeyRouter.Current.Remove(_handler);
    }
}

/// <summary>
/// Finds UI elements for <see cref="HeadlessHost.Click(string)"/>: by object path (the whole
/// <see cref="GameObject.Path"/> or a trailing part of it at a '/'), or by the exact text of a label inside a
/// button or another selectable. Canvases are searched topmost first; an element whose centre is not covered
/// by something else wins over one that is.
/// </summary>
internal sealed class UiLocator : IUiLocator
{
    readonly EventSystem _es;
    readonly List<GameObject> _found = new();

    public UiLocator(EventSystem es) { _es = es; }

    public Vector2? Locate(string pathOrLabel)
    {
        if (string.IsNullOrEmpty(pathOrLabel)) return null;
        _es.PrepareFrame();
        _found.Clear();
        foreach (var c in _es.CanvasesTopFirst().ToArray())
            Collect(c.gameObject, pathOrLabel, _found);
        Vector2? fallback = null;
        foreach (var go in _found)
        {
            if (go.transform is not RectTransform || !UiWalker.TryGetNode(go, out var node)) continue;
            var centre = node.ToCanvas(node.LocalRect.center);
            for (var t = _es.RaycastTop(centre); t != null; t = t.Parent)
                if (t == go) return centre;
            fallback ??= centre;
        }
        return fallback;
    }

    /// <summary>Clickable matches in reverse draw order (topmost first).</summary>
    static void Collect(GameObject go, string key, List<GameObject> found)
    {
        if (!go.activeInHierarchy || go.IsDestroyed) return;
        var ch = go.Children;
        for (int i = ch.Count - 1; i >= 0; i--) Collect(ch[i], key, found);
        if (Matches(go, key, out var target) && target != null && !found.Contains(target)) found.Add(target);
    }

    static bool Matches(GameObject go, string key, out GameObject? target)
    {
        target = null;
        var path = go.Path;
        if (path == key || path.EndsWith("/" + key, StringComparison.Ordinal))
        {
            target = go;
            return IsClickable(go);
        }
        if (key.Contains('/')) return false;
        var label = go.GetComponent<Label>();
        if (label == null || !label.isActiveAndEnabled || label.text != key) return false;
        var sel = go.GetComponentInParent<Selectable>();
        if (sel == null) return false;
        target = sel.gameObject;
        return true;
    }

    static bool IsClickable(GameObject go) =>
        ExecuteEvents.GetEventHandler<IPointerClickHandler>(go) != null || ExecuteEvents.GetEventHandler<IPointerDownHandler>(go) != null;
}
