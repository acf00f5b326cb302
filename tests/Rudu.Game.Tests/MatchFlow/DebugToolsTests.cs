/*
 * Checks the debugging aids: the log buffer, the console that shows it and the tester rows that
 * force dice and winners. LogBufferTests works on the static buffer and sink alone, while
 * DebugToolsTests boots a whole game, with or without the tester flag, and drives it by keys and
 * clicks. The tester tests usually play to the person's turn, press a row button and then look at
 * the match. Forcing marks a match, and a marked match must leave totals and coins untouched.
 */
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>The log buffer behind the debug console: bounded, newest last, each line once.</summary>
public sealed class LogBufferTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so both fields hold the settings from
    /// before the test silences the log.
    /// </summary>
    readonly Action<string, string>? _sink = Log.Sink;
    readonly bool _quiet = Log.Quiet;

    public LogBufferTests()
    {
        Log.Quiet = true;
        // The buffer is static, so lines logged by earlier tests would otherwise be counted here.
        LogBuffer.Clear();
    }

    public void Dispose()
    {
        LogBuffer.Clear();
        Log.Sink = _sink;
        Log.Quiet = _quiet;
    }

    /// <summary>
    /// Returns up to n lines, oldest first, after skipping the newest ones given by back. Copy
    /// reports how many it filled, and the unused end of the array is cut off.
    /// </summary>
    static List<LogLine> Newest(int n, int back = 0)
    {
        var lines = new LogLine[n];
        int got = LogBuffer.Copy(lines, back);
        return lines.Take(got).ToList();
    }

    [Fact]
    public void Keeps_only_the_newest_lines_cut_to_length_and_in_order()
    {
        for (int i = 0; i < LogBuffer.Capacity + 50; i++) LogBuffer.Add("info", "line " + i);
        LogBuffer.Add("warn", new string('x', LogBuffer.MaxLineLength * 3));
        Assert.Equal(LogBuffer.Capacity, LogBuffer.Count);
        var last = Newest(3);
        Assert.Equal(new[] { "line " + (LogBuffer.Capacity + 48), "line " + (LogBuffer.Capacity + 49) }, last.Take(2).Select(l => l.Text));
        Assert.Equal(LogBuffer.MaxLineLength, last[2].Text.Length);
        Assert.Equal("warn", last[2].Level);
        // Scrolled all the way back, the oldest kept line is the 52nd written.
        var oldest = Newest(1, LogBuffer.Capacity - 1);
        Assert.Equal("line 51", oldest.Single().Text);
        // Skipping as many lines as the buffer holds leaves nothing to copy, which gives an empty
        // result and not an error.
        Assert.Empty(Newest(5, LogBuffer.Capacity));
    }

    [Fact]
    public void Listening_twice_or_after_the_sink_was_replaced_takes_each_line_once()
    {
        var other = new List<string>();
        // The sink is replaced before listening starts, so the test also shows that Listen passes
        // lines on to the sink it finds.
        Log.Sink = (_, m) => other.Add(m);
        LogBuffer.Listen();
        // The second call must change nothing; if it hooked in again, the line "one" would be
        // stored twice.
        LogBuffer.Listen();
        Log.Warn("one");
        Assert.Equal(new[] { "one" }, Newest(5).Select(l => l.Text));
        Assert.Equal(new[] { "one" }, other);
        LogBuffer.StopListening();
        // Logged after listening has stopped, so the buffer must still hold just the one line.
        Log.Info("two");
        Assert.Single(Newest(5));
        Assert.False(LogBuffer.Listening);
    }
}

/// <summary>
/// The debug console and the tester rows on the booted game: the console opens on the back-quote key and shows the
/// log; the tester rows exist only with --tester and drive a match that then counts nothing.
/// </summary>
public sealed class DebugToolsTests : IDisposable
{
    /// <summary>
    /// Stays null until a test calls Boot, since the seed and the flag differ per test. Dispose
    /// allows for null in case booting failed.
    /// </summary>
    MatchHost? _h;

    MatchHost Boot(int seed, bool tester) => _h = tester ? new MatchHost(seed, flags: InGameDebugManager.TesterFlag) : new MatchHost(seed);

    public void Dispose() => _h?.Dispose();

    static InGameDebugManager Tools => InGameDebugManager.Instance!;

    /// <summary>
    /// The die row and the winner row share one component type and differ by isDiceNumber. Single
    /// throws unless exactly one row matches.
    /// </summary>
    static InGameDebugButton Row(bool dice) =>
        Tools.Rows!.GetComponentsInChildren<InGameDebugButton>().Single(r => r.isDiceNumber == dice);

    /// <summary>
    /// Takes the number printed on the button, counted from 1, so 5 presses buttons[4]. It clicks
    /// at the button's place on the canvas, so the press travels through the normal input path, and
    /// it needs Boot to have run.
    /// </summary>
    void Press(InGameDebugButton row, int number)
    {
        var b = row.buttons[number - 1];
        Assert.True(b.gameObject.activeInHierarchy, $"button {number} is shown");
        _h!.Host.Click(b.GetComponent<RectTransform>()!.GetCanvasCenter());
    }

    /// <summary>
    /// Plays on until it is seat 0's turn and the hand on its panel is active, which means that the
    /// die is waiting. The tester buttons are tried from this state.
    /// </summary>
    GameplayManager PersonToRoll(int seats, PlayerType type = PlayerType.COMPUTER)
    {
        var m = _h!.Start(LobbyMatchButtons.Selection(seats, type));
        _h.Play(() => m.currentPlayer?.PlayerIndex == 0 && m.CurrentPanel is { handActive: true }, 120, "the person's turn");
        return m;
    }

    [Fact]
    public void The_console_opens_on_its_key_shows_the_log_scrolls_and_closes_on_escape()
    {
        var h = Boot(3, tester: false).Host;
        var console = DebugConsole.Instance;
        Assert.NotNull(console);
        Assert.False(console!.IsOpen);
        for (int i = 0; i < 60; i++) Log.Info("console line " + i);
        h.PressKey(DebugConsole.ToggleKey);
        Assert.True(console.IsOpen);
        h.RunFrames(1);
        Assert.Equal("console line 59", console.ShownLines.Last());
        Assert.True(h.HasText("console line 59"));

        // One wheel notch moves the view back by WheelLines. If that were 3, the last line shown
        // would be 56.
        h.Runtime.Input.Wheel = 1;
        h.RunFrames(1);
        Assert.Equal((int)DebugConsole.WheelLines, console.Scroll);
        Assert.Equal("console line " + (59 - console.Scroll), console.ShownLines.Last());
        // Scrolled back, the view stays on its lines while new ones arrive.
        Log.Info("newer line");
        h.RunFrames(1);
        // The same line must still be last, although it now lies one further from the newest.
        Assert.Equal("console line " + (59 - (int)DebugConsole.WheelLines), console.ShownLines.Last());
        h.PressKey(Key.End);
        Assert.Equal(0, console.Scroll);
        Assert.Equal("newer line", console.ShownLines.Last());

        h.PressKey(Key.Escape);
        Assert.False(console.IsOpen);
        // Two presses in a row open and close the console, so the key works both ways.
        h.PressKey(DebugConsole.ToggleKey);
        h.PressKey(DebugConsole.ToggleKey);
        Assert.False(console.IsOpen);
    }

    [Fact]
    public void The_console_key_types_into_a_focused_text_field_instead_of_opening_the_console()
    {
        var h = Boot(11, tester: false).Host;
        var canvas = Ui.CreateCanvas("TypingTest", UiLayers.Popups);
        var field = Ui.InputField(canvas.gameObject, "Name", new System.Numerics.Vector2(600, 120));
        h.RunFrames(1);
        // Focus is what decides here: the same key is pressed once with the field focused and once
        // after it has let go.
        field.ActivateInputField();
        h.RunFrames(1);
        Assert.True(field.isFocused);
        h.PressKey(DebugConsole.ToggleKey);
        Assert.False(DebugConsole.Instance!.IsOpen);
        field.DeactivateInputField();
        h.RunFrames(1);
        h.PressKey(DebugConsole.ToggleKey);
        Assert.True(DebugConsole.Instance.IsOpen);
    }

    [Fact]
    public void Escape_closes_the_console_without_opening_the_quit_dialog_of_a_match()
    {
        var h = Boot(4, tester: false);
        var m = h.Start(LobbyMatchButtons.Selection(2, PlayerType.COMPUTER));
        h.Host.PressKey(DebugConsole.ToggleKey);
        h.Host.PressKey(Key.Escape);
        // Gives a quit dialog a few frames to appear, so that its absence means something.
        h.Host.RunFrames(5);
        Assert.False(DebugConsole.Instance!.IsOpen);
        Assert.False(h.Host.HasText(GameplayManager.QuitTitle));
        Assert.False(m.isGameOver);
    }

    [Fact]
    public void Without_the_tester_flag_no_tester_rows_appear_whatever_the_player_is_called()
    {
        var h = Boot(5, tester: false);
        var player = PlayerDataManager.Instance?.GetPlayer(null);
        // Gives the player a telling name to show that the flag alone, and not the name, brings up
        // the rows.
        if (player != null) player.name = "tester";
        var m = PersonToRoll(2);
        h.Host.RunFrames(3);
        Assert.False(Tools.testerModeActive);
        Assert.Null(Tools.Rows);
        Assert.False(InGameDebugManager.IsForcedMatch(m));
    }

    [Fact]
    public void A_two_seat_match_shows_six_die_buttons_and_two_winner_buttons()
    {
        Boot(6, tester: true);
        PersonToRoll(2);
        _h!.Host.RunFrames(2);
        Assert.True(Tools.testerModeActive);
        var dice = Row(true);
        var winners = Row(false);
        Assert.Equal(6, dice.Shown);
        Assert.Equal(2, winners.Shown);
        // The winner row also has six buttons, but shows one per seat, so the last four are
        // switched off in a match of two.
        Assert.Equal(new[] { true, true, false, false, false, false }, winners.buttons.Select(b => b.gameObject.activeSelf));
        Assert.Equal(new[] { "1", "2", "3", "4", "5", "6" }, dice.buttons.Select(b => b.gameObject.Children[0].GetComponent<Label>()!.text));
    }

    [Fact]
    public void A_die_button_rolls_that_number_on_the_waiting_die_and_marks_the_match_forced()
    {
        Boot(7, tester: true);
        var m = PersonToRoll(4);
        var ui = m.CurrentPanel!;
        Press(Row(true), 5);
        // The hand goes away at once when the press is taken as a roll; the number can be read
        // after the die has settled.
        Assert.False(ui.handActive);
        _h!.Host.RunUntil(() => ui.isDiceRollingComplete, 5f, "the die to settle");
        Assert.Equal(5, ui.diceNumber);
        Assert.True(InGameDebugManager.IsForcedMatch(m));
    }

    [Fact]
    public void A_die_button_during_a_computer_seat_turn_is_ignored()
    {
        Boot(8, tester: true);
        var m = _h!.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        _h.Host.RunFrames(2);
        _h.Play(() => m.currentPlayer is { AI: true }, 120, "a computer seat's turn");
        // Calls the handler directly, so the refusal has to come from the handler itself and not
        // from a button that cannot be clicked.
        Row(true).OnButtonClicked(2);
        Assert.False(InGameDebugManager.IsForcedMatch(m));
    }

    [Fact]
    public void Winner_button_two_hides_itself_finishes_seat_one_and_the_match_goes_on()
    {
        Boot(9, tester: true);
        var m = PersonToRoll(4);
        var seat = m.GetPlayer(1)!;
        var winners = Row(false);
        // Winner buttons count from 1 and seats from 0, so button 2 finishes seat 1.
        Press(winners, 2);
        Assert.False(winners.buttons[1].gameObject.activeSelf);
        Assert.Contains(seat, m.playerWinners);
        Assert.True(seat.isWinner);
        Assert.DoesNotContain(seat, m.activePlayers);
        Assert.False(m.isGameOver);
        // The person's die still waits: the match goes on from where it was.
        Assert.True(m.CurrentPanel!.handActive);
        // A higher round shows that the turns went round the table without the finished seat,
        // which must not have come back into play.
        int round = m.turnRound;
        _h!.Play(() => m.turnRound > round, 200, "the person's next turn");
        Assert.DoesNotContain(m.activePlayers, p => p.PlayerIndex == 1);
    }

    [Fact]
    public void Declaring_the_person_the_winner_ends_the_match_but_counts_and_pays_nothing()
    {
        Boot(10, tester: true);
        // Read before the match starts, so the final comparison covers all that happens to the
        // coins up to the result.
        int coins = PlayerDataManager.Instance?.GetCurrencyAmount(CurrencyType.COIN) ?? 0;
        var m = PersonToRoll(2);
        Press(Row(false), 1);
        _h!.Host.RunUntil(() => m.ResultShownTimes > 0, 10f, "the result");
        Assert.True(m.isGameOver);
        Assert.Equal(0, m.winnerPlayerDatas[0].playerIndex);
        // The result is shown, yet the end is not counted. The stored totals below must stay at
        // zero for the same reason.
        Assert.Equal(0, m.EndCountedTimes);
        Assert.Equal(0, MatchHost.Pref(GameplayManager.TotalGameOverKey));
        Assert.Equal(0, MatchHost.Pref(GameplayManager.PlayerWinKey));
        Assert.Equal(0, MatchHost.Pref(GameplayManager.PlayerLossKey));
        Assert.Equal(coins, PlayerDataManager.Instance?.GetCurrencyAmount(CurrencyType.COIN) ?? 0);
        // A new match after it is a normal one again.
        m.OnPlayAgain(GameOverButtonType.PlayAgain);
        // The old manager may still be the instance for a while and is started too, so the wait
        // asks for a different one.
        _h.Host.RunUntil(() => GameplayManager.Instance is { IsStarted: true } g && g != m, 20f, "the next match");
        Assert.False(InGameDebugManager.IsForcedMatch(GameplayManager.Instance));
    }

    [Fact]
    public void A_forced_online_win_offers_its_prize_but_collecting_it_credits_nothing()
    {
        Boot(11, tester: true);
        var m = PersonToRoll(2, PlayerType.ONLINE);
        // Read once the match is running, when the entry fee is already paid, so a later
        // difference could come only from the prize.
        int afterFee = PlayerDataManager.Instance!.GetCurrencyAmount(CurrencyType.COIN);
        Press(Row(false), 1);
        _h!.Host.RunUntil(() => m.ResultShownTimes > 0, 10f, "the result");
        _h.Host.RunSeconds(3f); // the result's buttons wake up
        _h.Host.Click(GameOverBuilder.CollectLabel);
        _h.Host.RunSeconds(3f);
        Assert.Equal(afterFee, PlayerDataManager.Instance!.GetCurrencyAmount(CurrencyType.COIN));
    }
}
