/*
 * Plays barricades in a booted level and checks how they break, come under attack and get
 * repaired. Tests take a barricade from the game and act on it directly through its
 * BarricadeDestroer, or place enemies or the player, or change the game state, and step time.
 * Health decides how many parts are broken, and the barricade's flags, events, part scales and
 * repair icon must agree with it. Direct damage shows in the flags and scales at once, while
 * enemies and the player act only as time is stepped.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Infrastructure;
using CodeBase.Infrastructure.States;
using Quelvar.Engine;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Defences;

public class BarricadeTests
{
    [Fact]
    public void Parts_break_off_one_by_one_at_their_thresholds_and_the_last_destroys_the_barricade_once()
    {
        using var game = DefenceGame.Boot(walls: true);
        var barricade = game.First().Barricade!;
        var health = barricade.Health!;
        var parts = barricade.BarricadeParts;
        Assert.True(parts.Length >= 3);
        Assert.All(parts, p => Assert.Equal(Vector3.One, p.Part!.LocalScale));
        int destroyed = 0;
        barricade.OnBarricadeDestroed += () => destroyed++;

        while (health.Current > 0)
        {
            // Taking one point at a time stops at each whole step of health, so a part that breaks
            // early or late is noticed.
            barricade.BarricadeDestroer!.DamageOnBarricade(1);
            // The threshold is inclusive: a part with a minimum of 40 breaks when health reaches
            // 40, not below it.
            int expected = parts.Count(p => health.Current <= p.MinHeatlhToDestroy);
            Assert.Equal(expected, parts.Count(p => p.IsDestoroed));
            // The broken parts must be exactly the first ones in the array, so thresholds have to
            // be authored from high to low.
            for (int i = 0; i < parts.Length; i++)
                Assert.Equal(i < expected ? Vector3.Zero : Vector3.One, parts[i].Part!.LocalScale);
            Assert.Equal(expected > 0, barricade.IsDamaged);
            Assert.Equal(health.Current > 0, barricade.IsAlive);
        }
        // This hit lands on a barricade already at zero and must not raise the destroyed event a
        // second time.
        barricade.BarricadeDestroer!.DamageOnBarricade(1);
        Assert.Equal(1, destroyed);

        // Each broken part throws splinters, which shrink away and are gone within five seconds.
        game.Step(5);
        Assert.Equal(parts.Length, EngineObject.FindObjectsOfType<BarricadeBrokenParts>().Count);
        game.StepSeconds(5.2f);
        Assert.Empty(EngineObject.FindObjectsOfType<BarricadeBrokenParts>());
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_hit_past_several_thresholds_breaks_all_those_parts_and_a_fatal_one_destroys_the_barricade()
    {
        using var game = DefenceGame.Boot(walls: true);
        var barricade = game.First().Barricade!;
        var parts = barricade.BarricadeParts;
        var destroer = barricade.BarricadeDestroer!;

        // The damage leaves health exactly on the third part's threshold, so parts 0, 1 and 2
        // break in one hit and CurrentPartIndex moves to 3, the next part to go.
        destroer.DamageOnBarricade(barricade.Health!.Max - parts[2].MinHeatlhToDestroy);
        Assert.Equal(3, parts.Count(p => p.IsDestoroed));
        Assert.Equal(3, barricade.CurrentPartIndex);

        destroer.DamageOnBarricade(barricade.Health.Max);
        Assert.False(barricade.IsAlive);
        Assert.All(parts, p => Assert.True(p.IsDestoroed));
    }

    /// <summary>
    /// Three enemies press three times in 0.9 s, taking 9 points; 6 to 12 allows one tick more or
    /// less. A pause, missing walls or an absence of enemies must leave the health untouched.
    /// </summary>
    [Theory]
    [InlineData(3, false, false, true, 6, 12)]
    [InlineData(3, true, false, true, 0, 0)]
    [InlineData(3, false, false, false, 0, 0)]
    [InlineData(0, false, false, true, 0, 0)]
    public void Enemies_in_the_box_press_one_point_each_every_three_tenths_of_a_second(int enemies, bool paused, bool superStrong, bool walls, int min, int max)
    {
        using var game = DefenceGame.Boot(walls: walls);
        var barricade = game.First().Barricade!;
        // With three enemies the Z offsets are -0.6, 0 and 0.6, which spreads them around the
        // press point.
        for (int i = 0; i < enemies; i++) DefenceGame.Dummy(barricade.PressPoint() + new Vector3(0, 0, (i - 1) * 0.6f), superStrong: superStrong);
        ProjectContext.Instance!.PauseService!.SetPause(paused);

        game.StepSeconds(0.9f);

        float taken = barricade.Health!.Max - barricade.Health.Current;
        Assert.InRange(taken, min, max);
        Assert.True(barricade.IsAlive);
    }

    [Fact]
    public void A_super_strong_enemy_destroys_the_barricade_at_the_next_tick_breaking_every_part()
    {
        using var game = DefenceGame.Boot(walls: true);
        var barricade = game.First().Barricade!;
        // Losing 40% first leaves some parts broken and others whole, which the range check below
        // confirms. The fatal tick must then break the rest without raising the event more than
        // once.
        barricade.BarricadeDestroer!.DamageOnBarricade(barricade.Health!.Max * 0.4f);
        int broken = barricade.BarricadeParts.Count(p => p.IsDestoroed);
        Assert.InRange(broken, 1, barricade.BarricadeParts.Length - 1);
        int destroyed = 0;
        barricade.OnBarricadeDestroed += () => destroyed++;

        DefenceGame.Dummy(barricade.PressPoint(), superStrong: true);
        // This is just over one 0.3 s tick, so a single press has to be enough.
        game.StepSeconds(0.35f);

        Assert.False(barricade.IsAlive);
        Assert.Equal(1, destroyed);
        Assert.All(barricade.BarricadeParts, p => Assert.True(p.IsDestoroed));
        Assert.All(barricade.BarricadeParts, p => Assert.Equal(Vector3.Zero, p.Part!.LocalScale));
    }

    [Fact]
    public void A_repair_restores_health_and_parts_once_per_build_phase_and_the_parts_grow_back()
    {
        using var game = DefenceGame.Boot(walls: true);
        var barricade = game.First().Barricade!;
        var destroer = barricade.BarricadeDestroer!;
        int restored = 0;
        barricade.OnBarricadeRestored += () => restored++;
        // Destroying it first makes CamBeRestored true. One restore uses that up, which is what
        // blocks the second repair further down.
        destroer.DestroyBarricadeImmediate();
        Assert.True(barricade.CamBeRestored);

        destroer.RestoreBarricade(playSounds: true);

        Assert.True(barricade.IsAlive);
        Assert.False(barricade.IsDamaged);
        Assert.False(barricade.CamBeRestored);
        Assert.Equal(0, barricade.CurrentPartIndex);
        Assert.Equal(barricade.Health!.Max, barricade.Health.Current);
        Assert.All(barricade.BarricadeParts, p => Assert.False(p.IsDestoroed));
        Assert.Equal(1, restored);
        // The flags and health are reset at once, but the parts grow back while the feedback
        // plays, so their scale is checked only after its full duration and a small margin.
        game.StepSeconds(barricade.Feedbacks!.TotalDuration + 0.1f);
        Assert.All(barricade.BarricadeParts, p => Assert.Equal(Vector3.One, p.Part!.LocalScale));

        // Broken again in the same phase: no second repair.
        destroer.DamageOnBarricade(barricade.Health.Max);
        destroer.RestoreBarricade(playSounds: true);
        Assert.False(barricade.IsAlive);
        Assert.Equal(1, restored);
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// A repair needs both damage and a build phase: an intact barricade raises no restored event,
    /// and in combat the health stays as it was.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void Walking_into_a_damaged_barricade_in_a_build_phase_repairs_it(bool damaged, bool inCombat, bool repaired)
    {
        using var game = DefenceGame.Boot(walls: true);
        var barricade = game.First().Barricade!;
        if (damaged) barricade.BarricadeDestroer!.DamageOnBarricade(barricade.Health!.Max * 0.5f);
        float before = barricade.Health!.Current;
        int restored = 0;
        barricade.OnBarricadeRestored += () => restored++;
        if (inCombat) game.StateMachine!.Enter<CombatState>();

        var player = game.Level().Player!;
        // The point is given in the barricade's own space, so it lies on the same side of it
        // whichever way it is turned. The player is put there directly, and the frames stepped
        // next let the contact be noticed.
        player.Transform.Position = barricade.Transform.TransformPoint(new Vector3(0, 0.2f, -0.6f));
        game.Step(3);

        Assert.Equal(repaired ? 1 : 0, restored);
        Assert.Equal(repaired ? barricade.Health.Max : before, barricade.Health.Current, 0.01f);
    }

    [Fact]
    public void The_build_phase_marks_broken_barricades_for_repair_and_the_fight_hides_the_marks()
    {
        using var game = DefenceGame.Boot(walls: true);
        var barricade = game.First().Barricade!;
        barricade.BarricadeDestroer!.DamageOnBarricade(barricade.Health!.Max * 0.5f);
        // Damage alone does not show the mark; entering the build phase does.
        Assert.False(barricade.RestoreIcon!.ActiveSelf);

        game.StateMachine!.Enter<BuildingAndRestoreState>();
        Assert.True(barricade.RestoreIcon.ActiveSelf);
        // At least one other barricade must stay unmarked, which shows that the phase does not
        // simply mark them all.
        Assert.Contains(game.Level().Barricades, b => b != barricade && !b.RestoreIcon!.ActiveSelf);

        game.StateMachine.Enter<CombatState>();
        Assert.False(barricade.RestoreIcon.ActiveSelf);

        // The second build phase shows that a repair hides the mark by itself, without waiting for
        // the fight.
        game.StateMachine.Enter<BuildingAndRestoreState>();
        barricade.BarricadeDestroer.RestoreBarricade(playSounds: false);
        Assert.False(barricade.RestoreIcon.ActiveSelf);
    }
}
