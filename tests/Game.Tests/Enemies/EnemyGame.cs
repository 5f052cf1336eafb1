using CodeBase.Services.Factories;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Enemies;

internal static class EnemyGame
{
    /// <summary>Steps until the task is done (asset loads finish on later frames) and returns its result.</summary>
    public static T Await<T>(this GameHarness game, Task<T> task, int maxFrames = 120)
    {
        game.Host.StepUntil(() => task.IsCompleted, maxFrames);
        Assert.True(task.IsCompleted, "the task did not finish");
        return task.GetAwaiter().GetResult();
    }

    public static Transform Point(string name, System.Numerics.Vector3 at, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = at;
        return go.Transform;
    }
}
