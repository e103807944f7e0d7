using TubeSort.Platform.Services;

namespace TubeSort.Game.Ads;

/// <summary>The advert configuration: the network key and the three unit ids (the "More games" address: <see cref="Launch.GameLinks"/>).</summary>
internal static class AdSettings
{
    /// <summary>
    /// The publisher's key at the mediation service: the setting "mediationSdkKey" (content/services.json,
    /// or the TUBESORT_MEDIATION_SDK_KEY environment variable). Handed to the SDK only: never logged, shown or stored.
    /// </summary>
    public static string MediationSdkKey => ServiceSettings.Get("mediationSdkKey", "TUBESORT_MEDIATION_SDK_KEY") ?? "";
    public const string InterstitialAdUnitId = "3f9a1c27d84e6b05";
    public const string RewardedAdUnitId = "b71e04c9a2d53f68";
    public const string BannerAdUnitId = "5c2d8e0f19a7b346";
}
