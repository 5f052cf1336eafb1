/*
 * Follows a zombie along its route: a straight run to the jump point, a leap to the damage point,
 * pressing on the barricade, and the chase after the player. A test starts the route with
 * MoveToBarricade and then steps the host, reading the parent, target, yaw and agent state to tell
 * which leg is under way. Being parented to the damage point marks the start of the leap, which
 * lasts 0.6 s, so the timed checks count from there. Other tests cover pausing, rerouting,
 * repeated breaking of the barricade, allocations and the reach check.
 */
using System.Numerics;
using CodeBase.Combat;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Enemies;

/// <summary>
/// Classes in the same xunit collection do not run in parallel with one another, which keeps this
/// class apart from the others that share the name.
/// </summary>
[Collection(AllocationCounts.Name)]
public class EnemyRouteTests
{
    [Fact]
    public void Zombie_runs_to_its_jump_point_leaps_on_presses_the_barricade_until_it_breaks_then_chases_the_player()
    {
        using var host = new HeadlessHost();
        // With 3 points and one lost every 0.3 s, the barricade falls about 0.9 s after pressing
        // begins, well inside the 120 frames allowed below.
        var layout = new RouteLayout(barricadeHealth: 3);
        var enemy = layout.Zombie(chaseSpeed: 2.4f);
        var route = enemy.EnemyMoveToBarricade!;
        var agent = enemy.EnemyMove!.Agent!;
        var animator = (EnemyAnimator)enemy.EnemyAnimator!;
        int chases = 0;
        route.OnStartMoveToPlayer += () => chases++;
        host.Step();

        route.MoveToBarricade(layout.JumpPoint, layout.DamagePoint, layout.Barricade);
        // The agent stays off from the start of the route until the chase, so the run and the leap
        // are not steered by the navigation mesh.
        Assert.False(agent.Enabled);
        Assert.Same(layout.JumpPoint, enemy.EnemyMove.TargetTransform);

        // Leg 1: a straight run at 3 units a second over 3.4 units.
        host.StepSeconds(0.6f);
        // Starting from x = 6, 0.6 s at 3 units a second leads to 6 - 1.8 = 4.2, with 0.1 allowed
        // either way.
        Assert.InRange(enemy.Transform.Position.X, 6 - 3 * 0.6f - 0.1f, 6 - 3 * 0.6f + 0.1f);
        Assert.Equal(0f, enemy.Transform.Position.Y, 3);
        // The whole run takes 3.4 / 3, about 1.13 s, and 0.6 s of it has passed, so the leap is
        // due in roughly half a second.
        Assert.True(host.StepUntil(() => enemy.Transform.Parent == layout.DamagePoint, 60));
        // The target changes to the player as early as the leap, although the chase itself only
        // begins once the barricade is gone.
        Assert.Same(enemy.PlayerTransform, enemy.EnemyMove.TargetTransform);

        // Leg 2: lands on the floor at the damage point after the jump's 0.6 s, turned by +90 degrees.
        host.StepSeconds(0.7f);
        Assert.True(Vector3.Distance(enemy.Transform.Position, layout.DamagePoint.Position) < 0.01f, $"at {enemy.Transform.Position}");
        Assert.Equal(90f, Signed(enemy.Transform.LocalEulerAngles.Y), 1);
        Assert.Equal(1f, animator.LeftFootRig!.Weight);
        Assert.False(enemy.IsOnTheTrain);

        // Leg 3: one point every 0.3 s for the one enemy in the box, then the barricade breaks.
        float healthAtLanding = layout.Barricade.Health!.Current;
        // The 0.7 s wait outlasts the 0.6 s leap, so pressing may already have cost a point; a
        // range is checked, not the full 3.
        Assert.True(healthAtLanding is > 0 and <= 3);
        Assert.True(host.StepUntil(() => !layout.Barricade.IsAlive, 120));
        Assert.Equal(0f, layout.Barricade.Health.Current);

        // Leg 4: the chase over the navigation mesh.
        Assert.Equal(1, chases);
        Assert.True(enemy.IsOnTheTrain);
        Assert.True(agent.Enabled);
        Assert.Equal(2.4f, agent.Speed);
        // The animator's move speed is half the agent's speed here: 2.4 gives 1.2.
        Assert.Equal(1.2f, animator.GetMoveSpeed(), 3);
        Assert.Equal(0f, animator.LeftFootRig.Weight);
        Assert.True(host.StepUntil(() => enemy.EnemyMove.Reached(), 60 * 5), $"stuck at {enemy.Transform.Position}");
        // Compares the squared distance with 1, the same default limit that Reached uses.
        Assert.True(Vector3.DistanceSquared(enemy.Transform.Position, layout.PlayerPoint.Position) <= 1f);
    }

    /// <summary>
    /// The first zombie's run pays for whatever is set up once. The second must then repeat the
    /// same path, frame by frame, without allocating.
    /// </summary>
    [Fact]
    public void A_zombie_running_and_leaping_after_another_takes_the_same_way_and_makes_no_tweens()
    {
        using var host = new HeadlessHost();
        var layout = new RouteLayout(barricadeHealth: 1000);
        var first = layout.Zombie();
        var second = layout.Zombie();
        host.Step();
        (Vector3 Position, float Yaw)[] Run(Enemy enemy, out long bytes)
        {
            // The run switches the agent off; done a frame ahead here, as the navigation's bookkeeping of that is its own.
            enemy.EnemyMove!.Agent!.Enabled = false;
            host.Step();
            // The list gets room for all 150 entries before the first reading, so that adding to
            // it never grows it inside the measured part.
            var path = new List<(Vector3, float)>(150);
            long before = GC.GetAllocatedBytesForCurrentThread();
            enemy.EnemyMoveToBarricade!.MoveToBarricade(layout.JumpPoint, layout.DamagePoint, layout.Barricade);
            for (int frame = 0; frame < 150; frame++)
            {
                host.Step();
                path.Add((enemy.Transform.Position, enemy.Transform.LocalEulerAngles.Y));
            }
            // Read before ToArray, whose new array would otherwise be counted as well.
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return path.ToArray();
        }

        var firstPath = Run(first, out _);
        // The first zombie is removed, and a frame stepped, before the second sets off, so only
        // one runs the route at a time.
        EngineObject.Destroy(first.GameObject);
        host.Step();
        // Puts the second zombie on the start of the route; the paths are compared without
        // tolerance, so any offset would fail.
        second.Transform.Position = new Vector3(6, 0, 0);
        var secondPath = Run(second, out long bytes);

        Assert.Equal(firstPath, secondPath);
        Assert.True(Vector3.Distance(secondPath[^1].Position, layout.DamagePoint.Position) < 0.01f, $"at {secondPath[^1].Position}");
        Assert.Equal(0, bytes);
    }

    public static TheoryData<string, float> Landings => new()
    {
        // barricade state, expected yaw (the damage point lies at a smaller x than the enemy)
        { "standing", 90f },
        { "none", -90f },
        { "broken before landing", 90f },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void Without_a_standing_barricade_the_zombie_chases_as_soon_as_it_lands(string barricade, float yaw)
    {
        using var host = new HeadlessHost();
        var layout = new RouteLayout(barricadeHealth: 1000);
        var enemy = layout.Zombie();
        // Stays null while no chase has begun, as in the standing case, and the final check then
        // reads the current yaw. Otherwise the yaw is caught at the moment the chase starts,
        // before the chase can turn the zombie.
        float? yawAtChase = null;
        enemy.EnemyMoveToBarricade!.OnStartMoveToPlayer += () => yawAtChase = enemy.Transform.LocalEulerAngles.Y;
        host.Step();
        enemy.EnemyMoveToBarricade.MoveToBarricade(layout.JumpPoint, layout.DamagePoint, barricade == "none" ? null : layout.Barricade);
        if (barricade == "broken before landing") layout.Destroer.DestroyBarricadeImmediate();

        Assert.True(host.StepUntil(() => enemy.Transform.Parent == layout.DamagePoint, 120));
        // Just past the 0.6 s leap: long enough to land, with little time for anything after it.
        host.StepSeconds(0.65f);
        Assert.Equal(barricade != "standing", enemy.IsOnTheTrain);
        Assert.Equal(yaw, Signed(yawAtChase ?? enemy.Transform.LocalEulerAngles.Y), 1);
    }

    [Fact]
    public void A_paused_jump_holds_still_and_continues_from_where_it_stopped()
    {
        using var host = new HeadlessHost();
        var layout = new RouteLayout(barricadeHealth: 1000);
        var enemy = layout.Zombie();
        host.Step();
        enemy.EnemyMoveToBarricade!.MoveToBarricade(layout.JumpPoint, layout.DamagePoint, layout.Barricade);
        Assert.True(host.StepUntil(() => enemy.Transform.Parent == layout.DamagePoint, 120));
        // Pausing at 0.25 s leaves 0.35 s of the leap. After the pause, 0.2 s brings it to 0.45 s,
        // still in the air, and another 0.3 s to 0.75 s, landed. Had the paused second counted,
        // the zombie would have landed by the first of these checks.
        host.StepSeconds(0.25f);

        layout.Context.PauseService.SetPause(true);
        var held = enemy.Transform.Position;
        host.StepSeconds(1f);
        Assert.Equal(held, enemy.Transform.Position);
        Assert.Equal(1000f, layout.Barricade.Health!.Current);

        layout.Context.PauseService.SetPause(false);
        host.StepSeconds(0.2f);
        Assert.NotEqual(held, enemy.Transform.Position);
        Assert.True(Vector3.Distance(enemy.Transform.Position, layout.DamagePoint.Position) > 0.01f);
        host.StepSeconds(0.3f);
        Assert.True(Vector3.Distance(enemy.Transform.Position, layout.DamagePoint.Position) < 0.01f);
    }

    [Fact]
    public void A_repaired_and_broken_again_barricade_sends_its_surviving_waiters_again_but_not_the_dead()
    {
        using var host = new HeadlessHost();
        var layout = new RouteLayout(barricadeHealth: 1000);
        var survivor = layout.Zombie();
        var victim = layout.Zombie();
        host.Step();
        int survivorChases = 0, victimChases = 0;
        survivor.EnemyMoveToBarricade!.OnStartMoveToPlayer += () => survivorChases++;
        victim.EnemyMoveToBarricade!.OnStartMoveToPlayer += () => victimChases++;
        survivor.EnemyMoveToBarricade.MoveToBarricade(layout.JumpPoint, layout.DamagePoint, layout.Barricade);
        victim.EnemyMoveToBarricade.MoveToBarricade(layout.JumpPoint, layout.DamagePoint, layout.Barricade);
        // The run of about 1.13 s and the leap of 0.6 s end before 1.8 s, so both zombies are
        // waiting at the barricade by now.
        host.StepSeconds(2.5f);

        // The chase counters are checked without stepping a frame, so breaking the barricade must
        // notify its waiters within the call.
        layout.Destroer.DestroyBarricadeImmediate();
        Assert.Equal((1, 1), (survivorChases, victimChases));
        // The victim is dead but its object still exists during the next break, so it must be left
        // out for being dead, not for being gone.
        victim.Health!.TakeDamage(1000);
        layout.Destroer.RestoreBarricade(playSounds: false);
        layout.Destroer.DestroyBarricadeImmediate();
        Assert.Equal((2, 1), (survivorChases, victimChases));

        // By now the victim's object is destroyed, and the next break must still reach the
        // survivor without stumbling over it.
        host.StepSeconds(3f);
        Assert.True(victim == null);
        layout.Barricade.CamBeRestored = true;
        layout.Destroer.RestoreBarricade(playSounds: false);
        layout.Destroer.DestroyBarricadeImmediate();
        Assert.Equal(3, survivorChases);
    }

    /// <summary>
    /// Turns any angle into the range from -180 up to but not including 180: 270 gives (270 + 540)
    /// % 360 - 180 = -90. Adding 540 and not 180 keeps the sum positive, because the remainder of a
    /// negative angle is negative.
    /// </summary>
    private static float Signed(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    /// <summary>
    /// The distance is squared but the threshold is not: 0.6 becomes 0.36, which is inside the
    /// default of 1 but outside 0.3. At exactly 1 both answers are true, so the two methods are not
    /// opposites. A threshold of 0 means the test leaves the default alone.
    /// </summary>
    public static TheoryData<float, float, bool, bool> Reach => new()
    {
        // distance to the target, threshold set, reached, not reached
        { 0.99f, 0f, true, false },
        { 1f, 0f, true, true },
        { 1.01f, 0f, false, true },
        { 0.6f, 0.1f, true, false },
        { 0.6f, 0.3f, false, true },
    };

    [Fact]
    public void A_zombie_routed_again_after_its_run_was_stopped_leaps_to_the_new_damage_point()
    {
        using var host = new HeadlessHost();
        var layout = new RouteLayout();
        var enemy = layout.Zombie(chaseSpeed: 2.4f);
        var route = enemy.EnemyMoveToBarricade!;
        host.Step();

        route.MoveToBarricade(layout.JumpPoint, layout.DamagePoint, layout.Barricade);
        host.StepSeconds(0.2f);
        // Stopped after 0.2 s, about 0.6 units into the run and before any leap, so the zombie
        // still has no parent.
        route.StopRoute();
        var otherPoint = new GameObject("OtherDamagePoint").Transform;
        otherPoint.Position = new Vector3(1.1f, RouteLayout.FloorTop, 0.5f);
        route.MoveToBarricade(layout.JumpPoint, otherPoint, layout.Barricade);

        // Waits for any parent instead of the expected one, so a leap to the old damage point
        // shows up as a wrong parent and not as a timeout.
        Assert.True(host.StepUntil(() => enemy.Transform.Parent != null, 60));
        Assert.Same(otherPoint, enemy.Transform.Parent);
        host.StepSeconds(0.7f);
        Assert.True(Vector3.Distance(enemy.Transform.Position, otherPoint.Position) < 0.01f, $"at {enemy.Transform.Position}");
    }

    [Theory]
    [MemberData(nameof(Reach))]
    public void Reach_compares_the_squared_distance_with_the_threshold(float distance, float threshold, bool reached, bool notReached)
    {
        using var host = new HeadlessHost();
        var mover = new GameObject("Mover").AddComponent<EnemyMove>();
        var target = new GameObject("Target").Transform;
        target.Position = new Vector3(distance, 0, 0);
        mover.SetTarget(target);
        // Thresholds of 0.1 and below are ignored: the default of 1 stays.
        if (threshold > 0) mover.SetMinDistance(threshold);
        Assert.Equal(reached, mover.Reached());
        Assert.Equal(notReached, mover.IsTargetNotReached());
    }
}
