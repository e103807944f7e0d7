/*
 * Checks how the canvas scale follows from the window, the pixel floor and the stored text size, a
 * step from 0 to 2 that zooms by 1, 1.25 or 1.5. Scale and SizeLabel read the result from the live
 * menu, while a TempDir holds the preferences that a later game loads.
 */
using TubeSort.Game.Flow;
using TubeSort.Game.ScreenFit;
using TubeSort.Harness;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.ScreenFit;

/// <summary>The interface's text floor and the player's text size: 100 %, 125 %, 150 %, kept with the settings.</summary>
public class TextSizeTests
{
    private static float Scale(GameHarness h) => h.Ui.InGame_Menu!.GetComponent<RectTransform>()!.Canvas!.ScaleFactor;

    [Fact]
    public void The_menu_steps_the_text_size_saves_it_and_the_interface_grows_with_it()
    {
        using var dir = new TempDir();
        // This game is disposed before the next one opens the same folder, so the second can know
        // the size only from what was stored.
        using (var h = new GameHarness(dataDir: dir.Path, level: "1-1", width: 1280, height: 720))
        {
            h.Click("MenuButton");
            h.Advance(0.4f);
            float first = Scale(h);
            Assert.Equal(TextFloor.Pixels / TextFloor.SmallestFont, first, 3); // a laptop's window: the floor, not the plain fit
            Assert.Equal("Text size: 100 %", SizeLabel(h));
            var seen = new List<(int Stored, float Ratio, string Label)>();
            for (int i = 0; i < 3; i++)
            {
                h.Click("TextSizeButton");
                h.Frames(2);
                // The ratio to the first scale takes the window's own fit out of the comparison
                // and leaves the zoom alone.
                seen.Add((h.Prefs.GetInt(Keys.TextSize), Scale(h) / first, SizeLabel(h)));
            }
            Assert.Equal(new[] { 1, 2, 0 }, seen.Select(s => s.Stored));
            Assert.Equal(new[] { 1.25f, 1.5f, 1f }, seen.Select(s => MathF.Round(s.Ratio, 3)));
            Assert.Equal(new[] { "Text size: 125 %", "Text size: 150 %", "Text size: 100 %" }, seen.Select(s => s.Label));
            h.Click("TextSizeButton"); // leave it at 125 %
            h.Frames(2);
        }
        using var again = new GameHarness(dataDir: dir.Path, level: "1-1", width: 1280, height: 720);
        Assert.Equal(1, again.Prefs.GetInt(Keys.TextSize));
        Assert.Equal(1.25f, InterfaceScale.For(again.World).Zoom);
    }

    private static string SizeLabel(GameHarness h) =>
        h.World.Find("TextSizeButton")!.Transform.Find("Label")!.GameObject.GetComponent<TubeSort.Platform.UI.Text>()!.Value;

    [Theory]
    [InlineData(360, 360, 0, 758)]   // the floor alone: 40-unit text at 19 px leaves 758 units
    [InlineData(360, 360, 2, 720)]   // the largest size stops where the short side keeps 720 units
    [InlineData(540, 960, 0, 1080)]  // the default window: the plain fit is already above the floor
    [InlineData(540, 960, 2, 720)]
    [InlineData(1920, 1080, 2, 1280)]
    public void The_short_side_keeps_its_units(int w, int h, int size, int shortSide)
    {
        // At 360x360 the floor gives a scale of 19 / 40 = 0.475, and 360 / 0.475 is about 758
        // units. Size 2 would make that 0.7125 and leave about 505 units, so it stops at 0.5,
        // which leaves 720.
        using var g = new GameHarness(width: w, height: h);
        g.Prefs.SetInt(Keys.TextSize, size);
        // The preference is written directly and not through the menu's button, so the new scale
        // has to be applied by hand.
        TextFloor.Apply(g.World);
        var canvas = g.Ui.Start_Screen!.GetComponent<RectTransform>()!.Canvas!;
        Assert.Equal(shortSide, MathF.Min(canvas.Size.X, canvas.Size.Y), 0);
        Assert.True(TextFloor.SmallestFont * canvas.ScaleFactor >= TextFloor.Pixels - 0.01f, $"the smallest text is {TextFloor.SmallestFont * canvas.ScaleFactor:0.#} px");
    }

    [Fact]
    public void A_stored_size_out_of_range_is_repaired_to_the_largest_and_used()
    {
        using var dir = new TempDir();
        // Written before the game starts, because the stored value is repaired when the
        // preferences are loaded.
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), "{\"FirstTime\": 1, \"TextSize\": 7}");
        using var h = new GameHarness(dataDir: dir.Path);
        Assert.Equal(2, h.Prefs.GetInt(Keys.TextSize));
        Assert.Equal(1.5f, InterfaceScale.For(h.World).Zoom);
        Assert.Contains(h.LogLines, l => l.StartsWith("preferences: repaired") && l.Contains("\"TextSize\" 7 -> 2"));
    }
}
