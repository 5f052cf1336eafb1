using System.Numerics;
using CodeBase.Combat;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>
/// A hash of where a fight stands: every transform's world position and rotation (in scene order, by exact bits) and
/// every health's current value. Two builds that play a fight the same way print the same hash; any change in hits,
/// pushes, poses or physics shows as a different one. Beside it a second hash of only what the play depends on: the
/// same without the rigs' parts (everything below an animator's object), with every animator's states and times
/// instead, so a build that poses rigs differently (rigs out of view left unposed) but plays alike keeps it. Only
/// read after the timed frames: reading world poses fills their caches, which changes no result but would change
/// what the frames cost.
/// </summary>
internal static class FightChecksum
{
    public static bool Wanted => Environment.GetEnvironmentVariable("QUELVAR_BENCH_CHECKSUM") == "1";

    public static string Of(EngineRuntime runtime)
    {
        var hash = new Fnv();
        var play = new Fnv();
        int transforms = 0, played = 0;
        var stack = new Stack<(Transform Transform, bool InRig)>();
        foreach (var root in runtime.Scenes.PersistentScene.RootObjects) stack.Push((root.Transform, false));
        foreach (var root in runtime.Scenes.ActiveScene.RootObjects) stack.Push((root.Transform, false));
        while (stack.Count > 0)
        {
            var (t, inRig) = stack.Pop();
            bool childrenInRig = inRig || t.GameObject.GetComponent<Animator>() != null;
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push((t.GetChild(i), childrenInRig));
            AddPose(ref hash, t);
            transforms++;
            if (inRig) continue;
            AddPose(ref play, t);
            played++;
        }
        var healths = runtime.Scenes.FindObjectsOfType<Health>(includeInactive: true);
        foreach (var h in healths)
        {
            hash.Add(BitConverter.SingleToInt32Bits(h.Current));
            play.Add(BitConverter.SingleToInt32Bits(h.Current));
        }
        var animators = runtime.Scenes.FindObjectsOfType<Animator>(includeInactive: true);
        foreach (var a in animators)
            for (int l = 0; l < a.LayerCount; l++)
            {
                play.Add(Animator.StringToHash(a.GetCurrentStateName(l)));
                play.Add(BitConverter.SingleToInt32Bits(a.GetNormalizedTime(l)));
                play.Add(a.IsInTransition(l) ? 1 : 0);
            }
        return $"checksum {hash.Value:X16} over {transforms} transforms, {healths.Count} healths; " +
               $"play {play.Value:X16} over {played} transforms outside rigs, {animators.Count} animators";
    }

    private static void AddPose(ref Fnv hash, Transform t)
    {
        Add(ref hash, t.Position);
        var r = t.Rotation;
        hash.Add(BitConverter.SingleToInt32Bits(r.X)); hash.Add(BitConverter.SingleToInt32Bits(r.Y));
        hash.Add(BitConverter.SingleToInt32Bits(r.Z)); hash.Add(BitConverter.SingleToInt32Bits(r.W));
        hash.Add(t.GameObject.ActiveSelf ? 1 : 0);
    }

    // HashCode is seeded afresh in every process; this one must match between runs.
    private struct Fnv
    {
        public ulong Value = 14695981039346656037;
        public Fnv() { }
        public void Add(int v)
        {
            for (int i = 0; i < 4; i++) { Value ^= (byte)(v >> (8 * i)); Value *= 1099511628211; }
        }
    }

    private static void Add(ref Fnv hash, Vector3 v)
    {
        hash.Add(BitConverter.SingleToInt32Bits(v.X));
        hash.Add(BitConverter.SingleToInt32Bits(v.Y));
        hash.Add(BitConverter.SingleToInt32Bits(v.Z));
    }
}
