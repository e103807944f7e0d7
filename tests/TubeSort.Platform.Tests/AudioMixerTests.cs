using TubeSort.Harness;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Backend;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.Tests;

/// <summary>Sounds without a device: timed voices that end and are forgotten, and a record kept only when asked.</summary>
public class AudioMixerTests
{
    private static AudioClip HalfSecond(string name) => AudioClip.Silent(name, 1000, 500);

    [Fact]
    public void Ended_one_shots_are_forgotten_and_loops_play_until_stopped()
    {
        using var h = new Headless();
        var source = h.World.CreateObject("speaker").AddComponent<AudioSource>();
        for (int i = 0; i < 200; i++) source.PlayOneShot(HalfSecond("tick"));
        source.Clip = HalfSecond("loop");
        source.Loop = true;
        source.Play();
        h.Frames();
        Assert.Equal(201, h.World.Audio.TimedVoices);

        h.Advance(0.6f);
        Assert.Equal(1, h.World.Audio.TimedVoices); // a long session no longer piles up voices
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, h.World.Audio.TimedVoices);
        Assert.Equal(201, h.Sounds.Count); // the harness records every start
    }

    [Fact]
    public void A_world_that_does_not_record_keeps_no_list_of_sounds()
    {
        var world = new World(new WorldOptions { Backend = new NullBackend(null), EchoLogToConsole = false });
        try
        {
            var source = world.CreateObject("speaker").AddComponent<AudioSource>();
            for (int i = 0; i < 100; i++) source.PlayOneShot(HalfSecond("tick"));
            Assert.Empty(world.Audio.Played);
            Assert.Equal(100, world.Audio.TimedVoices);
        }
        finally { world.Dispose(); }
    }
}
