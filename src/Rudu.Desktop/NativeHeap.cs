using System.Diagnostics;
using System.Runtime.InteropServices;
using Rudu.Engine;

namespace Rudu.Desktop;

/// <summary>
/// Keeps the process's native heap small on Linux with glibc. The GL driver (a software one especially) and image
/// uploads malloc and free large amounts while art loads; glibc keeps freed memory mapped, and gives each thread
/// that contends for the heap an arena of its own (a software rasteriser runs one thread per core). So: few arenas
/// from the start, and after each burst of loading a full collection of the managed heap (the decoders' large
/// buffers) and a trim that hands the freed pages back; large blocks are mapped on their own and go back when freed. Elsewhere (other C libraries, other systems) it does nothing.
/// </summary>
internal static partial class NativeHeap
{
    const int M_ARENA_MAX = -8, M_MMAP_THRESHOLD = -3;
    /// <summary>Allocations this large get pages of their own, which go back to the system as soon as they are freed.</summary>
    public const int MmapThreshold = 1 << 20;
    static bool _unavailable = !OperatingSystem.IsLinux();

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>
    /// At most <paramref name="arenas"/> malloc arenas, and large blocks (textures, decoder buffers) mapped on their own
    /// with a fixed threshold rather than glibc's rising one, so freeing them hands them back. Call before the window's
    /// threads start.
    /// </summary>
    public static void LimitArenas(int arenas = 2)
    {
        if (_unavailable) return;
        try
        {
            Mallopt(M_ARENA_MAX, arenas);
            Mallopt(M_MMAP_THRESHOLD, MmapThreshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }

    /// <summary>Collects the managed heap and hands freed native pages back; returns the milliseconds it took.</summary>
    public static double Trim()
    {
        var sw = Stopwatch.StartNew();
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (!_unavailable)
        {
            try { MallocTrim(0); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
        }
        return sw.Elapsed.TotalMilliseconds;
    }
}

/// <summary>
/// Decides when to trim (<see cref="NativeHeap.Trim"/>): once a second of frames has passed without uploads after at
/// least <see cref="MinUploadBytes"/> were uploaded (a screen or a board has loaded), and never more often than every
/// <see cref="MinSecondsBetween"/> seconds.
/// </summary>
internal sealed class TrimSchedule
{
    public const long MinUploadBytes = 1 << 20;
    public const double QuietSeconds = 1.0;
    public const double MinSecondsBetween = 5.0;

    long _seenUploads;
    long _pending;
    double _lastUpload = double.NegativeInfinity, _lastTrim = double.NegativeInfinity;

    /// <summary>Called once a frame with the total bytes uploaded so far; true when a trim is due now.</summary>
    public bool Due(double now, long uploadedTotal)
    {
        if (uploadedTotal != _seenUploads)
        {
            _pending += Math.Max(0, uploadedTotal - _seenUploads);
            _seenUploads = uploadedTotal;
            _lastUpload = now;
            return false;
        }
        if (_pending < MinUploadBytes || now - _lastUpload < QuietSeconds || now - _lastTrim < MinSecondsBetween) return false;
        _pending = 0;
        _lastTrim = now;
        return true;
    }
}
