/*
 * Checks the readers for macOS bundles against input built in memory. MachO writes a minimal
 * little-endian binary, and the tests pass it to MachOFile.Read either alone or joined with a
 * second one inside a big-endian universal wrapper. The plist test fills in the repository's
 * template and reads it back, so it guards the template as well as the reader. ReleaseLayoutTests
 * builds its bundles with MachO too, so a change to its bytes reaches those tests.
 */
using System.Buffers.Binary;
using System.Text;

namespace TubeSort.Packaging.Tests;

public class MacBundleTests
{
    /// <summary>A small 64-bit Mach-O header with the given load commands (LC_BUILD_VERSION with a minimum macOS, LC_CODE_SIGNATURE).</summary>
    internal static byte[] MachO(uint cpu, (int Major, int Minor)? minimum, bool signed)
    {
        // The load commands are collected apart from the file because the header, written first,
        // has to state their total length.
        var commands = new MemoryStream();
        void U32(Stream s, uint v) { var b = new byte[4]; BinaryPrimitives.WriteUInt32LittleEndian(b, v); s.Write(b); }
        if (minimum is { } m)
        {
            U32(commands, 0x32); U32(commands, 24); U32(commands, 1); // LC_BUILD_VERSION, size, platform macOS
            // The version is packed with the major number from bit 16 and the minor from bit 8, so
            // 12.3 becomes 0x000C0300.
            U32(commands, (uint)(m.Major << 16 | m.Minor << 8)); U32(commands, 0); U32(commands, 0);
        }
        if (signed) { U32(commands, 0x1D); U32(commands, 16); U32(commands, 0); U32(commands, 0); }
        var file = new MemoryStream();
        U32(file, 0xFEEDFACF); U32(file, cpu); U32(file, 0); U32(file, 2);
        // Count and byte length must match the commands written above: with a minimum and a
        // signature they are 2 and 24 + 16 = 40, with neither both are 0.
        U32(file, (uint)((minimum != null ? 1 : 0) + (signed ? 1 : 0))); U32(file, (uint)commands.Length); U32(file, 0); U32(file, 0);
        commands.WriteTo(file);
        file.Write(new byte[64]);
        return file.ToArray();
    }

    [Fact]
    public void A_binary_tells_its_processor_its_minimum_macos_and_its_signature()
    {
        var arm = Assert.Single(MachOFile.Read(MachO(0x0100000C, (15, 0), signed: true)));
        Assert.Equal(new MachOFile("arm64", new Version(15, 0, 0), true), arm);
        var intel = Assert.Single(MachOFile.Read(MachO(0x01000007, (12, 3), signed: false)));
        Assert.Equal(new MachOFile("x86_64", new Version(12, 3, 0), false), intel);
    }

    [Fact]
    public void A_universal_binary_gives_each_slice()
    {
        var a = MachO(0x01000007, (12, 0), false);
        var b = MachO(0x0100000C, (14, 0), true);
        // Eight header bytes and two 20-byte entries put the first slice at 48, where the variable
        // at starts.
        var fat = new byte[8 + 40 + a.Length + b.Length];
        BinaryPrimitives.WriteUInt32BigEndian(fat, 0xCAFEBABE);
        BinaryPrimitives.WriteUInt32BigEndian(fat.AsSpan(4), 2);
        int at = 48;
        foreach (var (slice, i) in new[] { (a, 0), (b, 1) })
        {
            // Only offset and size are filled in. The processor field of each entry stays zero, so
            // the names expected below have to come from the slices' own headers.
            BinaryPrimitives.WriteUInt32BigEndian(fat.AsSpan(8 + 20 * i + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(fat.AsSpan(8 + 20 * i + 12), (uint)slice.Length);
            slice.CopyTo(fat, at);
            at += slice.Length;
        }
        Assert.Equal(new[] { "x86_64", "arm64" }, MachOFile.Read(fat).Select(s => s.Cpu));
    }

    [Fact]
    public void The_info_plist_template_names_the_bundle_and_asks_for_a_sharp_window()
    {
        var xml = File.ReadAllText(Repo.PathOf("packaging/macos/Info.plist")).Replace("@VERSION@", "1.2.3").Replace("@MINIMUM_SYSTEM@", "15.0");
        var plist = InfoPlist.Read(Encoding.UTF8.GetBytes(xml));
        Assert.Equal("TubeSort", plist["CFBundleExecutable"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("1.2.3", plist["CFBundleShortVersionString"]);
        Assert.Equal("15.0", plist["LSMinimumSystemVersion"]);
        Assert.Equal(true, plist["NSHighResolutionCapable"]);
        Assert.Matches(@"^[a-z]+(\.[A-Za-z]+)+$", (string)plist["CFBundleIdentifier"]);
        Assert.Equal("TubeSort.icns", plist["CFBundleIconFile"]);
    }

    [Theory]
    [InlineData("1.0.0", "1.0.0")]
    [InlineData("2.1.0-beta.2", "2.1.0")]
    [InlineData("3.0.0+build5", "3.0.0")]
    public void The_bundle_version_is_plain_numbers(string version, string plain) =>
        Assert.Equal(plain, ReleaseLayout.PlainVersion(version));
}
