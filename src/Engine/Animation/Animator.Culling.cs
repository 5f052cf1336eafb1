using System.Numerics;

namespace Quelvar.Engine;

/// <summary>What an animator does while its rig is out of the main camera's view.</summary>
public enum AnimatorCullingMode
{
    /// <summary>Poses the rig every frame wherever it is.</summary>
    AlwaysAnimate,
    /// <summary>
    /// Out of view the parts are left as they are; time, states, transitions, parameters and events go on exactly as
    /// in view. In view but small on screen the rig is posed only every few frames (see
    /// <see cref="AnimationSystem.PoseEvery"/>), skipping the frames between the same way. The pose is caught up as
    /// the rig comes into view and when the animator is switched off (a ragdoll falls from it). Rigs with root motion,
    /// animated numbers, or events due this frame are always posed.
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

    /// <summary>Whether the last frame's evaluation left the parts unposed (out of view, or small and not its frame).</summary>
    public bool IsPoseCulled => _poseCulled;

    private bool _poseCulled;
    // Out of view at the last evaluation (or never evaluated): coming into view poses the rig whatever its frame.
    private bool _wasOutOfView = true;
    // A small rig in view is posed every this many frames (1: every frame), on the frames its phase picks; the phases
    // go round the animators so each frame poses a like share of them.
    private int _poseEvery = 1;
    private int _posePhase = -1;
    // What the last evaluation would have sampled, kept while culled: a catch-up poses the rig as that frame would
    // have, whatever game code set since. Made with the binding, so a rig first culled mid-fight allocates nothing.
    // Taken only once something outside an evaluation changes the playback, a parameter or a layer weight of a
    // culled rig (see KeepCulledState): until then the live state is what that frame would have sampled, and a crowd
    // out of view does not copy its state every frame.
    private CulledState? _culled;
    private bool _culledStateKept;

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

    /// <summary>
    /// Whether this frame's pose may be left out: nothing the game reads comes from it, and the rig is out of view or
    /// too small on screen for a frame's step of its pose to show.
    /// </summary>
    private bool MaySkipPose(AnimationSystem system)
    {
        _poseEvery = 1;
        if (CullingMode != AnimatorCullingMode.CullUpdateTransforms || _eventsPending || _applyRootMotion
            || _floatSlots.Length != 0) return false;
        var box = CullingBounds.Transformed(Transform.LocalToWorldMatrix);
        bool cameInView = _wasOutOfView;
        _wasOutOfView = !system.InView(box);
        if (_wasOutOfView) return true;
        _poseEvery = system.PoseEvery(box);
        if (_posePhase < 0) _posePhase = system.NextPosePhase();
        return !cameInView && !IsPoseFrame(system);
    }

    private bool IsPoseFrame(AnimationSystem system) => _poseEvery <= 1 || (uint)(system.Frame + _posePhase) % (uint)_poseEvery == 0;

    /// <summary>Whether this frame is likely to pose the rig (what its parts are asked ahead for).</summary>
    private bool LikelyPosed() => !_poseCulled || (!_wasOutOfView && _system != null && IsPoseFrame(_system));

    private void RememberCulledState()
    {
        _poseCulled = true;
        _culledStateKept = false;
    }

    /// <summary>Keeps what a culled rig's last evaluation would have sampled before anything else changes it.</summary>
    private void KeepCulledState()
    {
        if (!_poseCulled || _culledStateKept) return;
        _culledStateKept = true;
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
        if (system == null || !_partsBound) return;
        if (!_culledStateKept)
        {
            WriteSampledPose(system, catchingUp: true);
            system.SolveConstraintsOf(this);
            return;
        }
        var kept = _culled;
        if (kept == null || kept.Playback.Length != _playback.Length || kept.Values.Length != _values.Length) return;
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
