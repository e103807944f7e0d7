using TubeSort.Platform.Storage;

namespace TubeSort.Harness;

/// <summary>A disk that fills up, and empties again, under the preference store of a running world.</summary>
public static class DiskFaults
{
    public const string NoSpace = "No space left on device";

    /// <summary>From now on every save fails as a full disk fails (the file on disk stays as it was).</summary>
    public static void FillUp(PrefStore prefs) => prefs.Writer = (path, _) => throw new IOException($"{NoSpace} : '{path}'", 28);

    /// <summary>Saves work again.</summary>
    public static void Free(PrefStore prefs) => prefs.Writer = (path, bytes) => AtomicFile.Write(path, bytes);
}
