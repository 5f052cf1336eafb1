using System.Numerics;
using CodeBase.Combat;
using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Combat;

/// <summary>The arena with a floor, the real character facing +z, and weapons given to it the way the game does.</summary>
internal static class WeaponArena
{
    public static Player Player(CombatFixture f)
    {
        CombatFixture.Floor();
        var player = f.SpawnPlayer(Vector3.Zero);
        f.Host.Step(2);
        return player;
    }

    public static Weapon Give(CombatFixture f, Player player, WeaponType type)
    {
        var task = f.Game.Service<IGameFactory>().AssignWeapon(type, player.Shooter!, null);
        if (!f.Host.StepUntil(() => task.IsCompleted, 120)) throw new TimeoutException($"{type} was not assigned");
        task.GetAwaiter().GetResult();
        var weapon = player.Shooter!.CurrentWeapon!;
        Assert.Equal(type, weapon.WeaponType);
        return weapon;
    }

    /// <summary>A real zombie standing still (no route, no agent) at <paramref name="at"/> from the arena's origin.</summary>
    public static Enemy Zombie(Vector3 at, string kind = "Zombie_Tier_1")
    {
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get("Enemies/" + kind)!, CombatFixture.O + at, MathUtil.FromEuler(0, 180, 0));
        var enemy = go.GetComponent<Enemy>()!;
        if (enemy.EnemyMoveToBarricade != null) enemy.EnemyMoveToBarricade.Enabled = false;
        if (enemy.EnemyMove != null) enemy.EnemyMove.Enabled = false;
        if (enemy.EnemyMove?.Agent != null) enemy.EnemyMove.Agent.Enabled = false;
        return enemy;
    }
}
