using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Json;

namespace Rudu.Game.MiniGames.DropBalls;

/// <summary>One drop-balls level as stored under assets/minigames/drop_balls/ (level_NN.json).</summary>
public sealed class LevelDataHolderScript
{
    public BlockInfo[] BlockInfos = Array.Empty<BlockInfo>();
    public PinInfo[] PinInfos = Array.Empty<PinInfo>();
    public BallSpawnInfo[] ColoredBallSpawnInfo = Array.Empty<BallSpawnInfo>();
    public BallSpawnInfo[] GreyBallSpawnInfo = Array.Empty<BallSpawnInfo>();
    public BallSpawnInfo[] BigBallSpawnInfo = Array.Empty<BallSpawnInfo>();
    /// <summary>Coloured balls that must enter the pot to win.</summary>
    public int TotalBallCount;
    public SpikeInfo[] SpikeInfos = Array.Empty<SpikeInfo>();
    public Vector3[] BombSpawnPosition = Array.Empty<Vector3>();
    public Vector3 PotPosition = new(0f, -1.42f, 0f);
}

public sealed class BlockInfo
{
    /// <summary>The block's template, by shape name (see <see cref="BlockShapes"/>).</summary>
    public string BlockPrefab = "";
    public Vector2 BlockPosition;
    /// <summary>Euler angles in degrees; z turns the block in the plane, 180 about x or y mirrors it.</summary>
    public Vector3 BlockRotation;
    public Vector3 BlockScale = Vector3.One;
}

public sealed class BallSpawnInfo
{
    public Vector2 SpawnPosition;
    public int TotalBallsToSpawn;
}

public sealed class PinInfo
{
    public Vector2 PinPosition;
    /// <summary>Degrees; the pin pulls out along its own +x.</summary>
    public float ZRotation;
    /// <summary>Length of the pin's bar, which runs from the pin's origin towards its −x.</summary>
    public float XScale = 1f;
}

public sealed class SpikeInfo
{
    public Vector2 SpikePosition;
}

/// <summary>A block template: its id, its name in the level files and its outline (convex parts, unit size).</summary>
public sealed class Shape
{
    public int ShapeID = -1;
    public string Name = "";
    /// <summary>Convex parts of the outline in the template's frame, for a scale of (1, 1).</summary>
    public Vector2[][] Parts = Array.Empty<Vector2[]>();
}

/// <summary>The block templates levels name.</summary>
public static class BlockShapes
{
    static Vector2 V(float x, float y) => new(x, y);

    public static readonly IReadOnlyList<Shape> All = new[]
    {
        // A unit square centred on its position: walls, shelves, floors.
        new Shape { ShapeID = 0, Name = "box", Parts = new[] { new[] { V(-0.5f, -0.5f), V(0.5f, -0.5f), V(0.5f, 0.5f), V(-0.5f, 0.5f) } } },
        // A right-angled wedge rising to the right: slides and funnel sides.
        new Shape { ShapeID = 1, Name = "ramp", Parts = new[] { new[] { V(-0.5f, -0.5f), V(0.5f, -0.5f), V(0.5f, 0.5f) } } },
        // An upright triangle: splitters that send balls either way.
        new Shape { ShapeID = 2, Name = "triangle", Parts = new[] { new[] { V(-0.5f, -0.5f), V(0.5f, -0.5f), V(0f, 0.5f) } } },
        // An eight-sided peg.
        new Shape { ShapeID = 3, Name = "peg", Parts = new[] { Octagon() } },
        // A cup: a floor with two low walls.
        new Shape { ShapeID = 4, Name = "cup", Parts = new[]
        {
            new[] { V(-0.5f, -0.5f), V(0.5f, -0.5f), V(0.5f, -0.3f), V(-0.5f, -0.3f) },
            new[] { V(-0.5f, -0.3f), V(-0.4f, -0.3f), V(-0.4f, 0.5f), V(-0.5f, 0.5f) },
            new[] { V(0.4f, -0.3f), V(0.5f, -0.3f), V(0.5f, 0.5f), V(0.4f, 0.5f) },
        } },
    };

    static Vector2[] Octagon()
    {
        var p = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.PI / 8f + i * MathF.PI / 4f;
            p[i] = new Vector2(0.5f * MathF.Cos(a), 0.5f * MathF.Sin(a));
        }
        return p;
    }

    public static Shape? Find(string name)
    {
        foreach (var s in All) if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>The first template with the shape's id; the last template when none has it; null for an empty list.</summary>
    public static Shape? GetBlockPrefabOfGameObject(IReadOnlyList<Shape> prefabs, Shape shape)
    {
        foreach (var p in prefabs) if (p.ShapeID == shape.ShapeID) return p;
        return prefabs.Count > 0 ? prefabs[^1] : null;
    }
}

/// <summary>A level file that passed its checks.</summary>
public sealed record LoadedLevel(string Name, LevelDataHolderScript Data);

/// <summary>Reads and checks the level files.</summary>
public static class DropBallsLevels
{
    public const string Folder = "minigames/drop_balls";

    /// <summary>Balls a big ball holds (and bursts into on a spike).</summary>
    public const int BigBallChildren = 7;

    /// <summary>
    /// Why a level cannot be played, or null when it can. A level names only known block shapes, and its goal lies
    /// between 1 and the number of balls that can end up coloured (coloured and grey heaps plus every ball the big
    /// balls hold; a big ball that is potted whole counts as one).
    /// </summary>
    public static string? Check(LevelDataHolderScript level)
    {
        foreach (var b in level.BlockInfos ?? Array.Empty<BlockInfo>())
        {
            if (b == null || BlockShapes.Find(b.BlockPrefab) == null)
                return $"unknown block shape '{b?.BlockPrefab}'";
            if (!Finite(b.BlockPosition) || !float.IsFinite(b.BlockRotation.X + b.BlockRotation.Y + b.BlockRotation.Z)
                || !(MathF.Abs(b.BlockScale.X) >= 0.01f) || !(MathF.Abs(b.BlockScale.Y) >= 0.01f))
                return $"block '{b.BlockPrefab}' has a position, turn or size that cannot be built";
        }
        if ((level.PinInfos?.Length ?? 0) == 0) return "no pins";
        foreach (var p in level.PinInfos!)
            if (p == null || !Finite(p.PinPosition) || !float.IsFinite(p.ZRotation) || !(p.XScale >= 0.05f) || !float.IsFinite(p.XScale))
                return "a pin has a position, turn or length that cannot be built";
        foreach (var h in (level.ColoredBallSpawnInfo ?? Array.Empty<BallSpawnInfo>()).Concat(level.GreyBallSpawnInfo ?? Array.Empty<BallSpawnInfo>())
                     .Concat(level.BigBallSpawnInfo ?? Array.Empty<BallSpawnInfo>()))
            if (h == null || !Finite(h.SpawnPosition)) return "a heap has no place";
        foreach (var sp in level.SpikeInfos ?? Array.Empty<SpikeInfo>())
            if (sp == null || !Finite(sp.SpikePosition)) return "a spike has no place";
        foreach (var bomb in level.BombSpawnPosition ?? Array.Empty<Vector3>())
            if (!float.IsFinite(bomb.X) || !float.IsFinite(bomb.Y)) return "a bomb has no place";
        if (!float.IsFinite(level.PotPosition.X) || !float.IsFinite(level.PotPosition.Y)) return "the pot has no place";
        int colourable = Count(level.ColoredBallSpawnInfo) + Count(level.GreyBallSpawnInfo)
                         + (level.BigBallSpawnInfo?.Length ?? 0) * BigBallChildren;
        if (level.TotalBallCount <= 0) return $"pot goal {level.TotalBallCount} is not above 0";
        if (level.TotalBallCount > colourable)
            return $"pot goal {level.TotalBallCount} is above the {colourable} balls that can be coloured";
        foreach (var h in Heaps(level))
            if (h.TotalBallsToSpawn < 0) return $"heap of {h.TotalBallsToSpawn} balls";
        return null;
    }

    static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    static IEnumerable<BallSpawnInfo> Heaps(LevelDataHolderScript l)
    {
        foreach (var h in l.ColoredBallSpawnInfo ?? Array.Empty<BallSpawnInfo>()) if (h != null) yield return h;
        foreach (var h in l.GreyBallSpawnInfo ?? Array.Empty<BallSpawnInfo>()) if (h != null) yield return h;
    }

    static int Count(BallSpawnInfo[]? heaps)
    {
        int n = 0;
        if (heaps != null) foreach (var h in heaps) if (h != null) n += Math.Max(0, h.TotalBallsToSpawn);
        return n;
    }

    /// <summary>Parses one level file's text; null with a reason when it cannot be played.</summary>
    public static LevelDataHolderScript? Parse(string json, out string? error)
    {
        if (!JsonConvention.TryDeserialize<LevelDataHolderScript>(json, out var level) || level == null)
        {
            error = "not a level record";
            return null;
        }
        level.BlockInfos ??= Array.Empty<BlockInfo>();
        level.PinInfos ??= Array.Empty<PinInfo>();
        level.ColoredBallSpawnInfo ??= Array.Empty<BallSpawnInfo>();
        level.GreyBallSpawnInfo ??= Array.Empty<BallSpawnInfo>();
        level.BigBallSpawnInfo ??= Array.Empty<BallSpawnInfo>();
        level.SpikeInfos ??= Array.Empty<SpikeInfo>();
        level.BombSpawnPosition ??= Array.Empty<Vector3>();
        error = Check(level);
        return error == null ? level : null;
    }

    /// <summary>
    /// Every playable level of a folder, in file-name order. A file that cannot be read or played is skipped with a
    /// log line naming it and the reason.
    /// </summary>
    public static List<LoadedLevel> LoadFolder(string folder)
    {
        var levels = new List<LoadedLevel>();
        if (!Directory.Exists(folder))
        {
            Log.Error($"drop balls: no level folder at {folder}");
            return levels;
        }
        var files = Directory.GetFiles(folder, "level_*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            string text;
            try { text = File.ReadAllText(file); }
            catch (IOException e) { Log.Error($"drop balls: level {name} cannot be read ({e.Message}); skipped"); continue; }
            var level = Parse(text, out var error);
            if (level == null) { Log.Error($"drop balls: level {name} skipped: {error}"); continue; }
            levels.Add(new LoadedLevel(name, level));
        }
        return levels;
    }

    /// <summary>The shipped levels under assets/.</summary>
    public static List<LoadedLevel> LoadShipped() => LoadFolder(AssetPaths.Resolve(Folder));

    /// <summary>
    /// The level to build for <paramref name="levelIndex"/>: that level while it exists; past the end a level drawn
    /// from the eleventh on, or from the whole list when there are ten levels or fewer.
    /// </summary>
    public static int ChooseIndex(int levelIndex, int levelCount, Func<int, int, int> range)
    {
        if (levelCount <= 0) return -1;
        if (levelIndex >= 0 && levelIndex < levelCount) return levelIndex;
        int from = levelCount > 10 ? 10 : 0;
        return range(from, levelCount);
    }
}
