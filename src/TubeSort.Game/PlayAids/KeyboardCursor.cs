using System.Numerics;
using TubeSort.Game.Art;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.Screens;
using TubeSort.Levels;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.PlayAids;

/// <summary>
/// Keyboard and controller play. Left/Right (Up/Down between rows) move a cursor over the tubes in
/// reading order; Space, Enter or the controller's A tap the tube under it; 1..9 and 0 tap tubes 1..10
/// directly; B undoes; H asks for a hint; Start opens or closes the menu. A tap is delivered as a
/// pointer tap at the tube (the board's own press rules decide what it does). The cursor shows once a
/// key or button is used and hides again when the mouse is pressed.
/// </summary>
public sealed class KeyboardCursor : Component
{
    public static KeyboardCursor? instance => World.Active?.Instances.Get<KeyboardCursor>();

    private static readonly Key[] Digits = { Key.D1, Key.D2, Key.D3, Key.D4, Key.D5, Key.D6, Key.D7, Key.D8, Key.D9, Key.D0 };

    private StackController? _board;
    private int[] _order = Array.Empty<int>();   // tube indices in reading order
    private int[] _row = Array.Empty<int>();     // row of each reading position
    private int _at;                              // reading position of the cursor
    private readonly Queue<int> _taps = new();    // tubes waiting to be tapped
    private int _ownTaps;                         // taps handed to the pointer, not yet seen going down
    private double _waitingSince;
    private GameObject? _mark;

    /// <summary>The cursor is on screen.</summary>
    public bool Visible { get; private set; }

    /// <summary>The tube under the cursor.</summary>
    public int Tube => _at < _order.Length ? _order[_at] : -1;

    /// <summary>Tube indices in reading order (rows from the top, each from the left).</summary>
    public IReadOnlyList<int> ReadingOrder => _order;

    protected override void Awake() => Instance.Claim(this);
    protected override void OnDestroy() => Instance.Release(this);

    protected override void Update()
    {
        try { Handle(); }
        catch (Exception e)
        {
            // keyboard play is an extra: a fault here must never stop the game
            Log.Write("keyboard: " + e.Message);
            _taps.Clear();
            Hide();
        }
    }

    private void Handle()
    {
        var board = StackController.instance is { } b && IsAlive(b) ? b : null;
        if (board != _board) NewBoard(board);

        // a real press of the mouse puts the cursor away
        if (Input.Down)
        {
            if (_ownTaps > 0) _ownTaps--;
            else Hide();
        }
        else if (!Input.TapPending) _ownTaps = 0; // a tap swallowed by a blocking layer never went down

        var ui = UIManager.instance;
        if (ui != null && Input.PadPressed(PadButton.Start) && ui.InGame_Screen is { ActiveInHierarchy: true })
        {
            if (ui.InGame_Menu is { ActiveInHierarchy: true }) SceneWiring.instance?.CloseMenu();
            else if (PlayAssistant.Playing()) SceneWiring.instance?.OpenMenu();
        }
        if (ui?.NextButoon is { ActiveInHierarchy: true } && (Input.KeyPressed(Key.Enter) || Input.KeyPressed(Key.Space) || Input.PadPressed(PadButton.A)))
        {
            UiKit.ClickSound();
            SceneWiring.instance?.Next();
            return;
        }

        if (board == null || !PlayAssistant.Playing()) { Deliver(board); Draw(board); return; }
        if (Input.KeyPressed(Key.H)) PlayAssistant.instance?.HintButton();
        if (Input.PadPressed(PadButton.B)) { UiKit.ClickSound(); SceneWiring.instance?.Undo(); }

        if (Input.KeyPressed(Key.Left) || Input.PadPressed(PadButton.Left)) Step(-1);
        if (Input.KeyPressed(Key.Right) || Input.PadPressed(PadButton.Right)) Step(+1);
        if (Input.KeyPressed(Key.Up) || Input.PadPressed(PadButton.Up)) StepRow(-1);
        if (Input.KeyPressed(Key.Down) || Input.PadPressed(PadButton.Down)) StepRow(+1);
        if (Input.KeyPressed(Key.Space) || Input.KeyPressed(Key.Enter) || Input.PadPressed(PadButton.A))
        {
            if (Visible) Tap(Tube);
            else Show();
        }
        for (int d = 0; d < Digits.Length; d++)
            if (Input.KeyPressed(Digits[d]) && d < _order.Length)
            {
                _at = d;
                Show();
                Tap(_order[d]);
            }
        Deliver(board);
        Draw(board);
    }

    private void NewBoard(StackController? board)
    {
        _board = board;
        _taps.Clear();
        _mark = null;
        if (board == null) { _order = Array.Empty<int>(); _row = Array.Empty<int>(); return; }
        // rows: tubes whose bases stand at about the same height, from the top row down, each from the left
        var tubes = Enumerable.Range(0, board.stackClass.Length).Where(i => board.stackClass[i].Stack != null)
            .Select(i => (i, p: board.stackClass[i].Stack!.Transform.Position)).ToList();
        var rows = new List<List<(int i, Vector3 p)>>();
        foreach (var t in tubes.OrderByDescending(t => t.p.Y))
        {
            var row = rows.FirstOrDefault(r => MathF.Abs(r[0].p.Y - t.p.Y) < 0.5f);
            if (row == null) rows.Add(row = new List<(int, Vector3)>());
            row.Add(t);
        }
        var order = new List<int>();
        var rowOf = new List<int>();
        for (int r = 0; r < rows.Count; r++)
            foreach (var t in rows[r].OrderBy(t => t.p.X)) { order.Add(t.i); rowOf.Add(r); }
        _order = order.ToArray();
        _row = rowOf.ToArray();
        _at = Math.Min(_at, Math.Max(0, _order.Length - 1));
    }

    /// <summary>Puts the cursor on a reading position and shows it.</summary>
    public void MoveTo(int readingPosition)
    {
        if (_order.Length == 0) return;
        _at = Math.Clamp(readingPosition, 0, _order.Length - 1);
        Visible = true;
    }

    private void Show()
    {
        if (!Visible && _board is { isTop: true } b && Array.IndexOf(_order, b.topId) is >= 0 and var lifted) _at = lifted;
        Visible = true;
    }

    private void Hide()
    {
        Visible = false;
        if (_mark != null && !_mark.IsDestroyed) _mark.SetActive(false);
    }

    private void Step(int by)
    {
        if (_order.Length == 0) return;
        if (Visible) _at = (_at + by + _order.Length) % _order.Length;
        Show();
    }

    private void StepRow(int by)
    {
        if (_order.Length == 0) return;
        if (!Visible) { Show(); return; }
        int row = _row[_at] + by;
        var candidates = Enumerable.Range(0, _order.Length).Where(k => _row[k] == row).ToList();
        if (candidates.Count == 0) return;
        float x = X(_at);
        _at = candidates.OrderBy(k => MathF.Abs(X(k) - x)).First();
    }

    private float X(int k) => _board!.stackClass[_order[k]].Stack!.Transform.Position.X;

    private void Tap(int tube)
    {
        if (tube < 0 || _taps.Count >= 2) return;
        if (_taps.Count == 0) _waitingSince = Time.Now;
        _taps.Enqueue(tube);
    }

    /// <summary>Hands the next tap to the pointer once the board takes presses (a lift or drop-back may still run).</summary>
    private void Deliver(StackController? board)
    {
        if (_taps.Count == 0) return;
        if (board == null || !PlayAssistant.Playing() || Time.Now - _waitingSince > 1.0) { _taps.Clear(); return; }
        if (!board.AcceptsPresses || Input.TapPending || Input.Held) return;
        int tube = _taps.Dequeue();
        _waitingSince = Time.Now;
        var cam = World.MainCamera;
        if (cam == null || board.stackClass[tube].Stack is not { } stack) return;
        var point = stack.Transform.Position + new Vector3(0f, BoardGeometry.TubeBodyHeight(board.TubeHeight) / 2f, 0f);
        Input.QueueTap(cam.WorldToScreenPoint(point));
        _ownTaps++;
    }

    private void Draw(StackController? board)
    {
        // while the focus ring is on the top bar, the board's cursor steps aside
        bool onBar = World.Focus.RingVisible && World.Focus.ActiveScope?.GameObject == UIManager.instance?.InGame_Screen;
        if (board == null || !Visible || onBar || Tube < 0 || board.stackClass[Tube].Stack is not { } stack || !PlayAssistant.Playing())
        {
            if (_mark != null && !_mark.IsDestroyed) _mark.SetActive(false);
            return;
        }
        if (_mark == null || _mark.IsDestroyed)
        {
            // under the board's own object, so it goes with the board
            _mark = World.CreateObject("KeyCursor", board.GameObject.Transform);
            var r = _mark.AddComponent<SpriteRenderer>();
            r.Sprite = PlayArt.Cursor;
            r.SortOrder = 3;
        }
        _mark.SetActive(true);
        var sr = _mark.GetComponent<SpriteRenderer>()!;
        float top = BoardGeometry.TopAnchorY(board.TubeHeight) + BoardGeometry.BallDiameter / 2f;
        sr.Size = new Vector2(BoardGeometry.TubeWidth + 0.45f, top + 0.4f);
        sr.Color = PlayArt.CursorColour.WithAlpha(0.75f + 0.25f * MathF.Sin(Time.Time * 5f));
        _mark.Transform.Position = stack.Transform.Position + new Vector3(0f, top / 2f - 0.1f, 0f);
    }
}
