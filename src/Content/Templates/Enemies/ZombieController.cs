using Quelvar.Engine;

namespace Quelvar.Content.Templates.Enemies;

/// <summary>
/// The animator controller of every zombie: the parameters both enemy animators set, and states that follow them.
/// A zombie starts running; "Jump" leaps, "ZombieBreak" loops the barricade punches until "Move" sends it running
/// again; the "Idle", "Run" and "Attack" flags switch the modes.
/// </summary>
public static class ZombieController
{
    public const string Idle = "Idle", Run = "Run", Jump = "Jump", Break = "Break", Attack = "Attack", Death = "Death", Roar = "Roar", Turn = "Turn";

    /// <summary>
    /// <paramref name="attackClip"/> replaces the swing (a caster's spell, with its events); a caster's "Attack"
    /// starts the clip from any state, idle included, since casters hold still in idle mode before they cast.
    /// </summary>
    public static AnimatorController Build(float height, AnimationClip? attackClip = null)
    {
        var c = new AnimatorController(attackClip == null ? "Zombie" : "Zombie " + attackClip.Name);
        c.AddBool("Idle").AddBool("Run").AddBool("Attack")
            .AddTrigger("ZombieBreak").AddTrigger("Jump").AddTrigger("Move").AddFloat("MoveSpeed", 1f).AddTrigger("Rotate90")
            .AddBool("Roar").AddTrigger("RoarTrigger").AddTrigger("Roar Trigger").AddTrigger("IdleTrigger").AddFloat("Flystand")
            .AddTrigger("Death").AddFloat("RunSpeedMultiplier", 1f);

        var layer = c.BaseLayer;
        var run = layer.AddState(Run, ZombieClips.Run(height));
        run.SpeedParameter = "MoveSpeed";
        var idle = layer.AddState(Idle, HumanoidClips.Idle());
        var jump = layer.AddState(Jump, HumanoidClips.Jump(height), speed: 1.3f);
        var breaking = layer.AddState(Break, ZombieClips.Break());
        var attack = layer.AddState(Attack, attackClip ?? ZombieClips.Swing());
        var roar = layer.AddState(Roar, HumanoidClips.Roar());
        var turn = layer.AddState(Turn, HumanoidClips.Idle(), speed: 4f);
        var death = layer.AddState(Death, HumanoidClips.Death(height));
        layer.DefaultState = run;

        layer.AddAnyStateTransition(death).If("Death").WithDuration(0.1f);
        layer.AddAnyStateTransition(jump).If("Jump").WithDuration(0.1f);
        layer.AddAnyStateTransition(breaking).If("ZombieBreak").WithDuration(0.2f);
        layer.AddAnyStateTransition(run).If("Move").WithDuration(0.2f);
        layer.AddAnyStateTransition(roar).If("RoarTrigger").If("Roar");
        layer.AddAnyStateTransition(roar).If("Roar Trigger").If("Roar");
        layer.AddAnyStateTransition(turn).If("Rotate90");
        layer.AddAnyStateTransition(idle).If("IdleTrigger");
        if (attackClip != null) layer.AddAnyStateTransition(attack).If("Attack").WithDuration(0.1f);

        jump.AddTransition(idle, hasExitTime: true).WithDuration(0.1f);
        roar.AddTransition(idle, hasExitTime: true);
        turn.AddTransition(idle, hasExitTime: true).WithExitTime(0.25f);
        idle.AddTransition(run).If("Run").IfNot("Idle");
        idle.AddTransition(attack).If("Attack").IfNot("Idle");
        run.AddTransition(idle).If("Idle");
        run.AddTransition(attack).If("Attack");
        // A caster's spell plays out while it stands in idle mode; only the end of the cast lets it go.
        if (attackClip == null) attack.AddTransition(idle).If("Idle");
        else attack.AddTransition(idle).If("Idle").IfNot("Attack");
        attack.AddTransition(run).IfNot("Attack").If("Run");
        attack.AddTransition(idle).IfNot("Attack").IfNot("Run");
        return c;
    }
}
