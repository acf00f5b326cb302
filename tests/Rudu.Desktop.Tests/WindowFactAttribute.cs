namespace Rudu.Desktop.Tests;

/// <summary>
/// A test that needs a display: it runs on the current display, or under xvfb-run when there is none and
/// xvfb-run is installed, and is skipped (saying why) otherwise.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.Display == DisplayKind.None)
            Skip = "no display: DISPLAY is not set and xvfb-run is not installed (install xvfb and xauth to run the window tests)";
    }
}
