/*
 * Exercises the analytics hub through its static logging methods and checks what the two back ends
 * write to disk: one JSON object per line for the app sink, one colon-separated text line for the
 * design log. StartHub puts the hub and the chosen back ends on one game object and runs frames
 * until the platform check has answered; a test then logs events and reads the files back through
 * AppEvents and DesignEvents. Tests that need to watch the check itself, or replace the platform
 * service, build the object by hand instead.
 */
using System.Globalization;
using System.Text.Json;
using Rudu.Engine;
using Rudu.Game;
using Rudu.Game.InventorySystem;
using Rudu.Platform;

namespace Rudu.Game.Tests.Services;

public sealed class AnalyticsTests : ServiceTestBase
{
    /// <summary>
    /// The hub goes on the object before its back ends, and the wait matters only for the app back
    /// end: without it the condition is true at once, so design-only tests do not sit out the five
    /// seconds. A test that expects the check to fail cannot use this helper, because the hub would
    /// not become initialized.
    /// </summary>
    AnalyticsManager StartHub(bool appBackEnd = true, bool designBackEnd = true)
    {
        var go = new GameObject("Analytics");
        var hub = go.AddComponent<AnalyticsManager>();
        if (appBackEnd) go.AddComponent<AnalyticsServiceSdk>();
        if (designBackEnd) go.AddComponent<DesignEventAnalytics>();
        Pump(() => !appBackEnd || hub.IsAnalyticsInitialized, 5, "the platform check");
        return hub;
    }

    /// <summary>
    /// Clone detaches each element from its JsonDocument, so it can be read after the document is
    /// out of reach. A missing file counts as no events, which lets tests assert emptiness when
    /// nothing was logged.
    /// </summary>
    static List<JsonElement> AppEvents() =>
        File.Exists(JsonLinesAppAnalytics.FilePath)
            ? File.ReadAllLines(JsonLinesAppAnalytics.FilePath).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : new();

    static string[] DesignEvents() =>
        File.Exists(DesignEventLogFile.FilePath) ? File.ReadAllLines(DesignEventLogFile.FilePath) : [];

    /// <summary>
    /// Comparing the raw JSON text pins the order of the parameters and the form of the numbers,
    /// not just the values.
    /// </summary>
    static string Params(JsonElement e) => e.GetProperty("params").GetRawText();

    [Fact]
    public void A_single_value_event_is_lower_cased_under_event_key_in_both_sinks()
    {
        StartHub();
        AnalyticsManager.LogEvent("Free_Coin", "ABC");
        var e = Assert.Single(AppEvents());
        Assert.Equal("free_coin", e.GetProperty("name").GetString());
        Assert.Equal("""{"event_key":"abc"}""", Params(e));
        // The time differs on each run, so only its round-trip format is checked.
        Assert.True(DateTime.TryParse(e.GetProperty("utc").GetString(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out _));
        Assert.Equal(["free_coin:abc"], DesignEvents());
    }

    [Fact]
    public void A_computer_start_writes_the_design_event_and_every_parameter_in_order()
    {
        StartHub();
        // Five parameters go in: the app sink keeps them all, with numbers unquoted, while the
        // design line takes the event name and the first three values only, so game mode and
        // team-up are missing there.
        AnalyticsManager.GameStartLogEvent(new SelectionData(4, PawnColor.RED) { gameMode = GameMode.CLASSIC, playerType = PlayerType.COMPUTER });
        Assert.Equal(["game_start:computer:4:red"], DesignEvents());
        var e = Assert.Single(AppEvents());
        Assert.Equal("""{"player_mode":"computer","player_count":4,"pawn_color":"red","game_mode":"classic","team_up":0}""", Params(e));
    }

    [Fact]
    public void Only_the_first_three_non_empty_values_reach_the_design_event_and_all_kept_types_reach_the_app_sink()
    {
        StartHub();
        // The empty "a" and the null "c" do not use up a place in the design event, so "one", 2
        // and 3 fill the three places and "four" and 5.5 are dropped. The app sink is different:
        // it keeps the empty string and leaves out only the null.
        AnalyticsManager.LogEvent("five", new Dictionary<string, object>
        {
            ["a"] = "",
            ["b"] = "one",
            ["c"] = null!,
            ["d"] = 2,
            ["e"] = 3L,
            ["f"] = "four",
            ["g"] = 5.5,
        });
        Assert.Equal(["five:one:2:3"], DesignEvents());
        Assert.Equal("""{"a":"","b":"one","d":2,"e":3,"f":"four","g":5.5}""", Params(Assert.Single(AppEvents())));
    }

    [Fact]
    public void Numbers_are_invariant_and_floats_and_flags_reach_only_the_design_event()
    {
        var culture = CultureInfo.CurrentCulture;
        // German formatting would write 1.25 as "1,25", so a sink that used the current culture
        // would fail here. The finally block puts the old culture back so that later tests do not
        // inherit this one.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            StartHub();
            // The app sink drops the float and the bool but keeps the double; the design event
            // accepts the three of them.
            AnalyticsManager.LogEvent("mixed", new Dictionary<string, object> { ["f"] = 1.25f, ["d"] = 2.5, ["b"] = true });
            Assert.Equal(["mixed:1.25:2.5:True"], DesignEvents());
            Assert.Equal("""{"d":2.5}""", Params(Assert.Single(AppEvents())));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// The two equipping types turn counts of 5 and 3 into "0", while a coin purchase keeps its
    /// 250. The count travels as text: GetString would throw on a JSON number.
    /// </summary>
    [Theory]
    [InlineData(PurchaseType.EQUIPE, 5, "0")]
    [InlineData(PurchaseType.EQUIPPED, 3, "0")]
    [InlineData(PurchaseType.COIN, 250, "250")]
    public void Inventory_events_send_count_zero_for_equipping(PurchaseType purchase, int count, string expected)
    {
        StartHub();
        AnalyticsManager.InventoryLogEvent(InventoryType.PAWN, "Gold_Pawn", purchase, count);
        var p = Assert.Single(AppEvents()).GetProperty("params");
        Assert.Equal(expected, p.GetProperty("count").GetString());
        Assert.Equal("gold_pawn", p.GetProperty("item_name").GetString());
        Assert.Equal(purchase.ToString().ToLowerInvariant(), p.GetProperty("purchase_type").GetString());
        Assert.Equal("pawn", p.GetProperty("inventory_type").GetString());
    }

    [Fact]
    public void Event_data_keeps_values_as_given_and_lower_cases_only_the_name()
    {
        StartHub();
        // Unlike the single-value overload, which turns "ABC" into "abc", the EventData overload
        // leaves "TileMatch" as given.
        AnalyticsManager.LogEvent("Mini_Game", [new EventData("event_key", "TileMatch"), new EventData("level", "7")]);
        var e = Assert.Single(AppEvents());
        Assert.Equal("mini_game", e.GetProperty("name").GetString());
        Assert.Equal("""{"event_key":"TileMatch","level":"7"}""", Params(e));
    }

    [Fact]
    public void Level_events_measure_game_time_and_restart_repeats_the_last_time()
    {
        var hub = StartHub(designBackEnd: false);
        // The third argument is dropped for a start; only the complete event below carries it, as
        // "score".
        AnalyticsManager.LevelLogEvent(GameplayStatus.START, "3", "ignored");
        // Advances game time by four seconds, which is where the "time":"4" of the complete event
        // comes from.
        Host.RunSeconds(4f);
        AnalyticsManager.LevelLogEvent(GameplayStatus.COMPLETE, "3", "computer_4");
        // A restart measures nothing new: it sends the 4 seconds stored by the complete event, and
        // no score.
        AnalyticsManager.LevelLogEvent(GameplayStatus.RESTART, "3", "");
        var events = AppEvents();
        Assert.Equal(["level_start", "level_complete", "level_restart"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal("""{"level":"3"}""", Params(events[0]));
        Assert.Equal("""{"level":"3","time":"4","score":"computer_4"}""", Params(events[1]));
        Assert.Equal("""{"level":"3","time":"4"}""", Params(events[2]));
        // The start time is back at zero after the complete and restart events, which is also the
        // value a level without a start event is measured from.
        Assert.Equal(0f, hub.levelStartTime);
    }

    [Fact]
    public void A_complete_without_a_start_measures_from_the_start_of_the_app()
    {
        var hub = StartHub(appBackEnd: false);
        Host.RunSeconds(2f);
        // With no start event the start time is zero, so the play time must equal the whole game
        // clock, here compared to three decimals.
        float now = Time.time;
        AnalyticsManager.LevelLogEvent(GameplayStatus.COMPLETE, "1", "");
        Assert.Equal(now, hub.levePlaylTime, 3);
    }

    /// <summary>
    /// Rounding half up would turn 2.5 into "3"; half to even gives "2", while 3.5 gives "4" either
    /// way. 3.49 shows that ordinary rounding, not truncation, applies away from the halves.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(3.49f, "3")]
    [InlineData(0f, "0")]
    public void Play_time_text_rounds_halves_to_even(float seconds, string expected)
    {
        var hub = new GameObject("h").AddComponent<AnalyticsManager>();
        hub.levePlaylTime = seconds;
        Assert.Equal(expected, hub.levePlaylTimeString);
    }

    [Fact]
    public void The_platform_check_answers_on_a_later_frame_and_sets_the_install_id()
    {
        var go = new GameObject("Analytics");
        var hub = go.AddComponent<AnalyticsManager>();
        int raised = 0;
        // Subscribed before the SDK component exists, so an answer given too early would be
        // counted by the zero check after the first frame.
        hub.OnAnalyticsInitialized += () => raised++;
        go.AddComponent<AnalyticsServiceSdk>();
        Host.RunFrames(1);
        Assert.Equal(0, raised);
        Pump(() => raised > 0, 5);
        // Raising by hand a second time must not reach the subscriber again, so the counter stays
        // at 1.
        hub.RaiseAnalyticsInitialized();
        Assert.Equal(1, raised);
        var service = (JsonLinesAppAnalytics)PlatformServices.AppAnalytics;
        Assert.True(service.CollectionEnabled);
        Assert.Equal(AnalyticsLogLevel.Error, service.LogLevel);
        // The user id handed to the service is the install id stored in the data folder, 32
        // lower-case hexadecimal digits.
        Assert.Equal(File.ReadAllText(Path.Combine(DataDir, InstallId.FileName)).Trim(), service.UserId);
        Assert.Matches("^[0-9a-f]{32}$", service.UserId);
    }

    [Fact]
    public void Platform_unavailable_keeps_the_app_sink_silent_while_design_events_still_go_out()
    {
        // Put in place before the SDK component is added, so that the check is answered by this
        // service.
        PlatformServices.AppAnalytics = new UnavailableAnalytics();
        var go = new GameObject("Analytics");
        var hub = go.AddComponent<AnalyticsManager>();
        var sdk = go.AddComponent<AnalyticsServiceSdk>();
        go.AddComponent<DesignEventAnalytics>();
        // Ten frames leave ample room for the check to answer; there is no flag to wait for, since
        // readiness stays false.
        Host.RunFrames(10);
        AnalyticsManager.LogEvent("dice_six", "GEMS");
        Assert.False(hub.IsAnalyticsInitialized);
        Assert.False(sdk.isReady);
        Assert.Equal(0, ((UnavailableAnalytics)PlatformServices.AppAnalytics).Logged);
        Assert.Equal(["dice_six:gems"], DesignEvents());
    }

    [Fact]
    public void Back_ends_stop_listening_when_destroyed_and_buttons_send_nothing()
    {
        var hub = StartHub();
        // Sent while both back ends are still listening, so the empty files at the end show that
        // buttons log nothing, and not merely that the listeners were gone.
        AnalyticsManager.ButtonLogEvent("Play");
        // Immediate destruction removes the back ends before the next line logs, without waiting
        // for a frame.
        GameObject.DestroyImmediate(hub.gameObject);
        AnalyticsManager.LogEvent("after", "x");
        Assert.Empty(AppEvents());
        Assert.Empty(DesignEvents());
    }

    [Fact]
    public void An_exception_reported_to_the_crash_hook_lands_in_crash_log()
    {
        // The exception is really thrown, because only then does it carry a stack trace; the last
        // assertion looks for this method's name in it.
        try { throw new InvalidOperationException("board lost its squares"); }
        catch (InvalidOperationException e) { CrashLog.Write(e, "frame"); }
        var text = File.ReadAllText(Path.Combine(DataDir, CrashLog.FileName));
        Assert.Contains("FATAL [frame] System.InvalidOperationException: board lost its squares", text);
        Assert.Contains(nameof(An_exception_reported_to_the_crash_hook_lands_in_crash_log), text);
    }

    /// <summary>
    /// Answers the dependency check with a failure, after a yield so that the result does not come
    /// back synchronously, and counts the events that reach it.
    /// </summary>
    sealed class UnavailableAnalytics : IAppAnalyticsService
    {
        public int Logged;
        public async Task<DependencyStatus> CheckAndFixDependenciesAsync()
        {
            await Task.Yield();
            return DependencyStatus.UnavailableMissing;
        }
        public void SetAnalyticsCollectionEnabled(bool enabled) { }
        public void SetUserId(string userId) { }
        public void SetLogLevel(AnalyticsLogLevel level) { }
        public bool ReportUncaughtExceptionsAsFatal { get; set; }
        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => Logged++;
    }
}
