using TubeSort.Game.Flow;
using TubeSort.Game.ScreenFit;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Services;

namespace TubeSort.Game.Tests.Screens;

/// <summary>
/// Every screen, panel, dialog and advert laid out at one window size: no text under the floor or out
/// of its box, no two controls on top of each other, no text running into a control, nothing to press
/// under the banner. One class per size, so the sizes run side by side.
/// </summary>
public abstract class LayoutTests(int width, int height, int textSize = 0)
{
    /// <summary>What to open: a <c>--show</c> preview, or a few states of our own.</summary>
    public static TheoryData<string> Screens => new()
    {
        "start", "consent", "modes", "levels", "board", "tuto", "menu", "clear", "tuto-clear", "stars", "offer", "undo", "more", "noway",
        "alert", "quit", "shop", "gift", "gift-open", "interstitial", "close-video", "debugger", "privacy",
        "streak", "daily", "daily-new", "endless", "code",
        "editor", "editor-check", "editor-nosolution", "editor-solvable", "playback", "myboards", "myboards-rename",
    };

    private GameHarness Open(string screen, FrameRecorder recorder)
    {
        var fill = new AdNetworkOptions { Mode = AdNetworkMode.Fill, Consent = ConsentDialogState.DoesNotApply };
        switch (screen)
        {
            case "tuto":
                return new GameHarness(level: "tuto", width: width, height: height, renderer: recorder);
            case "tuto-clear":
            {
                var h = new GameHarness(width: width, height: height, renderer: recorder);
                h.Click("PlayButton");
                h.SolveBoard();
                h.RunUntil(() => h.Shown("NextButton"), 20, "the tutorial's Next");
                return h;
            }
            case "daily-new": // no streak yet, a month of six weeks, the longest weekday
            {
                var h = new GameHarness(width: width, height: height, renderer: recorder, clock: new TestClock(new DateTime(2027, 8, 25, 9, 0, 0)));
                TubeSort.Game.Boards.DailyScreen.Open(h.World);
                return h;
            }
            case "quit":
            {
                var h = new GameHarness(width: width, height: height, renderer: recorder);
                QuitPrompt.Ask(h.World);
                return h;
            }
            case "consent" or "privacy": // the network asks for consent, as on a first start in the EU
                return new GameHarness(width: width, height: height, renderer: recorder, ads: fill with { Consent = ConsentDialogState.Applies }, show: screen);
            case "interstitial" or "close-video" or "debugger":
                return new GameHarness(width: width, height: height, renderer: recorder, ads: fill, show: screen);
            default:
                return new GameHarness(width: width, height: height, renderer: recorder, show: screen);
        }
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Lays_out_readably(string screen)
    {
        var recorder = new FrameRecorder();
        using var h = Open(screen, recorder);
        if (textSize > 0)
        {
            h.Prefs.SetInt(Keys.TextSize, textSize);
            TubeSort.Game.ScreenFit.TextFloor.Apply(h.World);
        }
        h.Advance(screen is "interstitial" or "close-video" or "debugger" ? 6f : 2.5f); // entrance animations done, adverts up
        var faults = LayoutCheck.Faults(h, TubeSort.Game.ScreenFit.TextFloor.Pixels, recorder,
            height - BannerRoom.ScreenHeight(width, height));
        Assert.True(faults.Count == 0, $"{screen} at {width}x{height}, text size {TubeSort.Game.ScreenFit.TextSize.Percents[textSize]} %:\n  " + string.Join("\n  ", faults));
    }
}

public sealed class LayoutAt360x360() : LayoutTests(360, 360);
public sealed class LayoutAt700x400() : LayoutTests(700, 400);
public sealed class LayoutAt1280x720() : LayoutTests(1280, 720);
public sealed class LayoutAt1900x360() : LayoutTests(1900, 360);
public sealed class LayoutAt540x960() : LayoutTests(540, 960);

/// <summary>The largest text size, on the default window and a laptop's.</summary>
public sealed class LayoutAt540x960Large() : LayoutTests(540, 960, 2);
public sealed class LayoutAt1280x720Large() : LayoutTests(1280, 720, 2);
