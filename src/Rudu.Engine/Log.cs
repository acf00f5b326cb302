namespace Rudu.Engine;

/// <summary>The engine's one log. Lines go to standard error and to an optional sink (the debug console, a file, a test).</summary>
public static class Log
{
    public static Action<string, string>? Sink;
    public static bool Quiet;

    public static void Info(string msg) => Write("info", msg);
    public static void Warn(string msg) => Write("warn", msg);
    public static void Error(string msg) => Write("error", msg);

    static void Write(string level, string msg)
    {
        if (!Quiet) Console.Error.WriteLine($"[{level}] {msg}");
        Sink?.Invoke(level, msg);
    }
}
