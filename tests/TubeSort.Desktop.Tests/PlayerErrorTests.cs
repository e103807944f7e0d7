/*
 * Checks that PlayerError.Deliver sends one message to an error writer, a log under the data
 * folder and a message box callback. The tests pass in a StringWriter, a list's Add method and a
 * temporary folder, so each destination can be read back afterwards.
 */
using TubeSort.Harness;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop.Tests;

public class PlayerErrorTests
{
    [Fact]
    public void An_error_goes_to_the_error_stream_the_log_and_the_message_box()
    {
        using var dir = new TempDir();
        var err = new StringWriter();
        var boxes = new List<string>();
        PlayerError.Deliver("there is no level 9-9", err, boxes.Add, dir.Path);
        Assert.Equal("tubesort: there is no level 9-9" + Environment.NewLine, err.ToString());
        // The box gets the bare text, without the "tubesort: " prefix that the stream and the log
        // carry.
        Assert.Equal(new[] { "there is no level 9-9" }, boxes);
        var log = File.ReadAllLines(Path.Combine(dir.Path, "logs", "tubesort.log"));
        // Only the end is compared, which leaves the start of the log line free; Assert.Single
        // also demands exactly one line.
        Assert.EndsWith(" tubesort: there is no level 9-9", Assert.Single(log));
    }

    [Fact]
    public void Without_a_data_folder_or_a_box_it_is_one_line_on_the_error_stream()
    {
        var err = new StringWriter();
        PlayerError.Deliver("the data folder /x cannot be written", err, box: null, dataDir: null);
        Assert.Equal("tubesort: the data folder /x cannot be written" + Environment.NewLine, err.ToString());
    }

}
