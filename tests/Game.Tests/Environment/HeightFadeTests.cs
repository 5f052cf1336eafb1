/*
 * Checks two ways of hiding things by height on a train with an upper floor. ActivatorByHeight
 * fades the upper floor in or out as the player crosses the mark, and the Mark class sets up that
 * scene. EnemyAlphaContorller switches off enemies and drops above the mark while the hero is well
 * below them, and HidingAtTheMark sets up that one. The tests move objects, step the host and read
 * the renderers, so nothing changes until a frame has run. The last test also measures memory on
 * the current thread.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Environment;

[Collection(AllocationCounts.Name)]
public class HeightFadeTests
{
    private const float MarkY = 3f;

    private sealed class Mark
    {
        public readonly ActivatorByHeight Activator;
        public readonly Transform Player;

        public Mark()
        {
            Player = new GameObject("Player").Transform;
            Activator = new GameObject("Mark").AddComponent<ActivatorByHeight>();
            Activator.Transform.Position = new Vector3(0, MarkY, 0);
            Activator.Target = Player;
        }

        public MeshRenderer Floor(string name)
        {
            var r = new GameObject(name).AddComponent<MeshRenderer>();
            r.SharedMaterial = Material.Lit(Color.White);
            // The array is replaced by a longer one. Floors have to be added before SetRenderers
            // is called, as the tests do.
            Activator.ObjectsToActivate = [.. Activator.ObjectsToActivate, r.GameObject];
            return r;
        }

        public void Climb(float y) => Player.Position = new Vector3(0, y, 0);
    }

    /// <summary>
    /// Reads the material the renderer holds now. After SetRenderers this is no longer the one it
    /// was given, since the shared material keeps its alpha of 1.
    /// </summary>
    private static float Alpha(MeshRenderer r) => r.SharedMaterial!.Color.A;

    [Fact]
    public void The_upper_floor_starts_hidden_fades_in_above_the_mark_and_is_switched_off_after_fading_out()
    {
        using var host = new HeadlessHost();
        var mark = new Mark();
        var shared = Material.Lit(Color.White);
        var a = mark.Floor("A");
        var b = mark.Floor("B");
        // Replaces the separate materials from Floor, so that both floors and a mesh outside the
        // activator share one.
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        var elsewhere = new GameObject("Elsewhere").AddComponent<MeshRenderer>();
        elsewhere.SharedMaterial = shared;
        mark.Activator.SetRenderers();
        host.Step();

        Assert.False(a.Enabled);
        Assert.Equal(0, Alpha(a));
        Assert.Equal(1, shared.Color.A); // the train's other meshes keep their material

        mark.Climb(MarkY + 0.5f);
        host.StepSeconds(0.1f);
        Assert.True(a.Enabled && b.Enabled);
        // A wide range, because only being partway matters: 0.1 s falls inside the fade, and 0.25
        // s in all is past its end.
        Assert.InRange(Alpha(a), 0.05f, 0.95f);
        Assert.True(a.SharedMaterial!.IsTransparent);
        host.StepSeconds(0.15f);
        Assert.Equal(1, Alpha(a), 3);
        Assert.False(a.SharedMaterial.IsTransparent); // fully shown draws opaque again

        mark.Climb(MarkY - 1);
        host.StepSeconds(0.1f);
        // While fading out, the renderer has to stay on, or the floor would vanish at once; it
        // goes off only when the fade is over.
        Assert.True(a.Enabled);
        Assert.InRange(Alpha(b), 0.05f, 0.95f);
        host.StepSeconds(0.15f);
        Assert.False(a.Enabled || b.Enabled);
        Assert.Equal(0, Alpha(a), 3);
    }

    [Fact]
    public void Crossing_back_within_a_fade_starts_the_new_fade_from_the_current_alpha_and_the_old_one_never_switches_off()
    {
        using var host = new HeadlessHost();
        var mark = new Mark();
        var floor = mark.Floor("Floor");
        mark.Activator.SetRenderers();
        mark.Climb(MarkY + 1);
        // Lets the fade in finish, so the next crossing starts from full alpha.
        host.StepSeconds(0.25f);

        mark.Climb(MarkY - 1);
        host.StepSeconds(0.1f);
        float halfway = Alpha(floor);
        Assert.InRange(halfway, 0.05f, 0.95f);
        // Turns back while the fade out is still running.
        mark.Climb(MarkY + 1);
        host.Step();
        float turned = Alpha(floor);
        host.Step();
        Assert.InRange(Alpha(floor), turned + 0.001f, 0.95f); // rising from where it was, not restarted from 0
        // Long enough for the abandoned fade out to have ended as well; had it lived on, it would
        // have switched the floor off by now.
        host.StepSeconds(0.3f);
        Assert.True(floor.Enabled);
        Assert.Equal(1, Alpha(floor), 3);
    }

    [Fact]
    public void A_destroyed_renderer_is_dropped_and_a_late_one_joins_the_current_state()
    {
        using var host = new HeadlessHost();
        var mark = new Mark();
        var gone = mark.Floor("Gone");
        var kept = mark.Floor("Kept");
        mark.Activator.SetRenderers();
        // Destroyed after SetRenderers, so the activator already holds the renderer and must drop
        // it by itself.
        EngineObject.Destroy(gone.GameObject);
        host.Step();

        mark.Climb(MarkY + 1);
        host.StepSeconds(0.3f);
        Assert.DoesNotContain(gone, mark.Activator.Renderers);
        Assert.True(kept.Enabled);

        // Registered while the player is up there: it is shown. Registered while below: it fades out and goes off.
        var decal = new GameObject("Decal");
        // The renderer sits on a child, so AddRenderers has to look below the object it is given.
        var decalChild = new GameObject("Mesh", decal.Transform).AddComponent<MeshRenderer>();
        decalChild.SharedMaterial = Material.Lit(Color.White);
        mark.Climb(MarkY - 1);
        host.Step();
        // The player has just gone below, so the decal joins during the fade out: it is still on
        // now and goes off with the rest.
        mark.Activator.AddRenderers(decal);
        Assert.True(decalChild.Enabled);
        host.StepSeconds(0.25f);
        Assert.False(decalChild.Enabled);
        Assert.Contains(decalChild, mark.Activator.Renderers);
    }

    /// <summary>
    /// Hidden takes both conditions: above the mark, and more than a metre from the hero's height.
    /// At 4.0 a hero at 1.2 is 2.8 away, so it is hidden; at 3.0 the gap is exactly 1 and it stays
    /// drawn.
    /// </summary>
    [Theory]
    [InlineData(4.0f, 1.2f, true)]   // up there, hero on the deck
    [InlineData(4.0f, 3.8f, false)]  // hero up there too
    [InlineData(4.0f, 3.0f, false)]  // exactly a metre apart is the same level
    [InlineData(2.0f, 4.0f, false)]  // below the mark: always drawn
    [InlineData(3.0f, 0.0f, false)]  // at the mark is not above it
    public void Height_hiding_rule(float y, float heroY, bool hidden) =>
        Assert.Equal(hidden, EnemyAlphaContorller.IsHidden(y, MarkY, heroY));

    /// <summary>A hero and a height hider whose mark stands at <see cref="MarkY"/>.</summary>
    private static (Transform Hero, EnemyAlphaContorller Controller) HidingAtTheMark()
    {
        // The hero starts at height 0, three below the mark, so whatever is raised above the mark
        // is hidden on the next frame.
        var hero = new GameObject("Hero").Transform;
        var mark = new GameObject("Mark");
        mark.Transform.Position = new Vector3(0, MarkY, 0);
        var controller = mark.AddComponent<EnemyAlphaContorller>();
        controller.Activator = mark.Transform;
        controller.Hero = hero;
        return (hero, controller);
    }

    [Fact]
    public void Enemies_and_registered_drops_upstairs_hide_from_a_hero_below_and_only_what_was_hidden_comes_back()
    {
        using var host = new HeadlessHost();
        var (hero, controller) = HidingAtTheMark();

        var enemy = new GameObject("Zombie").AddComponent<Enemy>();
        enemy.Transform.Position = new Vector3(0, 3.8f, 0);
        var body = new GameObject("Body", enemy.Transform).AddComponent<MeshRenderer>();
        var head = new GameObject("Head", enemy.Transform).AddComponent<MeshRenderer>();
        var offByOthers = new GameObject("Effect", enemy.Transform).AddComponent<MeshRenderer>();
        // Already off before the controller sees it, so it must not be switched on when the others
        // return.
        offByOthers.Enabled = false;
        var dead = new GameObject("Dead").AddComponent<Enemy>();
        controller.Enemies = new List<Enemy> { enemy, dead };
        // The destroyed enemy stays in the list, and the controller has to get past it without
        // failing.
        EngineObject.Destroy(dead.GameObject);

        var coin = new GameObject("Coin").AddComponent<MeshRenderer>();
        coin.Transform.Position = new Vector3(0, 4f, 0);
        controller.AddRenderer(coin);
        // Adding the same renderer twice must leave a single entry.
        controller.AddRenderer(coin);
        Assert.Single(controller.Renderers);

        host.Step();
        Assert.False(body.Enabled || head.Enabled || coin.Enabled);
        // Hiding also stops the shadow, which would otherwise give away an enemy that is not
        // drawn; it comes back with the renderer below.
        Assert.False(body.CastShadows);

        hero.Position = new Vector3(0, 3.8f, 0);
        host.Step();
        Assert.True(body.Enabled && head.Enabled && coin.Enabled && body.CastShadows);
        Assert.False(offByOthers.Enabled);
    }

    [Fact]
    public void An_enemy_hides_the_renderers_it_had_when_first_seen_shown_even_after_the_list_moves_it()
    {
        // Frames in which nothing is hidden skip enemies already looked up: one first seen then must still have its
        // renderers taken that frame, and one moved to another place in the list is still known by them.
        using var host = new HeadlessHost();
        var (hero, controller) = HidingAtTheMark();
        var first = new GameObject("First").AddComponent<Enemy>();
        var second = new GameObject("Second").AddComponent<Enemy>();
        var body = new GameObject("Body", second.Transform).AddComponent<MeshRenderer>();
        var enemies = new List<Enemy> { first, second };
        controller.Enemies = enemies;
        // Nothing is above the mark in these frames, yet the enemies' renderers must be taken now.
        host.Step(2);

        var late = new GameObject("Late", second.Transform).AddComponent<MeshRenderer>();
        // Moves the second enemy from place 1 to 0. Renderers kept by place alone would now be
        // those of the removed enemy, and the body would stay visible.
        enemies.RemoveAt(0);
        host.Step();
        second.Transform.Position = new Vector3(0, 4f, 0);
        host.Step();

        Assert.False(body.Enabled);
        // Added after the enemy was first seen, so it is not among the renderers taken then and
        // stays on.
        Assert.True(late.Enabled);
    }

    [Fact]
    public void Drops_and_enemies_first_hidden_mid_fight_are_hidden_without_the_controller_making_anything()
    {
        using var host = new HeadlessHost();
        var (hero, controller) = HidingAtTheMark();
        var enemies = new List<Enemy>();
        for (int i = 0; i < 5; i++)
        {
            var enemy = new GameObject("Zombie").AddComponent<Enemy>();
            for (int k = 0; k < 4; k++) new GameObject("Part", enemy.Transform).AddComponent<MeshRenderer>();
            enemies.Add(enemy);
        }
        controller.Enemies = enemies;
        var coins = Enumerable.Range(0, 40).Select(_ => new GameObject("Coin").AddComponent<MeshRenderer>()).ToList();
        foreach (var coin in coins) controller.AddRenderer(coin);
        // Lets the controller look up all 20 enemy parts while nothing is hidden, so that work
        // falls outside the measurement.
        host.Step(2);

        foreach (var enemy in enemies) enemy.Transform.Position = new Vector3(0, 4f, 0);
        foreach (var coin in coins) coin.Transform.Position = new Vector3(0, 4f, 0);
        // Everything is moved before this reading, so the figure covers one whole frame on this
        // thread, in which all 60 renderers are hidden for the first time.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;

        // The checks come after the second reading, because they allocate themselves.
        Assert.All(coins, c => Assert.False(c.Enabled));
        Assert.All(enemies, e => Assert.All(e.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled)));
        Assert.Equal(0, made);
    }
}
