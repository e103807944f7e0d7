using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>Optional, on a control: its place in the Tab order, whether it takes focus at all, and the ring's corners.</summary>
public sealed class Focusable : Component
{
    /// <summary>Tab order: lower first; controls of equal order go in reading order (rows from the top, each from the left).</summary>
    public int Order { get; set; }
    /// <summary>Never focused (a control a mouse can use but keys need not).</summary>
    public bool Skip { get; set; }
    /// <summary>Corner radius of the ring as a fraction of the control's smaller side (0.5: round ends).</summary>
    public float Corner { get; set; } = 0.5f;
}

/// <summary>One control a focus layer offers: where it is on screen (pixels, y down) and what a press does.</summary>
public readonly record struct FocusTarget(string Name, RectF Rect, Action Press, float Corner = 0.5f);
