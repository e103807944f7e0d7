using System.Collections;
using TubeSort.Game.Audio;
using TubeSort.Platform.Audio;
using TubeSort.Platform.Rendering;
using TubeSort.Platform.Routines;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Flow;

/// <summary>Types one of six congratulation messages into the clear screen, then shows its smiley, Next and Shop.</summary>
public sealed class TypeWriterEffect : Component
{
    public float delay = 0.1f;
    public string[] fullText = Array.Empty<string>();
    public GameObject? Smileys;
    public Sprite?[] smileys = Array.Empty<Sprite?>();
    public AudioClip? TypeingSound;
    public AudioSource? AudioSource;
    private string currentText = "";
    private int random;
    private UIManager? uIManager;
    private MusicAndSound? musicAndSound;
    public static TypeWriterEffect? instance => World.Active?.Instances.Get<TypeWriterEffect>();

    protected override void Awake() => Instance.Claim(this);

    protected override void OnDestroy() => Instance.Release(this);

    protected override void Start()
    {
        uIManager = UIManager.instance;
        musicAndSound = MusicAndSound.instance;
    }

    /// <summary>The index of the message being typed (or last typed).</summary>
    public int CurrentMessage => random;

    /// <summary>The typing routine; the caller starts it (so it belongs to the caller's object).</summary>
    public IEnumerator ShowText()
    {
        random = World.Random.Range(0, 6);
        var message = fullText[random];
        var ui = uIManager ?? UIManager.instance;
        for (int i = 0; i <= message.Length; i++)
        {
            currentText = message[..i];
            if (ui?.LevelClearTextForWriting != null) ui.LevelClearTextForWriting.Value = currentText;
            if ((musicAndSound ?? MusicAndSound.instance)?.isSound == 1) AudioSource?.PlayOneShot(TypeingSound);
            yield return new WaitSeconds(delay);
        }
        if (Smileys?.GetComponent<Image>() is { } image) image.Sprite = smileys[random];
        Smileys?.SetActive(true);
        ui?.NextButoon?.SetActive(true);
        ui?.ShopButton?.SetActive(true);
    }

    public void Text() => StartRoutine(ShowText());
}
