using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Platform.Ads;

namespace Rudu.Game;

/// <summary>
/// Keeps a bottom-anchored rectangle (a tab bar, a button row) clear of the banner ad. The banner's strip is kept
/// from the start whenever banners are on for this device, so the layout never jumps under the pointer when the
/// banner arrives a few seconds later; with banners off the rectangle rises only while a banner actually shows.
/// </summary>
public sealed class BannerClearance : Component
{
    /// <summary>Whether the banner strip is on screen; tests replace it.</summary>
    public static Func<bool> BannerShown = DefaultBannerShown;

    static BannerClearance() => StaticReset.Register(() => BannerShown = DefaultBannerShown);

    static bool DefaultBannerShown()
    {
        if (AdMediation.Service is not LocalAdNetwork local) return false;
        if (local.BannerShown) return true;
        var ads = Ads.MediationAdsManager.Instance;
        return ads != null && ads.IsAlive && ads.adsData?.bannerAdsActive == true;
    }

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
