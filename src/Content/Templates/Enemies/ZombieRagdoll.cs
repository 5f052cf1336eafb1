using System.Numerics;
using CodeBase.Combat;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Enemies;

/// <summary>
/// A zombie's death as a ragdoll: seven limbs (pelvis, chest, head, whole arms and whole legs) on the ragdoll layer,
/// jointed by the engine's ragdoll builder, and the activator the death feedback plays.
/// </summary>
public static class ZombieRagdoll
{
    public static RagdollActivator Add(GameObject root, HumanoidRig rig, Animator animator, Enemy enemy)
    {
        Box(rig, HumanoidParts.Pelvis);
        Box(rig, HumanoidParts.Chest);
        Box(rig, HumanoidParts.Head);
        Limb(rig, HumanoidParts.UpperArmL, HumanoidParts.LowerArmL, HumanoidParts.HandL);
        Limb(rig, HumanoidParts.UpperArmR, HumanoidParts.LowerArmR, HumanoidParts.HandR);
        Limb(rig, HumanoidParts.UpperLegL, HumanoidParts.LowerLegL, HumanoidParts.FootL);
        Limb(rig, HumanoidParts.UpperLegR, HumanoidParts.LowerLegR, HumanoidParts.FootR);

        float mass = 60f * MathF.Pow(rig.Style.Height / 1.8f, 2);
        var built = RagdollBuilder.Build(rig.Transform, totalMass: mass);
        var ragdoll = rig.GameObject.AddComponent<Ragdoll>();
        ragdoll.Animator = animator;
        foreach (var part in built.Parts)
        {
            ragdoll.Rigidbodies.Add(part.Body);
            ragdoll.Colliders.Add(part.Collider);
        }

        var activator = root.AddComponent<RagdollActivator>();
        activator.ParentObject = root.Transform;
        activator.Model = rig.Transform;
        activator.Renderer = enemy.Renderer;
        activator.Ragdoll = ragdoll;
        activator.Animator = animator;
        activator.Force = 3f;
        activator.ForceMode = ForceMode.VelocityChange;
        activator.Init();
        enemy.RagdollActivator = activator;

        var feedbacks = root.GetComponent<FeedbackPlayer>() ?? root.AddComponent<FeedbackPlayer>();
        feedbacks.Entries.Add(new FeedbackEntry { Label = "Ragdoll", Action = FeedbackAction.Particles, Callback = activator.Acitvate });
        return activator;
    }

    private static void Box(HumanoidRig rig, string name)
    {
        var part = rig.Part(name);
        part.GameObject.Layer = CombatLayers.Ragdoll;
        var box = part.GameObject.AddComponent<BoxCollider>();
        box.Size = part.Size;
        box.Center = part.Center;
    }

    // One capsule from the joint of the upper part down to the end of the tip, along the part's local y.
    private static void Limb(HumanoidRig rig, string upper, string lower, string tip)
    {
        var part = rig.Part(upper);
        part.GameObject.Layer = CombatLayers.Ragdoll;
        float length = part.Size.Y + rig.Part(lower).Size.Y + rig.Part(tip).Size.Y;
        float radius = MathF.Max(part.Size.X, part.Size.Z) * 0.5f;
        var capsule = part.GameObject.AddComponent<CapsuleCollider>();
        capsule.Direction = 1;
        capsule.Radius = radius;
        capsule.Height = MathF.Max(length, radius * 2);
        capsule.Center = new Vector3(0, -length / 2, 0);
    }
}
