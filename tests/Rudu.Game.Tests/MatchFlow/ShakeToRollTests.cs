/*
 * Checks that a shake, sent as a key press, rolls the die only when the option is on and the
 * person is waiting to roll. PersonToRoll brings a match to that point, Options passes the setting
 * to the manager, and the tests then watch the panel's handActive and isDiceRollingComplete.
 * ShakeDetector is reached through one shared instance, whose active state must follow the option
 * and end with the match.
 */
using Rudu.Engine;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>Shake-to-roll in a match: the desktop's shake key (F6) rolls the person's waiting die only when the option is on.</summary>
public sealed class ShakeToRollTests : IDisposable
{
    readonly MatchHost _h = new(21);

    public void Dispose() => _h.Dispose();

    static void Options(GameplayManager m, bool shake) =>
        m.OnGameplaySettingValueChanged(new GameplaySettingData { shakeToRoll = shake, moveSpeed = 1f });

    GameplayManager PersonToRoll(PlayerType type = PlayerType.COMPUTER)
    {
        var m = _h.Start(LobbyMatchButtons.Selection(4, type));
        // Both conditions are needed: seat 0 may already be the current player while its die is
        // not yet ready to be rolled.
        _h.Play(() => m.currentPlayer?.PlayerIndex == 0 && m.CurrentPanel is { handActive: true }, 120, "the person's turn");
        return m;
    }

    [Theory]
    [InlineData(PlayerType.COMPUTER)]
    [InlineData(PlayerType.PVP)]
    public void A_shake_rolls_the_waiting_die_like_a_tap(PlayerType type)
    {
        var m = PersonToRoll(type);
        Options(m, true);
        Assert.True(ShakeDetector.Instance!.isActive);
        var ui = m.CurrentPanel!;
        _h.Host.PressKey(DesktopAccelerationSource.ShakeKey);
        Assert.False(ui.handActive);
        // The hand goes away with the key press, but the number counts only once the die has
        // settled.
        _h.Host.RunUntil(() => ui.isDiceRollingComplete, 5f, "the shaken die to settle");
        Assert.InRange(ui.diceNumber, 1, 6);
    }

    [Fact]
    public void With_the_option_off_a_shake_does_nothing_and_the_detector_is_off()
    {
        var m = PersonToRoll();
        Options(m, false);
        Assert.False(ShakeDetector.Instance!.isActive);
        var ui = m.CurrentPanel!;
        _h.Host.PressKey(DesktopAccelerationSource.ShakeKey);
        // Gives a delayed roll time to show itself before the die is checked as still waiting.
        _h.Host.RunSeconds(1f);
        Assert.True(ui.handActive);
        Assert.False(ui.isDiceRollingComplete);
        // Switched on afterwards, the same die rolls on the next shake.
        Options(m, true);
        _h.Host.PressKey(DesktopAccelerationSource.ShakeKey);
        Assert.False(ui.handActive);
    }

    [Fact]
    public void A_shake_on_a_computer_seat_turn_leaves_the_person_s_next_roll_waiting()
    {
        var m = _h.Start(LobbyMatchButtons.Selection(4, PlayerType.COMPUTER));
        Options(m, true);
        _h.Play(() => m.currentPlayer is { AI: true }, 120, "a computer seat's turn");
        _h.Host.PressKey(DesktopAccelerationSource.ShakeKey);
        var me = m.GetPlayer(0)!;
        // The shake came during another seat's turn. If it were remembered, it would roll the die
        // as soon as the person's turn began, and the waiting hand would not be seen.
        _h.Host.RunUntil(() => m.currentPlayer == me && m.CurrentPanel is { handActive: true }, 120, "the person's next turn");
        Assert.False(me.AI);
        Assert.False(m.CurrentPanel!.isDiceRollingComplete);
    }

    [Fact]
    public void Leaving_the_match_turns_the_detector_off()
    {
        var m = PersonToRoll();
        // The option is switched on first, so that a detector found off in the lobby was turned
        // off by leaving.
        Options(m, true);
        m.OnPlayAgain(GameOverButtonType.Lobby);
        _h.Host.RunUntil(MatchHost.InLobby, 30, "the lobby");
        Assert.False(ShakeDetector.Instance!.isActive);
    }
}
