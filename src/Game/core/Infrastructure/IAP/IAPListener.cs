using Quelvar.Engine;

namespace CodeBase.Infrastructure.IAP;

/// <summary>A store product as the purchase callbacks report it.</summary>
public sealed record IAPProduct(string Id, string LocalizedPriceString, decimal Price, string IsoCurrencyCode);

/// <summary>The purchase listener: raises purchase-complete and purchase-failed for the store's transactions.</summary>
public class IAPListener : Component
{
    public bool ConsumePurchase;
    public bool DontDestroyOnLoadFlag;
    public Action<IAPProduct>? OnPurchaseComplete;
    public Action<IAPProduct, string>? OnPurchaseFailed;

    /// <summary>Fresh, empty purchase events; earlier subscribers are dropped.</summary>
    public void ResetEvents()
    {
        OnPurchaseComplete = null;
        OnPurchaseFailed = null;
    }

    public void PurchaseCompleted(IAPProduct product) => OnPurchaseComplete?.Invoke(product);

    public void PurchaseFailed(IAPProduct product, string reason) => OnPurchaseFailed?.Invoke(product, reason);
}
