using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game;

/// <summary>
/// An animated on/off switch: a click flips it; the "on" half fades in and its knob slides right, the "off" half
/// fades out. Every refresh raises <see cref="OnValueChanged"/>, also when the value did not change.
/// </summary>
public sealed class ToggleButton : Component
{
    public bool IsOn = true;
    /// <summary>The switch's identity in its event.</summary>
    public SettingType settingType;
    public Button? button;
    public ToggleBackground? onToggleBackground;
    public ToggleBackground? offToggleBackground;

    public event Action<SettingType, bool>? OnValueChanged;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        button?.onClick.AddListener(OnClick);
    }

    /// <summary>Shows <see cref="IsOn"/> on both halves and raises <see cref="OnValueChanged"/>.</summary>
    public void SetToggle()
    {
        onToggleBackground?.SetActive(IsOn);
        offToggleBackground?.SetActive(!IsOn);
        OnValueChanged?.Invoke(settingType, IsOn);
    }

    public void Init(bool isOn)
    {
        IsOn = isOn;
        SetToggle();
    }

    void OnClick()
    {
        IsOn = !IsOn;
        SetToggle();
        SettingManager.Play(AudioType.BUTTON_CLICK);
        AnalyticsManager.ButtonLogEvent(settingType.ToString().ToLowerInvariant() + "_" + (IsOn ? "on" : "off"));
    }

    /// <summary>
    /// A switch of <paramref name="size"/>: an off track (grey) and an on track (green), each with its knob, on a
    /// button. The knob travels <see cref="ToggleBackground.KnobTravel"/> either side of the centre, so the track is
    /// at least 120 pixels plus a knob wide. The first state shows at once.
    /// </summary>
    public static ToggleButton Build(GameObject parent, string name, SettingType type, bool isOn, Vector2? size = null)
    {
        var sz = size ?? new Vector2(236, 132);
        var root = Ui.Create(name, parent, sz);
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = Color.Clear;
        var b = root.gameObject.AddComponent<Button>();
        b.transition = Selectable.Transition.None;
        b.targetGraphic = hit;
        root.gameObject.AddComponent<ButtonEffect>().downScale = 0.94f;

        float knob = MathF.Min(sz.Y * 0.86f, sz.X - 2 * ToggleBackground.KnobTravel);
        var off = Half(root.gameObject, "Off", "toggle_bg_off", UiColors.Grey, sz, knob, false);
        var on = Half(root.gameObject, "On", "toggle_bg_on", UiColors.Green, sz, knob, true);

        var t = root.gameObject.AddComponent<ToggleButton>();
        t.settingType = type;
        t.IsOn = isOn;
        t.button = b;
        t.onToggleBackground = on;
        t.offToggleBackground = off;
        on.SnapTo(isOn);
        off.SnapTo(!isOn);
        return t;
    }

    static ToggleBackground Half(GameObject parent, string name, string sprite, Color fallback, Vector2 size, float knob, bool isOnHalf)
    {
        var track = Ui.Image(parent, name, sprite, size, UiSprites.Load(sprite) == null ? fallback : null, size.Y / 2);
        track.preserveAspect = false;
        track.raycastTarget = false;
        var group = track.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var k = Ui.Image(track.gameObject, "Knob", "toggle_knob", new Vector2(knob, knob), UiSprites.Load("toggle_knob") == null ? Color.White : null, knob / 2);
        k.raycastTarget = false;
        var bg = track.gameObject.AddComponent<ToggleBackground>();
        bg.IsOnToggle = isOnHalf;
        bg.canvasGroup = group;
        bg.toggleTransform = k.transform;
        return bg;
    }
}

/// <summary>One half of a <see cref="ToggleButton"/>: its track fades in or out and its knob slides to the side of the state.</summary>
public sealed class ToggleBackground : Component
{
    public const float KnobTravel = 60f;
    public const float Seconds = 0.3f;

    /// <summary>This half stands for the on state.</summary>
    public bool IsOnToggle;
    public CanvasGroup? canvasGroup;
    /// <summary>The knob, optional.</summary>
    public Transform? toggleTransform;

    protected override bool WantsUpdate => false;

    /// <summary>Knob to +60 when <paramref name="isActive"/> matches this half, else -60; track to full or no opacity; both over 0.3 s.</summary>
    public void SetActive(bool isActive)
    {
        if (toggleTransform != null)
        {
            toggleTransform.DOKill();
            toggleTransform.DOLocalMoveX(isActive == IsOnToggle ? KnobTravel : -KnobTravel, Seconds);
        }
        if (canvasGroup != null)
        {
            canvasGroup.DOKill();
            canvasGroup.DOFade(isActive ? 1f : 0f, Seconds);
        }
    }

    /// <summary>The state at once, without animation (for a freshly built switch).</summary>
    public void SnapTo(bool isActive)
    {
        if (toggleTransform != null)
        {
            toggleTransform.DOKill();
            var p = toggleTransform.localPosition;
            toggleTransform.localPosition = p with { X = isActive == IsOnToggle ? KnobTravel : -KnobTravel };
        }
        if (canvasGroup != null)
        {
            canvasGroup.DOKill();
            canvasGroup.alpha = isActive ? 1f : 0f;
        }
    }
}
