using Quelvar.Engine;

namespace CodeBase.Infrastructure.IAP;

/// <summary>A store product as the purchase callbacks report it.</summary>
public sealed record IAPProduct(string Id, string LocalizedPriceString, decimal Price, string IsoCurrencyCode)
{
    /// <summary>The store's id of the transaction that bought it ("" when the report has none).</summary>
    public string TransactionId { get; init; } = "";

    public static IAPProduct From(StoreProduct product, string transactionId = "") =>
        new(product.Id, product.LocalizedPriceText, product.Price, product.IsoCurrencyCode) { TransactionId = transactionId };

    public StoreProduct ToStoreProduct() => new(Id, LocalizedPriceString, Price, IsoCurrencyCode);
}

/// <summary>
/// The purchase listener: raises purchase-complete and purchase-failed for every transaction of the engine's store
/// while enabled, whichever button started it. A transaction is reported until the game confirms it to the store.
/// </summary>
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

    // The engine's listener binds to whichever store is current; this one turns its reports into the game's records.
    protected override void Awake()
    {
        var store = GetComponent<StoreListener>() ?? GameObject.AddComponent<StoreListener>();
        store.OnTransactionComplete.AddListener(report => PurchaseCompleted(IAPProduct.From(report.Product, report.TransactionId)));
        store.OnPurchaseFailed.AddListener(failure => PurchaseFailed(IAPProduct.From(failure.Product), failure.Reason.ToString()));
    }
}
