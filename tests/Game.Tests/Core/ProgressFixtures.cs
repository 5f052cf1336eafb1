/*
 * Builds one PlayerProgress with fixed values, which the format tests compare with the golden JSON
 * and which the loading and repair tests store as a save, often after damaging it. Changing a
 * value or the order of a list therefore changes the golden text, and can break repair cases that
 * address entries by index.
 */
using CodeBase.Data;
using CodeBase.Types;

namespace Quelvar.Game.Tests.Core;

/// <summary>A progress record with every list filled and a few absent values, for format tests.</summary>
public static class ProgressFixtures
{
    public static PlayerProgress Full()
    {
        var p = new PlayerProgress("Main");
        p.HeroState.MaxHP = 50;
        p.HeroState.ResetHP();
        p.HeroStats.WeaponsDamageLevel = 2;
        p.HeroStats.CountEnemiesKilled = 17;
        p.WalletData.CoinsCollectByBiom = 9;
        p.StartWeaponType = WeaponType.Machine;
        p.MainWeapon = WeaponType.Shotgun;
        p.CurrectLevelIndex = 1;
        p.CurrentStageIndex = 3;
        p.WeaponBuyData.Add(new WeaponBuyData(WeaponType.Machine, true));
        p.WeaponBuyData.Add(new WeaponBuyData(WeaponType.Laser, false));
        p.SkinDatas.Add(new SkinData { Id = 6, Locked = false });
        // Coins stay at index 0 and tickets at index 1, since the repair cases damage wallets by
        // position.
        p.Wallets.Add(new WalletSaveData(CurrencyType.Coins, 150));
        p.Wallets.Add(new WalletSaveData(CurrencyType.Ticket, 3));
        // This stamp lies earlier than the fixed clock of the repair tests, so an undamaged record
        // needs no repair.
        p.DailyBonuses.Add(new DailyBonusData(DailyBonusType.Gems, 638765000000000000, false));
        p.HidedShopElements.Add(PurchaseType.NoAds);
        // The null does not survive a round trip: it is read back as an empty string.
        p.LevelType = null;
        p.StageId = "Forest_4";
        p.WorldData.BaricadeUpgradeLevel = 1;
        p.WorldData.SecuritySaveDatas.Add(new SecuritySaveData("Forest", "guard-1", 2, true));
        var carriage = new CarriageData(TrainType.CarriageStandart, new Vector3Data(0, 0, -9))
        {
            LevelKey = "Forest", LevelId = "forest-carriage-1", CarriageActivated = true, Upgrades = null,
        };
        carriage.EnvObjects.Add(new EnvObject { Id = "tree", Type = EnvinronmentType.Forest, Position = new Vector3Data(1, 0, 2) });
        p.WorldData.CarriageDatas.Add(carriage);
        p.WorldData.LootData.LootPiecesOnScene.Dictionary["coin-1"] = new LootPieceData { Position = new Vector3Data(1, 2, 3), Loot = new Loot { Value = 5 } };
        return p;
    }
}
