using System.Numerics;

namespace TubeSort.Platform.UI;

/// <summary>
/// Something drawn over the interface that takes the keys while it is open (a dialog, an advert):
/// its controls in Tab order and what Esc does. The open layer of the highest order takes the keys
/// when it lies above the interface; the focus ring is drawn just above the layer.
/// </summary>
public interface IFocusLayer
{
    /// <summary>The layer's drawing order (see <see cref="IDrawLayer.Order"/>).</summary>
    int Order { get; }
    bool IsOpen { get; }
    /// <summary>The controls in Tab order; may be empty (then only Esc does something).</summary>
    IReadOnlyList<FocusTarget> FocusTargets();
    /// <summary>Esc or the controller's B.</summary>
    void Back();
    /// <summary>The control focused when the layer opens.</summary>
    int DefaultFocus => 0;
    /// <summary>An arrow that finds no control that way (a layer may scroll its content).</summary>
    void Nudge(Vector2 direction) { }
}
