using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>The character's animator controller: idle, a walk/run blend while "Moving", and death on "IsDead".</summary>
public static class PlayerAnimatorController
{
    public const string Moving = "Moving", DirectionZ = "Direction Z", DirectionX = "Direction X", IsDead = "IsDead";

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
        return controller;
    }
}
