/*
 * Runs the levels tool's commands in process and checks exit codes, output text and the files
 * written. The tests go through Run, which captures both output streams and passes in the shared
 * solve cache. Exit code 0 means success, 2 means bad arguments or unreadable input, and 1 means
 * that a valid request could not be met. Generated folders are fed back into the verify command,
 * so writing and checking are tested together.
 */
namespace TubeSort.Levels.Tests;

public class ProgramTests
{
    /// <summary>
    /// Returns both streams as text, so a test can check that a message went to the right one.
    /// Lines end as the platform's writer ends them, which is why callers trim or split before
    /// comparing.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e, SharedSolves.Cache);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The rows cover missing commands, missing or non-numeric values, unknown options and numbers
    /// out of range. Some are wrong only in combination: 14 colours with 3 empty tubes make 17
    /// tubes, one more than the limit of 16, and --colours without --height is incomplete.
    /// </summary>
    [Theory]
    [InlineData()]
    [InlineData("frobnicate")]
    [InlineData("verify")]
    [InlineData("solve", "a.json", "b.json")]
    [InlineData("generate", "--out", "x")]
    [InlineData("generate", "--out", "x", "--seed", "abc")]
    [InlineData("generate", "--out", "x", "--seed", "1", "--fast")]
    [InlineData("generate", "--out", "x", "--seed", "1", "--colours", "15", "--height", "4")]
    [InlineData("generate", "--out", "x", "--seed", "1", "--colours", "6", "--height", "7")]
    [InlineData("generate", "--out", "x", "--seed", "1", "--colours", "14", "--height", "4", "--empty", "3")]
    [InlineData("generate", "--out", "x", "--seed", "1", "--colours", "6", "--height", "4", "--empty", "0")]
    [InlineData("generate", "--out", "x", "--seed", "1", "--colours", "6", "--height", "4", "--count", "0")]
    [InlineData("generate", "--out", "x", "--seed", "1", "--colours", "6")]
    [InlineData("generate", "--out", "x", "--seed", "1", "--count", "5")]
    [InlineData("generate", "--out", "x", "--seed", "1", "--colours", "six", "--height", "4")]
    [InlineData("generate", "--out", "x", "--seed", "1", "--colours")]
    [InlineData("daily")]
    [InlineData("daily", "2027")]
    [InlineData("daily", "20x7", "--out", "x")]
    [InlineData("daily", "0", "--out", "x")]
    [InlineData("daily", "2027", "--out", "x", "--threads", "0")]
    [InlineData("daily", "2027", "--out", "x", "--fast")]
    public void BadArgumentsPrintOneErrorLineAndUsage(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Exactly two lines are allowed, so a second error message or a stack trace would fail the
        // test.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("error: ", lines[0]);
        Assert.Equal(Program.Usage, lines[1].TrimEnd());
    }

    /// <summary>
    /// Help that was asked for goes to standard output with exit code 0, while the usage line after
    /// a mistake goes to the error stream with code 2.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("help")]
    public void AskingForHelpPrintsTheUsageAndSucceeds(string flag)
    {
        var (code, output, err) = Run(flag);
        Assert.Equal(0, code);
        Assert.Equal(Program.Usage, output.TrimEnd());
        Assert.Empty(err);
    }

    [Fact]
    public void SolvePrintsMovesThatSolveTheLevel()
    {
        string path = Path.Combine(TestBoards.ContentFolder(), "1-10.json");
        var (code, output, _) = Run("solve", path);
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()).ToList();
        // one move per line, "from to", tubes counted from 1; then the length
        var moves = lines[..^1].Select(l => l.Split(' ')).Select(p => new Move(int.Parse(p[0]) - 1, int.Parse(p[1]) - 1)).ToList();
        var level = LevelFile.Load(path);
        // Replaying the moves checks each one, since Apply throws on an illegal move. IsSolved
        // then checks the final position.
        var end = moves.Aggregate(Puzzle.FromLevel(level), (p, m) => p.Apply(m));
        Assert.True(end.IsSolved);
        Assert.Equal($"{moves.Count} moves, proven shortest", lines[^1]);
        // The length must also equal the one stored in the level file, so the solver and the
        // shipped data have to agree.
        Assert.Equal(level.Meta!.SolutionMoves, moves.Count);
    }

    [Fact]
    public void SolveOfAPlainTextBoardGivesTheLevelFilesProvenLength()
    {
        var level = LevelFile.Load(Path.Combine(TestBoards.ContentFolder(), "4-100.json"));
        using var dir = new TestBoards.TempFolder();
        string path = Path.Combine(dir.Path, "4-100.txt");
        // The board is written from the level file with a comment line on top, so the stored
        // solution length is the right answer for the text form too.
        File.WriteAllText(path, "# 4-100, typed in\n" + BoardText.Write(TubeBoard.FromLevel(level)));
        var (code, output, _) = Run("solve", path);
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()).ToList();
        Assert.Equal($"{level.Meta!.SolutionMoves} moves, proven shortest", lines[^1]);
        var moves = lines[..^1].Select(l => l.Split(' ')).Select(p => new Move(int.Parse(p[0]) - 1, int.Parse(p[1]) - 1));
        Assert.True(moves.Aggregate(Puzzle.FromLevel(level), (p, m) => p.Apply(m)).IsSolved);
    }

    /// <summary>
    /// A board without a solution is a valid answer: exit code 1 and a message on standard output.
    /// A board that cannot be read gives exit code 2 and a message on the error stream, starting
    /// with the file name.
    /// </summary>
    [Theory]
    [InlineData("height 4\n4 6 2 3\n3 5 2 3\n4 7 1 2\n4 5 7 7\n1 1 6 1\n6 5 2 7\n3 4 6 5\n-\n", 1, "no solution: every reachable position was searched")]
    [InlineData("height 4\n1 2 3 4\n4 3 x 1\n", 2, "board.txt: line 3: \"4 3 x 1\": \"x\" is not a colour number")]
    [InlineData("TS1C8HW2QMEATVTQHX9CBEXC2FEQ9YG8T8JAZKP5E3SNB", 2, "board.txt: the code is cut short: it has 45 characters, and a code of the board it starts with has 46")]
    public void SolveSaysWhenABoardHasNoSolutionOrCannotBeRead(string board, int exit, string message)
    {
        using var dir = new TestBoards.TempFolder();
        string path = Path.Combine(dir.Path, "board.txt");
        File.WriteAllText(path, board);
        var (code, output, err) = Run("solve", path);
        Assert.Equal(exit, code);
        Assert.Equal(message, (exit == 2 ? err : output).Trim());
    }

    [Fact]
    public void SolveOfABrokenFileNamesItAndFails()
    {
        string path = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.json");
        // tubeHeight is present, so the first missing key, and the one reported, is totalTubes.
        File.WriteAllText(path, "{ \"tubeHeight\": 4 }");
        try
        {
            var (code, _, err) = Run("solve", path);
            Assert.Equal(2, code);
            Assert.Equal($"{Path.GetFileName(path)}: missing \"totalTubes\"", err.Trim());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void VerifyEndsWithTheSummaryLine()
    {
        var (code, output, _) = Run("verify", TestBoards.ContentFolder());
        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()).ToList();
        Assert.Equal("401 templates valid and solvable", lines[^1]);
        // The summary table has one row per chapter, and this one shows the name, the number of
        // levels and the range of colours.
        Assert.Contains(lines, l => l.StartsWith("| Legend | 100 | 10-12 |"));
    }

    [Fact]
    public void GenerateWritesEveryFile()
    {
        // The folder is deliberately not created here: the command has to make it. If it fails
        // before that, the clean-up must not try to delete a missing folder, hence the check in
        // the finally block.
        string dir = Path.Combine(Path.GetTempPath(), $"gen-{Guid.NewGuid():N}");
        try
        {
            // the seed another test generates with too: the positions are searched once for both
            var (code, output, _) = Run("generate", "--out", dir, "--seed", "7");
            Assert.Equal(0, code);
            Assert.Contains("wrote 401 levels", output);
            Assert.Equal(401, Directory.GetFiles(dir, "*.json").Length);
            // The seed of the run is stored in each level's meta, which lets a reader regenerate
            // the set.
            Assert.Equal(7, LevelFile.Load(Path.Combine(dir, "3-3.json")).Meta!.Seed);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("--colours", "15", "colours must be 2 to 14, not 15")]
    [InlineData("--height", "7", "height must be 2 to 6, not 7")]
    [InlineData("--empty", "11", "colours and empty tubes make 17 tubes, at most 16 fit the board")]
    [InlineData("--count", "10001", "count must be 1 to 10000, not 10001")]
    [InlineData("--colours", "x", "colours \"x\" is not an integer")]
    public void ABadShapeSaysWhatIsWrongWithIt(string option, string value, string fault)
    {
        // The bad option is added after a complete valid set, so most rows give the same option
        // twice. The later value takes effect: --colours 6 followed by --colours 15 is reported as
        // 15. With --empty 11, the 6 colours bring the total to 17 tubes.
        var args = new List<string> { "generate", "--out", "x", "--seed", "1", "--colours", "6", "--height", "4", option, value };
        var (code, _, err) = Run([.. args]);
        Assert.Equal(2, code);
        // The usage line follows the error, so just the first line is compared.
        Assert.Equal($"error: {fault}", err.Split('\n')[0].TrimEnd());
    }

    [Fact]
    public void GenerateWritesBoardsOfOneShapeThatVerify()
    {
        using var dir = new TestBoards.TempFolder();
        var (code, output, _) = Run("generate", "--colours", "7", "--height", "5", "--empty", "3", "--count", "4", "--seed", "5", "--out", dir.Path);
        Assert.Equal(0, code);
        Assert.StartsWith($"wrote 4 boards of 7 colours, height 5, 3 empty to {dir.Path} (seed 5)", output);
        var files = Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(["7c-h5-e3-001.json", "7c-h5-e3-002.json", "7c-h5-e3-003.json", "7c-h5-e3-004.json"], files);
        var level = LevelFile.Load(Path.Combine(dir.Path, "7c-h5-e3-002.json"));
        // Ten tubes are the 7 colours plus the 3 empty ones. The second board carries seed 5 as
        // well, which is the seed of the run and not a number of its own.
        Assert.Equal((7, 5, 10, 5), (level.FilledTubes, level.TubeHeight, level.Tubes.Count, level.Meta!.Seed));
        // verify accepts a folder that is not the full shipped set and counts the boards it finds
        // there.
        var (vcode, voutput, _) = Run("verify", dir.Path);
        Assert.Equal(0, vcode);
        Assert.Equal("4 templates valid and solvable", voutput.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1].TrimEnd());
    }

    [Fact]
    public void DailyWritesAYearThatVerify()
    {
        using var dir = new TestBoards.TempFolder();
        var (code, output, _) = Run("daily", "2027", "--out", dir.Path);
        Assert.Equal(0, code);
        Assert.StartsWith($"wrote 365 daily boards of 2027 to {dir.Path}", output);
        var files = Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order().ToList();
        Assert.Equal(365, files.Count);
        // Names in year-month-day form sort by date, so the first and last entries are the ends of
        // the year.
        Assert.Equal(("2027-01-01.json", "2027-12-31.json"), (files[0], files[^1]));
        // A board written as part of the year must equal the one made for its date alone, so the
        // result may not depend on the other days.
        foreach (var date in new DateOnly[] { new(2027, 3, 21), new(2027, 12, 31) })
            Assert.Equal(DailyBoard.For(date, default, SharedSolves.Cache).ToJson(), File.ReadAllText(Path.Combine(dir.Path, DailyBoard.FileName(date))));

        var (vcode, voutput, verr) = Run("verify", dir.Path);
        // Passing the error text as the message makes a failure show which boards were rejected.
        Assert.True(vcode == 0, verr);
        var lines = voutput.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd()).ToList();
        Assert.Equal("365 templates valid and solvable", lines[^1]);
        Assert.Contains(lines, l => l.StartsWith("| boards | 365 | 6-12 | 4,5 |"));
    }

    [Fact]
    public void GenerateIntoAPlaceThatIsAFileFailsWithAMessage()
    {
        string path = Path.Combine(Path.GetTempPath(), $"notafolder-{Guid.NewGuid():N}");
        File.WriteAllText(path, "x");
        try
        {
            // The arguments are valid but the output path is an existing file, so the command
            // fails while working. That gives exit code 1 and a single error line without the
            // usage.
            var (code, _, err) = Run("generate", "--colours", "3", "--height", "3", "--seed", "1", "--out", path);
            Assert.Equal(1, code);
            Assert.StartsWith("error: ", err);
            Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
