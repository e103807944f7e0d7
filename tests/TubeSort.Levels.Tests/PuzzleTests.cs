namespace TubeSort.Levels.Tests;

public class PuzzleTests
{
    [Theory]
    // position, height, from, to, allowed
    [InlineData("1,2|3|", 4, 0, 2, true)]      // onto an empty tube
    [InlineData("1,2|3,2|", 4, 0, 1, true)]    // same colour on top, room left
    [InlineData("1,2|3,1|", 4, 0, 1, false)]   // colour differs
    [InlineData("1,2|3,2,2,2|", 4, 0, 1, false)] // same colour but the target is full
    [InlineData("1,2|3,2,2|", 3, 0, 1, false)] // full at height 3
    [InlineData("|1,1|", 4, 0, 1, false)]      // nothing to move
    [InlineData("1,2|2|", 4, 0, 0, false)]     // own tube is not a move
    [InlineData("1,2|2|", 4, 0, 5, false)]     // no such tube
    [InlineData("2|1,2,2|", 4, 1, 0, true)]
    public void MoveRule(string position, int height, int from, int to, bool allowed)
    {
        var p = TestBoards.Parse(position, height);
        Assert.Equal(allowed, p.CanMove(from, to));
        Assert.Equal(allowed, p.LegalMoves().Contains(new Move(from, to)));
    }

    [Fact]
    public void ApplyMovesOneBallAndLeavesTheOriginalUnchanged()
    {
        var p = TestBoards.Parse("1,2|3,2|", 4);
        var q = p.Apply(new Move(0, 1));
        Assert.Equal([1], q.Balls(0));
        Assert.Equal([3, 2, 2], q.Balls(1));
        Assert.Equal([1, 2], p.Balls(0));
        Assert.Equal(2, q.Top(1));
        Assert.Equal(0, q.Top(2));
        Assert.Throws<InvalidOperationException>(() => p.Apply(new Move(2, 0)));
        Assert.Throws<InvalidOperationException>(() => q.Apply(new Move(1, 0)));
    }

    [Theory]
    // position, height, totalTubes, filledTubes, solved
    [InlineData("1,1|2,2||", 2, 4, 2, true)]
    [InlineData("||2,2|1,1", 2, 4, 2, true)]          // tubes in any order
    [InlineData("1,2|2,1||", 2, 4, 2, false)]         // full but mixed
    [InlineData("1,1|2|2|", 2, 4, 2, false)]          // fewer full tubes than colours
    [InlineData("1,1|2,2|", 2, 1, 2, false)]          // second full tube is not counted
    [InlineData("1,1,1|2,2,2|3,3,3|", 3, 4, 3, true)]
    [InlineData("1,1,1|2,2,2|3,3,3|", 3, 4, 2, false)] // more full tubes than asked for
    [InlineData("1,1,1|2,2|2,3,3|3", 3, 4, 3, false)]
    public void ClearTest(string position, int height, int total, int filled, bool solved)
    {
        var p = TestBoards.Parse(position, height, total, filled);
        Assert.Equal(solved, p.IsSolved);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    public void RejectsColoursOutsideTheRange(int colour)
    {
        Assert.Throws<ArgumentException>(() => new Puzzle(4, 1, 1, [[colour]]));
    }

    [Fact]
    public void RejectsOverfullTubes()
    {
        Assert.Throws<ArgumentException>(() => new Puzzle(2, 1, 1, [[1, 1, 1]]));
    }
}
