using System.Text.Json;
using Rudu.Engine;
using Rudu.Engine.Json;

namespace Rudu.Game.Match;

/// <summary>One square of a board's designed data: its centre in world units (board centre at 0, y up, before the board turns), kind and angle.</summary>
public sealed class SquareLayout
{
    public float x;
    public float y;
    public PointType type;
    /// <summary>Degrees the square is turned (its arm's direction).</summary>
    public float angle;
}

/// <summary>A colour's house: its yard's centre, size and angle, and its four slots.</summary>
public sealed class HouseLayout
{
    public float x;
    public float y;
    /// <summary>Side of the yard in world units.</summary>
    public float size;
    public float angle;
    public List<SquareLayout> slots = new();
}

/// <summary>One colour's track on the board: its start square on the ring, home stretch (ending with the finish) and house.</summary>
public sealed class TrackLayout
{
    public PawnColor pawnColor = PawnColor.NONE;
    public int startIndex;
    public List<SquareLayout> home = new();
    public HouseLayout house = new();
}

/// <summary>
/// The designed data of one board, written by the board generator together with the board's picture so that
/// the squares are exactly where the picture draws them. Stored as assets/boards/*.json.
/// </summary>
public sealed class BoardLayout
{
    public string name = "";
    public BoardType boardType;
    public int armCount;
    /// <summary>Side of one square in world units.</summary>
    public float squareSize;
    /// <summary>The board picture, relative to the assets folder.</summary>
    public string image = "";
    /// <summary>Picture pixels per world unit.</summary>
    public float pixelsPerUnit = 100f;
    /// <summary>Scale of a pawn holder (a pawn picture is one world unit tall at scale 1).</summary>
    public float pawnScale = 1f;
    public float activePawnRadius = 0.12f;
    public float defaultPawnRadius = 0.05f;
    /// <summary>The ring squares in ring order.</summary>
    public List<SquareLayout> ring = new();
    /// <summary>One track per colour, in the board's colour-cycle order.</summary>
    public List<TrackLayout> tracks = new();

    public int LastPointIndex => ring.Count - 1;

    public TrackLayout? GetTrack(PawnColor color) => tracks.FirstOrDefault(t => t.pawnColor == color);
}

/// <summary>Loads and checks the boards' designed data.</summary>
public static class BoardLayouts
{
    static readonly Dictionary<BoardType, BoardLayout> Cache = new();

    static BoardLayouts() => StaticReset.Register(() => { lock (Cache) Cache.Clear(); });

    public static string FileName(BoardType type) => type switch
    {
        BoardType.FOUR_PLAYER => "four_board.json",
        BoardType.FIVE_PLAYER => "five_board.json",
        BoardType.SIX_PLAYER => "six_board.json",
        BoardType.MINI => "mini_board.json",
        _ => "",
    };

    /// <summary>The board's data from assets/boards/, or null with a log line when it is missing or unusable.</summary>
    public static BoardLayout? Load(BoardType type)
    {
        lock (Cache)
            if (Cache.TryGetValue(type, out var cached)) return cached;
        string file = FileName(type);
        if (file.Length == 0)
        {
            Log.Error($"board data: no board for {type}");
            return null;
        }
        string path = AssetPaths.Resolve("boards/" + file);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"board data '{path}' could not be read: {e.Message}");
            return null;
        }
        var layout = Parse(text, path);
        if (layout == null) return null;
        lock (Cache) Cache[type] = layout;
        return layout;
    }

    /// <summary>Reads and checks board data; null (with a log line naming <paramref name="source"/>) when it is not usable.</summary>
    public static BoardLayout? Parse(string? json, string source = "board data")
    {
        BoardLayout? layout;
        try { layout = JsonConvention.Deserialize<BoardLayout>(json); }
        catch (JsonException e)
        {
            Log.Error($"{source} is not valid board data: {e.Message}");
            return null;
        }
        if (layout == null)
        {
            Log.Error($"{source} is empty");
            return null;
        }
        var problem = Validate(layout);
        if (problem != null)
        {
            Log.Error($"{source} is not usable: {problem}");
            return null;
        }
        return layout;
    }

    /// <summary>The first thing wrong with the data, or null when a match can be played on it.</summary>
    public static string? Validate(BoardLayout b)
    {
        if (b.ring == null || b.ring.Count < 4) return "the ring needs at least 4 squares";
        if (b.tracks == null || b.tracks.Count < 2) return "at least 2 tracks are needed";
        if (!(b.squareSize > 0) || !(b.pixelsPerUnit > 0) || !(b.pawnScale > 0)) return "sizes must be positive";
        if (b.ring.Any(s => s == null || !float.IsFinite(s.x) || !float.IsFinite(s.y))) return "a ring square has no position";
        if (b.ring.Any(s => s.type is not (PointType.NONE or PointType.STAR))) return "ring squares must be ordinary or star squares";
        var seen = new HashSet<PawnColor>();
        foreach (var t in b.tracks)
        {
            if (t == null) return "a track is missing";
            if (t.pawnColor is < PawnColor.RED or > PawnColor.PINK) return $"a track has the colour {t.pawnColor}";
            if (!seen.Add(t.pawnColor)) return $"two tracks are {t.pawnColor}";
            if (t.startIndex < 0 || t.startIndex >= b.ring.Count) return $"{t.pawnColor} starts at {t.startIndex}, off the ring";
            if (t.home == null || t.home.Count == 0) return $"{t.pawnColor} has no home stretch";
            if (t.home.Any(s => s == null || !float.IsFinite(s.x) || !float.IsFinite(s.y))) return $"a {t.pawnColor} home square has no position";
            if (t.house?.slots == null || t.house.slots.Count < 4) return $"{t.pawnColor} needs 4 house slots";
        }
        return null;
    }
}

/// <summary>
/// A board for the rules alone, built from its designed data: the ring, each colour's track with its path and
/// house slots. Used where no scene is needed (simulations, benchmarks, tests).
/// </summary>
public sealed class BoardModel
{
    public sealed class Track
    {
        public PawnColor Color;
        public PointState Start = null!;
        public List<PointState> Home = new();
        public List<PointState> HouseSlots = new();
        /// <summary>The colour's walking path (shared by its pawns; never changed).</summary>
        public PointState[] Path = Array.Empty<PointState>();
    }

    public BoardModel(BoardLayout layout, bool isBattleMode)
    {
        Layout = layout;
        IsBattleMode = isBattleMode;
        for (int i = 0; i < layout.ring.Count; i++) Ring.Add(new PointState(i, layout.ring[i].type));
        _all.AddRange(Ring);
        foreach (var t in layout.tracks)
        {
            var track = new Track { Color = t.pawnColor, Start = Ring[t.startIndex] };
            for (int i = 0; i < t.home.Count; i++) track.Home.Add(new PointState(i, PointType.HOME));
            for (int i = 0; i < t.house.slots.Count; i++) track.HouseSlots.Add(new PointState(i, PointType.DEATH));
            track.Path = BoardPaths.Build(Ring, t.startIndex, track.Home, isBattleMode).ToArray();
            Tracks.Add(track);
            _all.AddRange(track.Home);
            _all.AddRange(track.HouseSlots);
        }
    }

    readonly List<PointState> _all = new();

    public BoardLayout Layout { get; }
    public bool IsBattleMode { get; }
    public List<PointState> Ring { get; } = new();
    public List<Track> Tracks { get; } = new();

    public Track? GetTrack(PawnColor color)
    {
        foreach (var t in Tracks)
            if (t.Color == color) return t;
        return null;
    }

    /// <summary>Every square of the board: ring, home stretches and house slots.</summary>
    public IReadOnlyList<PointState> AllPoints() => _all;

    /// <summary>Takes every pawn off the board.</summary>
    public void Clear()
    {
        foreach (var p in _all)
            while (p.PawnCount > 0) p.Remove(p.PawnSpan[^1]);
    }
}
