using System.Globalization;
using Rudu.Engine;

namespace Rudu.Desktop;

/// <summary>
/// <c>--frame-log FILE</c>: one line per frame with the time since start (s), the frame's interval and its work before
/// present (ms), and once a second the process's resident memory (VmRSS, VmHWM, RssAnon from /proc, MB) and the
/// managed heap, the uploaded textures and the pixel arrays still held beside them (MB), the bytes allocated on the
/// managed heap since start (MB) and the collections of generations 0 and 2 so far. On close it logs the frame times after the first <see cref="WarmUpSeconds"/> seconds
/// (median, 99th percentile, max) and the peak resident memory.
/// </summary>
internal sealed class FrameLog : IDisposable
{
    public const float WarmUpSeconds = 5f;
    public const string Header = "t_s\tframe_ms\twork_ms\trss_mb\thwm_mb\tanon_mb\theap_mb\tgc_committed_mb\ttex_mb\tpix_mb\talloc_mb\tgc0\tgc2";

    readonly StreamWriter _w;
    readonly string _path;
    readonly Func<(long Gpu, long Pixels)>? _textures;
    readonly List<float> _frameMs = new(1 << 14);
    double _nextSample;
    float _peakRss;

    FrameLog(StreamWriter w, string path, Func<(long Gpu, long Pixels)>? textures)
    {
        _w = w;
        _path = path;
        _textures = textures;
        _w.WriteLine(Header);
    }

    /// <summary>The log asked for by the options, or null (with a log line when the file cannot be written).</summary>
    public static FrameLog? Open(HostOptions options, Func<(long Gpu, long Pixels)>? textures = null)
    {
        if (!options.Extra.TryGetValue("frame-log", out var file) || string.IsNullOrWhiteSpace(file)) return null;
        try
        {
            var path = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            return new FrameLog(new StreamWriter(path, append: false) { AutoFlush = false }, path, textures);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warn($"frame log '{file}' cannot be written ({e.Message}); not logging frame times");
            return null;
        }
    }

    public void Frame(double seconds, double frameSeconds, double workSeconds)
    {
        float frameMs = (float)(frameSeconds * 1000), workMs = (float)(workSeconds * 1000);
        if (seconds >= WarmUpSeconds) _frameMs.Add(frameMs);
        var ic = CultureInfo.InvariantCulture;
        if (seconds >= _nextSample)
        {
            _nextSample = seconds + 1.0;
            var (rss, hwm, anon) = ReadStatus();
            _peakRss = MathF.Max(_peakRss, hwm);
            const float Mb = 1024f * 1024f;
            float heap = GC.GetTotalMemory(false) / Mb;
            float committed = GC.GetGCMemoryInfo().TotalCommittedBytes / Mb;
            var (gpu, pixels) = _textures?.Invoke() ?? (0, 0);
            float allocated = GC.GetTotalAllocatedBytes(false) / Mb;
            _w.WriteLine(string.Format(ic, "{0:0.000}\t{1:0.00}\t{2:0.00}\t{3:0}\t{4:0}\t{5:0}\t{6:0.0}\t{7:0.0}\t{8:0.0}\t{9:0.0}\t{10:0.0}\t{11}\t{12}",
                seconds, frameMs, workMs, rss, hwm, anon, heap, committed, gpu / Mb, pixels / Mb, allocated, GC.CollectionCount(0), GC.CollectionCount(2)));
        }
        else _w.WriteLine(string.Format(ic, "{0:0.000}\t{1:0.00}\t{2:0.00}\t\t\t\t\t\t\t\t\t\t", seconds, frameMs, workMs));
    }

    /// <summary>VmRSS, VmHWM and RssAnon of this process in MB (0 where /proc does not say).</summary>
    public static (float Rss, float Hwm, float Anon) ReadStatus()
    {
        float rss = 0, hwm = 0, anon = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kb(line);
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return (rss, hwm, anon);

        static float Kb(string line)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var kb) ? kb / 1024f : 0f;
        }
    }

    /// <summary>The median, 99th percentile and max of the frame intervals after the warm-up (ms), and their count.</summary>
    public (int Count, float P50, float P99, float Max) Summary()
    {
        if (_frameMs.Count == 0) return (0, 0, 0, 0);
        var sorted = _frameMs.ToArray();
        Array.Sort(sorted);
        float At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return (sorted.Length, At(0.5), At(0.99), sorted[^1]);
    }

    public void Dispose()
    {
        var (n, p50, p99, max) = Summary();
        var (_, hwm, _) = ReadStatus();
        _peakRss = MathF.Max(_peakRss, hwm);
        try { _w.Dispose(); }
        catch (IOException e) { Log.Warn($"frame log '{_path}' could not be finished: {e.Message}"); }
        Log.Info(FormattableString.Invariant(
            $"frame log {_path}: {n} frames after the first {WarmUpSeconds:0} s, interval median {p50:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms; peak resident {_peakRss:0} MB"));
    }
}
