/*
 * Compares a thrower that reuses its hammers with one that makes a new one for each reload, and
 * checks that reloading from sleeping hammers allocates nothing. Play runs one complete fight and
 * records it as text, so two runs can be compared line by line; the reuse flag is the only setting
 * that differs between them. The last test works the thrower by hand instead, and must wait out
 * flight and landing before a hammer can be woken again.
 */
using System.Numerics;
using CodeBase.Combat;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Combat;

/// <summary>Thor's hammers put back to sleep when they would go, and woken by later reloads.</summary>
[Collection(AllocationCounts.Name)]
public class ReusedHammerTests
{
    /// <summary>
    /// Hammers counts the distinct objects seen during the fight and Throws the times one left the
    /// hand. Their ratio tells reuse from making anew.
    /// </summary>
    private sealed record Fight(List<string> Frames, List<string> Hits, int Hammers, int Throws);

    // The thrower against a row of tough targets for 16 s, with its hammers reused or made anew; every frame, each
    // target's health, where every hammer in flight is and every flash shown; and the order the hits came in.
    private static Fight Play(WeaponType type, bool reuse)
    {
        using var f = new CombatFixture();
        var player = WeaponArena.Player(f);
        var hammer = (ThorsHammer)WeaponArena.Give(f, player, type);
        hammer.ReuseHammers = reuse;
        var targets = new List<Enemy>();
        // The row runs from (-1.5, 4) to (1.5, 6.1) in x and z.
        for (int i = 0; i < 4; i++) targets.Add(CombatFixture.SpawnEnemy(new Vector3(-1.5f + i, 0, 4f + 0.7f * i), hp: 100_000));
        var hits = new List<string>();
        int frame = 0;
        for (int i = 0; i < targets.Count; i++)
        {
            // The copy is needed because a for loop has one variable for all its rounds: a handler
            // using i would read 4 later, past the end of the list. Sharing frame is intended, so
            // that each hit carries the frame it happened in.
            int n = i;
            targets[i].Health!.HealthChanged += () => hits.Add($"{frame}: {n} {targets[n].Health!.Current}");
        }

        var frames = new List<string>();
        var seen = new HashSet<GameObject>();
        int throws = 0;
        GameObject? held = null;
        for (; frame < 60 * 16; frame++)
        {
            f.Host.Step();
            // A change counts as a throw only when something was held before. Hammer to null is
            // one throw and the following null to hammer is none, while a direct swap within one
            // frame still counts once.
            if (hammer.CurrentBullet != held) { if (held != null) throws++; held = hammer.CurrentBullet; }
            var shown = new List<string>();
            // Inactive objects are included so that sleeping hammers are found too. The set keeps
            // each object once, so a hammer that is woken again does not raise the count.
            foreach (var flight in EngineObject.FindObjectsOfType<GrenadeBullet>(includeInactive: true))
            {
                seen.Add(flight.GameObject);
                var model = flight.Transform.Find("Model");
                if (flight.CanFly) shown.Add($"fly {flight.Transform.Position} {flight.Transform.Rotation} {model?.Rotation}");
                if (flight.GetComponent<ThorsHammerBullet>()?.LastFlash is { } flash) shown.Add($"flash {flash}");
            }
            foreach (var p in EngineObject.FindObjectsOfType<ParticleSystem>())
                if (p.IsPlaying) shown.Add($"effect {p.GameObject.Name} {p.Transform.Position}");
            // The order in which objects are found may differ between the two runs, so the entries
            // are sorted before they are joined. Ordinal comparison keeps that order independent
            // of the culture.
            shown.Sort(string.CompareOrdinal);
            frames.Add($"{frame}: {string.Join(' ', targets.Select(t => t.Health!.Current))} {string.Join(' ', shown)}");
        }
        Assert.Empty(f.Game.Logs.Errors);
        return new Fight(frames, hits, seen.Count, throws);
    }

    [Theory]
    [InlineData(WeaponType.ThorsHammer)]
    [InlineData(WeaponType.Shuriken)]
    public void Reused_hammers_fly_hit_and_flash_frame_by_frame_as_newly_made_ones_from_a_handful_made_once(WeaponType type)
    {
        var made = Play(type, reuse: false);
        var reused = Play(type, reuse: true);

        // The lower bound on throws keeps the comparison from passing on an almost empty fight.
        // New hammers need at least one object per throw, while reuse may take no more than half:
        // 8 throws allow 4 objects, and so do 9.
        Assert.True(made.Throws >= 8, $"{made.Throws} throws");
        Assert.True(made.Hammers >= made.Throws, $"{made.Hammers} hammers for {made.Throws} throws");
        Assert.True(reused.Hammers <= reused.Throws / 2, $"{reused.Hammers} hammers for {reused.Throws} throws");
        if (type == WeaponType.ThorsHammer) Assert.Contains(made.Frames, l => l.Contains("flash"));
        Assert.NotEmpty(made.Hits);
        Assert.Equal(made.Hits, reused.Hits);
        Assert.Equal(made.Frames, reused.Frames);
    }

    [Fact]
    public void A_reload_after_the_first_hammers_came_back_allocates_nothing_and_wakes_one_reset_as_new()
    {
        using var f = new CombatFixture();
        var player = WeaponArena.Player(f);
        var hammer = (ThorsHammer)WeaponArena.Give(f, player, WeaponType.ThorsHammer);
        var thrower = player.Shooter!.GetComponent<ThrowShooter>()!;
        // Flight time plus time on the ground, with 0.1 s to spare: after this wait a thrown
        // hammer has gone to sleep.
        float gone = hammer.BulletFlyDuration + ThorsHammer.LandedLifetime + 0.1f;
        var thrown = new List<GameObject>();
        // The round throws first and records what the reload brought, so the hammer from Give is
        // thrown but not listed. With the throw after the loop four have flown, and the three
        // listed ones must be asleep.
        for (int i = 0; i < 3; i++)
        {
            thrower.Throw();
            thrower.Reload();
            thrown.Add(hammer.CurrentBullet!);
        }
        thrower.Throw();
        f.Host.StepSeconds(gone);
        Assert.Equal(3, hammer.Thrown!.Asleep);
        Assert.All(thrown, h => Assert.True(h.Transform.Parent == null && !h.ActiveInHierarchy));

        // Three sleeping hammers last for three reloads, so the test waits after i = 2 and i = 5
        // for them to return. Without the pause the fourth reload would find none asleep.
        for (int i = 0; i < 6; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            thrower.Reload();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var h = hammer.CurrentBullet!;
            Assert.Equal(0, bytes);
            Assert.Contains(h, thrown);
            Assert.Equal(player.RHandPoint, h.Transform.Parent);
            Assert.True(h.ActiveInHierarchy);
            // The woken hammer has flown before, so the marks of that flight must be cleared:
            // flying, allowed to flash, and the place of its last flash.
            Assert.False(h.GetComponent<GrenadeBullet>()!.CanFly);
            Assert.False(h.GetComponent<ThorsHammerBullet>()!.CanFlash);
            Assert.Null(h.GetComponent<ThorsHammerBullet>()!.LastFlash);
            thrower.Throw();
            if (i % 3 == 2) f.Host.StepSeconds(gone);
        }
        Assert.Empty(f.Game.Logs.Errors);
    }
}
