/*
 * Drives the game by keys and controller and checks which screen owns the focus, which control has
 * it, and where each press leads. The Cases table describes one screen per row; Names feeds its
 * keys to a single theory, which opens the row's game, walks its order with Tab and leaves with
 * Esc. Played, OnBoard, Cleared and Checked bring a game to the state a row needs. The later tests
 * follow longer paths, and the last one plays from consent to the shop with SolveByKeys and
 * TapByKey. A game is opened for each run and disposed by the test that uses it.
 */
using TubeSort.Game.Ads;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.PlayAids;
using TubeSort.Game.Screens;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Screens;

/// <summary>Every screen and panel by keys and controller: its focus order, its first control, and where Esc leads.</summary>
public class ScreenFocusTests
{
    /// <summary>How to open a screen, who then has the keys, the first focus, the order, and what Esc leaves.</summary>
    public sealed record Case(Func<GameHarness> Open, string Owner, string First, string[] Order, Func<GameHarness, bool> AfterEsc, string EscLeads);

    /// <summary>
    /// Sets LevelPlayed so that Play leads to the modes; without it, as in a plain GameHarness,
    /// Play starts the tutorial. The preference is set after the game has started, which is early
    /// enough because it matters when Play is pressed. The caller owns the harness and disposes it.
    /// </summary>
    private static GameHarness Played(string? level = null, AdNetworkOptions? ads = null)
    {
        var h = new GameHarness(level: level, ads: ads);
        h.Prefs.SetInt(Keys.LevelPlayed, 1);
        return h;
    }

    /// <summary>
    /// Runs the action after three frames on level 1-1, so that it acts on a board already in play,
    /// and hands the harness back still open.
    /// </summary>
    private static GameHarness OnBoard(Action<GameHarness> then)
    {
        var h = Played("1-1");
        h.Frames(3);
        then(h);
        return h;
    }

    /// <summary>
    /// Waits for NextButton because the clear screen types its message first. The extra frame comes
    /// before anything reads the focus.
    /// </summary>
    private static GameHarness Cleared()
    {
        var h = Played("1-1");
        h.SolveBoard();
        h.RunUntil(() => h.Shown("NextButton"), 20, "the typed message");
        h.Frames();
        return h;
    }

    /// <summary>
    /// Open is a delegate, so no game starts until a row is run. Order may list just the first
    /// controls, as the test compares no more than the row names. AfterEsc may itself move the game
    /// on: the menu's row advances 0.4 to let the closing finish before it looks. The consent row
    /// returns the same harness from both branches, the wait being made for its effect, so a panel
    /// that fails to come is caught by the test's check of the owner.
    /// </summary>
    public static readonly Dictionary<string, Case> Cases = new()
    {
        ["start"] = new(() => Played(), "Start_Screen", "PlayButton",
            new[] { "PlayButton", "ShopButtonStart", "MusicToggle", "SoundToggle", "DailyButton", "MoreGames" },
            h => h.CurrentDialog()?.Title == QuitPrompt.Title, "the quit question"),
        ["modes"] = new(() => { var h = Played(); h.Click("PlayButton"); return h; }, "GameMode_Screen", "Chapter1",
            new[] { "ModesBack", "Chapter1", "Chapter2", "Chapter3", "Chapter4", "Endless", "EnterCodeButton", "MakeBoard" },
            h => h.Shown("Start_Screen") && !h.Shown("GameMode_Screen"), "the start screen"),
        ["levels"] = new(() => { var h = Played(); h.Click("PlayButton"); h.Click("Chapter1"); h.Advance(0.4f); return h; }, "LevelView_Screen", "1",
            new[] { "LevelsBack", "1", "2", "3", "4", "5", "6" },
            h => h.Shown("GameMode_Screen") && !h.Shown("LevelView_Screen"), "the modes"),
        ["board"] = new(() => OnBoard(_ => { }), "InGame_Screen", "MenuButton",
            new[] { "MenuButton", "RestartButton", "HintButton", "SkipLevel", "UndoButton" },
            h => h.Shown("InGame_Menu"), "the menu"),
        ["tutorial"] = new(() => { var h = new GameHarness(); h.Keys(Key.Enter); h.Frames(3); return h; }, "InGame_Screen", "SkipTutorial",
            new[] { "SkipTutorial" },
            h => h.Shown("InGame_Menu"), "the menu"),
        ["menu"] = new(() => OnBoard(h => { h.Click("MenuButton"); h.Advance(0.4f); }), "InGame_Menu", "ResumeButton",
            new[] { "CloseMenu", "MusicButton", "SoundButton", "ShareButton", "ReviewButton", "LargeSymbolsButton", "TextSizeButton", "MenuCopyCode", "HomeButton", "ResumeButton" },
            h => { h.Advance(0.4f); return !h.Shown("InGame_Menu"); }, "the board"),
        ["more"] = new(() => OnBoard(h => { h.Ui.UndoMore5!.SetActive(true); h.Frames(); }), "UndoMore5", "MoreWatch",
            new[] { "MoreWatch", "MoreClose" },
            h => !h.Shown("UndoMore5") && h.DesignEventNames().Contains("FreeUndo_dismissed"), "the board, the offer dismissed"),
        ["undo"] = new(() => OnBoard(h => { h.Ui.UndoPenel!.SetActive(true); h.Frames(); }), "UndoPenel", "UndoWatch",
            new[] { "UndoClose", "UndoWatch" },
            h => !h.Shown("UndoPenel") && h.DesignEventNames().Contains("FreeUndo_dismissed"), "the board, the offer dismissed"),
        ["clear"] = new(Cleared, "levelClear_Screen", "NextButton",
            new[] { "ClearShareButton", "ClearReviewButton", "ClearCopyCode", "NextButton", "ShopButton" },
            h => !h.Shown("levelClear_Screen") && h.Game.LevelNumber == 2, "the next level"),
        ["offer"] = new(() => { var h = Played("1-2"); h.SolveBoard(); h.Advance(0.6f); return h; }, "SkipModePenel", "LetsTry",
            new[] { "LetsTry", "Decline" },
            h => !h.Shown("SkipModePenel") && h.DesignEventNames().Contains("GoToNormalMode_dismissed") && h.Game.LevelNumber == 3, "the next level of the mode"),
        ["gift"] = new(() => { var h = Played(); h.Click("ShopButtonStart"); h.Advance(0.4f); return h; }, "SnowGiftPanel", "GiftBox",
            new[] { "GiftClose", "GiftBox" },
            h => !h.Shown("SnowGiftPanel") && h.Shown("Start_Screen"), "the start screen"),
        ["shop"] = new(() => { var h = Played(); h.Prefs.SetInt(Keys.SnowGift, 1); h.Click("ShopButtonStart"); h.Advance(0.8f); return h; }, "Shop_Screen", "Ch1",
            new[] { "ShopBack", "Ch1", "Ch2", "Ch3", "Ch4", "Ch5", "Ch6", "Ch7", "Ch8", "Ch9", "Ch10" },
            h => !h.Shown("Shop_Screen") && h.Shown("Start_Screen"), "the start screen"),
        ["daily"] = new(() => { var h = Played(); h.Click("DailyButton"); h.Frames(); return h; }, "Daily_Screen", "DailyPlayToday",
            new[] { "DailyBack", "DailyPrevMonth" },
            h => h.Shown("Start_Screen") && !h.Shown("Daily_Screen"), "the start screen"),
        ["endless"] = new(() => { var h = Played(); h.Click("PlayButton"); h.Advance(0.8f); h.Click("Endless"); h.Advance(0.8f); return h; }, "Endless_Screen", "Endless-Easy",
            new[] { "EndlessBack", "Endless-Easy", "Endless-Normal", "Endless-Hero" }, // the arrows only once there is an earlier board
            h => h.Shown("GameMode_Screen") && !h.Shown("Endless_Screen"), "the modes"),
        ["code"] = new(() => { var h = Played(); h.Click("PlayButton"); h.Advance(0.8f); h.Click("EnterCodeButton"); h.Frames(); return h; }, "Code_Panel", "CodeOpen",
            new[] { "CodeClose", "CodePaste", "CodeOpen" },
            h => h.Shown("GameMode_Screen") && !h.Shown("Code_Panel"), "the modes"),
        ["consent"] = new(() => new GameHarness(ads: new AdNetworkOptions { Mode = AdNetworkMode.NoFill, Consent = ConsentDialogState.Applies }) is var h
                && h.RunUntilTrue(() => h.ConsentShown) ? h : h, "GDPRPanel", "GDPRPlay",
            new[] { "ConsentToggle", "PrivacyLink", "GDPRPlay" },
            h => h.CurrentDialog()?.Title == QuitPrompt.Title, "the quit question"),
        ["editor"] = new(() => { var h = Played(); h.OpenEditor(); return h; }, "Editor_Screen", "Tube1",
            new[] { "EditorBack", "MyBoardsButton", "Tube1", "Tube2", "Tube3", "Tube4", "Tube5", "Tube6",
                "TubesLess", "TubesMore", "HeightLess", "HeightMore", "ColoursLess", "ColoursMore", "Colour1", "Colour2", "Colour3", "Colour4",
                "EditUndo", "Eraser", "ClearTube", "FillRest", "ClearAll", "PasteBoard" },
            h => h.Shown("GameMode_Screen") && !h.Shown("Editor_Screen"), "the modes"),
        ["check"] = new(Checked, "CheckPanel", "WatchButton",
            new[] { "WatchButton", "PlayBoardButton", "KeepButton", "CheckClose" },
            h => !h.Shown("CheckPanel") && h.Shown("Editor_Screen"), "the editor"),
        ["playback"] = new(() => { var h = Checked(); h.Click("WatchButton"); return h; }, "Playback_Screen", "PlayPause",
            new[] { "PlaybackBack", "PrevMove", "PlayPause", "NextMove", "Slower", "Faster", "CopyMoves" },
            h => !h.Shown("Playback_Screen") && h.Shown("Editor_Screen"), "the editor"),
        ["myboards"] = new(() => { var h = Checked(); h.Click("KeepButton"); h.Click("CheckClose"); h.Click("MyBoardsButton"); return h; }, "MyBoards_Screen", "OpenBoard1",
            new[] { "MyBoardsBack", "OpenBoard1", "RenameBoard1", "DeleteBoard1" },
            h => !h.Shown("MyBoards_Screen") && h.Shown("Editor_Screen"), "the editor"),
        ["rename"] = new(() => { var h = Checked(); h.Click("KeepButton"); h.Click("CheckClose"); h.Click("MyBoardsButton"); h.Click("RenameBoard1"); return h; }, "RenamePanel", "RenameSave",
            new[] { "RenameCancel", "RenameSave" },
            h => !h.Shown("RenamePanel") && h.Shown("MyBoards_Screen") && h.World.Find("OpenBoard1") != null, "My boards, the name as it was"),
    };

    /// <summary>
    /// Fills the editor's board before asking for the check, then waits for the answer, so the
    /// check panel is up on return. The rows for playback, my boards and renaming go on from there.
    /// </summary>
    private static GameHarness Checked()
    {
        var h = Played();
        h.OpenEditor();
        h.Click("FillRest");
        h.Click("CheckButton");
        h.AwaitCheck();
        return h;
    }

    /// <summary>
    /// Passes names and not the cases themselves, since xUnit can list and run strings as separate
    /// tests, which it cannot do with records that hold delegates.
    /// </summary>
    public static TheoryData<string> Names => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_screen_and_panel_has_a_focus_order_a_first_control_and_a_way_back(string name)
    {
        var c = Cases[name];
        using var h = c.Open();
        // Owner and first control are read before any key is pressed, as a key could move the
        // focus.
        Assert.Equal(c.Owner, h.FocusOwner());
        Assert.Equal(c.First, h.Focused());
        // Takes as many controls as the row names, so longer screens may go on after them.
        Assert.Equal(c.Order, h.FocusOrder().Take(c.Order.Length));
        h.TabTo(c.First); // the ring shows on the first control, and Tab reaches each control in turn
        // Goes on from the control after First. For the modes, Chapter1 is at index 1, so the walk
        // starts with Chapter2. For the daily screen First is not in Order: IndexOf gives -1,
        // nothing is skipped, and Tab has to wrap from DailyPlayToday to DailyBack. Controls
        // listed before First are covered by the order check above.
        foreach (var control in c.Order.Skip(Array.IndexOf(c.Order, c.First) + 1))
        {
            h.Keys(Key.Tab);
            Assert.Equal(control, h.Focused());
        }
        h.Keys(Key.Escape);
        Assert.True(c.AfterEsc(h), $"{name}: Esc did not lead to {c.EscLeads}");
    }

    /// <summary>
    /// Key is an enum, so each array reaches the test as one argument and is not spread over
    /// several.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Enter })]
    [InlineData(new[] { Key.Space })]
    [InlineData(new[] { Key.Tab, Key.Enter })]
    [InlineData(new[] { Key.Down, Key.Down, Key.Up, Key.Space })] // the ring on Play, Ball shop, Play again
    public void The_start_screens_keys_start_a_game(Key[] keys)
    {
        using var h = new GameHarness();
        // Enter and Space work on Play even before the ring shows. The first Tab or arrow only
        // brings the ring up on the focused control, which is why the last case needs two Downs to
        // reach the shop.
        h.Keys(keys);
        h.Frames(2);
        Assert.True(h.Shown("InGame_Screen"), "the first start plays the tutorial");
        Assert.False(h.Shown("Start_Screen"));
    }

    [Theory]
    [InlineData(PadButton.A)]
    [InlineData(PadButton.Start)]
    public void A_controller_starts_a_game_too(PadButton button)
    {
        // A game that has been played before, so that the button leads to the modes and not into
        // the tutorial.
        using var h = Played();
        h.Buttons(button);
        Assert.True(h.Shown("GameMode_Screen"));
        h.Buttons(PadButton.Down, PadButton.A); // a press keeps the ring on: it was on Easy, now Normal
        Assert.Equal(2, h.Prefs.GetInt(Keys.CurrentChapter));
        Assert.True(h.Shown("LevelView_Screen"));
        // One B for each step back: from the levels to the modes, then to the start screen.
        h.Buttons(PadButton.B, PadButton.B);
        Assert.True(h.Shown("Start_Screen"));
    }

    [Fact]
    public void The_dialogs_the_debugger_and_the_quit_question_take_the_keys_in_order()
    {
        using var h = OnBoard(_ => { });
        // The harness has no video to offer by default, so asking for a free undo ends in the
        // alert.
        h.Ui.FreeUndoClicked(); // no video: the alert
        h.Frames();
        Assert.Equal("ModalDialogs", h.FocusOwner());
        Assert.Equal(new[] { "OK" }, h.FocusOrder());
        h.Keys(Key.Enter);
        Assert.Null(h.CurrentDialog());
        // The focus has to return to the screen that had it before the dialog.
        Assert.Equal("InGame_Screen", h.FocusOwner());

        h.Keys(Key.F12);
        Assert.True(h.Ads.DebuggerOpen);
        Assert.Equal(new[] { "debug-close" }, h.FocusOrder());
        h.Keys(Key.Space);
        Assert.False(h.Ads.DebuggerOpen);

        // Leaves the board through SceneWiring and not by keys, since this test needs the start
        // screen just to raise the quit question.
        SceneWiring.instance!.Home();
        SceneWiring.instance.BackToStart();
        h.Frames();
        h.Keys(Key.Escape);
        Assert.Equal(new[] { "Quit", "Cancel" }, h.FocusOrder());
        Assert.Equal("Quit", h.Focused());
        // The arrows have to end on Cancel: Enter then closes the question, and the null exit code
        // shows that Quit was not pressed.
        h.Keys(Key.Right, Key.Right, Key.Enter);
        Assert.Null(h.CurrentDialog());
        Assert.Null(h.World.ExitCode);
    }

    [Fact]
    public void On_the_board_the_keys_drive_the_cursor_Tab_reaches_the_bar_and_a_panel_over_the_board_takes_the_keys()
    {
        using var h = OnBoard(_ => { });
        // Read once and used to the end, also after Restart has replaced the board, so the test
        // relies on the same cursor serving both boards.
        var cursor = KeyboardCursor.instance!;
        h.Keys(Key.Right);
        Assert.True(cursor.Visible);
        Assert.False(h.World.Focus.RingVisible);
        // Kept so that the next arrow can be shown to move the cursor and not merely to reveal it.
        int tube = cursor.Tube;
        h.Keys(Key.Right);
        Assert.NotEqual(tube, cursor.Tube);

        var first = h.Board!;
        h.TabTo("RestartButton");
        h.Keys(Key.Enter);
        // Restart builds a new board object, so a different reference proves that the key reached
        // the button.
        Assert.NotSame(first, h.Board); // the bar's Restart, from the keys
        h.Keys(Key.Left); // the arrows are the board's again
        Assert.False(h.World.Focus.RingVisible);

        h.Ui.UndoMore5!.SetActive(true);
        h.Frames();
        int at = cursor.Tube;
        // The ring is off at this point: the first Right shows it on MoreWatch and the second
        // moves it to MoreClose, while the cursor behind stays where it was.
        h.Keys(Key.Right, Key.Right);
        Assert.Equal(at, cursor.Tube); // the prompt over the board has the arrows
        Assert.Equal("MoreClose", h.Focused());
        h.Keys(Key.Enter);
        Assert.False(h.Shown("UndoMore5"));
        // With the prompt closed the arrows go back to the board without a click or any other
        // step.
        h.Keys(Key.Right);
        Assert.NotEqual(at, cursor.Tube);
    }

    [Fact]
    public void The_controller_opens_and_closes_the_menu_and_backs_out_of_panels()
    {
        using var h = OnBoard(_ => { });
        h.Buttons(PadButton.Start);
        h.Advance(0.3f);
        Assert.True(h.Shown("InGame_Menu"));
        Assert.Equal("ResumeButton", h.Focused());
        // The same button closes the menu again; the second round below closes it with B. The menu
        // is given time after each press, as it opens and closes over several frames.
        h.Buttons(PadButton.Start);
        h.Advance(0.4f);
        Assert.False(h.Shown("InGame_Menu"));
        h.Buttons(PadButton.Start);
        h.Advance(0.3f);
        h.Buttons(PadButton.B);
        h.Advance(0.4f);
        Assert.False(h.Shown("InGame_Menu"));
    }

    /// <summary>Taps tube <paramref name="tube"/> with its number key (the reading order of the board).</summary>
    private static void TapByKey(GameHarness h, int tube)
    {
        // IndexOf gives -1 for a tube that is not in the reading order, and the range check turns
        // that into a failure instead of a wrong key. It also limits this helper to the first ten
        // tubes in that order.
        int at = KeyboardCursor.instance!.ReadingOrder.ToList().IndexOf(tube);
        Assert.InRange(at, 0, 9);
        // Place 0 is key 1 and place 8 is key 9. Place 9 takes the 0 key, because counting on from
        // D1 would run past D9.
        h.Keys(at == 9 ? Key.D0 : Key.D1 + at);
        h.Frames(2);
        // Lets the balls come to rest, so that the next tap starts from a settled board.
        h.SettleBoard();
    }

    /// <summary>
    /// Plays the board by number keys until the clear screen or the offer of another mode comes up,
    /// or there is no board. Each round reads the live tubes again and asks for one hint, so it
    /// follows what the taps really did and not a plan made at the start.
    /// </summary>
    private static void SolveByKeys(GameHarness h)
    {
        while (h.Board is { } b && !h.Shown("levelClear_Screen") && !h.Shown("SkipModePenel"))
        {
            h.SettleBoard();
            // Reverse turns round the order in which Tube yields its balls, and each ball's Tag is
            // looked up among the known colours to get its number. A Tag without a colour makes
            // First throw.
            var puzzle = new Puzzle(b.TubeHeight, b.TotalTubes, b.FilledTubes,
                b.stackClass.Select(s => (IReadOnlyList<int>)s.Tube.Reverse().Select(x => TubeSort.Game.Board.BallColours.All.First(c => c.Tag == x.Tag).Number).ToList()));
            // The board is solved some time before the clear screen shows, so this waits and looks
            // again instead of asking for a hint on a finished puzzle.
            if (puzzle.IsSolved) { h.Advance(0.5f); continue; }
            // A position without a way forward throws, as the loop would otherwise have no move to
            // make and no end.
            var m = Solver.Hint(puzzle, PositionAnalysis.TablesOf(h.World)) ?? throw new InvalidOperationException("no way forward");
            // A move is two taps: the first picks the tube to take from, the second the tube to
            // drop into.
            TapByKey(h, m.From);
            TapByKey(h, m.To);
        }
    }

    [Fact]
    public void A_player_with_only_a_keyboard_gets_through_consent_the_tutorial_a_level_and_the_shop()
    {
        // A first run on purpose: LevelPlayed is not set, so the path goes through the tutorial.
        // Consent applies, and no advert can be filled.
        using var h = new GameHarness(ads: new AdNetworkOptions { Mode = AdNetworkMode.NoFill, Consent = ConsentDialogState.Applies });
        h.RunUntil(() => h.ConsentShown, 5, "the consent panel");
        h.Keys(Key.Tab); // the ring on Play
        // The order is ConsentToggle, PrivacyLink, GDPRPlay, so two steps back from Play reach the
        // toggle.
        h.ShiftTab();
        h.ShiftTab();
        Assert.Equal("ConsentToggle", h.Focused());
        h.Keys(Key.Space); // consent given
        h.PressWithKeys("GDPRPlay");
        Assert.Equal(1, h.Prefs.GetInt(Keys.GDPR_Status));
        Assert.True(h.Shown("Start_Screen"));

        h.Keys(Key.Enter); // Play: the tutorial
        h.Frames(3);
        SolveByKeys(h);
        h.RunUntil(() => h.Shown("NextButton"), 20, "the tutorial's Next");
        h.Keys(Key.Enter);
        Assert.True(h.Shown("GameMode_Screen"));
        h.Keys(Key.Enter); // Easy
        Assert.True(h.Shown("LevelView_Screen"));
        // Enter is enough on each of these screens because the focus starts on the control wanted
        // here.
        h.Keys(Key.Enter); // level 1
        h.Frames(3);
        Assert.Equal(1, h.Game.LevelNumber);
        SolveByKeys(h);
        h.RunUntil(() => h.Shown("NextButton"), 20, "the clear screen's Next");
        // Checked at the clear screen, before Next is pressed, so the level has to be recorded as
        // soon as it is solved.
        Assert.Equal(1, h.Prefs.GetInt(Keys.Cleared(1, 1)));

        // SnowGift has not been set in this game, so the shop button opens the gift first; the
        // shop's row in Cases sets it to skip this step.
        h.PressWithKeys("ShopButton"); // the first time: the winter gift
        h.Advance(0.4f);
        Assert.True(h.Shown("SnowGiftPanel"));
        h.Keys(Key.Enter); // the box
        // The box takes a while to open, and Enter has nothing to continue until GiftContinue is
        // there.
        h.RunUntil(() => h.Shown("GiftContinue"), 10, "the gift to open");
        h.Frames();
        h.Keys(Key.Enter); // Continue: the shop
        h.Advance(0.8f);
        Assert.True(h.Shown("Shop_Screen"));
        Assert.Equal("Ch1", h.Focused()); // the skin in use
        // The ring is already on from the presses before, so a single Right moves from Ch1 to the
        // next skin.
        h.Keys(Key.Right, Key.Enter); // Pastels: locked, and no video to unlock it
        Assert.Equal(TubeSort.Game.Ads.RewardAdManager.NoAdTitle, h.CurrentDialog()?.Title);
        h.Keys(Key.Enter);
        Assert.Null(h.CurrentDialog());
        h.Keys(Key.Escape); // out of the shop
        Assert.False(h.Shown("Shop_Screen"));
        // Esc leads back to where the shop was opened from: here the clear screen, and in the
        // Cases row the start screen.
        Assert.True(h.Shown("levelClear_Screen"));
        h.Keys(Key.Enter); // Next
        h.Frames(2);
        // The detour through the shop must not lose the place, so Next still leads from level 1 to
        // level 2.
        Assert.Equal(2, h.Game.LevelNumber);
    }
}
