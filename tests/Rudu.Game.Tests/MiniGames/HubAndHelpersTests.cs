/*
 * Drives the booted game through its headless host to check four things: the lobby's game hub, the
 * tile picture sets, the shared world-tap helper and the undoing of a game's camera framing. The
 * tests act as a player would, clicking named buttons or canvas points, then let game time run
 * before reading the live menus, managers and camera. Nothing moves on until the host runs frames,
 * so a wait sits between an action and its asserts. TapRecorder is the bridge for the tap test: it
 * polls the helper inside the game's own update and writes into a list the test holds.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Lobby;
using Rudu.Game.MiniGames;

namespace Rudu.Game.Tests.MiniGames;

/// <summary>The lobby's game hub, the tile picture sets and the shared world-tap helper, on the booted game.</summary>
public sealed class HubAndHelpersTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so this field boots a new game each
    /// time and Dispose takes it down.
    /// </summary>
    readonly MiniGameHost _g = new();

    public void Dispose() => _g.Dispose();

    HeadlessHost Host => _g.Host;
    static MiniGameHubMenu Hub => LobbyManager.Instance!.gameHubMenu!;

    [Fact]
    public void The_games_tab_shows_the_hub_with_a_card_per_game_in_order_and_its_back_button_brings_home_back()
    {
        Host.Click("TabGameHub");
        // The alphas below are compared exactly, so the switch between the panels must have
        // finished by then.
        Host.RunSeconds(0.5f);
        Assert.True(Hub.isShow);
        Assert.Equal(1f, Hub.canvasGroup!.alpha);
        Assert.Equal(0f, LobbyManager.Instance!.mainMenu!.canvasGroup!.alpha);
        Assert.Equal(new[] { "Tile Match", "Water Sort", "Tile Connect", "Drop Balls" }, Hub.gameButtons.Select(b => b.gameNameText!.text));
        // The keys must match the catalogue in order. The probe games that the host adds to the
        // controller's list are not in the catalogue and so have no card here.
        Assert.Equal(MiniGameCatalogue.Create().Select(i => i.gameKey), Hub.gameButtons.Select(b => b.gameInfo!.gameKey));
        Assert.All(Hub.gameButtons, b => Assert.NotNull(b.iconImage!.sprite));
        Assert.All(Hub.gameButtons, b => Assert.True(Host.HasText(b.gameInfo!.gameName)));

        Host.Click(Hub.backButton!.rectTransform!.GetCanvasCenter());
        Host.RunSeconds(0.5f);
        Assert.False(Hub.isShow);
        Assert.Equal(1f, LobbyManager.Instance.mainMenu.canvasGroup.alpha);
        // Back swaps the visible panels only: the home menu is at full alpha again while the hub
        // stays the selected tab.
        Assert.Equal(NavButtonType.GameHub, LobbyManager.Instance.navSystemController!.Selected);
    }

    [Fact]
    public void A_game_without_a_scene_is_disabled_with_a_short_label_and_one_with_a_scene_opens()
    {
        // The hub has no card for the probe games, so the first card is set up again by hand, once
        // with an unregistered scene and once with a probe's.
        var slot = Hub.gameButtons[0];
        var opened = new List<MiniGameInfo>();
        slot.Setup(new MiniGameInfo { gameName = "Nowhere", gameKey = "nowhere", sceneName = "NoSuchScene" }, opened.Add);
        Assert.False(slot.button!.interactable);
        Assert.True(slot.statusText!.gameObject.activeInHierarchy);
        Assert.Equal(MiniGameButton.ComingSoon, slot.statusText.text);

        Host.Click("TabGameHub");
        Host.RunSeconds(0.5f);
        var probe = MiniGameHost.Info(MiniGameHost.ProbeKey);
        slot.Setup(probe, info => MiniGameHost.Controller.OpenGame(info));
        Assert.True(slot.button.interactable);
        Assert.False(slot.statusText.gameObject.activeInHierarchy);
        Host.Click(slot.button.rectTransform!.GetCanvasCenter());
        // LevelAtStart is -1 until the manager's Start has run, so this waits for a started level
        // and not just for a loaded scene.
        Host.RunUntil(() => ProbeGameManager.Instance is { LevelAtStart: >= 0 }, 5f, "the probe game");
        Assert.Same(probe, MiniGameHost.Controller.currentMiniGameInfo);
        Assert.Equal(1, _g.ContentScenes);
    }

    [Fact]
    public void The_tile_sets_are_three_or_more_of_24_equal_pictures_and_the_random_pick_changes_set()
    {
        var sets = TileInfoManager.Get().tileInfos;
        Assert.True(sets.Count >= 3);
        Assert.All(sets, s => Assert.Equal(24, s.sprites.Count));
        var size = sets[0].sprites[0].rect;
        Assert.All(sets.SelectMany(s => s.sprites), p => Assert.Equal((size.width, size.height), (p.rect.width, p.rect.height)));
        var m = TileInfoManager.Get();
        m.GetSprites();
        // The pick is random, so one round proves little. With three sets, a pick that could
        // repeat would still pass 40 rounds with a chance of (2/3)^40, about one in ten million.
        for (int i = 0; i < 40; i++)
        {
            int last = m.tileInfoIndex;
            var picked = m.GetRandomSprites();
            Assert.NotEqual(last, m.tileInfoIndex);
            Assert.Same(sets[m.tileInfoIndex].sprites, picked);
        }
    }

    [Fact]
    public void A_world_tap_goes_through_the_camera_at_the_canvas_size_and_a_press_the_bar_took_never_reaches_the_world()
    {
        _g.Open();
        var cam = Camera.main!;
        var target = new GameObject("Target");
        // The tap lands on (1, -2), the centre of this box and 0.2 from the centre of the wider
        // one, so both contain it and only the order can decide.
        target.transform.position = new Vector3(1f, -2f, 0);
        var tap = target.AddComponent<TapTarget>();
        tap.size = new Vector2(1f, 1f);
        var under = new GameObject("Under");
        under.transform.position = new Vector3(1.2f, -2f, 0);
        var big = under.AddComponent<TapTarget>();
        big.size = new Vector2(2f, 2f);
        tap.order = 5;
        Host.RunFrames(1);

        var hits = new List<TapTarget?>();
        var probe = new GameObject("Probe").AddComponent<TapRecorder>();
        probe.hits = hits;
        var at = WorldTap.ToCanvas(new Vector2(1f, -2f), cam);
        // ToCanvas and ToWorld must undo each other, or the clicks below would land beside the
        // boxes they aim at.
        Assert.True(Vector2.Distance(new Vector2(1f, -2f), WorldTap.ToWorld(at, cam)) < 1e-4f);
        Assert.Equal(cam.transform.position.X, WorldTap.ToWorld(new Vector2(540, 960), cam).X, 4); // the canvas centre is the camera's
        Host.Click(at);
        Assert.Equal(new TapTarget?[] { tap }, hits); // overlapping boxes: the higher order wins
        hits.Clear();
        big.order = 9;
        Host.Click(at);
        Assert.Equal(new TapTarget?[] { big }, hits);
        hits.Clear();
        Host.Click(WorldTap.ToCanvas(new Vector2(-3f, 3f), cam));
        Assert.Equal(new TapTarget?[] { null }, hits); // beside every box: a press, no target

        // Over the bar's reload button a press is the button's.
        var reload = MiniGameHost.Controller.gameplayMenu!.reloadButton!.rectTransform!.GetCanvasCenter();
        var world = WorldTap.ToWorld(reload, cam);
        // The target now lies exactly under the button. A press that got through would add an
        // entry, null even on a miss, so the empty list shows that it was withheld and not that it
        // missed.
        target.transform.position = new Vector3(world, 0);
        hits.Clear();
        // Press and release fall in separate frames, so the recorder's Update runs at least once
        // while the pointer is down.
        Host.Runtime.Input.SetPointer(reload, true);
        Host.RunFrames(1);
        Host.Runtime.Input.SetPointer(reload, false);
        Host.RunFrames(1);
        Assert.Empty(hits);
    }

    [Fact]
    public void A_games_framing_of_the_camera_is_undone_when_its_scene_goes()
    {
        var cam = Camera.main!;
        // Taken in the lobby, before a game can touch the camera; both ways out of a game must
        // lead back to these values.
        var (size, pos) = (cam.orthographicSize, cam.transform.position);
        var m = _g.Open();
        // On the 1080 by 1920 canvas a width of 10 gives a height of 10 * 1920 / 1080, about
        // 17.78. The orthographic size is half of that, about 8.89, and the half width is 5.
        float h = MiniGameCamera.FitWidth(10f, new Vector2(3, 4));
        Assert.Equal(10f * 1920f / 1080f, h, 3);
        Assert.Equal(h / 2, cam.orthographicSize, 3);
        Assert.Equal(5f, cam.HalfWidth, 3);
        MiniGameHost.Controller.ReloadGame();
        _g.WaitForLevel(m);
        Assert.Equal((size, pos), (cam.orthographicSize, cam.transform.position));
        // Frames the camera a second time, because leaving for the lobby is a different road from
        // a reload and must restore it as well.
        MiniGameCamera.FitWidth(6f, Vector2.Zero);
        MiniGameHost.Controller.OnBackButtonClicked();
        Host.RunSeconds(0.3f);
        Host.Click("YES");
        Host.RunUntil(MatchFlow.MatchHost.InLobby, 10f, "the lobby");
        Assert.Equal((size, pos), (cam.orthographicSize, cam.transform.position));
    }

    /// <summary>
    /// Polls in Update because a press is only there to be read during a frame. It adds one entry
    /// per press, null when no box was hit, and the tests' one-entry lists also show that a held
    /// pointer is not counted again.
    /// </summary>
    sealed class TapRecorder : Component
    {
        public List<TapTarget?> hits = new();

        protected override void Update()
        {
            if (WorldTap.TryGetPress(out var w)) hits.Add(WorldTap.TargetAt<TapTarget>(w));
        }
    }
}
