/*
 * Tests PNG encoding, the spreading of colour into clear pixels, and the search for a font file.
 * The encoder's output is taken apart by the Chunks helper, which checks framing and checksums,
 * and then inflated with the platform's zlib stream and compared with the source pixels. The
 * colour tests use tiny images whose results can be worked out by hand, and the font search runs
 * over a temporary folder tree.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop.Tests;

public class PngEncoderTests
{
    /// <summary>
    /// Walks the chunks by their length fields: 4 bytes of big-endian length, 4 of type, the data,
    /// then 4 of CRC, so each step is 12 bytes plus the data.
    /// </summary>
    private static List<(string Type, byte[] Data)> Chunks(byte[] png)
    {
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);
        var chunks = new List<(string, byte[])>();
        int at = 8;
        while (at < png.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, len).ToArray();
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            // The checksum covers type and data but not the length, hence 4 + len bytes from at +
            // 4. Crc returns the running register, so the caller starts it at all ones and inverts
            // the result.
            Assert.Equal(PngEncoder.Crc(0xFFFFFFFFu, png.AsSpan(at + 4, 4 + len)) ^ 0xFFFFFFFFu, crc);
            chunks.Add((type, data));
            at += 12 + len;
        }
        Assert.Equal(png.Length, at);
        return chunks;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 40)]
    public void Encoded_image_has_a_valid_header_and_decompresses_to_the_pixels(int w, int h)
    {
        var img = new PixelImage(w, h);
        // The seed comes from the size, so a failing case repeats with the same bytes: 17 by 40
        // gives 1740.
        var rnd = new Random(w * 100 + h);
        rnd.NextBytes(img.Rgba);
        var chunks = Chunks(PngEncoder.Encode(img));

        // Exactly one IDAT is required, which is why inflating chunks[1] alone is enough below.
        Assert.Equal(new[] { "IHDR", "IDAT", "IEND" }, chunks.Select(c => c.Type));
        var ihdr = chunks[0].Data;
        Assert.Equal(w, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(h, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // Bit depth 8 and colour type 6 (RGBA), then zero for compression, filter method and
        // interlacing.
        Assert.Equal(new byte[] { 8, 6, 0, 0, 0 }, ihdr[8..]);

        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row is one filter byte followed by four bytes per pixel: 3 by 2 gives 2 * (1 + 12)
        // = 26.
        Assert.Equal(h * (1 + w * 4), bytes.Length);
        for (int y = 0; y < h; y++)
        {
            // Filter 0 stores the row as it is, so it can be compared without undoing a
            // prediction.
            Assert.Equal(0, bytes[y * (1 + w * 4)]);
            Assert.Equal(img.Rgba.AsSpan(y * w * 4, w * 4).ToArray(), bytes.AsSpan(y * (1 + w * 4) + 1, w * 4).ToArray());
        }
    }

    [Fact]
    public void Crc_matches_the_published_check_value() =>
        Assert.Equal(0xCBF43926u, PngEncoder.Crc(0xFFFFFFFFu, "123456789"u8) ^ 0xFFFFFFFFu);

    /// <summary>
    /// Ten bytes are passed where 2 * 2 * 4 = 16 are needed.
    /// </summary>
    [Fact]
    public void Pixel_count_must_match_the_size() =>
        Assert.Throws<ArgumentException>(() => PngEncoder.Encode(new byte[10], 2, 2));
}

public class EdgeBleedTests
{
    [Fact]
    public void Clear_pixels_take_the_colour_of_their_visible_neighbours_and_stay_clear()
    {
        // With a single row the byte offset is x * 4: red sits at 8, the half-clear blue at 20.
        var img = new PixelImage(8, 1);
        img[2, 0] = new Color(1, 0, 0, 1);
        img[5, 0] = new Color(0, 0, 1, 0.5f);
        var px = EdgeBleed.Apply(img.Rgba, 8, 1);

        Assert.Equal(img.Rgba.AsSpan(8, 4).ToArray(), px.AsSpan(8, 4).ToArray());   // visible pixels untouched
        Assert.Equal(img.Rgba.AsSpan(20, 4).ToArray(), px.AsSpan(20, 4).ToArray());
        // x = 0 is two pixels from the red one, so colour has to travel past the direct neighbour
        // while alpha stays 0.
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, px.AsSpan(0, 4).ToArray());   // reached from the red pixel
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, px.AsSpan(12, 4).ToArray());
        Assert.Equal(new byte[] { 0, 0, 255, 0 }, px.AsSpan(28, 4).ToArray());  // from the blue one
        Assert.Equal(0, img.Rgba[0 + 0]); // the original is not changed
    }

    [Fact]
    public void Pixels_beyond_the_passes_take_the_average_colour()
    {
        var img = new PixelImage(40, 1);
        img[0, 0] = new Color(0, 1, 0, 1);
        // Three passes cannot carry colour from x = 0 to x = 39. The only visible pixel is green,
        // so the average is pure green.
        var px = EdgeBleed.Apply(img.Rgba, 40, 1, passes: 3);
        Assert.Equal(new byte[] { 0, 255, 0, 0 }, px.AsSpan(39 * 4, 4).ToArray());
    }

    [Fact]
    public void Fully_clear_images_are_left_alone()
    {
        // With no visible pixel there is no colour to spread or average, so the bytes must come
        // back equal.
        var img = new PixelImage(4, 4);
        Assert.Equal(img.Rgba, EdgeBleed.Apply(img.Rgba, 4, 4));
    }
}

public class FontLocatorTests
{
    [Fact]
    public void Finds_the_most_preferred_file_in_any_folder_and_depth()
    {
        using var tmp = new TubeSort.Harness.TempDir();
        var a = Directory.CreateDirectory(Path.Combine(tmp.Path, "a", "truetype", "liberation")).FullName;
        var b = Directory.CreateDirectory(Path.Combine(tmp.Path, "b", "dejavu")).FullName;
        File.WriteAllText(Path.Combine(a, "LiberationSans-Regular.ttf"), "");
        File.WriteAllText(Path.Combine(b, "DejaVuSans.ttf"), "");
        File.WriteAllText(Path.Combine(b, "DejaVuSans-Bold.ttf"), "");
        // The first folder does not exist; the search has to pass over it and not throw.
        var folders = new[] { Path.Combine(tmp.Path, "missing"), Path.Combine(tmp.Path, "a"), Path.Combine(tmp.Path, "b") };

        // Folder a is listed before b, yet the file in b wins: the order of names decides, not the
        // order of folders.
        Assert.Equal(Path.Combine(b, "DejaVuSans.ttf"), FontLocator.Find(folders, FontLocator.PreferredFiles));
        Assert.Equal(Path.Combine(a, "LiberationSans-Regular.ttf"), FontLocator.Find(folders, new[] { "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf" }));
        Assert.Null(FontLocator.Find(folders, new[] { "segoeui.ttf" }));
    }
}
