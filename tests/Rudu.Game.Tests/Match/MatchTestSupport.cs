using Rudu.Engine;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.Match;

/// <summary>Small rules-level boards and seats for the match tests.</summary>
internal static class RulesFixture
{
    /// <summary>
    /// A ring of <paramref name="ringCount"/> ordinary squares (stars where given), a home stretch per colour,
    /// four house slots per colour, and each colour's path from <paramref name="starts"/>.
    /// </summary>
    public static (List<PointState> ring, Dictionary<PawnColor, Track> tracks) Board(
        int ringCount = 52, int homeCount = 6, bool closed = false, int[]? stars = null, params (PawnColor color, int start)[] starts)
    {
        var ring = Enumerable.Range(0, ringCount).Select(i => new PointState(i, PointType.NONE)).ToList();
        foreach (var s in stars ?? Array.Empty<int>()) ring[s].Type = PointType.STAR;
        var tracks = new Dictionary<PawnColor, Track>();
        foreach (var (color, start) in starts)
        {
            var home = Enumerable.Range(0, homeCount).Select(i => new PointState(i, PointType.HOME)).ToList();
            var slots = Enumerable.Range(0, 4).Select(i => new PointState(i, PointType.DEATH)).ToList();
            tracks[color] = new Track(color, BoardPaths.Build(ring, start, home, closed), home, slots);
        }
        return (ring, tracks);
    }

    public sealed record Track(PawnColor Color, List<PointState> Path, List<PointState> Home, List<PointState> Slots);

    /// <summary>A seat of <paramref name="count"/> pawns on a track, all in the house.</summary>
    public static SeatRules Seat(Track track, int count = 4, bool ai = true, PlayerGroup group = PlayerGroup.NONE,
        bool battle = false, bool quick = false)
    {
        var seat = new SeatRules(track.Color) { AI = ai, Group = group, isBattleMode = battle, isQuickMode = quick };
        var pawns = new List<PawnState>();
        for (int i = 0; i < count; i++)
        {
            var p = new PawnState(track.Color, i) { Group = group, IsBattleMode = battle };
            p.Init(i, track.Color, track.Slots[i], track.Path);
            p.PlaceInHouse();
            pawns.Add(p);
        }
        seat.SetPawns(pawns);
        return seat;
    }

    /// <summary>A lone pawn of <paramref name="color"/> put on a square.</summary>
    public static PawnState Stand(PointState square, PawnColor color, PlayerGroup group = PlayerGroup.NONE)
    {
        var p = new PawnState(color, 0) { Group = group };
        square.Add(p);
        return p;
    }
}

/// <summary>Records the match's sound cues while alive.</summary>
internal sealed class CueRecorder : IDisposable
{
    readonly Action<AudioType, float>? _before;

    public CueRecorder()
    {
        _before = MatchSounds.Handler;
        MatchSounds.Handler = (cue, pitch) => Cues.Add((cue, pitch));
    }

    public List<(AudioType cue, float pitch)> Cues { get; } = new();

    public int Count(AudioType cue) => Cues.Count(c => c.cue == cue);

    public void Dispose() => MatchSounds.Handler = _before;
}

/// <summary>Collects log lines while alive.</summary>
internal sealed class LogRecorder : IDisposable
{
    readonly Action<string, string>? _before;
    readonly bool _quiet;

    public LogRecorder()
    {
        _before = Log.Sink;
        _quiet = Log.Quiet;
        Log.Quiet = true;
        Log.Sink = (level, msg) => { lock (Lines) Lines.Add((level, msg)); };
    }

    public List<(string level, string msg)> Lines { get; } = new();

    public bool Has(string level, string part) => Lines.Any(l => l.level == level && l.msg.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        Log.Sink = _before;
        Log.Quiet = _quiet;
    }
}
