/*
 * Pins the JSON form of PlayerProgress and the lookup rules of the record. The format tests
 * compare ProgressFixtures.Full with a golden file in both directions, so a change in field names,
 * order or number format shows up as a text difference. The last test works on a small record in
 * memory and needs no file.
 */
using CodeBase.Data;
using CodeBase.Types;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Core;

public class ProgressFormatTests
{
    /// <summary>
    /// Reads the copy beside the test binaries; TrimEnd drops a final line break, which ToJson does
    /// not write.
    /// </summary>
    private static string Golden => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Core", "Golden", "PlayerProgress.json")).TrimEnd();

    [Fact]
    public void A_full_record_writes_the_golden_text()
    {
        using var host = new HeadlessHost();
        Assert.Equal(Golden, ProgressFixtures.Full().ToJson());
    }

    [Fact]
    public void The_golden_text_reads_back_to_the_same_record()
    {
        using var host = new HeadlessHost();
        var read = Golden.ToDeserialized<PlayerProgress>()!;

        // Writing the record out again compares all serialized fields at once, without needing
        // equality on PlayerProgress.
        Assert.Equal(Golden, read.ToJson());
        Assert.Equal("", read.LevelType);
        // The fixture never sets this position, yet reading yields a vector object at zero instead
        // of null.
        Assert.Equal(0f, read.WorldData.PositionOnLevel.Position!.X);
        Assert.Equal(5, read.WorldData.LootData.LootPiecesOnScene.Dictionary["coin-1"].Loot!.Value);
        Assert.Equal(150, read.Wallets.Single(w => w.CurrencyType == CurrencyType.Coins).Count);
    }

    [Fact]
    public void Empty_text_reads_as_nothing() => Assert.Null("".ToDeserialized<PlayerProgress>());

    [Fact]
    public void Dictionary_arrays_of_unequal_length_pair_up_to_the_shorter()
    {
        using var host = new HeadlessHost();
        // Two keys but one value: "a" gets its pair, and "b" is dropped without an exception.
        var text = """{"Collected":0,"LootPiecesOnScene":{"_keys":["a","b"],"_values":[{"Loot":{"Value":2}}]}}""";
        var loot = text.ToDeserialized<LootData>()!;
        Assert.Equal(new[] { "a" }, loot.LootPiecesOnScene.Dictionary.Keys);
    }

    [Fact]
    public void Record_operations_find_first_matches_and_append_missing_entries()
    {
        using var host = new HeadlessHost(wallClock: new ManualWallClock(new DateTime(2026, 3, 5, 10, 0, 0)));
        var p = new PlayerProgress("Main");

        // With no Coins entry the method answers with the host's clock, and adds nothing: the list
        // holds a single entry after the Gems update.
        Assert.Equal(new DateTime(2026, 3, 5, 10, 0, 0).Ticks, p.GetDailyBonusTicks(DailyBonusType.Coins));
        p.UpdateBonusTicks(new DailyBonusData(DailyBonusType.Gems, 42, false));
        Assert.Equal(42, p.GetDailyBonusTicks(DailyBonusType.Gems));
        Assert.Single(p.DailyBonuses);

        p.Wallets.Add(new WalletSaveData(CurrencyType.Coins, 1));
        p.SaveWallets(new[] { new Wallet(CurrencyType.Coins, 10), new Wallet(CurrencyType.Crystal, 4) });
        // The stored Coins entry goes from 1 to 10 in place, and Crystal, which had none, is
        // appended after it.
        Assert.Equal(new[] { (CurrencyType.Coins, 10), (CurrencyType.Crystal, 4) }, p.Wallets.Select(w => (w.CurrencyType, w.Count)));

        var world = p.WorldData;
        var created = world.GetOrCreateNewCarriageData("Forest", "c1");
        // The lookup below goes by these two keys, so the test sets them itself before searching.
        created.LevelKey = "Forest";
        created.LevelId = "c1";
        Assert.Same(created, world.GetCarriageSaveData("Forest", "c1"));
        Assert.Null(world.GetCarriageSaveData("Forest", "c2"));
        Assert.Null(world.GetSecuriySaveData("Forest", "c1"));
        Assert.Null(p.GetSkinData(99));
    }
}
