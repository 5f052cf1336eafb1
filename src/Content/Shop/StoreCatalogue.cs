using Quelvar.Engine;

namespace Quelvar.Content.Shop;

/// <summary>The store's products: the ids of the shop static data with the prices the player sees.</summary>
public static class StoreCatalogue
{
    /// <summary>The removal of ads alone (the HUD's no-ads button and the shop's no-ads tile).</summary>
    public const string NoAdsId = "com.quelvar.noads";

    public static readonly IReadOnlyList<StoreProduct> Products = new StoreProduct[]
    {
        new("com.quelvar.weaponskpack", "$4.99", 4.99m, "USD") { Title = "Weapons kit" },
        new("com.quelvar.characterspack", "$4.99", 4.99m, "USD") { Title = "Skins kit" },
        new("com.quelvar.noadspack", "$5.99", 5.99m, "USD") { Title = "No ads pack" },
        new("com.quelvar.ticketspack15", "$1.99", 1.99m, "USD") { Title = "15 tickets" },
        new("com.quelvar.ticketspack40", "$3.99", 3.99m, "USD") { Title = "40 tickets" },
        new("com.quelvar.ticketspack150", "$9.99", 9.99m, "USD") { Title = "150 tickets" },
        new("com.quelvar.crystalspack100", "$0.99", 0.99m, "USD") { Title = "100 crystals" },
        new("com.quelvar.crystalspack600", "$4.99", 4.99m, "USD") { Title = "600 crystals" },
        new("com.quelvar.crystalspack1400", "$9.99", 9.99m, "USD") { Title = "1400 crystals" },
        new("com.quelvar.crystalspack3000", "$19.99", 19.99m, "USD") { Title = "3000 crystals" },
        new("com.quelvar.crystalspack8000", "$49.99", 49.99m, "USD") { Title = "8000 crystals" },
        new("com.quelvar.crystalspack20000", "$99.99", 99.99m, "USD") { Title = "20000 crystals" },
        new(NoAdsId, "$2.99", 2.99m, "USD") { Title = "No ads" },
    };
}
