using System.Globalization;
using Rudu.Engine;

namespace Rudu.Platform;

/// <summary>
/// Sets the outside services from the command line. The boot calls <see cref="Configure"/> once, after the host
/// has been created and the data folder chosen:
/// <list type="bullet">
/// <item><c>--remote-config FILE|URL</c>, else the RUDU_REMOTE_CONFIG variable, else assets/remote_config.json;</item>
/// <item><c>--offline</c>: the connectivity monitor reports no internet and http(s) configuration is unreachable;</item>
/// <item><c>--connectivity probe|always|offline</c> and <c>--probe-urls URL,URL,...</c>;</item>
/// <item><c>--fake-free-storage-mb N</c> and <c>--fake-free-ram-mb N</c>: what the resource guard reads.</item>
/// </list>
/// </summary>
public static class PlatformSetup
{
    public const string RemoteConfigVariable = "RUDU_REMOTE_CONFIG";
    public const string DefaultRemoteConfigFile = "remote_config.json";

    public static string DefaultRemoteConfigPath() => AssetPaths.Resolve(DefaultRemoteConfigFile);

    public static void Configure(HostOptions options, Func<string, string?>? environment = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        environment ??= Environment.GetEnvironmentVariable;

        var source = RemoteConfigSource(options, environment);
        PlatformServices.RemoteConfig = new JsonDocumentRemoteConfig(source) { Offline = options.Offline };
        Log.Info($"remote configuration from {source}");

        var settings = new ConnectivitySettings();
        if (options.Extra.TryGetValue("connectivity", out var mode))
        {
            if (ConnectivitySettings.TryParseMode(mode, out var m)) settings.Mode = m;
            else Log.Warn($"--connectivity '{mode}' is not one of probe, always, offline; keeping '{settings.Mode.ToString().ToLowerInvariant()}'");
        }
        if (options.Offline) settings.Mode = ConnectivityMode.Offline;
        if (options.Extra.TryGetValue("probe-urls", out var urls))
        {
            var list = urls.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(u => HttpGateway.IsWebAddress(u, out _)).ToList();
            if (list.Count > 0) settings.ProbeUris = list;
            else Log.Warn($"--probe-urls '{urls}' holds no http(s) address; keeping the default probes");
        }
        PlatformServices.Connectivity = settings;

        var device = new DesktopDeviceInfo
        {
            FakeFreeStorageMb = FakeMegabytes(options, "fake-free-storage-mb"),
            FakeFreeRamMb = FakeMegabytes(options, "fake-free-ram-mb"),
        };
        PlatformServices.Device = device;
    }

    /// <summary>The command line wins over the variable; both win over the shipped document.</summary>
    internal static string RemoteConfigSource(HostOptions options, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(options.RemoteConfig)) return options.RemoteConfig.Trim();
        var fromEnv = environment(RemoteConfigVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return fromEnv.Trim();
        return DefaultRemoteConfigPath();
    }

    static long? FakeMegabytes(HostOptions options, string name)
    {
        if (!options.Extra.TryGetValue(name, out var text)) return null;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var mb) && mb >= -1) return mb;
        Log.Warn($"--{name} '{text}' is not a whole number of megabytes (or -1 for no reading); ignored");
        return null;
    }
}
