/*
 * Assembles a gun from primitives under the caller's parent and sets three empty anchors beside
 * it. Sizes and offsets all derive from one Shape, with z pointing forward, so barrels and anchors
 * follow when the body changes. The anchors are children of the parent, not of the returned model,
 * so moving or hiding the model leaves them in place.
 */
using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Combat;

/// <summary>
/// Low-poly stand-in bodies of the automatic guns, with the anchors the weapons use: "Muzzle" (shots leave along its
/// forward), "Grip" (right hand) and "Fore" (left hand).
/// </summary>
public static class GunModels
{
    /// <summary>
    /// Body holds full width, height and length, not half extents.
    /// </summary>
    public readonly record struct Shape(Vector3 Body, float BarrelLength, float BarrelRadius, int Barrels, Color Color);

    public static GameObject Build(string name, Shape shape, Transform parent)
    {
        var model = new GameObject("Model", parent);
        var body = GameObject.CreatePrimitive(PrimitiveType.Cube, shape.Color, "Body", model.Transform);
        body.Transform.LocalScale = shape.Body;
        var grip = GameObject.CreatePrimitive(PrimitiveType.Cube, new Color(shape.Color.R * 0.7f, shape.Color.G * 0.7f, shape.Color.B * 0.7f), "Handle", model.Transform);
        grip.Transform.LocalScale = new Vector3(shape.Body.X * 0.8f, shape.Body.Y * 1.6f, shape.Body.Y * 0.8f);
        grip.Transform.LocalPosition = new Vector3(0, -shape.Body.Y * 0.9f, -shape.Body.Z * 0.25f);

        float front = shape.Body.Z * 0.5f;
        for (int i = 0; i < shape.Barrels; i++)
        {
            float angle = shape.Barrels == 1 ? 0 : i * MathF.Tau / shape.Barrels;
            // Barrel centres sit 1.6 radii off the axis: four barrels are 2.26 radii apart and
            // stay clear, five are 1.88 apart and overlap.
            var offset = shape.Barrels == 1 ? Vector3.Zero : new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * shape.BarrelRadius * 1.6f;
            var barrel = GameObject.CreatePrimitive(PrimitiveType.Cylinder, new Color(0.18f, 0.18f, 0.2f), "Barrel", model.Transform);
            barrel.Transform.LocalRotation = MathUtil.FromEuler(90, 0, 0);
            barrel.Transform.LocalScale = new Vector3(shape.BarrelRadius * 2, shape.BarrelLength, shape.BarrelRadius * 2);
            barrel.Transform.LocalPosition = offset + new Vector3(0, 0, front + shape.BarrelLength * 0.5f);
        }

        var muzzle = new GameObject("Muzzle", parent);
        // A body 0.4 long with a 0.3 barrel gives front 0.2, barrel centre 0.35 and muzzle 0.5.
        muzzle.Transform.LocalPosition = new Vector3(0, 0, front + shape.BarrelLength);
        var rightHand = new GameObject("Grip", parent);
        rightHand.Transform.LocalPosition = grip.Transform.LocalPosition;
        var leftHand = new GameObject("Fore", parent);
        leftHand.Transform.LocalPosition = new Vector3(0, -shape.Body.Y * 0.5f, front);
        model.Name = name;
        return model;
    }
}
