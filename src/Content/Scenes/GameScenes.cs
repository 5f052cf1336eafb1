using CodeBase.Infrastructure;
using CodeBase.Services.Analytics;
using Quelvar.Content.Templates;
using Quelvar.Engine;

namespace Quelvar.Content.Scenes;

/// <summary>Scene "Initial" (start-up) and scene "Main" (play); each carries a runner, so either can start the game.</summary>
public static class GameScenes
{
    public const string Initial = "Initial";
    public const string Main = "Main";

    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.RegisterScene(Initial, BuildInitial);
        runtime.Scenes.RegisterScene(Main, BuildMain);
    }

    private static void BuildInitial(Scene scene)
    {
        AddRunner();
        AddFrameRate();
        AddSocialSdk();
    }

    private static void BuildMain(Scene scene)
    {
        AddRunner();
        AddFrameRate();
        AddSocialSdk();
        new GameObject("GameCloseChecker").AddComponent<GameCloseChecker>();
        LevelFlowScene.Build(scene);
        DevSceneTools.Build();
    }

    private static void AddRunner()
    {
        var runner = new GameObject("GameRunner").AddComponent<GameRunner>();
        runner.BootstrapperPrefab = EngineRuntime.Templates.Get(CoreTemplates.Bootstrapper);
    }

    // Kept across scene loads, so the one from scene "Initial" is still there when "Main" opens.
    private static void AddSocialSdk()
    {
        if (EngineObject.FindObjectOfType<SocialSdkInit>() == null) new GameObject("SocialSdk").AddComponent<SocialSdkInit>();
    }

    private static void AddFrameRate() => new GameObject("FPS").AddComponent<FPSDisplay>();
}

/// <summary>What scene "Main" carries for the play states; filled in as the level flow is built.</summary>
public static class LevelFlowScene
{
    public static void Build(Scene scene) => MainSceneObjects.Build(scene);
}
