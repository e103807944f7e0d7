using System.Collections;
using System.Numerics;
using TubeSort.Game.Audio;
using TubeSort.Game.Flow;
using TubeSort.Game.Shop;
using TubeSort.Levels;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Input;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;

namespace TubeSort.Game.Board;

/// <summary>
/// The board: the tubes and balls of the level being played, the tap controller, the clear test and
/// undo. It lives inside each level template and is rebuilt with it.
/// </summary>
public sealed partial class StackController : Component
{
    /// <summary>One tube: its object, the balls in it (bottom first), its hover anchor and the balls it starts with.</summary>
    public sealed class StackClass
    {
        public GameObject? Stack;
        public Stack<GameObject> Tube = new();
        public GameObject? Top;
        public GameObject?[] Balls = new GameObject?[4];

        /// <summary>Pushes the ball onto this tube unless the reference is empty.</summary>
        public void Stackpush(GameObject? Balls)
        {
            if (Balls != null) Tube.Push(Balls);
        }

        /// <summary>Pops the top ball; the argument is not used.</summary>
        public void StackPop(Transform? obj) => Tube.Pop();
    }

    public StackClass[] stackClass = Array.Empty<StackClass>();
    public int TotalTubes;
    public int FilledTubes;
    public int TubeHeight = 4;
    private GameObject? TempBalls;
    public AudioSource? audioSource;
    public Stack<string> Undo = new();
    private PathClass? pathClass;
    public static StackController? instance => World.Active?.Instances.Get<StackController>();
    private UIManager? uIManager;
    private GameManager? gameManager;
    private TouchControll? touchControll;
    private TypeWriterEffect? typeWriterEffect;
    private ShopManager? shopManager;
    private MusicAndSound? musicAndSound;
    public GameObject? tempHead;
    public bool isTop;
    public bool isDraging;
    public int topId = -1;
    public Vector3 startTouch;
    public Vector3 swipeDelta;
    private Tween? t;
    private bool SkipCondition;
    private bool topComplete;
    private bool HasErrored { get; set; }
    private int to;
    private int from;
    public bool IsUndoCompleted;

    /// <summary>Ball flights that have not settled yet; an undo waits for them.</summary>
    internal int FlightsInProgress;

    protected override void OnCloned()
    {
        Undo = new Stack<string>();
        topId = -1;
    }

    protected override void Awake() => Instance.Claim(this);

    protected override void OnEnable() => World.Gestures.Subscribe(On_Swipe);
    protected override void OnDisable() => World.Gestures.Unsubscribe(On_Swipe);

    protected override void OnDestroy()
    {
        World.Gestures.Unsubscribe(On_Swipe);
        Instance.Release(this);
    }

    protected override void Start()
    {
        uIManager = UIManager.instance;
        gameManager = GameManager.instance;
        touchControll = TouchControll.instance;
        typeWriterEffect = TypeWriterEffect.instance;
        shopManager = ShopManager.instance;
        musicAndSound = MusicAndSound.instance;

        audioSource = GameObject.GetComponent<AudioSource>();
        if (audioSource != null) audioSource.Volume = 0.6f;

        pathClass = PathClass.instance;

        // the balls below are made from the templates, so they show the skin chosen in the shop
        if (shopManager != null && IsAlive(shopManager)) shopManager.UpdateSprite(shopManager.GetCH());

        if (TubeHeight <= 0) return;
        for (int i = 0; i < stackClass.Length; i++)
        {
            var tube = stackClass[i];
            for (int k = 0; k < TubeHeight; k++)
            {
                if (k >= tube.Balls.Length || tube.Balls[k] is not { } template) continue;
                var slot = tube.Stack!.Transform.GetChild(k);
                TempBalls = World.Instantiate(template, slot.Position, 0f);
                TempBalls.Transform.SetParent(slot);
                TempBalls.Transform.LocalScale = slot.LocalScale;
                tube.Stackpush(TempBalls);
            }
        }
    }

    // ---- sounds -------------------------------------------------------------------------

    private void Play(Func<MusicAndSound, AudioClip?> clip)
    {
        if (musicAndSound != null && musicAndSound.isSound == 1 && audioSource != null)
            audioSource.PlayOneShot(clip(musicAndSound));
    }

    // ---- hit test ---------------------------------------------------------------------

    /// <summary>The object under the pointer: a 2D cast along the camera ray's x and y.</summary>
    internal static Hit2D? HitTest(World world)
    {
        var cam = world.MainCamera;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(world.Input.Position);
        return world.Physics2D.Raycast(new Vector2(ray.Origin.X, ray.Origin.Y), new Vector2(ray.Direction.X, ray.Direction.Y));
    }

    private static Vector3 Screen3(Vector2 p) => new(p.X, p.Y, 0f);

    private GameObject TopBall(int tube) => stackClass[tube].Tube.Peek();

    private GameObject LiftedBall(int tube) => stackClass[tube].Top!.Transform.GetChild(0).GameObject;

    private Tween Slide(GameObject ball) => ball.Transform.TweenLocalPosition(Vector3.Zero, 0.15f);

    private void Reparent(GameObject ball, Transform to) => ball.Transform.SetParent(to);

    private Transform SlotFor(int tube) => stackClass[tube].Stack!.Transform.GetChild(stackClass[tube].Tube.Count - 1);

    // ---- per frame: press, release, swipe tracking -------------------------------------

    protected override void Update()
    {
        if (!HasErrored)
        {
            try { Press(); }
            catch (Exception e) { Recover(e); }
        }
        Release();
        SwipeTracking();
    }

    private void Press()
    {
        if (!Input.Down || pathClass == null || !pathClass.IsActionComplete || IsPointerOverUIObject()) return;
        var hit = HitTest(World);
        isDraging = true;
        startTouch = Screen3(Input.Position);
        if (hit is not { } h) return;
        for (int T = 0; T < stackClass.Length; T++)
        {
            if (stackClass[T].Stack?.Name != h.GameObject.Name) continue;
            if (isTop)
            {
                int S = topId;
                if (T == S) continue;
                SkipCondition = true;
                var target = stackClass[T];
                bool allowed = target.Tube.Count == 0
                    || (LiftedBall(S).Tag == target.Tube.Peek().Tag && target.Tube.Count < TubeHeight);
                if (allowed)
                {
                    stackClass[S].Tube.Pop();
                    target.Tube.Push(LiftedBall(S));
                    tempHead = target.Tube.Peek();
                    Reparent(tempHead, target.Top!.Transform);
                    StartRoutine(pathClass!.Move(tempHead, stackClass[S].Top!.Transform.LocalPosition, Vector3.Zero, 0.15f, PathType.CatmullRom, T));
                    Undo.Push(S + " " + T);
                    isTop = false;
                    topId = -1;
                    Play(m => m.Push);
                }
                else
                {
                    tempHead = TopBall(S);
                    Reparent(tempHead, SlotFor(S));
                    Slide(tempHead);
                    tempHead = TopBall(T);
                    Reparent(tempHead, target.Top!.Transform);
                    Slide(tempHead);
                    isTop = true;
                    topId = T;
                    topComplete = true;
                    Play(m => m.Failed);
                }
            }
            else
            {
                if (stackClass[T].Tube.Count == 0) continue;
                tempHead = TopBall(T);
                Reparent(tempHead, stackClass[T].Top!.Transform);
                t = Slide(tempHead);
                pathClass!.IsActionComplete = false;
                t.OnComplete(OnCompleteTween);
                isTop = true;
                topComplete = false;
                topId = T;
                Play(m => m.Pop);
                StartNotificationSetUpOnce();
            }
        }
    }

    private void Release()
    {
        if (Input.Up && topComplete)
        {
            var hit = HitTest(World);
            if (hit is { } h && !SkipCondition)
            {
                for (int T = 0; T < stackClass.Length; T++)
                {
                    if (stackClass[T].Stack?.Name != h.GameObject.Name || !isTop || T != topId) continue;
                    tempHead = TopBall(T);
                    Reparent(tempHead, SlotFor(T));
                    t = Slide(tempHead);
                    if (pathClass != null) pathClass.IsActionComplete = false;
                    t.OnComplete(OnCompleteTween);
                    isTop = false;
                    topId = -1;
                    Play(m => m.Pop);
                }
            }
            SkipCondition = false;
        }
        else if (Input.Up)
        {
            topComplete = true;
        }
    }

    private void SwipeTracking()
    {
        if (isDraging)
        {
            if (Input.Held) swipeDelta = Screen3(Input.Position) - startTouch;
        }
        else if (Input.Up)
        {
            isDraging = false;
            Reset();
        }
    }

    /// <summary>Puts the selected tube's top ball back at its anchor after a failed press.</summary>
    private void Recover(Exception fault)
    {
        HasErrored = true;
        HasErrored = !RecoverSelection(fault, "board");
    }

    /// <summary>
    /// After a failed press or drag: the selected tube's top ball goes back to its anchor (true: input
    /// goes on). With the selected tube empty, the newest record's source tube gets the ball back if it
    /// is empty, the selection is cleared, and the failed controller stays off (false). With nothing
    /// selected there is nothing to put back (true). The log gets "Exception" and, on the next line, the
    /// fault with its stack, after <paramref name="where"/>.
    /// </summary>
    internal bool RecoverSelection(Exception fault, string where)
    {
        int S = topId;
        if (S >= 0 && S < stackClass.Length && stackClass[S].Tube.Count > 0)
        {
            tempHead = TopBall(S);
            Reparent(tempHead, SlotFor(S));
            Reparent(tempHead, stackClass[S].Top!.Transform);
            Slide(tempHead);
            LogFault(fault, where);
            return true;
        }
        LogFault(fault, where);
        bool selected = S >= 0 && S < stackClass.Length;
        if (selected && Undo.Count > 0 && int.TryParse(Undo.Peek().Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)[0], out int first)
            && first >= 0 && first < stackClass.Length && stackClass[first].Tube.Count == 0 && tempHead != null)
            stackClass[first].Tube.Push(tempHead);
        topId = -1;
        isTop = false;
        return !selected;
    }

    private void LogFault(Exception fault, string where)
    {
        Log.Write("Exception");
        Log.Write(where + ": " + fault);
    }

    private void OnCompleteTween()
    {
        if (pathClass != null) pathClass.IsActionComplete = true;
        // a ball lifted in mid-flight has now settled after all: the clear test its flight skipped
        if (ClearTestPending && !isTop)
        {
            ClearTestPending = false;
            IsLevelClear(TotalTubes, FilledTubes);
        }
    }

    /// <summary>A flight ended with its ball lifted again; the clear test waits for that ball to settle.</summary>
    internal bool ClearTestPending;

    private bool IsPointerOverUIObject() => UiPointer.IsOverUi(World, Input.Position);

    private void On_Swipe(SwipeInfo gesture)
    {
        if (swipeDelta.Length() > 10f)
        {
            startTouch = Screen3(Input.Position);
            if (touchControll != null) touchControll.isClickedContine = true;
        }
    }

    private void Reset()
    {
        startTouch = Vector3.Zero;
        swipeDelta = Vector3.Zero;
        isDraging = false;
    }

    // ---- read-only views for the screens and tests -------------------------------------

    /// <summary>Whether a press would be taken now (no lift, drop-back or final slide running).</summary>
    public bool AcceptsPresses => pathClass?.IsActionComplete ?? false;
}
