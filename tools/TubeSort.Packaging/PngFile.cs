/*
 * Decodes PNG data held in memory and reads its dimensions with nothing but the .NET base library.
 * Decode walks the chunks once, gathers the compressed IDAT bodies into one stream, then inflates
 * it row by row. Each row's filter is undone with the help of the finished row above it, so rows
 * must be handled from top to bottom. IsPng is the gate in front of both Size and Decode.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace TubeSort.Packaging;

/// <summary>Reads the PNG files the icons are stored as: 8-bit RGBA, not interlaced, any row filter.</summary>
internal static class PngFile
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>
    /// 24 bytes cover the signature (8), the first chunk's length and type (8) and the width and
    /// height (8), so Size can read at 16 and 20 once this holds.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 24 && data[..8].SequenceEqual(Signature);

    /// <summary>Width and height from the header, without decoding the pixels.</summary>
    public static (int Width, int Height) Size(ReadOnlySpan<byte> data)
    {
        if (!IsPng(data)) throw new FormatException("not a PNG file");
        return (BinaryPrimitives.ReadInt32BigEndian(data[16..]), BinaryPrimitives.ReadInt32BigEndian(data[20..]));
    }

    public static (int Width, int Height, byte[] Rgba) Decode(byte[] data)
    {
        if (!IsPng(data)) throw new FormatException("not a PNG file");
        int width = 0, height = 0;
        using var packed = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the body and a 4-byte CRC, hence the 12 bytes
        // around each body.
        for (int at = 8; at + 12 <= data.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            if (length < 0 || at + 12 + length > data.Length) throw new FormatException("a PNG chunk runs past the end of the file");
            string type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[9] != 6 || body[12] != 0)
                    throw new FormatException($"only 8-bit RGBA PNGs without interlacing are read (depth {body[8]}, colour type {body[9]}, interlace {body[12]})");
            }
            else if (type == "IDAT") packed.Write(body);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new FormatException("the PNG has no header");

        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        packed.Position = 0;
        using var z = new ZLibStream(packed, CompressionMode.Decompress);
        int stride = width * 4;
        var rgba = new byte[stride * height];
        // The extra byte is the filter number that starts each row: a width of 2 gives 8 pixel
        // bytes and reads 9.
        var row = new byte[stride + 1];
        for (int y = 0; y < height; y++)
        {
            z.ReadExactly(row);
            Unfilter(row[0], row.AsSpan(1), y == 0 ? Span<byte>.Empty : rgba.AsSpan((y - 1) * stride, stride));
            row.AsSpan(1).CopyTo(rgba.AsSpan(y * stride));
        }
        return (width, height, rgba);
    }

    // the five PNG row filters, undone in place (4 bytes to a pixel)
    private static void Unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> above)
    {
        // Going left to right matters, because row[i - 4] must already be restored when it serves
        // as the left neighbour.
        for (int i = 0; i < row.Length; i++)
        {
            int left = i >= 4 ? row[i - 4] : 0, up = above.IsEmpty ? 0 : above[i], upLeft = i >= 4 && !above.IsEmpty ? above[i - 4] : 0;
            // The cast wraps the sum modulo 256, as the filters require: 200 + 100 gives 44.
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + up),
                3 => (byte)(row[i] + (left + up) / 2),
                4 => (byte)(row[i] + Paeth(left, up, upLeft)),
                _ => throw new FormatException($"unknown PNG row filter {filter}"),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
        // estimate is 18, the distances are 8, 2, 6, and the result is 20.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
