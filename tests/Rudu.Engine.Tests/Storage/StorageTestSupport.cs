using System.Globalization;
using Rudu.Engine.Storage;

namespace Rudu.Engine.Tests.Storage;

/// <summary>
/// Storage tests touch process-wide state (the static stores, the log sink, the device clock, the culture),
/// so they run on their own, never beside other tests.
/// </summary>
[CollectionDefinition("Storage", DisableParallelization = true)]
public sealed class StorageCollection { }

/// <summary>A fresh folder per test, removed afterwards; also captures log lines and rebinds the static stores to it.</summary>
public sealed class StorageSandbox : IDisposable
{
    readonly Action<string, string> _sink;
    readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    readonly object _lines = new();

    public StorageSandbox()
    {
        Folder = Path.Combine(Path.GetTempPath(), "rudu-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        _sink = (level, msg) => { lock (_lines) Lines.Add((level, msg)); };
        Log.Sink += _sink;
        Preferences.Reset(Folder);
        SaveStore.Reset(Folder);
    }

    public string Folder { get; }
    public List<(string Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> Logged(string level) { lock (_lines) return Lines.Where(l => l.Level == level).Select(l => l.Message).ToList(); }

    public string[] FilesIn(string folder) =>
        Directory.GetFiles(folder).Select(f => Path.GetFileName(f)!).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        Log.Sink -= _sink;
        AtomicFile.FaultHook = null;
        CultureInfo.CurrentCulture = _culture;
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
