using Rudu.Engine;
using Rudu.Engine.Json;

namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>
/// The stored result of the offline search for one layout: for each seeded deal (seeds 1 to 100, dealt with
/// <see cref="TileDeal.Seeded"/> over <see cref="pictures"/> pictures), the taps that clear it, or "" when the
/// search found none. Taps are written as two hex digits per board index.
/// </summary>
public sealed class LayoutProof
{
    public const int DealCount = 100;
    public const int RequiredSolved = 95;

    public int pictures;
    public int tiles;
    public List<string> solutions = new();

    public static string FileName(int index) => $"proof_{index + 1:00}.json";

    public static string Encode(IReadOnlyList<int> taps) => string.Concat(taps.Select(t => t.ToString("x2", System.Globalization.CultureInfo.InvariantCulture)));

    public static int[] Decode(string text)
    {
        var taps = new int[text.Length / 2];
        for (int i = 0; i < taps.Length; i++)
            taps[i] = int.Parse(text.AsSpan(i * 2, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        return taps;
    }

    public static LayoutProof? Load(int index, string? folder = null)
    {
        folder ??= AssetPaths.Resolve(TileMatchLevels.Folder);
        string path = Path.Combine(folder, "proofs", FileName(index));
        try { return JsonConvention.Deserialize<LayoutProof>(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
        {
            Log.Error($"tile match: proof '{path}' could not be read: {e.Message}");
            return null;
        }
    }
}
