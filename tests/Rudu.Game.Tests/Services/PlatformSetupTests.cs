/*
 * Checks how host options and an environment lookup become the services in PlatformServices, and
 * how the desktop device readings and the install id are obtained. The configuration tests parse
 * arguments with HostOptions, pass them to PlatformSetup.Configure with a lookup function in place
 * of the real environment, and read the result back from the static PlatformServices. The device
 * and install id tests call their classes directly, partly on files they write themselves.
 */
using Rudu.Engine;
using Rudu.Platform;

namespace Rudu.Game.Tests.Services;

public sealed class PlatformSetupTests : ServiceTestBase
{
    [Theory]
    [InlineData("--remote-config cli.json", "env.json", "cli.json")]
    [InlineData("", "env.json", "env.json")]
    [InlineData("", null, null)]
    [InlineData("--remote-config http://127.0.0.1:1/c.json", null, "http://127.0.0.1:1/c.json")]
    public void The_remote_document_comes_from_the_option_then_the_variable_then_the_assets(string args, string? env, string? expected)
    {
        // Removing empty entries matters for the "" cases: a plain split would yield one empty
        // argument instead of none.
        var options = HostOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        PlatformSetup.Configure(options, name => name == PlatformSetup.RemoteConfigVariable ? env : null);
        var source = ((JsonDocumentRemoteConfig)PlatformServices.RemoteConfig).Source;
        // A null expectation stands for the default path, which depends on the machine and so
        // cannot be an attribute constant.
        Assert.Equal(expected ?? PlatformSetup.DefaultRemoteConfigPath(), source);
    }

    /// <summary>
    /// The name is matched without regard to case, an unknown one such as "sometimes" falls back to
    /// Always, and --offline wins over an explicit mode.
    /// </summary>
    [Theory]
    [InlineData("", ConnectivityMode.Always)]
    [InlineData("--connectivity probe", ConnectivityMode.Probe)]
    [InlineData("--connectivity OFFLINE", ConnectivityMode.Offline)]
    [InlineData("--connectivity sometimes", ConnectivityMode.Always)]
    [InlineData("--offline", ConnectivityMode.Offline)]
    [InlineData("--connectivity probe --offline", ConnectivityMode.Offline)]
    public void The_connectivity_mode_follows_the_options(string args, ConnectivityMode mode)
    {
        PlatformSetup.Configure(HostOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)), _ => null);
        Assert.Equal(mode, PlatformServices.Connectivity.Mode);
    }

    [Fact]
    public void Probe_addresses_can_be_set_and_non_web_ones_are_dropped()
    {
        // The list is split at commas and trimmed, so stray spaces around the entries do no harm,
        // and the order of the remaining addresses is kept.
        PlatformSetup.Configure(HostOptions.Parse(["--probe-urls", "https://a.example, ftp://b.example ,http://c.example"]), _ => null);
        Assert.Equal(["https://a.example", "http://c.example"], PlatformServices.Connectivity.ProbeUris);
    }

    /// <summary>
    /// 99 becomes 99 * 1048576 = 103809024 bytes, while -1 is passed through as -1 and not
    /// multiplied. Text and other negative numbers are ignored, which leaves the real disk reading.
    /// </summary>
    [Theory]
    [InlineData("99", 99L * 1048576)]
    [InlineData("-1", -1L)]
    [InlineData("lots", null)]
    [InlineData("-7", null)]
    public void Fake_free_storage_is_read_in_megabytes(string value, long? bytes)
    {
        PlatformSetup.Configure(HostOptions.Parse(["--fake-free-storage-mb", value]), _ => null);
        var device = PlatformServices.Device;
        if (bytes.HasValue) Assert.Equal(bytes.Value, device.FreeStorageBytes);
        else Assert.True(device.FreeStorageBytes > 0, "the real reading");
    }

    /// <summary>
    /// Values are multiplied by 1024, so 12 kB gives 12288. A missing field, text, or a number too
    /// large for a long gives null, and the name must match whole: "MemAvailableX" is passed over.
    /// </summary>
    [Theory]
    [InlineData("MemTotal:       32768 kB\nMemAvailable:   23752544 kB\n", "MemAvailable", 23752544L * 1024)]
    [InlineData("MemAvailable: 12 kB", "MemAvailable", 12288L)]
    [InlineData("MemTotal: 12 kB", "MemAvailable", null)]
    [InlineData("MemAvailable: lots kB", "MemAvailable", null)]
    [InlineData("MemAvailable: 99999999999999999999 kB", "MemAvailable", null)]
    [InlineData("MemAvailableX: 5 kB\nMemAvailable: 5 kB", "MemAvailable", 5120L)]
    public void Meminfo_lines_are_read_in_bytes(string text, string field, long? bytes)
    {
        Assert.Equal(bytes, DesktopDeviceInfo.ParseMemInfo(text, field));
    }

    [Fact]
    public void Available_memory_is_read_from_the_meminfo_file_however_long_it_is()
    {
        // A file longer than one read buffer, with the field near its end.
        var path = Path.Combine(Path.GetTempPath(), "rudu-meminfo-" + Guid.NewGuid().ToString("N"));
        var text = new System.Text.StringBuilder("MemTotal:       32768000 kB\n");
        // The filler comes to 11780 characters, which pushes MemAvailable far from the start of
        // the file.
        for (int i = 0; i < 600; i++) text.Append("Filler").Append(i).Append(":   ").Append(i).Append(" kB\n");
        text.Append("MemAvailable:   1234567 kB\n");
        File.WriteAllText(path, text.ToString());
        try
        {
            // Elsewhere than on Linux the test ends here without checking anything; the finally
            // block still deletes the file.
            var device = new DesktopDeviceInfo { MemInfoPath = path };
            if (!OperatingSystem.IsLinux()) return;
            Assert.Equal(1234567L * 1024, device.AvailableMemoryBytes);
            Assert.Equal(32768000L * 1024, device.TotalMemoryBytes);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void The_real_device_readings_are_sane()
    {
        // Real values differ between machines, so only signs and relations are checked.
        var device = new DesktopDeviceInfo();
        Assert.True(device.FreeStorageBytes > 0);
        Assert.True(device.AvailableMemoryBytes > 0);
        Assert.True(device.TotalMemoryBytes >= device.AvailableMemoryBytes);
        Assert.False(string.IsNullOrEmpty(device.Model));
    }

    [Fact]
    public void The_install_id_is_random_per_data_folder_kept_between_runs_and_remade_when_damaged()
    {
        var a = InstallId.Get(DataDir);
        Assert.Matches("^[0-9a-f]{32}$", a);
        Assert.Equal(a, File.ReadAllText(Path.Combine(DataDir, InstallId.FileName)).Trim());
        var other = Path.Combine(Root, "other");
        Directory.CreateDirectory(other);
        var b = InstallId.Get(other);
        Assert.NotEqual(a, b);
        // Asking again for the first folder after another one was used shows that the id belongs
        // to the folder and is not just the last one handed out.
        Assert.Equal(a, InstallId.Get(DataDir));

        var third = Path.Combine(Root, "third");
        Directory.CreateDirectory(third);
        File.WriteAllText(Path.Combine(third, InstallId.FileName), "not an id");
        var c = InstallId.Get(third);
        Assert.Matches("^[0-9a-f]{32}$", c);
        // The replacement has to reach the disk as well; otherwise the next run would find the
        // damaged text and make yet another id.
        Assert.NotEqual("not an id", File.ReadAllText(Path.Combine(third, InstallId.FileName)));
    }
}
