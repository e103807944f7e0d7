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
    private static (Recording Rec, List<SoundEvent> Log, double MusicDb) Played(double late = 0, bool dropPush = false)
    {
        var music = Signals.Concat(Signals.Silence(Rate, 0.4), Signals.Sine(Rate, 3.6, 220, 0.1));
        List<SoundEvent> log = [Event(10, "BackgroundMusic", 80, loop: true), Event(10.9, "Pop", 0.12), Event(11.3, "Push", 0.25), Event(12.5, "Confetti", 1.2)];
        foreach (var e in log.Skip(1))
        {
            if (dropPush && e.Clip == "Push") continue;
            Signals.Mix(music, Rate, 0.4 + (e.Time - log[0].Time).TotalSeconds + late, Signals.Blip(Rate, e.Length, 1000, 0.4));
        }
        return (Recording.FromSamples(Rate, music, music), log, Levels.Db(0.1 / Math.Sqrt(2)));
    }

    [Fact]
    public void Logged_clips_are_found_at_their_times_and_measured_against_the_music()
    {
        var (rec, log, musicDb) = Played(late: 0.03);
        var found = Analysis.FindClips(rec, log, ["Pop", "Push", "Confetti"], musicDb);
        Assert.Equal(["Pop", "Push", "Confetti"], found.Select(f => f.Clip));
        foreach (var f in found)
        {
            Assert.InRange(f.LateMs!.Value, 25, 35); // heard 30 ms after the log says
            Assert.InRange(f.AboveMusicDb, 7, 12.5); // a decaying 0.4 blip over a 0.1 sine, its loudest 50 ms
        }
        Assert.Equal(1.3, found[0].Expected, 3);
    }

    [Fact]
    public void A_logged_clip_that_is_not_heard_or_heard_too_late_is_reported_missing()
    {
        var (rec, log, musicDb) = Played(dropPush: true);
        var found = Analysis.FindClips(rec, log, ["Push", "Pop"], musicDb);
        Assert.Null(found.Single(f => f.Clip == "Push").Found);
        Assert.NotNull(found.Single(f => f.Clip == "Pop").Found);

        var (lateRec, lateLog, _) = Played(late: 0.2);
        Assert.All(Analysis.FindClips(lateRec, lateLog, ["Pop", "Push", "Confetti"], musicDb, tolerance: 0.08), f => Assert.Null(f.Found));
        Assert.Empty(Analysis.FindClips(Recording.FromSamples(Rate, Signals.Silence(Rate, 1)), log, ["Pop"], musicDb));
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
