namespace Rudu.Engine;

/// <summary>The engine's one log. Lines go to standard error and to an optional sink (the debug console, a file, a test).</summary>
public static class Log
{
    public static Action<string, string>? Sink;
    public static bool Quiet;

    public static void Info(string msg) => Write("info", msg);
    public static void Warn(string msg) => Write("warn", msg);
    public static void Error(string msg) => Write("error", msg);

    /// <summary>On under --log-taps: <see cref="Tap"/> lines reach the log.</summary>
    public static bool Taps;

    /// <summary>A line that says where buttons sit on the canvas, for window tests that click them; written only under --log-taps.</summary>
    public static void Tap(string msg)
    {
        if (Taps) Write("info", msg);
    }

    static long _lines;

    /// <summary>Under --log-taps: how many lines have been written (the mark that the game is at rest follows them).</summary>
    internal static long Lines => Interlocked.Read(ref _lines);

    static void Write(string level, string msg)
    {
        if (Taps) Interlocked.Increment(ref _lines);
        if (!Quiet) Console.Error.WriteLine($"[{level}] {msg}");
        Sink?.Invoke(level, msg);
    }
}
