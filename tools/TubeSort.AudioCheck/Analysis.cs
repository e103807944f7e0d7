namespace TubeSort.AudioCheck;

/// <summary>Where sounds start in a recording, how loud they are, and whether a loop joins cleanly.</summary>
public static class Analysis
{
    /// <summary>Below this (-60 dBFS) a sample counts as silence.</summary>
    public const float SilenceThreshold = 0.001f;

    /// <summary>
    /// How much louder (dB) the <paramref name="after"/> seconds from <paramref name="at"/> are than the
    /// <paramref name="before"/> seconds that end 5 ms before it.
    /// </summary>
    public static double Rise(float[] s, int rate, int at, double before = 0.05, double after = 0.02)
    {
        int gap = rate / 200, b = (int)(before * rate), a = (int)(after * rate);
        if (at - gap - b < 0 || at + a > s.Length) return double.NegativeInfinity;
        double prior = Math.Max(Levels.Rms(s.AsSpan(at - gap - b, b)), 1e-5); // -100 dBFS floor: rising from silence is finite
        return Levels.Db(Levels.Rms(s.AsSpan(at, a))) - Levels.Db(prior);
    }

    /// <summary>
    /// Where the level first rises by at least <paramref name="minRiseDb"/> in [from, to], to the
    /// millisecond, or -1. The rise is seen a little before a sound starts (its first milliseconds
    /// already lift the window that follows), so the onset is where the rise is steepest just after.
    /// </summary>
    public static int FindOnset(float[] s, int rate, int from, int to, double minRiseDb)
    {
        int step = Math.Max(1, rate / 1000);
        for (int at = Math.Max(0, from); at <= to; at += step)
        {
            if (Rise(s, rate, at) < minRiseDb) continue;
            int best = at;
            double steepest = double.NegativeInfinity;
            for (int p = at; p <= at + rate / 50 && p < s.Length; p += step)
            {
                double r = Rise(s, rate, p);
                if (r > steepest) { steepest = r; best = p; }
            }
            return best;
        }
        return -1;
    }

    /// <summary>Every onset of at least <paramref name="minRiseDb"/>, each at least <paramref name="apart"/> seconds after the last.</summary>
    public static List<int> Onsets(float[] s, int rate, double minRiseDb, double apart = 0.05)
    {
        var found = new List<int>();
        int next = 0, gap = (int)(apart * rate);
        while (next < s.Length)
        {
            int at = FindOnset(s, rate, next, s.Length - 1, minRiseDb);
            if (at < 0) break;
            found.Add(at);
            next = at + gap;
        }
        return found;
    }

    /// <summary>The onset nearest to <paramref name="at"/> within <paramref name="reach"/> samples either side, or -1.</summary>
    public static int NearestOnset(float[] s, int rate, int at, int reach, double minRiseDb)
    {
        int best = -1, from = at - reach, to = Math.Min(at + reach, s.Length - 1);
        while (from <= to)
        {
            int found = FindOnset(s, rate, from, to, minRiseDb);
            if (found < 0) break;
            if (best < 0 || Math.Abs(found - at) < Math.Abs(best - at)) best = found;
            from = found + rate / 50;
        }
        return best;
    }

    /// <summary>One logged clip looked for in the recording.</summary>
    /// <param name="Expected">Seconds into the recording the log puts it at (taking the first sound heard as the first logged).</param>
    /// <param name="Found">Seconds into the recording its onset was heard, or null.</param>
    /// <param name="OffMs">Milliseconds between its onset and the clips' common delay (the median over all of them).</param>
    /// <param name="LoudestLufs">Loudness of its loudest 50 ms (with the music under it).</param>
    /// <param name="LoudestRmsDb">RMS of its loudest 50 ms, dBFS.</param>
    /// <param name="AboveMusic">Loudness units of <paramref name="LoudestLufs"/> over the music's integrated loudness.</param>
    public sealed record ClipFinding(string Clip, double Expected, double? Found, double? OffMs, double LoudestLufs, double LoudestRmsDb, double AboveMusic);

    /// <summary>Every clip looked for, and the delay they share against the first sound.</summary>
    public sealed record ClipTiming(List<ClipFinding> Clips, double DelayMs);

    /// <summary>
    /// Finds each logged clip in the recording. The first sound heard is taken to be the first sound
    /// logged, and each later one is looked for as much later as the log says, give or take
    /// <paramref name="reach"/> seconds. Their delays against that are nearly the same (the path to
    /// the speaker is the same for all): a clip counts as heard when its onset, a rise of
    /// <paramref name="minRiseDb"/>, is within <paramref name="tolerance"/> of the median delay. Its
    /// level is the loudness of its loudest 50 ms, compared with the music's <paramref name="musicLufs"/>.
    /// The rise asked for is small (3 dB): over the music's loudest bars a move's pop rises by 5 to 6 dB,
    /// and the clear's first bell by 4 (its arpeggio swells after); the level is what tells it apart.
    /// </summary>
    public static ClipTiming FindClips(Recording rec, IReadOnlyList<SoundEvent> events, IReadOnlyCollection<string> clips,
        double musicLufs, double tolerance = 0.04, double minRiseDb = 3, double reach = 0.15)
    {
        var result = new List<ClipFinding>();
        int first = rec.FirstSound(SilenceThreshold);
        if (first < 0 || events.Count == 0) return new ClipTiming(result, 0);
        var t0 = events[0].Time;
        int rate = rec.Rate;
        var picked = events.Where(e => clips.Contains(e.Clip)).ToList();
        var expected = picked.Select(e => first + (int)Math.Round((e.Time - t0).TotalSeconds * rate)).ToList();
        // the delay they share, from the onsets nearest to where each should be; then each looked for again
        // nearest to where it should be with that delay
        var firstGuess = expected.Select(x => NearestOnset(rec.Mono, rate, x, (int)(reach * rate), minRiseDb)).ToList();
        var delays = firstGuess.Zip(expected).Where(p => p.First >= 0).Select(p => (double)(p.First - p.Second) / rate).Order().ToList();
        double delay = delays.Count == 0 ? 0 : delays[delays.Count / 2];
        int shift = (int)Math.Round(delay * rate);
        var onsets = expected.Select(x => NearestOnset(rec.Mono, rate, x + shift, (int)(reach * rate), minRiseDb)).ToList();
        for (int i = 0; i < picked.Count; i++)
        {
            var e = picked[i];
            int at = onsets[i];
            double? off = at >= 0 ? ((double)(at - expected[i]) / rate - delay) * 1000 : null;
            if (off is { } o && Math.Abs(o) > tolerance * 1000) at = -1; // something else, at another moment
            double lufs = double.NegativeInfinity, rms = double.NegativeInfinity;
            if (at >= 0)
            {
                int len = Math.Min((int)(e.Length * rate), rec.Length - at);
                lufs = Levels.LoudestWindowLoudness(rec.Channels, rate, at, len, rate / 20);
                rms = Levels.Db(Levels.LoudestWindowRms(rec.Mono.AsSpan(at, len), rate / 20));
            }
            result.Add(new ClipFinding(e.Clip, (double)expected[i] / rate, at >= 0 ? (double)at / rate : null, off, lufs, rms, lufs - musicLufs));
        }
        return new ClipTiming(result, delay * 1000);
    }

    /// <summary>What the recording shows where a loop starts again.</summary>
    /// <param name="Period">Seconds from the loop's first start to its second, as heard.</param>
    /// <param name="JoinStep">Largest sample-to-sample step within 10 ms of the join.</param>
    /// <param name="NearbyStep">Largest step in the second either side, away from the join.</param>
    /// <param name="RepeatErrorDb">RMS of (second pass - first pass) over the 0.5 s after the join, relative to the signal's RMS there.</param>
    public sealed record LoopJoin(double Period, double JoinStep, double NearbyStep, double JoinBend, double NearbyBend, double RepeatErrorDb)
    {
        public bool Clean => JoinStep <= NearbyStep && JoinBend <= NearbyBend && RepeatErrorDb <= -30;
    }

    /// <summary>
    /// Looks at the loop's join: the recording from the first sound is a loop of about
    /// <paramref name="loopSeconds"/>; the second pass is found by matching its first half second with the
    /// first pass (within <paramref name="search"/> seconds of where it should be), and the samples
    /// across the join are compared with those around it. Null when the recording is too short.
    /// </summary>
    public static LoopJoin? Join(Recording rec, double loopSeconds, double search = 0.25)
    {
        var s = rec.Mono;
        int rate = rec.Rate, start = rec.FirstSound(SilenceThreshold);
        int loop = (int)Math.Round(loopSeconds * rate), win = rate / 2, reach = (int)(search * rate), second = rate;
        if (start < 0 || start + loop + reach + second + win > s.Length) return null;
        // the head of the first pass (skipping its first 50 ms) matched against the recording near its repeat
        int head = start + rate / 20;
        int best = loop;
        double bestErr = double.MaxValue;
        for (int d = loop - reach; d <= loop + reach; d++)
        {
            double err = 0;
            for (int i = 0; i < win && err < bestErr; i++)
            {
                double e = s[head + d + i] - s[head + i];
                err += e * e;
            }
            if (err < bestErr) { bestErr = err; best = d; }
        }
        int join = start + best;
        double signal = Levels.Rms(s.AsSpan(join, win));
        double residual = 0;
        for (int i = 0; i < win; i++) { double e = s[join + i] - s[start + i]; residual += e * e; }
        residual = Math.Sqrt(residual / win);

        int near = rate / 100;
        double joinStep = 0, nearStep = 0, joinBend = 0, nearBend = 0;
        for (int i = join - second; i < join + second; i++)
        {
            double step = Math.Abs(s[i + 1] - s[i]), bend = Math.Abs(s[i + 1] - 2 * s[i] + s[i - 1]);
            if (Math.Abs(i - join) <= near) { joinStep = Math.Max(joinStep, step); joinBend = Math.Max(joinBend, bend); }
            else { nearStep = Math.Max(nearStep, step); nearBend = Math.Max(nearBend, bend); }
        }
        return new LoopJoin((double)best / rate, joinStep, nearStep, joinBend, nearBend, Levels.Db(residual / Math.Max(signal, 1e-9)));
    }
}
