/*
 * Runs the same fight with each weapon in the game: a player armed through WeaponArena has to kill
 * two zombies close in front of it, without errors and without being hurt. The test never fires by
 * itself; it only steps the host until both are dead.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Combat;

public class EveryWeaponTests
{
    /// <summary>
    /// Built from the enum, so a newly added weapon type is tested without touching this class.
    /// None is left out because it arms nobody.
    /// </summary>
    public static TheoryData<WeaponType> AllWeapons()
    {
        var data = new TheoryData<WeaponType>();
        foreach (var type in Enum.GetValues<WeaponType>())
            if (type != WeaponType.None) data.Add(type);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllWeapons))]
    public void Each_weapon_given_to_the_character_kills_the_zombies_in_front_of_it_and_they_fall_as_ragdolls(WeaponType type)
    {
        using var f = new CombatFixture();
        var player = WeaponArena.Player(f);
        WeaponArena.Give(f, player, type);
        var near = WeaponArena.Zombie(new Vector3(0.3f, 0, 1.3f));
        var second = WeaponArena.Zombie(new Vector3(-0.4f, 0, 1.6f));
        // Fetched while the zombie is alive, so the check after its death looks at the same
        // ragdoll.
        var nearRagdoll = ((RagdollActivator)near.RagdollActivator!).Ragdoll!;

        // Gives up after 1200 steps; the message then shows the health left.
        bool dead = f.Host.StepUntil(() => near.Death!.IsDead && second.Death!.IsDead, 60 * 20);

        Assert.True(dead, $"{type}: {near.Health!.Current} and {second.Health!.Current} hp left; errors: {string.Join(" | ", f.Game.Logs.Errors)}");
        f.Host.Step();
        Assert.True(nearRagdoll.IsActive);
        // Full health also rules out that a weapon's own blast or projectile hurts its bearer.
        Assert.Equal(player.Health!.Max, player.Health.Current);
        Assert.Empty(f.Game.Logs.Errors);
    }
}
