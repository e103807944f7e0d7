using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Audio;

/// <summary>The sound device as the engine sees it. Voices are handles the backend gives out.</summary>
public interface IAudioBackend
{
    /// <summary>False when there is no audio device, or once it has gone; the engine then stays silent.</summary>
    bool Available { get; }
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Called once a frame (streams refill here).</summary>
    void Update();
}

/// <summary>A sound that was started, kept when the world records sounds (tests).</summary>
public readonly record struct PlayedSound(string Clip, string Source, double Time, bool OneShot, bool Loop, float Volume);

/// <summary>
/// Routes audio sources to the backend. Without a sound device, voices are only timed: a one-shot
/// counts as playing for its clip's length and is then forgotten. A device that goes away while the
/// game runs leaves it as if there had been none from then on.
/// </summary>
public sealed class AudioMixer
{
    private readonly World _world;
    private readonly IAudioBackend? _backend;
    private readonly List<PlayedSound> _played = new();
    private readonly Dictionary<int, (double End, bool Loop)> _virtual = new();
    private int _nextVirtual = 1_000_000;

    internal AudioMixer(World world, IAudioBackend? backend)
    {
        _world = world;
        _backend = backend;
    }

    private IAudioBackend? Device => _backend is { Available: true } b ? b : null;

    /// <summary>Every sound started, oldest first, when <see cref="WorldOptions.RecordSounds"/> is on; else empty.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    /// <summary>True when there is a sound device to play to (else voices are only kept track of).</summary>
    public bool HasDevice => Device != null;

    internal int Play(AudioSource source, AudioClip clip, float volume, bool loop, bool oneShot)
    {
        if (_world.Options.RecordSounds)
            _played.Add(new PlayedSound(clip.Name, source.Name, _world.Clock.Now, oneShot, loop, volume));
        if (Device is { } device) return device.Play(clip, volume, loop);
        int v = _nextVirtual++;
        _virtual[v] = (_world.Clock.Now + clip.Length, loop);
        return v;
    }

    internal void Stop(int voice)
    {
        if (_virtual.Remove(voice)) return;
        _backend?.Stop(voice);
    }

    internal bool IsPlaying(int voice)
    {
        if (_virtual.TryGetValue(voice, out var v)) return v.Loop || _world.Clock.Now < v.End;
        return _backend?.IsPlaying(voice) ?? false;
    }

    internal void Update()
    {
        Device?.Update();
        if (_virtual.Count > 0) ForgetEnded();
    }

    private void ForgetEnded()
    {
        double now = _world.Clock.Now;
        foreach (var (voice, v) in _virtual)
            if (!v.Loop && now >= v.End)
                _virtual.Remove(voice); // removing while enumerating is allowed for Dictionary
    }

    /// <summary>Voices kept track of without a device (ended one-shots are dropped each frame).</summary>
    internal int TimedVoices => _virtual.Count;

    internal void StopAll()
    {
        _virtual.Clear();
    }
}
