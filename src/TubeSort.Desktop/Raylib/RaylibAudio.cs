using System.Runtime.InteropServices;
using Raylib_cs;
using TubeSort.Game.Flow;
using TubeSort.Platform.Audio;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop;

/// <summary>
/// Plays synthesised clips through Raylib. Each clip is uploaded once; one-shots play on pooled sound
/// aliases so they overlap; loops stream from the clip's WAV bytes. Voices are integer handles.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int IdleAliasesKept = 4;

    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice = 1;

    private sealed class ClipData
    {
        // made on the first one-shot play: a looping clip streams from the WAV bytes and never needs
        // it (a whole decoded copy of the music in the device's format would be about 28 MB)
        public Sound? Sound;
        public required byte[] Wav;
        public readonly Stack<Sound> IdleAliases = new();
    }

    private sealed class Voice
    {
        public required ClipData Clip;
        public Sound Alias;
        public Music Music;
        public GCHandle Pin; // the stream reads the WAV bytes while it plays
        public bool IsMusic;
    }

    public RaylibAudio()
    {
        // the sound library and the system's sound layer print pages of errors when there is no sound
        // card; without one, stay silent and say so in one log line (the backend writes it)
        if (!SoundOutput.Likely(Environment.GetEnvironmentVariable)) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Available = Raylib.IsAudioDeviceReady();
    }

    public bool Available { get; }

    /// <summary>Sound data held for the device: the WAV bytes of each clip, and the decoded copies of one-shot clips.</summary>
    internal long SoundBytes
    {
        get
        {
            long n = 0;
            foreach (var c in _clips.Values)
            {
                n += c.Wav.Length;
                if (c.Sound is { } s) n += (long)s.FrameCount * s.Stream.Channels * s.Stream.SampleSize / 8;
            }
            return n;
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        if (!Available) return -1;
        var data = ClipFor(clip);
        var voice = new Voice { Clip = data };
        if (loop)
        {
            voice.IsMusic = true;
            voice.Pin = GCHandle.Alloc(data.Wav, GCHandleType.Pinned);
            voice.Music = Raylib.LoadMusicStreamFromMemory(".wav", data.Wav);
            if (!Raylib.IsMusicValid(voice.Music))
            {
                voice.Pin.Free();
                return -1;
            }
            voice.Music.Looping = true;
            Raylib.SetMusicVolume(voice.Music, Math.Clamp(volume, 0f, 1f));
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            voice.Alias = data.IdleAliases.Count > 0 ? data.IdleAliases.Pop() : Raylib.LoadSoundAlias(SoundOf(data));
            Raylib.SetSoundVolume(voice.Alias, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(voice.Alias);
        }
        int id = _nextVoice++;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v)) Release(v);
    }

    public bool IsPlaying(int voice) =>
        _voices.TryGetValue(voice, out var v) && (v.IsMusic ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Alias));

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        float vol = Math.Clamp(volume, 0f, 1f);
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, vol);
        else Raylib.SetSoundVolume(v.Alias, vol);
    }

    public void Update()
    {
        _finished.Clear();
        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic) Raylib.UpdateMusicStream(v.Music);
            else if (!Raylib.IsSoundPlaying(v.Alias)) _finished.Add(id);
        }
        foreach (var id in _finished) Stop(id);
    }

    private ClipData ClipFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var d)) return d;
        d = new ClipData { Wav = clip.ToWav() };
        _clips[clip] = d;
        return d;
    }

    private static Sound SoundOf(ClipData d)
    {
        if (d.Sound is { } s) return s;
        var wave = Raylib.LoadWaveFromMemory(".wav", d.Wav);
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        d.Sound = sound;
        return sound;
    }

    private static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            if (v.Pin.IsAllocated) v.Pin.Free();
        }
        else
        {
            Raylib.StopSound(v.Alias);
            if (v.Clip.IdleAliases.Count < IdleAliasesKept) v.Clip.IdleAliases.Push(v.Alias);
            else Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            while (c.IdleAliases.Count > 0) Raylib.UnloadSoundAlias(c.IdleAliases.Pop());
            if (c.Sound is { } s) Raylib.UnloadSound(s);
        }
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}

/// <summary>Whether the system has anything to play sound on, asked without loading the sound library.</summary>
public static class SoundOutput
{
    /// <summary>False only on Linux with no sound card, no sound server socket and no sound server named.</summary>
    public static bool Likely(Func<string, string?> variable, string devRoot = "/dev/snd")
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(variable("PULSE_SERVER")) || !string.IsNullOrEmpty(variable("PIPEWIRE_REMOTE"))) return true;
        try
        {
            if (Directory.Exists(devRoot) && Directory.EnumerateFileSystemEntries(devRoot, "pcmC*").Any()) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
        var runtime = variable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime))
            foreach (var socket in new[] { "pulse/native", "pipewire-0" })
                if (File.Exists(Path.Combine(runtime, socket))) return true;
        return false;
    }
}
