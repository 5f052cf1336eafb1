using System.Numerics;
using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Content.Templates.Enemies;

/// <summary>
/// The ambient zombie that walks beside the train: a faded, tier-less body running on the zombie controller, with a
/// trigger on its own layer that meets nothing but the train's destroyer. It cannot be targeted or hit.
/// </summary>
public static class FreeWalkerTemplate
{
    public const int Layer = 22;

    // Counted per run, so every run paces its walkers the same way.
    private sealed class BuiltCount
    {
        public int Value;
    }
    public const string LayerName = "FreeWalker";

    public static void RegisterLayer()
    {
        LayerMask.SetName(Layer, LayerName);
        for (int layer = 0; layer < 32; layer++) Physics.IgnoreLayerCollision(Layer, layer, layer != Layer);
    }

    /// <summary>The train's generator: its strips, and the destroyer as a wall across the track that only walkers meet.</summary>
    public static void WireGenerator(FreeWalkEnemyGenerator generator, SpawnZombieLine line, Transform destroyer)
    {
        generator.SpawnZombieLine = line;
        generator.ZombieDestroer = destroyer;
        destroyer.GameObject.Layer = Layer;
        var wall = destroyer.GameObject.AddComponent<BoxCollider>();
        wall.IsTrigger = true;
        wall.Size = new Vector3(80f, 6f, 1f);
        wall.Center = new Vector3(0, 3f, 0);
        destroyer.GameObject.AddComponent<TriggerEnterCatcher>();
    }

    public static GameObject Build(string name, AnimatorController controller)
    {
        var kind = ZombieKind.Of(MonsterTypeId.FreeWalkZombie);
        var style = ZombieLooks.Style(kind);
        style.Band = false;
        style.BodyColor = new Color(0.5f, 0.55f, 0.5f);
        style.HeadColor = new Color(0.6f, 0.68f, 0.56f);
        var root = new GameObject(name) { Layer = Layer };
        var rig = HumanoidRig.Build(style, root.Transform, name: "Model");
        var animator = rig.GameObject.AddComponent<Animator>();
        animator.Controller = controller;
        // A walker put aside hidden walks again later: it keeps its bindings rather than building them anew.
        animator.KeepStateOnDisable = true;
        // A little out of step with each other (without drawing on the fight's random numbers).
        animator.Speed = 0.85f + 0.3f * (++EngineRuntime.Current.RunState<BuiltCount>().Value * 0.618034f % 1f);

        var trigger = root.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.35f;
        trigger.Height = style.Height;
        trigger.Center = new Vector3(0, style.Height / 2, 0);
        return root;
    }
}
