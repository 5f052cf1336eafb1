using System.Numerics;
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Physics;

/// <summary>
/// The trigger pass takes a collider's candidates partly from what it found around it the step before; a crowd
/// shuffling against scenery that now and then moves, goes away and comes back must raise the very same events, in
/// the same order, as one looked up in the trees afresh every step.
/// </summary>
[Collection(AllocationCounts.Name)]
public class CandidateReuseTests
{
    private sealed class Recorder : Component
    {
        public List<string> Log = null!;
        protected internal override void OnTriggerEnter(Collider other) => Log.Add($"{Name} enter {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Log.Add($"{Name} exit {other.Name}");
    }

    private const int CrowdLayer = 8, SceneryLayer = 12;

    [Fact]
    public void A_shuffling_crowd_raises_the_same_events_in_the_same_order_with_candidates_reused()
    {
        var afresh = Play(reuse: false);
        var reused = Play(reuse: true);
        Assert.Equal(afresh, reused);
        // The scene is only a check if it makes contacts come and go all along, while the crowd barely moves.
        Assert.True(afresh.Count(e => e.Contains(" enter ")) > 200, $"{afresh.Count} events");
        Assert.True(afresh.Count(e => e.Contains(" exit ")) > 100, $"{afresh.Count} events");
    }

    private static List<string> Play(bool reuse)
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var physics = PhysicsSystem.Current;
        physics.ReusesCandidates = reuse;
        Quelvar.Engine.Physics.IgnoreLayerCollision(CrowdLayer, CrowdLayer);
        var random = new Random(7);

        // Scenery: a floor the crowd stands in, walls and posts it brushes against, a trigger pad among it.
        var scenery = new List<GameObject>();
        GameObject Box(string name, Vector3 at, Vector3 size, int layer, bool trigger = false)
        {
            var go = new GameObject(name) { Layer = layer };
            go.Transform.Position = at;
            var box = go.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = trigger;
            go.AddComponent<Recorder>().Log = log;
            scenery.Add(go);
            return go;
        }
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), 0);
        for (int i = 0; i < 6; i++) Box("wall" + i, new Vector3(-5 + 2 * i, 1, 2.02f), new Vector3(1.5f, 2, 0.2f), SceneryLayer);
        for (int i = 0; i < 8; i++) Box("post" + i, new Vector3(-6 + 1.7f * i, 1, -1.3f), new Vector3(0.2f, 2, 0.2f), 0);
        var pad = Box("pad", new Vector3(3, 0.1f, 0.5f), new Vector3(2, 0.2f, 2), SceneryLayer, trigger: true);

        // The crowd: trigger capsules packed along the walls, each shuffling a few centimetres a step, a few
        // walking across; bullets crossing them now and then.
        var crowd = new List<Transform>();
        var homes = new List<Vector3>();
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject("zombie" + i) { Layer = CrowdLayer };
            var cap = go.AddComponent<CapsuleCollider>();
            cap.IsTrigger = true;
            cap.Radius = 0.3f;
            cap.Height = 1.8f;
            cap.Center = new Vector3(0, 0.9f, 0);
            go.AddComponent<Recorder>().Log = log;
            var home = new Vector3(-6 + (i % 20) * 0.6f, -0.02f, 1.6f - (i / 20) * 1.45f);
            go.Transform.Position = home;
            crowd.Add(go.Transform);
            homes.Add(home);
        }
        var bullet = new GameObject("bullet") { Layer = 3 };
        var sphere = bullet.AddComponent<SphereCollider>();
        sphere.Radius = 0.05f;
        sphere.IsTrigger = true;
        bullet.AddComponent<Recorder>().Log = log;

        for (int step = 0; step < 400; step++)
        {
            log.Add("step " + step);
            for (int i = 0; i < crowd.Count; i++)
            {
                var jitter = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 0.04f;
                if (i % 15 == 0) homes[i] += new Vector3(0.03f, 0, 0);   // a walker
                crowd[i].Position = homes[i] + jitter;
                crowd[i].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * 0.05f + i);
            }
            bullet.Transform.Position = new Vector3(-8 + (step % 20) * 0.9f, 1, 1.6f);
            // The scenery changes under the crowd: a post nudged along, one switched off and on, a wall moved away
            // and back, the pad turned solid and back, a zombie put on another layer and back.
            if (step % 7 == 0) scenery[8].Transform.Position += new Vector3(0, 0, 0.01f);
            if (step % 23 == 0) scenery[9].SetActive(!scenery[9].ActiveSelf);
            if (step % 31 == 0) scenery[2].Transform.Position += new Vector3(0, 0, step % 62 == 0 ? 0.5f : -0.5f);
            if (step % 37 == 0) pad.GetComponent<BoxCollider>()!.IsTrigger = step % 74 != 0;
            if (step % 41 == 0) crowd[5].GameObject.Layer = crowd[5].GameObject.Layer == CrowdLayer ? SceneryLayer : CrowdLayer;
            host.Step();
        }
        return log;
    }
}
