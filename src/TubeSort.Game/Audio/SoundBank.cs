using TubeSort.Platform.Audio;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Audio;

/// <summary>
/// The game's sounds, all synthesised by our own code at 44100 Hz mono. Each clip is built on first
/// use and cached; building is deterministic (fixed seeds).
/// </summary>
public static class SoundBank
{
    // The levels are those heard: a clip times the volume its source plays it at (the window's output
    // stage makes up for the mixer's centre pan, so a sample at full scale is heard at full scale).
    // Measured in the window's recorded output: the music at -18.0 LUFS integrated (RMS -19.8 dBFS,
    // peaks -4.1 dBFS; it was -32.1 LUFS), a move's pop 7 to 9 LU over it at its loudest 50 ms, a drop
    // and the clear about 11.5.

    /// <summary>Short-window loudness (K-weighted RMS, loudest 30 ms) every effect is heard at.</summary>
    internal const double EffectLoudness = 0.35;
    /// <summary>The typewriter step sits well under the effects (about -9 dB).</summary>
    internal const double TypingLoudness = EffectLoudness * 0.35;
    /// <summary>The music's K-weighted RMS over its loop: -18 LUFS in both channels.</summary>
    internal const double MusicLoudness = 0.0963;
    /// <summary>No sample of a clip goes past this.</summary>
    internal const float PeakLimit = 0.9f;
    /// <summary>How far an effect's peaks may be limited to reach its loudness; past that it is made quieter instead.</summary>
    internal const double MaxLimitingDb = 3;

    /// <summary>The volume each clip's source plays it at (the board's 0.6, the typewriter's 0.5, the others 1).</summary>
    internal static float PlayedAt(string name) => name switch
    {
        "Pop" or "Push" or "Failed" => 0.6f,
        "Typing" => 0.5f,
        _ => 1f,
    };

    /// <summary>The clip names, equal to the property names.</summary>
    public static IReadOnlyList<string> Names { get; } =
        ["Pop", "Push", "Failed", "Menu", "Confetti", "Typing", "BackgroundMusic"];

    private static readonly Dictionary<string, Lazy<AudioClip>> Cache =
        Names.ToDictionary(n => n, n => new Lazy<AudioClip>(() => Render(n)));

    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> AllClips =
        new(() => Names.ToDictionary(n => n, n => Cache[n].Value));

    /// <summary>A ball is lifted from a tube, or put back in its own tube.</summary>
    public static AudioClip Pop => Cache["Pop"].Value;
    /// <summary>A ball is dropped onto another tube.</summary>
    public static AudioClip Push => Cache["Push"].Value;
    /// <summary>A drop is refused.</summary>
    public static AudioClip Failed => Cache["Failed"].Value;
    /// <summary>An interface button click.</summary>
    public static AudioClip Menu => Cache["Menu"].Value;
    /// <summary>A level is cleared.</summary>
    public static AudioClip Confetti => Cache["Confetti"].Value;
    /// <summary>One step of the typed message on the clear screen.</summary>
    public static AudioClip Typing => Cache["Typing"].Value;
    /// <summary>The looping background track; its last sample runs on into its first.</summary>
    public static AudioClip BackgroundMusic => Cache["BackgroundMusic"].Value;

    /// <summary>The named clip (built on first use, then cached). Safe from any thread.</summary>
    public static AudioClip Clip(string name) =>
        Cache.TryGetValue(name, out var lazy) ? lazy.Value : throw new ArgumentException($"No sound named '{name}'.", nameof(name));

    private static Task<AudioClip>? _musicBuild;

    /// <summary>Starts building the music on a worker thread (once); the task ends with the clip.</summary>
    public static Task<AudioClip> BuildMusicInBackground() =>
        LazyInitializer.EnsureInitialized(ref _musicBuild, () => Task.Run(() => Cache["BackgroundMusic"].Value));

    /// <summary>The music if it has been built, else null (never waits).</summary>
    public static AudioClip? BackgroundMusicIfReady => Cache["BackgroundMusic"].IsValueCreated ? Cache["BackgroundMusic"].Value : null;

    /// <summary>
    /// The music where nothing is heard: the name and length of the track without its samples (about
    /// 15 MB, and several times that while it is built), so a world without a sound device never builds it.
    /// </summary>
    public static AudioClip SilentMusic { get; } = AudioClip.Silent("BackgroundMusic", Synth.SampleRate, MusicGenerator.LoopLength);

    /// <summary>The music a world plays: the built track (null until it is ready) with a sound device, else <see cref="SilentMusic"/>.</summary>
    public static AudioClip? MusicFor(World world) => world.Audio.HasDevice ? BackgroundMusicIfReady : SilentMusic;

    /// <summary>Every clip by name (builds any not built yet).</summary>
    public static IReadOnlyDictionary<string, AudioClip> All => AllClips.Value;

    /// <summary>Builds a fresh, uncached copy of the named clip.</summary>
    public static AudioClip Render(string name)
    {
        float[] samples = name switch
        {
            "Pop" => BuildPop(),
            "Push" => BuildPush(),
            "Failed" => BuildFailed(),
            "Menu" => BuildMenu(),
            "Confetti" => BuildConfetti(),
            "Typing" => BuildTyping(),
            "BackgroundMusic" => BuildMusic(),
            _ => throw new ArgumentException($"No sound named '{name}'.", nameof(name)),
        };
        return new AudioClip(name, Synth.SampleRate, samples);
    }

    private const int Sr = Synth.SampleRate;

    private static float[] BuildPop()
    {
        var s = new float[Synth.Samples(0.12)];
        var rng = new SynthRandom(101);
        // A bubble: a sine whose pitch rises as it bursts, then a smaller, higher one just after.
        Synth.AddGlide(s, 0, 360, 1050, 0.035, 1f, 0.0015, 0.026, 0.12, harmonic2: 0.1f);
        Synth.AddGlide(s, Synth.Samples(0.028), 620, 1500, 0.02, 0.35f, 0.001, 0.014, 0.07);
        Synth.AddNoise(s, 0, rng, Biquad.LowPass(Sr, 2200, 0.7), 0.2f, 0.0005, 0.004, 0.02);
        Biquad.LowPass(Sr, 4500, 0.6).Process(s);
        return Finish(s, 0.001, 0.02, EffectLoudness / PlayedAt("Pop"));
    }

    private static float[] BuildPush()
    {
        var s = new float[Synth.Samples(0.25)];
        var rng = new SynthRandom(202);
        var sine = Synth.SineTable;
        const double f = 1318.51; // E6
        // Glass: a clear fundamental, a near-octave and a few inharmonic partials that die faster.
        Synth.AddTone(s, 0, sine, f, 1.0f, 0.0008, 0.1, 0.25);
        Synth.AddTone(s, 0, sine, f * 2.004, 0.32f, 0.0008, 0.06, 0.25, phase: 0.25f);
        Synth.AddTone(s, 0, sine, f * 2.76, 0.2f, 0.0006, 0.04, 0.25, phase: 0.5f);
        Synth.AddTone(s, 0, sine, f * 5.4, 0.08f, 0.0005, 0.02, 0.2);
        // A little tone underneath: the fifth below, soft.
        Synth.AddTone(s, 0, sine, f * 0.75, 0.3f, 0.002, 0.07, 0.25);
        Synth.AddNoise(s, 0, rng, Biquad.BandPass(Sr, 5000, 1.5), 0.35f, 0.0003, 0.002, 0.015);
        var dry = s.ToArray();
        new Reverb(Sr, 0.45, 0.72f, 0.35f).Process(dry, s, 0.5f);
        return Finish(s, 0.0008, 0.03, EffectLoudness / PlayedAt("Push"));
    }

    private static float[] BuildFailed()
    {
        var s = new float[Synth.Samples(0.3)];
        var rng = new SynthRandom(303);
        // Two soft, low, falling "bonks", the second a little lower.
        Bonk(s, 0, 300, 215, 1f, rng);
        Bonk(s, Synth.Samples(0.12), 255, 180, 0.85f, rng);
        Biquad.LowPass(Sr, 1600, 0.6).Process(s);
        return Finish(s, 0.001, 0.03, EffectLoudness / PlayedAt("Failed"));

        static void Bonk(float[] s, int at, double f0, double f1, float amp, SynthRandom rng)
        {
            Synth.AddGlide(s, at, f0, f1, 0.03, amp, 0.003, 0.045, 0.17, harmonic2: 0.3f, harmonic3: 0.08f);
            Synth.AddNoise(s, at, rng, Biquad.LowPass(Sr, 700, 0.7), 0.25f * amp, 0.001, 0.006, 0.03);
        }
    }

    private static float[] BuildMenu()
    {
        var s = new float[Synth.Samples(0.06)];
        var rng = new SynthRandom(404);
        var sine = Synth.SineTable;
        // A crisp tick: a bright noise snap over a short high ping and a hint of body.
        Synth.AddNoise(s, 0, rng, Biquad.BandPass(Sr, 5200, 1.4), 0.8f, 0.0003, 0.004, 0.025);
        Synth.AddTone(s, 0, sine, 2640, 0.45f, 0.0004, 0.012, 0.05);
        Synth.AddTone(s, 0, sine, 1180, 0.3f, 0.0006, 0.016, 0.05);
        return Finish(s, 0.0003, 0.015, EffectLoudness / PlayedAt("Menu"));
    }

    private static float[] BuildConfetti()
    {
        var s = new float[Synth.Samples(1.2)];
        var rng = new SynthRandom(505);
        // A rising arpeggio up F major, then a chord on top, each note a small bell.
        int[] run = [77, 81, 84, 89, 93];
        for (int i = 0; i < run.Length; i++)
            Bell(s, Synth.Samples(0.075 * i), Synth.MidiToHz(run[i]), 0.55f + 0.08f * i, 0.32 + 0.04 * i);
        int top = Synth.Samples(0.075 * run.Length);
        foreach (var n in (int[])[84, 89, 93, 96])
            Bell(s, top, Synth.MidiToHz(n), 0.28f, 0.45);
        // Sparkle: tiny high pings scattered over the flourish.
        for (int i = 0; i < 18; i++)
        {
            int at = Synth.Samples(rng.Range(0.12, 0.85));
            double f = rng.Range(4500, 9500);
            Synth.AddTone(s, at, Synth.SineTable, f, (float)rng.Range(0.05, 0.12), 0.0008, rng.Range(0.012, 0.03), 0.12);
        }
        var dry = s.ToArray();
        new Reverb(Sr, 0.9, 0.8f, 0.3f).Process(dry, s, 0.7f);
        return Finish(s, 0.001, 0.25, EffectLoudness / PlayedAt("Confetti"));

        static void Bell(float[] s, int at, double f, float amp, double tau)
        {
            var sine = Synth.SineTable;
            Synth.AddTone(s, at, sine, f, amp, 0.0015, tau, 1.2);
            Synth.AddTone(s, at, sine, f * 2.0, amp * 0.28f, 0.0015, tau * 0.5, 1.0, phase: 0.3f);
            Synth.AddTone(s, at, sine, f * 3.0, amp * 0.08f, 0.0015, tau * 0.3, 0.6, phase: 0.6f);
            Synth.AddTone(s, at, sine, f * 4.16, amp * 0.05f, 0.001, tau * 0.15, 0.3);
        }
    }

    private static float[] BuildTyping()
    {
        var s = new float[Synth.Samples(0.04)];
        var rng = new SynthRandom(606);
        // A tiny key: a soft click, a muted thock under it, and a faint release click.
        Synth.AddNoise(s, 0, rng, Biquad.BandPass(Sr, 3200, 1.2), 0.6f, 0.0003, 0.0035, 0.02);
        Synth.AddGlide(s, 0, 240, 150, 0.01, 0.35f, 0.0008, 0.008, 0.04);
        Synth.AddNoise(s, Synth.Samples(0.014), rng, Biquad.BandPass(Sr, 4200, 1.5), 0.15f, 0.0003, 0.002, 0.01);
        Biquad.LowPass(Sr, 7000, 0.7).Process(s);
        return Finish(s, 0.0005, 0.01, TypingLoudness / PlayedAt("Typing"));
    }

    private static float[] BuildMusic()
    {
        var s = MusicGenerator.Render(seed: 7);
        Synth.Normalise(s, Synth.KWeightedRms(s), MusicLoudness / PlayedAt("BackgroundMusic"), PeakLimit);
        return s;
    }

    /// <summary>
    /// Fades the ends, removes DC and brings the clip to its loudness, limiting its peaks by up to
    /// <see cref="MaxLimitingDb"/> to get there.
    /// </summary>
    private static float[] Finish(float[] s, double fadeIn, double fadeOut, double loudness)
    {
        Synth.Fade(s, fadeIn, fadeOut);
        Synth.Normalise(s, Synth.ShortTermLoudness(s), loudness, PeakLimit * (float)Math.Pow(10, MaxLimitingDb / 20));
        Synth.Limit(s, PeakLimit);
        Synth.RemoveDc(s);
        return s;
    }
}
