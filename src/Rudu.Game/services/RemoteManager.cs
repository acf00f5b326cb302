using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Platform;

namespace Rudu.Game;

/// <summary>One key of the remote configuration and its text, kept for inspection.</summary>
public sealed class RemoteInfo
{
    public string key = "";
    public string value = "";

    public RemoteInfo() { }
    public RemoteInfo(string key, string value) { this.key = key; this.value = value; }
}

/// <summary>
/// The remote configuration of the run. Readers register their defaults and ask for typed records by key; the
/// defaults go to the service and one fetch runs as soon as analytics reports the platform services available.
/// Every typed read waits for the end of that first fetch. If no answer has come within
/// <see cref="fetchWaitLimit"/> seconds of real time (analytics never ready, a source that hangs), the fetch counts
/// as failed: the defaults apply and <see cref="OnFetchCompleted"/> is raised with false; a late answer is ignored.
/// </summary>
public sealed class RemoteManager : Component
{
    public static RemoteManager? Instance { get; private set; }

    static TaskCompletionSource _fetchEnded = NewFetchSignal();

    static RemoteManager() => StaticReset.Register(ResetStatics);

    /// <summary>False at start; true once the first fetch attempt has ended (or been given up).</summary>
    public static bool IsFetchCompleted { get; private set; }

    /// <summary>Raised when initialisation begins.</summary>
    public static event Action? OnDefaultInitialized;

    /// <summary>Raised once, when the fetch result has been handled (possibly before the activation has ended).</summary>
    public static event Action? OnRemoteInitialized;

    /// <summary>Raised once per run: true after a successful fetch and activation, false after a failed fetch.</summary>
    public static event Action<bool>? OnFetchCompleted;

    /// <summary>After activation: every key of the service with its text.</summary>
    public List<RemoteInfo> allRemoteInfo = new();

    /// <summary>The JSON text of every registered default, by key.</summary>
    public Dictionary<string, object> defaults = new(StringComparer.Ordinal);

    /// <summary>Real seconds after start before an unanswered first fetch counts as failed.</summary>
    public float fetchWaitLimit = 10f;

    bool _isRemoteInitialized;
    bool _initStarted;
    bool _fetchHandled;
    bool _remoteInitializedRaised;
    AnalyticsManager? _analytics;

    /// <summary>The defaults have been handed to the service and the fetch has started.</summary>
    public static bool Initialized => Instance != null && Instance._isRemoteInitialized;

    public static IRemoteConfigService RemoteConfig => PlatformServices.RemoteConfig;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        _analytics = AnalyticsManager.Instance ?? Runtime.Current.Scenes.FindObjectOfType<AnalyticsManager>();
        if (_analytics == null) Log.Warn("RemoteManager: no AnalyticsManager; the remote configuration is not fetched");
        else
        {
            _analytics.OnAnalyticsInitialized += BeginInitialize;
            if (_analytics.IsAnalyticsInitialized) BeginInitialize();
        }
        if (fetchWaitLimit > 0f && !_fetchHandled) StartCoroutine(GiveUpAfter(fetchWaitLimit));
    }

    protected override void OnDestroy()
    {
        if (_analytics != null) _analytics.OnAnalyticsInitialized -= BeginInitialize;
        if (Instance == this) Instance = null;
    }

    System.Collections.IEnumerator GiveUpAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        if (!_fetchHandled) GiveUp($"no answer within {seconds:0.#} s");
    }

    void BeginInitialize()
    {
        if (_initStarted || _fetchHandled) return;
        _initStarted = true;
        _ = InitializeAsync();
    }

    async Task InitializeAsync()
    {
        try
        {
            IsFetchCompleted = false;
            Raise(OnDefaultInitialized, nameof(OnDefaultInitialized));

            try { await RemoteConfig.SetDefaultsAsync(new Dictionary<string, object>(defaults)); }
            catch (Exception e) { Log.Error($"remote configuration: the defaults were not taken: {e.Message}"); }
            if (_fetchHandled || !IsAlive) return;

            _isRemoteInitialized = true;
            bool ok;
            try
            {
                await RemoteConfig.FetchAsync(TimeSpan.Zero);
                ok = RemoteConfig.LastFetchStatus == FetchStatus.Success;
            }
            catch (Exception e)
            {
                Log.Error($"remote configuration: the fetch failed: {e.Message}");
                ok = false;
            }
            if (_fetchHandled)
            {
                Log.Info("remote configuration: a late fetch answer was ignored");
                return;
            }

            if (ok) _ = ActivateAsync();
            else FinishFetch(false);
            RaiseRemoteInitialized();
        }
        catch (Exception e)
        {
            Log.Error($"remote configuration: initialisation failed: {e}");
            if (!_fetchHandled) GiveUp("initialisation failed");
        }
    }

    async Task ActivateAsync()
    {
        try { await RemoteConfig.ActivateAsync(); }
        catch (Exception e) { Log.Error($"remote configuration: the activation failed: {e.Message}"); }
        if (_fetchHandled) return;
        try
        {
            foreach (var key in RemoteConfig.Keys) allRemoteInfo.Add(new RemoteInfo(key, RemoteConfig.GetString(key)));
        }
        catch (Exception e) { Log.Error($"remote configuration: the keys could not be listed: {e.Message}"); }
        FinishFetch(true);
    }

    /// <summary>
    /// Ends the wait for the first fetch as a failure: the defaults go to the service when they have not yet,
    /// readers get their defaults, <see cref="OnFetchCompleted"/>(false) is raised. Nothing when the fetch has ended.
    /// </summary>
    public void GiveUp(string reason)
    {
        if (_fetchHandled) return;
        Log.Warn($"remote configuration: {reason}; going on with the defaults");
        if (!_isRemoteInitialized)
        {
            try { _ = RemoteConfig.SetDefaultsAsync(new Dictionary<string, object>(defaults)); }
            catch (Exception e) { Log.Error($"remote configuration: the defaults were not taken: {e.Message}"); }
        }
        FinishFetch(false);
        RaiseRemoteInitialized();
    }

    void FinishFetch(bool success)
    {
        if (_fetchHandled) return;
        _fetchHandled = true;
        IsFetchCompleted = true;
        _fetchEnded.TrySetResult();
        var handlers = OnFetchCompleted;
        if (handlers == null) return;
        foreach (Action<bool> h in handlers.GetInvocationList())
        {
            try { h(success); }
            catch (Exception e) { Log.Error($"{nameof(OnFetchCompleted)} listener failed: {e}"); }
        }
    }

    void RaiseRemoteInitialized()
    {
        if (_remoteInitializedRaised) return;
        _remoteInitializedRaised = true;
        Raise(OnRemoteInitialized, nameof(OnRemoteInitialized));
    }

    static void Raise(Action? handlers, string name)
    {
        if (handlers == null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Error($"{name} listener failed: {e}"); }
        }
    }

    // ---------- reads ----------

    /// <summary>
    /// Registers <paramref name="defaultValue"/> as the key's default (it reaches the service only when registered
    /// before initialisation begins), then reads the key as <see cref="GetLoadAsync{T}"/> does. A second default for
    /// a key is logged and ignored; the first one stays.
    /// </summary>
    public static Task<T?> LoadAsync<T>(string identifier, T defaultValue)
    {
        var manager = Instance;
        if (manager == null) Log.Warn($"remote configuration: no RemoteManager to take the default of '{identifier}'");
        else if (identifier != null)
        {
            string json;
            try { json = JsonConvention.Serialize(defaultValue); }
            catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or System.Text.Json.JsonException)
            {
                Log.Error($"remote configuration: the default of '{identifier}' cannot be written as JSON: {e.Message}");
                return GetLoadAsync(identifier, defaultValue);
            }
            if (!manager.defaults.TryAdd(identifier, json))
                Log.Error($"remote configuration: '{identifier}' already has a default; the first one stays");
        }
        return GetLoadAsync(identifier!, defaultValue);
    }

    /// <summary>Reads the key without registering a default.</summary>
    public static Task<T?> LoadAsync<T>(string identifier) => GetLoadAsync<T>(identifier, default);

    /// <summary>
    /// Waits, resuming on the main thread, until the first fetch has ended; then parses the key's text into a new
    /// <typeparamref name="T"/>. No text gives null (no record). Text that is not a valid <typeparamref name="T"/> is
    /// logged and gives <paramref name="defaultValue"/>. Completes within the call once the fetch has ended.
    /// </summary>
    public static async Task<T?> GetLoadAsync<T>(string identifier, T? defaultValue)
    {
        if (!IsFetchCompleted) await _fetchEnded.Task;
        return Parse(identifier, ReadText(identifier), defaultValue);
    }

    /// <summary>Parses the key's current text at once, without waiting for the fetch.</summary>
    public static T? Load<T>(string identifier) => Parse<T>(identifier, ReadText(identifier), default);

    /// <summary>On the next frame, hands the key's raw text to <paramref name="action"/>, without waiting for the fetch.</summary>
    public static void Load(string identifier, Action<string> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Runtime.Current.MainThread.Post(_ => action(ReadText(identifier)), null);
    }

    static string ReadText(string identifier)
    {
        if (identifier == null) return "";
        try { return RemoteConfig.GetString(identifier) ?? ""; }
        catch (Exception e)
        {
            Log.Error($"remote configuration: '{identifier}' could not be read: {e.Message}");
            return "";
        }
    }

    /// <summary>The record in <paramref name="text"/>; null for no text; <paramref name="fallback"/> (with a log line) for text that is not a <typeparamref name="T"/>.</summary>
    internal static T? Parse<T>(string identifier, string text, T? fallback)
    {
        if (string.IsNullOrWhiteSpace(text)) return default;
        try { return JsonConvention.Deserialize<T>(text); }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            Log.Error($"remote configuration: '{identifier}' is not a valid {typeof(T).Name} ({Shorten(e.Message)}); using the default");
            return fallback;
        }
    }

    static string Shorten(string s) => s.Length > 300 ? s[..300] + "..." : s;

    static TaskCompletionSource NewFetchSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    static void ResetStatics()
    {
        IsFetchCompleted = false;
        OnDefaultInitialized = null;
        OnRemoteInitialized = null;
        OnFetchCompleted = null;
        _fetchEnded = NewFetchSignal();
    }
}
