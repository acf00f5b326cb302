using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// A bare Raylib-cs window, the anchor the game's start-up and frame cost are compared with.
//   --size WxH       window size (default 540x960, the game's default)
//   --quads N        draw N textured quads a frame, all from one texture (default 0: clear only)
//   --cover C        the quads together cover C windows' worth of pixels (default 2.5)
//   --seconds S      quit after S seconds (default 5)
// Prints "first frame N ms after start" (the same words the game logs) and, on quit, the frame count.

int width = 540, height = 960, quads = 0;
double cover = 2.5, seconds = 5;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    string v = args[i + 1];
    switch (args[i])
    {
        case "--size":
            var p = v.Split('x');
            width = int.Parse(p[0], CultureInfo.InvariantCulture);
            height = int.Parse(p[1], CultureInfo.InvariantCulture);
            break;
        case "--quads": quads = int.Parse(v, CultureInfo.InvariantCulture); break;
        case "--cover": cover = double.Parse(v, CultureInfo.InvariantCulture); break;
        case "--seconds": seconds = double.Parse(v, CultureInfo.InvariantCulture); break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(width, height, "bare window");
Raylib.SetTargetFPS(60);

Texture2D texture = default;
Rectangle[] places = [];
if (quads > 0)
{
    // One 256 px picture with alpha, drawn with bilinear filtering like the game's art.
    var image = Raylib.GenImageGradientRadial(256, 256, 0.3f, Color.White, Color.Blank);
    texture = Raylib.LoadTextureFromImage(image);
    Raylib.UnloadImage(image);
    Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
    float side = (float)Math.Sqrt(cover * width * height / quads);
    var random = new Random(7);
    places = new Rectangle[quads];
    for (int q = 0; q < quads; q++)
        places[q] = new Rectangle((float)random.NextDouble() * (width - side), (float)random.NextDouble() * (height - side), side, side);
}

var clock = Stopwatch.StartNew();
long frames = 0;
while (!Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(40, 30, 80, 255));
    var source = new Rectangle(0, 0, texture.Width, texture.Height);
    foreach (var r in places)
        Raylib.DrawTexturePro(texture, source, r, Vector2.Zero, 0, Color.White);
    Raylib.EndDrawing();
    if (frames++ == 0)
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"first frame {ms:0} ms after start"));
    }
}
Console.WriteLine(FormattableString.Invariant($"{frames} frames in {clock.Elapsed.TotalSeconds:0.0} s"));
if (quads > 0) Raylib.UnloadTexture(texture);
Raylib.CloseWindow();
return 0;
