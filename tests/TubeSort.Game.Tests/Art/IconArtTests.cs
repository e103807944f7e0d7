using TubeSort.Game.Art;
using TubeSort.Platform.Rendering;

namespace TubeSort.Game.Tests.Art;

public class IconArtTests
{
    [Theory]
    [InlineData(128)]
    [InlineData(64)]
    public void The_window_icon_is_a_tube_of_balls_on_a_rounded_tile(int size)
    {
        var img = IconArt.WindowIcon(size);
        Assert.Equal((size, size), (img.Width, img.Height));
        Assert.True(img[0, 0].A < 0.05f, "the corners are rounded off");
        Assert.True(img[size / 2, size / 16].A > 0.95f, "the tile reaches the edges");
        // the three balls down the middle: red at the bottom, then yellow, then blue
        var red = img[size / 2, (int)(98 * size / 128f)];
        var blue = img[size / 2, (int)(40 * size / 128f)];
        Assert.True(red.R > 0.6f && red.G < 0.4f, $"bottom ball {red}");
        Assert.True(blue.B > 0.5f && blue.R < 0.4f, $"top ball {blue}");
    }

    [Fact]
    public void The_16_pixel_icon_still_shows_the_tube_and_its_three_colours()
    {
        var img = IconArt.WindowIcon(16);
        // the glass wall down the tube's side is two pixels wide, both clearly lighter than the sky beside
        // it (a wall drawn to scale, a third of a pixel, leaves the outer one at the sky's shade)
        static float Light(Color c) => (c.R + c.G + c.B) * c.A;
        float sky = Light(img[2, 8]);
        Assert.True(Light(img[4, 8]) > sky + 0.4f && Light(img[11, 8]) > sky + 0.4f, $"outer wall {img[4, 8]}, {img[11, 8]} against the sky {img[2, 8]}");
        Assert.True(Light(img[5, 8]) > sky + 1f && Light(img[10, 8]) > sky + 1f, $"inner wall {img[5, 8]}, {img[10, 8]}");
        // the three balls: red at the bottom, yellow, blue at the top
        var (red, yellow, blue) = (img[8, 12], img[8, 9], img[8, 5]);
        Assert.True(red.R > 0.6f && red.G < 0.4f, $"bottom {red}");
        Assert.True(yellow.R > 0.6f && yellow.G > 0.5f && yellow.B < 0.4f, $"middle {yellow}");
        Assert.True(blue.B > 0.5f && blue.R < 0.4f, $"top {blue}");
    }
}
