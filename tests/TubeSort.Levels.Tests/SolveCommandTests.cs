/*
 * Runs the solve command on small files written for each test, covering plain-text boards, board
 * codes and level JSON. SolveText writes the file, runs the command and returns what it printed,
 * and Moves turns the printed solution back into moves that can be replayed. The tests cover a
 * hard level in two notations, a board that is already solved, one that is stuck, and a table of
 * unreadable boards with their exact error messages.
 */
namespace TubeSort.Levels.Tests;

/// <summary>The levels tool's solve command on level files, plain-text boards and codes.</summary>
public class SolveCommandTests
{
    /// <summary>
    /// Each call gets its own temporary folder, so the file can have exactly the name that the
    /// error messages should show. The folder is removed even if the command throws.
    /// </summary>
    private static (int Code, string Out, string Err) SolveText(string fileName, string text)
    {
        var dir = Directory.CreateTempSubdirectory("tubesort-solve-");
        try
        {
            string path = Path.Combine(dir.FullName, fileName);
            File.WriteAllText(path, text);
            var o = new StringWriter();
            var e = new StringWriter();
            int code = Program.Run(["solve", path], o, e);
            return (code, o.ToString(), e.ToString());
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// The last line is the summary and is dropped. Printed tubes count from 1 and Move counts from
    /// 0, so "3 1" becomes Move(2, 0).
    /// </summary>
    private static List<Move> Moves(string output) =>
        output.Split('\n', StringSplitOptions.RemoveEmptyEntries).SkipLast(1)
            .Select(l => l.TrimEnd().Split(' ')).Select(p => new Move(int.Parse(p[0]) - 1, int.Parse(p[1]) - 1)).ToList();

    [Theory]
    [InlineData("plain")]
    [InlineData("code")]
    public void A_board_of_the_hardest_level_solves_in_its_proven_best(string form)
    {
        var level = LevelFile.Load(Path.Combine(TestBoards.ContentFolder(), "4-100.json"));
        var board = TubeBoard.FromLevel(level);
        // The plain form gets a comment line and Windows line endings, and the code gets a
        // trailing newline, so the reader has to cope with all three.
        string text = form == "plain" ? "# 4-100, typed in\r\n" + BoardText.Write(board).Replace("\n", "\r\n") : BoardCode.Encode(board) + "\n";
        var (code, output, err) = SolveText("4-100.txt", text);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        var moves = Moves(output);
        // The replay starts from the board and not from the level, so the conversion in ToPuzzle
        // is tested too.
        Assert.True(moves.Aggregate(board.ToPuzzle(), (p, m) => p.Apply(m)).IsSolved);
        Assert.Equal(level.Meta!.SolutionMoves, moves.Count);
        Assert.Equal($"{level.Meta.SolutionMoves} moves, proven shortest", output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].TrimEnd());
    }

    [Fact]
    public void A_solved_board_needs_no_moves_and_a_stuck_one_has_no_solution()
    {
        Assert.Equal((0, "0 moves, proven shortest\n", ""), Normal(SolveText("done.txt", "height 2\n1 1\n2 2\n")));
        // Both tubes are full and there is no empty one, so no move is legal and the search ends
        // at once.
        Assert.Equal((1, "no solution: every reachable position was searched\n", ""), Normal(SolveText("stuck.txt", "height 2\n1 2\n2 1\n")));

        static (int, string, string) Normal((int Code, string Out, string Err) r) => (r.Code, r.Out.ReplaceLineEndings("\n"), r.Err);
    }

    public static TheoryData<string, string> BadBoards() => new()
    {
        { "height 4\n1 2 3 4\n4 3 x 1\n", "line 3: \"4 3 x 1\": \"x\" is not a colour number" },
        { "1 2 3 4\n4 3 2 1\n", "line 1: \"1 2 3 4\": the first line must be \"height H\", H being the number of balls in a full tube" },
        { "height 0\n1\n", "line 1: the height is 0; a tube holds 1 to 8 balls" },
        { "height 4\n1 1 2 2\n1 1 2 2 3\n-\n", "line 3: \"1 1 2 2 3\": tube 2 holds 5 balls, more than the height 4" },
        { "height 4\n1 3 3 1\n3 1 3 1\n2 2 2 2 \n3 \n-\n", "colour 3 has 5 balls but a full tube holds 4 (lines 2, 3 and 5)" },
        { "height 3\n1 99 1\n", "line 2: \"1 99 1\": tube 1 holds colour 99; colours are 1 to " + LevelFile.MaxColour },
        { "height 2\n1 - 2\n", "line 2: \"1 - 2\": \"-\" is not a colour number; an empty tube is a line holding only \"-\"" },
        { "height 4\n1,2,2,1\n", "line 2: \"1,2,2,1\": \"1,2,2,1\" is not a colour number; separate colours with spaces" },
        { "# a board\nheight 4\n", "line 2: no tube lines follow the height: write one line per tube, \"-\" for an empty one" },
        { "height 2\n-\n-\n", "the board has no balls" },
        { "TS1C8HW2QMEATVTQHX9CBEXC2FEQ9YG8T8JAZKP5E3SNB\n", "the code is cut short: it has 45 characters, and a code of the board it starts with has 46" },
        { "TS1C8HW2QMEATVTQHX9CBEXC2FFQ9YG8T8JAZKP5E3SNBR\n", "mistyped code: its check character does not match (a character is wrong, or two are swapped)" },
        { "{ \"tubeHeight\": 4, \"totalTubes\": 1, \"filledTubes\": 1, \"tubes\": [] }", "totalTubes is 1, expected 1 to 0 (the number of tubes)" },
    };

    [Theory]
    [MemberData(nameof(BadBoards))]
    public void A_bad_board_exits_2_with_the_line_and_the_reason(string text, string error)
    {
        var (code, output, err) = SolveText("board.txt", text);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // The whole message is compared, not just its start, so changing any wording in the reader
        // means updating the table.
        Assert.Equal($"board.txt: {error}", err.TrimEnd());
    }
}
