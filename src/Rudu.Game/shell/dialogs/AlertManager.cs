using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game;

/// <summary>Raises the lobby's badges by <see cref="AlertType"/>; every <see cref="AlertHolder"/> of that type follows.</summary>
public sealed class AlertManager : Component
{
    public static AlertManager? Instance { get; private set; }

    /// <summary>(type, isActive) for every badge request.</summary>
    public event Action<AlertType, bool>? OnAlertShowEvent;

    /// <summary>The type the two test entries raise.</summary>
    public AlertType testType = AlertType.Shop;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Turns the badges of <paramref name="type"/> on or off.</summary>
    public static void Show(AlertType type, bool isActive)
    {
        var m = Instance;
        if (m == null || !m.IsAlive)
        {
            Log.Info($"alert {type} {(isActive ? "on" : "off")}: no alert manager in the scene");
            return;
        }
        m.OnAlertShowEvent?.Invoke(type, isActive);
    }

    /// <summary>Test entry: the <see cref="testType"/> badge on.</summary>
    public void Show() => Show(testType, true);

    /// <summary>Test entry: the <see cref="testType"/> badge off.</summary>
    public void Hide() => Show(testType, false);

    public static AlertManager Build(GameObject? parent = null) => new GameObject("AlertManager", parent).AddComponent<AlertManager>();
}

/// <summary>
/// One badge on screen: it shows and pulses while its <see cref="type"/> is raised. A repeated request for the
/// state it is already in is ignored, so the pulse is never restarted.
/// </summary>
public sealed class AlertHolder : Component
{
    public const float PulseScale = 1.2f;
    public const float PulseSeconds = 1f;

    public AlertType type;
    /// <summary>The badge object that is shown, hidden and pulsed.</summary>
    public GameObject? holder;
    public bool isShow;

    Tween? _pulse;
    AlertManager? _manager;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        _manager = AlertManager.Instance;
        if (_manager == null)
        {
            Log.Warn($"badge '{gameObject.name}' ({type}) started before the alert manager; it will not follow alerts");
            return;
        }
        _manager.OnAlertShowEvent += OnAlertShowEvent;
    }

    protected override void OnDestroy()
    {
        if (_manager != null) _manager.OnAlertShowEvent -= OnAlertShowEvent;
        _manager = null;
    }

    void OnAlertShowEvent(AlertType alertType, bool isActive)
    {
        if (alertType != type) return;
        if (isShow && !isActive) Hide();
        else if (!isShow && isActive) Show();
    }

    /// <summary>Shows the badge at scale 1 and pulses it to 1.2 and back, once a second, endlessly.</summary>
    public void Show()
    {
        if (holder == null) return;
        StopPulse();
        holder.SetActive(true);
        var t = holder.transform;
        t.localScale = Vector3.One;
        _pulse = t.DOScale(PulseScale, PulseSeconds).SetLoops(-1, LoopType.Yoyo);
        isShow = true;
    }

    public void Hide()
    {
        StopPulse();
        if (holder != null)
        {
            holder.transform.localScale = Vector3.One;
            holder.SetActive(false);
        }
        isShow = false;
    }

    void StopPulse()
    {
        if (_pulse != null && _pulse.IsActive()) _pulse.Kill();
        _pulse = null;
    }

    /// <summary>A red badge (optionally with a short text) at the top-right corner of <paramref name="parent"/>, hidden, with its holder.</summary>
    public static AlertHolder Build(GameObject parent, AlertType type, string text = "", float size = 64f)
    {
        var badge = Ui.Image(parent, "Badge", "badge", new Vector2(size, size), UiSprites.Load("badge") == null ? UiColors.Red : null, size / 2);
        badge.raycastTarget = false;
        badge.rectTransform!.Place(new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-size * 0.2f, -size * 0.2f), new Vector2(size, size));
        if (!string.IsNullOrEmpty(text))
        {
            var l = Ui.Label(badge.gameObject, "Text", text, size * 0.55f, Color.White, TextAnchor.MiddleCenter, bold: true);
            l.rectTransform!.Stretch(4, 4, 4, 8);
        }
        badge.gameObject.SetActive(false);
        var h = parent.AddComponent<AlertHolder>();
        h.type = type;
        h.holder = badge.gameObject;
        return h;
    }
}
