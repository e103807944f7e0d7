/*
 * Checks the shipped level files and the Verifier that guards them. Each expected file is first
 * loaded and measured by itself, then the whole folder is verified. The remaining tests copy the
 * folder to a temporary place, damage one file there and look for the fault in the report, so the
 * shipped files are only ever read.
 */
namespace TubeSort.Levels.Tests;

public class ContentTests
{
    /// <summary>
    /// Names are taken from Verifier.ExpectedFiles, not from a listing of the folder, so a file
    /// that is missing fails its own test instead of dropping out unnoticed. BoardTextTests uses
    /// this list as well.
    /// </summary>
    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _, _) in Verifier.ExpectedFiles())
            data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedFiles))]
    public void ShippedFileLoadsAndMeetsTheContract(string fileName)
    {
        var level = LevelFile.Load(Path.Combine(TestBoards.ContentFolder(), fileName));
        Assert.Null(level.FindFault());
        Assert.Equal(level.Tubes.Count, level.TotalTubes);
        // A shipped level has exactly two empty tubes.
        Assert.Equal(level.FilledTubes + 2, level.TotalTubes);
        Assert.NotNull(level.Meta);
        Assert.False(Puzzle.FromLevel(level).IsSolved);
        var (left, bottom, right, top) = BoardGeometry.PlayArea;
        foreach (var t in level.Tubes)
        {
            Assert.InRange(t.X, left, right);
            // Y is the base of the tube, so the anchor's height is added to it before the
            // comparison with the play area.
            Assert.InRange(t.Y + BoardGeometry.TopAnchorY(level.TubeHeight), bottom, top);
        }
    }

    [Fact]
    public void TheShippedFolderVerifies()
    {
        var report = Verifier.Run(TestBoards.ContentFolder(), cache: SharedSolves.Cache);
        Assert.Empty(report.Faults);
        Assert.Equal(Verifier.ExpectedCount, report.Levels.Count);
        // The move count stored in each file must equal the length of the solution the verifier
        // reports.
        Assert.All(report.Levels, l => Assert.Equal(l.Level.Meta!.SolutionMoves, l.Result.Moves.Count));
        Assert.Equal(["tuto", "Easy", "Normal", "Hero", "Legend"], report.Chapters.Select(c => c.Name));
        // Medians of solution length rise chapter by chapter.
        var medians = report.Chapters.Select(c => c.MedianMoves).ToList();
        // Comparing with the sorted list allows two chapters to have equal medians, but no fall
        // from one to the next.
        Assert.Equal(medians.Order(), medians);
    }

    /// <summary>
    /// The first string packs the file name and the text to find, parted by "|". Replacing the text
    /// before a number puts a 1 in front of its digits, so 25 moves would become 125. An empty
    /// fault means that the edit must pass.
    /// </summary>
    public static TheoryData<string, string, string> Breakages() => new()
    {
        // file, text to replace, replacement, expected fault start
        { "1-1.json|\"tubeHeight\": 4", "\"tubeHeight\": 3", "tube \"Tube0\" holds 4 balls but tubeHeight is 3" },
        { "3-7.json|\"name\": \"Tube2\"", "\"name\": \"Tube1\"", "tube name \"Tube1\" is used twice" },
        { "2-9.json|\"optimal\": true", "\"optimal\": false, \"x\": 1", "" },
        { "4-3.json|\"solutionMoves\": ", "\"solutionMoves\": 1", "meta says " },
        { "tuto.json|\"x\": -2.4", "\"x\": -2.0", "tube \"Tube0\" is at" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void VerifyNamesTheBrokenFile(string fileAndFind, string replace, string fault)
    {
        var parts = fileAndFind.Split('|');
        string file = parts[0], find = parts[1];
        string dir = Path.Combine(Path.GetTempPath(), $"levels-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var f in Directory.GetFiles(TestBoards.ContentFolder(), "*.json"))
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            string path = Path.Combine(dir, file);
            string text = File.ReadAllText(path);
            // Without this check, a text no longer in the file would make IndexOf return -1 and
            // the slicing below fail with an unhelpful error.
            Assert.Contains(find, text);
            int at = text.IndexOf(find, StringComparison.Ordinal);
            // Only the first occurrence is replaced, so one tube changes even though the key
            // stands in every tube.
            File.WriteAllText(path, text[..at] + replace + text[(at + find.Length)..]);

            var report = Verifier.Run(dir, cache: SharedSolves.Cache);
            if (fault.Length == 0)
            {
                Assert.Empty(report.Faults); // a harmless edit: unproven claim, extra key
                return;
            }
            // One breakage must give one fault, so a check that reports the same damage twice
            // fails here.
            var only = Assert.Single(report.Faults);
            Assert.StartsWith($"{file}: {fault}", only);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void VerifyReportsMissingAndUnexpectedFiles()
    {
        string dir = Path.Combine(Path.GetTempPath(), $"levels-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var f in Directory.GetFiles(TestBoards.ContentFolder(), "*.json"))
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            // One rename causes both faults: an expected name disappears and an unknown one takes
            // its place.
            File.Move(Path.Combine(dir, "4-100.json"), Path.Combine(dir, "4-101.json"));
            var report = Verifier.Run(dir, cache: SharedSolves.Cache);
            Assert.Contains("4-100.json: file missing", report.Faults);
            Assert.Contains("4-101.json: unexpected level file", report.Faults);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
