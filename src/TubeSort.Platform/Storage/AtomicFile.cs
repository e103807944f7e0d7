using System.Globalization;

namespace TubeSort.Platform.Storage;

/// <summary>
/// The one way the game replaces a file: the new contents go to a temporary file next to it (a name of this
/// process alone, made afresh, so it never follows a link), are flushed to disk, and the temporary file is
/// renamed over the target. A reader sees the old file or the new one, never an empty or half-written one;
/// a link in the target's place is replaced by the file, never written through; a failed write leaves
/// the target as it was and no temporary file behind.
/// </summary>
public static class AtomicFile
{
    private const string TempMark = ".tmp-";
    private static long _serial;

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; throws <see cref="IOException"/> (or access denied) when it cannot.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        var tmp = Begin(path);
        try
        {
            using (var fs = CreateTemp(tmp))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            Commit(tmp, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw Named(e, tmp, path);
        }
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="writeTemp"/> writes to the (new, empty)
    /// file it is given, for writers that only take a file name (the temporary name ends in the target's
    /// extension, for writers that choose the format by it). False, and the target untouched, when it
    /// reports a failure or writes nothing.
    /// </summary>
    public static bool Write(string path, Func<string, bool> writeTemp)
    {
        var tmp = Begin(path) + Path.GetExtension(path);
        try
        {
            using (CreateTemp(tmp)) { }
            if (!writeTemp(tmp)) { TryDelete(tmp); return false; }
            using (var fs = new FileStream(tmp, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                if (fs.Length == 0) { fs.Dispose(); TryDelete(tmp); return false; }
                fs.Flush(flushToDisk: true);
            }
            Commit(tmp, path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(tmp);
            throw Named(e, tmp, path);
        }
        catch
        {
            TryDelete(tmp);
            throw;
        }
    }

    // the failure in the words of the file being replaced, not of its temporary name
    private static Exception Named(Exception e, string tmp, string path)
    {
        var message = e.Message.Replace(tmp, path, StringComparison.Ordinal);
        return e is UnauthorizedAccessException ? new UnauthorizedAccessException(message, e) : new IOException(message, e) { HResult = e.HResult };
    }

    /// <summary>
    /// Removes the temporary files of <paramref name="path"/> that a run ended while writing left behind
    /// (and the fixed name <c>path.tmp</c> older versions used). Folders are left alone; a link is removed
    /// itself, never its target. The data folder is held by one game at a time, so any of them is stale.
    /// </summary>
    public static void ClearLeftovers(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        var name = Path.GetFileName(path);
        if (dir == null || !Directory.Exists(dir)) return;
        var own = name + TempMark + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-";
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(dir, name + ".tmp*"))
            {
                var n = Path.GetFileName(entry);
                if (n != name + ".tmp" && !n.StartsWith(name + TempMark, StringComparison.Ordinal)) continue;
                if (n.StartsWith(own, StringComparison.Ordinal)) continue; // this process is writing it
                bool link = new FileInfo(entry).LinkTarget != null;
                if (!link && Directory.Exists(entry)) continue;
                TryDelete(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>True for the name of a temporary file this writer makes (or older versions made) for <paramref name="fileName"/>.</summary>
    public static bool IsTemporaryOf(string entryName, string fileName) =>
        entryName == fileName + ".tmp" || entryName.StartsWith(fileName + TempMark, StringComparison.Ordinal);

    private static string Begin(string path)
    {
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) throw new IOException($"{path} is a folder, not a file");
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        long n = Interlocked.Increment(ref _serial);
        return path + TempMark + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
    }

    // a new file or nothing: CreateNew never opens what is already there, a link included
    private static FileStream CreateTemp(string tmp) => new(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None);

    private static void Commit(string tmp, string path)
    {
        // a rename replaces the name (a link included), not what it points to
        File.Move(tmp, path, overwrite: true);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
