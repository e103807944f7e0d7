using System.Numerics;
using Raylib_cs;
using TubeSort.Platform;

namespace TubeSort.Desktop;

/// <summary>The left mouse button (or the first touch) as the primary pointer, the wheel and the game's keys.</summary>
internal sealed class RaylibInput : IInputBackend
{
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Z, Key.Z), (KeyboardKey.R, Key.R),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter), (KeyboardKey.Space, Key.Space),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.F12, Key.F12),
    };

    private readonly List<Key> _keys = new();

    public InputSample Read()
    {
        // pressed/released are latched by Raylib, so a click inside one frame still shows as down and up
        bool down = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool up = Raylib.IsMouseButtonReleased(MouseButton.Left);
        Vector2 pos = Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

        _keys.Clear();
        foreach (var (rl, game) in KeyMap)
            if (Raylib.IsKeyPressed(rl) && !_keys.Contains(game)) _keys.Add(game);
        bool ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);

        return new InputSample(down, held, up, pos, Raylib.GetMouseWheelMove(), _keys.ToArray(), ctrl);
    }
}
