/*
 * Drives the board screens with key presses and checks which screen owns the focus, in what order
 * its controls are reached, and what Enter and Esc do there. Tests open a screen by clicking, let
 * frames or time pass, and then read FocusOwner and FocusOrder. Those orders hold object names, so
 * renaming or moving a control shows up here. The last test holds a board back on purpose to look
 * at the wait panel.
 */
using TubeSort.Game.Boards;
using TubeSort.Harness;
using TubeSort.Platform.Input;

namespace TubeSort.Game.Tests.Boards;

/// <summary>The daily, endless and code screens with the keys: their scopes, Tab orders, Enter and Esc.</summary>
public class BoardScreensFocusTests
{
    [Fact]
    public void The_daily_screen_takes_the_keys_Enter_plays_today_and_Esc_goes_back()
    {
        var clock = new TestClock(new DateTime(2027, 3, 15, 9, 0, 0));
        using var h = new GameHarness(clock: clock);
        h.Click("DailyButton");
        h.Frames();
        Assert.Equal("Daily_Screen", h.FocusOwner());
        var order = h.FocusOrder();
        // back first, then the month arrows, the playable days in reading order, and Play today's board last
        Assert.Equal("DailyBack", order[0]);
        Assert.Equal("DailyPlayToday", order[^1]);
        Assert.Contains("DailyPrevMonth", order);
        Assert.DoesNotContain("DailyNextMonth", order); // this month is the last one
        // The clock stands at 15 March, and the days from the 1st up to it can be played, so the
        // page offers 15 day buttons; later days are left out of the order.
        Assert.Equal(15, order.Count(n => n.StartsWith("Day", StringComparison.Ordinal) && !n.StartsWith("Daily", StringComparison.Ordinal))); // 1 to 15 March
        h.Keys(Key.Escape);
        Assert.False(h.Shown("Daily_Screen"));
        Assert.True(h.Shown("Start_Screen"));

        h.Click("DailyButton");
        // Enter comes straight after the screen opens, without Tab, so today's board must be what
        // it starts by default.
        h.Keys(Key.Enter);
        h.WaitForBoards();
        Assert.Equal("Level daily-2027-03-15", h.Board!.GameObject.Name);
    }

    [Fact]
    public void The_endless_screen_opens_its_first_card_with_Enter_and_backs_out_with_Esc()
    {
        using var h = new GameHarness();
        h.ToModes();
        h.Click("Endless");
        h.Advance(0.8f);
        Assert.Equal("Endless_Screen", h.FocusOwner());
        // The cards' -Up and -Down buttons also take focus, so they are filtered out to leave the
        // back button and the five difficulties in order.
        Assert.Equal(new[] { "EndlessBack", "Endless-Easy", "Endless-Normal", "Endless-Hero", "Endless-Legend", "Endless-Master" },
            h.FocusOrder().Where(n => !n.EndsWith("-Up") && !n.EndsWith("-Down")));
        h.Keys(Key.Escape);
        Assert.True(h.Shown("GameMode_Screen"));
        h.Advance(0.8f);
        h.Click("Endless");
        h.Advance(0.8f);
        // Two Downs put the focus on the second card, so the board that opens is endless-normal-1,
        // not an easy one.
        h.Keys(Key.Down, Key.Down, Key.Enter); // the ring shows on the first card, then down to Normal
        h.WaitForBoards();
        Assert.Equal("Level endless-normal-1", h.Board!.GameObject.Name);
    }

    [Fact]
    public void The_code_panel_keeps_the_keys_for_its_field_and_Tab_reaches_its_buttons()
    {
        using var h = new GameHarness();
        h.ToModes();
        h.Click("EnterCodeButton");
        h.Frames();
        Assert.Equal("Code_Panel", h.FocusOwner());
        Assert.Equal(new[] { "CodeClose", "CodePaste", "CodeOpen" }, h.FocusOrder());
        h.Keys(Key.Space); // a space is the field's, not a press
        Assert.True(h.Shown("Code_Panel"));
        h.Keys(Key.Enter); // Enter opens what was typed: nothing yet
        // The space typed above is still in the field, so text made only of blanks counts as
        // nothing typed.
        Assert.Equal("Type a board code first, or paste one.", h.Boards().CodePanel!.GetComponent<CodePanel>()!.Message!.Value);
        // Once Tab has moved the focus to a button, Enter presses that button instead of opening
        // the typed code.
        h.TabTo("CodeClose");
        h.Keys(Key.Enter);
        Assert.False(h.Shown("Code_Panel"));
        Assert.True(h.Shown("GameMode_Screen"));
    }

    [Fact]
    public void Esc_on_the_wait_panel_calls_the_board_off()
    {
        using var h = new GameHarness();
        using var gate = new ManualResetEventSlim();
        var day = new DateOnly(2027, 3, 16);
        // The job is started under the daily run's own name before the run begins, with a maker
        // that blocks on the gate. The run therefore has to wait for it, and the wait panel stays
        // up long enough to be tested.
        BoardMaker.For(h.World).Job(DailyRun.NameOf(day), cancel => { gate.Wait(cancel); return TubeSort.Levels.DailyBoard.For(day, cancel); },
            level => new OwnBoard(BoardKind.Daily, DailyRun.NameOf(day), "16 Mar", "Daily 16 Mar", level));
        h.Boards().Start(new DailyRun(h.World, day));
        h.Frames();
        Assert.Equal("BoardWait", h.FocusOwner());
        h.Keys(Key.Escape);
        Assert.Null(h.Boards().Run);
        Assert.False(h.Shown("BoardWait"));
        Assert.Null(h.Board);
        // Releases the maker in case it is still waiting, before the gate is disposed at the end
        // of the test.
        gate.Set();
    }
}
