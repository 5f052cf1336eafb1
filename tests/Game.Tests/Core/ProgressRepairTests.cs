/*
 * Damages a good save in one place, boots the game with it and checks the repaired value, the
 * warning and the backup. Stored turns the fixture record into save text, with the damage applied
 * to the record or to the text, and BootWith loads that text under a fixed clock. Single-value
 * cases live in the Damages table and run through one theory. Separate tests cover an undamaged
 * save, play on to the build phase, an overlong list and an oversized text.
 */
using CodeBase.Data;
using CodeBase.Infrastructure.States;
using CodeBase.Services.PersistentProgress;
using CodeBase.Services.SaveLoad;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Core;

/// <summary>A loaded save is repaired in one place before anything reads it; every repair is logged and the original kept.</summary>
public class ProgressRepairTests
{
    private const string Key = SaveLoadService.ProgressKey;
    /// <summary>
    /// Must stay above Damages: static fields are initialized in textual order, and the table reads
    /// Now.Ticks for its expected values while it is built.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 5, 10, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// One table row: Record changes the object before it is serialized, Text changes the JSON
    /// afterwards, and either may be null. Read picks the value to check from the loaded progress.
    /// Expected is boxed, so its type must match what Read returns, for instance 50f and not 50 for
    /// hit points. Logged is a fragment the warning must contain, usually the field's path and its
    /// bad value.
    /// </summary>
    private sealed record Damage(Action<PlayerProgress>? Record, Func<string, string>? Text, Func<PlayerProgress, object> Read, object Expected, string Logged);

    /// <summary>
    /// Shorthand for the common row, where damage to the object is enough and the text is left
    /// alone.
    /// </summary>
    private static Damage Field(Action<PlayerProgress> damage, Func<PlayerProgress, object> read, object expected, string logged) =>
        new(damage, null, read, expected, logged);

    /// <summary>
    /// Numbers out of range mostly go to the nearest bound: barricade level -1 becomes 0 and
    /// 1,000,000 becomes 3. Values with no nearest bound get a default instead, as with start
    /// weapon 99, which becomes Machine. For duplicates the first entry wins, so Coins stays at 150
    /// and the added 999,999 is dropped. Infinite hit points are made in the text, because 1e39 is
    /// valid JSON but exceeds the float range. Expected bounds such as 3, 7, 5 and 9 depend on the
    /// game's content and change with it.
    /// </summary>
    private static readonly Dictionary<string, Damage> Damages = new()
    {
        ["barricade level -1"] = Field(p => p.WorldData.BaricadeUpgradeLevel = -1, p => p.WorldData.BaricadeUpgradeLevel, 0, "WorldData.BaricadeUpgradeLevel -1"),
        ["barricade level 1,000,000"] = Field(p => p.WorldData.BaricadeUpgradeLevel = 1_000_000, p => p.WorldData.BaricadeUpgradeLevel, 3, "WorldData.BaricadeUpgradeLevel 1000000"),
        ["barricade level -2^31"] = Field(p => p.WorldData.BaricadeUpgradeLevel = int.MinValue, p => p.WorldData.BaricadeUpgradeLevel, 0, "WorldData.BaricadeUpgradeLevel -2147483648"),
        ["barricade level 2^31-1"] = Field(p => p.WorldData.BaricadeUpgradeLevel = int.MaxValue, p => p.WorldData.BaricadeUpgradeLevel, 3, "WorldData.BaricadeUpgradeLevel 2147483647"),
        ["guard level 1,000"] = Field(p => p.WorldData.SecuritySaveDatas[0].UpgradeLevel = 1000, p => p.WorldData.SecuritySaveDatas[0].UpgradeLevel, 7, "SecuritySaveDatas[0].UpgradeLevel 1000"),
        ["negative coins"] = Field(p => p.Wallets[0].Count = -50, p => p.Wallets[0].Count, 0, "Wallets[0].Count (Coins) -50"),
        ["negative tickets"] = Field(p => p.Wallets[1].Count = int.MinValue, p => p.Wallets[1].Count, 0, "Wallets[1].Count (Ticket) -2147483648"),
        ["negative older crystals"] = Field(p => p.WalletData.CrystalsCount = -1, p => p.WalletData.CrystalsCount, 0, "WalletData.CrystalsCount -1"),
        ["hero record missing"] = Field(p => p.HeroState = new State(), p => (p.HeroState.CurrentHP, p.HeroState.MaxHP), (50f, 50f), "HeroState.MaxHP 0"),
        ["negative hit points"] = Field(p => p.HeroState.CurrentHP = -5, p => p.HeroState.CurrentHP, 0f, "HeroState.CurrentHP -5"),
        ["hit points above max"] = Field(p => p.HeroState.CurrentHP = 900, p => p.HeroState.CurrentHP, 50f, "HeroState.CurrentHP 900"),
        ["infinite max hit points"] = new(null, t => System.Text.RegularExpressions.Regex.Replace(t, "\"MaxHP\":[0-9.]+", "\"MaxHP\":1e39"), p => p.HeroState.MaxHP, 50f, "is not a positive number"),
        ["negative skill level"] = Field(p => p.HeroStats.WeaponsShootRateLevel = -2, p => p.HeroStats.WeaponsShootRateLevel, 0, "HeroStats.WeaponsShootRateLevel -2"),
        ["skill level past every level's maximum"] = Field(p => p.HeroStats.MaxHealthLevel = 5000, p => p.HeroStats.MaxHealthLevel, 20, "HeroStats.MaxHealthLevel 5000"),
        ["undefined start weapon"] = Field(p => p.StartWeaponType = (WeaponType)99, p => p.StartWeaponType, WeaponType.Machine, "StartWeaponType 99"),
        ["undefined main weapon"] = Field(p => p.MainWeapon = (WeaponType)(-7), p => p.MainWeapon, WeaponType.None, "MainWeapon -7"),
        ["undefined weapon unlock"] = Field(p => p.WeaponBuyData.Add(new WeaponBuyData((WeaponType)42, true)), p => p.WeaponBuyData.Count, 2, "WeaponBuyData[2] names no weapon"),
        ["duplicate wallet"] = Field(p => p.Wallets.Add(new WalletSaveData(CurrencyType.Coins, 999_999)), p => (p.Wallets.Count, p.Wallets[0].Count), (2, 150), "Wallets had 1 duplicate entry"),
        ["level index past the last level"] = Field(p => p.CurrectLevelIndex = 99, p => p.CurrectLevelIndex, 5, "CurrectLevelIndex 99"),
        ["stage index past the level's stages"] = Field(p => p.CurrentStageIndex = 40, p => p.CurrentStageIndex, 9, "CurrentStageIndex 40"),
        ["bonus stamp outside the date range"] = Field(p => p.DailyBonuses[0].TicksStamp = long.MaxValue, p => p.DailyBonuses[0].TicksStamp, Now.Ticks, "is outside the date range"),
        ["bonus stamp 30 days ahead"] = Field(p => p.DailyBonuses[0].TicksStamp = Now.AddDays(30).Ticks, p => p.DailyBonuses[0].TicksStamp, Now.Ticks, "lies further ahead than a claim can reach"),
        ["tutorial step 0"] = Field(p => p.TutorialStepNumber = 0, p => p.TutorialStepNumber, 1, "TutorialStepNumber 0"),
        ["unknown skin selected"] = Field(p => p.HeroStats.LastSelectedSkinId = 4711, p => p.HeroStats.LastSelectedSkinId, 6, "HeroStats.LastSelectedSkinId 4711"),
    };

    /// <summary>
    /// Only the names go to the theory, since rows hold delegates; the test looks its row up again
    /// by name. As a property it is evaluated on demand, after Damages has been filled.
    /// </summary>
    public static TheoryData<string> DamageNames => new(Damages.Keys);

    private static string Stored(Damage damage)
    {
        var record = ProgressFixtures.Full();
        // Each call starts from a new fixture record, so one row's damage cannot leak into the
        // next.
        damage.Record?.Invoke(record);
        string text;
        using (new HeadlessHost()) text = record.ToJson();
        // Without a text step the serialized record is returned as it is.
        return damage.Text?.Invoke(text) ?? text;
    }

    /// <summary>
    /// The caller owns the returned harness and must dispose it. The clock is set to Now so that
    /// repaired bonus stamps can be compared exactly.
    /// </summary>
    private static GameHarness BootWith(string stored)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(Key, stored);
        return new GameHarness(prefs, now: Now).Boot<LoadGameSceneState>();
    }

    [Theory]
    [MemberData(nameof(DamageNames))]
    public void A_damaged_value_is_repaired_logged_and_the_original_kept(string name)
    {
        var damage = Damages[name];
        string stored = Stored(damage);

        using var game = BootWith(stored);
        var progress = game.Service<IPersistentProgressService>().Progress;

        Assert.Equal(damage.Expected, damage.Read(progress));
        // One entry has to carry both the save key and the row's fragment, so an unrelated warning
        // cannot satisfy the test.
        Assert.Contains(game.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(Key) && e.Message.Contains(damage.Logged));
        // The backup must equal the damaged text as it was stored, not the repaired record.
        Assert.Equal(stored, File.ReadAllText(Assert.Single(Directory.GetFiles(SavedProgressReader.BackupFolder))));
        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_sound_save_is_taken_as_it_is_with_no_backup()
    {
        // With both steps null, Stored yields the plain fixture; the remaining arguments are
        // placeholders that this test does not read.
        using var game = BootWith(Stored(new Damage(null, null, _ => 0, 0, "")));

        // Other warnings are tolerated here; only those that mention a repair fail the test.
        Assert.DoesNotContain(game.Logs.Entries, e => e.Level >= LogLevel.Warning && e.Message.Contains("repair"));
        Assert.False(Directory.Exists(SavedProgressReader.BackupFolder));
        // The fixture's own level 1 is within range and must come through unchanged.
        Assert.Equal(1, game.Service<IPersistentProgressService>().Progress.WorldData.BaricadeUpgradeLevel);
    }

    /// <summary>
    /// Goes further than the table, to BuildingAndRestoreState, to show that the repaired level
    /// also works once the game uses it.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1_000_000)]
    [InlineData(int.MinValue)]
    public void A_save_with_a_barricade_level_the_content_does_not_have_still_reaches_the_build_phase(int level)
    {
        var record = ProgressFixtures.Full();
        record.WorldData.BaricadeUpgradeLevel = level;
        // The fixture stands at level index 1 and stage index 3; both are set back to the start
        // for this run.
        record.CurrectLevelIndex = 0;
        record.CurrentStageIndex = 0;
        var prefs = new MemoryPreferenceStore();
        using (new HeadlessHost()) prefs.SetString(Key, record.ToJson());

        using var game = new GameHarness(prefs, now: Now).Boot<BuildingAndRestoreState>();

        Assert.Empty(game.Logs.Errors);
    }

    [Fact]
    public void A_list_longer_than_the_content_can_hold_is_cut_before_the_record_is_built()
    {
        string stored = Stored(new Damage(null, null, _ => 0, 0, ""));
        string million = string.Join(",", Enumerable.Repeat("17", 1_000_000));
        // NoAds is written as 17, so this puts a million copies in place of one. The search text
        // must match the fixture's JSON exactly, or Replace changes nothing and the assertions
        // below fail.
        stored = stored.Replace("\"HidedShopElements\":[17]", $"\"HidedShopElements\":[{million}]");

        using var game = BootWith(stored);

        // Beyond being cut to length, the list ends with a single NoAds, so the repeated entries
        // are gone too.
        Assert.Equal(new[] { PurchaseType.NoAds }, game.Service<IPersistentProgressService>().Progress.HidedShopElements);
        // The warning gives the length found in the text, before the cut.
        Assert.Contains(game.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("HidedShopElements has 1000000 entries"));
        Assert.Equal(stored, File.ReadAllText(Assert.Single(Directory.GetFiles(SavedProgressReader.BackupFolder))));
    }

    [Fact]
    public void A_save_larger_than_a_save_can_be_is_refused_and_kept()
    {
        string stored = Stored(new Damage(null, null, _ => 0, 0, ""));
        // The id alone is as long as the permitted maximum, so together with the JSON around it
        // the save is certain to exceed the limit.
        stored = stored.Replace("\"StageId\":\"Forest_4\"", $"\"StageId\":\"{new string('x', SavedProgressReader.MaxTextLength)}\"");

        using var game = BootWith(stored);

        // An oversized save is refused with an error, unlike the repairs above, which only warn.
        Assert.Contains(game.Logs.Errors, e => e.Contains(Key) && e.Contains("more than"));
        // The fixture stores index 1, so 0 shows that a new record was used and nothing was taken
        // from the refused save.
        Assert.Equal(0, game.Service<IPersistentProgressService>().Progress.CurrectLevelIndex);
        Assert.Equal(stored, File.ReadAllText(Assert.Single(Directory.GetFiles(SavedProgressReader.BackupFolder))));
    }
}
