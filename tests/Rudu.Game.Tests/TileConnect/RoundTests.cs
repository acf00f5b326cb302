/*
 * Plays tile-connect rounds with no scene around them: boards come from rows of text, presses go
 * straight to the tiles, and the Run helper feeds the round 60 ticks a second with game time and
 * unscaled time as separate values. A Watch counts the round's events and has to be attached
 * before ResetGamePlay, because the reset already sends the first countdown label. Waits are
 * counted in frames: a removal takes 0.3 s, or 18 frames, and the tests place presses just before
 * or after such limits.
 */
using Rudu.Engine;
using Rudu.Game.MiniGames.TileConnect;

namespace Rudu.Game.Tests.TileConnect;

public class RoundTests
{
    sealed class Watch
    {
        public readonly List<string> labels = new();
        public int wins, fails, lines, hides;
        public Watch(TileConnectRound round)
        {
            round.OnTimerText += labels.Add;
            round.OnLevelComplete += () => wins++;
            round.OnLevelFail += () => fails++;
            round.OnDrawPath += _ => lines++;
            round.OnHideLine += () => hides++;
        }
    }

    /// <summary>
    /// The grid is the playing area plus a ring one cell wide, hence the + 2 on both sides: 4 x 3
    /// becomes 6 x 5 = 30 cells, 300 s, "05:00", and a single cell still gets 3 x 3 = 9 cells, 90
    /// s.
    /// </summary>
    [Theory]
    [InlineData(4, 3, "05:00")]
    [InlineData(8, 5, "11:40")]
    [InlineData(13, 10, "30:00")]
    [InlineData(1, 1, "01:30")]
    public void The_countdown_gives_ten_seconds_per_grid_cell_as_minutes_and_seconds(int rows, int columns, string label)
    {
        var round = new TileConnectRound(TcBoards.Empty(rows, columns));
        round.ResetGamePlay();
        Assert.Equal(label, round.TimerText);
        Assert.Equal((rows + 2) * (columns + 2) * 10, round.playTime);
    }

    /// <summary>
    /// 700 splits into 11 x 60 + 40, and a negative count reads as zero rather than showing a minus
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(59, "00:59")]
    [InlineData(700, "11:40")]
    [InlineData(3599, "59:59")]
    [InlineData(-1, "00:00")]
    public void Time_texts(int seconds, string text) => Assert.Equal(text, TileConnectRound.FormatTime(seconds));

    [Fact]
    public void The_label_shows_the_start_twice_and_the_level_fails_one_second_after_00_01_as_it_reads_00_00()
    {
        var b = TcBoards.FromText("11");
        var round = new TileConnectRound(b);
        var w = new Watch(round);
        round.ResetGamePlay();
        int n = round.playTime; // 3 x 4 grid: 120 s
        Assert.Equal(120, n);

        // One label comes from the reset and one after the first second, both with the full time.
        // After k seconds the label therefore reads 121 - k: "00:01" at 120 s and "00:00" at 121
        // s.
        round.Run(1f);
        Assert.Equal(new[] { "02:00", "02:00" }, w.labels);
        round.Run(n - 1f);
        Assert.Equal("00:01", w.labels[^1]);
        Assert.Equal(0, w.fails);
        // 59 frames and then a single one pin the loss to the exact frame that completes the last
        // second.
        round.Run(59f / 60f);
        Assert.Equal(0, w.fails);
        round.Run(1f / 60f);
        Assert.Equal(1, w.fails);
        Assert.Equal("00:00", w.labels[^1]);

        // The loss ends the level: nothing runs on and presses do nothing.
        round.Run(5f);
        Assert.Equal(1, w.fails);
        Assert.True(round.isGameOver);
        b.At(0, 0).Press();
        b.At(0, 1).Press();
        Assert.Equal(0, w.lines);
        Assert.False(b.At(0, 0).IsSelected);
    }

    [Fact]
    public void The_countdown_runs_on_game_time_and_the_removal_on_unscaled_time()
    {
        var b = TcBoards.FromText("11", "22");
        var round = new TileConnectRound(b);
        var w = new Watch(round);
        round.ResetGamePlay();
        int start = round.playTime;

        b.At(0, 0).Press();
        b.At(0, 1).Press();
        Assert.Equal(1, w.lines);
        Assert.True(round.RemovalPending);

        // Game time stopped (an ad is open): the pair still goes after 0.3 s, the countdown stands still.
        round.Run(0.25f, timeScale: 0f);
        // 15 frames have passed here, 3 short of the 18 a removal needs. The next 6 take it past
        // the limit although game time has not moved at all.
        Assert.Equal(4, b.TileCount);
        round.Run(0.1f, timeScale: 0f);
        Assert.Equal(2, b.TileCount);
        Assert.Equal(1, w.hides);
        Assert.True(b.inputActive);
        round.Run(3f, timeScale: 0f);
        Assert.Equal(start, round.playTime);
        // The one label is the reset's own, so a stopped game clock sends no further text.
        Assert.Single(w.labels);
    }

    [Fact]
    public void Presses_during_the_removal_are_ignored()
    {
        var b = TcBoards.FromText("1122");
        var round = new TileConnectRound(b);
        var w = new Watch(round);
        round.ResetGamePlay();

        b.At(0, 0).Press();
        b.At(0, 1).Press();
        // 6 of the 18 frames have passed, so the first pair is still on the board and a press on
        // the second pair must neither select a tile nor draw a line.
        round.Run(0.1f);
        var three = b.At(0, 2);
        three.Press();
        b.At(0, 3).Press();
        Assert.False(three.IsSelected);
        Assert.Empty(b.activeTiles);
        Assert.Equal(1, w.lines);

        // 15 more frames make 21, enough for the first pair to go. The same two presses are now
        // accepted, which shows that the earlier ones were dropped and not queued.
        round.Run(0.25f);
        Assert.Equal(2, b.TileCount);
        three.Press();
        b.At(0, 3).Press();
        Assert.Equal(2, w.lines);
        round.Run(0.35f);
        Assert.Equal(0, b.TileCount);
        Assert.Equal(1, w.wins);
    }

    [Fact]
    public void A_refused_pair_is_released_and_shakes_the_board_with_input_back_at_once()
    {
        var b = TcBoards.FromText("12", "21");
        var round = new TileConnectRound(b);
        int shakes = 0;
        b.OnBoardShake += () => shakes++;
        round.ResetGamePlay();

        // These two neighbours carry pictures 1 and 2, so the pair is refused for its pictures. No
        // Run call follows, which proves that the release, the shake and the returned input all
        // happen inside the second press.
        b.At(0, 0).Press();
        b.At(0, 1).Press();
        Assert.Equal(1, shakes);
        Assert.True(b.inputActive);
        Assert.Empty(b.selectedTiles);
        Assert.False(b.At(0, 0).IsSelected);
        Assert.Equal(4, b.TileCount);
    }

    [Fact]
    public void Clearing_the_board_wins_once_and_the_countdown_updates_once_more_then_stops()
    {
        var b = TcBoards.FromText("33");
        var round = new TileConnectRound(b);
        var w = new Watch(round);
        round.ResetGamePlay();
        // The win falls at 30 + 18 = 48 frames, between two countdown steps. The countdown notices
        // the finished game only at its next full second, so one more label arrives before it
        // stops.
        round.Run(0.5f);
        b.At(0, 0).Press();
        b.At(0, 1).Press();
        round.Run(0.3f);
        Assert.Equal(1, w.wins);
        Assert.True(round.isGameOver);
        Assert.False(b.inputActive);
        int labels = w.labels.Count;

        round.Run(10f);
        Assert.Equal(labels + 1, w.labels.Count);
        Assert.False(round.CountdownRunning);
        Assert.Equal(0, w.fails);
    }

    [Fact]
    public void Time_running_out_while_the_last_pair_is_removed_is_one_loss_and_no_win()
    {
        var b = TcBoards.FromText("44");
        var round = new TileConnectRound(b);
        var w = new Watch(round);
        round.ResetGamePlay();
        int n = round.playTime;

        // The loss is due at n + 1 s, 6 frames from here, while the removal needs 18. The loss
        // comes first; the pair is still taken off afterwards, but the emptied board must not
        // count as a win.
        round.Run(n + 0.9f);
        b.At(0, 0).Press();
        b.At(0, 1).Press();
        Assert.Equal(1, w.lines);
        round.Run(0.5f);

        Assert.Equal(1, w.fails);
        Assert.Equal(0, w.wins);
        Assert.Equal(0, b.TileCount);
        Assert.False(b.inputActive);
        round.Run(3f);
        Assert.Equal((1, 0), (w.fails, w.wins));
    }

    [Fact]
    public void A_removal_that_leaves_no_connectable_pair_shuffles_the_rest()
    {
        // Once the two 9s go, the 1s and the 2s are walled in apart and every other picture is single.
        GameRandom.Seed(11);
        var b = TcBoards.FromText(
            "99abc",
            "d1e2f",
            "gh3ij",
            "k2l1m",
            "nopqr");
        var round = new TileConnectRound(b);
        round.ResetGamePlay();
        // Counted before the presses and without the 9s, this is the set of pictures the shuffle
        // has to preserve: it may move tiles but not add, drop or repaint them.
        var before = b.Census();
        before.Remove(9);

        b.At(0, 0).Press();
        b.At(0, 1).Press();
        // The same position built separately proves the premise: without the 9s the solver finds
        // no pair, so a connectable pair after the removal can only come from the shuffle.
        var afterRemoval = TcBoards.FromText(
            "..abc",
            "d1e2f",
            "gh3ij",
            "k2l1m",
            "nopqr");
        Assert.Null(TileConnectSolver.FindPair(afterRemoval.TypeGrid()));

        // Recording starts before the removal completes, since the shuffle and its log entry
        // happen within the following Run.
        using var log = new Match.LogRecorder();
        round.Run(0.3f);

        Assert.Equal(before, b.Census());
        Assert.True(b.HasConnectablePair());
        Assert.True(log.Has("info", "shuffled"));
        Assert.True(b.inputActive);
        // A shuffle changes both sides of the link between tile and cell, and each tile must still
        // be the one its own cell points to.
        Assert.All(b.allTiles, t => Assert.Same(t, t.cell!.tile));
    }
}
