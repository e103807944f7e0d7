using TubeSort.Game.Boards;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Storage;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Boards;

/// <summary>
/// The daily board end to end: played from the start screen's Daily control and the calendar, on a
/// clock the test sets. Monday 15 to Wednesday 17 March 2027 are the week's quicker boards.
/// </summary>
public class DailyStreakTests
{
    private static readonly DateOnly Monday = new(2027, 3, 15);

    private static GameHarness Game(TestClock clock)
    {
        var h = new GameHarness(clock: clock);
        h.Prefs.SetInt(Keys.LevelPlayed, 1);
        return h;
    }

    private static DailyScreen Calendar(GameHarness h) => h.Boards().DailyScreen!.GetComponent<DailyScreen>()!;

    /// <summary>Start screen, Daily control, then today's board cleared; back on the calendar.</summary>
    private static void ClearToday(GameHarness h)
    {
        if (!h.Shown("Daily_Screen")) h.Click("DailyButton");
        h.Click("DailyPlayToday");
        ClearOpened(h);
    }

    private static void ClearOpened(GameHarness h)
    {
        h.WaitForBoards();
        Assert.StartsWith("Level daily-", h.Board!.GameObject.Name);
        h.ClearAndNext();
        h.Frames(2);
        Assert.True(h.Shown("Daily_Screen"), "Next after a daily board leads back to the calendar");
    }

    private static string StreakText(GameHarness h) => Calendar(h).StreakLabel!.Value;

    private static string Badge(GameHarness h) => h.World.Find("DailyStreak") is { } o ? o.GetComponent<Text>()!.Value : "(hidden)";

    [Fact]
    public void Clearing_todays_board_on_consecutive_days_builds_a_streak_and_marks_the_calendar()
    {
        var clock = new TestClock(Monday.ToDateTime(new TimeOnly(9, 0)));
        using var h = Game(clock);
        h.Prefs.SetInt(Keys.CurrentChapter, 2);
        h.Prefs.SetInt(Keys.CurrentLevel, 17);
        Assert.Equal("0", Badge(h));
        ClearToday(h);
        Assert.Equal("1 day in a row", StreakText(h));
        var record = new DailyRecord(h.Prefs);
        Assert.True(record.Cleared(Monday));
        Assert.Equal(1 << 14, h.Prefs.GetInt("Daily-202703"));

        clock.Now = clock.Now.AddDays(1);
        h.Frames(2);
        Assert.Equal("1 day in a row", StreakText(h)); // yesterday's streak still stands
        ClearToday(h);
        Assert.Equal("2 days in a row", StreakText(h));
        Assert.Equal((1 << 14) | (1 << 15), h.Prefs.GetInt("Daily-202703"));
        // the calendar's tiles: Monday and Tuesday cleared
        var view = Calendar(h);
        int lead = ((int)new DateOnly(2027, 3, 1).DayOfWeek + 6) % 7;
        Assert.Equal(TubeSort.Game.Art.UiArt.LevelCleared(0), view.Tiles[lead + 14]!.Sprite);
        Assert.Equal(TubeSort.Game.Art.UiArt.LevelCleared(0), view.Tiles[lead + 15]!.Sprite);
        Assert.NotEqual(TubeSort.Game.Art.UiArt.LevelCleared(0), view.Tiles[lead + 16]!.Sprite);
        // the chapters' keys were never touched, and each board counted as a level played
        Assert.Equal((2, 17), (h.Prefs.GetInt(Keys.CurrentChapter), h.Prefs.GetInt(Keys.CurrentLevel)));
        Assert.Equal(3, h.Prefs.GetInt(Keys.LevelPlayed));
        h.Click("DailyBack");
        Assert.Equal("2", Badge(h));
    }

    [Fact]
    public void A_board_begun_before_midnight_counts_for_its_own_day()
    {
        var clock = new TestClock(Monday.AddDays(-1).ToDateTime(new TimeOnly(20, 0)));
        using var h = Game(clock);
        ClearToday(h); // Sunday's board: a streak of 1
        clock.Now = Monday.ToDateTime(new TimeOnly(23, 59, 30));
        h.Frames(2);
        h.Click("DailyPlayToday");
        h.WaitForBoards();
        Assert.Equal("Level " + DailyRun.NameOf(Monday), h.Board!.GameObject.Name);
        clock.Now = Monday.AddDays(1).ToDateTime(new TimeOnly(0, 1));
        h.ClearAndNext();
        h.Frames(2);
        var record = new DailyRecord(h.Prefs);
        Assert.True(record.Cleared(Monday));
        Assert.False(record.Cleared(Monday.AddDays(1)));
        Assert.Equal("2 days in a row", StreakText(h)); // Monday's clear, though after midnight, kept the streak
        ClearToday(h); // Tuesday's own board
        Assert.Equal("3 days in a row", StreakText(h));
    }

    [Fact]
    public void A_missed_day_ends_the_streak_and_the_next_clear_starts_a_new_one()
    {
        var clock = new TestClock(Monday.ToDateTime(new TimeOnly(10, 0)));
        using var h = Game(clock);
        ClearToday(h);
        clock.Now = clock.Now.AddDays(2); // Tuesday passed without a clear
        h.Frames(2);
        Assert.Equal("Clear today's board to start a streak", StreakText(h));
        h.Click("DailyBack");
        Assert.Equal("0", Badge(h));
        ClearToday(h);
        Assert.Equal("1 day in a row", StreakText(h));
        // playing the missed day afterwards marks it, and gains no streak
        Calendar(h).PlayDay(CellOf(Monday.AddDays(1)));
        ClearOpened(h);
        Assert.True(new DailyRecord(h.Prefs).Cleared(Monday.AddDays(1)));
        Assert.Equal("1 day in a row", StreakText(h));
    }

    [Fact]
    public void Setting_the_clock_back_gains_and_loses_no_streak()
    {
        var clock = new TestClock(Monday.ToDateTime(new TimeOnly(10, 0)));
        using var h = Game(clock);
        ClearToday(h);
        clock.Now = clock.Now.AddDays(1);
        ClearToday(h);
        Assert.Equal("2 days in a row", StreakText(h));

        // back two days: the streak is still shown, and "today's" board of the earlier clock gains nothing
        clock.Now = Monday.AddDays(-1).ToDateTime(new TimeOnly(10, 0));
        h.Frames(2);
        Assert.Equal("2 days in a row", StreakText(h));
        ClearToday(h);
        Assert.True(new DailyRecord(h.Prefs).Cleared(Monday.AddDays(-1)));
        Assert.Equal("2 days in a row", StreakText(h));

        // forward to the real next day: the streak goes on
        clock.Now = Monday.AddDays(2).ToDateTime(new TimeOnly(8, 0));
        h.Frames(2);
        Assert.Equal("2 days in a row", StreakText(h));
        ClearToday(h);
        Assert.Equal("3 days in a row", StreakText(h));
    }

    [Fact]
    public void A_clock_set_back_over_a_missed_day_does_not_revive_the_streak()
    {
        var clock = new TestClock(Monday.ToDateTime(new TimeOnly(10, 0)));
        using var h = Game(clock);
        ClearToday(h);
        clock.Now = clock.Now.AddDays(2); // Wednesday, Tuesday missed
        h.Frames(2);
        Assert.Equal("Clear today's board to start a streak", StreakText(h));
        clock.Now = clock.Now.AddDays(-1); // back to Tuesday to play it "on its day"
        h.Frames(2);
        Assert.Equal("Clear today's board to start a streak", StreakText(h));
        ClearToday(h);
        var record = new DailyRecord(h.Prefs);
        Assert.True(record.Cleared(Monday.AddDays(1)));
        Assert.Equal(0, record.Streak(clock.Today));
        Assert.Equal("Today's board is cleared", StreakText(h));
    }

    [Fact]
    public void Only_the_last_thirty_days_can_be_played_from_the_calendar()
    {
        var clock = new TestClock(new DateTime(2027, 3, 17, 12, 0, 0));
        using var h = Game(clock);
        h.Click("DailyButton");
        var view = Calendar(h);
        Assert.Equal("March 2027", view.MonthLabel!.Value);
        Assert.False(h.World.Find("Day" + CellOf(new DateOnly(2027, 3, 18)))!.GetComponent<Button>()!.Interactable);
        Assert.True(h.World.Find("Day" + CellOf(new DateOnly(2027, 3, 1)))!.GetComponent<Button>()!.Interactable);
        h.Click("DailyPrevMonth");
        Assert.Equal("February 2027", view.MonthLabel.Value);
        // 16 February is 29 days back, 15 February 30
        Assert.True(h.World.Find("Day" + CellOf(new DateOnly(2027, 2, 16)))!.GetComponent<Button>()!.Interactable);
        Assert.False(h.World.Find("Day" + CellOf(new DateOnly(2027, 2, 15)))!.GetComponent<Button>()!.Interactable);
        view.PlayDay(CellOf(new DateOnly(2027, 2, 15)));
        h.Frames();
        Assert.Null(h.Boards().Run);
        Assert.Null(h.WhyNotClickable("Day" + CellOf(new DateOnly(2027, 2, 16))));
        h.Click("Day" + CellOf(new DateOnly(2027, 2, 16)));
        h.WaitForBoards();
        Assert.Equal("Level daily-2027-02-16", h.Board!.GameObject.Name);
        Assert.Equal("16 Feb", h.Ui.InGame_Screen_Text!.Value);
    }

    /// <summary>The calendar cell of a day in its own month's page.</summary>
    private static int CellOf(DateOnly day) => ((int)new DateOnly(day.Year, day.Month, 1).DayOfWeek + 6) % 7 + day.Day - 1;

    [Theory]
    // (days of the clock at each clear, as offsets from the first; the streak after each)
    [InlineData(new[] { 0, 1, 2, 3 }, new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 0, 1, 3, 4 }, new[] { 1, 2, 1, 2 })]
    [InlineData(new[] { 0, 1, 1, 2 }, new[] { 1, 2, 2, 3 })]
    [InlineData(new[] { 5, 2, 3, 6 }, new[] { 1, 1, 1, 2 })]
    public void The_record_keeps_the_streak_by_the_latest_date_seen(int[] days, int[] streaks)
    {
        var prefs = new PrefStore(null, new TubeSort.Platform.Scene.DebugLog(null, false));
        var record = new DailyRecord(prefs);
        var first = new DateOnly(2027, 1, 1);
        for (int i = 0; i < days.Length; i++)
        {
            var today = first.AddDays(days[i]);
            bool counts = record.CountsForStreak(today, today);
            record.See(today);
            record.Book(today, counts);
            Assert.Equal(streaks[i], record.Streak(today));
        }
    }
}
