/*
 * Covers advert behaviour that depends on timing or on state read late, by playing the game in a
 * GameHarness with a local ad network. A test scripts load or show outcomes on h.Ads, moves the
 * clock with Advance or RunUntil, clicks controls by name, and then checks presentations,
 * preferences, events and log lines. Scripted outcomes must be queued before the request they are
 * meant for. AdsManager.instance and RewardAdManager.instance are static, so they are read only
 * after the harness has been built.
 */
using System.Globalization;
using TubeSort.Game.Ads;
using TubeSort.Game.Flow;
using TubeSort.Game.Tests.Shop;
using TubeSort.Harness;
using TubeSort.Platform.Animation;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Ads;

/// <summary>The corners of the advert rules: the restart timers, the starters tried twice, the reward's target read late.</summary>
public class AdvertRuleTests
{
    private const string Interstitial = AdSettings.InterstitialAdUnitId;
    private const string Rewarded = AdSettings.RewardedAdUnitId;

    /// <summary>
    /// Consent is set to DoesNotApply for every test here. Pass awaitStart: false when load
    /// outcomes must be scripted before the network makes its first requests.
    /// </summary>
    private static GameHarness WithAds(AdNetworkMode mode = AdNetworkMode.Fill, string? level = null, bool awaitStart = true) =>
        new(level: level, ads: new AdNetworkOptions { Mode = mode, Consent = ConsentDialogState.DoesNotApply }, awaitStart: awaitStart);

    private static int Loads(GameHarness h, AdFormat format) => h.Ads.LoadRequests.Count(r => r.Format == format);

    /// <summary>
    /// Advances to t seconds after t0 and not by t seconds, so time used up by clicks and waits
    /// does not shift the schedule. With t0 = 2 and the clock at 12.5, a target of 40 advances 29.5
    /// seconds.
    /// </summary>
    private static void AdvanceTo(GameHarness h, double t0, double t) => h.Advance((float)(t0 + t - h.Now));

    /// <summary>
    /// Waits for the close control, which is not there from the start, then taps it. The
    /// presentation has to be gone straight after the tap, with no further frame.
    /// </summary>
    private static void CloseInterstitial(GameHarness h)
    {
        h.RunUntil(() => h.Ads.Overlay.CloseTarget != null, 5, "the close control");
        h.TapScreen(h.Ads.Overlay.CloseTarget!.Value);
        Assert.Null(h.Ads.Presentation);
    }

    [Theory]
    [InlineData("sv-SE")] // writes negative numbers with U+2212
    [InlineData("fi-FI")]
    public void Error_codes_are_logged_in_plain_decimal_whatever_the_player_s_language(string culture)
    {
        // The culture belongs to the thread and would leak into later tests, so the finally block
        // puts it back even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            using var h = WithAds(awaitStart: false);
            // One scripted failure for each format; the loads after it follow the Fill mode, so
            // the retry succeeds and both units become ready to show.
            h.Ads.ScriptLoads(AdFormat.Interstitial, AdLoadOutcome.Fail(AdErrorCodes.NoNetwork, 0.2f));
            h.Ads.ScriptLoads(AdFormat.Rewarded, AdLoadOutcome.Fail(AdErrorCodes.NoNetwork, 0.2f));
            h.RunUntil(() => h.Ads.IsInterstitialReady(Interstitial) && h.Ads.IsRewardedAdReady(Rewarded), 10, "both units to load on the retry");
            h.Ads.ScriptShows(AdFormat.Interstitial, AdShowOutcome.Fail(AdErrorCodes.DisplayFailed));
            h.Ads.ScriptShows(AdFormat.Rewarded, AdShowOutcome.Fail(AdErrorCodes.DisplayFailed));
            AdsManager.instance!.ShowInterstitialAd();
            AdsManager.instance.ShowRewardedAd();
            // The display failures are reported through callbacks, which need a frame to arrive
            // before the log is read.
            h.Frames();
            Assert.Contains("Interstitial failed to load with error code: -1009", h.LogLines);
            Assert.Contains("Rewarded ad failed to load with error code: -1009", h.LogLines);
            Assert.Contains("Interstitial failed to display with error code: -4205", h.LogLines);
            Assert.Contains("Rewarded ad failed to display with error code: -4205", h.LogLines);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void ShowRewardedAd_with_nothing_ready_does_nothing()
    {
        using var h = WithAds(AdNetworkMode.NoFill);
        h.RunUntil(() => h.Ads.Unit(Rewarded)?.State == AdUnitState.Failed, 5, "the rewarded load to fail");
        // The baselines are taken after the load has failed, so its own request, log line and
        // events are already in them and any difference comes from ShowRewardedAd.
        int loads = Loads(h, AdFormat.Rewarded), lines = h.LogLines.Count, events = h.AllEvents().Count;
        var pending = RewardAdManager.instance!.rewardAd;
        AdsManager.instance!.ShowRewardedAd();
        Assert.Equal(loads, Loads(h, AdFormat.Rewarded)); // no load request
        Assert.Empty(h.Ads.ShowRequests);                // no show request
        Assert.Equal(lines, h.LogLines.Count);           // no log line
        Assert.Equal(events, h.AllEvents().Count);
        // The pending action must stay as it was too, since no video was started that could pay it
        // out.
        Assert.Equal(pending, RewardAdManager.instance.rewardAd);
        h.Frames();
        Assert.Null(h.Ads.Presentation);
        Assert.Empty(h.AlertsShown());
    }

    /// <summary>
    /// A timer sets the flag 35 seconds after it starts, and a restart clears the flag without
    /// stopping timers already running. The timers from 0 and 10 seconds are due at 35 and 45. So
    /// the restart at 10 finds no flag, the one at 40 uses up the first timer and the one at 50 the
    /// second.
    /// </summary>
    [Fact]
    public void Restarts_at_10_40_and_50_seconds_show_no_advert_then_one_then_another()
    {
        using var h = WithAds(level: "1-4");
        double t0 = h.Now; // the level was built while the harness started
        Assert.False(h.Game.CanRestartLevelAd);

        AdvanceTo(h, t0, 10);
        h.Click("RestartButton"); // starts a timer due at 45 s
        Assert.Null(h.Ads.Presentation);
        Assert.False(h.Game.CanRestartLevelAd);

        AdvanceTo(h, t0, 40); // the timer from 0 s fired at 35 s
        Assert.True(h.Game.CanRestartLevelAd);
        Assert.True(h.Ads.IsInterstitialReady(Interstitial));
        h.Click("RestartButton");
        Assert.Equal(AdFormat.Interstitial, h.Ads.Presentation?.Format);
        Assert.False(h.Game.CanRestartLevelAd);
        CloseInterstitial(h);

        // Half a second before the second timer is due, the flag cleared by the restart at 40
        // seconds must still be off.
        AdvanceTo(h, t0, 44.5);
        Assert.False(h.Game.CanRestartLevelAd);
        AdvanceTo(h, t0, 50); // the timer from 10 s fired at 45 s
        // A timer started by the restart at 40 seconds would not be due until 75, so this flag can
        // only come from the one started at 10.
        Assert.True(h.Game.CanRestartLevelAd);
        // Showing the first interstitial used it up, so another has to load before the restart can
        // show one.
        h.RunUntil(() => h.Ads.IsInterstitialReady(Interstitial), 5, "the interstitial to load again");
        h.Click("RestartButton");
        Assert.Equal(AdFormat.Interstitial, h.Ads.Presentation?.Format);
        Assert.False(h.Game.CanRestartLevelAd);
        Assert.Equal(2, h.Prefs.GetInt(Keys.Interstitial_Shown));
        Assert.Equal(2, h.DesignEventNames().Count(n => n == "click_button_restart_level-interstitial"));
        // All three restarts are counted here, whereas the interstitial event above was sent only
        // for the two that showed an advert.
        Assert.Equal(3, h.Prefs.GetInt(Keys.click_button_restart_level));
    }

    [Fact]
    public void The_restart_flag_survives_a_level_change_and_the_next_level_s_first_restart_shows_the_advert()
    {
        using var h = WithAds(level: "1-4");
        // Solving the board raises this to 1, which is below the three levels at which the
        // after-level advert starts.
        h.Prefs.SetInt(Keys.LevelPlayed, 0); // Next shows no after-level advert
        h.Advance(36f);
        Assert.True(h.Game.CanRestartLevelAd);
        h.SolveBoard();
        h.RunUntil(() => h.Shown("NextButton"), 10, "the Next button");
        h.Click("NextButton");
        Assert.Null(h.Ads.Presentation);
        Assert.Equal("Level 1-5", h.Board!.GameObject.Name);
        Assert.True(h.Game.CanRestartLevelAd);

        double built = h.Now;
        h.RunUntil(() => h.WhyNotClickable("RestartButton") == null, 2, "the top bar to slide back in");
        // Under two seconds is far too short for a new 35-second timer, so the flag must have been
        // carried over from the previous level.
        Assert.True(h.Now - built < 2); // the new level's first moments
        h.Click("RestartButton");
        Assert.Equal(AdFormat.Interstitial, h.Ads.Presentation?.Format);
        Assert.False(h.Game.CanRestartLevelAd);
        Assert.Equal("Level 1-5", h.Board!.GameObject.Name);
    }

    [Fact]
    public void Free_undo_with_nothing_loaded_only_alerts_and_the_next_tap_after_a_load_starts_the_advert()
    {
        using var h = WithAds(level: "1-3");
        // The first load fails and the automatic retry fills, which gives one tap without an
        // advert and one with it in the same run.
        h.Ads.ScriptLoads(AdFormat.Rewarded, AdLoadOutcome.Fail(AdErrorCodes.NoFill, 0.2f), AdLoadOutcome.Fill(0.3f));
        h.RunUntil(() => h.Ads.Unit(Rewarded)?.State == AdUnitState.Failed, 5, "the first rewarded load to fail");
        h.Ui.UndoPenel!.SetActive(true);
        h.Frames();

        h.Click("UndoWatch");
        Assert.Equal(("Slow/No Internet", "Please Check your Internet and try again later."), Assert.Single(h.AlertsShown()));
        Assert.Empty(h.Ads.ShowRequests);
        Assert.DoesNotContain("Undo_Reward_Shown", h.DesignEventNames());
        Assert.Equal(RewardAdManager.RewardAd.None, RewardAdManager.instance!.rewardAd);
        h.DismissAlert();

        h.RunUntil(() => h.Ads.IsRewardedAdReady(Rewarded), 5, "the retry to load");
        h.Click("UndoWatch");
        // The history still holds just the alert from the first tap, so the second tap raised
        // none.
        Assert.Single(h.AlertsShown());
        Assert.Equal(AdFormat.Rewarded, h.Ads.Presentation?.Format);
        Assert.Equal(RewardAdManager.RewardAd.FreeUndo, RewardAdManager.instance.rewardAd);
        Assert.Single(h.DesignEventNames(), n => n == "Undo_Reward_Shown");
    }

    /// <summary>
    /// The click on Ch5 writes 5 to ClickedChShop, but the key is read again when the reward
    /// arrives. Changing it to 7 during the video therefore unlocks and selects character 7 and
    /// leaves 5 locked.
    /// </summary>
    [Fact]
    public void An_unlock_reward_counts_for_the_character_in_ClickedChShop_when_the_reward_arrives()
    {
        using var h = WithAds();
        h.RunUntil(() => h.Ads.IsRewardedAdReady(Rewarded), 10, "a rewarded advert");
        h.OpenShopFromStart();
        h.Click("Ch5");
        Assert.Equal(AdFormat.Rewarded, h.Ads.Presentation?.Format);
        Assert.Equal(5, h.Prefs.GetInt(Keys.ClickedChShop));

        h.Advance(2f);
        h.Prefs.SetInt(Keys.ClickedChShop, 7); // changed while the video plays
        h.RunUntil(() => h.Ads.Presentation == null, 10, "the video to end");

        // For an unlocked character the AdsCh key is 0 and the Ch key is 1; a locked one has them
        // the other way round.
        Assert.Equal((0, 1), (h.Prefs.GetInt("AdsCh7"), h.Prefs.GetInt("Ch7")));
        Assert.Equal((1, 0), (h.Prefs.GetInt("AdsCh5"), h.Prefs.GetInt("Ch5")));
        Assert.Equal(7, h.Prefs.GetInt(Keys.CurrentCh));
        Assert.Equal("Character_Number_7", Assert.Single(h.AppEvents(), e => e.Name == "Character_Unlock").Params!["Ch_Unlock"]);
        Assert.Equal(RewardAdManager.RewardAd.None, RewardAdManager.instance!.rewardAd);
    }

    [Fact]
    public void Accepting_the_offer_in_chapter_1_opens_chapter_2_with_its_entrance_and_asks_for_an_interstitial()
    {
        using var h = WithAds(level: "1-2");
        h.RunUntil(() => h.Ads.IsInterstitialReady(Interstitial), 10, "an interstitial");
        h.SolveBoard();
        Assert.True(h.Shown("SkipModePenel"));
        var entrance = h.World.Objects.All().SelectMany(o => o.Components.OfType<TweenAnimation>()).Single(t => t.Id == "LevelView_Screen_Enter");
        // The entrance may have played before, so the test compares with this count and does not
        // expect a fixed number.
        int plays = entrance.Plays;

        h.Click("LetsTry");
        Assert.Null(h.World.Find("GenerateStage"));
        Assert.True(h.Shown("LevelView_Screen"));
        Assert.Equal(2, h.Prefs.GetInt(Keys.CurrentChapter));
        Assert.True(entrance.Plays > plays);
        Assert.Equal(1.0, h.AllEvents().Single(e => e.Name == "GoToNormalMode").Value);
        Assert.Equal(AdFormat.Interstitial, h.Ads.Presentation?.Format);
        Assert.Equal(1, h.Prefs.GetInt(Keys.Interstitial_Shown));
    }
}
