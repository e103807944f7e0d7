/*
 * Tests how level JSON is parsed, checked, written and loaded from disk. Nearly every case starts
 * from one small valid document and changes it by text replacement, so a test shows just the part
 * that differs. Parse takes the text and a name to use in errors, while Load takes a path and uses
 * its file name. Faults surface as LevelFormatException, whose FileName, Fault and Message are all
 * checked.
 */
namespace TubeSort.Levels.Tests;

public class LevelFileTests
{
    /// <summary>
    /// The base document must stay valid: two colours with two balls each, matching tubeHeight 2,
    /// and one empty tube. Its exact spacing matters as well, because the other tests edit it with
    /// Replace, which returns the text unchanged when the pattern is not found. A fault case would
    /// then parse without an exception and fail for a confusing reason.
    /// </summary>
    private const string Good = """
        {
          "tubeHeight": 2,
          "totalTubes": 3,
          "filledTubes": 2,
          "tubes": [
            { "name": "Tube0", "x": -1.5, "y": -1.0, "balls": [1, 2] },
            { "name": "Tube1", "x": 0, "y": -1.0, "balls": [2, 1] },
            { "name": "Tube2", "x": 1.5, "y": -1.0, "balls": [] }
          ],
          "meta": { "seed": 7, "solutionMoves": 3, "optimal": true, "difficulty": 0.25 }
        }
        """;

    [Fact]
    public void ParsesAGoodFile()
    {
        var level = LevelFile.Parse(Good, "good.json");
        Assert.Equal(2, level.TubeHeight);
        Assert.Equal(3, level.TotalTubes);
        Assert.Equal(2, level.FilledTubes);
        Assert.Equal(3, level.Tubes.Count);
        Assert.Equal("Tube1", level.Tubes[1].Name);
        Assert.Equal(-1.5f, level.Tubes[0].X);
        Assert.Equal([2, 1], level.Tubes[1].Balls);
        Assert.Empty(level.Tubes[2].Balls);
        Assert.Equal(new LevelMeta(7, 3, true, 0.25), level.Meta);
    }

    [Fact]
    public void ColoursUpToFourteenAreAccepted()
    {
        // Colour 1 becomes 13 and 2 becomes 14 in both tubes, so each colour keeps its two balls.
        // This also shows that colour numbers need not start at 1. The last number in a balls list
        // is the top one, hence Top(0) is 14.
        var level = LevelFile.Parse(Good.Replace("[1, 2]", "[13, 14]").Replace("[2, 1]", "[14, 13]"), "wide.json");
        Assert.Equal([14, 13], level.Tubes[1].Balls);
        Assert.Equal(14, Puzzle.FromLevel(level).Top(0));
        Assert.Equal(level.ToJson(), LevelFile.Parse(level.ToJson(), "again.json").ToJson());
    }

    [Fact]
    public void MetaIsOptionalAndExtraKeysAreIgnored()
    {
        // Swapping meta for an unknown key covers both rules with one document.
        string json = Good.Replace("\"meta\": { \"seed\": 7, \"solutionMoves\": 3, \"optimal\": true, \"difficulty\": 0.25 }", "\"author\": \"someone\"");
        var level = LevelFile.Parse(json, "x.json");
        Assert.Null(level.Meta);
    }

    /// <summary>
    /// Each row pairs a broken document with the start of the expected fault. An edit must not
    /// cause an earlier fault, since just the first is reported. For the overfull tube, [2, 1]
    /// becomes [2, 1, 1] and [1, 2] becomes [2], which keeps two balls of each colour, so the tube
    /// size is the sole error. The upper limits depend on the document: totalTubes may be at most
    /// the 3 tubes listed, and filledTubes at most totalTubes. The x of 1e60 is valid JSON but too
    /// large for a float.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "{", "invalid JSON: " },
        { "[1]", "top level is not an object" },
        { Good.Replace("\"tubeHeight\": 2,", ""), "missing \"tubeHeight\"" },
        { Good.Replace("\"tubeHeight\": 2", "\"tubeHeight\": \"2\""), "\"tubeHeight\" is not an integer" },
        { Good.Replace("\"tubeHeight\": 2", "\"tubeHeight\": 0"), "tubeHeight is 0, expected 1 to 8" },
        { Good.Replace("\"tubeHeight\": 2", "\"tubeHeight\": 9"), "tubeHeight is 9, expected 1 to 8" },
        { Good.Replace("\"totalTubes\": 3", "\"totalTubes\": 4"), "totalTubes is 4, expected 1 to 3" },
        { Good.Replace("\"totalTubes\": 3", "\"totalTubes\": 0"), "totalTubes is 0" },
        { Good.Replace("\"filledTubes\": 2", "\"filledTubes\": 0"), "filledTubes is 0" },
        { Good.Replace("\"totalTubes\": 3", "\"totalTubes\": 1"), "filledTubes is 2, expected 1 to 1" },
        { Good.Replace("\"filledTubes\": 2", "\"filledTubes\": 1"), "level has 2 colours but filledTubes is 1" },
        { Good.Replace("\"Tube1\"", "\"Tube0\""), "tube name \"Tube0\" is used twice" },
        { Good.Replace("\"Tube1\"", "\"\""), "a tube has an empty name" },
        { Good.Replace("[1, 2]", "[1, 15]"), "tube \"Tube0\" holds colour 15, expected 1 to 14" },
        { Good.Replace("[1, 2]", "[0, 2]"), "tube \"Tube0\" holds colour 0" },
        { Good.Replace("[1, 2]", "[1.5, 2]"), "tube \"Tube0\": ball 0 is not an integer colour" },
        { Good.Replace("[2, 1]", "[2, 1, 1]").Replace("[1, 2]", "[2]"), "tube \"Tube1\" holds 3 balls but tubeHeight is 2" },
        { Good.Replace("[2, 1]", "[2]"), "colour 1 has 1 balls, expected 2" },
        { Good.Replace("\"x\": 0,", "\"x\": 1e60,"), "tube \"Tube1\": position is not finite" },
        { Good.Replace("\"x\": 0,", ""), "tube \"Tube1\": missing \"x\"" },
        { Good.Replace(", \"balls\": []", ""), "tube \"Tube2\": missing \"balls\"" },
        { Good.Replace("\"name\": \"Tube2\", ", ""), "tube 2: missing \"name\"" },
        { """{ "tubeHeight": 2, "totalTubes": 1, "filledTubes": 1, "tubes": {} }""", "\"tubes\" is not an array" },
        { """{ "tubeHeight": 2, "totalTubes": 1, "filledTubes": 1 }""", "missing \"tubes\"" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ReportsTheFirstFaultAndTheFile(string json, string fault)
    {
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Parse(json, "bad.json"));
        Assert.Equal("bad.json", e.FileName);
        // A prefix is enough because some faults carry further text, such as the detail after
        // "invalid JSON: ".
        Assert.StartsWith(fault, e.Fault);
        Assert.Equal($"bad.json: {e.Fault}", e.Message);
    }

    [Fact]
    public void WritesTheDocumentedFormatAndReadsItBack()
    {
        var level = LevelFile.Parse(Good, "good.json");
        string json = level.ToJson();
        // The raw string takes its line endings from the source file, so they are normalised to
        // the "\n" that ToJson writes on each platform. The blank line before the closing quotes
        // stands for the newline at the end of the file. Tube1's x is 0 in the input but is
        // written as 0.0.
        Assert.Equal("""
            {
              "tubeHeight": 2,
              "totalTubes": 3,
              "filledTubes": 2,
              "tubes": [
                { "name": "Tube0", "x": -1.5, "y": -1.0, "balls": [1, 2] },
                { "name": "Tube1", "x": 0.0, "y": -1.0, "balls": [2, 1] },
                { "name": "Tube2", "x": 1.5, "y": -1.0, "balls": [] }
              ],
              "meta": { "seed": 7, "solutionMoves": 3, "optimal": true, "difficulty": 0.25 }
            }

            """.ReplaceLineEndings("\n"), json);
        var again = LevelFile.Parse(json, "again.json");
        Assert.Equal(json, again.ToJson());
    }

    [Fact]
    public void LoadNamesTheFileWhenItCannotBeRead()
    {
        // The fresh GUID makes a name that does not exist in the temp folder, so reading fails
        // before any parsing.
        string path = Path.Combine(Path.GetTempPath(), $"missing-{Guid.NewGuid():N}.json");
        var e = Assert.Throws<LevelFormatException>(() => LevelFile.Load(path));
        Assert.Equal(Path.GetFileName(path), e.FileName);
        Assert.StartsWith("cannot read file", e.Fault);
    }

    [Fact]
    public void LoadParsesTheFileUnderItsOwnName()
    {
        string path = Path.Combine(Path.GetTempPath(), $"lvl-{Guid.NewGuid():N}.json");
        // Three balls in a tube of height 2 make the parse fail, and the exception then reveals
        // which name Load passed on: the bare file name, not the full path.
        File.WriteAllText(path, Good.Replace("[1, 2]", "[1, 1, 2]"));
        try
        {
            var e = Assert.Throws<LevelFormatException>(() => LevelFile.Load(path));
            Assert.Equal(Path.GetFileName(path), e.FileName);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
