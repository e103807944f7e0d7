using BenchmarkDotNet.Running;
using TubeSort.Benchmarks.Game;

if (args is ["warmup", ..])
{
    Warmup.Run(args.Length > 1 ? args[1] + ": " : "");
    return;
}
if (args is ["shapes", .. var rest])
{
    // one proof search, or the table of such lines (bench/scripts/solver-shapes.sh)
    TubeSort.Benchmarks.Levels.ShapeRuns.Command(rest);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
