/*
 * Drives water sort on a booted headless game, from the level choice to the win and the hub. Open
 * starts the mini game and waits for a new GameManager in the Playing state; Tap then clicks a
 * tube and waits out the pour, so a test can read the tubes straight afterwards. Tests that must
 * watch a pour, or replay many moves, call OnClickHolder themselves and step the frames. Levels
 * come either from L, as small hand-made layouts, or from the shipped files, whose stored
 * solutions are replayed. Progress is kept in Preferences, so a test that needs a given level
 * number writes it before Open.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game.Lobby;
using Rudu.Game.MiniGames;
using Rudu.Game.MiniGames.WaterSort;

namespace Rudu.Game.Tests.MiniGames;

/// <summary>Water sort in its scene on the booted game: the level choice, taps, pours, the win and the level files' failures.</summary>
public sealed class WaterSortSceneTests : IDisposable
{
    readonly MiniGameHost _g = new();

    public void Dispose() => _g.Dispose();

    HeadlessHost Host => _g.Host;
    static MiniGameController C => MiniGameHost.Controller;
    /// <summary>
    /// Looked up afresh at each use, because opening or reloading the game brings a new
    /// GameManager; a reference kept from before would point at the old one.
    /// </summary>
    static GameManager M => GameManager.Instance!;
    static MiniGameInfo Info => C.gameInfos.Single(i => i.gameKey == MiniGameCatalogue.WaterSort);

    /// <summary>
    /// Each inner array is one tube, bottom unit first, and an empty array is an empty tube. The
    /// level number stays 1 since these tests go by the position in the list.
    /// </summary>
    static Level L(params int[][] tubes) => new() { no = 1, map = tubes.Select(t => new LevelColumn { values = t.ToList() }).ToList() };

    /// <summary>Opens water sort; with <paramref name="levels"/> the scene plays those instead of the files' (set before its first frame).</summary>
    GameManager Open(params Level[] levels)
    {
        // Remembered so that the wait below can't be met by an older manager which is still in the
        // Playing state. It may be null on the first open.
        var before = GameManager.Instance;
        C.OpenGame(Info);
        if (levels.Length > 0) M.LevelManager!.levels = levels.ToList();
        Host.RunUntil(() => GameManager.Instance is { CurrentState: State.Playing } m && m != before, 5f, "the water-sort level");
        Host.RunSeconds(0.4f);
        return M;
    }

    /// <summary>A real click on a tube, at the middle of its glass.</summary>
    void Tap(int tube)
    {
        // The point clicked is half the lip height up the tube's own axis, taken through its
        // matrix to the world and from there to the canvas, so it follows the tube wherever the
        // layout or a lift has put it.
        var h = M.Holders[tube];
        var world = Vector3.Transform(new Vector3(0, Holder.LipHeight / 2, 0), h.transform.localToWorldMatrix);
        Host.Click(WorldTap.ToCanvas(new Vector2(world.X, world.Y), Camera.main!));
        // Both conditions are waited for: the manager's transfer flag and each tube's own pouring
        // flag. A tap that only lifts or is refused meets them without a pour.
        Host.RunUntil(() => !M.IsTransfer && M.Holders.All(x => !x.IsPouring), 5f, "the pour to end");
        Host.RunSeconds(0.15f);
    }

    /// <summary>
    /// Writes the tubes as text, for example "[0,1] [] [2]", bottom unit first, so that one string
    /// comparison checks the whole board.
    /// </summary>
    static string Tubes() => string.Join(" ", M.Holders.Select(h => "[" + string.Join(",", h.Units()) + "]"));

    [Fact]
    public void A_fresh_start_plays_level_0_under_the_games_own_keys_and_the_bar_reads_level_01()
    {
        var m = Open();
        // GameLevel and LevelIndex count from 0 while IncrementalGameLevel, the number shown to
        // the player, counts from 1. After NextLevel the stored values are therefore 1 and 2.
        Assert.Equal((0, 1, 0), (m.GameLevel, m.IncrementalGameLevel, m.LevelIndex));
        Assert.Equal(MiniGameCatalogue.WaterSort, m.GameKey);
        Assert.Equal("Level : 01", C.gameplayMenu!.levelText!.text);
        Assert.True(Host.HasText("Level : 01"));
        var first = WaterSortSolutions.ShippedLevels()[0];
        Assert.Equal(first.map.Count, m.Holders.Count);
        Assert.Equal(string.Join(" ", first.map.Select(c => "[" + string.Join(",", c.values) + "]")), Tubes());
        m.NextLevel();
        Assert.Equal(1, Preferences.GetInt("water_sort_mini_game_level"));
        Assert.Equal(2, Preferences.GetInt("water_sort_mini_game_incremental_Level"));
        // The camera shows the layout's width across.
        m.PositionsForHolders(m.Holders.Count, out float w);
        Assert.Equal(w / 2, Camera.main!.HalfWidth, 3);
    }

    [Theory]
    [InlineData("2", "[0,1] [1] [] [2,1,1,1] [0]", -1)]        // an empty tube with nothing lifted: nothing
    [InlineData("0", "[0,1] [1] [] [2,1,1,1] [0]", 0)]         // lift
    [InlineData("0 0", "[0,1] [1] [] [2,1,1,1] [0]", -1)]      // put down
    [InlineData("0 1", "[0] [1,1] [] [2,1,1,1] [0]", -1)]      // pour onto the same colour
    [InlineData("0 2", "[0] [1] [1] [2,1,1,1] [0]", -1)]       // pour into an empty tube
    [InlineData("0 4", "[0,1] [1] [] [2,1,1,1] [0]", 4)]       // another colour: refused, the tapped tube is lifted
    [InlineData("0 3", "[0,1] [1] [] [2,1,1,1] [0]", 3)]       // the same colour but full: refused the same way
    [InlineData("4 0 1", "[0] [1,1] [] [2,1,1,1] [0]", -1)]    // a refused pour lifts the tapped tube, which then pours
    public void Taps_lift_put_down_pour_or_refuse(string taps, string tubes, int lifted)
    {
        // Tube 3 is full with colour 1 on top and tube 4 holds a lone 0, which gives both kinds of
        // refusal from tube 0, whose top is 1. In "4 0 1" tube 4 is lifted, tube 0 refuses its 0
        // and is lifted instead, then its 1 goes onto tube 1.
        Open(L(new[] { 0, 1 }, new[] { 1 }, new int[0], new[] { 2, 1, 1, 1 }, new[] { 0 }));
        foreach (var t in taps.Split(' ')) Tap(int.Parse(t, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(tubes, Tubes());
        Assert.Equal(lifted, M.Holders.ToList().FindIndex(h => h.IsPending));
        Assert.True(M.Holders.Count(h => h.IsPending) <= 1);
        // A lifted tube stands 0.5 above its original point and the others are exactly on theirs,
        // so a tube that was put down, poured or refused must have returned.
        foreach (var (h, i) in M.Holders.Select((h, i) => (h, i)))
            Assert.Equal(h.OriginalPoint.Y + (i == lifted ? 0.5f : 0f), h.transform.position.Y, 3);
    }

    [Fact]
    public void A_pour_tilts_by_82_degrees_lasts_at_most_0_8_s_and_moves_2_of_3_units_onto_2()
    {
        // The source has a run of three 2s and the target two free places, so min(3, 2) = 2 units
        // move and one 2 stays above the 1.
        Open(L(new[] { 1, 2, 2, 2 }, new[] { 2, 2 }, new[] { 0, 0, 0, 0 }, new[] { 1, 1, 1 }));
        Tap(0);
        var h = M.Holders[0];
        // Called directly rather than through Tap, which would return only after the pour and
        // leave nothing to measure.
        M.OnClickHolder(M.Holders[1]);
        float start = Time.time, maxTilt = 0;
        while (M.IsTransfer)
        {
            Host.RunFrames(1);
            // Euler angles run from 0 to 360, so a tilt to the other side reads as, say, 278;
            // taking it from 360 gives the same 82 degrees.
            maxTilt = MathF.Max(maxTilt, MathF.Abs(h.transform.eulerAngles.Z > 180 ? 360 - h.transform.eulerAngles.Z : h.transform.eulerAngles.Z));
            if (M.IsTransfer && h.IsPouring) Assert.True(h.IsFront && !h.IsPending); // drawn in front for the whole pour
            Assert.True(Time.time - start < 1f, "the pour takes too long");
        }
        Assert.InRange(Time.time - start, 0.5f, 0.85f);
        Assert.Equal(82f, maxTilt, 0);
        Assert.Equal("[1,2] [2,2,2,2] [0,0,0,0] [1,1,1]", Tubes());
        // The source keeps two layers of one unit each, the 1 and the 2 left over, whereas the
        // target's units have merged into a single layer.
        Assert.Equal(new[] { 1f, 1f }, h.Liquids.Select(l => l.Value));
        Assert.Single(M.Holders[1].Liquids); // one layer of 4 in the target
        Assert.Equal(h.OriginalPoint, h.transform.position);
        Assert.Equal(0f, h.transform.eulerAngles.Z, 3);
        Assert.True(M.Holders[1].fullParticle!.gameObject.activeSelf); // a tube completed in one colour flashes
        Assert.False(h.IsFront);
    }

    [Fact]
    public void Two_tubes_of_2_and_2_of_a_colour_win_only_once_poured_together()
    {
        // Each tube holds one colour from the start, but colour 0 is split over two tubes, so the
        // level isn't won until they are joined.
        Open(L(new[] { 0, 0 }, new[] { 0, 0 }, new[] { 1, 1, 1, 1 }, new int[0]));
        Assert.Equal(State.Playing, M.CurrentState);
        Tap(0);
        Tap(1);
        Assert.Equal("[] [0,0,0,0] [1,1,1,1] []", Tubes());
        Assert.Equal(1, M.Holders.Count(h => h.IsFull && h.Liquids.Count == 1 && h.Liquids[0].GroupId == 0));
        Assert.Equal(State.Over, M.CurrentState);
        Host.RunUntil(() => C.gameEndMenu!.IsRevealed, 3f, "the end panel");
        Assert.True(C.gameEndMenu!.levelCompleteHolder!.activeSelf);
        int moves = Tubes().Length;
        Tap(2); // no more taps once won
        Assert.False(M.Holders[2].IsPending);
        _ = moves;
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void A_won_level_asks_for_the_interstitial_under_the_placement_water_sort(int level, bool asked)
    {
        // The ad settings and the stored level number have to be in place before Open, since the
        // level is loaded and its label written there.
        Rudu.Game.Ads.AdsSystem.Instance!.adsData = Rudu.Game.Ads.AdsDefaults.Data();
        Preferences.SetInt("water_sort_mini_game_incremental_Level", level);
        Open(L(new[] { 0, 0 }, new[] { 0, 0 }, new[] { 1, 1, 1, 1 }, new int[0]));
        Assert.Equal(MiniGameplayMenu.LevelLabel(level), C.gameplayMenu!.levelText!.text);
        Tap(0);
        Tap(1);
        Host.RunSeconds(1f);
        // The request is expected at level 3 and not at level 2, while the completion event is
        // sent once in both cases.
        Assert.Equal(asked ? 1 : 0, _g.Count("ad_interstitial_request", "event_key", "water_sort"));
        Assert.Equal(1, _g.Count(MiniGameController.AnalyticsEvent, "progression_type", "complete"));
    }

    [Fact]
    public void A_start_that_is_already_sorted_is_won_only_after_a_pour()
    {
        // Winning is checked after a pour, not on load: half a second passes with no end panel.
        // Moving the four 0s to the empty tube leaves the board just as sorted, and that pour ends
        // the level.
        Open(L(new[] { 0, 0, 0, 0 }, new[] { 1, 1, 1, 1 }, new int[0]));
        Host.RunSeconds(0.5f);
        Assert.Equal(State.Playing, M.CurrentState);
        Assert.False(C.gameEndMenu!.isShow);
        Tap(0);
        Tap(2);
        Assert.Equal("[] [1,1,1,1] [0,0,0,0]", Tubes());
        Assert.Equal(State.Over, M.CurrentState);
    }

    [Fact]
    public void Fullness_rounds_halves_to_even()
    {
        var m = Open(L(new[] { 0, 0, 0 }, new[] { 1, 1 }, new int[0]));
        // The amounts are set by hand to fractions. 3.5 has to count as the full 4, while 2.5,
        // which goes to 2 when rounded to even, stays short of it.
        m.Holders[0].Liquids[0].Value = 3.5f;
        m.Holders[1].Liquids[0].Value = 2.5f;
        Assert.True(m.Holders[0].IsFull);
        Assert.False(m.Holders[1].IsFull);
    }

    [Fact]
    public void The_first_shipped_levels_are_solved_by_clicks_along_their_stored_moves()
    {
        var sol = WaterSortSolutions.Load().levels;
        for (int level = 0; level < 3; level++)
        {
            // Opened again in each round with no levels given, so the level comes from the stored
            // progress; the index check proves that the win and Next moved it on by one.
            var m = Open();
            Assert.Equal(level, m.LevelIndex);
            foreach (var mv in sol[level].moves)
            {
                Tap(mv[0]);
                Tap(mv[1]);
            }
            Assert.Equal(State.Over, m.CurrentState);
            // The button has to be revealed, interactable and grown to almost full size before the
            // click, or the click could come too early to count.
            Host.RunUntil(() => C.gameEndMenu!.IsRevealed && C.gameEndMenu.nextButton!.interactable && C.gameEndMenu.nextButton.transform.localScale.X >= 0.99f, 5f, "Next");
            Host.Click(C.gameEndMenu!.nextButton!.rectTransform!.GetCanvasCenter());
            Host.RunUntil(() => GameManager.Instance is { CurrentState: State.Playing } n && n != m, 5f, "the next level");
            // The label counts from 1 and is already on the next level: after index 0 it shows
            // level 2.
            Assert.Equal(MiniGameplayMenu.LevelLabel(level + 2), C.gameplayMenu!.levelText!.text);
        }
    }

    [Fact]
    public void Every_shipped_level_replays_its_move_list_to_a_win_in_the_scene()
    {
        var sol = WaterSortSolutions.Load().levels;
        // Longer steps mean fewer frames for each pour, which matters when all the shipped levels
        // are played through.
        Host.Step = 1f / 20f;
        var m = Open();
        for (int level = 0; level < sol.Count; level++)
        {
            if (level > 0)
            {
                // The level is chosen by setting GameLevel and reloading. The reload brings a new
                // manager, so m must be replaced once that one is playing.
                m.GameLevel = level;
                var before = m;
                C.ReloadGame();
                Host.RunUntil(() => GameManager.Instance is { CurrentState: State.Playing } n && n != before, 5f, "the level");
                m = M;
            }
            Assert.Equal(level, m.LevelIndex);
            foreach (var mv in sol[level].moves)
            {
                // Checked before each move, so a level that counts as won before its list is
                // finished fails here.
                Assert.Equal(State.Playing, m.CurrentState);
                m.OnClickHolder(m.Holders[mv[0]]);
                m.OnClickHolder(m.Holders[mv[1]]);
                Assert.True(m.IsTransfer, $"level {level}: the pour {mv[0]}->{mv[1]} did not start");
                while (m.IsTransfer) Host.RunFrames(1);
            }
            Assert.Equal(State.Over, m.CurrentState);
        }
    }

    [Fact]
    public void Past_the_last_level_each_load_plays_a_random_one_and_Next_only_moves_the_number()
    {
        int count = WaterSortSolutions.ShippedLevels().Count;
        // The stored level counts from 0, so the number of levels itself is the first value past
        // the end.
        Preferences.SetInt("water_sort_mini_game_level", count);
        var m = Open();
        Assert.InRange(m.LevelIndex, 0, count - 1);
        m.NextLevel();
        // GameLevel stays at the count, which keeps later loads random, and only the shown number
        // goes from 1 to 2.
        Assert.Equal((count, 2), (m.GameLevel, m.IncrementalGameLevel));
    }

    [Fact]
    public void With_no_level_to_play_a_toast_says_so_and_the_player_is_back_on_the_hub()
    {
        var before = GameManager.Instance;
        C.OpenGame(Info);
        // Emptied before the first frame runs, as Open does with its own levels. Open can't be
        // used here because it waits for the Playing state, which an empty list doesn't reach.
        M.LevelManager!.levels = new List<Level>();
        Host.RunUntil(() => Host.HasText("water-sort levels", contains: true), 2f, "the toast");
        Host.RunUntil(MatchFlow.MatchHost.InLobby, 10f, "the lobby");
        Host.RunSeconds(0.5f);
        Assert.Equal(NavButtonType.GameHub, LobbyManager.Instance!.navSystemController!.Selected);
        Assert.Null(C.currentMiniGameInfo);
        _ = before;
    }

    [Fact]
    public void A_bad_level_file_is_skipped_and_the_others_load()
    {
        var m = Open();
        var lm = m.LevelManager!;
        lm._modeLvlAssets = new List<string> { "levels_1.json", "no_such_file.json", "levels_3.json" };
        lm.InitLevels();
        // Two readable files of 20 levels give 40. The count also shows that InitLevels starts the
        // list afresh and doesn't add to the levels loaded when the game opened.
        Assert.Equal(40, lm.levels.Count);
    }
}
