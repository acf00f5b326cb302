using System.Globalization;
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Rudu.Benchmarks;

/// <summary>
/// The tween micro-benchmarks (<see cref="TweenBenchmarks"/>, <see cref="TweenKillBenchmarks"/>) in one short job
/// inside this process, for <c>all</c>: a few iterations, so the figures are rougher than a full
/// <c>--filter '*Tween*'</c> run.
/// </summary>
public static class TweenShortRun
{
    /// <summary>Killing one target's tweens among 100,000 before they were indexed by target: a scan of every tween.</summary>
    public const string KillBefore = "2.16 ms a target";

    public const double KillGoalUs = 10;

    [ModuleInitializer]
    internal static void Register() =>
        BenchModes.Add(new BenchMode("tweens", "the tween micro-benchmarks in a short job", _ => { Short(); return 0; }, Short));

    static IReadOnlyList<Figure> Short()
    {
        var config = ManualConfig.CreateMinimumViable()
            .AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance))
            .AddLogger(ConsoleLogger.Default)
            .WithOptions(ConfigOptions.JoinSummary);
        var summaries = BenchmarkRunner.Run(new[] { typeof(TweenBenchmarks), typeof(TweenKillBenchmarks) }, config);
        var figures = new List<Figure>();
        var means = new Dictionary<string, double>();
        foreach (var summary in summaries)
            foreach (var r in summary.Reports)
            {
                var mean = r.ResultStatistics?.Mean;
                if (mean == null) continue;
                var method = r.BenchmarkCase.Descriptor.WorkloadMethod.Name;
                var p = r.BenchmarkCase.Parameters.DisplayInfo.Trim('[', ']');
                means[method + p] = mean.Value;
                string line = p.Length > 0 ? $"{method} ({p})" : method;
                if (method == nameof(TweenKillBenchmarks.KillByTarget))
                {
                    double us = mean.Value / 1000;
                    figures.Add(new Figure("tweens", line + ", 1,000 targets among 100,000 tweens", string.Create(CultureInfo.InvariantCulture, $"{us:0.00} us a target"),
                        "before: " + KillBefore, string.Create(CultureInfo.InvariantCulture, $"in proportion to the target's own tweens (at most {KillGoalUs:0} us)"), us <= KillGoalUs));
                }
                else
                    figures.Add(new Figure("tweens", line, string.Create(CultureInfo.InvariantCulture, $"{mean.Value / 1000:0.0} us"), "-", "-", null));
            }
        // A frame with a tween on each of the 1,000 pieces against the same frame without tweens, from this run.
        foreach (var f in figures.ToList())
        {
            if (!f.Line.StartsWith(nameof(TweenBenchmarks.HeadlessFrame), StringComparison.Ordinal) || !f.Line.Contains("=1000", StringComparison.Ordinal)) continue;
            var without = means.FirstOrDefault(kv => kv.Key.StartsWith(nameof(TweenBenchmarks.HeadlessFrame), StringComparison.Ordinal) && kv.Key.EndsWith("=0", StringComparison.Ordinal));
            var with = means.FirstOrDefault(kv => kv.Key.StartsWith(nameof(TweenBenchmarks.HeadlessFrame), StringComparison.Ordinal) && kv.Key.EndsWith("=1000", StringComparison.Ordinal));
            if (without.Value > 0 && with.Value > 0)
                figures[figures.IndexOf(f)] = f with { Anchor = string.Create(CultureInfo.InvariantCulture, $"{with.Value / without.Value:0.00}x the frame without tweens") };
        }
        return figures;
    }
}
