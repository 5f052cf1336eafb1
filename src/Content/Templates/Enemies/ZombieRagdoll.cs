/*
 * Gives a zombie its ragdoll and hooks it into the feedback list its death plays; enemy.Renderer
 * must be set before the call.
 */
using CodeBase.Combat;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Enemies;

/// <summary>
/// A zombie's death as a ragdoll: the humanoid limbs and the activator the death feedback plays.
/// </summary>
public static class ZombieRagdoll
{
    public static RagdollActivator Add(GameObject root, HumanoidRig rig, Animator animator, Enemy enemy)
    {
        var ragdoll = HumanoidRagdoll.Build(rig, animator);

        var activator = root.AddComponent<RagdollActivator>();
        activator.ParentObject = root.Transform;
        activator.Model = rig.Transform;
        activator.Renderer = enemy.Renderer;
        activator.Ragdoll = ragdoll;
        activator.Animator = animator;
        activator.Force = 3f;
        activator.ForceMode = ForceMode.VelocityChange;
        // Comes after the assignments so that Init can read the fields set above.
        activator.Init();
        enemy.RagdollActivator = activator;

        // Reuses the player AddEffects put on the root, which Death holds as its DeathFeedbacks;
        // an entry in a separate player would not be in that list.
        var feedbacks = root.GetComponent<FeedbackPlayer>() ?? root.AddComponent<FeedbackPlayer>();
        feedbacks.Entries.Add(new FeedbackEntry { Label = "Ragdoll", Action = FeedbackAction.Particles, Callback = activator.Acitvate });
        return activator;
    }
}
