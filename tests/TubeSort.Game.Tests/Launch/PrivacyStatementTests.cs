/*
 * Checks the game's own privacy statement, both as a panel in the running game and as text read
 * from disk. The panel test opens it from the consent panel, measures that it fits the window,
 * scrolls it and closes it in two ways. The file tests compare the shipped text with the files the
 * game keeps, and cover the fallback for a missing file.
 */
using TubeSort.Game.Launch;
using TubeSort.Harness;
using TubeSort.Platform.Input;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Launch;

/// <summary>The game's own privacy statement, shown from the consent panel when the build has no privacy page to open.</summary>
public class PrivacyStatementTests
{
    /// <summary>
    /// Raising the mediation's initialised event with Applies is what brings up the consent panel.
    /// The caller owns the returned harness and disposes it.
    /// </summary>
    private static GameHarness WithConsentPanel(int width = 540, int height = 960)
    {
        var h = new GameHarness(mediation: new FakeAdMediation(), width: width, height: height);
        ((FakeAdMediation)h.World.Service<IAdMediation>()).RaiseInitialized(ConsentDialogState.Applies);
        Assert.True(h.ConsentShown);
        return h;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)] // narrower than the card: the card and its lines narrow
    public void Without_a_privacy_address_the_link_shows_the_games_own_statement_in_a_scrolling_panel(int width, int height)
    {
        using var h = WithConsentPanel(width, height);
        Assert.Null(GameLinks.FromSettings().PrivacyPolicyUrl); // this build links to no page
        h.Click("PrivacyLink");
        Assert.Empty(h.Web.Opened);
        Assert.True(h.Shown(PrivacyStatement.PanelName));
        var card = h.World.Find("PrivacyCard")!.Rect().ScreenRect;
        // Half a pixel is allowed on the right and bottom edges for rounding in the layout.
        Assert.True(card.X >= 0 && card.Y >= 0 && card.Right <= width + 0.5f && card.Bottom <= height + 0.5f, $"the card {card} leaves the {width}x{height} window");
        var lines = h.World.Find("PrivacyText")!.Transform.Children.Select(c => c.GameObject.Rect().ScreenRect).ToList();
        Assert.All(lines, line => Assert.True(line.X >= card.X && line.Right <= card.Right + 0.5f, $"a line {line} reaches out of the card {card}"));
        // The statement is laid out as one Text object per line, so the lines are joined before
        // searching. A phrase broken across two lines would not be found.
        var text = string.Join("\n", h.World.Find("PrivacyText")!.Transform.Children.Select(c => c.GameObject.GetComponent<Text>()!.Value));
        Assert.Contains("prefs.json", text);
        Assert.Contains("they send nothing over the network", text);
        var view = h.World.Find("PrivacyScroll")!.GetComponent<ScrollView>()!;
        Assert.True(view.ScrollRange > 0, "the statement fits without scrolling: the test no longer shows that it scrolls");
        // The pointer is placed over the scroll view before the wheel turns. A position of 1 is
        // the top, so a smaller value means the text moved down.
        h.Pointer.MoveTo(h.World.Find("PrivacyScroll")!.Rect().ScreenCenter);
        h.Pointer.Wheel(-5f);
        h.Advance(0.5f);
        Assert.True(view.VerticalNormalizedPosition < 1f, "the wheel did not scroll the statement");

        h.Click("PrivacyClose");
        Assert.False(h.Shown(PrivacyStatement.PanelName));
        Assert.True(h.ConsentShown); // back on the consent panel
        // Opened a second time to check that Escape closes the statement alone and leaves the
        // consent panel up.
        h.Click("PrivacyLink");
        h.Pointer.PressKey(Key.Escape);
        h.Frames();
        Assert.False(h.Shown(PrivacyStatement.PanelName));
        Assert.True(h.ConsentShown);
    }

    [Fact]
    public void The_statement_ships_with_the_game_and_names_every_file_the_game_keeps()
    {
        var text = File.ReadAllText(PrivacyStatement.FilePath);
        foreach (var file in new[] { "prefs.json", "window.json", "events.jsonl", "adnetwork.json", "toolkit.json", "screenshot.png", "logs/tubesort.log", "tubesort.lock" })
            Assert.Contains(file, text);
        Assert.Contains("sends nothing anywhere", text);
        Assert.Equal(text, PrivacyStatement.Read());
    }

    [Fact]
    public void A_missing_statement_says_so_and_still_says_that_nothing_is_sent()
    {
        using var dir = new TempDir();
        // The temporary folder is new and empty, so this path names no file.
        var text = PrivacyStatement.Read(Path.Combine(dir.Path, "privacy.txt"));
        Assert.Contains("missing from the game folder", text);
        Assert.Contains("sends nothing anywhere", text);
    }
}
