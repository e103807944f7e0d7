using System.Diagnostics;

namespace TubeSort.Harness;

/// <summary>What a hostile or unlucky data folder holds in place of a file: FIFOs, links, huge sparse files.</summary>
public static class SpecialFiles
{
    /// <summary>A named pipe: opening it for reading (or writing alone) waits until someone opens the other end.</summary>
    public static void Fifo(string path)
    {
        using var mk = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!;
        mk.WaitForExit();
        if (mk.ExitCode != 0) throw new IOException("mkfifo failed for " + path);
    }

    public static void Link(string path, string target) => File.CreateSymbolicLink(path, target);

    /// <summary>A file that says it is <paramref name="bytes"/> long and takes no room on the disk.</summary>
    public static void Sparse(string path, long bytes)
    {
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write);
        fs.SetLength(bytes);
    }

    /// <summary>Puts one of the kinds of thing below at <paramref name="path"/>; a link's target is made beside it.</summary>
    public static void Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "fifo": Fifo(path); break;
            case "link-to-fifo": Fifo(path + ".pipe"); Link(path, path + ".pipe"); break;
            case "link-to-dev-zero": Link(path, "/dev/zero"); break;
            case "sparse-3GB": Sparse(path, 3L << 30); break;
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "list": File.WriteAllText(path, "[]"); break;
            case "not-json": File.WriteAllText(path, "{ not json"); break;
            default: throw new ArgumentException("no such kind: " + kind);
        }
    }

    /// <summary>Runs <paramref name="act"/> on a worker and fails the test if it has not ended within the time (it hung).</summary>
    public static T WithinSeconds<T>(double seconds, Func<T> act, string what)
    {
        var task = Task.Run(act);
        if (!task.Wait(TimeSpan.FromSeconds(seconds))) throw new TimeoutException($"{what} did not end within {seconds} s (it hangs)");
        return task.Result;
    }
}
