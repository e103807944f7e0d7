/*
 * Writes and reads the icns container: an eight-byte header with "icns" and the total length, then
 * entries made of a four-letter type, a length and the image bytes. Lengths are big-endian and
 * include the eight bytes of their own header, a rule on which Write and Read must agree. Write
 * asks its callback for an image per row of Types, in that order; Read returns whatever types it
 * finds and does not look into the images.
 */
using System.Buffers.Binary;
using System.Text;

namespace TubeSort.Packaging;

/// <summary>A macOS icon file: PNG images under the type codes Finder and the Dock look for.</summary>
internal static class IcnsFile
{
    /// <summary>Each type code with its size in pixels (the @2x codes hold the doubled size for Retina screens).</summary>
    public static readonly (string Type, int Pixels)[] Types =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512), ("ic10", 1024),
    };

    public static byte[] Write(Func<int, byte[]> png)
    {
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, pixels) in Types)
        {
            // Two codes can share a size, as icp5 and ic11 do with 32, so the callback may be
            // asked for the same size twice.
            var data = png(pixels);
            Encoding.ASCII.GetBytes(type, head);
            // An image of 100 bytes is stored with the length 108.
            BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + data.Length);
            body.Write(head);
            body.Write(data);
        }
        var file = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    public static List<(string Type, byte[] Data)> Read(byte[] icns)
    {
        if (icns.Length < 8 || Encoding.ASCII.GetString(icns, 0, 4) != "icns") throw new FormatException("not an icns file");
        // Equality refuses both a shortened file and one with extra bytes at its end.
        if (BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)) != icns.Length) throw new FormatException("the icns length does not match the file");
        var entries = new List<(string, byte[])>();
        for (int at = 8; at < icns.Length;)
        {
            if (at + 8 > icns.Length) throw new FormatException("an icns entry is cut off");
            string type = Encoding.ASCII.GetString(icns, at, 4);
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            // A length below 8 cannot cover the entry's own header, and 0 would keep the loop at
            // the same place for ever. A negative length fails the same test.
            if (length < 8 || at + length > icns.Length) throw new FormatException($"the icns entry {type} runs past the end of the file");
            entries.Add((type, icns.AsSpan(at + 8, length - 8).ToArray()));
            at += length;
        }
        return entries;
    }
}
