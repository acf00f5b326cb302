/*
 * Renders each sprite once, writes it to disk and keeps the image in memory, so that WriteSlices
 * and the preview code can use it afterwards. Emit has to run before either of them.
 */
using System.Globalization;
using System.Text;
using Rudu.ArtKit;
using SkiaSharp;

namespace Rudu.ArtGen;

/// <summary>Border insets of a nine-slice image, in source pixels.</summary>
internal readonly record struct Slice(int L, int T, int R, int B);

/// <summary>One generated image.</summary>
internal sealed record Generated(string Name, SKImage Image, Slice? Slice);

/// <summary>Renders images, writes them as PNG and records the nine-slice insets.</summary>
internal sealed class Output(string directory)
{
    private readonly List<Generated> items = [];

    public IReadOnlyList<Generated> Items => items;

    public void Emit(string name, int w, int h, Action<SKCanvas> draw, Slice? slice = null, bool opaque = false)
    {
        var image = Files.Render(w, h, draw, opaque);
        Files.WritePng(image, Path.Combine(directory, name + ".png"));
        items.Add(new Generated(name, image, slice));
    }

    /// <summary>
    /// Builds the JSON by hand: names go in unescaped, so they must not contain quotes or
    /// backslashes. Sprites without a slice are skipped, and if none has one the result is an empty
    /// object.
    /// </summary>
    public void WriteSlices(string fileName)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        var sliced = items.Where(i => i.Slice is not null).ToList();
        for (int i = 0; i < sliced.Count; i++)
        {
            var s = sliced[i].Slice!.Value;
            sb.Append(CultureInfo.InvariantCulture,
                $"  \"{sliced[i].Name}\": {{\"l\": {s.L}, \"t\": {s.T}, \"r\": {s.R}, \"b\": {s.B}}}");
            sb.Append(i + 1 < sliced.Count ? ",\n" : "\n");
        }
        sb.Append("}\n");
        File.WriteAllText(Path.Combine(directory, fileName), sb.ToString(), new UTF8Encoding(false));
    }

    /// <summary>
    /// Throws InvalidOperationException when nothing was emitted under the name.
    /// </summary>
    public Generated Get(string name) => items.First(i => i.Name == name);
}
