/*
 * Follows a remote record from its document to the reader that asked for it through RemoteManager.
 * Shell sets PlatformServices.RemoteConfig and then adds the analytics and remote components;
 * tests start reads with LoadAsync and advance frames by hand until the fetch and the reads are
 * done. They cover defaults, malformed values, HTTP and offline sources, and the limit on waiting
 * for the fetch. Outcomes of OnFetchCompleted gather in _fetchCompleted, so a test can check both
 * the result and that it was reported just once. CountingRemoteConfig replaces the service where a
 * fetch has to be held open or counted.
 */
using Rudu.Engine;
using Rudu.Game;
using Rudu.Platform;

namespace Rudu.Game.Tests.Services;

/// <summary>The two threshold fields of the match-tuning record, as a reader of "gameplay_helper" sees them.</summary>
public sealed class TuningStub
{
    /// <summary>
    /// The initial values show through when a document leaves a field out: a record with only
    /// miniStorageSize reads miniRAMSize as 2.
    /// </summary>
    public int miniStorageSize = 1;
    public int miniRAMSize = 2;
}

public sealed class CrossGamesStub
{
    /// <summary>
    /// Not empty, so a default wrongly handed back would be visible where the test expects null.
    /// </summary>
    public List<string> games = new() { "design-time" };
}

public sealed class RemoteManagerTests : ServiceTestBase
{
    readonly List<bool> _fetchCompleted = new();

    string WriteDoc(string json)
    {
        var path = Path.Combine(Root, "remote_" + Guid.NewGuid().ToString("N")[..6] + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>The shell's services as the boot builds them, on a remote document read from <paramref name="source"/>.</summary>
    (AnalyticsManager hub, RemoteManager remote) Shell(string? source, bool platformReady = true)
    {
        PlatformServices.RemoteConfig = new JsonDocumentRemoteConfig(source);
        var go = new GameObject("Services");
        var hub = go.AddComponent<AnalyticsManager>();
        if (platformReady) go.AddComponent<AnalyticsServiceSdk>();
        var remote = go.AddComponent<RemoteManager>();
        RemoteManager.OnFetchCompleted += _fetchCompleted.Add;
        return (hub, remote);
    }

    [Fact]
    public void A_reader_started_before_the_fetch_sees_the_fetched_record_in_the_first_frame_after_it()
    {
        Shell(WriteDoc("""{ "gameplay_helper": { "miniStorageSize": 7, "miniRAMSize": 9 } }"""));
        var read = RemoteManager.LoadAsync("gameplay_helper", new TuningStub { miniStorageSize = 3, miniRAMSize = 3 });
        Host.RunFrames(2);
        Assert.False(read.IsCompleted);

        Pump(() => RemoteManager.IsFetchCompleted);
        // Completion of the fetch and completion of the read are one frame apart: the waiting
        // reader is resumed only in the next frame, and never before the values are in place.
        Assert.False(read.IsCompleted);
        Host.RunFrames(1);
        Assert.True(read.IsCompleted);
        Assert.Equal((7, 9), (Value(read)!.miniStorageSize, Value(read)!.miniRAMSize));
        Assert.Equal([true], _fetchCompleted);
        // The value is searched with the space after the colon, as written in the document, so the
        // list has to hold the original text of the value.
        Assert.Contains(RemoteManager.Instance!.allRemoteInfo, i => i.key == "gameplay_helper" && i.value.Contains("\"miniRAMSize\": 9"));
    }

    [Fact]
    public void Without_a_document_defaults_apply_and_keys_without_a_default_read_as_no_record()
    {
        Shell(Path.Combine(Root, "missing.json"));
        // Assigned inside the event handler, so it stays null until initialisation; the pump
        // condition below therefore checks for null as well as completion.
        Task<CrossGamesStub?>? crossPromo = null;
        // The cross-promotion reader registers its default only after initialisation, so the service never has it.
        RemoteManager.OnRemoteInitialized += () => crossPromo = RemoteManager.LoadAsync("cross_promo", new CrossGamesStub());
        var tuning = RemoteManager.LoadAsync("gameplay_helper", new TuningStub { miniStorageSize = 5, miniRAMSize = 6 });
        var inventory = RemoteManager.LoadAsync<CrossGamesStub>("inventory_data");

        Pump(() => tuning.IsCompleted && inventory.IsCompleted && crossPromo is { IsCompleted: true });
        Assert.Equal((5, 6), (Value(tuning)!.miniStorageSize, Value(tuning)!.miniRAMSize));
        Assert.Null(Value(inventory));
        Assert.Null(Value(crossPromo!));
        Assert.Equal([false], _fetchCompleted);

        // No fallback is passed here, yet the result is 5: the default belongs to the key and was
        // registered by the earlier read.
        var late = RemoteManager.LoadAsync<TuningStub>("gameplay_helper");
        Assert.True(late.IsCompleted, "a read after the fetch completes within the call");
        Assert.Equal(5, Value(late)!.miniStorageSize);
    }

    [Fact]
    public void The_shipped_document_holds_every_key_and_its_cross_promotion_lists_three_web_addresses()
    {
        var path = PlatformSetup.DefaultRemoteConfigPath();
        Assert.True(File.Exists(path), path);
        Assert.True(JsonDocumentRemoteConfig.TryParseDocument(File.ReadAllText(path), out _, out var error), error);
        using (var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)))
        {
            string[] keys = ["ads_data", "local_notification", "cross_promo", "inventory_data", "inventory_data_test", "gameplay_helper", "shop_timer_data", "inventory_offer"];
            Assert.All(keys, k => Assert.True(doc.RootElement.TryGetProperty(k, out _), k));
        }

        // With empty options and no variable the shipped document is chosen, so the rest of the
        // test runs on the real configuration path.
        PlatformSetup.Configure(new HostOptions(), _ => null);
        var go = new GameObject("Services");
        go.AddComponent<AnalyticsManager>();
        go.AddComponent<AnalyticsServiceSdk>();
        go.AddComponent<RemoteManager>();
        var cross = RemoteManager.LoadAsync<global::CrossPromo.CrossGames>("cross_promo");
        var tuning = RemoteManager.LoadAsync<TuningStub>("gameplay_helper");
        Pump(() => cross.IsCompleted && tuning.IsCompleted);
        Assert.Equal(FetchStatus.Success, PlatformServices.RemoteConfig.LastFetchStatus);
        // The shipped cross-promotion lists three games, each at an absolute web address.
        var games = Value(cross);
        Assert.NotNull(games);
        Assert.True(games!.isActive);
        Assert.Equal(3, games.crossGameData.Count);
        Assert.All(games.crossGameData, g => Assert.NotNull(Lobby.LinkAddress.Parse(g.gameUrl, out _)));
        // Only the sign is checked, so the shipped thresholds can be tuned without breaking this
        // test.
        Assert.True(Value(tuning)!.miniStorageSize >= 0 && Value(tuning)!.miniRAMSize >= 0);
    }

    /// <summary>
    /// The cases are text that is no JSON, other JSON types, a field of the wrong type and a number
    /// out of range. One bad field is enough to reject the record as a whole; it is not merged with
    /// the default.
    /// </summary>
    [Theory]
    [InlineData("""{ "gameplay_helper": "not json at all" }""")]
    [InlineData("""{ "gameplay_helper": [1, 2, 3] }""")]
    [InlineData("""{ "gameplay_helper": 5 }""")]
    [InlineData("""{ "gameplay_helper": { "miniRAMSize": "ten" } }""")]
    [InlineData("""{ "gameplay_helper": "{\"miniRAMSize\": 1e999}" }""")]
    public void A_value_that_is_not_the_record_is_logged_and_gives_the_default(string doc)
    {
        using var log = new LogCapture();
        Shell(WriteDoc(doc));
        var fallback = new TuningStub { miniStorageSize = 11, miniRAMSize = 12 };
        var read = RemoteManager.LoadAsync("gameplay_helper", fallback);
        // Assert.Same requires the very instance that was passed in, not a copy read back from
        // stored text.
        Assert.Same(fallback, Await(read));
        Assert.True(log.Has("error", "'gameplay_helper' is not a valid TuningStub"));
    }

    [Fact]
    public void A_value_given_as_a_json_string_is_read_like_an_object()
    {
        Shell(WriteDoc("""{ "gameplay_helper": "{\"miniStorageSize\": 40}" }"""));
        var read = RemoteManager.LoadAsync("gameplay_helper", new TuningStub());
        var r = Await(read);
        // 40 comes from the text inside the string; miniRAMSize is not mentioned there and keeps
        // its initial 2.
        Assert.Equal((40, 2), (r!.miniStorageSize, r.miniRAMSize));
    }

    [Fact]
    public void A_second_default_for_a_key_is_logged_and_the_first_one_stays()
    {
        using var log = new LogCapture();
        var (_, remote) = Shell(Path.Combine(Root, "missing.json"));
        var first = RemoteManager.LoadAsync("gameplay_helper", new TuningStub { miniStorageSize = 21 });
        var second = RemoteManager.LoadAsync("gameplay_helper", new TuningStub { miniStorageSize = 99 });
        Assert.True(log.Has("error", "'gameplay_helper' already has a default"));
        Assert.Equal(21, Await(first)!.miniStorageSize);
        // The second caller also gets 21 and not its own 99, so all readers of a key agree on one
        // default.
        Assert.Equal(21, Await(second)!.miniStorageSize);
        // The manager keeps defaults as text, hence the cast to string.
        Assert.Contains("21", (string)remote.defaults["gameplay_helper"]);
    }

    [Fact]
    public void A_document_over_http_is_fetched_and_a_404_is_a_failed_fetch()
    {
        var server = Server();
        server.Reply("/config.json", 200, """{ "gameplay_helper": { "miniStorageSize": 33 } }""", "application/json");
        Shell(server.Url("/config.json"));
        var read = RemoteManager.LoadAsync("gameplay_helper", new TuningStub());
        Assert.Equal(33, Await(read)!.miniStorageSize);
        Assert.Equal([true], _fetchCompleted);
    }

    [Fact]
    public void An_http_document_that_answers_404_is_a_failed_fetch()
    {
        // No reply is registered for the path requested below.
        var server = Server();
        Shell(server.Url("/nothing.json"));
        var read = RemoteManager.LoadAsync("gameplay_helper", new TuningStub { miniStorageSize = 8 });
        Assert.Equal(8, Await(read)!.miniStorageSize);
        Assert.Equal([false], _fetchCompleted);
    }

    [Fact]
    public void When_analytics_never_reports_ready_the_wait_ends_as_a_failed_fetch_and_a_late_signal_changes_nothing()
    {
        var (hub, remote) = Shell(Path.Combine(Root, "missing.json"), platformReady: false);
        var service = new CountingRemoteConfig();
        // Replaced after Shell, before any frame has run, so that Fetches would count a fetch
        // started by the manager.
        PlatformServices.RemoteConfig = service;
        remote.fetchWaitLimit = 0.5f;
        var read = RemoteManager.LoadAsync("gameplay_helper", new TuningStub { miniStorageSize = 4 });
        // 0.4 seconds is still inside the limit of 0.5, and 0.2 more passes it. The two steps show
        // that the limit ends the wait and nothing earlier does.
        Host.RunSeconds(0.4f);
        Assert.False(RemoteManager.IsFetchCompleted);
        Host.RunSeconds(0.2f);
        Assert.True(RemoteManager.IsFetchCompleted);
        Assert.Equal(4, Await(read)!.miniStorageSize);
        Assert.Equal([false], _fetchCompleted);

        // The fetch has already been given up, so the late signal must neither start one nor raise
        // the event again.
        hub.RaiseAnalyticsInitialized();
        Host.RunFrames(5);
        Assert.Equal(0, service.Fetches);
        Assert.Equal([false], _fetchCompleted);
    }

    [Fact]
    public void A_fetch_that_answers_after_the_wait_limit_is_ignored()
    {
        var (_, remote) = Shell(null);
        // The unfinished task keeps FetchAsync waiting until the test releases it.
        var service = new CountingRemoteConfig { HoldFetch = new TaskCompletionSource() };
        PlatformServices.RemoteConfig = service;
        remote.fetchWaitLimit = 0.5f;
        Host.RunSeconds(1f);
        // One fetch has started and is still open, but the limit has already reported it as
        // failed.
        Assert.Equal(1, service.Fetches);
        Assert.Equal([false], _fetchCompleted);

        // The status must be set before the release, because FetchAsync copies it only after its
        // wait. The late answer is thus a success, and still it may not activate anything or fill
        // allRemoteInfo.
        service.Status = FetchStatus.Success;
        service.HoldFetch.SetResult();
        Host.RunFrames(5);
        Assert.Equal([false], _fetchCompleted);
        Assert.Equal(0, service.Activations);
        Assert.Empty(remote.allRemoteInfo);
    }

    [Fact]
    public void Offline_an_http_document_is_unreachable_and_no_request_is_made()
    {
        var server = Server();
        // A good document is available, so getting 8 instead of 33 can only come from the offline
        // option.
        server.Reply("/config.json", 200, """{ "gameplay_helper": { "miniStorageSize": 33 } }""", "application/json");
        PlatformSetup.Configure(HostOptions.Parse(["--offline", "--remote-config", server.Url("/config.json")]), _ => null);
        var go = new GameObject("Services");
        go.AddComponent<AnalyticsManager>();
        go.AddComponent<AnalyticsServiceSdk>();
        go.AddComponent<RemoteManager>();
        var read = RemoteManager.LoadAsync("gameplay_helper", new TuningStub { miniStorageSize = 8 });
        Assert.Equal(8, Await(read)!.miniStorageSize);
        Assert.Empty(server.Requests);
    }

    /// <summary>A service whose fetch can be held open; counts what it was asked.</summary>
    sealed class CountingRemoteConfig : IRemoteConfigService
    {
        public int Fetches, Activations;
        public TaskCompletionSource? HoldFetch;
        public FetchStatus Status = FetchStatus.Failure;
        readonly Dictionary<string, string> _defaults = new();

        public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
        {
            // Defaults have to arrive as strings; any other type makes the cast throw.
            foreach (var (k, v) in defaults) _defaults[k] = (string)v;
            return Task.CompletedTask;
        }

        public async Task FetchAsync(TimeSpan cacheExpiration)
        {
            // Counted before the wait, so a fetch that is still held open is included.
            Fetches++;
            if (HoldFetch != null) await HoldFetch.Task;
            LastFetchStatus = Status;
        }

        public FetchStatus LastFetchStatus { get; private set; }

        public Task<bool> ActivateAsync()
        {
            Activations++;
            return Task.FromResult(true);
        }

        public IReadOnlyCollection<string> Keys => _defaults.Keys;
        /// <summary>
        /// Fetched values are never stored here, so a key without a default gives an empty string.
        /// </summary>
        public string GetString(string key) => _defaults.TryGetValue(key, out var v) ? v : "";
    }
}
