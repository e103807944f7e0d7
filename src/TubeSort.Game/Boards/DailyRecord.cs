using TubeSort.Game.Flow;
using TubeSort.Platform.Storage;

namespace TubeSort.Game.Boards;

/// <summary>
/// The daily boards' record in the preference store: the days cleared (a bit a day, a key a month)
/// and the streak of days whose board was cleared on its own day.
/// <para>
/// The streak counts a board opened on its own date (so a board begun before midnight and cleared
/// after it still counts for its day), and only when that date is not before the latest date the
/// game has seen: a clock set back gains nothing, and since the streak is judged against that latest
/// date too, it loses nothing either. A day missed ends the streak; the next clear starts a new one.
/// </para>
/// </summary>
public sealed class DailyRecord(PrefStore prefs)
{
    /// <summary>How far back boards can be played: today and the 29 days before it.</summary>
    public const int PlayableDays = 30;

    public bool Cleared(DateOnly day) => (prefs.GetInt(Keys.DailyMonth(day.Year, day.Month)) >> (day.Day - 1) & 1) == 1;

    /// <summary>The cleared days of a month as a bitmap (bit d - 1 for day d).</summary>
    public int Month(int year, int month) => prefs.GetInt(Keys.DailyMonth(year, month));

    public static bool Playable(DateOnly day, DateOnly today) => day <= today && day.DayNumber > today.DayNumber - PlayableDays;

    private DateOnly? Day(string key) => prefs.GetInt(key) is > 0 and var n && n <= DateOnly.MaxValue.DayNumber ? DateOnly.FromDayNumber(n) : null;

    /// <summary>The latest local date the game has seen.</summary>
    public DateOnly? Seen => Day(Keys.DailySeen);

    /// <summary>The day of the last board that counted for the streak.</summary>
    public DateOnly? Last => Day(Keys.DailyLast);

    /// <summary>Notes the date on the clock; the latest one seen only moves forward.</summary>
    public void See(DateOnly today)
    {
        if (Seen is not { } seen || today > seen) prefs.SetInt(Keys.DailySeen, today.DayNumber);
    }

    /// <summary>The streak as it stands on <paramref name="today"/>: 0 once a day has been missed.</summary>
    public int Streak(DateOnly today)
    {
        int streak = prefs.GetInt(Keys.DailyStreak);
        if (streak <= 0 || Last is not { } last) return 0;
        // judged against the latest date seen, so setting the clock back revives no streak that has ended
        int now = Math.Max(today.DayNumber, Seen?.DayNumber ?? 0);
        return last.DayNumber >= now - 1 ? streak : 0;
    }

    /// <summary>Whether clearing the board of <paramref name="day"/>, opened on <paramref name="today"/>, counts for the streak (asked when it opens).</summary>
    public bool CountsForStreak(DateOnly day, DateOnly today) => day == today && (Seen is not { } seen || today >= seen);

    /// <summary>Books a clear of the board of <paramref name="day"/>: the day is marked, and the streak grows or starts again when it counts.</summary>
    public void Book(DateOnly day, bool countsForStreak)
    {
        var key = Keys.DailyMonth(day.Year, day.Month);
        prefs.SetInt(key, prefs.GetInt(key) | 1 << (day.Day - 1));
        if (!countsForStreak) return;
        int streak = prefs.GetInt(Keys.DailyStreak);
        if (Last is { } last && day <= last && streak > 0) return; // counted already
        bool follows = Last is { } l && l.DayNumber == day.DayNumber - 1 && streak > 0;
        prefs.SetInt(Keys.DailyStreak, follows ? streak + 1 : 1);
        prefs.SetInt(Keys.DailyLast, day.DayNumber);
    }
}
