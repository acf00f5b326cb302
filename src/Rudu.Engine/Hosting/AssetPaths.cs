/*
 * Turns relative asset names into full paths under one root folder, which is searched for on first
 * use and then kept unless set by hand.
 */
namespace Rudu.Engine;

/// <summary>Finds the game's assets folder: beside the executable, or up from the working folder (a source checkout).</summary>
public static class AssetPaths
{
    static string? _root;

    public static string Root
    {
        get => _root ??= Locate();
        set => _root = value;
    }

    public static string Resolve(string relative) => System.IO.Path.Combine(Root, relative.Replace('\\', '/'));

    static string Locate()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            {
                var candidate = System.IO.Path.Combine(d.FullName, "assets");
                // The marker file stops an unrelated folder named assets, met on the way up, from
                // being taken.
                if (Directory.Exists(candidate) && File.Exists(System.IO.Path.Combine(candidate, ".assets-root"))) return candidate;
            }
        }
        // The fallback is remembered like a found folder, so later reads neither search nor warn
        // again.
        var fallback = System.IO.Path.Combine(AppContext.BaseDirectory, "assets");
        Log.Warn($"assets folder not found; using {fallback}");
        return fallback;
    }
}
