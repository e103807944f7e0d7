/*
 * Feeds the solve command and LevelFile.Load paths that a simple read would handle badly: a
 * folder, a device without an end, a pipe without a writer and a file over the size cap. The
 * command must answer with exit code 2 and a message that names the reason, and the loader must
 * throw LevelFormatException.
 */
using System.Diagnostics;

namespace TubeSort.Levels.Tests;

/// <summary>The level tools and the loader read only small regular files.</summary>
public class UnboundedInputTests
{
    /// <summary>
    /// The command runs on a pool thread because WaitAsync gives up the waiting, not the work:
    /// after 20 seconds the test fails with a TimeoutException while a stuck read may go on.
    /// </summary>
    private static async Task<(int Code, string Err)> Solve(string path)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        // a read that never ends would hang here: give it a deadline
        int code = await Task.Run(() => Program.Run(new[] { "solve", path }, o, e)).WaitAsync(TimeSpan.FromSeconds(20));
        return (code, e.ToString().Trim());
    }

    [Fact]
    public async Task Solve_on_a_folder_says_it_is_a_folder()
    {
        var dir = Directory.CreateTempSubdirectory("tubesort-solve-");
        try
        {
            var (code, err) = await Solve(dir.FullName);
            Assert.Equal(2, code);
            Assert.Equal($"{dir.Name}: cannot read file: it is a folder, not a board file", err);
        }
        finally { dir.Delete(); }
    }

    [Fact]
    public async Task Solve_on_an_endless_device_is_refused_without_reading_it()
    {
        var (code, err) = await Solve("/dev/zero");
        Assert.Equal(2, code);
        Assert.Equal("zero: cannot read file: it is empty or not a regular file", err);
    }

    [Fact]
    public async Task Solve_on_a_fifo_does_not_wait_for_a_writer()
    {
        var dir = Directory.CreateTempSubdirectory("tubesort-fifo-");
        try
        {
            var fifo = Path.Combine(dir.FullName, "1-1.json");
            // Nothing opens the pipe for writing, so an ordinary open for reading would block. The
            // test needs mkfifo on the path.
            using (var mk = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { fifo } })!) await mk.WaitForExitAsync();
            var (code, err) = await Solve(fifo);
            Assert.Equal(2, code);
            Assert.Contains("not a regular file", err);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_file_above_the_cap_is_refused_before_it_is_parsed()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tubesort-big-{Guid.NewGuid():N}.json");
        try
        {
            // SetLength gives the file its size, one byte over the cap, without any JSON in it. A
            // message about the size therefore shows that the check came before the parser.
            using (var fs = File.Create(path)) fs.SetLength(LevelFile.MaxFileBytes + 1);
            var e = Assert.Throws<LevelFormatException>(() => LevelFile.Load(path));
            Assert.Contains("more than the 1048576 a level file may have", e.Message);
        }
        finally { File.Delete(path); }
    }
}
