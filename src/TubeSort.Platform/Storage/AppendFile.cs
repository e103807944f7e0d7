using TubeSort.Platform.UI;

namespace TubeSort.Platform.Storage;

/// <summary>
/// Opens the files the game only adds lines to (the debug log, the event log). Only a plain file is
/// appended to: a link (written through, it would change a file elsewhere), a FIFO or socket (opening
/// one for writing blocks, or fails) or a file past the cap is set aside first and a new file begun.
/// </summary>
public static class AppendFile
{
    /// <summary>Beyond this a log is set aside and begun again: 16 MB is months of play.</summary>
    public const long DefaultCap = 16L << 20;

    /// <summary>
    /// The file at <paramref name="path"/>, open for appending (read access too, to look at its last byte).
    /// <paramref name="note"/> says what was set aside and why, for the log; null when nothing was.
    /// Throws <see cref="IOException"/> (or access denied) when the file cannot be opened.
    /// </summary>
    public static FileStream Open(string path, out string? note, long cap = DefaultCap)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        note = ClearWay(path, cap);
        var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
        fs.Seek(0, SeekOrigin.End);
        return fs;
    }

    /// <summary>
    /// Sets aside whatever stands where a plain file should be (a link, a FIFO, a socket, a file past
    /// <paramref name="cap"/>) without opening it; returns what was done, for the log, or null.
    /// </summary>
    public static string? ClearWay(string path, long cap = DefaultCap)
    {
        if (Problem(path, cap) is not { } why) return null;
        var aside = AsideFile.Move(path, why.Kind);
        return $"{path} {why.Text}; moved it to {aside} and began a new one";
    }

    /// <summary>True when the file does not end in a newline (a run was stopped part way through a line).</summary>
    public static bool EndsMidLine(FileStream fs)
    {
        if (!fs.CanSeek || fs.Length == 0) return false;
        long at = fs.Position;
        fs.Seek(-1, SeekOrigin.End);
        int last = fs.ReadByte();
        fs.Seek(at, SeekOrigin.Begin);
        return last != '\n';
    }

    private static (string Kind, string Text)? Problem(string path, long cap)
    {
        var info = new FileInfo(path);
        if (!info.Exists) return null; // nothing there yet (a folder fails on opening, with its own message)
        if (info.LinkTarget is { } target) return ("link", $"is a link (to {target})");
        if (info.Length > cap) return ("large", $"is larger than {SmallFile.Size(cap)} ({SmallFile.Size(info.Length)})");
        if (info.Length == 0 && !SmallFile.IsRegular(path)) return ("corrupt", "is not a regular file");
        return null;
    }
}
