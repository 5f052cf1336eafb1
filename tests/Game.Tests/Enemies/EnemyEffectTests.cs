/*
 * Checks what a player sees when enemies are hit, killed or blown up, mostly by counting live
 * particles and reading transforms after a set amount of stepped time. Nothing moves unless the
 * test steps the host or the game, so each assertion describes the exact frame reached so far.
 * Enemy tests run on a bare host or a fixture, while the effect tests boot a level, because the
 * effect templates, the reserve and the factory belong to it. The last two classes cover a zombie
 * shot down by the player's gun and a colour pulse sampled at fixed times.
 */
using CodeBase.Infrastructure.Services;
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Content;
using Quelvar.Content.Templates.Enemies;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Enemies;

public class EnemyEffectTests
{
    /// <summary>
    /// A hit shows 6 particles and the death burst 24, so the two counts tell the effects apart.
    /// The test keeps one enemy through its whole life: hit, killed, lying still, then removed.
    /// </summary>
    [Fact]
    public void Hits_spray_a_little_and_death_bursts_once_stops_the_enemy_and_removes_it_later()
    {
        using var host = new HeadlessHost();
        var layout = new RouteLayout();
        var enemy = layout.Zombie();
        host.Step();
        // The enemy is set running first; otherwise the later check that it stays at one position
        // after death would prove nothing.
        enemy.EnemyMoveToBarricade!.MoveToBarricade(layout.JumpPoint, layout.DamagePoint, layout.Barricade);
        var hits = enemy.Transform.FindDeep("HitEffect")!.GameObject.GetComponent<ParticleSystem>()!;
        var burst = enemy.Transform.FindDeep("DeathEffect")!.GameObject.GetComponent<ParticleSystem>()!;
        int deaths = 0;
        enemy.Death!.OnEnemyDeath += () => deaths++;

        enemy.Health!.TakeDamage(1);
        Assert.Equal(6, hits.ParticleCount);
        Assert.Equal(0, burst.ParticleCount);

        // The first spray has to die out here, or the 6 particles counted after the lethal hit
        // could include leftovers from the first one.
        host.StepSeconds(0.6f);
        Assert.Equal(0, hits.ParticleCount);
        enemy.Health.TakeDamage(1000);
        enemy.Health.TakeDamage(1000);
        // The lethal hit still sprays; the hit after death takes nothing and sprays nothing.
        Assert.Equal(6, hits.ParticleCount);
        host.Step();
        Assert.Equal(1, deaths);
        Assert.Equal(24, burst.ParticleCount);

        // The position is taken one frame after the death and must be exactly equal half a second
        // later, with no tolerance.
        var stoppedAt = enemy.Transform.Position;
        host.StepSeconds(0.5f);
        Assert.Equal(stoppedAt, enemy.Transform.Position);
        Assert.False(enemy.GetComponent<CapsuleCollider>()!.Enabled);
        Assert.False(enemy.EnemyMove!.Agent!.Enabled);
        // The body falls as a ragdoll instead of playing the death clip.
        Assert.True(enemy.Model!.GetComponent<CodeBase.Combat.Ragdoll>()!.IsActive);
        Assert.False(enemy.Model.GetComponent<Animator>()!.Enabled);

        // Together with the earlier 0.5 s this makes about 3 s since the death. The local is never
        // reassigned, so it equals null only because the engine's comparison treats a destroyed
        // object as null.
        host.StepSeconds(2.5f);
        Assert.True(enemy == null);
    }

    /// <summary>
    /// Both targets start with 50 points and stand 1.5 and 9 units away. One blast takes 10, so the
    /// near one must end at 40; a second blast set off by the extra damage would leave 30.
    /// </summary>
    [Fact]
    public void An_explosive_zombie_blasts_what_stands_on_the_player_layer_near_it_once()
    {
        using var game = LevelGame.Boot();
        var zombie = EngineObject.Instantiate(EngineRuntime.Templates.Get("Enemies/" + MonsterTypeId.ZombieExplosive)!, new Vector3(0, 0, 0), Quaternion.Identity);
        var near = Target(new Vector3(1.5f, 0, 0));
        var far = Target(new Vector3(9f, 0, 0));
        game.Step();

        var health = zombie.GetComponent<Health>()!;
        // The first call takes exactly the full health and kills; the second lands on a dead
        // zombie and must not set off another blast.
        health.TakeDamage(health.Max);
        health.TakeDamage(5);
        game.Step(30);

        Assert.Equal(40f, near.Current);
        Assert.Equal(50f, far.Current);
        // The instance is fetched while the zombie still exists, since the component holding it
        // goes away with the zombie.
        var effect = zombie.GetComponent<EffectVisualiser>()!.Instance;
        Assert.NotNull(effect);
        Assert.Equal(EffectType.RedExplosion.ToString(), effect!.GameObject.Name);

        // The blast lives under the level, not in the zombie: it plays out after the zombie is gone, then goes too.
        EngineObject.Destroy(zombie);
        game.StepSeconds(1f);
        Assert.True(EngineObject.IsAlive(effect));
        // One second has already passed since the owner was destroyed, so this further wait puts
        // the total beyond the linger time.
        game.StepSeconds(EffectVisualiser.LingerAfterOwner);
        Assert.False(EngineObject.IsAlive(effect), "the blast stayed in the level after its zombie");
    }

    [Theory]
    [InlineData(EffectType.MachineGunSparks)]
    [InlineData(EffectType.RedExplosion)]
    public void A_new_levels_first_effect_of_a_kind_is_shown_in_the_frame_it_is_asked_for(EffectType type)
    {
        using var game = LevelGame.Boot();
        game.Step(5);   // the level's effects load while it is prepared
        var visualiser = new GameObject("Owner").AddComponent<EffectVisualiser>();
        visualiser.EffectType = type;

        // No frame is stepped between this call and the assertions, so the effect has to be
        // created, placed and started inside the call itself.
        visualiser.ShowEffect(new Vector3(1, 2, 3));

        Assert.NotNull(visualiser.Instance);
        Assert.True(visualiser.Instance!.IsPlaying);
        Assert.Equal(new Vector3(1, 2, 3), visualiser.Instance.Transform.Position);
    }

    /// <summary>
    /// Each owner of a sparks effect has one instance waiting in the level's reserve. Showing an
    /// effect takes one out, so two shows lower the count by two.
    /// </summary>
    [Fact]
    public void A_levels_effect_owners_find_an_instance_made_ahead_for_each_and_showing_one_allocates_nothing()
    {
        using var game = LevelGame.Boot();
        game.Step(5);
        // Inactive objects are included because pooled bullets waiting to be fired would otherwise
        // be missed and the count would not match the reserve.
        var owners = EngineObject.FindObjectsOfType<EffectVisualiser>(includeInactive: true)
            .Where(v => v.EffectType == EffectType.MachineGunSparks).ToList();
        Assert.True(owners.Count >= 2, "the level's weapon holds no pooled bullets with sparks");
        var level = AllServices.Container.Single<IGameFactory>()!.Level!;
        var reserve = level.GetComponent<EffectReserve>()!;
        Assert.Equal(owners.Count, reserve.CountOf(EffectType.MachineGunSparks));

        // The first show runs outside the measurement, so one-time costs such as compiling the
        // method are paid before the second show is measured.
        owners[0].ShowEffect(new Vector3(1, 2, 3));
        var second = owners[1];
        // The counter covers the current thread only, so the measured call must do its work on
        // this thread, with nothing else between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.ShowEffect(new Vector3(-1, 0.5f, 4));
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(owners.Count - 2, reserve.CountOf(EffectType.MachineGunSparks));
        foreach (var (owner, at) in new[] { (owners[0], new Vector3(1, 2, 3)), (second, new Vector3(-1, 0.5f, 4)) })
        {
            Assert.True(owner.Instance!.IsPlaying);
            Assert.True(owner.Instance.GameObject.ActiveInHierarchy);
            Assert.Equal(at, owner.Instance.Transform.Position);
            // The shown instance hangs under the level and not under its owner, so it does not
            // move or vanish with the bullet.
            Assert.Same(level.Transform, owner.Instance.Transform.Parent);
        }
        Assert.NotSame(owners[0].Instance, second.Instance);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_visualiser_loads_its_effect_once_then_moves_and_replays_the_same_instance()
    {
        using var game = LevelGame.Boot();
        var owner = new GameObject("Owner");
        var visualiser = owner.AddComponent<EffectVisualiser>();
        visualiser.EffectType = EffectType.MachineGunSparks;
        visualiser.ScaleTo = new Vector3(2);
        var parent = new GameObject("Parent").Transform;
        int Effects() => EngineObject.FindObjectsOfType<ParticleSystem>().Count;
        // The level may already contain particle systems, so the test compares against this
        // starting count instead of expecting an absolute number.
        int before = Effects();

        visualiser.ShowEffect(parent, new Vector3(1, 2, 3));
        // The instance may appear some frames after the request, so up to 30 frames are allowed
        // before the placement is checked.
        game.Host.StepUntil(() => visualiser.Instance != null, 30);
        var first = visualiser.Instance!;
        Assert.Same(parent, first.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), first.Transform.Position);
        Assert.Equal(new Vector3(2), first.Transform.LocalScale);
        Assert.True(first.IsPlaying);

        // The effect has to run out first; only then does a playing state after the next call show
        // that it was started again.
        game.StepSeconds(1f);
        Assert.False(first.IsPlaying);
        visualiser.ShowEffect(new Vector3(5, 0, 0));
        Assert.Same(first, visualiser.Instance);
        Assert.Equal(new Vector3(5, 0, 0), first.Transform.Position);
        Assert.True(first.IsPlaying);
        Assert.Equal(before + 1, Effects());

        // A type without a template shows nothing and leaves the old instance where it is.
        visualiser.ShowEffect(EffectType.None, parent, Vector3.Zero);
        // Ten frames leave time for a late load to replace the instance or add another one before
        // both are ruled out.
        game.Step(10);
        Assert.Same(first, visualiser.Instance);
        Assert.Equal(before + 1, Effects());
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// Builds a 50-point target on the player layer. The capsule is 1.8 high and centred at 0.9, so
    /// it stands on the given point and reaches from 0 to 1.8 above it. Health is restored after
    /// the maximum is set, so that the current value starts at 50 too.
    /// </summary>
    private static Health Target(Vector3 at)
    {
        var go = new GameObject("Target") { Layer = GameLayers.Player };
        go.Transform.Position = at;
        var collider = go.AddComponent<CapsuleCollider>();
        collider.Center = new Vector3(0, 0.9f, 0);
        collider.Height = 1.8f;
        collider.Radius = 0.35f;
        var health = go.AddComponent<Health>();
        health.Max = 50;
        health.Restore();
        return health;
    }
}

public class ZombieUnderFireTests
{
    /// <summary>
    /// Nothing in the test damages the zombie directly: the weapon has to find it 7 units away
    /// along Z and kill it within 600 frames. On failure the message gives the health left, which
    /// separates a gun that never hit from one that was too slow.
    /// </summary>
    [Fact]
    public void The_players_gun_finds_a_zombie_and_shoots_it_dead_and_its_death_effect_plays()
    {
        using var f = new Quelvar.Game.Tests.Combat.CombatFixture();
        var player = f.SpawnPlayer(Vector3.Zero);
        f.GiveWeapon(player, WeaponType.Machine);
        var go = EngineObject.Instantiate(EngineRuntime.Templates.Get("Enemies/" + MonsterTypeId.Zombie_Tier_1)!, f.Level.Transform);
        go.Transform.Position = Quelvar.Game.Tests.Combat.CombatFixture.O + new Vector3(0, 0, 7);
        var enemy = go.GetComponent<Enemy>()!;
        int deaths = 0;
        enemy.Death!.OnEnemyDeath += () => deaths++;
        var burst = enemy.Transform.FindDeep("DeathEffect")!.GameObject.GetComponent<ParticleSystem>()!;

        Assert.True(f.Host.StepUntil(() => deaths > 0, 60 * 10), $"health left {enemy.Health!.Current}");
        // Checked in the very frame the death is seen, before another step can give the finder a
        // different target.
        Assert.Same(enemy.CenterPoint, player.EnemyFinder!.LookTarget);
        f.Host.Step();
        Assert.Equal(1, deaths);
        Assert.True(burst.ParticleCount > 0);
    }
}

public class ColorFlickerTests
{
    [Fact]
    public void The_colour_pulses_to_the_second_colour_and_back_then_plays_the_pulse_backwards()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Flicker");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Material = new Material("Body");
        renderer.Material.SetColor(Material.BaseColor, Color.Blue);
        var flicker = go.AddComponent<ColorFlicker>();
        flicker.Renderer = renderer;
        flicker.ColorOne = Color.Blue;
        flicker.ColorTwo = Color.Red;
        host.Step();

        // Each call moves time on before reading, so the samples add up: 0.3, 0.6, 0.9, 1.2 and
        // 1.5 seconds. Reordering or removing a call shifts all the later ones.
        Color At(float seconds)
        {
            host.StepSeconds(seconds);
            return renderer.Material!.GetColor(Material.BaseColor);
        }

        // One way takes 0.3 s, so the samples fall on the turning points: red, blue, red, blue,
        // red.
        Assert.Equal(Color.Red, At(0.3f), Close);
        Assert.Equal(Color.Blue, At(0.3f), Close);
        Assert.Equal(Color.Red, At(0.3f), Close);
        Assert.Equal(Color.Blue, At(0.3f), Close);
        Assert.Equal(Color.Red, At(0.3f), Close);
    }

    /// <summary>
    /// Two colours match when red, green and blue each differ by less than 0.06; alpha is not
    /// compared. A red of 0.95 passes for 1, while 0.93 does not. The hash is constant because
    /// colours that count as equal must share a hash, and no rounding could promise that for a
    /// tolerance.
    /// </summary>
    private static readonly IEqualityComparer<Color> Close = EqualityComparer<Color>.Create(
        (a, b) => MathF.Abs(a.R - b.R) < 0.06f && MathF.Abs(a.G - b.G) < 0.06f && MathF.Abs(a.B - b.B) < 0.06f,
        c => 0);
}
