using TubeSort.Game.Art;
using TubeSort.Game.Audio;
using TubeSort.Game.Board;
using TubeSort.Game.Flow;
using TubeSort.Game.LevelFiles;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.Storage;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Launch;

/// <summary>
/// What loading the game scene does before the scene is built, spread over worker threads and frames:
/// the sound effects, the start screen's and the balls' art (painted, then handed to the renderer a few
/// a frame), and the level index with the board the player will open first. The music is built on its
/// own worker and is not waited for; the art of the later screens is painted in the background once
/// the game is up.
/// </summary>
public static class GameLoad
{
    /// <summary>What the start screen and the consent panel show.</summary>
    public static IEnumerable<Sprite> StartScreenArt()
    {
        yield return UiArt.Backdrop;
        yield return UiArt.Trees;
        yield return UiArt.Logo;
        yield return UiArt.ButtonPill;
        yield return UiArt.ButtonRound;
        yield return UiArt.IconMusicOn;
        yield return UiArt.IconMusicOff;
        yield return UiArt.IconSoundOn;
        yield return UiArt.IconSoundOff;
        yield return UiArt.Pixel;
        yield return UiArt.Panel;
        yield return UiArt.IconCheck;
        yield return UiSprites.Rounded(12, 4);
        yield return ConsentScreen.PlayButtonActive;
        yield return ConsentScreen.PlayButtonDisable;
    }

    public static IEnumerable<Sprite> BallArt() => BallColours.All.Select(BoardArt.Ball);

    /// <summary>The art of every other screen, painted in the background after the load.</summary>
    public static IEnumerable<Sprite> LaterArt() =>
        UiArt.All().Select(a => a.Sprite).Concat(new[] { BoardArt.Tube(4), BoardArt.Tube(5) });

    public static SceneLoadWork For(World world, GameLaunch start, PreloadedLevels levels)
    {
        if (world.Audio.HasDevice) SoundBank.BuildMusicInBackground();
        var renderer = world.Backend.Renderer;
        // with nothing drawn there is no screen to keep alive, and a simulated clock must not outrun the workers:
        // the frames wait for them, so every run is the same
        var work = new SceneLoadWork { Hold = start.HoldsLoading, Lockstep = renderer == null || world.Options.SimulatedClock };
        bool paint = start.PaintArt ?? renderer != null;

        foreach (var name in SoundBank.Names)
            if (name != "BackgroundMusic") work.OnWorker("sound " + name, 1.0, () => SoundBank.Clip(name));

        var art = StartScreenArt().Concat(BallArt()).Distinct().ToList();
        if (paint)
        {
            foreach (var sprite in art)
                work.OnWorker("art " + sprite.Name, sprite.Width * sprite.Height / 16384.0, () =>
                {
                    _ = sprite.Image;
                    renderer?.Prepare(sprite);
                });
        }

        string first = FirstBoard(world.Prefs);
        work.OnWorker("levels", 2.0, () =>
        {
            levels.ReadIndex();
            levels.ReadAhead(first);
        });
        // every shipped file is checked in full on a worker of its own; a damaged install is said once, when known
        if (start.CheckInstall) TubeSortGame.CheckInstall(world, levels);

        if (renderer != null && paint)
        {
            // the renderer takes the painted art a few sprites a frame, so the first frame of the start screen does not stall
            int next = 0;
            work.OnFrames("textures", art.Count * 0.5, () =>
            {
                while (next < art.Count && art[next].IsPainted)
                {
                    renderer.Preload(art[next++]);
                    return next / (float)art.Count;
                }
                return next / (float)art.Count;
            });
        }
        return work;
    }

    /// <summary>The board Play opens first: the tutorial on a first run, else the stored level.</summary>
    private static string FirstBoard(PrefStore prefs)
    {
        if (prefs.GetInt(Keys.Tutorial) == 0 && prefs.GetInt(Keys.LevelPlayed) == 0) return "tuto";
        int c = prefs.GetInt(Keys.CurrentChapter), l = prefs.GetInt(Keys.CurrentLevel);
        return c is >= 1 and <= 4 && l is >= 1 and <= 100 ? c + "-" + l : "tuto";
    }

    /// <summary>Paints the later screens' art on one worker thread, after the start screen is up.</summary>
    public static Task PaintLaterArt() => Task.Run(() =>
    {
        foreach (var s in LaterArt())
            if (!s.IsPainted) _ = s.Image;
        // the painting's working layers are garbage now, tens of megabytes of it in the large-object
        // heap, which the collector would otherwise keep (and the process with it) for a long while
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    });
}
