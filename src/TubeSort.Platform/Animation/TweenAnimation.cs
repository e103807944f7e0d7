using System.Numerics;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Tweens;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Animation;

public enum TweenEffect { SlideIn, ScalePop, FadeIn }

/// <summary>
/// A scene-authored enter effect of an interface object, carrying an identifier: slide in from
/// <see cref="From"/> (canvas units from the rest position), pop from <see cref="FromScale"/> to
/// the rest scale, or fade in from transparent. Plays when it starts (unless turned off) and
/// whenever its identifier is restarted through <see cref="TweenAnimationDirector"/>.
/// </summary>
public sealed class TweenAnimation : Component
{
    private Vector2 _restPos;
    private Vector3 _restScale;
    private float _elapsed;
    private bool _playing;

    public string Id { get; set; } = "";
    public TweenEffect Effect { get; set; } = TweenEffect.SlideIn;
    public Vector2 From { get; set; } = new(0f, -300f);
    public float FromScale { get; set; } = 0.6f;
    public float Delay { get; set; }
    public float Duration { get; set; } = 0.4f;
    public Ease Ease { get; set; } = Ease.OutCubic;
    public bool PlayOnStart { get; set; } = true;
    public bool IsPlaying => _playing;
    public int Plays { get; private set; }

    protected internal override void Awake()
    {
        _restPos = GameObject.Rect().AnchoredPosition;
        _restScale = Transform.LocalScale;
    }

    protected internal override void Start()
    {
        if (PlayOnStart && !_playing) Restart();
    }

    /// <summary>A layout moved the object: it rests here from now on (a slide under way ends here).</summary>
    public void MoveRest(Vector2 anchoredPosition)
    {
        _restPos = anchoredPosition;
        if (!_playing || Effect != TweenEffect.SlideIn) GameObject.Rect().AnchoredPosition = anchoredPosition;
    }

    /// <summary>Back to the start of the effect (its first pose shows at once), then plays it.</summary>
    public void Restart()
    {
        Plays++;
        _elapsed = -Delay;
        _playing = true;
        Apply(0f);
    }

    /// <summary>Jumps to the end pose.</summary>
    public void Complete()
    {
        if (!_playing) return;
        Apply(1f);
        _playing = false;
    }

    protected internal override void Update()
    {
        if (!_playing) return;
        _elapsed += Time.DeltaTime;
        if (_elapsed < 0f) return;
        if (_elapsed >= Duration) { Complete(); return; }
        Apply(Easing.Evaluate(Ease, _elapsed / MathF.Max(1e-6f, Duration)));
    }

    private void Apply(float p)
    {
        switch (Effect)
        {
            case TweenEffect.SlideIn:
                GameObject.Rect().AnchoredPosition = _restPos + From * (1f - p);
                break;
            case TweenEffect.ScalePop:
                float s = FromScale + (1f - FromScale) * p;
                Transform.LocalScale = new Vector3(_restScale.X * s, _restScale.Y * s, _restScale.Z);
                break;
            case TweenEffect.FadeIn:
                (GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>()).Alpha = p;
                break;
        }
    }
}

/// <summary>The scene's handle for restarting every tween animation that carries an identifier.</summary>
public sealed class TweenAnimationDirector : Component
{
    public static TweenAnimationDirector? instance => World.Active?.Instances.Get<TweenAnimationDirector>();

    protected internal override void Awake()
    {
        if (!World.Instances.Claim(this)) World.Instances.RemoveDuplicate(this);
    }

    protected internal override void OnDestroy() => World.Instances.Release(this);

    /// <summary>The world's director, made on a kept object when there is none.</summary>
    public static TweenAnimationDirector For(World world)
    {
        if (world.Instances.Get<TweenAnimationDirector>() is { } held) return held;
        var o = world.CreateObject("TweenAnimationDirector");
        world.KeepAcrossLoads(o);
        return o.AddComponent<TweenAnimationDirector>();
    }

    /// <summary>Restarts the tween animations with this identifier on active objects; returns how many.</summary>
    public int Restart(string id)
    {
        int n = 0;
        foreach (var t in World.Objects.FindComponents<TweenAnimation>())
        {
            if (t.Id != id || !t.IsActiveAndEnabled) continue;
            t.Restart();
            n++;
        }
        return n;
    }
}
