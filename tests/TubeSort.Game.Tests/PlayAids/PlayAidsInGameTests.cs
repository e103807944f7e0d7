/*
 * Plays real levels through the harness and checks the aids around the board: hints, the dead-end
 * notice, the move count, results and stars, keyboard and controller play, and large symbols. A
 * typical test opens a level, makes moves, lets the board settle and waits for the background
 * analysis before it looks at the assistant. Without that wait it would read the answer for an
 * earlier position. Expected moves and lengths come from running the solver on the current board
 * rather than from stored solutions. The last class plays many levels at random and compares the
 * notice with a separate reference search.
 */
using TubeSort.Game.Art;
using TubeSort.Game.Flow;
using TubeSort.Game.LevelFiles;
using TubeSort.Game.PlayAids;
using TubeSort.Game.Screens;
using TubeSort.Game.Tests.Board;
using TubeSort.Harness;
using TubeSort.Levels;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;
using PKey = TubeSort.Platform.Input.Key;

namespace TubeSort.Game.Tests.PlayAids;

/// <summary>The play aids in the real game scene: hint, notice, move count, results, keys and controller.</summary>
public class PlayAidsInGameTests
{
    /// <summary>
    /// Reads the board anew at each call, so after a move it gives the new position; callers that
    /// need the earlier one have to keep it.
    /// </summary>
    private static Puzzle Position(GameHarness h) => PositionAnalysis.Of(h.Board!);

    /// <summary>
    /// Unlocks the level before opening it, then waits for the board and for the first analysis, so
    /// a test starts with a report for the opening position in place. Passing levels replaces the
    /// game's own level source. The caller disposes the harness.
    /// </summary>
    private static GameHarness OnLevel(int chapter, int level, ILevelSource? levels = null)
    {
        var h = new GameHarness(levels: levels);
        h.Prefs.SetInt(Keys.Unlocked(chapter, level), 1);
        h.OpenLevel(chapter, level);
        h.SettleBoard();
        h.AwaitAnalysis();
        return h;
    }

    /// <summary>Plays a line of moves by taps, waiting for the solver after each one.</summary>
    private static void PlayLine(GameHarness h, IEnumerable<Move> line)
    {
        foreach (var m in line) { h.Play(m); h.AwaitAnalysis(); }
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 40)]
    [InlineData(4, 100)]
    public void A_hint_shows_the_first_move_of_a_proven_shortest_solution_until_a_move_or_four_seconds(int chapter, int level)
    {
        using var h = OnLevel(chapter, level);
        var a = h.Assistant();
        h.Click("HintButton");
        h.AwaitAnalysis();
        var shown = a.HintShown ?? throw new InvalidOperationException("no hint shown");
        // The test solves the position itself and insists on a proven optimum, because the length
        // of an unproven solution would say nothing about whether the hint is the best move.
        var proof = Solver.Solve(Position(h), new SolverOptions { NodeBudget = 3_000_000, FallbackBudget = 0 });
        Assert.True(proof.Optimal);
        var rest = Solver.Solve(Position(h).Apply(shown), new SolverOptions { NodeBudget = 3_000_000, FallbackBudget = 0 });
        // Several first moves can be equally good, so the hint is judged by its effect and not by
        // comparing moves: if the shortest solution takes 12 moves, the position after the hint
        // must need 11.
        Assert.Equal(proof.Moves.Count - 1, rest.Moves.Count);
        Assert.True(h.Shown("HintGlow") && h.Shown("HintGhost") && h.Shown("HintArrow"));
        Assert.Contains("Hint_Used_" + chapter + "-" + level, h.DesignEventNames());

        // Runs just past the display time, so that the hint ends by its timer and not by a move.
        h.Advance(PlayAssistant.HintSeconds + 0.1f);
        Assert.Null(a.HintShown);
        Assert.False(h.Shown("HintGlow"));

        // H asks again; playing the move takes the hint away
        h.Key(PKey.H);
        h.AwaitAnalysis();
        Assert.Equal(shown, a.HintShown);
        h.Play(shown);
        Assert.Null(a.HintShown);
        Assert.False(h.Shown("HintGhost"));
        // Two requests, one by the button and one by the H key, give two events: asking again for
        // the same hint on the same position is counted as well.
        Assert.Equal(2, h.DesignEventNames().Count(n => n == "Hint_Used_" + chapter + "-" + level));
    }

    [Fact]
    public void The_search_runs_off_the_frame_loop_and_a_move_made_meanwhile_calls_the_hint_off()
    {
        using var h = OnLevel(4, 100);
        var a = h.Assistant();
        using var gate = new ManualResetEventSlim(false);
        // Holds the worker at the gate until the test opens it, which makes "still searching" a
        // lasting state and not a matter of timing. Waiting with the cancel token lets a search
        // that is called off leave the gate.
        a.Analyzer = (p, cancel) => { gate.Wait(cancel); return PositionAnalysis.Analyze(p, cancel); };
        // Calls the analysis directly on the test's own thread, so it does not pass the gate and
        // the next move is known while the assistant's search is held.
        var first = PositionAnalysis.Analyze(Position(h)).Next!.Value;
        h.Play(first);          // a new position: its search waits at the gate
        h.Key(PKey.H);
        double before = h.Now;
        h.Frames(30);           // frames go on while the worker is held
        // Thirty frames have to move the game clock by more than 0.4 seconds; a frame loop that
        // waited for the search would hang here.
        Assert.True(h.Now > before + 0.4);
        Assert.Null(a.HintShown);
        var second = PositionAnalysis.Analyze(Position(h)).Next!.Value;
        h.Play(second);         // a move before the answer came: the request is called off
        // The gate stays open once set, so the searches for the later request pass straight
        // through it.
        gate.Set();
        h.AwaitAnalysis();
        h.Frames(5);
        Assert.Null(a.HintShown);
        // asked again on the new position, it answers when the worker is done
        h.Key(PKey.H);
        h.AwaitAnalysis();
        Assert.NotNull(a.HintShown);
    }

    [Fact]
    public void When_the_budget_runs_out_nothing_is_claimed_and_the_hint_says_it_found_none()
    {
        using var h = OnLevel(2, 20);
        var a = h.Assistant();
        a.Analyzer = (p, cancel) => new PositionReport(PositionVerdict.Unknown, null, false, 0);
        // The opening position was judged by the real analyser inside OnLevel. A move is needed to
        // get a position that the replacement above answers with Unknown.
        h.Play(Solver.Solve(Position(h)).Moves[0]);
        h.AwaitAnalysis();
        Assert.Equal(PositionVerdict.Unknown, a.CurrentReport!.Verdict);
        Assert.False(a.NoticeVisible);
        h.Key(PKey.H);
        h.AwaitAnalysis();
        Assert.Null(a.HintShown);
        // The toast stands in for the hint, and the 2.6 seconds that follow are enough for it to
        // go away again.
        Assert.True(h.Shown("HintToast"));
        h.Advance(2.6f);
        Assert.False(h.Shown("HintToast"));
        Assert.False(a.NoticeVisible);
    }

    [Fact]
    public void On_a_proven_dead_end_the_notice_slides_in_and_a_hint_shows_it_instead_of_a_move()
    {
        using var h = OnLevel(4, 100);
        var a = h.Assistant();
        // Gives a line of moves that runs into a dead end. The end may be lost well before the
        // last move, which is why the loop looks at each position on the way.
        var (_, line) = Positions.StuckEnd(Position(h), 7) ?? throw new InvalidOperationException("no stuck end");
        // every position on the way: the notice only where the position is proved dead
        foreach (var m in line)
        {
            h.Play(m);
            h.AwaitAnalysis();
            bool dead = a.CurrentReport!.Verdict == PositionVerdict.Dead;
            // Comparing the two values checks both directions: a notice on a position not proved
            // dead fails, and so does a proved dead end without one.
            Assert.Equal(dead, a.NoticeVisible);
            // The reference search may give no answer within its budget. Null passes here, and
            // only a clear "winnable" contradicts the verdict.
            if (dead) Assert.NotEqual(true, Positions.ReferenceWinnable(Position(h), 2_000_000));
            if (dead) break;
        }
        Assert.True(h.Shown("NoWayOut"));
        Assert.Contains(h.World.Find("NoWayOutText")!.GetComponent<Text>()!.Value, new[] { "No way to win from here" });

        h.Key(PKey.H);
        h.AwaitAnalysis();
        Assert.Null(a.HintShown);
        Assert.False(h.Shown("HintGlow"));
        Assert.True(a.NoticeVisible);

        // the notice's Undo: it goes at once, and the position before comes back
        int moves = a.Moves;
        // Gives the notice time to slide in, so that its button can be clicked.
        h.Advance(0.5f);
        h.Click("NoWayOutUndo");
        Assert.False(a.NoticeVisible);
        h.SettleBoard();
        h.AwaitAnalysis();
        Assert.Equal(moves - 1, a.Moves);
        // The loop stopped at the first dead position, so the undo leads back to one that had not
        // been judged dead. The check still follows the fresh report instead of assuming the
        // answer.
        Assert.Equal(a.CurrentReport!.Verdict == PositionVerdict.Dead, a.NoticeVisible);
    }

    [Fact]
    public void Restart_from_the_notice_takes_it_away()
    {
        using var h = OnLevel(4, 1);
        var a = h.Assistant();
        var (_, line) = Positions.StuckEnd(Position(h), 7) ?? throw new InvalidOperationException("no stuck end");
        PlayLine(h, line);
        Assert.True(a.NoticeVisible);
        // Kept to show that the restart builds a new board object and does not put the balls back
        // on the old one.
        var board = h.Board;
        h.Advance(0.5f); // the notice slides in
        h.Click("NoWayOutRestart");
        h.Frames();
        Assert.NotSame(board, h.Board);
        Assert.False(a.NoticeVisible);
        h.SettleBoard();
        h.AwaitAnalysis();
        Assert.False(a.NoticeVisible);
        Assert.Equal(0, a.Moves);
    }

    [Fact]
    public void With_one_legal_move_left_there_is_no_notice_and_the_hint_is_that_move()
    {
        // The last number of a tube is its top ball. Tube 0 holds 2 with 1 above it and is full,
        // tube 1 holds 1 and tube 2 holds 2. The 1 on tube 0 can go onto tube 1, while nothing
        // fits on the full tube and 1 and 2 do not go onto each other. After that move tube 0 has
        // room, and the 2 from tube 2 completes it.
        var levels = new InMemoryLevels().Add("1-1", Board.Fixtures.Level(2, 3, 2, new[] { 2, 1 }, new[] { 1 }, new[] { 2 }));
        using var h = OnLevel(1, 1, levels);
        var a = h.Assistant();
        Assert.Single(Position(h).LegalMoves());
        Assert.False(a.NoticeVisible);
        h.Key(PKey.H);
        h.AwaitAnalysis();
        Assert.Equal(new Move(0, 1), a.HintShown);
        h.Play(new Move(0, 1));
        h.AwaitAnalysis();
        Assert.False(a.NoticeVisible);
        h.Play(new Move(2, 0));
        Assert.True(h.Shown("levelClear_Screen"));
    }

    [Fact]
    public void A_long_line_of_best_moves_never_raises_the_notice()
    {
        using var h = OnLevel(4, 100);
        var a = h.Assistant();
        var line = Solver.Solve(Position(h)).Moves;
        // Guards the meaning of the test: if the level had a short solution, the loop below would
        // show little about long lines.
        Assert.True(line.Count >= 30);
        // Stops one move before the end, because the last move clears the level and leaves no open
        // position to call winnable.
        foreach (var m in line.Take(line.Count - 1))
        {
            h.Play(m);
            h.AwaitAnalysis();
            Assert.False(a.NoticeVisible);
            Assert.Equal(PositionVerdict.Winnable, a.CurrentReport!.Verdict);
        }
    }

    [Fact]
    public void Moves_are_counted_in_the_top_bar_and_an_undo_takes_one_back()
    {
        using var h = OnLevel(1, 5);
        var a = h.Assistant();
        var text = h.World.Find("MoveCount")!.GetComponent<Text>()!;
        Assert.Equal("0 moves", text.Value);
        var line = Solver.Solve(Position(h)).Moves;
        h.Play(line[0]);
        h.Frames();
        // The singular has wording of its own, so 0, 1 and 3 are all checked.
        Assert.Equal("1 move", text.Value);
        h.Play(line[1]); h.Play(line[2]);
        h.Frames();
        Assert.Equal(3, a.Moves);
        Assert.Equal("3 moves", text.Value);
        // Takes back the third move, so its ball lies in line[2].From again. The two taps below
        // therefore find a ball there to lift and put back.
        h.Click("UndoButton");
        h.SettleBoard();
        h.Frames();
        Assert.Equal(2, a.Moves);
        Assert.Equal("2 moves", text.Value);
        // a refused move and a drop-back are not moves
        h.TapTube(line[2].From); h.SettleBoard(); h.TapTube(line[2].From); h.SettleBoard();
        Assert.Equal(2, a.Moves);
    }

    /// <summary>
    /// Expects a line that clears the level. It does not wait for the analysis between moves, then
    /// runs until the Next button shows and lets a further 60 frames pass before the caller reads
    /// the result line and the stars.
    /// </summary>
    private static void ClearBy(GameHarness h, IEnumerable<Move> line)
    {
        foreach (var m in line) h.Play(m);
        h.RunUntil(() => h.Shown("NextButton"), 20, "the typed message");
        h.Frames(60);
    }

    /// <summary>
    /// Sets the alpha to 1 before comparing, so a star that is still fading in counts by its
    /// colour. A missing Star object would throw rather than count as not gold.
    /// </summary>
    private static int GoldStars(GameHarness h) =>
        Enumerable.Range(1, 3).Count(i => h.World.Find("Star" + i)!.GetComponent<Image>()!.Color.WithAlpha(1f).Equals(PlayArt.StarGold));

    [Fact]
    public void The_clear_screen_shows_moves_against_the_best_and_stars_and_the_best_result_is_kept()
    {
        using var h = OnLevel(1, 4);
        var best = Solver.Solve(Position(h)).Moves;
        // The stored shortest length and the solver have to agree, since the result line and the
        // stars are measured against the stored one.
        Assert.Equal(h.Assistant().Records!.Shortest(1, 4), best.Count);
        // a detour first: a ball into one empty tube and on into the other, then the best line from there
        var empties = Enumerable.Range(0, h.Board!.stackClass.Length).Where(i => h.Board.stackClass[i].Tube.Count == 0).ToList();
        // Needs two empty tubes on the opening board. The ball goes into the first and on into the
        // second, which spends moves on a detour that the best line does not take.
        var detour = new[] { new Move(best[0].From, empties[0]), new Move(empties[0], empties[1]) };
        foreach (var m in detour) h.Play(m);
        Assert.False(h.Shown("ResultLine")); // nothing before the typed message
        // Solved again from the position after the detour, because the first line of best moves
        // belongs to the opening position.
        var rest = Solver.Solve(Position(h)).Moves;
        int moves = detour.Length + rest.Count;
        Assert.True(moves > best.Count);
        ClearBy(h, rest);
        var line = h.World.Find("ResultLine")!.GetComponent<Text>()!.Value;
        Assert.Equal($"Solved in {moves} moves \u00b7 best possible {best.Count}", line);
        Assert.Equal(LevelRecords.Stars(moves, best.Count), GoldStars(h));
        // Three stars are for the best length, so this longer clear must earn at least one and
        // fewer than three.
        Assert.InRange(GoldStars(h), 1, 2);
        Assert.Equal(moves, h.Prefs.GetInt("Best-1-4"));

        // the list shows the level's stars on its tile
        SceneWiring.instance!.Home();
        h.Click("Chapter1");
        h.Frames(2);
        var tile = h.World.Find("4")!.Transform.Children.First(c => c.GameObject.Name == "Stars").GameObject;
        Assert.True(tile.ActiveInHierarchy);
        // Level 5 has not been cleared. Its tile has a Stars object as well, and that object must
        // be switched off itself, which ActiveSelf tests without regard to its parents.
        Assert.False(h.World.Find("5")!.Transform.Children.First(c => c.GameObject.Name == "Stars").GameObject.ActiveSelf);

        // a better clear improves the record; a worse one leaves it
        h.Unlock.ClickHandlerLevel(4);
        SceneWiring.instance.RestoreInGameBars();
        h.SettleBoard();
        // The level has been opened anew, so the best line found at the start of the test fits the
        // board again.
        ClearBy(h, best);
        Assert.Equal($"Solved in {best.Count} moves \u00b7 best possible {best.Count}", h.World.Find("ResultLine")!.GetComponent<Text>()!.Value);
        Assert.Equal(3, h.Assistant().LastClear!.Stars);
        Assert.Equal(3, GoldStars(h));
        Assert.Equal(best.Count, h.Prefs.GetInt("Best-1-4"));
        Assert.Equal(best.Count, h.Assistant().LastClear!.Moves);
    }

    [Fact]
    public void A_level_without_a_proven_length_shows_the_moves_without_stars()
    {
        // A level added this way has no proven shortest length, so the result line leaves out the
        // "best possible" part and the stars stay hidden. The player's own best is still saved.
        var levels = new InMemoryLevels().Add("1-1", Board.Fixtures.OneMoveLeft);
        using var h = OnLevel(1, 1, levels);
        ClearBy(h, new[] { new Move(2, 0) });
        Assert.Equal("Solved in 1 move", h.World.Find("ResultLine")!.GetComponent<Text>()!.Value);
        Assert.False(h.Shown("ResultStars"));
        Assert.Equal(1, h.Prefs.GetInt("Best-1-1"));
    }

    [Fact]
    public void Keyboard_play_clears_1_1_from_the_keys_alone()
    {
        using var h = OnLevel(1, 1);
        var cursor = KeyboardCursor.instance!;
        Assert.False(cursor.Visible);
        Assert.False(h.Shown("KeyCursor"));
        var line = Solver.Solve(Position(h)).Moves;
        // Alternates the input from move to move: the first is made with the arrows and Space, the
        // second with number keys, and so on. One game thus covers both ways.
        bool digits = false;
        foreach (var m in line)
        {
            foreach (var tube in new[] { m.From, m.To })
            {
                // Number keys count places in reading order, not tube indices: place 0 is key 1,
                // place 8 is key 9 and place 9 is key 0.
                int at = cursor.ReadingOrder.ToList().IndexOf(tube);
                if (digits)
                    h.Key(at == 9 ? PKey.D0 : PKey.D1 + at);
                else
                {
                    if (!cursor.Visible) h.Key(PKey.Right); // the first key only shows the cursor
                    while (cursor.Tube != tube) h.Key(cursor.ReadingOrder.ToList().IndexOf(cursor.Tube) < at ? PKey.Right : PKey.Left);
                    Assert.True(h.Shown("KeyCursor"));
                    h.Key(PKey.Space);
                }
                h.Frames(2);
                h.SettleBoard();
            }
            digits = !digits;
        }
        h.RunUntil(() => h.Shown("NextButton"), 20, "the typed message");
        // Equal to the length of the solver's line, which shows that moving the cursor added
        // nothing to the move count.
        Assert.Equal(line.Count, h.Assistant().LastClear!.Moves);
        Assert.Equal(1, h.Prefs.GetInt(Keys.Cleared(1, 1)));
        h.Key(PKey.Enter); // Next
        h.Frames(2);
        Assert.Equal("Level 1-2", "Level " + h.Game.ChapterNumber + "-" + h.Game.LevelNumber);
        Assert.False(h.Shown("levelClear_Screen"));
    }

    [Fact]
    public void A_controller_moves_the_cursor_taps_with_A_and_undoes_with_B_and_the_mouse_hides_the_cursor()
    {
        using var h = OnLevel(1, 1);
        var cursor = KeyboardCursor.instance!;
        var m = Solver.Solve(Position(h)).Moves[0];
        h.Pad(PadButton.Right);
        Assert.True(cursor.Visible);
        // Steps with Right alone, so a tube that comes earlier in reading order can be reached
        // only by wrapping round the end.
        foreach (var tube in new[] { m.From, m.To })
        {
            while (cursor.Tube != tube) h.Pad(PadButton.Right);
            h.Pad(PadButton.A);
            h.Frames(2);
            h.SettleBoard();
        }
        // Two presses of A, one on each tube, make a single move and so a single undo entry; B
        // then removes it.
        Assert.Single(h.Board!.Undo);
        h.Pad(PadButton.B);
        h.SettleBoard();
        Assert.Empty(h.Board.Undo);
        // A tap with the mouse, away from the controller, is what hides the cursor.
        h.TapScreen(new System.Numerics.Vector2(270, 900));
        Assert.False(cursor.Visible);
        Assert.False(h.Shown("KeyCursor"));
        // Start opens the menu and closes it again
        h.Pad(PadButton.Start);
        h.Frames(20);
        Assert.True(h.Shown("InGame_Menu"));
        h.Pad(PadButton.Start);
        h.Advance(0.5f);
        Assert.False(h.Shown("InGame_Menu"));
    }

    [Fact]
    public void Up_and_down_move_between_rows_in_reading_order()
    {
        using var h = OnLevel(4, 100);
        var cursor = KeyboardCursor.instance!;
        var order = cursor.ReadingOrder;
        var board = h.Board!;
        // reading order: the top row first, each row from the left
        for (int k = 1; k < order.Count; k++)
        {
            // Compares neighbours in the order: the next tube is either in a lower row, more than
            // half a unit down, or in the same row and further right. The half unit tells a new
            // row from small differences in height.
            var p0 = board.stackClass[order[k - 1]].Stack!.Transform.Position;
            var p1 = board.stackClass[order[k]].Stack!.Transform.Position;
            Assert.True(p1.Y < p0.Y - 0.5f || (MathF.Abs(p1.Y - p0.Y) < 0.5f && p1.X > p0.X));
        }
        // The first key press just shows the cursor, so the tube it shows is taken as the starting
        // point.
        h.Key(PKey.Right);
        int top = cursor.Tube;
        h.Key(PKey.Down);
        var a = board.stackClass[top].Stack!.Transform.Position;
        var b = board.stackClass[cursor.Tube].Stack!.Transform.Position;
        Assert.True(b.Y < a.Y - 0.5f);
        // Down has to keep the column, within half a unit, which is also why Up can lead back to
        // the same tube.
        Assert.True(MathF.Abs(b.X - a.X) < 0.5f);
        h.Key(PKey.Up);
        Assert.Equal(top, cursor.Tube);
    }

    [Fact]
    public void The_large_symbol_setting_is_remembered_and_lays_a_symbol_over_every_ball()
    {
        using var h = OnLevel(1, 1);
        h.Click("MenuButton");
        h.Frames(20);
        Assert.Equal("Large symbols: off", h.World.Find("LargeSymbolsButton")!.Transform.Children.First(c => c.GameObject.Name == "Label").GameObject.GetComponent<Text>()!.Value);
        h.Click("LargeSymbolsButton");
        h.Frames(2);
        Assert.Equal(1, h.Prefs.GetInt(Keys.LargeSymbols));
        // The same ball objects are checked after switching on and after switching off, so the
        // setting must act on the board in play and not wait for the next one.
        var balls = h.Board!.stackClass.SelectMany(t => t.Tube).ToList();
        // Single demands exactly one overlay on each ball; a second one laid over the first would
        // throw. Switching off hides the overlay but leaves it in place, as the last check shows.
        Assert.All(balls, b => Assert.True(b.Transform.Children.Single(c => c.GameObject.Name == LargeSymbols.OverlayName).GameObject.ActiveSelf));
        h.Click("LargeSymbolsButton");
        h.Frames(2);
        Assert.Equal(0, h.Prefs.GetInt(Keys.LargeSymbols));
        Assert.All(balls, b => Assert.False(b.Transform.Children.Single(c => c.GameObject.Name == LargeSymbols.OverlayName).GameObject.ActiveSelf));
    }

    public static TheoryData<string> WaysToANewBoard => new() { "restart", "next level", "level list", "new world" };

    [Theory]
    [MemberData(nameof(WaysToANewBoard))]
    public void Large_symbols_stay_on_for_every_board_opened_afterwards(string way)
    {
        using var data = new TempDir();
        // Not a using declaration, because the "new world" case disposes this harness and puts
        // another in the variable. The finally block disposes whichever one is current.
        var h = new GameHarness(dataDir: data.Path);
        try
        {
            // Level 1-2 has to be open for the cases that pick it from the level list.
            h.Prefs.SetInt(Keys.Unlocked(1, 2), 1);
            h.OpenLevel(1, 1);
            h.SettleBoard();
            h.Click("MenuButton");
            h.Frames(20);
            h.Click("LargeSymbolsButton");
            h.Frames(2);
            h.Click("ResumeButton");
            h.Frames(20);
            var first = h.Board;
            switch (way)
            {
                case "restart":
                    h.Click("RestartButton");
                    break;
                case "next level":
                    h.SolveBoard();
                    // Waits until the button can really be clicked, which comes later than the
                    // moment the board is solved.
                    h.RunUntil(() => h.WhyNotClickable("NextButton") == null, 20, "Next");
                    h.Click("NextButton");
                    break;
                case "level list":
                    h.Click("MenuButton");
                    h.Frames(20);
                    h.Click("HomeButton");
                    h.Frames(30);
                    h.Click("Chapter1");
                    h.Frames(30);
                    h.Click("2");
                    break;
                case "new world":
                    // Saved before the first world goes away, since the new harness on the same
                    // folder can learn of the setting only from what is on disk.
                    h.World.Prefs.Save();
                    h.Dispose();
                    h = new GameHarness(dataDir: data.Path);
                    h.Click("PlayButton");
                    h.Frames(30);
                    h.Click("Chapter1");
                    h.Frames(30);
                    h.Click("2");
                    break;
            }
            // A board other than the first and with balls in it: the old board would satisfy the
            // checks at once, and a new one has no balls until it is filled.
            h.RunUntil(() => h.Board is { } b && b != first && b.stackClass.Any(t => t.Tube.Count > 0), 10, "a new board");
            h.SettleBoard();
            h.Frames(3);
            var balls = h.Board!.stackClass.SelectMany(t => t.Tube).ToList();
            // An assertion over all items passes on an empty list, so the balls have to be there
            // first.
            Assert.NotEmpty(balls);
            // A missing overlay counts as false here, so the failure carries the message with the
            // way that was taken instead of an exception from the lookup.
            Assert.All(balls, b => Assert.True(b.Transform.Children.SingleOrDefault(c => c.GameObject.Name == LargeSymbols.OverlayName)?.GameObject.ActiveSelf ?? false,
                $"{way}: a ball of the new board shows no large symbol"));
        }
        finally { h.Dispose(); }
    }
}

/// <summary>Forty levels played by random taps: the notice shows exactly on the positions proved dead.</summary>
public class NoticeStormTests
{
    [Theory]
    [MemberData(nameof(PositionAnalysisTests.FortyLevels), MemberType = typeof(PositionAnalysisTests))]
    public void The_notice_never_shows_on_a_winnable_position_and_shows_on_a_dead_one(string level)
    {
        // Splits a name such as "3-40" into chapter 3 and level 40.
        var parts = level.Split('-');
        int chapter = int.Parse(parts[0]), number = int.Parse(parts[1]);
        using var h = new GameHarness();
        h.Prefs.SetInt(Keys.Unlocked(chapter, number), 1);
        h.OpenLevel(chapter, number);
        h.SettleBoard();
        var a = h.Assistant();
        // The seed depends on the level alone, 40 * 7 + 3 = 283 for level 3-40, so a failure plays
        // out the same way when it is run again.
        var rng = new Random(number * 7 + chapter);
        // the game plays and judges each position in turn; the slow reference search then checks every
        // judgement at once, off the game's world
        var seen = new List<(Puzzle Position, bool Notice)>();
        for (int step = 0; step < 10; step++)
        {
            var p = PositionAnalysis.Of(h.Board!);
            var moves = p.LegalMoves().ToList();
            // A solved board or one without a legal move ends the walk, since there is nothing
            // left to pick from.
            if (moves.Count == 0 || p.IsSolved) break;
            h.Play(moves[rng.Next(moves.Count)]);
            h.AwaitAnalysis();
            // Stored after the analysis has finished, so the notice belongs to this position and
            // not to the one before.
            seen.Add((PositionAnalysis.Of(h.Board!), a.NoticeVisible));
            if (a.NoticeVisible) break;
        }
        var winnable = new bool?[seen.Count];
        // Each turn writes to its own index of the array, so the parallel searches share no result
        // slot and need no lock.
        Parallel.For(0, seen.Count, i => winnable[i] = Positions.ReferenceWinnable(seen[i].Position, 500_000));
        for (int i = 0; i < seen.Count; i++)
        {
            var (now, notice) = seen[i];
            // The reference answer has three states. True forbids the notice, false demands it,
            // and null, when the search ran out of its budget, decides nothing.
            if (winnable[i] == true) Assert.False(notice, $"a false alarm on {level}: {now}");
            if (winnable[i] == false) Assert.True(notice, $"a proven dead end without the notice on {level}: {now}");
        }
    }
}
