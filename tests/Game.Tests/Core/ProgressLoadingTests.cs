/*
 * Follows a save from the preference store into IPersistentProgressService while the game boots.
 * Each test puts a text, or nothing, under SaveLoadService.ProgressKey, boots to
 * LoadGameSceneState, then reads the resulting Progress and often the log. The cases are no save,
 * a readable save, text that cannot be read, and JSON whose keys differ from the record. The store
 * must be filled before Boot, since loading happens during it.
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

public class ProgressLoadingTests
{
    private const string Key = SaveLoadService.ProgressKey;

    [Fact]
    public void A_first_start_builds_the_new_record_and_saves_nothing()
    {
        // This store counts writes per key, which lets the last assertion show that the new record
        // exists in memory only.
        var prefs = new CountingPreferenceStore();
        using var game = new GameHarness(prefs).Boot<LoadGameSceneState>();
        var p = game.Service<IPersistentProgressService>().Progress;

        Assert.Equal((50f, 50f), (p.HeroState.CurrentHP, p.HeroState.MaxHP));
        Assert.Equal(WeaponType.Machine, p.StartWeaponType);
        // The weapon list must follow the static data, entry for entry and in its order, so new
        // weapon stats need no change here.
        var stats = game.Service<CodeBase.Services.StaticData.IStaticDataService>().ForWeaponStats().WeaponsStatsList;
        Assert.Equal(stats.Select(s => s.WeaponType), p.WeaponBuyData.Select(w => w.WeaponType));
        Assert.Equal(new[] { WeaponType.Machine }, p.WeaponBuyData.Where(w => w.Unlocked).Select(w => w.WeaponType));
        Assert.Equal(new[] { (6, false), (7, false), (8, false) }, p.SkinDatas.Select(s => (s.Id, s.Locked)));
        Assert.Equal(new[] { DailyBonusType.Coins, DailyBonusType.Gems }, p.DailyBonuses.Select(b => b.Type));
        Assert.All(p.DailyBonuses, b => Assert.True(b.IsReady && b.TicksStamp == game.WallClock.LocalTicks));
        Assert.Empty(p.WorldData.BuyPlatforms!);
        Assert.True(p.FirstStarted && p.AudioEnable && p.VibroEnable);
        Assert.Equal((1, 6), (p.TutorialStepNumber, p.HeroStats.LastSelectedSkinId));
        Assert.Equal(0, prefs.WritesOf(Key));
    }

    [Fact]
    public void A_stored_record_is_taken_with_the_per_start_resets_and_skin_repair()
    {
        var stored = ProgressFixtures.Full();
        // These four fields get values that differ from the ones expected after loading, so a
        // skipped reset would show.
        stored.WeaponExtended = true;
        stored.BonusWeapon = WeaponType.Laser;
        stored.CountLevelsLeftForBonusWeapon = 3;
        stored.GameSceneLoaded = true;
        // Both lists are emptied, but loading refills the skins alone; the daily bonuses stay
        // empty.
        stored.SkinDatas.Clear();
        stored.DailyBonuses.Clear();
        var prefs = new MemoryPreferenceStore();
        // The record is serialized under a short-lived host, which is gone before the harness
        // starts.
        using (new HeadlessHost()) prefs.SetString(Key, stored.ToJson());

        using var game = new GameHarness(prefs).Boot<LoadGameSceneState>();
        var p = game.Service<IPersistentProgressService>().Progress;

        Assert.Equal((false, WeaponType.None, 0, false), (p.WeaponExtended, p.BonusWeapon, p.CountLevelsLeftForBonusWeapon, p.GameSceneLoaded));
        Assert.Equal(new[] { 6, 7, 8 }, p.SkinDatas.Select(s => s.Id));
        Assert.Empty(p.DailyBonuses);
        // Fields outside the resets keep their stored values, which proves that the save was used
        // and not a new record.
        Assert.Equal(3, p.CurrentStageIndex);
        Assert.Equal(WeaponType.Shotgun, p.MainWeapon);
    }

    /// <summary>
    /// In order: JSON cut off midway, text that is not JSON, an array where an object is expected,
    /// and a string where CurrectLevelIndex needs a number.
    /// </summary>
    [Theory]
    [InlineData("{\"HeroState\":{\"CurrentHP\":50.0,")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"CurrectLevelIndex\":\"two\"}")]
    public void An_unreadable_save_is_backed_up_logged_and_replaced_by_a_new_record(string bad)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetString(Key, bad);

        using var game = new GameHarness(prefs).Boot<LoadGameSceneState>();

        var error = Assert.Single(game.Logs.Errors, e => e.Contains(Key));
        Assert.Contains("unreadable", error);
        var backups = Directory.GetFiles(SavedProgressReader.BackupFolder);
        // The backup must hold the exact text, so that nothing of the player's save is lost.
        Assert.Equal(bad, File.ReadAllText(Assert.Single(backups)));
        Assert.Equal(50f, game.Service<IPersistentProgressService>().Progress.HeroState.MaxHP);
        // The bad text also stays under its key: falling back to a new record does not overwrite
        // the store.
        Assert.Equal(bad, prefs.GetString(Key));
    }

    [Fact]
    public void Unknown_and_missing_keys_are_logged_by_name_and_missing_ones_take_defaults()
    {
        var prefs = new MemoryPreferenceStore();
        // One key the record knows and one it does not; all its other keys are missing.
        prefs.SetString(Key, "{\"CurrectLevelIndex\":2,\"LegacyField\":7}");

        using var game = new GameHarness(prefs).Boot<LoadGameSceneState>();
        var p = game.Service<IPersistentProgressService>().Progress;

        Assert.Equal(2, p.CurrectLevelIndex);
        // A missing key takes the record's own default, here 1 and true, and not the zero or false
        // of the bare type.
        Assert.Equal(1, p.TutorialStepNumber);
        Assert.True(p.AudioEnable);
        Assert.Contains(game.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'LegacyField'") && e.Message.Contains(Key));
        Assert.Contains(game.Logs.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'TutorialStepNumber'") && e.Message.Contains("missing"));
        // Differing keys only warn, whereas unreadable text is logged as an error.
        Assert.Empty(game.Logs.Errors);
    }
}
