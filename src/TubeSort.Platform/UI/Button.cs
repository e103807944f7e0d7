using System.Numerics;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>
/// A pressable control. A click is the pointer going down on the button and coming up on it while
/// the button is still the top-most target there; the handlers in <see cref="OnClick"/> then run in
/// order. The target image is tinted with the normal, pressed or disabled colour.
/// </summary>
public sealed class Button : Component, IUiPress
{
    private bool _interactable = true;
    private bool _pressed;

    private List<Action> _onClick = new();
    public List<Action> OnClick => _onClick;
    /// <summary>The image tinted by the button's state; the image on the same object when not set.</summary>
    public Image? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    public int ClickCount { get; private set; }
    public bool IsPressed => _pressed;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) _pressed = false; ApplyTint(); }
    }

    public Image? Target => TargetGraphic ?? (GameObject.GetComponent<Image>());

    protected internal override void OnEnable() => ApplyTint();
    protected internal override void OnDisable() { _pressed = false; ApplyTint(); }
    protected override void OnCloned() { _onClick = new List<Action>(_onClick); _pressed = false; ClickCount = 0; }

    private void ApplyTint()
    {
        if (Target is not { } img) return;
        img.StateTint = !_interactable ? DisabledColor : _pressed ? PressedColor : NormalColor;
    }

    /// <summary>Runs the click handlers as a click would.</summary>
    public void Press()
    {
        ClickCount++;
        foreach (var h in OnClick.ToArray()) h();
    }

    bool IUiPress.CanPress => _interactable && IsActiveAndEnabled;
    bool IUiPress.OwnsDrag => false;
    void IUiPress.PressBegin(Vector2 screen) { _pressed = true; ApplyTint(); }
    void IUiPress.PressMove(Vector2 screen, bool over) { _pressed = over; ApplyTint(); }
    void IUiPress.PressCancel() { _pressed = false; ApplyTint(); }

    void IUiPress.PressEnd(Vector2 screen, bool click)
    {
        _pressed = false;
        ApplyTint();
        if (click) Press();
    }
}

/// <summary>An on/off control: a click flips <see cref="IsOn"/> and shows or hides the check mark.</summary>
public sealed class Toggle : Component, IUiPress
{
    private bool _isOn;
    public GameObject? Checkmark { get; set; }
    private List<Action<bool>> _onValueChanged = new();
    public List<Action<bool>> OnValueChanged => _onValueChanged;
    public bool Interactable { get; set; } = true;
    protected override void OnCloned() => _onValueChanged = new List<Action<bool>>(_onValueChanged);

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Checkmark?.SetActive(value);
            foreach (var h in OnValueChanged.ToArray()) h(value);
        }
    }

    protected internal override void Start() => Checkmark?.SetActive(_isOn);

    bool IUiPress.CanPress => Interactable && IsActiveAndEnabled;
    bool IUiPress.OwnsDrag => false;
    void IUiPress.PressBegin(Vector2 screen) { }
    void IUiPress.PressMove(Vector2 screen, bool over) { }
    void IUiPress.PressCancel() { }
    void IUiPress.PressEnd(Vector2 screen, bool click) { if (click) IsOn = !IsOn; }
}

/// <summary>
/// A horizontal bar showing <see cref="Value"/> in 0..1: the fill rectangle spans that fraction of
/// the slider (its anchors are set). When interactive, pressing or dragging on it sets the value.
/// </summary>
public sealed class Slider : Component, IUiPress
{
    private float _value;
    public RectTransform? FillRect { get; set; }
    /// <summary>An optional knob kept at the value's position.</summary>
    public RectTransform? HandleRect { get; set; }
    public bool Interactable { get; set; } = true;
    private List<Action<float>> _onValueChanged = new();
    public List<Action<float>> OnValueChanged => _onValueChanged;
    protected override void OnCloned() => _onValueChanged = new List<Action<float>>(_onValueChanged);

    public float Value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            bool changed = v != _value;
            _value = v;
            Apply();
            if (changed) foreach (var h in OnValueChanged.ToArray()) h(v);
        }
    }

    protected internal override void Awake() => Apply();

    private void Apply()
    {
        if (FillRect != null)
        {
            FillRect.AnchorMin = new Vector2(0f, FillRect.AnchorMin.Y);
            FillRect.AnchorMax = new Vector2(_value, FillRect.AnchorMax.Y);
        }
        if (HandleRect != null)
        {
            HandleRect.AnchorMin = new Vector2(_value, HandleRect.AnchorMin.Y);
            HandleRect.AnchorMax = new Vector2(_value, HandleRect.AnchorMax.Y);
        }
    }

    private void SetFromScreen(Vector2 screen)
    {
        var rt = GameObject.Rect();
        var local = rt.ScreenToLocal(screen);
        var r = rt.Rect;
        if (r.Width > 0) Value = (local.X - r.X) / r.Width;
    }

    bool IUiPress.CanPress => Interactable && IsActiveAndEnabled;
    bool IUiPress.OwnsDrag => true;
    void IUiPress.PressBegin(Vector2 screen) => SetFromScreen(screen);
    void IUiPress.PressMove(Vector2 screen, bool over) => SetFromScreen(screen);
    void IUiPress.PressCancel() { }
    void IUiPress.PressEnd(Vector2 screen, bool click) { }
}
