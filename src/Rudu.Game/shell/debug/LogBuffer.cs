using Rudu.Engine;

namespace Rudu.Game;

/// <summary>One line of the engine's log as the debug console keeps it.</summary>
public readonly record struct LogLine(long Number, string Level, string Text);

/// <summary>
/// The last <see cref="Capacity"/> lines of the engine's log, for the debug console. It listens on
/// <see cref="Log.Sink"/> beside whatever else listens there; lines longer than <see cref="MaxLineLength"/> are cut,
/// so the memory it holds stays bounded however long the game runs. Lines may come from any thread.
/// </summary>
public static class LogBuffer
{
    public const int Capacity = 500;
    public const int MaxLineLength = 400;

    static readonly object Gate = new();
    static readonly LogLine[] Ring = new LogLine[Capacity];
    static int _start, _count;
    static long _written;
    static readonly Action<string, string> Listener = Add;

    /// <summary>Lines received since start (also a version number: it changes whenever a line arrives).</summary>
    public static long Written { get { lock (Gate) return _written; } }

    public static int Count { get { lock (Gate) return _count; } }

    public static bool Listening => Log.Sink?.GetInvocationList().Contains(Listener) == true;

    /// <summary>Listens to the log, once however often it is called (also after someone replaced the log's sink).</summary>
    public static void Listen()
    {
        Log.Sink -= Listener;
        Log.Sink += Listener;
    }

    public static void StopListening() => Log.Sink -= Listener;

    public static void Clear()
    {
        lock (Gate)
        {
            Array.Clear(Ring);
            _start = _count = 0;
        }
    }

    public static void Add(string level, string text)
    {
        text ??= "";
        if (text.Length > MaxLineLength) text = string.Concat(text.AsSpan(0, MaxLineLength - 1), "…");
        lock (Gate)
        {
            var line = new LogLine(++_written, level ?? "info", text);
            if (_count < Capacity)
            {
                Ring[(_start + _count) % Capacity] = line;
                _count++;
            }
            else
            {
                Ring[_start] = line;
                _start = (_start + 1) % Capacity;
            }
        }
    }

    /// <summary>
    /// Copies up to <paramref name="into"/>.Length lines ending <paramref name="fromNewest"/> lines before the newest,
    /// oldest first, into <paramref name="into"/>; returns how many were copied.
    /// </summary>
    public static int Copy(Span<LogLine> into, int fromNewest)
    {
        lock (Gate)
        {
            int end = _count - Math.Clamp(fromNewest, 0, _count);
            int first = Math.Max(0, end - into.Length);
            int n = end - first;
            for (int i = 0; i < n; i++) into[i] = Ring[(_start + first + i) % Capacity];
            return n;
        }
    }
}
