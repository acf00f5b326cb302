using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// The game's roads from the lobby and back, played in a real window on the shared virtual display with real mouse
/// clicks and typing (xdotool), with a screenshot of each screen: a computer match ended by the tester winner button,
/// a pass-and-play match with typed names quit through the quit dialog, an online match with an entry fee played to
/// its paid result, and a quit computer match continued from the lobby after a rewarded ad.
/// </summary>
public sealed class RoadWindowTests : IDisposable
{
    readonly ITestOutputHelper _out;
    RoadGame? _game;

    public RoadWindowTests(ITestOutputHelper output) { _out = output; }

    public void Dispose() => _game?.Dispose();

    static bool Tool(string name) => File.Exists("/usr/bin/" + name) || File.Exists("/usr/local/bin/" + name);

    bool Start(string name, Dictionary<string, string> env, params string[] options)
    {
        if (!Tool("Xvfb") || !Tool("xdotool") || !Tool("import"))
        {
            _out.WriteLine("not run: needs Xvfb, xdotool and ImageMagick's import");
            return false;
        }
        _game = new RoadGame(_out, GameProcess.NewWorkDir(name), env, options);
        return true;
    }

    /// <summary>Pixels of the board square (in window pixels, the canvas at half size) that differ clearly between two shots.</summary>
    /// <summary>
    /// Pixels that differ on the board's cross of squares (the two arms, where the pawns out of their houses stand).
    /// The houses are left out: the seat to play has its house pulse, so they change from one moment to the next.
    /// </summary>
    static int BoardPixelsChanged(Screenshot a, Screenshot b)
    {
        int n = 0;
        for (int y = 230; y < 730; y++)
            for (int x = 20; x < 520; x++)
            {
                bool onCross = (x >= 222 && x < 318) || (y >= 432 && y < 528);
                if (onCross && Screenshot.Distance(a.At(x, y), b.At(x, y)) > 90) n++;
            }
        return n;
    }

    [WindowFact]
    public void A_computer_match_ends_on_the_result_screen_and_a_pass_and_play_match_shows_the_typed_names()
    {
        if (!Start("road-local", new(), "--seed", "3", "--tester")) return;
        var g = _game!;
        int mark = g.Mark();
        g.WaitFor("lobby shown", mark, 60);
        g.WaitStill(mark, "lobby shown");
        Assert.True(g.Shot("1-lobby").DistinctColours() > 50, "the lobby is blank");

        // 1. COMPUTER: 4 players, GREEN, QUICK; the tester winner button ends it on the result screen; LOBBY goes back.
        mark = g.Mark();
        g.Tap(g.Point(mark, "lobby: play", "COMPUTER", fromStart: true));
        const string computer = "set-up: COMPUTER open";
        g.WaitFor(computer, mark);
        g.WaitStill(mark, computer);
        foreach (var choice in new[] { "4p", "GREEN", "QUICK" }) g.Tap(g.Point(mark, computer, choice));
        g.WaitStill(mark, Waits.Clicked);
        g.Shot("1-computer-setup");
        g.Tap(g.Point(mark, computer, "PLAY"));
        g.WaitFor("lobby: starting COMPUTER match: 4 seats, GREEN, QUICK", mark);
        g.WaitFor("match: YOU to roll", mark, 30);
        g.WaitStill(mark, "match: YOU to roll");
        g.Shot("1-computer-board");
        g.Tap(g.Point(mark, "tester: winner row", "1"));
        g.WaitFor("tester winner: YOU declared finished", mark);
        g.WaitThroughAds("match: result shown, winner YOU", mark, 20);
        g.WaitFor("result: buttons ready", mark, 15);
        g.WaitStill(mark, "result: buttons ready");
        var result = g.Shot("1-computer-result");
        Assert.True(result.DistinctColours() > 200, "the result screen is blank");
        int back = g.Mark();
        g.Tap(g.Point(mark, "result: buttons ready", "Lobby"));
        g.WaitFor("result: answered Lobby", back);
        g.WaitThroughAds("lobby shown", back, 30);
        g.WaitStill(back, "lobby shown");
        g.DismissDailyBonus(back);
        g.Shot("1-lobby-again");
        Assert.DoesNotContain("coins credited", g.Log);

        // 2. PASS & PLAY: two names typed into the set-up's fields reach the board; Escape and YES quit to the lobby.
        mark = g.Mark();
        g.Tap(g.Point(mark, "lobby: play", "PVP", fromStart: true));
        const string pvp = "set-up: PVP open";
        g.WaitFor(pvp, mark);
        g.WaitStill(mark, pvp);
        g.Tap(g.Point(mark, pvp, "RED name"));
        g.Type("Ann", mark);
        g.Tap(g.Point(mark, pvp, "YELLOW name"));
        g.Type("Bob", mark);
        g.WaitStill(mark, "now 'Bob'");
        g.Shot("2-pvp-setup-names");
        g.Tap(g.Point(mark, pvp, "PLAY"));
        g.WaitFor("lobby: starting PVP match: 2 seats, RED, CLASSIC, names Ann, Bob", mark);
        g.WaitFor("match: Ann to roll", mark, 30);
        g.WaitStill(mark, "match: Ann to roll");
        g.Shot("2-pvp-board-names");
        int quit = g.Mark();
        const string dialog = "dialog: Quit Game open";
        g.Key("Escape", dialog, quit);
        g.WaitStill(quit, dialog);
        g.Shot("2-pvp-quit-dialog");
        g.Tap(g.Point(quit, dialog, "YES"));
        g.WaitThroughAds("lobby shown", quit, 30);
        g.WaitStill(quit, "lobby shown");
        g.DismissDailyBonus(quit);
        Assert.True(g.Shot("2-lobby-after-quit").DistinctColours() > 50, "the lobby is blank after the quit");
        Assert.DoesNotContain("[error]", g.Log);
    }

    [WindowFact]
    public void An_online_match_with_a_fee_pays_its_prize_and_a_quit_computer_match_continues_after_a_rewarded_ad()
    {
        if (!Start("road-online", new() { ["RUDU_MATCH_SPEED"] = "8" }, "--seed", "3", "--ads-fast")) return;
        var g = _game!;
        int mark = g.Mark();
        g.WaitFor("lobby shown", mark, 60);
        g.WaitStill(mark, "lobby shown");
        g.Shot("3-lobby");

        // 3. PLAY ONLINE: 4 players, QUICK (a seat is done with its first pawn home), one fee step up.
        g.Tap(g.Point(mark, "lobby: play", "ONLINE", fromStart: true));
        const string online = "set-up: ONLINE open";
        g.WaitFor(online, mark);
        g.WaitStill(mark, online);
        foreach (var choice in new[] { "4p", "QUICK", "fee plus" }) g.Tap(g.Point(mark, online, choice));
        g.WaitStill(mark, Waits.Clicked);
        g.Shot("3-online-setup");
        g.Tap(g.Point(mark, online, "PLAY"));
        var start = new Regex(@"lobby: starting ONLINE match: 4 seats, RED, QUICK, fee (\d+)");
        g.WaitFor("lobby: starting ONLINE match", mark);
        int fee = int.Parse(start.Match(g.Log).Groups[1].Value, CultureInfo.InvariantCulture);
        g.WaitFor("search: 3 opponents", mark, 30);
        g.Shot("3-online-search");

        int rolls = g.Play(mark, untilRolls: int.MaxValue, seconds: 150, shotAtRoll: 2, shotName: "3-online-match");
        _out.WriteLine($"online: {rolls} rolls clicked");
        g.WaitFor("result: buttons ready", mark, 15);
        g.WaitStill(mark, "result: buttons ready");
        g.Shot("3-online-result");
        // Places 1 to 3 of 4 win a prize (COLLECT); the last place is offered its fee back after a rewarded ad instead.
        bool prize = Regex.IsMatch(g.Since(mark), @"result: buttons ready;[^\n]*[ ;]Collect at");
        string pay = prize ? "Collect" : "Refund";
        _out.WriteLine($"online: the result offers {pay}");
        int collect = g.Mark();
        // An early end (the person done while others play on) can be followed at once by the match's own end, which
        // opens the screen again: tap once the last opening has come to rest, and again if that tap fell into a new one.
        string answer = prize ? "coins credited" : "ads: showing rewarded";
        for (int attempt = 0; attempt < 4 && !g.Since(collect).Contains(answer); attempt++)
        {
            g.WaitStill(mark, "result: buttons ready");
            int tap = g.Mark();
            g.Tap(g.Point(mark, "result: buttons ready", pay));
            g.Until(() => g.Since(tap).Contains(answer) || g.Since(tap).Contains("result: buttons ready"), Waits.Bound, $"'{answer}' or the result screen again");
        }
        g.WaitFor(answer, collect, 10);
        // The coins on their way to the counter (or the rewarded ad): a picture of the moment, nothing read from it.
        g.Shot("3-online-coins-flying");
        var credited = new Regex(@"result: (\d+) coins credited, (\d+) held");
        g.WaitFor("coins credited", collect);
        var c = credited.Match(g.Since(collect));
        int paid = int.Parse(c.Groups[1].Value, CultureInfo.InvariantCulture), held = int.Parse(c.Groups[2].Value, CultureInfo.InvariantCulture);
        _out.WriteLine($"online: fee {fee}, paid {paid}, held {held}");
        Assert.True(paid > 0);
        if (!prize) Assert.Equal(fee, paid);
        // The wallet starts at 1000 coins; the fee went at the match's start, the payout comes back.
        Assert.Equal(1000 - fee + paid, held);
        g.WaitStill(collect, "coins credited");
        g.Shot("3-online-collected");
        // After an early end (the person done while others play on) Lobby and Watch slide in; otherwise it goes back.
        g.Until(() => g.Since(collect).Contains("result: answered Lobby") || g.Since(collect).Contains("result: buttons ready"), Waits.Bound,
            "the result to go back to the lobby or to offer Lobby and Watch");
        if (g.Since(collect).Contains("result: buttons ready")) g.Tap(g.Point(collect, "result: buttons ready", "Lobby"));
        g.WaitFor("result: answered Lobby", collect);
        g.WaitThroughAds("lobby shown", collect, 30);
        g.WaitStill(collect, "lobby shown");
        g.DismissDailyBonus(collect);
        g.Shot("3-lobby-paid");

        // 4. COMPUTER: a few turns, Escape and YES; the lobby's set-up then offers CONTINUE, which runs a rewarded ad.
        mark = g.Mark();
        g.Tap(g.Point(mark, "lobby: play", "COMPUTER", fromStart: true));
        const string computer = "set-up: COMPUTER open";
        g.WaitFor(computer, mark);
        g.WaitStill(mark, computer);
        g.Tap(g.Point(mark, computer, "PLAY"));
        g.WaitThroughAds("lobby: starting COMPUTER match: 2 seats, RED, CLASSIC", mark, 30);
        g.Play(mark, untilRolls: 4, seconds: 60, shotAtRoll: 0, shotName: null);
        g.WaitStill(mark, " to roll, die at ");
        var beforeQuit = g.Shot("4-computer-before-quit");
        int quit = g.Mark();
        const string dialog = "dialog: Quit Game open";
        g.Key("Escape", dialog, quit);
        g.Tap(g.Point(quit, dialog, "YES"));
        g.WaitThroughAds("lobby shown", quit, 30);
        g.WaitStill(quit, "lobby shown");
        g.DismissDailyBonus(quit);

        mark = g.Mark();
        g.Tap(g.Point(mark, "lobby: play", "COMPUTER", fromStart: true));
        g.WaitFor(computer, mark);
        g.WaitStill(mark, computer);
        g.Shot("4-setup-continue");
        g.Tap(g.Point(mark, computer, "CONTINUE"));
        g.WaitFor("ads: showing rewarded", mark, 10);
        g.WaitStill(mark, "ads: showing rewarded");
        g.Shot("4-rewarded-ad");
        g.WaitFor("lobby: starting COMPUTER match: 2 seats, RED, CLASSIC, resumed", mark, 20);
        Assert.Matches(@"ads: rewarded request \d+ answered shown", g.Since(mark));
        g.WaitThroughAds("match: YOU to roll", mark, 30);
        g.WaitStill(mark, "match: YOU to roll");
        // The board's pictures decode off the main thread after the scene change and show together once ready (on
        // a loaded machine after the first roll is offered): the shot is taken again until the board is drawn.
        var resumed = Waits.ShotUntil(() => g.Shot("4-computer-resumed"), s => s.Count(20, 230, 520, 730, (255, 255, 255), 40) > 20_000);
        // The board (its pawns where they stood) comes back as it was left.
        int changed = BoardPixelsChanged(beforeQuit, resumed);
        _out.WriteLine($"continue: {changed} board pixels differ from the board before the quit");
        Assert.True(changed < 1500, $"the resumed board differs from the one left ({changed} pixels)");
        Assert.DoesNotContain("the match starts new", g.Since(mark));
        Assert.DoesNotContain("[error]", g.Log);
    }
}

/// <summary>The game in a window of the shared virtual display, its log, and the person's hands (xdotool).</summary>
sealed class RoadGame : IDisposable
{
    static readonly Regex RollLine = new(@"match: (.+?) to roll, die at (\d+),(\d+)");
    static readonly Regex PawnLine = new(@"match: pawn (\w+) offered at (-?\d+),(-?\d+), (\d+) to go");
    static readonly Regex CloseLine = new(@"ads: interstitial close at (\d+),(\d+)");

    readonly ITestOutputHelper _out;
    readonly Process _game;
    readonly StringBuilder _log = new();
    readonly string _dir, _display;
    string? _window;
    int _adsClosed;

    public RoadGame(ITestOutputHelper output, string dir, Dictionary<string, string> env, string[] options)
    {
        _out = output;
        _dir = dir;
        _display = VirtualDisplay.Get();
        _game = LoggedGame.Start(dir, _display, env, options, _log);
    }

    public string Log { get { lock (_log) return _log.ToString(); } }

    public bool HasExited => _game.HasExited;

    /// <summary>Where the log stands now: later waits look only at what comes after it.</summary>
    public int Mark() { lock (_log) return _log.Length; }

    /// <summary>Closes the daily bonus when the lobby offered it after <paramref name="since"/> (it opens after a match).</summary>
    public void DismissDailyBonus(int since)
    {
        if (!Since(since).Contains("daily bonus: today's slot", StringComparison.Ordinal)) return;
        Key("Escape", "daily bonus: closed", since);
        WaitStill(since, "daily bonus: closed");
    }

    public string Since(int mark) { lock (_log) return _log.ToString(mark, _log.Length - mark); }

    /// <summary>Waits until <paramref name="done"/> holds; fails naming <paramref name="what"/> after <paramref name="seconds"/> or when the game ended.</summary>
    public void Until(Func<bool> done, double seconds, string what)
    {
        if (Waits.Try(done, seconds, () => _game.HasExited)) return;
        if (_game.HasExited) throw new InvalidOperationException($"the game ended (exit {_game.ExitCode}) before {what}");
        throw new TimeoutException($"waited {seconds} s for {what}");
    }

    public void WaitFor(string text, int since, double seconds = 20) =>
        Until(() => Since(since).Contains(text, StringComparison.Ordinal), seconds, $"'{text}' in the log");

    /// <summary>Waits until the animations after the last line (after <paramref name="since"/>) holding <paramref name="after"/> are over.</summary>
    public void WaitStill(int since, string after, double seconds = Waits.Bound) =>
        Until(() => Waits.StillAfter(Since(since), after), seconds, $"the animations after '{after}' to end ('{Waits.Still}')");

    /// <summary>Waits for <paramref name="text"/>, closing with a click every interstitial that opens meanwhile.</summary>
    public void WaitThroughAds(string text, int since, double seconds) =>
        Until(() =>
        {
            CloseAds();
            return Since(since).Contains(text, StringComparison.Ordinal);
        }, seconds, $"'{text}' in the log (closing the interstitials meanwhile)");

    void CloseAds()
    {
        var all = CloseLine.Matches(Log);
        for (; _adsClosed < all.Count; _adsClosed++)
        {
            Shot($"ad-interstitial-{_adsClosed + 1}");
            Tap((float.Parse(all[_adsClosed].Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(all[_adsClosed].Groups[2].Value, CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>A logged tap point after <paramref name="since"/> (or anywhere in the log).</summary>
    public (float X, float Y) Point(int since, string prefix, string name, bool fromStart = false) =>
        LobbyLog.WaitPoint(fromStart ? () => Log : () => Since(since), prefix, name);

    /// <summary>
    /// Plays the person's side of the match under way: a click on the die at each roll line, a click on the first
    /// offered pawn after it; until <paramref name="untilRolls"/> rolls or the result. Returns the rolls clicked.
    /// </summary>
    public int Play(int since, int untilRolls, double seconds, int shotAtRoll, string? shotName)
    {
        var sw = Stopwatch.StartNew();
        int seen = 0, rolls = 0;
        bool pawnPicked = true;
        (string Name, float X, float Y, int ToGo)? best = null;
        while (sw.Elapsed.TotalSeconds < seconds && !_game.HasExited)
        {
            var text = Since(since);
            if (text.Contains("match: result shown")) return rolls;
            CloseAds();
            var lines = text.Split('\n');
            for (; seen < lines.Length - 1; seen++)
            {
                var r = RollLine.Match(lines[seen]);
                if (r.Success)
                {
                    if (rolls >= untilRolls) return rolls;
                    // The die takes the press itself (a roll that the turn's timer started first ignores it).
                    TryTap((float.Parse(r.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(r.Groups[3].Value, CultureInfo.InvariantCulture)), Waits.Press);
                    rolls++;
                    pawnPicked = false;
                    if (rolls == shotAtRoll && shotName != null) Shot(shotName);
                    continue;
                }
                var p = PawnLine.Match(lines[seen]);
                // The offered pawns come in one batch: the one nearest its finish is taken (one pawn home ends a quick match).
                if (p.Success && !pawnPicked && (best == null || int.Parse(p.Groups[4].Value, CultureInfo.InvariantCulture) < best.Value.ToGo))
                    best = (p.Groups[1].Value, float.Parse(p.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(p.Groups[3].Value, CultureInfo.InvariantCulture),
                        int.Parse(p.Groups[4].Value, CultureInfo.InvariantCulture));
            }
            if (best is { } pick)
            {
                pawnPicked = true;
                best = null;
                // Unconfirmed when the turn's timer moved a pawn first: the match goes on either way.
                TryTap((pick.X, pick.Y), $"match: pawn {pick.Name} tapped");
            }
            // The next line the match writes.
            Waits.Try(() => Since(since).Length != text.Length, 1);
        }
        if (untilRolls == int.MaxValue) throw new TimeoutException($"the match did not end within {seconds} s ({rolls} rolls)");
        return rolls;
    }

    string Window()
    {
        if (_window != null) return _window;
        string? id = null;
        if (Waits.Try(() => !string.IsNullOrWhiteSpace(id = Run("xdotool", "search", "--pid", _game.Id.ToString(CultureInfo.InvariantCulture))
                .Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault()), 30))
            return _window = id!.Trim();
        throw new InvalidOperationException("no window of the game on the display within 30 s");
    }

    /// <summary>Window pixels per canvas pixel (the canvas fills the window's width).</summary>
    float Scale()
    {
        var geometry = Run("xdotool", "getwindowgeometry", Window());
        var m = Regex.Match(geometry, @"Geometry: (\d+)x(\d+)");
        return m.Success ? int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) / 1080f : 0.5f;
    }

    float? _scale;

    /// <summary>A press held for a few frames at a canvas point (the window polls the button once a frame), after the pointer rested there.</summary>
    void Press((float X, float Y) canvas)
    {
        float s = _scale ??= Scale();
        var x = ((int)MathF.Round(canvas.X * s)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(canvas.Y * s)).ToString(CultureInfo.InvariantCulture);
        Run("xdotool", "mousemove", "--window", Window(), x, y, "sleep", "0.05", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
    }

    /// <summary>
    /// Presses a canvas point until the log says <paramref name="confirm"/> ("ui: click" by default: a control took it),
    /// up to three presses (a busy window can miss one); false when none was confirmed.
    /// </summary>
    bool TryTap((float X, float Y) canvas, string confirm = Waits.Clicked)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            int mark = Mark();
            Press(canvas);
            if (Waits.Try(() => Since(mark).Contains(confirm, StringComparison.Ordinal), 8, () => _game.HasExited)) return true;
        }
        return false;
    }

    /// <summary>Clicks a control at a canvas point and waits until the game took it (pressed again when it was missed).</summary>
    public void Tap((float X, float Y) canvas, string confirm = Waits.Clicked)
    {
        if (!TryTap(canvas, confirm)) throw new TimeoutException($"three presses at {canvas.X:0},{canvas.Y:0} brought no '{confirm.Trim()}' line");
    }

    /// <summary>
    /// A key held a quarter of a second (a press and release within one frame would not be seen), again until the log
    /// says <paramref name="confirm"/> after <paramref name="since"/> (bounded).
    /// </summary>
    public void Key(string key, string confirm, int since)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            Run("xdotool", "keydown", key, "sleep", "0.25", "keyup", key);
            if (Waits.Try(() => Since(since).Contains(confirm, StringComparison.Ordinal), 8, () => _game.HasExited)) return;
        }
        throw new TimeoutException($"three presses of {key} brought no '{confirm}' line");
    }

    /// <summary>Types into the field with the keyboard focus and waits until the field holds the text.</summary>
    public void Type(string text, int since)
    {
        Run("xdotool", "type", "--delay", "90", text);
        WaitFor($" now '{text}'", since, 15);
    }

    public Screenshot Shot(string name)
    {
        var path = Path.Combine(_dir, name + ".png");
        Run("import", "-window", Window(), path);
        _out.WriteLine($"screenshot {path}");
        return Screenshot.Load(path);
    }

    string Run(string file, params string[] args) => LoggedGame.RunClient(_display, file, args);

    public void Dispose()
    {
        LoggedGame.Stop(_game);
        var log = Log;
        _out.WriteLine(log.Length > 6000 ? log[^6000..] : log);
    }
}
