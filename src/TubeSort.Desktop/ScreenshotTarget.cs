namespace TubeSort.Desktop;

/// <summary>Checks, before a window opens, that <c>--screenshot</c> names a PNG file that can be written.</summary>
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
        if (File.Exists(full))
        {
            try { using (new FileStream(full, FileMode.Open, FileAccess.Write)) { } return null; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"--screenshot: {full} cannot be written: {e.Message}"; }
        }
        // the nearest folder that exists must take a new file (the folders below it are created)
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
