using TubeSort.Platform.Scene;

namespace TubeSort.Game.Boards;

/// <summary>The player's local date and time, read through one place so tests can set the clock.</summary>
public sealed class LocalDate(Func<DateTime> now)
{
    public static LocalDate For(World world) => world.GetOrAdd(_ => new LocalDate(() => DateTime.Now));

    /// <summary>Installs the clock a run reads (the system's, or a test's).</summary>
    public static void Use(World world, Func<DateTime>? now)
    {
        if (now != null) world.AddService(new LocalDate(now));
    }

    public DateTime Now => now();

    public DateOnly Today => DateOnly.FromDateTime(now());
}
