using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game;

/// <summary>
/// The press feel of a button: it shrinks to <see cref="downScale"/> when pressed and springs back to
/// <see cref="upScale"/> when released or when the pointer leaves it while pressed. With <see cref="isSound"/> the
/// release plays the click cue, unless the pointer left the button since the press: a press dragged off is no click.
/// </summary>
public sealed class ButtonEffect : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public bool isSound;
    public Ease easing = Ease.OutBack;
    /// <summary>The transform that is scaled; the component's own when not set.</summary>
    public Transform? holder;
    public float downScale = 0.9f;
    public float upScale = 1f;
    public float duration = 0.1f;

    bool _inside, _pressed;

    protected override bool WantsUpdate => false;

    Transform Target => holder ??= transform;

    void ScaleTo(float scale)
    {
        var t = Target;
        t.DOKill();
        t.DOScale(scale, duration).SetEase(easing);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _inside = _pressed = true;
        ScaleTo(downScale);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _pressed = false;
        ScaleTo(upScale);
        if (isSound && _inside) SettingManager.Play(AudioType.BUTTON_CLICK);
    }

    /// <summary>A touch leaves only while pressed; a mouse also hovers in and out, which must not stop other tweens of the button.</summary>
    public void OnPointerExit(PointerEventData eventData)
    {
        _inside = false;
        if (_pressed) ScaleTo(upScale);
    }

    protected override void OnDisable()
    {
        // A button hidden while pressed comes back at its rest size.
        _inside = false;
        if (!_pressed) return;
        _pressed = false;
        var t = Target;
        t.DOKill();
        t.localScale = new Vector3(upScale, upScale, upScale);
    }
}
