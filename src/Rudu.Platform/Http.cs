using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Rudu.Engine;
using Rudu.Engine.Storage;

namespace Rudu.Platform;

/// <summary>The outcome of one request. Failures carry a short error text; they never throw.</summary>
public sealed record HttpResult(bool Success, int StatusCode, byte[]? Body, string? Error)
{
    /// <summary>The body as UTF-8 text (null when there is none).</summary>
    public string? Text => Body == null ? null : Encoding.UTF8.GetString(Body);

    internal static HttpResult Fail(string error, int status = 0) => new(false, status, null, error);
}

/// <summary>
/// Every request the game makes goes through here, on one shared HttpClient:
/// only absolute http and https addresses (and file:// addresses of the local asset host, see
/// <see cref="LocalAssetHost"/>); a time-out on every request (<see cref="Timeout"/>, 20 s by default); a cap on
/// every body (<see cref="MaxBodyBytes"/>, 16 MB by default); a status outside 2xx is a failure.
/// Nothing here throws for a network, address, size or time fault: the result says what went wrong.
/// </summary>
public static class HttpGateway
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);
    public const long DefaultMaxBodyBytes = 16L * 1024 * 1024;

    /// <summary>
    /// The client, made on the first request. It lives in a class of its own so that reading the settings or checking
    /// an address does not load the HTTP stack (a game that reads its configuration from a file never does).
    /// </summary>
    static class Shared
    {
        internal static readonly HttpClient Client = CreateClient();
    }

    static HttpGateway() => StaticReset.Register(ResetSettings);

    /// <summary>Time-out of a whole request (connect, headers and body).</summary>
    public static TimeSpan Timeout { get; set; } = DefaultTimeout;

    /// <summary>Largest body accepted; a longer one fails the request.</summary>
    public static long MaxBodyBytes { get; set; } = DefaultMaxBodyBytes;

    internal static void ResetSettings()
    {
        Timeout = DefaultTimeout;
        MaxBodyBytes = DefaultMaxBodyBytes;
    }

    static HttpClient CreateClient()
    {
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed here, not by the handler, so that each target is checked first.
            AllowAutoRedirect = false,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            ConnectTimeout = DefaultTimeout,
        };
        // Time-outs are per request (a cancellation token), so the client's own stays out of the way.
        var client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.UserAgent.ParseAdd("Rudu/1.0");
        return client;
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>A GET of <paramref name="url"/>; the body is read (up to the cap) on success.</summary>
    public static Task<HttpResult> GetAsync(string url, IEnumerable<KeyValuePair<string, string>>? headers = null,
        TimeSpan? timeout = null, CancellationToken cancel = default)
    {
        if (LocalAssetHost.IsLocal(url)) return LocalAssetHost.ReadAsync(url);
        if (!IsWebAddress(url, out var uri)) return Task.FromResult(Refused(url));
        return GetWebAsync(uri!, headers, timeout, cancel);
    }

    // Apart from GetAsync, and never inlined into it (by the recompile of a hot method), so that a read of the local
    // asset host loads no part of the HTTP stack.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static Task<HttpResult> GetWebAsync(Uri uri, IEnumerable<KeyValuePair<string, string>>? headers, TimeSpan? timeout, CancellationToken cancel)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, uri);
        if (headers != null)
            foreach (var (name, value) in headers) SetHeader(request, name, value);
        return SendAsync(request, timeout, readBody: true, cancel);
    }

    /// <summary>Sends a prepared request (its address must be http or https). The request is disposed.</summary>
    public static async Task<HttpResult> SendAsync(HttpRequestMessage request, TimeSpan? timeout = null,
        bool readBody = true, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(request);
        using var owned = request;
        var url = request.RequestUri?.ToString();
        if (request.RequestUri == null || !IsWebAddress(url, out _)) return Refused(url);

        var limit = timeout ?? Timeout;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        if (limit > TimeSpan.Zero && limit != System.Threading.Timeout.InfiniteTimeSpan) cts.CancelAfter(limit);
        HttpRequestMessage current = request;
        try
        {
            for (int hop = 0; ; hop++)
            {
                using var response = await Shared.Client
                    .SendAsync(current, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                int status = (int)response.StatusCode;
                if (IsRedirect(status))
                {
                    if (hop >= MaxRedirects) return HttpResult.Fail($"{url}: more than {MaxRedirects} redirects", status);
                    var next = RedirectTarget(current, response, out var refusal);
                    if (next == null) return HttpResult.Fail($"{url}: {refusal}", status);
                    if (!ReferenceEquals(current, request)) current.Dispose();
                    current = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                    return HttpResult.Fail($"HTTP {status} {response.ReasonPhrase} from {url}", status);
                if (!readBody) return new HttpResult(true, status, null, null);

                var cap = MaxBodyBytes;
                var declared = response.Content.Headers.ContentLength;
                if (declared > cap)
                    return HttpResult.Fail($"the body of {url} is {declared} bytes, over the {cap}-byte limit", status);

                await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
                var body = await ReadCapped(stream, cap, cts.Token).ConfigureAwait(false);
                if (body == null) return HttpResult.Fail($"the body of {url} is over the {cap}-byte limit", status);
                return new HttpResult(true, status, body, null);
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return HttpResult.Fail($"{url} did not answer within {limit.TotalSeconds:0.###} s");
        }
        catch (OperationCanceledException)
        {
            return HttpResult.Fail($"the request to {url} was cancelled");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the transfer throws (a malformed reply, a refused address, a socket fault) ends here.
            return HttpResult.Fail($"{url}: {e.Message}");
        }
        finally
        {
            if (!ReferenceEquals(current, request)) current.Dispose();
        }
    }

    /// <summary>Redirects followed for one request at most.</summary>
    public const int MaxRedirects = 5;

    static bool IsRedirect(int status) => status is 301 or 302 or 303 or 307 or 308;

    /// <summary>
    /// The request a redirect leads to, or null with the reason: the target must be an absolute http or https
    /// address (a relative one is taken against the current address); a POST is followed only by 301, 302 and 303,
    /// as a GET without a body. Credentials are not carried to another host.
    /// </summary>
    static HttpRequestMessage? RedirectTarget(HttpRequestMessage from, HttpResponseMessage response, out string refusal)
    {
        var location = response.Headers.Location;
        if (location == null)
        {
            refusal = $"redirect {(int)response.StatusCode} without a usable Location";
            return null;
        }
        Uri target;
        try { target = location.IsAbsoluteUri ? location : new Uri(from.RequestUri!, location); }
        catch (UriFormatException e)
        {
            refusal = $"redirect to an unusable address ({e.Message})";
            return null;
        }
        var text = target.IsAbsoluteUri ? target.AbsoluteUri : target.OriginalString;
        if (!IsWebAddress(text, out var web))
        {
            var shown = text.Length > 200 ? text[..200] + "..." : text;
            refusal = $"refused the redirect to '{shown}': only absolute http and https addresses are followed";
            return null;
        }
        int status = (int)response.StatusCode;
        bool keepMethod = status is 307 or 308;
        if (keepMethod && from.Method != HttpMethod.Get && from.Method != HttpMethod.Head)
        {
            refusal = $"redirect {status} of a {from.Method} request is not followed";
            return null;
        }
        var method = from.Method == HttpMethod.Head ? HttpMethod.Head : HttpMethod.Get;
        var next = new HttpRequestMessage(method, web);
        bool sameHost = string.Equals(from.RequestUri!.Host, web!.Host, StringComparison.OrdinalIgnoreCase);
        foreach (var h in from.Headers)
        {
            if (!sameHost && (h.Key.Equals("Authorization", StringComparison.OrdinalIgnoreCase) || h.Key.Equals("Cookie", StringComparison.OrdinalIgnoreCase))) continue;
            next.Headers.TryAddWithoutValidation(h.Key, h.Value);
        }
        refusal = "";
        return next;
    }

    /// <summary>True when a GET of <paramref name="url"/> answers with a 2xx status within <paramref name="timeout"/>; the body is not read.</summary>
    public static async Task<HttpResult> ProbeAsync(string url, TimeSpan timeout, CancellationToken cancel = default)
    {
        if (!IsWebAddress(url, out var uri)) return Refused(url);
        return await SendAsync(new HttpRequestMessage(HttpMethod.Get, uri), timeout, readBody: false, cancel).ConfigureAwait(false);
    }

    /// <summary>Sets a header on the request, or on its content when it is a content header ("Content-Type", ...).</summary>
    public static void SetHeader(HttpRequestMessage request, string name, string value)
    {
        if (string.IsNullOrWhiteSpace(name)) return;
        try
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                if (request.Content == null) return;
                if (MediaTypeHeaderValue.TryParse(value, out var type)) request.Content.Headers.ContentType = type;
                else Log.Warn($"ignoring the Content-Type '{value}': not a media type");
                return;
            }
            request.Headers.Remove(name);
            if (request.Headers.TryAddWithoutValidation(name, value)) return;
            if (request.Content != null)
            {
                request.Content.Headers.Remove(name);
                if (request.Content.Headers.TryAddWithoutValidation(name, value)) return;
            }
            Log.Warn($"ignoring the header '{name}'");
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            Log.Warn($"ignoring the header '{name}': {e.Message}");
        }
    }

    /// <summary>Reads at most <paramref name="cap"/> bytes; null when the stream holds more.</summary>
    internal static async Task<byte[]?> ReadCapped(Stream stream, long cap, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        long total = 0;
        while (true)
        {
            int n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
            if (total > cap) return null;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    static HttpResult Refused(string? url)
    {
        var shown = url == null ? "(none)" : url.Length > 200 ? url[..200] + "..." : url;
        return HttpResult.Fail($"refused the address '{shown}': only absolute http and https addresses are fetched");
    }
}

/// <summary>
/// Serves file:// addresses from a folder on disk, so catalogue images can ship with the game. Every resolved path
/// must stay inside <see cref="Root"/> (the assets folder unless set), because catalogue paths come from remote
/// configuration: "..", absolute paths, backslashes, encoded traversal and control characters never leave it.
/// "file://name/..." is relative to the root; "file:///absolute/..." must lie inside it.
/// </summary>
public static class LocalAssetHost
{
    public const string Scheme = "file://";

    static string? _root;

    static LocalAssetHost() => StaticReset.Register(() => _root = null);

    /// <summary>The folder every local read must stay in; null means the assets folder.</summary>
    public static string? Root
    {
        get => _root ?? AssetPaths.Root;
        set => _root = value;
    }

    public static bool IsLocal(string? url) => url != null && url.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase);

    /// <summary>The file an address names, when it is a file:// address inside <see cref="Root"/>.</summary>
    public static bool TryResolve(string url, out string fullPath, out string error)
    {
        fullPath = "";
        if (!IsLocal(url)) { error = "not a file:// address"; return false; }
        var root = RootFolder();
        if (root == null) { error = "no local asset folder"; return false; }
        if (!TryDecode(url[Scheme.Length..], out var rest, out error)) return false;
        if (rest.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) rest = rest["localhost".Length..];
        // "file:///C:/x" on Windows.
        if (OperatingSystem.IsWindows() && rest.Length >= 3 && rest[0] == '/' && char.IsAsciiLetter(rest[1]) && rest[2] == ':') rest = rest[1..];

        try
        {
            bool rooted = rest.StartsWith('/') || (OperatingSystem.IsWindows() && Path.IsPathFullyQualified(rest));
            var candidate = Path.GetFullPath(rooted ? rest : Path.Combine(root, rest));
            if (!IsInside(candidate, root)) { error = $"'{url}' leads outside the asset folder"; return false; }
            fullPath = candidate;
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            error = $"'{url}' is not a usable path ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// Joins a file:// base address and a relative catalogue path into one address, or refuses when the result would
    /// leave the base folder.
    /// </summary>
    public static bool TryCombine(string baseUrl, string relative, out string url, out string error)
    {
        url = "";
        if (!TryResolve(baseUrl, out var baseFolder, out error)) return false;
        if (!TryDecode(relative, out _, out error)) return false;
        var joined = baseUrl.TrimEnd('/') + "/" + relative;
        if (!TryResolve(joined, out var full, out error)) return false;
        if (!IsInside(full, baseFolder) || PathsEqual(full, baseFolder))
        {
            error = $"'{relative}' leads outside '{baseUrl}'";
            return false;
        }
        url = joined;
        return true;
    }

    /// <summary>Reads a file:// address (see <see cref="TryResolve"/>) with the size cap of <see cref="HttpGateway"/>.</summary>
    public static async Task<HttpResult> ReadAsync(string url)
    {
        if (!TryResolve(url, out var path, out var error)) return HttpResult.Fail(error);
        // Regular files only (a pipe or a device is never waited on), with the size cap counted while reading.
        if (RegularFile.KindOf(path) == RegularFile.Kind.Missing) return HttpResult.Fail($"{url}: no such file", 404);
        var (bytes, problem) = await RegularFile.ReadAllBytesAsync(path, HttpGateway.MaxBodyBytes).ConfigureAwait(false);
        if (bytes == null) return HttpResult.Fail($"{url}: {problem}", problem == "missing" ? 404 : 0);
        return new HttpResult(true, 200, bytes, null);
    }

    static string? RootFolder()
    {
        var r = Root;
        if (string.IsNullOrWhiteSpace(r)) return null;
        try { return Path.TrimEndingDirectorySeparator(Path.GetFullPath(r)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException) { return null; }
    }

    /// <summary>Percent-decodes once and refuses backslashes, control characters and an empty result.</summary>
    static bool TryDecode(string text, out string decoded, out string error)
    {
        decoded = "";
        if (text.Contains('\\')) { error = "backslashes are not allowed in asset paths"; return false; }
        try { decoded = Uri.UnescapeDataString(text); }
        catch (UriFormatException e) { error = e.Message; return false; }
        if (decoded.Contains('\\')) { error = "backslashes are not allowed in asset paths"; return false; }
        if (decoded.Any(char.IsControl)) { error = "control characters are not allowed in asset paths"; return false; }
        error = "";
        return true;
    }

    static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    static bool PathsEqual(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(a), Path.TrimEndingDirectorySeparator(b), PathComparison);

    static bool IsInside(string path, string folder)
    {
        folder = Path.TrimEndingDirectorySeparator(folder);
        if (PathsEqual(path, folder)) return true;
        return path.StartsWith(folder + Path.DirectorySeparatorChar, PathComparison);
    }
}
