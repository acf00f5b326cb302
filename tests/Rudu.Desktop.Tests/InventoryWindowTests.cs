using System.Diagnostics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// The ITEMS tab in a real window, driven with real clicks (xdotool) and photographed: the board page with the board
/// in use first, the preview of a board on its match background, a board bought with coins (the header's counter
/// drops) and put in use, and a computer match then drawn on it; and, with no ad to show, an ad-unlocked board
/// that answers with the red toast and keeps its count.
/// </summary>
public sealed class InventoryWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    InteractiveGame? _game;

    public InventoryWindowTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _game?.Dispose();

    static readonly (byte R, byte G, byte B) OceanFrame = (22, 91, 145);
    static readonly (byte R, byte G, byte B) ClassicFrame = (66, 85, 204);
    static readonly (byte R, byte G, byte B) ToastRed = (255, 0, 0);
    static readonly (byte R, byte G, byte B) TabBlue = (53, 91, 232);

    /// <summary>Clicks the ITEMS tab where the bar last came to rest until the screen says it is shown (the banner can lift the bar meanwhile).</summary>
    static string OpenItems(InteractiveGame g)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 30)
        {
            int before = Regex.Matches(g.Log(), "inventory: shown BOARD").Count;
            Press(g, LobbyLog.WaitPoint(g.Log, "inventory:", "tab Inventory"));
            if (Waits.Try(() => Regex.Matches(g.Log(), "inventory: shown BOARD").Count > before, 3))
                return Regex.Matches(g.Log(), @"inventory: shown BOARD[^\n]*")[^1].Value;
        }
        throw new TimeoutException("the ITEMS tab did not open within 30 s");
    }

    /// <summary>
    /// A press held for a quarter of a second at a canvas point, after the pointer has rested there: on a loaded
    /// machine a frame of the software-drawn window can take longer than a short press or a move, and the window's
    /// once-a-frame polling would then miss the press, or read the press or the release where the pointer was
    /// before or went next.
    /// </summary>
    static void Press(InteractiveGame g, (float X, float Y) canvas)
    {
        var x = ((int)MathF.Round(canvas.X / 2f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(canvas.Y / 2f)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The pointer rests at the point before the press and after the release, so neither is read at another place.
        g.Run("xdotool", "mousemove", x, y, "sleep", "0.15", "mousedown", "1", "sleep", "0.25", "mouseup", "1", "sleep", "0.15");
    }

    /// <summary>Escape held a quarter of a second, again until the log says <paramref name="text"/> (bounded).</summary>
    static void EscapeUntil(InteractiveGame g, string text, double seconds = 15)
    {
        var sw = Stopwatch.StartNew();
        int before = Regex.Matches(g.Log(), Regex.Escape(text)).Count;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            g.Run("xdotool", "keydown", "Escape", "sleep", "0.25", "keyup", "Escape");
            if (Waits.Try(() => Regex.Matches(g.Log(), Regex.Escape(text)).Count > before, 3)) return;
        }
        throw new TimeoutException($"'{text}' not in the log within {seconds} s of pressing Escape");
    }

    /// <summary>Clicks the point until the log says <paramref name="text"/> (a fading screen may miss the first click); bounded.</summary>
    static void ClickUntil(InteractiveGame g, Func<(float X, float Y)> point, string text, double seconds = 20)
    {
        var sw = Stopwatch.StartNew();
        int before = Regex.Matches(g.Log(), Regex.Escape(text)).Count;
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            Press(g, point());
            if (Waits.Try(() => Regex.Matches(g.Log(), Regex.Escape(text)).Count > before, 4)) return;
        }
        g.Shot("timeout");
        throw new TimeoutException($"'{text}' not in the log within {seconds} s of clicking");
    }

    /// <summary>Screenshots until <paramref name="done"/> holds for one (bounded); the last one taken.</summary>
    static Screenshot ShotUntil(InteractiveGame g, string name, Func<Screenshot, bool> done, double seconds = Waits.Bound) =>
        Waits.ShotUntil(() => Screenshot.Load(g.Shot(name)), done, seconds);

    static bool Wait(InteractiveGame g, string text, double seconds = 15)
    {
        Assert.True(g.WaitFor(text, seconds), $"'{text}' not in the log within {seconds} s");
        return true;
    }

    [WindowFact]
    public void A_board_is_previewed_bought_with_coins_put_in_use_and_a_computer_match_is_drawn_on_it()
    {
        _game = InteractiveGame.Start("items", _out, null, "--seed", "3");
        if (_game == null) return;
        var g = _game;
        Wait(g, "lobby shown", 60);
        Wait(g, "inventory: downloads done", 30);
        var page = OpenItems(g);
        Assert.StartsWith("inventory: shown BOARD: board_classic, board_ocean", page);
        var shownBoard = ShotUntil(g, "1-items-board", s => s.DistinctColours() > 200);
        Assert.True(shownBoard.DistinctColours() > 200, "the board page is blank");

        Press(g, LobbyLog.WaitPoint(g.Log, "inventory: shown BOARD", "board_ocean picture"));
        Wait(g, "inventory: preview BOARD board_ocean open");
        // The match background frames the board card: its deep indigo fills the stage's edges.
        var preview = ShotUntil(g, "2-preview-ocean", s => s.Count(60, 240, 100, 780, (41, 54, 132), 60) > 8000);
        Assert.True(preview.Count(60, 240, 100, 780, (41, 54, 132), 60) > 8000, "no match background behind the previewed board");

        // Bought: the header's coin counter changes from 1K to 500.
        Press(g, LobbyLog.WaitPoint(g.Log, "inventory: preview BOARD board_ocean open", "action"));
        Wait(g, "inventory: BOARD board_ocean now EQUIPE (0/500)");
        var bought = ShotUntil(g, "3-bought", s => Changed(preview, s, 300, 25, 380, 70) > 60);
        Assert.True(Changed(preview, bought, 300, 25, 380, 70) > 60, "the header's coin counter did not change");

        Press(g, LobbyLog.WaitPoint(g.Log, "inventory: preview BOARD board_ocean open", "action"));
        Wait(g, "inventory: BOARD board_ocean now EQUIPPED (0/500)");
        ShotUntil(g, "4-in-use", s => Changed(bought, s, 130, 620, 410, 720) > 500);
        EscapeUntil(g, "inventory: preview closed");
        EscapeUntil(g, "inventory: hidden");

        const string open = "set-up: COMPUTER open";
        ClickUntil(g, () => LobbyLog.WaitPoint(g.Log, "lobby: play", "COMPUTER"), open);
        ClickUntil(g, () => LobbyLog.WaitPoint(g.Log, open, "PLAY"), "lobby: starting COMPUTER match");
        Wait(g, "match: YOU to roll", 40);
        var match = ShotUntil(g, "5-match-ocean", s => s.Count(6, 240, 24, 720, OceanFrame, 40) > 1500);
        int ocean = match.Count(6, 240, 24, 720, OceanFrame, 40), classic = match.Count(6, 240, 24, 720, ClassicFrame, 40);
        _out.WriteLine($"board frame pixels: ocean {ocean}, classic {classic}");
        Assert.True(ocean > 1500 && ocean > 4 * classic, $"the match is not drawn on the ocean board (ocean {ocean}, classic {classic})");
        Assert.DoesNotContain("[error]", g.Log());
    }

    [WindowFact]
    public void With_no_ad_to_show_an_ad_board_answers_with_the_red_toast_and_keeps_its_count()
    {
        _game = InteractiveGame.Start("items-nofill", _out, null, "--seed", "3", "--ads", "nofill");
        if (_game == null) return;
        var g = _game;
        Wait(g, "lobby shown", 60);
        Wait(g, "inventory: downloads done", 30);
        OpenItems(g);
        var before = ShotUntil(g, "1-items-nofill", s => s.DistinctColours() > 200);
        int redBefore = before.Count(0, 0, 540, 960, ToastRed, 60);

        for (int tap = 1; tap <= 2; tap++)
        {
            Press(g, LobbyLog.WaitPoint(g.Log, "inventory: shown BOARD", "board_candy action"));
            int n = tap;
            Assert.True(Waits.Try(() => Regex.Matches(g.Log(), "inventory: BOARD board_candy not paid; it stays ADS").Count >= n, 15), $"tap {tap} on the ad board had no answer");
            var toast = ShotUntil(g, $"2-toast-{tap}", s => s.Count(0, 0, 540, 960, ToastRed, 60) > redBefore + 150);
            Assert.True(toast.Count(0, 0, 540, 960, ToastRed, 60) > redBefore + 150, $"no red toast after tap {tap}");
            // The toast goes before the next tap, so the next one is seen anew.
            var gone = ShotUntil(g, $"3-after-toast-{tap}", s => s.Count(0, 0, 540, 960, ToastRed, 60) < redBefore + 50);
            Assert.True(gone.Count(0, 0, 540, 960, ToastRed, 60) < redBefore + 50, $"the toast of tap {tap} stayed");
        }
        Assert.DoesNotContain("board_candy now", g.Log());
        Assert.DoesNotContain("[error]", g.Log());
    }

    [WindowFact]
    public void An_owned_avatar_chosen_in_the_profile_is_in_use_in_the_header_and_the_next_match_and_after_a_restart()
    {
        _game = InteractiveGame.Start("profile-avatar", _out, null, "--seed", "3", "--ads", "nofill");
        if (_game == null) return;
        var g = _game;
        var leo = Mean(Screenshot.Load(Asset("inventory/avatars/avatar_leo.jpg")));
        var mia = Mean(Screenshot.Load(Asset("inventory/avatars/avatar_mia.jpg")));
        Wait(g, "lobby shown", 60);
        Wait(g, "inventory: downloads done", 30);
        var before = ShotUntil(g, "1-lobby-leo", s => Closer(Mean(s, Header), leo, mia));
        Assert.True(Closer(Mean(before, Header), leo, mia), "the header does not show the first avatar");

        Press(g, LobbyLog.WaitPoint(g.Log, "inventory:", "profile"));
        Wait(g, "profile: items shown");
        // The Avatars tab (until the window shows it selected), then the owned avatar.
        var tab = LobbyLog.WaitPoint(g.Log, "profile: items shown", "AVATAR tab");
        var sw = Stopwatch.StartNew();
        while (Screenshot.Distance(Screenshot.Load(g.Shot("2-profile-tab")).At((int)(tab.X / 2), (int)(tab.Y / 2) - 14), TabBlue) > 60)
        {
            Assert.True(sw.Elapsed.TotalSeconds < 15, "the Avatars tab did not open");
            Press(g, tab);
        }
        ClickUntil(g, () => LobbyLog.WaitPoint(g.Log, "profile: items shown", "avatar_mia"), "inventory: AVATAR avatar_mia now EQUIPPED");
        g.Shot("2-profile-mia");
        EscapeUntil(g, "profile: closed");
        var after = ShotUntil(g, "3-lobby-mia", s => Closer(Mean(s, Header), mia, leo));
        Assert.True(Closer(Mean(after, Header), mia, leo), "the header does not show the avatar chosen");

        const string open = "set-up: COMPUTER open";
        ClickUntil(g, () => LobbyLog.WaitPoint(g.Log, "lobby: play", "COMPUTER"), open);
        ClickUntil(g, () => LobbyLog.WaitPoint(g.Log, open, "PLAY"), "lobby: starting COMPUTER match");
        Wait(g, "match: YOU to roll", 40);
        var match = ShotUntil(g, "4-match-mia", s => Closer(Mean(s, Seat), mia, leo));
        Assert.True(Closer(Mean(match, Seat), mia, leo), "the player's seat does not show the avatar chosen");

        g.Restart(null, "--seed", "3", "--ads", "nofill");
        Wait(g, "lobby shown", 60);
        // The second start of the day offers the daily bonus over the lobby: close it to see the header.
        g.WaitStill("lobby shown");
        if (g.Log().Contains("daily bonus: today's slot", StringComparison.Ordinal)) EscapeUntil(g, "daily bonus: closed");
        var again = ShotUntil(g, "5-lobby-after-restart", s => Closer(Mean(s, Header), mia, leo));
        Assert.True(Closer(Mean(again, Header), mia, leo), "the avatar chosen is not in use after a restart");
        Assert.DoesNotContain("[error]", g.Log());
    }

    static string Asset(string relative) => Path.Combine(Path.GetDirectoryName(GameProcess.GameDll())!, "assets", relative);

    // A patch of the picture's background, left of the face: in an avatar picture of that size at that corner.
    static (int x0, int y0, int x1, int y1) Patch(int x, int y, int size) =>
        (x + size / 5, y + size * 3 / 10, x + size * 3 / 10, y + size * 2 / 5);

    // The header's photo and the player's seat photo in a match, in window pixels.
    static readonly (int x0, int y0, int x1, int y1) Header = Patch(16, 12, 75);
    static readonly (int x0, int y0, int x1, int y1) Seat = Patch(45, 769, 65);

    static (double R, double G, double B) Mean(Screenshot s, (int x0, int y0, int x1, int y1)? area = null)
    {
        var (x0, y0, x1, y1) = area ?? Patch(0, 0, Math.Min(s.Width, s.Height));
        double r = 0, gr = 0, b = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = s.At(x, y);
                r += p.R; gr += p.G; b += p.B; n++;
            }
        return (r / n, gr / n, b / n);
    }

    static double Gap((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>The colour is nearer <paramref name="to"/> than <paramref name="other"/>.</summary>
    static bool Closer((double R, double G, double B) colour, (double R, double G, double B) to, (double R, double G, double B) other) =>
        Gap(colour, to) < Gap(colour, other);

    static int Changed(Screenshot a, Screenshot b, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Screenshot.Distance(a.At(x, y), b.At(x, y)) > 90) n++;
        return n;
    }
}
