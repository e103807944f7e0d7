using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>
/// Marks a screen or panel as a focus scope. While it is the top-most open scope (the one drawn
/// last), the keys and the controller act on its controls: every button, toggle and slider under
/// it that can be pressed now, except those under a nested scope of their own.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Esc (and the controller's B): backs out of the screen or panel. None: the key is left to the game.</summary>
    public Action? Back { get; set; }

    /// <summary>The controller's Start. None: Start presses the focused control, as Enter does.</summary>
    public Action? StartButton { get; set; }

    /// <summary>The control focused when the scope opens; asked again until the player moves the focus, so a control that appears later (Next after a message) still gets it.</summary>
    public Func<GameObject?>? Default { get; set; }

    /// <summary>
    /// The scope's own content (a board) keeps the arrows, Enter, Space and the controller: only Tab
    /// brings the focus to the scope's controls, Enter then presses the focused one, and an arrow
    /// gives the keys back to the content.
    /// </summary>
    public bool ContentKeepsKeys { get; set; }

    /// <summary>The focused control when another scope covered this one, given back when it is on top again.</summary>
    internal Component? Remembered;

    protected internal override void Awake() => World.Focus.Register(this);
    protected internal override void OnDestroy() => World.Focus.Unregister(this);

    /// <summary>Sets <see cref="Default"/> to one object.</summary>
    public FocusScope DefaultTo(GameObject? control)
    {
        Default = () => control;
        return this;
    }
}
