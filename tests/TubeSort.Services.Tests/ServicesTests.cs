/*
 * Tests the local analytics, social SDK and mobile toolkit through a Headless world with a data
 * folder of its own. ServicesTests sends events and reads them back from events.jsonl or from the
 * harness, while ServicesToolkitTests works the dialogs, the review prompt, screenshots and
 * notices by taps and frames. xUnit makes a new object for each test, so the folder and world set
 * up in the constructors are not shared between tests. Analytics and social events count only
 * after initialisation, which for the social SDK takes several frames.
 */
using System.Numerics;
using System.Text.Json;
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Services.Tests;

public class ServicesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly Headless _hl;

    public ServicesTests() => _hl = new Headless(540, 960, dataDir: _dir.Path);

    public void Dispose()
    {
        // The world goes first, so that the folder is not deleted while something in the world may
        // still be using it.
        _hl.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Gives the events in the order they were written, skipping empty lines. Clone makes each
    /// element independent of the JsonDocument it was parsed from.
    /// </summary>
    private List<JsonElement> ReadLines()
    {
        var path = Path.Combine(_dir.Path, "events.jsonl");
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void Analytics_writes_one_json_object_a_line_with_exact_names_and_values()
    {
        var ga = new LocalGameAnalytics(_hl.World);
        ga.DesignEvent("too_early");            // dropped: not initialised yet
        ga.Initialize();
        ga.DesignEvent("Undo_Button_Used", 3);
        ga.DesignEvent("click_button_restart_level-interstitial");
        ga.DesignEvent("level_click_button_restart_level_3-12", 1.1f);
        ga.ProgressionStart("Level_2-7");
        ga.DesignEvent("quote \" back\\slash \u00e9 \n", -0.5f);

        var lines = ReadLines();
        // One line for Initialize and five for the calls after it; the event sent too early has
        // left no line at all.
        Assert.Equal(new[] { "init", "design", "design", "design", "progression", "design" }, lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal(new[] { "analytics", "Undo_Button_Used", "click_button_restart_level-interstitial", "level_click_button_restart_level_3-12", "Level_2-7", "quote \" back\\slash \u00e9 \n" },
            lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(3.0, lines[1].GetProperty("value").GetDouble());
        // An event sent without a value still has the property, written as null, so a reader can
        // count on finding it.
        Assert.Equal(JsonValueKind.Null, lines[2].GetProperty("value").ValueKind);
        // The raw text is compared because 1.1f widened to a double would be written as
        // 1.100000023841858. The number has to keep the short form of the float.
        Assert.Equal("1.1", lines[3].GetProperty("value").GetRawText());
        Assert.Equal(JsonValueKind.Null, lines[4].GetProperty("value").ValueKind);
        Assert.Equal(-0.5, lines[5].GetProperty("value").GetDouble());
        foreach (var l in lines)
        {
            var t = l.GetProperty("time").GetString()!;
            Assert.EndsWith("Z", t);
            // RoundtripKind keeps the kind that the text states. Without it Parse would turn a
            // time ending in Z into local time and the check would fail.
            Assert.Equal(DateTimeKind.Utc, DateTime.Parse(t, null, System.Globalization.DateTimeStyles.RoundtripKind).Kind);
            Assert.False(l.TryGetProperty("params", out _));
        }
        Assert.Contains(_hl.LogLines, l => l.Contains("dropped design event too_early"));
        // Four design events and one progression; neither the init line nor the dropped event is
        // counted.
        Assert.Equal(5, ga.Sent.Count);
        Assert.Equal(new[] { "Undo_Button_Used", "click_button_restart_level-interstitial", "level_click_button_restart_level_3-12", "quote \" back\\slash \u00e9 \n" }, _hl.DesignEventNames());
    }

    [Fact]
    public void Social_sdk_initialises_a_few_frames_later_on_the_frame_loop()
    {
        var fb = new LocalSocialSdk(_hl.World);
        int called = 0;
        long calledAt = -1;
        fb.LogAppEvent("Level_Complete");          // refused before initialisation
        fb.Initialize(() => { called++; calledAt = _hl.World.Clock.FrameCount; });
        fb.Initialize();                              // a second call does not start again
        // No frame has run since Initialize, so this is the frame from which the delay is counted.
        long start = _hl.World.Clock.FrameCount;
        Assert.False(fb.IsInitialized);
        // Stops one frame short, so that this step and the single frame after it pin the change to
        // one exact frame.
        _hl.Frames(fb.InitFrames - 1);
        Assert.False(fb.IsInitialized);
        Assert.Equal(0, called);
        _hl.Frames(1);
        Assert.True(fb.IsInitialized);
        Assert.Equal(1, called);
        Assert.Equal(start + fb.InitFrames, calledAt);

        fb.ActivateApp();
        fb.LogAppEvent("Level_Complete", 1f, new Dictionary<string, string> { ["Level_Number"] = "2-7" });
        fb.LogAppEvent("Character_Unlock", null, null);

        var app = ReadLines().Where(l => l.GetProperty("kind").GetString() == "app").ToList();
        Assert.Equal(new[] { "activate_app", "Level_Complete", "Character_Unlock" }, app.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal("2-7", app[1].GetProperty("params").GetProperty("Level_Number").GetString());
        Assert.Equal(1.0, app[1].GetProperty("value").GetDouble());
        Assert.Equal(JsonValueKind.Null, app[2].GetProperty("value").ValueKind);
        // Null parameters are still written as an object for an app event, whereas the analytics
        // events above leave params out altogether.
        Assert.Equal(JsonValueKind.Object, app[2].GetProperty("params").ValueKind);
        // The event refused before initialisation is not among the three, although its name is the
        // same as one of them.
        Assert.Equal(3, _hl.AppEvents().Count);
        Assert.Contains(_hl.LogLines, l => l.Contains("dropped app event Level_Complete"));

        // once initialised, a later Initialize calls back on the next frame
        fb.Initialize(() => called++);
        Assert.Equal(1, called);
        _hl.Frames();
        Assert.Equal(2, called);
    }

    [Fact]
    public void Without_a_data_folder_events_stay_in_memory()
    {
        using var hl = new Headless();
        var ga = new LocalGameAnalytics(hl.World);
        ga.Initialize();
        ga.DesignEvent("clic_shop_button", 2);
        Assert.Null(EventLog.For(hl.World).FilePath);
        // Single also shows that the entry made by Initialize is not counted as an analytics
        // event.
        var e = hl.AnalyticsEvents().Single();
        Assert.Equal(("clic_shop_button", 2.0), (e.Name, e.Value!.Value));
    }
}

/// <summary>
/// Each test starts with a toolkit registered as the world's IMobileToolkit and a canvas holding
/// one button. The button adds to _clicks, which shows whether input got past a dialog to the game
/// beneath.
/// </summary>
public class ServicesToolkitTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly Headless _hl;
    private readonly LocalMobileToolkit _kit;
    private readonly List<string> _clicks = new();

    public ServicesToolkitTests()
    {
        _hl = new Headless(540, 960, dataDir: _dir.Path);
        _kit = new LocalMobileToolkit(_hl.World, storeUrl: "https://example.com/tubesort");
        _hl.World.AddService<IMobileToolkit>(_kit);
        var root = _hl.World.CreateCanvas().RectTransform;
        var b = root.CreateUi("ShopButton").Place(new Vector2(0.5f, 0.5f), new Vector2(400, 160));
        b.Add<Image>();
        b.Add<Button>().OnClick.Add(() => _clicks.Add("shop"));
        _hl.Frames();
    }

    public void Dispose()
    {
        _hl.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Alert_blocks_everything_beneath_until_ok()
    {
        _kit.ShowAlert("Slow/No Internet", "Please Check your Internet and try again later.");
        _hl.Frames();
        var center = _hl.World.Find("ShopButton")!.Rect().ScreenCenter;

        Assert.False(_hl.ClickButton("ShopButton"));
        Assert.Contains("dialog covers", _hl.WhyNotClickable("ShopButton"));
        _hl.TapScreen(center);                        // a raw tap does not get through either
        Assert.Empty(_clicks);
        // Blocked is what the game can ask about, and Down stays false, so code that reads the
        // input directly misses the tap just as the button does.
        Assert.True(_hl.World.Input.Blocked);
        Assert.False(_hl.World.Input.Down);

        _hl.DismissAlert();
        Assert.Null(_hl.CurrentDialog());
        // The dialog is gone as soon as it is dismissed, but the input gets one more frame before
        // it is expected to be unblocked.
        _hl.Frames();
        Assert.False(_hl.World.Input.Blocked);
        Assert.True(_hl.ClickButton("ShopButton"));
        Assert.Equal(new[] { "shop" }, _clicks);
        // The record of alerts outlasts the dismissal, so a test can ask for it after the dialog
        // has gone.
        Assert.Equal(new[] { ("Slow/No Internet", "Please Check your Internet and try again later.") }, _hl.AlertsShown());
    }

    [Fact]
    public void Alerts_queue_and_ok_needs_press_and_release_on_it()
    {
        _kit.ShowAlert("First", "one");
        _kit.ShowAlert("Second", "two");
        _hl.Frames();
        var dialogs = _kit.Dialogs;
        Assert.Equal("First", dialogs.Current!.Title);
        // Queued leaves out the dialog on screen: with two alerts raised, one is current and one
        // is waiting.
        Assert.Equal(1, dialogs.Queued);

        var ok = dialogs.ChoiceRect(0);
        // The press lands just inside the button's corner and the release far outside it. A choice
        // needs both on the button.
        _hl.PressScreen(new Vector2(ok.X + 5, ok.Y + 5));
        _hl.ReleaseScreen(new Vector2(5, 5));         // slid off the button: nothing chosen
        Assert.Equal("First", dialogs.Current!.Title);
        _hl.TapScreen(new Vector2(5, 5));             // the backdrop does nothing
        Assert.Equal("First", dialogs.Current!.Title);

        _hl.DismissAlert();
        Assert.Equal("Second", dialogs.Current!.Title);
        _hl.DismissAlert();
        Assert.Null(dialogs.Current);
        Assert.Throws<InvalidOperationException>(() => _hl.DismissAlert());
    }

    /// <summary>
    /// The columns are the choice, whether it stops later prompts, and whether it opens the store
    /// page. "Rate now" does both, "Never" only the first, and "Later" neither.
    /// </summary>
    [Theory]
    [InlineData("Never", true, false)]
    [InlineData("Rate now", true, true)]
    [InlineData("Later", false, false)]
    public void Review_prompt_remembers_rate_and_never(string choice, bool disabled, bool opened)
    {
        Assert.False(_kit.IsRatingDisabled);
        _kit.RequestStoreReview();
        _kit.RequestStoreReview();                    // one prompt at a time
        _hl.Frames();
        Assert.Equal(LocalMobileToolkit.ReviewTitle, _hl.CurrentDialog()!.Title);
        // The second request is ignored and not queued, or the same question would come up again
        // straight after the answer.
        Assert.Equal(0, _kit.Dialogs.Queued);
        _hl.ChooseInDialog(choice);
        Assert.Equal(disabled, _kit.IsRatingDisabled);
        Assert.Equal(opened, _hl.Web.Opened.Contains("https://example.com/tubesort"));
        // The file appears only when there is a choice to remember, so "Later" leaves none behind.
        Assert.Equal(disabled, File.Exists(Path.Combine(_dir.Path, "toolkit.json")));
        Assert.False(File.Exists(Path.Combine(_dir.Path, "prefs.json"))); // kept apart from the game's prefs

        // a new run reads the choice back
        var again = new LocalMobileToolkit(_hl.World);
        Assert.Equal(disabled, again.IsRatingDisabled);
        again.RequestStoreReview();
        // A remembered choice makes the request do nothing, while after "Later" the new toolkit
        // asks again.
        Assert.Equal(disabled ? null : LocalMobileToolkit.ReviewTitle, again.Dialogs.Current?.Title);
    }

    [Fact]
    public void Screenshot_uses_the_host_capture_and_share_tells_where_the_file_is_in_a_notice()
    {
        var copied = new List<string>();
        // The host supplies the capture as a function that writes the file at the given path and
        // returns whether it worked. Two bytes are enough here, as the picture itself is not
        // checked.
        var kit = new LocalMobileToolkit(_hl.World, capture: p => { File.WriteAllBytes(p, new byte[] { 0x89, 0x50 }); return true; }, copyToClipboard: copied.Add);
        var path = kit.SaveScreenshot("screenshot");
        // SaveScreenshot takes a bare name, adds .png and places the file in the data folder.
        Assert.Equal(Path.Combine(_dir.Path, "screenshot.png"), path);
        Assert.True(File.Exists(path));

        const string message = "Can you beat my level ! Download this game from Play Store: https://x";
        kit.ShareImage(path, message, "");
        Assert.Equal(new[] { message }, copied);
        Assert.Equal(message, kit.ClipboardText);
        Assert.Null(_hl.CurrentDialog()); // nothing blocks the game
        var notices = Notices.For(_hl.World);
        var (title, text) = notices.Current!.Value;
        Assert.Equal("Screenshot saved", title);
        Assert.Contains(path, text);
        Assert.Contains("copied", text);

        // it fades after a few seconds
        _hl.Advance(Notices.ShowSeconds - 0.5f);
        Assert.Equal(1f, notices.Opacity);
        // The half second left over plus half the fade ends midway, where the opacity would be
        // about 0.5; 0.3 to 0.7 leaves room for whole frames. One more full fade then takes it
        // past the end.
        _hl.Advance(0.5f + Notices.FadeSeconds / 2f);
        Assert.InRange(notices.Opacity, 0.3f, 0.7f);
        _hl.Advance(Notices.FadeSeconds);
        Assert.Null(notices.Current);
    }

    [Fact]
    public void Without_a_clipboard_the_message_is_recorded_and_shown()
    {
        var kit = new LocalMobileToolkit(_hl.World, capture: p => { File.WriteAllBytes(p, new byte[] { 1 }); return true; });
        kit.ShareImage(kit.SaveScreenshot("screenshot"), "msg", "");
        // The message is recorded even though no clipboard function was given, and the notice
        // carries the text so that the player can still get at it.
        Assert.Equal("msg", kit.ClipboardText);
        Assert.Contains("Message: msg", Notices.For(_hl.World).Current!.Value.Message);
    }

    /// <summary>
    /// The first value picks the branch of the switch in the test below, the second is a part of
    /// the reason that the notice must give.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "headless", "no window" },
        { "refused", "could not be written" },
        { "not a folder", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_capture_that_fails_is_said_and_nothing_is_shared(string how, string said)
    {
        // a picture from an earlier share is still there: it must not pass for this one
        File.WriteAllBytes(Path.Combine(_dir.Path, "screenshot.png"), new byte[] { 7 });
        var copied = new List<string>();
        LocalMobileToolkit kit;
        string fileName = "screenshot";
        switch (how)
        {
            case "headless": kit = new LocalMobileToolkit(_hl.World, copyToClipboard: copied.Add); break;
            case "refused": kit = new LocalMobileToolkit(_hl.World, capture: _ => false, copyToClipboard: copied.Add); break;
            default:
                // An ordinary file takes the name the folder would need, so shots/screenshot.png
                // cannot be made. The capture given here would otherwise succeed, which leaves the
                // path as the only cause of failure.
                File.WriteAllText(Path.Combine(_dir.Path, "shots"), "a file where the folder should be");
                fileName = Path.Combine("shots", "screenshot");
                kit = new LocalMobileToolkit(_hl.World, capture: p => { File.WriteAllBytes(p, new byte[] { 1 }); return true; }, copyToClipboard: copied.Add);
                break;
        }
        var path = kit.SaveScreenshot(fileName);
        kit.ShareImage(path, "msg", "");
        Assert.Single(kit.Shares);
        // SaveScreenshot returns a path even when it fails, and the false recorded beside it is
        // what tells the two outcomes apart. The attempt to share is recorded as well, though
        // nothing reaches the clipboard.
        Assert.Equal((path, false), Assert.Single(kit.Screenshots));
        Assert.Empty(copied);
        Assert.Null(kit.ClipboardText);
        Assert.Null(_hl.CurrentDialog());
        var (title, text) = Notices.For(_hl.World).Current!.Value;
        Assert.Equal("Could not take the screenshot", title);
        Assert.Contains(said, text);
        Assert.Contains("Nothing was shared", text);
        Assert.Contains(_hl.LogLines, l => l.Contains("not saved"));
    }

    [Fact]
    public void Runtime_and_notifications_initialise_with_a_log_line()
    {
        _kit.InitializeRuntime();
        _kit.InitializeLocalNotifications();
        Assert.True(_kit.IsRuntimeInitialized);
        Assert.True(_kit.NotificationsInitialized);
        Assert.Contains("toolkit: local notifications initialized", _hl.LogLines);
    }
}
