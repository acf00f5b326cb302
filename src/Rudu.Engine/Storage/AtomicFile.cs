using System.Globalization;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Rudu.Engine.Storage;

/// <summary>Where a successful read found its content.</summary>
public enum ReadSource
{
    /// <summary>Nothing was read: neither the file nor its backup held a usable copy.</summary>
    None,
    Main,
    Backup,
}

/// <summary>Outcome of <see cref="AtomicFile.Read{T}"/>.</summary>
public readonly record struct ReadResult<T>(bool Ok, T? Value, ReadSource Source)
{
    /// <summary>True when the file or its backup existed but neither could be used (both were moved aside).</summary>
    public bool WasCorrupt { get; init; }
}

/// <summary>
/// Crash-safe files. A write goes to a temporary file in the same folder, is flushed to the disk, and only then
/// renamed over the entry, so an entry is always either its old or its new content, never a torn mix. The previous
/// copy is kept beside it as "&lt;name&gt;.bak". Reading takes the entry, else its backup; a copy that cannot be
/// read or does not validate is moved aside as "&lt;name&gt;.corrupt-&lt;UTC stamp&gt;" (never deleted, never
/// overwritten) with a log line.
/// </summary>
public static class AtomicFile
{
    public const string BackupSuffix = ".bak";
    public const string TempMarker = ".tmp-";
    public const string CorruptMarker = ".corrupt-";
    public const string UnverifiedMarker = ".unverified-";

    /// <summary>
    /// Files larger than this are treated as unreadable rather than loaded into memory. The game's records are a few
    /// kilobytes; the cap is counted while reading, so a pipe or a device that reports no length cannot pass it.
    /// </summary>
    public const long MaxReadBytes = 16L * 1024 * 1024;

    public delegate bool TryParse<T>(string text, out T value);

    /// <summary>Points inside a write where a test can make the write fail.</summary>
    internal enum WriteStage { TempPartlyWritten, TempFlushed, PreviousKeptAsBackup }

    /// <summary>Test hook: called at each <see cref="WriteStage"/>; throwing from it simulates a failing disk.</summary>
    internal static Action<string, WriteStage>? FaultHook;

    /// <summary>
    /// Whether a write waits for the disk before the rename (on by default). A host whose data is a throwaway scratch
    /// folder (a benchmark on the headless host) may turn it off: the write stays atomic against a crash of the game,
    /// only not against a power cut.
    /// </summary>
    public static bool SyncToDisk { get; set; } = true;

    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string BackupPath(string path) => path + BackupSuffix;

    /// <summary>Writes <paramref name="text"/> (UTF-8, no byte order mark) atomically. See <see cref="WriteAllBytes"/>.</summary>
    public static void WriteAllText(string path, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, Utf8NoBom.GetBytes(text));
    }

    /// <summary>
    /// Replaces the file at <paramref name="path"/> with <paramref name="bytes"/> atomically, keeping the current copy
    /// as the backup. On failure (disk full, no permission, ...) the temporary file is removed, the entry is left as it
    /// was, and an <see cref="IOException"/> is thrown for the caller to log.
    /// </summary>
    public static void WriteAllBytes(string path, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(bytes);

        string full, dir, temp, backup;
        try
        {
            full = Path.GetFullPath(path);
            dir = Path.GetDirectoryName(full) ?? throw new IOException($"'{path}' has no folder.");
            temp = Path.Combine(dir, Path.GetFileName(full) + TempMarker + Guid.NewGuid().ToString("N")[..12]);
            backup = BackupPath(full);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException)
        {
            throw new IOException($"Cannot write '{path}': {ex.Message}", ex);
        }

        bool previousMovedToBackup = false;
        try
        {
            WriteTemp(temp, dir, full, bytes);
            FaultHook?.Invoke(full, WriteStage.TempFlushed);

            // An empty entry is what a crash on some file systems leaves behind; it is not worth keeping
            // in place of an older backup.
            var current = new FileInfo(full);
            if (current.Exists && current.Length > 0)
            {
                if (!IsTrusted(full) && File.Exists(backup))
                {
                    // The entry was neither read and accepted nor written by this run: it may be a damaged copy that
                    // no one has looked at, so it does not replace the backup; it is kept aside instead.
                    KeepUnverified(full);
                }
                else
                {
                    File.Move(full, backup, overwrite: true);
                    previousMovedToBackup = true;
                    FaultHook?.Invoke(full, WriteStage.PreviousKeptAsBackup);
                }
            }
            File.Move(temp, full, overwrite: true);
            MarkTrusted(full);
        }
        catch (Exception ex)
        {
            StorageHealth.ReportWriteFailure(full, ex.Message);
            TryDelete(temp);
            if (previousMovedToBackup && !File.Exists(full))
            {
                try { File.Move(backup, full); }
                catch (Exception restoreEx) when (restoreEx is IOException or UnauthorizedAccessException)
                {
                    // The previous content is still safe as the backup, which the read path falls back to.
                }
            }
            if (ex is IOException) throw;
            if (ex is UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
                throw new IOException($"Cannot write '{full}': {ex.Message}", ex);
            throw;
        }
    }

    /// <summary>
    /// Writes the temporary file through a plain handle (the game writes at every turn end, so the stream layer is
    /// left out); the folder is made when it is missing. With <see cref="SyncToDisk"/> the file reaches the disk
    /// before it is closed.
    /// </summary>
    static void WriteTemp(string temp, string dir, string full, byte[] bytes)
    {
        SafeFileHandle handle;
        try { handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(dir);
            handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        using (handle)
        {
            int half = bytes.Length / 2;
            RandomAccess.Write(handle, bytes.AsSpan(0, half), 0);
            FaultHook?.Invoke(full, WriteStage.TempPartlyWritten);
            RandomAccess.Write(handle, bytes.AsSpan(half), half);
            if (SyncToDisk)
            {
                using var fs = new FileStream(handle, FileAccess.Write, bufferSize: 0);
                fs.Flush(flushToDisk: true);
            }
        }
    }

    /// <summary>
    /// Reads the text of <paramref name="path"/>, else of its backup, accepting only content that passes
    /// <paramref name="validate"/>. Bad copies are moved aside. False when no usable copy exists.
    /// </summary>
    public static bool TryRead(string path, Func<string, bool> validate, out string text)
    {
        ArgumentNullException.ThrowIfNull(validate);
        var r = Read(path, (string t, out string v) => { v = t; return validate(t); });
        text = r.Ok ? r.Value! : "";
        return r.Ok;
    }

    /// <summary>
    /// Parses <paramref name="path"/>, else its backup, with <paramref name="parse"/> (false or an exception means
    /// the copy is bad). A bad copy is moved aside as "&lt;name&gt;.corrupt-&lt;yyyyMMddHHmmss&gt;" with a warning; when
    /// both are bad an error is logged and the result is not Ok. A missing file and backup is simply not Ok, silently.
    /// <paramref name="parse"/> rejects bad content by returning false (a JsonException, FormatException or
    /// InvalidDataException counts the same); any other exception is a fault of the caller and propagates,
    /// leaving the file where it is.
    /// </summary>
    public static ReadResult<T> Read<T>(string path, TryParse<T> parse) => Read(path, parse, MaxReadBytes);

    /// <summary>As <see cref="Read{T}(string, TryParse{T})"/>, with a size cap of <paramref name="maxBytes"/> per copy.</summary>
    public static ReadResult<T> Read<T>(string path, TryParse<T> parse, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(parse);
        var full = Path.GetFullPath(path);
        var backup = BackupPath(full);
        var keptAside = new List<string>();
        bool mainWasBad = false;

        foreach (var (candidate, source) in new[] { (full, ReadSource.Main), (backup, ReadSource.Backup) })
        {
            if (Directory.Exists(candidate))
            {
                // Not something the game wrote: it is left where it is, and the other copy is tried.
                if (source == ReadSource.Main) mainWasBad = true;
                keptAside.Add(candidate);
                Log.Warn($"'{candidate}' is a directory, not a file; it is left alone.");
                continue;
            }
            if (!File.Exists(candidate)) continue;
            string? problem = TryParseFile(candidate, parse, maxBytes, out var value);
            if (problem == null)
            {
                if (source == ReadSource.Backup)
                {
                    if (mainWasBad) Log.Warn($"Loaded '{full}' from its backup.");
                    else Log.Info($"'{full}' was missing; loaded its backup (an earlier save was interrupted).");
                }
                if (source == ReadSource.Main) MarkTrusted(full);
                return new ReadResult<T>(true, value, source);
            }

            if (source == ReadSource.Main) mainWasBad = true;
            var aside = MoveAside(candidate);
            if (aside != null)
            {
                keptAside.Add(aside);
                Log.Warn($"'{candidate}' is {problem}; moved it aside as '{Path.GetFileName(aside)}'.");
            }
            else
            {
                keptAside.Add(candidate);
                Log.Warn($"'{candidate}' is {problem}, and it could not be moved aside.");
            }
        }

        if (keptAside.Count == 0) return new ReadResult<T>(false, default, ReadSource.None);
        Log.Error($"Neither '{full}' nor its backup could be read; using defaults. The bad copies are kept: "
                  + string.Join(", ", keptAside.Select(Path.GetFileName)) + ".");
        return new ReadResult<T>(false, default, ReadSource.None) { WasCorrupt = true };
    }

    /// <summary>True when the entry or its backup exists.</summary>
    public static bool Exists(string path) => File.Exists(path) || File.Exists(BackupPath(path));

    static readonly HashSet<string> Trusted = new(StringComparer.Ordinal);

    /// <summary>The entry at <paramref name="fullPath"/> was read and accepted, or written, by this process.</summary>
    static void MarkTrusted(string fullPath)
    {
        lock (Trusted) Trusted.Add(fullPath);
    }

    static void Untrust(string fullPath)
    {
        lock (Trusted) Trusted.Remove(fullPath);
    }

    static bool IsTrusted(string fullPath)
    {
        lock (Trusted) return Trusted.Contains(fullPath);
    }

    /// <summary>
    /// Moves an entry that is about to be replaced unread to "&lt;name&gt;.unverified-&lt;stamp&gt;", keeping only the
    /// latest such copy of each entry, so a game that writes an entry without reading it first never piles them up.
    /// </summary>
    static void KeepUnverified(string full)
    {
        var dir = Path.GetDirectoryName(full)!;
        var prefix = Path.GetFileName(full) + UnverifiedMarker;
        foreach (var old in Directory.EnumerateFiles(dir, prefix + "*"))
            TryDelete(old);
        var stamp = DeviceClock.UtcNow.ToUniversalTime().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        File.Move(full, Path.Combine(dir, prefix + stamp), overwrite: true);
        Log.Info($"'{full}' was replaced without having been read; the earlier copy is kept as '{prefix + stamp}' and the backup stays.");
    }

    /// <summary>Removes the entry and its backup (copies moved aside as corrupt are kept). Throws IOException on failure.</summary>
    public static void Delete(string path)
    {
        try
        {
            Untrust(Path.GetFullPath(path));
            File.Delete(path);
            File.Delete(BackupPath(path));
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new IOException($"Cannot delete '{path}': {ex.Message}", ex);
        }
    }

    /// <summary>Null when the file parsed; otherwise a short description of what is wrong with it.</summary>
    static string? TryParseFile<T>(string file, TryParse<T> parse, long maxBytes, out T? value)
    {
        value = default;
        string text;
        try
        {
            if (!RegularFile.TryReadAllBytes(file, maxBytes, out var bytes, out var problem)) return problem;
            int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
            text = Utf8NoBom.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException) { return "not valid UTF-8 text"; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"unreadable ({ex.Message})";
        }

        try
        {
            if (parse(text, out var parsed)) { value = parsed; return null; }
            return text.Length == 0 ? "empty" : "not valid";
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException or InvalidDataException)
        {
            return $"not valid ({ex.Message})";
        }
    }

    /// <summary>
    /// Moves a stored file that turned out to be bad aside as "&lt;name&gt;.corrupt-&lt;stamp&gt;" (never deleted), with a
    /// log line; a directory is left where it is. The new path, or null when it stayed.
    /// </summary>
    public static string? KeepAside(string file, string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(file);
        if (Directory.Exists(file))
        {
            Log.Warn($"'{file}' is {problem}; it is a directory and is left alone.");
            return null;
        }
        var aside = MoveAside(file);
        if (aside != null) Log.Warn($"'{file}' is {problem}; moved it aside as '{Path.GetFileName(aside)}'.");
        else Log.Warn($"'{file}' is {problem}, and it could not be moved aside.");
        return aside;
    }

    /// <summary>Renames a bad copy to "&lt;name&gt;.corrupt-&lt;yyyyMMddHHmmss&gt;[-n]"; null when it cannot be moved.</summary>
    internal static string? MoveAside(string file)
    {
        var stamp = DeviceClock.UtcNow.ToUniversalTime().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var baseName = file + CorruptMarker + stamp;
        for (int n = 0; n < 1000; n++)
        {
            var target = n == 0 ? baseName : baseName + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target)) continue;
            try
            {
                File.Move(file, target, overwrite: false);
                Untrust(Path.GetFullPath(file));
                return target;
            }
            catch (IOException) when (File.Exists(target) && File.Exists(file))
            {
                // Lost a race for this name; try the next one.
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not move '{file}' aside: {ex.Message}");
                return null;
            }
        }
        return null;
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"Could not remove the temporary file '{file}': {ex.Message}");
        }
    }
}
