/*
 * Times SaveStore writing and reading one record in a temporary folder that Setup creates the path
 * for and Cleanup deletes.
 */
using BenchmarkDotNet.Attributes;
using Rudu.Engine;
using Rudu.Engine.Storage;

namespace Rudu.Benchmarks;

/// <summary>One save entry of about 10 KB written atomically (temp file, flush, rename, backup) and read back.</summary>
[MemoryDiagnoser]
public class StorageBenchmarks
{
    public sealed class Record
    {
        public string name = "";
        public int coins;
        public List<int> values = new();
        public List<string> items = new();
    }

    string _dir = "";
    Record _record = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.Quiet = true;
        // The fresh GUID gives each setup its own folder, so Cleanup's recursive delete cannot hit
        // another run's data.
        _dir = Path.Combine(Path.GetTempPath(), "rudu-bench-" + Guid.NewGuid().ToString("N"));
        SaveStore.Reset(_dir);
        _record = new Record { name = "User_12345", coins = 5000 };
        for (int i = 0; i < 600; i++) _record.values.Add(i * 37);
        for (int i = 0; i < 200; i++) _record.items.Add("item_" + i);
        // Load needs this entry, since it may be measured without Save having run.
        SaveStore.Save("bench", _record);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_dir, true);

    [Benchmark]
    public void Save() => SaveStore.Save("bench", _record);

    /// <summary>
    /// Returning a field hands BenchmarkDotNet a result to consume, so the read cannot be optimised
    /// away.
    /// </summary>
    [Benchmark]
    public int Load() => SaveStore.Load<Record>("bench")!.coins;
}
