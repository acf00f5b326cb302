using Rudu.Engine;
using Rudu.Engine.Json;

namespace Rudu.Game;

/// <summary>One row of the scene table.</summary>
[Serializable]
public class SceneInfo
{
    public SceneType sceneType;
    public string sceneName = "";
}

/// <summary>The scene table: which engine scene plays each <see cref="SceneType"/>. Authored in assets/scenes.json.</summary>
[Serializable]
public class SceneData
{
    public List<SceneInfo> sceneInfoList = new();

    /// <summary>The first row's name for the type, or null when no row matches.</summary>
    public string? GetSceneName(SceneType sceneType)
    {
        foreach (var row in sceneInfoList)
            if (row != null && row.sceneType == sceneType) return row.sceneName;
        return null;
    }

    public const string AssetPath = "scenes.json";

    /// <summary>Loads the table shipped with the game; a missing or broken file gives the built-in table.</summary>
    public static SceneData LoadDefault()
    {
        try
        {
            var path = AssetPaths.Resolve(AssetPath);
            if (File.Exists(path) && JsonConvention.TryDeserialize<SceneData>(File.ReadAllText(path), out var data) && data?.sceneInfoList is { Count: > 0 })
                return data;
            Log.Warn($"scene table {path} missing or unreadable; using the built-in table");
        }
        catch (IOException e) { Log.Warn($"scene table could not be read: {e.Message}; using the built-in table"); }
        return BuiltIn();
    }

    public static SceneData BuiltIn() => new()
    {
        sceneInfoList =
        {
            new SceneInfo { sceneType = SceneType.SYSTEM, sceneName = SceneNames.System },
            new SceneInfo { sceneType = SceneType.LOBBY, sceneName = SceneNames.Lobby },
            new SceneInfo { sceneType = SceneType.FOUR_BOARD, sceneName = SceneNames.FourBoard },
            new SceneInfo { sceneType = SceneType.FIVE_BOARD, sceneName = SceneNames.FiveBoard },
            new SceneInfo { sceneType = SceneType.SIX_BOARD, sceneName = SceneNames.SixBoard },
            new SceneInfo { sceneType = SceneType.MINI_BOARD, sceneName = SceneNames.MiniBoard },
        },
    };
}

/// <summary>The engine names of the game's scenes.</summary>
public static class SceneNames
{
    public const string System = "System";
    public const string Lobby = "Lobby";
    public const string FourBoard = "FourBoard";
    public const string FiveBoard = "FiveBoard";
    public const string SixBoard = "SixBoard";
    public const string MiniBoard = "MiniBoard";
}
