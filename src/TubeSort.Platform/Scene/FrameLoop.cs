using TubeSort.Platform.Rendering;

namespace TubeSort.Platform.Scene;

/// <summary>
/// The order of one frame: clock advanced → input sampled (swipe events delivered) → scene loads
/// progressed → pending starts → focus (keys and controller on the interface) → pump (service
/// callbacks, interface input) → per-frame handlers →
/// timed routines resumed → tweens advanced → sounds updated → draw → end-of-frame waits resumed →
/// preferences saved if changed. Also says when the world next needs a frame.
/// </summary>
internal sealed class FrameLoop(World world)
{
    /// <summary>
    /// Real seconds until the world next needs a frame when nobody touches it: 0 while something
    /// animates (see <see cref="IsAnimating"/>); else the time until the next timed wait of a routine,
    /// scheduled call or delayed service callback; null when nothing waits on time at all.
    /// Waits on game time are converted with the clock's time scale (a stopped clock never wakes them).
    /// </summary>
    public double? NextWakeDelay
    {
        get
        {
            if (IsAnimating) return 0;
            double? next = null;
            void Take(double d) { d = Math.Max(0, d); if (next is not { } n || d < n) next = d; }
            if (world.Routines.NextWakeTime() is { } gameAt && world.Clock.TimeScale > 0f) Take((gameAt - world.Clock.Now) / world.Clock.TimeScale);
            if (world.Pump.NextDueTime is { } realAt) Take(realAt - world.Clock.UnscaledNow);
            return next;
        }
    }

    /// <summary>
    /// True when the next frame will look different without any input: a tween runs, particles fly,
    /// a scene loads, a component is about to start, or the last frame's picture differed from the
    /// one before (a component that moves things in its per-frame handler).
    /// </summary>
    public bool IsAnimating
    {
        get
        {
            if (world.Tweens.ActiveCount > 0 || world.Scenes.IsLoading || world.Lifecycle.HasPendingStarts) return true;
            if (world.Backend.Renderer != null && !world.Drawing.List.Unchanged) return true;
            foreach (var c in world.Lifecycle.LiveComponents)
                if (c is ParticleBurst { IsPlaying: true } p && p.IsActiveAndEnabled) return true;
            return false;
        }
    }

    /// <summary>Runs one frame of <paramref name="delta"/> real seconds.</summary>
    public void Step(float delta)
    {
        world.Clock.Advance(delta);
        world.Input.Sample(world.Backend.Input);
        world.Scenes.Progress();
        world.Lifecycle.RunStarts();
        world.Focus.Tick();
        world.Pump.Run();
        world.Lifecycle.RunUpdates();
        world.Routines.ResumeTimed();
        world.Tweens.Advance(world.Clock.DeltaTime);
        world.Audio.Update();
        world.Drawing.Render();
        world.Routines.ResumeEndOfFrame();
        world.Prefs.SaveIfChanged();
    }
}
