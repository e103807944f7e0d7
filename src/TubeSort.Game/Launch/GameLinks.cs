using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;

namespace TubeSort.Game.Launch;

/// <summary>
/// The web addresses of the publisher's pages that a build with a real ad network links to: its privacy
/// policy and its other games. Settings, not code ("privacyPolicyUrl" and "moreGamesUrl" in
/// content/services.json, or TUBESORT_PRIVACY_POLICY_URL and TUBESORT_MORE_GAMES_URL). This build talks
/// to no network and ships neither: the consent panel shows the game's own privacy statement instead.
/// </summary>
public sealed record GameLinks(string? PrivacyPolicyUrl, string? MoreGamesUrl)
{
    /// <summary>No addresses: the game's own statement, and no other games.</summary>
    public static GameLinks None { get; } = new(null, null);

    /// <summary>The addresses set for this build; one that is not an https address counts as not set.</summary>
    public static GameLinks FromSettings() => new(
        Https(ServiceSettings.Get("privacyPolicyUrl", "TUBESORT_PRIVACY_POLICY_URL")),
        Https(ServiceSettings.Get("moreGamesUrl", "TUBESORT_MORE_GAMES_URL")));

    /// <summary>The world's links (none when the game installed none).</summary>
    public static GameLinks For(World world) => world.GetService<GameLinks>() ?? None;

    private static string? Https(string? url) => WebAddress.IsHttps(url) ? url : null;
}
