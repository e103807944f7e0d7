using System.Text;

namespace TubeSort.Levels;

/// <summary>A board file: a level file, a plain-text board or a file holding a board code.</summary>
public static class BoardFile
{
    /// <summary>
    /// Reads a board file. Faults, of the file or of the board in it, start with the file name:
    /// <c>board.txt: line 4: "7 x 2": "x" is not a colour number</c>.
    /// </summary>
    public static BoardRead Load(string path, bool mustFit = true)
    {
        string name = Path.GetFileName(path);
        string text;
        try
        {
            text = ReadText(path);
        }
        catch (LevelFormatException e)
        {
            return BoardRead.Bad(BoardSource.Unknown, e.Message);
        }
        var read = BoardInput.Read(text, mustFit);
        return read.Ok ? read : read with { Error = $"{name}: {read.Error}" };
    }

    /// <summary>
    /// The text of a small regular file, UTF-8 without its byte-order mark. A folder, a device, a
    /// FIFO or a file over the level file cap is refused without being read to its end.
    /// </summary>
    internal static string ReadText(string path)
    {
        string name = Path.GetFileName(path);
        int cap = LevelFile.MaxFileBytes;
        try
        {
            if (Directory.Exists(path)) throw new LevelFormatException(name, "cannot read file: it is a folder, not a board file");
            var info = new FileInfo(path);
            if (!info.Exists) throw new LevelFormatException(name, "cannot read file: there is no such file");
            if (info.Length == 0) throw new LevelFormatException(name, "cannot read file: it is empty or not a regular file");
            if (info.Length > cap) throw new LevelFormatException(name, $"cannot read file: it is {info.Length} bytes, more than the {cap} a board file may have");
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[info.Length + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = fs.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > info.Length) throw new LevelFormatException(name, "cannot read file: it grew while it was read");
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(buffer, 0, total).TrimStart('\uFEFF');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new LevelFormatException(name, "cannot read file: " + (e is DecoderFallbackException ? "it is not UTF-8 text" : e.Message), e);
        }
    }
}
