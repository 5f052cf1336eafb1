using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quelvar.Engine;

/// <summary>
/// The physics library's shapes for one collider, made ahead (when a ragdoll is built) so that turning its limb solid
/// mid-fight makes none: the shape itself and a frame around it for when it sits off its body's centre or turned in
/// it. Each time they are wanted they take exactly the sizes and placement newly made ones would get, so a limb
/// falls the same whether its shapes are new, made ahead or used before.
/// </summary>
internal sealed class PremadeShapes
{
    private readonly ShapeKind _kind;
    private readonly RigidBodyShape _shape;
    private readonly TransformedShape _framed;

    private PremadeShapes(ShapeKind kind, RigidBodyShape shape)
    {
        _kind = kind;
        _shape = shape;
        // Made right after the shape, as a new frame would be: the library orders contacts by the shapes' ids.
        _framed = new TransformedShape(shape, JVector.Zero, JMatrix.Identity);
    }

    public static PremadeShapes For(Collider c) => c switch
    {
        BoxCollider => new PremadeShapes(ShapeKind.Box, new BoxShape(1f)),
        CapsuleCollider => new PremadeShapes(ShapeKind.Capsule, new CapsuleShape()),
        _ => new PremadeShapes(ShapeKind.Sphere, new SphereShape()),
    };

    /// <summary>
    /// The shape for <paramref name="s"/> placed in a body's frame, as <see cref="JitterShapes.CreateInBody"/> would make
    /// it; false when these are still on a body or the data now makes another kind of shape.
    /// </summary>
    public bool TryPlace(in ShapeData s, Vector3 bodyPosition, Quaternion bodyRotation, out RigidBodyShape placed)
    {
        placed = _shape;
        if (_shape.RigidBody != null || _framed.RigidBody != null) return false;
        if (JitterShapes.MadeKind(s, out var size) != _kind) return false;
        switch (_shape)
        {
            case BoxShape box: box.Size = new JVector(size.X, size.Y, size.Z); break;
            case CapsuleShape capsule: capsule.Radius = size.X; capsule.Length = size.Y; break;
            case SphereShape sphere: sphere.Radius = size.X; break;
        }
        if (!JitterShapes.InBodyFrame(s, bodyPosition, bodyRotation, out var offset, out var m)) return true;
        _framed.Translation = offset;
        _framed.Transformation = m;
        placed = _framed;
        return true;
    }
}
