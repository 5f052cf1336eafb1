namespace Quelvar.Engine;

/// <summary>A product of the store catalogue: id, the price as the player sees it, the price and its ISO currency.</summary>
public sealed record StoreProduct(string Id, string LocalizedPriceText, decimal Price, string IsoCurrencyCode)
{
    public string Title { get; init; } = "";
}

public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}

/// <summary>
/// The in-app store. A completed purchase is reported with its transaction id and stays pending until the game
/// confirms it; pending ones are reported again once the store has initialised after a restart, and a confirmed one
/// is never reported again. All events arrive on the main thread.
/// </summary>
public interface IStore
{
    bool IsInitialized { get; }
    IReadOnlyList<StoreProduct> Products { get; }
    event Action? Initialized;
    event Action<StoreProduct, string>? PurchaseCompleted;
    event Action<StoreProduct, PurchaseFailureReason>? PurchaseFailed;
    void Initialize();
    StoreProduct? GetProduct(string productId);
    void Purchase(string productId);
    /// <summary>
    /// The buyer's goods for this transaction are granted and saved: the store stops reporting it. Until then a
    /// completed transaction stays pending and is reported again after every start.
    /// </summary>
    void ConfirmPendingPurchase(string transactionId);
    /// <summary>Why purchases cannot be made here (a store record that cannot be read); null when they can.</summary>
    string? Fault { get; }
}

/// <summary>Catalogue, initialisation and once-only delivery shared by the store stand-ins.</summary>
public abstract class StoreBase : IStore
{
    private readonly List<StoreProduct> _products;
    private readonly TransactionLedger _ledger;

    protected StoreBase(IEnumerable<StoreProduct> products, TransactionLedger? ledger)
    {
        _products = products.ToList();
        _ledger = ledger ?? TransactionLedger.InDataFolder();
    }

    public bool IsInitialized { get; private set; }
    public IReadOnlyList<StoreProduct> Products => _products;
    public TransactionLedger Ledger => _ledger;
    public string? Fault => _ledger.Fault;
    public event Action? Initialized;
    public event Action<StoreProduct, string>? PurchaseCompleted;
    public event Action<StoreProduct, PurchaseFailureReason>? PurchaseFailed;

    /// <summary>
    /// Completes on a later pump and then reports every transaction still pending from an earlier run. A store whose
    /// record cannot be read never initialises: purchases stay unavailable rather than risk a second grant.
    /// </summary>
    public virtual void Initialize()
    {
        if (IsInitialized) return;
        if (_ledger.Fault != null) return;   // logged by the ledger; the game tells the player
        ServiceThread.Post(() =>
        {
            if (IsInitialized) return;
            IsInitialized = true;
            Initialized?.Invoke();
            foreach (var (transactionId, productId) in _ledger.Pending())
            {
                var product = GetProduct(productId) ?? new StoreProduct(productId, "", 0, "");
                Log.Info($"Store: transaction {transactionId} of {productId} is still pending; reporting it again");
                PurchaseCompleted?.Invoke(product, transactionId);
            }
        });
    }

    public StoreProduct? GetProduct(string productId)
    {
        foreach (var p in _products) if (p.Id == productId) return p;
        return null;
    }

    public void Purchase(string productId)
    {
        var product = GetProduct(productId);
        if (product == null) { Fail(new StoreProduct(productId, "", 0, ""), PurchaseFailureReason.ProductUnavailable); return; }
        if (!IsInitialized) { Fail(product, PurchaseFailureReason.PurchasingUnavailable); return; }
        BeginPurchase(product);
    }

    protected abstract void BeginPurchase(StoreProduct product);

    /// <summary>
    /// Records a completed transaction as pending, then reports it; true when it was reported. A confirmed one is
    /// not reported again; one that cannot be recorded fails, so no purchase is reported that a restart would lose.
    /// </summary>
    public bool Deliver(StoreProduct product, string transactionId)
    {
        switch (_ledger.StateOf(transactionId))
        {
            case TransactionState.Granted:
                Log.Info($"Store: transaction {transactionId} of {product.Id} was already delivered");
                return false;
            case TransactionState.Unknown when !_ledger.RecordPending(transactionId, product.Id):
                Fail(product, PurchaseFailureReason.PurchasingUnavailable);
                return false;
        }
        ServiceThread.Post(() => PurchaseCompleted?.Invoke(product, transactionId));
        return true;
    }

    public void ConfirmPendingPurchase(string transactionId)
    {
        if (_ledger.StateOf(transactionId) == TransactionState.Pending) _ledger.MarkGranted(transactionId);
    }

    protected void Fail(StoreProduct product, PurchaseFailureReason reason) =>
        ServiceThread.Post(() => PurchaseFailed?.Invoke(product, reason));
}
