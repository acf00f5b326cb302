/*
 * Checks the start-up path of the game on a headless host, from the loading overlay through the
 * remote document to the lobby, and then the scene changes and overlay calls that follow. Boot
 * starts a host, the host runs GameApp.Boot, and a test advances frames by Pump, RunFrames or
 * RunSeconds until InLobby holds or a time limit ends the wait. Nothing moves between those calls,
 * so each assertion sees the state of a known frame. SceneController, LoadingMenu and
 * RemoteManager are reached through static members, which is why one host at a time is kept in a
 * field and disposed before the next.
 */
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game;
using Rudu.Game.Tests.Services;

namespace Rudu.Game.Tests.Shell;

/// <summary>The boot road: overlay, first fetch, lobby; and the timed scene changes of the controller.</summary>
public sealed class BootTests : IDisposable
{
    /// <summary>
    /// A fresh random suffix per test object keeps the saves of one test out of another.
    /// </summary>
    readonly string _tmp = Path.Combine(Path.GetTempPath(), "rudu-boot-" + Guid.NewGuid().ToString("N")[..8]);
    HeadlessHost? _host;

    public BootTests() => Directory.CreateDirectory(_tmp);

    /// <summary>
    /// The host goes first because its data folder lies inside the temporary one. A folder that is
    /// still in use raises an IOException, which is swallowed so that cleanup can't fail a test.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(_tmp, true); } catch (IOException) { }
    }

    /// <summary>
    /// A second call within one test ends the earlier host but keeps the same data folder, so the
    /// new boot starts on whatever the earlier one saved.
    /// </summary>
    HeadlessHost Boot(string? remoteConfig = null)
    {
        _host?.Dispose();
        _host = new HeadlessHost(new HostOptions { Seed = 3, RemoteConfig = remoteConfig, DataDir = Path.Combine(_tmp, "data") });
        _host.Boot(GameApp.Boot);
        return _host;
    }

    /// <summary>
    /// Both halves are needed: the controller keeps the name of a scene after unloading it, so the
    /// name alone would also hold when no lobby is loaded.
    /// </summary>
    static bool InLobby() =>
        SceneController.Instance?.currentSceneName == SceneNames.Lobby && Runtime.Current.Scenes.IsLoaded(SceneNames.Lobby);

    [Fact]
    public void Boot_shows_the_overlay_then_reaches_the_lobby_which_hides_it()
    {
        var host = Boot();
        host.RunFrames(1);
        Assert.True(LoadingMenu.isActive);
        Assert.Equal(1f, LoadingMenu.Instance!.canvasGroup!.alpha);
        host.Pump(InLobby, 10, "the lobby");
        // The overlay may still be closing when the lobby counts as loaded, so a second passes
        // before it is checked as hidden.
        host.RunSeconds(1f);
        Assert.False(LoadingMenu.isActive);
        Assert.Equal(0f, LoadingMenu.Instance.canvasGroup.alpha);
        Assert.False(LoadingMenu.Instance.canvasGroup.blocksRaycasts);
        Assert.Equal(new[] { SceneNames.System, SceneNames.Lobby }, host.Runtime.Scenes.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void A_missing_remote_document_still_reaches_the_lobby()
    {
        // The path points into the test's own folder, where nothing creates that file.
        var host = Boot(Path.Combine(_tmp, "no-such-file.json"));
        host.Pump(InLobby, 15, "the lobby");
        Assert.Equal(SceneNames.Lobby, SceneController.Instance!.currentSceneName);
    }

    [Fact]
    public void The_boot_loads_the_lobby_once_even_if_the_fetch_ends_twice()
    {
        var host = Boot();
        host.Pump(InLobby, 10, "the lobby");
        // The lobby is already up here, so this is a second end to the fetch; five frames give a
        // wrongly repeated load time to show as a second lobby entry.
        RemoteManager.Instance!.GiveUp("test");
        host.RunFrames(5);
        Assert.Single(host.Runtime.Scenes.LoadedScenes, s => s.Name == SceneNames.Lobby);
    }

    [Fact]
    public void Timed_load_reports_0_to_100_then_100_and_completes_before_the_scene_exists()
    {
        var host = Boot();
        host.Pump(InLobby, 10, "the lobby");
        int built = 0;
        // The builder only counts and leaves one object behind, so the test can tell when the
        // scene is really built.
        host.Runtime.Scenes.Register(SceneNames.FourBoard, _ => { built++; new GameObject("board"); });
        var reports = new List<int>();
        LoadingMenu.Show();
        // Taken inside the completion callback, because the scene may be built before RunUntil
        // returns. The start value of -1 can't be mistaken for a real count.
        int builtAtCompletion = -1;
        bool done = false;
        SceneController.LoadScene(SceneType.FOUR_BOARD, () => { builtAtCompletion = built; done = true; }, reports.Add);
        host.RunUntil(() => done, 10, "the load");
        // That makes 102 reports: 0 to 100 once each, then a closing 100 from the completion.
        Assert.Equal(Enumerable.Range(0, 101).Append(100), reports);
        Assert.Equal(0, builtAtCompletion);
        host.RunFrames(2);
        Assert.Equal(1, built);
        Assert.Equal(SceneNames.FourBoard, SceneController.Instance!.currentSceneName);
        Assert.False(host.Runtime.Scenes.IsLoaded(SceneNames.Lobby));
        Assert.Equal("Loading 100%", LoadingMenu.Instance!.loadingText!.text);
    }

    [Fact]
    public void Timed_progress_stands_still_while_game_time_is_stopped()
    {
        var host = Boot();
        host.Pump(InLobby, 10, "the lobby");
        var reports = new List<int>();
        SceneController.LoadScene(SceneType.LOBBY, null, reports.Add);
        host.RunFrames(10);
        int before = reports.Count;
        // The load is partway after ten frames. Sixty frames without game time must add no report,
        // and the growth after the scale returns to 1 shows that the load was paused and not
        // dropped.
        Time.timeScale = 0f;
        host.RunFrames(60);
        Assert.Equal(before, reports.Count);
        Time.timeScale = 1f;
        host.RunFrames(10);
        Assert.True(reports.Count > before);
    }

    [Fact]
    public void Scene_changes_do_not_overlap_and_unknown_types_fall_back_to_the_lobby()
    {
        var host = Boot();
        host.Pump(InLobby, 10, "the lobby");
        int completions = 0;
        SceneController.LoadScene(SceneType.LOBBY, () => completions++, null);
        // This call comes while the first load is running. It is dropped, not queued, and its
        // callback never runs: the count is 1 after three seconds.
        SceneController.LoadScene(SceneType.LOBBY, () => completions++, null);
        host.RunSeconds(3f);
        Assert.Equal(1, completions);

        // GAMEPLAY ends in the lobby, and the callback still runs, which takes the count from 1 to
        // 2.
        SceneController.LoadScene(SceneType.GAMEPLAY, () => completions++, null);
        host.RunSeconds(3f);
        Assert.Equal(2, completions);
        Assert.Equal(SceneNames.Lobby, SceneController.Instance!.currentSceneName);
        Assert.True(host.Runtime.Scenes.IsLoaded(SceneNames.Lobby));
    }

    [Fact]
    public void Reload_unload_and_force_operations()
    {
        var host = Boot();
        host.Pump(InLobby, 10, "the lobby");
        // Holding the old root tells a real rebuild from a reload that left the scene alone, since
        // the lobby counts as loaded in both cases.
        var lobbyRoot = host.Runtime.Scenes.GetSceneByName(SceneNames.Lobby)!.Roots[0];
        bool reloaded = false;
        SceneController.ReloadScene(() => reloaded = true, null);
        host.RunUntil(() => reloaded, 10, "the reload");
        host.RunFrames(2);
        Assert.True(lobbyRoot.IsDestroyed);
        Assert.True(host.Runtime.Scenes.IsLoaded(SceneNames.Lobby));

        bool forced = false;
        // No frame runs before the assertion, so for a scene that isn't loaded the callback must
        // come within the call itself.
        SceneController.ForceUnloadScene("NotLoaded", () => forced = true, true);
        Assert.True(forced);

        bool unloaded = false;
        SceneController.Instance!.UnloadCurrentScene(() => unloaded = true);
        host.RunUntil(() => unloaded, 5, "the unload");
        Assert.False(host.Runtime.Scenes.IsLoaded(SceneNames.Lobby));
        Assert.Equal(SceneNames.Lobby, SceneController.Instance.currentSceneName);
    }

    [Fact]
    public void Set_loading_after_hide_changes_nothing()
    {
        var host = Boot();
        host.Pump(InLobby, 10, "the lobby");
        LoadingMenu.Show();
        LoadingMenu.SetLoading(42);
        Assert.Equal("Loading 42%", LoadingMenu.Instance!.loadingText!.text);
        LoadingMenu.Hide();
        // A late progress report must leave both the text and the slider at 42.
        LoadingMenu.SetLoading(77);
        Assert.Equal("Loading 42%", LoadingMenu.Instance.loadingText.text);
        Assert.Equal(42f, LoadingMenu.Instance.progressSlider!.value);
    }

    [Fact]
    public void The_overlay_blocks_input_while_shown()
    {
        var host = Boot();
        host.Pump(InLobby, 10, "the lobby");
        // Until the overlay has finished hiding it could still take the click meant for the
        // button.
        host.RunSeconds(1f);
        int clicks = 0;
        var canvas = Ui.CreateCanvas("TestCanvas", UiLayers.Content);
        Ui.Button(canvas.gameObject, "Tap", "Tap", new System.Numerics.Vector2(400, 200), () => clicks++);
        host.RunFrames(1);
        host.Click("Tap");
        Assert.Equal(1, clicks);
        // The earlier click proved that the button responds, so a count that stays at 1 is the
        // overlay's doing.
        LoadingMenu.Show();
        host.Click(new System.Numerics.Vector2(540, 960));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Mutated_remote_documents_never_stop_the_boot()
    {
        // The fixed seed gives the same thousand documents on each run, so the index in the
        // failure message is enough to find the bad one again.
        var rng = new Random(1234);
        string good = File.ReadAllText(AssetPaths.Resolve("remote_config.json"));
        string path = Path.Combine(_tmp, "mutated.json");
        for (int i = 0; i < 1000; i++)
        {
            File.WriteAllText(path, Mutate(good, rng));
            var host = Boot(path);
            host.Pump(InLobby, 15, $"the lobby with document {i}");
        }
    }

    /// <summary>
    /// Picks one of six kinds of damage with equal chance: a cut, swapped braces, an oversized
    /// string, deep nesting, scattered characters or wrong types. The number of draws differs by
    /// kind, so adding or reordering a draw changes all later documents of the run.
    /// </summary>
    static string Mutate(string doc, Random rng)
    {
        switch (rng.Next(6))
        {
            // The cut length runs from 0 to one less than the full length, so the result may be
            // empty but is never the whole document.
            case 0: return doc[..rng.Next(doc.Length)];
            case 1: return doc.Replace("{", rng.Next(2) == 0 ? "[" : "\"", StringComparison.Ordinal);
            case 2: return "{\"gameplay_helper\": \"" + new string('x', rng.Next(1, 200_000)) + "\"}";
            // The brackets balance, but 5000 levels are far beyond the 64 that System.Text.Json
            // reads by default.
            case 3: return new string('[', 5000) + new string(']', 5000);
            case 4:
                var chars = doc.ToCharArray();
                // Positions may repeat, so at most 20 characters change; the new ones run from 1
                // to 0x2FE.
                for (int k = 0; k < 20; k++) chars[rng.Next(chars.Length)] = (char)rng.Next(1, 0x2FF);
                return new string(chars);
            // Well-formed JSON whose values have the wrong types, so the failure comes after
            // parsing and not during it.
            default: return "{\"ads_data\": 12, \"gameplay_helper\": [1,2,3], \"inventory_data\": {\"hostUrl\": 5}}";
        }
    }
}
