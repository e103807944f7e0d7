using TubeSort.Game.Flow;
using TubeSort.Levels;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.LevelFiles;

/// <summary>The outcome of checking level files: the names checked and the fault of each one that cannot be played.</summary>
public sealed record LevelCheckReport(int Checked, IReadOnlyDictionary<string, string> Faults)
{
    public bool Ok => Faults.Count == 0;

    /// <summary>One line for the log (and the player) about a damaged install, or null when every file is fine.</summary>
    public string? Summary()
    {
        if (Ok) return null;
        var names = Faults.Keys.OrderBy(LevelHealth.SortKey).ToList();
        var shown = string.Join(", ", names.Take(6).Select(n => $"{n} ({Faults[n]})"));
        if (names.Count > 6) shown += $" and {names.Count - 6} more";
        return $"damaged install: {Faults.Count} of {Checked} level files cannot be played: {shown}";
    }
}

/// <summary>
/// Which levels cannot be played, and why: found when a level file fails to load in play, by the
/// check before a chosen level starts, and by the check of the whole install at start-up. Play goes
/// on: a broken level is refused with a message, its tile shows it, and progress is left as it is.
/// </summary>
public sealed class LevelHealth
{
    private readonly Dictionary<string, string> _faults = new(StringComparer.Ordinal);
    private readonly HashSet<string> _good = new(StringComparer.Ordinal);
    private ILevelSource? _source;
    private Task<LevelCheckReport>? _installCheck;

    public static LevelHealth For(World world) => world.GetOrAdd(_ => new LevelHealth());

    /// <summary>Every level file the game ships: the tutorial and chapters 1..4, levels 1..100.</summary>
    public static IEnumerable<string> ShippedNames()
    {
        yield return "tuto";
        for (int c = 1; c <= 4; c++)
            for (int l = 1; l <= 100; l++) yield return c + "-" + l;
    }

    public static (int, int) SortKey(string name)
    {
        var parts = name.Split('-');
        return parts.Length == 2 && int.TryParse(parts[0], out var c) && int.TryParse(parts[1], out var l) ? (c, l) : (0, 0);
    }

    public IReadOnlyDictionary<string, string> Faults => _faults;
    /// <summary>The whole-install check's report once it has arrived on the frame loop.</summary>
    public LevelCheckReport? InstallReport { get; private set; }
    /// <summary>Called on the frame loop when the whole-install check has finished.</summary>
    public event Action<LevelCheckReport>? InstallChecked;

    public void UseSource(ILevelSource source) => _source = source;

    public string? FaultOf(string levelName) => _faults.TryGetValue(levelName, out var f) ? f : null;

    /// <summary>Notes a level that cannot be played (the first fault found is kept).</summary>
    public void Record(string levelName, string fault)
    {
        _good.Remove(levelName);
        _faults.TryAdd(levelName, fault);
    }

    /// <summary>The fault of a level (its file is read now unless known already), or null when it can be played.</summary>
    public string? Check(string levelName)
    {
        if (_faults.TryGetValue(levelName, out var known)) return known;
        if (_source == null || _good.Contains(levelName)) return null;
        var fault = Fault(_source, levelName);
        if (fault == null) _good.Add(levelName);
        else Record(levelName, fault);
        return fault;
    }

    /// <summary>Reads and checks level files against the template contract. Pure and thread-safe: it may run off the frame loop.</summary>
    public static LevelCheckReport CheckAll(ILevelSource source, IEnumerable<string> names)
    {
        var faults = new Dictionary<string, string>(StringComparer.Ordinal);
        int n = 0;
        foreach (var name in names)
        {
            n++;
            if (Fault(source, name) is { } f) faults[name] = f;
        }
        return new LevelCheckReport(n, faults);
    }

    private static string? Fault(ILevelSource source, string name)
    {
        try
        {
            source.Load(name);
            return null;
        }
        catch (LevelFormatException e) { return e.Fault; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException) { return e.Message; }
    }

    /// <summary>
    /// Checks every shipped level file once, on a worker thread, so the first frame is not held up; the
    /// report arrives on the frame loop (one log line when something is damaged, and <see cref="InstallChecked"/>).
    /// </summary>
    public void StartInstallCheck(World world, ILevelSource source)
    {
        if (_installCheck != null) return;
        var check = Task.Run(() => CheckAll(source, ShippedNames()));
        _installCheck = check;
        Action? tick = null;
        tick = () =>
        {
            if (!check.IsCompleted) return;
            world.Pump.RemoveTicker(tick!);
            if (check.IsFaulted || check.IsCanceled)
            {
                world.Log.Write($"install check: could not check the level files ({check.Exception?.GetBaseException().Message ?? "cancelled"})");
                return;
            }
            var report = check.Result;
            foreach (var (name, fault) in report.Faults) Record(name, fault);
            InstallReport = report;
            if (report.Summary() is { } line) world.Log.Write(line);
            InstallChecked?.Invoke(report);
        };
        world.Pump.AddTicker(tick);
    }

    /// <summary>Waits for the whole-install check (tests and tools).</summary>
    public bool WaitForInstallCheck(TimeSpan timeout) => _installCheck?.Wait(timeout) ?? false;
}
