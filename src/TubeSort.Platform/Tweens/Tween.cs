using System.Numerics;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Tweens;

/// <summary>
/// A running animation of one value over a duration. Tweens start advancing in the frame after they
/// are created, are applied in creation order (so the newest wins where two write the same value),
/// and die silently with their target object.
/// </summary>
public abstract class Tween
{
    private readonly List<Action> _onComplete = new();

    protected Tween(GameObject? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
    }

    public GameObject? Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.Default;
    public double Elapsed { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Still running: neither complete nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;
    internal bool Begun { get; set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    public Tween OnComplete(Action callback) { _onComplete.Add(callback); return this; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and calls back.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Finish();
        else IsKilled = true;
    }

    internal bool TargetGone => Target is { IsDestroyed: true };

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (!Begun) { Begun = true; Begin(); }
        Elapsed += dt;
        if (Duration <= 0f || Elapsed + 1e-6 >= Duration) { Finish(); return; }
        Apply(Easing.Evaluate(Ease, (float)(Elapsed / Duration)));
    }

    private void Finish()
    {
        if (!Begun) { Begun = true; Begin(); }
        Elapsed = Duration;
        Apply(Easing.Evaluate(Ease, 1f));
        IsComplete = true;
        foreach (var cb in _onComplete) cb();
    }

    /// <summary>Captures start values when the tween first advances.</summary>
    protected virtual void Begin() { }
    /// <summary>Writes the value for eased progress <paramref name="p"/>.</summary>
    protected abstract void Apply(float p);
}

/// <summary>Moves a transform's local or world position in a straight line.</summary>
public sealed class MoveTween : Tween
{
    private readonly Transform _t;
    private readonly Vector3 _to;
    private readonly bool _world;
    private Vector3 _from;

    internal MoveTween(Transform t, Vector3 to, float duration, bool world) : base(t.GameObject, duration)
    {
        _t = t; _to = to; _world = world;
    }

    protected override void Begin() => _from = _world ? _t.Position : _t.LocalPosition;

    protected override void Apply(float p)
    {
        var v = Vector3.Lerp(_from, _to, p);
        if (_world) _t.Position = v; else _t.LocalPosition = v;
    }
}

/// <summary>Moves a local position along a path through waypoints at constant speed.</summary>
public sealed class PathTween : Tween
{
    private readonly Transform _t;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    private readonly int _resolution;
    private Vector3[] _polyline = Array.Empty<Vector3>();
    private float[] _cumulative = Array.Empty<float>();

    internal PathTween(Transform t, Vector3[] waypoints, float duration, PathType type, int resolution) : base(t.GameObject, duration)
    {
        _t = t;
        _waypoints = (Vector3[])waypoints.Clone(); // taken when the tween is created
        _type = type;
        _resolution = Math.Max(1, resolution);
        SetEase(Ease.Linear);
    }

    protected override void Begin()
    {
        var pts = new Vector3[_waypoints.Length + 1];
        pts[0] = _t.LocalPosition;
        Array.Copy(_waypoints, 0, pts, 1, _waypoints.Length);
        _polyline = _type == PathType.CatmullRom ? CatmullRom.Sample(pts, _resolution) : pts;
        _cumulative = new float[_polyline.Length];
        for (int i = 1; i < _polyline.Length; i++)
            _cumulative[i] = _cumulative[i - 1] + Vector3.Distance(_polyline[i - 1], _polyline[i]);
    }

    protected override void Apply(float p) => _t.LocalPosition = PointAt(p);

    private Vector3 PointAt(float p)
    {
        if (_polyline.Length == 1) return _polyline[0];
        float total = _cumulative[^1];
        if (total <= 0f) return _polyline[^1];
        float d = p * total;
        int i = Array.BinarySearch(_cumulative, d);
        if (i >= 0) return _polyline[i];
        i = ~i;
        if (i >= _polyline.Length) return _polyline[^1];
        float seg = _cumulative[i] - _cumulative[i - 1];
        float f = seg <= 0f ? 1f : (d - _cumulative[i - 1]) / seg;
        return Vector3.Lerp(_polyline[i - 1], _polyline[i], f);
    }
}

/// <summary>Shakes a local position along a direction and settles back where it started.</summary>
public sealed class PunchTween : Tween
{
    private readonly Transform _t;
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;
    private Vector3 _origin;

    internal PunchTween(Transform t, Vector3 punch, float duration, int vibrato, float elasticity) : base(t.GameObject, duration)
    {
        _t = t; _punch = punch; _vibrato = Math.Max(1, vibrato); _elasticity = Math.Clamp(elasticity, 0f, 1f);
        SetEase(Ease.Linear);
    }

    protected override void Begin() => _origin = _t.LocalPosition;

    protected override void Apply(float p)
    {
        // vibrato half-waves, fading out; swings back past the origin are scaled by elasticity
        float wave = MathF.Sin(p * MathF.PI * _vibrato);
        if (wave < 0f) wave *= _elasticity;
        float amount = p >= 1f ? 0f : wave * (1f - p);
        _t.LocalPosition = _origin + _punch * amount;
    }
}

/// <summary>Animates any float through a setter.</summary>
public sealed class ValueTween : Tween
{
    private readonly Func<float> _from;
    private readonly float _to;
    private readonly Action<float> _set;
    private float _start;

    internal ValueTween(GameObject? owner, Func<float> from, float to, Action<float> set, float duration) : base(owner, duration)
    {
        _from = from; _to = to; _set = set;
    }

    protected override void Begin() => _start = _from();
    protected override void Apply(float p) => _set(_start + (_to - _start) * p);
}
