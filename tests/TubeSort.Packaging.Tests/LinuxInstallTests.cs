/*
 * Tests the Linux menu entry and the install script. The entry tests read the shipped desktop file
 * and break one key at a time. The install tests build an unpacked archive and a player's home in
 * a temporary folder, run the real install.sh through the shell, and compare the tree of the home
 * before and after. xUnit makes a new instance for each test, so the constructor gives every
 * install test a fresh home and Dispose releases it.
 */
using System.Diagnostics;
using TubeSort.Harness;
using TubeSort.Platform.UI;

namespace TubeSort.Packaging.Tests;

public class DesktopEntryTests
{
    [Fact]
    public void The_shipped_menu_entry_is_complete()
    {
        var keys = DesktopEntry.Read(File.ReadAllText(Repo.PathOf("packaging/linux/tubesort.desktop")));
        Assert.Empty(DesktopEntry.Problems(keys, "tubesort"));
        Assert.Equal("TubeSort", keys["StartupWMClass"]); // the window's class, so the dock puts the window under the entry
    }

    /// <summary>
    /// Each row breaks one rule and keeps the others: "Utility;" has its closing semicolon but not
    /// Game, and "Game" lacks the semicolon alone.
    /// </summary>
    [Theory]
    [InlineData("Type=Link", "Type is \"Link\", expected \"Application\"")]
    [InlineData("Icon=/tmp/x.png", "Icon is \"/tmp/x.png\", expected \"tubesort\"")]
    [InlineData("Categories=Utility;", "Categories does not hold Game")]
    [InlineData("Categories=Game", "Categories must end with ;")]
    public void A_wrong_key_is_named(string line, string problem)
    {
        var text = File.ReadAllText(Repo.PathOf("packaging/linux/tubesort.desktop"));
        var key = line[..line.IndexOf('=')];
        // The equals sign is part of the match, so a longer key that begins with the same letters
        // keeps its line.
        text = string.Join('\n', text.Split('\n').Select(l => l.StartsWith(key + "=") ? line : l));
        // The array holds a single problem, so a second complaint about the same line would fail
        // too.
        Assert.Equal(new[] { problem }, DesktopEntry.Problems(DesktopEntry.Read(text), "tubesort"));
    }

    [Fact]
    public void A_key_outside_a_group_is_a_format_error() =>
        Assert.Throws<FormatException>(() => DesktopEntry.Read("Name=TubeSort\n[Desktop Entry]\n"));
}

/// <summary>install.sh from an unpacked archive, into a home folder of its own.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class LinuxInstallTests : IDisposable
{
    private readonly TempDir _dir = new();
    private string Unpacked => Path.Combine(_dir.Path, "tubesort-1.2.3-linux-x64");
    /// <summary>
    /// The spaces are deliberate test data: an unquoted path in the script or in the menu entry
    /// would break on them.
    /// </summary>
    private string Home => Path.Combine(_dir.Path, "home of a player");
    private string Share => Path.Combine(Home, ".local", "share");

    public LinuxInstallTests()
    {
        Directory.CreateDirectory(Home);
        Put("TubeSort", "#!/bin/sh\necho \"TubeSort ran from $0\"\n", executable: true);
        Put("install.sh", File.ReadAllText(Repo.PathOf("packaging/linux/install.sh")), executable: true);
        Put("tubesort.desktop", File.ReadAllText(Repo.PathOf("packaging/linux/tubesort.desktop")));
        Put("content/Levels/1-1.json", "{}");
        Put("README.md", "read me");
        foreach (var s in IconFiles.HicolorSizes)
        {
            var icon = Path.Combine(Unpacked, "icons", "hicolor", $"{s}x{s}", "apps", "tubesort.png");
            Directory.CreateDirectory(Path.GetDirectoryName(icon)!);
            File.Copy(Repo.PathOf($"packaging/icons/tubesort-{s}.png"), icon);
        }
        // what the player already has: another menu entry, and progress in the game's data folder
        Directory.CreateDirectory(Path.Combine(Share, "applications"));
        File.WriteAllText(Path.Combine(Share, "applications", "editor.desktop"), "[Desktop Entry]\n");
        // The player's data is in "tubesort" and the game goes to "tubesort-game" beside it; an
        // uninstall may remove the second and must leave the first.
        Directory.CreateDirectory(Path.Combine(Share, "tubesort"));
        File.WriteAllText(Path.Combine(Share, "tubesort", "prefs.json"), "{\"CurrentLevel\": 40}");
    }

    public void Dispose() => _dir.Dispose();

    private void Put(string rel, string text, bool executable = false)
    {
        var path = Path.Combine(Unpacked, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        // The bits are octal 755: the owner may write, everyone may read and run.
        if (executable) File.SetUnixFileMode(path, (UnixFileMode)0b111_101_101);
    }

    private (int Code, string Out) Run(string script, params string[] args)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(script);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The script sees HOME and PATH and nothing else from the session running the tests, so a
        // variable such as XDG_DATA_HOME cannot point it at the real user's folders.
        psi.Environment.Clear();
        psi.Environment["HOME"] = Home;
        psi.Environment["PATH"] = "/usr/bin:/bin";
        using var p = Process.Start(psi)!;
        // Both streams are read while the script runs. If they were read after the wait, a full
        // pipe could block the script until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "install.sh did not finish");
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Lists files and folders by relative path in a fixed order, so two trees can be compared
    /// directly. It holds names only; a changed content does not show.
    /// </summary>
    private string[] Tree() => Directory.EnumerateFileSystemEntries(Home, "*", SearchOption.AllDirectories)
        .Select(p => Path.GetRelativePath(Home, p)).Order(StringComparer.Ordinal).ToArray();

    private string Installer => Path.Combine(Unpacked, "install.sh");
    private string Game => Path.Combine(Share, "tubesort-game");

    [LinuxFact]
    public void Install_puts_the_game_its_menu_entry_and_icons_in_place_and_uninstall_takes_exactly_those_away()
    {
        var before = Tree();
        var (code, output) = Run(Installer);
        Assert.True(code == 0, output);

        // Folders are left out here; those the install made are covered by the tree comparison
        // after the uninstall.
        var added = Tree().Except(before).Where(p => !Directory.Exists(Path.Combine(Home, p))).ToArray();
        var expected = new[]
        {
            ".local/share/applications/tubesort.desktop",
            ".local/share/tubesort-game/.installed-files",
            ".local/share/tubesort-game/README.md",
            ".local/share/tubesort-game/TubeSort",
            ".local/share/tubesort-game/content/Levels/1-1.json",
            ".local/share/tubesort-game/install.sh",
            ".local/share/tubesort-game/tubesort.desktop",
        }.Concat(IconFiles.HicolorSizes.SelectMany(s => new[]
        {
            $".local/share/icons/hicolor/{s}x{s}/apps/tubesort.png",
            $".local/share/tubesort-game/icons/hicolor/{s}x{s}/apps/tubesort.png",
        }));
        Assert.Equal(expected.Order(StringComparer.Ordinal), added.Order(StringComparer.Ordinal));

        // the menu entry starts the installed game, by its full path (quoted: the home folder has spaces)
        var entry = DesktopEntry.Read(File.ReadAllText(Path.Combine(Share, "applications", "tubesort.desktop")));
        Assert.Equal($"\"{Path.Combine(Game, "TubeSort")}\"", entry["Exec"]);
        Assert.Empty(DesktopEntry.Problems(entry, "tubesort"));
        // The mask keeps the nine permission bits and drops special ones such as set-group-ID.
        Assert.Equal((UnixFileMode)0b111_101_101, File.GetUnixFileMode(Path.Combine(Game, "TubeSort")) & (UnixFileMode)0b111_111_111);

        // removed with the installed copy of the script, as README says
        (code, output) = Run(Path.Combine(Game, "install.sh"), "--uninstall");
        Assert.True(code == 0, output);
        // The number depends on the archive built in the constructor: one more icon size adds two
        // files, its copy in the game folder and the one in the icon theme.
        Assert.Contains("removed TubeSort: 20 files", output);
        // Equal trees mean that new folders are gone as well, and that the other menu entry is
        // still there.
        Assert.Equal(before, Tree());
        // The tree shows only that the file exists, so its text is checked separately.
        Assert.Equal("{\"CurrentLevel\": 40}", File.ReadAllText(Path.Combine(Share, "tubesort", "prefs.json")));
    }

    [LinuxFact]
    public void Installing_again_replaces_the_earlier_install()
    {
        var before = Tree();
        // Present for the first install and deleted from the archive before the second, so it can
        // be left in the game folder only if the earlier files were not cleared.
        Put("old-notes.txt", "from the earlier version");
        Assert.Equal(0, Run(Installer).Code);
        File.Delete(Path.Combine(Unpacked, "old-notes.txt"));
        var (code, output) = Run(Installer);
        Assert.True(code == 0, output);
        Assert.False(File.Exists(Path.Combine(Game, "old-notes.txt")));
        Assert.True(File.Exists(Path.Combine(Game, "TubeSort")));
        // Removing after two installs must still restore the first state.
        Assert.Equal(0, Run(Installer, "--uninstall").Code);
        Assert.Equal(before, Tree());
    }

    [LinuxFact]
    public void A_failed_install_takes_back_what_it_wrote()
    {
        // a file where an icon folder must go
        Directory.CreateDirectory(Path.Combine(Share, "icons", "hicolor"));
        // A plain file with the name of an icon folder makes the install fail on its way. This
        // works while 64 is one of the hicolor sizes.
        File.WriteAllText(Path.Combine(Share, "icons", "hicolor", "64x64"), "in the way");
        // Taken after the obstacle is in place, so the file in the way has to survive the rollback
        // too.
        var before = Tree();
        var (code, output) = Run(Installer);
        Assert.NotEqual(0, code);
        Assert.Contains("nothing was installed", output);
        Assert.Equal(before, Tree());
    }

    [LinuxFact]
    public void Uninstall_without_an_install_says_so_and_fails()
    {
        // The home already holds the player's data folder, which must not be taken for an
        // installed game.
        var (code, output) = Run(Installer, "--uninstall");
        Assert.Equal(1, code);
        Assert.Contains("TubeSort is not installed", output);
    }
}
