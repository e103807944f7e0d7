/*
 * Prepares and packs RGBA pixel data. PngEncoder writes the signature and then the header, data
 * and end chunks in the order PNG requires, with WriteChunk framing each one and Crc supplying its
 * checksum from a table built once. EdgeBleed works on raw pixels and calls nothing in the
 * encoder; it recolours clear pixels ring by ring from the visible ones and leaves alpha alone.
 * Neither changes the array it is given.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop;

/// <summary>Writes an RGBA image as a PNG file in memory (8-bit RGBA, no filtering, zlib-compressed).</summary>
public static class PngEncoder
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(PixelImage image, CompressionLevel level = CompressionLevel.Fastest) => Encode(image.Rgba, image.Width, image.Height, level);

    /// <summary>Fastest for textures made while the game runs; files kept on disk (the icons) can take the smallest.</summary>
    public static byte[] Encode(byte[] rgba, int width, int height, CompressionLevel level = CompressionLevel.Fastest)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
            throw new ArgumentException($"expected {width}x{height} RGBA pixels, got {rgba.Length} bytes");
        using var png = new MemoryStream();
        png.Write(Signature);

        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // colour type: RGBA
        WriteChunk(png, "IHDR", header);

        using var packed = new MemoryStream();
        // Disposing the compressor writes its last block and checksum, so packed is complete only
        // after this block; leaveOpen keeps the stream usable until then.
        using (var z = new ZLibStream(packed, level, leaveOpen: true))
        {
            int stride = width * 4;
            for (int y = 0; y < height; y++)
            {
                // Each row carries its own filter byte, so a 2x2 image feeds 2 x (1 + 8) = 18
                // bytes to the compressor.
                z.WriteByte(0); // filter: none
                z.Write(rgba, y * stride, stride);
            }
        }
        WriteChunk(png, "IDAT", packed.ToArray());
        WriteChunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> u32 = stackalloc byte[4];
        // The length counts the data alone, not the type, the checksum or itself.
        BinaryPrimitives.WriteInt32BigEndian(u32, data.Length);
        s.Write(u32);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. Chaining the two calls equals one
        // pass over the joined bytes, and the final inversion is done here because Crc leaves it
        // to its caller.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(u32, crc);
        s.Write(u32);
    }

    /// <summary>The PNG (and zip) CRC-32 over <paramref name="data"/>, continuing from <paramref name="crc"/> (start with all ones).</summary>
    internal static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts per entry, low bit first. For n = 128, seven shifts bring the bit down
            // to 1 and the eighth shifts it out, leaving 0xEDB88320 itself.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}

/// <summary>
/// Gives fully transparent pixels the colour of their nearest visible neighbours, so bilinear filtering
/// and mipmaps of straight-alpha sprites do not pull dark fringes in from the clear background.
/// </summary>
public static class EdgeBleed
{
    /// <summary>
    /// Returns a new array of the same size. The passes argument limits how many rings are grown;
    /// clear pixels beyond them get one flat colour.
    /// </summary>
    public static byte[] Apply(byte[] rgba, int width, int height, int passes = 16)
    {
        var px = (byte[])rgba.Clone();
        int n = width * height;
        var known = new bool[n];
        int knownCount = 0;
        long sumR = 0, sumG = 0, sumB = 0;
        for (int i = 0; i < n; i++)
        {
            if (px[i * 4 + 3] == 0) continue;
            known[i] = true;
            knownCount++;
            sumR += px[i * 4]; sumG += px[i * 4 + 1]; sumB += px[i * 4 + 2];
        }
        // With nothing visible there is no colour to spread and the averages below would divide by
        // zero; with everything visible there is nothing to fill.
        if (knownCount == 0 || knownCount == n) return px;

        // grow outwards one ring per pass, visiting only the clear pixels next to coloured ones
        var frontier = new List<int>();
        // Marks pixels that have ever entered a frontier, so one bordering several coloured pixels
        // is listed once.
        var queued = new bool[n];
        for (int i = 0; i < n; i++)
            if (!known[i] && TouchesKnown(i)) { frontier.Add(i); queued[i] = true; }
        var next = new List<int>();
        for (int pass = 0; pass < passes && frontier.Count > 0; pass++)
        {
            foreach (int i in frontier)
            {
                int x = i % width, y = i / width, r = 0, g = 0, b = 0, c = 0;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        // As unsigned, -1 becomes a huge number, so one comparison rejects both
                        // sides. Without the x test, a neighbour past the right edge would be read
                        // from the next row.
                        if ((uint)nx >= (uint)width || (uint)ny >= (uint)height) continue;
                        int j = ny * width + nx;
                        if (!known[j]) continue;
                        r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; c++;
                    }
                // The count is at least 1, because a pixel is queued only when it touches a known
                // one. Division truncates: reds of 200 and 101 give 150.
                px[i * 4] = (byte)(r / c); px[i * 4 + 1] = (byte)(g / c); px[i * 4 + 2] = (byte)(b / c);
            }
            next.Clear();
            // Marked only after the whole ring is coloured, so pixels of one ring never feed each
            // other and the result does not depend on their order.
            foreach (int i in frontier) known[i] = true;
            foreach (int i in frontier)
            {
                int x = i % width, y = i / width;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((uint)nx >= (uint)width || (uint)ny >= (uint)height) continue;
                        int j = ny * width + nx;
                        if (known[j] || queued[j]) continue;
                        queued[j] = true;
                        next.Add(j);
                    }
            }
            (frontier, next) = (next, frontier);
        }
        // whatever is still far from any visible pixel takes the average colour
        byte ar = (byte)(sumR / knownCount), ag = (byte)(sumG / knownCount), ab = (byte)(sumB / knownCount);
        // The average is over the originally visible pixels only. With 16 passes, a pixel 20 rings
        // out is coloured here.
        for (int i = 0; i < n; i++)
            if (!known[i]) { px[i * 4] = ar; px[i * 4 + 1] = ag; px[i * 4 + 2] = ab; }
        return px;

        bool TouchesKnown(int i)
        {
            int x = i % width, y = i / width;
            for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int nx = x + dx, ny = y + dy;
                    if ((uint)nx < (uint)width && (uint)ny < (uint)height && known[ny * width + nx]) return true;
                }
            return false;
        }
    }
}
