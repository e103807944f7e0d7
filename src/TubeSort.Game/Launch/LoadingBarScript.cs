using System.Collections;
using TubeSort.Platform.Scene;
using TubeSort.Platform.UI;

namespace TubeSort.Game.Launch;

/// <summary>The loading screen: on its first frame it starts loading the game scene and shows the progress on the bar and as a percentage.</summary>
public sealed class LoadingBarScript : Component
{
    private bool loadScene;
    public string LoadingSceneName = LaunchSettings.GameSceneName;
    public Text? loadingText;
    public Slider? sliderBar;

    protected override void Awake() => sliderBar?.GameObject.SetActive(false);

    protected override void Update()
    {
        if (loadScene) return;
        loadScene = true;
        sliderBar?.GameObject.SetActive(true);
        StartRoutine(LoadNewScene(LoadingSceneName));
    }

    public IEnumerator LoadNewScene(string sceneName)
    {
        var async = World.Scenes.LoadAsync(sceneName);
        while (!async.IsDone)
        {
            float progress = Math.Clamp(async.Progress / 0.9f, 0f, 1f);
            if (sliderBar != null) sliderBar.Value = progress;
            int percent = (int)(progress * 100f);
            Log.Write(percent + "%");
            if (loadingText != null) loadingText.Value = percent + "%";
            yield return null;
        }
    }
}
