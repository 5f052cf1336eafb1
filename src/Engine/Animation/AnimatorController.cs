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
            }
    }

    internal void Changed() => _version++;

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (FindParameter(name) != null) throw new InvalidOperationException($"Parameter '{name}' already exists on controller '{Name}'.");
        _parameters.Add(new AnimatorParameter(name, type, value));
        Changed();
        return this;
    }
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
        _parts[partName] = includeChildren;
        return this;
    }

    /// <summary>True when the part or (for entries with children) one of its ancestors below the root is listed.</summary>
    public bool Includes(Transform part, Transform root)
    {
        if (_parts.ContainsKey(part.Name)) return true;
        for (var t = part.Parent; t != null && t != root; t = t.Parent)
            if (_parts.TryGetValue(t.Name, out var withChildren) && withChildren) return true;
        return false;
    }
}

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
        var state = new AnimatorState(this, name, _states.Count) { Clip = clip, Speed = speed };
        _states.Add(state);
        DefaultState ??= state;
        Changed();
        return state;
    }

    public AnimatorState AddBlendState(string name, string parameter, float speed = 1f)
    {
        var state = AddState(name, null, speed);
        state.BlendTree = new BlendTree1D(this, parameter);
        return state;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    /// <summary>A transition taken from whatever state is current once its conditions hold.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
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

public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();
    private AnimationClip? _clip;
    private float _speed = 1f;
    private string? _speedParameter;

    internal AnimatorState(AnimatorLayer layer, string name, int index)
    {
        Layer = layer;
        Name = name;
        Index = index;
        NameHash = Animator.StringToHash(name);
    }

    public AnimatorLayer Layer { get; }
    public string Name { get; }
    public int NameHash { get; }
    internal int Index { get; }
    public AnimationClip? Clip { get => _clip; set { _clip = value; Layer.Changed(); } }
    public BlendTree1D? BlendTree { get; internal set; }
    public float Speed { get => _speed; set { _speed = value; Layer.Changed(); } }
    /// <summary>A float parameter multiplied into the speed, or null.</summary>
    public string? SpeedParameter { get => _speedParameter; set { _speedParameter = value; Layer.Changed(); } }
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>A transition out of this state; by default it waits for the end of the clip (exit time 1) and has no conditions.</summary>
    public AnimatorTransition AddTransition(AnimatorState destination, bool hasExitTime = false)
    {
        Layer.CheckOwn(destination);
        var t = new AnimatorTransition(Layer, destination) { HasExitTime = hasExitTime };
        _transitions.Add(t);
        Layer.Changed();
        return t;
    }

    public override string ToString() => $"AnimatorState({Name})";
}

public readonly record struct BlendChild(AnimationClip Clip, float Threshold);

/// <summary>Blends clips by one float parameter between neighbouring thresholds; the clips play in step (normalised time).</summary>
public sealed class BlendTree1D
{
    private readonly List<BlendChild> _children = new();
    private readonly AnimatorLayer _layer;

    internal BlendTree1D(AnimatorLayer layer, string parameter)
    {
        _layer = layer;
        Parameter = parameter;
    }

    public string Parameter { get; }
    public IReadOnlyList<BlendChild> Children => _children;

    public BlendTree1D Add(AnimationClip clip, float threshold)
    {
        int at = _children.Count;
        while (at > 0 && _children[at - 1].Threshold > threshold) at--;
        _children.Insert(at, new BlendChild(clip, threshold));
        _layer.Changed();
        return this;
    }
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold);

public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private readonly AnimatorLayer _layer;

    internal AnimatorTransition(AnimatorLayer layer, AnimatorState destination)
    {
        _layer = layer;
        Destination = destination;
    }

    public AnimatorState Destination { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;
    /// <summary>When set, the transition waits until the state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>Cross-fade length in seconds.</summary>
    public float Duration { get; set; } = 0.15f;
    /// <summary>Normalised time at which the destination starts.</summary>
    public float Offset { get; set; }
    /// <summary>Any-state transitions only: whether the transition may restart its own destination.</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>Bool true, or trigger set (the trigger is consumed when the transition is taken).</summary>
    public AnimatorTransition If(string parameter) => Add(parameter, ConditionMode.If, 0);
    public AnimatorTransition IfNot(string parameter) => Add(parameter, ConditionMode.IfNot, 0);
    public AnimatorTransition When(string parameter, bool value) => Add(parameter, value ? ConditionMode.If : ConditionMode.IfNot, 0);
    public AnimatorTransition Greater(string parameter, float threshold) => Add(parameter, ConditionMode.Greater, threshold);
    public AnimatorTransition Less(string parameter, float threshold) => Add(parameter, ConditionMode.Less, threshold);
    public AnimatorTransition IntEquals(string parameter, int value) => Add(parameter, ConditionMode.Equals, value);
    public AnimatorTransition IntNotEqual(string parameter, int value) => Add(parameter, ConditionMode.NotEqual, value);

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        _layer.Changed();
        return this;
    }

    public AnimatorTransition WithDuration(float seconds) { Duration = seconds; return this; }
    public AnimatorTransition WithOffset(float normalizedTime) { Offset = normalizedTime; return this; }

    private AnimatorTransition Add(string parameter, ConditionMode mode, float threshold)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        _layer.Changed();
        return this;
    }
}
