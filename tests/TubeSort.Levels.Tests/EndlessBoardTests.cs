/*
 * Pins the endless boards, which are made from a difficulty and a number alone.
 * EndlessBoard.ShapeFor gives the shape, Board the puzzle with its solution, and For the same
 * board as a level file. The tests hold some boards to fixed identities, keep the shapes within
 * each difficulty's range, compare Master with shipped levels, and check that calls on many
 * threads give the same result as calls in turn.
 */
namespace TubeSort.Levels.Tests;

public class EndlessBoardTests
{
    // Board n of a difficulty is played again by its number: these must never change.
    [Theory]
    [InlineData(EndlessDifficulty.Easy, 1, "187538158a9f688d", 21)]
    [InlineData(EndlessDifficulty.Normal, 7, "0b86f3fe2f3250c5", 22)]
    [InlineData(EndlessDifficulty.Hero, 300, "4ad91ea50f334619", 44)]
    [InlineData(EndlessDifficulty.Legend, 42, "eb1ff3d0eb123c83", 40)]
    [InlineData(EndlessDifficulty.Master, 1, "bf0dcd8e7a73f246", 85)]
    [InlineData(EndlessDifficulty.Master, 1000, "0cf97cfaf78300ba", 82)]
    public void TheBoardOfANumberIsPinned(EndlessDifficulty difficulty, int number, string identity, int moves)
    {
        var board = EndlessBoard.Board(difficulty, number);
        Assert.Equal(identity, TestBoards.Identity(board.Puzzle));
        Assert.Equal(moves, board.Solution.Count);
        // For has to agree with Board on the puzzle, and its meta carries the board's number as
        // the seed, so a saved level still tells which board it is.
        var level = EndlessBoard.For(difficulty, number);
        Assert.Equal(board.Puzzle, Puzzle.FromLevel(level));
        Assert.Equal((number, moves, true), (level.Meta!.Seed, level.Meta.SolutionMoves, level.Meta.Optimal));
        // The verifier checks the finished level file and has to arrive at the pinned move count
        // too.
        Assert.Equal(moves, Verifier.CheckBoard(level, "endless.json", SharedSolves.Cache).Moves.Count);
    }

    public static TheoryData<EndlessDifficulty, int, int, int, int> Ranges() => new()
    {
        // difficulty, colours from, to, heights from, to
        { EndlessDifficulty.Easy, 4, 6, 4, 4 },
        { EndlessDifficulty.Normal, 6, 9, 4, 4 },
        { EndlessDifficulty.Hero, 8, 11, 4, 5 },
        { EndlessDifficulty.Legend, 10, 12, 4, 5 },
        { EndlessDifficulty.Master, 12, 14, 5, 6 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void ShapesStayInTheDifficultysRangeAndUseAllOfIt(EndlessDifficulty difficulty, int fromColours, int toColours, int fromHeight, int toHeight)
    {
        // The equal checks on minimum and maximum below work both ways: a shape outside the range
        // fails, and so does an end of the range that none of the 400 numbers reaches.
        var shapes = Enumerable.Range(1, 400).Select(n => EndlessBoard.ShapeFor(difficulty, n)).ToList();
        Assert.All(shapes, s => Assert.Null(s.Fault()));
        Assert.Equal(fromColours, shapes.Min(s => s.Colours));
        Assert.Equal(toColours, shapes.Max(s => s.Colours));
        Assert.Equal(fromHeight, shapes.Min(s => s.Height));
        Assert.Equal(toHeight, shapes.Max(s => s.Height));
        Assert.All(shapes, s => Assert.Equal(2, s.Empty));
        // Asking a second time must give the same shapes in the same order, so no state may carry
        // over from one call to the next.
        Assert.Equal(shapes, Enumerable.Range(1, 400).Select(n => EndlessBoard.ShapeFor(difficulty, n)));
    }

    [Fact]
    public void MasterIsHarderThanEveryShippedLevel()
    {
        // The yardstick is the chapter whose files are named 4-1, 4-2 and so on.
        var shipped = Enumerable.Range(1, LevelGenerator.LevelsPerChapter)
            .Select(n => LevelFile.Load(Path.Combine(TestBoards.ContentFolder(), $"4-{n}.json"))).ToList();
        int longest = shipped.Max(l => l.Meta!.SolutionMoves);
        int mostBalls = shipped.Max(l => l.FilledTubes * l.TubeHeight);
        var master = Enumerable.Range(1, 9).Select(n => EndlessBoard.Board(EndlessDifficulty.Master, n, default, SharedSolves.Cache)).ToList();
        // The number of balls must be greater on each of the nine boards, while the solution
        // length is judged by the median only: index 4 of nine sorted values. A single short
        // Master board is therefore allowed.
        Assert.All(master, b => Assert.True(b.Puzzle.FilledTubes * b.Puzzle.TubeHeight > mostBalls));
        Assert.True(master.Select(b => b.Solution.Count).Order().ElementAt(4) > longest, "median Master board is not longer than the longest Legend level");
    }

    [Fact]
    public void NumbersStartAtOne()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => EndlessBoard.For(EndlessDifficulty.Easy, 0));
        // ShapeFor is checked apart from For because it can be called directly and has to refuse
        // bad numbers itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => EndlessBoard.ShapeFor(EndlessDifficulty.Master, -5));
    }

    [Fact]
    public void BoardsAreTheSameWhenMadeOnManyThreadsAtOnce()
    {
        var numbers = Enumerable.Range(1, 24).ToArray();
        var alone = numbers.Select(n => EndlessBoard.For(EndlessDifficulty.Hero, n).ToJson()).ToList();
        var together = new string[numbers.Length];
        // Each pass writes only its own slot, so no lock is needed and the results stay in number
        // order for the comparison.
        Parallel.For(0, numbers.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => together[i] = EndlessBoard.For(EndlessDifficulty.Hero, numbers[i]).ToJson());
        Assert.Equal(alone, together);
        // Equal lists would also come from a generator that repeats one board, so all 24 must
        // differ.
        Assert.Equal(numbers.Length, alone.Distinct().Count());
    }
}
