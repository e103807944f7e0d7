using System.Numerics;

namespace TubeSort.Platform;

/// <summary>What a host plugs into the engine: drawing, input and sound. Headless hosts leave drawing and sound out.</summary>
public interface IBackend
{
    IRenderBackend? Renderer { get; }
    IInputBackend Input { get; }
    IAudioBackend? Audio { get; }
}

/// <summary>Pointer input fed by code: tests and scripted players set what the next frame sees.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private bool _held;
    private bool _down, _up;
    private Vector2 _pos;
    private float _wheel;
    private readonly List<Key> _keys = new();
    private bool _ctrl;
    private readonly List<PadButton> _pad = new();

    public bool Held => _held;
    public Vector2 Position => _pos;

    public void MoveTo(Vector2 p) => _pos = p;
    public void Press(Vector2 p) { _pos = p; _down = true; _held = true; }
    public void Release() { _up = true; _held = false; }
    public void Release(Vector2 p) { _pos = p; Release(); }
    public void Wheel(float amount) => _wheel += amount;
    public void PressKey(Key k, bool ctrl = false) { _keys.Add(k); _ctrl = ctrl; }
    public void PressPad(PadButton b) => _pad.Add(b);

    public InputSample Read()
    {
        var s = new InputSample(_down, _held, _up, _pos, _wheel, _keys.ToArray(), _ctrl, _pad.ToArray());
        _down = _up = false;
        _wheel = 0f;
        _keys.Clear();
        _pad.Clear();
        _ctrl = false;
        return s;
    }
}

/// <summary>No window, no sound: the same scenes and frame loop, as fast as the CPU allows.</summary>
public sealed class NullBackend : IBackend
{
    /// <summary>No window; <paramref name="renderer"/> (a test's or benchmark's own) sees the draw lists, if given.</summary>
    public NullBackend(IRenderBackend? renderer = null) => Renderer = renderer;

    public IRenderBackend? Renderer { get; }
    public ScriptedInput Scripted { get; } = new();
    public IInputBackend Input => Scripted;
    public IAudioBackend? Audio => null;
}

/// <summary>Text metrics when nothing is drawn: a fixed average glyph width, close to a sans-serif font.</summary>
public static class ApproximateText
{
    public static Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize * 1.2f);
}
