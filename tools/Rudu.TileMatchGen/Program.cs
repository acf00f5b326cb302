// Authors the tile-match layouts: symmetric stacks of 2 to 6 layers, from about 20 tiles to about 110.
// Each candidate must be a fair board (no overlap inside a layer, nothing resting on a gap) and at least 95 of its
// 100 seeded deals must be cleared by the solver; the taps found for each deal are stored beside the layout so the
// tests replay them instead of searching again.
//
//   dotnet run -c Release --project tools/Rudu.TileMatchGen -- assets [--pictures 24] [--levels 30]

using System.Diagnostics;
using System.Globalization;
using Rudu.Engine.Json;
using Rudu.Game.MiniGames.TileMatch;

string assets = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "assets";
int pictures = IntOption("--pictures", 24);
int levels = IntOption("--levels", 30);

string folder = Path.Combine(assets, TileMatchLevels.Folder);
Directory.CreateDirectory(Path.Combine(folder, "proofs"));
foreach (var old in Directory.GetFiles(folder, "level_*.json")) File.Delete(old);
foreach (var old in Directory.GetFiles(Path.Combine(folder, "proofs"), "proof_*.json")) File.Delete(old);

var total = Stopwatch.StartNew();
for (int level = 0; level < levels; level++)
{
    float f = levels == 1 ? 0 : level / (float)(levels - 1);
    int layerCount = 2 + (int)MathF.Round(f * 4);
    int lo = 18 + (int)MathF.Round(f * 72), hi = 24 + (int)MathF.Round(f * 96);
    var rng = new Random(1000 + level);
    for (int attempt = 1; ; attempt++)
    {
        var board = Shapes.Make(rng, layerCount, lo, hi, f);
        if (board == null) continue;
        var layout = TileLayout.Build(board.layers);
        if (layout.Problem() is { } problem) throw new InvalidOperationException($"generator made an unfair board: {problem}");
        var proof = Prove(layout, pictures, out int solved, out long worstMs);
        if (solved < LayoutProof.RequiredSolved)
        {
            Console.WriteLine($"level {level + 1,2}: attempt {attempt}: {board.totalCount} tiles, {solved}/100 solved, rejected");
            continue;
        }
        File.WriteAllText(Path.Combine(folder, TileMatchLevels.FileName(level)), Write(board));
        File.WriteAllText(Path.Combine(folder, "proofs", LayoutProof.FileName(level)), JsonConvention.Serialize(proof, indented: true) + "\n");
        Console.WriteLine($"level {level + 1,2}: {board.layers.Count} layers, {board.totalCount,3} tiles, {solved}/100 solved, slowest deal {worstMs} ms (attempt {attempt})");
        break;
    }
}
Console.WriteLine($"done in {total.Elapsed.TotalSeconds:0.0} s");
return 0;

int IntOption(string name, int fallback)
{
    int i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}

static LayoutProof Prove(TileLayout layout, int pictures, out int solved, out long worstMs)
{
    var solver = new TileMatchSolver(layout);
    var proof = new LayoutProof { pictures = pictures, tiles = layout.Tiles.Count };
    solved = 0;
    worstMs = 0;
    for (int seed = 1; seed <= LayoutProof.DealCount; seed++)
    {
        var types = TileDeal.Seeded(layout.Tiles.Count, pictures, seed)!;
        var sw = Stopwatch.StartNew();
        // the offline search may look much further than the game does at run time
        var r = solver.Solve(types, nodeCap: 2_000_000);
        worstMs = Math.Max(worstMs, sw.ElapsedMilliseconds);
        if (r.Solved && TileMatchSolver.Replay(layout, types, r.Taps) == null)
        {
            solved++;
            proof.solutions.Add(LayoutProof.Encode(r.Taps));
        }
        else proof.solutions.Add("");
    }
    return proof;
}

static string Write(BoardData board)
{
    // one grid row per line, so a layout reads as a picture in the file
    var w = new StringWriter(CultureInfo.InvariantCulture) { NewLine = "\n" };
    w.WriteLine("{");
    w.WriteLine($"  \"totalCount\": {board.totalCount},");
    w.WriteLine("  \"layers\": [");
    for (int i = 0; i < board.layers.Count; i++)
    {
        w.WriteLine("    { \"grid\": [");
        var rows = board.layers[i].grid;
        for (int r = 0; r < rows.Count; r++) w.WriteLine($"      \"{rows[r]}\"{(r + 1 < rows.Count ? "," : "")}");
        w.WriteLine($"    ] }}{(i + 1 < board.layers.Count ? "," : "")}");
    }
    w.WriteLine("  ]");
    w.WriteLine("}");
    return w.ToString();
}

static class Shapes
{
    /// <summary>A mirror-symmetric stack of <paramref name="layerCount"/> layers holding lo..hi tiles (a multiple of 3), or null.</summary>
    public static BoardData? Make(Random rng, int layerCount, int lo, int hi, float f)
    {
        // the bottom layer grows with the level, up to 9 by 11 cells (7.5 by 9 board units)
        int baseX = 5 + 2 * (int)MathF.Round(f * 2), baseY = 7 + 2 * (int)MathF.Round(f * 2);
        if (rng.Next(3) == 0 && baseX < 9) baseX += 2;
        int target = lo + rng.Next(hi - lo + 1);
        var weights = Enumerable.Range(0, layerCount).Select(k => 1.0 - 0.12 * k).ToArray();
        double wsum = weights.Sum();
        var sizes = new List<(int x, int y)>();
        var layers = new List<bool[,]>();
        var built = new List<LayerData>();
        int placed = 0;
        for (int k = 0; k < layerCount; k++)
        {
            // each layer up is one cell smaller on one axis or both, so it sits half a cell off the layer below
            // and the tiles underneath show round its edges
            var (px, py) = k == 0 ? (baseX, baseY) : sizes[k - 1];
            int shift = rng.Next(3);
            int sx = k == 0 ? px : Math.Max(3, px - (shift != 1 ? 1 : 0));
            int sy = k == 0 ? py : Math.Max(3, py - (shift != 0 ? 1 : 0));
            sizes.Add((sx, sy));
            int quota = k == layerCount - 1 ? target - placed : (int)Math.Round(target * weights[k] / wsum);
            var grid = FillLayer(rng, sx, sy, quota, k == 0 ? null : (layers[k - 1], sizes[k - 1]));
            int n = Count(grid);
            if (n == 0) return null;
            layers.Add(grid);
            placed += n;
        }
        // trim the top layers to a whole number of triples (a centre tile or a mirrored pair at a time)
        for (int guard = 0; guard < 50 && (placed % 3 != 0 || placed > hi); guard++)
        {
            int k = layers.Count - 1;
            while (k > 0 && Count(layers[k]) == 0) k--;
            if (!RemoveOne(rng, layers[k], need: placed % 3 == 1 || placed > hi ? 1 : 2, out int removed)) return null;
            placed -= removed;
            if (Count(layers[k]) == 0) { layers.RemoveAt(k); sizes.RemoveAt(k); }
        }
        if (placed % 3 != 0 || placed < lo || placed > hi || layers.Count < Math.Max(2, layerCount - 1)) return null;
        for (int k = 0; k < layers.Count; k++) built.Add(ToLayer(layers[k]));
        var board = new BoardData { layers = built };
        board.OnUpdate();
        return board;
    }

    static bool[,] FillLayer(Random rng, int sx, int sy, int quota, (bool[,] grid, (int x, int y) size)? below)
    {
        var grid = new bool[sx, sy];
        var cells = new List<(int x, int y)>();
        for (int x = 0; x <= (sx - 1) / 2; x++)
            for (int y = 0; y < sy; y++) cells.Add((x, y));
        // prefer cells on the even lattice so layers pack like bricks, with a few free placements for variety
        // and near the middle first, so each layer is a compact block over the one below
        double cx = (sx - 1) / 2.0, cy = (sy - 1) / 2.0;
        int px = rng.Next(2), py = rng.Next(2);
        var order = cells.OrderBy(c => ((c.x % 2 == px % 2 && c.y % 2 == py % 2) ? 0.0 : 1.0)
            + 0.08 * (Math.Abs(c.x - cx) + Math.Abs(c.y - cy)) + 0.5 * rng.NextDouble()).ToList();
        int n = 0;
        foreach (var (x, y) in order)
        {
            if (n >= quota) break;
            int mx = sx - 1 - x;
            if (mx != x && Math.Abs(mx - x) < 2) continue;
            if (!Fits(grid, sx, sy, x, y) || !Fits(grid, sx, sy, mx, y)) continue;
            if (below != null && (!Rests(below.Value, sx, sy, x, y) || !Rests(below.Value, sx, sy, mx, y))) continue;
            grid[x, y] = true;
            grid[mx, y] = true;
            n += mx == x ? 1 : 2;
        }
        return grid;
    }

    static bool Fits(bool[,] g, int sx, int sy, int x, int y)
    {
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            {
                int ax = x + dx, ay = y + dy;
                if (ax >= 0 && ay >= 0 && ax < sx && ay < sy && g[ax, ay]) return false;
            }
        return true;
    }

    static bool Rests((bool[,] grid, (int x, int y) size) below, int sx, int sy, int x, int y)
    {
        var p = TileLayout.CellPosition(x, y, sx, sy);
        var (bx, by) = below.size;
        for (int ix = 0; ix < bx; ix++)
            for (int iy = 0; iy < by; iy++)
                if (below.grid[ix, iy] && TileLayout.Covers(TileLayout.CellPosition(ix, iy, bx, by), p)) return true;
        return false;
    }

    static bool RemoveOne(Random rng, bool[,] g, int need, out int removed)
    {
        int sx = g.GetLength(0), sy = g.GetLength(1);
        var singles = new List<(int, int)>();
        var pairs = new List<(int, int)>();
        for (int x = 0; x <= (sx - 1) / 2; x++)
            for (int y = 0; y < sy; y++)
                if (g[x, y]) (sx - 1 - x == x ? singles : pairs).Add((x, y));
        var pool = need == 1 ? (singles.Count > 0 ? singles : pairs) : (pairs.Count > 0 ? pairs : singles);
        removed = 0;
        if (pool.Count == 0) return false;
        var (cx, cy) = pool[rng.Next(pool.Count)];
        g[cx, cy] = false;
        removed = 1;
        int m = sx - 1 - cx;
        if (m != cx && need == 2) { g[m, cy] = false; removed = 2; }
        return true;
    }

    static int Count(bool[,] g)
    {
        int n = 0;
        foreach (bool b in g) if (b) n++;
        return n;
    }

    static LayerData ToLayer(bool[,] g)
    {
        int sx = g.GetLength(0), sy = g.GetLength(1);
        var rows = new List<string>();
        for (int y = 0; y < sy; y++)
        {
            var chars = new char[sx];
            for (int x = 0; x < sx; x++) chars[x] = g[x, y] ? '#' : '.';
            rows.Add(new string(chars));
        }
        return new LayerData { grid = rows };
    }
}
