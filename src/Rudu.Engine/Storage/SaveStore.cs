using System.Text;
using Rudu.Engine.Json;

namespace Rudu.Engine.Storage;

/// <summary>
/// A folder of named JSON entries, one file "&lt;name&gt;.json" each, written atomically with a backup and read
/// "entry, else backup" (see <see cref="AtomicFile"/>). Names are encoded so an entry can never leave its folder:
/// letters, digits, '_' and '-' (and '.' after the first character) are kept as they are, anything else becomes
/// %XX of its UTF-8 bytes, so "player_profile_data" is stored as "player_profile_data.json" and "../x" as "%2E.%2Fx.json".
/// </summary>
public sealed class SaveDirectory
{
    public const string Extension = ".json";

    /// <summary>Longest encoded name; keeps every file name (with backup and corrupt suffixes) well under 255 bytes.</summary>
    public const int MaxEncodedNameLength = 180;

    static readonly object Gate = new();
    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);
    static readonly HashSet<string> ReservedDeviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    public SaveDirectory(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
    }

    public string Folder { get; }

    /// <summary>The file that holds entry <paramref name="name"/>. Throws ArgumentException for an empty or overlong name.</summary>
    public string PathFor(string name) => Path.Combine(Folder, EncodeName(name) + Extension);

    /// <summary>Writes the entry atomically, keeping the previous copy as its backup. Throws IOException when the disk refuses.</summary>
    public void Save<T>(string name, T value)
    {
        var path = PathFor(name);
        // The same bytes as the text written as UTF-8, without the text in between.
        var json = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(value, JsonConvention.Options);
        BackgroundSaves.Flush();
        lock (Gate) AtomicFile.WriteAllBytes(path, json);
    }

    /// <summary>
    /// Writes <paramref name="value"/> as <see cref="Save{T}"/> does, off the calling thread, JSON included (see
    /// <see cref="BackgroundSaves"/>): hand over a record that nothing changes afterwards (a snapshot of its own).
    /// <paramref name="written"/> hears, on the writing thread, whether it landed. Throws ArgumentException for a
    /// bad name, as <see cref="Save{T}"/> does.
    /// </summary>
    public void SaveInBackground<T>(string name, T value, Action<bool>? written = null)
    {
        var path = PathFor(name);
        BackgroundSaves.Add(path, name, () => System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(value, JsonConvention.Options), written);
    }

    /// <summary>A queued write: false (logged) when the disk refused. Never throws.</summary>
    internal static bool WriteNow(string path, string name, byte[] json)
    {
        try
        {
            lock (Gate) AtomicFile.WriteAllBytes(path, json);
            return true;
        }
        catch (Exception ex)
        {
            Log.Error($"Could not save '{name}': {ex.Message}");
            return false;
        }
    }

    /// <summary>Like <see cref="Save{T}"/>, but logs a failed write and returns false instead of throwing.</summary>
    public bool TrySave<T>(string name, T value)
    {
        try
        {
            Save(name, value);
            return true;
        }
        catch (IOException ex)
        {
            Log.Error($"Could not save '{name}': {ex.Message}");
            return false;
        }
    }

    /// <summary>The entry, else its backup; default when absent or when both copies are bad (they are moved aside, with log lines).</summary>
    public T? Load<T>(string name) => TryLoad<T>(name, out var value) ? value : default;

    /// <summary>False when the entry is absent or unreadable (see <see cref="Load{T}"/>).</summary>
    public bool TryLoad<T>(string name, out T? value) => TryLoad(name, null, out value);

    /// <summary>
    /// Like <see cref="TryLoad{T}(string, out T)"/>, but a copy that reads and is then refused by
    /// <paramref name="validate"/> (which answers why, or null to accept) counts as bad as well: it is moved aside
    /// with a log line and the backup is tried, so a record of the wrong shape never stands in for a good one.
    /// </summary>
    public bool TryLoad<T>(string name, Func<T, string?>? validate, out T? value)
    {
        var path = PathFor(name);
        ReadResult<T?> r;
        BackgroundSaves.Flush();
        lock (Gate)
        {
            r = AtomicFile.Read<T?>(path, (string text, out T? v) =>
            {
                v = default;
                // An empty file is what an interrupted write leaves on some file systems: a bad copy, not "no record".
                if (string.IsNullOrWhiteSpace(text) || !JsonConvention.TryDeserialize(text, out v)) return false;
                // A JSON null is no record, whatever the entry holds.
                if (v == null) return false;
                if (validate == null) return true;
                var why = validate(v);
                if (why == null) return true;
                Log.Warn($"save entry '{name}' does not hold a usable record: {why}.");
                v = default;
                return false;
            });
        }
        value = r.Value;
        return r.Ok;
    }

    /// <summary>True when the entry or its backup is on disk.</summary>
    public bool Exists(string name)
    {
        var path = PathFor(name);
        BackgroundSaves.Flush();
        return AtomicFile.Exists(path);
    }

    /// <summary>Removes the entry and its backup. Copies moved aside as corrupt stay.</summary>
    public void Delete(string name)
    {
        var path = PathFor(name);
        BackgroundSaves.Flush();
        lock (Gate) AtomicFile.Delete(path);
    }

    /// <summary>The file-name form of an entry name (without extension). Distinct names give distinct files.</summary>
    public static string EncodeName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) throw new ArgumentException("A save entry needs a name.", nameof(name));
        byte[] bytes;
        try { bytes = StrictUtf8.GetBytes(name); }
        catch (EncoderFallbackException ex) { throw new ArgumentException($"Save entry name is not valid text: {ex.Message}", nameof(name), ex); }

        var dot = name.IndexOf('.');
        bool reserved = ReservedDeviceNames.Contains(dot < 0 ? name : name[..dot]);

        var sb = new StringBuilder(bytes.Length);
        for (int i = 0; i < bytes.Length; i++)
        {
            byte b = bytes[i];
            bool keep = i == 0 && reserved ? false
                : b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
                    or (byte)'_' or (byte)'-'
                  || (b == (byte)'.' && i > 0);
            if (keep) sb.Append((char)b);
            else sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        if (sb.Length > MaxEncodedNameLength)
            throw new ArgumentException($"Save entry name is too long ({sb.Length} characters once encoded).", nameof(name));
        return sb.ToString();
    }
}

/// <summary>
/// The game's save entries, in "&lt;data folder&gt;/saves". Follows <see cref="DataFolder.Path"/> unless
/// <see cref="Reset"/> binds it elsewhere.
/// </summary>
public static class SaveStore
{
    public const string FolderName = "saves";

    static readonly object Gate = new();
    static string? _boundDataFolder;
    static SaveDirectory? _current;

    /// <summary>The saves folder in use.</summary>
    public static SaveDirectory Current
    {
        get
        {
            lock (Gate)
            {
                var folder = Path.Combine(_boundDataFolder ?? DataFolder.Path, FolderName);
                if (_current == null || _current.Folder != Path.GetFullPath(folder)) _current = new SaveDirectory(folder);
                return _current;
            }
        }
    }

    /// <summary>Binds the store to "&lt;dataFolder&gt;/saves" (null: follow the data folder again).</summary>
    public static void Reset(string? dataFolder = null)
    {
        lock (Gate)
        {
            _boundDataFolder = dataFolder == null ? null : Path.GetFullPath(dataFolder);
            _current = null;
        }
    }

    public static void Save<T>(string name, T value) => Current.Save(name, value);
    public static bool TrySave<T>(string name, T value) => Current.TrySave(name, value);
    public static void SaveInBackground<T>(string name, T value, Action<bool>? written = null) => Current.SaveInBackground(name, value, written);
    public static T? Load<T>(string name) => Current.Load<T>(name);
    public static bool TryLoad<T>(string name, out T? value) => Current.TryLoad(name, out value);
    public static bool TryLoad<T>(string name, Func<T, string?>? validate, out T? value) => Current.TryLoad(name, validate, out value);
    public static bool Exists(string name) => Current.Exists(name);
    public static void Delete(string name) => Current.Delete(name);
}
