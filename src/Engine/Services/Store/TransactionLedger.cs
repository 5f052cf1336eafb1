using System.Text;

namespace Quelvar.Engine;

public enum TransactionState { Unknown, Pending, Granted }

/// <summary>
/// The store's record of transactions, kept in a file so that restarts neither lose nor repeat one: a completed
/// transaction is recorded as pending (with its product) before it is reported, and as granted once the game has
/// saved its goods. The whole file is rewritten through a temporary file and a rename, so a crash leaves the old or
/// the new record whole. Lines are "pending ID PRODUCT", "granted ID", or a bare id (granted, the first format).
/// </summary>
public sealed class TransactionLedger
{
    public const string FileName = "transactions.txt";

    private readonly Dictionary<string, (TransactionState State, string ProductId)> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();
    private readonly string? _path;

    /// <summary>A ledger in the given file, or in memory only when the path is null. Never throws: a file that cannot
    /// be read leaves <see cref="Fault"/> set and the ledger refuses every new record.</summary>
    public TransactionLedger(string? path)
    {
        _path = path;
        if (path == null) return;
        try
        {
            if (File.Exists(path)) Parse(File.ReadAllLines(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _entries.Clear();
            _order.Clear();
            Fault = $"the purchase record {path} cannot be read ({e.Message})";
            Log.Error("Store: " + Fault);
        }
    }

    public static TransactionLedger InDataFolder() => new(Path.Combine(Application.PersistentDataPath, FileName));

    /// <summary>Why the record cannot be used; null when it can.</summary>
    public string? Fault { get; }
    public int Count => _entries.Count;

    public bool Contains(string transactionId) => _entries.ContainsKey(transactionId);

    public TransactionState StateOf(string transactionId) =>
        _entries.TryGetValue(transactionId, out var entry) ? entry.State : TransactionState.Unknown;

    /// <summary>Transactions reported but not yet confirmed, oldest first, as (transaction id, product id).</summary>
    public List<(string TransactionId, string ProductId)> Pending()
    {
        var pending = new List<(string, string)>();
        foreach (var id in _order)
            if (_entries[id].State == TransactionState.Pending) pending.Add((id, _entries[id].ProductId));
        return pending;
    }

    /// <summary>Records a new transaction as pending; false (and nothing recorded) when it cannot be written.</summary>
    public bool RecordPending(string transactionId, string productId)
    {
        if (Fault != null || _entries.ContainsKey(transactionId)) return false;
        _entries[transactionId] = (TransactionState.Pending, productId);
        _order.Add(transactionId);
        if (Write()) return true;
        _entries.Remove(transactionId);
        _order.RemoveAt(_order.Count - 1);
        return false;
    }

    /// <summary>
    /// Marks a transaction granted. Kept in memory even when the file cannot be written; the file then still says
    /// pending and the next start reports it again, which the game answers by confirming it without a grant.
    /// </summary>
    public bool MarkGranted(string transactionId)
    {
        _entries.TryGetValue(transactionId, out var entry);
        if (!_entries.ContainsKey(transactionId)) _order.Add(transactionId);
        _entries[transactionId] = (TransactionState.Granted, entry.ProductId ?? "");
        return Fault == null && Write();
    }

    private void Parse(string[] lines)
    {
        foreach (var raw in lines)
        {
            var parts = raw.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length == 1) Set(parts[0], TransactionState.Granted, "");
            else if (parts[0] == "granted") Set(parts[1], TransactionState.Granted, "");
            else if (parts[0] == "pending" && parts.Length >= 3) Set(parts[1], TransactionState.Pending, parts[2]);
            else Log.Warning($"Store: ignoring the line \"{raw}\" of the purchase record {_path}");
        }
    }

    private void Set(string id, TransactionState state, string productId)
    {
        if (!_entries.TryGetValue(id, out var old)) _order.Add(id);
        else if (old.State == TransactionState.Granted) return;
        _entries[id] = (state, productId.Length > 0 ? productId : old.ProductId ?? "");
    }

    private bool Write()
    {
        if (_path == null) return true;
        var text = new StringBuilder();
        foreach (var id in _order)
        {
            var (state, product) = _entries[id];
            text.Append(state == TransactionState.Pending ? $"pending {id} {product}\n" : $"granted {id}\n");
        }
        string temp = _path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(_path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(text.ToString());
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"Store: could not write the purchase record {_path}: {e.Message}");
            try { File.Delete(temp); } catch (Exception) { }
            return false;
        }
    }
}
