using System.Text.Json;

namespace Rudu.Engine.UI;

/// <summary>
/// The interface art: <c>assets/art/ui/&lt;name&gt;.png</c>, with nine-slice borders from
/// <c>assets/art/ui/slices.json</c> (<c>{"name": {"l": .., "t": .., "r": .., "b": ..}}</c>, source pixels).
/// Sprites are loaded once and kept. A missing or unreadable image gives null (logged once per name), so the
/// UI falls back to plain coloured shapes, as it does in tests without art.
/// </summary>
public static class UiSprites
{
    public const string Folder = "art/ui";

    static readonly Dictionary<string, Sprite?> _cache = new(StringComparer.Ordinal);
    static Dictionary<string, Borders>? _slices;
    static readonly object _lock = new();

    static UiSprites() => StaticReset.Register(Clear);

    /// <summary>Forgets loaded sprites and slices (each host starts afresh; textures belong to one renderer).</summary>
    public static void Clear()
    {
        lock (_lock)
        {
            _cache.Clear();
            _slices = null;
        }
    }

    /// <summary>The sprite <paramref name="name"/> (no extension), or null when there is no usable image.</summary>
    public static Sprite? Load(string name)
    {
        lock (_lock)
        {
            if (_cache.TryGetValue(name ?? "", out var s)) return s;
            s = LoadUncached(name ?? "");
            _cache[name ?? ""] = s;
            return s;
        }
    }

    public static bool Exists(string name) => Load(name) != null;

    /// <summary>The nine-slice borders recorded for <paramref name="name"/> (zero when none).</summary>
    public static Borders SliceOf(string name)
    {
        lock (_lock) return Slices().TryGetValue(name, out var b) ? b : default;
    }

    static Sprite? LoadUncached(string name)
    {
        if (!IsSafeName(name))
        {
            Log.Warn($"ui sprite name '{name}' is not a plain file name; not loaded");
            return null;
        }
        var path = AssetPaths.Resolve($"{Folder}/{name}.png");
        if (!File.Exists(path))
        {
            Log.Warn($"ui sprite '{name}' not found at {path}; drawing a plain shape instead");
            return null;
        }
        var tex = Texture.Load(path);
        if (tex == null) return null; // Texture.Load has logged why
        var border = Slices().TryGetValue(name, out var b) ? Clamp(b, tex) : default;
        return new Sprite(tex, pixelsPerUnit: 100f, border: border, name: name);
    }

    static bool IsSafeName(string name) =>
        name.Length > 0 && name.IndexOfAny(['/', '\\', ':']) < 0 && !name.Contains("..", StringComparison.Ordinal) && name.Trim() == name;

    static Borders Clamp(Borders b, Texture t)
    {
        float l = Math.Clamp(b.Left, 0, t.Width), r = Math.Clamp(b.Right, 0, t.Width - l);
        float top = Math.Clamp(b.Top, 0, t.Height), bottom = Math.Clamp(b.Bottom, 0, t.Height - top);
        if (l != b.Left || r != b.Right || top != b.Top || bottom != b.Bottom)
            Log.Warn($"slice borders of '{t.Name}' do not fit its {t.Width}x{t.Height} image; clamped");
        return new Borders(l, top, r, bottom);
    }

    static Dictionary<string, Borders> Slices()
    {
        if (_slices != null) return _slices;
        _slices = new Dictionary<string, Borders>(StringComparer.Ordinal);
        var path = AssetPaths.Resolve($"{Folder}/slices.json");
        if (!File.Exists(path)) return _slices;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warn($"{path}: expected an object of slice borders; ignoring it");
                return _slices;
            }
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind != JsonValueKind.Object
                    || !TryNum(entry.Value, "l", out var l) || !TryNum(entry.Value, "t", out var t)
                    || !TryNum(entry.Value, "r", out var r) || !TryNum(entry.Value, "b", out var b))
                {
                    Log.Warn($"{path}: slice borders of '{entry.Name}' are malformed; ignoring them");
                    continue;
                }
                _slices[entry.Name] = new Borders(l, t, r, b);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{path} could not be read ({e.Message}); nine-slice images draw stretched");
        }
        return _slices;
    }

    static bool TryNum(JsonElement o, string name, out float v)
    {
        v = 0;
        if (!o.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.Number || !p.TryGetDouble(out var d)) return false;
        if (!double.IsFinite(d) || d < 0) return false;
        v = (float)d;
        return true;
    }
}
