/*
 * Packs PNG images into a Windows icon file and takes such a file apart again. The layout is a
 * 6-byte header, a 16-byte directory entry per image and then the image bytes in the same order,
 * with little-endian numbers. Write learns each image's size from the PNG through PngFile.Size,
 * whereas Read reports the size the directory states and does not open the image. PeFile uses the
 * Image record too, for icons inside an executable.
 */
using System.Buffers.Binary;

namespace TubeSort.Packaging;

/// <summary>
/// A Windows icon file: a directory of images, each stored as a PNG (which every Windows that runs
/// .NET 10 reads at any size; a bitmap per size would make the file about five times larger).
/// </summary>
internal static class IcoFile
{
    public readonly record struct Image(int Width, int Height, int BitCount, byte[] Data);

    public static byte[] Write(IEnumerable<byte[]> pngs)
    {
        // The images are counted and then walked twice, so a lazy sequence is run once here and
        // kept.
        var images = pngs.ToList();
        using var ms = new MemoryStream();
        Span<byte> head = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(head[2..], 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head[4..], (ushort)images.Count);
        ms.Write(head);
        // The first image lies right behind the directory: with 6 images at 6 + 16 * 6 = 102. Each
        // further offset adds the length of the image before it, so both loops must keep the same
        // order.
        int offset = 6 + 16 * images.Count;
        Span<byte> entry = stackalloc byte[16];
        foreach (var png in images)
        {
            var (w, h) = PngFile.Size(png);
            if (w > 256 || h > 256) throw new ArgumentException($"an icon image is at most 256 px, not {w}x{h}");
            // Bytes 2 and 3 (colour count and reserved) are not set below and must be 0.
            entry.Clear();
            entry[0] = (byte)(w == 256 ? 0 : w); // 0 stands for 256
            entry[1] = (byte)(h == 256 ? 0 : h);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            ms.Write(entry);
            offset += png.Length;
        }
        foreach (var png in images) ms.Write(png);
        return ms.ToArray();
    }

    public static List<Image> Read(byte[] ico)
    {
        if (ico.Length < 6 || BinaryPrimitives.ReadUInt16LittleEndian(ico) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)) != 1)
            throw new FormatException("not an icon file");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        if (6 + 16 * count > ico.Length) throw new FormatException("the icon directory runs past the end of the file");
        var images = new List<Image>();
        for (int i = 0; i < count; i++)
        {
            var e = ico.AsSpan(6 + 16 * i, 16);
            int size = BinaryPrimitives.ReadInt32LittleEndian(e[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(e[12..]);
            // The sum is made as a long, since two large ints could overflow to a negative number
            // and pass the comparison.
            if (size < 0 || offset < 0 || (long)offset + size > ico.Length) throw new FormatException($"icon image {i + 1} runs past the end of the file");
            // Undoes the encoding in Write: a side stored as 0 is 256 pixels.
            images.Add(new Image(e[0] == 0 ? 256 : e[0], e[1] == 0 ? 256 : e[1], BinaryPrimitives.ReadUInt16LittleEndian(e[6..]), ico.AsSpan(offset, size).ToArray()));
        }
        return images;
    }
}
