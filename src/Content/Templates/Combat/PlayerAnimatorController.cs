using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>
/// The character's animator controller: idle, a walk/run blend while "Moving", and death on "IsDead"; over them the
/// upper-body "KatanaLayer" (the swing, raising the blade's damage window) and "ThrowLayer" (the throw, raising
/// "Reload" and "Throw"), both at weight 0 until a melee or thrown weapon is held.
/// </summary>
public static class PlayerAnimatorController
{
    public const string Moving = "Moving", DirectionZ = "Direction Z", DirectionX = "Direction X", IsDead = "IsDead";

    /// <summary>
    /// The run's controller for a body of <paramref name="height"/>, built the first time it is asked for. The player
    /// is made anew with every level, and the animation's caches keep what each controller's clips are bound to: one
    /// controller a run keeps a long session from piling up a set of clips and bindings per level played.
    /// </summary>
    public static AnimatorController ForRun(float height = 1.8f) => EngineRuntime.Current.RunState<RunControllers>().For(height);

    private sealed class RunControllers
    {
        private readonly Dictionary<float, AnimatorController> _byHeight = new();

        public AnimatorController For(float height)
        {
            if (!_byHeight.TryGetValue(height, out var controller)) _byHeight[height] = controller = Build(height);
            return controller;
        }
    }

    public static AnimatorController Build(float height = 1.8f)
    {
        var controller = new AnimatorController("Player")
            .AddBool(Moving).AddFloat(DirectionZ).AddFloat(DirectionX).AddBool(IsDead);
        var layer = controller.BaseLayer;
        var idle = layer.AddState("Idle", HumanoidClips.Idle());
        var move = layer.AddBlendState("Move", DirectionZ);
        move.BlendTree!.Add(HumanoidClips.Walk(), -1f).Add(HumanoidClips.Walk(), 0f).Add(HumanoidClips.Run(height), 1f);
        var dead = layer.AddState("Death", HumanoidClips.Death(height));
        layer.DefaultState = idle;

        idle.AddTransition(move).If(Moving).WithDuration(0.1f);
        move.AddTransition(idle).IfNot(Moving).WithDuration(0.15f);
        layer.AddAnyStateTransition(dead).If(IsDead).WithDuration(0.2f);
        dead.AddTransition(idle).IfNot(IsDead).WithDuration(0.2f);

        AddAttackLayer(controller, "KatanaLayer", "MeleeAttack", "MeleeAttackSpeed", SwingClip());
        AddAttackLayer(controller, "ThrowLayer", "Throw", "ThrowSpeed", ThrowClip());
        return controller;
    }

    /// <summary>Swing events, in clip seconds: the blade hurts between these two.</summary>
    public const float OpenWindowAt = 0.1f, CloseWindowAt = 0.4f;
    /// <summary>Throw events, in clip seconds: a hammer is put in hand, then let go as the arm comes forward.</summary>
    public const float ReloadAt = 0.02f, ThrowAt = 0.42f;

    private static void AddAttackLayer(AnimatorController controller, string layerName, string flag, string speed, AnimationClip clip)
    {
        controller.AddBool(flag).AddFloat(speed, 1f);
        var layer = controller.AddLayer(layerName, 0f, new PartMask(HumanoidParts.Chest));
        var rest = layer.AddState("Rest");
        var attack = layer.AddState(clip.Name, clip);
        attack.SpeedParameter = speed;
        layer.DefaultState = rest;
        rest.AddTransition(attack).If(flag).WithDuration(0.05f);
        attack.AddTransition(rest).IfNot(flag).WithDuration(0.1f);
    }

    private static AnimationClip SwingClip()
    {
        var clip = HumanoidClips.MeleeSlash();
        clip.Loop = true;
        clip.AddEvent(OpenWindowAt, "OpenDamageWindow").AddEvent(CloseWindowAt, "CloseDamageWindow");
        return clip;
    }

    private static AnimationClip ThrowClip()
    {
        var clip = HumanoidClips.Throw();
        clip.Loop = true;
        clip.AddEvent(ReloadAt, "Reload").AddEvent(ThrowAt, "Throw");
        return clip;
    }
}
