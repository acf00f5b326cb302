/*
 * Pins down how a seat count, a chosen colour and the team flag become a seating with positions,
 * colours, groups and a board angle, or null with a warning when the board cannot seat them. The
 * helpers for angles, groups and board type are also checked on their own. The last tests cover
 * the defaults of a selection and the shortening of player names.
 */
using Rudu.Game.Match;
using static Rudu.Game.PawnColor;
using static Rudu.Game.PlayerPosition;
using static Rudu.Game.PlayerGroup;

namespace Rudu.Game.Tests.Match;

public class SeatingTests
{
    /// <summary>
    /// Flattens the seats in list order, so one string comparison checks the order as well as
    /// position, colour and group.
    /// </summary>
    static string Seats(PlayerBoardData data) =>
        string.Join(" ", data.BoardDatas.Select(d => $"{d.playerPosition}:{d.pawnColor}:{d.playerGroup}"));

    /// <summary>
    /// The first seat takes the chosen colour and the rest follow the board's cycle: on four seats
    /// RED, BLUE, YELLOW, GREEN, so GREEN with three seats is followed by RED and BLUE. Two seats
    /// sit opposite, which skips a colour. Teams join opposite seats with four or six players; with
    /// two, three or five the group stays NONE.
    /// </summary>
    [Theory]
    [InlineData(2, BLUE, false, 90f, "BOTTOM_LEFT:BLUE:NONE TOP_RIGHT:GREEN:NONE")]
    [InlineData(3, GREEN, false, 270f, "BOTTOM_LEFT:GREEN:NONE TOP_LEFT:RED:NONE TOP_RIGHT:BLUE:NONE")]
    [InlineData(4, RED, false, 0f, "BOTTOM_LEFT:RED:NONE TOP_LEFT:BLUE:NONE TOP_RIGHT:YELLOW:NONE BOTTOM_RIGHT:GREEN:NONE")]
    [InlineData(4, YELLOW, true, 180f, "BOTTOM_LEFT:YELLOW:TEAM_A TOP_LEFT:GREEN:TEAM_B TOP_RIGHT:RED:TEAM_A BOTTOM_RIGHT:BLUE:TEAM_B")]
    [InlineData(5, YELLOW, false, 144f, "BOTTOM_CENTER:YELLOW:NONE BOTTOM_LEFT:PURPLE:NONE TOP_LEFT:BLUE:NONE TOP_RIGHT:RED:NONE BOTTOM_RIGHT:GREEN:NONE")]
    [InlineData(5, BLUE, true, 288f, "BOTTOM_CENTER:BLUE:NONE BOTTOM_LEFT:RED:NONE TOP_LEFT:GREEN:NONE TOP_RIGHT:YELLOW:NONE BOTTOM_RIGHT:PURPLE:NONE")]
    [InlineData(6, PURPLE, true, 300f, "BOTTOM_CENTER:PURPLE:TEAM_A BOTTOM_LEFT:RED:TEAM_B TOP_LEFT:GREEN:TEAM_C TOP_CENTER:PINK:TEAM_A TOP_RIGHT:YELLOW:TEAM_B BOTTOM_RIGHT:BLUE:TEAM_C")]
    [InlineData(6, PINK, false, 120f, "BOTTOM_CENTER:PINK:NONE BOTTOM_LEFT:YELLOW:NONE TOP_LEFT:BLUE:NONE TOP_CENTER:PURPLE:NONE TOP_RIGHT:RED:NONE BOTTOM_RIGHT:GREEN:NONE")]
    [InlineData(2, RED, true, 0f, "BOTTOM_LEFT:RED:NONE TOP_RIGHT:YELLOW:NONE")]
    [InlineData(3, BLUE, true, 90f, "BOTTOM_LEFT:BLUE:NONE TOP_LEFT:YELLOW:NONE TOP_RIGHT:GREEN:NONE")]
    public void Seats_colours_teams_and_angle(int players, PawnColor color, bool teams, float angle, string expected)
    {
        var data = BoardDataHelper.GetPlayerBoardData(players, color, teams);
        Assert.NotNull(data);
        Assert.Equal(expected, Seats(data!));
        Assert.Equal(angle, data!.BoardRotationZ);
    }

    [Theory]
    [InlineData(4, PURPLE)]
    [InlineData(3, PINK)]
    [InlineData(5, PINK)]
    [InlineData(4, PawnColor.NONE)]
    [InlineData(1, RED)]
    [InlineData(0, RED)]
    [InlineData(7, RED)]
    public void A_colour_the_board_lacks_or_a_bad_seat_count_is_refused_with_a_log_line(int players, PawnColor color)
    {
        using var log = new LogRecorder();
        Assert.Null(BoardDataHelper.GetPlayerBoardData(players, color, false));
        Assert.Contains(log.Lines, l => l.level == "warn" && l.msg.Contains("seating refused"));
    }

    /// <summary>
    /// MINI mode changes the board for two and four seats, while five keep their own board; an
    /// unsupported count gives NONE.
    /// </summary>
    [Theory]
    [InlineData(4, GameMode.MINI, BoardType.MINI)]
    [InlineData(2, GameMode.MINI, BoardType.MINI)]
    [InlineData(5, GameMode.MINI, BoardType.FIVE_PLAYER)]
    [InlineData(6, GameMode.CLASSIC, BoardType.SIX_PLAYER)]
    [InlineData(3, GameMode.QUICK, BoardType.FOUR_PLAYER)]
    [InlineData(7, GameMode.CLASSIC, BoardType.NONE)]
    public void Board_type_follows_seat_count_and_mode(int players, GameMode mode, BoardType expected) =>
        Assert.Equal(expected, GameUtility.GetBoardType(new SelectionData(players, RED) { gameMode = mode }));

    /// <summary>
    /// A step is 360 divided by the colours on the board: GREEN is fourth of four (3 x 90 = 270)
    /// but second of five (72) and of six (60). A colour the board lacks gives 0, as PURPLE does on
    /// four.
    /// </summary>
    [Theory]
    [InlineData(RED, 0f, 0f, 0f)]
    [InlineData(GREEN, 270f, 72f, 60f)]
    [InlineData(PURPLE, 0f, 216f, 300f)]
    [InlineData(PINK, 0f, 0f, 120f)]
    public void Angles_step_along_each_board_cycle(PawnColor color, float four, float five, float six)
    {
        Assert.Equal(four, BoardDataHelper.GetFourPlayerBoardRotationZ(color));
        Assert.Equal(five, BoardDataHelper.GetFivePlayerBoardRotationZ(color));
        Assert.Equal(six, BoardDataHelper.GetSixPlayerBoardRotationZ(color));
    }

    [Fact]
    public void A_seat_at_no_position_keeps_its_group()
    {
        var seats = BoardDataHelper.GetFourPlayerBoardData(4, RED);
        seats[1].playerPosition = PlayerPosition.NONE;
        // None of the seatings above hands out TEAM_D, so finding it afterwards proves the seat
        // was skipped.
        seats[1].playerGroup = TEAM_D;
        BoardDataHelper.SetPlayerGroup(seats, true);
        Assert.Equal(TEAM_D, seats[1].playerGroup);
        Assert.Equal(TEAM_A, seats[0].playerGroup);
    }

    [Fact]
    public void A_new_selection_has_the_documented_defaults()
    {
        var s = new SelectionData(4, BLUE);
        Assert.Equal((4, 4, BLUE, false, GameMode.CLASSIC, PlayerType.COMPUTER, 0, false),
            (s.playerCount, s.pawnCount, s.pawnColor, s.isTeam, s.gameMode, s.playerType, s.entryFeeAmount, s.loadLastGame));
        Assert.Empty(s.winAmounts);
        Assert.Empty(s.selectionPlayers);
    }

    /// <summary>
    /// Ten characters is the longest name shown whole; eleven become eight plus two dots, and null
    /// reads as empty.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJK", "ABCDEFGH..")]
    [InlineData("ABCDEFGHIJ", "ABCDEFGHIJ")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Long_names_are_cut_to_eight_and_two_dots(string? name, string shown)
    {
        var data = new PlayerData();
        data.SetPlayerName(name);
        Assert.Equal(shown, data.PlayerName);
    }
}
