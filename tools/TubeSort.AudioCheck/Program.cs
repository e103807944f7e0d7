/*
 * Command-line checker that measures raw recordings and turns the results into an exit code. Run
 * parses the options, reads the recording and hands it to one check per command; each check prints
 * its measurements, adds a FAILED note for a limit not met, and returns whether all held. The
 * signal work is done in Analysis and Levels, so the code here holds mostly limits, defaults and
 * wording. Bad arguments travel as UsageException from wherever they are noticed up to Run, which
 * alone picks the exit code.
 */
using System.Globalization;
using TubeSort.AudioCheck;

// Checks recordings of the game's sound output (16-bit little-endian PCM, as `parec --raw` writes it).
// Each command prints what it measured and exits 1 when a limit is not met (2 on bad usage).
return Cli.Run(args, Console.Out);

public static class Cli
{
    /// <summary>
    /// The defaults quoted here are repeated as literals in Run, Clips and Silent, so change both
    /// together.
    /// </summary>
    public const string Usage = """
        usage: TubeSort.AudioCheck COMMAND RECORDING [options]   (options: --rate HZ, default 44100; --channels N, default 2)
          level REC [--lufs MIN..MAX] [--rms-min DB] [--peak-max DB]
              loudness, RMS and peak from the first sound to the last; fails outside the limits or on any sample at full scale
          clips REC LOG --music MUSICREC --clips A,B,.. [--above DB] [--within MS]
              each logged start of those clips is heard then (within MS, default 40, of the delay most of them share),
              the loudness of its loudest 50 ms at least DB (default 6) LU over the music's (from MUSICREC);
              a clip not heard is measured where it should have been
          silent REC [--peak-max DB] [--min-seconds S]
              nothing above the peak (default -90 dBFS) in a recording at least S long (default 1)
          join REC --loop SECONDS
              the loop heard from the first sound starts again without a click
        """;

    /// <summary>
    /// Returns 0 when the check passed, 1 when it failed and 2 when it could not be made. Output
    /// goes to the given writer, errors included.
    /// </summary>
    public static int Run(string[] args, TextWriter o)
    {
        try
        {
            if (args.Length < 2) throw new UsageException("a command and a recording are needed");
            // The command and the recording are taken by place, so options can only follow them;
            // what is left without a "--" name lands in positional.
            var opts = Options.Parse(args.Skip(2).ToArray(), out var positional);
            int rate = opts.Int("rate", 44100), channels = opts.Int("channels", 2);
            // Raw PCM has no header, so rate and channels must match how the recording was
            // captured; wrong ones shift every time and level.
            var rec = Recording.Read(args[1], rate, channels);
            bool ok = args[0] switch
            {
                "level" => Level(rec, opts, o),
                "clips" => Clips(rec, positional.Count == 1 ? positional[0] : throw new UsageException("clips needs the game's log"), opts, o, rate, channels),
                "silent" => Silent(rec, opts, o),
                "join" => Join(rec, opts, o),
                _ => throw new UsageException($"unknown command {args[0]}"),
            };
            return ok ? 0 : 1;
        }
        catch (UsageException e)
        {
            o.WriteLine($"audiocheck: {e.Message}");
            o.WriteLine(Usage);
            return 2;
        }
        catch (IOException e)
        {
            o.WriteLine($"audiocheck: {e.Message}");
            return 2;
        }
    }

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    private static string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);

    private static bool Level(Recording rec, Options opts, TextWriter o)
    {
        int first = rec.FirstSound(Analysis.SilenceThreshold);
        if (first < 0) { o.WriteLine("level: the recording is silent"); return false; }
        // Silence after the last sound is dropped, as it would pull the RMS down. The loop cannot
        // pass first, so at least one sample is left.
        int last = rec.Length - 1;
        while (last > first && Math.Abs(rec.Mono[last]) <= Analysis.SilenceThreshold) last--;
        // Both ends are included: first 100 and last 299 make 200 samples.
        int len = last - first + 1;
        double lufs = Levels.IntegratedLoudness(rec.Channels, rec.Rate, first, len);
        double rms = Levels.Db(Levels.Rms(rec.Mono.AsSpan(first, len)));
        double peak = Levels.Db(rec.Peak());
        o.WriteLine($"level: {F((double)len / rec.Rate)} s of sound, {F(lufs)} LUFS integrated, RMS {F(rms)} dBFS, peak {F(peak)} dBFS, {rec.FullScaleSamples} samples at full scale");
        // The limits below only ever clear this flag and none returns early, so one run reports
        // all the limits that were missed.
        bool ok = rec.FullScaleSamples == 0;
        if (!ok) o.WriteLine("level: FAILED: samples at full scale (clipped)");
        // An option not given yields null and its limit is skipped. Under 400 ms of sound the
        // loudness is -200, which falls below any ordinary range.
        if (opts.Range("lufs") is { } r && (lufs < r.Min || lufs > r.Max)) { o.WriteLine($"level: FAILED: loudness outside {F(r.Min)}..{F(r.Max)} LUFS"); ok = false; }
        if (opts.Double("rms-min") is { } rmsMin && rms < rmsMin) { o.WriteLine($"level: FAILED: RMS under {F(rmsMin)} dBFS"); ok = false; }
        if (opts.Double("peak-max") is { } peakMax && peak > peakMax) { o.WriteLine($"level: FAILED: peak over {F(peakMax)} dBFS"); ok = false; }
        return ok;
    }

    private static bool Clips(Recording rec, string log, Options opts, TextWriter o, int rate, int channels)
    {
        var musicPath = opts.String("music") ?? throw new UsageException("clips needs --music MUSICREC");
        var names = (opts.String("clips") ?? throw new UsageException("clips needs --clips A,B,..")).Split(',', StringSplitOptions.RemoveEmptyEntries);
        // The option is in milliseconds but FindClips takes seconds: 40 becomes 0.04.
        double above = opts.Double("above") ?? 6, within = (opts.Double("within") ?? 40) / 1000;
        var music = Recording.Read(musicPath, rate, channels);
        int mFirst = music.FirstSound(Analysis.SilenceThreshold);
        // Without a music level there is nothing to compare the clips with, so this is a failed
        // check (1), not bad usage (2).
        if (mFirst < 0) { o.WriteLine("clips: the music recording is silent"); return false; }
        double musicRms = Levels.Db(Levels.Rms(music.Mono.AsSpan(mFirst)));
        double musicLufs = Levels.IntegratedLoudness(music.Channels, music.Rate, mFirst, music.Length - mFirst);
        var events = SoundLog.Read(log);
        var timing = Analysis.FindClips(rec, events, names, musicLufs, within);
        o.WriteLine($"clips: {events.Count} sounds logged; the music {F(musicLufs)} LUFS (RMS {F(musicRms)} dBFS); peak of the recording {F(Levels.Db(rec.Peak()))} dBFS, {rec.FullScaleSamples} samples at full scale");
        // a server starved of samples plays nothing meanwhile: a clip in such a gap is heard short or not at all
        var gaps = rec.Gaps(rate / 500);
        // Gaps are printed to explain clips that were missed; they do not fail the check
        // themselves.
        if (gaps.Count > 0)
        {
            var longest = gaps.MaxBy(g => g.Length);
            o.WriteLine($"clips: the sound broke off {(gaps.Count == 1 ? "once" : $"{gaps.Count} times")}, {gaps.Sum(g => g.Length) * 1000 / rate} ms of silence in all " +
                $"(the longest {longest.Length * 1000 / rate} ms at {(double)longest.Start / rate:0.000} s): the game's output was starved");
        }
        int heardCount = timing.Clips.Count(f => f.Found != null);
        o.WriteLine($"clips: heard {timing.DelayMs:0} ms from their log lines against the first sound (the delay most of them share: {heardCount} of {timing.Clips.Count}), each within {within * 1000:0} ms of that");
        bool ok = rec.FullScaleSamples == 0;
        foreach (var f in timing.Clips)
        {
            // A clip has to pass both tests. With music at -20 LUFS and a clip at -13, AboveMusic
            // is 7, which meets the default 6.
            bool heard = f.Found != null, loud = f.AboveMusic >= above;
            // Three cases: an onset within the tolerance, one farther off but within 150 ms, or
            // none that near, where OffMs is null.
            string at = heard ? $"heard {(f.OffMs >= 0 ? "+" : "")}{f.OffMs:0} ms" : f.OffMs is { } off ? $"NOT heard then (nearest onset {off:0} ms off)" : "NOT heard (no onset near)";
            // -200 is the value Levels gives for silence, so it is put in words instead of printed
            // as a loudness.
            string level = f.LoudestLufs <= -200 ? "silence there"
                : $"loudest 50 ms {F(f.LoudestLufs)} LUFS (RMS {F(f.LoudestRmsDb)} dBFS), {F(f.AboveMusic)} LU over the music";
            o.WriteLine($"clips: {f.Clip} at {f.Expected:0.000} s: {at}, {level}{(heard && loud ? "" : " FAILED")}");
            ok &= heard && loud;
        }
        var found = timing.Clips;
        // A name missing from the log has no finding, so the loop above would pass over it without
        // a word.
        foreach (var name in names)
            if (!found.Any(f => f.Clip == name)) { o.WriteLine($"clips: FAILED: {name} was never logged"); ok = false; }
        // Only gives the reason: ok was already false from the start in this case.
        if (rec.FullScaleSamples > 0) o.WriteLine("clips: FAILED: samples at full scale (clipped)");
        return ok;
    }

    private static bool Silent(Recording rec, Options opts, TextWriter o)
    {
        double max = opts.Double("peak-max") ?? -90, peak = Levels.Db(rec.Peak()), least = opts.Double("min-seconds") ?? 1;
        bool ok = peak <= max;
        o.WriteLine($"silent: {F(rec.Seconds)} s, peak {(peak <= -200 ? "none (all zero)" : F(peak) + " dBFS")}{(ok ? "" : $" FAILED (over {F(max)} dBFS)")}");
        // An empty or broken-off capture is quiet too, so the peak alone would let it pass.
        if (rec.Seconds < least) { o.WriteLine($"silent: FAILED: the recording is shorter than {F(least)} s (nothing was recorded?)"); ok = false; }
        return ok;
    }

    private static bool Join(Recording rec, Options opts, TextWriter o)
    {
        double loop = opts.Double("loop") ?? throw new UsageException("join needs --loop SECONDS");
        var j = Analysis.Join(rec, loop);
        // Null means no sound was found, or less than the loop plus 1.75 s follows the first sound
        // (0.25 s search, 1 s of surroundings, 0.5 s compared). A 60 s loop needs 61.75 s.
        if (j == null) { o.WriteLine($"join: FAILED: the recording ({F(rec.Seconds)} s) does not reach a second past the loop's end"); return false; }
        o.WriteLine($"join: the loop starts again after {j.Period:0.0000} s; step at the join {F(Levels.Db(j.JoinStep))} dB (largest nearby {F(Levels.Db(j.NearbyStep))} dB), " +
            $"bend {F(Levels.Db(j.JoinBend))} dB (nearby {F(Levels.Db(j.NearbyBend))} dB), second pass differs from the first by {F(j.RepeatErrorDb)} dB{(j.Clean ? "" : " FAILED")}");
        // Clean wants the step and bend at the join no larger than those nearby, and the second
        // pass at least 30 dB under the signal in difference.
        return j.Clean;
    }
}

/// <summary>
/// Thrown for arguments that cannot be used; Run prints the message with the usage text and returns
/// 2.
/// </summary>
public sealed class UsageException(string message) : Exception(message);

/// <summary>"--name value" pairs, and the other arguments in order.</summary>
public sealed class Options
{
    /// <summary>
    /// Keyed by option name without the leading dashes.
    /// </summary>
    private readonly Dictionary<string, string> _values = new();

    public static Options Parse(string[] args, out List<string> positional)
    {
        var o = new Options();
        positional = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--")) { positional.Add(args[i]); continue; }
            if (i + 1 >= args.Length) throw new UsageException($"{args[i]} needs a value");
            // The next argument is taken as the value whatever it looks like, so "--peak-max -3"
            // works. A repeated option keeps its last value.
            o._values[args[i][2..]] = args[++i];
        }
        return o;
    }

    public string? String(string name) => _values.GetValueOrDefault(name);

    /// <summary>
    /// Null means not given, which lets callers apply their own default with ??; text that is not a
    /// number throws instead of falling back.
    /// </summary>
    public double? Double(string name) =>
        String(name) is not { } v ? null
        : double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d
        : throw new UsageException($"--{name} takes a number, not {v}");

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and separators are refused, and 0
    /// fails the n &gt; 0 test.
    /// </summary>
    public int Int(string name, int fallback) =>
        String(name) is not { } v ? fallback
        : int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n
        : throw new UsageException($"--{name} takes a whole number above 0, not {v}");

    /// <summary>"MIN..MAX", e.g. "-18..-14".</summary>
    public (double Min, double Max)? Range(string name)
    {
        if (String(name) is not { } v) return null;
        // "-18..-14" splits into -18 and -14. Reversed, "-14..-18" fails a <= b and ends in the
        // exception below.
        var parts = v.Split("..");
        if (parts.Length == 2 && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var a)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var b) && a <= b)
            return (a, b);
        throw new UsageException($"--{name} takes MIN..MAX, not {v}");
    }
}
