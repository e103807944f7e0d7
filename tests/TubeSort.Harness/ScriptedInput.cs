/*
 * Gathers scripted pointer, wheel, key, pad and text input until Read hands it over as one
 * InputSample. Calls made between two reads pile up in the same sample. Read then clears what
 * belongs to a single frame, while _held and _pos stay, so a pressed pointer remains held until
 * Release.
 */
using System.Numerics;
using TubeSort.Platform.Input;
using TubeSort.Platform.UI;

namespace TubeSort.Harness;

/// <summary>Pointer input fed by code: tests and scripted players set what the next frame sees.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private bool _held;
    private bool _down, _up;
    private Vector2 _pos;
    private float _wheel;
    private readonly List<Key> _keys = new();
    private bool _ctrl, _shift;
    private readonly List<PadButton> _pad = new();

    public bool Held => _held;
    public Vector2 Position => _pos;

    public void MoveTo(Vector2 p) => _pos = p;
    public void Press(Vector2 p) { _pos = p; _down = true; _held = true; }
    public void Release() { _up = true; _held = false; }
    public void Release(Vector2 p) { _pos = p; Release(); }
    public void Wheel(float amount) => _wheel += amount;
    /// <summary>
    /// The modifiers are overwritten by each call: a key with ctrl followed by a plain key in one
    /// frame gives both keys and no ctrl.
    /// </summary>
    public void PressKey(Key k, bool ctrl = false, bool shift = false) { _keys.Add(k); _ctrl = ctrl; _shift = shift; }
    public void PressPad(PadButton b) => _pad.Add(b);
    /// <summary>Characters typed in the next frame.</summary>
    public void Type(string text) => _typed += text;
    private string _typed = "";

    public InputSample Read()
    {
        // The lists are copied because they are emptied below.
        var s = new InputSample(_down, _held, _up, _pos, _wheel, _keys.ToArray(), _ctrl, _pad.ToArray(), _shift, _typed.Length > 0 ? _typed : null);
        _typed = "";
        _down = _up = false;
        _wheel = 0f;
        _keys.Clear();
        _pad.Clear();
        _ctrl = _shift = false;
        return s;
    }
}
