using TubeSort.Game.LevelFiles;
using TubeSort.Services;

namespace TubeSort.Game.Launch;

/// <summary>How the game is to start: what the executable (or a test) asks of this run.</summary>
public sealed record GameLaunch
{
    /// <summary>"C-L" or "tuto": open straight onto that board.</summary>
    public string? Level { get; init; }
    /// <summary>Open straight onto a daily or endless board, or one from a code or a file.</summary>
    public Boards.BoardStart? Board { get; init; }
    /// <summary>The player's local date and time (null: the system clock).</summary>
    public Func<DateTime>? LocalNow { get; init; }
    /// <summary>Reads the system clipboard's text, for "Enter code" (null: no system clipboard).</summary>
    public Func<string?>? ReadClipboard { get; init; }
    /// <summary>Play this many levels by itself, then stop.</summary>
    public int? Autoplay { get; init; }
    public ILevelSource? Levels { get; init; }
    /// <summary>Open this screen or panel at once, for looking at it (see <see cref="ScreenPreview.Names"/>).</summary>
    public string? Show { get; init; }
    /// <summary>Show this character (1..10) on the boards of this run, without storing it.</summary>
    public int? Skin { get; init; }
    /// <summary>Saves the last drawn frame as a PNG (none when headless).</summary>
    public Func<string, bool>? Capture { get; init; }
    public Action<string>? CopyToClipboard { get; init; }
    /// <summary>How the local ad network behaves (fill, no fill, flaky, slow) and the consent state it reports.</summary>
    public AdNetworkOptions Ads { get; init; } = new();
    /// <summary>Check every shipped level file once at start-up, off the frame loop.</summary>
    public bool CheckInstall { get; init; }
    /// <summary>The install's deferred deep-link parameters the attribution network hands over (none: empty).</summary>
    public IReadOnlyDictionary<string, string?>? Deeplink { get; init; }
    /// <summary>Seconds since the process started, for the start-up times in the log.</summary>
    public Func<double>? SinceProcessStart { get; init; }
    /// <summary>Paint the art while loading even when nothing is drawn (null: only when something draws).</summary>
    public bool? PaintArt { get; init; }

    /// <summary>"--show loading": the loading screen stops part way and holds.</summary>
    public bool HoldsLoading => Show == "loading";
    /// <summary>The screen the game scene opens at once, if any (the loading screen is held before it).</summary>
    public string? ShownScreen => HoldsLoading ? null : Show;
}
