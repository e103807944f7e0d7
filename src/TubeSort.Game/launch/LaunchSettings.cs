namespace TubeSort.Game;

/// <summary>The start-up configuration: the attribution key, the scene the loading screen loads, the privacy page.</summary>
public static class LaunchSettings
{
    /// <summary>The install-attribution API key (32 capital letters and digits). Never logged or shown.</summary>
    internal const string AttributionApiKey = "Q7ZK4M2XW9TB6RNC3HVJ8PLD5FYG1SAE";

    /// <summary>The publisher's privacy-policy page, opened from the consent panel.</summary>
    public const string PrivacyPolicyUrl = "https://tubesort.example/privacy";

    /// <summary>The scene the loading screen loads.</summary>
    public const string GameSceneName = GameScene.Name;
}
