using TubeSort.Game.Screens;
using TubeSort.Platform.Services;

namespace TubeSort.Game.Launch;

/// <summary>The start-up configuration: the attribution key, the scene the loading screen loads, the privacy page.</summary>
public static class LaunchSettings
{
    /// <summary>
    /// The install-attribution API key (32 capital letters and digits): the setting "attributionApiKey"
    /// (content/services.json, or the TUBESORT_ATTRIBUTION_API_KEY environment variable). Never logged or shown.
    /// </summary>
    internal static string AttributionApiKey => ServiceSettings.Get("attributionApiKey", "TUBESORT_ATTRIBUTION_API_KEY") ?? "";

    /// <summary>The publisher's privacy-policy page, opened from the consent panel.</summary>
    public const string PrivacyPolicyUrl = "https://tubesort.example/privacy";

    /// <summary>The scene the loading screen loads.</summary>
    public const string GameSceneName = GameScene.Name;
}
