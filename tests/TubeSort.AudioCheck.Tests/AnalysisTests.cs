namespace TubeSort.AudioCheck.Tests;

public class AnalysisTests
{
    private const int Rate = 44100;

    [Fact]
    public void Onsets_are_found_where_bursts_start_over_a_quieter_bed_and_not_in_a_steady_one()
    {
        var s = Signals.Noise(Rate, 3, 0.01, 2);
        double[] at = [0.5, 1.23, 2.4];
        foreach (var t in at) Signals.Mix(s, Rate, t, Signals.Blip(Rate, 0.15, 900, 0.3));
        var found = Analysis.Onsets(s, Rate, minRiseDb: 6);
        Assert.Equal(at.Length, found.Count);
        for (int i = 0; i < at.Length; i++) Assert.InRange(found[i] / (double)Rate - at[i], -0.003, 0.003);

        Assert.Empty(Analysis.Onsets(Signals.Noise(Rate, 3, 0.1, 3), Rate, minRiseDb: 6));
        Assert.Empty(Analysis.Onsets(Signals.Sine(Rate, 3, 300, 0.3), Rate, minRiseDb: 6)); // starts at once, then steady
    }

    [Fact]
    public void A_burst_only_a_little_louder_than_the_bed_is_not_an_onset_of_6_db()
    {
        var s = Signals.Noise(Rate, 2, 0.1, 4);
        Signals.Mix(s, Rate, 1, Signals.Noise(Rate, 0.2, 0.05, 5)); // about +1 dB
        Assert.Empty(Analysis.Onsets(s, Rate, minRiseDb: 6));
        Assert.Single(Analysis.Onsets(s, Rate, minRiseDb: 0.5));
    }

    private static SoundEvent Event(double at, string clip, double length, bool loop = false) =>
        new(new DateTime(2030, 1, 1, 12, 0, 0).AddSeconds(at), clip, length, loop);

    /// <summary>Music 12 dB under the clips, starting 0.4 s into the recording; clips logged 0.9 s .. 2.5 s after it.</summary>
    private static (Recording Rec, List<SoundEvent> Log, double MusicLufs) Played(double late = 0, bool dropPush = false)
    {
        var music = Signals.Concat(Signals.Silence(Rate, 0.4), Signals.Sine(Rate, 3.6, 220, 0.1));
        List<SoundEvent> log = [Event(10, "BackgroundMusic", 80, loop: true), Event(10.9, "Pop", 0.12), Event(11.3, "Push", 0.25), Event(12.5, "Confetti", 1.2)];
        foreach (var e in log.Skip(1))
        {
            if (dropPush && e.Clip == "Push") continue;
            Signals.Mix(music, Rate, 0.4 + (e.Time - log[0].Time).TotalSeconds + late, Signals.Blip(Rate, e.Length, 1000, 0.4));
        }
        var alone = Signals.Sine(Rate, 3.6, 220, 0.1);
        return (Recording.FromSamples(Rate, music, music), log, Levels.IntegratedLoudness([alone, alone], Rate));
    }

    [Fact]
    public void Logged_clips_are_found_at_their_times_and_measured_against_the_music()
    {
        // the clips come 70 ms later than the music's start would say (their path is a little longer)
        var (rec, log, musicDb) = Played(late: 0.07);
        var timing = Analysis.FindClips(rec, log, ["Pop", "Push", "Confetti"], musicDb);
        Assert.InRange(timing.DelayMs, 65, 75);
        Assert.Equal(["Pop", "Push", "Confetti"], timing.Clips.Select(f => f.Clip));
        foreach (var f in timing.Clips)
        {
            Assert.InRange(f.OffMs!.Value, -3, 3);
            Assert.InRange(f.Found!.Value - f.Expected, 0.065, 0.075);
            Assert.InRange(f.AboveMusic, 7, 13.5); // a decaying 0.4 blip at 1 kHz over a 0.1 sine at 220 Hz, its loudest 50 ms
            Assert.InRange(f.LoudestLufs - f.LoudestRmsDb, 2.5, 4.5); // both channels (+3 dB), 1 kHz weighted about +0.7 dB
        }
        Assert.Equal(1.3, timing.Clips[0].Expected, 3);
    }

    [Fact]
    public void A_logged_clip_that_is_not_heard_or_heard_at_another_moment_is_reported()
    {
        var (rec, log, musicDb) = Played(dropPush: true);
        var timing = Analysis.FindClips(rec, log, ["Push", "Pop", "Confetti"], musicDb);
        var push = timing.Clips.Single(f => f.Clip == "Push");
        Assert.Null(push.Found);
        Assert.InRange(push.AboveMusic, -3, 3); // measured where it should have been: the music alone
        Assert.All(timing.Clips.Where(f => f.Clip != "Push"), f => Assert.NotNull(f.Found));

        // one clip 100 ms later than the others: heard, but not when the log says
        var (shifted, shiftedLog, _) = Played();
        var moved = shiftedLog.Select(e => e.Clip == "Push" ? e with { Time = e.Time.AddSeconds(-0.1) } : e).ToList();
        var late = Analysis.FindClips(shifted, moved, ["Pop", "Push", "Confetti"], musicDb).Clips.Single(f => f.Clip == "Push");
        Assert.Null(late.Found);
        Assert.InRange(late.OffMs!.Value, 95, 105);

        var silent = Analysis.FindClips(Recording.FromSamples(Rate, Signals.Silence(Rate, 1)), log, ["Pop"], musicDb).Clips.Single();
        Assert.Null(silent.Found);
        Assert.Equal(-200, silent.LoudestLufs);
    }

    /// <summary>
    /// A level's worth of moves (Pop, then Push 0.25 s later, a move every 0.58 s, then the clear) over
    /// music with notes of its own every 0.37 s, logged at 10 s and heard from 0.5 s on, or
    /// <paramref name="musicLate"/> later: the music's stream fills a frame after it starts, which on
    /// a busy machine can be a long frame. The clips are heard <paramref name="clipsLate"/> after their
    /// log lines, each a few milliseconds either side of that; those in <paramref name="dropped"/> never.
    /// </summary>
    private static (Recording Rec, List<SoundEvent> Log, double MusicLufs) Level(double musicLate, double clipsLate, params int[] dropped)
    {
        const double seconds = 6;
        var bed = Signals.Sine(Rate, seconds, 220, 0.08);
        for (double t = 0; t < seconds - 0.2; t += 0.37) Signals.Mix(bed, Rate, t, Signals.Blip(Rate, 0.2, 440, 0.12));
        double musicLufs = Levels.IntegratedLoudness([bed, bed], Rate);
        var s = Signals.Concat(Signals.Silence(Rate, 0.5 + musicLate), bed);
        List<SoundEvent> log = [Event(10, "BackgroundMusic", 80, loop: true)];
        for (int move = 0; move < 6; move++)
        {
            log.Add(Event(10.8 + 0.58 * move, "Pop", 0.12));
            log.Add(Event(11.05 + 0.58 * move, "Push", 0.25));
        }
        log.Add(Event(14.4, "Confetti", 1.2));
        var jitter = new Random(8);
        for (int i = 1; i < log.Count; i++)
        {
            if (dropped.Contains(i)) continue;
            var e = log[i];
            var clip = e.Clip == "Push" ? Signals.Blip(Rate, e.Length, 700, 0.4) : Signals.Blip(Rate, e.Length, 1000, 0.4);
            Signals.Mix(s, Rate, 0.5 + (e.Time - log[0].Time).TotalSeconds + clipsLate + (jitter.NextDouble() - 0.5) * 0.01, clip);
        }
        return (Recording.FromSamples(Rate, s, s), log, musicLufs);
    }

    [Theory]
    [InlineData(0.0, 0.0, 0.04)]
    [InlineData(0.0, 0.08, 0.04)] // the clips 80 ms late: the delay they share
    [InlineData(0.25, 0.0, 0.05)] // the music heard a long frame after its log line
    [InlineData(0.4, 0.08, 0.05)]
    public void Every_clip_is_heard_whatever_the_delay_they_share_and_however_late_the_music_starts(double musicLate, double clipsLate, double tolerance)
    {
        var (rec, log, musicLufs) = Level(musicLate, clipsLate);
        var timing = Analysis.FindClips(rec, log, ["Pop", "Push", "Confetti"], musicLufs, tolerance);
        Assert.Equal(13, timing.Clips.Count);
        Assert.InRange(timing.DelayMs, (clipsLate - musicLate) * 1000 - 10, (clipsLate - musicLate) * 1000 + 10);
        Assert.All(timing.Clips, f =>
        {
            Assert.True(f.Found != null, $"{f.Clip} at {f.Expected:0.000} s not heard ({f.OffMs} ms off)");
            Assert.InRange(f.OffMs!.Value, -10, 10);
            Assert.InRange(f.AboveMusic, 6, 20);
        });
    }

    /// <remarks>
    /// Moved by about half a move (0.29 s), every Pop lands 40 ms from the Push after it and every
    /// Push 40 ms from the next Pop: within 50 ms, so counting the clips that fit is not enough to
    /// tell that delay from the true one once a clip is missing.
    /// </remarks>
    [Theory]
    [InlineData(0.04, new[] { 3, 8 })]
    [InlineData(0.05, new[] { 3, 8 })]
    [InlineData(0.05, new[] { 5 })]
    [InlineData(0.05, new[] { 13 })] // the clear
    public void Clips_that_never_sound_are_not_heard_and_their_level_is_the_musics(double tolerance, int[] dropped)
    {
        var (rec, log, musicLufs) = Level(0.25, 0.0, dropped);
        var timing = Analysis.FindClips(rec, log, ["Pop", "Push", "Confetti"], musicLufs, tolerance);
        Assert.InRange(timing.DelayMs, -255, -245);
        for (int i = 0; i < timing.Clips.Count; i++)
        {
            var f = timing.Clips[i];
            if (dropped.Contains(i + 1))
            {
                // a note of the music may start near where it should have been, but is not as loud
                Assert.True(double.IsFinite(f.LoudestLufs) && double.IsFinite(f.AboveMusic), $"{f.LoudestLufs} LUFS");
                Assert.InRange(f.AboveMusic, -3, 5);
            }
            else
            {
                Assert.InRange(f.OffMs!.Value, -10, 10);
                Assert.InRange(f.AboveMusic, 6, 20);
            }
        }
    }

    [Fact]
    public void The_shared_delay_is_the_one_that_fits_closely_not_the_one_that_fits_loosely_more_often()
    {
        // (in ms) three moves, a Pop and a Push 250 ms later, the next Pop 330 ms after that; the first
        // Pop never heard, and two sounds that are not looked for (at 290 and after the last Push).
        // Moved by 290 ms every clip is within 40 ms of an onset: 6 of 6 within 50 ms, against 5 of 6
        // right on them at 0
        int[] log = [0, 250, 580, 830, 1160, 1410];
        int[] heard = [250, 290, 580, 830, 1160, 1410, 1740];
        Assert.Equal(0, Analysis.SharedDelay(log, heard, reach: 500, tolerance: 50));
        Assert.Equal(120, Analysis.SharedDelay(log, [.. log.Select(t => t + 120)], reach: 500, tolerance: 50));
        Assert.Equal(-30, Analysis.SharedDelay([1000], [970, 0], reach: 1000, tolerance: 50)); // not the music's start at 0
        Assert.Null(Analysis.SharedDelay([1000], [300, 1800], reach: 500, tolerance: 50));
    }

    [Fact]
    public void The_nearest_onset_is_taken_when_two_sounds_follow_closely()
    {
        var s = Signals.Noise(Rate, 2, 0.005, 6);
        Signals.Mix(s, Rate, 0.5, Signals.Blip(Rate, 0.12, 700, 0.3));
        Signals.Mix(s, Rate, 0.73, Signals.Blip(Rate, 0.25, 1300, 0.3));
        var onsets = Analysis.Onsets(s, Rate, 6, apart: 0.02);
        Assert.InRange(Analysis.Nearest(onsets, (int)(0.7 * Rate)) / (double)Rate, 0.727, 0.733);
        Assert.InRange(Analysis.Nearest(onsets, (int)(0.6 * Rate)) / (double)Rate, 0.497, 0.503);
        Assert.InRange(Analysis.Nearest(onsets, (int)(1.5 * Rate)) / (double)Rate, 0.727, 0.733); // the last, however far
        Assert.Equal(-1, Analysis.Nearest([], 100));
    }

    private static Recording Looped(int passes, Action<float[], int>? spoil = null)
    {
        var pass = Signals.Loop(Rate, 2.0);
        var s = Signals.Concat([Signals.Silence(Rate, 0.3), .. Enumerable.Repeat(pass, passes)]);
        spoil?.Invoke(s, (int)(0.3 * Rate) + pass.Length);
        return Recording.FromSamples(Rate, s, s);
    }

    [Fact]
    public void A_loop_that_runs_on_into_itself_joins_cleanly()
    {
        var j = Analysis.Join(Looped(2), 2.0)!;
        Assert.Equal(2.0, j.Period, 4);
        Assert.True(j.Clean, j.ToString());
        Assert.True(j.RepeatErrorDb < -60);
        Assert.True(j.JoinStep <= j.NearbyStep);
    }

    [Fact]
    public void A_click_or_a_gap_where_the_loop_joins_is_caught()
    {
        var click = Analysis.Join(Looped(2, (s, join) => s[join] += 0.3f), 2.0)!;
        Assert.False(click.Clean);
        Assert.True(click.JoinStep > click.NearbyStep);

        // 20 ms of silence at the join (an underrun): the second pass comes late
        var gap = Analysis.Join(Looped(2, (s, join) =>
        {
            int n = Rate / 50;
            Array.Copy(s, join, s, join + n, s.Length - join - n);
            Array.Clear(s, join, n);
        }), 2.0)!;
        Assert.False(gap.Clean);
        Assert.Equal(2.02, gap.Period, 3);

        Assert.Null(Analysis.Join(Looped(1), 2.0)); // never gets to the join
    }
}
