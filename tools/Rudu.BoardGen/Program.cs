/*
 * Finds the assets folder, builds the four boards, and writes a picture and a JSON file for each
 * before the pawn, marker and glow pictures. Board.Create does all the layout, and the renderer
 * and BoardJson.Write then receive the same finished Board. BoardJson builds its text by hand,
 * passing measured numbers through N and angles through Normal as well. Any failure stops the run,
 * and files written before it stay on disk.
 */
using System.Globalization;
using System.Text;
using Rudu.BoardGen;

// Writes every board's designed data (assets/boards/*.json) and picture (assets/art/boards/*.png) from one
// geometry, so the squares in the data are exactly where the picture draws them; and the pawn pictures
// (assets/art/pawns/*.png). Run from anywhere inside the repository: dotnet run --project tools/Rudu.BoardGen

string assets = args.Length > 0 ? Path.GetFullPath(args[0]) : FindAssets();
Console.WriteLine($"writing into {assets}");

// Every board's plate is this many world units across (the camera shows 10.8).
const double PlateWidth = 10.4;

var four = new[] { Seat.RED, Seat.BLUE, Seat.YELLOW, Seat.GREEN };
// Colours are listed by arm, from the bottom one clockwise, and each arm needs one. Star offsets
// count from an arm's start square: a six-long arm gives the ring 13 squares, so offsets 0 and 8
// mark indexes 1 and 9, then 14 and 22, and so on.
var boards = new[]
{
    Board.Create("four_board", 1, 4, 6, PlateWidth, four, new[] { 0, 8 }),
    Board.Create("five_board", 2, 5, 6, PlateWidth, new[] { Seat.RED, Seat.GREEN, Seat.YELLOW, Seat.PURPLE, Seat.BLUE }, new[] { 0, 8 }),
    Board.Create("six_board", 3, 6, 6, PlateWidth, new[] { Seat.RED, Seat.GREEN, Seat.PINK, Seat.YELLOW, Seat.BLUE, Seat.PURPLE }, new[] { 0, 8 }),
    Board.Create("mini_board", 4, 4, 4, PlateWidth, four, new[] { 0, 5 }),
};

foreach (var b in boards)
{
    string png = Path.Combine(assets, "art", "boards", b.Name + ".png");
    new BoardArt(b).Render(png);
    string json = Path.Combine(assets, "boards", b.Name + ".json");
    Directory.CreateDirectory(Path.GetDirectoryName(json)!);
    // The encoding writes no byte order mark, and Write uses plain \n, so the bytes do not depend
    // on the operating system.
    File.WriteAllText(json, BoardJson.Write(b), new UTF8Encoding(false));
    Console.WriteLine($"{b.Name}: ring {b.Ring.Count}, home {b.Tracks[0].Home.Count}, square {b.CellSize:0.####} units, picture {b.ImageSize}px");
}

foreach (var seat in Enum.GetValues<Seat>())
    PawnArt.Pawn(seat, Path.Combine(assets, "art", "pawns", $"pawn_{seat.ToString().ToLowerInvariant()}.png"));
PawnArt.Marker(Path.Combine(assets, "art", "pawns", "pawn_marker.png"));
PawnArt.YardGlow(Path.Combine(assets, "art", "boards", "yard_glow.png"));
Console.WriteLine("pawns, marker and yard glow written");

static string FindAssets()
{
    // Climbs from the working folder to the drive root, where Parent is null. The marker file is
    // what counts, so an unrelated folder called assets is passed over.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
    {
        string candidate = Path.Combine(d.FullName, "assets");
        if (File.Exists(Path.Combine(candidate, ".assets-root"))) return candidate;
    }
    throw new DirectoryNotFoundException("run inside the repository (no assets/.assets-root found above the working folder)");
}

/// <summary>The board data file, in the field names the game reads.</summary>
internal static class BoardJson
{
    /// <summary>
    /// Four decimals at most and no trailing zeros: 2.50004 becomes 2.5. The invariant culture
    /// guarantees a decimal point, since a comma would break the JSON.
    /// </summary>
    static string N(double v) => Math.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);

    static string Square(Cell c) =>
        $"{{ \"x\": {N(c.At.X)}, \"y\": {N(c.At.Y)}, \"type\": {(int)c.Kind}, \"angle\": {N(Normal(c.Angle))} }}";

    /// <summary>
    /// A slot is a bare point without a Kind, so its type is fixed here and its angle is the
    /// house's.
    /// </summary>
    static string Slot(V at, double angle) =>
        $"{{ \"x\": {N(at.X)}, \"y\": {N(at.Y)}, \"type\": {(int)Kind.DEATH}, \"angle\": {N(Normal(angle))} }}";

    static double Normal(double deg)
    {
        // The remainder keeps the sign of its left operand, so -90 stays -90 and needs the added
        // 360 to become 270.
        double d = deg % 360;
        return d < 0 ? d + 360 : d;
    }

    public static string Write(Board b)
    {
        // Pawn pictures are one unit tall at scale 1; a pawn stands a little taller than its square.
        double pawnScale = b.CellSize * 1.25;
        // The scale is 1 for a square of 0.65 units, and both radii grow in proportion: a square
        // of 1.3 would give 0.24 and 0.1.
        double radiusScale = b.CellSize / 0.65;
        var sb = new StringBuilder();
        sb.Append("{\n");
        // Names are inserted without escaping, so a board name must contain no quote or backslash.
        sb.Append($"  \"name\": \"{b.Name}\",\n");
        sb.Append($"  \"boardType\": {b.BoardType},\n");
        sb.Append($"  \"armCount\": {b.Arms},\n");
        sb.Append($"  \"squareSize\": {N(b.CellSize)},\n");
        sb.Append($"  \"image\": \"art/boards/{b.Name}.png\",\n");
        sb.Append($"  \"pixelsPerUnit\": {N(b.PixelsPerUnit)},\n");
        sb.Append($"  \"pawnScale\": {N(pawnScale)},\n");
        sb.Append($"  \"activePawnRadius\": {N(0.12 * radiusScale)},\n");
        sb.Append($"  \"defaultPawnRadius\": {N(0.05 * radiusScale)},\n");
        sb.Append("  \"ring\": [\n");
        // The order matters, because startIndex below is a position in this array. JSON allows no
        // trailing comma, hence the test for the last element here and in the later loops.
        for (int i = 0; i < b.Ring.Count; i++)
            sb.Append("    ").Append(Square(b.Ring[i])).Append(i + 1 < b.Ring.Count ? ",\n" : "\n");
        sb.Append("  ],\n");
        sb.Append("  \"tracks\": [\n");
        for (int t = 0; t < b.Tracks.Count; t++)
        {
            var tr = b.Tracks[t];
            var h = tr.House;
            sb.Append("    {\n");
            sb.Append($"      \"pawnColor\": {(int)tr.Color},\n");
            sb.Append($"      \"startIndex\": {tr.StartIndex},\n");
            sb.Append("      \"home\": [\n");
            for (int i = 0; i < tr.Home.Count; i++)
                sb.Append("        ").Append(Square(tr.Home[i])).Append(i + 1 < tr.Home.Count ? ",\n" : "\n");
            sb.Append("      ],\n");
            sb.Append($"      \"house\": {{ \"x\": {N(h.At.X)}, \"y\": {N(h.At.Y)}, \"size\": {N(h.Size)}, \"angle\": {N(Normal(h.Angle))}, \"slots\": [\n");
            for (int i = 0; i < h.Slots.Count; i++)
                sb.Append("        ").Append(Slot(h.Slots[i], h.Angle)).Append(i + 1 < h.Slots.Count ? ",\n" : "\n");
            sb.Append("      ] }\n");
            sb.Append(t + 1 < b.Tracks.Count ? "    },\n" : "    }\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}
