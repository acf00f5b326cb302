using SkiaSharp;
using Rudu.ItemGen;

// Draws the cosmetic items of the catalogue as our own art: the shipped defaults under assets/inventory/ and the
// downloadable items under assets/asset_host/ (the local asset host), in the per-kind file names the game asks for.
// Run from anywhere inside the repository: dotnet run --project tools/Rudu.ItemGen [assets-folder] [--only boards|pawns|...|screens]

string assets = args.Length > 0 && !args[0].StartsWith("--") ? Path.GetFullPath(args[0]) : FindAssets();
string? only = args.SkipWhile(a => a != "--only").Skip(1).FirstOrDefault();
Console.WriteLine($"writing into {assets}");
var gen = new Catalogue(assets);
if (only is null or "boards") gen.Boards();
if (only is null or "pawns") gen.Pawns();
if (only is null or "dice") gen.Dice();
if (only is null or "avatars") gen.Avatars();
if (only is null or "frames") gen.Frames();
if (only is null or "extras") gen.Extras();
if (only is null or "screens") Screens.Draw(assets);

static string FindAssets()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
    {
        string candidate = Path.Combine(d.FullName, "assets");
        if (File.Exists(Path.Combine(candidate, ".assets-root"))) return candidate;
    }
    throw new DirectoryNotFoundException("run inside the repository (no assets/.assets-root found above the working folder)");
}
