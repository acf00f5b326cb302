using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Platform.Ads;

namespace Rudu.Game;

/// <summary>
/// Keeps a bottom-anchored rectangle (a tab bar, a button row) clear of the banner ad: while the banner strip
/// shows along the bottom of the window the rectangle sits its height higher, and drops back when it goes.
/// </summary>
public sealed class BannerClearance : Component
{
    /// <summary>Whether the banner strip is on screen; tests replace it.</summary>
    public static Func<bool> BannerShown = DefaultBannerShown;

    static BannerClearance() => StaticReset.Register(() => BannerShown = DefaultBannerShown);

    static bool DefaultBannerShown() => AdMediation.Service is LocalAdNetwork local && local.BannerShown;

    /// <summary>How far the rectangle rises while the banner shows (by default the banner's whole height).</summary>
    public float lift = LocalAdBanner.Height;

    RectTransform? _rect;
    float _baseY;
    bool _raised;

    public bool IsRaised => _raised;

    protected override bool WantsUpdate => true;

    /// <summary>Add it once the rectangle has its place: that place is where it sits with no banner.</summary>
    protected override void Awake()
    {
        _rect = transform as RectTransform;
        if (_rect != null) _baseY = _rect.anchoredPosition.Y;
    }

    // Placed before the screen's first frame too, so that what it lays out and logs there is already clear.
    protected override void Start() => Follow();

    protected override void Update() => Follow();

    void Follow()
    {
        if (_rect == null) return;
        bool shown = BannerShown();
        if (shown == _raised) return;
        _raised = shown;
        _rect.anchoredPosition = new Vector2(_rect.anchoredPosition.X, _baseY + (shown ? lift : 0f));
    }
}
