/*
 * Moves a lifted ball frame by frame while isClickedContine is set. Update calls Drag, which acts
 * on the tag of the object under the pointer, and a release can end in Place, which moves the ball
 * between Tube stacks, or SendBack, which returns it above its own tube. The selection (topId,
 * tempHead, isTop) is held by StackController, where a topId of -1 means no tube is selected. An
 * exception during a drag goes to Recover, which decides whether dragging may go on.
 */
using System.Numerics;
using TubeSort.Game.Audio;
using TubeSort.Game.Flow;
using TubeSort.Levels;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;

namespace TubeSort.Game.Board;

/// <summary>
/// Drags a lifted ball over the board: over a tube it hovers above that tube, over the main
/// background it follows the pointer; the release places it, sends it back, or drops it home.
/// </summary>
public sealed class TouchControll : Component
{
    /// <summary>
    /// Nothing in this class sets this to true; Drag clears it on release so that one release is
    /// handled once.
    /// </summary>
    public bool isClickedContine;
    private GameObject? Ball;
    private StackController? stackController;
    private PathClass? pathClass;
    private MusicAndSound? musicAndSound;
    private Tween? t;
    /// <summary>
    /// While true, Update skips dragging altogether; only Recover changes it.
    /// </summary>
    private bool HasErrored { get; set; }
    public static TouchControll? instance => World.Active?.Instances.Get<TouchControll>();
    private string lastTube = "BackGround";

    /// <summary>
    /// A clone must not start with the name of a tube hovered on the board it was copied from.
    /// </summary>
    protected override void OnCloned() => lastTube = "BackGround";

    protected override void Awake() => Instance.Claim(this);

    protected override void OnDestroy() => Instance.Release(this);

    protected override void Start()
    {
        stackController = StackController.instance;
        pathClass = PathClass.instance;
        musicAndSound = MusicAndSound.instance;
    }

    /// <summary>The tube hovered last while dragging on this board.</summary>
    public string LastTube => lastTube;

    /// <summary>
    /// Takes a selector rather than a clip, so the clip is read only after musicAndSound is known
    /// to exist.
    /// </summary>
    private void Play(Func<MusicAndSound, AudioClip?> clip)
    {
        if (musicAndSound != null && musicAndSound.isSound == 1 && stackController?.audioSource != null)
            stackController.audioSource.PlayOneShot(clip(musicAndSound));
    }

    protected override void Update()
    {
        if (HasErrored || !isClickedContine) return;
        try { Drag(); }
        catch (Exception e) { Recover(e); }
    }

    private void Drag()
    {
        var board = stackController!;
        var hit = StackController.HitTest(World);
        // Read again each frame because Place and SendBack reassign tempHead.
        Ball = StackController.instance?.tempHead;
        if (hit is not { } h || Ball == null) return;
        int S = board.topId;
        var obj = h.GameObject;

        if (obj.Tag == "BackGround" && S != -1 && !Input.Held && Input.Up)
        {
            isClickedContine = false;
            for (int k = 0; k < board.TotalTubes; k++)
                if (board.stackClass[k].Stack?.Name == lastTube) PlaceOrSendBack(board, k, recordUndo: true);
        }

        if (obj.Tag == "Tube" && S != -1)
        {
            if (Input.Held)
            {
                // Children count from 0 and the slots come first, so with a TubeHeight of 4 this
                // is the fifth child, above slots 0 to 3.
                Ball.Transform.TweenPosition(obj.Transform.GetChild(board.TubeHeight).Position, 0.15f);
                lastTube = obj.Name;
            }
            if (Input.Up)
            {
                isClickedContine = false;
                for (int k = 0; k < board.TotalTubes; k++)
                    if (board.stackClass[k].Stack?.Name == lastTube) PlaceOrSendBack(board, k, recordUndo: true);
            }
        }

        if (obj.Tag == "MainBackGround")
        {
            if (Input.Held && board.swipeDelta.Length() > 10f && S != -1)
            {
                var cam = World.MainCamera!;
                var p = cam.ScreenToWorldPoint(Input.Position);
                t = Ball.Transform.TweenPosition(new Vector3(p.X, p.Y, 0f), 0.15f, Ease.OutCirc);
            }
            if (Input.Up)
            {
                isClickedContine = false;
                S = board.topId;
                for (int k = 0; k < board.TotalTubes; k++)
                {
                    // With topId at -1 no index matches, so stackClass is never indexed with -1.
                    if (k != S) continue;
                    // The lifted ball still counts in its tube. With a TubeHeight of 4, a tube of
                    // 3 takes it back into itself, while a full one goes to SendBack.
                    if (board.stackClass[S].Tube.Count < board.TubeHeight) Place(board, S, recordUndo: false);
                    else
                    {
                        // The last follow tween may still be running and would compete with the
                        // tween that SendBack starts.
                        t?.Kill();
                        SendBack(board);
                    }
                }
            }
        }
    }

    /// <summary>
    /// An empty tube takes any ball; otherwise the tags must match and a slot must be free. At a
    /// TubeHeight of 4, a matching tube of 3 accepts and one of 4 refuses.
    /// </summary>
    private bool Allowed(StackController board, int T)
    {
        int S = board.topId;
        var target = board.stackClass[T].Tube;
        if (target.Count == 0) return true;
        var lifted = board.stackClass[S].Top!.Transform.GetChild(0).GameObject;
        return lifted.Tag == target.Peek().Tag && target.Count < board.TubeHeight;
    }

    private void PlaceOrSendBack(StackController board, int T, bool recordUndo)
    {
        if (board.topId == -1) return; // placed already by an earlier index of this scan
        if (Allowed(board, T)) Place(board, T, recordUndo);
        else SendBack(board);
    }

    private void Place(StackController board, int T, bool recordUndo)
    {
        int S = board.topId;
        var source = board.stackClass[S];
        var target = board.stackClass[T];
        var lifted = source.Top!.Transform.GetChild(0).GameObject;
        // Popping before pushing keeps the count right even when S and T are the same tube.
        source.Tube.Pop();
        target.Tube.Push(lifted);
        board.tempHead = target.Tube.Peek();
        board.tempHead.Transform.SetParent(target.Top!.Transform);
        StartRoutine(pathClass!.Move(board.tempHead, source.Top.Transform.LocalPosition, Vector3.Zero, 0.15f, PathType.CatmullRom, T));
        // Source then target, separated by a space: a move from tube 2 to tube 5 is stored as "2
        // 5".
        if (recordUndo) board.Undo.Push(S + " " + T);
        board.isTop = false;
        board.topId = -1;
        Play(m => m.Push);
    }

    /// <summary>
    /// Leaves topId and the Tube stack as they are, so the ball stays selected and another target
    /// can be tried.
    /// </summary>
    private void SendBack(StackController board)
    {
        int S = board.topId;
        var tube = board.stackClass[S];
        board.tempHead = tube.Tube.Peek();
        board.tempHead.Transform.SetParent(tube.Stack!.Transform.GetChild(tube.Tube.Count - 1));
        board.tempHead.Transform.SetParent(tube.Top!.Transform);
        board.tempHead.Transform.TweenLocalPosition(Vector3.Zero, 0.15f);
        Play(m => m.Failed);
    }

    /// <summary>The same recovery as the tap controller's, with this controller's own flag.</summary>
    private void Recover(Exception fault)
    {
        // Set before recovery is attempted, so dragging stays off if there is no controller or
        // RecoverSelection itself throws.
        HasErrored = true;
        if (stackController == null) { Log.Write("Exception"); Log.Write("drag: " + fault); return; }
        HasErrored = !stackController.RecoverSelection(fault, "drag");
    }
}
