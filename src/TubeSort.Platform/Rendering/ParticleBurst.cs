using System.Numerics;

namespace TubeSort.Platform;

/// <summary>
/// A burst of small coloured flakes (confetti) thrown up from the object's position, falling under
/// gravity and fading out. <see cref="Play"/> starts a new burst; flakes live in world space.
/// </summary>
public sealed class ParticleBurst : Component
{
    private readonly List<Flake> _flakes = new();

    private struct Flake
    {
        public Vector2 Pos, Vel;
        public float Angle, Spin, Age, Life, Size;
        public Color Color;
    }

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

    public void Play()
    {
        PlayCount++;
        var rnd = World.Random;
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        for (int i = 0; i < Count; i++)
        {
            float ang = (90f + rnd.Range(-Spread, Spread)) * MathF.PI / 180f;
            float sp = Speed * rnd.Range(0.45f, 1.1f);
            _flakes.Add(new Flake
            {
                Pos = origin + new Vector2(rnd.Range(-0.5f, 0.5f), 0f),
                Vel = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * sp,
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
            f.Vel *= 1f - 0.9f * dt; // air drag
            f.Pos += f.Vel * dt;
            f.Angle += f.Spin * dt;
            _flakes[i] = f;
        }
    }

    internal void Draw(DrawList list, Camera cam)
    {
        if (_flakes.Count == 0 || FlakeSprite == null || !IsActiveAndEnabled) return;
        float ppu = cam.PixelsPerUnit;
        foreach (var f in _flakes)
        {
            var c = cam.WorldToScreenPoint(new Vector3(f.Pos, 0f));
            float w = f.Size * ppu, h = f.Size * 0.6f * ppu;
            float fade = Math.Clamp((f.Life - f.Age) / 0.5f, 0f, 1f);
            // a flake flutters: its apparent width follows the spin
            float flutter = 0.35f + 0.65f * MathF.Abs(MathF.Cos(f.Angle * MathF.PI / 90f));
            list.Sprite(FlakeSprite, new RectF(c.X, c.Y, w * flutter, h), f.Color.WithAlpha(f.Color.A * fade), f.Angle, new Vector2(w * flutter / 2f, h / 2f));
        }
    }
}
