/*
 * Holds the contents of the shop's packs, the daily and reward amounts, and a product list that
 * maps an id to its purchase type.
 */
using CodeBase.Types;

namespace CodeBase.StaticData;

[Serializable]
public class ShopStaticData
{
    /// <summary>
    /// Created with counts of 0, so the pack can be read even when none is authored.
    /// </summary>
    public NoAdsPackData NoAdsPackData = new();
    public TicketPackData[] TicketPacks = Array.Empty<TicketPackData>();
    public WeaponsKitData WeaponsKit = new();
    public CrystalsPackData[] CrystalPacks = Array.Empty<CrystalsPackData>();
    public SkinsPackData SkinsKit = new();
    public int DailyCrystals;
    public int DailyCoins;
    public List<CoinsKitData> CoinsKitDatas = new();
    public int CoinsByReward;
    public int CrystalsByReward;
    public ProductData[] Products = Array.Empty<ProductData>();

    /// <summary>
    /// Compares ids exactly, letter case included, so "Pack" does not match "pack". If an id is
    /// listed twice, the first product decides. An unknown id gives null rather than the enum's
    /// default, which could be mistaken for a real purchase type.
    /// </summary>
    public PurchaseType? GetPurchaseType(string id)
    {
        foreach (var product in Products)
            if (string.Equals(product.Id, id, StringComparison.Ordinal)) return product.PurchaseType;
        return null;
    }
}

[Serializable]
public class NoAdsPackData
{
    public int Coins;
    public int Crystals;
    public int Tickets;
}

[Serializable]
public class TicketPackData
{
    public int Count;
}

[Serializable]
public class CrystalsPackData
{
    public int Count;
}

[Serializable]
public class WeaponsKitData
{
    public WeaponType[] Weapons = Array.Empty<WeaponType>();
    public int TicketsCount;
}

[Serializable]
public class SkinsPackData
{
    public SkinViewData[] Skins = Array.Empty<SkinViewData>();
    public int TicketsCount;
}

[Serializable]
public class SkinViewData
{
    public int SkinId;
    public string? Sprite;
}

[Serializable]
public class CoinsKitData
{
    public int GemsCost;
    public int CoinsCount;
}

[Serializable]
public class ProductData
{
    public string? Id;
    public PurchaseType PurchaseType;
}
