using TubeSort.Game.Art;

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
}
