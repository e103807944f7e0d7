/*
 * Checks what a player gets when a link is followed, both when a browser opens and when it does
 * not. The theory runs each link with a faked browser behaviour: Press walks the game to the link
 * and hands back the address it should lead to, and the test then looks for that address in the
 * notice and on the clipboard. Two further tests cover a game built without a clipboard and a link
 * that opens normally.
 */
using TubeSort.Game.Launch;
using TubeSort.Game.Share;
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;
using TubeSort.Platform.UI;
using TubeSort.Platform;

namespace TubeSort.Game.Tests.Share;

/// <summary>The game's links when no browser opens: the player is told and the address is on the clipboard.</summary>
public class LinkTests
{
    // a build with a real network names both pages; this one names none
    private static readonly GameLinks Build = new("https://publisher.example/privacy", "https://publisher.example/more-games");

    public static TheoryData<string, BrowserBehaviour> Links => new()
    {
        { "privacy", BrowserBehaviour.CannotStart }, { "privacy", BrowserBehaviour.GivesUp },
        { "rate", BrowserBehaviour.CannotStart }, { "rate", BrowserBehaviour.GivesUp },
        { "rate now", BrowserBehaviour.CannotStart },
        { "more games", BrowserBehaviour.CannotStart }, { "more games", BrowserBehaviour.GivesUp },
    };

    /// <summary>
    /// Keeps the route to a link and the address expected from it in one place. A name without a
    /// case of its own lands in the default branch and presses the more games button.
    /// </summary>
    private static string Press(GameHarness h, string link)
    {
        switch (link)
        {
            // The cast needs the fake mediation that the test passes in for this link only; the
            // consent state is raised before the click on the privacy link.
            case "privacy":
                ((FakeAdMediation)h.World.Service<IAdMediation>()).RaiseInitialized(ConsentDialogState.Applies);
                h.Click("PrivacyLink");
                return Build.PrivacyPolicyUrl!;
            case "rate":
                h.OpenLevel(1, 1);
                h.Click("MenuButton");
                h.Advance(0.5f);
                h.Click("ReviewButton");
                return StoreSettings.StoreUrl;
            case "rate now":
                h.World.Service<IMobileToolkit>().RequestStoreReview();
                h.Frames();
                h.ChooseInDialog("Rate now");
                return StoreSettings.StoreUrl;
            default:
                h.Click("MoreGames");
                return Build.MoreGamesUrl!;
        }
    }

    [Theory]
    [MemberData(nameof(Links))]
    public void A_link_no_browser_opens_is_said_and_its_address_copied(string link, BrowserBehaviour browser)
    {
        var clipboard = new List<string>();
        using var h = new GameHarness(copyToClipboard: clipboard.Add, mediation: link == "privacy" ? new FakeAdMediation() : null, links: Build);
        h.Web.Browser = browser;
        var url = Press(h, link);
        h.Frames(2);
        var notice = Notices.For(h.World).Current ?? throw new Xunit.Sdk.XunitException("no notice after " + link);
        Assert.Equal(WebLinks.FailedTitle, notice.Title);
        Assert.Contains(url, notice.Message);
        Assert.Contains("copied", notice.Message);
        // Comparing the whole list also catches a second copy of the same address.
        Assert.Equal(new[] { url }, clipboard);
    }

    [Fact]
    public void Without_a_clipboard_the_notice_gives_the_address_to_type()
    {
        using var h = new GameHarness(links: Build);
        // No clipboard function was passed to the harness, so the notice has to carry the address
        // itself.
        h.Web.Browser = BrowserBehaviour.CannotStart;
        h.Click("MoreGames");
        h.Frames();
        var notice = Notices.For(h.World).Current!.Value;
        Assert.Contains("Open this address in your browser", notice.Message);
        Assert.Contains(Build.MoreGamesUrl!, notice.Message);
    }

    [Fact]
    public void A_link_that_opens_says_nothing()
    {
        var clipboard = new List<string>();
        using var h = new GameHarness(copyToClipboard: clipboard.Add, links: Build);
        h.Click("MoreGames");
        // A few extra frames leave time for a late notice to turn up before its absence is
        // checked.
        h.Frames(3);
        Assert.Equal(new[] { Build.MoreGamesUrl }, h.Web.Opened);
        Assert.Null(Notices.For(h.World).Current);
        Assert.Empty(clipboard);
    }
}
