using Rudu.Engine;
using Rudu.Engine.Tweens;

namespace Rudu.Engine.Tests.Tweens;

using Tweens = Rudu.Engine.Tweens.Tweens;

/// <summary>
/// The lines a window test reads under --log-taps: where buttons sit, and the mark that the animations are over.
/// Without the option none of them reaches the log.
/// </summary>
public sealed class TapLogTests : IDisposable
{
    readonly List<string> _lines = new();
    HeadlessHost? _host;

    public TapLogTests()
    {
        Log.Quiet = true;
        Log.Sink = (_, msg) => { lock (_lines) _lines.Add(msg); };
    }

    public void Dispose()
    {
        _host?.Dispose();
        Log.Sink = null;
        Log.Quiet = false;
        Log.Taps = false;
    }

    HeadlessHost Start(params string[] args) => _host = new HeadlessHost(HostOptions.Parse(args));

    int Count(string text) { lock (_lines) return _lines.Count(l => l == text); }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tap_lines_and_the_still_mark_are_written_only_under_the_option(bool on)
    {
        var host = on ? Start("--log-taps") : Start();
        Assert.Equal(on, host.Options.LogTaps);
        float v = 0f;
        Tweens.To(() => v, x => v = x, 1f, 0.3f);
        Log.Tap("panel: open; OK at 540,960");
        Log.Info("panel: ready");
        host.RunSeconds(1f);
        Assert.Equal(1f, v);
        Assert.Equal(on ? 1 : 0, Count("panel: open; OK at 540,960"));
        Assert.Equal(1, Count("panel: ready"));
        Assert.Equal(on ? 1 : 0, Count("tweens: still"));
    }

    [Fact]
    public void The_still_mark_waits_for_the_last_tween_with_an_end_and_ignores_endless_loops()
    {
        var host = Start("--log-taps");
        float pulse = 0f, slide = 0f;
        Tweens.To(() => pulse, x => pulse = x, 1f, 0.2f).SetLoops(-1, LoopType.Yoyo);
        Tweens.To(() => slide, x => slide = x, 1f, 0.5f).SetDelay(0.3f);
        host.RunSeconds(0.7f);
        Assert.Equal(0, Count("tweens: still"));
        host.RunSeconds(0.2f);
        Assert.Equal(1f, slide);
        Assert.Equal(1, Count("tweens: still"));
        // Nothing new: no new mark, though the endless pulse goes on.
        host.RunSeconds(1f);
        Assert.Equal(1, Count("tweens: still"));
        // A line written while all is at rest gets its own mark, once a frame after it has been drawn.
        Log.Info("dialog: open");
        host.RunFrames(1);
        Assert.Equal(1, Count("tweens: still"));
        host.RunFrames(1);
        lock (_lines) Assert.Equal(["dialog: open", "tweens: still"], _lines.SkipWhile(l => l != "dialog: open").ToList());
    }
}
