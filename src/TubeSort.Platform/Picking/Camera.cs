using System.Numerics;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;

namespace TubeSort.Platform.Picking;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>
/// The camera that maps the world to the screen. Orthographic: <see cref="OrthographicSize"/> is half the
/// visible height in world units, looking along +z. The field of view is kept for perspective fitting.
/// </summary>
public sealed class Camera : Component
{
    public bool Orthographic { get; set; } = true;
    public float OrthographicSize { get; set; } = 8f;
    public float FieldOfView { get; set; } = 60f;
    public Color Background { get; set; } = new(0.1f, 0.12f, 0.2f, 1f);

    public float Aspect => World.Screen.Aspect;

    /// <summary>World units per screen pixel.</summary>
    public float UnitsPerPixel => 2f * OrthographicSize / Math.Max(1, World.Screen.Height);

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var c = Transform.Position;
        float upp = UnitsPerPixel;
        float x = c.X + (screen.X - World.Screen.Width / 2f) * upp;
        float y = c.Y - (screen.Y - World.Screen.Height / 2f) * upp;
        return new Vector3(x, y, c.Z);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var c = Transform.Position;
        float ppu = 1f / UnitsPerPixel;
        return new Vector2(World.Screen.Width / 2f + (world.X - c.X) * ppu, World.Screen.Height / 2f - (world.Y - c.Y) * ppu);
    }

    /// <summary>The ray from the camera plane through the screen point, along +z.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => new(ScreenToWorldPoint(screen), Vector3.UnitZ);

    /// <summary>Pixels per world unit at the current window size.</summary>
    public float PixelsPerUnit => 1f / UnitsPerPixel;
}
