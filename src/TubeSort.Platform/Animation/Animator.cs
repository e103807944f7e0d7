using System.Numerics;
using System.Reflection;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Animation;

/// <summary>
/// A short authored animation of an interface object: its offset from the rest position (canvas
/// units, added to the anchored position it had when the animator woke), its scale and its alpha
/// (through a <see cref="CanvasGroup"/>). A value with no "from" starts where the object is.
/// At the end it can call <see cref="OnEnd"/> and a method named <see cref="EndEvent"/> on the
/// components of the animated object.
/// </summary>
public sealed class AnimClip
{
    public string Name { get; init; } = "clip";
    public float Duration { get; init; } = 0.3f;
    public Ease Ease { get; init; } = Ease.OutCubic;
    public Vector2? FromOffset { get; init; }
    public Vector2? ToOffset { get; init; }
    public Vector2? FromScale { get; init; }
    public Vector2? ToScale { get; init; }
    public float? FromAlpha { get; init; }
    public float? ToAlpha { get; init; }
    public string? EndEvent { get; init; }
    public Action? OnEnd { get; init; }

    /// <summary>A clip that slides from one offset to another.</summary>
    public static AnimClip Slide(string name, Vector2? from, Vector2 to, float duration = 0.3f, Ease ease = Ease.OutCubic, string? endEvent = null) =>
        new() { Name = name, FromOffset = from, ToOffset = to, Duration = duration, Ease = ease, EndEvent = endEvent };
}

/// <summary>
/// Plays clips when bool parameters change. Each parameter has a clip for turning true and one for
/// turning false; setting a parameter to the value it has does nothing. A new clip replaces the
/// running one (whose end event is then not raised). Time is the scaled game time unless
/// <see cref="UnscaledTime"/> is set.
/// </summary>
public sealed class Animator : Component
{
    private Dictionary<string, bool> _bools = new();
    private Dictionary<string, (AnimClip OnTrue, AnimClip OnFalse)> _states = new();
    private Vector2 _rest;
    private bool _restTaken;
    private AnimClip? _clip;
    private float _elapsed;
    private Vector2 _fromOffset, _fromScale;
    private float _fromAlpha;

    public bool UnscaledTime { get; set; }
    public AnimClip? Playing => _clip;
    public bool IsPlaying => _clip != null;
    /// <summary>Names of the clips that ran to their end, oldest first.</summary>
    public List<string> Finished { get; private set; } = new();

    protected override void OnCloned()
    {
        _bools = new Dictionary<string, bool>(_bools);
        _states = new Dictionary<string, (AnimClip, AnimClip)>(_states);
        Finished = new List<string>();
        _clip = null;
    }

    public Animator Bind(string parameter, AnimClip whenTrue, AnimClip whenFalse)
    {
        _states[parameter] = (whenTrue, whenFalse);
        _bools.TryAdd(parameter, false);
        return this;
    }

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetBool(string name, bool value)
    {
        if (!_states.TryGetValue(name, out var st))
        {
            World.Log.Write($"Animator on {GameObject.Name}: no parameter \"{name}\"");
            _bools[name] = value;
            return;
        }
        if (GetBool(name) == value) return;
        _bools[name] = value;
        Play(value ? st.OnTrue : st.OnFalse);
    }

    /// <summary>Offset of the object from its rest position now.</summary>
    public Vector2 Offset => Rect.AnchoredPosition - Rest;

    private RectTransform Rect => GameObject.Rect();
    private Vector2 Rest { get { TakeRest(); return _rest; } }

    private void TakeRest()
    {
        if (_restTaken) return;
        _rest = Rect.AnchoredPosition;
        _restTaken = true;
    }

    protected internal override void Awake() => TakeRest();

    public void Play(AnimClip clip)
    {
        TakeRest();
        _clip = clip;
        _elapsed = 0f;
        _fromOffset = clip.FromOffset ?? Offset;
        var s = Transform.LocalScale;
        _fromScale = clip.FromScale ?? new Vector2(s.X, s.Y);
        _fromAlpha = clip.FromAlpha ?? Group?.Alpha ?? 1f;
        Apply(0f);
    }

    private CanvasGroup? Group => GameObject.GetComponent<CanvasGroup>();

    protected internal override void Update()
    {
        if (_clip == null) return;
        _elapsed += UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (_elapsed + 1e-6f < _clip.Duration)
        {
            Apply(Easing.Evaluate(_clip.Ease, _elapsed / _clip.Duration));
            return;
        }
        var done = _clip;
        Apply(1f);
        _clip = null;
        Finished.Add(done.Name);
        done.OnEnd?.Invoke();
        if (done.EndEvent != null) RaiseEvent(done.EndEvent);
    }

    private void Apply(float p)
    {
        var c = _clip!;
        if (c.ToOffset is { } to) Rect.AnchoredPosition = _rest + Vector2.Lerp(_fromOffset, to, p);
        if (c.ToScale is { } ts)
        {
            var v = Vector2.Lerp(_fromScale, ts, p);
            Transform.LocalScale = new Vector3(v, Transform.LocalScale.Z);
        }
        if (c.ToAlpha is { } ta)
        {
            var g = Group ?? GameObject.AddComponent<CanvasGroup>();
            g.Alpha = _fromAlpha + (ta - _fromAlpha) * p;
        }
    }

    /// <summary>Calls the named parameterless method on every component of this object that has one.</summary>
    private void RaiseEvent(string method)
    {
        bool any = false;
        foreach (var comp in GameObject.Components.ToArray())
        {
            var m = comp.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            if (m == null || comp.IsDestroyed) continue;
            any = true;
            m.Invoke(comp, null);
        }
        if (!any) World.Log.Write($"Animator on {GameObject.Name}: no receiver for the event \"{method}\"");
    }
}
