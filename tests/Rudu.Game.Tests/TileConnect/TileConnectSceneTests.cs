/*
 * Plays the tile-connect game through the whole mini-game host, from opening it in the hub to the
 * end panel, the next board and the way back to the lobby. Open starts the game and waits for the
 * deal, ConnectablePair asks the board for a playable pair, and Tap turns a tile into a click on
 * the canvas, so input takes the player's route. Scenes and panels change over several frames, so
 * the tests step the host until a condition holds before they assert.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game.MiniGames;
using Rudu.Game.MiniGames.TileConnect;
using Rudu.Game.Tests.MiniGames;

namespace Rudu.Game.Tests.TileConnect;

public class TileConnectSceneTests
{
    /// <summary>
    /// The manager exists as soon as OpenGame returns, but its board is dealt in later frames.
    /// beforeStart runs in between, so what it changes is in place before the deal.
    /// </summary>
    static GameManager Open(MiniGameHost h, Action<GameManager>? beforeStart = null)
    {
        MiniGameHost.Controller.OpenGame(MiniGameHost.Info(MiniGameCatalogue.TileConnect));
        var gm = GameManager.Instance ?? throw new InvalidOperationException("no tile-connect manager");
        beforeStart?.Invoke(gm);
        // A manager that dies also ends the wait, so a game that closes itself does not use up the
        // five seconds.
        h.Host.RunUntil(() => gm.boardManager.TileCount > 0 || !gm.IsAlive, 5f, "the board's deal");
        h.Host.RunSeconds(1f); // the tiles grow in
        return gm;
    }

    /// <summary>
    /// A cell's position is relative to the board view, so the view's own position is added before
    /// the camera maps the point to the canvas. The sum leaves out rotation and scale and holds
    /// only while the view has neither.
    /// </summary>
    static void Tap(MiniGameHost h, GameManager gm, Tile t)
    {
        var world = gm.boardView!.transform.position + t.cell!.Position;
        h.Host.Click(WorldTap.ToCanvas(new Vector2(world.X, world.Y), Camera.main!));
    }

    /// <summary>
    /// Asking the board keeps the tests independent of the designed layouts and of shuffles. The
    /// board must still have tiles.
    /// </summary>
    static (Tile a, Tile b) ConnectablePair(GameManager gm)
    {
        var (tiles, _) = gm.boardManager.GetMatchingTileData();
        return (tiles[0], tiles[1]);
    }

    [Fact]
    public void A_fresh_start_plays_the_first_designed_board_with_level_01_and_its_countdown()
    {
        using var h = new MiniGameHost();
        var gm = Open(h);

        Assert.Equal(LevelChoice.Designed(0), gm.Choice);
        var first = gm.boardDatas[0];
        Assert.Equal(first.GetCount(), gm.boardManager.TileCount);
        int seconds = (first.x + 2) * (first.y + 2) * 10;
        // Open has already run for more than a second, yet the label still shows the full time,
        // because the countdown repeats its start value after the first second.
        Assert.Equal(TileConnectRound.FormatTime(seconds), gm.uiManager!.timerUI!.infoText!.text);
        // The stored level counts from 0 and the label from 1, so level 0 reads "01".
        Assert.True(h.Host.HasText("Level : 01"));
        Assert.Equal(0, gm.boardLevel);
        Assert.True(gm.boardView!.views.All(v => v.transform.localScale.X > 0.99f));
        Assert.Equal(first.x * 10 + 20, Camera.main!.HalfWidth * 2, 2);
    }

    [Fact]
    public void Clicking_an_equal_pair_draws_the_line_and_the_tiles_go_after_the_wait_a_different_pair_shakes()
    {
        using var h = new MiniGameHost();
        var gm = Open(h);
        var b = gm.boardManager;
        int count = b.TileCount;

        var (p, q) = ConnectablePair(gm);
        Tap(h, gm, p);
        Assert.True(p.IsSelected);
        Tap(h, gm, q);
        var line = gm.drawManager!.greenLineRenderer!;
        Assert.True(line.gameObject.activeSelf);
        Assert.True(line.positionCount >= 2);
        // The accepted pair stays on the board while its line is visible. 0.35 s of frames then
        // covers the 0.3 s wait, after which tiles and line go together.
        Assert.Equal(count, b.TileCount);
        h.Host.RunSeconds(0.35f);
        Assert.Equal(count - 2, b.TileCount);
        Assert.False(line.gameObject.activeSelf);

        var odd = b.allTiles.First();
        var other = b.allTiles.First(t => t.type != odd.type);
        // The resting position is taken before the shake so that the view can be checked to return
        // to exactly this place and not drift with each refused pair.
        var rest = gm.boardView!.transform.localPosition;
        Tap(h, gm, odd);
        Tap(h, gm, other);
        Assert.Equal(count - 2, b.TileCount);
        Assert.False(odd.IsSelected);
        Assert.True(b.inputActive);
        h.Host.RunSeconds(0.3f);
        Assert.Equal(rest, gm.boardView.transform.localPosition);
    }

    [Fact]
    public void Clearing_the_board_by_clicks_shows_the_completed_panel_and_next_plays_the_second_board()
    {
        using var h = new MiniGameHost();
        var gm = Open(h);
        while (gm.boardManager.TileCount > 0)
        {
            // The pair is looked up anew each round, since a removal can shuffle the remaining
            // tiles. The 0.35 s wait is needed too: presses during a removal are ignored, and the
            // loop would click in vain.
            var (p, q) = ConnectablePair(gm);
            Tap(h, gm, p);
            Tap(h, gm, q);
            h.Host.RunSeconds(0.35f);
        }
        Assert.True(gm.isGameOver);
        var panel = MiniGameHost.Controller.gameEndMenu!;
        h.Host.RunUntil(() => panel.IsRevealed, 5f, "the end panel");
        h.Host.RunSeconds(0.6f);
        Assert.True(h.Host.HasText(MiniGameViews.CompleteTitle));
        Assert.Equal(1, h.Count("mini_game", "progression_type", "complete"));

        Assert.True(MiniGameHost.Controller.LoadNextLevel());
        // The old manager can still be the instance while the scenes change, so the wait asks for
        // a different one that has already dealt its tiles.
        h.Host.RunUntil(() => GameManager.Instance is { } n && n != gm && n.boardManager.TileCount > 0, 5f, "the next board");
        var next = GameManager.Instance!;
        Assert.Equal(1, next.boardLevel);
        Assert.Equal(LevelChoice.Designed(1), next.Choice);
        h.Host.RunSeconds(0.5f);
        Assert.True(h.Host.HasText("Level : 02"));
    }

    [Fact]
    public void Time_running_out_shows_the_failed_panel_and_retry_plays_the_same_board()
    {
        using var h = new MiniGameHost();
        var gm = Open(h);
        // Four steps a second instead of sixty keep a countdown of many minutes cheap to run. The
        // limit of playTime + 5 leaves room for the extra second before the loss.
        h.Host.Step = 0.25f;
        h.Host.RunUntil(() => gm.isGameOver, gm.playTime + 5f, "the countdown's end");
        Assert.Equal("00:00", gm.uiManager!.timerUI!.infoText!.text);
        var panel = MiniGameHost.Controller.gameEndMenu!;
        h.Host.RunUntil(() => panel.IsRevealed, 5f, "the end panel");
        h.Host.RunSeconds(0.6f);
        Assert.True(h.Host.HasText(MiniGameViews.FailTitle));
        Assert.False(gm.boardManager.inputActive);

        // The fine step returns before the reload, so the new board starts at the normal frame
        // rate.
        h.Host.Step = 1f / 60f;
        MiniGameHost.Controller.ReloadGame();
        h.Host.RunUntil(() => GameManager.Instance is { } n && n != gm && n.boardManager.TileCount > 0, 5f, "the retried board");
        Assert.Equal(LevelChoice.Designed(0), GameManager.Instance!.Choice);
        Assert.Equal(0, GameManager.Instance.boardLevel);
    }

    [Fact]
    public void With_nothing_to_play_the_game_returns_to_the_hub_with_a_toast()
    {
        using var h = new MiniGameHost();
        MiniGameHost.Controller.OpenGame(MiniGameHost.Info(MiniGameCatalogue.TileConnect));
        // The empty level set has to be in place before the first frame runs. Open is not used
        // here because it waits for a deal that does not come.
        GameManager.Instance!.levels = new TileConnectLevels();
        h.Host.RunUntil(() => h.Host.HasText(GameManager.NoLevelsToast), 3f, "the toast");
        // Both conditions are needed: the controller must have let go of the game and the lobby
        // scene must be loaded before the instance is checked for null.
        h.Host.RunUntil(() => MiniGameHost.Controller.currentMiniGameInfo == null && Runtime.Current.Scenes.IsLoaded(SceneNames.Lobby), 10f, "the lobby");
        Assert.Null(GameManager.Instance);
    }

    [Fact]
    public void The_counters_live_under_the_games_key_and_past_both_lists_the_level_mixes()
    {
        using var h = new MiniGameHost();
        // 99 lies past the end of both lists. The level is then either a designed board from
        // loopStartBoardLevel onwards or one of the known sizes, so the test accepts both.
        Preferences.SetInt(MiniGameCatalogue.TileConnect + GameManager.BoardLevelSuffix, 99);
        Preferences.SetInt(MiniGameCatalogue.TileConnect + GameManager.BoardSizeIndexSuffix, 99);
        var gm = Open(h);
        Assert.True(gm.Choice.IsDesigned ? gm.Choice.boardIndex >= gm.loopStartBoardLevel : gm.boardSizes.Contains(gm.Choice.size));
        gm.NextLevel();
        // Past the end the two counters stay where they are, and only the incremental level still
        // moves on.
        Assert.Equal((99, 99), (gm.boardLevel, gm.boardSizeIndex));
        Assert.Equal(2, gm.IncrementalGameLevel);
    }
}
