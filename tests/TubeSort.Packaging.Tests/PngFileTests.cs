/*
 * Checks PngFile.Decode against two sources of images. The first test is a round trip through the
 * game's PngEncoder; the others use the local Encode, which lets the caller pick the filter of
 * each row and so reaches every decoder branch. Encode filters and compresses the rows, then wraps
 * them with Chunk in the order IHDR, IDAT, IEND.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using TubeSort.Desktop;
using TubeSort.Platform.UI;

namespace TubeSort.Packaging.Tests;

public class PngFileTests
{
    [Fact]
    public void The_game_encoder_output_decodes_to_the_same_pixels()
    {
        var rgba = new byte[13 * 7 * 4];
        // A fixed seed gives the same pixels on each run, so a failure can be repeated.
        new Random(5).NextBytes(rgba);
        var (w, h, back) = PngFile.Decode(PngEncoder.Encode(rgba, 13, 7, CompressionLevel.SmallestSize));
        Assert.Equal((13, 7), (w, h));
        Assert.Equal(rgba, back);
    }

    [Fact]
    public void Rows_with_every_filter_decode()
    {
        const int w = 5, h = 5;
        var rgba = new byte[w * h * 4];
        new Random(9).NextBytes(rgba);
        var png = Encode(rgba, w, h, filters: new byte[] { 0, 1, 2, 3, 4 });
        Assert.Equal(rgba, PngFile.Decode(png).Rgba);
    }

    [Fact]
    public void Other_colour_types_are_refused_by_name()
    {
        var png = Encode(new byte[4], 1, 1, new byte[] { 0 });
        // Offset 25 is the colour type: 8 signature bytes, 4 of length, 4 of type, then index 9
        // within the IHDR data.
        png[25] = 2; // RGB instead of RGBA
        var e = Assert.Throws<FormatException>(() => PngFile.Decode(png));
        Assert.Contains("colour type 2", e.Message);
    }

    // a PNG whose row y is stored with filters[y] (the CRCs are not checked by the reader)
    private static byte[] Encode(byte[] rgba, int w, int h, byte[] filters)
    {
        int stride = w * 4;
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            raw.WriteByte(filters[y]);
            for (int i = 0; i < stride; i++)
            {
                int x = rgba[y * stride + i];
                // Left, upper and upper-left neighbours come from the unfiltered pixels, four
                // bytes being one pixel; outside the image they count as 0.
                int a = i >= 4 ? rgba[y * stride + i - 4] : 0, b = y > 0 ? rgba[(y - 1) * stride + i] : 0, c = i >= 4 && y > 0 ? rgba[(y - 1) * stride + i - 4] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Filter 4 picks the neighbour closest to a + b - c, ties going to a, then b. With
                // a = 10, b = 20 and c = 15 the estimate is 15, the distances are 5, 5 and 0, and
                // c is chosen.
                int predicted = filters[y] switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The cast keeps the low byte: 3 less a prediction of 5 is stored as 254, and
                // adding 5 modulo 256 gives 3 again.
                raw.WriteByte((byte)(x - predicted));
            }
        }
        var packed = new MemoryStream();
        // The ZLibStream must be disposed before packed is read, since closing it writes the last
        // of the compressed data.
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw.ToArray());
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        // Four zero bytes fill the place of the CRC, so that the next chunk starts where a reader
        // looks for it.
        s.Write(new byte[4]);
    }
}
