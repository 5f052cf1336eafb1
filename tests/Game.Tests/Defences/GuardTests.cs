/*
 * Checks the hired guard of the first carriage: how it is armed, how its weapon is retuned, and
 * how its purchase and upgrade level are loaded and saved. The tests boot the real level and then
 * either activate the guard directly or plant a saved record before the level loads. A guard whose
 * object is inactive in the hierarchy still loads its record but does not write to it, which is
 * why some tests switch the object on first and one deliberately does not.
 */
using CodeBase.Combat;
using CodeBase.Data;
using CodeBase.Env;
using CodeBase.Services.StaticData;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;
using Quelvar.Game.Tests.LevelFlow;

namespace Quelvar.Game.Tests.Defences;

public class GuardTests
{
    private const string GuardId = "forest-guard-1";

    private static Security Guard(GameHarness game)
    {
        var guard = game.First().SecurityParent!;
        guard.GameObject.SetActive(true);
        return guard;
    }

    /// <summary>
    /// Rebuilds the configured colour as an engine colour, so it can be compared with what the
    /// hat's material returns.
    /// </summary>
    private static Color HatColor(GameHarness game, int level)
    {
        var c = game.Service<IStaticDataService>().ForSecurityGfx(level)!.HardHatColor!;
        return new Color(c.R, c.G, c.B, c.A);
    }

    [Fact]
    public void A_bought_guard_is_armed_and_a_second_and_a_half_later_its_weapon_hits_at_four_tenths_and_waits_four_tenths_as_long_between_shots()
    {
        using var game = LevelGame.Boot();
        var guard = Guard(game);
        Assert.False(guard.GFx!.ActiveSelf);

        guard.Activate();
        Assert.True(game.Host.StepUntil(() => guard.Shooter!.CurrentWeapon != null, 60));
        var weapon = guard.Shooter!.CurrentWeapon!;
        // Read before the delayed tuning takes place, so these are the weapon's own values and the
        // base for the 0.4 checks below.
        float interval = weapon.ShootRate, damage = weapon.CurrentDamage;
        Assert.True(damage > 0);
        Assert.True(guard.GFx.ActiveSelf);
        Assert.True(game.First().CarriageData.SecurityActivated);
        Assert.False(guard.BuyPropsPlatfrom!.GameObject.ActiveSelf);

        // The two waits bracket the delay: nothing has changed after 1.3 seconds, and the tuning
        // is in place after 1.6.
        game.StepSeconds(1.3f);
        Assert.Equal(damage, weapon.CurrentDamage);
        game.StepSeconds(0.3f);
        Assert.Equal(damage * 0.4f, weapon.CurrentDamage, 3);
        // ShootRate is a waiting time, so 0.4 of it means two and a half times as many shots.
        Assert.Equal(interval * 0.4f, weapon.ShootRate, 3);
        Assert.Equal(1f, guard.GFx.Transform.LocalScale.X, 3);

        // A new weapon is scaled once, as its predecessor was.
        guard.AssignWeapon();
        game.StepSeconds(2f);
        var next = guard.Shooter.CurrentWeapon!;
        Assert.NotSame(weapon, next);
        // Tuning applied on top of the earlier weapon's values would give 0.16 of the base damage
        // instead.
        Assert.Equal(damage * 0.4f, next.CurrentDamage, 3);
        Assert.Empty(game.Logs.Errors);
    }

    /// <summary>
    /// The upgrade spot shows only for a bought guard still at level 0. In the last row the saved
    /// purchase and level are ignored, so the guard behaves as unbought at level 0.
    /// </summary>
    [Theory]
    [InlineData(true, 0, false, true, true)]
    [InlineData(true, 1, false, true, false)]
    [InlineData(false, 0, false, false, false)]
    [InlineData(true, 1, true, false, false)]
    public void A_guard_loads_its_saved_record(bool bought, int level, bool ignoreProgress, bool armed, bool upgradeSpot)
    {
        // The test keeps this very object, so it can check at the end that loading and playing did
        // not alter it.
        var record = new SecuritySaveData { LevelKey = "Forest", LevelId = GuardId, Activated = bought, UpgradeLevel = level };
        using var game = LevelGame.Boot(beforeLevel: p =>
        {
            p.WorldData.SecuritySaveDatas.Add(record);
            p.IgnoreProgress = ignoreProgress;
        });
        var guard = game.First().SecurityParent!;
        game.StepSeconds(2f);

        Assert.Equal(armed, guard.Activated);
        Assert.Equal(ignoreProgress ? 0 : level, guard.UpgradeLevel);
        Assert.Equal(armed, guard.Shooter!.CurrentWeapon != null);
        Assert.Equal(armed, guard.GFx!.ActiveSelf && guard.GFx.Transform.LocalScale.X > 0.99f);
        Assert.Equal(upgradeSpot, guard.UpgradePlatrform!.ActiveSelf);
        Assert.Equal(!armed, guard.BuyPropsPlatfrom!.GameObject.ActiveSelf);
        // Uses the guard's own level, not the row's, because ignored progress leaves the guard at
        // level 0.
        Assert.Equal(HatColor(game, guard.UpgradeLevel), guard.GfxRefs!.HardHatModel!.Material!.GetColor(Security.HatColorProperty));
        // The guard stands on a carriage the stages have not reached yet: its record stays as it was.
        Assert.False(guard.GameObject.ActiveInHierarchy);
        Assert.Equal(bought, record.Activated);
        Assert.Equal(level, record.UpgradeLevel);
        Assert.Single(game.Progress().WorldData.SecuritySaveDatas);
    }

    [Fact]
    public void Only_a_guard_in_play_writes_its_record_and_an_upgrade_recolours_its_hat()
    {
        using var game = LevelGame.Boot();
        var guard = game.First().SecurityParent!;
        var others = game.Carriages().Skip(1).Select(c => c.SecurityParent!).ToArray();
        // Confirms the premise: the other guards are out of play, so a single record after saving
        // shows that they wrote nothing.
        Assert.All(others, g => Assert.False(g.GameObject.ActiveInHierarchy));
        guard.GameObject.SetActive(true);
        guard.Activate();
        guard.SetLevel(1);
        game.SaveNow();

        var records = game.Progress().WorldData.SecuritySaveDatas;
        var record = Assert.Single(records);
        Assert.Equal(("Forest", GuardId, 1, true), (record.LevelKey, record.LevelId, record.UpgradeLevel, record.Activated));
        Assert.Equal(HatColor(game, 1), guard.GfxRefs!.HardHatModel!.Material!.GetColor(Security.HatColorProperty));
        // With equal colours for both levels, the hat check above would pass even without a
        // recolouring.
        Assert.NotEqual(HatColor(game, 0), HatColor(game, 1));
        Assert.False(guard.UpgradePlatrform!.ActiveSelf);
    }
    [Fact]
    public void Without_a_saved_record_loading_progress_leaves_the_guard_as_it_stands()
    {
        using var game = LevelGame.Boot();
        var guard = Guard(game);
        // Unbought and unrecorded: the figure stays off its post.
        Assert.False(guard.GFx!.ActiveSelf);
        Assert.Equal(0f, guard.GFx.Transform.LocalScale.X);

        guard.Activate();
        game.StepSeconds(2f);
        var weapon = guard.Shooter!.CurrentWeapon!;
        var progress = game.Progress();
        // Clears whatever the activation recorded, so that loading finds no entry for this guard.
        progress.WorldData.SecuritySaveDatas.Clear();
        guard.LoadProgress(progress);
        // Long enough for the delayed arming and growing to show if loading had started them
        // again. The same weapon instance shows that it did not.
        game.StepSeconds(2f);

        Assert.True(guard.Activated);
        Assert.Same(weapon, guard.Shooter.CurrentWeapon);
        Assert.Equal(1f, guard.GFx.Transform.LocalScale.X, 3);
    }
}
