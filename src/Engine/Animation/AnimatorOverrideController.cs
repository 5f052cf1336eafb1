namespace Quelvar.Engine;

/// <summary>What an <see cref="Animator"/> plays: a state machine, or a state machine with some clips swapped.</summary>
public abstract class RuntimeAnimatorController
{
    public string Name { get; set; } = "";
    /// <summary>Bumped on any change that needs animators to rebuild their bindings.</summary>
    public abstract int Version { get; }
    internal abstract AnimatorController Definition { get; }
    internal virtual AnimationClip Resolve(AnimationClip clip) => clip;

    /// <summary>Every clip the states use (before overrides).</summary>
    public abstract void CollectClips(List<AnimationClip> into);

    public override string ToString() => $"{GetType().Name}({Name})";
}

/// <summary>The states and parameters of another controller with clips replaced by name.</summary>
public sealed class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip> _overrides = new(StringComparer.Ordinal);
    private int _ownVersion;

    public AnimatorOverrideController(RuntimeAnimatorController baseController, string? name = null)
    {
        BaseController = baseController;
        Name = name ?? baseController.Name + " (Override)";
    }

    public RuntimeAnimatorController BaseController { get; }
    public override int Version => BaseController.Version + _ownVersion;
    internal override AnimatorController Definition => BaseController.Definition;

    /// <summary>The clip played in place of the base controller's clip of that name; null removes the override.</summary>
    public AnimationClip? this[string originalClipName]
    {
        get => _overrides.GetValueOrDefault(originalClipName);
        set
        {
            if (value == null) _overrides.Remove(originalClipName);
            else _overrides[originalClipName] = value;
            _ownVersion++;
        }
    }

    public AnimationClip? this[AnimationClip original]
    {
        get => this[original.Name];
        set => this[original.Name] = value;
    }

    public int OverridesCount => _overrides.Count;

    internal override AnimationClip Resolve(AnimationClip clip) =>
        _overrides.TryGetValue(clip.Name, out var replacement) ? replacement : BaseController.Resolve(clip);

    public override void CollectClips(List<AnimationClip> into) => BaseController.CollectClips(into);
}
