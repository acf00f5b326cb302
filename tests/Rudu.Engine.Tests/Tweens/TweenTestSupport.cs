using Rudu.Engine;

namespace Rudu.Engine.Tests.Tweens;

/// <summary>Collects error lines of the engine log for the life of a test.</summary>
internal sealed class LogCapture : IDisposable
{
    readonly Action<string, string>? _previousSink;
    readonly bool _previousQuiet;

    public List<string> Errors { get; } = new();

    public LogCapture()
    {
        _previousSink = Log.Sink;
        _previousQuiet = Log.Quiet;
        Log.Quiet = true;
        Log.Sink = (level, msg) => { if (level == "error") Errors.Add(msg); };
    }

    public void Dispose()
    {
        Log.Sink = _previousSink;
        Log.Quiet = _previousQuiet;
    }
}

/// <summary>A component that counts its updates (routines need an owner too).</summary>
internal sealed class Ticker : Component
{
    public int Updates;
    protected internal override void Update() => Updates++;
}
