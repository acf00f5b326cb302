using System.Diagnostics;
using Rudu.Engine;

namespace Rudu.Game.Lobby;

/// <summary>Hands an address to whatever shows it: the system browser in the game, a recorder in tests.</summary>
public interface ILinkOpener
{
    void Open(Uri address);
}

/// <summary>
/// Opens an address in the system browser. The address goes to the platform's opener as one argument of an
/// argument list (xdg-open on Linux, open on macOS, rundll32's URL handler on Windows), never through a shell, so
/// nothing in it is ever read as a command.
/// </summary>
public sealed class SystemLinkOpener : ILinkOpener
{
    /// <summary>How long the opener may run before it counts as having handed the address on.</summary>
    public static readonly TimeSpan OpenerWait = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Called with the address when no browser could show it (no display, no opener, or the opener said no). It runs
    /// on the thread that asked to open the link (the game's main thread).
    /// </summary>
    public Action<Uri>? Failed { get; set; }

    public void Open(Uri address)
    {
        if (!LinkAddress.IsWebAddress(address))
        {
            Log.Warn($"link: refused to open '{address}': only absolute http and https addresses are opened");
            return;
        }
        if ((OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) && !HasDisplay())
        {
            // Without a display xdg-open falls back to a text browser on our own terminal.
            Log.Warn($"link: no display to open '{address.AbsoluteUri}' on");
            Failed?.Invoke(address);
            return;
        }
        var start = StartInfo(address);
        if (start == null)
        {
            Log.Warn($"link: this system has no browser opener; '{address.AbsoluteUri}' not opened");
            Failed?.Invoke(address);
            return;
        }
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warn($"link: '{address.AbsoluteUri}' could not be opened: {e.Message}");
            Failed?.Invoke(address);
            return;
        }
        if (process == null)
        {
            Log.Warn($"link: the opener for '{address.AbsoluteUri}' did not start");
            Failed?.Invoke(address);
            return;
        }
        Log.Info($"link: handed {address.AbsoluteUri} to {start.FileName}");
        _ = WatchAsync(process, address, SynchronizationContext.Current);
    }

    /// <summary>An opener that ends with an error found no browser; one still running has handed the address on.</summary>
    async Task WatchAsync(Process process, Uri address, SynchronizationContext? caller)
    {
        using (process)
        {
            int? exit = null;
            try
            {
                using var wait = new CancellationTokenSource(OpenerWait);
                await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
                exit = process.ExitCode;
            }
            catch (OperationCanceledException) { return; }
            catch (InvalidOperationException) { return; }
            if (exit == 0) return;
            Log.Warn($"link: the opener ended with code {exit}; '{address.AbsoluteUri}' not opened");
            var failed = Failed;
            if (failed == null) return;
            if (caller != null) caller.Post(_ => failed(address), null);
            else failed(address);
        }
    }

    static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>The opener process for this system with the address as its only argument, or null where there is none.</summary>
    public static ProcessStartInfo? StartInfo(Uri address)
    {
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo("rundll32.exe");
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else if (OperatingSystem.IsMacOS()) start = new ProcessStartInfo("open");
        else if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) start = new ProcessStartInfo("xdg-open");
        else return null;
        start.ArgumentList.Add(address.AbsoluteUri);
        start.UseShellExecute = false;
        start.CreateNoWindow = true;
        start.RedirectStandardOutput = false;
        start.RedirectStandardError = false;
        return start;
    }
}

/// <summary>Keeps the addresses it is asked to open instead of opening them (tests, and runs that must not leave the game).</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    public readonly List<string> Opened = new();

    public void Open(Uri address) => Opened.Add(address.AbsoluteUri);
}

/// <summary>Writes each address to the log instead of opening it (<c>--links log</c>).</summary>
public sealed class LoggingLinkOpener : ILinkOpener
{
    public void Open(Uri address)
    {
        if (!LinkAddress.IsWebAddress(address))
        {
            Log.Warn($"link: refused to open '{address}': only absolute http and https addresses are opened");
            return;
        }
        Log.Info($"link: would open {address.AbsoluteUri}");
    }
}

/// <summary>Which addresses the game sends out: absolute http or https with a host, nothing else.</summary>
public static class LinkAddress
{
    public static bool IsWebAddress(Uri? address) =>
        address != null
        && address.IsAbsoluteUri
        && (address.Scheme == Uri.UriSchemeHttps || address.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(address.Host);

    /// <summary>The address as an absolute http(s) address, or null with the reason.</summary>
    public static Uri? Parse(string? text, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(text)) { reason = "the address is empty"; return null; }
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) { reason = "it is not an absolute address"; return null; }
        if (!IsWebAddress(uri)) { reason = $"its scheme '{uri.Scheme}' is not http or https"; return null; }
        return uri;
    }
}
