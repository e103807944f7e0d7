using System.Globalization;

namespace TubeSort.Platform.Storage;

/// <summary>Keeps a damaged file out of the way under a name that says why and when: <c>name.kind-yyyyMMdd-HHmmss</c>.</summary>
public static class AsideFile
{
    /// <summary>A free name next to <paramref name="path"/> for keeping it aside.</summary>
    public static string NameFor(string path, string kind)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.{kind}-{stamp}";
        for (int n = 1; Taken(aside); n++) aside = $"{path}.{kind}-{stamp}-{n}";
        return aside;
    }

    /// <summary>
    /// Renames whatever is at <paramref name="path"/> (a file, a link, a FIFO: never opened) out of the way;
    /// returns the name it now has. Throws <see cref="IOException"/> (or access denied) when it cannot.
    /// </summary>
    public static string Move(string path, string kind)
    {
        var aside = NameFor(path, kind);
        File.Move(path, aside);
        return aside;
    }

    private static bool Taken(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;
}
