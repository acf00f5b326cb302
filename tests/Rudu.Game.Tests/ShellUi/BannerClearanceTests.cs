/*
 * Checks that BannerClearance raises a bottom bar by the banner's height, or by its own lift, and
 * returns it to its starting place. The component asks the static BannerShown delegate, which
 * reads _banner here, so a test switches the banner by setting that field and running a frame.
 */
using System.Numerics;
using Rudu.Engine.UI;

namespace Rudu.Game.Tests.ShellUi;

public sealed class BannerClearanceTests : ShellUiTestBase
{
    bool _banner;

    public BannerClearanceTests() => BannerClearance.BannerShown = () => _banner;

    [Fact]
    public void A_bottom_bar_rises_while_the_banner_shows_and_drops_back_when_it_goes()
    {
        _banner = true;
        var bar = Ui.Create("Bar", Canvas(), new Vector2(1080, 210));
        bar.anchoredPosition = new Vector2(0, 12);
        var clear = bar.gameObject.AddComponent<BannerClearance>();
        var half = Ui.Create("Buttons", Canvas(), new Vector2(1080, 400));
        half.gameObject.AddComponent<BannerClearance>().lift = 90f;
        Frames(1);
        // Already up in the first frame: a banner left over from the last screen.
        Assert.Equal(12 + Rudu.Platform.Ads.LocalAdBanner.Height, bar.anchoredPosition.Y, 3);
        Assert.Equal(90f, half.anchoredPosition.Y, 3);
        Assert.True(clear.IsRaised);

        _banner = false;
        Frames(1);
        Assert.Equal(12f, bar.anchoredPosition.Y, 3);
        Assert.Equal(0f, half.anchoredPosition.Y, 3);
        // Further frames must not lower the bar again: the drop happens once, back to 12.
        Frames(3);
        Assert.Equal(12f, bar.anchoredPosition.Y, 3);
    }
}
