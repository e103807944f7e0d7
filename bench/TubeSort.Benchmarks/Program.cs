using BenchmarkDotNet.Running;
using TubeSort.Benchmarks.Game;

if (args is ["warmup", ..])
{
    Warmup.Run(args.Length > 1 ? args[1] + ": " : "");
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
