using System.Numerics;

namespace TubeSort.Platform;

/// <summary>
/// A confetti burst drawn in the interface, over the panels: flakes thrown up and out from the middle
/// of the rectangle, falling and fading. <see cref="Play"/> starts a new burst.
/// </summary>
public sealed class UiConfetti : Graphic
{
    private readonly List<Flake> _flakes = new();

    private struct Flake
    {
        public Vector2 Pos, Vel;
        public float Angle, Spin, Age, Life, Size;
        public Color Color;
    }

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

    public UiConfetti() => RaycastTarget = false;

    public void Play()
    {
        PlayCount++;
        var rnd = World.Random;
        for (int i = 0; i < Count; i++)
        {
            float ang = rnd.Range(0f, 360f) * MathF.PI / 180f;
            float sp = Speed * rnd.Range(0.25f, 1f);
            _flakes.Add(new Flake
            {
                Pos = Vector2.Zero,
                Vel = new Vector2(MathF.Cos(ang) * sp, MathF.Sin(ang) * sp * 0.8f + Speed * 0.35f),
                Angle = rnd.Range(0f, 360f),
                Spin = rnd.Range(-540f, 540f),
                Life = Lifetime * rnd.Range(0.7f, 1.1f),
                Size = FlakeSize * rnd.Range(0.7f, 1.3f),
                Color = Palette[rnd.Range(0, Palette.Length)],
            });
        }
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = _flakes.Count - 1; i >= 0; i--)
        {
            var f = _flakes[i];
            f.Age += dt;
            if (f.Age >= f.Life) { _flakes.RemoveAt(i); continue; }
            f.Vel.Y -= Gravity * dt;
            f.Vel *= 1f - 1.2f * dt; // air drag
            f.Pos += f.Vel * dt;
            f.Angle += f.Spin * dt;
            _flakes[i] = f;
        }
    }

    internal override void Draw(DrawList list, in UiDrawContext ctx)
    {
        if (_flakes.Count == 0) return;
        var sprite = FlakeSprite ?? UiSprites.White;
        float px = ctx.Canvas.ScaleFactor;
        var centre = new Vector2(ctx.Screen.X + ctx.Screen.Width / 2f, ctx.Screen.Y + ctx.Screen.Height / 2f);
        foreach (var f in _flakes)
        {
            float w = f.Size * px, h = f.Size * 0.6f * px;
            float fade = Math.Clamp((f.Life - f.Age) / 0.5f, 0f, 1f);
            float flutter = 0.35f + 0.65f * MathF.Abs(MathF.Cos(f.Angle * MathF.PI / 90f));
            var at = centre + new Vector2(f.Pos.X, -f.Pos.Y) * px; // canvas y is up, screen y down
            list.Sprite(sprite, new RectF(at.X, at.Y, w * flutter, h), f.Color.WithAlpha(f.Color.A * fade * ctx.Alpha), f.Angle, new Vector2(w * flutter / 2f, h / 2f));
        }
    }
}
