using System.Globalization;

namespace TubeSort.Platform.Storage;

/// <summary>
/// Writing the data folder's small files safely: a file is replaced whole or not at all (written to a
/// temporary file beside it, flushed to disk, then renamed over it), and a damaged file is set aside
/// under a name of its own rather than overwritten.
/// </summary>
public static class AtomicFile
{
    /// <summary>The temporary file a write goes through (left behind only by a run killed mid-write).</summary>
    public static string TempPath(string path) => path + ".tmp";

    /// <summary>Replaces the file with these bytes; throws IOException or UnauthorizedAccessException, leaving no temporary file behind.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var tmp = TempPath(path);
        try
        {
            if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } dir) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(tmp);
            if (e is NotSupportedException) throw new IOException(e.Message, e);
            throw;
        }
    }

    /// <summary>A free name beside the file for a copy set aside: "boards.json.corrupt-20250101-120000".</summary>
    public static string AsidePath(string path, string kind)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{path}.{kind}-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.{kind}-{stamp}-{n}";
        return aside;
    }

    /// <summary>Moves the file aside; returns where it went. Throws IOException or UnauthorizedAccessException when it cannot.</summary>
    public static string MoveAside(string path, string kind)
    {
        var aside = AsidePath(path, kind);
        File.Move(path, aside);
        return aside;
    }

    /// <summary>Keeps a copy of these bytes (the file as it was read) aside; returns where.</summary>
    public static string KeepAside(string path, string kind, ReadOnlySpan<byte> bytes)
    {
        var aside = AsidePath(path, kind);
        File.WriteAllBytes(aside, bytes.ToArray());
        return aside;
    }

    /// <summary>Removes a temporary file a killed run left behind.</summary>
    public static void ClearLeftover(string path) => TryDelete(TempPath(path));

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
