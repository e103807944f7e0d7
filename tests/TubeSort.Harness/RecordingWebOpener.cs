using System.Diagnostics;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Platform;

/// <summary>Records the addresses instead of opening them (tests, headless runs).</summary>
public sealed class RecordingWebOpener : IWebOpener
{
    public List<string> Opened { get; } = new();
    public bool Open(string url)
    {
        if (!WebAddress.IsSafe(url, out _)) return false;
        Opened.Add(url);
        return true;
    }
}
