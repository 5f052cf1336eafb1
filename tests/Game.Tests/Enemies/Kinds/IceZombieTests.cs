/*
 * An ice zombie is taken through its cycle here: it walks into reach, stops, blinks its zones,
 * casts three trails, holds still and casts again. The tests step the game until the attack's
 * IsAttacking flag flips, gathering peaks and flags inside the wait, since those states last only
 * some frames. Others break the cycle by warping the zombie away, killing it or pausing the game.
 * The last test needs no level: it moves a single damaging part through a target in a bare host.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Content;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Enemies.Kinds;

public class IceZombieTests
{
    private static readonly Vector3 Ahead = new(0, 0, -5);

    /// <summary>
    /// Taking the highest alpha serves both ways: a high value means at least one zone is lit, and
    /// zero means that all of them are out.
    /// </summary>
    private static float ZoneAlpha(IceEnemyRef ice) => ice.IceSpells.Max(s => s.ZoneSpriteRenderer!.Material!.Color.A);

    [Fact]
    public void In_reach_it_stops_turns_to_the_player_blinks_its_zones_casts_three_trails_that_hurt_and_holds_still()
    {
        using var game = KindGame.Boot();
        var player = game.Player();
        var ice = game.Boarded(MonsterTypeId.Zombie_Ice_Wave_Tier_1, Ahead);
        var attack = ice.GetComponent<IceEnemyAttack>()!;
        var spells = ice.GetComponent<IceEnemyRef>()!;
        var agent = ice.EnemyMove!.Agent!;
        var animator = ice.Model!.GetComponent<Animator>()!;
        Assert.Contains("IceCast", animator.Controller!.Name);
        Assert.Equal(3, spells.IceSpells.Count);
        Assert.All(spells.IceSpells, s => Assert.Equal(0f, s.ZoneSpriteRenderer!.Material!.Color.A));

        // Up to the cast: it walks into reach, then waits there stopped while the zones blink.
        float health = player.Health!.Current;
        float brightest = 0;
        bool stoppedInReach = false;
        // The condition runs on each step, so it also records the peak alpha and whether the
        // zombie was ever stopped while in reach; checking these only at the cast would miss the
        // blinking before it.
        Assert.True(game.Host.StepUntil(() =>
        {
            brightest = Math.Max(brightest, ZoneAlpha(spells));
            stoppedInReach |= agent.IsStopped && ice.EnemyMove.Reached();
            return attack.IsAttacking;
        }, 60 * 10), "no cast");
        Assert.True(stoppedInReach);
        Assert.True(brightest > 0.9f, $"zones reached {brightest}");
        // The blinking alone must cost nothing, so health is compared before the trails have had
        // time to travel.
        Assert.Equal(health, player.Health.Current);
        var toPlayer = Vector3.Normalize(player.Transform.Position - ice.Transform.Position);
        // The height is dropped from the direction, as the zombie turns only on the flat. A dot
        // product over 0.95 allows about 18 degrees of error.
        Assert.True(Vector3.Dot(ice.Transform.Forward, new Vector3(toPlayer.X, 0, toPlayer.Z)) > 0.95f, "not facing the player");

        // The cast: every trail travels its range; the trails that cross the player cost one point each.
        float farthest = 0;
        Assert.True(game.Host.StepUntil(() =>
        {
            // The distance is tracked during the cast because the moving parts are back at zero
            // when the next one starts, as checked further down. The middle trail stands for the
            // three.
            farthest = Math.Max(farthest, spells.IceSpells[1].MovablePart!.LocalPosition.Z);
            return !attack.IsAttacking;
        }, 60 * 3));
        // The end of the cast does not free the zombie: it stays stopped and unable to attack for
        // the hold that follows.
        Assert.True(agent.IsStopped);
        Assert.False(attack.CanAttack);
        game.StepSeconds(0.3f);
        Assert.Equal(SpecialZombieSpellRange, farthest, 1);
        float lost = health - player.Health.Current;
        // Three trails at one point each give a loss of 1 to 3, depending on how many cross the
        // player. The rounding check turns down a partial loss: 1.5 would round to 2 and fail.
        Assert.InRange(lost, 1, 3);
        Assert.Equal(MathF.Round(lost), lost);

        // After the hold it casts again.
        Assert.True(game.Host.StepUntil(() => attack.IsAttacking, 60 * 6), "no second cast");
        Assert.All(spells.IceSpells, s => Assert.Equal(Vector3.Zero, s.MovablePart!.LocalPosition));
        Assert.Empty(game.Logs.Errors);
    }

    private const float SpecialZombieSpellRange = Quelvar.Content.Templates.Enemies.ZombieKindParts.IceSpellRange;

    [Fact]
    public void Out_of_reach_again_it_walks_on_after_the_player_and_its_zones_go_out()
    {
        using var game = KindGame.Boot();
        var ice = game.Boarded(MonsterTypeId.Zombie_Ice_Wave_Tier_1, Ahead);
        var spells = ice.GetComponent<IceEnemyRef>()!;
        var agent = ice.EnemyMove!.Agent!;
        // Waiting for both the stop and a zone over half lit makes sure that the warp interrupts a
        // blink in progress; otherwise the zones going out would prove nothing.
        Assert.True(game.Host.StepUntil(() => agent.IsStopped && ZoneAlpha(spells) > 0.5f, 60 * 10));

        // Five units from the player is the distance it boarded at, from which it has to walk to
        // get into reach.
        var far = game.Player().Transform.Position + new Vector3(0, 0, -5);
        agent.Warp(far);
        game.StepSeconds(0.5f);
        Assert.False(agent.IsStopped);
        Assert.Equal(0f, ZoneAlpha(spells), 2);
        Assert.True(game.Host.StepUntil(() => ice.EnemyMove.Reached(), 60 * 8), "it did not come back");
    }

    [Fact]
    public void A_dead_ice_zombie_ignores_the_player_in_reach()
    {
        using var game = KindGame.Boot();
        var ice = game.Boarded(MonsterTypeId.Zombie_Ice_Wave_Tier_1, Ahead);
        var attack = ice.GetComponent<IceEnemyAttack>()!;
        // It has to be in reach before it dies, or the missing cast could be put down to distance.
        Assert.True(game.Host.StepUntil(() => ice.EnemyMove!.Reached(), 60 * 10));
        ice.Health!.TakeDamage(ice.Health.Max);

        // This covers up to 144 steps. The zombie is checked again after the step because its body
        // may be removed during it, which ends the loop early.
        for (int i = 0; i < 60 * 2.4f && ice != null; i++)
        {
            game.Step();
            if (ice != null) Assert.False(attack.IsAttacking);
        }
    }

    [Fact]
    public void A_paused_game_holds_the_cycle_and_the_cast_follows_the_resume()
    {
        using var game = KindGame.Boot();
        var ice = game.Boarded(MonsterTypeId.Zombie_Ice_Wave_Tier_1, Ahead);
        var attack = ice.GetComponent<IceEnemyAttack>()!;
        var pause = CodeBase.Infrastructure.ProjectContext.Instance!.PauseService!;
        Assert.True(game.Host.StepUntil(() => ice.EnemyMove!.Reached(), 60 * 10));

        // The zombie is already in reach, so only the pause can hold the cast back for these 180
        // steps; the same number after the resume must be enough for it to come.
        pause.SetPause(true);
        for (int i = 0; i < 60 * 3; i++)
        {
            game.Step();
            Assert.False(attack.IsAttacking);
        }
        pause.SetPause(false);
        Assert.True(game.Host.StepUntil(() => attack.IsAttacking, 60 * 3));
    }

    public static TheoryData<int, float> Contacts => new()
    {
        // layer of the touched object, points lost
        { GameLayers.Player, 1 },
        { GameLayers.Enemy, 0 },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_frost_part_costs_one_point_to_health_on_its_damage_layers_only(int layer, float lost)
    {
        using var host = new HeadlessHost();
        var target = new GameObject("Target") { Layer = layer };
        target.AddComponent<BoxCollider>().Size = Vector3.One;
        // Health starts full at 10, so the player's layer should end at 9 and the enemy's layer at
        // 10.
        var health = target.AddComponent<Health>();
        health.Max = 10;
        health.Restore();
        var part = new GameObject("Frost");
        part.Transform.Position = new Vector3(0, 0, -3);
        var sphere = part.AddComponent<SphereCollider>();
        sphere.IsTrigger = true;
        sphere.Radius = 0.3f;
        // DamageLayer is a bit mask while a GameObject's layer is an index, hence the shift.
        part.AddComponent<EnemyObjectDamager>().DamageLayer = 1 << GameLayers.Player;
        host.Step();

        // The part moves from z -3 to 3 through a box that spans -0.5 to 0.5, entering and leaving
        // it once, so one pass may cost one point at most. The tween is over well before the
        // second of stepping ends.
        part.Transform.TweenMoveZ(3, 0.5f);
        host.StepSeconds(1);
        Assert.Equal(10 - lost, health.Current);
    }
}
