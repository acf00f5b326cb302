using System.Diagnostics;
using Rudu.Engine.Json;
using Rudu.Game.MiniGames.DropBalls;
using Rudu.DropBallsGen;

// Writes the drop-balls levels and their solutions:
//   dotnet run --project tools/Rudu.DropBallsGen -- assets [--preview DIR] [--only N]
// Every level is played headless from its design: with no move nothing may resolve within 5 s, and the
// solution found must win within 15 s on each of the five seeds the tests replay.
Rudu.Engine.Log.Quiet = true;
string assets = args.Length > 0 && !args[0].StartsWith("--") ? args[0] : "assets";
string? preview = Arg("--preview");
if (args.Contains("--art")) { Art.Write(assets); Console.WriteLine("art written"); return 0; }
if (Arg("--probe") is string pr) { DebugProbe.Run(Designs.All[int.Parse(pr)].Make()); return 0; }
int only = int.TryParse(Arg("--only"), out var o) ? o : -1;
string folder = Path.Combine(assets, DropBallsLevels.Folder);
Directory.CreateDirectory(folder);

var book = new SolutionBook();
var sw = Stopwatch.StartNew();
bool allFound = true;
var designs = Designs.All;
for (int i = 0; i < designs.Count; i++)
{
    if (only >= 0 && i != only) continue;
    var (title, make) = designs[i];
    string name = $"level_{i + 1:00}";
    var level = make();
    var problem = DropBallsLevels.Check(level);
    if (problem != null) { Console.WriteLine($"{name} {title}: refused: {problem}"); allFound = false; continue; }
    var idle = Solver.Idle(level);
    var found = idle == null ? Solver.Search(level) : null;
    if (preview != null) Solver.Preview(level, found?.Steps ?? Enumerable.Range(0, level.PinInfos.Length).Select(p => new SolutionStep { Pin = p, Delay = p == 0 ? 1.2f : 1.5f }).ToArray(), Path.Combine(preview, name));
    if (found == null)
    {
        Console.WriteLine($"{name} {title}: NO SOLUTION ({idle ?? Solver.LastFailure})");
        allFound = false;
        continue;
    }
    found.Level = name;
    book.Solutions.Add(found);
    File.WriteAllText(Path.Combine(folder, name + ".json"), JsonConvention.Serialize(level, indented: true) + "\n");
    Console.WriteLine($"{name} {title}: {string.Join(" ", found.Steps.Select(s => $"pin {s.Pin} after {s.Delay:0.0}s"))}  (wins by {Solver.LastWinTime:0.0}s)");
}
if (only < 0) File.WriteAllText(Path.Combine(folder, SolutionBook.FileName), JsonConvention.Serialize(book, indented: true) + "\n");
Console.WriteLine($"done in {sw.Elapsed.TotalSeconds:0.0}s");
return allFound ? 0 : 1;

string? Arg(string flag)
{
    int k = Array.IndexOf(args, flag);
    return k >= 0 && k + 1 < args.Length ? args[k + 1] : null;
}
