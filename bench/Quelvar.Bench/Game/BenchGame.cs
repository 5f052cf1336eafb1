using CodeBase.Infrastructure.Services;
using CodeBase.Infrastructure.States;
using Quelvar.Content;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>Boots the real game headless on a clean runtime and steps it to the first stage's preparation.</summary>
internal static class BenchGame
{
    public static HeadlessHost BootToFirstStage(bool buildFrames = false)
    {
        Log.WriteToConsole = false;
        BenchRuntime.Clean();
        var host = new HeadlessHost(buildFrames: buildFrames);
        GameContent.Boot(host.Runtime);
        if (!host.StepUntil(() => AllServices.Container.Single<IGameStateMachine>()?.GetCurrentState() is BuildingAndRestoreState, 900))
        {
            host.Dispose();
            throw new InvalidOperationException("the first stage was not reached");
        }
        return host;
    }
}
