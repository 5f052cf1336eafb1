using CodeBase.Data;
using CodeBase.Env;
using CodeBase.Infrastructure.States;
using CodeBase.Services.Factories;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.LevelFlow;

/// <summary>The real game booted up to the preparation state of the current stage, with a hook on the progress before the level loads.</summary>
internal static class LevelGame
{
    /// <param name="tutorial">Plays the first level's tutorial; otherwise it counts as done before the level loads.</param>
    public static GameHarness Boot(IPreferenceStore? store = null, Action<PlayerProgress>? beforeLevel = null, Action<GameHarness>? beforeLevelGame = null,
        bool tutorial = false)
    {
        var game = new GameHarness(store).Boot<LoadGameSceneState>();
        var progress = game.Service<IPersistentProgressService>().Progress;
        if (!tutorial) progress.TutorialIsComplete = true;
        beforeLevel?.Invoke(progress);
        beforeLevelGame?.Invoke(game);
        if (!game.Host.StepUntil(() => game.CurrentState is BuildingAndRestoreState or BuildStationState, 600))
            throw new TimeoutException($"The level did not load; state {game.CurrentState?.GetType().Name}. Errors: {string.Join(" | ", game.Logs.Errors)}");
        return game;
    }

    public static IGameFactory Factory(this GameHarness game) => game.Service<IGameFactory>();
    public static IEnvFactory EnvFactory(this GameHarness game) => game.Service<IEnvFactory>();
    public static CodeBase.Env.Level Level(this GameHarness game) => game.Factory().Level ?? throw new InvalidOperationException("No level.");
    public static Carridge[] Carriages(this GameHarness game) => game.Level().Train!.Carriges;
    public static PlayerProgress Progress(this GameHarness game) => game.Service<IPersistentProgressService>().Progress;
    public static void SaveNow(this GameHarness game) => game.Service<ISaveLoadService>().SaveProgressImmediate();
}
