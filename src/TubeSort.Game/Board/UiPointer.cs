using System.Numerics;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Board;

/// <summary>Whether the pointer is over an interface element (a real control or panel, never a see-through background).</summary>
public static class UiPointer
{
    public static bool IsOverUi(World world, Vector2 screen) => UiEventSystem.For(world).Raycast(screen).Count > 0;
}
