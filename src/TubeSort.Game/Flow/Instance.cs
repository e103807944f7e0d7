using TubeSort.Platform.Scene;

namespace TubeSort.Game.Flow;

/// <summary>
/// The class-wide <c>instance</c> of a manager, kept in its own world: the first live one keeps it; a
/// second one removes its own object, or only itself where that object carries other managers.
/// </summary>
internal static class Instance
{
    public static void Claim<T>(T self) where T : Component
    {
        if (!self.World.Instances.Claim(self)) self.World.Instances.RemoveDuplicate(self);
    }

    public static void Release<T>(T self) where T : Component => self.World.Instances.Release(self);
}
