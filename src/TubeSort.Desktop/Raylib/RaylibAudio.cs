using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Raylib_cs;
using TubeSort.Game.Flow;
using TubeSort.Platform.Audio;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop;

/// <summary>
/// Plays synthesised clips through Raylib. Each clip is uploaded once; one-shots play on pooled sound
/// aliases so they overlap; loops stream from the clip's WAV bytes. Voices are integer handles.
/// Each start is written to the log file ("sound: Pop (0.120 s)"), so a recording of the output can
/// be matched with it. When the device stops taking samples (its sound server went away), the game
/// plays on silently and says so once; sound comes back at the next start.
/// </summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    private const int IdleAliasesKept = 4;
    /// <summary>How long closing the device may take: with its server gone, the sound library waits for it forever.</summary>
    private static readonly TimeSpan CloseLimit = TimeSpan.FromSeconds(1);
    /// <summary>
    /// Frames in each of a streamed loop's two buffers. The sound library's own default is a 30th of
    /// a second: a frame of the game longer than that (a scene loading) left the music without
    /// samples, heard as a gap (recorded: 27 ms lost in the first half second, more at 4 s). 16384
    /// frames hold 0.37 s each, for 64 KB.
    /// </summary>
    private const int StreamBufferFrames = 16384;

    private readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<int> _finished = new();
    private int _nextVoice = 1;
    private readonly Action<string> _log;
    private readonly bool _ready;
    private bool _lost;
    private RunningClock _clock;

    private sealed class ClipData
    {
        // made on the first one-shot play: a looping clip streams from the WAV bytes and never needs
        // it (a whole decoded copy of the music in the device's format would be about 28 MB)
        public Sound? Sound;
        public required byte[] Wav;
        public readonly Stack<Sound> IdleAliases = new();
        public required double Length;
        // the log lines, made once
        public required string StartLine, LoopLine, StopLine;
    }

    private sealed class Voice
    {
        public required ClipData Clip;
        public Sound Alias;
        public Music Music;
        public GCHandle Pin; // the stream reads the WAV bytes while it plays
        public bool IsMusic;
        public double Started;
        public PositionWatch Position;
    }

    /// <param name="log">Where the few lines about the device go (the debug log, once it is attached).</param>
    public RaylibAudio(Action<string> log)
    {
        _log = log;
        // the sound library and the system's sound layer print pages of errors when there is no sound
        // card; without one, stay silent and say so in one log line (the backend writes it)
        if (!SoundOutput.Likely(Environment.GetEnvironmentVariable)) return;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) return;
        Raylib.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
        Raylib.AttachAudioMixedProcessor(Output);
    }

    // on the device's thread, once per period of mixed samples: stereo frames (the device's two channels)
    private static readonly OutputStage Stage = new(sampleRate: 44100);
    private static readonly AudioCallback<float> Output = samples => Stage.Process(samples, channels: 2);

    /// <summary>How often the output stage had to hold a peak down, for the exit line.</summary>
    internal string OutputSummary => Stage.Frames == 0 ? "no output" : $"output held under -1 dBFS on {100.0 * Stage.LimitedFrames / Stage.Frames:0.###}% of frames";

    /// <summary>True while there is a device taking samples; false from the start without one, or once it has gone.</summary>
    public bool Available => _ready && !_lost;

    /// <summary>Where each sound start is written (the log file only, not the console); null writes nothing.</summary>
    internal Action<string>? Trace { get; set; }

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
            // its buffers filled now, not at the frame's end: until then the device plays nothing of
            // it, and the rest of the frame that starts the music (the scene's other starts) held it
            // back 0.1 s after its log line, up to 0.26 s on a busy machine (now within 15 ms)
            Raylib.UpdateMusicStream(voice.Music);
            Trace?.Invoke(data.LoopLine);
        }
        else
        {
            voice.Alias = data.IdleAliases.Count > 0 ? data.IdleAliases.Pop() : Raylib.LoadSoundAlias(SoundOf(data));
            Raylib.SetSoundVolume(voice.Alias, Math.Clamp(volume, 0f, 1f));
            Raylib.PlaySound(voice.Alias);
            voice.Started = _clock.Now;
            Trace?.Invoke(data.StartLine);
        }
        int id = _nextVoice++;
        _voices[id] = voice;
        return id;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        if (v.IsMusic) Trace?.Invoke(v.Clip.StopLine);
        Release(v);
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
        if (!Available) return;
        double now = _clock.Tick(Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency);
        if (_voices.Count == 0) return;
        _finished.Clear();
        bool stalled = false;
        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic)
            {
                Raylib.UpdateMusicStream(v.Music);
                stalled |= v.Position.Stalled(Raylib.GetMusicTimePlayed(v.Music), now);
            }
            else if (!Raylib.IsSoundPlaying(v.Alias)) _finished.Add(id);
            else stalled |= DeviceWatch.OneShotStalled(v.Started, v.Clip.Length, now);
        }
        if (stalled) { DeviceLost(); return; }
        foreach (var id in _finished) Stop(id);
    }

    /// <summary>
    /// The device stopped taking samples. Nothing more is asked of the sound library (its device
    /// thread is stuck); the voices are forgotten and every later sound is silent.
    /// </summary>
    private void DeviceLost()
    {
        _lost = true;
        foreach (var v in _voices.Values)
            if (v.Pin.IsAllocated) v.Pin.Free();
        _voices.Clear();
        _log($"audio: the sound device stopped taking sound (nothing played for {DeviceWatch.StallSeconds:0} s); playing on silently, sound comes back at the next start");
    }


    private ClipData ClipFor(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var d)) return d;
        d = new ClipData
        {
            Wav = clip.ToWav(),
            Length = clip.Length,
            StartLine = $"sound: {clip.Name} ({clip.Length:0.000} s)",
            LoopLine = $"sound: {clip.Name} ({clip.Length:0.000} s, loop)",
            StopLine = $"sound: {clip.Name} stopped",
        };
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
        if (!Available) return; // no device, or one that is gone and would never close
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        foreach (var c in _clips.Values)
        {
            while (c.IdleAliases.Count > 0) Raylib.UnloadSoundAlias(c.IdleAliases.Pop());
            if (c.Sound is { } s) Raylib.UnloadSound(s);
        }
        _clips.Clear();
        // the server may have gone since the last sound played: then closing waits for ever, so it
        // gets a second on a thread of its own, which the process does not wait for when it ends
        Raylib.DetachAudioMixedProcessor(Output);
        var close = new Thread(Raylib.CloseAudioDevice) { IsBackground = true, Name = "audio close" };
        close.Start();
        if (!close.Join(CloseLimit))
            Console.WriteLine("audio: the sound device did not close (its sound server is gone); left to the system");
    }
}

/// <summary>Whether the system has anything to play sound on, asked without loading the sound library.</summary>
public static class SoundOutput
{
    /// <summary>
    /// False only on Linux with no sound card, no sound server named and no sound server answering on
    /// its socket (a server that was killed leaves its socket behind; trying it makes the sound
    /// library print pages of errors).
    /// </summary>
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
                if (Answers(Path.Combine(runtime, socket))) return true;
        return false;
    }

    private static bool Answers(string socketPath)
    {
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(socketPath));
            return true;
        }
        catch (SocketException) { return false; }
    }
}
