using System.Numerics;

namespace Quelvar.Engine;

public sealed partial class Animator
{
    // Sampling clips into per-part sums, blending layers and writing the parts.

    /// <summary>Cache lines of an animator object worth asking for ahead of its turn.</summary>
    internal const int PrefetchLines = 6;

    /// <summary>Asks for what a frame's evaluation reads first: the object, the part slots and the playback state.</summary>
    internal void PrefetchOwnData()
    {
        CacheHints.Prefetch(GameObject, 2);
        CacheHints.Prefetch(_playback, 2);
        CacheHints.Prefetch(_values, 1);
        CacheHints.Prefetch(_layerWeights, 1);
        CacheHints.Prefetch(_layers, 1);
        CacheHints.Prefetch(_parts, 1);
        // Culling reads where the rig stands: its own transform, and the parent a stale one is refreshed from.
        if (CullingMode != AnimatorCullingMode.AlwaysAnimate) CacheHints.Prefetch(Transform, Transform.PrefetchLines);
        if (!LikelyPosed()) return;   // most likely culled again: its parts will not be read
        // By the count kept at binding: the array's own length would be read from its first line, which is still on
        // its way.
        CacheHints.Prefetch(_partTransforms, _partTransformLines);
    }

    // The playing state is reached through the layer and its list of states, each an object of this animator's own:
    // asked for one link a turn, after the animator's own data.
    internal void PrefetchLayers()
    {
        if (CullingMode != AnimatorCullingMode.AlwaysAnimate) Transform.PrefetchStaleParent();
        var layers = _layers;
        for (int l = 0; l < layers.Length; l++) CacheHints.Prefetch(layers[l], 1);
    }

    internal void PrefetchStateLists()
    {
        var layers = _layers;
        for (int l = 0; l < layers.Length; l++) CacheHints.Prefetch(layers[l].States, 1);
    }

    internal void PrefetchPlayingStates()
    {
        var layers = _layers;
        var playback = _playback;
        for (int l = 0; l < layers.Length && l < playback.Length; l++)
        {
            var states = layers[l].States;
            int current = playback[l].Current, fading = playback[l].Fading;
            if ((uint)current < (uint)states.Length) CacheHints.Prefetch(states[current], 2);
            if ((uint)fading < (uint)states.Length) CacheHints.Prefetch(states[fading], 2);
        }
    }

    /// <summary>Asks for the parts' transforms, which the pose is written to once the clips are sampled.</summary>
    internal void PrefetchParts()
    {
        if (!LikelyPosed()) return;
        var parts = _partTransforms;
        for (int s = 0; s < parts.Length; s++) Transform.PrefetchLocalPose(parts[s]);
    }

    private void SamplePose(PoseBuffer pose, PoseBuffer r)
    {
        var parts = _parts;
        for (int s = 0; s < parts.Length; s++)
        {
            ref readonly var part = ref parts[s];
            r.Position[s] = part.RestPosition;
            var q = part.RestRotation;
            r.Rotation[s] = new Vector4(q.X, q.Y, q.Z, q.W);
            r.Scale[s] = part.RestScale;
        }
        var floats = _floatSlots;
        for (int f = 0; f < floats.Length; f++) r.Float[f] = floats[f].Rest;

        for (int l = 0; l < _layers.Length; l++)
        {
            float layerWeight = GetLayerWeight(l);
            var layer = _layers[l];
            if (layerWeight <= 0 || layer.States.Length == 0) continue;
            ref var pb = ref _playback[l];
            pose.Clear(parts.Length, floats.Length);
            if (pb.Fading >= 0)
            {
                float w = pb.FadeWeight;
                AccumulateState(pose, layer.States[pb.Fading], pb.FadingTime, 1 - w);
                AccumulateState(pose, layer.States[pb.Current], pb.Time, w);
            }
            else AccumulateState(pose, layer.States[pb.Current], pb.Time, 1);
            Combine(pose, r, layer.SlotMask, layerWeight);
            CombineFloats(pose, r, layer.FloatMask, layerWeight);
        }
    }

    private void AccumulateState(PoseBuffer pose, BoundState state, float normalizedTime, float weight)
    {
        if (weight <= 0) return;
        if (state.ClipBinding != null) { AccumulateClip(pose, state.ClipBinding, normalizedTime, weight); return; }
        if (state.ChildBindings == null || state.ChildBindings.Length == 0) return;
        Span<float> weights = stackalloc float[state.ChildBindings.Length];
        BlendWeights(state, weights);
        for (int i = 0; i < weights.Length; i++)
            if (weights[i] > 0)
                AccumulateClip(pose, state.ChildBindings[i], state.Reversed![i] ? 1f - normalizedTime : normalizedTime, weight * weights[i]);
    }

    private void AccumulateClip(PoseBuffer pose, ClipBinding binding, float normalizedTime, float weight)
    {
        var clip = binding.Clip;
        float length = clip.Length;
        float t = clip.Loop ? (normalizedTime - MathF.Floor(normalizedTime)) * length : Math.Clamp(normalizedTime, 0f, 1f) * length;
        var tracks = binding.Tracks;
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
                    pose.Position[s] += (_parts[s].RestPosition + new Vector3(v.X, v.Y, v.Z)) * weight;
                    pose.PositionWeight[s] += weight;
                    break;
                case TrackProperty.EulerRotation:
                    pose.AddRotation(s, binding.EulerRotation(i, v), weight);
                    break;
                case TrackProperty.Rotation:
                    pose.AddRotation(s, Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W)), weight);
                    break;
                case TrackProperty.Float:
                    pose.Float[s] += v.X * weight;
                    pose.FloatWeight[s] += weight;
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
    private void Combine(PoseBuffer pose, PoseBuffer r, bool[]? mask, float layerWeight)
    {
        for (int s = 0; s < _parts.Length; s++)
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

    private void CombineFloats(PoseBuffer pose, PoseBuffer r, bool[]? mask, float layerWeight)
    {
        for (int f = 0; f < _floatSlots.Length; f++)
        {
            float w = pose.FloatWeight[f];
            if (w <= 0 || (mask != null && !mask[f])) continue;
            float value = (pose.Float[f] + r.Float[f] * MathF.Max(0, 1 - w)) / MathF.Max(w, 1);
            r.Float[f] += (value - r.Float[f]) * layerWeight;
        }
    }

    /// <param name="catchingUp">A culled pose caught up: the root's motion was already applied frame by frame.</param>
    private void WritePose(PoseBuffer r, bool catchingUp = false)
    {
        var floats = _floatSlots;
        for (int f = 0; f < floats.Length; f++)
        {
            var slot = floats[f];
            if (slot.Owner.IsDestroyed) continue;
            slot.Target.SetAnimatedFloat(slot.Property, r.Float[f]);
        }
        bool checkEach = SomePartDestroyed();
        var parts = _parts;
        var transforms = _partTransforms;
        for (int s = 0; s < parts.Length && s < transforms.Length; s++)
        {
            var t = transforms[s];
            if (checkEach && t.GameObject.IsDestroyed) continue;
            byte ch = parts[s].Channels;
            if (ApplyRootMotion && ReferenceEquals(t, Transform))
            {
                if (!catchingUp) MoveByRoot(r.Position[s], ToQuaternion(r.Rotation[s]), ch);
                continue;
            }
            // Parts whose pose did not change this frame (most of a rig between the keys of a slow clip, every part
            // another state animates) are not marked as moved.
            if ((ch & PositionChannel) != 0 && (ch & RotationChannel) != 0)
                t.SetLocalPoseIfChanged(r.Position[s], ToQuaternion(r.Rotation[s]));
            else if ((ch & PositionChannel) != 0) t.SetLocalPositionIfChanged(r.Position[s]);
            else if ((ch & RotationChannel) != 0) t.SetLocalRotationIfChanged(ToQuaternion(r.Rotation[s]));
            if ((ch & ScaleChannel) != 0) t.SetLocalScaleIfChanged(r.Scale[s]);
        }
    }

    /// <summary>
    /// Whether any part's object is gone. Looked at again only after the runtime destroyed some object, so a rig
    /// whose parts all live does not visit every part's object each frame.
    /// </summary>
    private bool SomePartDestroyed()
    {
        var runtime = GameObject.Runtime;
        if (_partsCheckedAt == runtime.DestroyedObjectCount) return _somePartDestroyed;
        _partsCheckedAt = runtime.DestroyedObjectCount;
        _somePartDestroyed = false;
        for (int s = 0; s < _partTransforms.Length; s++)
            if (_partTransforms[s].GameObject.IsDestroyed) { _somePartDestroyed = true; break; }
        return _somePartDestroyed;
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
