namespace TubeSort.Desktop.Tests;

/// <summary>Telling that the sound device has stopped taking samples, from voices that do not move on.</summary>
public class SoundDeviceTests
{
    [Theory]
    [InlineData(0.12, 1.0, false)]  // still in its tail of grace
    [InlineData(0.12, 2.1, false)]
    [InlineData(0.12, 2.2, true)]   // 2 s past its end and still playing
    [InlineData(1.2, 3.1, false)]   // a long clip is given its own length first
    [InlineData(1.2, 3.3, true)]
    public void A_one_shot_still_playing_two_seconds_past_its_end_means_the_device_is_gone(double length, double now, bool stalled) =>
        Assert.Equal(stalled, DeviceWatch.OneShotStalled(started: 0, length, now));

    /// <summary>Feeds the watch a frame every <paramref name="frame"/> s for <paramref name="seconds"/>; the position moves every <paramref name="moveEvery"/> s (0: never).</summary>
    private static bool Watch(double seconds, double frame, double moveEvery, double pauseAt = -1, double pauseFor = 0)
    {
        var w = new PositionWatch();
        bool stalled = false;
        for (double t = 0; t < seconds; t += frame)
        {
            if (pauseAt >= 0 && t >= pauseAt && t < pauseAt + pauseFor) continue;
            float position = moveEvery > 0 ? (float)(Math.Floor(t / moveEvery) * moveEvery) : 0.5f;
            stalled = w.Stalled(position, 100 + t);
        }
        return stalled;
    }

    [Fact]
    public void A_loop_whose_position_stands_still_for_two_seconds_of_frames_means_the_device_is_gone()
    {
        Assert.True(Watch(2.1, 1 / 60.0, moveEvery: 0));
        Assert.False(Watch(1.9, 1 / 60.0, moveEvery: 0));
        Assert.False(Watch(10, 1 / 60.0, moveEvery: 0.1)); // a stream that moves in steps of its buffers
        Assert.False(Watch(10, 1 / 60.0, moveEvery: 1.5));
    }

    [Fact]
    public void A_game_that_stalled_itself_does_not_blame_the_device()
    {
        // the game was stuck for 3 s (nothing fed the stream): the watch starts again after it
        Assert.False(Watch(4, 1 / 60.0, moveEvery: 0, pauseAt: 0.5, pauseFor: 3));
        Assert.True(Watch(6, 1 / 60.0, moveEvery: 0, pauseAt: 0.5, pauseFor: 3));
        // frames a fifth of a second apart still count as a game that runs
        Assert.True(Watch(2.5, 0.2, moveEvery: 0));
    }

    [Fact]
    public void The_running_clock_counts_frames_and_leaves_out_a_machine_asleep()
    {
        var c = new RunningClock();
        double wall = 5000;
        for (int i = 0; i <= 60; i++) c.Tick(wall + i / 60.0);
        Assert.Equal(1.0, c.Now, 6);
        c.Tick(wall + 1 + 3600); // an hour asleep between two frames
        Assert.Equal(1.0, c.Now, 6);
        c.Tick(wall + 1 + 3600 + 0.4); // a slow frame still counts
        Assert.Equal(1.4, c.Now, 6);
        // a sound started just before the sleep is judged by the running time, not the hour
        Assert.False(DeviceWatch.OneShotStalled(started: 0.9, length: 0.12, now: c.Now));
    }
}
