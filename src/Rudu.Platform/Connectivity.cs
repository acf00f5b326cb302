using System.Net.NetworkInformation;
using Rudu.Engine;

namespace Rudu.Platform;

/// <summary>How the connectivity monitor decides.</summary>
public enum ConnectivityMode
{
    /// <summary>Always available: every opponent is simulated on the device, so the game needs no network (the default).</summary>
    Always = 0,

    /// <summary>Ask the OS, then probe the web sites in turn.</summary>
    Probe = 1,

    /// <summary>Never available (--offline), so the offline paths can be played.</summary>
    Offline = 2,
}

/// <summary>The OS's coarse view of the network.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>The two OS queries of the connectivity monitor.</summary>
public interface INetworkStatus
{
    NetworkReachability InternetReachability { get; }

    /// <summary>The native network-availability call.</summary>
    bool IsNetworkAvailable { get; }
}

/// <summary>The desktop answers both from the network interfaces: reachable when any interface other than loopback is up.</summary>
public sealed class DesktopNetworkStatus : INetworkStatus
{
    public NetworkReachability InternetReachability =>
        IsNetworkAvailable ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;

    public bool IsNetworkAvailable
    {
        get
        {
            try { return NetworkInterface.GetIsNetworkAvailable(); }
            catch (NetworkInformationException e)
            {
                // No answer from the OS is not a "no": let the probes decide.
                Log.Warn($"network interfaces could not be read: {e.Message}");
                return true;
            }
        }
    }
}

/// <summary>The connectivity monitor's settings.</summary>
public sealed class ConnectivitySettings
{
    /// <summary>A web search engine, an encyclopedia, a public DNS resolver, a social network, a second search engine.</summary>
    public static readonly IReadOnlyList<string> DefaultProbeUris =
    [
        "https://www.google.com",
        "https://www.wikipedia.org",
        "https://cloudflare-dns.com",
        "https://www.facebook.com",
        "https://www.bing.com",
    ];

    public ConnectivityMode Mode { get; set; } = ConnectivityMode.Always;

    /// <summary>The probe sites, tried in order.</summary>
    public List<string> ProbeUris { get; set; } = DefaultProbeUris.ToList();

    /// <summary>How long one probe may take before it counts as a failure.</summary>
    public TimeSpan ProbeTimeout { get; set; } = TimeSpan.FromSeconds(3);

    public static bool TryParseMode(string? text, out ConnectivityMode mode)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "probe": mode = ConnectivityMode.Probe; return true;
            case "always": mode = ConnectivityMode.Always; return true;
            case "offline": mode = ConnectivityMode.Offline; return true;
            default: mode = ConnectivityMode.Always; return false;
        }
    }
}
