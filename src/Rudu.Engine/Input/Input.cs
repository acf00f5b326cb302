using System.Numerics;

namespace Rudu.Engine;

/// <summary>The keys the game reads. The desktop host maps its keyboard onto these.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End,
    LeftControl, RightControl, LeftShift, RightShift,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12, Backquote,
}

/// <summary>
/// One frame of input, filled by the host before the frame runs. The pointer is in canvas pixels
/// of the 1080x1920 reference (y down); outside the letterboxed canvas it reads as off-canvas.
/// </summary>
public sealed class InputState
{
    readonly HashSet<Key> _held = new();
    readonly HashSet<Key> _pressed = new();
    readonly HashSet<Key> _released = new();
    readonly HashSet<Key> _repeated = new();
    readonly System.Text.StringBuilder _typed = new();

    public Vector2 PointerPosition { get; set; } = new(-1, -1);
    public bool PointerHeld { get; private set; }
    public bool PointerPressed { get; private set; }
    public bool PointerReleased { get; private set; }
    public float Wheel { get; set; }
    public string TypedText => _typed.ToString();

    /// <summary>Clipboard access; the desktop host replaces it with the system clipboard.</summary>
    public Func<string> GetClipboard { get; set; } = () => _clip;
    public Action<string> SetClipboard { get; set; } = s => _clip = s;
    static string _clip = "";

    public void SetPointer(Vector2 canvasPos, bool held)
    {
        PointerPosition = canvasPos;
        if (held && !PointerHeld) PointerPressed = true;
        if (!held && PointerHeld) PointerReleased = true;
        PointerHeld = held;
    }

    public void KeyDown(Key k)
    {
        if (_held.Add(k)) _pressed.Add(k);
    }

    public void KeyRepeat(Key k) => _repeated.Add(k);

    public void KeyUp(Key k)
    {
        if (_held.Remove(k)) _released.Add(k);
    }

    /// <summary>A key press and release inside one frame (tests, injected input).</summary>
    public void TapKey(Key k) { _pressed.Add(k); _released.Add(k); }

    public void Type(string text) => _typed.Append(text);

    public bool GetKey(Key k) => _held.Contains(k);
    public bool GetKeyDown(Key k) => _pressed.Contains(k);
    public bool GetKeyUp(Key k) => _released.Contains(k);
    /// <summary>Pressed this frame or auto-repeating while held (text editing keys).</summary>
    public bool GetKeyDownOrRepeat(Key k) => _pressed.Contains(k) || _repeated.Contains(k);
    public bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);

    /// <summary>Set by the event system when a UI element takes the pointer this frame, so world input can ignore it.</summary>
    public bool PointerOverUI { get; set; }

    /// <summary>Set when something used the back key this frame, so it acts once.</summary>
    public bool BackConsumed { get; set; }

    internal void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _repeated.Clear();
        _typed.Clear();
        PointerPressed = PointerReleased = false;
        Wheel = 0;
        BackConsumed = false;
    }
}

/// <summary>Static view of the current frame's input.</summary>
public static class Input
{
    static InputState S => Runtime.Current.Input;
    public static Vector2 pointerPosition => S.PointerPosition;
    public static bool GetMouseButton(int button) => button == 0 && S.PointerHeld;
    public static bool GetMouseButtonDown(int button) => button == 0 && S.PointerPressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && S.PointerReleased;
    public static bool GetKey(Key k) => S.GetKey(k);
    public static bool GetKeyDown(Key k) => S.GetKeyDown(k);
    public static bool GetKeyUp(Key k) => S.GetKeyUp(k);
    public static float mouseScrollDelta => S.Wheel;
}
