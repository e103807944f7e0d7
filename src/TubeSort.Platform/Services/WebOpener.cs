using TubeSort.Platform.Scene;

namespace TubeSort.Platform.Services;

/// <summary>Opens a web address in the system browser.</summary>
public interface IWebOpener
{
    /// <summary>Returns false (and opens nothing) unless the address is an absolute https URL.</summary>
    bool Open(string url);

    /// <summary>
    /// An address whose opening had started but then failed (the opener found no browser), oldest first;
    /// false when there is none. Safe to call on the frame loop while openers end on other threads.
    /// </summary>
    bool TryTakeFailure(out string url)
    {
        url = "";
        return false;
    }
}

public static class WebAddress
{
    /// <summary>Every address the game opens is one of its own, and all of them are https.</summary>
    public static bool IsSafe(string? url, out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && uri.Scheme == Uri.UriSchemeHttps && !string.IsNullOrEmpty(uri.Host);

    /// <summary>An absolute https address with a host (the only kind the game opens).</summary>
    public static bool IsHttps(string? url) => IsSafe(url, out _);
}

/// <summary>Where no browser may be started (headless runs): the address is only written to the log.</summary>
public sealed class NoWebOpener(DebugLog log) : IWebOpener
{
    public bool Open(string url)
    {
        log.Write(WebAddress.IsHttps(url) ? $"web: not opened here: {url}" : $"web: refused to open \"{url}\"");
        return false;
    }
}
