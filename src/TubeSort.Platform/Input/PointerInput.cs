using System.Numerics;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Input;

/// <summary>One frame of input as a backend reports it. Positions are screen pixels, origin top-left, y down.</summary>
public readonly record struct InputSample(
    bool PointerDown,
    bool PointerHeld,
    bool PointerUp,
    Vector2 PointerPosition,
    float Wheel = 0f,
    IReadOnlyList<Key>? KeysPressed = null,
    bool Ctrl = false,
    IReadOnlyList<PadButton>? PadPressed = null,
    bool Shift = false,
    string? Typed = null);

public enum Key { Escape, Z, R, Enter, Space, Backspace, Up, Down, Left, Right, H, D0, D1, D2, D3, D4, D5, D6, D7, D8, D9, F12, Tab, V, Delete }

/// <summary>Buttons of the first game controller (face buttons by position: A below, B to the right).</summary>
public enum PadButton { Left, Right, Up, Down, A, B, Start }

public interface IInputBackend
{
    /// <summary>What happened since the previous call.</summary>
    InputSample Read();
}

/// <summary>
/// The primary pointer (left mouse button or first touch): went down / held / went up in this frame,
/// and its screen position; plus the wheel and the keys pressed this frame.
/// </summary>
public sealed class PointerInput
{
    private readonly World _world;
    private Vector2 _last;
    private IReadOnlyList<Key> _keys = Array.Empty<Key>();
    private IReadOnlyList<PadButton> _pad = Array.Empty<PadButton>();
    private readonly Queue<Vector2> _taps = new();
    private bool _tapDown;
    private Vector2 _tapAt;

    internal PointerInput(World world) => _world = world;

    public bool Down { get; private set; }
    public bool Held { get; private set; }
    public bool Up { get; private set; }
    public Vector2 Position { get; private set; }
    public float Wheel { get; private set; }
    public bool Ctrl { get; private set; }

    /// <summary>While an input-blocking layer (a modal dialog) owns the pointer this frame, game code sees nothing.</summary>
    public bool Blocked { get; private set; }

    public bool KeyPressed(Key k) => !Blocked && _keys.Contains(k) && !_usedKeys.Contains(k);
    public IReadOnlyList<Key> Keys => _keys;
    public bool Shift { get; private set; }

    /// <summary>The characters typed this frame, in order (text entry; empty while blocked).</summary>
    public string Typed { get; private set; } = "";

    /// <summary>A button of the first game controller went down in this frame.</summary>
    public bool PadPressed(PadButton b) => !Blocked && _pad.Contains(b) && !_usedPad.Contains(b);
    public IReadOnlyList<PadButton> Pad => _pad;

    // keys and buttons the focus has acted on this frame: game code no longer sees them
    private readonly List<Key> _usedKeys = new();
    private readonly List<PadButton> _usedPad = new();

    /// <summary>Takes a key of this frame: <see cref="KeyPressed"/> answers false for it from now on.</summary>
    public void Consume(Key k) { if (!_usedKeys.Contains(k)) _usedKeys.Add(k); }
    public void Consume(PadButton b) { if (!_usedPad.Contains(b)) _usedPad.Add(b); }

    /// <summary>This frame's pointer is a queued tap (made by keys or a controller), not the device's.</summary>
    public bool SyntheticTap { get; private set; }

    /// <summary>
    /// A tap made by the keyboard or a controller: the next free frame sees the primary pointer go down
    /// at this screen point, the frame after sees it go up there, exactly like a mouse click. Taps wait
    /// while the real pointer is held; a blocking layer swallows them.
    /// </summary>
    public void QueueTap(Vector2 screenPoint) => _taps.Enqueue(screenPoint);

    /// <summary>A queued tap has not been delivered in full yet.</summary>
    public bool TapPending => _taps.Count > 0 || _tapDown;

    /// <summary>Raw values, also while blocked (for the layer that blocks).</summary>
    public InputSample Raw { get; private set; }

    /// <summary>When set, the pointer and keys come from here instead of the device (a scripted player).</summary>
    public IInputBackend? Override { get; set; }

    internal void Sample(IInputBackend backend)
    {
        var device = backend.Read();
        var s = Override?.Read() ?? device;
        SyntheticTap = false;
        s = WithQueuedTap(s);
        _usedKeys.Clear();
        _usedPad.Clear();
        Shift = s.Shift;
        Raw = s;
        Blocked = _world.Drawing.PointerBlocked(s);
        Position = s.PointerPosition;
        Wheel = Blocked ? 0 : s.Wheel;
        Ctrl = s.Ctrl;
        Typed = Blocked ? "" : s.Typed ?? "";
        _keys = s.KeysPressed ?? Array.Empty<Key>();
        _pad = s.PadPressed ?? Array.Empty<PadButton>();
        if (Blocked)
        {
            Down = false; Up = Held && s.PointerUp; Held = Held && s.PointerHeld;
        }
        else
        {
            Down = s.PointerDown; Held = s.PointerHeld; Up = s.PointerUp;
        }
        var delta = Position - _last;
        _last = Position;
        if (Held && !Down && delta != Vector2.Zero && !Blocked) _world.Gestures.RaiseSwipe(new SwipeInfo(Position, delta));
    }

    private InputSample WithQueuedTap(InputSample s)
    {
        if (_tapDown)
        {
            _tapDown = false;
            SyntheticTap = true;
            return s with { PointerDown = false, PointerHeld = false, PointerUp = true, PointerPosition = _tapAt };
        }
        if (_taps.Count == 0 || s.PointerHeld || s.PointerDown || s.PointerUp) return s;
        _tapAt = _taps.Dequeue();
        _tapDown = true;
        SyntheticTap = true;
        return s with { PointerDown = true, PointerHeld = true, PointerUp = false, PointerPosition = _tapAt };
    }
}

public readonly record struct SwipeInfo(Vector2 Position, Vector2 Delta);

/// <summary>Swipe events: raised in each frame in which the held pointer moves.</summary>
public sealed class SwipeGestures
{
    private readonly List<Action<SwipeInfo>> _handlers = new();

    public void Subscribe(Action<SwipeInfo> handler) { if (!_handlers.Contains(handler)) _handlers.Add(handler); }
    public void Unsubscribe(Action<SwipeInfo> handler) => _handlers.Remove(handler);
    public int SubscriberCount => _handlers.Count;

    internal void RaiseSwipe(SwipeInfo info)
    {
        foreach (var h in _handlers.ToArray()) h(info);
    }
}
