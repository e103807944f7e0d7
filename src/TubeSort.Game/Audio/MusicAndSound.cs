/*
 * Holds the player's music and sound switches and keeps stored value, field and button icons in
 * step. Start loads both settings, switching them on at the first run, and the two button handlers
 * flip them later. Each change goes to Prefs first, then to the field, then to the icons. Music is
 * started and stopped here, while for effects only the flag and the icons change.
 */
using TubeSort.Game.Flow;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Audio;

/// <summary>
/// The music and sound settings: kept in "isMusic" / "isSound", shown on two toggles each, and the
/// clips the board, the drag controller and the menus play. Effects play only while <see cref="isSound"/> is 1.
/// </summary>
public sealed class MusicAndSound : Component
{
    public Sprite? soundOnImage;
    public Sprite? soundOffImage;
    public Sprite? musicONImage;
    public Sprite? musicOFFImage;
    /// <summary>
    /// Each setting has two buttons that show the same state; either may be left null and is then
    /// skipped.
    /// </summary>
    public Button? soundButton;
    public Button? musicButton;
    public Button? soundButton1;
    public Button? musicButton1;
    public AudioClip? BackGroundMusic;
    public AudioClip? Menu;
    public AudioClip? Pop;
    public AudioClip? Push;
    public AudioClip? Failed;
    public AudioClip? Confetti;
    public AudioSource? MusicSource;
    public AudioSource? SoundSource;
    /// <summary>
    /// Both switches hold 0 for off and 1 for on. They read 0 until Start has loaded them, so sound
    /// counts as off before that.
    /// </summary>
    public int isSound;
    public int isMusic;
    public static MusicAndSound? instance => World.Active?.Instances.Get<MusicAndSound>();

    protected override void Awake() => Instance.Claim(this);

    protected override void OnDestroy() => Instance.Release(this);

    protected override void Start()
    {
        // An unset setting and one the player turned off both read as 0, so a separate flag marks
        // the first run. Once it is 1, a stored 0 is respected and music stays off.
        if (Prefs.GetInt(Keys.MusicButtonFirstTime) == 0)
        {
            Prefs.SetInt(Keys.isMusic, 1);
            Prefs.SetInt(Keys.MusicButtonFirstTime, 1);
        }
        isMusic = Prefs.GetInt(Keys.isMusic);
        if (isMusic == 0) { ShowMusic(musicOFFImage); MusicSource?.Stop(); }
        else if (isMusic == 1) { ShowMusic(musicONImage); StartMusic(); }

        if (Prefs.GetInt(Keys.SoundButtonFirstTime) == 0)
        {
            Prefs.SetInt(Keys.isSound, 1);
            Prefs.SetInt(Keys.SoundButtonFirstTime, 1);
        }
        isSound = Prefs.GetInt(Keys.isSound);
        if (isSound == 0) ShowSound(soundOffImage);
        else if (isSound == 1) ShowSound(soundOnImage);
    }

    public void MusicButton()
    {
        if (isMusic == 0)
        {
            Prefs.SetInt(Keys.isMusic, 1);
            isMusic = Prefs.GetInt(Keys.isMusic);
            ShowMusic(musicONImage);
            StartMusic();
        }
        else if (isMusic == 1)
        {
            Prefs.SetInt(Keys.isMusic, 0);
            isMusic = Prefs.GetInt(Keys.isMusic);
            ShowMusic(musicOFFImage);
            MusicSource?.Stop();
        }
    }

    public void SoundButton()
    {
        if (isSound == 1)
        {
            Prefs.SetInt(Keys.isSound, 0);
            isSound = Prefs.GetInt(Keys.isSound);
            ShowSound(soundOffImage);
        }
        else if (isSound == 0)
        {
            Prefs.SetInt(Keys.isSound, 1);
            isSound = Prefs.GetInt(Keys.isSound);
            ShowSound(soundOnImage);
        }
    }

    private void StartMusic()
    {
        // Without a source the setting and its icons still change, only nothing plays. The clip is
        // not chosen here, so the source must already carry one.
        if (MusicSource == null) return;
        MusicSource.Loop = true;
        MusicSource.Play();
    }

    private void ShowMusic(Sprite? sprite)
    {
        SetImage(musicButton, sprite);
        SetImage(musicButton1, sprite);
    }

    private void ShowSound(Sprite? sprite)
    {
        SetImage(soundButton, sprite);
        SetImage(soundButton1, sprite);
    }

    /// <summary>A toggle shows its state on its icon (or on its own image when it has no icon).</summary>
    private static void SetImage(Button? button, Sprite? sprite)
    {
        if (button == null) return;
        // The fallback to the button's own image also applies when an "Icon" child exists but has
        // no Image.
        var image = button.Transform.Find("Icon")?.GameObject.GetComponent<Image>() ?? button.GameObject.GetComponent<Image>();
        if (image != null) image.Sprite = sprite;
    }
}
