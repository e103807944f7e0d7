namespace TubeSort.Platform.Storage;

/// <summary>
/// Where the files that ship with the game are (the levels, the service settings): the content folder next
/// to the executable, or, when the executable runs inside a macOS app bundle (TubeSort.app/Contents/MacOS),
/// the bundle's Contents/Resources.
/// </summary>
public static class ShippedContent
{
    public static string Folder { get; } = Find(AppContext.BaseDirectory, Directory.Exists);

    /// <summary>The content folder for an executable in <paramref name="executableDir"/>; pure apart from <paramref name="folderExists"/>.</summary>
    public static string Find(string executableDir, Func<string, bool> folderExists)
    {
        var beside = Path.Combine(executableDir, "content");
        if (folderExists(beside)) return beside;
        var exe = Path.TrimEndingDirectorySeparator(executableDir);
        var contents = Path.GetDirectoryName(exe);
        if (Path.GetFileName(exe) == "MacOS" && contents != null && Path.GetFileName(contents) == "Contents")
        {
            var resources = Path.Combine(contents, "Resources");
            if (folderExists(Path.Combine(resources, "Levels"))) return resources;
        }
        return beside; // missing: the messages then name the usual place
    }
}
