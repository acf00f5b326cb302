/*
 * Generates puzzle levels by rejection: Deal shuffles a start position, Solver.Solve looks for a
 * shortest solution within the node budget, and only solved deals that are long enough are kept.
 * The kept levels are sorted once all colour counts are done, because their place in the files
 * depends on the whole set. The level files and the solutions file are then built in the same
 * loop, so their numbering agrees.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Rudu.Game.MiniGames.WaterSort;
using Rudu.WaterSortGen;

// Usage: Rudu.WaterSortGen <assets-dir> [--seed N] [--budget NODES]
// Deals water-sort levels (each colour exactly 4 units, two empty tubes, no tube already complete, never a start that
// is already sorted), solves each one optimally, keeps only the solved ones, orders them by their optimal length and
// writes assets/minigames/water_sort/levels_1..3.json (20 levels each) and solutions.json (each level's move list).
string? assets = null;
int seed = 20261226;
long budget = 4_000_000;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A trailing option without a value fails the guard and falls to the default case, which
        // rejects it with exit code 2.
        case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--budget" when i + 1 < args.Length: budget = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
        default:
            if (assets == null && !args[i].StartsWith("--", StringComparison.Ordinal)) assets = args[i];
            else { Console.Error.WriteLine($"unknown argument: {args[i]}"); return 2; }
            break;
    }
}
if (assets == null)
{
    Console.Error.WriteLine("usage: Rudu.WaterSortGen <assets-dir> [--seed N] [--budget NODES]");
    return 2;
}

// How many levels of each colour count: a gentle start, two rows from five colours on, twelve colours at the end.
var plan = new (int colors, int count)[] { (3, 7), (4, 8), (5, 8), (6, 7), (7, 7), (8, 6), (9, 5), (10, 5), (11, 4), (12, 3) };
// One generator feeds the deals in sequence, so a change to the plan, the filters or the budget
// also shifts the deals that come after.
var rng = new Random(seed);
var made = new List<Generated>();
var clock = Stopwatch.StartNew();
foreach (var (colors, count) in plan)
{
    int got = 0, tries = 0;
    // Only an accepted deal raises got; the rejections below each draw a fresh deal.
    while (got < count)
    {
        tries++;
        var deal = Deal(rng, colors);
        if (WaterSortRules.IsSolved(deal) || deal.Any(t => t.Count == WaterSortRules.Capacity && t.All(u => u == t[0]))) continue;
        var sw = Stopwatch.StartNew();
        var r = Solver.Solve(deal, budget);
        sw.Stop();
        // GaveUp separates a search stopped by the budget from one that ran out of positions; both
        // discard the deal.
        if (!r.Solved) { Console.WriteLine($"  {colors} colours: deal {tries} {(r.GaveUp ? "too big" : "unsolvable")} ({r.Expanded} nodes)"); continue; }
        // The bar rises with the colours: 3 colours need at least 5 moves, 12 need at least 14.
        if (r.Moves.Count < colors + 2) continue; // too easy to be a level
        made.Add(new Generated(deal, colors, r.Moves));
        got++;
        Console.WriteLine($"  {colors} colours: {r.Moves.Count} moves, {r.Expanded} nodes, {sw.ElapsedMilliseconds} ms");
    }
}
// Equal lengths go to the level with fewer colours first; the sort is stable, so remaining ties
// keep the order they were made in.
made = made.OrderBy(g => g.Moves.Count).ThenBy(g => g.Colors).ToList();

var dir = Path.Combine(assets, "minigames", "water_sort");
Directory.CreateDirectory(dir);
var solutions = new StringBuilder("{\"levels\":[\n");
for (int f = 0; f < 3; f++)
{
    var file = $"levels_{f + 1}.json";
    var sb = new StringBuilder("{\"levels\":[\n");
    // The plan's counts add up to 60, which fills three files of 20; the last file takes whatever
    // is left if the plan grows.
    var part = made.Skip(f * 20).Take(f == 2 ? int.MaxValue : 20).ToList();
    for (int i = 0; i < part.Count; i++)
    {
        var g = part[i];
        var map = string.Join(",", g.Tubes.Select(t => "{\"values\":[" + string.Join(",", t) + "]}"));
        sb.Append(CultureInfo.InvariantCulture, $"  {{\"no\":{i + 1},\"map\":[{map}]}}").Append(i + 1 < part.Count ? ",\n" : "\n");
        var moves = string.Join(",", g.Moves.Select(m => $"[{m.from},{m.to}]"));
        bool last = f == 2 && i + 1 == part.Count;
        // The number restarts at 1 in each file, so file and number together identify a level.
        // Move indices refer to the tube order written in its map, so the tubes must not be
        // reordered.
        solutions.Append(CultureInfo.InvariantCulture, $"  {{\"file\":\"{file}\",\"no\":{i + 1},\"colors\":{g.Colors},\"optimal\":{g.Moves.Count},\"moves\":[{moves}]}}").Append(last ? "\n" : ",\n");
    }
    sb.Append("]}\n");
    File.WriteAllText(Path.Combine(dir, file), sb.ToString(), new UTF8Encoding(false));
}
solutions.Append("]}\n");
File.WriteAllText(Path.Combine(dir, "solutions.json"), solutions.ToString(), new UTF8Encoding(false));
Console.WriteLine($"wrote {made.Count} levels in 3 files and solutions.json to {dir} in {clock.Elapsed.TotalSeconds:0.0} s");
return 0;

static List<List<int>> Deal(Random rng, int colors)
{
    var units = new List<int>();
    for (int c = 0; c < colors; c++) for (int k = 0; k < WaterSortRules.Capacity; k++) units.Add(c);
    // Fisher-Yates shuffle from the end; j may equal i, which lets a unit stay where it is.
    for (int i = units.Count - 1; i > 0; i--)
    {
        int j = rng.Next(i + 1);
        (units[i], units[j]) = (units[j], units[i]);
    }
    var tubes = new List<List<int>>();
    // Cuts the shuffled units into one full tube per colour. With the two empty ones, 12 colours
    // make 14 tubes, within the 16 the solver accepts.
    for (int t = 0; t < colors; t++) tubes.Add(units.GetRange(t * WaterSortRules.Capacity, WaterSortRules.Capacity));
    tubes.Add(new List<int>());
    tubes.Add(new List<int>());
    return tubes;
}

sealed record Generated(List<List<int>> Tubes, int Colors, List<(int from, int to)> Moves);
