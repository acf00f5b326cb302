/*
 * Tests how presses and swipes pull pins out. A press collects the pins under it, the first
 * movement beyond the threshold is judged against their pull direction, and a match unpins one of
 * them, which then slides away. Most tests feed mouse or touch samples straight to the PinPuller,
 * whose state carries over from call to call, so press, move and release must come in that order.
 * Input positions are world coordinates, while pins are declared in level coordinates 0.5 higher.
 */
using System.Numerics;
using Rudu.Game.MiniGames.DropBalls;
using static Rudu.Game.Tests.DropBalls.Fixture;

namespace Rudu.Game.Tests.DropBalls;

public class PinTests
{
    // A pin at (0, 1) in the world (level y 1.5), bar 1 long towards −x, pulled towards +x.
    static DropBallsSimulation OnePin(float zRotation = 0f, params PinInfo[] more)
    {
        var level = Level();
        // Extra pins are appended, so Pins[0] is the standard one in every test that uses this
        // helper.
        level.PinInfos = new[] { new PinInfo { PinPosition = new Vector2(0f, 1.5f), ZRotation = zRotation, XScale = 1f } }.Concat(more).ToArray();
        return Start(level);
    }

    /// <summary>
    /// The middle of the standard pin's bar, in world coordinates, so a press here grips it with
    /// room to spare on both sides.
    /// </summary>
    static readonly Vector2 Grip = new(-0.5f, 1f);

    [Theory]
    [InlineData(0.30f, 0f, false)]    // not beyond the threshold: not judged
    [InlineData(0.31f, 0f, true)]     // along +x, just beyond it
    [InlineData(0.5f, 30f, false)]    // 30 degrees off the axis
    [InlineData(0.5f, 20f, true)]     // within about 23.6 degrees
    [InlineData(0.5f, 180f, false)]   // along −x
    [InlineData(0.5f, 90f, false)]    // across the pin
    public void A_swipe_pulls_only_when_it_goes_far_enough_along_the_pull_direction(float length, float degrees, bool pulls)
    {
        using var sim = OnePin();
        var puller = sim.PinPuller;
        float a = degrees * MathF.PI / 180f;
        // The two flags are press and release; with both false the call is a move with the button
        // held.
        puller.HandleMouseInput(true, false, Grip);
        // The end point lies at the given length and angle from the grip. For 0.5 at 30 degrees
        // that is about (0.43, 0.25) away: far enough, but too slanted to pull.
        puller.HandleMouseInput(false, false, Grip + new Vector2(MathF.Cos(a), MathF.Sin(a)) * length);
        Assert.Equal(pulls, sim.Pins[0].isUnpinned);
        Assert.Equal(pulls, puller.wasAnyPinPulled);
    }

    [Fact]
    public void A_swipe_is_judged_once_and_a_wrong_first_move_cannot_be_mended_without_a_new_press()
    {
        using var sim = OnePin();
        var puller = sim.PinPuller;
        puller.HandleMouseInput(true, false, Grip);
        // Being 0.4 long, this move passes the 0.3 threshold and uses up the press's only
        // judgement.
        puller.HandleMouseInput(false, false, Grip + new Vector2(0f, 0.4f));   // judged: across, no pull
        puller.HandleMouseInput(false, false, Grip + new Vector2(0.8f, 0f));   // too late
        Assert.False(sim.Pins[0].isUnpinned);
        // The release ends the spent swipe, so the next press starts with a fresh judgement.
        puller.HandleMouseInput(false, true, Grip + new Vector2(0.8f, 0f));
        puller.HandleMouseInput(true, false, Grip);
        puller.HandleMouseInput(false, false, Grip + new Vector2(0.4f, 0f));
        Assert.True(sim.Pins[0].isUnpinned);
    }

    [Theory]
    [InlineData(0.4f, 0f, true)]      // beyond the pin's origin, within 0.45
    [InlineData(0.5f, 0f, false)]
    [InlineData(-0.99f, 0f, true)]    // near the end of the bar
    [InlineData(-1.01f, 0f, false)]   // past it
    [InlineData(-0.5f, 0.06f, true)]  // within half the bar's thickness
    [InlineData(-0.5f, 0.07f, false)]
    public void A_press_grips_the_pin_on_its_bar_or_just_beyond_its_origin(float localX, float localY, bool grips)
    {
        using var sim = OnePin(zRotation: 90f);   // turned: the pin's frame is not the world's
        var pin = sim.Pins[0];
        // Turns the local point into world coordinates using the pin's own axes. At 90 degrees
        // Right points up, so local (−0.5, 0.06) becomes (−0.06, 0.5) for a pin at (0, 1).
        var world = pin.Position + pin.Right * localX + new Vector2(-pin.Right.Y, pin.Right.X) * localY;
        Assert.Equal(grips, pin.Contains(world));
        // Contains also stores the point in the pin's frame, and does so on a miss as well as on a
        // hit.
        Assert.Equal(localX, pin.TempLocalPos.X, 4);
    }

    [Fact]
    public void Of_two_crossing_pins_under_one_press_only_the_first_that_matches_is_pulled()
    {
        // Three pins through one point: the first points up (no match for a swipe to the right), the next two right.
        var cross = new PinInfo { PinPosition = new Vector2(-0.5f, 1.9f), ZRotation = 90f, XScale = 0.8f };
        var same = new PinInfo { PinPosition = new Vector2(-0.2f, 1.5f), ZRotation = 0f, XScale = 0.6f };
        using var sim = OnePin(0f, same);
        var level2 = Level();
        level2.PinInfos = new[] { cross, new PinInfo { PinPosition = new Vector2(0f, 1.5f), XScale = 1f }, same };
        using var crossing = Start(level2);
        var p = crossing.PinPuller;
        p.HandleMouseInput(true, false, Grip);
        Assert.Equal(3, p.SelectedPins.Count);
        p.HandleMouseInput(false, false, Grip + new Vector2(0.5f, 0f));
        // Pins are tried in level order: the upright one does not match, the second does, and the
        // third stays although it would match too.
        Assert.Equal(new[] { false, true, false }, crossing.Pins.Select(x => x.isUnpinned).ToArray());
        Assert.Empty(p.SelectedPins);
    }

    [Fact]
    public void No_pin_reacts_once_the_level_has_its_result()
    {
        using var sim = OnePin();
        // Sets the result directly, so the test needs no ball or bomb to end the level.
        sim.OnLevelFailed("test");
        Assert.False(DropBallsReplay.Swipe(sim, sim.Pins[0]));
        sim.PinPuller.HandleTouchInput(new[] { new TouchSample(0, TouchPhase.Began, Grip) });
        sim.PinPuller.HandleTouchInput(new[] { new TouchSample(0, TouchPhase.Moved, Grip + Vector2.UnitX) });
        Assert.False(sim.Pins[0].isUnpinned);
    }

    [Fact]
    public void A_press_the_interface_took_grips_no_pin()
    {
        using var sim = OnePin();
        var p = sim.PinPuller;
        p.HandleMouseInput(true, false, Grip, pressTakenByUi: true);
        // Long and straight enough to pull, but the press gripped nothing, so there is no pin to
        // judge.
        p.HandleMouseInput(false, false, Grip + new Vector2(0.6f, 0f));
        Assert.False(sim.Pins[0].isUnpinned);
        Assert.Empty(p.SelectedPins);
    }

    [Fact]
    public void Each_finger_is_judged_on_its_own_and_a_pull_drops_its_handler()
    {
        var other = new PinInfo { PinPosition = new Vector2(0f, 0.5f), XScale = 1f };
        using var sim = OnePin(0f, other);
        var p = sim.PinPuller;
        var grip2 = new Vector2(-0.5f, 0f);
        p.HandleTouchInput(new[] { new TouchSample(1, TouchPhase.Began, Grip), new TouchSample(2, TouchPhase.Began, grip2) });
        Assert.Equal(2, p.HandlersWithID.Count);
        // Finger 1 moves along its pin and finger 2 across its own, in the same call, so a mix-up
        // between the handlers would show.
        p.HandleTouchInput(new[] { new TouchSample(1, TouchPhase.Moved, Grip + new Vector2(0.4f, 0f)), new TouchSample(2, TouchPhase.Moved, grip2 + new Vector2(0f, 0.4f)) });
        Assert.True(sim.Pins[0].isUnpinned);
        Assert.False(sim.Pins[1].isUnpinned);
        // Handlers are keyed by finger id as text. Finger 1's went with the pull, while finger 2's
        // stays until the finger is lifted.
        Assert.Equal(new[] { "2" }, p.HandlersWithID.Keys.ToArray());
        p.HandleTouchInput(new[] { new TouchSample(2, TouchPhase.Ended, grip2) });
        Assert.Empty(p.HandlersWithID);
        p.HandleTouchInput(new[] { new TouchSample(3, TouchPhase.Began, grip2) });
        // A finger missing from the samples loses its handler even without an Ended sample, so
        // none is left behind.
        p.HandleTouchInput(Array.Empty<TouchSample>());
        Assert.Empty(p.HandlersWithID);
    }

    [Fact]
    public void A_pulled_pin_slides_ten_units_out_along_its_pull_direction_and_grips_no_more()
    {
        using var sim = OnePin(zRotation: 180f);
        var pin = sim.Pins[0];
        var home = pin.Position;
        pin.Unpin();
        // The middle of the bar at its old place: the grip is lost at once, before the pin has
        // moved a step.
        Assert.False(pin.Contains(home - pin.Right * 0.5f));
        RunFor(sim, 0.5f);
        Assert.True(pin.IsSliding);
        // The slide takes 10/7 s, about 1.43 s, so it is still running at 0.5 s and over by 1.7 s.
        RunFor(sim, 1.2f);
        Assert.False(pin.IsSliding);
        // Turned by 180 degrees, the pin pulls towards −x, so ten units out means a smaller x at
        // the same height.
        Assert.Equal(home.X - 10f, pin.Position.X, 1);
        Assert.Equal(home.Y, pin.Position.Y, 2);
    }
}
