/*
 * Covers sharing, the panel of other games and the store rating link, with a recording clipboard
 * and link opener in place of the real ones. Some tests walk in through the settings popup with
 * clicks, while others call the managers directly to feed them data the shipped records lack.
 * Refused addresses are checked twice: nothing reaches the clipboard or opener, and a warning
 * reaches the log. The remaining tests cover event names, the stored version code, an inactive
 * record and the option that logs links.
 */
using CrossPromo;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game.Lobby;

namespace Rudu.Game.Tests.LobbyPopups;

/// <summary>Share, the other games' panel and the review prompt, from the settings popup of the booted lobby.</summary>
public sealed class ShareAndCrossPromoTests : LobbyPopupTestBase
{
    /// <summary>
    /// Comes in through the lobby's own button. The canvas turns active before the popup has
    /// settled, hence the extra wait before a caller clicks inside it.
    /// </summary>
    void OpenSettings()
    {
        Host.Click("LobbyButtons/Settings");
        Host.RunUntil(() => global::RuduVexa.Common.SettingMenu.Instance!.canvas!.gameObject.activeInHierarchy, 3f, "the settings popup");
        Seconds(0.6f);
    }

    [Fact]
    public void Share_copies_subject_message_and_address_to_the_clipboard_and_says_link_copied()
    {
        var clipboard = new RecordingClipboard();
        ShareManager.Clipboard = clipboard;
        OpenSettings();
        Host.Click("SHARE");
        Seconds(0.5f);
        Assert.Equal("Play Rudu with me!\nRoll the dice, race your pawns home and capture mine if you can.\nhttps://rudu.example/play", clipboard.Text);
        Assert.Equal(ShareManager.ToastCopied, ToastMessage.Instance!.messageText!.text);
        Assert.Equal(ToastMessage.Success, ToastMessage.Instance!.messageText!.color);
    }

    /// <summary>
    /// Only the address is dropped: subject and message are still copied, joined by a line break
    /// and with no empty last line, and a warning is logged.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void A_share_address_that_is_not_http_is_left_out_of_the_text(string url)
    {
        var clipboard = new RecordingClipboard();
        ShareManager.Clipboard = clipboard;
        var share = ShareManager.Instance!;
        share.shareData = new ShareData { subject = "S", message = "M", url = url };
        share.GameShare();
        Assert.Equal("S\nM", clipboard.Text);
        Assert.Contains(LogLines, l => l.StartsWith("warn:") && l.Contains("left out"));
    }

    [Fact]
    public void More_games_lists_the_three_authored_games_and_a_tap_opens_its_address_and_logs_its_event()
    {
        var events = new List<string>();
        AnalyticsManager.OnLogEvent += (n, _) => events.Add(n);
        OpenSettings();
        Host.Click("MORE GAMES");
        // Being interactable, not merely present, is what the click on a tile needs.
        Host.RunUntil(() => CrossPromoManager.Instance?.promoCanvas?.interactable == true, 3f, "the other games' panel");
        var panel = CrossPromoManager.Instance!;
        Assert.Equal(new[] { "Tile Garden", "Pour Puzzle", "Marble Drop" }, panel.Tiles.Select(t => t.gameName!.text));
        Host.Click("Tile Garden");
        Assert.Equal(new[] { "https://rudu.example/games/tile-garden" }, Links.Opened);
        Assert.Contains("cross_promo_tile_garden", events);

        // The settings popup has a Close button as well, so the path names the panel's own.
        Host.Click("CrossPromoCanvas/Panel/Close");
        Host.RunUntil(() => panel.promoCanvas!.alpha == 0f, 3f, "the panel to close");
        Assert.False(panel.promoCanvas!.blocksRaycasts);
    }

    /// <summary>
    /// The cases cover other schemes, an empty address and one with no scheme at all. None may
    /// reach the opener, and the warning must name the game.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:x")]
    [InlineData("")]
    [InlineData("rudu.example/games")]
    public void A_game_address_that_is_not_absolute_http_is_not_opened_and_says_so(string url)
    {
        CrossPromoManager.OpenPanel();
        Seconds(0.5f);
        var tile = CrossPromoManager.Instance!.Tiles[0];
        // Swaps the data of a tile already built, so the check has to happen when the address is
        // opened and not when the panel is filled.
        tile.crossGameData = new CrossGameData { gameName = "Bad Game", gameUrl = url };
        tile.OpenUrl();
        Assert.Empty(Links.Opened);
        Assert.Contains(LogLines, l => l.StartsWith("warn:") && l.Contains("Bad Game") && l.Contains("not opened"));
    }

    /// <summary>
    /// Each blank becomes its own underscore, so two blanks give two and runs are not merged.
    /// </summary>
    [Theory]
    [InlineData("Tile Garden", "cross_promo_tile_garden")]
    [InlineData("Two  Blanks", "cross_promo_two__blanks")]
    [InlineData("TILE GARDEN", "cross_promo_tile_garden")]
    public void A_games_event_name_is_its_name_lower_cased_in_the_invariant_culture_with_each_blank_an_underscore(string name, string eventName)
    {
        var old = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Turkish lower-cases I to a dotless i; event names must not follow the machine's culture.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("tr-TR");
            Assert.Equal(eventName, CrossGame.EventName(name));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = old; }
    }

    /// <summary>
    /// Starting from 3, a 7 raises the stored code, and a later 5 leaves it at 7.
    /// </summary>
    [Fact]
    public void The_stored_version_code_keeps_the_highest_seen()
    {
        Preferences.SetInt(CrossPromoDataManager.VersionCodeKey, 3);
        CrossPromoDataManager.KeepVersion(7);
        Assert.Equal(7, CrossPromoDataManager.VersionCode);
        CrossPromoDataManager.KeepVersion(5);
        Assert.Equal(7, CrossPromoDataManager.VersionCode);
        // The authored record (version 1) arrived at boot without lowering it either.
        Assert.Equal(1, CrossPromoDataManager.Instance!.crossGames.versionCode);
    }

    [Fact]
    public void An_inactive_record_builds_no_tiles_and_the_panel_stays_hidden_and_a_destroyed_panel_clears_its_instance()
    {
        // The record does hold a game with a proper address, so the missing tiles can only come
        // from isActive being false.
        CrossPromoDataManager.Instance!.crossGames = new CrossGames { isActive = false, crossGameData = { new CrossGameData { gameName = "X", gameUrl = "https://x.example" } } };
        CrossPromoManager.OpenPanel();
        Seconds(0.5f);
        var panel = CrossPromoManager.Instance!;
        Assert.Empty(panel.Tiles);
        Assert.Equal(0f, panel.promoCanvas!.alpha);
        GameObject.Destroy(panel.gameObject);
        // Gives the destruction a frame to take effect before Instance is read.
        Host.RunFrames(1);
        Assert.Null(CrossPromoManager.Instance);
    }

    [Fact]
    public void A_given_review_opens_the_store_rating_page()
    {
        AnalyticsManager.Instance!.GivenReview();
        Assert.Equal(new[] { "https://rudu.example/store/rudu" }, Links.Opened);
    }

    [Fact]
    public void The_links_log_option_writes_addresses_to_the_log_instead_of_opening_them()
    {
        // Replaces the recording opener that Boot installed, so this test reads the log and not
        // Links.
        UrlManager.Configure(HostOptions.Parse(new[] { "--links", "log" }));
        Assert.IsType<LoggingLinkOpener>(UrlManager.Opener);
        UrlManager.Open(UrlType.PRIVACY_POLICY);
        // The sink puts the level and a colon in front, so "info: " is not part of the opener's
        // own message.
        Assert.Contains(LogLines, l => l == "info: link: would open https://rudu.example/privacy");
    }
}
