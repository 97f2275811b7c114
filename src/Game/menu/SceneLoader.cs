using System.Collections;
using System.Globalization;
using Tarnwick.Platform.Diagnostics;
using Tarnwick.Platform.Runtime;
using Tarnwick.Utils;

namespace Tarnwick.Menu;

/// <summary>
/// Loads the menu, driving and garage scenes side by side by name and shows the loading screen
/// while a load runs. A part that holds the screen up with <see cref="MakeActiveLoadingScreen"/>
/// keeps it up over loads that finish meanwhile, until it lets go.
/// </summary>
public sealed class SceneLoader : Singleton<SceneLoader>
{
    public string garageSceneStr = "garage";
    public string gameSceneStr = "driving";
    public string menuScene = "menu";
    public GameObject? loadingScreen;

    /// <summary>The screen was last switched by <see cref="MakeActiveLoadingScreen"/>, with this value.</summary>
    public bool madeActiveByOtherScript;

    private readonly WaitForSecondsRealtime poll = new(0.1f);
    private readonly List<SceneLoadOperation> loads = new();
    private readonly Dictionary<string, SceneLoadOperation> running = new();

    /// <summary>The scene loads since the loading screen was last shown (the screen's progress bar follows them).</summary>
    public IReadOnlyList<SceneLoadOperation> Loads => loads;

    public bool IsLoadingScreenShown => loadingScreen is { ActiveSelf: true };

    public bool IsMenuSceneLoaded => IsSceneLoaded(menuScene);

    public bool IsMainSceneLoaded => IsSceneLoaded(gameSceneStr);

    public bool IsGarageSceneLoaded => IsSceneLoaded(garageSceneStr);

    public void MakeActiveLoadingScreen(bool enable)
    {
        madeActiveByOtherScript = enable;
        ShowScreen(enable);
    }

    public bool IsSceneLoaded(string sceneName) => GameRuntime.Current.Scenes.IsLoaded(sceneName);

    /// <summary>The loaded menu scene, or null.</summary>
    public Scene? GetMenuScene() => GameRuntime.Current.Scenes.GetScene(menuScene) is { IsLoaded: true } scene ? scene : null;

    /// <summary>
    /// Loads a scene beside the loaded ones behind the loading screen; null (and the screen let go)
    /// when it is loaded already. Asked again while it loads, it hands back the load under way.
    /// </summary>
    public SceneLoadOperation? Load(string sceneName)
    {
        ShowScreen(true);
        if (running.TryGetValue(sceneName, out var underWay)) return underWay;
        if (IsSceneLoaded(sceneName))
        {
            if (!madeActiveByOtherScript) ShowScreen(false);
            return null;
        }
        var operation = GameRuntime.Current.Scenes.LoadSceneAsync(sceneName);
        loads.Add(operation);
        running[sceneName] = operation;
        StartCoroutine(Loading(operation));
        return operation;
    }

    public SceneLoadOperation? LoadMenu() => Load(menuScene);

    public SceneLoadOperation? LoadMain() => Load(gameSceneStr);

    public SceneLoadOperation? LoadGarage() => Load(garageSceneStr);

    private IEnumerator Loading(SceneLoadOperation operation)
    {
        while (!operation.IsDone)
        {
            Log.Debug("Loading main ..." + operation.Progress.ToString(CultureInfo.InvariantCulture));
            yield return poll;
        }
        running.Remove(operation.SceneName);
        if (!madeActiveByOtherScript) ShowScreen(false);
    }

    private void ShowScreen(bool show)
    {
        if (loadingScreen is null) return;
        // A fresh showing follows only the loads from here on.
        if (show && !loadingScreen.ActiveSelf) loads.Clear();
        loadingScreen.SetActive(show);
    }
}
