/*
 * Runs Verifier on temporary folders whose files are not the chapter levels. DailyFolder writes
 * three daily boards, which must verify without faults; each breakage then changes the middle one
 * and expects one fault under its name. Board builds replacement levels, including ones the
 * generator would not make. TempFolder is disposed by the test that uses it, through using.
 */
namespace TubeSort.Levels.Tests;

/// <summary>verify on a folder of boards outside the chapters: daily boards, boards of one shape.</summary>
public class FolderVerifyTests
{
    /// <summary>
    /// Kept in rising order because the report's levels are compared with this list as it stands.
    /// The middle date is the one broken later, and the first is the source of the copy.
    /// </summary>
    private static readonly DateOnly[] Dates = [new(2027, 3, 15), new(2027, 3, 16), new(2027, 3, 21)];

    private static TestBoards.TempFolder DailyFolder()
    {
        var dir = new TestBoards.TempFolder();
        foreach (var d in Dates)
            File.WriteAllText(Path.Combine(dir.Path, DailyBoard.FileName(d)), DailyBoard.For(d, default, SharedSolves.Cache).ToJson());
        return dir;
    }

    /// <summary>
    /// Makes the JSON of a level from bare tubes. The filled count is the number of different
    /// colours, and meta claims that moves is the shortest length, so a wrong value passed here is
    /// a fault the verifier can find.
    /// </summary>
    private static string Board(int height, int[][] tubes, int moves)
    {
        // Layout throws for more than MaxTubes tubes. A plain row of positions stands in, so that
        // the file can still be written and reach the verifier.
        var layout = tubes.Length <= BoardGeometry.MaxTubes
            ? BoardGeometry.Layout(tubes.Length, height)
            : tubes.Select((_, i) => ((float)i, 0f)).ToList(); // no layout for so many
        var level = new LevelFile
        {
            TubeHeight = height,
            TotalTubes = tubes.Length,
            FilledTubes = tubes.SelectMany(t => t).Distinct().Count(),
            Tubes = tubes.Select((b, i) => new LevelTube($"Tube{i}", layout[i].X, layout[i].Y, b)).ToList(),
            Meta = new LevelMeta(1, moves, true, 0.5),
        };
        return level.ToJson();
    }

    [Fact]
    public void AFolderOfDailyBoardsVerifies()
    {
        using var dir = DailyFolder();
        var report = Verifier.Run(dir.Path, cache: SharedSolves.Cache);
        Assert.Empty(report.Faults);
        Assert.Equal(Dates.Select(DailyBoard.FileName), report.Levels.Select(l => l.FileName));
        var summary = Assert.Single(report.Chapters);
        // Boards outside the chapters are gathered in one summary named "boards", with all three
        // proven shortest.
        Assert.Equal(("boards", 3, 3), (summary.Name, summary.Count, summary.Proven));
    }

    /// <summary>
    /// In the row for 17 tubes, tube c holds colours c + 1 and the next one, with 14 followed by 1.
    /// Each of the 14 colours thus has the two balls that height 2 needs, and with three empty
    /// tubes the total of 17 is what remains to be refused.
    /// </summary>
    public static TheoryData<string, string, string> Breakages() => new()
    {
        // what is done to 2027-03-16.json, what it becomes, the fault expected
        { "moves", "", "meta says " },
        { "meta", "", "missing \"meta\"" },
        { "replace", Board(3, [[1, 2, 2], [1, 3, 3], [1, 3, 2], []], 9), "level cannot be solved" },
        { "replace", Board(2, [.. Enumerable.Range(0, 14).Select(c => new[] { c + 1, (c + 1) % 14 + 1 }), [], [], []], 20), "not a board the game deals: colours and empty tubes make 17 tubes" },
        { "replace", Board(4, [[1, 2, 1, 2], [2, 1, 2, 1], [], []], 7), "meta says 7 moves, the shortest solution has " },
        { "copy", "2027-03-15.json", "same position as 2027-03-15.json" },
        { "unreadable", "{", "invalid JSON" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void VerifyNamesTheBrokenBoard(string change, string with, string fault)
    {
        using var dir = DailyFolder();
        string path = Path.Combine(dir.Path, "2027-03-16.json");
        string text = File.ReadAllText(path);
        // Takes everything from the comma before meta to the end of the text, so putting a closing
        // brace in its place leaves valid JSON. This relies on ToJson writing meta as the last
        // key, with line feeds and an indent of two spaces.
        string meta = text[text.IndexOf(",\n  \"meta\"", StringComparison.Ordinal)..];
        File.WriteAllText(path, change switch
        {
            "moves" => text.Replace("\"solutionMoves\": ", "\"solutionMoves\": 1"),
            "meta" => text.Replace(meta, "\n}\n"),
            "copy" => File.ReadAllText(Path.Combine(dir.Path, with)),
            _ => with,
        });
        var report = Verifier.Run(dir.Path, cache: SharedSolves.Cache);
        // The copy must be blamed on the later file only, not on both files that share the
        // position.
        var only = Assert.Single(report.Faults);
        Assert.StartsWith($"2027-03-16.json: {fault}", only);
    }

    [Fact]
    public void AFolderWithoutLevelFilesIsAFault()
    {
        using var dir = new TestBoards.TempFolder();
        File.WriteAllText(Path.Combine(dir.Path, "notes.txt"), "nothing here");
        var report = Verifier.Run(dir.Path);
        // The text file shows that other files do not count as boards. With no level file to name,
        // the fault begins with the folder's path.
        Assert.Equal([$"{dir.Path}: no level files (*.json)"], report.Faults);
    }
}
