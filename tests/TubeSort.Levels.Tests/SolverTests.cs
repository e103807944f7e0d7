namespace TubeSort.Levels.Tests;

public class SolverTests
{
    /// <summary>Shortest solution length by plain breadth-first search over raw positions, or -1.</summary>
    private static int ReferenceShortest(Puzzle start)
    {
        static string Key(Puzzle p) => p.ToString();
        var seen = new HashSet<string> { Key(start) };
        var frontier = new List<Puzzle> { start };
        for (int depth = 0; frontier.Count > 0; depth++)
        {
            var next = new List<Puzzle>();
            foreach (var p in frontier)
            {
                if (p.IsSolved)
                    return depth;
                foreach (var m in p.LegalMoves())
                {
                    var q = p.Apply(m);
                    if (seen.Add(Key(q)))
                        next.Add(q);
                }
            }
            frontier = next;
        }
        return -1;
    }

    private static void AssertSolves(Puzzle start, IReadOnlyList<Move> moves)
    {
        var p = start;
        foreach (var m in moves)
        {
            Assert.True(p.CanMove(m), $"move {m} not allowed in {p}");
            p = p.Apply(m);
        }
        Assert.True(p.IsSolved, $"not solved: {p}");
    }

    public static TheoryData<ulong, int, int, int> SmallBoards()
    {
        var data = new TheoryData<ulong, int, int, int>();
        for (ulong seed = 1; seed <= 6; seed++)
        {
            data.Add(seed, 2, 4, 2);
            data.Add(seed, 3, 3, 2);
            data.Add(seed, 3, 4, 1); // one spare tube: often a dead end
            data.Add(seed, 4, 3, 1);
            data.Add(seed, 4, 2, 1);
        }
        data.Add(7, 3, 4, 2);
        data.Add(8, 4, 3, 2);
        return data;
    }

    [Theory]
    [MemberData(nameof(SmallBoards))]
    public void AgreesWithBreadthFirstSearchOnSmallBoards(ulong seed, int colours, int height, int empties)
    {
        var start = TestBoards.Deal(seed, colours, height, empties);
        int expected = ReferenceShortest(start);

        var astar = Solver.Solve(start);
        var bfs = Solver.BreadthFirst(start);
        if (expected < 0)
        {
            Assert.Equal(SolveStatus.Unsolvable, astar.Status);
            Assert.Equal(SolveStatus.Unsolvable, bfs.Status);
            return;
        }
        Assert.Equal(SolveStatus.Solved, astar.Status);
        Assert.True(astar.Optimal);
        Assert.Equal(expected, astar.Moves.Count);
        Assert.Equal(expected, bfs.Moves.Count);
        AssertSolves(start, astar.Moves);
        AssertSolves(start, bfs.Moves);
        Assert.InRange(Solver.LowerBound(start), 0, expected);
    }

    [Fact]
    public void ProvesAHandMadeDeadEnd()
    {
        // All tubes full with different top balls: no move at all.
        var stuck = TestBoards.Parse("1,2,3|2,3,1|3,1,2", 3);
        Assert.Empty(stuck.LegalMoves());
        var r = Solver.Solve(stuck);
        Assert.Equal(SolveStatus.Unsolvable, r.Status);
        Assert.Empty(r.Moves);
    }

    [Fact]
    public void SolvedStartNeedsNoMoves()
    {
        var r = Solver.Solve(TestBoards.Parse("1,1|2,2|", 2));
        Assert.True(r.IsSolved);
        Assert.True(r.Optimal);
        Assert.Empty(r.Moves);
    }

    [Fact]
    public void KnownShortSolution()
    {
        var p = TestBoards.Parse("1,1,1,2|2,2,2,1||", 4);
        var r = Solver.Solve(p);
        Assert.Equal(3, r.Moves.Count);
        Assert.True(r.Optimal);
        AssertSolves(p, r.Moves);
    }

    [Fact]
    public void TubesOutsideTheCountedOnesAreKeptApart()
    {
        // Tube 2 is spare room only: the sorted colours must end in tubes 0 and 1.
        var p = new Puzzle(2, 2, 2, [[1, 2], [2, 1], []]);
        var r = Solver.Solve(p);
        Assert.True(r.IsSolved);
        Assert.Equal(ReferenceShortest(p), r.Moves.Count);
        AssertSolves(p, r.Moves);
    }

    [Fact]
    public void OverBudgetFallsBackToAnUnprovenSolution()
    {
        var p = TestBoards.Deal(3, 12, 4, 2);
        var r = Solver.Solve(p, new SolverOptions { NodeBudget = 10, FallbackBudget = 1_000_000 });
        Assert.Equal(SolveStatus.Solved, r.Status);
        Assert.False(r.Optimal);
        AssertSolves(p, r.Moves);

        var none = Solver.Solve(p, new SolverOptions { NodeBudget = 10, FallbackBudget = 0 });
        Assert.Equal(SolveStatus.Unknown, none.Status);
        Assert.Empty(none.Moves);
    }

    [Theory]
    [InlineData(11UL, 12, 4)]
    [InlineData(12UL, 10, 5)]
    public void FindsProvenShortestSolutionsOnLargeBoards(ulong seed, int colours, int height)
    {
        var p = TestBoards.Deal(seed, colours, height, 2);
        var r = Solver.Solve(p);
        Assert.True(r.Optimal);
        AssertSolves(p, r.Moves);
        Assert.True(r.Moves.Count >= Solver.LowerBound(p));
        // A weighted search may find longer solutions, never shorter ones.
        var quick = Solver.Solve(p, new SolverOptions { NodeBudget = 1, FallbackBudget = 1_000_000 });
        Assert.True(quick.Moves.Count >= r.Moves.Count);
    }

    [Fact]
    public void HintGivesTheFirstMoveOfASolutionFromAnyReachedPosition()
    {
        var p = TestBoards.Deal(5, 6, 4, 2);
        // Wander off the solution a little, then ask.
        var rng = new SplitMix64(9);
        for (int step = 0; step < 6; step++)
        {
            var legal = p.LegalMoves().ToList();
            p = p.Apply(legal[rng.Next(legal.Count)]);
        }
        var hint = Solver.Hint(p);
        if (hint is null)
        {
            Assert.Equal(SolveStatus.Unsolvable, Solver.Solve(p).Status);
            return;
        }
        Assert.True(p.CanMove(hint.Value));
        Assert.True(Solver.Solve(p.Apply(hint.Value)).IsSolved);
    }

    [Fact]
    public void HintIsNullOnADeadEndAndOnASolvedBoard()
    {
        Assert.Null(Solver.Hint(TestBoards.Parse("1,2,3|2,3,1|3,1,2", 3)));
        Assert.Null(Solver.Hint(TestBoards.Parse("1,1|2,2|", 2)));
    }
}
