using TubeSort.Platform.Storage;

namespace TubeSort.Desktop;

/// <summary>
/// Checks, before a window opens, that <c>--screenshot</c> names a PNG file that can be written: a new
/// file or a regular one (the picture is a new file renamed over it), never a device, a FIFO or a folder.
/// </summary>
public static class ScreenshotTarget
{
    /// <summary>Why the file cannot be the screenshot, or null when it can. Missing folders are fine: they are created.</summary>
    public static string? Problem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return $"--screenshot: \"{path}\" is not a file name ({e.Message})"; }
        if (Directory.Exists(full)) return $"--screenshot: {full} is a folder; give a file name ending in .png";
        if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--screenshot: {full} must end in .png (the screenshot is a PNG image)";
        if (SmallFile.IsDevicePath(full)) return $"--screenshot: {full} cannot be written: it is among the system's devices, not a place for a picture";
        if (new FileInfo(full).Exists)
        {
            // what is there in the end (a link is replaced by the picture, but say where it leads)
            string final;
            try { final = SmallFile.Resolve(full).FullName; }
            catch (SmallFileException) { final = full; } // a link to nothing: the picture takes its place
            if (SmallFile.IsDevicePath(final)) return $"--screenshot: {full} cannot be written: it leads to {final}, among the system's devices";
            if (File.Exists(final) && !SmallFile.IsRegular(final)) return $"--screenshot: {full} cannot be written: it is not a regular file (a FIFO, a socket or a device)";
        }
        // the picture is a new file in the nearest folder that exists (the folders below it are created)
        var dir = Path.GetDirectoryName(full);
        while (dir != null && !Directory.Exists(dir))
        {
            if (File.Exists(dir)) return $"--screenshot: {dir} is a file, so {full} cannot be made";
            dir = Path.GetDirectoryName(dir);
        }
        if (dir == null) return $"--screenshot: no folder of {full} exists";
        var probe = Path.Combine(dir, $".tubesort-write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write)) { }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"--screenshot: {full} cannot be written, since the folder {dir} takes no new files ({e.Message})";
        }
    }
}
