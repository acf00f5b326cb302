using Rudu.Engine;

namespace Rudu.Platform;

/// <summary>
/// The outside services as the game sees them, one interface each. Every property starts with its desktop
/// stand-in; <see cref="PlatformSetup.Configure"/> sets them from the command line, and a test may replace
/// any of them with a double after its host is created (a new host resets them to the stand-ins).
/// </summary>
public static class PlatformServices
{
    static IRemoteConfigService? _remoteConfig;
    static IAppAnalyticsService? _appAnalytics;
    static IDesignEventService? _designEvents;
    static IDeviceInfo? _device;
    static INetworkStatus? _network;
    static ConnectivitySettings? _connectivity;

    static PlatformServices() => StaticReset.Register(Reset);

    /// <summary>Remote configuration; by default the document shipped in assets/.</summary>
    public static IRemoteConfigService RemoteConfig
    {
        get => _remoteConfig ??= new JsonDocumentRemoteConfig(PlatformSetup.DefaultRemoteConfigPath());
        set => _remoteConfig = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The app-analytics service (named events with typed parameters).</summary>
    public static IAppAnalyticsService AppAnalytics
    {
        get => _appAnalytics ??= new JsonLinesAppAnalytics();
        set => _appAnalytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The game-analytics service (colon-joined design events).</summary>
    public static IDesignEventService DesignEvents
    {
        get => _designEvents ??= new DesignEventLogFile();
        set => _designEvents = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Install id, free storage and memory, model and version.</summary>
    public static IDeviceInfo Device
    {
        get => _device ??= new DesktopDeviceInfo();
        set => _device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The OS's view of the network (reachability and the native availability call).</summary>
    public static INetworkStatus Network
    {
        get => _network ??= new DesktopNetworkStatus();
        set => _network = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>How the connectivity monitor decides: probe mode, probe addresses, probe time-out.</summary>
    public static ConnectivitySettings Connectivity
    {
        get => _connectivity ??= new ConnectivitySettings();
        set => _connectivity = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to the desktop stand-ins with their defaults.</summary>
    public static void Reset()
    {
        _remoteConfig = null;
        _appAnalytics = null;
        _designEvents = null;
        _device = null;
        _network = null;
        _connectivity = null;
    }
}
