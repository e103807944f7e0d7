/*
 * Drives LocalAdNetwork on a Headless world and checks it from the game's side. Network builds a
 * fresh pair for a test, and Init gets it past initialisation where the test is not about that
 * step. A test then queues outcomes with ScriptLoads or ScriptShows, asks for a load or a show,
 * and moves frames with Advance, Frames or RunUntil before looking at state or at what the
 * callbacks recorded. That order matters: a script must be queued before the request it is meant
 * for, and a unit is not ready until its load delay has been advanced through.
 */
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Services.Tests;

/// <summary>The local ad network as a game sees it: timing, readiness, callbacks on the frame loop, scripting, consent.</summary>
public class AdNetworkTests
{
    private const string Unit = "0123456789abcdef";
    /// <summary>
    /// 86 characters of one letter. The initialisation test searches the log for this whole text,
    /// so it has to be something that an ordinary log line would not contain by chance.
    /// </summary>
    private static readonly string SdkKey = new('k', 86);

    /// <summary>
    /// The caller owns the returned Headless and must dispose it, since the network is built on its
    /// world. The seed goes to Headless and not to the network, which is enough to make a Flaky run
    /// repeatable.
    /// </summary>
    private static (Headless H, LocalAdNetwork Net) Network(AdNetworkOptions? options = null, string? dir = null, int seed = 1234)
    {
        var h = new Headless(540, 960, dataDir: dir, seed: seed);
        var net = new LocalAdNetwork(h.World, options);
        return (h, net);
    }

    /// <summary>
    /// Runs frames until the network is ready, because InitializeSdk returns before that. The limit
    /// of 5 leaves room even for the 3 seconds that Slow mode takes.
    /// </summary>
    private static void Init(Headless h, LocalAdNetwork net)
    {
        net.SetSdkKey(SdkKey);
        net.InitializeSdk();
        h.RunUntil(() => net.IsInitialized, 5, "the network to initialise");
    }

    [Theory]
    [InlineData(AdNetworkMode.Fill, 0.5f)]
    [InlineData(AdNetworkMode.Slow, 3f)]
    public void Initialisation_takes_a_moment_and_reports_the_consent_state(AdNetworkMode mode, float seconds)
    {
        var (h, net) = Network(new AdNetworkOptions { Mode = mode, Consent = ConsentDialogState.DoesNotApply });
        // A deconstructed tuple cannot be declared with using, so this second name is what
        // disposes the world when the test ends.
        using var _ = h;
        AdSdkConfiguration? reported = null;
        double at = 0;
        // The time is read inside the callback, so it is the moment of the frame that delivered it
        // and not the later moment at which Advance stopped.
        net.OnSdkInitialized += c => { reported = c; at = h.World.Clock.UnscaledNow; };
        net.SetSdkKey(SdkKey);
        net.InitializeSdk();
        Assert.Null(reported); // never from inside the call
        h.Advance(seconds + 0.1f);
        Assert.Equal(ConsentDialogState.DoesNotApply, reported?.ConsentDialogState);
        // The callback comes on a frame and not at an exact time, so it may be slightly late but
        // not early: for Fill anything from 0.5 to 0.54 passes.
        Assert.InRange(at, seconds, seconds + 0.04);
        Assert.DoesNotContain(h.LogLines, l => l.Contains(SdkKey));
    }

    [Fact]
    public void A_unit_is_ready_only_between_its_load_and_its_show_and_events_come_on_later_frames()
    {
        var (h, net) = Network();
        using var _ = h;
        Init(h, net);
        var seen = new List<string>();
        net.OnInterstitialLoaded += id => seen.Add("loaded " + id);
        net.OnInterstitialDisplayed += id => seen.Add("displayed");
        net.OnInterstitialHidden += id => seen.Add("hidden");
        net.OnInterstitialDisplayFailed += (id, code) => seen.Add("display failed " + code);
        net.ScriptLoads(AdFormat.Interstitial, AdLoadOutcome.Fill(0.4f));

        net.ShowInterstitial(Unit); // nothing loaded
        net.LoadInterstitial(Unit);
        Assert.False(net.IsInterstitialReady(Unit));
        // The show with nothing loaded has failed and the load is pending, but neither has called
        // back yet. The 0.45 seconds below cover both, and the failure is listed first because it
        // does not wait for the 0.4 second load.
        Assert.Empty(seen);
        h.Advance(0.45f);
        Assert.True(net.IsInterstitialReady(Unit));
        Assert.Equal(new[] { "display failed -24", "loaded " + Unit }, seen);

        net.LoadInterstitial(Unit); // already loaded: nothing happens
        net.ShowInterstitial(Unit);
        // Readiness ends with the call to show, before the displayed callback has run, so a second
        // show cannot use the same load.
        Assert.False(net.IsInterstitialReady(Unit));
        Assert.Equal(AdUnitState.Showing, net.Unit(Unit)!.State);
        h.Frames();
        Assert.Equal("displayed", seen[^1]);
        // An interstitial cannot be closed until this delay has passed. After that RequestClose
        // clears Presentation at once, while the hidden callback still waits for the next frame.
        h.Advance(LocalAdNetwork.InterstitialCloseDelay);
        net.RequestClose();
        Assert.Null(net.Presentation);
        Assert.DoesNotContain("hidden", seen);
        h.Frames();
        Assert.Equal("hidden", seen[^1]);
        // Still 1, because the second LoadInterstitial found the unit loaded and did not count as
        // a load.
        Assert.Equal(1, net.Unit(Unit)!.Loads);
    }

    [Fact]
    public void Scripted_outcomes_come_first_then_the_mode_decides()
    {
        var (h, net) = Network(new AdNetworkOptions { Mode = AdNetworkMode.NoFill });
        using var _ = h;
        Init(h, net);
        var codes = new List<int>();
        net.OnRewardedAdLoadFailed += (_, c) => codes.Add(c);
        // The outcomes are used up in order, one for each load: the first load fails with -1009,
        // the second fills, and the third finds the queue empty and gets 204 from NoFill mode.
        net.ScriptLoads(AdFormat.Rewarded, AdLoadOutcome.Fail(-1009, 0.1f), AdLoadOutcome.Fill(0.1f));
        net.LoadRewardedAd(Unit);
        h.Advance(0.2f);
        net.LoadRewardedAd(Unit);
        h.Advance(0.2f);
        Assert.True(net.IsRewardedAdReady(Unit));
        // A failed show uses up the advert too. The load after it is really carried out and fails,
        // whereas on a unit still loaded it would have done nothing.
        net.ScriptShows(AdFormat.Rewarded, AdShowOutcome.Fail(-4205));
        int failed = 0;
        net.OnRewardedAdDisplayFailed += (_, c) => failed = c;
        net.ShowRewardedAd(Unit);
        h.Frames();
        Assert.Equal(-4205, failed);
        Assert.Null(net.Presentation);
        net.LoadRewardedAd(Unit); // no script left: no fill
        h.Advance(1f);
        Assert.Equal(new[] { -1009, 204 }, codes);
        Assert.Equal(204, net.Unit(Unit)!.LastError);
        Assert.Equal(AdUnitState.Failed, net.Unit(Unit)!.State);
    }

    [Fact]
    public void Flaky_mode_is_the_same_under_the_same_seed_and_fails_about_half()
    {
        // Gives one entry for each load result, in order: 0 for a fill, otherwise the error code.
        // Two runs can therefore be compared entry by entry, which checks the order of the results
        // as well as their number.
        List<int> Run(int seed)
        {
            var (h, net) = Network(new AdNetworkOptions { Mode = AdNetworkMode.Flaky }, seed: seed);
            using var _ = h;
            Init(h, net);
            var results = new List<int>();
            net.OnInterstitialLoaded += _ => results.Add(0);
            net.OnInterstitialLoadFailed += (_, c) => results.Add(c);
            for (int i = 0; i < 200; i++)
            {
                net.LoadInterstitial(Unit);
                h.RunUntil(() => net.Unit(Unit)!.State != AdUnitState.Loading, 5);
                // A loaded unit ignores further loads, so a filled advert has to be shown and
                // closed before the next turn or that turn would add no result. Presentation is
                // null when the show put nothing up, and then there is nothing to close.
                if (net.IsInterstitialReady(Unit)) { net.ShowInterstitial(Unit); h.Frames(); if (net.Presentation != null) { h.Advance(3f); net.RequestClose(); } h.Frames(); }
            }
            return results;
        }
        var a = Run(7);
        Assert.Equal(a, Run(7));
        // Half of 200 loads would be 100 failures; 30 either way is allowed, as the draw is random
        // though repeatable.
        Assert.InRange(a.Count(c => c != 0), 70, 130);
        Assert.All(a.Where(c => c != 0), c => Assert.Contains(c, new[] { -1009, 204 }));
    }

    [Fact]
    public void The_consent_answer_is_kept_in_a_file_of_its_own()
    {
        using var dir = new TempDir();
        var (h, net) = Network(dir: dir.Path);
        // The first world is disposed before the file is read and a second one is opened on the
        // same folder, so the answer seen there can only have come from the disk.
        using (h)
        {
            // Null means that no answer was ever given, which is different from false, a refusal.
            // Of the two answers below the later one is kept.
            Assert.Null(net.HasUserConsent);
            net.SetHasUserConsent(false);
            net.SetHasUserConsent(true);
        }
        Assert.Contains("\"hasUserConsent\":true", File.ReadAllText(Path.Combine(dir.Path, "adnetwork.json")));
        var (h2, again) = Network(dir: dir.Path);
        using (h2) Assert.True(again.HasUserConsent);

        // Text that does not parse must not stop the network from being built: the consent goes
        // back to unanswered and the log says why.
        File.WriteAllText(Path.Combine(dir.Path, "adnetwork.json"), "{ not json");
        var (h3, damaged) = Network(dir: dir.Path);
        using (h3)
        {
            Assert.Null(damaged.HasUserConsent);
            Assert.Contains(h3.LogLines, l => l.Contains("ignored unreadable"));
        }
    }

    [Fact]
    public void A_rewarded_video_grants_after_six_seconds_then_closes_and_a_close_on_the_question_grants_nothing()
    {
        var (h, net) = Network();
        using var _ = h;
        Init(h, net);
        var seen = new List<string>();
        net.OnRewardedAdReceivedReward += (_, r) => seen.Add($"reward {r.Amount}");
        net.OnRewardedAdHidden += _ => seen.Add("hidden");
        net.ScriptLoads(AdFormat.Rewarded, AdLoadOutcome.Fill(0.1f), AdLoadOutcome.Fill(0.1f));
        net.LoadRewardedAd(Unit);
        h.Advance(0.2f);
        net.ShowRewardedAd(Unit);
        // 5.9 seconds stop just short of the reward at six. The next 1.2 bring the total to 7.1,
        // enough for the reward and for the video to close by itself after it.
        h.Advance(5.9f);
        Assert.Empty(seen);
        h.Advance(1.2f);
        Assert.Equal(new[] { "reward 1", "hidden" }, seen);

        seen.Clear();
        net.LoadRewardedAd(Unit);
        h.Advance(0.2f);
        net.ShowRewardedAd(Unit);
        h.Advance(1f);
        h.TapScreen(AdOverlay.Centre(net.Overlay.CloseRect));
        Assert.True(net.Presentation!.AskingToClose);
        h.TapScreen(AdOverlay.Centre(net.Overlay.CloseVideoRect));
        // With the second already played this goes well past six, so a reward still pending after
        // the close would have turned up in the list.
        h.Advance(8f);
        Assert.Equal(new[] { "hidden" }, seen);
    }

    [Fact]
    public void While_an_advert_is_up_the_game_sees_no_press_and_no_key()
    {
        var (h, net) = Network();
        using var _ = h;
        Init(h, net);
        net.ScriptLoads(AdFormat.Interstitial, AdLoadOutcome.Fill(0.1f));
        net.LoadInterstitial(Unit);
        h.Advance(0.2f);
        net.ShowInterstitial(Unit);
        // The press and the key go in at the device level, below World.Input, so the checks show
        // that the advert keeps them from reaching the game.
        h.Pointer.Press(new Vector2(100, 500));
        h.Pointer.PressKey(Key.R);
        h.Frames();
        Assert.False(h.World.Input.Down);
        Assert.False(h.World.Input.KeyPressed(Key.R));
        h.Release();
        h.Advance(3f);
        h.Pointer.PressKey(Key.Escape); // Esc closes it once it can be closed
        h.Frames();
        Assert.Null(net.Presentation);
    }

    [Fact]
    public void The_keys_reach_the_close_control_the_question_and_the_debugger()
    {
        var (h, net) = Network();
        using var _ = h;
        Init(h, net);
        // Runs one frame for each key, so that its effect is there for the next check. Its name
        // hides the Key enum inside this method, which is why the calls below write the enum out
        // in full.
        void Key(Key k) { h.Pointer.PressKey(k); h.Frames(); }
        net.ScriptLoads(AdFormat.Interstitial, AdLoadOutcome.Fill(0.1f));
        net.LoadInterstitial(Unit);
        h.Advance(0.2f);
        net.ShowInterstitial(Unit);
        h.Frames();
        Assert.Empty(h.World.Focus.TabOrder()); // no close control during the countdown
        Key(TubeSort.Platform.Input.Key.Enter);
        Assert.NotNull(net.Presentation);
        h.RunUntil(() => net.Presentation is { CloseAvailable: true }, 10, "the close control");
        h.Frames();
        Assert.Equal(new[] { "close" }, h.World.Focus.TabOrder());
        Key(TubeSort.Platform.Input.Key.Enter);
        Assert.Null(net.Presentation);

        net.ScriptLoads(AdFormat.Rewarded, AdLoadOutcome.Fill(0.1f));
        net.LoadRewardedAd("fedcba9876543210");
        h.Advance(0.2f);
        net.ShowRewardedAd("fedcba9876543210");
        h.Frames();
        Assert.Equal(new[] { "close" }, h.World.Focus.TabOrder());
        Key(TubeSort.Platform.Input.Key.Enter); // the close control of a video still playing asks first
        Assert.True(net.Presentation!.AskingToClose);
        Assert.Equal(new[] { "keep", "close-video" }, h.World.Focus.TabOrder());
        Assert.Equal("keep", h.World.Focus.FocusedName);
        Key(TubeSort.Platform.Input.Key.Escape); // Esc keeps watching
        Assert.False(net.Presentation!.AskingToClose);
        // Enter brings the question back with the focus on keep. Space presses whatever has the
        // focus, so the focus must reach close-video first or the video would go on.
        Key(TubeSort.Platform.Input.Key.Enter);
        Key(TubeSort.Platform.Input.Key.Right);
        Key(TubeSort.Platform.Input.Key.Right);
        Assert.Equal("close-video", h.World.Focus.FocusedName);
        Assert.True(h.World.Focus.RingVisible);
        Key(TubeSort.Platform.Input.Key.Space);
        Assert.Null(net.Presentation);

        net.ShowMediationDebugger();
        h.Frames();
        Assert.Equal(new[] { "debug-close" }, h.World.Focus.TabOrder());
        // The pad's A button presses the focused control as Enter does. With one control in the
        // tab order no move is needed first.
        h.Pointer.PressPad(PadButton.A);
        h.Frames();
        Assert.False(net.DebuggerOpen);
    }
}
