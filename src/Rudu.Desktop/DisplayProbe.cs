using System.Runtime.InteropServices;

namespace Rudu.Desktop;

/// <summary>
/// Checks that a window can be opened before asking Raylib for one: Raylib goes on after a failed window
/// and crashes, so a missing display has to be caught first.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when a display is there (or cannot be checked on this system).</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set (run under xvfb-run for a virtual one)"
                : null;
        try
        {
            if (_held != IntPtr.Zero) return null;
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return $"cannot open display '{display}'";
            // Held until the window has its own connection (ReleaseHeld): an X server run without -noreset, as Xvfb
            // often is, resets when its last client leaves, and a window opened during the reset fails.
            _held = d;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"cannot open display '{display}': libX11 is not installed";
        }
    }

    static IntPtr _held;

    /// <summary>Closes the probe's connection to the display (once the window is open, or failed to).</summary>
    public static void ReleaseHeld()
    {
        if (_held == IntPtr.Zero) return;
        try { XCloseDisplay(_held); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _held = IntPtr.Zero;
    }

    /// <summary>
    /// Whether the X display offers no direct rendering (no DRI2 or DRI3 extension, as under Xvfb), so OpenGL will be
    /// drawn by a software rasteriser. False when it cannot tell (no X11, Wayland).
    /// </summary>
    public static bool SoftwareGlLikely()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            var d = _held != IntPtr.Zero ? _held : XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return false;
            try { return !HasExtension(d, "DRI3") && !HasExtension(d, "DRI2"); }
            finally { if (d != _held) XCloseDisplay(d); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    static bool HasExtension(IntPtr display, string name) => XQueryExtension(display, name, out _, out _, out _) != 0;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
