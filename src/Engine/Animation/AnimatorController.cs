namespace Quelvar.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
    {
        Name = name;
        Type = type;
        DefaultValue = defaultValue;
        Hash = Animator.StringToHash(name);
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimatorParameterType Type { get; }
    /// <summary>Bools and triggers: 0 or 1; ints: the integer value.</summary>
    public float DefaultValue { get; }
}

/// <summary>
/// A state machine asset: parameters and layers of states joined by transitions. Build it once and share it
/// between animators; per-animator values live on the <see cref="Animator"/>.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorLayer> _layers = new();
    private int _version;

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        AddLayer("Base Layer");
    }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorLayer> Layers => _layers;
    public AnimatorLayer BaseLayer => _layers[0];
    public override int Version => _version;
    internal override AnimatorController Definition => this;

    public AnimatorController AddFloat(string name, float defaultValue = 0) => AddParameter(name, AnimatorParameterType.Float, defaultValue);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1 : 0);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0);

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in _parameters) if (p.Name == name) return p;
        return null;
    }

    /// <summary>Adds a layer; layers after the first override the ones below them by their weight.</summary>
    public AnimatorLayer AddLayer(string name, float defaultWeight = 1f, PartMask? mask = null)
    {
        var layer = new AnimatorLayer(this, name, _layers.Count == 0 ? 1f : defaultWeight, mask);
        _layers.Add(layer);
        Changed();
        return layer;
    }

    public AnimatorLayer? FindLayer(string name)
    {
        foreach (var l in _layers) if (l.Name == name) return l;
        return null;
    }

    public override void CollectClips(List<AnimationClip> into)
    {
        foreach (var layer in _layers)
            foreach (var state in layer.States)
            {
                if (state.Clip != null && !into.Contains(state.Clip)) into.Add(state.Clip);
                if (state.BlendTree != null)
                    foreach (var child in state.BlendTree.Children)
                        if (!into.Contains(child.Clip)) into.Add(child.Clip);
                if (state.BlendTree2D != null)
                    foreach (var child in state.BlendTree2D.Children)
                        if (!into.Contains(child.Clip)) into.Add(child.Clip);
            }
    }

    internal void Changed() => _version++;

    /// <summary>
    /// The transitions resolved to state and parameter indices, the same for every animator of this controller at
    /// its version: they share one copy, so a crowd's state machines read one set of transitions.
    /// </summary>
    internal BoundTransitionTable? BoundTransitions;

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (FindParameter(name) != null) throw new InvalidOperationException($"Parameter '{name}' already exists on controller '{Name}'.");
        _parameters.Add(new AnimatorParameter(name, type, value));
        Changed();
        return this;
    }
}
