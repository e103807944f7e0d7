namespace TubeSort.Levels.Tests;

public class ProgramTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Program.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData()]
    [InlineData("frobnicate")]
    [InlineData("verify")]
    [InlineData("solve", "a.json", "b.json")]
    [InlineData("generate", "--out", "x")]
    [InlineData("generate", "--out", "x", "--seed", "abc")]
    [InlineData("generate", "--out", "x", "--seed", "1", "--fast")]
    public void BadArgumentsPrintOneErrorLineAndUsage(params string[] args)
    {
        var (code, _, err) = Run(args);
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("error: ", lines[0]);
        Assert.Equal(Program.Usage, lines[1].TrimEnd());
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
        var end = moves.Aggregate(Puzzle.FromLevel(level), (p, m) => p.Apply(m));
        Assert.True(end.IsSolved);
        Assert.Equal($"{moves.Count} moves, proven shortest", lines[^1]);
        Assert.Equal(level.Meta!.SolutionMoves, moves.Count);
    }

    [Fact]
    public void SolveOfABrokenFileNamesItAndFails()
    {
        string path = Path.Combine(Path.GetTempPath(), $"broken-{Guid.NewGuid():N}.json");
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
        Assert.Contains(lines, l => l.StartsWith("| Legend | 100 | 10-12 |"));
    }

    [Fact]
    public void GenerateWritesEveryFile()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"gen-{Guid.NewGuid():N}");
        try
        {
            var (code, output, _) = Run("generate", "--out", dir, "--seed", "99");
            Assert.Equal(0, code);
            Assert.Contains("wrote 401 levels", output);
            Assert.Equal(401, Directory.GetFiles(dir, "*.json").Length);
            Assert.Equal(99, LevelFile.Load(Path.Combine(dir, "3-3.json")).Meta!.Seed);
        }
        finally
        {
            if (Directory.Exists(dir))
                Directory.Delete(dir, true);
        }
    }
}
