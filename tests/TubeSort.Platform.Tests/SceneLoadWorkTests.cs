/*
 * Checks how a scene loads in the background: worker steps and frame steps add to the progress by
 * weight, and the new scene replaces the old one only when they are over. Load registers a scene
 * whose builder creates an object named "built", so finding that object shows that the swap has
 * happened. Lockstep makes frames wait for workers, which keeps the results independent of the
 * machine's speed. The last test checks routine timing inside a frame handler.
 */
using System.Collections;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Routines;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tests;

public class SceneLoadWorkTests
{
    /// <summary>
    /// The caller must dispose the returned Headless, since it has to outlive this method for the
    /// load to run.
    /// </summary>
    private static (Headless H, SceneLoadOperation Op) Load(SceneLoadWork work)
    {
        var h = new Headless();
        h.World.Scenes.Register("next", w => w.CreateObject("built"), _ => work);
        return (h, h.World.Scenes.LoadAsync("next"));
    }

    [Fact]
    public void Progress_is_the_weight_done_and_the_scene_swaps_in_a_frame_after_the_work()
    {
        // Holds the worker step until the test opens it, so the progress before that point does
        // not depend on timing.
        var gate = new ManualResetEventSlim();
        int slices = 0;
        var work = new SceneLoadWork { FrameBudgetMs = 0 }
            .OnWorker("slow", 1, () => gate.Wait())
            .OnFrames("four slices", 3, () => ++slices / 4f);
        var (h, op) = Load(work);
        using (h)
        {
            var seen = new List<float>();
            for (int i = 0; i < 6; i++) { h.Frames(); seen.Add(op.Progress); }
            // The steps fill only the first 0.9 of the progress. With weights 1 and 3, the
            // finished slices give 0.9 * 3 / 4 = 0.675.
            Assert.Equal(0.9f * 3 / 4, seen[^1], 4); // the slices are done, the worker is not
            // Equal to its own sorted copy, so the progress never went back.
            Assert.Equal(seen.OrderBy(p => p), seen);
            Assert.Null(h.World.Find("built"));
            gate.Set();
            work.Lockstep = true; // the frames now wait for the worker, however busy the machine
            h.Frames();
            Assert.True(op.Progress >= 0.9f);
            Assert.False(op.IsDone); // shown whole for one frame
            h.Frames();
            Assert.True(op.IsDone);
            Assert.Equal(1f, op.Progress);
            Assert.NotNull(h.World.Find("built"));
        }
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_load_still_finishes()
    {
        var work = new SceneLoadWork { Lockstep = true }
            .OnWorker("paint", 1, () => throw new InvalidOperationException("no paint"))
            .OnFrames("upload", 1, () => throw new InvalidOperationException("no texture"));
        var (h, op) = Load(work);
        using (h)
        {
            // Both steps throw, yet the load must reach IsDone. A failed step counts as finished,
            // or the player would wait forever.
            h.RunUntil(() => op.IsDone, 5);
            Assert.Contains("load: paint failed: no paint", h.LogLines);
            Assert.Contains("load: upload failed: no texture", h.LogLines);
        }
    }

    [Fact]
    public void In_lockstep_each_frame_waits_for_the_next_worker_so_runs_take_the_same_frames()
    {
        long Frames()
        {
            var work = new SceneLoadWork { Lockstep = true };
            // Sleeps of 15, 12, 9, 6 and 3 ms make the later workers the quicker ones, so an order
            // set by finishing time would show. ms is declared inside the loop so that each lambda
            // keeps its own value.
            for (int i = 0; i < 5; i++) { int ms = (5 - i) * 3; work.OnWorker("w" + i, 1, () => Thread.Sleep(ms)); }
            var (h, op) = Load(work);
            using (h)
            {
                var seen = new List<float>();
                while (!op.IsDone) { h.Frames(); seen.Add(op.Progress); }
                // Five equal weights share 0.9, so each frame adds 0.18, and the swap brings it to
                // 1. Rounding removes float error.
                Assert.Equal(new[] { 0.18f, 0.36f, 0.54f, 0.72f, 0.9f, 1f }, seen.Select(p => MathF.Round(p, 2)));
                return h.World.Clock.FrameCount;
            }
        }
        Assert.Equal(Frames(), Frames());
    }

    [Fact]
    public void A_held_load_stops_part_way_and_never_swaps_in()
    {
        var work = new SceneLoadWork { Hold = true, HoldAt = 0.5f, Lockstep = true }
            .OnWorker("a", 1, () => { }).OnWorker("b", 1, () => { }).OnWorker("c", 1, () => { });
        var (h, op) = Load(work);
        using (h)
        {
            h.Frames(30);
            // Held at half of the work: 0.9 * 0.5 = 0.45. The three equal steps end at thirds, so
            // the stop falls inside a step and not at the end of one.
            Assert.Equal(0.45f, op.Progress, 4);
            Assert.False(op.IsDone);
            Assert.Null(h.World.Find("built"));
        }
    }

    [Fact]
    public void A_scene_without_load_work_swaps_in_at_the_next_frame()
    {
        using var h = new Headless();
        h.World.Scenes.Register("plain", w => w.CreateObject("plain-root"));
        var op = h.World.Scenes.LoadAsync("plain");
        // LoadAsync does not swap in the scene itself, even with no work to wait for.
        Assert.False(op.IsDone);
        h.Frames();
        Assert.True(op.IsDone);
        Assert.NotNull(h.World.Find("plain-root"));
    }

    private sealed class Starter : Component
    {
        public List<long> Resumed = new();
        private bool _started;

        protected internal override void Update()
        {
            // Update runs each frame, and without this check each one would start another routine.
            if (_started) return;
            _started = true;
            StartRoutine(Body());
        }

        private IEnumerator Body()
        {
            Resumed.Add(World.Clock.FrameCount);
            yield return null;
            Resumed.Add(World.Clock.FrameCount);
            yield return WaitFrame.Instance;
            Resumed.Add(World.Clock.FrameCount);
        }
    }

    [Fact]
    public void A_routine_started_in_a_frame_handler_waits_for_the_next_frame_before_going_on()
    {
        using var h = new Headless();
        var s = h.World.CreateObject("s").AddComponent<Starter>();
        h.Frames(4);
        // The body starts inside Update on frame 1. If the first yield resumed in that same frame,
        // 1 would appear twice. Both null and WaitFrame wait one frame, and the fourth frame adds
        // nothing because the body has ended.
        Assert.Equal(new long[] { 1, 2, 3 }, s.Resumed);
    }
}
