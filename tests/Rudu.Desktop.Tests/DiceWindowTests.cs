using Xunit.Abstractions;

namespace Rudu.Desktop.Tests;

/// <summary>
/// The rolling die's check page (--demo-dice) in a real window: a cube with a corner towards the viewer shows three
/// faces in three shades of the die's body; a settled cube shows one evenly lit square face with its pips.
/// Points are window pixels of the 540x960 window (half the canvas).
/// </summary>
public class DiceWindowTests
{
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);
    // The boxes of the corner-on and the settled die (300 canvas px squares centred at 540,560 and 540,960).
    static readonly (int X0, int Y0, int X1, int Y1) CornerBox = (195, 205, 345, 355), SettledBox = (195, 405, 345, 555);
    static readonly (byte, byte, byte) Pip = (77, 85, 114);

    readonly ITestOutputHelper _out;
    public DiceWindowTests(ITestOutputHelper output) { _out = output; }

    /// <summary>Pixels of the die's neutral body (grey to white) in the box, by brightness band: dark, mid, bright.</summary>
    static (int Dark, int Mid, int Bright) BodyShades(Screenshot s, (int X0, int Y0, int X1, int Y1) box)
    {
        int dark = 0, mid = 0, bright = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        for (int x = box.X0; x < box.X1; x++)
        {
            var (r, g, b) = s.At(x, y);
            if (Math.Abs(r - g) > 8 || Math.Abs(g - b) > 8) continue;
            if (r >= 60 && r < 130) dark++;
            else if (r >= 130 && r < 215) mid++;
            else if (r >= 215) bright++;
        }
        return (dark, mid, bright);
    }

    [WindowFact]
    public void The_die_shows_three_shaded_faces_corner_on_and_one_square_face_when_settled()
    {
        var dir = GameProcess.NewWorkDir("dice");
        var png = Path.Combine(dir, "dice.png");
        var run = GameProcess.Run(dir, Bound, "--demo-dice", "--screenshot", png, "--after", "1.5");
        _out.WriteLine(run.ToString());
        _out.WriteLine($"screenshot: {png}");
        Assert.Equal(0, run.ExitCode);
        Assert.DoesNotContain("[error]", run.Output);
        Assert.DoesNotContain("not a 3 x 2 face atlas", run.Output);

        var shot = Screenshot.Load(png);
        var corner = BodyShades(shot, CornerBox);
        var settled = BodyShades(shot, SettledBox);
        _out.WriteLine($"corner-on body pixels dark/mid/bright: {corner}; settled: {settled}");

        // Corner on: three faces, one lit, one in half light, one in shade, each a good part of the cube.
        Assert.True(corner.Dark > 1200 && corner.Mid > 1200 && corner.Bright > 1200, $"corner-on shades {corner}");
        // Settled: one face square to the viewer, lit evenly; no shaded side shows.
        Assert.True(settled.Bright > 6000, $"settled shades {settled}");
        Assert.True(settled.Dark < 300, $"a shaded side shows on the settled die: {settled}");
        Assert.InRange(shot.Count(SettledBox.X0, SettledBox.Y0, SettledBox.X1, SettledBox.Y1, Pip, 40), 400, 4000);

        // The settled face is a square: its bright body is as wide as it is tall.
        int left = int.MaxValue, right = 0, top = int.MaxValue, bottom = 0;
        for (int y = SettledBox.Y0; y < SettledBox.Y1; y++)
        for (int x = SettledBox.X0; x < SettledBox.X1; x++)
        {
            var (r, g, b) = shot.At(x, y);
            if (r < 215 || Math.Abs(r - g) > 8 || Math.Abs(g - b) > 8) continue;
            left = Math.Min(left, x); right = Math.Max(right, x); top = Math.Min(top, y); bottom = Math.Max(bottom, y);
        }
        _out.WriteLine($"settled face {left},{top} to {right},{bottom}");
        Assert.InRange(right - left, 80, 120);
        Assert.InRange(Math.Abs((right - left) - (bottom - top)), 0, 3);
    }
}
