using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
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
                if (!Directory.Exists(folder)) return -1;
                return new DriveInfo(folder).AvailableFreeSpace;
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
                var fromProc = ReadMemInfo("MemAvailable");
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

    long? ReadMemInfo(string field)
    {
        try { return ParseMemInfo(File.ReadAllText(MemInfoPath), field); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The bytes of one "Name:   N kB" line of a /proc/meminfo text; null when missing or unreadable.</summary>
    public static long? ParseMemInfo(string text, string field)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith(field + ":", StringComparison.Ordinal)) continue;
            var parts = line[(field.Length + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return null;
            long unit = parts.Length > 1 ? parts[1].ToLowerInvariant() switch
            {
                "kb" => 1024,
                "mb" => MB,
                "gb" => MB * 1024,
                "b" => 1,
                _ => -1,
            } : 1;
            if (unit < 0 || n > long.MaxValue / unit) return null;
            return n * unit;
        }
        return null;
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
                id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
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
