using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game.MiniGames.TileConnect;

/// <summary>
/// Drags an object with the pointer: a press takes the offset between the object and the pointer, holding moves the
/// object (with <see cref="objectMove"/>) so that it keeps that offset, and every step is reported. The object follows
/// the pointer exactly. Reads the pointer each frame only when <see cref="updateSystem"/> is set.
/// </summary>
public sealed class DragManager : Component
{
    public static DragManager? Instance;

    public Camera? mainCamera;
    Transform? _dragObject;
    Vector3 _offset;
    float _positionZ;

    public bool dragInput = true;
    public bool updateSystem;
    public bool objectMove;

    public event Action<Vector3>? OnPositionUpdateEvent;
    public event Action? OnMouseDownEvent;
    public event Action<Vector3>? OnMouseDragEvent;
    public event Action? OnMouseUpEvent;

    public Vector3 previouMousePos;
    public Vector3 currentMousePos;

    public Transform? DragObject => _dragObject;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SetDragObject(Transform? dragObject, bool isMouseDown)
    {
        _dragObject = dragObject;
        if (isMouseDown) MouseDown();
    }

    protected override void LateUpdate()
    {
        if (!updateSystem) return;
        if (Input.GetMouseButtonDown(0)) MouseDown();
        else if (Input.GetMouseButtonUp(0)) MouseUp();
        else if (Input.GetMouseButton(0)) MouseDrag();
    }

    public void MouseDown()
    {
        if (_dragObject == null || !dragInput) return;
        _positionZ = _dragObject.position.Z;
        _offset = _dragObject.position - GetMouseWorldPos();
        OnPositionUpdateEvent?.Invoke(_dragObject.position);
        OnMouseDownEvent?.Invoke();
        previouMousePos = Pointer();
    }

    public void MouseUp()
    {
        if (_dragObject == null || !dragInput) return;
        OnMouseUpEvent?.Invoke();
    }

    public void MouseDrag()
    {
        if (!dragInput || _dragObject == null) return;
        var p = GetMouseWorldPos() + _offset;
        if (objectMove) _dragObject.position = p;
        OnPositionUpdateEvent?.Invoke(p);
        currentMousePos = Pointer();
        OnMouseDragEvent?.Invoke(previouMousePos - currentMousePos);
        previouMousePos = currentMousePos;
    }

    /// <summary>The world point under the pointer, at the dragged object's depth.</summary>
    public Vector3 GetMouseWorldPos()
    {
        var cam = mainCamera ?? Camera.main;
        if (cam == null) return Vector3.Zero;
        var w = WorldTap.ToWorld(Input.pointerPosition, cam);
        return new Vector3(w.X, w.Y, _positionZ);
    }

    static Vector3 Pointer() => new(Input.pointerPosition, 0f);
}

/// <summary>
/// Selects the object under a released press: when <see cref="inputActive"/>, the topmost tap target under the
/// pointer (among objects on <see cref="layerMask"/>'s layers) becomes <see cref="targetObject"/> and is reported.
/// </summary>
public sealed class SelectionManager : Component
{
    public Camera? mainCamera;

    /// <summary>Bits of the object layers that can be selected (all by default).</summary>
    public int layerMask = ~0;

    public event Action<Transform>? OnObjectSelected;
    public event Action<Transform>? OnObjectUnselected;

    public Transform? targetObject;
    public bool inputActive;

    protected override void LateUpdate()
    {
        if (!inputActive || (mainCamera ?? Camera.main) == null || !Input.GetMouseButtonUp(0)) return;
        MouseDown();
    }

    public void MouseDown()
    {
        var cam = mainCamera ?? Camera.main;
        if (cam == null) return;
        var world = WorldTap.ToWorld(Input.pointerPosition, cam);
        TapTarget? hit = null;
        foreach (var t in Targets())
        {
            if ((layerMask & (1 << (t.gameObject.layer & 31))) == 0 || !t.Contains(world)) continue;
            if (hit == null || t.order > hit.order) hit = t;
        }
        if (hit == null) return;
        targetObject = hit.transform;
        OnObjectSelected?.Invoke(targetObject);
    }

    public void MouseUp()
    {
        if (targetObject == null) return;
        OnObjectUnselected?.Invoke(targetObject);
        targetObject = null;
    }

    static IEnumerable<TapTarget> Targets() =>
        Runtime.Current.Scenes.FindObjectsOfType<TapTarget>().Where(t => t.IsAlive && t.isActiveAndEnabled);
}
