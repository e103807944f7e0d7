using TubeSort.Game.Screens;
using TubeSort.Platform.Services;

namespace TubeSort.Game.Launch;

/// <summary>The start-up configuration: the attribution key and the scene the loading screen loads (the privacy page: <see cref="GameLinks"/>).</summary>
public static class LaunchSettings
{
    /// <summary>
    /// The install-attribution API key (32 capital letters and digits): the setting "attributionApiKey"
    /// (content/services.json, or the TUBESORT_ATTRIBUTION_API_KEY environment variable). Never logged or shown.
    /// </summary>
    internal static string AttributionApiKey => ServiceSettings.Get("attributionApiKey", "TUBESORT_ATTRIBUTION_API_KEY") ?? "";

    /// <summary>The scene the loading screen loads.</summary>
    public const string GameSceneName = GameScene.Name;
}
