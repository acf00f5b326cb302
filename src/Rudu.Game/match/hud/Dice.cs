using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// The die of a seat panel: the flat idle picture, a dark overlay while the seat waits, the pointing hand that
/// invites a tap, and the rolling die (<see cref="Dice3D"/>).
/// </summary>
public class Dice : Component
{
    public const float HandPulseSeconds = 0.5f;
    public const float OverlaySeconds = 0.1f;

    public RectTransform? handHolder;
    public Image? idleRenderer;
    public Image? darkRenderer;
    /// <summary>The rolling die's renderer (the textured cube).</summary>
    public DiceCube? diceRenderer;
    public Dice3D? diceHolder;
    public Color showDiceColor = Color.White;
    public Color hideDiceColor = new(1f, 1f, 1f, 0.85f);
    /// <summary>The seat's dice texture (the dice item's look); kept with the die.</summary>
    public Texture? baseMap;

    float _handT;
    bool _handOn;
    float _darkTarget;
    float _darkFrom;
    float _darkT = 1f;

    public bool HandVisible => _handOn && handHolder != null && handHolder.gameObject.activeSelf;
    public float DarkAlpha => darkRenderer?.color.a ?? 0f;

    protected override bool WantsUpdate => true;

    protected override void Start() => OnStart();

    public virtual void OnStart()
    {
        HandSetActive(false);
        Idle();
        if (idleRenderer != null) idleRenderer.color = hideDiceColor;
    }

    /// <summary>Hides the idle picture, shows the rolling die and spins it; <paramref name="onComplete"/> when it settles.</summary>
    public virtual void Rolling(int number, int duration, Action? onComplete)
    {
        Hide();
        if (diceHolder != null)
        {
            diceHolder.gameObject.SetActive(true);
            diceHolder.DiceRolling(number, duration, onComplete);
        }
        else onComplete?.Invoke();
    }

    public virtual void Idle()
    {
        if (diceHolder != null) diceHolder.gameObject.SetActive(false);
        if (idleRenderer != null)
        {
            idleRenderer.gameObject.SetActive(true);
            idleRenderer.color = showDiceColor;
        }
    }

    public virtual void HackActive(bool active) { }

    public virtual void Hide()
    {
        if (idleRenderer != null) idleRenderer.gameObject.SetActive(false);
        HandSetActive(false);
    }

    public void Setup(Sprite? idleSprite, Texture? map)
    {
        if (darkRenderer != null)
        {
            darkRenderer.gameObject.SetActive(true);
            darkRenderer.color = darkRenderer.color.WithAlpha(0f);
            _darkT = 1f;
            _darkTarget = 0f;
        }
        if (idleRenderer != null && idleSprite != null) idleRenderer.sprite = idleSprite;
        SetBaseMap(map);
    }

    public void SetBaseMap(Texture? map)
    {
        if (map == null || diceRenderer == null) return;
        baseMap = map;
        diceRenderer.mainTexture = map;
    }

    public void HandSetActive(bool active)
    {
        _handOn = active;
        _handT = 0f;
        if (handHolder == null) return;
        handHolder.gameObject.SetActive(active);
        handHolder.localScale = active ? Vector3.One : new Vector3(0, 0, 1);
    }

    /// <summary>The dark overlay fades to 0 (show) or 0.6 over 0.1 s.</summary>
    public void DiceShow(bool show)
    {
        _darkFrom = DarkAlpha;
        _darkTarget = show ? 0f : 0.6f;
        _darkT = 0f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_handOn && handHolder != null)
        {
            _handT += dt;
            // Linear pulse 1 -> 1.2 -> 1 every second.
            float phase = (_handT / HandPulseSeconds) % 2f;
            float s = 1f + 0.2f * (phase < 1f ? phase : 2f - phase);
            handHolder.localScale = new Vector3(s, s, 1f);
        }
        if (_darkT < 1f && darkRenderer != null)
        {
            _darkT = MathF.Min(1f, _darkT + dt / OverlaySeconds);
            darkRenderer.color = darkRenderer.color.WithAlpha(_darkFrom + (_darkTarget - _darkFrom) * _darkT);
        }
    }
}
