namespace Rudu.Desktop.Tests;

/// <summary>
/// A test that needs a display: it runs on the current display, or on a virtual X server (Xvfb) when there is none and
/// Xvfb is installed, and is skipped (saying why) otherwise.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.Display == DisplayKind.None)
            Skip = "no display: DISPLAY is not set and Xvfb is not installed (install xvfb and xauth to run the window tests)";
    }
}

/// <summary>A table of window cases: skipped like <see cref="WindowFactAttribute"/> when there is no display.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (GameProcess.Display == DisplayKind.None)
            Skip = "no display: DISPLAY is not set and Xvfb is not installed (install xvfb and xauth to run the window tests)";
    }
}
