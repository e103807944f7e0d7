/*
 * Drives the audio checker's command line in-process through Cli.Run and asserts on its exit code
 * and printed report: 0 when the checks hold, 1 when one fails, 2 for bad usage or a missing
 * recording. The tests build mono signals with Signals, write them through Raw as headerless
 * 16-bit stereo, and pass the paths to Run, which captures the output in a StringWriter. xUnit
 * makes a new instance for each test, so a test has a temporary folder to itself, and Dispose
 * deletes it with the recordings and logs inside.
 */
namespace TubeSort.AudioCheck.Tests;

public sealed class CliTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("audiocheck-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes the same sample to both channels, so a frame takes 4 bytes. A name used twice in one
    /// test overwrites the earlier file.
    /// </summary>
    private string Raw(string name, float[] mono)
    {
        var path = Path.Combine(_dir, name);
        var bytes = new byte[mono.Length * 4];
        for (int i = 0; i < mono.Length; i++)
        {
            // Clamping comes before the cast so that an overdriven signal flattens instead of
            // wrapping round: 1.5 scales to 49152 and is stored as 32767.
            short v = (short)Math.Clamp(MathF.Round(mono[i] * 32768f), short.MinValue, short.MaxValue);
            // Low byte first: the left sample of frame i lies at 4i and 4i+1, the right one at
            // 4i+2 and 4i+3.
            for (int c = 0; c < 2; c++) { bytes[4 * i + 2 * c] = (byte)v; bytes[4 * i + 2 * c + 1] = (byte)(v >> 8); }
        }
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static (int Code, string Output) Run(params string[] args)
    {
        var o = new StringWriter();
        int code = Cli.Run(args, o);
        return (code, o.ToString());
    }

    [Fact]
    public void Level_passes_within_its_limits_and_fails_outside_them()
    {
        // A sine's RMS lies 3 dB under its peak, hence -17.0 against -14.0, and a 1 kHz sine in
        // both channels reads the same in LUFS as its peak. The recording lasts 3.5 s, but the
        // leading half second of silence is not reported as sound.
        var rec = Raw("m.raw", Signals.Concat(Signals.Silence(44100, 0.5), Signals.Sine(44100, 3, 1000, Levels.FromDb(-14))));
        var ok = Run("level", rec, "--lufs", "-16..-12", "--rms-min", "-20", "--peak-max", "-1");
        Assert.Equal(0, ok.Code);
        Assert.Contains("3.0 s of sound, -14.0 LUFS integrated, RMS -17.0 dBFS, peak -14.0 dBFS, 0 samples at full scale", ok.Output);
        Assert.Equal(1, Run("level", rec, "--lufs", "-12..-8").Code);
        Assert.Equal(1, Run("level", rec, "--peak-max", "-20").Code);
        // No limits are given here or in the next check: samples at full scale, or no sound at
        // all, fail by themselves.
        Assert.Equal(1, Run("level", Raw("clipped.raw", Signals.Sine(44100, 1, 1000, 1.5))).Code);
        Assert.Equal(1, Run("level", Raw("quiet.raw", Signals.Silence(44100, 1))).Code);
    }

    [Fact]
    public void Silent_passes_only_on_silence()
    {
        Assert.Equal(0, Run("silent", Raw("s.raw", Signals.Silence(44100, 1))).Code);
        var faint = Signals.Silence(44100, 1);
        // A single sample that survives the conversion: 0.001 × 32768 rounds to 33, not to 0.
        faint[100] = 0.001f;
        var r = Run("silent", Raw("f.raw", faint));
        Assert.Equal(1, r.Code);
        Assert.Contains("FAILED", r.Output);
        var empty = Run("silent", Raw("e.raw", Signals.Silence(44100, 0.2)), "--min-seconds", "3");
        Assert.Equal(1, empty.Code); // a recording that got nothing proves nothing
        Assert.Contains("shorter than 3.0 s", empty.Output);
    }

    [Fact]
    public void Clips_reads_the_log_and_reports_each_clip()
    {
        // The log puts the pop 1.0 s after the music starts, and the music's tone begins 0.3 s
        // into the recording, so the pop is due at 0.3 + 1.0 = 1.3 s, where Mix places it.
        var music = Signals.Concat(Signals.Silence(44100, 0.3), Signals.Sine(44100, 2, 220, 0.1));
        // Mix adds in place, so the recording is a copy and the music stays clean as the reference
        // for --music.
        var played = (float[])music.Clone();
        Signals.Mix(played, 44100, 1.3, Signals.Blip(44100, 0.12, 1000, 0.4));
        var log = Path.Combine(_dir, "tubesort.log");
        File.WriteAllLines(log, [
            "2030-01-01 12:00:00.000 tubesort: window 540x960",
            "2030-01-01 12:00:01.000 sound: BackgroundMusic (80.000 s, loop)",
            "2030-01-01 12:00:02.000 sound: Pop (0.120 s)",
            "2030-01-01 12:00:02.100 sound: BackgroundMusic stopped",
        ]);
        var r = Run("clips", Raw("p.raw", played), log, "--music", Raw("m.raw", music), "--clips", "Pop", "--above", "6");
        Assert.True(r.Code == 0, r.Output);
        Assert.Contains("clips: 2 sounds logged", r.Output);
        // A delay just under zero prints as -0 ms, so the sign is evened out here and in the next
        // check.
        Assert.Contains("clips: heard 0 ms from their log lines", r.Output.Replace("-0 ms", "0 ms"));
        Assert.Contains("clips: Pop at 1.300 s: heard +0 ms, loudest 50 ms", r.Output.Replace("-0 ms", "+0 ms"));
        Assert.DoesNotContain("broke off", r.Output);
        var missing = Run("clips", Raw("p.raw", played), log, "--music", Raw("m.raw", music), "--clips", "Pop,Push");
        Assert.Equal(1, missing.Code);
        Assert.Contains("Push was never logged", missing.Output);
        // The same pop passed with --above 6, so its margin over the music lies between the two
        // limits.
        Assert.Equal(1, Run("clips", Raw("p.raw", played), log, "--music", Raw("m.raw", music), "--clips", "Pop", "--above", "20").Code);

        // a second pop logged that never sounded: measured where it should be, over the music alone
        File.WriteAllLines(log, [
            "2030-01-01 12:00:01.000 sound: BackgroundMusic (80.000 s, loop)",
            "2030-01-01 12:00:02.000 sound: Pop (0.120 s)",
            "2030-01-01 12:00:02.600 sound: Pop (0.120 s)",
        ]);
        // Frame 44100 is 1.000 s and 1323 frames are 30 ms. The hole lies inside the music's tone
        // and ends before the pop at 1.3 s, so it counts as a break and leaves the pop whole.
        Array.Clear(played, 44100, 441 * 3); // and 30 ms that the server had nothing to play
        var unheard = Run("clips", Raw("p.raw", played), log, "--music", Raw("m.raw", music), "--clips", "Pop");
        Assert.Equal(1, unheard.Code);
        Assert.Contains("(the delay most of them share: 1 of 2)", unheard.Output);
        Assert.Contains("clips: the sound broke off once, 30 ms of silence in all (the longest 30 ms at 1.000 s)", unheard.Output);
        // The second pop is logged 1.6 s after the music, so it is looked for at 0.3 + 1.6 = 1.9
        // s. Only the music's 0.1 sine is there, with a peak of -20 dBFS and so an RMS of -23.0,
        // which gives a margin of 0.0.
        Assert.Contains("clips: Pop at 1.900 s: NOT heard (no onset near), loudest 50 ms -20.9 LUFS (RMS -23.0 dBFS), 0.0 LU over the music FAILED", unheard.Output);
    }

    [Theory]
    [InlineData("level")]
    [InlineData("clips", "REC", "--music")]
    [InlineData("frobnicate", "REC")]
    [InlineData("level", "REC", "--lufs", "-10..-20")]
    [InlineData("level", "REC", "--rate", "0")]
    [InlineData("join", "REC")]
    public void Bad_usage_exits_2_with_the_usage(params string[] args)
    {
        // The recording exists and is readable, so exit code 2 can come only from the arguments.
        var rec = Raw("u.raw", Signals.Sine(44100, 1, 440, 0.1));
        // Attribute arguments must be constants and the temporary path is known only at run time,
        // so REC stands in for it.
        var r = Run(args.Select(a => a == "REC" ? rec : a).ToArray());
        Assert.Equal(2, r.Code);
        Assert.Contains("usage:", r.Output);
    }

    [Fact]
    public void A_missing_recording_is_said_plainly()
    {
        var r = Run("level", Path.Combine(_dir, "none.raw"));
        Assert.Equal(2, r.Code);
        Assert.Contains("none.raw", r.Output);
    }
}
