using System.Numerics;

namespace Quelvar.Engine;

public enum FeedbackAction
{
    /// <summary>Punches the scale of <see cref="FeedbackEntry.Target"/>.</summary>
    ScalePunch,
    /// <summary>Scales <see cref="FeedbackEntry.Target"/> from <see cref="FeedbackEntry.ScaleFrom"/> to <see cref="FeedbackEntry.ScaleTo"/>.</summary>
    Scale,
    /// <summary>Runs <see cref="FeedbackEntry.Callback"/> (starts an effect).</summary>
    Particles,
    /// <summary>Calls <see cref="FeedbackEntry.Method"/> by name on the components of <see cref="FeedbackEntry.MethodTarget"/>'s object.</summary>
    MethodCall,
    /// <summary>Runs <see cref="FeedbackEntry.Callback"/> (plays a sound).</summary>
    Sound,
    /// <summary>Shows or hides <see cref="FeedbackEntry.Object"/>.</summary>
    SetActive,
}

/// <summary>One timed effect of a <see cref="FeedbackPlayer"/>.</summary>
public sealed class FeedbackEntry
{
    public string Label = "";
    /// <summary>Seconds after Play before the entry starts.</summary>
    public float InitialDelay;
    /// <summary>Seconds the entry lasts once started.</summary>
    public float Duration;
    public FeedbackAction Action;
    public Transform? Target;
    public Vector3 Punch = new(0.2f);
    public int Vibrato = 10;
    public float Elasticity = 1f;
    public Vector3 ScaleFrom = Vector3.Zero;
    public Vector3 ScaleTo = Vector3.One;
    public Ease Ease = Ease.OutQuad;
    public Action? Callback;
    public Component? MethodTarget;
    public string Method = "";
    public GameObject? Object;
    public bool Active = true;

    internal Tween? Running;
    // The player's call that starts this entry, made once.
    internal Action? Start;
    internal FeedbackPlayer? StartFor;
    internal Vector3? RestScale;

    public float EndTime => InitialDelay + MathF.Max(0f, Duration);
}

/// <summary>
/// Plays an ordered list of timed effects: each entry starts <see cref="FeedbackEntry.InitialDelay"/> seconds
/// after <see cref="Play"/> (entries with equal delays in list order). Game time; linked to this object.
/// </summary>
public sealed class FeedbackPlayer : Component
{
    public List<FeedbackEntry> Entries = new();
    public bool IgnoreTimeScale;

    // The time line of the current play: one of the tween system's reused sequences, this player's while it has
    // the generation it was handed out with.
    private Sequence? _sequence;
    private int _sequenceGeneration;
    private readonly Action _finished;

    public FeedbackPlayer() => _finished = Finished;

    public event Action? Completed;

    private Sequence? Running => _sequence != null && _sequence.Generation == _sequenceGeneration ? _sequence : null;

    /// <summary>Seconds from Play until the last entry has finished.</summary>
    public float TotalDuration
    {
        get
        {
            float total = 0f;
            foreach (var e in Entries) total = MathF.Max(total, e.EndTime);
            return total;
        }
    }

    public bool IsPlaying => Running is { } sequence && sequence.IsActive();

    /// <summary>Starts every entry by its delay; playing again first stops the previous run.</summary>
    public void Play()
    {
        Stop();
        var sequence = TweenSystem.Current.RentSequence();
        for (int i = 0; i < Entries.Count; i++)
        {
            var entry = Entries[i];
            sequence.InsertCallback(MathF.Max(0f, entry.InitialDelay), StartOf(entry));
        }
        float total = TotalDuration;
        if (sequence.Duration < total) sequence.AppendInterval(total - sequence.Duration);
        _sequence = sequence.SetUpdate(IgnoreTimeScale).SetLink(GameObject).OnComplete(_finished);
        _sequenceGeneration = sequence.Generation;
    }

    private void Finished()
    {
        _sequence = null;
        Completed?.Invoke();
    }

    private Action StartOf(FeedbackEntry entry)
    {
        if (entry.Start == null || entry.StartFor != this)
        {
            entry.StartFor = this;
            entry.Start = MakeStart(entry);
        }
        return entry.Start;
    }

    // Apart, as a method capturing its parameter makes the capture on every call.
    private Action MakeStart(FeedbackEntry entry) => () => Run(entry);

    // The entries' calls are made with the object, so the first play makes nothing.
    protected internal override void Awake()
    {
        for (int i = 0; i < Entries.Count; i++) StartOf(Entries[i]);
    }

    /// <summary>Stops pending entries and running effects where they are.</summary>
    public void Stop()
    {
        Tween.KillIfActive(Running);
        _sequence = null;
        foreach (var e in Entries)
        {
            Tween.KillIfActive(e.Running);
            e.Running = null;
        }
    }

    /// <summary>Stops, and puts scaled targets back to the scale they had before the first play.</summary>
    public void ResetFeedbacks()
    {
        Stop();
        foreach (var e in Entries)
            if (e.RestScale is { } rest && e.Target != null) e.Target.LocalScale = rest;
    }

    protected internal override void OnDestroy() => Stop();

    private void Run(FeedbackEntry e)
    {
        switch (e.Action)
        {
            case FeedbackAction.ScalePunch when e.Target != null:
                Tween.KillIfActive(e.Running);
                e.RestScale ??= e.Target.LocalScale;
                e.Target.LocalScale = e.RestScale.Value;
                e.Running = e.Target.TweenPunchScale(e.Punch, e.Duration, e.Vibrato, e.Elasticity)
                    .SetUpdate(IgnoreTimeScale).SetLink(e.Target.GameObject);
                break;
            case FeedbackAction.Scale when e.Target != null:
                Tween.KillIfActive(e.Running);
                e.RestScale ??= e.Target.LocalScale;
                e.Target.LocalScale = e.ScaleFrom;
                e.Running = e.Target.TweenScale(e.ScaleTo, e.Duration).SetEase(e.Ease)
                    .SetUpdate(IgnoreTimeScale).SetLink(e.Target.GameObject);
                break;
            case FeedbackAction.Particles:
            case FeedbackAction.Sound:
                e.Callback?.Invoke();
                break;
            case FeedbackAction.MethodCall when e.MethodTarget != null:
                if (MethodRegistry.Broadcast(e.MethodTarget.GameObject, e.Method) == 0)
                    Log.Warning($"Feedback '{e.Label}' on '{Name}': nothing on '{e.MethodTarget.Name}' answers '{e.Method}'.");
                break;
            case FeedbackAction.SetActive when e.Object != null:
                e.Object.SetActive(e.Active);
                break;
        }
    }
}
