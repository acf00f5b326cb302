/*
 * Drives NetworkConnection frame by frame and checks how it decides whether the network is
 * available: reachability first, then the native call, then, in probe mode, the sites one after
 * another until one answers. Monitor sets up a local server with one path per site, installs the
 * fake platform services and subscribes to the static events; FirstCheck then runs the check to
 * its end. Tests compare the server's request list with the recorded events and debug steps. The
 * last tests cover the default settings, the debug panel and the geo lookup.
 */
using Rudu.Engine;
using Rudu.Game;
using Rudu.Platform;

namespace Rudu.Game.Tests.Services;

public sealed class ConnectivityTests : ServiceTestBase
{
    readonly FakeNetwork _network = new();
    /// <summary>
    /// Holds the availability values raised by the monitor. An event is expected only when the flag
    /// changes, so a second successful check adds nothing.
    /// </summary>
    readonly List<bool> _events = new();
    readonly List<(string, bool)> _steps = new();
    TestHttpServer _server = null!;

    /// <summary>Five probe sites on a local server; <paramref name="statuses"/> gives each one's answer.</summary>
    NetworkConnection Monitor(int[] statuses, ConnectivityMode mode = ConnectivityMode.Probe, int interval = 5)
    {
        _server = Server();
        var uris = new List<string>();
        for (int i = 0; i < statuses.Length; i++)
        {
            _server.Reply("/p" + i, statuses[i], "ok");
            uris.Add(_server.Url("/p" + i));
        }
        // The services and handlers are in place before the component is added, so its first check
        // already uses them and its first event is not missed.
        PlatformServices.Network = _network;
        PlatformServices.Connectivity = new ConnectivitySettings { Mode = mode, ProbeUris = uris };
        NetworkConnection.OnConnectionEvent += _events.Add;
        NetworkConnection.OnDebugEventLog += (m, ok) => _steps.Add((m, ok));
        var monitor = new GameObject("Network").AddComponent<NetworkConnection>();
        // Counted in seconds of game time, and set before any frame has run.
        monitor.checkIntervalTime = interval;
        return monitor;
    }

    /// <summary>
    /// The single frame starts the check. Without it IsChecking could still be false and the wait
    /// would end before anything had been asked.
    /// </summary>
    void FirstCheck(NetworkConnection monitor)
    {
        Host.RunFrames(1);
        Pump(() => !monitor.IsChecking, 10, "the first check");
    }

    [Fact]
    public void The_first_site_answering_gives_one_request_true_and_the_event_only_once()
    {
        var monitor = Monitor([200, 200, 200, 200, 200]);
        FirstCheck(monitor);
        Assert.Equal(["/p0"], _server.Requests);
        Assert.True(NetworkConnection.IsAvailable);
        Assert.Equal(0, monitor.urlIndex);
        Assert.Equal([true], _events);

        Host.RunSeconds(5.1f);
        // IsChecking is also false between checks, so the request count is needed to know that the
        // second one took place.
        Pump(() => !monitor.IsChecking && _server.Requests.Count == 2, 10, "the second check");
        Assert.Equal([true], _events);
    }

    [Fact]
    public void Two_failures_then_a_success_probe_three_sites_in_order_and_reset_the_index()
    {
        // 500 and 404 both count as failures; the 200 ends the search, so "/p3" and "/p4" are not
        // asked, and the index returns to 0 for the next check.
        var monitor = Monitor([500, 404, 200, 200, 200]);
        FirstCheck(monitor);
        Assert.Equal(["/p0", "/p1", "/p2"], _server.Requests);
        Assert.True(NetworkConnection.IsAvailable);
        Assert.Equal(0, monitor.urlIndex);
        Assert.Equal([true], _events);
    }

    [Fact]
    public void All_five_failing_probe_five_sites_and_raise_nothing_when_the_flag_was_already_false()
    {
        var monitor = Monitor([500, 503, 404, 500, 403]);
        FirstCheck(monitor);
        Assert.Equal(["/p0", "/p1", "/p2", "/p3", "/p4"], _server.Requests);
        Assert.False(NetworkConnection.IsAvailable);
        Assert.Equal(0, monitor.urlIndex);
        // The flag starts out false, so a failed check is no change and raises no event.
        Assert.Empty(_events);
        Assert.Contains(("CheckUrlConnection", false), _steps);
    }

    [Fact]
    public void A_native_no_means_no_probe()
    {
        _network.Available = false;
        var monitor = Monitor([200, 200, 200, 200, 200]);
        FirstCheck(monitor);
        Assert.Empty(_server.Requests);
        Assert.False(NetworkConnection.IsAvailable);
        // The exact list of steps also shows that the check stopped at the native answer.
        Assert.Equal([("Awu not IsNetworkAvailable ", false), ("AndroidCheckConnection", false)], _steps);
    }

    [Fact]
    public void No_reachability_asks_neither_the_native_call_nor_the_sites()
    {
        _network.Reachability = NetworkReachability.NotReachable;
        var monitor = Monitor([200, 200, 200, 200, 200]);
        FirstCheck(monitor);
        Assert.Empty(_server.Requests);
        // Reachability is asked first and ends the check by itself, before the native call.
        Assert.Equal(0, _network.NativeCalls);
        Assert.Equal([("Application NotReachable", false)], _steps);
    }

    [Theory]
    [InlineData(ConnectivityMode.Always, true)]
    [InlineData(ConnectivityMode.Offline, false)]
    public void The_desktop_modes_answer_without_probing(ConnectivityMode mode, bool available)
    {
        var monitor = Monitor([200, 200, 200, 200, 200], mode);
        FirstCheck(monitor);
        Assert.Empty(_server.Requests);
        Assert.Equal(available, NetworkConnection.IsAvailable);
        // Always moves the flag from false to true and raises one event; Offline leaves it false
        // and raises none.
        Assert.Equal(available ? [true] : [], _events);
    }

    [Fact]
    public void A_hanging_site_fails_after_the_probe_time_out_and_the_next_one_is_tried()
    {
        var monitor = Monitor([200, 200, 200, 200, 200]);
        _server.Slow("/p0", TimeSpan.FromSeconds(30));
        // 0.3 seconds against an answer held back for 30, while FirstCheck waits at most 10: the
        // test passes only if the probe gives up by itself.
        PlatformServices.Connectivity.ProbeTimeout = TimeSpan.FromSeconds(0.3);
        FirstCheck(monitor);
        Assert.Equal(["/p0", "/p1"], _server.Requests);
        Assert.True(NetworkConnection.IsAvailable);
    }

    [Fact]
    public void A_new_interval_does_not_start_a_second_check_while_one_is_running()
    {
        var monitor = Monitor([200, 200, 200, 200, 200], interval: 1);
        _server.Slow("/p0", TimeSpan.FromSeconds(1.5));
        Host.RunFrames(1);
        // The loop lasts one second of real time, less than the 1.5 seconds "/p0" needs, while the
        // frames push game time beyond two seconds. Several one-second intervals therefore fall
        // due with the first request still open.
        var until = DateTime.UtcNow.AddSeconds(1.0);
        while (DateTime.UtcNow < until) { Host.RunFrames(1); Thread.Sleep(2); }
        Assert.True(Time.time > 2f, "several intervals passed");
        Assert.Equal(["/p0"], _server.Requests);
        Pump(() => !monitor.IsChecking, 10);
        Assert.True(NetworkConnection.IsAvailable);
        Assert.Equal([true], _events);
    }

    [Fact]
    public void A_check_cut_off_by_deactivation_does_not_stop_the_checks_after_reactivation()
    {
        var monitor = Monitor([200, 200, 200, 200, 200], interval: 1);
        _server.Slow("/p0", TimeSpan.FromSeconds(30));
        Host.RunFrames(1);
        Assert.True(monitor.IsChecking);
        monitor.gameObject.SetActive(false);
        // The site now answers quickly, so a new check can succeed. The wait below is shorter than
        // the 30 seconds of the held-back answer, so success cannot come from the request that was
        // cut off.
        _server.Reply("/p0", 200, "ok");
        monitor.gameObject.SetActive(true);
        Pump(() => NetworkConnection.IsAvailable, 10, "a check after reactivation");
        Assert.Equal([true], _events);
    }

    [Fact]
    public void The_default_probe_list_is_five_https_sites()
    {
        var settings = new ConnectivitySettings();
        Assert.Equal(5, settings.ProbeUris.Count);
        Assert.All(settings.ProbeUris, u => Assert.StartsWith("https://", u));
        // Probing has to be chosen explicitly: with the default mode the sites in the list are not
        // asked.
        Assert.Equal(ConnectivityMode.Always, settings.Mode);
        Assert.Equal(TimeSpan.FromSeconds(3), settings.ProbeTimeout);
    }

    [Fact]
    public void The_debug_panel_adds_a_white_or_red_line_per_message()
    {
        var panel = new GameObject("Debug").AddComponent<NetworkDebug>();
        panel.holder = new GameObject("Lines");
        // The template line lies outside the holder, so the search below finds only the two copies
        // made for the messages, in the order they came: white for success, red for failure.
        panel.signalStrengthText = new GameObject("Line").AddComponent<TextRenderer>();
        panel.OnDebugEventLog("https://a", true);
        panel.OnDebugEventLog("https://b", false);
        var lines = panel.holder.GetComponentsInChildren<TextRenderer>();
        Assert.Equal(["https://a", "https://b"], lines.Select(l => l.text));
        Assert.Equal([new Color(1, 1, 1, 1), new Color(1, 0, 0, 1)], lines.Select(l => l.color));
    }

    [Fact]
    public void The_geo_lookup_finishes_at_once_without_a_request()
    {
        var geo = new GameObject("Geo").AddComponent<GeoCountryManager>();
        // The task is already complete when the call returns, without a frame having run.
        Assert.True(geo.LoadAsync().IsCompleted);
        Host.RunFrames(2);
        Assert.Equal("", geo.CountryName);
    }
}
