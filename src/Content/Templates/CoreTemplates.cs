using CodeBase.Infrastructure;
using Quelvar.Engine;

namespace Quelvar.Content.Templates;

/// <summary>The start-up templates: the bootstrapper and the loading curtain.</summary>
public static class CoreTemplates
{
    public const string Bootstrapper = "GameBootstrapper";
    public const string Curtain = "LoadingCurtain";

    public static void Register()
    {
        EngineRuntime.Templates.Register(Curtain, BuildCurtain);
        EngineRuntime.Templates.Register(Bootstrapper, BuildBootstrapper);
    }

    private static GameObject BuildBootstrapper()
    {
        var go = new GameObject("GameBootstrapper");
        go.AddComponent<GameBootstrapper>().CurtainPrefab = EngineRuntime.Templates.Get(Curtain);
        return go;
    }

    private static GameObject BuildCurtain()
    {
        var go = new GameObject("LoadingCurtain");
        var curtain = go.AddComponent<LoadingCurtain>();
        curtain.Curtain = go.AddComponent<CanvasGroup>();
        return go;
    }
}
