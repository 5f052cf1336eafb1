using CodeBase.Combat;
using CodeBase.Env;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Defences;

[Collection(AllocationCounts.Name)]
public class SplintersAheadTests
{
    // The first barricade's parts broken one hit after another, their splinters woken from those the level made ahead or
    // (discarded) instantiated; every frame after, where each container and splinter stands and how big it is.
    private static (List<string> Frames, long Bytes, int Ahead) BreakAll(bool ahead)
    {
        using var game = DefenceGame.Boot(walls: true);
        game.Step(5);   // the level's effects load while it is prepared
        var reserve = game.Level().GetComponent<EffectReserve>()!;
        int made = reserve.CountOf(EffectType.WoodDestoredPartsContainer);
        if (!ahead) reserve.Discard(EffectType.WoodDestoredPartsContainer);
        var barricade = game.First().Barricade!;
        // The parts' own materials, as the wall's first hit has already made them.
        foreach (var part in barricade.BarricadeParts) _ = part.Part!.GameObject.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material;

        // Spare delayed calls, as a fight's tween system has (its zombies' leaps and fades hand theirs back).
        for (int i = 0; i < 4; i++) ReusedTweens.DelayedCallReused(0.01f, static () => { });
        game.Step(3);
        var parts = barricade.BarricadeParts;
        var health = barricade.Health!;
        // The first break also shows the wall's first hit and break effects; the second is measured.
        long bytes = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            barricade.BarricadeDestroer!.DamageOnBarricade(health.Current - parts[i].MinHeatlhToDestroy);
            if (i == 1) bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(parts[i].IsDestoroed);
            game.Step();
        }

        var frames = new List<string>();
        for (int f = 0; f < 60 * 6; f++)
        {
            var shown = EngineObject.FindObjectsOfType<BarricadeBrokenParts>().Select(c =>
                $"{c.Transform.Position}/{c.Transform.Rotation}/{c.Transform.Parent?.Name}: " +
                string.Join(' ', c.Bodies.Select(b => $"{b.Transform.Position}x{b.Transform.LocalScale.X}")));
            frames.Add($"{f}: {string.Join(" | ", shown)}");
            game.Step();
        }
        Assert.Empty(game.Logs.Errors);
        return (frames, bytes, made);
    }

    [Fact]
    public void Splinters_made_ahead_fly_and_shrink_frame_by_frame_as_instantiated_ones_and_their_break_builds_no_tree()
    {
        var instantiated = BreakAll(ahead: false);
        var woken = BreakAll(ahead: true);
        Assert.True(woken.Ahead >= 3, $"{woken.Ahead} made ahead");
        Assert.Contains(instantiated.Frames, f => f.Contains('|'));
        // An instantiated container builds its whole tree; a woken one only its splinters' bodies as they enter the
        // physics world (made ahead they would be awake there all level long), with the first growth of the lists it joins.
        Assert.True(woken.Bytes * 2 < instantiated.Bytes, $"woken {woken.Bytes} bytes, instantiated {instantiated.Bytes}");
        Assert.Equal(instantiated.Frames, woken.Frames);
    }
}
