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

    /// <summary>The onset in <paramref name="onsets"/> (in order) nearest to <paramref name="at"/>, or -1 when there is none.</summary>
    public static int Nearest(IReadOnlyList<int> onsets, int at)
    {
        int lo = 0, hi = onsets.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (onsets[mid] < at) lo = mid + 1; else hi = mid;
        }
        int best = -1;
        if (lo < onsets.Count) best = onsets[lo];
        if (lo > 0 && (best < 0 || at - onsets[lo - 1] <= best - at)) best = onsets[lo - 1];
        return best;
    }

    /// <summary>
    /// The delay (in samples) from the times in <paramref name="expected"/> to the onsets heard for them:
    /// of every delay within <paramref name="reach"/> that puts one of them on an onset, the one they
    /// fit best, then the median of the own delays of those within <paramref name="tolerance"/> of it.
    /// A fit counts 1 for a clip right on an onset, down to 0 at <paramref name="tolerance"/> away,
    /// not just whether it is within: the moves keep a steady rhythm, and moved by about half a move
    /// every clip lands 40 to 50 ms from another one (recorded: a delay 0.28 s off the true one put all
    /// 13 clips within 50 ms of an onset, as many as the true one). Among equals the smaller delay wins
    /// (a lone clip is not moved onto the music's own start). Null when no onset is in reach of any.
    /// </summary>
    public static int? SharedDelay(IReadOnlyList<int> expected, IReadOnlyList<int> onsets, int reach, int tolerance)
    {
        double Fit(int d)
        {
            double fit = 0;
            foreach (int y in expected)
            {
                int n = Nearest(onsets, y + d);
                if (n >= 0) fit += Math.Max(0, 1 - Math.Abs(n - y - d) / (double)tolerance);
            }
            return fit;
        }
        (double Fit, int Delay)? best = null;
        foreach (int x in expected)
            foreach (int o in onsets)
            {
                int d = o - x;
                if (Math.Abs(d) > reach) continue;
                double fit = Fit(d);
                if (best is not { } b || fit > b.Fit || (fit == b.Fit && Math.Abs(d) < Math.Abs(b.Delay))) best = (fit, d);
            }
        if (best is not { } found) return null;
        var own = expected.Select(y => (Y: y, N: Nearest(onsets, y + found.Delay)))
            .Where(p => Math.Abs(p.N - p.Y - found.Delay) <= tolerance).Select(p => p.N - p.Y).Order().ToList();
        return own.Count == 0 ? found.Delay : own[own.Count / 2];
    }

    /// <summary>One logged clip looked for in the recording.</summary>
    /// <param name="Expected">Seconds into the recording the log puts it at (taking the first sound heard as the first logged).</param>
    /// <param name="Found">Seconds into the recording its onset was heard, or null.</param>
    /// <param name="OffMs">Milliseconds from where the clips' common delay puts it to the nearest onset, or null when none is within 150 ms.</param>
    /// <param name="LoudestLufs">Loudness of its loudest 50 ms (with the music under it), from its onset or, when it
    /// was not heard, from where it should have been; -200 for silence.</param>
    /// <param name="LoudestRmsDb">RMS of its loudest 50 ms, dBFS.</param>
    /// <param name="AboveMusic">Loudness units of <paramref name="LoudestLufs"/> over the music's integrated loudness.</param>
    public sealed record ClipFinding(string Clip, double Expected, double? Found, double? OffMs, double LoudestLufs, double LoudestRmsDb, double AboveMusic);

    /// <summary>Every clip looked for, and the delay they share against the first sound.</summary>
    public sealed record ClipTiming(List<ClipFinding> Clips, double DelayMs);

    /// <summary>
    /// Finds each logged clip in the recording. The log times are put on the recording by taking the
    /// first sound heard for the first sound logged; but that sound is the music, a stream heard only
    /// once its buffers are filled, which can be a while after its line (a frame later, up to 0.26 s
    /// on a busy machine, before the game filled them at once). So that only says where to start: the
    /// clips' delay against it is the one within <paramref name="reach"/> seconds that fits them best
    /// to onsets (rises of <paramref name="minRiseDb"/>; see <see cref="SharedDelay"/>), their path to
    /// the speaker being the same for all (under load they kept within 15 ms of it). The reach stops
    /// short of a whole move (0.58 s), by which most clips would land on the next move's. A clip
    /// counts as heard when an onset is within <paramref name="tolerance"/> of where that delay puts
    /// it. Its level is the loudness of its loudest 50 ms, from that onset (or, not heard, from where
    /// it should have been), compared with the music's <paramref name="musicLufs"/>.
    /// The rise asked for is small (3 dB): over the music's loudest bars a move's pop rises by 5 to 6 dB,
    /// and the clear's first bell by 4 (its arpeggio swells after); the level is what tells it apart.
    /// </summary>
    public static ClipTiming FindClips(Recording rec, IReadOnlyList<SoundEvent> events, IReadOnlyCollection<string> clips,
        double musicLufs, double tolerance = 0.04, double minRiseDb = 3, double reach = 0.5)
    {
        var result = new List<ClipFinding>();
        if (events.Count == 0) return new ClipTiming(result, 0);
        int rate = rec.Rate, first = Math.Max(0, rec.FirstSound(SilenceThreshold)), tol = (int)Math.Round(tolerance * rate);
        var t0 = events[0].Time;
        var picked = events.Where(e => clips.Contains(e.Clip)).ToList();
        var expected = picked.Select(e => first + (int)Math.Round((e.Time - t0).TotalSeconds * rate)).ToList();
        // every onset, each at least 20 ms after the last (a sound that follows closely still has its own)
        var onsets = Onsets(rec.Mono, rate, minRiseDb, apart: 0.02);
        int shift = SharedDelay(expected, onsets, (int)(reach * rate), tol) ?? 0;
        for (int i = 0; i < picked.Count; i++)
        {
            var e = picked[i];
            int should = expected[i] + shift, nearest = Nearest(onsets, should);
            double? off = nearest >= 0 && Math.Abs(nearest - should) <= rate * 3 / 20 ? (double)(nearest - should) / rate * 1000 : null;
            bool heard = off is { } o && Math.Abs(o) <= tolerance * 1000;
            int at = Math.Clamp(heard ? nearest : should, 0, rec.Length);
            int len = Math.Min((int)(e.Length * rate), rec.Length - at);
            double lufs = len > 0 ? Levels.LoudestWindowLoudness(rec.Channels, rate, at, len, rate / 20) : -200;
            double rms = len > 0 ? Levels.Db(Levels.LoudestWindowRms(rec.Mono.AsSpan(at, len), rate / 20)) : -200;
            result.Add(new ClipFinding(e.Clip, (double)expected[i] / rate, heard ? (double)nearest / rate : null, off, lufs, rms, lufs - musicLufs));
        }
        return new ClipTiming(result, (double)shift / rate * 1000);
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
