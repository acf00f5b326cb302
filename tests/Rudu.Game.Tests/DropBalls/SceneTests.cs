/*
 * Plays the drop-balls game through a whole running host: a level is opened from the hub's
 * controller, the pointer is fed in frame by frame, and the simulation behind the scene is
 * inspected. Open comes first in a test, because it waits until the static DB_GameManager.instance
 * is alive and has a simulation. Drag then turns world points into canvas points with the main
 * camera and runs frames so that the game can read them.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Game.MiniGames;
using Rudu.Game.MiniGames.DropBalls;
using Rudu.Game.Tests.MiniGames;

namespace Rudu.Game.Tests.DropBalls;

/// <summary>The drop-balls scene in the whole game, opened from the hub's controller, played with the pointer.</summary>
public class SceneTests
{
    /// <summary>
    /// With `before` given, no game is opened. The wait then rejects that old manager, which the
    /// static instance may still hold after NEXT or a reload.
    /// </summary>
    static DB_GameManager Open(MiniGameHost h, DB_GameManager? before = null)
    {
        if (before == null) MiniGameHost.Controller.OpenGame(MiniGameHost.Info(MiniGameCatalogue.DropBalls));
        h.Host.RunUntil(() => DB_GameManager.instance is { Simulation: not null } m && m != before && m.IsAlive, 5f, "the drop-balls level");
        return DB_GameManager.instance!;
    }

    /// <summary>Presses a pin's bar, drags along its pull direction over a few frames and lets go.</summary>
    static void Drag(MiniGameHost h, DB_Pin pin, Vector2? press = null)
    {
        var cam = Camera.main!;
        // Without a press point the pointer goes down half a bar length behind the pin's position,
        // against the pull direction.
        var from = press ?? pin.Position - pin.Right * (pin.BarLength * 0.5f);
        var input = h.Host.Runtime.Input;
        // Six pressed frames carry the pointer from 0 to 0.6 units in steps of 0.12 (5 × 0.12 =
        // 0.6). The release uses the same 0.6, so letting go adds no movement.
        for (int i = 0; i <= 5; i++)
        {
            input.SetPointer(WorldTap.ToCanvas(from + pin.Right * (0.12f * i), cam), true);
            h.Host.RunFrames(1);
        }
        input.SetPointer(WorldTap.ToCanvas(from + pin.Right * 0.6f, cam), false);
        h.Host.RunFrames(1);
    }

    [Fact]
    public void A_pin_dragged_in_the_scene_lets_the_balls_fall_into_the_pot_and_the_won_level_shows_the_end_panel()
    {
        using var h = new MiniGameHost();
        var game = Open(h);
        var sim = game.Simulation!;
        Assert.Equal("level_01", game.CurrentLevel!.Name);
        Assert.True(MiniGameHost.Controller.gameplayMenu!.IsShown);
        h.Host.RunSeconds(1.2f);
        Drag(h, sim.Pins[0]);
        Assert.True(sim.Pins[0].isUnpinned);
        h.Host.RunUntil(() => sim.Result != DropBallsResult.None, 15f, "the level's result");
        Assert.Equal(DropBallsResult.Won, sim.Result);
        var end = MiniGameHost.Controller.gameEndMenu!;
        // Waits for the button to be interactable and nearly full size, so that the later click on
        // NEXT does not come while the panel is still appearing.
        h.Host.RunUntil(() => end.IsRevealed && end.nextButton!.interactable && end.nextButton.transform.localScale.X >= 0.99f, 5f, "the end panel");
        Assert.True(h.Host.HasText(MiniGameViews.CompleteTitle, contains: true), "the won panel's title");
        Assert.True(h.Host.HasText(sim.Pot.PercentageText));

        // NEXT builds the next level in a new scene with its own world; the old world is gone.
        h.Host.Click("NEXT");
        var next = Open(h, game);
        Assert.Equal("level_02", next.CurrentLevel!.Name);
        Assert.True(sim.World.IsDisposed);
        Assert.False(next.Simulation!.World.IsDisposed);
        Assert.All(next.Simulation.Balls, b => Assert.True(b.Active));
    }

    [Fact]
    public void A_press_on_the_bars_reload_button_over_a_pin_reloads_and_grips_no_pin()
    {
        using var h = new MiniGameHost();
        var game = Open(h);
        var sim = game.Simulation!;
        h.Host.RunSeconds(0.5f);
        var loc = h.Host.Runtime.GetService<IUiLocator>()!;
        var reload = loc.Locate("BarReload")!.Value;
        var world = WorldTap.ToWorld(reload, Camera.main!);
        // A pin laid under the button: its bar runs through the press.
        var pin = new DB_Pin(sim, world + new Vector2(0.3f, 0f), 0f, 1f);
        sim.Pins.Add(pin);
        // The press point is given explicitly, so the pointer goes down on the button and not at
        // the bar's default grip point.
        Drag(h, pin, world);
        Assert.False(pin.isUnpinned);
        Assert.Empty(sim.PinPuller.SelectedPins);
    }

    [Fact]
    public void The_level_stands_still_while_game_time_is_stopped()
    {
        using var h = new MiniGameHost();
        var game = Open(h);
        var sim = game.Simulation!;
        h.Host.RunSeconds(0.3f);
        float t = sim.Time;
        Time.timeScale = 0f;
        // The time scale is static, so it is put back even when the assertion throws; otherwise
        // later tests would start with time stopped.
        try
        {
            h.Host.RunSeconds(1f);
            Assert.Equal(t, sim.Time);
        }
        finally { Time.timeScale = 1f; }
        h.Host.RunSeconds(0.5f);
        // Half a second has run, and the 0.4 bound leaves slack for frame steps.
        Assert.True(sim.Time > t + 0.4f);
    }

    [Fact]
    public void Past_the_last_level_a_level_from_the_eleventh_on_is_drawn()
    {
        using var h = new MiniGameHost();
        var first = Open(h);
        int count = first.LevelCount;
        // Levels are indexed from zero, so `count` is one past the last. The level built must then
        // have an index from 10, the eleventh level, to count - 1.
        first.GameLevel = count;
        MiniGameHost.Controller.ReloadGame();
        var again = Open(h, first);
        Assert.InRange(again.Simulation!.LevelManager.BuiltLevelIndex, 10, count - 1);
        again.NextLevel();
        Assert.Equal(count, again.GameLevel);   // stays past the end
    }
}
