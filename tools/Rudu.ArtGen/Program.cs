/*
 * Checks the arguments, then passes one Output, rooted at art/ui, through the generators in turn.
 * The slice list, the image count and the optional previews come last because they use the Output
 * those generators were given. Bad arguments end the run with code 2 before a folder is created.
 */
using Rudu.ArtGen;

// Usage: Rudu.ArtGen <assets-dir> [--contact <png>] [--mock <png>]
// Writes the interface kit into <assets-dir>/art/ui/ together with slices.json.
if (args.Length < 1 || args[0].StartsWith("--", StringComparison.Ordinal))
{
    Console.Error.WriteLine("usage: Rudu.ArtGen <assets-dir> [--contact <png>] [--mock <png>]");
    return 2;
}

string? contact = null, mock = null;
for (int i = 1; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard needs a value after the flag, so a trailing --contact falls to the default
        // case and is reported as unknown.
        case "--contact" when i + 1 < args.Length:
            contact = args[++i];
            break;
        case "--mock" when i + 1 < args.Length:
            mock = args[++i];
            break;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]}");
            return 2;
    }
}

string outDir = Path.Combine(args[0], "art", "ui");
Directory.CreateDirectory(outDir);
var output = new Output(outDir);
UiKit.Generate(output);
Icons.Generate(output);
Dice.Generate(output);
Background.Generate(output);
MatchExtras.Generate(output);
MatchScreens.Generate(output);
DailyRewards.Generate(output);
output.WriteSlices("slices.json");
Console.WriteLine($"wrote {output.Items.Count} images and slices.json to {outDir}");

if (contact is not null)
{
    Preview.ContactSheet(output, contact);
    Console.WriteLine($"contact sheet: {contact}");
}
if (mock is not null)
{
    Preview.Mockup(output, mock);
    Console.WriteLine($"mock-up: {mock}");
}
return 0;
