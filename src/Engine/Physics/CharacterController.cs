using System.Numerics;

namespace Quelvar.Engine;

/// <summary>Which sides of a character controller touched something during its last move.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule moved by code rather than by forces. <see cref="Move"/> slides along solid (non-trigger)
/// colliders, walks up surfaces no steeper than <see cref="SlopeLimit"/>, climbs ledges up to
/// <see cref="StepOffset"/> high and stops at walls. It is also a collider: triggers and queries see it.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int ResolveIterations = 4;
    private readonly List<Collider> _nearby = new();
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private float _verticalSpeed;
    private float _startFeetY;

    public Vector3 Center { get => _center; set { _center = value; MarkShapeDirty(); } }
    public float Radius { get => _radius; set { _radius = value; MarkShapeDirty(); } }
    public float Height { get => _height; set { _height = value; MarkShapeDirty(); } }
    public float StepOffset { get; set; } = 0.3f;
    /// <summary>Steepest walkable surface, degrees.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>Contacts closer than this below the capsule still count as ground.</summary>
    public float SkinWidth { get; set; } = 0.08f;
    public float MinMoveDistance { get; set; } = 0.001f;

    public bool IsGrounded { get; private set; }
    /// <summary>Displacement of the last move divided by that frame's delta time.</summary>
    public Vector3 Velocity { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }

    internal override void BuildWorldShape(out ShapeData shape) =>
        shape = CapsuleCollider.BuildCapsule(Transform, _center, _radius, _height, 1);

    /// <summary>Moves at a horizontal speed (metres per second) with gravity; true when grounded afterwards.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = Time.DeltaTime;
        if (IsGrounded) _verticalSpeed = 0;
        _verticalSpeed += Physics.Gravity.Y * dt;
        Move(new Vector3(speed.X * dt, _verticalSpeed * dt, speed.Z * dt));
        return IsGrounded;
    }

    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || System == null) return CollisionFlags.None;
        // What can block it: the solid colliders on layers that meet its own.
        System.SyncLayers(System.CollidingLayers(GameObject.Layer), 0);
        var start = Transform.Position;
        BuildWorldShape(out var shape);
        var off0 = shape.P0 - start;
        var off1 = shape.P1 - start;
        float r = shape.Radius;
        float cosSlope = MathF.Cos(SlopeLimit * (MathF.PI / 180f));
        _startFeetY = MathF.Min(shape.P0.Y, shape.P1.Y) - r;

        var flags = CollisionFlags.None;
        var p = start;
        var horizontal = new Vector3(motion.X, 0, motion.Z);
        float rise = MathF.Max(motion.Y, 0), fall = MathF.Max(-motion.Y, 0);
        bool stepping = StepOffset > 0 && horizontal.LengthSquared() > 1e-12f && (IsGrounded || motion.Y <= 0);
        float stepUp = stepping ? StepOffset : 0;

        // Up (step height and any upward motion), across, then back down: ledges lower than the step height
        // are climbed, walls are not, and the final phase finds the ground.
        float upStart = p.Y;
        if (rise + stepUp > 0) Sweep(ref p, new Vector3(0, rise + stepUp, 0), off0, off1, r, cosSlope, ref flags);
        float climbed = MathF.Max(0, p.Y - upStart - rise);
        Sweep(ref p, horizontal, off0, off1, r, cosSlope, ref flags);
        flags &= ~CollisionFlags.Below;
        Sweep(ref p, new Vector3(0, -(climbed + fall), 0), off0, off1, r, cosSlope, ref flags);
        if ((flags & CollisionFlags.Below) == 0 && Touches(p - new Vector3(0, SkinWidth, 0), off0, off1, r, cosSlope))
            flags |= CollisionFlags.Below;

        var moved = p - start;
        if (moved.LengthSquared() >= MinMoveDistance * MinMoveDistance) Transform.Position = p;
        else moved = Vector3.Zero;
        float dt = Time.DeltaTime;
        Velocity = dt > 0 ? moved / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    private void Sweep(ref Vector3 p, Vector3 delta, Vector3 off0, Vector3 off1, float r, float cosSlope, ref CollisionFlags flags)
    {
        float dist = delta.Length();
        if (dist < 1e-7f) { Resolve(ref p, off0, off1, r, cosSlope, ref flags); return; }
        int steps = Math.Max(1, (int)MathF.Ceiling(dist / (r * 0.5f)));
        var d = delta / steps;
        for (int i = 0; i < steps; i++)
        {
            var before = p;
            p += d;
            Resolve(ref p, off0, off1, r, cosSlope, ref flags);
            // Blocked outright: the rest of this phase would only grind against the same surface.
            if (Vector3.DistanceSquared(before, p) < 1e-10f) break;
        }
    }

    private void Gather(Vector3 p, Vector3 off0, Vector3 off1, float r)
    {
        var a = p + off0; var b = p + off1;
        var m = new Vector3(r + SkinWidth);
        _nearby.Clear();
        // Only solid colliders on layers that meet this one can block it.
        System!.QueryBox(Vector3.Min(a, b) - m, Vector3.Max(a, b) + m, _nearby, System.CollidingLayers(GameObject.Layer), 0);
    }

    private bool Blocks(Collider c) =>
        c != this && !c.IsTrigger && !c.Transform.IsChildOf(Transform) && System!.LayersCollide(GameObject.Layer, c.GameObject.Layer);

    private void Resolve(ref Vector3 p, Vector3 off0, Vector3 off1, float r, float cosSlope, ref CollisionFlags flags)
    {
        for (int iter = 0; iter < ResolveIterations; iter++)
        {
            Gather(p, off0, off1, r);
            bool any = false;
            for (int i = 0; i < _nearby.Count; i++)
            {
                var c = _nearby[i];
                if (!Blocks(c)) continue;
                if (!ShapeTests.Penetration(p + off0, p + off1, r, c.World, out var n, out float depth, out var point)) continue;
                if (depth < 1e-5f) continue;
                any = true;
                if (n.Y >= cosSlope)
                {
                    // Walkable: push straight up so standing on a slope does not slide down it.
                    flags |= CollisionFlags.Below;
                    p.Y += depth / n.Y;
                }
                else if (IsLedge(c, point, n, p, off0, off1, r, cosSlope, out float lift))
                {
                    // The rim of a walkable top low enough to step on: ride up onto it.
                    flags |= CollisionFlags.Below;
                    p.Y += lift;
                }
                else if (n.Y < -0.7f)
                {
                    flags |= CollisionFlags.Above;
                    p += n * depth;
                }
                else
                {
                    // Too steep: push out sideways only, so walls and steep ramps are not climbed.
                    flags |= CollisionFlags.Sides;
                    var h = new Vector3(n.X, 0, n.Z);
                    float len = h.Length();
                    if (len < 1e-4f) { p += n * depth; continue; }
                    p += h / len * (depth / MathF.Max(len, 0.5f));
                }
            }
            if (!any) break;
        }
        _nearby.Clear();
    }

    private bool IsLedge(Collider c, Vector3 point, Vector3 n, Vector3 p, Vector3 off0, Vector3 off1, float r, float cosSlope, out float lift)
    {
        lift = 0;
        if (n.Y <= 0) return false;
        var bottom = off0.Y < off1.Y ? p + off0 : p + off1;
        if (point.Y - _startFeetY > StepOffset + 0.01f) return false;
        if (ShapeTests.SupportNormal(c.World, point, n).Y < cosSlope) return false;
        // Raise the bottom sphere until it just clears the rim point.
        float dx = point.X - bottom.X, dz = point.Z - bottom.Z;
        float h2 = dx * dx + dz * dz;
        if (h2 >= r * r) return false;
        lift = point.Y + MathF.Sqrt(r * r - h2) - bottom.Y;
        return lift > 0;
    }

    private bool Touches(Vector3 p, Vector3 off0, Vector3 off1, float r, float cosSlope)
    {
        Gather(p, off0, off1, r);
        bool found = false;
        for (int i = 0; i < _nearby.Count && !found; i++)
        {
            var c = _nearby[i];
            if (!Blocks(c)) continue;
            if (ShapeTests.Penetration(p + off0, p + off1, r, c.World, out var n, out _, out _) && n.Y >= cosSlope) found = true;
        }
        _nearby.Clear();
        return found;
    }
}
