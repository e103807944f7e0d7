using TubeSort.Platform.Scene;

namespace TubeSort.Game.Audio;

/// <summary>
/// The music is built on a worker thread while the game starts; this hands it to the settings' music
/// source when it is ready, and starts it if music is on. It then removes itself.
/// </summary>
public sealed class MusicWhenReady : Component
{
    public MusicAndSound? Settings;

    protected override void Update()
    {
        if (SoundBank.BackgroundMusicIfReady is not { } clip) return;
        var m = Settings;
        if (m != null && IsAlive(m))
        {
            m.BackGroundMusic = clip;
            if (m.MusicSource is { } source)
            {
                source.Clip = clip;
                if (m.isMusic == 1 && !source.IsPlaying)
                {
                    source.Loop = true;
                    source.Play();
                }
            }
        }
        World.Destroy(this);
    }
}
