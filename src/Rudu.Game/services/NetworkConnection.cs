using System.Collections;
using Rudu.Engine;
using Rudu.Platform;

namespace Rudu.Game;

/// <summary>
/// Decides every few seconds whether the internet can really be reached and publishes the answer as
/// <see cref="IsAvailable"/> and <see cref="OnConnectionEvent"/>. What "available" means follows the platform's
/// connectivity mode: always (the default), offline, or probe (the OS says the network is up, the native call says
/// yes, and one of the probe sites answers a GET with success). At most one check runs at a time, each probe has its
/// own time-out, and an answer never overwrites a newer one.
/// </summary>
public sealed class NetworkConnection : Component
{
    public static NetworkConnection? Instance { get; private set; }

    static NetworkConnection() => StaticReset.Register(() =>
    {
        IsAvailable = false;
        OnConnectionEvent = null;
        OnDebugEventLog = null;
    });

    /// <summary>In the development editor: report available without probing (no editor on the desktop).</summary>
    public bool IsDebug;

    /// <summary>Seconds of game time between two checks.</summary>
    public int checkIntervalTime = 5;

    /// <summary>The last result.</summary>
    public bool networkAvailable;

    /// <summary>The probe sites, tried in order.</summary>
    public List<string> requestUris = new();

    /// <summary>The published flag: the last result, changed only together with the event.</summary>
    public static bool IsAvailable { get; private set; }

    /// <summary>Raised when a result differs from the previous one.</summary>
    public static event Action<bool>? OnConnectionEvent;

    /// <summary>Index of the next probe site; back to 0 after a success or after every site failed.</summary>
    public int urlIndex;

    /// <summary>Step log: a message and whether the step succeeded.</summary>
    public static event Action<string, bool>? OnDebugEventLog;

    bool _checkInFlight;
    bool _started;
    Coroutine? _loop;
    int _checkSequence;
    int _publishedSequence;

    /// <summary>A check is running.</summary>
    public bool IsChecking => _checkInFlight;

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        Instance = this;
        requestUris = PlatformServices.Connectivity.ProbeUris.ToList();
    }

    protected override void Start()
    {
        _started = true;
        _loop = StartCoroutine(CheckConnectionInterval());
    }

    protected override void OnEnable()
    {
        // Deactivation stops the routines; coming back resumes the checks.
        if (_started && (_loop == null || _loop.IsDone)) _loop = StartCoroutine(CheckConnectionInterval());
    }

    protected override void OnDisable()
    {
        // A probe cut off by the deactivation never answers; the next check must not wait for it.
        _checkInFlight = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>One check now, then one every <see cref="checkIntervalTime"/> seconds of game time.</summary>
    public IEnumerator CheckConnectionInterval()
    {
        while (true)
        {
            CheckInternetConnection();
            yield return new WaitForSeconds(Math.Max(1, checkIntervalTime));
        }
    }

    /// <summary>Runs a check and publishes its result; nothing when a check is still running.</summary>
    public void CheckInternetConnection()
    {
        if (_checkInFlight) return;
        _checkInFlight = true;
        int sequence = ++_checkSequence;
        CheckConnection(result =>
        {
            _checkInFlight = false;
            if (sequence < _publishedSequence) return;
            _publishedSequence = sequence;
            UpdateConnection(result);
        });
    }

    /// <summary>One complete check, answered once with the result.</summary>
    public static void CheckConnection(Action<bool> onConnection)
    {
        ArgumentNullException.ThrowIfNull(onConnection);
        var monitor = Instance;
        var settings = PlatformServices.Connectivity;
        if (settings.Mode == ConnectivityMode.Always || monitor is { IsDebug: true })
        {
            onConnection(true);
            return;
        }
        if (settings.Mode == ConnectivityMode.Offline || PlatformServices.Network.InternetReachability == NetworkReachability.NotReachable)
        {
            StepLog("Application NotReachable", false);
            onConnection(false);
            return;
        }
        if (monitor == null || !monitor.IsAlive)
        {
            StepLog("no NetworkConnection to probe with", false);
            onConnection(false);
            return;
        }
        monitor.AndroidCheckConnection(onConnection);
    }

    /// <summary>The native availability call, then the probes.</summary>
    public void AndroidCheckConnection(Action<bool> onConnection)
    {
        if (Awu.IsNetworkAvailable)
        {
            StepLog("Awu IsNetworkAvailable", true);
            StepLog("AndroidCheckConnection", true);
            CheckUrlConnection(result =>
            {
                StepLog("CheckUrlConnection", result);
                onConnection(result);
            });
        }
        else
        {
            StepLog("Awu not IsNetworkAvailable ", false);
            StepLog("AndroidCheckConnection", false);
            onConnection(false);
        }
    }

    /// <summary>Tries the sites in order from <see cref="urlIndex"/> and stops at the first success.</summary>
    public void CheckUrlConnection(Action<bool> onSuccess)
    {
        if (urlIndex < 0 || urlIndex >= requestUris.Count)
        {
            urlIndex = 0;
            onSuccess(false);
            return;
        }
        var uri = requestUris[urlIndex];
        StartCoroutine(GetRequest(uri, ok =>
        {
            StepLog(uri, ok);
            if (ok)
            {
                urlIndex = 0;
                onSuccess(true);
            }
            else
            {
                urlIndex++;
                CheckUrlConnection(onSuccess);
            }
        }));
    }

    /// <summary>A GET of <paramref name="uri"/> with the probe time-out: success only for a 2xx answer.</summary>
    public IEnumerator GetRequest(string uri, Action<bool> onSuccess)
    {
        var probe = HttpGateway.ProbeAsync(uri, PlatformServices.Connectivity.ProbeTimeout);
        yield return probe;
        onSuccess(probe.Status == TaskStatus.RanToCompletion && probe.Result.Success);
    }

    /// <summary>Publishes a result: the flag and the event change only when it differs from the last one.</summary>
    public static void UpdateConnection(bool isAvailable)
    {
        var monitor = Instance;
        bool previous = monitor?.networkAvailable ?? IsAvailable;
        if (isAvailable != previous)
        {
            IsAvailable = isAvailable;
            var handlers = OnConnectionEvent;
            if (handlers != null)
                foreach (Action<bool> h in handlers.GetInvocationList())
                {
                    try { h(isAvailable); }
                    catch (Exception e) { Log.Error($"{nameof(OnConnectionEvent)} listener failed: {e}"); }
                }
        }
        if (monitor != null) monitor.networkAvailable = isAvailable;
    }

    static void StepLog(string message, bool success) => OnDebugEventLog?.Invoke(message, success);
}

/// <summary>The native network-availability call.</summary>
public static class Awu
{
    public static bool IsNetworkAvailable => PlatformServices.Network.IsNetworkAvailable;
}

/// <summary>A debug panel for the connectivity monitor's step log: one line per message, white for success and red otherwise.</summary>
public sealed class NetworkDebug : Component
{
    /// <summary>The parent of the log lines.</summary>
    public GameObject? holder;

    /// <summary>The template line.</summary>
    public TextRenderer? signalStrengthText;

    protected override bool WantsUpdate => false;

    public void OnDebugEventLog(string log, bool con)
    {
        var line = "OnDebugEventLog : " + log;
        if (con) Log.Info(line);
        else Log.Error(line);
        if (holder == null || signalStrengthText == null) return;
        var copy = new GameObject(signalStrengthText.gameObject.name, holder).AddComponent<TextRenderer>();
        copy.fontSize = signalStrengthText.fontSize;
        copy.align = signalStrengthText.align;
        copy.bold = signalStrengthText.bold;
        copy.text = log;
        copy.color = con ? new Color(1, 1, 1, 1) : new Color(1, 0, 0, 1);
    }
}

/// <summary>The reply record of a geo-IP lookup service.</summary>
public sealed class GeoCountryData
{
    public string status = "";
    public string country = "";
    public string countryCode = "";
    public string region = "";
    public string regionName = "";
    public string city = "";
    public string zip = "";
    public double lat;
    public double lon;
    public string timezone = "";
    public string isp = "";
    public string org = "";
    public string @as = "";
    public string query = "";
}

/// <summary>A geo-IP lookup hook: its start-up task finishes at once and sends no request.</summary>
public sealed class GeoCountryManager : Component
{
    static GeoCountryManager() => StaticReset.Register(() => OnGeoCountryDataLoadEvent = null);

    public string url = "http://ip-api.com/json";
    public GeoCountryData countryData = new();
    public static event Action<GeoCountryData>? OnGeoCountryDataLoadEvent;
    public string CountryName = "";

    protected override bool WantsUpdate => false;

    protected override void Start() => _ = LoadAsync();

    /// <summary>Finishes at once; no request is sent.</summary>
    public Task LoadAsync() => Task.CompletedTask;

    internal static void Raise(GeoCountryData data) => OnGeoCountryDataLoadEvent?.Invoke(data);
}
