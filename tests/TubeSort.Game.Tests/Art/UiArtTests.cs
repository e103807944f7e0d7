/*
 * Checks the sprites of UiArt, and of PlayArt in the second class, by reading their painted pixels
 * back instead of comparing them with stored pictures. Tests fetch a sprite, take its Image and
 * measure size, alpha or colour through the raw Rgba bytes or the pixel indexer. ForEachPixel
 * applies one check to a whole image, while Mean and Distance reduce tiles to average colours that
 * can be ranked. The tests set up no state of their own, so they can run in any order.
 */
using TubeSort.Game.Art;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Art;

public class UiArtTests
{
    [Fact]
    public void Every_sprite_paints_at_its_size_and_shows_something()
    {
        var names = new HashSet<string>();
        foreach (var (name, sprite) in UiArt.All())
        {
            Assert.True(names.Add(name), $"{name} listed twice");
            var img = sprite.Image;
            Assert.Equal(sprite.Width, img.Width);
            Assert.Equal(sprite.Height, img.Height);
            int visible = 0;
            // Each pixel takes four bytes with alpha last, so starting at 3 and stepping by 4
            // reads alpha alone. A pixel counts as visible when it is more than about half opaque.
            for (int i = 3; i < img.Rgba.Length; i += 4)
                if (img.Rgba[i] > 128) visible++;
            // Multiplying avoids integer division: at least a twentieth of the area must show, so
            // a 100 x 100 sprite needs 500 visible pixels.
            Assert.True(visible * 20 >= img.Width * img.Height, $"{name}: only {visible} visible pixels");
        }
    }

    [Fact]
    public void Nine_slice_borders_fit_and_the_stretched_columns_are_alike()
    {
        int sliced = 0;
        foreach (var (name, sprite) in UiArt.All())
        {
            var b = sprite.Border;
            if (b.IsEmpty) continue;
            sliced++;
            Assert.True(b.Left > 0 && b.Right > 0 && b.Top > 0 && b.Bottom > 0, name);
            // The comparison is strict so that at least one column is left between the borders to
            // stretch: borders of 20 and 20 need a width of 41 or more.
            Assert.True(b.Left + b.Right < sprite.Width, $"{name}: borders wider than the sprite");
            Assert.True(b.Top + b.Bottom < sprite.Height, $"{name}: borders taller than the sprite");
            // the middle columns get stretched sideways, so they must all look like the first of them
            var img = sprite.Image;
            // Column b.Left is the reference, so the scan starts one to its right and stops before
            // the right border. Rows are not compared with each other, so a vertical gradient
            // passes.
            for (int x = b.Left + 1; x < img.Width - b.Right; x++)
                for (int y = 0; y < img.Height; y++)
                    if (!Close(img[x, y], img[b.Left, y], 2)) Assert.Fail($"{name}: column {x} differs at row {y}");
        }
        // Keeps the test from passing with nothing checked if sprites lose their borders.
        Assert.True(sliced >= 5);
    }

    [Fact]
    public void Tinted_sprites_are_grey_and_icons_are_white()
    {
        foreach (var sprite in new[] { UiArt.Panel, UiArt.PanelFlat, UiArt.ButtonPill, UiArt.ButtonRound, UiArt.Pixel, UiArt.Flake, UiArt.Glow })
            ForEachPixel(sprite, c => { if (!(c.A < 0.02f || (Math.Abs(c.R - c.G) < 0.02f && Math.Abs(c.G - c.B) < 0.02f))) Assert.Fail($"{sprite.Name} has colour {c}"); });

        // Icons are picked by name prefix, so one listed under another prefix would not be checked
        // here.
        foreach (var (name, sprite) in UiArt.All().Where(a => a.Name.StartsWith("Icon")))
        {
            var img = sprite.Image;
            // Index 127 is the last column or row of a 128-pixel icon; these coordinates depend on
            // that size.
            Assert.Equal((0, 0, 0), (img[0, 0].A8, img[127, 0].A8, img[0, 127].A8));
            // Only nearly opaque pixels must be white, which leaves soft edges out of the check.
            ForEachPixel(sprite, c => { if (!(c.A < 0.98f || Math.Min(c.R8, Math.Min(c.G8, c.B8)) >= 240)) Assert.Fail($"{name} has a solid non-white pixel {c}"); });
        }
    }

    [Fact]
    public void Chapter_tiles_differ_in_colour()
    {
        for (int i = 0; i < 4; i++)
        {
            for (int j = i + 1; j < 4; j++)
            {
                foreach (var tile in new Func<int, Sprite>[] { UiArt.LevelCleared, UiArt.LevelCurrent, UiArt.ChapterCard })
                {
                    var a = Mean(tile(i));
                    var b = Mean(tile(j));
                    // The three channel differences are summed, so 0.1 + 0.1 + 0.06 = 0.26 is just
                    // enough even though no single channel differs much.
                    float d = MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
                    Assert.True(d > 0.25f, $"{tile(i).Name} and {tile(j).Name} look alike ({d:F2})");
                }
                // Locked tiles only have to differ at all; the 0.25 margin is not asked of them.
                Assert.NotEqual(Mean(UiArt.LevelLocked(i)), Mean(UiArt.LevelLocked(j)));
            }
            // the tile's own colour leads: the cleared tile is closest to its chapter colour
            var mean = Mean(UiArt.LevelCleared(i));
            int nearest = Enumerable.Range(0, 4).MinBy(k => Distance(mean, UiArt.ChapterColors[k]));
            Assert.Equal(i, nearest);
        }
        Assert.Throws<ArgumentOutOfRangeException>(() => UiArt.LevelCleared(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => UiArt.Smiley(-1));
        // Assert.Same compares references: asking twice must hand back one shared sprite, not a
        // second painting.
        Assert.Same(UiArt.OfferButton(2), UiArt.OfferButton(2));
    }

    private static bool Close(Color a, Color b, int tolerance) =>
        Math.Abs(a.R8 - b.R8) <= tolerance && Math.Abs(a.G8 - b.G8) <= tolerance &&
        Math.Abs(a.B8 - b.B8) <= tolerance && Math.Abs(a.A8 - b.A8) <= tolerance;

    private static void ForEachPixel(Sprite s, Action<Color> check)
    {
        var img = s.Image;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                check(img[x, y]);
    }

    /// <summary>The average colour of the opaque pixels.</summary>
    private static Color Mean(Sprite s)
    {
        var img = s.Image;
        float r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var c = img[x, y];
                // Soft edges and translucent shading are left out, as they would pull the average
                // away from the tile's own colour.
                if (c.A < 0.99f) continue;
                r += c.R; g += c.G; b += c.B; n++;
            }
        // Without an opaque pixel the divisions below would give NaN, and later comparisons would
        // fail without naming the cause.
        Assert.True(n > 0, s.Name);
        return new Color(r / n, g / n, b / n);
    }

    private static float Distance(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}

public class PlayArtTests
{
    [Fact]
    public void The_play_aid_sprites_paint_at_their_size_and_show_something()
    {
        foreach (var (name, sprite) in PlayArt.All().Append(("IconHint", UiArt.IconHint)))
        {
            var img = sprite.Image;
            Assert.Equal(sprite.Width, img.Width);
            Assert.Equal(sprite.Height, img.Height);
            int visible = 0;
            for (int i = 3; i < img.Rgba.Length; i += 4)
                if (img.Rgba[i] > 128) visible++;
            // A fortieth of the area is enough here, half of what the UiArt test asks: 250 pixels
            // of a 100 x 100 sprite.
            Assert.True(visible * 40 >= img.Width * img.Height, $"{name}: only {visible} visible pixels");
        }
    }
}
