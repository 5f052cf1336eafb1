using CodeBase.Data;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Types;
using Quelvar.Engine;

namespace Quelvar.Bench.Game;

/// <summary>One write pass (writers, JSON, preference store) of a record as large as a finished game makes it.</summary>
public sealed class SavePassBenchmark : IFrameBenchmark
{
    public string Name => "Game: save pass with a full record";

    public void Run(TextWriter output)
    {
        using var host = new HeadlessHost();
        var progress = new PersistentProgressService { Progress = FullRecord() };
        var save = new SaveLoadService(progress);
        // The first writes ask a worker to make each record type's fast writer; until it has, writes go through
        // reflection and box. The game's record is first written as it starts; the timed writes are the ones after.
        // Twice: a type met only once its record's fast writer runs has its own made after that write.
        for (int i = 0; i < 2; i++)
        {
            save.SaveProgressImmediate();
            if (!BackgroundWarmups.Shared.WaitUntilIdle(TimeSpan.FromSeconds(30))) output.WriteLine("WARNING: the fast writers were not made within 30 s.");
        }
        int length = PlayerPrefs.GetString(SaveLoadService.ProgressKey).Length;
        var result = FrameMeter.Measure(save.SaveProgressImmediate, warmup: 50, frames: 500, name: "SavePass");
        output.WriteLine($"record of {length} characters: {result}");
    }

    private static PlayerProgress FullRecord()
    {
        var p = new PlayerProgress("Main");
        p.HeroState.MaxHP = 250;
        p.HeroState.ResetHP();
        foreach (var weapon in Enum.GetValues<WeaponType>())
            if (weapon != WeaponType.None) p.WeaponBuyData.Add(new WeaponBuyData(weapon, (int)weapon % 2 == 0));
        for (int id = 6; id <= 15; id++) p.SkinDatas.Add(new SkinData { Id = id, Locked = id > 10 });
        foreach (var currency in new[] { CurrencyType.Coins, CurrencyType.Crystal, CurrencyType.Vip, CurrencyType.Ticket })
            p.Wallets.Add(new WalletSaveData(currency, 12345));
        p.DailyBonuses.Add(new DailyBonusData(DailyBonusType.Coins, 638765000000000000, true));
        p.DailyBonuses.Add(new DailyBonusData(DailyBonusType.Gems, 638765000000000000, false));
        p.HidedShopElements.AddRange(new[] { PurchaseType.NoAds, PurchaseType.WeaponsKPack, PurchaseType.CharactersPack });
        string[] levels = { "Forest", "City", "Beach", "Desert", "NewYork", "Vegas" };
        foreach (var level in levels)
        {
            for (int c = 1; c <= 6; c++)
            {
                var carriage = new CarriageData(TrainType.CarriageStandart, new Vector3Data(0, 0, -9 * c))
                {
                    LevelKey = level, LevelId = $"{level}-carriage-{c}", CarriageActivated = true, WallsActivated = true,
                    Upgrades = new List<UpgradeType> { UpgradeType.UpgradeWeaponDamageLevel, UpgradeType.UpgradeSecurity },
                };
                for (int e = 0; e < 4; e++)
                    carriage.EnvObjects.Add(new EnvObject { Id = $"prop-{e}", Type = EnvinronmentType.Forest, Position = new Vector3Data(e, 0, 1), Rotation = new Vector3Data(0, 90, 0) });
                p.WorldData.CarriageDatas.Add(carriage);
                p.WorldData.SecuritySaveDatas.Add(new SecuritySaveData(level, $"{level}-guard-{c}", 3, true));
            }
        }
        return p;
    }
}
