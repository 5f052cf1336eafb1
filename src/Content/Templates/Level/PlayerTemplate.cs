using System.Numerics;
using CodeBase.Combat;
using CodeBase.Utilities;
using Quelvar.Content.Templates.Combat;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Level;

/// <summary>The player character: a rig of primitives under a character controller, with every part the play code reaches.</summary>
public static class PlayerTemplate
{
    public const string Address = AssetAddress.HeroPath;
    public const int PlayerLayer = GameLayers.Player;

    public static void Register() => EngineRuntime.Templates.Register(Address, Build);

    private static GameObject Build()
    {
        var root = new GameObject("Player") { Layer = PlayerLayer, Tag = "Player" };
        var controller = root.AddComponent<CharacterController>();
        controller.Center = new Vector3(0, 0.9f, 0);
        controller.Radius = 0.35f;
        controller.Height = 1.8f;
        // Switched on once the level stands, so the player does not fall through a floor not yet built.
        controller.Enabled = false;

        var model = new GameObject("Model", root.Transform);
        var rig = HumanoidRig.Build(SkinLookTemplates.PlayerStyle(), model.Transform, name: "Rig");
        model.AddComponent<Animator>();

        var cameraPoint = new GameObject("CameraPoint", root.Transform);
        cameraPoint.Transform.LocalPosition = new Vector3(0, 1f, 0);

        Shapes.Disc(root.Transform, "BlobShadow", 0.42f, new Vector3(0, 0.06f, 0), new Color(0.35f, 0.25f, 0.15f));

        var player = PlayerCombatParts.Add(root, rig);
        player.HpBar = UI.HpBarTemplate.Attach(root, 2.25f, 1.2f, UI.HpBarTemplate.PlayerFill, player.Damager).GameObject;
        player.DeathFeedbacks = root.AddComponent<FeedbackPlayer>();
        AddRagdoll(root, rig, player, controller);
        player.CameraPoint = cameraPoint.Transform;
        player.PlayerMovement!.Enabled = false;
        return root;
    }

    // The character collapses where it dies and keeps its model and colour; the reset stands it up again.
    private static void AddRagdoll(GameObject root, HumanoidRig rig, Player player, CharacterController controller)
    {
        player.Ragdoll = HumanoidRagdoll.Build(rig, player.Animator, controller);
        var activator = root.AddComponent<RagdollActivator>();
        activator.IsPlayer = true;
        activator.Model = rig.Transform;
        activator.ParentObject = root.Transform;
        activator.HPBar = player.HpBar;
        activator.Ragdoll = player.Ragdoll;
        activator.Animator = player.Animator;
        activator.Force = 1.5f;
        // Backwards along the train, or the stiff body could stay standing on its legs.
        activator.ForceDirection = -Vector3.UnitZ;
        activator.ForceMode = ForceMode.VelocityChange;
        player.DeathFeedbacks!.Entries.Add(new FeedbackEntry { Label = "Ragdoll", Action = FeedbackAction.Particles, Callback = activator.Acitvate });
        if (player.Death != null) player.Death.DeathFeedbacks = player.DeathFeedbacks;
    }
}
