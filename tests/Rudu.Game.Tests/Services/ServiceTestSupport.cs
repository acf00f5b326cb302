/*
 * Supplies what the service tests share: a base class with a headless host and temporary folders,
 * a loopback HTTP server, a PNG builder, and fakes for the device, network, dialog and log. A test
 * runs on the thread that also runs the host's frames, so it waits by pumping frames while the
 * server answers from pool threads. The fakes do nothing until a test puts them in the static slot
 * the game code reads. Dispose releases what the test owns, then the host, then the folder.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Game;
using Rudu.Platform;

namespace Rudu.Game.Tests.Services;

/// <summary>A headless host with its own data folder and asset folder, removed afterwards.</summary>
public abstract class ServiceTestBase : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly string Root;
    protected readonly string DataDir;
    protected readonly string AssetDir;
    readonly List<IDisposable> _owned = new();

    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own host and folder. Only
    /// the asset folder is created; the data folder is just named. Both paths go into static
    /// properties, which therefore point at the test constructed last.
    /// </summary>
    protected ServiceTestBase()
    {
        Host = new HeadlessHost();
        Root = Path.Combine(Path.GetTempPath(), "rudu-services-" + Guid.NewGuid().ToString("N")[..10]);
        DataDir = Path.Combine(Root, "data");
        AssetDir = Path.Combine(Root, "assets");
        Directory.CreateDirectory(AssetDir);
        DataFolder.Path = DataDir;
        LocalAssetHost.Root = AssetDir;
    }

    /// <summary>
    /// Registers the object for disposal and hands it back, so it can wrap a constructor call.
    /// </summary>
    protected T Own<T>(T d) where T : IDisposable
    {
        _owned.Add(d);
        return d;
    }

    protected TestHttpServer Server() => Own(new TestHttpServer());

    /// <summary>Runs frames until <paramref name="done"/> holds, for at most <paramref name="realSeconds"/> of wall time.</summary>
    protected void Pump(Func<bool> done, double realSeconds = 10, string what = "the condition") =>
        Host.Pump(done, realSeconds, what);

    /// <summary>
    /// Runs frames until the task ends, because blocking on it would stop the frames its
    /// continuations may need. GetResult then rethrows the task's own exception without an
    /// AggregateException around it.
    /// </summary>
    protected T Await<T>(Task<T> task, double realSeconds = 10)
    {
        Pump(() => task.IsCompleted, realSeconds, "the task");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The result of a task that has completed.</summary>
    protected static T Value<T>(Task<T> task)
    {
        // Fails at once on an unfinished task, where GetResult would block the thread that runs
        // the frames.
        Assert.True(task.IsCompleted, "the task has not completed");
        return task.GetAwaiter().GetResult();
    }

    protected void Await(Task task, double realSeconds = 10)
    {
        Pump(() => task.IsCompleted, realSeconds, "the task");
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Owned objects go first, while the host still exists. A file still held open must not fail a
    /// test that passed, so deletion errors are dropped. An override has to call this one.
    /// </summary>
    public virtual void Dispose()
    {
        foreach (var d in _owned) d.Dispose();
        Host.Dispose();
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }
}

public static class HostPumping
{
    /// <summary>
    /// Tests the condition before the first frame, so one that already holds costs none. It may be
    /// called twice per round and should have no side effects. The time limit is checked between
    /// frames and cannot interrupt a frame that blocks.
    /// </summary>
    public static void Pump(this HeadlessHost host, Func<bool> done, double realSeconds, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > realSeconds) throw new TimeoutException($"gave up after {realSeconds} s waiting for {what}");
            host.RunFrames(1);
            // The short sleep gives server and network threads time to run; the second check skips
            // it once the wait is over.
            if (!done()) Thread.Sleep(1);
        }
    }
}

/// <summary>A real HTTP server on 127.0.0.1 (a free port), answering by path; stopped when disposed.</summary>
public sealed class TestHttpServer : IDisposable
{
    readonly HttpListener _listener = new();
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Keyed by exact, case-sensitive path without the query. Concurrent because tests add routes
    /// while pool threads look them up.
    /// </summary>
    readonly ConcurrentDictionary<string, Func<HttpListenerContext, CancellationToken, Task>> _routes = new(StringComparer.Ordinal);
    readonly ConcurrentQueue<string> _requests = new();

    public TestHttpServer()
    {
        // FreePort lets go of the port before the listener binds it, so another process can take
        // it in between. Attempts 0 to 4 try a new port on failure; the sixth failure leaves the
        // constructor as an exception.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                _listener.Start();
                BaseUrl = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(Loop);
    }

    public string BaseUrl { get; } = "";

    /// <summary>Request paths in the order they arrived.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    /// <summary>
    /// Replaced as a whole by each request, with names compared without case. LastBody changes only
    /// when a request carries a body, so it can belong to an earlier request than these headers.
    /// </summary>
    public Dictionary<string, string> LastHeaders { get; private set; } = new();
    public string LastBody { get; private set; } = "";

    public string Url(string path) => BaseUrl + path;

    /// <summary>
    /// A second registration for the same path replaces the first; a path with none gets a 404 from
    /// Handle.
    /// </summary>
    public void On(string path, Func<HttpListenerContext, CancellationToken, Task> handler) => _routes[path] = handler;

    public void Reply(string path, int status, byte[] body, string contentType = "application/octet-stream", bool chunked = false) =>
        On(path, (ctx, _) => Respond(ctx, status, body, contentType, chunked));

    public void Reply(string path, int status, string body, string contentType = "text/plain") =>
        Reply(path, status, Encoding.UTF8.GetBytes(body), contentType);

    /// <summary>Answers after <paramref name="delay"/> (or when the server stops).</summary>
    public void Slow(string path, TimeSpan delay, int status = 200) =>
        On(path, async (ctx, stop) =>
        {
            // Stopping the server ends the wait early, so a 30 s route does not outlive its test.
            try { await Task.Delay(delay, stop); } catch (OperationCanceledException) { }
            await Respond(ctx, status, Encoding.UTF8.GetBytes("late"), "text/plain", false);
        });

    public static async Task Respond(HttpListenerContext ctx, int status, byte[] body, string contentType, bool chunked)
    {
        try
        {
            // Status and headers have to be set before the first body write, which sends them.
            ctx.Response.StatusCode = status;
            ctx.Response.ContentType = contentType;
            // A chunked reply carries no Content-Length, so the client learns the size only by
            // reading.
            if (chunked) ctx.Response.SendChunked = true;
            else ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client gave up (a time-out or a refused body): nothing to answer.
        }
    }

    async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes the pending call throw, and that is what ends the loop;
            // the flag is looked at only between requests.
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            // Not awaited, so a slow route does not hold up other requests.
            _ = Task.Run(() => Handle(ctx));
        }
    }

    async Task Handle(HttpListenerContext ctx)
    {
        var path = ctx.Request.Url!.AbsolutePath;
        // Path, headers and body are recorded before the reply is sent, so a test that has its
        // answer can read them straight away.
        _requests.Enqueue(path);
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var k in ctx.Request.Headers.AllKeys) if (k != null) headers[k] = ctx.Request.Headers[k] ?? "";
        LastHeaders = headers;
        // Uses up the input stream, so route handlers must take the body from LastBody.
        if (ctx.Request.HasEntityBody)
        {
            using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
            LastBody = await reader.ReadToEndAsync();
        }
        if (_routes.TryGetValue(path, out var handler))
        {
            // A handler that throws has its connection aborted, so the client gets an error
            // instead of waiting for its time-out.
            try { await handler(ctx, _stop.Token); }
            catch (Exception) { try { ctx.Response.Abort(); } catch (Exception) { } }
        }
        else await Respond(ctx, 404, Encoding.UTF8.GetBytes("<html><body>Not Found</body></html>"), "text/html", false);
    }

    static int FreePort()
    {
        // Port 0 lets the system choose an unused port.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // Cancelling first wakes handlers waiting in Slow; stopping the listener then ends Loop.
        _stop.Cancel();
        try { _listener.Stop(); _listener.Close(); } catch (Exception) { }
    }
}

/// <summary>Small valid PNG files, written by hand so the tests need no encoder.</summary>
public static class TestImages
{
    /// <summary>
    /// Lookup table for the CRC-32 that PNG uses, one entry per byte value, each made by eight
    /// shift steps. Index 128 shifts down to 1 in seven steps, and the eighth gives 0xEDB88320.
    /// </summary>
    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static byte[] Png(int width, int height, byte r = 200, byte g = 40, byte b = 40)
    {
        var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            // Each row starts with a filter byte, 0 meaning unfiltered, followed by four bytes per
            // pixel. A 2 by 3 image is 3 × (1 + 8) = 27 raw bytes.
            raw.WriteByte(0);
            for (int x = 0; x < width; x++) { raw.WriteByte(r); raw.WriteByte(g); raw.WriteByte(b); raw.WriteByte(255); }
        }
        var z = new MemoryStream();
        // The compressor must be disposed before z is read, since that writes the last block and
        // the checksum.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true)) raw.WriteTo(zs);
        return PngFrom(width, height, z.ToArray());
    }

    /// <summary>A PNG with the given header size and IDAT payload (dimensions are not checked against the data).</summary>
    public static byte[] PngFrom(int width, int height, byte[] idat)
    {
        var o = new MemoryStream();
        o.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BE(ihdr, 0, (uint)width);
        BE(ihdr, 4, (uint)height);
        // Eight bits per channel, colour type 6 (RGBA). The last three header bytes stay 0:
        // standard compression and filtering, no interlace.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(o, "IHDR", ihdr);
        Chunk(o, "IDAT", idat);
        Chunk(o, "IEND", []);
        return o.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the CRC covers type and data. IEND thus has length 0
    /// and a CRC over its four letters.
    /// </summary>
    static void Chunk(Stream o, string type, byte[] data)
    {
        var len = new byte[4];
        BE(len, 0, (uint)data.Length);
        o.Write(len);
        var td = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        o.Write(td);
        // CRC-32 starts from all ones and is inverted again when it is written.
        uint c = 0xFFFFFFFF;
        foreach (var b in td) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        var crc = new byte[4];
        BE(crc, 0, c ^ 0xFFFFFFFF);
        o.Write(crc);
    }

    /// <summary>
    /// Writes the number high byte first, as PNG requires: 1000 becomes 00 00 03 E8.
    /// </summary>
    static void BE(byte[] a, int at, uint v)
    {
        a[at] = (byte)(v >> 24); a[at + 1] = (byte)(v >> 16); a[at + 2] = (byte)(v >> 8); a[at + 3] = (byte)v;
    }
}

/// <summary>Device readings a test sets; counts how often the guard asked.</summary>
public sealed class FakeDevice : IDeviceInfo
{
    const long MB = 1048576;
    public long FreeStorageMb = 10_000;
    public long FreeRamMb = 10_000;
    /// <summary>
    /// When set, takes precedence over FreeRamMb and is returned unchanged, for readings that are
    /// not whole megabytes.
    /// </summary>
    public long? FreeRamBytesExact;
    public int StorageReads, RamReads;

    public string InstallId => "0123456789abcdef0123456789abcdef";
    /// <summary>
    /// Any negative setting reads as -1 byte, the unknown marker, and is not scaled to -1048576.
    /// </summary>
    public long FreeStorageBytes { get { StorageReads++; return FreeStorageMb < 0 ? -1 : FreeStorageMb * MB; } }
    public long AvailableMemoryBytes { get { RamReads++; return FreeRamBytesExact ?? (FreeRamMb < 0 ? -1 : FreeRamMb * MB); } }
    public long TotalMemoryBytes => 8192 * MB;
    public int OsApiLevel => 6;
    public string Model => "Test";
    public string OsVersion => "Test 1";
}

/// <summary>The OS network answers a test sets; counts the native calls.</summary>
public sealed class FakeNetwork : INetworkStatus
{
    public NetworkReachability Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
    public bool Available = true;
    /// <summary>
    /// Goes up on reads of IsNetworkAvailable only; reading InternetReachability leaves it alone.
    /// </summary>
    public int NativeCalls;

    public NetworkReachability InternetReachability => Reachability;
    public bool IsNetworkAvailable { get { NativeCalls++; return Available; } }
}

/// <summary>A dialog that stays open until the test hides it, recording what it showed.</summary>
public sealed class RecordingDialog : IWarningDialog
{
    public readonly List<(string title, string message, string button)> Shown = new();
    /// <summary>
    /// The callback from the latest ShowMessage, kept so a test can press the button. Nothing here
    /// calls it.
    /// </summary>
    public Action? LastButton;
    public bool IsOpen;

    public event Action<bool>? OnMenuShowEvent;

    public void ShowMessage(string title, string message, string buttonLabel, Action onButton)
    {
        Shown.Add((title, message, buttonLabel));
        LastButton = onButton;
        IsOpen = true;
        // Raised after the fields are set, so a listener already finds the dialog open.
        OnMenuShowEvent?.Invoke(true);
    }

    public void HideMessage()
    {
        // Does not run the button callback, so a test can close the dialog without pressing
        // anything.
        IsOpen = false;
        OnMenuShowEvent?.Invoke(false);
    }
}

/// <summary>Collects log lines while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Action<string, string>? _previous;
    public readonly ConcurrentQueue<(string level, string message)> Lines = new();

    public LogCapture()
    {
        _previous = Log.Sink;
        // Lines may come from other threads, hence the concurrent queue. Each is also passed on to
        // the earlier sink, so nested captures all see it; they must be disposed in reverse order
        // to restore the right one.
        Log.Sink = (level, msg) => { Lines.Enqueue((level, msg)); _previous?.Invoke(level, msg); };
    }

    public bool Has(string level, string contains) => Lines.Any(l => l.level == level && l.message.Contains(contains, StringComparison.Ordinal));

    public void Dispose() => Log.Sink = _previous;
}
