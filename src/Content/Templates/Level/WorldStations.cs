using CodeBase.Types;

namespace Quelvar.Content.Templates.Level;

/// <summary>
/// The stations of the worlds after the forest, one template each, named by their stage data as "Stations/KEY-N":
/// their enemies' tier, their name on the progress bar, their own loot box and, at the boss station, the boss kind.
/// Loot boxes are numbered on from the forest's two (1, 2) in the order the stations are met.
/// </summary>
public static class WorldStations
{
    public sealed record Entry(string Address, StationType Type, EnemyTier Tier, string Id, string Name, int LootBoxId, EnemyType Boss);

    public static readonly IReadOnlyList<Entry> All = Build();

    private static List<Entry> Build()
    {
        // World key, its stations (the last is the boss's), the tier of each station, the boss kind.
        (string Key, string Name, EnemyTier[] Tiers, EnemyType Boss)[] worlds =
        {
            ("City", "City", new[] { EnemyTier.Tier_2, EnemyTier.Tier_2 }, EnemyType.SimpleBoss),
            ("Beach", "Beach", new[] { EnemyTier.Tier_3, EnemyTier.Tier_3, EnemyTier.Tier_3 }, EnemyType.Divider),
            ("Desert", "Desert", new[] { EnemyTier.Tier_4, EnemyTier.Tier_4, EnemyTier.Tier_4 }, EnemyType.SimpleBoss),
            ("NewYork", "New York", new[] { EnemyTier.Tier_5, EnemyTier.Tier_5, EnemyTier.Tier_5 }, EnemyType.SimpleBoss),
            ("Vegas", "Vegas", new[] { EnemyTier.Tier_4, EnemyTier.Tier_4, EnemyTier.Tier_5, EnemyTier.Tier_5 }, EnemyType.Divider),
        };
        var all = new List<Entry>();
        int lootBox = 3;
        foreach (var (key, name, tiers, boss) in worlds)
        {
            for (int i = 0; i < tiers.Length; i++)
            {
                bool last = i == tiers.Length - 1;
                string id = key.ToLowerInvariant() + (last ? "-station-boss" : "-station-" + (i + 1));
                all.Add(new Entry($"Stations/{key}-{i + 1}", last ? StationType.BossFight : StationType.DefaultZombies, tiers[i], id,
                    last ? name + " Boss Arena" : name + " Station", lootBox++, boss));
            }
        }
        return all;
    }
}
