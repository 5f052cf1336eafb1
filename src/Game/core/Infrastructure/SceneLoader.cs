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
        if (scenes.ActiveScene.Name != nextScene)
        {
            var waitNextScene = scenes.LoadSceneAsync(nextScene);
            while (!waitNextScene.IsDone) yield return null;
        }
        Continue(nextScene, onLoaded);
    }

    // The states entered from here start the game; a fault in one (a file that cannot be read) would otherwise end
    // this routine quietly and leave the player behind the loading curtain.
    private static void Continue(string scene, Action? onLoaded)
    {
        try { onLoaded?.Invoke(); }
        catch (Exception e)
        {
            Log.Exception(e, $"Starting after scene \"{scene}\" loaded");
            StartupError.Show($"{e.GetType().Name}: {e.Message}");
        }
    }
}
