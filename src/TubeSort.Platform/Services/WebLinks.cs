using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Services;

/// <summary>
/// The game's links (privacy policy, rate, more games) opened in the browser. When no browser can be
/// opened, at once or when the opener gives up, the player is told in a notice and the address is put
/// on the clipboard, so it can be pasted into a browser by hand. One per world, found with <see cref="For"/>.
/// </summary>
public sealed class WebLinks
{
    public const string FailedTitle = "No browser could be opened";

    private readonly World _world;

    private WebLinks(World world)
    {
        _world = world;
        world.Pump.AddTicker(Tick);
    }

    public static WebLinks For(World world) => world.GetOrAdd(w => new WebLinks(w));

    /// <summary>Puts text on the system clipboard (none headless).</summary>
    public Action<string>? CopyToClipboard { get; set; }

    public void Open(string url)
    {
        // an address that is not https is refused by the opener (and logged): a fault of ours, not the player's browser
        if (!_world.Web.Open(url) && WebAddress.IsHttps(url)) Tell(url);
    }

    private void Tick()
    {
        while (_world.Web.TryTakeFailure(out var url)) Tell(url);
    }

    private void Tell(string url)
    {
        bool copied = false;
        if (CopyToClipboard != null)
        {
            try { CopyToClipboard(url); copied = true; }
            catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                _world.Log.Write($"web: clipboard unavailable: {e.Message}");
            }
        }
        _world.Log.Write($"web: no browser opened {url}" + (copied ? ", address copied to the clipboard" : ""));
        Notices.For(_world).Show(FailedTitle, copied
            ? $"The address is copied: paste it into your browser.\n{url}"
            : $"Open this address in your browser:\n{url}");
    }
}
