using Rudu.Engine;
using Rudu.Engine.Json;

namespace Rudu.Game.MiniGames.WaterSort;

/// <summary>The levels of one file, in play order: {"levels":[{"no":1,"map":[{"values":[2,2,0,1]},{"values":[]}]}]}.</summary>
public struct LevelGroup
{
    public List<Level> levels;

    /// <summary>Enumerates the levels (none when the list is absent). Not a collection interface, so the JSON reader keeps the record form.</summary>
    public readonly List<Level>.Enumerator GetEnumerator() => (levels ?? new List<Level>()).GetEnumerator();
}

/// <summary>One level: its number in its file and one column per tube, in placement order.</summary>
public struct Level
{
    public int no;
    public List<LevelColumn> map;

    /// <summary>Each tube's runs of equal colour, bottom first.</summary>
    public readonly List<IEnumerable<LiquidData>> LiquidDataMap =>
        (map ?? new List<LevelColumn>()).Select(GetLiquidDatas).ToList();

    public static IEnumerable<LiquidData> GetLiquidDatas(LevelColumn column)
    {
        var values = (column.values ?? new List<int>()).ToList();
        int i = 0;
        while (i < values.Count)
        {
            int j = i;
            while (j < values.Count && values[j] == values[i]) j++;
            yield return new LiquidData { groupId = values[i], value = j - i };
            i = j;
        }
    }
}

/// <summary>One tube's units of liquid by colour id, first element at the bottom.</summary>
public struct LevelColumn
{
    public List<int> values;

    /// <summary>Enumerates the units (none when the list is absent).</summary>
    public readonly List<int>.Enumerator GetEnumerator() => (values ?? new List<int>()).GetEnumerator();
}

/// <summary>One layer of equal colour: its colour id and its length in units.</summary>
public struct LiquidData
{
    public int groupId;
    public float value;
}

/// <summary>A level handed over from outside.</summary>
public struct LoadGameData
{
    public Level Level;
}

/// <summary>
/// Reads the level files in order and keeps the levels that are sound: at most 4 units a tube, colour ids the
/// liquid has, at most 4 units of a colour. A bad level or an unreadable file is skipped with a log line.
/// </summary>
public sealed class LevelManager : Component
{
    public static readonly string[] DefaultFiles = { "levels_1.json", "levels_2.json", "levels_3.json" };

    /// <summary>The level files under assets/minigames/water_sort/, read in this order.</summary>
    public List<string> _modeLvlAssets = new(DefaultFiles);
    /// <summary>How many colours the liquid has (valid ids are 0 .. count-1).</summary>
    public int colorCount = LiquidColors.Count;
    public List<Level> levels = new();

    protected override bool WantsUpdate => false;

    protected override void Awake() => InitLevels();

    public void InitLevels()
    {
        levels.Clear();
        foreach (var file in _modeLvlAssets)
        {
            var text = MiniGameData.ReadText(MiniGameCatalogue.WaterSort, file);
            if (text == null) continue;
            levels.AddRange(Parse(text, file, colorCount));
        }
        Log.Info($"water sort: {levels.Count} levels loaded");
    }

    /// <summary>The sound levels of one file's text; a bad file gives none.</summary>
    public static List<Level> Parse(string text, string file, int colorCount)
    {
        var list = new List<Level>();
        if (!JsonConvention.TryDeserialize<LevelGroup>(text, out var group) || group.levels == null)
        {
            Log.Warn($"water sort: {file} is not a level file; skipped");
            return list;
        }
        int index = 0;
        foreach (var level in group)
        {
            index++;
            var problem = Check(level, colorCount);
            if (problem != null) Log.Warn($"water sort: {file} level {index} (no {level.no}) skipped: {problem}");
            else list.Add(level);
        }
        return list;
    }

    /// <summary>Why a level cannot be played, or null when it is sound.</summary>
    public static string? Check(Level level, int colorCount)
    {
        if (level.map == null || level.map.Count == 0) return "no tubes";
        var units = new Dictionary<int, int>();
        for (int t = 0; t < level.map.Count; t++)
        {
            var values = level.map[t].values ?? new List<int>();
            if (values.Count > WaterSortRules.Capacity) return $"tube {t} holds {values.Count} units (at most {WaterSortRules.Capacity})";
            foreach (var v in values)
            {
                if (v < 0 || v >= colorCount) return $"tube {t} has the unknown colour {v}";
                units[v] = units.GetValueOrDefault(v) + 1;
                if (units[v] > WaterSortRules.Capacity) return $"colour {v} has more than {WaterSortRules.Capacity} units";
            }
        }
        return null;
    }
}
