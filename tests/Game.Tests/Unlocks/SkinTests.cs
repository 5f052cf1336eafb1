/*
 * Changes the player's skin in a running first level and checks what follows on the body, the held
 * weapon, the health and the save. SwitchPlayerSkinFeature drives the changes, while the small
 * helpers look up the rig, its parts and the weapon's base figures again at every call. Expected
 * values are computed from the static data and not written out, so rebalancing a weapon doesn't
 * break the tests, but changing a skin's bonus does. The last test carries one preference store
 * into a second game to show that the choice persists.
 */
using CodeBase.Features;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;
using Quelvar.Game.Tests.Harness;
using static Quelvar.Game.Tests.Unlocks.UnlockPlay;

namespace Quelvar.Game.Tests.Unlocks;

/// <summary>Skins on the player of the first level: the look, the bonuses on the weapon and the health, and the saved choice.</summary>
public class SkinTests
{
    /// <summary>
    /// Skin ids from the game's data. The tests rely on Gunner giving 10 % damage, Rapid 10 % fire
    /// rate, Tank 20 health and Rookie no health, on Tank bringing its own helmet, and on Ranger
    /// having a colour.
    /// </summary>
    private const int Rookie = 6, Ranger = 7, Gunner = 9, Tank = 11, Rapid = 12;

    private static SwitchPlayerSkinFeature Skins(PlayedGame play) => play.Game.Service<SwitchPlayerSkinFeature>();
    private static HumanoidRig Rig(PlayedGame play) => play.Player.GetComponentInChildren<HumanoidRig>()!;
    private static MeshRenderer Part(PlayedGame play, string name) => Rig(play).Part(name).GameObject.GetComponent<MeshRenderer>()!;
    /// <summary>
    /// Looked up afresh each time, because switching skins can replace the hat; a Transform kept
    /// from before may be the old one.
    /// </summary>
    private static Transform? Hat(PlayedGame play) => Rig(play).Head.Find("Hat");
    /// <summary>
    /// The machine gun's figures without any skin bonus, used as the base for the expected values.
    /// </summary>
    private static WeaponsStatsData MachineStats(PlayedGame play) =>
        play.Game.Service<CodeBase.Services.StaticData.IStaticDataService>().ForWeaponStats().GetStats(WeaponType.Machine)!;

    [Fact]
    public void A_model_skin_dresses_the_player_and_a_colour_skin_tints_the_plain_body()
    {
        using var play = new PlayedGame();
        var plainChest = Part(play, HumanoidParts.Chest).SharedMaterial!.Color;
        var plainHat = Hat(play)!.GameObject.GetComponent<MeshRenderer>()!.Mesh;

        Skins(play).SwitchSkin(Tank);
        play.Step(2);
        Assert.NotEqual(plainChest, Part(play, HumanoidParts.Chest).SharedMaterial!.Color);
        var helmet = Hat(play)!;
        Assert.NotSame(plainHat, helmet.GameObject.GetComponent<MeshRenderer>()!.Mesh);
        // Exactly one hat may remain, which catches a helmet added on top of the old one.
        Assert.Single(Rig(play).Head.Children, c => c.Name == "Hat");
        Assert.Null(Rig(play).Head.Find("Brim"));

        var rangerColor = Skins(play).GetSkinConfig(Ranger)!.Color!.ToColor();
        Skins(play).SwitchSkin(Ranger);
        play.Step(2);
        Assert.Equal(rangerColor, Part(play, HumanoidParts.Chest).SharedMaterial!.Color);
        Assert.Equal(rangerColor, Part(play, HumanoidParts.UpperArmL).SharedMaterial!.Color);
        // Going from a model skin to a colour skin must bring back the plain hat's own mesh and
        // its brim, not just recolour the helmet.
        Assert.Same(plainHat, Hat(play)!.GameObject.GetComponent<MeshRenderer>()!.Mesh);
        Assert.NotNull(Rig(play).Head.Find("Brim"));
        play.AssertNoErrors();
    }

    [Fact]
    public void Weapon_bonuses_apply_to_the_held_weapon_and_are_replaced_not_added_by_the_next_skin()
    {
        using var play = new PlayedGame();
        var stats = MachineStats(play);
        var weapon = play.Player.Shooter!.CurrentWeapon!;
        // Confirms that the player starts with no damage bonus, so the factors below apply to the
        // base value.
        Assert.Equal(stats.BaseDamage, weapon.CurrentDamage, 3);

        Skins(play).SwitchSkin(Gunner); // +10 % damage
        Assert.Equal(stats.BaseDamage * 1.1f, weapon.CurrentDamage, 3);
        Assert.Equal(stats.ShootRate, weapon.ShootRate, 4);

        Skins(play).SwitchSkin(Rapid); // +10 % fire rate, no damage bonus
        Assert.Equal(stats.BaseDamage, weapon.CurrentDamage, 3);
        // ShootRate gets smaller as fire gets faster: 10 % more fire rate multiplies it by 0.9.
        Assert.Equal(stats.ShootRate * 0.9f, weapon.ShootRate, 4);

        // Two bonuses of one type: the later one wins.
        var gunner = Skins(play).GetSkinConfig(Gunner)!;
        // The skin now lists damage bonuses of 10 and 30. The result must be 1.3 times the base,
        // where adding them would give 1.4.
        gunner.BonusData.Add(new SkinBonusData { SkinBonusType = SkinBonusType.WeaponDamage, ValuePercents = 30 });
        Skins(play).SwitchSkin(Gunner);
        Assert.Equal(stats.BaseDamage * 1.3f, weapon.CurrentDamage, 3);
        Assert.Equal(30, play.Player.BonusComponent!.BonusDamagePercents);
        // The config was changed in place, so the extra entry has to go before Gunner is worn
        // again, or the pistol below would get 30 % instead of 10 %.
        gunner.BonusData.RemoveAt(gunner.BonusData.Count - 1);

        // A weapon taken later comes with the bonus of the skin worn.
        Skins(play).SwitchSkin(Gunner);
        play.Game.Service<WeaponFeature>().PickupWeapon(WeaponType.Pistol, WeaponSelectMode.Backpack, null);
        play.Step(3);
        var pistol = play.Player.Shooter.CurrentWeapon!;
        Assert.Equal(WeaponType.Pistol, pistol.WeaponType);
        Assert.Equal(pistol.Data!.BaseDamage * 1.1f, pistol.CurrentDamage, 3);
        play.AssertNoErrors();
    }

    [Fact]
    public void The_health_bonus_counts_in_points_and_the_current_health_never_passes_the_maximum()
    {
        using var play = new PlayedGame();
        var health = play.Player.Health!;
        float upgraded = play.Game.Service<CodeBase.Services.StaticData.IStaticDataService>().ForPlayer()
            .GetActualMaxHealth(play.Progress.HeroStats.MaxHealthLevel);
        // Makes room below the maximum, so that the health gained from the skin can be seen.
        health.TakeDamage(30);
        float hurt = health.Current;

        Skins(play).SwitchSkin(Tank); // +20 health
        Assert.Equal(upgraded + 20, health.Max);
        Assert.Equal(hurt + 20, health.Current);
        // Wearing the same skin again must not raise the maximum twice, yet current health gains
        // another 20 up to that maximum. From a full 100, the 30 damage leaves 70, then 90, then
        // 110 of 120.
        Skins(play).SwitchSkin(Tank);
        Assert.Equal(upgraded + 20, health.Max);
        Assert.Equal(MathF.Min(hurt + 40, upgraded + 20), health.Current);
        Assert.Equal(20, play.Player.BonusComponent!.BonusHealth);

        // Taking the bonus away lowers the maximum again, so current health above it has to come
        // down too, without killing the player.
        Skins(play).SwitchSkin(Rookie);
        Assert.Equal(upgraded, health.Max);
        Assert.True(health.Current <= health.Max);
        Assert.Equal(0, play.Player.BonusComponent.BonusHealth);
        Assert.False(health.IsDead);
        play.AssertNoErrors();
    }

    [Fact]
    public void The_chosen_skin_is_saved_and_worn_again_after_a_reload_and_an_unknown_skin_changes_nothing()
    {
        var store = new CountingPreferenceStore();
        using (var play = new PlayedGame(store))
        {
            Skins(play).UnlockSkin(Gunner);
            Skins(play).SwitchSkin(Gunner);
            Assert.True(Skins(play).IsUnlocked(Gunner));
            Assert.Contains(play.Game.Analytics.Events, e => e.Name == "skin_unlock" && (string)e.Parameters["skin_type"] == "hero");

            // An unknown id leaves the worn skin as it was. Unlocking that id is different: it
            // still records an unlocked entry and sends an event with an empty skin name.
            Skins(play).SwitchSkin(999);
            Assert.Equal(Gunner, play.Progress.HeroStats.LastSelectedSkinId);
            Skins(play).UnlockSkin(999);
            Assert.Contains(play.Progress.SkinDatas, s => s.Id == 999 && !s.Locked);
            Assert.Contains(play.Game.Analytics.Events, e => e.Name == "skin_unlock" && (string)e.Parameters["skin_name"] == "");
            // Reads the choice from the saved data itself, apart from the live progress checked
            // above.
            var saved = play.SavedProgress();
            Assert.Equal(Gunner, saved.GetProperty("HeroStats").GetProperty("LastSelectedSkinId").GetInt32());
        }

        using (var again = new PlayedGame(store))
        {
            var weapon = again.Player.Shooter!.CurrentWeapon!;
            // No skin is switched in this game, so the bonus and the helmet can only come from the
            // saved choice.
            Assert.Equal(10, again.Player.BonusComponent!.BonusDamagePercents);
            Assert.Equal(MachineStats(again).BaseDamage * 1.1f, weapon.CurrentDamage, 3);
            Assert.Equal("Hat", Hat(again)!.Name);
            Assert.Null(Rig(again).Head.Find("Brim")); // the gunner's helmet, not the cap
            Assert.True(Skins(again).IsUnlocked(Gunner));
            again.AssertNoErrors();
        }
    }
}
