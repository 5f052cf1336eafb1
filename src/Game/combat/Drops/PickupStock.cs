using CodeBase.Features;
using CodeBase.Services.Factories;
using CodeBase.StaticData;

namespace CodeBase.Combat;

/// <summary>
/// Puts away enough coins and crystals in a new level's pickup pool for a busy fight, so that drops during the fight
/// re-use pickups instead of creating them, with what each one's first throw makes for its body made now (the fight's
/// others take the bodies they leave when put away). A pickup made mid-fight, when the pool has none free, is thrown
/// at once and needs none of that; for as many coins as the level's biggest stage can drop beyond the pool, such
/// coins are made now too, asleep (see <see cref="PickupReserve"/>).
/// </summary>
public static class PickupStock
{
    public const int Coins = 24;
    public const int Crystals = 6;

    public static async Task Fill(IEnvFactory envFactory, CodeBase.Env.Level level, LevelStaticData? levelData = null)
    {
        for (int i = 0; i < Coins; i++) PutAway(level, await envFactory.CreateCoin());
        for (int i = 0; i < Crystals; i++) PutAway(level, await envFactory.CreateCrystal());
        int beyond = CoinsDroppable(levelData) - Coins;
        if (beyond <= 0) return;
        await envFactory.SetAsideCoins(level, beyond);
        CoinSpawner.MakeRoomInPool(level, beyond);
    }

    /// <summary>The coins the level's stage with the most enemies drops, every enemy of its waves killed.</summary>
    public static int CoinsDroppable(LevelStaticData? levelData)
    {
        int most = 0;
        if (levelData?.Stages != null)
            foreach (var stage in levelData.Stages) most = Math.Max(most, stage.EnemiesCount);
        return most * LootFeature.CoinsPerEnemy;
    }

    private static void PutAway(CodeBase.Env.Level level, Coin? pickup)
    {
        if (pickup == null) return;
        CoinSpawner.AddToPool(level, pickup);
        pickup.Rigidbody?.MakeAhead();
        pickup.GameObject.SetActive(false);
    }
}
