/*
 * Loads a release archive into memory, so that names, modes and bytes can be examined without
 * unpacking anything to disk. Read chooses the zip or the tar reader by the file's extension, and
 * both produce the same record: a path without its trailing slash, a folder flag, Unix mode bits
 * and the contents. Entries keep the archive's order, and a repeated path appears twice. Damaged
 * data ends in FormatException.
 */
using System.Formats.Tar;
using System.IO.Compression;

namespace TubeSort.Packaging;

/// <summary>One file or folder of a release archive, as a player unpacking it gets it.</summary>
internal sealed record ArchiveEntry(string Path, bool IsDirectory, UnixFileMode Mode, byte[] Data)
{
    /// <summary>
    /// Looks at the owner's bit only; execute rights for the group or others do not count.
    /// </summary>
    public bool Executable => (Mode & UnixFileMode.UserExecute) != 0;

    /// <summary>The mode as ls shows it, e.g. -rwxr-xr-x.</summary>
    public string ModeText
    {
        get
        {
            // Goes from the owner's read bit (bit 8) down to the others' execute bit (bit 0).
            // Octal 755 is 111 101 101 in binary, hence rwxr-xr-x.
            var m = (int)Mode;
            var s = new char[10];
            s[0] = IsDirectory ? 'd' : '-';
            const string rwx = "rwx";
            for (int i = 0; i < 9; i++) s[1 + i] = (m & (1 << (8 - i))) != 0 ? rwx[i % 3] : '-';
            return new string(s);
        }
    }
}

/// <summary>Reads a .tar.gz or .zip release archive into memory.</summary>
internal static class ArchiveContents
{
    public static List<ArchiveEntry> Read(string path)
    {
        try
        {
            return path.EndsWith(".zip", StringComparison.OrdinalIgnoreCase) ? ReadZip(path) : ReadTarGz(path);
        }
        catch (Exception e) when (e is InvalidDataException or FormatException or EndOfStreamException)
        {
            // The FormatException that ReadTarGz throws for an unwanted entry type is caught here
            // too, so its message gains the archive's name.
            throw new FormatException($"{System.IO.Path.GetFileName(path)} is not a readable archive: {e.Message}");
        }
    }

    private static List<ArchiveEntry> ReadTarGz(string path)
    {
        var entries = new List<ArchiveEntry>();
        using var file = File.OpenRead(path);
        using var gz = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gz);
        // Null marks the end of the archive. The data must be copied out before the next call,
        // because the gzip stream only moves forward.
        while (tar.GetNextEntry() is { } e)
        {
            bool dir = e.EntryType == TarEntryType.Directory;
            if (!dir && e.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile))
                throw new FormatException($"{e.Name} is a {e.EntryType}; the archives hold only files and folders");
            var data = Array.Empty<byte>();
            // An empty file has no DataStream and keeps the empty array.
            if (!dir && e.DataStream != null)
            {
                using var ms = new MemoryStream();
                e.DataStream.CopyTo(ms);
                data = ms.ToArray();
            }
            entries.Add(new ArchiveEntry(e.Name.TrimEnd('/'), dir, e.Mode, data));
        }
        return entries;
    }

    private static List<ArchiveEntry> ReadZip(string path)
    {
        var entries = new List<ArchiveEntry>();
        using var zip = ZipFile.OpenRead(path);
        foreach (var e in zip.Entries)
        {
            // Zip marks a folder only by the slash at the end of its name, so this is tested
            // before TrimEnd removes it.
            bool dir = e.FullName.EndsWith('/');
            // Unix zip tools store the file mode in the upper 16 bits; the mask drops the file
            // type. 0x81ED0000 gives 0x1ED, octal 755.
            var mode = (UnixFileMode)((e.ExternalAttributes >> 16) & 0xFFF);
            var data = Array.Empty<byte>();
            if (!dir)
            {
                using var s = e.Open();
                using var ms = new MemoryStream();
                s.CopyTo(ms);
                data = ms.ToArray();
            }
            entries.Add(new ArchiveEntry(e.FullName.TrimEnd('/'), dir, mode, data));
        }
        return entries;
    }
}
