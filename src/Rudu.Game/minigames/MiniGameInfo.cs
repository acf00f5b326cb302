using System.Reflection;
using Rudu.Engine;

namespace Rudu.Game.MiniGames;

/// <summary>One mini-game as the hub lists it: its button's label, its key (preferences, analytics, ads, reward bar), its scene and icon.</summary>
public sealed class MiniGameInfo
{
    public string gameName = "";
    public string gameKey = "";
    public string sceneName = "";
    /// <summary>The hub button's picture; null draws a plain plate.</summary>
    public Sprite? icon;

    /// <summary>True when a scene builder is registered for <see cref="sceneName"/>: until then the hub's button is disabled.</summary>
    public bool IsAvailable => Runtime.HasCurrent && Runtime.Current.Scenes.IsRegistered(sceneName);

    public override string ToString() => $"{gameName} ({gameKey})";
}

public enum LevelProgressionType
{
    Start = 0,
    Complete = 1,
    Fail = 2,
}

/// <summary>
/// A mini-game's scene: implement this in one file of the game's own folder and the game is registered. The class
/// needs a public parameterless constructor; <see cref="MiniGameScenes"/> finds it when the app starts, registers
/// <see cref="Build"/> under the scene name of the catalogue entry whose key is <see cref="GameKey"/>, and the hub's
/// button for that game turns on.
/// </summary>
public interface IMiniGameScene
{
    /// <summary>The key of the game's entry in <see cref="MiniGameCatalogue"/> ("tile_match", "water_sort", "tile_connect", "drop_balls").</summary>
    string GameKey { get; }

    /// <summary>Builds the scene's objects; its manager (an <see cref="IMiniGameManager"/>) registers when it is created.</summary>
    void Build(Scene scene);
}

/// <summary>The four games in hub order, with their generated icons.</summary>
public static class MiniGameCatalogue
{
    public const string TileMatch = "tile_match";
    public const string WaterSort = "water_sort";
    public const string TileConnect = "tile_connect";
    public const string DropBalls = "drop_balls";

    /// <summary>Fresh entries with their icons (the controller keeps its own list).</summary>
    public static List<MiniGameInfo> Create() => Entries(withIcons: true);

    static List<MiniGameInfo> Entries(bool withIcons) => new()
    {
        Entry("Tile Match", TileMatch, "TileMatch", withIcons),
        Entry("Water Sort", WaterSort, "WaterSort", withIcons),
        Entry("Tile Connect", TileConnect, "TileConnect", withIcons),
        Entry("Drop Balls", DropBalls, "DropBalls", withIcons),
    };

    static MiniGameInfo Entry(string name, string key, string scene, bool withIcon) =>
        new() { gameName = name, gameKey = key, sceneName = scene, icon = withIcon ? MiniGameArt.Icon(key) : null };

    /// <summary>The scene name of a game key, or null for an unknown key.</summary>
    public static string? SceneNameOf(string gameKey) => Entries(withIcons: false).FirstOrDefault(i => i.gameKey == gameKey)?.sceneName;
}

/// <summary>Finds every <see cref="IMiniGameScene"/> of the game's assembly and adds its builder to the app's content scenes.</summary>
public static class MiniGameScenes
{
    public static void RegisterInto(IDictionary<string, Action<Scene>> scenes)
    {
        foreach (var type in typeof(MiniGameScenes).Assembly.GetTypes())
        {
            if (type.IsAbstract || type.IsInterface || !typeof(IMiniGameScene).IsAssignableFrom(type)) continue;
            if (type.GetConstructor(Type.EmptyTypes) == null)
            {
                Log.Warn($"mini-game scene {type.Name} has no parameterless constructor; not registered");
                continue;
            }
            var game = (IMiniGameScene)Activator.CreateInstance(type)!;
            var sceneName = MiniGameCatalogue.SceneNameOf(game.GameKey);
            if (sceneName == null)
            {
                Log.Warn($"mini-game scene {type.Name} names the unknown game '{game.GameKey}'; not registered");
                continue;
            }
            scenes[sceneName] = game.Build;
        }
    }
}
