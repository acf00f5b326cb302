using Rudu.ArtKit;
using System.Globalization;
using System.Text;
using SkiaSharp;

// Usage: Rudu.MiniGameArt <assets-dir>
// Draws the mini-games' pictures into <assets-dir>/art/minigames/: the hub icons, the gift, the tile picture sets
// (tiles/<set>/tile_NN.png, icon.png, tiles/sets.json) and the water-sort tube. Fixed drawing, same bytes every run.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Rudu.MiniGameArt <assets-dir>");
    return 2;
}
var root = Path.Combine(args[0], "art", "minigames");
int n = 0;
void Emit(string rel, int w, int h, Action<SKCanvas> draw)
{
    Files.WritePng(Path.Combine(root, rel + ".png"), w, h, draw);
    n++;
}

Rudu.MiniGameArt.Icons.Generate(Emit);
var sets = Rudu.MiniGameArt.Tiles.Generate(Emit);
Rudu.MiniGameArt.WaterSortArt.Generate(Emit);

var sb = new StringBuilder("{\"sets\":[");
sb.Append(string.Join(",", sets.Select(s => string.Create(CultureInfo.InvariantCulture, $"{{\"name\":\"{s.name}\",\"count\":{s.count}}}"))));
sb.Append("]}\n");
File.WriteAllText(Path.Combine(root, "tiles", "sets.json"), sb.ToString(), new UTF8Encoding(false));
Console.WriteLine($"wrote {n} images and tiles/sets.json to {root}");
return 0;
