/*
 * Checks the settings popup and the rate-us popup in the booted lobby, by clicking their controls
 * and reading both the widgets and the state behind them. Each show or close is followed by a
 * wait, since the popups take time to appear and go. One test boots a second time on the same data
 * folder to see that the switches were stored. Another reloads only the lobby scene and expects
 * the same popup and manager objects to be there still.
 */
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game.Lobby;
using RuduVexa.Common;

namespace Rudu.Game.Tests.LobbyPopups;

/// <summary>The settings and rate-us popups in the shell, and their survival of a lobby reload.</summary>
public sealed class SettingsAndRateUsTests : LobbyPopupTestBase
{
    /// <summary>
    /// Looked up on each use, so after a second Boot these give the new game's popups and not the
    /// disposed ones.
    /// </summary>
    static SettingMenu Settings => SettingMenu.Instance!;
    static RateUsMenu RateUs => RateUsMenu.Instance!;

    /// <summary>
    /// Single throws unless exactly one toggle has this type, so a missing or doubled switch fails
    /// the test too.
    /// </summary>
    static bool Shown(SettingType type) => Settings.toggleButtons.Single(t => t.settingType == type).IsOn;

    /// <summary>
    /// Show(false) brings up the lobby buttons and Show(true) the gameplay ones. A fresh data
    /// folder starts with sound and music on and vibration off, and one click on each turns that
    /// round.
    /// </summary>
    [Fact]
    public void The_switches_are_stored_and_show_their_stored_values_after_a_restart()
    {
        SettingMenu.Show(false);
        Seconds(0.4f);
        Assert.True(Settings.lobbyButtonHolder!.activeSelf);
        Assert.False(Settings.gameplayButtonHolder!.activeSelf);
        Assert.Equal((true, true, false), (Shown(SettingType.SOUND), Shown(SettingType.MUSIC), Shown(SettingType.VIBRATION)));

        Host.Click("SoundRow/Switch");
        Host.Click("MusicRow/Switch");
        Host.Click("VibrationRow/Switch");
        // The fallback of -1 tells a key that was never written from a stored 0.
        Assert.Equal((0, 0, 1), (Preferences.GetInt("setting_data_sound", -1), Preferences.GetInt("setting_data_music", -1), Preferences.GetInt("setting_data_vibration", -1)));
        Assert.Equal(0f, SettingManager.Instance!.MusicSource!.volume);
        Host.Click("Close");
        Seconds(0.3f);
        Assert.Equal(0f, Settings.canvasGroup!.alpha);

        Boot(); // quit and start again on the same data folder
        SettingMenu.Show(true);
        Seconds(0.4f);
        Assert.Equal((false, false, true), (Shown(SettingType.SOUND), Shown(SettingType.MUSIC), Shown(SettingType.VIBRATION)));
        // The switches could look right while the manager holds something else, so both are
        // compared.
        Assert.Equal((false, false, true), (SettingManager.IsOn(SettingType.SOUND), SettingManager.IsOn(SettingType.MUSIC), SettingManager.IsOn(SettingType.VIBRATION)));
        Assert.True(Settings.gameplayButtonHolder!.activeSelf);
        Assert.False(Settings.lobbyButtonHolder!.activeSelf);
        Assert.StartsWith("v ", Settings.versionText!.text);
    }

    [Fact]
    public void Show_and_close_raise_the_menu_event_and_Escape_closes_the_popup()
    {
        var seen = new List<bool>();
        SettingMenu.OnMenuShowEvent += seen.Add;
        SettingMenu.Show(false);
        Seconds(0.4f);
        Assert.True(Settings.IsOpen);
        Host.PressKey(Key.Escape);
        Seconds(0.3f);
        Assert.False(Settings.IsOpen);
        Assert.False(Settings.canvasGroup!.blocksRaycasts);
        // One show and one close must raise exactly one event each, in that order.
        Assert.Equal(new[] { true, false }, seen);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Choosing_star_k_lights_stars_0_to_k_and_submit_reports_k(int k)
    {
        var submitted = new List<int>();
        RateUs.OnSubmitButtonClicked += submitted.Add;
        RateUs.Show();
        Seconds(0.3f);
        Assert.True(RateUs.canvasGroup!.interactable);
        // Star objects are numbered from 1 but currentStar from 0: k = 2 clicks Star3, and stars
        // 0, 1 and 2 light up.
        Host.Click("Stars/Star" + (k + 1));
        Assert.Equal(k, RateUs.currentStar);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i <= k), RateUs.starts.Select(s => s.IsLit));
        Host.Click("Submit");
        Assert.Equal(new[] { k }, submitted);
        Seconds(0.3f);
        Assert.True(RateUs.IsOpen); // the popup stays open after a submit
        Assert.True(RateUs.canvas!.gameObject.activeSelf);
    }

    /// <summary>
    /// Choosing Star3 and then Star1 takes currentStar from 2 to 0, so the stars above must go dark
    /// again.
    /// </summary>
    [Fact]
    public void A_lower_star_after_a_higher_one_leaves_only_the_lower_ones_lit_and_not_now_closes_and_resets()
    {
        var submitted = new List<int>();
        RateUs.OnSubmitButtonClicked += submitted.Add;
        RateUs.Show();
        Seconds(0.3f);
        Assert.Equal(new[] { "Hate it", "Dislike it", "It's OK", "Like it", "Love it!" }, RateUs.starts.Select(s => s.nameText!.text));
        Host.Click("Stars/Star3");
        Host.Click("Stars/Star1");
        Assert.Equal(0, RateUs.currentStar);
        Assert.Equal(new[] { true, false, false, false, false }, RateUs.starts.Select(s => s.IsLit));

        Host.Click("Not Now");
        Seconds(0.25f);
        Assert.False(RateUs.canvas!.gameObject.activeSelf);

        RateUs.Show();
        Seconds(0.3f);
        // -1 means no star is chosen. Submit still reports it, and as the list holds nothing else,
        // Not Now raised no submit.
        Assert.Equal(-1, RateUs.currentStar);
        Assert.All(RateUs.starts, s => Assert.False(s.IsLit));
        Host.Click("Submit");
        Assert.Equal(new[] { -1 }, submitted);
    }

    [Fact]
    public void The_popups_and_the_link_and_alert_managers_live_in_the_shell_and_survive_a_lobby_reload()
    {
        // Holds the objects themselves, so the later comparison would notice one that was rebuilt
        // during the reload.
        var before = (Settings, RateUs, PlayerProfileMenu.Instance!, UrlManager.Instance!, AlertManager.Instance!);
        foreach (var c in new Component[] { before.Item1, before.Item2, before.Item3, before.Item4, before.Item5 })
            Assert.Equal(GameApp.ShellScene, c.gameObject.Scene!.Name);
        Assert.Same(PlayerProfileMenu.Instance, PlayerDataManager.Instance!.playerProfileMenu);

        bool done = false;
        LoadingMenu.Show();
        SceneController.ReloadScene(() => done = true, null);
        // Waits for the callback as well as the loaded scene, because the lobby is already loaded
        // when the reload is asked for.
        Host.RunUntil(() => done && Host.Runtime.Scenes.IsLoaded(SceneNames.Lobby), 15, "the lobby reload");
        Seconds(1f);

        Assert.Equal(before, (Settings, RateUs, PlayerProfileMenu.Instance!, UrlManager.Instance!, AlertManager.Instance!));
        // A held reference can outlive its object, so being the same is not enough; the popups
        // must also be alive.
        Assert.True(Settings.IsAlive && RateUs.IsAlive && PlayerProfileMenu.Instance!.IsAlive);
        PlayerDataManager.Instance!.PlayerProfileView(null, true);
        Seconds(0.5f);
        Assert.True(PlayerProfileMenu.Instance!.isActive);
        UrlManager.Open(UrlType.RATE_US);
        Assert.Equal(new[] { "https://rudu.example/store/rudu" }, Links.Opened);
    }
}
