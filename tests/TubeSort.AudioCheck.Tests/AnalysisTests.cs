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
        Assert.All(timing.Clips.Where(f => f.Clip != "Push"), f => Assert.NotNull(f.Found));

        // one clip 100 ms later than the others: heard, but not when the log says
        var (shifted, shiftedLog, _) = Played();
        var moved = shiftedLog.Select(e => e.Clip == "Push" ? e with { Time = e.Time.AddSeconds(-0.1) } : e).ToList();
        var late = Analysis.FindClips(shifted, moved, ["Pop", "Push", "Confetti"], musicDb).Clips.Single(f => f.Clip == "Push");
        Assert.Null(late.Found);
        Assert.InRange(late.OffMs!.Value, 95, 105);

        Assert.Empty(Analysis.FindClips(Recording.FromSamples(Rate, Signals.Silence(Rate, 1)), log, ["Pop"], musicDb).Clips);
    }

    [Fact]
    public void The_nearest_onset_is_taken_when_two_sounds_follow_closely()
    {
        var s = Signals.Noise(Rate, 2, 0.005, 6);
        Signals.Mix(s, Rate, 0.5, Signals.Blip(Rate, 0.12, 700, 0.3));
        Signals.Mix(s, Rate, 0.73, Signals.Blip(Rate, 0.25, 1300, 0.3));
        int near = Analysis.NearestOnset(s, Rate, (int)(0.7 * Rate), (int)(0.15 * Rate), 6);
        Assert.InRange(near / (double)Rate, 0.727, 0.733);
        Assert.Equal(-1, Analysis.NearestOnset(s, Rate, (int)(1.5 * Rate), (int)(0.15 * Rate), 6));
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
