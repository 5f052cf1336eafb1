using System.Numerics;

namespace Quelvar.Engine;

public sealed partial class Animator
{
    private const float EntryEpsilon = 1e-5f;

    private bool _resetOnBind = true;
    private BoundLayer[] _layers = Array.Empty<BoundLayer>();
    private LayerPlayback[] _playback = Array.Empty<LayerPlayback>();
    private bool _partsBound;

    // Part slots: one per animated transform.
    private readonly List<Transform> _slots = new();
    private readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation, Vector3 Scale)> _rest = new();
    private Vector3[] _restPosition = Array.Empty<Vector3>();
    private Quaternion[] _restRotation = Array.Empty<Quaternion>();
    private Vector3[] _restScale = Array.Empty<Vector3>();
    private byte[] _channels = Array.Empty<byte>();
    private readonly PoseBuffer _layerPose = new();
    private readonly PoseBuffer _result = new();
    private readonly List<AnimationEvent> _pendingEvents = new();

    private const byte PositionChannel = 1, RotationChannel = 2, ScaleChannel = 4;

    /// <summary>Jumps to a state at once (no blend). A layer of -1 means the first layer that has the state.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Enter(stateName, layer, normalizedTime, 0f);

    /// <summary>Cross-fades into a state over <paramref name="seconds"/>.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = 0f) =>
        Enter(stateName, layer, normalizedTime, seconds);

    public string GetCurrentStateName(int layer = 0)
    {
        EnsureController();
        return layer >= 0 && layer < _playback.Length ? _layers[layer].States[_playback[layer].Current].Source.Name : "";
    }

    public bool IsInState(string stateName, int layer = 0) => GetCurrentStateName(layer) == stateName;
    public bool IsInTransition(int layer = 0) { EnsureController(); return layer >= 0 && layer < _playback.Length && _playback[layer].InTransition; }

    /// <summary>Time in the current state in clip lengths: 0.5 is half way through the first play, 2.25 a quarter into the third loop.</summary>
    public float GetNormalizedTime(int layer = 0) { EnsureController(); return layer >= 0 && layer < _playback.Length ? _playback[layer].Time : 0f; }

    /// <summary>The current state's length in seconds (blends: the weighted length of their clips).</summary>
    public float GetCurrentStateLength(int layer = 0)
    {
        EnsureController();
        return layer >= 0 && layer < _playback.Length ? StateLength(_layers[layer].States[_playback[layer].Current]) : 0f;
    }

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
                StartState(ref _playback[l], s, normalizedTime, fade);
                return;
            }
        }
        Warn(stateName, "is not a state");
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

    private void BuildStates(bool resetPlayback)
    {
        var def = _definition!;
        _layers = new BoundLayer[def.Layers.Count];
        for (int l = 0; l < _layers.Length; l++)
        {
            var layer = def.Layers[l];
            var states = new BoundState[layer.States.Count];
            for (int s = 0; s < states.Length; s++)
            {
                var src = layer.States[s];
                var bs = new BoundState { Source = src, SpeedParameter = src.SpeedParameter == null ? -1 : IndexOf(src.SpeedParameter) };
                if (src.BlendTree != null)
                {
                    var children = src.BlendTree.Children;
                    bs.Children = new AnimationClip[children.Count];
                    bs.Thresholds = new float[children.Count];
                    for (int c = 0; c < children.Count; c++)
                    {
                        bs.Children[c] = _controller!.Resolve(children[c].Clip);
                        bs.Thresholds[c] = children[c].Threshold;
                    }
                    bs.BlendParameter = IndexOf(src.BlendTree.Parameter);
                }
                else if (src.Clip != null) bs.Clip = _controller!.Resolve(src.Clip);
                states[s] = bs;
            }
            for (int s = 0; s < states.Length; s++) states[s].Transitions = BindTransitions(layer.States[s].Transitions);
            _layers[l] = new BoundLayer { Source = layer, States = states, AnyState = BindTransitions(layer.AnyStateTransitions) };
        }

        if (resetPlayback || _playback.Length != _layers.Length)
        {
            _playback = new LayerPlayback[_layers.Length];
            for (int l = 0; l < _layers.Length; l++)
            {
                _playback[l].Fading = -1;
                int start = _layers[l].Source.DefaultState?.Index ?? 0;
                if (_layers[l].States.Length == 0) start = 0;
                StartState(ref _playback[l], start, 0, 0);
            }
        }
        _partsBound = false;
    }

    private int IndexOf(string parameter)
    {
        if (_parameterByName.TryGetValue(parameter, out var i)) return i;
        Warn(parameter, "is used by a state or transition but does not exist");
        return -1;
    }

    private BoundTransition[] BindTransitions(IReadOnlyList<AnimatorTransition> transitions)
    {
        var result = new BoundTransition[transitions.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var t = transitions[i];
            var conditions = new int[t.Conditions.Count];
            for (int c = 0; c < conditions.Length; c++) conditions[c] = IndexOf(t.Conditions[c].Parameter);
            result[i] = new BoundTransition { Source = t, Destination = t.Destination.Index, ConditionParameters = conditions };
        }
        return result;
    }

    private void BindParts()
    {
        _partsBound = true;
        _slots.Clear();
        var slotOf = new Dictionary<Transform, int>();
        var bindings = new Dictionary<AnimationClip, ClipBinding>();
        var channels = new List<byte>();
        ClipBinding BindClip(AnimationClip clip)
        {
            if (bindings.TryGetValue(clip, out var b)) return b;
            var slots = new int[clip.Tracks.Count];
            for (int i = 0; i < slots.Length; i++)
            {
                var track = clip.Tracks[i];
                var part = track.Path.Length == 0 ? Transform : Transform.Find(track.Path) ?? Transform.FindDeep(track.Path);
                if (part == null) { slots[i] = -1; continue; }
                if (!slotOf.TryGetValue(part, out var slot))
                {
                    slot = _slots.Count;
                    slotOf[part] = slot;
                    _slots.Add(part);
                    channels.Add(0);
                }
                slots[i] = slot;
                channels[slot] |= track.Property switch
                {
                    TrackProperty.Position or TrackProperty.PositionOffset => PositionChannel,
                    TrackProperty.Scale => ScaleChannel,
                    _ => RotationChannel,
                };
            }
            b = new ClipBinding(clip, slots);
            bindings[clip] = b;
            return b;
        }

        foreach (var layer in _layers)
            foreach (var state in layer.States)
            {
                state.ClipBinding = state.Clip == null ? null : BindClip(state.Clip);
                if (state.Children != null)
                {
                    state.ChildBindings = new ClipBinding[state.Children.Length];
                    for (int c = 0; c < state.Children.Length; c++) state.ChildBindings[c] = BindClip(state.Children[c]);
                }
            }

        int n = _slots.Count;
        _restPosition = new Vector3[n];
        _restRotation = new Quaternion[n];
        _restScale = new Vector3[n];
        _channels = channels.ToArray();
        for (int s = 0; s < n; s++)
        {
            var t = _slots[s];
            if (!_rest.TryGetValue(t, out var pose))
            {
                pose = (t.LocalPosition, t.LocalRotation, t.LocalScale);
                _rest[t] = pose;
            }
            (_restPosition[s], _restRotation[s], _restScale[s]) = pose;
        }
        _layerPose.Resize(n);
        _result.Resize(n);
        foreach (var layer in _layers)
        {
            var mask = layer.Source.Mask;
            if (mask == null) { layer.SlotMask = null; continue; }
            layer.SlotMask = new bool[n];
            for (int s = 0; s < n; s++) layer.SlotMask[s] = mask.Includes(_slots[s], Transform);
        }
    }

    /// <summary>Advances time, takes transitions, writes the pose and then calls the events passed this frame.</summary>
    internal void Evaluate(float unscaledDelta, float scaledDelta)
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

        SamplePose();
        WritePose();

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
                for (float t = first; t <= b; t += length) _pendingEvents.Add(events[i]);
            }
        }
        else
        {
            float a = from < 0 ? -EntryEpsilon : MathF.Min(from, 1f) * length;
            float b = MathF.Min(to, 1f) * length;
            for (int i = 0; i < events.Count; i++)
                if (events[i].Time > a && events[i].Time <= b) _pendingEvents.Add(events[i]);
        }
    }

    private AnimationClip? DominantChild(BoundState state)
    {
        if (state.Children == null || state.Children.Length == 0) return null;
        Span<float> weights = stackalloc float[state.Children.Length];
        BlendWeights(state, weights);
        int best = 0;
        for (int i = 1; i < weights.Length; i++) if (weights[i] > weights[best]) best = i;
        return state.Children[best];
    }

    private void BlendWeights(BoundState state, Span<float> weights)
    {
        weights.Clear();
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
        var conditions = src.Conditions;
        for (int c = 0; c < conditions.Count; c++)
        {
            int p = t.ConditionParameters[c];
            if (p < 0) return false;
            float v = _values[p];
            var cond = conditions[c];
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

    private void SamplePose()
    {
        int n = _slots.Count;
        var r = _result;
        for (int s = 0; s < n; s++)
        {
            r.Position[s] = _restPosition[s];
            var q = _restRotation[s];
            r.Rotation[s] = new Vector4(q.X, q.Y, q.Z, q.W);
            r.Scale[s] = _restScale[s];
        }

        for (int l = 0; l < _layers.Length; l++)
        {
            float layerWeight = GetLayerWeight(l);
            var layer = _layers[l];
            if (layerWeight <= 0 || layer.States.Length == 0) continue;
            ref var pb = ref _playback[l];
            var pose = _layerPose;
            pose.Clear();
            if (pb.Fading >= 0)
            {
                float w = pb.FadeWeight;
                AccumulateState(layer.States[pb.Fading], pb.FadingTime, 1 - w);
                AccumulateState(layer.States[pb.Current], pb.Time, w);
            }
            else AccumulateState(layer.States[pb.Current], pb.Time, 1);
            Combine(pose, layer.SlotMask, layerWeight);
        }
    }

    private void AccumulateState(BoundState state, float normalizedTime, float weight)
    {
        if (weight <= 0) return;
        if (state.ClipBinding != null) { AccumulateClip(state.ClipBinding, normalizedTime, weight); return; }
        if (state.ChildBindings == null || state.ChildBindings.Length == 0) return;
        Span<float> weights = stackalloc float[state.ChildBindings.Length];
        BlendWeights(state, weights);
        for (int i = 0; i < weights.Length; i++)
            if (weights[i] > 0) AccumulateClip(state.ChildBindings[i], normalizedTime, weight * weights[i]);
    }

    private void AccumulateClip(ClipBinding binding, float normalizedTime, float weight)
    {
        var clip = binding.Clip;
        float length = clip.Length;
        float t = clip.Loop ? (normalizedTime - MathF.Floor(normalizedTime)) * length : Math.Clamp(normalizedTime, 0f, 1f) * length;
        var tracks = clip.Tracks;
        var pose = _layerPose;
        for (int i = 0; i < binding.TrackSlots.Length; i++)
        {
            int s = binding.TrackSlots[i];
            if (s < 0) continue;
            var track = tracks[i];
            var v = track.Sample(t);
            switch (track.Property)
            {
                case TrackProperty.Position:
                    pose.Position[s] += new Vector3(v.X, v.Y, v.Z) * weight;
                    pose.PositionWeight[s] += weight;
                    break;
                case TrackProperty.PositionOffset:
                    pose.Position[s] += (_restPosition[s] + new Vector3(v.X, v.Y, v.Z)) * weight;
                    pose.PositionWeight[s] += weight;
                    break;
                case TrackProperty.EulerRotation:
                    pose.AddRotation(s, MathUtil.FromEuler(new Vector3(v.X, v.Y, v.Z)), weight);
                    break;
                case TrackProperty.Rotation:
                    pose.AddRotation(s, Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W)), weight);
                    break;
                case TrackProperty.Scale:
                    pose.Scale[s] += new Vector3(v.X, v.Y, v.Z) * weight;
                    pose.ScaleWeight[s] += weight;
                    break;
            }
        }
    }

    /// <summary>
    /// Blends the layer's pose over the result by the layer weight, only where the layer animates. Where the layer's
    /// states cover a channel only partly (fading in from a state that leaves it alone) the rest comes from below.
    /// </summary>
    private void Combine(PoseBuffer pose, bool[]? mask, float layerWeight)
    {
        var r = _result;
        for (int s = 0; s < _slots.Count; s++)
        {
            if (mask != null && !mask[s]) continue;
            float w = pose.PositionWeight[s];
            if (w > 0)
            {
                var value = (pose.Position[s] + r.Position[s] * MathF.Max(0, 1 - w)) / MathF.Max(w, 1);
                r.Position[s] = Vector3.Lerp(r.Position[s], value, layerWeight);
            }
            w = pose.ScaleWeight[s];
            if (w > 0)
            {
                var value = (pose.Scale[s] + r.Scale[s] * MathF.Max(0, 1 - w)) / MathF.Max(w, 1);
                r.Scale[s] = Vector3.Lerp(r.Scale[s], value, layerWeight);
            }
            w = pose.RotationWeight[s];
            if (w > 0)
            {
                var below = ToQuaternion(r.Rotation[s]);
                if (w < 1) pose.AddRotation(s, below, 1 - w);
                var b = Quaternion.Normalize(ToQuaternion(pose.Rotation[s]));
                var q = layerWeight >= 1 ? b : Quaternion.Slerp(below, b, layerWeight);
                r.Rotation[s] = new Vector4(q.X, q.Y, q.Z, q.W);
            }
        }
    }

    private void WritePose()
    {
        var r = _result;
        for (int s = 0; s < _slots.Count; s++)
        {
            var t = _slots[s];
            if (t.GameObject.IsDestroyed) continue;
            if (ReferenceEquals(t, Transform) && ApplyRootMotion) { MoveByRoot(r.Position[s], ToQuaternion(r.Rotation[s]), _channels[s]); continue; }
            byte ch = _channels[s];
            if ((ch & PositionChannel) != 0 && (ch & RotationChannel) != 0)
                t.SetLocalPositionAndRotation(r.Position[s], ToQuaternion(r.Rotation[s]));
            else if ((ch & PositionChannel) != 0) t.LocalPosition = r.Position[s];
            else if ((ch & RotationChannel) != 0) t.LocalRotation = ToQuaternion(r.Rotation[s]);
            if ((ch & ScaleChannel) != 0) t.LocalScale = r.Scale[s];
        }
    }

    /// <summary>
    /// Root motion: the clip's motion of the animator's own object moves it from wherever it is, frame by frame,
    /// turned with it. A frame that restarts a loop or enters a state moves nothing (it would jump back).
    /// </summary>
    private void MoveByRoot(Vector3 position, Quaternion rotation, byte channels)
    {
        ref var pb = ref _playback[0];
        if ((channels & RotationChannel) == 0) rotation = Quaternion.Identity;   // motion authored along the object's own facing
        int cycle = (int)MathF.Floor(pb.Time);
        bool continuous = _rootValid && _rootState == pb.Current && _rootCycle == cycle;
        if (continuous)
        {
            var t = Transform;
            if ((channels & PositionChannel) != 0)
            {
                var delta = Vector3.Transform(position - _rootPosition, t.LocalRotation * Quaternion.Inverse(_rootRotation));
                t.LocalPosition += delta;
            }
            if ((channels & RotationChannel) != 0)
                t.LocalRotation = t.LocalRotation * (Quaternion.Inverse(_rootRotation) * rotation);
        }
        _rootPosition = position;
        _rootRotation = rotation;
        _rootState = pb.Current;
        _rootCycle = cycle;
        _rootValid = true;
    }

    private Vector3 _rootPosition;
    private Quaternion _rootRotation = Quaternion.Identity;
    private int _rootState = -1, _rootCycle;
    private bool _rootValid;

    private static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
