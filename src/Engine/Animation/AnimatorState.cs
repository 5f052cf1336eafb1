using System.Numerics;

namespace Quelvar.Engine;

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
    public BlendTree2D? BlendTree2D { get; internal set; }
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

/// <summary>A clip of a blend at a parameter value; <paramref name="Reverse"/> plays it backwards (a run as a backward run).</summary>
public readonly record struct BlendChild(AnimationClip Clip, float Threshold, bool Reverse = false);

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

    public BlendTree1D Add(AnimationClip clip, float threshold, bool reverse = false)
    {
        int at = _children.Count;
        while (at > 0 && _children[at - 1].Threshold > threshold) at--;
        _children.Insert(at, new BlendChild(clip, threshold, reverse));
        _layer.Changed();
        return this;
    }
}

public readonly record struct BlendChild2D(AnimationClip Clip, Vector2 Position, bool Reverse = false);

/// <summary>
/// Blends clips placed by direction on two float parameters (x sideways, y forwards): the two clips whose directions
/// enclose the input share it by angle, and a clip at the centre (idle) takes over as the input shrinks. The clips play
/// in step (normalised time).
/// </summary>
public sealed class BlendTree2D
{
    private readonly List<BlendChild2D> _children = new();
    private readonly AnimatorLayer _layer;

    internal BlendTree2D(AnimatorLayer layer, string parameterX, string parameterY)
    {
        _layer = layer;
        ParameterX = parameterX;
        ParameterY = parameterY;
    }

    public string ParameterX { get; }
    public string ParameterY { get; }
    public IReadOnlyList<BlendChild2D> Children => _children;

    public BlendTree2D Add(AnimationClip clip, Vector2 position, bool reverse = false)
    {
        _children.Add(new BlendChild2D(clip, position, reverse));
        _layer.Changed();
        return this;
    }

    public BlendTree2D Add(AnimationClip clip, float x, float y, bool reverse = false) => Add(clip, new Vector2(x, y), reverse);
}
