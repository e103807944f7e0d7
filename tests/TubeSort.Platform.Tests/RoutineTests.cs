/*
 * Checks how routines and scheduled calls move with the game clock. Owner writes a line to Steps
 * at each point it reaches, and a test starts it, advances the world and compares the list, so
 * both order and time are covered. Frames last 1/60 s, so a wait ends on the first frame at or
 * past its time, and the expected times are rounded from that.
 */
using System.Collections;
using System.Numerics;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Routines;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

public class RoutineTests
{
    private sealed class Owner : Component
    {
        /// <summary>
        /// Not readonly, because the copy test gives the copied component a list of its own.
        /// </summary>
        public List<string> Steps = new();

        public IEnumerator Timed()
        {
            Steps.Add($"begin@{World.Clock.FrameCount}");
            yield return new WaitSeconds(0.5f);
            Steps.Add($"half@{World.Clock.Now:0.00}");
            yield return null;
            Steps.Add("frame");
            // Yielding an enumerator runs it to its end, its own wait included, before Timed goes
            // on.
            yield return Nested();
            Steps.Add("after-nested");
            // Child runs as a separate routine. Yielding what StartRoutine returned makes Timed
            // wait until Child has finished.
            var other = StartRoutine(Child());
            yield return other;
            Steps.Add("after-child");
        }

        private IEnumerator Nested() { Steps.Add("nested"); yield return new WaitSeconds(0.1f); }
        private IEnumerator Child() { yield return new WaitSeconds(0.2f); Steps.Add("child"); }

        /// <summary>
        /// Has no end of its own, so only the loss of its owner can stop it.
        /// </summary>
        public IEnumerator Forever() { while (true) { Steps.Add("tick"); yield return null; } }

        public IEnumerator EndOfFrame()
        {
            yield return WaitEndOfFrame.Instance;
            Steps.Add($"eof-drawn={World.Drawing.FramesDrawn}");
        }

        /// <summary>
        /// Invoke reaches Later and Other by name, so the compiler will not notice if a rename
        /// misses the strings in the tests.
        /// </summary>
        public void Later() => Steps.Add($"later@{World.Clock.Now:0.00}");
        public void Other() => Steps.Add($"other@{World.Clock.Now:0.00}");
    }

    [Fact]
    public void Waits_resume_in_order_and_a_routine_can_start_another()
    {
        using var h = new Headless();
        var o = h.World.CreateObject("o").AddComponent<Owner>();
        h.Frames();
        o.StartRoutine("Timed");
        // The routine runs up to its first yield inside StartRoutine, with no further frame
        // needed.
        Assert.Equal(new[] { "begin@1" }, o.Steps);
        h.Advance(2f);
        // The start is at frame 1, about 0.017 s. Adding 0.5 s gives 0.517 s at frame 31, printed
        // as 0.52.
        Assert.Equal(new[] { "begin@1", "half@0.52", "frame", "nested", "after-nested", "child", "after-child" }, o.Steps);
    }

    [Fact]
    public void Routines_and_scheduled_calls_stop_with_their_owner()
    {
        using var h = new Headless();
        var o = h.World.CreateObject("o").AddComponent<Owner>();
        o.StartRoutine(o.Forever());
        o.Invoke("Later", 1f);
        // Three frames are about 0.05 s, so the call due at 1 s is still waiting when its owner is
        // destroyed.
        h.Frames(3);
        int ticks = o.Steps.Count;
        h.World.Destroy(o.GameObject);
        h.Advance(2f);
        Assert.Equal(ticks, o.Steps.Count);
        Assert.DoesNotContain(o.Steps, s => s.StartsWith("later"));
        // The routine is removed from the world's list, not merely left idle in it.
        Assert.Equal(0, h.World.Routines.Count);
    }

    [Fact]
    public void Scheduled_call_runs_once_after_the_delay()
    {
        using var h = new Headless();
        var o = h.World.CreateObject("o").AddComponent<Owner>();
        o.Invoke("Later", 2f);
        h.Advance(1.9f);
        Assert.Empty(o.Steps);
        // Brings the clock to 2.9 s, past the due time of 2 s.
        h.Advance(1f);
        Assert.Equal(new[] { "later@2.00" }, o.Steps);
    }

    [Fact]
    public void Scheduled_calls_due_together_fire_in_order_of_time_and_a_repeated_name_fires_each_time()
    {
        using var h = new Headless();
        var o = h.World.CreateObject("o").AddComponent<Owner>();
        o.Invoke("Other", 0.05f);
        o.Invoke("Later", 0.03f);
        o.Invoke("Later", 0.05f); // same time as Other, scheduled after it
        h.Advance(0.1f);
        // 0.03 s is reached at frame 2 (0.033 s) and 0.05 s at frame 3. The two calls due at 0.05
        // s keep the order in which they were scheduled.
        Assert.Equal(new[] { "later@0.03", "other@0.05", "later@0.05" }, o.Steps);
        o.Steps.Clear();
        o.Invoke("Later", 1f);
        h.Advance(1.5f);
        o.Invoke("Later", 1f);
        h.Advance(1.5f);
        Assert.Equal(2, o.Steps.Count(s => s.StartsWith("later@")));
    }

    [Fact]
    public void A_copy_of_a_component_calls_its_own_method_by_name()
    {
        using var h = new Headless();
        var original = h.World.CreateObject("o");
        var o = original.AddComponent<Owner>();
        o.Invoke("Later", 0.5f); // binds the call to the original
        var copy = h.World.Instantiate(original, Vector3.Zero).GetComponent<Owner>()!;
        // If the copy shared the original's list, the counts below could not tell whose method
        // ran.
        copy.Steps = new List<string>();
        copy.Invoke("Later", 0.5f);
        h.Advance(1f);
        Assert.Single(o.Steps);
        Assert.Single(copy.Steps);
    }

    [Fact]
    public void Waiting_for_a_tween_resumes_when_it_completes()
    {
        using var h = new Headless();
        var o = h.World.CreateObject("o").AddComponent<Owner>();
        var ball = h.World.CreateObject("ball");
        double doneAt = -1;
        IEnumerator Body()
        {
            var t = ball.Transform.TweenLocalPosition(new Vector3(1, 0, 0), 0.15f);
            yield return t;
            doneAt = h.World.Clock.Now;
        }
        o.StartRoutine(Body());
        h.Advance(0.5f);
        // 0.15 s is nine frames. Resuming one frame late would give 0.167 and fail at three
        // decimals.
        Assert.Equal(0.15, doneAt, 3);
    }
}
