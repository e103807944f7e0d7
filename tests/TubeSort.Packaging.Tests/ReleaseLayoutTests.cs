/*
 * Runs ReleaseLayout.Check and Listing over release archives that exist only as lists of entries.
 * Linux and Mac each build a complete archive on top of Common, and the tests first show that
 * these pass. The fault tests then change one thing in a fresh copy and compare the reported
 * problems with the expected text. Problems is the single path to the checker and fixes the
 * version and level count that the builders must agree with. Icons, install script, menu entry and
 * plist come from the repository, so a bad edit to those fails here too.
 */
using System.Text;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.UI;

namespace TubeSort.Packaging.Tests;

public class ReleaseLayoutTests
{
    /// <summary>
    /// The folder names in Linux, Mac and Problems spell this version out, so a new value has to be
    /// changed there as well.
    /// </summary>
    private const string Version = "1.2.3";
    /// <summary>
    /// These two modes appear in messages and listings as -rw-r--r-- and -rwxr-xr-x.
    /// </summary>
    private const UnixFileMode File644 = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
    private const UnixFileMode File755 = File644 | UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;
    private static readonly byte[] Elf = { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1, 1, 0 };
    /// <summary>
    /// Built on first use and then shared by every Mac archive, so the icon is converted only once.
    /// The array must not be changed in place.
    /// </summary>
    private static readonly Lazy<byte[]> Icns = new(() => IcnsFile.Write(IconFiles.Png));

    /// <summary>
    /// The keys are only handles by which a test finds an entry to change; the checker receives the
    /// values and sees just their paths. The content argument is the folder for levels and
    /// services.json, which differs between the two systems.
    /// </summary>
    private static Dictionary<string, ArchiveEntry> Common(string name, string content)
    {
        var files = new Dictionary<string, ArchiveEntry>();
        void Add(string rel, byte[] data) => files[rel] = new ArchiveEntry($"{name}/{rel}", false, File644, data);
        foreach (var doc in new[] { "README.md", "CHANGELOG.md", "licenses/raylib.txt", "licenses/Raylib-cs.txt", "licenses/dotnet.txt" }) Add(doc, "text"u8.ToArray());
        Add($"{content}/Levels/1-1.json", "{}"u8.ToArray());
        Add($"{content}/Levels/1-2.json", "{}"u8.ToArray());
        Add($"{content}/services.json", "{}"u8.ToArray());
        return files;
    }

    private static Dictionary<string, ArchiveEntry> Linux()
    {
        const string name = "tubesort-1.2.3-linux-x64";
        var files = Common(name, "content");
        files["TubeSort"] = new ArchiveEntry($"{name}/TubeSort", false, File755, Elf);
        files["libraylib.so"] = new ArchiveEntry($"{name}/libraylib.so", false, File755, Elf);
        files["install.sh"] = new ArchiveEntry($"{name}/install.sh", false, File755, File.ReadAllBytes(Repo.PathOf("packaging/linux/install.sh")));
        files["tubesort.desktop"] = new ArchiveEntry($"{name}/tubesort.desktop", false, File644, File.ReadAllBytes(Repo.PathOf("packaging/linux/tubesort.desktop")));
        // The fault test looks up icon16 and icon32, so both sizes must remain among HicolorSizes.
        foreach (var s in IconFiles.HicolorSizes)
            files[$"icon{s}"] = new ArchiveEntry($"{name}/icons/hicolor/{s}x{s}/apps/tubesort.png", false, File644, File.ReadAllBytes(Repo.PathOf($"packaging/icons/tubesort-{s}.png")));
        return files;
    }

    private static Dictionary<string, ArchiveEntry> Mac(string minimumInPlist = "15.0")
    {
        const string name = "tubesort-1.2.3-osx-arm64", c = "TubeSort.app/Contents";
        var files = Common(name, $"{c}/Resources");
        files["exe"] = new ArchiveEntry($"{name}/{c}/MacOS/TubeSort", false, File755, MacBundleTests.MachO(0x0100000C, (12, 0), signed: true));
        // The library needs macOS 15.0 and the executable only 12.0, so the library decides the
        // lowest version the plist may state. A plist with 14.0 is therefore too old for the
        // library alone and yields a single problem.
        files["dylib"] = new ArchiveEntry($"{name}/{c}/MacOS/libraylib.dylib", false, File755, MacBundleTests.MachO(0x0100000C, (15, 0), signed: true));
        var plist = File.ReadAllText(Repo.PathOf("packaging/macos/Info.plist")).Replace("@VERSION@", Version).Replace("@MINIMUM_SYSTEM@", minimumInPlist);
        files["plist"] = new ArchiveEntry($"{name}/{c}/Info.plist", false, File644, Encoding.UTF8.GetBytes(plist));
        files["icns"] = new ArchiveEntry($"{name}/{c}/Resources/TubeSort.icns", false, File644, Icns.Value);
        return files;
    }

    /// <summary>
    /// The level count of 2 matches the two level files Common adds; adding one there without
    /// raising it here would make the complete archives fail.
    /// </summary>
    private static List<string> Problems(Dictionary<string, ArchiveEntry> files, string rid) =>
        ReleaseLayout.Check(files.Values.ToList(), $"tubesort-1.2.3-{rid}", rid, Version, levels: 2).Problems;

    [Fact]
    public void A_complete_linux_archive_passes() => Assert.Empty(Problems(Linux(), "linux-x64"));

    [Fact]
    public void A_complete_macos_archive_passes() => Assert.Empty(Problems(Mac(), "osx-arm64"));

    /// <summary>
    /// The first string selects a case in the switch below and the second is the whole expected
    /// message. A label without a case leaves the archive complete, and the test then fails because
    /// no problem is reported.
    /// </summary>
    public static TheoryData<string, string> LinuxFaults => new()
    {
        { "no install.sh", "no install.sh" },
        { "TubeSort not executable", "TubeSort is not executable (-rw-r--r--)" },
        { "a level missing", "content/Levels holds 1 level files, expected 2" },
        { "a file outside the folder", "stray.txt is outside the folder tubesort-1.2.3-linux-x64/" },
        { "the menu entry opens a terminal", "tubesort.desktop: Terminal is \"true\", expected \"false\"" },
        { "a 32 px icon of the wrong size", "icons/hicolor/32x32/apps/tubesort.png is not a 32x32 PNG" },
    };

    [Theory]
    [MemberData(nameof(LinuxFaults))]
    public void A_faulty_linux_archive_is_named_for_its_fault(string fault, string problem)
    {
        var files = Linux();
        switch (fault)
        {
            case "no install.sh": files.Remove("install.sh"); break;
            // The with expression makes a changed copy of the entry, and storing it under the same
            // key swaps it in while path and data stay the same.
            case "TubeSort not executable": files["TubeSort"] = files["TubeSort"] with { Mode = File644 }; break;
            case "a level missing": files.Remove("content/Levels/1-2.json"); break;
            case "a file outside the folder": files["stray"] = new ArchiveEntry("stray.txt", false, File644, "x"u8.ToArray()); break;
            case "the menu entry opens a terminal":
                // If the template no longer contained Terminal=false, nothing would be replaced
                // and the test would fail on an empty problem list.
                var text = Encoding.UTF8.GetString(files["tubesort.desktop"].Data).Replace("Terminal=false", "Terminal=true");
                files["tubesort.desktop"] = files["tubesort.desktop"] with { Data = Encoding.UTF8.GetBytes(text) };
                break;
            // The 32 px path receives the bytes of the 16 px icon: still a valid PNG, so only its
            // dimensions are at fault.
            case "a 32 px icon of the wrong size": files["icon32"] = files["icon32"] with { Data = files["icon16"].Data }; break;
        }
        // Comparing the full list also proves that one fault gives exactly one message, with no
        // follow-on complaints.
        Assert.Equal(new[] { problem }, Problems(files, "linux-x64"));
    }

    public static TheoryData<string, string> MacFaults => new()
    {
        { "a plist older than the library", "Info.plist: LSMinimumSystemVersion 14.0 is older than TubeSort.app/Contents/MacOS/libraylib.dylib needs (15.0.0)" },
        { "an unsigned executable", "TubeSort.app/Contents/MacOS/TubeSort carries no code signature (Apple silicon runs no unsigned code)" },
        { "an Intel library", "TubeSort.app/Contents/MacOS/libraylib.dylib is built for x86_64, expected arm64" },
        { "no icon", "no TubeSort.app/Contents/Resources/TubeSort.icns" },
        { "not high resolution", "Info.plist: NSHighResolutionCapable is False, expected True" },
    };

    [Theory]
    [MemberData(nameof(MacFaults))]
    public void A_faulty_macos_archive_is_named_for_its_fault(string fault, string problem)
    {
        // The plist fault is made while the archive is built, which is why the switch has no case
        // for it.
        var files = Mac(fault == "a plist older than the library" ? "14.0" : "15.0");
        switch (fault)
        {
            case "an unsigned executable": files["exe"] = files["exe"] with { Data = MacBundleTests.MachO(0x0100000C, (12, 0), signed: false) }; break;
            // Only the processor changes; minimum version and signature stay as in the complete
            // bundle, so no other rule is broken.
            case "an Intel library": files["dylib"] = files["dylib"] with { Data = MacBundleTests.MachO(0x01000007, (15, 0), signed: true) }; break;
            case "no icon": files.Remove("icns"); break;
            case "not high resolution":
                // The search text spans a line feed and a tab, so it depends on the exact layout
                // of the template. Indenting the template differently would leave the value true
                // and fail the test.
                var text = Encoding.UTF8.GetString(files["plist"].Data).Replace("<key>NSHighResolutionCapable</key>\n\t<true/>", "<key>NSHighResolutionCapable</key>\n\t<false/>");
                files["plist"] = files["plist"] with { Data = Encoding.UTF8.GetBytes(text) };
                break;
        }
        Assert.Equal(new[] { problem }, Problems(files, "osx-arm64"));
    }

    [Fact]
    public void Levels_left_in_the_executable_folder_of_a_bundle_are_refused()
    {
        var files = Mac();
        // ToList takes a snapshot of the keys, because the loop adds entries to the same
        // dictionary and the new keys contain /Levels/ as well.
        foreach (var key in files.Keys.Where(k => k.Contains("/Levels/")).ToList())
        {
            var e = files[key];
            files.Remove(key);
            // Contents/Resources/Levels/1-1.json becomes Contents/MacOS/content/Levels/1-1.json,
            // while services.json stays where it was.
            files["moved" + key] = e with { Path = e.Path.Replace("Contents/Resources", "Contents/MacOS/content") };
        }
        var problems = Problems(files, "osx-arm64");
        // One move breaks two rules, the place of the content and the level count, so each message
        // is looked for separately.
        Assert.Contains("the content sits in Contents/MacOS; it belongs in Contents/Resources", problems);
        Assert.Contains("TubeSort.app/Contents/Resources/Levels holds 0 level files, expected 2", problems);
    }

    [Fact]
    public void The_listing_sums_up_the_level_files_in_one_line()
    {
        var lines = ReleaseLayout.Listing(Linux().Values.ToList()).ToList();
        // Both level files are folded into one line with a pattern and a count; the last assertion
        // makes sure they are not listed singly as well.
        Assert.Contains(lines, l => l.EndsWith("tubesort-1.2.3-linux-x64/content/Levels/*.json (2 level files)"));
        Assert.Contains(lines, l => l.Contains("-rwxr-xr-x") && l.EndsWith("tubesort-1.2.3-linux-x64/install.sh"));
        Assert.DoesNotContain(lines, l => l.EndsWith("1-1.json"));
    }
}
