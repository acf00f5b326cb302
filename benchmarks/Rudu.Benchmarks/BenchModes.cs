using System.Globalization;
using System.Reflection;

namespace Rudu.Benchmarks;

/// <summary>One figure of a run, beside what it is measured against and the goal it should meet.</summary>
/// <param name="Met">Whether the goal is met; null when the line has no goal of its own.</param>
public sealed record Figure(string Mode, string Line, string Value, string Anchor, string Goal, bool? Met);

/// <summary>
/// A benchmark mode: <c>-- NAME [options]</c> runs it in full; <c>-- all</c> runs its short form, which gives back
/// its figures for the table.
/// </summary>
public sealed record BenchMode(string Name, string What, Func<string[], int> Run, Func<IReadOnlyList<Figure>>? Short = null);

/// <summary>
/// The modes of this program. A file adds its own mode with one line (<see cref="Add"/> from a module initializer);
/// a mode that only has a <c>public static int Run(string[] args)</c> on a class named in <see cref="ByName"/> is
/// found at run time when its file is built in, and <c>all</c> then shows what it printed.
/// </summary>
public static class BenchModes
{
    static readonly List<BenchMode> Modes = new();

    /// <summary>Modes kept in files of their own, by mode name and class name, in the order <c>all</c> runs them.</summary>
    public static readonly (string Name, string Class, string What)[] ByName =
    {
        ("startup", "StartupComparison", "the README's run command against a bare window of the same size: first frame and lobby"),
        ("frame", "FrameComparison", "CPU at the 60 fps cap: lobby and 6-seat match against a bare window drawing the same quads"),
        ("memory", "MemoryComparison", "peak resident memory of a 6-seat match against a bare window of the same size"),
    };

    /// <summary>The order of <c>all</c>: the modes measured against the goals, then the rest.</summary>
    static readonly string[] Order = { "match", "rules", "tweens", "startup", "frame", "memory", "watersort", "tilematch", "dropballs" };

    static BenchModes()
    {
        // The mini-game modes print their own lines; all shows them as printed.
        Add(new BenchMode("watersort", "the water sort solver and a frame while pouring", WaterSortTimings.Run));
        Add(new BenchMode("tilematch", "the tile-match solver and the level-start deal", TileMatchSolverTimings.Run));
        Add(new BenchMode("dropballs", "drop balls physics steps and host frames while the balls fall", DropBallsTimings.Run));
    }

    public static void Add(BenchMode mode)
    {
        Modes.RemoveAll(m => m.Name == mode.Name);
        Modes.Add(mode);
    }

    /// <summary>The registered mode of that name, else one found by its class name; null when neither is built in.</summary>
    public static BenchMode? Find(string name)
    {
        var mode = Modes.Find(m => m.Name == name);
        if (mode != null) return mode;
        foreach (var (n, cls, what) in ByName)
        {
            if (n != name) continue;
            var run = typeof(BenchModes).Assembly.GetType("Rudu.Benchmarks." + cls)
                ?.GetMethod("Run", BindingFlags.Public | BindingFlags.Static, [typeof(string[])]);
            if (run == null || run.ReturnType != typeof(int)) return null;
            return new BenchMode(n, what, args => (int)run.Invoke(null, [args])!);
        }
        return null;
    }

    /// <summary>The names of <c>all</c>, in order: the known ones first, then any other registered mode.</summary>
    public static IEnumerable<string> AllNames() =>
        Order.Concat(Modes.Select(m => m.Name).Where(n => !Order.Contains(n) && Modes.Find(m => m.Name == n)?.Short != null));

    /// <summary>
    /// <c>all</c>: every mode built in, once, in its short form, then one markdown table of the figures with the
    /// anchor and the goal beside each. A mode without a short form runs as it is and its printed lines are kept.
    /// </summary>
    public static int RunAll(string[] args)
    {
        var figures = new List<Figure>();
        var printed = new List<(string Mode, List<string> Lines)>();
        var started = DateTime.UtcNow;
        foreach (var name in AllNames())
        {
            var mode = Find(name);
            Console.WriteLine($"== {name}");
            if (mode == null)
            {
                figures.Add(new Figure(name, "(not built in)", "-", "-", "-", null));
                continue;
            }
            try
            {
                if (mode.Short != null) figures.AddRange(mode.Short());
                else
                {
                    var lines = Capture(() => mode.Run([name]));
                    printed.Add((name, lines));
                    figures.Add(new Figure(name, "(its own lines, below)", $"{lines.Count} lines", "-", "-", null));
                }
            }
            catch (Exception e)
            {
                Console.WriteLine($"{name} failed: {e}");
                figures.Add(new Figure(name, "(failed)", e.GetType().Name, "-", "-", false));
            }
        }

        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Run of {started:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, load average {LoadAverage()} at the end, {RuntimeInfo()}."));
        Console.WriteLine();
        Console.WriteLine("| mode | line | figure | anchor (same run) | goal | met |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- |");
        foreach (var f in figures)
            Console.WriteLine($"| {f.Mode} | {f.Line} | {f.Value} | {f.Anchor} | {f.Goal} | {(f.Met is { } met ? met ? "yes" : "**no**" : "")} |");
        foreach (var (mode, lines) in printed)
        {
            Console.WriteLine();
            Console.WriteLine($"`{mode}` printed:");
            Console.WriteLine();
            foreach (var l in lines) Console.WriteLine("    " + l);
        }
        return 0;
    }

    /// <summary>Runs <paramref name="run"/> with its console lines shown and kept.</summary>
    static List<string> Capture(Func<int> run)
    {
        var original = Console.Out;
        var tee = new TeeWriter(original);
        Console.SetOut(tee);
        try { run(); }
        finally { Console.SetOut(original); }
        return tee.Lines();
    }

    sealed class TeeWriter(TextWriter inner) : TextWriter
    {
        readonly System.Text.StringBuilder _all = new();
        public override System.Text.Encoding Encoding => inner.Encoding;
        public override void Write(char value) { inner.Write(value); lock (_all) _all.Append(value); }
        public override void Write(string? value) { inner.Write(value); lock (_all) _all.Append(value); }
        public override void WriteLine(string? value) { inner.WriteLine(value); lock (_all) _all.Append(value).Append('\n'); }
        public List<string> Lines()
        {
            lock (_all) return _all.ToString().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();
        }
    }

    static string LoadAverage()
    {
        try { return File.Exists("/proc/loadavg") ? string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown"; }
        catch (IOException) { return "unknown"; }
    }

    static string RuntimeInfo()
    {
        var gc = System.Runtime.GCSettings.IsServerGC ? "server GC" : "workstation GC";
#if DEBUG
        const string build = "Debug build (figures are several times slower)";
#else
        const string build = "Release";
#endif
        return $"{System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription}, {build}, {gc}";
    }
}
