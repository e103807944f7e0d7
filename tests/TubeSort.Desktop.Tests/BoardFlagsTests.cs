/*
 * Follows a board flag through its three stages: LaunchOptions.Parse turns the arguments into
 * options or a one-line error, GameEntry.ReadBoard decodes the code or loads the file those
 * options name, and GameHost.RunHeadless plays the result. The tests take the stages in that
 * order, so a fault is checked where it is first noticed: flag syntax in Parse, contents in
 * ReadBoard. The last theory joins all three and checks the cleared lines and the saved
 * prefs.json.
 */
using TubeSort.Game.Automation;
using TubeSort.Game.Boards;
using TubeSort.Levels;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop.Tests;

/// <summary>The command line's boards: --level daily and endless, --code and --board; read, refused with one line, and played by --autoplay.</summary>
public class BoardFlagsTests
{
    /// <summary>
    /// A complete code of 46 characters in the form that BoardCode.Encode writes, which the round
    /// trip below relies on. The cut-short case further down is its first 23 characters.
    /// </summary>
    private const string Code4_100 = "TS1C8HW2QMEATVTQHX9CBEXC2FEQ9YG8T8JAZKP5E3SNBR";

    /// <summary>
    /// The expected values are separate instances from the ones the parser makes, so the comparison
    /// is by value. Hero with a capital shows that the difficulty is read without regard to case.
    /// </summary>
    public static TheoryData<string, BoardStart> GoodLevels() => new()
    {
        { "daily", BoardStart.Today },
        { "daily:2027-03-14", new BoardStart { DailyDate = new DateOnly(2027, 3, 14) } },
        { "endless:master", new BoardStart { Endless = EndlessDifficulty.Master } },
        { "endless:Hero:7", new BoardStart { Endless = EndlessDifficulty.Hero, Number = 7 } },
    };

    [Theory]
    [MemberData(nameof(GoodLevels))]
    public void Daily_and_endless_levels_are_read(string value, BoardStart start)
    {
        var options = LaunchOptions.Parse(new[] { "--level", value }).Options!;
        Assert.Equal(start, options.Board);
        // A daily or endless board travels in Board alone; Level stays null.
        Assert.Null(options.Level);
    }

    /// <summary>
    /// Messages are matched as fragments, so the first case of a kind holds the full text and later
    /// ones only its start. Dates are strict: month 13 and the unpadded 2027-3-14 are both refused.
    /// A part too many, as in endless:hero:1:2, gets the general message for --level rather than
    /// the one for endless.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "daily:2027-13-01" }, "--level daily expects a date as daily:YYYY-MM-DD (like daily:2027-03-14), not \"daily:2027-13-01\"")]
    [InlineData(new[] { "--level", "daily:tomorrow" }, "--level daily expects a date")]
    [InlineData(new[] { "--level", "daily:2027-3-14" }, "--level daily expects a date")]
    [InlineData(new[] { "--level", "endless" }, "--level expects daily, daily:YYYY-MM-DD or endless:DIFFICULTY[:NUMBER], not \"endless\"")]
    [InlineData(new[] { "--level", "endless:godlike" }, "--level endless expects a difficulty, easy, normal, hero, legend or master, not \"godlike\"")]
    [InlineData(new[] { "--level", "endless:4" }, "--level endless expects a difficulty")]
    [InlineData(new[] { "--level", "endless:hero:0" }, "--level endless:hero expects a board number, 1 or more, not \"0\"")]
    [InlineData(new[] { "--level", "endless:hero:x" }, "--level endless:hero expects a board number")]
    [InlineData(new[] { "--level", "endless:hero:1:2" }, "--level expects daily")]
    [InlineData(new[] { "--code" }, "--code needs a value")]
    [InlineData(new[] { "--code", " " }, "--code needs a board code")]
    [InlineData(new[] { "--board", "" }, "--board needs a file name")]
    [InlineData(new[] { "--code", Code4_100, "--level", "1-1" }, "--level and --code cannot go together: the game opens one board")]
    [InlineData(new[] { "--board", "b.txt", "--code", Code4_100 }, "--code and --board cannot go together")]
    public void Bad_board_flags_name_the_fault_in_one_line(string[] args, string message)
    {
        var r = LaunchOptions.Parse(args);
        // A refused command line yields no options at all, so a caller has to look at Error before
        // using them.
        Assert.Null(r.Options);
        Assert.Contains(message, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    /// <summary>
    /// Only for arguments that Parse accepts: after a refusal Options is null, and the test would
    /// break inside ReadBoard instead of showing the parser's message.
    /// </summary>
    private static (LaunchOptions Options, string? Error) Read(params string[] args) => GameEntry.ReadBoard(LaunchOptions.Parse(args).Options!);

    [Fact]
    public void A_code_and_a_board_file_are_read_before_the_window_opens()
    {
        // Codes are read in either case: the lower-cased one encodes back to the upper-case form.
        var (options, error) = Read("--code", Code4_100.ToLowerInvariant());
        Assert.Null(error);
        Assert.Equal(Code4_100, BoardCode.Encode(options.Board!.Board!));
        Assert.Equal(BoardKind.Code, options.Board.Kind);

        using var dir = new TempDirectory();
        var file = Path.Combine(dir.Path, "my-board.txt");
        // Two filled tubes and a dash for an empty one make the three tubes expected below. The
        // title comes from the file name without its extension.
        File.WriteAllText(file, "height 2\n1 2\n2 1\n-\n");
        (options, error) = Read("--board", file);
        Assert.Null(error);
        Assert.Equal(3, options.Board!.Board!.TubeCount);
        Assert.Equal("my-board", options.Board.Title);
        Assert.Equal(BoardKind.File, options.Board.Kind);
    }

    [Theory]
    [InlineData("--code", "TS1C8HW2QMEATVTQHX9CBEX", "--code: the code is cut short: it has 23 characters, and a code of the board it starts with has 46")]
    [InlineData("--code", "TS2C8HW2QMEATVTQHX9CBEXC2FEQ9YG8T8JAZKP5E3SNBA", "--code: the code is of version 2, from a newer game: this game reads version 1 codes")]
    [InlineData("--code", "TS183BR00Y", "--code: the board is bigger than this game plays: 20 tubes, at most 16")]
    [InlineData("--code", "height 2\n1 2\n2 1\n-", "--code: not a board code: a board code starts with TS")]
    [InlineData("--board", "missing.txt", "--board: missing.txt: cannot read file: there is no such file")]
    public void A_bad_code_or_board_file_is_refused_in_one_line(string flag, string value, string message)
    {
        using var dir = new TempDirectory();
        // The file is looked for in an empty folder, yet the expected message holds only its name
        // and not the whole path.
        if (flag == "--board") value = Path.Combine(dir.Path, value);
        var (_, error) = Read(flag, value);
        Assert.Equal(message, error);
    }

    [Fact]
    public void A_board_file_with_a_fault_names_its_line()
    {
        using var dir = new TempDirectory();
        var file = Path.Combine(dir.Path, "b.txt");
        File.WriteAllText(file, "height 2\n1 2\n2 x\n-\n");
        Assert.Equal("--board: b.txt: line 3: \"2 x\": \"x\" is not a colour number", Read("--board", file).Error);
    }

    /// <summary>
    /// The number is how many boards autoplay must clear. Endless runs on from the board asked for:
    /// starting at 3 and clearing two ends on easy-4, and board 5 is then saved as the next.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "daily:2025-03-17" }, 1, "cleared daily-2025-03-17 in ")] // a Monday gone by
    [InlineData(new[] { "--level", "endless:easy:3" }, 2, "cleared endless-easy-4 in ")]
    [InlineData(new[] { "--code", "TS1C8HW2QMEATVTQHX9CBEXC2FEQ9YG8T8JAZKP5E3SNBR" }, 1, "cleared code in ")]
    [InlineData(new[] { "--board", "FILE" }, 1, "cleared file in ")]
    public void Autoplay_plays_the_board_each_flag_opens(string[] flag, int levels, string last)
    {
        using var dir = new TempDirectory();
        // FILE is swapped for a path that exists only at run time; the board is written in the
        // other cases too, where nothing reads it.
        var args = flag.Select(a => a == "FILE" ? Path.Combine(dir.Path, "b.txt") : a).ToArray();
        File.WriteAllText(Path.Combine(dir.Path, "b.txt"), "height 3\n1 2 1\n2 1 2\n-\n");
        var options = LaunchOptions.Parse(args.Concat(new[] { "--headless", "--autoplay", levels.ToString(), "--data-dir", Path.Combine(dir.Path, "data"), "--quit-after", "900" }).ToArray()).Options!;
        (options, var error) = GameEntry.ReadBoard(options);
        Assert.Null(error);
        var printed = new List<string>();
        int code = GameHost.RunHeadless(options, (w, o) =>
        {
            GameEntry.Install(w, o);
            // Install comes first, because the autoplayer is looked up among the services of the
            // world it sets up. Its lines are then collected in the list instead of being printed.
            if (w.GetService<TubeSort.Game.Automation.Autoplayer>() is { } auto) auto.Print = printed.Add;
        });
        Assert.Equal(0, code);
        Assert.Equal(levels, printed.Count(l => l.StartsWith("cleared ", StringComparison.Ordinal)));
        Assert.StartsWith(last, printed.Last(l => l.StartsWith("cleared ", StringComparison.Ordinal)));
        var prefs = File.ReadAllText(Path.Combine(dir.Path, "data", "prefs.json"));
        Assert.Contains($"\"LevelPlayed\": {levels}", prefs);
        // Boards opened by flag count as levels played, but the player's place in the chapters is
        // not set by them.
        Assert.DoesNotContain("\"CurrentChapter\": 1", prefs);
        // A month is saved as one number with a bit per day, the first day being bit 0: the 17th
        // sets bit 16, which is 65536.
        if (flag[1].StartsWith("daily")) Assert.Contains("\"Daily-202503\": " + (1 << 16), prefs);
        if (flag[1].StartsWith("endless")) Assert.Contains("\"Endless-Easy\": 5", prefs);
    }

    private sealed class TempDirectory : IDisposable
    {
        /// <summary>
        /// Inside this class Path means this property, so the framework's class needs its full
        /// name.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tubesort-flags-" + Guid.NewGuid().ToString("N")[..8]);
        public TempDirectory() => Directory.CreateDirectory(Path);
        /// <summary>
        /// An IOException while deleting is swallowed, so a file still in use does not fail a test
        /// that has passed.
        /// </summary>
        public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
    }
}
