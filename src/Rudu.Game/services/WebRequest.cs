using System.Collections;
using System.Text;
using Rudu.Engine;
using Rudu.Engine.Json;
using Rudu.Platform;

namespace Rudu.Game;

/// <summary>A request answered without a usable body (the awaitable typed forms).</summary>
public sealed class WebRequestException : Exception
{
    public WebRequestException(string message) : base(message) { }
}

/// <summary>
/// The game's HTTP helper: GET and POST as awaitable tasks or with callbacks, JSON bodies, and the byte download
/// of the image cache. Every request has the gateway's time-out and body cap; a status outside 2xx is a failure;
/// only http and https addresses are fetched (and file:// addresses of the local asset host).
/// Awaited results resume on the main thread.
/// </summary>
public sealed class WebRequest : Component
{
    public const string NoInstanceError = "WebRequest Instance NULL";

    public static WebRequest? Instance { get; private set; }

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    // ---------- awaitable ----------

    /// <summary>The body's bytes, or null on a network error, an HTTP error status, a refused address, a time-out or an oversized body.</summary>
    public static async Task<byte[]?> GetDownloadBytesAsync(string url)
    {
        var r = await Guarded(() => HttpGateway.GetAsync(url), url);
        if (r.Success) return r.Body;
        Log.Warn($"download failed: {r.Error}");
        return null;
    }

    /// <summary>The body as text, or null when the request failed.</summary>
    public static async Task<string?> GetAsync(string url, IDictionary<string, string>? headers = null)
    {
        var r = await Guarded(() => HttpGateway.GetAsync(url, headers), url);
        if (r.Success) return r.Text;
        Log.Warn($"GET failed: {r.Error}");
        return null;
    }

    /// <summary>The body read as JSON into a <typeparamref name="T"/>; a failed request fails the task.</summary>
    public static async Task<T?> GetAsync<T>(string url, IDictionary<string, string>? headers = null)
    {
        var text = await GetAsync(url, headers) ?? throw new WebRequestException($"no reply from {url}");
        return JsonConvention.Deserialize<T>(text);
    }

    /// <summary>Posts <paramref name="data"/> as JSON text; the reply's text, or null when the request failed.</summary>
    public static async Task<string?> PostAsync(string url, string data, IDictionary<string, string>? headers = null)
    {
        var request = NewPostRequest(url, data, headers);
        if (request == null) return null;
        var r = await Guarded(() => HttpGateway.SendAsync(request), url);
        if (r.Success) return r.Text;
        Log.Warn($"POST failed: {r.Error}");
        return null;
    }

    /// <summary>Writes <paramref name="data"/> as JSON, posts it, and reads the reply as a <typeparamref name="T"/>; a failed request fails the task.</summary>
    public static async Task<T?> PostAsync<T>(string url, object data, IDictionary<string, string>? headers = null)
    {
        var text = await PostAsync(url, JsonConvention.Serialize(data), headers) ?? throw new WebRequestException($"no reply from {url}");
        return JsonConvention.Deserialize<T>(text);
    }

    /// <summary>
    /// A POST whose body is <paramref name="data"/> in UTF-8 with "Accept" and "Content-Type" set to
    /// "application/json", then every pair of <paramref name="headers"/> set by name (a "Content-Type" among them
    /// replaces the default on the content). Null, with a log line, for an address that is not http or https.
    /// </summary>
    public static HttpRequestMessage? NewPostRequest(string url, string data, IDictionary<string, string>? headers = null)
    {
        if (!HttpGateway.IsWebAddress(url, out var uri))
        {
            Log.Warn($"POST refused: '{url}' is not an absolute http or https address");
            return null;
        }
        var request = new HttpRequestMessage(HttpMethod.Post, uri)
        {
            Content = new StringContent(data ?? "", Encoding.UTF8, "application/json"),
        };
        request.Headers.Accept.ParseAdd("application/json");
        if (headers != null)
            foreach (var (name, value) in headers) HttpGateway.SetHeader(request, name, value);
        return request;
    }

    /// <summary>The gateway's answer, or a failure for anything it throws: no request ever throws to a caller here.</summary>
    static async Task<HttpResult> Guarded(Func<Task<HttpResult>> send, string? url)
    {
        try { return await send(); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new HttpResult(false, 0, null, $"{url}: {e.Message}");
        }
    }

    // ---------- callbacks ----------

    /// <summary>GET on <see cref="Instance"/>: (true, body) on success, else (false, error text) with the error logged.</summary>
    public static void GetAction(string url, Action<bool, string> onResponse)
    {
        ArgumentNullException.ThrowIfNull(onResponse);
        if (Instance == null) { onResponse(false, NoInstanceError); return; }
        Instance.GetRequest(url, onResponse);
    }

    public void GetRequest(string url, Action<bool, string> onResponse)
    {
        ArgumentNullException.ThrowIfNull(onResponse);
        StartCoroutine(Answer(HttpGateway.GetAsync(url), onResponse));
    }

    /// <summary>POST on <see cref="Instance"/>: (true, reply) on success, else (false, error text) with the error logged.</summary>
    public static void PostAction(string url, string data, Action<bool, string> onResponse, IDictionary<string, string>? headers = null)
    {
        ArgumentNullException.ThrowIfNull(onResponse);
        if (Instance == null) { onResponse(false, NoInstanceError); return; }
        Instance.PostRequest(url, data, onResponse, headers);
    }

    public void PostRequest(string url, string data, Action<bool, string> onResponse, IDictionary<string, string>? headers = null)
    {
        ArgumentNullException.ThrowIfNull(onResponse);
        var request = NewPostRequest(url, data, headers);
        if (request == null) { onResponse(false, $"refused the address '{url}'"); return; }
        StartCoroutine(Answer(HttpGateway.SendAsync(request), onResponse));
    }

    static IEnumerator Answer(Task<HttpResult> pending, Action<bool, string> onResponse)
    {
        yield return pending;
        var r = pending.Status == TaskStatus.RanToCompletion
            ? pending.Result
            : new HttpResult(false, 0, null, pending.Exception?.GetBaseException().Message ?? "the request did not finish");
        if (r.Success) onResponse(true, r.Text ?? "");
        else
        {
            var error = r.Error ?? "request failed";
            Log.Error(error);
            onResponse(false, error);
        }
    }
}
