using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quelvar.Engine;

/// <summary>
/// Position, rotation and scale in a parent's space. Left-handed: +x right, +y up, +z forward;
/// Euler angles in degrees, applied Z, then X, then Y; read back in [0, 360).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    // Dirty means the cached world pose is stale. A dirty transform's descendants are always dirty too, so marking
    // stops at the first one that already is; only a refresh clears the flag, and it refreshes the ancestors first.
    private bool _dirty = true;
    // How many children are not dirty (counted as they refresh and as they are marked, added or taken away). Marking
    // goes down only while some child is clean, so moving a rig whose parts nobody read since visits none of them.
    private int _cleanChildren;
    // Which of the first 64 children are clean, a bit each by sibling index, so marking passes over the dirty ones
    // without loading them (children further down are looked at one by one); and this transform's own index among
    // its parent's children (-1 once its entry was taken out).
    private ulong _cleanBits;
    private int _indexInParent = -1;
    private const int FlaggedChildren = 64;
    private int _version;
    // Registered colliders on this transform, in the order they were registered, each linked to the next: told when
    // it moves, so the physics re-reads only what moved. A move reaches them without going through a list.
    private Collider? _firstCollider;

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>Cache lines a transform object spans (its fields come to about 180 bytes).</summary>
    internal const int PrefetchLines = 3;

    // A move tells this transform's colliders and goes on to the children read since the last move: asked for in
    // stages before a crowd's moves (the first collider and the list of children, then the second collider and the
    // list's items, then the clean children themselves), each stage once the one before had time to arrive.
    internal void PrefetchColliderList()
    {
        CacheHints.Prefetch(_firstCollider, ColliderPrefetchLines);
        if (_cleanChildren > 0) CacheHints.Prefetch(_children, 1);
    }

    internal void PrefetchColliderItems()
    {
        CacheHints.Prefetch(_firstCollider?.NextOnTransform, ColliderPrefetchLines);
        if (_cleanChildren > 0) CacheHints.PrefetchItems(_children);
    }

    internal void PrefetchColliders()
    {
        if (_cleanChildren > 0) PrefetchCleanChildren();
    }

    private void PrefetchCleanChildren()
    {
        var children = _children;
        for (ulong bits = _cleanBits; bits != 0; bits &= bits - 1)
        {
            int index = BitOperations.TrailingZeroCount(bits);
            if (index < children.Count) CacheHints.Prefetch(children[index], MarkPrefetchLines);
        }
    }

    /// <summary>
    /// What an animator's write of a local pose reads: the links a mark follows (colliders, parent), the flag of a
    /// stale world pose, the local position and rotation (a scale, which few parts animate, is left to be loaded when
    /// written). The addresses are made from the reference alone: reaching a field through it would load the
    /// object's first line at once, the very wait the hint is there to save.
    /// </summary>
    internal static unsafe void PrefetchLocalPose(Transform part)
    {
        nint at = Unsafe.As<Transform, nint>(ref part);
        CacheHints.PrefetchAddress((void*)(at + FieldLayout.Links));
        CacheHints.PrefetchAddress((void*)(at + FieldLayout.Dirty));
        CacheHints.PrefetchAddress((void*)(at + FieldLayout.RotationEnd));
    }

    // Where fields sit from the start of a transform object (the same in every one).
    private static class FieldLayout
    {
        public static readonly nint Links, Dirty, RotationEnd;

        static FieldLayout()
        {
            var probe = (Transform)RuntimeHelpers.GetUninitializedObject(typeof(Transform));
            ref byte first = ref Unsafe.As<FirstField>(probe).Value;
            // The first field follows the object's type pointer.
            nint firstAt = IntPtr.Size;
            Links = firstAt + Unsafe.ByteOffset(ref first, ref Unsafe.As<Collider?, byte>(ref probe._firstCollider));
            Dirty = firstAt + Unsafe.ByteOffset(ref first, ref Unsafe.As<bool, byte>(ref probe._dirty));
            RotationEnd = firstAt + Unsafe.ByteOffset(ref first, ref Unsafe.As<float, byte>(ref probe._localRotation.W));
        }

        private sealed class FirstField { public byte Value; }
    }

    /// <summary>The parent's pose, which a stale transform's refresh reads.</summary>
    internal void PrefetchStaleParent()
    {
        if (_dirty) CacheHints.Prefetch(Parent, PrefetchLines);
    }

    private const int ColliderPrefetchLines = 6;
    // What marking reads of a transform sits in its first two lines: the references, the clean bits and counts, the
    // flag and the local position.
    private const int MarkPrefetchLines = 2;

    internal bool HasColliders => _firstCollider != null;

    /// <summary>Adds a registered collider after the others (once).</summary>
    internal void AddCollider(Collider collider)
    {
        if (_firstCollider == null) { collider.NextOnTransform = null; _firstCollider = collider; return; }
        var last = _firstCollider;
        while (true)
        {
            if (ReferenceEquals(last, collider)) return;
            if (last.NextOnTransform == null) break;
            last = last.NextOnTransform;
        }
        collider.NextOnTransform = null;
        last.NextOnTransform = collider;
    }

    internal void RemoveCollider(Collider collider)
    {
        if (ReferenceEquals(_firstCollider, collider)) _firstCollider = collider.NextOnTransform;
        else
        {
            var before = _firstCollider;
            while (before != null && !ReferenceEquals(before.NextOnTransform, collider)) before = before.NextOnTransform;
            if (before == null) return;
            before.NextOnTransform = collider.NextOnTransform;
        }
        collider.NextOnTransform = null;
    }

    public GameObject GameObject { get; }
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public Transform Root { get { var t = this; while (t.Parent != null) t = t.Parent; return t; } }

    /// <summary>
    /// Changes after any change to this transform or an ancestor (once for several changes between two reads); lets
    /// caches skip work. Reading it brings the world pose up to date.
    /// </summary>
    public int Version { get { if (_dirty) Refresh(); return _version; } }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; MarkDirty(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); MarkDirty(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; MarkDirty(); } }
    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(_localRotation); set => LocalRotation = MathUtil.FromEuler(value); }

    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return _world; } }
    public Matrix4x4 WorldToLocalMatrix { get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; } }

    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set => LocalPosition = Parent == null ? value : Vector3.Transform(value, Parent.WorldToLocalMatrix);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.FromEuler(value); }

    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Forward { get => Vector3.Transform(Vector3.UnitZ, Rotation); set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY); }
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation) { Position = position; Rotation = rotation; }
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation) { _localPosition = position; LocalRotation = rotation; }

    // For writers that set the same pose frame after frame (an animator's parts at rest): a pose equal to the one held
    // changes nothing, so it does not mark the transform and its children as moved. Values are stored exactly as the
    // public setters store them.
    internal void SetLocalPoseIfChanged(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (position == _localPosition && q == _localRotation) return;
        _localPosition = position;
        _localRotation = q;
        MarkDirty();
    }

    internal void SetLocalPositionIfChanged(Vector3 position)
    {
        if (position == _localPosition) return;
        _localPosition = position;
        MarkDirty();
    }

    internal void SetLocalRotationIfChanged(Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (q == _localRotation) return;
        _localRotation = q;
        MarkDirty();
    }

    // The world-space setters' values, stored the same way, without marking anything when they change nothing.
    internal void SetPositionIfChanged(Vector3 position) =>
        SetLocalPositionIfChanged(Parent == null ? position : Vector3.Transform(position, Parent.WorldToLocalMatrix));

    internal void SetRotationIfChanged(Quaternion rotation) =>
        SetLocalRotationIfChanged(Parent == null ? rotation : Quaternion.Inverse(Parent.Rotation) * rotation);

    internal void SetLocalScaleIfChanged(Vector3 scale)
    {
        if (scale == _localScale) return;
        _localScale = scale;
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation; else LocalRotation = _localRotation * q;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents. With <paramref name="worldPositionStays"/> the world pose is kept, otherwise the local pose.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented under itself.");

        Vector3 pos = default; Quaternion rot = default; Vector3 scale = default;
        if (worldPositionStays) { pos = Position; rot = Rotation; scale = LossyScale; }

        if (Parent != null)
        {
            Parent.TakeOutChild(this);
            if (!_dirty) Parent._cleanChildren--;
        }
        var oldRootState = Parent == null;
        Parent = parent;
        if (parent != null)
        {
            parent.AppendChild(this);
            if (!_dirty) parent._cleanChildren++;
        }
        GameObject.Runtime.Scenes.OnParentChanged(GameObject, oldRootState);

        if (worldPositionStays)
        {
            _localPosition = parent == null ? pos : Vector3.Transform(pos, parent.WorldToLocalMatrix);
            _localRotation = parent == null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            if (parent != null)
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
            }
            else _localScale = scale;
        }
        MarkDirty();
        GameObject.Runtime.Lifecycle.RefreshActive(GameObject);
    }

    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null);
    }

    public int GetSiblingIndex() => Parent == null ? GameObject.Scene.RootIndexOf(GameObject) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { GameObject.Scene.SetRootIndex(GameObject, index); return; }
        var parent = Parent;
        var list = parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        for (int i = 0; i < list.Count; i++) list[i]._indexInParent = i;
        parent.RebuildCleanBits();
        MarkDirty();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name; a path "a/b" walks child names.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in current._children) if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var found = c.FindDeep(name);
            if (found != null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent) if (t == other) return true;
        return false;
    }

    // A destroyed child still names this as its parent: its refreshes and marks after this only ever leave the count
    // of clean children too high (which costs a look, never a missed mark).
    internal void RemoveChildEntry(Transform child) => TakeOutChild(child);

    private void AppendChild(Transform child)
    {
        int index = _children.Count;
        _children.Add(child);
        child._indexInParent = index;
        SetCleanBit(index, !child._dirty);
    }

    private void SetCleanBit(int index, bool clean)
    {
        if ((uint)index >= FlaggedChildren) return;
        if (clean) _cleanBits |= 1UL << index; else _cleanBits &= ~(1UL << index);
    }

    private void RebuildCleanBits()
    {
        _cleanBits = 0;
        int flagged = Math.Min(_children.Count, FlaggedChildren);
        for (int i = 0; i < flagged; i++) SetCleanBit(i, !_children[i]._dirty);
    }

    private void TakeOutChild(Transform child)
    {
        int index = child._indexInParent;
        if ((uint)index >= (uint)_children.Count || !ReferenceEquals(_children[index], child)) index = _children.IndexOf(child);
        if (index < 0) return;
        _children.RemoveAt(index);
        int count = _children.Count;
        for (int i = index; i < count; i++) _children[i]._indexInParent = i;
        child._indexInParent = -1;
        RebuildCleanBits();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        var parent = Parent;
        if (parent != null)
        {
            parent._cleanChildren--;
            if ((uint)_indexInParent < FlaggedChildren) parent._cleanBits &= ~(1UL << _indexInParent);
        }
        for (var c = _firstCollider; c != null; c = c.NextOnTransform) c.System?.NoteMoved(c);
        // In sibling order, as a walk over every child would go: first the flagged children that are clean, then
        // the rest one by one. Several clean children are asked for together, so their loads overlap.
        if (_cleanChildren > 1) PrefetchCleanChildren();
        for (ulong bits = _cleanBits; bits != 0 && _cleanChildren > 0; bits &= bits - 1)
            _children[BitOperations.TrailingZeroCount(bits)].MarkDirty();
        for (int i = FlaggedChildren; i < _children.Count && _cleanChildren > 0; i++) _children[i].MarkDirty();
    }

    /// <summary>
    /// The world position, the same value as <see cref="Position"/>, but a stale pose is worked out without being kept:
    /// for a reader that looks every frame at a transform nothing else reads, so that this transform stays stale and
    /// moving its parent does not have to mark it again.
    /// </summary>
    public Vector3 PeekPosition()
    {
        if (!_dirty) return _world.Translation;
        var parent = Parent;
        if (parent == null) return _localPosition;
        return (LocalMatrix() * parent.LocalToWorldMatrix).Translation;
    }

    // Scale, then rotation, then translation, written out: the same numbers as the three matrices multiplied.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Matrix4x4 LocalMatrix()
    {
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        return local;
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = LocalMatrix();
        var parent = Parent;
        if (parent == null) { _world = local; _worldRotation = _localRotation; }
        else
        {
            parent.Refresh();
            _world = local * parent._world;
            _worldRotation = Quaternion.Normalize(parent._worldRotation * _localRotation);
        }
        _version++;
        _dirty = false;
        if (parent != null)
        {
            parent._cleanChildren++;
            if ((uint)_indexInParent < FlaggedChildren) parent._cleanBits |= 1UL << _indexInParent;
        }
    }
}
