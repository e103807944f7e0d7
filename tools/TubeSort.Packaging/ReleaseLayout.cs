/*
 * Checks the contents of a release archive against the layout its platform needs, and can check a
 * Windows executable on its own, by reading bytes and running nothing. ReleaseLayout.Check indexes
 * the entries by path, tests what the platforms share, then branches on the rid to Linux,
 * WindowsProgram.Check or MacBundle. The Linux and macOS branches look files up through a local
 * function handed to them, which reports missing files itself. The helpers add to one shared
 * Findings and carry on where they can, so a single run can show several problems. Listing stands
 * apart and only formats the entries for printing.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace TubeSort.Packaging;

/// <summary>What a check saw (for the release's output) and what is wrong (the release stops on any).</summary>
internal sealed class Findings
{
    /// <summary>
    /// Seen is information for the reader; Problems alone decides the exit code in Program.Report.
    /// </summary>
    public List<string> Seen { get; } = new();
    public List<string> Problems { get; } = new();
    public void Problem(string p) => Problems.Add(p);
}

/// <summary>
/// The layout every release archive must have, per platform: one folder named after the archive, holding the
/// game, its levels, README, CHANGELOG and licences; on Linux the menu entry, the icons and install.sh; on
/// Windows an executable with its icon and version, without a console; on macOS TubeSort.app.
/// </summary>
internal static partial class ReleaseLayout
{
    /// <summary>
    /// Serves as both the file looked for in Contents/MacOS and the expected CFBundleExecutable, so
    /// the two stay in step.
    /// </summary>
    public const string BundleExecutable = "TubeSort";

    public static Findings Check(IReadOnlyList<ArchiveEntry> entries, string name, string rid, string version, int levels)
    {
        var f = new Findings();
        // Ordinal comparison makes the lookups case-sensitive: readme.md does not count as
        // README.md.
        var byPath = new Dictionary<string, ArchiveEntry>(StringComparer.Ordinal);
        foreach (var e in entries)
        {
            // The slash in the prefix keeps similar names apart: for the folder game-1.0, the path
            // game-1.0.1/README.md is outside.
            if (e.Path != name && !e.Path.StartsWith(name + "/", StringComparison.Ordinal)) f.Problem($"{e.Path} is outside the folder {name}/");
            // Whole path segments are compared, so a/../b is reported while a name such as a..b is
            // not.
            if (e.Path.Split('/').Contains("..") || e.Path.StartsWith('/')) f.Problem($"{e.Path} leaves the folder it is unpacked into");
            // TryAdd keeps the first entry of a path, and that is the one the later checks
            // examine.
            if (!byPath.TryAdd(e.Path, e)) f.Problem($"{e.Path} is in the archive twice");
        }
        // Returns null only for a missing path or a folder, and has then already reported it, so
        // callers just skip their own checks. An empty file or a wrong mode is reported too, but
        // the entry is still returned for further checks.
        ArchiveEntry? File(string rel, bool executable = false)
        {
            if (!byPath.TryGetValue($"{name}/{rel}", out var e) || e.IsDirectory) { f.Problem($"no {rel}"); return null; }
            if (e.Data.Length == 0) f.Problem($"{rel} is empty");
            if (executable && !e.Executable) f.Problem($"{rel} is not executable ({e.ModeText})");
            if (!executable && e.Executable && !IsBinary(rel)) f.Problem($"{rel} should not be executable ({e.ModeText})");
            return e;
        }

        // The returned entries are dropped; the calls are made for the problems they record.
        foreach (var doc in new[] { "README.md", "CHANGELOG.md", "licenses/raylib.txt", "licenses/Raylib-cs.txt", "licenses/dotnet.txt" }) File(doc);

        string content = rid.StartsWith("osx-") ? "TubeSort.app/Contents/Resources" : "content";
        // Counts .json files at any depth below Levels. The count must match exactly, so surplus
        // files are a problem as much as missing ones.
        int found = entries.Count(e => !e.IsDirectory && e.Path.StartsWith($"{name}/{content}/Levels/", StringComparison.Ordinal) && e.Path.EndsWith(".json"));
        if (found != levels) f.Problem($"{content}/Levels holds {found} level files, expected {levels}");
        File($"{content}/services.json");
        f.Seen.Add($"levels: {found} files in {content}/Levels");

        // Passing File on as a delegate loses its default argument, which is why Linux and
        // MacBundle state the executable flag on every call.
        switch (rid)
        {
            case "linux-x64": Linux(f, File); break;
            case "win-x64": if (File("TubeSort.exe") is { } exe) WindowsProgram.Check(exe.Data, version, f); File("raylib.dll"); break;
            case "osx-x64" or "osx-arm64": MacBundle(f, File, byPath, name, rid, version); break;
            default: f.Problem($"no layout is known for {rid}"); break;
        }
        return f;
    }

    private static void Linux(Findings f, Func<string, bool, ArchiveEntry?> file)
    {
        if (file("TubeSort", true) is { } exe && !IsElf(exe.Data)) f.Problem("TubeSort is not a Linux executable");
        if (file("libraylib.so", false) is { } so && !IsElf(so.Data)) f.Problem("libraylib.so is not a Linux library");
        // The newline is part of the comparison, so a script with Windows line endings is
        // reported: the carriage return would become part of the interpreter's name.
        if (file("install.sh", true) is { } sh && !Encoding.UTF8.GetString(sh.Data).StartsWith("#!/bin/sh\n")) f.Problem("install.sh does not start with #!/bin/sh");
        if (file("tubesort.desktop", false) is { } desktop)
        {
            try
            {
                // A malformed entry is caught here rather than left to Main, so the icon checks
                // below still run.
                var keys = DesktopEntry.Read(Encoding.UTF8.GetString(desktop.Data));
                foreach (var p in DesktopEntry.Problems(keys, "tubesort")) f.Problem($"tubesort.desktop: {p}");
                f.Seen.Add("tubesort.desktop: " + string.Join("; ", keys.Select(k => $"{k.Key}={k.Value}")));
            }
            catch (FormatException e) { f.Problem($"tubesort.desktop: {e.Message}"); }
        }
        var sizes = new List<int>();
        foreach (var size in IconFiles.HicolorSizes)
        {
            var rel = $"icons/hicolor/{size}x{size}/apps/tubesort.png";
            if (file(rel, false) is not { } png) continue;
            // IsPng has to come first, because Size throws on data that is not a PNG. Only sizes
            // that pass reach the summary line.
            if (!PngFile.IsPng(png.Data) || PngFile.Size(png.Data) != (size, size)) f.Problem($"{rel} is not a {size}x{size} PNG");
            else sizes.Add(size);
        }
        f.Seen.Add($"hicolor icons: {string.Join(", ", sizes)} px");
    }

    // programs and libraries may carry the executable bit; documents and content may not
    private static bool IsBinary(string rel) => rel.EndsWith(".exe") || rel.EndsWith(".dll") || rel.EndsWith(".so") || rel.EndsWith(".dylib");

    private static bool IsElf(byte[] d) => d.Length > 4 && d[0] == 0x7F && d[1] == 'E' && d[2] == 'L' && d[3] == 'F';

    private static void MacBundle(Findings f, Func<string, bool, ArchiveEntry?> file, Dictionary<string, ArchiveEntry> byPath, string name, string rid, string version)
    {
        // Check calls this for osx-x64 and osx-arm64 only, so anything other than arm64 means
        // x86_64.
        string cpu = rid == "osx-arm64" ? "arm64" : "x86_64";
        // Filled by the Binary calls and read at the end against the Info.plist, so the binaries
        // must be examined first.
        var minimums = new List<(string File, Version Min)>();
        // Tests every slice of the file, so a universal binary is reported for the slice whose
        // processor differs from the archive's. A malformed binary becomes a problem and does not
        // stop the rest of the bundle check.
        void Binary(string rel, bool mustBeSigned)
        {
            // Only the main program must carry the executable bit; for the .dylib IsBinary lets it
            // be either way.
            if (file(rel, rel.EndsWith("/" + BundleExecutable)) is not { } e) return;
            if (!MachOFile.IsMachO(e.Data)) { f.Problem($"{rel} is not a macOS binary"); return; }
            try
            {
                foreach (var slice in MachOFile.Read(e.Data))
                {
                    if (slice.Cpu != cpu) f.Problem($"{rel} is built for {slice.Cpu}, expected {cpu}");
                    if (mustBeSigned && !slice.Signed) f.Problem($"{rel} carries no code signature (Apple silicon runs no unsigned code)");
                    if (slice.MinimumSystem is { } min) minimums.Add((rel, min));
                    f.Seen.Add($"{rel}: {slice.Cpu}, for macOS {slice.MinimumSystem?.ToString() ?? "?"} or later, {(slice.Signed ? "code-signed" : "not signed")}");
                }
            }
            catch (FormatException ex) { f.Problem($"{rel}: {ex.Message}"); }
        }
        const string contents = "TubeSort.app/Contents";
        Binary($"{contents}/MacOS/{BundleExecutable}", mustBeSigned: rid == "osx-arm64");
        Binary($"{contents}/MacOS/libraylib.dylib", mustBeSigned: rid == "osx-arm64");
        // Searches byPath directly, because here finding something is the problem, while the
        // lookup function would report its absence.
        if (byPath.Keys.Any(p => p.StartsWith($"{name}/{contents}/MacOS/content/", StringComparison.Ordinal))) f.Problem("the content sits in Contents/MacOS; it belongs in Contents/Resources");

        // The remaining checks all need the plist, so the method ends if it is missing or
        // unreadable.
        if (file($"{contents}/Info.plist", false) is not { } plistEntry) return;
        Dictionary<string, object> plist;
        try { plist = InfoPlist.Read(plistEntry.Data); }
        catch (FormatException e) { f.Problem($"Info.plist: {e.Message}"); return; }
        foreach (var (k, v) in plist) f.Seen.Add($"Info.plist: {k} = {v}");
        // Gives null both for a missing key and for a value that is not a string.
        string? S(string key) => plist.TryGetValue(key, out var v) ? v as string : null;
        // Equals also compares the type, so NSHighResolutionCapable has to be read as a boolean;
        // the text "true" would be reported.
        void Expect(string key, object value)
        {
            if (!plist.TryGetValue(key, out var v)) f.Problem($"Info.plist: no {key}");
            else if (!v.Equals(value)) f.Problem($"Info.plist: {key} is {v}, expected {value}");
        }
        Expect("CFBundleExecutable", BundleExecutable);
        Expect("CFBundleName", "TubeSort");
        Expect("CFBundlePackageType", "APPL");
        Expect("CFBundleShortVersionString", PlainVersion(version));
        Expect("CFBundleVersion", PlainVersion(version));
        Expect("NSHighResolutionCapable", true);
        if (S("CFBundleIdentifier") is not { } id || !BundleId().IsMatch(id)) f.Problem("Info.plist: CFBundleIdentifier is not a reverse-DNS name");
        if (S("CFBundleIconFile") is not { } icon) f.Problem("Info.plist: no CFBundleIconFile");
        else if (file($"{contents}/Resources/{(icon.EndsWith(".icns") ? icon : icon + ".icns")}", false) is { } icns) Icns(f, icns.Data);
        // Version.TryParse needs at least two parts, so a bare 11 is read as 11.0.
        if (S("LSMinimumSystemVersion") is not { } minText || !Version.TryParse(minText.Contains('.') ? minText : minText + ".0", out var declared))
            f.Problem("Info.plist: LSMinimumSystemVersion is missing or not a version");
        else
            foreach (var (rel, min) in minimums)
                if (Normal(min) > Normal(declared)) f.Problem($"Info.plist: LSMinimumSystemVersion {minText} is older than {rel} needs ({min})");
    }

    /// <summary>
    /// A part left out of a Version is -1, which would make 11.0 older than 11.0.0. Raising it to 0
    /// makes the two equal; a fourth part is dropped.
    /// </summary>
    private static Version Normal(Version v) => new(v.Major, Math.Max(0, v.Minor), Math.Max(0, v.Build));

    private static void Icns(Findings f, byte[] data)
    {
        try
        {
            var entries = IcnsFile.Read(data);
            // Goes by the expected types, not by the entries found, so that an absent size is
            // noticed.
            foreach (var (type, pixels) in IcnsFile.Types)
            {
                var e = entries.FirstOrDefault(x => x.Type == type);
                // The null test works through the default value that FirstOrDefault returns when
                // no entry has this type.
                if (e.Data == null) f.Problem($"TubeSort.icns: no {type} ({pixels} px)");
                else if (!PngFile.IsPng(e.Data) || PngFile.Size(e.Data) != (pixels, pixels)) f.Problem($"TubeSort.icns: {type} is not a {pixels}x{pixels} PNG");
            }
            f.Seen.Add($"TubeSort.icns: {string.Join(", ", entries.Select(e => $"{e.Type} {PngFile.Size(e.Data).Width} px"))}");
        }
        catch (FormatException e) { f.Problem($"TubeSort.icns: {e.Message}"); }
    }

    /// <summary>The version as macOS wants it in a bundle: numbers and dots only (1.2.0-beta gives 1.2.0).</summary>
    public static string PlainVersion(string version) => Regex.Match(version, @"^\d+(\.\d+){0,2}").Value;

    /// <summary>
    /// Needs at least two parts of letters, digits or hyphens joined by dots: org.example passes,
    /// example does not.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$")]
    private static partial Regex BundleId();

    /// <summary>The archive's files as a listing (mode, size, path); the level files are summed up in one line.</summary>
    public static IEnumerable<string> Listing(IReadOnlyList<ArchiveEntry> entries)
    {
        string? levelsDir = null;
        int levelCount = 0;
        long levelBytes = 0;
        // Ordinal sorting brings the files of one Levels folder together, which lets a running
        // count and sum stand in for grouping.
        foreach (var e in entries.OrderBy(e => e.Path, StringComparer.Ordinal))
        {
            int cut = e.Path.LastIndexOf("/Levels/", StringComparison.Ordinal);
            if (!e.IsDirectory && cut >= 0 && e.Path.EndsWith(".json"))
            {
                // Adding 7 keeps "/Levels" but not the slash after it: for a/content/Levels/1.json
                // the cut is at 9 and the first 16 characters, a/content/Levels, remain.
                levelsDir = e.Path[..(cut + 7)];
                levelCount++;
                levelBytes += e.Data.Length;
                continue;
            }
            // The first entry that is not a level file closes the run: the summary is printed
            // before it and the totals start again from zero.
            if (levelsDir != null) { yield return Line("", levelBytes, $"{levelsDir}/*.json ({levelCount} level files)"); levelsDir = null; levelCount = 0; levelBytes = 0; }
            if (!e.IsDirectory) yield return Line(e.ModeText, e.Data.Length, e.Path); // the folders show in the paths
        }
        // Needed when the level files sort last and no later entry has closed the run.
        if (levelsDir != null) yield return Line("", levelBytes, $"{levelsDir}/*.json ({levelCount} level files)");

        static string Line(string mode, long size, string path) => $"  {mode,-10} {size,10}  {path}";
    }
}

/// <summary>The checks of the Windows executable: windowed, the game's icon in every size, and its version details.</summary>
internal static class WindowsProgram
{
    /// <summary>
    /// An unreadable executable ends the check at once. Icons and version are then read in separate
    /// try blocks, so damage in one does not hide problems in the other.
    /// </summary>
    public static void Check(byte[] exe, string version, Findings f)
    {
        PeFile pe;
        try { pe = PeFile.Read(exe); }
        catch (FormatException e) { f.Problem($"TubeSort.exe: {e.Message}"); return; }
        f.Seen.Add($"TubeSort.exe: {pe.MachineName}, subsystem {pe.Subsystem}: {pe.SubsystemName}");
        // 0x8664 is the machine number for x64 in the PE header.
        if (pe.Machine != 0x8664) f.Problem($"TubeSort.exe is built for {pe.MachineName}, expected x64");
        if (pe.Subsystem != PeFile.SubsystemWindowsGui) f.Problem($"TubeSort.exe is a {pe.SubsystemName} program: a console window would open behind the game");
        foreach (var g in pe.Resources.GroupBy(r => r.Type).OrderBy(g => g.Key))
            f.Seen.Add($"TubeSort.exe resources: {TypeName(g.Key)}: {string.Join(", ", g.Select(r => $"{r.Name} ({r.Data.Length} bytes)"))}");

        try
        {
            var groups = pe.IconGroups();
            if (groups.Count == 0) f.Problem("TubeSort.exe has no icon");
            foreach (var (group, images) in groups)
            {
                f.Seen.Add($"TubeSort.exe icon {group}: {string.Join(", ", images.Select(i => $"{i.Width}x{i.Height} {(PngFile.IsPng(i.Data) ? "PNG" : "bitmap")}"))}");
                var sizes = images.Select(i => i.Width).ToArray();
                // The order counts as well as the set: the right sizes in another order than
                // IconFiles.IcoSizes are reported.
                if (!sizes.SequenceEqual(IconFiles.IcoSizes)) f.Problem($"TubeSort.exe icon {group} has the sizes {string.Join(", ", sizes)}, expected {string.Join(", ", IconFiles.IcoSizes)}");
                // Compares the size the icon directory states with the one in the image itself.
                // Bitmap images are left out, since PngFile.Size would throw on them.
                foreach (var i in images.Where(i => PngFile.IsPng(i.Data)))
                    if (PngFile.Size(i.Data) != (i.Width, i.Height)) f.Problem($"TubeSort.exe icon {group}: the {i.Width} px image is {PngFile.Size(i.Data)}");
            }
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException) { f.Problem($"TubeSort.exe icons: {e.Message}"); }

        // Stays null when reading throws, so the reason and the line about missing version
        // information are both recorded.
        VersionInfo? v = null;
        try { v = pe.Version(); }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException) { f.Problem($"TubeSort.exe version: {e.Message}"); }
        if (v == null) { f.Problem("TubeSort.exe has no version information"); return; }
        f.Seen.Add($"TubeSort.exe version: file {v.FileVersion}, product {v.ProductVersion}");
        foreach (var (k, s) in v.Strings) f.Seen.Add($"TubeSort.exe version: {k} = {s}");
        // An absent key is reported by the comparisons below instead of throwing.
        string Str(string key) => v.Strings.TryGetValue(key, out var s) ? s : "";
        if (Str("ProductName") != "TubeSort") f.Problem($"TubeSort.exe: ProductName is \"{Str("ProductName")}\"");
        if (Str("FileDescription").Trim().Length == 0) f.Problem("TubeSort.exe has no FileDescription");
        if (Str("Comments").Trim().Length == 0) f.Problem("TubeSort.exe has no description (Comments)");
        var plain = ReleaseLayout.PlainVersion(version);
        // Windows file versions have four numbers, so the version is padded and cut: 1.2.0-beta
        // becomes 1.2.0, then 1.2.0.0.0.0, and the first four parts give 1.2.0.0.
        var numeric = string.Join('.', (plain + ".0.0.0").Split('.').Take(4));
        if (v.FileVersion != numeric) f.Problem($"TubeSort.exe: file version {v.FileVersion}, expected {numeric}");
        // The full version is compared here, suffix included, but only as a prefix, so a build may
        // append to it: 1.2.0+abc passes for 1.2.0.
        if (!Str("ProductVersion").StartsWith(version, StringComparison.Ordinal)) f.Problem($"TubeSort.exe: ProductVersion \"{Str("ProductVersion")}\" is not {version}");
    }

    /// <summary>
    /// Only words the listing; a type without a name here is shown by its number and is not a
    /// problem.
    /// </summary>
    private static string TypeName(int type) => type switch
    {
        PeFile.RtIcon => "icon images",
        PeFile.RtGroupIcon => "icon group",
        PeFile.RtVersion => "version",
        PeFile.RtManifest => "manifest",
        10 => "data",
        _ => $"type {type}",
    };
}
