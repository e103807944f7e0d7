using System.Diagnostics;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Platform;

/// <summary>Records the addresses instead of opening them (tests, headless runs).</summary>
public sealed class RecordingWebOpener : IWebOpener
{
    public List<string> Opened { get; } = new();
    private readonly Queue<string> _failed = new();

    /// <summary>How the browser behaves: it opens, no opener can be started, or the opener starts and then finds no browser.</summary>
    public BrowserBehaviour Browser { get; set; } = BrowserBehaviour.Opens;

    public bool Open(string url)
    {
        if (!WebAddress.IsSafe(url, out _)) return false;
        if (Browser == BrowserBehaviour.CannotStart) return false;
        Opened.Add(url);
        if (Browser == BrowserBehaviour.GivesUp) _failed.Enqueue(url);
        return true;
    }

    public bool TryTakeFailure(out string url) => _failed.TryDequeue(out url!);
}

public enum BrowserBehaviour { Opens, CannotStart, GivesUp }
