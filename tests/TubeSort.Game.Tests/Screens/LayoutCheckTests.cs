using System.Numerics;
using TubeSort.Harness;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Screens;

/// <summary>The layout check itself: what it says of a screen laid out wrong.</summary>
public class LayoutCheckTests
{
    [Fact]
    public void A_box_laid_out_inside_out_is_said_to_be_so_not_measured_as_a_text_of_absurd_size()
    {
        using var h = new GameHarness(show: "modes");
        h.Advance(1f);
        Assert.Empty(LayoutCheck.Faults(h, TubeSort.Game.ScreenFit.TextFloor.Pixels));
        // a title given less room than nothing, as a layout does that subtracts more than it has
        var title = h.World.Find("ModesTitle")!.Rect();
        title.SizeDelta = new Vector2(title.SizeDelta.X, -60f);
        var faults = LayoutCheck.Faults(h, TubeSort.Game.ScreenFit.TextFloor.Pixels);
        Assert.Contains(faults, f => f.StartsWith("ModesTitle has a box of negative size", StringComparison.Ordinal));
        Assert.DoesNotContain(faults, f => f.Contains("needs") && f.Split(' ').Any(w => w.Contains('x') && w.Length > 12));
    }
}
