namespace TubeSort.Platform.Storage;

/// <summary>
/// Reads files the game keeps small (preferences, level files): only regular files, never more than a
/// cap. A FIFO, a device or a folder in a file's place is refused without being opened, so nothing blocks.
/// </summary>
public static class SmallFile
{
    public const int DefaultCap = 1 << 20;

    /// <summary>The file's bytes; throws <see cref="SmallFileException"/> saying why it cannot be read.</summary>
    public static byte[] Read(string path, int cap = DefaultCap)
    {
        if (Directory.Exists(path)) throw new SmallFileException(SmallFileFault.NotAFile, "it is a folder, not a file");
        var info = new FileInfo(path);
        if (!info.Exists) throw new SmallFileException(SmallFileFault.Missing, "there is no such file");
        // FIFOs, devices and sockets report no size, so an empty length is never opened
        if (info.Length == 0) throw new SmallFileException(SmallFileFault.Empty, "it is empty or not a regular file");
        if (info.Length > cap) throw new SmallFileException(SmallFileFault.TooLarge, $"it is larger than {Size(cap)} ({Size(info.Length)})");
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
            if (!fs.CanSeek) throw new SmallFileException(SmallFileFault.NotAFile, "it is not a regular file");
            var buffer = new byte[Math.Min(info.Length, cap) + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > cap) throw new SmallFileException(SmallFileFault.TooLarge, $"it is larger than {Size(cap)}");
            return buffer.AsSpan(0, total).ToArray();
        }
        catch (UnauthorizedAccessException e) { throw new SmallFileException(SmallFileFault.CannotRead, "it may not be read: " + e.Message, e); }
        catch (IOException e) { throw new SmallFileException(SmallFileFault.CannotRead, "it cannot be read: " + e.Message, e); }
    }

    private static string Size(long bytes) => bytes >= 1 << 20 ? $"{bytes / (double)(1 << 20):0.#} MB" : bytes >= 1024 ? $"{bytes / 1024.0:0.#} KB" : $"{bytes} bytes";
}

public enum SmallFileFault { Missing, NotAFile, Empty, TooLarge, CannotRead }

public sealed class SmallFileException(SmallFileFault fault, string message, Exception? inner = null) : IOException(message, inner)
{
    public SmallFileFault Fault { get; } = fault;
}
