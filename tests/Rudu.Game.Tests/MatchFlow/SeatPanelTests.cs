/*
 * Tests one PlayerUI panel and its die without a running match. The constructor puts the panel on
 * a canvas and activates it; each test then sets up a roll, timer or badge, lets host time pass
 * and checks the callbacks and the visible state. SetupDiceNumber comes before DiceRolling, since
 * it supplies the number and the callbacks that the roll uses. The last test needs no panel: it
 * checks how GameUtility orders players by kills.
 */
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Match;
using Rudu.Game.Match.GamePlay;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>The seat panel and its die on a bare headless host.</summary>
public sealed class SeatPanelTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { Seed = 5 });
    readonly PlayerUI _ui;

    public SeatPanelTests()
    {
        var canvas = Ui.CreateCanvas("Seats");
        _ui = SeatPanels.BuildPanel(canvas.gameObject, PlayerPosition.BOTTOM_LEFT, new System.Numerics.Vector2(-300, -660));
        _ui.SetActive(true);
        _host.RunFrames(2);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0, 4, 1)]
    [InlineData(3, 2, 4)]
    [InlineData(1, 6, 2)]
    public void A_roll_spins_duration_plus_one_times_settles_on_its_face_and_reports_once(int duration, int number, int spins)
    {
        var got = new List<int>();
        _ui.SetupDiceNumber(duration, number, null, got.Add);
        _ui.DiceRolling();
        _host.RunSeconds(2f);
        // Comparing the whole list catches a wrong number, a missing report and a second report
        // alike.
        Assert.Equal(new[] { number }, got);
        var die = _ui.dice!.diceHolder!;
        Assert.Equal(spins, die.SpinsDone);
        Assert.Equal(number, die.VisibleFace);
        Assert.Equal(0.8f, _ui.canvasAlpha);
    }

    [Fact]
    public void A_number_of_zero_becomes_a_roll_from_one_to_six()
    {
        // Zero stands for no number given, so the panel has to draw one itself; the test can only
        // check the range.
        var got = new List<int>();
        _ui.SetupDiceNumber(0, 0, null, got.Add);
        _ui.DiceRolling();
        _host.RunSeconds(1.5f);
        Assert.Single(got);
        Assert.InRange(got[0], 1, 6);
    }

    [Fact]
    public void Restarting_the_turn_ring_cancels_the_old_time_out()
    {
        int first = 0, second = 0;
        // The second timer starts at 0.5 seconds. At 1.3 seconds the first would have run out (due
        // at 1.0) but the second has not (due at 1.5), so both counts must be 0. At 1.7 seconds
        // only the second has fired.
        _ui.StartWaitingTimer(1f, () => first++);
        _host.RunSeconds(0.5f);
        _ui.StartWaitingTimer(1f, () => second++);
        _host.RunSeconds(0.8f);
        Assert.Equal(0, first);
        Assert.Equal(0, second);
        _host.RunSeconds(0.4f);
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(0f, _ui.TimerFill);
    }

    [Theory]
    [InlineData(PlayerGroup.NONE, false, "")]
    [InlineData(PlayerGroup.TEAM_A, true, "A")]
    [InlineData(PlayerGroup.TEAM_C, true, "C")]
    public void The_team_badge_shows_the_team_letter(PlayerGroup group, bool shown, string letter)
    {
        _ui.SetPlayerGroup(group);
        Assert.Equal(shown, _ui.playerGroupImage!.gameObject.activeSelf);
        Assert.Equal(letter, _ui.playerGroupText!.text);
    }

    [Fact]
    public void A_tap_on_the_die_raises_the_start_of_the_roll()
    {
        var taps = new List<PlayerUI>();
        _ui.SetupDiceNumber(0, 3, taps.Add, null);
        _host.Click(_ui.TapPoint);
        Assert.Equal(new[] { _ui }, taps);
    }

    /// <summary>
    /// Each pair holds the kills by seat and the expected seat order. For 1, 3, 0, 3 the seats 1
    /// and 3 tie and keep their seat order, then come seat 0 with one kill and seat 2 with none.
    /// </summary>
    public static TheoryData<int[], int[]> Kills => new()
    {
        { new[] { 1, 3, 0, 3 }, new[] { 1, 3, 0, 2 } },
        { new[] { 0, 0, 0 }, new[] { 0, 1, 2 } },
        { new[] { 2, 5 }, new[] { 1, 0 } },
    };

    [Theory]
    [MemberData(nameof(Kills))]
    public void Seats_are_ordered_by_kills_most_first_ties_in_seat_order(int[] kills, int[] order)
    {
        var seats = kills.Select((k, i) =>
        {
            var p = MatchObjects.NewPlayer();
            p.PlayerIndex = i;
            p.SetPawnKillCount(k);
            return p;
        }).ToList();
        var copy = new List<Player>(seats);
        Assert.Equal(order, GameUtility.GetPlayersOderByKills(seats).Select(p => p.PlayerIndex));
        // The caller's list must keep its order, so the sorting may not happen in place.
        Assert.Equal(copy, seats);
    }
}
