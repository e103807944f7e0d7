using System.Collections;
using TubeSort.Game.Flow;
using TubeSort.Platform.Routines;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Services;

namespace TubeSort.Game.Board;

public sealed partial class StackController
{
    /// <summary>
    /// The one-time local-notification set-up: the first lift once five levels have been played starts
    /// it, and "Notification" = 1 keeps every later lift, on any board, from starting it again.
    /// </summary>
    private void StartNotificationSetUpOnce()
    {
        if (Prefs.GetInt(Keys.Notification) == 1 || Prefs.GetInt(Keys.LevelPlayed) < 5) return;
        StartRoutine(WaitForNotificationAleart());
        Prefs.SetInt(Keys.Notification, 1);
    }

    private IEnumerator WaitForNotificationAleart()
    {
        yield return new WaitSeconds(5f);
        World.GetService<IMobileToolkit>()?.InitializeLocalNotifications();
    }
}
