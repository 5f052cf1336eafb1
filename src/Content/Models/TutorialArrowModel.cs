using System.Numerics;
using CodeBase.Features;
using Quelvar.Engine;
using static Quelvar.Content.Models.ModelNodes;

namespace Quelvar.Content.Models;

/// <summary>
/// The tutorial's pointer over a world object: a bobbing arrow pointing down at it. Placed in the model's
/// "TutorialArrowSlot"; hidden until the tutorial shows it.
/// </summary>
public static class TutorialArrowModel
{
    public const float ArrowScale = 1.8f;

    internal static Mesh Mesh => MeshCache.Kit("Prop.TutorialArrow", k =>
    {
        k.Tube(0f, 0.34f, 0f, 0.5f, 10, Palette.Orange, Matrix4x4.Identity);
        k.Disc(new Vector3(0, 0.5f, 0), 0.34f, 10, Palette.Yellow);
        k.Cylinder(new Vector3(0, 0.5f, 0), 0.12f, 0.55f, 8, Palette.Yellow);
        k.Disc(new Vector3(0, 1.05f, 0), 0.12f, 8, Palette.Yellow);
    });

    /// <summary>Fills the slot below <paramref name="root"/> (or a new one at <paramref name="fallback"/>) and returns it hidden.</summary>
    public static GameObject Attach(Transform root, Vector3 fallback)
    {
        var slot = root.FindDeep("TutorialArrowSlot")?.GameObject ?? Anchor("TutorialArrowSlot", root, fallback);
        if (slot.Transform.FindDeep("Arrow") == null)
        {
            var arrow = Painted("Arrow", slot.Transform, Mesh);
            // Seen from the follow camera high above the deck, the pointer must stand out from the spot's ring.
            arrow.Transform.LocalScale = new Vector3(ArrowScale);
            // The tip sits well below the slot: the steep view shifts raised objects up the screen, off their spot.
            arrow.Transform.LocalPosition = new Vector3(0, -0.8f, 0);
            arrow.AddComponent<TutorialArrowBob>();
        }
        slot.SetActive(false);
        return slot;
    }
}
