/*
 * Waits as a routine until the mediation service reports the requested advert ready, then opens it
 * through the game's own calls; the waits have no time limit.
 */
using System.Collections;
using TubeSort.Game.Ads;
using TubeSort.Platform.Routines;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Services;

namespace TubeSort.Game.Automation;

/// <summary>The adverts for looking at them: an interstitial, a rewarded video (or its close question), the mediation debugger.</summary>
public static class AdvertPreview
{
    public static IEnumerator Open(World world, string what)
    {
        var ads = AdsManager.instance;
        var sdk = world.GetService<IAdMediation>();
        // Checked once, on the routine's first step, so both must exist by then or the preview
        // ends without showing anything.
        if (ads == null || sdk == null) yield break;
        if (what == "debugger")
        {
            yield return new WaitUntil(() => sdk.IsInitialized);
            yield return new WaitSeconds(1f); // the units under way
            ads.MediatioDebugger();
            yield break;
        }
        if (what == "interstitial")
        {
            yield return new WaitUntil(() => sdk.IsInterstitialReady(ads.InterstitialAdUnitId));
            ads.ShowInterstitialAd();
            yield break;
        }
        // Every other value of what lands here, "close-video" included, so an unknown name also
        // plays the rewarded path.
        yield return new WaitUntil(() => sdk.IsRewardedAdReady(ads.RewardedAdUnitId));
        AdControls.SkipLevel();
        // Only "close-video" goes on, and only where a LocalAdNetwork is registered to take the
        // close request.
        if (what != "close-video" || world.GetService<LocalAdNetwork>() is not { } net) yield break;
        yield return new WaitSeconds(2.5f);
        net.RequestClose();
    }
}
