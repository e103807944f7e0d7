/*
 * Covers the consent question at launch: when its panel appears, what the toggle and Play do, and
 * which screen follows. Most tests in the first class use a fake mediation whose answer the test
 * raises itself, while the later classes use the local ad network, which answers after its own
 * start-up time. Passing the panel stores GDPR_Status as 1, and a later game in the same folder
 * then skips the question. The first-start tests also record what is visible on every frame, so
 * that a brief flash of the wrong screen is caught.
 */
using TubeSort.Game.Automation;
using TubeSort.Game.Flow;
using TubeSort.Game.Launch;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Launch;

public class ConsentTests
{
    /// <summary>
    /// Looks the component up in the given world on each call. The object must exist even where the
    /// panel is never shown.
    /// </summary>
    private static GDPR Gdpr(GameHarness h) => h.World.Find("GDPR")!.GetComponent<GDPR>()!;

    [Fact]
    public void Consent_applying_hides_the_start_screen_and_shows_the_panel()
    {
        var ads = new FakeAdMediation();
        using var h = new GameHarness(mediation: ads);
        Assert.Equal(2, ads.Subscribers); // the panel when it was created, then the advert manager when it started
        Assert.True(h.Shown("Start_Screen"));
        ads.RaiseInitialized(ConsentDialogState.Applies);
        Assert.False(h.Shown("Start_Screen"));
        Assert.True(h.ConsentShown);
        Assert.False(Gdpr(h).ToggleImage!.ActiveSelf); // no consent until the player gives it
        Assert.Same(ConsentScreen.PlayButtonDisable, Gdpr(h).Play!.Sprite);
        // Showing the panel alone tells the network nothing; only the toggle reports a choice.
        Assert.Empty(ads.ConsentCalls);
    }

    /// <summary>
    /// An unknown answer is treated like one that does not apply: no question is asked.
    /// </summary>
    [Theory]
    [InlineData(ConsentDialogState.Unknown)]
    [InlineData(ConsentDialogState.DoesNotApply)]
    public void Consent_not_applying_hides_the_panel_and_leaves_the_start_screen(ConsentDialogState state)
    {
        var ads = new FakeAdMediation();
        using var h = new GameHarness(mediation: ads);
        Gdpr(h).GDPRPanel!.SetActive(true); // even a panel left open goes
        ads.RaiseInitialized(state);
        Assert.False(h.ConsentShown);
        Assert.True(h.Shown("Start_Screen"));
        h.Click("PlayButton"); // the start screen plays on
    }

    [Fact]
    public void A_player_who_passed_the_panel_is_never_offered_it_again()
    {
        using var dir = new TempDir();
        // The first game is closed at the end of this block, so its stored GDPR_Status is there
        // when the second opens the same folder.
        using (var first = new GameHarness(dir.Path, mediation: new FakeAdMediation()))
        {
            ((FakeAdMediation)first.World.Service<IAdMediation>()).RaiseInitialized(ConsentDialogState.Applies);
            first.PassConsent();
            Assert.Equal(1, first.Prefs.GetInt(Keys.GDPR_Status));
        }
        var ads = new FakeAdMediation();
        using var again = new GameHarness(dir.Path, mediation: ads);
        Assert.Equal(1, ads.Subscribers); // only the advert manager: the panel made no subscription
        ads.RaiseInitialized(ConsentDialogState.Applies);
        Assert.False(again.ConsentShown);
        Assert.True(again.Shown("Start_Screen"));
    }

    [Fact]
    public void Toggling_twice_ends_without_consent_and_with_the_disabled_play_button()
    {
        var ads = new FakeAdMediation();
        using var h = new GameHarness(mediation: ads);
        ads.RaiseInitialized(ConsentDialogState.Applies);
        var gdpr = Gdpr(h);

        h.Click("ConsentToggle");
        Assert.True(gdpr.ToggleImage!.ActiveSelf);
        Assert.Same(ConsentScreen.PlayButtonActive, gdpr.Play!.Sprite);
        // Each press sends the new state to the network straight away, without waiting for Play,
        // so the list grows by one entry a press.
        Assert.Equal(new[] { true }, ads.ConsentCalls);

        h.Click("ConsentToggle");
        Assert.False(gdpr.ToggleImage.ActiveSelf);
        Assert.Same(ConsentScreen.PlayButtonDisable, gdpr.Play.Sprite);
        Assert.Equal(new[] { true, false }, ads.ConsentCalls);
        // Guards the sprite checks above: if both names gave the same sprite, those checks would
        // pass whatever the panel showed.
        Assert.NotSame(ConsentScreen.PlayButtonActive, ConsentScreen.PlayButtonDisable);
    }

    [Fact]
    public void Play_hides_the_panel_remembers_it_and_shows_the_start_screen_whatever_the_toggle()
    {
        var ads = new FakeAdMediation();
        using var h = new GameHarness(mediation: ads);
        ads.RaiseInitialized(ConsentDialogState.Applies);
        h.PassConsent();
        Assert.False(h.ConsentShown);
        Assert.True(h.Shown("Start_Screen"));
        Assert.Equal(1, h.Prefs.GetInt(Keys.GDPR_Status));
        Assert.Empty(ads.ConsentCalls); // continuing without touching the toggle says nothing
        h.Click("PlayButton");
        // Play may lead to a board or to the mode screen, depending on the played count; either
        // shows that the start screen works after the panel.
        Assert.True(h.Board != null || h.Shown("GameMode_Screen"));
    }

    [Fact]
    public void A_late_report_over_the_mode_screen_goes_back_to_that_screen_alone()
    {
        var ads = new FakeAdMediation();
        using var h = new GameHarness(mediation: ads);
        // With one level played, Play goes to the mode screen instead of the tutorial board.
        h.Prefs.SetInt(Keys.LevelPlayed, 1);
        h.Click("PlayButton");
        Assert.True(h.Shown("GameMode_Screen"));
        ads.RaiseInitialized(ConsentDialogState.Applies); // the network answers late
        Assert.True(h.ConsentShown);
        h.PassConsent();
        // The panel gives back the screen it covered. Showing the start screen here would put it
        // over a game already under way.
        Assert.True(h.Shown("GameMode_Screen"));
        Assert.False(h.Shown("Start_Screen"));
        Assert.Equal(1, h.Prefs.GetInt(Keys.GDPR_Status));
    }

    [Fact]
    public void In_a_build_with_a_privacy_address_the_link_opens_the_publishers_page_over_https()
    {
        const string policy = "https://publisher.example.org/privacy";
        using var h = new GameHarness(mediation: new FakeAdMediation(), links: new GameLinks(policy, null));
        ((FakeAdMediation)h.World.Service<IAdMediation>()).RaiseInitialized(ConsentDialogState.Applies);
        h.Click("PrivacyLink");
        // Single also proves that the one press opened exactly one page.
        var url = Assert.Single(h.Web.Opened);
        Assert.Equal(policy, url);
        Assert.True(h.ConsentShown); // the panel stays
        // With an address given, the link goes to the web and the game's own privacy statement
        // stays closed.
        Assert.False(h.Shown(PrivacyStatement.PanelName));
    }

    [Fact]
    public void The_panel_explains_personalised_adverts_in_two_sentences()
    {
        // Splits on a full stop followed by a space. The last sentence ends without that space, so
        // two sentences give two pieces; an abbreviation with a space after it would count as one
        // more.
        var sentences = ConsentScreen.Explanation.Split(". ", StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, sentences.Length);
        Assert.Contains("personalised adverts", ConsentScreen.Explanation);
    }

    [Fact]
    public void Without_an_ad_network_the_panel_stays_out_of_the_way()
    {
        using var h = new GameHarness(adNetwork: false, awaitStart: false);
        Assert.Null(h.World.GetService<IAdMediation>());
        Assert.False(h.LoadingShown); // nothing to wait for
        Assert.True(h.Shown("Start_Screen"));
        // Goes past the longest wait to show that running out of time does not bring up the panel
        // either.
        h.Advance(ConsentWait.MaxWait + 1f);
        Assert.False(h.ConsentShown);
        Assert.True(h.Shown("Start_Screen"));
        Assert.Equal(0, h.Prefs.GetInt(Keys.GDPR_Status)); // never offered, so never passed
        // Called directly because the panel is hidden and its toggle cannot be pressed.
        Gdpr(h).IAgree(); // the toggle works on its own, with no network to tell
        Assert.True(Gdpr(h).ToggleImage!.ActiveSelf);
        h.Click("PlayButton");
    }

    [Fact]
    public void The_autoplayer_passes_the_panel_like_a_player_and_plays_on()
    {
        var ads = new FakeAdMediation();
        using var h = new GameHarness(mediation: ads);
        ads.RaiseInitialized(ConsentDialogState.Applies);
        // The autoplayer is attached with the panel already up, so it has to get through it before
        // it can clear its three levels. It then ends the run by setting the world's exit code.
        var player = Autoplayer.Attach(h.World, 3);
        player.Print = _ => { };
        h.RunUntil(() => h.World.ExitCode != null, 300, "the autoplayer to finish");
        Assert.Equal(0, h.World.ExitCode);
        Assert.Equal(3, player.Cleared);
        Assert.Equal(1, h.Prefs.GetInt(Keys.GDPR_Status));
    }
}

/// <summary>The consent panel against the local ad network, as a fresh install meets it.</summary>
public class ConsentOnTheAdNetworkTests
{
    [Fact]
    public void A_fresh_install_is_asked_once_and_the_network_keeps_the_answer()
    {
        using var dir = new TempDir();
        var applies = new AdNetworkOptions { Mode = AdNetworkMode.Fill, Consent = ConsentDialogState.Applies };
        // Both games share the folder and the options. The network would ask again on the second
        // start, so only the stored status keeps the panel away.
        using (var h = new GameHarness(dir.Path, ads: applies))
        {
            Assert.True(h.ConsentShown); // the first thing shown after the loading screen
            Assert.False(h.Shown("Start_Screen"));
            h.Click("ConsentToggle");
            h.PassConsent();
            Assert.False(h.ConsentShown);
            Assert.True(h.Shown("Start_Screen"));
            Assert.Equal(1, h.Prefs.GetInt(Keys.GDPR_Status));
            Assert.True(h.Ads.HasUserConsent);
        }
        using (var again = new GameHarness(dir.Path, ads: applies))
        {
            again.Advance(2f); // past the network's start
            Assert.True(again.Ads.IsInitialized);
            Assert.False(again.ConsentShown);
            Assert.True(again.Shown("Start_Screen"));
            Assert.True(again.Ads.HasUserConsent); // kept by the network, not by the game
        }
    }
}

/// <summary>The first start: nothing is shown, and nothing can be pressed, before the consent question is settled.</summary>
public class FirstStartTests
{
    /// <summary>Frame by frame from the game scene's load until <paramref name="until"/>; what was shown on each frame.</summary>
    private static List<(bool Loading, bool Start, bool Panel)> Watch(GameHarness h, Func<bool> until)
    {
        // Records one sample before each frame and one after the loop. The last entry therefore
        // shows the state in which the condition came true, and callers rely on that. The limit of
        // 600 frames stops a condition that never holds from hanging the test; the caller's own
        // assertion then fails.
        var seen = new List<(bool, bool, bool)>();
        for (int i = 0; i < 600 && !until(); i++)
        {
            seen.Add((h.LoadingShown, h.Shown("Start_Screen"), h.ConsentShown));
            h.Frames();
        }
        seen.Add((h.LoadingShown, h.Shown("Start_Screen"), h.ConsentShown));
        return seen;
    }

    [Theory]
    [InlineData(null)]   // the network's usual half second
    [InlineData(3f)]     // a slow one
    public void The_consent_panel_is_the_first_screen_and_the_start_screen_never_shows_before_it(float? init)
    {
        // Does not wait for the start screen, so the recording begins while the loading screen is
        // still up.
        using var h = new GameHarness(awaitStart: false, ads: new AdNetworkOptions { Mode = AdNetworkMode.NoFill, Consent = ConsentDialogState.Applies, InitSeconds = init });
        var seen = Watch(h, () => h.ConsentShown);
        Assert.True(h.ConsentShown);
        Assert.DoesNotContain(seen, f => f.Start);                  // no flash of the start screen
        Assert.All(seen, f => Assert.True(f.Loading || f.Panel));   // the loading screen until the panel
        h.PassConsent();
        Assert.True(h.Shown("Start_Screen"));
        h.Click("PlayButton");
        Assert.True(h.Shown("GameMode_Screen") || h.Board != null);
    }

    [Fact]
    public void A_press_while_the_loading_screen_waits_does_nothing_and_the_panel_still_comes()
    {
        using var h = new GameHarness(awaitStart: false, ads: new AdNetworkOptions { Mode = AdNetworkMode.NoFill, Consent = ConsentDialogState.Applies });
        Assert.True(h.LoadingShown);
        Assert.False(h.Shown("Start_Screen"));
        // Taps a raw position, because the Play button is not shown yet and the press must land on
        // whatever covers it.
        h.TapScreen(new System.Numerics.Vector2(270, 540)); // where Play will be
        Assert.False(h.Shown("GameMode_Screen"));
        h.RunUntil(() => h.ConsentShown, 5, "the consent panel");
        // The early tap must not count as passing the panel, so the status is still 0 when the
        // question appears.
        Assert.Equal(0, h.Prefs.GetInt(Keys.GDPR_Status));
    }

    [Theory]
    [InlineData(ConsentDialogState.DoesNotApply)]
    [InlineData(ConsentDialogState.Unknown)]
    public void Without_a_consent_question_the_start_screen_follows_the_loading_screen(ConsentDialogState state)
    {
        using var h = new GameHarness(awaitStart: false, ads: new AdNetworkOptions { Mode = AdNetworkMode.NoFill, Consent = state });
        var seen = Watch(h, () => h.Ads.IsInitialized);
        Assert.True(h.Shown("Start_Screen")); // in the frame the network answered
        Assert.DoesNotContain(seen, f => f.Panel);
        // The last sample is the frame in which the network answered, and the start screen is
        // allowed there. In all earlier samples it must be absent.
        Assert.DoesNotContain(seen.SkipLast(1), f => f.Start);
        h.Click("PlayButton");
    }

    [Fact]
    public void A_network_that_never_answers_is_waited_for_a_few_seconds_only()
    {
        // This mediation gives no answer of its own; the only one comes when the test raises it
        // further down.
        var silent = new FakeAdMediation(null, ConsentDialogState.Applies) { Silent = true };
        using var h = new GameHarness(awaitStart: false, mediation: silent);
        var seen = Watch(h, () => h.Shown("Start_Screen"));
        Assert.True(h.Shown("Start_Screen"));
        // The start screen must come when the wait runs out, not before, with a small margin for
        // whole frames and the screen change.
        Assert.InRange(h.Now, ConsentWait.MaxWait - 0.1, ConsentWait.MaxWait + 0.5);
        Assert.Contains(h.LogLines, l => l.StartsWith("consent: the ad network has not answered"));
        silent.RaiseInitialized(ConsentDialogState.Applies); // a late answer: the panel comes over the start screen
        Assert.True(h.ConsentShown);
        Assert.False(h.Shown("Start_Screen"));
    }

    [Fact]
    public void Once_the_panel_is_passed_the_start_screen_comes_at_once()
    {
        using var dir = new TempDir();
        using (var first = new GameHarness(dir.Path, ads: new AdNetworkOptions { Mode = AdNetworkMode.NoFill, Consent = ConsentDialogState.Applies }))
            first.PassConsent();
        // The network needs 3 seconds here and the harness does not wait for the start screen.
        // Finding it already up proves that a stored status skips the wait altogether.
        using var again = new GameHarness(dir.Path, awaitStart: false, ads: new AdNetworkOptions { Mode = AdNetworkMode.NoFill, Consent = ConsentDialogState.Applies, InitSeconds = 3f });
        Assert.False(again.LoadingShown);
        Assert.True(again.Shown("Start_Screen"));
    }
}

/// <summary>
/// Opens the game on a chosen screen while the network says that consent applies. Only the preview
/// of the consent screen itself may show the panel.
/// </summary>
public class ConsentInPreviewsTests
{
    [Theory]
    [InlineData("menu", false)]
    [InlineData("start", false)]
    [InlineData("consent", true)]
    public void A_preview_of_another_screen_is_not_covered_by_the_consent_question(string show, bool asked)
    {
        using var dir = new TempDir();
        using (var h = new GameHarness(dir.Path, show: show, ads: new AdNetworkOptions { Mode = AdNetworkMode.NoFill, Consent = ConsentDialogState.Applies }))
        {
            // Gives the network time to start and answer, so a panel that wrongly covered the
            // preview would be up by now.
            h.Advance(2f);
            Assert.Equal(asked, h.ConsentShown);
        }
        // Checked after the harness is closed, so that a save made on closing would be noticed as
        // well.
        Assert.False(File.Exists(Path.Combine(dir.Path, "prefs.json"))); // a preview writes no progress
    }
}
