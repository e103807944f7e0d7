/*
 * Covers the plain-text form of a board in both directions: BoardText.Write makes it and
 * BoardText.Parse reads it back. Shipped levels give the round trip, and the small tuto.json board
 * is the fixed answer for the exact output and for the spacing variants. The bad texts pin the
 * message together with the line number, and the last test pins the length limit.
 */
namespace TubeSort.Levels.Tests;

public class BoardTextTests
{
    private static TubeBoard Shipped(string name) => TubeBoard.FromLevel(LevelFile.Load(Path.Combine(TestBoards.ContentFolder(), name)));

    /// <summary>
    /// The names come from ContentTests.ShippedFiles, so a level added to the expected files is
    /// tested here without another row.
    /// </summary>
    [Theory]
    [MemberData(nameof(ContentTests.ShippedFiles), MemberType = typeof(ContentTests))]
    public void A_shipped_board_reads_back_from_its_text(string fileName)
    {
        var board = Shipped(fileName);
        var read = BoardText.Parse(BoardText.Write(board));
        Assert.True(read.Ok, read.Error);
        Assert.Equal(board, read.Board);
        Assert.Equal(BoardSource.PlainText, read.Source);
    }

    [Fact]
    public void The_text_is_a_height_line_and_a_line_per_tube()
    {
        // Tubes keep their order, an empty tube is written "-", and the last line ends with a line
        // feed too.
        Assert.Equal("height 4\n2 2 2 1\n1 1 1 2\n-\n-\n", BoardText.Write(Shipped("tuto.json")));
    }

    /// <summary>
    /// Each text must read as the tuto.json board. Between them they use line feeds, carriage
    /// returns and both together, a missing final line end, tabs, an upper-case keyword, comments
    /// between tubes, and leading zeros, where "04" is 4 and "01" is 1.
    /// </summary>
    [Theory]
    [InlineData("height 4\n2 2 2 1\n1 1 1 2\n-\n-\n")]
    [InlineData("\uFEFFheight 4\r\n2 2 2 1\r\n1 1 1 2\r\n-\r\n-\r\n")]
    [InlineData("height 4\r2 2 2 1\r1 1 1 2\r-\r-")]
    [InlineData("# the tutorial\n\n  HEIGHT\t4  \n2  2 2\t1   \n\n# second tube\n1 1 1 2\n -  \n-")]
    [InlineData("height 04\n2 2 2 01\n1 1 1 2\n-\n-\n\n\n")]
    public void Comments_blank_lines_line_ends_and_spacing_do_not_matter(string text)
    {
        var read = BoardText.Parse(text);
        Assert.True(read.Ok, read.Error);
        Assert.Equal(Shipped("tuto.json"), read.Board);
    }

    public static TheoryData<string, string, int> BadTexts() => new()
    {
        { "", "the text holds no board: it needs a line \"height H\" and then a line for each tube", 0 },
        { "# only a comment\n\n", "the text holds no board: it needs a line \"height H\" and then a line for each tube", 0 },
        { "1 2 3 4\n4 3 2 1", "line 1: \"1 2 3 4\": the first line must be \"height H\", H being the number of balls in a full tube", 1 },
        { "# board\nheight\n1 1", "line 2: \"height\": the height is missing: write it after the word, as in \"height 4\"", 2 },
        { "height four\n1 1", "line 1: \"height four\": \"four\" is not a number", 1 },
        { "height 4 5\n1 1", "line 1: \"height 4 5\": expected one number after \"height\"", 1 },
        { "height 4\n", "line 1: no tube lines follow the height: write one line per tube, \"-\" for an empty one", 1 },
        { "height 12345678901\n1", "line 1: \"height 12345678901\": the height is 12345678901; a tube holds 1 to 8 balls", 1 },
        { "height 9\n1\n-", "line 1: the height is 9; a tube holds 1 to 8 balls", 1 },
        { "height 3\n1 1 1\n2 2 2\n\n7 x 2", "line 5: \"7 x 2\": \"x\" is not a colour number", 5 },
        { "height 3\n1 - 1", "line 2: \"1 - 1\": \"-\" is not a colour number; an empty tube is a line holding only \"-\"", 2 },
        { "height 3\n1,1,1", "line 2: \"1,1,1\": \"1,1,1\" is not a colour number; separate colours with spaces", 2 },
        { "height 3\n1 1 1 # red", "line 2: \"1 1 1 # red\": \"#\" is not a colour number; a comment is a line of its own starting with \"#\"", 2 },
        { "height 2\n1 1\nheight 2", "line 3: \"height 2\": the height is given twice (first on line 1)", 3 },
        { "height 2\n1 1\n99999999999", "line 3: \"99999999999\": tube 2 holds colour 99999999999; colours are 1 to " + LevelFile.MaxColour, 3 },
        { "height 2\n1 1\n2 0", "line 3: \"2 0\": tube 2 holds colour 0; colours are 1 to " + LevelFile.MaxColour, 3 },
        { "height 2\n1 1\n2 2 2\n-", "line 3: \"2 2 2\": tube 2 holds 3 balls, more than the height 2", 3 },
        { "height 3\n# one\n1 2\n2 2 1\n-", "colour 1 has 2 balls but a full tube holds 3 (lines 3 and 4)", 3 },
        { "height 2\n-\n-", "the board has no balls", 0 },
        { "height 1\n1\n" + string.Concat(Enumerable.Repeat("-\n", 16)), "line 18: \"-\": the board has 17 tubes, at most 16", 18 },
        { "height 2\n1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 x", "line 2: \"1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1 1...\": \"x\" is not a colour number", 2 },
    };

    /// <summary>
    /// A long line is quoted only in part, yet the faulty word is named even when it lies beyond
    /// the cut.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadTexts))]
    public void A_bad_text_says_which_line_is_wrong_and_why(string text, string error, int line)
    {
        var read = BoardText.Parse(text);
        Assert.False(read.Ok);
        Assert.Null(read.Board);
        Assert.Equal(error, read.Error);
        // Line is checked apart from the message because some messages do not begin with the line
        // they point to.
        Assert.Equal(line, read.Line);
    }

    [Fact]
    public void A_text_longer_than_any_board_is_refused_unread()
    {
        // "height 1" and its line feed are 9 characters, hence MaxChars + 9. The length has to be
        // checked before the lines are parsed, or the missing tube lines would be reported
        // instead.
        var read = BoardText.Parse("height 1\n" + new string(' ', BoardText.MaxChars));
        Assert.Equal($"the text has {BoardText.MaxChars + 9} characters, more than the {BoardText.MaxChars} a board may have", read.Error);
    }
}
