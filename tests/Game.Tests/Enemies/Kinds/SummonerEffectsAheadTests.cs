using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Enemies.Kinds;

[Collection(AllocationCounts.Name)]
public class SummonerEffectsAheadTests
{
    // A summoner through its three casts, its effects made ahead or (dropped) instantiated at each; every frame, each
    // zone and burst shown (where, how many particles) and where the summoner and its minions stand.
    private static (List<string> Frames, int Casts) Play(bool ahead)
    {
        using var game = KindGame.Boot();
        game.Player().Damager!.Enabled = false;
        var summoner = game.Boarded(MonsterTypeId.Zombie_Summoner_Tier_1, new Vector3(0, 0, -5));
        var logic = summoner.GetComponent<SummonerLogic>()!;
        Assert.Equal(2 * logic.Points.Count * logic.CastsLeft, logic.EffectsAhead);
        if (!ahead) logic.DropEffectsAhead();

        var frames = new List<string>();
        bool wasCasting = false;
        int casts = 0;
        for (int f = 0; f < 60 * 25; f++)
        {
            game.Step();
            if (logic.IsAttacking && !wasCasting) casts++;
            wasCasting = logic.IsAttacking;
            var shown = EngineObject.FindObjectsOfType<ParticleSystem>()
                .Where(p => p.GameObject.Name.StartsWith("Pentagram") || p.GameObject.Name.StartsWith("SummonBurst"))
                .Select(p => $"{p.GameObject.Name[..5]}@{p.Transform.Position}x{p.ParticleCount}").Order();
            var enemies = EngineObject.FindObjectsOfType<Enemy>().Select(e => e.Transform.Position.ToString());
            frames.Add($"{f}: {string.Join(' ', shown)} | {string.Join(' ', enemies)}");
        }
        Assert.Empty(game.Logs.Errors);
        return (frames, casts);
    }

    [Fact]
    public void Effects_made_ahead_show_frame_by_frame_as_instantiated_ones_through_every_cast()
    {
        var made = Play(ahead: false);
        var woken = Play(ahead: true);
        Assert.Equal(3, made.Casts);
        Assert.Contains(made.Frames, f => f.Contains("Penta") && f.Contains("Summo"));
        Assert.Equal(made.Frames, woken.Frames);
    }

    [Fact]
    public void A_cast_shows_its_zones_from_those_made_ahead_without_allocating_and_the_rest_go_with_the_summoner()
    {
        using var game = KindGame.Boot();
        game.Player().Damager!.Enabled = false;
        var summoner = game.Placed(MonsterTypeId.Zombie_Summoner_Tier_1, new Vector3(0, 0, -5));
        var logic = summoner.GetComponent<SummonerLogic>()!;
        // The first cast also gives the lists its zones join (the scene's roots, the effects, the delayed destroys)
        // room, as the many objects of a fight have; the next one finds them as they left them.
        logic.StartCast();
        game.StepSeconds(5.5f);
        int ahead = logic.EffectsAhead;
        int before = EngineObject.FindObjectsOfType<ParticleSystem>().Count;

        long start = GC.GetAllocatedBytesForCurrentThread();
        logic.StartCast();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.Equal(0, bytes);
        Assert.Equal(ahead - logic.Points.Count, logic.EffectsAhead);
        var zones = EngineObject.FindObjectsOfType<ParticleSystem>().Skip(before).ToList();
        Assert.Equal(logic.Points.Count, zones.Count);
        Assert.All(zones, z => Assert.True(z.IsPlaying && z.GameObject.Name.StartsWith("Pentagram") && z.Transform.Parent == null));

        EngineObject.Destroy(summoner.GameObject);
        game.Step(2);
        Assert.Equal(0, logic.EffectsAhead);
        Assert.Empty(game.Logs.Errors);
    }
}
