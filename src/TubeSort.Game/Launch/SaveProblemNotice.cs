using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Launch;

/// <summary>
/// Tells the player, once a run, that progress cannot be saved: at the start when the check says so, or
/// at the first save that fails later (a disk that fills up while playing). The store goes on trying
/// quietly and says in the log when a save works again.
/// </summary>
public static class SaveProblemNotice
{
    public const string Title = "Progress cannot be saved";

    public static void Watch(World world)
    {
        if (world.Prefs.InMemoryOnly) return;
        bool told = false;
        void Tell(string problem)
        {
            if (told) return;
            told = true;
            ModalDialogs.For(world).Show(ModalDialog.Alert(Title,
                $"{problem}.\nYou can play on, but what you do now may not be kept."));
        }
        if (world.Prefs.SaveProblem is { } now) Tell(now);
        world.Prefs.SaveFailed += Tell;
    }
}
