/*
 * Checks how command-line options configure ads. Each test parses a string into host options,
 * hands them to AdsSystem.Configure, then inspects the static mediation service or the system that
 * Build makes from that configuration.
 */
using Rudu.Engine;
using Rudu.Game.Ads;
using Rudu.Platform.Ads;

namespace Rudu.Game.Tests.Ads;

public sealed class AdOptionsTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("", true, false)]
    [InlineData("--ads fill", true, false)]
    [InlineData("--ads nofill", false, false)]
    [InlineData("--ads NoFill --ads-fast", false, true)]
    [InlineData("--ads sometimes", true, false)]
    [InlineData("--ads-fast", true, true)]
    public void The_command_line_sets_the_local_networks_fill_and_speed(string args, bool fill, bool fast)
    {
        // Removing empty entries turns "" into no arguments at all, not one empty argument.
        AdsSystem.Configure(HostOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        var net = Assert.IsType<LocalAdNetwork>(AdMediation.Service);
        // Fill is lost just for "nofill", in any letter case; an unknown word such as "sometimes"
        // leaves it on.
        Assert.Equal((fill, fast), (net.Settings.Fill, net.Settings.Fast));
    }

    [Theory]
    [InlineData("--ad-demo rewarded", true)]
    [InlineData("--ad-demo INTERSTITIAL", true)]
    [InlineData("--ad-demo banner", false)]
    [InlineData("", false)]
    public void The_screenshot_demo_is_added_to_the_shell_only_when_asked_for(string args, bool added)
    {
        AdsSystem.Configure(HostOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        var system = AdsSystem.Build();
        // An unknown demo kind such as "banner" adds nothing, like no option.
        Assert.Equal(added, system.GetComponent<AdDemo>() != null);
        Assert.IsType<MediationAdsManager>(system.AdsManager);
        Assert.NotNull(AdsBreakManager.Instance);
    }
}
