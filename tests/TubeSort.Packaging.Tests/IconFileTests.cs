/*
 * Checks that the icon files kept in the repository are still what the drawing code produces, and
 * that the ICO and ICNS containers hold the right images. The comparison is itself tested on a
 * fresh set of files with two faults put in. The container tests write a file in memory, read it
 * back and compare sizes, types and data.
 */
using TubeSort.Desktop;
using TubeSort.Game.Art;
using TubeSort.Harness;

namespace TubeSort.Packaging.Tests;

public class IconFileTests
{
    [Fact]
    public void The_icon_files_in_the_repository_match_the_icon_drawing()
    {
        var problems = IconFiles.Compare(Repo.PathOf("packaging/icons"));
        Assert.True(problems.Count == 0,
            "the icon files differ from IconArt; write them again with\n  dotnet run --project tools/TubeSort.Packaging -- icons packaging/icons\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_changed_drawing_is_noticed()
    {
        using var dir = new Harness.TempDir();
        IconFiles.WriteAll(dir.Path);
        // A clean result first, so that the problems found later come from the two changes below.
        Assert.Empty(IconFiles.Compare(dir.Path));
        // a 48 px icon with one pixel off, and a missing 16 px file
        var img = IconArt.WindowIcon(48);
        // Four bytes a pixel, row 24, column 24: 4 * (24 * 48 + 24) = 4704, the red byte of that
        // pixel. Flipping a bit changes the value whatever it was.
        img.Rgba[4 * (24 * 48 + 24)] ^= 0x40;
        File.WriteAllBytes(Path.Combine(dir.Path, IconFiles.PngName(48)), PngEncoder.Encode(img));
        File.Delete(Path.Combine(dir.Path, IconFiles.PngName(16)));
        var problems = IconFiles.Compare(dir.Path);
        Assert.Contains(problems, p => p.StartsWith("tubesort-48.png: differs from the drawing"));
        Assert.Contains("tubesort-16.png: missing", problems);
        // Exactly two, so the untouched files must not be reported.
        Assert.Equal(2, problems.Count);
    }

    [Fact]
    public void The_ico_file_holds_every_windows_size_as_a_png()
    {
        var pngs = IconFiles.IcoSizes.Select(IconFiles.Png).ToList();
        var images = IcoFile.Read(IcoFile.Write(pngs));
        Assert.Equal(IconFiles.IcoSizes, images.Select(i => i.Width));
        Assert.Equal(IconFiles.IcoSizes, images.Select(i => i.Height));
        Assert.All(images, i => Assert.Equal(32, i.BitCount));
        // The PNG data must come back byte for byte.
        Assert.Equal(pngs, images.Select(i => i.Data));
    }

    /// <summary>
    /// An ICO directory entry has one byte each for width and height, with 0 read as 256, so 512
    /// cannot be written.
    /// </summary>
    [Fact]
    public void An_ico_image_larger_than_256_pixels_is_refused() =>
        Assert.Throws<ArgumentException>(() => IcoFile.Write(new[] { IconFiles.Png(512) }));

    [Fact]
    public void The_icns_file_holds_each_type_at_its_size_including_the_retina_doubles()
    {
        // The writer gets the drawing function itself and asks it for the pixel sizes it needs.
        var icns = IcnsFile.Write(IconFiles.Png);
        var entries = IcnsFile.Read(icns);
        Assert.Equal(IcnsFile.Types.Select(t => t.Type), entries.Select(e => e.Type));
        foreach (var (type, pixels) in IcnsFile.Types)
            Assert.Equal((pixels, pixels), PngFile.Size(entries.Single(e => e.Type == type).Data));
        Assert.Equal((1024, 1024), PngFile.Size(entries.Single(e => e.Type == "ic10").Data)); // 512 pt at 2x
    }

    [Theory]
    [InlineData(7)]     // cut inside the header of the first entry
    [InlineData(100)]   // cut inside the first image
    public void A_cut_off_icns_file_is_a_format_error(int keep)
    {
        var icns = IcnsFile.Write(IconFiles.Png)[..keep];
        // A short file must end in FormatException, not in an index error or a list with a damaged
        // image.
        Assert.Throws<FormatException>(() => IcnsFile.Read(icns));
    }
}
