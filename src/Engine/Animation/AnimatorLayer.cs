/*
 * Builds one layer of an animator's state machine and decides which rig parts that layer may
 * drive. States are created through the layer, which numbers them and passes itself to them, so
 * the states, transitions and blend trees can report edits back to it. Those reports go on to the
 * owning controller through Changed. The part mask is matched by part name against a transform and
 * its parents.
 */
namespace Quelvar.Engine;

public sealed class AnimatorLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorTransition> _anyState = new();
    private readonly AnimatorController _owner;

    internal AnimatorLayer(AnimatorController owner, string name, float weight, PartMask? mask)
    {
        _owner = owner;
        Name = name;
        DefaultWeight = weight;
        Mask = mask;
    }

    public string Name { get; }
    public float DefaultWeight { get; }
    public PartMask? Mask { get; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyState;
    /// <summary>The state entered when the animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        // The count is read before the state is added, so Index equals the state's position in
        // _states: the first gets 0, the next 1.
        var state = new AnimatorState(this, name, _states.Count) { Clip = clip, Speed = speed };
        _states.Add(state);
        // Fills the default only while it is null, so a default chosen earlier survives later
        // additions.
        DefaultState ??= state;
        Changed();
        return state;
    }

    public AnimatorState AddBlendState(string name, string parameter, float speed = 1f)
    {
        var state = AddState(name, null, speed);
        // The tree starts without children; each child added later reports its own change through
        // the layer.
        state.BlendTree = new BlendTree1D(this, parameter);
        return state;
    }

    public AnimatorState AddBlendState2D(string name, string parameterX, string parameterY, float speed = 1f)
    {
        var state = AddState(name, null, speed);
        state.BlendTree2D = new BlendTree2D(this, parameterX, parameterY);
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        // Names are not checked for uniqueness when states are added, so the earliest added match
        // wins.
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    /// <summary>A transition taken from whatever state is current once its conditions hold.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        // Checked before anything is created, so a state from another layer throws and leaves the
        // list as it was.
        CheckOwn(destination);
        var t = new AnimatorTransition(this, destination) { HasExitTime = false };
        _anyState.Add(t);
        Changed();
        return t;
    }

    internal void CheckOwn(AnimatorState state)
    {
        if (state.Layer != this) throw new InvalidOperationException($"State '{state.Name}' belongs to another layer.");
    }

    internal void Changed() => _owner.Changed();
}

/// <summary>The rig parts a layer may drive: listed part names, optionally with everything below them.</summary>
public sealed class PartMask
{
    private readonly Dictionary<string, bool> _parts = new(StringComparer.Ordinal);

    public PartMask(params string[] partsWithChildren)
    {
        foreach (var p in partsWithChildren) Add(p);
    }

    public PartMask Add(string partName, bool includeChildren = true)
    {
        // Adding a name again replaces its flag instead of throwing.
        _parts[partName] = includeChildren;
        return this;
    }

    /// <summary>True when the part or (for entries with children) one of its ancestors below the root is listed.</summary>
    public bool Includes(Transform part, Transform root)
    {
        if (_parts.ContainsKey(part.Name)) return true;
        // The walk stops before the root, so an entry for the root covers only the root itself.
        // With "Spine" listed with children, a hand under Spine is included; listed without them,
        // only Spine is.
        for (var t = part.Parent; t != null && t != root; t = t.Parent)
            if (_parts.TryGetValue(t.Name, out var withChildren) && withChildren) return true;
        return false;
    }
}
