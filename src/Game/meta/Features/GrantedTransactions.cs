using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>
/// Store transactions whose goods are in the saved progress. The ids are kept under their own preference key, so they
/// reach storage in the same write as the progress: after a crash between that write and the store's confirmation,
/// the store reports the transaction again and it is only confirmed.
/// </summary>
public sealed class GrantedTransactions
{
    public const string Key = "Quelvar_GrantedTransactions";

    private readonly HashSet<string> _ids = new(StringComparer.Ordinal);

    public GrantedTransactions()
    {
        foreach (var id in PlayerPrefs.GetString(Key).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            _ids.Add(id);
    }

    public bool Contains(string transactionId) => _ids.Contains(transactionId);

    public void Add(string transactionId)
    {
        if (_ids.Add(transactionId)) PlayerPrefs.SetString(Key, string.Join('\n', _ids));
    }
}
