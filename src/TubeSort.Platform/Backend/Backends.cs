using System.Numerics;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Input;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Backend;

/// <summary>What a host plugs into the engine: drawing, input and sound. Headless hosts leave drawing and sound out.</summary>
public interface IBackend
{
    IRenderBackend? Renderer { get; }
    IInputBackend Input { get; }
    IAudioBackend? Audio { get; }
}

/// <summary>No window, no sound: the same scenes and frame loop, as fast as the CPU allows.</summary>
public sealed class NullBackend : IBackend
{
    /// <summary>No window; <paramref name="renderer"/> (a test's or benchmark's own) sees the draw lists, and
    /// <paramref name="input"/> (a script's) feeds the pointer and keys, if given.</summary>
    public NullBackend(IRenderBackend? renderer = null, IInputBackend? input = null)
    {
        Renderer = renderer;
        Input = input ?? new NoInput();
    }

    public IRenderBackend? Renderer { get; }
    public IInputBackend Input { get; }
    public IAudioBackend? Audio => null;
}

/// <summary>Input where nobody plays: the pointer never moves and no key is pressed.</summary>
public sealed class NoInput : IInputBackend
{
    private static readonly Key[] NoKeys = [];
    private static readonly PadButton[] NoButtons = [];
    public InputSample Read() => new(false, false, false, Vector2.Zero, 0f, NoKeys, false, NoButtons);
}

/// <summary>Text metrics when nothing is drawn: a fixed average glyph width, close to a sans-serif font.</summary>
public static class ApproximateText
{
    public static Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize * 1.2f);
}
