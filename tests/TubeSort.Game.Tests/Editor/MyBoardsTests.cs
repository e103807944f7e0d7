/*
 * Tests the stored list of boards against real files in a temporary folder. The usual pattern is
 * to change the list through one MyBoards and then open a second on the same path, because only
 * the second shows what was written. The other tests put something awkward at that path first,
 * such as broken JSON, a folder or a leftover temporary file, and check what the constructor makes
 * of it.
 */
using TubeSort.Game.Automation;
using TubeSort.Game.Editor;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Editor;

/// <summary>boards.json: kept boards written whole, read back, and a damaged file losing only what is damaged.</summary>
public class MyBoardsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a folder
    /// or a log.
    /// </summary>
    private readonly TempDir _dir = new();
    private readonly DebugLog _log = new(null, false);
    private string PathOf => Path.Combine(_dir.Path, MyBoards.FileName);

    /// <summary>
    /// The log is closed before the folder is deleted.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
        GC.SuppressFinalize(this);
    }

    private static TubeBoard Text(string text) => BoardText.Parse(text).Board!;
    /// <summary>
    /// The same two tubes in opposite order. The list treats Small and Other as different boards,
    /// which the tests rely on to get two entries.
    /// </summary>
    private static readonly TubeBoard Small = new(2, [[1, 2], [2, 1], []]);
    private static readonly TubeBoard Other = new(2, [[2, 1], [1, 2], []]);

    [Fact]
    public void Kept_boards_come_back_with_their_names_verdicts_and_lengths()
    {
        var shelf = new MyBoards(PathOf, _log);
        shelf.Keep(Small, BoardVerdict.Solvable, 3, null, out bool w1);
        // Blanks at the ends are trimmed and runs of them inside become one space. This named
        // entry uses up no number, so the next unnamed board is "Board 2".
        shelf.Keep(Text(EditorPreview.NoSolution), BoardVerdict.NoSolution, 0, "  hopeless \t board ", out bool w2);
        shelf.Keep(Other, BoardVerdict.Undecided, 0, null, out bool w3);
        Assert.True(w1 && w2 && w3);
        Assert.False(File.Exists(PathOf + ".tmp"));

        var again = new MyBoards(PathOf, _log);
        Assert.Equal(new[] { "Board 1", "hopeless board", "Board 2" }, again.Boards.Select(b => b.Name));
        Assert.Equal(new[] { "3 moves", "no solution", "undecided" }, again.Boards.Select(b => b.BestText));
        Assert.Equal(Small, again.Boards[0].Board);
        Assert.Equal(shelf.Serialize(), again.Serialize());
        Assert.Equal("Board 3", again.NextName());
    }

    [Fact]
    public void Keeping_a_board_again_updates_it_in_place_and_a_delete_is_written()
    {
        var shelf = new MyBoards(PathOf, _log);
        shelf.Keep(Small, BoardVerdict.Undecided, 0, "mine", out _);
        shelf.Keep(Other, BoardVerdict.Solvable, 3, null, out _);
        // The board identifies the entry: the new verdict is taken, but the first name "mine" and
        // the first place stay.
        shelf.Keep(Small, BoardVerdict.Solvable, 3, "another name", out _);
        Assert.Equal(2, shelf.Boards.Count);
        Assert.Equal(("mine", BoardVerdict.Solvable), (shelf.Boards[0].Name, shelf.Boards[0].Verdict));
        Assert.True(shelf.Remove(0, out bool written));
        Assert.True(written);
        Assert.Equal(new[] { Other }, new MyBoards(PathOf, _log).Boards.Select(b => b.Board));
    }

    /// <summary>
    /// Broken JSON, an array at the top, an object without a boards list, and an empty file are all
    /// treated alike.
    /// </summary>
    [Theory]
    [InlineData("not json at all {")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"version\": 1 }")]
    [InlineData("")]
    public void A_file_that_is_not_a_list_is_set_aside_whole_and_the_list_starts_empty(string content)
    {
        File.WriteAllText(PathOf, content);
        var shelf = new MyBoards(PathOf, _log);
        Assert.Empty(shelf.Boards);
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, MyBoards.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The file was moved and not copied, which leaves the path free for the next write.
        Assert.False(File.Exists(PathOf));
        shelf.Keep(Small, BoardVerdict.Solvable, 3, null, out bool written);
        Assert.True(written);
        Assert.Single(new MyBoards(PathOf, _log).Boards);
    }

    [Fact]
    public void Of_a_damaged_file_the_good_entries_are_kept_and_the_file_as_it_was_is_set_aside()
    {
        // With two dollar signs, single braces are plain JSON and only double braces insert a
        // value.
        string good1 = $$"""{ "name": "first", "code": "{{BoardCode.Encode(Small)}}", "verdict": "solvable", "best": 3 }""";
        string good2 = $$"""{ "name": "second", "code": "{{BoardCode.Encode(Other)}}", "verdict": "undecided" }""";
        // Eight entries, of which six are dropped: a cut code, a missing length, an empty name, an
        // unknown verdict, a bare number and a repeat of the first board. Three of the dropped
        // ones carry the same board as "second", which is still kept, so a refused entry does not
        // count as a first copy.
        string text = $$"""
            { "version": 1, "boards": [
              {{good1}},
              { "name": "cut code", "code": "{{BoardCode.Encode(Other)[..8]}}", "verdict": "solvable", "best": 3 },
              { "name": "no length", "code": "{{BoardCode.Encode(Other)}}", "verdict": "solvable" },
              { "name": "", "code": "{{BoardCode.Encode(Other)}}", "verdict": "undecided" },
              { "name": "odd verdict", "code": "{{BoardCode.Encode(Other)}}", "verdict": "maybe" },
              42,
              {{good2}},
              { "name": "twice", "code": "{{BoardCode.Encode(Small)}}", "verdict": "undecided" }
            ] }
            """;
        File.WriteAllText(PathOf, text);
        var shelf = new MyBoards(PathOf, _log);
        Assert.Equal(new[] { "first", "second" }, shelf.Boards.Select(b => b.Name));
        var aside = Assert.Single(Directory.GetFiles(_dir.Path, MyBoards.FileName + ".bad-entries-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        var line = Assert.Single(_log.Lines, l => l.StartsWith("my boards: dropped", StringComparison.Ordinal));
        Assert.Contains("dropped 6 damaged entries", line);
        // Entries count from 1 in file order, so entry 2 is "cut code".
        Assert.Contains("entry 2: the board code is damaged: the code is cut short", line);
        Assert.Contains("entry 3: a solvable board without its best length", line);
        // the file now holds the good entries only
        Assert.Equal(new[] { "first", "second" }, new MyBoards(PathOf, _log).Boards.Select(b => b.Name));
        // Still one copy after the second read, because the rewritten file had nothing left to
        // drop.
        Assert.Single(Directory.GetFiles(_dir.Path, MyBoards.FileName + ".bad-entries-*"));
    }

    [Fact]
    public void A_folder_in_the_files_place_keeps_the_list_in_memory_and_says_why()
    {
        // A folder at this path can be neither read nor replaced as a file, so both loading and
        // saving fail.
        Directory.CreateDirectory(PathOf);
        var shelf = new MyBoards(PathOf, _log);
        Assert.NotNull(shelf.Problem);
        var kept = shelf.Keep(Small, BoardVerdict.Solvable, 3, null, out bool written);
        Assert.False(written);
        // The failed write does not undo the change: the board stays in the list for this session.
        Assert.Equal(kept, Assert.Single(shelf.Boards));
        Assert.True(Directory.Exists(PathOf));
        Assert.False(File.Exists(PathOf + ".tmp"));
    }

    [Fact]
    public void A_preview_reads_the_list_and_writes_nothing()
    {
        new MyBoards(PathOf, _log).Keep(Small, BoardVerdict.Solvable, 3, null, out _);
        var before = File.ReadAllBytes(PathOf);
        var preview = new MyBoards(PathOf, _log, writes: false);
        preview.Keep(Other, BoardVerdict.Solvable, 3, null, out bool written);
        Assert.True(written); // nothing to write, so nothing failed
        // The kept board is added in memory only, beside the one read from the file.
        Assert.Equal(2, preview.Boards.Count);
        Assert.Equal(before, File.ReadAllBytes(PathOf));
    }

    [Fact]
    public void A_leftover_temporary_file_of_a_killed_run_is_cleared()
    {
        File.WriteAllText(PathOf + ".tmp", "half a write");
        // Constructing the list is enough to clear the file; nothing has to be kept first.
        _ = new MyBoards(PathOf, _log);
        Assert.False(File.Exists(PathOf + ".tmp"));
    }
}
