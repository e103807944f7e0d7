using TubeSort.Platform;

namespace TubeSort.Game;

/// <summary>The class-wide <c>instance</c> of a manager: the first live one keeps it; a second removes its own object.</summary>
internal static class Instance
{
    public static void Claim<T>(ref T? slot, T self) where T : Component
    {
        if (slot == null || !Component.IsAlive(slot)) slot = self;
        else self.World.Destroy(self.GameObject);
    }

    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (slot == self) slot = null;
    }
}
