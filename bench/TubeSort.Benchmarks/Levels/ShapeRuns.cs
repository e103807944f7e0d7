using System.Diagnostics;
using System.Globalization;
using System.Text;
using TubeSort.Levels;

namespace TubeSort.Benchmarks.Levels;

/// <summary>Seeded random deals of one board shape: full shuffled tubes plus empty ones.</summary>
public static class ShapeDeal
{
    /// <summary>
    /// Deal number <paramref name="deal"/> of the shape; no tube starts full and one-coloured.
    /// Only the public position type is used, so this also builds against older solvers.
    /// </summary>
    public static Puzzle Deal(int colours, int height, int empty, int deal)
    {
        var rng = new SplitMix64(0x5EED_0000UL + (ulong)(colours * 1_000_000 + height * 10_000 + empty * 100) + (ulong)deal * 0x9E3779B97F4A7C15UL);
        while (true)
        {
            var balls = Enumerable.Range(1, colours).SelectMany(c => Enumerable.Repeat(c, height)).ToList();
            rng.Shuffle(balls);
            var tubes = Enumerable.Range(0, colours).Select(t => (IReadOnlyList<int>)balls.GetRange(t * height, height)).ToList();
            if (tubes.Any(t => t.All(b => b == t[0])))
                continue;
            for (int e = 0; e < empty; e++)
                tubes.Add([]);
            return new Puzzle(height, tubes.Count, colours, tubes);
        }
    }
}

/// <summary>
/// One proof search per process, for a table of shapes x proof time and peak memory: `C H E DEAL BUDGET [BOUND]`
/// prints one line; `table FILE...` turns such lines (each prefixed by a solver label) into the table.
/// A process per search, so that the peak resident memory belongs to that search alone.
/// </summary>
public static class ShapeRuns
{
    public static void Command(string[] args)
    {
        if (args is ["table", .. var files])
            Console.Write(Table(files.SelectMany(File.ReadLines)));
        else
            Run(args);
    }

    private static void Run(string[] args)
    {
        int colours = int.Parse(args[0], CultureInfo.InvariantCulture), height = int.Parse(args[1], CultureInfo.InvariantCulture);
        int empty = int.Parse(args[2], CultureInfo.InvariantCulture), deal = int.Parse(args[3], CultureInfo.InvariantCulture);
        int budget = int.Parse(args[4], CultureInfo.InvariantCulture);

        // compile the search first on a small board, so the timed search runs optimised code as a long-lived process would
        Solver.Solve(ShapeDeal.Deal(6, 4, 2, 1));
        Puzzle puzzle;
        try
        {
            puzzle = ShapeDeal.Deal(colours, height, empty, deal);
        }
        catch (ArgumentException)
        {
            Console.WriteLine(string.Join(' ', colours, height, empty, deal, "refused", 0, 0, 0, 0, 0));
            return;
        }
        GC.Collect();
        long baseRss = Status("VmRSS:");
        var clock = Stopwatch.StartNew();
        var options = new SolverOptions { NodeBudget = budget, FallbackBudget = 0 };
        if (args.Length > 5)
        {
            // the bound by name, for solvers that have a choice of bounds (set by reflection: older ones have none)
            var bound = typeof(SolverOptions).GetProperty("Bound") ?? throw new ArgumentException("this solver has no choice of bound");
            bound.SetValue(options, Enum.Parse(bound.PropertyType, args[5]));
        }
        var r = Solver.Solve(puzzle, options);
        double ms = clock.Elapsed.TotalMilliseconds;
        long peak = Status("VmHWM:");
        string result = r.Status == SolveStatus.Solved ? r.Moves.Count.ToString(CultureInfo.InvariantCulture) + (r.Optimal ? "" : "?") : r.Status.ToString();
        Console.WriteLine(string.Join(' ', colours, height, empty, deal, result, r.StatesStored, r.StatesExpanded,
            ms.ToString("F1", CultureInfo.InvariantCulture), baseRss, peak));
    }

    /// <summary>Resident memory in bytes from /proc/self/status (VmRSS now, VmHWM the peak).</summary>
    private static long Status(string field)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith(field, StringComparison.Ordinal))
                return long.Parse(line[field.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }

    private sealed record Line(string Solver, string Shape, int Deal, string Result, long Stored, double Ms, long Base, long Peak);

    /// <summary>Markdown table from lines "SOLVER C H E DEAL RESULT STORED EXPANDED MS BASE PEAK"; deals whose results differ are listed.</summary>
    public static string Table(IEnumerable<string> lines)
    {
        var rows = lines.Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Where(f => f.Length == 11)
            .Where(f => f[5] != "refused")
            .Select(f => new Line(f[0], $"{f[1]} / {f[2]} / {f[3]}", int.Parse(f[4], CultureInfo.InvariantCulture), f[5],
                long.Parse(f[6], CultureInfo.InvariantCulture), double.Parse(f[8], CultureInfo.InvariantCulture),
                long.Parse(f[9], CultureInfo.InvariantCulture), long.Parse(f[10], CultureInfo.InvariantCulture)))
            .ToList();
        var sb = new StringBuilder();
        sb.AppendLine("| colours / height / empty | solver | deals | proven | moves (median) | positions (median) | time median | p95 | worst | peak MB (median / worst) | positions/s | bytes/position |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        foreach (var shape in rows.GroupBy(r => r.Shape))
            foreach (var solver in shape.GroupBy(r => r.Solver))
            {
                var g = solver.ToList();
                var ms = g.Select(r => r.Ms).Order().ToArray();
                var peak = g.Select(r => r.Peak / 1048576.0).Order().ToArray();
                var moves = g.Where(r => int.TryParse(r.Result, out _)).Select(r => (double)int.Parse(r.Result, CultureInfo.InvariantCulture)).Order().ToArray();
                double rate = g.Sum(r => r.Stored) / (g.Sum(r => r.Ms) / 1000);
                // memory the search added over the process before it, per stored position, over the larger searches only
                var big = g.Where(r => r.Stored >= 200_000).ToList();
                string perPos = big.Count == 0 ? "-" : F(big.Sum(r => (double)(r.Peak - r.Base)) / big.Sum(r => r.Stored), 0);
                sb.AppendLine($"| {shape.Key} | {solver.Key} | {g.Count} | {moves.Length} | {(moves.Length == 0 ? "-" : F(Q(moves, 0.5), 0))} | {F(Q(g.Select(r => (double)r.Stored).Order().ToArray(), 0.5), 0)} | {Ms(Q(ms, 0.5))} | {Ms(Q(ms, 0.95))} | {Ms(ms[^1])} | {F(Q(peak, 0.5), 0)} / {F(peak[^1], 0)} | {F(rate / 1e6, 2)} M | {perPos} |");
            }
        foreach (var deal in rows.GroupBy(r => (r.Shape, r.Deal)).Where(d => d.Select(r => r.Result).Distinct().Count() > 1))
            sb.AppendLine($"- {deal.Key.Shape} deal {deal.Key.Deal}: " + string.Join(", ", deal.Select(r => $"{r.Solver} {r.Result}")));
        return sb.ToString();
    }

    /// <summary>Nearest-rank quantile of sorted values.</summary>
    private static double Q(double[] sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static string Ms(double ms) => ms >= 1000 ? F(ms / 1000, 2) + " s" : F(ms, ms >= 100 ? 0 : 1) + " ms";

    private static string F(double v, int digits) => v.ToString("F" + digits, CultureInfo.InvariantCulture);
}
