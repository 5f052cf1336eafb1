using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// Base of every collider. The physics system owns the shapes and raises trigger and collision callbacks.
/// A collider takes part in queries and triggers while it is enabled on an active object. Disabling it or
/// deactivating its object drops its trigger contacts without raising exit (gameplay code relies on that: a pooled
/// object switched off never "leaves" anything); destroying it drops them silently as well.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; MarkShapeDirty(); }
    }

    /// <summary>World-space axis-aligned bounds.</summary>
    public virtual Bounds Bounds
    {
        get
        {
            BuildWorldShape(out var s);
            s.GetAabb(out var min, out var max);
            return Bounds.FromMinMax(min, max);
        }
    }

    /// <summary>The rigid body this collider belongs to: one on its own object or the nearest ancestor.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (GameObject == null) return null;
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb != null && !rb.ExcludedFromLookup) return rb;
            }
            return null;
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        BuildWorldShape(out var s);
        return ShapeTests.ClosestPoint(s, position);
    }

    /// <summary>Ray cast against this collider alone (ignores layers and the trigger flag).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var dir = ray.Direction;
        if (dir.LengthSquared() < 1e-12f) return false;
        dir = Vector3.Normalize(dir);
        BuildWorldShape(out var s);
        if (!ShapeTests.Raycast(s, ray.Origin, dir, maxDistance, 0, out float t, out var n)) return false;
        hit = new RaycastHit(ray.Origin + dir * t, n, t, this);
        return true;
    }

    // ---- bookkeeping for the physics system ----

    internal int Id = -1;             // numbered at its first registration: the order queries give colliders in
    internal int Index = -1;          // slot in the system's collider list, -1 when not registered
    internal int HeldRoomSlot = -1;   // the tree slot it keeps room in while it lives (see PhysicsSystem.HoldRoom), -1 when none
    internal int LayerSlot = -1;      // which of the per-layer trees holds it, and its leaf there
    internal int LayerProxy = -1;
    internal int LeafLayer;           // layer and trigger flag the tree leaf was filed under
    internal bool LeafTrigger;
    internal ShapeData World;         // cached world shape, valid while registered
    internal int SeenTransformVersion = int.MinValue;
    internal bool ShapeDirty = true;
    internal int ChangeCount;         // bumped whenever the cached world shape changes
    internal int MovedInStep = -1;    // the step (of the trigger pass's count) its shape last changed for
    internal int RegisteredInStep = -1;
    internal Vector3 StepCenter;      // shape centre at the end of the previous fixed step, once it has changed since
    internal int QueuedSlot = -1;     // the tree whose queue of moved colliders it waits in, -1 when in none
    internal int ContactCount;        // trigger contacts it is in
    internal int PairHint = -1, OtherPairHint = -1;   // where the trigger pass last found two of its contacts kept
    internal PhysicsSystem? System;
    internal Collider? NextOnTransform;   // the next registered collider on its transform
    internal Rigidbody? CachedBody;  // attached body, refreshed when bodies come and go
    internal bool DynamicsDirty;
    internal bool DormantStatic;
    internal Jitter2.Collision.Shapes.RigidBodyShape? BodyShape;   // last shape made for a rigid body, reused while it fits
    internal BodyShapeKey BodyShapeKey;      // a solid collider left out of the rigid-body world while its layer meets none
    internal PremadeShapes? Premade;         // shapes made ahead for a body this collider turns solid in (a ragdoll limb)
    internal PremadeShapes? MadeAhead;       // shapes made with a pooled object for its first time in a body, handed out once

    /// <summary>
    /// Makes ahead the physics library's shapes for this collider's first time in a body, for one switched on in a
    /// body mid-fight (a piece that breaks off): switching it on then makes none, and it plays as if they were made then.
    /// </summary>
    public void MakeShapesAhead() => MadeAhead ??= PremadeShapes.ForFirstBody(this);

    /// <summary>Computes the collider's world shape from its transform and settings.</summary>
    internal abstract void BuildWorldShape(out ShapeData shape);

    /// <summary>Call when a shape setting (size, radius, centre...) changes.</summary>
    protected void MarkShapeDirty()
    {
        ShapeDirty = true;
        System?.OnColliderSettingsChanged(this);
    }

    protected internal override void OnEnable() => PhysicsSystem.ForRuntime(GameObject.Runtime).Register(this);
    protected internal override void OnDisable() => System?.Unregister(this);
    protected internal override void OnDestroy()
    {
        System?.Unregister(this);
        if (HeldRoomSlot >= 0) PhysicsSystem.ForRuntime(GameObject.Runtime).ReleaseRoom(this);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
