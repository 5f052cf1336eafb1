using Quelvar.Engine;

namespace CodeBase.UI.Shop;

public static class ShopExtensions
{
    /// <summary>The store's price text of the button's product; empty until the store is ready and knows the product.</summary>
    public static string GetPriceString(this StoreButton? button)
    {
        var store = InAppPurchasing.Store;
        if (button == null || store == null || !store.IsInitialized) return "";
        return store.GetProduct(button.ProductId)?.LocalizedPriceText ?? "";
    }
}
