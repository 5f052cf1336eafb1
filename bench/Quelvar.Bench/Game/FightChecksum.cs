using System.Numerics;
using CodeBase.Combat;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>
/// A hash of where a fight stands: every transform's world position and rotation (in scene order, by exact bits) and
/// every health's current value. Two builds that play a fight the same way print the same hash; any change in hits,
/// pushes, poses or physics shows as a different one. Only read after the timed frames: reading world poses fills
/// their caches, which changes no result but would change what the frames cost.
/// </summary>
internal static class FightChecksum
{
    public static bool Wanted => Environment.GetEnvironmentVariable("QUELVAR_BENCH_CHECKSUM") == "1";

    public static string Of(EngineRuntime runtime)
    {
        var hash = new Fnv();
        int transforms = 0;
        var stack = new Stack<Transform>();
        foreach (var root in runtime.Scenes.PersistentScene.RootObjects) stack.Push(root.Transform);
        foreach (var root in runtime.Scenes.ActiveScene.RootObjects) stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            for (int i = t.ChildCount - 1; i >= 0; i--) stack.Push(t.GetChild(i));
            Add(ref hash, t.Position);
            var r = t.Rotation;
            hash.Add(BitConverter.SingleToInt32Bits(r.X)); hash.Add(BitConverter.SingleToInt32Bits(r.Y));
            hash.Add(BitConverter.SingleToInt32Bits(r.Z)); hash.Add(BitConverter.SingleToInt32Bits(r.W));
            hash.Add(t.GameObject.ActiveSelf ? 1 : 0);
            transforms++;
        }
        var healths = runtime.Scenes.FindObjectsOfType<Health>(includeInactive: true);
        foreach (var h in healths) hash.Add(BitConverter.SingleToInt32Bits(h.Current));
        return $"checksum {hash.Value:X16} over {transforms} transforms, {healths.Count} healths";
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
