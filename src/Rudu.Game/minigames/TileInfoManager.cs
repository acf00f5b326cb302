using Rudu.Engine;

namespace Rudu.Game.MiniGames;

/// <summary>One picture set of the tile games: the faces (all of one size) and the set's icon.</summary>
public sealed class TileInfo
{
    public int index;
    public bool unlocked = true;
    public string name = "";
    public Sprite? icon;
    public List<Sprite> sprites = new();
}

/// <summary>
/// The picture sets of the tile games, drawn by our generator into art/minigames/tiles/&lt;set&gt;/ (tile_00.png ...,
/// icon.png) and listed in art/minigames/tiles/sets.json. <see cref="GetSprites"/> draws a set; <see cref="GetRandomSprites"/>
/// draws another one than last time.
/// </summary>
public sealed class TileInfoManager : Component
{
    public const string SetsFile = "tiles/sets.json";

    public static TileInfoManager? Instance;

    static TileInfoManager() => StaticReset.Register(() => Instance = null);

    /// <summary>The index of the set picked last (-1 before the first pick).</summary>
    public int tileInfoIndex = -1;
    public List<TileInfo> tileInfos = new();

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        Instance = this;
        if (tileInfos.Count == 0) tileInfos = LoadSets();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The shared instance; built on first use when no scene holds one (tests, tools).</summary>
    public static TileInfoManager Get()
    {
        if (Instance is { IsAlive: true } i) return i;
        var found = Runtime.Current.Scenes.FindObjectOfType<TileInfoManager>();
        if (found != null) return Instance = found;
        var go = new GameObject("TileInfoManager");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<TileInfoManager>();
    }

    /// <summary>The pictures of a set drawn uniformly from all sets; empty when there is none.</summary>
    public List<Sprite> GetSprites()
    {
        if (tileInfos.Count == 0) return new List<Sprite>();
        tileInfoIndex = Rng.Range(0, tileInfos.Count);
        return tileInfos[tileInfoIndex].sprites;
    }

    /// <summary>The pictures of a set other than the one picked last (with one set, that set).</summary>
    public List<Sprite> GetRandomSprites()
    {
        if (tileInfos.Count == 0) return new List<Sprite>();
        if (tileInfos.Count == 1 || tileInfoIndex < 0 || tileInfoIndex >= tileInfos.Count) return GetSprites();
        int pick = Rng.Range(0, tileInfos.Count - 1);
        if (pick >= tileInfoIndex) pick++;
        tileInfoIndex = pick;
        return tileInfos[pick].sprites;
    }

    /// <summary>Reads the sets named in sets.json; a set whose pictures differ in size from its first is cut at the first odd one.</summary>
    public static List<TileInfo> LoadSets()
    {
        var list = new List<TileInfo>();
        var path = AssetPaths.Resolve($"{MiniGameArt.Folder}/{SetsFile}");
        if (!File.Exists(path) || !Engine.Json.JsonConvention.TryDeserialize<TileSetList>(File.ReadAllText(path), out var doc) || doc == null)
        {
            Log.Warn($"tile picture sets: {path} missing or unreadable; no sets");
            return list;
        }
        foreach (var set in doc.sets)
        {
            if (set == null || string.IsNullOrWhiteSpace(set.name) || set.count <= 0) continue;
            var info = new TileInfo { index = list.Count, name = set.name, icon = MiniGameArt.Sprite($"tiles/{set.name}/icon") };
            for (int i = 0; i < set.count; i++)
            {
                var s = MiniGameArt.Sprite($"tiles/{set.name}/tile_{i:00}");
                if (s == null) continue;
                if (info.sprites.Count > 0 && s.rect.width != info.sprites[0].rect.width)
                {
                    Log.Warn($"tile picture sets: {set.name}/tile_{i:00} is not the set's size; left out");
                    continue;
                }
                info.sprites.Add(s);
            }
            if (info.sprites.Count > 0) list.Add(info);
        }
        return list;
    }

    // Which set a level shows only looks: the look-only stream keeps seeded play the same.
    static class Rng
    {
        public static int Range(int min, int max) => Match.CosmeticRandom.Range(min, max);
    }
}

/// <summary>The list of picture sets in sets.json: {"sets":[{"name":"gems","count":24}, ...]}.</summary>
public sealed class TileSetList
{
    public List<TileSetEntry> sets = new();
}

public sealed class TileSetEntry
{
    public string name = "";
    public int count;
}
