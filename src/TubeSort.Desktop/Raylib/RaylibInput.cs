using System.Numerics;
using Raylib_cs;
using TubeSort.Platform.Input;
using TubeSort.Platform.UI;

namespace TubeSort.Desktop;

/// <summary>The left mouse button (or the first touch) as the primary pointer, the wheel and the game's keys.</summary>
internal sealed class RaylibInput : IInputBackend, IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Z, Key.Z), (KeyboardKey.R, Key.R),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.H, Key.H), (KeyboardKey.F12, Key.F12), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.V, Key.V),
        (KeyboardKey.Delete, Key.Delete),
        (KeyboardKey.Zero, Key.D0), (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3),
        (KeyboardKey.Four, Key.D4), (KeyboardKey.Five, Key.D5), (KeyboardKey.Six, Key.D6), (KeyboardKey.Seven, Key.D7),
        (KeyboardKey.Eight, Key.D8), (KeyboardKey.Nine, Key.D9),
        (KeyboardKey.Kp0, Key.D0), (KeyboardKey.Kp1, Key.D1), (KeyboardKey.Kp2, Key.D2), (KeyboardKey.Kp3, Key.D3),
        (KeyboardKey.Kp4, Key.D4), (KeyboardKey.Kp5, Key.D5), (KeyboardKey.Kp6, Key.D6), (KeyboardKey.Kp7, Key.D7),
        (KeyboardKey.Kp8, Key.D8), (KeyboardKey.Kp9, Key.D9),
    };

    private static readonly (GamepadButton Raylib, PadButton Game)[] PadMap =
    {
        (GamepadButton.LeftFaceLeft, PadButton.Left), (GamepadButton.LeftFaceRight, PadButton.Right),
        (GamepadButton.LeftFaceUp, PadButton.Up), (GamepadButton.LeftFaceDown, PadButton.Down),
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.MiddleRight, PadButton.Start),
    };

    private readonly List<PadButton> _pad = new();
    // the left stick acts as a d-pad: one step each time it is pushed past the threshold
    private int _stickX, _stickY;

    private readonly List<Key> _keys = new();
    private bool _ctrlBefore, _shiftBefore;

    // raylib sees the button's state at each poll only; the system's own count finds the clicks that fell between
    private readonly X11RawButtons? _system;
    private readonly ClickRecovery _recovery = new();

    public RaylibInput(Action<string> log) => _system = X11RawButtons.TryOpen(log);

    public InputSample Read()
    {
        // pressed/released compare the button at this poll with the one before; a press and release
        // inside one poll shows neither, and is found again from the system's count
        bool down = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool up = Raylib.IsMouseButtonReleased(MouseButton.Left);
        if (_system != null)
        {
            var (presses, releases) = _system.Drain();
            bool over = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
            if (_recovery.Step(over ? presses : 0, releases, down, up, held)) down = up = true;
        }
        Vector2 pos = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

        _keys.Clear();
        // the queue holds every press since the last frame: a key pressed and let go between two polls
        // (a quick tap, xdotool's "key") is in it although it no longer reads as pressed; so is a
        // modifier tapped with it (Shift+Tab let go at once)
        // a modifier counts while it is down, was down at the last frame, or was pressed since: a key
        // it went with may come a poll after the modifier was let go
        bool ctrlNow = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shiftNow = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool ctrl = ctrlNow || _ctrlBefore, shift = shiftNow || _shiftBefore;
        _ctrlBefore = ctrlNow;
        _shiftBefore = shiftNow;
        for (int queued = Raylib.GetKeyPressed(); queued != 0; queued = Raylib.GetKeyPressed())
        {
            var k = (KeyboardKey)queued;
            ctrl |= k is KeyboardKey.LeftControl or KeyboardKey.RightControl;
            shift |= k is KeyboardKey.LeftShift or KeyboardKey.RightShift;
            foreach (var (rl, game) in KeyMap)
                if (rl == k && !_keys.Contains(game)) _keys.Add(game);
        }
        foreach (var (rl, game) in KeyMap)
            if ((Raylib.IsKeyPressed(rl) || (Repeats(game) && Raylib.IsKeyPressedRepeat(rl))) && !_keys.Contains(game)) _keys.Add(game);

        ReadPad();
        return new InputSample(down, held, up, pos, Raylib.GetMouseWheelMove(), _keys.ToArray(), ctrl, _pad.ToArray(), shift, ReadTyped());
    }

    private readonly System.Text.StringBuilder _typed = new();

    // the characters typed since the last frame (Raylib queues them); null when none, so an idle frame allocates nothing
    private string? ReadTyped()
    {
        _typed.Clear();
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (c is >= 32 and < 0xD800 or >= 0xE000 and <= 0xFFFF) _typed.Append((char)c);
        return _typed.Length == 0 ? null : _typed.ToString();
    }

    // a held arrow or Tab keeps moving (the system's key repeat); the other keys act once a press
    private static bool Repeats(Key k) => k is Key.Up or Key.Down or Key.Left or Key.Right or Key.Tab;

    private void ReadPad()
    {
        _pad.Clear();
        if (!Raylib.IsGamepadAvailable(0)) { _stickX = _stickY = 0; return; }
        foreach (var (rl, game) in PadMap)
            if (Raylib.IsGamepadButtonPressed(0, rl) && !_pad.Contains(game)) _pad.Add(game);
        int x = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        int y = Stick(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        if (x != 0 && x != _stickX) _pad.Add(x < 0 ? PadButton.Left : PadButton.Right);
        if (y != 0 && y != _stickY) _pad.Add(y < 0 ? PadButton.Up : PadButton.Down);
        _stickX = x;
        _stickY = y;
    }

    public void Dispose() => _system?.Dispose();

    private static int Stick(float v) => v < -0.6f ? -1 : v > 0.6f ? 1 : 0;
}
