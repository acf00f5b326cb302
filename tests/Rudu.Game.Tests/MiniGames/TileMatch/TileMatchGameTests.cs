/*
 * Plays the tile match inside the full game, from opening it through the controller to the end
 * panel. Open and WaitForLevel return a GameManager once its deal exists, and the tests then click
 * canvas points, press tiles directly or change the level. Reloading replaces the manager, so a
 * test must wait for the new instance and stop using the old one. Time moves only when the host is
 * run, which is why clicks and panel changes are followed by a run of simulated seconds.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Game.MiniGames;
using Rudu.Game.MiniGames.TileMatch;

namespace Rudu.Game.Tests.MiniGames.TileMatch;

/// <summary>The tile match opened from the hub in the whole game, played with clicks on the canvas.</summary>
public sealed class TileMatchGameTests : IDisposable
{
    readonly MiniGameHost _h = new(seed: 17);

    public void Dispose() => _h.Dispose();

    HeadlessHost Host => _h.Host;
    static MiniGameController Controller => MiniGameController.Instance!;

    GameManager Open()
    {
        // The current manager is noted before opening, so that one left from an earlier game is
        // not mistaken for the new level.
        var before = GameManager.Instance;
        Controller.OpenGame(MiniGameHost.Info(MiniGameCatalogue.TileMatch));
        return WaitForLevel(before);
    }

    GameManager WaitForLevel(GameManager? before)
    {
        // CurrentDeal is part of the condition because a manager can be found before its tiles are
        // dealt; comparing with the earlier instance makes a reload wait for the replacement.
        Host.RunUntil(() => GameManager.Instance is { CurrentDeal: not null } m && m != before && m.IsAlive, 5f, "the tile match level");
        Host.RunSeconds(0.4f);
        return GameManager.Instance!;
    }

    void Tap(Tile tile)
    {
        var p = tile.transform.position;
        // The tile's world position goes through the main camera to canvas coordinates, so the tap
        // takes the same click route as a player's.
        Host.Click(WorldTap.ToCanvas(new Vector2(p.X, p.Y), Camera.main!));
    }

    [Fact]
    public void The_first_level_is_dealt_proven_and_cleared_by_clicking_its_solution()
    {
        var m = Open();
        Assert.Equal(0, m.CurrentLayout);
        Assert.Equal(TileMatchLevels.LoadAll()[0]!.totalCount, m.boardManager!.allTiles.Count);
        Assert.True(Controller.gameplayMenu!.IsShown);
        // There is one point per tile, in tap order. The order matters, as a covered tile cannot
        // be taken until its covers are gone.
        var points = m.SolutionCanvasPoints();
        Assert.Equal(m.boardManager.allTiles.Count, points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            int before = m.boardManager.allTiles.Count(t => t.isSelected);
            Host.Click(points[i]);
            // A click normally raises the number of selected tiles still on the board. The last
            // click may instead complete the final triple and empty the list, so an empty board
            // and the last index are let through.
            Assert.True(m.boardManager.allTiles.Count(t => t.isSelected) > before || m.boardManager.allTiles.Count == 0 || i == points.Count - 1,
                $"click {i} at {points[i]} took no tile");
            Host.RunSeconds(0.5f);
        }
        Host.RunUntil(() => Controller.gameEndMenu!.IsRevealed, 5f, "the end panel");
        Assert.True(m.gameOver);
        Assert.True(Controller.gameEndMenu!.levelCompleteHolder!.activeSelf);
        Assert.Empty(m.boardManager.allTiles);
        Assert.Equal(1, _h.Count("mini_game", "progression_type", "complete"));
    }

    [Fact]
    public void A_full_tray_fails_the_level_once_and_later_clicks_change_nothing()
    {
        var m = Open();
        var tray = m.matchManager!;
        for (int guard = 0; !m.gameOver; guard++)
        {
            // Picks keep each picture to at most two in the tray, so no triple ever leaves and
            // seven landed taps are enough, for example A A B B C C D. The guard ends the loop if
            // taps stop landing.
            Assert.True(guard < 40, "the tray never filled");
            // a free tile that completes no triple
            var pick = m.boardManager!.allTiles.FirstOrDefault(t => t.inputActive && !t.isSelected && tray.selectedTiles.Count(s => s.type == t.type) < 2);
            Assert.NotNull(pick);
            Tap(pick!);
            Host.RunSeconds(0.5f);
        }
        Host.RunUntil(() => Controller.gameEndMenu!.IsRevealed, 5f, "the end panel");
        Assert.True(Controller.gameEndMenu!.levelFailHolder!.activeSelf);
        Assert.Equal(7, tray.selectedTiles.Count);
        var free = m.boardManager!.allTiles.First(t => t.inputActive && !t.isSelected);
        // Pressing the tile directly skips the click route, so the refusal has to come from the
        // tile's own press handling.
        free.OnPressed();
        Host.RunSeconds(0.5f);
        Assert.False(free.isSelected);
        Assert.Equal(1, _h.Count("mini_game", "progression_type", "fail"));
    }

    [Fact]
    public void Level_nineteen_plays_layout_nineteen_and_the_level_after_the_last_is_drawn_from_the_fourth_on()
    {
        var m = Open();
        // The level is set on the old manager, yet the reloaded one must play it, so the value has
        // to outlive the manager.
        m.GameLevel = 19;
        Controller.ReloadGame();
        m = WaitForLevel(m);
        Assert.Equal(19, m.CurrentLayout);
        int count = m.boardData.Count;
        m.GameLevel = count - 1;
        m.NextLevel();
        // One step past the last layout is as far as the level goes: with 30 layouts, 29 becomes
        // 30 and a second call leaves it at 30.
        Assert.Equal(count, m.GameLevel);
        m.NextLevel();
        Assert.Equal(count, m.GameLevel);
        Controller.ReloadGame();
        m = WaitForLevel(m);
        Assert.InRange(m.CurrentLayout, LevelChoice.FirstRepeated, count - 1);
    }

    [Fact]
    public void Every_deal_at_level_start_comes_with_taps_that_clear_it()
    {
        var m = Open();
        var layout = TileLayout.Build(m.boardData[m.CurrentLayout].layers);
        var deal = m.CurrentDeal!;
        Assert.Null(TileMatchSolver.Replay(layout, deal.Types, deal.Taps));
        // Types are listed in board order, the same order as allTiles, so the tiles on screen must
        // match the proven deal position by position.
        Assert.Equal(deal.Types, m.boardManager!.allTiles.Select(t => t.type).ToArray());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(50, false)]
    public void The_out_of_space_panel_shows_the_ad_or_the_price_and_answers_its_buttons(int amount, bool ad)
    {
        // The panel belongs to the loaded level and may be inactive, so the search covers every
        // root of the loaded scenes and includes inactive objects.
        Open();
        var menu = Host.Runtime.Scenes.LoadedScenes.SelectMany(s => s.Roots)
            .Select(r => r.GetComponentInChildren<OutOfSpaceMenuMenu>(includeInactive: true)).First(m => m != null)!;
        Assert.Equal(0f, menu.canvasGroup!.alpha);
        var answers = new List<bool>();
        menu.Show(amount, answers.Add);
        Host.RunSeconds(1.6f);
        Assert.Equal(1f, menu.canvasGroup.alpha, 3);
        Assert.Equal(ad, menu.adsInfo!.activeSelf);
        Assert.Equal(!ad, menu.currencyInfo!.activeSelf);
        if (!ad) Assert.Equal(amount, menu.currencyUI!.amount);
        Assert.Equal(1f, menu.tryAgainButton!.transform.localScale.X, 2);
        menu.continueButton!.onClick.Invoke();
        menu.tryAgainButton.onClick.Invoke();
        // Continue answers true and try again answers false. Both arrive, so the first answer does
        // not detach the callback.
        Assert.Equal(new[] { true, false }, answers);
        bool hidden = false;
        menu.Hide(() => hidden = true);
        Host.RunSeconds(0.4f);
        Assert.True(hidden);
        Assert.False(menu.canvasGroup.interactable);
    }
}
