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
/// The in-app store. Completed purchases are reported once per transaction id (also across restarts); all events
/// arrive on the main thread.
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
}

/// <summary>Transaction ids already delivered, kept in a file (one id a line) so restarts do not grant them again.</summary>
public sealed class TransactionLedger
{
    private readonly HashSet<string> _ids = new(StringComparer.Ordinal);
    private readonly string? _path;

    /// <summary>A ledger in the given file, or in memory only when the path is null.</summary>
    public TransactionLedger(string? path)
    {
        _path = path;
        if (path == null || !File.Exists(path)) return;
        try { foreach (var line in File.ReadAllLines(path)) if (line.Length > 0) _ids.Add(line.Trim()); }
        catch (IOException e) { Log.Error($"Store: could not read the transaction ledger {path}: {e.Message}"); }
    }

    public static TransactionLedger InDataFolder() => new(Path.Combine(Application.PersistentDataPath, "transactions.txt"));

    public int Count => _ids.Count;
    public bool Contains(string transactionId) => _ids.Contains(transactionId);

    /// <summary>Records the id; false when it was already there.</summary>
    public bool Add(string transactionId)
    {
        if (!_ids.Add(transactionId)) return false;
        if (_path == null) return true;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            File.AppendAllText(_path, transactionId + "\n");
        }
        catch (IOException e) { Log.Error($"Store: could not write the transaction ledger {_path}: {e.Message}"); }
        return true;
    }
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
    public event Action? Initialized;
    public event Action<StoreProduct, string>? PurchaseCompleted;
    public event Action<StoreProduct, PurchaseFailureReason>? PurchaseFailed;

    public virtual void Initialize()
    {
        if (IsInitialized) return;
        ServiceThread.Post(() =>
        {
            if (IsInitialized) return;
            IsInitialized = true;
            Initialized?.Invoke();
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

    /// <summary>Delivers a completed transaction unless its id was delivered before; true when it was delivered now.</summary>
    public bool Deliver(StoreProduct product, string transactionId)
    {
        if (!_ledger.Add(transactionId))
        {
            Log.Info($"Store: transaction {transactionId} of {product.Id} was already delivered");
            return false;
        }
        ServiceThread.Post(() => PurchaseCompleted?.Invoke(product, transactionId));
        return true;
    }

    protected void Fail(StoreProduct product, PurchaseFailureReason reason) =>
        ServiceThread.Post(() => PurchaseFailed?.Invoke(product, reason));
}
