using TubeSort.Platform.Storage;

namespace TubeSort.Platform.Tests;

public class ShippedContentTests
{
    private static string P(string path) => path.Replace('/', Path.DirectorySeparatorChar);

    [Theory]
    // the archives for Linux and Windows: content/ next to the executable
    [InlineData("/games/tubesort/", "/games/tubesort/content", "/games/tubesort/content")]
    // a macOS bundle: Contents/Resources holds the levels
    [InlineData("/Applications/TubeSort.app/Contents/MacOS/", "/Applications/TubeSort.app/Contents/Resources/Levels", "/Applications/TubeSort.app/Contents/Resources")]
    [InlineData("/Applications/TubeSort.app/Contents/MacOS", "/Applications/TubeSort.app/Contents/Resources/Levels", "/Applications/TubeSort.app/Contents/Resources")]
    // content/ next to the executable wins, even inside a bundle
    [InlineData("/x/TubeSort.app/Contents/MacOS/", "/x/TubeSort.app/Contents/MacOS/content", "/x/TubeSort.app/Contents/MacOS/content")]
    // a bundle without levels, and a folder only named MacOS: the usual place, for the error messages
    [InlineData("/x/TubeSort.app/Contents/MacOS/", "/x/TubeSort.app/Contents/Resources", "/x/TubeSort.app/Contents/MacOS/content")]
    [InlineData("/home/me/MacOS/", "/home/me/Resources/Levels", "/home/me/MacOS/content")]
    public void The_content_is_found_next_to_the_executable_or_in_the_bundle_resources(string exeDir, string existing, string expected)
    {
        var folder = ShippedContent.Find(P(exeDir), dir => Path.TrimEndingDirectorySeparator(dir) == P(existing));
        Assert.Equal(P(expected), folder);
    }

    [Fact]
    public void The_test_build_finds_the_levels_copied_next_to_it()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), ShippedContent.Folder);
        Assert.True(File.Exists(Path.Combine(ShippedContent.Folder, "services.json")));
    }
}
