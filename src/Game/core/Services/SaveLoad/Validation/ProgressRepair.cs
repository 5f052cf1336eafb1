/*
 * Walks a loaded progress record field by field and overwrites whatever the limits or the current
 * time do not allow. Repair creates one instance per record, RepairRecord visits the sections in
 * turn, and the small helpers at the end each test a value, log a change and return the value to
 * store. The helpers do not write scalar fields themselves, so a caller must assign what they
 * return; the list helpers edit the list directly. All of them share the limits, the current time
 * and the list of repair lines.
 */
using CodeBase.Data;
using CodeBase.Features;
using CodeBase.Types;

namespace CodeBase.Services.SaveLoad.Validation;

/// <summary>
/// Brings a loaded record back inside what the game can play: indices and levels within the content, counts not
/// negative, hit points finite, enum values defined, time stamps in range and not past today, no duplicate entries.
/// Every change is listed as one line naming the field, the value found and the value used, so the caller can log
/// it and keep the original text.
/// </summary>
public sealed partial class ProgressRepair
{
    private readonly ProgressLimits _limits;
    private readonly long _nowTicks;
    /// <summary>
    /// Filled in the order the checks run; Repair hands this same list to the caller.
    /// </summary>
    private readonly List<string> _repairs = new();

    private ProgressRepair(ProgressLimits limits, long nowTicks)
    {
        _limits = limits;
        _nowTicks = nowTicks;
    }

    /// <summary>Repairs <paramref name="progress"/> in place; returns one line per repair (empty when the record was sound).</summary>
    public static IReadOnlyList<string> Repair(PlayerProgress progress, ProgressLimits limits, long nowTicks)
    {
        var repair = new ProgressRepair(limits, nowTicks);
        repair.RepairRecord(progress);
        return repair._repairs;
    }

    private void RepairRecord(PlayerProgress p)
    {
        RepairHero(p.HeroState);
        RepairWorld(p.WorldData);
        RepairStats(p.HeroStats);
        RepairWalletData(p.WalletData);

        // The start weapon may not be None, so it falls back to the configured default. The other
        // two slots may be empty, which makes None both a legal value and their fallback.
        p.StartWeaponType = Weapon("StartWeaponType", p.StartWeaponType, _limits.DefaultStartWeapon, noneAllowed: false);
        p.MainWeapon = Weapon("MainWeapon", p.MainWeapon, WeaponType.None, noneAllowed: true);
        p.BonusWeapon = Weapon("BonusWeapon", p.BonusWeapon, WeaponType.None, noneAllowed: true);
        p.CountLevelsLeftForBonusWeapon = NotNegative("CountLevelsLeftForBonusWeapon", p.CountLevelsLeftForBonusWeapon);
        p.CurrentBonusWeaponIndex = NotNegative("CurrentBonusWeaponIndex", p.CurrentBonusWeaponIndex);
        p.CurrentSelectedWindowInBackpack = NotNegative("CurrentSelectedWindowInBackpack", p.CurrentSelectedWindowInBackpack);

        RepairWeaponBuyData(p.WeaponBuyData);
        Distinct("SkinDatas", p.SkinDatas, s => s.Id);
        RepairWallets(p.Wallets);
        RepairDailyBonuses(p.DailyBonuses);
        DropUndefined("HidedShopElements", p.HidedShopElements, e => e);
        Distinct("HidedShopElements", p.HidedShopElements, e => e);
        p.DailyRewardGemsTicks = Ticks("DailyRewardGemsTicks", p.DailyRewardGemsTicks);
        p.DailyRewardCoinsTicks = Ticks("DailyRewardCoinsTicks", p.DailyRewardCoinsTicks);

        RepairLevelIndices(p);
        p.SerialStageNumber = NotNegative("SerialStageNumber", p.SerialStageNumber);
        p.SerialStatesNumber = NotNegative("SerialStatesNumber", p.SerialStatesNumber);
        p.LevelStartCount = NotNegative("LevelStartCount", p.LevelStartCount);
        p.GameClosedLevelIndex = NotNegative("GameClosedLevelIndex", p.GameClosedLevelIndex);
        p.GameClosedStageIndex = NotNegative("GameClosedStageIndex", p.GameClosedStageIndex);
        p.CurrentContinue = NotNegative("CurrentContinue", p.CurrentContinue);
        // Steps count from 1, so a saved 0 becomes 1 and anything past the last step becomes the
        // last step.
        p.TutorialStepNumber = InRange("TutorialStepNumber", p.TutorialStepNumber, 1, TutorialFeature.StepCount);
    }

    private void RepairHero(State hero)
    {
        // Kept in a local because the current value is judged against it after a possible repair.
        // The test for a finite number comes first: NaN <= 0 is false, so the second half alone
        // would let NaN through.
        float max = hero.MaxHP;
        if (!float.IsFinite(max) || max <= 0)
        {
            Repaired("HeroState.MaxHP", max, ProgressLimits.InitialHeroHealth, "is not a positive number");
            hero.MaxHP = max = ProgressLimits.InitialHeroHealth;
            // Without a maximum the current value means nothing: the hero starts full, as on a first start.
            if (hero.CurrentHP != max) Repaired("HeroState.CurrentHP", hero.CurrentHP, hero.CurrentHP = max, "has no maximum");
            return;
        }
        float current = hero.CurrentHP;
        // NaN and the infinities get full health, while a finite value is clamped: with a maximum
        // of 100, 130 becomes 100 and -5 becomes 0. Arguments are evaluated left to right, so the
        // old value is captured before the assignment inside the call; swapping them would log the
        // new value twice.
        if (!float.IsFinite(current)) Repaired("HeroState.CurrentHP", current, hero.CurrentHP = max, "is not a number");
        else if (current < 0 || current > max) Repaired("HeroState.CurrentHP", current, hero.CurrentHP = Math.Clamp(current, 0, max), $"is outside 0..{max}");
    }

    private void RepairStats(Stats stats)
    {
        int maxSkill = _limits.MaxSkillLevel;
        stats.WeaponsDamageLevel = InRange("HeroStats.WeaponsDamageLevel", stats.WeaponsDamageLevel, 0, maxSkill);
        stats.WeaponsShootRateLevel = InRange("HeroStats.WeaponsShootRateLevel", stats.WeaponsShootRateLevel, 0, maxSkill);
        stats.MaxHealthLevel = InRange("HeroStats.MaxHealthLevel", stats.MaxHealthLevel, 0, maxSkill);
        stats.RunSpeedLevel = InRange("HeroStats.RunSpeedLevel", stats.RunSpeedLevel, 0, maxSkill);
        stats.CountEnemiesKilled = NotNegative("HeroStats.CountEnemiesKilled", stats.CountEnemiesKilled);
        var skins = _limits.SkinIds;
        // With no skin ids to compare against, every selection would look unknown, so both are
        // left as they are.
        if (skins.Length == 0) return;
        // The fallback is read from a new Stats, so the default skin id is defined in one place.
        if (Array.IndexOf(skins, stats.LastSelectedSkinId) < 0)
            Repaired("HeroStats.LastSelectedSkinId", stats.LastSelectedSkinId, stats.LastSelectedSkinId = new Stats().LastSelectedSkinId, "names no skin");
        // Zero is accepted without a lookup and is also the fallback; other values are looked up
        // among the skin ids.
        if (stats.LastSelectedColorId != 0 && Array.IndexOf(skins, stats.LastSelectedColorId) < 0)
            Repaired("HeroStats.LastSelectedColorId", stats.LastSelectedColorId, stats.LastSelectedColorId = 0, "names no skin");
    }

    private void RepairWalletData(WalletData wallet)
    {
        wallet.CoinsCount = NotNegative("WalletData.CoinsCount", wallet.CoinsCount);
        wallet.CrystalsCount = NotNegative("WalletData.CrystalsCount", wallet.CrystalsCount);
        wallet.CoinsCollectByBiom = NotNegative("WalletData.CoinsCollectByBiom", wallet.CoinsCollectByBiom);
        wallet.CrystalsCollectByBiom = NotNegative("WalletData.CrystalsCollectByBiom", wallet.CrystalsCollectByBiom);
    }

    private void RepairWeaponBuyData(List<WeaponBuyData> weapons)
    {
        // None is a defined enum value, so it needs its own test to be dropped. Removal comes
        // before the cost loop, so the indices in the cost lines refer to the cleaned list.
        DropWhere("WeaponBuyData", weapons, w => !Enum.IsDefined(w.WeaponType) || w.WeaponType == WeaponType.None, "names no weapon");
        Distinct("WeaponBuyData", weapons, w => w.WeaponType);
        for (int i = 0; i < weapons.Count; i++)
            weapons[i].Cost = NotNegative($"WeaponBuyData[{i}].Cost", weapons[i].Cost);
    }

    private void RepairWallets(List<WalletSaveData> wallets)
    {
        // Same order as for the weapons: entries without a usable currency go first, then repeats,
        // then the counts of the remaining wallets are checked.
        DropWhere("Wallets", wallets, w => !Enum.IsDefined(w.CurrencyType) || w.CurrencyType == CurrencyType.None, "names no currency");
        Distinct("Wallets", wallets, w => w.CurrencyType);
        for (int i = 0; i < wallets.Count; i++)
            wallets[i].Count = NotNegative($"Wallets[{i}].Count ({wallets[i].CurrencyType})", wallets[i].Count);
    }

    private void RepairDailyBonuses(List<DailyBonusData> bonuses)
    {
        DropUndefined("DailyBonuses", bonuses, b => b.Type);
        Distinct("DailyBonuses", bonuses, b => b.Type);
        // A stamp may lie ahead of the current time, up to this bound, so comparing with the
        // current time alone would reset valid entries.
        long latest = DailyBonusData.LatestStamp(_nowTicks);
        for (int i = 0; i < bonuses.Count; i++)
        {
            var bonus = bonuses[i];
            string path = $"DailyBonuses[{i}].TicksStamp ({bonus.Type})";
            // The general date range is enforced first; the tighter bound below then judges the
            // repaired stamp. A stamp can therefore produce two lines if the first replacement
            // still exceeds the bound.
            bonus.TicksStamp = Ticks(path, bonus.TicksStamp);
            if (bonus.TicksStamp > latest) Repaired(path, bonus.TicksStamp, bonus.TicksStamp = _nowTicks, "lies further ahead than a claim can reach");
        }
    }

    private void RepairLevelIndices(PlayerProgress p)
    {
        var stages = _limits.StagesPerLevel;
        // Without a level list there is no upper bound to apply, and an index into the empty array
        // would throw, so only negative values are repaired.
        if (stages.Length == 0)
        {
            p.CurrectLevelIndex = NotNegative("CurrectLevelIndex", p.CurrectLevelIndex);
            p.CurrentStageIndex = NotNegative("CurrentStageIndex", p.CurrentStageIndex);
            p.BiomCompleteIndex = NotNegative("BiomCompleteIndex", p.BiomCompleteIndex);
            return;
        }
        // The level must be repaired before the stage, because it selects the stage count on the
        // next line. With stage counts 3 and 5, level 7 becomes 1 and stage 9 then becomes 4.
        // Math.Max keeps the range at 0..0 for a level without stages, where an upper bound of -1
        // would make Math.Clamp throw.
        p.CurrectLevelIndex = InRange("CurrectLevelIndex", p.CurrectLevelIndex, 0, stages.Length - 1);
        p.CurrentStageIndex = InRange("CurrentStageIndex", p.CurrentStageIndex, 0, Math.Max(0, stages[p.CurrectLevelIndex] - 1));
        p.BiomCompleteIndex = InRange("BiomCompleteIndex", p.BiomCompleteIndex, 0, stages.Length - 1);
    }

    private WeaponType Weapon(string path, WeaponType value, WeaponType fallback, bool noneAllowed)
    {
        if (Enum.IsDefined(value) && (noneAllowed || value != WeaponType.None)) return value;
        Repaired(path, value, fallback, "names no weapon");
        return fallback;
    }

    /// <summary>
    /// Both ends are inclusive, matching what a DateTime can hold. The current time is clamped too,
    /// so the replacement is in range whatever the caller passed in.
    /// </summary>
    private long Ticks(string path, long ticks)
    {
        if (ticks >= 0 && ticks <= DateTime.MaxValue.Ticks) return ticks;
        long used = Math.Clamp(_nowTicks, 0, DateTime.MaxValue.Ticks);
        Repaired(path, ticks, used, "is outside the date range");
        return used;
    }

    private int NotNegative(string path, int value)
    {
        if (value >= 0) return value;
        Repaired(path, value, 0, "is negative");
        return 0;
    }

    /// <summary>
    /// Both bounds are inclusive and min must not exceed max: no value would pass the test then,
    /// and Math.Clamp throws.
    /// </summary>
    private int InRange(string path, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        int used = Math.Clamp(value, min, max);
        Repaired(path, value, used, $"is outside {min}..{max}");
        return used;
    }

    /// <summary>The nearest level at or below <paramref name="value"/> that has a record (the lowest one below them all).</summary>
    private int KnownLevel(string path, int value, int[] known)
    {
        // An empty table means nothing can be judged, so the value passes unchanged.
        if (known.Length == 0 || Array.IndexOf(known, value) >= 0) return value;
        int used = known[0];
        // The last level not above the value wins, so the result is the nearest one only if the
        // array is in ascending order. With 0, 2 and 5 known, 4 gives 2 and 9 gives 5; with 1 and
        // 3 known, 0 matches nothing and keeps the first entry, 1.
        foreach (int level in known)
            if (level <= value) used = level;
        Repaired(path, value, used, $"has no record (known: {string.Join(", ", known)})");
        return used;
    }

    private void DropUndefined<T, TEnum>(string path, List<T> list, Func<T, TEnum> key) where TEnum : struct, Enum =>
        DropWhere(path, list, e => !Enum.IsDefined(key(e)), "has an undefined value");

    private void DropWhere<T>(string path, List<T> list, Predicate<T> bad, string why)
    {
        // Runs from the end so a removal does not shift entries still to be tested. Each logged
        // index is therefore the position before this pass, and the lines come out in descending
        // order.
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (!bad(list[i])) continue;
            _repairs.Add($"{path}[{i}] {why}; dropped it.");
            list.RemoveAt(i);
        }
    }

    /// <summary>Keeps the first entry of each key, the one every lookup of the record finds.</summary>
    private void Distinct<T, TKey>(string path, List<T> list, Func<T, TKey> key) where TKey : notnull
    {
        var seen = new HashSet<TKey>();
        int dropped = 0;
        for (int i = 0; i < list.Count; i++)
        {
            // Add returns false for a key already seen. Stepping i back after the removal makes
            // the loop test the entry that moved into the gap: keys A, B, A, A become A, B with
            // two dropped, reported in a single line.
            if (seen.Add(key(list[i]))) continue;
            list.RemoveAt(i--);
            dropped++;
        }
        if (dropped > 0) _repairs.Add($"{path} had {dropped} duplicate entr{(dropped == 1 ? "y" : "ies")}; kept the first of each.");
    }

    /// <summary>
    /// Builds lines such as "WalletData.CoinsCount -5 is negative; using 0.", so each reason has to
    /// read on from the value.
    /// </summary>
    private void Repaired<T>(string path, T found, T used, string why) => _repairs.Add($"{path} {found} {why}; using {used}.");
}
