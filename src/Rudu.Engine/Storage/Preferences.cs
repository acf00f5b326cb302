using Rudu.Engine.Json;

namespace Rudu.Engine.Storage;

/// <summary>
/// Small typed key-value settings (int, float, string) kept in "preferences.json" in the data folder as
/// <c>{"ints":{...},"floats":{...},"strings":{...}}</c>. A key holds one type at a time: setting it with another type
/// replaces it, and reading it as a type it does not hold returns the default.
/// Every change is written through to disk at once, atomically (the file is small); if a write fails the change is
/// kept in memory, logged, and retried by the next change or <see cref="Save"/>.
/// A file that cannot be read is moved aside and its backup is used; if both are bad the defaults apply.
/// The store follows <see cref="DataFolder.Path"/> unless <see cref="Reset"/> binds it to a folder of its own.
/// </summary>
public static class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>The on-disk shape. Field names are the file's member names.</summary>
    internal sealed class Document
    {
        public Dictionary<string, int> ints = new(StringComparer.Ordinal);
        public Dictionary<string, float> floats = new(StringComparer.Ordinal);
        public Dictionary<string, string> strings = new(StringComparer.Ordinal);
    }

    static readonly object Gate = new();
    static string? _boundFolder;   // set by Reset; null = follow DataFolder.Path
    static string? _loadedFolder;  // folder the values below came from
    static Document _doc = new();
    static bool _dirty;
    static bool _lastWriteFailed;

    /// <summary>The file the values are kept in.</summary>
    public static string FilePath
    {
        get { lock (Gate) { EnsureLoaded(); return System.IO.Path.Combine(_loadedFolder!, FileName); } }
    }

    /// <summary>Rebinds to <paramref name="folder"/> (null: follow the data folder) and reloads from disk.</summary>
    public static void Reset(string? folder = null)
    {
        lock (Gate)
        {
            _boundFolder = folder == null ? null : System.IO.Path.GetFullPath(folder);
            _loadedFolder = null;
            EnsureLoaded();
        }
    }

    public static void SetInt(string key, int value) => Set(key, value, d => d.ints);
    public static void SetFloat(string key, float value) => Set(key, value, d => d.floats);
    public static void SetString(string key, string? value) => Set(key, value ?? "", d => d.strings);

    public static int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue, d => d.ints);
    public static float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue, d => d.floats);
    public static string GetString(string key, string defaultValue = "") => Get(key, defaultValue, d => d.strings);

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return _doc.ints.ContainsKey(key) || _doc.floats.ContainsKey(key) || _doc.strings.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (RemoveEverywhere(key)) Persist();
        }
    }

    /// <summary>Deletes every key that starts with <paramref name="prefix"/> (ordinal); returns how many. An empty prefix is refused.</summary>
    public static int DeleteKeysWithPrefix(string prefix)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        if (prefix.Length == 0) throw new ArgumentException("an empty prefix would delete every key", nameof(prefix));
        lock (Gate)
        {
            EnsureLoaded();
            var keys = _doc.ints.Keys.Concat(_doc.floats.Keys).Concat(_doc.strings.Keys)
                .Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Distinct().ToList();
            foreach (var k in keys) RemoveEverywhere(k);
            if (keys.Count > 0) Persist();
            return keys.Count;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            _doc = new Document();
            Persist();
        }
    }

    /// <summary>Writes any change not yet on disk (after a failed write). Returns false if it still cannot be written.</summary>
    public static bool Save()
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (_dirty) Persist();
            return !_dirty;
        }
    }

    static void Set<T>(string key, T value, Func<Document, Dictionary<string, T>> map)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            var target = map(_doc);
            if (target.TryGetValue(key, out var old) && EqualityComparer<T>.Default.Equals(old, value) && !_dirty) return;
            RemoveEverywhere(key);
            target[key] = value;
            Persist();
        }
    }

    static T Get<T>(string key, T defaultValue, Func<Document, Dictionary<string, T>> map)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            return map(_doc).TryGetValue(key, out var v) ? v : defaultValue;
        }
    }

    static bool RemoveEverywhere(string key)
        => _doc.ints.Remove(key) | _doc.floats.Remove(key) | _doc.strings.Remove(key);

    static void EnsureLoaded()
    {
        var folder = _boundFolder ?? DataFolder.Path;
        if (folder == _loadedFolder) return;
        _loadedFolder = folder;
        _dirty = false;
        _lastWriteFailed = false;
        var r = AtomicFile.Read<Document>(System.IO.Path.Combine(folder, FileName), TryParse);
        _doc = r.Ok ? r.Value! : new Document();
    }

    static bool TryParse(string text, out Document doc)
    {
        doc = null!;
        if (!JsonConvention.TryDeserialize<Document>(text, out var d) || d == null) return false;
        d.ints = Clean(d.ints);
        d.floats = Clean(d.floats);
        d.strings = Clean(d.strings);
        doc = d;
        return true;
    }

    /// <summary>Copies a map read from disk into an ordinal map without null entries (a "null" member counts as empty).</summary>
    static Dictionary<string, T> Clean<T>(Dictionary<string, T>? read)
    {
        var m = new Dictionary<string, T>(StringComparer.Ordinal);
        if (read == null) return m;
        foreach (var (k, v) in read)
            if (v != null) m[k] = v;
        return m;
    }

    static void Persist()
    {
        var path = System.IO.Path.Combine(_loadedFolder!, FileName);
        try
        {
            AtomicFile.WriteAllText(path, JsonConvention.Serialize(_doc));
            _dirty = false;
            if (_lastWriteFailed) Log.Info($"Preferences written to '{path}' again.");
            _lastWriteFailed = false;
        }
        catch (IOException ex)
        {
            _dirty = true;
            if (!_lastWriteFailed) Log.Error($"Could not write preferences to '{path}': {ex.Message}. Changes are kept in memory and retried.");
            _lastWriteFailed = true;
        }
    }
}
