using System.Numerics;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Platform.Rendering;

/// <summary>
/// The flakes of a confetti burst: launched with a spin, a lifetime, a size and a colour, aged under gravity and
/// air drag, and drawn as fluttering sprites that fade at the end of their life. Positions are in the owner's
/// units with y up; the owner maps them to the screen.
/// </summary>
internal sealed class ConfettiFlakes
{
    private struct Flake
    {
        public Vector2 Pos, Vel;
        public float Angle, Spin, Age, Life, Size;
        public Color Color;
    }

    private readonly List<Flake> _flakes = new();

    public int Count => _flakes.Count;

    /// <summary>Adds one flake; its spin, lifetime (0.7..1.1 of <paramref name="lifetime"/>), size and colour are drawn from <paramref name="rnd"/>.</summary>
    public void Launch(RandomSource rnd, Vector2 pos, Vector2 vel, float lifetime, float size, Color[] palette) =>
        _flakes.Add(new Flake
        {
            Pos = pos,
            Vel = vel,
            Angle = rnd.Range(0f, 360f),
            Spin = rnd.Range(-540f, 540f),
            Life = lifetime * rnd.Range(0.7f, 1.1f),
            Size = size * rnd.Range(0.7f, 1.3f),
            Color = palette[rnd.Range(0, palette.Length)],
        });

    public void Step(float dt, float gravity, float drag)
    {
        for (int i = _flakes.Count - 1; i >= 0; i--)
        {
            var f = _flakes[i];
            f.Age += dt;
            if (f.Age >= f.Life) { _flakes.RemoveAt(i); continue; }
            f.Vel.Y -= gravity * dt;
            f.Vel *= 1f - drag * dt;
            f.Pos += f.Vel * dt;
            f.Angle += f.Spin * dt;
            _flakes[i] = f;
        }
    }

    /// <summary>Draws every flake at <paramref name="toScreen"/> of its position, <paramref name="pixelsPerUnit"/> pixels to one of its units.</summary>
    public void Draw(DrawList list, Sprite sprite, Func<Vector2, Vector2> toScreen, float pixelsPerUnit, float alpha = 1f)
    {
        foreach (var f in _flakes)
        {
            float w = f.Size * pixelsPerUnit, h = f.Size * 0.6f * pixelsPerUnit;
            float fade = Math.Clamp((f.Life - f.Age) / 0.5f, 0f, 1f);
            // a flake flutters: its apparent width follows the spin
            float flutter = 0.35f + 0.65f * MathF.Abs(MathF.Cos(f.Angle * MathF.PI / 90f));
            var at = toScreen(f.Pos);
            list.Sprite(sprite, new RectF(at.X, at.Y, w * flutter, h), f.Color.WithAlpha(f.Color.A * fade * alpha), f.Angle, new Vector2(w * flutter / 2f, h / 2f));
        }
    }
}
