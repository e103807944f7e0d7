/*
 * Runs one packaging command per process and turns its outcome into an exit code. Main picks the
 * command by the shape of the arguments, and the commands lean on the icon, Mach-O, archive,
 * executable and desktop-entry code for the real work. The checks collect what they saw and what
 * is wrong, and Report prints both and chooses between 0 and 1. An I/O, access or format exception
 * that escapes a command becomes one line on the error stream and exit code 1.
 */
namespace TubeSort.Packaging;

/// <summary>The release's helper; each command prints what it did or saw, and exits 1 on a problem (2 on a bad command line).</summary>
public static class Program
{
    public const string Usage = """
        usage: TubeSort.Packaging COMMAND ...
          icons DIR                            write the icon files (PNGs, .ico, .icns) drawn by the game into DIR
          icons-check DIR                      check that the icon files in DIR match the drawing
          macos-minimum DIR                    print the newest macOS version that a binary in DIR asks for (X.Y)
          check-archive ARCHIVE RID VERSION N  list a release archive and check its layout (N level files)
          check-exe FILE VERSION               check a Windows executable (or the one in a .zip): windowed, icon, version
          check-desktop FILE                   check a Linux desktop entry
        """;

    public static int Main(string[] args)
    {
        try
        {
            // The list patterns match the exact number of arguments, so a missing or extra one
            // falls through to Bad, and so does a level count that is not an integer.
            return args switch
            {
                ["icons", var dir] => Icons(dir),
                ["icons-check", var dir] => Report(new Findings { }, IconFiles.Compare(dir), $"the icon files in {dir} match the drawing"),
                ["macos-minimum", var dir] => MacosMinimum(dir),
                ["check-archive", var archive, var rid, var version, var n] when int.TryParse(n, out var levels) => CheckArchive(archive, rid, version, levels),
                ["check-exe", var file, var version] => CheckExe(file, version),
                ["check-desktop", var file] => CheckDesktop(file),
                _ => Bad(),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"packaging: {e.Message}");
            return 1;
        }
    }

    private static int Bad()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }

    private static int Icons(string dir)
    {
        IconFiles.WriteAll(dir);
        // Build is called here for the file names alone; the sizes come from the disk, so a file
        // that was not written throws and ends in exit code 1.
        foreach (var name in IconFiles.Build().Keys) Console.WriteLine($"{Path.Combine(dir, name)}: {new FileInfo(Path.Combine(dir, name)).Length} bytes");
        return 0;
    }

    /// <summary>
    /// Looks at the files directly in the folder, not in subfolders, and skips what is not Mach-O.
    /// A file can hold several slices, and the highest minimum of them all wins; versions compare
    /// by number, so 10.15 beats 10.9.
    /// </summary>
    private static int MacosMinimum(string dir)
    {
        Version? newest = null;
        foreach (var path in Directory.EnumerateFiles(dir))
        {
            var data = File.ReadAllBytes(path);
            if (!MachOFile.IsMachO(data)) continue;
            foreach (var slice in MachOFile.Read(data))
                if (slice.MinimumSystem is { } v && (newest == null || v > newest)) newest = v;
        }
        if (newest == null) { Console.Error.WriteLine($"packaging: no macOS binary in {dir} names its minimum system"); return 1; }
        // Prints two parts only, so 12.3.1 comes out as 12.3.
        Console.WriteLine($"{newest.Major}.{newest.Minor}");
        return 0;
    }

    private static int CheckArchive(string archive, string rid, string version, int levels)
    {
        var entries = ArchiveContents.Read(archive);
        // This name must equal the archive's top folder. ".tar.gz" is cut by its 7 characters
        // because GetFileNameWithoutExtension would drop ".gz" and leave ".tar".
        var name = Path.GetFileName(archive) is var file && file.EndsWith(".tar.gz") ? file[..^7] : Path.GetFileNameWithoutExtension(file);
        Console.WriteLine($"{Path.GetFileName(archive)}: {entries.Count} entries, {new FileInfo(archive).Length} bytes");
        // The listing is printed before the check, so it is there to read when the layout turns
        // out wrong.
        foreach (var line in ReleaseLayout.Listing(entries)) Console.WriteLine(line);
        var f = ReleaseLayout.Check(entries, name, rid, version, levels);
        return Report(f, f.Problems, $"{Path.GetFileName(archive)}: the layout for {rid} is complete");
    }

    private static int CheckExe(string file, string version)
    {
        byte[] exe;
        if (file.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
        {
            // The program may sit at the root or in any folder of the zip, but exactly one must
            // match, or it would be unclear which to check.
            var inZip = ArchiveContents.Read(file).Where(e => e.Path.EndsWith("/TubeSort.exe") || e.Path == "TubeSort.exe").ToList();
            if (inZip.Count != 1) { Console.Error.WriteLine($"packaging: {file} holds {inZip.Count} TubeSort.exe files"); return 1; }
            exe = inZip[0].Data;
        }
        else exe = File.ReadAllBytes(file);
        var f = new Findings();
        WindowsProgram.Check(exe, version, f);
        return Report(f, f.Problems, $"{Path.GetFileName(file)}: a windowed x64 program with the game's icon and version {version}");
    }

    private static int CheckDesktop(string file)
    {
        var f = new Findings();
        var keys = DesktopEntry.Read(File.ReadAllText(file));
        foreach (var (k, v) in keys) f.Seen.Add($"{k}={v}");
        f.Problems.AddRange(DesktopEntry.Problems(keys, "tubesort"));
        return Report(f, f.Problems, $"{file}: a valid menu entry");
    }

    /// <summary>
    /// The problems come as their own list because the icon comparison returns a plain list without
    /// a Findings; the other callers pass f.Problems. All problems are printed before the exit code
    /// is decided.
    /// </summary>
    private static int Report(Findings f, List<string> problems, string ok)
    {
        foreach (var s in f.Seen) Console.WriteLine($"  {s}");
        foreach (var p in problems) Console.WriteLine($"PROBLEM: {p}");
        if (problems.Count > 0) return 1;
        Console.WriteLine($"ok: {ok}");
        return 0;
    }
}
