/*
 * Checks how the world's audio mixer accounts for sounds started through AudioSource components.
 * In the first two tests no device plays them, so the mixer times each voice itself and forgets it
 * when its clip runs out. The third test plugs in a nested fake device that throws if it is played
 * or updated after being marked unavailable, and follows the sounds as they change from device
 * voices to timed ones. Voices move on only when a world is stepped, so each test runs frames
 * before it reads the counts that depend on time.
 */
using TubeSort.Harness;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Backend;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

/// <summary>Sounds without a device: timed voices that end and are forgotten, and a record kept only when asked; a device that goes away.</summary>
public class AudioMixerTests
{
    /// <summary>
    /// The clip lasts 500 / 1000 = 0.5 s, which the 0.6 s advance in the first test outlasts.
    /// </summary>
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
        // 200 one-shots and the one loop make 201 voices, so a new one-shot does not replace those
        // already sounding on the same source.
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
            // These options ask for no recording, so the list stays empty although the next line
            // finds all 100 voices being timed.
            Assert.Empty(world.Audio.Played);
            Assert.Equal(100, world.Audio.TimedVoices);
        }
        finally { world.Dispose(); }
    }

    /// <summary>A sound device that plays until it is unplugged, and counts what it was asked.</summary>
    private sealed class Device : IAudioBackend, IBackend
    {
        public bool Available { get; set; } = true;
        public int Started, Updates;
        /// <summary>
        /// Voice numbers start at 1 and go up by one, so a stopped voice's number is not handed out
        /// again.
        /// </summary>
        private int _next = 1;
        private readonly HashSet<int> _playing = new();
        public int Play(AudioClip clip, float volume, bool loop)
        {
            if (!Available) throw new InvalidOperationException("played on a device that is gone");
            Started++;
            _playing.Add(_next);
            return _next++;
        }
        public void Stop(int voice) => _playing.Remove(voice);
        /// <summary>
        /// Losing the device silences its voices at once, though their numbers stay in the set.
        /// </summary>
        public bool IsPlaying(int voice) => Available && _playing.Contains(voice);
        public void SetVolume(int voice, float volume) { }
        public void Update() { if (!Available) throw new InvalidOperationException("updated a device that is gone"); Updates++; }
        public IRenderBackend? Renderer => null;
        public IInputBackend Input { get; } = new ScriptedInput();
        public IAudioBackend? Audio => this;
    }

    [Fact]
    public void A_device_that_goes_away_leaves_the_sounds_timed_as_without_one()
    {
        var device = new Device();
        var world = new World(new WorldOptions { Backend = device, EchoLogToConsole = false, SimulatedClock = true });
        try
        {
            var source = world.CreateObject("speaker").AddComponent<AudioSource>();
            source.Clip = HalfSecond("music");
            source.Loop = true;
            source.Play();
            source.PlayOneShot(HalfSecond("tick"));
            world.Step(1f / 60f);
            Assert.True(world.Audio.HasDevice);
            // Two starts are the loop and the tick; one update comes from the single step.
            Assert.Equal((2, 1), (device.Started, device.Updates));
            Assert.Equal(0, world.Audio.TimedVoices);

            device.Available = false; // the sound server stopped
            world.Step(1f / 60f);
            Assert.False(world.Audio.HasDevice);
            Assert.False(source.IsPlaying); // its voice went with the device
            source.Play();
            source.PlayOneShot(HalfSecond("tick"));
            world.Step(1f / 60f);
            Assert.Equal((2, 1), (device.Started, device.Updates)); // nothing more asked of it
            Assert.True(source.IsPlaying); // the music goes on, timed
            Assert.Equal(2, world.Audio.TimedVoices);
            source.Stop();
            // Stop ends the looping clip but not the one-shot, which has played for only 1/60 of
            // its 0.5 s.
            Assert.Equal(1, world.Audio.TimedVoices);
        }
        finally { world.Dispose(); }
    }
}
