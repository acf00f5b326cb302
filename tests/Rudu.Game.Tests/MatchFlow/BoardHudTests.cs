/*
 * Checks the parts of the board HUD one by one: the seat plates, the clock, the praise text, the
 * top menu and the modify mode of the seat panels. The constructor builds a four-player HUD on a
 * bare host, with no match behind it, and each test calls a part directly and reads its texts,
 * colours and scales. Frames are run just where something changes over time, such as the clock
 * hand, the praise or the menu's fade. The modify test builds its own board and two panels instead
 * of using the shared HUD.
 */
using System.Globalization;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>The board HUD's plates, clock and top menu, built on a bare headless host.</summary>
public sealed class BoardHudTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { Seed = 3 });
    readonly BoardHud.Parts _hud;

    /// <summary>
    /// Runs before each test. It switches on all the plates, so a test can use plate 0 in whatever
    /// state Build leaves it, and runs two frames so the new objects are set up before they are
    /// read.
    /// </summary>
    public BoardHudTests()
    {
        _hud = BoardHud.Build(new GameObject("Gameplay"), BoardType.FOUR_PLAYER, null);
        foreach (var p in _hud.plates) p.gameObject.SetActive(true);
        _host.RunFrames(2);
    }

    public void Dispose() => _host.Dispose();

    BoardInfo Plate => _hud.plates[0];

    /// <summary>
    /// Minutes are not split into hours: 3725 seconds is 62 times 60 plus 5, so it reads 62m:05s. A
    /// negative time reads as zero, and exactly 30 seconds already counts as ending.
    /// </summary>
    [Theory]
    [InlineData(125f, "02m:05s", false)]
    [InlineData(3725f, "62m:05s", false)]
    [InlineData(31f, "00m:31s", false)]
    [InlineData(30f, "00m:30s", true)]
    [InlineData(0.4f, "00m:00s", true)]
    [InlineData(-3f, "00m:00s", true)]
    public void The_clock_shows_whole_minutes_and_turns_to_the_ending_colour_from_30_seconds(float seconds, string text, bool ending)
    {
        var timer = _hud.timer;
        timer.SetActive(true);
        timer.SetTime(seconds);
        Assert.Equal(text, timer.timerText!.text);
        Assert.Equal(ending ? timer.endingColor : timer.defaultColor, timer.timerText.color);
        // Guards the check above, which would prove nothing if both colours were the same.
        Assert.NotEqual(timer.defaultColor, timer.endingColor);
    }

    [Fact]
    public void The_clock_hand_turns_while_shown_and_stops_when_hidden()
    {
        var timer = _hud.timer;
        timer.SetActive(true);
        _host.RunSeconds(0.5f);
        // The angle is kept and compared after the clock has been hidden for as long as it was
        // shown; any turning while hidden would change it.
        float turned = timer.stopwatchArrow!.localEulerAngles.Z;
        Assert.NotEqual(0f, turned);
        timer.SetActive(false);
        Assert.False(timer.gameObject.activeSelf);
        _host.RunSeconds(0.5f);
        Assert.Equal(turned, timer.stopwatchArrow.localEulerAngles.Z);
    }

    /// <summary>
    /// Zero and below give a bare 0%, while other values keep one decimal and a comma between
    /// thousands.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(-5f, "0%")]
    [InlineData(12.5f, "12.5%")]
    [InlineData(100f, "100.0%")]
    [InlineData(1234.5f, "1,234.5%")]
    public void Percentages_read_the_same_in_every_culture(float percent, string text)
    {
        var was = CultureInfo.CurrentCulture;
        try
        {
            // German swaps the two separators, so formatting with the current culture would give
            // 12,5% and 1.234,5% and fail.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Plate.SetCompletePercent(percent);
            Assert.Equal(text, Plate.CompletePercentText!.text);
        }
        finally { CultureInfo.CurrentCulture = was; }
    }

    /// <summary>
    /// Zero and negative places read as a win; 2 and 4 get their ordinal ending.
    /// </summary>
    [Theory]
    [InlineData(0, "WIN")]
    [InlineData(-1, "WIN")]
    [InlineData(2, "2nd")]
    [InlineData(4, "4th")]
    public void A_place_shows_on_its_badge(int place, string text)
    {
        // The badge must start hidden, otherwise the check after SetPosition would not show that
        // the call reveals it.
        Assert.False(Plate.positionBackground!.gameObject.activeSelf);
        Plate.SetPosition(place);
        Assert.True(Plate.positionBackground.gameObject.activeSelf);
        Assert.Equal(text, Plate.PositionText!.text);
    }

    [Fact]
    public void A_plate_takes_its_seat_and_in_battle_swaps_the_progress_for_the_battle_part()
    {
        Plate.SetPlayerName("YOU", PawnColor.RED);
        Assert.Equal("YOU", Plate.PlayerNameText!.text);
        Assert.Equal("0%", Plate.CompletePercentText!.text);
        Assert.Equal(PawnColor.RED, Plate.pawnColor);

        // Outside battle the battle part takes nothing.
        Plate.SetBattleInfo(2, 3);
        Assert.False(Plate.battleInfo!.gameObject.activeSelf);

        Plate.BattleInfoSetActive(true);
        Assert.False(Plate.CompletePercentText.gameObject.activeSelf);
        // The first number is the place and the second the kill count. With no kills the place
        // stays a dash, even though 2 was passed; with 3 kills it reads 2nd.
        Plate.SetBattleInfo(2, 0);
        Assert.Equal("-", Plate.battleInfo.positionText!.text);
        Plate.SetBattleInfo(2, 3);
        Assert.Equal("2nd", Plate.battleInfo.positionText.text);
        Assert.Equal("3", Plate.battleInfo.killCountText!.text);
    }

    [Fact]
    public void A_flipped_plate_turns_half_round_and_back()
    {
        Plate.SetFlip(true);
        // Mirroring on both axes equals a half turn in the plane, which the plate does through its
        // scale and not its rotation.
        Assert.Equal(new System.Numerics.Vector3(-1, -1, 1), Plate.transform.localScale);
        Plate.SetFlip(false);
        Assert.Equal(System.Numerics.Vector3.One, Plate.transform.localScale);
    }

    [Fact]
    public void The_modify_mode_hides_the_panels_in_use_and_binds_their_modify_action_once()
    {
        var board = new GameObject("Board").AddComponent<Rudu.Game.Match.GamePlay.BoardManager>();
        var canvas = Ui.CreateCanvas("Seats");
        var used = SeatPanels.BuildPanel(canvas.gameObject, PlayerPosition.BOTTOM_LEFT, new System.Numerics.Vector2(-300, -660));
        var free = SeatPanels.BuildPanel(canvas.gameObject, PlayerPosition.TOP_LEFT, new System.Numerics.Vector2(-300, 725));
        // Just one panel is marked as used, so the test can tell apart the holders that come back
        // when the mode ends.
        used.SetActive(true);
        board.PlayerUIList.Add(used);
        board.PlayerUIList.Add(free);
        var modify = new GameObject("Modify").AddComponent<PlayerModifyManager>();
        modify.boardManager = board;

        modify.ModifyButtonLicked();
        Assert.True(modify.isModifyActive);
        Assert.False(used.m_Holder!.gameObject.activeSelf);
        Assert.False(free.m_Holder!.gameObject.activeSelf);
        // The same call switches the mode off again. It must restore the used panel's holder and
        // leave the free one hidden, rather than show both.
        modify.ModifyButtonLicked();
        Assert.True(used.m_Holder.gameObject.activeSelf);
        Assert.False(free.m_Holder.gameObject.activeSelf);

        // Binding again replaces the earlier action rather than adding to it.
        int calls = 0;
        used.SetActiveModifyMode(true, _ => calls++);
        used.SetActiveModifyMode(true, _ => calls++);
        used.RaiseModify();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_praise_pops_up_after_its_delay_in_the_seat_colour_and_fades_away()
    {
        var feel = _hud.feelText;
        feel.Show(PawnColor.GREEN, 0.5f);
        // At 0.3 seconds the 0.5 second delay is still running, so nothing may show. The next step
        // reaches 0.65 seconds, shortly after the start, and the last one 1.65, when the praise
        // must have faded.
        _host.RunSeconds(0.3f);
        Assert.Equal(0f, feel.canvasGroup!.alpha);
        _host.RunSeconds(0.35f);
        Assert.Contains(feel.messageText!.text, FeelText.Praises);
        Assert.Equal(MatchColors.Of(PawnColor.GREEN), feel.background!.color);
        Assert.True(feel.canvasGroup.alpha > 0f);
        _host.RunSeconds(1f);
        Assert.Equal(0f, feel.canvasGroup.alpha);
        // Compared to two decimals. The pop has to end at normal size, so that no leftover scale
        // carries over to the next praise.
        Assert.Equal(1f, feel.messageText.transform.parent!.localScale.X, 2);
    }

    /// <summary>
    /// The spaces at the end of the expected texts count: the comparison is exact, and FRIENDS ends
    /// in two where ONLINE ends in one. The NONE values give empty texts.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.COMPUTER, true, GameMode.CLASSIC, "COMPUTER   (Team)", "CLASSIC MODE")]
    [InlineData(PlayerType.PVP, false, GameMode.QUICK, "PLAYER VS PLAYER ", "QUICK MODE")]
    [InlineData(PlayerType.ONLINE, false, GameMode.BATTLE, "ONLINE ", "BATTLE MODE")]
    [InlineData(PlayerType.FRIENDS, false, GameMode.MINI, "FRIENDS  ", "MINI MODE")]
    [InlineData(PlayerType.NONE, false, GameMode.NONE, "", "")]
    public void The_top_menu_names_the_opponents_and_the_mode(PlayerType type, bool team, GameMode mode, string typeText, string modeText)
    {
        var s = new SelectionData(4, PawnColor.RED) { playerType = type, isTeam = team, gameMode = mode };
        _hud.controller.SetGameplayInfo(s);
        Assert.Equal(typeText, _hud.controller.playerTypeText!.text);
        Assert.Equal(modeText, _hud.controller.gameModeText!.text);
    }

    [Fact]
    public void The_top_menu_buttons_raise_the_lobby_event_and_open_the_settings_seam()
    {
        int lobby = 0, settings = 0;
        _hud.controller.OnLobbyMenu += () => lobby++;
        // The settings button goes through a static handler, while the lobby button raises an
        // event on this controller.
        BoardHud.SettingsHandler = () => settings++;
        _host.RunSeconds(0.5f);
        _host.Click(BoardHud.LobbyButtonName);
        _host.Click(BoardHud.SettingsButtonName);
        Assert.Equal(1, lobby);
        Assert.Equal(1, settings);

        // Hidden, the menu takes no input.
        _hud.controller.ShowTopMenu(false);
        // Gives the fade time to finish; the lobby count below must then stay at 1 despite the
        // second click.
        _host.RunSeconds(0.5f);
        Assert.Equal(0f, _hud.controller.topMenu!.alpha);
        _host.Click(BoardHud.LobbyButtonName);
        Assert.Equal(1, lobby);
    }
}
