using System.Collections.Concurrent;
using System.Globalization;

namespace TubeSort.Levels;

/// <summary>
/// The board of a calendar date, the same on every machine and in every later version: dealt from a
/// stream of (generator version, date), in the shape of its weekday, and proven. Monday's shape is
/// the easiest and Sunday's the hardest, from the middle of the Normal chapter to the top of Legend.
/// Thread-safe; keeps no state.
/// </summary>
public static class DailyBoard
{
    /// <summary>
    /// The rule that makes the boards. The boards of dates already shown must never change: a new rule
    /// gets a new version and applies from a date on, and this one keeps making the dates before it.
    /// </summary>
    public const int GeneratorVersion = 1;

    /// <summary>The shape of a weekday's board; shortest solutions have medians from 21 moves (Monday) to 69 (Sunday).</summary>
    public static BoardShape ShapeFor(DayOfWeek day) => day switch
    {
        DayOfWeek.Monday => new(6, 4, 2),
        DayOfWeek.Tuesday => new(7, 4, 2),
        DayOfWeek.Wednesday => new(9, 4, 2),
        DayOfWeek.Thursday => new(11, 4, 2),
        DayOfWeek.Friday => new(9, 5, 2),
        DayOfWeek.Saturday => new(11, 5, 2),
        DayOfWeek.Sunday => new(12, 5, 2),
        _ => throw new ArgumentOutOfRangeException(nameof(day)),
    };

    /// <summary>The proven board of this date, with its shortest length in meta (seed: the date as yyyymmdd).</summary>
    public static LevelFile For(DateOnly date, CancellationToken cancel = default) => For(date, cancel, null);

    internal static LevelFile For(DateOnly date, CancellationToken cancel, SolveCache? cache)
    {
        var board = Board(date, cancel, cache);
        return BoardDeal.ToLevel(board, date.Year * 10000 + date.Month * 100 + date.Day);
    }

    /// <summary>The dealt board of this date and its proof, without the level file around it.</summary>
    public static ProvenBoard Board(DateOnly date, CancellationToken cancel = default) => Board(date, cancel, null);

    internal static ProvenBoard Board(DateOnly date, CancellationToken cancel, SolveCache? cache) =>
        BoardDeal.FirstSolvable(ShapeFor(date.DayOfWeek),
            attempt => StreamSeed.Of([StreamSeed.DailyTag, GeneratorVersion, (ulong)date.DayNumber, (ulong)attempt]),
            cancel: cancel, cache: cache);

    /// <summary>File name of a date's board, e.g. "2027-03-14.json".</summary>
    public static string FileName(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + ".json";

    /// <summary>
    /// The boards of every date from <paramref name="first"/> to <paramref name="last"/>, in date order, made
    /// on <paramref name="threads"/> threads (all cores by default); the same boards for any number of threads.
    /// </summary>
    public static IReadOnlyList<GeneratedLevel> Range(DateOnly first, DateOnly last, int? threads = null, SolveCache? cache = null)
    {
        int days = last.DayNumber - first.DayNumber + 1;
        ArgumentOutOfRangeException.ThrowIfLessThan(days, 1, nameof(last));
        var result = new GeneratedLevel[days];
        // the hardest weekdays first and one date at a time, so no thread is left with Sundays at the end
        var order = Enumerable.Range(0, days)
            .OrderByDescending(i => Hardness(first.AddDays(i).DayOfWeek)).ThenBy(i => i).ToList();
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads ?? Environment.ProcessorCount };
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), options, i =>
        {
            var date = first.AddDays(i);
            result[i] = new GeneratedLevel(FileName(date), For(date, default, cache));
        });
        return result;
    }

    private static int Hardness(DayOfWeek day) => day == DayOfWeek.Sunday ? 7 : (int)day;
}
