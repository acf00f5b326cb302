/*
 * Tests the wheel's parts without booting the game: the host supplies only the clock and the
 * frames. The Countdown, Pieces and Wheel helpers build one component or data set each, and the
 * tests feed them stored deadlines, fixed draws or seeds. Countdown leaves Init to the caller, so
 * that a test can subscribe to the end event before Init may raise it.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game.Lobby;

namespace Rudu.Game.Tests.DailyRewards;

/// <summary>The countdown's text and rounding, the weighted pick, the piece checks and where the wheel comes to rest.</summary>
public sealed class WheelLogicTests : IDisposable
{
    readonly HeadlessHost _host = new(null, 1f / 30f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Parts at zero are left out, except the seconds: 172980 is two days and 180 seconds, so the
    /// hours are missing. Fractions are cut, not rounded, so 14399.5 stays below four hours.
    /// </summary>
    [Theory]
    [InlineData(3909, "01h 05m 09s")]
    [InlineData(300, "05m 00s")]
    [InlineData(172980, "02d 03m 00s")]
    [InlineData(3600, "01h 00s")]
    [InlineData(90061, "01d 01h 01m 01s")]
    [InlineData(0.6, "00s")]
    [InlineData(14399.5, "03h 59m 59s")]
    public void Time_texts_show_days_hours_and_minutes_only_when_above_zero(double seconds, string text)
    {
        Assert.Equal(text, CountdownTimer.GetTimeString(TimeSpan.FromSeconds(seconds)));
    }

    /// <summary>
    /// Null stores nothing, which leaves any deadline a test has saved itself in place. The 4 in
    /// targetTime is the full wait in hours.
    /// </summary>
    CountdownTimer Countdown(double? remainingSeconds)
    {
        if (remainingSeconds is double r)
            SaveStore.Save("test_timer", DateClock.FormatInstant(DateClock.UtcNow.AddSeconds(r)));
        var t = new GameObject("Timer").AddComponent<CountdownTimer>();
        t.timerKey = "test_timer";
        t.targetTime = new Vector3(4, 0, 0);
        return t;
    }

    /// <summary>
    /// Completion uses rounded seconds and the text uses cut ones. 0.5 rounds to 0 and completes;
    /// 0.6 rounds to 1, so the countdown runs on while showing 00s. 1.5 rounds to 2 but reads 01s.
    /// </summary>
    [Theory]
    [InlineData(null, true, "Complete")]
    [InlineData(0.4, true, "Complete")]
    [InlineData(0.5, true, "Complete")]
    [InlineData(0.6, false, "00s")]
    [InlineData(1.5, false, "01s")]
    [InlineData(3909.2, false, "01h 05m 09s")]
    public void A_countdown_completes_when_its_rounded_seconds_reach_zero(double? remaining, bool complete, string text)
    {
        var t = Countdown(remaining);
        bool ended = false;
        t.OnCountdownCompleteEvent += () => ended = true;
        t.Init();
        Assert.Equal(complete, t.IsComplete());
        Assert.Equal(complete, ended);
        Assert.Equal(text, t.timeDistanceString);
        Assert.Equal(!complete, t.isTimerRunning);
        Assert.Equal(!complete, SaveStore.Exists("test_timer"));
        if (remaining == 1.5) Assert.Equal(2, CountdownTimer.RoundedSeconds(t.Remaining));
    }

    [Fact]
    public void A_countdown_ticks_to_its_end_and_ignores_a_zone_change()
    {
        var t = Countdown(2.2);
        t.Init();
        var before = t.Remaining;
        // The deadline is a UTC instant, so a new zone offset must leave the remaining time as it
        // was.
        _host.DeviceClock.ZoneOffset = TimeSpan.FromHours(-7);
        Assert.Equal(before, t.Remaining);
        int ends = 0;
        t.OnCountdownCompleteEvent += () => ends++;
        _host.RunSeconds(3.2f);
        Assert.Equal(1, ends);
        Assert.True(t.IsComplete());
        Assert.False(SaveStore.Exists("test_timer"));
    }

    [Fact]
    public void The_clock_moved_back_restarts_the_wait_from_its_full_length_not_from_the_far_deadline()
    {
        var t = Countdown(3600);
        t.Init();
        // The deadline was one hour away and is now 49 hours away, more than the full wait of
        // four, so TimeCounter sets it to four hours from the new time.
        _host.DeviceClock.Advance(TimeSpan.FromDays(-2));
        t.TimeCounter();
        Assert.Equal(TimeSpan.FromHours(4), t.Remaining);
        Assert.Equal("04h 00s", t.timeDistanceString);
        _host.DeviceClock.Advance(TimeSpan.FromHours(1));
        Assert.Equal(TimeSpan.FromHours(3), t.Remaining);
    }

    [Theory]
    [InlineData("")]
    [InlineData("tomorrow")]
    public void An_unreadable_deadline_is_complete_and_deleted(string stored)
    {
        SaveStore.Save("test_timer", stored);
        var t = Countdown(null);
        t.Init();
        Assert.True(t.IsComplete());
        Assert.False(SaveStore.Exists("test_timer"));
    }

    static WheelPieceData Pieces(params float[] chances)
    {
        var d = new WheelPieceData();
        foreach (var c in chances) d.wheelPieceInfos.Add(new WheelPieceInfo { chance = c, currencyType = CurrencyType.COIN, amount = 10 });
        d.CalculateWeightsAndIndices();
        return d;
    }

    /// <summary>
    /// Chances 1, 1 and 2 give cumulative shares of 0.25, 0.5 and 1. The upper bound belongs to the
    /// piece: 0.5 still picks piece 1, 0.5001 picks piece 2.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.25, 0)]
    [InlineData(0.5, 1)]
    [InlineData(0.5001, 2)]
    [InlineData(0.99, 2)]
    public void The_pick_takes_the_first_piece_whose_cumulative_weight_covers_the_draw(double r, int piece)
    {
        Assert.Equal(piece, Pieces(1, 1, 2).Pick(r).index);
    }

    [Fact]
    public void Seven_pieces_sit_every_51_degrees_and_the_pick_draws_from_the_shared_random()
    {
        var d = Pieces(1, 1, 1, 1, 1, 1, 1);
        // 360 / 7 is cut to a whole 51 degrees, so the gap after the last piece, at 306, is 54.
        Assert.Equal(new[] { 0f, 51, 102, 153, 204, 255, 306 }, d.wheelPieceInfos.Select(p => p.angle));
        GameRandom.Seed(42);
        long draws = GameRandom.Draws;
        var first = Enumerable.Range(0, 20).Select(_ => d.GetRandomPieceInfo().index).ToList();
        Assert.Equal(draws + 20, GameRandom.Draws);
        GameRandom.Seed(42);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => d.GetRandomPieceInfo().index));
    }

    /// <summary>
    /// Two to twelve pieces pass. A chance of zero is allowed beside a positive one, but a negative
    /// chance, NaN or a total of zero is not.
    /// </summary>
    public static TheoryData<float[], bool> PieceSets => new()
    {
        { new[] { 1f }, false },
        { Enumerable.Repeat(1f, 13).ToArray(), false },
        { new[] { 1f, -1f, 2f }, false },
        { new[] { 1f, float.NaN }, false },
        { new[] { 0f, 0f }, false },
        { new[] { 0f, 1f }, true },
        { Enumerable.Repeat(1f, 12).ToArray(), true },
    };

    [Theory]
    [MemberData(nameof(PieceSets))]
    public void Piece_sets_are_checked(float[] chances, bool usable)
    {
        Assert.Equal(usable, Pieces(chances).Validate(out var problem));
        Assert.Equal(usable, problem.Length == 0);
    }

    SpringWheelSystem Wheel(WheelPieceData data)
    {
        var go = new GameObject("Wheel");
        var w = go.AddComponent<SpringWheelSystem>();
        w.pieceData = data;
        return w;
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(0, 2)]
    [InlineData(2, 3)]
    [InlineData(6, 4)]
    public void The_wheel_rests_with_the_prize_within_three_quarters_of_its_half_width(int piece, int seed)
    {
        GameRandom.Seed(seed);
        var chances = new float[7];
        // With all the weight on one piece the winner is settled, and the seed is left to vary
        // where the wheel stops.
        chances[piece] = 1f;
        var w = Wheel(Pieces(chances));
        _host.RunFrames(1);
        var won = new List<int>();
        w.OnSpinEndEvent += p => won.Add(p.index);
        Assert.NotNull(w.Spin(null));
        Assert.Null(w.Spin(null)); // a second spin during the spin is ignored
        _host.RunSeconds(5f);
        Assert.True(w.IsSpinning);
        _host.RunSeconds(5.5f);
        Assert.False(w.IsSpinning);
        Assert.Equal(new[] { piece }, won);
        // The remainder keeps the sign of a negative angle, so a turn is added: -10 becomes 350.
        // For piece 0 the step below turns 350 back into an offset of -10.
        float rest = ((w.WheelAngle % 360f) + 360f) % 360f;
        float off = rest - piece * 51f;
        if (off > 180f) off -= 360f;
        // Half of a 51 degree piece is 25.5, and three quarters of that is 19.125.
        Assert.InRange(off, -19.125f, 19.125f);
        Assert.True(w.IndicatorHits > 20, $"{w.IndicatorHits} pointer kicks");
    }
}
