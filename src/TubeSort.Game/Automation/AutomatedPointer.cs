using System.Numerics;
using TubeSort.Platform.Input;

namespace TubeSort.Game.Automation;

/// <summary>The pointer as the autoplayer and the previews work it: a press somewhere, then a release.</summary>
internal sealed class AutomatedPointer : IInputBackend
{
    private static readonly Key[] NoKeys = [];
    private static readonly PadButton[] NoButtons = [];
    private bool _down, _up, _held;
    private Vector2 _at;

    public void Press(Vector2 at) { _at = at; _down = _held = true; }
    public void Release() { _up = true; _held = false; }
    public void Release(Vector2 at) { _at = at; Release(); }

    public InputSample Read()
    {
        var s = new InputSample(_down, _held, _up, _at, 0f, NoKeys, false, NoButtons);
        _down = _up = false;
        return s;
    }
}
