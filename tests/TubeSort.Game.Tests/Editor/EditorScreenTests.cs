/*
 * Runs the editor inside a GameHarness and compares three views of it: the draft behind the
 * screen, the text and buttons on show, and the files or clipboard it leaves. Apart from the
 * preview test, each test gets the screen object from OpenEditor, acts through clicks, slots or
 * keys, and then reads the draft. A check does not finish within its click, so AwaitCheck has to
 * come before anything that uses the answer. Tubes count from 0 in the draft and in moves, but
 * from 1 in messages and object names.
 */
using TubeSort.Game.Automation;
using TubeSort.Game.Boards;
using TubeSort.Game.Editor;
using TubeSort.Game.Flow;
using TubeSort.Game.LevelFiles;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Editor;

/// <summary>The board editor in the game, driven as a player drives it: taps, drags, keys, the clipboard, the check and its answers.</summary>
public class EditorScreenTests
{
    /// <summary>
    /// Balls are listed from the bottom up. The array is a copy taken at the call, so it has to be
    /// read again after an edit.
    /// </summary>
    private static int[] Tube(GameHarness h, int i) => h.Editor().Draft.Tube(i).ToArray();

    [Fact]
    public void Taps_and_drags_fill_the_tubes_and_the_editor_says_what_is_wrong_until_it_is_a_board()
    {
        using var h = new GameHarness();
        var e = h.OpenEditor();
        Assert.Equal((6, 4, 4), (e.Draft.TubeCount, e.Draft.Height, e.Draft.Colours));
        Assert.StartsWith("Colour 1 (red) has no balls yet; it needs 4", e.StatusText);
        Assert.False(e.CheckButton!.Interactable);

        h.PickColour(2);
        h.TapSlot(0, 3);                        // high in an empty tube: the ball rests at the bottom
        Assert.Equal(new[] { 2 }, Tube(h, 0));
        // Crosses three slots of tube 1 and two of tube 2, one ball for each slot. With the ball
        // already in tube 0 that makes 1 + 3 + 2 = 6 of colour 2, which is 2 over the 4 that fit
        // one tube.
        h.DragSlots((1, 0), (1, 1), (1, 2), (2, 2), (2, 3));
        Assert.Equal(new[] { 2, 2, 2 }, Tube(h, 1));
        Assert.Equal(new[] { 2, 2 }, Tube(h, 2));
        Assert.Contains("Colour 2 (blue) has 6 balls, more than the 4 of one full tube: take 2 away", e.StatusText);
        h.Click("EditUndo");                     // the whole drag is one edit
        Assert.Empty(Tube(h, 1));
        Assert.Empty(Tube(h, 2));

        // The undo took back the drag only, so the first tapped ball is still in tube 0 for the
        // eraser to remove.
        h.Click("Eraser");
        h.TapSlot(0, 0);
        Assert.Empty(Tube(h, 0));
        // Four colours of 4 balls fill four of the six tubes and leave two empty, which is why
        // exactly four tubes become overfull when the height drops.
        h.Click("FillRest");
        Assert.Empty(e.Draft.Faults());
        Assert.StartsWith("Ready: 4 colours in 6 tubes of 4.", e.StatusText);
        Assert.True(e.CheckButton.Interactable);

        h.Click("HeightLess");                   // the balls stay: four tubes are now overfull
        Assert.Contains("Tube 1 holds 4 balls, more than the height 3", e.StatusText);
        Assert.False(e.CheckButton.Interactable);
        // Faults with colour 0 belong to tubes and not to a colour. Their tube numbers are
        // indexes, so the "Tube 1" of the message is 0 here.
        Assert.Equal(new[] { 0, 1, 2, 3 }, e.Faults.Where(f => f.Colour == 0).SelectMany(f => f.Tubes));
        // Three clicks take the board from 6 tubes to 3, one fewer than its 4 colours need. The
        // overfull tubes are still there, so StartsWith also shows that the tube count is reported
        // first.
        h.Click("TubesLess"); h.Click("TubesLess"); h.Click("TubesLess");
        Assert.StartsWith("4 colours need 4 tubes, one each, and the board has 3", e.StatusText);
    }

    [Fact]
    public void A_checked_board_is_watched_move_by_move_and_its_moves_copied()
    {
        var copied = new List<string>(); // the system clipboard
        using var h = new GameHarness(copyToClipboard: copied.Add);
        var e = h.OpenEditor();
        h.Click("FillRest");
        h.Click("CheckButton");
        var a = h.AwaitCheck();
        Assert.Equal(CheckOutcome.Solvable, a.Outcome);
        // Proves the same board again outside the editor, so the answer's length is compared with
        // a separate run and not with itself.
        Assert.Equal(BoardProof.Prove(e.Draft.ToBoard().ToPuzzle()).Moves.Count, a.Length);
        Assert.Equal($"Solvable in {a.Length} moves", h.World.Find("CheckTitle")!.GetComponent<Text>()!.Value);

        h.Click("WatchButton");
        Assert.True(h.Shown(EditorScreens.PlaybackName));
        var playback = e.Playback!;
        var m = a.Moves[0];
        // Moves hold tube indexes and captions count from 1, hence the + 1 on both tubes.
        Assert.Equal($"Move 1 of {a.Length}: tube {m.From + 1} \u2192 tube {m.To + 1}", h.World.Find("PlaybackCaption")!.GetComponent<Text>()!.Value);
        Assert.Equal(m, playback.View!.Marked);
        // Two steps on and one back leave step 1, with one move made. The marked move is the one
        // to come, so it is Moves[1].
        h.Click("NextMove"); h.Click("NextMove"); h.Click("PrevMove");
        Assert.Equal(1, playback.Current!.Step);
        Assert.Equal(a.Moves[1], playback.View.Marked);

        h.Click("Faster"); h.Click("Faster");    // 2, then 4 and 8 moves a second
        Assert.Equal(8f, playback.Speed);
        h.Click("PlayPause");
        // At 8 moves a second a step takes 0.125 s, or slightly more once rounded up to whole
        // frames. Allowing 0.15 s a move, for all the moves although one is already made, plus
        // half a second, covers that rounding.
        h.Advance(a.Length * 0.15f + 0.5f); // a step every 8 frames at 8 a second
        Assert.True(playback.Current.AtEnd);
        Assert.False(playback.Playing);
        Assert.Null(playback.View.Marked);
        Assert.Equal($"Sorted in {a.Length} moves", h.World.Find("PlaybackCaption")!.GetComponent<Text>()!.Value);

        h.Click("CopyMoves");
        // Assert.Single returns the only element, so this checks both that one copy was made and
        // that it matches the harness's own clipboard.
        Assert.Equal(h.ClipboardText(), Assert.Single(copied));
        var lines = h.ClipboardText()!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One heading line comes before the moves, so lines[1] is the first move.
        Assert.Equal(a.Length + 1, lines.Length);
        Assert.Equal($"1. tube {m.From + 1} \u2192 tube {m.To + 1}", lines[1]);
        Assert.Equal("Moves copied", Notices.For(h.World).Current?.Title);

        h.Click("PlaybackBack");
        Assert.True(h.Shown(EditorScreens.EditorName));
    }

    [Fact]
    public void A_checked_board_is_played_with_a_hint_and_its_best_and_leaving_it_comes_back_to_the_editor()
    {
        using var h = new GameHarness();
        // Values a fresh start would not have, so the last assertion can tell that playing a made
        // board left the chapter position untouched.
        h.Prefs.SetInt(Keys.CurrentChapter, 2);
        h.Prefs.SetInt(Keys.CurrentLevel, 7);
        var e = h.OpenEditor();
        h.Click("FillRest");
        // Taken before play, to compare with the draft after coming back.
        var board = e.Draft.ToBoard();
        h.Click("CheckButton");
        var a = h.AwaitCheck();
        h.Click("PlayBoardButton");
        Assert.False(h.Shown(EditorScreens.EditorName));
        Assert.Equal("Level made", h.Board!.GameObject.Name);
        Assert.Equal("Your board", h.Ui.InGame_Screen_Text!.Value);
        Assert.Equal(a.Length, BoardPlay.InPlay(h.World)!.Shortest);

        h.Frames(3);
        h.AwaitAnalysis();
        h.Click("HintButton");
        h.AwaitAnalysis();
        var hint = h.Assistant().HintShown ?? throw new InvalidOperationException("no hint shown");
        Assert.Equal(a.Length - 1, BoardProof.Prove(board.ToPuzzle().Apply(hint)).Moves.Count); // a move of a shortest solution

        // The solver reports how many moves it made. That need not be the shortest number, so the
        // stars below are only held to the range 1 to 3.
        int moves = h.SolveBoard();
        h.RunUntil(() => h.Shown("NextButton"), 20, "the Next button");
        var clear = h.Assistant().LastClear!;
        // The cast gives both tuples the same type, because the clear's Shortest can be null.
        Assert.Equal((moves, (int?)a.Length), (clear.Moves, clear.Shortest));
        Assert.InRange(clear.Stars, 1, 3);
        h.Click("NextButton");
        Assert.True(h.Shown(EditorScreens.EditorName));
        Assert.Equal(board, e.Draft.ToBoard());
        Assert.Equal((2, 7), (h.Prefs.GetInt(Keys.CurrentChapter), h.Prefs.GetInt(Keys.CurrentLevel))); // the chapters are left alone
    }

    [Fact]
    public void The_check_answers_no_solution_and_undecided_and_cancel_leaves_nothing_claimed()
    {
        using var h = new GameHarness();
        var e = h.OpenEditor();
        // Looks the title up again at each call, so it reads what the panel shows at that moment.
        string Title() => h.World.Find("CheckTitle")!.GetComponent<Text>()!.Value;

        h.SetClipboard(EditorPreview.NoSolution);
        h.Click("PasteBoard");
        h.Click("CheckButton");
        Assert.Equal(CheckOutcome.NoSolution, h.AwaitCheck().Outcome);
        Assert.Equal("No solution", Title());
        Assert.False(h.Shown("WatchButton"));
        h.Click("CheckClose");

        h.SetClipboard(BoardText.Write(TubeBoard.FromLevel(LevelDirectory.Shipped.Load("4-100"))));
        h.Click("PasteBoard");
        // A single budget of 100 is too small to settle this board, so the check ends without an
        // answer either way.
        e.CheckBudgets = [100];
        h.Click("CheckButton");
        Assert.Equal(CheckOutcome.Undecided, h.AwaitCheck().Outcome);
        Assert.Equal("Not decided", Title());
        h.Click("CheckClose");

        // a search that runs until it is called off
        var started = new ManualResetEventSlim();
        // Reports progress before it signals, so the numbers are already handed over when the test
        // goes on. It then blocks until cancelled. The 30-second limit turns a cancellation that
        // never arrives into a TimeoutException instead of a hung test run.
        e.Prover = (_, _, cancel, progress) =>
        {
            progress(new ProofProgress(0, 1, 1234, 100));
            started.Set();
            cancel.WaitHandle.WaitOne(TimeSpan.FromSeconds(30));
            cancel.ThrowIfCancellationRequested();
            throw new TimeoutException("never called off");
        };
        h.Click("CheckButton");
        // The click has returned while the prover is still blocked, so the search runs on another
        // thread. Waiting for the signal makes sure it has really begun before it is cancelled.
        Assert.True(started.Wait(10_000));
        // Progress arrives from the other thread and needs a frame to reach the panel.
        h.Frames(2);
        // The count and the limit are the ones passed to ProofProgress above. They are shown as
        // given, even though 1,234 is more than 100.
        Assert.Contains("1,234 positions searched of at most 100", h.World.Find("CheckMessage")!.GetComponent<Text>()!.Value);
        // While the search runs the panel can be cancelled but not closed.
        Assert.False(h.Shown("CheckClose"));
        h.Click("CheckCancel");
        Assert.Equal(CheckOutcome.Cancelled, h.AwaitCheck().Outcome);
        Assert.Equal("Check called off", Title());
        Assert.Equal(CheckOutcome.Undecided, e.LastAnswer!.Outcome); // the cancelled check claims nothing
    }

    public static TheoryData<string, string> BadPastes => new()
    {
        { "height 4\n1 2 3 4\n4 3 x 1\n", "Line 3: \"4 3 x 1\": \"x\" is not a colour number." },
        { "height 3\n1 1 2 2\n2 1\n-\n", "Line 2: \"1 1 2 2\": tube 1 holds 4 balls, more than the height 3." },
        { "TS1C8HW2QMEATVTQHX9CBEXC2FEQ9YG8T8JAZKP5E3SNBU", "Mistyped code: \"U\" (character 46) is not used in board codes." },
        { "hello", "Not a board: a board code starts with TS, and a plain-text board with a line \"height H\"." },
    };

    [Theory]
    [MemberData(nameof(BadPastes))]
    public void An_unreadable_paste_says_which_line_is_wrong_and_why_and_leaves_the_board_alone(string text, string message)
    {
        using var h = new GameHarness();
        var e = h.OpenEditor();
        // One ball goes in first, so that a board left alone can be told from one that was cleared
        // or replaced.
        h.PickColour(3);
        h.TapSlot(0, 0);
        h.SetClipboard(text);
        h.Click("PasteBoard");
        var d = h.CurrentDialog();
        Assert.Equal("This board cannot be pasted", d?.Title);
        Assert.Equal(message, d?.Message);
        h.DismissAlert();
        Assert.Equal(new[] { 3 }, Tube(h, 0));
    }

    [Fact]
    public void A_pasted_board_keeps_its_comment_as_its_name_in_my_boards()
    {
        // Declared before the harness and so disposed after it: the folder outlives the game that
        // writes to it.
        using var dir = new TempDir();
        using var h = new GameHarness(dir.Path);
        var e = h.OpenEditor();
        h.SetClipboard(EditorPreview.Level4_100);
        h.Click("PasteBoard");
        Assert.Equal((14, 5, 12), (e.Draft.TubeCount, e.Draft.Height, e.Draft.Colours));
        Assert.StartsWith("Pasted a plain-text board: 12 colours in 14 tubes of 5", e.StatusText);
        h.Click("CheckButton");
        var a = h.AwaitCheck();
        h.Click("KeepButton");
        // A new MyBoards reads the file itself, so this shows the board reached the disk and not
        // just the game's memory.
        var saved = new MyBoards(Path.Combine(dir.Path, MyBoards.FileName), h.World.Log).Boards.Single();
        Assert.Equal(("4-100, typed in", BoardVerdict.Solvable, a.Length), (saved.Name, saved.Verdict, saved.Best));

        // a code pastes too, with Ctrl+V
        h.Click("CheckClose");
        // Lower case, a hyphen and a space are all accepted in a code.
        h.SetClipboard("ts1c8-hw2qm eatvtqhx9cbexc2feq9yg8t8jazkp5e3snbr");
        // Empties the draft first, so the match below can only come from the paste.
        h.Click("ClearAll");
        h.Key(Key.V, ctrl: true);
        Assert.Equal(saved.Board, e.Draft.ToBoard());
    }

    [Fact]
    public void My_boards_opens_a_kept_board_in_the_editor_and_deletes_one_after_asking()
    {
        using var dir = new TempDir();
        using var h = new GameHarness(dir.Path);
        // The game's own list for this world, so boards kept here show up on the screen.
        var shelf = MyBoards.For(h.World);
        shelf.Keep(new TubeBoard(2, [[1, 2], [2, 1], []]), BoardVerdict.Solvable, 3, "small", out _);
        // Kept without a name, it becomes "Board 1" although it is second: the number counts given
        // names, not rows.
        shelf.Keep(BoardText.Parse(EditorPreview.NoSolution).Board!, BoardVerdict.NoSolution, 0, null, out _);
        var e = h.OpenEditor();
        h.Click("MyBoardsButton");
        Assert.True(h.Shown(EditorScreens.MyBoardsName));
        Assert.Equal("no solution", h.World.Find("BoardRow2")!.Transform.Find("OpenBoard2")!.Find("Best")!.GameObject.GetComponent<Text>()!.Value);

        h.Click("DeleteBoard1");
        h.ChooseInDialog("Keep it");
        Assert.Equal(2, shelf.Boards.Count);
        h.Click("DeleteBoard1");
        h.ChooseInDialog("Delete");
        Assert.Equal(new[] { "Board 1" }, new MyBoards(Path.Combine(dir.Path, MyBoards.FileName), h.World.Log).Boards.Select(b => b.Name));

        // a name typed on the keys: a space is a character here, Backspace takes one off, Enter keeps it
        h.Click("RenameBoard1");
        h.Type("x");
        h.Keys(Key.Backspace, Key.Backspace, Key.Backspace); // "Board 1x" to "Board"
        h.Pointer.PressKey(Key.Space);         // the key and its character come in the same frame
        h.Type(" one");
        h.Keys(Key.Enter);
        Assert.False(h.Shown("RenamePanel"));
        Assert.Equal("Board one", new MyBoards(Path.Combine(dir.Path, MyBoards.FileName), h.World.Log).Boards.Single().Name);
        Assert.Equal("Board one", h.World.Find("OpenBoard1")!.Transform.Find("Name")!.GameObject.GetComponent<Text>()!.Value);

        h.Click("OpenBoard1");
        Assert.True(h.Shown(EditorScreens.EditorName));
        Assert.Equal(BoardText.Parse(EditorPreview.NoSolution).Board, e.Draft.ToBoard());
    }

    [Fact]
    public void The_keys_fill_tubes_pick_colours_take_balls_off_and_undo()
    {
        using var h = new GameHarness();
        var e = h.OpenEditor();
        Assert.Equal("Tube1", h.Focused());
        h.Keys(Key.Enter, Key.Enter);           // colour 1, twice, into tube 1
        // The digit picks the colour, the arrow moves the focus, and Enter drops a ball into the
        // focused tube.
        h.Keys(Key.D3, Key.Right, Key.Enter);   // colour 3 into tube 2
        Assert.Equal("Tube2", h.Focused());
        Assert.Equal(new[] { 1, 1 }, Tube(h, 0));
        Assert.Equal(new[] { 3 }, Tube(h, 1));
        h.Keys(Key.Backspace);
        Assert.Empty(Tube(h, 1));
        h.Key(Key.Z, ctrl: true);
        Assert.Equal(new[] { 3 }, Tube(h, 1));
        // Delete takes off one ball, not the whole tube: two of colour 1 become one.
        h.Keys(Key.Left, Key.Delete);
        Assert.Equal(new[] { 1 }, Tube(h, 0));
        h.TabTo("FillRest");
        h.Keys(Key.Enter);
        Assert.True(e.Draft.IsBoard);
        h.TabTo("CheckButton");
        h.Keys(Key.Enter);
        h.AwaitCheck();
        Assert.Equal("WatchButton", h.Focused());
        // Escape backs out one layer at a time, first the check panel and then the editor.
        h.Keys(Key.Escape);
        Assert.False(h.Shown(EditorScreens.CheckPanelName));
        h.Keys(Key.Escape);
        Assert.True(h.Shown("GameMode_Screen"));
    }

    [Fact]
    public void The_editor_preview_writes_nothing()
    {
        using var dir = new TempDir();
        // The inner block closes the game before the files are looked for, so a write made on
        // shutdown would be caught too.
        using (var h = new GameHarness(dir.Path, show: "myboards"))
        {
            h.Frames(5);
            Assert.True(h.Shown(EditorScreens.MyBoardsName));
            // The folder is empty, so these three boards come from the preview and not from a
            // file.
            Assert.Equal(3, MyBoards.For(h.World).Boards.Count);
        }
        Assert.False(File.Exists(Path.Combine(dir.Path, MyBoards.FileName)));
        Assert.False(File.Exists(Path.Combine(dir.Path, "prefs.json")));
    }
}
