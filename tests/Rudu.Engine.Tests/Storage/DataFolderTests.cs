/*
 * Checks how the data folder is picked and announced. DefaultFor takes its environment lookup,
 * platform flag and home as arguments, so both platforms' rules run anywhere; Resolve works on
 * static state, which Dispose puts back.
 */
using Rudu.Engine.Storage;

namespace Rudu.Engine.Tests.Storage;

[Collection("Storage")]
public sealed class DataFolderTests : IDisposable
{
    readonly StorageSandbox _box = new();
    readonly string? _saved = DataFolder.Chosen;

    public void Dispose()
    {
        DataFolder.Chosen = _saved;
        _box.Dispose();
    }

    /// <summary>
    /// An empty, relative or unset XDG_DATA_HOME falls back to .local/share under home.
    /// </summary>
    [Theory]
    [InlineData(false, "/x/data", "/home/u", "/x/data/rudu")]
    [InlineData(false, "", "/home/u", "/home/u/.local/share/rudu")]
    [InlineData(false, "relative/data", "/home/u", "/home/u/.local/share/rudu")]
    [InlineData(false, null, "/home/u", "/home/u/.local/share/rudu")]
    public void The_default_follows_the_xdg_rules(bool windows, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        var got = DataFolder.DefaultFor(k => env.GetValueOrDefault(k), windows, home, localAppData: null);
        // Expected paths are written with slashes and converted to the running platform's
        // separator.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), got);
    }

    [Fact]
    public void Windows_uses_local_app_data()
    {
        // The lookup answers every key with /ignored, so the result shows that XDG_DATA_HOME has
        // no say here.
        var got = DataFolder.DefaultFor(_ => "/ignored", isWindows: true, home: "/home/u", localAppData: "/lad");
        Assert.Equal(Path.Combine("/lad", "rudu"), got);
    }

    [Fact]
    public void An_override_is_made_absolute_created_and_announced()
    {
        string? announced = null;
        void OnChanged(string p) => announced = p;
        DataFolder.Changed += OnChanged;
        try
        {
            // The trailing separator must be gone from the result, and both missing levels
            // created.
            var target = Path.Combine(_box.Folder, "deep", "data") + Path.DirectorySeparatorChar;
            var got = DataFolder.Resolve(target);

            Assert.Equal(Path.Combine(_box.Folder, "deep", "data"), got);
            Assert.True(Directory.Exists(got));
            Assert.Equal(got, DataFolder.Path);
            Assert.Equal(got, announced);
        }
        finally { DataFolder.Changed -= OnChanged; }
    }
}
