using System.Collections;
using Quelvar.Engine;

namespace CodeBase.Infrastructure;

public class SceneLoader
{
    private readonly ICoroutineRunner _coroutineRunner;

    public SceneLoader(ICoroutineRunner coroutineRunner) => _coroutineRunner = coroutineRunner;

    public void Load(string name, Action? onLoaded = null) => _coroutineRunner.StartCoroutine(LoadScene(name, onLoaded));

    private static IEnumerator LoadScene(string nextScene, Action? onLoaded)
    {
        var scenes = EngineRuntime.Current.Scenes;
        if (scenes.ActiveScene.Name == nextScene)
        {
            onLoaded?.Invoke();
            yield break;
        }
        var waitNextScene = scenes.LoadSceneAsync(nextScene);
        while (!waitNextScene.IsDone) yield return null;
        onLoaded?.Invoke();
    }
}
