namespace TubeSort.Platform.Storage;

/// <summary>
/// Reads files the game keeps small (preferences, settings files): only regular files, never more than a
/// cap. A FIFO, a device, a socket or a folder in a file's place, or a link to one, is refused without
/// being opened, so nothing blocks and nothing huge is read.
/// </summary>
public static class SmallFile
{
    public const int DefaultCap = 1 << 20;

    /// <summary>The file's bytes; throws <see cref="SmallFileException"/> saying why it cannot be read.</summary>
    public static byte[] Read(string path, int cap = DefaultCap)
    {
        var info = Resolve(path);
        if (Directory.Exists(info.FullName)) throw new SmallFileException(SmallFileFault.NotAFile, "it is a folder, not a file");
        if (!info.Exists) throw new SmallFileException(SmallFileFault.Missing, "there is no such file");
        // FIFOs, devices and sockets report no size, so an empty length is never opened
        if (info.Length == 0) throw new SmallFileException(SmallFileFault.Empty, "it is empty or not a regular file");
        if (info.Length > cap) throw new SmallFileException(SmallFileFault.TooLarge, $"it is larger than {Size(cap)} ({Size(info.Length)})");
        try
        {
            // shared for delete too: on Windows a save renames over the file while it is read
            using var fs = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            if (!fs.CanSeek) throw new SmallFileException(SmallFileFault.NotAFile, "it is not a regular file");
            var buffer = new byte[Math.Min(info.Length, cap) + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > cap) throw new SmallFileException(SmallFileFault.TooLarge, $"it is larger than {Size(cap)}");
            return buffer.AsSpan(0, total).ToArray();
        }
        catch (UnauthorizedAccessException e) { throw new SmallFileException(SmallFileFault.CannotRead, "it may not be read: " + e.Message, e); }
        catch (IOException e) when (e is not SmallFileException) { throw new SmallFileException(SmallFileFault.CannotRead, "it cannot be read: " + e.Message, e); }
    }

    /// <summary>
    /// What <paramref name="path"/> names in the end: the path itself, or the last target of its links (a
    /// link's own size says nothing about the file behind it). A link to nothing, or links in a loop, are refused.
    /// </summary>
    public static FileInfo Resolve(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return info;
        FileSystemInfo? target;
        try { target = File.ResolveLinkTarget(path, returnFinalTarget: true); }
        catch (IOException e) { throw new SmallFileException(SmallFileFault.NotAFile, "it is a link that cannot be followed: " + e.Message, e); }
        if (target == null || (!target.Exists && !Directory.Exists(target.FullName)))
            throw new SmallFileException(SmallFileFault.Missing, $"it is a link to {info.LinkTarget}, which does not exist");
        return new FileInfo(target.FullName);
    }

    /// <summary>
    /// Whether the file at <paramref name="path"/> (not a link: see <see cref="Resolve"/>) is a regular file.
    /// FIFOs, sockets and devices report no size, like an empty file; for those this opens the file for
    /// reading and writing, which never waits on a FIFO (opening one for writing alone waits for a reader)
    /// and fails on a socket, and a FIFO cannot seek.
    /// </summary>
    public static bool IsRegular(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return false;
        if (info.Length > 0) return true;
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            return fs.CanSeek;
        }
        catch (UnauthorizedAccessException) { return true; } // an empty file we may not write: whoever writes it hears so
        catch (IOException e) when (InUse(e)) { return true; } // a file another program holds without sharing (a lock file)
        catch (IOException) { return false; }                // a socket, say
    }

    /// <summary>
    /// The file is open in another program that shares it with nobody: EWOULDBLOCK from the lock .NET
    /// takes on Linux (11) and macOS (35), a sharing or lock violation on Windows.
    /// </summary>
    public static bool InUse(IOException e) => e.HResult is 11 or 35 || (e.HResult & 0xFFFF) is 32 or 33;

    /// <summary>A path in the system's device folders (<c>/dev</c>, <c>/proc</c>, <c>/sys</c>; <c>\.\</c> on Windows), where no game file belongs.</summary>
    public static bool IsDevicePath(string fullPath)
    {
        if (OperatingSystem.IsWindows()) return fullPath.StartsWith(@"\\.\", StringComparison.Ordinal) || fullPath.StartsWith(@"\\?\GLOBALROOT", StringComparison.OrdinalIgnoreCase);
        return fullPath is "/dev" or "/proc" or "/sys" || fullPath.StartsWith("/dev/", StringComparison.Ordinal)
            || fullPath.StartsWith("/proc/", StringComparison.Ordinal) || fullPath.StartsWith("/sys/", StringComparison.Ordinal);
    }

    /// <summary>The bytes after a UTF-8 byte-order mark, if the text starts with one (some editors write it).</summary>
    public static ReadOnlyMemory<byte> WithoutBom(byte[] bytes) =>
        bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsMemory(3) : bytes;

    public static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MB" : bytes >= 1024 ? $"{bytes / 1024.0:0.#} KB" : $"{bytes} bytes";
}

public enum SmallFileFault { Missing, NotAFile, Empty, TooLarge, CannotRead }

public sealed class SmallFileException(SmallFileFault fault, string message, Exception? inner = null) : IOException(message, inner)
{
    public SmallFileFault Fault { get; } = fault;
}
