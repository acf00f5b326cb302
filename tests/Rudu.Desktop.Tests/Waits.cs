using System.Diagnostics;

namespace Rudu.Desktop.Tests;

/// <summary>
/// Bounded waits for the window tests: a condition polled until it holds, and a failure that names what was awaited.
/// The game writes the marks these waits read when it runs with --log-taps: "tweens: still" when its last animation
/// with an end is over, "ui: press NAME" and "ui: click NAME" when a control took a press or a click.
/// </summary>
public static class Waits
{
    /// <summary>The bound of a wait that has no reason for another: generous, so a busy machine does not fail a test.</summary>
    public const double Bound = 25;

    public const string Still = "tweens: still";
    public const string Press = "ui: press ";
    public const string Clicked = "ui: click ";

    static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(40);

    /// <summary>True once <paramref name="done"/> holds; false when <paramref name="seconds"/> passed first (or <paramref name="ended"/> says there is no point).</summary>
    public static bool Try(Func<bool> done, double seconds, Func<bool>? ended = null)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds || ended?.Invoke() == true) return done();
            Thread.Sleep(Poll);
        }
        return true;
    }

    /// <summary>Waits until <paramref name="done"/> holds; a <see cref="TimeoutException"/> naming <paramref name="what"/> after <paramref name="seconds"/>.</summary>
    public static void Until(Func<bool> done, double seconds, string what, Func<bool>? ended = null)
    {
        if (!Try(done, seconds, ended)) throw new TimeoutException($"waited {seconds} s for {what}");
    }

    /// <summary>
    /// True when the log, after the last line holding <paramref name="after"/>, says the animations came to rest.
    /// The line must be one the game writes once the animations it waits out have started (a popup's "open" line, "lobby shown").
    /// </summary>
    public static bool StillAfter(string log, string after)
    {
        int i = log.LastIndexOf(after, StringComparison.Ordinal);
        return i >= 0 && log.IndexOf(Still, i + after.Length, StringComparison.Ordinal) >= 0;
    }

    /// <summary>Waits until the animations after the last line holding <paramref name="after"/> are over.</summary>
    public static void UntilStill(Func<string> log, string after, double seconds = Bound) =>
        Until(() => StillAfter(log(), after), seconds, $"the animations after '{after}' to end ('{Still}')");

    /// <summary>Screenshots (taken by <paramref name="shot"/>) until one satisfies <paramref name="ok"/>; the last one after <paramref name="seconds"/>.</summary>
    public static Screenshot ShotUntil(Func<Screenshot> shot, Func<Screenshot, bool> ok, double seconds = Bound)
    {
        Screenshot? last = null;
        Try(() => ok(last = shot()), seconds);
        return last!;
    }
}
