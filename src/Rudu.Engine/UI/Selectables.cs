/*
 * Drives the pointer controls: a shared base that tracks hover and press, plus a push button, an
 * on/off switch with optional grouping, and a draggable range control. Pointer events and setters
 * change flags, then ShowState picks one state and DoStateTransition draws it as a tint or sprite.
 * Toggle and Slider change their value in a private Set, which ignores equal values, updates the
 * visuals and then notifies. A Toggle is registered with its ToggleGroup only while active; it
 * reports turning on, and the group switches the others off through the same Set.
 */
using System.Numerics;

namespace Rudu.Engine.UI;

/// <summary>The tints of a selectable's target graphic per state.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color disabledColor;
    /// <summary>
    /// Scales all four channels, alpha included: an alpha of 0.5 with a multiplier of 2 becomes 1.
    /// </summary>
    public float colorMultiplier;
    /// <summary>Seconds a tint change takes (unscaled time).</summary>
    public float fadeDuration;

    /// <summary>
    /// Start custom blocks from this one: a plain default(ColorBlock) has a multiplier of 0, which
    /// zeroes each tint, alpha included.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>Sprites a sprite-swap transition shows per state (null keeps the image's own sprite).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite;
    public Sprite? pressedSprite;
    public Sprite? disabledSprite;
}

/// <summary>
/// Base of the controls that react to the pointer: tracks hover and press and shows the state on its target
/// graphic (colour tint by default). Not interactable when <see cref="interactable"/> is false or a canvas
/// group above says so.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None, ColorTint, SpriteSwap }
    public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

    bool _interactable = true;
    ColorBlock _colors = ColorBlock.defaultColorBlock;
    /// <summary>
    /// Starts outside the named states, so the first ShowState call finds a difference and draws
    /// even when not instant.
    /// </summary>
    SelectionState _shown = (SelectionState)(-1);

    protected bool isPointerInside;
    protected bool isPointerDown;
    protected bool hasSelection;

    public Transition transition = Transition.ColorTint;
    public SpriteState spriteState;

    /// <summary>The graphic the transition tints (the first graphic on the object when not set).</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors
    {
        get => _colors;
        // The state has not changed, so only an instant refresh gets past the equality check in
        // ShowState.
        set { _colors = value; ShowState(true); }
    }

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // Drop the press, or a control switched off while held could come back as Pressed. The
            // hover flag stays, since enter and exit keep tracking it.
            if (!value) { isPointerDown = false; }
            ShowState(false);
        }
    }

    public Image? image
    {
        get => targetGraphic as Image;
        set => targetGraphic = value;
    }

    public RectTransform? rectTransform => transform as RectTransform;

    protected internal override bool WantsUpdate => false;

    protected internal override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ShowState(true);

    protected internal override void OnDisable()
    {
        // Cleared before the refresh, so the state drawn cannot be Highlighted or Pressed.
        isPointerDown = isPointerInside = hasSelection = false;
        ShowState(true);
    }

    public bool IsActive() => isActiveAndEnabled;

    /// <summary>False when not <see cref="interactable"/> or when a canvas group above is not interactable.</summary>
    public virtual bool IsInteractable()
    {
        if (!_interactable) return false;
        // Walks from this object towards the root; one enabled group that is not interactable is
        // enough to refuse.
        for (var g = gameObject; g != null; g = g.Parent)
        {
            bool stop = false;
            var comps = g.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup cg && cg.enabled)
                {
                    if (!cg.interactable) return false;
                    // A flag, not an immediate break: other groups on the same object must still
                    // be checked before the walk ends.
                    if (cg.ignoreParentGroups) stop = true;
                }
            }
            if (stop) break;
        }
        return true;
    }

    /// <summary>
    /// Interactability depends on groups above and is not polled here, so the visuals follow a
    /// group change through this call.
    /// </summary>
    internal void OnCanvasGroupChanged() => ShowState(false);

    protected SelectionState currentSelectionState
    {
        // The order decides: Disabled beats the pointer flags, and Pressed needs the pointer both
        // down and inside. Pressing, sliding off and sliding back gives Pressed, Normal, Pressed.
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>
    /// Unlike the Pressed state, this stays true while a held pointer has slid off the control.
    /// </summary>
    public bool IsPressed() => IsActive() && IsInteractable() && isPointerDown;
    public bool IsHighlighted() => IsActive() && IsInteractable() && isPointerInside && !isPointerDown;

    protected void ShowState(bool instant)
    {
        if (gameObject == null) return;
        // An inactive control is drawn as Normal, whatever its flags or canvas groups say.
        var s = isActiveAndEnabled ? currentSelectionState : SelectionState.Normal;
        if (s == _shown && !instant) return;
        _shown = s;
        DoStateTransition(s, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (transition)
        {
            case Transition.ColorTint:
                if (targetGraphic == null) return;
                var c = state switch
                {
                    SelectionState.Highlighted => _colors.highlightedColor,
                    SelectionState.Pressed => _colors.pressedColor,
                    SelectionState.Disabled => _colors.disabledColor,
                    _ => _colors.normalColor,
                };
                float m = _colors.colorMultiplier;
                targetGraphic.CrossFadeColor(new Color(c.r * m, c.g * m, c.b * m, c.a * m), instant ? 0f : _colors.fadeDuration, true, true);
                break;
            case Transition.SpriteSwap:
                if (targetGraphic is not Image img) return;
                // Sprites switch at once, so instant makes no difference here.
                img.overrideSprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                };
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        isPointerDown = true;
        EventSystem.For(Runtime.Current).SetSelectedGameObject(gameObject);
        ShowState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Not guarded by IsInteractable: a canvas group can switch the control off during a press,
        // and the release must still clear the flag.
        isPointerDown = false;
        ShowState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        // Tracked even while not interactable, so a control enabled under a resting pointer can
        // show Highlighted at once.
        isPointerInside = true;
        ShowState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ShowState(false);
    }

    public virtual void OnSelect() => hasSelection = true;
    public virtual void OnDeselect() => hasSelection = false;
}

/// <summary>A push button: <see cref="onClick"/> runs when a press and a release land on it without a drag.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}

/// <summary>An on/off switch. Its <see cref="graphic"/> (a check mark or knob) is shown while on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public enum ToggleTransition { None, Fade }

    bool _isOn;
    ToggleGroup? _group;

    /// <summary>Shown while on (faded out while off).</summary>
    public Graphic? graphic;
    public ToggleTransition toggleTransition = ToggleTransition.Fade;
    public UiEvent<bool> onValueChanged { get; set; } = new();

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>
    /// The group receives the same flag, so toggles it switches off in response stay silent too.
    /// </summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.UnregisterToggle(this);
            _group = value;
            // An inactive toggle only stores the group; OnEnable registers it later.
            if (value != null && isActiveAndEnabled) value.RegisterToggle(this);
            // Joining while on makes the newcomer win: the group's other toggles go off and their
            // listeners run.
            if (value != null && _isOn && isActiveAndEnabled) value.NotifyToggleOn(this, true);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.RegisterToggle(this);
        PlayEffect(true);
    }

    protected internal override void OnDisable()
    {
        // Keeps _group and _isOn, so a disabled toggle stops counting in AnyTogglesOn but rejoins
        // with its value when enabled.
        _group?.UnregisterToggle(this);
        base.OnDisable();
    }

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        // Stored before the group is asked, because AnyTogglesOn reads it. With A on, switching B
        // on makes the group set A off; A finds B on and stays off. A's listeners run before B's.
        _isOn = value;
        if (_group != null && _group.isActiveAndEnabled && IsActive())
        {
            // Switching off the last toggle that is on, with allowSwitchOff false, is reversed
            // here: _isOn returns to true, and listeners are called with true.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.allowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, notify);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        if (notify) onValueChanged.Invoke(_isOn);
    }

    void PlayEffect(bool instant)
    {
        graphic?.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Component
{
    readonly List<Toggle> _toggles = new();
    public bool allowSwitchOff;

    protected internal override bool WantsUpdate => false;

    protected internal override void Start() => EnsureValidState();

    internal void RegisterToggle(Toggle t)
    {
        // Both the group setter and OnEnable can register the same toggle, so duplicates are
        // refused.
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void UnregisterToggle(Toggle t) => _toggles.Remove(t);

    internal void NotifyToggleOn(Toggle on, bool notify)
    {
        // Loops over a copy: listeners may enable, disable or regroup toggles, and changing a list
        // during a foreach over it throws.
        foreach (var t in _toggles.ToArray())
        {
            if (t == on) continue;
            if (notify) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.isOn) return true;
        return false;
    }

    /// <summary>
    /// Evaluated lazily over the live list, so copy the result first if the loop may register or
    /// unregister toggles.
    /// </summary>
    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.isOn);

    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        // Lifted for the loop, since otherwise the last toggle would switch itself back on in
        // Toggle.Set.
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray())
        {
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }

    public void EnsureValidState()
    {
        // With none on, the first registered toggle goes on; with several on, the earliest
        // registered wins. Both steps call listeners, and an empty group is left alone.
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.Count > 0) _toggles[0].isOn = true;
        var first = GetFirstActiveToggle();
        if (first != null) NotifyToggleOn(first, true);
    }
}

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle and a handle,
/// set by pressing or dragging along it. The fill's anchors (or its fill amount, for a filled image) and the
/// handle's anchors follow the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

    float _min, _max = 1f, _value;
    bool _wholeNumbers;
    RectTransform? _fillRect, _handleRect;
    Direction _direction = Direction.LeftToRight;
    /// <summary>
    /// Grip point in the handle's local space, renewed on each accepted press; zero when the press
    /// missed the handle.
    /// </summary>
    Vector2 _offset;

    public UiEvent<float> onValueChanged { get; set; } = new();

    public RectTransform? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public RectTransform? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Set redraws only when the clamped value changes, but a new range alone moves the visuals.
    /// With value 5 and minimum 0, raising maxValue from 10 to 20 moves the fill from 0.5 to 0.25.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }

    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); } }

    public float value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    public float normalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0 : Mathf.InverseLerp(_min, _max, value);
        // Goes through value, so the result is clamped, rounded and announced. With whole numbers
        // from 0 to 10, 0.37 gives 3.7, is stored as 4 and reads back as 0.4.
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reverseValue => _direction is Direction.RightToLeft or Direction.TopToBottom;

    float ClampValue(float v)
    {
        // NaN would pass through the clamp and never equal the stored value, so it must be caught
        // first.
        if (!float.IsFinite(v)) v = _min;
        // Math.Clamp throws when its lower limit exceeds the upper, so the limits are sorted in
        // case minValue is the larger.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // Ties go to the even number: 2.5 becomes 2, 3.5 becomes 4.
        if (_wholeNumbers) v = MathF.Round(v);
        return v;
    }

    void Set(float input, bool notify)
    {
        float v = ClampValue(input);
        if (_value == v) return;
        // Assigned first because UpdateVisuals reads it through normalizedValue; listeners run
        // last and find the visuals updated.
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        int a = axis;
        if (_fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var fillImage = _fillRect.gameObject.GetComponent<Image>();
            // A filled image cuts itself, so its anchors keep spanning the parent. Otherwise the
            // anchors do the cutting: 0.3 spans 0 to 0.3, or 0.7 to 1 when reversed.
            if (fillImage != null && fillImage.type == Image.Type.Filled) fillImage.fillAmount = n;
            else if (reverseValue) Ax.Set(ref min, a, 1 - n);
            else Ax.Set(ref max, a, n);
            _fillRect.anchorMin = min;
            _fillRect.anchorMax = max;
        }
        if (_handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float p = reverseValue ? 1 - n : n;
            Ax.Set(ref min, a, p);
            Ax.Set(ref max, a, p);
            _handleRect.anchorMin = min;
            _handleRect.anchorMax = max;
        }
    }

    /// <summary>
    /// The parent is measured because handle and fill anchors are fractions of it, so the pointer's
    /// fraction matches the drawn value.
    /// </summary>
    RectTransform? ClickRect =>
        _handleRect?.gameObject.Parent?.transform as RectTransform
        ?? _fillRect?.gameObject.Parent?.transform as RectTransform
        ?? rectTransform;

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable();

    void UpdateDrag(PointerEventData e)
    {
        var clickRect = ClickRect;
        if (clickRect == null) return;
        var r = clickRect.rect;
        int a = axis;
        float size = Ax.Get(r.size, a);
        if (size <= 0) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(clickRect, e.position, out var local)) return;
        // Measures from the rectangle's minimum corner. On a track 200 wide with r.x at -100, a
        // pointer at 50 becomes 150; a grip offset of 10 leaves 140 / 200 = 0.7, or 0.3 reversed.
        local -= new Vector2(r.x, r.y);
        float v = Mathf.Clamp01(Ax.Get(local - _offset, a) / size);
        normalizedValue = reverseValue ? 1f - v : v;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        _offset = Vector2.Zero;
        // A press on the handle leaves the value alone until a drag; a press elsewhere moves it to
        // the pointer at once.
        if (_handleRect != null && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.position))
        {
            // Pressing the handle keeps the grip point, so the handle does not jump.
            if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.position, out var local)) _offset = local;
        }
        else UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    /// <summary>
    /// Without the threshold, even a small movement can adjust the value.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;
}
