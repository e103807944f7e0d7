using System.Numerics;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.UI;

/// <summary>
/// A confetti burst drawn in the interface, over the panels: flakes thrown up and out from the middle
/// of the rectangle, falling and fading. <see cref="Play"/> starts a new burst.
/// </summary>
public sealed class UiConfetti : Graphic
{
    private readonly ConfettiFlakes _flakes = new();
    private Vector2 _centre;
    private float _px;
    private readonly Func<Vector2, Vector2> _toScreen;

    public int Count { get; set; } = 140;
    /// <summary>Launch speed in canvas units per second.</summary>
    public float Speed { get; set; } = 1900f;
    public float Gravity { get; set; } = 2600f;
    public float Lifetime { get; set; } = 2.2f;
    public float FlakeSize { get; set; } = 34f;
    public Color[] Palette { get; set; } = { Color.Hex("#ff5a5f"), Color.Hex("#ffd23f"), Color.Hex("#3bceac"), Color.Hex("#5e60ce"), Color.Hex("#ff8fab"), Color.White };
    public Sprite? FlakeSprite { get; set; }

    public bool IsPlaying => _flakes.Count > 0;
    public int PlayCount { get; private set; }
    public int AliveCount => _flakes.Count;

    public UiConfetti()
    {
        RaycastTarget = false;
        _toScreen = p => _centre + new Vector2(p.X, -p.Y) * _px; // canvas y is up, screen y down
    }

    public void Play()
    {
        PlayCount++;
        var rnd = World.Random;
        for (int i = 0; i < Count; i++)
        {
            float ang = rnd.Range(0f, 360f) * MathF.PI / 180f;
            float sp = Speed * rnd.Range(0.25f, 1f);
            _flakes.Launch(rnd, Vector2.Zero, new Vector2(MathF.Cos(ang) * sp, MathF.Sin(ang) * sp * 0.8f + Speed * 0.35f), Lifetime, FlakeSize, Palette);
        }
    }

    protected internal override void Update() => _flakes.Step(Time.DeltaTime, Gravity, drag: 1.2f);

    internal override void Draw(DrawList list, in UiDrawContext ctx)
    {
        if (_flakes.Count == 0) return;
        var sprite = FlakeSprite ?? UiSprites.White;
        _px = ctx.Canvas.ScaleFactor;
        _centre = new Vector2(ctx.Screen.X + ctx.Screen.Width / 2f, ctx.Screen.Y + ctx.Screen.Height / 2f);
        _flakes.Draw(list, sprite, _toScreen, _px, ctx.Alpha);
    }
}
