using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Engine.Storage;

namespace Rudu.Game.Lobby;

/// <summary>
/// The saved records of the daily rewards (bonus calendar, wheel deadline, pending wheel prize), held in memory for
/// the whole run and written through to the save store when the resource guard allows it. Loads prefer the copy in
/// memory, so a save that was skipped (short storage) or failed (a write error) can never hand a collected reward out
/// again while the game runs: no second daily bonus, no second free spin.
/// </summary>
public static class RewardMemory
{
    // entry name -> JSON text; null marks an entry deleted during this run
    static readonly Dictionary<string, string?> _entries = new(StringComparer.Ordinal);

    static RewardMemory() => StaticReset.Register(() => { lock (_entries) _entries.Clear(); });

    /// <summary>Keeps <paramref name="value"/> for the run and writes it when the guard allows; false when it was not written.</summary>
    public static bool Save<T>(string name, T value)
    {
        var json = JsonConvention.Serialize(value);
        lock (_entries) _entries[name] = json;
        if (!StorageChecker.IsFree)
        {
            Log.Warn($"rewards: '{name}' not written (storage short); kept for this run");
            return false;
        }
        if (!SaveStore.TrySave(name, value))
        {
            Log.Error($"rewards: '{name}' could not be written; kept for this run");
            return false;
        }
        return true;
    }

    /// <summary>The record of this run when there is one, else the stored entry (its backup when unreadable).</summary>
    public static bool TryLoad<T>(string name, out T? value)
    {
        value = default;
        string? json;
        bool known;
        lock (_entries) known = _entries.TryGetValue(name, out json);
        if (known)
        {
            if (json == null) return false;
            return JsonConvention.TryDeserialize(json, out value) && value != null;
        }
        if (!SaveStore.Exists(name)) return false;
        return SaveStore.TryLoad(name, out value) && value != null;
    }

    /// <summary>Whether an entry exists (for this run, or stored).</summary>
    public static bool Exists(string name)
    {
        lock (_entries)
            if (_entries.TryGetValue(name, out var json)) return json != null;
        return SaveStore.Exists(name);
    }

    /// <summary>Deletes the entry for the run and from the store.</summary>
    public static void Delete(string name)
    {
        lock (_entries) _entries[name] = null;
        try { SaveStore.Delete(name); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"rewards: '{name}' could not be deleted ({e.Message}); it stays deleted for this run");
        }
    }

    /// <summary>Forgets what this run knows (the debug reset of every saved record).</summary>
    public static void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}
