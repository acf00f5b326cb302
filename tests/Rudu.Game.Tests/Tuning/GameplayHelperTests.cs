/*
 * Runs the tuning service with the components around it and feeds it from a remote document that
 * each test writes to disk. The loading tests build the services with Shell, add the component
 * under test and pump frames until it reports that it is ready. The connection tests need no
 * document: Watchdog builds the helper and the confirmation dialog, and Connection then switches
 * the network state by hand. Ad and platform services are static, so they are set before the
 * components that use them.
 */
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Ads;
using Rudu.Game.Tests.Services;
using Rudu.Platform;
using Rudu.Platform.Ads;

namespace Rudu.Game.Tests.Tuning;

/// <summary>The tuning service in the shell: its remote record, the resource thresholds it hands on, the connection watchdog.</summary>
public sealed class GameplayHelperTests : ServiceTestBase
{
    readonly FakeDevice _device = new();

    /// <summary>
    /// Writes the document under the test's own root folder and returns its path. A second call in
    /// the same test replaces the first document.
    /// </summary>
    string Doc(string json)
    {
        var path = Path.Combine(Root, "remote.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The remote source and the device are set before the components are added, so these find them
    /// from their first frame. GameplayHelper is left out on purpose: the tests add it themselves
    /// and wait for it to load.
    /// </summary>
    GameObject Shell(string doc)
    {
        PlatformServices.RemoteConfig = new JsonDocumentRemoteConfig(Doc(doc));
        PlatformServices.Device = _device;
        var go = new GameObject("Services");
        go.AddComponent<AnalyticsManager>();
        go.AddComponent<AnalyticsServiceSdk>();
        go.AddComponent<RemoteManager>();
        go.AddComponent<StorageChecker>();
        return go;
    }

    [Fact]
    public void The_remote_record_is_read_over_the_defaults_repaired_and_its_thresholds_handed_to_the_guard()
    {
        // Each value tests one repair. The range 9 to 2 is swapped to 2 to 9, 300 percent is cut
        // to 100, and a RAM size of -1 gives way to 64, while the valid storage size of 7 passes
        // unchanged.
        var go = Shell("""
            { "gameplay_helper": { "miniStorageSize": 7, "miniRAMSize": -1, "sixDiceActive": false,
                                   "normalDiceData": { "minSixDiceRange": 9, "maxSixDiceRange": 2, "battleKillPercentage": 300 } } }
            """);
        var helper = go.AddComponent<GameplayHelper>();
        Pump(() => helper.IsLoaded);
        var d = helper.data;
        Assert.Equal((2, 9, 100), (d.normalDiceData.minSixDiceRange, d.normalDiceData.maxSixDiceRange, d.normalDiceData.battleKillPercentage));
        // Fields missing from the document keep their built-in value, here one that sits beside
        // overridden fields in the same nested record.
        Assert.Equal(GameplayTuningDefaults.Data().normalDiceData.pawnWinPercentage, d.normalDiceData.pawnWinPercentage);
        Assert.Equal(GameplayTuningDefaults.Data().battleMarchData.sixPlayer, helper.GetMatchTime(6));
        Assert.False(AdsSystem.SixDiceActive);
        Assert.Equal((7, 64), (StorageChecker.Instance!.miniStorageSize, StorageChecker.Instance.miniRAMSize));
    }

    [Fact]
    public void A_record_that_is_not_json_leaves_the_built_in_tuning()
    {
        // The record is valid JSON as a string, but the text inside it is not. The helper must
        // still finish loading, or the wait below would not end.
        var go = Shell("""{ "gameplay_helper": "{ this is not json" }""");
        var helper = go.AddComponent<GameplayHelper>();
        Pump(() => helper.IsLoaded);
        // Comparing the serialized text covers all the fields that are written out, without
        // listing them here.
        Assert.Equal(Engine.Json.JsonConvention.Serialize(GameplayTuningDefaults.Data()), Engine.Json.JsonConvention.Serialize(helper.data));
        Assert.True(AdsSystem.SixDiceActive);
    }

    [Fact]
    public void The_ad_settings_are_read_over_the_managers_defaults_narrowed_to_the_device_and_the_service_started()
    {
        // The first row names another device model and is passed over. The second applies from its
        // memory size, and its gap of 45 wins over the record's own 30.
        var go = Shell("""
            { "ads_data": { "interstitialGapTime": 30,
                            "infos": [ { "deviceModel": "nobody", "gameEndInterstitialLevel": 9 },
                                       { "ramSize": 4096, "gameEndInterstitialLevel": 5, "interstitialGapTime": 45, "bannerAdsActive": false } ] } }
            """);
        var net = new LocalAdNetwork(new LocalAdSettings { Fast = true });
        // The network is registered before Build so that it is the one the system starts, and
        // InitCalls can show that this happens once.
        AdMediation.Service = net;
        var system = AdsSystem.Build(go);
        Pump(() => system.IsSetUp);
        var d = system.adsData!;
        // the second row matches (8192 MB of RAM): its eleven settings replace the record's
        Assert.Equal((5, 45f, false, 0f), (d.gameEndInterstitialLevel, d.interstitialGapTime, d.bannerAdsActive, d.initialGapTime));
        Assert.Equal((AdsSystem.key, 2), (d.remoteKey, d.infos.Count)); // remoteKey is absent from the record: the default's
        Assert.Equal(1, net.InitCalls);
        // Being set up means that the settings are read and the network has been started; the ads
        // manager becomes ready only some frames later, hence a second wait.
        Pump(() => system.AdsManager!.isInitialized);
    }

    // ---------------------------------------------------------------- watchdog

    (GameplayHelper helper, ConfirmationMenu menu) Watchdog()
    {
        // The one frame lets both components start before a test changes the connection.
        var helper = new GameObject("Tuning").AddComponent<GameplayHelper>();
        var menu = ConfirmationMenu.Build();
        Host.RunFrames(1);
        return (helper, menu);
    }

    static void Connection(bool up) => NetworkConnection.UpdateConnection(up);

    [Fact]
    public void A_lost_connection_raises_the_offline_dialog_only_while_the_check_is_on_and_a_regained_one_hides_it()
    {
        var (helper, menu) = Watchdog();
        // Going up before going down makes the second call a real loss of connection, whatever
        // state an earlier test left behind. With the check still off it must raise nothing.
        Connection(true);
        Connection(false);
        Assert.False(menu.IsShown);

        helper.InternetCheck(true);
        Connection(true);
        Connection(false);
        Host.RunSeconds(0.5f); // the dialog opens
        Assert.True(menu.IsShown);
        Assert.Equal(GameplayHelper.OfflineTitle, menu.messagePanel!.titleText!.text);
        Assert.Equal(GameplayHelper.OfflineMessage, menu.messagePanel.messageText!.text);
        // The background is locked while offline, so a tap beside the dialog cannot dismiss it.
        // Once the connection is back it has to be released again, as the same menu serves other
        // questions.
        Assert.False(menu.backgroundButton!.interactable);
        Assert.True(Host.HasText("Lobby") && Host.HasText("Retry"));

        int shows = 0;
        // Subscribed only after the first opening, the counter sees just the dialog that Retry
        // brings back. IsShown alone could not tell a reopened dialog from one that had stayed
        // open.
        ConfirmationMenu.OnMenuShowEvent += shown => { if (shown) shows++; };
        Host.Click("Retry"); // still offline: the dialog comes back
        Assert.Equal(1, shows);
        Assert.True(menu.IsShown);

        Connection(true);
        Assert.False(menu.IsShown);
        Assert.True(menu.backgroundButton.interactable);
    }

    [Fact]
    public void The_lobby_button_of_the_offline_dialog_goes_to_the_lobby_behind_the_loading_overlay()
    {
        int lobbies = 0;
        // A stand-alone lobby scene that counts its loads is enough to see that the button leads
        // there exactly once.
        Host.Runtime.Scenes.Register(SceneNames.Lobby, _ => { lobbies++; new GameObject("LobbyRoot"); });
        new GameObject("Scenes").AddComponent<SceneController>();
        LoadingMenu.Build();
        LoadingMenu.Hide(); // built up, as at boot; a match is on by now
        var (helper, menu) = Watchdog();
        helper.internetCheckActive = true;
        Connection(true);
        Connection(false);
        Host.RunSeconds(0.5f); // the dialog opens
        Host.Click("Lobby");
        // The dialog closes and the overlay appears within the click itself, while the lobby is
        // loaded in later frames. The overlay therefore covers the change of scene.
        Assert.False(menu.IsShown);
        Assert.True(LoadingMenu.isActive);
        Host.RunUntil(() => lobbies == 1, 5f);
        Host.RunFrames(2);
        Assert.False(LoadingMenu.isActive);
        Assert.True(menu.backgroundButton!.interactable);
    }

    [Fact]
    public void Asking_for_a_connection_while_offline_shows_the_yellow_toast()
    {
        var toast = ToastMessage.Build();
        Host.RunFrames(1);
        Connection(true);
        // Reading this property has a side effect: when offline it also shows the toast. Online
        // the text stays empty.
        Assert.True(GameplayHelper.ConnectionAvailable);
        Assert.Equal("", toast.messageText!.text);
        Connection(false);
        Assert.False(GameplayHelper.ConnectionAvailable);
        Assert.Equal("Internet Not Available ! ", toast.messageText.text);
        Assert.Equal(new Color(1f, 235f / 255f, 4f / 255f, 1f), toast.messageText.color);
    }
}
