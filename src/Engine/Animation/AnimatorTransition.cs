/*
 * Describes a possible move to a destination state: the conditions it needs, an optional exit
 * time, and the cross-fade settings. It only holds this data and evaluates nothing itself. The
 * fluent methods return the same transition, so calls can be chained, and the condition methods
 * all end in the private Add, which reports the change to the layer.
 */
namespace Quelvar.Engine;

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>
/// For If and IfNot the threshold is stored as 0 and carries no meaning.
/// </summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold);

public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private readonly AnimatorLayer _layer;

    /// <summary>
    /// Does not check that the destination belongs to the layer; the layer and state methods that
    /// create transitions call CheckOwn first.
    /// </summary>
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
    /// <summary>
    /// The value is stored as a float, which is exact for integers up to 16,777,216 in magnitude;
    /// 16,777,217 would be stored as 16,777,216.
    /// </summary>
    public AnimatorTransition IntEquals(string parameter, int value) => Add(parameter, ConditionMode.Equals, value);
    public AnimatorTransition IntNotEqual(string parameter, int value) => Add(parameter, ConditionMode.NotEqual, value);

    /// <summary>
    /// Sets the flag together with the time, since ExitTime alone does not make the transition
    /// wait.
    /// </summary>
    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        _layer.Changed();
        return this;
    }

    /// <summary>
    /// Stores the length as given, without a range check or a change report.
    /// </summary>
    public AnimatorTransition WithDuration(float seconds) { Duration = seconds; return this; }
    public AnimatorTransition WithOffset(float normalizedTime) { Offset = normalizedTime; return this; }

    /// <summary>
    /// Appends without looking for duplicates, so one parameter can carry several conditions:
    /// Greater("Speed", 1).Less("Speed", 3) stores two.
    /// </summary>
    private AnimatorTransition Add(string parameter, ConditionMode mode, float threshold)
    {
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        _layer.Changed();
        return this;
    }
}
