using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quelvar.Engine;

/// <summary>
/// The physics library's shapes for one collider, made ahead (when a ragdoll is built) so that turning its limb solid
/// mid-fight makes none: the shape itself and a frame around it for when it sits off its body's centre or turned in
/// it. Each time they are wanted they take exactly the sizes and placement newly made ones would get, so a limb
/// falls the same whether its shapes are new, made ahead or used before.
/// Made with a pooled object instead (<see cref="ForFirstBody"/>), they stand in for the shapes its first time in a
/// body would make (a pickup's first throw) and are handed out once. The library numbers shapes as they are made and
/// orders contacts by those numbers, so these take fresh numbers when handed out: they then stand in that order
/// exactly where shapes made at that moment would, and a first throw plays as before.
/// </summary>
internal sealed class PremadeShapes
{
    private readonly ShapeKind _kind;
    private readonly RigidBodyShape _shape;
    private readonly TransformedShape _framed;
    private readonly bool _numberedWhenPlaced;

    private PremadeShapes(ShapeKind kind, RigidBodyShape shape, bool numberedWhenPlaced = false)
    {
        _kind = kind;
        _shape = shape;
        _numberedWhenPlaced = numberedWhenPlaced;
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
    /// The shapes for a pooled object's box, capsule or sphere for its first time in a body; none for a character's
    /// capsule, which is never on a body, or where the library's shape numbers cannot be given afresh.
    /// </summary>
    public static PremadeShapes? ForFirstBody(Collider c) => !CanRenumber ? null : c switch
    {
        BoxCollider => new PremadeShapes(ShapeKind.Box, new BoxShape(1f), numberedWhenPlaced: true),
        CapsuleCollider => new PremadeShapes(ShapeKind.Capsule, new CapsuleShape(), numberedWhenPlaced: true),
        SphereCollider => new PremadeShapes(ShapeKind.Sphere, new SphereShape(), numberedWhenPlaced: true),
        _ => null,
    };

    /// <summary>
    /// Whether a shape's number can be given afresh in the library version in use; without it nothing is made for a
    /// first body and first throws make their shapes as before.
    /// </summary>
    internal static readonly bool CanRenumber = ProbeRenumbering();

    private static bool ProbeRenumbering()
    {
        try
        {
            var probe = new SphereShape();
            return ShapeIdOf(probe) == probe.ShapeId;
        }
        catch (MissingFieldException) { return false; }
    }

    // The library hands out a shape's number when it is constructed and offers no way to give it a later one.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);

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
        // In the order a new shape and its frame are made.
        if (_numberedWhenPlaced) ShapeIdOf(_shape) = World.RequestId();
        if (!JitterShapes.InBodyFrame(s, bodyPosition, bodyRotation, out var offset, out var m)) return true;
        _framed.Translation = offset;
        _framed.Transformation = m;
        if (_numberedWhenPlaced) ShapeIdOf(_framed) = World.RequestId();
        placed = _framed;
        return true;
    }
}
