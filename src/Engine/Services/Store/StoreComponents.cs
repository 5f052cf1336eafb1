namespace Quelvar.Engine;

/// <summary>The store the current run's store components talk to; the boot code sets it once per run.</summary>
public static class InAppPurchasing
{
    private sealed class Slot
    {
        public IStore? Store;
        public Action<IStore>? Changed;
    }

    private static Slot Current => EngineRuntime.Current.RunState<Slot>();

    public static event Action<IStore>? StoreChanged
    {
        add => Current.Changed += value;
        remove => Current.Changed -= value;
    }

    public static IStore? Store
    {
        get => EngineRuntime.CurrentOrNull?.RunState<Slot>().Store;
        set
        {
            var slot = Current;
            if (ReferenceEquals(slot.Store, value)) return;
            slot.Store = value;
            if (value != null) slot.Changed?.Invoke(value);
        }
    }
}

/// <summary>
/// Receives every completed and failed purchase of <see cref="InAppPurchasing.Store"/> while enabled, whichever
/// button started it.
/// </summary>
public sealed class StoreListener : Component
{
    private IStore? _bound;

    /// <summary>Purchases are consumed once delivered (kept for the store's settings; the stand-ins always consume).</summary>
    public bool ConsumePurchases { get; set; } = true;
    public UiEvent<StoreProduct> OnPurchaseComplete { get; } = new();
    /// <summary>The same reports with their transaction ids, for the consumer that confirms them to the store.</summary>
    public UiEvent<(StoreProduct Product, string TransactionId)> OnTransactionComplete { get; } = new();
    public UiEvent<(StoreProduct Product, PurchaseFailureReason Reason)> OnPurchaseFailed { get; } = new();

    protected internal override void OnEnable()
    {
        InAppPurchasing.StoreChanged += Bind;
        if (InAppPurchasing.Store != null) Bind(InAppPurchasing.Store);
    }

    protected internal override void OnDisable()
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

    private void Completed(StoreProduct product, string transactionId)
    {
        OnPurchaseComplete.Invoke(product);
        OnTransactionComplete.Invoke((product, transactionId));
    }

    private void Failed(StoreProduct product, PurchaseFailureReason reason) => OnPurchaseFailed.Invoke((product, reason));
}

/// <summary>
/// A purchase button for one product: a click on the <see cref="Button"/> beside it buys the product, and the
/// outcome of purchases of that product is raised here.
/// </summary>
public sealed class StoreButton : Component
{
    private IStore? _bound;
    private Button? _button;

    public string ProductId { get; set; } = "";
    public UiEvent<StoreProduct> OnPurchaseComplete { get; } = new();
    public UiEvent<(StoreProduct Product, PurchaseFailureReason Reason)> OnPurchaseFailed { get; } = new();

    public StoreProduct? Product => InAppPurchasing.Store?.GetProduct(ProductId);

    protected internal override void OnEnable()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(Buy);
        InAppPurchasing.StoreChanged += Bind;
        if (InAppPurchasing.Store != null) Bind(InAppPurchasing.Store);
    }

    protected internal override void OnDisable()
    {
        _button?.OnClick.RemoveListener(Buy);
        InAppPurchasing.StoreChanged -= Bind;
        if (_bound != null) { _bound.PurchaseCompleted -= Completed; _bound.PurchaseFailed -= Failed; _bound = null; }
    }

    public void Buy()
    {
        var store = InAppPurchasing.Store;
        if (store == null) { Log.Warning($"Store: no store for the purchase of {ProductId}"); return; }
        store.Purchase(ProductId);
    }

    private void Bind(IStore store)
    {
        if (_bound != null) { _bound.PurchaseCompleted -= Completed; _bound.PurchaseFailed -= Failed; }
        _bound = store;
        store.PurchaseCompleted += Completed;
        store.PurchaseFailed += Failed;
    }

    private void Completed(StoreProduct product, string transactionId) { if (product.Id == ProductId) OnPurchaseComplete.Invoke(product); }
    private void Failed(StoreProduct product, PurchaseFailureReason reason) { if (product.Id == ProductId) OnPurchaseFailed.Invoke((product, reason)); }
}
