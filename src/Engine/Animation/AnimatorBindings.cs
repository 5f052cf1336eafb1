using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Quelvar.Engine;

/// <summary>A clip's tracks resolved to an animator's part slots (-1: part not found).</summary>
internal sealed class ClipBinding(AnimationClip clip, int[] trackSlots)
{
    public readonly AnimationClip Clip = clip;
    public readonly int[] TrackSlots = trackSlots;
    /// <summary>The clip's tracks at binding, one per slot entry (tracks are only ever added after the ones bound).</summary>
    public readonly AnimationTrack[] Tracks = clip.Tracks.Take(trackSlots.Length).ToArray();

    // The last rotation each Euler track gave, by the exact angles it was made from. The rigs sharing a binding are
    // sampled one after another, and a track that holds its angles (two equal keys, a clamped end) gives them all
    // the same angles: its rotation is made once instead of once a rig.
    private readonly EulerMemo[] _eulers = new EulerMemo[trackSlots.Length];

    private struct EulerMemo
    {
        public Vector128<uint> Degrees;
        public Quaternion Rotation;
        public bool Known;
    }

    /// <summary>The rotation of the Euler angles (degrees, xyz) the track <paramref name="track"/> sampled.</summary>
    public Quaternion EulerRotation(int track, Vector4 degrees)
    {
        ref var memo = ref _eulers[track];
        // Compared bit for bit: -0 and 0 keep results of their own.
        var bits = degrees.AsVector128().AsUInt32();
        if (memo.Known && memo.Degrees == bits) return memo.Rotation;
        memo.Degrees = bits;
        memo.Rotation = MathUtil.FromEuler(new Vector3(degrees.X, degrees.Y, degrees.Z));
        memo.Known = true;
        return memo.Rotation;
    }
}

/// <summary>
/// One binding for every animator whose parts take a clip's tracks in the same slots (a crowd of one kind of rig):
/// sampling a crowd then reads a few bindings kept in the cache instead of a binding per rig.
/// </summary>
internal sealed class SharedClipBindings
{
    private readonly Dictionary<AnimationClip, List<ClipBinding>> _byClip = new(ReferenceEqualityComparer.Instance);

    public int Count { get; private set; }

    public ClipBinding Share(AnimationClip clip, int[] trackSlots)
    {
        if (!_byClip.TryGetValue(clip, out var bindings)) _byClip[clip] = bindings = new List<ClipBinding>(1);
        foreach (var b in bindings)
            if (b.TrackSlots.AsSpan().SequenceEqual(trackSlots)) return b;
        var made = new ClipBinding(clip, trackSlots);
        bindings.Add(made);
        Count++;
        return made;
    }
}

internal sealed class BoundTransition
{
    public required AnimatorTransition Source;
    public required int Destination;
    public required int[] ConditionParameters;
    /// <summary>The source's conditions as they were at binding (adding one changes the controller, which binds again).</summary>
    public required AnimatorCondition[] Conditions;
}

/// <summary>A controller's transitions bound at one version: per layer, each state's and the any-state ones.</summary>
internal sealed class BoundTransitionTable(int version, BoundTransition[][][] states, BoundTransition[][] anyState)
{
    public readonly int Version = version;
    public readonly BoundTransition[][][] States = states;
    public readonly BoundTransition[][] AnyState = anyState;
}

internal sealed class BoundState
{
    public required AnimatorState Source;
    public AnimationClip? Clip;
    public AnimationClip[]? Children;
    public float[]? Thresholds;
    public bool[]? Reversed;
    public int BlendParameter = -1;
    /// <summary>Directional blends: the child positions and the second parameter.</summary>
    public System.Numerics.Vector2[]? Positions;
    public int BlendParameterY = -1;
    public int SpeedParameter = -1;
    public BoundTransition[] Transitions = Array.Empty<BoundTransition>();
    // Filled when the parts are bound.
    public ClipBinding? ClipBinding;
    public ClipBinding[]? ChildBindings;

    public bool Loop => Clip?.Loop ?? (Children is { Length: > 0 } ? Children[0].Loop : false);
}

/// <summary>A named number on a component, driven by float tracks.</summary>
internal sealed class FloatSlot(Component owner, IAnimatedProperties target, string property, Transform part)
{
    public readonly Component Owner = owner;
    public readonly IAnimatedProperties Target = target;
    public readonly string Property = property;
    public readonly Transform Part = part;
    public float Rest;
}

/// <summary>One animated part of an animator: its pose at bind time and the channels clips drive.</summary>
internal struct PartSlot
{
    public Vector3 RestPosition;
    public Quaternion RestRotation;
    public Vector3 RestScale;
    public byte Channels;
}

/// <summary>
/// One array of part slots for every animator whose parts rest alike (to the bit) and take the same channels: a
/// crowd of one kind of rig reads one such array kept in the cache instead of an array per rig.
/// </summary>
internal sealed class SharedPartSlots
{
    private readonly List<PartSlot[]> _shared = new();

    public int Count => _shared.Count;

    public PartSlot[] Share(PartSlot[] slots)
    {
        foreach (var s in _shared)
            if (Alike(s, slots)) return s;
        _shared.Add(slots);
        return slots;
    }

    private static bool Alike(PartSlot[] a, PartSlot[] b)
    {
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++)
        {
            ref readonly var x = ref a[i];
            ref readonly var y = ref b[i];
            if (x.Channels != y.Channels || !SameBits(x.RestPosition, y.RestPosition) || !SameBits(x.RestScale, y.RestScale)
                || !SameBits(x.RestRotation, y.RestRotation)) return false;
        }
        return true;
    }

    private static bool SameBits<T>(T x, T y) where T : unmanaged =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in x)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in y)));
}

internal sealed class BoundLayer
{
    public required AnimatorLayer Source;
    public required BoundState[] States;
    public required BoundTransition[] AnyState;
    public bool[]? SlotMask;
    public bool[]? FloatMask;
}

internal struct LayerPlayback
{
    public int Current;
    public float Time;
    public float PreviousTime;
    /// <summary>The current state's time at the start of this frame's step.</summary>
    public float StepStart;
    public int Fading;
    public float FadingTime;
    public float FadingPreviousTime;
    public float FadeElapsed;
    public float FadeDuration;

    public readonly bool InTransition => Fading >= 0;
    public readonly float FadeWeight => FadeDuration <= 0 ? 1f : Math.Clamp(FadeElapsed / FadeDuration, 0f, 1f);
}

/// <summary>Per-slot sums of weighted samples for one layer, and the blended result across layers.</summary>
/// <summary>
/// Sums of one sampling pass. Every animator samples through the same two buffers of its runtime's
/// <see cref="AnimationSystem"/> (only the first slots of an animator are used), so a crowd of rigs keeps one set
/// of these arrays in the cache instead of its own set per rig.
/// </summary>
internal sealed class PoseBuffer
{
    public Vector3[] Position = Array.Empty<Vector3>();
    public Vector4[] Rotation = Array.Empty<Vector4>();
    public Vector3[] Scale = Array.Empty<Vector3>();
    public float[] PositionWeight = Array.Empty<float>();
    public float[] RotationWeight = Array.Empty<float>();
    public float[] ScaleWeight = Array.Empty<float>();
    public float[] Float = Array.Empty<float>();
    public float[] FloatWeight = Array.Empty<float>();

    public void EnsureCapacity(int slots, int floats)
    {
        if (Float.Length < floats)
        {
            Float = new float[floats];
            FloatWeight = new float[floats];
        }
        if (Position.Length >= slots) return;
        Position = new Vector3[slots];
        Rotation = new Vector4[slots];
        Scale = new Vector3[slots];
        PositionWeight = new float[slots];
        RotationWeight = new float[slots];
        ScaleWeight = new float[slots];
    }

    public void Clear(int slots, int floats)
    {
        Position.AsSpan(0, slots).Clear();
        Rotation.AsSpan(0, slots).Clear();
        Scale.AsSpan(0, slots).Clear();
        PositionWeight.AsSpan(0, slots).Clear();
        RotationWeight.AsSpan(0, slots).Clear();
        ScaleWeight.AsSpan(0, slots).Clear();
        Float.AsSpan(0, floats).Clear();
        FloatWeight.AsSpan(0, floats).Clear();
    }

    public void AddRotation(int slot, Quaternion q, float weight)
    {
        var v = new Vector4(q.X, q.Y, q.Z, q.W);
        if (Vector4.Dot(Rotation[slot], v) < 0) v = -v;
        Rotation[slot] += v * weight;
        RotationWeight[slot] += weight;
    }
}

/// <summary>
/// One set of bound layers (their states, clip bindings and masks) for every animator whose parts bind a
/// controller's clips alike: a crowd of one kind of rig reads one set kept in the cache instead of a set per rig.
/// A shared set is never changed; an animator that binds again makes a set of its own first.
/// </summary>
internal sealed class SharedLayers
{
    // Held weakly: a controller made for one level (the player's is built with each level) must leave with its sets
    // once nothing else holds it, not stay for the rest of the run.
    private readonly ConditionalWeakTable<AnimatorController, List<BoundLayer[]>> _byController = new();

    public int Count { get; private set; }

    public BoundLayer[] Share(AnimatorController controller, BoundLayer[] layers)
    {
        if (!_byController.TryGetValue(controller, out var sets)) _byController.Add(controller, sets = new List<BoundLayer[]>(1));
        foreach (var set in sets)
            if (Alike(set, layers)) return set;
        sets.Add(layers);
        Count++;
        return layers;
    }

    private static bool Alike(BoundLayer[] a, BoundLayer[] b)
    {
        if (a.Length != b.Length) return false;
        for (int l = 0; l < a.Length; l++)
        {
            var x = a[l];
            var y = b[l];
            if (!ReferenceEquals(x.Source, y.Source) || !ReferenceEquals(x.AnyState, y.AnyState) || !Same(x.SlotMask, y.SlotMask)
                || !Same(x.FloatMask, y.FloatMask) || x.States.Length != y.States.Length) return false;
            for (int s = 0; s < x.States.Length; s++)
                if (!Alike(x.States[s], y.States[s])) return false;
        }
        return true;
    }

    private static bool Alike(BoundState x, BoundState y) =>
        ReferenceEquals(x.Source, y.Source) && ReferenceEquals(x.Clip, y.Clip) && ReferenceEquals(x.ClipBinding, y.ClipBinding)
        && ReferenceEquals(x.Transitions, y.Transitions) && x.BlendParameter == y.BlendParameter
        && x.BlendParameterY == y.BlendParameterY && x.SpeedParameter == y.SpeedParameter
        && SameItems(x.Children, y.Children) && SameItems(x.ChildBindings, y.ChildBindings)
        && Same(x.Thresholds, y.Thresholds) && Same(x.Reversed, y.Reversed) && Same(x.Positions, y.Positions);

    private static bool SameItems<T>(T[]? x, T[]? y) where T : class
    {
        if (x == null || y == null) return x == null && y == null;
        if (x.Length != y.Length) return false;
        for (int i = 0; i < x.Length; i++)
            if (!ReferenceEquals(x[i], y[i])) return false;
        return true;
    }

    // To the bit: a blend's numbers shared must be the very numbers each animator bound.
    private static bool Same<T>(T[]? x, T[]? y) where T : unmanaged
    {
        if (x == null || y == null) return x == null && y == null;
        return MemoryMarshal.AsBytes(x.AsSpan()).SequenceEqual(MemoryMarshal.AsBytes(y.AsSpan()));
    }
}
