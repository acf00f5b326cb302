using Rudu.Engine;
using Rudu.Engine.Json;

namespace Rudu.Game.MiniGames;

/// <summary>
/// The mini-games' pictures under assets/art/minigames/ (hub icons, tile picture sets, each game's own art),
/// decoded once and kept. A missing or unreadable picture gives null with a log line; views then draw plain shapes.
/// </summary>
public static class MiniGameArt
{
    public const string Folder = "art/minigames";

    static readonly Dictionary<string, Texture?> Textures = new(StringComparer.Ordinal);

    static MiniGameArt() => StaticReset.Register(() => { lock (Textures) Textures.Clear(); });

    /// <summary>The hub icon of a game key (art/minigames/icons/&lt;key&gt;.png).</summary>
    public static Sprite? Icon(string gameKey) => Sprite($"icons/{gameKey}", 100f);

    /// <summary>
    /// A picture under art/minigames/ by its path without extension (for example "water_sort/tube"), with
    /// <paramref name="pixelsPerUnit"/> for world use; null when it cannot be read.
    /// </summary>
    public static Sprite? Sprite(string relative, float pixelsPerUnit = 100f, System.Numerics.Vector2? pivot = null)
    {
        if (!MiniGameData.IsSafeRelative(relative))
        {
            Log.Warn($"mini-game picture '{relative}' is not a plain relative path; not loaded");
            return null;
        }
        var t = Load($"{Folder}/{relative}.png");
        return t == null ? null : new Sprite(t, pivot: pivot ?? new System.Numerics.Vector2(0.5f, 0.5f), pixelsPerUnit: pixelsPerUnit, name: relative);
    }

    static Texture? Load(string relative)
    {
        lock (Textures)
        {
            if (Textures.TryGetValue(relative, out var t)) return t;
            var path = AssetPaths.Resolve(relative);
            t = File.Exists(path) ? Texture.Load(path) : null;
            if (t == null && !File.Exists(path)) Log.Warn($"mini-game picture {relative} not found");
            Textures[relative] = t;
            return t;
        }
    }
}

/// <summary>A game's data files under assets/minigames/&lt;gameKey&gt;/ (levels and the like).</summary>
public static class MiniGameData
{
    public const string Folder = "minigames";

    /// <summary>The full path of a data file of a game; the names must be plain (no rooted paths, no "..").</summary>
    public static string PathOf(string gameKey, string file)
    {
        if (!IsSafeRelative(gameKey) || !IsSafeRelative(file)) throw new ArgumentException($"not a plain data path: {gameKey}/{file}");
        return AssetPaths.Resolve($"{Folder}/{gameKey}/{file}");
    }

    /// <summary>The text of a data file, or null (with a log line) when it is missing or unreadable.</summary>
    public static string? ReadText(string gameKey, string file)
    {
        try
        {
            var path = PathOf(gameKey, file);
            if (!File.Exists(path))
            {
                Log.Warn($"{gameKey}: data file {file} not found at {path}");
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warn($"{gameKey}: data file {file} could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>A data file read as JSON by the game's one reader; null (with a log line) when missing or malformed.</summary>
    public static T? ReadJson<T>(string gameKey, string file) where T : class
    {
        var text = ReadText(gameKey, file);
        if (text == null) return null;
        if (JsonConvention.TryDeserialize<T>(text, out var value) && value != null) return value;
        Log.Warn($"{gameKey}: data file {file} is not valid JSON of {typeof(T).Name}; skipped");
        return null;
    }

    internal static bool IsSafeRelative(string p) =>
        !string.IsNullOrWhiteSpace(p) && !Path.IsPathRooted(p) && !p.Contains("..", StringComparison.Ordinal)
        && p.IndexOfAny(['\\', ':', '\0']) < 0 && p.Trim() == p;
}
