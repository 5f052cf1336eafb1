/*
 * Resolves an animator's controller into arrays of indices, in two stages. BuildStates makes the
 * layers and states with their clips, parameter indices and transitions, and starts playback where
 * needed. BindParts then maps the clips' tracks to slots for transforms and component numbers,
 * records rest poses and masks, and swaps the results for shared ones from the AnimationSystem.
 * _partsBound tells whether the second stage is up to date with the first, and _layersShared
 * whether the layers may still be written to. A name that can't be resolved becomes index -1
 * instead of stopping the binding.
 */
using System.Numerics;

namespace Quelvar.Engine;

public sealed partial class Animator
{
    // Resolving the controller to state, transition and part indices: done on assignment and on changes, not per frame.

    private void BuildStates(bool resetPlayback)
    {
        var def = _definition!;
        _layers = new BoundLayer[def.Layers.Count];
        // The new set belongs to this animator alone until BindParts shares it, so it may be
        // filled in freely.
        _layersShared = false;
        for (int l = 0; l < _layers.Length; l++)
        {
            var layer = def.Layers[l];
            var states = new BoundState[layer.States.Count];
            for (int s = 0; s < states.Length; s++)
            {
                var src = layer.States[s];
                // -1 stands both for a state without a speed parameter and for a name that does
                // not exist; only the second warns.
                var bs = new BoundState { Source = src, SpeedParameter = src.SpeedParameter == null ? -1 : IndexOf(src.SpeedParameter) };
                // A 1D tree wins over a 2D tree, and either wins over a single clip; a state with
                // none of them keeps both Clip and Children unset.
                if (src.BlendTree != null)
                {
                    var children = src.BlendTree.Children;
                    bs.Children = new AnimationClip[children.Count];
                    bs.Thresholds = new float[children.Count];
                    bs.Reversed = new bool[children.Count];
                    for (int c = 0; c < children.Count; c++)
                    {
                        bs.Children[c] = _controller!.Resolve(children[c].Clip);
                        bs.Thresholds[c] = children[c].Threshold;
                        bs.Reversed[c] = children[c].Reverse;
                    }
                    bs.BlendParameter = IndexOf(src.BlendTree.Parameter);
                }
                else if (src.BlendTree2D != null)
                {
                    var children = src.BlendTree2D.Children;
                    bs.Children = new AnimationClip[children.Count];
                    bs.Positions = new Vector2[children.Count];
                    bs.Reversed = new bool[children.Count];
                    for (int c = 0; c < children.Count; c++)
                    {
                        bs.Children[c] = _controller!.Resolve(children[c].Clip);
                        bs.Positions[c] = children[c].Position;
                        bs.Reversed[c] = children[c].Reverse;
                    }
                    bs.BlendParameter = IndexOf(src.BlendTree2D.ParameterX);
                    bs.BlendParameterY = IndexOf(src.BlendTree2D.ParameterY);
                }
                else if (src.Clip != null) bs.Clip = _controller!.Resolve(src.Clip);
                states[s] = bs;
            }
            _layers[l] = new BoundLayer { Source = layer, States = states, AnyState = Array.Empty<BoundTransition>() };
        }
        // The transition arrays come from the controller's table and are used by its other
        // animators too, so they must not be edited through a state.
        var table = SharedTransitions(def);
        for (int l = 0; l < _layers.Length; l++)
        {
            var states = _layers[l].States;
            for (int s = 0; s < states.Length; s++) states[s].Transitions = table.States[l][s];
            _layers[l].AnyState = table.AnyState[l];
        }

        // Playback survives a rebuild with the same number of layers, so binding the parts again
        // does not restart the running states.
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
        // The new states carry no clip bindings yet, so the parts have to be bound again.
        _partsBound = false;
    }

    /// <summary>
    /// Gives the parameter's index, or -1 after a warning.
    /// </summary>
    private int IndexOf(string parameter)
    {
        if (_parameterByName.TryGetValue(parameter, out var i)) return i;
        Warn("used " + parameter, $"parameter '{parameter}' is used by a state or transition but does not exist");
        return -1;
    }

    /// <summary>
    /// The controller's bound transitions, built by the first animator to bind it at its version. The others still
    /// warn, each once, of the parameters the transitions name that do not exist.
    /// </summary>
    private BoundTransitionTable SharedTransitions(AnimatorController def)
    {
        // The table holds parameter indices looked up by the animator that built it, so reusing it
        // relies on the controller's animators numbering their parameters alike.
        var table = def.BoundTransitions;
        if (table != null && table.Version == def.Version)
        {
            foreach (var layer in def.Layers)
            {
                foreach (var state in layer.States) WarnMissing(state.Transitions);
                WarnMissing(layer.AnyStateTransitions);
            }
            return table;
        }
        // Indexed by layer, state and transition; the any-state table has no state level.
        var states = new BoundTransition[def.Layers.Count][][];
        var any = new BoundTransition[def.Layers.Count][];
        for (int l = 0; l < states.Length; l++)
        {
            var layer = def.Layers[l];
            states[l] = new BoundTransition[layer.States.Count][];
            for (int s = 0; s < states[l].Length; s++) states[l][s] = BindTransitions(layer.States[s].Transitions);
            any[l] = BindTransitions(layer.AnyStateTransitions);
        }
        table = new BoundTransitionTable(def.Version, states, any);
        def.BoundTransitions = table;
        return table;
    }

    private void WarnMissing(IReadOnlyList<AnimatorTransition> transitions)
    {
        // Looked up only for the warning; the index is dropped.
        foreach (var t in transitions)
            foreach (var c in t.Conditions) IndexOf(c.Parameter);
    }

    /// <summary>
    /// Keeps the transitions in their given order. ConditionParameters and Conditions run in step:
    /// entry c of one is the parameter index for entry c of the other.
    /// </summary>
    private BoundTransition[] BindTransitions(IReadOnlyList<AnimatorTransition> transitions)
    {
        var result = new BoundTransition[transitions.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var t = transitions[i];
            var conditions = new int[t.Conditions.Count];
            for (int c = 0; c < conditions.Length; c++) conditions[c] = IndexOf(t.Conditions[c].Parameter);
            result[i] = new BoundTransition
            {
                Source = t, Destination = t.Destination.Index, ConditionParameters = conditions, Conditions = t.Conditions.ToArray(),
            };
        }
        return result;
    }

    private void BindParts()
    {
        // Bound layers shared with other animators are never changed: binding again starts from a set of its own.
        if (_layersShared) BuildStates(resetPlayback: false);
        // Set after the possible BuildStates above, which clears it.
        _partsBound = true;
        var system = _system ??= AnimationSystem.For(GameObject.Runtime);
        _slots.Clear();
        _floats.Clear();
        // These maps last for one binding and remove duplicates: a transform gets one slot however
        // many clips move it, and a clip used by several states is bound once. The channels list
        // runs in step with _slots.
        var slotOf = new Dictionary<Transform, int>();
        var floatOf = new Dictionary<(Component, string), int>();
        var bindings = new Dictionary<AnimationClip, ClipBinding>();
        var channels = new List<byte>();
        // Makes one entry per track of the clip: an index into _floats for a float track, into
        // _slots for the others, or -1 when the part or property is missing.
        ClipBinding BindClip(AnimationClip clip)
        {
            if (bindings.TryGetValue(clip, out var b)) return b;
            var slots = new int[clip.Tracks.Count];
            for (int i = 0; i < slots.Length; i++)
            {
                var track = clip.Tracks[i];
                // An empty path is the animator's own transform; otherwise the path is tried with
                // Find first, and FindDeep only when that gives nothing.
                var part = track.Path.Length == 0 ? Transform : Transform.Find(track.Path) ?? Transform.FindDeep(track.Path);
                if (part == null) { slots[i] = -1; continue; }
                if (track.Property == TrackProperty.Float) { slots[i] = BindFloat(part, track.PropertyName, floatOf); continue; }
                if (!slotOf.TryGetValue(part, out var slot))
                {
                    slot = _slots.Count;
                    slotOf[part] = slot;
                    _slots.Add(part);
                    channels.Add(0);
                }
                slots[i] = slot;
                // Bits gather over the clips: if one clip moves a part and another turns it, its
                // slot ends with both the position and rotation channels. Euler and quaternion
                // tracks share the last case.
                channels[slot] |= track.Property switch
                {
                    TrackProperty.Position or TrackProperty.PositionOffset => PositionChannel,
                    TrackProperty.Scale => ScaleChannel,
                    _ => RotationChannel,
                };
            }
            b = system.Bindings.Share(clip, slots);
            bindings[clip] = b;
            return b;
        }

        // All layers are bound before the part slots are built below, because any clip may still
        // add a slot or a channel.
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
        var parts = new PartSlot[n];
        _partTransforms = _slots.ToArray();
        // Multiplied before the whole-number division: 20 parts give 2 + 160 / 64 = 4.
        _partTransformLines = 2 + n * 8 / 64;   // a line more for where the array starts
        _partsCheckedAt = -1;
        for (int s = 0; s < n; s++)
        {
            var t = _slots[s];
            // The rest pose is read only the first time a part is bound. On a later binding the
            // part may already stand in an animated pose, and reading it again would make that
            // pose the rest.
            if (!_rest.TryGetValue(t, out var pose))
            {
                pose = (t.LocalPosition, t.LocalRotation, t.LocalScale);
                _rest[t] = pose;
            }
            parts[s] = new PartSlot { RestPosition = pose.Position, RestRotation = pose.Rotation, RestScale = pose.Scale, Channels = channels[s] };
        }
        _parts = system.PartSlots.Share(parts);
        _floatSlots = _floats.ToArray();
        foreach (var layer in _layers)
        {
            var mask = layer.Source.Mask;
            // Null masks mean the layer has no mask; otherwise inclusion is worked out here once
            // per slot.
            if (mask == null) { layer.SlotMask = null; layer.FloatMask = null; continue; }
            layer.SlotMask = new bool[n];
            for (int s = 0; s < n; s++) layer.SlotMask[s] = mask.Includes(_slots[s], Transform);
            layer.FloatMask = new bool[_floats.Count];
            for (int f = 0; f < _floats.Count; f++) layer.FloatMask[f] = mask.Includes(_floats[f].Part, Transform);
        }
        // Comes after the bindings and masks are written, since the returned set may be in use by
        // other animators and must not change from here on.
        _layers = system.Layers.Share(_definition!, _layers);
        _layersShared = true;
        PrepareCulling();
    }

    /// <summary>
    /// Finds the first component of the part, in list order, that knows the property, and returns
    /// its slot in _floats, or -1 when none does.
    /// </summary>
    private int BindFloat(Transform part, string property, Dictionary<(Component, string), int> floatOf)
    {
        var components = part.GameObject.ComponentList;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is not IAnimatedProperties target || !target.TryGetAnimatedFloat(property, out var value)) continue;
            var key = (components[c], property);
            // Tracks from different clips that drive the same number on the same component meet in
            // one slot.
            if (floatOf.TryGetValue(key, out var slot)) return slot;
            // Like a rest pose, the value from the first binding is kept, so an animated value
            // does not replace it later.
            if (!_floatRest.TryGetValue(key, out var rest)) _floatRest[key] = rest = value;
            slot = _floats.Count;
            _floats.Add(new FloatSlot(components[c], target, property, part) { Rest = rest });
            floatOf[key] = slot;
            return slot;
        }
        return -1;
    }
}
