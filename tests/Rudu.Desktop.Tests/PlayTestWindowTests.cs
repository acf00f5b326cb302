using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// What a play-test found, checked in a real window with real clicks: framed avatars without corners, a lobby that
/// keeps still when the banner arrives, a focused name field that reads clearly, Escape as the quit dialog's NO,
/// tester rows clear of the match's buttons, a fast result preview that leaves the wallet alone, and a toast when no
/// browser opens a link. Every wait is for a log line or a pixel, with a bound.
/// </summary>
public sealed class PlayTestWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    InteractiveGame? _game;

    public PlayTestWindowTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _game?.Dispose();

    string LogText() => _game!.Log();

    void WaitFor(string text, double seconds = 30)
    {
        _game!.WaitFor(text, seconds);
        Assert.Contains(text, LogText());
    }

    static int Occurrences(string text, string what) => Regex.Matches(text, Regex.Escape(what)).Count;

    /// <summary>Takes screenshots until <paramref name="ok"/> holds for one (or the time is up); the last one.</summary>
    Screenshot ShotUntil(string name, Func<Screenshot, bool> ok, double seconds)
    {
        var sw = Stopwatch.StartNew();
        int n = 0;
        while (true)
        {
            var s = Screenshot.Load(_game!.Shot($"{name}-{n++}"));
            if (ok(s) || sw.Elapsed.TotalSeconds > seconds) return s;
        }
    }

    static double Luminance((byte R, byte G, byte B) c)
    {
        static double L(byte v) { double s = v / 255.0; return s <= 0.03928 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4); }
        return 0.2126 * L(c.R) + 0.7152 * L(c.G) + 0.0722 * L(c.B);
    }

    static double Contrast((byte, byte, byte) a, (byte, byte, byte) b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary>The vertical shift (in window pixels, within ±range) that best lays <paramref name="b"/> over <paramref name="a"/> in the rows given.</summary>
    static int BestShift(Screenshot a, Screenshot b, int y0, int y1, int range)
    {
        int best = 0;
        double bestDiff = double.MaxValue;
        for (int d = -range; d <= range; d++)
        {
            double diff = 0;
            for (int y = y0; y < y1; y += 2)
                for (int x = 10; x < a.Width - 10; x += 4)
                    diff += Screenshot.Distance(a.At(x, y), b.At(x, y + d));
            if (diff < bestDiff) { bestDiff = diff; best = d; }
        }
        return best;
    }

    [WindowFact]
    public void The_lobby_keeps_still_when_the_banner_arrives_and_a_focused_name_field_reads_clearly()
    {
        _game = InteractiveGame.Start("playtest-lobby", _out, null, "--seed", "5");
        if (_game == null) return;
        WaitFor("lobby shown", 60);
        var online = LobbyLog.WaitPoint(LogText, "lobby: play", "ONLINE");
        // The lobby as it stands before the banner, once its loading overlay has gone (the online button's orange shows).
        var before = ShotUntil("before-banner", s => s.At((int)online.X / 2, (int)online.Y / 2).R > 200, 10);
        Assert.DoesNotContain("ads: banner shown", LogText());
        WaitFor("ads: banner shown", 40);
        // The banner strip along the bottom changes once it is drawn.
        var after = ShotUntil("after-banner", s => Enumerable.Range(0, 20).Any(i => Screenshot.Distance(s.At(20 + i * 25, 930), before.At(20 + i * 25, 930)) > 60), 10);
        int shift = BestShift(before, after, 120, 860, 40);
        _out.WriteLine($"lobby shift when the banner arrived: {shift} px");
        Assert.Equal(0, shift);

        // A pass-and-play name field, focused and typed into: its text against its plate.
        _game.Click(LobbyLog.WaitPoint(LogText, "lobby: play", "PVP"));
        WaitFor("set-up: PVP open", 15);
        var field = LobbyLog.WaitPoint(LogText, "set-up: PVP open", "RED name");
        int fx = (int)field.X / 2, fy = (int)field.Y / 2;
        // The popup slides in: press the field until its plate takes the focused tint, then type.
        static bool Focused(Screenshot s, int x, int y) => s.At(x + 60, y - 15) is var c && c.R < 240 && c.R > 150 && Math.Abs(c.R - c.B) < 12;
        for (int i = 0; i < 6; i++)
        {
            _game.Click(field);
            if (Focused(ShotUntil($"focus-{i}", s => Focused(s, fx, fy), 2), fx, fy)) break;
        }
        _game.Type("Ann");
        // The typed text shows: dark pixels on the plate.
        var typed = ShotUntil("focused-field", s => Enumerable.Range(-40, 60).Any(dx => Luminance(s.At(fx + dx, fy)) < 0.1), 10);
        Assert.True(Focused(typed, fx, fy), "the name field never took the focus");
        // The plate's colour is the commonest in the field's rectangle; the text is the colour farthest from it.
        var counts = new Dictionary<(byte, byte, byte), int>();
        for (int y = fy - 20; y <= fy + 20; y++)
            for (int x = fx - 70; x <= fx + 70; x++)
            {
                var c = typed.At(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        var plate = counts.MaxBy(kv => kv.Value).Key;
        var text = counts.Keys.MaxBy(c => Contrast(c, plate));
        double ratio = Contrast(text, plate);
        _out.WriteLine($"focused field: plate {plate}, text {text}, contrast {ratio:0.00}");
        Assert.True(ratio >= 4.5, $"the focused field's text has a contrast of {ratio:0.00}");
    }

    [WindowFact]
    public void In_a_match_avatars_are_round_tester_rows_hide_no_button_and_Escape_is_the_quit_dialogs_NO()
    {
        _game = InteractiveGame.Start("playtest-match", _out, null, "--seed", "6", "--tester", "--open-setup", "computer,4,GREEN,QUICK");
        if (_game == null) return;
        WaitFor("set-up: COMPUTER open", 60);
        // The popup slides in: press PLAY until the lobby says the match is starting.
        var play = LobbyLog.WaitPoint(LogText, "set-up: COMPUTER open", "PLAY");
        for (int i = 0; i < 10 && !LogText().Contains("lobby: starting", StringComparison.Ordinal); i++)
        {
            _game.Click(play);
            _game.WaitFor("lobby: starting", 1.5);
        }
        WaitFor("match: ", 40);

        // The tester rows stand in the banner's strip, below every seat panel and clear of the top bar.
        var die = LobbyLog.WaitPoint(LogText, "tester: die row", "1");
        var win = LobbyLog.WaitPoint(LogText, "tester: winner row", "1");
        Assert.True(die.Y > 1770 && win.Y > 1770, $"tester rows at {die} and {win}");

        // Each framed avatar: the corners of its square picture fall outside the gold ring, on the dark panel.
        var shot = ShotUntil("avatars", s => s.At(77, 800 - 36).R > 150, 10); // the person's gold ring is drawn
        foreach (var (cx, cy) in new[] { (77, 107), (463, 107), (77, 800), (463, 800) })
            foreach (var (dx, dy) in new[] { (-30, -30), (30, -30), (-30, 30), (30, 30) })
            {
                var c = shot.At(cx + dx, cy + dy);
                _out.WriteLine($"avatar ({cx},{cy}) corner ({dx},{dy}): {c}");
                Assert.True(Math.Max(c.R, Math.Max(c.G, c.B)) < 100, $"the avatar at ({cx},{cy}) shows a corner at ({dx},{dy}): {c}");
            }

        // Escape opens the quit dialog, Escape again is its NO: the match goes on and takes the back key again.
        _game.Key("Escape");
        WaitFor("dialog: Quit Game open", 10);
        _game.Key("Escape");
        _game.Key("Escape");
        Waits.Try(() => Occurrences(LogText(), "dialog: Quit Game open") >= 2, Waits.Bound);
        Assert.Equal(2, Occurrences(LogText(), "dialog: Quit Game open"));
        Assert.Equal(1, Occurrences(LogText(), "lobby shown"));
        _game.Shot("quit-dialog-again");
    }

    [WindowFact]
    public void A_result_preview_comes_within_three_seconds_and_leaves_the_wallet_and_statistics_as_they_were()
    {
        _game = InteractiveGame.Start("playtest-preview", _out, null, "--seed", "7", "--result-preview", "2");
        if (_game == null) return;
        WaitFor("result preview: the person at place 2", 60);
        WaitFor("result: buttons ready", 20);
        var log = LogText();
        // From the game's own first frame (the window shows its start colour earlier, before the boot).
        int first = int.Parse(Regex.Match(log, @"first game frame (\d+) ms after start").Groups[1].Value, CultureInfo.InvariantCulture);
        int shown = int.Parse(Regex.Match(log, @"place 2, (\d+) ms after start").Groups[1].Value, CultureInfo.InvariantCulture);
        _out.WriteLine($"first game frame {first} ms, result {shown} ms after start");
        Assert.True(shown - first <= 3000, $"the result came {shown - first} ms after the game's first frame");
        _game.Shot("preview");
        Assert.Contains("the entry fee 100 is not taken", log);

        // The stored profile: the starting wallet and no match counted.
        var profile = Directory.GetFiles(Path.Combine(_game.Dir, "data", "saves"), "*.json")
            .Select(File.ReadAllText).Single(t => t.Contains("\"gameplayInfo\"", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(profile);
        var coins = doc.RootElement.GetProperty("currency").GetProperty("currencyInfos").EnumerateArray()
            .First(c => c.GetProperty("currencyType").GetInt32() == 1).GetProperty("amount").GetInt32();
        Assert.Equal(1000, coins);
        Assert.Equal(0, doc.RootElement.GetProperty("gameplayInfo").GetProperty("totalPlayedMatch").GetInt32());
    }

    [WindowFact]
    public void A_link_tapped_with_no_browser_on_the_machine_shows_a_toast_with_the_address()
    {
        // An opener that finds no browser, as xdg-open does on a machine without one.
        var bin = Path.Combine(Path.GetTempPath(), "rudu-nobrowser-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(bin);
        var opener = Path.Combine(bin, "xdg-open");
        File.WriteAllText(opener, "#!/bin/sh\necho 'xdg-open: no method available for opening' >&2\nexit 3\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var env = new Dictionary<string, string> { ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH") };
        _game = InteractiveGame.Start("playtest-link", _out, env, "--seed", "8", "--show-popup", "settings");
        if (_game == null) return;
        WaitFor("lobby shown", 60);
        // The settings popup's About Us button, where the popup says it is once it stands (its blue shows there).
        var about = LobbyLog.WaitPoint(LogText, "settings: lobby buttons", "AboutUs");
        int ax = (int)about.X, ay = (int)about.Y;
        ShotUntil("settings", s => s.At(ax / 2, ay / 2) is var c && c.B > 180 && c.R < 120, 10);
        _game.Click(ax, ay);
        WaitFor("link: not opened, shown to the player", 20);
        Assert.Contains("https://rudu.example/about", LogText());
        // The toast slides down over the header: its red text shows there.
        static int Red(Screenshot s)
        {
            int n = 0;
            for (int y = 80; y < 150; y++)
                for (int x = 40; x < 500; x++)
                    if (s.At(x, y) is var c && c.R > 170 && c.G < 90 && c.B < 110) n++;
            return n;
        }
        var toast = ShotUntil("toast", s => Red(s) > 150, 10);
        Assert.True(Red(toast) > 150, $"no toast text over the header ({Red(toast)} red px)");
    }

    [WindowFact]
    public void With_storage_short_a_match_shows_the_warning_once()
    {
        _game = InteractiveGame.Start("playtest-storage", _out, new Dictionary<string, string> { ["RUDU_MATCH_SPEED"] = "8" },
            "--seed", "4", "--fake-free-storage-mb", "1", "--ads", "nofill", "--open-setup", "computer,2,RED,CLASSIC");
        if (_game == null) return;
        var closeRe = new Regex(@"dialog: Low Memory ! open; Close at (\d+),(\d+)");
        var rollRe = new Regex(@"match: (.+?) to roll, die at (\d+),(\d+)");
        var pawnRe = new Regex(@"match: pawn \w+ offered at (-?\d+),(-?\d+)");
        WaitFor("set-up: COMPUTER open", 60);

        // Whatever warns in the lobby (its picture downloads) is closed before the match; the match is then played
        // by the die and the first offered pawn, and every warning that opens is closed with its button.
        int rolled = 0, picked = 0, mark = -1;
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < 150 && !_game.HasExited)
        {
            var log = LogText();
            var dialogs = closeRe.Matches(log);
            // A warning up is closed with its button before anything else is pressed (a press meant for the board
            // would land on the warning's backdrop and close it instead).
            if (dialogs.Count > Occurrences(log, "dialog: closed"))
            {
                _game.TryTap((float.Parse(dialogs[^1].Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(dialogs[^1].Groups[2].Value, CultureInfo.InvariantCulture)), "dialog: closed");
                continue;
            }
            if (mark < 0)
            {
                if (log.Contains("lobby: starting", StringComparison.Ordinal)) { mark = log.IndexOf("lobby: starting", StringComparison.Ordinal); continue; }
                _game.TryTap(LobbyLog.WaitPoint(LogText, "set-up: COMPUTER open", "PLAY"), "lobby: starting");
                continue;
            }
            var match = log[mark..];
            if (match.Contains("match: result shown", StringComparison.Ordinal)) break;
            var rolls = rollRe.Matches(match);
            if (rolls.Count >= 10) break;
            for (; rolled < rolls.Count; rolled++)
                _game.TryTap((float.Parse(rolls[rolled].Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(rolls[rolled].Groups[3].Value, CultureInfo.InvariantCulture)), "ui: press PlayerUI");
            var pawns = pawnRe.Matches(match);
            if (picked < pawns.Count)
            {
                _game.TryTap((float.Parse(pawns[^1].Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(pawns[^1].Groups[2].Value, CultureInfo.InvariantCulture) - 20), " tapped");
                picked = pawns.Count;
            }
            // The next line the game writes.
            Waits.Try(() => LogText().Length != log.Length, 1);
        }
        Assert.True(mark >= 0, "the match never started");
        var played = LogText()[mark..];
        int turns = rollRe.Matches(played).Count, warnings = Occurrences(played, "dialog: Low Memory ! open");
        _out.WriteLine($"storage short: {turns} turns, {warnings} warning(s) in the match");
        Assert.True(turns >= 6, $"only {turns} turns were played");
        Assert.Equal(1, warnings);
        _game.Shot("storage-after");
    }
}
