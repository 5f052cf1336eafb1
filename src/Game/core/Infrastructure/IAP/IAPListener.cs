using Quelvar.Engine;

namespace CodeBase.Infrastructure.IAP;

/// <summary>A store product as the purchase callbacks report it.</summary>
public sealed record IAPProduct(string Id, string LocalizedPriceString, decimal Price, string IsoCurrencyCode)
{
    public static IAPProduct From(StoreProduct product) =>
        new(product.Id, product.LocalizedPriceText, product.Price, product.IsoCurrencyCode);

    public StoreProduct ToStoreProduct() => new(Id, LocalizedPriceString, Price, IsoCurrencyCode);
}

/// <summary>
/// The purchase listener: raises purchase-complete and purchase-failed for every transaction of the engine's store
/// while enabled, whichever button started it. The store reports each transaction id once.
/// </summary>
public class IAPListener : Component
{
    public bool ConsumePurchase;
    public bool DontDestroyOnLoadFlag;
    public Action<IAPProduct>? OnPurchaseComplete;
    public Action<IAPProduct, string>? OnPurchaseFailed;

    private IStore? _bound;

    /// <summary>Fresh, empty purchase events; earlier subscribers are dropped.</summary>
    public void ResetEvents()
    {
        OnPurchaseComplete = null;
        OnPurchaseFailed = null;
    }

    public void PurchaseCompleted(IAPProduct product) => OnPurchaseComplete?.Invoke(product);

    public void PurchaseFailed(IAPProduct product, string reason) => OnPurchaseFailed?.Invoke(product, reason);

    protected override void OnEnable()
    {
        InAppPurchasing.StoreChanged += Bind;
        if (InAppPurchasing.Store != null) Bind(InAppPurchasing.Store);
    }

    protected override void OnDisable()
    {
        InAppPurchasing.StoreChanged -= Bind;
        Unbind();
    }

    private void Bind(IStore store)
    {
        Unbind();
        _bound = store;
        store.PurchaseCompleted += Completed;
        store.PurchaseFailed += Failed;
    }

    private void Unbind()
    {
        if (_bound == null) return;
        _bound.PurchaseCompleted -= Completed;
        _bound.PurchaseFailed -= Failed;
        _bound = null;
    }

    private void Completed(StoreProduct product, string transactionId) => PurchaseCompleted(IAPProduct.From(product));

    private void Failed(StoreProduct product, PurchaseFailureReason reason) => PurchaseFailed(IAPProduct.From(product), reason.ToString());
}
