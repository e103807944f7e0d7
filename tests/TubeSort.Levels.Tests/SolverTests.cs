/*
 * Checks Solver against a plain breadth-first search that needs nothing but Puzzle's own moves.
 * Small dealt boards go through both, and the solver's status, solution length and lower bound
 * have to fit the reference. Larger deals are judged without it: their moves are replayed one by
 * one, and one search is compared with another run under different options. The budget tests set
 * how many positions a search may use, which decides between a proven, an unproven and an unknown
 * result. Positions come from fixed seeds or from text, so a failing case can be run again as it
 * was.
 */
namespace TubeSort.Levels.Tests;

public class SolverTests
{
    /// <summary>Shortest solution length by plain breadth-first search over raw positions, or -1.</summary>
    private static int ReferenceShortest(Puzzle start)
    {
        // The text stands for the position in the seen set, so the reference is right only while
        // ToString tells different positions apart.
        static string Key(Puzzle p) => p.ToString();
        var seen = new HashSet<string> { Key(start) };
        var frontier = new List<Puzzle> { start };
        // The frontier holds the positions first reached after exactly depth moves. A whole layer
        // is tested before the next one starts, so the first solved position gives the shortest
        // length. The loop ends on boards without a solution because no position enters the
        // frontier twice.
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
                    // Marked when queued, not when expanded: two positions of one layer that lead
                    // to the same board add it once.
                    if (seen.Add(Key(q)))
                        next.Add(q);
                }
            }
            frontier = next;
        }
        return -1;
    }

    /// <summary>
    /// Replays the moves from the start. CanMove is asked before Apply, so an illegal move fails
    /// with the move and the position it was tried in.
    /// </summary>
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
        // A dead end is a valid case here: both searches must prove it, and there is no length to
        // compare.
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
        // A bound above the true distance could make the search discard a shortest solution and
        // still call its answer optimal.
        Assert.InRange(Solver.LowerBound(start), 0, expected);
    }

    public static TheoryData<ulong, int, int, int, int, SolverBound> BoardsForBothBounds()
    {
        var data = new TheoryData<ulong, int, int, int, int, SolverBound>();
        foreach (var bound in new[] { SolverBound.Runs, SolverBound.RunsAndCycles })
            for (ulong seed = 21; seed <= 24; seed++)
            {
                data.Add(seed, 3, 4, 2, 0, bound);
                data.Add(seed, 4, 3, 1, 0, bound); // often a dead end
                data.Add(seed, 3, 3, 1, 1, bound); // one more empty tube, not counted by the clear test
                data.Add(seed, 4, 3, 2, 0, bound);
                data.Add(seed, 2, 5, 1, 0, bound);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(BoardsForBothBounds))]
    public void BothBoundsGiveTheReferenceLengths(ulong seed, int colours, int height, int empties, int spare, SolverBound bound)
    {
        // The spare tubes are dealt as empty ones, then left out of the counted total. With 3
        // colours, 1 empty and 1 spare, five tubes are dealt and the puzzle counts four.
        var dealt = TestBoards.Deal(seed, colours, height, empties + spare);
        var start = new Puzzle(height, dealt.TubeCount - spare, colours, Enumerable.Range(0, dealt.TubeCount).Select(dealt.Balls));
        int expected = ReferenceShortest(start);
        var r = Solver.Solve(start, new SolverOptions { Bound = bound });
        // Without a solution there is no distance to exceed, so any bound from 0 up passes.
        Assert.InRange(Solver.LowerBound(start), 0, expected < 0 ? int.MaxValue : expected);
        if (expected < 0)
        {
            Assert.Equal(SolveStatus.Unsolvable, r.Status);
            Assert.Empty(r.Moves);
            return;
        }
        Assert.Equal(SolveStatus.Solved, r.Status);
        Assert.True(r.Optimal);
        Assert.Equal(expected, r.Moves.Count);
        AssertSolves(start, r.Moves);
    }

    /// <summary>
    /// The expected run bounds are the number of runs less one for each colour found at the bottom
    /// of a tube. Row one has four runs and both colours at a bottom: 4 - 2 = 2. Row three also has
    /// four, but colour 1 alone is at a bottom: 4 - 1 = 3.
    /// </summary>
    [Theory]
    // position, height, the run bound, with the circles; the position's shortest solution is found by the reference
    [InlineData("1,1,1,2|2,2,2,1||", 4, 2, 3)]  // each home holds the other's ball: one ball moves twice
    [InlineData("1,1,2,1|2,2,2,1||", 4, 3, 4)]  // a home holds its own colour above another
    [InlineData("1,2|1,2||", 2, 3, 3)]          // two equal runs of 1: either may stay, no circle
    [InlineData("1,2|2,1|3,4|4,3||", 2, 4, 6)]  // two circles, no home in both
    public void TheCircleBoundAddsTheSecondMovesOfWaitingHomes(string position, int height, int runs, int withCircles)
    {
        var p = TestBoards.Parse(position, height);
        var space = new SearchSpace(p, new SolverScratch());
        Assert.Equal(runs, space.Describe(p, SolverBound.Runs).Bound);
        Assert.Equal(withCircles, space.Describe(p, SolverBound.RunsAndCycles).Bound);
        // Pins LowerBound to the stronger of the two bounds; the check after it holds the number
        // in the row itself to the reference.
        Assert.Equal(withCircles, Solver.LowerBound(p));
        Assert.InRange(withCircles, 0, ReferenceShortest(p));
    }

    [Fact]
    public void TheCircleBoundNeverExceedsTheDistanceLeft()
    {
        // positions on random walks from mid-sized deals; the truth is a proven search with the run bound
        var rng = new SplitMix64(31);
        // Both counters keep the test from passing on nothing: the walks give at most 4 * 3 * 12 =
        // 144 positions, and those without a proven solution are skipped.
        int checkedPositions = 0, above = 0;
        foreach (var (colours, height, empties) in new[] { (5, 4, 2), (6, 4, 1), (5, 5, 2), (4, 6, 2) })
            for (ulong seed = 1; seed <= 3; seed++)
            {
                var p = TestBoards.Deal(seed, colours, height, empties);
                for (int step = 0; step < 12; step++)
                {
                    // With no fallback budget the search cannot answer with an unproven solution,
                    // so a solved result is a true distance.
                    var truth = Solver.Solve(p, new SolverOptions { Bound = SolverBound.Runs, FallbackBudget = 0 });
                    if (truth.IsSolved)
                    {
                        Assert.True(truth.Optimal);
                        int bound = Solver.LowerBound(p);
                        Assert.InRange(bound, 0, truth.Moves.Count);
                        // Counts the positions where the circles raise the bound above the run
                        // bound.
                        above += bound > new SearchSpace(p, new SolverScratch()).Describe(p, SolverBound.Runs).Bound ? 1 : 0;
                        Assert.Equal(truth.Moves.Count, Solver.Solve(p).Moves.Count);
                        checkedPositions++;
                    }
                    var legal = p.LegalMoves().ToList();
                    if (legal.Count == 0)
                        break;
                    // One generator serves all the walks, so a change to the board list or the
                    // step count changes the later walks too.
                    p = p.Apply(legal[rng.Next(legal.Count)]);
                }
            }
        Assert.True(checkedPositions > 60);
        Assert.True(above > 0, "the circles never added a move");
    }

    [Theory]
    [InlineData(SolverBound.Runs)]
    [InlineData(SolverBound.RunsAndCycles)]
    public void OverBudgetIsUnknownWithEitherBound(SolverBound bound)
    {
        var p = TestBoards.Deal(13, 10, 5, 2);
        var proof = Solver.Solve(p, new SolverOptions { Bound = bound, NodeBudget = 2_000, FallbackBudget = 0 });
        Assert.Equal(SolveStatus.Unknown, proof.Status);
        Assert.Empty(proof.Moves);
        // The count may pass the budget by the moves out of one position, for which the number of
        // ordered tube pairs is a generous limit. Here 12 tubes give 144, so 2,001 to 2,145.
        Assert.InRange(proof.StatesStored, 2_001, 2_001 + p.TubeCount * p.TubeCount);

        var quick = Solver.Solve(p, new SolverOptions { Bound = bound, NodeBudget = 2_000, FallbackBudget = 1_000_000 });
        Assert.True(quick.IsSolved);
        Assert.False(quick.Optimal);
        AssertSolves(p, quick.Moves);
        var best = Solver.Solve(p, new SolverOptions { Bound = bound });
        Assert.True(best.Optimal);
        Assert.InRange(quick.Moves.Count, best.Moves.Count, int.MaxValue);
    }

    [Fact]
    public void ProvesAHandMadeDeadEnd()
    {
        // All tubes full with different top balls: no move at all.
        var stuck = TestBoards.Parse("1,2,3|2,3,1|3,1,2", 3);
        // Confirms the premise first: Unsolvable must come from a board with no move, not from a
        // budget that ran out.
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
        // The three moves: the 2 from the first tube to an empty one, the 1 from the second tube
        // onto the first, then the 2 onto the second tube.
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
        // Ten nodes are too few for a proof on twelve colours, so the answer must come from the
        // fallback and may not claim to be optimal.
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
            // The walk has no way out of a position without moves, so the two seeds must give at
            // least six moves in a row.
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
        // Asks that the board can still be solved after the hint, not that the hint starts a
        // shortest solution.
        Assert.True(Solver.Solve(p.Apply(hint.Value)).IsSolved);
    }

    /// <summary>
    /// Null has two meanings, no solution and nothing left to do; a caller that must tell them
    /// apart has to look at the board.
    /// </summary>
    [Fact]
    public void HintIsNullOnADeadEndAndOnASolvedBoard()
    {
        Assert.Null(Solver.Hint(TestBoards.Parse("1,2,3|2,3,1|3,1,2", 3)));
        Assert.Null(Solver.Hint(TestBoards.Parse("1,1|2,2|", 2)));
    }
}
