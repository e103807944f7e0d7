namespace TubeSort.Levels.Tests;

public class DailyBoardTests
{
    // The boards of these dates are fixed for good: players on every machine and every later version
    // see them. A change that alters one is a change to the daily rule and needs a new generator version.
    [Theory]
    [InlineData("2026-01-01", "b7b56d08d23dec4d", 46)] // Thursday
    [InlineData("2027-03-15", "9eee314f1111bfdd", 21)] // Monday
    [InlineData("2027-03-20", "022610c955b0668a", 57)] // Saturday
    [InlineData("2027-03-21", "17bf2d9d42e25e7d", 70)] // Sunday
    [InlineData("2027-04-04", "5044e662baf1ace9", 67)] // Sunday whose first deal is dropped
    [InlineData("2028-02-29", "c33a9e7a42d97345", 23)] // Tuesday, a leap day
    public void TheBoardOfADateIsPinned(string day, string identity, int moves)
    {
        var date = DateOnly.ParseExact(day, "yyyy-MM-dd");
        var board = DailyBoard.Board(date);
        Assert.Equal(identity, TestBoards.Identity(board.Puzzle));
        Assert.Equal(moves, board.Solution.Count);
        var level = DailyBoard.For(date);
        Assert.Equal(board.Puzzle, Puzzle.FromLevel(level));
        Assert.Equal(new LevelMeta(int.Parse(day.Replace("-", "")), moves, true, level.Meta!.Difficulty), level.Meta);
    }

    [Fact]
    public void ADroppedDealIsOneThatStartsWithAFullTubeOrCannotBeSolved()
    {
        // 2027-04-04 takes its second deal: the first is refused for a fact about it, not for the search's effort
        var date = new DateOnly(2027, 4, 4);
        var board = DailyBoard.Board(date);
        Assert.Equal(1, board.Attempt);
        var first = BoardDeal.Deal(DailyBoard.ShapeFor(date.DayOfWeek), new SplitMix64(StreamSeed.Of([StreamSeed.DailyTag, DailyBoard.GeneratorVersion, (ulong)date.DayNumber, 0])));
        Assert.NotNull(first); // dealt without a full tube, and no position reachable from it is solved:
        Assert.Equal(SolveStatus.Unsolvable, Solver.BreadthFirst(first).Status);
    }

    [Fact]
    public void DifficultyFollowsTheWeekWithinTheNormalToLegendChapters()
    {
        var week = new[] { DayOfWeek.Monday, DayOfWeek.Tuesday, DayOfWeek.Wednesday, DayOfWeek.Thursday, DayOfWeek.Friday, DayOfWeek.Saturday, DayOfWeek.Sunday }
            .Select(DailyBoard.ShapeFor).ToList();
        var normal = LevelGenerator.Chapters[1];
        var legend = LevelGenerator.Chapters[3];
        foreach (var shape in week)
        {
            Assert.Null(shape.Fault());
            Assert.InRange(shape.Colours, normal.MinColours, legend.MaxColours);
            Assert.InRange(shape.Height, LevelGenerator.NormalHeight, LevelGenerator.TallHeight);
            Assert.Equal(LevelGenerator.EmptyTubes, shape.Empty);
        }
        // more balls each day, and the proven lengths of four weeks rise day by day on the median
        var balls = week.Select(s => s.Colours * s.Height).ToList();
        Assert.Equal(balls.Order().Distinct(), balls);
        var monday = new DateOnly(2027, 5, 3);
        var medians = Enumerable.Range(0, 7).Select(d => Enumerable.Range(0, 4)
                .Select(w => DailyBoard.Board(monday.AddDays(7 * w + d), default, SharedSolves.Cache).Solution.Count).Order().ElementAt(2))
            .ToList();
        Assert.Equal(medians.Order().Distinct(), medians);
    }

    [Fact]
    public void BoardsDoNotDependOnTheNumberOfThreads()
    {
        var first = new DateOnly(2031, 6, 1);
        var last = first.AddDays(16);
        var one = DailyBoard.Range(first, last, threads: 1);
        var four = DailyBoard.Range(first, last, threads: 4);
        Assert.Equal(17, one.Count);
        Assert.Equal(one.Select(l => l.FileName), four.Select(l => l.FileName));
        Assert.Equal(one.Select(l => l.Level.ToJson()), four.Select(l => l.Level.ToJson()));
        Assert.Equal("2031-06-01.json", one[0].FileName);
        Assert.Equal(DailyBoard.For(last).ToJson(), one[^1].Level.ToJson());
        // different dates, different boards
        Assert.Equal(one.Count, one.Select(l => LevelIdentity.Key(Puzzle.FromLevel(l.Level))).Distinct().Count());
    }

    [Fact]
    public void ACancelledRequestStopsWithoutABoard()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.ThrowsAny<OperationCanceledException>(() => DailyBoard.For(new DateOnly(2027, 3, 21), cancel.Token));
    }
}
