namespace TubeSort.Game.Tests;

/// <summary>
/// The tests that run the game (or its art and sound caches) share this collection, so they run one
/// after another: the game's managers live in static fields. Tests of plain logic stay out of it
/// and run beside them.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WorldCollection
{
    public const string Name = "game world";
}
