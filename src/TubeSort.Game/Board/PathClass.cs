using System.Collections;
using System.Numerics;
using TubeSort.Game.Flow;
using TubeSort.Levels;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;

namespace TubeSort.Game.Board;

/// <summary>
/// Flies a ball that changes tube: an arc to the target tube's anchor, a slide into its slot, a small
/// bounce; then the clear test, and input and undo open again.
/// </summary>
public sealed class PathClass : Component
{
    public Tween? t;
    public bool IsActionComplete = true;
    private Vector3[] pathVal = new Vector3[3];
    private StackController? stackController;
    public static PathClass? instance => World.Active?.Instances.Get<PathClass>();

    protected override void OnCloned()
    {
        pathVal = new Vector3[3];
        IsActionComplete = true;
    }

    protected override void Awake()
    {
        Instance.Claim(this);
        stackController = GameObject.GetComponent<StackController>();
    }

    protected override void OnDestroy() => Instance.Release(this);

    /// <summary>The path flight; <paramref name="Ball"/> is already a child of tube <paramref name="i"/>'s anchor.</summary>
    public IEnumerator Move(GameObject Ball, Vector3 CurrentPos, Vector3 TopPos, float Time, PathType pathType, int i)
    {
        var board = stackController;
        if (board != null) board.FlightsInProgress++;
        pathVal[0] = new Vector3(CurrentPos.X, 1f, 0f);
        pathVal[1] = TopPos;
        t = Ball.Transform.TweenLocalPath(pathVal, Time, pathType, 10);
        yield return t;
        StartRoutine(MoveToDestination(Ball, i));
    }

    /// <summary>The slide into the slot and the bounce, then the clear test.</summary>
    public IEnumerator MoveToDestination(GameObject tempHead, int i)
    {
        IsActionComplete = false;
        var board = StackController.instance ?? stackController!;
        var tube = board.stackClass[i];
        // a press during the path flight may have lifted this very ball: then it stays lifted
        bool liftedMeanwhile = board.isTop && board.topId == i && tube.Tube.Count > 0 && tube.Tube.Peek() == tempHead;
        int depth = DepthOf(tube, tempHead);
        if (!liftedMeanwhile && depth >= 0)
        {
            // its own slot: its depth in the tube (another ball may have been pushed on top meanwhile)
            tempHead.Transform.SetParent(tube.Stack!.Transform.GetChild(depth));
            t = tempHead.Transform.TweenLocalPosition(Vector3.Zero, 0.15f);
            yield return t;
            tempHead.Transform.PunchLocalPosition(new Vector3(0f, 0.1f, 0f), 0.1f, 3, 0.5f);
        }
        if (stackController != null)
        {
            stackController.FlightsInProgress--;
            stackController.ClearTestPending = liftedMeanwhile;
        }
        stackController?.IsLevelClear(stackController.TotalTubes, stackController.FilledTubes);
        IsActionComplete = true;
        if (stackController != null) stackController.IsUndoCompleted = true;
    }

    /// <summary>The ball's index from the bottom of the tube, or -1 when it is not in it.</summary>
    private static int DepthOf(StackController.StackClass tube, GameObject ball)
    {
        int fromTop = 0;
        foreach (var b in tube.Tube)
        {
            if (b == ball) return tube.Tube.Count - 1 - fromTop;
            fromTop++;
        }
        return -1;
    }
}
