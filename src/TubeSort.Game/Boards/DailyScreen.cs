using System.Globalization;
using TubeSort.Game.Art;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Boards;

/// <summary>
/// The daily board's screen: the streak, a month calendar with the cleared days marked (any of the
/// last 30 days can be played from it) and today's board. It follows the date while it is shown, so
/// the calendar moves on at midnight.
/// </summary>
public sealed class DailyScreen : Component
{
    public const int Cells = 42;

    public Text? MonthLabel;
    public Text? StreakLabel;
    public Text? TodayLabel;
    public Text? PlayLabel;
    public Button? PreviousMonth;
    public Button? NextMonth;
    public readonly Button?[] Days = new Button?[Cells];
    public readonly Image?[] Tiles = new Image?[Cells];
    public readonly Text?[] Numbers = new Text?[Cells];

    /// <summary>The month on show (its first day).</summary>
    public DateOnly Month { get; private set; }
    private readonly DateOnly?[] _dates = new DateOnly?[Cells];
    private int _shownFor;

    /// <summary>Months before this one that the calendar can go back to.</summary>
    public const int MonthsBack = 12;

    private LocalDate Clock => LocalDate.For(World);

    /// <summary>Shows the screen on this month, over whatever menu screen was up.</summary>
    public static void Open(World world)
    {
        var play = BoardPlay.instance;
        BoardScreens.HideMenus(world);
        var ui = UIManager.instance;
        UiKit.Hide(ui?.InGame_Screen);
        UiKit.Show(ui?.BackGroundTree);
        if (play?.DailyScreen is not { } screen) return;
        var view = screen.GetComponent<DailyScreen>()!;
        var today = LocalDate.For(world).Today;
        view.Month = new DateOnly(today.Year, today.Month, 1);
        view.Refresh(); // before it shows: the layout fits the lines it is shown with
        screen.SetActive(true);
        // today's board is made while the player looks at the calendar
        DailyRun.Job(world, today);
    }

    /// <summary>Plays the board of a day shown on the calendar, if it can be played.</summary>
    public void PlayDay(int cell)
    {
        if (_dates[cell] is not { } day || !DailyRecord.Playable(day, Clock.Today)) return;
        Play(World, day);
    }

    public static void Play(World world, DateOnly day) => BoardPlay.instance?.Start(new DailyRun(world, day));

    public void PlayToday() => Play(World, Clock.Today);

    /// <summary>Back to the start screen.</summary>
    public void Back()
    {
        GameObject.SetActive(false);
        UiKit.Show(UIManager.instance?.Start_Screen);
    }

    public void ShowMonth(int by)
    {
        var today = Clock.Today;
        var first = new DateOnly(today.Year, today.Month, 1);
        var month = Month.AddMonths(by);
        if (month > first || month < first.AddMonths(-MonthsBack)) return;
        Month = month;
        Refresh();
    }

    protected override void Update()
    {
        // midnight while the calendar is up: today moves on
        if (Clock.Today.DayNumber != _shownFor) Refresh();
    }

    public void Refresh()
    {
        var today = Clock.Today;
        _shownFor = today.DayNumber;
        var record = new DailyRecord(Prefs);
        record.See(today);
        var first = new DateOnly(today.Year, today.Month, 1);
        if (Month == default || Month > first) Month = first;
        if (MonthLabel != null) MonthLabel.Value = Month.ToString("MMMM yyyy", CultureInfo.InvariantCulture);
        if (PreviousMonth != null) PreviousMonth.Interactable = Month > first.AddMonths(-MonthsBack);
        if (NextMonth != null) NextMonth.Interactable = Month < first;

        int streak = record.Streak(today);
        if (StreakLabel != null)
            StreakLabel.Value = streak switch
            {
                0 when record.Cleared(today) => "Today's board is cleared",
                0 => "Clear today's board to start a streak",
                1 => "1 day in a row",
                _ => streak + " days in a row",
            };
        var shape = DailyBoard.ShapeFor(today.DayOfWeek);
        // the day, and its board on a line of its own (a wrap never splits "5 high (hard)")
        if (TodayLabel != null)
            TodayLabel.Value = $"Today, {today.ToString("dddd d MMMM", CultureInfo.InvariantCulture)}\n{shape.Colours} colours, {shape.Height} high ({BoardScreens.DayWord(today.DayOfWeek)})";
        if (PlayLabel != null) PlayLabel.Value = record.Cleared(today) ? "Play today's again" : "Play today's board";

        // weeks start on Monday
        int lead = ((int)Month.DayOfWeek + 6) % 7;
        int days = DateTime.DaysInMonth(Month.Year, Month.Month);
        for (int i = 0; i < Cells; i++)
        {
            int d = i - lead + 1;
            DateOnly? date = d >= 1 && d <= days ? new DateOnly(Month.Year, Month.Month, d) : null;
            _dates[i] = date;
            var button = Days[i];
            if (button == null) continue;
            button.GameObject.SetActive(date != null);
            if (date is not { } day) continue;
            bool playable = DailyRecord.Playable(day, today), cleared = record.Cleared(day);
            button.Interactable = playable;
            if (Tiles[i] is { } tile)
            {
                tile.Sprite = cleared ? UiArt.LevelCleared(0) : day == today ? UiArt.LevelCurrent(1) : UiArt.LevelUnlocked;
                tile.Color = playable || cleared ? Color.White : new Color(1, 1, 1, 0.18f);
            }
            if (Numbers[i] is { } number)
            {
                number.Value = d.ToString(CultureInfo.InvariantCulture);
                number.Color = playable || cleared ? Color.White : new Color(1, 1, 1, 0.45f);
            }
        }
    }
}
