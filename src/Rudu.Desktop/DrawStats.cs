using System.Globalization;

namespace Rudu.Desktop;

/// <summary>
/// The renderer's work per frame: the game's draw calls (clip marks included), the pieces actually drawn, the GL draws
/// they cost as Raylib's batch cuts them, and the scissor changes (each also ends a batch).
/// </summary>
public readonly record struct DrawStats(int Frames, double Calls, double Drawn, double Batches, double ScissorChanges)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Calls:0} draw calls, {Drawn:0} drawn, {Batches:0.0} GL draws, {ScissorChanges:0.0} scissor changes a frame (mean of {Frames} frames)");
}

/// <summary>Sums the counts of each frame and keeps the means of the last complete window of <see cref="Frames"/> frames.</summary>
internal sealed class DrawStatsWindow
{
    public const int Frames = 120;

    long _calls, _drawn, _batches, _scissors;
    int _frames;

    /// <summary>GL draws of the frame being drawn so far.</summary>
    public int Batches { get; set; }

    /// <summary>Scissor changes of the frame being drawn so far.</summary>
    public int ScissorChanges { get; set; }

    /// <summary>The last complete window, or the frames so far while none is complete.</summary>
    public DrawStats Last => _last.Frames > 0 ? _last : Current;

    DrawStats _last;

    DrawStats Current => _frames == 0 ? default :
        new DrawStats(_frames, (double)_calls / _frames, (double)_drawn / _frames, (double)_batches / _frames, (double)_scissors / _frames);

    public void EndFrame(int calls, int drawn)
    {
        _calls += calls;
        _drawn += drawn;
        _batches += Batches;
        _scissors += ScissorChanges;
        Batches = ScissorChanges = 0;
        if (++_frames < Frames) return;
        _last = Current;
        _calls = _drawn = _batches = _scissors = 0;
        _frames = 0;
    }
}
