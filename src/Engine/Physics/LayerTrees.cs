using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// The colliders again, filed in one small tree for each layer and kind (solid or trigger), for the trigger pass: a
/// collider looks only in the trees of what it can pair with, so a crowd of colliders it can never meet (zombies
/// pressed on the barricade it stands against) costs it nothing. Each leaf keeps the enlarged box its collider has
/// in the system's main tree, so a box query here finds exactly the colliders the main tree's filtered query finds;
/// sorted by <see cref="AabbTree.Precedes"/> of the main tree they come in its order too.
/// </summary>
internal sealed class LayerTrees
{
    private readonly AabbTree?[] _trees = new AabbTree?[64];
    private readonly int[] _counts = new int[64];
    private uint _solidLayers, _triggerLayers;   // layers with at least one collider of that kind filed

    private static int Slot(int layer, bool trigger) => (layer & 31) * 2 + (trigger ? 1 : 0);

    /// <summary>Files a collider under its tree leaf's layer and kind, with the main tree leaf's box.</summary>
    public void Insert(Collider c, Vector3 min, Vector3 max)
    {
        int slot = Slot(c.LeafLayer, c.LeafTrigger);
        var tree = _trees[slot] ??= new AabbTree();
        c.LayerSlot = slot;
        c.LayerProxy = tree.InsertEnlarged(c, min, max);
        if (_counts[slot]++ == 0) SetOccupied(slot, true);
    }

    public void Remove(Collider c)
    {
        int slot = c.LayerSlot;
        if (slot < 0) return;
        _trees[slot]!.Remove(c.LayerProxy);
        c.LayerSlot = c.LayerProxy = -1;
        if (--_counts[slot] == 0) SetOccupied(slot, false);
    }

    /// <summary>The main tree gave the collider's leaf a new box.</summary>
    public void Move(Collider c, Vector3 min, Vector3 max) => _trees[c.LayerSlot]!.MoveEnlarged(c.LayerProxy, min, max);

    private void SetOccupied(int slot, bool occupied)
    {
        uint bit = 1u << (slot >> 1);
        ref uint layers = ref (slot & 1) == 0 ? ref _solidLayers : ref _triggerLayers;
        layers = occupied ? layers | bit : layers & ~bit;
    }

    public bool AnyOn(uint solidLayers, uint triggerLayers) => (solidLayers & _solidLayers) != 0 || (triggerLayers & _triggerLayers) != 0;

    /// <summary>Adds the colliders whose boxes overlap the box: solid ones on <paramref name="solidLayers"/>, triggers on <paramref name="triggerLayers"/>.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results, uint solidLayers, uint triggerLayers)
    {
        Query(min, max, results, solidLayers & _solidLayers, 0);
        Query(min, max, results, triggerLayers & _triggerLayers, 1);
    }

    private void Query(Vector3 min, Vector3 max, List<Collider> results, uint layers, int kind)
    {
        while (layers != 0)
        {
            int layer = BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            _trees[layer * 2 + kind]!.Query(min, max, results);
        }
    }
}
