namespace Quelvar.Engine;

/// <summary>
/// The registered constraints that carry weight, in the order they were registered (the order the pass solves them
/// in). A crowd's constraints mostly sit at weight 0: the pass walks these few instead of loading every constraint
/// to read its weight.
/// </summary>
internal sealed class WeightedConstraints
{
    private readonly List<RigConstraint> _items = new();
    // Changes asked for while the list is walked, made once the walk ends (constraints only change weight or
    // registration from game code, which does not run inside the walks).
    private readonly List<RigConstraint> _pending = new();
    private int _depth;
    private long _nextSequence;

    public int Count => _items.Count;
    public RigConstraint this[int index] => _items[index];

    /// <summary>Gives a constraint just appended to the registered ones its place after all registered before it.</summary>
    public void Registered(RigConstraint constraint)
    {
        constraint.RegisteredSequence = _nextSequence++;
        constraint.RegisteredIn = this;
        Update(constraint);
    }

    public void Unregistered(RigConstraint constraint)
    {
        constraint.RegisteredIn = null;
        Update(constraint);
    }

    /// <summary>Puts the constraint in or takes it out as its weight and registration now say.</summary>
    public void Update(RigConstraint constraint)
    {
        if (_depth > 0) { _pending.Add(constraint); return; }
        bool wanted = constraint.RegisteredIn == this && constraint.CarriesWeight;
        if (constraint.ListedSequence >= 0)
        {
            if (wanted && constraint.ListedSequence == constraint.RegisteredSequence) return;
            _items.RemoveAt(Find(constraint.ListedSequence));
            constraint.ListedSequence = -1;
        }
        if (!wanted) return;
        _items.Insert(~Find(constraint.RegisteredSequence), constraint);
        constraint.ListedSequence = constraint.RegisteredSequence;
    }

    public void BeginIteration() => _depth++;

    public void EndIteration()
    {
        if (--_depth > 0) return;
        for (int i = 0; i < _pending.Count; i++) Update(_pending[i]);
        _pending.Clear();
    }

    // The index of the entry with this sequence, or its complement where it would go (sequences only grow).
    private int Find(long sequence)
    {
        int lo = 0, hi = _items.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long s = _items[mid].RegisteredSequence;
            if (s == sequence) return mid;
            if (s < sequence) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }
}
