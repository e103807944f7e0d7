/*
 * Drives a ConfettiFlakes from a scene component. Play launches flakes around the transform's
 * position, Update advances them, and Draw projects them through the camera it is given. Count,
 * Speed and Spread are read only in Play, so changing them affects later bursts, while Gravity is
 * read at every step.
 */
using System.Numerics;
using TubeSort.Platform.Picking;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.Rendering;

/// <summary>
/// A burst of small coloured flakes (confetti) thrown up from the object's position, falling under
/// gravity and fading out. <see cref="Play"/> starts a new burst; flakes live in world space.
/// </summary>
public sealed class ParticleBurst : Component
{
    private readonly ConfettiFlakes _flakes = new();
    private Camera? _camera;
    private readonly Func<Vector2, Vector2> _toScreen;

    /// <summary>
    /// Built once and reused for each draw; it reads _camera when called, so Draw must set that
    /// field before passing it on.
    /// </summary>
    public ParticleBurst() => _toScreen = p => _camera!.WorldToScreenPoint(new Vector3(p, 0f));

    public int Count { get; set; } = 120;
    public float Speed { get; set; } = 9f;
    public float Spread { get; set; } = 70f;
    public float Gravity { get; set; } = 9f;
    public float Lifetime { get; set; } = 2.4f;
    public float FlakeSize { get; set; } = 0.18f;
    public Color[] Palette { get; set; } = { Color.Hex("#ff5a5f"), Color.Hex("#ffd23f"), Color.Hex("#3bceac"), Color.Hex("#5e60ce"), Color.Hex("#ff8fab") };
    public Sprite? FlakeSprite { get; set; }
    public int SortOrder { get; set; } = 1000;

    public bool IsPlaying => _flakes.Count > 0;
    public int PlayCount { get; private set; }
    public int AliveCount => _flakes.Count;

    /// <summary>
    /// Does not clear flakes still in flight, so bursts can overlap.
    /// </summary>
    public void Play()
    {
        PlayCount++;
        var rnd = World.Random;
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        for (int i = 0; i < Count; i++)
        {
            // Degrees from +X with 90 straight up: a Spread of 70 gives 20 to 160.
            float ang = (90f + rnd.Range(-Spread, Spread)) * MathF.PI / 180f;
            float sp = Speed * rnd.Range(0.45f, 1.1f);
            var pos = origin + new Vector2(rnd.Range(-0.5f, 0.5f), 0f);
            _flakes.Launch(rnd, pos, new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * sp, Lifetime, FlakeSize, Palette);
        }
    }

    protected internal override void Update() => _flakes.Step(Time.DeltaTime, Gravity, drag: 0.9f);

    internal void Draw(DrawList list, Camera cam)
    {
        // Without a sprite the flakes still move in Update; they are just not drawn.
        if (_flakes.Count == 0 || FlakeSprite == null || !IsActiveAndEnabled) return;
        _camera = cam;
        _flakes.Draw(list, FlakeSprite, _toScreen, cam.PixelsPerUnit);
    }
}
