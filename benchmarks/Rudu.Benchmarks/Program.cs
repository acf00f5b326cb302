using BenchmarkDotNet.Running;
using Rudu.Benchmarks;

if (args.Length > 0 && args[0] == "all") return BenchModes.RunAll(args);
if (args.Length > 0 && args[0] == "match") return MatchTimings.Run(args);
if (args.Length > 0 && args[0] == "rules") return RuleScaling.Run(args);
if (args.Length > 0 && args[0] == "frame") return FrameComparison.Run(args);
if (args.Length > 0 && args[0] == "dropballs") return DropBallsTimings.Run(args);
if (args.Length > 0 && args[0] == "watersort") return WaterSortTimings.Run(args);
if (args.Length > 0 && args[0] == "tilematch") return TileMatchSolverTimings.Run(args);
// Any other mode by name (those added by their own files, and those found by class name).
if (args.Length > 0 && !args[0].StartsWith('-') && BenchModes.Find(args[0]) is { } mode) return mode.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
