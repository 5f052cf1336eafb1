/*
 * Separates live currency balances from their saved form: Wallet notifies on change, while
 * WalletSaveData is a silent snapshot that PlayerProgress.SaveWallets fills from it.
 */
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Data;

[Serializable]
public class WalletData
{
    public int CoinsCount;
    public int CrystalsCount;
    public int CoinsCollectByBiom;
    public int CrystalsCollectByBiom;
}

[Serializable]
public class WalletSaveData
{
    public CurrencyType CurrencyType;
    public int Count;

    public WalletSaveData() { }

    public WalletSaveData(CurrencyType currencyType, int count)
    {
        CurrencyType = currencyType;
        Count = count;
    }
}

/// <summary>One live currency balance; setting the count raises the change callback.</summary>
[Serializable]
public class Wallet
{
    public CurrencyType CurrencyType;
    [SerializeField] private int _count;
    /// <summary>
    /// Not saved, so handlers must be attached again after loading. As a plain delegate field it
    /// needs += to keep the handlers already there.
    /// </summary>
    [NonSerialized] public Action<CurrencyType>? OnChanged;

    public Wallet() { }

    /// <summary>
    /// Writes the backing field directly, so the starting balance raises no callback.
    /// </summary>
    public Wallet(CurrencyType currencyType, int count)
    {
        CurrencyType = currencyType;
        _count = count;
    }

    public int Count
    {
        get => _count;
        // Stores first, so a handler that reads Count sees the new balance. The callback also
        // fires when the value is unchanged, and no range is enforced here.
        set
        {
            _count = value;
            OnChanged?.Invoke(CurrencyType);
        }
    }
}
