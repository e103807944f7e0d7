/*
 * Checks how a pasted text or a file on disk becomes a board. BoardInput.Classify names the kind
 * of text, BoardInput.Read goes on to parse it into a board or an error, and BoardFile.Load does
 * the same for a path and puts the file name before the error. The expected boards come from
 * shipped level files or are built in the test. Errors are compared word for word, so rewording a
 * message means changing its row here.
 */
namespace TubeSort.Levels.Tests;

public class BoardInputTests
{
    private static string ShippedPath(string name) => Path.Combine(TestBoards.ContentFolder(), name);

    private static TubeBoard Shipped(string name) => TubeBoard.FromLevel(LevelFile.Load(ShippedPath(name)));

    /// <summary>
    /// The kind is settled by the start alone, not by whether the text would parse: "1 2 3 4"
    /// counts as plain text although its height line is missing, so that Read can explain that
    /// fault. Case, a dash, surrounding white space and a byte order mark must not change the
    /// answer.
    /// </summary>
    [Theory]
    [InlineData(BoardCodeTests.Code4_100, BoardSource.Code)]
    [InlineData("  ts1c8-hw2qm\n", BoardSource.Code)]
    [InlineData("\uFEFFheight 4\n1 1 1 1", BoardSource.PlainText)]
    [InlineData("# from a forum\n\nHeight 4\n1 1 1 1", BoardSource.PlainText)]
    [InlineData("1 2 3 4\n-", BoardSource.PlainText)]
    [InlineData("  {\"tubeHeight\": 4}", BoardSource.LevelFile)]
    [InlineData("hello", BoardSource.Unknown)]
    [InlineData("tube 1: red red", BoardSource.Unknown)]
    [InlineData("", BoardSource.Unknown)]
    public void A_text_is_told_apart_by_how_it_starts(string text, BoardSource source)
    {
        Assert.Equal(source, BoardInput.Classify(text));
    }

    [Fact]
    public void A_code_a_plain_text_and_a_level_file_of_one_board_read_the_same()
    {
        // One board in its three written forms. All must give a board equal to the one loaded
        // directly, so equality here has to go by the balls, not by the object.
        var board = Shipped("4-100.json");
        foreach (var text in new[] { BoardCodeTests.Code4_100, BoardText.Write(board), File.ReadAllText(ShippedPath("4-100.json")) })
        {
            var read = BoardInput.Read(text);
            Assert.True(read.Ok, read.Error);
            Assert.Equal(board, read.Board);
        }
    }

    /// <summary>
    /// Each row holds the text, the kind still reported although reading failed, and the full
    /// error. The cut code has 10 characters where its own beginning calls for 46, so the needed
    /// length is known from the start of the code.
    /// </summary>
    public static TheoryData<string, BoardSource, string> Unreadable() => new()
    {
        { "", BoardSource.Unknown, "the text is empty: paste a board code or a plain-text board" },
        { "hello", BoardSource.Unknown, "not a board: a board code starts with TS, and a plain-text board with a line \"height H\"" },
        { "TS1C8HW2QM", BoardSource.Code, "the code is cut short: it has 10 characters, and a code of the board it starts with has 46" },
        { "1 2\n2 1", BoardSource.PlainText, "line 1: \"1 2\": the first line must be \"height H\", H being the number of balls in a full tube" },
        { "{ \"tubeHeight\": 4 }", BoardSource.LevelFile, "missing \"totalTubes\"" },
        { "{ \"tubeHeight\": 1, \"totalTubes\": 1, \"filledTubes\": 1, \"tubes\": [ { \"name\": \"a\", \"x\": 0, \"y\": 0, \"balls\": [1] }, { \"name\": \"b\", \"x\": 1, \"y\": 0, \"balls\": [] } ] }",
            BoardSource.LevelFile, "the level counts 1 of its 2 tubes; a board counts every tube" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_text_says_why(string text, BoardSource source, string error)
    {
        var read = BoardInput.Read(text);
        Assert.False(read.Ok);
        Assert.Equal(source, read.Source);
        Assert.Equal(error, read.Error);
    }

    [Fact]
    public void The_largest_board_reads_for_play()
    {
        // 16 tubes of height 8, two rows shrunk to fit the screen
        var big = new TubeBoard(8, Enumerable.Range(0, 16).Select(t => t < 12 ? Enumerable.Repeat(t + 1, 8) : []).ToArray());
        // Tubes 0 to 11 are each full of one colour, 1 to 12, and tubes 12 to 15 are empty: 96
        // balls in all.
        var code = BoardCode.Encode(big);
        var play = BoardInput.Read(code);
        Assert.True(play.Ok, play.Error);
        Assert.Equal(big, play.Board);
        // A board that fits must read the same whether or not fitting is demanded.
        Assert.Equal(big, BoardInput.Read(code, mustFit: false).Board);
    }

    [Fact]
    public void A_board_file_fault_starts_with_the_file_name()
    {
        var dir = Directory.CreateTempSubdirectory("tubesort-board-");
        try
        {
            string path = Path.Combine(dir.FullName, "mine.txt");
            File.WriteAllText(path, "height 3\n1 1 1\n2 2 2\n\n7 x 2\n");
            Assert.Equal("mine.txt: line 5: \"7 x 2\": \"x\" is not a colour number", BoardFile.Load(path).Error);
            File.WriteAllText(path, "height 3\r\n1 2 1\r\n2 1 2\r\n-\r\n");
            Assert.Equal(new TubeBoard(3, [[1, 2, 1], [2, 1, 2], []]), BoardFile.Load(path).Board);
            // The byte 0xff cannot occur in UTF-8, so the load has to report the encoding instead
            // of parsing replacement characters.
            File.WriteAllBytes(path, [0xff, 0xfe, 0x41]);
            Assert.Equal("mine.txt: cannot read file: it is not UTF-8 text", BoardFile.Load(path).Error);
            Assert.Equal("nothing.txt: cannot read file: there is no such file", BoardFile.Load(Path.Combine(dir.FullName, "nothing.txt")).Error);
        }
        finally { dir.Delete(recursive: true); }
    }
}
