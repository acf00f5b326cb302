using System.Globalization;
using System.Runtime.InteropServices;
using Rudu.Engine;
using Rudu.Engine.Storage;

namespace Rudu.Platform;

/// <summary>What the game may know about the device. Readings that cannot be taken are -1.</summary>
public interface IDeviceInfo
{
    /// <summary>A random id made on first use and kept in the data folder; never derived from the hardware.</summary>
    string InstallId { get; }

    /// <summary>Free space, in bytes, of the drive that holds the data folder; -1 when unknown.</summary>
    long FreeStorageBytes { get; }

    /// <summary>Memory the system can still give out, in bytes; -1 when unknown.</summary>
    long AvailableMemoryBytes { get; }

    /// <summary>The device's total memory in bytes; -1 when unknown.</summary>
    long TotalMemoryBytes { get; }

    /// <summary>The OS's major version (the API level of a phone).</summary>
    int OsApiLevel { get; }

    string Model { get; }
    string OsVersion { get; }
}

/// <summary>
/// The desktop's answers: the install id from the data folder, the free space of the data folder's drive, memory
/// from /proc/meminfo on Linux (the runtime's figures elsewhere). A tester can fix the free storage and memory
/// (<c>--fake-free-storage-mb</c>, <c>--fake-free-ram-mb</c>) to see the resource guard refuse.
/// </summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    const long MB = 1024L * 1024;

    /// <summary>When set, the free storage reads this many megabytes (-1: no reading).</summary>
    public long? FakeFreeStorageMb { get; init; }

    /// <summary>When set, the available memory reads this many megabytes (-1: no reading).</summary>
    public long? FakeFreeRamMb { get; init; }

    /// <summary>Where /proc/meminfo is read from (a test points it elsewhere).</summary>
    public string MemInfoPath { get; init; } = "/proc/meminfo";

    public string InstallId => Platform.InstallId.Get(DataFolder.Path);

    public long FreeStorageBytes
    {
        get
        {
            if (FakeFreeStorageMb is { } fake) return fake < 0 ? -1 : fake * MB;
            try
            {
                var folder = DataFolder.Path;
                long now = System.Diagnostics.Stopwatch.GetTimestamp();
                lock (_memInfoGate)
                {
                    if (_freeStorageFolder == folder && System.Diagnostics.Stopwatch.GetElapsedTime(_freeStorageAt, now) < MemAvailableReuse)
                        return _freeStorage;
                }
                if (!Directory.Exists(folder)) return -1;
                long free = new DriveInfo(folder).AvailableFreeSpace;
                lock (_memInfoGate)
                {
                    _freeStorage = free;
                    _freeStorageAt = now;
                    _freeStorageFolder = folder;
                }
                return free;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.Warn($"free storage could not be read: {e.Message}");
                return -1;
            }
        }
    }

    public long AvailableMemoryBytes
    {
        get
        {
            if (FakeFreeRamMb is { } fake) return fake < 0 ? -1 : fake * MB;
            if (OperatingSystem.IsLinux())
            {
                var fromProc = RecentMemAvailable();
                if (fromProc.HasValue) return fromProc.Value;
            }
            var gc = GC.GetGCMemoryInfo();
            if (gc.TotalAvailableMemoryBytes <= 0) return -1;
            return Math.Max(0, gc.TotalAvailableMemoryBytes - gc.MemoryLoadBytes);
        }
    }

    public long TotalMemoryBytes
    {
        get
        {
            if (OperatingSystem.IsLinux())
            {
                var fromProc = ReadMemInfo("MemTotal");
                if (fromProc.HasValue) return fromProc.Value;
            }
            var total = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return total > 0 ? total : -1;
        }
    }

    public int OsApiLevel => Environment.OSVersion.Version.Major;

    public string Model => $"Desktop {RuntimeInformation.OSArchitecture}";

    public string OsVersion => RuntimeInformation.OSDescription;

    /// <summary>How long a reading of the available memory or of the data folder's free space is used again: the
    /// guard asks before every save.</summary>
    public static readonly TimeSpan MemAvailableReuse = TimeSpan.FromMilliseconds(500);

    // The last free-space reading and the folder it was taken of (a reading of another folder is not reused).
    long _freeStorage;
    long _freeStorageAt;
    string? _freeStorageFolder;

    long _memAvailableAt = long.MinValue;
    long? _memAvailable;

    /// <summary>MemAvailable from /proc/meminfo, read again once the last reading is older than <see cref="MemAvailableReuse"/>.</summary>
    long? RecentMemAvailable()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        lock (_memInfoGate)
        {
            if (_memAvailableAt != long.MinValue && _memAvailable.HasValue
                && System.Diagnostics.Stopwatch.GetElapsedTime(_memAvailableAt, now) < MemAvailableReuse)
                return _memAvailable;
        }
        var read = ReadMemInfo("MemAvailable");
        lock (_memInfoGate)
        {
            _memAvailable = read;
            _memAvailableAt = now;
        }
        return read;
    }

    // The resource guard reads the free memory before every save, so the file is read into one reused buffer and
    // parsed in place: no text, no line strings.
    readonly object _memInfoGate = new();
    byte[] _memInfoBuffer = new byte[8192];
    char[] _memInfoChars = new char[8192];

    long? ReadMemInfo(string field)
    {
        try
        {
            lock (_memInfoGate)
            {
                using var handle = File.OpenHandle(MemInfoPath, FileMode.Open, FileAccess.Read);
                int n = 0;
                while (true)
                {
                    if (n == _memInfoBuffer.Length)
                    {
                        if (n >= 1 << 20) return null;
                        Array.Resize(ref _memInfoBuffer, n * 2);
                    }
                    int got = RandomAccess.Read(handle, _memInfoBuffer.AsSpan(n), n);
                    if (got <= 0) break;
                    n += got;
                }
                if (_memInfoChars.Length < n) _memInfoChars = new char[_memInfoBuffer.Length];
                int chars = System.Text.Encoding.UTF8.GetChars(_memInfoBuffer, 0, n, _memInfoChars, 0);
                return ParseMemInfo(_memInfoChars.AsSpan(0, chars), field);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The bytes of one "Name:   N kB" line of a /proc/meminfo text; null when missing or unreadable.</summary>
    public static long? ParseMemInfo(string text, string field) => ParseMemInfo(text.AsSpan(), field);

    /// <summary>As <see cref="ParseMemInfo(string, string)"/>, on a span of the text.</summary>
    public static long? ParseMemInfo(ReadOnlySpan<char> text, string field)
    {
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = (nl < 0 ? text : text[..nl]).Trim();
            if (line.Length > field.Length && line[field.Length] == ':' && line.StartsWith(field, StringComparison.Ordinal))
            {
                var rest = line[(field.Length + 1)..];
                var number = NextWord(ref rest);
                if (number.IsEmpty || !long.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return null;
                var unitWord = NextWord(ref rest);
                long unit = unitWord.IsEmpty ? 1
                    : unitWord.Equals("kb", StringComparison.OrdinalIgnoreCase) ? 1024
                    : unitWord.Equals("mb", StringComparison.OrdinalIgnoreCase) ? MB
                    : unitWord.Equals("gb", StringComparison.OrdinalIgnoreCase) ? MB * 1024
                    : unitWord.Equals("b", StringComparison.OrdinalIgnoreCase) ? 1
                    : -1;
                if (unit < 0 || n > long.MaxValue / unit) return null;
                return n * unit;
            }
            if (nl < 0) return null;
            text = text[(nl + 1)..];
        }
    }

    /// <summary>The next run of characters other than spaces (only spaces separate words, as in the file).</summary>
    static ReadOnlySpan<char> NextWord(ref ReadOnlySpan<char> s)
    {
        int start = 0;
        while (start < s.Length && s[start] == ' ') start++;
        int end = start;
        while (end < s.Length && s[end] != ' ') end++;
        var word = s[start..end];
        s = s[end..];
        return word;
    }
}

/// <summary>The install id: 32 random hex digits in the data folder's "install_id", made the first time it is asked for.</summary>
public static class InstallId
{
    public const string FileName = "install_id";

    static readonly object Gate = new();
    static (string folder, string id)? _cached;

    public static string Get(string folder)
    {
        lock (Gate)
        {
            if (_cached is { } c && c.folder == folder) return c.id;
            var path = Path.Combine(folder, FileName);
            string id;
            if (AtomicFile.TryRead(path, IsValid, out var text)) id = text.Trim();
            else
            {
                // A random (version 4) GUID: 122 bits from the system's secure generator, without loading the
                // cryptography libraries (OpenSSL) into the game for this one call.
                id = Guid.NewGuid().ToString("N");
                try { AtomicFile.WriteAllText(path, id); }
                catch (IOException e) { Log.Error($"the install id could not be kept in '{path}': {e.Message}; it lasts for this run only"); }
            }
            _cached = (folder, id);
            return id;
        }
    }

    static bool IsValid(string text)
    {
        var t = text.Trim();
        return t.Length == 32 && t.All(char.IsAsciiHexDigitLower);
    }
}
