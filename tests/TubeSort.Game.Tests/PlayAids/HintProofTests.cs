using TubeSort.Game.PlayAids;
using TubeSort.Levels;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.PlayAids;

/// <summary>
/// The hint from positions of every chapter (starts and random wanderings of several lengths) is a first
/// move of a proven shortest solution, by plain reference searches where they can answer. Plain logic, in
/// a few classes by level so that they run side by side, each on search tables of its own.
/// </summary>
public static class HintProof
{
    private static readonly (int Steps, int Seed)[] Wanderings = { (0, 0), (3, 1), (6, 2), (12, 3) };

    /// <summary>The start of each level and three random wanderings from it (or only those of <paramref name="steps"/>).</summary>
    public static TheoryData<string, int, int> Table(string[] levels, params int[] steps)
    {
        var data = new TheoryData<string, int, int>();
        foreach (var level in levels)
            foreach (var (n, seed) in Wanderings)
                if (steps.Length == 0 || steps.Contains(n)) data.Add(level, n, seed);
        return data;
    }

    public static void Check(string level, int steps, int seed, SolverScratch tables)
    {
        var p = Positions.Walk(Positions.Start(level), new Random(seed), steps);
        var report = PositionAnalysis.Analyze(p, tables);
        if (report.Verdict == PositionVerdict.Dead)
        {
            // the wandering went into a dead end: the plain reference search must agree
            Assert.False(Positions.ReferenceWinnable(p, 1_000_000) ?? false, "a solvable position was called dead");
            return;
        }
        Assert.Equal(PositionVerdict.Winnable, report.Verdict);
        Assert.True(report.Proven);
        var m = report.Next!.Value;
        Assert.True(p.CanMove(m));
        var after = p.Apply(m);
        // the distance and the step down by one, by the plain reference search where it can answer, else by an independent proof search
        bool small = level[0] is '1' or '2';
        int? before = small ? Positions.ReferenceDistance(p) : null, afterwards = small ? Positions.ReferenceDistance(after) : null;
        if (before is { } d0 && afterwards is { } d1)
        {
            Assert.Equal(d0, report.Distance);
            Assert.Equal(d0 - 1, d1);
        }
        else
        {
            var whole = Solver.Solve(p, new SolverOptions { NodeBudget = 3_000_000, FallbackBudget = 0 });
            var rest = Solver.Solve(after, new SolverOptions { NodeBudget = 3_000_000, FallbackBudget = 0 });
            Assert.True(whole.Optimal && rest.Optimal, "the check search ran out of budget");
            Assert.Equal(whole.Moves.Count, report.Distance);
            Assert.Equal(report.Distance - 1, rest.Moves.Count);
        }
    }
}

public class HintProofEasyTests
{
    private static readonly SolverScratch Tables = new();
    public static TheoryData<string, int, int> Table() => HintProof.Table(["1-1", "1-37", "1-100", "2-9"]);

    [Theory, MemberData(nameof(Table))]
    public void The_hint_is_a_first_move_of_a_proven_shortest_solution(string level, int steps, int seed) => HintProof.Check(level, steps, seed, Tables);
}

// the starts of 2-64 take the plain breadth-first search longest: a class of their own
public class HintProofNormalStartTests
{
    private static readonly SolverScratch Tables = new();
    public static TheoryData<string, int, int> Table() => HintProof.Table(["2-64"], 0, 3);

    [Theory, MemberData(nameof(Table))]
    public void The_hint_is_a_first_move_of_a_proven_shortest_solution(string level, int steps, int seed) => HintProof.Check(level, steps, seed, Tables);
}

public class HintProofNormalTests
{
    private static readonly SolverScratch Tables = new();
    public static TheoryData<string, int, int> Table() => HintProof.Table(["2-64"], 6, 12);

    [Theory, MemberData(nameof(Table))]
    public void The_hint_is_a_first_move_of_a_proven_shortest_solution(string level, int steps, int seed) => HintProof.Check(level, steps, seed, Tables);
}

public class HintProofHeroTests
{
    private static readonly SolverScratch Tables = new();
    public static TheoryData<string, int, int> Table() => HintProof.Table(["3-2", "3-55", "3-100"]);

    [Theory, MemberData(nameof(Table))]
    public void The_hint_is_a_first_move_of_a_proven_shortest_solution(string level, int steps, int seed) => HintProof.Check(level, steps, seed, Tables);
}

public class HintProofLegendTests
{
    private static readonly SolverScratch Tables = new();
    public static TheoryData<string, int, int> Table() => HintProof.Table(["4-7", "4-61", "4-100"]);

    [Theory, MemberData(nameof(Table))]
    public void The_hint_is_a_first_move_of_a_proven_shortest_solution(string level, int steps, int seed) => HintProof.Check(level, steps, seed, Tables);
}
