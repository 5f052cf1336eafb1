namespace Quelvar.Engine;

/// <summary>
/// Components that receive one per-frame callback, grouped in buckets by execution order. Removal leaves a hole
/// that is compacted after the pass, so lists can change while they are being walked without allocating.
/// </summary>
internal sealed class CallbackList(int slot)
{
    private sealed class Bucket(int order)
    {
        public readonly int Order = order;
        public readonly List<Component?> Items = new();
        public int Holes;
    }

    private readonly List<Bucket> _buckets = new();
    private const int ComponentPrefetchLines = 2;

    public void Add(Component c, int order)
    {
        if (c.Slots[slot] >= 0) return;
        var bucket = BucketFor(order);
        c.Slots[slot] = bucket.Items.Count;
        bucket.Items.Add(c);
    }

    public void Remove(Component c, int order)
    {
        int index = c.Slots[slot];
        if (index < 0) return;
        var bucket = BucketFor(order);
        if (index < bucket.Items.Count && ReferenceEquals(bucket.Items[index], c))
        {
            bucket.Items[index] = null;
            bucket.Holes++;
        }
        c.Slots[slot] = -1;
    }

    public void Invoke(Action<Component> call)
    {
        for (int b = 0; b < _buckets.Count; b++)
        {
            var items = _buckets[b].Items;
            int count = items.Count;
            for (int i = 0; i < count; i++)
            {
                // A crowd's components lie all over the heap: each is asked for a few turns ahead, then its object
                // and transform (which most callbacks read first), so the loads overlap the calls before.
                if (i + 4 < count) CacheHints.Prefetch(items[i + 4], ComponentPrefetchLines);
                if (i + 2 < count && items[i + 2] is { } soon)
                {
                    CacheHints.Prefetch(soon.GameObject, 1);
                    CacheHints.Prefetch(soon.Transform, 1);
                }
                var c = items[i];
                if (c is null || c.IsDestroyed) continue;
                try { call(c); }
                catch (Exception e) { Log.Exception(e, $"{c.GetType().Name} on '{c.GameObject?.Name}'"); }
            }
        }
    }

    public void Compact()
    {
        foreach (var bucket in _buckets)
        {
            if (bucket.Holes == 0) continue;
            var items = bucket.Items;
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var c = items[r];
                if (c is null) continue;
                c.Slots[slot] = w;
                items[w++] = c;
            }
            items.RemoveRange(w, items.Count - w);
            bucket.Holes = 0;
        }
    }

    public int Count
    {
        get { int n = 0; foreach (var b in _buckets) n += b.Items.Count - b.Holes; return n; }
    }

    private Bucket BucketFor(int order)
    {
        for (int i = 0; i < _buckets.Count; i++)
        {
            if (_buckets[i].Order == order) return _buckets[i];
            if (_buckets[i].Order > order)
            {
                var inserted = new Bucket(order);
                _buckets.Insert(i, inserted);
                return inserted;
            }
        }
        var last = new Bucket(order);
        _buckets.Add(last);
        return last;
    }
}
