using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Quelvar.Engine;

/// <summary>
/// The physics library's shapes for one collider of a pooled object, made with the object and handed out once, in
/// place of the shapes its first time in the world would make (a pickup's first throw). The library numbers shapes as
/// they are made and orders contacts by those numbers, so each shape takes a fresh number when it is handed out: it
/// then stands in that order exactly where a shape made at that moment would, and a first throw plays as before.
/// </summary>
internal sealed class ShapesMadeAhead
{
    private readonly ShapeKind _kind;
    private readonly RigidBodyShape _shape;
    private readonly TransformedShape _framed;

    private ShapesMadeAhead(ShapeKind kind, RigidBodyShape shape)
    {
        _kind = kind;
        _shape = shape;
        _framed = new TransformedShape(shape, JVector.Zero, JMatrix.Identity);
    }

    /// <summary>
    /// Whether a shape's number can be given afresh in the library version in use; without it nothing is made ahead
    /// and first throws make their shapes as before.
    /// </summary>
    internal static readonly bool Available = CanRenumber();

    private static bool CanRenumber()
    {
        try
        {
            var probe = new SphereShape();
            ulong id = ShapeIdOf(probe);
            return id == probe.ShapeId;
        }
        catch (MissingFieldException) { return false; }
    }

    /// <summary>The shapes for a box, capsule or sphere; none for a character's capsule, which is never on a body.</summary>
    public static ShapesMadeAhead? For(Collider c) => !Available ? null : c switch
    {
        BoxCollider => new ShapesMadeAhead(ShapeKind.Box, new BoxShape(1f)),
        CapsuleCollider => new ShapesMadeAhead(ShapeKind.Capsule, new CapsuleShape()),
        SphereCollider => new ShapesMadeAhead(ShapeKind.Sphere, new SphereShape()),
        _ => null,
    };

    /// <summary>
    /// The shape <see cref="JitterShapes.CreateInBody"/> would make for <paramref name="s"/>, numbered now; false when
    /// the data now makes another kind of shape (a new one is made then, as before).
    /// </summary>
    public bool TryTake(in ShapeData s, Vector3 bodyPosition, Quaternion bodyRotation, out RigidBodyShape taken)
    {
        taken = _shape;
        if (JitterShapes.MadeKind(s, out var size) != _kind) return false;
        switch (_shape)
        {
            case BoxShape box: box.Size = new JVector(size.X, size.Y, size.Z); break;
            case CapsuleShape capsule: capsule.Radius = size.X; capsule.Length = size.Y; break;
            case SphereShape sphere: sphere.Radius = size.X; break;
        }
        // In the order a new shape and its frame are made.
        ShapeIdOf(_shape) = World.RequestId();
        if (!JitterShapes.InBodyFrame(s, bodyPosition, bodyRotation, out var offset, out var m)) return true;
        _framed.Translation = offset;
        _framed.Transformation = m;
        ShapeIdOf(_framed) = World.RequestId();
        taken = _framed;
        return true;
    }

    // The library hands out a shape's number when it is constructed and offers no way to give it a later one.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Shape shape);
}
