/*
 * Plays rewarded videos of the local ad network from the tap on a locked character to the stored
 * result. Each test waits for a loaded advert, opens the shop and taps an item, then lets the
 * video end, closes it early, or cuts the run off at the grant. The outcome is read from the
 * prefs: "AdsCh" + n goes from 1 to 0, "Ch" + n becomes 1 and CurrentCh becomes n.
 */
using System.Text.Json;
using TubeSort.Game.Ads;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Shop;

/// <summary>Unlocking a character through a real rewarded video of the local ad network.</summary>
public class ShopRewardTests
{
    private static GameHarness WithFill() => new(ads: new AdNetworkOptions { Mode = AdNetworkMode.Fill, Consent = ConsentDialogState.DoesNotApply });

    /// <summary>
    /// Tapping a locked item before an advert has loaded would bring up the alert instead of a
    /// video, so tests call this first.
    /// </summary>
    private static void WaitRewardedReady(GameHarness h) =>
        h.RunUntil(() => h.Ads.IsInitialized && h.Ads.IsRewardedAdReady(AdSettings.RewardedAdUnitId), 10, "a rewarded advert");

    [Fact]
    public void Watching_the_video_for_character_5_unlocks_and_selects_it()
    {
        using var h = WithFill();
        WaitRewardedReady(h);
        h.OpenShopFromStart();
        h.Click("Ch5");
        Assert.Equal(5, h.Prefs.GetInt(Keys.ClickedChShop));
        Assert.Equal(RewardAdManager.RewardAd.ChUnlock, RewardAdManager.instance!.rewardAd);
        Assert.NotNull(h.Ads.Presentation);

        h.RunUntil(() => h.Ads.Presentation == null, 12, "the video to end");
        Assert.Contains("Rewarded ad received reward", h.LogLines);
        Assert.Equal(0, h.Prefs.GetInt("AdsCh5"));
        Assert.Equal(1, h.Prefs.GetInt("Ch5"));
        Assert.Equal(5, h.Prefs.GetInt(Keys.CurrentCh));
        Assert.False(h.LockShown(5));
        Assert.False(h.BadgeShown(5)); // the video is watched: the item says so at once
        Assert.Equal(RewardAdManager.RewardAd.None, RewardAdManager.instance!.rewardAd);
        var unlock = Assert.Single(h.AppEvents(), e => e.Name == "Character_Unlock");
        Assert.Equal("Character_Number_5", unlock.Params!["Ch_Unlock"]);
    }

    [Fact]
    public void Closing_the_video_early_leaves_the_character_locked_and_tappable()
    {
        using var h = WithFill();
        WaitRewardedReady(h);
        h.OpenShopFromStart();
        h.Click("Ch6");
        h.Advance(1f);
        // Closing early takes two taps, CloseTarget and then the middle of CloseVideoRect.
        // CloseTarget is nullable, so .Value throws if there is nothing to tap after the first
        // second.
        h.TapScreen(h.Ads.Overlay.CloseTarget!.Value);
        h.TapScreen(AdOverlay.Centre(h.Ads.Overlay.CloseVideoRect));
        h.Advance(8f);
        Assert.Equal(1, h.Prefs.GetInt("AdsCh6"));
        Assert.Equal(0, h.Prefs.GetInt("Ch6"));
        Assert.Equal(1, h.Prefs.GetInt(Keys.CurrentCh));
        Assert.DoesNotContain(h.AppEvents(), e => e.Name == "Character_Unlock");
    }

    private sealed class Killed : Exception;

    [Fact]
    public void A_reward_the_network_has_granted_is_on_disk_before_the_grant_is_reported()
    {
        using var dir = new TempDir();
        using var h = new GameHarness(dataDir: dir.Path, ads: new AdNetworkOptions { Mode = AdNetworkMode.Fill, Consent = ConsentDialogState.DoesNotApply });
        WaitRewardedReady(h);
        h.OpenShopFromStart();
        h.Click("Ch5");
        // the process dies the moment the network reports the reward granted: the rest of that frame never runs
        bool killed = false;
        // Starting at the current count skips the log lines written before the video.
        int seen = h.LogLines.Count;
        h.World.Pump.AddTicker(() =>
        {
            // The throw leaves the loop before seen moves on, so the same line is met again on a
            // later tick; the killed flag stops a second throw there.
            for (; seen < h.LogLines.Count; seen++)
                if (!killed && h.LogLines[seen].Contains("reward granted")) { killed = true; throw new Killed(); }
        });
        // The condition is never true, so a run without the grant ends in something other than
        // Killed and fails here.
        Assert.Throws<Killed>(() => h.RunUntil(() => false, 12, "the reward"));
        // The file is read while the game is still open, so the values cannot come from a save
        // made on disposal.
        var onDisk = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(dir.Path, "prefs.json")))!;
        Assert.Equal(0, onDisk["AdsCh5"]);
        Assert.Equal(1, onDisk["Ch5"]);
        Assert.Equal(5, onDisk[Keys.CurrentCh]);
    }
}
