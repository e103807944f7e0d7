using System.Globalization;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Boards;

/// <summary>The board of one date. Whether its clear counts for the streak is settled when it opens.</summary>
public sealed class DailyRun : BoardRun
{
    private readonly BoardJob _job;

    public DailyRun(World world, DateOnly date)
    {
        Date = date;
        _job = Job(world, date);
        var today = LocalDate.For(world).Today;
        var record = new DailyRecord(world.Prefs);
        CountsForStreak = record.CountsForStreak(date, today);
        record.See(today);
    }

    public DateOnly Date { get; }

    /// <summary>It was today's board when it opened (and the clock had not been set back).</summary>
    public bool CountsForStreak { get; }

    public override BoardJob Current => _job;

    public override string Making => "Making the daily board";

    public static string NameOf(DateOnly date) => "daily-" + date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>The job that makes (or made) the board of a date; starting it early means it is ready when asked for.</summary>
    public static BoardJob Job(World world, DateOnly date) =>
        BoardMaker.For(world).Job(NameOf(date), cancel => DailyBoard.For(date, cancel),
            level => new OwnBoard(BoardKind.Daily, NameOf(date), Short(date), "Daily " + Short(date), level));

    /// <summary>"14 Mar".</summary>
    public static string Short(DateOnly date) => date.ToString("d MMM", CultureInfo.InvariantCulture);

    public override void Booked(World world)
    {
        var record = new DailyRecord(world.Prefs);
        var today = LocalDate.For(world).Today;
        // a date still to come (the command line opens any) is played but not marked on the calendar
        if (Date <= today || CountsForStreak) record.Book(Date, CountsForStreak);
        record.See(today);
    }

    public override void ShowAfter(SceneWiring wiring) => DailyScreen.Open(wiring.World);
}

/// <summary>
/// Endless play at one difficulty: board n, then n + 1, and so on. The next board is made as soon as
/// the current one opens, so it is ready long before Next (the worst Master board takes 1.5 s).
/// </summary>
public sealed class EndlessRun : BoardRun
{
    private BoardJob _job;
    private BoardJob? _next;

    public EndlessRun(World world, EndlessDifficulty difficulty, int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        Difficulty = difficulty;
        Number = number;
        _job = Job(world, difficulty, number);
    }

    public EndlessDifficulty Difficulty { get; }

    /// <summary>The number of the board in play.</summary>
    public int Number { get; private set; }

    public override BoardJob Current => _job;

    public override string Making => $"Making {Difficulty} board {Number}";

    public override bool Skippable => true;

    public override bool HasNext => true;

    /// <summary>The next board's job, once started.</summary>
    public BoardJob? Next => _next;

    public static string NameOf(EndlessDifficulty difficulty, int number) =>
        "endless-" + difficulty.ToString().ToLowerInvariant() + "-" + number.ToString(CultureInfo.InvariantCulture);

    public static BoardJob Job(World world, EndlessDifficulty difficulty, int number) =>
        BoardMaker.For(world).Job(NameOf(difficulty, number), cancel => EndlessBoard.For(difficulty, number, cancel),
            level => new OwnBoard(BoardKind.Endless, NameOf(difficulty, number), difficulty + " " + number, difficulty + " board " + number, level));

    private static readonly string[] NextKeys = Enum.GetValues<EndlessDifficulty>().Select(d => Flow.Keys.EndlessNext(d.ToString())).ToArray();

    /// <summary>The key of the number of the next board to play at a difficulty.</summary>
    public static string KeyOf(EndlessDifficulty difficulty) => NextKeys[(int)difficulty];

    /// <summary>The stored number of the next board to play at a difficulty (1 on a first run).</summary>
    public static int StoredNext(World world, EndlessDifficulty difficulty) => Math.Max(1, world.Prefs.GetInt(KeyOf(difficulty)));

    public override void Opened(World world) => _next ??= Job(world, Difficulty, Number + 1);

    public override void Booked(World world)
    {
        var key = KeyOf(Difficulty);
        if (Number < int.MaxValue && world.Prefs.GetInt(key) < Number + 1) world.Prefs.SetInt(key, Number + 1);
    }

    public override void Advance(World world)
    {
        _job = _next ?? Job(world, Difficulty, Number + 1);
        _next = null;
        Number++;
    }

    public override void Ended()
    {
        _job.Cancel();
        _next?.Cancel();
    }

    public override void ShowAfter(SceneWiring wiring) => EndlessScreen.Open(wiring.World);
}
