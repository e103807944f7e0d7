/*
 * Follows the preference store through normal use and through files it cannot parse. Values are
 * set, a frame runs so that they are saved at its end, and a second Headless on the same folder
 * reads them back. SaveCount and the folder listing show when the store wrote and what it left
 * there.
 */
using TubeSort.Harness;

namespace TubeSort.Platform.Tests;

public class PrefStoreTests
{
    [Fact]
    public void Values_round_trip_through_the_file_and_unwritten_keys_read_zero()
    {
        using var dir = new TempDir();
        using (var h = new Headless(dataDir: dir.Path))
        {
            h.Prefs.SetInt("CurrentLevel", 12);
            h.Prefs.SetInt("Clear-2-7", 1);
            h.Prefs.SetInt("neg", -5);
            h.Frames(); // saved at the end of the frame that changed it
            Assert.True(File.Exists(Path.Combine(dir.Path, "prefs.json")));
        }
        using var again = new Headless(dataDir: dir.Path);
        Assert.Equal(12, again.Prefs.GetInt("CurrentLevel"));
        Assert.Equal(1, again.Prefs.GetInt("Clear-2-7"));
        Assert.Equal(-5, again.Prefs.GetInt("neg"));
        Assert.Equal(0, again.Prefs.GetInt("clear-2-7")); // keys are case-sensitive
        Assert.Equal(0, again.Prefs.GetInt("never"));
    }

    [Fact]
    public void Saves_only_frames_that_changed_something_and_leaves_no_temporary_file()
    {
        using var dir = new TempDir();
        using var h = new Headless(dataDir: dir.Path);
        h.Prefs.SetInt("a", 1);
        h.Frames(3);
        // Three frames but one save, since only the first of them had a change to write.
        Assert.Equal(1, h.Prefs.SaveCount);
        h.Prefs.SetInt("a", 1); // same value: nothing to save
        h.Frames();
        Assert.Equal(1, h.Prefs.SaveCount);
        Assert.Equal(new[] { "prefs.json" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// Broken syntax, an array instead of an object, a JSON null and an empty file all end the same
    /// way: the text is moved aside unchanged and the store starts empty.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("")]
    public void Corrupt_file_is_moved_aside_with_one_log_line_and_play_goes_on(string content)
    {
        using var dir = new TempDir();
        File.WriteAllText(Path.Combine(dir.Path, "prefs.json"), content);
        using var h = new Headless(dataDir: dir.Path);
        Assert.Equal(0, h.Prefs.GetInt("a"));
        var aside = Directory.GetFiles(dir.Path, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Single(h.LogLines, l => l.Contains("could not be read") && l.Contains("moved it to"));
        h.Prefs.SetInt("a", 3);
        h.Frames();
        // The first world is still open, so the 3 must come from the save at the end of its frame
        // and not from one made on closing.
        using var again = new Headless(dataDir: dir.Path);
        Assert.Equal(3, again.Prefs.GetInt("a"));
    }
}
