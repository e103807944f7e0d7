/*
 * Parses Mach-O headers just far enough to tell the processor, the minimum macOS and the presence
 * of a signature. Read takes a thin 64-bit file or a universal one and hands each slice to Thin,
 * which walks the load commands once. Most bounds are left to span slicing, whose exceptions Read
 * turns into FormatException. Signed means that a signature command exists; the signature itself
 * is not verified.
 */
using System.Buffers.Binary;

namespace TubeSort.Packaging;

/// <summary>
/// What the checks need from a macOS binary: its processor, the oldest macOS it was built for, and whether
/// it carries a code signature (Apple silicon runs no unsigned code, not even ad hoc).
/// </summary>
internal readonly record struct MachOFile(string Cpu, Version? MinimumSystem, bool Signed)
{
    private const uint Magic64 = 0xFEEDFACF, FatMagic = 0xCAFEBABE;
    private const uint LcCodeSignature = 0x1D, LcVersionMinMacOS = 0x24, LcBuildVersion = 0x32;

    /// <summary>
    /// The two magics are read in different byte orders: thin x86_64 and arm64 binaries are
    /// little-endian, but the universal header is big-endian on disk.
    /// </summary>
    public static bool IsMachO(ReadOnlySpan<byte> d) =>
        d.Length >= 4 && (BinaryPrimitives.ReadUInt32LittleEndian(d) == Magic64 || BinaryPrimitives.ReadUInt32BigEndian(d) == FatMagic);

    /// <summary>The binary's slices (one for a thin binary, one per processor for a universal one).</summary>
    public static List<MachOFile> Read(byte[] file)
    {
        try
        {
            var d = file.AsSpan();
            if (d.Length >= 8 && BinaryPrimitives.ReadUInt32BigEndian(d) == FatMagic)
            {
                var slices = new List<MachOFile>();
                int count = (int)BinaryPrimitives.ReadUInt32BigEndian(d[4..]);
                for (int i = 0; i < count; i++)
                {
                    // The records follow the 8-byte header, so the second starts at 28. Each has
                    // the slice's offset in the file at byte 8 and its size at byte 12.
                    var a = d.Slice(8 + 20 * i, 20);
                    slices.Add(Thin(d.Slice((int)BinaryPrimitives.ReadUInt32BigEndian(a[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(a[12..]))));
                }
                return slices;
            }
            return new List<MachOFile> { Thin(d) };
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            throw new FormatException("the Mach-O file is cut off");
        }
    }

    private static MachOFile Thin(ReadOnlySpan<byte> d)
    {
        // The 64-bit header takes 32 bytes, and the load commands start right behind it. A
        // universal file's slices must pass this test as well.
        if (d.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(d) != Magic64) throw new FormatException("not a 64-bit Mach-O binary");
        uint cpu = BinaryPrimitives.ReadUInt32LittleEndian(d[4..]);
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(d[16..]);
        // Stays null if no command names a version.
        Version? min = null;
        bool signed = false;
        for (int i = 0, at = 32; i < commands; i++)
        {
            uint cmd = BinaryPrimitives.ReadUInt32LittleEndian(d[at..]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 4)..]);
            // The size includes the command's own 8 bytes; with 0 the loop would read the same
            // command again and again.
            if (size < 8) throw new FormatException("a Mach-O load command is malformed");
            // The build-version command has a platform field first, so its minimum version is at
            // byte 12, against byte 8 in the other version command. If both occur, the later one
            // wins. 0x000B0000 decodes to 11.0.0.
            if (cmd == LcCodeSignature) signed = true;
            else if (cmd == LcBuildVersion) min = Decode(BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 12)..]));
            else if (cmd == LcVersionMinMacOS) min = Decode(BinaryPrimitives.ReadUInt32LittleEndian(d[(at + 8)..]));
            at += size;
        }
        string name = cpu switch { 0x01000007 => "x86_64", 0x0100000C => "arm64", _ => $"cpu 0x{cpu:X}" };
        return new MachOFile(name, min, signed);
    }

    // X.Y.Z packed as xxxx.yy.zz
    private static Version Decode(uint v) => new((int)(v >> 16), (int)((v >> 8) & 0xFF), (int)(v & 0xFF));
}
