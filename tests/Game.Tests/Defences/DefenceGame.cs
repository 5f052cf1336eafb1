using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using Quelvar.Content;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Defences;

/// <summary>The real game in the first preparation, with the first carriage's walls, spikes or guard bought as asked.</summary>
internal static class DefenceGame
{
    public static GameHarness Boot(bool walls = false, bool spikes = false)
    {
        var game = LevelGame.Boot();
        var carriage = game.Carriages()[0];
        carriage.CarriageData.WallsActivated = walls;
        carriage.CarriageData.SpikesActivated = spikes;
        if (spikes) carriage.SpikesActivator!.GameObject.SetActive(true);
        game.EnvFactory().InitCarriageState(0, carriage.CarriageData, carriage);
        // Let the walls' activator grow the barricade in.
        game.StepSeconds(1f);
        return game;
    }

    public static Carridge First(this GameHarness game) => game.Carriages()[0];

    /// <summary>A bare enemy: a trigger body on the enemy layer with health, standing at <paramref name="at"/>.</summary>
    public static Enemy Dummy(Vector3 at, float health = 100, bool superStrong = false)
    {
        var go = new GameObject("Dummy") { Layer = GameLayers.Enemy };
        go.Transform.Position = at;
        var body = go.AddComponent<SphereCollider>();
        body.IsTrigger = true;
        body.Radius = 0.3f;
        var enemy = go.AddComponent<Enemy>();
        enemy.IsSuperStrong = superStrong;
        enemy.Health = go.AddComponent<Health>();
        enemy.Health.Max = health;
        enemy.Health.Restore();
        return enemy;
    }

    /// <summary>The centre of the barricade's pressure box.</summary>
    public static Vector3 PressPoint(this Barricade barricade) =>
        barricade.Transform.Position + barricade.BarricadeDestroer!.BarricadeOrigin;
}
