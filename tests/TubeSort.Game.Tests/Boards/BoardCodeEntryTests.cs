/*
 * Follows board codes through the running game, from the copy buttons to the code panel and on to
 * the board that opens. Tests reach the panel through the mode screen, enter text by typing or
 * pasting, and then check the panel's message, the board in play and the stored preferences. A
 * good code closes the panel and starts a run that is separate from the chapters. A bad one leaves
 * the panel open with a reason and changes nothing else. Expected codes come either from the
 * constant for level 4-100 or from encoding the same board again.
 */
using TubeSort.Game.Boards;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Input;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Boards;

/// <summary>Board codes in the game: "Copy code" on the clear screen and in the menu, "Enter code" typed or pasted, good and bad.</summary>
public class BoardCodeEntryTests
{
    /// <summary>
    /// The code of level 4-100's starting board, 46 characters long. The bad codes below are mostly
    /// cut or altered from it, so their character positions and lengths depend on this exact text.
    /// </summary>
    private const string Code4_100 = "TS1C8HW2QMEATVTQHX9CBEXC2FEQ9YG8T8JAZKP5E3SNBR";

    /// <summary>
    /// The cast to the concrete toolkit gives the tests ClipboardText, the text last copied.
    /// </summary>
    private static LocalMobileToolkit Toolkit(GameHarness h) => (LocalMobileToolkit)h.World.Service<IMobileToolkit>();

    /// <summary>
    /// Needs the code panel to exist already, so call it after OpenPanel or a click on
    /// EnterCodeButton.
    /// </summary>
    private static CodePanel Panel(GameHarness h) => h.Boards().CodePanel!.GetComponent<CodePanel>()!;

    private static void OpenPanel(GameHarness h)
    {
        h.ToModes();
        h.Click("EnterCodeButton");
        Assert.True(h.Shown("Code_Panel"));
    }

    [Fact]
    public void Copy_code_in_the_menu_puts_the_code_of_the_level_in_play_on_the_clipboard()
    {
        // Collects what the game hands to the clipboard callback. Comparing it with a one-item
        // array also proves that a single click copies once.
        var copied = new List<string>();
        using var h = new GameHarness(level: "4-100", copyToClipboard: copied.Add);
        h.TapTube(0); h.SettleBoard(); h.TapTube(12); h.SettleBoard(); // a move made: the code is still the board's start
        h.Click("MenuButton");
        h.Frames(20);
        h.Click("MenuCopyCode");
        Assert.Equal(new[] { Code4_100 }, copied);
        Assert.Equal(Code4_100, Toolkit(h).ClipboardText);
        Assert.Equal(46, Code4_100.Length);
        Assert.Equal("Board code copied", Notices.For(h.World).Current?.Title);
        Assert.StartsWith(Code4_100, Notices.For(h.World).Current?.Message);
    }

    [Fact]
    public void Copy_code_on_the_clear_screen_gives_the_code_that_opens_the_same_board()
    {
        using var h = new GameHarness(level: "1-4");
        h.SolveBoard();
        h.RunUntil(() => h.Shown("NextButton"), 20, "the Next button");
        h.Click("ClearCopyCode");
        var code = Toolkit(h).ClipboardText!;
        // The expected code is worked out from the shipped level file, so it must equal the code
        // of the starting board even though the board has just been solved.
        Assert.Equal(BoardCode.Encode(TubeBoard.FromLevel(LevelFile.Load(Path.Combine(TubeSort.Platform.Storage.ShippedContent.Folder, "Levels", "1-4.json")))), code);
        // the code, pasted back in, opens that board again, as a board of its own
        h.Click("NextButton");
        h.Advance(0.5f);
        h.Click("MenuButton");
        h.Frames(20);
        h.Click("HomeButton");
        h.Advance(0.8f);
        h.Click("EnterCodeButton");
        h.Click("CodePaste");
        Assert.False(h.Shown("Code_Panel"));
        Assert.Equal("Level code", h.Board!.GameObject.Name);
        Assert.Equal("Shared board", h.Ui.InGame_Screen_Text!.Value);
        // Compares codes rather than objects: the reopened board encodes to the text that was
        // pasted, which shows that the round trip lost nothing.
        Assert.Equal(code, BoardPlay.InPlay(h.World)!.Code);
    }

    [Fact]
    public void A_typed_code_opens_its_board_proven_in_the_background_and_leaves_the_chapters_alone()
    {
        using var h = new GameHarness();
        // Arbitrary chapter progress, set so that the last assertion can show that playing and
        // clearing a shared board left it alone.
        h.Prefs.SetInt(Keys.CurrentChapter, 4);
        h.Prefs.SetInt(Keys.CurrentLevel, 12);
        OpenPanel(h);
        var code = BoardCode.Encode(TubeBoard.FromLevel(EndlessBoard.For(EndlessDifficulty.Normal, 3)));
        // typed as a player might: lower case, in groups, with a slip put right
        h.Type(code[..10].ToLowerInvariant() + "-");
        h.Type("x");
        h.Keys(Key.Backspace);
        h.Type(code[10..]);
        // The panel keeps the text as typed, with its lower case and hyphen; the code is still
        // accepted when Enter is pressed.
        Assert.Equal(code[..10].ToLowerInvariant() + "-" + code[10..], Panel(h).Entered);
        h.Keys(Key.Enter);
        Assert.False(h.Shown("Code_Panel"));
        var board = BoardPlay.InPlay(h.World)!;
        Assert.Equal(BoardKind.Code, board.Kind);
        Assert.Null(board.Shortest); // a code carries no proof: it is made as the board opens
        var run = (SingleBoardRun)h.Boards().Run!;
        // Waits for the background solver, then runs two frames so the game can take up the
        // result. Without the wait, Shortest could still be null at the check.
        run.WaitForProof();
        h.Frames(2);
        // The endless board comes with its own solution, whose length gives the expected best
        // independently of the proof made for the code.
        int expected = EndlessBoard.Board(EndlessDifficulty.Normal, 3).Solution.Count;
        Assert.Equal(expected, board.Shortest);
        Assert.Equal($"Best possible: {expected} moves", Notices.For(h.World).Current?.Title);
        int moves = h.SolveBoard();
        h.RunUntil(() => h.Shown("NextButton"), 20, "the Next button");
        var result = h.Ui.levelClear_Screen!.GetComponentInChildren<TubeSort.Game.PlayAids.ClearResult>()!;
        h.Frames(2);
        Assert.Equal(TubeSort.Game.Flow.LevelRecords.ResultLine(moves, expected), result.Line!.Value);
        Assert.Equal("Shared board", h.Ui.LevelClear_Screen_Text!.Value);
        // A code run is a single board, so Next leads back to the mode screen instead of to
        // another level.
        h.Click("NextButton");
        h.Frames(2);
        Assert.True(h.Shown("GameMode_Screen"));
        Assert.Equal((4, 12), (h.Prefs.GetInt(Keys.CurrentChapter), h.Prefs.GetInt(Keys.CurrentLevel)));
    }

    /// <summary>
    /// Each row holds a label, the text to enter and the exact message. Positions in messages count
    /// from 1: index 9 of the constant is replaced by U and reported as character 10. The swap
    /// exchanges indexes 20 and 21, B and E, which leaves the length right and only the check
    /// character to notice. One extra 7 makes 47 characters against 46. Where a fault would also
    /// upset the check character, the more telling reason is expected.
    /// </summary>
    public static TheoryData<string, string, string> BadCodes() => new()
    {
        { "cut short", Code4_100[..30], "The code is cut short: it has 30 characters, and a code of the board it starts with has 46." },
        { "mistyped check", Code4_100[..^1] + "S", "Mistyped code: its check character does not match (a character is wrong, or two are swapped)." },
        { "swapped neighbours", Code4_100[..20] + Code4_100[21] + Code4_100[20] + Code4_100[22..], "Mistyped code: its check character does not match (a character is wrong, or two are swapped)." },
        { "a letter codes do not use", Code4_100[..9] + "U" + Code4_100[10..], "Mistyped code: \"U\" (character 10) is not used in board codes." },
        { "unknown version", "TS2C8HW2QMEATVTQHX9CBEXC2FEQ9YG8T8JAZKP5E3SNBA", "The code is of version 2, from a newer game: this game reads version 1 codes." },
        { "oversized", "TS183BR00Y", "The board is bigger than this game plays: 20 tubes, at most 16." },
        { "too tall", "TS1AH140000A", "The board is bigger than this game plays: tubes of height 10, at most 8." },
        { "something stuck to it", Code4_100 + "7", "The code is too long: it has 47 characters, and a code of the board it starts with has 46; is something stuck to its end?" },
        { "not a code", "hello there", "Not a board: a board code starts with TS, and a plain-text board with a line \"height H\"." },
    };

    /// <summary>
    /// A refusal must be free of side effects: no run, no board, the same preferences, and one log
    /// line for it. The label in what only names the failing case.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_code_gets_its_message_and_nothing_else_happens(string what, string code, string message)
    {
        using var h = new GameHarness();
        OpenPanel(h);
        var before = h.Prefs.Snapshot();
        // Remembers how many lines were logged so far, so the later count looks only at those the
        // refusal adds.
        int lines = h.LogLines.Count;
        h.Type(code);
        h.Click("CodeOpen");
        Assert.True(h.Shown("Code_Panel"), what);
        Assert.Equal(message, Panel(h).Message!.Value);
        Assert.Equal(message, Panel(h).Refusal);
        Assert.Null(h.Boards().Run);
        Assert.Null(h.Board);
        Assert.Equal(before, h.Prefs.Snapshot());
        Assert.Single(h.LogLines.Skip(lines), l => l.StartsWith("code: refused: ", StringComparison.Ordinal));
        // typing again puts the prompt back; the panel closes with Esc, and the mode screen is as it was
        h.Type("x");
        Assert.Equal(CodePanel.Prompt, Panel(h).Message!.Value);
        h.Keys(Key.Escape);
        Assert.False(h.Shown("Code_Panel"));
        Assert.True(h.Shown("GameMode_Screen"));
    }

    [Fact]
    public void An_empty_clipboard_is_said_and_a_pasted_plain_text_board_opens()
    {
        // The harness reads this variable through the delegate at each paste, so assigning it
        // later changes what the next paste finds.
        string? clipboard = null;
        using var h = new GameHarness(readClipboard: () => clipboard);
        OpenPanel(h);
        h.Click("CodePaste");
        Assert.Equal("The clipboard holds no text to read a board from.", Panel(h).Message!.Value);
        // The # line is skipped, and "-" stands for an empty tube, so three filled tubes and one
        // empty one give the four stacks checked below.
        clipboard = "# three colours\nheight 2\n1 2\n2 3\n3 1\n-\n";
        h.Click("CodePaste");
        Assert.False(h.Shown("Code_Panel"));
        Assert.Equal("Pasted board", h.Ui.InGame_Screen_Text!.Value);
        Assert.Equal(4, h.Board!.stackClass.Length);
    }

    /// <summary>
    /// Tube i holds colours i + 1 and (i + 1) % 13 + 1, so the first is 1 and 2 and the last filled
    /// one 13 and 1, and each colour appears twice. Fifteen tubes of height 2 stay within the
    /// limits of 16 and 8, so the code itself is accepted and only the missing ball template can
    /// stop the board.
    /// </summary>
    [Fact]
    public void A_board_with_colours_past_the_ball_art_is_refused_with_the_builders_message()
    {
        using var h = new GameHarness();
        // thirteen colours, two of each, mixed, and two empty tubes
        var board = new TubeBoard(2, Enumerable.Range(0, 15).Select(i => i < 13 ? new[] { i + 1, (i + 1) % 13 + 1 } : Array.Empty<int>()));
        var code = BoardCode.Encode(board);
        OpenPanel(h);
        h.Type(code);
        h.Keys(Key.Enter);
        // The test asks the game whether colour 13 has a template and expects the matching result,
        // so adding that art does not break it.
        if (h.World.Templates.LoadPrototype("Characters/Ch13") == null)
        {
            Assert.Equal("Colour 13 has no ball template (Characters/Ch13).", Panel(h).Refusal);
            Assert.Null(h.Boards().Run);
        }
        else
        {
            // once the thirteenth ball has its art, the board plays
            Assert.Equal("Level code", h.Board!.GameObject.Name);
        }
    }
}
