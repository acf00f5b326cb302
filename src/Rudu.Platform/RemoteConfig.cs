using System.Text;
using System.Text.Json;
using Rudu.Engine;
using Rudu.Engine.Storage;

namespace Rudu.Platform;

/// <summary>How the last fetch of remote configuration ended.</summary>
public enum FetchStatus
{
    NoFetchYet = 0,
    Success = 1,
    Failure = 2,
}

/// <summary>
/// The remote-configuration service: defaults handed over once, one fetch, an activation, then reads by key.
/// Values are text (each is the JSON of one record). Completions are delivered on the caller's context, which for
/// the game is the main thread.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Takes <paramref name="defaults"/> (key to JSON text) as the values of keys that have no fetched value. They apply at once.</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the document; <paramref name="cacheExpiration"/> zero always goes to the source. Never throws: see <see cref="LastFetchStatus"/>.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    FetchStatus LastFetchStatus { get; }

    /// <summary>Makes the fetched values the ones read; true when anything changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>Every key with a value: the activated ones and the defaults.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>The key's text: the activated value, else its default, else "" (no value).</summary>
    string GetString(string key);
}

/// <summary>
/// The desktop stand-in: one JSON document <c>{ "key": value, ... }</c> read from a file or an http(s) address.
/// A value may be a JSON object (its text is the value) or a JSON string (its content is the value). Null and the
/// empty string are no value, which leaves the key's default in force. A missing, unreachable, oversized or
/// malformed document, or one whose top level is not an object, is a failed fetch with a log line: the defaults apply.
/// </summary>
public sealed class JsonDocumentRemoteConfig : IRemoteConfigService
{
    /// <summary>Deepest nesting accepted in a document.</summary>
    public const int MaxDepth = 64;

    readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    Dictionary<string, string>? _fetched;
    readonly Dictionary<string, string> _active = new(StringComparer.Ordinal);

    /// <param name="source">A file path or an http(s) address; null or empty means there is no document.</param>
    public JsonDocumentRemoteConfig(string? source) { Source = string.IsNullOrWhiteSpace(source) ? null : source.Trim(); }

    public string? Source { get; }

    /// <summary>When set, an http(s) source is treated as unreachable (files still read).</summary>
    public bool Offline { get; init; }

    public FetchStatus LastFetchStatus { get; private set; }

    /// <summary>Why the last fetch failed (null after a success).</summary>
    public string? LastError { get; private set; }

    public async Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        foreach (var (key, value) in defaults)
        {
            if (value is null) continue;
            _defaults[key] = value as string ?? Rudu.Engine.Json.JsonConvention.Serialize(value);
        }
        await Task.Yield();
    }

    public async Task FetchAsync(TimeSpan cacheExpiration)
    {
        _fetched = null;
        string? error;
        string? text = null;
        if (Source == null) error = "no remote configuration document";
        else
        {
            (text, error) = await ReadSource(Source).ConfigureAwait(true);
        }

        if (text != null)
        {
            if (TryParseDocument(text, out var values, out var parseError)) _fetched = values;
            else error = parseError;
        }

        if (_fetched != null)
        {
            LastFetchStatus = FetchStatus.Success;
            LastError = null;
        }
        else
        {
            LastFetchStatus = FetchStatus.Failure;
            LastError = error;
            Log.Warn($"remote configuration fetch failed: {error}; the defaults apply");
        }
    }

    public async Task<bool> ActivateAsync()
    {
        bool changed = false;
        if (_fetched != null)
        {
            foreach (var (k, v) in _fetched)
            {
                if (!_active.TryGetValue(k, out var old) || old != v) changed = true;
                _active[k] = v;
            }
            _fetched = null;
        }
        await Task.Yield();
        return changed;
    }

    public IReadOnlyCollection<string> Keys => _active.Keys.Union(_defaults.Keys, StringComparer.Ordinal).ToList();

    public string GetString(string key)
    {
        if (key == null) return "";
        if (_active.TryGetValue(key, out var v)) return v;
        return _defaults.TryGetValue(key, out var d) ? d : "";
    }

    async Task<(string? text, string? error)> ReadSource(string source)
    {
        if (HttpGateway.IsWebAddress(source, out _))
        {
            if (Offline) return (null, $"{source} is unreachable while offline");
            var r = await HttpGateway.GetAsync(source).ConfigureAwait(true);
            return r.Success ? (DecodeText(r.Body!), null) : (null, r.Error);
        }
        if (LocalAssetHost.IsLocal(source)) source = source[LocalAssetHost.Scheme.Length..];
        // Only a regular file is read (a pipe or a device given here is refused, never waited on), and the size cap
        // is counted while reading.
        if (RegularFile.KindOf(source) == RegularFile.Kind.Missing) return (null, $"'{source}' does not exist");
        var (bytes, problem) = await RegularFile.ReadAllBytesAsync(source, HttpGateway.MaxBodyBytes).ConfigureAwait(true);
        return bytes != null ? (DecodeText(bytes), null) : (null, $"'{source}' could not be read: {problem}");
    }

    static string DecodeText(byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>
    /// Reads a document into key -> value text. False (with the reason) for anything but a JSON object at the top;
    /// a key given twice keeps its last value, with a warning. Never throws.
    /// </summary>
    public static bool TryParseDocument(string? text, out Dictionary<string, string> values, out string error)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(text)) { error = "the document is empty"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                MaxDepth = MaxDepth,
            });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"the document is a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return false;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string? value = p.Value.ValueKind switch
                {
                    JsonValueKind.Null or JsonValueKind.Undefined => null,
                    JsonValueKind.String => p.Value.GetString(),
                    _ => p.Value.GetRawText(),
                };
                if (values.ContainsKey(p.Name)) Log.Warn($"remote configuration: '{p.Name}' is given twice; the last one counts");
                // An empty value is no value: the key's default (if any) stays in force.
                if (string.IsNullOrWhiteSpace(value)) values.Remove(p.Name);
                else values[p.Name] = value;
            }
            error = "";
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            values.Clear();
            error = $"the document is not valid JSON ({e.Message})";
            return false;
        }
    }
}
