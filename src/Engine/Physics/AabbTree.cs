using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Quelvar.Engine;

/// <summary>
/// Dynamic bounding-volume tree of colliders (surface-area insertion with AVL-style rotations). Leaves hold
/// slightly enlarged boxes so small moves do not touch the tree. Queries fill caller-owned lists in an order that
/// depends on the tree's shape; nothing allocates once the node and stack arrays have grown.
/// </summary>
internal sealed class AabbTree
{
    private struct Node
    {
        public Vector3 Min, Max;
        public int Parent, Left, Right, Height;
        public Collider? Owner;
        public int OwnerId;     // the owner's Id, so results can be put in creation order without reading the colliders
        public readonly bool IsLeaf => Left < 0;
    }

    private Node[] _nodes = new Node[64];
    private int _root = -1;
    private int _free = -1;
    private int _next;
    private int[] _stack = new int[64];

    /// <summary>How much leaf boxes are enlarged on every side.</summary>
    public float Margin { get; set; } = 0.3f;
    // How many of its last moves a re-enlarged leaf box reaches ahead, and at most how far (a teleport is no trend).
    private const float Prediction = 8f;
    private const float MaxPrediction = 2f;
    public int LeafCount { get; private set; }

    /// <summary>Makes room for <paramref name="leaves"/> leaves at once, so filing that many allocates nothing.</summary>
    public void EnsureRoom(int leaves)
    {
        int nodes = 2 * leaves;
        if (_nodes.Length < nodes) Array.Resize(ref _nodes, Math.Max(nodes, _nodes.Length * 2));
    }

    public int Insert(Collider owner, Vector3 min, Vector3 max)
    {
        int leaf = Allocate();
        ref var n = ref _nodes[leaf];
        var m = new Vector3(Margin);
        n.Min = min - m; n.Max = max + m;
        n.Owner = owner; n.OwnerId = owner.Id; n.Height = 0; n.Left = n.Right = -1;
        InsertLeaf(leaf);
        LeafCount++;
        return leaf;
    }

    public void Remove(int leaf)
    {
        RemoveLeaf(leaf);
        _nodes[leaf].Owner = null;
        Free(leaf);
        LeafCount--;
    }

    /// <summary>
    /// Moves a leaf; only restructures the tree when the new box leaves the enlarged one. The new enlarged box also
    /// reaches ahead along <paramref name="displacement"/> (the move since the last look), so something sliding
    /// steadily (scenery past a standing train, a zombie walking up) leaves it far less often. True when it did (the
    /// leaf has a new enlarged box).
    /// </summary>
    public bool Move(int leaf, Vector3 min, Vector3 max, Vector3 displacement = default)
    {
        ref var n = ref _nodes[leaf];
        if (n.Min.X <= min.X && n.Min.Y <= min.Y && n.Min.Z <= min.Z && n.Max.X >= max.X && n.Max.Y >= max.Y && n.Max.Z >= max.Z) return false;
        var m = new Vector3(Margin);
        var ahead = Vector3.Clamp(displacement * Prediction, new Vector3(-MaxPrediction), new Vector3(MaxPrediction));
        MoveEnlarged(leaf, min - m + Vector3.Min(ahead, Vector3.Zero), max + m + Vector3.Max(ahead, Vector3.Zero));
        return true;
    }

    /// <summary>Asks the processor to start loading a leaf a move is about to test (only a hint: it changes nothing).</summary>
    public unsafe void PrefetchLeaf(int leaf)
    {
        if (Sse.IsSupported && (uint)leaf < (uint)_nodes.Length) Sse.Prefetch0(Unsafe.AsPointer(ref _nodes[leaf]));
    }

    private void MoveEnlarged(int leaf, Vector3 min, Vector3 max)
    {
        RemoveLeaf(leaf);
        _nodes[leaf].Min = min;
        _nodes[leaf].Max = max;
        InsertLeaf(leaf);
    }

    /// <summary>
    /// Adds every collider whose leaf box overlaps the given box; with <paramref name="keys"/>, for each the collider's
    /// Id in the high half and its place in <paramref name="results"/> in the low half.
    /// </summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results, List<long>? keys = null)
    {
        if (_root < 0) return;
        int top = 0;
        _stack[top++] = _root;
        while (top > 0)
        {
            int i = _stack[--top];
            ref var n = ref _nodes[i];
            if (n.Min.X > max.X || n.Max.X < min.X || n.Min.Y > max.Y || n.Max.Y < min.Y || n.Min.Z > max.Z || n.Max.Z < min.Z) continue;
            if (n.IsLeaf) { Found(ref n, results, keys); continue; }
            Push(ref top, n.Left);
            Push(ref top, n.Right);
        }
    }

    /// <summary>Whether the leaf's box overlaps the given box: the test <see cref="Query"/> puts each leaf to.</summary>
    public bool LeafOverlaps(int leaf, Vector3 min, Vector3 max)
    {
        ref var n = ref _nodes[leaf];
        return !(n.Min.X > max.X || n.Max.X < min.X || n.Min.Y > max.Y || n.Max.Y < min.Y || n.Min.Z > max.Z || n.Max.Z < min.Z);
    }

    /// <summary>Adds every collider whose leaf box the ray (unit direction) crosses within maxDistance (keys as in <see cref="Query"/>).</summary>
    public void QueryRay(Vector3 origin, Vector3 dir, float maxDistance, List<Collider> results, List<long>? keys = null)
    {
        if (_root < 0) return;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        int top = 0;
        _stack[top++] = _root;
        while (top > 0)
        {
            int i = _stack[--top];
            ref var n = ref _nodes[i];
            if (!RayHitsBox(origin, inv, maxDistance, n.Min, n.Max)) continue;
            if (n.IsLeaf) { Found(ref n, results, keys); continue; }
            Push(ref top, n.Left);
            Push(ref top, n.Right);
        }
    }

    private static void Found(ref Node leaf, List<Collider> results, List<long>? keys)
    {
        keys?.Add(((long)leaf.OwnerId << 32) | (uint)results.Count);
        results.Add(leaf.Owner!);
    }

    private static bool RayHitsBox(Vector3 o, Vector3 inv, float maxT, Vector3 min, Vector3 max)
    {
        var t1 = (min - o) * inv;
        var t2 = (max - o) * inv;
        var lo = Vector3.Min(t1, t2);
        var hi = Vector3.Max(t1, t2);
        // NaN (a zero direction component with the origin on a slab face) compares false and is treated as a hit.
        float tmin = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float tmax = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxT));
        return !(tmin > tmax);
    }

    private void Push(ref int top, int node)
    {
        if (top == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        _stack[top++] = node;
    }

    private int Allocate()
    {
        if (_free >= 0)
        {
            int i = _free;
            _free = _nodes[i].Parent;
            _nodes[i].Parent = -1;
            return i;
        }
        if (_next == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        int n = _next++;
        _nodes[n].Parent = -1;
        return n;
    }

    private void Free(int i)
    {
        _nodes[i].Parent = _free;
        _nodes[i].Height = -1;
        _free = i;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    private void InsertLeaf(int leaf)
    {
        if (_root < 0) { _root = leaf; _nodes[leaf].Parent = -1; return; }
        var lmin = _nodes[leaf].Min; var lmax = _nodes[leaf].Max;
        int index = _root;
        while (!_nodes[index].IsLeaf)
        {
            ref var n = ref _nodes[index];
            float area = Area(n.Min, n.Max);
            float combined = Area(Vector3.Min(n.Min, lmin), Vector3.Max(n.Max, lmax));
            float cost = 2 * combined;
            float inherit = 2 * (combined - area);
            float c1 = ChildCost(n.Left, lmin, lmax) + inherit;
            float c2 = ChildCost(n.Right, lmin, lmax) + inherit;
            if (cost < c1 && cost < c2) break;
            index = c1 < c2 ? n.Left : n.Right;
        }
        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        int newParent = Allocate();
        ref var np = ref _nodes[newParent];
        np.Parent = oldParent;
        np.Owner = null;
        np.Min = Vector3.Min(lmin, _nodes[sibling].Min);
        np.Max = Vector3.Max(lmax, _nodes[sibling].Max);
        np.Height = _nodes[sibling].Height + 1;
        np.Left = sibling; np.Right = leaf;
        if (oldParent >= 0)
        {
            if (_nodes[oldParent].Left == sibling) _nodes[oldParent].Left = newParent; else _nodes[oldParent].Right = newParent;
        }
        else _root = newParent;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        Refit(_nodes[leaf].Parent);
    }

    private float ChildCost(int child, Vector3 lmin, Vector3 lmax)
    {
        ref var c = ref _nodes[child];
        float union = Area(Vector3.Min(c.Min, lmin), Vector3.Max(c.Max, lmax));
        return c.IsLeaf ? union : union - Area(c.Min, c.Max);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root) { _root = -1; return; }
        int parent = _nodes[leaf].Parent;
        int grand = _nodes[parent].Parent;
        int sibling = _nodes[parent].Left == leaf ? _nodes[parent].Right : _nodes[parent].Left;
        if (grand >= 0)
        {
            if (_nodes[grand].Left == parent) _nodes[grand].Left = sibling; else _nodes[grand].Right = sibling;
            _nodes[sibling].Parent = grand;
            Free(parent);
            Refit(grand);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = -1;
            Free(parent);
        }
        _nodes[leaf].Parent = -1;
    }

    private void Refit(int index)
    {
        while (index >= 0)
        {
            index = Balance(index);
            ref var n = ref _nodes[index];
            ref var l = ref _nodes[n.Left];
            ref var r = ref _nodes[n.Right];
            n.Height = 1 + Math.Max(l.Height, r.Height);
            n.Min = Vector3.Min(l.Min, r.Min);
            n.Max = Vector3.Max(l.Max, r.Max);
            index = n.Parent;
        }
    }

    private void SetBox(int i, int a, int b)
    {
        _nodes[i].Min = Vector3.Min(_nodes[a].Min, _nodes[b].Min);
        _nodes[i].Max = Vector3.Max(_nodes[a].Max, _nodes[b].Max);
        _nodes[i].Height = 1 + Math.Max(_nodes[a].Height, _nodes[b].Height);
    }

    private void ReplaceChild(int parent, int oldChild, int newChild)
    {
        if (parent < 0) { _root = newChild; return; }
        if (_nodes[parent].Left == oldChild) _nodes[parent].Left = newChild; else _nodes[parent].Right = newChild;
    }

    /// <summary>Rotates the taller child of A up when A is unbalanced; returns the node now in A's place.</summary>
    private int Balance(int iA)
    {
        if (_nodes[iA].IsLeaf || _nodes[iA].Height < 2) return iA;
        int iB = _nodes[iA].Left, iC = _nodes[iA].Right;
        int balance = _nodes[iC].Height - _nodes[iB].Height;
        if (balance > 1)
        {
            int iF = _nodes[iC].Left, iG = _nodes[iC].Right;
            _nodes[iC].Left = iA;
            _nodes[iC].Parent = _nodes[iA].Parent;
            _nodes[iA].Parent = iC;
            ReplaceChild(_nodes[iC].Parent, iA, iC);
            if (_nodes[iF].Height > _nodes[iG].Height)
            {
                _nodes[iC].Right = iF; _nodes[iA].Right = iG; _nodes[iG].Parent = iA;
                SetBox(iA, iB, iG); SetBox(iC, iA, iF);
            }
            else
            {
                _nodes[iC].Right = iG; _nodes[iA].Right = iF; _nodes[iF].Parent = iA;
                SetBox(iA, iB, iF); SetBox(iC, iA, iG);
            }
            return iC;
        }
        if (balance < -1)
        {
            int iD = _nodes[iB].Left, iE = _nodes[iB].Right;
            _nodes[iB].Left = iA;
            _nodes[iB].Parent = _nodes[iA].Parent;
            _nodes[iA].Parent = iB;
            ReplaceChild(_nodes[iB].Parent, iA, iB);
            if (_nodes[iD].Height > _nodes[iE].Height)
            {
                _nodes[iB].Right = iD; _nodes[iA].Left = iE; _nodes[iE].Parent = iA;
                SetBox(iA, iC, iE); SetBox(iB, iA, iD);
            }
            else
            {
                _nodes[iB].Right = iE; _nodes[iA].Left = iD; _nodes[iD].Parent = iA;
                SetBox(iA, iC, iD); SetBox(iB, iA, iE);
            }
            return iB;
        }
        return iA;
    }
}
