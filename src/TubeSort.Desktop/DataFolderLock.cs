using TubeSort.Levels;
using TubeSort.Platform.Storage;

namespace TubeSort.Desktop;

/// <summary>
/// Held for the whole run, so one game at a time uses a data folder: two games on one folder would each
/// save their own progress over the other's. The lock is the open file <c>tubesort.lock</c>, shared with
/// nobody (an exclusive lock on Linux and macOS, a sharing mode on Windows); the system lets go of it when
/// the process ends, however it ends, so a killed game never leaves a stale lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tubesort.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>The lock on <paramref name="dataDir"/>, or null with <paramref name="problem"/> saying why it cannot be had.</summary>
    public static DataFolderLock? Take(string dataDir, out string? problem)
    {
        problem = null;
        var path = Path.Join(dataDir, FileName);
        try
        {
            // a link in its place is set aside: opening it would make or lock a file elsewhere. Opening for
            // reading and writing never waits, even on a FIFO.
            if (new FileInfo(path).LinkTarget != null) AsideFile.Move(path, "link");
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (SmallFile.InUse(e))
        {
            problem = $"the game is already running with the data folder {dataDir}; close that game first, or start this one with another --data-dir";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data folder {dataDir} cannot be locked for this game ({e.Message})";
        }
        return null;
    }

    public void Dispose() => _file.Dispose();
}
