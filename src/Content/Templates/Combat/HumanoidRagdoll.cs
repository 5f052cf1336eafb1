using System.Numerics;
using CodeBase.Combat;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>
/// The ragdoll of a humanoid rig: seven limbs (pelvis, chest, head, whole arms, whole legs) on the ragdoll layer,
/// jointed by the engine's ragdoll builder and collected in a <see cref="Ragdoll"/> on the rig's object.
/// </summary>
public static class HumanoidRagdoll
{
    public static Ragdoll Build(HumanoidRig rig, Animator? animator, Collider? mainCollider = null)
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
        ragdoll.MainCollider = mainCollider;
        foreach (var part in built.Parts)
        {
            ragdoll.Rigidbodies.Add(part.Body);
            ragdoll.Colliders.Add(part.Collider);
        }
        return ragdoll;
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
