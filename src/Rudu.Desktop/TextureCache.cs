using Raylib_cs;
using Rudu.Engine;
using Rudu.Engine.Imaging;
using EngineTexture = Rudu.Engine.Texture;

namespace Rudu.Desktop;

/// <summary>The GPU copy of an engine texture.</summary>
internal sealed class GpuTexture
{
    /// <summary>The GPU texture. Its width and height are the engine texture's, whatever level is stored, so source rectangles in the picture's pixels map onto it.</summary>
    public Texture2D Texture;
    public int Width, Height;
    /// <summary>Size of the largest level stored (the picture's own size, or a smaller level when it is drawn smaller).</summary>
    public int StoredWidth, StoredHeight;
    /// <summary>How many of the picture's largest levels are left off (0 = full size).</summary>
    public int Level;
    public bool Smooth;
    /// <summary>The cache's frame count when the copy was last drawn.</summary>
    public long LastUsed;
    public readonly WeakReference<EngineTexture> Owner;
    /// <summary>The cache (of one window) the copy belongs to.</summary>
    public readonly TextureCache Cache;
    public GpuTexture(EngineTexture owner, TextureCache cache) { Owner = new WeakReference<EngineTexture>(owner); Cache = cache; }

    /// <summary>Bytes of every stored level.</summary>
    public long StoredBytes => Texture.Mipmaps > 1 ? 4L * StoredWidth * StoredHeight * 4 / 3 : 4L * StoredWidth * StoredHeight;
}

/// <summary>
/// Uploads engine textures on first use and again after their pixels change (<see cref="EngineTexture.Version"/>).
/// <para>
/// Smoothed textures get their mipmaps made on the CPU (<see cref="MipChain"/>), never by the driver. Image files not
/// yet decoded are decoded, prepared and given their mipmaps on worker threads; until then a draw of them draws
/// nothing, and the pictures asked for together are uploaded together once all are ready, so a screen's art appears
/// in one frame. A picture that can be decoded again keeps only the largest level it is drawn at (a canvas
/// letterboxed at half size keeps half-size art), and is decoded again at a larger level if it is drawn larger
/// (the window grew).
/// </para>
/// <para>
/// GPU copies of textures the game has let go are freed now and then; so are those of pictures not drawn since a
/// scene was loaded or unloaded (<see cref="SceneChanged"/>), and large ones not drawn for a while. A decoded image's
/// pixel array is dropped once it is uploaded (<see cref="EngineTexture.KeepPixels"/>): it is decoded again, or read
/// back, if anything asks for it.
/// </para>
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    readonly List<GpuTexture> _all = new();
    readonly Dictionary<EngineTexture, Job> _jobs = new(ReferenceEqualityComparer.Instance);
    int _framesSinceSweep;
    long _frame;
    long _releaseAt = -1, _earlyReleaseAt = -1;
    bool _uploadsOpen = true;
    readonly System.Diagnostics.Stopwatch _wave = new();
    int _waveCount;
    long _checkedBytes;
    /// <summary>
    /// Pixels decoded only to check downloaded pictures, left behind by the workers, or uploaded, piled up this high, ask
    /// the host to collect them (the collector, left to itself, lets a board's worth of them pile up first).
    /// </summary>
    const long CheckedGarbageBytes = 6 << 20;
    bool _waitedThisFrame;
    bool _firstScreenShown;

    /// <summary>Copies of image files at least this large (as stored) that have not been drawn for <see cref="EvictAfterFrames"/> are freed; they are decoded again when next drawn.</summary>
    public const long EvictMinBytes = 1 << 20;
    public const int EvictAfterFrames = 600;
    /// <summary>An upload this large (level 0) asks the host to trim memory at the end of the frame.</summary>
    public const long LargeUploadBytes = 4 << 20;
    /// <summary>Frames after the last scene load or unload before pictures not drawn since are freed.</summary>
    public const int ReleaseAfterSceneFrames = 30;
    /// <summary>A picture drawn within this many frames before the release is kept.</summary>
    public const int ReleaseIdleFrames = 20;
    /// <summary>
    /// A first, early release this many frames after a scene change frees what the frames since have not drawn (the
    /// screen that went), before the new screen's pictures, still decoding, go up beside it.
    /// </summary>
    public const int EarlyReleaseFrames = 2;
    /// <summary>Pictures decoded at once; each holds its file, its pixels and its levels while it works.</summary>
    static readonly int WorkerCount = Math.Clamp(Environment.ProcessorCount / 4, 2, 4);
    /// <summary>Pictures ready this long while others asked for with them still decode are uploaded without waiting for the rest.</summary>
    const double WaveSeconds = 0.5;

    /// <summary>Set by an upload, or the freeing of an idle copy, of at least <see cref="LargeUploadBytes"/>; the host clears it.</summary>
    public bool LargeUploadPending { get; set; }

    /// <summary>Window pixels per canvas pixel this frame: no picture drawn at or below its own size in the canvas is kept smaller than this.</summary>
    public float MinScale { get; set; } = 1f;

    public int Count => _all.Count;

    /// <summary>Whether a draw of this frame found its picture still being decoded (it drew nothing, or a smaller copy).</summary>
    public bool WaitedThisFrame => _waitedThisFrame;

    /// <summary>Pictures being decoded on the workers, or decoded and waiting for the others of their screen.</summary>
    public int Pending => _jobs.Count;

    /// <summary>Bytes uploaded since the cache was made (the largest level stored of each upload).</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>Bytes of the GPU copies (with their mipmaps) and of the pixel arrays their textures still hold.</summary>
    public (long Gpu, long Pixels) Bytes()
    {
        long gpu = 0, pixels = 0;
        foreach (var g in _all)
        {
            gpu += g.StoredBytes;
            if (g.Owner.TryGetTarget(out var t) && t.HasPixels) pixels += 4L * t.Width * t.Height;
        }
        return (gpu, pixels);
    }

    /// <summary>
    /// The level of a picture to keep when it is drawn at <paramref name="scale"/> window pixels per picture pixel and the
    /// canvas at <paramref name="minScale"/>: the smallest level still at least as large as it is drawn. Only a
    /// smoothed picture that can be decoded again is kept smaller than its file; none is kept below 16 pixels a side.
    /// </summary>
    internal static int LevelFor(int width, int height, bool smooth, bool reloadable, float scale, float minScale)
    {
        if (!smooth || !reloadable) return 0;
        float r = MathF.Max(scale, minScale);
        if (!(r < 1f) || !float.IsFinite(r) || r <= 0f) return 0;
        int k = (int)MathF.Floor(MathF.Log2(1f / r) + 1e-3f);
        while (k > 0 && (Math.Min(width, height) >> k) < 16) k--;
        return Math.Max(0, k);
    }

    int WantedLevel(EngineTexture t, float scale) =>
        LevelFor(t.Width, t.Height, t.Smooth, t.CanReload && !t.KeepPixels, scale, MinScale);

    /// <summary>While set, <see cref="Get"/> hands out only the copies already made: nothing is asked for, uploaded or
    /// swapped (for drawing a frame again exactly as it was drawn).</summary>
    public bool Holding { get; set; }

    /// <summary>Called before a frame's draws.</summary>
    public void BeginFrame()
    {
        if (!_firstScreenShown)
        {
            // The first screen (the loading overlay) is shown whole from its second frame: its pictures, decoding
            // side by side on the workers, are waited for, a second at most.
            var first = _jobs.Values.Select(j => j.Work).ToArray();
            if (first.Length > 0)
            {
                _firstScreenShown = true;
                Task.WaitAll(first, TimeSpan.FromSeconds(1));
            }
        }
        // The pictures of a screen go up together: none while others asked for with them still decode, unless
        // those that are ready have waited long enough.
        bool running = false;
        foreach (var j in _jobs.Values)
            if (!j.Work.IsCompleted) { running = true; break; }
        _uploadsOpen = !running || _wave.Elapsed.TotalSeconds >= WaveSeconds;
    }

    /// <summary>
    /// The GPU copy <paramref name="t"/> has now, if any, without asking for a decode or an upload and without counting
    /// as a draw (for looking ahead at a frame's draws: a look must not change the level a picture is kept at).
    /// </summary>
    public GpuTexture? Peek(EngineTexture t) => t.GpuHandle is GpuTexture g && g.Cache == this ? g : null;

    /// <summary>
    /// The GPU copy to draw <paramref name="t"/> with, drawn at <paramref name="scale"/> window pixels per texture pixel;
    /// null while its picture is still being decoded (draw nothing for now).
    /// </summary>
    public GpuTexture? Get(EngineTexture t, float scale = 1f)
    {
        var g = t.GpuHandle as GpuTexture;
        // A copy made by another window's cache (an earlier host in this process) is not ours to draw or update.
        if (g != null && g.Cache != this) g = null;
        bool current = g != null && t.GpuVersion == t.Version && g.Smooth == t.Smooth;
        // The same frame drawn a second time: what the first drawing had (a picture whose decode finished meanwhile
        // waits for the next frame).
        if (Holding) return current ? g : null;
        if (current) g!.LastUsed = _frame;
        if (t.CanReload && !t.HasPixels)
        {
            int want = WantedLevel(t, scale);
            if (current && want >= g!.Level) return g;
            // Decoded on a worker; meanwhile the smaller copy, if there is one, stands in.
            var job = Ask(t, want);
            if (job.Work.IsCompleted)
            {
                // Decoded: its levels go up to the GPU at once, so that its pixels are garbage from this frame on,
                // not held beside the others of its screen while they decode (and then beside all their GPU copies).
                job.Staged ??= Stage(t, job);
                if (_uploadsOpen)
                {
                    var staged = job.Staged;
                    job.Staged = null;
                    _jobs.Remove(t);
                    return Install(t, g, staged);
                }
            }
            // Drawn once the others asked for with it are ready too; meanwhile the smaller copy, if there is one, stands in.
            _waitedThisFrame = true;
            return current ? g : null;
        }
        RemoveJob(t);
        if (current) return g;
        // Pixels dropped after this upload may be prepared where they lie; kept ones are the game's and stay as they are.
        bool drop = !t.KeepPixels;
        var pixels = PrepareForFiltering(t.PixelsForUpload(), t.Width, t.Height, t.Smooth, inPlace: drop);
        g = Upload(t, g, MipChain.Build(pixels, t.Width, t.Height, 0, HasMipmaps(t.Width, t.Height, t.Smooth)));
        // Drawing needs only the GPU copy from now on; the pixels can be read back if asked for.
        if (drop) t.ReleasePixels();
        return g;
    }

    /// <summary>Sprites are drawn smaller than their art most of the time; mipmaps keep them from shimmering.</summary>
    static bool HasMipmaps(int width, int height, bool smooth) => smooth && width >= 16 && height >= 16;

    /// <summary>The GPU copy of a decoded picture, made now but not drawn until it is installed.</summary>
    GpuTexture Stage(EngineTexture t, Job job)
    {
        var done = job.Result!.Value;
        job.Result = null;
        if (done.Problem != null)
        {
            Log.Error(done.Problem);
            Log.Warn($"texture '{t.Name}' draws as transparent pixels");
        }
        // The decoder's pixels and the levels made from them are garbage now.
        if (4L * t.Width * t.Height >= LargeUploadBytes) LargeUploadPending = true;
        var g = Create(t, done.Chain);
        _checkedBytes += done.Chain.Data.LongLength;
        return g;
    }

    /// <summary>Forgets the picture's job, with the GPU copy it may have made and not yet installed.</summary>
    void RemoveJob(EngineTexture t)
    {
        if (!_jobs.Remove(t, out var job)) return;
        if (job.Staged != null) Raylib.UnloadTexture(job.Staged.Texture);
        job.Staged = null;
    }

    Job Ask(EngineTexture t, int level)
    {
        if (_jobs.TryGetValue(t, out var job) && job.Level <= level && job.Smooth == t.Smooth)
        {
            job.LastAsked = _frame;
            return job;
        }
        RemoveJob(t);
        if (!_jobs.Values.Any(j => !j.Work.IsCompleted)) { _wave.Restart(); _waveCount = 0; }
        _waveCount++;
        int w = t.Width, h = t.Height;
        bool smooth = t.Smooth;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        job = new Job(level, smooth, _frame, done.Task);
        var asked = job;
        Queue.Add(() =>
        {
            Prepared result;
            try { result = PrepareOnWorker(t, w, h, smooth, level); }
            catch (Exception e)
            {
                // A picture that cannot be prepared draws as transparent pixels; the worker goes on.
                result = new Prepared(MipChain.Build(new byte[w * h * 4], w, h, level, HasMipmaps(w, h, smooth)), $"image '{t.Name}' could not be prepared: {e.Message}");
            }
            asked.Result = result;
            done.SetResult();
        });
        _jobs[t] = job;
        return job;
    }

    static Prepared PrepareOnWorker(EngineTexture t, int width, int height, bool smooth, int level)
    {
        long decoded = 4L * width * height, kept = 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            var prepared = Prepare(t, width, height, smooth, level);
            decoded = prepared.DecodedBytes;
            kept = prepared.Chain.Data.LongLength;
            return prepared;
        }
        finally
        {
            // The file, the decoder's pixels and the levels above the one kept are garbage once it is done (the levels
            // kept are, once uploaded). A large picture's are collected at once, before the pictures decoded with it
            // pile more on top (a board and its pieces decode together); smaller ones are left for the host to collect
            // once enough has piled up.
            if (decoded >= LargeUploadBytes) NativeHeap.Trim();
            else Interlocked.Add(ref _workerGarbage, Math.Max(0, GC.GetAllocatedBytesForCurrentThread() - allocated - kept));
        }
    }

    /// <summary>Pictures waiting for a worker. The workers are threads of their own, so the thread pool the game's own tasks run on is never held up.</summary>
    static readonly System.Collections.Concurrent.BlockingCollection<Action> Queue = StartWorkers();

    static System.Collections.Concurrent.BlockingCollection<Action> StartWorkers()
    {
        var queue = new System.Collections.Concurrent.BlockingCollection<Action>();
        for (int i = 0; i < WorkerCount; i++)
            new Thread(() => { foreach (var work in queue.GetConsumingEnumerable()) work(); })
            { IsBackground = true, Name = "picture decoder " + (i + 1) }.Start();
        return queue;
    }

    static long _workerGarbage;

    /// <summary>
    /// Decodes a picture's file and makes its levels; runs on a worker and touches nothing but the file. A picture kept
    /// below full size is halved as it is decoded where its kind allows, so its full-size pixels are never held (the
    /// levels kept are the same where anything shows: alpha-weighted averages do not see the colour of transparent
    /// pixels, and each level spreads its own visible colours into them).
    /// </summary>
    internal static Prepared Prepare(EngineTexture t, int width, int height, bool smooth, int level, bool halve = true)
    {
        string? problem;
        byte[]? rgba;
        bool halved = false;
        bool mipmaps = HasMipmaps(width, height, smooth);
        // Kept at half size, the picture is decoded into the start of its chain's array and its levels made after it.
        Func<int, int, byte[]>? chainArray = level == 1 && smooth ? (hw, hh) => new byte[MipChain.ChainBytes(hw, hh, mipmaps)] : null;
        try { rgba = t.DecodeFile(out problem, preferHalved: halve && level >= 1 && width >= 2 && height >= 2, out halved, chainArray); }
        catch (Exception e) { rgba = null; problem = $"image '{t.Name}' could not be decoded: {e.Message}"; }
        if (rgba != null && halved)
        {
            var (hw, hh) = HalvingRows.HalfSize(width, height);
            if (level == 1 && smooth)
            {
                PrepareInPlace(rgba.AsSpan(0, 4 * hw * hh), hw, hh);
                return new Prepared(MipChain.BuildInPlace(rgba, hw, hh, baseLevel: 1, mipmaps), problem, 4L * hw * hh);
            }
            rgba = PrepareForFiltering(rgba, hw, hh, smooth, inPlace: true);
            var c = MipChain.Build(rgba, hw, hh, level - 1, mipmaps);
            return new Prepared(new MipChain(c.Data, c.Width, c.Height, c.Levels, c.BaseLevel + 1), problem, 4L * hw * hh);
        }
        rgba ??= new byte[width * height * 4];
        rgba = PrepareForFiltering(rgba, width, height, smooth, inPlace: true);
        return new Prepared(MipChain.Build(rgba, width, height, level, mipmaps), problem, 4L * width * height);
    }

    GpuTexture Upload(EngineTexture t, GpuTexture? old, MipChain chain) => Install(t, old, Create(t, chain));

    /// <summary>Makes the GPU copy of a picture's levels (not yet the one its texture draws with).</summary>
    GpuTexture Create(EngineTexture t, MipChain chain)
    {
        var g = new GpuTexture(t, this)
        {
            Width = t.Width, Height = t.Height, Smooth = t.Smooth,
            StoredWidth = chain.Width, StoredHeight = chain.Height, Level = chain.BaseLevel,
        };
        fixed (byte* p = chain.Data)
        {
            var img = new Image { Data = p, Width = chain.Width, Height = chain.Height, Mipmaps = chain.Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            g.Texture = Raylib.LoadTextureFromImage(img);
        }
        if (t.Smooth) Raylib.SetTextureFilter(g.Texture, g.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        else Raylib.SetTextureFilter(g.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(g.Texture, TextureWrap.Clamp);
        // Texture coordinates are worked out from the picture's own size, whichever level is stored.
        g.Texture.Width = t.Width;
        g.Texture.Height = t.Height;
        long bytes = 4L * chain.Width * chain.Height;
        UploadedBytes += bytes;
        if (bytes >= LargeUploadBytes) LargeUploadPending = true;
        return g;
    }

    /// <summary>Makes <paramref name="g"/> the copy <paramref name="t"/> draws with, in place of <paramref name="old"/>.</summary>
    GpuTexture Install(EngineTexture t, GpuTexture? old, GpuTexture g)
    {
        if (old != null) Release(old);
        _all.Add(g);
        g.LastUsed = _frame;
        t.GpuHandle = g;
        t.GpuVersion = t.Version;
        return g;
    }

    /// <summary>The pixels of a texture's GPU copy (level 0, RGBA), or null when it has none in this cache at full size.</summary>
    public byte[]? ReadBack(EngineTexture t)
    {
        if (t.GpuHandle is not GpuTexture g || g.Cache != this || g.Level != 0 || !_all.Contains(g)) return null;
        var img = Raylib.LoadImageFromTexture(g.Texture);
        try
        {
            if (img.Data == null || img.Width != t.Width || img.Height != t.Height) return null;
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[t.Width * t.Height * 4];
            new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>A scene was loaded or unloaded: soon after, the pictures the new screen does not draw are freed.</summary>
    public void SceneChanged()
    {
        _earlyReleaseAt = _frame + EarlyReleaseFrames;
        _releaseAt = _frame + ReleaseAfterSceneFrames;
    }

    /// <summary>
    /// Whether a copy is freed at a release after a scene change: a picture that can be decoded again, not drawn in the
    /// last <paramref name="idleFrames"/> frames.
    /// </summary>
    internal static bool ReleasedAfterScene(bool reloadable, bool keepPixels, long lastUsed, long frame, int idleFrames = ReleaseIdleFrames) =>
        reloadable && !keepPixels && frame - lastUsed > idleFrames;

    /// <summary>Called once a frame; every few seconds frees the GPU copies of collected textures.</summary>
    public void EndFrame()
    {
        if (_waveCount > 0 && !_waitedThisFrame)
        {
            // A frame drew every picture it asked for.
            Log.Info(FormattableString.Invariant($"pictures ready: {_waveCount} decoded in {_wave.Elapsed.TotalMilliseconds:0} ms"));
            _waveCount = 0;
        }
        _waitedThisFrame = false;
        _checkedBytes += EngineTexture.TakeCheckedBytes() + Interlocked.Exchange(ref _workerGarbage, 0);
        if (_checkedBytes >= CheckedGarbageBytes) { _checkedBytes = 0; LargeUploadPending = true; }
        _frame++;
        if (_frame == _earlyReleaseAt) ReleaseIdle(EarlyReleaseFrames - 1);
        if (_frame == _releaseAt) ReleaseIdle(ReleaseIdleFrames);
        if (++_framesSinceSweep < 60) return;
        _framesSinceSweep = 0;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var g = _all[i];
            if (g.Owner.TryGetTarget(out var t))
            {
                // A large picture not drawn for a while: its file can give it again.
                if (!t.CanReload || t.KeepPixels || g.StoredBytes < EvictMinBytes || _frame - g.LastUsed < EvictAfterFrames) continue;
                if (ReferenceEquals(t.GpuHandle, g)) { t.GpuHandle = null; t.GpuVersion = -1; }
                // The driver's freed storage goes back to the system only with a trim.
                if (g.StoredBytes >= LargeUploadBytes) LargeUploadPending = true;
            }
            Raylib.UnloadTexture(g.Texture);
            _all.RemoveAt(i);
        }
        // Pictures decoded for a screen that is gone.
        List<EngineTexture>? stale = null;
        foreach (var (t, j) in _jobs)
            if (j.Work.IsCompleted && _frame - j.LastAsked > 120) (stale ??= new()).Add(t);
        if (stale != null) foreach (var t in stale) RemoveJob(t);
    }

    void ReleaseIdle(int idleFrames)
    {
        int n = 0;
        long bytes = 0;
        for (int i = _all.Count - 1; i >= 0; i--)
        {
            var g = _all[i];
            if (!g.Owner.TryGetTarget(out var t) || !ReleasedAfterScene(t.CanReload, t.KeepPixels, g.LastUsed, _frame, idleFrames)) continue;
            if (ReferenceEquals(t.GpuHandle, g)) { t.GpuHandle = null; t.GpuVersion = -1; }
            n++;
            bytes += g.StoredBytes;
            Raylib.UnloadTexture(g.Texture);
            _all.RemoveAt(i);
        }
        if (n == 0) return;
        if (bytes >= LargeUploadBytes) LargeUploadPending = true;
        Log.Info(FormattableString.Invariant($"pictures released after a scene change: {n} ({bytes / (1024.0 * 1024.0):0.0} MB)"));
    }

    void Release(GpuTexture g)
    {
        Raylib.UnloadTexture(g.Texture);
        _all.Remove(g);
    }

    public void Dispose()
    {
        foreach (var g in _all) Raylib.UnloadTexture(g.Texture);
        _all.Clear();
        foreach (var t in _jobs.Keys.ToList()) RemoveJob(t);
    }

    sealed class Job(int level, bool smooth, long asked, Task work)
    {
        public readonly int Level = level;
        public readonly bool Smooth = smooth;
        public long LastAsked = asked;
        /// <summary>Done once the worker has set <see cref="Result"/>.</summary>
        public readonly Task Work = work;
        /// <summary>The worker's levels, until they are uploaded (then dropped, so the job no longer holds them).</summary>
        public Prepared? Result;
        /// <summary>The GPU copy made of them, waiting for the other pictures of its screen before it is drawn.</summary>
        public GpuTexture? Staged;
    }

    /// <summary>A picture's levels, what went wrong if anything, and the bytes of the pixels it was decoded to.</summary>
    internal readonly record struct Prepared(MipChain Chain, string? Problem, long DecodedBytes = 0);

    /// <summary>
    /// Art stores fully transparent pixels as transparent black. Filtering blends those into the edges of
    /// shapes as a dark fringe, so for smoothed textures the colour of the nearest visible pixels is spread a
    /// few pixels into the transparent ones (their alpha stays 0). Returns the input when nothing needs it;
    /// otherwise a copy, or the input itself changed when <paramref name="inPlace"/>.
    /// </summary>
    internal static byte[] PrepareForFiltering(byte[] rgba, int width, int height, bool smooth, int depth = 4, bool inPlace = false)
    {
        if (!smooth || !NeedsSpread(rgba, width * height)) return rgba;
        var outp = inPlace ? rgba : (byte[])rgba.Clone();
        SpreadColours(outp, width, height, depth);
        return outp;
    }

    /// <summary><see cref="PrepareForFiltering"/> of a smoothed picture where it lies (the first <c>4 x width x height</c> bytes of <paramref name="rgba"/>).</summary>
    internal static void PrepareInPlace(Span<byte> rgba, int width, int height, int depth = 4)
    {
        if (NeedsSpread(rgba, width * height)) SpreadColours(rgba, width, height, depth);
    }

    /// <summary>Whether a picture has both transparent and visible pixels.</summary>
    static bool NeedsSpread(ReadOnlySpan<byte> rgba, int n)
    {
        bool anyClear = false, anyOpaque = false;
        for (int i = 0; i < n; i++)
        {
            if (rgba[i * 4 + 3] == 0) anyClear = true; else anyOpaque = true;
            if (anyClear && anyOpaque) return true;
        }
        return false;
    }

    static void SpreadColours(Span<byte> outp, int width, int height, int depth)
    {
        int n = width * height;
        var rgba = outp;
        // 0 = transparent and not yet coloured, 1 = has a colour
        var done = new byte[n];
        var frontier = new List<int>();
        for (int i = 0; i < n; i++) if (rgba[i * 4 + 3] != 0) done[i] = 1;
        for (int i = 0; i < n; i++)
            if (done[i] == 0 && HasDoneNeighbour(done, i, width, height)) frontier.Add(i);

        var next = new List<int>();
        for (int level = 0; level < depth && frontier.Count > 0; level++)
        {
            foreach (int i in frontier)
            {
                int x = i % width, y = i / width, r = 0, g = 0, b = 0, c = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                    int j = ny * width + nx;
                    if (done[j] != 1) continue;
                    r += outp[j * 4]; g += outp[j * 4 + 1]; b += outp[j * 4 + 2]; c++;
                }
                if (c == 0) continue;
                outp[i * 4] = (byte)(r / c); outp[i * 4 + 1] = (byte)(g / c); outp[i * 4 + 2] = (byte)(b / c);
            }
            // Mark after the pass so a level only reads colours of the levels before it.
            foreach (int i in frontier) done[i] = 1;
            next.Clear();
            foreach (int i in frontier)
            {
                int x = i % width, y = i / width;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
                    int j = ny * width + nx;
                    if (done[j] != 0) continue;
                    done[j] = 2; // queued
                    next.Add(j);
                }
            }
            foreach (int j in next) done[j] = 0;
            (frontier, next) = (next, frontier);
        }
    }

    static bool HasDoneNeighbour(byte[] done, int i, int width, int height)
    {
        int x = i % width, y = i / width;
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int nx = x + dx, ny = y + dy;
            if (nx < 0 || ny < 0 || nx >= width || ny >= height) continue;
            if (done[ny * width + nx] == 1) return true;
        }
        return false;
    }
}
