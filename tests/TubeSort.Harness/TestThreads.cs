using System.Runtime.CompilerServices;

namespace TubeSort.Harness;

internal static class TestThreads
{
    /// <summary>
    /// Test classes run side by side, each blocking its own thread while its game's workers (art, music,
    /// the solver) run on the pool; a pool that starts with one thread per core and grows by one every
    /// half second starves them. Starting wider keeps the workers from queueing behind the tests.
    /// </summary>
#pragma warning disable CA2255 // the harness is loaded before any test runs: the place to set the pool up for all of them
    [ModuleInitializer]
    internal static void WidenThePool()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        int wanted = Math.Max(workers, 4 * Environment.ProcessorCount);
        ThreadPool.SetMinThreads(wanted, Math.Max(io, wanted));
    }
#pragma warning restore CA2255
}
