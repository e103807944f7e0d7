/*
 * Drives the widget gallery through named buttons to check which of them a player could press at a
 * given moment. WhyNotClickable returns the reason as text, ClickButton reports success as a bool,
 * and Click throws when the button cannot be pressed. xUnit makes a new instance of the class for
 * each test, so the constructor and Dispose give each one its own gallery.
 */
using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.Scene;

namespace TubeSort.Examples.Tests;

public class UiGalleryTests : IDisposable
{
    private readonly Headless _hl = new(540, 960);

    public UiGalleryTests()
    {
        WidgetGallery.Build(_hl.World);
        _hl.Frames(2);
    }

    public void Dispose() => _hl.Dispose();

    [Fact]
    public void Menu_opens_over_the_screen_and_closes_through_its_end_event()
    {
        Assert.Contains("no active object", _hl.WhyNotClickable("CloseButton"));
        _hl.Click("MenuButton");
        _hl.Advance(0.5f);
        Assert.NotNull(_hl.World.Find("InGame_Menu"));
        // the menu's backdrop covers the buttons beneath it
        Assert.Contains("InGame_Menu is", _hl.WhyNotClickable("AlertButton"));
        Assert.False(_hl.ClickButton("AlertButton"));

        // The click only starts the closing: the menu is still found right after it and is gone
        // half a second later.
        _hl.Click("CloseButton");
        Assert.NotNull(_hl.World.Find("InGame_Menu"));
        _hl.Advance(0.5f);
        Assert.Null(_hl.World.Find("InGame_Menu"));
        Assert.True(_hl.ClickButton("AlertButton"));
    }

    [Fact]
    public void Alert_button_shows_the_alert_and_ok_dismisses_it()
    {
        _hl.Click("AlertButton");
        Assert.Equal("Slow/No Internet", _hl.CurrentDialog()!.Title);
        Assert.False(_hl.ClickButton("MenuButton"));
        _hl.DismissAlert();
        // AlertsShown is a history, so the dismissed alert still counts.
        Assert.Single(_hl.AlertsShown());
        Assert.True(_hl.ClickButton("MenuButton"));
    }

    [Fact]
    public void Disabled_clipped_and_moved_away_buttons_are_not_clickable()
    {
        Assert.Contains("not interactable", _hl.WhyNotClickable("LockedButton"));
        Assert.Throws<InvalidOperationException>(() => _hl.Click("LockedButton"));
        Assert.Contains("not the top target", _hl.WhyNotClickable("Row8")); // on screen, but clipped by the list view
        Assert.Contains("off screen", _hl.WhyNotClickable("Row30"));
        Assert.True(_hl.ClickButton("Row2"));

        _hl.Click("TopBarButton");             // the upper menu slides out of the window
        _hl.Advance(0.5f);
        Assert.Contains("off screen", _hl.WhyNotClickable("ReplayButton"));
        // The same button toggles the menu, so a second press brings it back.
        _hl.Click("TopBarButton");
        _hl.Advance(0.5f);
        Assert.True(_hl.ClickButton("ReplayButton"));
    }
}
