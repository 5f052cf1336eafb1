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
    // have, whatever game code set since. Made with the binding, so a rig first culled mid-fight allocates nothing.
    private CulledState? _culled;

    private sealed class CulledState
    {
        public LayerPlayback[] Playback = Array.Empty<LayerPlayback>();
        public float[] Values = Array.Empty<float>();
        public float[] LayerWeights = Array.Empty<float>();

        public void Fit(int layers, int values)
        {
            if (Playback.Length != layers) Playback = new LayerPlayback[layers];
            if (Values.Length != values) Values = new float[values];
            if (LayerWeights.Length != layers) LayerWeights = new float[layers];
        }
    }

    /// <summary>Room for the state a culled frame keeps (called as the parts are bound).</summary>
    private void PrepareCulling()
    {
        if (CullingMode == AnimatorCullingMode.AlwaysAnimate) return;
        (_culled ??= new CulledState()).Fit(_playback.Length, _values.Length);
    }

    /// <summary>Whether this frame's pose may be left out: nothing the game reads comes from it.</summary>
    private bool MaySkipPose(AnimationSystem system) =>
        CullingMode == AnimatorCullingMode.CullUpdateTransforms && !_eventsPending && !_applyRootMotion
        && _floatSlots.Length == 0 && !system.InView(CullingBounds.Transformed(Transform.LocalToWorldMatrix));

    private void RememberCulledState()
    {
        _poseCulled = true;
        var kept = _culled ??= new CulledState();
        kept.Fit(_playback.Length, _values.Length);
        _playback.AsSpan().CopyTo(kept.Playback);
        _values.AsSpan().CopyTo(kept.Values);
        _layerWeights.AsSpan().CopyTo(kept.LayerWeights);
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
        var kept = _culled;
        if (system == null || kept == null || !_partsBound || kept.Playback.Length != _playback.Length
            || kept.Values.Length != _values.Length) return;
        Swap(kept);
        try { WriteSampledPose(system, catchingUp: true); }
        finally { Swap(kept); }
        system.SolveConstraintsOf(this);
    }

    private void Swap(CulledState kept)
    {
        (_playback, kept.Playback) = (kept.Playback, _playback);
        (_values, kept.Values) = (kept.Values, _values);
        (_layerWeights, kept.LayerWeights) = (kept.LayerWeights, _layerWeights);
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
