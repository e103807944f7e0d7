/*
 * Checks how boards are dealt from a shape and a seed, from a single deal up to whole sets of
 * levels. Deal may refuse a seed, FirstSolvable walks through attempts until one can be solved,
 * BoardProof finds the shortest solution in rounds of growing budgets, and Generate yields named
 * levels with the solution length recorded. The results are compared with separate solver runs,
 * with other thread counts and with the Verifier, so that a level depends on its shape and seed
 * alone.
 */
namespace TubeSort.Levels.Tests;

public class BoardDealTests
{
    public static TheoryData<int, int, int> Shapes() => new()
    {
        { 2, 2, 1 },
        { 3, 4, 1 },
        { 6, 4, 2 },
        { 14, 5, 2 },
        { 12, 6, 4 },
        { 2, 6, 14 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ADealHoldsTheShapesBallsAndNeverAFullOneColouredTube(int colours, int height, int empty)
    {
        var shape = new BoardShape(colours, height, empty);
        // Counts the seeds for which Deal gave null. With two colours of two balls, 2 of the 6
        // arrangements leave one-coloured tubes, so about 100 of 300 seeds are refused. Small
        // shapes with taller tubes, such as 3 colours of height 4, get no bound below.
        int refused = 0;
        for (ulong seed = 0; seed < 300; seed++)
        {
            var p = BoardDeal.Deal(shape, new SplitMix64(seed));
            if (p is null)
            {
                refused++;
                continue;
            }
            // The filled tubes come first and the empty ones after them, which the two loops below
            // rely on.
            Assert.Equal((height, colours + empty, colours + empty, colours), (p.TubeHeight, p.TubeCount, p.TotalTubes, p.FilledTubes));
            for (int t = 0; t < colours; t++)
            {
                Assert.Equal(height, p.Count(t));
                // One ball unlike the first is enough to show that the full tube is not of one
                // colour.
                Assert.Contains(p.Balls(t), b => b != p.Ball(t, 0));
            }
            for (int t = colours; t < p.TubeCount; t++)
                Assert.Equal(0, p.Count(t));
            var counts = Enumerable.Range(0, p.TubeCount).SelectMany(p.Balls).GroupBy(b => b).ToList();
            Assert.Equal(colours, counts.Count);
            Assert.All(counts, g => Assert.Equal(height, g.Count()));
        }
        // only two-ball tubes of few colours come out one-coloured often
        if (colours * height >= 20)
            Assert.InRange(refused, 0, 3);
        else if (height == 2)
            Assert.InRange(refused, 1, 299);
    }

    [Fact]
    public void TheFirstSolvableDealIsTakenAndEveryDroppedOneIsProvenUnsolvable()
    {
        // one empty tube: most deals of this shape cannot be solved
        var shape = new BoardShape(3, 4, 1);
        int skipped = 0;
        for (int index = 0; index < 20; index++)
        {
            // Gives each board its own block of 100,000 seeds: board 2, attempt 3 uses 200,003.
            // Blocks do not overlap while attempts stay below that number.
            ulong Seed(int attempt) => (ulong)(index * 100_000 + attempt);
            var board = BoardDeal.FirstSolvable(shape, Seed);
            for (int a = 0; a < board.Attempt; a++)
            {
                // A refused deal has no position to solve, so it is not counted as proven
                // unsolvable.
                if (BoardDeal.Deal(shape, new SplitMix64(Seed(a))) is not { } dropped)
                    continue;
                Assert.Equal(SolveStatus.Unsolvable, Solver.BreadthFirst(dropped).Status);
                skipped++;
            }
            Assert.Equal(BoardDeal.Deal(shape, new SplitMix64(Seed(board.Attempt))), board.Puzzle);
            // the proven length is the breadth-first one: a fact of the board, not of the search
            Assert.Equal(Solver.BreadthFirst(board.Puzzle).Moves.Count, board.Solution.Count);
            // Plays the solution move by move from the dealt position, so it has to be playable as
            // well as of the right length.
            Assert.True(board.Solution.Aggregate(board.Puzzle, (p, m) => p.Apply(m)).IsSolved);
        }
        // Without a dropped deal the inner loop would have checked nothing and the test would pass
        // emptily.
        Assert.True(skipped > 0, "no unsolvable deal was met");
    }

    [Fact]
    public void AProofThatRunsOutOfPositionsStartsAgainWithMore()
    {
        var p = TestBoards.Deal(41, 9, 4, 2);
        var full = Solver.Solve(p, new SolverOptions { NodeBudget = 5_000_000, FallbackBudget = 0 });
        Assert.True(full.Optimal);
        // More than 400 positions means that the budgets 100 and 400 below are too small and later
        // rounds are needed.
        Assert.True(full.StatesStored > 400, $"the deal is too easy for the test ({full.StatesStored} positions)");

        var escalated = BoardProof.Prove(p, [100, 400, 1600, 6400, 25_600, 102_400, 409_600], default, null);
        Assert.True(escalated.Optimal);
        Assert.Equal(full.Moves.Count, escalated.Moves.Count);

        // Both budgets are too small here, so the proof gives up, and the message names the last
        // one tried.
        var e = Assert.Throws<BoardUndecidedException>(() => BoardProof.Prove(p, [50, 100], default, null));
        Assert.Contains("within 100 positions", e.Message);
    }

    [Fact]
    public void AProofTellsItsProgressRoundByRoundAndGivesTheSameAnswer()
    {
        var p = TestBoards.Deal(7, 12, 5, 2);
        var full = BoardProof.Prove(p);
        // If the full proof stores 60,000 positions, the rounds get 30,000 and 120,000: the first
        // must run out, and the second has twice the room needed.
        int first = (int)(full.StatesStored / 2); // the first round runs out half way
        Assert.True(first > 20_000, $"the deal is too easy for the test ({full.StatesStored} positions)");
        var seen = new List<ProofProgress>();
        var r = BoardProof.Prove(p, [first, 4 * first], default, null, seen.Add);
        Assert.Equal(full.Moves.Count, r.Moves.Count);
        Assert.All(seen, s => Assert.Equal(2, s.Rounds));
        // Rounds count from 0, and both must report, in order and with their own budgets.
        Assert.Equal(new[] { (0, first), (1, 4 * first) }, seen.Select(s => (s.Round, s.Budget)).Distinct());
        foreach (var round in seen.GroupBy(s => s.Round))
            Assert.Equal(round.Select(s => s.Positions).Order(), round.Select(s => s.Positions)); // stored positions only grow
        // A round may pass its budget slightly before it stops; 1000 positions are allowed for
        // that.
        Assert.All(seen, s => Assert.True(s.Positions <= s.Budget + 1000, $"{s.Positions} of {s.Budget}"));
    }

    [Fact]
    public void BoardsOfAShapeAreDifferentVerifiedAndTheSameOnAnyNumberOfThreads()
    {
        var shape = new BoardShape(5, 4, 2);
        var one = BoardDeal.Generate(shape, 12, 77, threads: 1, SharedSolves.Cache);
        // Runs without the shared cache, so equal levels also show that cached solves do not alter
        // the result.
        var many = BoardDeal.Generate(shape, 12, 77, threads: 4);
        Assert.Equal(one.Select(l => l.Level.ToJson()), many.Select(l => l.Level.ToJson()));
        Assert.Equal(Enumerable.Range(1, 12).Select(n => $"5c-h4-e2-{n:000}.json"), one.Select(l => l.FileName));
        // Compares identity keys and not the text, so boards that count as the same are caught
        // even if their files differ.
        Assert.Equal(12, one.Select(l => LevelIdentity.Key(Puzzle.FromLevel(l.Level))).Distinct().Count());
        Assert.NotEqual(one[0].Level.ToJson(), BoardDeal.Generate(shape, 1, 78, cache: SharedSolves.Cache)[0].Level.ToJson());

        using var dir = new TestBoards.TempFolder();
        foreach (var l in one)
            File.WriteAllText(Path.Combine(dir.Path, l.FileName), l.Level.ToJson());
        // Reads the levels back from disk and solves them as a check on the move counts recorded
        // in them.
        var report = Verifier.Run(dir.Path, cache: SharedSolves.Cache);
        Assert.Empty(report.Faults);
        Assert.Equal(12, report.Levels.Count);
        Assert.All(report.Levels, l => Assert.Equal(l.Level.Meta!.SolutionMoves, l.Result.Moves.Count));
    }

    [Theory]
    [InlineData(14, 6, 2, 3)] // the largest: 16 tubes, 84 balls
    [InlineData(14, 2, 2, 1)]
    [InlineData(2, 6, 14, 1)]
    [InlineData(13, 4, 3, 1)]
    public void EveryShapeTheBoardShowsCanBeDealt(int colours, int height, int empty, int seed)
    {
        var level = BoardDeal.Generate(new BoardShape(colours, height, empty), 1, seed, cache: SharedSolves.Cache)[0].Level;
        Assert.Equal((colours, height, colours + empty), (level.FilledTubes, level.TubeHeight, level.Tubes.Count));
        Assert.Null(level.FindFault());
        Assert.Equal(level.Meta!.SolutionMoves, Verifier.CheckBoard(level, "shape.json", SharedSolves.Cache).Moves.Count);
    }

    [Fact]
    public void AskingForMoreBoardsThanTheShapeHasFailsClearly()
    {
        // two colours in tubes of two: only two different boards exist
        var e = Assert.Throws<BoardUndecidedException>(() => BoardDeal.Generate(new BoardShape(2, 2, 1), 3, 1));
        Assert.Equal("fewer than 3 different boards of 2 colours, height 2, 1 empty found", e.Message);
    }

    /// <summary>
    /// Each row breaks one limit only: 15 colours come with a single empty tube to stay at 16
    /// tubes, while 14 and 3 are allowed alone but add up to 17.
    /// </summary>
    public static TheoryData<int, int, int, string> BadShapes() => new()
    {
        { 1, 4, 2, "colours must be 2 to 14, not 1" },
        { 15, 4, 1, "colours must be 2 to 14, not 15" },
        { 6, 1, 2, "height must be 2 to 6, not 1" },
        { 6, 7, 2, "height must be 2 to 6, not 7" },
        { 6, 4, 0, "empty tubes must be 1 or more, not 0" },
        { 14, 4, 3, "colours and empty tubes make 17 tubes, at most 16 fit the board" },
    };

    [Theory]
    [MemberData(nameof(BadShapes))]
    public void ShapesTheBoardCannotShowAreRefused(int colours, int height, int empty, string fault)
    {
        // Building a bad shape does not throw; Fault describes the problem, and Generate refuses
        // the shape with the same text.
        var shape = new BoardShape(colours, height, empty);
        Assert.Equal(fault, shape.Fault());
        var e = Assert.Throws<ArgumentException>(() => BoardDeal.Generate(shape, 1, 1));
        Assert.StartsWith(fault, e.Message);
    }
}
