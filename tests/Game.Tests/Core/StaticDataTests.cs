/*
 * Runs the static data load on the content beside the test binaries and on deliberately broken
 * copies of it. Tests on intact content create a host or harness, load the service and query its
 * records. Failure tests damage a private copy made by CopyContent and pass its root to the host
 * as contentPath; the service takes no path itself, so the host must exist before Load is called.
 * The failure then shows either as a thrown StaticDataException or, when the whole game starts, as
 * a StartupError object. A second class checks that sprite names in the data resolve in the icon
 * atlas.
 */
using CodeBase.Infrastructure;
using CodeBase.Services.StaticData;
using CodeBase.StaticData;
using CodeBase.Types;
using Quelvar.Engine;
using Quelvar.Game.Tests.Harness;

namespace Quelvar.Game.Tests.Core;

public class StaticDataTests
{
    /// <summary>
    /// This is the folder that holds "Static Data", not that folder itself, which is the same level
    /// CopyContent returns.
    /// </summary>
    private static string ShippedContent => AppContext.BaseDirectory;

    /// <summary>A copy of the shipped static data that a test may break.</summary>
    private static string CopyContent()
    {
        // A new GUID on each call gives every test its own folder, so tests running in parallel
        // cannot damage each other's copy.
        string root = Path.Combine(Path.GetTempPath(), "quelvar-content", Guid.NewGuid().ToString("N"));
        string source = Path.Combine(ShippedContent, "Static Data");
        foreach (var file in Directory.GetFiles(source, "*.json", SearchOption.AllDirectories))
        {
            string target = Path.Combine(root, "Static Data", Path.GetRelativePath(source, file));
            // File.Copy does not create missing folders, and CreateDirectory does nothing when the
            // folder is already there, so it can run for each file.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return root;
    }

    /// <summary>
    /// Loads whatever content the current host serves, so the caller must hold a live harness or
    /// host when calling this.
    /// </summary>
    private static StaticDataService LoadShipped()
    {
        var data = new StaticDataService();
        data.Load();
        return data;
    }

    [Fact]
    public void The_shipped_data_has_a_record_for_every_value_the_game_can_meet()
    {
        using var game = new GameHarness();
        // Capture starts after the harness has been built, so the final log check covers the load
        // and the lookups only. Restricting it to this thread keeps out entries from tests running
        // in parallel.
        using var logs = new LogCapture(currentThreadOnly: true);
        var data = LoadShipped();

        // Comparing the id with the record's own id catches a record filed under the wrong key as
        // well as a missing one, which gives null and so differs from the id.
        Assert.All(Enum.GetValues<MonsterTypeId>(), id => Assert.Equal(id, data.ForMonster(id)?.MonsterTypeId));
        Assert.All(Enum.GetValues<StationZombieType>(), id => Assert.True(data.ForStationMonster(id)?.IsStationZombie));
        var stats = data.ForWeaponStats();
        foreach (var weapon in Enum.GetValues<WeaponType>().Where(w => w != WeaponType.None))
        {
            // A missing record makes the comparison null > 0, which is false, so it fails with the
            // weapon's name instead of a null reference.
            Assert.True(stats.GetStats(weapon)?.BaseDamage > 0, $"{weapon} damage");
            Assert.NotEqual("", stats.GetName(weapon));
            Assert.NotEqual("", stats.GetIcon(weapon));
            // A weapon with no entry reads as 0, as the empty-lookup test below shows, so the
            // lower bound of 1 also catches a missing entry.
            Assert.InRange(stats.GetAvailableWordl(weapon), 1, 6);
            Assert.NotNull(stats.GetPeackerAsset(weapon));
            Assert.NotNull(data.ForWeaponAsset(weapon));
        }
        // Single demands exactly one entry per sound, so a duplicate fails just as a missing one
        // does.
        Assert.All(Enum.GetValues<SoundType>().Where(s => s != SoundType.None), s => Assert.Single(data.Audio.Sounds, a => a.Type == s));
        Assert.All(Enum.GetValues<EffectType>().Where(e => e != EffectType.None), e => Assert.NotNull(data.ForEffect(e)));
        Assert.All(Enum.GetValues<EnvinronmentType>(), e => Assert.NotNull(data.ForEnvinronmet(e)));
        Assert.All(Enum.GetValues<TrainType>(), t => Assert.NotNull(data.ForTrain(t)));
        Assert.All(Enum.GetValues<WindowId>().Where(w => w != WindowId.None), w => Assert.NotNull(data.ForWindow(w)?.Template));
        // A tier must list exactly seven enemies; a missing tier gives null, which is not 7.
        // Adding an enemy to one tier means changing this number and the other tiers too.
        Assert.All(Enum.GetValues<EnemyTier>(), t => Assert.Equal(7, data.EnemiesStats.GetStatsData(t)?.Enemies.Count));
        // Contains accepts several products of one purchase type and only fails when there is
        // none.
        Assert.All(Enum.GetValues<PurchaseType>(), p => Assert.Contains(data.Shop.Products, x => x.PurchaseType == p));
        Assert.Equal(WeaponType.Machine, data.ForPlayer().StartWeaponType);

        var first = data.ForLevelCollection().Levels[0];
        // Reference identity matters here: the lookup by key and the level collection must lead to
        // one shared object, not to two equal ones. The next line asks the same of the trains data
        // loaded by path.
        Assert.Same(data.ForLevel("Forest"), first.LevelStaticData);
        Assert.Same(first.LevelStaticData!.TrainsStaticData, Resources.Load<TrainsStaticData>(StaticDataService.TrainsDataPath));
        // Anything above Info fails the test, so content that loads with a mere warning is not
        // accepted either.
        Assert.DoesNotContain(logs.Entries, e => e.Level != LogLevel.Info);
    }

    [Fact]
    public void Keyed_lookups_use_the_authored_key_and_yield_nothing_for_missing_keys()
    {
        using var game = new GameHarness();
        var data = LoadShipped();

        // The number passed is the authored key, not a position in a list: 1 finds UpgradeOne and
        // 2 finds UpgradeTwo, while 99 yields null instead of throwing.
        Assert.Equal("Barricades/UpgradeOne", data.ForBarricade(1)?.Address);
        Assert.Equal(BaricadeType.UpgradeTwo, data.GetBarricadeType(2));
        Assert.Null(data.ForBarricade(99));
        Assert.Null(data.GetBarricadeType(99));
        Assert.Equal(3, data.ForSecurityGfx(3)?.UpgradeLevel);
        Assert.Null(data.ForLevel("Nowhere"));
        Assert.Null(data.ForLootBoxItems(999));
        Assert.Equal(PurchaseType.NoAds, data.Shop.GetPurchaseType("com.quelvar.noads"));
        // Product ids are matched case-sensitively, so the same id with capitals finds nothing.
        Assert.Null(data.Shop.GetPurchaseType("com.quelvar.NOADS"));
        Assert.NotNull(data.EnvinronmentStaticData().GetLightData(DirectionalLightRotateType.StationLeft));
    }

    [Fact]
    public void A_duplicate_key_stops_the_load_naming_the_folder_and_the_key()
    {
        string root = CopyContent();
        // Only the file name differs; the record inside is the same, so two files now claim the
        // key Zombie_Tier_1.
        File.Copy(Path.Combine(root, "Static Data", "Monsters", "Zombie_Tier_1.json"), Path.Combine(root, "Static Data", "Monsters", "Zombie_Tier_1 copy.json"));
        using var host = new HeadlessHost(contentPath: root);

        var error = Assert.Throws<StaticDataException>(() => new StaticDataService().Load());
        Assert.Contains("Static Data/Monsters", error.Message);
        // The quotes are part of the match: they require the key itself, which the file name
        // "Zombie_Tier_1 copy" would not satisfy.
        Assert.Contains("'Zombie_Tier_1'", error.Message);
    }

    /// <summary>
    /// The first value is a file on disk under "Static Data"; the second is the resource path the
    /// message must use, with forward slashes and no extension.
    /// </summary>
    [Theory]
    [InlineData("Shop/ShopStaticData.json", "Static Data/Shop/ShopStaticData")]
    [InlineData("Levels/LevelCollection.json", "Static Data/Levels/LevelCollection")]
    public void A_missing_asset_stops_the_load_naming_its_path(string file, string path)
    {
        string root = CopyContent();
        File.Delete(Path.Combine(root, "Static Data", file));
        using var host = new HeadlessHost(contentPath: root);

        var error = Assert.Throws<StaticDataException>(() => new StaticDataService().Load());
        Assert.Contains(path, error.Message);
    }

    [Fact]
    public void A_malformed_asset_stops_the_load_naming_the_file()
    {
        string root = CopyContent();
        // The text stops right after a property's colon, so the file exists and begins properly
        // but cannot be parsed to the end.
        File.WriteAllText(Path.Combine(root, "Static Data", "Haptic", "HapticStaticData.json"), "{\"$type\":\"HapticStaticData\",\"DelayBetweenCoinCollect\":");
        using var host = new HeadlessHost(contentPath: root);

        var error = Assert.Throws<StaticDataException>(() => new StaticDataService().Load());
        Assert.Contains("HapticStaticData", error.Message);
    }

    [Fact]
    public void Start_up_with_bad_static_data_stops_and_shows_the_error_in_the_window()
    {
        string root = CopyContent();
        File.Delete(Path.Combine(root, "Static Data", "Audio", "AudioStaticData.json"));
        using var game = new GameHarness(contentPath: root);

        // Unlike a direct Load, the failure does not reach the test as an exception. Start
        // returns, and the result is read from the scene after two frames.
        game.Start();
        game.Step(2);

        // No state may be current: start-up has to stop before the game enters one on incomplete
        // data.
        Assert.Null(game.CurrentState);
        var shown = Assert.Single(EngineObject.FindObjectsOfType<StartupError>());
        Assert.Contains("Static Data/Audio/AudioStaticData", shown.Message);
        Assert.Contains(game.Logs.Errors, e => e.Contains("Static Data/Audio/AudioStaticData"));
    }

    /// <summary>Breaks a copy of the static data: (what to do to the "Static Data" folder, what the error must name).</summary>
    public static TheoryData<string, string[]> DanglingIds => new()
    {
        { "no Monsters folder", new[] { "'Static Data/Levels' level \"Forest\" at Stages[0].Enemies[0].EnemyType", "Zombie_Tier_1", "'Static Data/Monsters'" } },
        { "a wave of an unknown kind", new[] { "level \"Forest\" at Stages[", "monster kind 999 has no record" } },
        { "no Shop window config", new[] { "'Static Data/UI/WindowStaticData' at Configs", "window Shop" } },
        { "an unknown carriage", new[] { "level \"Forest\" at TrainData.Carridges[0].CarridgeType", "carriage 77" } },
    };

    /// <summary>
    /// Applies one named damage to the copy under root. The names must match the first values in
    /// DanglingIds exactly, because a name without a case leaves the copy unbroken.
    /// </summary>
    private static void Break(string root, string breakage)
    {
        string data = Path.Combine(root, "Static Data");
        string forest = Path.Combine(data, "Levels", "Forest.json");
        switch (breakage)
        {
            case "no Monsters folder":
                // The level files stay and still refer to the monsters, so the expected error
                // names the first wave that points at a missing record as well as the empty
                // folder.
                Directory.Delete(Path.Combine(data, "Monsters"), recursive: true);
                break;
            case "a wave of an unknown kind":
                // Only the first wave of kind 0 is changed. Its stage depends on the file, which
                // is why the expected text stops at "Stages[" without an index.
                File.WriteAllText(forest, ReplaceFirst(File.ReadAllText(forest), "\"EnemyType\": 0", "\"EnemyType\": 999"));
                break;
            case "no Shop window config":
                string windows = Path.Combine(data, "UI", "WindowStaticData.json");
                // A whole array element has to go, so this case edits the parsed JSON instead of
                // replacing text.
                var node = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(windows))!;
                var configs = node["Configs"]!.AsArray();
                // First throws if there is no Shop entry, so this case cannot go on without having
                // removed one.
                configs.Remove(configs.First(c => (int)c!["WindowId"]! == (int)WindowId.Shop));
                File.WriteAllText(windows, node.ToJsonString());
                break;
            case "an unknown carriage":
                // The count of 1 limits the change to the first carriage, which is why the
                // expected message points at index 0. The pattern accepts any current number.
                File.WriteAllText(forest, new System.Text.RegularExpressions.Regex("\"CarridgeType\": [0-9]+").Replace(File.ReadAllText(forest), "\"CarridgeType\": 77", 1));
                break;
        }
    }

    /// <summary>
    /// Swaps the first exact occurrence and keeps the rest: "a0b0" with "0" to "9" finds index 1
    /// and gives "a9b0". A missing text fails here, so a reformatted content file is reported at
    /// its cause.
    /// </summary>
    private static string ReplaceFirst(string text, string old, string replacement)
    {
        int at = text.IndexOf(old, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{old}' not found");
        return text[..at] + replacement + text[(at + old.Length)..];
    }

    /// <summary>
    /// Each entry in named is a fragment that must appear in the shown message; together they tie
    /// the bad id to its file and its place in it.
    /// </summary>
    [Theory]
    [MemberData(nameof(DanglingIds))]
    public void An_id_with_no_record_stops_start_up_naming_the_file_and_the_key(string breakage, string[] named)
    {
        string root = CopyContent();
        Break(root, breakage);
        using var game = new GameHarness(contentPath: root);

        game.Start();
        game.Step(2);

        Assert.Null(game.CurrentState);
        var shown = Assert.Single(EngineObject.FindObjectsOfType<StartupError>());
        Assert.All(named, part => Assert.Contains(part, shown.Message));
        // Laid out for a 540 px wide window, every line fits inside its margins.
        var lines = shown.LinesFor(540);
        // The limit of 500 leaves 40 px of the 540 for the margins, and the line itself is the
        // failure message.
        Assert.All(lines, line => Assert.True(game.Runtime.TextMeasurer.Measure(line, 16).X <= 500, line));
        // A fragment may be wrapped across two lines. Joining the lines with a space puts it
        // together again, so this shows that wrapping neither drops text nor breaks a word.
        Assert.All(named, part => Assert.Contains(part, string.Join(" ", lines)));
    }

    /// <summary>
    /// Waves of 8 and 12 make 20 enemies, and 3 × 20 = 60 beats 50 coins. With 70 coins the same 20
    /// enemies give 70, and with no waves the coins alone count.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 50, 0, 50)]
    [InlineData(new[] { 8, 12 }, 50, 20, 60)]
    [InlineData(new[] { 20 }, 70, 20, 70)]
    public void Stage_totals_are_the_larger_of_three_coins_per_enemy_and_the_coins_to_collect(int[] waves, int coins, int enemies, int total)
    {
        var stage = new StageData { CoinsToCollect = coins, Enemies = waves.Select(c => new WaveData { Count = c }).ToArray() };
        Assert.Equal((enemies, total), (stage.EnemiesCount, stage.Total));
    }

    [Fact]
    public void Weapon_lookups_without_an_entry_give_empty_values()
    {
        // A new WeaponsStats holds no entries. Text lookups then give "", numbers give 0 and asset
        // lookups give null, so callers need not expect an exception.
        var stats = new WeaponsStats();
        Assert.Equal(("", 0, 0), (stats.GetName(WeaponType.Laser), stats.GetCost(WeaponType.Laser), stats.GetAvailableWordl(WeaponType.Laser)));
        Assert.Null(stats.GetPeackerAsset(WeaponType.Laser));
    }
}

/// <summary>
/// Gathers the sprite names from the window, loot box, weapon, vendor, skin and level records, then
/// looks up each one in the atlas. Collecting them first lets one run report all missing names. A
/// new record type that names a sprite has to be added to the list to be covered.
/// </summary>
public class StaticDataSpriteTests
{
    [Fact]
    public void Every_sprite_named_by_the_static_data_is_in_the_icon_atlas()
    {
        using var host = new HeadlessHost();
        // This test uses a bare HeadlessHost instead of GameHarness, so it registers the assembly
        // with the static data types itself, before Load needs them.
        ResourceTypes.RegisterAssembly(typeof(StaticDataService).Assembly);
        var data = new StaticDataService();
        data.Load();
        var window = data.WindowStaticData;
        var names = new List<string?>
        {
            window.VideoIcon, window.LoadingAds, window.DefalutCircleIcon, window.RewardedButtonDefaultIcon,
            window.TicketCircleBgIcon, window.TicketButtonBgIcon, window.TicketIcon,
            data.LootBoxUIStaticDataStaticData().GoldSprite, data.LootBoxUIStaticDataStaticData().CristalSprite,
        };
        names.AddRange(data.ForWeaponStats().WeaponIconDatas.Select(i => i.Icon));
        names.AddRange(data.ForBuyEnvStaticData().VendorDatas.SelectMany(v => new[] { v.Icon, v.CurrencyIcon }));
        names.AddRange(data.ForPlayer().SkinsConfigs.Select(s => s.SpriteForUI));
        names.AddRange(data.Shop.SkinsKit.Skins.Select(s => s.Sprite));
        foreach (var level in data.ForLevelCollection().Levels)
            names.AddRange(new[] { level.LevelStaticData!.LeftBiomIcon, level.LevelStaticData.RightBiomIcon });

        Assert.All(names, name => Assert.True(Quelvar.Content.Icons.GameIcons.TryGet(name!, out _), $"sprite '{name}'"));
    }
}
