using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// The UI gallery (--ui-gallery) in a real window: the shell's dialog, toast, popup, switches, slider, a typed name,
/// a scrolled list and a pulsing badge on one screen, captured as a screenshot under the test output folder.
/// Points are window pixels of the 540x960 window (half the canvas).
/// </summary>
public class GalleryTests
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    static readonly (byte, byte, byte) ToastYellow = (255, 235, 4);
    static readonly (byte, byte, byte) ToastPlate = (42, 38, 118);
    static readonly (byte, byte, byte) SwitchGreen = (65, 197, 61);
    static readonly (byte, byte, byte) ButtonRed = (239, 68, 58);
    static readonly (byte, byte, byte) Ink = (30, 34, 82);
    static readonly (byte, byte, byte) PanelWhite = (240, 244, 252);

    readonly ITestOutputHelper _out;
    public GalleryTests(ITestOutputHelper output) { _out = output; }

    [WindowFact]
    public void The_gallery_shows_the_shell_ui_on_one_screen()
    {
        var dir = GameProcess.NewWorkDir("gallery");
        var png = Path.Combine(dir, "ui-gallery.png");
        var run = GameProcess.Run(dir, Bound, "--ui-gallery", "--screenshot", png, "--after", "2.5");
        _out.WriteLine(run.ToString());
        _out.WriteLine($"screenshot: {png}");

        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("[error]", run.Output);
        var shot = Screenshot.Load(png);
        Assert.Equal((540, 960), (shot.Width, shot.Height));

        var counts = new Dictionary<string, int>
        {
            // the toast: yellow words on its dark plate, just below the currency bar
            ["toast text"] = shot.Count(60, 80, 480, 160, ToastYellow, 90),
            ["toast plate"] = shot.Count(60, 80, 480, 160, ToastPlate, 60),
            // the settings popup: two switches on (green tracks), the typed name in ink on the field
            ["switches on"] = shot.Count(195, 255, 300, 360, SwitchGreen, 60),
            ["settings panel"] = shot.Count(30, 240, 300, 580, PanelWhite, 40),
            ["typed name"] = shot.Count(40, 535, 200, 575, Ink, 90),
            // the scrolled list: its light rows in the right-hand card
            ["list rows"] = shot.Count(340, 260, 515, 580, (230, 237, 255), 30),
            // the dialog in its frame: the green YES and the red NO plates
            ["dialog YES"] = shot.Count(150, 820, 255, 865, SwitchGreen, 70),
            ["dialog NO"] = shot.Count(285, 820, 390, 865, ButtonRed, 70),
            ["dialog panel"] = shot.Count(130, 700, 410, 800, (255, 255, 255), 30),
            // the shop badge, red, at the top right of the shop button
            ["badge"] = shot.Count(425, 0, 465, 40, ButtonRed, 80),
        };
        foreach (var (what, n) in counts) _out.WriteLine($"{what}: {n} pixels");

        var failures = new List<string>();
        void AtLeast(string what, int min)
        {
            if (counts[what] < min) failures.Add($"{what}: {counts[what]} pixels, expected at least {min}");
        }
        AtLeast("toast text", 250);
        AtLeast("toast plate", 8000);
        AtLeast("switches on", 1800);
        AtLeast("settings panel", 20000);
        AtLeast("typed name", 150);
        AtLeast("list rows", 15000);
        AtLeast("dialog YES", 1000);
        AtLeast("dialog NO", 1000);
        AtLeast("dialog panel", 12000);
        AtLeast("badge", 80);
        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\n(see {png})");
        Assert.True(shot.DistinctColours() > 2000, $"only {shot.DistinctColours()} colours in {png}");
    }
}
