/*
 * Plays the advert flows from request to reward on a local ad network inside a GameHarness. Most
 * tests wait for a unit to be ready, start an advert through AdsManager, AdControls or a clicked
 * control, move the clock, and then check h.Ads, the preferences, the events and the log. A
 * rewarded action is first stored as pending in RewardAdManager.rewardAd and carried out only when
 * the reward arrives. AdsManager.instance and RewardAdManager.instance are shared static state, so
 * each test builds its harness first and disposes it at the end. Some tests use a second harness
 * on the same data directory to see what persists.
 */
using System.Numerics;
using TubeSort.Game.Ads;
using TubeSort.Game.Automation;
using TubeSort.Game.Flow;
using TubeSort.Game.Launch;
using TubeSort.Game.Screens;
using TubeSort.Game.Tests.Shop;
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Ads;

/// <summary>The advert orchestration and the rewarded actions, end to end on the local ad network.</summary>
public class AdvertTests
{
    private const string Interstitial = AdSettings.InterstitialAdUnitId;
    private const string Rewarded = AdSettings.RewardedAdUnitId;

    /// <param name="awaitStart">False for a test of what the network does from its very start, before the start screen.</param>
    private static GameHarness WithAds(AdNetworkMode mode = AdNetworkMode.Fill, float? init = null, string? dataDir = null, string? level = null, bool awaitStart = true) =>
        new(dataDir: dataDir, level: level, ads: new AdNetworkOptions { Mode = mode, InitSeconds = init, Consent = ConsentDialogState.DoesNotApply }, awaitStart: awaitStart);

    /// <summary>
    /// Also waits for the network itself to be initialised. The limit of ten seconds leaves room
    /// for a failed load and its two-second retries.
    /// </summary>
    private static void WaitReady(GameHarness h, AdFormat format) =>
        h.RunUntil(() => h.Ads.IsInitialized && (format == AdFormat.Interstitial ? h.Ads.IsInterstitialReady(Interstitial) : h.Ads.IsRewardedAdReady(Rewarded)), 10, format + " ready");

    private static int Loads(GameHarness h, AdFormat format) => h.Ads.LoadRequests.Count(r => r.Format == format);

    /// <summary>
    /// Taps whatever can be closed at this moment: an interstitial, a video or the mediation
    /// debugger. It throws when there is no close control, so a test that taps too early fails here
    /// and not in a later assertion.
    /// </summary>
    private static void TapClose(GameHarness h)
    {
        var at = h.Ads.Overlay.CloseTarget ?? throw new InvalidOperationException("nothing can be closed now");
        h.TapScreen(at);
    }

    /// <summary>
    /// Matches on kind as well as name, so an event of another kind with the same name is not
    /// counted.
    /// </summary>
    private static List<LoggedEvent> Design(GameHarness h, string name) => h.AllEvents().Where(e => e.Kind == "design" && e.Name == name).ToList();

    // ---- Part of the orchestration: interstitials ----------------------------------------

    [Fact]
    public void AdsChapterwise_at_two_levels_played_shows_nothing_and_loads_nothing()
    {
        using var h = WithAds();
        WaitReady(h, AdFormat.Interstitial);
        h.Prefs.SetInt(Keys.LevelPlayed, 2);
        int loads = Loads(h, AdFormat.Interstitial);
        AdsManager.instance!.AdsChapterwise();
        h.Frames(2);
        Assert.Null(h.Ads.Presentation);
        // An advert is ready, so only the level rule can be what stops the show: two levels played
        // is below the limit of three. No load is asked for either.
        Assert.Equal(loads, Loads(h, AdFormat.Interstitial));
        Assert.Empty(h.Ads.ShowRequests);
        Assert.Equal(0, h.Prefs.GetInt(Keys.Interstitial_Shown));
    }

    [Fact]
    public void AdsChapterwise_at_three_levels_shows_a_ready_interstitial_and_counts_it_from_one()
    {
        using var h = WithAds();
        WaitReady(h, AdFormat.Interstitial);
        h.Prefs.SetInt(Keys.LevelPlayed, 3);
        AdsManager.instance!.AdsChapterwise();
        h.Frames();
        Assert.Equal(AdFormat.Interstitial, h.Ads.Presentation?.Format);
        // The count starts at 0, is raised with the show and is sent as the event's value, hence 1
        // in both places.
        Assert.Equal(1, h.Prefs.GetInt(Keys.Interstitial_Shown));
        Assert.Equal(1.0, Design(h, "Interstitial_Shown").Single().Value);
        Assert.Equal(AdUnitState.Showing, h.Ads.Unit(Interstitial)!.State);
        Assert.False(h.Ads.IsInterstitialReady(Interstitial)); // spent by the show
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ShowInterstitialAd_without_a_ready_advert_asks_for_exactly_one_load(bool viaChapterwise)
    {
        using var h = WithAds(awaitStart: false);
        h.Ads.ScriptLoads(AdFormat.Interstitial, AdLoadOutcome.Fail(AdErrorCodes.NoFill, 0.2f), AdLoadOutcome.Fill(0.3f));
        h.RunUntil(() => h.Ads.Unit(Interstitial)?.State == AdUnitState.Failed, 5, "the first load to fail");
        // Three levels played lets AdsChapterwise pass its level rule, so both routes reach the
        // same check for a ready advert.
        h.Prefs.SetInt(Keys.LevelPlayed, 3);
        int before = Loads(h, AdFormat.Interstitial);
        if (viaChapterwise) AdsManager.instance!.AdsChapterwise();
        else AdsManager.instance!.ShowInterstitialAd();
        // Compared before another frame runs, so the automatic retry, due two seconds after the
        // failure, cannot be mistaken for the load asked for here.
        Assert.Equal(before + 1, Loads(h, AdFormat.Interstitial));
        Assert.Empty(h.Ads.ShowRequests);
        Assert.Equal(0, h.Prefs.GetInt(Keys.Interstitial_Shown));
        Assert.Empty(Design(h, "Interstitial_Shown"));
    }

    /// <summary>
    /// Each scripted load takes 0.25 s to fail and the retry follows 2 s later, so requests lie
    /// 2.25 s apart. Three failures and a fill make four requests, for example at 0, 2.25, 4.5 and
    /// 6.75 s after the first. The uneven tolerance leaves room for frame steps.
    /// </summary>
    [Theory]
    [InlineData(AdErrorCodes.NoFill, "204")]
    [InlineData(AdErrorCodes.NoNetwork, "-1009")]
    public void A_failed_load_is_logged_with_its_code_and_tried_again_every_two_seconds(int code, string digits)
    {
        using var h = WithAds(awaitStart: false);
        h.Ads.ScriptLoads(AdFormat.Interstitial, AdLoadOutcome.Fail(code, 0.25f), AdLoadOutcome.Fail(code, 0.25f), AdLoadOutcome.Fail(code, 0.25f), AdLoadOutcome.Fill(0.25f));
        WaitReady(h, AdFormat.Interstitial);
        var text = "Interstitial failed to load with error code: " + digits;
        Assert.Equal(3, h.LogLines.Count(l => l == text));
        Assert.Contains("Interstitial loaded", h.LogLines);
        var times = h.Ads.LoadRequests.Where(r => r.Format == AdFormat.Interstitial).Select(r => r.Time).ToList();
        Assert.Equal(4, times.Count); // the first load and three retries, no more
        for (int i = 1; i < times.Count; i++)
            Assert.InRange(times[i] - times[i - 1], 2.25 - 0.02, 2.25 + 0.04); // the failure 0.25 s after the load, the retry 2 s after it
    }

    [Fact]
    public void A_rewarded_load_failure_is_retried_after_two_seconds_too()
    {
        using var h = WithAds(awaitStart: false);
        h.Ads.ScriptLoads(AdFormat.Rewarded, AdLoadOutcome.Fail(-1009, 0.5f), AdLoadOutcome.Fill(0.5f));
        WaitReady(h, AdFormat.Rewarded);
        Assert.Contains("Rewarded ad failed to load with error code: -1009", h.LogLines);
        var times = h.Ads.LoadRequests.Where(r => r.Format == AdFormat.Rewarded).Select(r => r.Time).ToList();
        Assert.Equal(2, times.Count);
        // Half a second to fail plus the two-second wait gives 2.5 s between the requests.
        Assert.InRange(times[1] - times[0], 2.5 - 0.02, 2.5 + 0.04);
    }

    [Fact]
    public void A_display_failure_is_logged_keeps_the_count_and_reloads_at_once()
    {
        using var h = WithAds();
        WaitReady(h, AdFormat.Interstitial);
        // Only the show is scripted to fail; the unit has loaded normally, so ShowInterstitialAd
        // goes ahead and raises the count.
        h.Ads.ScriptShows(AdFormat.Interstitial, AdShowOutcome.Fail(AdErrorCodes.DisplayFailed));
        int before = Loads(h, AdFormat.Interstitial);
        AdsManager.instance!.ShowInterstitialAd();
        Assert.Equal(1, h.Prefs.GetInt(Keys.Interstitial_Shown)); // raised with the request, stays raised
        h.Frames();
        Assert.Contains("Interstitial failed to display with error code: -4205", h.LogLines);
        Assert.Null(h.Ads.Presentation);
        Assert.Equal(before + 1, Loads(h, AdFormat.Interstitial)); // in the same frame as the callback
        // The newest load request carries the current clock time, which shows that a display
        // failure reloads without the two-second wait of a failed load.
        Assert.Equal(h.Ads.LoadRequests[^1].Time, h.World.Clock.UnscaledNow, 6);
    }

    [Fact]
    public void Closing_an_interstitial_takes_three_seconds_then_reloads_at_once()
    {
        using var h = WithAds();
        WaitReady(h, AdFormat.Interstitial);
        AdsManager.instance!.ShowInterstitialAd();
        h.Frames();
        Assert.Null(h.Ads.Overlay.CloseTarget); // no close control yet
        // Taps the place where the close control will be, to show that the area does nothing until
        // the control appears.
        h.TapScreen(AdOverlay.Centre(h.Ads.Overlay.CloseRect));
        Assert.NotNull(h.Ads.Presentation);
        h.Advance(3f);
        // Taken just before closing, so the one extra load below can only come from the dismissal.
        int before = Loads(h, AdFormat.Interstitial);
        TapClose(h);
        Assert.Null(h.Ads.Presentation);
        h.Frames();
        Assert.Contains("Interstitial dismissed", h.LogLines);
        Assert.Equal(before + 1, Loads(h, AdFormat.Interstitial));
    }

    [Fact]
    public void An_advert_takes_every_press_while_it_is_up()
    {
        using var h = WithAds(level: "1-4");
        WaitReady(h, AdFormat.Interstitial);
        AdsManager.instance!.ShowInterstitialAd();
        h.Frames();
        Assert.NotNull(h.WhyNotClickable("UndoButton"));
        // The same tap is made twice, first under the advert and then after it has closed. Only
        // the second reaches the board and sets isTop, so the advert and not the tap's position
        // was what blocked the first.
        h.TapTube(0);
        Assert.False(h.Board!.isTop); // the board never saw the tap
        // A little over the three seconds after which an interstitial can be closed; TapClose
        // would throw before that.
        h.Advance(3.1f);
        TapClose(h);
        h.Frames();
        h.TapTube(0);
        Assert.True(h.Board!.isTop);
    }

    [Fact]
    public void A_tap_on_the_card_is_a_click()
    {
        using var h = WithAds();
        WaitReady(h, AdFormat.Rewarded);
        int clicks = 0;
        h.Ads.OnRewardedAdClicked += _ => clicks++;
        AdsManager.instance!.ShowRewardedAd();
        h.Frames();
        h.TapScreen(AdOverlay.Centre(h.Ads.Overlay.CardRect));
        h.Frames();
        Assert.Equal(1, clicks);
        Assert.Contains("Rewarded ad clicked", h.LogLines);
        Assert.Contains("Rewarded ad displayed", h.LogLines);
    }

    // ---- the banner ---------------------------------------------------------------------

    [Theory]
    [InlineData(null)]
    [InlineData(7f)] // the network is still initialising when the banner routine asks
    public void The_banner_is_asked_for_once_per_run_five_seconds_after_start(float? init)
    {
        using var dir = new TempDir();
        using (var h = WithAds(init: init, dataDir: dir.Path, awaitStart: false))
        {
            // 4.8 s and then 5.1 s lie on either side of the five-second mark.
            h.Advance(4.8f);
            Assert.False(h.Ads.BannerVisible);
            Assert.DoesNotContain("banner", h.LogLines);
            h.Advance(0.3f);
            Assert.Contains("banner", h.LogLines);
            Assert.Equal(1, h.Ads.BannerShowRequests);
            Assert.Equal(1, h.Prefs.GetInt(Keys.Banner_Shown));
            Assert.Equal(1.0, Design(h, "Banner_Shown").Single().Value);
            // With the default start-up the banner is visible at once; with 7 s it is requested
            // and counted but not yet on screen.
            Assert.Equal(init == null, h.Ads.BannerVisible);
            h.Advance(30f);
            Assert.True(h.Ads.BannerVisible); // once created, the banner asked for early comes up
            Assert.Equal(new Color(0, 0, 0, 1), h.Ads.BannerBackground);
            Assert.Equal(1, h.Ads.BannerShowRequests);
            Assert.Single(Design(h, "Banner_Shown"));
        }
        // A new run on the same data directory, opened after the first harness is disposed. The
        // saved count goes from 1 to 2, so the limit of one request applies to a run and not to
        // the player.
        using (var again = WithAds(dataDir: dir.Path))
        {
            again.Advance(5.1f);
            Assert.Equal(2, again.Prefs.GetInt(Keys.Banner_Shown));
        }
    }

    // ---- one live AdsManager -----------------------------------------------------------

    [Fact]
    public void A_second_AdsManager_removes_only_itself()
    {
        using var h = WithAds();
        var first = AdsManager.instance!;
        Assert.Equal(AdsManager.ObjectName, first.GameObject.Name);
        Assert.Null(first.Transform.Parent);

        var second = AdsManager.Create(h.World);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, AdsManager.instance);

        // even on a shared object, only the component goes
        var managers = h.World.Find("Managers")!;
        var third = managers.AddComponent<AdsManager>();
        Assert.True(third.IsDestroyed);
        Assert.False(managers.IsDestroyed);
        Assert.True(Component.IsAlive(GameManager.instance));
        Assert.Same(first, AdsManager.instance);
        h.Advance(1f);
        // The duplicates must not have initialised the SDK again, so the line appears once even
        // after a further second.
        Assert.Single(h.LogLines, l => l == "Ad SDK initialized");

        // the game scene loaded again: the first manager lives on, the scene's new one goes
        h.World.Scenes.Load(GameScene.Name);
        h.Frames(3);
        Assert.Same(first, AdsManager.instance);
        Assert.True(Component.IsAlive(first));
        Assert.Single(h.World.Objects.Roots, r => r.Name == AdsManager.ObjectName);
        Assert.True(Component.IsAlive(GameManager.instance));
        Assert.True(Component.IsAlive(RewardAdManager.instance));
    }

    // ---- the starters ------------------------------------------------------------------

    [Fact]
    public void SkipLevel_without_an_advert_loads_one_and_shows_the_alert_only()
    {
        using var h = WithAds(AdNetworkMode.NoFill, level: "1-9");
        h.Advance(1f);
        int loads = Loads(h, AdFormat.Rewarded);
        var pending = RewardAdManager.instance!.rewardAd;
        h.Click("SkipLevel");
        // SkipLevel asks for a load when nothing is ready, in addition to the alert. The free undo
        // below differs: it only alerts.
        Assert.Equal(loads + 1, Loads(h, AdFormat.Rewarded));
        Assert.Equal(("Slow/No Internet", "Please Check your Internet and try again later."), h.AlertsShown().Single());
        Assert.Equal(0, h.Prefs.GetInt(Keys.Skip_Level_Rewarded_Shown));
        Assert.Empty(Design(h, "Skip_Level_Rewarded_Shown"));
        // Neither the counter nor the events may move, because they stand for a video that was
        // really requested.
        Assert.DoesNotContain(h.DesignEventNames(), n => n.StartsWith("level_click_button_skip_level_"));
        Assert.Equal(pending, RewardAdManager.instance.rewardAd);
        Assert.Null(h.Ads.Presentation);
    }

    [Fact]
    public void Skip_at_1_9_sends_its_events_and_advances_only_on_the_reward()
    {
        using var h = WithAds(level: "1-9");
        WaitReady(h, AdFormat.Rewarded);
        int played = h.Prefs.GetInt(Keys.LevelPlayed);
        h.Click("SkipLevel");
        Assert.Equal(RewardAdManager.RewardAd.SkipLevel, RewardAdManager.instance!.rewardAd);
        Assert.Equal(1, h.Prefs.GetInt(Keys.Skip_Level_Rewarded_Shown));
        var names = h.DesignEventNames();
        int counted = names.IndexOf("Skip_Level_Rewarded_Shown");
        // The counter event comes first and the event naming the level follows directly after it;
        // the test fixes this order.
        Assert.Equal("level_click_button_skip_level_1-9", names[counted + 1]);
        Assert.Null(h.AllEvents().Single(e => e.Name == "level_click_button_skip_level_1-9").Value);

        // The reward needs six seconds of watching, so after five the level and its saved number
        // must be unchanged.
        h.Advance(5f); // still watching
        Assert.Equal("Level 1-9", h.Board!.GameObject.Name);
        Assert.Equal(9, h.Prefs.GetInt(Keys.CurrentLevel));
        h.RunUntil(() => h.Ads.Presentation == null, 5, "the video to end");
        h.Frames(2);
        Assert.Contains("Rewarded ad received reward", h.LogLines);
        Assert.Equal("Level 1-10", h.Board!.GameObject.Name);
        Assert.Equal(10, h.Prefs.GetInt(Keys.CurrentLevel));
        // The skipped level is saved as cleared and counts as played, just as if it had been
        // solved.
        Assert.Equal(1, h.Prefs.GetInt(Keys.Cleared(1, 9)));
        Assert.Equal(played + 1, h.Prefs.GetInt(Keys.LevelPlayed));
        Assert.Equal(RewardAdManager.RewardAd.None, RewardAdManager.instance.rewardAd);
        Assert.Contains("Rewarded ad dismissed", h.LogLines);
    }

    [Fact]
    public void Skip_is_not_started_for_a_level_that_is_being_cleared()
    {
        using var h = WithAds(level: "1-5");
        WaitReady(h, AdFormat.Rewarded);
        h.SolveBoard();
        Assert.True(h.Shown("levelClear_Screen"));
        // Called directly and not through the button, so it is SkipLevel's own check of the board
        // that refuses and not a covered control.
        AdControls.SkipLevel();
        Assert.Null(h.Ads.Presentation);
        Assert.Equal(0, h.Prefs.GetInt(Keys.Skip_Level_Rewarded_Shown));
    }

    /// <summary>
    /// Closing a video before its reward first raises a question, and the video stands still while
    /// that is up. Two seconds watched and eight waiting would pass the six-second mark if the wait
    /// counted, yet no reward is granted. Only the second answer, to close the video, ends it.
    /// </summary>
    [Fact]
    public void Closing_the_video_early_asks_first_and_grants_nothing()
    {
        using var h = WithAds(level: "1-5");
        WaitReady(h, AdFormat.Rewarded);
        h.Click("SkipLevel");
        h.Advance(2f);
        TapClose(h);
        Assert.True(h.Ads.Presentation!.AskingToClose);
        h.Advance(8f); // the video waits while the question is up
        Assert.False(h.Ads.Presentation!.RewardGranted);

        h.TapScreen(AdOverlay.Centre(h.Ads.Overlay.KeepWatchingRect));
        Assert.False(h.Ads.Presentation!.AskingToClose);
        // The question has to be raised again, since choosing to keep watching took it down.
        TapClose(h);
        int loads = Loads(h, AdFormat.Rewarded);
        h.TapScreen(AdOverlay.Centre(h.Ads.Overlay.CloseVideoRect));
        Assert.Null(h.Ads.Presentation);
        h.Advance(8f);
        Assert.DoesNotContain("Rewarded ad received reward", h.LogLines);
        Assert.Contains("Rewarded ad dismissed", h.LogLines);
        // Eight more seconds have passed and there is still just one extra load, so the reload
        // filled and no retry followed.
        Assert.Equal(loads + 1, Loads(h, AdFormat.Rewarded)); // reloaded at once on close
        Assert.Equal("Level 1-5", h.Board!.GameObject.Name);
        Assert.Equal(5, h.Prefs.GetInt(Keys.CurrentLevel));
        // Closing early does not clear the pending action; it is cleared when a reward is
        // dispatched.
        Assert.Equal(RewardAdManager.RewardAd.SkipLevel, RewardAdManager.instance!.rewardAd); // left pending
    }

    /// <summary>
    /// Only time spent watching counts. Two seconds, then three with the question up, then 3.5 more
    /// make 5.5 watched out of 8.5 elapsed, so there is no reward yet. One further second makes 6.5
    /// and the reward arrives.
    /// </summary>
    [Fact]
    public void Keep_watching_and_the_reward_comes_after_six_seconds_watched()
    {
        using var h = WithAds(level: "1-5");
        WaitReady(h, AdFormat.Rewarded);
        h.Click("SkipLevel");
        h.Advance(2f);
        TapClose(h);
        h.Advance(3f);
        h.TapScreen(AdOverlay.Centre(h.Ads.Overlay.KeepWatchingRect));
        h.Advance(3.5f);
        Assert.False(h.Ads.Presentation!.RewardGranted);
        h.Advance(1f);
        Assert.Contains("Rewarded ad received reward", h.LogLines);
    }

    [Fact]
    public void Free_undo_without_an_advert_shows_only_the_alert()
    {
        using var h = WithAds(AdNetworkMode.NoFill, level: "1-3");
        h.Advance(1f);
        h.Ui.UndoPenel!.SetActive(true);
        h.Frames();
        int loads = Loads(h, AdFormat.Rewarded);
        h.Click("UndoWatch");
        Assert.Single(h.AlertsShown());
        // Unlike SkipLevel, this starter leaves loading to the automatic retry, so the number of
        // requests stays the same.
        Assert.Equal(loads, Loads(h, AdFormat.Rewarded));
        Assert.DoesNotContain("Undo_Reward_Shown", h.DesignEventNames());
        Assert.Equal(RewardAdManager.RewardAd.None, RewardAdManager.instance!.rewardAd);
    }

    [Theory]
    [InlineData("UndoWatch")]
    [InlineData("MoreWatch")]
    public void Free_undo_refills_to_five_and_hides_both_prompts(string control)
    {
        using var h = WithAds(level: "1-3");
        WaitReady(h, AdFormat.Rewarded);
        h.Prefs.SetInt(Keys.UndoAvailable, 2);
        // The label is set by hand together with the preference, so that both start at 2 and the
        // change to 5 can be seen in each of them.
        h.Ui.UndoAvailable!.Value = "2";
        h.Ui.UndoMore5!.SetActive(true);
        // UndoWatch sits on the undo panel, which has to be open before the click; MoreWatch needs
        // only the other prompt. The reward must hide both whichever was used.
        if (control == "UndoWatch") h.Ui.UndoPenel!.SetActive(true);
        h.Frames();
        h.Click(control);
        Assert.Equal(RewardAdManager.RewardAd.FreeUndo, RewardAdManager.instance!.rewardAd);
        var ev = h.AllEvents().Single(e => e.Name == "Undo_Reward_Shown");
        Assert.Null(ev.Value);
        Assert.Equal(2, h.Prefs.GetInt(Keys.UndoAvailable)); // not before the reward
        h.RunUntil(() => h.Ads.Presentation == null, 8, "the video to end");
        h.Frames(2);
        Assert.Equal(5, h.Prefs.GetInt(Keys.UndoAvailable));
        Assert.Equal("5", h.Ui.UndoAvailable.Value);
        Assert.False(h.Ui.UndoMore5.ActiveSelf);
        Assert.False(h.Ui.UndoPenel!.ActiveSelf);
        Assert.Equal(RewardAdManager.RewardAd.None, RewardAdManager.instance.rewardAd);
    }

    /// <summary>
    /// The unit is ready, so the starter goes ahead and the failure comes only when the video
    /// should appear. Every control that offers a reward must then alert the player and leave the
    /// level, the undo count and the character as they were.
    /// </summary>
    [Theory]
    [InlineData("SkipLevel")]
    [InlineData("UndoWatch")]
    [InlineData("Ch5")]
    public void A_video_asked_for_that_cannot_be_shown_says_so_and_uses_nothing_up(string control)
    {
        // The shop is opened from the start screen, so the Ch5 case must not begin inside a level.
        using var h = WithAds(level: control == "Ch5" ? null : "1-3");
        WaitReady(h, AdFormat.Rewarded);
        h.Ads.ScriptShows(AdFormat.Rewarded, AdShowOutcome.Fail(AdErrorCodes.DisplayFailed));
        h.Prefs.SetInt(Keys.UndoAvailable, 0);
        if (control == "UndoWatch") { h.Ui.UndoPenel!.SetActive(true); h.Frames(); }
        if (control == "Ch5") TubeSort.Game.Tests.Shop.ShopDriver.OpenShopFromStart(h);
        h.Click(control);
        h.Advance(1f);
        Assert.Contains("Rewarded ad failed to display with error code: -4205", h.LogLines);
        Assert.Null(h.Ads.Presentation);
        Assert.Equal(("Slow/No Internet", "Please Check your Internet and try again later."), h.AlertsShown().Single());
        h.DismissAlert();
        // nothing was used up or given: the level stays, no undo comes, the character stays locked
        if (control != "Ch5") Assert.Equal("Level 1-3", h.Board!.GameObject.Name);
        Assert.Equal(0, h.Prefs.GetInt(Keys.UndoAvailable));
        Assert.Equal(1, h.Prefs.GetInt("AdsCh5"));
        Assert.Equal(0, h.Prefs.GetInt("Ch5"));
        Assert.DoesNotContain("Rewarded ad received reward", h.LogLines);
        // and the next try can work: the unit loads again
        WaitReady(h, AdFormat.Rewarded);
    }

    [Fact]
    public void An_interstitial_that_cannot_be_shown_says_nothing()
    {
        using var h = WithAds(level: "1-3");
        WaitReady(h, AdFormat.Interstitial);
        h.Ads.ScriptShows(AdFormat.Interstitial, AdShowOutcome.Fail(AdErrorCodes.DisplayFailed));
        AdsManager.instance!.ShowInterstitialAd();
        h.Advance(1f);
        Assert.Contains("Interstitial failed to display with error code: -4205", h.LogLines);
        // In contrast to a rewarded video, a failed interstitial is only logged and the player
        // sees no alert.
        Assert.Empty(h.AlertsShown());
    }

    // ---- the reward dispatch -----------------------------------------------------------

    /// <summary>Shows a rewarded advert straight from the manager (no starter) and watches it to the end.</summary>
    private static void EarnReward(GameHarness h)
    {
        WaitReady(h, AdFormat.Rewarded);
        AdsManager.instance!.ShowRewardedAd();
        h.RunUntil(() => h.Ads.Presentation == null, 8, "the video to end");
        h.Frames(2);
    }

    /// <summary>
    /// Each row gives the action stored before the reward and the one left after it. The known
    /// actions are carried out and reset to None, while the value 7 matches none of them and stays
    /// as it is.
    /// </summary>
    [Theory]
    [InlineData(RewardAdManager.RewardAd.SkipLevel, RewardAdManager.RewardAd.None)]
    [InlineData(RewardAdManager.RewardAd.ChUnlock, RewardAdManager.RewardAd.None)]
    [InlineData(RewardAdManager.RewardAd.FreeUndo, RewardAdManager.RewardAd.None)]
    [InlineData(RewardAdManager.RewardAd.None, RewardAdManager.RewardAd.None)]
    [InlineData((RewardAdManager.RewardAd)7, (RewardAdManager.RewardAd)7)]
    public void The_dispatch_does_the_pending_action_and_clears_it(RewardAdManager.RewardAd pending, RewardAdManager.RewardAd after)
    {
        using var h = WithAds(level: "2-37");
        h.Prefs.SetInt(Keys.UndoAvailable, 1);
        h.Prefs.SetInt(Keys.ClickedChShop, 4);
        int played = h.Prefs.GetInt(Keys.LevelPlayed);
        RewardAdManager.instance!.rewardAd = pending;
        EarnReward(h);
        Assert.Equal(after, RewardAdManager.instance.rewardAd);
        bool skipped = pending == RewardAdManager.RewardAd.SkipLevel;
        Assert.Equal(skipped ? "Level 2-38" : "Level 2-37", h.Board!.GameObject.Name);
        Assert.Equal(skipped ? played + 1 : played, h.Prefs.GetInt(Keys.LevelPlayed));
        // A skip also ends with five undos, since moving on to the next level refills them, just
        // as the free undo does. The other cases keep the 1 set above.
        Assert.Equal(skipped ? 5 : pending == RewardAdManager.RewardAd.FreeUndo ? 5 : 1, h.Prefs.GetInt(Keys.UndoAvailable));
        Assert.Equal(4, h.Prefs.GetInt(Keys.ClickedChShop));
    }

    [Fact]
    public void Two_rewards_in_a_row_do_the_action_once()
    {
        using var h = WithAds(level: "1-20");
        WaitReady(h, AdFormat.Rewarded);
        h.Click("SkipLevel");
        h.RunUntil(() => h.Ads.Presentation == null, 8, "the video to end");
        h.Frames(2);
        Assert.Equal("Level 1-21", h.Board!.GameObject.Name);
        // This second video is shown without a starter, so the pending action is still None from
        // the first reward. The reward is logged twice, yet the level moves on only once.
        EarnReward(h);
        Assert.Equal("Level 1-21", h.Board!.GameObject.Name);
        Assert.Equal(21, h.Prefs.GetInt(Keys.CurrentLevel));
        Assert.Equal(RewardAdManager.RewardAd.None, RewardAdManager.instance!.rewardAd);
        Assert.Equal(2, h.LogLines.Count(l => l == "Rewarded ad received reward"));
    }

    [Fact]
    public void Skipping_level_100_returns_to_the_modes()
    {
        using var h = WithAds(level: "1-100");
        RewardAdManager.instance!.rewardAd = RewardAdManager.RewardAd.SkipLevel;
        EarnReward(h);
        Assert.Null(h.Board);
        Assert.True(h.Shown("GameMode_Screen"));
        Assert.True(h.Shown("BackGroundTree"));
        // The saved level goes one past the last although no board is built for it; the player
        // lands on the mode screen instead.
        Assert.Equal(101, h.Prefs.GetInt(Keys.CurrentLevel));
    }

    /// <summary>
    /// The tutorial is not an ordinary level, so a skip there leads to the mode screen. The first
    /// half forces a skip reward and checks that the tutorial is marked as done with the chapter
    /// still 0. The second half calls the starter and expects no video, although one is ready.
    /// </summary>
    [Fact]
    public void On_the_tutorial_board_skip_leaves_the_tutorial_and_a_skip_reward_builds_no_chapter_0_level()
    {
        using (var h = WithAds(level: "tuto"))
        {
            WaitReady(h, AdFormat.Rewarded);
            RewardAdManager.instance!.rewardAd = RewardAdManager.RewardAd.SkipLevel;
            EarnReward(h);
            Assert.Null(h.Board);
            Assert.True(h.Shown("GameMode_Screen"));
            Assert.Equal(0, h.Prefs.GetInt(Keys.CurrentChapter));
            Assert.Equal(1, h.Prefs.GetInt(Keys.Tutorial));
        }

        using var t = WithAds(level: "tuto");
        WaitReady(t, AdFormat.Rewarded);
        AdControls.SkipLevel(); // the top bar's skip, should it be pressed on the tutorial
        Assert.Null(t.Ads.Presentation);
        Assert.True(t.Shown("GameMode_Screen"));
    }

    // ---- the callers -------------------------------------------------------------------

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restart_shows_an_interstitial_only_while_the_flag_is_set_and_clears_it(bool flag)
    {
        using var h = WithAds(level: "1-4");
        WaitReady(h, AdFormat.Interstitial);
        // Set by hand so the test need not wait 35 seconds for the timer; the other conditions are
        // the same in both rows.
        h.Game.CanRestartLevelAd = flag;
        h.Click("RestartButton");
        Assert.Equal(flag, h.Ads.Presentation != null);
        Assert.False(h.Game.CanRestartLevelAd);
        Assert.Equal(flag ? 1 : 0, h.Prefs.GetInt(Keys.Interstitial_Shown));
        Assert.Equal(flag, h.DesignEventNames().Contains("click_button_restart_level-interstitial"));
        // The restart itself happens either way: the same level is on the board with or without an
        // advert.
        Assert.Equal("Level 1-4", h.Board!.GameObject.Name);
    }

    [Fact]
    public void The_restart_flag_turns_on_35_seconds_after_a_stage_and_a_restart_consumes_it()
    {
        using var h = WithAds(level: "1-4");
        // One second past the 35 at which the timer sets the flag.
        h.Advance(36f);
        Assert.True(h.Game.CanRestartLevelAd);
        h.Click("RestartButton");
        Assert.NotNull(h.Ads.Presentation);
        Assert.False(h.Game.CanRestartLevelAd);
    }

    [Theory]
    [InlineData("LetsTry")]
    [InlineData("Decline")]
    public void Both_answers_to_the_mode_offer_ask_for_an_interstitial(string control)
    {
        using var h = WithAds(level: "1-2");
        h.SolveBoard();
        WaitReady(h, AdFormat.Interstitial);
        Assert.True(h.Shown("SkipModePenel"));
        h.Click(control);
        Assert.Equal(AdFormat.Interstitial, h.Ads.Presentation?.Format);
        Assert.Equal(1, h.Prefs.GetInt(Keys.Interstitial_Shown));
    }

    /// <summary>
    /// The rule looks at the count after the solved level has been added: one below the given
    /// number is stored and the solve brings it to 2 or 3. Only 3 reaches the limit, and the next
    /// level opens in both cases.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Next_follows_the_after_level_rule(int playedBefore, bool shows)
    {
        using var h = WithAds(level: "1-4");
        h.Prefs.SetInt(Keys.LevelPlayed, playedBefore - 1);
        h.SolveBoard(); // counts one more
        WaitReady(h, AdFormat.Interstitial);
        h.RunUntil(() => h.Shown("NextButton"), 10, "the Next button");
        h.Click("NextButton");
        Assert.Equal(shows, h.Ads.Presentation != null);
        Assert.Equal("Level 1-5", h.Board!.GameObject.Name);
    }

    private const string OtherGame = "https://games.example.org/other-game";

    [Fact]
    public void More_games_opens_the_store_page_of_another_game()
    {
        // The links are handed to the harness, so the test does not depend on what the build's
        // settings contain. The opened address is recorded in h.Web.
        using var h = new GameHarness(ads: new AdNetworkOptions { Mode = AdNetworkMode.Fill, Consent = ConsentDialogState.DoesNotApply },
            links: new GameLinks(null, OtherGame)); // a build that lists another game
        h.Click("MoreGames");
        Assert.Equal(new[] { OtherGame }, h.Web.Opened);
    }

    [Fact]
    public void Without_another_game_to_show_more_games_says_so_and_opens_nothing()
    {
        using var h = WithAds(); // this build's settings list no other game
        // Makes the precondition explicit: should the settings ever list another game, this fails
        // first and explains the rest.
        Assert.Null(GameLinks.FromSettings().MoreGamesUrl);
        h.Click("MoreGames");
        Assert.Empty(h.Web.Opened);
        Assert.Equal((AdsManager.NoMoreGamesTitle, AdsManager.NoMoreGamesMessage), Notices.For(h.World).Current);
    }

    [Fact]
    public void F12_opens_and_closes_the_mediation_debugger()
    {
        using var h = WithAds();
        h.Advance(1.5f);
        h.Pointer.PressKey(Key.F12);
        h.Frames();
        Assert.True(h.Ads.DebuggerOpen);
        Assert.NotNull(h.WhyNotClickable("PlayButton"));
        // One press must toggle only once, so a second frame without a new press leaves the
        // debugger open.
        h.Frames(); // the key that opened it does not close it
        Assert.True(h.Ads.DebuggerOpen);
        h.Pointer.PressKey(Key.F12);
        h.Frames();
        Assert.False(h.Ads.DebuggerOpen);
        AdsManager.instance!.MediatioDebugger();
        // TapClose throws when nothing can be closed, so it also proves that the call above opened
        // the debugger.
        TapClose(h);
        Assert.False(h.Ads.DebuggerOpen);
    }

    [Fact]
    public void The_key_and_the_unit_settings_have_their_forms_and_the_key_is_never_written()
    {
        Assert.Matches("^[A-Za-z0-9_-]{86}$", AdSettings.MediationSdkKey);
        foreach (var id in new[] { AdSettings.InterstitialAdUnitId, AdSettings.RewardedAdUnitId, AdSettings.BannerAdUnitId })
            Assert.Matches("^[0-9a-f]{16}$", id);
        var links = GameLinks.FromSettings();
        // Either link may be left out as null, but one that is set must be an https address.
        Assert.All(new[] { links.PrivacyPolicyUrl, links.MoreGamesUrl }, url => Assert.True(url == null || WebAddress.IsHttps(url)));

        using var dir = new TempDir();
        using (var h = WithAds(dataDir: dir.Path))
        {
            // Six seconds takes the run past initialisation and the banner request at five
            // seconds, so their log lines are covered by the search.
            h.Advance(6f);
            Assert.True(h.Ads.HasSdkKey);
            Assert.DoesNotContain(h.LogLines, l => l.Contains(AdSettings.MediationSdkKey));
        }
        // The harness has been disposed by now, so the files are searched after everything it
        // saves on closing has been written. Each file under the data directory is read as text.
        foreach (var file in Directory.EnumerateFiles(dir.Path, "*", SearchOption.AllDirectories))
            Assert.DoesNotContain(AdSettings.MediationSdkKey, File.ReadAllText(file));
    }

    // ---- the autoplayer ----------------------------------------------------------------

    [Theory]
    [InlineData(AdNetworkMode.Fill)]
    [InlineData(AdNetworkMode.Flaky)]
    public void The_autoplayer_closes_the_adverts_and_goes_on(AdNetworkMode mode)
    {
        using var h = WithAds(mode);
        var player = Autoplayer.Attach(h.World, 6);
        // Silences the progress output; the results are read from Report instead.
        player.Print = _ => { };
        // The autoplayer ends by setting the world's exit code, and 0 is expected. An advert it
        // could not close would hold it up until the limit of 600 seconds.
        h.RunUntil(() => h.World.ExitCode != null, 600, "the autoplayer to finish");
        Assert.Equal(0, h.World.ExitCode);
        Assert.Equal(6, player.Report.Count);
        Assert.Null(h.Ads.Presentation);
        Assert.DoesNotContain(h.Ads.ShowRequests, r => r.Format == AdFormat.Rewarded);
        // Flaky loads may leave no interstitial ready at the right moment, so a minimum is
        // demanded only when every load fills.
        if (mode == AdNetworkMode.Fill) Assert.True(h.Prefs.GetInt(Keys.Interstitial_Shown) >= 1);
    }
}
