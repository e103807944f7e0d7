/*
 * Checks TubeBoard as the step between a level file, a list of tubes and a Puzzle. Shipped levels
 * go to a board and back and must come out as the same JSON and the same puzzle. Broken boards
 * must list their faults in a fixed order, and the conversions must refuse them with the first
 * one. The rest covers the largest size, levels that do not count all their tubes, and equality by
 * content.
 */
namespace TubeSort.Levels.Tests;

public class TubeBoardTests
{
    private static TubeBoard Board(int height, params int[][] tubes) => new(height, tubes);

    private static LevelFile Shipped(string name) => LevelFile.Load(Path.Combine(TestBoards.ContentFolder(), name));

    [Theory]
    [MemberData(nameof(ContentTests.ShippedFiles), MemberType = typeof(ContentTests))]
    public void A_shipped_level_and_its_board_convert_both_ways(string fileName)
    {
        var level = Shipped(fileName);
        var board = TubeBoard.FromLevel(level);
        Assert.Empty(board.Faults());
        Assert.Null(board.FindLayoutFault());
        Assert.Equal(level.FilledTubes, board.Colours.Count);
        // same names, positions, counts and balls: the file the generator wrote
        Assert.Equal(level.ToJson(), board.ToLevelFile(level.Meta).ToJson());
        // Compares two routes to a puzzle, straight from the level and by way of the board.
        Assert.Equal(Puzzle.FromLevel(level), board.ToPuzzle());
    }

    /// <summary>
    /// Each row gives a height, the tubes and the complete fault list in order. A bad height is
    /// reported alone: with height 9 the single ball of colour 1 brings no second fault. An
    /// overfull tube does not hide the colour count, so that row has two. Messages number tubes
    /// from 1, and name them for a colour count when the colour is spread over several tubes.
    /// </summary>
    public static TheoryData<int, int[][], string[]> BrokenBoards() => new()
    {
        { 0, [[1]], ["the height is 0; a tube holds 1 to 8 balls"] },
        { 9, [[1], []], ["the height is 9; a tube holds 1 to 8 balls"] },
        { 4, [], ["the board has no tubes"] },
        { 1, [[1], .. Enumerable.Repeat(Array.Empty<int>(), 16)], ["the board has 17 tubes, at most 16"] },
        { 2, [[1, 1], [2, 0], [2]], ["tube 2 holds colour 0; colours are 1 to " + LevelFile.MaxColour] },
        { 1, [[1], [LevelFile.MaxColour + 1], []], [$"tube 2 holds colour {LevelFile.MaxColour + 1}; colours are 1 to {LevelFile.MaxColour}"] },
        { 2, [[1, 1, 1], [2, 2], []], ["tube 1 holds 3 balls, more than the height 2", "colour 1 has 3 balls but a full tube holds 2"] },
        { 3, [[1, 2], [2, 2, 1], []], ["colour 1 has 2 balls but a full tube holds 3 (tubes 1 and 2)"] },
        { 2, [[1, 2], [2], [3]], ["colour 1 has 1 ball but a full tube holds 2", "colour 3 has 1 ball but a full tube holds 2"] },
        { 4, [[], []], ["the board has no balls"] },
    };

    [Theory]
    [MemberData(nameof(BrokenBoards))]
    public void A_broken_board_names_every_rule_it_breaks(int height, int[][] tubes, string[] faults)
    {
        var board = new TubeBoard(height, tubes);
        // The whole list is compared, so an extra fault or another order fails as well as a
        // missing one.
        Assert.Equal(faults, board.Faults().Select(f => f.Message));
        Assert.Equal(faults[0], board.FindFault());
        var e = Assert.Throws<InvalidOperationException>(() => board.ToPuzzle());
        Assert.Equal(faults[0], e.Message);
        Assert.Throws<InvalidOperationException>(() => board.ToLevelFile());
    }

    [Fact]
    public void A_fault_knows_its_tubes_and_whether_it_is_the_height()
    {
        var colour = Board(3, [1, 2], [2, 2, 1], []).Faults().Single();
        // These are indexes from 0; the message for the same board speaks of tubes 1 and 2.
        Assert.Equal([0, 1], colour.Tubes);
        Assert.False(colour.AboutHeight);
        var height = Board(0, [1]).Faults().Single();
        Assert.True(height.AboutHeight);
        // A height fault belongs to the whole board, so it names no tube.
        Assert.Empty(height.Tubes);
    }

    [Fact]
    public void The_largest_board_fits_the_screen_and_makes_a_level_file()
    {
        // two rows of eight tubes of height 8, shrunk to fit
        var good = new TubeBoard(8, Enumerable.Range(0, 16).Select(t => t < 12 ? Enumerable.Repeat(t + 1, 8) : []).ToArray());
        // Twelve full tubes and four empty ones reach both limits at once, 16 tubes and height 8.
        Assert.Null(good.FindFault());
        Assert.Null(good.FindLayoutFault());
        var level = good.ToLevelFile();
        Assert.Equal(16, level.Tubes.Count);
        Assert.Equal(good, TubeBoard.FromLevel(level));
        Assert.Equal(16, good.ToPuzzle().TubeCount);
    }

    [Fact]
    public void A_level_that_leaves_tubes_uncounted_is_not_a_board()
    {
        var level = Shipped("tuto.json");
        // Only the total drops, from 4 to 3, while the four tubes stay, so the refusal rests on
        // that mismatch alone.
        var partial = new LevelFile { TubeHeight = level.TubeHeight, TotalTubes = level.TotalTubes - 1, FilledTubes = level.FilledTubes, Tubes = level.Tubes };
        var e = Assert.Throws<ArgumentException>(() => TubeBoard.FromLevel(partial));
        Assert.StartsWith("the level counts 3 of its 4 tubes", e.Message);
    }

    [Fact]
    public void A_board_keeps_its_own_copy_and_compares_by_content()
    {
        int[] tube = [1, 2, 2, 1];
        var a = Board(4, tube, [2, 1, 1, 2], []);
        // Changes the caller's array after the board was built; the board must still hold the 1.
        tube[0] = 2;
        Assert.Equal(1, a.Tubes[0][0]);
        Assert.Equal(Board(4, [1, 2, 2, 1], [2, 1, 1, 2], []), a);
        Assert.Equal(Board(4, [1, 2, 2, 1], [2, 1, 1, 2], []).GetHashCode(), a.GetHashCode());
        // One more empty tube makes another board, and so does the same pair of tubes in another
        // order.
        Assert.NotEqual(Board(4, [1, 2, 2, 1], [2, 1, 1, 2], [], []), a);
        Assert.NotEqual(Board(4, [2, 1, 1, 2], [1, 2, 2, 1], []), a);
        Assert.Equal("height 4: 1 2 2 1 | 2 1 1 2 | -", a.ToString());
        Assert.Equal([1, 2], a.Colours);
    }
}
