namespace TubeSort.Packaging.Tests;

/// <summary>Files of the repository the tests read (the icons, the packaging templates).</summary>
internal static class Repo
{
    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TubeSort.slnx"))) return dir.FullName;
        throw new InvalidOperationException("TubeSort.slnx not found above " + AppContext.BaseDirectory);
    }

    public static string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));
}

/// <summary>A test that runs only where a POSIX shell and its tools are (Linux).</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs /bin/sh and coreutils";
    }
}
