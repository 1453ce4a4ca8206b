using System.Collections;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// Carries the name of the next scene across the loading scene: <see cref="setNextScene"/> records it
/// in the persistent instance and opens "Loading"; the manager placed there picks the name up when it
/// starts and loads that scene in the background, showing the progress.
/// </summary>
public class TKLoadingManager : TKSingleton<TKLoadingManager>
{
    public string defaultLoadScene = "Main";
    public string LoadingSceneName = "Loading";
    public Slider? slider;
    public Image? processBar;
    public string? NextSceneName;
    protected AsyncOperation? asyncOperation;

    // The newest background load any manager started. The persistent instance and the loading
    // scene's own manager start in the same frame; the engine abandons the older load, so the
    // routine that owns it must end rather than poll a load that never finishes.
    static AsyncOperation? _latestLoad;

    /// <summary>True while this manager's loading routine runs.</summary>
    public bool isLoading { get; private set; }

    public void setNextScene(string sceneName, bool loadingNow = true)
    {
        NextSceneName = sceneName;
        Instance.NextSceneName = sceneName;
        if (loadingNow) World.Scenes.LoadScene(LoadingSceneName);
    }

    protected override void Start()
    {
        var instance = Instance;
        NextSceneName = instance.NextSceneName;
        if (string.IsNullOrEmpty(NextSceneName)) NextSceneName = instance.defaultLoadScene;
        StartCoroutine(loadScene());
    }

    IEnumerator loadScene()
    {
        isLoading = true;
        Log.Info("Loading Scene : " + Instance);
        NextSceneName ??= Instance.defaultLoadScene;
        var op = World.Scenes.LoadSceneAsync(NextSceneName);
        asyncOperation = op;
        _latestLoad = op;
        while (!op.isDone && op == _latestLoad)
        {
            if (slider is not null) slider.value = op.progress;
            if (processBar is not null) processBar.fillAmount = op.progress;
            yield return new WaitForSeconds(0.1f);
        }
        isLoading = false;
    }
}
