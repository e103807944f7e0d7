/*
 * Takes apart a Windows executable held in memory: the headers, the section table and then the
 * resource tree, whose leaves are copied into Resources. The file names places by their address
 * once loaded, so Parse maps these through the section table to offsets in the file. IconGroups
 * and Version need only the finished resource list; Version passes its data to VersionInfo, which
 * reads nested blocks with its private Node.
 */
using System.Buffers.Binary;
using System.Text;

namespace TubeSort.Packaging;

/// <summary>
/// What the checks need from a Windows executable: its machine, its subsystem (a console program or a
/// windowed one) and its resources (icons, version information).
/// </summary>
internal sealed class PeFile
{
    public const ushort SubsystemWindowsGui = 2, SubsystemWindowsConsole = 3;
    public const int RtIcon = 3, RtGroupIcon = 14, RtVersion = 16, RtManifest = 24;

    /// <summary>One resource: its type, its name (a number as "#N", or a string) and language, and its bytes.</summary>
    public readonly record struct Resource(int Type, string Name, int Language, byte[] Data)
    {
        /// <summary>
        /// "#7" gives 7; a resource named by a string gives null.
        /// </summary>
        public int? Id => Name.StartsWith('#') && int.TryParse(Name.AsSpan(1), out var id) ? id : null;
    }

    public ushort Machine { get; private init; }
    public ushort Subsystem { get; private init; }
    public IReadOnlyList<Resource> Resources { get; private init; } = Array.Empty<Resource>();

    public string SubsystemName => Subsystem switch
    {
        SubsystemWindowsGui => "Windows GUI (no console window)",
        SubsystemWindowsConsole => "Windows console",
        _ => $"subsystem {Subsystem}",
    };

    public string MachineName => Machine switch { 0x8664 => "x64", 0xAA64 => "arm64", 0x14C => "x86", _ => $"0x{Machine:X4}" };

    public static PeFile Read(byte[] file)
    {
        // Parse relies on bounds checks for many reads, and their exceptions get one common
        // message here. A FormatException from Parse does not match the filter and keeps its own
        // text.
        try { return Parse(file); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or ArgumentException)
        {
            throw new FormatException("the executable is cut off or malformed");
        }
    }

    private static PeFile Parse(byte[] file)
    {
        var f = file.AsSpan();
        // The DOS header is 64 bytes long, and its last field, at 0x3C, holds the offset of the PE
        // header.
        if (f.Length < 64 || f[0] != 'M' || f[1] != 'Z') throw new FormatException("not a Windows executable (no MZ header)");
        int pe = BinaryPrimitives.ReadInt32LittleEndian(f[0x3C..]);
        // 24 is the 4-byte signature plus the 20-byte COFF header, so the reads from coff below
        // stay in range.
        if (pe < 0 || pe + 24 > f.Length || !f.Slice(pe, 4).SequenceEqual("PE\0\0"u8)) throw new FormatException("not a Windows executable (no PE header)");
        var coff = f[(pe + 4)..];
        ushort machine = BinaryPrimitives.ReadUInt16LittleEndian(coff);
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(coff[2..]);
        int optionalSize = BinaryPrimitives.ReadUInt16LittleEndian(coff[16..]);
        var opt = f.Slice(pe + 24, optionalSize);
        ushort magic = BinaryPrimitives.ReadUInt16LittleEndian(opt);
        // 0x20B is the 64-bit header and 0x10B the 32-bit one. The subsystem is at byte 68 in
        // both, but wider fields push the data directories from 96 to 112.
        bool is64 = magic == 0x20B;
        if (!is64 && magic != 0x10B) throw new FormatException($"unknown optional header 0x{magic:X}");
        ushort subsystem = BinaryPrimitives.ReadUInt16LittleEndian(opt[68..]);
        int directories = is64 ? 112 : 96;
        // The count stands in the four bytes before the directories. Resources are entry 2, at 2 *
        // 8 = 16 bytes, so with fewer than three entries there are none and the address stays 0.
        int dirCount = BinaryPrimitives.ReadInt32LittleEndian(opt[(directories - 4)..]);
        uint rsrcRva = dirCount > 2 ? BinaryPrimitives.ReadUInt32LittleEndian(opt[(directories + 16)..]) : 0;

        var table = new List<(uint Va, uint Size, uint Raw, uint RawSize)>();
        var sec = f[(pe + 24 + optionalSize)..];
        for (int i = 0; i < sections; i++)
        {
            var s = sec.Slice(i * 40, 40);
            // The fields are not in tuple order on disk: address at 12, memory size at 8, file
            // offset at 20, file size at 16.
            table.Add((BinaryPrimitives.ReadUInt32LittleEndian(s[12..]), BinaryPrimitives.ReadUInt32LittleEndian(s[8..]),
                BinaryPrimitives.ReadUInt32LittleEndian(s[20..]), BinaryPrimitives.ReadUInt32LittleEndian(s[16..])));
        }
        int Offset(uint rva)
        {
            // A section's size in memory and on disk can differ, so the larger one bounds it. With
            // a section at 0x3000 stored at 0x1800, address 0x3010 becomes 0x1810.
            foreach (var (va, size, raw, rawSize) in table)
                if (rva >= va && rva < va + Math.Max(size, rawSize)) return checked((int)(raw + (rva - va)));
            throw new FormatException($"address 0x{rva:X} lies in no section");
        }

        var resources = new List<Resource>();
        if (rsrcRva != 0)
        {
            // Offsets within the tree count from root, but a leaf's data is given by address and
            // goes through Offset again.
            int root = Offset(rsrcRva);
            string NameAt(uint name)
            {
                // A clear top bit means a numeric name. Otherwise the low 31 bits lead to a string
                // with its length in UTF-16 units, hence len * 2.
                if ((name & 0x80000000) == 0) return "#" + name;
                int at = root + (int)(name & 0x7FFFFFFF);
                int len = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(at));
                return Encoding.Unicode.GetString(file, at + 2, len * 2);
            }
            IEnumerable<(string Name, uint Target)> Entries(int dir)
            {
                // The two counts close a 16-byte header; named and numbered entries follow as one
                // run of 8 bytes each.
                int named = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(dir + 12));
                int ids = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(dir + 14));
                var list = new List<(string, uint)>();
                for (int i = 0; i < named + ids; i++)
                {
                    int e = dir + 16 + i * 8;
                    list.Add((NameAt(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(e))), BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(e + 4))));
                }
                return list;
            }
            const uint Subdirectory = 0x80000000;
            // three levels: type, name, language; then the data entry
            foreach (var (typeName, typeDir) in Entries(root))
            {
                if ((typeDir & Subdirectory) == 0) continue;
                // A type named by a string becomes -1, which equals none of the Rt constants, so
                // the resource is listed but not taken for an icon or a version.
                int type = typeName.StartsWith('#') ? int.Parse(typeName.AsSpan(1)) : -1;
                foreach (var (name, nameDir) in Entries(root + (int)(typeDir & ~Subdirectory)))
                {
                    if ((nameDir & Subdirectory) == 0) continue;
                    foreach (var (lang, leaf) in Entries(root + (int)(nameDir & ~Subdirectory)))
                    {
                        // The test is reversed at the language level: here a clear top bit marks
                        // the data entry that is wanted.
                        if ((leaf & Subdirectory) != 0) continue;
                        int d = root + (int)leaf;
                        uint dataRva = BinaryPrimitives.ReadUInt32LittleEndian(f[d..]);
                        int size = BinaryPrimitives.ReadInt32LittleEndian(f[(d + 4)..]);
                        // Languages are numbered, so a name looks like "#1033" and loses its first
                        // character before parsing.
                        resources.Add(new Resource(type, name, int.Parse(lang.AsSpan(1)), f.Slice(Offset(dataRva), size).ToArray()));
                    }
                }
            }
        }
        return new PeFile { Machine = machine, Subsystem = subsystem, Resources = resources };
    }

    /// <summary>The images of each icon group (what Explorer shows), with their sizes.</summary>
    public List<(string Group, List<IcoFile.Image> Images)> IconGroups()
    {
        // An id can occur once per language, and ToDictionary would throw on the repeat; grouping
        // first keeps the first image found.
        var icons = Resources.Where(r => r.Type == RtIcon && r.Id != null).GroupBy(r => r.Id!.Value).ToDictionary(g => g.Key, g => g.First().Data);
        var groups = new List<(string, List<IcoFile.Image>)>();
        foreach (var g in Resources.Where(r => r.Type == RtGroupIcon))
        {
            var d = g.Data;
            int count = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(4));
            var images = new List<IcoFile.Image>();
            for (int i = 0; i < count; i++)
            {
                // Like an .ico directory entry, but ending in a 2-byte icon id in place of the
                // 4-byte file offset, hence 14 bytes and not 16.
                var e = d.AsSpan(6 + 14 * i, 14);
                int id = BinaryPrimitives.ReadUInt16LittleEndian(e[12..]);
                if (!icons.TryGetValue(id, out var data)) throw new FormatException($"icon group {g.Name} names icon {id}, which the file lacks");
                images.Add(new IcoFile.Image(e[0] == 0 ? 256 : e[0], e[1] == 0 ? 256 : e[1], BinaryPrimitives.ReadUInt16LittleEndian(e[6..]), data));
            }
            groups.Add((g.Name, images));
        }
        return groups;
    }

    /// <summary>
    /// Resource is a struct, so a search without a match gives a default value with null Data, not
    /// null; the pattern tests Data for that reason.
    /// </summary>
    public VersionInfo? Version() =>
        Resources.FirstOrDefault(r => r.Type == RtVersion) is { Data: not null } v ? VersionInfo.Parse(v.Data) : null;
}

/// <summary>A version resource: the numeric file and product versions and the string table (ProductName, FileDescription, ...).</summary>
internal sealed record VersionInfo(string FileVersion, string ProductVersion, IReadOnlyDictionary<string, string> Strings)
{
    public static VersionInfo Parse(byte[] data)
    {
        var root = Node.Read(data, 0);
        // The root's value is the fixed version structure: 52 bytes that begin with this
        // signature.
        if (root.Key != "VS_VERSION_INFO" || root.Value.Length < 52 || BinaryPrimitives.ReadUInt32LittleEndian(root.Value) != 0xFEEF04BD)
            throw new FormatException("not a version resource");
        // Four 16-bit parts lie in two 32-bit numbers, the high half first: 0x00010002 and
        // 0x00030004 give 1.2.3.4.
        string Quad(int at) => $"{BinaryPrimitives.ReadUInt32LittleEndian(root.Value.AsSpan(at)) >> 16}.{BinaryPrimitives.ReadUInt32LittleEndian(root.Value.AsSpan(at)) & 0xFFFF}." +
            $"{BinaryPrimitives.ReadUInt32LittleEndian(root.Value.AsSpan(at + 4)) >> 16}.{BinaryPrimitives.ReadUInt32LittleEndian(root.Value.AsSpan(at + 4)) & 0xFFFF}";
        var strings = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // There can be a table per language; where two hold the same key, the later value stays.
        foreach (var table in root.Children.Where(c => c.Key == "StringFileInfo").SelectMany(c => c.Children))
            foreach (var s in table.Children)
                strings[s.Key] = Encoding.Unicode.GetString(s.Value).TrimEnd('\0');
        return new VersionInfo(Quad(8), Quad(16), strings);
    }

    /// <summary>
    /// A block of the version resource: total length, value length and text flag (16 bits each), a
    /// zero-terminated UTF-16 key, the value and nested blocks, with value and children aligned to
    /// 4 bytes.
    /// </summary>
    private sealed record Node(string Key, byte[] Value, List<Node> Children)
    {
        /// <summary>
        /// Rounds up to a multiple of 4: 5 gives 8, and 8 stays 8. Positions count from the start
        /// of the resource, so Read takes the whole array and an index, not a slice.
        /// </summary>
        private static int Align(int at) => (at + 3) & ~3;

        public static Node Read(byte[] d, int at)
        {
            int length = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at));
            int valueLength = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 2));
            bool text = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(at + 4)) == 1;
            int end = at + length, p = at + 6;
            var key = new StringBuilder();
            for (; BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(p)) != 0; p += 2) key.Append((char)BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(p)));
            p = Align(p + 2);
            // A text value's length is in characters, so it is doubled. The cap keeps a length
            // that is too large from reaching past the block into its neighbour.
            int valueBytes = Math.Min(text ? valueLength * 2 : valueLength, Math.Max(0, end - p));
            var value = d.AsSpan(p, valueBytes).ToArray();
            p = Align(p + valueBytes);
            var children = new List<Node>();
            // A child needs at least the 6 bytes of its three fields; a shorter rest is not read
            // as a block.
            while (p + 6 <= end)
            {
                var child = Read(d, p);
                children.Add(child);
                int childLength = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(p));
                // A zero length would leave p where it is and repeat the same child for ever.
                if (childLength == 0) break;
                p = Align(p + childLength);
            }
            return new Node(key.ToString(), value, children);
        }
    }
}
