/*
 * Checks how the ordinary and the athletic enemy animator turn calls into animator parameters,
 * triggers and rig weights, and how an enemy uses its animator and its station behaviours. Rigged
 * puts both animators on one object with one shared Animator, so what one writes can be read
 * through the other. The trigger checks run without stepping the host, because a frame would
 * consume the triggers. The last two tests do step it, so that the components are set up first.
 */
using CodeBase.Combat;
using Quelvar.Content.Templates.Enemies;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Enemies;

public class EnemyAnimatorTests
{
    // Both enemy animators over the zombie controller, with rigs at a known weight, before any frame consumes a trigger.
    private sealed class Rigged
    {
        public readonly Animator Animator;
        public readonly EnemyAnimator Ordinary;
        public readonly EnemyAthletAnimator Athlet;
        /// <summary>
        /// These rigs are given to the ordinary animator and the arms to the athletic one, so a
        /// weight that changes in the wrong array shows an animator touching rigs that are not its
        /// own.
        /// </summary>
        public readonly TwoBoneIK[] FeetAndHead;
        public readonly TwoBoneIK[] Arms;

        public Rigged(float startWeight)
        {
            var go = new GameObject("Zombie");
            Animator = go.AddComponent<Animator>();
            Animator.Controller = ZombieController.Build(1.8f);
            Ordinary = go.AddComponent<EnemyAnimator>();
            Athlet = go.AddComponent<EnemyAthletAnimator>();
            Ordinary.Animator = Animator;
            Athlet.Animator = Animator;
            FeetAndHead = new[] { Rig(go, startWeight), Rig(go, startWeight), Rig(go, startWeight) };
            Arms = new[] { Rig(go, startWeight), Rig(go, startWeight) };
            Ordinary.LeftFootRig = FeetAndHead[0];
            Ordinary.RightFootRig = FeetAndHead[1];
            Ordinary.HeadRig = FeetAndHead[2];
            Athlet.ArmRigs = Arms;
        }

        private static TwoBoneIK Rig(GameObject parent, float weight)
        {
            var ik = new GameObject("Rig", parent.Transform).AddComponent<TwoBoneIK>();
            ik.Weight = weight;
            return ik;
        }
    }

    /// <summary>
    /// Rigs start at 0.5, a value no operation sets, so 0.5 in a row means untouched. The athletic
    /// break, for example, leaves feet and head at 0.5 and takes the arms to 0, while the athletic
    /// jump changes neither.
    /// </summary>
    public static TheoryData<string, bool, string, float, float> RigOperations => new()
    {
        // operation, athletic?, trigger expected, feet/head weight after, arm weight after (start 0.5)
        { "break", false, "ZombieBreak", 1f, 0.5f },
        { "break", true, "ZombieBreak", 0.5f, 0f },
        { "jump", false, "Jump", 0f, 0.5f },
        { "jump", true, "Jump", 0.5f, 0.5f },
        { "move", false, "Move", 0f, 0.5f },
        { "move", true, "Move", 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(RigOperations))]
    public void Route_animations_fire_their_trigger_and_weight_the_right_rigs(string operation, bool athletic, string trigger, float feetAndHead, float arms)
    {
        using var host = new HeadlessHost();
        var z = new Rigged(0.5f);
        IEnemyAnimator animator = athletic ? z.Athlet : z.Ordinary;
        // Idle is switched on first, because leaving idle could not be seen from an animator that
        // was never in it.
        animator.SetIdleAnimMode(true);

        switch (operation)
        {
            case "break": animator.DamageBarricadeAnimationPlay(); break;
            case "jump": animator.JumpAnimationPlay(); break;
            case "move": animator.MoveAnimationPlay(); break;
        }

        Assert.True(z.Animator.IsTriggerSet(trigger));
        Assert.All(z.FeetAndHead, r => Assert.Equal(feetAndHead, r.Weight));
        Assert.All(z.Arms, r => Assert.Equal(arms, r.Weight));
        // Breaking a barricade leaves the idle mode on, while jumping and moving end it. The
        // animator parameter and the IsIdle field are both checked, as the two have to agree.
        bool leavesIdle = operation != "break";
        Assert.Equal(!leavesIdle, z.Animator.GetBool("Idle"));
        Assert.Equal(!leavesIdle, ((EnemyAnimatorBase)animator).IsIdle);
        // Only the athletic move switches the run mode on.
        Assert.Equal(athletic && operation == "move", z.Animator.GetBool("Run"));
    }

    [Fact]
    public void Modes_speed_blend_and_roar_set_their_parameters()
    {
        using var host = new HeadlessHost();
        var z = new Rigged(0f);
        var a = z.Animator;

        z.Ordinary.SetIdleAnimMode(true);
        // The variants without a change to idle leave Idle as it was, so both modes are on here;
        // the plain attack mode below switches Idle off.
        z.Ordinary.SetRunAnimModeWithoutChangeToIdle(true);
        Assert.True(a.GetBool("Idle") && a.GetBool("Run"));
        z.Ordinary.SetAttackAnimMode(true);
        Assert.False(a.GetBool("Idle"));
        Assert.False(z.Ordinary.IsIdle);
        Assert.True(a.GetBool("Attack"));
        z.Ordinary.SetAttackAnimModeWithoutChangeToIdle(false);
        z.Ordinary.SetRunAnimMode(false);
        Assert.False(a.GetBool("Attack") || a.GetBool("Run"));

        z.Ordinary.SetMoveSpeed(1.25f);
        Assert.Equal(1.25f, a.GetFloat("MoveSpeed"));
        // The athletic animator returns the value the ordinary one has just set, because the speed
        // is read from the shared Animator and not from a field of its own.
        Assert.Equal(1.25f, z.Athlet.GetMoveSpeed());

        // The ordinary animator only stores the jump blend; the athletic one only moves "Flystand" and reads 0.
        z.Ordinary.SetJumpBlendParameter = 0.7f;
        Assert.Equal(0.7f, z.Ordinary.SetJumpBlendParameter);
        Assert.Equal(0f, a.GetFloat("Flystand"));
        z.Athlet.SetJumpBlendParameter = 0.4f;
        Assert.Equal(0f, z.Athlet.SetJumpBlendParameter);
        Assert.Equal(0.4f, a.GetFloat("Flystand"));

        z.Athlet.AttackAnimationPlay();
        Assert.True(a.GetBool("Attack"));
        z.Athlet.AttackAnimationStop();
        Assert.False(a.GetBool("Attack"));
        z.Ordinary.AttackAnimationPlay();
        // The same call sets Attack on the athletic animator but leaves it off on the ordinary
        // one, so callers cannot rely on it to start an attack for both.
        Assert.False(a.GetBool("Attack"));

        // Turning off the roar still fires the trigger, spelled differently by each animator.
        z.Ordinary.SetRoarAnimBool(false);
        Assert.True(a.IsTriggerSet("RoarTrigger"));
        // Has to be checked before the athletic call below, which sets this trigger; with no frame
        // in between it would stay set.
        Assert.False(a.IsTriggerSet("Roar Trigger"));
        z.Athlet.SetRoarAnimBool(true);
        Assert.True(a.GetBool("Roar") && a.IsTriggerSet("Roar Trigger"));

        z.Ordinary.RotateTo90();
        Assert.True(a.IsTriggerSet("Rotate90"));
        // The method is found by its name in a string, so the compiler does not notice if it is
        // renamed; the returned true shows that the call was made.
        Assert.True(MethodRegistry.Invoke(z.Athlet, "SetIdleAnimTrigger"));
        Assert.True(a.IsTriggerSet("IdleTrigger"));

        z.Ordinary.ActivateRootMotion();
        Assert.True(a.ApplyRootMotion);
    }

    [Fact]
    public void An_enemy_idle_when_hidden_is_idle_again_when_shown()
    {
        using var host = new HeadlessHost();
        var z = new Rigged(0f);
        z.Ordinary.SetIdleAnimMode(true);
        host.Step();

        z.Ordinary.Enabled = false;
        // Clears the parameter behind the animator's back while it is disabled. IsIdle is still
        // true, and enabling the component writes it back to the Animator.
        z.Animator.SetBool("Idle", false);
        z.Ordinary.Enabled = true;
        Assert.True(z.Animator.GetBool("Idle"));

        // Not idle when hidden: showing it changes nothing.
        z.Athlet.IsIdle = false;
        z.Athlet.Enabled = false;
        z.Animator.SetBool("Idle", false);
        z.Athlet.Enabled = true;
        Assert.False(z.Animator.GetBool("Idle"));
    }

    [Fact]
    public void Enemy_finds_its_animator_and_switches_station_behaviours_off_once_in_order()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Enemy");
        var enemy = go.AddComponent<Enemy>();
        var animator = go.AddComponent<EnemyAnimator>();
        host.Step();
        Assert.Same(animator, enemy.EnemyAnimator);

        var calls = new List<string>();
        // Runs before the recorders are added, so anything the enemy registered on its own is
        // dealt with first.
        enemy.Cleanup();
        enemy.AddDeaactivatable(new Recorder("patrol", calls));
        enemy.AddDeaactivatable(new Recorder("turn", calls));
        // The first of these calls deactivates both recorders in the order they were added; the
        // second finds nothing left, so the list holds two entries and not four.
        enemy.Cleanup();
        enemy.Cleanup();
        Assert.Equal(new[] { "patrol", "turn" }, calls);
    }

    private sealed class Recorder(string name, List<string> calls) : IDeactivatable
    {
        public void Deactivate() => calls.Add(name);
    }
}
