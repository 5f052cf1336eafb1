namespace Quelvar.Engine;

/// <summary>
/// Colliders whose transform (or an ancestor) moved since their shape was last read, queued by the layer tree that
/// holds them, so a query brings up to date only the trees it looks in. A transform turns dirty only when a move
/// reaches it and is read clean again only by a sync or by others, so every collider whose transform changed since
/// its last sync is in the queue of its tree.
/// </summary>
internal sealed class PendingMoves
{
    private readonly ColliderQueue?[] _queues = new ColliderQueue?[LayerTrees.SlotCount];
    private uint _solidLayers, _triggerLayers;   // layers whose solid or trigger tree has a queue waiting
    private const int ColliderPrefetchLines = 4, TransformPrefetchLines = 3;

    /// <summary>Queues a registered collider under the tree it is filed in (once until that queue is read).</summary>
    public void Add(Collider c)
    {
        int slot = c.LayerSlot;
        if (c.QueuedSlot == slot) return;
        // A collider queued under another tree (re-filed since) is left there: that entry is skipped when read.
        c.QueuedSlot = slot;
        (_queues[slot] ??= new ColliderQueue(ColliderQueue.FirstRoom)).Add(c);
        if ((slot & 1) == 0) _solidLayers |= 1u << (slot >> 1); else _triggerLayers |= 1u << (slot >> 1);
    }

    /// <summary>
    /// Makes the queue of a tree given a collider and gives it room for <paramref name="room"/>: the colliders filed
    /// there, or for one promised a place the most it can then hold, so a step in which every collider of the tree
    /// moves (a blast's dead re-filed into their tree and thrown together among them, a pool switched on together)
    /// grows none. Each queue holds room for its own tree only.
    /// </summary>
    public void Prepare(int slot, int room) => (_queues[slot] ??= new ColliderQueue(ColliderQueue.FirstRoom)).EnsureRoom(room);

    /// <summary>How many colliders the queue of <paramref name="slot"/> has room for (0 without a queue).</summary>
    public int QueueRoom(int slot) => _queues[slot]?.Room ?? 0;

    public uint SolidLayers => _solidLayers;
    public uint TriggerLayers => _triggerLayers;

    /// <summary>
    /// Has <paramref name="system"/> re-read the colliders still queued under <paramref name="slot"/>, in the order
    /// they were queued, and empties the queue.
    /// </summary>
    public void Drain(int slot, PhysicsSystem system)
    {
        var queue = _queues[slot];
        if ((slot & 1) == 0) _solidLayers &= ~(1u << (slot >> 1)); else _triggerLayers &= ~(1u << (slot >> 1));
        if (queue == null) return;
        for (int i = 0; i < queue.Count; i++)
        {
            // A crowd's colliders and transforms lie all over the heap: each is asked for a few turns ahead, so the
            // loads overlap the syncs before.
            if (i + 4 < queue.Count) CacheHints.Prefetch(queue[i + 4], ColliderPrefetchLines);
            if (i + 2 < queue.Count)
            {
                var soon = queue[i + 2];
                CacheHints.Prefetch(soon.Transform, TransformPrefetchLines);
                system.PrefetchLeaf(soon);
            }
            // A collider on a part of a moved object refreshes its parent's pose first: asked for once the part is in.
            if (i + 1 < queue.Count) queue[i + 1].Transform.PrefetchStaleParent();
            var c = queue[i];
            if (c.QueuedSlot != slot) continue;
            c.QueuedSlot = -1;
            system.SyncMoved(c);
        }
        queue.Clear();
    }

    /// <summary>Forgets every queue (each collider has just been read anyway).</summary>
    public void Clear()
    {
        for (int slot = 0; slot < _queues.Length; slot++)
        {
            var queue = _queues[slot];
            if (queue == null) continue;
            for (int i = 0; i < queue.Count; i++) queue[i].QueuedSlot = -1;
            queue.Clear();
        }
        _solidLayers = _triggerLayers = 0;
    }
}

/// <summary>
/// A growable list of colliders held in structs: storing one is a plain write, where a list of a class that others
/// derive from checks each store's type (a crowd queues over a thousand a frame).
/// </summary>
internal sealed class ColliderQueue
{
    private struct Entry { public Collider Collider; }

    public const int FirstRoom = 16;

    private Entry[] _items;

    public ColliderQueue(int room) => _items = new Entry[room];

    public int Count { get; private set; }

    public Collider this[int index] => _items[index].Collider;

    public void Add(Collider c)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++].Collider = c;
    }

    // Grown as Add grows it, by doubling: a tree filling one by one resizes its queue a few times, not each time.
    public void EnsureRoom(int room)
    {
        if (_items.Length < room) Array.Resize(ref _items, Math.Max(room, _items.Length * 2));
    }

    public int Room => _items.Length;

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
    }
}
