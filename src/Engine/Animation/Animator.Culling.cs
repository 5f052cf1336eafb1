using System.Numerics;

namespace Quelvar.Engine;

/// <summary>What an animator does while its rig is out of the main camera's view.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses the rig every frame wherever it is.</summary>
    AlwaysAnimate,
    /// <summary>
    /// Out of view the parts are left as they are; time, states, transitions, parameters and events go on exactly as
    /// in view. The pose is caught up as the rig comes into view and when the animator is switched off (a ragdoll
    /// falls from it). Rigs with root motion, animated numbers, or events due this frame are always posed.
    /// </summary>
    CullUpdateTransforms,
}

public sealed partial class Animator
{
    /// <summary>How far the culling box is grown for the camera's move between the animation pass and the draw.</summary>
    internal const float CullingMargin = 1f;

    public AnimatorCullingMode CullingMode { get; set; }

    /// <summary>A box in this object's space that holds the rig in every pose it takes (what culling tests against the view).</summary>
    public Bounds CullingBounds { get; set; } = new(new Vector3(0, 0.9f, 0), new Vector3(3.6f));

    /// <summary>Whether the last frame's evaluation left the parts unposed (the rig was out of view).</summary>
    public bool IsPoseCulled => _poseCulled;

    private bool _poseCulled;
    // What the last evaluation would have sampled, kept while culled: a catch-up poses the rig as that frame would
    // have, whatever game code set since.
    private LayerPlayback[] _culledPlayback = Array.Empty<LayerPlayback>();
    private float[] _culledValues = Array.Empty<float>();
    private float[] _culledLayerWeights = Array.Empty<float>();

    /// <summary>Whether this frame's pose may be left out: nothing the game reads comes from it.</summary>
    private bool MaySkipPose(AnimationSystem system) =>
        CullingMode == AnimatorCullingMode.CullUpdateTransforms && !_eventsPending && !_applyRootMotion
        && _floatSlots.Length == 0 && !system.InView(CullingBounds.Transformed(Transform.LocalToWorldMatrix));

    private void RememberCulledState()
    {
        _poseCulled = true;
        Keep(ref _culledPlayback, _playback);
        Keep(ref _culledValues, _values);
        Keep(ref _culledLayerWeights, _layerWeights);
    }

    private static void Keep<T>(ref T[] copy, T[] source)
    {
        if (copy.Length != source.Length) copy = new T[source.Length];
        source.AsSpan().CopyTo(copy);
    }

    /// <summary>
    /// Poses a culled rig as its last evaluation would have (and applies its rig constraints after), so whatever
    /// reads the parts from now on finds them where an animator that never culled would have left them.
    /// </summary>
    internal void CatchUpPose()
    {
        if (!_poseCulled) return;
        _poseCulled = false;
        var system = _system;
        if (system == null || !_partsBound || _culledPlayback.Length != _playback.Length) return;
        (_playback, _culledPlayback) = (_culledPlayback, _playback);
        (_values, _culledValues) = (_culledValues, _values);
        (_layerWeights, _culledLayerWeights) = (_culledLayerWeights, _layerWeights);
        try { WriteSampledPose(system, catchingUp: true); }
        finally
        {
            (_playback, _culledPlayback) = (_culledPlayback, _playback);
            (_values, _culledValues) = (_culledValues, _values);
            (_layerWeights, _culledLayerWeights) = (_culledLayerWeights, _layerWeights);
        }
        system.SolveConstraintsOf(this);
    }

    private void WriteSampledPose(AnimationSystem system, bool catchingUp = false)
    {
        var scratch = system.Scratch;
        scratch.Layer.EnsureCapacity(_parts.Length, _floatSlots.Length);
        scratch.Result.EnsureCapacity(_parts.Length, _floatSlots.Length);
        SamplePose(scratch.Layer, scratch.Result);
        WritePose(scratch.Result, catchingUp);
    }
}
