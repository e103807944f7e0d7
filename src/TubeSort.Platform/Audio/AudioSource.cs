using TubeSort.Platform.Scene;

namespace TubeSort.Platform.Audio;

/// <summary>Plays audio clips: one-shots that overlap, or one assigned clip that can loop.</summary>
public sealed class AudioSource : Component
{
    private int _voice = -1;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    public bool IsPlaying => _voice >= 0 && World.Audio.IsPlaying(_voice);

    /// <summary>Plays the assigned clip (restarting it); loops when <see cref="Loop"/> is set.</summary>
    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _voice = World.Audio.Play(this, Clip, Volume, Loop, oneShot: false);
    }

    public void Stop()
    {
        if (_voice >= 0) World.Audio.Stop(_voice);
        _voice = -1;
    }

    /// <summary>Plays a clip once over whatever this source is already playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        World.Audio.Play(this, clip, Volume * volumeScale, loop: false, oneShot: true);
    }

    protected internal override void OnDestroy() => Stop();
}
