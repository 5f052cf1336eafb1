/*
 * Checks the numbers and effects behind the upgrade rows. The price table calls UpgradePrice
 * directly and needs no game, while the other tests boot a new one and call the upgrade feature
 * themselves. Because UpgradeSkill is given the level to set and is called without a purchase,
 * levels and effects can be tested apart from the wallet. The barricade test also needs time to
 * pass, since the old object shrinks before the new one takes its place.
 */
using System.Numerics;
using CodeBase.Env;
using CodeBase.Features;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Game.Tests.EndToEnd;
using Quelvar.Game.Tests.Harness;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;
using static Quelvar.Game.Tests.Upgrades.VendorUpgradeTests;

namespace Quelvar.Game.Tests.Upgrades;

/// <summary>Prices, maximum levels and the effects of the skill-upgrade feature in the booted first world.</summary>
public class UpgradeRulesTests
{
    /// <summary>
    /// The price is the cost plus the step times the current level, and for guards that sum is
    /// multiplied by the world index plus one. So 50 + 15 * 2 = 80 in world 0 and world 4 alike,
    /// while a guard at level 1 in world 2 costs (100 + 15) * 3 = 345. A step of zero keeps the
    /// price flat at 100 even at level 3.
    /// </summary>
    [Theory]
    // base, step, type, current level, world index -> price
    [InlineData(50, 15, UpgradeType.UpgradePlayerMovingSpeed, 0, 0, 50)]
    [InlineData(50, 15, UpgradeType.UpgradeWeaponDamageLevel, 2, 0, 80)]
    [InlineData(50, 15, UpgradeType.UpgradeWeaponDamageLevel, 2, 4, 80)] // only guards grow with the world
    [InlineData(100, 15, UpgradeType.UpgradeSecurity, 1, 2, 345)]
    [InlineData(100, 15, UpgradeType.UpgradeSecurity, 0, 0, 100)]
    [InlineData(100, 0, UpgradeType.UpgradeBarricades, 3, 1, 100)]
    public void The_price_grows_by_the_step_per_level_and_guard_prices_by_the_world(int cost, int step, UpgradeType type, int level, int world, int expected)
    {
        var row = new VendorData { UpgradeType = type, Cost = cost, UpgradeMutliplier = step };
        Assert.Equal(expected, UpgradePrice.Of(row, type, level, world));
    }

    /// <summary>
    /// The value 42 is not a named kind; it gets a maximum of 0, as barriers do, instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(UpgradeType.UpgradeBarricades, 2)]
    [InlineData(UpgradeType.UpgradeBarriers, 0)]
    [InlineData(UpgradeType.UpgradePlayerMovingSpeed, 5)]
    [InlineData(UpgradeType.UpgradePlayerMaxHealth, 5)]
    [InlineData(UpgradeType.UpgradeWeaponFireRate, 5)]
    [InlineData(UpgradeType.UpgradeWeaponDamageLevel, 5)]
    [InlineData(UpgradeType.UpgradeSecurity, 2)]
    [InlineData((UpgradeType)42, 0)]
    public void Each_upgrade_is_capped_by_the_worlds_maximum(UpgradeType type, int max)
    {
        using var play = new PlayedGame();
        Assert.Equal(max, play.Game.Service<IUpgradeSkillsFeature>().GetMaxUpgradeLevel(type));
    }

    [Fact]
    public void Barriers_and_unknown_kinds_change_nothing_and_a_row_without_a_maximum_always_shows_Max()
    {
        using var play = new PlayedGame();
        var feature = play.Game.Service<IUpgradeSkillsFeature>();
        // The whole stats object is compared as text, so a change to any serialized stat shows up
        // without naming each one.
        var before = System.Text.Json.JsonSerializer.Serialize(play.Progress.HeroStats);
        feature.UpgradeSkill(UpgradeType.UpgradeBarriers, 3, null);
        feature.UpgradeSkill((UpgradeType)42, 3, null);
        Assert.Equal(before, System.Text.Json.JsonSerializer.Serialize(play.Progress.HeroStats));
        // The barricade level lives in WorldData, outside the stats compared above, so it needs
        // its own check.
        Assert.Equal(0, play.Progress.WorldData.BaricadeUpgradeLevel);

        Wallet(play).AddCurrency(CurrencyType.Coins, 1000);
        var spot = VendorSpot(play);
        // Replaced before the window opens, so that the barrier row is the single one built.
        spot.UpgradeTypes = new[] { UpgradeType.UpgradeBarriers };
        var row = Assert.Single(OpenOn(play, spot).UpgradeButtonViews);
        Assert.Equal("Barriers", row.Name!.Text);
        // With a maximum of 0 the starting level 0 is already the end, so the 1000 coins in the
        // wallet make no difference.
        Assert.Equal("Max", row.Cost!.Text);
        Assert.False(row.CanClick);
        play.AssertNoErrors();
    }

    [Fact]
    public void The_skins_health_bonus_counts_in_points_on_top_of_the_upgraded_maximum()
    {
        using var play = new PlayedGame();
        var player = play.Player;
        // Set before the upgrade, because the upgrade is what works out the maximum anew.
        player.BonusComponent!.BonusHealth = 20;
        play.Game.Service<IUpgradeSkillsFeature>().UpgradeSkill(UpgradeType.UpgradePlayerMaxHealth, 1, null);
        // Base 50, plus 10 for one level, plus 20 bonus makes 80. The bonus is added as points;
        // read as a percentage it would give 72.
        Assert.Equal(50 + 10 + 20, player.Health!.Max);
        Assert.Equal(player.Health.Max, player.Health.Current);
    }

    [Fact]
    public void A_barricade_upgrade_rebuilds_every_barricade_at_the_new_level_at_its_old_size_and_is_saved()
    {
        using var play = new PlayedGame();
        var carriage = play.Level.Train!.Carriges[0];
        Wallet(play).AddCurrency(CurrencyType.Coins, 40);
        // Builds the carriage's barricade for the 40 coins just added, so that there is one to
        // rebuild.
        Assert.True(play.Game.Service<ActivateEnvFeature>().Activate(ActivatableObjectType.Walls, 40, 0, carriage.GameObject));
        play.StepSeconds(1.5f);
        // Taken once the barricade has grown to full size, so its later shrinking and removal can
        // be followed through this reference.
        var old = carriage.Barricade!;
        Assert.Equal(Vector3.One, old.Transform.LocalScale);

        var feature = play.Game.Service<IUpgradeSkillsFeature>();
        feature.UpgradeSkill(UpgradeType.UpgradeBarricades, 1, null);
        // A second upgrade while the first is shrinking must not record the half-shrunk size.
        play.StepSeconds(0.1f);
        // Proves that the first rebuild is still under way; otherwise the second upgrade would not
        // overlap it and the size check at the end would show nothing.
        Assert.True(old.Transform.LocalScale.X < 1f);
        feature.UpgradeSkill(UpgradeType.UpgradeBarricades, 2, null);
        Assert.Equal(2, feature.GetCurrentLevel(UpgradeType.UpgradeBarricades, null));
        play.StepSeconds(1f);

        var rebuilt = carriage.Barricade!;
        // The variable still holds a reference, so this passes because the engine's comparison
        // treats a destroyed object as null. Assert.Null would look at the reference itself.
        Assert.True(old == null, "the old barricade is still there");
        // The health table is indexed by the stored level, so level 2 reads entry 2.
        Assert.Equal(Quelvar.Content.Templates.Level.BarricadeTemplates.MaxHealth[2], rebuilt.Health!.Max);
        Assert.Equal(Vector3.One, rebuilt.Transform.LocalScale);
        Assert.Contains(rebuilt, play.Level.Barricades);
        // Destroyed barricades must also leave the level's list, or code that walks it would meet
        // dead objects.
        Assert.DoesNotContain(play.Level.Barricades, b => b == null);
        Assert.NotNull(carriage.Spawner!.BarricadeTargetPoints);
        Assert.Equal(2, play.SavedProgress().GetProperty("WorldData").GetProperty("BaricadeUpgradeLevel").GetInt32());
        play.AssertNoErrors();
    }
}
