/*
 * Calls the weapon feature directly on a newly booted game, without stand or window, and checks
 * its answers against the wallet, the unlock records and the analytics events. One test covers a
 * refused and then a paid purchase, the other the two ways an unlock record is written.
 */
using CodeBase.Features;
using CodeBase.Types;
using CodeBase.UI.Windows;
using Quelvar.Engine;
using Quelvar.Game.Tests.EndToEnd;
using static Quelvar.Game.Tests.Economy.CarriagePurchaseTests;

namespace Quelvar.Game.Tests.Unlocks;

/// <summary>The weapon feature's purchase and unlock records, on the booted game.</summary>
public class WeaponFeatureTests
{
    /// <summary>
    /// Coins are used here although the stand sells for crystals, so the refusal is shown not to
    /// depend on the currency.
    /// </summary>
    [Fact]
    public void A_purchase_the_wallet_cannot_pay_only_opens_the_add_crystals_window_whatever_the_currency()
    {
        using var play = new PlayedGame();
        var feature = play.Game.Service<WeaponFeature>();
        Wallet(play).AddCurrency(CurrencyType.Coins, 40);

        Assert.False(feature.BuyWeapon(CurrencyType.Coins, 50, WeaponType.Pistol));
        play.Step();
        Assert.NotNull(EngineObject.FindObjectOfType<AddCrystalsWindow>());
        // A refused purchase takes nothing, not even the part that the wallet could cover.
        Assert.Equal(40, play.Coins);
        Assert.False(feature.IsUnlocked(WeaponType.Pistol));

        // Ten more coins bring the balance to exactly the price of 50, which must be enough and
        // leave zero.
        Wallet(play).AddCurrency(CurrencyType.Coins, 10);
        Assert.True(feature.BuyWeapon(CurrencyType.Coins, 50, WeaponType.Pistol));
        Assert.Equal(0, play.Coins);
        Assert.True(feature.IsUnlocked(WeaponType.Pistol));
        Assert.Contains(play.Game.Analytics.Events, e => e.Name == "skin_unlock" && (string)e.Parameters["skin_name"] == "Pistol");
    }

    [Fact]
    public void Setting_an_unlock_changes_the_first_record_of_the_type_or_appends_one()
    {
        using var play = new PlayedGame();
        var feature = play.Game.Service<WeaponFeature>();
        var records = play.Progress.WeaponBuyData;
        // Without this the first call would find an existing record and the appending path would
        // go untested.
        records.RemoveAll(r => r.WeaponType == WeaponType.Laser); // a new game lists every weapon
        int before = records.Count;

        feature.SetUnlockState(WeaponType.Laser, true);
        Assert.Equal(before + 1, records.Count);
        Assert.True(feature.IsUnlocked(WeaponType.Laser));
        // The record now exists, so locking it again must change it in place: the count stays at
        // before + 1.
        feature.SetUnlockState(WeaponType.Laser, false);
        Assert.Equal(before + 1, records.Count);
        Assert.False(feature.IsUnlocked(WeaponType.Laser));
    }
}
