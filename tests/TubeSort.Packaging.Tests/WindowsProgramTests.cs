using System.Text.RegularExpressions;

namespace TubeSort.Packaging.Tests;

/// <summary>
/// The game's own build output is a Windows executable image too (the .NET assembly): the compiler gives it
/// the windowed subsystem, the icon and the version details that a Windows build's TubeSort.exe then carries.
/// </summary>
public class WindowsProgramTests
{
    private static readonly string GameAssembly = Path.Combine(AppContext.BaseDirectory, "TubeSort.dll");

    private static string ConfiguredVersion() =>
        Regex.Match(File.ReadAllText(Repo.PathOf("Directory.Build.props")), "<Version>([^<]+)</Version>").Groups[1].Value;

    [Fact]
    public void The_game_is_built_as_a_windowed_program_with_its_icon_and_version()
    {
        var pe = PeFile.Read(File.ReadAllBytes(GameAssembly));
        Assert.Equal(PeFile.SubsystemWindowsGui, pe.Subsystem);

        var (_, images) = Assert.Single(pe.IconGroups());
        var ico = IcoFile.Read(File.ReadAllBytes(Repo.PathOf("packaging/icons/tubesort.ico")));
        Assert.Equal(ico.Select(i => (i.Width, i.Height)), images.Select(i => (i.Width, i.Height)));
        Assert.Equal(ico.Select(i => i.Data), images.Select(i => i.Data));

        var v = pe.Version()!;
        Assert.Equal("TubeSort", v.Strings["ProductName"]);
        Assert.Equal(ConfiguredVersion() + ".0", v.FileVersion);
        Assert.StartsWith(ConfiguredVersion(), v.Strings["ProductVersion"]);
        Assert.Contains("puzzle", v.Strings["Comments"]);
    }

    [Fact]
    public void The_check_passes_the_game_and_names_what_it_lacks()
    {
        var good = new Findings();
        WindowsProgram.Check(File.ReadAllBytes(GameAssembly), ConfiguredVersion(), good);
        // the assembly is the processor-neutral image: only the machine differs from the published TubeSort.exe
        Assert.Equal(new[] { "TubeSort.exe is built for x86, expected x64" }, good.Problems);

        var older = new Findings();
        WindowsProgram.Check(File.ReadAllBytes(GameAssembly), "0.9.0", older);
        Assert.Contains(older.Problems, p => p.Contains("file version") && p.Contains("expected 0.9.0.0"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(200)]
    [InlineData(1000)]
    public void A_cut_off_executable_is_a_format_error(int keep)
    {
        var bytes = File.ReadAllBytes(GameAssembly)[..keep];
        Assert.Throws<FormatException>(() => PeFile.Read(bytes));
    }
}
