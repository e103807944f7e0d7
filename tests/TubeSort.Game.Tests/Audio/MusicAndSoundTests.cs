/*
 * Runs the game in a GameHarness and checks that the music and sound settings agree in three
 * places: the stored preferences, the toggle pictures and what is played. Each test creates the
 * harness first and only then reads the static MusicAndSound.instance, which belongs to the
 * running game. Toggles are worked either by a harness click or by calling the handler directly.
 * The harness's Sounds list is the record of started clips that the tests search by name and loop
 * flag.
 */
using TubeSort.Game.Audio;
using TubeSort.Game.Flow;
using TubeSort.Harness;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Tests.Audio;

public class MusicAndSoundTests
{
    /// <summary>
    /// Reads the picture from the button's "Icon" child. A button without that child or its Image
    /// throws here, so a null result can only mean that the Image has no sprite.
    /// </summary>
    private static Sprite? ImageOf(Button b) => b.Transform.Find("Icon")!.GameObject.GetComponent<Image>()!.Sprite;

    [Fact]
    public void First_start_turns_both_on_and_loops_the_music()
    {
        using var h = new GameHarness();
        var m = MusicAndSound.instance!;
        Assert.Equal(1, h.Prefs.GetInt(Keys.isMusic));
        Assert.Equal(1, h.Prefs.GetInt(Keys.isSound));
        Assert.Equal(1, h.Prefs.GetInt(Keys.MusicButtonFirstTime));
        Assert.Equal(1, h.Prefs.GetInt(Keys.SoundButtonFirstTime));
        Assert.True(m.MusicSource!.IsPlaying);
        Assert.True(m.MusicSource.Loop);
        // The source's own flags were checked above; this looks at the play record, where the loop
        // flag must have arrived too.
        Assert.Contains(h.Sounds, s => s.Clip == SoundBank.BackgroundMusic.Name && s.Loop);
        Assert.All(new[] { m.musicButton, m.musicButton1 }, b => Assert.Same(m.musicONImage, ImageOf(b!)));
        Assert.All(new[] { m.soundButton, m.soundButton1 }, b => Assert.Same(m.soundOnImage, ImageOf(b!)));
    }

    [Fact]
    public void Without_a_sound_device_the_music_is_a_silent_stand_in_of_the_same_name_and_length()
    {
        using var h = new GameHarness();
        // States the precondition: the silent clip is expected only because the harness has no
        // sound device.
        Assert.False(h.World.Audio.HasDevice);
        var clip = MusicAndSound.instance!.MusicSource!.Clip!;
        Assert.Same(SoundBank.SilentMusic, clip);
        Assert.True(clip.IsSilent);
        Assert.Empty(clip.Samples);
        Assert.Equal(SoundBank.BackgroundMusic.Name, clip.Name);
        Assert.Equal(SoundBank.BackgroundMusic.Length, clip.Length);
        Assert.False(SoundBank.BackgroundMusic.IsSilent);
    }

    [Fact]
    public void Music_off_survives_a_restart()
    {
        using var dir = new TempDir();
        // The inner block disposes the first game before the second opens the same folder, so the
        // setting can only come back from what was stored there. The folder is declared first and
        // is therefore deleted last.
        using (var h = new GameHarness(dir.Path))
        {
            h.Click("MusicToggle");
            Assert.False(MusicAndSound.instance!.MusicSource!.IsPlaying);
        }
        using var again = new GameHarness(dir.Path);
        var m = MusicAndSound.instance!;
        Assert.Equal(0, m.isMusic);
        Assert.False(m.MusicSource!.IsPlaying);
        // Not playing now is not enough: a looped entry would show that the music had been started
        // and then stopped.
        Assert.DoesNotContain(again.Sounds, s => s.Loop);
        Assert.Same(m.musicOFFImage, ImageOf(m.musicButton!));
        Assert.Same(m.musicOFFImage, ImageOf(m.musicButton1!));
    }

    [Fact]
    public void Both_toggles_of_a_setting_change_together()
    {
        using var h = new GameHarness();
        var m = MusicAndSound.instance!;
        h.Click("SoundToggle"); // the start screen's toggle
        Assert.Equal(0, h.Prefs.GetInt(Keys.isSound));
        Assert.Same(m.soundOffImage, ImageOf(m.soundButton!)); // the menu's toggle follows
        Assert.Same(m.soundOffImage, ImageOf(m.soundButton1!));
        m.SoundButton();
        Assert.Same(m.soundOnImage, ImageOf(m.soundButton!));
        Assert.Same(m.soundOnImage, ImageOf(m.soundButton1!));
        // Off and on again: the second call has to restart the music, not just restore the
        // picture.
        m.MusicButton(); m.MusicButton();
        Assert.True(m.MusicSource!.IsPlaying);
        Assert.Same(m.musicONImage, ImageOf(m.musicButton!));
    }

    [Fact]
    public void With_sound_off_no_effect_plays_anywhere_while_the_music_goes_on()
    {
        using var h = new GameHarness();
        h.Click("SoundToggle");
        // Counted after the toggle click, so sounds from the start-up and from the click itself
        // are left out of the check below.
        int before = h.Sounds.Count;
        h.OpenLevel(1, 1);
        h.SolveBoard();
        // The button does not have to be there as soon as the board is solved, so the test waits
        // for it before clicking.
        h.RunUntil(() => h.Shown("NextButton"), 10);
        h.Click("NextButton");
        h.TapTube(0); h.SettleBoard(); h.TapTube(0); h.SettleBoard();
        Assert.Empty(h.Sounds.Skip(before));
        Assert.True(MusicAndSound.instance!.MusicSource!.IsPlaying);
    }

    [Fact]
    public void With_sound_on_the_board_and_menus_play_their_clips()
    {
        using var h = new GameHarness();
        h.OpenLevel(1, 1);
        h.SolveBoard();
        // A set drops order and repeats, since the test asks only whether each clip was played at
        // least once.
        var clips = h.Sounds.Select(s => s.Clip).ToHashSet();
        Assert.Contains(SoundBank.Menu.Name, clips);
        Assert.Contains(SoundBank.Pop.Name, clips);
        Assert.Contains(SoundBank.Push.Name, clips);
        Assert.Contains(SoundBank.Confetti.Name, clips);
    }
}
