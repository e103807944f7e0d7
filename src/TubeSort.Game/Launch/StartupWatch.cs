using System.Collections;
using TubeSort.Game.Flow;
using TubeSort.Platform.Routines;
using TubeSort.Platform.Scene;

namespace TubeSort.Game.Launch;

/// <summary>
/// Watches the start-up: writes to the log when the first frame was drawn and when the start screen (or
/// the consent panel over it) first takes input, in seconds since the process started (when the host
/// gives that clock); then paints the later screens' art in the background, and removes itself.
/// </summary>
public sealed class StartupWatch : Component
{
    public Func<double>? SinceProcessStart;
    public bool PaintLaterArt;

    protected override void Start()
    {
        if (SinceProcessStart != null) StartRoutine(FirstFrame());
    }

    private IEnumerator FirstFrame()
    {
        yield return WaitEndOfFrame.Instance;
        Log.Write($"startup: first frame {(World.Backend.Renderer != null ? "drawn" : "run")} at {SinceProcessStart!():0.000} s");
    }

    private bool _seen;

    protected override void Update()
    {
        if (_seen) return;
        // the game scene is built at the start of a frame, so its managers have started by now
        var ui = UIManager.instance;
        if (ui == null || !IsAlive(ui)) return;
        bool ready = ui.Start_Screen is { ActiveInHierarchy: true } || World.Find("GDPRPanel") != null || ui.InGame_Screen is { ActiveInHierarchy: true };
        if (!ready) return;
        _seen = true;
        StartRoutine(Ready());
    }

    private IEnumerator Ready()
    {
        yield return WaitEndOfFrame.Instance; // once it has been drawn
        if (SinceProcessStart != null) Log.Write($"startup: start screen taking input at {SinceProcessStart():0.000} s");
        if (PaintLaterArt) GameLoad.PaintLaterArt();
        World.Destroy(GameObject);
    }
}
