using System.Diagnostics;

namespace TubeSort.Levels;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "exp")
        {
            int colours = int.Parse(args[1]); int h = int.Parse(args[2]); int n = int.Parse(args[3]);
            var rng = new SplitMix64(42);
            for (int i = 0; i < n; i++)
            {
                var balls = new List<int>();
                for (int c = 1; c <= colours; c++) for (int k = 0; k < h; k++) balls.Add(c);
                rng.Shuffle(balls);
                var tubes = new List<IReadOnlyList<int>>();
                for (int t = 0; t < colours; t++) tubes.Add(balls.GetRange(t * h, h));
                tubes.Add([]); tubes.Add([]);
                var p = new Puzzle(h, colours + 2, colours, tubes);
                var sw = Stopwatch.StartNew();
                var r = Solver.Solve(p, new SolverOptions { NodeBudget = int.Parse(args[4]), FallbackBudget = 1_000_000 });
                var t1 = sw.ElapsedMilliseconds;
                string bfs = "";
                if (args.Length > 5) { sw.Restart(); var b = Solver.BreadthFirst(p, 20_000_000); bfs = $" bfs {b.Status} {b.Moves.Count} stored {b.StatesStored} {sw.ElapsedMilliseconds}ms"; }
                Console.WriteLine($"{r.Status} len {r.Moves.Count} opt {r.Optimal} lb {Solver.LowerBound(p)} stored {r.StatesStored} exp {r.StatesExpanded} {t1}ms{bfs}");
            }
            return 0;
        }
        Console.Error.WriteLine("usage: TubeSort.Levels generate|verify|solve ...");
        return 2;
    }
}
