/*
 * Keeps one snapshot of source boxes per surface and builds a single grid from the active ones.
 * SetSurface rebuilds at once, while SetActive and Remove only mark the grid dirty, so EnsureBuilt
 * has to run before the grid is read; Sample does this itself. Until then the bounds of changed
 * entries are merged, and Rebuild hands them to the grid along with the boxes.
 */
using System.Diagnostics;
using System.Numerics;

namespace Quelvar.Engine;

/// <summary>
/// All baked surfaces of a runtime composed into one grid, so neighbouring surfaces (a station floor beside the
/// train) connect where their heights meet. Re-baking one surface rebuilds the grid from every surface's snapshot.
/// </summary>
internal sealed class NavMeshWorld
{
    private sealed class Entry
    {
        public NavMeshSurface Owner = null!;
        public readonly List<NavSourceBox> Boxes = new();
        public bool Active;
        /// <summary>
        /// Valid only while HasBounds is true; a snapshot with no boxes leaves the old value here.
        /// </summary>
        public Bounds Bounds;
        public bool HasBounds;
    }

    private readonly List<Entry> _entries = new();
    private NavSourceBox[] _combined = new NavSourceBox[64];
    private bool _dirty;
    private Bounds _dirtyBounds;
    private bool _hasDirtyBounds;

    public NavMeshBuildSettings Settings { get; } = new();
    public NavAreas Areas { get; } = new();
    public NavGrid Grid { get; } = new();
    public NavPathfinder Pathfinder { get; } = new();
    /// <summary>Bumped on every rebuild; agents compare it to re-place themselves and re-path.</summary>
    public int Version { get; private set; }
    public double LastBuildMilliseconds { get; private set; }

    public void SetSurface(NavMeshSurface owner, List<NavSourceBox> boxes, bool active)
    {
        var e = Find(owner);
        if (e == null) { e = new Entry { Owner = owner }; _entries.Add(e); }
        // An active entry is marked twice, here with its old bounds and below with its new ones,
        // so the dirty region covers both the place a moved surface left and the place it reached.
        if (e.Active) MarkDirty(e);
        e.Boxes.Clear();
        e.Boxes.AddRange(boxes);
        e.HasBounds = boxes.Count > 0;
        if (e.HasBounds)
        {
            e.Bounds = boxes[0].WorldBounds;
            foreach (var b in boxes) e.Bounds.Encapsulate(b.WorldBounds);
        }
        e.Active = active;
        if (e.Active) MarkDirty(e);
        Rebuild();
    }

    public void SetActive(NavMeshSurface owner, bool active)
    {
        var e = Find(owner);
        if (e == null || e.Active == active) return;
        e.Active = active;
        MarkDirty(e);
    }

    public void Remove(NavMeshSurface owner)
    {
        var e = Find(owner);
        if (e == null) return;
        _entries.Remove(e);
        if (e.Active) MarkDirty(e);
    }

    /// <summary>
    /// An entry without bounds still requests the rebuild, but adds no region to it.
    /// </summary>
    private void MarkDirty(Entry e)
    {
        _dirty = true;
        if (!e.HasBounds) return;
        if (_hasDirtyBounds) _dirtyBounds.Encapsulate(e.Bounds);
        else { _dirtyBounds = e.Bounds; _hasDirtyBounds = true; }
    }

    public bool Has(NavMeshSurface owner) => Find(owner) != null;

    private Entry? Find(NavMeshSurface owner)
    {
        // The cast makes this a reference comparison, whatever equality the component type
        // defines.
        foreach (var e in _entries) if (e.Owner == (object)owner) return e;
        return null;
    }

    /// <summary>Rebuilds if a surface was switched on or off since the last build.</summary>
    public void EnsureBuilt()
    {
        if (_dirty) Rebuild();
    }

    /// <summary>Rebuilds everything, for changed build settings.</summary>
    public void RebuildAll()
    {
        // With no dirty region Rebuild passes null, so the build is not tied to the surfaces that
        // changed.
        _hasDirtyBounds = false;
        Rebuild();
    }

    private void Rebuild()
    {
        var watch = Stopwatch.StartNew();
        _dirty = false;
        int n = 0;
        foreach (var e in _entries)
        {
            if (!e.Active) continue;
            // Grows to at least double: with 60 boxes copied into 64 places and 10 to come, it
            // becomes 128.
            if (_combined.Length < n + e.Boxes.Count) Array.Resize(ref _combined, Math.Max(_combined.Length * 2, n + e.Boxes.Count));
            e.Boxes.CopyTo(_combined, n);
            n += e.Boxes.Count;
        }
        Grid.Build(_combined.AsSpan(0, n), Settings, _hasDirtyBounds ? _dirtyBounds : null);
        _hasDirtyBounds = false;
        Version++;
        LastBuildMilliseconds = watch.Elapsed.TotalMilliseconds;
    }

    public bool Sample(Vector3 p, float maxDistance, int mask, out int slot, out Vector3 point)
    {
        EnsureBuilt();
        return Grid.Sample(p, maxDistance, mask, out slot, out point);
    }
}
