using System.Numerics;

namespace Quelvar.Engine;

public sealed partial class Animator
{
    private const float EntryEpsilon = 1e-5f;

    private bool _resetOnBind = true;
    private BoundLayer[] _layers = Array.Empty<BoundLayer>();
    private bool _layersShared;   // the layers came from the runtime's shared sets (see SharedLayers)
    private LayerPlayback[] _playback = Array.Empty<LayerPlayback>();
    private bool _partsBound;

    // Part slots: one per animated transform.
    private readonly List<Transform> _slots = new();
    private readonly List<FloatSlot> _floats = new();
    // The float slots as bound, read each frame without going through the list.
    private FloatSlot[] _floatSlots = Array.Empty<FloatSlot>();
    private readonly Dictionary<(Component, string), float> _floatRest = new();
    private readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> _rest = new();
    // The animated parts' transforms, and their rest poses and channels by the same index (shared by alike rigs).
    private Transform[] _partTransforms = Array.Empty<Transform>();
    private int _partTransformLines;   // the cache lines the array spans
    private PartSlot[] _parts = Array.Empty<PartSlot>();
    private AnimationSystem? _system;
    // The runtime's count of destroyed objects when the parts were last checked, and whether one of them was gone.
    private int _partsCheckedAt = -1;
    private bool _somePartDestroyed;
    private readonly List<AnimationEvent> _pendingEvents = new();
    private bool _eventsPending;   // set as events are collected: a frame without any does not look at the list

    private const byte PositionChannel = 1, RotationChannel = 2, ScaleChannel = 4;

    /// <summary>Jumps to a state at once (no blend). A layer of -1 means the first layer that has the state.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Enter(stateName, layer, normalizedTime, 0f);

    /// <summary>Cross-fades into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f) =>
        Enter(stateName, layer, normalizedTime, seconds);

    public string GetCurrentStateName(int layer = 0)
    {
        EnsureController();
        return layer >= 0 && layer < _playback.Length && _layers[layer].States.Length > 0
            ? _layers[layer].States[_playback[layer].Current].Source.Name : "";
    }

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;
    public bool IsInTransition(int layer = 0) { EnsureController(); return layer >= 0 && layer < _playback.Length && _playback[layer].InTransition; }

    /// <summary>Time in the current state in clip lengths: 0.5 is half way through the first play, 2.25 a quarter into the third loop.</summary>
    public float GetNormalizedTime(int layer = 0) { EnsureController(); return layer >= 0 && layer < _playback.Length ? _playback[layer].Time : 0f; }

    /// <summary>The current state's length in seconds (blends: the weighted length of their clips).</summary>
    public float GetCurrentStateLength(int layer = 0)
    {
        EnsureController();
        return layer >= 0 && layer < _playback.Length && _layers[layer].States.Length > 0
            ? StateLength(_layers[layer].States[_playback[layer].Current]) : 0f;
    }

    /// <summary>Advances and applies this animator now by <paramref name="seconds"/> (times <see cref="Speed"/>), outside the frame loop.</summary>
    public void Step(float seconds) => Evaluate(seconds, seconds, mayCull: false);

    /// <summary>Finds the parts again (after parts were added or replaced under this object).</summary>
    public void Rebind() => _partsBound = false;

    private void Enter(string stateName, int layer, float normalizedTime, float fade)
    {
        EnsureController();
        for (int l = 0; l < _layers.Length; l++)
        {
            if (layer >= 0 && l != layer) continue;
            var states = _layers[l].States;
            for (int s = 0; s < states.Length; s++)
            {
                if (states[s].Source.Name != stateName) continue;
                KeepCulledState();
                StartState(ref _playback[l], s, normalizedTime, fade);
                return;
            }
        }
        Warn("state " + stateName, $"state '{stateName}' does not exist");
    }

    private static void StartState(ref LayerPlayback pb, int state, float normalizedTime, float fade)
    {
        if (fade > 0)
        {
            pb.Fading = pb.Current;
            pb.FadingTime = pb.Time;
            pb.FadingPreviousTime = pb.Time;
            pb.FadeElapsed = 0;
            pb.FadeDuration = fade;
        }
        else pb.Fading = -1;
        pb.Current = state;
        pb.Time = normalizedTime;
        pb.PreviousTime = normalizedTime - EntryEpsilon;
        pb.StepStart = pb.PreviousTime;
    }

    /// <summary>Advances time, takes transitions, writes the pose and then calls the events passed this frame.</summary>
    internal void Evaluate(float unscaledDelta, float scaledDelta, bool mayCull = true)
    {
        EnsureController();
        if (_definition == null || _layers.Length == 0) return;
        if (!_partsBound) BindParts();
        float dt = (UseUnscaledTime ? unscaledDelta : scaledDelta) * Speed;

        for (int l = 0; l < _layers.Length; l++)
        {
            ref var pb = ref _playback[l];
            var layer = _layers[l];
            if (layer.States.Length == 0) continue;
            bool fireEvents = GetLayerWeight(l) > 0;
            pb.StepStart = Advance(layer.States[pb.Current], ref pb.Time, ref pb.PreviousTime, dt, fireEvents);
            if (pb.Fading >= 0)
            {
                Advance(layer.States[pb.Fading], ref pb.FadingTime, ref pb.FadingPreviousTime, dt, fireEvents);
                pb.FadeElapsed += MathF.Abs(dt);
                if (pb.FadeElapsed >= pb.FadeDuration) pb.Fading = -1;
            }
            TakeTransition(layer, ref pb);
        }

        var system = _system ??= AnimationSystem.For(GameObject.Runtime);
        if (mayCull && MaySkipPose(system))
        {
            RememberCulledState();
            return;   // no events are due: a frame that calls any poses the rig first
        }
        _poseCulled = false;
        WriteSampledPose(system);

        if (!_eventsPending) return;
        _eventsPending = false;
        for (int i = 0; i < _pendingEvents.Count; i++)
        {
            var e = _pendingEvents[i];
            try { MethodRegistry.Broadcast(GameObject, e.Method, e.Argument); }
            catch (Exception ex) { Log.Exception(ex, $"Animation event '{e.Method}' on '{Name}'"); }
        }
        _pendingEvents.Clear();
    }

    /// <summary>Steps a state's time; returns where this frame's step started (just before the start on entry).</summary>
    private float Advance(BoundState state, ref float time, ref float previous, float dt, bool fireEvents)
    {
        float length = StateLength(state);
        float speed = state.Source.Speed * (state.SpeedParameter >= 0 ? _values[state.SpeedParameter] : 1f);
        float before = MathF.Min(previous, time);
        time += dt * speed / length;
        if (fireEvents && time > before) CollectEvents(state, before, time);
        previous = time;
        return before;
    }

    private void CollectEvents(BoundState state, float from, float to)
    {
        var clip = state.Clip ?? DominantChild(state);
        if (clip == null || clip.Events.Count == 0) return;
        float length = clip.Length;
        var events = clip.Events;
        if (clip.Loop)
        {
            float a = from * length, b = to * length;
            for (int i = 0; i < events.Count; i++)
            {
                float e = events[i].Time;
                // Every e + k·length in (a, b], in order of loops.
                float first = e + length * MathF.Ceiling((a - e) / length);
                if (first <= a) first += length;
                for (float t = first; t <= b; t += length) { _pendingEvents.Add(events[i]); _eventsPending = true; }
            }
        }
        else
        {
            float a = from < 0 ? -EntryEpsilon : MathF.Min(from, 1f) * length;
            float b = MathF.Min(to, 1f) * length;
            for (int i = 0; i < events.Count; i++)
                if (events[i].Time > a && events[i].Time <= b) { _pendingEvents.Add(events[i]); _eventsPending = true; }
        }
    }

    /// <summary>The blend's heaviest clip: the one whose events a blend calls (so two footstep clips do not both fire).</summary>
    private AnimationClip? DominantChild(BoundState state)
    {
        if (state.Children == null || state.Children.Length == 0) return null;
        Span<float> weights = stackalloc float[state.Children.Length];
        BlendWeights(state, weights);
        int best = 0;
        for (int i = 1; i < weights.Length; i++) if (weights[i] > weights[best]) best = i;
        return state.Reversed![best] ? null : state.Children[best];   // a clip played backwards calls no events
    }

    private void BlendWeights(BoundState state, Span<float> weights)
    {
        weights.Clear();
        if (state.Positions != null)
        {
            var input = new Vector2(state.BlendParameter >= 0 ? _values[state.BlendParameter] : 0f,
                state.BlendParameterY >= 0 ? _values[state.BlendParameterY] : 0f);
            DirectionalBlend.Weights(state.Positions, input, weights);
            return;
        }
        var th = state.Thresholds!;
        float v = state.BlendParameter >= 0 ? _values[state.BlendParameter] : 0f;
        if (v <= th[0]) { weights[0] = 1; return; }
        if (v >= th[^1]) { weights[^1] = 1; return; }
        for (int i = 0; i + 1 < th.Length; i++)
        {
            if (v > th[i + 1]) continue;
            float span = th[i + 1] - th[i];
            float t = span <= 0 ? 1 : (v - th[i]) / span;
            weights[i] = 1 - t;
            weights[i + 1] = t;
            return;
        }
    }

    private float StateLength(BoundState state)
    {
        if (state.Clip != null) return state.Clip.Length;
        if (state.Children == null || state.Children.Length == 0) return 1f;
        Span<float> weights = stackalloc float[state.Children.Length];
        BlendWeights(state, weights);
        float length = 0;
        for (int i = 0; i < weights.Length; i++) length += weights[i] * state.Children[i].Length;
        return MathF.Max(length, 1e-4f);
    }

    private void TakeTransition(BoundLayer layer, ref LayerPlayback pb)
    {
        bool loops = layer.States[pb.Current].Loop;
        for (int i = 0; i < layer.AnyState.Length; i++)
        {
            var t = layer.AnyState[i];
            if (t.Destination == pb.Current && !t.Source.CanTransitionToSelf) continue;
            if (Passes(t, pb, loops)) { Take(t, ref pb); return; }
        }
        var transitions = layer.States[pb.Current].Transitions;
        for (int i = 0; i < transitions.Length; i++)
            if (Passes(transitions[i], pb, loops)) { Take(transitions[i], ref pb); return; }
    }

    /// <summary>
    /// One-shot states: once the time is past the exit time. Looping states: when this frame's step passes the exit
    /// time in some loop (0.9 is passed at 0.9, 1.9, ...), so a condition that comes true later waits for the next pass.
    /// </summary>
    private static bool ReachedExitTime(float exitTime, in LayerPlayback pb, bool loops)
    {
        if (!loops) return pb.Time >= exitTime;
        float k = MathF.Floor(pb.Time - exitTime);
        return k >= 0 && exitTime + k > pb.StepStart;
    }

    private bool Passes(BoundTransition t, in LayerPlayback pb, bool loops)
    {
        var src = t.Source;
        if (src.HasExitTime && !ReachedExitTime(src.ExitTime, pb, loops)) return false;
        var conditions = t.Conditions;
        for (int c = 0; c < conditions.Length; c++)
        {
            int p = t.ConditionParameters[c];
            if (p < 0) return false;
            float v = _values[p];
            ref readonly var cond = ref conditions[c];
            bool ok = cond.Mode switch
            {
                ConditionMode.If => v != 0,
                ConditionMode.IfNot => v == 0,
                ConditionMode.Greater => v > cond.Threshold,
                ConditionMode.Less => v < cond.Threshold,
                ConditionMode.Equals => (int)v == (int)cond.Threshold,
                ConditionMode.NotEqual => (int)v != (int)cond.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(BoundTransition t, ref LayerPlayback pb)
    {
        var parameters = _definition!.Parameters;
        for (int c = 0; c < t.ConditionParameters.Length; c++)
        {
            int p = t.ConditionParameters[c];
            if (p >= 0 && parameters[p].Type == AnimatorParameterType.Trigger) _values[p] = 0;
        }
        StartState(ref pb, t.Destination, t.Source.Offset, t.Source.Duration);
    }
}
